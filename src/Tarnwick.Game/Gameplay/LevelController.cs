using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>One challenge of a chapter: its content, start path and rewards.</summary>
[Serializable]
public sealed class LevelChallenge
{
    public GameObject? challengeParent;
    public BezierPath? challengeStartSpline;
    public Reward[] rewardsAvailable = [];
    public int randomRewardsCount;
}

/// <summary>One chapter of a level: where a main-game run of it starts, and its challenges.</summary>
[Serializable]
public sealed class LevelChapter
{
    public BezierPath? mainGameStartSpline;
    public GameObject? challengesChapterParent;
    public LevelChallenge[] levelChallenges = [];
}

/// <summary>Turns the stored choice of the menu into a start path and a reward table.</summary>
public sealed class LevelController : Behaviour
{
    public const string DebugType = "Debug";
    public const string MainType = "Main";
    public const string ChallengeType = "Challenge";

    public BezierPath? debugStartSpline;
    public BezierPath? mainGameFinishSpline;
    public LevelChapter[] levelChapters = [];
    public Reward[] rewardsAvailable = [];
    public Reward[] rewardsFinishLevel = [];
    public int randomRewardsCount;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public string currentGameType = DebugType;
    [NonSerialized] public int startChapterNumber;
    [NonSerialized] public int currentChapterNumber;
    [NonSerialized] public int currentChallengeNumber;

    public void OnInitGameplayController(GameplayController controller)
    {
        if (gameplayController != null)
            gameplayController.OnLevelRestarted -= OnLevelRestarted;
        gameplayController = controller;
        controller.OnLevelRestarted += OnLevelRestarted;
        SetUp();
    }

    protected override void OnDestroy()
    {
        if (gameplayController != null)
            gameplayController.OnLevelRestarted -= OnLevelRestarted;
    }

    /// <summary>Reads and consumes the menu's choice, then shows only the content of the chosen challenge.</summary>
    private void SetUp()
    {
        currentGameType = Preferences.GetString(PreferenceKeys.GameType, DebugType);
        startChapterNumber = currentChapterNumber = Preferences.GetInt(PreferenceKeys.ChapterNumber, 0);
        if (currentGameType == ChallengeType)
            currentChallengeNumber = Preferences.GetInt(PreferenceKeys.ChallengeNumber, 0);
        // The choice is used once: a scene opened again without a new choice runs as authored.
        Preferences.SetString(PreferenceKeys.GameType, DebugType);
        if (currentGameType == DebugType)
            return;
        // A chapter or challenge this level lacks (a stale or hand-edited preference) starts it from its beginning.
        if (levelChapters.Length > 0 && (Chapter == null || (currentGameType == ChallengeType && Challenge == null)))
        {
            Log.Warning("Level '" + name + "' has no chapter " + currentChapterNumber + (currentGameType == ChallengeType ? ", challenge " + currentChallengeNumber : "") + "; starting from its beginning.");
            (currentGameType, startChapterNumber, currentChapterNumber, currentChallengeNumber) = (MainType, 0, 0, 0);
        }
        for (int i = 0; i < levelChapters.Length; i++)
        {
            var chapter = levelChapters[i];
            bool shown = currentGameType == ChallengeType && i == currentChapterNumber;
            chapter.challengesChapterParent?.SetActive(shown);
            if (!shown)
                continue;
            for (int j = 0; j < chapter.levelChallenges.Length; j++)
                chapter.levelChallenges[j].challengeParent?.SetActive(j == currentChallengeNumber);
        }
    }

    private LevelChapter? Chapter => (uint)currentChapterNumber < (uint)levelChapters.Length ? levelChapters[currentChapterNumber] : null;

    private LevelChallenge? Challenge =>
        Chapter is { } c && (uint)currentChallengeNumber < (uint)c.levelChallenges.Length ? c.levelChallenges[currentChallengeNumber] : null;

    public BezierPath? GetStartSplinePoint() => currentGameType switch
    {
        DebugType => debugStartSpline,
        MainType => Chapter?.mainGameStartSpline,
        ChallengeType => Challenge?.challengeStartSpline,
        _ => null,
    };

    public Reward[] GetRewardsAvailable() => currentGameType switch
    {
        DebugType or MainType => rewardsAvailable,
        ChallengeType => Challenge?.rewardsAvailable ?? [],
        _ => [],
    };

    /// <summary>Challenges never give level-complete rewards.</summary>
    public Reward[] GetRewardsLevelComplete() => currentGameType is DebugType or MainType ? rewardsFinishLevel : [];

    public int GetRandomRewardsCount() => currentGameType switch
    {
        DebugType or MainType => randomRewardsCount,
        ChallengeType => Challenge?.randomRewardsCount ?? 0,
        _ => 0,
    };

    /// <summary>Every chapter's main start path in order, then the finish path: the progress bar's marks.</summary>
    public List<BezierPath> GetPathSplinePoints()
    {
        var points = new List<BezierPath>();
        foreach (var chapter in levelChapters)
        {
            if (chapter.mainGameStartSpline != null)
                points.Add(chapter.mainGameStartSpline);
        }
        if (mainGameFinishSpline != null)
            points.Add(mainGameFinishSpline);
        return points;
    }

    public int GetStartChapter() => startChapterNumber;

    public int GetCurrentChapter() => currentChapterNumber;

    /// <summary>The run goes on in this chapter, as a main-game run from now on.</summary>
    public void SetChapter(int chapter)
    {
        currentChapterNumber = chapter;
        currentGameType = MainType;
    }

    public void OnLevelRestarted() => startChapterNumber = currentChapterNumber;
}
