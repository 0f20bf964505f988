/*
 * Generates the hangar's fixed geometry in code. Each public mesh method fills a fresh builder
 * with floors, boxes, beams and quads in world coordinates, then builds one named mesh; apart from
 * Glazing, each passes that mesh through the given LightRig's Bake before returning it. The
 * methods share only constants and read-only tables, so they can be called in any order. What
 * holds the pieces together is agreement between numbers: RoofY shapes the roof, gables, trusses
 * and skylights alike, and the frames drawn with the walls must match the panes drawn by Glazing.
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
/// The building: the select floor's hall with its barrel roof on timber lattice trusses, windows
/// and skylights, the gate wall, and the build floor's room under the slab. Static, baked, merged.
/// </summary>
internal static class HangarShell
{
    /// <summary>Crown 15 m, eaves 10 m: a segmental arc across the hall.</summary>
    private const float ArcRadius = (HallHalfWidth * HallHalfWidth + (RidgeHeight - EavesHeight) * (RidgeHeight - EavesHeight)) / (2f * (RidgeHeight - EavesHeight));

    /// <summary>
    /// Height of the roof arc at x, from a circle centred on x = 0 at RidgeHeight - ArcRadius. It
    /// gives RidgeHeight at x = 0 and EavesHeight at the side walls. The Max keeps the root from
    /// going NaN when x lies beyond the radius; the result is then the height of the circle's
    /// centre.
    /// </summary>
    public static float RoofY(float x) => RidgeHeight - ArcRadius + MathF.Sqrt(MathF.Max(ArcRadius * ArcRadius - x * x, 0f));

    /// <summary>
    /// Underside line shared by the truss ties, the column tops and the knee braces, so all three
    /// move together. It has to stay below the top chord, which runs 0.3 m under the roof and so
    /// comes down to roughly 9.7 m near the walls.
    /// </summary>
    public const float TieBeamY = 9.4f;

    /// <summary>Truss positions along the hall.</summary>
    public static readonly float[] Trusses = { -13f, -7f, -1f, 5f, 11f, 17f };

    /// <summary>Bays with windows in the side walls (centres along z).</summary>
    private static readonly float[] WindowBays = { -10f, -4f, 2f, 8f, 14f, 19.5f };

    // ---- the select floor ----------------------------------------------------------------

    public static Mesh SelectFloor(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        // The floor helpers work in plan, so this vector's Y holds the world z. The same
        // convention applies wherever hole is passed on.
        var hole = new Vector2(WellCentre.X, WellCentre.Z);
        HangarFloors.WithHole(b, 0f, -HallHalfWidth, HallHalfWidth, HallFront, HallBack, hole, WellRadius, 8, up: true, FloorPaint);
        // The slab's edge round the well, and its concrete down to the ceiling below.
        HangarFloors.WellWall(b, hole, WellRadius, 0f, -SlabThickness, 64, 1, p => ConcreteDark);
        // Hazard stripes on the rim: slanted by alternating the colour in narrow segments.
        HangarFloors.Band(b, hole, 0.012f, WellRadius, WellRadius + 0.55f, 0f, 360f, 96, (k, _) => (k / 2) % 2 == 0 ? SafetyYellow : HazardBlack);
        // Starts exactly where the stripes end and stops at WellRadius + 0.65, just inside the 0.7
        // m margin that the rails and expansion joints keep from the well.
        HangarFloors.Band(b, hole, 0.012f, WellRadius + 0.55f, WellRadius + 0.65f, 0f, 360f, 64, (_, _) => SteelDark);
        // The carousel rails outside the well; the lift carries its own pieces.
        foreach (float r in new[] { ArmLength - 0.95f, ArmLength + 0.95f })
        {
            int segments = 120;
            for (int k = 0; k < segments; k++)
            {
                // Angles are in degrees, measured from +Z towards +X, and sweep from -110 to 110.
                // With 120 steps a segment covers about 1.83 degrees.
                float a0 = -110f + 220f * k / segments, a1 = -110f + 220f * (k + 1) / segments;
                float mid = (a0 + a1) * 0.5f * MathF.PI / 180f;
                var m = new Vector2(MathF.Sin(mid) * r, MathF.Cos(mid) * r);
                // Decides by the segment's midpoint alone, so a rail is dropped in whole segments
                // and may end up to half a segment, about 0.9 degrees, inside or outside the
                // margin.
                if (Vector2.Distance(m, hole) < WellRadius + 0.7f)
                    continue;
                // A 0.14 m rail head over a 0.32 m bed. The two heights, 0.03 and 0.015, keep the
                // overlapping bands from lying in one plane.
                HangarFloors.Band(b, Vector2.Zero, 0.03f, r - 0.07f, r + 0.07f, a0, a1, 1, (_, _) => Steel);
                HangarFloors.Band(b, Vector2.Zero, 0.015f, r - 0.16f, r + 0.16f, a0, a1, 1, (_, _) => SteelDark);
            }
        }
        // Painted parking bays for the side trolleys and a walkway line to the gate.
        foreach (float side in new[] { -1f, 1f })
        {
            float a = side * SideAngle * MathF.PI / 180f;
            // The bay's centre lies on the circle of radius ArmLength, midway between the two
            // rails, so changing the arm or the side angle moves the paint along with the rails.
            var centre = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * ArmLength;
            for (int corner = 0; corner < 4; corner++)
            {
                float yaw = side * SideAngle + corner * 90f;
                var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0, yaw, 0));
                var along = Vector3.Transform(Vector3.UnitX, QuaternionMath.Euler(0, yaw, 0));
                // Each pass lays one edge of a square: 2.3 m out from the centre, 4.6 m long,
                // turned by a further 90 degrees. The length is twice the offset, which is what
                // makes the corners meet. A centre at 0.008 with a height of 0.016 rests the paint
                // on the floor.
                Box(b, centre + dir * 2.3f + new Vector3(0, 0.008f, 0), new Vector3(4.6f, 0.016f, 0.12f), SafetyYellow, yaw);
                _ = along;
            }
        }
        // The two lines run 0.2 m inside the gate opening. Centre and length together place them
        // from 1.1 m beyond the well's rim to 0.1 m short of the back wall.
        foreach (float x in new[] { -GateHalfWidth + 0.2f, GateHalfWidth - 0.2f })
            Box(b, new Vector3(x, 0.008f, (WellCentre.Z + WellRadius + 1f + HallBack) * 0.5f), new Vector3(0.14f, 0.016f, HallBack - WellCentre.Z - WellRadius - 1.2f), SafetyYellow);
        // Expansion joints every bay.
        for (float z = HallFront + BaySpacing; z < HallBack; z += BaySpacing)
        {
            foreach (var (x0, x1) in Spans(z, hole))
                Box(b, new Vector3((x0 + x1) * 0.5f, 0.004f, z), new Vector3(x1 - x0, 0.008f, 0.05f), ConcreteDark);
        }
        HubPlate(b);
        return rig.Bake(b.Build("SelectFloor"));
    }

    /// <summary>Stretches of a cross line at depth z that stay clear of the well.</summary>
    private static IEnumerable<(float, float)> Spans(float z, Vector2 hole)
    {
        // Signed distance in depth from the well's centre to the line; hole.Y is a world z.
        float dz = z - hole.Y;
        float reach = WellRadius + 0.7f;
        // A line that misses the enlarged circle stays whole. Leaving here also guarantees a
        // positive value under the root below.
        if (MathF.Abs(dz) >= reach)
        {
            yield return (-HallHalfWidth, HallHalfWidth);
            yield break;
        }
        // Half the chord that the line cuts from the circle, by Pythagoras. With a reach of 5 and
        // dz of 3 it is 4, so the joint breaks from 4 m left to 4 m right of the well's centre.
        float half = MathF.Sqrt(reach * reach - dz * dz);
        // Both stretches have a positive width only while the well and its 0.7 m margin fit
        // between the side walls; the caller uses x1 - x0 directly as a box size.
        yield return (-HallHalfWidth, hole.X - half);
        yield return (hole.X + half, HallHalfWidth);
    }

    /// <summary>
    /// Colours the floor in 2 m squares, each with its own shade, then blends oil over them. The
    /// result depends only on position, so rebuilding the mesh gives the same pattern.
    /// </summary>
    private static Color32 FloorPaint(Vector3 p)
    {
        // Floor rather than a plain cast, because truncation would merge the squares on both sides
        // of zero: x = -1 gives -1 and x = 1 gives 0.
        int cx = (int)MathF.Floor(p.X * 0.5f), cz = (int)MathF.Floor(p.Z * 0.5f);
        float n = Hash(cx, cz, 3);
        var c = Shade(Concrete, 0.93f + 0.12f * n);
        // Oil where gliders have stood and where the benches are.
        float stain = Stain(p, new Vector2(-7.8f, 4.5f), 2.2f) + Stain(p, new Vector2(7.8f, 4.5f), 2f) + Stain(p, new Vector2(14f, 19.5f), 1.6f) + Stain(p, new Vector2(-13f, 18f), 1.4f);
        // The stains add up where they overlap, and the cap keeps some concrete showing. One stain
        // alone peaks at 0.7, so its middle is already flattened to 0.55.
        return Mix(c, OilStain, Math.Clamp(stain, 0f, 0.55f));
    }

    /// <summary>
    /// Strength of one round stain, falling off with the square of the distance left to its edge:
    /// 0.7 at the centre, 0.175 at half the radius, 0 at the rim. The test for d &gt;= 1 is needed
    /// because the square would grow again outside.
    /// </summary>
    private static float Stain(Vector3 p, Vector2 at, float radius)
    {
        float d = Vector2.Distance(new Vector2(p.X, p.Z), at) / radius;
        return d >= 1f ? 0f : (1f - d) * (1f - d) * 0.7f;
    }

    /// <summary>The carousel's drive in the floor at the hub: a steel plate with a ring of bolts and a toothed ring.</summary>
    private static void HubPlate(MeshFactory.Builder b)
    {
        HangarFloors.Disc(b, new Vector3(0, 0.02f, 0), 2.2f, 32, true, _ => SteelDark, 2);
        // Lays an upright outline flat: the quarter turn takes its y to world z and its z to -y.
        // The depth range -0.06 to 0 used below therefore becomes a height from 0.02 up to 0.08.
        var flat = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.02f, 0);
        b.CurrentColor = Steel;
        var ring = MeshKit.Gear(36, 1.55f, 1.75f);
        for (int i = 0; i < ring.Length; i++)
        {
            var p = ring[i];
            // Wraps to the first point so that the last piece closes the ring.
            var q = ring[(i + 1) % ring.Length];
            // The toothed ring is made of four-cornered pieces, one per outline edge. Normalising
            // p and q and scaling to 1.35 drops both points onto the inner circle, which leaves
            // the middle open for the cap.
            MeshKit.Prism(b, [Vector2.Normalize(p) * 1.35f, p, q, Vector2.Normalize(q) * 1.35f], -0.06f, 0f, flat);
        }
        // The profile lists radius and height from the axis outwards: a flat top to 0.5 m, a
        // bevel, then a short edge down to the plate.
        Turned(b, new Vector3(0, 0.02f, 0), [new(0f, 0.08f), new(0.5f, 0.08f), new(0.62f, 0.03f), new(0.62f, 0f)], 16, Steel);
        for (int k = 0; k < 12; k++)
        {
            // Twelve bolts, 30 degrees apart, at a radius of 2 m: outside the teeth at 1.75 and
            // inside the plate's edge at 2.2. Six sides make the heads hexagonal.
            float a = k * MathF.Tau / 12f;
            Turned(b, new Vector3(MathF.Cos(a) * 2f, 0.02f, MathF.Sin(a) * 2f), [new(0f, 0.05f), new(0.07f, 0.05f), new(0.07f, 0f)], 6, Steel);
        }
    }

    // ---- walls -----------------------------------------------------------------------------

    public static Mesh HallWalls(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        float length = HallBack - HallFront;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * HallHalfWidth;
            // Points from the wall into the hall; panels and frames use it to face the room.
            var inward = new Vector3(-side, 0, 0);
            // Brick plinth, brick by brick.
            Panel(b, new Vector3(x, 0, HallFront), new Vector3(0, 0, length), new Vector3(0, 1.2f, 0), (int)(length / 0.5f), 5, inward, BrickPaint, perVertex: false);
            Box(b, new Vector3(x - side * 0.08f, 1.25f, (HallFront + HallBack) * 0.5f), new Vector3(0.16f, 0.1f, length), TimberDark);
            // Boards above: one colour per board, cut in rows so the light can vary.
            Panel(b, new Vector3(x, 1.2f, HallFront), new Vector3(0, 0, length), new Vector3(0, EavesHeight - 1.2f, 0), (int)(length / 0.32f), 3, inward,
                p => Shade(Hash((int)MathF.Floor(p.Z / 0.32f), side > 0 ? 1 : 0, 5) < 0.2f ? BoardsPale : Boards, 0.9f + 0.16f * Hash((int)MathF.Floor(p.Z / 0.32f), (int)side, 9)), perVertex: false);
            // Must agree with Glazing. A frame centred at 6.6 and 3 m high spans 5.1 to 8.1, and
            // 3.6 m of width reaches 1.8 m to each side of z; the panes start from exactly those
            // corners.
            foreach (float z in WindowBays)
                WindowFrame(b, new Vector3(x - side * 0.04f, 6.6f, z), inward, 3.6f, 3f);
            // Columns at every truss with knee braces up to the tie beam.
            foreach (float z in Trusses.Append(HallBack - 0.3f).Prepend(HallFront + 0.3f))
            {
                // Sets the column's centre 0.25 m in from the wall. The loop covers the trusses
                // plus one extra column 0.3 m from each end wall, where no truss stands.
                float cx = x - side * 0.25f;
                Column(b, new Vector3(cx, 0, z), side, TieBeamY);
                // The brace leaves the column at 7.6 m and meets the tie 1.8 m further in, ending
                // 0.1 m below the tie's centre line.
                Beam(b, new Vector3(cx - side * 0.1f, 7.6f, z), new Vector3(cx - side * 1.8f, TieBeamY - 0.1f, z), 0.16f, 0.16f, Girder);
            }
        }
        BackWall(b);
        FrontWall(b);
        return rig.Bake(b.Build("HallWalls"));
    }

    /// <summary>
    /// Picks a brick's colour from its row and its place in the row. Rows are 0.24 m high and
    /// bricks 0.5 m long, the same grid as the 1.2 m plinth panels cut into five rows, so a cell is
    /// one brick.
    /// </summary>
    private static Color32 BrickPaint(Vector3 p)
    {
        int row = (int)MathF.Floor(p.Y / 0.24f);
        // Odd rows shift by half a brick. At z = 1.3 and x = 0 an even row gives brick 2 (2.6) and
        // an odd row brick 3 (3.1). On the side walls p.X is constant and merely offsets the
        // numbering; the gable passes its x in as Z.
        int brick = (int)MathF.Floor(p.Z / 0.5f + (row % 2) * 0.5f + p.X);
        float n = Hash(brick, row, 11);
        return n < 0.12f ? BrickDark : Shade(Brick, 0.86f + 0.25f * n);
    }

    /// <summary>
    /// Builds one column upwards from the centre of its foot. The side, -1 or 1, only decides which
    /// face gets the rivets: the one towards the hall, just proud of the flanges' edge at 0.21 m.
    /// </summary>
    private static void Column(MeshFactory.Builder b, Vector3 foot, float side, float height)
    {
        // An I-section: two flanges and a web.
        Box(b, foot + new Vector3(0, height * 0.5f, 0.17f), new Vector3(0.42f, height, 0.05f), Girder);
        Box(b, foot + new Vector3(0, height * 0.5f, -0.17f), new Vector3(0.42f, height, 0.05f), Girder);
        Box(b, foot + new Vector3(0, height * 0.5f, 0), new Vector3(0.06f, height, 0.34f), GirderDark);
        Box(b, foot + new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.6f), SteelDark);
        // Rivet lines where the eye lands.
        for (float y = 0.6f; y < height; y += 0.9f)
            Box(b, foot + new Vector3(-side * 0.22f, y, 0), new Vector3(0.03f, 0.06f, 0.3f), Steel);
    }

    /// <summary>A steel window frame on a wall (panes are drawn by <see cref="Glazing"/>).</summary>
    private static void WindowFrame(MeshFactory.Builder b, Vector3 centre, Vector3 inward, float width, float height)
    {
        // Runs horizontally along the wall. Its sign does not matter, since the bars are placed
        // symmetrically and the sizes go through Abs.
        var along = Vector3.Cross(Vector3.UnitY, inward);
        var depth = inward * 0.08f;
        // Five uprights make four columns of panes, and the cross bars below make three rows. At
        // 3.6 by 3 m this gives panes of 0.9 by 1 m, the size Glazing draws. The outermost bars
        // are thicker and form the border.
        for (int i = 0; i <= 4; i++)
        {
            float t = -width * 0.5f + width * i / 4f;
            float w = i == 0 || i == 4 ? 0.14f : 0.06f;
            // The size is put together per world axis: w along the wall, the full height, and 0.1
            // m through it. That works only for walls parallel to an axis.
            Box(b, Scale(along, w) + new Vector3(0, height, 0) + Abs(inward) * 0.1f, Matrix4x4.CreateTranslation(centre + along * t + depth), GirderDark);
        }
        for (int j = 0; j <= 3; j++)
        {
            float h = -height * 0.5f + height * j / 3f;
            float w = j == 0 || j == 3 ? 0.14f : 0.06f;
            Box(b, Scale(along, width + 0.14f) + new Vector3(0, w, 0) + Abs(inward) * 0.1f, Matrix4x4.CreateTranslation(centre + new Vector3(0, h, 0) + depth), GirderDark);
        }
        // A sill catching the light.
        Box(b, Scale(along, width + 0.3f) + new Vector3(0, 0.1f, 0) + Abs(inward) * 0.3f, Matrix4x4.CreateTranslation(centre - new Vector3(0, height * 0.5f + 0.05f, 0) + inward * 0.15f), Timber);
    }

    /// <summary>
    /// Turns a direction into box extents, which must not be negative whichever way the wall faces.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static Vector3 Scale(Vector3 along, float length) => Abs(along) * length;

    /// <summary>
    /// The end wall with the gate: boards around the opening, girders covering the gap the boards
    /// leave, the leaves' track, and the bars of the lunette whose panes Glazing supplies.
    /// </summary>
    private static void BackWall(MeshFactory.Builder b)
    {
        float z = HallBack;
        var inward = -Vector3.UnitZ;
        // Left and right of the gate, then the gable over it, as columns of boards up to the arc.
        WallStrip(b, z, inward, -HallHalfWidth, -GateHalfWidth - 0.6f, 0f);
        // The side strips stop 0.6 m short of the opening, exactly the width of a jamb, and the
        // strip above begins at the header's top edge, GateHeight + 0.8. A changed jamb or header
        // size has to be changed here too.
        WallStrip(b, z, inward, GateHalfWidth + 0.6f, HallHalfWidth, 0f);
        WallStrip(b, z, inward, -GateHalfWidth - 0.6f, GateHalfWidth + 0.6f, GateHeight + 0.8f);
        // The gate's jambs and its header, heavy riveted girders.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (GateHalfWidth + 0.3f);
            Box(b, new Vector3(x, (GateHeight + 0.8f) * 0.5f, z - 0.3f), new Vector3(0.6f, GateHeight + 0.8f, 0.6f), Girder);
            Box(b, new Vector3(x - side * 0.31f, (GateHeight + 0.8f) * 0.5f, z - 0.3f), new Vector3(0.04f, GateHeight + 0.8f, 0.5f), GirderDark);
            // Alternates the two colours by half metres: y = 0.3, 0.8 and 1.3 give 0, 1 and 2.
            // Starting at 0.3 keeps y * 2 well away from whole numbers, so rounding in the running
            // sum does not upset the pattern.
            for (float y = 0.3f; y < GateHeight; y += 0.5f)
                Box(b, new Vector3(x, y, z - 0.61f), new Vector3(0.62f, 0.05f, 0.03f), (int)(y * 2f) % 2 == 0 ? SafetyYellow : HazardBlack);
        }
        Box(b, new Vector3(0, GateHeight + 0.4f, z - 0.3f), new Vector3(GateHalfWidth * 2f + 1.2f, 0.8f, 0.6f), Girder);
        // The leaves' top track runs past the opening to where they park.
        Box(b, new Vector3(0, GateHeight + 0.25f, GateLeafZ - 0.05f), new Vector3(GateHalfWidth * 4.2f, 0.22f, 0.3f), GirderDark);
        // Brackets from the wall to the track, 2.1 m apart. Their length is z - GateLeafZ, so the
        // leaves must hang on the hall's side of the wall.
        for (float x = -GateHalfWidth * 2f; x <= GateHalfWidth * 2f; x += 2.1f)
            Box(b, new Vector3(x, GateHeight + 0.25f, (GateLeafZ + z) * 0.5f), new Vector3(0.14f, 0.2f, z - GateLeafZ), SteelDark);
        // The lunette over the gate: a fan of glazing bars (panes in Glazing).
        var hub = new Vector3(0, GateHeight + 1.2f, z - 0.05f);
        // Nine bars, one every 22.5 degrees with both ends included. Glazing cuts the same half
        // circle into 16 panes, so every second pane edge falls behind a bar.
        for (int k = 0; k <= 8; k++)
        {
            float a = MathF.PI * k / 8f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            Beam(b, hub + dir * 0.6f, hub + dir * LunetteRadius, 0.1f, 0.12f, GirderDark, Vector3.UnitZ);
        }
        foreach (float r in new[] { 0.6f, 2.4f, LunetteRadius })
        {
            // A half hoop is open, so the loop stops at the last point; wrapping round would draw
            // a beam straight across the base.
            var arc = MeshKit.Hoop(hub, Vector3.UnitZ, r, 16, 0f, 180f);
            for (int i = 0; i + 1 < arc.Length; i++)
                Beam(b, arc[i], arc[i + 1], 0.12f, 0.12f, GirderDark, Vector3.UnitZ);
        }
        Beam(b, hub - new Vector3(LunetteRadius + 0.1f, 0, 0), hub + new Vector3(LunetteRadius + 0.1f, 0, 0), 0.2f, 0.16f, GirderDark, Vector3.UnitZ);
    }

    /// <summary>
    /// Outer radius of both the bars and the panes. The fan's top lies at GateHeight + 1.2 plus
    /// this value and has to stay under the crown of the roof.
    /// </summary>
    public const float LunetteRadius = 4.4f;

    /// <summary>Behind the select camera and never in its view: plain boards up to the arc.</summary>
    private static void FrontWall(MeshFactory.Builder b)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve panels of 3 m cover 36 m, so the wall reaches both sides only while
            // HallHalfWidth is 18.
            float xa = -HallHalfWidth + 3f * i, xb = xa + 3f;
            var p0 = new Vector3(xa, 0, HallFront);
            var p1 = new Vector3(xb, 0, HallFront);
            var p2 = new Vector3(xb, RoofY(xb) + 0.2f, HallFront);
            var p3 = new Vector3(xa, RoofY(xa) + 0.2f, HallFront);
            b.CurrentColor = Boards;
            // The last argument is a point on the outdoor side of the surface, as in the other
            // Quad calls of this class; it settles which way the quad faces.
            MeshKit.Quad(b, p0, p1, p2, p3, (p0 + p2) * 0.5f - Vector3.UnitZ);
        }
    }

    /// <summary>Board columns of a gable wall from <paramref name="x0"/> to <paramref name="x1"/>, from <paramref name="bottom"/> up to the roof arc.</summary>
    private static void WallStrip(MeshFactory.Builder b, float z, Vector3 inward, float x0, float x1, float bottom)
    {
        const float board = 0.32f;
        // Rounds to a whole number of boards and then divides the strip evenly, so the boards fill
        // it exactly and are only about 0.32 m wide. A very narrow strip still gets one.
        int columns = Math.Max(1, (int)MathF.Round((x1 - x0) / board));
        for (int i = 0; i < columns; i++)
        {
            float xa = x0 + (x1 - x0) * i / columns, xb = x0 + (x1 - x0) * (i + 1) / columns;
            // The two top corners follow the arc separately, which slopes the board's end. The
            // extra 0.2 m carries it past the roof surface so that no gap shows.
            float ta = RoofY(xa) + 0.2f, tb = RoofY(xb) + 0.2f;
            // Cuts tall boards into rows, which gives the light more vertices to vary over. A top
            // at 10.2 m over a bottom of 0 gives 2 rows.
            int rows = Math.Max(1, (int)((MathF.Max(ta, tb) - bottom) / 3.5f));
            // Numbered by world position, not by i, so a board's colour does not depend on where
            // its strip begins.
            int boardIndex = (int)MathF.Floor((xa + xb) * 0.5f / board);
            float n = Hash(boardIndex, (int)z, 7);
            var colour = Shade(n < 0.18f ? BoardsPale : Boards, 0.88f + 0.18f * n);
            for (int j = 0; j < rows; j++)
            {
                float va = j / (float)rows, vb = (j + 1) / (float)rows;
                // A strip that reaches the floor starts its boards at 1.2 m, leaving room for the
                // bricks added after the loop; a raised strip starts at its own bottom.
                float plinth = bottom <= 0f ? 1.2f : bottom;
                // Blends from the plinth to the given top, so row edges follow the arc more
                // closely the higher they are.
                Vector3 P(float x, float top, float v) => new(x, plinth + (top - plinth) * v, z);
                var p0 = P(xa, ta, va);
                var p1 = P(xb, tb, va);
                var p2 = P(xb, tb, vb);
                var p3 = P(xa, ta, vb);
                b.CurrentColor = colour;
                MeshKit.Quad(b, p0, p1, p2, p3, (p0 + p2) * 0.5f - inward);
            }
        }
        if (bottom <= 0f)
        {
            Panel(b, new Vector3(x0, 0, z), new Vector3(x1 - x0, 0, 0), new Vector3(0, 1.2f, 0), (int)MathF.Max(1, (x1 - x0) / 0.5f), 5, inward,
                p => BrickPaint(new Vector3(0, p.Y, p.X)), perVertex: false);
            Box(b, new Vector3((x0 + x1) * 0.5f, 1.25f, z + inward.Z * 0.08f), new Vector3(x1 - x0, 0.1f, 0.16f), TimberDark);
        }
    }

    // ---- roof ------------------------------------------------------------------------------

    public static Mesh Roof(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        const int arcSegments = 36;
        float length = HallBack - HallFront;
        // Cuts the length into cells of about 1.5 m, so that baked light can change along the
        // hall.
        int cells = (int)(length / 1.5f);
        for (int i = 0; i < arcSegments; i++)
        {
            float xa = -HallHalfWidth + 2f * HallHalfWidth * i / arcSegments;
            float xb = -HallHalfWidth + 2f * HallHalfWidth * (i + 1) / arcSegments;
            var ya = RoofY(xa);
            var yb = RoofY(xb);
            var mid = new Vector3((xa + xb) * 0.5f, (ya + yb) * 0.5f, 0);
            // Normal from the strip's middle towards the arc's centre, into the hall. All vertices
            // of a strip share it, so each strip is shaded flat; z is left at 0 because the arc
            // does not change along the hall.
            var down = Vector3.Normalize(new Vector3(-mid.X, -(mid.Y - (RidgeHeight - ArcRadius)), 0));
            var colour = Shade(RoofBoards, 0.9f + 0.15f * Hash(i, 0, 13));
            // Index of the strip's first vertex. It must be read before any vertex is added,
            // because the triangles below count from it.
            int start = b.VertexCount;
            for (int k = 0; k <= cells; k++)
            {
                float z = HallFront + length * k / cells;
                b.CurrentColor = colour;
                // Vertices go in as pairs, xa first and xb second, for cells + 1 depths. Cell k
                // therefore uses start + 2k to start + 2k + 3, and neighbouring cells share a
                // pair.
                b.Vertex(new Vector3(xa, ya, z), down);
                b.Vertex(new Vector3(xb, yb, z), down);
            }
            for (int k = 0; k < cells; k++)
            {
                int a = start + k * 2;
                // The positions passed along use z 0 and 1 in place of the real depths; the
                // triangle's orientation is the same, and that can be compared with the normal.
                Tri(b, a, new Vector3(xa, ya, 0), a + 1, new Vector3(xb, yb, 0), a + 3, new Vector3(xb, yb, 1), down);
                Tri(b, a, new Vector3(xa, ya, 0), a + 3, new Vector3(xb, yb, 1), a + 2, new Vector3(xa, ya, 1), down);
            }
        }
        foreach (float z in Trusses)
            Truss(b, z);
        // Purlins along the hall between the trusses.
        foreach (float x in new[] { -15f, -10.5f, -6f, -2f, 2f, 6f, 10.5f, 15f })
        {
            float y = RoofY(x) - 0.12f;
            Box(b, new Vector3(x, y, (HallFront + HallBack) * 0.5f), new Vector3(0.14f, 0.2f, length), TimberDark);
        }
        return rig.Bake(b.Build("Roof"));
    }

    /// <summary>A timber lattice truss: the arched top chord under the roof, a straight tie and a criss-cross of laths.</summary>
    private static void Truss(MeshFactory.Builder b, float z)
    {
        const int panels = 14;
        // Ends the truss 0.4 m short of each wall line.
        float half = HallHalfWidth - 0.4f;
        Vector3 Top(float x) => new(x, RoofY(x) - 0.3f, z);
        Vector3 Bottom(float x) => new(x, TieBeamY, z);
        for (int i = 0; i < panels; i++)
        {
            float x0 = -half + 2f * half * i / panels, x1 = -half + 2f * half * (i + 1) / panels;
            Beam(b, Top(x0), Top(x1), 0.18f, 0.3f, Timber, Vector3.UnitZ);
            Beam(b, Bottom(x0), Bottom(x1), 0.2f, 0.26f, Timber, Vector3.UnitZ);
            // The two diagonals of a panel are shifted 0.06 m in opposite directions along z, so
            // the laths pass beside each other instead of meeting in one plane.
            Beam(b, Bottom(x0) + new Vector3(0, 0, 0.06f), Top(x1) + new Vector3(0, 0, 0.06f), 0.07f, 0.14f, TimberDark, Vector3.UnitZ);
            Beam(b, Top(x0) - new Vector3(0, 0, 0.06f), Bottom(x1) - new Vector3(0, 0, 0.06f), 0.07f, 0.14f, TimberDark, Vector3.UnitZ);
        }
        // Iron straps at the tie's joints.
        for (int i = 0; i <= panels; i += 2)
        {
            // Visits every second joint, which gives eight straps with one at each end.
            float x = -half + 2f * half * i / panels;
            Box(b, Bottom(x), new Vector3(0.12f, 0.34f, 0.3f), Iron);
        }
    }

    /// <summary>Daylight: window panes, skylights along the crown and the lunette, unfogged so they stay bright.</summary>
    public static Mesh Glazing()
    {
        var b = new MeshFactory.Builder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Panes lie 0.02 m in front of the wall so the boards do not hide them, and still
            // behind the frame bars, which start 0.07 m in.
            float x = side * (HallHalfWidth - 0.02f);
            var inward = new Vector3(-side, 0, 0);
            foreach (float z in WindowBays)
            {
                for (int i = 0; i < 4; i++)
                {
                    for (int j = 0; j < 3; j++)
                    {
                        // Multiplying by 7 keeps the keys of different windows apart, since i only
                        // reaches 3; the last argument separates the two walls. Low values become
                        // dirty panes, the others grow warmer from the bottom row to the top.
                        float n = Hash(i + (int)z * 7, j, side > 0 ? 21 : 22);
                        var colour = n < 0.25f ? DirtyGlass : Mix(Daylight, DaylightWarm, j / 2f * 0.6f);
                        var corner = new Vector3(x, 5.1f + j, z - 1.8f + i * 0.9f);
                        b.CurrentColor = colour;
                        MeshKit.Quad(b, corner, corner + new Vector3(0, 0, 0.9f), corner + new Vector3(0, 1f, 0.9f), corner + new Vector3(0, 1f, 0), corner - inward);
                    }
                }
            }
        }
        // Skylights: glazed strips along the crown in every other bay.
        for (int bay = 0; bay < Trusses.Length - 1; bay++)
        {
            // Only even bays are glazed: with six trusses there are five bays, so 0, 2 and 4 get a
            // skylight.
            if (bay % 2 == 1)
                continue;
            // Keeps 0.4 m clear of the truss at either end; the first skylight runs from -12.6 to
            // -7.4.
            float z0 = Trusses[bay] + 0.4f, z1 = Trusses[bay + 1] - 0.4f;
            for (int i = 0; i < 8; i++)
            {
                float xa = -3.2f + 6.4f * i / 8f, xb = -3.2f + 6.4f * (i + 1) / 8f;
                var colour = Mix(Daylight, DaylightWarm, 0.3f + 0.4f * Hash(i, bay, 23));
                b.CurrentColor = colour;
                // Follows the arc 0.02 m below the roof, which has no opening here; level with it
                // or higher, the boards would cover the glass.
                var p0 = new Vector3(xa, RoofY(xa) - 0.02f, z0);
                var p1 = new Vector3(xb, RoofY(xb) - 0.02f, z0);
                var p2 = new Vector3(xb, RoofY(xb) - 0.02f, z1);
                var p3 = new Vector3(xa, RoofY(xa) - 0.02f, z1);
                MeshKit.Quad(b, p0, p1, p2, p3, (p0 + p2) * 0.5f + Vector3.UnitY);
            }
        }
        // The lunette's panes, as a fan.
        var hub = new Vector3(0, GateHeight + 1.2f, HallBack - 0.03f);
        for (int k = 0; k < 16; k++)
        {
            float a0 = MathF.PI * k / 16f, a1 = MathF.PI * (k + 1) / 16f;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            b.CurrentColor = Mix(Daylight, DaylightWarm, 0.5f + 0.4f * Hash(k, 1, 29));
            // The panes begin at 0.5, just inside the inner hoop at 0.6, and end on the outer
            // hoop's centre line, so both edges are covered by bars. The bars stand 0.02 m further
            // into the hall.
            MeshKit.Quad(b, hub + d0 * 0.5f, hub + d1 * 0.5f, hub + d1 * LunetteRadius, hub + d0 * LunetteRadius, hub + Vector3.UnitZ);
        }
        return b.Build("Glazing");
    }

    // ---- the build floor's room ------------------------------------------------------------

    public static Mesh BuildFloorRoom(LightRig rig)
    {
        var b = new MeshFactory.Builder();
        var hole = new Vector2(WellCentre.X, WellCentre.Z);
        float y = BuildFloor;
        HangarFloors.WithHole(b, y, -PitHalfWidth, PitHalfWidth, PitFront, PitBack, hole, WellRadius, 8, up: true, PitFloorPaint);
        // The recess the lift table sinks into.
        HangarFloors.WellWall(b, hole, WellRadius, y, y - LiftThickness - 0.05f, 64, 1, _ => ConcreteDark);
        // The recess floor has to use the same depth as the wall above it, LiftThickness plus 0.05
        // m, or a gap opens at the bottom.
        HangarFloors.Disc(b, new Vector3(hole.X, y - LiftThickness - 0.05f, hole.Y), WellRadius, 48, true, _ => Iron, 1);
        HangarFloors.Band(b, hole, y + 0.012f, WellRadius, WellRadius + 0.45f, 0f, 360f, 96, (k, _) => (k / 2) % 2 == 0 ? SafetyYellow : HazardBlack);
        // The slab's underside is this room's ceiling.
        HangarFloors.WithHole(b, Ceiling, -PitHalfWidth, PitHalfWidth, PitFront, PitBack, hole, WellRadius, 8, up: false, _ => Plaster);
        float width = PitHalfWidth * 2f, depth = PitBack - PitFront, height = Ceiling - y;
        foreach (float side in new[] { -1f, 1f })
        {
            var inward = new Vector3(-side, 0, 0);
            Panel(b, new Vector3(side * PitHalfWidth, y, PitFront), new Vector3(0, 0, depth), new Vector3(0, height, 0), (int)depth, 5, inward, PitWallPaint);
        }
        Panel(b, new Vector3(-PitHalfWidth, y, PitBack), new Vector3(width, 0, 0), new Vector3(0, height, 0), (int)width, 5, -Vector3.UnitZ, PitWallPaint);
        Panel(b, new Vector3(-PitHalfWidth, y, PitFront), new Vector3(width, 0, 0), new Vector3(0, height, 0), (int)width, 5, Vector3.UnitZ, PitWallPaint);
        // Ceiling girders: a ring round the well and beams out to the walls.
        var ring = MeshKit.Hoop(new Vector3(hole.X, Ceiling - 0.25f, hole.Y), Vector3.UnitY, WellRadius + 0.3f, 40);
        // A full hoop, so the modulo joins the last point to the first.
        for (int i = 0; i < ring.Length; i++)
            Beam(b, ring[i], ring[(i + 1) % ring.Length], 0.4f, 0.5f, Girder);
        for (int k = 0; k < 8; k++)
        {
            // The half step turns the eight beams to 22.5, 67.5 degrees and so on, so none runs
            // square to a wall.
            float a = (k + 0.5f) * MathF.Tau / 8f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var from = new Vector3(hole.X, Ceiling - 0.25f, hole.Y) + dir * (WellRadius + 0.3f);
            // The room is not round and the well need not be central, so each beam's length is
            // measured to the wall it meets.
            float reach = Reach(new Vector2(from.X, from.Z), new Vector2(dir.X, dir.Z));
            Beam(b, from, from + dir * reach, 0.3f, 0.45f, Girder);
        }
        // Straight cross beams fill only the ceiling in front of the well and stop before they
        // would run into the ring.
        for (float z = PitFront + 1f; z < hole.Y - WellRadius - 0.5f; z += 2.5f)
            Beam(b, new Vector3(-PitHalfWidth, Ceiling - 0.22f, z), new Vector3(PitHalfWidth, Ceiling - 0.22f, z), 0.3f, 0.44f, Girder);
        // Pipes along the walls at head height.
        foreach (float side in new[] { -1f, 1f })
        {
            // Heights are absolute world values, tied to neither BuildFloor nor Ceiling, so the
            // pipes stay put if those levels change.
            foreach (var (h, r, c) in new[] { (-1.6f, 0.1f, Copper), (-1.95f, 0.07f, WallGreen), (-2.2f, 0.12f, SteelDark) })
                Rod(b, new Vector3(side * (PitHalfWidth - 0.2f), h, PitFront), new Vector3(side * (PitHalfWidth - 0.2f), h, PitBack), r, c);
        }
        return rig.Bake(b.Build("BuildFloorRoom"));
    }

    /// <summary>How far a ray from a point goes before leaving the build floor's room.</summary>
    private static float Reach(Vector2 from, Vector2 dir)
    {
        // Takes the nearest of the walls the ray is heading for. With a direction of (0.6, 0.8), a
        // side wall 8 m away and the back wall 9 m away, the candidates are 13.3 and 11.25, so
        // 11.25 wins. The direction must have length 1 for the result to be in metres.
        float t = float.MaxValue;
        if (dir.X > 1e-4f) t = MathF.Min(t, (PitHalfWidth - from.X) / dir.X);
        if (dir.X < -1e-4f) t = MathF.Min(t, (-PitHalfWidth - from.X) / dir.X);
        if (dir.Y > 1e-4f) t = MathF.Min(t, (PitBack - from.Y) / dir.Y);
        if (dir.Y < -1e-4f) t = MathF.Min(t, (PitFront - from.Y) / dir.Y);
        // A start already beyond the wall gives a negative distance, which becomes a beam of no
        // length instead of one running backwards.
        return MathF.Max(t, 0f);
    }

    /// <summary>
    /// Works like FloorPaint with the same 2 m squares, but on darker concrete, with its own stains
    /// and a slightly lower cap on the oil.
    /// </summary>
    private static Color32 PitFloorPaint(Vector3 p)
    {
        int cx = (int)MathF.Floor(p.X * 0.5f), cz = (int)MathF.Floor(p.Z * 0.5f);
        var c = Shade(ConcreteDark, 0.95f + 0.14f * Hash(cx, cz, 31));
        float stain = Stain(p, new Vector2(-5.5f, 8f), 1.8f) + Stain(p, new Vector2(6f, 6f), 1.5f) + Stain(p, new Vector2(2f, 3f), 1.2f);
        return Mix(c, OilStain, Math.Clamp(stain, 0f, 0.5f));
    }

    /// <summary>
    /// Bands measured up from BuildFloor: green to 1.4 m, a 0.1 m yellow line, then plaster. The
    /// order of the tests matters, since the second relies on the first having failed.
    /// </summary>
    private static Color32 PitWallPaint(Vector3 p) => p.Y < BuildFloor + 1.4f ? WallGreen : p.Y < BuildFloor + 1.5f ? SafetyYellow : Plaster;
}
