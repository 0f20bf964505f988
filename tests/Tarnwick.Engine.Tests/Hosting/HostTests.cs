/*
 * Runs whole hosts through start-up, frames and shutdown, checking what they store on disk, how
 * they cope with an unusable data folder, and how a run ends. Tests that need a folder make one
 * with a GUID name under the temp path and delete it in a finally block, once the using scopes
 * have disposed the hosts. Preferences, Log, Time and Application are static, so each test reaches
 * the current host's state through them.
 */
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Hosting;

public class HostTests
{
    [Fact]
    public void Preferences_persist_across_a_new_host_on_the_same_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed before the second world opens the folder, so the values read back have to
            // come through what was stored there.
            using (new TestWorld(dataDirectory: folder))
            {
                Preferences.SetInt("Tarnwick.GameLevel", 3);
                Preferences.SetFloat("Settings.Music", 0.35f);
                Preferences.SetString("Settings.Language", "de");
            }
            using (var again = new TestWorld(dataDirectory: folder))
            {
                Assert.Equal(3, Preferences.GetInt("Tarnwick.GameLevel"));
                Assert.Equal(0.35f, Preferences.GetFloat("Settings.Music"));
                Assert.Equal("de", Preferences.GetString("Settings.Language"));
            }
            Assert.False(Directory.EnumerateFiles(folder, "*.tmp*").Any(), "no temporary file may be left behind");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("plain/sub")]
    public void A_data_folder_that_cannot_be_made_costs_the_log_file_not_the_start(string under)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        // A regular file sits where the folder should go, so no directory can be made at "plain"
        // or at "plain/sub" below it.
        File.WriteAllText(Path.Combine(scratch, "plain"), "a file");
        var problems = new List<string>();
        void Record(LogLevel level, string line)
        {
            // Info lines are dropped, so the list holds just warnings, errors and the like.
            if (level != LogLevel.Info)
                problems.Add(line);
        }
        Log.LineWritten += Record;
        try
        {
            using (var host = new HeadlessHost(new GameHostOptions { DataDirectory = Path.Combine(scratch, under), LogToConsole = false }))
                host.Step();
            Assert.Contains(problems, p => p.StartsWith("No log file", StringComparison.Ordinal));
            Assert.Equal("a file", File.ReadAllText(Path.Combine(scratch, "plain")));
        }
        finally
        {
            Log.LineWritten -= Record;
            // The log is process-wide, so it is detached from the handler and from any file before
            // the scratch folder is deleted.
            Log.Configure(null, console: false);
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void The_stored_language_is_used_when_none_is_asked_for()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestWorld(dataDirectory: folder))
                Preferences.SetString(GameHost.LanguagePreference, "fr");
            // No Language is given in the options, which leaves the stored "fr" to decide.
            using var host = new HeadlessHost(new GameHostOptions { DataDirectory = folder, LogToConsole = false, LogToFile = false });
            Assert.Equal("fr", Engine.Localisation.Language);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_world_after_many_frames()
    {
        // Two runs with seed 7 must agree exactly, and seed 8 must differ, which shows that the
        // seed really reaches the random numbers.
        Assert.Equal(Simulate(7), Simulate(7));
        Assert.NotEqual(Simulate(7), Simulate(8));

        static string Simulate(int seed)
        {
            using var world = new TestWorld(seed: seed);
            for (int i = 0; i < 20; i++)
                new GameObject("Drifter" + i).AddComponent<Drifter>();
            world.Host.AdvanceSeconds(3f);
            // Sorted by name so that the text depends on the positions and not on the order in
            // which objects are found.
            var positions = Object.FindObjectsOfType<Drifter>().OrderBy(d => d.name, StringComparer.Ordinal).Select(d => d.transform.position.ToString());
            return string.Join(";", positions);
        }
    }

    private sealed class Drifter : Behaviour
    {
        /// <summary>
        /// Each fixed step draws from the shared random sequence, so the result depends on the
        /// number of steps and on the order in which the drifters update.
        /// </summary>
        protected internal override void FixedUpdate() => transform.position += Random.insideUnitSphere * Time.deltaTime;
    }

    [Fact]
    public void Run_stops_at_the_frame_limit_and_reports_the_figures()
    {
        using var world = new TestWorld(content =>
        {
            content.RegisterScene("Empty", () => new GameObject("Nothing"));
            content.DefaultScene = "Empty";
        });
        world.Host.LoadStartScene();
        var summary = world.Host.Run(new RunLimits { MaxFrames = 120 });
        Assert.Equal("frames", summary.ExitReason);
        Assert.Equal(120, summary.Frames);
        // 120 frames at 1/60 of a second each make 2.0 simulated seconds.
        Assert.Equal(2.0, summary.SimulatedSeconds, 3);
        Assert.Equal("Empty", summary.Scene);
        // Real frame times vary by machine, so only their relation is checked.
        Assert.True(summary.FrameMsP99 >= summary.FrameMsMedian);
    }

    [Fact]
    public void Quit_ends_the_run_after_the_frame()
    {
        using var world = new TestWorld();
        new GameObject("Quitter").AddComponent<Quitter>();
        var summary = world.Host.Run(new RunLimits { MaxFrames = 1000 });
        Assert.Equal("quit", summary.ExitReason);
        // Quit is requested during frame 10 and that frame still counts, so the total is 10. The
        // limit of 1000 only stops a run that ignores the request.
        Assert.Equal(10, summary.Frames);
    }

    private sealed class Quitter : Behaviour
    {
        protected internal override void Update()
        {
            if (Time.frameCount == 10)
                Application.Quit();
        }
    }
}
