using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Meshes;

/// <summary>
/// The low-poly mesh kit every template builds from. Here: flat faces, lofts through rings of
/// points (fuselages, pods, wings), swept tubes (hoops, coils, curls) and aerofoil sections. Every
/// face is flat shaded and wound so that it faces away from the ring's centre; every shape is closed.
/// </summary>
internal static partial class MeshKit
{
    /// <summary>A closed loop of points around <paramref name="Centre"/>; consecutive rings must have the same count.</summary>
    internal readonly record struct Ring(Vector3 Centre, Vector3[] Points);

    /// <summary>Picks the colour of a face from its centre and the index of the ring it starts at.</summary>
    internal delegate Color32 Paint(Vector3 faceCentre, int ring);

    public static Paint Solid(Color32 c) => (_, _) => c;

    /// <summary>Joins the rings with quads; caps the open ends with fans unless the loft is a closed loop.</summary>
    public static void Loft(MeshFactory.Builder b, IReadOnlyList<Ring> rings, Paint paint, bool closedLoop = false)
    {
        int count = rings.Count;
        int spans = closedLoop ? count : count - 1;
        // Rings run the same way round, so one winding serves the whole loft; it is chosen by
        // the faces that clearly face away from the axis, which keeps steps and flares right.
        float vote = 0f;
        for (int r = 0; r < spans; r++)
        {
            var r0 = rings[r];
            var r1 = rings[(r + 1) % count];
            var inside = (r0.Centre + r1.Centre) * 0.5f;
            int n = r0.Points.Length;
            for (int j = 0; j < n; j++)
            {
                var a = r0.Points[j];
                var c1 = r0.Points[(j + 1) % n];
                var c2 = r1.Points[(j + 1) % n];
                var d = r1.Points[j];
                vote += Vector3.Dot(Vector3.Cross(c2 - a, d - c1), (a + c1 + c2 + d) * 0.25f - inside);
            }
        }
        bool flip = vote < 0f;
        for (int r = 0; r < spans; r++)
        {
            var r0 = rings[r];
            var r1 = rings[(r + 1) % count];
            int n = r0.Points.Length;
            for (int j = 0; j < n; j++)
            {
                var a = r0.Points[j];
                var c1 = r0.Points[(j + 1) % n];
                var c2 = r1.Points[(j + 1) % n];
                var d = r1.Points[j];
                if (flip)
                    (c1, d) = (d, c1);
                var normal = Vector3.Cross(c2 - a, d - c1);
                if (normal.LengthSquared() < 1e-14f)
                    continue;
                b.CurrentColor = paint((a + c1 + c2 + d) * 0.25f, r);
                b.Quad(a, c1, c2, d, Vector3.Normalize(normal));
            }
        }
        if (closedLoop)
            return;
        Cap(b, rings[0], rings[0].Centre - rings[1].Centre, paint, 0);
        Cap(b, rings[count - 1], rings[count - 1].Centre - rings[count - 2].Centre, paint, count - 1);
    }

    /// <summary>A flat quad facing away from <paramref name="inside"/>; corners may coincide (pointed ends).</summary>
    public static void Quad(MeshFactory.Builder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 inside)
    {
        // The diagonals' cross product survives a collapsed edge, unlike two edges'.
        var n = Vector3.Cross(c2 - a, d - c1);
        if (n.LengthSquared() < 1e-14f)
            return;
        var centre = (a + c1 + c2 + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            (c1, d) = (d, c1);
            n = -n;
        }
        b.Quad(a, c1, c2, d, Vector3.Normalize(n));
    }

    /// <summary>A flat triangle whose normal leans toward <paramref name="outward"/>.</summary>
    public static void Triangle(MeshFactory.Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f)
            return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (p1, p2) = (p2, p1);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = b.Vertex(p0, n);
        b.Vertex(p1, n);
        b.Vertex(p2, n);
        b.Triangle(i, i + 1, i + 2);
    }

    private static void Cap(MeshFactory.Builder b, Ring ring, Vector3 outward, Paint paint, int index)
    {
        if (outward.LengthSquared() < 1e-12f)
            return;
        b.CurrentColor = paint(ring.Centre, index);
        int n = ring.Points.Length;
        for (int j = 0; j < n; j++)
            Triangle(b, ring.Centre, ring.Points[j], ring.Points[(j + 1) % n], outward);
    }

    /// <summary>A ring in the x-y plane at depth z: a superellipse (exponent 2 is an ellipse, larger is squarer).</summary>
    public static Ring Section(float z, float halfWidth, float halfHeight, float centreY, int segments, float exponent = 2f, float centreX = 0f)
    {
        var points = new Vector3[segments];
        float e = 2f / exponent;
        for (int j = 0; j < segments; j++)
        {
            // Starting at the top keeps a ridge line along the spine.
            float a = MathF.PI * 0.5f - 2f * MathF.PI * j / segments;
            float cx = MathF.Cos(a), sy = MathF.Sin(a);
            float x = MathF.Sign(cx) * MathF.Pow(MathF.Abs(cx), e) * halfWidth;
            float y = MathF.Sign(sy) * MathF.Pow(MathF.Abs(sy), e) * halfHeight;
            points[j] = new Vector3(centreX + x, centreY + y, z);
        }
        return new Ring(new Vector3(centreX, centreY, z), points);
    }

    /// <summary>A circle of <paramref name="radius"/> around <paramref name="centre"/>, perpendicular to <paramref name="axis"/>.</summary>
    public static Ring Circle(Vector3 centre, Vector3 axis, float radius, int segments)
    {
        axis = Vector3.Normalize(axis);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        var points = new Vector3[segments];
        for (int j = 0; j < segments; j++)
        {
            float a = 2f * MathF.PI * j / segments;
            points[j] = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        return new Ring(centre, points);
    }

    /// <summary>A tube of circular section swept along a path (a closed loop makes a torus-like hoop).</summary>
    public static void Tube(MeshFactory.Builder b, IReadOnlyList<Vector3> path, Func<int, float> radius, int segments, Paint paint, bool closedLoop = false)
    {
        var rings = new List<Ring>(path.Count);
        for (int i = 0; i < path.Count; i++)
        {
            var prev = closedLoop ? path[(i - 1 + path.Count) % path.Count] : path[Math.Max(i - 1, 0)];
            var next = closedLoop ? path[(i + 1) % path.Count] : path[Math.Min(i + 1, path.Count - 1)];
            rings.Add(Circle(path[i], next - prev, radius(i), segments));
        }
        // Rings built from independent frames may twist; align each to the previous by nearest start point.
        for (int i = 1; i < rings.Count; i++)
            rings[i] = AlignTo(rings[i - 1], rings[i]);
        Loft(b, rings, paint, closedLoop);
    }

    private static Ring AlignTo(Ring previous, Ring ring)
    {
        int n = ring.Points.Length, best = 0;
        float bestDistance = float.MaxValue;
        var start = previous.Points[0] - previous.Centre;
        for (int j = 0; j < n; j++)
        {
            float d = Vector3.DistanceSquared(ring.Points[j] - ring.Centre, start);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = j;
            }
        }
        if (best == 0)
            return ring;
        var points = new Vector3[n];
        for (int j = 0; j < n; j++)
            points[j] = ring.Points[(j + best) % n];
        return ring with { Points = points };
    }

    /// <summary>A full circle path of <paramref name="radius"/> around <paramref name="centre"/> in the plane normal to <paramref name="axis"/>.</summary>
    public static Vector3[] Hoop(Vector3 centre, Vector3 axis, float radius, int steps, float fromDegrees = 0f, float toDegrees = 360f)
    {
        var circle = Circle(centre, axis, radius, 4);
        var u = Vector3.Normalize(circle.Points[0] - centre);
        var v = Vector3.Normalize(circle.Points[1] - centre);
        bool full = MathF.Abs(toDegrees - fromDegrees) >= 359.9f;
        int count = full ? steps : steps + 1;
        var path = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            path[i] = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        return path;
    }

    /// <summary>
    /// An aerofoil section, leading edge at 0 and trailing edge at 1 along the chord, as points
    /// around the outline: a rounded nose (cosine spacing crowds points there) and a thin tail.
    /// </summary>
    public static Vector2[] Aerofoil(float thickness, float camber, int perSide)
    {
        var upper = new List<Vector2>();
        var lower = new List<Vector2>();
        for (int i = 0; i <= perSide; i++)
        {
            float x = 0.5f * (1f - MathF.Cos(MathF.PI * i / perSide));
            // The classic four-digit thickness law; its last term leaves a thin, not sharp, trailing edge.
            float t = 5f * thickness * (0.2969f * MathF.Sqrt(x) - 0.126f * x - 0.3516f * x * x + 0.2843f * x * x * x - 0.1015f * x * x * x * x);
            float p = 0.4f;
            float yc = x < p ? camber / (p * p) * (2f * p * x - x * x) : camber / ((1 - p) * (1 - p)) * (1f - 2f * p + 2f * p * x - x * x);
            upper.Add(new Vector2(x, yc + t));
            lower.Add(new Vector2(x, yc - t));
        }
        // Trailing edge → nose over the top, then back underneath; the nose point is shared.
        var outline = new List<Vector2>();
        for (int i = perSide; i >= 0; i--)
            outline.Add(upper[i]);
        for (int i = 1; i <= perSide; i++)
            outline.Add(lower[i]);
        return outline.ToArray();
    }

    /// <summary>Planform of a wing, fin or tailplane built along −x from its root at the origin.</summary>
    internal sealed record Planform(
        float Span, float RootChord, float Taper, float Sweep, float DihedralDegrees,
        float Thickness, float Camber, float TipRound = 0.55f, float LeadingEdgeZ = 0.3f);

    /// <summary>
    /// A wing from its root at the origin out along −x. The mounting code mirrors the right-side
    /// copy; a wing authored on the left is therefore the only one ever built.
    /// </summary>
    public static void Wing(MeshFactory.Builder b, Planform p, Func<float, bool, Color32> colour, int stations = 5, int perSide = 6)
    {
        var outline = Aerofoil(p.Thickness, p.Camber, perSide);
        float dihedral = MathF.Tan(p.DihedralDegrees * MathF.PI / 180f);
        var rings = new List<Ring>();
        void Station(float s, float chord)
        {
            float le = p.LeadingEdgeZ * p.RootChord - p.Sweep * s;
            float y = s * dihedral;
            var points = new Vector3[outline.Length];
            for (int i = 0; i < outline.Length; i++)
                points[i] = new Vector3(-s, y + outline[i].Y * chord, le - outline[i].X * chord);
            var centre = new Vector3(-s, y + p.Camber * 0.6f * chord, le - 0.38f * chord);
            rings.Add(new Ring(centre, points));
        }
        for (int k = 0; k < stations; k++)
        {
            float t = k / (float)(stations - 1);
            Station(t * p.Span, p.RootChord * (1f - (1f - p.Taper) * t));
        }
        // A short rounded tip beyond the last station.
        float tipChord = p.RootChord * p.Taper;
        Station(p.Span + tipChord * 0.12f, tipChord * p.TipRound);
        Loft(b, rings, (centre, ring) =>
        {
            float t = Math.Clamp(-centre.X / p.Span, 0f, 1f);
            var section = rings[Math.Min(ring, rings.Count - 1)].Centre;
            return colour(t, centre.Y >= section.Y);
        });
    }

    /// <summary>The signed volume enclosed by a mesh: positive when its closed shells face outwards.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        double volume = 0;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(volume / 6.0);
    }
}
