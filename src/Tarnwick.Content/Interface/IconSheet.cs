using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Content.Interface;

/// <summary>Lays sprites out on one texture, for looking them over together.</summary>
public static class IconSheet
{
    private const int Gap = 8;

    /// <summary>
    /// A grid of <paramref name="columns"/> cells as large as the largest sprite, each sprite
    /// centred in its cell and blended over <paramref name="background"/>, left to right from the top.
    /// </summary>
    public static Texture2D Compose(IEnumerable<Sprite> sprites, int columns, Color background)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        var list = sprites as IReadOnlyList<Sprite> ?? sprites.ToList();
        int cellWidth = 1, cellHeight = 1;
        foreach (var sprite in list)
        {
            cellWidth = Math.Max(cellWidth, (int)MathF.Ceiling(sprite.rect.width));
            cellHeight = Math.Max(cellHeight, (int)MathF.Ceiling(sprite.rect.height));
        }
        int used = Math.Max(1, Math.Min(columns, list.Count));
        int rows = Math.Max(1, (list.Count + columns - 1) / columns);
        int width = used * cellWidth + (used + 1) * Gap;
        int height = rows * cellHeight + (rows + 1) * Gap;

        var sheet = new Texture2D(width, height, "IconSheet") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var target = sheet.pixels;
        target.Fill(background.ToColor32());
        for (int i = 0; i < list.Count; i++)
        {
            var sprite = list[i];
            int w = (int)sprite.rect.width, h = (int)sprite.rect.height;
            // Top-left of the sprite on the sheet, in texture rows from the top.
            int left = Gap + (i % columns) * (cellWidth + Gap) + (cellWidth - w) / 2;
            int top = Gap + (i / columns) * (cellHeight + Gap) + (cellHeight - h) / 2;
            var texture = sprite.texture;
            var source = texture.pixels;
            int sourceLeft = (int)sprite.rect.x;
            int sourceTop = texture.height - (int)sprite.rect.yMax;
            for (int y = 0; y < h; y++)
            {
                int sourceRow = (sourceTop + y) * texture.width + sourceLeft;
                int targetRow = (top + y) * width + left;
                for (int x = 0; x < w; x++)
                    target[targetRow + x] = Over(source[sourceRow + x], target[targetRow + x]);
            }
        }
        sheet.Apply();
        return sheet;
    }

    private static Color32 Over(Color32 top, Color32 under)
    {
        int a = top.a, keep = 255 - a;
        int outA = a + under.a * keep / 255;
        if (outA == 0)
            return default;
        byte Channel(byte t, byte u) => (byte)((t * a + u * under.a * keep / 255) / outA);
        return new Color32(Channel(top.r, under.r), Channel(top.g, under.g), Channel(top.b, under.b), (byte)outA);
    }
}
