/*
 * Builds small interfaces, lays them out for a given window size and compares the result with
 * figures worked out by hand. Each test follows one path: create a canvas and elements, set their
 * properties, call LayoutAt or step the kit, then read screen rectangles, the draw list or
 * Ui.Raycast. Changes made after a layout show only after the next one. Screen coordinates are
 * pixels with the origin at the lower left and y pointing up, while sizes on a RectTransform are
 * in reference units, so the two differ by Canvas.scaleFactor. At 1920×1080 that factor is 1 and
 * the numbers coincide.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using static Tarnwick.Engine.Tests.UI.InterfaceKit;

namespace Tarnwick.Engine.Tests.UI;

using Localisation = Tarnwick.Engine.Localisation;

/// <summary>Layout and drawing: where elements land in the window and what the draw list holds.</summary>
public class InterfaceTests
{
    /// <summary>
    /// Compares position and size separately, so an error in one cannot be offset by another. The
    /// message gives both rectangles, as a bare failed condition would not show them.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, "expected " + expected + ", got " + actual);
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    private static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>()!;

    // ---- layout ----

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, false)]
    [InlineData(1280, 1024, false)]
    [InlineData(1280, 800, true)]
    public void A_root_canvas_covers_the_window_whatever_its_own_placement(int width, int height, bool underPlainObject)
    {
        using var kit = new InterfaceKit();
        // The canvas is optionally put under an object that is no interface element, which must
        // not change its place.
        var canvas = NewCanvas();
        if (underPlainObject)
            canvas.transform.SetParent(new GameObject("Level").transform);
        // A root canvas is placed by the window, not by its anchors.
        Rt(canvas).Place(new Vector2(0.2f, 0.7f), new Vector2(40f, -30f), new Vector2(10f, 10f));
        var backdrop = Element("Backdrop", canvas);
        Rt(backdrop).Stretch();
        backdrop.AddComponent<Image>();
        var corner = Element("Corner", canvas);
        Rt(corner).Place(Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f));

        LayoutAt(width, height);

        // The whole 1920×1080 reference screen fits: the shorter side by shape sets the scale.
        float k = MathF.Min(width / 1920f, height / 1080f);
        // The window measured in reference units. At 1280×1024 the scale is min(0.667, 0.948) =
        // 0.667, which gives 1920×1536: the width fits exactly and the height has room to spare.
        // At 2560×1080 the scale is 1 and the width is the side with spare room.
        var reference = new Vector2(width / k, height / k);
        // The allowance of 0.01 covers rounding in the division.
        Assert.True(reference.X >= 1919.99f && reference.Y >= 1079.99f, "the reference screen must fit, got " + reference);
        Assert.Equal(k, Canvas.scaleFactor, 5);
        Near(reference, Canvas.referenceSize);
        Near(reference, Rt(canvas).rect.size);
        Near(reference, Rt(backdrop).rect.size);
        Near(new Rect(0f, 0f, width, height), Rt(canvas).screenRect);
        Near(new Rect(0f, 0f, width, height), Rt(backdrop).screenRect);
        // The backdrop is the only graphic, so the bounds of all triangles are its own.
        Near(new Rect(0f, 0f, width, height), Bounds(Triangles()));
        // The upper-right corner of the element lies 10 units inside the window's, so its
        // lower-left is 110 units from the right edge and 60 from the top. At 1280×720 the scale
        // is 2/3, which puts it at about (1206.67, 680) with a size of 66.67×33.33 pixels.
        Near(new Rect(width - 110f * k, height - 60f * k, 100f * k, 50f * k), Rt(corner).screenRect);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    public void A_window_narrower_than_the_reference_keeps_a_1920_wide_panel_in_view(int width, int height)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var card = Element("Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 980f));

        LayoutAt(width, height);

        // For these shapes the width sets the scale. At 1024×768 it is 0.533, so the 1560×980 card
        // becomes 832×522.67 pixels, leaving 96 on either side. Scaling by height, 0.711, would
        // make it about 1109 wide and push it out of the window.
        float k = width / 1920f;
        Assert.Equal(k, Canvas.scaleFactor, 5);
        Near(new Vector2(1920f, height / k), Canvas.referenceSize);
        var shown = Rt(card).screenRect;
        Assert.True(shown.x >= 0f && shown.xMax <= width, "the card spans " + shown + " in a " + width + "-pixel window");
        Near(new Rect((width - 1560f * k) * 0.5f, (height - 980f * k) * 0.5f, 1560f * k, 980f * k), shown);
    }

    /// <summary>
    /// Each case places a child in a parent whose lower-left is (760, 440) and whose size is
    /// 400×200, and gives the expected pixels. Place uses the anchor as pivot unless given another.
    /// The centred case starts at (960, 540), moves by (10, 20) to (970, 560) and subtracts half
    /// its size to reach (920, 535). The insets of Stretch run left, bottom, right, top: 400 - 10 -
    /// 30 leaves a width of 360, and 200 - 20 - 40 a height of 140.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, Rect> Placements => new()
    {
        { "centred point", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(100f, 50f)), new Rect(920f, 535f, 100f, 50f) },
        { "lower-left point", r => r.Place(Vector2.Zero, new Vector2(5f, 5f), new Vector2(50f, 50f)), new Rect(765f, 445f, 50f, 50f) },
        { "upper-right by properties", r =>
            {
                // With anchor and pivot in the upper-right, the corner (1160, 640) moves to (1150,
                // 630), and the full size is subtracted to get the lower-left (1130, 600).
                r.anchorMin = r.anchorMax = r.pivot = Vector2.One;
                r.anchoredPosition = new Vector2(-10f, -10f);
                r.sizeDelta = new Vector2(20f, 30f);
            }, new Rect(1130f, 600f, 20f, 30f) },
        { "pivot opposite its anchor", r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), Vector2.One), new Rect(720f, 400f, 40f, 40f) },
        { "Place with its own pivot", r => r.Place(new Vector2(0f, 1f), new Vector2(15f, -15f), new Vector2(60f, 40f)), new Rect(775f, 585f, 60f, 40f) },
        { "stretched with insets", r => r.Stretch(new Vector4(10f, 20f, 30f, 40f)), new Rect(770f, 460f, 360f, 140f) },
        { "stretched evenly", r => r.Stretch(25f), new Rect(785f, 465f, 350f, 150f) },
        { "top strip", r =>
            {
                // The anchors span the width but meet at the top edge, so sizeDelta means two
                // things: -20 is added to the parent's 400, giving 380, while 30 is the height
                // itself.
                r.anchorMin = new Vector2(0f, 1f);
                r.anchorMax = Vector2.One;
                r.pivot = new Vector2(0.5f, 1f);
                r.anchoredPosition = new Vector2(0f, -5f);
                r.sizeDelta = new Vector2(-20f, 30f);
            }, new Rect(770f, 605f, 380f, 30f) },
        { "offsets", r =>
            {
                // The offsets move the corners inwards from their anchors: (760, 440) becomes
                // (770, 450) and (1160, 640) becomes (1150, 590).
                r.anchorMin = Vector2.Zero;
                r.anchorMax = Vector2.One;
                r.offsetMin = new Vector2(10f, 10f);
                r.offsetMax = new Vector2(-10f, -50f);
            }, new Rect(770f, 450f, 380f, 140f) },
        { "middle half", r =>
            {
                // A zero sizeDelta makes the element fill the space between its anchors, from 760
                // + 100 to 760 + 300.
                r.anchorMin = new Vector2(0.25f, 0f);
                r.anchorMax = new Vector2(0.75f, 1f);
                r.sizeDelta = Vector2.Zero;
            }, new Rect(860f, 440f, 200f, 200f) },
        { "width set keeping anchors", r =>
            {
                // Axis 0 is the width. The element stays stretched and centred, so its left edge
                // is 760 + (400 - 100) / 2 = 910 and its height remains the parent's 200.
                r.Stretch();
                r.SetSizeWithCurrentAnchors(0, 100f);
            }, new Rect(910f, 440f, 100f, 200f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_a_child_in_its_parent(string what, Action<RectTransform> place, Rect expected)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        // A 400×200 parent at (760, 440) of a 1920×1080 window, itself stretched so that sizes flow down the chain.
        var parent = Element("Parent", canvas);
        // The insets leave 1920 - 2 × 760 = 400 by 1080 - 2 × 440 = 200.
        Rt(parent).Stretch(new Vector4(760f, 440f, 760f, 440f));
        var child = Element("Child", parent);
        child.AddComponent<Image>();
        place(Rt(child));

        LayoutAt(1920, 1080);

        var rt = Rt(child);
        Near(expected, rt.screenRect);
        Near(expected.size, rt.rect.size);
        Near(expected, Bounds(Triangles()));
        // Offsets are the corners' distances from their anchors, whichever way the element was placed.
        var parentRect = new Rect(760f, 440f, 400f, 200f);
        // The points in the parent where the child's anchors lie, from which the offsets are
        // measured. For the top strip they are (760, 640) and (1160, 640), so its offsets must be
        // (10, -35) and (-10, -5).
        var anchorLow = parentRect.min + parentRect.size * rt.anchorMin;
        var anchorHigh = parentRect.min + parentRect.size * rt.anchorMax;
        Near(expected.min - anchorLow, rt.offsetMin);
        Near(expected.max - anchorHigh, rt.offsetMax);
        Assert.True(rt.ContainsScreenPoint(expected.center), what);
    }

    /// <summary>
    /// The child's centre is 50 units to the right of the parent's, which sits at (960, 540). A
    /// scale of 2 moves it to 1060. A turn of 90 degrees carries it to 50 above the parent and
    /// swaps the width and height of its upright box. The columns after the angle give that
    /// expected centre and box.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1010f, 540f, 20f, 10f)]
    [InlineData(2f, 0f, 1060f, 540f, 40f, 20f)]
    [InlineData(1f, 90f, 960f, 590f, 10f, 20f)]
    [InlineData(2f, 180f, 860f, 540f, 40f, 20f)]
    [InlineData(0.5f, -90f, 960f, 515f, 5f, 10f)]
    public void Children_follow_their_parents_scale_and_turn(float scale, float degrees, float x, float y, float width, float height)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var parent = Element("Parent", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        parent.transform.localScale = new Vector3(scale, scale, 1f);
        parent.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var child = Picture("Child", parent, new Vector2(50f, 0f), new Vector2(20f, 10f));

        LayoutAt(1920, 1080);

        var rt = child.rectTransform;
        Near(new Rect(x - width * 0.5f, y - height * 0.5f, width, height), rt.screenRect, 0.02f);
        // The conversion back must undo scale and turn: the child's centre on screen is zero in
        // its own coordinates.
        Assert.True(rt.ScreenPointToLocal(new Vector2(x, y), out var local));
        Near(Vector2.Zero, local, 0.01f);
        Assert.Same(child.gameObject, Ui.Raycast(new Vector2(x, y)));
        // Turning leaves the area alone, while the scale enters squared: 200 square pixels become
        // 800 at a scale of 2.
        Near(20f * 10f * scale * scale, Area(Triangles()), 0.05f);
    }

    private static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void A_turned_element_is_hit_inside_its_turned_shape_only()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        // Turned by 45 degrees, the bar reaches 200 pixels from its centre along the diagonal but
        // only 10 across it. Both points tested are about 141 from the centre, the first along the
        // bar and the second across it. The upright box reaches about 148 each way, so a hit test
        // on the box alone would accept both.
        var bar = Picture("Bar", canvas, Vector2.Zero, new Vector2(400f, 20f));
        bar.transform.localEulerAngles = new Vector3(0f, 0f, 45f);

        LayoutAt(1920, 1080);

        // On the diagonal it lies along; and inside its upright box but far off that diagonal.
        Assert.Same(bar.gameObject, Ui.Raycast(new Vector2(960f + 100f, 540f + 100f)));
        Assert.Null(Ui.Raycast(new Vector2(960f + 100f, 540f - 100f)));
        Assert.False(bar.rectTransform.ContainsScreenPoint(new Vector2(960f + 100f, 540f - 100f)));
    }

    // ---- draw list ----

    [Fact]
    public void An_image_is_two_triangles_over_its_rectangle_in_its_colour()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        Picture("Red", canvas, Vector2.Zero, new Vector2(200f, 100f), new Color(1f, 0f, 0f, 0.5f));

        LayoutAt(1920, 1080);

        var triangles = Triangles();
        Assert.Equal(2, triangles.Count);
        Near(new Rect(860f, 490f, 200f, 100f), Bounds(triangles));
        Near(20000f, Area(triangles), 0.5f);
        // An alpha of 0.5 is 127.5 on the byte scale and is rounded up to 128.
        Assert.All(triangles, t => Assert.Equal(new Color32(255, 0, 0, 128), t.A.color));
        var uvs = triangles.SelectMany(t => new[] { t.A.uv, t.B.uv, t.C.uv }).ToArray();
        Assert.Equal(0f, uvs.Min(u => u.X));
        Assert.Equal(1f, uvs.Max(u => u.Y));
        // The vertex at the picture's bottom-left samples the texture's bottom-left.
        var lowLeft = triangles.SelectMany(t => new[] { t.A, t.B, t.C }).First(v => v.position == new Vector2(860f, 490f));
        Assert.Equal(Vector2.Zero, lowLeft.uv);
    }

    /// <summary>
    /// Eighteen triangles are nine patches of two each. A corner measures 8 texels divided by
    /// pixelsPerUnit and multiplied by the canvas scale, so 4 at two pixels per unit and about 5.33
    /// in a 720-pixel window. In the narrow case two 8-wide corners do not fit into 10, so they
    /// become 5 each and the three middle patches disappear, leaving 12 triangles.
    /// </summary>
    [Theory]
    [InlineData(300f, 120f, 1f, 1080, 18, 8f, 8f)]
    [InlineData(300f, 120f, 2f, 1080, 18, 4f, 4f)]
    [InlineData(300f, 120f, 1f, 720, 18, 8f * 720f / 1080f, 8f * 720f / 1080f)]
    // Narrower than both corners: they shrink evenly and the middle column goes.
    [InlineData(10f, 120f, 1f, 1080, 12, 5f, 8f)]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle(float width, float height, float pixelsPerUnit, int windowHeight, int triangles, float cornerX, float cornerY)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var image = Picture("Panel", canvas, Vector2.Zero, new Vector2(width, height));
        var texture = new Texture2D(32, 32);
        image.sprite = new Sprite(texture, new Rect(0f, 0f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f)) { pixelsPerUnit = pixelsPerUnit };
        image.type = ImageType.Sliced;

        // Keeps the window at 16:9, so the scale is simply the height divided by 1080.
        LayoutAt(windowHeight * 16 / 9, windowHeight);

        var drawn = Triangles();
        Assert.Equal(triangles, drawn.Count);
        var box = image.rectTransform.screenRect;
        Near(box, Bounds(drawn), 0.02f);
        // The sorted distinct edges give the grid lines, and the outermost gaps are the corner
        // sizes. Distinct compares floats exactly, so neighbouring patches must share identical
        // edge coordinates.
        var xs = drawn.SelectMany(t => new[] { t.A.position.X, t.B.position.X, t.C.position.X }).Distinct().Order().ToArray();
        var ys = drawn.SelectMany(t => new[] { t.A.position.Y, t.B.position.Y, t.C.position.Y }).Distinct().Order().ToArray();
        Near(cornerX, xs[1] - xs[0], 0.02f);
        Near(cornerX, xs[^1] - xs[^2], 0.02f);
        Near(cornerY, ys[1] - ys[0], 0.02f);
        Near(cornerY, ys[^1] - ys[^2], 0.02f);
        // The corners show the sprite's border texels whatever size they are drawn at.
        var us = drawn.SelectMany(t => new[] { t.A.uv.X, t.B.uv.X, t.C.uv.X }).Distinct().Order().ToArray();
        // The borders are 8 of 32 texels, so the inner cuts lie at 8/32 and 24/32, even where the
        // corners were shrunk.
        Assert.Equal(0.25f, us[1], 4);
        Assert.Equal(0.75f, us[^2], 4);
        Near(width * height * MathF.Pow(windowHeight / 1080f, 2f), Area(drawn), 0.5f);
    }

    /// <summary>
    /// The number after the method is the edge where filling starts: left or right for horizontal,
    /// bottom or top for vertical, and bottom, right, top, left as 0 to 3 for radial. A radial fill
    /// of a quarter, clockwise from the bottom, covers the lower-left quadrant. The radial amounts
    /// are multiples of a quarter, so the covered shape is a rectangle and can be compared as one.
    /// </summary>
    public static TheoryData<FillMethod, int, float, bool, Rect> Fills => new()
    {
        // A 200×100 image with its lower-left at (860, 490).
        { FillMethod.Horizontal, 0, 0.25f, true, new Rect(860f, 490f, 50f, 100f) },
        { FillMethod.Horizontal, 1, 0.25f, true, new Rect(1010f, 490f, 50f, 100f) },
        { FillMethod.Vertical, 0, 0.5f, true, new Rect(860f, 490f, 200f, 50f) },
        { FillMethod.Vertical, 1, 0.3f, true, new Rect(860f, 560f, 200f, 30f) },
        { FillMethod.Radial360, 2, 0.5f, true, new Rect(960f, 490f, 100f, 100f) },
        { FillMethod.Radial360, 2, 0.5f, false, new Rect(860f, 490f, 100f, 100f) },
        { FillMethod.Radial360, 0, 0.25f, true, new Rect(860f, 490f, 100f, 50f) },
        { FillMethod.Radial360, 1, 0.5f, true, new Rect(860f, 490f, 200f, 50f) },
        { FillMethod.Radial360, 3, 0.25f, false, new Rect(860f, 490f, 100f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_its_fill_amount(FillMethod method, int origin, float amount, bool clockwise, Rect covered)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var image = Picture("Bar", canvas, Vector2.Zero, new Vector2(200f, 100f));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        LayoutAt(1920, 1080);

        var drawn = Triangles();
        // Bounds and area are both needed: bounds alone would miss a gap, and area alone would
        // miss a shift.
        Near(covered, Bounds(drawn), 0.01f);
        Near(covered.width * covered.height, Area(drawn), 0.5f);
        // Texture coordinates follow the piece shown, so the picture is cut rather than squeezed.
        foreach (var v in drawn.SelectMany(t => new[] { t.A, t.B, t.C }))
            Near(new Vector2((v.position.X - 860f) / 200f, (v.position.Y - 490f) / 100f), v.uv, 1e-4f);
    }

    /// <summary>
    /// The full dial is 10000 square pixels. The amounts just inside the ends guard against a
    /// sliver turning into a whole dial, or a nearly full one losing a sector. The wide limits
    /// leave the exact shape open.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.001f, 0.001f, 40f)]
    [InlineData(0.999f, 9950f, 10000f)]
    [InlineData(1f, 10000f, 10000f)]
    public void A_radial_fill_shows_nothing_at_zero_and_everything_at_one(float amount, float least, float most)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var image = Picture("Dial", canvas, Vector2.Zero, new Vector2(100f, 100f));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = amount;

        LayoutAt(1920, 1080);

        Assert.InRange(Area(Triangles()), least - 0.5f, most + 0.5f);
    }

    /// <summary>
    /// The expected alpha is outer × inner × image on the byte scale: 0.5 × 1 × 0.8 gives 102 and
    /// 0.5 × 0.5 gives 64. A group that ignores its parents leaves out the outer factor, so it
    /// shows fully even under an outer alpha of 0. A value of -1 means that nothing may be drawn.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 1f, 255)]
    [InlineData(0.5f, 1f, false, 0.8f, 102)]
    [InlineData(0.5f, 0.5f, false, 1f, 64)]
    [InlineData(0.5f, 0.5f, true, 1f, 128)]
    [InlineData(0f, 1f, true, 1f, 255)]
    [InlineData(0f, 1f, false, 1f, -1)]
    [InlineData(1f, 0f, false, 1f, -1)]
    [InlineData(1f, 1f, false, 0f, -1)]
    public void Canvas_groups_multiply_alpha_and_nothing_transparent_is_drawn(float outer, float inner, bool innerIgnoresParents, float imageAlpha, int expectedAlpha)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var outerGo = Element("Outer", canvas);
        Rt(outerGo).Stretch();
        outerGo.AddComponent<CanvasGroup>().alpha = outer;
        var innerGo = Element("Inner", outerGo);
        Rt(innerGo).Stretch();
        var group = innerGo.AddComponent<CanvasGroup>();
        group.alpha = inner;
        group.ignoreParentGroups = innerIgnoresParents;
        Picture("Image", innerGo, Vector2.Zero, new Vector2(50f, 50f), new Color(0.2f, 0.4f, 0.6f, imageAlpha));

        LayoutAt(1920, 1080);

        var drawn = Triangles();
        // A result of zero must leave no geometry at all, not triangles with a zero alpha.
        if (expectedAlpha < 0)
        {
            Assert.Empty(drawn);
            return;
        }
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, t => Assert.Equal(new Color32(51, 102, 153, (byte)expectedAlpha), t.A.color));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_neither_drawn_nor_hit()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var red = new Color32(255, 0, 0);
        var yellow = new Color32(255, 255, 0);
        Picture("Shown", canvas, new Vector2(-300f, 0f), new Vector2(50f, 50f), red.ToColor());
        var hidden = Picture("Hidden", canvas, Vector2.Zero, new Vector2(50f, 50f), Color.Green);
        Picture("HiddenChild", hidden.gameObject, Vector2.Zero, new Vector2(20f, 20f), Color.Blue);
        // Deactivating an object takes its children with it, whereas disabling a graphic, as done
        // to Off below, hides that graphic only.
        hidden.gameObject.SetActive(false);
        var off = Picture("Off", canvas, new Vector2(300f, 0f), new Vector2(50f, 50f), Color.Grey);
        Picture("OffChild", off.gameObject, Vector2.Zero, new Vector2(20f, 20f), yellow.ToColor());
        off.enabled = false;

        LayoutAt(1920, 1080);

        Assert.Equal([red, yellow], ColourRuns());
        Assert.Null(Ui.Raycast(new Vector2(960f, 540f)));
        // 20 pixels from the centre is inside Off, which reaches 25, but outside its child, which
        // reaches 10, so only the disabled graphic could answer here.
        Assert.Null(Ui.Raycast(new Vector2(1260f + 20f, 540f)));
        Assert.Equal("OffChild", Ui.Raycast(new Vector2(1260f, 540f))?.name);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_the_last_drawn_is_hit_first()
    {
        using var kit = new InterfaceKit();
        var colours = new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255) };
        // Neither sorted nor in creation order, so only the sorting order can produce the expected
        // sequence 1, 2, 0. The pictures cover the same spot, which lets a raycast reveal the
        // topmost one.
        int[] orders = [5, -1, 2];
        var canvases = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            canvases[i] = NewCanvas("Canvas" + i, orders[i]);
            Picture("Image" + i, canvases[i], Vector2.Zero, new Vector2(100f, 100f), colours[i].ToColor());
        }

        LayoutAt(1920, 1080);
        Assert.Equal([colours[1], colours[2], colours[0]], ColourRuns());
        Assert.Equal("Image0", Ui.Raycast(new Vector2(960f, 540f))?.name);

        // A change of order on a live canvas must move it both in drawing and in hit testing.
        canvases[1].GetComponent<Canvas>()!.sortingOrder = 9;
        LayoutAt(1920, 1080);
        Assert.Equal([colours[2], colours[0], colours[1]], ColourRuns());
        Assert.Equal("Image1", Ui.Raycast(new Vector2(960f, 540f))?.name);
    }

    /// <summary>
    /// Root has order 0 and Other has 5. Without the override the nested canvas draws with its
    /// parent and its own number is ignored. With it, 10 puts it after Other, 3 between the two,
    /// and -5 even before the canvas that contains it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "root,nested,other")]
    [InlineData(true, 10, "root,other,nested")]
    [InlineData(true, 3, "root,nested,other")]
    [InlineData(true, -5, "nested,root,other")]
    public void A_nested_canvas_that_overrides_sorting_draws_in_its_own_order(bool overrideSorting, int order, string expected)
    {
        using var kit = new InterfaceKit();
        var names = new Dictionary<Color32, string>
        {
            [new Color32(255, 0, 0)] = "root",
            [new Color32(0, 255, 0)] = "nested",
            [new Color32(0, 0, 255)] = "other",
        };
        var root = NewCanvas("Root", 0);
        var panel = Picture("Panel", root, new Vector2(100f, 0f), new Vector2(600f, 400f), Color.Red);
        var nested = Element("Nested", panel.gameObject);
        // Equal insets keep the centre at the panel's, (1060, 540), so the 100×100 dialog must
        // start at (1010, 490) in every case.
        Rt(nested).Stretch(50f);
        var canvas = nested.AddComponent<Canvas>();
        canvas.overrideSorting = overrideSorting;
        canvas.sortingOrder = order;
        Picture("Dialog", nested, Vector2.Zero, new Vector2(100f, 100f), Color.Green);
        var other = NewCanvas("Other", 5);
        Picture("Other", other, new Vector2(100f, 0f), new Vector2(150f, 150f), Color.Blue);

        LayoutAt(1920, 1080);

        Assert.Equal(expected, string.Join(",", ColourRuns().Select(c => names[c])));
        // Placed inside its parent whichever order it draws in.
        Near(new Rect(1010f, 490f, 100f, 100f), Rt(nested.transform.GetChild(0).gameObject).screenRect);
    }

    [Fact]
    public void A_rect_mask_clips_drawing_and_pointers_of_what_lies_below_it()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var view = Picture("View", canvas, Vector2.Zero, new Vector2(200f, 200f), Color.Grey);
        // The view itself must not answer raycasts, otherwise points where a clipped child is
        // missed would return the view instead of null.
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask>();
        var item = Picture("Item", view.gameObject, new Vector2(100f, 0f), new Vector2(100f, 100f), Color.Red);
        // Item spans 1010 to 1110 by 490 to 590 and sticks out of the view on the right, while
        // Inner sticks out of Item at the top. Each mask therefore has something to cut off.
        item.gameObject.AddComponent<RectMask>();
        var inner = Picture("Inner", item.gameObject, new Vector2(0f, 50f), new Vector2(40f, 40f), Color.Blue);
        var after = Picture("After", canvas, new Vector2(400f, 0f), new Vector2(50f, 50f), Color.Green);

        LayoutAt(1920, 1080);

        // Clip changes in order, and which clip holds for each picture.
        var list = Drawn;
        // Replays the command list as a renderer would: a Clip command replaces the current
        // rectangle, NoClip removes it, and geometry is drawn under whatever holds at that point.
        // Each picture has its own colour, which serves as its key.
        Rect? clip = null;
        var clipOf = new Dictionary<Color32, Rect?>();
        for (int i = 0; i < list.commandCount; i++)
        {
            ref var c = ref list.commands[i];
            if (c.kind == UICommandKind.Clip)
                clip = c.clip;
            else if (c.kind == UICommandKind.NoClip)
                clip = null;
            else if (c.kind == UICommandKind.Geometry)
            {
                // Start and count of a geometry command select a range of the vertex list.
                for (int v = c.start; v < c.start + c.count; v++)
                    clipOf[list.vertices[v].color] = clip;
            }
        }
        var viewRect = new Rect(860f, 440f, 200f, 200f);
        // A mask clips what lies below it but not the picture on its own object: the view has no
        // clip, and Item is cut only by the view.
        Assert.Null(clipOf[Color.Grey.ToColor32()]);
        Assert.Equal(viewRect, clipOf[Color.Red.ToColor32()]);
        // A mask inside a mask clips to both.
        Assert.Equal(Rect.MinMax(1010f, 490f, 1060f, 590f), clipOf[Color.Blue.ToColor32()]);
        Assert.Null(clipOf[Color.Green.ToColor32()]);

        Assert.Equal("Item", Ui.Raycast(new Vector2(1040f, 540f))?.name);
        // This point is inside Item but beyond the view's right edge at 1060, so the pointer must
        // miss what is not shown.
        Assert.Null(Ui.Raycast(new Vector2(1080f, 540f)));
        Assert.Equal("Inner", Ui.Raycast(new Vector2(1050f, 600f - 15f))?.name);
        // Still inside the view and inside Inner's own rectangle, which ends at 610, but above
        // Item's mask, which ends at 590.
        Assert.Null(Ui.Raycast(new Vector2(1050f, 600f + 5f)));
        Assert.Equal("After", Ui.Raycast(after.rectTransform.screenRect.center)?.name);
    }

    // ---- texts ----

    [Fact]
    public void A_text_with_a_key_shows_its_translation_and_follows_the_language()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-ui-loc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "en.json"), """{"Menu.Play": "Play", "Menu.Quit": "Quit"}""");
            File.WriteAllText(Path.Combine(folder, "de.json"), """{"Menu.Play": "Spielen"}""");
            // Declared inside the try block, so the kit is disposed before the finally block
            // deletes the language folder.
            using var kit = new InterfaceKit();
            Localisation.Initialise(folder, "en");
            var canvas = NewCanvas();
            var group = Element("Group", canvas);
            Rt(group).Stretch();
            group.AddComponent<CanvasGroup>().alpha = 0.5f;
            var play = Element("Play", group, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 60f)).AddComponent<Text>();
            play.localisationKey = "Menu.Play";
            play.color = new Color(1f, 1f, 1f, 0.8f);
            var quit = Element("Quit", group, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(300f, 60f)).AddComponent<Text>();
            quit.localisationKey = "Menu.Quit";
            var empty = Element("Empty", group).AddComponent<Text>();

            kit.Step();
            Assert.Equal("Play", play.text);
            // Texts appear in hierarchy order, and the one without any content produces no
            // command.
            Assert.Equal(["Play", "Quit"], DrawnTexts().Select(t => t.text.text));
            var drawn = DrawnTexts()[0];
            // The colour of the command already includes the group: 0.8 × 0.5 = 0.4. The rectangle
            // is in the element's own units around its pivot, not in window pixels.
            Assert.Equal(0.4f, drawn.color.a, 4);
            Assert.Equal(new Rect(-150f, -30f, 300f, 60f), drawn.rect);

            // The revision has to grow when the shown string changes, so that something keeping a
            // laid-out copy can notice it.
            int revision = play.revision;
            Localisation.SetLanguage("de");
            kit.Step();
            Assert.Equal("Spielen", play.text);
            Assert.True(play.revision > revision);
            // Missing in German: English shows.
            Assert.Equal("Quit", quit.text);

            // Assigning a text directly clears the key; otherwise the language change below would
            // replace it with the translation.
            play.text = "Fixed";
            Localisation.SetLanguage("en");
            kit.Step();
            Assert.Equal("Fixed", play.text);
            Assert.Equal("", play.localisationKey);
            Assert.DoesNotContain(empty, DrawnTexts().Select(t => t.text));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Collects the text commands of the current draw list in drawing order. A command refers to
    /// the Text component itself, so its string is the live one, while colour and rectangle are
    /// those recorded when the list was built. Call it again after each step.
    /// </summary>
    private static List<(Text text, Color color, Rect rect)> DrawnTexts()
    {
        var result = new List<(Text, Color, Rect)>();
        var list = Drawn;
        for (int i = 0; i < list.commandCount; i++)
        {
            ref var c = ref list.commands[i];
            if (c.kind == UICommandKind.Text)
                result.Add((c.text!, c.color, c.rect));
        }
        return result;
    }
}
