/*
 * Paints the postcard pictures, collects the levels' postcard entries, and builds the view that
 * shows them with the delivery controls. The Painters table is the one list of known pictures:
 * Register adds an asset per key, Build skips entries whose picture is not a key, and Picture
 * looks the painter up by name. Register has to run before a postcard sprite is loaded, because
 * Build asks for it by the same prefixed path. Cards feeds both Build and RewardTables, so a level
 * without a postcard is missing from both.
 */
using System.Numerics;
using Brisalon;
using Tarnwick.Content.Levels;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using static Tarnwick.Content.Interface.IconShapes;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// Countries' postcards: the painted pictures "UI/Postcards/" + picture name, the reward tables of
/// their timed deliveries (both named by each level file's "postcard"), and the postcard view with
/// the delivery's controls.
/// </summary>
public static class Postcards
{
    public const string PicturePrefix = "UI/Postcards/";
    /// <summary>
    /// The painters use fixed coordinates meant for this size, such as the sun at (470, 310), so
    /// changing it would not rescale the scenery.
    /// </summary>
    public const int PictureWidth = 600, PictureHeight = 400;

    /// <summary>
    /// Names match by exact case, so "Castle" does not find "castle". Each painter gets a canvas
    /// that already has sky, sun and clouds, and works from back to front: later shapes cover
    /// earlier ones.
    /// </summary>
    private static readonly Dictionary<string, Action<SpritePainter>> Painters = new(StringComparer.Ordinal)
    {
        ["airfield"] = p =>
        {
            Hills(p, HillFar, 150f, 0.6f);
            Airfield(p);
        },
        ["castle"] = p =>
        {
            Hills(p, HillFar, 170f, 0.9f);
            Castle(p);
            RiverValley(p);
        },
        ["mountains"] = Mountains,
    };

    /// <summary>The pictures a level's postcard can name.</summary>
    public static IReadOnlyCollection<string> Pictures => Painters.Keys;

    public static void Register(ContentRegistry registry)
    {
        foreach (var name in Painters.Keys)
        {
            var picture = name;
            // Only the path is fixed here, such as "UI/Postcards/castle"; the painting waits until
            // the delegate is called.
            registry.RegisterAsset(PicturePrefix + picture, () => Picture(picture));
        }
    }

    /// <summary>Each level's postcard, in scene order. A level without one is left out; the validator reports it.</summary>
    public static List<(string country, PostcardEntry card)> Cards()
    {
        var list = new List<(string country, PostcardEntry card)>();
        foreach (var (scene, level) in LevelScenes.ReadAll("Postcards"))
        {
            if (level.postcard != null)
                list.Add((scene, level.postcard));
        }
        return list;
    }

    /// <summary>The delivery tables, with their rewards resolved to item templates.</summary>
    public static List<RewardsCountry> RewardTables()
    {
        var list = new List<RewardsCountry>();
        foreach (var (country, card) in Cards())
        {
            // rewardsCount comes from the card's draws and does not depend on how many entries the
            // reward list holds.
            var record = new RewardsCountry { countryName = country, rewardsCount = card.draws };
            foreach (var entry in card.rewards)
                record.rewards.Add(LevelItems.ToReward(entry));
            list.Add(record);
        }
        return list;
    }

    /// <summary>The postcard view over <paramref name="parent"/>, hidden until a country's card is asked for.</summary>
    public static PostcardController Build(Transform parent, int order, GachaRewardController deliveries)
    {
        var layer = Layer(parent, "PostcardView", order);
        Dim(layer.transform);
        var view = layer.AddComponent<PostcardController>();
        view.gachaRewardController = deliveries;
        view.rewardItemTemplate = Resources.Load<GameObject>(RewardTiles.Row);
        foreach (var (country, entry) in Cards())
        {
            // An unknown picture is the validator's to report; the card then shows another country's.
            if (Painters.ContainsKey(entry.picture))
                view.postcards.Add(new Postcard { countryName = country, image = Sprite(PicturePrefix + entry.picture) });
        }

        var card = Card(layer.transform, "Card", new Vector2(1560f, 820f), new Vector2(0f, -20f), 0.97f);
        var c = card.transform;

        // Left: the picture in a white postcard frame with the country's name.
        var frame = Image(c, "Frame", Paper, "UI/Shapes/Panel", sliced: true);
        frame.rectTransform.Place(new Vector2(0f, 1f), new Vector2(56f, -44f), new Vector2(600f, 410f), new Vector2(0f, 1f));
        // Picture, stamp and banner are children of the frame, so they tilt with it.
        frame.gameObject.transform.localEulerAngles = new Vector3(0f, 0f, 1.5f);
        var picture = Image(frame.transform, "Picture", Color.White);
        picture.rectTransform.Stretch(new Vector4(26f));
        view.postcardImage = picture;
        var stamp = Image(frame.transform, "Stamp", Coral, "UI/Shapes/Panel", sliced: true);
        stamp.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-44f, -44f), new Vector2(84f, 100f), new Vector2(1f, 1f));
        var stampIcon = Image(stamp.transform, "Glider", Paper, "UI/Icons/Glider");
        stampIcon.preserveAspect = true;
        stampIcon.rectTransform.Stretch(new Vector4(10f));
        var banner = Image(frame.transform, "Banner", Navy.WithAlpha(0.85f), "UI/Shapes/Pill", sliced: true);
        banner.rectTransform.Place(new Vector2(0f, 0f), new Vector2(50f, 50f), new Vector2(340f, 76f), new Vector2(0f, 0f));
        var countryName = Literal(banner.transform, "CountryText", "", HeadingSize, Paper, TextAnchor.MiddleCenter, heading: true);
        countryName.rectTransform.Stretch(new Vector4(24f, 4f, 24f, 4f));
        view.countryText = countryName;

        // Below the picture: the delivery.
        var title = Label(c, "TitleText", "Info.Rewards", HeadingSize + 4, Yellow, TextAnchor.MiddleLeft, heading: true);
        // The delivery's controls are measured up from the card's bottom. The untilted frame ends
        // at 820 - 44 - 410 = 366 and the title spans 290 to 346, just below it.
        title.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 318f), new Vector2(640f, 56f), new Vector2(0f, 0.5f));
        view.titleText = title;
        var info = Label(c, "GachaInfoText", "Info.CollectRewards", BodySize - 4, Paper, TextAnchor.UpperLeft);
        info.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 284f), new Vector2(640f, 124f), new Vector2(0f, 1f));
        info.minFontSize = 20;
        view.gachaInfoText = info;

        // The bar ends at 60 + 470 = 530 and the time text begins at 700 - 160 = 540, so a wider
        // bar would run into the time.
        var progress = ProgressBar(c, new Vector2(60f, 232f), 470f);
        view.timeProgress = progress;
        var time = Literal(c, "TimeText", "02:00:00", HeadingSize, Paper, TextAnchor.MiddleRight, heading: true);
        time.rectTransform.Place(new Vector2(0f, 0f), new Vector2(700f, 232f), new Vector2(160f, 56f), new Vector2(1f, 0.5f));
        view.timeText = time;

        var start = Button(c, "StartGachaButton", "Postcard.Start", new Vector2(460f, 100f), ButtonStyle.Primary, ChestArt.Body);
        start.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 44f), new Vector2(460f, 100f), new Vector2(0f, 0f));
        start.onClick.AddPersistent(view, nameof(PostcardController.OnStartGachaClicked));
        view.startGachaButton = start;
        // Takes exactly the start button's place and is inactive at first. Whatever shows one of
        // the two has to hide the other, or they cover each other.
        var collect = Button(c, "CollectButton", "Postcard.Collect", new Vector2(460f, 100f), ButtonStyle.Primary, ChestArt.Body);
        collect.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 44f), new Vector2(460f, 100f), new Vector2(0f, 0f));
        collect.onClick.AddPersistent(view, nameof(PostcardController.OnCollectRewardsClicked));
        collect.gameObject.SetActive(false);
        view.collectButton = collect;

        // Right: what the delivery can bring.
        var caption = Label(c, "RewardsCaption", "Postcard.PossibleRewards", HeadingSize, Teal, TextAnchor.MiddleLeft, heading: true);
        caption.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-650f, -80f), new Vector2(500f, 60f), new Vector2(0f, 0.5f));
        view.scrollView = ScrollList(c, "RewardList", "Content", new Vector2(-50f, -120f), new Vector2(640f, 650f)).scroll;

        var debug = Button(c, "DebugDeliverNow", "", new Vector2(88f, 88f), ButtonStyle.Round, "UI/Icons/Next");
        debug.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-130f, -24f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        debug.onClick.AddPersistent(view, nameof(PostcardController.OnDebugDeliverNow));
        view.debugButtons = debug.gameObject;

        var close = Button(c, "CloseButton", "", new Vector2(88f, 88f), ButtonStyle.Round, "UI/Icons/Close");
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        close.onClick.AddPersistent(view, nameof(PostcardController.OnCloseClicked));
        // Back presses the close button, so both ways out run OnCloseClicked.
        layer.AddComponent<BackAction>().button = close;
        layer.GetComponent<Canvas>()!.firstSelected = start;
        layer.SetActive(false);
        return view;
    }

    /// <summary>A read-only bar: the delivery's elapsed share.</summary>
    private static Slider ProgressBar(Transform parent, Vector2 at, float width)
    {
        var track = Image(parent, "TimeProgress", Paper.WithAlpha(0.2f), "UI/Shapes/BarBack", sliced: true);
        track.rectTransform.Place(new Vector2(0f, 0f), at, new Vector2(width, 30f), new Vector2(0f, 0.5f));
        var fill = Image(track.transform, "Fill", Yellow, "UI/Shapes/BarBack", sliced: true);
        fill.raycastTarget = false;
        // With no size of its own, the fill covers just the span between its anchors: nothing at
        // first, and 235 of a 470 wide track if anchorMax.x were 0.5.
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // Keeps the player from dragging the bar. A slider that is not interactable takes its
        // disabled colour, and white leaves the bar's own colours as they are.
        slider.interactable = false;
        slider.disabledColor = Color.White;
        track.raycastTarget = false;
        return slider;
    }

    // ---- The pictures ---------------------------------------------------------------------

    private static Sprite Picture(string name)
    {
        var p = new SpritePainter(PictureWidth, PictureHeight);
        // Reaches one pixel past each side so that the softened edge falls outside the picture.
        // The sky blends from y 120 up to the top, as y grows upwards here.
        p.FillRect(new Rect(-1, -1, PictureWidth + 2, PictureHeight + 2), Brush.Vertical(120, SkyLow, PictureHeight, SkyHigh));
        // Softness stays set on the painter, so the wide value for the sun's halo has to go back
        // to 1 before the disc, or the later shapes would blur too.
        p.edgeSoftness = 40f;
        p.FillCircle(new Vector2(470, 310), 36f, Sun.WithAlpha(0.9f));
        p.edgeSoftness = 1f;
        p.FillCircle(new Vector2(470, 310), 30f, Sun);
        Clouds(p);
        Painters[name](p);
        return p.ToSprite(PicturePrefix + name);
    }

    /// <summary>
    /// Each cloud is three overlapping ellipses whose offsets and sizes scale with s. For (300,
    /// 355, 0.7) the right puff is centred at (318.2, 363.4).
    /// </summary>
    private static void Clouds(SpritePainter p)
    {
        foreach (var (x, y, s) in new[] { (120f, 330f, 1f), (300f, 355f, 0.7f), (540f, 250f, 0.8f) })
        {
            p.FillEllipse(new Vector2(x, y), new Vector2(46f, 18f) * s, Color.White.WithAlpha(0.9f));
            p.FillEllipse(new Vector2(x + 26f * s, y + 12f * s), new Vector2(30f, 20f) * s, Color.White.WithAlpha(0.9f));
            p.FillEllipse(new Vector2(x - 24f * s, y + 8f * s), new Vector2(24f, 15f) * s, Color.White.WithAlpha(0.9f));
        }
    }

    /// <summary>
    /// Draws a far ridge around height and a nearer one 60 lower. The far sines add up to at most
    /// 26 + 14 = 40 and the near one to 20, so at height 150 the far ridge stays within 110 to 190
    /// and the near one within 70 to 110, never above the far one. A larger waves packs the first
    /// far sine tighter and changes nothing else. Both outlines close at y -2, below the visible
    /// picture.
    /// </summary>
    private static void Hills(SpritePainter p, Color colour, float height, float waves)
    {
        var outline = new List<Vector2> { new(-2, -2) };
        for (int x = 0; x <= PictureWidth; x += 10)
            outline.Add(new Vector2(x, height + 26f * MathF.Sin(x * 0.012f * waves + 1.3f) + 14f * MathF.Sin(x * 0.031f)));
        outline.Add(new Vector2(PictureWidth + 2, -2));
        p.FillPolygon(outline.ToArray(), colour);
        var near = new List<Vector2> { new(-2, -2) };
        for (int x = 0; x <= PictureWidth; x += 10)
            near.Add(new Vector2(x, height - 60f + 20f * MathF.Sin(x * 0.009f + 4f)));
        near.Add(new Vector2(PictureWidth + 2, -2));
        p.FillPolygon(near.ToArray(), Brush.Vertical(0, HillNear, height, Meadow));
    }

    private static void Mountains(SpritePainter p)
    {
        (float x, float top, float half)[] peaks = [(120f, 300f, 170f), (330f, 345f, 190f), (520f, 285f, 150f)];
        // Neighbouring peaks overlap, so their order in the array decides which stands in front.
        foreach (var (x, top, half) in peaks)
        {
            var mountain = new Vector2[] { new(x - half, 60), new(x - half * 0.35f, top - 60f), new(x, top), new(x + half * 0.4f, top - 70f), new(x + half, 60) };
            p.FillPolygon(mountain, Brush.Vertical(60, RockDark, top, Rock));
            // The lower corners lie slightly inside the slopes, so the snow does not stick out
            // over the sky; the last two points make the lower edge jagged.
            var cap = new Vector2[] { new(x - half * 0.26f, top - 55f), new(x, top), new(x + half * 0.3f, top - 60f), new(x + 10f, top - 42f), new(x - 8f, top - 58f) };
            p.FillPolygon(cap, Snow);
        }
        // Painted after the peaks to hide their flat feet: at height 110 the far ridge never drops
        // below 70, and the feet are at y 60.
        Hills(p, HillFar, 110f, 0.7f);
        // A chalet on the meadow.
        p.FillRect(new Rect(400, 52, 70, 42), Color.FromHex("#8A5A34"));
        p.FillPolygon([new(390, 92), new(435, 124), new(480, 92)], Roof);
        p.FillRect(new Rect(426, 52, 16, 24), Color.FromHex("#5A3A20"));
    }

    private static void Castle(SpritePainter p)
    {
        var hill = Ellipse(new Vector2(420, 140), new Vector2(150, 70));
        p.FillPolygon(hill, HillNear);
        p.FillRect(new Rect(345, 170, 150, 70), Brush.Vertical(170, CastleStoneDark, 240, CastleStone));
        foreach (var (x, w, h) in new[] { (340f, 40f, 120f), (408f, 34f, 150f), (470f, 40f, 110f) })
        {
            // x is the tower's left edge and h its height above y 170. For (408, 34, 150) the wall
            // ends at y 320 and the roof spans 402 to 448 with its tip at (425, 366).
            p.FillRect(new Rect(x, 170, w, h), Brush.Vertical(170, CastleStoneDark, 170 + h, CastleStone));
            p.FillPolygon([new(x - 6, 170 + h), new(x + w * 0.5f, 170 + h + 46f), new(x + w + 6, 170 + h)], Roof);
            p.FillRect(new Rect(x + w * 0.5f - 5f, 170 + h - 34f, 10, 16), Color.FromHex("#3B3A45"));
        }
        // Six battlements 12 wide with 12 between them; the last ends at 352 + 120 + 12 = 484,
        // inside the wall's right edge at 495.
        for (int i = 0; i < 6; i++)
            p.FillRect(new Rect(352 + i * 24, 240, 12, 12), CastleStone);
    }

    /// <summary>
    /// Goes up the left bank and back down the right one, which keeps the outline from crossing
    /// itself. Both banks share one sine, so the river bends as a whole while its width is (120 -
    /// y) * 0.8 + 8: 104 at y 0 and 8 at y 120.
    /// </summary>
    private static void RiverValley(SpritePainter p)
    {
        var river = new List<Vector2>();
        for (int y = -2; y <= 120; y += 8)
            river.Add(new Vector2(180 + 40f * MathF.Sin(y * 0.04f) + (120 - y) * 0.5f, y));
        for (int y = 120; y >= -2; y -= 8)
            river.Add(new Vector2(180 + 40f * MathF.Sin(y * 0.04f) + (120 - y) * 1.3f + 8f, y));
        p.FillPolygon(river.ToArray(), Brush.Vertical(0, River, 120, SkyLow));
    }

    private static void Airfield(SpritePainter p)
    {
        p.FillPolygon([new(160, -2), new(330, 100), new(370, 100), new(600, -2)], Color.FromHex("#6E747E"));
        for (int i = 0; i < 5; i++)
        {
            // The dashes follow the line between the midpoints of the runway's two ends, (380, -2)
            // and (350, 100). Each covers 0.1 of a 0.2 step, from 0.03 to 0.13 for the first and
            // 0.83 to 0.93 for the last, and the stroke thins from about 7.8 to 3.4 with distance.
            float t0 = i / 5f + 0.03f, t1 = t0 + 0.1f;
            Vector2 a = Vector2.Lerp(new Vector2(380, -2), new Vector2(350, 100), t0), b = Vector2.Lerp(new Vector2(380, -2), new Vector2(350, 100), t1);
            p.StrokeLine(a, b, 8f * (1f - t0 * 0.7f), Color.White.WithAlpha(0.85f));
        }
        // A windsock on its pole.
        p.StrokeLine(new Vector2(110, 60), new Vector2(110, 190), 5f, Color.FromHex("#E7E2D6"));
        p.FillPolygon([new(112, 188), new(175, 178), new(175, 162), new(112, 168)], Color.FromHex("#FF7A3C"));
        p.FillPolygon([new(132, 185), new(148, 182), new(148, 164), new(132, 166)], Color.White);
        // A glider gliding in.
        var glider = Transform([new(0, 0), new(60, 6), new(0, 12), new(-60, 6)], Vector2.Zero, 1f, -8f, new Vector2(260, 250));
        p.FillPolygon(glider, Color.FromHex("#E84A3A"));
    }
}
