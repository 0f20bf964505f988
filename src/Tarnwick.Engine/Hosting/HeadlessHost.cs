using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Hosting;

/// <summary>
/// No window, no GPU, no audio: frames of a fixed length on a simulated clock, so a run with the
/// same seed and inputs repeats exactly. Tests and --headless use it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private double simulated;

    private readonly NullRenderBackend window;

    public HeadlessHost(GameHostOptions options) : this(options, new SimulatedInput(), new NullRenderBackend()) { }

    private HeadlessHost(GameHostOptions options, SimulatedInput input, NullRenderBackend window) : base(options, window, input, new SilentAudioBackend(), headless: true)
    {
        this.window = window;
        Screen.simulatedMonitor = new Resolution(1920, 1080);
        Input = input;
        Audio = new AudioRecorder(audio);
        audio.recorder = Audio;
        Runtime.scenes.deterministicLoading = true;
    }

    /// <summary>Keys and mouse for tests.</summary>
    public SimulatedInput Input { get; }

    /// <summary>Sounds started and levels mixed, for tests; nothing is heard.</summary>
    public AudioRecorder Audio { get; }

    public float FrameTime => Options.FrameTime;

    /// <summary>Simulates a window of this size from now on (1280×720 until told otherwise).</summary>
    public void SetWindowSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        window.Width = width;
        window.Height = height;
        Screen.currentWidth = width;
        Screen.currentHeight = height;
    }

    /// <summary>Simulates the monitor the window is on (1920×1080 until told otherwise).</summary>
    public void SetMonitorSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Screen.simulatedMonitor = new Resolution(width, height);
    }

    /// <summary>Simulates the window gaining or losing focus.</summary>
    public void SetFocus(bool focused) => Application.SetFocus(focused);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        double end = Time.unscaledTime + seconds - FrameTime * 0.5;
        while (Time.unscaledTime < end)
            RunFrame(FrameTime);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double end = Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTime >= end)
                return false;
            RunFrame(FrameTime);
        }
        return true;
    }

    private protected override double CurrentRealtime(float deltaSeconds)
    {
        simulated += deltaSeconds;
        return simulated;
    }

    private protected override float NextFrameTime() => FrameTime;
}
