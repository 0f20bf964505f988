/*
 * Builds the demonstration scene in two stages: GenerateTerrain computes the ground data, and
 * Build turns that data into objects. Height is read both by the terrain generator and by
 * PlantTrees, which is how the trees come to stand on the ground. BuildWorld makes what can also
 * serve as a backdrop, while Build adds the labels and the Escape key. The moving models run on
 * components configured here: a bobbing glider, two gliders on closed splines, a tug on a baked
 * path and an orbiting camera.
 */
using System.Numerics;
using Tarnwick.Content.Audio;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Content.Scenes;

/// <summary>
/// The first picture of the game: an airfield among rolling hills, a hangar and a glider on its
/// stand, seen by a slowly circling camera, with a greeting in the player's language.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private const float TerrainSize = 1200f;

    /// <summary>
    /// The list returned by GenerateTerrain is the argument Build receives, so the two must agree
    /// on the chunk type.
    /// </summary>
    public static SceneDefinition Definition() =>
        SceneDefinition.WithPreparation(Name, GenerateTerrain, Build);

    internal static List<LowPolyTerrain.ChunkData> GenerateTerrain() => LowPolyTerrain.Generate(TerrainSize, 120, 4, Height, DemoGround.Colour);

    /// <summary>Hills that rise away from a flat airfield strip along z.</summary>
    internal static float Height(float x, float z)
    {
        // Three layers of noise, from broad hills to small bumps. The added constants shift the
        // first two layers so that they do not sample the same spot at the origin.
        float hills = Mathf.PerlinNoise(x * 0.004f + 13.1f, z * 0.004f + 7.7f) * 70f
            + Mathf.PerlinNoise(x * 0.013f + 3.3f, z * 0.013f + 1.9f) * 16f
            + Mathf.PerlinNoise(x * 0.05f, z * 0.05f) * 2.5f;
        // The field: flat within 40 units of the strip, blending into the hills by 160.
        float fromStrip = MathF.Max(MathF.Abs(x) - 10f, 0f) + MathF.Max(MathF.Abs(z) - 120f, 0f);
        // At x = 110, z = 0 the distance from the strip is 100, halfway between 40 and 160, so the
        // blend is 0.5 and the ground has half its hill height.
        float blend = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(40f, 160f, fromStrip));
        // Taking 30 off lets low noise dip below the field, which lies at 0; with noise between 0
        // and 1 the full hills run from -30 to 58.5.
        return Mathf.Lerp(0f, hills - 30f, blend);
    }

    /// <summary>
    /// Labels and QuitOnEscape are added here and not in BuildWorld, so a scene that borrows the
    /// world as a backdrop does not get them.
    /// </summary>
    private static void Build(List<LowPolyTerrain.ChunkData> terrain)
    {
        BuildWorld(terrain);
        var ui = new GameObject("Labels");
        Label(ui, "Title", "Game.Title", 64f, new Vector2(0.5f, 0.9f), Color.White);
        Label(ui, "Welcome", "Demo.Welcome", 30f, new Vector2(0.5f, 0.82f), new Color(1f, 0.97f, 0.86f));
        Label(ui, "Hint", "Demo.Hint", 20f, new Vector2(0.5f, 0.05f), new Color(0.95f, 0.95f, 0.95f, 0.85f));
        ui.AddComponent<QuitOnEscape>();
    }

    /// <summary>The airfield, its glider on the stand, the circling camera, music and analytics: also the level list's backdrop.</summary>
    internal static void BuildWorld(List<LowPolyTerrain.ChunkData> terrain)
    {
        new SceneLook(new Color(0.26f, 0.48f, 0.82f), new Color(0.80f, 0.87f, 0.94f), 120f, 650f,
            new Color(0.36f, 0.39f, 0.46f), 0.82f, new Vector3(48f, -35f, 0f)).Apply();

        // The models that move in this scene follow set paths, a bob or an orbit, so none of them
        // relies on a solid ground.
        LowPolyTerrain.Place(terrain, "Terrain", solid: false);

        BuildAirfield();
        var glider = Props.Glider(new Color(0.85f, 0.16f, 0.12f), new Color(0.96f, 0.96f, 0.94f));
        glider.transform.position = new Vector3(0f, 2.2f, -6f);
        glider.transform.rotation = QuaternionMath.Euler(-4f, 28f, 0f);
        // DisplayBob takes its rest position from the transform in Start and then rewrites the
        // position each frame, so the glider has to be placed before Start runs.
        glider.AddComponent<DisplayBob>();
        var stand = GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Material("Stand", new Color(0.3f, 0.3f, 0.33f)));
        stand.transform.position = new Vector3(0f, 0.5f, -6f);
        stand.transform.localScale = new Vector3(0.25f, 0.5f, 0.25f);

        PlantTrees();
        AddCirclingGliders();
        AddApronTug();

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 900f;
        var orbit = camera.AddComponent<OrbitCamera>();
        // The orbit height is added to the target's, so the camera circles at y = 3 + 6 = 9,
        // looking slightly down.
        orbit.target = new Vector3(0f, 3f, -4f);
        orbit.radius = 24f;
        orbit.height = 6f;
        // At 6 degrees a second one lap takes 60 seconds.
        orbit.degreesPerSecond = 6f;
        orbit.startAngle = 60f;
        camera.AddComponent<AudioListener>();

        // The first scene makes the sound manager; it survives every later load.
        // The first scene owns the run's analytics; a second copy removes itself.
        new GameObject(nameof(AnalyticsController)).AddComponent<AnalyticsController>();
        // A manager that already exists is kept, and a missing template leaves the scene silent
        // instead of failing.
        if (SoundManager.instance == null && Resources.Load<GameObject>(GameSounds.SoundManagerTemplate) is { } template)
            Object.Instantiate(template);
        // The instance is read again because the line above may just have created it; if there is
        // still none, the call is skipped.
        SoundManager.instance?.PlayMenuMusic();
    }

    /// <summary>Two gliders riding the thermals over the field, each on a closed keyframed loop.</summary>
    private static void AddCirclingGliders()
    {
        (Color body, Color trim, Vector3 centre, float radius, float height, float seconds, float phase)[] flights =
        [
            (new Color(0.16f, 0.45f, 0.85f), new Color(0.98f, 0.82f, 0.25f), new Vector3(20f, 0f, 60f), 70f, 34f, 42f, 0f),
            (new Color(0.95f, 0.72f, 0.15f), new Color(0.20f, 0.22f, 0.30f), new Vector3(-60f, 0f, 20f), 95f, 52f, 60f, 150f),
        ];
        // The index goes into the object names, so each flight has its own key root and its own
        // glider.
        for (int f = 0; f < flights.Length; f++)
        {
            var (body, trim, centre, radius, height, seconds, phase) = flights[f];
            var keys = new GameObject("GliderLoop" + f);
            const int Count = 10;
            // Ten keys, 36 degrees apart, end at 324 degrees; the first is not repeated, because
            // AutoClose below joins the last key to it.
            for (int k = 0; k < Count; k++)
            {
                // Counter-clockwise seen from above, rising and sinking a little around the loop.
                float a = (phase + k * 360f / Count) * MathF.PI / 180f;
                // The padded number keeps name order the same as the order round the loop.
                var key = new GameObject("Key" + k.ToString("00", System.Globalization.CultureInfo.InvariantCulture), keys.transform);
                // The doubled angle gives two rises and two dips per lap. For the first flight, at
                // height 34, the keys lie between about 28.3 and 39.7.
                key.transform.position = centre + new Vector3(MathF.Cos(a) * radius, height + 6f * MathF.Sin(2f * a), MathF.Sin(a) * radius);
            }
            var glider = Props.Glider(body, trim);
            glider.name = "CirclingGlider" + f;
            glider.transform.localScale = Vector3.One * 1.4f;
            glider.AddComponent<Tarnwick.Paths.SplineInterpolator>();
            var flight = glider.AddComponent<Tarnwick.Paths.SplineController>();
            flight.SplineRoot = keys;
            flight.Duration = seconds;
            flight.OrientationMode = Tarnwick.Paths.eOrientationMode.TANGENT;
            flight.WrapMode = Tarnwick.Paths.eWrapMode.LOOP;
            flight.AutoClose = true;
        }
    }

    /// <summary>A tug doing its rounds of the apron on a linked path.</summary>
    private static void AddApronTug()
    {
        // The route object stays at the origin, so the corners can be given in world coordinates.
        var route = new GameObject("TugRoute").AddComponent<Tarnwick.Paths.TDPath>();
        Vector3[] corners = [new(-14f, 0.1f, -20f), new(10f, 0.1f, -22f), new(16f, 0.1f, 0f), new(8f, 0.1f, 18f), new(-12f, 0.1f, 12f), new(-20f, 0.1f, -6f)];
        var points = new Tarnwick.Paths.TDPathPoint[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            // Adding the length before the remainder keeps the index from going negative: for stop
            // 0 it gives 5 % 6 = 5, the last corner.
            var before = corners[(i + corners.Length - 1) % corners.Length];
            var after = corners[(i + 1) % corners.Length];
            // The tangent runs parallel to the line between the two neighbours. For stop 1 that is
            // (16 - -14, 0, 0 - -20) * 0.2 = (6, 0, 4).
            var tangent = (after - before) * 0.2f;
            // Equal and opposite tangents carry the path through each stop without a kink, and
            // nextPoint wraps from 5 to 0 to close the round. Both tangents are offsets from the
            // stop, not positions.
            points[i] = new Tarnwick.Paths.TDPathPoint
            {
                position = corners[i],
                nextPoint = (i + 1) % corners.Length,
                tangentPos1 = -tangent,
                tangentPos2 = tangent,
                forward = QuaternionMath.LookRotation(tangent),
                pointName = "Stop" + i,
            };
        }
        route.points = points;
        // Baking works from the points, so they are assigned first; a later change to them would
        // need another bake.
        route.BakePath();

        var tug = new GameObject("ApronTug");
        var paintwork = new Material("TugPaint", new Color(0.96f, 0.62f, 0.12f));
        var glass = new Material("TugGlass", new Color(0.22f, 0.30f, 0.40f));
        var tyre = new Material("TugTyre", new Color(0.12f, 0.12f, 0.13f));
        // The parts are placed around the tug's own origin, with y = 0 at the wheels' foot, and
        // follow when the tug is moved to its first corner below.
        Part(tug, PrimitiveType.Cube, paintwork, new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 0.6f, 2.8f));
        Part(tug, PrimitiveType.Cube, glass, new Vector3(0f, 1.2f, -0.5f), new Vector3(1.3f, 0.7f, 1.1f));
        foreach (var (x, z) in new[] { (-0.8f, 0.9f), (0.8f, 0.9f), (-0.8f, -0.9f), (0.8f, -0.9f) })
        {
            var wheel = Part(tug, PrimitiveType.Cylinder, tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f));
            // Turns the cylinder's axis from y to x, the direction of the axle. Scale applies
            // before rotation, so the 0.12 becomes the wheel's width.
            wheel.transform.localRotation = QuaternionMath.Euler(0f, 0f, 90f);
        }
        tug.transform.position = corners[0];
        var driver = tug.AddComponent<Tarnwick.Paths.TDPathController>();
        driver.speed = 4f;
        driver.debugPath = route;
    }

    /// <summary>
    /// Parenting without keeping the world position makes the values that follow local to the
    /// parent. The part is returned so that the caller can still rotate it, as the wheels need.
    /// </summary>
    private static GameObject Part(GameObject parent, PrimitiveType shape, Material material, Vector3 at, Vector3 size)
    {
        var part = GameObject.CreatePrimitive(shape, material);
        part.transform.SetParent(parent.transform, false);
        part.transform.localPosition = at;
        part.transform.localScale = size;
        return part;
    }

    /// <summary>
    /// Passes on a localisation key instead of finished text, so the wording is left to the label.
    /// </summary>
    private static void Label(GameObject parent, string name, string key, float size, Vector2 anchor, Color color)
    {
        var go = new GameObject(name, parent.transform);
        var label = go.AddComponent<ScreenLabel>();
        label.localisationKey = key;
        label.fontSize = size;
        label.anchor = anchor;
        label.color = color;
    }

    /// <summary>
    /// Everything here has to stay on the part that Height keeps flat, since the positions use
    /// fixed heights near 0 and do not ask for the ground level.
    /// </summary>
    private static void BuildAirfield()
    {
        var asphalt = new Material("Asphalt", new Color(0.33f, 0.34f, 0.36f));
        var paint = new Material("Paint", new Color(0.95f, 0.95f, 0.92f));
        var runway = GameObject.CreatePrimitive(PrimitiveType.Cube, asphalt);
        runway.name = "Runway";
        runway.transform.position = new Vector3(0f, 0.02f, 40f);
        // The slab reaches from z = -35 to 115, inside the flat strip, and its top lies at 0.02 +
        // 0.03 = 0.05.
        runway.transform.localScale = new Vector3(12f, 0.06f, 150f);
        var markings = new GameObject("Markings");
        for (int i = 0; i < 12; i++)
        {
            var stripe = GameObject.CreatePrimitive(PrimitiveType.Cube, paint);
            stripe.transform.SetParent(markings.transform, false);
            // Stripes 5 long every 11 units leave gaps of 6, with centres from z = -25 to 96.
            // Their tops at 0.08 stand clear of the runway's 0.05, so the two surfaces do not
            // flicker.
            stripe.transform.position = new Vector3(0f, 0.06f, -25f + i * 11f);
            stripe.transform.localScale = new Vector3(0.5f, 0.04f, 5f);
        }

        var hangar = Props.Hangar(new Color(0.72f, 0.74f, 0.78f), new Color(0.55f, 0.23f, 0.18f));
        // PlantTrees keeps a circle around this same point free of trees; move both together.
        hangar.transform.position = new Vector3(-40f, 0f, -34f);
        hangar.transform.rotation = QuaternionMath.Euler(0f, 50f, 0f);

        var sock = Props.Windsock();
        sock.transform.position = new Vector3(14f, 0f, 6f);
    }

    private static void PlantTrees()
    {
        // The fixed seed gives the same forest on each run, as long as the order and number of
        // draws below stay the same.
        var random = new RandomSource(20261223);
        var leaves = new[] { new Color(0.16f, 0.38f, 0.2f), new Color(0.2f, 0.44f, 0.22f), new Color(0.13f, 0.33f, 0.24f) };
        // One merged mesh per quarter keeps the forest to four draws, each culled on its own.
        var quarters = new MeshFactory.Builder[4];
        for (int i = 0; i < quarters.Length; i++)
            quarters[i] = new MeshFactory.Builder();
        int planted = 0;
        // Rejected spots use up attempts too, so the limit guarantees an end and the forest may
        // hold fewer than 320 trees.
        for (int attempt = 0; attempt < 1500 && planted < 320; attempt++)
        {
            float x = random.Range(-280f, 280f), z = random.Range(-280f, 280f);
            // Keep the field and the hangar apron clear.
            if (MathF.Abs(x) < 45f && z > -60f && z < 130f)
                continue;
            if (Vector2.Distance(new Vector2(x, z), new Vector2(-40f, -34f)) < 34f)
                continue;
            float y = Height(x, z);
            // The higher ground is left bare.
            if (y > 40f)
                continue;
            float scale = random.Range(0.8f, 1.6f);
            // The matrices apply from left to right: size, turn, then move. Moving first would
            // scale and swing the tree's position as well. Sinking it by 0.3 hides the foot of the
            // trunk on a slope.
            var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(random.Range(0f, 6.283f)) * Matrix4x4.CreateTranslation(x, y - 0.3f, z);
            // One bit for the sign of x and one for z pick the quarter: x = -100, z = 50 gives 0 +
            // 2 = 2.
            Props.AppendTree(quarters[(x < 0 ? 0 : 1) + (z < 0 ? 0 : 2)], place, leaves[random.Range(0, leaves.Length)]);
            planted++;
        }
        // White leaves the vertex colours from AppendTree unchanged, so one material serves all
        // the quarters.
        var material = new Material("Trees", Color.White) { useVertexColors = true };
        var forest = new GameObject("Trees");
        for (int i = 0; i < quarters.Length; i++)
        {
            var part = new GameObject("Trees" + i, forest.transform);
            var renderer = part.AddComponent<MeshRenderer>();
            // The trees were appended in world coordinates, so these objects must stay at the
            // origin.
            renderer.mesh = quarters[i].Build("Trees" + i);
            renderer.material = material;
        }
    }
}
