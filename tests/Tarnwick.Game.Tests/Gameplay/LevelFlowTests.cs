/*
 * Plays whole runs of a small scene built in code and checks how debug, main and challenge runs
 * start, change chapter, restart, crash and finish. BuildScene is registered with the world and
 * makes the cameras, lanes, rewards, HUD and two checkpoints; Open stores the run choice, loads
 * that scene and returns its controller. Lanes differ only in their x position, so the glider's x
 * after a start tells which one was chosen. FlyThrough moves the glider into a checkpoint by hand,
 * and a recording analytics service keeps the events for later assertions.
 */
using Tarnwick.GameplayUI;
using System.Numerics;
using Brisalon;
using Tarnwick.Content.LevelObjects;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Tarnwick.Online;

namespace Tarnwick.Game.Tests.Gameplay;

public class LevelFlowTests : IDisposable
{
    private const string Scene = "09Testland";
    private readonly GameWorld world = new(extraContent: r => r.RegisterScene(Scene, BuildScene));
    private readonly RecordingAnalytics analytics = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Stands in for the analytics service and keeps just the events, in the order sent, so a test
    /// can look at the last one or count them by action.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<(string category, string action, string label, long value)> Events = new();
        public void StartTracking() { }
        public void LogScreen(string title) { }
        public void LogEvent(string category, string action, string label, long value) => Events.Add((category, action, label, value));
        public void LogException(string description, bool fatal) { }
        public void LogTransaction(string transactionId, string affiliation, double revenue) { }
        public void Dispatch() { }
    }

    /// <summary>
    /// Builds a 300 m lane from two linked nodes that drops 10 m on the way. The links and tangents
    /// have to be set before the bake, which works from them.
    /// </summary>
    private static BezierPath Lane(string name, float x)
    {
        var a = new GameObject(name).AddComponent<BezierPath>();
        var b = new GameObject(name + "End").AddComponent<BezierPath>();
        a.transform.position = new Vector3(x, 400, 0);
        b.transform.position = new Vector3(x, 390, 300);
        a.controlPoint.tangentPos2 = new Vector3(0, 0, 80);
        b.controlPoint.tangentPos1 = new Vector3(0, 0, -80);
        a.controlPoint.nextPoints = new[] { b };
        b.controlPoint.prevPoints = new[] { a };
        // Only the first node is baked and returned, since a run starts from it and reaches the
        // second through nextPoints.
        a.BakePath(false);
        return a;
    }

    private static Reward Gold(int value, int distance, bool random = false)
    {
        var item = new GameObject("GOLD");
        item.AddComponent<ItemControllerComponent>().item = new ItemController { type = ItemType.GOLD, ItemName = "GOLD", Value = value };
        return new Reward { item = item, value = value, distanceRequired = distance, isRandom = random };
    }

    private static void BuildScene()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<TouchInput>();
        camera.AddComponent<GameCamera>();

        var challengeParent = new GameObject("Chapter1Challenges");
        var challenge = new GameObject("Challenge0", challengeParent.transform);
        var level = new GameObject("GameplayController") { tag = GameplayController.Tag };
        var levelController = level.AddComponent<LevelController>();
        // Start positions by x: debug -300, chapter 0 at 0, chapter 1 at 300, its challenge at 600
        // and chapter 2 at 900.
        levelController.debugStartSpline = Lane("Debug", -300);
        // The three rewards cover the cases: one due at once, one due at once but random, and one
        // too far away to be reached in a test.
        levelController.rewardsAvailable = new[] { Gold(5, 0), Gold(7, 0, random: true), Gold(9, 100000) };
        levelController.rewardsFinishLevel = new[] { Gold(50, 0) };
        levelController.levelChapters = new[]
        {
            new LevelChapter { mainGameStartSpline = Lane("Chapter0", 0) },
            new LevelChapter
            {
                mainGameStartSpline = Lane("Chapter1", 300),
                challengesChapterParent = challengeParent,
                levelChallenges = new[] { new LevelChallenge { challengeParent = challenge, challengeStartSpline = Lane("Challenge1", 600), rewardsAvailable = new[] { Gold(3, 0) } } },
            },
            new LevelChapter { mainGameStartSpline = Lane("Chapter2", 900) },
        };
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var controller = level.AddComponent<GameplayController>();
        controller.gliderObject = template;
        controller.dynamicGliderObject = template;
        Object.Instantiate(Resources.Load<GameObject>(Tarnwick.Content.Interface.GameplayHud.Template)!);
        foreach (int chapter in new[] { 0, 1 })
        {
            var checkpoint = Object.Instantiate(Resources.Load<GameObject>(LevelObjectTemplates.Checkpoint)!);
            checkpoint.name = "Checkpoint" + chapter;
            // The checkpoints stand at x 2000 and 2200, far from the lanes, so a glider meets one
            // only when a test puts it there.
            checkpoint.transform.position = new Vector3(2000 + chapter * 200, 100, 0);
            checkpoint.GetComponent<CheckpointController>()!.chapterNumber = chapter;
        }
    }

    private GameplayController Open(string? gameType = null, int chapter = 0, int challenge = 0)
    {
        SaveStartup.Run();
        var go = new GameObject("Analytics");
        // The object is inactive while the component is added, so the recording service is in
        // place before the controller wakes up and sends anything.
        go.SetActive(false);
        go.AddComponent<AnalyticsController>().service = analytics;
        go.SetActive(true);
        // Without a game type no preference is written, which leaves the scene to fall back on its
        // debug run.
        if (gameType != null)
        {
            Preferences.SetString(PreferenceKeys.GameType, gameType);
            Preferences.SetInt(PreferenceKeys.ChapterNumber, chapter);
            Preferences.SetInt(PreferenceKeys.ChallengeNumber, challenge);
        }
        SceneManager.LoadScene(Scene);
        world.Host.Step(2);
        return GameplayController.Find()!;
    }

    /// <summary>Puts the glider inside a checkpoint's volume for a few steps.</summary>
    private void FlyThrough(GameplayController controller, string checkpoint)
    {
        var target = GameObject.Find(checkpoint)!.transform.position;
        var body = controller.GetCurrentGlider()!.body!;
        body.position = target;
        body.velocity = new Vector3(0, 0, 18);
        world.Host.Step(3);
        // Moving on 60 m and stepping again lets physics see the glider leave, so a later call
        // counts as a new entry and not as a continued overlap.
        body.position = target + new Vector3(0, 0, 60);
        world.Host.Step(3);
    }

    private static float X(GameplayController c) => c.GetCurrentGlider()!.transform.position.X;

    [Fact]
    public void Without_a_stored_choice_the_scene_runs_as_debug_on_the_debug_path_with_the_main_rewards()
    {
        var c = Open();
        Assert.Equal("Debug", c.levelController!.currentGameType);
        Assert.Equal(-300f, X(c), 1);
        // Debug takes the level's main reward list whole, including the random and the distant
        // one.
        Assert.Equal(3, c.GetRewardsAvailable().Length);
        Assert.Single(c.GetRewardsLevelComplete());
        Assert.True(c.levelController!.levelChapters[1].challengesChapterParent!.activeSelf, "debug leaves the authored scene as it is");
    }

    [Fact]
    public void A_zero_distance_reward_shows_in_the_first_frame_and_a_random_one_never()
    {
        var c = Open("Main");
        // The 5 gold due at zero metres has popped up and left the waiting list. The random 7 was
        // dropped without a popup, so only the reward at 100000 m still waits.
        Assert.Single(Object.FindObjectsOfType<SecretRewardPopupController>());
        Assert.Single(c.distanceRewards);
        Assert.Equal(100000, c.distanceRewards[0].distanceRequired);
        world.Host.AdvanceSeconds(1f);
        Assert.Single(Object.FindObjectsOfType<SecretRewardPopupController>());
    }

    /// <summary>
    /// Follows one save through three flights. The first pass of the checkpoint scores and opens
    /// chapter 2, a restart then begins on that chapter's lane at x 900, and a later pass finds the
    /// chapter already complete.
    /// </summary>
    [Fact]
    public void Restart_after_the_chapter_one_checkpoint_starts_on_chapter_two_and_a_second_pass_scores_nothing()
    {
        var c = Open("Main", chapter: 1);
        Assert.Equal(300f, X(c), 1);
        Assert.False(c.levelController!.levelChapters[1].challengesChapterParent!.activeSelf, "a main run shows no challenge content");
        var store = SaveGameController.instance;
        long score = store.GetScore();

        FlyThrough(c, "Checkpoint1");
        Assert.Equal(2, c.GetCurrentChapter());
        Assert.True(store.GetChapterComplete(Scene, 1));
        long scored = store.GetScore();
        Assert.True(scored > score, "the first unlock scores");
        Assert.Contains(analytics.Events, e => e.action == "Checkpoint1" && e.value == 1);

        // Re-entering in the same flight does nothing.
        FlyThrough(c, "Checkpoint1");
        Assert.Equal(2, c.GetCurrentChapter());

        c.OnRestartButtonClicked();
        world.Host.Step();
        Assert.Equal(900f, X(c), 1);
        // The restart is labelled with the chapter it starts on, and its value is the running
        // count of restarts, here the first.
        Assert.Equal(("GameplayLevel_" + Scene, "Restart_2", "Restart", 1L), analytics.Events[^1]);
        Assert.Equal(2, c.GetStartChapter());

        // The same checkpoint again in a later flight: no score, but the run still moves on.
        c.SetChapter(1);
        FlyThrough(c, "Checkpoint1");
        Assert.Equal(scored, store.GetScore());
        Assert.Equal(2, c.GetCurrentChapter());
    }

    [Fact]
    public void A_challenge_shows_only_its_content_and_becomes_a_main_run_at_a_chapter_checkpoint()
    {
        var c = Open("Challenge", chapter: 1, challenge: 0);
        Assert.Equal(600f, X(c), 1);
        Assert.True(c.levelController!.levelChapters[1].challengesChapterParent!.activeSelf);
        // The challenge brings its own single reward and no finish rewards; the level's finish
        // reward returns once the checkpoint turns the run into a main one.
        Assert.Single(c.GetRewardsAvailable());
        Assert.Empty(c.GetRewardsLevelComplete());

        FlyThrough(c, "Checkpoint1");
        Assert.Equal("Main", c.levelController!.currentGameType);
        Assert.Single(c.GetRewardsLevelComplete());
        // The choice was consumed: the next visit runs as debug.
        Assert.Equal("Debug", Preferences.GetString(PreferenceKeys.GameType));
    }

    [Fact]
    public void A_crash_is_reported_once_as_a_summary_and_a_finish_after_it_is_ignored()
    {
        var c = Open("Main");
        var hud = Object.FindObjectOfType<GameplayMainCanvas>()!;
        var glider = c.GetCurrentGlider()!;
        glider.OnDestroyed(10f, Vector3.UnitY);
        world.Host.AdvanceSeconds(2.5f);
        Assert.True(c.isGliderCrashed);
        // The value is nullable and the assertion also fails on null, so this proves that the
        // summary was shown and that it counted as not completed.
        Assert.False(hud.summaryController!.shownComplete);
        Assert.Contains(analytics.Events, e => e.action == "Crash_0" && e.label == "Crash");

        // A wreck may still slide through the gate after the crash, and the call must not turn the
        // run into a finished one.
        c.OnFinishGateChecked(null, 0f, 1f);
        Assert.False(glider.GetFinishReached());
        Assert.DoesNotContain(analytics.Events, e => e.action == "Finish");
    }

    [Theory]
    [InlineData("pause, restart")]
    [InlineData("restart")]
    [InlineData("pause, menu")]
    public void Ending_a_run_in_its_finish_shot_cancels_that_runs_summary(string how)
    {
        var c = Open("Main");
        var hud = Object.FindObjectOfType<GameplayMainCanvas>()!;
        var store = SaveGameController.instance;
        int summaries = 0;
        // Counts summaries for the rest of the test, across the restart, so a late one from the
        // ended run cannot slip by.
        hud.summaryController!.OnSummaryPanelFinished += _ => summaries++;

        c.OnFinishGateChecked(null, 4f, 3f);
        // One second is still inside the finish shot, so the summary is pending and has not been
        // shown.
        world.Host.AdvanceSeconds(1f);
        if (how.StartsWith("pause", StringComparison.Ordinal))
        {
            hud.OnPauseButtonClicked();
            world.Host.AdvanceSeconds(0.5f);
        }
        if (how.EndsWith("restart", StringComparison.Ordinal))
            hud.OnRestartButtonClicked();
        else
            hud.OnPauseMenuButtonClicked();
        // Eight seconds would be enough for the summary to appear, as the new run's finish shows
        // further down with the same wait.
        world.Host.AdvanceSeconds(8f);

        Assert.Equal(0, summaries);
        Assert.False(store.IsCountryCompleted(Scene), "the ended run's first completion must not be credited");
        // Going to the menu loads another scene, so the level's HUD and controller must not be
        // used after this point.
        if (how.EndsWith("menu", StringComparison.Ordinal))
        {
            Assert.Equal(GameplayController.MenuScene, SceneManager.GetActiveScene().name);
            return;
        }
        Assert.Null(hud.summaryController.shownComplete);
        Assert.False(c.GetGliderReachedFinish());
        Assert.False(c.GetGliderIsDestroyed());

        // The new run's own finish shows its summary, once.
        c.OnFinishGateChecked(null, 4f, 3f);
        world.Host.AdvanceSeconds(8f);
        Assert.Equal(1, summaries);
        Assert.True(hud.summaryController.shownComplete);
        Assert.True(store.IsCountryCompleted(Scene));
    }

    [Fact]
    public void The_first_start_sends_no_restart_event_and_each_restart_counts()
    {
        var c = Open("Main");
        Assert.DoesNotContain(analytics.Events, e => e.action.StartsWith("Restart_", StringComparison.Ordinal));
        // The restarts follow each other without a step between them. Finding a single glider
        // afterwards shows that the replaced ones do not linger until the next frame.
        c.OnRestartButtonClicked();
        c.OnRestartButtonClicked();
        var restarts = analytics.Events.Where(e => e.action.StartsWith("Restart_", StringComparison.Ordinal)).Select(e => e.value).ToArray();
        Assert.Equal(new long[] { 1, 2 }, restarts);
        Assert.Single(Object.FindObjectsOfType<GliderBaseController>());
    }
}
