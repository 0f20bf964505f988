namespace Tarnwick.Engine;

/// <summary>
/// Which window sizes suit a monitor: the first window, the sizes worth offering the player, and
/// where a window sits once sized. A window fits when it lies within the monitor's work area, taken
/// as 90 % of the monitor: raylib cannot tell where task bars are, and the title bar and frame come
/// on top of the drawing area's size.
/// </summary>
public static class WindowFit
{
    public const float WorkAreaShare = 0.9f;

    /// <summary>The size when the monitor cannot be told.</summary>
    public static readonly Resolution Fallback = new(1280, 720);

    /// <summary>The 16:9 sizes offered, smallest first.</summary>
    public static readonly Resolution[] Sizes =
    [
        new(640, 360), new(800, 450), new(896, 504), new(960, 540), new(1024, 576), new(1152, 648), new(1280, 720),
        new(1600, 900), new(1920, 1080), new(2560, 1440), new(3200, 1800), new(3840, 2160),
    ];

    private static bool Known(Resolution monitor) => monitor.width > 0 && monitor.height > 0;

    public static Resolution WorkArea(Resolution monitor) =>
        new((int)(monitor.width * WorkAreaShare), (int)(monitor.height * WorkAreaShare));

    /// <summary>Whether a window of <paramref name="size"/> lies within the monitor's work area; on an unknown monitor, within the fallback size.</summary>
    public static bool Fits(Resolution size, Resolution monitor)
    {
        var area = Known(monitor) ? WorkArea(monitor) : Fallback;
        return size.width <= area.width && size.height <= area.height;
    }

    /// <summary>The largest listed size that fits; on a monitor too small for any, the largest 16:9 size that does.</summary>
    public static Resolution FirstWindow(Resolution monitor)
    {
        for (int i = Sizes.Length - 1; i >= 0; i--)
        {
            if (Fits(Sizes[i], monitor))
                return Sizes[i];
        }
        return ScaledToFit(Fallback, WorkArea(monitor));
    }

    /// <summary>
    /// The <paramref name="most"/> largest listed sizes that fit, smallest first; on a monitor too
    /// small for any, the first window's size alone, so there is always a choice to go back to.
    /// </summary>
    public static List<Resolution> Offered(Resolution monitor, int most = int.MaxValue)
    {
        var offered = new List<Resolution>();
        for (int i = Sizes.Length - 1; i >= 0 && offered.Count < most; i--)
        {
            if (Fits(Sizes[i], monitor))
                offered.Insert(0, Sizes[i]);
        }
        if (offered.Count == 0)
            offered.Add(FirstWindow(monitor));
        return offered;
    }

    /// <summary>The size a window asked for gets: itself when it fits, else the first window's size.</summary>
    public static Resolution Fit(Resolution requested, Resolution monitor) =>
        Fits(requested, monitor) ? requested : FirstWindow(monitor);

    /// <summary>Shrinks <paramref name="size"/>, keeping its shape, until it lies within <paramref name="bounds"/>; never enlarges.</summary>
    public static Resolution ScaledToFit(Resolution size, Resolution bounds)
    {
        if (size.width <= 0 || size.height <= 0 || bounds.width <= 0 || bounds.height <= 0)
            return size;
        float k = MathF.Min(1f, MathF.Min(bounds.width / (float)size.width, bounds.height / (float)size.height));
        if (k >= 1f)
            return size;
        return new Resolution(Math.Max(1, Math.Min(bounds.width, (int)(size.width * k))), Math.Max(1, Math.Min(bounds.height, (int)(size.height * k))));
    }

    /// <summary>The top-left corner that centres a window on its monitor; a window larger than the monitor keeps its top-left on it.</summary>
    public static (int x, int y) Centred(int monitorX, int monitorY, Resolution monitor, Resolution window) =>
        (monitorX + Math.Max(0, (monitor.width - window.width) / 2), monitorY + Math.Max(0, (monitor.height - window.height) / 2));
}
