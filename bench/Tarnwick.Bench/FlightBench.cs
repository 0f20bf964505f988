using System.Diagnostics;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>The headless sandbox flight: simulated seconds per wall second and allocations per fixed step.</summary>
internal static class FlightBench
{
    public static void Run()
    {
        using var world = new BenchWorld("flight", withContent: true, startScene: "Sandbox");
        var host = world.Host;
        {
            SaveStartup.Run();
            host.LoadStartScene();
            // Past the launch and the first contacts, into steady flight; the sandbox's text
            // read-out (a string four times a second) is left out of the flight's figures.
            host.AdvanceSeconds(3f);
            if (Object.FindObjectOfType<Tarnwick.Content.Scenes.SandboxFlight>() is { } flight)
                flight.readout = null;
            const float Simulated = 20f;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.AdvanceSeconds(Simulated);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            double steps = Simulated / Time.fixedDeltaTime;

            Console.WriteLine("== sandbox flight");
            Console.WriteLine($"simulated seconds     {Simulated:0}");
            Console.WriteLine($"wall seconds          {watch.Elapsed.TotalSeconds:0.000}");
            Console.WriteLine($"times real time       {Simulated / watch.Elapsed.TotalSeconds:0}x");
            Console.WriteLine($"bytes per fixed step  {allocated / steps:0.0}");
        }
    }
}
