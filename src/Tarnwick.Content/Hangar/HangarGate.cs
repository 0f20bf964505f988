using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Menu;
using static Tarnwick.Content.Hangar.HangarColours;
using static Tarnwick.Content.Hangar.HangarKit;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The gate behind the gliders: two steel leaves that slide apart along the wall, each with a
/// warning beacon, and the daylight they let in (the airfield outside and the light on the floor),
/// which the opening clip switches on.
/// </summary>
internal static class HangarGate
{
    public const float LeafWidth = GateHalfWidth + 0.3f;
    public const float LoopSeconds = 2.4f;
    public const float GateOpenSeconds = HangarMachines.GateOpenSeconds;
    public const string BeaconRotor = "Beacon/Rotor";
    public const string BeaconGlow = "Beacon/Glow";
    public const string OutsideName = "Outside";
    public const string SpillName = "Spill";

    /// <summary>The leaves and the daylight object, in the order the controller lists them.</summary>
    public static List<Animation> Build(LightRig rig)
    {
        var gate = new GameObject("Gate");
        var list = new List<Animation>();
        var leafMaterial = Painted("GatePaint");
        var glass = Painted("GateGlass", unlit: true, fog: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var leaf = new GameObject(side < 0 ? "GateLeafLeft" : "GateLeafRight", gate.transform);
            var closed = new Vector3(side * LeafWidth * 0.5f - side * 0.05f, 0f, GateLeafZ);
            var open = closed + new Vector3(side * (LeafWidth + 0.1f), 0, 0);
            leaf.transform.localPosition = closed;
            var r = leaf.AddComponent<MeshRenderer>();
            r.mesh = rig.Bake(Leaf(side), Matrix4x4.CreateTranslation(closed));
            r.material = leafMaterial;
            var panes = new GameObject("Windows", leaf.transform);
            var pr = panes.AddComponent<MeshRenderer>();
            pr.mesh = LeafWindows();
            pr.material = glass;
            AddBeacon(leaf.transform, new Vector3(-side * (LeafWidth * 0.5f - 0.5f), 8.35f, -0.3f));
            list.Add(LeafAnimation(leaf, closed, open));
        }
        list.Add(Daylight(gate.transform));
        return list;
    }

    /// <summary>One leaf about its own centre, its foot on the floor.</summary>
    private static Mesh Leaf(float side)
    {
        var b = new MeshFactory.Builder();
        float w = LeafWidth, h = GateHeight - 0.05f, t = GateLeafThickness;
        // Frame and cladding ribs, facing the hall (−z).
        Box(b, new Vector3(0, h - 0.15f, 0), new Vector3(w, 0.3f, t + 0.06f), GatePaintDark);
        Box(b, new Vector3(0, 0.2f, 0), new Vector3(w, 0.4f, t + 0.06f), GatePaintDark);
        Box(b, new Vector3(-w * 0.5f + 0.12f, h * 0.5f, 0), new Vector3(0.24f, h, t + 0.06f), GatePaintDark);
        Box(b, new Vector3(w * 0.5f - 0.12f, h * 0.5f, 0), new Vector3(0.24f, h, t + 0.06f), GatePaintDark);
        Box(b, new Vector3(0, h * 0.5f, 0.02f), new Vector3(w - 0.3f, h - 0.5f, t - 0.04f), GatePaint);
        int ribs = (int)(w / 0.25f);
        for (int i = 0; i < ribs; i++)
        {
            float x = -w * 0.5f + 0.25f + i * (w - 0.5f) / (ribs - 1);
            float n = Hash(i, side > 0 ? 1 : 0, 51);
            var colour = n < 0.15f ? Mix(GatePaint, Rust, 0.35f) : Shade(GatePaint, 0.95f + 0.1f * n);
            // Ribs stop round the row of windows.
            Box(b, new Vector3(x, (0.3f + 6f) * 0.5f, -t * 0.5f - 0.02f), new Vector3(0.07f, 6f - 0.3f, 0.05f), colour);
            Box(b, new Vector3(x, (7.5f + h - 0.3f) * 0.5f, -t * 0.5f - 0.02f), new Vector3(0.07f, h - 0.3f - 7.5f, 0.05f), colour);
        }
        // Rails across, a diagonal brace below the windows, rust where the rain came in.
        foreach (float y in new[] { 2.8f, 6.02f, 7.48f })
            Box(b, new Vector3(0, y, -t * 0.5f - 0.05f), new Vector3(w - 0.3f, 0.18f, 0.06f), GatePaintDark);
        Beam(b, new Vector3(-w * 0.5f + 0.3f, 0.5f, -t * 0.5f - 0.05f), new Vector3(w * 0.5f - 0.3f, 2.75f, -t * 0.5f - 0.05f), 0.16f, 0.06f, GatePaintDark, -Vector3.UnitZ);
        Beam(b, new Vector3(w * 0.5f - 0.3f, 2.95f, -t * 0.5f - 0.05f), new Vector3(-w * 0.5f + 0.3f, 5.65f, -t * 0.5f - 0.05f), 0.16f, 0.06f, GatePaintDark, -Vector3.UnitZ);
        for (int i = 0; i < 8; i++)
            Box(b, new Vector3(-w * 0.5f + 0.3f + i * (w - 0.6f) / 7f, 0.55f, -t * 0.5f - 0.07f), new Vector3(0.38f, 0.35f, 0.02f), Mix(GatePaint, Rust, 0.5f));
        // Hazard stripes along the foot.
        for (int i = 0; i < 14; i++)
            Box(b, new Vector3(-w * 0.5f + 0.24f + i * (w - 0.48f) / 13f, 0.2f, -t * 0.5f - 0.04f), new Vector3((w - 0.48f) / 13f, 0.36f, 0.02f), i % 2 == 0 ? SafetyYellow : HazardBlack);
        // The pull handle on the meeting edge and the hanger wheels at the top.
        float edge = -side * (w * 0.5f - 0.25f);
        Rod(b, new Vector3(edge, 3.2f, -t * 0.5f - 0.18f), new Vector3(edge, 4.8f, -t * 0.5f - 0.18f), 0.045f, Steel, 6);
        foreach (float y in new[] { 3.2f, 4.8f })
            Box(b, new Vector3(edge, y, -t * 0.5f - 0.1f), new Vector3(0.06f, 0.06f, 0.16f), Steel);
        foreach (float x in new[] { -w * 0.3f, w * 0.3f })
        {
            Box(b, new Vector3(x, h + 0.12f, 0), new Vector3(0.16f, 0.3f, 0.12f), SteelDark);
            Rod(b, new Vector3(x, h + 0.3f, -0.12f), new Vector3(x, h + 0.3f, 0.12f), 0.12f, Iron, 10);
        }
        return b.Build("GateLeaf");
    }

    /// <summary>A row of small panes at two thirds of the height, bright with the day behind.</summary>
    private static Mesh LeafWindows()
    {
        var b = new MeshFactory.Builder();
        float w = LeafWidth;
        int count = 5;
        float pane = (w - 1.2f) / count;
        for (int i = 0; i < count; i++)
        {
            float x0 = -w * 0.5f + 0.6f + i * pane + 0.08f, x1 = x0 + pane - 0.16f;
            b.CurrentColor = Mix(HangarColours.Daylight, DaylightWarm, 0.3f + 0.5f * Hash(i, 3, 57));
            var z = -GateLeafThickness * 0.5f - 0.015f;
            MeshKit.Quad(b, new Vector3(x0, 6.15f, z), new Vector3(x1, 6.15f, z), new Vector3(x1, 7.35f, z), new Vector3(x0, 7.35f, z), new Vector3((x0 + x1) * 0.5f, 6.7f, 1f));
        }
        return b.Build("GateWindows");
    }

    private static void AddBeacon(Transform leaf, Vector3 at)
    {
        var beacon = new GameObject("Beacon", leaf);
        beacon.transform.localPosition = at;
        var b = new MeshFactory.Builder();
        Box(b, new Vector3(0, -0.12f, 0.14f), new Vector3(0.16f, 0.06f, 0.3f), SteelDark);
        Turned(b, Vector3.Zero, [new(0f, -0.02f), new(0.15f, -0.02f), new(0.16f, -0.12f), new(0f, -0.12f)], 12, Iron);
        Renderer("Base", beacon.transform, b.Build("BeaconBase"), Painted("BeaconBase"));
        var dome = new MeshFactory.Builder();
        Turned(dome, Vector3.Zero, [new(0f, 0.3f), new(0.07f, 0.29f), new(0.12f, 0.22f), new(0.13f, 0f)], 12, Shade(HangarColours.Beacon, 0.55f));
        Renderer("Dome", beacon.transform, dome.Build("BeaconDome"), Painted("BeaconDome", unlit: true));
        // The turning mirror: a bright blade inside the dome.
        var rotor = new GameObject("Rotor", beacon.transform);
        var rb = new MeshFactory.Builder();
        Box(rb, new Vector3(0.05f, 0.13f, 0), new Vector3(0.1f, 0.2f, 0.16f), HangarColours.Beacon);
        Box(rb, new Vector3(0.05f, 0.13f, 0), new Vector3(0.02f, 0.14f, 0.1f), C(1f, 0.95f, 0.7f));
        Renderer("Mirror", rotor.transform, rb.Build("BeaconMirror"), Painted("BeaconMirror", unlit: true, fog: false));
        // A sweep of light from the mirror and a soft halo.
        var sweep = new MeshFactory.Builder();
        var fan = new Vector3[] { new(0.1f, 0.13f, 0), new(1.6f, 0.05f, -0.35f), new(1.6f, 0.21f, 0.35f) };
        sweep.CurrentColor = C(1f, 0.55f, 0.12f);
        MeshKit.Triangle(sweep, fan[0], fan[1], fan[2], Vector3.UnitY);
        MeshKit.Triangle(sweep, fan[0], fan[2], fan[1], -Vector3.UnitY);
        Renderer("Sweep", rotor.transform, sweep.Build("BeaconSweep"), Glow("BeaconSweep", 0.35f));
        var glow = new GameObject("Glow", beacon.transform);
        glow.transform.localPosition = new Vector3(0, 0.14f, 0);
        var gb = new MeshFactory.Builder();
        gb.Append(MeshFactory.Sphere(0.5f, 10, 7), Matrix4x4.CreateScale(0.55f), C(1f, 0.5f, 0.1f));
        Renderer("Halo", glow.transform, gb.Build("BeaconHalo"), Glow("BeaconHalo", 0.35f));
    }

    private static Animation LeafAnimation(GameObject leaf, Vector3 closed, Vector3 open)
    {
        var animation = leaf.AddComponent<Animation>();
        // Idle: the beacon turns slowly and its halo breathes, like a lamp on standby.
        var loop = new AnimationClip(MainMenuController.GateIdleClip, WrapMode.Loop)
            .AddRotationTrack(BeaconRotor, KeyInterpolation.Linear, Turns(1, LoopSeconds))
            .AddScaleTrack(BeaconGlow, KeyInterpolation.Smooth, (0f, new Vector3(0.6f)), (LoopSeconds * 0.5f, new Vector3(1f)), (LoopSeconds, new Vector3(0.6f)));
        // Opening: a jolt as the rollers take up, the slide, a soft stop; the beacon spins hard.
        var slide = new Vector3[] { closed, Vector3.Lerp(closed, open, 0.03f), Vector3.Lerp(closed, open, 0.6f), open };
        var opening = new AnimationClip(MainMenuController.GateOpenClip, WrapMode.Once)
            .AddPositionTrack("", KeyInterpolation.Smooth, (0f, slide[0]), (0.3f, slide[1]), (1.35f, slide[2]), (GateOpenSeconds, slide[3]))
            .AddRotationTrack(BeaconRotor, KeyInterpolation.Linear, Turns(4, GateOpenSeconds))
            .AddScaleTrack(BeaconGlow, KeyInterpolation.Smooth, (0f, new Vector3(0.8f)), (0.4f, new Vector3(1.5f)), (GateOpenSeconds, new Vector3(1.3f)));
        animation.AddClip(opening);
        animation.clip = loop;
        animation.playAutomatically = true;
        return animation;
    }

    /// <summary>Whole turns about y as keys a third of a turn apart, so every step is the short way.</summary>
    private static (float, Quaternion)[] Turns(int turns, float seconds)
    {
        int steps = turns * 3;
        var keys = new (float, Quaternion)[steps + 1];
        for (int i = 0; i <= steps; i++)
            keys[i] = (seconds * i / steps, QuaternionMath.Euler(0f, 120f * i, 0f));
        return keys;
    }

    /// <summary>
    /// The day behind the gate: the airfield (drawn only once the gate opens, so it costs nothing
    /// while the wall hides it) and a spill of light across the floor that widens with the gap.
    /// </summary>
    private static Animation Daylight(Transform gate)
    {
        var go = new GameObject("GateDaylight", gate);
        var outside = HangarOutside.Build(go.transform);
        outside.name = OutsideName;
        outside.SetActive(false);
        var spill = new GameObject(SpillName, go.transform);
        spill.transform.localPosition = new Vector3(0, 0, HallBack - 0.3f);
        spill.transform.localScale = new Vector3(0f, 1f, 1f);
        Renderer("Light", spill.transform, SpillMesh(), Glow("DaylightSpill", 0.5f));

        var animation = go.AddComponent<Animation>();
        var loop = new AnimationClip(MainMenuController.GateIdleClip, WrapMode.Loop)
            .AddScaleTrack(SpillName, KeyInterpolation.Step, (0f, new Vector3(0f, 1f, 1f)), (LoopSeconds, new Vector3(0f, 1f, 1f)));
        var open = new AnimationClip(MainMenuController.GateOpenClip, WrapMode.Once)
            .AddActiveTrack(OutsideName, (0f, true))
            .AddScaleTrack(SpillName, KeyInterpolation.Smooth, (0f, new Vector3(0f, 1f, 1f)), (0.3f, new Vector3(0.04f, 1f, 1f)), (1.35f, new Vector3(0.62f, 1f, 1f)), (GateOpenSeconds, new Vector3(1f)));
        animation.AddClip(open);
        animation.clip = loop;
        animation.playAutomatically = true;
        return animation;
    }

    /// <summary>A wedge of daylight from the opening across the floor toward the gliders, and a haze in the gap.</summary>
    private static Mesh SpillMesh()
    {
        var b = new MeshFactory.Builder();
        float w = GateHalfWidth;
        var bright = C(1f, 0.96f, 0.84f);
        var dark = C(0f, 0f, 0f);
        // On the floor: from the sill inward, fanning out a little and fading.
        int first = b.VertexCount;
        Vector3[] floor = { new(-w, 0.02f, 0f), new(w, 0.02f, 0f), new(w * 1.3f, 0.02f, -14f), new(-w * 1.3f, 0.02f, -14f) };
        b.CurrentColor = bright;
        b.Vertex(floor[0], Vector3.UnitY);
        b.Vertex(floor[1], Vector3.UnitY);
        b.CurrentColor = dark;
        b.Vertex(floor[2], Vector3.UnitY);
        b.Vertex(floor[3], Vector3.UnitY);
        Tri(b, first, floor[0], first + 1, floor[1], first + 2, floor[2], Vector3.UnitY);
        Tri(b, first, floor[0], first + 2, floor[2], first + 3, floor[3], Vector3.UnitY);
        // Haze in the opening, brightest at the bottom.
        first = b.VertexCount;
        Vector3[] haze = { new(-w, 0f, -0.2f), new(w, 0f, -0.2f), new(w, GateHeight, -0.2f), new(-w, GateHeight, -0.2f) };
        b.CurrentColor = C(0.6f, 0.58f, 0.5f);
        b.Vertex(haze[0], -Vector3.UnitZ);
        b.Vertex(haze[1], -Vector3.UnitZ);
        b.CurrentColor = C(0.25f, 0.25f, 0.22f);
        b.Vertex(haze[2], -Vector3.UnitZ);
        b.Vertex(haze[3], -Vector3.UnitZ);
        Tri(b, first, haze[0], first + 1, haze[1], first + 2, haze[2], -Vector3.UnitZ);
        Tri(b, first, haze[0], first + 2, haze[2], first + 3, haze[3], -Vector3.UnitZ);
        return b.Build("DaylightSpill");
    }
}
