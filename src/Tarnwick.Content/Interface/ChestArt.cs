/*
 * Paints the chest and reward sprites in code and registers them under their path constants.
 * Register hands the registry one factory per path; for most, Paint makes a fresh SpritePainter,
 * passes it to a drawing method and turns the result into a sprite of that name. Inside a drawing
 * method the order of calls matters, because mode and edgeSoftness stay set on the painter for the
 * shapes that follow. Coordinates are pixels with y growing upwards. SparkleField works on scene
 * objects instead: it builds child images and adds the particle field that moves them.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.IconShapes;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The reward chest's pictures, painted in code: the chest's body and lid in warm wood with gold
/// bands, the turning rays behind it, a sparkle, and the plates of reward tiles.
/// </summary>
public static class ChestArt
{
    public const string Body = "UI/Chest/Body";
    public const string Lid = "UI/Chest/Lid";
    public const string Rays = "UI/Chest/Rays";
    public const string Sparkle = "UI/Shapes/Sparkle";
    public const string Plate = "UI/Shapes/Plate";

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterAsset(Body, () => Paint(Body, 320, 224, PaintBody));
        registry.RegisterAsset(Lid, () => Paint(Lid, 320, 150, PaintLid));
        registry.RegisterAsset(Rays, () => Paint(Rays, 512, 512, PaintRays));
        registry.RegisterAsset(Sparkle, () => Paint(Sparkle, 64, 64, PaintSparkle));
        registry.RegisterAsset(Plate, () =>
        {
            // A tile's plate: light at the top, darker below, nine-sliced so it fits any tile.
            var p = new SpritePainter(128, 128);
            // The radius of 26 plus the 1 pixel inset ends the corner curve 27 pixels in, inside
            // the 34 pixel border passed to ToSprite, so nine-slicing does not stretch the curve.
            p.FillRoundedRect(new Rect(1, 1, 126, 126), 26f, Brush.Vertical(0, new Color(0.82f, 0.82f, 0.82f, 1f), 128, Color.White));
            return p.ToSprite(Plate, new Vector4(34f));
        });
    }

    /// <summary>
    /// Sparkles that fly or drift from a point: <paramref name="count"/> child pictures, each given
    /// its colour, size and picture by <paramref name="piece"/>, moved by a particle field.
    /// </summary>
    public static UIParticleField SparkleField(GameObject holder, int count, Func<int, (Color colour, float size, string sprite)> piece)
    {
        // Calls piece once per index from 0 to count - 1; a count of zero gives a field without
        // pictures.
        for (int i = 0; i < count; i++)
        {
            var (colour, size, sprite) = piece(i);
            var image = UIKit.Image(holder.transform, "Sparkle" + i, colour, sprite);
            image.raycastTarget = false;
            // A pill is 45% as high as it is wide, so size 20 gives 20 by 9; other sprites get a
            // square.
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, sprite == "UI/Shapes/Pill" ? new Vector2(size, size * 0.45f) : new Vector2(size, size));
        }
        return holder.AddComponent<UIParticleField>();
    }

    private static Sprite Paint(string name, int width, int height, Action<SpritePainter> paint)
    {
        var p = new SpritePainter(width, height);
        paint(p);
        return p.ToSprite(name);
    }

    private static void PaintBody(SpritePainter p)
    {
        // Leaves 10 pixels at the sides and 14 above and below in the 320 by 224 picture, as room
        // for the outline and the shadow.
        var box = new Rect(10, 14, 300, 196);
        p.FillRoundedRect(box, 18f, Brush.Vertical(box, ChestWoodDark, ChestWood));
        // Planks, then their highlights, drawn only on the wood.
        p.mode = PaintMode.Inside;
        // Splits the box in thirds: seams at y 79.3 and 144.7, each with its highlight 5 pixels
        // higher.
        for (int i = 1; i < 3; i++)
        {
            float y = box.y + box.height * i / 3f;
            p.StrokeLine(new Vector2(box.x, y), new Vector2(box.xMax, y), 5f, ChestWoodDeep.WithAlpha(0.7f));
            p.StrokeLine(new Vector2(box.x, y + 5f), new Vector2(box.xMax, y + 5f), 3f, ChestWoodLight.WithAlpha(0.45f));
        }
        p.FillRect(new Rect(box.x, box.yMax - 26f, box.width, 26f), Brush.Vertical(box.yMax - 26f, GoldRim, box.yMax, Yellow));
        foreach (float x in new[] { 58f, 240f })
        {
            p.FillRect(new Rect(x, box.y, 24f, box.height), Brush.Linear(new Vector2(x, 0), GoldRim, new Vector2(x + 24f, 0), PaleGold));
            for (int r = 0; r < 3; r++)
                p.FillCircle(new Vector2(x + 12f, box.y + 30f + r * 56f), 4.5f, PaleGold);
        }
        // Without the return to Over, the outline would be limited to pixels that are already
        // painted.
        p.mode = PaintMode.Over;
        p.StrokeRoundedRect(box, 18f, 7f, ChestWoodDeep);
        // The lock plate with its keyhole.
        var plate = new Rect(130, 92, 60, 76);
        p.FillRoundedRect(plate, 12f, Brush.Vertical(plate, GoldRim, PaleGold));
        p.StrokeRoundedRect(plate, 12f, 4f, GoldRim);
        p.FillCircle(new Vector2(160, 140), 10f, Navy);
        p.FillPolygon([new(153, 138), new(167, 138), new(163, 112), new(157, 112)], Navy);
        p.Shadow(Navy.WithAlpha(0.55f), blur: 7f, offset: new Vector2(0, -5), strength: 1.2f);
    }

    private static void PaintLid(SpritePainter p)
    {
        // A dome over the chest's width, its flat edge at the bottom where it hinges.
        var dome = new List<Vector2> { new(10, 14) };
        // The arc runs from the left end over the top to the right. Squashing its height by 0.82
        // puts the top at 14 + 150 * 0.82 = 137; a true half circle would reach 164, past the
        // picture's 150.
        dome.AddRange(Arc(new Vector2(160, 14), 150f, 180f, -180f, 48).Select(v => new Vector2(v.X, 14f + (v.Y - 14f) * 0.82f)));
        dome.Add(new Vector2(310, 14));
        var outline = dome.ToArray();
        p.FillPolygon(outline, Brush.Vertical(14, ChestWood, 140, ChestWoodLight));
        p.mode = PaintMode.Inside;
        p.StrokeLine(new Vector2(10, 70), new Vector2(310, 70), 5f, ChestWoodDeep.WithAlpha(0.6f));
        p.FillRect(new Rect(10, 14, 300, 24), Brush.Vertical(14, GoldRim, 38, Yellow));
        // The same x values as the body's bands, so they line up on two pictures of equal width.
        // The bands run up to 154, beyond the dome, and Inside trims them.
        foreach (float x in new[] { 58f, 240f })
            p.FillRect(new Rect(x, 14, 24f, 140f), Brush.Linear(new Vector2(x, 0), GoldRim, new Vector2(x + 24f, 0), PaleGold));
        p.StrokeArc(new Vector2(120, 40), 70f, 100f, 50f, 8f, Color.White.WithAlpha(0.28f));
        p.mode = PaintMode.Over;
        p.StrokePolyline(outline, 7f, ChestWoodDeep, closed: true);
        p.Shadow(Navy.WithAlpha(0.5f), blur: 6f, offset: new Vector2(0, -3));
    }

    private static void PaintRays(SpritePainter p)
    {
        var centre = new Vector2(256, 256);
        // Fades to nothing at 250, just short of the 252 ray length and the picture's edge at 256,
        // so the rays have no visible rim.
        var brush = Brush.Radial(centre, 250f, Color.White, Color.White.WithAlpha(0f));
        // Steps of 20 degrees, 18 * 20 = 360, close the circle evenly; a new ray count needs a new
        // step.
        for (int i = 0; i < 18; i++)
            p.FillArc(centre, 252f, i * 20f, 9f, brush, innerRadius: 18f);
        // Set only now, so the rays keep their sharp edges and just the centre disc is blurred
        // over their inner ends.
        p.edgeSoftness = 90f;
        p.FillCircle(centre, 60f, Color.White.WithAlpha(0.85f));
    }

    private static void PaintSparkle(SpritePainter p)
    {
        var c = new Vector2(32, 32);
        // White, so that the colour given to the image decides how the sparkle looks.
        p.FillPolygon(Star(c, 30f, 6.5f, points: 4, degrees: 90f), Color.White);
        p.edgeSoftness = 14f;
        p.FillCircle(c, 8f, Color.White.WithAlpha(0.8f));
    }
}
