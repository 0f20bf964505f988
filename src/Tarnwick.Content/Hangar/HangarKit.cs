using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Hangar;

/// <summary>A lamp whose light is painted into the vertex colours around it.</summary>
internal readonly record struct Lamp(Vector3 Position, float Range, Vector3 Colour);

/// <summary>
/// Light painted into vertex colours. The renderer has one sun and no lamps, so the pools under
/// the hangar's lamps, the glow under skylights and the dark corners are baked into the meshes:
/// big surfaces are cut into cells so the colour can change across them.
/// </summary>
internal sealed class LightRig
{
    private readonly Lamp[] lamps;
    private readonly Vector3 ambient;
    private readonly float floorY;
    private readonly float darkFrom, darkTo, darkest;

    public LightRig(Vector3 ambient, float floorY, float darkFrom, float darkTo, float darkest, params Lamp[] lamps)
    {
        this.ambient = ambient;
        this.floorY = floorY;
        this.darkFrom = darkFrom;
        this.darkTo = darkTo;
        this.darkest = darkest;
        this.lamps = lamps;
    }

    /// <summary>What multiplies a surface's colour at <paramref name="p"/> facing <paramref name="n"/>.</summary>
    public Vector3 At(Vector3 p, Vector3 n)
    {
        var light = ambient;
        foreach (var lamp in lamps)
        {
            var d = lamp.Position - p;
            float dist = d.Length();
            if (dist >= lamp.Range || dist < 1e-4f)
                continue;
            float k = 1f - dist / lamp.Range;
            k *= k;
            // Faces turned away still catch a little bounce.
            float facing = MathF.Max(Vector3.Dot(n, d / dist), 0f) * 0.8f + 0.2f;
            light += lamp.Colour * (k * facing);
        }
        // Heights the lamps never reach fall into shadow.
        float t = Math.Clamp((p.Y - darkFrom) / (darkTo - darkFrom), 0f, 1f);
        light *= 1f - (1f - darkest) * t * t * (3f - 2f * t);
        // A little contact shade where walls meet the floor.
        if (n.Y < 0.5f)
        {
            float h = p.Y - floorY;
            if (h < 0.6f)
                light *= 0.8f + 0.2f * Math.Max(h, 0f) / 0.6f;
        }
        return light;
    }

    /// <summary>Multiplies every vertex colour of <paramref name="mesh"/> (world coordinates) by the light at it.</summary>
    public Mesh Bake(Mesh mesh) => Bake(mesh, Matrix4x4.Identity);

    /// <summary>As <see cref="Bake(Mesh)"/> for a mesh in its own frame that stands in the world by <paramref name="toWorld"/>.</summary>
    public Mesh Bake(Mesh mesh, Matrix4x4 toWorld)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var c = mesh.colors;
        var result = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var normal = n.Length > i ? Vector3.Normalize(Vector3.TransformNormal(n[i], toWorld)) : Vector3.UnitY;
            var l = At(Vector3.Transform(v[i], toWorld), normal);
            var src = c.Length > i ? c[i] : new Color32(255, 255, 255);
            result[i] = new Color32(Scale(src.r, l.X), Scale(src.g, l.Y), Scale(src.b, l.Z), src.a);
        }
        mesh.colors = result;
        mesh.MarkModified();
        return mesh;
    }

    private static byte Scale(byte c, float k) => (byte)Math.Clamp(c * k, 0f, 255f);
}

/// <summary>Building blocks of the hangar's merged meshes.</summary>
internal static class HangarKit
{
    public delegate Color32 Paint(Vector3 p);

    public static Color32 C(float r, float g, float b) => new Color(r, g, b).ToColor32();

    public static Color32 Mix(Color32 a, Color32 b, float t) =>
        new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    public static Color32 Shade(Color32 c, float k) => UnitSolids.Shade(c, k);

    /// <summary>A repeatable value in [0, 1) for integer cell coordinates: board and brick variation.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// A grid of cells spanning <paramref name="u"/> and <paramref name="v"/> from <paramref name="origin"/>,
    /// sharing corners so baked light shades smoothly across it; it faces <paramref name="normal"/>.
    /// The paint is asked per cell (at its centre) unless <paramref name="perVertex"/>.
    /// </summary>
    public static void Panel(MeshFactory.Builder b, Vector3 origin, Vector3 u, Vector3 v, int nu, int nv, Vector3 normal, Paint paint, bool perVertex = true)
    {
        normal = Vector3.Normalize(normal);
        if (perVertex)
        {
            int start = b.VertexCount;
            for (int j = 0; j <= nv; j++)
            {
                for (int i = 0; i <= nu; i++)
                {
                    var p = origin + u * (i / (float)nu) + v * (j / (float)nv);
                    b.CurrentColor = paint(p);
                    b.Vertex(p, normal);
                }
            }
            for (int j = 0; j < nv; j++)
            {
                for (int i = 0; i < nu; i++)
                {
                    int a = start + j * (nu + 1) + i;
                    QuadIndices(b, a, a + 1, a + nu + 2, a + nu + 1, origin + u * (i / (float)nu) + v * (j / (float)nv), u / nu, v / nv, normal);
                }
            }
            return;
        }
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                var p0 = origin + u * (i / (float)nu) + v * (j / (float)nv);
                var p1 = p0 + u / nu;
                var p2 = p1 + v / nv;
                var p3 = p0 + v / nv;
                b.CurrentColor = paint((p0 + p2) * 0.5f);
                MeshKit.Quad(b, p0, p1, p2, p3, (p0 + p2) * 0.5f - normal);
            }
        }
    }

    /// <summary>Two triangles over four existing vertices, wound to face <paramref name="normal"/>.</summary>
    public static void QuadIndices(MeshFactory.Builder b, int i0, int i1, int i2, int i3, Vector3 p0, Vector3 du, Vector3 dv, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(du, du + dv), normal) > 0f)
        {
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
        }
        else
        {
            b.Triangle(i0, i2, i1);
            b.Triangle(i0, i3, i2);
        }
    }

    /// <summary>One triangle of existing vertices, wound to face <paramref name="normal"/>.</summary>
    public static void Tri(MeshFactory.Builder b, int i0, Vector3 p0, int i1, Vector3 p1, int i2, Vector3 p2, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) >= 0f)
            b.Triangle(i0, i1, i2);
        else
            b.Triangle(i0, i2, i1);
    }

    private static readonly Mesh UnitCube = MeshFactory.Box(Vector3.One);

    /// <summary>A box centred at <paramref name="centre"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static void Box(MeshFactory.Builder b, Vector3 centre, Vector3 size, Color32 colour, float yaw = 0f)
        => b.Append(UnitCube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A box placed by a full matrix (unit cube scaled by <paramref name="size"/> first).</summary>
    public static void Box(MeshFactory.Builder b, Vector3 size, Matrix4x4 place, Color32 colour)
        => b.Append(UnitCube, Matrix4x4.CreateScale(size) * place, colour);

    /// <summary>A square-section beam from <paramref name="p0"/> to <paramref name="p1"/>.</summary>
    public static void Beam(MeshFactory.Builder b, Vector3 p0, Vector3 p1, float width, float depth, Color32 colour, Vector3? upHint = null)
    {
        var axis = p1 - p0;
        float length = axis.Length();
        if (length < 1e-4f)
            return;
        var z = axis / length;
        var hint = upHint ?? (MathF.Abs(z.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        var x = Vector3.Normalize(Vector3.Cross(hint, z));
        var y = Vector3.Cross(z, x);
        b.Append(UnitCube, Between(p0, p1, new Vector3(width, depth, length), x, y, z), colour);
    }

    /// <summary>
    /// A unit solid scaled along its own axes, turned onto <paramref name="x"/>, <paramref name="y"/>
    /// and <paramref name="z"/>, and centred halfway from <paramref name="p0"/> to <paramref name="p1"/>.
    /// </summary>
    private static Matrix4x4 Between(Vector3 p0, Vector3 p1, Vector3 scale, Vector3 x, Vector3 y, Vector3 z)
    {
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Matrix4x4.CreateScale(scale) * basis * Matrix4x4.CreateTranslation((p0 + p1) * 0.5f);
    }

    private static readonly Dictionary<int, Mesh> Cylinders = new();

    /// <summary>A cylinder of <paramref name="sides"/> faces from <paramref name="p0"/> to <paramref name="p1"/>.</summary>
    public static void Rod(MeshFactory.Builder b, Vector3 p0, Vector3 p1, float radius, Color32 colour, int sides = 8)
    {
        var axis = p1 - p0;
        float length = axis.Length();
        if (length < 1e-4f)
            return;
        Mesh cylinder;
        lock (Cylinders)
        {
            if (!Cylinders.TryGetValue(sides, out cylinder!))
                Cylinders[sides] = cylinder = MeshFactory.Cylinder(0.5f, 1f, sides);
        }
        var y = axis / length;
        var hint = MathF.Abs(y.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(y, hint));
        var z = Vector3.Cross(x, y);
        b.Append(cylinder, Between(p0, p1, new Vector3(radius * 2f, length, radius * 2f), x, y, z), colour);
    }

    /// <summary>A solid of revolution about a vertical axis at <paramref name="at"/>; profile is (radius, height) from the top down.</summary>
    public static void Turned(MeshFactory.Builder b, Vector3 at, ReadOnlySpan<Vector2> profile, int segments, Color32 colour, Func<int, Color32>? bySpan = null)
        => MeshKit.Lathe(b, profile, segments, Matrix4x4.CreateTranslation(at), (i, _) => bySpan?.Invoke(i) ?? colour);

    /// <summary>A gear lying in the x-y plane with its axle along z, teeth and a hub, spokes between rim and hub.</summary>
    public static void Gear(MeshFactory.Builder b, Matrix4x4 place, int teeth, float radius, float thickness, int spokes, Color32 rim, Color32 hub)
    {
        float tooth = radius * 0.1f;
        float rimInner = radius - tooth * 2.6f;
        var outline = MeshKit.Gear(teeth, radius - tooth, radius);
        b.CurrentColor = rim;
        if (spokes == 0)
        {
            // A solid wheel: one extruded outline.
            MeshKit.Prism(b, outline, -thickness * 0.5f, thickness * 0.5f, place);
        }
        else
        {
            // The toothed rim round an open middle: faces between the outline and an inner circle.
            int n = outline.Length;
            var front = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, place));
            for (int i = 0; i < n; i++)
            {
                var p = outline[i];
                var q = outline[(i + 1) % n];
                var pi = Vector2.Normalize(p) * rimInner;
                var qi = Vector2.Normalize(q) * rimInner;
                Vector3 W(Vector2 v, float z) => Vector3.Transform(new Vector3(v, z), place);
                float h = thickness * 0.5f;
                var centre = Vector3.Transform(Vector3.Zero, place);
                MeshKit.Quad(b, W(pi, h), W(p, h), W(q, h), W(qi, h), W((p + qi) * 0.5f, 0f) - front);
                MeshKit.Quad(b, W(pi, -h), W(p, -h), W(q, -h), W(qi, -h), W((p + qi) * 0.5f, 0f) + front);
                MeshKit.Quad(b, W(p, -h), W(q, -h), W(q, h), W(p, h), centre);
                // The inner face looks at the axle.
                MeshKit.Quad(b, W(pi, -h), W(qi, -h), W(qi, h), W(pi, h), W((pi + qi) * 2f, 0f));
            }
        }
        float hubRadius = MathF.Max(radius * 0.2f, 0.08f);
        b.CurrentColor = hub;
        MeshKit.Prism(b, MeshKit.Star(12, hubRadius, hubRadius, 0f), -thickness * 0.7f, thickness * 0.7f, place);
        MeshKit.Prism(b, MeshKit.Star(8, hubRadius * 0.45f, hubRadius * 0.45f, 0f), -thickness * 1.2f, thickness * 1.2f, place);
        b.CurrentColor = rim;
        for (int s = 0; s < spokes; s++)
        {
            float a = s * MathF.Tau / spokes;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * radius * 0.06f;
            var p0 = dir * hubRadius * 0.9f;
            var p1 = dir * (rimInner + tooth * 0.3f);
            MeshKit.Prism(b, [p0 - side * 1.3f, p1 - side, p1 + side, p0 + side * 1.3f], -thickness * 0.35f, thickness * 0.35f, place);
        }
    }

    /// <summary>A material painting with vertex colours, lit by the sun unless <paramref name="unlit"/>.</summary>
    public static Material Painted(string name, bool unlit = false, bool fog = true) =>
        new(name, Color.White, unlit ? ShadingMode.Unlit : ShadingMode.Lit) { useVertexColors = true, fog = fog };

    /// <summary>Added light: glows, beams, beacons. Alpha scales all of it.</summary>
    public static Material Glow(string name, float alpha) =>
        new(name, new Color(1f, 1f, 1f, alpha), ShadingMode.Unlit) { useVertexColors = true, blendMode = BlendMode.Additive };

    public static GameObject Renderer(string name, Transform? parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }
}
