namespace Tarnwick.Engine;

/// <summary>Frame and simulation time. Scaled values stop when <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    internal static float frameDelta;
    internal static float unscaledFrameDelta;
    internal static float scaledTime;
    internal static float unscaledTimeValue;
    internal static float fixedTimeValue;
    internal static float levelLoadTime;
    internal static double realtime;
    internal static int frames;
    internal static bool inFixedStep;
    private static float scale = 1f;
    private static float fixedDelta = 0.02f;

    /// <summary>Scaled seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public static float deltaTime => inFixedStep ? fixedDelta : frameDelta;

    public static float unscaledDeltaTime => unscaledFrameDelta;

    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float timeScale
    {
        get => scale;
        set => scale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.");
    }

    /// <summary>Scaled seconds since start; the fixed-step clock inside FixedUpdate.</summary>
    public static float time => inFixedStep ? fixedTimeValue : scaledTime;

    public static float unscaledTime => unscaledTimeValue;

    public static float fixedTime => fixedTimeValue;

    public static float timeSinceLevelLoad => time - levelLoadTime;

    /// <summary>Unscaled seconds since the host started (simulated by the headless host).</summary>
    public static float realtimeSinceStartup => (float)realtime;

    public static double realtimeSinceStartupAsDouble => realtime;

    public static int frameCount => frames;

    /// <summary>Frame time is capped to this (five fixed steps) so a stall cannot spiral into ever longer frames.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    internal static void Reset()
    {
        frameDelta = unscaledFrameDelta = scaledTime = unscaledTimeValue = fixedTimeValue = levelLoadTime = 0f;
        realtime = 0;
        frames = 0;
        inFixedStep = false;
        scale = 1f;
        fixedDelta = 0.02f;
        maximumDeltaTime = 0.1f;
    }
}
