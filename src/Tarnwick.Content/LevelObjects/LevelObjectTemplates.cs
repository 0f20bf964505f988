using System.Numerics;
using Tarnwick.Content.Effects;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.LevelObjects;

/// <summary>Course markers: the checkpoint arch, the finish gate with its camera spot, and a plain event trigger.</summary>
public static class LevelObjectTemplates
{
    public const string Checkpoint = "Level/Checkpoint";
    public const string FinishGate = "Level/FinishGate";
    public const string Trigger = "Level/Trigger";

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(Checkpoint, BuildCheckpoint);
        registry.RegisterTemplate(FinishGate, BuildFinishGate);
        registry.RegisterTemplate(Trigger, BuildTrigger);
    }

    /// <summary>Two tall masts 36 m apart with a string of pennants between them.</summary>
    private static GameObject BuildCheckpoint()
    {
        var root = new GameObject("Checkpoint");
        root.AddComponent<CheckpointController>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(40f, 40f, 8f);

        var b = new MeshFactory.Builder();
        var mast = MeshFactory.Cylinder(0.6f, 1f, 10);
        var cube = MeshFactory.Box(Vector3.One);
        var cone = MeshFactory.Cone(1f, 1f, 10);
        foreach (float x in new[] { -18f, 18f })
        {
            b.Append(mast, Matrix4x4.CreateScale(1f, 44f, 1f) * Matrix4x4.CreateTranslation(x, -22f, 0f), Timber);
            b.Append(cone, Matrix4x4.CreateScale(1.4f, 2.5f, 1.4f) * Matrix4x4.CreateTranslation(x, 22f, 0f), Banner);
        }
        // Pennants sagging along a line between the mast tops.
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float x = -17f + 34f * t;
            float y = 20f - 4f * (1f - (2f * t - 1f) * (2f * t - 1f));
            b.Append(cube, Matrix4x4.CreateScale(1.6f, 2.2f, 0.1f) * Matrix4x4.CreateRotationZ(0.785f) * Matrix4x4.CreateTranslation(x, y - 1.2f, 0f), i % 2 == 0 ? Banner : BannerDark);
        }
        var visual = new GameObject("Arch", root.transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.mesh = b.Build("CheckpointArch");
        renderer.material = new Material("CheckpointArch", Color.White) { useVertexColors = true };

        Burst(root, "Cheer", new Color(1f, 0.86f, 0.3f), new Color(1f, 0.55f, 0.2f), 24f);
        return root;
    }

    /// <summary>A broad arch with a chequered banner; the camera spot beside it frames the glider flying through.</summary>
    private static GameObject BuildFinishGate()
    {
        var root = new GameObject("FinishGate");
        var gate = root.AddComponent<FinishGateController>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(56f, 50f, 10f);

        var b = new MeshFactory.Builder();
        var cube = MeshFactory.Box(Vector3.One);
        var white = new Color(0.96f, 0.96f, 0.94f).ToColor32();
        var black = new Color(0.08f, 0.08f, 0.1f).ToColor32();
        var red = new Color(0.78f, 0.12f, 0.12f).ToColor32();
        foreach (float x in new[] { -26f, 26f })
            b.Append(cube, Matrix4x4.CreateScale(3f, 56f, 3f) * Matrix4x4.CreateTranslation(x, -3f, 0f), red);
        b.Append(cube, Matrix4x4.CreateScale(56f, 3f, 3f) * Matrix4x4.CreateTranslation(0f, 25f, 0f), red);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 20; col++)
                b.Append(cube, Matrix4x4.CreateScale(2.4f, 2.4f, 0.3f) * Matrix4x4.CreateTranslation(-22.8f + col * 2.4f, 21.6f - row * 2.4f, 0f), (row + col) % 2 == 0 ? white : black);
        }
        var visual = new GameObject("Arch", root.transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.mesh = b.Build("FinishArch");
        renderer.material = new Material("FinishArch", Color.White) { useVertexColors = true };

        var cameraSpot = new GameObject("FinishCamera", root.transform);
        cameraSpot.transform.localPosition = new Vector3(34f, 8f, 36f);
        gate.finishCameraPosition = cameraSpot.transform;

        Burst(root, "Fireworks", new Color(1f, 0.95f, 0.6f), new Color(0.4f, 0.7f, 1f), 40f);
        return root;
    }

    private static GameObject BuildTrigger()
    {
        var root = new GameObject("Trigger");
        root.AddComponent<LevelTriggerEvent>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(30f, 30f, 6f);
        return root;
    }

    // A shower of bright sparks when the glider passes.
    private static void Burst(GameObject root, string name, Color a, Color b, float spread) =>
        EffectKit.Emitter(root.transform, name, EffectKit.Glow(name), 0.6f, new Vector3(0f, 12f, 0f)).Apply(new(
            Lifetime: new(1f, 1.8f), Speed: new(spread * 0.3f, spread * 0.6f), Size: new(0.8f, 1.6f), Colour: new(a, b),
            Max: 160, Rate: 0f, Shape: EmitterShape.Sphere(3f), Gravity: 0.4f, Bursts: [new(0f, 90), new(0.25f, 50)],
            SizeOverLife: Curve.Linear(1f, 0.2f), ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(1f, 0f), new(1f, 0.6f), new(0f, 1f))));
}
