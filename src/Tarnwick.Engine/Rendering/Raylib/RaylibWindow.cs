using Raylib_cs;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// Fullscreen is borderless at the monitor's own resolution: switching the monitor's video mode
/// is slow and leaves the desktop rearranged when the game crashes.
/// </summary>
internal sealed class RaylibWindow : IWindowControl
{
    // A size chosen while fullscreen, for when the player returns to a window.
    private int windowedWidth, windowedHeight;

    public bool fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Apply(int width, int height, bool fullscreen)
    {
        bool sized = width > 0 && height > 0;
        if (fullscreen)
        {
            if (this.fullscreen)
            {
                if (sized)
                    (windowedWidth, windowedHeight) = (width, height);
                return;
            }
            // Leaving borderless mode restores the window's size from before it was entered.
            if (sized)
                Raylib.SetWindowSize(width, height);
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (this.fullscreen)
            Raylib.ToggleBorderlessWindowed();
        if (!sized && windowedWidth > 0)
            (width, height, sized) = (windowedWidth, windowedHeight, true);
        windowedWidth = windowedHeight = 0;
        if (sized)
            Raylib.SetWindowSize(width, height);
    }

    public void SetVSync(bool on)
    {
        if (on)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
