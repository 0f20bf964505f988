/*
 * Measures what sound adds to a frame by timing the same scene twice, once playing and once
 * silent. Run repeats that pair for several rounds, sorts each set of times and prints the two
 * medians, their difference and their ratio. Measure opens a fresh BenchWorld for each run, lets
 * Build fill it, steps past the start-up and only then reads the clock and the allocation counter.
 * While the frames are stepped, BenchOrbit moves the listener and BenchPitchBend changes one
 * source's pitch.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// The per-frame cost of 19 playing channels (2D music and ambience, 3D sources around a moving
/// listener, one pitch-bent engine) with the mixer running headless, against the same world
/// with no sound playing.
/// </summary>
internal static class AudioBench
{
    /// <summary>
    /// The split into 8 flat and 11 spatial sources is fixed by the i &lt; 8 test in Build and
    /// written out again in Run's printout, so all three change together.
    /// </summary>
    private const int Channels = 19;
    private const int Frames = 3000;
    /// <summary>
    /// Odd, so that after sorting Rounds / 2 is the true middle: index 2 of 0 to 4.
    /// </summary>
    private const int Rounds = 5;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        var withAudio = new double[Rounds];
        var bare = new double[Rounds];
        double bytesPerFrame = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The two variants run back to back in each round, so slow drift in the machine
            // touches both. The byte count is overwritten each time, and the printed one comes
            // from the last playing round.
            withAudio[round] = Measure(playing: true, out bytesPerFrame);
            bare[round] = Measure(playing: false, out _);
        }
        Array.Sort(withAudio);
        Array.Sort(bare);
        double audioMs = withAudio[Rounds / 2];
        double bareMs = bare[Rounds / 2];
        double cost = audioMs - bareMs;

        Console.WriteLine("== audio");
        Console.WriteLine($"channels              {Channels} (8 2D, 11 3D)");
        Console.WriteLine($"frames                {Frames} x {Rounds} rounds, median");
        Console.WriteLine($"ms per frame, audio   {audioMs:0.0000}");
        Console.WriteLine($"ms per frame, bare    {bareMs:0.0000}");
        Console.WriteLine($"audio cost per frame  {cost:0.0000} ms");
        Console.WriteLine($"share of 16.7 ms      {cost / FrameBudgetMs:P2}");
        Console.WriteLine($"audio / bare frame    {audioMs / bareMs:0.0}x");
        Console.WriteLine($"bytes per frame       {bytesPerFrame:0.0}");
    }

    private static double Measure(bool playing, out double bytesPerFrame)
    {
        using var world = new BenchWorld("audio");
        var host = world.Host;
        {
            // Set for the silent run too, so the subtraction leaves only what the playing sources
            // add.
            host.Audio.MixHeadless = true;
            Build(playing);
            // 120 frames at the default 1/60 s are two simulated seconds, which keep start-up work
            // and first calls out of the figures.
            host.Step(120);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(Frames);
            watch.Stop();
            bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
            // A voice that stopped early would make the result look cheaper than it is, so a wrong
            // count ends the run with an exception instead of a figure.
            if (playing && host.Audio.PlayingVoices != Channels)
                throw new InvalidOperationException("Expected " + Channels + " voices, found " + host.Audio.PlayingVoices + ".");
            return watch.Elapsed.TotalMilliseconds / Frames;
        }
    }

    /// <summary>The same objects either way; only whether the sources play differs.</summary>
    private static void Build(bool playing)
    {
        var ears = new GameObject("Camera");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<BenchOrbit>();

        var mono = Tone("hum", 1, 110f, 2f);
        var stereo = Tone("music", 2, 220f, 3f);
        for (int i = 0; i < Channels; i++)
        {
            bool flat = i < 8;
            var go = new GameObject("Sound" + i);
            float angle = i * MathF.Tau / Channels;
            go.transform.position = new Vector3(MathF.Cos(angle) * 30f, 0f, MathF.Sin(angle) * 30f);
            var source = go.AddComponent<AudioSource>();
            // Channels 0, 2, 4 and 6 share the stereo clip, and the other fifteen share the mono
            // one.
            source.clip = flat && i % 2 == 0 ? stereo : mono;
            source.loop = true;
            source.spatialBlend = flat ? 0f : 1f;
            source.rolloffMode = i % 3 == 0 ? AudioRolloffMode.Linear : AudioRolloffMode.Logarithmic;
            source.maxDistance = 80f;
            source.volume = 0.3f;
            source.pitch = 0.8f + 0.03f * i;
            if (i == Channels - 1)
                go.AddComponent<BenchPitchBend>();
            if (playing)
                source.Play();
        }
    }

    private static AudioClip Tone(string name, int channels, float hz, float seconds)
    {
        int frames = (int)(seconds * 44100);
        var pcm = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            // Both tones hold a whole number of cycles (110 Hz × 2 s = 220, 220 Hz × 3 s = 660),
            // so the loop joins without a jump.
            var s = (short)(12000 * MathF.Sin(MathF.Tau * hz * i / 44100f));
            for (int c = 0; c < channels; c++)
                pcm[i * channels + c] = s;
        }
        return new AudioClip(name, pcm, channels);
    }
}

/// <summary>Flies the listener round the sources so panning and roll-off change every frame.</summary>
internal sealed class BenchOrbit : Behaviour
{
    protected override void Update()
    {
        // Half a radian per second gives a lap in about 12.6 s, so the 50 measured seconds cover
        // roughly four laps. The factor 57.3 turns radians into degrees.
        float t = Time.time * 0.5f;
        transform.SetPositionAndRotation(new Vector3(MathF.Cos(t) * 20f, 2f, MathF.Sin(t) * 20f), QuaternionMath.Euler(0f, t * 57.3f, 0f));
    }
}

/// <summary>An engine note that follows speed: the pitch changes every frame.</summary>
internal sealed class BenchPitchBend : Behaviour
{
    private AudioSource source = null!;

    protected override void Awake() => source = GetComponent<AudioSource>()!;

    protected override void Update() => source.pitch = 1f + 0.5f * MathF.Sin(Time.time * 3f);
}
