using Brisalon;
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
    public BezierPath? debugStartSpline;
    public BezierPath? mainGameFinishSpline;
    public LevelChapter[] levelChapters = [];
    public Reward[] rewardsAvailable = [];
    public Reward[] rewardsFinishLevel = [];
    public int randomRewardsCount;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public string currentGameType = "Debug";
    [NonSerialized] public int startChapterNumber;
    [NonSerialized] public int currentChapterNumber;
    [NonSerialized] public int currentChallengeNumber;
}
