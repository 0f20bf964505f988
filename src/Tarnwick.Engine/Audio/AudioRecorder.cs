using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>A voice that started: what, from which source, when (unscaled seconds), how loud, how fast and where.</summary>
/// <param name="volume">The level heard at the start: volume, roll-off, one-shot scale and master volume, before panning.</param>
/// <param name="delay">Seconds the start was put off by (Play with a delay, PlayDelayed).</param>
public readonly record struct PlayedSound(string clip, AudioSource source, float time, float volume, float pitch, Vector3 position, float delay, bool oneShot);

/// <summary>What the headless host's audio did, for tests: every voice started, the voices playing and the level of the last mix.</summary>
public sealed class AudioRecorder
{
    private readonly AudioSystem system;
    internal readonly List<PlayedSound> started = new();
    /// <summary>When set, every headless block is appended here (interleaved stereo).</summary>
    internal List<short>? capture;

    internal AudioRecorder(AudioSystem system) => this.system = system;

    public IReadOnlyList<PlayedSound> Started => started;

    /// <summary>Voices that belong to a source: playing, paused, waiting for a delay or for their clip.</summary>
    public int PlayingVoices => system.mixer.PlayingCount;

    /// <summary>Runs the mixer headless each frame (off by default: voices only advance), so <see cref="PeakLevel"/> means something.</summary>
    public bool MixHeadless { get; set; }

    /// <summary>Peak of the last frame's mix, 0 to 1; 0 unless <see cref="MixHeadless"/> is on.</summary>
    public float PeakLevel { get; internal set; }

    public void Clear() => started.Clear();
}
