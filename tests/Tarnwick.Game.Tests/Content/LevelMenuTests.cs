/*
 * Checks which courses the level list lets the player start, what a start costs, and how locks,
 * ticks, notes and postcards follow the saved progress. Open writes progress and energy to the
 * store, loads the menu scene and hands back its controller; the tests then call the controller's
 * handlers directly and read its widgets, the store or the active scene. Changes made to the store
 * after opening show only after Refresh, and rebuilt rows only after one more frame.
 */
using System.Globalization;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The level list in front of the hangar: the play window's unlock rules and chapter prices.</summary>
public class LevelMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every theory row starts with its own
    /// world and no progress carries over.
    /// </summary>
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Progress is a list of steps parted by spaces: "unlock" opens all levels, "01Germany:0" marks
    /// chapter index 0 of that country complete, and a bare "01Germany" marks the whole country
    /// completed. An empty string adds nothing. The saves are written before the scene loads,
    /// because the menu reads them as it opens.
    /// </summary>
    private LevelMenuController Open(string progress, long energy)
    {
        SaveStartup.Run();
        var store = world.Store;
        foreach (var step in progress.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            if (step == "unlock")
                store.UnlockAllLevels();
            else if (parts.Length == 2)
                store.SaveChapterComplete(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), true);
            else
                store.SaveCountryCompleted(step, true);
        }
        store.SaveEnergyValue(energy);
        SceneManager.LoadScene(LevelMenu.Name);
        world.Host.StepUntil(() => Object.FindObjectOfType<LevelMenuController>() != null, 30f);
        world.Host.Step(2);
        return Object.FindObjectOfType<LevelMenuController>()!;
    }

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Country, chapter and challenge are indexes from 0, and a challenge of -1 means none is
    /// picked. The messages count from 1, so chapter index 2 is refused with "Complete chapter 2
    /// first". A later chapter is paid for: 16 energy less 5 leaves 11, exactly 5 is enough and
    /// leaves 0, and 3 is refused and stays 3. A challenge in a later chapter is free, even with 0
    /// energy.
    /// </summary>
    [Theory]
    [InlineData("", 16, 2, 2, -1, "refused", "Complete Germany first to unlock this course.", 16)]
    [InlineData("00Tutorial 01Germany:0", 16, 1, 2, -1, "refused", "Complete chapter 2 first to unlock this one.", 16)]
    [InlineData("00Tutorial 01Germany:0 01Germany:1", 3, 1, 2, -1, "refused", "Not enough energy: this chapter costs 5, you have 3.", 3)]
    [InlineData("00Tutorial 01Germany:0 01Germany:1", 16, 1, 2, -1, "paid", "Starting at this chapter costs 5 energy.", 11)]
    [InlineData("00Tutorial 01Germany:0 01Germany:1", 5, 1, 2, -1, "paid", "Starting at this chapter costs 5 energy.", 0)]
    [InlineData("00Tutorial 01Germany:0", 0, 1, 1, 0, "free", "", 0)]
    [InlineData("", 16, 0, 0, -1, "free", "", 16)]
    [InlineData("unlock", 16, 2, 2, 1, "free", "", 16)]
    [InlineData("unlock", 16, 2, 2, -1, "paid", "Starting at this chapter costs 6 energy.", 10)]
    public void Fly_starts_only_what_the_rules_allow_and_charges_a_later_chapter(string progress, long energy, int country, int chapter, int challenge,
        string outcome, string status, long energyAfter)
    {
        var menu = Open(progress, energy);
        string scene = menu.courses[country].scene;
        menu.OnCountrySelected(Text(country));
        menu.OnChapterSelected(Text(chapter));
        if (challenge >= 0)
            menu.OnChallengeSelected(Text(challenge));
        Assert.Equal(status, menu.statusText!.text);
        Assert.Equal(outcome != "refused", menu.flyButton!.interactable);

        // The handler is called even when the button is disabled, so a refused start must be
        // turned down by the handler as well as by the button.
        menu.OnFlyClicked();
        if (outcome == "paid")
        {
            // Clicking Fly only opens the purchase; neither the scene nor the energy may change
            // until it is confirmed.
            Assert.True(menu.buyPanel!.gameObject.activeSelf, "a priced chapter goes through the energy purchase");
            Assert.Equal(LevelMenu.Name, SceneManager.GetActiveScene().name);
            menu.buyPanel.OnConfirmClick();
        }
        else
        {
            Assert.False(menu.buyPanel!.gameObject.activeSelf);
        }
        // A refused case never meets the condition and runs to its limit, which gives a wrong
        // start time to show itself; the shorter limit keeps that wait small.
        world.Host.StepUntil(() => SceneManager.GetActiveScene().name == scene, outcome == "refused" ? 5f : 60f);

        Assert.Equal(outcome == "refused" ? LevelMenu.Name : scene, SceneManager.GetActiveScene().name);
        Assert.Equal(energyAfter, world.Store.GetEnergyValue());
        if (outcome != "refused")
        {
            // The scene is active before its level is ready to be questioned, hence a few more
            // frames before the controller is read.
            world.Host.Step(3);
            var level = Tarnwick.Gameplay.GameplayController.Find()!.levelController!;
            Assert.Equal(challenge >= 0 ? "Challenge" : "Main", level.currentGameType);
            Assert.Equal(chapter, level.GetStartChapter());
        }
    }

    [Fact]
    public void Locked_countries_and_chapters_carry_a_lock_and_the_testing_aid_opens_them_all()
    {
        var menu = Open("", 16);
        menu.OnCountrySelected("1");
        world.Host.Step(); // the rebuilt lists replace the old ones at the end of the frame
        Assert.Null(menu.countryColumn!.Find("Item0/Lock"));
        Assert.NotNull(menu.countryColumn.Find("Item1/Lock"));
        Assert.NotNull(menu.countryColumn.Find("Item2/Lock"));
        // Even the first chapter is locked here, since Germany itself waits for the tutorial to be
        // completed.
        Assert.NotNull(menu.chapterColumn!.Find("Item0/Lock"));

        world.Store.UnlockAllLevels();
        // The store does not redraw the list by itself; Refresh rebuilds the rows and the step
        // after it lets them take the old ones' place.
        menu.Refresh();
        world.Host.Step();
        for (int i = 0; i < menu.courses.Count; i++)
            Assert.Null(menu.countryColumn.Find("Item" + Text(i) + "/Lock"));
        for (int i = 0; i < 3; i++)
            Assert.Null(menu.chapterColumn.Find("Item" + Text(i) + "/Lock"));
        Assert.True(menu.flyButton!.interactable);
    }

    private static Tarnwick.Engine.UI.Text Label(Transform list, string path) => list.Find(path)!.gameObject.GetComponent<Tarnwick.Engine.UI.Text>()!;

    [Fact]
    public void A_rewarded_cockpit_without_wings_stays_on_the_ground_and_the_last_glider_flies()
    {
        var menu = Open("", 16);
        var store = world.Store;
        // Switzerland's finish hands out a cockpit: its empty glider becomes the active one.
        RewardRules.Apply(store, ItemType.COCKPIT, "C.Eagle", 1);
        Assert.Equal("C.Eagle", store.GetGliderCockpit(store.GetLastActiveGliderIndex()));
        menu.Refresh();

        // Two indexes part ways here: the last active glider is the new one with only a cockpit,
        // while the flight index falls back to glider 0, which has wings.
        Assert.Equal(0, store.GetFlightGliderIndex());
        Assert.Equal("Your new Eagle Cockpit needs wings — build it in the hangar. Until then your last glider flies.", menu.gliderNote!.text);
        Assert.True(menu.flyButton!.interactable);

        menu.OnFlyClicked();
        world.Host.StepUntil(() => SceneManager.GetActiveScene().name == menu.courses[0].scene, 60f);
        var working = CurrentGliderBuild.instance;
        Assert.Equal(CodeNames.StartingCockpit, working.OnGetCurrentCockpit());
        Assert.True(working.CanCurrentBuildFly());
        // The hangar still opens on the new cockpit, for the player to build it.
        Assert.Equal("C.Eagle", store.GetGliderCockpit(store.GetLastActiveGliderIndex()));
    }

    [Fact]
    public void Without_any_glider_that_can_fly_nothing_starts()
    {
        var menu = Open("", 16);
        var store = world.Store;
        // Overwrites glider 0 with a build holding a single back left wing and nothing else, so no
        // saved glider can fly and the flight index becomes -1.
        store.SaveGliderBuild(0, new Dictionary<GliderSlotGroup, Dictionary<int, string>>
        {
            [GliderSlotGroup.BackLeftWings] = new() { [0] = "SW.Slipper" },
        });
        menu.Refresh();
        Assert.Equal(-1, store.GetFlightGliderIndex());
        Assert.False(menu.flyButton!.interactable);
        Assert.Equal("No glider has wings yet — build one in the hangar.", menu.gliderNote!.text);
        menu.OnFlyClicked();
        // Thirty frames give a wrongly started flight time to change the scene.
        world.Host.Step(30);
        Assert.Equal(LevelMenu.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Back_from_a_flight_the_list_shows_the_country_and_chapter_played()
    {
        var menu = Open("unlock", 16);
        menu.OnCountrySelected("2");
        menu.OnChapterSelected("1");
        menu.OnChallengeSelected("0");
        menu.OnFlyClicked();
        world.Host.StepUntil(() => SceneManager.GetActiveScene().name == "02Switzerland", 60f);

        SceneManager.LoadScene(LevelMenu.Name);
        // Waits for the scene name and the controller together, as the old controller went with
        // its scene and the variable has to be pointed at the new one.
        world.Host.StepUntil(() => SceneManager.GetActiveScene().name == LevelMenu.Name && Object.FindObjectOfType<LevelMenuController>() != null, 60f);
        world.Host.Step(2);
        menu = Object.FindObjectOfType<LevelMenuController>()!;
        Assert.Equal(2, menu.country);
        Assert.Equal(1, menu.chapter);
        // Country and chapter are remembered across the flight, but the challenge is not: 0 was
        // flown and -1 comes back.
        Assert.Equal(-1, menu.challenge);
    }

    [Fact]
    public void A_finished_country_and_its_last_chapter_carry_a_tick_and_challenges_say_their_goal()
    {
        var menu = Open("00Tutorial 01Germany:0 01Germany:1 01Germany", 16);
        menu.OnCountrySelected("1");
        menu.OnChapterSelected("0");
        world.Host.Step();
        Assert.NotNull(menu.countryColumn!.Find("Item0/Tick"));
        Assert.NotNull(menu.countryColumn.Find("Item1/Tick"));
        Assert.Null(menu.countryColumn.Find("Item2/Tick"));
        // Chapters 0 and 1 have their own saved marks; the tick on chapter 2 comes from the
        // completed country.
        for (int i = 0; i < 3; i++)
            Assert.NotNull(menu.chapterColumn!.Find("Item" + Text(i) + "/Tick"));
        Assert.Equal("Challenge 1", Label(menu.challengeColumn!, "Item0/Label").text);
        Assert.Equal("Skim the forest, grab the scrap and reach the checkpoint.", Label(menu.challengeColumn!, "Item0/Goal").text);
        Assert.Equal("Dodge the catapult's stones all the way to the checkpoint.", Label(menu.challengeColumn!, "Item1/Goal").text);

        // Two chapters done but the finish not yet flown: the last chapter has no tick.
        world.Store.SaveCountryCompleted("01Germany", false);
        menu.Refresh();
        world.Host.Step();
        Assert.Null(menu.countryColumn.Find("Item1/Tick"));
        Assert.Null(menu.chapterColumn!.Find("Item2/Tick"));
    }

    /// <summary>
    /// A country counts as reached once the one before it is completed, and the tutorial from the
    /// start. With only "00Tutorial" saved, index 1 is offered and index 2 is not.
    /// </summary>
    [Theory]
    [InlineData("", 1, false)]
    [InlineData("", 0, true)]
    [InlineData("00Tutorial", 1, true)]
    [InlineData("00Tutorial", 2, false)]
    [InlineData("00Tutorial 01Germany", 2, true)]
    public void A_postcard_is_offered_only_for_a_country_the_player_has_reached(string progress, int country, bool offered)
    {
        var menu = Open(progress, 16);
        menu.OnCountrySelected(Text(country));
        Assert.Equal(offered, menu.postcardButton!.interactable);
        // Unlike the locks on the list rows, which are absent when not needed, this one stays in
        // the tree and is switched on and off.
        Assert.Equal(!offered, menu.postcardButton.transform.Find("Lock")!.gameObject.activeSelf);

        menu.OnPostcardClicked();
        Assert.Equal(offered, menu.postcard!.gameObject.activeSelf);
    }
}
