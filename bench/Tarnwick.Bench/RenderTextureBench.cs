/*
 * Run measures two scenes one after the other through Measure, which sets up a world and camera,
 * then calls the scene's builder to fill it and count its triangles. Rounds alternate timing with
 * the camera on and off, so the difference of the two medians is the cost of drawing the picture.
 * Both builders must put their renderers on Layer, the only layer the camera draws.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Bench;

/// <summary>
/// A 128×128 picture with a see-through background drawn headless every frame by the software
/// rasteriser: lit spheres of about 3 000 triangles, and a hangar glider (cockpit and wings) the way
/// the avatar picture shows one. Each against the same world with the picture's camera off, plus
/// the PNG encode of the result.
/// </summary>
internal static class RenderTextureBench
{
    private const int Size = 128;
    /// <summary>
    /// The camera's mask is the single bit 1 &lt;&lt; 20, so an object left on another layer is
    /// missing from the picture yet still counted as triangles.
    /// </summary>
    private const int Layer = 20;
    private const int WarmFrames = 100;
    private const int Frames = 1000;
    /// <summary>
    /// Odd, so that index Rounds / 2 = 2 of the five sorted values is the true median.
    /// </summary>
    private const int Rounds = 5;

    public static void Run()
    {
        Console.WriteLine("== render texture (headless software rasteriser)");
        Measure("spheres", withContent: false, BuildSpheres);
        // The glider needs withContent because its parts come from Resources; the spheres are
        // built from primitives.
        Measure("glider", withContent: true, BuildGlider);
    }

    private static void Measure(string label, bool withContent, Func<int> build)
    {
        using var world = new BenchWorld("render-texture-" + label, withContent);
        var host = world.Host;
        var cam = new GameObject("PictureCamera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.cullingMask = 1 << Layer;
        cam.fieldOfView = 30f;
        cam.targetTexture = new RenderTexture(Size, Size);
        cam.transform.position = new Vector3(2.5f, 2f, -3.5f);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = QuaternionMath.Euler(50f, -30f, 0f);
        int triangles = build();

        var with = new double[Rounds];
        var bare = new double[Rounds];
        // Overwritten each round, so the figure printed is that of the last round with the camera
        // on.
        double bytesPerFrame = 0;
        for (int round = 0; round < Rounds; round++)
        {
            cam.enabled = true;
            with[round] = Time(host, out bytesPerFrame);
            cam.enabled = false;
            bare[round] = Time(host, out _);
        }
        // The loop ends with the camera off; one more step draws a current picture before
        // encoding.
        cam.enabled = true;
        host.Step(1);
        var encode = Stopwatch.StartNew();
        int pngBytes = 0;
        for (int i = 0; i < 100; i++)
            pngBytes = cam.targetTexture.EncodeToPng()!.Length;
        double encodeMs = encode.Elapsed.TotalMilliseconds / 100;

        Array.Sort(with);
        Array.Sort(bare);
        // Both arrays must be sorted first, as the median is read by position.
        double withMs = with[Rounds / 2], bareMs = bare[Rounds / 2];
        Console.WriteLine($"{label,-8} triangles      {triangles}");
        Console.WriteLine($"{label,-8} ms per frame   {withMs:0.000} with the picture, {bareMs:0.000} without ({Frames} frames x {Rounds} rounds, median)");
        Console.WriteLine($"{label,-8} ms per picture {withMs - bareMs:0.000} ({Size}x{Size})");
        Console.WriteLine($"{label,-8} picture/frame  {withMs / bareMs:0.0}x");
        Console.WriteLine($"{label,-8} bytes/frame    {bytesPerFrame:0.0}");
        Console.WriteLine($"{label,-8} PNG encode     {encodeMs:0.000} ms, {pngBytes} bytes");
    }

    /// <summary>
    /// Steps WarmFrames untimed after each camera change, then averages over Frames. The allocation
    /// counter covers the calling thread only.
    /// </summary>
    private static double Time(Tarnwick.Engine.Hosting.HeadlessHost host, out double bytesPerFrame)
    {
        host.Step(WarmFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static int BuildSpheres()
    {
        int triangles = 0;
        var colours = new[] { new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.6f, 0.9f), new Color(0.9f, 0.8f, 0.2f), new Color(0.3f, 0.8f, 0.4f) };
        for (int i = 0; i < 4; i++)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Material("Ball" + i, colours[i]));
            go.layer = Layer;
            // Lays out a 2×2 grid centred on the origin: integer division makes i = 2 column 0,
            // row 1, so x = -0.55 and y = 0.55.
            go.transform.position = new Vector3((i % 2 - 0.5f) * 1.1f, (i / 2 - 0.5f) * 1.1f, 0f);
            go.transform.localScale = Vector3.One * 1.05f;
            triangles += go.GetComponent<MeshRenderer>()!.mesh!.triangles.Length / 3;
        }
        return triangles;
    }

    private static int BuildGlider()
    {
        var cockpit = Tarnwick.Content.Gliders.GliderTemplates.CockpitCodeNames.First();
        var glider = Object.Instantiate(Resources.Load<GameObject>("GliderParts/menu" + cockpit)!);
        var wing = Object.Instantiate(Resources.Load<GameObject>("GliderParts/BW.Eagle")!);
        wing.transform.position = new Vector3(0f, 0.2f, 0f);
        int triangles = 0;
        foreach (var root in new[] { glider, wing })
        {
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                r.gameObject.layer = Layer;
                // Division binds tighter than ??, so a renderer without a mesh gives null / 3,
                // which is null and counts as 0.
                triangles += r.mesh?.triangles.Length / 3 ?? 0;
            }
        }
        return triangles;
    }
}
