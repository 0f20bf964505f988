namespace Tarnwick.Engine.Rendering;

/// <summary>Draws one frame of the world; a window backend or nothing at all.</summary>
internal interface IRenderBackend : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws every camera's visible renderers, then the screen labels, into the back buffer.</summary>
    void Render(RenderRegistry world, IReadOnlyList<CameraView> views);

    /// <summary>Saves the frame drawn by <see cref="Render"/> as a PNG; false when there is nothing to read.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the drawn frame (swaps buffers).</summary>
    void Present();

    /// <summary>The last frame drawn into a render texture as a PNG; null when there is none.</summary>
    byte[]? EncodeToPng(RenderTexture texture);

    /// <summary>Draws one off-screen camera into its texture at once, outside the frame.</summary>
    void RenderNow(RenderRegistry world, CameraView view);

    /// <summary>The last frame drawn into a render texture, straight alpha, top row first; false when there is none.</summary>
    bool ReadPixels(RenderTexture texture, Span<Color32> into);

    /// <summary>Frees the GPU copy of a render texture this backend made.</summary>
    void ReleaseTexture(RenderTexture texture);

    /// <summary>Frees the GPU copy of a texture this backend uploaded.</summary>
    void ReleaseTexture(Texture2D texture);
}

/// <summary>A camera and what it sees this frame.</summary>
internal sealed class CameraView
{
    public Camera camera = null!;
    public readonly List<MeshRenderer> visible = new(512);
    public readonly List<ParticleSystem> visibleParticles = new(32);
    public readonly List<TrailRenderer> visibleTrails = new(16);
}

/// <summary>
/// Headless runs and tests: no window, so the screen's cameras, panels and labels draw nothing, but
/// cameras with a <see cref="Camera.targetTexture"/> are drawn on the CPU (<see cref="SoftwareRasterizer"/>),
/// so pictures read back from render textures are real. Frames without such a camera cost nothing.
/// </summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    private SoftwareRasterizer? rasterizer;
    private bool disposed;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public void Render(RenderRegistry world, IReadOnlyList<CameraView> views)
    {
        for (int i = 0; i < views.Count; i++)
        {
            var texture = views[i].camera.targetTexture;
            if (texture is null || texture.wasDestroyed)
                continue;
            rasterizer ??= new SoftwareRasterizer();
            rasterizer.Draw(world, views[i], TargetFor(texture));
        }
    }

    public void RenderNow(RenderRegistry world, CameraView view)
    {
        var texture = view.camera.targetTexture;
        if (disposed || texture is null || texture.wasDestroyed)
            return;
        rasterizer ??= new SoftwareRasterizer();
        rasterizer.Draw(world, view, TargetFor(texture));
    }

    private SoftwareTarget TargetFor(RenderTexture texture)
    {
        if (texture.gpuOwner == this && texture.gpuHandle is SoftwareTarget existing)
            return existing;
        // First use, or a texture an earlier backend drew into.
        var target = new SoftwareTarget(texture.width, texture.height);
        texture.gpuHandle = target;
        texture.gpuOwner = this;
        return target;
    }

    public bool SaveScreenshot(string path) => false;

    public void Present() { }

    public byte[]? EncodeToPng(RenderTexture texture)
    {
        if (disposed || texture.gpuOwner != this || texture.gpuHandle is not SoftwareTarget { drawn: true } target)
            return null;
        return target.EncodePng();
    }

    public bool ReadPixels(RenderTexture texture, Span<Color32> into)
    {
        if (disposed || texture.gpuOwner != this || texture.gpuHandle is not SoftwareTarget { drawn: true } target)
            return false;
        target.ReadPixels(into);
        return true;
    }

    public void ReleaseTexture(RenderTexture texture)
    {
        if (texture.gpuOwner != this)
            return;
        texture.gpuHandle = null;
        texture.gpuOwner = null;
    }

    public void ReleaseTexture(Texture2D texture) { }

    public void Dispose() => disposed = true;
}

/// <summary>Advances particles and trails, culls, and hands the frame to the backend after LateUpdate.</summary>
internal sealed class RenderSystem(IRenderBackend backend) : EngineSystem
{
    private readonly List<CameraView> views = new();
    private readonly List<CameraView> used = new();
    private string? screenshotRequest;

    /// <summary>Renderers drawn last frame, summed over cameras.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The next drawn frame is written to this file.</summary>
    public void RequestScreenshot(string path) => screenshotRequest = path;

    public event Action<string, bool>? ScreenshotTaken;

    protected internal override void OnFrameStart()
    {
        Screen.currentWidth = backend.Width;
        Screen.currentHeight = backend.Height;
    }

    protected internal override void OnRender()
    {
        var world = RenderRegistry.Current;
        // After LateUpdate, so emitters and trails start from where their objects ended the frame;
        // headless runs simulate them too.
        world.SimulateEffects(Time.deltaTime);
        used.Clear();
        int drawn = 0;
        var cameras = world.cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (views.Count <= i)
                views.Add(new CameraView());
            var view = views[i];
            view.camera = cameras[i];
            world.CollectVisible(view.camera, view.visible);
            world.CollectVisibleEffects(view.camera, view.visibleParticles, view.visibleTrails);
            drawn += view.visible.Count;
            used.Add(view);
        }
        DrawnLastFrame = drawn;
        backend.Render(world, used);
        if (screenshotRequest != null)
        {
            var path = screenshotRequest;
            screenshotRequest = null;
            bool ok = backend.SaveScreenshot(path);
            if (!ok)
                Log.Error("Screenshot '" + path + "' could not be taken (no window?).");
            ScreenshotTaken?.Invoke(path, ok);
        }
        backend.Present();
    }

    private CameraView? single;

    /// <summary>Draws one camera with a target texture now (pictures made on demand).</summary>
    public void RenderNow(Camera camera)
    {
        var world = RenderRegistry.Current;
        single ??= new CameraView();
        single.camera = camera;
        world.CollectVisible(camera, single.visible);
        world.CollectVisibleEffects(camera, single.visibleParticles, single.visibleTrails);
        backend.RenderNow(world, single);
        single.visible.Clear();
    }

    public bool ReadPixels(RenderTexture texture, Span<Color32> into) => backend.ReadPixels(texture, into);

    public override void Dispose() => backend.Dispose();
}
