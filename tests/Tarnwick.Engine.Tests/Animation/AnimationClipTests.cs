/*
 * Checks how an AnimationClip samples its tracks onto an object hierarchy and which content it
 * refuses. BuildRig makes the hierarchy and BuildClip a clip whose track paths name the same
 * objects, so a rename must be made in both. No animator takes part: SampleAnimation gets the root
 * and a time and writes the pose directly, and the tests read the result back from the objects.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Engine.Tests.Animation;

public class AnimationClipTests
{
    private sealed class Dial : Behaviour
    {
        public float level;
    }

    private static readonly AnimatedProperty DialLevel = AnimatedProperty.Create<Dial>("Dial.level", d => d.level, (d, v) => d.level = v);

    private static (GameObject root, Transform arm, Transform hand, GameObject lamp, Dial dial) BuildRig()
    {
        var root = new GameObject("Rig");
        var arm = new GameObject("Arm", root.transform);
        var hand = new GameObject("Hand", arm.transform);
        var lamp = new GameObject("Lamp", root.transform);
        var dial = hand.AddComponent<Dial>();
        return (root, arm.transform, hand.transform, lamp, dial);
    }

    private static AnimationClip BuildClip() => new AnimationClip("Wave")
        .AddPositionTrack("", (0f, Vector3.Zero), (2f, new Vector3(4f, 0f, 0f)))
        .AddPositionTrack("Arm", KeyInterpolation.Flat, (0f, Vector3.Zero), (1f, Vector3.UnitY))
        .AddRotationTrack("Arm/Hand", (0f, Quaternion.Identity), (1f, QuaternionMath.AngleAxis(90f, Vector3.UnitY)))
        .AddActiveTrack("Lamp", (0f, false), (0.5f, true), (1.5f, false))
        .AddFloatTrack("Arm/Hand", DialLevel, KeyInterpolation.Smooth, (0f, 0f), (1f, 1f), (2f, 2f));

    // Flat keys ease as smoothstep; smooth keys take the neighbours' slope (1 at the middle key, flat at the ends).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false, 0f)]
    [InlineData(0.25f, 0.5f, 0.15625f, 22.5f, false, 0.109375f)]
    [InlineData(0.5f, 1f, 0.5f, 45f, true, 0.375f)]
    [InlineData(1f, 2f, 1f, 90f, true, 1f)]
    [InlineData(1.5f, 3f, 1f, 90f, false, 1.625f)]
    [InlineData(5f, 4f, 1f, 90f, false, 2f)]
    public void Tracks_interpolate_by_their_kind(float time, float rootX, float armY, float handYaw, bool lampOn, float level)
    {
        using var world = new TestWorld();
        var (root, arm, hand, lamp, dial) = BuildRig();
        // Start the lamp the opposite way, so the check passes only if the clip itself switches
        // it.
        lamp.SetActive(!lampOn);

        // Traced at 0.25 s: the root is an eighth along its 2 s track, 4 * 0.125 = 0.5, and the
        // arm gets 3 * 0.25² - 2 * 0.25³ = 0.15625. At 5 s the tracks hold their last keys.
        BuildClip().SampleAnimation(root, time);

        Assert.Equal(rootX, root.transform.localPosition.X, 5);
        Assert.Equal(armY, arm.localPosition.Y, 5);
        var expected = QuaternionMath.AngleAxis(handYaw, Vector3.UnitY);
        Assert.True(QuaternionMath.Angle(expected, hand.localRotation) < 0.01f, "hand should be turned " + handYaw + "° about y (slerp), is " + hand.localEulerAngles);
        Assert.Equal(lampOn, lamp.activeSelf);
        Assert.Equal(level, dial.level, 5);
    }

    [Fact]
    public void A_looping_clip_wraps_and_its_length_is_the_last_key_unless_set()
    {
        using var world = new TestWorld();
        var go = new GameObject("Spinner");
        var clip = new AnimationClip("Slide", WrapMode.Loop).AddPositionTrack("", (0f, Vector3.Zero), (2f, new Vector3(2f, 0f, 0f)));
        Assert.Equal(2f, clip.length);

        // 4.5 s into a 2 s loop is 0.5 s into the third pass, and x runs at 1 per second.
        clip.SampleAnimation(go, 4.5f);
        Assert.Equal(0.5f, go.transform.localPosition.X, 5);

        var padded = new AnimationClip("Padded") { length = 3f }.AddPositionTrack("", (0f, Vector3.Zero), (1f, Vector3.One));
        Assert.Equal(3f, padded.length);
    }

    [Fact]
    public void Content_mistakes_fail_when_the_clip_is_built()
    {
        var clip = new AnimationClip("Broken");
        // Refused in turn: keys out of time order, a track without keys, an unknown property name.
        Assert.Throws<ArgumentException>(() => clip.AddPositionTrack("", (1f, Vector3.Zero), (0.5f, Vector3.One)));
        Assert.Throws<ArgumentException>(() => clip.AddScaleTrack("Arm"));
        Assert.Throws<ArgumentException>(() => clip.AddFloatTrack("", "No.such.property", (0f, 1f)));
        // This add succeeds only because the refused one above left no track on the root; the next
        // fails because the root now has a position track.
        clip.AddPositionTrack("", (0f, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => clip.AddPositionTrack("", (0f, Vector3.One)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-1f, "Hit"));
    }
}
