using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A filled rectangle over the 3D view, optionally with rounded corners: the backing of cards,
/// buttons and shades until there are real canvases. Placed like <see cref="ScreenLabel"/>:
/// <see cref="anchor"/> is a fraction of the screen from the bottom-left; sizes and offsets are
/// pixels of a 1280×720 screen and scale with the window height. Panels and labels draw together
/// by sorting order; a panel goes under a label of the same order.
/// </summary>
public sealed class ScreenPanel : OverlayElement<ScreenPanel>
{
    public const float ReferenceHeight = 720f;

    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Which point of the panel sits at the anchor, 0 to 1 from its bottom-left.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Shift from the anchor in reference pixels (y up).</summary>
    public Vector2 offset { get; set; }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 size { get; set; } = new(200f, 100f);

    /// <summary>Covers the whole window whatever its shape; anchor, pivot, offset and size are ignored.</summary>
    public bool fillScreen { get; set; }

    /// <summary>In reference pixels; 0 for square corners.</summary>
    public float cornerRadius { get; set; }

    public Color color { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>The rectangle in window pixels from the bottom-left (the same origin as the mouse).</summary>
    public ScreenRect GetScreenRect(int screenWidth, int screenHeight)
    {
        if (fillScreen)
            return new ScreenRect(0f, 0f, screenWidth, screenHeight);
        float scale = screenHeight / ReferenceHeight;
        var s = new Vector2(MathF.Max(0f, size.X), MathF.Max(0f, size.Y)) * scale;
        var at = new Vector2(anchor.X * screenWidth, anchor.Y * screenHeight) + offset * scale - pivot * s;
        return new ScreenRect(at.X, at.Y, s.X, s.Y);
    }

    public ScreenRect screenRect => GetScreenRect(Screen.width, Screen.height);

    /// <summary>True when a point in window pixels (bottom-left origin, as <see cref="Input.mousePosition"/>) is inside.</summary>
    public bool Contains(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    private protected override List<ScreenPanel> Registry(RenderRegistry registry) => registry.panels;
}

/// <summary>An axis-aligned rectangle in pixels; y grows upwards.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;
}
