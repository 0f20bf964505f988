/*
 * Models three seated pilots in code, each as one mesh with one material. A pilot's method fills a
 * Look and passes it to Body, which starts a new mesh builder and adds the clothed body, the stick
 * and a bare head. The method then appends the face, hair, headgear and goggles to that same
 * builder, and Figure turns the result into a game object. The pilots share the paint material and
 * the Ball mesh, while each call has its own builder.
 */
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarKit;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The three pilots, seated: origin on the cockpit's pilot pivot, facing +z with their hands on
/// the stick. One size fits every cockpit: the seat and legs sit inside the hull, and the head
/// (top at <see cref="HeadTop"/>) rises over the canopy of even the deepest cockpit.
/// </summary>
internal static class PilotFigures
{
    /// <summary>
    /// Face, hair, hats and goggles are placed as offsets from this height. The torso and scarf use
    /// fixed heights, so raising it lifts the head and stretches the neck but leaves the scarf
    /// where it is.
    /// </summary>
    public const float HeadCentre = 0.6f;
    /// <summary>
    /// A separate number, not derived from HeadCentre, so the two have to be changed together. The
    /// bare head alone ends at 0.6 + 0.135 = 0.735.
    /// </summary>
    public const float HeadTop = 0.76f;

    /// <summary>
    /// Holds what Body needs to vary between pilots; hair and headgear stay in each pilot's own
    /// method.
    /// </summary>
    private sealed record Look(
        Color32 Skin, Color32 Jacket, Color32 JacketTrim, Color32 Scarf, Color32 Trousers, bool Broad);

    private static readonly Color32 Brass = C(0.8f, 0.6f, 0.26f);
    private static readonly Color32 Lens = C(0.35f, 0.62f, 0.72f);
    private static readonly Color32 Eye = C(0.08f, 0.06f, 0.05f);
    private static readonly Color32 Strap = C(0.2f, 0.13f, 0.08f);
    private static readonly Color32 Boots = C(0.16f, 0.1f, 0.06f);
    private static readonly Color32 Stick = C(0.14f, 0.14f, 0.15f);

    private static Material? paint;
    /// <summary>
    /// The first read creates the material and later reads return the same one, so the pilots share
    /// it.
    /// </summary>
    private static Material Paint => paint ??= Painted("PilotPaint");

    public static GameObject Ilsa()
    {
        var look = new Look(C(0.95f, 0.78f, 0.66f), C(0.45f, 0.25f, 0.13f), C(0.9f, 0.84f, 0.7f), C(0.84f, 0.12f, 0.1f), C(0.32f, 0.28f, 0.22f), false);
        var b = Body(look);
        var hair = C(0.55f, 0.22f, 0.1f);
        // Auburn hair escaping under the helmet at the back, in a short plait.
        for (int i = 0; i < 4; i++)
            b.Append(Ball, Matrix4x4.CreateScale(0.07f - i * 0.008f) * Matrix4x4.CreateTranslation(0, HeadCentre - 0.08f - i * 0.055f, -0.13f - i * 0.012f), hair);
        Face(b, look.Skin, rosy: true);
        // Leather helmet: a close cap over the crown with ear flaps and a chin strap.
        var leather = C(0.5f, 0.29f, 0.15f);
        // Scale comes first and translation second, so the offset is not scaled. The cap is wider
        // than the head, but its front ends at z 0.123 against the head's 0.135, which leaves the
        // face outside the leather.
        b.Append(Ball, Matrix4x4.CreateScale(0.262f, 0.26f, 0.27f) * Matrix4x4.CreateTranslation(0, HeadCentre + 0.035f, -0.012f), leather);
        foreach (float s in new[] { -1f, 1f })
            b.Append(Ball, Matrix4x4.CreateScale(0.05f, 0.13f, 0.1f) * Matrix4x4.CreateTranslation(s * 0.118f, HeadCentre - 0.05f, -0.005f), Shade(leather, 0.85f));
        Box(b, new Vector3(0, HeadCentre - 0.12f, 0.06f), new Vector3(0.2f, 0.018f, 0.08f), Strap);
        // Goggles pushed up on the forehead.
        Goggles(b, HeadCentre + 0.07f, 0.042f, 0.12f, Lens, tilt: -0.5f);
        return Figure("Ilsa", b);
    }

    public static GameObject Barnaby()
    {
        var look = new Look(C(0.9f, 0.66f, 0.54f), C(0.16f, 0.24f, 0.4f), C(0.12f, 0.18f, 0.3f), C(0.88f, 0.66f, 0.14f), C(0.16f, 0.24f, 0.4f), true);
        var b = Body(look);
        Face(b, look.Skin, rosy: true);
        var beard = C(0.86f, 0.85f, 0.82f);
        // A big grey beard under the jaw, a moustache and bushy brows.
        b.Append(Ball, Matrix4x4.CreateScale(0.22f, 0.2f, 0.16f) * Matrix4x4.CreateTranslation(0, HeadCentre - 0.1f, 0.07f), beard);
        b.Append(Ball, Matrix4x4.CreateScale(0.11f, 0.035f, 0.05f) * Matrix4x4.CreateTranslation(0, HeadCentre - 0.035f, 0.13f), beard);
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign of s also flips the last argument, so the two brows mirror each other.
            Box(b, new Vector3(s * 0.048f, HeadCentre + 0.045f, 0.125f), new Vector3(0.055f, 0.02f, 0.025f), beard, s * 10f);
            b.Append(Ball, Matrix4x4.CreateScale(0.05f, 0.06f, 0.06f) * Matrix4x4.CreateTranslation(s * 0.12f, HeadCentre + 0.0f, -0.02f), beard);
        }
        // A flat tweed cap with its peak, goggles resting on it.
        var tweed = C(0.42f, 0.4f, 0.36f);
        b.Append(Ball, Matrix4x4.CreateScale(0.27f, 0.12f, 0.29f) * Matrix4x4.CreateTranslation(0, HeadCentre + 0.105f, 0.0f), tweed);
        // Prism is given no colour in this call, so the builder's current colour is set first.
        b.CurrentColor = Shade(tweed, 0.8f);
        // The rotation stops 0.25 radians short of a quarter turn, so the flat outline points
        // forward and slightly up: its far point, 0.11 out, lands about 0.107 ahead and 0.027
        // higher.
        MeshKit.Prism(b, [new(-0.11f, 0f), new(0.11f, 0f), new(0.09f, 0.09f), new(0f, 0.11f), new(-0.09f, 0.09f)], -0.008f, 0.008f,
            Matrix4x4.CreateRotationX(MathF.PI / 2f - 0.25f) * Matrix4x4.CreateTranslation(0, HeadCentre + 0.09f, 0.1f));
        // The button is centred on the cap's highest point, 0.105 + 0.06 above HeadCentre, so its
        // lower half is sunk in the cloth.
        Box(b, new Vector3(0, HeadCentre + 0.165f, 0.0f), new Vector3(0.03f, 0.02f, 0.03f), Shade(tweed, 0.7f));
        Goggles(b, HeadCentre + 0.12f, 0.04f, 0.13f, C(0.62f, 0.5f, 0.3f), tilt: -0.9f);
        return Figure("Barnaby", b);
    }

    public static GameObject Oskwin()
    {
        var look = new Look(C(0.96f, 0.8f, 0.68f), C(0.22f, 0.48f, 0.28f), C(0.9f, 0.82f, 0.3f), C(0.2f, 0.45f, 0.8f), C(0.45f, 0.35f, 0.24f), false);
        var b = Body(look);
        // No eyes are added because the goggles would hide them: each lens spans x from 0.012 to
        // 0.136, and an eye would sit at 0.045.
        Face(b, look.Skin, rosy: true, eyes: false);
        // Tousled fair hair sticking up every way.
        var hair = C(0.92f, 0.76f, 0.34f);
        b.Append(Ball, Matrix4x4.CreateScale(0.255f, 0.22f, 0.26f) * Matrix4x4.CreateTranslation(0, HeadCentre + 0.055f, -0.015f), hair);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f;
            // The y part stays at 1 while x and z go round, so each tuft rises as it spreads; the
            // -0.2 leans them all backward.
            var dir = new Vector3(MathF.Cos(a) * 0.6f, 1f, MathF.Sin(a) * 0.7f - 0.2f);
            var tip = new Vector3(0, HeadCentre + 0.06f, -0.01f) + Vector3.Normalize(dir) * 0.16f;
            // A tuft starts 0.08 from the centre, inside the hair ball, so no gap shows at its
            // root. The shade cycles through 0.90, 0.98 and 1.06, and with nine tufts no two
            // neighbours match.
            Beam(b, new Vector3(0, HeadCentre + 0.06f, -0.01f) + Vector3.Normalize(dir) * 0.08f, tip, 0.045f, 0.03f, Shade(hair, 0.9f + 0.08f * (i % 3)));
        }
        // Big round goggles over his eyes, far too large for him.
        Goggles(b, HeadCentre + 0.005f, 0.062f, 0.14f, C(0.45f, 0.75f, 0.55f), tilt: 0f);
        return Figure("Oskwin", b);
    }

    /// <summary>
    /// A sphere one unit across, so the scales used with it read as full sizes: 0.24 gives a head
    /// 0.24 wide, or 0.12 to each side.
    /// </summary>
    private static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 10, 7);

    private static GameObject Figure(string name, MeshFactory.Builder b)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(name);
        r.material = Paint;
        return go;
    }

    /// <summary>Seat, torso, arms to the stick, legs forward, neck and head, scarf.</summary>
    private static MeshFactory.Builder Body(Look look)
    {
        var b = new MeshFactory.Builder();
        // Widens the torso, shoulders and elbows only. The hands, legs, head and top torso ring
        // keep their size, so a broad pilot still meets the same stick, seat and scarf.
        float w = look.Broad ? 1.12f : 1f;
        // Torso from the hips to the shoulders, a little forward at the chest.
        var rings = new List<MeshKit.Ring>
        {
            Ring(-0.1f, 0.12f * w, 0.1f, 0f),
            Ring(0.05f, 0.14f * w, 0.11f, 0.01f),
            Ring(0.2f, 0.16f * w, 0.115f, 0.02f),
            Ring(0.3f, 0.175f * w, 0.1f, 0.01f),
            Ring(0.36f, 0.12f * w, 0.08f, 0f),
            Ring(0.4f, 0.06f, 0.055f, 0f),
        };
        // Trim goes only on the upper rings, near the middle (x within 0.08) and at the front (z
        // above 0.03), which makes a patch below the throat.
        MeshKit.Loft(b, rings, (c, ring) => ring >= 3 && MathF.Abs(c.X) < 0.08f && c.Z > 0.03f ? look.JacketTrim : look.Jacket);
        // Arms: shoulder, elbow, hands together on the stick.
        foreach (float s in new[] { -1f, 1f })
        {
            var shoulder = new Vector3(s * 0.17f * w, 0.31f, 0f);
            var elbow = new Vector3(s * 0.2f * w, 0.13f, 0.16f);
            var hand = new Vector3(s * 0.045f, 0.12f, 0.36f);
            // Both arm tubes have radius 0.05 at the elbow, so the sleeve does not step where they
            // meet.
            MeshKit.Tube(b, new[] { shoulder, elbow }, i => i == 0 ? 0.055f : 0.05f, 6, MeshKit.Solid(look.Jacket));
            MeshKit.Tube(b, new[] { elbow, hand }, i => i == 0 ? 0.05f : 0.042f, 6, MeshKit.Solid(look.Jacket));
            b.Append(Ball, Matrix4x4.CreateScale(0.075f) * Matrix4x4.CreateTranslation(hand + new Vector3(0, 0.01f, 0.01f)), Strap);
            // Legs forward under the panel, boots on the pedals.
            var hip = new Vector3(s * 0.075f, -0.06f, 0.02f);
            var knee = new Vector3(s * 0.085f, 0.03f, 0.36f);
            var ankle = new Vector3(s * 0.085f, -0.22f, 0.48f);
            MeshKit.Tube(b, new[] { hip, knee }, _ => 0.065f, 6, MeshKit.Solid(look.Trousers));
            MeshKit.Tube(b, new[] { knee, ankle }, _ => 0.055f, 6, MeshKit.Solid(look.Trousers));
            Box(b, ankle + new Vector3(0, -0.03f, 0.05f), new Vector3(0.08f, 0.07f, 0.17f), Boots);
        }
        Rod(b, new Vector3(0, -0.12f, 0.37f), new Vector3(0, 0.14f, 0.37f), 0.014f, Stick, 6);
        Rod(b, new Vector3(0, 0.14f, 0.37f), new Vector3(0, 0.19f, 0.37f), 0.026f, Stick, 6);
        // Neck and head.
        Rod(b, new Vector3(0, 0.36f, 0f), new Vector3(0, HeadCentre - 0.08f, 0.01f), 0.05f, look.Skin, 8);
        // Face relies on this centre depth of 0.01 and on half of the 0.25 depth; change them
        // together.
        b.Append(Ball, Matrix4x4.CreateScale(0.24f, 0.27f, 0.25f) * Matrix4x4.CreateTranslation(0, HeadCentre, 0.01f), look.Skin);
        // The scarf: a wrap round the neck and a long end streaming back over the shoulder.
        var wrap = MeshKit.Hoop(new Vector3(0, 0.43f, 0.005f), Vector3.UnitY, 0.075f, 12);
        MeshKit.Tube(b, wrap, _ => 0.035f, 6, MeshKit.Solid(look.Scarf), closedLoop: true);
        var tail = new List<Vector3>();
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            // At t = 0 the point lies inside the neck wrap, so the tail looks attached. At t = 1
            // it is near (0.24, 0.46, -0.57), and the two sines add the ripple between.
            tail.Add(new Vector3(0.06f + 0.16f * t + 0.04f * MathF.Sin(t * 9f), 0.43f + 0.06f * t - 0.05f * t * t + 0.03f * MathF.Sin(t * 7f), -0.07f - 0.5f * t));
        }
        // The radius shrinks from 0.034 at the first point to 0.019 at the eleventh; a much longer
        // tail would need a smaller step to stay above zero. One ring in three is darker.
        MeshKit.Tube(b, tail, i => 0.034f - i * 0.0015f, 5, (c, ring) => ring % 3 == 2 ? Shade(look.Scarf, 0.8f) : look.Scarf);
        return b;
    }

    private static MeshKit.Ring Ring(float y, float halfWidth, float halfDepth, float z)
    {
        // Ten points 36 degrees apart, starting at +x and turning toward +z. The first point is
        // not repeated at the end, and the shared start and count keep points lined up from ring
        // to ring.
        var points = new Vector3[10];
        for (int j = 0; j < points.Length; j++)
        {
            float a = MathF.Tau * j / points.Length;
            points[j] = new Vector3(MathF.Cos(a) * halfWidth, y, z + MathF.Sin(a) * halfDepth);
        }
        return new MeshKit.Ring(new Vector3(0, y, z), points);
    }

    private static void Face(MeshFactory.Builder b, Color32 skin, bool rosy, bool eyes = true)
    {
        // The foremost z of the head: its centre at 0.01 plus its half depth of 0.125. Features
        // are set at or just behind it, so they stay partly sunk in the skin.
        float front = 0.01f + 0.125f;
        b.Append(Ball, Matrix4x4.CreateScale(0.045f, 0.05f, 0.05f) * Matrix4x4.CreateTranslation(0, HeadCentre - 0.02f, front), Shade(skin, 0.92f));
        if (eyes)
        {
            foreach (float s in new[] { -1f, 1f })
                b.Append(Ball, Matrix4x4.CreateScale(0.028f, 0.034f, 0.02f) * Matrix4x4.CreateTranslation(s * 0.045f, HeadCentre + 0.02f, front - 0.012f), Eye);
        }
        if (rosy)
        {
            foreach (float s in new[] { -1f, 1f })
                b.Append(Ball, Matrix4x4.CreateScale(0.04f, 0.03f, 0.02f) * Matrix4x4.CreateTranslation(s * 0.068f, HeadCentre - 0.035f, front - 0.025f), C(0.92f, 0.55f, 0.5f));
        }
        Box(b, new Vector3(0, HeadCentre - 0.07f, front - 0.012f), new Vector3(0.05f, 0.01f, 0.01f), Shade(skin, 0.6f));
    }

    /// <summary>A pair of round goggles with brass rims and a strap round the head; <paramref name="tilt"/> turns them up the forehead.</summary>
    private static void Goggles(MeshFactory.Builder b, float y, float lensRadius, float frontZ, Color32 lens, float tilt)
    {
        // The strap's radius is fixed at 0.128, just outside the head's half width of 0.12, and
        // does not shrink when y moves the goggles up.
        var strapRing = MeshKit.Hoop(new Vector3(0, y, 0.0f), Vector3.UnitY, 0.128f, 14);
        MeshKit.Tube(b, strapRing, _ => 0.014f, 4, MeshKit.Solid(Strap), closedLoop: true);
        foreach (float s in new[] { -1f, 1f })
        {
            // Each lens stands 0.012 clear of the middle, which leaves a gap of 0.024 that the
            // brass bridge, 0.03 wide, closes for any lens size.
            var centre = new Vector3(s * (lensRadius + 0.012f), y, frontZ);
            // A negative tilt turns the lens upward: -0.5 gives (±0.25, 0.5, 1) before
            // normalising. The x part turns each lens slightly outward.
            var axis = Vector3.Normalize(new Vector3(s * 0.25f, -tilt, 1f));
            MeshKit.Tube(b, MeshKit.Hoop(centre, axis, lensRadius, 10), _ => 0.013f, 5, MeshKit.Solid(Brass), closedLoop: true);
            var disc = MeshKit.Circle(centre + axis * 0.004f, axis, lensRadius, 10);
            b.CurrentColor = lens;
            // A fan of triangles from the centre; the modulo joins the last rim point back to the
            // first.
            for (int i = 0; i < disc.Points.Length; i++)
                MeshKit.Triangle(b, disc.Centre, disc.Points[i], disc.Points[(i + 1) % disc.Points.Length], axis);
            // A glint.
            b.Append(Ball, Matrix4x4.CreateScale(lensRadius * 0.35f) * Matrix4x4.CreateTranslation(centre + axis * 0.008f + new Vector3(-s * lensRadius * 0.35f, lensRadius * 0.35f, 0)), C(0.95f, 0.97f, 1f));
        }
        Box(b, new Vector3(0, y, frontZ - 0.005f), new Vector3(0.03f, 0.014f, 0.014f), Brass);
    }
}
