namespace Tarnwick.Engine;

/// <summary>The size of the window's drawing area in pixels, and the window's mode.</summary>
public static class Screen
{
    internal static int currentWidth;
    internal static int currentHeight;

    /// <summary>The window, installed by the windowed host; headless, requests are only remembered.</summary>
    internal static IWindowControl? window;
    private static bool requestedFullscreen;

    /// <summary>The monitor a headless run pretends to have.</summary>
    internal static Resolution simulatedMonitor;

    static Screen() => Reset();

    /// <summary>No window: 1280×720 on a 1920×1080 monitor, windowed, waiting for the display.</summary>
    internal static void Reset()
    {
        currentWidth = 1280;
        currentHeight = 720;
        window = null;
        requestedFullscreen = false;
        simulatedMonitor = new Resolution(1920, 1080);
        dpi = 96f;
        QualitySettings.vSync = 1;
    }

    public static int width => currentWidth;

    public static int height => currentHeight;

    /// <summary>The size of the monitor the window is on (its own resolution, also while windowed).</summary>
    public static Resolution currentResolution => window?.monitor ?? simulatedMonitor;

    /// <summary>Pixels per inch; desktops report a typical 96.</summary>
    public static float dpi { get; internal set; }

    /// <summary>The window covers the whole monitor (borderless).</summary>
    public static bool fullScreen
    {
        get => window?.fullscreen ?? requestedFullscreen;
        set
        {
            requestedFullscreen = value;
            window?.Apply(0, 0, value);
        }
    }

    /// <summary>
    /// Sizes the window (the size it returns to, while fullscreen) and sets the mode. A size that
    /// does not fit the monitor gives way to one that does; the window is centred on its monitor.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        requestedFullscreen = fullscreen;
        window?.Apply(width, height, fullscreen);
    }
}

/// <summary>A width and height in pixels; written as "1280x720", the form the window-size preference keeps.</summary>
public readonly record struct Resolution(int width, int height)
{
    public override string ToString() =>
        width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + height.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>How the frame waits for the display.</summary>
public static class QualitySettings
{
    internal static int vSync = 1;

    /// <summary>0 presents at once (the frame cap still holds); 1 or more waits for the display's refresh.</summary>
    public static int vSyncCount
    {
        get => vSync;
        set
        {
            vSync = Math.Max(0, value);
            Screen.window?.SetVSync(vSync > 0);
        }
    }
}

/// <summary>The window operations behind <see cref="Screen"/> and <see cref="QualitySettings"/>.</summary>
internal interface IWindowControl
{
    bool fullscreen { get; }

    /// <summary>The monitor the window is on; 0×0 when it cannot be told.</summary>
    Resolution monitor { get; }

    /// <summary>A width or height of 0 keeps the size.</summary>
    void Apply(int width, int height, bool fullscreen);

    void SetVSync(bool on);
}
