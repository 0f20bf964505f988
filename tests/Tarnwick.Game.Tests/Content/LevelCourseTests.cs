/*
 * Flies the listed levels in a headless game world with the autopilot at the controls and fails
 * where a glider crashes or gets stuck. Open hands the wanted game type, chapter and challenge to
 * the scene through Preferences, loads the scene and returns its controller. The test first flies
 * the chapters one by one, then each challenge of each chapter. xUnit builds a new instance for
 * each level, so each level starts with its own GameWorld.
 */
using Tarnwick.Data;
using Tarnwick.Desktop;
using Tarnwick.Engine;
using Tarnwick.Gameplay;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Content;

/// <summary>Every course is flown by the autopilot: each chapter to its checkpoint or the finish, each challenge for 20 s.</summary>
public class LevelCourseTests : IDisposable
{
    /// <summary>
    /// Scene names. LevelNames turns each into one test case, so a level added here is flown as
    /// well.
    /// </summary>
    public static readonly string[] Levels = { "00Tutorial", "01Germany", "02Switzerland" };

    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public LevelCourseTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The preferences are written before the scene is loaded, so the level flow can read them as
    /// it starts. Fails the test instead of returning null.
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
            // Chapter 0 goes on with the scene that was opened to read the chapter list.
            var c = chapter == 0 ? first : Open(level, "Main", chapter);
            var glider = c.GetCurrentGlider()!;
            int target = chapter;
            // A crash also ends the wait with true, so the result alone does not mean success and
            // the assertion below checks both. With target 1, the wait ends as soon as the current
            // chapter is 2.
            bool done = world.Host.StepUntil(() => c.GetCurrentChapter() > target || glider.GetFinishReached() || glider.GetIsDestroyed(), 240f);
            var p = glider.transform.position;
            output.WriteLine($"{level} chapter {chapter}: {(glider.GetIsDestroyed() ? "crashed" : glider.GetFinishReached() ? "finished" : c.GetCurrentChapter() > target ? "checkpoint" : "timed out")} after {glider.GetCurrentFlightTime():F0} s at ({p.X:F0}, {p.Y:F0}, {p.Z:F0}), distance {glider.GetCurrentDistance():F0}");
            Assert.True(done && !glider.GetIsDestroyed(), $"{level} chapter {chapter} was not flown through");
            // A higher chapter number is enough for the earlier chapters, but the last one has to
            // reach the finish gate.
            if (chapter == chapters.Length - 1)
                Assert.True(glider.GetFinishReached(), $"{level}: the last chapter should end at the finish gate");
        }

        for (int chapter = 0; chapter < chapters.Length; chapter++)
        {
            for (int challenge = 0; challenge < chapters[chapter].levelChallenges.Length; challenge++)
            {
                var c = Open(level, "Challenge", chapter, challenge);
                var glider = c.GetCurrentGlider()!;
                // The result is ignored on purpose: running out the 20 s without a crash is a
                // pass.
                world.Host.StepUntil(() => glider.GetIsDestroyed() || glider.GetFinishReached(), 20f);
                output.WriteLine($"{level} challenge {chapter}.{challenge}: {(glider.GetIsDestroyed() ? "crashed" : "flying")} after {glider.GetCurrentFlightTime():F0} s");
                Assert.False(glider.GetIsDestroyed(), $"{level} challenge {chapter}.{challenge} crashed within 20 s");
            }
        }
    }
}
