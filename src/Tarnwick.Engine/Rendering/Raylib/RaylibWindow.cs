using Raylib_cs;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// Fullscreen is borderless at the monitor's own resolution: switching the monitor's video mode
/// is slow and leaves the desktop rearranged when the game crashes. Every window size is fitted
/// to the monitor and centred on it, so no part of the window ends up off the screen.
/// </summary>
internal sealed class RaylibWindow : IWindowControl
{
    // A size chosen while fullscreen, for when the player returns to a window.
    private int windowedWidth, windowedHeight;

    public bool fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public Resolution monitor
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public void Apply(int width, int height, bool fullscreen)
    {
        bool sized = width > 0 && height > 0;
        if (sized)
            (width, height) = WindowFit.Fit(new Resolution(width, height), monitor);
        if (fullscreen)
        {
            if (this.fullscreen)
            {
                if (sized)
                    (windowedWidth, windowedHeight) = (width, height);
                return;
            }
            // Leaving borderless mode restores the window's size and place from before it was entered.
            if (sized)
                Place(new Resolution(width, height));
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (this.fullscreen)
            Raylib.ToggleBorderlessWindowed();
        if (!sized && windowedWidth > 0)
            (width, height, sized) = (windowedWidth, windowedHeight, true);
        windowedWidth = windowedHeight = 0;
        if (sized)
            Place(new Resolution(width, height));
    }

    /// <summary>Sizes the window and centres it on its monitor; a bigger window would otherwise grow off its right and bottom edges.</summary>
    public void Place(Resolution size)
    {
        Raylib.SetWindowSize(size.width, size.height);
        var screen = monitor;
        if (screen.width <= 0 || screen.height <= 0)
            return;
        var origin = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
        var (x, y) = WindowFit.Centred((int)origin.X, (int)origin.Y, screen, size);
        Raylib.SetWindowPosition(x, y);
    }

    public void SetVSync(bool on)
    {
        if (on)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
