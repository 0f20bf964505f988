using Tarnwick.Data;

namespace Tarnwick.Menu;

/// <summary>Why a start is refused; <see cref="None"/> when it may go ahead.</summary>
public enum StartBlock
{
    None,
    /// <summary>The country before it in the list is not completed.</summary>
    CountryLocked,
    /// <summary>The chapter before it is not completed.</summary>
    ChapterLocked,
    /// <summary>The chapter's price is more energy than the player has.</summary>
    NotEnoughEnergy,
}

/// <summary>
/// The verdict on one start. <see cref="lockedBy"/> names the country to complete first and
/// <see cref="lockedChapter"/> the chapter (from 0); <see cref="price"/> is the energy the start costs.
/// </summary>
public readonly record struct StartCheck(StartBlock block, int price, string lockedBy = "", int lockedChapter = -1)
{
    public bool allowed => block == StartBlock.None;

    /// <summary>An allowed start that is paid for first, through the resume purchase.</summary>
    public bool needsPurchase => allowed && price > 0;
}

/// <summary>
/// What the player may start and what it costs, as the play window decides it: a country opens once
/// the one before it in the list is completed, a chapter once the chapter before it in the same
/// country is, chapter 0 always; a main-game start at a chapter costs its checkpoint price in energy
/// (below 1 is free) and a challenge costs nothing.
/// </summary>
public static class PlayRules
{
    /// <summary>
    /// Completed for unlocking the next country. The first entry is the guided first course: finishing
    /// the guided first game counts as completing it, as the testing aid that unlocks every level does.
    /// </summary>
    public static bool IsCountryCompleted(IReadOnlyList<string> countries, int index)
    {
        if ((uint)index >= (uint)countries.Count)
            return false;
        var store = SaveGameController.instance;
        return store.IsCountryCompleted(countries[index]) || (index == 0 && store.IsMainTutorialFinished());
    }

    public static bool IsCountryUnlocked(IReadOnlyList<string> countries, int index) =>
        index == 0 ? countries.Count > 0 : IsCountryCompleted(countries, index - 1);

    public static bool IsChapterUnlocked(string country, int chapter) =>
        chapter <= 0 || SaveGameController.instance.GetChapterComplete(country, chapter - 1);

    /// <summary>Energy to start <paramref name="country"/> at <paramref name="chapter"/>; challenges and unpriced chapters are free.</summary>
    public static int StartPrice(string country, int chapter, bool challenge) =>
        challenge ? 0 : Math.Max(0, XMLGameConfigReader.GetCheckpointPrice(country, chapter));

    /// <summary>Whether entry <paramref name="index"/> of <paramref name="countries"/> may start at <paramref name="chapter"/>, as a challenge or the main game.</summary>
    public static StartCheck Check(IReadOnlyList<string> countries, int index, int chapter, bool challenge)
    {
        if ((uint)index >= (uint)countries.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such entry in the country list.");
        string country = countries[index];
        if (!IsCountryUnlocked(countries, index))
            return new StartCheck(StartBlock.CountryLocked, 0, lockedBy: countries[index - 1]);
        if (!IsChapterUnlocked(country, chapter))
            return new StartCheck(StartBlock.ChapterLocked, 0, lockedChapter: chapter - 1);
        int price = StartPrice(country, chapter, challenge);
        if (price > 0 && SaveGameController.instance.GetEnergyValue() < price)
            return new StartCheck(StartBlock.NotEnoughEnergy, price);
        return new StartCheck(StartBlock.None, price);
    }
}
