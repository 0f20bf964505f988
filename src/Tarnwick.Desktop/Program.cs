/*
 * Starts the game from the command line and turns the outcome into an exit code. Main parses and
 * checks the request, then prints information, checks the level files or plays. Run opens a host,
 * prepares saves and settings, loads the start scene, runs the loop and writes the report while
 * the host is still open. Apart from information requests, whose code comes from the parser, 2
 * means the request was unusable, 1 that the run failed or levels have problems, and 0 success.
 */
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
        var (request, error) = LaunchOptions.Parse(args);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            LaunchOptions.WriteUsage(Console.Error);
            return 2;
        }
        // No error and no options means an information request. Parse keeps nothing of its result,
        // so the raw arguments are handed over to be parsed again.
        if (request == null)
            return LaunchOptions.ShowInformation(args, Console.Out);
        // Checked before the host starts, so an unusable folder leaves nothing written anywhere.
        if (request.DataDir != null && !DataPaths.TryPrepare(request.DataDir, out var problem))
        {
            Console.Error.WriteLine("--data-dir '" + request.DataDir + "' cannot hold the game's data: " + problem);
            return 2;
        }
        // The level check receives only the data folder; options such as --scene or --frames have
        // no effect on it.
        return request.ValidateLevels ? ValidateLevels(request.DataDir) : Run(request);
    }

    private static int Run(LaunchOptions request)
    {
        var options = new GameHostOptions
        {
            DataDirectory = request.DataDir,
            Content = GameContent.Register,
            StartScene = request.Scene,
            Language = request.Language,
            Seed = request.Seed,
        };

        // Declared outside the try so that the catch covers only the opening; an
        // InvalidOperationException from later steps is not taken for a failed start.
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

        // Disposes the host on every way out, the early returns and escaping exceptions included.
        using (host)
        {
            // The scene names come from the host's content, so this check cannot be made while
            // parsing. It stands before the saves are opened, so a mistyped name ends the run
            // without reaching them.
            if (request.Scene != null && !host.Content.SceneNames.Contains(request.Scene))
            {
                Console.Error.WriteLine("Unknown scene '" + request.Scene + "'. Scenes: " + string.Join(", ", host.Content.SceneNames.Order()) + ".");
                return 2;
            }
            // Before the saves are opened, so their failures reach the exception log too.
            Tarnwick.Online.AnalyticsController.Ensure();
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
            // Both debug switches are static and are set before the start scene loads, so code
            // that runs during loading already finds them in place.
            Tarnwick.Presentation.UIHelper.debugMode = request.Debug;
            Log.DebugEnabled = request.Debug;
            // A screenshot keeps the window it was asked at, whatever display the player chose.
            if (!request.Headless && request.Screenshot == null)
                Tarnwick.Presentation.OptionsController.ApplyStoredDisplaySettings();
            if (request.Autopilot)
                Glider.Autopilot.Install();
            if (!host.LoadStartScene())
                return 1;
            RunSummary summary;
            try
            {
                // Null frames or seconds are passed on as they are, meaning no such limit was
                // asked for. The screenshot path is made absolute inside the try, so a path that
                // GetFullPath rejects is logged and ends with 1 like any other failure of the run.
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
            // Written before the screenshot check, so a run whose screenshot is missing still
            // leaves its report.
            if (request.Report != null && !WriteReport(request.Report, summary))
                return 1;
            // Asked for but absent from the summary, for example because the run ended before the
            // requested time, counts as a failure.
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
        // Both results are declared outside the using block because they are printed after the
        // host is gone and the folder cleaned up.
        List<Content.Levels.LevelProblem> problems;
        int files;
        using (new HeadlessHost(new GameHostOptions { DataDirectory = folder, Content = GameContent.Register, LogToFile = false, LogToConsole = false }))
        {
            // Count walks the sequence at once, while the host needed for the look-up still
            // exists.
            files = Content.Levels.LevelScenes.LevelFiles().Count();
            problems = Content.Levels.LevelValidator.ValidateAll();
        }
        // Only the throwaway folder is removed; one given with --data-dir belongs to the caller
        // and stays.
        if (dataDir == null)
        {
            try
            {
                // Runs after the host is disposed, so the host no longer holds files in it. An
                // IOException, which includes the folder not existing, is ignored, as leftovers do
                // not change the result of the check.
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

    /// <summary>
    /// Writes the summary and, when a glider is found, its flight state as JSON. It searches the
    /// live scene for that glider, so Run calls it before the host is disposed. The listed file and
    /// argument errors become a message and false; others pass to the caller.
    /// </summary>
    private static bool WriteReport(string path, RunSummary summary)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Creates missing parent folders and leaves existing ones alone. A root such as "/"
            // has no parent name; the null then raises an ArgumentNullException, which the catch
            // below handles as an ArgumentException.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Replaces an existing report. On return the writer is disposed before the stream, so
            // its buffered text reaches the file first; this happens inside the try, so a failure
            // in that last write also gives false.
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
            // The level's own glider comes first; without a level, or when it has none, any glider
            // found in the scene serves. With neither, the "flight" object is left out entirely.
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
                // The level can be null when the glider came from the scene search; the count is
                // then written as 0, so the key is present in every flight object.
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
