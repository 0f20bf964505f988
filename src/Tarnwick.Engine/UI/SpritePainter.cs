using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>How a polygon that crosses itself decides what is inside.</summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}

/// <summary>What a painting operation does to the pixels under it.</summary>
public enum PaintMode
{
    /// <summary>Source over: paint covers what is there by its alpha.</summary>
    Over,

    /// <summary>Cuts the shape out of what is there (holes, keyholes, notches), whatever the colour.</summary>
    Erase,

    /// <summary>Paints only over what is there and keeps its alpha (source-atop): details clipped to a shape.</summary>
    Inside,
}

/// <summary>The colour a shape is filled with: one colour, or two blended along a line or out from a centre.</summary>
public readonly struct Brush
{
    private enum Kind : byte { Solid, Linear, Radial }

    private readonly Kind kind;
    private readonly Vector4 from;
    private readonly Vector4 to;
    private readonly Vector2 origin;
    // Linear: direction divided by its squared length, so dot() gives 0 to 1 along it. Radial: (1 / radius, 0).
    private readonly Vector2 axis;

    private Brush(Kind kind, Color from, Color to, Vector2 origin, Vector2 axis)
    {
        this.kind = kind;
        // Premultiplied, so a blend towards transparent does not darken.
        this.from = Premultiply(from);
        this.to = Premultiply(to);
        this.origin = origin;
        this.axis = axis;
    }

    public static Brush Solid(Color color) => new(Kind.Solid, color, color, Vector2.Zero, Vector2.Zero);

    public static implicit operator Brush(Color color) => Solid(color);

    /// <summary><paramref name="fromColor"/> at <paramref name="from"/> to <paramref name="toColor"/> at <paramref name="to"/>, held beyond both.</summary>
    public static Brush Linear(Vector2 from, Color fromColor, Vector2 to, Color toColor)
    {
        var d = to - from;
        float lengthSquared = d.LengthSquared();
        return lengthSquared < 1e-12f ? Solid(toColor) : new Brush(Kind.Linear, fromColor, toColor, from, d / lengthSquared);
    }

    public static Brush Vertical(float yBottom, Color bottom, float yTop, Color top) => Linear(new Vector2(0, yBottom), bottom, new Vector2(0, yTop), top);

    /// <summary>Bottom to top of <paramref name="rect"/>.</summary>
    public static Brush Vertical(Rect rect, Color bottom, Color top) => Vertical(rect.y, bottom, rect.yMax, top);

    /// <summary><paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer)
        => radius <= 1e-6f ? Solid(outer) : new Brush(Kind.Radial, inner, outer, centre, new Vector2(1f / radius, 0f));

    /// <summary>Alpha of the brush where it is most opaque; an erase with a half-transparent brush cuts half.</summary>
    internal float maxAlpha => MathF.Max(from.W, to.W);

    internal bool isSolid => kind == Kind.Solid;

    internal Vector4 solid => from;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(Vector2 p)
    {
        float t = kind switch
        {
            Kind.Linear => Vector2.Dot(p - origin, axis),
            Kind.Radial => (p - origin).Length() * axis.X,
            _ => 0f,
        };
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return from + (to - from) * t;
    }

    internal static Vector4 Premultiply(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
}

/// <summary>
/// Paints anti-aliased vector shapes into a picture in memory, for interface sprites made in
/// code. Coordinates are pixels with y up from the bottom-left, as <see cref="Rect"/>; a pixel's
/// colour is sampled at its centre (x + 0.5, y + 0.5). Each shape's coverage comes from its
/// signed distance, ramped over <see cref="edgeSoftness"/> pixels, so an edge through a pixel
/// centre covers it by half. Strokes are centred on their path. Pixels are kept premultiplied
/// in floats and composited source-over; <see cref="ToTexture"/> makes the texture.
/// </summary>
/// <remarks>Meant for load time: one painter can paint many pictures through <see cref="Reset"/> without new buffers.</remarks>
public sealed class SpritePainter
{
    private Vector4[] pixels;
    private float[] scratch = [];
    private float[] crossingX = [];
    private sbyte[] crossingWinding = [];
    private float softness = 1f;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        pixels = new Vector4[width * height];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>Width in pixels of the ramp from covered to clear across an edge: 1 is crisp, 24 a soft shadow.</summary>
    public float edgeSoftness
    {
        get => softness;
        set => softness = MathF.Max(value, 1e-3f);
    }

    public PaintMode mode { get; set; } = PaintMode.Over;

    /// <summary>Clears to transparent at a new size, keeping the buffers when they are big enough; resets softness and mode.</summary>
    public void Reset(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        if (pixels.Length < width * height)
            pixels = new Vector4[width * height];
        else
            Array.Clear(pixels, 0, width * height);
        softness = 1f;
        mode = PaintMode.Over;
    }

    public void Clear(Color color) => Array.Fill(pixels, Brush.Premultiply(color), 0, width * height);

    /// <summary>The colour at pixel (x from the left, y from the bottom), not premultiplied.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is outside the " + width + "×" + height + " picture.");
        var p = pixels[y * width + x];
        return p.W <= 0f ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    // ---- Shapes ---------------------------------------------------------------------------

    public void FillCircle(Vector2 centre, float radius, Brush brush)
        => Paint(new CircleShape(centre, radius), centre - new Vector2(radius), centre + new Vector2(radius), brush);

    /// <summary>A ring of <paramref name="width"/> centred on the circle of <paramref name="radius"/>.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float width, Brush brush)
    {
        float outer = radius + width * 0.5f;
        Paint(new RingShape(centre, radius, width * 0.5f), centre - new Vector2(outer), centre + new Vector2(outer), brush);
    }

    public void FillEllipse(Vector2 centre, Vector2 radii, Brush brush)
        => Paint(new EllipseShape(centre, Vector2.Max(radii, new Vector2(1e-3f))), centre - radii, centre + radii, brush);

    public void FillRect(Rect rect, Brush brush) => FillRoundedRect(rect, 0f, brush);

    /// <summary>Corners rounded by <paramref name="radius"/>, at most half the shorter side.</summary>
    public void FillRoundedRect(Rect rect, float radius, Brush brush)
        => Paint(RoundRectShape.From(rect, radius, 0f), rect.min, rect.max, brush);

    /// <summary>An outline of <paramref name="width"/> centred on the rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float width, Brush brush)
    {
        var grow = new Vector2(width * 0.5f);
        Paint(RoundRectShape.From(rect, radius, width * 0.5f), rect.min - grow, rect.max + grow, brush);
    }

    /// <summary>A line with round caps.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Brush brush)
    {
        var grow = new Vector2(width * 0.5f);
        Paint(new CapsuleShape(a, b, width * 0.5f), Vector2.Min(a, b) - grow, Vector2.Max(a, b) + grow, brush);
    }

    /// <summary>
    /// A pie slice from <paramref name="startDegrees"/> (counter-clockwise from +x) through
    /// <paramref name="sweepDegrees"/> (negative turns clockwise); with an inner radius, a slice of a ring.
    /// </summary>
    public void FillArc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Brush brush, float innerRadius = 0f)
    {
        if (sweepDegrees == 0f)
            return;
        Paint(new SectorShape(centre, radius, innerRadius, startDegrees, sweepDegrees), centre - new Vector2(radius), centre + new Vector2(radius), brush);
    }

    /// <summary>An arc of the circle of <paramref name="radius"/>, <paramref name="width"/> wide with round caps (gauges, circular arrows).</summary>
    public void StrokeArc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, float width, Brush brush)
    {
        float outer = radius + width * 0.5f;
        Paint(new ArcShape(centre, radius, width * 0.5f, startDegrees, sweepDegrees), centre - new Vector2(outer), centre + new Vector2(outer), brush);
    }

    /// <summary>Any simple or self-crossing polygon; the last point joins the first.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Brush brush, FillRule rule = FillRule.NonZero)
    {
        if (points.Length >= 3)
            PaintPath(points, closed: true, fill: true, halfWidth: 0f, rule, brush);
    }

    /// <summary>Connected lines with round joins and caps; overlaps are painted once.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Brush brush, bool closed = false)
    {
        if (points.Length == 1)
            StrokeLine(points[0], points[0], width, brush);
        else if (points.Length >= 2)
            PaintPath(points, closed && points.Length >= 3, fill: false, width * 0.5f, FillRule.NonZero, brush);
    }

    /// <summary>
    /// Puts a soft copy of everything painted so far beneath it: its alpha moved by
    /// <paramref name="offset"/>, blurred over about <paramref name="blur"/> pixels, and scaled by
    /// <paramref name="strength"/> (above 1 thickens it into a halo, an outline that reads on any background).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(Color color, float blur, Vector2 offset = default, float strength = 1f)
    {
        int n = width * height;
        EnsureScratch(n * 2 + Math.Max(width, height));
        var mask = scratch.AsSpan(0, n);
        var temp = scratch.AsSpan(n, n);
        int ox = (int)MathF.Round(offset.X), oy = (int)MathF.Round(offset.Y);
        for (int y = 0; y < height; y++)
        {
            int sy = y - oy;
            for (int x = 0; x < width; x++)
            {
                int sx = x - ox;
                mask[y * width + x] = (uint)sx < (uint)width && (uint)sy < (uint)height ? pixels[sy * width + sx].W : 0f;
            }
        }
        // Three box passes come close to a Gaussian of the same reach. Blurring down the columns
        // runs along whole rows at once; a transpose turns the rows into columns for the other way.
        int r = (int)MathF.Round(blur / 3f);
        if (r > 0)
        {
            var sums = scratch.AsSpan(2 * n, Math.Max(width, height));
            BlurColumns(mask, temp, width, height, r, sums);
            BlurColumns(temp, mask, width, height, r, sums);
            BlurColumns(mask, temp, width, height, r, sums);
            Transpose(temp, mask, width, height);
            BlurColumns(mask, temp, height, width, r, sums);
            BlurColumns(temp, mask, height, width, r, sums);
            BlurColumns(mask, temp, height, width, r, sums);
            Transpose(temp, mask, height, width);
        }
        var tint = Brush.Premultiply(color);
        for (int i = 0; i < n; i++)
        {
            float m = MathF.Min(mask[i] * strength, 1f);
            if (m <= 0f)
                continue;
            ref var dst = ref pixels[i];
            dst += tint * (m * (1f - dst.W));
        }
    }

    // ---- Output ---------------------------------------------------------------------------

    /// <summary>The picture as a bilinear, clamped texture (straight alpha, top row first as textures keep it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name = "Painted")
    {
        var texture = new Texture2D(width, height, name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var texels = texture.pixels;
        var source = pixels.AsSpan(0, width * height);
        var scale = new Vector4(255f);
        var half = new Vector4(0.5f);
        for (int y = 0; y < height; y++)
        {
            var row = source.Slice(y * width, width);
            var target = texels.Slice((height - 1 - y) * width, width);
            for (int x = 0; x < row.Length; x++)
            {
                var p = row[x];
                if (p.W <= 0f)
                {
                    if (!HasCoveredNeighbour(source, x, y))
                        continue;
                    p = BleedColour(source, x, y);
                }
                else
                {
                    float inverse = 1f / p.W;
                    p = new Vector4(p.X * inverse, p.Y * inverse, p.Z * inverse, p.W);
                }
                var b = Vector4.Clamp(p * scale + half, Vector4.Zero, scale);
                target[x] = new Color32((byte)b.X, (byte)b.Y, (byte)b.Z, (byte)b.W);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The picture as a sprite; <paramref name="border"/> (left, bottom, right, top) nine-slices it.</summary>
    public Sprite ToSprite(string name = "Painted", Vector4 border = default)
    {
        var texture = ToTexture(name);
        return new Sprite(texture, new Rect(0, 0, width, height), border, name);
    }

    // ---- Ready-made pictures --------------------------------------------------------------

    /// <summary>
    /// A square rounded panel, nine-sliced so the corners keep their shape at any size; the
    /// outline, if any, lies inside the edge. Use a clear fill for an outline alone.
    /// </summary>
    public static Sprite RoundedPanel(int size, float radius, Color fill, Color? outline = null, float outlineWidth = 0f)
    {
        var painter = new SpritePainter(size, size);
        // Half a pixel in, so the outer edge is anti-aliased rather than cut by the texture's border.
        var rect = new Rect(0.5f, 0.5f, size - 1f, size - 1f);
        float edgeRadius = MathF.Min(radius, (size - 1f) * 0.5f);
        if (outline is { } line && outlineWidth > 0f)
        {
            float half = outlineWidth * 0.5f;
            var middle = Inset(rect, half);
            // The fill reaches under the outline's middle, so no seam shows between them.
            painter.FillRoundedRect(middle, MathF.Max(edgeRadius - half, 0f), fill);
            painter.StrokeRoundedRect(middle, MathF.Max(edgeRadius - half, 0f), outlineWidth, line);
        }
        else
        {
            painter.FillRoundedRect(rect, edgeRadius, fill);
        }
        float border = MathF.Min(MathF.Ceiling(radius + MathF.Max(outlineWidth, 0f)), size * 0.5f);
        return painter.ToSprite("RoundedPanel", new Vector4(border));
    }

    /// <summary>A disc filling a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Circle(int size, Color color)
    {
        var painter = new SpritePainter(size, size);
        painter.FillCircle(new Vector2(size * 0.5f), size * 0.5f - 0.5f, color);
        return painter.ToSprite("Circle");
    }

    public static Rect Inset(Rect rect, float by) => new(rect.x + by, rect.y + by, rect.width - 2f * by, rect.height - 2f * by);

    // ---- Rasterising ----------------------------------------------------------------------

    private interface IDistance
    {
        /// <summary>Signed distance from the shape's edge, negative inside.</summary>
        float Distance(Vector2 p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Coverage(float distance)
    {
        float t = 0.5f - distance / softness;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        // Past a pixel, a linear ramp shows its ends as rings; a smooth one does not.
        return softness > 1f ? t * t * (3f - 2f * t) : t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint<T>(in T shape, Vector2 min, Vector2 max, in Brush brush) where T : struct, IDistance
    {
        float reach = softness * 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - reach));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - reach));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X + reach));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            int row = y * width;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                float d = shape.Distance(p);
                if (d >= reach)
                    continue;
                Blend(row + x, p, Coverage(d), brush);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int index, Vector2 p, float coverage, in Brush brush)
    {
        ref var dst = ref pixels[index];
        if (mode == PaintMode.Erase)
        {
            dst *= 1f - coverage * brush.maxAlpha;
            return;
        }
        var src = (brush.isSolid ? brush.solid : brush.At(p)) * coverage;
        if (mode == PaintMode.Inside)
        {
            float kept = dst.W;
            dst = src * kept + dst * (1f - src.W);
            dst.W = kept;
        }
        else
        {
            dst = src + dst * (1f - src.W);
        }
    }

    /// <summary>
    /// Polygons and polylines, row by row: the distance to the nearest edge is measured only in
    /// the band where it changes the coverage, and inside-ness comes from the row's crossings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PaintPath(ReadOnlySpan<Vector2> points, bool closed, bool fill, float halfWidth, FillRule rule, in Brush brush)
    {
        int n = points.Length;
        int edges = closed ? n : n - 1;
        float reach = halfWidth + softness * 0.5f;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - reach));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - reach));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X + reach));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y + reach));
        if (x0 > x1 || y0 > y1)
            return;
        EnsureScratch(width);
        if (crossingX.Length < edges)
        {
            crossingX = new float[edges];
            crossingWinding = new sbyte[edges];
        }
        var distance = scratch.AsSpan(0, width);
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            distance.Slice(x0, x1 - x0 + 1).Fill(float.PositiveInfinity);
            int crossings = 0;
            for (int e = 0; e < edges; e++)
            {
                var a = points[e];
                var b = points[e + 1 == n ? 0 : e + 1];
                if (fill && (a.Y <= py) != (b.Y <= py))
                {
                    float cx = a.X + (py - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    sbyte direction = b.Y > a.Y ? (sbyte)1 : (sbyte)-1;
                    // Keep the row's crossings sorted as they come; there are few.
                    int k = crossings++;
                    while (k > 0 && crossingX[k - 1] > cx)
                    {
                        crossingX[k] = crossingX[k - 1];
                        crossingWinding[k] = crossingWinding[k - 1];
                        k--;
                    }
                    crossingX[k] = cx;
                    crossingWinding[k] = direction;
                }
                float lowY = MathF.Min(a.Y, b.Y), highY = MathF.Max(a.Y, b.Y);
                if (lowY - reach > py || highY + reach < py)
                    continue;
                // Where the edge comes within reach of this row, widened by the reach.
                float spanMin, spanMax;
                float dy = b.Y - a.Y;
                if (MathF.Abs(dy) < 1e-6f)
                {
                    spanMin = MathF.Min(a.X, b.X);
                    spanMax = MathF.Max(a.X, b.X);
                }
                else
                {
                    float t0 = Math.Clamp((py - reach - a.Y) / dy, 0f, 1f);
                    float t1 = Math.Clamp((py + reach - a.Y) / dy, 0f, 1f);
                    float xa = a.X + (b.X - a.X) * t0, xb = a.X + (b.X - a.X) * t1;
                    spanMin = MathF.Min(xa, xb);
                    spanMax = MathF.Max(xa, xb);
                }
                int sx0 = Math.Max(x0, (int)MathF.Floor(spanMin - reach));
                int sx1 = Math.Min(x1, (int)MathF.Ceiling(spanMax + reach));
                var ab = b - a;
                float abLengthSquared = MathF.Max(ab.LengthSquared(), 1e-12f);
                for (int x = sx0; x <= sx1; x++)
                {
                    var ap = new Vector2(x + 0.5f, py) - a;
                    float h = Math.Clamp(Vector2.Dot(ap, ab) / abLengthSquared, 0f, 1f);
                    float d = (ap - ab * h).LengthSquared();
                    if (d < distance[x])
                        distance[x] = d;
                }
            }
            int row = y * width;
            int next = 0, winding = 0;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                bool inside = false;
                if (fill)
                {
                    while (next < crossings && crossingX[next] <= px)
                        winding += crossingWinding[next++];
                    inside = rule == FillRule.NonZero ? winding != 0 : (next & 1) == 1;
                }
                float d = MathF.Sqrt(distance[x]);
                float signed = fill ? (inside ? -d : d) : d - halfWidth;
                if (signed >= softness * 0.5f)
                    continue;
                Blend(row + x, new Vector2(px, py), Coverage(signed), brush);
            }
        }
    }

    private void EnsureScratch(int length)
    {
        if (scratch.Length < length)
            scratch = new float[length];
    }

    /// <summary>A running-sum box blur down the columns of <paramref name="rows"/> rows of <paramref name="length"/> values; outside counts as clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurColumns(ReadOnlySpan<float> source, Span<float> target, int length, int rows, int radius, Span<float> sums)
    {
        sums = sums[..length];
        sums.Clear();
        float scale = 1f / (2 * radius + 1);
        for (int y = 0; y < radius && y < rows; y++)
            Accumulate(sums, source.Slice(y * length, length), 1f);
        for (int y = 0; y < rows; y++)
        {
            if (y + radius < rows)
                Accumulate(sums, source.Slice((y + radius) * length, length), 1f);
            Scale(sums, target.Slice(y * length, length), scale);
            if (y - radius >= 0)
                Accumulate(sums, source.Slice((y - radius) * length, length), -1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Accumulate(Span<float> sums, ReadOnlySpan<float> row, float sign)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && sums.Length >= Vector<float>.Count)
        {
            var s = MemoryMarshal.Cast<float, Vector<float>>(sums);
            var v = MemoryMarshal.Cast<float, Vector<float>>(row);
            var k = new Vector<float>(sign);
            for (int j = 0; j < s.Length; j++)
                s[j] += v[j] * k;
            i = s.Length * Vector<float>.Count;
        }
        for (; i < sums.Length; i++)
            sums[i] += row[i] * sign;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(ReadOnlySpan<float> source, Span<float> target, float scale)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var s = MemoryMarshal.Cast<float, Vector<float>>(source);
            var t = MemoryMarshal.Cast<float, Vector<float>>(target);
            for (int j = 0; j < s.Length; j++)
                t[j] = s[j] * scale;
            i = s.Length * Vector<float>.Count;
        }
        for (; i < source.Length; i++)
            target[i] = source[i] * scale;
    }

    /// <summary><paramref name="rows"/> rows of <paramref name="length"/> into <paramref name="length"/> rows of <paramref name="rows"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transpose(ReadOnlySpan<float> source, Span<float> target, int length, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            var row = source.Slice(y * length, length);
            for (int x = 0; x < row.Length; x++)
                target[x * rows + y] = row[x];
        }
    }

    /// <summary>
    /// The colour of covered neighbours for a clear pixel, so bilinear filtering blends an edge
    /// towards its own colour rather than towards black.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HasCoveredNeighbour(ReadOnlySpan<Vector4> source, int x, int y)
    {
        int i = y * width + x;
        return (x > 0 && source[i - 1].W > 0f) || (x + 1 < width && source[i + 1].W > 0f)
            || (y > 0 && source[i - width].W > 0f) || (y + 1 < height && source[i + width].W > 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector4 BleedColour(ReadOnlySpan<Vector4> source, int x, int y)
    {
        var sum = Vector4.Zero;
        for (int dy = -1; dy <= 1; dy++)
        {
            int ny = y + dy;
            if ((uint)ny >= (uint)height)
                continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                if ((uint)nx < (uint)width)
                    sum += source[ny * width + nx];
            }
        }
        return new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, 0f);
    }

    // ---- Distance functions ---------------------------------------------------------------

    private readonly struct CircleShape(Vector2 centre, float radius) : IDistance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => (p - centre).Length() - radius;
    }

    private readonly struct RingShape(Vector2 centre, float radius, float halfWidth) : IDistance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => MathF.Abs((p - centre).Length() - radius) - halfWidth;
    }

    private readonly struct EllipseShape(Vector2 centre, Vector2 radii) : IDistance
    {
        // A close estimate, exact on the axes; plenty for a one-pixel ramp.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p)
        {
            var q = p - centre;
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
        }
    }

    private readonly struct RoundRectShape(Vector2 centre, Vector2 half, float radius, float strokeHalfWidth) : IDistance
    {
        public static RoundRectShape From(Rect rect, float radius, float strokeHalfWidth)
        {
            var half = new Vector2(MathF.Abs(rect.width), MathF.Abs(rect.height)) * 0.5f;
            float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
            return new RoundRectShape(rect.center, half, r, strokeHalfWidth);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            return strokeHalfWidth > 0f ? MathF.Abs(d) - strokeHalfWidth : d;
        }
    }

    private readonly struct CapsuleShape(Vector2 a, Vector2 b, float halfWidth) : IDistance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => SegmentDistance(p, a, b) - halfWidth;
    }

    /// <summary>Angles handled in the frame of the sector's middle, where the shape is symmetric about +x.</summary>
    private readonly struct SectorShape : IDistance
    {
        private readonly Vector2 centre, middle, edge;
        private readonly float radius, inner;
        private readonly bool full;

        public SectorShape(Vector2 centre, float radius, float inner, float startDegrees, float sweepDegrees)
        {
            this.centre = centre;
            this.radius = radius;
            this.inner = MathF.Max(inner, 0f);
            float half = MathF.Min(MathF.Abs(sweepDegrees), 360f) * 0.5f * MathF.PI / 180f;
            float mid = (startDegrees + sweepDegrees * 0.5f) * MathF.PI / 180f;
            middle = new Vector2(MathF.Cos(mid), MathF.Sin(mid));
            edge = new Vector2(MathF.Cos(half), MathF.Sin(half));
            full = half >= MathF.PI - 1e-5f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p)
        {
            var v = p - centre;
            float length = v.Length();
            float ring = MathF.Max(length - radius, inner - length);
            if (full)
                return ring;
            var q = new Vector2(Vector2.Dot(v, middle), MathF.Abs(middle.X * v.Y - middle.Y * v.X));
            float along = MathF.Max(Vector2.Dot(q, edge), 0f);
            float toRay = (q - edge * along).Length();
            bool insideWedge = edge.Y * q.X - edge.X * q.Y > 0f;
            return MathF.Max(ring, insideWedge ? -toRay : toRay);
        }
    }

    private readonly struct ArcShape : IDistance
    {
        private readonly Vector2 centre, middle, edge, startPoint, endPoint;
        private readonly float radius, halfWidth;
        private readonly bool full;

        public ArcShape(Vector2 centre, float radius, float halfWidth, float startDegrees, float sweepDegrees)
        {
            this.centre = centre;
            this.radius = radius;
            this.halfWidth = halfWidth;
            float half = MathF.Min(MathF.Abs(sweepDegrees), 360f) * 0.5f * MathF.PI / 180f;
            float mid = (startDegrees + sweepDegrees * 0.5f) * MathF.PI / 180f;
            middle = new Vector2(MathF.Cos(mid), MathF.Sin(mid));
            edge = new Vector2(MathF.Cos(half), MathF.Sin(half));
            full = half >= MathF.PI - 1e-5f;
            float a0 = startDegrees * MathF.PI / 180f, a1 = (startDegrees + sweepDegrees) * MathF.PI / 180f;
            startPoint = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            endPoint = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p)
        {
            var v = p - centre;
            if (!full)
            {
                var q = new Vector2(Vector2.Dot(v, middle), MathF.Abs(middle.X * v.Y - middle.Y * v.X));
                if (edge.Y * q.X - edge.X * q.Y <= 0f)
                    return MathF.Min((p - startPoint).Length(), (p - endPoint).Length()) - halfWidth;
            }
            return MathF.Abs(v.Length() - radius) - halfWidth;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ap = p - a;
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float h = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, 0f, 1f);
        return (ap - ab * h).Length();
    }
}
