using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The hangar's interface: the floor tabs and the pilot's portrait at the top left, the counters
/// and the options at the top right, the glider arrows at the sides, the shop, upgrades and club
/// map at the bottom left and the Play button at the bottom right; the panels beside the hangar
/// over them, hidden until opened; and a black cover fading off as the scene starts.
/// </summary>
/// <remarks>
/// Every button sends its handler's name to the canvas object, so whatever else listens there
/// hears it too. The groups the canvas animator moves are full-window layers, each holding
/// corner-anchored controls, so a group slides off its own edge whatever the window's shape.
/// </remarks>
public static class HangarCanvas
{
    public const string CanvasName = "MainMenuCanvas";
    public const string InitState = "CanvasInit";
    public const string SelectExitState = "SelectCanvasExit";
    public const string BuildExitState = "BuildCanvasExit";
    public const string BuildEnterState = "MenuBuildEnter";
    public const string BuildLeaveState = "MenuBuildExit";
    /// <summary>What the black cover tells the canvas once it has faded off.</summary>
    public const string BlackCoverFinished = "OnBlackCoverFinish";

    private const int PanelOrder = 10;
    private const int PostcardOrder = 20;
    private const int OptionsOrder = 30;
    // Over dialogs and chests too: nothing shows before the cover lifts.
    private const int CoverOrder = 120;
    private const float Edge = 40f;

    /// <summary>
    /// A group of controls the canvas animator moves: shown on the select floor, the build floor
    /// or both; hidden, it lies <c>offset</c> along its property, faded out and switched off.
    /// </summary>
    private sealed record Group(string name, AnimatedProperty slide, float offset, bool onSelect, bool onBuild, float enterAt);

    private static readonly Group[] Groups =
    [
        new("TopLeft", UIAnimatedProperties.AnchoredY, 300f, true, true, 0f),
        new("TopRight", UIAnimatedProperties.AnchoredY, 300f, true, true, 0.1f),
        new("SelectLeft", UIAnimatedProperties.AnchoredX, -440f, true, false, 0.25f),
        new("SelectRight", UIAnimatedProperties.AnchoredX, 300f, true, false, 0.25f),
        new("BottomLeft", UIAnimatedProperties.AnchoredY, -260f, true, true, 0.3f),
        new("PlayGroup", UIAnimatedProperties.AnchoredY, -300f, true, true, 0.4f),
        new("SelectHint", UIAnimatedProperties.AnchoredY, -140f, true, false, 0.55f),
        new("BuildSide", UIAnimatedProperties.AnchoredX, 620f, false, true, 0f),
        new("BuildHint", UIAnimatedProperties.AnchoredY, -140f, false, true, 0f),
    ];

    public static void Register(ContentRegistry registry) => HangarArt.Register(registry);

    public static MainMenuCanvas Build()
    {
        var root = Canvas(CanvasName, 0, navigation: true);
        var canvas = root.AddComponent<MainMenuCanvas>();
        var r = root.transform;
        var store = SaveGameController.instance;

        var groups = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var g in Groups)
        {
            var layer = Element(r, g.name);
            layer.Rect().Stretch();
            var group = layer.AddComponent<CanvasGroup>();
            groups.Add(g.name, layer.transform);
            if (g.onSelect)
                continue;
            // Laid out as the opening leaves it, before the animator's first pose.
            group.alpha = 0f;
            layer.Rect().anchoredPosition = g.slide == UIAnimatedProperties.AnchoredX ? new Vector2(g.offset, 0f) : new Vector2(0f, g.offset);
            layer.SetActive(false);
        }

        BuildTabs(groups["TopLeft"], root, canvas);
        BuildCounters(groups["TopRight"], canvas, store);
        var options = Button(groups["TopRight"], "OptionsButton", "", new Vector2(104f, 104f), ButtonStyle.Round, "UI/Icons/Options");
        options.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-Edge, -36f), new Vector2(104f, 104f));
        options.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnOptionsButtonClicked));

        BuildCharacterButton(groups["SelectLeft"], root, canvas, store.GetSelectedGameCharacter());
        var previous = Button(groups["SelectLeft"], "PreviousGliderButton", "", new Vector2(128f, 128f), ButtonStyle.Round, HangarArt.ChevronLeft);
        previous.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Edge, -20f), new Vector2(128f, 128f));
        previous.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnPreviousGliderButtonClicked));
        var next = Button(groups["SelectRight"], "NextGliderButton", "", new Vector2(128f, 128f), ButtonStyle.Round, HangarArt.ChevronRight);
        next.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Edge, -20f), new Vector2(128f, 128f));
        next.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnNextGliderButtonClicked));
        Hint(groups["SelectHint"], "HintSelect", "Hangar.HintSelect");
        canvas.lockedGliderBadge = LockedBadge(groups["SelectHint"]);
        // The dots, the unlock button beside the badge and the statistics of the centre glider.
        GliderPanels.Build(groups["SelectHint"], groups["SelectRight"], canvas);

        BuildBottomLeft(groups["BottomLeft"], root);
        var play = BuildPlayButton(groups["PlayGroup"], root);

        BuildFloorControls(groups["BuildSide"], root, canvas);
        Hint(groups["BuildHint"], "HintBuild", "Hangar.HintBuild");

        // The deliveries of the countries' postcards, opened from the club panel.
        var deliveries = root.AddComponent<GachaRewardController>();
        // Made when first needed: painting the chest and reading the tables would hold the hangar's first frame.
        deliveries.rewardTables = Postcards.RewardTables;
        deliveries.gachaTemplatePath = GachaWindow.Template;

        canvas.playWindowPanel = PlayWindow.Build(r, canvas, PanelOrder).gameObject;
        canvas.shopPanel = StandIn(r, canvas, "ShopPanel", "Hangar.Shop", "Shop.StandIn", HangarArt.Shop);
        canvas.upgradePanel = UpgradeWindow.Build(r, canvas, PanelOrder).gameObject;
        canvas.clubPanel = ClubPanel(r, canvas, deliveries);
        canvas.characterSelectorPanel = CharacterSelector(r, canvas);
        canvas.optionsPanel = OptionsPanel.Build(r, OptionsOrder);

        canvas.blackCover = BlackCover(r, root);

        root.AddComponent<BackAction>().onBack.AddPersistent(root, nameof(MainMenuCanvas.OnBackPressed));
        var animator = root.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.controller = CanvasController();
        canvas.canvasAnimator = animator;
        var intro = root.AddComponent<HangarIntro>();
        intro.cover = canvas.blackCover;
        intro.animator = animator;
        // Enter (or the pad's A) with nothing focused flies.
        root.GetComponent<Canvas>()!.firstSelected = play;
        root.GetComponent<Canvas>()!.defaultButton = play;
        return canvas;
    }

    // ---- Corners --------------------------------------------------------------------------

    private static void BuildTabs(Transform group, GameObject root, MainMenuCanvas canvas)
    {
        canvas.selectPushedButtonImage = Tab(group, "SelectButton", "Hangar.Select", "UI/Icons/Glider", Edge, root, nameof(MainMenuCanvas.OnSelectButtonClicked));
        canvas.buildPushedButtonImage = Tab(group, "BuildButton", "Hangar.Build", HangarArt.Build, Edge + 316f, root, nameof(MainMenuCanvas.OnBuildButtonClicked));
        // The hangar opens on the select floor.
        canvas.buildPushedButtonImage.SetActive(false);
    }

    /// <summary>A floor tab; returns its "pushed" look, shown while its floor is the one in view.</summary>
    private static GameObject Tab(Transform group, string name, string key, string icon, float x, GameObject root, string handler)
    {
        var size = new Vector2(300f, 100f);
        var tab = OneLine(Button(group, name, key, size, ButtonStyle.Secondary, icon));
        tab.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -36f), size);
        tab.onClick.AddPersistent(root, handler);
        var pushed = Image(tab.transform, "Pushed", Teal, "UI/Shapes/Pill", sliced: true);
        pushed.raycastTarget = false;
        pushed.rectTransform.Stretch();
        // Under the label and icon; a bright rule under the tab says "you are here" without colour alone.
        pushed.transform.SetAsFirstSibling();
        var rule = Image(pushed.transform, "Rule", YellowLight, "UI/Shapes/BarBack", sliced: true);
        rule.raycastTarget = false;
        rule.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -11f), new Vector2(120f, 9f), new Vector2(0.5f, 0.5f));
        var label = tab.transform.Find("Label")!.GetComponent<Text>()!;
        label.fontSize = HeadingSize;
        return pushed.gameObject;
    }

    /// <summary>Gold, scrap and energy with the countdown to the next energy point, left of the options.</summary>
    private static void BuildCounters(Transform group, MainMenuCanvas canvas, SaveGameController store)
    {
        var bar = Image(group, "Currencies", Navy.WithAlpha(0.85f), "UI/Shapes/Pill", sliced: true);
        bar.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-Edge - 128f, -44f), new Vector2(720f, 88f), new Vector2(1f, 1f));
        var b = bar.transform;
        // Shown from the store until the canvas keeps them up to date.
        canvas.coinsText = Counter(b, "Gold", "UI/Icons/Gold", 20f, Yellow, Number(store.GetGoldValue()));
        canvas.scrapsText = Counter(b, "Scrap", "UI/Icons/Scrap", 250f, Paper, Number(store.GetScrapValue()));
        long energy = store.GetEnergyValue(), max = store.GetMaxEnergyValue();
        canvas.energyText = Counter(b, "Energy", "UI/Icons/Energy", 480f, Paper, Number(energy) + "/" + Number(max));
        canvas.energyText.rectTransform.anchoredPosition = new Vector2(canvas.energyText.rectTransform.anchoredPosition.X, energy < max ? 13f : 0f);

        var (next, fill, time) = EnergyCountdown(b, "NextEnergyProgress", new Vector2(556f, -20f), 150f, trackWidth: 64f, textX: 70f, textWidth: 80f, SmallSize - 4);
        fill.fillAmount = 0f;
        canvas.timeForNextEnergyProgress = fill;
        canvas.timeForNextEnergyText = time;
        next.SetActive(energy < max);
        canvas.nextEnergyProgress = next;
    }

    private static Text Counter(Transform bar, string name, string icon, float x, Color colour, string value)
    {
        var pic = Image(bar, name + "Icon", Color.White, icon);
        pic.raycastTarget = false;
        pic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x + 30f, 0f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        var text = Literal(bar, name + "Text", value, HeadingSize, colour, TextAnchor.MiddleLeft, heading: true);
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x + 68f, 0f), new Vector2(150f, 56f), new Vector2(0f, 0.5f));
        return text;
    }

    /// <summary>A button's label kept to one line, shrunk to fit: Japanese and Chinese would otherwise break mid-word.</summary>
    private static Button OneLine(Button button)
    {
        var label = button.transform.Find("Label")?.GetComponent<Text>();
        if (label != null)
            label.wrap = false;
        return button;
    }

    private static string Number(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The pilot's portrait under the tabs: the three portraits, the chosen one shown.</summary>
    private static void BuildCharacterButton(Transform group, GameObject root, MainMenuCanvas canvas, GameCharacter chosen)
    {
        var size = new Vector2(184f, 184f);
        var button = Button(group, "CharacterButton", "", size, ButtonStyle.Round);
        button.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Edge + 20f, -172f), size);
        button.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnCharacterButtonClicked));
        canvas.characterIlsa = Portrait(button.transform, GameCharacter.Ilsa, chosen);
        canvas.characterBarnaby = Portrait(button.transform, GameCharacter.Barnaby, chosen);
        canvas.characterOskwin = Portrait(button.transform, GameCharacter.Oskwin, chosen);
        var caption = Image(button.transform, "Caption", Navy.WithAlpha(0.92f), "UI/Shapes/Pill", sliced: true);
        caption.raycastTarget = false;
        caption.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(172f, 50f), new Vector2(0.5f, 0.5f));
        var label = Label(caption.transform, "Label", "Hangar.Pilot", SmallSize + 2, Paper, TextAnchor.MiddleCenter, heading: true);
        label.rectTransform.Stretch(new Vector4(16f, 2f, 16f, 2f));
    }

    private static GameObject Portrait(Transform button, GameCharacter character, GameCharacter chosen)
    {
        var picture = Image(button, character.ToString(), Color.White, HangarArt.Portrait(character));
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Stretch(new Vector4(-6f));
        picture.gameObject.SetActive(character == chosen);
        return picture.gameObject;
    }

    private static void BuildBottomLeft(Transform group, GameObject root)
    {
        (string name, string key, string icon, string handler)[] buttons =
        [
            ("ShopButton", "Hangar.Shop", HangarArt.Shop, nameof(MainMenuCanvas.OnShopButtonClicked)),
            ("UpgradeButton", "Hangar.Upgrade", HangarArt.Upgrade, nameof(MainMenuCanvas.OnUpgradeButtonClicked)),
            ("ClubButton", "Hangar.Club", HangarArt.Map, nameof(MainMenuCanvas.OnCorvaleButtonClicked)),
        ];
        var size = new Vector2(280f, 104f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = OneLine(Button(group, buttons[i].name, buttons[i].key, size, ButtonStyle.Secondary, buttons[i].icon));
            b.rectTransform.Place(new Vector2(0f, 0f), new Vector2(Edge + i * (size.X + 18f), Edge), size);
            b.onClick.AddPersistent(root, buttons[i].handler);
        }
    }

    private static Button BuildPlayButton(Transform group, GameObject root)
    {
        var size = new Vector2(440f, 150f);
        // A soft glow behind it: the one thing to press.
        var glow = Image(group, "PlayGlow", Teal.WithAlpha(0.45f), "UI/Shapes/Glow");
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-Edge - size.X * 0.5f, Edge + size.Y * 0.5f), size + new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        var play = OneLine(Button(group, "PlayButton", "Menu.Fly", size, ButtonStyle.Primary, "UI/Icons/Play"));
        play.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-Edge, Edge), size);
        play.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnPlayButtonClicked));
        var label = play.transform.Find("Label")!.GetComponent<Text>()!;
        label.fontSize = TitleSize;
        // A little air between the icon and a long word ("Полетели!").
        label.rectTransform.Stretch(new Vector4(134f, 8f, 34f, 8f));
        return play;
    }

    /// <summary>What only the build floor shows: room for the parts at the right, the remove-part button under it.</summary>
    private static void BuildFloorControls(Transform group, GameObject root, MainMenuCanvas canvas)
    {
        // Held free for the parts the player picks from, between the counters and the Play button.
        var area = Element(group, "PartsPanelArea").Rect();
        area.anchorMin = new Vector2(1f, 0f);
        area.anchorMax = new Vector2(1f, 1f);
        area.pivot = new Vector2(1f, 0f);
        area.sizeDelta = new Vector2(440f, -(170f + 370f));
        area.anchoredPosition = new Vector2(-Edge, 370f);
        PartsToolbox.Build(area.transform, root.transform, canvas);

        var size = new Vector2(440f, 100f);
        var remove = OneLine(Button(group, "RemovePartButton", "Hangar.RemovePart", size, ButtonStyle.Danger, HangarArt.Remove));
        remove.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-Edge, 236f), size);
        remove.onClick.AddPersistent(root, nameof(MainMenuCanvas.OnRemoveSelectedPartButtonClicked));
        remove.gameObject.SetActive(false);
        canvas.removeSelectedPartButton = remove.gameObject;
    }

    /// <summary>Over the hint: the glider in the centre is not the player's yet.</summary>
    private static GameObject LockedBadge(Transform group)
    {
        var pill = Image(group, "LockedGlider", Coral.WithAlpha(0.92f), "UI/Shapes/Pill", sliced: true);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-40f, 244f), new Vector2(820f, 60f), new Vector2(0.5f, 0f));
        var icon = Image(pill.transform, "Lock", Paper, "UI/Icons/Lock");
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(38f, 38f), new Vector2(0f, 0.5f));
        var text = Label(pill.transform, "Text", "Hangar.GliderLocked", SmallSize, Paper, TextAnchor.MiddleCenter, heading: true);
        text.rectTransform.Stretch(new Vector4(84f, 4f, 28f, 4f));
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>A line on how to steer what is on the floor, above the bottom row.</summary>
    private static void Hint(Transform group, string name, string key)
    {
        var pill = Image(group, name, Navy.WithAlpha(0.72f), "UI/Shapes/Pill", sliced: true);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-40f, 172f), new Vector2(820f, 56f), new Vector2(0.5f, 0f));
        var text = Label(pill.transform, "Text", key, SmallSize, Paper.WithAlpha(0.92f));
        text.rectTransform.Stretch(new Vector4(28f, 4f, 28f, 4f));
    }

    private static UIAlphaAnimator BlackCover(Transform parent, GameObject root)
    {
        var layer = Layer(parent, "BlackCover", CoverOrder);
        layer.GetComponent<Canvas>()!.keyboardNavigation = false;
        var black = Image(layer.transform, "Black", Color.Black);
        // Pointers pass: a cover the canvas never removed must not lock the hangar.
        black.raycastTarget = false;
        black.rectTransform.Stretch();
        var fade = layer.AddComponent<UIAlphaAnimator>();
        fade.valueFrom = 1f;
        fade.valueTo = 0f;
        fade.timeInSeconds = 0.6f;
        fade.isReverse = false;
        fade.useUnscaledTime = true;
        // Started by the intro once the frames are quick again.
        fade.autoStart = false;
        fade.SetMessageComplete(root, BlackCoverFinished);
        // Black from the first frame: it may have woken as it was added, before these values were set.
        fade.PrepareAnimation();
        return fade;
    }

    // ---- Panels ---------------------------------------------------------------------------

    /// <summary>The card of a panel opens with a small pop.</summary>
    internal static UIScaleAnimator PopOnOpen(GameObject target) => Settle(target, 0.93f, 0.18f);

    internal static Button CloseButton(Transform card, Object target, string handler = nameof(MenuStandInPanel.OnCloseClicked))
    {
        var close = Button(card, "CloseButton", "", new Vector2(88f, 88f), ButtonStyle.Round, "UI/Icons/Close");
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        close.onClick.AddPersistent(target, handler);
        return close;
    }

    /// <summary>A panel's layer: the dim, the card, the close button, Escape going to the canvas.</summary>
    private static (GameObject layer, Transform card, MenuStandInPanel panel) PanelFrame(Transform parent, MainMenuCanvas canvas, string name, Vector2 size)
    {
        var layer = Layer(parent, name, PanelOrder);
        Dim(layer.transform);
        var content = Element(layer.transform, "Content");
        content.Rect().Stretch();
        var card = Card(content.transform, "Card", size, Vector2.Zero, 0.97f);
        var panel = layer.AddComponent<MenuStandInPanel>();
        panel.canvas = canvas;
        panel.openAnimation = PopOnOpen(content);
        var close = CloseButton(card.transform, panel);
        layer.AddComponent<BackAction>().onBack.AddPersistent(panel, nameof(MenuStandInPanel.OnBack));
        layer.GetComponent<Canvas>()!.firstSelected = close;
        layer.SetActive(false);
        return (layer, card.transform, panel);
    }

    private static Text Title(Transform card, string key, float y = -76f)
    {
        var title = Label(card, "Title", key, TitleSize, Yellow, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 90f), new Vector2(0.5f, 0.5f));
        return title;
    }

    /// <summary>The shop or the upgrades until they come: what will be here and what the player can do meanwhile.</summary>
    private static GameObject StandIn(Transform parent, MainMenuCanvas canvas, string name, string titleKey, string bodyKey, string icon)
    {
        var (layer, card, panel) = PanelFrame(parent, canvas, name, new Vector2(1100f, 600f));
        var badge = Image(card, "Badge", NavyLight, "UI/Shapes/Circle");
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(190f, 190f), new Vector2(0.5f, 0.5f));
        var ring = Image(badge.transform, "Ring", Teal, "UI/Shapes/Ring");
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        var pic = Image(badge.transform, "Icon", Color.White, icon);
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        pic.rectTransform.Stretch(new Vector4(30f));
        Title(card, titleKey, -150f);
        var body = Label(card, "Body", bodyKey, BodySize, Paper, TextAnchor.UpperCenter);
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(900f, 210f), new Vector2(0.5f, 1f));
        body.minFontSize = 22;
        var back = OneLine(Button(card, "BackButton", "Button.Workshop", new Vector2(380f, 100f), ButtonStyle.Primary, "UI/Icons/Home"));
        back.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(380f, 100f), new Vector2(0.5f, 0f));
        back.onClick.AddPersistent(panel, nameof(MenuStandInPanel.OnCloseClicked));
        var frame = layer.GetComponent<Canvas>()!;
        frame.firstSelected = back;
        frame.defaultButton = back;
        return layer;
    }

    /// <summary>The club panel until the map comes: the postcards of the countries reached.</summary>
    private static GameObject ClubPanel(Transform parent, MainMenuCanvas canvas, GachaRewardController deliveries)
    {
        var (layer, card, _) = PanelFrame(parent, canvas, "ClubPanel", new Vector2(1560f, 900f));
        var club = layer.AddComponent<ClubPanelStandIn>();
        Title(card, "Hangar.Club");
        var body = Label(card, "Body", "Club.StandIn", BodySize - 4, Paper.WithAlpha(0.9f));
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(1300f, 100f), new Vector2(0.5f, 0.5f));
        body.minFontSize = 20;
        var (_, content) = ScrollList(card, "Postcards", "Content", new Vector2(-60f, -240f), new Vector2(1440f, 560f));
        club.content = content;
        club.cellSize = new Vector2(460f, 350f);
        club.viewHeight = 560f - 20f;
        var reached = Literal(card, "Reached", "", SmallSize, Teal, TextAnchor.MiddleCenter, heading: true);
        reached.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(1200f, 44f), new Vector2(0.5f, 0.5f));
        club.reachedText = reached;
        // The postcards (their pictures are painted) are made when the club first opens, not with the hangar.
        club.fill = panel =>
        {
            // Over the panel and closed with it: the postcards belong to the club.
            panel.postcard = Postcards.Build(layer.transform, PostcardOrder, deliveries);
            foreach (var (scene, _) in Tarnwick.Content.Levels.LevelScenes.ReadAll("Club map"))
                panel.countries.Add(scene);
            var cards = Postcards.Cards();
            for (int i = 0; i < cards.Count; i++)
                panel.tiles.Add(PostcardTile(content.transform, panel, cards[i].country, cards[i].card.picture, i));
        };
        return layer;
    }

    private static ClubPostcardTile PostcardTile(Transform content, ClubPanelStandIn club, string country, string picture, int index)
    {
        var size = new Vector2(400f, 310f);
        var tile = Image(content, "Postcard_" + country, Paper, "UI/Shapes/Panel", sliced: true);
        tile.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        // Laid on the table a little askew, each its own way.
        tile.transform.localEulerAngles = new Vector3(0f, 0f, index % 2 == 0 ? 1.2f : -1.2f);
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = tile;
        button.onClick.AddPersistent(club, nameof(ClubPanelStandIn.OnPostcardClicked), country);
        var pic = Image(tile.transform, "Picture", Color.White, Postcards.PicturePrefix + picture);
        pic.raycastTarget = false;
        pic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(size.X - 32f, (size.X - 32f) * Postcards.PictureHeight / Postcards.PictureWidth), new Vector2(0.5f, 1f));
        var name = Label(tile.transform, "Country", CodeNames.CountryNameKey(country), HeadingSize - 4, Navy, TextAnchor.MiddleCenter, heading: true);
        name.shadowColor = Color.Clear;
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(size.X - 40f, 50f), new Vector2(0.5f, 0.5f));
        var badge = Image(tile.transform, "Delivery", Coral, "UI/Shapes/Circle");
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(76f, 76f), new Vector2(0.5f, 0.5f));
        var chest = Image(badge.transform, "Chest", Color.White, ChestArt.Body);
        chest.raycastTarget = false;
        chest.preserveAspect = true;
        chest.rectTransform.Stretch(new Vector4(12f));
        badge.gameObject.SetActive(false);
        return new ClubPostcardTile { country = country, tile = tile.gameObject, deliveryBadge = badge.gameObject };
    }

    private static readonly (GameCharacter who, string name, string about)[] Pilots =
    [
        (GameCharacter.Ilsa, "Character.Ilsa", "Character.IlsaAbout"),
        (GameCharacter.Barnaby, "Character.Barnaby", "Character.BarnabyAbout"),
        (GameCharacter.Oskwin, "Character.Oskwin", "Character.OskwinAbout"),
    ];

    private static GameObject CharacterSelector(Transform parent, MainMenuCanvas canvas)
    {
        var layer = Layer(parent, "CharacterSelectorPanel", PanelOrder);
        Dim(layer.transform);
        var content = Element(layer.transform, "Content");
        content.Rect().Stretch();
        var card = Card(content.transform, "Card", new Vector2(1500f, 840f), Vector2.Zero, 0.97f).transform;
        var selector = layer.AddComponent<CharacterSelectorPanel>();
        selector.canvas = canvas;
        selector.openAnimation = PopOnOpen(content);
        var close = CloseButton(card, selector, nameof(CharacterSelectorPanel.OnCloseClicked));
        layer.AddComponent<BackAction>().onBack.AddPersistent(selector, nameof(CharacterSelectorPanel.OnBack));
        Title(card, "Character.Title");

        var size = new Vector2(420f, 600f);
        Button? first = null;
        for (int i = 0; i < Pilots.Length; i++)
        {
            var (who, nameKey, aboutKey) = Pilots[i];
            var b = Button(card, "Pilot_" + who, "", size, ButtonStyle.Secondary);
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 470f, -50f), size);
            b.onClick.AddPersistent(selector, nameof(CharacterSelectorPanel.OnCharacterButtonClicked), (int)who);
            first ??= b;
            var pic = Image(b.transform, "Portrait", Color.White, HangarArt.Portrait(who));
            pic.raycastTarget = false;
            pic.preserveAspect = true;
            pic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(300f, 300f), new Vector2(0.5f, 1f));
            var name = Label(b.transform, "Name", nameKey, HeadingSize + 4, Paper, TextAnchor.MiddleCenter, heading: true);
            name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -356f), new Vector2(size.X - 40f, 60f), new Vector2(0.5f, 0.5f));
            // One size for all three, room for four lines: shrunk to fit, they would differ side by side.
            var about = Label(b.transform, "About", aboutKey, SmallSize - 2, Paper.WithAlpha(0.8f), TextAnchor.UpperCenter);
            about.bestFit = false;
            about.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -392f), new Vector2(size.X - 56f, 124f), new Vector2(0.5f, 1f));

            var chosen = Element(b.transform, "Chosen");
            chosen.Rect().Stretch();
            var outline = Image(chosen.transform, "Outline", Teal, "UI/Shapes/PanelOutline", sliced: true);
            outline.raycastTarget = false;
            outline.rectTransform.Stretch(new Vector4(-6f));
            var inner = Image(chosen.transform, "InnerOutline", Teal, "UI/Shapes/PanelOutline", sliced: true);
            inner.raycastTarget = false;
            inner.rectTransform.Stretch(new Vector4(-3f));
            var tag = Image(chosen.transform, "Tag", Teal, "UI/Shapes/Pill", sliced: true);
            tag.raycastTarget = false;
            tag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(320f, 60f), new Vector2(0.5f, 0.5f));
            var tick = Image(tag.transform, "Tick", Navy, "UI/Icons/Check");
            tick.raycastTarget = false;
            tick.preserveAspect = true;
            tick.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
            var tagText = Label(tag.transform, "Text", "Character.Chosen", SmallSize, Navy, TextAnchor.MiddleCenter, heading: true);
            tagText.shadowColor = Color.Clear;
            tagText.rectTransform.Stretch(new Vector4(60f, 4f, 20f, 4f));
            chosen.SetActive(false);
            selector.chosenMarks.Add(chosen);
        }
        layer.GetComponent<Canvas>()!.firstSelected = first ?? close;
        layer.SetActive(false);
        return layer;
    }

    // ---- The canvas animator ----------------------------------------------------------------

    /// <summary>
    /// The states the canvas cross-fades between. Every clip keys every group, so no state leaves a
    /// group to the rest pose; a hidden group is also switched off, so its buttons take no clicks or focus.
    /// </summary>
    private static AnimatorController CanvasController()
    {
        var controller = new AnimatorController("HangarCanvas");
        // Opening: each group slides in from its edge in turn; at 1 s all are in place.
        controller.AddState(InitState, Clip(InitState, 1f, g => (false, g.onSelect), g => (g.enterAt, MathF.Min(1f, g.enterAt + 0.55f))));
        controller.AddState(SelectExitState, Clip(SelectExitState, 0.4f, g => (g.onSelect, false), g => (0f, 0.35f)));
        controller.AddState(BuildExitState, Clip(BuildExitState, 0.4f, g => (g.onBuild, false), g => (0f, 0.35f)));
        // Down to the build floor: the selection leaves first, the build controls follow.
        controller.AddState(BuildEnterState, Clip(BuildEnterState, 0.5f, g => (g.onSelect, g.onBuild), g => g.onBuild ? (0.2f, 0.5f) : (0f, 0.3f)));
        controller.AddState(BuildLeaveState, Clip(BuildLeaveState, 0.5f, g => (g.onBuild, g.onSelect), g => g.onSelect ? (0.2f, 0.5f) : (0f, 0.3f)));
        return controller;
    }

    /// <param name="shown">Whether a group is shown at the start and at the end.</param>
    /// <param name="span">When a group that changes starts and ends moving.</param>
    private static AnimationClip Clip(string name, float length, Func<Group, (bool from, bool to)> shown, Func<Group, (float start, float end)> span)
    {
        var clip = new AnimationClip(name, WrapMode.Once);
        foreach (var g in Groups)
        {
            var (from, to) = shown(g);
            float a = from ? 1f : 0f, b = to ? 1f : 0f;
            float p0 = from ? 0f : g.offset, p1 = to ? 0f : g.offset;
            if (from == to)
            {
                clip.AddFloatTrack(g.name, g.slide, (0f, p0), (length, p1));
                clip.AddFloatTrack(g.name, UIAnimatedProperties.GroupAlpha, (0f, a), (length, b));
                clip.AddActiveTrack(g.name, (0f, from));
                continue;
            }
            var (start, end) = span(g);
            clip.AddFloatTrack(g.name, g.slide, KeyInterpolation.Flat, (0f, p0), (start, p0), (end, p1), (length, p1));
            // A group fades in over the first part of its slide and out over the last.
            float fadeAt = to ? start + (end - start) * 0.6f : start + (end - start) * 0.4f;
            clip.AddFloatTrack(g.name, UIAnimatedProperties.GroupAlpha, (0f, a), (to ? start : fadeAt, a), (to ? fadeAt : end, b), (length, b));
            clip.AddActiveTrack(g.name, to ? [(0f, true)] : [(0f, true), (end, false)]);
        }
        return clip;
    }
}

/// <summary>
/// Holds the black cover and the canvas's opening until the frames come quickly: the scene's first
/// frames (pictures painted, fonts loaded) can last over a second, and would otherwise carry the
/// fade and the slide-in past their ends before anything is seen.
/// </summary>
public sealed class HangarIntro : Behaviour
{
    /// <summary>A frame this short after the first, or this many frames, and the scene is on its way.</summary>
    public const float QuickFrame = 0.05f;
    public const int MostFramesHeld = 12;

    public UIAlphaAnimator? cover;
    public Animator? animator;

    [NonSerialized] private int framesHeld;

    protected override void Start()
    {
        // Paused rather than switched off: the canvas may still jump a state to its end meanwhile.
        if (animator != null)
            animator.speed = 0f;
    }

    protected override void Update()
    {
        // The first frame's time is nothing yet; the slow one, if any, comes after it.
        framesHeld++;
        if ((framesHeld < 2 || Time.unscaledDeltaTime > QuickFrame) && framesHeld < MostFramesHeld)
            return;
        if (animator != null)
            animator.speed = 1f;
        cover?.StartAnimation();
        enabled = false;
    }
}

