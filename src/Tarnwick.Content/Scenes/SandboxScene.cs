/*
 * Builds the sandbox scene: prepared terrain, obstacles with colliders, a linked guide path, the
 * camera and the SandboxFlight component that runs the flight. Height shapes the terrain and also
 * gives PlaceObstacles its ground level, so changing it moves both. BuildPath turns the Course
 * table into nodes and returns the first, where SandboxFlight launches the glider. Build only
 * creates and connects; the flight begins when SandboxFlight starts.
 */
using System.Numerics;
using Tarnwick.Content.Audio;
using Tarnwick.Content.Meshes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Content.Scenes;

/// <summary>
/// A flight test valley: terrain with stone stacks and pines to hit, a long guide path with one
/// fork, and the glider from the saved build chased by the game camera.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    private const float TerrainSize = 1800f;

    /// <summary>
    /// The terrain is generated first as plain data, and Build then receives it.
    /// </summary>
    public static SceneDefinition Definition() =>
        SceneDefinition.WithPreparation(Name, () => LowPolyTerrain.Generate(TerrainSize, 144, 4, Height, DemoGround.Colour), Build);

    /// <summary>Rolling hills with a valley along z, where the course runs.</summary>
    public static float Height(float x, float z)
    {
        float hills = Mathf.PerlinNoise(x * 0.0035f + 4.2f, z * 0.0035f + 9.1f) * 90f
            + Mathf.PerlinNoise(x * 0.012f + 1.7f, z * 0.012f + 3.3f) * 18f;
        // Measured from the valley's centre line: 0 within 30 units of it, 1 from 220 outwards.
        float valley = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(30f, 220f, MathF.Abs(x)));
        // The floor keeps a quarter of the hills. At x = 125 the valley value is 0.5, so the
        // factor is 0.625 and hills of 60 give 37.5 - 20 = 17.5.
        return hills * (0.25f + 0.75f * valley) - 20f;
    }

    private static void Build(List<LowPolyTerrain.ChunkData> terrain)
    {
        new SceneLook(new Color(0.24f, 0.46f, 0.80f), new Color(0.82f, 0.88f, 0.94f), 150f, 750f,
            new Color(0.36f, 0.39f, 0.46f), 0.85f, new Vector3(50f, -30f, 0f)).Apply();

        // Solid, unlike in the demonstration scene, because here the glider can fly into the
        // ground.
        LowPolyTerrain.Place(terrain, "Terrain", solid: true);
        PlaceObstacles();
        var start = BuildPath();

        // SandboxFlight loads the glider template in its Start, so the saved build is made ready
        // before that component exists.
        Levels.LevelBuilder.PrepareSavedGlider();

        if (SoundManager.instance == null && Resources.Load<GameObject>(GameSounds.SoundManagerTemplate) is { } sounds)
            Object.Instantiate(sounds);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1100f;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<TouchInput>();
        camera.AddComponent<GameCamera>();

        // The fields below are read from Start onwards, so assigning them right after adding the
        // component is early enough.
        var flight = new GameObject("SandboxFlight").AddComponent<SandboxFlight>();
        flight.start = start;
        flight.gameCamera = camera.GetComponent<GameCamera>();
        flight.readout = Label(flight.gameObject, "Readout", 22f, new Vector2(0.02f, 0.95f), TextAlignment.Left);
        flight.notice = Label(flight.gameObject, "Notice", 34f, new Vector2(0.5f, 0.6f), TextAlignment.Center);
        flight.hint = Label(flight.gameObject, "Hint", 18f, new Vector2(0.5f, 0.04f), TextAlignment.Center);
    }

    /// <summary>
    /// Sets no text or key: SandboxFlight fills in the wording later through the returned label.
    /// </summary>
    private static ScreenLabel Label(GameObject parent, string name, float size, Vector2 anchor, TextAlignment alignment)
    {
        var go = new GameObject(name, parent.transform);
        var label = go.AddComponent<ScreenLabel>();
        label.fontSize = size;
        label.anchor = anchor;
        label.alignment = alignment;
        return label;
    }

    /// <summary>Positions and headings of the course: down the valley from 170 to about 70, one fork early on.</summary>
    internal static readonly (string name, Vector3 position, float heading)[] Course =
    {
        ("Start", new Vector3(0, 170, -760), 0f),
        ("Valley", new Vector3(0, 160, -640), 0f),
        ("ForkLeft", new Vector3(-60, 150, -510), -10f),
        ("ForkRight", new Vector3(60, 150, -510), 10f),
        ("Join", new Vector3(0, 140, -380), 0f),
        ("Bend1", new Vector3(45, 130, -250), 14f),
        ("Bend2", new Vector3(-30, 120, -110), -12f),
        ("Stacks", new Vector3(20, 110, 30), 8f),
        ("Bend3", new Vector3(-45, 100, 170), -14f),
        ("Bend4", new Vector3(30, 90, 310), 10f),
        ("Meadow", new Vector3(0, 80, 450), 0f),
        ("Lake", new Vector3(-25, 72, 590), -8f),
        ("End", new Vector3(0, 64, 730), 0f),
    };

    /// <summary>
    /// Works in three passes: create all nodes, link them, then bake. Links need both ends to
    /// exist.
    /// </summary>
    private static BezierPath BuildPath()
    {
        var root = new GameObject("GuidePath");
        var nodes = new Dictionary<string, BezierPath>();
        foreach (var (name, position, heading) in Course)
        {
            var node = new GameObject(name, root.transform).AddComponent<BezierPath>();
            node.transform.position = position;
            // The course drops 106 over 1490 units of z, close to the 4 degrees of pitch used
            // here.
            var rotation = QuaternionMath.Euler(4f, heading, 0f);
            node.transform.rotation = rotation;
            node.controlPoint.forward = rotation;
            // The tangents lie along the node's own z axis, 45 units back and 45 ahead, so they
            // are the same for each node; the heading sits in the rotation.
            node.controlPoint.tangentPos1 = new Vector3(0, 0, -45f);
            node.controlPoint.tangentPos2 = new Vector3(0, 0, 45f);
            nodes[name] = node;
        }
        Link(nodes["Start"], nodes["Valley"]);
        // Two targets make the fork. Both branches then link to Join, which ends up with two
        // previous points.
        Link(nodes["Valley"], nodes["ForkLeft"], nodes["ForkRight"]);
        Link(nodes["ForkLeft"], nodes["Join"]);
        Link(nodes["ForkRight"], nodes["Join"]);
        string[] chain = { "Join", "Bend1", "Bend2", "Stacks", "Bend3", "Bend4", "Meadow", "Lake", "End" };
        for (int i = 0; i + 1 < chain.Length; i++)
            Link(nodes[chain[i]], nodes[chain[i + 1]]);
        // Baked only once the links are complete, since a node's curve depends on where it leads.
        foreach (var node in nodes.Values)
            node.BakePath(false);
        return nodes["Start"];

        // Replaces the next points but adds to the previous ones. A fork must therefore be given
        // in a single call, because a second call from the same node would drop the first targets,
        // while several nodes can lead into one.
        static void Link(BezierPath from, params BezierPath[] to)
        {
            from.controlPoint.nextPoints = to;
            foreach (var n in to)
                n.controlPoint.prevPoints = [.. n.controlPoint.prevPoints, from];
        }
    }

    /// <summary>Stone stacks beside the line and pine groves on the slopes: things a careless pilot hits.</summary>
    private static void PlaceObstacles()
    {
        // A fixed seed gives the same obstacles on each run; adding or moving a draw changes those
        // that follow.
        var random = new RandomSource(20261224);
        var stone = new Material("Stone", Color.White) { useVertexColors = true };
        var stones = new MeshFactory.Builder();
        var root = new GameObject("Obstacles");
        var grey = new Color(0.55f, 0.53f, 0.5f);
        (float x, float z, float height)[] stacks =
        {
            (-70f, -450f, 150f), (75f, -300f, 135f), (-60f, -60f, 120f), (70f, 60f, 115f),
            (-95f, 245f, 100f), (75f, 380f, 95f), (-75f, 520f, 85f), (50f, 660f, 80f),
        };
        foreach (var (x, z, top) in stacks)
        {
            float ground = Height(x, z);
            // The table's third value is the world height of the top, not the size of the stack,
            // so the ground level is taken off. The stack at (70, 60) reaches 115, above the
            // course's 110 at the nearby Stacks node.
            float height = top - ground;
            float radius = random.Range(7f, 10f);
            var place = Matrix4x4.CreateTranslation(x, ground, z);
            // Three tapering drums, each a little off the last: a weathered sea stack.
            float y = 0f;
            for (int i = 0; i < 3; i++)
            {
                float h = height / 3f;
                // For a radius of 10 the drums start at 10, 8.2 and 6.4 and narrow to 8.2, 6.7 and
                // 5.2, so none is wider at its foot than the top below it.
                float r = radius * (1f - 0.18f * i);
                var drum = MeshFactory.Frustum(r, r * 0.82f, h, 9);
                var offset = new Vector3(random.Range(-1f, 1f), y, random.Range(-1f, 1f));
                stones.Append(drum, Matrix4x4.CreateTranslation(offset) * place, Color.Lerp(grey, Color.White, random.Range(0f, 0.15f)).ToColor32());
                y += h;
            }
            var body = new GameObject("Stack", root.transform);
            // The capsule is centred on its object, so the object sits halfway up the stack.
            body.transform.position = new Vector3(x, ground + height * 0.5f, z);
            var capsule = body.AddComponent<CapsuleCollider>();
            // One capsule stands in for all three drums. It is a little slimmer than the foot, as
            // a compromise with the narrower top.
            capsule.radius = radius * 0.85f;
            capsule.height = height;
        }
        var stonesObject = new GameObject("Stones", root.transform);
        var renderer = stonesObject.AddComponent<MeshRenderer>();
        // The drums were appended in world coordinates, so the object stays at the origin; only
        // the colliders have objects of their own.
        renderer.mesh = stones.Build("Stacks");
        renderer.material = stone;

        // Pines along the valley sides, each with a trunk-and-crown collider.
        var pines = new MeshFactory.Builder();
        var leaves = new[] { new Color(0.16f, 0.38f, 0.2f), new Color(0.2f, 0.44f, 0.22f), new Color(0.13f, 0.33f, 0.24f) };
        int planted = 0;
        // Stops at 260 pines or 2000 tries, whichever comes first, as spots near the centre line
        // are rejected.
        for (int attempt = 0; attempt < 2000 && planted < 260; attempt++)
        {
            float x = random.Range(-260f, 260f), z = random.Range(-820f, 820f);
            // Leaves a strip 70 units wide along the valley floor free of trees.
            if (MathF.Abs(x) < 35f)
                continue;
            float ground = Height(x, z);
            float scale = random.Range(1.6f, 3.2f);
            Props.AppendTree(pines, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(random.Range(0f, 6.283f)) * Matrix4x4.CreateTranslation(x, ground - 0.3f, z),
                leaves[random.Range(0, leaves.Length)]);
            var tree = new GameObject("Pine", root.transform);
            // A pine is 6 units tall at scale 1, so its middle lies at 3 * scale. At scale 2 the
            // capsule is centred 6 above the ground, 12 tall and 2.6 in radius, narrower than the
            // lowest branches at 3.4.
            tree.transform.position = new Vector3(x, ground + 3f * scale, z);
            var c = tree.AddComponent<CapsuleCollider>();
            c.radius = 1.3f * scale;
            c.height = 6f * scale;
            planted++;
        }
        var forest = new GameObject("Pines", root.transform);
        var trees = forest.AddComponent<MeshRenderer>();
        // One mesh draws all the pines, while the separate Pine objects carry only colliders.
        trees.mesh = pines.Build("Pines");
        trees.material = new Material("Pines", Color.White) { useVertexColors = true };
    }
}
