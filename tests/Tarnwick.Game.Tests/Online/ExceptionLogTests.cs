/*
 * Runs the game with deliberate faults and checks which errors end up as exception entries in the
 * local analytics file. A test builds a game world, starts an analytics controller in it, provokes
 * an error, dispatches, and reads the entries back as JSON lines. Where timing, threads or a
 * broken service matter, an in-memory service takes the place of the file and notes the thread of
 * each call. The controller has to exist before the fault is provoked, and the file is read after
 * the dispatch. The last test measures that fault-free frames allocate nothing.
 */
using System.Text;
using System.Text.Json;
using Tarnwick.Content.Levels;
using Tarnwick.Data;
using Tarnwick.Desktop;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;
using Tarnwick.Online;

namespace Tarnwick.Game.Tests.Online;

/// <summary>What the game logs as an error reaches the analytics exception log, and only where it happened and what failed.</summary>
public sealed class ExceptionLogTests
{
    /// <summary>
    /// Reads the descriptions back in file order. Each line must be a JSON object of its own with a
    /// "kind" property, because GetProperty throws when it is absent; entries of other kinds are
    /// filtered out. A file that does not exist counts as no entries, so a test then fails on its
    /// assertion and not on the read.
    /// </summary>
    private static List<string> Exceptions(string folder)
    {
        var file = Path.Combine(folder, LocalAnalyticsService.FileName);
        if (!File.Exists(file))
            return [];
        return File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "exception")
            .Select(e => e.GetProperty("description").GetString()!).ToList();
    }

    private static AnalyticsController NewController() => new GameObject("Analytics").AddComponent<AnalyticsController>();

    /// <summary>The folder where gameData.dat should be: no write can replace it.</summary>
    private static void MakeGameDataUnwritable(string folder)
    {
        var file = Path.Combine(folder, SaveGameController.GameDataFileName);
        // A file left under this name has to go first, since CreateDirectory throws when a file
        // already holds the path.
        if (File.Exists(file))
            File.Delete(file);
        Directory.CreateDirectory(file);
    }

    /// <summary>
    /// Goes through Program.Main as a player's start would, so no test code creates the controller
    /// or dispatches here. The directory is planted before the start, which makes the run's own
    /// save fail.
    /// </summary>
    [Fact]
    public void A_run_of_the_game_with_an_unwritable_game_file_leaves_its_failures_in_the_exception_log()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            MakeGameDataUnwritable(folder);

            // Exit code 0 shows that five frames ran to the end although the save failed on the
            // way.
            Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--data-dir", folder]));

            var entries = Exceptions(folder);
            Assert.Contains(entries, d => d.StartsWith("Saving gameData.dat — IOException: ", StringComparison.Ordinal));
            // The planted directory must outlast the run; had a save replaced it, the fault would
            // not have been in force throughout.
            Assert.True(Directory.Exists(Path.Combine(folder, SaveGameController.GameDataFileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Fixes both ends of the description, the failed operation with its exception type and the
    /// method that threw, then searches the whole analytics file for text that must not be in it.
    /// </summary>
    [Fact]
    public void A_failed_save_is_described_by_where_and_what_failed_never_by_its_contents_or_key()
    {
        using var world = new GameWorld();
        NewController();
        var store = world.Store;
        store.SetMainTutorialFinished();
        // Comes after the world and the changed flag, so what fails is the explicit Save below.
        MakeGameDataUnwritable(world.Folder);

        store.Save();
        // Entries still held in memory would not show in the file, so the dispatch precedes the
        // read.
        AnalyticsController.Dispatch();

        var entry = Assert.Single(Exceptions(world.Folder));
        Assert.StartsWith("Saving gameData.dat — IOException: ", entry);
        Assert.EndsWith("(in SafeFile.Write)", entry);
        var written = File.ReadAllText(Path.Combine(world.Folder, LocalAnalyticsService.FileName));
        // The forbidden strings are taken from the settings file and from nameof, so the check
        // follows when a setting or field name changes.
        using var cipher = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.contentPath, "Settings", "SaveCipher.json")));
        foreach (var secret in new[] { "test-device-0001", cipher.RootElement.GetProperty("passwordPrefix").GetString()!, cipher.RootElement.GetProperty("salt").GetString()!,
            cipher.RootElement.GetProperty("iv").GetString()!, nameof(SerializableGameData.goldValue), nameof(SerializableGameData.isMainTutorialFinished) })
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each value names a fault that the switch in the test below stages; its InlineData row gives
    /// the start of the description that fault must leave.
    /// </summary>
    public enum Fault { PreferencesWrite, UnreadableSave, ContentDocument, LinkSettings, LevelFile, ExceptionInTheLoop }

    [Theory]
    [InlineData(Fault.PreferencesWrite, "Could not save preferences to '")]
    [InlineData(Fault.UnreadableSave, "The save file 'gameData.dat' cannot be read")]
    [InlineData(Fault.ContentDocument, "Parts catalogue 'GliderPartsInfo' is not valid XML")]
    [InlineData(Fault.LinkSettings, "'Settings/Links' is damaged")]
    [InlineData(Fault.LevelFile, "Level '09Broken.json' not a valid level")]
    [InlineData(Fault.ExceptionInTheLoop, "Update of Thrower on 'Thrower' — InvalidOperationException: the thrower threw (in Thrower.Update)")]
    public void Every_error_the_game_reports_reaches_the_exception_log(Fault fault, string expected)
    {
        using var world = new GameWorld();
        NewController();
        switch (fault)
        {
            case Fault.PreferencesWrite:
                Preferences.SetInt("Settings.Touched", 1);
                // A directory on the temporary file's path makes the following Save fail with the
                // expected message.
                Directory.CreateDirectory(Preferences.FilePath + ".tmp");
                Preferences.Save();
                break;
            case Fault.UnreadableSave:
                world.Store.SetMainTutorialFinished();
                SaveGameController.CleanupSaves();
                // The file exists but holds 48 zero bytes, so the start-up finds a save that it
                // cannot read, which is a different case from finding none.
                File.WriteAllBytes(Path.Combine(world.Folder, SaveGameController.GameDataFileName), new byte[48]);
                SaveStartup.Run();
                break;
            case Fault.ContentDocument:
                // The text breaks off inside the part element, so it is not well-formed XML.
                Resources.Override(XMLGliderReader.DocumentName, new TextAsset(XMLGliderReader.DocumentName, Encoding.UTF8.GetBytes("<catalogue><part")));
                XMLGliderReader.Reset();
                XMLGliderReader.GetAllParts();
                break;
            case Fault.LinkSettings:
                Resources.Override(Tarnwick.Presentation.LinkSettings.SettingsResource, new TextAsset(Tarnwick.Presentation.LinkSettings.SettingsResource, Encoding.UTF8.GetBytes("{ \"SupportSite\": ")));
                Tarnwick.Presentation.LinkSettings.Load();
                break;
            case Fault.LevelFile:
                var path = Path.Combine(world.Folder, "09Broken.json");
                File.WriteAllText(path, "{ \"chapters\": [");
                // The scene is registered as "09Broken" while the expected error names the file,
                // "09Broken.json". The three steps give the load frames to run in.
                world.Host.Content.RegisterScene(LevelScenes.Definition("09Broken", path, world.Host.Content));
                SceneManager.LoadScene("09Broken");
                world.Host.Step(3);
                break;
            case Fault.ExceptionInTheLoop:
                new GameObject("Thrower").AddComponent<Thrower>();
                // Update throws in each frame it runs, so thirty steps offer the same error many
                // times; the Distinct check at the end demands that it was written once.
                world.Host.Step(30);
                break;
        }
        AnalyticsController.Dispatch();

        var entries = Exceptions(world.Folder);
        Assert.Contains(entries, d => d.StartsWith(expected, StringComparison.Ordinal));
        // A fault repeated every frame is one entry.
        Assert.Equal(entries.Count, entries.Distinct().Count());
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the thrower threw");
    }

    /// <summary>
    /// The worker is joined before the first assertion, so the error has certainly been logged by
    /// then and an empty list proves that recording was put off. One frame later it must arrive
    /// with the id of the main thread.
    /// </summary>
    [Fact]
    public void An_error_logged_on_a_worker_is_recorded_on_the_main_thread_at_the_next_frame()
    {
        using var world = new GameWorld();
        var service = new Recording();
        var go = new GameObject("Analytics");
        // The object is inactive while the component is added, so the service is in place before
        // the controller becomes active.
        go.SetActive(false);
        go.AddComponent<AnalyticsController>().service = service;
        go.SetActive(true);
        int main = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => Log.Error("Rendering a clip failed"));
        worker.Start();
        worker.Join();
        Assert.Empty(service.exceptions);
        world.Host.Step();

        Assert.Equal([("Rendering a clip failed", main)], service.exceptions);
    }

    /// <summary>
    /// The service notes the call, logs an error of its own and then throws. Were that inner error
    /// or a later one handed to it, a second entry would appear in its list.
    /// </summary>
    [Fact]
    public void A_service_that_fails_while_recording_an_error_is_not_asked_again_and_the_game_goes_on()
    {
        using var world = new GameWorld();
        var service = new Recording { failWith = "the service is broken" };
        var go = new GameObject("Analytics");
        go.SetActive(false);
        go.AddComponent<AnalyticsController>().service = service;
        go.SetActive(true);
        using var log = new LogCapture();

        Log.Error("Saving gameData.dat: disk full");

        Assert.Single(service.exceptions);
        Assert.Contains(log.Problems, p => p.Contains("the service is broken", StringComparison.Ordinal));
        world.Host.Step();
        Assert.NotNull(AnalyticsController.instance);
    }

    /// <summary>
    /// Thirty frames of warm-up come first, then up to three windows of 60 frames are measured. The
    /// smallest result counts and the loop stops at zero: windows of 4096 and then 0 bytes pass
    /// after the second, while an allocation in every window fails.
    /// </summary>
    [Fact]
    public void Frames_without_a_fault_cost_the_exception_log_nothing()
    {
        using var world = new GameWorld();
        NewController();
        world.Host.Step(30);

        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            // This counter covers the calling thread alone, so allocations on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    private sealed class Recording : IAnalyticsService
    {
        public readonly List<(string description, int thread)> exceptions = new();
        public string? failWith;

        public void StartTracking() { }
        public void LogScreen(string title) { }
        public void LogEvent(string category, string action, string label, long value) { }

        public void LogException(string description, bool fatal)
        {
            // Noted before any failure, so a call that ends in an exception still counts.
            exceptions.Add((description, Environment.CurrentManagedThreadId));
            if (failWith == null)
                return;
            // A service that reports its own failure as an error must not be handed that error in turn.
            Log.Error("Analytics service: " + failWith);
            throw new IOException(failWith);
        }

        public void LogTransaction(string transactionId, string affiliation, double revenue) { }
        public void Dispatch() { }
    }
}
