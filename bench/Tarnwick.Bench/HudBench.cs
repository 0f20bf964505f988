/*
 * Times one flight with the HUD object active and inactive and prints the difference as the HUD's
 * share. RunHeadless totals whole blocks through Time and ends by counting allocations on the
 * paused screen, while RunWindowed collects single frame times through Frames and compares
 * medians. Both find the canvas once and toggle that one object, so the same flight carries on
 * from block to block.
 */
using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;

namespace Tarnwick.Bench;

/// <summary>
/// What the flight interface costs: the same Germany flight with the HUD shown and hidden in
/// alternating blocks (so drift in the machine falls on both), headless for layout and the HUD's
/// behaviours, in a 1280×720 window for drawing too; and its allocations while nothing changes.
/// </summary>
internal static class HudBench
{
    private const string Scene = "01Germany";
    /// <summary>
    /// Shown and hidden pairs in a run; at 900 frames a block, each state gets 4 × 900 = 3600
    /// frames.
    /// </summary>
    private const int Blocks = 4;

    public static void RunHeadless(int blockFrames = 900)
    {
        using var world = new BenchWorld("hud", withContent: true, startScene: Scene);
        var host = world.Host;
        SaveStartup.Run();
        Autopilot.Install();
        host.LoadStartScene();
        // Five simulated seconds pass before the first timed block, which keeps the scene load and
        // the start of the flight out of both totals.
        host.AdvanceSeconds(5f);
        var hud = Object.FindObjectOfType<GameplayMainCanvas>()!;

        double shown = 0, hidden = 0;
        for (int b = 0; b < Blocks; b++)
        {
            hud.gameObject.SetActive(true);
            shown += Time(() => host.Step(blockFrames));
            hud.gameObject.SetActive(false);
            hidden += Time(() => host.Step(blockFrames));
        }
        // The last block left the HUD inactive, and the pause below is pressed through it.
        hud.gameObject.SetActive(true);
        int frames = Blocks * blockFrames;

        // Paused with the pause panel up: the screen does not change, so nothing should be allocated.
        hud.OnPauseButtonClicked();
        // These 60 frames take the switch to the paused screen outside the count. The 600 counted
        // next must match the divisor in the printed line.
        host.Step(60);
        // This counter covers the calling thread only, so allocations on other threads do not show
        // in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long paused = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine("== flight interface (headless, " + Scene + ")");
        Console.WriteLine($"ms per frame, HUD     {shown / frames:0.000}");
        Console.WriteLine($"ms per frame, no HUD  {hidden / frames:0.000}");
        Console.WriteLine($"HUD share             {(shown - hidden) / frames:0.000} ms per frame ({(shown - hidden) / shown * 100:0.0} % of the frame)");
        Console.WriteLine($"bytes per frame paused {paused / 600.0:0.0}");
    }

    public static void RunWindowed(int blockFrames = 300) => SandboxBench.InWindow("flight interface window", "hud", Scene, antialiasing: true, host =>
    {
        var hud = Object.FindObjectOfType<GameplayMainCanvas>()!;
        var shown = new List<double>();
        var hidden = new List<double>();
        for (int b = 0; b < Blocks; b++)
        {
            hud.gameObject.SetActive(true);
            Frames(host, blockFrames, shown);
            hud.gameObject.SetActive(false);
            Frames(host, blockFrames, hidden);
        }
        // Sorted, the middle sample is the median: 4 × 300 = 1200 samples put it at index 600,
        // where a few slow frames hardly move it.
        shown.Sort();
        hidden.Sort();
        double withHud = shown[shown.Count / 2], without = hidden[hidden.Count / 2];
        Console.WriteLine("== flight interface, window 1280x720 (" + Scene + ")");
        Console.WriteLine($"frame ms median, HUD     {withHud:0.00}");
        Console.WriteLine($"frame ms median, no HUD  {without:0.00}");
        Console.WriteLine($"HUD share                {withHud - without:0.00} ms per frame ({(withHud - without) / withHud * 100:0.0} % of the frame)");
    });

    private static void Frames(DesktopHost host, int count, List<double> into)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Time(Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalMilliseconds;
    }
}
