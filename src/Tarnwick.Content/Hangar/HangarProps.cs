/*
 * Builds the static props of the hangar's two floors. SelectFloor and BuildFloor each fill one
 * MeshFactory.Builder, build it into a single mesh and return the result of the light rig's Bake.
 * The private methods append one prop each to the builder they are given, working from a foot or
 * centre position, and several are used on both floors. Loops over side = -1 and 1 mirror the
 * layout in X. The builder's CurrentColor is shared state: prisms take no colour argument, so it
 * must be set before they are added.
 */
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarColours;
using static Tarnwick.Content.Hangar.HangarKit;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The workshop's furniture, merged per floor: tool walls with spanners and saws, benches and a
/// vice, shelves of parts boxes, spare wings on the walls, drums, crates, cables and bottles; on the
/// build floor the lift's guide towers, tool chests and a hoist.
/// </summary>
internal static class HangarProps
{
    // ---- select floor --------------------------------------------------------------------

    public static Mesh SelectFloor(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        // Multiplying X by side mirrors each prop, while the tests on side > 0 swap seeds, colours
        // and the vice so that the two halves are not exact copies.
        foreach (float side in new[] { -1f, 1f })
        {
            // Beside the gate, past where the leaves park: a tool wall over a bench.
            float x0 = side * 13.6f, x1 = side * (HallHalfWidth - 0.4f);
            // On the left both x0 and x1 are negative and x1 - x0 comes out below zero, so the
            // width needs MathF.Abs. The midpoint is right for either sign.
            ToolWall(b, new Vector3((x0 + x1) * 0.5f, 1.25f, HallBack - 0.06f), MathF.Abs(x1 - x0), 2.3f, -Vector3.UnitZ, side > 0 ? 3 : 4);
            Bench(b, new Vector3((x0 + x1) * 0.5f, 0, HallBack - 0.55f), MathF.Abs(x1 - x0) - 0.2f, 0f, side > 0);
            // Shelves of parts along the side walls near the back corners.
            Shelves(b, new Vector3(side * (HallHalfWidth - 0.45f), 0, 15.2f), 5.2f, side * -90f, side > 0 ? 11 : 12);
            // Spare wings hung on the side walls.
            SpareWings(b, new Vector3(side * (HallHalfWidth - 0.25f), 0, 7.5f), side);
            // Drums and crates in the corners and by the columns.
            Drum(b, new Vector3(side * 12.4f, 0, HallBack - 0.9f), side > 0 ? DrumRed : DrumBlue, 0.3f);
            Drum(b, new Vector3(side * 11.6f, 0, HallBack - 1.1f), DrumGreen, 1.1f);
            Drum(b, new Vector3(side * 12.1f, 0, HallBack - 1.85f), side > 0 ? DrumBlue : DrumRed, 2.2f);
            AddCrate(b, new Vector3(side * 15.6f, 0, 10.6f), new Vector3(1.2f, 0.9f, 1f), side * 8f);
            // The lower crate is 0.9 high, so this one starts at Y 0.9 to rest on its top. Change
            // both numbers together.
            AddCrate(b, new Vector3(side * 15.7f, 0.9f, 10.6f), new Vector3(0.9f, 0.7f, 0.8f), side * -6f);
            AddCrate(b, new Vector3(side * 14.3f, 0, 11.3f), new Vector3(1f, 0.8f, 0.9f), side * 20f);
            GasBottles(b, new Vector3(side * 16.9f, 0, 2.2f));
            Ladder(b, new Vector3(side * (HallHalfWidth - 0.55f), 0, -1.2f), side);
            // Drive shafts from the wall gears down into the floor, with bearings.
            float gx = side * 10.8f;
            // The shaft stands on the floor and rises to 9.6. The three bearing blocks below are
            // centred 0.1 nearer the back wall, so they wrap the shaft and reach behind it.
            Rod(b, new Vector3(gx, 0, HallBack - 0.35f), new Vector3(gx, 9.6f, HallBack - 0.35f), 0.09f, Steel, 8);
            foreach (float y in new[] { 1.2f, 4.6f, 8.2f })
                Box(b, new Vector3(gx, y, HallBack - 0.25f), new Vector3(0.36f, 0.3f, 0.3f), SteelDark);
            Box(b, new Vector3(gx, 0.3f, HallBack - 0.45f), new Vector3(0.7f, 0.6f, 0.6f), Girder);
        }
        // A red tool chest left out near the carousel, and a cable from the hub to the lift's controls.
        ToolChest(b, new Vector3(-3.9f, 0, 1.2f), 25f);
        ControlDesk(b, new Vector3(3.9f, 0, 1.0f), -30f);
        // The cable's centre line runs at Y 0.04, equal to its tube radius, so it lies on the
        // floor. It snakes by a sine of up to 0.35 and ends near X 4.03, Z 0.9, inside the foot of
        // the control desk placed at X 3.9, Z 1.0.
        var cable = new List<Vector3>();
        for (int i = 0; i <= 14; i++)
        {
            float t = i / 14f;
            cable.Add(new Vector3(0.6f + 3.2f * t + 0.35f * MathF.Sin(t * 7f), 0.04f, 0.3f + 0.6f * t));
        }
        MeshKit.Tube(b, cable, _ => 0.04f, 5, MeshKit.Solid(HazardBlack));
        // Cables slung between the trusses.
        foreach (var (a, c) in new[] { (new Vector3(-16f, 9.2f, -1f), new Vector3(-5f, 9.2f, 5f)), (new Vector3(6f, 9.2f, 11f), new Vector3(16f, 9.2f, 17f)), (new Vector3(-14f, 9.1f, 11f), new Vector3(-7f, 9.1f, 17f)) })
            SlungCable(b, a, c, 1.1f);
        // A coiled hose hanging on a column.
        Coil(b, new Vector3(-HallHalfWidth + 0.55f, 2.2f, 5.4f), Vector3.UnitX, 0.45f, C(0.62f, 0.2f, 0.1f));
        Coil(b, new Vector3(HallHalfWidth - 0.55f, 2.1f, 11.0f), Vector3.UnitX, 0.4f, C(0.2f, 0.22f, 0.2f));
        // A chalkboard by the gate with the day's jobs (chalk scribbles).
        AddChalkboard(b, new Vector3(-9.6f, 2.6f, HallBack - 0.07f));
        return rig.Bake(b.Build("SelectFloorProps"));
    }

    /// <summary>A pegboard with tools hung on it, each over its painted outline.</summary>
    private static void ToolWall(MeshFactory.Builder b, Vector3 centre, float width, float height, Vector3 facing, int seed)
    {
        // Along is the direction in which tools are laid out. For a facing of -Z the cross product
        // gives -X, so the row starts at the board's +X end. Box sizes below pass through Abs
        // because such a negative axis would otherwise give negative sizes.
        var along = Vector3.Cross(Vector3.UnitY, facing);
        var depth = facing;
        // Board and frame.
        Box(b, Abs(along) * width + new Vector3(0, height, 0) + Abs(depth) * 0.04f, Matrix4x4.CreateTranslation(centre + new Vector3(0, height * 0.5f, 0) + depth * 0.02f), Pegboard);
        // Top and bottom rails overhang the board by 0.06 at each end and stand 0.025 proud of its
        // face. Note that centre is the middle of the board's bottom edge, so heights on the wall
        // are measured up from there.
        Box(b, Abs(along) * (width + 0.12f) + new Vector3(0, 0.08f, 0) + Abs(depth) * 0.07f, Matrix4x4.CreateTranslation(centre + new Vector3(0, height, 0) + depth * 0.03f), TimberDark);
        Box(b, Abs(along) * (width + 0.12f) + new Vector3(0, 0.08f, 0) + Abs(depth) * 0.07f, Matrix4x4.CreateTranslation(centre + depth * 0.03f), TimberDark);
        var outline = Shade(Pegboard, 0.55f);
        // x is the running position along the board, starting 0.35 in from one end. No new group
        // starts within 0.3 of the other end.
        float x = -width * 0.5f + 0.35f;
        int k = 0;
        while (x < width * 0.5f - 0.3f)
        {
            float n = Hash(k, seed, 91);
            // The board's face is 0.04 out from the wall plane, so an offset of 0.05 keeps the
            // outlines just clear of it.
            var at = centre + along * x + depth * 0.05f;
            float w;
            // The five kinds of tool repeat in order. Each case must set w to the width it takes
            // up, since the step after the switch uses it to place the next group.
            switch (k % 5)
            {
                case 0:
                    // A row of spanners, largest first.
                    w = 0.7f;
                    // Lengths fall from 0.42 to 0.22 in steps of 0.05. All five share the same top
                    // height, so the row lines up along its rings and steps up at the jaws.
                    for (int s = 0; s < 5; s++)
                        Spanner(b, at + along * (s * 0.14f) + new Vector3(0, height * 0.55f, 0), along, depth, 0.42f - s * 0.05f, outline);
                    break;
                case 1:
                    // A handsaw: a tapered blade and a wooden grip.
                    w = 0.75f;
                    Saw(b, at + along * 0.35f + new Vector3(0, height * 0.62f, 0), along, depth, outline);
                    break;
                case 2:
                    // Hammers and a mallet.
                    w = 0.6f;
                    for (int s = 0; s < 3; s++)
                    {
                        // The third tool, s == 2, is the mallet: same handle, but a larger head in
                        // timber instead of iron.
                        var h = at + along * (s * 0.2f) + new Vector3(0, height * 0.5f, 0);
                        Plate(b, h - new Vector3(0, 0.05f, 0), along, depth, 0.05f, 0.42f, outline, 0.004f);
                        Box(b, Abs(along) * 0.035f + new Vector3(0, 0.36f, 0) + Abs(depth) * 0.03f, Matrix4x4.CreateTranslation(h + depth * 0.02f), Timber);
                        Box(b, Abs(along) * (s == 2 ? 0.16f : 0.12f) + new Vector3(0, s == 2 ? 0.09f : 0.05f, 0) + Abs(depth) * (s == 2 ? 0.08f : 0.04f), Matrix4x4.CreateTranslation(h + new Vector3(0, 0.2f, 0) + depth * 0.03f), s == 2 ? TimberDark : Iron);
                    }
                    break;
                case 3:
                    // Screwdrivers in a rack and a coil of wire.
                    w = 0.7f;
                    Box(b, Abs(along) * 0.6f + new Vector3(0, 0.04f, 0) + Abs(depth) * 0.08f, Matrix4x4.CreateTranslation(at + along * 0.3f + new Vector3(0, height * 0.72f, 0) + depth * 0.04f), Timber);
                    for (int s = 0; s < 6; s++)
                    {
                        // The shaft ends 0.02 below d and the handle begins 0.005 below it. The
                        // rack is 0.04 thick and centred at the same height, so it covers that
                        // gap.
                        var d = at + along * (0.06f + s * 0.1f) + new Vector3(0, height * 0.72f, 0) + depth * 0.05f;
                        Box(b, Abs(along) * 0.012f + new Vector3(0, 0.16f, 0) + Abs(depth) * 0.012f, Matrix4x4.CreateTranslation(d - new Vector3(0, 0.1f, 0)), Steel);
                        Box(b, Abs(along) * 0.035f + new Vector3(0, 0.11f, 0) + Abs(depth) * 0.035f, Matrix4x4.CreateTranslation(d + new Vector3(0, 0.05f, 0)), s % 2 == 0 ? ToolRed : SafetyYellow);
                    }
                    Coil(b, at + along * 0.3f + new Vector3(0, height * 0.32f, 0) + depth * 0.06f, depth, 0.18f, Copper);
                    break;
                default:
                    // Pliers and clamps.
                    w = 0.5f;
                    for (int s = 0; s < 3; s++)
                    {
                        var p = at + along * (s * 0.16f) + new Vector3(0, height * 0.45f, 0);
                        Plate(b, p, along, depth, 0.1f, 0.3f, outline, 0.004f);
                        // The two handles start from one point at the top and spread 0.04 to
                        // either side at the bottom, giving an open pair of pliers.
                        Beam(b, p + new Vector3(0, 0.14f, 0) + depth * 0.02f, p - new Vector3(0, 0.14f, 0) + along * 0.04f + depth * 0.02f, 0.025f, 0.025f, s == 1 ? ToolBlue : ToolRed);
                        Beam(b, p + new Vector3(0, 0.14f, 0) + depth * 0.02f, p - new Vector3(0, 0.14f, 0) - along * 0.04f + depth * 0.02f, 0.025f, 0.025f, s == 1 ? ToolBlue : ToolRed);
                    }
                    Box(b, Abs(along) * 0.3f + new Vector3(0, 0.06f, 0) + Abs(depth) * 0.06f, Matrix4x4.CreateTranslation(at + along * 0.2f + new Vector3(0, height * 0.2f, 0) + depth * 0.03f), Iron);
                    break;
            }
            // The step is the group's width, a fixed 0.15 gap and a hashed extra. For spanners
            // with n = 0.5 it is 0.7 + 0.15 + 0.1 = 0.95. A group that left w at zero would be
            // partly overlapped by the next.
            x += w + 0.15f + 0.2f * n;
            k++;
        }
    }

    /// <summary>
    /// Makes each component positive, so a direction pointing down an axis can be scaled into a box
    /// size.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>A flat plate on a wall (a painted outline or a blade).</summary>
    private static void Plate(MeshFactory.Builder b, Vector3 centre, Vector3 along, Vector3 facing, float width, float height, Color32 colour, float thickness)
        => Box(b, Abs(along) * width + new Vector3(0, height, 0) + Abs(facing) * thickness, Matrix4x4.CreateTranslation(centre + facing * thickness * 0.5f), colour);

    /// <summary>
    /// Hangs downward from top, which is the centre of the ring end; the jaw is centred length
    /// below it. The outline plate is 0.06 longer than the tool and lies behind it, so a painted
    /// margin shows around the shaft.
    /// </summary>
    private static void Spanner(MeshFactory.Builder b, Vector3 top, Vector3 along, Vector3 facing, float length, Color32 outline)
    {
        Plate(b, top - new Vector3(0, length * 0.5f, 0), along, facing, 0.07f, length + 0.06f, outline, 0.004f);
        var shaft = top - new Vector3(0, length * 0.5f, 0) + facing * 0.02f;
        // The shaft covers only the middle 80 percent. For a length of 0.42 it stops 0.042 short
        // of each end, which the ring's radius of 0.045 just bridges.
        Box(b, Abs(along) * 0.03f + new Vector3(0, length * 0.8f, 0) + Abs(facing) * 0.012f, Matrix4x4.CreateTranslation(shaft), Steel);
        // Atan2 of X and Z gives the yaw that turns the prism's local Z onto facing. For a wall
        // facing -Z that is a half turn.
        var ring = Matrix4x4.CreateRotationY(MathF.Atan2(facing.X, facing.Z)) * Matrix4x4.CreateTranslation(top + facing * 0.02f);
        b.CurrentColor = Steel;
        MeshKit.Prism(b, MeshKit.Star(8, 0.045f, 0.045f, 22.5f), -0.008f, 0.008f, ring);
        var jaw = Matrix4x4.CreateRotationY(MathF.Atan2(facing.X, facing.Z)) * Matrix4x4.CreateTranslation(top - new Vector3(0, length, 0) + facing * 0.02f);
        // No colour is set here because the Steel chosen for the ring still applies. Setting
        // another colour between the two prisms would change the jaw as well.
        MeshKit.Prism(b, [new(-0.05f, 0.02f), new(-0.02f, -0.05f), new(0.02f, -0.05f), new(0.05f, 0.02f), new(0.015f, 0.04f), new(0f, 0.005f), new(-0.015f, 0.04f)], -0.008f, 0.008f, jaw);
    }

    private static void Saw(MeshFactory.Builder b, Vector3 centre, Vector3 along, Vector3 facing, Color32 outline)
    {
        var frame = Matrix4x4.CreateRotationY(MathF.Atan2(facing.X, facing.Z)) * Matrix4x4.CreateTranslation(centre + facing * 0.015f);
        b.CurrentColor = outline;
        // The extra translation comes after frame, so it acts in world space and pushes the
        // outline 0.01 back toward the board. Its corners lie slightly outside the blade's,
        // leaving a visible edge.
        MeshKit.Prism(b, [new(-0.36f, 0.12f), new(0.3f, 0.14f), new(0.3f, -0.02f), new(-0.36f, 0.06f)], -0.004f, 0.004f, frame * Matrix4x4.CreateTranslation(-facing * 0.01f));
        b.CurrentColor = Steel;
        // The blade tapers from 0.12 deep at the grip to 0.04 at its tip. The grip starts at 0.25,
        // so it overlaps the blade's last 0.02 and hides the joint.
        MeshKit.Prism(b, [new(-0.34f, 0.11f), new(0.27f, 0.12f), new(0.27f, 0f), new(-0.34f, 0.07f)], -0.005f, 0.005f, frame);
        b.CurrentColor = Timber;
        MeshKit.Prism(b, [new(0.25f, 0.16f), new(0.42f, 0.16f), new(0.45f, 0.05f), new(0.4f, -0.04f), new(0.25f, -0.03f)], -0.02f, 0.02f, frame);
    }

    private static void Bench(MeshFactory.Builder b, Vector3 centre, float length, float yaw, bool withVice)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        // Turns a position in the bench's own axes into a world position. Box's yaw only turns the
        // box about its own middle, so each part needs its centre rotated through P as well as the
        // yaw argument.
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), rot);
        Box(b, P(0, 0.88f, 0), new Vector3(length, 0.08f, 0.8f), TimberDark, yaw);
        Box(b, P(0, 0.93f, 0.1f), new Vector3(length - 0.1f, 0.02f, 0.5f), Timber, yaw);
        Box(b, P(0, 0.25f, 0), new Vector3(length - 0.3f, 0.04f, 0.7f), Timber, yaw);
        // Three pairs of legs, at both ends and in the middle. They reach 0.86, slightly into the
        // top, whose underside is at 0.84.
        foreach (float x in new[] { -length * 0.5f + 0.1f, length * 0.5f - 0.1f, 0f })
        {
            foreach (float z in new[] { -0.32f, 0.32f })
                Box(b, P(x, 0.43f, z), new Vector3(0.09f, 0.86f, 0.09f), TimberDark, yaw);
        }
        // Things on and under it.
        Box(b, P(-length * 0.3f, 0.42f, 0), new Vector3(0.7f, 0.3f, 0.5f), Cardboard, yaw + 4f);
        // The lower shelf's surface is at 0.27, and this box, 0.16 high and centred at 0.35, rests
        // exactly on it. The extra yaw offsets on the loose items make them look put down by hand.
        Box(b, P(length * 0.2f, 0.35f, 0.05f), new Vector3(0.5f, 0.16f, 0.4f), ToolRed, yaw - 6f);
        // A quarter turn about X lays the gear flat. Its own yaw is left out, which hardly shows
        // on a round part.
        Gear(b, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(P(length * 0.15f, 0.97f, 0.1f)), 12, 0.2f, 0.05f, 4, Brass, BrassDark);
        Box(b, P(-length * 0.1f, 0.99f, 0f), new Vector3(0.35f, 0.1f, 0.22f), ToolBlue, yaw + 12f);
        Turned(b, P(length * 0.35f, 0.94f, -0.05f), [new(0f, 0.2f), new(0.05f, 0.2f), new(0.06f, 0.16f), new(0.06f, 0f)], 8, C(0.3f, 0.42f, 0.3f));
        if (withVice)
        {
            // The vice is built up from v, a point on the bench top at 0.92, near one end and
            // toward the local -Z edge.
            var v = P(-length * 0.5f + 0.35f, 0.92f, -0.25f);
            Box(b, v + new Vector3(0, 0.08f, 0), new Vector3(0.22f, 0.16f, 0.3f), ToolBlue, yaw);
            Box(b, v + new Vector3(0, 0.2f, -0.1f), new Vector3(0.26f, 0.1f, 0.06f), Iron, yaw);
            // The jaws are 0.06 thick and centred 0.15 apart, which leaves an opening of 0.09
            // between them.
            Box(b, v + new Vector3(0, 0.2f, 0.05f), new Vector3(0.26f, 0.1f, 0.06f), Iron, yaw);
            Rod(b, v + new Vector3(0, 0.12f, -0.3f), v + new Vector3(0, 0.12f, 0.25f), 0.02f, Steel, 6);
            Rod(b, v + new Vector3(-0.16f, 0.12f, -0.3f), v + new Vector3(0.16f, 0.12f, -0.3f), 0.012f, Steel, 5);
        }
    }

    /// <summary>Steel shelving with boxes, tins, a coil and a spare part or two.</summary>
    private static void Shelves(MeshFactory.Builder b, Vector3 foot, float length, float yaw, int seed)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        const float depth = 0.6f;
        // Posts at both ends and at a sixth of the length either side of the middle make three
        // equal bays. A length of 5.2 gives bays about 1.73 wide.
        foreach (float x in new[] { -length * 0.5f, -length / 6f, length / 6f, length * 0.5f })
        {
            foreach (float z in new[] { -depth * 0.5f, depth * 0.5f })
                Box(b, P(x, 1.6f, z), new Vector3(0.05f, 3.2f, 0.05f), Girder, yaw);
        }
        for (int level = 0; level < 4; level++)
        {
            // Boards sit at 0.2, 1.15, 2.1 and 3.05, all below the 3.2 tops of the posts.
            float y = 0.2f + level * 0.95f;
            Box(b, P(0, y, 0), new Vector3(length, 0.04f, depth), GirderDark, yaw);
            float x = -length * 0.5f + 0.1f;
            int k = 0;
            while (x < length * 0.5f - 0.3f)
            {
                // One hash drives an item's width, kind and tilt together. With n = 0.6 it takes
                // 0.51 of shelf and is a blue box. Narrow items are therefore cardboard, and the
                // widest slots, above 0.88, hold brass tins.
                float n = Hash(k, level, seed);
                float w = 0.3f + 0.35f * n;
                // Stops the row when the next item would run past the end post, so a shelf can
                // finish with a gap.
                if (x + w > length * 0.5f - 0.05f)
                    break;
                // The 0.8 cap keeps items under the next board, which is 0.95 higher.
                float h = MathF.Min(0.2f + 0.5f * Hash(k, level + 7, seed), 0.8f);
                var colour = n < 0.35f ? Cardboard : n < 0.55f ? HangarColours.Crate : n < 0.7f ? ToolBlue : n < 0.8f ? DrumGreen : ToolRed;
                if (n > 0.88f)
                    Turned(b, P(x + w * 0.5f, y + 0.02f, 0), [new(0f, 0.26f), new(0.11f, 0.26f), new(0.11f, 0f)], 8, Brass);
                else
                    Box(b, P(x + w * 0.5f, y + 0.02f + h * 0.5f, 0.02f), new Vector3(w - 0.04f, h, depth * 0.8f), Shade(colour, 0.9f + 0.2f * Hash(k, level, seed + 1)), yaw + (n - 0.5f) * 8f);
                // Boxes are drawn 0.04 narrower than the slot they use, which leaves space for
                // their slight turn.
                x += w;
                k++;
            }
        }
        // A spare tailplane laid across the top.
        Box(b, P(0, 3.25f, 0), new Vector3(length * 0.8f, 0.08f, 0.5f), C(0.82f, 0.78f, 0.7f), yaw + 3f);
    }

    /// <summary>Two wings and a fin hung on brackets along a side wall, painted like the gliders' families.</summary>
    private static void SpareWings(MeshFactory.Builder b, Vector3 wall, float side)
    {
        // Points from the wall into the hall: side is the sign of the wall's X, so its negative
        // leads inward.
        var inward = -side;
        var colours = new[] { (C(0.86f, 0.15f, 0.12f), C(0.95f, 0.94f, 0.9f)), (C(0.1f, 0.62f, 0.62f), C(0.7f, 0.9f, 0.88f)), (C(0.9f, 0.68f, 0.16f), C(0.2f, 0.18f, 0.16f)) };
        for (int i = 0; i < 3; i++)
        {
            float z = wall.Z - 3.2f + i * 2.6f;
            // The right wall starts one entry later in the colour list, so matching positions
            // differ in paint. There, i = 2 gives index 3, which wraps to the red pair.
            var (main, tip) = colours[(i + (side > 0 ? 1 : 0)) % 3];
            var root = new Vector3(wall.X + inward * 0.35f, 3.4f, z);
            // A wing stands on its root rib, span upwards, lying against the wall.
            var wing = new MeshFactory.Builder();
            // Each piece is smaller than the one before, with the first dimension going 3.2, 2.6,
            // 2.0. The callback switches to the tip colour once t passes 0.84.
            MeshKit.Wing(wing, new MeshKit.Planform(3.2f - i * 0.6f, 1.1f - i * 0.15f, 0.55f, 0.2f, 0f, 0.13f, 0.04f), (t, _) => t > 0.84f ? tip : main, 4, 5);
            // Matrices apply left to right: the Z turn brings local X onto the vertical, the Y
            // turn then swings the wing to suit its wall, and the move comes last. Moving first
            // would swing the wing around the world origin.
            var place = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateRotationY(side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(root);
            b.Append(wing.Build("SpareWing"), place, new Color32(255, 255, 255));
            // The upper bracket drops 0.4 per piece, following the shrinking wings.
            foreach (float y in new[] { 3.3f, 5.6f - i * 0.4f })
                Box(b, new Vector3(wall.X + inward * 0.2f, y, z), new Vector3(0.4f, 0.06f, 0.08f), SteelDark);
        }
    }

    /// <summary>
    /// Spins a profile of radius and height pairs, listed from the lid's centre down to the foot.
    /// Only the small cap uses turn, since rotating the round body would show little.
    /// </summary>
    private static void Drum(MeshFactory.Builder b, Vector3 foot, Color32 colour, float turn)
    {
        // Indices 1, 4 and 7 in the colour callback go with the lid's rim and the two ribs at
        // heights 0.58 and 0.3. Adding or removing profile points shifts these numbers.
        Turned(b, foot, [new(0f, 0.9f), new(0.27f, 0.9f), new(0.29f, 0.88f), new(0.29f, 0.6f), new(0.3f, 0.58f), new(0.29f, 0.56f), new(0.29f, 0.32f), new(0.3f, 0.3f), new(0.29f, 0.28f), new(0.29f, 0.02f), new(0.27f, 0f)], 12, colour,
            i => i == 4 || i == 7 || i == 1 ? Shade(colour, 0.7f) : colour);
        // Turn is in radians, unlike the yaw arguments elsewhere, and places the cap 0.15 from the
        // middle of the lid.
        Turned(b, foot + new Vector3(MathF.Cos(turn) * 0.15f, 0.9f, MathF.Sin(turn) * 0.15f), [new(0f, 0.03f), new(0.04f, 0.03f), new(0.04f, 0f)], 6, Steel);
    }

    /// <summary>
    /// Foot is the middle of the crate's underside, so a crate can be stacked by passing the height
    /// of the one below as Y. Yaw is in degrees.
    /// </summary>
    private static void AddCrate(MeshFactory.Builder b, Vector3 foot, Vector3 size, float yaw)
    {
        Box(b, foot + new Vector3(0, size.Y * 0.5f, 0), size, Crate, yaw);
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        // Slats round the edges.
        foreach (float y in new[] { 0.06f, size.Y - 0.06f })
        {
            Box(b, foot + Vector3.Transform(new Vector3(0, y, 0), rot), new Vector3(size.X + 0.03f, 0.1f, size.Z + 0.03f), CrateDark, yaw);
        }
        foreach (float x in new[] { -1f, 1f })
        {
            // Each post is centred on a corner of the box, so half its thickness stands outside
            // the faces and half is hidden inside.
            foreach (float z in new[] { -1f, 1f })
                Box(b, foot + Vector3.Transform(new Vector3(x * size.X * 0.5f, size.Y * 0.5f, z * size.Z * 0.5f), rot), new Vector3(0.1f, size.Y, 0.1f), CrateDark, yaw);
        }
        Box(b, foot + Vector3.Transform(new Vector3(0, size.Y * 0.5f, -size.Z * 0.5f - 0.01f), rot), new Vector3(size.X * 0.9f, 0.08f, 0.02f), CrateDark, yaw - 25f);
    }

    private static void GasBottles(MeshFactory.Builder b, Vector3 foot)
    {
        for (int i = 0; i < 3; i++)
        {
            // Bottles are 0.32 across and 0.36 apart, leaving a gap of 0.04. The group extends
            // from foot toward +Z only, so foot is the first bottle and not the middle.
            var at = foot + new Vector3(0, 0, i * 0.36f);
            var colour = i == 1 ? C(0.25f, 0.35f, 0.55f) : C(0.55f, 0.16f, 0.12f);
            Turned(b, at, [new(0f, 1.5f), new(0.04f, 1.5f), new(0.05f, 1.38f), new(0.14f, 1.3f), new(0.16f, 1.18f), new(0.16f, 0f)], 10, colour, k => k <= 1 ? Brass : colour);
        }
        // The bar is centred on the middle bottle and runs from Z -0.19 to 0.91, just past both
        // outer bottles. A fourth bottle would need a longer bar.
        Box(b, foot + new Vector3(0.05f, 1.0f, 0.36f), new Vector3(0.06f, 0.05f, 1.1f), SteelDark);
    }

    /// <summary>
    /// Leans toward the wall on the given side: the base is 0.5 inward of foot and the top 0.4
    /// outward, a lean of about 12 degrees over its height of 4.2.
    /// </summary>
    private static void Ladder(MeshFactory.Builder b, Vector3 foot, float side)
    {
        var top = foot + new Vector3(side * 0.4f, 4.2f, 0);
        foreach (float dz in new[] { -0.25f, 0.25f })
            Beam(b, foot + new Vector3(-side * 0.5f, 0, dz), top + new Vector3(0, 0, dz), 0.06f, 0.1f, Timber);
        // Twelve rungs at thirteenths of the length, skipping both ends, so they are about 0.32
        // apart in height.
        for (int i = 1; i < 13; i++)
        {
            float t = i / 13f;
            var p = Vector3.Lerp(foot + new Vector3(-side * 0.5f, 0, 0), top, t);
            Rod(b, p - new Vector3(0, 0, 0.25f), p + new Vector3(0, 0, 0.25f), 0.02f, TimberDark, 5);
        }
    }

    private static void ToolChest(MeshFactory.Builder b, Vector3 foot, float yaw)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        // The body spans 0.15 to 0.95 in height. The castors below it are centred at 0.07 with the
        // same radius, so they touch the floor and stop just under it.
        Box(b, P(0, 0.55f, 0), new Vector3(0.9f, 0.8f, 0.5f), ToolRed, yaw);
        for (int i = 0; i < 4; i++)
        {
            // Each dark line marks a drawer's lower edge and the handle sits 0.09 above it,
            // halfway up the 0.18 pitch. The local -Z face is the front.
            Box(b, P(0, 0.27f + i * 0.18f, -0.26f), new Vector3(0.84f, 0.012f, 0.02f), Shade(ToolRed, 0.6f), yaw);
            Box(b, P(0, 0.36f + i * 0.18f, -0.265f), new Vector3(0.3f, 0.025f, 0.025f), Steel, yaw);
        }
        Box(b, P(0, 0.99f, 0), new Vector3(0.94f, 0.05f, 0.54f), Shade(ToolRed, 0.8f), yaw);
        foreach (float x in new[] { -0.38f, 0.38f })
        {
            foreach (float z in new[] { -0.18f, 0.18f })
                Rod(b, P(x, 0.07f, z - 0.03f), P(x, 0.07f, z + 0.03f), 0.07f, Rubber, 8);
        }
        Rod(b, P(-0.55f, 0.85f, -0.15f), P(-0.55f, 0.85f, 0.15f), 0.02f, Steel, 6);
        // A spanner and a rag on top.
        Box(b, P(0.1f, 1.03f, 0), new Vector3(0.3f, 0.015f, 0.04f), Steel, yaw + 30f);
        Box(b, P(-0.2f, 1.03f, 0.05f), new Vector3(0.22f, 0.025f, 0.18f), C(0.75f, 0.68f, 0.5f), yaw - 15f);
    }

    /// <summary>The carousel's control stand: a pedestal with levers, gauges and a lamp.</summary>
    private static void ControlDesk(MeshFactory.Builder b, Vector3 foot, float yaw)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Box(b, P(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.5f), Girder, yaw);
        // The order matters: the top tilts about its own X axis first, by 0.5 radians or about 29
        // degrees, and only then takes the desk's yaw and position.
        var top = Matrix4x4.CreateRotationX(0.5f) * rot * Matrix4x4.CreateTranslation(P(0, 1.05f, 0));
        Box(b, new Vector3(0.7f, 0.08f, 0.55f), top, GirderDark);
        foreach (float x in new[] { -0.2f, 0f, 0.2f })
        {
            Rod(b, P(x, 1.08f, 0.05f), P(x, 1.38f, -0.02f), 0.015f, Steel, 5);
            // Only the middle lever gets the red knob. Comparing with 0f is exact here because x
            // comes straight from the literals.
            Turned(b, P(x, 1.38f, -0.02f), [new(0f, 0.05f), new(0.04f, 0.02f), new(0.04f, -0.02f), new(0f, -0.04f)], 6, x == 0f ? ToolRed : Rubber);
        }
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            // The angle is 0.5 minus a quarter turn, about -1.07, which points the dial's axis
            // straight out of the sloping top. Changing the top's tilt means changing this too.
            var g = Matrix4x4.CreateRotationX(-1.07f) * rot * Matrix4x4.CreateTranslation(P(x, 1.12f, 0.18f));
            b.CurrentColor = Brass;
            MeshKit.Prism(b, MeshKit.Star(12, 0.08f, 0.08f, 0f), -0.02f, 0.02f, g);
            b.CurrentColor = C(0.92f, 0.9f, 0.82f);
            // The pale face begins at 0.02, where the brass case ends, and has a smaller radius,
            // so a brass rim shows around it.
            MeshKit.Prism(b, MeshKit.Star(12, 0.065f, 0.065f, 0f), 0.02f, 0.025f, g);
        }
    }

    /// <summary>A rubber cable hanging from <paramref name="a"/> to <paramref name="c"/>, <paramref name="depth"/> lower at its middle.</summary>
    private static void SlungCable(MeshFactory.Builder b, Vector3 a, Vector3 c, float depth)
    {
        var sag = new List<Vector3>();
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // The term 4t(1 - t) is 0 at both ends and 1 in the middle. With a depth of 1.1, a
            // quarter of the way along hangs 0.825 below the straight line.
            sag.Add(Vector3.Lerp(a, c, t) - new Vector3(0, depth * 4f * t * (1f - t), 0));
        }
        MeshKit.Tube(b, sag, _ => 0.035f, 5, MeshKit.Solid(Rubber));
    }

    /// <summary>
    /// Stacks four hoops along axis, each 0.01 smaller in radius. They are 0.04 apart but 0.06
    /// thick, so they press together as one coil. The peg at the top runs the opposite way from
    /// axis, starting 0.05 behind the first hoop.
    /// </summary>
    private static void Coil(MeshFactory.Builder b, Vector3 centre, Vector3 axis, float radius, Color32 colour)
    {
        for (int i = 0; i < 4; i++)
        {
            var hoop = MeshKit.Hoop(centre + axis * (i * 0.04f), axis, radius - i * 0.01f, 14);
            MeshKit.Tube(b, hoop, _ => 0.03f, 5, MeshKit.Solid(Shade(colour, 0.9f + 0.05f * i)), closedLoop: true);
        }
        Rod(b, centre - axis * 0.05f + new Vector3(0, radius - 0.02f, 0), centre - axis * 0.25f + new Vector3(0, radius - 0.02f, 0), 0.03f, SteelDark, 5);
    }

    private static void AddChalkboard(MeshFactory.Builder b, Vector3 centre)
    {
        Box(b, centre, new Vector3(1.8f, 1.2f, 0.05f), Chalkboard);
        Box(b, centre - new Vector3(0, 0, 0.01f), new Vector3(1.9f, 1.3f, 0.04f), TimberDark);
        for (int i = 0; i < 5; i++)
        {
            // The stroke's centre is moved by half its width, so all five lines begin at X -0.75
            // however long they are, like left-aligned writing.
            float w = 0.5f + 0.9f * Hash(i, 0, 97);
            Box(b, centre + new Vector3(-0.75f + w * 0.5f, 0.4f - i * 0.19f, -0.03f), new Vector3(w, 0.035f, 0.01f), Chalk);
        }
        Box(b, centre + new Vector3(0, -0.66f, -0.06f), new Vector3(1.7f, 0.04f, 0.1f), Timber);
    }

    // ---- build floor ----------------------------------------------------------------------

    public static Mesh BuildFloor(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        // The class name is needed here: inside this class a bare BuildFloor means the method,
        // which hides the layout constant brought in by the static import.
        float y = HangarLayout.BuildFloor;
        foreach (float side in new[] { -1f, 1f })
        {
            GuideTower(b, new Vector3(side * 6.8f, y, 12.4f + 0.45f), side);
            ToolChest(b, new Vector3(side * 6.2f, y, 7.4f + (side > 0 ? 0.4f : 0f)), side * -70f);
            // The quarter turn runs the bench's 3.2 length along Z, beside the lift. Only the
            // left-hand one has a vice.
            Bench(b, new Vector3(side * 8.4f, y, 15.6f), 3.2f, side * 90f, side < 0);
            Drum(b, new Vector3(side * 9.6f, y, 12.6f), side > 0 ? DrumRed : DrumBlue, 0.5f);
            Drum(b, new Vector3(side * 10.2f, y, 13.3f), DrumGreen, 1.4f);
            // Seeds 13 and 14 differ from the 11 and 12 used on the select floor, so the shelves
            // hold different contents.
            Shelves(b, new Vector3(side * (PitHalfWidth - 0.4f), y, 8.5f), 4.6f, side * -90f, side > 0 ? 13 : 14);
            GasBottles(b, new Vector3(side * (PitHalfWidth - 0.35f), y, 4.2f));
            AddCrate(b, new Vector3(side * 4.8f, y, 17.4f), new Vector3(1.1f, 0.8f, 1f), side * 12f);
        }
        // An engine hoist over a crate of parts behind the lift.
        Hoist(b, new Vector3(-2.8f, y, 17.6f));
        // Cables hanging from the ceiling girders in loops.
        foreach (var (a, c) in new[] { (new Vector3(-9f, Ceiling - 0.5f, 2f), new Vector3(-8f, Ceiling - 0.5f, 10f)), (new Vector3(8f, Ceiling - 0.5f, 1f), new Vector3(9f, Ceiling - 0.5f, 9f)) })
            SlungCable(b, a, c, 1.2f);
        // Hazard chevrons on the floor round the lift's rim, facing the camera.
        for (int i = -4; i <= 4; i++)
        {
            // Nine marks, 9 degrees apart, cover 144 to 216 degrees. Angle zero is +Z, so the arc
            // is centred on the lift's -Z side.
            float a = (180f + i * 9f) * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(a) * (WellRadius + 0.8f), y + 0.01f, WellCentre.Z + MathF.Cos(a) * (WellRadius + 0.8f));
            // The angle goes back to degrees for Box, and the added 45 slants each bar against the
            // rim. The bars are centred 0.01 above the floor, which lifts their undersides just
            // clear of it.
            Box(b, at, new Vector3(0.5f, 0.015f, 0.12f), SafetyYellow, a * 180f / MathF.PI + 45f);
        }
        return rig.Bake(b.Build("BuildFloorProps"));
    }

    /// <summary>
    /// One of the lift's guide towers: a braced steel lattice from the pit floor to the ceiling, a
    /// gearbox at its foot and a floodlight turned toward the lift. The big gear is mounted on its face.
    /// </summary>
    private static void GuideTower(MeshFactory.Builder b, Vector3 foot, float side)
    {
        // Taking the height from the ceiling keeps the corner posts reaching it if either level
        // changes.
        float height = Ceiling - foot.Y;
        foreach (float dx in new[] { -0.45f, 0.45f })
        {
            foreach (float dz in new[] { -0.3f, 0.3f })
                Box(b, foot + new Vector3(dx, height * 0.5f, dz), new Vector3(0.16f, height, 0.16f), Girder);
        }
        for (float yy = 0.4f; yy < height - 0.5f; yy += 0.9f)
        {
            // Each diagonal climbs 0.9 across a width of 0.9, a 45 degree brace, and the loop
            // advances by the same 0.9. The next one therefore starts at the height where the last
            // one ended.
            Beam(b, foot + new Vector3(-0.45f, yy, -0.3f), foot + new Vector3(0.45f, yy + 0.9f, -0.3f), 0.06f, 0.06f, GirderDark);
            Beam(b, foot + new Vector3(-0.45f, yy, 0.3f), foot + new Vector3(0.45f, yy + 0.9f, 0.3f), 0.06f, 0.06f, GirderDark);
            Box(b, foot + new Vector3(0, yy, -0.3f), new Vector3(0.9f, 0.06f, 0.06f), GirderDark);
        }
        Box(b, foot + new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.0f), TrolleyPaintDark);
        Box(b, foot + new Vector3(0, 0.95f, 0), new Vector3(1.4f, 0.1f, 1.1f), SteelDark);
        Rod(b, foot + new Vector3(0, 0.7f, -0.5f), foot + new Vector3(0, 0.7f, -0.75f), 0.12f, Brass, 10);
        // The axle stub the big gear turns on.
        Rod(b, foot + new Vector3(0, 2.7f, -0.3f), foot + new Vector3(0, 2.7f, -0.75f), 0.14f, Steel, 10);
        // A chain from the gear's hub down to the gearbox.
        for (int i = 0; i < 10; i++)
            Box(b, foot + new Vector3(side * 0.12f, 1.0f + i * 0.17f, -0.66f), new Vector3(0.05f, 0.14f, 0.03f), Iron, 0f);
        // Floodlight near the top, aimed at the glider.
        var lamp = foot + new Vector3(-side * 0.4f, height - 0.9f, -0.4f);
        Box(b, lamp, new Vector3(0.12f, 0.12f, 0.3f), SteelDark);
        // Aims at a point 2 above the build floor on the lift's centre line. Normalising makes the
        // shade 0.35 long whatever the distance.
        var aim = Vector3.Normalize(new Vector3(0, HangarLayout.BuildFloor + 2f, WellCentre.Z) - lamp);
        Rod(b, lamp, lamp + aim * 0.35f, 0.2f, LampShade, 10);
    }

    /// <summary>
    /// Foot is at floor level amid the base, with the mast toward +Z and the boom reaching toward
    /// -Z. The chain and hook hang at Z -0.88, just inside the boom's end at -0.9, so a new reach
    /// must move them too.
    /// </summary>
    private static void Hoist(MeshFactory.Builder b, Vector3 foot)
    {
        Beam(b, foot + new Vector3(0, 0.05f, -0.6f), foot + new Vector3(0, 0.05f, 0.6f), 0.12f, 0.1f, ToolRed);
        Beam(b, foot + new Vector3(-0.5f, 0.05f, -0.6f), foot + new Vector3(0.5f, 0.05f, -0.6f), 0.12f, 0.1f, ToolRed);
        Box(b, foot + new Vector3(0, 1f, 0.5f), new Vector3(0.14f, 2f, 0.14f), ToolRed);
        Beam(b, foot + new Vector3(0, 1.95f, 0.55f), foot + new Vector3(0, 2.3f, -0.9f), 0.12f, 0.14f, ToolRed);
        Rod(b, foot + new Vector3(0, 2.25f, -0.88f), foot + new Vector3(0, 1.2f, -0.88f), 0.012f, Iron, 4);
        Box(b, foot + new Vector3(0, 1.12f, -0.88f), new Vector3(0.08f, 0.12f, 0.05f), Iron);
        Rod(b, foot + new Vector3(0, 0.6f, 0.45f), foot + new Vector3(0, 1.5f, -0.2f), 0.05f, Steel, 6);
        // One wheel under each free end of the T-shaped base. Centre height and radius are both
        // 0.06, so the wheels touch the floor.
        foreach (var p in new[] { new Vector3(0, 0.06f, 0.6f), new Vector3(-0.5f, 0.06f, -0.6f), new Vector3(0.5f, 0.06f, -0.6f) })
            Rod(b, foot + p - new Vector3(0.03f, 0, 0), foot + p + new Vector3(0.03f, 0, 0), 0.06f, Rubber, 8);
    }
}
