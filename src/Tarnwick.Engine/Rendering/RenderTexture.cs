namespace Tarnwick.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into (see <see cref="Camera.targetTexture"/>). The GPU
/// side (or, headless, the CPU picture) is made on first use and kept until <see cref="Release"/> or destruction.
/// </summary>
public sealed class RenderTexture : Object, IDisposable
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    public int width { get; }
    public int height { get; }

    internal object? gpuHandle;
    internal IRenderBackend? gpuOwner;

    /// <summary>
    /// The last frame drawn into it as a PNG, straight (not premultiplied) alpha, top row first;
    /// null when nothing has been drawn into it. Headless runs draw it on the CPU.
    /// </summary>
    public byte[]? EncodeToPng() => gpuOwner?.EncodeToPng(this);

    /// <summary>
    /// Copies the last frame drawn into it into <paramref name="into"/> (same size; straight alpha,
    /// top row first, as <see cref="EncodeToPng"/>) and applies it; false, leaving the texture as
    /// it was, when nothing has been drawn into it.
    /// </summary>
    public bool ReadPixels(Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (into.width != width || into.height != height)
            throw new ArgumentException("A " + width + "×" + height + " render texture cannot be read into a " + into.width + "×" + into.height + " texture.", nameof(into));
        if (gpuOwner is null || !gpuOwner.ReadPixels(this, into.pixels))
            return false;
        into.Apply();
        return true;
    }

    /// <summary>Frees the GPU copy; the next camera drawing into it makes a fresh one.</summary>
    public void Release() => gpuOwner?.ReleaseTexture(this);

    // Destroy(texture) lands here.
    void IDisposable.Dispose() => Release();
}
