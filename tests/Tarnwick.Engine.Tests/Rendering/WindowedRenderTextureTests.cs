/*
 * Draws one scene through a real window and through the headless rasteriser, then compares the two
 * pictures pixel by pixel. Draw builds a host and the scene, runs it, reads the texture back and
 * tears everything down, so the first host is gone before the second starts. Where there is no
 * display, WindowFactAttribute has the comparison skipped.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

/// <summary>A test that opens a real window: it runs where there is a display (a desktop, or under xvfb-run) and is skipped elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs when the test framework creates the attribute. A Skip text that is not null makes xunit
    /// report the test as skipped, with that text as the reason.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay(out _))
            Skip = "Needs a window, and there is no display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to include it.";
    }
}

/// <summary>The same off-screen picture drawn by the window backend and by the headless software rasteriser.</summary>
public class WindowedRenderTextureTests
{
    private const int Size = 96;

    [WindowFact]
    public void The_window_and_the_headless_rasteriser_draw_the_same_picture_with_the_same_alpha()
    {
        var window = Draw(inWindow: true);
        var software = Draw(inWindow: false);

        // A pixel adds to one count at most: silhouette when only one picture covers it, offColour
        // when both agree on coverage but a channel differs by more than 3. Pixels empty in both
        // are compared too, so their hidden colour has to match as well.
        int silhouette = 0, offColour = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color32 a = window[x, y], b = software[x, y];
                if ((a.a > 0) != (b.a > 0))
                    silhouette++;
                else if (Math.Max(Math.Max(Math.Abs(a.r - b.r), Math.Abs(a.g - b.g)), Math.Max(Math.Abs(a.b - b.b), Math.Abs(a.a - b.a))) > 3)
                    offColour++;
            }
        }
        // Only pixels whose centres sit on an edge may go either way.
        Assert.True(silhouette <= Size * Size / 100, silhouette + " pixels are covered in one picture and not the other");
        // Integer division: 96 * 96 / 100 allows 92 pixels of 9216, for each count separately.
        Assert.True(offColour <= Size * Size / 100, offColour + " pixels differ by more than 3 levels");
        foreach (var picture in new[] { window, software })
        {
            // Compares references, which is enough to tell the two pictures apart for the
            // messages.
            string which = picture == window ? "window" : "software";
            Assert.Equal(0, picture[1, 1].a);
            Assert.Equal(0, picture[Size - 2, Size - 2].a);
            Assert.True(picture[Size / 2, Size / 2].a == 255, which + ": the cube's middle is not opaque");
            // The glass over nothing: half covered, in its own colour, not darkened towards the background.
            var glass = picture[Size / 2, Size / 8];
            // These checks run on each picture by itself, since two renderers making the same
            // mistake would pass the comparison above.
            Assert.True(Math.Abs(glass.a - 128) <= 1 && glass.r >= 250 && Math.Abs(glass.g - 128) <= 2 && glass.b <= 2,
                which + ": glass over the empty background came out " + glass);
        }
    }

    private static PngPicture Draw(bool inWindow)
    {
        // A fresh name for each call keeps the two hosts, and test runs at the same time, out of
        // each other's data.
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        var options = new GameHostOptions
        {
            DataDirectory = folder,
            Language = "en",
            Seed = 1,
            LogToConsole = false,
            LogToFile = false,
            VSync = false,
            Antialiasing = false,
        };
        // Both hosts get the same options. The window's 640×360 does not set the size of the
        // picture, which comes from the camera's own 96×96 texture.
        GameHost host = inWindow ? DesktopHost.Open(options, 640, 360, hidden: true) : new HeadlessHost(options);
        try
        {
            var cam = new GameObject("PictureCamera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 0f);
            cam.cullingMask = 1 << 8;
            cam.targetTexture = new RenderTexture(Size, Size);
            cam.transform.position = new Vector3(0f, 0f, -4f);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = QuaternionMath.Euler(40f, -30f, 0f);

            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube, new Material("Clay", new Color(0.8f, 0.5f, 0.3f)));
            cube.transform.rotation = QuaternionMath.Euler(25f, 35f, 10f);
            cube.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
            var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Material("Ball", new Color(0.3f, 0.7f, 0.9f)));
            ball.transform.position = new Vector3(-1.1f, -0.6f, 0.5f);
            var glass = GameObject.CreatePrimitive(PrimitiveType.Cube, new Material("Glass", new Color(1f, 0.5f, 0f, 0.5f), ShadingMode.Unlit) { blendMode = BlendMode.Transparent });
            glass.transform.position = new Vector3(0f, 1.2f, -1f);
            glass.transform.localScale = new Vector3(2.2f, 1.2f, 0.02f);
            // Not in the camera's mask: neither picture may show it.
            GameObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(0f, 0f, -2f);
            // Layer 8 is the single bit in the camera's mask. The unnamed cube before it is left
            // out of this assignment; it stands between the camera and the clay cube, so it would
            // cover the middle if the mask were ignored.
            cube.layer = ball.layer = glass.layer = 8;

            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);
            // Has to happen while the host is alive: the finally block disposes it, and only the
            // decoded copy leaves this method.
            var png = cam.targetTexture.EncodeToPng();
            Assert.True(png != null, (inWindow ? "window" : "software") + ": nothing was read back");
            return PngPicture.Read(png);
        }
        finally
        {
            // The host goes first because the folder is its data directory. Nothing here creates
            // that folder, so it may not exist. The block also runs when an assertion fails, which
            // keeps a failed test from leaving a window or files behind.
            host.Dispose();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
