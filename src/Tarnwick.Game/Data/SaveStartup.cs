using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// What the game does with its saves when it starts: open the store (which repairs a damaged file
/// from its backup); discard a game whose guided first part was never finished, keeping it aside;
/// and when the game record cannot be read at all, keep the damaged files aside and begin a new
/// game. Missing cipher settings stop the start with <see cref="SaveCipherSettingsException"/>
/// before any save is touched.
/// </summary>
public static class SaveStartup
{
    public enum Outcome { Loaded, NewGame, Corrupted }

    /// <summary>Opens the store the way start-up does; <paramref name="failure"/> holds a read failure.</summary>
    public static Outcome TouchStore(out SaveCorruptedException? failure)
    {
        failure = null;
        try
        {
            var store = SaveGameController.instance;
            if (store.IsMainTutorialFinished())
                return Outcome.Loaded;
            SaveGameController.CleanupSaves();
            StartNewGame();
            return Outcome.NewGame;
        }
        catch (SaveCorruptedException e)
        {
            failure = e;
            return Outcome.Corrupted;
        }
    }

    /// <summary>
    /// Start-up without a loading screen to ask the player: a read failure is logged, the damaged
    /// files are moved aside with a time stamp, and a new game begins.
    /// </summary>
    public static Outcome Run()
    {
        Outcome outcome;
        SaveCorruptedException? failure;
        try
        {
            outcome = TouchStore(out failure);
        }
        catch (SaveCipherSettingsException e)
        {
            Log.Error(e.Message);
            throw;
        }
        if (outcome != Outcome.Corrupted)
            return outcome;
        Log.Error(failure!.Message);
        var kept = SaveGameController.KeepDamagedSaves();
        if (kept.Count > 0)
            Log.Warning("The unreadable saves were kept as: " + string.Join(", ", kept.Select(Path.GetFileName)));
        SaveGameController.CleanupSaves();
        StartNewGame();
        return Outcome.Corrupted;
    }

    private static void StartNewGame()
    {
        // Writing the record at once means a first run leaves a complete set of save files.
        SaveGameController.instance.SaveGameData(true);
    }
}
