using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Meshes;

/// <summary>Flat-shaded solids built from outlines: lathes, extruded outlines and boulders.</summary>
internal static partial class MeshKit
{
    /// <summary>
    /// A solid of revolution about y. The profile (radius, height) starts on the axis at the top and
    /// runs outwards and down; a step back inwards (a bore) is fine. <paramref name="colour"/> gets
    /// the span of the profile and the segment round the axis.
    /// </summary>
    public static void Lathe(MeshFactory.Builder b, ReadOnlySpan<Vector2> profile, int segments, Matrix4x4 place, Func<int, int, Color32> colour, float phaseDegrees = 0f)
    {
        float phase = phaseDegrees * MathF.PI / 180f;
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            // With radius to the right and height up, the outside of a span is on its left.
            var out2 = new Vector2(-(p1.Y - p0.Y), p1.X - p0.X);
            if (out2.LengthSquared() < 1e-12f)
                continue;
            for (int j = 0; j < segments; j++)
            {
                float a0 = phase + 2f * MathF.PI * j / segments;
                float a1 = phase + 2f * MathF.PI * (j + 1) / segments;
                var a = Vector3.Transform(At(p0, a0), place);
                var c1 = Vector3.Transform(At(p0, a1), place);
                var c2 = Vector3.Transform(At(p1, a1), place);
                var d = Vector3.Transform(At(p1, a0), place);
                float mid = (a0 + a1) * 0.5f;
                var outward = Vector3.TransformNormal(new Vector3(MathF.Sin(mid) * out2.X, out2.Y, MathF.Cos(mid) * out2.X), place);
                b.CurrentColor = colour(i, j);
                Quad(b, a, c1, c2, d, (a + c1 + c2 + d) * 0.25f - outward);
            }
        }

        static Vector3 At(Vector2 p, float angle) => new(MathF.Sin(angle) * p.X, p.Y, MathF.Cos(angle) * p.X);
    }

    /// <summary>
    /// An outline in the x-y plane extruded from <paramref name="z0"/> to <paramref name="z1"/>; the
    /// outline must be star-shaped about its average point (stars, gears, drops, convex pieces).
    /// The faces take the builder's colour, the sides <paramref name="sides"/> when given.
    /// </summary>
    public static void Prism(MeshFactory.Builder b, ReadOnlySpan<Vector2> outline, float z0, float z1, Matrix4x4 place, Color32? sides = null)
    {
        int n = outline.Length;
        float area = 0f;
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
            centre += p;
        }
        centre /= n;
        bool counterClockwise = area > 0f;
        var face = b.CurrentColor;
        var front = Vector3.TransformNormal(Vector3.UnitZ, place);
        var c0 = Vector3.Transform(new Vector3(centre, z0), place);
        var c1 = Vector3.Transform(new Vector3(centre, z1), place);
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var e = q - p;
            var out2 = counterClockwise ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var pa = Vector3.Transform(new Vector3(p, z0), place);
            var qa = Vector3.Transform(new Vector3(q, z0), place);
            var qb = Vector3.Transform(new Vector3(q, z1), place);
            var pb = Vector3.Transform(new Vector3(p, z1), place);
            var outward = Vector3.TransformNormal(new Vector3(out2, 0f), place);
            b.CurrentColor = sides ?? face;
            Quad(b, pa, qa, qb, pb, (pa + qa + qb + pb) * 0.25f - outward);
            b.CurrentColor = face;
            Triangle(b, c1, pb, qb, front);
            Triangle(b, c0, pa, qa, -front);
        }
        b.CurrentColor = face;
    }

    /// <summary>A star of <paramref name="points"/> points (equal radii make a regular polygon).</summary>
    public static Vector2[] Star(int points, float outer, float inner, float firstDegrees)
    {
        bool plain = MathF.Abs(outer - inner) < 1e-6f;
        int count = plain ? points : points * 2;
        var result = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = (firstDegrees + 360f * i / count) * MathF.PI / 180f;
            float r = plain || i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return result;
    }

    /// <summary>A gear outline with square-ish teeth between the root and tip radii.</summary>
    public static Vector2[] Gear(int teeth, float root, float tip)
    {
        var result = new Vector2[teeth * 4];
        float step = 2f * MathF.PI / teeth;
        for (int k = 0; k < teeth; k++)
        {
            float a = k * step;
            result[k * 4] = Polar(root, a - step * 0.28f);
            result[k * 4 + 1] = Polar(tip, a - step * 0.17f);
            result[k * 4 + 2] = Polar(tip, a + step * 0.17f);
            result[k * 4 + 3] = Polar(root, a + step * 0.28f);
        }
        return result;
    }

    /// <summary>A drop: round at <paramref name="centre"/>, pointed towards <paramref name="tipDegrees"/> at <paramref name="length"/>.</summary>
    public static Vector2[] Drop(Vector2 centre, float radius, float length, float tipDegrees, int steps = 10)
    {
        float tip = tipDegrees * MathF.PI / 180f;
        // The outline leaves the circle where lines from the tip touch it.
        float spread = MathF.Acos(Math.Clamp(radius / length, -1f, 1f));
        var result = new Vector2[steps + 2];
        result[0] = centre + Polar(length, tip);
        for (int i = 0; i <= steps; i++)
            result[i + 1] = centre + Polar(radius, tip + spread + (2f * MathF.PI - 2f * spread) * i / steps);
        return result;
    }

    /// <summary>Convex pieces of a ring arc, from one angle to another (degrees, either way round).</summary>
    public static void Arc(MeshFactory.Builder b, Vector2 centre, float radius, float width, float fromDegrees, float toDegrees, int steps, float z0, float z1, Matrix4x4 place)
    {
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            float a1 = (fromDegrees + (toDegrees - fromDegrees) * (i + 1) / steps) * MathF.PI / 180f;
            Prism(b, [centre + Polar(radius - width * 0.5f, a0), centre + Polar(radius + width * 0.5f, a0), centre + Polar(radius + width * 0.5f, a1), centre + Polar(radius - width * 0.5f, a1)], z0, z1, place);
        }
    }

    public static Vector2 Polar(float r, float radians) => new(MathF.Cos(radians) * r, MathF.Sin(radians) * r);

    /// <summary>A lumpy low-poly stone about <paramref name="radius"/> across, the same for the same seed.</summary>
    public static Mesh Boulder(float radius, int seed)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        // One split of every face, sharing the new edge points.
        var midpoints = new Dictionary<long, int>();
        var split = new List<int>(faces.Length * 4);
        int Mid(int i, int j)
        {
            long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            if (!midpoints.TryGetValue(key, out int m))
            {
                m = corners.Count;
                corners.Add((corners[i] + corners[j]) * 0.5f);
                midpoints[key] = m;
            }
            return m;
        }
        for (int f = 0; f < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            split.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        var points = new Vector3[corners.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var n = Vector3.Normalize(corners[i]);
            float bump = 0.78f + 0.3f * Hash(seed, i);
            // Slightly squashed, with a flatter underside, as stones lie.
            var p = n * radius * bump;
            points[i] = new Vector3(p.X * 1.08f, p.Y < 0f ? p.Y * 0.8f : p.Y * 0.92f, p.Z);
        }
        var builder = new MeshFactory.Builder();
        for (int f = 0; f < split.Count; f += 3)
        {
            var p0 = points[split[f]];
            var p1 = points[split[f + 1]];
            var p2 = points[split[f + 2]];
            float tone = 0.85f + 0.25f * Hash(seed + 101, f);
            builder.CurrentColor = new Color(0.5f * tone, 0.47f * tone, 0.42f * tone).ToColor32();
            Triangle(builder, p0, p1, p2, (p0 + p1 + p2) / 3f);
        }
        return builder.Build("Boulder");
    }

    private static float Hash(int seed, int i)
    {
        uint h = (uint)(seed * 374761393 + i * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
