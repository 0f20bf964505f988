using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Where mixed sound goes: a sound device, or nowhere.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>True when a device pulls mixed audio; otherwise the system moves voices on by frame time itself.</summary>
    bool IsRealtime { get; }

    /// <summary>End of frame: hands the device as many mixed blocks as it wants.</summary>
    void Pump(AudioMixer mixer);
}

/// <summary>No device: voices still advance with time, nothing is heard.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsRealtime => false;

    public void Pump(AudioMixer mixer) { }

    public void Dispose() { }
}

/// <summary>
/// Starts voices for sources, places them relative to the listener each frame and drives the
/// mixer: a device pulls blocks at the end of the frame; without one, voices move on by the
/// frame's real time at its start (mixed too when a test asks for levels).
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    private const int HeadlessBlockFrames = 4096;

    internal static AudioSystem? Current { get; private set; }

    internal readonly AudioMixer mixer = new();
    internal readonly List<AudioListener> listeners = new();
    internal AudioRecorder? recorder;
    private readonly IAudioBackend backend;
    private short[]? headlessBlock;
    private double frameCarry;

    public AudioSystem(IAudioBackend backend)
    {
        this.backend = backend;
        Current = this;
    }

    /// <summary>The ears: the most recently enabled listener.</summary>
    internal AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    protected internal override void OnFrameStart()
    {
        AudioClip.PollPending();
        if (backend.IsRealtime)
            return;
        frameCarry += Time.unscaledDeltaTime * (double)AudioMixer.OutputRate;
        long frames = (long)frameCarry;
        frameCarry -= frames;
        if (frames <= 0)
            return;
        UpdateGains();
        if (recorder is { MixHeadless: true })
            MixHeadless(frames);
        else
            mixer.Advance(frames);
    }

    protected internal override void OnFrameEnd()
    {
        if (!backend.IsRealtime)
            return;
        UpdateGains();
        backend.Pump(mixer);
    }

    private void MixHeadless(long frames)
    {
        headlessBlock ??= new short[HeadlessBlockFrames * 2];
        float peak = 0f;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, HeadlessBlockFrames);
            var block = headlessBlock.AsSpan(0, n * 2);
            peak = Math.Max(peak, mixer.Mix(block));
            recorder!.capture?.AddRange(block);
            frames -= n;
        }
        recorder!.PeakLevel = peak;
    }

    /// <summary>Starts a voice of <paramref name="source"/>; null when every voice is busy.</summary>
    internal Voice? Start(AudioSource source, AudioClip clip, bool isMain, float volumeScale, long delay, double from)
    {
        var v = mixer.Allocate();
        if (v == null)
            return null;
        v.clip = clip;
        if (clip.isReady)
            v.Bind();
        v.owner = source;
        v.isMain = isMain;
        v.loop = isMain && source.loop;
        v.volumeScale = volumeScale;
        v.delay = delay;
        v.position = from;
        v.envelope = 1f;
        float level = UpdateGains(v, Listener);
        v.currentLeft = v.gainLeft;
        v.currentRight = v.gainRight;
        recorder?.started.Add(new PlayedSound(clip.name, source, Time.unscaledTime, level, source.pitch, source.transform.position,
            delay / (float)AudioMixer.OutputRate, !isMain));
        return v;
    }

    private void UpdateGains()
    {
        var listener = Listener;
        var voices = mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.owner != null)
                UpdateGains(v, listener);
        }
    }

    /// <summary>Sets the voice's target gains from its source and the listener; returns the level before panning.</summary>
    private static float UpdateGains(Voice v, AudioListener? listener)
    {
        var s = v.owner!;
        v.loop = v.isMain && s.loop;
        if (s.mute)
        {
            v.gainLeft = v.gainRight = 0f;
            return 0f;
        }
        float level;
        if (listener != null && s.spatialBlend > 0f)
        {
            var ears = listener.transform;
            var toSource = ears.InverseTransformDirection(s.transform.position - ears.position);
            level = Gains(s.volume, s.panStereo, s.spatialBlend, s.rolloffMode, s.minDistance, s.maxDistance, s.spread, toSource, out v.gainLeft, out v.gainRight);
        }
        else
        {
            level = s.volume;
            Pan(s.panStereo, out v.gainLeft, out v.gainRight);
            v.gainLeft *= level;
            v.gainRight *= level;
        }
        float scale = v.volumeScale * AudioListener.volume;
        v.gainLeft *= scale;
        v.gainRight *= scale;
        return level * scale;
    }

    /// <summary>
    /// Gains of a source at <paramref name="toSource"/> in the listener's axes: the 2D sound
    /// (volume, stereo pan) and the 3D one (distance roll-off, direction narrowed by spread) blended
    /// by <paramref name="blend"/>. Returns the blended level before panning.
    /// </summary>
    internal static float Gains(float volume, float panStereo, float blend, AudioRolloffMode rolloff, float minDistance, float maxDistance,
        float spread, Vector3 toSource, out float left, out float right)
    {
        Pan(panStereo, out float l2, out float r2);
        float distance = toSource.Length();
        float level3 = volume * Attenuation(rolloff, minDistance, maxDistance, distance);
        float side = distance > 1e-5f ? toSource.X / distance : 0f;
        Pan(side * (1f - spread / 360f), out float l3, out float r3);
        left = Mathf.Lerp(l2 * volume, l3 * level3, blend);
        right = Mathf.Lerp(r2 * volume, r3 * level3, blend);
        return Mathf.Lerp(volume, level3, blend);
    }

    /// <summary>Distance roll-off: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    internal static float Attenuation(AudioRolloffMode mode, float min, float max, float distance)
    {
        if (distance <= min)
            return 1f;
        if (distance >= max)
            return 0f;
        if (mode == AudioRolloffMode.Linear)
            return 1f - (distance - min) / (max - min);
        // Inverse distance, lowered and rescaled so it meets zero at max instead of stepping down to it.
        float atMax = min / max;
        return (min / distance - atMax) / (1f - atMax);
    }

    /// <summary>Equal-power pan: a centred sound is at −3 dB in each ear, so moving it keeps its loudness.</summary>
    internal static void Pan(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    /// <summary>The target gains of the source's clip, for tests.</summary>
    internal bool TryGetGains(AudioSource source, out float left, out float right)
    {
        UpdateGains();
        var v = source.mainVoice;
        left = v?.gainLeft ?? 0f;
        right = v?.gainRight ?? 0f;
        return v != null;
    }

    public override void Dispose()
    {
        mixer.ReleaseAll();
        listeners.Clear();
        try
        {
            backend.Dispose();
        }
        finally
        {
            if (Current == this)
                Current = null;
        }
    }
}
