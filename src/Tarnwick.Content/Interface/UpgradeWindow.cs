/*
 * Builds the upgrade window's object tree and hands its parts to an UpgradePartsWindowPanel, which
 * receives the clicks; no upgrade rule is decided here. Build makes a closed layer with a dim and
 * a card, then the tile template, then the part details, fusion box, evolution box and part strip,
 * each storing its objects in the window's fields. The template has to come before the fusion box,
 * which copies it. Init runs only after these fields are set, and the window is returned hidden.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The upgrade window over the hangar: the chosen part's name, stars and four statistics at the
/// left; fusion and evolution with their prices at the right; the owned parts in a strip along the
/// bottom. The confirm and cancel buttons take the place of the fusion or evolution button while a
/// preview shows.
/// </summary>
public static class UpgradeWindow
{
    /// <summary>
    /// Build gives this name to the layer, the object that carries the window component, so it is
    /// the name to search for when finding the window in a scene.
    /// </summary>
    public const string PanelName = "UpgradePanel";

    /// <summary>
    /// The layout is worked out from these sizes. Across the card: margin 40, left box 680, gap 40,
    /// right boxes 1040, margin 40, which makes 1840. Changing LeftWidth resizes the right boxes
    /// too, but the heights and vertical offsets are written out in each builder and must be
    /// changed by hand.
    /// </summary>
    private static readonly Vector2 CardSize = new(1840f, 1000f);
    private static readonly Vector2 TileSize = new(160f, 230f);
    private const float LeftWidth = 680f;
    private const float BarWidth = 360f;
    /// <summary>The fusion and evolution boxes' left column: heading, words and the button; the tiles are right of it.</summary>
    private const float Column = 340f;

    public static UpgradePartsWindowPanel Build(Transform parent, MainMenuCanvas canvas, int order)
    {
        var layer = Layer(parent, PanelName, order);
        // Built closed: the window's opening is its showing, not its building.
        layer.SetActive(false);
        Dim(layer.transform);
        // Holds the card but not the dim. The opening animation is given this object, so the card
        // and its shadow move together while the dim stays put.
        var content = Element(layer.transform, "Content");
        content.Rect().Stretch();
        var card = Card(content.transform, "Card", CardSize, Vector2.Zero, 0.97f).transform;
        // Added while the layer is inactive, before its fields are filled. The builders below
        // write into it, so it must exist before they are called.
        var window = layer.AddComponent<UpgradePartsWindowPanel>();
        window.canvas = canvas;
        window.openAnimation = HangarCanvas.PopOnOpen(content);
        window.upgradePanel = card.gameObject;
        var close = HangarCanvas.CloseButton(card, window, nameof(UpgradePartsWindowPanel.OnCloseClicked));
        // Binds the back action to the window by method name. Using nameof makes a renamed method
        // a compile error here and not a button that does nothing.
        layer.AddComponent<BackAction>().onBack.AddPersistent(window, nameof(UpgradePartsWindowPanel.OnBack));

        var title = Label(card, "Title", "Hangar.Upgrade", TitleSize - 8, Yellow, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(900f, 80f), new Vector2(0.5f, 0.5f));

        // One inactive tile, kept under the layer and outside the card. The window gets it as its
        // button template, and BuildFusion copies it for the two price tiles.
        var template = Tile(layer.transform);
        window.partButtonTemplate = template;

        BuildPartInfo(card, window);
        var fusion = BuildFusion(card, window, template);
        BuildEvolution(card, window);
        BuildPartList(card, window);

        // Made after the boxes and the strip, so the sparkles are drawn over them.
        window.particlesFusion = Burst(card, "FusionParticles", Teal);
        window.particlesEvolution = Burst(card, "EvolutionParticles", Yellow);

        var frame = layer.GetComponent<Canvas>()!;
        // The fusion button is both the first one selected and the default, so keyboard players
        // land on it when the window opens.
        frame.firstSelected = fusion;
        frame.defaultButton = fusion;
        _ = close;
        // Must stay after the builders, since the window's fields are complete only now. The layer
        // is then switched off once more, so the caller gets a closed window whatever Init did to
        // it.
        window.Init();
        layer.SetActive(false);
        return window;
    }

    // ---- The part's name and statistics -----------------------------------------------------

    private static void BuildPartInfo(Transform card, UpgradePartsWindowPanel window)
    {
        // The box is 560 high from 120 below the card's top, so it ends at 680, level with the
        // evolution box, which starts at 410 and is 270 high.
        var box = Box(card, "PartInfo", new Vector2(40f, -120f), new Vector2(LeftWidth, 560f));
        var namePanel = Element(box, "PartNamePanel");
        namePanel.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(LeftWidth, 150f), new Vector2(0f, 1f));
        var name = Literal(namePanel.transform, "PartName", "", TitleSize - 14, Paper, TextAnchor.MiddleCenter, heading: true);
        name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -54f), new Vector2(LeftWidth - 60f, 70f), new Vector2(0.5f, 0.5f));
        var stars = Element(namePanel.transform, "Stars");
        // Room for three stars 48 wide. The container is 172 wide and the centres are at 26, 86
        // and 146, so the stars cover 2 to 170 with 12 between them.
        stars.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -114f), new Vector2(3f * 52f + 16f, 48f), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            var star = Image(stars.transform, "Star" + i, Color.White, "UI/Icons/StarEmpty");
            star.raycastTarget = false;
            star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f + i * 60f, 0f), new Vector2(48f, 48f), new Vector2(0.5f, 0.5f));
            // The full star lies over the empty one as its child, so showing or hiding "Collected"
            // switches the star without changing a sprite.
            var mark = Image(star.transform, "Collected", Color.White, "UI/Icons/Star");
            mark.raycastTarget = false;
            mark.rectTransform.Stretch();
        }
        window.partNamePanel = namePanel;

        var info = Element(box, "PartInfoPanel");
        info.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, -150f), new Vector2(LeftWidth, 380f), new Vector2(0f, 1f));
        // Four rows, 86 apart and 76 high: the last starts at 258 and ends at 334, inside the
        // panel's 380. A fifth would end at 420 and run into the legend.
        for (int i = 0; i < 4; i++)
            StatRow(info.transform, i);
        window.partInfoPanel = info;

        // What the colours of the bars mean.
        Legend(box, new Vector2(40f, -526f), Teal, "Upgrade.LegendNow");
        Legend(box, new Vector2(300f, -526f), Yellow, "Upgrade.LegendNext");
    }

    /// <summary>
    /// The index counts from zero but the names run from "Stat1" to "Stat4". The label starts
    /// empty, and the row's chart component gets three bars to scale.
    /// </summary>
    private static void StatRow(Transform panel, int index)
    {
        var row = Element(panel, "Stat" + (index + 1));
        row.Rect().Place(new Vector2(0f, 1f), new Vector2(30f, -index * 86f), new Vector2(LeftWidth - 60f, 76f), new Vector2(0f, 1f));
        var label = Literal(row.transform, "StatLabelTf", "", BodySize - 2, Paper, TextAnchor.MiddleLeft, heading: true);
        // What is left beside the bar: 680 less 60, 360 and a gap of 24 gives 236.
        label.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LeftWidth - 60f - BarWidth - 24f, 60f), new Vector2(0f, 0.5f));
        var track = Image(row.transform, "Chart", Color.Black.WithAlpha(0.35f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 34f), new Vector2(1f, 0.5f));
        var chart = track.gameObject.AddComponent<UpgradeStatChart>();
        // The order of creation is the order of drawing. Simulation lies at the bottom and Normal
        // on top, so a longer bar shows only where it reaches past the ones above it. Reversed,
        // the preview would cover the present value.
        chart.chartSimulation = Bar(track.transform, "Simulation", Yellow);
        chart.chartUpgrade = Bar(track.transform, "Upgrade", TealLight);
        chart.chartNormal = Bar(track.transform, "Normal", Teal);
        // Zero width hides the preview bar until something scales it up.
        chart.chartSimulation.localScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>
    /// The bar is built at full length, 352 within the 360 track, leaving 4 at each side. Its pivot
    /// is at the left edge, so scaling x shortens it from the right: a scale of 0.5 shows 176,
    /// still starting at 4.
    /// </summary>
    private static Transform Bar(Transform track, string name, Color colour)
    {
        var bar = Image(track, name, colour, "UI/Shapes/BarBack", sliced: true);
        bar.raycastTarget = false;
        bar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(BarWidth - 8f, 26f), new Vector2(0f, 0.5f));
        return bar.transform;
    }

    /// <summary>
    /// The words are a child of the swatch, tied to its right edge with a gap of 12, so placing the
    /// swatch places both.
    /// </summary>
    private static void Legend(Transform box, Vector2 at, Color colour, string key)
    {
        var swatch = Image(box, "Legend" + key, colour, "UI/Shapes/Pill", sliced: true);
        swatch.raycastTarget = false;
        swatch.rectTransform.Place(new Vector2(0f, 1f), at, new Vector2(44f, 22f), new Vector2(0f, 0.5f));
        var text = Label(swatch.transform, "Text", key, SmallSize, Paper.WithAlpha(0.85f), TextAnchor.MiddleLeft);
        text.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(12f, 0f), new Vector2(300f, 40f), new Vector2(0f, 0.5f));
    }

    // ---- Fusion and evolution ---------------------------------------------------------------

    private static Button BuildFusion(Transform card, UpgradePartsWindowPanel window, GameObject template)
    {
        float width = CardSize.X - LeftWidth - 120f;
        var box = Box(card, "FusionPanel", new Vector2(LeftWidth + 80f, -120f), new Vector2(width, 270f));
        window.fusionPanel = box.gameObject;
        Heading(box, "Upgrade.Fusion", "Upgrade.FusionAbout");

        // The two tiles are set from the right edge. With a width of 1040, the count tile covers
        // 686 to 846 and the price tile 860 to 1020, leaving 14 between them and 20 at the edge.
        var items = InfoTile(box, template, "FusionItemsCountInfo", new Vector2(width - 2f * TileSize.X - 34f, -20f));
        var price = InfoTile(box, template, "FusionPriceInfo", new Vector2(width - TileSize.X - 20f, -20f));
        window.fusionItemsCountInfo = items;
        window.fusionPriceInfo = price;
        // Covers the tiles' area, from 350 to 1020, and is made after them, so it would be drawn
        // over them. It starts hidden and the window holds the reference to show it.
        window.maxFusionLevelReachedInfo = MaxInfo(box, "MaxFusionInfo", "Upgrade.MaxFusion", new Vector2(Column + 10f, -20f), new Vector2(width - Column - 30f, 230f));

        var (button, group) = Buttons(box, window, "Fusion", "Upgrade.Fuse",
            nameof(UpgradePartsWindowPanel.OnFusionClick), nameof(UpgradePartsWindowPanel.OnFusionConfirmClick), nameof(UpgradePartsWindowPanel.OnFusionCancelClick));
        window.fusionBtn = button;
        window.fusionButtonsContainer = group;
        return button;
    }

    private static void BuildEvolution(Transform card, UpgradePartsWindowPanel window)
    {
        float width = CardSize.X - LeftWidth - 120f;
        var box = Box(card, "EvolutionPanel", new Vector2(LeftWidth + 80f, -410f), new Vector2(width, 270f));
        window.evolutionPanel = box.gameObject;
        Heading(box, "Upgrade.Evolution", "Upgrade.EvolutionAbout");

        // The price row scrolls sideways because the number of tiles is not fixed here. The list
        // starts with no width and no tiles; only its height is set.
        var frame = Element(box, "EvolutionCurrencyScrollView");
        frame.Rect().Place(new Vector2(0f, 1f), new Vector2(Column, -10f), new Vector2(width - Column - 6f, 250f), new Vector2(0f, 1f));
        var viewport = Element(frame.transform, "Viewport");
        viewport.Rect().Stretch();
        viewport.AddComponent<RectMask>();
        var list = Element(viewport.transform, "Content").Rect();
        list.anchorMin = new Vector2(0f, 0.5f);
        list.anchorMax = new Vector2(0f, 0.5f);
        list.pivot = new Vector2(0f, 0.5f);
        list.sizeDelta = new Vector2(0f, TileSize.Y);
        var scroll = frame.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.viewport = viewport.Rect();
        scroll.horizontal = true;
        scroll.vertical = false;
        window.evolutionCurrencyScrollView = scroll;
        // Spacing is measured from centre to centre: 160 and a gap of 8 makes 168. The margin is
        // the first centre, 6 plus half a tile, or 86. Four tiles then end at 670, inside the 694
        // wide view. This fits the template, whose pivot is its centre; moving that pivot would
        // shift the row by half a tile.
        window.evolutionTileSpacing = TileSize.X + 8f;
        window.evolutionListMargin = 6f + TileSize.X * 0.5f;
        window.maxEvolutionLevelReachedInfo = MaxInfo(box, "MaxEvolutionInfo", "Upgrade.MaxEvolution", new Vector2(Column + 10f, -20f), new Vector2(width - Column - 30f, 230f));

        var (button, group) = Buttons(box, window, "Evolution", "Upgrade.Evolve",
            nameof(UpgradePartsWindowPanel.OnEvolutionClick), nameof(UpgradePartsWindowPanel.OnEvolutionConfirmClick), nameof(UpgradePartsWindowPanel.OnEvolutionCancelClick));
        window.evolutionBtn = button;
        window.evolutionButtonsContainer = group;
    }

    /// <summary>
    /// Both texts are 290 wide from x 30, so they end at 320, short of the tiles' column at 340.
    /// The about text ends 136 below the top, above the button, which begins at 158.
    /// </summary>
    private static void Heading(Transform box, string titleKey, string aboutKey)
    {
        var title = Label(box, "Title", titleKey, HeadingSize, Yellow, TextAnchor.MiddleLeft, heading: true);
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(Column - 50f, 54f), new Vector2(0f, 1f));
        var about = Label(box, "About", aboutKey, SmallSize - 4, Paper.WithAlpha(0.82f), TextAnchor.UpperLeft);
        about.rectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -74f), new Vector2(Column - 50f, 62f), new Vector2(0f, 1f));
    }

    /// <summary>The upgrade button, and the confirm and cancel pair that takes its place during a preview.</summary>
    private static (Button button, GameObject group) Buttons(Transform box, UpgradePartsWindowPanel window, string name, string key, string open, string confirm, string cancel)
    {
        var size = new Vector2(Column - 50f, 88f);
        var button = Button(box, name + "Button", key, size, ButtonStyle.Primary, HangarArt.Upgrade);
        // The button and the group below share one corner and one size, 290 by 88, so swapping
        // them leaves the layout still. Nothing here hides the button when the group shows; that
        // is for the window to do.
        button.rectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 24f), size, new Vector2(0f, 0f));
        button.onClick.AddPersistent(window, open);
        Settle(button.gameObject, 0.9f, 0.15f);

        var group = Element(box, name + "ButtonsContainer");
        group.Rect().Place(new Vector2(0f, 0f), new Vector2(30f, 24f), size, new Vector2(0f, 0f));
        // Confirm takes 186 of the 290 and cancel 88, which leaves 16 between them. Cancel has no
        // label key, so Button centres its cross.
        var ok = Button(group.transform, "ConfirmButton", "Upgrade.Confirm", new Vector2(size.X - 104f, 88f), ButtonStyle.Primary, "UI/Icons/Check");
        ok.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X - 104f, 88f), new Vector2(0f, 0.5f));
        ok.onClick.AddPersistent(window, confirm);
        var no = Button(group.transform, "CancelButton", "", new Vector2(88f, 88f), ButtonStyle.Round, "UI/Icons/Close");
        no.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(88f, 88f), new Vector2(1f, 0.5f));
        no.onClick.AddPersistent(window, cancel);
        Settle(group, 0.85f, 0.18f);
        // Fades the group in over the same 0.18 seconds as its scaling, also in unscaled time, so
        // a paused game does not hold it up.
        var fade = group.AddComponent<UIAlphaAnimator>();
        fade.valueFrom = 0f;
        fade.valueTo = 1f;
        fade.timeInSeconds = 0.18f;
        fade.isReverse = false;
        fade.useUnscaledTime = true;
        // Prepared only after the values are set, for the same reason as in Settle: the animator
        // may have woken when it was added.
        fade.PrepareAnimation();
        // The group starts hidden, so at first only the upgrade button shows. Hiding comes last,
        // once both animators are in place and prepared.
        group.SetActive(false);
        return (button, group);
    }

    /// <summary>
    /// Copies the template into a display tile. Place replaces the template's centre pivot with the
    /// top left corner, so the given point is the tile's corner and not its middle.
    /// </summary>
    private static GameObject InfoTile(Transform box, GameObject template, string name, Vector2 at)
    {
        var tile = Object.Instantiate(template, box);
        tile.name = name;
        // The template is inactive and its copy starts the same way, so it has to be switched on.
        tile.SetActive(true);
        tile.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), at, TileSize, new Vector2(0f, 1f));
        // Finds the badge by the name Tile gives it. Renaming "Count" there makes this lookup
        // return null and the build fail here.
        tile.transform.Find("Count")!.gameObject.SetActive(false);
        tile.GetComponent<Button>()!.interactable = false;
        return tile;
    }

    /// <summary>
    /// Stands in for the prices once a part can go no further. It is returned hidden, and the
    /// caller stores it in the window. The badge is 84 wide with the star inset by 14, so the star
    /// is 56.
    /// </summary>
    private static GameObject MaxInfo(Transform box, string name, string key, Vector2 at, Vector2 size)
    {
        var pill = Image(box, name, Teal.WithAlpha(0.18f), "UI/Shapes/Panel", sliced: true);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0f, 1f), at, size, new Vector2(0f, 1f));
        var badge = Image(pill.transform, "Badge", Teal, "UI/Shapes/Circle");
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(84f, 84f), new Vector2(0.5f, 0.5f));
        var tick = Image(badge.transform, "Star", Color.White, "UI/Icons/Star");
        tick.raycastTarget = false;
        tick.rectTransform.Stretch(new Vector4(14f));
        var text = Label(pill.transform, "Text", key, BodySize - 4, Paper, TextAnchor.MiddleCenter, heading: true);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(size.X - 40f, 90f), new Vector2(0.5f, 0.5f));
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    // ---- The owned parts --------------------------------------------------------------------

    private static void BuildPartList(Transform card, UpgradePartsWindowPanel window)
    {
        var caption = Label(card, "PartsCaption", "Upgrade.ChoosePart", SmallSize, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft, heading: true);
        caption.rectTransform.Place(new Vector2(0f, 0f), new Vector2(48f, 286f), new Vector2(900f, 40f), new Vector2(0f, 0.5f));
        var frame = Image(card, "PartList", Color.Black.WithAlpha(0.2f), "UI/Shapes/Panel", sliced: true);
        // The strip is 1760 by 250, raised 24 from the card's bottom, so it ends at 274. The
        // caption is centred at 286, just above that edge.
        frame.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(CardSize.X - 80f, TileSize.Y + 20f), new Vector2(0.5f, 0f));
        var viewport = Element(frame.transform, "Viewport");
        viewport.Rect().Stretch(new Vector4(10f, 4f, 10f, 4f));
        viewport.AddComponent<RectMask>();
        var list = Element(viewport.transform, "Content").Rect();
        list.anchorMin = new Vector2(0f, 0.5f);
        list.anchorMax = new Vector2(0f, 0.5f);
        list.pivot = new Vector2(0f, 0.5f);
        // As with the evolution prices, only the height is set; the width stays zero until the
        // list is filled.
        list.sizeDelta = new Vector2(0f, TileSize.Y);
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.viewport = viewport.Rect();
        scroll.horizontal = true;
        scroll.vertical = false;
        window.partListContent = list;
        // Centre to centre again: 160 and a gap of 12 makes 172. It differs from the evolution
        // row's 168, so the two are kept in separate fields.
        window.partListSpacing = TileSize.X + 12f;

        var marker = Image(card, "SelectedMarker", Yellow, "UI/Shapes/PanelOutline", sliced: true);
        marker.raycastTarget = false;
        // Negative insets push the outline 5 beyond its parent on each side. It follows whatever
        // object holds it, so under a tile it frames that tile; it starts hidden under the card.
        marker.rectTransform.Stretch(new Vector4(-5f));
        marker.gameObject.SetActive(false);
        window.selectedMarker = marker.gameObject;
    }

    // ---- Pieces -------------------------------------------------------------------------------

    private static Transform Box(Transform card, string name, Vector2 at, Vector2 size)
    {
        var box = Image(card, name, Color.Black.WithAlpha(0.2f), "UI/Shapes/Panel", sliced: true);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0f, 1f), at, size, new Vector2(0f, 1f));
        return box.transform;
    }

    /// <summary>
    /// The part tile of the window: the reward tile's look at a size that fits four in a price
    /// row, with a check mark for what the player already has enough of.
    /// </summary>
    private static GameObject Tile(Transform holder)
    {
        var root = Element(holder, "UpgradePartTile");
        var rect = root.Rect();
        rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, TileSize, new Vector2(0.5f, 0.5f));
        // The children are made from back to front: plate, symbol, front plate, stars, name, count
        // badge and check. A new piece belongs at the point where it should be drawn, since later
        // ones cover earlier ones.
        var back = Plates(root.transform, "Backplate", PlateBlue, PlateGold, outline: false);
        // An empty holder with no graphic of its own, so the tile shows no part until something is
        // put in it.
        var symbol = Element(root.transform, "Symbol");
        symbol.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(110f, 110f), new Vector2(0.5f, 0.5f));
        Plates(root.transform, "FrontPlate", BlueLight, PaleGold, outline: true);

        var stars = Element(root.transform, "Stars");
        // Three stars 34 wide in 114: centres at 17, 57 and 97, with 6 between them and none to
        // spare at the ends.
        stars.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -145f), new Vector2(3f * 34f + 12f, 34f), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            var star = Image(stars.transform, "Star" + i, Color.White, "UI/Icons/StarEmpty");
            star.raycastTarget = false;
            star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(17f + i * 40f, 0f), new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
            var mark = Image(star.transform, "Collected", Color.White, "UI/Icons/Star");
            mark.raycastTarget = false;
            mark.rectTransform.Stretch();
            // Each star is hidden, so a fresh tile shows none, and whoever fills the tile switches
            // on those it needs.
            star.gameObject.SetActive(false);
        }

        var name = Label(root.transform, "PartNameText", "", SmallSize, Paper, TextAnchor.MiddleCenter, heading: true);
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(TileSize.X - 18f, 56f), new Vector2(0.5f, 0.5f));
        // Raises the limit that Label set, which is 13 for this size, so long names stay readable
        // on the narrow tile.
        name.minFontSize = 15;

        var count = Image(root.transform, "Count", Yellow, "UI/Shapes/Pill", sliced: true);
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(76f, 42f), new Vector2(1f, 1f));
        var countText = Label(count.transform, "CountText", "", 26, Navy, TextAnchor.MiddleCenter, heading: true);
        // Dark words on a yellow badge need no shadow, so the one Label gives to all texts is
        // cleared.
        countText.shadowColor = Color.Clear;
        countText.rectTransform.Stretch(new Vector4(6f, 2f, 6f, 2f));

        var check = Image(root.transform, "CheckIcon", Teal, "UI/Shapes/Circle");
        check.raycastTarget = false;
        check.rectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(46f, 46f), new Vector2(0f, 1f));
        var tick = Image(check.transform, "Tick", Navy, "UI/Icons/Check");
        tick.raycastTarget = false;
        tick.preserveAspect = true;
        tick.rectTransform.Stretch(new Vector4(9f));
        check.gameObject.SetActive(false);

        var button = root.AddComponent<Button>();
        // The back plate is the graphic that shows the button's states, which is why Plates
        // returns it.
        button.targetGraphic = back;
        // Price tiles are shown, not pressed: never greyed out.
        button.disabledColor = Color.White;
        // The template itself is never shown. Each copy starts inactive too and must be switched
        // on by the code that makes it, as InfoTile does.
        root.SetActive(false);
        return root;
    }

    // The reward tiles' evolution plates, so a part looks the same on every tile.
    private static Image Plates(Transform parent, string name, Color first, Color second, bool outline)
        => RewardTiles.Plates(parent, name, first, second, 0f, outline);

    /// <summary>Sparkles over the window after an upgrade; each showing is one burst.</summary>
    private static GameObject Burst(Transform card, string name, Color colour)
    {
        var holder = Element(card, name);
        holder.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), new Vector2(10f, 10f));
        // The function gives each sparkle a colour, a number and a sprite from its index. Every
        // third one, from 0 on, is white. The number runs 14, 21, 28, 35 and starts again, since 7
        // times the index is taken modulo 28.
        var field = ChestArt.SparkleField(holder, 28, i => (i % 3 == 0 ? Color.White : colour, 14f + (i * 7) % 28, ChestArt.Sparkle));
        field.mode = UIParticleField.Mode.Burst;
        field.area = new Vector2(900f, 500f);
        // Kept inactive so that no burst plays while the window is being built; showing the holder
        // is what sets one off.
        holder.SetActive(false);
        return holder;
    }
}
