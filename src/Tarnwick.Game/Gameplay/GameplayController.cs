using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Gameplay;

/// <summary>
/// Owns a run of a level: builds and launches the glider, counts tries, routes pause, restart,
/// menu and booster presses, reacts to checkpoints, the finish gate and the crash, and hands out
/// distance rewards during the flight. Level objects find it by the tag "GameplayController".
/// </summary>
public sealed class GameplayController : Behaviour
{
    public const string Tag = "GameplayController";
    public const string MenuScene = "MainMenu";

    /// <summary>Fired at the end of every (re)start; checkpoints, pickups and triggers re-arm on it.</summary>
    public event Action? OnLevelRestarted;

    /// <summary>Fired when the finish gate is passed.</summary>
    public event Action? OnLevelFinished;

    /// <summary>A fixed, pre-built glider, for scenes opened without the menu.</summary>
    public GameObject? gliderObject;
    /// <summary>A glider assembled from the player's current build.</summary>
    public GameObject? dynamicGliderObject;

    [NonSerialized] public GameCamera? gameCamera;
    [NonSerialized] public GameObject? currentGlider;
    [NonSerialized] public GliderBaseController? glider;
    [NonSerialized] public IGameplayMainCanvas? gameplayMainCanvas;
    [NonSerialized] public LevelController? levelController;
    [NonSerialized] public List<Reward> distanceRewards = new();
    [NonSerialized] public int tryCounter;
    [NonSerialized] public bool isGliderCrashed;
    /// <summary>Chapter checkpoints passed in the current flight.</summary>
    [NonSerialized] public int checkpointsPassed;
    /// <summary>The highest forward speed of the current flight so far.</summary>
    [NonSerialized] public float fastestSpeed;

    /// <summary>Seconds from flying past the finish to the summary of the ended course.</summary>
    public const float CourseEndedSummaryDelay = 2f;
    [NonSerialized] private string sceneName = "";
    /// <summary>
    /// Holds Update back until the first OnRestart has completed.
    /// </summary>
    [NonSerialized] private bool started;

    /// <summary>The controller of the loaded level, found by its tag.</summary>
    public static GameplayController? Find() => GameObject.FindWithTag(Tag)?.GetComponent<GameplayController>();

    private string Category => "GameplayLevel_" + sceneName;

    protected override void Awake()
    {
        sceneName = SceneManager.GetActiveScene().name;
        gameCamera = Object.FindObjectOfType<GameCamera>();
        gameplayMainCanvas = FindCanvas();
        levelController = GetComponent<LevelController>() ?? Object.FindObjectOfType<LevelController>();
        // The level controller gets its reference here, before Start calls OnRestart, which asks
        // it for rewards and the start path.
        levelController?.OnInitGameplayController(this);
        AnalyticsController.LogScreen(Category);
    }

    private static IGameplayMainCanvas? FindCanvas()
    {
        // The HUD is known only by its interface, so every behaviour is tested and the first match
        // wins. This scans the whole scene, which is why the result is kept.
        foreach (var behaviour in Object.FindObjectsOfType<Behaviour>())
        {
            if (behaviour is IGameplayMainCanvas canvas)
                return canvas;
        }
        return null;
    }

    protected override void Start()
    {
        // Searches again only if Awake found no HUD. The HUD must know this controller before
        // OnRestart starts calling it.
        gameplayMainCanvas ??= FindCanvas();
        gameplayMainCanvas?.OnSetMainCanvas(this);
        SoundManager.instance?.PlayGameMusic(sceneName);
        OnRestart();
        started = true;
    }

    // ---- buttons ----

    public void OnRestartButtonClicked()
    {
        SoundManager.instance?.OnPauseGame(false);
        // The button can be pressed while paused, when the time scale is 0; without this the new
        // run would start frozen.
        Time.timeScale = 1f;
        OnRestart();
    }

    public void OnPauseButtonClicked()
    {
        SoundManager.instance?.OnPauseGame(true);
        Time.timeScale = 0f;
    }

    public void OnResumeButtonClicked()
    {
        SoundManager.instance?.OnPauseGame(false);
        Time.timeScale = 1f;
    }

    public void OnMenuButtonClicked()
    {
        Time.timeScale = 1f;
        Preferences.SetInt(PreferenceKeys.SetBuildGliderState, 1);
        Preferences.Save();
        var sound = SoundManager.instance;
        sound?.OnPauseGame(false);
        sound?.DetachWindEffect();
        sound?.DetachBoostEffect();
        CancelRunSchedule();
        SceneManager.LoadScene(MenuScene);
    }

    public void OnStartBooster(BoostType boostType) => glider?.OnStartBooster(boostType);

    public void OnStopBooster(BoostType boostType) => glider?.OnStopBooster(boostType);

    public void OnOptionsClosed()
    {
        if (glider != null)
            ApplyControlSettings(glider);
    }

    /// <summary>
    /// Pushes the HUD's current settings to the glider in flight, so closing the options takes
    /// effect without a restart. Without a HUD it uses sensitivity 0.5, a normal Y axis and no tilt
    /// control.
    /// </summary>
    private void ApplyControlSettings(GliderBaseController g)
    {
        var hud = gameplayMainCanvas;
        g.OnSetUserCurrentSensitivity(hud?.GetSensitivity() ?? 0.5f);
        g.OnSetInvertAxisY(hud?.GetInvertAxisY() ?? false);
        g.OnSetTiltControl(hud?.GetTiltControl() ?? false);
    }

    // ---- the run ----

    /// <summary>The first start and every restart: a fresh glider on the current start path.</summary>
    public void OnRestart()
    {
        // The ended run's summary and checks must not land on the new flight.
        CancelRunSchedule();
        if (glider != null)
        {
            SoundManager.instance?.DetachBoostEffect();
            glider.DestroyParticlesPool();
            glider.ResetBoosts();
            glider.DestroyTrail();
            glider.OnGliderCrashed -= OnGliderCrashed;
            glider.OnCollectGold -= OnCollectGold;
        }
        if (currentGlider != null)
            DestroyImmediate(currentGlider);
        currentGlider = null;
        glider = null;

        bool menuWasActive = Singleton<CurrentGliderBuild>.Existing?.wasMenuLevelActive ?? false;
        isGliderCrashed = false;
        checkpointsPassed = 0;
        fastestSpeed = 0f;
        distanceRewards.Clear();
        if (levelController != null)
        {
            foreach (var reward in levelController.GetRewardsAvailable())
            {
                if (reward != null && !reward.isRandom)
                    distanceRewards.Add(reward);
            }
        }
        gameplayMainCanvas?.OnRestart();

        var template = menuWasActive ? dynamicGliderObject : gliderObject;
        template ??= dynamicGliderObject ?? gliderObject;
        if (template != null)
        {
            currentGlider = Instantiate(template);
            glider = currentGlider.GetComponent<GliderBaseController>();
        }
        if (glider != null)
        {
            var hud = gameplayMainCanvas;
            glider.isTiltControl = hud?.GetTiltControl() ?? false;
            glider.OnSpawn(levelController?.GetStartSplinePoint(), gameCamera != null ? gameCamera.GetComponent<Engine.Rendering.Camera>() : null, menuWasActive);
            glider.OnSetUserCurrentSensitivity(hud?.GetSensitivity() ?? 0.5f);
            glider.OnSetInvertAxisY(hud?.GetInvertAxisY() ?? false);
            glider.OnGliderCrashed += OnGliderCrashed;
            glider.OnCollectGold += OnCollectGold;
            gameCamera?.OnInitCamera(glider);
            gameplayMainCanvas?.OnInitMainCanvas(glider);
            if (levelController != null)
                gameplayMainCanvas?.InitProgressFlightPanelController(levelController);
        }
        if (tryCounter > 0)
            AnalyticsController.LogEvent(Category, "Restart_" + GetCurrentChapter(), "Restart", tryCounter);
        tryCounter++;
        OnLevelRestarted?.Invoke();
    }

    /// <summary>Stops every routine and delayed call the current run started on this controller.</summary>
    private void CancelRunSchedule()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    // A disabled controller keeps its delayed calls; a run that can no longer be seen ends here.
    protected override void OnDisable() => CancelRunSchedule();

    private void OnCollectGold(int amount) => gameplayMainCanvas?.OnCollectGold(amount);

    protected override void Update()
    {
        if (!started || glider == null)
            return;
        bool ended = glider.IsRunEnded || glider.GetIsDestroyed();
        if (!ended)
            fastestSpeed = MathF.Max(fastestSpeed, glider.currentSpeed);
        gameplayMainCanvas?.ShowLowSpeedWarning(LowSpeedWarning.Shows(GetGliderSpeed(), fastestSpeed, glider.GetCurrentFlightTime(), ended));
        if (ended)
            return;
        float distance = glider.GetCurrentDistance();
        gameplayMainCanvas?.UpdateGoldInHud();
        for (int i = distanceRewards.Count - 1; i >= 0; i--)
        {
            var reward = distanceRewards[i];
            if (distance >= reward.distanceRequired)
            {
                gameplayMainCanvas?.ShowRewardAnimation(reward);
                distanceRewards.RemoveAt(i);
            }
        }
    }

    public void OnCheckpointChecked(ECheckpointType checkpointType, int chapterNumber)
    {
        if (checkpointType != ECheckpointType.Chapter)
            return;
        Log.Debug("### checkpoint ###");
        checkpointsPassed++;
        var store = SaveGameController.instance;
        bool wasUnlocked = store.GetChapterComplete(sceneName, chapterNumber);
        store.SaveChapterComplete(sceneName, chapterNumber, true);
        if (!wasUnlocked)
            store.AddScore(XMLGameConfigReader.GetScore("scoreForCheckpoint"));
        gameplayMainCanvas?.ShowCheckpointAnimation(chapterNumber, wasUnlocked);
        AnalyticsController.LogEvent(Category, "Checkpoint" + GetCurrentChapter(), "Checkpoint", chapterNumber);
        SetChapter(chapterNumber + 1);
    }

    /// <summary>The glider flew past a gate outside it.</summary>
    public void OnGateMissed(ECheckpointType checkpointType, bool finish)
    {
        if (!finish && checkpointType != ECheckpointType.Chapter)
            return;
        if (isGliderCrashed || glider == null || glider.GetIsDestroyed() || glider.IsRunEnded)
            return;
        gameplayMainCanvas?.ShowMissedGate(finish);
    }

    /// <summary>
    /// The glider has flown on well past a finish it missed: the course ends there, and the summary
    /// counts what the flight reached, without the finish's rewards.
    /// </summary>
    public void OnCourseEnded()
    {
        if (isGliderCrashed || glider == null || glider.GetIsDestroyed() || glider.IsRunEnded)
            return;
        glider.EndCourse();
        AnalyticsController.LogEvent(Category, "CourseEnded_" + GetCurrentChapter(), "CourseEnded", tryCounter);
        StartCoroutine(ShowCourseEndedAfter(CourseEndedSummaryDelay));
    }

    private IEnumerator ShowCourseEndedAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        gameplayMainCanvas?.DisplayCourseEndedSummary();
    }

    public void OnFinishGateChecked(Transform? finishCameraPosition, float delay, float animationTime)
    {
        if (isGliderCrashed || glider == null || glider.GetIsDestroyed() || glider.GetCourseEnded())
            return;
        OnLevelFinished?.Invoke();
        glider.SetFinishReached();
        AnalyticsController.LogEvent(Category, "Finish", "Finish", tryCounter);
        if (finishCameraPosition != null)
            gameCamera?.StartFinishAnimation(finishCameraPosition, animationTime);
        SocialServices.Current?.CheckAchievementsSummaryScreenDelayed(this, delay + 1f);
        StartCoroutine(ShowSummaryAfter(delay, finished: true));
    }

    private IEnumerator ShowSummaryAfter(float delay, bool finished)
    {
        yield return new WaitForSeconds(delay);
        gameplayMainCanvas?.DisplaySummaryScreen(finished);
    }

    public void OnGliderCrashed(GliderBaseController crashed, bool onlySendAchievements)
    {
        // In this mode the run is not marked as crashed and no summary appears; only the
        // achievement check is requested.
        if (onlySendAchievements)
        {
            SocialServices.Current?.CheckAchievementsSummaryScreenDelayed(this, 3f);
            return;
        }
        // Blocks a later finish in the same run; OnRestart clears it. Unlike after a finish, the
        // summary is shown without delay.
        isGliderCrashed = true;
        AnalyticsController.LogEvent(Category, "Crash_" + GetCurrentChapter(), "Crash", tryCounter);
        gameplayMainCanvas?.DisplaySummaryScreen(false);
    }

    // ---- read-outs ----

    public Reward[] GetRewardsAvailable() => levelController?.GetRewardsAvailable() ?? [];
    public Reward[] GetRewardsLevelComplete() => levelController?.GetRewardsLevelComplete() ?? [];
    /// <summary>A first completion pays out: the main game and debug runs, never a challenge.</summary>
    public bool GivesLevelCompleteRewards() => levelController?.currentGameType is LevelController.DebugType or LevelController.MainType;
    public int GetChaptersCount() => levelController?.levelChapters.Length ?? 0;
    public int GetRandomRewardsCount() => levelController?.GetRandomRewardsCount() ?? 0;
    public int GetStartChapter() => levelController?.GetStartChapter() ?? 0;
    /// <summary>
    /// Also part of the analytics event names, which therefore carry 0 when there is no level
    /// controller.
    /// </summary>
    public int GetCurrentChapter() => levelController?.GetCurrentChapter() ?? 0;
    public void SetChapter(int chapter) => levelController?.SetChapter(chapter);

    public Vector3 GetGliderPosition() => glider?.GetClosestPositionOnSpline() ?? Vector3.Zero;
    public int GetGliderSpeed() => glider == null || glider.GetIsDestroyed() ? 0 : glider.GetCurrentSpeed();
    public int GetMaxSpeed() => glider?.GetMaxSpeed() ?? 0;
    public float GetGliderDistance() => glider?.GetCurrentDistance() ?? 0f;
    public float GetGliderFlightTime() => glider?.GetCurrentFlightTime() ?? 0f;
    public int GetCollectedCoins() => glider?.GetCollectedCoinsCount() ?? 0;
    public int GetCollectedScraps() => glider?.GetCollectedScrapsCount() ?? 0;
    public List<Reward> GetCollectedSecretRewards() => glider?.GetCollectedSecretRewars() ?? new List<Reward>();
    public bool GetGliderReachedFinish() => glider?.GetFinishReached() ?? false;
    public bool GetCourseEnded() => glider?.GetCourseEnded() ?? false;
    public int GetCheckpointsPassed() => checkpointsPassed;
    public bool GetGliderIsDestroyed() => glider?.GetIsDestroyed() ?? false;
    public GliderBaseController? GetCurrentGlider() => glider;
    public IGameplayMainCanvas? GetGameplayMainCanvas() => gameplayMainCanvas;
    public string GetSceneName() => sceneName;
}

/// <summary>When the "too slow" warning shows: only once the glider has really been flying, and never once the flight is over.</summary>
public static class LowSpeedWarning
{
    /// <summary>Below this the glider is too slow.</summary>
    public const int SlowSpeed = 10;
    /// <summary>A glider that has once flown this fast is under way: a later fall below the slow speed is worth a warning.</summary>
    public const float UnderWaySpeed = 14f;
    /// <summary>Seconds after which a glider counts as under way however slowly it flies.</summary>
    public const float UnderWaySeconds = 6f;

    /// <param name="speed">The forward speed shown on the HUD.</param>
    /// <param name="fastestSoFar">The highest forward speed of this flight.</param>
    /// <param name="flightTime">Seconds since the launch.</param>
    /// <param name="ended">Crashed, finished or past the end of the course.</param>
    public static bool Shows(int speed, float fastestSoFar, float flightTime, bool ended) =>
        !ended && speed < SlowSpeed && (fastestSoFar >= UnderWaySpeed || flightTime >= UnderWaySeconds);
}
