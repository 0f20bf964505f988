using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Meshes;

/// <summary>
/// Faceted building blocks for level scenery, appended into merged meshes. Every shape stands on
/// its local origin (y = 0 is the ground) and faces +z; a placement matrix puts it in the world.
/// </summary>
internal static class UnitSolids
{
    private static Mesh? box, cone5, cone6, cone8, prism3, prism4, prism6, prism8, gable, sphere, crown, pyramid;

    /// <summary>Unit cube standing on the origin.</summary>
    public static Mesh Box => box ??= Moved(MeshFactory.Box(Vector3.One), new Vector3(0, 0.5f, 0));
    public static Mesh Cone5 => cone5 ??= Cone(5);
    public static Mesh Cone6 => cone6 ??= Cone(6);
    public static Mesh Cone8 => cone8 ??= Cone(8);
    /// <summary>Four-sided pyramid over the unit square.</summary>
    public static Mesh Pyramid => pyramid ??= Moved(Cone(4), Vector3.Zero, QuaternionMath.Euler(0, 45f, 0), new Vector3(1.4142f, 1f, 1.4142f));
    /// <summary>Three open sides: a trunk, which nobody sees from above.</summary>
    public static Mesh Trunk => prism3 ??= Prism(3, false);
    public static Mesh Prism4 => prism4 ??= Prism(4, true);
    public static Mesh Prism6 => prism6 ??= Prism(6, true);
    public static Mesh Prism8 => prism8 ??= Prism(8, true);
    /// <summary>Gable roof over the unit square: ridge along z at height 1.</summary>
    public static Mesh Gable => gable ??= BuildGable();
    /// <summary>Low sphere of diameter 1 centred half a unit up.</summary>
    public static Mesh Ball => sphere ??= Moved(MeshFactory.Sphere(0.5f, 7, 5), new Vector3(0, 0.5f, 0));
    /// <summary>A coarser ball for tree crowns, of which there are thousands.</summary>
    public static Mesh Crown => crown ??= Moved(MeshFactory.Sphere(0.5f, 5, 4), new Vector3(0, 0.5f, 0));

    /// <summary>Matrix of a piece: scale, then turn, then move.</summary>
    public static Matrix4x4 Piece(Vector3 position, Vector3 scale, float yaw = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, float yaw, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(position);

    private static Mesh Moved(Mesh mesh, Vector3 offset, Quaternion? rotation = null, Vector3? scale = null)
    {
        var b = new MeshFactory.Builder();
        b.Append(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(offset), new Color32(255, 255, 255));
        return b.Build(mesh.name);
    }

    /// <summary>A cone of radius 0.5 and height 1 on the origin, sides only, one flat face per side.</summary>
    private static Mesh Cone(int sides)
    {
        var b = new MeshFactory.Builder();
        var tip = new Vector3(0, 1f, 0);
        for (int i = 0; i < sides; i++)
        {
            var p0 = Ring(i, sides, 0.5f, 0f);
            var p1 = Ring(i + 1, sides, 0.5f, 0f);
            Facet(b, p1, tip, p0);
        }
        return b.Build("Cone" + sides);
    }

    /// <summary>A prism of radius 0.5 and height 1 on the origin, optionally capped on top.</summary>
    private static Mesh Prism(int sides, bool cap)
    {
        var b = new MeshFactory.Builder();
        for (int i = 0; i < sides; i++)
        {
            var p0 = Ring(i, sides, 0.5f, 0f);
            var p1 = Ring(i + 1, sides, 0.5f, 0f);
            var q0 = p0 + Vector3.UnitY;
            var q1 = p1 + Vector3.UnitY;
            Facet(b, p1, q1, q0);
            Facet(b, p1, q0, p0);
            if (cap)
                Facet(b, q0, q1, new Vector3(0, 1f, 0));
        }
        return b.Build("Prism" + sides);
    }

    private static Mesh BuildGable()
    {
        var b = new MeshFactory.Builder();
        Vector3 l0 = new(-0.5f, 0, -0.5f), l1 = new(-0.5f, 0, 0.5f), r0 = new(0.5f, 0, -0.5f), r1 = new(0.5f, 0, 0.5f);
        Vector3 t0 = new(0, 1f, -0.5f), t1 = new(0, 1f, 0.5f);
        Facet(b, l0, l1, t1);
        Facet(b, l0, t1, t0);
        Facet(b, r0, t0, t1);
        Facet(b, r0, t1, r1);
        Facet(b, l1, r1, t1);
        Facet(b, r0, l0, t0);
        return b.Build("Gable");
    }

    private static Vector3 Ring(int i, int sides, float radius, float y)
    {
        float a = MathF.Tau * i / sides;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    /// <summary>One flat triangle whose face looks towards (b − a) × (c − a).</summary>
    private static void Facet(MeshFactory.Builder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = b.Vertex(p0, n);
        b.Vertex(p1, n);
        b.Vertex(p2, n);
        b.Triangle(i, i + 1, i + 2);
    }

    public static Color32 Shade(Color32 c, float k) =>
        new((byte)Math.Clamp(c.r * k, 0f, 255f), (byte)Math.Clamp(c.g * k, 0f, 255f), (byte)Math.Clamp(c.b * k, 0f, 255f), c.a);
}
