using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Menu;

namespace Tarnwick.Game.Tests.Menu;

public class PlayRulesTests : IDisposable
{
    private static readonly string[] Countries = { "00Tutorial", "01Germany", "02Switzerland" };
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Progress written as space-separated steps: "tutorial" (the guided first game finished),
    /// "01Germany" (country completed), "01Germany:0" (its chapter 0 completed), "energy:4", "unlock" (the testing aid).
    /// </summary>
    private void Progress(string steps)
    {
        var store = world.Store;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            if (step == "tutorial")
                store.SetMainTutorialFinished();
            else if (step == "unlock")
                store.UnlockAllLevels();
            else if (parts[0] == "energy")
                store.SaveEnergyValue(long.Parse(parts[1], CultureInfo.InvariantCulture));
            else if (parts.Length == 2)
                store.SaveChapterComplete(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), true);
            else
                store.SaveCountryCompleted(step, true);
        }
    }

    [Theory]
    // A new game: the first course only, from its start.
    [InlineData("", 0, 0, false, StartBlock.None, 0, "", -1)]
    [InlineData("", 0, 1, false, StartBlock.ChapterLocked, 0, "", 0)]
    [InlineData("", 1, 0, false, StartBlock.CountryLocked, 0, "00Tutorial", -1)]
    [InlineData("", 2, 2, false, StartBlock.CountryLocked, 0, "01Germany", -1)]
    [InlineData("", 2, 0, true, StartBlock.CountryLocked, 0, "01Germany", -1)]
    // Finishing the guided first game opens the next country, not its later chapters.
    [InlineData("tutorial", 1, 0, false, StartBlock.None, 0, "", -1)]
    [InlineData("tutorial", 1, 1, false, StartBlock.ChapterLocked, 0, "", 0)]
    [InlineData("00Tutorial", 1, 0, false, StartBlock.None, 0, "", -1)]
    [InlineData("tutorial 01Germany:0 01Germany:1", 2, 0, false, StartBlock.CountryLocked, 0, "01Germany", -1)]
    // Later chapters cost their checkpoint price; a challenge is free.
    [InlineData("tutorial 01Germany:0", 1, 1, false, StartBlock.None, 3, "", -1)]
    [InlineData("tutorial 01Germany:0 01Germany:1 energy:4", 1, 2, false, StartBlock.NotEnoughEnergy, 5, "", -1)]
    [InlineData("tutorial 01Germany:0 01Germany:1 energy:5", 1, 2, false, StartBlock.None, 5, "", -1)]
    [InlineData("tutorial 01Germany:0 energy:0", 1, 1, true, StartBlock.None, 0, "", -1)]
    [InlineData("tutorial 01Germany:0", 1, 2, true, StartBlock.ChapterLocked, 0, "", 1)]
    [InlineData("tutorial 01Germany", 2, 1, false, StartBlock.ChapterLocked, 0, "", 0)]
    // The testing aid opens everything; prices still apply.
    [InlineData("unlock", 2, 2, false, StartBlock.None, 6, "", -1)]
    [InlineData("unlock energy:2", 2, 2, false, StartBlock.NotEnoughEnergy, 6, "", -1)]
    [InlineData("unlock", 2, 1, true, StartBlock.None, 0, "", -1)]
    public void A_start_follows_the_unlock_rules_and_the_chapter_price(string progress, int country, int chapter, bool challenge,
        StartBlock block, int price, string lockedBy, int lockedChapter)
    {
        Progress(progress);
        var check = PlayRules.Check(Countries, country, chapter, challenge);
        Assert.Equal(new StartCheck(block, price, lockedBy, lockedChapter), check);
        Assert.Equal(block == StartBlock.None && price > 0, check.needsPurchase);
    }
}
