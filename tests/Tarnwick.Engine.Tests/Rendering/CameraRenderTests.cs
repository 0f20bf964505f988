/*
 * Checks that a camera can draw into its render texture on demand, outside the frame loop, and
 * that the pixels can be read back at once. Studio builds the scene and returns an inactive
 * camera, the test calls Render, and Read copies the result into a texture for comparison. The
 * first two tests run inside a TestWorld, while the third goes through DrawOnce, which opens a
 * whole game host for each backend. Render has to come before Read, because reading an undrawn
 * target returns false.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

/// <summary>Pictures made on demand: a camera drawn at once with <see cref="Camera.Render"/> and read straight into a texture.</summary>
public class CameraRenderTests
{
    private const int Size = 64;

    /// <summary>A disabled camera (drawn only when asked) facing a lit cube, with a sun shining from <paramref name="sunEuler"/>.</summary>
    private static Camera Studio(Vector3 sunEuler)
    {
        RenderSettings.fog = false;
        var go = new GameObject("PictureCamera");
        // Deactivated before the camera is added, so the component never sits on an active object
        // and draws only through Render.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Zero alpha makes coverage readable: a background pixel has alpha 0 and a cube pixel 255,
        // which the tests rely on at the corner and the centre.
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        // Bit 8 matches the layer given to the cube below; changing one without the other leaves
        // the picture empty.
        cam.cullingMask = 1 << 8;
        cam.targetTexture = new RenderTexture(Size, Size);
        // Four units back along z and looking towards +z, so the cube at the origin covers the
        // centre pixel.
        cam.transform.position = new Vector3(0f, 0f, -4f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = QuaternionMath.Euler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube, new Material("Clay", new Color(0.8f, 0.5f, 0.3f)));
        cube.transform.rotation = QuaternionMath.Euler(25f, 35f, 10f);
        cube.transform.localScale = new Vector3(1.6f);
        cube.layer = 8;
        return cam;
    }

    private static Texture2D Read(Camera cam)
    {
        var t = new Texture2D(Size, Size);
        Assert.True(cam.targetTexture!.ReadPixels(t), "nothing was read back");
        return t;
    }

    [Fact]
    public void A_disabled_camera_draws_when_asked_and_reads_back_the_same_pixels_as_its_png()
    {
        using var world = new TestWorld();
        var cam = Studio(new Vector3(40f, -30f, 0f));
        var texture = new Texture2D(Size, Size);
        Assert.False(cam.targetTexture!.ReadPixels(texture), "read back before anything was drawn");
        // Taken after the refused read, so a higher number later can only come from the read that
        // succeeded.
        int revision = texture.revision;

        cam.Render();

        Assert.True(cam.targetTexture.ReadPixels(texture));
        Assert.True(texture.revision > revision, "the texture was not applied");
        var png = PngPicture.Read(cam.targetTexture.EncodeToPng()!);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                Assert.Equal(png[x, y], texture.GetPixel(x, y));
        Assert.Equal(0, texture.GetPixel(0, 0).a);
        Assert.Equal(255, texture.GetPixel(Size / 2, Size / 2).a);
        // The destination must match the target's size; 64 by 32 against 64 by 64 throws instead
        // of returning false.
        Assert.Throws<ArgumentException>(() => cam.targetTexture.ReadPixels(new Texture2D(Size, Size / 2)));
    }

    [Fact]
    public void A_light_override_lights_the_view_as_the_scene_sun_would_from_there_and_leaves_the_scene_alone()
    {
        using var world = new TestWorld();
        // This rotation leaves the face at the centre dim, so the override has a clear difference
        // to make.
        var cam = Studio(new Vector3(-40f, 150f, 0f));
        var sceneSun = Light.sun!;
        cam.Render();
        var underScene = Read(cam);

        var studioLight = new GameObject("StudioLight");
        // Kept inactive, so the light can reach the picture only through lightOverride and does
        // not replace Light.sun.
        studioLight.SetActive(false);
        var light = studioLight.AddComponent<Light>();
        light.transform.rotation = QuaternionMath.Euler(40f, -30f, 0f);
        cam.lightOverride = light;
        cam.Render();
        var underOverride = Read(cam);

        // The reference picture: with the override cleared and the scene's own sun turned the same
        // way, the centre pixel must match exactly.
        cam.lightOverride = null;
        sceneSun.transform.rotation = light.transform.rotation;
        cam.Render();
        var underTurnedSun = Read(cam);

        Assert.Same(sceneSun, Light.sun);
        var middle = underOverride.GetPixel(Size / 2, Size / 2);
        Assert.Equal(underTurnedSun.GetPixel(Size / 2, Size / 2), middle);
        var dim = underScene.GetPixel(Size / 2, Size / 2);
        Assert.True(middle.r > dim.r + 40, "the override did not light the face: " + middle + " against " + dim);
    }

    [WindowFact]
    public void The_window_backend_draws_on_demand_between_frames_like_the_rasteriser()
    {
        // DrawOnce disposes its host before returning, so the two hosts are never open together.
        var window = DrawOnce(inWindow: true);
        var software = DrawOnce(inWindow: false);
        int differ = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color32 a = window.GetPixel(x, y), b = software.GetPixel(x, y);
                // A pixel differs when only one side covers it or a colour channel is off by more
                // than 3: 100 against 103 passes, 100 against 104 counts.
                if ((a.a > 0) != (b.a > 0) || Math.Abs(a.r - b.r) > 3 || Math.Abs(a.g - b.g) > 3 || Math.Abs(a.b - b.b) > 3)
                    differ++;
            }
        }
        // Two blank pictures would agree perfectly, so the cube must be shown to be there.
        Assert.Equal(255, window.GetPixel(Size / 2, Size / 2).a);
        // Integer division allows 4096 / 50 = 81 differing pixels.
        Assert.True(differ <= Size * Size / 50, differ + " pixels differ between the window and the rasteriser");
    }

    private static Texture2D DrawOnce(bool inWindow)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        var options = new GameHostOptions { DataDirectory = folder, Language = "en", Seed = 1, LogToConsole = false, LogToFile = false, VSync = false, Antialiasing = false };
        GameHost host = inWindow ? DesktopHost.Open(options, 640, 360, hidden: true) : new HeadlessHost(options);
        try
        {
            // A full frame runs first, so the render that follows happens between frames rather
            // than before the first.
            host.RunFrame(1f / 60f);
            var cam = Studio(new Vector3(40f, -30f, 0f));
            cam.Render();
            return Read(cam);
        }
        finally
        {
            // The host is closed before its data folder is deleted, and both happen even if
            // drawing or reading throws.
            host.Dispose();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
