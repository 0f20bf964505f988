using System.Numerics;
using Tarnwick.Content.Shapes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Content.Scenes;

/// <summary>
/// A place to try the flight: rolling country under a guide path of a few nodes with one fork,
/// and the player's current glider launched from the first node with a plain chase camera.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    private const float TerrainSize = 1600f;

    public static SceneDefinition Definition() =>
        SceneDefinition.WithPreparation(Name, () => LowPolyTerrain.Generate(TerrainSize, 128, 4, Height, DemoGround.Colour), Build);

    internal static float Height(float x, float z)
    {
        float hills = Mathf.PerlinNoise(x * 0.0035f + 4.2f, z * 0.0035f + 9.1f) * 90f
            + Mathf.PerlinNoise(x * 0.012f + 1.7f, z * 0.012f + 3.3f) * 18f;
        // A valley along the course so the glider has room below it.
        float valley = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(30f, 220f, MathF.Abs(x)));
        return hills * (0.25f + 0.75f * valley) - 20f;
    }

    private static void Build(List<LowPolyTerrain.ChunkData> terrain)
    {
        new SceneLook(new Color(0.24f, 0.46f, 0.80f), new Color(0.82f, 0.88f, 0.94f), 150f, 750f,
            new Color(0.36f, 0.39f, 0.46f), 0.85f, new Vector3(50f, -30f, 0f)).Apply();

        LowPolyTerrain.Place(terrain, "Terrain", solid: true);

        var start = BuildPath();

        var store = SaveGameController.instance;
        var working = CurrentGliderBuild.instance;
        int active = store.GetLastActiveGliderIndex();
        working.OnSetCurrentBuild(store.GetGliderBuild(active), store.GetGliderCockpit(active));
        working.wasMenuLevelActive = true;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1000f;
        camera.AddComponent<AudioListener>();

        var glider = Object.Instantiate(Resources.Load<GameObject>(Gliders.FlightGlider.TemplatePath)!, start.transform.position, start.transform.rotation);
        var controller = glider.GetComponent<GliderBaseController>()!;
        camera.AddComponent<ChaseCamera>().target = glider.transform;
        controller.OnSpawn(start, cam, needsToBeBuilt: true);
    }

    /// <summary>Nodes down the valley, forking halfway and joining again.</summary>
    private static BezierPath BuildPath()
    {
        var root = new GameObject("GuidePath");
        BezierPath Node(string name, Vector3 position, float heading, float handle = 40f)
        {
            var node = new GameObject(name, root.transform).AddComponent<BezierPath>();
            node.transform.position = position;
            var rotation = QuaternionMath.Euler(0f, heading, 0f);
            node.transform.rotation = rotation;
            node.controlPoint.forward = rotation;
            node.controlPoint.tangentPos1 = new Vector3(0, 0, -handle);
            node.controlPoint.tangentPos2 = new Vector3(0, 0, handle);
            return node;
        }
        var a = Node("Start", new Vector3(0, 140, -500), 0f);
        var b = Node("Valley", new Vector3(0, 125, -380), 0f);
        var left = Node("ForkLeft", new Vector3(-70, 110, -240), -12f);
        var right = Node("ForkRight", new Vector3(70, 110, -240), 12f);
        var join = Node("Join", new Vector3(0, 95, -100), 0f);
        var end = Node("Meadow", new Vector3(0, 80, 60), 0f);
        Link(a, b);
        Link(b, left, right);
        Link(left, join);
        Link(right, join);
        Link(join, end);
        foreach (var node in new[] { a, b, left, right, join, end })
            node.BakePath(false);
        return a;

        static void Link(BezierPath from, params BezierPath[] to)
        {
            from.controlPoint.nextPoints = to;
            foreach (var n in to)
                n.controlPoint.prevPoints = n.controlPoint.prevPoints.Append(from).ToArray();
        }
    }
}

/// <summary>Follows a target from behind and above, easing so the view does not jitter.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 14f;
    public float height = 4.5f;
    public float sharpness = 4f;

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        var flatForward = target.forward with { Y = 0f };
        if (flatForward.LengthSquared() < 1e-4f)
            flatForward = Vector3.UnitZ;
        flatForward = Vector3.Normalize(flatForward);
        var wanted = target.position - flatForward * distance + Vector3.UnitY * height;
        float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, Time.frameCount <= 2 ? 1f : k);
        transform.LookAt(target.position + flatForward * 6f);
    }
}
