/*
 * Loads the demo scene through a headless host, once per language, and fails if anything other
 * than Info is logged on the way. The test collects such lines, runs three simulated seconds, then
 * checks camera, sun, labels and draw count. Cleanup drops the log handler and the temporary
 * folder even when an assertion throws.
 */
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

public class DemoSceneTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("ja")]
    public void The_default_scene_builds_and_runs_without_errors(string language)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level != LogLevel.Info)
                problems.Add(line);
        }
        // Subscribed before the host is built, so problems during its start-up count as well.
        Log.LineWritten += OnLine;
        try
        {
            using var host = new HeadlessHost(new GameHostOptions
            {
                DataDirectory = folder,
                Content = GameContent.Register,
                StartScene = Tarnwick.Content.Scenes.DemoScene.Name,
                Language = language,
                Seed = 3,
                LogToConsole = false,
                LogToFile = false,
            });
            Assert.True(host.LoadStartScene());
            host.AdvanceSeconds(3f);

            Assert.NotNull(Camera.main);
            Assert.NotNull(Light.sun);
            var labels = Object.FindObjectsOfType<ScreenLabel>();
            Assert.Equal(3, labels.Count);
            // A label whose text still equals its key was not translated.
            Assert.All(labels, l => Assert.NotEqual(l.localisationKey, l.displayText));
            Assert.True(host.DrawnLastFrame > 5, "the camera should see the airfield, got " + host.DrawnLastFrame + " renderers");
            Assert.Empty(problems);
        }
        finally
        {
            // The host's using scope ends with the try block, so it is already disposed when its
            // folder is deleted.
            Log.LineWritten -= OnLine;
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
