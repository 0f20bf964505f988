/*
 * Builds the whole in-flight interface as one template, with the pause, options and summary panels
 * and the debug buttons included. Build makes the root with GameplayMainCanvas and an Animator,
 * then calls one Build method per area. Those methods create the objects, attach the area's
 * controller and fill in its references, so the controllers receive ready objects; buttons reach
 * their handlers by method name. Some links go by object name instead: BuildProgress looks up the
 * read-outs, and the low-speed animation finds its banner by path. Call order also matters for
 * drawing, since later siblings lie over earlier ones.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.GameplayUI;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using LegacyAnimation = Tarnwick.Engine.Animation.Animation;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The flight interface of every level ("UI/GameplayCanvas"): currency bar top-left, speed and
/// distance top-centre, pause top-right, the course bar down the right edge, the damage diagram
/// bottom-left and the booster buttons bottom-right; pause, options and summary panels over it.
/// </summary>
public static class GameplayHud
{
    public const string Template = "UI/GameplayCanvas";
    /// <summary>
    /// The number of checkpoint markers the course bar is built with, and so the length of the
    /// array its controller receives.
    /// </summary>
    public const int MaxChapterMarkers = 8;

    /// <summary>
    /// One button and one slot are built per entry. The enum name becomes the button's object name
    /// and the end of its icon path, so a new kind needs a picture under "UI/Icons/Boost/" with the
    /// same name.
    /// </summary>
    private static readonly BoostType[] Kinds = [BoostType.SpeedBoost, BoostType.MagnetBoost, BoostType.WindBoost, BoostType.FireBoost, BoostType.ElectricBoost, BoostType.WaterBoost];

    public static void Register(ContentRegistry registry) => registry.RegisterTemplate(Template, Build);

    public static GameObject Build()
    {
        var root = Canvas("GameplayCanvas", 0, navigation: false);
        var canvas = root.AddComponent<GameplayMainCanvas>();
        // Sits on the root because its clips address "LowSpeedWarning" as a direct child of the
        // animated object.
        root.AddComponent<Animator>().controller = LowSpeedController();

        BuildCurrencies(root.transform, canvas);
        // Must run before BuildProgress, which finds the texts made here by name.
        BuildReadouts(root.transform);
        BuildProgress(root.transform);
        BuildHealth(root.transform);
        BuildBoosts(root.transform);
        BuildLowSpeedWarning(root.transform);
        BuildMissedGate(root.transform, canvas);
        BuildControlsHint(root.transform, canvas);

        var pause = Button(root.transform, "PauseButton", "", new Vector2(104f, 104f), ButtonStyle.Round, "UI/Icons/Pause");
        pause.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(104f, 104f));
        pause.onClick.AddPersistent(canvas, nameof(GameplayMainCanvas.OnPauseButtonClicked));
        // The back action presses this button, so back pauses the flight; in the pause panel the
        // same component presses Resume.
        pause.gameObject.AddComponent<BackAction>().button = pause;

        canvas.debugButtons = BuildDebug(root.transform, canvas);
        canvas.summaryController = SummaryPanel.Build(root.transform, canvas);
        canvas.pausePanel = BuildPause(root.transform, canvas);
        // Gets 30 where the pause panel's layer gets 10, so that options opened from the pause
        // panel lie above it.
        canvas.optionsPanel = OptionsPanel.Build(root.transform, 30);

        // Added after the other parts and stretched over the screen. It starts opaque white and
        // fading it is left to GameplayMainCanvas; with raycastTarget off, clicks go through it
        // whatever its alpha.
        var fader = Image(root.transform, "Fader", Color.White);
        fader.rectTransform.Stretch();
        fader.raycastTarget = false;
        canvas.fader = fader;
        return root;
    }

    /// <summary>
    /// A read-out for values that change in flight. It shows "0" until a controller writes to it,
    /// and best fit is off so the digits keep their size as the number grows longer.
    /// </summary>
    private static Text Number(Transform parent, string name, int size, Color colour, TextAnchor alignment)
    {
        var t = Literal(parent, name, "0", size, colour, alignment, heading: true);
        t.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        t.shadowDistance = 3f;
        t.bestFit = false;
        return t;
    }

    private static void BuildCurrencies(Transform root, GameplayMainCanvas canvas)
    {
        var bar = Image(root, "CurrenciesPanel", Navy.WithAlpha(0.72f), "UI/Shapes/Pill", sliced: true);
        bar.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -48f), new Vector2(470f, 88f));
        bar.raycastTarget = false;
        // The controller sits on the bar itself and gets the two texts and the coin's animator as
        // direct references, so these children may be renamed freely as far as this wiring goes.
        var panel = bar.gameObject.AddComponent<CurrenciesPanelController>();

        var coin = Image(bar.transform, "GoldIcon", Color.White, "UI/Icons/Gold");
        coin.preserveAspect = true;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        // Set up here to swell the coin to 1.3 times its size in 0.15 seconds; the panel's
        // controller holds the reference through which it can be started.
        var scale = coin.gameObject.AddComponent<UIScaleAnimator>();
        scale.valueFrom = Vector3.One;
        scale.valueTo = new Vector3(1.3f, 1.3f, 1f);
        scale.timeInSeconds = 0.15f;
        panel.coinsUIAnimator = scale;
        panel.coinsText = Number(bar.transform, "CoinsText", 44, Yellow, TextAnchor.MiddleLeft);
        panel.coinsText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(94f, 0f), new Vector2(170f, 70f), new Vector2(0f, 0.5f));

        // Offsets in this bar are counted from its left edge. The energy text ends at 334 + 130 =
        // 464 of 470, so a wider coin text means widening the bar and shifting both energy parts.
        var energy = Image(bar.transform, "EnergyIcon", Color.White, "UI/Icons/Energy");
        energy.preserveAspect = true;
        energy.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(262f, 0f), new Vector2(66f, 66f), new Vector2(0f, 0.5f));
        panel.energyText = Number(bar.transform, "EnergyText", 40, Paper, TextAnchor.MiddleLeft);
        panel.energyText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(334f, 0f), new Vector2(130f, 70f), new Vector2(0f, 0.5f));
    }

    /// <summary>
    /// Lays the parts out from left to right by hand: speed ends at 200, its unit at 286,
    /// kilometres at 420, metres at 520 and the last unit at 556 of 560. Widening one part means
    /// moving those to its right. "Speed", "Kilometres" and "Metres" are looked up by
    /// BuildProgress, so they must keep these names.
    /// </summary>
    private static void BuildReadouts(Transform root)
    {
        // The read-outs belong to the course bar's controller, which lives with the bar.
        var box = Image(root, "Readouts", Navy.WithAlpha(0.6f), "UI/Shapes/Panel", sliced: true);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(560f, 130f));
        var speedIcon = Image(box.transform, "SpeedIcon", Teal, "UI/Icons/Speedometer");
        speedIcon.preserveAspect = true;
        speedIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(56f, 56f), new Vector2(0f, 0.5f));
        var speed = Number(box.transform, "Speed", 64, Paper, TextAnchor.MiddleRight);
        speed.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 6f), new Vector2(120f, 80f), new Vector2(0f, 0.5f));
        var unit = Label(box.transform, "SpeedUnit", "HUD.Speed", 22, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        unit.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(206f, -14f), new Vector2(80f, 30f), new Vector2(0f, 0.5f));

        var distIcon = Image(box.transform, "DistanceIcon", Yellow, "UI/Icons/Distance");
        distIcon.preserveAspect = true;
        distIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(292f, 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f));
        // Right-aligned up to 420, while the metres start at 424 and are left-aligned, so the two
        // texts read as one distance: "3" and "250" stand side by side as 3 250.
        var km = Number(box.transform, "Kilometres", 64, Yellow, TextAnchor.MiddleRight);
        km.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(340f, 6f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
        // Blank rather than the "0" from Number, so the distance first shows as "000" alone.
        km.text = "";
        var m = Number(box.transform, "Metres", 48, Paper, TextAnchor.MiddleLeft);
        m.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(424f, 2f), new Vector2(96f, 70f), new Vector2(0f, 0.5f));
        m.text = "000";
        var mUnit = Label(box.transform, "MetresUnit", "HUD.Metres", 22, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        mUnit.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(520f, -14f), new Vector2(36f, 30f), new Vector2(0f, 0.5f));
    }

    private static void BuildProgress(Transform root)
    {
        var bar = Element(root, "ProgressFlightPanel");
        bar.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-70f, 40f), new Vector2(60f, 560f), new Vector2(0.5f, 0.5f));
        var panel = bar.AddComponent<ProgressFlightPanelController>();
        // The exclamation marks only quieten the compiler: if "Readouts" or one of its texts is
        // missing or renamed, building the template fails here with a null reference.
        var readouts = root.Find("Readouts")!;
        panel.tfSpeed = readouts.Find("Speed")!.gameObject.GetComponent<Text>();
        panel.tfDistanceKilometers = readouts.Find("Kilometres")!.gameObject.GetComponent<Text>();
        panel.tfDistanceMeters = readouts.Find("Metres")!.gameObject.GetComponent<Text>();

        var track = Image(bar.transform, "Track", Navy.WithAlpha(0.7f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 560f));
        // The track is 560 high and centred, so the course runs from -280 at the bottom to 280 at
        // the top. The start dot and the handle both begin at -280; the finish icon sits at 300,
        // just beyond the end.
        var start = Image(bar.transform, "Start", Paper, "UI/Shapes/Circle");
        start.raycastTarget = false;
        start.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -280f), new Vector2(26f, 26f));

        var finish = Image(bar.transform, "FinishIcon", Color.White, "UI/Icons/Finish");
        finish.raycastTarget = false;
        finish.preserveAspect = true;
        finish.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(64f, 64f));
        panel.finishIcon = finish.rectTransform;

        // The markers are stacked in the middle of the bar. Nothing here spreads them along it;
        // the panel's controller gets them in index order.
        var markers = new GameObject[MaxChapterMarkers];
        for (int i = 0; i < markers.Length; i++)
        {
            var marker = Image(bar.transform, "Checkpoint" + i, Navy, "UI/Shapes/Circle");
            marker.raycastTarget = false;
            marker.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
            var ring = Image(marker.transform, "Ring", Paper.WithAlpha(0.8f), "UI/Shapes/Ring");
            ring.raycastTarget = false;
            ring.rectTransform.Stretch();
            // The first marker stands for chapter 2, as the flight starts in chapter 1: index 0
            // shows "2" and index 7 shows "9".
            var number = Literal(marker.transform, "ChapterNr", (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Paper.WithAlpha(0.55f), TextAnchor.MiddleCenter, heading: true);
            number.rectTransform.Stretch();
            var detail = Image(marker.transform, "Detail", Yellow, "UI/Icons/Check");
            detail.raycastTarget = false;
            detail.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(36f, 36f));
            // The tick at the marker's left starts hidden.
            detail.gameObject.SetActive(false);
            markers[i] = marker.gameObject;
        }
        panel.checkpoints = markers;
        panel.activeChapterColor = Yellow;
        panel.inactiveChapterColor = Paper.WithAlpha(0.55f);

        // Made after the markers, so the glider is drawn over them when it passes.
        var handle = Image(bar.transform, "Handle", Teal, "UI/Shapes/Circle");
        handle.raycastTarget = false;
        handle.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -280f), new Vector2(58f, 58f));
        var glider = Image(handle.transform, "Glider", Navy, "UI/Icons/Glider");
        glider.raycastTarget = false;
        glider.preserveAspect = true;
        glider.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        panel.progressHandle = handle.rectTransform;

        var reach = Element(bar.transform, "CheckpointReach");
        reach.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var glow = Image(reach.transform, "Glow", Yellow, "UI/Shapes/Glow");
        glow.raycastTarget = false;
        glow.rectTransform.Stretch();
        // The empty path means the animated object itself. It grows to 1.8 times its size while
        // the glow flares and fades, and the last key switches the object off at 0.9 seconds, so
        // nothing else has to hide it.
        var clip = new AnimationClip("CheckpointReach")
            .AddScaleTrack("", (0f, new Vector3(0.3f, 0.3f, 1f)), (0.25f, new Vector3(1.3f, 1.3f, 1f)), (0.9f, new Vector3(1.8f, 1.8f, 1f)))
            .AddFloatTrack("Glow", UIAnimatedProperties.ColorA, (0f, 0f), (0.2f, 1f), (0.9f, 0f))
            .AddActiveTrack("", (0f, true), (0.9f, false));
        var animation = reach.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.clip = clip;
        // The effect waits for the panel's controller to play it, and its object starts inactive
        // as well.
        animation.playAutomatically = false;
        reach.SetActive(false);
        panel.checkpointAnimation = reach;
    }

    /// <summary>
    /// The glider's parts around the cockpit, as seen from above. Positions count from the middle
    /// of the symbol, x to the right and y up, and slot becomes the object's name. Left wings reuse
    /// the right wings' picture with mirror set: a wing at 76 with width 112 reaches from 20 to 132
    /// on its side, inside the panel's half width of 150. The boosters are pairs at equal distances
    /// left and right and need no mirroring.
    /// </summary>
    private static readonly (string slot, string sprite, Vector2 at, Vector2 size, bool mirror)[] DiagramSlots =
    [
        ("FrontLeftWings0", "UI/Icons/GliderTop/Wing", new(-76f, 22f), new(112f, 56f), true),
        ("FrontRightWings0", "UI/Icons/GliderTop/Wing", new(76f, 22f), new(112f, 56f), false),
        ("BackLeftWings0", "UI/Icons/GliderTop/TailWing", new(-44f, -74f), new(62f, 34f), true),
        ("BackRightWings0", "UI/Icons/GliderTop/TailWing", new(44f, -74f), new(62f, 34f), false),
        ("BackStabilizers0", "UI/Icons/GliderTop/Fin", new(0f, -92f), new(18f, 52f), false),
        ("Boosters0", "UI/Icons/GliderTop/Booster", new(-34f, -28f), new(26f, 44f), false),
        ("Boosters1", "UI/Icons/GliderTop/Booster", new(34f, -28f), new(26f, 44f), false),
        ("Boosters2", "UI/Icons/GliderTop/Booster", new(-58f, -36f), new(24f, 40f), false),
        ("Boosters3", "UI/Icons/GliderTop/Booster", new(58f, -36f), new(24f, 40f), false),
    ];

    private static void BuildHealth(Transform root)
    {
        var box = Image(root, "HealthPanel", Navy.WithAlpha(0.6f), "UI/Shapes/Panel", sliced: true);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(300f, 280f));
        var panel = box.gameObject.AddComponent<HealthPanelCanvasController>();
        var symbol = Element(box.transform, "CockpitSymbol");
        symbol.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(260f, 240f));
        var body = Image(symbol.transform, "Cockpit", Paper, "UI/Icons/GliderTop/Cockpit");
        body.raycastTarget = false;
        body.preserveAspect = true;
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(64f, 220f));
        // On the cockpit picture alone, so the pulse leaves the wings and boosters at their size.
        var scale = body.gameObject.AddComponent<UIScaleAnimator>();
        scale.valueFrom = Vector3.One;
        scale.valueTo = new Vector3(1.25f, 1.25f, 1f);
        scale.timeInSeconds = 0.18f;
        panel.cockpitScaleAnimator = scale;
        var slots = Element(symbol.transform, "Slots");
        slots.Rect().Stretch();
        // Moves the parts behind the cockpit, although they are created after it.
        slots.transform.SetAsFirstSibling();
        foreach (var (slot, sprite, at, size, mirror) in DiagramSlots)
        {
            var shape = Image(slots.transform, slot, Paper, sprite);
            shape.raycastTarget = false;
            shape.rectTransform.Place(new Vector2(0.5f, 0.5f), at, size);
            // A negative x scale flips the shape, and the damage picture below it is flipped along
            // with it.
            if (mirror)
                shape.transform.localScale = new Vector3(-1f, 1f, 1f);
            // The same picture in coral, laid exactly over the part and filled vertically. At 0
            // nothing of it shows; raising fillAmount to 0.5 would colour half the part's height.
            var damage = Image(shape.transform, "Damage", Coral, sprite);
            damage.raycastTarget = false;
            damage.type = ImageType.Filled;
            damage.fillMethod = FillMethod.Vertical;
            damage.fillAmount = 0f;
            damage.rectTransform.Stretch();
            damage.transform.SetAsFirstSibling();
            // Parts start hidden, so only those that are switched on later appear in the diagram.
            shape.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds a button for each booster kind and, separately, a row of empty slots. The buttons all
    /// start hidden at the same spot on the right edge; the slots mark where buttons can stand, so
    /// a flight with few boosters need not leave gaps.
    /// </summary>
    private static void BuildBoosts(Transform root)
    {
        var area = Element(root, "BoostsPanel");
        area.Rect().Place(new Vector2(1f, 0f), new Vector2(-170f, 40f), new Vector2(760f, 170f), new Vector2(1f, 0f));
        var panel = area.AddComponent<BoostsCanvasController>();
        foreach (var kind in Kinds)
        {
            var name = kind.ToString();
            var button = Image(area.transform, name, Navy.WithAlpha(0.85f), "UI/Shapes/Circle");
            button.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 150f), new Vector2(1f, 0.5f));
            // A ring that fills around the circle, so its fillAmount can show a share: 0.25 draws
            // a quarter of it.
            var gauge = Image(button.transform, "Gauge", Teal, "UI/Shapes/Ring");
            gauge.raycastTarget = false;
            gauge.type = ImageType.Filled;
            gauge.fillMethod = FillMethod.Radial360;
            gauge.fillOrigin = 2;
            gauge.rectTransform.Stretch();
            // Created after the gauge and therefore drawn over it; at 0.16 alpha it tints the ring
            // but lets the gauge show through.
            var ringBack = Image(button.transform, "RingBack", Paper.WithAlpha(0.16f), "UI/Shapes/Ring");
            ringBack.raycastTarget = false;
            ringBack.rectTransform.Stretch();
            var icon = Image(button.transform, "Icon", Color.White, "UI/Icons/Boost/" + name);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86f, 86f));
            // Shows the enum's number, not the position in Kinds, so renumbering BoostType changes
            // the labels.
            var key = Literal(button.transform, "Key", ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, Paper.WithAlpha(0.7f), TextAnchor.MiddleCenter, heading: true);
            key.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(40f, 30f));
            var pulse = button.gameObject.AddComponent<UIScaleAnimator>();
            pulse.valueFrom = Vector3.One;
            pulse.valueTo = new Vector3(1.18f, 1.18f, 1f);
            pulse.timeInSeconds = 0.16f;
            // Gives the press its look only, as no click handler is attached; the work is done by
            // the trigger below.
            var selectable = button.gameObject.AddComponent<Button>();
            selectable.targetGraphic = button;
            selectable.pressedScale = 0.9f;
            selectable.highlightedScale = 1f;
            // Press and release are reported separately, which lets the controller tell how long a
            // button is held. The button's object goes along as the argument, so one pair of
            // handlers can serve all kinds.
            var trigger = button.gameObject.AddComponent<EventTrigger>();
            trigger.On(EventTriggerType.PointerDown).AddPersistent(panel, nameof(BoostsCanvasController.OnBoostPointerDown), button.gameObject);
            trigger.On(EventTriggerType.PointerUp).AddPersistent(panel, nameof(BoostsCanvasController.OnBoostPointerUp), button.gameObject);
            button.gameObject.SetActive(false);
        }
        for (int i = 0; i < Kinds.Length; i++)
        {
            var slot = Element(area.transform, "Slot" + i);
            // Slot 0 lies at the right edge and each next one 170 further left, the button's 150
            // plus a gap of 20: slot 2 is at -340.
            slot.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-i * 170f, 0f), new Vector2(150f, 150f), new Vector2(1f, 0.5f));
        }
    }

    private static void BuildLowSpeedWarning(Transform root)
    {
        var warning = Image(root, "LowSpeedWarning", Coral.WithAlpha(0.85f), "UI/Shapes/Pill", sliced: true);
        warning.raycastTarget = false;
        warning.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(720f, 76f));
        var text = Label(warning.transform, "Text", "HUD.LowSpeed", 36, Paper, TextAnchor.MiddleCenter, heading: true);
        text.rectTransform.Stretch(new Vector4(24f, 4f, 24f, 4f));
        // Hidden at first and switched on and off by the root's Animator, so the object must keep
        // its name and stay directly below the root.
        warning.gameObject.SetActive(false);
    }

    // Where the low-speed warning is, a little lower: both can show at once.
    private static void BuildMissedGate(Transform root, GameplayMainCanvas canvas)
    {
        var banner = Image(root, "MissedGateBanner", Yellow.WithAlpha(0.9f), "UI/Shapes/Pill", sliced: true);
        banner.raycastTarget = false;
        // The offset is 90 below that of the low-speed warning. Both are 76 high, which leaves 14
        // between them.
        banner.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(720f, 76f));
        var text = Label(banner.transform, "Text", "HUD.MissedCheckpoint", 36, Navy, TextAnchor.MiddleCenter, heading: true);
        text.rectTransform.Stretch(new Vector4(24f, 4f, 24f, 4f));
        banner.gameObject.SetActive(false);
        // No animation state shows this banner; GameplayMainCanvas gets the object and its text
        // and has to do it.
        canvas.missedGateBanner = banner.gameObject;
        canvas.missedGateText = text;
    }

    // Low in the middle, clear of the damage diagram and the booster buttons.
    private static void BuildControlsHint(Transform root, GameplayMainCanvas canvas)
    {
        var hint = Image(root, "ControlsHint", Navy.WithAlpha(0.78f), "UI/Shapes/Panel", sliced: true);
        hint.raycastTarget = false;
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(700f, 120f));
        var text = Label(hint.transform, "Text", "HUD.HintDrag", 32, Paper, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(new Vector4(28f, 10f, 28f, 10f));
        // The group's alpha acts on panel and text together, so the hint can be faded as one.
        canvas.controlsHint = hint.gameObject.AddComponent<CanvasGroup>();
        canvas.controlsHintText = text;
        hint.gameObject.SetActive(false);
    }

    /// <summary>
    /// Two states that follow the LowSpeedFlag parameter: set, it leads to "LowSpeed"; cleared, it
    /// leads back to "Normal". Each clip sets the banner's active state itself, because the banner
    /// would otherwise stay as the previous state left it. The pulse starts and ends at scale 1, so
    /// its 0.9 second loop repeats without a jump.
    /// </summary>
    private static AnimatorController LowSpeedController()
    {
        var controller = new AnimatorController("HudStates");
        controller.AddParameter(GameplayMainCanvas.LowSpeedFlag, AnimatorControllerParameterType.Bool);
        var normal = new AnimationClip("Normal", WrapMode.Once).AddActiveTrack("LowSpeedWarning", (0f, false));
        var low = new AnimationClip("LowSpeed", WrapMode.Loop)
            .AddActiveTrack("LowSpeedWarning", (0f, true))
            .AddScaleTrack("LowSpeedWarning", (0f, Vector3.One), (0.45f, new Vector3(1.06f, 1.06f, 1f)), (0.9f, Vector3.One));
        var normalState = controller.AddState("Normal", normal);
        var lowState = controller.AddState("LowSpeed", low);
        normalState.AddTransition(lowState).AddCondition(AnimatorConditionMode.If, 0f, GameplayMainCanvas.LowSpeedFlag);
        lowState.AddTransition(normalState).AddCondition(AnimatorConditionMode.IfNot, 0f, GameplayMainCanvas.LowSpeedFlag);
        return controller;
    }

    /// <summary>
    /// Builds the pause card with its four choices and returns the panel inactive. Offsets go from
    /// the card's top edge to the middle of each part: Resume at -200 with height 96 ends at 248,
    /// and Restart at -314 with height 88 starts at 270. A further button needs about 104 more
    /// height, with the controls text moved down to match.
    /// </summary>
    private static GameObject BuildPause(Transform root, GameplayMainCanvas canvas)
    {
        var layer = Layer(root, "PausePanel", 10);
        Dim(layer.transform);
        var card = Card(layer.transform, "Card", new Vector2(640f, 800f), Vector2.Zero);
        var title = Label(card.transform, "Title", "Pause.Title", TitleSize, Paper, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 90f), new Vector2(0.5f, 0.5f));
        var resume = Button(card.transform, "ResumeButton", "Pause.Resume", new Vector2(480f, 96f), ButtonStyle.Primary, "UI/Icons/Play");
        resume.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(480f, 96f), new Vector2(0.5f, 0.5f));
        resume.onClick.AddPersistent(canvas, nameof(GameplayMainCanvas.OnResumeButtonClicked));
        var restart = Button(card.transform, "RestartButton", "Pause.Restart", new Vector2(480f, 88f), ButtonStyle.Secondary, "UI/Icons/Restart");
        restart.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -314f), new Vector2(480f, 88f), new Vector2(0.5f, 0.5f));
        restart.onClick.AddPersistent(canvas, nameof(GameplayMainCanvas.OnRestartButtonClicked));
        var options = Button(card.transform, "OptionsButton", "Pause.Options", new Vector2(480f, 88f), ButtonStyle.Secondary, "UI/Icons/Options");
        options.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -418f), new Vector2(480f, 88f), new Vector2(0.5f, 0.5f));
        options.onClick.AddPersistent(canvas, nameof(GameplayMainCanvas.OnOptionsButtonClicked));
        var menu = Button(card.transform, "MenuButton", "Pause.Menu", new Vector2(480f, 88f), ButtonStyle.Danger, "UI/Icons/Home");
        menu.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -522f), new Vector2(480f, 88f), new Vector2(0.5f, 0.5f));
        menu.onClick.AddPersistent(canvas, nameof(GameplayMainCanvas.OnPauseMenuButtonClicked));
        // Starts with the same text as the hint in flight. GameplayMainCanvas keeps a reference to
        // both, so each can be given other words later.
        var controls = Label(card.transform, "Controls", "HUD.HintDrag", SmallSize, Paper.WithAlpha(0.85f), TextAnchor.MiddleCenter);
        controls.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -660f), new Vector2(560f, 150f), new Vector2(0.5f, 0.5f));
        canvas.pauseControlsText = controls;
        // Resume is selected first, is the default button and answers the back action, so the
        // quick keys lead back into the flight and not to Restart or Menu.
        layer.GetComponent<Canvas>()!.firstSelected = resume;
        layer.GetComponent<Canvas>()!.defaultButton = resume;
        layer.AddComponent<BackAction>().button = resume;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Builds a column of debug buttons and returns it inactive, leaving it to the canvas to show
    /// them.
    /// </summary>
    private static GameObject BuildDebug(Transform root, GameplayMainCanvas canvas)
    {
        var column = Element(root, "DebugButtons");
        column.Rect().Place(new Vector2(0f, 0.5f), new Vector2(40f, 60f), new Vector2(300f, 360f), new Vector2(0f, 0.5f));
        // Each name serves as object name, visible label and handler, so adding a method of
        // GameplayMainCanvas here is enough for a new button. Rows are 84 apart; four end at 3 *
        // 84 + 70 = 322 of the column's 360, and a fifth would run past it.
        string[] handlers = [nameof(GameplayMainCanvas.RefillCockpits), nameof(GameplayMainCanvas.RefillEquipment), nameof(GameplayMainCanvas.RefillCurrency), nameof(GameplayMainCanvas.UnlockLevels)];
        for (int i = 0; i < handlers.Length; i++)
        {
            var b = Button(column.transform, handlers[i], "", new Vector2(300f, 70f), ButtonStyle.Secondary);
            b.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -i * 84f), new Vector2(300f, 70f), new Vector2(0f, 1f));
            // A literal label, since the handler names have no translation key; that is also why
            // Button gets an empty text.
            var label = Literal(b.transform, "Label", handlers[i], 26, Yellow);
            label.rectTransform.Stretch(8f);
            b.onClick.AddPersistent(canvas, handlers[i]);
        }
        column.SetActive(false);
        return column;
    }
}
