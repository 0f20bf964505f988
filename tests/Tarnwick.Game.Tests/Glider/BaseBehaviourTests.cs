/*
 * Pins down the timers that BaseBehaviour offers: those addressed by their callback through
 * SetTimer, and those addressed by a handle through StartTimer. Each test adds a Timed component,
 * registers its callbacks, advances the host's clock and compares the recorded times with the
 * expected ones. Timers are evaluated once per frame, so a callback comes up to a frame late and
 * most checks use ranges.
 */
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Glider;

public class BaseBehaviourTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Records the level time of each callback. Its Update calls UpdateTimers, and without that
    /// call no timer would advance.
    /// </summary>
    private sealed class Timed : BaseBehaviour
    {
        public readonly List<float> fired = new();
        public readonly List<float> ticks = new();
        public bool defaulted;

        protected override void DefaultProperties() => defaulted = true;

        public void Fire() => fired.Add(Time.timeSinceLevelLoad);

        public void Tick() => ticks.Add(Time.timeSinceLevelLoad);

        protected override void Update() => UpdateTimers();
    }

    private Timed Make() => new GameObject("Timed").AddComponent<Timed>();

    [Fact]
    public void The_base_caches_its_transform_and_asks_for_defaults()
    {
        var t = Make();
        Assert.True(t.defaulted);
        Assert.Same(t.transform, t.cachedTransform);
    }

    /// <summary>
    /// The second SetTimer is ignored, not merged: the duration stays 0.5. In 2.05 s that gives
    /// about four calls, or three with frame delays, where 0.1 would give about twenty.
    /// </summary>
    [Fact]
    public void Setting_the_same_callback_twice_makes_one_timer()
    {
        var t = Make();
        t.SetTimer(t.Fire, 0.5f, bLoop: true);
        t.SetTimer(t.Fire, 0.1f, bLoop: true);
        world.Host.AdvanceSeconds(2.05f);
        Assert.Equal(0.5f, t.GetTimerDuration(t.Fire));
        Assert.InRange(t.fired.Count, 3, 4);
    }

    [Fact]
    public void Clear_then_set_in_one_frame_replaces_the_timer_at_the_next_evaluation()
    {
        var t = Make();
        t.SetTimer(t.Fire, 5f);
        world.Host.AdvanceSeconds(1f);
        t.ClearTimer(t.Fire);
        t.SetTimer(t.Fire, 0.5f);
        // Clearing and setting are only noted until timers are next evaluated, so the old 5 s
        // duration is still reported here and the new one after a step.
        Assert.Equal(5f, t.GetTimerDuration(t.Fire));
        world.Host.Step();
        Assert.Equal(0.5f, t.GetTimerDuration(t.Fire));
        world.Host.AdvanceSeconds(0.6f);
        Assert.Single(t.fired);
        Assert.False(t.IsTimerActive(t.Fire));
    }

    [Fact]
    public void A_one_shot_fires_once_in_the_first_frame_past_its_period()
    {
        var t = Make();
        // Starting at 10 s shows that the period counts from the moment of setting and not from
        // the level's start.
        world.Host.AdvanceSeconds(10f);
        float setAt = Time.timeSinceLevelLoad;
        t.SetTimer(t.Fire, 1f);
        world.Host.AdvanceSeconds(3f);
        var fire = Assert.Single(t.fired);
        Assert.True(fire > setAt + 1f && fire <= setAt + 1f + world.Host.FrameTime + 1e-4f, "fired at " + fire + " for a timer set at " + setAt);
    }

    /// <summary>
    /// Set for 2 s and paused for 5 s after the first, the timer is due at 7 s. Nothing has fired
    /// at 6.9 s, and the call falls before 7.1 s.
    /// </summary>
    [Fact]
    public void A_paused_timer_fires_as_much_later_as_it_was_paused()
    {
        var t = Make();
        t.SetTimer(t.Fire, 2f);
        world.Host.AdvanceSeconds(1f);
        t.PauseTimer(t.Fire, true);
        Assert.True(t.IsTimerPaused(t.Fire));
        world.Host.AdvanceSeconds(5f);
        Assert.Empty(t.fired);
        t.PauseTimer(t.Fire, false);
        world.Host.AdvanceSeconds(0.9f);
        Assert.Empty(t.fired);
        world.Host.AdvanceSeconds(0.3f);
        var fire = Assert.Single(t.fired);
        Assert.InRange(fire, 7f, 7.1f);
    }

    [Fact]
    public void Timers_stand_still_while_the_time_scale_is_zero()
    {
        var t = Make();
        t.SetTimer(t.Fire, 1f);
        Time.timeScale = 0f;
        world.Host.AdvanceSeconds(3f);
        Assert.Empty(t.fired);
        Time.timeScale = 1f;
        // The 3 s spent at scale zero do not count, so the full period still has to pass.
        world.Host.AdvanceSeconds(1.1f);
        Assert.Single(t.fired);
    }

    [Fact]
    public void A_counted_handle_timer_fires_its_count_then_its_handle_is_invalid()
    {
        var t = Make();
        var handle = t.StartTimer(t.Tick, 0.25f, 3);
        world.Host.AdvanceSeconds(0.4f);
        Assert.True(handle.isValid);
        // After 0.4 s one period of 0.25 s is over and 0.15 s of the next has run, so the weight
        // is about 0.6. It measures the current period, not all three.
        Assert.InRange(handle.weight, 0.4f, 0.8f);
        world.Host.AdvanceSeconds(2f);
        Assert.Equal(3, t.ticks.Count);
        Assert.False(handle.isValid);
    }

    /// <summary>
    /// Unlike SetTimer, StartTimer replaces a timer already registered for the callback.
    /// </summary>
    [Fact]
    public void Starting_a_handle_timer_for_a_registered_callback_warns_and_invalidates_the_old_handle()
    {
        var t = Make();
        using var log = new LogCapture();
        var first = t.StartTimer(t.Tick, 0.25f, 5);
        world.Host.Step();
        var second = t.StartTimer(t.Tick, 1f, 1);
        Assert.False(first.isValid);
        Assert.True(second.isValid);
        Assert.Contains(log.Problems, p => p.StartsWith("Timer exists, will be override "));
        // A count of 0 means no calls at all, yet the handle stays valid until it is stopped.
        var never = t.StartTimer(t.Fire, 0.1f, 0);
        world.Host.AdvanceSeconds(1.2f);
        Assert.Single(t.ticks);
        Assert.Empty(t.fired);
        Assert.True(never.isValid);
        t.StopTimer(never);
        Assert.False(never.isValid);
    }
}
