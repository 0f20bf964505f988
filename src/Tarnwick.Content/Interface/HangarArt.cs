/*
 * A single PictureSheet pairs each resource path with a routine that paints it, and registration,
 * listing and creation all go through that sheet. Glyph routines draw straight onto the painter
 * they are given; portrait routines are wrapped by Medallion, which prepares a disc, clips the
 * pilot to it and then adds rim and shadow. Painting runs from back to front, so the order of the
 * calls decides what covers what. The painter's mode is shared state: Over adds, Inside keeps to
 * what is already painted and Erase cuts holes, and a glyph routine that changes it returns to
 * Over before it ends.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using static Tarnwick.Content.Interface.IconShapes;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The hangar interface's own pictures, painted in code when first loaded: the button glyphs in
/// the style of <see cref="Icons"/> (white inside a navy halo) and the three pilots' portraits,
/// round medallions that read on the character button and in the pilot selector.
/// </summary>
public static class HangarArt
{
    public const string Shop = "UI/Icons/Shop";
    public const string Upgrade = "UI/Icons/Upgrade";
    public const string Map = "UI/Icons/Map";
    public const string Build = "UI/Icons/Build";
    public const string Remove = "UI/Icons/Remove";
    public const string ChevronLeft = "UI/Icons/ChevronLeft";
    public const string ChevronRight = "UI/Icons/ChevronRight";
    public const string PortraitPrefix = "UI/Portraits/";
    /// <summary>
    /// The portrait routines use fixed coordinates for a canvas of 256 with its middle at 128. Only
    /// Centre follows this constant, so another size would move the disc away from the faces.
    /// </summary>
    public const int PortraitSize = 256;

    /// <summary>
    /// The character's own name ends the path, so Ilsa gives "UI/Portraits/Ilsa". Medallion uses
    /// the same method, which keeps the registered path and the one asked for in step.
    /// </summary>
    public static string Portrait(GameCharacter character) => PortraitPrefix + character;

    /// <summary>
    /// Static fields are set in the order they are written, so this table is built before Centre
    /// and the portrait colours below. That works because the entries hold routines that read them
    /// only when a picture is painted. The backdrop brushes, however, are made right here, so they
    /// must not use a colour declared further down.
    /// </summary>
    private static readonly PictureSheet sheet = new("hangar picture",
    [
        Icons.Glyph(Shop, PaintShop),
        Icons.Glyph(Upgrade, PaintUpgrade),
        Icons.Glyph(Map, PaintMap),
        Icons.Glyph(Build, PaintBuild),
        Icons.Glyph(Remove, PaintRemove),
        Icons.Glyph(ChevronLeft, p => Chevron(p, left: true)),
        Icons.Glyph(ChevronRight, p => Chevron(p, left: false)),
        Medallion(GameCharacter.Ilsa, Brush.Vertical(20, SkyLow, 236, SkyHigh), PaintIlsa),
        Medallion(GameCharacter.Barnaby, Brush.Vertical(20, YellowLight, 236, YellowDeep), PaintBarnaby),
        Medallion(GameCharacter.Oskwin, Brush.Vertical(20, TealLight, 236, TealDark), PaintOskwin),
    ]);

    /// <summary>Every path <see cref="Register"/> adds.</summary>
    public static IReadOnlyList<string> AllPaths => sheet.Paths;

    public static void Register(ContentRegistry registry) => sheet.Register(registry);

    /// <summary>Paints the picture of <paramref name="path"/> afresh (tools; the game loads them through resources).</summary>
    public static Sprite Create(string path) => sheet.Create(path);

    private static readonly Vector2 Centre = new(PortraitSize * 0.5f);
    /// <summary>
    /// Leaves 16 units between the disc and the canvas border for the outer part of the rim and the
    /// soft drop.
    /// </summary>
    private const float MedallionRadius = 112f;

    /// <summary>A round backdrop, the pilot clipped to it, a paper rim and a soft drop.</summary>
    private static PictureSheet.Entry Medallion(GameCharacter character, Brush backdrop, Action<SpritePainter> paint) => new(Portrait(character), () =>
    {
        var p = new SpritePainter(PortraitSize, PortraitSize);
        // The disc has to come first: it is the shape that Inside clips the glow and the pilot to.
        p.FillCircle(Centre, MedallionRadius, backdrop);
        // A hangar window's glow behind the head.
        p.mode = PaintMode.Inside;
        // The glow is centred at (128, 158) and reaches up to 248, beyond the disc's top at 240;
        // the Inside mode cuts off the rest.
        p.FillCircle(Centre + new Vector2(0, 30), 90f, Brush.Radial(Centre + new Vector2(0, 30), 90f, Color.White.WithAlpha(0.35f), Color.White.WithAlpha(0f)));
        paint(p);
        // The rim straddles the disc's edge, so with Inside still on its outer half would be lost.
        // The portrait routines leave the mode alone and rely on this method for it.
        p.mode = PaintMode.Over;
        p.StrokeCircle(Centre, MedallionRadius, 8f, Paper);
        p.StrokeCircle(Centre, MedallionRadius - 5f, 2f, Navy.WithAlpha(0.25f));
        // Comes last so that the shadow is cast by the finished outline, rim included. As y grows
        // upwards, -5 drops it below the medallion.
        p.Shadow(Navy.WithAlpha(0.5f), blur: 8f, offset: new Vector2(0, -5), strength: 1.2f);
        return p.ToSprite(Portrait(character));
    });

    // ---- Glyphs ---------------------------------------------------------------------------

    private static void PaintShop(SpritePainter p)
    {
        // A paper shopping bag with a coin on it.
        p.StrokeArc(new Vector2(64, 84), 19f, 10f, 160f, 8f, Color.White);
        // Painted after the handle's arc, whose ends at about y 87 disappear behind the bag's
        // stroked top edge.
        var bag = new Vector2[] { new(28, 16), new(100, 16), new(94, 86), new(34, 86) };
        p.FillPolygon(bag, Brush.Vertical(16, PewterLight, 86, Color.White));
        p.StrokePolyline(bag, 5f, Color.White, closed: true);
        // The crease below is a plain rectangle from 20 to 110, wider than the bag; Inside trims
        // it to the slanting sides.
        p.mode = PaintMode.Inside;
        p.FillRect(new Rect(20, 74, 90, 6), PewterDark.WithAlpha(0.35f));
        p.mode = PaintMode.Over;
        var coin = new Vector2(64, 44);
        // Each gradient spans exactly its own disc, 44 ± 20 and 44 ± 15. The smaller disc leaves a
        // ring 5 wide that reads as the coin's edge.
        p.FillCircle(coin, 20f, Brush.Vertical(24, YellowDeep, 64, YellowLight));
        p.FillCircle(coin, 15f, Brush.Vertical(29, YellowLight, 59, Yellow));
        p.FillPolygon(Star(coin, 10f, 4.5f), YellowPale);
    }

    private static void PaintUpgrade(SpritePainter p)
    {
        // A gear with a rising arrow before it.
        var gear = new Vector2(52, 56);
        p.FillPolygon(Gear(gear, 38f, 29f, 8, 0.36f, 90f), Brush.Vertical(18, PewterLight, 94, Color.White));
        // Cuts a real hole through the gear, so whatever lies behind the icon shows through. It is
        // done before the arrow is drawn, so the arrow cannot be cut.
        p.mode = PaintMode.Erase;
        p.FillCircle(gear, 13f, Color.White);
        p.mode = PaintMode.Over;
        var arrow = new Vector2[] { new(90, 108), new(112, 78), new(98, 78), new(98, 22), new(82, 22), new(82, 78), new(68, 78) };
        // The outline goes under the fill: the arrow covers the inner half of the stroke and 4
        // units of navy remain around it, which separates it from the pale gear.
        p.StrokePolyline(arrow, 8f, Navy.WithAlpha(0.55f), closed: true);
        p.FillPolygon(arrow, Brush.Vertical(18, YellowDeep, 116, YellowPale));
    }

    private static void PaintMap(SpritePainter p)
    {
        // A map folded in three, a dashed route and a pin at its end.
        Vector2[][] folds =
        [
            [new(14, 28), new(46, 18), new(46, 100), new(14, 110)],
            [new(46, 18), new(82, 28), new(82, 110), new(46, 100)],
            [new(82, 28), new(114, 18), new(114, 100), new(82, 110)],
        ];
        for (int i = 0; i < folds.Length; i++)
            p.FillPolygon(folds[i], i == 1 ? PewterLight : Color.White);
        var route = new IconPath(26, 40).Cubic(50, 40, 40, 84, 66, 76).Cubic(82, 72, 84, 56, 96, 58).ToArray();
        // Dashes are laid by distance along the curve, not by its points, so they stay even
        // through the bends.
        float length = IconShapes.Length(route);
        // Dashes of 6 with gaps of 7. Stopping 4 short of the end avoids a stub, and Min cuts a
        // last dash that would overrun: on a route 96 long it runs from 91 to 96.
        for (float d = 0; d < length - 4f; d += 13f)
            p.StrokeLine(At(route, d), At(route, MathF.Min(d + 6f, length)), 5f, Teal);
        // Only the left half is drawn, from the tip at (96, 56) to the top at (96, 108); both ends
        // lie on the axis x = 96, so the mirrored half joins without a gap.
        var pin = new IconPath(96, 56).Cubic(92, 70, 80, 76, 80, 90).Cubic(80, 100, 88, 108, 96, 108).Symmetric(96);
        p.FillPolygon(pin, Coral);
        p.mode = PaintMode.Erase;
        // Erase goes through the map under the pin as well, so the pin's eye is transparent and
        // not paper white.
        p.FillCircle(new Vector2(96, 90), 6.5f, Color.White);
        p.mode = PaintMode.Over;
    }

    private static void PaintBuild(SpritePainter p)
    {
        // An open-ended spanner across a screwdriver.
        var along = Vector2.Normalize(new Vector2(1, 1));
        // A quarter turn from the spanner's direction. With these two unit vectors the jaw can be
        // laid out along and across the diagonal handle.
        var across = new Vector2(-along.Y, along.X);
        // The screwdriver is painted first, so the spanner passes over it where the two cross at
        // (64, 64).
        p.StrokeLine(new Vector2(96, 32), new Vector2(58, 70), 10f, Brush.Vertical(30, PewterLight, 70, Color.White));
        p.StrokeLine(new Vector2(56, 72), new Vector2(28, 100), 18f, Coral);
        p.StrokeLine(new Vector2(32, 96), new Vector2(26, 102), 18f, CoralDeep);
        var head = new Vector2(88, 88);
        p.StrokeLine(new Vector2(30, 30), head, 16f, Color.White);
        p.FillCircle(head, 24f, Color.White);
        p.mode = PaintMode.Erase;
        // The cut starts 6 beyond the head's centre and is 30 long, ending at 36. The head's
        // radius is 24, so the jaw is open at the front and still closed behind.
        var mouth = head + along * 6f;
        p.FillPolygon([mouth - across * 9f, mouth + across * 9f, mouth + across * 9f + along * 30f, mouth - across * 9f + along * 30f], Color.White);
        p.mode = PaintMode.Over;
        p.FillCircle(new Vector2(30, 30), 11f, Color.White);
        p.mode = PaintMode.Erase;
        // The small hole leaves a ring 6.5 wide at the handle's end. It has to follow the disc,
        // which would otherwise fill it again.
        p.FillCircle(new Vector2(30, 30), 4.5f, Color.White);
        p.mode = PaintMode.Over;
    }

    private static void PaintRemove(SpritePainter p)
    {
        // A bin: lid with a handle, a tapering body with slots.
        p.FillRoundedRect(new Rect(52, 98, 24, 14), 4f, Color.White);
        p.mode = PaintMode.Erase;
        // Leaves a handle frame 6 thick at the sides and on top. Cutting it before the lid is
        // drawn matters: the opening starts at 98 and the lid reaches 100, so a later cut would
        // notch the lid.
        p.FillRect(new Rect(58, 98, 12, 8), Color.White);
        p.mode = PaintMode.Over;
        p.FillRoundedRect(new Rect(24, 88, 80, 12), 5f, Color.White);
        var body = new Vector2[] { new(32, 82), new(96, 82), new(90, 16), new(38, 16) };
        p.FillPolygon(body, Color.White);
        // The stroke adds 3 all round, which lifts the body's top to 85 and leaves a slit of 3
        // below the lid at 88.
        p.StrokePolyline(body, 6f, Color.White, closed: true);
        p.mode = PaintMode.Erase;
        foreach (float x in new[] { 48f, 64f, 80f })
            p.StrokeLine(new Vector2(x, 30), new Vector2(x, 70), 6f, Color.White);
        p.mode = PaintMode.Over;
    }

    private static void Chevron(SpritePainter p, bool left)
    {
        // The two sets of points mirror each other about x = 64, so 42 becomes 86 and 78 becomes
        // 50; the back and forward arrows match as a pair.
        Vector2[] points = left ? [new(78, 100), new(42, 64), new(78, 28)] : [new(50, 100), new(86, 64), new(50, 28)];
        p.StrokePolyline(points, 22f, Color.White);
    }

    // ---- Portraits ------------------------------------------------------------------------
    // Faces look at the viewer; y grows upwards. The medallion clips everything painted here.

    private static readonly Color SkinFair = Color.FromHex("#F4CBA6");
    private static readonly Color SkinFairShade = Color.FromHex("#E0A985");
    private static readonly Color SkinRuddy = Color.FromHex("#E9B08A");
    private static readonly Color SkinRuddyShade = Color.FromHex("#CF8E6C");
    private static readonly Color SkinYoung = Color.FromHex("#F7D2AE");
    private static readonly Color SkinYoungShade = Color.FromHex("#E6B08C");
    private static readonly Color Blush = Color.FromHex("#F08A7A");
    private static readonly Color Ink = Color.FromHex("#2A2230");
    private static readonly Color Leather = Color.FromHex("#8A4E2A");
    private static readonly Color LeatherDark = Color.FromHex("#5E3219");
    private static readonly Color LeatherLight = Color.FromHex("#B06A3C");
    private static readonly Color Fleece = Color.FromHex("#F1E4C8");
    private static readonly Color FleeceShade = Color.FromHex("#D8C6A2");
    private static readonly Color Auburn = Color.FromHex("#9C3F22");
    private static readonly Color Scarf = Color.FromHex("#D8342C");
    private static readonly Color ScarfDark = Color.FromHex("#A82420");
    private static readonly Color Brass = Color.FromHex("#C9962E");
    private static readonly Color Tweed = Color.FromHex("#6D6250");
    private static readonly Color TweedDark = Color.FromHex("#4C4436");
    private static readonly Color Loden = Color.FromHex("#4E6A4A");
    private static readonly Color LodenDark = Color.FromHex("#374B35");
    private static readonly Color Silver = Color.FromHex("#E3E1DC");
    private static readonly Color SilverShade = Color.FromHex("#B9B6AE");
    private static readonly Color Ginger = Color.FromHex("#E07B2C");
    private static readonly Color GingerDark = Color.FromHex("#B3561A");
    private static readonly Color Denim = Color.FromHex("#3F6DB3");
    private static readonly Color DenimDark = Color.FromHex("#2C4F86");
    private static readonly Color Freckle = Color.FromHex("#C9825A");

    /// <summary>
    /// Size scales the eye, its highlight and the highlight's offset together. The highlight sits
    /// up and to the right in both eyes instead of being mirrored, as if lit by one source.
    /// </summary>
    private static void Eye(SpritePainter p, Vector2 at, float size = 1f)
    {
        p.FillEllipse(at, new Vector2(5.5f, 7f) * size, Ink);
        p.FillCircle(at + new Vector2(1.8f, 2.4f) * size, 2f * size, Color.White);
    }

    /// <summary>
    /// Places two equal blushes at the same distance either side of the middle line, x = 128. Low
    /// alpha lets the skin beneath show.
    /// </summary>
    private static void Cheeks(SpritePainter p, float y, float spread, float alpha)
    {
        p.FillEllipse(new Vector2(128 - spread, y), new Vector2(11, 7), Blush.WithAlpha(alpha));
        p.FillEllipse(new Vector2(128 + spread, y), new Vector2(11, 7), Blush.WithAlpha(alpha));
    }

    /// <summary>Shoulders in a coat, the neck above them.</summary>
    private static void Bust(SpritePainter p, Brush coat, Color skin, Color skinShade, float shoulders = 100f)
    {
        // The neck goes first, so the coat, whose top is at 78, hides its lower end. The small
        // skin ellipse then lies over the coat's upper edge as the neck opening. The coat's centre
        // is at y 6, so its lower half falls below the canvas; shoulders is its half width.
        p.FillRect(new Rect(110, 60, 36, 50), skinShade);
        p.FillEllipse(new Vector2(128, 6), new Vector2(shoulders, 72), coat);
        p.FillEllipse(new Vector2(128, 74), new Vector2(18, 8), skin);
    }

    /// <summary>The part of an ellipse between two heights: a stripe across a rounded shape.</summary>
    private static Vector2[] EllipseBand(Vector2 centre, Vector2 radii, float bottom, float top, int steps = 8)
    {
        // The outline goes up the left side and down the right, so each step fills one point from
        // either end of the array. Steps must be at least 1 and the vertical radius not zero, as
        // both are divisors.
        var points = new Vector2[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float y = bottom + (top - bottom) * i / steps;
            // A height beyond the ellipse is held at its pole, giving half width 0 instead of the
            // root of a negative number. Inside, with centre y 6, radii (92, 72) and y 42, v is
            // 0.5 and half is about 79.7.
            float v = Math.Clamp((y - centre.Y) / radii.Y, -1f, 1f);
            float half = radii.X * MathF.Sqrt(1f - v * v);
            points[i] = new Vector2(centre.X - half, y);
            points[points.Length - 1 - i] = new Vector2(centre.X + half, y);
        }
        return points;
    }

    private static void PaintIlsa(SpritePainter p)
    {
        // A sheepskin-collared leather jacket.
        Bust(p, Brush.Vertical(0, LeatherDark, 80, Leather), SkinFair, SkinFairShade);
        // The two collar flaps meet at (128, 30) and hide the coat's edge at the neck; the second
        // is in the darker fleece, so it reads as the side away from the light.
        p.FillPolygon([new(70, 62), new(112, 56), new(128, 30), new(96, 22), new(60, 40)], Fleece);
        p.FillPolygon([new(186, 62), new(144, 56), new(128, 30), new(160, 22), new(196, 40)], FleeceShade);
        p.StrokeLine(new Vector2(128, 28), new Vector2(128, -4), 4f, LeatherDark);

        // The helmet's back and its ear flaps behind the face.
        p.FillEllipse(new Vector2(128, 140), new Vector2(60, 66), Brush.Vertical(80, LeatherDark, 200, Leather));
        p.FillRoundedRect(new Rect(66, 86, 30, 60), 13f, Leather);
        p.FillRoundedRect(new Rect(160, 86, 30, 60), 13f, LeatherDark);

        // The face, then the cap of the helmet over the forehead.
        p.FillEllipse(new Vector2(128, 124), new Vector2(44, 54), Brush.Vertical(70, SkinFairShade, 150, SkinFair));
        // The brow line runs from left to right and sags to y 138 in the middle, so the cap curves
        // over the forehead.
        var cap = new IconPath(70, 146).Quad(128, 130, 186, 146).ToArray();
        // The half circle goes from (186, 146) over the top to (70, 146), where the brow line
        // begins; appending that line leads back to the start and closes the cap. Reversed, the
        // outline would cross itself.
        var capOutline = new List<Vector2>(Arc(new Vector2(128, 146), 58f, 0f, 180f, 32));
        capOutline.AddRange(cap);
        p.FillPolygon(capOutline.ToArray(), Brush.Vertical(140, Leather, 204, LeatherLight));
        p.StrokeArc(new Vector2(128, 150), 46f, 60f, 60f, 4f, Color.White.WithAlpha(0.25f));
        // Seam down the middle of the cap.
        p.StrokeLine(new Vector2(128, 140), new Vector2(128, 202), 3f, LeatherDark.WithAlpha(0.6f));
        // Auburn hair peeking out at the brow.
        p.FillPolygon([new(86, 142), new(104, 138), new(96, 124), new(84, 128)], Auburn);
        p.FillPolygon([new(170, 142), new(152, 138), new(160, 124), new(172, 128)], Auburn);

        // Goggles pushed up on the cap.
        p.StrokeLine(new Vector2(70, 166), new Vector2(186, 166), 9f, LeatherDark);
        foreach (float x in new[] { 106f, 150f })
        {
            var lens = new Vector2(x, 168);
            p.FillCircle(lens, 17f, Brass);
            p.FillCircle(lens, 12f, Brush.Vertical(156, TealDark, 180, TealLight));
            p.StrokeArc(lens, 8f, 100f, 70f, 3f, Color.White.WithAlpha(0.8f));
        }
        // The rims end at 123 and begin again at 133, so a bridge from 122 to 134 overlaps both
        // and leaves no gap.
        p.FillRect(new Rect(122, 164, 12, 7), Brass);

        // Eyes, brows, nose, smile.
        Eye(p, new Vector2(110, 118));
        Eye(p, new Vector2(146, 118));
        p.StrokeLine(new Vector2(101, 131), new Vector2(117, 133), 3.5f, Auburn);
        p.StrokeLine(new Vector2(139, 133), new Vector2(155, 131), 3.5f, Auburn);
        // Both arcs are centred on 270 degrees, straight down: nose and smile are the bottoms of
        // small circles.
        p.StrokeArc(new Vector2(128, 108), 6f, 200f, 140f, 3f, SkinFairShade);
        p.StrokeArc(new Vector2(128, 100), 13f, 215f, 110f, 4f, Color.FromHex("#B24A3C"));
        Cheeks(p, 102, 27, 0.45f);

        // The red scarf round the neck, one end flying out to the right.
        p.FillEllipse(new Vector2(128, 66), new Vector2(36, 13), Brush.Vertical(53, ScarfDark, 79, Scarf));
        // The end reaches x 226, while the disc at that height stops near 219. The medallion's
        // clip cuts it, so it seems to fly out under the rim.
        var tail = new IconPath(146, 70).Cubic(176, 80, 196, 62, 222, 70).Line(226, 56).Cubic(200, 48, 180, 62, 150, 56).ToArray();
        p.FillPolygon(tail, Brush.Linear(new Vector2(150, 60), Scarf, new Vector2(226, 62), ScarfDark));
        p.FillPolygon([new(110, 62), new(124, 60), new(118, 20), new(102, 24)], ScarfDark);
    }

    private static void PaintBarnaby(SpritePainter p)
    {
        // A loden jacket over a shirt and tie.
        Bust(p, Brush.Vertical(0, LodenDark, 80, Loden), SkinRuddy, SkinRuddyShade, 104f);
        // Shirt, tie and lapels follow in this order, so the tie lies on the shirt and the lapels
        // cover the shirt's outer corners.
        p.FillPolygon([new(108, 70), new(128, 44), new(148, 70), new(128, 58)], Color.White);
        p.FillPolygon([new(124, 52), new(132, 52), new(136, 10), new(128, 2), new(120, 10)], Coral);
        p.FillPolygon([new(84, 60), new(110, 68), new(126, 20), new(102, 14)], LodenDark);
        p.FillPolygon([new(172, 60), new(146, 68), new(130, 20), new(154, 14)], LodenDark);

        // Ears, face, the silver hair at the temples.
        p.FillEllipse(new Vector2(80, 124), new Vector2(10, 14), SkinRuddyShade);
        p.FillEllipse(new Vector2(176, 124), new Vector2(10, 14), SkinRuddyShade);
        // Painted after the ears, so it hides their inner halves; the silver temples then go over
        // the face's edge.
        p.FillEllipse(new Vector2(128, 126), new Vector2(47, 56), Brush.Vertical(70, SkinRuddyShade, 150, SkinRuddy));
        p.FillEllipse(new Vector2(86, 140), new Vector2(8, 18), Silver);
        p.FillEllipse(new Vector2(170, 140), new Vector2(8, 18), SilverShade);

        // The beard from ear to ear round the chin, the moustache over it.
        var beard = new IconPath(82, 134).Cubic(80, 86, 104, 52, 128, 52).Cubic(152, 52, 176, 86, 174, 134)
            .Cubic(168, 116, 156, 104, 142, 104).Cubic(136, 100, 120, 100, 114, 104).Cubic(100, 104, 88, 116, 82, 134).ToArray();
        // The outline runs under the chin from ear to ear and returns higher up along the cheeks,
        // dipping beneath the nose. The face stays open above it and the filled part forms the
        // beard.
        p.FillPolygon(beard, Brush.Vertical(52, SilverShade, 130, Silver));
        // Six strands start 10 apart at the top but end 8 apart, so they draw together towards the
        // chin: the first goes from 104 to 108, the last from 154 to 148.
        for (int i = 0; i < 6; i++)
            p.StrokeLine(new Vector2(104 + i * 10, 90), new Vector2(108 + i * 8, 64), 2f, SilverShade.WithAlpha(0.7f));
        // Covers the beard's upper edge at the middle; the mouth, painted next, shows just below
        // the moustache.
        p.FillEllipse(new Vector2(114, 106), new Vector2(16, 8), Silver);
        p.FillEllipse(new Vector2(142, 106), new Vector2(16, 8), Silver);
        p.FillEllipse(new Vector2(128, 94), new Vector2(8, 4), Color.FromHex("#8E4B3F"));

        // A round nose, kind eyes with crow's feet, bushy brows.
        p.FillEllipse(new Vector2(128, 118), new Vector2(10, 11), Brush.Vertical(107, SkinRuddyShade, 129, Color.FromHex("#F0A58A")));
        Eye(p, new Vector2(110, 132), 0.9f);
        Eye(p, new Vector2(146, 132), 0.9f);
        // The sign turns the same pair of lines outwards on either side: from 98 to 91 on the
        // left, from 158 to 165 on the right.
        foreach (var (x, sign) in new[] { (98f, -1f), (158f, 1f) })
        {
            p.StrokeLine(new Vector2(x, 134), new Vector2(x + sign * 7, 138), 2f, SkinRuddyShade);
            p.StrokeLine(new Vector2(x, 130), new Vector2(x + sign * 7, 128), 2f, SkinRuddyShade);
        }
        p.StrokeLine(new Vector2(98, 146), new Vector2(120, 149), 7f, Silver);
        p.StrokeLine(new Vector2(136, 149), new Vector2(158, 146), 7f, SilverShade);
        Cheeks(p, 114, 30, 0.35f);

        // A tweed flat cap, its peak over the brow.
        var crown = new IconPath(72, 154).Cubic(70, 196, 120, 204, 150, 198).Cubic(178, 194, 196, 176, 190, 156).ToArray();
        // The cap is painted after the face and brows because it has to hide the top of the head,
        // which reaches up to 182.
        p.FillPolygon(crown, Brush.Vertical(150, TweedDark, 204, Tweed));
        // Flecks of the tweed, kept inside the crown.
        for (int row = 0; row < 3; row++)
        {
            // Each row up has one fleck fewer and starts 8 further in: six from 92 to 172, five
            // from 100 to 164, four from 108 to 156. The rows narrow evenly on both sides, as the
            // crown does.
            for (int i = 0; i < 6 - row; i++)
            {
                var at = new Vector2(92 + row * 8 + i * 16, 170 + row * 9);
                p.StrokeLine(at, at + new Vector2(5, 4), 2f, TweedDark.WithAlpha(0.55f));
            }
        }
        var peak = new IconPath(74, 156).Cubic(96, 166, 160, 166, 190, 158).Cubic(170, 142, 96, 140, 74, 156).ToArray();
        // The peak goes on last of the large shapes and hides the crown's straight lower edge
        // between its two ends.
        p.FillPolygon(peak, Brush.Vertical(142, TweedDark, 166, Tweed));
        p.FillCircle(new Vector2(132, 200), 5f, TweedDark);
    }

    private static void PaintOskwin(SpritePainter p)
    {
        // A striped jumper under dungarees.
        var jumper = new Vector2(92, 72);
        Bust(p, Brush.Vertical(0, Color.FromHex("#E9E2CF"), 80, Paper), SkinYoung, SkinYoungShade, jumper.X);
        // Stripes 8 high with gaps of 8, from 10 to 18 up to 58 to 66. The top one stops where the
        // neck opening begins, so no stripe crosses the skin.
        for (int i = 0; i < 4; i++)
            p.FillPolygon(EllipseBand(new Vector2(128, 6), jumper, 10 + i * 16, 18 + i * 16), Coral);
        // The bib goes over the stripes, and the straps and their brass buttons over its upper
        // corners, the order in which the clothes are worn.
        p.FillRect(new Rect(86, -4, 84, 34), Brush.Vertical(-4, DenimDark, 30, Denim));
        p.StrokeLine(new Vector2(96, 30), new Vector2(86, 70), 10f, Denim);
        p.StrokeLine(new Vector2(160, 30), new Vector2(170, 70), 10f, DenimDark);
        p.FillCircle(new Vector2(95, 30), 5f, Brass);
        p.FillCircle(new Vector2(161, 30), 5f, Brass);

        // Sticking-out ears and a round face.
        p.FillEllipse(new Vector2(80, 120), new Vector2(14, 17), SkinYoungShade);
        p.FillEllipse(new Vector2(176, 120), new Vector2(14, 17), SkinYoungShade);
        p.FillEllipse(new Vector2(80, 120), new Vector2(7, 10), Blush.WithAlpha(0.4f));
        p.FillEllipse(new Vector2(176, 120), new Vector2(7, 10), Blush.WithAlpha(0.4f));
        // Covers the inner part of both ears and their pink hollows, so the ears seem to sit
        // behind the head.
        p.FillEllipse(new Vector2(128, 120), new Vector2(46, 50), Brush.Vertical(70, SkinYoungShade, 150, SkinYoung));

        // A shock of ginger hair.
        var hair = new List<Vector2>();
        // Fifteen points from 180 to 0 degrees, about 12.9 apart, alternate between radius 62 and
        // 48. That makes eight tips and seven notches, with a tip at either end.
        for (int i = 0; i <= 14; i++)
        {
            float a = 180f - i * 180f / 14f;
            hair.Add(Polar(new Vector2(128, 140), i % 2 == 0 ? 62f : 48f, a));
        }
        // The spikes end on the right, so the hairline is added from right to left to close the
        // shape; its middle point at 152 keeps the forehead free.
        hair.Add(new Vector2(170, 142));
        hair.Add(new Vector2(128, 152));
        hair.Add(new Vector2(86, 142));
        p.FillPolygon(hair.ToArray(), Brush.Vertical(140, GingerDark, 200, Ginger));
        p.FillPolygon([new(100, 150), new(118, 184), new(126, 150)], GingerDark);
        p.FillPolygon([new(132, 150), new(150, 186), new(158, 148)], Ginger);

        // Freckles and a gap-toothed grin.
        foreach (var (x, y) in new[] { (100f, 104f), (106f, 98f), (94f, 98f), (156f, 104f), (150f, 98f), (162f, 98f) })
            p.FillCircle(new Vector2(x, y), 2.2f, Freckle);
        p.FillArc(new Vector2(128, 96), 17f, 180f, 180f, Color.FromHex("#7A2E2A"));
        // The mouth is the lower half of a disc with its flat side at y 96. The teeth hang from
        // that side to 89, where the mouth is still about 31 wide, so they stay inside it; the 6
        // units between them are the gap.
        p.FillRect(new Rect(114, 89, 11, 7), Color.White);
        p.FillRect(new Rect(131, 89, 11, 7), Color.White);

        // The big goggles over his eyes, strap round the head.
        p.StrokeLine(new Vector2(70, 128), new Vector2(186, 128), 10f, Color.FromHex("#3B3A45"));
        foreach (float x in new[] { 106f, 150f })
        {
            var lens = new Vector2(x, 126);
            // The yellow rims have radius 24 but their centres are only 44 apart, so they overlap
            // from 126 to 130. The brass bridge painted after the loop has exactly that width and
            // hides the overlap.
            p.FillCircle(lens, 24f, Brush.Vertical(102, YellowDeep, 150, YellowLight));
            p.FillCircle(lens, 17f, Brush.Vertical(109, TealDark, 143, TealLight.WithAlpha(0.9f)));
            // The eye is painted on top of the glass, as these goggles are worn over the eyes, and
            // the reflection follows it so that it lies over both.
            Eye(p, lens + new Vector2(0, -1), 1.25f);
            p.StrokeArc(lens, 12f, 110f, 60f, 3.5f, Color.White.WithAlpha(0.85f));
        }
        p.FillRect(new Rect(126, 122, 4, 8), Brass);
        // Painted last, so the faint blush also tints the freckles beneath it.
        Cheeks(p, 100, 30, 0.35f);
    }
}
