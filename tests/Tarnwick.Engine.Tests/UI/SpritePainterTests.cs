/*
 * Checks a painter that fills and strokes shapes into a small pixel grid, and the textures and
 * sprites made from it. Tests draw at chosen coordinates and read single pixels back, each on
 * painters of its own, so their order does not matter. Painter rows count upwards, and pixel (x,
 * y) has its centre at (x + 0.5, y + 0.5), which is why many coordinates end in .5. Painter alpha
 * runs from 0 to 1, while texels hold 0 to 255 and texture row 0 is the top.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class SpritePainterTests
{
    /// <summary>
    /// Half alpha makes repeated painting visible: one coat leaves 0.5, a second would give 0.5 +
    /// 0.5 * 0.5 = 0.75.
    /// </summary>
    private static readonly Color HalfBlue = new(0, 0, 1, 0.5f);

    private static float Alpha(SpritePainter painter, int x, int y) => painter.GetPixel(x, y).a;

    /// <summary>
    /// Steps 144 degrees between points, so the outline joins every second corner of a regular
    /// pentagon and crosses itself. It winds twice round the middle but once round each tip. The
    /// first point is straight up: for centre (16.5, 16.5) and radius 14 it is (16.5, 30.5).
    /// </summary>
    private static Vector2[] Pentagram(Vector2 centre, float radius)
    {
        var points = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            float angle = MathF.PI / 2f + i * 2f * (2f * MathF.PI / 5f);
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    /// <summary>
    /// Covers y 13.5 to 19.5, so the lower edge runs through the centres of pixel row 13. The cap
    /// has radius 3 and reaches x = 28.5, the centre of column 28. Pixel (28, 19) has its centre 3
    /// right of and 3 above the line's end, 4.24 away, so the cap misses it.
    /// </summary>
    private static void Line(SpritePainter p) => p.StrokeLine(new Vector2(4, 16.5f), new Vector2(25.5f, 16.5f), 6f, Color.White);

    /// <summary>
    /// Keys must match the first argument of the theory rows below, as looking up a missing key
    /// throws. Coordinates assume a 32 by 32 painter and put an edge on a pixel centre: the first
    /// rectangle ends at 4 + 6.5 = 10.5, and the triangle's slope x + y = 32 passes through (15.5,
    /// 16.5).
    /// </summary>
    private static readonly Dictionary<string, Action<SpritePainter>> Shapes = new()
    {
        ["rect"] = p => p.FillRect(new Rect(4, 4, 6.5f, 20), Color.White),
        ["rect top"] = p => p.FillRect(new Rect(4, 4, 20, 8.5f), Color.White),
        ["circle"] = p => p.FillCircle(new Vector2(16.5f, 16.5f), 8f, Color.White),
        ["triangle's slope"] = p => p.FillPolygon([new(4, 4), new(28, 4), new(4, 28)], Color.White),
        ["line"] = Line,
        // A square cap would cover the corner pixel; a round one leaves it.
        ["line's round cap"] = Line,
        ["ring"] = p => p.StrokeCircle(new Vector2(16.5f, 16.5f), 10f, 4f, Color.White),
        ["quarter pie"] = p => p.FillArc(new Vector2(16.5f, 16.5f), 12f, 0f, 90f, Color.White),
        ["ring sector"] = p => p.FillArc(new Vector2(16.5f, 16.5f), 12f, 90f, -90f, Color.White, innerRadius: 6f),
        ["arc's round end"] = p => p.StrokeArc(new Vector2(16.5f, 16.5f), 10f, 0f, 180f, 4f, Color.White),
        ["rounded corner"] = p => p.FillRoundedRect(new Rect(0, 0, 32, 31.5f), 12f, Color.White),
    };

    // Each shape with a pixel whose centre lies on its edge, one well inside and one just outside.
    [Theory]
    [InlineData("rect", 10, 12, 6, 12, 11, 12)]
    [InlineData("rect top", 12, 12, 12, 6, 12, 13)]
    [InlineData("circle", 24, 16, 16, 16, 25, 16)]
    [InlineData("triangle's slope", 15, 16, 8, 8, 17, 16)]
    [InlineData("line", 16, 13, 16, 16, 16, 20)]
    [InlineData("line's round cap", 28, 16, 27, 16, 28, 19)]
    [InlineData("ring", 28, 16, 26, 16, 22, 16)]
    [InlineData("quarter pie", 16, 20, 20, 20, 13, 20)]
    [InlineData("ring sector", 16, 25, 22, 22, 17, 17)]
    [InlineData("arc's round end", 26, 14, 16, 26, 28, 14)]
    [InlineData("rounded corner", 16, 31, 4, 4, 0, 0)]
    public void An_edge_through_a_pixel_centre_covers_half_of_it(string shape, int edgeX, int edgeY, int insideX, int insideY, int outsideX, int outsideY)
    {
        var painter = new SpritePainter(32, 32);
        Shapes[shape](painter);
        float edge = Alpha(painter, edgeX, edgeY), inside = Alpha(painter, insideX, insideY), outside = Alpha(painter, outsideX, outsideY);
        // A straight edge through the centre covers exactly half; a curved one bends away inside
        // the pixel and covers slightly less, so some tolerance is needed.
        Assert.True(MathF.Abs(edge - 0.5f) < 0.08f, shape + ": edge pixel has alpha " + edge);
        Assert.True(inside > 0.99f, shape + ": inside pixel has alpha " + inside);
        Assert.True(outside < 0.01f, shape + ": outside pixel has alpha " + outside);
    }

    /// <summary>
    /// The middle has winding number 2: not zero, so NonZero fills it, but even, so EvenOdd leaves
    /// it empty. Pixel (16, 24) lies in the top point, wound once, and is filled under both rules.
    /// </summary>
    [Theory]
    [InlineData(FillRule.NonZero, 1f)]
    [InlineData(FillRule.EvenOdd, 0f)]
    public void A_pentagram_keeps_or_drops_its_middle_by_the_fill_rule(FillRule rule, float middleAlpha)
    {
        var painter = new SpritePainter(32, 32);
        painter.FillPolygon(Pentagram(new Vector2(16.5f, 16.5f), 14f), Color.White, rule);
        Assert.Equal(middleAlpha, Alpha(painter, 16, 16), 3);
        Assert.Equal(1f, Alpha(painter, 16, 24), 3);
        Assert.Equal(0f, Alpha(painter, 4, 28), 3);
    }

    [Fact]
    public void A_shape_painted_at_the_bottom_lands_in_the_last_texture_rows()
    {
        var painter = new SpritePainter(8, 8);
        // Fills painter rows 0 and 1, which become texture rows 7 and 6 (7 - y). Texture row 5 and
        // column 3 are the first beyond the shape.
        painter.FillRect(new Rect(0, 0, 3, 2), Color.White);
        var texture = painter.ToTexture();
        Assert.Equal(255, texture.GetPixel(0, 7).a);
        Assert.Equal(255, texture.GetPixel(2, 6).a);
        Assert.Equal(0, texture.GetPixel(0, 5).a);
        Assert.Equal(0, texture.GetPixel(0, 0).a);
        Assert.Equal(0, texture.GetPixel(3, 7).a);
        Assert.Equal(TextureWrapMode.Clamp, texture.wrapMode);
        Assert.Equal(FilterMode.Bilinear, texture.filterMode);
    }

    [Fact]
    public void Overlapping_shapes_composite_source_over_and_erase_cuts()
    {
        var painter = new SpritePainter(16, 8);
        painter.FillRect(new Rect(0, 0, 10, 8), new Color(1, 0, 0, 0.5f));
        painter.FillRect(new Rect(6, 0, 10, 8), HalfBlue);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75. Red keeps a weight of 0.25 and blue has 0.5; GetPixel
        // returns colour divided by alpha, hence 1/3 and 2/3.
        var overlap = painter.GetPixel(7, 4);
        Assert.Equal(0.75f, overlap.a, 4);
        Assert.Equal(1f / 3f, overlap.r, 4);
        Assert.Equal(2f / 3f, overlap.b, 4);
        Assert.Equal(HalfBlue, painter.GetPixel(12, 4));

        // The mode stays in force for later calls until it is set again. The erased area is rows 0
        // to 3, so pixel (7, 5) above it keeps its alpha.
        painter.mode = PaintMode.Erase;
        painter.FillRect(new Rect(0, 0, 8, 4), Color.White);
        Assert.Equal(0f, Alpha(painter, 7, 2));
        Assert.Equal(0.75f, Alpha(painter, 7, 5), 4);

        // Inside paints over what is there and nowhere else.
        painter.mode = PaintMode.Inside;
        // Pixel (12, 6) turns green but keeps its alpha of 0.5. Pixel (2, 2) was cut out by the
        // erase above, so this step depends on that one.
        painter.FillRect(new Rect(0, 0, 16, 8), Color.Green);
        Assert.Equal(Color.Clear, painter.GetPixel(2, 2));
        Assert.Equal(new Color(0, 1, 0, 0.5f), painter.GetPixel(12, 6));
    }

    [Fact]
    public void Overlapping_strokes_of_one_polyline_are_painted_once()
    {
        var painter = new SpritePainter(32, 32);
        // Pixel (15, 27) is at the join of the first two segments, and (9, 15) is within the half
        // width of 3 of both the first and the last.
        painter.StrokePolyline([new(4, 4), new(16, 28), new(28, 4), new(4, 16)], 6f, HalfBlue);
        Assert.Equal(0.5f, Alpha(painter, 15, 27), 3);
        // Where the last segment crosses the first two.
        Assert.Equal(0.5f, Alpha(painter, 9, 15), 3);
    }

    [Fact]
    public void A_gradient_to_clear_fades_alpha_but_not_colour()
    {
        var painter = new SpritePainter(4, 9);
        // The stops sit on the centres of the first and last rows, so row 4, at 4.5, is exactly
        // halfway. The clear end is still white, so red must stay 1 while alpha falls.
        painter.FillRect(new Rect(0, 0, 4, 9), Brush.Vertical(0.5f, Color.White, 8.5f, Color.White.WithAlpha(0f)));
        Assert.Equal(1f, Alpha(painter, 1, 0), 3);
        var middle = painter.GetPixel(1, 4);
        Assert.Equal(0.5f, middle.a, 3);
        Assert.Equal(1f, middle.r, 3);

        // The circle needs a blank grid of another size. Pixel (4, 4) has its centre 0.71 from the
        // brush centre, about 0.18 of the radius, and (0, 4) is at about 0.88, which the two
        // bounds allow for.
        painter.Reset(8, 8);
        painter.FillCircle(new Vector2(4, 4), 4f, Brush.Radial(new Vector2(4, 4), 4f, Color.Black, Color.White));
        Assert.True(painter.GetPixel(4, 4).r < 0.3f && painter.GetPixel(0, 4).r > 0.8f, "radial brush should run dark to light outwards");
    }

    [Fact]
    public void Clear_texels_beside_a_shape_take_its_colour_so_filtering_keeps_edges_light()
    {
        var painter = new SpritePainter(8, 8);
        painter.FillRect(new Rect(0, 0, 4, 8), new Color(1, 1, 1, 1));
        // Bilinear filtering blends the colour of clear texels too, so a black one beside a white
        // shape would darken its edge. Column 4 is the first clear one and takes the white; column
        // 7 is out of reach and stays black.
        var texture = painter.ToTexture();
        var beside = texture.GetPixel(4, 3);
        Assert.Equal(0, beside.a);
        Assert.Equal(255, beside.r);
        Assert.Equal(0, texture.GetPixel(7, 3).r);
    }

    [Fact]
    public void A_shadow_lies_beneath_what_is_painted()
    {
        var painter = new SpritePainter(16, 16);
        painter.FillRect(new Rect(4, 8, 8, 4), Color.White);
        // Called after the shape because the shadow is made from what is already painted. Rows 8
        // to 11 are shifted down to rows 4 to 7.
        painter.Shadow(Color.Black, blur: 0f, offset: new Vector2(0, -4));
        Assert.Equal(Color.White, painter.GetPixel(6, 10));
        Assert.Equal(Color.Black, painter.GetPixel(6, 5));
        Assert.Equal(Color.Clear, painter.GetPixel(6, 2));

        painter.Reset(16, 16);
        painter.FillRect(new Rect(6, 6, 4, 4), Color.White);
        painter.Shadow(Color.Black, blur: 6f, strength: 3f);
        Assert.True(Alpha(painter, 4, 8) > 0.3f && Alpha(painter, 0, 8) < Alpha(painter, 4, 8), "a blurred halo should fade outwards");
    }

    /// <summary>
    /// The border is the radius plus the outline width. In the last case it is 28 + 4 = 32, half of
    /// the 64 texels, so opposite borders meet in the middle.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 12f)]
    [InlineData(12f, 4f, 16f)]
    [InlineData(28f, 4f, 32f)]
    public void A_rounded_panel_is_sliced_outside_its_corners(float radius, float outlineWidth, float border)
    {
        // With an outline the fill is clear: an outline alone.
        var sprite = outlineWidth > 0f
            ? SpritePainter.RoundedPanel(64, radius, Color.Clear, Color.White, outlineWidth)
            : SpritePainter.RoundedPanel(64, radius, Color.White);
        Assert.Equal(new Vector4(border), sprite.border);
        Assert.Equal(new Vector2(64, 64), sprite.size);
        var texture = sprite.texture;
        Assert.Equal(0, texture.GetPixel(0, 0).a);
        // The outermost column is about half covered, which softens the edge. Column 2 is fully
        // opaque either way, as it lies in the fill or within the 4 wide outline.
        Assert.InRange(texture.GetPixel(0, 32).a, 100, 155);
        Assert.Equal(255, texture.GetPixel(2, 32).a);
        Assert.Equal(outlineWidth > 0f ? 0 : 255, texture.GetPixel(32, 32).a);
    }

    [Fact]
    public void A_circle_sprite_fills_its_square_to_the_edges()
    {
        var texture = SpritePainter.Circle(32, Color.White).texture;
        Assert.Equal(255, texture.GetPixel(16, 16).a);
        // The circle touches the side with the same half-covered edge, so a smaller circle would
        // fail here and a square would fail at the corner.
        Assert.InRange(texture.GetPixel(0, 16).a, 100, 155);
        Assert.Equal(0, texture.GetPixel(1, 1).a);
    }
}
