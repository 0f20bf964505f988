using System.CommandLine;
using System.Text.Json;
using Tarnwick.Content;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the default one.", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or audio (fixed 60 Hz frames)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", HelpName = "N" };
        var seconds = new Option<float?>("--seconds") { Description = "Stop after this many seconds of unscaled game time (simulated time when headless).", HelpName = "S" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window at --at seconds; without --frames or --seconds the run then ends.", HelpName = "FILE" };
        var at = new Option<float>("--at") { Description = "When to take the screenshot, in seconds.", DefaultValueFactory = _ => 1f, HelpName = "SECONDS" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, preferences and logs in this folder instead of the player's own.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed the random source so a run repeats.", HelpName = "N" };
        var lang = new Option<string?>("--lang") { Description = "Language: " + string.Join(", ", Localisation.Languages) + ".", HelpName = "CODE" };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to this file when it ends.", HelpName = "FILE" };
        var autopilot = new Option<bool>("--autopilot") { Description = "A bot steers the glider along the guide path, through the same touch input a player uses." };
        var debug = new Option<bool>("--debug") { Description = "Show the testing buttons in the flight interface (refill parts, cockpits and currencies, unlock every level)." };
        var validateLevels = new Option<bool>("--validate-levels") { Description = "Check every level file against the game's content, print the problems and exit (1 when there are any)." };

        var root = new RootCommand("Tarnwick: build gliders from parts in a hangar and fly them across Europe.");
        foreach (var option in new Option[] { scene, headless, frames, seconds, screenshot, at, dataDir, seed, lang, report, autopilot, debug, validateLevels })
            root.Options.Add(option);

        int exitCode = 0;
        root.SetAction(parse =>
        {
            if (parse.GetValue(validateLevels))
            {
                exitCode = ValidateLevels(parse.GetValue(dataDir));
                return;
            }
            exitCode = Run(new RunRequest(
                parse.GetValue(scene), parse.GetValue(headless), parse.GetValue(frames), parse.GetValue(seconds),
                parse.GetValue(screenshot), parse.GetValue(at), parse.GetValue(dataDir), parse.GetValue(seed),
                parse.GetValue(lang), parse.GetValue(report), parse.GetValue(autopilot), parse.GetValue(debug)));
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine();
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = Console.Error });
            return 2;
        }
        int invoked = result.Invoke();
        return invoked != 0 ? invoked : exitCode;
    }

    private sealed record RunRequest(string? Scene, bool Headless, int? Frames, float? Seconds, string? Screenshot, float At,
        string? DataDir, int? Seed, string? Language, string? Report, bool Autopilot, bool Debug);

    private static int Run(RunRequest request)
    {
        if (request.Screenshot != null && request.Headless)
        {
            Console.Error.WriteLine("--screenshot needs a window; it cannot be combined with --headless.");
            return 2;
        }
        if (request.Frames is <= 0 || request.Seconds is <= 0f || request.At < 0f)
        {
            Console.Error.WriteLine("--frames and --seconds must be positive, --at must not be negative.");
            return 2;
        }
        if (request.Language != null && !Localisation.Languages.Contains(request.Language))
        {
            Console.Error.WriteLine("Unknown language '" + request.Language + "'. Known: " + string.Join(", ", Localisation.Languages) + ".");
            return 2;
        }

        var options = new GameHostOptions
        {
            DataDirectory = request.DataDir,
            Content = GameContent.Register,
            StartScene = request.Scene,
            Language = request.Language,
            Seed = request.Seed,
        };

        GameHost host;
        try
        {
            host = request.Headless ? new HeadlessHost(options) : DesktopHost.Open(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host)
        {
            if (request.Scene != null && !host.Content.SceneNames.Contains(request.Scene))
            {
                Console.Error.WriteLine("Unknown scene '" + request.Scene + "'. Scenes: " + string.Join(", ", host.Content.SceneNames.Order()) + ".");
                return 2;
            }
            // Until a loading scene asks the player, start-up opens the saves here.
            try
            {
                SaveStartup.Run();
            }
            catch (SaveCipherSettingsException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            Tarnwick.GameplayUI.GameplayMainCanvas.debugMode = request.Debug;
            // A screenshot keeps the window it was asked at, whatever display the player chose.
            if (!request.Headless && request.Screenshot == null)
                Tarnwick.Presentation.OptionsController.ApplyStoredDisplaySettings();
            if (request.Autopilot)
                Autopilot.Install();
            if (!host.LoadStartScene())
                return 1;
            RunSummary summary;
            try
            {
                summary = host.Run(new RunLimits
                {
                    MaxFrames = request.Frames,
                    MaxSeconds = request.Seconds,
                    ScreenshotPath = request.Screenshot == null ? null : Path.GetFullPath(request.Screenshot),
                    ScreenshotAt = request.At,
                });
            }
            catch (Exception e)
            {
                Log.Exception(e, "The game stopped");
                return 1;
            }
            Log.Info("Run ended (" + summary.ExitReason + ") after " + summary.Frames + " frames, " + summary.SimulatedSeconds.ToString("0.00") + " s");
            if (request.Report != null && !WriteReport(request.Report, summary))
                return 1;
            if (request.Screenshot != null && summary.Screenshot == null)
            {
                Console.Error.WriteLine("The screenshot was not taken.");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>The level check: every problem on its own line, then a count; 0 when all files are sound.</summary>
    private static int ValidateLevels(string? dataDir)
    {
        // Looking up the documents needs a host; a throwaway folder keeps the player's preferences untouched.
        string folder = dataDir ?? Path.Combine(Path.GetTempPath(), "tarnwick-validate-" + Environment.ProcessId);
        List<Content.Levels.LevelProblem> problems;
        int files;
        using (new HeadlessHost(new GameHostOptions { DataDirectory = folder, Content = GameContent.Register, LogToFile = false, LogToConsole = false }))
        {
            files = Content.Levels.LevelScenes.LevelFiles().Count();
            problems = Content.Levels.LevelValidator.ValidateAll();
        }
        if (dataDir == null)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        foreach (var problem in problems)
            Console.Out.WriteLine(problem.ToString());
        Console.Out.WriteLine(files + " level files, " + problems.Count + " problems.");
        return problems.Count == 0 ? 0 : 1;
    }

    private static bool WriteReport(string path, RunSummary summary)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = File.Create(full);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteString("scene", summary.Scene);
            json.WriteNumber("frames", summary.Frames);
            json.WriteNumber("simulatedSeconds", Math.Round(summary.SimulatedSeconds, 4));
            json.WriteNumber("wallSeconds", Math.Round(summary.WallSeconds, 4));
            json.WriteNumber("frameMsMedian", Math.Round(summary.FrameMsMedian, 4));
            json.WriteNumber("frameMsP99", Math.Round(summary.FrameMsP99, 4));
            json.WriteNumber("allocatedBytesPerFrame", Math.Round(summary.AllocatedBytesPerFrame, 1));
            json.WriteString("exitReason", summary.ExitReason);
            var level = Gameplay.GameplayController.Find();
            if ((level?.GetCurrentGlider() ?? Tarnwick.Engine.Object.FindObjectOfType<Glider.GliderBaseController>()) is { } glider)
            {
                json.WriteStartObject("flight");
                json.WriteNumber("speed", Math.Round(glider.GetCurrentSpeedF(), 2));
                json.WriteNumber("maxSpeed", glider.GetMaxSpeed());
                json.WriteNumber("distance", Math.Round(glider.GetCurrentDistance(), 1));
                json.WriteNumber("flightTime", Math.Round(glider.GetCurrentFlightTime(), 2));
                json.WriteNumber("health", Math.Round(glider.health, 1));
                json.WriteBoolean("crashed", glider.GetIsDestroyed());
                var p = glider.transform.position;
                json.WriteStartArray("position");
                json.WriteNumberValue(Math.Round(p.X, 2));
                json.WriteNumberValue(Math.Round(p.Y, 2));
                json.WriteNumberValue(Math.Round(p.Z, 2));
                json.WriteEndArray();
                json.WriteNumber("heading", Math.Round(glider.transform.eulerAngles.Y, 1));
                json.WriteBoolean("finished", glider.GetFinishReached());
                json.WriteBoolean("courseEnded", glider.GetCourseEnded());
                json.WriteNumber("checkpoints", level?.GetCheckpointsPassed() ?? 0);
                json.WriteNumber("coins", glider.GetCollectedCoinsCount());
                json.WriteEndObject();
            }
            json.WriteEndObject();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Could not write the report '" + path + "': " + e.Message);
            return false;
        }
    }
}
