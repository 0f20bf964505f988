/*
 * Draws camera views, particles, trails, panels and labels through raylib, and keeps GPU copies of
 * the engine's meshes, textures and render textures. Render opens a raylib frame, sends the
 * scene's shader values, draws cameras that target textures before those that target the window,
 * then the overlay; Present closes that frame. DrawView sorts a camera's content into opaque and
 * transparent work for DrawRenderer and DrawEffects, which rewrite one shared raylib material
 * before their draws. GPU copies are made on first use, linked to their engine object through
 * gpuHandle and gpuOwner, and freed by ReleaseTexture, the periodic sweep or Dispose.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tarnwick.Engine.UI;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RBlendMode = Raylib_cs.BlendMode;
using RMesh = Raylib_cs.Mesh;
using RTexture2D = Raylib_cs.Texture2D;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws the world into the raylib window. The engine's world is left-handed; OpenGL's is
/// right-handed, so z is mirrored here and nowhere else: camera vectors, model matrices, light
/// direction and vertex data all go through the same flip. Needs an open window.
/// </summary>
internal sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    // raylib indexes with 16 bits.
    private const int MaxVerticesPerPart = 65535;
    /// <summary>
    /// Four vertices per quad: 65535 / 4 gives 16383 quads, so the highest index is 65531 and still
    /// fits a ushort.
    /// </summary>
    private const int MaxEffectQuads = MaxVerticesPerPart / 4;
    // Unused GPU copies of destroyed or collected meshes are looked for this often.
    private const int SweepInterval = 600;
    /// <summary>
    /// Twelve bands have thirteen edges, which is why both sky arrays are one longer than this.
    /// </summary>
    private const int SkyBands = 12;
    /// <summary>
    /// The cull values follow rlgl's own numbering, while the Gl constants below are raw OpenGL
    /// values, because rlgl hands blend factors straight to GL.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// These three lists own the GPU copies. Each entry refers to its engine object weakly, so
    /// being listed does not keep a mesh or texture alive, and SweepUnused can notice when one was
    /// collected.
    /// </summary>
    private readonly List<GpuMesh> uploaded = new();
    private readonly List<GpuTarget> targets = new();
    private readonly List<GpuTexture> textures = new();
    private readonly RaylibFonts fonts;
    /// <summary>
    /// Keyed weakly by label, so the encoded text goes away together with its label and needs no
    /// removal code.
    /// </summary>
    private readonly ConditionalWeakTable<ScreenLabel, LabelText> labelTexts = new();
    /// <summary>
    /// One material serves all mesh and effect draws. PrepareMaterial overwrites its colour and
    /// texture, so nothing may rely on what an earlier draw left in it.
    /// </summary>
    private RMaterial material;
    private readonly bool ownShader;
    private readonly ShaderLocations loc;

    /// <summary>
    /// Not listed in textures, so neither the sweep nor ReleaseTexture touches it.
    /// </summary>
    private readonly RTexture2D whiteTexture;
    private readonly EffectBatcher effects = new();
    // One dynamic mesh for every particle and trail batch: refilled and drawn batch after batch.
    private RMesh effectMesh;
    /// <summary>
    /// Counted in quads, not vertices. Zero means effectMesh holds no buffers, and both places that
    /// unload the mesh check for that.
    /// </summary>
    private int effectCapacity;

    private readonly SeeThroughQueue transparent = new(64);
    /// <summary>
    /// Pixel distances from the screen centre, measured towards the sky; skyColors holds the colour
    /// at each of them. Both are refilled by each DrawSky call that reaches the bands.
    /// </summary>
    private readonly float[] skyEdges = new float[SkyBands + 1];
    private readonly RColor[] skyColors = new RColor[SkyBands + 1];

    /// <summary>
    /// The switch values last sent to the shader. No switch is ever -1, so that value makes the
    /// next material send it again.
    /// </summary>
    private float lastLit = -1f, lastVertexColors = -1f, lastFog = -1f, lastBlend = -1f, lastTextured = -1f;
    private bool sceneFog;
    /// <summary>
    /// Set by DrawView for the pass in progress; UseAdditive reads it to choose the matching blend
    /// factors.
    /// </summary>
    private bool offscreenPass;
    private bool additiveActive;
    private int frame;
    /// <summary>
    /// True from Render's BeginDrawing until Present. RenderNow and SaveScreenshot use it to tell
    /// whether a frame is open.
    /// </summary>
    private bool drawing;
    private bool disposed;

    /// <summary>
    /// Loading a material or a shader needs a live GL context, hence the window check before
    /// anything else. The white texture is read here because later draws replace the material's
    /// albedo texture.
    /// </summary>
    public RaylibRenderBackend()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The raylib backend needs an open window.");
        material = Raylib.LoadMaterialDefault();
        // raylib's default map texture is a white pixel: what untextured materials sample.
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var shader = Raylib.LoadShaderFromMemory(RaylibShaders.SceneVertex, RaylibShaders.SceneFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            Log.Error("The scene shader did not compile (see raylib's log above); drawing unlit with raylib's default shader");
            // The material keeps the shader it was loaded with. With all locations at -1, DrawView
            // skips its two uploads, and the uniform setters return early because ownShader stays
            // false.
            loc = ShaderLocations.None;
        }
        else
        {
            material.Shader = shader;
            ownShader = true;
            loc = new ShaderLocations(shader);
        }
        fonts = new RaylibFonts();
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Leaves the frame open on return, so a screenshot can be taken before Present ends it.
    /// </summary>
    public void Render(RenderRegistry world, IReadOnlyList<CameraView> views)
    {
        fonts.Update();
        // The counter is raised before the test, so the first sweep comes on frame 600. It runs
        // before any drawing of the frame, when no draw is using a copy that might be freed.
        if (++frame % SweepInterval == 0)
            SweepUnused();

        Raylib.BeginDrawing();
        drawing = true;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Scene values are the same for all cameras of the frame, so they are sent once here;
        // camera values follow in DrawView.
        SetSceneUniforms(world);

        // Off-screen cameras first, so their pictures are current when the window is drawn.
        int windowViews = 0;
        for (int i = 0; i < views.Count; i++)
        {
            // Three outcomes: null means the window, a target that tests true is drawn into, and a
            // target that is not null but tests false is skipped here and in the second loop as
            // well.
            var target = views[i].camera.targetTexture;
            if (target is null)
                windowViews++;
            else if (target)
                DrawIntoTexture(world, views[i], target);
        }
        // Clearing is otherwise done by a camera's DrawView. With no window camera the last
        // frame's contents would stay under the overlay.
        if (windowViews == 0)
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].camera.targetTexture is null)
                DrawView(views[i], width, height, offscreen: false);
        }
        // Comes after all window cameras, so no camera's clear or geometry can cover it.
        DrawOverlay(world.panels, world.labels, width, height);
        DrawInterface(width, height);
    }

    // ---- render textures ----

    /// <summary>
    /// Draws a camera into its texture, keeping the texture premultiplied: colour blends as
    /// usual, while alpha accumulates coverage (a + d(1 − a)) instead of being multiplied by
    /// itself again, which turned 50 % into 25 %. The read-back divides the alpha out.
    /// </summary>
    private void DrawIntoTexture(RenderRegistry world, CameraView view, RenderTexture texture)
    {
        // Null means raylib could not make the target. Leaving before the light and blend changes
        // means there is nothing to undo.
        var gpu = PrepareTarget(texture);
        if (gpu == null)
            return;
        // A camera's own lighting replaces the scene's uniforms for this pass alone; the same
        // check after the pass puts the scene's values back, or later cameras would be lit by it.
        var studio = view.camera.lightOverride;
        if (studio is not null)
            SetLightUniforms(SceneLighting.Of(world, view.camera));
        Raylib.BeginTextureMode(gpu.target);
        // The factors must be set before BeginBlendMode, which applies them. Two 50 % layers over
        // an empty texture give alpha 0.5, then 0.5 + 0.5 · (1 − 0.5) = 0.75.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(RBlendMode.CustomSeparate);
        DrawView(view, texture.width, texture.height, offscreen: true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (studio is not null)
            SetLightUniforms(SceneLighting.Of(world));
        // Until this is set TryReadImage refuses the texture, so a target that was made but not
        // drawn yields no picture.
        gpu.drawn = true;
    }

    /// <summary>
    /// Draws one camera into its texture at once, inside or outside a frame. The final flush
    /// submits what is still batched, so the texture is complete when the call returns.
    /// </summary>
    public void RenderNow(RenderRegistry world, CameraView view)
    {
        var texture = view.camera.targetTexture;
        if (disposed || texture is null || texture.wasDestroyed)
            return;
        // Between frames the shader's scene values may be stale; inside one they are the frame's.
        if (!drawing)
            SetSceneUniforms(world);
        DrawIntoTexture(world, view, texture);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Returns the texture's existing target if this backend made it, otherwise makes and registers
    /// one. A failed attempt stores nothing, so the next draw of that camera tries again.
    /// </summary>
    private GpuTarget? PrepareTarget(RenderTexture texture)
    {
        if (texture.gpuHandle is GpuTarget existing && texture.gpuOwner == this)
            return existing;
        // First use, or a texture made by an earlier window whose GL context is gone.
        var target = Raylib.LoadRenderTexture(texture.width, texture.height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            Log.Error("Render texture '" + texture.name + "' (" + texture.width + "×" + texture.height + ") could not be made; its camera is not drawn");
            return null;
        }
        var gpu = new GpuTarget(texture, target);
        targets.Add(gpu);
        texture.gpuHandle = gpu;
        texture.gpuOwner = this;
        return gpu;
    }

    /// <summary>
    /// Returns null when there is no picture to read or raylib cannot encode it. The bytes are
    /// copied to a managed array before raylib's buffer is freed, and the nested finally blocks
    /// free both native blocks on each way out.
    /// </summary>
    public byte[]? EncodeToPng(RenderTexture texture)
    {
        if (!TryReadImage(texture, out var image))
            return null;
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null)
                return null;
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The span must hold at least width × height pixels, as CopyTo throws on a shorter one; the
    /// image is unloaded even then. Rows arrive top first with straight alpha.
    /// </summary>
    public bool ReadPixels(RenderTexture texture, Span<Color32> into)
    {
        if (!TryReadImage(texture, out var image))
            return false;
        try
        {
            // Reading the bytes as Color32 relies on TryReadImage having converted the image to
            // four bytes per pixel.
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(into);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The texture's last picture as RGBA8, top row first, straight alpha; the caller unloads it.</summary>
    private bool TryReadImage(RenderTexture texture, out Image image)
    {
        image = default;
        // The owner test comes first because a handle made by another backend names a texture of a
        // different GL context.
        if (disposed || texture.gpuOwner != this || texture.gpuHandle is not GpuTarget gpu || !gpu.drawn)
            return false;
        // Draws still waiting in raylib's batch would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        image = Raylib.LoadImageFromTexture(gpu.target.Texture);
        if (image.Data == null)
            return false;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // GL keeps the bottom row first.
        Raylib.ImageFlipVertical(ref image);
        // Has to follow the format conversion, since it walks the data in steps of four bytes.
        Unpremultiply((byte*)image.Data, image.Width * image.Height);
        return true;
    }

    /// <summary>
    /// Divides colour by alpha in place, rounding to nearest by adding a / 2. With alpha 128 a
    /// stored 64 becomes (64 · 255 + 64) / 128 = 128.
    /// </summary>
    private static void Unpremultiply(byte* p, int pixels)
    {
        for (int i = 0; i < pixels; i++, p += 4)
        {
            int a = p[3];
            if (a == 255)
                continue;
            // Dividing by zero alpha is impossible, so such pixels become black and stay fully
            // transparent.
            if (a == 0)
            {
                p[0] = p[1] = p[2] = 0;
                continue;
            }
            // The cap matters where a channel exceeds alpha, which additive light causes by
            // raising colour and not coverage: 200 at alpha 100 works out at 510 and is stored as
            // 255.
            p[0] = (byte)Math.Min(255, (p[0] * 255 + a / 2) / a);
            p[1] = (byte)Math.Min(255, (p[1] * 255 + a / 2) / a);
            p[2] = (byte)Math.Min(255, (p[2] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// Does nothing for a texture another backend owns. After Dispose the GL call is left out, and
    /// the handles are cleared in either case, so a later draw makes a new target.
    /// </summary>
    public void ReleaseTexture(RenderTexture texture)
    {
        if (texture.gpuOwner != this || texture.gpuHandle is not GpuTarget gpu)
            return;
        if (!disposed)
            Raylib.UnloadRenderTexture(gpu.target);
        targets.Remove(gpu);
        texture.gpuHandle = null;
        texture.gpuOwner = null;
    }

    /// <summary>
    /// Works between Render and Present, while the frame's picture is still in the back buffer, and
    /// returns false at other times. The listed path and file errors are logged and reported as
    /// false instead of ending the frame.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!drawing || disposed)
            return false;
        try
        {
            // GetFullPath gives a bare file name a directory too. CreateDirectory accepts a
            // directory that already exists.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            // Text and the sky are still in raylib's batch until flushed.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (image.Data == null)
                return false;
            try
            {
                return Raylib.ExportImage(image, path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Exception(e, "Could not write screenshot '" + path + "'");
            return false;
        }
    }

    /// <summary>
    /// Without an open frame this returns at once, so a second call in a row does not end drawing
    /// twice.
    /// </summary>
    public void Present()
    {
        if (!drawing)
            return;
        drawing = false;
        Raylib.EndDrawing();
    }

    // ---- cameras ----

    private void DrawView(CameraView view, int width, int height, bool offscreen)
    {
        // The order here matters: clear and sky first in pixel coordinates, then camera uniforms
        // and clip planes, then in 3D the opaque renderers, the opaque effects, and last
        // everything transparent from far to near.
        var camera = view.camera;
        var t = camera.transform;
        var position = t.position;
        var forward = t.forward;
        var up = t.up;

        switch (camera.clearFlags)
        {
            // Clearing to zero alpha leaves uncovered pixels transparent in the read-back, where a
            // sky would fill them.
            case CameraClearFlags.Sky when offscreen && camera.backgroundColor.a <= 0f:
                // A picture with a see-through background (glider previews) has no sky.
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                break;
            case CameraClearFlags.Sky:
                // This colour remains visible below the horizon, because DrawSky paints above it.
                Raylib.ClearBackground(ToRaylib(sceneFog ? RenderSettings.fogColor : RenderSettings.skyHorizonColor));
                DrawSky(camera, forward, t.right, up, width, height);
                break;
            case CameraClearFlags.SolidColor:
                var background = camera.backgroundColor;
                // Render textures hold premultiplied colour.
                if (offscreen)
                    background = new Color(background.r * background.a, background.g * background.a, background.b * background.a, background.a);
                Raylib.ClearBackground(ToRaylib(background));
                break;
            default:
                // rlgl clears colour and depth together; masking colour writes leaves only depth.
                Rlgl.DrawRenderBatchActive();
                // Pending geometry was flushed just before, because the mask acts on whatever is
                // submitted while it is set, not on when it was queued.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var eye = Flip(position);
        if (loc.viewPos >= 0)
            Raylib.SetShaderValue(material.Shader, loc.viewPos, eye, ShaderUniformDataType.Vec3);
        // Sends the start and the reciprocal of the span: fog from 100 to 300 becomes (100,
        // 0.005). The floor of 0.001 keeps an end at or before the start from giving a division by
        // zero or a negative factor.
        if (loc.fogRange >= 0)
        {
            var (start, end) = SceneFog.Range(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, SceneFog.DrawnDistance(camera));
            Raylib.SetShaderValue(material.Shader, loc.fogRange, new Vector2(start, 1f / MathF.Max(end - start, 1e-3f)), ShaderUniformDataType.Vec2);
        }

        // Has to come before BeginMode3D, which reads the clip planes when it builds the
        // projection.
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        var camera3D = new Camera3D
        {
            Position = eye,
            Target = Flip(position + forward),
            Up = Flip(up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera3D);

        // Resetting the flag makes no GL call. It holds because each pass starts in its usual
        // blend: the one DrawIntoTexture has just set, or plain alpha in the window.
        offscreenPass = offscreen;
        additiveActive = false;
        var visible = view.visible;
        transparent.Clear();
        // Opaque surfaces need no blending; a software rasteriser pays for it on every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Opaque renderers go out in list order, as the depth buffer settles which is in front.
        // Transparent ones are queued with the camera position, from which their sorting distance
        // is taken.
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (r.material!.transparent)
                transparent.Add(r, position);
            else
                DrawRenderer(r);
        }
        // Flushing first keeps batched opaque geometry from being submitted with blending switched
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        // Batches with an opaque material are drawn here, while depth is still written. The others
        // join the same queue as transparent renderers, so smoke and glass are sorted against each
        // other.
        if (view.visibleParticles.Count > 0 || view.visibleTrails.Count > 0)
        {
            effects.Build(view);
            for (int i = 0; i < effects.Count; i++)
            {
                var batch = effects[i];
                if (batch.quadCount == 0)
                    continue;
                if (batch.material.transparent)
                    transparent.Add(batch, position);
                else
                    DrawEffects(batch);
            }
        }

        if (transparent.Count > 0)
        {
            transparent.SortFarToNear();
            // Depth is tested, not written: overlapping glass must not hide what lies behind it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                // A queue item carries either a renderer or an effect batch; a null renderer means
                // the batch is set.
                if (item.renderer != null)
                    DrawRenderer(item.renderer);
                else
                    DrawEffects(item.batch!);
            }
            Rlgl.EnableDepthMask();
            transparent.Clear();
        }
        // The next view assumes the usual blend without setting it, and the overlay draws with
        // whatever is active, so an additive last item must be undone here.
        UseAdditive(false);

        Raylib.EndMode3D();
    }

    /// <summary>
    /// Switches between adding light and the pass's usual blend (plain alpha in the window,
    /// premultiplied into render textures). Additive light leaves a texture's coverage alone.
    /// </summary>
    private void UseAdditive(bool additive)
    {
        // Skips the GL work when the blend is already right. That makes additiveActive the record
        // of GL's state, so a blend change made elsewhere during a pass would have to update it.
        if (additive == additiveActive)
            return;
        additiveActive = additive;
        if (offscreenPass)
        {
            // The alpha factors zero and one keep the texture's own alpha: a glow over a pixel
            // with coverage 0.5 leaves it at 0.5. The new factors take effect at the
            // BeginBlendMode call below.
            if (additive)
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            else
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(RBlendMode.CustomSeparate);
        }
        else
        {
            Raylib.BeginBlendMode(additive ? RBlendMode.Additive : RBlendMode.Alpha);
        }
    }

    /// <summary>
    /// The sky as bands parallel to the horizon line (so it follows roll), coloured by elevation
    /// so pitching up shows more of the deep sky. Below the horizon the fog-coloured clear stays.
    /// </summary>
    private void DrawSky(Camera camera, Vector3 forward, Vector3 right, Vector3 up, int width, int height)
    {
        // Degrees × π / 360 is half the field of view in radians: 60° gives tan 30° ≈ 0.577.
        float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // A ray through the pixel offset (dx, dy) from the centre (y down) is forward + k dx right − k dy up.
        float k = 2f * tanHalf / height;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        // Half the screen diagonal plus two pixels, about 736 for 1280 × 720, so bands of this
        // reach cover the corners at any roll.
        float reach = 0.5f * MathF.Sqrt((float)width * width + (float)height * height) + 2f;
        // The screen direction in which a ray's height grows fastest, with y pointing down. A
        // level camera has right.Y = 0 and up.Y = 1, giving (0, −1), which is up the screen.
        var skyward = new Vector2(right.Y, -up.Y);
        float length = skyward.Length();
        float drawn = SceneFog.DrawnDistance(camera);

        if (length < 1e-5f)
        {
            // Straight up or straight down: no horizon on screen.
            if (forward.Y > 0f)
                Raylib.DrawRectangle(0, 0, width, height, SkyColor(MathF.PI / 2f, drawn));
            return;
        }
        skyward /= length;
        // The horizon lies where forward.Y + k · s · length = 0. A level camera gets s = 0, the
        // screen centre; pitched up 30° with a 60° field of view at height 720 it gets −360, the
        // bottom edge. The lower limit drops sky that is off screen.
        float start = MathF.Max(-forward.Y / (k * length), -reach);
        // The horizon is beyond the farthest corner, so no sky shows and the clear colour is the
        // whole background.
        if (start >= reach)
            return;
        for (int i = 0; i <= SkyBands; i++)
        {
            // Edges are evenly spaced in pixels from the horizon to the corner. Elevation is
            // worked out on the line through the centre and then used across the full width of the
            // band.
            float s = start + (reach - start) * i / SkyBands;
            var ray = forward + (k * s * skyward.X) * right - (k * s * skyward.Y) * up;
            float elevation = MathF.Atan2(ray.Y, MathF.Sqrt(ray.X * ray.X + ray.Z * ray.Z));
            skyEdges[i] = s;
            skyColors[i] = SkyColor(elevation, drawn);
        }

        // Perpendicular to skyward. Each quad extends this far to both sides of the centre line,
        // past the screen's edges.
        var along = new Vector2(-skyward.Y, skyward.X) * reach;
        // Winding depends on roll; the sky is flat, so it is drawn from both sides.
        Rlgl.DisableBackfaceCulling();
        // The default texture is white, so the vertex colours come out unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < SkyBands; i++)
        {
            var a = centre + skyward * skyEdges[i];
            var b = centre + skyward * skyEdges[i + 1];
            Vertex(a - along, skyColors[i]);
            Vertex(b - along, skyColors[i + 1]);
            Vertex(b + along, skyColors[i + 1]);
            Vertex(a + along, skyColors[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be submitted while culling is still off, since the batch is drawn with
        // the state at the time of the flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector2 p, RColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static RColor SkyColor(float elevation, float drawnDistance) => ToRaylib(SceneFog.SkyColor(elevation, drawnDistance));

    // ---- meshes ----

    private void DrawRenderer(MeshRenderer renderer)
    {
        // Prepare brings the GPU copy up to date first. No parts means the mesh has no complete
        // triangle or was rejected for a bad index.
        var mesh = renderer.mesh!;
        var gpu = Prepare(mesh);
        if (gpu == null || gpu.partCount == 0)
            return;
        var source = renderer.material!;
        var m = renderer.transform.localToWorldMatrix;

        PrepareMaterial(source, forceVertexColors: false);

        // A mirroring transform turns the winding inside out.
        bool mirrored = m.GetDeterminant() < 0f;
        // The determinant is negative when an odd number of axes is mirrored, as with scale (−1,
        // 1, 1). Front faces then arrive as back faces, so the culled side is swapped for these
        // draws and set back below, as later draws expect back culling.
        if (mirrored)
            Rlgl.SetCullFace(CullFront);
        var model = ToRaylib(m);
        for (int i = 0; i < gpu.partCount; i++)
            Raylib.DrawMesh(gpu.parts[i], material, model);
        if (mirrored)
            Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Colour, texture, blend and shader switches of a material, before its draw calls.</summary>
    private void PrepareMaterial(Material source, bool forceVertexColors)
    {
        // An opaque material's alpha is forced to 1, so a leftover alpha in its colour has no
        // effect on the draw.
        var colour = source.color;
        if (!source.transparent)
            colour = colour.WithAlpha(1f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(colour);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(source.texture);
        UseAdditive(source.blendMode == BlendMode.Additive);
        SetMaterialUniforms(source, forceVertexColors);
    }

    // ---- particles and trails ----

    /// <summary>One batch of camera-facing quads: refills the dynamic mesh and draws it, in chunks of what 16-bit indices reach.</summary>
    private void DrawEffects(EffectBatch batch)
    {
        // Each quad's colour lives in its vertices, so vertex colours are switched on whatever the
        // material says.
        PrepareMaterial(batch.material, forceVertexColors: true);
        // Ribbons twist and particles may be seen from behind by another camera: both sides show.
        Rlgl.DisableBackfaceCulling();
        // Counts the quads already drawn. A batch of 20,000 goes out as 16,383 and then 3,617.
        int start = 0;
        while (start < batch.quadCount)
        {
            int quads = Math.Min(batch.quadCount - start, MaxEffectQuads);
            // May replace effectMesh with a larger one, so the spans below have to be fetched
            // after this call.
            EnsureEffectMesh(quads);
            int first = start * 4, n = quads * 4;
            var positions = effectMesh.VerticesAs<Vector3>();
            var normals = effectMesh.NormalsAs<Vector3>();
            var uv = effectMesh.TexCoordsAs<Vector2>();
            var colors = effectMesh.ColorsAs<RColor>();
            for (int i = 0; i < n; i++)
            {
                // Positions are already in world space, so they are mirrored here vertex by vertex
                // and the mesh is drawn with an identity matrix.
                positions[i] = Flip(batch.positions[first + i]);
                normals[i] = Flip(batch.normals[first + i]);
                uv[i] = batch.uv[first + i];
                var c = batch.colors[first + i];
                colors[i] = new RColor(c.r, c.g, c.b, c.a);
            }
            // Buffers 0 to 3 are raylib's positions, texture coordinates, normals and colours,
            // with sizes in bytes. Just the filled front of each is sent: 100 quads are 400
            // vertices, or 4,800 bytes of positions.
            Raylib.UpdateMeshBuffer(effectMesh, 0, effectMesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(effectMesh, 1, effectMesh.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(effectMesh, 2, effectMesh.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(effectMesh, 3, effectMesh.Colors, n * 4, 0);
            // A copy of the struct with a lower triangle count, sharing the same buffers. Drawing
            // effectMesh itself would also show old quads behind the filled ones.
            var drawn = effectMesh;
            drawn.TriangleCount = quads * 2;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
            start += quads;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Makes the dynamic effect mesh hold at least <paramref name="quads"/> quads.</summary>
    private void EnsureEffectMesh(int quads)
    {
        // Callers must ask for no more than MaxEffectQuads, as the capacity is capped there;
        // DrawEffects cuts its chunks to that size.
        if (effectCapacity >= quads)
            return;
        if (effectCapacity > 0)
            Raylib.UnloadMesh(effectMesh);
        // Grows by doubling so that rising counts do not rebuild the mesh each time: 10 quads make
        // a mesh for 256, and 300 after that make one for 512.
        int capacity = Math.Min(MaxEffectQuads, Math.Max(quads, Math.Max(256, effectCapacity * 2)));
        var mesh = new RMesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        // The index pattern is the same for any batch, so it is written once per mesh; quad 1 gets
        // 4, 6, 5 and 4, 7, 6.
        for (int k = 0; k < capacity; k++)
        {
            // The engine's a-b-c, a-c-d with two corners swapped for OpenGL, as BuildPart does.
            int v = k * 4;
            indices[k * 6] = (ushort)v;
            indices[k * 6 + 1] = (ushort)(v + 2);
            indices[k * 6 + 2] = (ushort)(v + 1);
            indices[k * 6 + 3] = (ushort)v;
            indices[k * 6 + 4] = (ushort)(v + 3);
            indices[k * 6 + 5] = (ushort)(v + 2);
        }
        // True asks for dynamic buffers, as DrawEffects rewrites them for each chunk. The indices
        // stay as uploaded.
        Raylib.UploadMesh(ref mesh, true);
        effectMesh = mesh;
        effectCapacity = capacity;
    }

    // ---- textures ----

    /// <summary>The GPU texture to sample for a material's texture: uploaded on first use, refreshed after Apply.</summary>
    private RTexture2D TextureFor(Texture2D? texture)
    {
        // Missing and destroyed textures sample white, which leaves the material's colour as it
        // is.
        if (texture is null || texture.wasDestroyed)
            return whiteTexture;
        var gpu = texture.gpuHandle as GpuTexture;
        if (gpu == null || texture.gpuOwner != this)
        {
            // First use, or a copy made by an earlier window whose GL context is gone.
            gpu = UploadTexture(texture);
            textures.Add(gpu);
            texture.gpuHandle = gpu;
            texture.gpuOwner = this;
            texture.gpuRevision = texture.revision;
        }
        // A failed upload keeps its entry and handle, so it is neither tried nor logged again at
        // each draw.
        if (!gpu.valid)
            return whiteTexture;
        // Rewrites the existing GL texture in place, with the same filter and wrap settings, so
        // the handle stays the same.
        if (texture.gpuRevision != texture.revision)
        {
            texture.gpuRevision = texture.revision;
            fixed (Color32* pixels = BottomUp(texture))
                Raylib.UpdateTexture(gpu.texture, pixels);
        }
        // Sampling is texture state in GL, so it is sent when it differs from what was last
        // applied, not at each draw.
        if (gpu.filter != texture.filterMode)
        {
            gpu.filter = texture.filterMode;
            Raylib.SetTextureFilter(gpu.texture, gpu.filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (gpu.wrap != texture.wrapMode)
        {
            gpu.wrap = texture.wrapMode;
            Raylib.SetTextureWrap(gpu.texture, gpu.wrap == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        return gpu.texture;
    }

    /// <summary>
    /// The texels bottom row first: OpenGL puts the first row it gets at v = 0, and meshes keep
    /// v = 0 at the bottom of the picture. Only on upload, so the copy costs nothing per frame.
    /// </summary>
    private static Color32[] BottomUp(Texture2D texture)
    {
        // For three rows, output row 0 comes from source row 2 and output row 2 from source row 0.
        var source = texture.pixels;
        int w = texture.width, h = texture.height;
        var rows = new Color32[w * h];
        for (int y = 0; y < h; y++)
            source.Slice((h - 1 - y) * w, w).CopyTo(rows.AsSpan(y * w, w));
        return rows;
    }

    /// <summary>
    /// Makes the GPU copy without registering it; TextureFor does that. The image merely points at
    /// pinned managed memory, which raylib reads during the call, so it must not be passed to
    /// UnloadImage.
    /// </summary>
    private static GpuTexture UploadTexture(Texture2D texture)
    {
        RTexture2D uploaded;
        fixed (Color32* pixels = BottomUp(texture))
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        var gpu = new GpuTexture(texture, uploaded) { valid = Raylib.IsTextureValid(uploaded) };
        if (!gpu.valid)
        {
            Log.Error("Texture '" + texture.name + "' (" + texture.width + "×" + texture.height + ") could not be uploaded; drawing white instead");
            return gpu;
        }
        // Opposite of what the texture asks for, so the first use applies both.
        gpu.filter = texture.filterMode == FilterMode.Point ? FilterMode.Bilinear : FilterMode.Point;
        gpu.wrap = texture.wrapMode == TextureWrapMode.Clamp ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
        return gpu;
    }

    /// <summary>
    /// Mirrors the render texture version. The revision goes back to −1 along with the handle, so
    /// no stale number outlives the copy.
    /// </summary>
    public void ReleaseTexture(Texture2D texture)
    {
        if (texture.gpuOwner != this || texture.gpuHandle is not GpuTexture gpu)
            return;
        if (!disposed && gpu.valid)
            Raylib.UnloadTexture(gpu.texture);
        textures.Remove(gpu);
        texture.gpuHandle = null;
        texture.gpuOwner = null;
        texture.gpuRevision = -1;
    }

    // ---- meshes ----

    /// <summary>The GPU copy of a mesh, uploaded on first use and after every change.</summary>
    private GpuMesh? Prepare(Mesh mesh)
    {
        // A changed mesh keeps its GpuMesh and list entry; its parts are freed and filled again by
        // Upload.
        var gpu = mesh.gpuHandle as GpuMesh;
        if (gpu != null && mesh.gpuOwner == this)
        {
            if (mesh.gpuRevision == mesh.revision)
                return gpu;
            gpu.Release();
        }
        else
        {
            // First use, or a copy made by an earlier window whose GL context is gone.
            gpu = new GpuMesh(mesh);
            uploaded.Add(gpu);
            mesh.gpuHandle = gpu;
            mesh.gpuOwner = this;
        }
        // Recorded before the upload, so a mesh that Upload rejects counts as current and its
        // error is logged once per change instead of at each draw.
        mesh.gpuRevision = mesh.revision;
        Upload(gpu, mesh);
        return gpu;
    }

    /// <summary>
    /// Checks all indices before building anything, so a bad mesh leaves the copy with no parts
    /// instead of a partial set.
    /// </summary>
    private static void Upload(GpuMesh gpu, Mesh mesh)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        int vertexCount = vertices.Length;
        // Drops an incomplete last triangle: 10 indices are used as 9.
        int indexCount = triangles.Length - triangles.Length % 3;
        for (int i = 0; i < indexCount; i++)
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison catches
            // both ends of the range.
            if ((uint)triangles[i] >= (uint)vertexCount)
            {
                Log.Error("Mesh '" + mesh.name + "': index " + triangles[i] + " is outside its " + vertexCount + " vertices; not drawn");
                return;
            }
        }
        if (indexCount == 0)
            return;
        if (vertexCount <= MaxVerticesPerPart)
        {
            // Small meshes need no renumbering; a null map means local and mesh vertex numbers
            // agree.
            gpu.Add(BuildPart(mesh, null, vertexCount, triangles.AsSpan(0, indexCount)));
            return;
        }

        // Too many vertices for 16-bit indices: cut into parts in triangle order. Generated grids
        // list neighbouring triangles together, so each part stays a compact patch.
        var stamp = new int[vertexCount];
        // A vertex's stamp is the last part that used it, and −1 is none. Raising the part number
        // therefore makes all vertices new again without clearing the arrays.
        Array.Fill(stamp, -1);
        var local = new int[vertexCount];
        var globalOfLocal = new int[MaxVerticesPerPart];
        var partIndices = new List<int>(MaxVerticesPerPart * 2);
        int part = 0, count = 0;
        for (int i = 0; i < indexCount; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Counts distinct vertices the current part lacks, so a corner repeated within the
            // triangle counts once: (5, 5, 8) needs two at most.
            int needed = New(a) + (b != a ? New(b) : 0) + (c != a && c != b ? New(c) : 0);
            // Tested before Map hands out numbers, as a triangle must lie wholly in one part.
            // Vertices used on both sides of a cut are stored in both parts.
            if (count + needed > MaxVerticesPerPart)
            {
                // BuildPart has copied what it needs by the time it returns, so the map and the
                // index list can be reused for the next part.
                gpu.Add(BuildPart(mesh, globalOfLocal, count, CollectionsMarshal.AsSpan(partIndices)));
                partIndices.Clear();
                part++;
                count = 0;
            }
            partIndices.Add(Map(a));
            partIndices.Add(Map(b));
            partIndices.Add(Map(c));
        }
        if (partIndices.Count > 0)
            gpu.Add(BuildPart(mesh, globalOfLocal, count, CollectionsMarshal.AsSpan(partIndices)));

        int New(int v) => stamp[v] != part ? 1 : 0;

        int Map(int v)
        {
            // Gives a vertex the part's next free number on first use and the same number
            // afterwards. A first triangle 700, 701, 900 becomes 0, 1, 2.
            if (stamp[v] != part)
            {
                stamp[v] = part;
                local[v] = count;
                globalOfLocal[count++] = v;
            }
            return local[v];
        }
    }

    /// <summary>One raylib mesh from some of the engine mesh's vertices (all when <paramref name="globalOfLocal"/> is null).</summary>
    private static RMesh BuildPart(Mesh mesh, int[]? globalOfLocal, int vertexCount, ReadOnlySpan<int> indices)
    {
        // A vertex stream counts when it has one entry per vertex. Otherwise normals point up,
        // colours are left out and uv is not filled.
        var sourceVertices = mesh.vertices;
        var sourceNormals = mesh.normals.Length == sourceVertices.Length ? mesh.normals : null;
        var sourceColors = mesh.colors.Length == sourceVertices.Length ? mesh.colors : null;
        var sourceUv = mesh.uv.Length == sourceVertices.Length ? mesh.uv : null;

        var part = new RMesh(vertexCount, indices.Length / 3);
        part.AllocVertices();
        part.AllocNormals();
        if (sourceColors != null)
            part.AllocColors();
        // Always present (zeros without uv): the shader samples a texture for every mesh.
        part.AllocTexCoords();
        part.AllocIndices();

        var positions = part.VerticesAs<Vector3>();
        var normals = part.NormalsAs<Vector3>();
        var colors = sourceColors != null ? part.ColorsAs<RColor>() : default;
        var uv = part.TexCoordsAs<Vector2>();
        for (int i = 0; i < vertexCount; i++)
        {
            // Turns the part's vertex number into the engine mesh's, which all source arrays are
            // indexed by.
            int g = globalOfLocal == null ? i : globalOfLocal[i];
            positions[i] = Flip(sourceVertices[g]);
            normals[i] = sourceNormals != null ? Flip(sourceNormals[g]) : Vector3.UnitY;
            if (sourceColors != null)
            {
                var c = sourceColors[g];
                colors[i] = new RColor(c.r, c.g, c.b, c.a);
            }
            if (sourceUv != null)
                uv[i] = sourceUv[g];
        }

        // The mirror keeps each triangle's screen image, so a face clockwise from outside stays
        // clockwise; swapping two corners makes it counter-clockwise, OpenGL's front face.
        var target = part.IndicesAs<ushort>();
        // Corners 0, 1, 2 are written as 0, 2, 1. The casts lose nothing, because a part has at
        // most 65535 vertices.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            target[i] = (ushort)indices[i];
            target[i + 1] = (ushort)indices[i + 2];
            target[i + 2] = (ushort)indices[i + 1];
        }
        // False asks for static buffers, since a changed mesh is rebuilt from scratch. The caller
        // takes over the part and frees it through GpuMesh.Release.
        Raylib.UploadMesh(ref part, false);
        return part;
    }

    /// <summary>Frees GPU copies of meshes that were destroyed or collected, or moved to another backend.</summary>
    private void SweepUnused()
    {
        // Walks backwards, so the last entry, moved into a freed slot, has already been checked.
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var gpu = uploaded[i];
            if (gpu.source.TryGetTarget(out var mesh) && !mesh.wasDestroyed && mesh.gpuHandle == gpu)
                continue;
            gpu.Release();
            // The engine object may already point to a newer copy, so its link is cleared only
            // when it still names this one.
            if (mesh != null && mesh.gpuHandle == gpu)
            {
                mesh.gpuHandle = null;
                mesh.gpuOwner = null;
                mesh.gpuRevision = -1;
            }
            int last = uploaded.Count - 1;
            uploaded[i] = uploaded[last];
            uploaded.RemoveAt(last);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var gpu = textures[i];
            if (gpu.source.TryGetTarget(out var texture) && !texture.wasDestroyed && texture.gpuHandle == gpu)
                continue;
            // ReleaseTexture takes the entry off the list itself, so this branch must not remove
            // it a second time.
            if (texture != null && texture.gpuHandle == gpu)
                ReleaseTexture(texture);
            else
            {
                if (gpu.valid)
                    Raylib.UnloadTexture(gpu.texture);
                textures.RemoveAt(i);
            }
        }
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var gpu = targets[i];
            if (gpu.source.TryGetTarget(out var texture) && !texture.wasDestroyed)
                continue;
            if (texture != null)
                ReleaseTexture(texture);
            else
            {
                Raylib.UnloadRenderTexture(gpu.target);
                targets.RemoveAt(i);
            }
        }
    }

    // ---- shader state ----

    private void SetSceneUniforms(RenderRegistry world)
    {
        // Forgets the remembered switches, so the first material after this sends them all. The
        // fog flag is stored before the early return because DrawView needs it for the clear
        // colour even without the scene shader.
        lastLit = lastVertexColors = lastFog = lastBlend = lastTextured = -1f;
        sceneFog = RenderSettings.fog;
        if (!ownShader)
            return;
        var shader = material.Shader;
        SetLightUniforms(SceneLighting.Of(world));
        Raylib.SetShaderValue(shader, loc.fogColor, ToVector3(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Also called around cameras with their own lighting. The sun direction is mirrored like the
    /// geometry, or surfaces would be lit from the wrong side in z.
    /// </summary>
    private void SetLightUniforms(SceneLighting light)
    {
        if (!ownShader)
            return;
        var shader = material.Shader;
        Raylib.SetShaderValue(shader, loc.sunDirection, Flip(light.sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.sunColor, light.sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.skyAmbient, light.skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.groundAmbient, light.groundAmbient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Compares each switch with the last one sent and uploads the differences, which saves uniform
    /// calls when neighbouring draws share settings. Fog needs both the scene's flag and the
    /// material's.
    /// </summary>
    private void SetMaterialUniforms(Material source, bool forceVertexColors)
    {
        if (!ownShader)
            return;
        float lit = source.shading == ShadingMode.Lit ? 1f : 0f;
        float vertexColors = source.useVertexColors || forceVertexColors ? 1f : 0f;
        float fog = sceneFog && source.fog ? 1f : 0f;
        float textured = source.texture != null ? 1f : 0f;
        if (textured != lastTextured)
        {
            lastTextured = textured;
            Raylib.SetShaderValue(material.Shader, loc.textured, textured, ShaderUniformDataType.Float);
        }
        float blend = (float)source.blendMode;
        if (blend != lastBlend)
        {
            lastBlend = blend;
            Raylib.SetShaderValue(material.Shader, loc.blendMode, blend, ShaderUniformDataType.Float);
        }
        var shader = material.Shader;
        if (lit != lastLit)
        {
            lastLit = lit;
            Raylib.SetShaderValue(shader, loc.lit, lit, ShaderUniformDataType.Float);
        }
        if (vertexColors != lastVertexColors)
        {
            lastVertexColors = vertexColors;
            Raylib.SetShaderValue(shader, loc.vertexColorMix, vertexColors, ShaderUniformDataType.Float);
        }
        if (fog != lastFog)
        {
            lastFog = fog;
            Raylib.SetShaderValue(shader, loc.fogAmount, fog, ShaderUniformDataType.Float);
        }
    }

    // ---- panels ----

    /// <summary>Panels and labels in one order: lower sorting orders first, a panel before a label of the same order.</summary>
    private void DrawOverlay(List<ScreenPanel> panels, List<ScreenLabel> labels, int width, int height)
    {
        // Merges two lists that must each be sorted by order already. Panels 0 and 5 with labels 0
        // and 3 are drawn as panel 0, label 0, label 3, panel 5.
        int p = 0, l = 0;
        while (p < panels.Count || l < labels.Count)
        {
            if (l >= labels.Count || (p < panels.Count && panels[p].sortingOrder <= labels[l].sortingOrder))
                DrawPanel(panels[p++], width, height);
            else
                DrawLabel(labels[l++], width, height);
        }
    }

    /// <summary>
    /// Scales the corner radius with the window height and skips panels that are invisible or have
    /// no area, which also keeps the division by the shorter side below from meeting zero.
    /// </summary>
    private static void DrawPanel(ScreenPanel panel, int width, int height)
    {
        float scale = height / ScreenPanel.ReferenceHeight;
        var colour = panel.color;
        if (colour.a <= 0f)
            return;
        var r = panel.GetScreenRect(width, height);
        if (r.width <= 0f || r.height <= 0f)
            return;
        // Panels measure from the bottom-left like the mouse; raylib draws from the top-left.
        var rect = new Rectangle(r.x, height - r.yMax, r.width, r.height);
        float shorter = MathF.Min(r.width, r.height);
        // Capped at half the shorter side, where the two corners meet.
        float radius = MathF.Min(panel.cornerRadius * scale, shorter * 0.5f);
        // Below half a pixel rounding would not show. Otherwise raylib wants the radius as a share
        // of half the shorter side: 10 pixels on a 200 × 40 panel give 0.5, with 5 segments per
        // corner.
        if (radius < 0.5f)
            Raylib.DrawRectangleRec(rect, ToRaylib(colour));
        else
            Raylib.DrawRectangleRounded(rect, 2f * radius / shorter, Math.Clamp((int)(radius * 0.5f), 4, 16), ToRaylib(colour));
    }

    // ---- labels ----

    private void DrawLabel(ScreenLabel label, int width, int height)
    {
        var font = fonts.Font;
        float scale = height / 720f;
        // Two pixels at height 720 and three at 1080, but at least one, so that small windows keep
        // a visible shadow.
        float shadowOffset = MathF.Max(1f, MathF.Round(2f * scale));
        var colour = label.color;
        if (colour.a <= 0f)
            return;
        var entry = labelTexts.GetOrCreateValue(label);
        var text = label.displayText;
        // The reference test makes unchanged labels cheap. A new string with equal text passes the
        // second test, so it is not encoded again and just its reference is stored.
        if (!ReferenceEquals(text, entry.source))
        {
            if (!string.Equals(text, entry.source, StringComparison.Ordinal))
            {
                entry.Set(text);
                fonts.Require(text);
            }
            entry.source = text;
        }
        // An empty text has no lines.
        if (entry.lineCount == 0)
            return;

        float size = MathF.Max(1f, label.fontSize * scale);
        float spacing = size / 24f;
        entry.Measure(font, fonts.Generation, size, spacing);

        float lineAdvance = size * 1.15f;
        // The last line adds its size without the line gap: two lines at size 20 take 20 + 23 = 43
        // pixels. The block is centred vertically on the anchor, whose y counts up from the
        // bottom.
        float blockHeight = size + (entry.lineCount - 1) * lineAdvance;
        var anchor = label.anchor;
        float x = anchor.X * width;
        float y = height - anchor.Y * height - blockHeight * 0.5f;
        // Scaled by the label's alpha, so the shadow fades out along with the text.
        var shadowColour = new RColor((byte)0, (byte)0, (byte)0, ToByte(0.6f * colour.a));
        var textColour = ToRaylib(colour);

        // Raylib gets raw pointers into the array, so it stays pinned until all lines are drawn.
        fixed (byte* utf8 = entry.utf8)
        {
            for (int line = 0; line < entry.lineCount; line++)
            {
                float w = entry.lineWidths[line];
                float left = label.alignment switch
                {
                    TextAlignment.Left => x,
                    TextAlignment.Right => x - w,
                    _ => x - w * 0.5f,
                };
                // Whole pixels keep glyph edges crisp.
                var at = new Vector2(MathF.Round(left), MathF.Round(y + line * lineAdvance));
                var start = (sbyte*)(utf8 + entry.lineStarts[line]);
                if (label.shadow)
                    Raylib.DrawTextEx(font, start, at + new Vector2(shadowOffset, shadowOffset), size, spacing, shadowColour);
                Raylib.DrawTextEx(font, start, at, size, spacing, textColour);
            }
        }
    }

    /// <summary>A label's text as null-terminated UTF-8 lines, with widths measured for one size and font.</summary>
    private sealed class LabelText
    {
        /// <summary>
        /// The string instance last seen, kept for the reference test in DrawLabel.
        /// </summary>
        public string? source;
        public byte[] utf8 = new byte[64];
        public int[] lineStarts = new int[2];
        public float[] lineWidths = new float[2];
        public int lineCount;
        private float measuredSize = -1f;
        private int measuredGeneration = -1;

        /// <summary>
        /// Encodes the text and then packs it in place. Each byte read writes at most one, so
        /// writing cannot overtake reading. "a\r\nb" becomes a, 0, b, 0 with lines starting at 0
        /// and 2.
        /// </summary>
        public void Set(string text)
        {
            // The worst-case size plus one byte for the final terminator; doubling spares a new
            // array for each slightly longer text.
            int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (utf8.Length < needed)
                utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
            int length = Encoding.UTF8.GetBytes(text, utf8);
            // Lines end in '\0' where the '\n' was, so each can be drawn and measured on its own; '\r' is dropped.
            lineCount = 0;
            int write = 0;
            int lineStart = 0;
            for (int read = 0; read < length; read++)
            {
                // Looking at single bytes is enough, because UTF-8 does not use these two values
                // inside longer characters.
                byte b = utf8[read];
                if (b == (byte)'\r')
                    continue;
                if (b == (byte)'\n')
                {
                    AddLine(lineStart);
                    utf8[write++] = 0;
                    lineStart = write;
                    continue;
                }
                utf8[write++] = b;
            }
            utf8[write] = 0;
            // Text ending in a line break gets an empty last line, which adds to the block's
            // height.
            if (length > 0)
                AddLine(lineStart);
            // No real size is negative, so the next Measure call works out the new text's widths.
            measuredSize = -1f;
        }

        /// <summary>
        /// Both arrays grow together, so Measure can index the widths by line number.
        /// </summary>
        private void AddLine(int start)
        {
            if (lineCount == lineStarts.Length)
            {
                Array.Resize(ref lineStarts, lineCount * 2);
                Array.Resize(ref lineWidths, lineCount * 2);
            }
            lineStarts[lineCount++] = start;
        }

        /// <summary>
        /// Widths are kept until the size or the font generation changes. Spacing is not compared,
        /// because DrawLabel derives it from the size.
        /// </summary>
        public void Measure(Font font, int generation, float size, float spacing)
        {
            if (size == measuredSize && generation == measuredGeneration)
                return;
            measuredSize = size;
            measuredGeneration = generation;
            fixed (byte* p = utf8)
            {
                for (int i = 0; i < lineCount; i++)
                    lineWidths[i] = Raylib.MeasureTextEx(font, (sbyte*)(p + lineStarts[i]), size, spacing).X;
            }
        }
    }

    // ---- the mirror and conversions ----

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// FlipZ · M · FlipZ (each element times the signs of its row and column), transposed into
    /// raylib's column-vector layout.
    /// </summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    private static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Rounds and then clamps: 0.5 becomes 128, and 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);

    // ---- teardown ----

    public void Dispose()
    {
        // A repeated call does nothing. The first needs the window still open, since it frees GL
        // objects; setting the flag at the start keeps later ReleaseTexture calls from touching
        // GL.
        if (disposed)
            return;
        disposed = true;
        for (int i = 0; i < uploaded.Count; i++)
        {
            var gpu = uploaded[i];
            gpu.Release();
            // Clearing the link lets a later backend upload its own copy; an object already linked
            // to another copy is left alone.
            if (gpu.source.TryGetTarget(out var mesh) && mesh.gpuHandle == gpu)
            {
                mesh.gpuHandle = null;
                mesh.gpuOwner = null;
                mesh.gpuRevision = -1;
            }
        }
        uploaded.Clear();
        foreach (var gpu in targets)
        {
            Raylib.UnloadRenderTexture(gpu.target);
            if (gpu.source.TryGetTarget(out var texture) && texture.gpuHandle == gpu)
            {
                texture.gpuHandle = null;
                texture.gpuOwner = null;
            }
        }
        targets.Clear();
        foreach (var gpu in textures)
        {
            if (gpu.valid)
                Raylib.UnloadTexture(gpu.texture);
            if (gpu.source.TryGetTarget(out var texture) && texture.gpuHandle == gpu)
            {
                texture.gpuHandle = null;
                texture.gpuOwner = null;
                texture.gpuRevision = -1;
            }
        }
        textures.Clear();
        if (effectCapacity > 0)
            Raylib.UnloadMesh(effectMesh);
        effectCapacity = 0;
        fonts.Dispose();
        DisposeInterfaceFonts();
        // Unloads our shader with it (raylib leaves its own default shader alone).
        Raylib.UnloadMaterial(material);
        material = default;
    }

    /// <summary>A mesh's GPU copy: one raylib mesh, or several when it has too many vertices for one.</summary>
    private sealed class GpuMesh(Mesh mesh)
    {
        /// <summary>
        /// Weak, because a strong reference would keep each drawn mesh alive through the uploaded
        /// list.
        /// </summary>
        public readonly WeakReference<Mesh> source = new(mesh);
        public RMesh[] parts = new RMesh[1];
        public int partCount;

        public void Add(RMesh part)
        {
            if (partCount == parts.Length)
                Array.Resize(ref parts, partCount * 2);
            parts[partCount++] = part;
        }

        /// <summary>
        /// Frees the parts but leaves the object usable, as Prepare fills it again after a change.
        /// Clearing the slots drops the pointers that UnloadMesh has just made invalid.
        /// </summary>
        public void Release()
        {
            for (int i = 0; i < partCount; i++)
                Raylib.UnloadMesh(parts[i]);
            Array.Clear(parts, 0, partCount);
            partCount = 0;
        }
    }

    /// <summary>A render texture's GPU side: colour texture and depth buffer.</summary>
    private sealed class GpuTarget(RenderTexture texture, RenderTexture2D target)
    {
        public readonly WeakReference<RenderTexture> source = new(texture);
        public readonly RenderTexture2D target = target;
        public bool drawn;
    }

    /// <summary>A texture's GPU copy and the sampling last applied to it.</summary>
    private sealed class GpuTexture(Texture2D texture, RTexture2D gpu)
    {
        public readonly WeakReference<Texture2D> source = new(texture);
        public readonly RTexture2D texture = gpu;
        /// <summary>
        /// False when the upload failed, in which case there is nothing to unload and white is
        /// drawn.
        /// </summary>
        public bool valid;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    /// <summary>Uniform locations of the scene shader, looked up once; -1 where the shader lacks one.</summary>
    private sealed class ShaderLocations
    {
        public static readonly ShaderLocations None = new();

        public readonly int viewPos = -1, sunDirection = -1, sunColor = -1, skyAmbient = -1, groundAmbient = -1;
        public readonly int lit = -1, vertexColorMix = -1, fogColor = -1, fogRange = -1, fogAmount = -1, blendMode = -1, textured = -1;

        private ShaderLocations() { }

        /// <summary>
        /// The strings must match the uniform names in the shader source. A name that is not found
        /// gives −1, a location OpenGL silently ignores, so the setters need no check of their own.
        /// </summary>
        public ShaderLocations(Shader shader)
        {
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            lit = Raylib.GetShaderLocation(shader, "lit");
            vertexColorMix = Raylib.GetShaderLocation(shader, "vertexColorMix");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            fogAmount = Raylib.GetShaderLocation(shader, "fogAmount");
            blendMode = Raylib.GetShaderLocation(shader, "blendMode");
            textured = Raylib.GetShaderLocation(shader, "textured");
        }
    }
}
