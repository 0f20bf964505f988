using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// Gives the audio source beside it a random clip of <see cref="clips"/> each time the object is
/// switched on, so a row of identical props does not sound like one. Switching the object off
/// switches the source off too (with a fresh random clip ready for next time).
/// </summary>
public sealed class RandomAudioClip : Behaviour
{
    public AudioClip[] clips = [];

    [NonSerialized] private AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source == null)
            Log.Error("RandomAudioClip on '" + name + "' needs an AudioSource on the same object");
    }

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        if (!source)
            return;
        var clip = Pick();
        if (clip != null)
            source!.clip = clip;
        source!.enabled = on;
        // A new clip stops the old one; a source that was already on would otherwise fall silent.
        if (on && source.playOnAwake && !source.isPlaying)
            source.Play();
    }

    private AudioClip? Pick()
    {
        if (clips == null || clips.Length == 0)
            return null;
        var clip = clips[Random.Range(0, clips.Length)];
        return clip ? clip : null;
    }
}
