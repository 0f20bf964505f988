namespace Tarnwick.Engine;

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    internal static int currentWidth = 1280;
    internal static int currentHeight = 720;

    public static int width => currentWidth;

    public static int height => currentHeight;

    /// <summary>Pixels per inch; desktops report a typical 96.</summary>
    public static float dpi { get; internal set; } = 96f;
}
