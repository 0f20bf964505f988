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

    // The smallest window the player can drag it to.
    private const int MinimumWidth = 640, MinimumHeight = 360;

    private DesktopHost(GameHostOptions options, IRenderBackend backend, RaylibInput input, IAudioBackend audioBackend, Stopwatch clock, Rendering.RaylibBackend.RaylibWindow window)
        : base(options, backend, input, audioBackend, headless: false)
    {
        this.clock = clock;
        this.input = input;
        Screen.window = window;
        QualitySettings.vSync = options.VSync ? 1 : 0;
        Platform.ShellUrlOpener.clipboard = Raylib.SetClipboardText;
    }

    /// <summary>
    /// Opens the window and the host; fails with a clear message when there is no display. Without a
    /// size the window takes the largest listed size that fits the monitor; a size asked for is
    /// shrunk to the monitor when larger. Either way it opens centred.
    /// </summary>
    public static DesktopHost Open(GameHostOptions options, int width = 0, int height = 0, bool hidden = false)
    {
        if (!HasDisplay(out var why))
            throw new InvalidOperationException(why);
        var clock = Stopwatch.StartNew();
        // Hidden until sized and placed: the monitor can only be asked once a window exists.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(MinimumWidth, MinimumHeight, "Tarnwick");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (OpenGL 3.3 is required).");
        // Escape belongs to the game (back, pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new Rendering.RaylibBackend.RaylibWindow();
        var monitor = window.monitor;
        var size = width > 0 && height > 0
            ? WindowFit.ScaledToFit(new Resolution(width, height), monitor)
            : WindowFit.FirstWindow(monitor);
        Raylib.SetWindowMinSize(Math.Min(MinimumWidth, size.width), Math.Min(MinimumHeight, size.height));
        window.Place(size);
        if (!hidden)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(options.VSync ? Application.targetFrameRate : 0);
        var audioBackend = RaylibAudioBackend.Open();
        RaylibInput? input = null;
        try
        {
            input = new RaylibInput();
            return new DesktopHost(options, new Rendering.RaylibBackend.RaylibRenderBackend(), input, audioBackend, clock, window);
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
        // Either variable is enough, and an empty one counts as unset. Only the setting is
        // checked, not whether a display server answers.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        why = "No display: DISPLAY and WAYLAND_DISPLAY are not set. Run with --headless, or under xvfb-run.";
        return false;
    }

    private protected override double CurrentRealtime(float deltaSeconds) => clock.Elapsed.TotalSeconds;

    private protected override float NextFrameTime()
    {
        // Raylib is told only when the target differs from the last one seen here.
        if (appliedFrameRate != Application.targetFrameRate)
        {
            appliedFrameRate = Application.targetFrameRate;
            Raylib.SetTargetFPS(appliedFrameRate);
        }
        bool focus = Raylib.IsWindowFocused();
        // Acts on changes only. lastFocus starts true, so a window that opens without focus has
        // its audio held on the first call.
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
