/*
 * Tests the sound manager against a host that logs each started sound, so the checks read clips,
 * volumes, pitches and mute flags instead of listening. NewManager builds one with short silent
 * clips in each group, and the tests then call its play methods and look at the log or at its
 * channel arrays. Time moves only when a test steps the host, so channels become free and fades
 * advance at known moments. Preferences meant to affect the start volumes must be stored before
 * the manager is created.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private IReadOnlyList<PlayedSound> Started => world.Host.Audio.Started;

    // A tenth of a second of silence: long enough to be busy within a frame, short enough to end soon.
    private static AudioClip Clip(string name) => new(name, new short[4410], 1);

    private static AudioClip[] Clips(string prefix, int count) => Enumerable.Range(0, count).Select(i => Clip(prefix + i)).ToArray();

    /// <summary>
    /// The array sizes matter to the tests. Three level clips make 02 the last valid level number,
    /// effect clips 5 to 8 are the crash sounds, and the boost clips are indexed by BoostType.
    /// </summary>
    private static SoundManager NewManager()
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        manager.introClip = Clip("intro");
        manager.levelFinishedClip = Clip("finished");
        manager.menuAmbient = Clips("menu", 2);
        manager.gameAmbient = Clips("level", 3);
        manager.hudAudioClips = Clips("hud", 14);
        manager.effectClips = Clips("effect", 11);
        manager.windClips = Clips("wind", 3);
        manager.coinClips = Clips("coin", 2);
        manager.healthClips = Clips("health", 2);
        manager.boostLoopClips = Clips("boost", 7);
        return manager;
    }

    private static void StopAll(AudioSource[] channels)
    {
        foreach (var channel in channels)
            channel.Stop();
    }

    /// <summary>
    /// Effects are 0.8 times the slider. The interface gets 0.5 times when read from the
    /// preferences but 0.6 times through ChangeSfxVolume, so 0.12 gives 0.06, which is skipped, or
    /// 0.072, which is heard. In these cases 0.064 is still silent and 0.072 is not.
    /// </summary>
    [Theory]
    // slider, set through ChangeSfxVolume (else stored before start), effects and HUD volume, which sounds are heard
    [InlineData(0.08f, false, 0.064f, 0.04f, false, false)]
    [InlineData(0.08f, true, 0.064f, 0.048f, false, false)]
    [InlineData(0.1f, false, 0.08f, 0.05f, true, false)]
    [InlineData(0.12f, false, 0.096f, 0.06f, true, false)]
    [InlineData(0.12f, true, 0.096f, 0.072f, true, true)]
    [InlineData(1f, false, 0.8f, 0.5f, true, true)]
    public void Quiet_groups_are_skipped_below_the_audible_volume(float slider, bool changed, float effects, float hud, bool worldHeard, bool hudHeard)
    {
        if (!changed)
        {
            Preferences.SetFloat(PreferenceKeys.EffectsVolume, slider);
            Preferences.SetFloat(PreferenceKeys.HudVolume, slider);
        }
        var manager = NewManager();
        if (changed)
            manager.ChangeSfxVolume(slider);

        Assert.Equal(effects, manager.effectsVolume, 5);
        Assert.Equal(hud, manager.hudVolume, 5);
        Assert.All(manager.sceneChannels, c => Assert.Equal(effects, c.volume, 5));
        Assert.All(manager.hudChannels, c => Assert.Equal(hud, c.volume, 5));

        manager.PlayGliderLaunch(Vector3.Zero);
        manager.PlayCoinCollected(Vector3.Zero);
        manager.PlayCrash(Vector3.Zero, 1f);
        Assert.Equal(worldHeard ? 3 : 0, Started.Count);

        // Empties the log, so the interface sounds are counted from zero and not on top of the
        // three above.
        world.Host.Audio.Clear();
        manager.PlayClick0();
        manager.PlaySecretPickup();
        manager.PlayHudEffect(Clip("custom"));
        Assert.Equal(hudHeard ? 3 : 0, Started.Count);
    }

    [Theory]
    [InlineData(true, SoundManager.HudChannelCount)]
    [InlineData(false, SoundManager.SceneChannelCount)]
    public void A_full_group_drops_the_next_sound_until_a_channel_is_free(bool interfaceSound, int channels)
    {
        var manager = NewManager();
        void PlayOne()
        {
            if (interfaceSound)
                manager.PlayClick1();
            else
                manager.PlayFuelPickup(new Vector3(4f, 0f, 0f));
        }

        // Runs once more than there are channels. The extra request must be dropped without
        // cutting off a sound that is playing.
        for (int i = 0; i <= channels; i++)
            PlayOne();
        Assert.Equal(channels, Started.Count);

        // The clips last 0.1 s, so after 0.2 s the channels have run out and the next request
        // finds a free one.
        world.Host.AdvanceSeconds(0.2f);
        PlayOne();
        Assert.Equal(channels + 1, Started.Count);
    }

    /// <summary>
    /// Volume is a share of the effects volume 0.8. At force 0.1 that share is 0.2, giving 0.16, so
    /// a light crash is louder than its force alone would make it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f * 0.8f, 0.875f)]
    [InlineData(1f, 0.8f, 1.1f)]
    public void Crashes_never_repeat_a_clip_and_sound_harder_with_force(float force, float volume, float pitch)
    {
        var manager = NewManager();
        // The range leaves out its end, so it takes the four clips 5, 6, 7 and 8.
        var crashClips = manager.effectClips[5..9].Select(c => c.name).ToHashSet();
        var heard = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            manager.PlayCrash(Vector3.Zero, force);
            // Single fails if two channels play at once, so each round has to stop its sound
            // before the next crash.
            var played = manager.sceneChannels.Single(c => c.isPlaying);
            Assert.Equal(volume, played.volume, 4);
            Assert.Equal(pitch, played.pitch, 4);
            heard.Add(played.clip!.name);
            StopAll(manager.sceneChannels);
            // Stopped voices fade out over the next mix before the mixer reuses them.
            world.Host.Step();
        }

        Assert.All(heard, name => Assert.Contains(name, crashClips));
        // With 300 rounds each of the four clips should turn up, which shows that avoiding a
        // repeat does not shut any of them out.
        Assert.Equal(crashClips.Count, heard.Distinct().Count());
        for (int i = 1; i < heard.Count; i++)
            Assert.True(heard[i] != heard[i - 1], "crash " + i + " repeated " + heard[i]);
    }

    /// <summary>
    /// The name must start with two digits, so 1Germany and -1Germany are refused, while 02 needs
    /// nothing after the number. 99 parses but lies past the three level clips. An expected -1
    /// means that nothing is played, also for empty and null names.
    /// </summary>
    [Theory]
    [InlineData("01Germany", 1)]
    [InlineData("00Tutorial", 0)]
    [InlineData("02", 2)]
    [InlineData("Germany", -1)]
    [InlineData("1Germany", -1)]
    [InlineData("-1Germany", -1)]
    [InlineData("99Atlantis", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Level_music_is_picked_by_the_number_that_starts_the_scene_name(string? level, int expected)
    {
        var manager = NewManager();
        manager.PlayGameMusic(level!);

        // Level music plays on ambient channel 1; channel 0 is the one the menu music uses.
        var b = manager.ambientChannels[1];
        if (expected < 0)
        {
            Assert.Empty(Started);
            return;
        }
        Assert.True(b.isPlaying && b.loop);
        Assert.Same(manager.gameAmbient[expected], b.clip);
    }

    [Fact]
    public void A_squeak_sooner_than_one_and_a_half_seconds_after_the_last_is_ignored()
    {
        var manager = NewManager();
        // Asks again until a sound starts or the attempts run out. No time passes between
        // attempts, so they all fall at the same moment of the interval.
        bool Squeak(int attempts)
        {
            int before = Started.Count;
            for (int i = 0; i < attempts && Started.Count == before; i++)
                manager.PlayTurningSqueak(Vector3.Zero, 1f, 1f);
            return Started.Count > before;
        }

        // Four in five requests squeak once the interval has passed.
        Assert.True(Squeak(40));
        // At four chances in five, 40 refusals in a row are practically impossible, so this check
        // does not fail by bad luck.
        var first = Started[^1].clip;

        world.Host.AdvanceSeconds(1.4f);
        // The 200 attempts at 1.4 s make sure that the silence comes from the interval and not
        // from chance. The next 0.2 s reach 1.6 s, past the limit of 1.5 s.
        Assert.False(Squeak(200));

        world.Host.AdvanceSeconds(0.2f);
        Assert.True(Squeak(40));
        Assert.NotEqual(first, Started[^1].clip);
    }

    [Fact]
    public void Music_cross_fades_in_real_time_while_the_game_is_paused()
    {
        var manager = NewManager();
        manager.PlayGameMusic("01Germany");
        // One second is longer than the fade, so the level music has reached its full 0.5 before
        // the change begins.
        world.Host.AdvanceSeconds(1f);
        var (a, b) = (manager.ambientChannels[0], manager.ambientChannels[1]);
        Assert.Equal(0.5f, b.volume);

        Time.timeScale = 0f;
        float gameTime = Time.time;
        manager.PlayMenuMusic();
        Assert.Equal(0f, a.volume);

        world.Host.AdvanceSeconds(0.25f);
        // The fade covers 0.5 in half a second, so after 0.25 s both channels stand at 0.25. The
        // tolerance of 0.02 allows for one frame, about 0.017.
        Assert.Equal(0.25f, a.volume, 0.02f);
        Assert.Equal(0.25f, b.volume, 0.02f);

        // Brings the total to 0.55 s, just past the end of the fade. The old channel must by then
        // be stopped, not merely silent.
        world.Host.AdvanceSeconds(0.3f);
        Assert.Equal(0.5f, a.volume);
        Assert.True(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.Contains(a.clip, manager.menuAmbient);
        // Game time has not moved since the pause, so the fade can only have run on real time.
        Assert.Equal(gameTime, Time.time);
    }

    /// <summary>
    /// A pause silences the world but leaves music and interface sounds for the menu. Losing focus
    /// and switching the sound off silence everything.
    /// </summary>
    [Theory]
    [InlineData("pause", false, true, false)]
    [InlineData("focus lost", true, true, true)]
    [InlineData("sound off", true, true, true)]
    public void Muting_reaches_the_right_channels(string cause, bool music, bool worldSounds, bool hud)
    {
        var manager = NewManager();
        switch (cause)
        {
            case "pause": manager.OnPauseGame(true); break;
            case "focus lost": world.Host.SetFocus(false); break;
            default: manager.OnSoundOnOff(0); break;
        }

        Assert.All(manager.ambientChannels, c => Assert.Equal(music, c.mute));
        Assert.All(manager.sceneChannels.Concat(manager.windChannels).Concat(manager.boostChannels), c => Assert.Equal(worldSounds, c.mute));
        Assert.All(manager.hudChannels, c => Assert.Equal(hud, c.mute));

        // Undoes the same cause, which has to lift the mute again on the groups checked below.
        switch (cause)
        {
            case "pause": manager.OnPauseGame(false); break;
            case "focus lost": world.Host.SetFocus(true); break;
            default: manager.OnSoundOnOff(1); break;
        }
        Assert.All(manager.ambientChannels.Concat(manager.sceneChannels).Concat(manager.hudChannels), c => Assert.False(c.mute));
    }


    /// <summary>
    /// Wind 0 is still heard at a standstill, while the other two start from silence. From speed 20
    /// to 40 winds 0 and 2 double their volume, and wind 1 rises to 1, so the effects volume of 0.8
    /// does not cap it.
    /// </summary>
    [Theory]
    // speed, wind 0 volume, wind 1 volume and pitch, wind 2 volume and pitch (effects volume 0.8)
    [InlineData(0f, 0.144f, 0f, 0.6f, 0f, 0.4f)]
    [InlineData(20f, 0.24f, 0.54f, 0.9333f, 0.3f, 0.6f)]
    [InlineData(40f, 0.48f, 1f, 1.1f, 0.6f, 1.4f)]
    public void Wind_follows_the_glider_speed(float speed, float v0, float v1, float p1, float v2, float p2)
    {
        var manager = NewManager();
        manager.OnSetWindStrength(speed);
        var w = manager.windChannels;
        Assert.Equal(v0, w[0].volume, 3);
        Assert.Equal(v1, w[1].volume, 3);
        Assert.Equal(p1, w[1].pitch, 3);
        Assert.Equal(v2, w[2].volume, 3);
        Assert.Equal(p2, w[2].pitch, 3);
    }

    [Fact]
    public void Loops_hang_on_the_glider_and_survive_its_destruction()
    {
        var manager = NewManager();
        var glider = new GameObject("Glider");
        glider.transform.position = new Vector3(10f, 5f, 0f);
        manager.PlayWindEffect(glider.transform);
        manager.PlayBoostLoopEffect(BoostType.MagnetBoost, glider.transform);

        // The glider is at x = 10, so the three wind channels sit 3 to one side, on it, and 3 to
        // the other side.
        Assert.Equal(new[] { 13f, 10f, 7f }, manager.windChannels.Select(c => MathF.Round(c.transform.position.X, 3)));
        Assert.All(manager.windChannels, c => Assert.Same(glider.transform, c.transform.parent));
        var boost = manager.boostChannels.Single(c => c.isPlaying);
        Assert.Same(manager.boostLoopClips[(int)BoostType.MagnetBoost], boost.clip);

        manager.StopBoostLoopEffect(BoostType.MagnetBoost);
        // Stopping hands the channel back to the manager, so it no longer depends on the glider's
        // life.
        Assert.Same(manager.transform, boost.transform.parent);
        Assert.False(boost.isPlaying);

        // The wind is still on the glider when it goes.
        Object.Destroy(glider);
        // The destruction is carried out during the step; without it the next wind call would
        // still find the old glider.
        world.Host.Step();
        var next = new GameObject("Glider2");
        manager.PlayWindEffect(next.transform);
        // A destroyed engine object converts to false, so the bare c checks that the channel is
        // alive before its members are read.
        Assert.All(manager.windChannels, c => Assert.True(c && c.isPlaying && c.transform.parent == next.transform));
        manager.DetachWindEffect();
        Assert.All(manager.windChannels, c => Assert.True(c.transform.parent == manager.transform && !c.isPlaying));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_playing()
    {
        var first = NewManager();
        first.PlayMenuMusic();
        var second = new GameObject("SoundManager").AddComponent<SoundManager>();
        // The second manager still exists until the next step, so a call on it in between has to
        // be harmless.
        second.PlayClick0();
        world.Host.Step();

        Assert.Same(first, SoundManager.instance);
        // The conversion to bool gives false once the object is destroyed, so this checks removal
        // and not a null reference.
        Assert.False(second.gameObject);
        Assert.True(first.ambientChannels[0].isPlaying);
    }
}
