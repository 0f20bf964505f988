namespace Tarnwick.Engine;

/// <summary>
/// Interleaved 16-bit PCM, mono or stereo, at any sample rate (the mixer resamples). A clip made
/// with <see cref="FromTask"/> is rendered on a worker thread and becomes ready on the main thread
/// when its task completes; until then it has no samples and sources wait for it.
/// </summary>
public sealed class AudioClip : Object
{
    // Guarded by itself: FromTask may be called from any thread, polling happens on the main one.
    private static readonly List<AudioClip> Pending = new();
    private static int pendingCount;

    private short[]? pcm;
    private Task<short[]>? render;

    /// <summary>A clip over <paramref name="interleavedPcm16"/>; the array is kept, not copied.</summary>
    public AudioClip(string name, short[] interleavedPcm16, int channels, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(interleavedPcm16);
        Validate(channels, frequency);
        if (interleavedPcm16.Length % channels != 0)
            throw new ArgumentException("The sample count " + interleavedPcm16.Length + " is not a whole number of " + channels + "-channel frames.", nameof(interleavedPcm16));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        pcm = interleavedPcm16;
    }

    private AudioClip(string name, int channels, int frequency, Task<short[]> render)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.render = render;
    }

    /// <summary>A clip whose samples <paramref name="pcm"/> renders; a failed render logs one error and leaves the clip silent.</summary>
    public static AudioClip FromTask(string name, int channels, int frequency, Task<short[]> pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        Validate(channels, frequency);
        var clip = new AudioClip(name, channels, frequency, pcm);
        if (!clip.TryComplete())
        {
            lock (Pending)
            {
                Pending.Add(clip);
                pendingCount = Pending.Count;
            }
        }
        return clip;
    }

    public bool isReady => pcm != null;

    /// <summary>The render task is still running.</summary>
    internal bool isPending => render != null;

    public int channels { get; }

    public int frequency { get; }

    /// <summary>Frames per channel; 0 until ready.</summary>
    public int samples => pcm == null ? 0 : pcm.Length / channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    public ReadOnlySpan<short> data => pcm;

    internal short[]? samplesArray => pcm;

    /// <summary>Adopts the samples of finished renders; the audio system calls it once per frame.</summary>
    internal static void PollPending()
    {
        if (Volatile.Read(ref pendingCount) == 0)
            return;
        lock (Pending)
        {
            for (int i = Pending.Count - 1; i >= 0; i--)
            {
                if (Pending[i].TryComplete())
                    Pending.RemoveAt(i);
            }
            pendingCount = Pending.Count;
        }
    }

    /// <summary>True once the render has finished, well or badly.</summary>
    private bool TryComplete()
    {
        var task = render;
        if (task == null)
            return true;
        if (!task.IsCompleted)
            return false;
        render = null;
        if (task.IsCompletedSuccessfully)
        {
            var result = task.Result;
            if (result != null && result.Length % channels == 0)
            {
                pcm = result;
                return true;
            }
            Log.Error("Audio clip '" + name + "' rendered " + (result == null ? "no samples" : result.Length + " samples, not a whole number of " + channels + "-channel frames") + "; it stays silent.");
            return true;
        }
        var error = task.Exception?.GetBaseException();
        Log.Error("Audio clip '" + name + "' failed to render (" + (error?.Message ?? "cancelled") + "); it stays silent.");
        return true;
    }

    private static void Validate(int channels, int frequency)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (frequency is < 1000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be between 1 000 and 384 000 Hz.");
    }
}
