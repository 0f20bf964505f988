using System.Diagnostics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Hosting;

/// <summary>
/// Owns one world and runs the frame loop over it. Starting a host makes its world the current
/// one; disposing it saves preferences and tears the world down.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly RenderSystem render;
    private protected readonly AudioSystem audio;
    private readonly FrameStats stats = new();
    private bool disposed;

    private protected GameHost(GameHostOptions options, IRenderBackend backend, IInputBackend input, IAudioBackend audioBackend, bool headless)
    {
        // Before anything else: the world before this one is torn down and every static starts afresh.
        StaticState.ResetAll();
        Options = options;
        Application.headless = headless;
        if (options.ContentRoot != null)
            DataPaths.ContentRoot = options.ContentRoot;
        DataDirectory = DataPaths.Resolve(options.DataDirectory);
        Application.dataPath = DataDirectory;
        Log.Configure(options.LogToFile ? Path.Combine(DataDirectory, "logs") : null, options.LogToConsole);

        Preferences.Initialise(Path.Combine(DataDirectory, "preferences.json"));
        var language = options.Language;
        if (language == null)
        {
            var stored = Preferences.GetString(LanguagePreference, "");
            language = stored.Length > 0 ? stored : Localisation.SystemLanguage();
        }
        Localisation.Initialise(Path.Combine(DataPaths.ContentRoot, "Localisation"), language);
        if (options.Seed.HasValue)
            Random.InitState(options.Seed.Value);

        Content = new ContentRegistry();
        options.Content?.Invoke(Content);
        Runtime = new EngineRuntime(Content);
        var inputSystem = Runtime.AddSystem(new InputSystem(input));
        Runtime.inputState = inputSystem.state;
        // Before rendering, so the draw list it builds after LateUpdate is the one drawn.
        Runtime.AddSystem(new UI.UISystem(inputSystem.state));
        render = Runtime.AddSystem(new RenderSystem(backend));
        audio = Runtime.AddSystem(new AudioSystem(audioBackend));
        Runtime.AddSystem(new Animation.AnimationSystem(Runtime));
        // Installed with the host so interpolation starts in step with the fixed-step clock.
        PhysicsSystem.Install(this);
        Screen.currentWidth = backend.Width;
        Screen.currentHeight = backend.Height;
    }

    /// <summary>The stored preference holding the player's chosen language.</summary>
    public const string LanguagePreference = "Settings.Language";

    public GameHostOptions Options { get; }

    public string DataDirectory { get; }

    public ContentRegistry Content { get; }

    internal EngineRuntime Runtime { get; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int DrawnLastFrame => render.DrawnLastFrame;

    /// <summary>Adds an engine service (physics, audio …) to the frame.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem => Runtime.AddSystem(system);

    /// <summary>Builds the start scene now: the option, else the content's default.</summary>
    public bool LoadStartScene()
    {
        var name = Options.StartScene ?? Content.DefaultScene;
        if (name == null)
        {
            Log.Error("No start scene: the content registers no default scene.");
            return false;
        }
        return Runtime.scenes.LoadImmediately(name);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (unscaled).</summary>
    public void RunFrame(float deltaSeconds)
    {
        long start = Stopwatch.GetTimestamp();
        Time.realtime = CurrentRealtime(deltaSeconds);
        Runtime.RunFrame(deltaSeconds);
        stats.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>The clock behind realtimeSinceStartup: the wall clock, or simulated time when headless.</summary>
    private protected abstract double CurrentRealtime(float deltaSeconds);

    /// <summary>Runs until a limit is reached, the game quits or the window closes.</summary>
    public RunSummary Run(RunLimits limits)
    {
        string reason;
        bool screenshotRequested = false;
        string? screenshot = null;
        bool screenshotDone = false;
        render.ScreenshotTaken += OnShot;
        try
        {
            while (true)
            {
                if (Application.quitRequested)
                {
                    reason = "quit";
                    break;
                }
                if (ShouldClose())
                {
                    reason = "window-closed";
                    break;
                }
                if (limits.MaxFrames is { } maxFrames && Time.frameCount >= maxFrames)
                {
                    reason = "frames";
                    break;
                }
                if (limits.MaxSeconds is { } maxSeconds && Time.unscaledTime >= maxSeconds)
                {
                    reason = "seconds";
                    break;
                }
                if (screenshotDone && limits.MaxFrames == null && limits.MaxSeconds == null)
                {
                    reason = "screenshot";
                    break;
                }
                if (limits.ScreenshotPath != null && !screenshotRequested && Time.unscaledTime >= limits.ScreenshotAt)
                {
                    render.RequestScreenshot(limits.ScreenshotPath);
                    screenshotRequested = true;
                }
                RunFrame(NextFrameTime());
            }
        }
        finally
        {
            render.ScreenshotTaken -= OnShot;
        }
        return new RunSummary
        {
            Scene = SceneManager.GetActiveScene().name,
            Frames = Time.frameCount,
            SimulatedSeconds = Time.unscaledTime,
            WallSeconds = stats.WallSeconds,
            FrameMsMedian = stats.Percentile(0.5),
            FrameMsP99 = stats.Percentile(0.99),
            AllocatedBytesPerFrame = stats.AllocatedBytesPerFrame(),
            ExitReason = reason,
            Screenshot = screenshot,
        };

        void OnShot(string path, bool ok)
        {
            screenshotDone = true;
            if (ok)
                screenshot = path;
        }
    }

    /// <summary>Length of the next frame: the window's measured frame time, or the fixed headless step.</summary>
    private protected abstract float NextFrameTime();

    private protected virtual bool ShouldClose() => false;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            Application.RaiseQuitting();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A quit handler failed");
        }
        Preferences.Save();
        Runtime.Dispose();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    private protected virtual void OnDisposed() { }
}
