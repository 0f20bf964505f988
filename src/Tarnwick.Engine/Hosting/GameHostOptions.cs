namespace Tarnwick.Engine.Hosting;

/// <summary>How a host starts: where data lives, which content, language and seed.</summary>
public sealed class GameHostOptions
{
    /// <summary>Smooth polygon edges (4× multisampling); costly on software renderers.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Wait for the display and cap the frame rate; benchmarks turn it off to see the real frame cost.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The persistent data folder; null for the player's default folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Shipped content; null for the folder beside the executable.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Registers the scenes and assets of the game.</summary>
    public Action<ContentRegistry>? Content { get; init; }

    /// <summary>The scene to start in; null for the content's default.</summary>
    public string? StartScene { get; init; }

    /// <summary>A language code; null for the stored setting, else the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Seed of the shared random source; null for a seed from the clock.</summary>
    public int? Seed { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Write the log file in the data folder (tests turn this off).</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Headless frame length in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
}

/// <summary>When a run stops by itself.</summary>
public sealed class RunLimits
{
    public int? MaxFrames { get; init; }

    /// <summary>Unscaled game seconds (simulated seconds when headless).</summary>
    public float? MaxSeconds { get; init; }

    public string? ScreenshotPath { get; init; }

    public float ScreenshotAt { get; init; } = 1f;
}

/// <summary>What a run did: read by --report.</summary>
public sealed class RunSummary
{
    public required string Scene { get; init; }
    public required int Frames { get; init; }
    public required double SimulatedSeconds { get; init; }
    public required double WallSeconds { get; init; }
    public required double FrameMsMedian { get; init; }
    public required double FrameMsP99 { get; init; }
    public required double AllocatedBytesPerFrame { get; init; }
    public required string ExitReason { get; init; }
    public string? Screenshot { get; init; }
}
