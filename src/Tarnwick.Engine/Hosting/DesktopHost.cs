using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Hosting;

/// <summary>A resizable window drawn with raylib, running in real time.</summary>
public sealed class DesktopHost : GameHost
{
    private readonly Stopwatch clock;
    private readonly RaylibInput input;
    private bool lastFocus = true;
    private int appliedFrameRate = Application.targetFrameRate;

    private DesktopHost(GameHostOptions options, IRenderBackend backend, RaylibInput input, IAudioBackend audioBackend, Stopwatch clock)
        : base(options, backend, input, audioBackend, headless: false)
    {
        this.clock = clock;
        this.input = input;
        Screen.window = new Rendering.RaylibBackend.RaylibWindow();
        QualitySettings.vSync = options.VSync ? 1 : 0;
        Platform.ShellUrlOpener.clipboard = Raylib.SetClipboardText;
    }

    /// <summary>Opens the window and the host; fails with a clear message when there is no display.</summary>
    public static DesktopHost Open(GameHostOptions options, int width = 1280, int height = 720, bool hidden = false)
    {
        if (!HasDisplay(out var why))
            throw new InvalidOperationException(why);
        var clock = Stopwatch.StartNew();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing)
            flags |= ConfigFlags.Msaa4xHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Tarnwick");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (OpenGL 3.3 is required).");
        // Escape belongs to the game (back, pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(options.VSync ? Application.targetFrameRate : 0);
        var audioBackend = RaylibAudioBackend.Open();
        RaylibInput? input = null;
        try
        {
            input = new RaylibInput();
            return new DesktopHost(options, new Rendering.RaylibBackend.RaylibRenderBackend(), input, audioBackend, clock);
        }
        catch
        {
            input?.Detach();
            audioBackend.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>On Linux a window needs an X11 or Wayland display; raylib crashes without one.</summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        why = "No display: DISPLAY and WAYLAND_DISPLAY are not set. Run with --headless, or under xvfb-run.";
        return false;
    }

    private protected override double CurrentRealtime(float deltaSeconds) => clock.Elapsed.TotalSeconds;

    private protected override float NextFrameTime()
    {
        if (appliedFrameRate != Application.targetFrameRate)
        {
            appliedFrameRate = Application.targetFrameRate;
            Raylib.SetTargetFPS(appliedFrameRate);
        }
        bool focus = Raylib.IsWindowFocused();
        if (focus != lastFocus)
        {
            lastFocus = focus;
            // Our own hold, so the game's AudioListener.pause is neither changed nor overridden.
            AudioListener.hostPaused = !focus;
            Application.SetFocus(focus);
        }
        return Raylib.GetFrameTime();
    }

    private protected override bool ShouldClose() => Raylib.WindowShouldClose();

    private protected override void OnDisposed()
    {
        Screen.window = null;
        Platform.ShellUrlOpener.clipboard = null;
        input.Detach();
        Raylib.CloseWindow();
    }
}
