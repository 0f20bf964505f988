using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// Plays all of the game's music and sounds on a fixed set of channels, so callers name a sound
/// and never pick clips or channels. Lives for the whole run; the clip lists are set by content.
/// </summary>
/// <remarks>
/// Channels are audio sources on child objects, made when the manager is created: two ambient
/// (music, A and B), five scene effects, three wind layers, three boost loops and six interface
/// channels. A sound finds the first channel of its group that is not playing and is dropped when
/// all are busy, or when its group's volume is below <see cref="MinimumAudibleVolume"/>.
/// </remarks>
public sealed class SoundManager : Behaviour
{
    public const float MinimumAudibleVolume = 0.07f;
    public const float CrossFadeSeconds = 0.5f;
    public const float SqueakInterval = 1.5f;
    public const float SqueakChance = 0.8f;
    public const ulong IntroDelaySamples = 18000;

    public const int AmbientChannelCount = 2;
    public const int SceneChannelCount = 5;
    public const int WindChannelCount = 3;
    public const int BoostChannelCount = 3;
    public const int HudChannelCount = 6;

    // Slider value × factor = channel volume. The interface factor differs between start-up and
    // a change from the options; both are how the game has always sounded.
    private const float AmbientFactor = 0.5f;
    private const float EffectsFactor = 0.8f;
    private const float HudFactorAtStart = 0.5f;
    private const float HudFactorAfterChange = 0.6f;

    private static SoundManager? current;

    public AudioClip? introClip;
    public AudioClip? levelFinishedClip;
    public AudioClip[] menuAmbient = [];
    /// <summary>Indexed by the number that starts a level scene's name ("01Germany" → 1).</summary>
    public AudioClip[] gameAmbient = [];
    /// <summary>Interface sounds, slots 0–13.</summary>
    public AudioClip[] hudAudioClips = [];
    /// <summary>World sounds, slots 0–10.</summary>
    public AudioClip[] effectClips = [];
    public AudioClip[] windClips = [];
    public AudioClip[] coinClips = [];
    public AudioClip[] healthClips = [];
    /// <summary>Indexed by the boost kind's number.</summary>
    public AudioClip[] boostLoopClips = [];

    [NonSerialized] public float lastTimeTurningSqueakPlayed = float.NegativeInfinity;
    [NonSerialized] public int lastTurningSqueakClipIndex = -1;
    [NonSerialized] public int lastCrashClipIndex = -1;

    [NonSerialized] private bool isDuplicate;
    [NonSerialized] private Coroutine? crossFade;
    [NonSerialized] private HashSet<int>? reportedMissing;

    [NonSerialized] internal AudioSource[] ambientChannels = [];
    [NonSerialized] internal AudioSource[] sceneChannels = [];
    [NonSerialized] internal AudioSource[] windChannels = [];
    [NonSerialized] internal AudioSource[] boostChannels = [];
    [NonSerialized] internal AudioSource[] hudChannels = [];

    private enum Group { Ambient, Scene, Wind, Boost, Hud }

    /// <summary>The living manager, or null before the first scene made one.</summary>
    public static SoundManager? instance => current ? current : null;

    /// <summary>Music channel volume: the ambient slider × 0.5.</summary>
    [field: NonSerialized] public float ambientVolume { get; private set; }

    /// <summary>World channel volume: the effects slider × 0.8.</summary>
    [field: NonSerialized] public float effectsVolume { get; private set; }

    /// <summary>Interface channel volume: the slider × 0.5 at start-up, × 0.6 after a change.</summary>
    [field: NonSerialized] public float hudVolume { get; private set; }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // The first scene loaded again: the running manager keeps playing.
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        current = this;
        DontDestroyOnLoad(gameObject);
        ambientVolume = StoredSlider(PreferenceKeys.AmbientVolume) * AmbientFactor;
        effectsVolume = StoredSlider(PreferenceKeys.EffectsVolume) * EffectsFactor;
        hudVolume = StoredSlider(PreferenceKeys.HudVolume) * HudFactorAtStart;
        ambientChannels = MakeChannels(Group.Ambient, AmbientChannelCount);
        sceneChannels = MakeChannels(Group.Scene, SceneChannelCount);
        windChannels = MakeChannels(Group.Wind, WindChannelCount);
        boostChannels = MakeChannels(Group.Boost, BoostChannelCount);
        hudChannels = MakeChannels(Group.Hud, HudChannelCount);
    }

    protected override void OnDestroy()
    {
        if (current == this)
            current = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!isDuplicate)
            SetMute(!hasFocus, ambientChannels, sceneChannels, windChannels, boostChannels, hudChannels);
    }

    // ---- music ----

    public void PlayIntroMusic()
    {
        var b = Channel(Group.Ambient, 1);
        if (b == null || introClip == null)
            return;
        StopCrossFade();
        b.clip = introClip;
        b.loop = false;
        b.volume = ambientVolume;
        b.Play(IntroDelaySamples);
    }

    public void PlayMenuMusic()
    {
        if (menuAmbient.Length == 0)
            return;
        CrossFade(menuAmbient[Random.Range(0, menuAmbient.Length)], incoming: 0);
    }

    /// <summary>Level music for a scene named like "01Germany"; nothing for names not starting with two digits.</summary>
    public void PlayGameMusic(string levelName)
    {
        if (levelName == null || levelName.Length < 2
            || !int.TryParse(levelName.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return;
        var clip = ClipAt(gameAmbient, n, 0);
        if (clip != null)
            CrossFade(clip, incoming: 1);
    }

    public void PlayLevelFinished()
    {
        if (levelFinishedClip != null)
            CrossFade(levelFinishedClip, incoming: 0);
    }

    public void StopGameMusic()
    {
        StopCrossFade();
        for (int i = 0; i < AmbientChannelCount; i++)
            Channel(Group.Ambient, i)?.Stop();
    }

    private void CrossFade(AudioClip clip, int incoming)
    {
        var into = Channel(Group.Ambient, incoming);
        var from = Channel(Group.Ambient, 1 - incoming);
        if (into == null || from == null)
            return;
        StopCrossFade();
        into.clip = clip;
        into.loop = true;
        into.volume = 0f;
        into.Play();
        crossFade = StartCoroutine(FadeRoutine(into, from));
    }

    private IEnumerator FadeRoutine(AudioSource into, AudioSource from)
    {
        // Unscaled, so the music changes while the game is paused too.
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
            if (!into || !from)
                break;
            if (elapsed >= CrossFadeSeconds)
            {
                from.Stop();
                into.volume = ambientVolume;
                break;
            }
            float rising = elapsed * ambientVolume / CrossFadeSeconds;
            into.volume = rising;
            from.volume = ambientVolume - rising;
        }
        crossFade = null;
    }

    private void StopCrossFade()
    {
        if (crossFade == null)
            return;
        StopCoroutine(crossFade);
        crossFade = null;
    }

    // ---- interface sounds ----

    public void PlayClick0() => PlayHud(ClipAt(hudAudioClips, 0, 1));
    public void PlayClick1() => PlayHud(ClipAt(hudAudioClips, 1, 1));
    public void PlayClick2() => PlayHud(ClipAt(hudAudioClips, 2, 1));
    public void PlayGliderChange() => PlayHud(ClipAt(hudAudioClips, 3 + Random.Range(0, 3), 1));
    public void PlayDoorMechanism() => PlayHud(ClipAt(hudAudioClips, 6, 1));
    public void PlayGliderPlatformElevate(bool isGoingDown) => PlayHud(ClipAt(hudAudioClips, isGoingDown ? 7 : 8, 1));
    public void PlayGliderLaunching() => PlayHud(ClipAt(hudAudioClips, 9, 1));
    public void PlayBoostStart() => PlayHud(ClipAt(hudAudioClips, 10, 1));
    public void PlayBoostEnd() => PlayHud(ClipAt(hudAudioClips, 11, 1));
    public void PlayShowReward() => PlayHud(ClipAt(hudAudioClips, 12, 1));
    public void PlaySummaryReward() => PlayHud(ClipAt(hudAudioClips, 13, 1));
    public void PlaySecretPickup() => PlayHud(ClipAt(effectClips, 10, 2));
    public void PlayHudEffect(AudioClip? clip) => PlayHud(clip);

    private void PlayHud(AudioClip? clip)
    {
        if (clip == null || hudVolume < MinimumAudibleVolume)
            return;
        var channel = FreeChannel(Group.Hud);
        if (channel == null)
            return;
        channel.clip = clip;
        channel.Play();
    }

    // ---- world sounds ----

    public void PlayGliderLaunch(Vector3 position) => PlayAt(ClipAt(effectClips, 4, 2), position, 1f, 1f);

    public void PlayFuelPickup(Vector3 position) => PlayAt(ClipAt(effectClips, 9, 2), position, 1f, 1f);

    public void PlayCoinCollected(Vector3 position) => PlayAt(RandomClip(coinClips), position, 0.8f, 1f);

    public void PlayHealthCollected(Vector3 position) => PlayAt(RandomClip(healthClips), position, 1f, 1f);

    /// <summary>
    /// A tyre or frame squeak while turning hard; rate-limited to one per
    /// <see cref="SqueakInterval"/> of game time and then only four times in five.
    /// </summary>
    public void PlayTurningSqueak(Vector3 position, float volumeFactor, float pitchFactor)
    {
        if (!(Time.time - lastTimeTurningSqueakPlayed > SqueakInterval) || Random.value > SqueakChance)
            return;
        int k = NextDifferent(lastTurningSqueakClipIndex);
        PlayAt(ClipAt(effectClips, k, 2), position, volumeFactor, pitchFactor);
        // Remembered even when the volume skipped it, so turning the sound up later is not a burst.
        lastTimeTurningSqueakPlayed = Time.time;
        lastTurningSqueakClipIndex = k;
    }

    /// <summary>One of four crash sounds, never the same one twice in a row; harder hits sound louder and higher.</summary>
    public void PlayCrash(Vector3 position, float volumeFactor)
    {
        if (!float.IsFinite(volumeFactor))
            volumeFactor = 1f;
        int k = NextDifferent(lastCrashClipIndex);
        PlayAt(ClipAt(effectClips, 5 + k, 2), position, MathF.Max(0.2f, volumeFactor), volumeFactor * 0.25f + 0.85f);
        lastCrashClipIndex = k;
    }

    public void PlayPartDestroyed(Vector3 position)
    {
        PlayAt(ClipAt(effectClips, Random.Range(0, 2), 2), position, 1.1f, 0.9f);
        PlayAt(ClipAt(effectClips, 6 + Random.Range(0, 2), 2), position, 0.5f, 1.1f);
    }

    public void PlaySceneEffect(AudioClip? clip, Vector3 position, float volumeFactor, float pitchFactor) =>
        PlayAt(clip, position, volumeFactor, pitchFactor);

    private void PlayAt(AudioClip? clip, Vector3 position, float volumeFactor, float pitchFactor)
    {
        if (clip == null || effectsVolume < MinimumAudibleVolume)
            return;
        var channel = FreeChannel(Group.Scene);
        if (channel == null)
            return;
        channel.transform.position = Finite(position) ? position : transform.position;
        channel.volume = effectsVolume * (float.IsFinite(volumeFactor) ? volumeFactor : 1f);
        channel.pitch = float.IsFinite(pitchFactor) ? pitchFactor : 1f;
        channel.clip = clip;
        channel.Play();
    }

    private static int NextDifferent(int last)
    {
        int k = Random.Range(0, 4);
        return k == last ? (k + 1) % 4 : k;
    }

    // ---- boost and wind loops ----

    public void PlayBoostLoopEffect(BoostType boostType, Transform? parent)
    {
        var clip = ClipAt(boostLoopClips, (int)boostType, 3);
        if (clip == null || !parent)
            return;
        var channel = FreeChannel(Group.Boost);
        if (channel == null)
            return;
        channel.enabled = true;
        channel.clip = clip;
        channel.transform.position = parent!.position;
        channel.transform.SetParent(parent, worldPositionStays: true);
        channel.Play();
    }

    public void StopBoostLoopEffect(BoostType boostType)
    {
        var clip = ClipAt(boostLoopClips, (int)boostType, 3);
        if (clip == null)
            return;
        for (int i = 0; i < BoostChannelCount; i++)
        {
            var channel = Channel(Group.Boost, i);
            if (channel != null && channel.isPlaying && channel.clip == clip)
            {
                Reattach(channel);
                return;
            }
        }
    }

    /// <summary>Hangs the three wind layers on the glider: right of it, on it and left of it.</summary>
    public void PlayWindEffect(Transform? parent)
    {
        if (!parent)
            return;
        for (int i = 0; i < WindChannelCount; i++)
        {
            var channel = Channel(Group.Wind, i);
            var clip = ClipAt(windClips, i, 4);
            if (channel == null || clip == null)
                continue;
            channel.enabled = true;
            channel.clip = clip;
            channel.transform.position = parent!.position + parent.right * (3f - 3f * i);
            channel.transform.SetParent(parent, worldPositionStays: true);
            channel.Play();
        }
    }

    /// <summary>Wind grows louder and higher with speed; called every frame of a flight.</summary>
    public void OnSetWindStrength(float gliderVelocity)
    {
        if (!float.IsFinite(gliderVelocity))
            gliderVelocity = 0f;
        float a = Mathf.InverseLerp(15f, 40f, gliderVelocity);
        float b = Mathf.InverseLerp(8f, 32f, gliderVelocity);
        float c = Mathf.InverseLerp(0f, 30f, gliderVelocity);
        var w0 = Channel(Group.Wind, 0);
        var w1 = Channel(Group.Wind, 1);
        var w2 = Channel(Group.Wind, 2);
        if (w0 != null)
            w0.volume = Mathf.Clamp(a + 0.3f, 0f, 1f) * 0.6f * effectsVolume;
        if (w1 != null)
        {
            w1.volume = b * effectsVolume * 1.35f;
            w1.pitch = c * 0.5f + 0.6f;
        }
        if (w2 != null)
        {
            w2.volume = b * effectsVolume * 0.75f;
            w2.pitch = a + 0.4f;
        }
    }

    public void DetachWindEffect() => ReattachAll(Group.Wind, WindChannelCount);

    public void DetachBoostEffect() => ReattachAll(Group.Boost, BoostChannelCount);

    private void ReattachAll(Group group, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var channel = Channel(group, i);
            if (channel != null)
                Reattach(channel);
        }
    }

    private void Reattach(AudioSource channel)
    {
        channel.transform.SetParent(transform, worldPositionStays: false);
        channel.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        channel.Stop();
    }

    // ---- settings and muting ----

    public void ChangeAmbientVolume(float v)
    {
        v = SettingLimits.Volume(v);
        Preferences.SetFloat(PreferenceKeys.AmbientVolume, v);
        ambientVolume = v * AmbientFactor;
        for (int i = 0; i < AmbientChannelCount; i++)
        {
            var channel = Channel(Group.Ambient, i);
            if (channel != null)
                channel.volume = ambientVolume;
        }
    }

    /// <summary>Sets effects and interface volume together, and the volume of every other source in the scene.</summary>
    public void ChangeSfxVolume(float v)
    {
        v = SettingLimits.Volume(v);
        Preferences.SetFloat(PreferenceKeys.EffectsVolume, v);
        Preferences.SetFloat(PreferenceKeys.HudVolume, v);
        effectsVolume = v * EffectsFactor;
        hudVolume = v * HudFactorAfterChange;
        SetVolume(Group.Scene, SceneChannelCount, effectsVolume);
        SetVolume(Group.Wind, WindChannelCount, effectsVolume);
        SetVolume(Group.Boost, BoostChannelCount, effectsVolume);
        SetVolume(Group.Hud, HudChannelCount, hudVolume);
        foreach (var source in FindObjectsOfType<AudioSource>())
        {
            if (!IsChannel(source))
                source.volume = effectsVolume;
        }
    }

    public float getAmbientVolume() => StoredSlider(PreferenceKeys.AmbientVolume);

    public float getSfxVolume() => StoredSlider(PreferenceKeys.EffectsVolume);

    /// <summary>Pausing silences the world; music and interface sounds go on.</summary>
    public void OnPauseGame(bool isPaused) => SetMute(isPaused, sceneChannels, windChannels, boostChannels);

    /// <summary>1 turns every channel on; anything else mutes them all.</summary>
    public void OnSoundOnOff(int bSound) =>
        SetMute(bSound != 1, ambientChannels, sceneChannels, windChannels, boostChannels, hudChannels);

    private void SetVolume(Group group, int count, float volume)
    {
        for (int i = 0; i < count; i++)
        {
            var channel = Channel(group, i);
            if (channel != null)
                channel.volume = volume;
        }
    }

    private static void SetMute(bool mute, params AudioSource[][] groups)
    {
        foreach (var group in groups)
        {
            foreach (var channel in group)
            {
                if (channel)
                    channel.mute = mute;
            }
        }
    }

    private bool IsChannel(AudioSource source) =>
        Array.IndexOf(ambientChannels, source) >= 0 || Array.IndexOf(sceneChannels, source) >= 0
        || Array.IndexOf(windChannels, source) >= 0 || Array.IndexOf(boostChannels, source) >= 0
        || Array.IndexOf(hudChannels, source) >= 0;

    // A damaged preferences file must not leave the game silent or deafening.
    private static float StoredSlider(string key) => SettingLimits.Volume(Preferences.GetFloat(key, 1f));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- channels ----

    private AudioSource[] MakeChannels(Group group, int count)
    {
        var channels = new AudioSource[count];
        for (int i = 0; i < count; i++)
            channels[i] = MakeChannel(group, i);
        return channels;
    }

    private AudioSource MakeChannel(Group group, int index)
    {
        var go = new GameObject(group + "Channel" + index, transform);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        switch (group)
        {
            case Group.Ambient:
                source.spatialBlend = 0f;
                source.loop = true;
                source.bypassReverbZones = true;
                source.volume = ambientVolume;
                break;
            case Group.Scene:
                Spatial(source, 1f, 60f, 360f);
                source.reverbZoneMix = 0f;
                source.volume = effectsVolume;
                break;
            case Group.Wind:
                Spatial(source, 1f, 70f, 80f);
                source.loop = true;
                source.volume = effectsVolume;
                break;
            case Group.Boost:
                Spatial(source, 0.75f, 70f, 120f);
                source.loop = true;
                source.volume = effectsVolume;
                break;
            default:
                source.spatialBlend = 0f;
                source.bypassReverbZones = true;
                source.volume = hudVolume;
                break;
        }
        return source;
    }

    private static void Spatial(AudioSource source, float blend, float maxDistance, float spread)
    {
        source.spatialBlend = blend;
        source.dopplerLevel = 0f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = 1f;
        source.maxDistance = maxDistance;
        source.panStereo = 0f;
        source.spread = spread;
    }

    private AudioSource[] Channels(Group group) => group switch
    {
        Group.Ambient => ambientChannels,
        Group.Scene => sceneChannels,
        Group.Wind => windChannels,
        Group.Boost => boostChannels,
        _ => hudChannels,
    };

    /// <summary>
    /// The channel, made again if it was destroyed: wind and boost channels hang on the glider,
    /// and a glider destroyed before they were detached takes them with it.
    /// </summary>
    private AudioSource? Channel(Group group, int index)
    {
        if (isDuplicate)
            return null;
        var channels = Channels(group);
        if ((uint)index >= (uint)channels.Length)
            return null;
        var channel = channels[index];
        if (!channel)
        {
            channel = MakeChannel(group, index);
            channels[index] = channel;
        }
        return channel;
    }

    private AudioSource? FreeChannel(Group group)
    {
        var channels = Channels(group);
        for (int i = 0; i < channels.Length; i++)
        {
            var channel = Channel(group, i);
            if (channel != null && !channel.isPlaying)
                return channel;
        }
        return null;
    }

    private AudioClip? RandomClip(AudioClip[] clips) => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];

    /// <summary>A clip slot, or null (logged once) when content left the slot out.</summary>
    private AudioClip? ClipAt(AudioClip[] clips, int index, int list)
    {
        if ((uint)index < (uint)clips.Length && clips[index])
            return clips[index];
        reportedMissing ??= new HashSet<int>();
        if (reportedMissing.Add(list * 1000 + index))
            Log.Warning("SoundManager has no clip in slot " + index + " of its " + ListName(list) + " list");
        return null;
    }

    private static string ListName(int list) => list switch
    {
        0 => "gameAmbient",
        1 => "hudAudioClips",
        2 => "effectClips",
        3 => "boostLoopClips",
        _ => "windClips",
    };
}
