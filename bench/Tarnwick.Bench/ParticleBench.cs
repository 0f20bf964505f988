/*
 * Times particle simulation by running the same ten systems emitting and stopped, and subtracting
 * the medians of several rounds. Measure opens a new world per run, calls Build, stops the systems
 * for the bare case, warms up and then times the frames. After the clock has stopped it counts the
 * live particles, so a run that simulated too few is rejected. BenchCircle moves half of the
 * emitters while the frames are stepped.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Bench;

/// <summary>
/// Ten particle systems held at 200 live particles each (rate × lifetime = 200, with gravity,
/// colour and size over lifetime, half of them in world space on moving emitters), simulated
/// headless once per frame, against the same world with the systems stopped.
/// </summary>
internal static class ParticleBench
{
    private const int Systems = 10;
    /// <summary>
    /// Serves as each system's cap, as the base of its emission rate and as the divisor for the
    /// cost per particle, so changing it rescales all three.
    /// </summary>
    private const int ParticlesEach = 200;
    /// <summary>
    /// Five seconds at 1/60 s, more than two of the longest 2.4 s lifetimes, so the systems are
    /// full and particles are already being replaced when timing starts.
    /// </summary>
    private const int WarmFrames = 300;
    private const int Frames = 3000;
    private const int Rounds = 5;

    public static void Run()
    {
        var with = new double[Rounds];
        var bare = new double[Rounds];
        double bytesPerFrame = 0;
        int live = 0;
        for (int round = 0; round < Rounds; round++)
        {
            with[round] = Measure(emitting: true, out bytesPerFrame, out live);
            bare[round] = Measure(emitting: false, out _, out _);
        }
        Array.Sort(with);
        Array.Sort(bare);
        double withUs = with[Rounds / 2] * 1000.0;
        double bareUs = bare[Rounds / 2] * 1000.0;

        Console.WriteLine("== particles");
        Console.WriteLine($"systems               {Systems} x {ParticlesEach} particles ({live} live at the end)");
        Console.WriteLine($"frames                {Frames} x {Rounds} rounds, median");
        Console.WriteLine($"us per frame, effects {withUs:0.0}");
        Console.WriteLine($"us per frame, bare    {bareUs:0.0}");
        Console.WriteLine($"simulation per frame  {withUs - bareUs:0.0} us");
        // The difference in µs times 1000 gives ns, shared among 10 × 200 = 2000 particles: 100 µs
        // comes to 50 ns each.
        Console.WriteLine($"per particle          {(withUs - bareUs) * 1000.0 / (Systems * ParticlesEach):0.0} ns");
        Console.WriteLine($"effects / bare frame  {withUs / bareUs:0.00}x");
        Console.WriteLine($"bytes per frame       {bytesPerFrame:0.0}");
    }

    private static double Measure(bool emitting, out double bytesPerFrame, out int live)
    {
        using var world = new BenchWorld("particles");
        var host = world.Host;
        var systems = Build();
        if (!emitting)
        {
            // The components stay on their objects and only the emission ends, so the bare world
            // keeps the same object count. Clearing removes particles already alive, which would
            // otherwise be simulated until they expire.
            foreach (var ps in systems)
                ps.Stop(clear: true);
        }
        host.Step(WarmFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
        live = 0;
        foreach (var ps in systems)
            live += ps.particleCount;
        // The floor is 2000 × 9 / 10 = 1800. Multiplying before dividing keeps the integer
        // arithmetic exact.
        if (emitting && live < Systems * ParticlesEach * 9 / 10)
            throw new InvalidOperationException("Expected about " + Systems * ParticlesEach + " live particles, found " + live + ".");
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static ParticleSystem[] Build()
    {
        var systems = new ParticleSystem[Systems];
        // The first list sets colour and the second alpha: a particle fades in over the first
        // tenth of its life and is gone again at the end.
        var fade = new Gradient(
            [new(new Color(1f, 0.9f, 0.6f), 0f), new(new Color(1f, 0.3f, 0.1f), 1f)],
            [new(0f, 0f), new(1f, 0.1f), new(0f, 1f)]);
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject("Effect" + i);
            go.transform.position = new Vector3(i * 4f, 0f, 10f);
            // The same odd-index test picks world space below. The two must agree, since the
            // moving emitters are the ones meant to leave particles behind.
            if (i % 2 == 1)
                go.AddComponent<BenchCircle>();
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.startLifetime = new ParticleSystem.MinMaxCurve(1.6f, 2.4f);
            main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 3f);
            main.startSize = new ParticleSystem.MinMaxCurve(0.2f, 0.5f);
            main.startColor = new ParticleSystem.MinMaxGradient(Color.White, Color.Yellow);
            main.gravityModifier = 0.2f;
            // At 110 births a second and a mean life of 2 s about 220 would be alive, so this cap
            // is what holds the count at 200 despite random lifetimes.
            main.maxParticles = ParticlesEach;
            main.simulationSpace = i % 2 == 1 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            // Lifetimes average 2 s, so 100 a second keep the system at its cap.
            ps.emission.rateOverTime = ParticlesEach / 2f * 1.1f;
            ps.shape.shapeType = i % 3 == 0 ? ParticleSystemShapeType.Sphere : ParticleSystemShapeType.Cone;
            ps.sizeOverLifetime.enabled = true;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = fade;
            systems[i] = ps;
        }
        return systems;
    }
}

/// <summary>Moves an emitter in a circle, so world-space particles are left behind along it.</summary>
internal sealed class BenchCircle : Behaviour
{
    private Vector3 centre;

    /// <summary>
    /// The starting point is kept once and Update offsets from it, so the path stays a circle of
    /// radius 3 and errors do not add up. At 2 radians per second a lap takes about 3.1 s.
    /// </summary>
    protected override void Start() => centre = transform.position;

    protected override void Update()
    {
        float t = Time.time * 2f;
        transform.position = centre + new Vector3(MathF.Cos(t) * 3f, 0f, MathF.Sin(t) * 3f);
    }
}
