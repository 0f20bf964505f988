/*
 * Checks the legacy animation player by moving a game object along the x axis and reading its
 * local position. BuildPlayer makes a player with three position clips whose values are easy to
 * work out by hand. Two tests drive it directly through Step with chosen time spans, while the
 * last lets the host run frames and so covers the engine's own updating. Each test opens a
 * TestWorld before it builds its player, and disposes it at the end.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;
using LegacyAnimation = Tarnwick.Engine.Animation.Animation;

namespace Tarnwick.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Open and Hold both run x from 0 to 1 in one second and differ in how they end. Far stays at
    /// x 3 throughout, so its share of a blend doesn't depend on its time.
    /// </summary>
    private static LegacyAnimation BuildPlayer()
    {
        var player = new GameObject("Hatch").AddComponent<LegacyAnimation>();
        player.AddClip(new AnimationClip("Open").AddPositionTrack("", (0f, Vector3.Zero), (1f, Vector3.UnitX)));
        player.AddClip(new AnimationClip("Hold", WrapMode.Clamp).AddPositionTrack("", (0f, Vector3.Zero), (1f, Vector3.UnitX)));
        player.AddClip(new AnimationClip("Far", WrapMode.Loop).AddPositionTrack("", (0f, new Vector3(3f, 0f, 0f)), (2f, new Vector3(3f, 0f, 0f))));
        return player;
    }

    [Fact]
    public void A_clip_played_once_writes_its_last_pose_then_stops_and_rewinds()
    {
        using var world = new TestWorld();
        var player = BuildPlayer();
        Assert.Equal(1f, player["Open"]!.length);
        Assert.Null(player["Missing"]);

        Assert.True(player.Play("Open"));
        player.Step(0.5f);
        Assert.Equal(0.5f, player.transform.localPosition.X, 5);
        Assert.Equal(0.5f, player["Open"]!.normalizedTime, 5);
        Assert.True(player.IsPlaying("Open"));
        // The steps add up to 1.25 s, past the 1 s end. The pose is taken at the end, x 1,
        // although the clip's time then reads 0.
        player.Step(0.75f);

        Assert.Equal(1f, player.transform.localPosition.X, 5);
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["Open"]!.time);

        // A clamped clip holds its end and still counts as playing.
        player.Play("Hold");
        player.Step(3f);
        Assert.True(player.IsPlaying("Hold"));
        Assert.Equal(1f, player.transform.localPosition.X, 5);
    }

    [Fact]
    public void A_cross_fade_blends_by_weight_and_stops_the_clip_faded_out()
    {
        using var world = new TestWorld();
        var player = BuildPlayer();
        player.Play("Open");
        // A step of zero applies the pose at time 0 without using up any of the clip.
        player.Step(0f);

        player.CrossFade("Far", 1f);
        player.Step(0.5f);
        Assert.Equal(0.5f, player["Far"]!.weight, 5);
        Assert.True(player.IsPlaying("Open") && player.IsPlaying("Far"));
        // Open at 0.5 s (x 0.5) and Far (x 3) half and half.
        Assert.Equal(1.75f, player.transform.localPosition.X, 4);

        // The fade's full second has now passed, so Far has the whole weight and x is exactly 3.
        player.Step(0.5f);
        Assert.False(player.IsPlaying("Open"));
        Assert.Equal(3f, player.transform.localPosition.X, 4);

        player.Stop();
        // Stopping doesn't put the object back: a further step leaves x where the last pose set
        // it.
        player.Step(0.5f);
        Assert.False(player.isPlaying);
        Assert.Equal(3f, player.transform.localPosition.X, 4);
    }

    [Fact]
    public void The_engine_advances_a_player_each_frame_and_its_copies_play_on_their_own()
    {
        using var world = new TestWorld();
        var player = BuildPlayer();
        player.clip = player.GetClip("Open");
        player.Play();
        world.Host.RunFrame(0.1f);
        world.Host.RunFrame(0.1f);
        // The copy is made 0.2 s into the original's clip, so a shared or copied play time would
        // show up as 0.2 instead of 0.
        var copy = Object.Instantiate(player.gameObject).GetComponent<LegacyAnimation>()!;

        Assert.Equal(0.2f, player["Open"]!.time, 4);
        // Playing automatically, the copy starts its default clip from the start.
        Assert.True(copy.IsPlaying("Open"));
        Assert.Equal(0f, copy["Open"]!.time);
        world.Host.RunFrame(0.1f);
        Assert.Equal(0.3f, player.transform.localPosition.X, 4);
        Assert.Equal(0.1f, copy.transform.localPosition.X, 4);
        Assert.Equal(3, copy.GetClipCount());
    }
}
