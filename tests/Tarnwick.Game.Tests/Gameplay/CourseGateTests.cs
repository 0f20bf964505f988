/*
 * Flies a glider past checkpoint and finish gates in the tutorial scene and checks what the run
 * makes of a miss, then lets the autopilot fly the course for real. Open stores the game type and
 * chapter, loads the scene and returns its controller; AimBeside then sets the glider's body on a
 * line parallel to the course that passes beside the gate. From there the tests step the host
 * until the HUD or the summary panel reacts. Waits also end when the glider is destroyed, so a
 * crash shows up in a later assertion instead of using up the time limit.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Gameplay;

/// <summary>Gates flown past on the Tutorial course: the miss is announced, the bar does not tick, and a missed finish ends the course.</summary>
public class CourseGateTests : IDisposable
{
    private const string Level = "00Tutorial";
    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public CourseGateTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    private GameplayController Open(int chapter)
    {
        // The save start-up and the stored choices come before the load, because the scene picks
        // its run from these preferences as it starts.
        SaveStartup.Run();
        Preferences.SetString(PreferenceKeys.GameType, LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, chapter);
        SceneManager.LoadScene(Level);
        world.Host.Step(3);
        return GameplayController.Find()!;
    }

    /// <summary>Puts the glider on course for the gate, <paramref name="before"/> metres short of it and <paramref name="aside"/> to its right, flying along the course.</summary>
    private static void AimBeside(GliderBaseController glider, Transform gate, float before, float aside)
    {
        // The gate's direction is flattened so that the glider flies level even if the gate is
        // tilted. Up cross forward gives the right-hand side: for forward +Z it is +X, so a
        // negative aside means left of the gate.
        var forward = Vector3.Normalize(gate.forward with { Y = 0f });
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var body = glider.body!;
        body.position = gate.position - forward * before + right * aside + new Vector3(0f, 10f, 0f);
        body.rotation = QuaternionMath.LookRotation(forward, Vector3.UnitY);
        // At 20 m/s the 60 m used by the tests take about three seconds, well within their
        // ten-second wait.
        body.velocity = forward * 20f;
    }

    /// <summary>
    /// Looks the canvas up on each use, so it holds no reference from before a scene load.
    /// </summary>
    private static GameplayMainCanvas Canvas => Object.FindObjectOfType<GameplayMainCanvas>()!;

    [Fact]
    public void A_checkpoint_flown_past_beside_it_is_announced_and_neither_ticks_the_bar_nor_moves_the_run_on()
    {
        var c = Open(0);
        var glider = c.GetCurrentGlider()!;
        var gate = GameObject.Find("Checkpoint1")!.GetComponent<CheckpointController>()!;
        world.Host.AdvanceSeconds(1f);
        AimBeside(glider, gate.transform, 60f, 70f);
        Assert.False(Canvas.IsMissedGateShown);

        Assert.True(world.Host.StepUntil(() => Canvas.IsMissedGateShown || glider.GetIsDestroyed(), 10f), "flying past the checkpoint was not announced");
        Assert.Equal(Localisation.Get("HUD.MissedCheckpoint"), Canvas.missedGateText!.text);
        Assert.False(gate.isChecked);

        // Well past it, where the course bar used to tick the chapter by distance alone.
        world.Host.AdvanceSeconds(6f);
        var progress = Canvas.progressFlightPanelController!;
        output.WriteLine($"glider {gate.Offset(glider.transform.position)} from the checkpoint, bar stretch {progress.distanceIndex}");
        Assert.True(progress.distanceIndex > 1, "the test needs the glider past the first stretch of the bar");
        Assert.False(progress.IsHighlighted(0), "a missed checkpoint must not light its marker");
        Assert.Equal(0, c.GetCurrentChapter());
        Assert.Equal(0, c.GetCheckpointsPassed());
        // The wait above also succeeds on a crash, so this confirms that the glider survived the
        // whole flight.
        Assert.False(glider.GetIsDestroyed());
    }

    [Fact]
    public void A_missed_finish_is_announced_and_the_course_ends_with_a_summary_without_the_finish_rewards()
    {
        var c = Open(1);
        var glider = c.GetCurrentGlider()!;
        var gate = GameObject.Find("FinishGate")!.GetComponent<FinishGateController>()!;
        world.Host.AdvanceSeconds(1f);
        AimBeside(glider, gate.transform, 60f, -80f);

        Assert.True(world.Host.StepUntil(() => Canvas.IsMissedGateShown || glider.GetIsDestroyed(), 10f), "flying past the finish gate was not announced");
        Assert.Equal(Localisation.Get("HUD.MissedFinish"), Canvas.missedGateText!.text);
        // The panel has to be searched for among inactive objects too, as it is not on show yet.
        // Its shownComplete has three states: null before it is shown, false for a run that was
        // not completed, true for a completed one.
        var summary = Object.FindObjectOfType<SummaryPanelController>(includeInactive: true)!;
        Assert.Null(summary.shownComplete);

        Assert.True(world.Host.StepUntil(() => summary.shownComplete != null || glider.GetIsDestroyed(), 40f), "the course did not end past the missed finish");
        var (ahead, aside) = gate.Offset(glider.transform.position);
        output.WriteLine($"course ended {ahead:F0} m past the finish, {aside:F0} m aside, distance {glider.GetCurrentDistance():F0}");
        Assert.False(glider.GetIsDestroyed());
        Assert.False(summary.shownComplete!.Value);
        Assert.True(summary.isCourseEnded);
        Assert.Equal(Localisation.Get("Game.CourseEnded"), summary.tfHeader!.text);
        // The upper bound of 120 m leaves room for the distance flown between crossing the limit
        // and the summary appearing, yet still fails if the course ends much too late.
        Assert.True(ahead >= FinishGateController.CourseEndDistance && ahead < FinishGateController.CourseEndDistance + 120f, $"the course should end a little over {FinishGateController.CourseEndDistance} m past the finish, ended {ahead:F0} m past it");
        Assert.False(glider.GetFinishReached());
        Assert.True(c.GetCourseEnded());
        Assert.False(world.Store.IsCountryCompleted(Level), "a missed finish must not complete the country");
        Assert.NotEqual(Level, Preferences.GetString(PreferenceKeys.CountryCompleted, ""));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.CountryUnlocked, 0));

        // The ended glider runs out like a finished one and is not steered any more.
        world.Host.AdvanceSeconds(20f);
        Assert.False(glider.GetIsDestroyed());
        Assert.True(glider.body!.velocity.Length() < 9f, $"the glider should be gliding down to rest, still at {glider.body.velocity.Length():F1}");
    }

    [Fact]
    public void The_autopilot_flies_the_tutorial_to_its_finish_with_tilt_control_on()
    {
        // Tilt control and the autopilot are set up before the scene opens, and the assertion on
        // the canvas proves that the preference survived the save start-up.
        Preferences.SetInt(PreferenceKeys.TiltControl, 1);
        Autopilot.Install();
        var c = Open(0);
        var glider = c.GetCurrentGlider()!;
        Assert.True(Canvas.GetTiltControl(), "the test needs tilt control on");
        // The result is ignored on purpose: the wait ends on a finish, a crash or an ended course,
        // and the line written next tells which, before the assertion can fail.
        world.Host.StepUntil(() => glider.GetFinishReached() || glider.GetIsDestroyed() || c.GetCourseEnded(), 240f);
        output.WriteLine($"after {glider.GetCurrentFlightTime():F0} s: finished {glider.GetFinishReached()}, checkpoints {c.GetCheckpointsPassed()}, at {glider.transform.position}");
        Assert.True(glider.GetFinishReached(), "the autopilot did not reach the finish with tilt control on");
        Assert.Equal(1, c.GetCheckpointsPassed());
    }
}
