using System.Numerics;

namespace Tarnwick.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Cone, Plane }

/// <summary>
/// Generated meshes. Unit primitives are built once and shared; sized ones are new meshes that
/// callers should cache themselves.
/// </summary>
public static class MeshFactory
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>A shared unit primitive: cube of side 1, sphere and cylinder of diameter 1, plane 10×10.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var mesh))
            {
                mesh = type switch
                {
                    PrimitiveType.Cube => Box(Vector3.One),
                    PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
                    PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
                    PrimitiveType.Cone => Cone(0.5f, 1f, 24),
                    _ => Plane(10f, 10f, 1),
                };
                mesh.name = type.ToString();
                Shared[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A box centred on the origin with flat-shaded faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        // Each face: an outward normal and two in-plane axes (u, v) with u × v = normal.
        Face(b, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h);
        return b.Build("Box");

        static void Face(Builder b, Vector3 n, Vector3 up, Vector3 side, Vector3 h)
        {
            var c = n * h;
            var u = side * h;
            var v = up * h;
            // With u × v = n, +u is on the left seen from outside: bottom-left, top-left, top-right,
            // bottom-right winds so the normal points out and pictures read upright.
            b.Quad(c + u - v, c + u + v, c - u + v, c - u - v, n);
        }
    }

    /// <summary>
    /// A ramp in the box of <paramref name="size"/> centred on the origin: full height at the back
    /// (−z), sloping down to nothing at the front (+z). Flat-shaded.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        b.Quad(new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitY);
        b.Quad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), -Vector3.UnitZ);
        // Perpendicular to the slope's fall (0, −y, z), leaning forward.
        var slope = new Vector3(0f, h.Z, h.Y);
        slope = slope.LengthSquared() > 1e-12f ? Vector3.Normalize(slope) : Vector3.UnitY;
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, h.Z), slope);
        Side(b, new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX);
        Side(b, new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitX);
        return b.Build("Wedge");

        static void Side(Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
        {
            int i = b.Vertex(p0, n, new Vector2(0, 0));
            b.Vertex(p1, n, new Vector2(0, 1));
            b.Vertex(p2, n, new Vector2(1, 0));
            b.Triangle(i, i + 1, i + 2);
        }
    }

    /// <summary>
    /// A wing panel: a cambered aerofoil section extruded from the root (x = 0) to the tip
    /// (x = <paramref name="span"/>), leading edge forward (+z), upper surface up. The root chord is
    /// centred on the origin; <paramref name="sweepDegrees"/> moves the quarter-chord line back
    /// towards the tip, <paramref name="taper"/> is tip chord over root chord (thickness scales
    /// with it), and <paramref name="dihedralDegrees"/> raises the tip. Flat-shaded and closed at
    /// both ends; mirror it with a negative x scale for the other side.
    /// </summary>
    /// <param name="thickness">Greatest thickness of the root section in metres.</param>
    /// <param name="camber">Greatest camber as a share of the chord, 40 % back from the leading edge.</param>
    /// <param name="stations">Points along each surface from leading to trailing edge (at least 2).</param>
    public static Mesh WingProfile(float span, float chord, float thickness, float camber = 0.04f,
        float sweepDegrees = 0f, float taper = 1f, float dihedralDegrees = 0f, int stations = 7, int spanSegments = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(span, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(chord, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(thickness, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(taper, 0f);
        stations = Math.Max(2, stations);
        spanSegments = Math.Max(1, spanSegments);

        // The section at unit chord: shared chord stations for the upper (y > lower) and lower surfaces.
        var along = new float[stations + 1];
        var upper = new float[stations + 1];
        var lower = new float[stations + 1];
        float ratio = thickness / chord;
        const float peak = 0.4f;
        for (int i = 0; i <= stations; i++)
        {
            // Cosine spacing packs points round the nose, where the section bends most.
            float c = (1f - MathF.Cos(MathF.PI * i / stations)) * 0.5f;
            float mean = c < peak
                ? camber / (peak * peak) * (2f * peak * c - c * c)
                : camber / ((1f - peak) * (1f - peak)) * (1f - 2f * peak + 2f * peak * c - c * c);
            // The usual four-digit thickness law with a closed trailing edge; its peak is 5 × ratio × 0.2.
            float half = 5f * ratio * (0.2969f * MathF.Sqrt(c) - 0.1260f * c - 0.3516f * c * c + 0.2843f * c * c * c - 0.1036f * c * c * c * c);
            along[i] = c;
            upper[i] = mean + half;
            lower[i] = mean - half;
        }

        float sweep = MathF.Tan(sweepDegrees * MathF.PI / 180f);
        float dihedral = MathF.Tan(dihedralDegrees * MathF.PI / 180f);
        // The root's quarter chord sits a quarter chord ahead of the centre.
        Vector3 Point(int segment, float c, float y)
        {
            float x = span * segment / spanSegments;
            float local = chord * (1f + (taper - 1f) * segment / spanSegments);
            float quarter = chord * 0.25f - x * sweep;
            return new Vector3(x, x * dihedral + y * local, quarter + (0.25f - c) * local);
        }

        var b = new Builder();
        for (int s = 0; s < spanSegments; s++)
        {
            for (int i = 0; i < stations; i++)
            {
                // Along the root edge first, then out to the tip: the upper surface's edge runs tail
                // to nose and the lower's nose to tail, so both wind clockwise seen from outside.
                Side(b, Point(s, along[i + 1], upper[i + 1]), Point(s, along[i], upper[i]), Point(s + 1, along[i], upper[i]), Point(s + 1, along[i + 1], upper[i + 1]));
                Side(b, Point(s, along[i], lower[i]), Point(s, along[i + 1], lower[i + 1]), Point(s + 1, along[i + 1], lower[i + 1]), Point(s + 1, along[i], lower[i]));
            }
        }
        // End caps: strips between the surfaces at each pair of stations; the nose and the closed
        // tail make triangles.
        for (int i = 0; i < stations; i++)
        {
            Cap(b, Point(0, along[i], upper[i]), Point(0, along[i + 1], upper[i + 1]), Point(0, along[i + 1], lower[i + 1]), Point(0, along[i], lower[i]), -Vector3.UnitX);
            Cap(b, Point(spanSegments, along[i], lower[i]), Point(spanSegments, along[i + 1], lower[i + 1]), Point(spanSegments, along[i + 1], upper[i + 1]), Point(spanSegments, along[i], upper[i]), Vector3.UnitX);
        }
        return b.Build("WingProfile");

        static void Side(Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            // Tapered, swept panels are a hair off planar; the two halves' normals average them.
            var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
            b.Quad(p0, p1, p2, p3, Vector3.Normalize(n));
        }

        static void Cap(Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            // The nose is one point on both surfaces, and so is the closed tail.
            bool first = Vector3.DistanceSquared(p0, p3) > 1e-12f;
            bool second = Vector3.DistanceSquared(p1, p2) > 1e-12f;
            int i = b.Vertex(p0, n);
            b.Vertex(p1, n);
            b.Vertex(p2, n);
            b.Vertex(p3, n);
            if (second)
                b.Triangle(i, i + 1, i + 2);
            if (first)
                b.Triangle(i, i + 2, i + 3);
        }
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int longitude = 24, int latitude = 16)
    {
        var b = new Builder();
        for (int lat = 0; lat <= latitude; lat++)
        {
            float theta = MathF.PI * lat / latitude;
            for (int lon = 0; lon <= longitude; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                // Longitude grows to the left seen from outside, latitude downwards: both flipped so pictures read upright.
                b.Vertex(n * radius, n, new Vector2(1f - (float)lon / longitude, 1f - (float)lat / latitude));
            }
        }
        int row = longitude + 1;
        for (int lat = 0; lat < latitude; lat++)
        {
            for (int lon = 0; lon < longitude; lon++)
            {
                int a = lat * row + lon, c = a + row;
                // Top row a, a+1; the row below c, c+1. Clockwise from outside.
                b.Triangle(a, c + 1, a + 1);
                b.Triangle(a, c, c + 1);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>A capped cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone along y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A cut cone along y (cylinders and cones are its special cases).</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name = "Frustum")
    {
        var b = new Builder();
        float half = height * 0.5f;
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            // u runs against the angle, which grows to the left seen from outside.
            float u0 = 1f - (float)i / segments, u1 = 1f - (float)(i + 1) / segments;
            int s = b.Vertex(d0 * bottomRadius - new Vector3(0, half, 0), n0, new Vector2(u0, 0));
            b.Vertex(d0 * topRadius + new Vector3(0, half, 0), n0, new Vector2(u0, 1));
            b.Vertex(d1 * topRadius + new Vector3(0, half, 0), n1, new Vector2(u1, 1));
            b.Vertex(d1 * bottomRadius - new Vector3(0, half, 0), n1, new Vector2(u1, 0));
            // Seen from outside, angle grows to the left (x = sin, z = cos): bottom-right, top-right, top-left, bottom-left.
            b.Triangle(s + 3, s + 2, s + 1);
            b.Triangle(s + 3, s + 1, s);
            if (topRadius > 0f)
            {
                int t = b.Vertex(new Vector3(0, half, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
                b.Vertex(d0 * topRadius + new Vector3(0, half, 0), Vector3.UnitY, default);
                b.Vertex(d1 * topRadius + new Vector3(0, half, 0), Vector3.UnitY, default);
                b.Triangle(t, t + 1, t + 2);
            }
            if (bottomRadius > 0f)
            {
                int t = b.Vertex(new Vector3(0, -half, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f));
                b.Vertex(d0 * bottomRadius - new Vector3(0, half, 0), -Vector3.UnitY, default);
                b.Vertex(d1 * bottomRadius - new Vector3(0, half, 0), -Vector3.UnitY, default);
                b.Triangle(t, t + 2, t + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>A flat plane in x-z facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        var b = new Builder();
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                var p = new Vector3((x / (float)n - 0.5f) * width, 0, (z / (float)n - 0.5f) * depth);
                b.Vertex(p, Vector3.UnitY, new Vector2(x / (float)n, z / (float)n));
            }
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, c = a + n + 1;
                // a at the near-left corner, c one row further: near-left, far-left, far-right is clockwise from above.
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>Collects vertices and triangles; used by the generators and by content for its own shapes.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normalList = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color32> colorList = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        /// <summary>Colour given to vertices added from now on (white by default).</summary>
        public Color32 CurrentColor { get; set; } = new(255, 255, 255);

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
        {
            positions.Add(position);
            normalList.Add(normal);
            uvs.Add(uv);
            colorList.Add(CurrentColor);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>
        /// Joins a strip of vertex pairs (0-1, 2-3, … from <paramref name="first"/>) into
        /// <paramref name="segments"/> quads; <paramref name="reversed"/> winds them to face the other way.
        /// </summary>
        public void Strip(int first, int segments, bool reversed = false)
        {
            for (int i = 0; i < segments; i++)
            {
                int v = first + i * 2;
                if (reversed)
                {
                    Triangle(v, v + 3, v + 1);
                    Triangle(v, v + 2, v + 3);
                }
                else
                {
                    Triangle(v, v + 1, v + 3);
                    Triangle(v, v + 3, v + 2);
                }
            }
        }

        /// <summary>
        /// A flat quad; corners clockwise seen from the side the normal points to, so (b − a) × (c − a)
        /// points along it. A picture maps with its bottom-left at a and its top-left at b.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Vertex(a, normal, new Vector2(0, 0));
            Vertex(b, normal, new Vector2(0, 1));
            Vertex(c, normal, new Vector2(1, 1));
            Vertex(d, normal, new Vector2(1, 0));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        /// <summary>Adds another mesh moved by a matrix, with a colour (merging static props into one mesh).</summary>
        public void Append(Mesh mesh, Matrix4x4 transform, Color32 color)
        {
            int start = positions.Count;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                positions.Add(Vector3.Transform(mesh.vertices[i], transform));
                var n = mesh.normals.Length > i ? Vector3.TransformNormal(mesh.normals[i], transform) : Vector3.UnitY;
                normalList.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.uv.Length > i ? mesh.uv[i] : default);
                var c = mesh.colors.Length > i ? mesh.colors[i] : new Color32(255, 255, 255);
                colorList.Add(new Color32((byte)(c.r * color.r / 255), (byte)(c.g * color.g / 255), (byte)(c.b * color.b / 255), (byte)(c.a * color.a / 255)));
            }
            bool mirrored = transform.GetDeterminant() < 0;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                // A mirroring matrix turns faces inside out; swap two corners to keep them facing out.
                if (mirrored)
                    Triangle(start + mesh.triangles[i], start + mesh.triangles[i + 2], start + mesh.triangles[i + 1]);
                else
                    Triangle(start + mesh.triangles[i], start + mesh.triangles[i + 1], start + mesh.triangles[i + 2]);
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                vertices = positions.ToArray(),
                normals = normalList.ToArray(),
                uv = uvs.ToArray(),
                colors = colorList.ToArray(),
                triangles = indices.ToArray(),
            };
            mesh.Validate();
            mesh.MarkModified();
            return mesh;
        }
    }
}
