/*
 * Paints icons, glider pieces and panel shapes out of vector outlines and turns each into a sprite
 * under its resource path. The sheet table pairs each path with a delegate, and Register, Create
 * and AllPaths all go through it. Glyph, Silhouette and Shape build most of those delegates: each
 * fetches a SpritePainter from Painter, runs one private paint method on it and finishes with
 * ToSprite. Small pictures share one painter per thread, so a picture must be finished before the
 * next one starts. Paint methods that switch the painter's mode to Erase or Inside set it back to
 * Over before they return.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using static Tarnwick.Content.Interface.IconShapes;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The interface's pictures, painted in code when first loaded: resource, booster and button
/// icons (white glyphs or palette colours inside a soft navy halo, so they read on sky and on
/// the dark panels), the glider's pieces seen from above for the damage diagram, and the
/// panel shapes, nine-sliced where they stretch.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The paint methods below write their coordinates for a 128-pixel square, so changing this
    /// number alone would resize the canvas without scaling the drawings. It also sets the largest
    /// area that the shared painter serves.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Half of IconSize, written out by hand. Coordinates run right and up from the bottom left, so
    /// a brush's first height is its lower end, and angles are degrees turning anticlockwise from
    /// the right: 90 is the top, 180 the left.
    /// </summary>
    private static readonly Vector2 Middle = new(64, 64);

    /// <summary>
    /// Building this table only creates delegates. Static fields are initialised in textual order,
    /// so Bolt, StarOutline and the other outlines further down are still null at this point, and
    /// an entry that painted at once instead of inside its lambda would find them missing.
    /// </summary>
    private static readonly PictureSheet sheet = new("interface picture",
    [
        Glyph("UI/Icons/Gold", Gold),
        Glyph("UI/Icons/Scrap", Scrap),
        Glyph("UI/Icons/Energy", Energy),
        Glyph("UI/Icons/Blueprint", Blueprint),
        Glyph("UI/Icons/Part", Piece),
        Glyph("UI/Icons/Cockpit", Cockpit),
        Glyph("UI/Icons/Glider", Glider),

        Glyph("UI/Icons/Category/Big_Wings", BigWings),
        Glyph("UI/Icons/Category/Small_Wings", SmallWings),
        Glyph("UI/Icons/Category/Stabilizers", Stabilizers),
        Glyph("UI/Icons/Category/Boosts", Boosts),

        Glyph("UI/Icons/Boost/SpeedBoost", SpeedBoost),
        Glyph("UI/Icons/Boost/MagnetBoost", MagnetBoost),
        Glyph("UI/Icons/Boost/WindBoost", WindBoost),
        Glyph("UI/Icons/Boost/FireBoost", FireBoost),
        Glyph("UI/Icons/Boost/ElectricBoost", ElectricBoost),
        Glyph("UI/Icons/Boost/WaterBoost", WaterBoost),

        Glyph("UI/Icons/Pause", Pause),
        Glyph("UI/Icons/Play", Play),
        Glyph("UI/Icons/Restart", Restart),
        Glyph("UI/Icons/Home", Home),
        Glyph("UI/Icons/Options", Options),
        Glyph("UI/Icons/Close", Close),
        Glyph("UI/Icons/Check", Check),
        Glyph("UI/Icons/Back", Back),
        Glyph("UI/Icons/Next", Next),
        Glyph("UI/Icons/Lock", Lock),
        Glyph("UI/Icons/Star", FullStar),
        Glyph("UI/Icons/StarEmpty", EmptyStar),
        Glyph("UI/Icons/Speedometer", Speedometer),
        Glyph("UI/Icons/Distance", Distance),
        Glyph("UI/Icons/Heart", Heart),
        Glyph("UI/Icons/Checkpoint", Checkpoint),
        Glyph("UI/Icons/Finish", Finish),
        Glyph("UI/Icons/Trophy", Trophy),
        Glyph("UI/Icons/Globe", Globe),
        Glyph("UI/Icons/Link", Link),
        Glyph("UI/Icons/Music", Music),
        Glyph("UI/Icons/Sound", Sound),
        Glyph("UI/Icons/Display", Display),

        Silhouette("UI/Icons/GliderTop/Cockpit", TopCockpit),
        Silhouette("UI/Icons/GliderTop/Wing", TopWing),
        Silhouette("UI/Icons/GliderTop/TailWing", TopTailWing),
        Silhouette("UI/Icons/GliderTop/Fin", TopFin),
        Silhouette("UI/Icons/GliderTop/Booster", TopBooster),

        new("UI/Shapes/Panel", () => Named(SpritePainter.RoundedPanel(128, 28f, Color.White), "UI/Shapes/Panel")),
        new("UI/Shapes/PanelOutline", () => Named(SpritePainter.RoundedPanel(128, 28f, Color.Clear, Color.White, 4f), "UI/Shapes/PanelOutline")),
        Shape("UI/Shapes/Pill", 128, 64, 32f, p => p.FillRoundedRect(new Rect(0.5f, 0.5f, 127, 63), 31.5f, Color.White)),
        Shape("UI/Shapes/Circle", 256, 256, 0f, p => p.FillCircle(new Vector2(128), 127.5f, Color.White)),
        Shape("UI/Shapes/Ring", 256, 256, 0f, p => p.StrokeCircle(new Vector2(128), 127.5f - 9f, 18f, Color.White)),
        Shape("UI/Shapes/Glow", 256, 256, 0f, Glow),
        Shape("UI/Shapes/Shadow", 128, 128, 44f, DropShadow),
        Shape("UI/Shapes/Gradient", 4, 128, 0f, p => p.FillRect(new Rect(-1, -1, 6, 130), Brush.Vertical(0f, Color.White.WithAlpha(0f), 128f, Color.White))),
        Shape("UI/Shapes/SliderKnob", 128, 128, 0f, SliderKnob),
        Shape("UI/Shapes/CheckBox", 128, 128, 0f, p => p.StrokeRoundedRect(new Rect(14, 14, 100, 100), 22f, 10f, Color.White)),
        Shape("UI/Shapes/BarBack", 64, 32, 16f, p => p.FillRoundedRect(new Rect(0.5f, 0.5f, 63, 31), 15.5f, Color.White)),
    ]);

    /// <summary>Every path <see cref="Register"/> adds, in the order of the icon sheet.</summary>
    public static IReadOnlyList<string> AllPaths => sheet.Paths;

    public static void Register(ContentRegistry registry) => sheet.Register(registry);

    /// <summary>Paints the picture of <paramref name="path"/> afresh (tools; the game loads them through resources).</summary>
    public static Sprite Create(string path) => sheet.Create(path);

    // One painter per thread paints every icon-sized picture into the same buffers; the few
    // larger ones get their own, so the kept buffers stay icon-sized.
    [ThreadStatic] private static SpritePainter? shared;

    /// <summary>
    /// Hands out a painter sized for one picture. Calls on the same thread get the same object
    /// back, reset, so a paint method must not start another small picture halfway through: that
    /// would wipe its own work.
    /// </summary>
    private static SpritePainter Painter(int width, int height)
    {
        // The test is on area, not on sides: the 128 by 64 pill and the 128 by 128 shadow (16384
        // pixels, just at the limit) use the shared painter, while a 256 by 256 ring gets a new
        // one.
        if (width * height > IconSize * IconSize)
            return new SpritePainter(width, height);
        // Created on first use because an initialiser on a thread-static field runs for one thread
        // only and would leave null on the others.
        var painter = shared ??= new SpritePainter(IconSize, IconSize);
        painter.Reset(width, height);
        return painter;
    }

    /// <summary>A glyph in the interface's style, white or palette colours inside a navy halo; other sheets use it too.</summary>
    internal static PictureSheet.Entry Glyph(string path, Action<SpritePainter> paint) => new(path, () =>
    {
        var p = Painter(IconSize, IconSize);
        // The glyph has to be complete before the shadows, which are given no outline and work
        // from what has been painted. Holes cut with Erase are therefore already open when the
        // halo is made.
        paint(p);
        // A tight dark halo for an edge on the sky, then a softer drop for depth on panels.
        p.Shadow(Navy.WithAlpha(0.85f), blur: 5f, strength: 2.6f);
        p.Shadow(Navy.WithAlpha(0.45f), blur: 9f, offset: new Vector2(0, -4), strength: 1f);
        return p.ToSprite(path);
    });

    /// <summary>
    /// Unlike Glyph this adds no halo, which would darken the piece's surroundings and show where
    /// pieces meet in the diagram. The edge is set slightly soft before painting, since the setting
    /// affects only shapes drawn after it.
    /// </summary>
    private static PictureSheet.Entry Silhouette(string path, Action<SpritePainter> paint) => new(path, () =>
    {
        var p = Painter(IconSize, IconSize);
        p.edgeSoftness = 1.6f;
        paint(p);
        return p.ToSprite(path);
    });

    /// <summary>
    /// The one border value serves all four sides, and 0 leaves the sprite unsliced. A border must
    /// cover the rounded part of the shape: the pill's 32 holds its 31.5 radius ends, so only the
    /// straight middle stretches.
    /// </summary>
    private static PictureSheet.Entry Shape(string path, int width, int height, float border, Action<SpritePainter> paint) => new(path, () =>
    {
        var p = Painter(width, height);
        paint(p);
        return p.ToSprite(path, new Vector4(border));
    });

    /// <summary>
    /// The two panels come ready-made from RoundedPanel rather than through ToSprite(path), so
    /// their path is put on both sprite and texture here. The sprite passed in is changed in place
    /// and returned.
    /// </summary>
    private static Sprite Named(Sprite sprite, string path)
    {
        sprite.name = path;
        sprite.texture.name = path;
        return sprite;
    }

    /// <summary>A filled outline with its corners rounded by <paramref name="round"/>.</summary>
    private static void Rounded(SpritePainter p, ReadOnlySpan<Vector2> points, Brush brush, float round)
    {
        // The stroke is centred on the outline, so half its width lies outside and the shape grows
        // by round on every side: Play's left edge at 44 with round 6 ends up at 38. Use an opaque
        // brush, as the inner half of the stroke covers the fill a second time.
        p.FillPolygon(points, brush);
        p.StrokePolyline(points, round * 2f, brush, closed: true);
    }

    // ---- Resources ------------------------------------------------------------------------

    private static void Gold(SpritePainter p)
    {
        // The full disc goes down first and the smaller face over it, which leaves a rim 10 wide
        // between radius 40 and 50.
        p.FillCircle(Middle, 50f, Brush.Vertical(14, YellowDeep, 114, YellowLight));
        // The face lit from below reads as sunk inside the rim.
        p.FillCircle(Middle, 40f, Brush.Vertical(24, YellowLight, 104, Yellow));
        p.StrokeCircle(Middle, 40f, 3f, GoldRim.WithAlpha(0.55f));
        var star = Star(Middle, 25f, 11f);
        // A darker copy shifted right and down, painted before the star so that only the part
        // sticking out remains as its shadow.
        Rounded(p, Transform(star, Middle, 1f, 0f, new Vector2(1, -3)), GoldRim, 1.5f);
        Rounded(p, star, Brush.Vertical(40, YellowLight, 88, Color.White), 1.5f);
        // Radius 45 runs along the middle of the rim, and the sweep from 105 to 160 degrees puts
        // the shine at the upper left.
        p.StrokeArc(Middle, 45f, 105f, 55f, 4f, Color.White.WithAlpha(0.75f));
    }

    private static void Scrap(SpritePainter p)
    {
        var gear = new Vector2(56, 70);
        p.FillPolygon(Gear(gear, 46f, 35f, 9, degrees: 10f), Brush.Vertical(24, PewterDark, 116, PewterLight));
        p.StrokeCircle(gear, 24f, 3f, Color.White.WithAlpha(0.35f));
        // Erase takes away what is already there, so the gear and its ring must be painted first.
        // The mode goes back to Over straight after, or the bolt below would be cut out instead of
        // drawn.
        p.mode = PaintMode.Erase;
        p.FillCircle(gear, 13f, Color.White);
        p.mode = PaintMode.Over;
        var bolt = new Vector2(92, 36);
        // A three-pointed star whose inner and outer radii are equal has six corners on one
        // circle, which makes a hexagon. The navy one is 4 larger in radius than the metal one
        // over it and shows as a dark edge.
        p.FillPolygon(Star(bolt, 26f, 26f, 3, 0f), Navy.WithAlpha(0.6f));
        p.FillPolygon(Star(bolt, 22f, 22f, 3, 0f), Brush.Vertical(14, PewterDark, 58, PewterLight));
        p.FillCircle(bolt, 9f, Pewter);
        p.StrokeCircle(bolt, 9f, 2.5f, PewterDark);
    }

    /// <summary>
    /// Spans 38 to 92 across and 14 to 110 up, so its middle is (65, 62). Energy and ElectricBoost
    /// scale it about that point; if the outline moves, their pivots have to move with it.
    /// </summary>
    private static readonly Vector2[] Bolt =
    [
        new(60, 110), new(88, 110), new(72, 74), new(92, 74), new(46, 14), new(60, 56), new(38, 56),
    ];

    private static void Energy(SpritePainter p)
    {
        p.FillCircle(Middle, 50f, Brush.Vertical(14, TealDark, 114, TealLight));
        p.StrokeCircle(Middle, 44f, 3f, Color.White.WithAlpha(0.3f));
        // The offset carries the bolt's middle from (65, 62) to (64, 64), the centre of the disc.
        // At 0.7 its height of 96 becomes about 67, from 30 to 98, which is the span the gradient
        // below is set for.
        var bolt = Transform(Bolt, new Vector2(65, 62), 0.7f, 0f, new Vector2(-1, 2));
        p.StrokePolyline(bolt, 7f, Navy.WithAlpha(0.45f), closed: true);
        p.FillPolygon(bolt, Brush.Vertical(30, YellowDeep, 100, YellowPale));
    }

    private static void Blueprint(SpritePainter p)
    {
        // This local hides the static field of the same name within the method.
        var sheet = new Rect(24, 14, 80, 82);
        p.FillRect(sheet, Brush.Vertical(14, BlueDark, 96, Blue));
        // Inside keeps paint to what is already covered, so the grid lines can overrun the paper
        // and still end at its edge. The grid comes before the rolled top, which would otherwise
        // be ruled as well.
        p.mode = PaintMode.Inside;
        for (float x = 32; x < 104; x += 12)
            p.StrokeLine(new Vector2(x, 10), new Vector2(x, 100), 1.5f, Color.White.WithAlpha(0.22f));
        for (float y = 22; y < 96; y += 12)
            p.StrokeLine(new Vector2(20, y), new Vector2(108, y), 1.5f, Color.White.WithAlpha(0.22f));
        p.mode = PaintMode.Over;
        // A glider sketched on it.
        var sketch = Paper;
        p.StrokeLine(new Vector2(64, 30), new Vector2(64, 80), 3.5f, sketch);
        p.StrokePolyline([new(36, 58), new(64, 66), new(92, 58)], 3.5f, sketch);
        p.StrokeLine(new Vector2(52, 34), new Vector2(76, 34), 3.5f, sketch);
        // The roll starts at 88, below the paper's top edge at 96, and is wider than the paper by
        // 8 on each side, so it hides that edge. The ellipse and arc on its right end suggest the
        // coiled paper.
        p.FillRoundedRect(new Rect(16, 88, 96, 26), 13f, Brush.Vertical(88, BlueDark, 114, BlueLight));
        p.FillEllipse(new Vector2(99, 101), new Vector2(7, 11), BlueDark);
        p.StrokeArc(new Vector2(99, 101), 5f, 90f, 300f, 2.5f, BlueLight);
        p.StrokeLine(new Vector2(28, 107), new Vector2(84, 107), 3f, Color.White.WithAlpha(0.45f));
    }

    private static void Piece(SpritePainter p)
    {
        // One brush for the square and both tabs: its heights are picture coordinates, not
        // relative to each shape, so the shading runs on across the joins.
        var brush = Brush.Vertical(24, TealDark, 110, TealLight);
        p.FillRoundedRect(new Rect(28, 22, 66, 66), 9f, brush);
        p.FillCircle(new Vector2(61, 96), 13f, brush);
        p.FillCircle(new Vector2(102, 55), 13f, brush);
        p.mode = PaintMode.Erase;
        // The notches mirror the tabs across the square's centre lines, x = 61 and y = 55, and are
        // 2 smaller in radius. They are cut after the body because there is nothing to erase
        // before it.
        p.FillCircle(new Vector2(28, 55), 11f, Color.White);
        p.FillCircle(new Vector2(61, 22), 11f, Color.White);
        p.mode = PaintMode.Inside;
        p.StrokeLine(new Vector2(40, 80), new Vector2(80, 80), 4f, Color.White.WithAlpha(0.35f));
        p.mode = PaintMode.Over;
    }

    private static void Cockpit(SpritePainter p)
    {
        // A fuselage from the side, nose to the right: pod, canopy, tail boom and a small fin.
        var fin = new IconPath(16, 62).Line(32, 66).Line(26, 94).Cubic(24, 98, 18, 98, 17, 94).ToArray();
        // The fin goes down first so that the body covers its foot.
        p.FillPolygon(fin, Brush.Vertical(62, PewterLight, 100, Color.White));
        var body = new IconPath(116, 56)
            .Cubic(114, 68, 102, 76, 84, 77)
            .Cubic(60, 78, 34, 70, 15, 68)
            .Cubic(11, 67, 11, 61, 15, 60)
            .Cubic(32, 56, 60, 42, 84, 41)
            .Cubic(102, 41, 116, 46, 116, 56)
            .ToArray();
        p.FillPolygon(body, Brush.Vertical(40, PewterLight, 78, Color.White));
        p.mode = PaintMode.Inside;
        // Drawn from x = 4 to 120, past both ends of the fuselage, and trimmed to it by Inside.
        // The canopy comes later, after the mode is back to Over, because it rises above the body
        // and would be clipped.
        p.StrokePolyline([new(4, 63), new(60, 56), new(120, 56)], 6f, Coral);
        p.mode = PaintMode.Over;
        var canopy = new IconPath(58, 75).Cubic(66, 96, 98, 96, 110, 68).Cubic(98, 75, 80, 77, 58, 75).ToArray();
        p.StrokePolyline(canopy, 5f, Navy.WithAlpha(0.5f), closed: true);
        p.FillPolygon(canopy, Brush.Vertical(68, TealDark, 92, TealLight));
        p.StrokePolyline([new(72, 84), new(82, 88), new(94, 86)], 3.5f, Color.White.WithAlpha(0.8f));
    }

    private static void Glider(SpritePainter p)
    {
        // Symmetric mirrors a half outline across the given x, so only one side is written out.
        // The half must begin and end on that axis, here x = 64, for the two sides to join
        // cleanly.
        p.FillPolygon(new IconPath(64, 82).Line(112, 78).Cubic(122, 77, 122, 69, 112, 68).Line(64, 64).Symmetric(64), Color.White);
        var fuselage = new IconPath(64, 114).Cubic(71, 114, 72, 100, 71, 88).Line(66, 28).Line(64, 26).Symmetric(64);
        p.FillPolygon(fuselage, Color.White);
        p.FillRoundedRect(new Rect(42, 24, 44, 10), 5f, Color.White);
        p.FillEllipse(new Vector2(64, 96), new Vector2(4, 10), Teal);
    }

    // ---- Categories of glider pieces -------------------------------------------------------

    private static void WingPair(SpritePainter p, float span, float rootChord, float tipChord, float sweep)
    {
        // A pair of wings from above on a short hub: the span and the chord tell big from small.
        const float front = 82f;
        // For the big wings this is 64 + 54 = 118. The tip curve ends at 108 with its control
        // points at 120, and such a curve goes three quarters of the way out, so the wing really
        // reaches 117.
        float tip = 64 + span;
        var outline = new IconPath(64, front)
            .Line(tip - tipChord * 0.5f, front - sweep)
            .Cubic(tip + 2, front - sweep, tip + 2, front - sweep - tipChord, tip - tipChord * 0.5f, front - sweep - tipChord)
            .Line(64, front - rootChord)
            .Symmetric(64);
        p.FillPolygon(outline, Brush.Vertical(front - rootChord, PewterLight, front, Color.White));
        p.mode = PaintMode.Inside;
        // The stripe starts 4 beyond each wing tip and lies 5 below the leading edge at the
        // centre; Inside cuts the ends to the wing's shape.
        p.StrokePolyline([new(64 - span - 4, front - sweep - 5), new(64, front - 5), new(64 + span + 4, front - sweep - 5)], 4f, Teal);
        p.mode = PaintMode.Over;
        // Painted last, over the wing roots and the stripe, and 12 longer than the root chord at
        // each end.
        p.FillRoundedRect(new Rect(56, front - rootChord - 12, 16, rootChord + 24), 8f, Color.White);
        p.StrokeRoundedRect(new Rect(56, front - rootChord - 12, 16, rootChord + 24), 8f, 3f, Navy.WithAlpha(0.35f));
    }

    private static void BigWings(SpritePainter p) => WingPair(p, 54f, 40f, 20f, 10f);

    private static void SmallWings(SpritePainter p) => WingPair(p, 34f, 28f, 16f, 8f);

    private static void Stabilizers(SpritePainter p)
    {
        // The tail seen from behind and a little above: the fin over a flat stabiliser.
        var stab = new IconPath(64, 52).Line(106, 46).Cubic(114, 45, 114, 37, 106, 36).Line(64, 34).Symmetric(64);
        p.FillPolygon(stab, Color.White);
        var fin = new IconPath(58, 40).Line(70, 40).Line(78, 104).Cubic(78, 110, 70, 112, 66, 110).Line(52, 96).ToArray();
        // Half of this stroke stays visible around the fin painted next, which separates the light
        // fin from the equally light stabiliser behind it.
        p.StrokePolyline(fin, 6f, Navy.WithAlpha(0.4f), closed: true);
        Rounded(p, fin, Brush.Vertical(40, PewterLight, 110, Color.White), 2f);
        p.mode = PaintMode.Inside;
        // A plain rectangle wider than the fin; Inside trims it to a coloured tip. It starts at
        // 96, well above the stabiliser, which therefore keeps its colour.
        p.FillRect(new Rect(50, 96, 32, 20), Coral);
        p.mode = PaintMode.Over;
        p.FillEllipse(new Vector2(64, 40), new Vector2(9, 8), PewterLight);
    }

    private static void Boosts(SpritePainter p)
    {
        // A booster pod flying up and to the right, laid out along its axis from the nozzle.
        var rear = new Vector2(44, 44);
        var along = Vector2.Normalize(new Vector2(1, 1));
        // Along turned a quarter anticlockwise. With both of unit length, At takes a distance s
        // forward from the nozzle and t to the side in pixels: At(72, 0), the nose, lands near
        // (95, 95), and At(-34, 0), the flame's tip, near (20, 20).
        var across = new Vector2(-along.Y, along.X);
        Vector2 At(float s, float t) => rear + along * s + across * t;
        p.FillPolygon([At(-2, -11), At(-14, -9), At(-34, 0), At(-14, 9), At(-2, 11)], Brush.Linear(At(0, 0), Yellow, At(-34, 0), CoralDeep));
        p.FillPolygon([At(-2, -6), At(-20, 0), At(-2, 6)], YellowPale);
        for (int side = -1; side <= 1; side += 2)
            Rounded(p, [At(0, 12 * side), At(26, 12 * side), At(-6, 34 * side), At(-8, 30 * side)], CoralDeep, 2f);
        // The body is one thick line, its width of 30 matching the nose's base from -15 to 15. It
        // follows the flame and side fins so that it covers their roots, and its gradient runs
        // across the axis to look round.
        p.StrokeLine(At(4, 0), At(46, 0), 30f, Brush.Linear(At(0, 12), Color.White, At(0, -12), PewterLight));
        Rounded(p, [At(44, -15), At(56, -12), At(68, -4), At(72, 0), At(68, 4), At(56, 12), At(44, 15)], Coral, 1.5f);
        p.FillCircle(At(28, 0), 7f, Teal);
        p.StrokeCircle(At(28, 0), 7f, 2.5f, PewterDark);
    }

    // ---- Boosters -------------------------------------------------------------------------

    private static void SpeedBoost(SpritePainter p)
    {
        var colours = new[] { CoralDeep, Coral, Yellow };
        for (int i = 0; i < 3; i++)
        {
            // The chevrons start at 26, 52 and 78, with their points 28 further right.
            float x = 26 + i * 26;
            p.StrokePolyline([new(x, 98), new(x + 28, 64), new(x, 30)], 17f, colours[i]);
        }
    }

    private static void MagnetBoost(SpritePainter p)
    {
        var centre = new Vector2(64, 60);
        var u = new List<Vector2> { new(34, 90) };
        // From the left at 180 degrees, a positive half turn passes through the bottom to the
        // right. The arc begins at (34, 60) and ends at (94, 60), directly below the two leg tops,
        // so the legs stay straight.
        u.AddRange(Arc(centre, 30f, 180f, 180f, 24));
        u.Add(new Vector2(94, 90));
        p.StrokePolyline(u.ToArray(), 26f, Brush.Vertical(20, CoralDeep, 90, CoralLight));
        p.StrokeArc(centre, 30f, 200f, 50f, 5f, Color.White.WithAlpha(0.4f));
        // The caps are 28 wide on legs 26 wide and centred on them at x = 34 and 94, so no red
        // shows at their sides.
        p.FillRoundedRect(new Rect(20, 86, 28, 24), 4f, Brush.Vertical(86, Pewter, 110, Color.White));
        p.FillRoundedRect(new Rect(80, 86, 28, 24), 4f, Brush.Vertical(86, Pewter, 110, Color.White));
        p.StrokeLine(new Vector2(52, 112), new Vector2(58, 104), 5f, Yellow);
        p.StrokeLine(new Vector2(76, 112), new Vector2(70, 104), 5f, Yellow);
        p.StrokeLine(new Vector2(64, 116), new Vector2(64, 106), 5f, Yellow);
    }

    private static void WindBoost(SpritePainter p)
    {
        Gust(p, 18, 88, 74, 12f, up: true, Color.White);
        Gust(p, 26, 62, 92, 12f, up: false, TealLight);
        Gust(p, 14, 40, 60, 9f, up: false, Color.White);
    }

    /// <summary>A stroke of wind: a line ending in a curl.</summary>
    private static void Gust(SpritePainter p, float x0, float y, float x1, float curl, bool up, Color colour)
    {
        // The centre sits one curl radius above or below the line's end, so the arc starts exactly
        // at (x1, y) and leaves in the line's own direction, without a kink. For the first gust
        // the centre is (74, 100); the arc starts at -90 degrees, at (74, 88), and turns 250
        // degrees to 160.
        var points = new List<Vector2> { new(x0, y) };
        var centre = new Vector2(x1, y + (up ? curl : -curl));
        points.AddRange(Arc(centre, curl, up ? -90f : 90f, up ? 250f : -250f, 20));
        p.StrokePolyline(points.ToArray(), 9f, colour);
    }

    private static readonly Vector2[] FlameOutline = new IconPath(64, 12)
        .Cubic(36, 12, 22, 36, 30, 60)
        .Cubic(36, 78, 52, 90, 56, 116)
        .Cubic(70, 102, 74, 90, 78, 80)
        .Cubic(84, 88, 86, 94, 84, 102)
        .Cubic(100, 86, 106, 64, 98, 42)
        .Cubic(92, 24, 80, 12, 64, 12)
        .ToArray();

    private static void FireBoost(SpritePainter p)
    {
        // Scaled about (64, 70), the flame's foot comes to about 17 and its top to about 112.
        var outer = Transform(FlameOutline, new Vector2(64, 70), 0.92f);
        p.FillPolygon(outer, Brush.Vertical(16, CoralDeep, 110, YellowDeep));
        // The inner flame is the outer one shrunk towards a pivot at its foot, so both stand on
        // the same base. Its top comes to about 17 + 0.56 * 95 = 70, where its gradient ends.
        p.FillPolygon(Transform(outer, new Vector2(64, 17), 0.56f, 0f, new Vector2(2, 0)), Brush.Vertical(16, Yellow, 70, YellowPale));
    }

    private static void ElectricBoost(SpritePainter p)
    {
        var bolt = Transform(Bolt, new Vector2(65, 62), 0.92f);
        p.FillPolygon(bolt, Brush.Vertical(16, YellowDeep, 108, YellowPale));
        p.FillPolygon(Star(new Vector2(28, 90), 11f, 3.5f, 4, 0f), YellowPale);
        p.FillPolygon(Star(new Vector2(102, 42), 13f, 4f, 4, 0f), Yellow);
        p.FillPolygon(Star(new Vector2(100, 100), 7f, 2.5f, 4, 0f), Color.White);
        p.FillPolygon(Star(new Vector2(26, 34), 7f, 2.5f, 4, 0f), Color.White);
    }

    private static readonly Vector2[] DropOutline = new IconPath(64, 114)
        .Cubic(56, 96, 26, 74, 26, 52)
        .Cubic(26, 30, 44, 16, 64, 16)
        .Symmetric(64);

    private static void WaterBoost(SpritePainter p)
    {
        p.FillPolygon(DropOutline, Brush.Vertical(16, BlueDark, 110, TealLight));
        p.mode = PaintMode.Inside;
        var wave = new List<Vector2>();
        // 33 points, 3 apart, from x = 16 to 112. The angle covers four pi over those 96 pixels,
        // giving two full waves that swing 6 either side of 44.
        for (int i = 0; i <= 32; i++)
        {
            float x = 16 + i * 3f;
            wave.Add(new Vector2(x, 44 + 6f * MathF.Sin((x - 16) / 96f * 4f * MathF.PI)));
        }
        // A copy, so that wave stays an open line for the crest stroke below. The lower right
        // corner is added first because the wave ends on the right; the other order would make the
        // outline cross itself. The sea overruns the drop and is clipped by Inside.
        var sea = new List<Vector2>(wave) { new(112, 0), new(16, 0) };
        p.FillPolygon(sea.ToArray(), Blue.WithAlpha(0.85f));
        p.StrokePolyline(wave.ToArray(), 5f, Color.White.WithAlpha(0.9f));
        p.mode = PaintMode.Over;
        p.StrokeArc(new Vector2(64, 50), 28f, 150f, 50f, 6f, Color.White.WithAlpha(0.8f));
    }

    // ---- Buttons --------------------------------------------------------------------------

    private static void Pause(SpritePainter p)
    {
        p.FillRoundedRect(new Rect(32, 24, 24, 80), 7f, Color.White);
        p.FillRoundedRect(new Rect(72, 24, 24, 80), 7f, Color.White);
    }

    private static void Play(SpritePainter p) => Rounded(p, [new(44, 28), new(44, 100), new(102, 64)], Color.White, 6f);

    private static void Restart(SpritePainter p)
    {
        var centre = new Vector2(68, 62);
        const float radius = 34f;
        // Runs clockwise from 115 degrees to -180, the same place as 180, and leaves a gap of 65
        // degrees at the upper left. The arrowhead is placed there and points up, the way a
        // clockwise arc moves at its leftmost point. Changing the start or sweep means changing
        // the 180 below too.
        p.StrokeArc(centre, radius, 115f, -295f, 14f, Color.White);
        var end = Polar(centre, radius, 180f);
        Rounded(p, [end + new Vector2(-17, -2), end + new Vector2(17, -2), end + new Vector2(0, 22)], Color.White, 3f);
    }

    private static void Home(SpritePainter p)
    {
        Rounded(p, [new(30, 22), new(98, 22), new(98, 66), new(64, 96), new(30, 66)], Color.White, 4f);
        p.StrokePolyline([new(18, 64), new(64, 106), new(110, 64)], 13f, Color.White);
        p.FillRoundedRect(new Rect(80, 84, 12, 22), 3f, Color.White);
        p.mode = PaintMode.Erase;
        // The door starts at 16, under the walls' rounded lower edge at 18, so it opens through
        // the bottom instead of leaving a sill.
        p.FillRoundedRect(new Rect(54, 16, 20, 38), 5f, Color.White);
        p.mode = PaintMode.Over;
    }

    private static void Options(SpritePainter p)
    {
        Rounded(p, Gear(Middle, 48f, 37f, 8, 0.36f, 90f), Color.White, 1.5f);
        p.mode = PaintMode.Erase;
        p.FillCircle(Middle, 16f, Color.White);
        p.mode = PaintMode.Over;
    }

    private static void Close(SpritePainter p)
    {
        p.StrokeLine(new Vector2(34, 34), new Vector2(94, 94), 18f, Color.White);
        p.StrokeLine(new Vector2(34, 94), new Vector2(94, 34), 18f, Color.White);
    }

    private static void Check(SpritePainter p) => p.StrokePolyline([new(26, 66), new(52, 38), new(102, 90)], 18f, Color.White);

    private static void Back(SpritePainter p)
    {
        p.StrokePolyline([new(62, 98), new(30, 64), new(62, 30)], 16f, Color.White);
        p.StrokeLine(new Vector2(34, 64), new Vector2(100, 64), 16f, Color.White);
    }

    /// <summary>
    /// Back mirrored across x = 64: every x here is 128 minus the one there. A change to one arrow
    /// belongs in both.
    /// </summary>
    private static void Next(SpritePainter p)
    {
        p.StrokePolyline([new(66, 98), new(98, 64), new(66, 30)], 16f, Color.White);
        p.StrokeLine(new Vector2(94, 64), new Vector2(28, 64), 16f, Color.White);
    }

    private static void Lock(SpritePainter p)
    {
        var shackle = new List<Vector2> { new(42, 60) };
        // A negative half turn from 180 degrees goes over the top. The legs on either side run
        // down to 60, which is 12 below the top of the body painted next, so their ends are
        // hidden.
        shackle.AddRange(Arc(new Vector2(64, 80), 22f, 180f, -180f, 24));
        shackle.Add(new Vector2(86, 60));
        p.StrokePolyline(shackle.ToArray(), 12f, Color.White);
        p.FillRoundedRect(new Rect(26, 14, 76, 58), 12f, Color.White);
        p.mode = PaintMode.Erase;
        p.FillCircle(new Vector2(64, 48), 9f, Color.White);
        p.FillPolygon([new(59, 46), new(69, 46), new(67, 26), new(61, 26)], Color.White);
        p.mode = PaintMode.Over;
    }

    private static readonly Vector2 StarCentre = new(64, 62);
    /// <summary>
    /// Ten corners, with tips at even indexes and inner corners at odd ones, an order FullStar's
    /// facets depend on. StarCentre has to stay declared above, since static fields are set in
    /// textual order.
    /// </summary>
    private static readonly Vector2[] StarOutline = Star(StarCentre, 48f, 21f);

    private static void FullStar(SpritePainter p)
    {
        Rounded(p, StarOutline, Brush.Vertical(16, YellowDeep, 110, YellowLight), 4f);
        // Each point lit on one side and shaded on the other, as if the star were bevelled.
        p.mode = PaintMode.Inside;
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<Vector2> facet = stackalloc Vector2[3];
        for (int i = 0; i < 5; i++)
        {
            facet[0] = StarCentre;
            facet[1] = StarOutline[i * 2];
            // The inner corner before this tip. Adding 9 modulo 10 steps back by one without going
            // negative: the first tip, index 0, gets corner 9, and the second, index 2, gets
            // corner 1.
            facet[2] = StarOutline[(i * 2 + 9) % 10];
            p.FillPolygon(facet, Color.White.WithAlpha(0.22f));
            facet[2] = StarOutline[i * 2 + 1];
            p.FillPolygon(facet, GoldRim.WithAlpha(0.12f));
        }
        p.mode = PaintMode.Over;
    }

    private static void EmptyStar(SpritePainter p)
    {
        p.FillPolygon(StarOutline, Navy.WithAlpha(0.35f));
        // A stroke of 8 reaches 4 beyond the outline, the same amount that FullStar's rounding
        // adds, so full and empty stars are equally large side by side.
        p.StrokePolyline(StarOutline, 8f, Color.White, closed: true);
    }

    private static void Speedometer(SpritePainter p)
    {
        var centre = new Vector2(64, 52);
        p.StrokeArc(centre, 46f, 200f, -220f, 9f, Color.White);
        // The three bands meet end to end and together fill the dial's 220 degrees: coral from 40
        // down to -20, yellow from 100 to 40, teal from 200 to 100.
        p.FillArc(centre, 38f, 40f, -60f, Coral, innerRadius: 30f);
        p.FillArc(centre, 38f, 100f, -60f, Yellow, innerRadius: 30f);
        p.FillArc(centre, 38f, 200f, -100f, Teal, innerRadius: 30f);
        for (int i = 0; i <= 10; i++)
        {
            float a = 200f - i * 22f;
            // Steps are 22 degrees, but only 0, 5 and 10 draw a mark: at 200, 90 and -20 degrees,
            // the two ends and the top of the dial.
            if (i % 5 == 0)
                p.StrokeLine(Polar(centre, 24f, a), Polar(centre, 29f, a), 4f, Color.White);
        }
        p.StrokeLine(centre, Polar(centre, 38f, 55f), 8f, Color.White);
        p.FillCircle(centre, 11f, Color.White);
        p.FillCircle(centre, 4.5f, Coral);
    }

    private static void Distance(SpritePainter p)
    {
        var route = new IconPath(22, 22).Cubic(70, 16, 30, 64, 84, 56).ToArray();
        float length = IconShapes.Length(route);
        // Dashes of 8 with gaps of 8, measured along the curve. The loop stops 6 short of the
        // route's end, by the pin's point, and Min shortens a last dash that would pass that
        // limit.
        for (float d = 0; d < length - 6f; d += 16f)
            p.StrokeLine(At(route, d), At(route, MathF.Min(d + 8f, length - 6f)), 7f, Color.White);
        var pin = new IconPath(86, 48).Cubic(82, 62, 66, 70, 66, 86).Cubic(66, 98, 76, 108, 86, 108).Symmetric(86);
        p.FillPolygon(pin, Coral);
        p.mode = PaintMode.Erase;
        p.FillCircle(new Vector2(86, 86), 8f, Color.White);
        p.mode = PaintMode.Over;
        p.FillCircle(new Vector2(22, 22), 8f, Color.White);
    }

    /// <summary>
    /// The left half only, from the bottom point up to the notch between the lobes.
    /// </summary>
    private static readonly Vector2[] HeartOutline = new IconPath(64, 18)
        .Cubic(40, 40, 14, 56, 14, 80)
        .Cubic(14, 98, 28, 110, 43, 110)
        .Cubic(54, 110, 62, 103, 64, 94)
        .Symmetric(64);

    private static void Heart(SpritePainter p)
    {
        p.FillPolygon(HeartOutline, Brush.Vertical(18, CoralDeep, 110, CoralLight));
        p.FillEllipse(new Vector2(38, 88), new Vector2(8, 11), Color.White.WithAlpha(0.55f));
    }

    /// <summary>
    /// Shared by Checkpoint and Finish. The pole is 8 wide around x = 34, so its right side is at
    /// 38, where both flags begin.
    /// </summary>
    private static void Pole(SpritePainter p)
    {
        p.StrokeLine(new Vector2(34, 20), new Vector2(34, 106), 8f, Color.White);
        p.FillCircle(new Vector2(34, 110), 7f, Color.White);
    }

    private static void Checkpoint(SpritePainter p)
    {
        Pole(p);
        var pennant = new IconPath(38, 104).Cubic(60, 100, 80, 96, 104, 88).Cubic(80, 80, 60, 74, 38, 66).ToArray();
        p.FillPolygon(pennant, Brush.Vertical(66, TealDark, 104, TealLight));
    }

    private static void Finish(SpritePainter p)
    {
        Pole(p);
        const int columns = 5, rows = 4;
        const float left = 38, right = 108, top = 106, height = 48;
        // Maps u along the flag and v down it to a rippled position. The ripple is zero at u = 0,
        // so the flag stays straight at the pole, and it grows outwards: about 3.3 up at a quarter
        // of the length, 5.1 down at three quarters. Outline and squares both use it and so bend
        // together.
        static Vector2 At(float u, float v) => new(left + (right - left) * u, top - height * v + 6f * MathF.Sin(u * 2f * MathF.PI) * (0.4f + 0.6f * u));
        var outline = new List<Vector2>();
        // Goes out along the top edge and back along the bottom, which keeps the polygon from
        // crossing itself.
        for (int i = 0; i <= 16; i++)
            outline.Add(At(i / 16f, 0));
        for (int i = 16; i >= 0; i--)
            outline.Add(At(i / 16f, 1));
        p.FillPolygon(outline.ToArray(), Color.White);
        Span<Vector2> cell = stackalloc Vector2[4];
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                // Squares with an even sum are left as the white cloth, starting with the one at
                // the top by the pole; the 10 others of the 20 are painted navy.
                if ((c + r) % 2 == 0)
                    continue;
                // The casts matter: in whole numbers c / columns would be 0 for each column, and
                // the squares would collapse.
                float u0 = c / (float)columns, u1 = (c + 1) / (float)columns, v0 = r / (float)rows, v1 = (r + 1) / (float)rows;
                cell[0] = At(u0, v0);
                cell[1] = At(u1, v0);
                cell[2] = At(u1, v1);
                cell[3] = At(u0, v1);
                p.FillPolygon(cell, Navy);
            }
        }
    }

    private static void Trophy(SpritePainter p)
    {
        var gold = Brush.Vertical(20, YellowDeep, 108, YellowLight);
        p.StrokeArc(new Vector2(34, 86), 14f, 90f, 180f, 8f, gold);
        // The sweep is negative here, so this handle bulges right while the one above bulges left.
        p.StrokeArc(new Vector2(94, 86), 14f, 90f, -180f, 8f, gold);
        var cup = new IconPath(64, 108).Line(34, 108).Cubic(34, 76, 44, 56, 64, 52).Symmetric(64);
        p.FillPolygon(cup, gold);
        p.FillRect(new Rect(57, 34, 14, 22), YellowDeep);
        p.FillRoundedRect(new Rect(44, 28, 40, 10), 3f, Yellow);
        p.FillRoundedRect(new Rect(36, 14, 56, 16), 4f, gold);
        p.FillPolygon(Star(new Vector2(64, 84), 13f, 5.5f), YellowPale);
        p.mode = PaintMode.Inside;
        p.StrokeLine(new Vector2(44, 100), new Vector2(48, 74), 5f, Color.White.WithAlpha(0.5f));
        p.mode = PaintMode.Over;
    }

    private static void Globe(SpritePainter p)
    {
        p.StrokeCircle(Middle, 44f, 8f, Color.White);
        p.StrokePolyline(Ellipse(Middle, new Vector2(19, 44), 0f, 64), 6f, Color.White, closed: true);
        p.StrokeLine(new Vector2(64, 22), new Vector2(64, 106), 6f, Color.White);
        p.StrokeLine(new Vector2(22, 64), new Vector2(106, 64), 6f, Color.White);
        // Half the width of the circle at 24 above or below its centre, about 36.9, so that the
        // lines at 88 and 40 end on the ring.
        float chord = MathF.Sqrt(44f * 44f - 24f * 24f);
        p.StrokeLine(new Vector2(64 - chord, 88), new Vector2(64 + chord, 88), 5f, Color.White);
        p.StrokeLine(new Vector2(64 - chord, 40), new Vector2(64 + chord, 40), 5f, Color.White);
    }

    private static void Link(SpritePainter p)
    {
        // Left open between (54, 88) and (90, 58) so that the arrow can leave through the upper
        // right corner.
        p.StrokePolyline([new(54, 88), new(26, 88), new(26, 24), new(90, 24), new(90, 58)], 11f, Color.White);
        p.StrokeLine(new Vector2(52, 58), new Vector2(100, 106), 11f, Color.White);
        p.StrokePolyline([new(72, 106), new(102, 106), new(102, 76)], 11f, Color.White);
    }

    private static void Music(SpritePainter p)
    {
        p.FillPolygon(Ellipse(new Vector2(38, 32), new Vector2(16, 11), 20f), Color.White);
        // The second note is the first moved by (50, 10). Its stem is moved by the same amount,
        // and the beam climbs 10 to match, covering the tops of both stems.
        p.FillPolygon(Ellipse(new Vector2(88, 42), new Vector2(16, 11), 20f), Color.White);
        p.StrokeLine(new Vector2(51, 37), new Vector2(51, 96), 7f, Color.White);
        p.StrokeLine(new Vector2(101, 47), new Vector2(101, 106), 7f, Color.White);
        Rounded(p, [new(48, 84), new(104, 94), new(104, 110), new(48, 100)], Color.White, 2f);
    }

    private static void Sound(SpritePainter p)
    {
        Rounded(p, [new(18, 48), new(38, 48), new(62, 26), new(62, 102), new(38, 80), new(18, 80)], Color.White, 4f);
        p.StrokeArc(new Vector2(62, 64), 20f, -45f, 90f, 8f, Color.White);
        p.StrokeArc(new Vector2(62, 64), 38f, -48f, 96f, 8f, Color.White);
    }

    private static void Display(SpritePainter p)
    {
        p.FillRoundedRect(new Rect(12, 36, 104, 72), 10f, Color.White);
        p.FillRect(new Rect(56, 22, 16, 16), Color.White);
        p.FillRoundedRect(new Rect(36, 14, 56, 11), 5.5f, Color.White);
        p.mode = PaintMode.Erase;
        // The screen is cut out of the white case before it is tinted. Painted straight over the
        // case, the translucent teal would only colour the white, and nothing behind the icon
        // could show through.
        p.FillRoundedRect(new Rect(22, 46, 84, 52), 4f, Color.White);
        p.mode = PaintMode.Over;
        p.FillRoundedRect(new Rect(22, 46, 84, 52), 4f, Brush.Vertical(46, Teal.WithAlpha(0.35f), 98, TealLight.WithAlpha(0.55f)));
        p.StrokeLine(new Vector2(34, 86), new Vector2(50, 86), 4f, Color.White.WithAlpha(0.7f));
    }

    // ---- The glider from above ------------------------------------------------------------

    private static void TopCockpit(SpritePainter p)
    {
        var body = new IconPath(64, 124).Cubic(78, 124, 82, 104, 82, 86).Cubic(82, 60, 72, 30, 68, 4).Line(64, 4).Symmetric(64);
        p.FillPolygon(body, Color.White);
        // A canopy half as solid, so a tint still shows it.
        p.mode = PaintMode.Erase;
        p.FillEllipse(new Vector2(64, 96), new Vector2(8, 16), Color.White.WithAlpha(0.35f));
        p.mode = PaintMode.Over;
    }

    private static void TopWing(SpritePainter p)
    {
        // The root lies at x = -2, just outside the picture, so its softened edge is cut off and
        // the wing is solid right up to the left border. TopTailWing does the same.
        var wing = new IconPath(-2, 92).Line(108, 76).Cubic(124, 74, 124, 54, 108, 54).Line(-2, 34).ToArray();
        p.FillPolygon(wing, Color.White);
    }

    private static void TopTailWing(SpritePainter p)
    {
        var wing = new IconPath(-2, 98).Line(90, 84).Cubic(112, 82, 114, 58, 94, 58).Line(-2, 32).ToArray();
        p.FillPolygon(wing, Color.White);
    }

    private static void TopFin(SpritePainter p)
    {
        var fin = new IconPath(64, 122).Cubic(70, 121, 72, 106, 71, 92).Line(66, 6).Line(64, 6).Symmetric(64);
        p.FillPolygon(fin, Color.White);
    }

    private static void TopBooster(SpritePainter p)
    {
        p.FillPolygon([new(52, 14), new(76, 14), new(72, 32), new(56, 32)], Color.White);
        var body = new IconPath(64, 112).Cubic(76, 110, 82, 96, 82, 80).Line(82, 34).Cubic(82, 30, 78, 28, 74, 28).Line(64, 28).Symmetric(64);
        p.FillPolygon(body, Color.White);
        // The side fins start exactly on the body's sides at 46 and 82 and mirror each other
        // across x = 64.
        p.FillPolygon([new(46, 34), new(30, 20), new(30, 44), new(46, 56)], Color.White);
        p.FillPolygon([new(82, 56), new(98, 44), new(98, 20), new(82, 34)], Color.White);
    }

    // ---- Shapes ---------------------------------------------------------------------------

    private static void Glow(SpritePainter p)
    {
        // A disc whose edge ramp spans the whole radius fades smoothly from the middle out.
        p.edgeSoftness = 128f;
        // The ramp is centred on the disc's edge, so a radius of 64 with a softness of 128 goes
        // from full at the middle to nothing at 128, the border of the picture. A larger radius
        // would be cut off there.
        p.FillCircle(new Vector2(128), 64f, Color.White);
    }

    private static void DropShadow(SpritePainter p)
    {
        // A ramp of 24 around an edge 12 in from the border fades out just as it reaches the
        // border. The corners end at 12 + 20 = 32, inside the slicing border of 44, so they keep
        // their shape when the shadow is stretched.
        p.edgeSoftness = 24f;
        p.FillRoundedRect(new Rect(12, 12, 104, 104), 20f, Color.Black);
    }

    private static void SliderKnob(SpritePainter p)
    {
        // Two above the picture's middle, which leaves more room below for the shadow that falls 4
        // down. Shape adds no halo, so the knob casts its own.
        var centre = new Vector2(64, 66);
        p.FillCircle(centre, 50f, Brush.Vertical(16, Color.FromHex("#D9DEE6"), 116, Color.White));
        // Shaded the opposite way to the disc under it, lighter at the bottom, which makes the
        // face look slightly hollow.
        p.FillCircle(centre, 40f, Brush.Vertical(26, Color.White, 106, Color.FromHex("#E8ECF1")));
        p.Shadow(Navy.WithAlpha(0.35f), blur: 8f, offset: new Vector2(0, -4));
    }
}
