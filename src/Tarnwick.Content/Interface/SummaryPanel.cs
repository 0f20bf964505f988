/*
 * Builds the end-of-run panel and its energy purchase dialog as object trees, and stores in their
 * controllers the texts, buttons and effects those will drive. Register supplies the reward card
 * and sparkle templates, which Build then loads by the same keys, so registration comes first.
 * Build assembles the summary, calling Stat and Chapters for its left side and BuyPanel for the
 * dialog, which is a child of the summary layer. Clicks and animation events are bound to
 * controller methods by name. Both layers are left inactive, with their wiring finished, for other
 * code to show. DestroyAfter, at the end, clears away each sparkle made from the template.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;
using Tarnwick.GameplayUI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using Animator = Tarnwick.Engine.Animation.Animator;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The end-of-run panel of the flight interface: the result, the country, top speed, distance and
/// score beside the list the rewards land in; the chapter buttons to fly again from, the hangar
/// button, and the energy purchase for a later chapter.
/// </summary>
public static class SummaryPanel
{
    /// <summary>
    /// The chain's length, the buttons' places and the cup's place follow from this count at 150
    /// units a step, so a change here moves them together. The row and the card around it keep
    /// their fixed widths.
    /// </summary>
    public const int ChapterButtons = 4;
    public const string RewardSparkle = "UI/RewardSparkle";

    public static void Register(ContentRegistry registry)
    {
        // The card is built in RewardTiles but registered here, beside the panel that loads it.
        registry.RegisterTemplate(RewardTiles.SummaryTile, RewardTiles.BuildSummaryTile);
        registry.RegisterTemplate(RewardSparkle, BuildSparkle);
    }

    public static SummaryPanelController Build(Transform root, GameplayMainCanvas canvas)
    {
        var layer = Layer(root, "SummaryPanel", 15);
        Dim(layer.transform, 0.5f);
        var summary = layer.AddComponent<SummaryPanelController>();
        summary.gameplayMainCanvas = canvas;
        // These lookups need their templates registered under the same keys. The panel keeps the
        // loaded templates and no reward card is made here.
        summary.gachaTemplate = Resources.Load<GameObject>(GachaWindow.Template);
        summary.rewardTemplate = Resources.Load<GameObject>(RewardTiles.SummaryTile);
        summary.particlesRewardTemplate = Resources.Load<GameObject>(RewardSparkle);

        var celebrate = Element(layer.transform, "LevelCompleteParticles");
        celebrate.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(10f, 10f));
        // Colour goes by i modulo 4 and shape by odd or even, so the two are tied: even pieces are
        // yellow or coral sparkles of size 34, odd ones teal or paper pills of size 26. The 36
        // pieces give nine of each colour.
        var confetti = ChestArt.SparkleField(celebrate, 36, i =>
            ((i % 4) switch { 0 => Yellow, 1 => Teal, 2 => Coral, _ => Paper }, i % 2 == 0 ? 34f : 26f, i % 2 == 0 ? ChestArt.Sparkle : "UI/Shapes/Pill"));
        Burst(confetti, 600f, 1300f, -1400f, 1.4f, 2.4f);
        // Left off until the controller switches it on through the reference stored next.
        celebrate.SetActive(false);
        summary.levelCompleteParticles = celebrate;

        var card = Card(layer.transform, "Card", new Vector2(1560f, 880f), new Vector2(0f, -10f));
        var c = card.transform;
        // Label is given a text key, such as "Game.Complete", while Literal is given the text
        // itself. The country below uses Literal because its text is filled in at run time.
        var header = Label(c, "Header", "Game.Complete", TitleSize + 6, Yellow, TextAnchor.MiddleCenter, heading: true);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1200f, 96f), new Vector2(0.5f, 0.5f));
        summary.tfHeader = header;
        var country = Literal(c, "LevelName", "", HeadingSize, Teal, TextAnchor.MiddleCenter, heading: true);
        country.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(900f, 56f), new Vector2(0.5f, 0.5f));
        summary.tfLevelName = country;

        // The rows are 84 high and 100 apart, which leaves 16 between them.
        summary.tfMaxSpeed = Stat(c, "TopSpeed", "Summary.TopSpeed", "UI/Icons/Speedometer", -240f);
        summary.tfDistance = Stat(c, "Distance", "Summary.Distance", "UI/Icons/Distance", -340f);
        summary.tfScore = Stat(c, "Score", "Summary.Score", "UI/Icons/Trophy", -440f);

        var caption = Label(c, "RewardsCaption", "Summary.Rewards", HeadingSize - 4, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft, heading: true);
        // The x of -900 is the list's -60 less its width of 840, which lines the caption up with
        // the list's left edge. Move or resize the two together.
        caption.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-900f, -200f), new Vector2(600f, 50f), new Vector2(0f, 0.5f));
        (summary.scrollView, summary.rewardsContainer) = ScrollList(c, "RewardList", "RewardsContainer", new Vector2(-60f, -236f), new Vector2(840f, 420f));

        summary.chaptersMenu = Chapters(c);

        var workshop = Button(c, "WorkshopButton", "Button.Workshop", new Vector2(400f, 104f), ButtonStyle.Primary, "UI/Icons/Home");
        workshop.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 50f), new Vector2(400f, 104f), new Vector2(1f, 0f));
        // The handler is stored as a target and a method name. Using nameof means that renaming
        // the method without updating this line fails to compile.
        workshop.onClick.AddPersistent(summary, nameof(SummaryPanelController.OnButtonMenuClick));
        Pulse(workshop.gameObject, 1.07f, 0.45f);
        summary.buttonWorkshop = workshop;

        // Parented to the layer and not to the card, so the dialog's dimming covers the whole
        // summary. As a child it cannot be seen while the summary is hidden.
        summary.buyInfoPanel = BuyPanel(layer.transform);

        // One button is the first selection, the default and the back action, so confirming
        // straight away and going back both leave for the workshop. Layer has to supply a Canvas,
        // or these lines throw.
        layer.GetComponent<Canvas>()!.firstSelected = workshop;
        layer.GetComponent<Canvas>()!.defaultButton = workshop;
        layer.AddComponent<BackAction>().button = workshop;
        // Done last, so the panel is already complete when it is first shown.
        layer.SetActive(false);
        return summary;
    }

    /// <summary>A beckoning pulse, started and stopped by the panel.</summary>
    private static void Pulse(GameObject target, float scale, float seconds)
    {
        // Scales between 1 and the given factor in the plane of the screen, leaving depth at 1.
        // For the workshop button that is up to 1.07 in 0.45 seconds.
        var pulse = target.AddComponent<UIScaleAnimator>();
        pulse.valueFrom = Vector3.One;
        pulse.valueTo = new Vector3(scale, scale, 1f);
        pulse.timeInSeconds = seconds;
        // Out and back, over and over.
        pulse.isReverse = false;
        pulse.isReverseLoop = true;
        // Unscaled time keeps the pulse moving while game time is slowed or stopped.
        pulse.useUnscaledTime = true;
    }

    private static Text Stat(Transform card, string name, string captionKey, string icon, float y)
    {
        // Builds one pill with icon, caption and number. The number is returned for the controller
        // to fill, while icon and caption stay as built here.
        var row = Image(card, name, Color.Black.WithAlpha(0.16f), "UI/Shapes/Pill", sliced: true);
        row.rectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(560f, 84f), new Vector2(0f, 0.5f));
        var pic = Image(row.transform, "Icon", Color.White, icon);
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        pic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        var label = Label(row.transform, "Caption", captionKey, BodySize - 2, Paper.WithAlpha(0.85f), TextAnchor.MiddleLeft);
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(240f, 60f), new Vector2(0f, 0.5f));
        var value = Literal(row.transform, "Value", "", 44, Paper, TextAnchor.MiddleRight, heading: true);
        value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(220f, 60f), new Vector2(1f, 0.5f));
        return value;
    }

    private static ChaptersMenuController Chapters(Transform card)
    {
        // Everything in the row is measured from its left edge: the caption takes the first 250
        // units, and the chain starts at 320.
        var row = Element(card, "ChaptersMenu");
        row.Rect().Place(new Vector2(0f, 0f), new Vector2(60f, 50f), new Vector2(900f, 104f), new Vector2(0f, 0f));
        var menu = row.AddComponent<ChaptersMenuController>();
        var caption = Label(row.transform, "Caption", "Summary.FlyAgainFrom", SmallSize + 2, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        caption.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, 90f), new Vector2(0f, 0.5f));
        caption.wrap = true;

        // The chain runs behind the buttons and fills with the chapters unlocked.
        var track = Image(row.transform, "ChainTrack", Paper.WithAlpha(0.14f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        // Track and chain share their start and their length of 600. The track is 18 high against
        // 10, so 4 units of it show above and below the chain.
        track.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(ChapterButtons * 150f, 18f), new Vector2(0f, 0.5f));
        var chain = Image(row.transform, "GoldChain", Yellow, "UI/Shapes/Gradient");
        chain.raycastTarget = false;
        // A filled image is drawn up to a fraction of its width, which lets the controller show
        // progress without resizing it.
        chain.type = ImageType.Filled;
        chain.fillMethod = FillMethod.Horizontal;
        chain.sprite = null;
        chain.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(ChapterButtons * 150f, 10f), new Vector2(0f, 0.5f));
        menu.goldChain = chain;
        menu.chainTrack = track;

        // One index ties the parts together: button i sits at 320 + i * 150 (320, 470, 620, 770),
        // shows i + 1, reports i when clicked and is entry i of chapterButtons. Adding buttons in
        // another order would break that match.
        for (int i = 0; i < ChapterButtons; i++)
        {
            var b = Button(row.transform, "Chapter" + i, "", new Vector2(96f, 96f), ButtonStyle.Round);
            b.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(320f + i * 150f, 0f), new Vector2(96f, 96f), new Vector2(0.5f, 0.5f));
            var number = Literal(b.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 46, Paper, TextAnchor.MiddleCenter, heading: true);
            number.rectTransform.Stretch();
            var ring = Image(b.transform, "Ring", Yellow.WithAlpha(0.9f), "UI/Shapes/Ring");
            ring.raycastTarget = false;
            ring.rectTransform.Stretch();
            var lockIcon = Image(b.transform, "Lock", Paper.WithAlpha(0.75f), "UI/Icons/Lock");
            lockIcon.raycastTarget = false;
            lockIcon.rectTransform.Stretch(new Vector4(22f));
            // The lock starts hidden and the ring visible; both are children of the button, named
            // for lookup.
            lockIcon.gameObject.SetActive(false);
            // The index is passed as a value, so each button keeps its own number. A lambda
            // reading the loop variable would see 4 for all of them once the loop had ended.
            b.onClick.AddPersistent(menu, nameof(ChaptersMenuController.OnChapterButtonClicked), i);
            Pulse(b.gameObject, 1.15f, 0.4f);
            menu.chapterButtons.Add(b);
        }
        var cup = Image(row.transform, "Cup", Color.White, "UI/Icons/Trophy");
        cup.raycastTarget = false;
        // One step past the last button: 320 + 4 * 150 = 920, the chain's far end.
        cup.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(320f + ChapterButtons * 150f, 0f), new Vector2(84f, 84f), new Vector2(0.5f, 0.5f));
        cup.gameObject.SetActive(false);
        menu.cup = cup.gameObject;
        return menu;
    }

    /// <summary>The energy purchase for a start at a later chapter; hidden until offered.</summary>
    internal static BuyResumingChapterPanel BuyPanel(Transform parent)
    {
        // The names "Card", "Energy", "TemplateSymbol" and "Price" given to objects below form the
        // paths that EnergyController animates. Renaming or reparenting one means changing its
        // track there as well.
        var layer = Layer(parent, "BuyResumingChapterPanel", 16);
        Dim(layer.transform, 0.5f);
        var panel = layer.AddComponent<BuyResumingChapterPanel>();
        var card = Card(layer.transform, "Card", new Vector2(860f, 600f), Vector2.Zero, 0.98f);
        var c = card.transform;
        var title = Label(c, "Title", "Buy.Title", HeadingSize + 6, Yellow, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(720f, 70f), new Vector2(0.5f, 0.5f));

        // The player's energy, with the symbol the counter flies from.
        var energy = Element(c, "Energy");
        energy.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(420f, 110f), new Vector2(0.5f, 0.5f));
        // The animation scales this holder, not the "Symbol" inside it, so the inner picture can
        // be exchanged without losing the movement.
        var symbolHolder = Element(energy.transform, "TemplateSymbol");
        symbolHolder.Rect().Place(new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        var symbol = Element(symbolHolder.transform, "Symbol");
        symbol.Rect().Stretch();
        panel.templateSymbol = symbolHolder.transform;
        panel.tfCurrentEnergy = Literal(energy.transform, "CurrentEnergy", "0/0", 64, Paper, TextAnchor.MiddleLeft, heading: true);
        panel.tfCurrentEnergy.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(290f, 90f), new Vector2(0f, 0.5f));

        var priceRow = Element(c, "Price");
        // The row is laid out around its middle: the caption ends 20 to the left, the icon covers
        // 2 to 58 on the right, and the price starts at 70.
        priceRow.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(600f, 70f), new Vector2(0.5f, 0.5f));
        var priceCaption = Label(priceRow.transform, "Caption", "Buy.Price", BodySize, Paper.WithAlpha(0.85f), TextAnchor.MiddleRight);
        priceCaption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(300f, 60f), new Vector2(1f, 0.5f));
        panel.tfPrice = Literal(priceRow.transform, "PriceText", "0", 52, Yellow, TextAnchor.MiddleLeft, heading: true);
        panel.tfPrice.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(160f, 64f), new Vector2(0f, 0.5f));
        var priceIcon = Image(priceRow.transform, "Icon", Color.White, "UI/Icons/Energy");
        priceIcon.raycastTarget = false;
        priceIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));

        var hint = Label(c, "Hint", "Buy.NotEnough", SmallSize + 2, Coral, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(740f, 56f), new Vector2(0.5f, 0.5f));
        // Hidden at first; the panel gets the whole object so that it can switch the message on
        // and off.
        hint.gameObject.SetActive(false);
        panel.hint = hint.gameObject;

        var confirm = Button(c, "ButtonConfirm", "Button.Continue", new Vector2(420f, 104f), ButtonStyle.Primary);
        confirm.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 104f), new Vector2(0.5f, 0.5f));
        confirm.onClick.AddPersistent(panel, nameof(BuyResumingChapterPanel.OnConfirmClick));
        panel.buttonConfirm = confirm;
        var check = Image(confirm.transform, "CheckIcon", Navy, "UI/Icons/Check");
        check.raycastTarget = false;
        check.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
        panel.checkIcon = check.gameObject;

        var close = Button(c, "CloseButton", "", new Vector2(84f, 84f), ButtonStyle.Round, "UI/Icons/Close");
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(84f, 84f), new Vector2(1f, 1f));
        close.onClick.AddPersistent(panel, nameof(BuyResumingChapterPanel.OnCloseClick));
        // Going back closes the dialog without confirming, even though the confirm button is the
        // first one selected.
        layer.AddComponent<BackAction>().button = close;

        // Energy sparkles fly from the counter to the price, then burst there.
        var fly = Sparkles(c, "ParticlesFly", new Vector2(-150f, 80f), Teal);
        var burst = Sparkles(c, "ParticlesDestroy", new Vector2(0f, -30f), Yellow);
        panel.particlesFly = fly;
        panel.particlesDestroy = burst;
        // The animator shares the layer with the panel: its track paths start just below it at
        // "Card", and its events name methods of that panel.
        var animator = layer.AddComponent<Animator>();
        animator.controller = EnergyController();
        panel.energyAnimation = animator;

        layer.GetComponent<Canvas>()!.firstSelected = confirm;
        layer.SetActive(false);
        return panel;
    }

    private static GameObject Sparkles(Transform parent, string name, Vector2 at, Color colour)
    {
        // Of the 16 sparkles, those with i divisible by 3 are white, six in all, and the other ten
        // take the given colour. Sizes run through 22, 28, 34 and 40. The field is returned
        // switched off.
        var field = Element(parent, name);
        field.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(10f, 10f));
        Burst(ChestArt.SparkleField(field, 16, i => (i % 3 == 0 ? Color.White : colour, 22f + i % 4 * 6f, ChestArt.Sparkle)), 300f, 700f, -700f, 0.5f, 0.9f);
        field.SetActive(false);
        return field;
    }

    private static void Burst(UIParticleField particles, float minSpeed, float maxSpeed, float gravity, float minLife, float maxLife)
    {
        // Sets ranges for speed and lifetime and a downward pull where gravity is negative. It
        // starts nothing, so it can be called on a field before that is hidden.
        particles.minSpeed = minSpeed;
        particles.maxSpeed = maxSpeed;
        particles.gravity = gravity;
        particles.minLife = minLife;
        particles.maxLife = maxLife;
    }

    /// <summary>The energy symbol pulses and drains; events mark the burst and the end, when the price is taken.</summary>
    private static AnimatorController EnergyController()
    {
        var controller = new AnimatorController("BuyEnergy");
        // A single key at time 0 puts the symbol back to its normal size.
        var idle = new AnimationClip("Idle", WrapMode.Once)
            .AddScaleTrack("Card/Energy/TemplateSymbol", (0f, Vector3.One));
        // The symbol swells at 0.2 and again at 0.7 seconds, and the price swells from 0.6 to a
        // peak at 0.8. The burst event at 0.65 falls as the price begins to grow. The end event at
        // 1.2 comes after the last keys at 1.1, so both are back at normal size by then.
        var pay = new AnimationClip(BuyResumingChapterPanel.EnergyState, WrapMode.Once)
            .AddScaleTrack("Card/Energy/TemplateSymbol", (0f, Vector3.One), (0.2f, new Vector3(1.3f, 1.3f, 1f)), (0.45f, new Vector3(0.9f, 0.9f, 1f)),
                (0.7f, new Vector3(1.2f, 1.2f, 1f)), (1.1f, Vector3.One))
            .AddScaleTrack("Card/Price", (0.6f, Vector3.One), (0.8f, new Vector3(1.2f, 1.2f, 1f)), (1.1f, Vector3.One))
            .AddEvent(0.65f, nameof(BuyResumingChapterPanel.OnAnimationStartDestoryEffect))
            .AddEvent(1.2f, nameof(BuyResumingChapterPanel.OnAnimationEndDestory));
        controller.AddState("Idle", idle);
        // The state's name is the panel's own constant, so the name it plays and the name stored
        // here stay equal.
        controller.AddState(BuyResumingChapterPanel.EnergyState, pay);
        return controller;
    }

    /// <summary>The sparkle a landed reward tile gives off.</summary>
    private static GameObject BuildSparkle()
    {
        // Ten sparkles alternate between yellow and white, in sizes 20, 28 and 36.
        var root = new GameObject("RewardSparkle");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(10f, 10f);
        Burst(ChestArt.SparkleField(root, 10, i => (i % 2 == 0 ? Yellow : Color.White, 20f + i % 3 * 8f, ChestArt.Sparkle)), 90f, 240f, -260f, 0.35f, 0.65f);
        // Longer than the longest sparkle life of 0.65 seconds, so the object is not removed in
        // the middle of its effect.
        root.AddComponent<DestroyAfter>().seconds = 1.2f;
        return root;
    }
}

/// <summary>Removes its object a while after it appears: one-shot effects.</summary>
public sealed class DestroyAfter : Behaviour
{
    /// <summary>
    /// Read once, in Start. Set it right after adding the component, as a later change has no
    /// effect on the removal already scheduled.
    /// </summary>
    public float seconds = 1f;

    protected override void Start() => Destroy(gameObject, seconds);
}
