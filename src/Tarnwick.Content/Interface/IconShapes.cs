/*
 * Builds point lists for vector pictures: static functions compute stars, cogs, ellipses, arcs and
 * transformed copies, while a path builder collects lines and sampled Bézier curves through
 * chained calls. Angles are in degrees, starting at +X and turning towards +Y. The functions that
 * return arrays make new ones and leave their input alone, so one result can be fed into the next.
 * Stars, cogs and ellipses do not repeat their first point; whoever draws them joins the end to
 * the start.
 */
using System.Numerics;

namespace Tarnwick.Content.Interface;

/// <summary>Outlines for the interface pictures: stars, gears, ellipses and curved paths flattened to points.</summary>
internal static class IconShapes
{
    public static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// Even indices lie on the outer radius and odd ones on the inner, 180 / points degrees apart,
    /// so five points step by 36 degrees. Equal radii give a regular polygon with twice as many
    /// corners as points.
    /// </summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points = 5, float degrees = 90f)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
            result[i] = Polar(centre, i % 2 == 0 ? outer : inner, degrees + i * 180f / points);
        return result;
    }

    /// <summary>A cog: teeth with flat tops, <paramref name="top"/> of a tooth's pitch at the tip, half as much again at the root.</summary>
    public static Vector2[] Gear(Vector2 centre, float outer, float root, int teeth, float top = 0.34f, float degrees = 90f)
    {
        var result = new Vector2[teeth * 4];
        float pitch = 360f / teeth;
        // With 8 teeth and top 0.36 the pitch is 45 degrees, the tip 16.2 and the foot 24.3. The
        // 0.9 cap keeps a gap between the roots of neighbouring teeth.
        float tip = pitch * top, foot = pitch * MathF.Min(top * 1.5f, 0.9f);
        for (int i = 0; i < teeth; i++)
        {
            float mid = degrees + i * pitch;
            result[i * 4] = Polar(centre, root, mid - foot * 0.5f);
            result[i * 4 + 1] = Polar(centre, outer, mid - tip * 0.5f);
            result[i * 4 + 2] = Polar(centre, outer, mid + tip * 0.5f);
            result[i * 4 + 3] = Polar(centre, root, mid + foot * 0.5f);
        }
        return result;
    }

    public static Vector2[] Ellipse(Vector2 centre, Vector2 radii, float degrees = 0f, int segments = 48)
    {
        var result = new Vector2[segments];
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var local = new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
            result[i] = centre + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
        }
        return result;
    }

    /// <summary>
    /// Both ends are included, hence segments + 1 points. A negative sweep runs the other way,
    /// towards smaller angles.
    /// </summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, int segments = 24)
    {
        var result = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
            result[i] = Polar(centre, radius, startDegrees + sweepDegrees * i / segments);
        return result;
    }

    public static Vector2[] Transform(ReadOnlySpan<Vector2> points, Vector2 pivot, float scale, float degrees = 0f, Vector2 move = default)
    {
        var result = new Vector2[points.Length];
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        for (int i = 0; i < points.Length; i++)
        {
            // Scaling and turning happen about the pivot; move is added afterwards, so it is
            // neither scaled nor turned.
            var d = (points[i] - pivot) * scale;
            result[i] = pivot + move + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return result;
    }

    /// <summary>
    /// Writes the points in reverse, so the mirrored copy starts beside the end of the source and
    /// can be appended to it.
    /// </summary>
    public static Vector2[] MirrorX(ReadOnlySpan<Vector2> points, float axis)
    {
        var result = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
            result[points.Length - 1 - i] = new Vector2(2f * axis - points[i].X, points[i].Y);
        return result;
    }

    public static float Length(ReadOnlySpan<Vector2> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Length; i++)
            length += Vector2.Distance(points[i - 1], points[i]);
        return length;
    }

    /// <summary>The point <paramref name="distance"/> along a polyline, for dashes.</summary>
    public static Vector2 At(ReadOnlySpan<Vector2> points, float distance)
    {
        for (int i = 1; i < points.Length; i++)
        {
            float step = Vector2.Distance(points[i - 1], points[i]);
            // Distance is what remains after the earlier segments. The step check avoids dividing
            // by zero on coincident points, and a distance beyond the end falls through to the
            // last point.
            if (distance <= step)
                return Vector2.Lerp(points[i - 1], points[i], step > 0f ? distance / step : 0f);
            distance -= step;
        }
        return points[^1];
    }
}

/// <summary>Lines and Bézier curves flattened into a polygon or polyline.</summary>
internal sealed class IconPath
{
    private const int CurveSteps = 20;
    private readonly List<Vector2> points = new();

    public IconPath(float x, float y) => points.Add(new Vector2(x, y));

    private Vector2 last => points[^1];

    public IconPath Line(float x, float y)
    {
        points.Add(new Vector2(x, y));
        return this;
    }

    public IconPath Quad(float cx, float cy, float x, float y)
    {
        var p0 = last;
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        // Starts at 1 because the start point is already in the list; t reaches exactly 1, so the
        // curve ends on its given end point.
        for (int i = 1; i <= CurveSteps; i++)
        {
            float t = i / (float)CurveSteps, u = 1f - t;
            points.Add(u * u * p0 + 2f * u * t * c + t * t * p1);
        }
        return this;
    }

    public IconPath Cubic(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = last;
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        for (int i = 1; i <= CurveSteps; i++)
        {
            float t = i / (float)CurveSteps, u = 1f - t;
            points.Add(u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p1);
        }
        return this;
    }

    /// <summary>The path followed by its mirror image about x = <paramref name="axis"/>, walked back: a symmetric outline from one half.</summary>
    public Vector2[] Symmetric(float axis)
    {
        // When the half starts and ends on the axis, the copy meets it there and the outline
        // closes without a gap; those axis points then appear twice.
        var half = points.ToArray();
        var mirrored = IconShapes.MirrorX(half, axis);
        var result = new Vector2[half.Length * 2];
        half.CopyTo(result, 0);
        mirrored.CopyTo(result, half.Length);
        return result;
    }

    public Vector2[] ToArray() => points.ToArray();
}
