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
/// The hangar's moving machinery and its clips: the trolley template of the carousel, the lift,
/// the wall gears, the gate and the launch carrier.
/// </summary>
internal static class HangarMachines
{
    public const string TrolleyTemplatePath = "Hangar/Trolley";
    public const string ArmName = "DummyPunktCentralny";
    public const string BodyName = "wozekGlowny";
    public const string PlatformName = "DummyZebatkaGlowna";
    public const string PivotName = "GliderPivot";

    public const float SwingSeconds = 1f;
    public const float LiftSeconds = 1.6f;
    public const float GearTurnSeconds = 1f;
    public const float GateOpenSeconds = 2.2f;
    public const float LaunchSeconds = 3f;

    /// <summary>Rest angle of the platform about its own z axis (world up).</summary>
    public const float PlatformRestRoll = 180f;

    /// <summary>The trolley body's turn: its local z becomes world up, so the platform's (0, 0, r) is a turn about the vertical.</summary>
    public static readonly Quaternion BodyRotation = QuaternionMath.Euler(-90f, 0f, 0f);

    private static Material? paint;
    private static Material Paint => paint ??= Painted("MachinePaint");

    // ---- trolley ---------------------------------------------------------------------------

    public static GameObject BuildTrolley()
    {
        var root = new GameObject("Trolley");
        var arm = new GameObject(ArmName, root.transform);
        var body = new GameObject(BodyName, arm.transform);
        body.transform.SetLocalPositionAndRotation(new Vector3(0, 0, ArmLength), BodyRotation);
        var platform = new GameObject(PlatformName, body.transform);
        platform.transform.position = new Vector3(0, DeckTop, ArmLength);
        platform.transform.localRotation = QuaternionMath.Euler(0f, 0f, PlatformRestRoll);
        var pivot = new GameObject(PivotName, platform.transform);
        pivot.transform.SetPositionAndRotation(CentrePivot, QuaternionMath.Euler(0f, GliderYaw, 0f));

        var chassis = body.AddComponent<MeshRenderer>();
        chassis.mesh = InFrame(TrolleyChassis(), Matrix4x4.CreateTranslation(0, 0, ArmLength) * body.transform.worldToLocalMatrix, "TrolleyChassis");
        chassis.material = Paint;
        var turntable = platform.AddComponent<MeshRenderer>();
        turntable.mesh = Turntable(pivot.transform.localToWorldMatrix * platform.transform.worldToLocalMatrix);
        turntable.material = Paint;

        var animation = root.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(Swing(MenuTrolleysController.ClipLeft, -SideAngle));
        animation.AddClip(Swing(MenuTrolleysController.ClipRight, SideAngle));
        animation.AddClip(new AnimationClip(MenuTrolleysController.ClipDown)
            .AddPositionTrack(ArmName + "/" + BodyName, KeyInterpolation.Flat, (0f, new Vector3(0, 0, ArmLength)), (LiftSeconds, new Vector3(0, -Drop, ArmLength))));
        return root;
    }

    private static AnimationClip Swing(string name, float yaw) => new AnimationClip(name)
        .AddRotationTrack(ArmName, KeyInterpolation.Flat, (0f, Quaternion.Identity), (SwingSeconds, QuaternionMath.Euler(0f, yaw, 0f)));

    /// <summary>A mesh authored in one frame, carried into another by <paramref name="toFrame"/>.</summary>
    private static Mesh InFrame(Mesh natural, Matrix4x4 toFrame, string name)
    {
        var b = new MeshFactory.Builder();
        b.Append(natural, toFrame, new Color32(255, 255, 255));
        return b.Build(name);
    }

    /// <summary>The trolley's frame, wheels and drive, with the trolley's centre on the floor at the origin and +z away from the hub.</summary>
    private static Mesh TrolleyChassis()
    {
        var b = new MeshFactory.Builder();
        // Frame: two side girders, cross members, the deck plate.
        foreach (float x in new[] { -1.05f, 1.05f })
            Box(b, new Vector3(x, 0.42f, 0), new Vector3(0.2f, 0.3f, 3.3f), TrolleyPaintDark);
        foreach (float z in new[] { -1.5f, 0f, 1.5f })
            Box(b, new Vector3(0, 0.42f, z), new Vector3(2.3f, 0.26f, 0.2f), TrolleyPaintDark);
        Box(b, new Vector3(0, 0.59f, 0), new Vector3(2.6f, 0.06f, 3.3f), TrolleyPaint);
        for (float z = -1.45f; z <= 1.46f; z += 0.29f)
            Box(b, new Vector3(0, 0.625f, z), new Vector3(2.4f, 0.012f, 0.05f), Shade(TrolleyPaint, 1.15f));
        // Hazard stripes on the ends that face the hub and the gate.
        foreach (float z in new[] { -1.66f, 1.66f })
        {
            for (int i = 0; i < 9; i++)
                Box(b, new Vector3(-1.2f + i * 0.3f, 0.47f, z), new Vector3(0.3f, 0.2f, 0.03f), i % 2 == 0 ? SafetyYellow : HazardBlack);
        }
        // Wheels on the two rails, turning along the track (axles along z).
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            foreach (float z in new[] { -0.95f, 0.95f })
            {
                var centre = new Vector3(x, 0.29f, z);
                float side = MathF.Sign(z);
                Rod(b, centre - new Vector3(0, 0, 0.07f), centre + new Vector3(0, 0, 0.07f), 0.26f, Iron, 14);
                Rod(b, centre + new Vector3(0, 0, side * 0.07f), centre + new Vector3(0, 0, side * 0.1f), 0.16f, ToolRed, 10);
                Rod(b, centre - new Vector3(0, 0, side * 0.1f), centre - new Vector3(0, 0, side * 0.36f), 0.05f, Steel, 6);
                Box(b, centre + new Vector3(0, 0.12f, -side * 0.3f), new Vector3(0.3f, 0.2f, 0.22f), Brass);
            }
        }
        // Buffers at both ends of travel.
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            foreach (float z in new[] { -1.1f, 1.1f })
            {
                float s = MathF.Sign(x);
                Rod(b, new Vector3(x - s * 0.12f, 0.42f, z), new Vector3(x + s * 0.1f, 0.42f, z), 0.06f, Steel, 8);
                Rod(b, new Vector3(x + s * 0.1f, 0.42f, z), new Vector3(x + s * 0.16f, 0.42f, z), 0.14f, Brass, 10);
            }
        }
        // The turntable's bearing ring and its drive: a motor and a pinion at the hub end.
        b.CurrentColor = SteelDark;
        MeshKit.Prism(b, MeshKit.Star(24, 1.12f, 1.12f, 0f), 0f, 0.03f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, DeckTop + 0.03f, 0));
        var flat = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.9f, DeckTop + 0.14f, -1.1f);
        Gear(b, flat, 9, 0.26f, 0.12f, 3, Steel, Brass);
        Box(b, new Vector3(0.9f, DeckTop + 0.3f, -1.38f), new Vector3(0.5f, 0.42f, 0.34f), TrolleyPaintDark);
        for (int i = 0; i < 5; i++)
            Box(b, new Vector3(0.72f + i * 0.09f, DeckTop + 0.3f, -1.57f), new Vector3(0.03f, 0.36f, 0.05f), SteelDark);
        Rod(b, new Vector3(0.9f, DeckTop + 0.08f, -1.1f), new Vector3(0.9f, DeckTop + 0.5f, -1.1f), 0.05f, Steel, 6);
        return b.Build("TrolleyChassisNatural");
    }

    /// <summary>
    /// The platform: a toothed brass turntable in its own x-y plane (its z is up), with the cradle
    /// that holds a glider: a beam under the fuselage and two pins up into the hull behind and ahead
    /// of the booster pods. The cradle is authored in the glider's frame and carried in by <paramref name="gliderToPlatform"/>.
    /// </summary>
    private static Mesh Turntable(Matrix4x4 gliderToPlatform)
    {
        var b = new MeshFactory.Builder();
        float thick = TurntableTop - DeckTop;
        Gear(b, Matrix4x4.CreateTranslation(0, 0, thick * 0.5f), 36, 1.25f, thick, 0, Brass, BrassDark);
        b.CurrentColor = Steel;
        MeshKit.Prism(b, MeshKit.Star(32, 1.08f, 1.08f, 0f), thick * 0.2f, thick + 0.01f, Matrix4x4.Identity, SteelDark);
        b.CurrentColor = SteelDark;
        MeshKit.Prism(b, MeshKit.Star(24, 0.4f, 0.4f, 0f), thick, thick + 0.04f, Matrix4x4.Identity);
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12f;
            b.CurrentColor = Brass;
            MeshKit.Prism(b, MeshKit.Star(6, 0.05f, 0.05f, 0f), thick, thick + 0.03f, Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0));
        }
        // The cradle, glider frame: y is up, the glider's origin is the pivot.
        var c = new MeshFactory.Builder();
        float deck = TurntableTop - PivotHeight;
        Box(c, new Vector3(0, deck + 0.11f, 0.1f), new Vector3(0.22f, 0.2f, 3.2f), TrolleyPaintDark);
        Box(c, new Vector3(0, deck + 0.02f, 0), new Vector3(0.7f, 0.06f, 0.7f), SteelDark);
        foreach (var (z, top) in new[] { (-1.3f, 0f), (1.45f, -0.2f) })
        {
            Rod(c, new Vector3(0, deck + 0.2f, z), new Vector3(0, top, z), 0.065f, Steel, 8);
            Rod(c, new Vector3(0, deck + 0.2f, z), new Vector3(0, deck + 0.45f, z), 0.1f, TrolleyPaint, 8);
            Rod(c, new Vector3(0, top - 0.45f, z), new Vector3(0, top - 0.38f, z), 0.11f, Brass, 10);
            Beam(c, new Vector3(0, deck + 0.2f, z * 0.45f), new Vector3(0, deck + 0.75f, z * 0.97f), 0.06f, 0.06f, TrolleyPaintDark);
        }
        b.Append(c.Build("Cradle"), gliderToPlatform, new Color32(255, 255, 255));
        return b.Build("Turntable");
    }

    // ---- the lift --------------------------------------------------------------------------

    public static Animation BuildLift(LightRig rig)
    {
        var go = new GameObject("Lift");
        go.transform.position = WellCentre;
        var b = new MeshFactory.Builder();
        float r = WellRadius - 0.06f;
        HangarFloors.Disc(b, Vector3.Zero, r, 96, true, p => LiftPlate(p), 14);
        // Painted marks, as thin bands over the plate: a ring of dashes near the rim, a ring round the trolley, a bolt circle.
        HangarFloors.Band(b, Vector2.Zero, 0.012f, r - 1.05f, r - 0.7f, 0f, 360f, 72, (k, _) => k % 2 == 0 ? SafetyYellow : Shade(Steel, 0.7f));
        HangarFloors.Band(b, Vector2.Zero, 0.012f, 3.3f, 3.46f, 0f, 360f, 64, (_, _) => SafetyYellow);
        HangarFloors.Band(b, Vector2.Zero, 0.012f, r - 0.35f, r, 0f, 360f, 64, (_, _) => SteelDark);
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.Tau / 24f;
            Turned(b, new Vector3(MathF.Sin(a) * (r - 0.2f), 0f, MathF.Cos(a) * (r - 0.2f)), [new(0f, 0.035f), new(0.06f, 0.035f), new(0.06f, 0f)], 6, Steel);
        }
        HangarFloors.Disc(b, new Vector3(0, -LiftThickness, 0), r, 48, false, _ => Iron, 1);
        // The edge, outward.
        int segments = 64;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.CurrentColor = SteelDark;
            MeshKit.Quad(b, d0 * r, d1 * r, d1 * r - new Vector3(0, LiftThickness, 0), d0 * r - new Vector3(0, LiftThickness, 0), Vector3.Zero - new Vector3(0, LiftThickness * 0.5f, 0));
        }
        // Rail pieces of the carousel's ring that ride on the table.
        var hub = new Vector2(0, -ArmLength);
        foreach (float rr in new[] { ArmLength - 0.95f, ArmLength + 0.95f })
        {
            for (int k = 0; k < 120; k++)
            {
                float a0 = -60f + 120f * k / 120f, a1 = -60f + 120f * (k + 1) / 120f;
                float mid = (a0 + a1) * 0.5f * MathF.PI / 180f;
                var m = hub + new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * rr;
                if (m.Length() > r - 0.15f)
                    continue;
                HangarFloors.Band(b, hub, 0.03f, rr - 0.07f, rr + 0.07f, a0, a1, 1, (_, _) => Steel);
                HangarFloors.Band(b, hub, 0.015f, rr - 0.16f, rr + 0.16f, a0, a1, 1, (_, _) => SteelDark);
            }
        }
        // The ram under the table, long enough to reach into the floor at the top.
        Rod(b, new Vector3(0, -LiftThickness, 0), new Vector3(0, -LiftThickness - Drop - 0.5f, 0), 0.75f, Steel, 16);
        for (float y = -LiftThickness - 0.6f; y > -LiftThickness - Drop; y -= 1.2f)
            Rod(b, new Vector3(0, y, 0), new Vector3(0, y - 0.12f, 0), 0.8f, SteelDark, 16);
        foreach (float a in new[] { 0f, 90f, 180f, 270f })
        {
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), 0, MathF.Sin(a * MathF.PI / 180f));
            Beam(b, dir * 0.7f - new Vector3(0, LiftThickness, 0), dir * 4.5f - new Vector3(0, LiftThickness + 0.02f, 0), 0.25f, 0.3f, Girder);
        }
        var renderer = go.AddComponent<MeshRenderer>();
        // Baked where it stands on the select floor, where it is seen most.
        renderer.mesh = rig.Bake(b.Build("Lift"), Matrix4x4.CreateTranslation(WellCentre));
        renderer.material = Paint;

        var animation = go.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(new AnimationClip(MenuTrolleysController.ClipDown)
            .AddPositionTrack("", KeyInterpolation.Flat, (0f, WellCentre), (LiftSeconds, WellCentre - new Vector3(0, Drop, 0))));
        return animation;
    }

    /// <summary>Steel plate, worn lighter in patches where the trolleys roll.</summary>
    private static Color32 LiftPlate(Vector3 p) =>
        Shade(Steel, 0.98f + 0.12f * Hash((int)MathF.Floor(p.X * 0.7f), (int)MathF.Floor(p.Z * 0.7f), 41));

    // ---- gears -----------------------------------------------------------------------------

    /// <summary>Teeth and spokes repeat every <see cref="GearStep"/> degrees, so a turn of that much starts and ends on the same picture.</summary>
    public const int WallGearTeeth = 20;
    public const int WallGearSpokes = 5;
    public const float GearStep = 360f / WallGearSpokes;
    private const int PinionTeeth = 8;

    /// <summary>A gear on a wall, axle along its local z, with a pinion in mesh; its default clip turns both one step.</summary>
    public static Animation BuildWallGear(string name, Vector3 at, float radius, float direction)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        DressAsGear(go, name, WallGearTeeth, radius, 0.22f, WallGearSpokes, Iron, Brass);
        var pinion = new GameObject("Pinion", go.transform);
        float pitch = radius * 0.95f, pinionRadius = radius * PinionTeeth / WallGearTeeth;
        float angle = (direction > 0 ? -50f : 230f) * MathF.PI / 180f;
        pinion.transform.localPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (pitch + pinionRadius * 0.95f) + new Vector3(0, 0, -0.05f);
        DressAsGear(pinion, name + "Pinion", PinionTeeth, pinionRadius, 0.26f, 0, Steel, BrassDark);

        float turn = direction * GearStep;
        // The pinion turns the other way, as many teeth as the gear: 20/8 times as far, still whole teeth.
        float pinionTurn = -turn * WallGearTeeth / PinionTeeth;
        var clip = new AnimationClip(name + "Turn")
            .AddRotationTrack("", KeyInterpolation.Flat, Steps(turn, 1))
            .AddRotationTrack("Pinion", KeyInterpolation.Linear, Steps(pinionTurn, 6));
        var animation = go.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.clip = clip;
        return animation;
    }

    /// <summary>Keys of a turn about z: one eased span, or several even steps (each under 180°) at eased times.</summary>
    private static (float, Quaternion)[] Steps(float degrees, int steps)
    {
        var keys = new (float, Quaternion)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            keys[i] = (GearTurnSeconds * (steps == 1 ? t : InverseEase(t)), QuaternionMath.Euler(0f, 0f, degrees * t));
        }
        return keys;
    }

    /// <summary>The time at which an eased 0..1 move reaches <paramref name="s"/>.</summary>
    private static float InverseEase(float s)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (mid * mid * (3f - 2f * mid) < s)
                lo = mid;
            else
                hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>A decorative gear the hangar canvas keeps turning about its local z.</summary>
    public static Transform BuildBigGear(string name, Vector3 at, float radius, int teeth)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        DressAsGear(go, name, teeth, radius, 0.25f, 6, Brass, Iron);
        return go.transform;
    }

    /// <summary>Gives <paramref name="go"/> a gear's mesh, its axle along the local z, in the hangar's paint.</summary>
    private static void DressAsGear(GameObject go, string meshName, int teeth, float radius, float thickness, int spokes, Color32 rim, Color32 hub)
    {
        var b = new MeshFactory.Builder();
        Gear(b, Matrix4x4.Identity, teeth, radius, thickness, spokes, rim, hub);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(meshName);
        r.material = Paint;
    }

    // ---- launch carrier ---------------------------------------------------------------------

    /// <summary>
    /// The carrier the launched glider follows: it lifts the glider off the cradle, turns its nose to
    /// the gate with a bank, and runs out over the apron, climbing. Its rest pose is the glider's
    /// pivot with no turn, so the glider keeps its own offset from it.
    /// </summary>
    public static Animation BuildCarrier()
    {
        var go = new GameObject("GliderStarter");
        go.transform.position = CentrePivot;
        // The glider's own orientation along the way; the carrier turns by that times the inverse of the start.
        var start = QuaternionMath.Euler(0f, GliderYaw, 0f);
        var inverse = Quaternion.Inverse(start);
        (float, Vector3, Vector3)[] keys =
        {
            (0f, CentrePivot, new Vector3(0f, GliderYaw, 0f)),
            (0.55f, CentrePivot + new Vector3(0f, 0.55f, 0.2f), new Vector3(-2f, 262f, -10f)),
            (1.05f, CentrePivot + new Vector3(0f, 0.85f, 1.2f), new Vector3(-2f, 335f, -7f)),
            (1.4f, CentrePivot + new Vector3(0f, 0.95f, 2.8f), new Vector3(-2f, 360f, 0f)),
            (2.15f, new Vector3(0f, PivotHeight + 1.6f, HallBack), new Vector3(-4f, 360f, 0f)),
            (LaunchSeconds, new Vector3(0f, PivotHeight + 6.5f, HallBack + 27f), new Vector3(-10f, 360f, 0f)),
        };
        var positions = new (float, Vector3)[keys.Length];
        var rotations = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            positions[i] = (keys[i].Item1, keys[i].Item2);
            rotations[i] = (keys[i].Item1, QuaternionMath.Euler(keys[i].Item3) * inverse);
        }
        var clip = new AnimationClip("GliderLaunch")
            .AddPositionTrack("", KeyInterpolation.Smooth, positions)
            .AddRotationTrack("", KeyInterpolation.Smooth, rotations);
        var animation = go.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.clip = clip;
        return animation;
    }
}
