/*
 * These tests check the flight HUD: banners, booster gauges, the low speed warning, flight
 * progress, the parts diagram and the steering hints. Many build the HUD alone through Hud(), call
 * the canvas as the game would, and step frames so that animations and updates take effect before
 * the checks. Two others fly real levels, Germany by autopilot and the tutorial, where the glider
 * itself drives the canvas. The number formatting and the rule for the speed warning are plain
 * functions, tested without a HUD.
 */
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.Game.Tests.GameplayUI;

public class HudTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The metres are padded to three digits, so 7 gives 007 and 1000 gives 1 and 000. A minus sign
    /// goes with the kilometres: -1234 splits into -1 and 234.
    /// </summary>
    [Theory]
    [InlineData(7f, "", "007")]
    [InlineData(999f, "", "999")]
    [InlineData(1000f, "1", "000")]
    [InlineData(12345f, "12", "345")]
    [InlineData(-1234f, "-1", "234")]
    public void Distance_shows_kilometres_only_from_a_thousand_metres(float metres, string kilometres, string rest)
    {
        var (km, m) = HudNumbers.Distance(metres);
        Assert.Equal(kilometres, km);
        Assert.Equal(rest, m);
    }

    private GameplayMainCanvas Hud()
    {
        var hud = Object.Instantiate(Resources.Load<GameObject>(GameplayHud.Template)!);
        // One frame runs before the canvas is handed out, so callers work with a HUD that has been
        // through an update.
        world.Host.Step(1);
        return hud.GetComponent<GameplayMainCanvas>()!;
    }

    [Fact]
    public void A_first_unlocked_checkpoint_announces_itself_with_the_checkpoint_picture()
    {
        var canvas = Hud();
        // Capturing starts after the HUD is built, so the check for problems covers the banner
        // alone.
        using var log = new LogCapture();
        canvas.ShowCheckpointAnimation(1, wasUnlocked: false);
        world.Host.Step(1);
        var popup = Object.FindObjectsOfType<SecretRewardPopupController>().Single();
        var symbol = popup.rewardContainer!.Find("Symbol")!;
        Assert.NotNull(symbol.gameObject.GetComponent<Image>()!.sprite);
        // A checkpoint has no amount, so the counter that reward banners use is hidden.
        Assert.False(popup.rewardContainer.Find("Count")!.gameObject.activeSelf);
        Assert.Equal(Localisation.Get("Game.CheckpointUnlocked"), popup.header!.text);
        Assert.Empty(log.Problems);

        // The banner's own animation plays out, in real time, and the banner goes.
        world.Host.Step(200);
        // A destroyed object converts to false, so this passes once the banner has been removed,
        // not merely hidden.
        Assert.False(popup);
    }

    /// <summary>
    /// The first banner asked for plays at once; the second is created too, but stays inactive and
    /// marked as waiting until the first is gone.
    /// </summary>
    [Fact]
    public void Two_banners_asked_for_in_one_frame_show_one_after_the_other()
    {
        var canvas = Hud();
        canvas.ShowCheckpointAnimation(1, wasUnlocked: false);
        canvas.ShowRewardAnimation(Item(Tarnwick.Content.Levels.LevelItems.Gold, 100));
        world.Host.Step(1);

        // The waiting banner is inactive, so a search without includeInactive would find one
        // instead of two.
        var all = Object.FindObjectsOfType<SecretRewardPopupController>(includeInactive: true);
        Assert.Equal(2, all.Count);
        var checkpoint = all.Single(p => p.header!.text == Localisation.Get("Game.CheckpointUnlocked"));
        var reward = all.Single(p => p != checkpoint);
        Assert.True(checkpoint.gameObject.activeInHierarchy);
        Assert.False(reward.gameObject.activeInHierarchy);
        Assert.True(reward.isWaiting);

        // The first plays out (2.7 s), then the second starts from its beginning.
        world.Host.Step(150);
        Assert.True(checkpoint);
        Assert.False(reward.gameObject.activeInHierarchy);
        world.Host.StepUntil(() => !checkpoint, 5f);
        // The waiting banner gets one more frame to notice that its turn has come.
        world.Host.Step(1);
        Assert.True(reward.gameObject.activeInHierarchy);
        Assert.Equal("100", reward.countValue!.text);
        // An alpha below one shows that its animation did not run on while it waited.
        Assert.True(reward.GetComponent<CanvasGroup>()!.alpha < 1f, "the second banner fades in from the start");
        world.Host.StepUntil(() => !reward, 5f);
        Assert.False(reward);
    }

    /// <summary>
    /// Given 25 Gold and 4 Scrap, the banner shows the Gold and leaves out the Scrap. With nothing
    /// to show, it removes itself within a frame.
    /// </summary>
    [Fact]
    public void A_reward_banner_shows_the_first_of_several_rewards_and_an_empty_list_shows_nothing()
    {
        Hud();
        var template = Resources.Load<GameObject>(GameplayMainCanvas.RewardPopupTemplate)!;
        var popup = Object.Instantiate(template).GetComponent<SecretRewardPopupController>()!;
        popup.OnInit([Item(Tarnwick.Content.Levels.LevelItems.Gold, 25), Item(Tarnwick.Content.Levels.LevelItems.Scrap, 4)], "SECRET FOUND!");
        world.Host.Step(1);
        Assert.Equal("Gold", popup.rewardName!.text);
        Assert.Equal("25", popup.countValue!.text);

        var empty = Object.Instantiate(template).GetComponent<SecretRewardPopupController>()!;
        empty.OnInit(System.Array.Empty<Brisalon.Reward>(), "SECRET FOUND!");
        world.Host.Step(1);
        Assert.False(empty);
    }

    /// <summary>
    /// The reward goes through the game's own conversion from a level entry, so name and picture
    /// come from the item code as they would in a level.
    /// </summary>
    private static Brisalon.Reward Item(string code, int value)
        => Tarnwick.Content.Levels.LevelItems.ToReward(new Tarnwick.Content.Levels.RewardEntry { item = code, value = value });

    /// <summary>
    /// Entries into the state are counted, not frames spent in it. The speeds 9, 10, 9 enter twice,
    /// because ten already leaves the state; 5, 5, 5 enters once; 12, 10, 30 never does.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9, 10, 9 }, 2)]
    [InlineData(new[] { 5, 5, 5 }, 1)]
    [InlineData(new[] { 12, 10, 30 }, 0)]
    public void The_low_speed_state_is_entered_only_when_the_speed_crosses_ten(int[] speeds, int entries)
    {
        var canvas = Hud();
        var animator = canvas.GetComponent<Animator>()!;
        int entered = 0;
        animator.StateEntered += (state, _) => { if (state == "LowSpeed") entered++; };
        foreach (int speed in speeds)
        {
            canvas.OnGliderSpeedChanged(speed);
            // The animator needs frames between speeds; without them a short rise to ten could
            // pass unseen and two entries would count as one.
            world.Host.Step(2);
        }
        Assert.Equal(entries, entered);
        // The flag and the warning object must both agree with the last speed reported, whatever
        // came before it.
        Assert.Equal(speeds[^1] < 10, canvas.isFlyingAtLowSpeed);
        Assert.Equal(speeds[^1] < 10, canvas.transform.Find("LowSpeedWarning")!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, "", 0)]
    [InlineData(false, "Germany", 1)]
    public void Menu_from_the_pause_panel_clears_the_completion_keys_and_from_the_summary_keeps_them(bool fromPause, string country, int unlocked)
    {
        var canvas = Hud();
        Preferences.SetString(PreferenceKeys.CountryCompleted, "Germany");
        Preferences.SetInt(PreferenceKeys.CountryUnlocked, 1);
        canvas.OnMenuButtonClicked(fromPause);
        // The fallbacks "?" and -1 match neither expected result, so a missing key would fail.
        // Leaving from the pause panel therefore has to store an empty country and a zero, not
        // delete the keys.
        Assert.Equal(country, Preferences.GetString(PreferenceKeys.CountryCompleted, "?"));
        Assert.Equal(unlocked, Preferences.GetInt(PreferenceKeys.CountryUnlocked, -1));
    }

    /// <summary>
    /// Makes a booster without a glider. Kind and fuel are set before EnsureInitialised, so that
    /// initialisation sees the full tank, against which the gauge measures what is left.
    /// </summary>
    private static BoostBaseController Tank(BoostType type, float fuel)
    {
        var go = new GameObject(type + "Tank");
        var booster = go.AddComponent<BoostBaseController>();
        booster.boostType = type;
        booster.boostFuel = fuel;
        booster.EnsureInitialised();
        return booster;
    }

    [Fact]
    public void Two_tanks_of_one_kind_share_a_button_and_either_running_dry_releases_it()
    {
        var canvas = Hud();
        var boosts = canvas.boostsCanvasController!;
        var first = Tank(BoostType.SpeedBoost, 4f);
        var second = Tank(BoostType.SpeedBoost, 2f);
        var magnet = Tank(BoostType.MagnetBoost, 3f);
        boosts.OnInitBoostCanvas([first, second, magnet]);

        // Three tanks give two gauges, because the gauges are keyed by booster kind.
        Assert.Equal(2, boosts.boostFuelIndicators.Count);
        var speed = boosts.transform.Find("SpeedBoost")!;
        var magnetButton = boosts.transform.Find("MagnetBoost")!;
        Assert.True(speed.gameObject.activeSelf && magnetButton.gameObject.activeSelf);
        Assert.False(boosts.transform.Find("FireBoost")!.gameObject.activeSelf);
        // Buttons take the position of the slots in the order their kinds appear: speed in Slot0,
        // magnet in Slot1. The fire button has no tank and stays hidden.
        Assert.Equal(boosts.transform.Find("Slot0")!.gameObject.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition, speed.gameObject.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition);
        Assert.Equal(boosts.transform.Find("Slot1")!.gameObject.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition, magnetButton.gameObject.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition);

        var released = new List<BoostType>();
        canvas.BoosterPressed += (type, pressed) => { if (!pressed) released.Add(type); };
        // Taking 5 from a tank of 2 empties it outright, and as it is marked as working, the next
        // frame reports it dry.
        second.AddBoostFuel(-5f);
        second.isBoostWorking = true;
        world.Host.Step(1);
        // The shared button is released once, although the first tank still holds its 4 units of
        // fuel.
        Assert.Equal([BoostType.SpeedBoost], released);
        // With two tanks of a kind the gauge shows whichever reported last.
        Assert.Equal(0f, speed.GetChild(0).gameObject.GetComponent<Engine.UI.Image>()!.fillAmount, 3);
    }

    [Fact]
    public void A_booster_kind_without_a_button_still_stops_when_its_tank_runs_dry()
    {
        var canvas = Hud();
        var boosts = canvas.boostsCanvasController!;
        // The button has to be gone before OnInitBoostCanvas looks for it, so it is destroyed
        // immediately and not at the end of a frame.
        Object.DestroyImmediate(boosts.transform.Find("FireBoost")!.gameObject);
        var fire = Tank(BoostType.FireBoost, 0.05f);
        boosts.OnInitBoostCanvas([fire]);
        Assert.Empty(boosts.boostFuelIndicators);
        var released = new List<BoostType>();
        canvas.BoosterPressed += (type, pressed) => { if (!pressed) released.Add(type); };
        fire.isBoostWorking = true;
        world.Host.Step(10);
        // How many releases arrive in ten frames is left open, but there must be one: Assert.All
        // passes on an empty list.
        Assert.NotEmpty(released);
        Assert.All(released, t => Assert.Equal(BoostType.FireBoost, t));
    }

    [Fact]
    public void Flying_Germany_the_bar_marks_the_checkpoint_the_gauge_drains_and_a_lost_part_leaves_the_diagram()
    {
        var flow = world.FlyByAutopilot("01Germany");
        var canvas = Object.FindObjectOfType<GameplayMainCanvas>()!;
        var glider = flow.GetCurrentGlider()!;
        var progress = canvas.progressFlightPanelController!;
        var boosts = canvas.boostsCanvasController!;
        Assert.False(progress.IsHighlighted(0));

        // Hold the first booster key for a second: its gauge drains with the tank.
        var booster = glider.GetGliderBoostParts()[0].booster!;
        var gauge = boosts.boostFuelIndicators[booster.boostType];
        float before = gauge.fillAmount;
        // Booster kinds count from one, so kind 1 is on the 1 key and kind 2 on the 2 key.
        var key = KeyCode.Alpha1 + ((int)booster.boostType - 1);
        world.Host.Input.Press(key);
        world.Host.AdvanceSeconds(1f);
        world.Host.Input.Release(key);
        // With the key up, two frames let the gauge settle on the tank's final level, so that it
        // can be compared with the fuel ratio to three decimals.
        world.Host.Step(2);
        Assert.True(gauge.fillAmount < before - 0.05f, $"gauge {before} → {gauge.fillAmount}");
        Assert.Equal(booster.boostFuel / booster.initBoostFuel, gauge.fillAmount, 3);

        // The wait also ends if the glider is destroyed, so a crash does not use up the 240
        // seconds; the marker check below then decides the result.
        Assert.True(world.Host.StepUntil(() => flow.GetCurrentChapter() > 0 || glider.GetIsDestroyed(), 240f), "no checkpoint reached");
        // The marker may light some time after the chapter changes, so it gets a wait of its own.
        Assert.True(world.Host.StepUntil(() => progress.IsHighlighted(0), 30f), "the chapter marker never lit");
        Assert.False(progress.IsHighlighted(1));

        var slots = canvas.healthPanelCanvasController!.transform.Find("CockpitSymbol/Slots")!;
        // A part and its symbol in the diagram share the slot name, which is how the test finds
        // both.
        var wing = glider.GetGliderInitParts().First(p => p.GetSlot() == "FrontLeftWings0");
        Assert.True(slots.Find("FrontLeftWings0")!.gameObject.activeSelf);
        wing.OnPartDestroyed(5f, System.Numerics.Vector3.UnitY);
        world.Host.Step(2);
        Assert.False(slots.Find("FrontLeftWings0")!.gameObject.activeSelf);
        // The matching wing on the other side is the control: losing one part must not clear its
        // twin.
        Assert.True(slots.Find("FrontRightWings0")!.gameObject.activeSelf);
    }

    /// <summary>
    /// A glider counts as under way once it has been fast enough or has flown long enough. At a
    /// fastest speed of 14 the warning shows after 5 seconds, at 12 it shows after 6, but at 9.4
    /// after 4 seconds it stays off. A flight that is over overrules both, even at speed 0.
    /// </summary>
    [Theory]
    // shown speed, fastest so far, seconds flown, flight over (crashed, finished or ended), warning shown
    [InlineData(2, 2f, 0.5f, false, false)]     // launch: still accelerating
    [InlineData(9, 9.4f, 4f, false, false)]     // launch, nearly up to speed
    [InlineData(7, 21f, 30f, false, true)]      // slowed right down after flying
    [InlineData(9, 14f, 5f, false, true)]       // under way once 14 was reached
    [InlineData(8, 12f, 6f, false, true)]       // never fast, but flying for a while
    [InlineData(10, 21f, 30f, false, false)]    // ten is not too slow
    [InlineData(0, 22f, 31f, true, false)]      // crashed
    [InlineData(3, 22f, 90f, true, false)]      // finished or past a missed finish, running out
    public void Too_slow_shows_only_once_the_glider_has_been_flying_and_never_after_the_flight(int speed, float fastest, float seconds, bool ended, bool shown) =>
        Assert.Equal(shown, LowSpeedWarning.Shows(speed, fastest, seconds, ended));

    [Fact]
    public void On_the_tutorial_the_warning_keeps_quiet_at_launch_and_goes_with_a_crash_and_the_controls_hint_fades_after_steering()
    {
        // The save and the choice of chapter are prepared before the scene loads, so that they are
        // in place when the level starts.
        SaveStartup.Run();
        Preferences.SetString(PreferenceKeys.GameType, LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, 0);
        SceneManager.LoadScene("00Tutorial");
        world.Host.Step(2);
        var flow = GameplayController.Find()!;
        var canvas = Object.FindObjectOfType<GameplayMainCanvas>()!;
        var glider = flow.GetCurrentGlider()!;
        var warning = canvas.transform.Find("LowSpeedWarning")!.gameObject;
        Assert.True(canvas.IsControlsHintShown, "the tutorial should start with the controls hint");
        Assert.Equal(Localisation.Get("HUD.HintDrag"), canvas.controlsHintText!.text);

        // The launch accelerates through the low speeds without a warning.
        for (int i = 0; i < 300; i++)
        {
            world.Host.Step();
            Assert.False(canvas.isFlyingAtLowSpeed || warning.activeSelf, $"the warning showed at launch, {glider.GetCurrentSpeedF():F1} after {glider.GetCurrentFlightTime():F1} s");
        }

        // Steering makes the hint fade.
        Assert.True(canvas.IsControlsHintShown);
        var input = world.Host.Input;
        // The pointer is placed before the button goes down, so the drag starts at 640 and moves
        // 40 to the left. A frame passes between press and move so that the two are seen
        // separately.
        input.MoveMouse(new System.Numerics.Vector2(640f, 360f));
        input.PressMouse(0);
        world.Host.Step();
        input.MoveMouse(new System.Numerics.Vector2(600f, 360f));
        world.Host.Step();
        input.ReleaseMouse(0);
        // The extra 0.2 seconds lets the fade complete before the check.
        world.Host.AdvanceSeconds(GameplayMainCanvas.ControlsHintFadeTime + 0.2f);
        Assert.False(canvas.IsControlsHintShown, "the hint should fade once the player has steered");

        // Really slow once under way: warned; crashed: the warning goes.
        glider.body!.velocity = System.Numerics.Vector3.Zero;
        Assert.True(world.Host.StepUntil(() => canvas.isFlyingAtLowSpeed, 1f), "a glider slowed right down after flying should be warned");
        // The glider is as slow as before or nearly so, and the end of the flight is what must
        // take the warning away.
        glider.OnDestroyed(50f, System.Numerics.Vector3.UnitY);
        world.Host.Step(3);
        Assert.True(glider.GetIsDestroyed());
        Assert.False(canvas.isFlyingAtLowSpeed, "no speed warning after a crash");
    }

    /// <summary>
    /// Dragging is the hint without tilt control; with tilt on, the inverted axis selects between
    /// two texts.
    /// </summary>
    [Theory]
    [InlineData(false, false, "HUD.HintDrag")]
    [InlineData(true, false, "HUD.HintTilt")]
    [InlineData(true, true, "HUD.HintTiltInverted")]
    public void The_pause_panel_tells_how_to_steer_with_the_input_in_use(bool tilt, bool invert, string key)
    {
        var canvas = Hud();
        // Both settings arrive before the panel opens, so the text must reflect them when it is
        // first shown.
        canvas.OnTiltControlChange(tilt);
        canvas.OnInvertAxisChange(invert);
        canvas.OnPauseButtonClicked();
        world.Host.Step();
        Assert.True(canvas.pausePanel!.activeSelf);
        Assert.Equal(Localisation.Get(key), canvas.pauseControlsText!.text);
        // Being active in the hierarchy means that the parents are active too, so the text is on
        // show and not just filled in.
        Assert.True(canvas.pauseControlsText.gameObject.activeInHierarchy);
    }
}
