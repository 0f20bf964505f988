using System.Collections.Concurrent;
using System.Diagnostics;
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>Offline checks of the sound set: WAV files to listen to and a timing of the full synthesis.</summary>
public static class AudioRender
{
    /// <summary>Writes every clip as "<name>.wav" (16-bit PCM) into <paramref name="directory"/>.</summary>
    public static void RenderAll(string directory)
    {
        Directory.CreateDirectory(directory);
        Parallel.ForEach(LongestFirst(), recipe =>
            WriteWav(Path.Combine(directory, recipe.Name + ".wav"), recipe.Channels, recipe.Synthesise()));
    }

    /// <summary>Synthesises the whole set in parallel, bypassing the cache, and returns the wall time.</summary>
    public static TimeSpan SynthesiseAll()
    {
        var clock = Stopwatch.StartNew();
        long samples = 0;
        Parallel.ForEach(LongestFirst(), recipe => Interlocked.Add(ref samples, recipe.Synthesise().Length));
        clock.Stop();
        return clock.Elapsed;
    }

    // One item at a time, music first, so long songs never queue behind each other on one worker.
    private static OrderablePartitioner<SoundRecipe> LongestFirst()
        => Partitioner.Create(SoundSet.All.OrderByDescending(r => r.IsMusic).ToList(), EnumerablePartitionerOptions.NoBuffering);

    public static void WriteWav(string path, int channels, short[] pcm)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(file);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(Dsp.SampleRate);
        w.Write(Dsp.SampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in pcm)
            w.Write(s);
    }
}
