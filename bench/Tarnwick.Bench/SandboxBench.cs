using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Glider;

namespace Tarnwick.Bench;

/// <summary>
/// The whole sandbox flight with the autopilot, condition, trails and particles: headless speed
/// against real time, and the frame time of a 1280×720 window (run under xvfb-run).
/// </summary>
internal static class SandboxBench
{
    public static void RunHeadless(string scene = "Sandbox", float simulated = 60f)
    {
        using var world = new BenchWorld("sandbox", withContent: true, startScene: scene);
        var host = world.Host;
        SaveStartup.Run();
        Autopilot.Install();
        host.LoadStartScene();
        host.AdvanceSeconds(5f);
        float Simulated = simulated;
        int frames = (int)MathF.Round(Simulated / host.FrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var glider = Object.FindObjectOfType<Glider.GliderBaseController>();

        // The same flight without the sandbox's text read-out, whose refresh builds a string four times a second.
        var flight = Object.FindObjectOfType<Tarnwick.Content.Scenes.SandboxFlight>();
        if (flight != null)
            flight.readout = null;
        long quiet = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames / 4);
        quiet = GC.GetAllocatedBytesForCurrentThread() - quiet;

        Console.WriteLine($"== {scene} flight with autopilot (headless)");
        Console.WriteLine($"simulated seconds     {Simulated:0}");
        Console.WriteLine($"times real time       {Simulated / watch.Elapsed.TotalSeconds:0}x");
        Console.WriteLine($"bytes per frame       {allocated / (double)frames:0.0} ({quiet / (double)(frames / 4):0.0} without the text read-out)");
        Console.WriteLine($"glider                {(glider == null ? "missing" : glider.GetIsDestroyed() ? "crashed" : glider.GetFinishReached() ? "finished" : "flying")}, distance {glider?.GetCurrentDistance():0}");
    }

    public static void RunWindowed(bool antialiasing, string scene = "Sandbox") => InWindow("sandbox window", "window", scene, antialiasing, host =>
    {
        foreach (var name in (Environment.GetEnvironmentVariable("BENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            GameObject.Find(name)?.SetActive(false);
        const int Frames = 1800;
        var times = new double[Frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(WindowStep);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        Console.WriteLine($"== {scene} window 1280x720, {(antialiasing ? "4x multisampling" : "no multisampling")}");
        Console.WriteLine($"frame ms median       {times[Frames / 2]:0.00}");
        Console.WriteLine($"frame ms p99          {times[(int)(Frames * 0.99)]:0.00}");
        Console.WriteLine($"frames per second     {1000.0 / times[Frames / 2]:0}");
        Console.WriteLine($"bytes per frame       {allocated / (double)Frames:0.0}");
    });

    /// <summary>Fixed frame steps keep a windowed flight identical to the headless one; the wall time of each is what is measured.</summary>
    internal const float WindowStep = 1f / 60f;

    /// <summary>
    /// Opens a window over a temporary data folder, starts <paramref name="scene"/> with the autopilot
    /// flying, lets five seconds settle and hands the host to <paramref name="measure"/>.
    /// </summary>
    internal static void InWindow(string title, string folderTag, string scene, bool antialiasing, Action<DesktopHost> measure)
        => BenchWorld.InWindow(title, folderTag, GameContent.Register, scene, host =>
        {
            SaveStartup.Run();
            Autopilot.Install();
            host.LoadStartScene();
            for (int i = 0; i < 300; i++)
                host.RunFrame(WindowStep);
            measure(host);
        }, antialiasing);
}
