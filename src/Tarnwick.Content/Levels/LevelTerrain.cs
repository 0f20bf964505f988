/*
 * Turns a level's terrain settings into height arrays, answers placement questions about them, and
 * builds the ground and water meshes. The constructor does the generating: it draws the noise
 * offsets, finds the river and lake levels on the uncarved ground, then stores a carved height and
 * a floor height for each grid corner. After that nothing is rewritten; Sample, Steepness and
 * IsWater read the stored corners, and BuildChunks and BuildWater turn the same data into
 * triangles. Colours come from the nested palette, which reads its text values through
 * LevelColours.
 */
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>
/// The ground of a level: heights on a regular grid from the generator (or a measured grid),
/// carved by rivers and lakes, coloured by bands, and cut into flat-shaded chunks. Everything
/// here is plain arrays, so it runs off the main thread while the scene loads.
/// </summary>
public sealed class LevelTerrain
{
    /// <summary>Cells along one side of a chunk: 32² cells are 6 144 vertices, one GPU mesh.</summary>
    public const int ChunkCells = 32;

    private readonly TerrainSettings settings;
    /// <summary>
    /// One offset per noise layer, drawn from the seed, so the same settings give the same ground.
    /// </summary>
    private readonly Vector2[] noiseOffsets;
    private readonly Vector2[] ridgeOffsets;
    /// <summary>
    /// One height per grid corner, not per cell, so each row holds columns + 1 values. Corner (i,
    /// j) is at j * (columns + 1) + i, and floors uses the same layout.
    /// </summary>
    private readonly float[] heights;
    /// <summary>
    /// The height that colour bands and fields are measured from: the floor of the winning valley,
    /// or the base height where valleys are not used.
    /// </summary>
    private readonly float[] floors;
    /// <summary>
    /// One array per river with one level per river point, never rising from one point to the next.
    /// </summary>
    private readonly float[][] riverLevels;

    public readonly int columns;
    public readonly int rows;
    public readonly float cell;
    public readonly float x0;
    public readonly float z0;

    /// <summary>Water surfaces of the lakes, in the order of the file.</summary>
    public readonly float[] lakeLevels;

    public LevelTerrain(TerrainSettings settings)
    {
        this.settings = settings;
        cell = CellSize(settings);
        (columns, rows) = GridSize(settings);
        // The grid is centred on the settings' centre. GridSize rounds up, so the ground can reach
        // past the asked size: 1000 units at cell 30 make 34 cells, 1020 units, 10 more on each
        // side.
        x0 = settings.centre[0] - columns * cell * 0.5f;
        z0 = settings.centre[1] - rows * cell * 0.5f;

        // Noise layers draw before ridges from one sequence, so adding a noise layer also moves
        // the ridges of the same seed.
        var random = new RandomSource(settings.seed);
        noiseOffsets = new Vector2[settings.noise.Count];
        for (int i = 0; i < noiseOffsets.Length; i++)
            noiseOffsets[i] = new Vector2(random.Range(0f, 200f), random.Range(0f, 200f));
        ridgeOffsets = new Vector2[settings.ridges.Count];
        for (int i = 0; i < ridgeOffsets.Length; i++)
            ridgeOffsets[i] = new Vector2(random.Range(0f, 200f), random.Range(0f, 200f));

        // Water finds its level on the uncarved ground: rivers run downhill, lakes sit below their rim.
        riverLevels = new float[settings.rivers.Count][];
        // Needs the offsets and the grid extents above, because Uncarved reads both; the corner
        // loop below needs these levels in turn.
        for (int r = 0; r < settings.rivers.Count; r++)
        {
            var points = settings.rivers[r].points;
            var levels = new float[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                float h = Uncarved(points[i][0], points[i][1], out _) - 1f;
                // The level is 1 below the ground but never above the previous point, so points
                // must run from source to mouth. Ground at 50, 40, 45 gives levels 49, 39, 39.
                levels[i] = i == 0 ? h : MathF.Min(h, levels[i - 1]);
            }
            riverLevels[r] = levels;
        }
        lakeLevels = new float[settings.lakes.Count];
        for (int l = 0; l < settings.lakes.Count; l++)
        {
            var lake = settings.lakes[l];
            // A level written in the file wins and is taken as it stands, without looking at the
            // rim.
            if (lake.level is { } level)
            {
                lakeLevels[l] = level;
                continue;
            }
            var (rx, rz) = Radii(lake);
            float lowest = float.MaxValue;
            // Samples the rim every 7.5 degrees and settles half a unit below the lowest sample,
            // so a rim that dips to 30 gives a surface at 29.5.
            for (int k = 0; k < 48; k++)
            {
                float a = k * MathF.Tau / 48f;
                lowest = MathF.Min(lowest, Uncarved(lake.at[0] + MathF.Cos(a) * rx, lake.at[1] + MathF.Sin(a) * rz, out _));
            }
            lakeLevels[l] = lowest - 0.5f;
        }

        heights = new float[(columns + 1) * (rows + 1)];
        floors = new float[heights.Length];
        // Must stay last in the constructor: Height carves with riverLevels and lakeLevels, which
        // have to be filled by now.
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                int k = j * (columns + 1) + i;
                heights[k] = Height(x0 + i * cell, z0 + j * cell, out floors[k]);
            }
        }
    }

    /// <summary>
    /// The lower limit of 2 keeps the divisions by cell away from zero and bounds the corner count
    /// for a given size. The constructor and GridSize both go through here, so they agree.
    /// </summary>
    private static float CellSize(TerrainSettings settings) => MathF.Max(2f, settings.cell);

    /// <summary>Cells along x and along z that the terrain's size and cell make.</summary>
    public static (int columns, int rows) GridSize(TerrainSettings settings)
    {
        float cell = CellSize(settings);
        // A size below one cell counts as one cell, so the grid has at least one cell each way.
        float width = MathF.Max(cell, settings.size[0]), length = MathF.Max(cell, settings.size[1]);
        return (Math.Max(1, (int)MathF.Ceiling(width / cell)), Math.Max(1, (int)MathF.Ceiling(length / cell)));
    }

    public float minX => x0;
    public float minZ => z0;
    public float maxX => x0 + columns * cell;
    public float maxZ => z0 + rows * cell;

    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;

    /// <summary>Height of the generated surface (not of the triangles) at a point.</summary>
    public float Height(float x, float z, out float floor)
    {
        // The floor comes from the uncarved ground and is not lowered by water. Each carving step
        // only takes a minimum with its own bed, so overlapping rivers and lakes leave the deepest
        // cut.
        float h = Uncarved(x, z, out floor);
        for (int r = 0; r < settings.rivers.Count; r++)
            h = CarveRiver(h, x, z, settings.rivers[r], riverLevels[r]);
        for (int l = 0; l < settings.lakes.Count; l++)
            h = CarveLake(h, x, z, settings.lakes[l], lakeLevels[l]);
        return h;
    }

    /// <summary>
    /// Builds the ground before water in layers: a base shape from the measured grid, the valleys
    /// or the flat base, then hills and peaks added, then plateaus. Plateaus come last so that
    /// hills and peaks cannot disturb their tops.
    /// </summary>
    private float Uncarved(float x, float z, out float floor)
    {
        float n = 0f;
        for (int i = 0; i < settings.noise.Count; i++)
        {
            var o = settings.noise[i];
            n += Mathf.PerlinNoise(x * o.scale + noiseOffsets[i].X, z * o.scale + noiseOffsets[i].Y) * o.amplitude;
        }
        float ridge = 0f;
        for (int i = 0; i < settings.ridges.Count; i++)
        {
            var o = settings.ridges[i];
            // Folds the noise so that 0.5 becomes a crest of 1 and values to either side fall
            // away; squaring narrows the crest. Noise of 0.25 folds to 0.5 and adds a quarter of
            // the amplitude.
            float p = 1f - MathF.Abs(2f * Mathf.PerlinNoise(x * o.scale + ridgeOffsets[i].X, z * o.scale + ridgeOffsets[i].Y) - 1f);
            ridge += p * p * o.amplitude;
        }

        float h;
        // The measured grid goes before valleys, but only if it is at least 2 by 2 and has enough
        // values; otherwise the ground falls back to valleys or the base.
        if (settings.heights is { } grid && grid.columns >= 2 && grid.rows >= 2 && grid.values.Length >= grid.columns * grid.rows)
        {
            floor = settings.@base;
            h = GridHeight(grid, x, z) + n + ridge;
        }
        else if (settings.valleys.Count > 0)
        {
            h = float.MaxValue;
            floor = 0f;
            foreach (var valley in settings.valleys)
            {
                float d = Nearest(valley.spine, x, z, out float f);
                // The distance is from the spine, so the flat floor reaches floorWidth to each
                // side. With floorWidth 100 and wallWidth 200, t is 0 up to 100, 0.5 at 200 and 1
                // from 300.
                float t = Mathf.SmoothStep(0f, 1f, (d - valley.floorWidth) / MathF.Max(1f, valley.wallWidth));
                // On the floor only a share of the noise counts; up the wall the full noise, the
                // rise and the ridges blend in. With f 10, floorNoise 0.2, n 20, rise 300 and no
                // ridge, the height is 14 at t = 0, 172 at 0.5 and 330 at 1.
                float hv = f + Mathf.LerpUnclamped(valley.floorNoise, 1f, t) * n + t * (valley.rise + ridge);
                // The lowest valley wins, so crossing valleys cut through each other's walls, and
                // the floor is taken from the same valley as the height.
                if (hv < h)
                {
                    h = hv;
                    floor = f;
                }
            }
        }
        else
        {
            floor = settings.@base;
            h = settings.@base + n + ridge;
        }

        foreach (var hill in settings.hills)
        {
            float q = Vector2.Distance(new Vector2(x, z), new Vector2(hill.at[0], hill.at[1])) / MathF.Max(1f, hill.radius);
            if (q < 1f)
            {
                // Squaring twice makes the hill level out at both its top and its rim, so no
                // crease shows. Halfway out, 0.75² leaves 56% of the height.
                float s = 1f - q * q;
                h += hill.height * s * s;
            }
        }
        foreach (var peak in settings.peaks)
        {
            float q = Vector2.Distance(new Vector2(x, z), new Vector2(peak.at[0], peak.at[1])) / MathF.Max(1f, peak.radius);
            if (q < 1f)
            {
                // A cone with a rounded foot; crags from noise grow towards the top.
                float s = 1f - q;
                // The offsets here are fixed, not seeded, so the crag pattern depends on position
                // alone.
                float crag = Mathf.PerlinNoise(x * 0.012f + 31f, z * 0.012f + 17f);
                h += peak.height * MathF.Pow(s, 1.5f) * Mathf.SmoothStep(0f, 1f, MathF.Min(1f, s * 3f)) * (0.85f + 0.3f * crag);
            }
        }
        foreach (var plateau in settings.plateaus)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(plateau.at[0], plateau.at[1]));
            float radius = MathF.Max(1f, plateau.radius);
            if (d >= radius)
                continue;
            // Without a flat radius, half the radius is flat. The cap at radius - 1 keeps the
            // divisor below at 1 or more.
            float flat = Math.Clamp(plateau.flat ?? radius * 0.5f, 0f, radius - 1f);
            // Raises ground but never lowers it. With top 80, ground at 40 becomes 60 halfway down
            // the flank, while ground at 100 stays at 100.
            h = MathF.Max(h, Mathf.LerpUnclamped(plateau.top, h, Mathf.SmoothStep(0f, 1f, (d - flat) / (radius - flat))));
        }
        return h;
    }

    private float GridHeight(HeightGrid grid, float x, float z)
    {
        // Stretches the measured grid over the whole terrain, first value at minX, minZ; points
        // outside take the edge value.
        float u = Mathf.Clamp01((x - minX) / (maxX - minX)) * (grid.columns - 1);
        float v = Mathf.Clamp01((z - minZ) / (maxZ - minZ)) * (grid.rows - 1);
        // Holds the far edge in the last cell, so the + 1 neighbours exist: with 5 columns, u = 4
        // gives i = 3 and fu = 1.
        int i = Math.Min((int)u, grid.columns - 2), j = Math.Min((int)v, grid.rows - 2);
        float fu = u - i, fv = v - j;
        float a = grid.values[j * grid.columns + i], b = grid.values[j * grid.columns + i + 1];
        float c = grid.values[(j + 1) * grid.columns + i], d = grid.values[(j + 1) * grid.columns + i + 1];
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fu), Mathf.LerpUnclamped(c, d, fu), fv);
    }

    private static float CarveRiver(float h, float x, float z, RiverShape river, float[] levels)
    {
        // A river needs two points to have a course. IsWater and BuildWater skip shorter ones too,
        // so carving, test and mesh agree.
        if (river.points.Count < 2)
            return h;
        float d = Nearest(river.points, x, z, out _, levels, out float level);
        float half = river.width * 0.5f, bank = MathF.Max(12f, river.width);
        if (d > half + 3f * bank)
            return h;
        float bed = level - river.depth;
        if (d > half)
        {
            // The bank is a parabola from the bed, reaching 6 above the water one bank width out.
            // For width 10 the bank is 12, so that point lies 17 from the centre line.
            float q = (d - half) / bank;
            bed += q * q * (river.depth + 6f);
        }
        return MathF.Min(h, bed);
    }

    private static float CarveLake(float h, float x, float z, LakeShape lake, float level)
    {
        var (rx, rz) = Radii(lake);
        float dx = (x - lake.at[0]) / rx, dz = (z - lake.at[1]) / rz;
        float q = MathF.Sqrt(dx * dx + dz * dz);
        if (q >= 3f)
            return h;
        float mean = (rx + rz) * 0.5f;
        // Inside the rim the bed is a bowl, full depth at the centre and level with the water at q
        // = 1. Outside, a bank rises with the lake's size: radii of 100 give 12.5 above the water
        // at q = 1.5.
        float bed = q < 1f ? level - lake.depth * (1f - q * q) : level + (q - 1f) * (q - 1f) * mean * 0.5f;
        return MathF.Min(h, bed);
    }

    public static (float rx, float rz) Radii(LakeShape lake)
    {
        // A missing radius counts as 100, a single one makes a circle, and the minimum of 1 keeps
        // callers from dividing by zero.
        float rx = MathF.Max(1f, lake.radius.Length > 0 ? lake.radius[0] : 100f);
        float rz = lake.radius.Length > 1 ? MathF.Max(1f, lake.radius[1]) : rx;
        return (rx, rz);
    }

    /// <summary>Distance from a point to a polyline of [x, z, value] points, with the value interpolated at the nearest point.</summary>
    private static float Nearest(List<float[]> line, float x, float z, out float value)
        => Nearest(line, x, z, out value, null, out _);

    /// <summary>
    /// Finds the nearest point over all segments and interpolates the points' third number there,
    /// and also extra, which is matched by index and needs one entry per point. An empty line gives
    /// float.MaxValue and zeros.
    /// </summary>
    private static float Nearest(List<float[]> line, float x, float z, out float value, float[]? extra, out float extraValue)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        value = 0f;
        extraValue = 0f;
        if (line.Count == 1)
        {
            value = line[0].Length > 2 ? line[0][2] : 0f;
            extraValue = extra != null ? extra[0] : 0f;
            return Vector2.Distance(p, new Vector2(line[0][0], line[0][1]));
        }
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i][0], line[i][1]);
            var b = new Vector2(line[i + 1][0], line[i + 1][1]);
            var ab = b - a;
            // Share of the way along the segment, held to its ends. Points that practically
            // coincide use the first one instead of dividing by almost zero.
            float t = ab.LengthSquared() > 1e-6f ? Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
            float d = Vector2.Distance(p, a + ab * t);
            // On a tie the earlier segment keeps its values.
            if (d < best)
            {
                best = d;
                float va = line[i].Length > 2 ? line[i][2] : 0f, vb = line[i + 1].Length > 2 ? line[i + 1][2] : 0f;
                value = Mathf.LerpUnclamped(va, vb, t);
                if (extra != null)
                    extraValue = Mathf.LerpUnclamped(extra[i], extra[i + 1], t);
            }
        }
        return best;
    }

    /// <summary>Water surface of a river at each of its points.</summary>
    public float[] RiverLevels(int river) => riverLevels[river];

    private float Corner(int i, int j) => heights[j * (columns + 1) + i];

    /// <summary>Height of the ground triangles at a point, exactly where a prop stands; outside the grid the nearest edge.</summary>
    public float Sample(float x, float z)
    {
        // Keeps the index inside the last cell, since the far corner is read at i + 1: with 100
        // columns, i ends at 99.
        float u = Mathf.Clamp((x - x0) / cell, 0f, columns - 1e-4f);
        float v = Mathf.Clamp((z - z0) / cell, 0f, rows - 1e-4f);
        int i = (int)u, j = (int)v;
        float fu = u - i, fv = v - j;
        // Corners go round the cell: a at (i, j), b one step along z, c opposite a, d one step
        // along x. BuildChunks uses the same letters, and a change to the split there must be made
        // here too, or props float or sink.
        float ha = Corner(i, j), hb = Corner(i, j + 1), hc = Corner(i + 1, j + 1), hd = Corner(i + 1, j);
        // The same diagonals as the mesh: a–c on even cells, b–d on odd ones.
        if (((i + j) & 1) == 0)
            return fv >= fu ? ha + fv * (hb - ha) + fu * (hc - hb) : ha + fu * (hd - ha) + fv * (hc - hd);
        // Up to fu + fv = 1 the point is on triangle a, b, d and is measured from a; beyond that
        // it is on b, c, d and is measured from c.
        return fu + fv <= 1f ? ha + fu * (hd - ha) + fv * (hb - ha) : hc + (1f - fu) * (hb - hc) + (1f - fv) * (hd - hc);
    }

    /// <summary>Steepness (1 − normal.y) of the ground around a point.</summary>
    public float Steepness(float x, float z)
    {
        float e = cell * 0.5f;
        // The normal comes from height differences half a cell to each side. Level ground gives 0
        // and a 45 degree slope about 0.29, so this is not an angle.
        var n = Vector3.Normalize(new Vector3(Sample(x - e, z) - Sample(x + e, z), 2f * e, Sample(x, z - e) - Sample(x, z + e)));
        return 1f - n.Y;
    }

    /// <summary>Whether a point lies on a plateau's top or flank, ground kept clear for what the course meets there.</summary>
    public bool IsPlateau(float x, float z)
    {
        foreach (var plateau in settings.plateaus)
        {
            if (Vector2.Distance(new Vector2(x, z), new Vector2(plateau.at[0], plateau.at[1])) < plateau.radius)
                return true;
        }
        return false;
    }

    /// <summary>Whether a point lies on open water (a lake or a river).</summary>
    public bool IsWater(float x, float z)
    {
        float ground = Sample(x, z);
        for (int l = 0; l < settings.lakes.Count; l++)
        {
            var (rx, rz) = Radii(settings.lakes[l]);
            float dx = (x - settings.lakes[l].at[0]) / rx, dz = (z - settings.lakes[l].at[1]) / rz;
            // The limit is on the squared distance, so it reaches about 1.18 radii, just past the
            // 1.15 of the drawn disc. The height check then leaves out banks that stand clear of
            // the water.
            if (dx * dx + dz * dz < 1.4f && ground < lakeLevels[l] + 1f)
                return true;
        }
        for (int r = 0; r < settings.rivers.Count; r++)
        {
            var river = settings.rivers[r];
            if (river.points.Count < 2)
                continue;
            float d = Nearest(river.points, x, z, out _, riverLevels[r], out float level);
            // Looks one bank width past the channel, a little further than the drawn ribbon, and
            // compares with the water level at the nearest point of the course.
            if (d < river.width * 0.5f + MathF.Max(12f, river.width) && ground < level + 1.5f)
                return true;
        }
        return false;
    }

    /// <summary>The ground as flat-shaded chunks of at most <see cref="ChunkCells"/>² cells.</summary>
    public List<LowPolyTerrain.ChunkData> BuildChunks()
    {
        var palette = new GroundPalette(settings);
        var result = new List<LowPolyTerrain.ChunkData>();
        for (int cj = 0; cj < rows; cj += ChunkCells)
        {
            for (int ci = 0; ci < columns; ci += ChunkCells)
            {
                // The last chunk each way takes what is left: 70 columns make chunks of 32, 32 and
                // 6.
                int ni = Math.Min(ChunkCells, columns - ci), nj = Math.Min(ChunkCells, rows - cj);
                int tris = ni * nj * 2;
                var flat = new LowPolyTerrain.FlatTriangles(tris);
                for (int j = cj; j < cj + nj; j++)
                {
                    for (int i = ci; i < ci + ni; i++)
                    {
                        var a = Point(i, j);
                        var b = Point(i, j + 1);
                        var c = Point(i + 1, j + 1);
                        var d = Point(i + 1, j);
                        float floor = (Floor(i, j) + Floor(i + 1, j + 1) + Floor(i, j + 1) + Floor(i + 1, j)) * 0.25f;
                        // The diagonal alternates like a chessboard, so the facets do not all lean
                        // one way. Each triangle lists its corners so that the cross product of
                        // its edges points up.
                        if (((i + j) & 1) == 0)
                        {
                            Emit(a, b, c, floor);
                            Emit(a, c, d, floor);
                        }
                        else
                        {
                            Emit(a, b, d, floor);
                            Emit(b, c, d, floor);
                        }
                    }
                }
                result.Add(flat.ToChunk());

                // Each triangle gets one normal and one colour, taken at its middle, which gives
                // the flat-shaded look.
                void Emit(Vector3 p0, Vector3 p1, Vector3 p2, float floor)
                {
                    var n = LowPolyTerrain.FlatTriangles.Normal(p0, p1, p2);
                    flat.Add(p0, p1, p2, n, palette.Colour((p0 + p1 + p2) / 3f, n, floor));
                }
            }
        }
        return result;
    }

    private Vector3 Point(int i, int j) => new(x0 + i * cell, Corner(i, j), z0 + j * cell);

    private float Floor(int i, int j) => floors[j * (columns + 1) + i];

    /// <summary>Lake discs and river ribbons as one vertex-coloured mesh's arrays.</summary>
    public LowPolyTerrain.ChunkData? BuildWater()
    {
        var colour = LevelColours.Parse(settings.water, new Color(0.25f, 0.44f, 0.6f)).ToColor32();
        var vertices = new List<Vector3>();
        var tris = new List<int>();
        for (int l = 0; l < settings.lakes.Count; l++)
        {
            var lake = settings.lakes[l];
            var (rx, rz) = Radii(lake);
            float level = lakeLevels[l];
            int centre = vertices.Count;
            vertices.Add(new Vector3(lake.at[0], level, lake.at[1]));
            const int Segments = 48;
            // The ring has 49 points, the last on top of the first, so the triangles below need no
            // wrap-around index.
            for (int k = 0; k <= Segments; k++)
            {
                float a = k * MathF.Tau / Segments;
                // A little past the shore, where the carved banks hide the edge.
                vertices.Add(new Vector3(lake.at[0] + MathF.Cos(a) * rx * 1.15f, level, lake.at[1] + MathF.Sin(a) * rz * 1.15f));
            }
            for (int k = 0; k < Segments; k++)
            {
                // Clockwise seen from above, so the face looks up.
                tris.Add(centre);
                tris.Add(centre + 2 + k);
                tris.Add(centre + 1 + k);
            }
        }
        for (int r = 0; r < settings.rivers.Count; r++)
        {
            var river = settings.rivers[r];
            var levels = riverLevels[r];
            if (river.points.Count < 2)
                continue;
            // The ribbon runs 0.8 of a bank past the channel, to tuck under the carved bank. For
            // width 10 and depth 4 it ends 14.6 from the centre, where the bank may stand 2.4
            // above the water.
            float half = river.width * 0.5f + MathF.Max(12f, river.width) * 0.8f;
            int start = vertices.Count;
            for (int i = 0; i < river.points.Count; i++)
            {
                // The direction runs from the previous to the next point, so the ribbon turns
                // evenly at a bend; the first and last points stand in for their missing
                // neighbour.
                var prev = river.points[Math.Max(0, i - 1)];
                var next = river.points[Math.Min(river.points.Count - 1, i + 1)];
                var dir = Vector2.Normalize(new Vector2(next[0] - prev[0], next[1] - prev[1]));
                // Points to the right of the flow: a river running along +z gets its side along
                // +x.
                var side = new Vector2(dir.Y, -dir.X) * half;
                vertices.Add(new Vector3(river.points[i][0] - side.X, levels[i], river.points[i][1] - side.Y));
                vertices.Add(new Vector3(river.points[i][0] + side.X, levels[i], river.points[i][1] + side.Y));
            }
            for (int i = 0; i + 1 < river.points.Count; i++)
            {
                int a = start + i * 2;
                // Left a, right a+1 at this point; left a+2, right a+3 at the next.
                tris.Add(a);
                tris.Add(a + 2);
                tris.Add(a + 3);
                tris.Add(a);
                tris.Add(a + 3);
                tris.Add(a + 1);
            }
        }
        if (tris.Count == 0)
            return null;
        // Flat shading wants every triangle's own corners.
        var flat = new Vector3[tris.Count];
        var normals = new Vector3[tris.Count];
        var colours = new Color32[tris.Count];
        var index = new int[tris.Count];
        for (int t = 0; t < tris.Count; t += 3)
        {
            var p0 = vertices[tris[t]];
            var p1 = vertices[tris[t + 1]];
            var p2 = vertices[tris[t + 2]];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            // A triangle without area has no direction, so it takes straight up instead of a
            // division by zero.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            // Turns over a triangle that faces down, swapping corners and normal together so that
            // winding and lighting still agree.
            if (n.Y < 0f)
            {
                (p1, p2) = (p2, p1);
                n = -n;
            }
            flat[t] = p0;
            flat[t + 1] = p1;
            flat[t + 2] = p2;
            for (int k = 0; k < 3; k++)
            {
                normals[t + k] = n;
                colours[t + k] = colour;
                index[t + k] = t + k;
            }
        }
        return new LowPolyTerrain.ChunkData(flat, normals, colours, index);
    }

    /// <summary>Ground colours: snow, rock, fields and height bands.</summary>
    private sealed class GroundPalette
    {
        private readonly TerrainSettings settings;
        private readonly (float below, Color colour, Color alt)[] bands;
        private readonly Color rock, rockAlt, snow;
        private readonly (FieldPatches settings, Color[] colours)[] fields;

        public GroundPalette(TerrainSettings settings)
        {
            this.settings = settings;
            bands = new (float, Color, Color)[settings.bands.Count];
            for (int i = 0; i < bands.Length; i++)
            {
                var c = LevelColours.Parse(settings.bands[i].colour, new Color(0.35f, 0.55f, 0.25f));
                // A band without a limit reaches up without end, and one without a second colour
                // blends with itself, so it stays plain.
                bands[i] = (settings.bands[i].below ?? float.PositiveInfinity, c, settings.bands[i].alt is { } alt ? LevelColours.Parse(alt, c) : c);
            }
            rock = LevelColours.Parse(settings.rock?.colour, new Color(0.47f, 0.45f, 0.42f));
            rockAlt = settings.rock?.alt is { } ra ? LevelColours.Parse(ra, rock) : rock;
            snow = LevelColours.Parse(settings.snow?.colour, new Color(0.95f, 0.96f, 0.98f));
            fields = new (FieldPatches, Color[])[settings.fields.Count];
            for (int i = 0; i < fields.Length; i++)
                fields[i] = (settings.fields[i], settings.fields[i].colours.Select(c => LevelColours.Parse(c, new Color(0.5f, 0.6f, 0.3f))).ToArray());
        }

        /// <summary>
        /// The first match decides: snow, then rock, then fields, then bands. Snow goes by absolute
        /// height, while fields and bands go by height above the floor, so they follow a valley
        /// that climbs.
        /// </summary>
        public Color32 Colour(Vector3 centre, Vector3 normal, float floor)
        {
            float variation = Mathf.PerlinNoise(centre.X * 0.02f + 7f, centre.Z * 0.02f + 3f);
            float steep = 1f - normal.Y;
            float above = centre.Y - floor;
            // Noise shifts the snow line so that it does not follow a contour: with a line at 500,
            // a variation of 0.25 puts it at 490 and 0.75 at 510.
            if (settings.snow is { } s && centre.Y > s.above + (variation - 0.5f) * 40f && steep < s.maxSlope)
                return Color.Lerp(snow, Color.White, variation * 0.3f).ToColor32();
            if (settings.rock is { } r && steep > r.slope + (variation - 0.5f) * 0.08f)
                return Color.Lerp(rock, rockAlt, variation).ToColor32();
            foreach (var (f, colours) in fields)
            {
                // Fields need gentle ground; 0.12 is a slope of about 28 degrees.
                if (colours.Length == 0 || above > f.below || steep > 0.12f)
                    continue;
                if (centre.X < f.area[0] || centre.X > f.area[2] || centre.Z < f.area[1] || centre.Z > f.area[3])
                    continue;
                float a = f.angle * MathF.PI / 180f;
                // Turns the point into the field's own axes, so that the patches lie at the given
                // angle.
                float u = centre.X * MathF.Cos(a) - centre.Z * MathF.Sin(a);
                float w = centre.X * MathF.Sin(a) + centre.Z * MathF.Cos(a);
                // Floor, unlike a plain cast, keeps the patches on both sides of zero apart: -0.5
                // becomes -1, not 0. A size of 100 makes patches of 100 by 60.
                int fu = (int)MathF.Floor(u / MathF.Max(5f, f.size));
                int fw = (int)MathF.Floor(w / MathF.Max(5f, f.size * 0.6f));
                // Mixes the patch's two indices into a number that picks its colour. It depends on
                // nothing else, so triangles of one patch agree even across chunks.
                uint hash = (uint)(fu * 73856093) ^ (uint)(fw * 19349663);
                hash ^= hash >> 13;
                hash *= 0x5bd1e995;
                hash ^= hash >> 15;
                return Color.Lerp(colours[hash % (uint)colours.Length], Color.White, variation * 0.08f).ToColor32();
            }
            for (int i = 0; i < bands.Length; i++)
            {
                // Bands are tried in file order, so their limits should rise. The last also takes
                // everything above it: with limits 20 and 60, heights of 30 and 90 both get the
                // second.
                if (above < bands[i].below || i == bands.Length - 1)
                    return Color.Lerp(bands[i].colour, bands[i].alt, variation).ToColor32();
            }
            // Reached only when the settings have no bands.
            return Color.Lerp(new Color(0.32f, 0.56f, 0.24f), new Color(0.45f, 0.66f, 0.3f), variation).ToColor32();
        }
    }
}

/// <summary>Colours as written in level files.</summary>
public static class LevelColours
{
    /// <summary>"#rrggbb" or "#rrggbbaa"; the fallback for a missing or unreadable value.</summary>
    public static Color Parse(string? text, Color fallback)
    {
        if (string.IsNullOrEmpty(text))
            return fallback;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// Applies the same test as Parse but reports the result, so a caller can tell a bad colour
    /// from one that Parse would quietly replace. Missing or empty text is not valid here.
    /// </summary>
    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            Color.FromHex(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
