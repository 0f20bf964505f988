using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Tarnwick.Engine;
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>
/// Rendered PCM kept in the data folder so later start-ups skip synthesis. One raw file per clip:
/// a 32-byte header (magic, format, synth version, channels, rate, sample count, checksum)
/// and the samples. Anything that does not check out is rendered again and rewritten. Problems
/// are logged as information only: the cache is an optimisation and the player loses nothing.
/// </summary>
public static class PcmCache
{
    private const int Format = 1;
    private const int HeaderSize = 32;
    private static ReadOnlySpan<byte> Magic => "TWPC"u8;

    public static string PathFor(string folder, string name) => Path.Combine(folder, name + "-v" + SoundLibrary.SynthVersion + ".pcm");

    /// <summary>The cached samples of a recipe, or freshly rendered ones (then stored). A null folder means no cache.</summary>
    public static short[] LoadOrRender(string? folder, SoundRecipe recipe)
    {
        if (folder == null || !BitConverter.IsLittleEndian)
            return recipe.Synthesise();
        string path = PathFor(folder, recipe.Name);
        if (TryRead(path, recipe.Channels, out var cached))
            return cached;
        var pcm = recipe.Synthesise();
        Write(folder, recipe.Name, recipe.Channels, pcm);
        return pcm;
    }

    public static bool TryRead(string path, int channels, out short[] pcm)
    {
        pcm = Array.Empty<short>();
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Audio cache entry " + path + " could not be read (" + e.Message + "); rendering again.");
            return false;
        }
        string? problem = Check(bytes, channels);
        if (problem != null)
        {
            Log.Info("Audio cache entry " + path + " is " + problem + "; rendering again.");
            return false;
        }
        pcm = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(HeaderSize)).ToArray();
        return true;
    }

    private static string? Check(byte[] bytes, int channels)
    {
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            return "not a cache file";
        var h = bytes.AsSpan();
        if (BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != Format || BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != SoundLibrary.SynthVersion)
            return "from another synthesiser version";
        if (BinaryPrimitives.ReadInt32LittleEndian(h[12..]) != channels || BinaryPrimitives.ReadInt32LittleEndian(h[16..]) != Dsp.SampleRate)
            return "of another layout";
        int samples = BinaryPrimitives.ReadInt32LittleEndian(h[20..]);
        if (samples < 0 || (long)samples * 2 != bytes.Length - HeaderSize)
            return "truncated";
        if (BinaryPrimitives.ReadUInt64LittleEndian(h[24..]) != Checksum(MemoryMarshal.Cast<byte, short>(h[HeaderSize..])))
            return "damaged";
        return null;
    }

    public static void Write(string folder, string name, int channels, short[] pcm)
    {
        string path = PathFor(folder, name);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        // Never bring back a data folder that was removed while we rendered.
        string? parent = Path.GetDirectoryName(Path.GetFullPath(folder));
        if (parent != null && !Directory.Exists(parent))
            return;
        try
        {
            Directory.CreateDirectory(folder);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Format);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), SoundLibrary.SynthVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), channels);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), Dsp.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), pcm.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), Checksum(pcm));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(pcm.AsSpan()));
            }
            // Readers see the old file or the whole new one, never half of it.
            File.Move(temp, path, overwrite: true);
            RemoveOtherVersions(folder, name, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Audio cache entry " + path + " could not be written (" + e.Message + ").");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; a stray temporary file is harmless.
            }
        }
    }

    private static void RemoveOtherVersions(string folder, string name, string keep)
    {
        foreach (var old in Directory.EnumerateFiles(folder, name + "-v*.pcm"))
        {
            if (!string.Equals(Path.GetFullPath(old), Path.GetFullPath(keep), StringComparison.Ordinal))
                File.Delete(old);
        }
    }

    /// <summary>64-bit FNV-1a over the samples.</summary>
    public static ulong Checksum(ReadOnlySpan<short> pcm)
    {
        ulong h = 14695981039346656037UL;
        foreach (short s in pcm)
        {
            h = (h ^ (ushort)s) * 1099511628211UL;
        }
        return h;
    }
}
