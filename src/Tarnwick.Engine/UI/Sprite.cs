using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A picture for interface images: a rectangle of a texture, with an optional nine-slice border
/// (left, bottom, right, top, in texture pixels) that keeps corners unstretched.
/// </summary>
public sealed class Sprite : Object
{
    public Sprite(Texture2D texture, string name = "Sprite") : this(texture, new Rect(0, 0, texture.width, texture.height), Vector4.Zero, name) { }

    public Sprite(Texture2D texture, Rect rect, Vector4 border, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.name = name;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's area of the texture in pixels, from the texture's bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice border in texture pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    /// <summary>Pixels of the texture per reference pixel of a sliced image's corners; 2 draws corners at half size.</summary>
    public float pixelsPerUnit { get; set; } = 1f;

    public Vector2 size => new(rect.width, rect.height);

    /// <summary>Texture coordinates of the sprite's corners (0–1, v up from the texture's bottom).</summary>
    public Vector4 uv => new(rect.x / texture.width, rect.y / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);
}

/// <summary>A rectangle with its origin at the bottom-left, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
