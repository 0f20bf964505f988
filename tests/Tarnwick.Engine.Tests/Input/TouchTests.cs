/*
 * Checks touch reporting: phases, movement between frames, finger order, taps, and the question
 * whether a pointer is over the interface. The tests queue finger events through world.Host.Input,
 * and a world.Step turns them into the touches that Input exposes for that frame. Frame takes a
 * snapshot of these, so it has to be called before the next step. Ended and Canceled touches stay
 * visible for one frame and are then gone.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Input;

using Input = Tarnwick.Engine.Input;

public class TouchTests
{
    /// <summary>
    /// Copies the touches into plain tuples in index order, so a single comparison checks count,
    /// order, phase, position and delta together.
    /// </summary>
    private static (int finger, TouchPhase phase, Vector2 position, Vector2 delta)[] Frame()
    {
        var touches = new (int, TouchPhase, Vector2, Vector2)[Input.touchCount];
        for (int i = 0; i < touches.Length; i++)
        {
            var t = Input.GetTouch(i);
            touches[i] = (t.fingerId, t.phase, t.position, t.deltaPosition);
        }
        return touches;
    }

    [Fact]
    public void A_finger_begins_rests_moves_ends_and_is_gone()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        // Touch support is reported only once a first touch has been seen.
        Assert.False(Input.touchSupported);

        input.BeginTouch(1, new(100, 100));
        world.Step();
        Assert.Equal([(1, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero)], Frame());
        Assert.True(Input.touchSupported);

        world.Step();
        Assert.Equal([(1, TouchPhase.Stationary, new Vector2(100, 100), Vector2.Zero)], Frame());

        // Two moves between frames make one Moved touch with their sum.
        input.MoveTouch(1, new(110, 95));
        input.MoveTouch(1, new(120, 90));
        world.Step();
        Assert.Equal([(1, TouchPhase.Moved, new Vector2(120, 90), new Vector2(20, -10))], Frame());

        world.Step();
        Assert.Equal([(1, TouchPhase.Stationary, new Vector2(120, 90), Vector2.Zero)], Frame());

        input.EndTouch(1);
        world.Step();
        // Lifting does not move the finger: the Ended touch keeps the last position with a zero
        // delta.
        Assert.Equal([(1, TouchPhase.Ended, new Vector2(120, 90), Vector2.Zero)], Frame());

        world.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        // Moving a finger that is not down is an error for the caller, not a silent new touch.
        Assert.Throws<InvalidOperationException>(() => input.MoveTouch(1, Vector2.Zero));
    }

    [Fact]
    public void Two_fingers_keep_their_order_and_their_own_phases()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        input.BeginTouch(3, new(10, 10));
        world.Step();
        input.BeginTouch(7, new(500, 300));
        world.Step();
        Assert.Equal([(3, TouchPhase.Stationary, new Vector2(10, 10), Vector2.Zero), (7, TouchPhase.Began, new Vector2(500, 300), Vector2.Zero)], Frame());

        // The first finger slides off as it lifts; the second moves.
        input.MoveTouch(3, new(14, 13));
        input.EndTouch(3);
        input.MoveTouch(7, new(480, 300));
        world.Step();
        // Finger 3 moved and lifted between the same two frames, so its single Ended touch also
        // carries the move: (14,13) - (10,10) = (4,3). Finger 7 stays at index 1 until the next
        // frame, when finger 3 is gone.
        Assert.Equal([(3, TouchPhase.Ended, new Vector2(14, 13), new Vector2(4, 3)), (7, TouchPhase.Moved, new Vector2(480, 300), new Vector2(-20, 0))], Frame());

        input.CancelTouch(7);
        world.Step();
        Assert.Equal([(7, TouchPhase.Canceled, new Vector2(480, 300), Vector2.Zero)], Frame());
        world.Step();
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_frames_is_seen_both_times_and_its_finger_can_return()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        input.BeginTouch(2, new(50, 50));
        input.EndTouch(2);
        // The same finger comes back before anything was reported: it begins after the first one ends.
        input.BeginTouch(2, new(60, 60));
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            phases.Add(string.Join(",", Frame().Select(t => t.phase + "@" + t.position.X)));
        }
        // A finger shows one phase per frame, so the queued events spread out: 50 begins, 50 ends,
        // then 60 begins a frame later. Merging them would lose the first tap.
        Assert.Equal(["Began@50", "Ended@50", "Began@60", "Stationary@60", "Stationary@60"], phases);
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_never_reported()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        Input.multiTouchEnabled = false;
        input.BeginTouch(1, new(10, 10));
        input.BeginTouch(2, new(20, 20));
        world.Step();
        Assert.Equal([1], Frame().Select(t => t.finger));

        // Not even once the first has lifted: it went down while another was down.
        input.EndTouch(1);
        world.Step();
        // This does not throw, so the finger is still tracked as down even though it is not
        // reported.
        input.MoveTouch(2, new(30, 30));
        world.Step();
        Assert.Empty(Frame());
        input.EndTouch(2);
        world.Step();
        Assert.Empty(Frame());
    }

    [Theory]
    [InlineData(3, 5f, 2)]
    [InlineData(3, 100f, 1)]
    [InlineData(30, 5f, 1)]
    public void A_quick_second_tap_at_the_same_place_counts_as_a_double_tap(int framesBetween, float offset, int expected)
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        input.BeginTouch(0, new(200, 200));
        world.Step();
        input.EndTouch(0);
        // The first of these frames reports Ended. Three frames are a short pause and count as a
        // double tap; 30 frames are half a second, too long. The 100-pixel offset is too far even
        // after a short pause.
        world.Step(framesBetween);
        input.BeginTouch(0, new(200 + offset, 200));
        world.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(expected, Input.GetTouch(0).tapCount);
    }

    private sealed class LeftHalfIsInterface : IPointerOverInterfaceProvider
    {
        /// <summary>
        /// Records which pointers were asked about, so a test can tell a "no" from the provider
        /// apart from a "no" given without asking it.
        /// </summary>
        public readonly List<int> Asked = new();

        public bool IsPointerOverInterface(int pointerId, Vector2 screenPosition)
        {
            Asked.Add(pointerId);
            return screenPosition.X < 640f;
        }
    }

    [Fact]
    public void The_installed_provider_answers_for_the_mouse_and_for_touching_fingers_only()
    {
        using (var world = new TestWorld())
        {
            var input = world.Host.Input;
            input.MoveMouse(new(100, 100));
            input.BeginTouch(4, new(900, 100));
            world.Step();
            Assert.False(Input.IsPointerOverInterface());

            var provider = new LeftHalfIsInterface();
            Input.pointerOverInterfaceProvider = provider;
            Assert.True(Input.IsPointerOverInterface());
            Assert.False(Input.IsPointerOverInterface(4));
            Assert.False(Input.IsPointerOverInterface(5));
            // The mouse is asked about as pointer -1. Finger 5 is not touching, so it was answered
            // false without reaching the provider.
            Assert.Equal([-1, 4], provider.Asked);

            // A finger that lifts over a button is still over it on its Ended frame.
            input.MoveTouch(4, new(300, 100));
            input.EndTouch(4);
            world.Step();
            Assert.True(Input.IsPointerOverInterface(4));
            world.Step();
            // The last position was in the left half, so false here shows that a finger that has
            // gone is no longer looked up.
            Assert.False(Input.IsPointerOverInterface(4));
        }
        // A new host starts with its own interface layer answering, not a provider left from before.
        using (new TestWorld())
            Assert.IsNotType<LeftHalfIsInterface>(Input.pointerOverInterfaceProvider);
    }
}
