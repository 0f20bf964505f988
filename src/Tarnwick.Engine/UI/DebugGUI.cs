using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Immediate-mode text for debugging: call <see cref="Label"/> every frame it should show, from
/// any Update. Drawn over every canvas in the interface font. Rectangles are reference pixels
/// (1080 high) from the bottom-left.
/// </summary>
public static class DebugGUI
{
    internal struct Entry
    {
        public Rect rect;
        public string text;
        public int fontSize;
        public Color color;
        public TextAnchor alignment;
    }

    private static Entry[] building = new Entry[16];
    private static int buildingCount;
    internal static Entry[] drawing = new Entry[16];
    internal static int drawingCount;

    public static void Label(Rect rect, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.UpperLeft) => Label(rect, text, Color.White, fontSize, alignment);

    public static void Label(Rect rect, string text, Color color, int fontSize = 24, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        if (string.IsNullOrEmpty(text))
            return;
        if (buildingCount == building.Length)
            Array.Resize(ref building, building.Length * 2);
        building[buildingCount++] = new Entry { rect = rect, text = text, fontSize = fontSize, color = color, alignment = alignment };
    }

    /// <summary>This frame's labels become the ones drawn; the next frame starts empty.</summary>
    internal static void EndFrame()
    {
        (drawing, building) = (building, drawing);
        drawingCount = buildingCount;
        Array.Clear(building);
        buildingCount = 0;
    }
}
