namespace Tarnwick.Engine;

public enum AudioRolloffMode
{
    /// <summary>minDistance / distance, eased so it meets silence at maxDistance.</summary>
    Logarithmic,
    /// <summary>Full volume up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips at its object's position: a main clip (<see cref="clip"/>, <see cref="Play()"/>) and
/// any number of one-shots on top. Playback follows real time, not <see cref="Time.timeScale"/>, so a
/// paused game keeps its music unless the game pauses the source. Disabling the source, or
/// deactivating or destroying its object, stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private bool loopValue;
    private float spatialBlendValue;
    private float minDistanceValue = 1f;
    private float maxDistanceValue = 500f;
    private float spreadValue;
    private float panValue;
    private float dopplerValue = 1f;
    private float reverbMixValue = 1f;

    // Playback state belongs to this instance; a copy starts silent.
    [NonSerialized] internal Voice? mainVoice;
    [NonSerialized] internal bool pausedFlag;
    [NonSerialized] private double startPosition;
    [NonSerialized] private bool warnedInactive;

    /// <summary>The clip <see cref="Play()"/> plays; changing it stops the clip playing now.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (value == clipValue)
                return;
            if (mainVoice != null)
                AudioSystem.Current?.mixer.Release(this, mainOnly: true);
            clipValue = value;
            startPosition = 0;
        }
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed and pitch together (2 = an octave up, twice as fast); 0 or below holds the clip still.</summary>
    public float pitch { get; set; } = 1f;

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (mainVoice != null)
                mainVoice.loop = value;
        }
    }

    /// <summary>Keeps playing, unheard.</summary>
    public bool mute { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0 plays flat (2D, <see cref="panStereo"/>), 1 places the sound at the object (3D); between blends the two.</summary>
    public float spatialBlend
    {
        get => spatialBlendValue;
        set => spatialBlendValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Up to this distance a 3D sound is at full volume.</summary>
    public float minDistance
    {
        get => minDistanceValue;
        set => minDistanceValue = Math.Max(0f, value);
    }

    /// <summary>At and beyond this distance a 3D sound is silent.</summary>
    public float maxDistance
    {
        get => maxDistanceValue;
        set => maxDistanceValue = Math.Max(0f, value);
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Degrees, 0 to 360: 0 pans a 3D sound fully towards its side, 360 not at all.</summary>
    public float spread
    {
        get => spreadValue;
        set => spreadValue = Math.Clamp(value, 0f, 360f);
    }

    /// <summary>−1 left … 1 right, for the 2D part of the sound.</summary>
    public float panStereo
    {
        get => panValue;
        set => panValue = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Kept for content; the mixer does not shift pitch with motion.</summary>
    public float dopplerLevel
    {
        get => dopplerValue;
        set => dopplerValue = Math.Clamp(value, 0f, 5f);
    }

    /// <summary>Kept for content; there are no reverb zones.</summary>
    public bool bypassReverbZones { get; set; }

    /// <summary>Kept for content; there are no reverb zones.</summary>
    public float reverbZoneMix
    {
        get => reverbMixValue;
        set => reverbMixValue = Math.Clamp(value, 0f, 1.1f);
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (pause-menu sounds).</summary>
    public bool ignoreListenerPause { get; set; }

    /// <summary>From Play until the clip ends (never while looping), Stop, or Pause; true while a delayed start waits.</summary>
    public bool isPlaying => mainVoice != null && !pausedFlag;

    /// <summary>Playback position of the clip in seconds; set before Play to start part-way.</summary>
    public float time
    {
        get
        {
            var c = clipValue;
            return c == null ? 0f : (float)(CurrentPosition / c.frequency);
        }
        set
        {
            var c = clipValue;
            if (c != null)
                Seek(value * (double)c.frequency);
        }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)CurrentPosition;
        set => Seek(value);
    }

    private double CurrentPosition => mainVoice?.position ?? startPosition;

    private void Seek(double frames)
    {
        frames = Math.Max(0.0, frames);
        var c = clipValue;
        if (c != null && c.isReady)
            frames = Math.Min(frames, c.samples);
        if (mainVoice != null)
            mainVoice.position = frames;
        else
            startPosition = frames;
    }

    /// <summary>Plays <see cref="clip"/> from the start (or from a position set while stopped), replacing what it played.</summary>
    public void Play() => Play(0UL);

    /// <summary>Plays <see cref="clip"/> after <paramref name="delaySamples"/> samples at 44.1 kHz.</summary>
    public void Play(ulong delaySamples)
    {
        var system = AudioSystem.Current;
        if (clipValue == null || system == null || !CanPlay())
            return;
        double from = startPosition;
        startPosition = 0;
        system.mixer.Release(this, mainOnly: true);
        pausedFlag = false;
        long delay = delaySamples > long.MaxValue ? long.MaxValue : (long)delaySamples;
        mainVoice = system.Start(this, clipValue, isMain: true, volumeScale: 1f, delay, from);
    }

    /// <summary>Plays <see cref="clip"/> after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Play((ulong)Math.Round(Math.Max(0f, seconds) * (double)AudioMixer.OutputRate));

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, leaving <see cref="clip"/> and <see cref="isPlaying"/> alone.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning("PlayOneShot on '" + name + "' was given no clip.");
            return;
        }
        var system = AudioSystem.Current;
        if (system == null || !CanPlay())
            return;
        system.Start(this, clip, isMain: false, Math.Max(0f, volumeScale), delay: 0, from: 0);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        AudioSystem.Current?.mixer.Release(this, mainOnly: false);
        mainVoice = null;
        pausedFlag = false;
        startPosition = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (mainVoice != null || (AudioSystem.Current?.mixer.HasVoicesOf(this) ?? false))
            pausedFlag = true;
    }

    public void UnPause() => pausedFlag = false;

    private bool CanPlay()
    {
        if (enabled && !wasDestroyed && gameObjectOrNull is { activeInHierarchy: true })
            return true;
        if (!warnedInactive)
        {
            warnedInactive = true;
            Log.Warning("Audio source on '" + name + "' cannot play while it is disabled or its object is inactive.");
        }
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null)
            Play();
    }

    protected internal override void OnDisable() => Stop();
}
