namespace Tarnwick.Engine;

/// <summary>The size of the window's drawing area in pixels, and the window's mode.</summary>
public static class Screen
{
    internal static int currentWidth = 1280;
    internal static int currentHeight = 720;

    /// <summary>The window, installed by the windowed host; headless, requests are only remembered.</summary>
    internal static IWindowControl? window;
    private static bool requestedFullscreen;

    public static int width => currentWidth;

    public static int height => currentHeight;

    /// <summary>Pixels per inch; desktops report a typical 96.</summary>
    public static float dpi { get; internal set; } = 96f;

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

    /// <summary>Sizes the window (the size it returns to, while fullscreen) and sets the mode.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        requestedFullscreen = fullscreen;
        window?.Apply(width, height, fullscreen);
    }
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

    /// <summary>A width or height of 0 keeps the size.</summary>
    void Apply(int width, int height, bool fullscreen);

    void SetVSync(bool on);
}
