using System.Diagnostics;
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Menu;

namespace Tarnwick.Bench;

/// <summary>
/// The hangar ("MainMenu") over a new save: how long from the load request until Play would take
/// a click, the frame time and allocations while it stands idle and while the carousel is swiped
/// round and round, and the same frame against a bare engine frame and the Sandbox flight in the
/// same run. Headless, or in a 1280×720 window under xvfb-run.
/// </summary>
internal static class HangarBench
{
    private const string Scene = HangarScene.Name;
    /// <summary>A scene of one camera and nothing else: the engine's own frame.</summary>
    private const string BareScene = "BenchBare";
    private const float Step = 1f / 60f;
    private const int SwipeEveryFrames = 72;       // one swipe per 1.2 s
    private const int BlockFrames = 4 * SwipeEveryFrames;
    private const int Blocks = 5;                  // 24 s of game time each for idle and swiping
    private const int BaselineFrames = 600;
    private const int SettleFrames = 300;
    private const float EntryLimitSeconds = 15f;

    public static void RunHeadless()
    {
        using var world = new BenchWorld("hangar", startScene: Scene, content: Register);
        Measure(world.Host, "headless");
    }

    public static void RunWindowed()
        => BenchWorld.InWindow("hangar window", "hangar-window", Register, Scene, host => Measure(host, "window 1280x720, 4x multisampling"));

    private static void Register(ContentRegistry registry)
    {
        GameContent.Register(registry);
        registry.RegisterScene(BareScene, () =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
        });
    }

    private static void Measure(GameHost host, string mode)
    {
        SaveStartup.Run();
        int gliders = SaveGameController.instance.GetGlidersCount();

        // The process's first hangar: the game's own start, with the code still cold.
        var cold = Entry.Measure(host, () => host.LoadStartScene());
        Frames(host, SettleFrames, null);
        var parts = Parts.Find();

        // Idle and swiping in alternating blocks, so the drift of a shared machine falls on both;
        // each swiping block's last roll has ended before the block does.
        var finger = parts.touch != null ? new SwipeFinger(parts.touch) : null;
        int startGlider = parts.hub?.CenterGlider ?? -1;
        var idle = new FrameWindow(Blocks * BlockFrames);
        var swipe = new FrameWindow(Blocks * BlockFrames);
        var swiper = new Swiper(parts, finger);
        for (int b = 0; b < Blocks; b++)
        {
            idle.Run(host, null, BlockFrames);
            swiper.Restart();
            swipe.Run(host, swiper, BlockFrames);
        }
        idle.Finish();
        swipe.Finish();
        int endGlider = parts.hub?.CenterGlider ?? -1;
        if (finger != null && parts.touch != null && parts.touch)
            parts.touch.touchSource = null;
        Frames(host, 120, null);

        // Found before the reload and the other scenes, while the hangar's objects are still there.
        var idleHunt = idle.BytesPerFrame > 0 ? AllocationHunt.Run(host) : null;

        // Back into the hangar from the hangar: the code is warm, the singletons exist (as after a flight).
        var warm = Entry.Measure(host, () => SceneManager.LoadScene(Scene));
        Frames(host, SettleFrames, null);

        SceneManager.LoadScene(BareScene);
        Frames(host, 120, null);
        var bare = new FrameWindow(BaselineFrames);
        bare.Run(host, null, BaselineFrames);
        bare.Finish();

        Autopilot.Install();
        SceneManager.LoadScene("Sandbox");
        Frames(host, SettleFrames, null);
        var sandbox = new FrameWindow(BaselineFrames);
        sandbox.Run(host, null, BaselineFrames);
        sandbox.Finish();

        Console.WriteLine("== hangar (" + mode + ", " + Scene + ")");
        Console.WriteLine($"gliders in the save   {gliders}; scene: {parts.Describe()}");
        Console.WriteLine("scene entry: from the load request of \"MainMenu\" to the end of the first frame after which");
        Console.WriteLine("  hub ready: the canvas's Play handler would act (hub started, no launch, camera in SelectFloorIdle)");
        Console.WriteLine("  interactive: hub ready, and the PlayButton is active, interactable, drawn (its groups' alpha above 0) with its");
        Console.WriteLine("    centre in the window, so a click on it is acted on (the black cover lets pointers through)");
        Console.WriteLine("  cover gone: the black cover has faded out and been destroyed (its fade waits for the first quick frame,");
        Console.WriteLine("    then runs 0.6 s of game time)");
        Console.WriteLine("  cold = the game's start (LoadStartScene builds the scene inside the call, code not yet compiled);");
        Console.WriteLine("  warm = the hangar loaded again from the hangar (LoadScene; built at the end of frame 1);");
        Console.WriteLine(host is DesktopHost
            ? "  each frame is given the wall time of the one before, as the game's loop does"
            : "  headless frames are 1/60 s of game time each, so wall time is the work alone");
        cold.Print("cold");
        warm.Print("warm");
        idle.Print("idle");
        Console.WriteLine($"swiping               {swiper.Describe(startGlider, endGlider)}");
        swipe.Print("swiping");
        Console.WriteLine($"bare engine frame     median {bare.Median:0.000} ms (one camera, nothing else)");
        Console.WriteLine($"Sandbox flight frame  median {sandbox.Median:0.000} ms (autopilot)");
        Console.WriteLine($"idle / bare frame     {idle.Median / bare.Median:0.00}x");
        Console.WriteLine($"swiping / idle        {swipe.Median / idle.Median:0.00}x (p99 {swipe.P99 / idle.P99:0.00}x)");
        Console.WriteLine($"idle / Sandbox frame  {idle.Median / sandbox.Median:0.00}x");
        if (swiper.Rolls > 0)
        {
            Console.WriteLine($"swiping bytes/swipe   {swiper.FirstLapBytes / (double)swiper.Lap:0} over the first {swiper.Lap} (each glider centred once: first shows included),"
                              + $" {swiper.LaterBytes / (double)Math.Max(1, swiper.LaterSwipes):0} over the {swiper.LaterSwipes} after them");
        }
        idleHunt?.Print();
    }

    private static void Frames(GameHost host, int count, Swiper? swiper)
    {
        for (int i = 0; i < count; i++)
        {
            swiper?.BeforeFrame();
            host.RunFrame(Step);
        }
    }

    /// <summary>What the bench drives in the scene; any of it may be missing while the scene is being built.</summary>
    private sealed class Parts
    {
        public MainMenuCanvas? canvas;
        public MainMenuController? hub;
        public MainMenuCamera? camera;
        public TouchInput? touch;
        public MenuTrolleysController? trolleys;
        public int objects;
        public int renderers;

        public static Parts Find()
        {
            var camera = Object.FindObjectOfType<MainMenuCamera>();
            return new Parts
            {
                canvas = Object.FindObjectOfType<MainMenuCanvas>(),
                hub = Object.FindObjectOfType<MainMenuController>(),
                camera = camera,
                touch = camera != null ? camera.GetComponent<TouchInput>() : null,
                trolleys = Object.FindObjectOfType<MenuTrolleysController>(),
                objects = Object.FindObjectsOfType<Transform>().Count,
                renderers = Object.FindObjectsOfType<MeshRenderer>().Count,
            };
        }

        public string Describe()
        {
            var missing = new List<string>();
            if (canvas == null)
                missing.Add("canvas");
            if (hub == null)
                missing.Add("hub");
            if (camera == null)
                missing.Add("hangar camera");
            if (trolleys == null)
                missing.Add("trolleys");
            int cockpits = trolleys?.GetGliderCockpitCount() ?? 0;
            return $"{objects} active objects, {renderers} mesh renderers, {cockpits} cockpit models"
                   + (missing.Count > 0 ? "; missing: " + string.Join(", ", missing) : "");
        }
    }

    /// <summary>Frame wall times of runs of frames, and what the main thread allocated meanwhile.</summary>
    private sealed class FrameWindow(int frames)
    {
        private readonly double[] times = new double[frames];
        private int count;
        public long Bytes { get; private set; }
        public int Collections { get; private set; }
        public double WallSeconds { get; private set; }
        public int AllocatingFrames { get; private set; }
        public long LargestFrameBytes { get; private set; }

        public double BytesPerFrame => Bytes / (double)count;
        public double Median => times[count / 2];
        public double P99 => times[(int)(count * 0.99)];

        public void Run(GameHost host, Swiper? swiper, int frames)
        {
            int gc = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long begin = Stopwatch.GetTimestamp();
            int end = count + frames;
            for (; count < end; count++)
            {
                swiper?.BeforeFrame();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(Step);
                times[count] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                swiper?.AfterFrame(allocated);
                if (allocated > 0)
                {
                    AllocatingFrames++;
                    LargestFrameBytes = Math.Max(LargestFrameBytes, allocated);
                }
            }
            WallSeconds += Stopwatch.GetElapsedTime(begin).TotalSeconds;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Collections += GC.CollectionCount(0) - gc;
        }

        public void Finish() => Array.Sort(times, 0, count);

        public void Print(string label)
        {
            Console.WriteLine($"{label + " frame ms",-22}median {Median:0.000}, p99 {P99:0.000}, max {times[count - 1]:0.000} ({count} frames = {count * Step:0} s of game time, {WallSeconds:0.0} s wall)");
            Console.WriteLine($"{label + " bytes/frame",-22}{BytesPerFrame:0.0} ({Bytes} bytes in {AllocatingFrames} of the frames, at most {LargestFrameBytes} in one; {Collections} gen0 collections)");
        }
    }

    /// <summary>
    /// Load request to the first frame after which a click on Play would be acted on, and to the
    /// frame the black cover is gone; in wall time, frames and game time.
    /// </summary>
    private sealed class Entry
    {
        public const string PlayButton = "PlayButton";

        private readonly Mark ready = new(), interactive = new(), shown = new();
        private double requestMs;
        private bool hadCover, hadPlayButton;

        private sealed class Mark
        {
            public int frame = -1;
            public double ms, gameMs;

            public bool Reached => frame >= 0;

            public void Set(int at, double wall, double game)
            {
                if (frame < 0)
                    (frame, ms, gameMs) = (at, wall, game);
            }

            public override string ToString() => Reached ? $"{ms:0} ms wall, frame {frame}, {gameMs:0} ms game time" : "not within the limit";
        }

        public static Entry Measure(GameHost host, Action request)
        {
            var e = new Entry();
            long t0 = Stopwatch.GetTimestamp();
            request();
            e.requestMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double game0 = Time.unscaledTime;
            MainMenuCanvas? canvas = null;
            Button? play = null;
            int frame = 0;
            // A window runs on its clock, as the game does, so the cover's fade lasts what the player sees.
            bool realTime = host is DesktopHost;
            float dt = Step;
            long last = Stopwatch.GetTimestamp();
            while (Time.unscaledTime - game0 < EntryLimitSeconds && !(e.interactive.Reached && e.shown.Reached))
            {
                host.RunFrame(dt);
                frame++;
                if (realTime)
                {
                    long now = Stopwatch.GetTimestamp();
                    dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                    last = now;
                }
                if (canvas == null || !canvas)
                {
                    canvas = Object.FindObjectOfType<MainMenuCanvas>();
                    play = canvas != null ? FindButton(canvas.transform, PlayButton) : null;
                    e.hadCover |= canvas != null && canvas.blackCover != null;
                    e.hadPlayButton |= play != null;
                }
                if (canvas == null)
                    continue;
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, game = (Time.unscaledTime - game0) * 1000;
                var hub = canvas.mainMenuController;
                bool handlerActs = hub != null && !hub.wasPlayButtonClicked && hub.CameraState == CameraMenuStates.SelectFloorIdle;
                bool buttonTakesClicks = play == null || TakesClicks(play);
                if (handlerActs)
                    e.ready.Set(frame, ms, game);
                if (handlerActs && buttonTakesClicks)
                    e.interactive.Set(frame, ms, game);
                if (canvas.blackCover == null || !canvas.blackCover)
                    e.shown.Set(frame, ms, game);
            }
            return e;
        }

        /// <summary>Active, interactable, drawn (its groups' alpha above 0, pointers not let through) and its centre in the window.</summary>
        private static bool TakesClicks(Button button)
        {
            if (!button.gameObject.activeInHierarchy || !button.IsInteractable())
                return false;
            float alpha = 1f;
            for (var t = button.transform; t != null; t = t.parent)
            {
                var group = t.gameObject.GetComponent<CanvasGroup>();
                if (group == null)
                    continue;
                alpha *= group.alpha;
                if (!group.blocksRaycasts)
                    return false;
                if (group.ignoreParentGroups)
                    break;
            }
            var rect = button.rectTransform.screenRect;
            var centre = rect.center;
            return alpha > 0f && centre.X >= 0f && centre.X <= Screen.width && centre.Y >= 0f && centre.Y <= Screen.height;
        }

        private static Button? FindButton(Transform root, string name)
        {
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            {
                if (button.gameObject.name == name)
                    return button;
            }
            return null;
        }

        public void Print(string label)
        {
            Console.WriteLine($"{label + " hub ready",-22}{ready}");
            Console.WriteLine($"{label + " interactive",-22}{interactive}{(hadPlayButton ? "" : " (no PlayButton found: the handler alone)")}");
            Console.WriteLine($"{label + " cover gone",-22}{(hadCover ? shown.ToString() : "the canvas has no black cover")}");
            Console.WriteLine($"{label + " request",-22}{requestMs:0} ms in the load call itself");
        }
    }

    /// <summary>
    /// A finger for the camera's touch input: lands right of centre, drags 360 px to the left over
    /// eight frames and lifts, as a player swipes to the next glider.
    /// </summary>
    private sealed class SwipeFinger(TouchInput touch) : ITouchSource
    {
        public const int Length = 10;
        private const float StepPixels = 45f;
        private int frame = -1;

        public bool Busy => frame >= 0;

        public void Begin()
        {
            frame = 0;
            touch.touchSource = this;
        }

        int ITouchSource.Collect(TouchInput.TouchProxy[] into)
        {
            if (frame < 0)
                return 0;
            float x0 = Screen.width * 0.7f, y = Screen.height * 0.55f;
            var phase = frame == 0 ? TouchPhase.Began : frame == Length - 1 ? TouchPhase.Ended : TouchPhase.Moved;
            var position = new Vector2(x0 - StepPixels * frame, y);
            into[0] = new TouchInput.TouchProxy
            {
                position = position,
                deltaPosition = frame == 0 ? Vector2.Zero : new Vector2(-StepPixels, 0f),
                fingerId = 0,
                phase = phase,
            };
            frame = frame == Length - 1 ? -1 : frame + 1;
            return 1;
        }
    }

    /// <summary>One swipe every 1.2 s: through the camera's touch input when there is one, else the canvas's Next button.</summary>
    private sealed class Swiper(Parts parts, SwipeFinger? finger)
    {
        private readonly int lap = Math.Max(1, parts.trolleys?.GetGliderCockpitCount() ?? 1);
        private int frame;
        private int swipes;
        private int rolls;
        private int lastGlider = parts.hub?.CenterGlider ?? -1;

        /// <summary>Swipes that bring each glider to the centre once, the first time round.</summary>
        public int Lap => lap;

        /// <summary>Bytes of the frames of the first lap's swipes, and of the swipes after it.</summary>
        public long FirstLapBytes { get; private set; }
        public long LaterBytes { get; private set; }
        public int LaterSwipes => Math.Max(0, swipes - lap);

        public int Rolls => rolls;

        /// <summary>The next frame starts a swipe.</summary>
        public void Restart() => frame = 0;

        public void BeforeFrame()
        {
            var hub = parts.hub;
            int now = hub?.CenterGlider ?? -1;
            if (now != lastGlider)
            {
                rolls++;
                lastGlider = now;
            }
            if (frame++ % SwipeEveryFrames != 0)
                return;
            swipes++;
            if (finger != null)
                finger.Begin();
            else
                parts.canvas?.OnNextGliderButtonClicked();
        }

        // A roll ends well before the next swipe, so a frame's bytes belong to the swipe before it.
        public void AfterFrame(long bytes)
        {
            if (swipes <= lap)
                FirstLapBytes += bytes;
            else
                LaterBytes += bytes;
        }

        public string Describe(int fromGlider, int toGlider)
            => $"{swipes} swipes {(finger != null ? "by finger through the camera's touch input" : "by the canvas's Next button (no hangar camera)")}, "
               + $"{rolls} took the carousel to another glider (glider {fromGlider} → {toGlider})";
    }

    /// <summary>
    /// Which behaviours allocate while the hangar is idle: halves of the behaviour types are switched
    /// off for a while, and what the frame allocates without them is compared with everything on.
    /// </summary>
    internal sealed class AllocationHunt
    {
        private const int Warm = 30, Measured = 240;
        private readonly List<(string name, int count, double bytes)> rows = new();
        private double all, none;

        public static AllocationHunt Run(GameHost host)
        {
            var hunt = new AllocationHunt();
            var types = Object.FindObjectsOfType<Behaviour>().Where(b => b.enabled)
                .GroupBy(b => b.GetType()).OrderBy(g => g.Key.FullName).Select(g => g.ToList()).ToList();
            hunt.all = hunt.BytesPerFrame(host);
            hunt.none = hunt.Without(host, types);
            hunt.Bisect(host, types, hunt.all - hunt.none);
            return hunt;
        }

        // Halves of the types are switched off in turn and only a half that saves something is split
        // further, so a few allocating types among many cost a few measurements each.
        private void Bisect(GameHost host, List<List<Behaviour>> types, double saved)
        {
            if (saved < 0.5)
                return;
            if (types.Count == 1)
            {
                var type = types[0][0].GetType();
                rows.Add((type.FullName ?? type.Name, types[0].Count, saved));
                return;
            }
            var first = types.GetRange(0, types.Count / 2);
            var second = types.GetRange(first.Count, types.Count - first.Count);
            Bisect(host, first, all - Without(host, first));
            Bisect(host, second, all - Without(host, second));
        }

        private double Without(GameHost host, List<List<Behaviour>> types)
        {
            foreach (var group in types)
            {
                foreach (var b in group)
                    b.enabled = false;
            }
            double bytes = BytesPerFrame(host);
            foreach (var group in types)
            {
                foreach (var b in group)
                {
                    if (b)
                        b.enabled = true;
                }
            }
            return bytes;
        }

        private double BytesPerFrame(GameHost host)
        {
            Frames(host, Warm, null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(host, Measured, null);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        }

        public void Print()
        {
            Console.WriteLine($"-- idle allocations by behaviour: {all:0.0} bytes/frame with all on, {none:0.0} with every behaviour off (the engine's own share)");
            foreach (var (name, count, bytes) in rows.OrderByDescending(r => r.bytes))
            {
                if (bytes >= 0.5)
                    Console.WriteLine($"   {bytes,8:0.0} bytes/frame  {name} ({count})");
            }
        }
    }
}
