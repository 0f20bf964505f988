namespace Tarnwick.Engine.Rendering;

public enum FilterMode
{
    /// <summary>Nearest texel: crisp pixel art and hard masks.</summary>
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA8 picture made in code, stored top row first; meshes map it with (0, 0) at the
/// bottom-left corner of the picture and (1, 1) at the top-right. The GPU copy is made the first time a material
/// with it is drawn, refreshed after <see cref="Apply"/>, and freed when the texture is destroyed.
/// </summary>
public sealed class Texture2D : Object, IDisposable
{
    private readonly Color32[] texels;

    public Texture2D(int width, int height, string name = "Texture2D")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        this.name = name;
        texels = new Color32[width * height];
    }

    /// <summary>A texture from <paramref name="pixels"/>, row by row from the top-left.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<Color32> pixels, string name = "Texture2D")
    {
        var texture = new Texture2D(width, height, name);
        if (pixels.Length != texture.texels.Length)
            throw new ArgumentException(pixels.Length + " pixels for a " + width + "×" + height + " texture.", nameof(pixels));
        pixels.CopyTo(texture.texels);
        return texture;
    }

    /// <summary>A texture from RGBA bytes, four per pixel, row by row from the top-left.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture2D")
    {
        var texture = new Texture2D(width, height, name);
        if (rgba.Length != texture.texels.Length * 4)
            throw new ArgumentException(rgba.Length + " bytes for a " + width + "×" + height + " RGBA texture.", nameof(rgba));
        for (int i = 0; i < texture.texels.Length; i++)
            texture.texels[i] = new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return texture;
    }

    private static Texture2D? whiteTexture;

    /// <summary>One white pixel: what an untextured material samples.</summary>
    public static Texture2D white => whiteTexture ??= FromPixels(1, 1, [new Color32(255, 255, 255)], "White");

    public int width { get; }
    public int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>The texels, top row first; call <see cref="Apply"/> after changing them.</summary>
    public Span<Color32> pixels => texels;

    /// <summary>The texels themselves, for samplers that keep them across a draw.</summary>
    internal Color32[] texelArray => texels;

    public Color32 GetPixel(int x, int y) => texels[Index(x, y)];

    /// <summary>Sets one texel (x from the left, y from the top); seen on screen after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color32 color) => texels[Index(x, y)] = color;

    /// <summary>Sends changed texels to the GPU copy at its next use (filter and wrap apply by themselves).</summary>
    public void Apply() => revision++;

    /// <summary>Grows on every <see cref="Apply"/>; the backend re-uploads when it differs from its copy.</summary>
    public int revision { get; private set; }

    internal object? gpuHandle;
    internal IRenderBackend? gpuOwner;
    internal int gpuRevision = -1;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is outside the " + width + "×" + height + " texture.");
        return y * width + x;
    }

    /// <summary>Frees the GPU copy; the next draw makes a fresh one.</summary>
    public void Release() => gpuOwner?.ReleaseTexture(this);

    // Destroy(texture) lands here.
    void IDisposable.Dispose() => Release();
}
