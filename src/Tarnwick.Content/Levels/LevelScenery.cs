/*
 * Turns the scenery entries of a level into coloured meshes and simple colliders standing on the
 * terrain. Add checks one entry and hands it to the method for its kind, which composes the prop
 * from unit solids through Block and Put. Those pieces only collect in one mesh builder per map
 * tile, while colliders and the hangar and windsock become scene objects at once. Finish turns the
 * collected tiles into renderers, so it has to run after the last Add or the pieces stay
 * invisible. Forests, villages, rocks and boats share Scatter, which tries random points and asks
 * CourseCells how near the flown course is.
 */
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Meshes.UnitSolids;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Levels;

/// <summary>
/// The built-in prop kinds of level files — forests, villages, castles, churches, chalets,
/// bridges, viaducts, rocks, flags and boats — merged into one vertex-coloured mesh per tile of
/// the map, with plain box and capsule colliders where the glider can hit them.
/// </summary>
internal sealed class LevelScenery
{
    /// <summary>
    /// Feeds only the message for an unknown kind. The switch in Add decides what is accepted, so a
    /// new kind has to be entered in both places.
    /// </summary>
    public static readonly string[] Kinds = { "forest", "village", "house", "chalet", "church", "castle", "bridge", "viaduct", "rocks", "flag", "boats", "hangar", "windsock" };

    /// <summary>
    /// Edge of a square map tile in metres. A piece belongs wholly to the tile its origin falls in,
    /// so a tile's mesh can reach over the tile's edge.
    /// </summary>
    private const float TileSize = 320f;
    /// <summary>Trees further than this from the course line get no collider: the glider never gets there.</summary>
    private const float SolidTreeDistance = 160f;

    private readonly LevelTerrain terrain;
    private readonly CourseCells courseCells;
    /// <summary>
    /// Pieces waiting for Finish, keyed by tile column and row. Put creates a builder on the first
    /// piece that lands in a tile.
    /// </summary>
    private readonly Dictionary<(int, int), MeshFactory.Builder> tiles = new();
    private readonly GameObject root;
    private readonly Transform solids;
    /// <summary>
    /// Runs on across all kinds of collider, so that each one gets a different number at the end of
    /// its name.
    /// </summary>
    private int solidCount;
    private static Mesh? centredBox;

    /// <summary>
    /// Built on first use and then shared by all instances. Its origin lies in its middle, whereas
    /// the pieces placed through Block stand on their origin; a beam that is tilted has to turn
    /// about its middle.
    /// </summary>
    private static Mesh CentredBox => centredBox ??= MeshFactory.Box(Vector3.One);

    public LevelScenery(LevelTerrain terrain, List<Vector3> coursePoints, GameObject root)
    {
        this.terrain = terrain;
        // The course is flattened to the map plane: X stays X and the map's Z becomes the Y of the
        // Vector2. Distances to the course therefore ignore how high the glider flies.
        courseCells = new CourseCells(coursePoints.Select(p => new Vector2(p.X, p.Z)).ToArray());
        this.root = root;
        solids = new GameObject("Solids", root.transform).transform;
    }

    /// <summary>Adds one entry of the file; false with a reason for an unknown kind.</summary>
    public bool Add(SceneryEntry s, out string problem)
    {
        problem = "";
        // The methods below use s.at! without checking it again; this test is what makes that
        // valid.
        if (s.at is not { Length: >= 2 })
        {
            problem = "needs \"at\": [x, z]";
            return false;
        }
        // Each entry has its own random source, so editing one entry leaves the others as they
        // were. Without a seed it comes from the position and the length of the kind's name: a
        // forest at [100, 200] gives 3100 + 3400 = 6500, and 6500 ^ 6 = 6498. Moving such an entry
        // therefore also reshuffles it.
        var random = new RandomSource(s.seed != 0 ? s.seed : (int)(s.at[0] * 31f + s.at[1] * 17f) ^ s.kind.Length);
        switch (s.kind)
        {
            case "forest":
                Forest(s, random);
                return true;
            case "village":
                Village(s, random);
                return true;
            case "house":
                House(Ground(s.at), s.heading, s.scale, s.style ?? "halftimbered", random, s.solid);
                return true;
            case "chalet":
                House(Ground(s.at), s.heading, s.scale, "chalet", random, s.solid);
                return true;
            case "church":
                Church(Ground(s.at), s.heading, s.scale, s.style ?? "spire", s.solid);
                return true;
            case "castle":
                Castle(Ground(s.at), s.heading, s.scale, s.style, s.solid);
                return true;
            case "bridge" or "viaduct":
                // Both crossings read s.to! without a check of their own, so an entry without a
                // second end has to be turned away here.
                if (s.to is not { Length: >= 2 })
                {
                    problem = "needs \"to\": [x, z] for the other end";
                    return false;
                }
                if (s.kind == "bridge")
                    Bridge(s);
                else
                    Viaduct(s);
                return true;
            case "rocks":
                // The spacing of 14 m is fixed and does not grow with the entry's scale; only the
                // rocks themselves do.
                Scatter(s, random, 14f, (p, r) => Rock(p, r, s.scale));
                return true;
            case "flag":
                Flag(Ground(s.at), s.heading, s.height ?? 9f, s.scale, s.style ?? "germany");
                return true;
            case "boats":
                Boats(s, random);
                return true;
            case "hangar" or "windsock":
                Standalone(s);
                return true;
        }
        problem = "unknown scenery kind '" + s.kind + "' (known: " + string.Join(", ", Kinds) + ")";
        return false;
    }

    /// <summary>One mesh per tile that holds anything.</summary>
    public void Finish()
    {
        // One white material serves all tiles, because the colours are stored in the vertices.
        var material = new Material("Scenery", Color.White) { useVertexColors = true };
        foreach (var ((i, j), builder) in tiles)
        {
            if (builder.VertexCount == 0)
                continue;
            var go = new GameObject("Scenery_" + i + "_" + j, root.transform);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = builder.Build("Scenery_" + i + "_" + j);
            renderer.material = material;
        }
        // Dropping the builders keeps a second call from creating the same tiles again.
        tiles.Clear();
    }

    // ---- placing ----

    private Vector3 Ground(float[] at) => new(at[0], terrain.Sample(at[0], at[1]), at[1]);

    private void Put(Mesh mesh, Matrix4x4 place, Color32 colour)
    {
        // The tile follows from the translation of the matrix alone. Floor is needed for negative
        // coordinates: x = -10 belongs to tile -1, while a plain cast would put it in tile 0 and
        // make that tile twice as wide.
        var p = place.Translation;
        var key = ((int)MathF.Floor(p.X / TileSize), (int)MathF.Floor(p.Z / TileSize));
        if (!tiles.TryGetValue(key, out var builder))
            tiles[key] = builder = new MeshFactory.Builder();
        builder.Append(mesh, place, colour);
    }

    /// <summary>A piece in a prop's own frame: local position, size and turn, under the prop's placement.</summary>
    private void Block(Mesh mesh, Matrix4x4 prop, Vector3 local, Vector3 size, Color32 colour, float yaw = 0f) =>
        Put(mesh, Piece(local, size, yaw) * prop, colour);

    /// <summary>
    /// Takes the centre of the box, unlike Block, whose local y is the foot of the piece. A box
    /// from the ground up to 10 m thus needs a centre at y = 5.
    /// </summary>
    private void SolidBox(Matrix4x4 prop, Vector3 localCentre, Vector3 size, string name)
    {
        var go = new GameObject(name + solidCount++, solids);
        // The collider wants position, rotation and size separately, so the matrix is taken apart.
        // Only scale.X is used for all three sides, which holds as long as the prop is scaled
        // evenly, as Place does with its single scale.
        Matrix4x4.Decompose(prop, out var scale, out var rotation, out var translation);
        go.transform.position = Vector3.Transform(localCentre, prop);
        go.transform.rotation = rotation;
        go.AddComponent<BoxCollider>().size = size * scale.X;
    }

    /// <summary>
    /// Takes the foot of the capsule and raises the centre by half the height.
    /// </summary>
    private void SolidCapsule(Vector3 bottom, float radius, float height, string name)
    {
        var go = new GameObject(name + solidCount++, solids);
        go.transform.position = bottom + new Vector3(0, height * 0.5f, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        // The two round ends alone are 2 × radius high, so a capsule cannot be lower than that.
        capsule.height = MathF.Max(height, radius * 2f);
    }

    /// <summary>Whether the course line passes closer than <paramref name="distance"/> to a point.</summary>
    private bool NearCourse(float x, float z, float distance) => courseCells.Distance(new Vector2(x, z), distance) < distance;

    /// <summary>
    /// The links of the course line sorted into square cells, so that asking whether the course
    /// passes near a point looks at the links close by instead of all of them. The answer is the
    /// one the full scan gives: every link that close lies in a cell the query visits.
    /// </summary>
    private sealed class CourseCells
    {
        /// <summary>
        /// Edge of a cell in metres. A query for 160 m covers a square of 322 m and so touches 3 or
        /// 4 cells along each axis.
        /// </summary>
        private const float Size = 128f;
        /// <summary>A link spanning more cells than this is looked at by every query instead.</summary>
        private const int MaxCellsPerLink = 64;

        private readonly Vector2[] course;
        /// <summary>
        /// Maps a cell to the links whose bounding rectangle touches it. The number i stands for
        /// the link from course[i] to course[i + 1].
        /// </summary>
        private readonly Dictionary<(int, int), List<int>> cells = new();
        private readonly List<int> everywhere = new();

        public CourseCells(Vector2[] course)
        {
            this.course = course;
            for (int i = 0; i + 1 < course.Length; i++)
            {
                var (lo, hi) = (Cell(Vector2.Min(course[i], course[i + 1])), Cell(Vector2.Max(course[i], course[i + 1])));
                // Counts the cells of the link's bounding rectangle, not those it really crosses.
                // A diagonal from (0, 0) to (1100, 1100) covers 9 × 9 = 81 cells and goes to the
                // common list, while a link of the same extent along one axis covers only 9 and is
                // sorted in.
                if ((long)(hi.x - lo.x + 1) * (hi.z - lo.z + 1) > MaxCellsPerLink)
                {
                    everywhere.Add(i);
                    continue;
                }
                for (int cx = lo.x; cx <= hi.x; cx++)
                {
                    for (int cz = lo.z; cz <= hi.z; cz++)
                    {
                        if (!cells.TryGetValue((cx, cz), out var links))
                            cells[(cx, cz)] = links = new List<int>();
                        links.Add(i);
                    }
                }
            }
        }

        /// <summary>
        /// Floor keeps the cells equally wide on both sides of zero. The constructor and Distance
        /// must share this rule, or queries would look in the wrong cells.
        /// </summary>
        private static (int x, int z) Cell(Vector2 p) => ((int)MathF.Floor(p.X / Size), (int)MathF.Floor(p.Y / Size));

        /// <summary>The distance from a point to the course line when it is below <paramref name="within"/>; otherwise no less than that.</summary>
        public float Distance(Vector2 p, float within)
        {
            // Fewer than two points make no link. The huge distance lets NearCourse answer false,
            // so clearance then rejects nothing and forest trees get no colliders.
            if (course.Length < 2)
                return float.MaxValue;
            // Holds the squared distance until the return, which spares a root for each link. If
            // no link is found, the root of float.MaxValue is still far above any distance asked
            // for.
            float best = float.MaxValue;
            foreach (int i in everywhere)
                Closest(p, i, ref best);
            // A metre more than asked covers rounding at a cell's edge.
            var reach = new Vector2(within + 1f);
            var (lo, hi) = (Cell(p - reach), Cell(p + reach));
            // When the query square has more cells than there are filled ones, going through the
            // links directly is less work than looking up mostly empty cells. Links from the
            // common list are then measured twice, which does not change a minimum.
            if ((long)(hi.x - lo.x + 1) * (hi.z - lo.z + 1) > cells.Count)
            {
                for (int i = 0; i + 1 < course.Length; i++)
                    Closest(p, i, ref best);
                return MathF.Sqrt(best);
            }
            for (int cx = lo.x; cx <= hi.x; cx++)
            {
                for (int cz = lo.z; cz <= hi.z; cz++)
                {
                    if (!cells.TryGetValue((cx, cz), out var links))
                        continue;
                    // A link that spans several cells turns up more than once here; only the
                    // smallest distance counts, so repeats do no harm.
                    foreach (int i in links)
                        Closest(p, i, ref best);
                }
            }
            return MathF.Sqrt(best);
        }

        private void Closest(Vector2 p, int i, ref float best)
        {
            var a = course[i];
            var ab = course[i + 1] - a;
            float len = ab.LengthSquared();
            // The share of the link at which the point's foot lies, held to the link's ends. For a
            // link from (0, 0) to (10, 0) and the point (13, 4), 1.3 becomes 1, the nearest point
            // is (10, 0) and the squared distance 9 + 16 = 25. A link of almost no length counts
            // as its first point, which avoids dividing by zero.
            float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
                best = d;
        }
    }

    /// <summary>Random points of a round or rectangular area, on dry ground not too steep, away from the course.</summary>
    private void Scatter(SceneryEntry s, RandomSource random, float spacing, Action<Vector3, RandomSource> place, float maxSteep = 0.6f, bool onWater = false)
    {
        var placed = new List<Vector2>();
        // Limits the tries, so that an area too small or too wet for the requested count ends with
        // fewer props instead of looping on. A count of 10 allows 80 tries; a count of 0 never
        // enters the loop.
        int attempts = s.count * 6 + 20;
        float yaw = s.heading * MathF.PI / 180f;
        for (int a = 0; a < attempts && placed.Count < s.count; a++)
        {
            Vector2 offset;
            if (s.area is { Length: >= 2 } area)
                offset = new Vector2(random.Range(-0.5f, 0.5f) * area[0], random.Range(-0.5f, 0.5f) * area[1]);
            else
            {
                // The root spreads the points evenly over the disc: a value of 0.25 gives half the
                // radius, and the inner half of the radius holds a quarter of the area. Without it
                // the points would crowd at the centre.
                float r = s.radius * MathF.Sqrt(random.value), angle = random.Range(0f, MathF.Tau);
                offset = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            }
            // Turns the offset by the heading, where the Y of the offset is the area's own
            // forward. At a heading of 90 degrees an offset of (0, 10) lands 10 m along +x.
            var p = new Vector2(s.at![0] + offset.X * MathF.Cos(yaw) + offset.Y * MathF.Sin(yaw), s.at[1] - offset.X * MathF.Sin(yaw) + offset.Y * MathF.Cos(yaw));
            // Contains comes first, so the water and plateau questions are only asked for points
            // on the map. The comparison with onWater keeps land props dry and boats afloat.
            if (!terrain.Contains(p.X, p.Y) || terrain.IsWater(p.X, p.Y) != onWater || terrain.IsPlateau(p.X, p.Y))
                continue;
            if (!onWater && terrain.Steepness(p.X, p.Y) > maxSteep)
                continue;
            float ground = terrain.Sample(p.X, p.Y);
            // For scattered kinds an absolute height is an upper limit for the ground, like a tree
            // line, and not the height of the prop.
            if (s.height is { } line && s.absolute && !onWater && ground > line)
                continue;
            if (s.clearance > 0f && NearCourse(p.X, p.Y, s.clearance))
                continue;
            bool crowded = false;
            foreach (var q in placed)
            {
                // Spacing is measured between centres on the map plane, and only against points
                // already accepted for this entry.
                if (Vector2.DistanceSquared(p, q) < spacing * spacing)
                {
                    crowded = true;
                    break;
                }
            }
            if (crowded)
                continue;
            // The point is taken before the callback runs, so it uses up one of the count even if
            // the callback places nothing there.
            placed.Add(p);
            // The callback draws from the same random source as the positions. Adding or removing
            // a draw inside it moves all points that follow.
            place(new Vector3(p.X, ground, p.Y), random);
        }
    }

    // ---- trees ----

    private void Forest(SceneryEntry s, RandomSource random)
    {
        string style = s.style ?? "dark";
        Scatter(s, random, 7f * s.scale, (p, r) =>
        {
            // Only the mixed style draws a number here, with about 40 percent broadleaf trees.
            // Because of that extra draw, switching to or from mixed also changes where the trees
            // stand.
            bool broad = style == "broadleaf" || (style == "mixed" && r.value < 0.4f);
            // At scale 1 the height runs from 12.75 to 21.25 m.
            float h = 17f * s.scale * r.Range(0.75f, 1.25f);
            if (broad)
                Broadleaf(p, h, r);
            else
                Conifer(p, h, r, style == "pine" ? Pine : Spruce);
            // The capsule is as tall as the tree and stands for the crown, not the trunk: a 17 m
            // broadleaf gets a radius of 5.1 m, a conifer one of 3.74 m.
            if (s.solid && NearCourse(p.X, p.Z, SolidTreeDistance))
                SolidCapsule(p, h * (broad ? 0.3f : 0.22f), h, "Tree");
        });
    }

    private void Conifer(Vector3 p, float h, RandomSource r, Color32[] palette)
    {
        // Range with whole numbers leaves out its upper end, which is what makes the palette's
        // length usable as the limit.
        var colour = palette[r.Range(0, palette.Length)];
        float yaw = r.Range(0f, 360f);
        // The trunk starts half a metre below the ground, so no gap shows on a slope. The three
        // cones above overlap, covering 0.12 to 0.60, 0.36 to 0.78 and 0.58 to 1.00 of the height,
        // so the tip is exactly at h, as the collider expects.
        Put(Trunk, Piece(p + new Vector3(0, -0.5f, 0), new Vector3(h * 0.05f, h * 0.3f, h * 0.05f), yaw), Bark);
        Put(Cone5, Piece(p + new Vector3(0, h * 0.12f, 0), new Vector3(h * 0.42f, h * 0.48f, h * 0.42f), yaw), colour);
        Put(Cone5, Piece(p + new Vector3(0, h * 0.36f, 0), new Vector3(h * 0.32f, h * 0.42f, h * 0.32f), yaw + 36f), Shade(colour, 1.07f));
        Put(Cone5, Piece(p + new Vector3(0, h * 0.58f, 0), new Vector3(h * 0.2f, h * 0.42f, h * 0.2f), yaw + 12f), Shade(colour, 1.14f));
    }

    private void Broadleaf(Vector3 p, float h, RandomSource r)
    {
        var colour = Leaves[r.Range(0, Leaves.Length)];
        float yaw = r.Range(0f, 360f);
        Put(Trunk, Piece(p + new Vector3(0, -0.5f, 0), new Vector3(h * 0.07f, h * 0.5f, h * 0.07f), yaw), Bark);
        float w = h * 0.55f;
        Put(Crown, Piece(p + new Vector3(0, h * 0.35f, 0), new Vector3(w, w * 0.9f, w), yaw), colour);
        // The second crown is shifted along the map's axes; the random yaw turns the crown itself
        // but not this shift.
        Put(Crown, Piece(p + new Vector3(w * 0.2f, h * 0.55f, -w * 0.1f), new Vector3(w * 0.7f, w * 0.65f, w * 0.7f), yaw), Shade(colour, 1.1f));
    }

    // ---- houses ----

    private void Village(SceneryEntry s, RandomSource random)
    {
        string style = s.style ?? "halftimbered";
        // The church is set straight on the centre without the tests Scatter makes, so the plateau
        // is checked here. It comes on top of the count of houses.
        bool church = s.count >= 6 && !terrain.IsPlateau(s.at![0], s.at[1]);
        if (church)
            Church(Ground(s.at!), s.heading, s.scale, style == "chalet" ? "spire" : "onion", s.solid);
        float spacing = 17f * s.scale;
        var centre = new Vector2(s.at![0], s.at[1]);
        Scatter(s, random, spacing, (p, r) =>
        {
            // Keeps houses off the church. The skipped point still counts in Scatter, so a village
            // with a church can end up with fewer houses than its count.
            if (church && Vector2.Distance(new Vector2(p.X, p.Z), centre) < 22f * s.scale)
                return;
            // Houses turn their gables to the village centre, like a street around a square.
            float yaw = MathF.Atan2(centre.X - p.X, centre.Y - p.Z) * 180f / MathF.PI + r.Range(-12f, 12f);
            House(p, yaw, s.scale, style, r, s.solid);
        }, maxSteep: 0.22f);
    }

    private void House(Vector3 p, float yaw, float scale, string style, RandomSource r, bool solid)
    {
        if (style == "chalet")
            Chalet(p, yaw, scale, r, solid);
        else
            Timbered(p, yaw, scale, r, solid);
    }

    private void Timbered(Vector3 p, float yaw, float scale, RandomSource r, bool solid)
    {
        float w = r.Range(8f, 10.5f), d = r.Range(10f, 13f);
        // Gives 2 or 3 floors, as the upper limit is left out; the walls are then 6 or 9 m high.
        int floors = r.Range(2, 4);
        float storey = 3f, h = floors * storey;
        var prop = Place(p, yaw, scale);
        var plaster = Plaster[r.Range(0, Plaster.Length)];
        // The walls reach 3 m below the placement point to meet the ground on a slope. The same 3
        // m are added to the height so that the top stays at h.
        Block(Box, prop, new Vector3(0, -3f, 0), new Vector3(w, h + 3f, d), plaster);
        Block(Gable, prop, new Vector3(0, h, 0), new Vector3(w + 1.2f, w * 0.8f, d + 1.2f), Tiles[r.Range(0, Tiles.Length)]);
        Block(Box, prop, new Vector3(w * 0.22f, h + w * 0.35f, d * 0.2f), new Vector3(0.9f, w * 0.5f, 0.9f), Hex("#7b6f66"));
        // ox and oz lie 4 cm outside the walls. A beam 0.32 thick centred there sits 0.12 m inside
        // the wall and stands 0.20 m out, so its face never shares a plane with the plaster and
        // cannot flicker.
        float t = 0.32f, ox = w * 0.5f + 0.04f, oz = d * 0.5f + 0.04f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            Block(Box, prop, new Vector3(sx * (ox - t * 0.5f), 0, sz * (oz - t * 0.5f)), new Vector3(t, h, t), HalfTimber);
        for (int f = 0; f <= floors; f++)
        {
            // One more ring than there are floors, the last lowered to end flush with the eaves.
            // Two floors give beams at 0, 3 and 5.68, the top one ending at 6.
            float y = MathF.Min(f * storey, h - t);
            Block(Box, prop, new Vector3(-ox, y, 0), new Vector3(t, t, d), HalfTimber);
            Block(Box, prop, new Vector3(ox, y, 0), new Vector3(t, t, d), HalfTimber);
            Block(Box, prop, new Vector3(0, y, -oz), new Vector3(w, t, t), HalfTimber);
            Block(Box, prop, new Vector3(0, y, oz), new Vector3(w, t, t), HalfTimber);
        }
        for (int f = 0; f < floors; f++)
        {
            float y = f * storey;
            foreach (float sx in new[] { -1f, 1f })
            {
                for (int k = 1; k < 4; k++)
                {
                    // Three posts divide the side into four bays; with d = 12 they stand at -3, 0
                    // and 3. The window belongs to the bay after each post, here at -1.5, 1.5 and
                    // 4.5, so the first bay has none, and the ground floor leaves out the middle
                    // one.
                    float z = -d * 0.5f + d * k / 4f;
                    Block(Box, prop, new Vector3(sx * ox, y, z), new Vector3(t, storey, t), HalfTimber);
                    if (f > 0 || k != 2)
                        Block(Box, prop, new Vector3(sx * (ox + 0.02f), y + 1f, z + d / 8f), new Vector3(t, 1.2f, 1.1f), Window);
                }
                // A brace in the first and last bay of each side: the figure that makes the frame read.
                Put(CentredBox, Matrix4x4.CreateScale(t, storey * 1.3f, t) * Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(38f * sx, 0, 0))
                    * Matrix4x4.CreateTranslation(sx * ox, y + storey * 0.5f, -d * 0.5f + d / 8f) * prop, HalfTimber);
            }
            foreach (float sz in new[] { -1f, 1f })
            {
                Block(Box, prop, new Vector3(-w * 0.2f, y, sz * oz), new Vector3(t, storey, t), HalfTimber);
                Block(Box, prop, new Vector3(w * 0.2f, y, sz * oz), new Vector3(t, storey, t), HalfTimber);
                Block(Box, prop, new Vector3(0, y + 1f, sz * (oz + 0.02f)), new Vector3(1.1f, 1.2f, t), Window);
            }
        }
        // The box ends half a house width above the eaves, below the ridge at 0.8 of the width.
        // With w = 8 and h = 6 it is 10 m high while the ridge is at 12.4 m.
        if (solid)
            SolidBox(prop, new Vector3(0, (h + w * 0.5f) * 0.5f, 0), new Vector3(w, h + w * 0.5f, d), "House");
    }

    private void Chalet(Vector3 p, float yaw, float scale, RandomSource r, bool solid)
    {
        float w = r.Range(10f, 13f), d = r.Range(9f, 11f), h = 7f, stone = 2.6f;
        var prop = Place(p, yaw, scale);
        var wood = ChaletWood[r.Range(0, ChaletWood.Length)];
        Block(Box, prop, new Vector3(0, -3f, 0), new Vector3(w, stone + 3f, d), StoneBase);
        // Starts on top of the stone floor and is 5 cm narrower on each side, so the wood sits
        // slightly back from the base.
        Block(Box, prop, new Vector3(0, stone, 0), new Vector3(w - 0.1f, h - stone, d - 0.1f), wood);
        // Wide, low roof with deep eaves; the gable faces forward over the balcony.
        Block(Gable, prop, new Vector3(0, h, 0), new Vector3(d + 3.2f, w * 0.32f, w + 3f), Shingles[r.Range(0, Shingles.Length)], 90f);
        Block(Box, prop, new Vector3(0, stone + 1.1f, d * 0.5f + 0.7f), new Vector3(w + 0.6f, 0.25f, 1.4f), Shade(wood, 1.2f));
        Block(Box, prop, new Vector3(0, stone + 1.35f, d * 0.5f + 1.35f), new Vector3(w + 0.6f, 0.9f, 0.15f), Shade(wood, 1.3f));
        for (int k = -1; k <= 1; k++)
        {
            // Frame and glass are both 0.1 thick. The frame reaches 0.08 m out of the wall and the
            // glass 0.11 m, so the glass shows in front of the frame.
            Block(Box, prop, new Vector3(k * w * 0.3f, stone + 2.6f, d * 0.5f + 0.03f), new Vector3(1.3f, 1.4f, 0.1f), Hex("#f3efe6"));
            Block(Box, prop, new Vector3(k * w * 0.3f, stone + 2.75f, d * 0.5f + 0.06f), new Vector3(0.9f, 1.1f, 0.1f), Window);
            Block(Box, prop, new Vector3(k * w * 0.3f, stone + 2.2f, d * 0.5f + 0.25f), new Vector3(1.4f, 0.4f, 0.4f), Flowers);
            Block(Box, prop, new Vector3(k * w * 0.3f, 0.9f, d * 0.5f + 0.03f), new Vector3(1f, 1f, 0.1f), Window);
        }
        if (solid)
            SolidBox(prop, new Vector3(0, h * 0.6f, 0), new Vector3(w, h * 1.2f, d), "Chalet");
    }

    private void Church(Vector3 p, float yaw, float scale, string style, bool solid)
    {
        var prop = Place(p, yaw, scale);
        var white = Hex("#f1eee6");
        Block(Box, prop, new Vector3(0, -3f, 0), new Vector3(11f, 13f, 22f), white);
        Block(Gable, prop, new Vector3(0, 10f, 0), new Vector3(12f, 7f, 23f), Hex("#8a3a29"));
        // The tower covers z from 10 to 16 and so runs 1 m into the nave, which ends at 11. Its
        // top at 28 is where both kinds of roof begin.
        Block(Box, prop, new Vector3(0, -3f, 13f), new Vector3(6f, 31f, 6f), white);
        for (int k = -1; k <= 1; k += 2)
            Block(Box, prop, new Vector3(k * 5.52f, 3f, 0), new Vector3(0.1f, 4f, 1.6f), Window);
        Block(Box, prop, new Vector3(0, 22f, 16.02f), new Vector3(1.6f, 2.2f, 0.1f), Window);
        // Any style other than "onion" gets the pointed spire.
        if (style == "onion")
        {
            var copper = Hex("#4e8a73");
            Block(Prism8, prop, new Vector3(0, 28f, 13f), new Vector3(5.6f, 2f, 5.6f), copper);
            Block(Ball, prop, new Vector3(0, 29.5f, 13f), new Vector3(5.4f, 5.6f, 5.4f), copper);
            Block(Cone8, prop, new Vector3(0, 34.5f, 13f), new Vector3(1.6f, 5f, 1.6f), copper);
        }
        else
        {
            Block(Pyramid, prop, new Vector3(0, 28f, 13f), new Vector3(6.4f, 14f, 6.4f), Hex("#3e4650"));
        }
        if (solid)
        {
            SolidBox(prop, new Vector3(0, 7f, 0), new Vector3(11f, 14f, 22f), "Church");
            SolidBox(prop, new Vector3(0, 18f, 13f), new Vector3(6f, 36f, 6f), "Steeple");
        }
    }

    // ---- castle ----

    private void Castle(Vector3 p, float yaw, float scale, string? style, bool solid)
    {
        var prop = Place(p, yaw, scale);
        var stone = Hex("#9b968b");
        var dark = Hex("#86817a");
        var roof = style == "red" ? Hex("#8f3b2a") : Hex("#3f4a5c");
        // hw and hd are half the width and depth, measured to the middle of the walls. The whole
        // castle stands at one ground height, so sink carries walls and towers 12 m down to cover
        // falling ground.
        float hw = 22f, hd = 16f, wall = 10f, thick = 2.4f, sink = 12f;
        Block(Box, prop, new Vector3(0, -sink, -hd), new Vector3(hw * 2f, wall + sink, thick), stone);
        Block(Box, prop, new Vector3(0, -sink, hd), new Vector3(hw * 2f, wall + sink, thick), stone);
        Block(Box, prop, new Vector3(-hw, -sink, 0), new Vector3(thick, wall + sink, hd * 2f), stone);
        Block(Box, prop, new Vector3(hw, -sink, 0), new Vector3(thick, wall + sink, hd * 2f), stone);
        // Battlements 1.4 m wide every 3 m, from -20.5 to 18.5, which makes 14 on each long wall.
        for (float x = -hw + 1.5f; x < hw - 1f; x += 3f)
        {
            Block(Box, prop, new Vector3(x, wall, -hd), new Vector3(1.4f, 1.3f, thick), dark);
            Block(Box, prop, new Vector3(x, wall, hd), new Vector3(1.4f, 1.3f, thick), dark);
        }
        for (float z = -hd + 1.5f; z < hd - 1f; z += 3f)
        {
            Block(Box, prop, new Vector3(-hw, wall, z), new Vector3(thick, 1.3f, 1.4f), dark);
            Block(Box, prop, new Vector3(hw, wall, z), new Vector3(thick, 1.3f, 1.4f), dark);
        }
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var at = new Vector3(sx * hw, 0, sz * hd);
            Block(Prism8, prop, at - new Vector3(0, sink, 0), new Vector3(9f, 16f + sink, 9f), stone);
            Block(Cone8, prop, at + new Vector3(0, 16f, 0), new Vector3(11f, 9f, 11f), roof);
        }
        // The keep: a tall round tower that reads from afar, then the hall and the gate.
        var keep = new Vector3(-8f, 0, 5f);
        Block(Prism8, prop, keep - new Vector3(0, sink, 0), new Vector3(12f, 36f + sink, 12f), stone);
        Block(Cone8, prop, keep + new Vector3(0, 36f, 0), new Vector3(14f, 12f, 14f), roof);
        Block(Box, prop, new Vector3(9f, 0, -5f), new Vector3(18f, 12f, 13f), Hex("#d9d1bf"));
        Block(Gable, prop, new Vector3(9f, 12f, -5f), new Vector3(19f, 8f, 14f), Hex("#8f3b2a"), 90f);
        for (int k = 0; k < 4; k++)
            Block(Box, prop, new Vector3(3f + k * 4f, 6f, -11.55f), new Vector3(1.3f, 2.4f, 0.1f), Window);
        Block(Box, prop, new Vector3(0, 0, -hd - 2f), new Vector3(9f, 14f, 6f), stone);
        Block(Box, prop, new Vector3(0, 0, -hd - 5.05f), new Vector3(4f, 6f, 0.1f), Hex("#3a2a1e"));
        // Flag expects a point on the map and makes its own placement, so the tip of the keep's
        // roof at 36 + 12 = 48 m is transformed first. A Swiss style changes only this flag, "red"
        // only the roofs of the towers and keep.
        Flag(Vector3.Transform(keep + new Vector3(0, 48f, 0), prop), yaw + 90f, 6f, scale, style == "switzerland" ? "switzerland" : "germany");
        if (solid)
        {
            // One box for the entire castle, widened by 9 m to take in the corner towers. It fills
            // the courtyard too, and spans from -3 to 13 m in height; the keep above it has a box
            // of its own.
            SolidBox(prop, new Vector3(0, wall * 0.5f, 0), new Vector3(hw * 2f + 9f, wall + 6f, hd * 2f + 9f), "Castle");
            SolidBox(prop, keep + new Vector3(0, 24f, 0), new Vector3(12f, 48f, 12f), "Keep");
        }
    }

    private void Flag(Vector3 foot, float yaw, float height, float scale, string style)
    {
        var prop = Place(foot, yaw, scale);
        Block(Prism4, prop, Vector3.Zero, new Vector3(0.3f, height, 0.3f), Hex("#d8d8d8"));
        float fw = 4.2f, fh = 2.6f, top = height - 0.2f;
        if (style == "switzerland")
        {
            Block(Box, prop, new Vector3(0, top - fh, fw * 0.5f + 0.1f), new Vector3(0.12f, fh, fh), Hex("#d52b1e"));
            float arm = fh * 0.6f, bar = fh * 0.2f, cz = fh * 0.5f + 0.1f;
            Block(Box, prop, new Vector3(0.05f, top - fh * 0.5f - bar * 0.5f, cz), new Vector3(0.14f, bar, arm), Hex("#ffffff"));
            Block(Box, prop, new Vector3(0.05f, top - fh * 0.5f - arm * 0.5f, cz), new Vector3(0.14f, arm, bar), Hex("#ffffff"));
        }
        else
        {
            // Listed from top to bottom, since the loop lowers each stripe by another third. On a
            // 9 m pole the cloth hangs from 8.8 m and the stripes' lower edges are at 7.93, 7.07
            // and 6.2 m.
            var stripes = new[] { Hex("#1b1b1b"), Hex("#dd0000"), Hex("#ffce00") };
            for (int k = 0; k < 3; k++)
                Block(Box, prop, new Vector3(0, top - fh / 3f * (k + 1), fw * 0.5f + 0.1f), new Vector3(0.12f, fh / 3f, fw), stripes[k]);
        }
    }

    // ---- crossings ----

    private void Bridge(SceneryEntry s)
    {
        var a = new Vector2(s.at![0], s.at[1]);
        var b = new Vector2(s.to![0], s.to[1]);
        float length = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
        float ends = MathF.Max(terrain.Sample(a.X, a.Y), terrain.Sample(b.X, b.Y));
        // Without absolute, the height is counted from the higher of the two ends. Ends at 40 and
        // 44 m give a deck at 45.5 by default and 47 with a height of 3; with absolute, a height
        // of 60 means 60.
        float deck = s.absolute && s.height is { } abs ? abs : ends + (s.height ?? 1.5f);
        var mid = (a + b) * 0.5f;
        // The frame has its origin on the deck midway, z along the crossing and scale 1, because
        // length and heights are already in metres. The entry's scale only widens the bridge.
        var prop = Place(new Vector3(mid.X, deck, mid.Y), yaw, 1f);
        var stone = style(s.style);
        // About one arch per 24 m: 100 m gives 4 arches of 25 m. At least one is kept, so the
        // division for span never meets zero on a short bridge.
        int arches = Math.Max(1, (int)MathF.Round(length / 24f));
        float span = length / arches, width = 7f * s.scale, pier = 3.2f;
        float low = float.MaxValue;
        for (int k = 0; k <= 8; k++)
        {
            var q = Vector2.Lerp(a, b, k / 8f);
            low = MathF.Min(low, terrain.Sample(q.X, q.Y));
        }
        // All piers reach 4 m below the lowest of nine ground samples along the line. A deck at
        // 45.5 over ground at 30 gives 19.5 m.
        float drop = deck - low + 4f;
        Block(Box, prop, new Vector3(0, -1.8f, 0), new Vector3(width, 1.8f, length + 6f), stone);
        Block(Box, prop, new Vector3(-width * 0.5f + 0.3f, 0, 0), new Vector3(0.6f, 1.1f, length + 6f), Shade(stone, 0.9f));
        Block(Box, prop, new Vector3(width * 0.5f - 0.3f, 0, 0), new Vector3(0.6f, 1.1f, length + 6f), Shade(stone, 0.9f));
        Arches(prop, length, arches, span, pier, width, drop, stone);
        // Covers the deck and parapets only, from -1.9 to 1.1 m. The arches below get no collider,
        // so the way under the bridge stays open.
        if (s.solid)
            SolidBox(prop, new Vector3(0, -0.4f, 0), new Vector3(width, 3f, length + 6f), "Bridge");
        Color32 style(string? name) => name == "grey" ? Hex("#a59f95") : Hex("#a8664c");
    }

    /// <summary>Piers and round arches under a deck that runs along local z at y = 0.</summary>
    private void Arches(Matrix4x4 prop, float length, int arches, float span, float pier, float width, float drop, Color32 stone)
    {
        // The opening is what the pier leaves of the span: 25 m less 3.2 m gives a radius of 10.9
        // m. The lower limit of 1 m keeps the arch from vanishing or turning inside out on short
        // spans.
        float r = MathF.Max(1f, (span - pier) * 0.5f);
        // There is one pier more than there are arches, since both ends get one.
        for (int k = 0; k <= arches; k++)
        {
            float z = -length * 0.5f + k * span;
            Block(Box, prop, new Vector3(0, -drop, z), new Vector3(width * 1.1f, drop - 1.8f, pier), Shade(stone, 0.95f));
        }
        for (int k = 0; k < arches; k++)
        {
            float zc = -length * 0.5f + (k + 0.5f) * span;
            // The height at which the arch begins, set so that its crown lies 0.8 m under the
            // slab's underside at -1.8. With r = 10.9 that is -13.5.
            float spring = -1.8f - r - 0.8f;
            const int Pieces = 7;
            for (int i = 0; i < Pieces; i++)
            {
                // Each piece covers a seventh of the half circle and is filled from the slab down
                // to the lower of its two ends. The round arch therefore comes out in steps.
                float a0 = MathF.PI * i / Pieces, a1 = MathF.PI * (i + 1) / Pieces;
                float za = zc - MathF.Cos(a0) * r, zb = zc - MathF.Cos(a1) * r;
                float ya = spring + MathF.Sin(a0) * r, yb = spring + MathF.Sin(a1) * r;
                float zMid = (za + zb) * 0.5f, yLow = MathF.Min(ya, yb);
                // The spandrel over this piece of the arch, down to the arch line.
                Block(Box, prop, new Vector3(0, yLow, zMid), new Vector3(width, -1.8f - yLow, MathF.Abs(zb - za) + 0.05f), stone);
            }
        }
    }

    private void Viaduct(SceneryEntry s)
    {
        var a = new Vector2(s.at![0], s.at[1]);
        var b = new Vector2(s.to![0], s.to[1]);
        float length = Vector2.Distance(a, b);
        float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
        float low = float.MaxValue, ends = MathF.Max(terrain.Sample(a.X, a.Y), terrain.Sample(b.X, b.Y));
        for (int k = 0; k <= 16; k++)
        {
            var q = Vector2.Lerp(a, b, k / 16f);
            low = MathF.Min(low, terrain.Sample(q.X, q.Y));
        }
        // Here a relative height counts from the lowest ground under the line, not from the ends
        // as on a bridge. With ground at 30 and the higher end at 44 m, a height of 25 gives 55,
        // and none gives 46.
        float deck = s.absolute && s.height is { } abs ? abs : s.height is { } above ? low + above : ends + 2f;
        var mid = (a + b) * 0.5f;
        var prop = Place(new Vector3(mid.X, deck, mid.Y), yaw, 1f);
        var stone = Hex("#b3a895");
        int arches = Math.Max(1, (int)MathF.Round(length / 26f));
        float span = length / arches, width = 6.5f * s.scale;
        Block(Box, prop, new Vector3(0, -2f, 0), new Vector3(width, 2f, length), stone);
        Block(Box, prop, new Vector3(-width * 0.5f + 0.2f, 0, 0), new Vector3(0.4f, 0.9f, length), Shade(stone, 0.85f));
        Block(Box, prop, new Vector3(width * 0.5f - 0.2f, 0, 0), new Vector3(0.4f, 0.9f, length), Shade(stone, 0.85f));
        Arches(prop, length, arches, span, 5.5f, width, deck - low + 6f, stone);
        if (s.solid)
        {
            SolidBox(prop, new Vector3(0, -1f, 0), new Vector3(width, 4f, length), "Viaduct");
            // The positions must match the piers that Arches draws. Separate boxes leave the
            // openings between them free to fly through, down to the lowest sampled ground.
            for (int k = 0; k <= arches; k++)
                SolidBox(prop, new Vector3(0, -(deck - low) * 0.5f, -length * 0.5f + k * span), new Vector3(width, deck - low, 5.5f), "Pier");
        }
        // A red train on its way across.
        float train = -length * 0.15f;
        for (int c = 0; c < 5; c++)
        {
            float z = train + c * 15f;
            Block(Box, prop, new Vector3(0, 0.6f, z), new Vector3(3f, 3.4f, 14f), Hex("#c8161d"));
            Block(Box, prop, new Vector3(0, 2.2f, z), new Vector3(3.06f, 0.9f, 12.5f), Hex("#2b3440"));
            Block(Box, prop, new Vector3(0, 4f, z), new Vector3(2.8f, 0.35f, 13.6f), Hex("#8d9196"));
        }
    }

    // ---- small things ----

    /// <summary>The airfield props, kept as objects of their own.</summary>
    private void Standalone(SceneryEntry s)
    {
        // These come as finished objects, so they bypass the tiles and are visible without Finish.
        var go = s.kind == "hangar" ? Scenes.Props.Hangar(new Color(0.86f, 0.84f, 0.8f), new Color(0.45f, 0.5f, 0.56f)) : Scenes.Props.Windsock();
        go.transform.SetParent(root.transform, false);
        go.transform.SetPositionAndRotation(Ground(s.at!), QuaternionMath.Euler(0f, s.heading, 0f));
        go.transform.localScale = new Vector3(s.scale);
        // SolidBox reads a placement matrix, so the pose given to the object is built a second
        // time here. Both must change together, or the collider drifts away from the hangar.
        if (s.kind == "hangar" && s.solid)
            SolidBox(Place(Ground(s.at!), s.heading, s.scale), new Vector3(0, 5f, 0), new Vector3(16f, 10.5f, 20f), "Hangar");
    }

    private void Rock(Vector3 p, RandomSource r, float scale)
    {
        float size = r.Range(3f, 8f) * scale;
        var grey = Color.Lerp(new Color(0.5f, 0.49f, 0.47f), new Color(0.64f, 0.62f, 0.58f), r.value).ToColor32();
        // Sunk by 0.3 of its size at a height of 0.8, so half a size shows above the ground and
        // the rock does not seem to hover on a slope.
        Put(Ball, Piece(p - new Vector3(0, size * 0.3f, 0), new Vector3(size * 1.3f, size * 0.8f, size), r.Range(0f, 360f)), grey);
    }

    private void Boats(SceneryEntry s, RandomSource random)
    {
        // With onWater, Scatter accepts only water and skips the limits on steepness and height.
        // The 30 m spacing does not follow the scale.
        Scatter(s, random, 30f, (p, r) =>
        {
            var prop = Place(p, r.Range(0f, 360f), s.scale);
            Block(Box, prop, new Vector3(0, -0.2f, 0), new Vector3(2.2f, 1f, 7f), Hex("#f4f4f2"));
            Block(Prism4, prop, new Vector3(0, 0.8f, 0.6f), new Vector3(0.2f, 8f, 0.2f), Hex("#c9c9c9"));
            Block(Gable, prop, new Vector3(0, 1.4f, -0.4f), new Vector3(0.08f, 6.5f, 4.4f), r.value < 0.3f ? Hex("#d94b3a") : Hex("#fbfbf8"));
        }, onWater: true);
    }
}
