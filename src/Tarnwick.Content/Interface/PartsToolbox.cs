/*
 * Builds the parts toolbox as an object tree and returns its PartsToolboxPanelController with the
 * fields filled in. Build adds the controller first, then passes it to BuildRowPanel and
 * BuildCategoryWindow, which store their pieces in its fields and arrays and bind the buttons to
 * its handlers. Rows, icons and category buttons share one index, the number of the category. The
 * tile, the selection frame and the bursts are left inactive for the controller to use. The
 * buy-part panel is built on a separate overlay with its own component, which the controller
 * reaches through a field.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The parts toolbox in the build floor's right-hand column: the row of part tiles of the chosen
/// category under a header that names it, the category window below with one button per category,
/// and the buy-part panel over the hangar for locked parts.
/// </summary>
/// <remarks>
/// The tiles are 150 wide on the controller's step of 165; the rows scroll sideways by dragging,
/// while the wheel over the toolbox and the page keys change the category.
/// </remarks>
public static class PartsToolbox
{
    public const string Name = "PartsToolbox";
    public const float TileWidth = 150f;
    public const float TileHeight = 220f;
    /// <summary>
    /// Sets the upper panel's height, 340 with the 20 added in Build. That is exactly the header's
    /// 14 + 64 plus the rows' 14 + 248, so header and rows just touch; a change to one needs a
    /// change here.
    /// </summary>
    private const float RowTop = 320f;
    /// <summary>
    /// Order handed to Layer for the buy-part panel on the overlay.
    /// </summary>
    private const int BuyPanelOrder = 14;

    /// <summary>
    /// Read by category number, so entry c must be the picture of (PartCategories)c, and there must
    /// be at least CategoryCount entries or BuildCategoryWindow runs past the end. Using nameof
    /// ties the picture paths to the enum's names: renaming a category also changes the path that
    /// is looked up.
    /// </summary>
    private static readonly string[] CategoryIcons =
    [
        "UI/Icons/Category/" + nameof(PartCategories.Big_Wings),
        "UI/Icons/Category/" + nameof(PartCategories.Small_Wings),
        "UI/Icons/Category/" + nameof(PartCategories.Stabilizers),
        "UI/Icons/Category/" + nameof(PartCategories.Boosts),
    ];

    /// <summary>Fills <paramref name="area"/> with the toolbox; the buy-part panel goes on <paramref name="overlay"/>.</summary>
    public static PartsToolboxPanelController Build(Transform area, Transform overlay, MainMenuCanvas canvas)
    {
        // The object is named by the public constant, so other code can find it without repeating
        // the text.
        var root = Element(area, Name);
        root.Rect().Stretch();
        var toolbox = root.AddComponent<PartsToolboxPanelController>();
        toolbox.mainMenuCanvas = canvas;

        // First child: the row and its header. Second: the category window, drawn over the row's foot when it opens.
        var parts = Element(root.transform, "PartsPanel").Rect();
        // Spans the area's width along its top edge and hangs down from there, so its height stays
        // the same however tall the area is.
        parts.anchorMin = new Vector2(0f, 1f);
        parts.anchorMax = new Vector2(1f, 1f);
        parts.pivot = new Vector2(0.5f, 1f);
        parts.sizeDelta = new Vector2(0f, RowTop + 20f);
        parts.anchoredPosition = Vector2.Zero;
        var categories = Element(root.transform, "CategoriesPanel").Rect();
        categories.anchorMin = new Vector2(0f, 0f);
        categories.anchorMax = new Vector2(1f, 0f);
        categories.pivot = new Vector2(0.5f, 0f);
        // The window's centre sits on this panel's foot: closed it fills the column's bottom 162.
        categories.sizeDelta = new Vector2(0f, 20f);
        // Lifts the panel's foot 181.8 above the bottom of the area. The window's closed position
        // is measured from that line, so this number and the controller's WindowClosedY have to
        // change together.
        categories.anchoredPosition = new Vector2(0f, 181.8f);

        BuildRowPanel(parts.transform, root, toolbox);
        BuildCategoryWindow(categories.transform, toolbox);

        // The templates and bursts are added after the two panels, which keeps the panels as the
        // first and second child of the root.
        toolbox.partButtonTemplate = TileTemplate(root.transform);
        toolbox.listSelectorTemplate = SelectorTemplate(root.transform);
        // Gold throws 18 pieces at up to 480, the unlock burst only 10 at up to 360.
        toolbox.goldParticles = Burst(root.transform, "GoldParticles", Yellow, "UI/Shapes/Sparkle", 18, 480f);
        toolbox.particlesUnlock = Burst(root.transform, "ParticlesUnlock", TealLight, "UI/Icons/Star", 10, 360f);
        toolbox.buyPartInfoPanel = BuyPanel(overlay);
        return toolbox;
    }

    /// <summary>
    /// Builds the upper panel: backing, header button, arrows and one scrolling row per category.
    /// It must run after the controller exists, because the parts are stored on it as they are
    /// made.
    /// </summary>
    private static void BuildRowPanel(Transform parts, GameObject root, PartsToolboxPanelController toolbox)
    {
        var back = Image(parts, "Back", Navy.WithAlpha(0.88f), "UI/Shapes/Panel", sliced: true);
        back.rectTransform.Stretch();
        var rim = Image(back.transform, "Rim", Paper.WithAlpha(0.12f), "UI/Shapes/PanelOutline", sliced: true);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();

        // The header: the category's name on the button that opens the window, the arrows beside it.
        var header = Button(parts, "CategoryButton", "", new Vector2(280f, 64f), ButtonStyle.Secondary);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(280f, 64f), new Vector2(0.5f, 1f));
        header.onClick.AddPersistent(toolbox, nameof(PartsToolboxPanelController.OnCategoryButtonClicked));
        var gear = Image(header.transform, "Gear", PewterLight, HangarArt.Upgrade);
        gear.raycastTarget = false;
        gear.preserveAspect = true;
        // The gear spans 10 to 58 from the button's left end, which is why the name beside it
        // starts 64 in.
        gear.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(48f, 48f), new Vector2(0.5f, 0.5f));
        toolbox.categoriesGear = gear.transform;
        // The starting name is Big_Wings, while the loops below show row 0 and highlight button 0.
        // All three must mean the same category, or the header disagrees with the tiles until the
        // category changes.
        var name = Label(header.transform, "CategoryText", "CATEGORY." + nameof(PartCategories.Big_Wings), SmallSize + 2, Paper, TextAnchor.MiddleCenter, heading: true);
        name.wrap = false;
        name.rectTransform.Stretch(new Vector4(64f, 4f, 18f, 4f));
        toolbox.currentCategoryText = name;
        var steam = Burst(header.transform, "SteamParticles", Paper.WithAlpha(0.7f), "UI/Shapes/Circle", 12, 220f);
        // Burst centres its object on the parent; this second placing moves it onto the middle of
        // the gear, so the steam comes from there.
        steam.Rect().Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        toolbox.steamParticles = steam;

        var previous = Button(parts, "PreviousCategory", "", new Vector2(60f, 60f), ButtonStyle.Round, HangarArt.ChevronLeft);
        previous.rectTransform.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(60f, 60f), new Vector2(0f, 1f));
        previous.onClick.AddPersistent(toolbox, nameof(PartsToolboxPanelController.OnPreviousCategoryClicked));
        var next = Button(parts, "NextCategory", "", new Vector2(60f, 60f), ButtonStyle.Round, HangarArt.ChevronRight);
        next.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(60f, 60f), new Vector2(1f, 1f));
        next.onClick.AddPersistent(toolbox, nameof(PartsToolboxPanelController.OnNextCategoryClicked));

        // Every category gets its own row at the same place and only row 0 starts active. Changing
        // category is then a matter of switching rows, and each row can keep its own scroll
        // position.
        for (int c = 0; c < PartsToolboxPanelController.CategoryCount; c++)
        {
            var frame = Image(parts, "Row_" + (PartCategories)c, Color.Black.WithAlpha(0.2f), "UI/Shapes/Panel", sliced: true);
            frame.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(412f, TileHeight + 28f), new Vector2(0.5f, 0f));
            var viewport = Element(frame.transform, "Viewport");
            // The inset of 6 leaves a view 400 wide and 236 high. A tile of 220 clears it by 8
            // above and below, and at a step of 165 the width covers two tiles and part of a
            // third.
            viewport.Rect().Stretch(new Vector4(6f));
            viewport.AddComponent<RectMask>();
            var content = Element(viewport.transform, "Content").Rect();
            // Tied to the left edge over the full height with the pivot on the left, so added
            // width grows to the right and the first tile stays put. With no tiles yet, the
            // content is only the margin wide.
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = new Vector2(PartsToolboxPanelController.RowMargin, 0f);
            // The step's margin is 40; the tiles sit 34 in, so the first one is a little off the frame.
            content.anchoredPosition = Vector2.Zero;
            var scroll = frame.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.viewport = viewport.Rect();
            scroll.horizontal = true;
            scroll.vertical = false;
            // The wheel belongs to the categories here.
            scroll.scrollSensitivity = 0f;
            // Stored by category number, the same index the window's buttons pass to
            // OnCategoryChosen.
            toolbox.categoryScrollViews[c] = scroll;
            frame.gameObject.SetActive(c == 0);
        }
    }

    /// <summary>
    /// Builds the window that lists the categories, in its closed state. Its height and position
    /// come from the controller's constants, so what is built here matches what the controller
    /// treats as closed.
    /// </summary>
    private static void BuildCategoryWindow(Transform categories, PartsToolboxPanelController toolbox)
    {
        var window = Image(categories, "CategorySelectWindow", NavyLight.WithAlpha(0.96f), "UI/Shapes/Panel", sliced: true);
        var rect = window.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        // The pivot is in the middle, so a change of height spreads equally up and down unless the
        // position is moved as well.
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(440f, PartsToolboxPanelController.WindowClosedHeight);
        rect.anchoredPosition = new Vector2(0f, PartsToolboxPanelController.WindowClosedY);
        var rim = Image(window.transform, "Rim", Teal.WithAlpha(0.35f), "UI/Shapes/PanelOutline", sliced: true);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        toolbox.categorySelectWindow = rect;
        // Two by two, stretched with the window: small icons closed, icons and names open.
        for (int c = 0; c < PartsToolboxPanelController.CategoryCount; c++)
        {
            // Index 0 is upper left, 1 upper right, 2 lower left, 3 lower right. The anchors below
            // only tell row 0 from the rest, so a fifth category would land on top of the third.
            int col = c % 2, row = c / 2;
            var button = Button(window.transform, "Category_" + (PartCategories)c, "", new Vector2(200f, 60f), ButtonStyle.Secondary);
            var r = button.rectTransform;
            r.anchorMin = new Vector2(col * 0.5f, row == 0 ? 0.5f : 0f);
            r.anchorMax = new Vector2(col * 0.5f + 0.5f, row == 0 ? 1f : 0.5f);
            // Leaves 14 at the window's edges, 12 between the columns and 10 between the rows. In
            // a window 440 wide each button is 220 - 14 - 6 = 200; its height is half the window's
            // less 19, so it follows the window and the 60 passed above does not last.
            r.offsetMin = new Vector2(col == 0 ? 14f : 6f, row == 0 ? 5f : 14f);
            r.offsetMax = new Vector2(col == 0 ? -6f : -14f, row == 0 ? -14f : -5f);
            // The index travels with the click, so one handler serves all four buttons.
            button.onClick.AddPersistent(toolbox, nameof(PartsToolboxPanelController.OnCategoryChosen), c);
            var highlight = Image(button.transform, "Highlight", Teal, "UI/Shapes/Pill", sliced: true);
            highlight.raycastTarget = false;
            highlight.rectTransform.Stretch();
            // Moved to the front of the child list so it is drawn beneath whatever else the button
            // holds.
            highlight.transform.SetAsFirstSibling();
            // Despite the field's name, this array holds the highlight objects and not the
            // buttons. Switching an entry off hides the teal pill and leaves the button usable.
            toolbox.categoryButtons[c] = highlight.gameObject;
            var icon = Image(button.transform, "Icon", Paper.WithAlpha(0.65f), CategoryIcons[c]);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(52f, 52f), new Vector2(0.5f, 0.5f));
            // A dark copy of the icon exactly over the pale one, shown together with the highlight
            // so the picture stands out against the teal. The pale icon stays on underneath.
            var enabled = Image(button.transform, "Enabled", Navy, CategoryIcons[c]);
            enabled.raycastTarget = false;
            enabled.preserveAspect = true;
            enabled.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(52f, 52f), new Vector2(0.5f, 0.5f));
            toolbox.categoryEnabledSymbols[c] = enabled.gameObject;
            var label = Label(button.transform, "Label", "CATEGORY." + (PartCategories)c, SmallSize - 4, Paper, TextAnchor.MiddleLeft, heading: true);
            label.rectTransform.Stretch(new Vector4(70f, 4f, 10f, 4f));
            // Highlight and dark icon start on for category 0 only, matching the one row that
            // starts visible.
            highlight.gameObject.SetActive(c == 0);
            enabled.gameObject.SetActive(c == 0);
        }
    }

    /// <summary>A part tile: the reward card's plates and stars, the count, the plus and the padlock.</summary>
    private static GameObject TileTemplate(Transform parent)
    {
        // Children are drawn in the order they are added: backplate, picture, front plate, stars,
        // name, count, plus. The texts are left empty for whoever fills a copy, and the object
        // names are part of what a copy is searched by, so keep them stable.
        var tile = Element(parent, "PartTile");
        var rect = tile.Rect();
        // Anchored and pivoted at the left middle, so a tile's x is simply the distance of its
        // left edge from the start of the row.
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(TileWidth, TileHeight);
        var back = Plates(tile.transform, "Backplate", PlateBlue, PlateGold, outline: false);
        var symbol = Image(tile.transform, "Symbol", Paper.WithAlpha(0.8f), "UI/Icons/Part");
        symbol.raycastTarget = false;
        symbol.preserveAspect = true;
        symbol.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(112f, 112f), new Vector2(0.5f, 0.5f));
        Plates(tile.transform, "FrontPlate", BlueLight, PaleGold, outline: true);
        Stars(tile.transform);
        var name = Label(tile.transform, "PartNameText", "", SmallSize - 4, Paper, TextAnchor.MiddleCenter, heading: true);
        // Lets a long part name shrink to 14 before it outgrows its 134 by 56 box.
        name.minFontSize = 14;
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(TileWidth - 16f, 56f), new Vector2(0.5f, 0.5f));

        var count = Image(tile.transform, "Count", Yellow, "UI/Shapes/Pill", sliced: true);
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(60f, 40f), new Vector2(1f, 1f));
        var countText = Label(count.transform, "CountText", "", SmallSize, Navy, TextAnchor.MiddleCenter, heading: true);
        countText.shadowColor = Color.Clear;
        countText.rectTransform.Stretch(new Vector4(6f, 2f, 6f, 2f));

        var plus = Image(tile.transform, "PlusIcon", Teal, "UI/Shapes/Circle");
        plus.raycastTarget = false;
        // Sits in the same corner as the count, so only one of the two should show at a time; the
        // count starts on and the plus off.
        plus.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(44f, 44f), new Vector2(1f, 1f));
        var plusText = Literal(plus.transform, "Text", "+", 38, Navy, TextAnchor.MiddleCenter, heading: true);
        plusText.shadowColor = Color.Clear;
        plusText.rectTransform.Stretch();
        plus.gameObject.SetActive(false);

        // A locked part: the tile dimmed under a padlock.
        var locked = Element(tile.transform, "UnlockIcon");
        // One parent holds the dimming, the badge and the padlock, so a single switch locks or
        // unlocks the look of a tile.
        locked.Rect().Stretch();
        var dim = Image(locked.transform, "Dim", Navy.WithAlpha(0.55f), ChestArt.Plate, sliced: true);
        dim.raycastTarget = false;
        dim.rectTransform.Stretch(new Vector4(3f));
        var lockBadge = Image(locked.transform, "Badge", Coral, "UI/Shapes/Circle");
        lockBadge.raycastTarget = false;
        // Same centre as the part's picture, 72 below the top, so the padlock sits in the middle
        // of it.
        lockBadge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        var lockIcon = Image(lockBadge.transform, "Lock", Paper, "UI/Icons/Lock");
        lockIcon.raycastTarget = false;
        lockIcon.preserveAspect = true;
        lockIcon.rectTransform.Stretch(new Vector4(14f));
        // Under the name, which stays readable on a locked tile.
        locked.transform.SetSiblingIndex(name.transform.GetSiblingIndex());
        // Taking the name's place in the child order pushes the name, count and plus one step up,
        // so the dimming covers the plates, picture and stars but not those three.
        locked.SetActive(false);

        var button = tile.AddComponent<Button>();
        // The backplate is the graphic the button works with, so it has to be the image returned
        // by the first Plates call; the front plate's result is dropped.
        button.targetGraphic = back;
        button.pressedScale = 0.95f;
        // Only a pattern: a copy starts inactive too and has to be switched on.
        tile.SetActive(false);
        return tile;
    }

    // The reward tiles' evolution plates, so a part looks the same on every tile.
    private static Image Plates(Transform parent, string name, Color first, Color second, bool outline)
        => RewardTiles.Plates(parent, name, first, second, 0f, outline);

    /// <summary>
    /// Three places for stars above the name, each an empty star with a filled one inside it. The
    /// places start hidden, while the filled marks start on, so showing a place also shows its mark
    /// unless that is switched off first.
    /// </summary>
    private static void Stars(Transform parent)
    {
        const float size = 26f;
        var stars = Element(parent, "Stars");
        stars.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(3f * size + 12f, size), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            var star = Image(stars.transform, "Star" + i, Color.White, "UI/Icons/StarEmpty");
            star.raycastTarget = false;
            // Centres fall at 13, 45 and 77: a star of 26 and a gap of 6 per step. The last one
            // ends at 90, the width given to the parent as 3 * 26 + 12.
            star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size * 0.5f + i * (size + 6f), 0f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            var mark = Image(star.transform, "Collected", Color.White, "UI/Icons/Star");
            mark.raycastTarget = false;
            mark.rectTransform.Stretch();
            star.gameObject.SetActive(false);
        }
    }

    /// <summary>The bright frame behind the selected tile.</summary>
    private static GameObject SelectorTemplate(Transform parent)
    {
        var glow = Image(parent, "ListSelector", YellowLight, ChestArt.Plate, sliced: true);
        glow.raycastTarget = false;
        var r = glow.rectTransform;
        // Uses the same anchor and pivot as the tile, so the two share one x scale and the frame
        // can be placed by subtracting 20 from the tile's x.
        r.anchorMin = r.anchorMax = new Vector2(0f, 0.5f);
        r.pivot = new Vector2(0f, 0.5f);
        // The controller puts it 20 left of the tile: a bright frame round it, under its neighbours.
        r.sizeDelta = new Vector2(TileWidth + 40f, TileHeight + 12f);
        // The size shows 20 at each side and 6 above and below the tile. Tiles are 15 apart, so
        // the frame reaches 5 beneath each neighbour, and at 232 high it still fits the 236 of the
        // view.
        r.anchoredPosition = Vector2.Zero;
        glow.gameObject.SetActive(false);
        return glow.gameObject;
    }

    /// <summary>A burst of little pictures that flies out each time it is shown.</summary>
    private static GameObject Burst(Transform parent, string name, Color colour, string sprite, int count, float speed)
    {
        var burst = Element(parent, name);
        burst.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        for (int i = 0; i < count; i++)
        {
            var piece = Image(burst.transform, "Piece" + i, colour, sprite);
            piece.raycastTarget = false;
            // Varies the sizes without chance: 14, 22, 30, 18, 26, then the same again from the
            // sixth piece.
            float s = 14f + (i * 7 % 5) * 4f;
            // All pieces start stacked on the centre; the particle field added below spreads them.
            piece.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        }
        var field = burst.AddComponent<UIParticleField>();
        field.mode = UIParticleField.Mode.Burst;
        // Speeds range from half the given value to all of it, so 480 gives 240 to 480 and the
        // pieces do not move as one ring.
        field.minSpeed = speed * 0.5f;
        field.maxSpeed = speed;
        field.gravity = -600f;
        field.minLife = 0.6f;
        field.maxLife = 1.1f;
        // Left inactive, because showing the object is what sets the burst off.
        burst.SetActive(false);
        return burst;
    }

    // ---- The buy-part panel ---------------------------------------------------------------------

    private static readonly string[] StatColours = ["#7FE6DC", "#FFC145", "#F59AD0", "#8BE07A"];

    /// <summary>
    /// Builds the question whether to buy a locked part: picture at the left, text and stat bars at
    /// the right, Yes and No at the foot. It returns the component rather than the layer, and the
    /// layer stays hidden until it is needed.
    /// </summary>
    private static BuyPartInfoPanel BuyPanel(Transform overlay)
    {
        var layer = Layer(overlay, "BuyPartInfoPanel", BuyPanelOrder);
        Dim(layer.transform);
        var content = Element(layer.transform, "Content");
        content.Rect().Stretch();
        var card = Card(content.transform, "Card", new Vector2(1120f, 640f), Vector2.Zero, 0.97f).transform;
        var panel = layer.AddComponent<BuyPartInfoPanel>();

        var title = Label(card, "Title", "Toolbox.UnlockTitle", TitleSize - 8, Yellow, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(960f, 80f), new Vector2(0.5f, 0.5f));

        var badge = Image(card, "Picture", PlateBlue, ChestArt.Plate, sliced: true);
        badge.raycastTarget = false;
        // The picture ends at 340, the text column starts at 380 and is 680 wide, which leaves the
        // same margin of 60 at both sides of the 1120 card.
        badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -124f), new Vector2(280f, 280f), new Vector2(0f, 1f));
        var holder = Element(badge.transform, "SymbolHolder");
        holder.Rect().Stretch(new Vector4(30f));
        var symbol = Image(holder.transform, "Symbol", Paper, "UI/Icons/Part");
        symbol.raycastTarget = false;
        symbol.preserveAspect = true;
        symbol.rectTransform.Stretch();
        // The panel gets the holder, not the image, so the picture inside it can be changed
        // without touching the badge or its inset of 30.
        panel.symbolHolder = holder.transform;

        var info = Label(card, "InfoText", "", BodySize - 4, Paper, TextAnchor.MiddleLeft);
        info.rectTransform.Place(new Vector2(0f, 1f), new Vector2(380f, -124f), new Vector2(680f, 110f), new Vector2(0f, 1f));
        info.minFontSize = 20;
        panel.infoText = info;

        var stats = Element(card, "PartInfoPanel");
        // Room for four rows at a step of 50. It ends 450 below the card's top, 44 above the
        // buttons, so a fifth row would leave the box and run into them.
        stats.Rect().Place(new Vector2(0f, 1f), new Vector2(380f, -250f), new Vector2(680f, 200f), new Vector2(0f, 1f));
        for (int i = 0; i < BuyPartInfoPanel.StatRows; i++)
            StatRow(stats.transform, i);
        panel.partInfoPanel = stats;

        var yes = Button(card, "YesButton", "Button.Yes", new Vector2(300f, 96f), ButtonStyle.Primary, "UI/Icons/Check");
        yes.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(170f, 50f), new Vector2(300f, 96f), new Vector2(0.5f, 0f));
        // Both answers go to the panel component, and No shares its handler with the back action
        // below, so backing out counts as declining.
        yes.onClick.AddPersistent(panel, nameof(BuyPartInfoPanel.OnPositiveClick));
        var no = Button(card, "NoButton", "Button.No", new Vector2(300f, 96f), ButtonStyle.Secondary, "UI/Icons/Close");
        no.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 50f), new Vector2(300f, 96f), new Vector2(0.5f, 0f));
        no.onClick.AddPersistent(panel, nameof(BuyPartInfoPanel.OnNegativeClick));
        layer.AddComponent<BackAction>().onBack.AddPersistent(panel, nameof(BuyPartInfoPanel.OnNegativeClick));
        var canvas = layer.GetComponent<Canvas>()!;
        // Yes is both the first selected and the default button, so confirming without moving the
        // selection accepts the purchase.
        canvas.firstSelected = yes;
        canvas.defaultButton = yes;
        layer.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one stat line: a label and a track with three bars laid over each other. The index
    /// picks the row's height and its colour; rows are counted from 0 but named from 1, so index 0
    /// is Stat1 at the top and index 3 is Stat4, 150 lower.
    /// </summary>
    private static void StatRow(Transform parent, int i)
    {
        var row = Element(parent, "Stat" + (i + 1));
        row.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, -i * 50f), new Vector2(680f, 44f), new Vector2(0f, 1f));
        var label = Label(row.transform, "StatLabelTf", "", SmallSize - 2, Paper.WithAlpha(0.9f), TextAnchor.MiddleLeft);
        label.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(230f, 40f), new Vector2(0f, 0.5f));
        var track = Image(row.transform, "Chart", Color.Black.WithAlpha(0.35f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(430f, 26f), new Vector2(0f, 0.5f));
        // There are four colours, so StatRows must not be more than 4 or this lookup fails.
        var colour = Color.FromHex(StatColours[i]);
        // The order of these three calls is the drawing order: upgrade at the back, simulation
        // over it, normal in front. Where the normal bar is shorter, the paler upgrade bar shows
        // beyond its end.
        var upgrade = Bar(track.transform, "ChartUpgrade", colour.WithAlpha(0.45f));
        var simulation = Bar(track.transform, "ChartSimulation", YellowLight.WithAlpha(0.5f));
        var normal = Bar(track.transform, "ChartNormal", colour);
        var chart = track.gameObject.AddComponent<ChartStatsController>();
        chart.chartNormal = normal;
        chart.chartUpgrade = upgrade;
        chart.chartSimulation = simulation;
        // Starts with no length, so no simulated value shows at first. The other two keep their
        // full length until their scale is set.
        simulation.transform.localScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>
    /// Makes a bar that fills its track less 3 all round, 424 by 20 in a track of 430 by 26. Its
    /// length is then set by the x scale: 0.5 gives 212, and values above 1 would run out of the
    /// track.
    /// </summary>
    private static RectTransform Bar(Transform track, string name, Color colour)
    {
        var bar = Image(track, name, colour, "UI/Shapes/BarBack", sliced: true);
        bar.raycastTarget = false;
        var r = bar.rectTransform;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // Scaled from its left end.
        r.pivot = new Vector2(0f, 0.5f);
        r.offsetMin = new Vector2(3f, 3f);
        r.offsetMax = new Vector2(-3f, -3f);
        return r;
    }
}
