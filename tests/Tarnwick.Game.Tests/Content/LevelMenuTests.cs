using System.Globalization;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The level list in front of the hangar: the play window's unlock rules and chapter prices.</summary>
public class LevelMenuTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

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

        menu.OnFlyClicked();
        if (outcome == "paid")
        {
            Assert.True(menu.buyPanel!.gameObject.activeSelf, "a priced chapter goes through the energy purchase");
            Assert.Equal(LevelMenu.Name, SceneManager.GetActiveScene().name);
            menu.buyPanel.OnConfirmClick();
        }
        else
        {
            Assert.False(menu.buyPanel!.gameObject.activeSelf);
        }
        world.Host.StepUntil(() => SceneManager.GetActiveScene().name == scene, outcome == "refused" ? 5f : 60f);

        Assert.Equal(outcome == "refused" ? LevelMenu.Name : scene, SceneManager.GetActiveScene().name);
        Assert.Equal(energyAfter, world.Store.GetEnergyValue());
        if (outcome != "refused")
        {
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
        Assert.NotNull(menu.chapterColumn!.Find("Item0/Lock"));

        world.Store.UnlockAllLevels();
        menu.Refresh();
        world.Host.Step();
        for (int i = 0; i < menu.courses.Count; i++)
            Assert.Null(menu.countryColumn.Find("Item" + Text(i) + "/Lock"));
        for (int i = 0; i < 3; i++)
            Assert.Null(menu.chapterColumn.Find("Item" + Text(i) + "/Lock"));
        Assert.True(menu.flyButton!.interactable);
    }
}
