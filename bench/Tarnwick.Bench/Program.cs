using System.Diagnostics;
using Tarnwick.Bench;
using Tarnwick.Engine;

// Figures are ratios measured in this run, so they mean the same on any machine.
// Usage: Tarnwick.Bench [loop|save|audio|physics|flight|particles|render-texture|sandbox|level|hud|hangar|toolbox|synth|all] [frames]
//        Tarnwick.Bench sandbox-window | level-window | hud-window   (under xvfb-run: frame time of the windowed flight)
//        Tarnwick.Bench hangar | hangar-window   (the hangar: entry time, idle and swiping frames; the window under xvfb-run)
//        Tarnwick.Bench toolbox | toolbox-window (the parts toolbox: category switch, row build and refresh, idle build floor)
//        Tarnwick.Bench render-audio DIR   (every clip as a WAV, for checking with sox)
var which = args.Length > 0 ? args[0] : "all";
if (which == "render-audio")
{
    var directory = args.Length > 1 ? args[1] : "audio-render";
    Tarnwick.Content.Audio.AudioRender.RenderAll(directory);
    Console.WriteLine("clips written to " + Path.GetFullPath(directory));
    return;
}
if (which is "synth" or "all")
{
    var synthesis = Tarnwick.Content.Audio.AudioRender.SynthesiseAll();
    Console.WriteLine("== synthesis");
    Console.WriteLine($"whole clip set        {synthesis.TotalSeconds:0.00} s (worker threads, no cache)");
}
int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 10_000;
if (which is "save" or "all")
    SaveBench.Run();
if (which is "audio" or "all")
    AudioBench.Run();
if (which is "physics" or "all")
    PhysicsBench.Run();
if (which is "flight" or "all")
    FlightBench.Run();
if (which is "particles" or "all")
    ParticleBench.Run();
if (which is "render-texture" or "all")
    RenderTextureBench.Run();
if (which is "sandbox" or "all")
    SandboxBench.RunHeadless();
if (which is "level" or "all")
    SandboxBench.RunHeadless("01Germany", 180f);
if (which is "hud" or "all")
    HudBench.RunHeadless();
if (which is "hangar" or "all")
    HangarBench.RunHeadless();
if (which is "toolbox" or "all")
    ToolboxBench.RunHeadless();
if (which == "toolbox-window")
{
    ToolboxBench.RunWindowed();
    return;
}
if (which is "part-pictures" or "all")
    PartPictureBench.RunHeadless();
if (which == "part-pictures-window")
{
    PartPictureBench.RunWindowed();
    return;
}
if (which == "hangar-window")
{
    HangarBench.RunWindowed();
    return;
}
if (which == "hud-window")
{
    HudBench.RunWindowed();
    return;
}
if (which is "sandbox-window" or "level-window")
{
    var scene = which == "level-window" ? "01Germany" : "Sandbox";
    SandboxBench.RunWindowed(antialiasing: true, scene);
    SandboxBench.RunWindowed(antialiasing: false, scene);
    return;
}
if (which is not ("loop" or "all"))
    return;

// The engine loop's own cost: 2 000 objects with one Update behaviour each, stepped headless.
const int Objects = 2000;
Console.WriteLine("== engine loop");

using var world = new BenchWorld("loop");
var host = world.Host;
var spinners = new Spinner[Objects];
for (int i = 0; i < Objects; i++)
    spinners[i] = new GameObject("Spinner" + i).AddComponent<Spinner>();

host.Step(200);
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var loop = Stopwatch.StartNew();
host.Step(frames);
loop.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
int collections = GC.CollectionCount(0) - gcBefore;

// Baseline: the same work as plain virtual calls over an array, no engine around it.
var baseline = Stopwatch.StartNew();
for (int frame = 0; frame < frames; frame++)
{
    for (int i = 0; i < spinners.Length; i++)
        spinners[i].Spin(1f / 60f);
}
baseline.Stop();

double fps = frames / loop.Elapsed.TotalSeconds;
Console.WriteLine($"objects               {Objects}");
Console.WriteLine($"frames                {frames}");
Console.WriteLine($"frames per second     {fps:0}");
Console.WriteLine($"ms per frame          {loop.Elapsed.TotalMilliseconds / frames:0.000}");
Console.WriteLine($"bytes per frame       {allocated / (double)frames:0.0}");
Console.WriteLine($"gen0 collections      {collections}");
Console.WriteLine($"loop / bare calls     {loop.Elapsed.TotalMilliseconds / baseline.Elapsed.TotalMilliseconds:0.00}x");

internal sealed class Spinner : Behaviour
{
    private float angle;

    public void Spin(float dt) => angle = (angle + 90f * dt) % 360f;

    protected override void Update() => Spin(Time.deltaTime);
}
