using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Menu;

namespace Tarnwick.Bench;

/// <summary>
/// The parts toolbox on the build floor with every part of the catalogue owned: the frame of a
/// category switch, a full build of all rows when the hangar opens, a refresh of every row, and the
/// allocations of the build floor standing idle. Headless, or in a 1280×720 window under xvfb-run.
/// </summary>
internal static class ToolboxBench
{
    private const float Step = 1f / 60f;
    private const int Switches = 40;
    private const int IdleFrames = 600;

    public static void RunHeadless()
    {
        using var world = new BenchWorld("toolbox", startScene: HangarScene.Name, content: GameContent.Register);
        Measure(world.Host, "headless");
    }

    public static void RunWindowed()
        => BenchWorld.InWindow("toolbox window", "toolbox-window", GameContent.Register, HangarScene.Name, host => Measure(host, "window 1280x720"));

    private static void Measure(GameHost host, string mode)
    {
        SaveStartup.Run();
        var store = SaveGameController.instance;
        int parts = 0;
        foreach (var code in XMLGliderReader.GetAllParts().Keys)
        {
            store.AddPartToEquipment(code, 3);
            parts++;
        }

        // A first visit warms the code; the second visit's build of the rows is the one measured.
        Open(host);
        var first = Toolbox();
        SceneManager.LoadScene(HangarScene.Name);
        // The scene replaces the old one at the end of a frame; its behaviours start on the next.
        PartsToolboxPanelController? toolbox = null;
        for (int i = 0; i < 10 && ((toolbox = Toolbox()) == null || toolbox == first); i++)
            host.RunFrame(Step);
        if (toolbox == null)
        {
            Console.WriteLine("== toolbox: no parts toolbox in the hangar");
            return;
        }
        var build = Stopwatch.StartNew();
        toolbox.EnsureBuilt();
        build.Stop();
        Settle(host, 60);

        var canvas = Object.FindObjectOfType<MainMenuCanvas>()!;
        var hub = canvas.GetMainMenuController()!;
        canvas.OnBuildButtonClicked();
        for (int i = 0; i < 600 && hub.CameraState != CameraMenuStates.BuildFloorIdle; i++)
            host.RunFrame(Step);
        Settle(host, 120);

        var idle = new double[IdleFrames];
        long idleBytes = 0, largest = 0;
        int allocating = 0;
        for (int i = 0; i < IdleFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            idle[i] = Timed(host, null);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            idleBytes += bytes;
            largest = Math.Max(largest, bytes);
            if (bytes > 0)
                allocating++;
        }
        Array.Sort(idle);
        // Which behaviours allocate, found while the build floor is still on screen.
        var hunt = idleBytes > 0 ? HangarBench.AllocationHunt.Run(host) : null;

        var switches = new double[Switches];
        for (int i = 0; i < Switches; i++)
        {
            switches[i] = Timed(host, toolbox.OnNextCategoryClicked);
            Settle(host, 20);
        }
        Array.Sort(switches);

        var refresh = new double[Switches];
        for (int i = 0; i < Switches; i++)
        {
            refresh[i] = Timed(host, () =>
            {
                for (int c = 0; c < PartsToolboxPanelController.CategoryCount; c++)
                    toolbox.OnRefreshPartScrollView(c, true);
            });
            Settle(host, 5);
        }
        Array.Sort(refresh);

        Console.WriteLine("== toolbox (" + mode + ", build floor, " + parts + " catalogue parts owned)");
        Console.WriteLine($"build of every row     {build.Elapsed.TotalMilliseconds:0.0} ms (the second hangar visit, before its first frame)");
        Console.WriteLine($"category switch frame  median {switches[Switches / 2]:0.00} ms, max {switches[^1]:0.00} ms ({Switches} switches)");
        Console.WriteLine($"refresh of every row   median {refresh[Switches / 2]:0.00} ms, max {refresh[^1]:0.00} ms (the frame, all four rows refreshed)");
        Console.WriteLine($"idle build floor frame median {idle[IdleFrames / 2]:0.00} ms, p99 {idle[(int)(IdleFrames * 0.99)]:0.00} ms");
        Console.WriteLine($"idle bytes/frame       {idleBytes / (double)IdleFrames:0.0} ({allocating} of {IdleFrames} frames allocated, at most {largest} bytes in one)");
        Console.WriteLine($"switch / idle frame    {switches[Switches / 2] / idle[IdleFrames / 2]:0.00}x");
        hunt?.Print();
    }

    // The toolbox waits on the build floor's side, switched off until that floor is reached.
    private static PartsToolboxPanelController? Toolbox()
    {
        var all = Object.FindObjectsOfType<PartsToolboxPanelController>(true);
        return all.Count > 0 ? all[0] : null;
    }

    private static void Open(GameHost host)
    {
        host.LoadStartScene();
        Settle(host, 120);
    }

    private static void Settle(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
            host.RunFrame(Step);
    }

    // The wall time of one frame, with the action done just before it (as a click lands in a frame).
    private static double Timed(GameHost host, Action? action)
    {
        // Timestamps, not a Stopwatch object, so the measuring allocates nothing itself.
        long start = Stopwatch.GetTimestamp();
        action?.Invoke();
        host.RunFrame(Step);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
