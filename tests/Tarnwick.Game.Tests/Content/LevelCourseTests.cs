/*
 * Flies the shipped levels in a simulated world to show that they can be completed. Each test runs
 * SaveStartup and Autopilot.Install first, then Open writes the wanted game type, chapter and
 * challenge to the preferences and loads the scene. The world's host is then stepped until the
 * glider passes its goal, crashes or runs out of time. GroundUnder measures the terrain for the
 * test that watches the glider after the finish. The test output records how each flight ended,
 * which helps when a changed course fails.
 */
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Content;

/// <summary>Every course is flown by the autopilot: each chapter to its checkpoint or the finish, each challenge for 20 s.</summary>
public class LevelCourseTests : IDisposable
{
    public static readonly string[] Levels = { "00Tutorial", "01Germany", "02Switzerland" };

    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public LevelCourseTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The preferences carry the choice into the scene, so they are written before LoadScene. The
    /// three steps let the level start up before its controller is looked for.
    /// </summary>
    private GameplayController Open(string level, string type, int chapter, int challenge = 0)
    {
        Preferences.SetString(PreferenceKeys.GameType, type);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, chapter);
        Preferences.SetInt(PreferenceKeys.ChallengeNumber, challenge);
        SceneManager.LoadScene(level);
        world.Host.Step(3);
        var controller = GameplayController.Find();
        Assert.True(controller != null, level + " has no level flow");
        return controller!;
    }

    public static IEnumerable<object[]> LevelNames() => Levels.Select(l => new object[] { l });

    /// <summary>Height of the ground straight under a point, or null beyond the terrain.</summary>
    private static float? GroundUnder(System.Numerics.Vector3 p)
    {
        // All layers except the glider's two, so that neither the glider nor a part broken off it
        // is taken for the ground.
        int notGlider = ~((1 << GliderBaseController.GliderLayer) | (1 << GliderBaseController.LoosePartLayer));
        // The ray starts at height 3000 whatever the height of the point and runs 6000 down, so it
        // finds ground between 3000 and -3000. Triggers are ignored because they are not solid.
        return Physics.Raycast(new System.Numerics.Vector3(p.X, 3000f, p.Z), new System.Numerics.Vector3(0f, -1f, 0f), out var hit, 6000f, notGlider, QueryTriggerInteraction.Ignore)
            ? hit.point.Y : null;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void After_the_finish_the_glider_comes_to_rest_above_the_ground_while_the_summary_shows(string level)
    {
        SaveStartup.Run();
        Autopilot.Install();
        // Opened just to count the chapters; the second call then starts at the last one, the
        // shortest way to the finish.
        var probe = Open(level, "Main", 0);
        var c = Open(level, "Main", probe.levelController!.levelChapters.Length - 1);
        var glider = c.GetCurrentGlider()!;
        // A crash ends the wait early, and the assertion after it tells the finish from a crash or
        // a timeout.
        world.Host.StepUntil(() => glider.GetFinishReached() || glider.GetIsDestroyed(), 240f);
        Assert.True(glider.GetFinishReached(), level + ": the last chapter did not reach the finish");

        float lowest = float.MaxValue;
        // 240 rounds of half a second make the two minutes; the first round reports 0.5 s, the
        // last 120 s.
        for (int i = 0; i < 240; i++)
        {
            world.Host.AdvanceSeconds(0.5f);
            var p = glider.transform.position;
            float? ground = GroundUnder(p);
            Assert.True(ground.HasValue, $"{level}: {i * 0.5f + 0.5f:F1} s after the finish the glider is beyond the terrain at ({p.X:F0}, {p.Y:F0}, {p.Z:F0})");
            lowest = MathF.Min(lowest, p.Y - ground!.Value);
            Assert.True(p.Y > ground.Value, $"{level}: {i * 0.5f + 0.5f:F1} s after the finish the glider is under the ground ({p.Y:F1} below {ground.Value:F1})");
        }
        output.WriteLine($"{level}: at rest at {glider.transform.position}, lowest {lowest:F2} above the ground");
        Assert.False(glider.GetIsDestroyed(), level + ": the glider crashed after the finish");
        Assert.True(Object.FindObjectOfType<Tarnwick.GameplayUI.SummaryPanelController>()?.shownComplete == true, level + ": the summary should show the finish");
        Assert.True(glider.body!.velocity.Length() < 0.1f, $"{level}: two minutes after the finish the glider still moves at {glider.body.velocity.Length():F2}");
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_autopilot_finishes_every_chapter_and_flies_every_challenge(string level)
    {
        SaveStartup.Run();
        Autopilot.Install();
        var first = Open(level, "Main", 0);
        var chapters = first.levelController!.levelChapters;
        Assert.NotEmpty(chapters);
        for (int chapter = 0; chapter < chapters.Length; chapter++)
        {
            var c = chapter == 0 ? first : Open(level, "Main", chapter);
            var glider = c.GetCurrentGlider()!;
            int target = chapter;
            // Chapter 1 counts as flown once the current chapter is 2. The last chapter has none
            // after it, so there the finish has to end the wait.
            bool done = world.Host.StepUntil(() => c.GetCurrentChapter() > target || glider.GetFinishReached() || glider.GetIsDestroyed(), 240f);
            var p = glider.transform.position;
            output.WriteLine($"{level} chapter {chapter}: {(glider.GetIsDestroyed() ? "crashed" : glider.GetFinishReached() ? "finished" : c.GetCurrentChapter() > target ? "checkpoint" : "timed out")} after {glider.GetCurrentFlightTime():F0} s at ({p.X:F0}, {p.Y:F0}, {p.Z:F0}), distance {glider.GetCurrentDistance():F0}");
            // The wait also ends with true on a crash, so a crash has to be ruled out separately.
            Assert.True(done && !glider.GetIsDestroyed(), $"{level} chapter {chapter} was not flown through");
            if (chapter == chapters.Length - 1)
                Assert.True(glider.GetFinishReached(), $"{level}: the last chapter should end at the finish gate");
        }

        for (int chapter = 0; chapter < chapters.Length; chapter++)
        {
            for (int challenge = 0; challenge < chapters[chapter].levelChallenges.Length; challenge++)
            {
                var c = Open(level, "Challenge", chapter, challenge);
                var glider = c.GetCurrentGlider()!;
                // The result is not used: running out the 20 s without a crash is a good flight.
                world.Host.StepUntil(() => glider.GetIsDestroyed() || glider.GetFinishReached(), 20f);
                output.WriteLine($"{level} challenge {chapter}.{challenge}: {(glider.GetIsDestroyed() ? "crashed" : "flying")} after {glider.GetCurrentFlightTime():F0} s");
                Assert.False(glider.GetIsDestroyed(), $"{level} challenge {chapter}.{challenge} crashed within 20 s");
            }
        }
    }
}
