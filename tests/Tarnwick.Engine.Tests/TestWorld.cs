using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests;

/// <summary>A headless host over a temporary data folder, with optional scenes; removed on dispose.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(Action<ContentRegistry>? content = null, string? dataDirectory = null, int seed = 1)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        ownsDirectory = dataDirectory == null;
        Host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = DataDirectory,
            Content = content,
            Language = "en",
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
        });
    }

    private readonly bool ownsDirectory;

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDirectory && Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}

/// <summary>Records hook calls into <see cref="Journal"/>, tagged with the object name.</summary>
public class Recorder : Behaviour
{
    /// <summary>Shared by every recorder so calls made inside AddComponent are seen too; cleared by each test.</summary>
    public static readonly List<string> Journal = new();

    protected static void Note(Behaviour who, string what) => Journal.Add(who.name + "." + what);

    protected internal override void Awake() => Note(this, "Awake");
    protected internal override void OnEnable() => Note(this, "OnEnable");
    protected internal override void Start() => Note(this, "Start");
    protected internal override void Update() => Note(this, "Update");
    protected internal override void FixedUpdate() => Note(this, "FixedUpdate");
    protected internal override void LateUpdate() => Note(this, "LateUpdate");
    protected internal override void OnDisable() => Note(this, "OnDisable");
    protected internal override void OnDestroy() => Note(this, "OnDestroy");
}

/// <summary>Collects the error lines written to the log while it lives.</summary>
public sealed class ErrorLog : IDisposable
{
    public readonly List<string> Lines = new();

    public ErrorLog() => Log.LineWritten += OnLine;

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
            Lines.Add(line);
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
