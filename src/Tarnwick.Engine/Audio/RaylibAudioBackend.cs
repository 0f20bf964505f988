using Raylib_cs;

namespace Tarnwick.Engine;

/// <summary>
/// The sound device through one raylib stream, fed from the main thread at the end of each frame.
/// raylib double-buffers the stream, so each half must outlast the longest frame we expect.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    // 4096 frames (93 ms) per half: a 30 fps frame, or one that stalls to 10 fps, still finds the
    // other half playing. Latency is one to two halves.
    private const int BlockFrames = 4096;

    private const double MaxDriftFrames = AudioMixer.OutputRate / 2;

    private readonly AudioStream stream;
    private readonly short[] block = new short[BlockFrames * 2];
    private double realFrames;
    private long mixedFrames;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream) => this.stream = stream;

    public bool IsRealtime => true;

    /// <summary>The device, or the silent backend (logged) when there is no sound device.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game runs silent.");
                return new SilentAudioBackend();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("The sound device refused an audio stream; the game runs silent.");
                Raylib.CloseAudioDevice();
                return new SilentAudioBackend();
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio is unavailable (" + e.Message + "); the game runs silent.");
            return new SilentAudioBackend();
        }
    }

    public unsafe void Pump(AudioMixer mixer)
    {
        // The device's clock drives the voices, but it is held to real time within half a second:
        // a device that stops pulling (unplugged) must not freeze every isPlaying, and one that
        // drains without pacing (ALSA's null sink) must not race through the clips.
        realFrames += Time.unscaledDeltaTime * (double)AudioMixer.OutputRate;
        double behind = realFrames - mixedFrames - MaxDriftFrames;
        if (behind > 0)
        {
            mixer.Advance((long)behind);
            mixedFrames += (long)behind;
        }
        // At most both halves: after a stall raylib has already played silence for the gap.
        for (int i = 0; i < 2 && mixedFrames - realFrames < 2 * BlockFrames + MaxDriftFrames && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block);
            fixed (short* data = block)
                Raylib.UpdateAudioStream(stream, data, BlockFrames);
            mixedFrames += BlockFrames;
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
