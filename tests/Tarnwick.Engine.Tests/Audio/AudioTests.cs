/*
 * Checks audio playback by stepping a test world frame by frame and reading source times, voice
 * counts, recorded starts, gains and mixed samples. The helpers build a tone in memory, a source
 * that holds it and a listener; a test then sets properties, calls Play and steps. One step is a
 * sixtieth of a second, so 60 steps play one second at pitch 1. Tests that examine or measure the
 * mixing itself first turn on MixHeadless, and those that read samples also attach a capture list
 * before stepping. Clips can also come from a task, in which case their samples arrive during a
 * later frame.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 60 frames a second this is 735 samples a frame, the number behind the expected sample
    /// positions below. A Tone of Rate frames lasts exactly one second.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>A sine of <paramref name="frames"/> frames, starting at <paramref name="phase"/> radians.</summary>
    private static AudioClip Tone(int frames, float hz = 441f, float amplitude = 0.5f, float phase = 0f, string name = "tone")
    {
        // Mono samples, one per frame. The amplitude must not exceed 1, or the scaled value would
        // no longer fit a short.
        var pcm = new short[frames];
        for (int i = 0; i < frames; i++)
            pcm[i] = (short)MathF.Round(amplitude * 32767f * MathF.Sin(2f * MathF.PI * hz * i / Rate + phase));
        return new AudioClip(name, pcm, 1);
    }

    /// <summary>
    /// Starts nothing itself, so a test can still change pitch, loop or position before it calls
    /// Play.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, Vector3 position = default, string name = "Source")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis: 0 faces +z and 90 faces +x.
    /// </summary>
    private static AudioListener Listener(Vector3 position = default, float yaw = 0f)
    {
        var go = new GameObject("Ears");
        go.transform.SetPositionAndRotation(position, QuaternionMath.Euler(0f, yaw, 0f));
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// The frame count is 60 divided by pitch, whatever the time scale: pitch 2 gives 30 frames and
    /// pitch 0.5 gives 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0f, 1f, 60)]   // a paused game still hears its sounds end on time
    [InlineData(1f, 2f, 30)]
    [InlineData(0.25f, 0.5f, 120)]
    public void A_clip_plays_for_its_length_over_pitch_in_real_frame_time(float timeScale, float pitch, int frames)
    {
        using var world = new TestWorld();
        var source = Source(Tone(Rate));
        source.pitch = pitch;
        Time.timeScale = timeScale;
        source.Play();

        // Time is the position in the clip, not the time elapsed, so half the frames give 0.5 at
        // any of these pitches. At pitch 2, 15 frames × 735 × 2 = 22050 samples.
        world.Step(frames / 2);
        Assert.True(source.isPlaying, "playing half-way");
        Assert.Equal(0.5f, source.time, 3);
        world.Step(frames / 2 - 1);
        Assert.True(source.isPlaying, "still playing one frame before the end");
        world.Step();
        Assert.False(source.isPlaying, "a 1 s clip at pitch " + pitch + " ends after " + frames + " frames");
        Assert.Equal(0, world.Host.Audio.PlayingVoices);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        using var world = new TestWorld();
        var source = Source(Tone(Rate / 2));
        source.loop = true;
        source.Play();
        // In a half-second clip, 1.25 s is two whole loops plus 0.25 s.
        world.Host.AdvanceSeconds(1.25f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        source.loop = false;
        // From 0.25 s, another 0.3 s would reach 0.55 s, past the 0.5 s end, so the clip finishes
        // within this span.
        world.Host.AdvanceSeconds(0.3f);
        Assert.False(source.isPlaying, "once the loop is turned off the clip ends at its end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_start_waits_that_many_samples(bool inSeconds)
    {
        using var world = new TestWorld();
        var source = Source(Tone(Rate));
        if (inSeconds)
            source.PlayDelayed(0.5f);
        else
            source.Play(22050UL);

        // The delay of 22050 samples lasts 30 frames, so after 15 the source is still waiting at
        // sample 0.
        world.Step(15);
        Assert.True(source.isPlaying, "a waiting source counts as playing");
        Assert.Equal(0, source.timeSamples);
        // That makes 45 frames, 15 of them after the delay: 15 × 735 = 11025 samples, a quarter of
        // Rate. The start is recorded with its delay in seconds, whichever call set it.
        world.Step(30);
        Assert.Equal(Rate / 4, source.timeSamples);
        Assert.Equal(0.5f, world.Host.Audio.Started[0].delay, 4);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_carries_on_from_it()
    {
        using var world = new TestWorld();
        var source = Source(Tone(Rate));
        source.Play();
        world.Step(30);
        source.Pause();
        Assert.False(source.isPlaying);
        // Two seconds of pause would outlast the clip if its position moved. The paused voice
        // keeps its place and is still counted in PlayingVoices.
        world.Step(120);
        Assert.Equal(0.5f, source.time, 3);
        Assert.Equal(1, world.Host.Audio.PlayingVoices);

        source.UnPause();
        Assert.True(source.isPlaying);
        // With the 30 frames before the pause this makes 59, one short of the clip's 60.
        world.Step(29);
        Assert.True(source.isPlaying);
        world.Step();
        Assert.False(source.isPlaying, "the clip ends after a full second of unpaused frames");
    }

    [Fact]
    public void Listener_pause_spares_sources_that_ignore_it_and_focus_loss_holds_everything()
    {
        using var world = new TestWorld();
        // Four-second clips outlast the 120 frames stepped here, so neither source can stop by
        // reaching its end.
        var game = Source(Tone(Rate * 4), name: "Game");
        var menu = Source(Tone(Rate * 4), name: "Menu");
        menu.ignoreListenerPause = true;
        game.Play();
        menu.Play();

        AudioListener.pause = true;
        world.Step(30);
        Assert.Equal(0f, game.time);
        Assert.Equal(0.5f, menu.time, 3);
        Assert.True(game.isPlaying, "the listener's pause is not the source's own");

        // The host's pause is separate from the game's and also holds the menu source, which
        // ignores the listener's pause.
        AudioListener.hostPaused = true;
        world.Step(30);
        Assert.Equal(0.5f, menu.time, 3);

        // Clearing the game's pause isn't enough while the host's is still set, so the game source
        // stays at 0.
        AudioListener.pause = false;
        world.Step(30);
        Assert.Equal(0f, game.time);
        AudioListener.hostPaused = false;
        Assert.False(AudioListener.pause, "regaining focus must not touch the game's own pause");
        // Both pauses are now off. The game source plays its first half second, while the menu
        // source adds a second one to the 0.5 s from the start of the test.
        world.Step(30);
        Assert.Equal(0.5f, game.time, 3);
        Assert.Equal(1f, menu.time, 3);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_source_that_goes_away_stops_its_clip_and_its_one_shots(string how)
    {
        using var world = new TestWorld();
        var clip = Tone(Rate);
        var source = Source(clip);
        // Looping keeps the main voice from ending by itself, and the one-shot of the same 1 s
        // clip has far more left than the two frames stepped. A count of 0 must therefore come
        // from the source going away.
        source.loop = true;
        source.Play();
        source.PlayOneShot(clip);
        world.Step();
        Assert.Equal(2, world.Host.Audio.PlayingVoices);

        switch (how)
        {
            case "disable": source.enabled = false; break;
            case "deactivate": source.gameObject.SetActive(false); break;
            default: Object.Destroy(source.gameObject); break;
        }
        // Destroy takes effect at the end of a frame, so that case needs this step before the
        // voices are counted.
        world.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0, world.Host.Audio.PlayingVoices);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_is_enabled_and_a_copy_has_its_own_voice()
    {
        using var world = new TestWorld();
        var go = new GameObject("Jingle");
        // The object is inactive while the source is set up, so the clip and playOnAwake are in
        // place when activation enables the source.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Tone(Rate, name: "jingle");
        source.playOnAwake = true;

        go.SetActive(true);
        Assert.True(source.isPlaying);
        source.enabled = false;
        source.enabled = true;
        // One start comes from activating the object, the other from switching the component off
        // and on.
        Assert.Equal(2, world.Host.Audio.Started.Count);

        world.Step(30);
        // Turned off before copying, since the copy is active and would otherwise start its clip
        // on being enabled.
        source.playOnAwake = false;
        var copy = Object.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying, "a copy of a playing source starts silent");
        copy.Play();
        copy.Stop();
        Assert.True(source.isPlaying, "stopping the copy leaves the original playing");
        Assert.Equal(0.5f, source.time, 3);
    }

    [Fact]
    public void Time_seeks_while_playing_and_set_before_Play_starts_part_way()
    {
        using var world = new TestWorld();
        var source = Source(Tone(Rate));
        source.time = 0.75f;
        source.Play();
        // From 0.75 s, 14 frames reach about 0.98 s, just short of the end.
        world.Step(14);
        Assert.True(source.isPlaying);
        // Seeking back to sample 0 gives the voice a whole second again. Without it the clip would
        // end on the next frame, not reach 0.5 s after 30 more.
        source.timeSamples = 0;
        world.Step(30);
        Assert.Equal(0.5f, source.time, 3);
        source.Stop();
        Assert.Equal(0f, source.time);

        source.time = 0.75f;
        source.Play();
        world.Step(15);
        Assert.False(source.isPlaying, "started three quarters in, a 1 s clip ends after a quarter second");
    }

    [Fact]
    public void A_one_shot_is_an_extra_voice_that_leaves_the_clip_and_isPlaying_alone()
    {
        using var world = new TestWorld();
        var music = Tone(Rate * 2, name: "music");
        var coin = Tone(Rate / 10, name: "coin");
        var source = Source(music);
        // The 0.5 scales this shot's own level, which the recorded start shows as its volume.
        source.PlayOneShot(coin, 0.5f);
        Assert.False(source.isPlaying);
        Assert.Same(music, source.clip);

        source.Play();
        source.PlayOneShot(coin);
        // No frame has passed since the first coin, so both coins and the music are sounding.
        Assert.Equal(3, world.Host.Audio.PlayingVoices);
        // A coin has 4410 samples, which is 6 frames, so after 7 both have ended and the music
        // remains.
        world.Step(7);
        Assert.Equal(1, world.Host.Audio.PlayingVoices);
        Assert.True(source.isPlaying);

        var started = world.Host.Audio.Started;
        Assert.Equal(new[] { "coin", "music", "coin" }, started.Select(s => s.clip));
        Assert.Equal(new[] { true, false, true }, started.Select(s => s.oneShot));
        Assert.Equal(0.5f, started[0].volume, 4);
    }

    [Fact]
    public void A_start_is_recorded_with_its_source_time_level_pitch_and_place()
    {
        using var world = new TestWorld();
        Listener();
        var source = Source(Tone(Rate, name: "horn"), new Vector3(10, 0, 0));
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = 19f;
        source.volume = 0.8f;
        source.pitch = 1.5f;
        AudioListener.volume = 0.5f;
        // Twelve frames are 0.2 s, which gives the recorded start a time other than zero.
        world.Step(12);
        source.Play();

        var played = Assert.Single(world.Host.Audio.Started);
        Assert.Equal("horn", played.clip);
        Assert.Same(source, played.source);
        Assert.Equal(0.2f, played.time, 4);
        // 0.8 × (1 − 9/18) × 0.5 master.
        Assert.Equal(0.2f, played.volume, 4);
        Assert.Equal(1.5f, played.pitch);
        Assert.Equal(new Vector3(10, 0, 0), played.position);
    }

    // Linear roll-off from 1 to 20 units: at 10 units the level is 1 − 9/19 = 0.526316.
    // Equal power: centre cos 45° = 0.707107; half-narrowed (spread 180) pans to 67.5°.
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 1f, 0f, 0.526316f)]          // right of the listener: right ear only
    [InlineData(-10f, 0f, 0f, 0f, 1f, 0.526316f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0.372161f, 0.372161f)]  // straight ahead: centred
    [InlineData(10f, 0f, 0f, 180f, 1f, 0.201412f, 0.486252f)]
    [InlineData(10f, 0f, 0f, 360f, 1f, 0.372161f, 0.372161f)]
    [InlineData(20f, 0f, 0f, 0f, 1f, 0f, 0f)]                // at maxDistance: silent
    [InlineData(0.5f, 0f, 0f, 0f, 1f, 0f, 1f)]               // inside minDistance: full level
    [InlineData(0f, 10f, 90f, 0f, 1f, 0.526316f, 0f)]        // listener faces +x, so +z is on its left
    [InlineData(10f, 0f, 0f, 0f, 0.5f, 0.353553f, 0.616711f)] // half 2D (centred, full level), half 3D
    public void Linear_roll_off_and_panning_follow_the_listener(float x, float z, float yaw, float spread, float blend, float left, float right)
    {
        using var world = new TestWorld();
        Listener(yaw: yaw);
        var source = Source(Tone(Rate), new Vector3(x, 0, z));
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = 1f;
        source.maxDistance = 20f;
        source.spread = spread;
        source.spatialBlend = blend;
        source.loop = true;
        source.Play();

        // The gains can be read straight after Play, without stepping a frame. In the half-blend
        // row the 2D part gives each ear 0.5 × 0.707107 = 0.353553, and the 3D part adds 0.5 ×
        // 0.526316 = 0.263158 to the right ear, making 0.616711.
        Assert.True(AudioSystem.Current!.TryGetGains(source, out float l, out float r));
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void Logarithmic_roll_off_falls_as_one_over_distance_and_meets_silence_at_max()
    {
        // Eased inverse distance: (min/d − min/max) / (1 − min/max).
        Assert.Equal(1f, AudioSystem.Attenuation(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f));
        // Worked through for distance 2: (0.5 − 0.002) / (1 − 0.002) = 0.498998.
        Assert.Equal(0.498998f, AudioSystem.Attenuation(AudioRolloffMode.Logarithmic, 1f, 500f, 2f), 5);
        Assert.Equal(0.098196f, AudioSystem.Attenuation(AudioRolloffMode.Logarithmic, 1f, 500f, 10f), 5);
        Assert.True(AudioSystem.Attenuation(AudioRolloffMode.Logarithmic, 1f, 20f, 19.99f) < 1e-3f, "no step down at maxDistance");
        // Past the maximum the bare formula goes negative, here (0.04 − 0.05) / 0.95, so the
        // result is held at 0. Inside the minimum distance it is held at 1 in the same way.
        Assert.Equal(0f, AudioSystem.Attenuation(AudioRolloffMode.Logarithmic, 1f, 20f, 25f));
    }

    [Fact]
    public void Without_a_listener_a_3D_source_plays_as_2D()
    {
        using var world = new TestWorld();
        // At 300 units a distance roll-off would lower the level. Full gain in the left ear shows
        // that distance and direction are ignored and panStereo alone places the sound.
        var source = Source(Tone(Rate), new Vector3(300, 0, 0));
        source.spatialBlend = 1f;
        source.panStereo = -1f;
        source.Play();
        Assert.True(AudioSystem.Current!.TryGetGains(source, out float l, out float r));
        Assert.Equal(1f, l, 5);
        Assert.Equal(0f, r, 5);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.37)]
    [InlineData(0.61)]
    public void A_looping_sine_mixes_without_a_seam_at_the_loop_point(double pitch)
    {
        using var world = new TestWorld();
        // 44 whole cycles of 441 Hz; the phase puts value and slope away from zero at the seam.
        const int Frames = 4400;
        const float Amplitude = 0.5f;
        const float Phase = MathF.PI / 4f;
        var source = Source(Tone(Frames, 441f, Amplitude, Phase));
        source.loop = true;
        source.pitch = (float)pitch;
        var audio = world.Host.Audio;
        // Both settings must be made before the world is stepped, or the frames would leave
        // nothing in the capture list to compare.
        audio.MixHeadless = true;
        audio.capture = new List<short>();
        source.Play();
        world.Step(60);

        var mixed = audio.capture;
        // The capture is interleaved stereo, left then right, so two entries make one output
        // frame.
        int frames = mixed.Count / 2;
        Assert.True(frames * (float)pitch > Frames * 4, "several loops were mixed");
        // Uses the pitch as the float the source was given. A step from the double would drift
        // away from the mixed position over thousands of frames.
        double step = (float)pitch;
        double worst = 0;
        int worstAt = 0;
        for (int n = 0; n < frames; n++)
        {
            // The square root of 0.5 is the equal-power gain of a centred sound in each ear. The
            // ideal position isn't wrapped, because a clip of whole cycles repeats as one unbroken
            // sine, so a jump at the loop point shows up as an error.
            double ideal = Amplitude * Math.Sqrt(0.5) * Math.Sin(2 * Math.PI * 441 * (n * step) / Rate + Phase);
            double error = Math.Max(Math.Abs(mixed[2 * n] / 32767.0 - ideal), Math.Abs(mixed[2 * n + 1] / 32767.0 - ideal));
            if (error > worst)
            {
                worst = error;
                worstAt = n;
            }
        }
        Assert.True(worst < 2e-3, "mixed output strays " + worst.ToString("0.0000") + " from the ideal sine at frame " + worstAt
            + " (" + (worstAt * step % Frames).ToString("0.0") + " frames into the clip)");
        // The expected peak is 0.5 × 0.7071 = 0.3536.
        Assert.InRange(audio.PeakLevel, 0.35f, 0.3545f);
    }

    [Fact]
    public void A_mix_far_louder_than_full_scale_saturates_without_wrapping()
    {
        using var world = new TestWorld();
        var loud = new short[4410];
        Array.Fill(loud, short.MaxValue);
        var clip = new AudioClip("dc", loud, 1);
        // Nineteen centred voices at full scale add up to about 19 × 0.7071 = 13.4 times full
        // scale in each ear, far beyond what a short can hold.
        for (int i = 0; i < 19; i++)
        {
            var s = Source(clip, name: "Loud" + i);
            s.loop = true;
            s.Play();
        }
        var audio = world.Host.Audio;
        audio.MixHeadless = true;
        audio.capture = new List<short>();
        world.Step(10);
        Assert.InRange(audio.PeakLevel, 0.95f, 1f);
        // A sum that wrapped round would produce low or negative samples. The bound of 30000 is
        // about 0.92 of full scale.
        Assert.True(audio.capture.TrueForAll(static s => s > 30000), "every sample stays near positive full scale");
    }

    [Fact]
    public void A_clip_rendered_on_a_worker_becomes_ready_on_a_frame_and_its_waiting_source_starts()
    {
        using var world = new TestWorld();
        // Continuations are kept from running inside SetResult on the worker thread, so completing
        // the task does no more there than store the result.
        var render = new TaskCompletionSource<short[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clip = AudioClip.FromTask("wind", 2, 22050, render.Task);
        var source = Source(clip);
        source.Play();
        world.Step(10);
        Assert.False(clip.isReady);
        Assert.Equal(0, clip.samples);
        Assert.True(source.isPlaying, "a source waits for its clip");
        Assert.Equal(0, source.timeSamples);

        // One second of interleaved stereo at 22050 Hz: 22050 frames of two samples.
        var worker = new Thread(() => render.SetResult(new short[22050 * 2]));
        worker.Start();
        // Waiting for the worker makes the next check certain: the result is there, yet the clip
        // isn't ready until a frame takes it in.
        worker.Join();
        Assert.False(clip.isReady, "the clip is adopted on the main thread, in a frame");
        world.Step();
        Assert.True(clip.isReady);
        Assert.Equal(22050, clip.samples);
        Assert.Equal(1f, clip.length);
        // Half the output rate: 735 output frames move a 22.05 kHz clip on by 367.5 frames.
        Assert.Equal(367, source.timeSamples);
    }

    [Fact]
    public void A_failed_render_logs_once_and_leaves_the_clip_silent()
    {
        using var world = new TestWorld();
        using var errors = new ErrorLog();
        var render = new TaskCompletionSource<short[]>();
        var clip = AudioClip.FromTask("broken", 1, Rate, render.Task);
        var source = Source(clip);
        // A looping voice has no end of its own, so when it stops the failed render must be the
        // cause.
        source.loop = true;
        source.Play();
        render.SetException(new InvalidOperationException("synth blew up"));
        // Twenty frames give a repeated report the chance to appear, which the check for a single
        // matching line would catch.
        world.Step(20);
        Assert.Single(errors.Lines, l => l.Contains("broken") && l.Contains("synth blew up"));
        Assert.False(clip.isReady);
        Assert.False(source.isPlaying, "a clip that will never have samples ends its voices");
    }

    [Fact]
    public void Steady_playback_allocates_nothing_per_frame()
    {
        using var world = new TestWorld();
        Listener();
        var clip = Tone(Rate);
        var sources = new AudioSource[19];
        for (int i = 0; i < sources.Length; i++)
        {
            // The sources stand from x −9 to 9, five units ahead of the listener, and alternate
            // between 2D and 3D, so both gain paths are part of the measurement.
            sources[i] = Source(clip, new Vector3(i - 9, 0, 5), "S" + i);
            sources[i].loop = true;
            sources[i].spatialBlend = i % 2;
            sources[i].Play();
        }
        world.Host.Audio.MixHeadless = true;
        // A warm-up lets first-time allocations happen before the count begins. The measured 120
        // frames also take these 1 s clips through their loop points.
        world.Step(30);
        Assert.Equal(0, SteadyAllocation.Bytes(() => world.Step(120)));
    }
}
