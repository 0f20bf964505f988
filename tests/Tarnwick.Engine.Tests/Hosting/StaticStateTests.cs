/*
 * Checks that creating a host wipes process-wide state left by the one before, whether that one
 * was disposed or is still running. The first test changes many statics in one world, disposes it
 * and compares a fresh world with the defaults. The second leaves a host undisposed and uses a
 * behaviour's OnDestroy to see which host is current while the old one is torn down.
 */
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Platform;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Hosting;

using Localisation = Tarnwick.Engine.Localisation;

/// <summary>A new host starts from the defaults of every process-wide static, whatever came before it.</summary>
public sealed class StaticStateTests
{
    /// <summary>A static outside the engine, registered the way the game registers its own.</summary>
    private static class Holder
    {
        public static int value;

        /// <summary>
        /// Runs on the first access to value, so the reset is registered just before the test's own
        /// write takes effect.
        /// </summary>
        static Holder() => StaticState.Register(() => value = 0);
    }

    private sealed class NoOpener : IUrlOpener
    {
        public bool Open(string url) => true;
    }

    private sealed class WritesOnTeardown : Behaviour
    {
        /// <summary>
        /// Static so that the test can read it after the component has been destroyed.
        /// </summary>
        public static string? folderSeen;

        protected internal override void OnDestroy()
        {
            // Records whose data folder is current at the moment of teardown.
            folderSeen = Application.persistentDataPath;
            Preferences.SetInt("written.on.teardown", 1);
        }
    }

    [Fact]
    public void A_new_host_puts_every_static_an_earlier_one_left_changed_back_to_its_default()
    {
        int languageEvents = 0;
        GameObject left;
        using (var first = new TestWorld())
        {
            first.Step(3);
            left = new GameObject("Left behind");
            // Each value set here differs from the default asserted below; an equal one would pass
            // even without a reset.
            Time.timeScale = 0.25f;
            Time.fixedDeltaTime = 0.05f;
            Time.maximumDeltaTime = 1f;
            Application.targetFrameRate = 30;
            Application.urlOpener = new NoOpener();
            Application.Quit();
            first.Host.SetWindowSize(800, 600);
            first.Host.SetMonitorSize(1024, 768);
            Screen.fullScreen = true;
            QualitySettings.vSyncCount = 0;
            AudioListener.volume = 0.5f;
            AudioListener.pause = true;
            AudioListener.hostPaused = true;
            RenderSettings.fog = false;
            RenderSettings.fogEndDistance = 5f;
            Log.DebugEnabled = true;
            DataPaths.ContentRoot = Path.Combine(first.DataDirectory, "elsewhere");
            DeviceInfo.OverrideForTests = "someone-else";
            Preferences.SetInt("left.behind", 7);
            // This handler outlives its world unless the reset drops it; the language switch at
            // the end of the test would then count it.
            Localisation.LanguageChanged += () => languageEvents++;
            Holder.value = 5;
        }

        using var world = new TestWorld();

        // The reference itself is not null; a destroyed object converts to false.
        Assert.False(left, "the earlier world's objects are gone");
        // Read before the new world steps, so the three frames of the first world must not show.
        Assert.Equal((0, 0f, 1f, 0.02f, 0.1f), (Time.frameCount, Time.time, Time.timeScale, Time.fixedDeltaTime, Time.maximumDeltaTime));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Same(ShellUrlOpener.Default, Application.urlOpener);
        Assert.False(Application.quitRequested);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Equal(new Resolution(1920, 1080), Screen.currentResolution);
        Assert.False(Screen.fullScreen);
        Assert.Equal(1, QualitySettings.vSyncCount);
        Assert.Equal((1f, false, false), (AudioListener.volume, AudioListener.pause, AudioListener.hostPaused));
        Assert.True(RenderSettings.fog);
        Assert.Equal(600f, RenderSettings.fogEndDistance);
        Assert.False(Log.DebugEnabled);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), DataPaths.ContentRoot);
        Assert.NotEqual("someone-else", DeviceInfo.UniqueIdentifier);
        Assert.Equal(0, Preferences.GetInt("left.behind"));
        Assert.Equal(0, Holder.value);
        Assert.Equal("en", Localisation.Language);
        // Moving away from "en" is the change that would call a surviving handler.
        Localisation.SetLanguage("de");
        Assert.Equal(0, languageEvents);
    }

    [Fact]
    public void A_host_left_running_is_torn_down_before_the_next_one_opens_its_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            WritesOnTeardown.folderSeen = null;
            // Deliberately not disposed, so creating the next world has to tear it down.
            var abandoned = new HeadlessHost(new GameHostOptions { DataDirectory = folder, Language = "en", LogToConsole = false, LogToFile = false });
            new GameObject("Teardown").AddComponent<WritesOnTeardown>();

            using var next = new TestWorld();

            // OnDestroy saw the old folder, so teardown ran before the new host took over.
            Assert.Equal(abandoned.DataDirectory, WritesOnTeardown.folderSeen);
            // A 1 here would mean the teardown write had landed in the new host's preferences.
            Assert.Equal(0, Preferences.GetInt("written.on.teardown"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
