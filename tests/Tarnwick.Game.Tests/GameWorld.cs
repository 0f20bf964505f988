using Tarnwick.Content;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A headless host with the real content over a temporary data folder and a fixed device
/// identifier (null keeps the platform's). Dispose removes the folder unless it was given by the caller.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly bool ownsFolder;

    public GameWorld(string? folder = null, string? deviceId = "test-device-0001", Action<ContentRegistry>? extraContent = null, float frameTime = 1f / 60f)
    {
        Folder = folder ?? NewFolder();
        ownsFolder = folder == null;
        Host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = Folder,
            Content = registry =>
            {
                GameContent.Register(registry);
                extraContent?.Invoke(registry);
            },
            Language = "en",
            Seed = 5,
            LogToConsole = false,
            LogToFile = false,
            FrameTime = frameTime,
        });
        // After the host, which puts every static back to its default.
        if (deviceId != null)
            StringHelper.DeviceIdSource = () => deviceId;
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public SaveGameController Store => SaveGameController.instance;

    /// <summary>Starts the store, hands the glider to the autopilot and opens a chapter of a level as the play window would.</summary>
    public Tarnwick.Gameplay.GameplayController FlyByAutopilot(string scene, int chapter = 0)
    {
        SaveStartup.Run();
        Tarnwick.Glider.Autopilot.Install();
        Preferences.SetString(PreferenceKeys.GameType, Tarnwick.Gameplay.LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, chapter);
        SceneManager.LoadScene(scene);
        Host.Step(3);
        return Tarnwick.Gameplay.GameplayController.Find()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>Collects warnings and errors (and, in <see cref="Lines"/>, every line) written to the log while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<string> Problems = new();
    public readonly List<string> Lines = new();

    public LogCapture() => Log.LineWritten += OnLine;

    private void OnLine(LogLevel level, string line)
    {
        Lines.Add(line);
        if (level is LogLevel.Warning or LogLevel.Error)
            Problems.Add(line);
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
