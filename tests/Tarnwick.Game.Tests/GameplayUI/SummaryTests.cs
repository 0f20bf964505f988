/*
 * Tests the panel shown at the end of a run: which rewards it lists and credits, how it scores the
 * run, and what its chapter and purchase controls do. A small scene is registered with a fresh
 * GameWorld, and Open loads it and hands back the level, the HUD and the summary controller. A
 * test then writes the run's results straight into the level and glider, calls
 * DisplaySummaryScreen with true for a completion or false for a crash, and steps frames before
 * reading. Results are checked both in the interface and in world.Store, so amounts the store held
 * beforehand have to be read before the summary opens.
 */
using System.Numerics;
using Brisalon;
using Tarnwick.Content.Levels;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using Tarnwick.Tutorial;

namespace Tarnwick.Game.Tests.GameplayUI;

public class SummaryTests : IDisposable
{
    private const string Scene = "05Testland";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this initialiser gives each
    /// case a world of its own. The scene only has its builder registered here; Open is what loads
    /// it.
    /// </summary>
    private readonly GameWorld world = new(extraContent: r => r.RegisterScene(Scene, BuildScene));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the least the summary needs: a camera with touch input, a level with one short
    /// spline, a glider template and the HUD template. The level object carries both controllers,
    /// and its tag is set as it is created.
    /// </summary>
    private static void BuildScene()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<TouchInput>();
        camera.AddComponent<GameCamera>();
        var level = new GameObject("GameplayController") { tag = GameplayController.Tag };
        var levelController = level.AddComponent<LevelController>();
        var a = new GameObject("Start").AddComponent<BezierPath>();
        var b = new GameObject("End").AddComponent<BezierPath>();
        a.transform.position = new Vector3(0, 400, 0);
        b.transform.position = new Vector3(0, 390, 300);
        a.controlPoint.tangentPos2 = new Vector3(0, 0, 80);
        b.controlPoint.tangentPos1 = new Vector3(0, 0, -80);
        // The two points are linked in both directions and given their tangents before BakePath
        // runs, since the bake works from what is set at that moment.
        a.controlPoint.nextPoints = [b];
        b.controlPoint.prevPoints = [a];
        a.BakePath(false);
        levelController.debugStartSpline = a;
        // Two chapters share one spline. The chapter menu tests depend on this count: two visible
        // buttons, and half a chain for one finished chapter.
        levelController.levelChapters = [new LevelChapter { mainGameStartSpline = a }, new LevelChapter { mainGameStartSpline = a }];
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var controller = level.AddComponent<GameplayController>();
        controller.gliderObject = template;
        controller.dynamicGliderObject = template;
        Object.Instantiate(Resources.Load<GameObject>(Tarnwick.Content.Interface.GameplayHud.Template)!);
    }

    /// <summary>
    /// Shortens reward set-up by going through LevelItems.ToReward, so tests use the same
    /// conversion from a RewardEntry as level data. With the defaults a reward needs no distance
    /// and is not part of the random draw.
    /// </summary>
    private static Reward R(string item, int value, int distance = 0, bool random = false)
        => LevelItems.ToReward(new RewardEntry { item = item, value = value, distanceRequired = distance, isRandom = random });

    /// <summary>
    /// Starts the save and writes the game type and chapter 0 to the preferences before loading the
    /// scene, so the level finds them when it starts. The two frames let the scene's objects come
    /// up before they are looked up. Single throws unless there is exactly one HUD, which catches a
    /// scene built twice.
    /// </summary>
    private (GameplayController level, GameplayMainCanvas hud, SummaryPanelController summary) Open(string gameType = "Main")
    {
        SaveStartup.Run();
        Preferences.SetString(PreferenceKeys.GameType, gameType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, 0);
        SceneManager.LoadScene(Scene);
        world.Host.Step(2);
        var level = GameplayController.Find()!;
        var hud = Object.FindObjectsOfType<GameplayMainCanvas>().Single();
        return (level, hud, hud.summaryController!);
    }

    /// <summary>The run as the summary reads it: distance flown, coins and scrap picked up.</summary>
    private static void Flown(GameplayController level, float distance, int coins = 0, int scrap = 0)
    {
        // Overwrites the glider's own counters instead of flying, so call it after Open and before
        // the summary is displayed.
        var glider = level.GetCurrentGlider()!;
        glider.distance = distance;
        glider.coinCounter = coins;
        glider.scrapCounter = scrap;
    }

    /// <summary>
    /// Reads each tile as its object name and count text, for example "gold 357". Child order is
    /// kept, so comparing the array also checks the order in which rewards are listed.
    /// </summary>
    private static string[] Tiles(SummaryPanelController s)
    {
        var t = s.rewardsContainer!.gameObject.transform;
        return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name + " " + t.GetChild(i).Find("Count/CountText")!.GetComponent<Text>()!.text).ToArray();
    }

    [Fact]
    public void Level_gold_and_collected_coins_make_one_tile_and_both_count_towards_the_score()
    {
        var (level, hud, summary) = Open();
        // At 1234 flown the 500 reward is reached and the 5000 one is not. Gold is therefore 40 +
        // 300 for finishing + 17 coins = 357, and the 99 must not appear.
        level.levelController!.rewardsAvailable = [R(LevelItems.Gold, 40, distance: 500), R(LevelItems.Gold, 99, distance: 5000)];
        level.levelController.rewardsFinishLevel = [R(LevelItems.Gold, 300), R("speedBoost", 1)];
        Flown(level, 1234f, coins: 17, scrap: 4);
        var store = world.Store;
        // Taken before the summary opens, because displaying it credits the store. The later
        // checks compare against these values and so do not depend on what a new save contains.
        long gold = store.GetGoldValue(), score = store.GetScore(), scrap = store.GetScrapValue();

        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);

        Assert.Equal(["gold 357", "speedBoost 1", "scrap 4"], Tiles(summary));
        Assert.Equal(gold + 357, store.GetGoldValue());
        Assert.Equal(scrap + 4, store.GetScrapValue());
        // The run's gold and a tenth of its distance, plus the first completion's bonus.
        Assert.Equal(357 + 123, summary.calculatedScore);
        // The distance part is 1234 / 10 with the fraction dropped, 123. The 1000 for a first
        // completion reaches the store but is left out of calculatedScore, so the two figures
        // differ on purpose.
        Assert.Equal(score + 357 + 123 + 1000, store.GetScore());
        Assert.Equal((store.GetScore()).ToString(), summary.tfScore!.text);
        Assert.True(store.IsCountryCompleted(Scene));
        Assert.Equal(store.GetScore(), store.GetUserData().Score);
        Assert.Equal("1234 M", summary.tfDistance!.text);
        // The title is the scene name "05Testland" without its two leading digits and in capitals.
        Assert.Equal("TESTLAND", summary.tfLevelName!.text);

        // The tiles drop in one after the other and settle at 0.7 of their size.
        world.Host.Step(150);
        var first = summary.rewardsContainer!.gameObject.transform.GetChild(0);
        Assert.Equal(0.7f, first.localScale.X, 3);
        Assert.Equal(1f, first.gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void A_crash_credits_what_was_reached_but_a_completion_pays_only_the_first_time()
    {
        var (level, hud, summary) = Open();
        // Needs 100 and the run reaches 200, so the scrap is paid even after a crash. The 300 gold
        // belongs to finishing and must be missing from the first summary.
        level.levelController!.rewardsAvailable = [R(LevelItems.Scrap, 5, distance: 100)];
        level.levelController.rewardsFinishLevel = [R(LevelItems.Gold, 300)];
        Flown(level, 200f, coins: 3);
        var store = world.Store;

        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        Assert.Equal(["scrap 5", "gold 3"], Tiles(summary));
        Assert.False(store.IsCountryCompleted(Scene));
        Assert.Equal("Game.TryAgain", summary.tfHeader!.localisationKey);
        // After a crash the chapter flown beckons for another try.
        world.Host.Step(12);
        // Only the lower bound is checked, since the button's scale is changing over time. The
        // second button must stay at exactly 1.
        Assert.True(summary.chaptersMenu!.chapterButtons[0].transform.localScale.X > 1.02f);
        Assert.Equal(1f, summary.chaptersMenu.chapterButtons[1].transform.localScale.X);

        // Marks the country as completed beforehand, so the next summary is a repeat completion:
        // the 300 gold and the 1000 bonus are both withheld.
        store.SaveCountryCompleted(Scene, true);
        long score = store.GetScore();
        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);
        Assert.Equal(["scrap 5", "gold 3"], Tiles(summary));
        // Gold 3 plus 200 / 10 = 20. The 5 scrap adds nothing to the score.
        Assert.Equal(score + 3 + 20, store.GetScore());
    }

    [Fact]
    public void The_gold_counter_behind_the_summary_shows_the_credited_gold_once()
    {
        var (level, hud, summary) = Open();
        level.levelController!.rewardsFinishLevel = [R(LevelItems.Gold, 300)];
        Flown(level, 100f, coins: 17);
        var store = world.Store;
        long gold = store.GetGoldValue();
        // During the run the counter shows saved gold plus the 17 coins still held by the glider.
        hud.UpdateGoldInHud();
        var counter = hud.currenciesPanelController!.coinsText!;
        Assert.Equal((gold + 17).ToString(), counter.text);

        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);

        // Coins and the level's gold are in the save now: neither is missing nor counted twice.
        Assert.Equal(gold + 317, store.GetGoldValue());
        Assert.Equal((gold + 317).ToString(), counter.text);
        // The glider's coinCounter was 17 before the summary. Refreshing again proves that those
        // coins are not added on top of a save that already includes them, which would give gold +
        // 334.
        hud.UpdateGoldInHud();
        Assert.Equal((gold + 317).ToString(), counter.text);
    }

    [Theory]
    [InlineData(16, 3, "Energy full", 16)]
    [InlineData(14, 3, "Energy full", 16)]
    [InlineData(10, 3, "Energy", 13)]
    public void An_energy_reward_that_does_not_fit_says_the_energy_is_full(long energy, int value, string name, long after)
    {
        var (level, hud, summary) = Open();
        level.levelController!.rewardsAvailable = [R(LevelItems.Energy, value)];
        Flown(level, 100f);
        // Saved after Open has run the save's start-up and before the summary credits the reward,
        // so the starting amount is exactly the one in the test data.
        world.Store.SaveEnergyValue(energy);

        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);

        var tile = summary.rewardsContainer!.gameObject.transform.GetChild(0);
        Assert.Equal(name, tile.Find("PartNameText")!.GetComponent<Text>()!.text);
        Assert.Equal(after, world.Store.GetEnergyValue());
    }

    [Fact]
    public void After_a_crash_the_menu_button_says_it_leads_to_the_hangar()
    {
        var (_, hud, summary) = Open();
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        var label = summary.buttonWorkshop!.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // Both the key and the shown text are checked: the key still says Workshop while the
        // player reads "Hangar".
        Assert.Equal("Button.Workshop", label.localisationKey);
        Assert.Equal("Hangar", label.text);
    }

    [Fact]
    public void A_challenge_never_completes_the_country()
    {
        var (level, hud, summary) = Open("Debug");
        // Replaces the type the level took from the preferences, which makes this run a challenge.
        // With no coins collected either, even a successful finish leaves the reward list empty.
        level.levelController!.currentGameType = LevelController.ChallengeType;
        level.levelController.rewardsFinishLevel = [R(LevelItems.Gold, 300)];
        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);
        Assert.False(world.Store.IsCountryCompleted(Scene));
        Assert.Empty(summary.shownRewards);
    }

    [Fact]
    public void Distance_parts_come_only_when_unlocked_and_random_draws_repeat_and_merge()
    {
        var (level, hud, summary) = Open();
        var store = world.Store;
        // These two checks pin the starting state the test rests on: one part unlocked and one
        // locked in a new save.
        Assert.True(store.IsPartUnlockedInEquipment("BW.Slipper"));
        Assert.False(store.IsPartUnlockedInEquipment("BW.Falcon"));
        // The random pool holds one entry, so three draws must all pick it: 3 × 2 scrap merge into
        // one tile of 6. The locked part is dropped from the list without being unlocked.
        level.levelController!.rewardsAvailable = [R("BW.Slipper", 1), R("BW.Falcon", 1), R(LevelItems.Scrap, 2, random: true)];
        level.levelController.randomRewardsCount = 3;
        store.SaveCountryCompleted(Scene, true);

        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);

        Assert.Equal(["BW.Slipper 1", "scrap 6"], Tiles(summary));
        Assert.False(store.IsPartUnlockedInEquipment("BW.Falcon"));
    }

    [Theory]
    [InlineData(0, 5, 20f, 70f)]
    [InlineData(3, 5, 320f, 70f)]
    [InlineData(4, 5, 157f, -10f)]
    [InlineData(4, 6, 20f, -10f)]
    public void Four_tiles_to_a_row_and_a_lone_last_one_in_the_middle(int index, int count, float x, float y)
        => Assert.Equal(new Vector2(x, y), SummaryPanelController.TilePosition(index, count, index / 4));

    [Fact]
    public void Five_rewards_take_two_rows_and_the_list_grows_to_fit()
    {
        var (level, hud, summary) = Open();
        string[] items = [LevelItems.Gold, LevelItems.Scrap, LevelItems.Energy, LevelItems.EnergyMax, "C.Eagle"];
        level.levelController!.rewardsAvailable = items.Select(i => R(i, 1)).ToArray();
        world.Store.SaveCountryCompleted(Scene, true);
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        Assert.Equal(5, summary.shownRewards.Count);
        // ContentHeight takes the index of the last row, so 1 means two rows. The container's
        // height is that value multiplied by LayoutScale.
        Assert.Equal(260f, SummaryPanelController.ContentHeight(1));
        Assert.Equal(260f * SummaryPanelController.LayoutScale, summary.rewardsContainer!.sizeDelta.Y);
    }

    [Fact]
    public void The_tenth_blueprint_piece_reveals_the_blueprint_glider_once()
    {
        var (_, hud, _) = Open();
        var store = world.Store;
        // Collects each piece directly in the store. The gliders are counted only afterwards, so
        // the increase by one can come only from displaying the summary.
        foreach (var id in LevelItems.BlueprintIds())
            store.SetBlueprintCollected(id);
        int gliders = store.GetGlidersCount();

        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        Assert.True(store.IsBlueprintCollected());
        Assert.Equal(gliders + 1, store.GetGlidersCount());
        Assert.Single(Object.FindObjectsOfType<GachaCanvasController>());

        // The pieces are still collected when the summary opens again, so this checks that the
        // glider is not granted a second time.
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        Assert.Equal(gliders + 1, store.GetGlidersCount());
    }

    [Fact]
    public void A_free_chapter_restarts_at_once_and_a_priced_one_opens_the_purchase()
    {
        var (level, hud, summary) = Open();
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);

        // The test scene's chapter costs nothing, so choosing it restarts the level at chapter 1
        // and hides the summary without a purchase step.
        summary.OnSelectedChapterMenu(1);
        world.Host.Step(1);
        Assert.Equal(1, level.GetCurrentChapter());
        Assert.False(summary.gameObject.activeSelf);

        hud.DisplaySummaryScreen(false);
        // Swapping the scene name makes the same summary look up prices for a country that
        // charges. Chapter index 2 costs 5 there.
        summary.currentScene = "01Germany";
        summary.OnSelectedChapterMenu(2);
        Assert.True(summary.buyInfoPanel!.gameObject.activeSelf);
        Assert.Equal(5, summary.buyInfoPanel.price);
    }

    [Fact]
    public void Chapter_buttons_unlock_after_the_chapter_before_and_the_chain_fills_to_the_cup()
    {
        var (_, hud, summary) = Open();
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        var menu = summary.chaptersMenu!;
        var second = menu.chapterButtons[1].transform;
        // The menu has four buttons but the level has two chapters, so the last two are hidden.
        Assert.Equal([true, true, false, false], menu.chapterButtons.Select(b => b.gameObject.activeSelf));
        // The children of the second button show its state: locked shows only the third, unlocked
        // shows the first two.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => second.GetChild(i).gameObject.activeSelf));
        Assert.Equal(0f, menu.goldChain!.fillAmount);

        int? chosen = null;
        menu.OnSelectedChapter += c => chosen = c;
        // A click on a locked chapter must open the dialog and must not raise OnSelectedChapter,
        // so chosen stays null.
        menu.OnChapterButtonClicked(1);
        world.Host.Step(1);
        Assert.Null(chosen);
        var dialog = Object.FindObjectsOfType<DialogWindowController>().Single();
        Assert.Equal(Localisation.Get("Info.NeedToCompletePrevChapter"), dialog.infoText!.text);

        world.Store.SaveChapterComplete(Scene, 0, true);
        menu.RefreshChaptersMenu(Scene);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => second.GetChild(i).gameObject.activeSelf));
        // One finished chapter of two fills half the chain. Completing the country fills it to 1
        // and shows the cup.
        Assert.Equal(0.5f, menu.goldChain.fillAmount);
        menu.OnChapterButtonClicked(1);
        Assert.Equal(1, chosen);

        world.Store.SaveCountryCompleted(Scene, true);
        menu.RefreshChaptersMenu(Scene);
        Assert.Equal(1f, menu.goldChain.fillAmount);
        Assert.True(menu.cup!.activeSelf);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(3, 0.75f)]
    public void A_course_of_four_chapters_fills_the_chain_a_quarter_per_chapter(int highest, float fill)
    {
        // ChainFill needs only the number of buttons, so no scene is loaded. The result is highest
        // / count, for example 3 / 4 = 0.75.
        var menu = new GameObject("Chapters").AddComponent<ChaptersMenuController>();
        for (int i = 0; i < 4; i++)
            menu.chapterButtons.Add(new GameObject("C" + i).AddComponent<Button>());
        Assert.Equal(fill, menu.ChainFill(highest));
    }

    /// <summary>
    /// KeyCode.None stands for the gamepad's A button here, which lets one theory cover both
    /// devices. The press and release are both queued before the two frames run.
    /// </summary>
    private void Submit(KeyCode key)
    {
        var input = world.Host.Input;
        if (key == KeyCode.None)
        {
            input.PressGamepadButton(GamepadButton.A);
            input.ReleaseGamepadButton(GamepadButton.A);
        }
        else
        {
            input.Tap(key);
        }
        world.Host.Step(2);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.None)]
    public void Enter_or_the_pads_A_on_the_summary_presses_the_workshop_button_when_nothing_is_focused(KeyCode key)
    {
        var (_, hud, summary) = Open();
        hud.DisplaySummaryScreen(true);
        world.Host.Step(30);
        int workshop = 0;
        // Added beside whatever the button already does, so the test counts presses without
        // replacing the button's own action.
        summary.buttonWorkshop!.onClick.AddListener(() => workshop++);
        Assert.False(summary.buttonWorkshop.isFocused);

        Submit(key);
        Assert.Equal(1, workshop);
    }

    [Fact]
    public void Enter_on_the_summary_presses_the_focused_button()
    {
        var (_, hud, summary) = Open();
        // Without this, a completion locks the chapter buttons, as the tutorial test below shows,
        // and the first one could not take the press.
        world.Store.SetMainTutorialFinished();
        hud.DisplaySummaryScreen(true);
        world.Host.Step(30);
        int workshop = 0, chapter = 0;
        summary.buttonWorkshop!.onClick.AddListener(() => workshop++);
        var first = summary.chaptersMenu!.chapterButtons[0];
        first.onClick.AddListener(() => chapter++);
        first.Select();

        Submit(KeyCode.Return);
        // The workshop count must stay 0: a focused button takes Enter instead of the default one,
        // not in addition to it.
        Assert.Equal((1, 0), (chapter, workshop));
    }

    [Fact]
    public void Clicking_a_priced_chapter_on_the_summary_opens_the_purchase()
    {
        var (level, hud, summary) = Open();
        world.Store.SetMainTutorialFinished();
        world.Store.SaveChapterComplete(Scene, 0, true);
        hud.DisplaySummaryScreen(true);
        world.Host.Step(30);
        // The summary and its menu are switched to the priced country together. Chapter 0 is saved
        // as complete there, because otherwise button 1 would be locked and open the dialog
        // instead.
        summary.currentScene = "01Germany";
        world.Store.SaveChapterComplete("01Germany", 0, true);
        summary.chaptersMenu!.RefreshChaptersMenu("01Germany");
        world.Host.Step(2);

        var at = summary.chaptersMenu.chapterButtons[1].rectTransform.screenRect.center;
        var input = world.Host.Input;
        // Moving, pressing and releasing happen in separate frames, so the click passes through
        // the real pointer handling at the button's place on screen. Calling the handler directly
        // would not notice something covering the button.
        input.MoveMouse(at);
        world.Host.Step(1);
        input.PressMouse(0);
        world.Host.Step(1);
        input.ReleaseMouse(0);
        world.Host.Step(2);

        Assert.True(summary.buyInfoPanel!.gameObject.activeInHierarchy);
        Assert.Equal(3, summary.buyInfoPanel.price);
    }

    [Fact]
    public void Completing_the_tutorial_course_ends_the_tutorial_and_until_then_a_completion_locks_the_chapters()
    {
        var (level, hud, summary) = Open();
        // Adding the helper makes this run count as the tutorial. A crash leaves the tutorial
        // open; only the completion ends it.
        level.gameObject.AddComponent<TutorialHelper>();
        world.Host.Step(1);
        var store = world.Store;

        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        Assert.False(store.IsMainTutorialFinished());

        hud.DisplaySummaryScreen(true);
        world.Host.Step(1);
        Assert.True(store.IsMainTutorialFinished());
        Assert.All(summary.chaptersMenu!.chapterButtons, b => Assert.False(b.interactable));
    }

    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(4, false, 4)]
    public void Paying_for_a_chapter_takes_exactly_the_price_or_sends_the_player_to_the_shop(long energy, bool pays, long left)
    {
        var (_, hud, summary) = Open();
        hud.DisplaySummaryScreen(false);
        world.Host.Step(1);
        // Set before Init, so the confirm button's label is chosen with this amount in the store.
        world.Store.SaveEnergyValue(energy);
        var panel = summary.buyInfoPanel!;
        panel.gameObject.SetActive(true);
        panel.Init("01Germany", 2);
        world.Host.Step(1);
        var label = panel.buttonConfirm!.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        Assert.Equal(pays ? "Button.Continue" : "Button.GoToShop", label.localisationKey);
        bool restarted = false, shop = false;
        panel.OnBuyResumingChapter += () => restarted = true;
        panel.OnGoToShopClick += () => shop = true;

        panel.OnConfirmClick();
        world.Host.Step(150);

        Assert.Equal(left, world.Store.GetEnergyValue());
        Assert.Equal(pays, restarted);
        Assert.Equal(!pays, shop);
        // The hangar takes the request up (and clears it) and opens on its shop.
        if (!pays)
        {
            // Waits until the menu scene is up and has its controller, for at most 10 seconds, as
            // the scene change takes an unknown number of frames.
            world.Host.StepUntil(() => Object.FindObjectOfType<Tarnwick.Menu.MainMenuCanvas>()?.GetMainMenuController() != null, 10f);
            Assert.Equal(Tarnwick.Menu.EMenuPanels.Menu_Shop, Object.FindObjectOfType<Tarnwick.Menu.MainMenuCanvas>()!.currentMenuPanel);
        }
        Assert.Equal("", Preferences.GetString(PreferenceKeys.OpenShopWindow, ""));
    }

    [Fact]
    public void Closing_the_purchase_pays_nothing()
    {
        var (_, hud, summary) = Open();
        hud.DisplaySummaryScreen(false);
        world.Store.SaveEnergyValue(10);
        var panel = summary.buyInfoPanel!;
        panel.gameObject.SetActive(true);
        panel.Init("01Germany", 1);
        panel.OnConfirmClick();
        // Confirming does not pay at once. Closing five frames later must cancel the pending
        // payment, and the 150 frames that follow would reveal one that still went through.
        world.Host.Step(5);
        panel.OnCloseClick();
        panel.gameObject.SetActive(false);
        world.Host.Step(150);
        Assert.Equal(10, world.Store.GetEnergyValue());
    }
}
