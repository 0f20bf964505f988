/*
 * Holds the numeric limits of a level file and tests a parsed LevelFile against them. Check makes
 * a Walker and runs its Level method once over the file, which is read but not changed. Level
 * hands the sections to methods of their own, and these rest on small helpers such as Range,
 * Count, Shape and Entries, which add a problem to a shared list and return false. Callers use
 * that result to skip steps that would index a bad array or a null entry, then carry on, so one
 * pass gathers many problems. Object counts travel back up as return values, because some budgets
 * span several sections.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Content.Levels;

/// <summary>
/// The ranges every number of a level file must keep: finite, inside the world, and small enough
/// in count that the largest level they allow still loads in a few seconds. Both the check of the
/// shipped files and the level loader refuse a file outside them; nothing else reads it first.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// 16,777,216 bytes. Check does not test this one, since it receives the file already parsed;
    /// it has to be compared with the size before parsing.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Every x and z lies within this distance of the origin.</summary>
    public const float WorldExtent = 20_000f;
    /// <summary>Every height lies within this distance of sea level.</summary>
    public const float HeightExtent = 10_000f;
    /// <summary>Widths, radii and lengths on the map.</summary>
    public const float MaxSize = 2f * WorldExtent;
    /// <summary>Offsets in an object's or node's own frame: handles, path offsets, child placements.</summary>
    public const float MaxOffset = 2_000f;
    /// <summary>Distances along the guide path.</summary>
    public const float MaxPathDistance = 100_000f;
    /// <summary>
    /// Degrees, applied to both signs, so -90 and 270 both pass while 361 is refused. Angles are
    /// not wrapped into one turn.
    /// </summary>
    public const float MaxAngle = 360f;

    /// <summary>
    /// The lower bound stays well above zero, so a cell that passes can't be zero or negative when
    /// the grid is sized from it.
    /// </summary>
    public const float MinCell = 2f;
    public const float MaxCell = 1_000f;
    /// <summary>
    /// Columns × rows, not a side length: a square grid may have 316 cells a side (99,856), but not
    /// 317 (100,489).
    /// </summary>
    public const int MaxTerrainCells = 100_000;
    /// <summary>Ground vertices × the shapes each one's height is made of (noise layers, shape points, bumps, lakes).</summary>
    public const long MaxTerrainWork = 12_000_000;
    /// <summary>
    /// Columns and rows of a height grid each stay within this, so their product is at most
    /// 1,048,576 and fits an int.
    /// </summary>
    public const int MaxHeightGridSide = 1_024;
    /// <summary>
    /// Applied to the noise list and the ridges list separately, so a terrain may have 8 of each.
    /// </summary>
    public const int MaxNoiseLayers = 8;
    /// <summary>
    /// Applied to valleys and rivers separately; the points of both kinds share one further budget,
    /// MaxTerrainLinePoints.
    /// </summary>
    public const int MaxTerrainLines = 8;
    /// <summary>Points of all valley spines and river courses together: each is looked at for every ground vertex.</summary>
    public const int MaxTerrainLinePoints = 512;
    /// <summary>
    /// Applied to hills, peaks and plateaus separately, so the three lists may hold 192 shapes
    /// together, provided the work budget allows it.
    /// </summary>
    public const int MaxBumps = 64;
    public const int MaxLakes = 16;
    /// <summary>
    /// Limits three kinds of list: the terrain's bands, its fields, and the colours within one
    /// field.
    /// </summary>
    public const int MaxColourEntries = 16;

    public const int MaxPaths = 200;
    /// <summary>
    /// Serves twice: as the limit for one path's list and as the limit for the nodes of all paths
    /// together.
    /// </summary>
    public const int MaxNodes = 1_000;
    public const int MaxNextNodes = 8;
    /// <summary>
    /// The upper bound for each number of a node's trigger; the lower bound is above zero.
    /// </summary>
    public const float MaxTrigger = 1_000f;
    public const int MaxChapters = 100;
    public const int MaxChallenges = 50;
    /// <summary>
    /// Entries in a single reward list. The level's two lists, the postcard's and each challenge's
    /// are measured separately.
    /// </summary>
    public const int MaxRewards = 100;
    /// <summary>
    /// A reward's value must also be at least 1, so an entry that gives nothing is refused.
    /// </summary>
    public const int MaxRewardValue = 100_000;
    /// <summary>
    /// The bound for the level's own random reward count and, separately, for that of each
    /// challenge; zero is allowed in both.
    /// </summary>
    public const int MaxRandomRewards = 50;
    /// <summary>Rewards one postcard delivery brings: two hours of waiting are worth a flight or two, not a jackpot.</summary>
    public const int MaxPostcardDraws = 5;

    /// <summary>Placed objects are numbered by their index, below the first line's identifiers.</summary>
    public const int MaxPlacedObjects = 1_000;
    /// <summary>
    /// Children of one placed object; they are not added to the level's object total.
    /// </summary>
    public const int MaxChildren = 64;
    public const int MaxLines = 200;
    /// <summary>Objects of one line are numbered 1000 × (line + 1) + k: below 1000 they stay clear of the next line.</summary>
    public const int MaxLineCount = 500;
    public const float MaxSpacing = 1_000f;
    /// <summary>
    /// Being above zero, this also refuses zero and negative scales, so an object can be neither
    /// flattened nor mirrored through its scale.
    /// </summary>
    public const float MinObjectScale = 0.01f;
    public const float MaxObjectScale = 100f;
    /// <summary>Numbers handed to components through "params".</summary>
    public const double MaxParamMagnitude = 1_000_000;

    /// <summary>
    /// The count limit for a scenery entry of any kind but "village", which has the smaller limit
    /// below.
    /// </summary>
    public const int MaxScatterCount = 2_000;
    /// <summary>
    /// For one village. Two full villages make 400 houses and pass; three make 600 and break
    /// MaxHouses.
    /// </summary>
    public const int MaxVillageCount = 200;
    public const float MaxScatterRadius = 10_000f;
    public const float MinSceneryScale = 0.1f;
    public const float MaxSceneryScale = 10f;
    /// <summary>
    /// Greatest length in metres of a "bridge" or "viaduct", measured on the map between its two
    /// ends; the least is 1.
    /// </summary>
    public const float MaxCrossing = 5_000f;
    /// <summary>
    /// Houses of the whole level: those of the villages plus each single "house" or "chalet".
    /// </summary>
    public const int MaxHouses = 500;
    /// <summary>Objects of all lines together: each is a whole pickup, far heavier than a tree.</summary>
    public const int MaxLineObjects = 1_500;
    /// <summary>Nodes, placed objects, line objects and scenery props of one level together.</summary>
    public const int MaxLevelObjects = 15_000;

    /// <summary>
    /// Also the upper bound for look.farClip, not only for the two fog distances.
    /// </summary>
    public const float MaxFogDistance = 100_000f;
    public const float MinFarClip = 10f;
    public const float MaxSun = 10f;

    /// <summary>Every number, count and size of the file that is out of range, as (element, message); empty when all are within.</summary>
    public static List<(string element, string message)> Check(LevelFile file)
    {
        // A new walker for each call keeps the problems of one file out of the result of another.
        var walker = new Walker();
        walker.Level(file);
        return walker.problems;
    }

    /// <summary>
    /// Carries the problem list through the walk. The checking helpers report a problem themselves,
    /// so a caller uses their bool result only to decide whether a dependent step can run, and must
    /// not report the same problem again.
    /// </summary>
    private sealed class Walker
    {
        /// <summary>
        /// Kept in the order of the walk, and handed out as it is by Check.
        /// </summary>
        public readonly List<(string element, string message)> problems = new();

        /// <summary>
        /// The element is a path into the file, such as "terrain.lakes[0].radius[1]", so that the
        /// reader of a message can find the value.
        /// </summary>
        private void Report(string element, string message) => problems.Add((element, message));

        /// <summary>The shortest text that reads back as the same float: "0.01", "20000", "3.4E+38".</summary>
        private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Both ends are allowed. The test asks whether the value is inside, not whether it is
        /// outside: NaN fails every comparison and so is reported, and the infinities fall outside
        /// the finite bounds.
        /// </summary>
        private bool Range(string element, float value, float min, float max)
        {
            if (value >= min && value <= max)
                return true;
            Report(element, "must be from " + N(min) + " to " + N(max) + " (found " + N(value) + ")");
            return false;
        }

        /// <summary>A size that must be above zero.</summary>
        private bool Positive(string element, float value, float max)
        {
            // As in Range, NaN fails the comparison and ends in the report. Zero is refused here,
            // unlike in a Range that starts at 0.
            if (value > 0f && value <= max)
                return true;
            Report(element, "must be above 0 and at most " + N(max) + " (found " + N(value) + ")");
            return false;
        }

        /// <summary>
        /// The whole-number form of Range, with both ends allowed: a count of 500 against a limit
        /// of 500 passes, 501 is reported.
        /// </summary>
        private bool Count(string element, int value, int min, int max)
        {
            if (value >= min && value <= max)
                return true;
            Report(element, "must be from " + min + " to " + max + " (found " + value + ")");
            return false;
        }

        /// <summary>
        /// Null means the height was not given and passes without a report. Plain floats convert to
        /// the nullable parameter, so required heights come through here too.
        /// </summary>
        private void Height(string element, float? value)
        {
            if (value is { } v)
                Range(element, v, -HeightExtent, HeightExtent);
        }

        private void Angle(string element, float value) => Range(element, value, -MaxAngle, MaxAngle);

        /// <summary>A list of at most <paramref name="max"/> entries, none of them null.</summary>
        private bool Entries<T>(string element, IReadOnlyList<T?> list, int max)
        {
            // Too long a list is refused before its entries are looked at, so an enormous list
            // yields one message and no long loop.
            if (list.Count > max)
            {
                Report(element, "has " + list.Count + " entries; at most " + max);
                return false;
            }
            // The loop goes on after a null, so each null entry gets its own message. The false
            // result then keeps the caller from reading members of entries that are not there.
            bool whole = true;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null)
                {
                    Report(element + "[" + i + "]", "must not be null");
                    whole = false;
                }
            }
            return whole;
        }

        /// <summary>
        /// Tests only how many numbers there are, not their values. A true result guarantees a
        /// non-null array of one of the given lengths, which callers rely on before they index it.
        /// A null array is reported too, so optional arrays must be tested for null beforehand.
        /// </summary>
        private bool Shape(string element, float[]? values, string shape, params int[] lengths)
        {
            if (values != null && Array.IndexOf(lengths, values.Length) >= 0)
                return true;
            Report(element, "needs " + shape + (values != null ? " (found " + values.Length + " numbers)" : ""));
            return false;
        }

        /// <summary>[x, z] on the map.</summary>
        private bool MapPoint(string element, float[]? at)
        {
            if (!Shape(element, at, "[x, z]", 2))
                return false;
            // The single & evaluates both sides, so a point with two bad coordinates gets two
            // messages; && would hide the second.
            return Range(element + "[0]", at![0], -WorldExtent, WorldExtent) & Range(element + "[1]", at[1], -WorldExtent, WorldExtent);
        }

        /// <summary>[x, y, z] in the world.</summary>
        private void WorldPoint(string element, float[]? at)
        {
            // A missing point is reported by Shape, so this suits required positions; optional
            // triples go through Offset or Euler.
            if (!Shape(element, at, "[x, y, z]", 3))
                return;
            Range(element + "[0]", at![0], -WorldExtent, WorldExtent);
            Range(element + "[1]", at[1], -HeightExtent, HeightExtent);
            Range(element + "[2]", at[2], -WorldExtent, WorldExtent);
        }

        /// <summary>
        /// Null means no offset and passes. Otherwise the array must have one of the given lengths,
        /// and each number is held within MaxOffset on either side of zero.
        /// </summary>
        private void Offset(string element, float[]? offset, string shape, params int[] lengths)
        {
            if (offset == null || !Shape(element, offset, shape, lengths))
                return;
            for (int i = 0; i < offset.Length; i++)
                Range(element + "[" + i + "]", offset[i], -MaxOffset, MaxOffset);
        }

        /// <summary>
        /// Null means no rotation was given and passes; otherwise exactly three angles are needed,
        /// each tested on its own.
        /// </summary>
        private void Euler(string element, float[]? euler)
        {
            if (euler == null || !Shape(element, euler, "three angles [x, y, z] in degrees", 3))
                return;
            for (int i = 0; i < 3; i++)
                Angle(element + "[" + i + "]", euler[i]);
        }

        /// <summary>
        /// Walks the sections and adds up the objects they make. A section whose list fails Entries
        /// is not walked and adds nothing to the total, but its problem is already in the list.
        /// </summary>
        public void Level(LevelFile file)
        {
            if (file.terrain == null)
                Report("terrain", "a level needs its terrain");
            else
                Terrain(file.terrain);
            if (file.look != null)
                Look(file.look);
            int objects = 0;
            if (Entries("paths", file.paths, MaxPaths))
                objects += Paths(file.paths);
            // An empty list is within the limit that Entries tests, so the need for at least one
            // chapter has to be tested separately.
            if (file.chapters.Count == 0)
                Report("chapters", "a level needs at least one chapter");
            else if (Entries("chapters", file.chapters, MaxChapters))
                Chapters(file.chapters);
            Rewards("rewardsAvailable", file.rewardsAvailable);
            Rewards("rewardsFinishLevel", file.rewardsFinishLevel);
            Count("randomRewardsCount", file.randomRewardsCount, 0, MaxRandomRewards);
            if (file.postcard != null)
            {
                // A postcard is optional, but one that is present must bring at least one draw.
                Count("postcard.draws", file.postcard.draws, 1, MaxPostcardDraws);
                Rewards("postcard.rewards", file.postcard.rewards);
            }
            if (Entries("objects", file.objects, MaxPlacedObjects))
            {
                objects += file.objects.Count;
                // Reached only when Entries found no null entry, so reading the name is sound. The
                // name is added to the index where there is one, giving for example "objects[12]
                // 'gate'".
                for (int i = 0; i < file.objects.Count; i++)
                    Object(file.objects[i], "objects[" + i + "]" + (file.objects[i].name != null ? " '" + file.objects[i].name + "'" : ""));
            }
            if (Entries("lines", file.lines, MaxLines))
            {
                int lineObjects = 0;
                for (int i = 0; i < file.lines.Count; i++)
                    lineObjects += Line(file.lines[i], "lines[" + i + "] '" + file.lines[i].name + "'");
                // Three lines of the full 500 objects just fit; one more object passes the limit
                // even though each line is valid by itself.
                if (lineObjects > MaxLineObjects)
                    Report("lines", "the lines make " + lineObjects + " objects together; at most " + MaxLineObjects);
                objects += lineObjects;
            }
            // The level's object limit serves as the list's limit too, since an entry with a valid
            // count makes at least one prop: more entries than this could not pass the total.
            if (Entries("scenery", file.scenery, MaxLevelObjects))
                objects += Scenery(file.scenery);
            // A level can keep each separate limit and still break this one. With 1,000 nodes,
            // 1,000 placed objects and 1,500 line objects, 11,500 props remain for scenery. The
            // element "$" stands for the whole file, as no single section is at fault.
            if (objects > MaxLevelObjects)
                Report("$", "the level makes " + objects + " objects (guide path nodes, placed objects, line objects and scenery props); at most " + MaxLevelObjects);
        }

        private void Terrain(TerrainSettings t)
        {
            // The && keeps the sizes from being indexed when the array is missing or of the wrong
            // length; the & after it lets both sizes be reported.
            bool size = Shape("terrain.size", t.size, "[width, length]", 2)
                && Positive("terrain.size[0]", t.size[0], MaxSize) & Positive("terrain.size[1]", t.size[1], MaxSize);
            bool centre = MapPoint("terrain.centre", t.centre);
            bool cell = Range("terrain.cell", t.cell, MinCell, MaxCell);
            if (size && centre)
            {
                // The centre and the size can each be in range while the edge is not: a centre at
                // 15,000 with a size of 12,000 reaches 15,000 + 6,000 = 21,000. Taking the
                // absolute value of the centre tests the farther edge, whichever side it lies on.
                for (int axis = 0; axis < 2; axis++)
                {
                    if (MathF.Abs(t.centre[axis]) + t.size[axis] * 0.5f > WorldExtent)
                        Report("terrain.size", "the terrain reaches past " + N(WorldExtent) + " m from the origin along " + (axis == 0 ? "x" : "z"));
                }
            }
            // Stays zero when the size or the cell was refused. The work product below is then
            // zero as well and adds no misleading message.
            long vertices = 0;
            if (size && cell)
            {
                // Called only with a size and a cell that passed their ranges, so the grid is
                // never computed from zero, negative or NaN values.
                var (columns, rows) = LevelTerrain.GridSize(t);
                if ((long)columns * rows > MaxTerrainCells)
                    Report("terrain.cell", "the terrain would have " + columns + " × " + rows + " = " + (long)columns * rows + " cells; at most " + MaxTerrainCells + " (make the cells larger or the terrain smaller)");
                // A row of n cells has n + 1 corners: 300 × 300 cells give 301 × 301 = 90,601
                // vertices. The long literals make the product a long.
                vertices = (columns + 1L) * (rows + 1L);
            }
            Height("terrain.base", t.@base);
            if (t.heights is { } h)
            {
                // The product below is formed only if both sides passed, which keeps it within an
                // int.
                bool sides = Count("terrain.heights.columns", h.columns, 2, MaxHeightGridSide) & Count("terrain.heights.rows", h.rows, 2, MaxHeightGridSide);
                if (sides && h.values.Length != h.columns * h.rows)
                    Report("terrain.heights.values", "needs columns × rows = " + h.columns * h.rows + " heights (found " + h.values.Length + ")");
                // Stops at the first bad height, as a grid may hold over a million values and a
                // spoiled one would flood the list with messages.
                for (int i = 0; i < h.values.Length; i++)
                {
                    if (!Range("terrain.heights.values[" + i + "]", h.values[i], -HeightExtent, HeightExtent))
                        break;
                }
            }
            Noise("terrain.noise", t.noise);
            Noise("terrain.ridges", t.ridges);
            // Gathers the points of valleys and rivers for their shared limit and for the work
            // estimate below.
            int points = 0;
            if (Entries("terrain.valleys", t.valleys, MaxTerrainLines))
            {
                for (int i = 0; i < t.valleys.Count; i++)
                {
                    var v = t.valleys[i];
                    string e = "terrain.valleys[" + i + "]";
                    // A spine may be a single point, and each point may carry a floor height as
                    // its third number; a river needs two points and takes no heights.
                    points += Polyline(e + ".spine", v.spine, 1, "[x, z] or [x, z, floor height]", 2, 3);
                    Range(e + ".floorWidth", v.floorWidth, 0f, MaxSize);
                    Range(e + ".wallWidth", v.wallWidth, 0f, MaxSize);
                    Height(e + ".rise", v.rise);
                    Range(e + ".floorNoise", v.floorNoise, 0f, 1f);
                }
            }
            if (Entries("terrain.rivers", t.rivers, MaxTerrainLines))
            {
                for (int i = 0; i < t.rivers.Count; i++)
                {
                    var r = t.rivers[i];
                    string e = "terrain.rivers[" + i + "]";
                    points += Polyline(e + ".points", r.points, 2, "[x, z]", 2);
                    Positive(e + ".width", r.width, MaxSize);
                    Range(e + ".depth", r.depth, 0f, HeightExtent);
                }
            }
            if (points > MaxTerrainLinePoints)
                Report("terrain", "the valley spines and river courses have " + points + " points together; at most " + MaxTerrainLinePoints);
            // Uses the plain list lengths, before the later checks of those lists. The leading 1
            // keeps the estimate at one term per vertex or more. With 90,601 vertices, 132 shapes
            // make 11,959,332 terms and pass; 133 make 12,049,933 and are refused.
            long shapes = 1 + t.noise.Count + t.ridges.Count + points + t.hills.Count + t.peaks.Count + t.plateaus.Count + t.lakes.Count;
            if (vertices * shapes > MaxTerrainWork)
                Report("terrain", "every one of the " + vertices + " ground vertices sums " + shapes + " shapes (noise layers, valley and river points, hills, peaks, plateaus, lakes): "
                    + vertices * shapes + " terms, at most " + MaxTerrainWork + " (use larger cells, a smaller terrain or fewer shapes)");
            Bumps("terrain.hills", t.hills);
            Bumps("terrain.peaks", t.peaks);
            if (Entries("terrain.plateaus", t.plateaus, MaxBumps))
            {
                for (int i = 0; i < t.plateaus.Count; i++)
                {
                    var p = t.plateaus[i];
                    string e = "terrain.plateaus[" + i + "]";
                    MapPoint(e + ".at", p.at);
                    Positive(e + ".radius", p.radius, MaxSize);
                    // The flat radius may be left out; when given it may be zero, unlike the outer
                    // radius.
                    if (p.flat is { } flat)
                        Range(e + ".flat", flat, 0f, MaxSize);
                    Height(e + ".top", p.top);
                }
            }
            if (Entries("terrain.lakes", t.lakes, MaxLakes))
            {
                for (int i = 0; i < t.lakes.Count; i++)
                {
                    var l = t.lakes[i];
                    string e = "terrain.lakes[" + i + "]";
                    MapPoint(e + ".at", l.at);
                    if (Shape(e + ".radius", l.radius, "one radius or [along x, along z]", 1, 2))
                    {
                        // A single radius is reported as ".radius" and a pair as ".radius[0]" and
                        // ".radius[1]", to match how the file writes them.
                        for (int k = 0; k < l.radius.Length; k++)
                            Positive(e + ".radius" + (l.radius.Length > 1 ? "[" + k + "]" : ""), l.radius[k], MaxSize);
                    }
                    Height(e + ".level", l.level);
                    Range(e + ".depth", l.depth, 0f, HeightExtent);
                }
            }
            if (Entries("terrain.bands", t.bands, MaxColourEntries))
            {
                for (int i = 0; i < t.bands.Count; i++)
                    Height("terrain.bands[" + i + "].below", t.bands[i].below);
            }
            // Rock and snow are optional, and their slope limits are fractions from 0 to 1, not
            // degrees.
            if (t.rock is { } rock)
                Range("terrain.rock.slope", rock.slope, 0f, 1f);
            if (t.snow is { } snow)
            {
                Height("terrain.snow.above", snow.above);
                Range("terrain.snow.maxSlope", snow.maxSlope, 0f, 1f);
            }
            if (Entries("terrain.fields", t.fields, MaxColourEntries))
            {
                for (int i = 0; i < t.fields.Count; i++)
                {
                    var f = t.fields[i];
                    string e = "terrain.fields[" + i + "]";
                    if (Shape(e + ".area", f.area, "[x0, z0, x1, z1]", 4))
                    {
                        for (int k = 0; k < 4; k++)
                            Range(e + ".area[" + k + "]", f.area[k], -WorldExtent, WorldExtent);
                    }
                    Positive(e + ".size", f.size, MaxSize);
                    Height(e + ".below", f.below);
                    Angle(e + ".angle", f.angle);
                    // The result is not needed, as nothing here reads the colours; the call only
                    // reports a list that is too long or has null entries.
                    Entries(e + ".colours", f.colours, MaxColourEntries);
                }
            }
        }

        private void Noise(string element, List<TerrainNoise> layers)
        {
            if (!Entries(element, layers, MaxNoiseLayers))
                return;
            for (int i = 0; i < layers.Count; i++)
            {
                Range(element + "[" + i + "].scale", layers[i].scale, 0f, 1f);
                Height(element + "[" + i + "].amplitude", layers[i].amplitude);
            }
        }

        private void Bumps(string element, List<BumpShape> bumps)
        {
            if (!Entries(element, bumps, MaxBumps))
                return;
            for (int i = 0; i < bumps.Count; i++)
            {
                MapPoint(element + "[" + i + "].at", bumps[i].at);
                Positive(element + "[" + i + "].radius", bumps[i].radius, MaxSize);
                Height(element + "[" + i + "].height", bumps[i].height);
            }
        }

        /// <summary>Map points of a valley or river; the number of points, for the terrain's budget.</summary>
        private int Polyline(string element, List<float[]> points, int min, string shape, params int[] lengths)
        {
            // Too few points are reported, but the walk goes on, so the points that are there
            // still get checked.
            if (points.Count < min)
                Report(element, min == 1 ? "needs at least one point" : "needs at least " + min + " points");
            if (!Entries(element, points, MaxTerrainLinePoints))
                return points.Count;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                string e = element + "[" + i + "]";
                // A malformed point is skipped and the next one is still checked; its coordinates
                // must not be read, since the array may be null or too short.
                if (!Shape(e, p, shape, lengths))
                    continue;
                Range(e + "[0]", p[0], -WorldExtent, WorldExtent);
                Range(e + "[1]", p[1], -WorldExtent, WorldExtent);
                if (p.Length > 2)
                    Height(e + "[2]", p[2]);
            }
            // Counts malformed points too, so the budgets are measured on what the file holds and
            // not on what passed.
            return points.Count;
        }

        private void Look(LookSettings look)
        {
            Range("look.fogStart", look.fogStart, 0f, MaxFogDistance);
            // The order is tested only for a fogEnd that is in range. Equal distances are refused,
            // and the negated comparison also catches a NaN fogStart.
            if (Range("look.fogEnd", look.fogEnd, 0f, MaxFogDistance) && !(look.fogEnd > look.fogStart))
                Report("look.fogEnd", "must be further than fogStart (" + N(look.fogStart) + ")");
            Range("look.sun", look.sun, 0f, MaxSun);
            Euler("look.sunEuler", look.sunEuler);
            Range("look.farClip", look.farClip, MinFarClip, MaxFogDistance);
        }

        /// <summary>Checks the nodes; their number, for the level's object budget.</summary>
        private int Paths(List<PathEntry> paths)
        {
            int nodes = 0;
            for (int p = 0; p < paths.Count; p++)
            {
                // A path whose node list is refused is skipped whole, so its nodes are missing
                // from the returned number.
                if (!Entries("paths[" + p + "].nodes", paths[p].nodes, MaxNodes))
                    continue;
                for (int i = 0; i < paths[p].nodes.Count; i++)
                {
                    var node = paths[p].nodes[i];
                    string e = "paths[" + p + "].nodes[" + i + "] '" + node.name + "'";
                    WorldPoint(e + ".position", node.position);
                    Euler(e + ".heading", node.heading);
                    Offset(e + ".in", node.@in, "[x, y, z]", 3);
                    Offset(e + ".out", node.@out, "[x, y, z]", 3);
                    if (node.next != null)
                        Entries(e + ".next", node.next, MaxNextNodes);
                    // A trigger is optional. One number or three are accepted, and each must be
                    // above zero.
                    if (node.trigger != null && Shape(e + ".trigger", node.trigger, "one size or [x, y, z]", 1, 3))
                    {
                        for (int k = 0; k < node.trigger.Length; k++)
                            Positive(e + ".trigger[" + k + "]", node.trigger[k], MaxTrigger);
                    }
                }
                nodes += paths[p].nodes.Count;
            }
            // Two paths of 600 nodes each pass their own limit but make 1,200 together, which is
            // reported here. Paths with empty node lists do not satisfy the need for a node.
            if (nodes == 0)
                Report("paths", "a level needs guide path nodes");
            else if (nodes > MaxNodes)
                Report("paths", "the guide paths have " + nodes + " nodes; at most " + MaxNodes);
            return nodes;
        }

        private void Chapters(List<ChapterEntry> chapters)
        {
            for (int c = 0; c < chapters.Count; c++)
            {
                string e = "chapters[" + c + "].challenges";
                // One chapter's refused challenge list does not stop the checks of the chapters
                // after it.
                if (!Entries(e, chapters[c].challenges, MaxChallenges))
                    continue;
                for (int j = 0; j < chapters[c].challenges.Count; j++)
                {
                    var challenge = chapters[c].challenges[j];
                    Rewards(e + "[" + j + "].rewards", challenge.rewards);
                    Count(e + "[" + j + "].randomRewardsCount", challenge.randomRewardsCount, 0, MaxRandomRewards);
                }
            }
        }

        private void Rewards(string element, List<RewardEntry> rewards)
        {
            if (!Entries(element, rewards, MaxRewards))
                return;
            for (int i = 0; i < rewards.Count; i++)
            {
                Count(element + "[" + i + "].value", rewards[i].value, 1, MaxRewardValue);
                Count(element + "[" + i + "].distanceRequired", rewards[i].distanceRequired, 0, (int)MaxPathDistance);
            }
        }

        private void Object(ObjectEntry o, string element)
        {
            // What the position means depends on "at". With it, the numbers are offsets from the
            // path and keep within MaxOffset; without it, two numbers are a map point and three a
            // world point, with the wider world limits. A null position passes in either case.
            if (o.at != null)
                Offset(element + ".position", o.position, "[right], [right, up] or [right, up, ahead] from the path", 1, 2, 3);
            else if (o.position is { Length: 2 })
                MapPoint(element + ".position", o.position);
            else if (o.position is { Length: 3 })
                WorldPoint(element + ".position", o.position);
            Range(element + ".distance", o.distance, -MaxPathDistance, MaxPathDistance);
            Height(element + ".ground", o.ground);
            Euler(element + ".rotation", o.rotation);
            if (o.scale != null && Shape(element + ".scale", o.scale, "one number or [x, y, z]", 1, 3))
            {
                for (int k = 0; k < o.scale.Length; k++)
                    Range(element + ".scale" + (o.scale.Length > 1 ? "[" + k + "]" : ""), o.scale[k], MinObjectScale, MaxObjectScale);
            }
            // Children are keyed by name and not held in a list, so Entries can't be used; the
            // length and null tests are made here instead.
            if (o.children.Count > MaxChildren)
                Report(element + ".children", "has " + o.children.Count + " entries; at most " + MaxChildren);
            else
            {
                foreach (var (name, child) in o.children)
                {
                    string e = element + ".children." + name;
                    if (child == null)
                    {
                        Report(e, "must not be null");
                        continue;
                    }
                    Offset(e + ".position", child.position, "[x, y, z]", 3);
                    Euler(e + ".rotation", child.rotation);
                }
            }
            Params(element + ".params", o.@params);
        }

        /// <summary>Checks a line; its number of objects, for the level's object budget.</summary>
        private int Line(LineEntry line, string element)
        {
            Count(element + ".count", line.count, 1, MaxLineCount);
            Positive(element + ".spacing", line.spacing, MaxSpacing);
            Range(element + ".distance", line.distance, -MaxPathDistance, MaxPathDistance);
            Offset(element + ".offset", line.offset, "[right] or [right, up]", 1, 2);
            Range(element + ".weave", line.weave, -MaxOffset, MaxOffset);
            Params(element + ".params", line.@params);
            // A negative count is reported above, but must not lower the total and so hide the
            // objects of other lines.
            return Math.Max(0, line.count);
        }

        /// <summary>Checks the scenery; its number of props, for the level's object budget.</summary>
        private int Scenery(List<SceneryEntry> scenery)
        {
            int props = 0, houses = 0;
            for (int i = 0; i < scenery.Count; i++)
            {
                var s = scenery[i];
                string e = "scenery[" + i + "]";
                MapPoint(e + ".at", s.at);
                bool crossing = s.kind is "bridge" or "viaduct";
                // A bridge or viaduct can't do without its second end, so a missing one is
                // reported; for other kinds "to" is checked only when given.
                if (crossing || s.to != null)
                    MapPoint(e + ".to", s.to);
                // The patterns let the length be computed only from two complete points, as
                // malformed ones are reported already. From (0, 0) to (3,000, 4,000) the length is
                // 5,000, which just passes; the negated test also reports a NaN length.
                if (crossing && s.at is { Length: 2 } a && s.to is { Length: 2 } b)
                {
                    float length = MathF.Sqrt((b[0] - a[0]) * (b[0] - a[0]) + (b[1] - a[1]) * (b[1] - a[1]));
                    if (!(length >= 1f && length <= MaxCrossing))
                        Report(e + ".to", "the " + s.kind + " must be from 1 to " + N(MaxCrossing) + " m long (found " + N(length) + ")");
                }
                Angle(e + ".heading", s.heading);
                Range(e + ".scale", s.scale, MinSceneryScale, MaxSceneryScale);
                Positive(e + ".radius", s.radius, MaxScatterRadius);
                if (s.area != null && Shape(e + ".area", s.area, "[width, length]", 2))
                {
                    Positive(e + ".area[0]", s.area[0], MaxSize);
                    Positive(e + ".area[1]", s.area[1], MaxSize);
                }
                bool village = s.kind == "village";
                Count(e + ".count", s.count, 1, village ? MaxVillageCount : MaxScatterCount);
                Height(e + ".height", s.height);
                Range(e + ".clearance", s.clearance, 0f, MaxScatterRadius);
                // Four kinds make as many props as their count says, the others make one: a
                // "forest" with count 300 adds 300, a "bridge" adds 1 whatever its count. A
                // negative count adds nothing, so it can't offset other entries.
                int made = s.kind is "forest" or "village" or "rocks" or "boats" ? Math.Max(0, s.count) : 1;
                props += made;
                if (village)
                    houses += made;
                else if (s.kind is "house" or "chalet")
                    houses++;
            }
            if (houses > MaxHouses)
                Report("scenery", "the villages and houses hold " + houses + " houses; at most " + MaxHouses);
            return props;
        }

        /// <summary>Every number given to a component, however deeply it sits in arrays and objects.</summary>
        private void Params(string element, Dictionary<string, JsonElement> parameters)
        {
            // The key becomes part of the element path, so a problem deep inside reads like
            // "params.waves[2].size".
            foreach (var (key, value) in parameters)
                Param(element + "." + key, value);
        }

        private void Param(string element, JsonElement value)
        {
            // Calls itself for the contents of arrays and objects until it reaches numbers.
            // Strings, booleans and null match no case and pass without a check.
            switch (value.ValueKind)
            {
                case JsonValueKind.Number:
                    // The message quotes the number's raw text, so it shows what the file says
                    // even where the value could not be read as a double.
                    if (!(value.TryGetDouble(out var d) && Math.Abs(d) <= MaxParamMagnitude))
                        Report(element, "must be from " + N(-(float)MaxParamMagnitude) + " to " + N((float)MaxParamMagnitude) + " (found " + value.GetRawText() + ")");
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (var item in value.EnumerateArray())
                        Param(element + "[" + i++ + "]", item);
                    break;
                case JsonValueKind.Object:
                    foreach (var property in value.EnumerateObject())
                        Param(element + "." + property.Name, property.Value);
                    break;
            }
        }
    }
}
