/*
 * Checks the order and timing of the calls a component receives: waking, starting, updating,
 * disabling and destruction. Make builds an object with a Recorder, which writes its calls as
 * "name.hook" into a static journal, and tests compare that journal after stepping frames. Small
 * private behaviours cover what the Recorder can't show, such as spawning during an update,
 * counting fixed steps, throwing and receiving messages. Tests often clear the journal midway, so
 * that a comparison covers just the calls made since then.
 */
using System.Collections;

namespace Tarnwick.Engine.Tests.Core;

public class LifecycleTests
{
    private static List<string> Journal => Recorder.Journal;

    /// <summary>
    /// The journal is static, but xUnit creates a new instance of the class for each test, so
    /// clearing it here keeps one test's entries out of the next.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    private static GameObject Make(string name, bool active = true)
    {
        // The active state is set before the Recorder is added, because a component added to an
        // active object wakes at once.
        var go = new GameObject(name);
        go.SetActive(active);
        go.AddComponent<Recorder>();
        return go;
    }

    [Fact]
    public void Added_at_run_time_it_wakes_at_once_then_starts_before_its_first_updates()
    {
        using var world = new TestWorld();
        Make("A");
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Journal);

        Journal.Clear();
        // A frame of 0.02 s is one fixed step long, so a single FixedUpdate is expected, ahead of
        // Update.
        world.Host.RunFrame(0.02f);
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Journal);
    }

    [Fact]
    public void Wake_up_is_deferred_on_an_inactive_object_until_it_is_activated()
    {
        using var world = new TestWorld();
        var sleeping = Make("S", active: false);
        world.Step();
        Assert.Empty(Journal);

        sleeping.SetActive(true);
        Assert.Equal(new[] { "S.Awake", "S.OnEnable" }, Journal);
        Journal.Clear();
        world.Step();
        Assert.Equal("S.Start", Journal[0]);
    }

    [Fact]
    public void Activation_changes_propagate_through_the_hierarchy_and_stop_routines()
    {
        using var world = new TestWorld();
        var parent = Make("P");
        var child = Make("C");
        child.transform.SetParent(parent.transform);
        world.Step();
        var routine = child.GetComponent<Recorder>()!.StartCoroutine(Forever());
        Journal.Clear();

        parent.SetActive(false);
        // The parent's change reaches the child, and parents come first in both directions. The
        // child's own activeSelf stays true, which is why it comes back when the parent does.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.True(routine.isDone, "deactivating the object must stop its routines");

        Journal.Clear();
        world.Step();
        Assert.Empty(Journal);

        parent.SetActive(true);
        // Awake isn't repeated on reactivation; OnEnable is.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, Journal);

        Journal.Clear();
        child.GetComponent<Recorder>()!.enabled = false;
        Assert.Equal(new[] { "C.OnDisable" }, Journal);
        world.Step();
        Assert.DoesNotContain("C.Update", Journal);
    }

    /// <summary>
    /// Has no end of its own, so isDone can become true just by the routine being stopped.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void Objects_created_and_destroyed_during_update_follow_the_frame_order()
    {
        using var world = new TestWorld();
        var victim = Make("Victim");
        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        spawner.victim = victim;
        // Gets the victim's Start out of the way, so that it doesn't appear in the frame under
        // test.
        world.Step();
        Journal.Clear();

        spawner.act = true;
        // A 0.01 s frame is half a fixed step and may or may not contain one, so FixedUpdate
        // entries are filtered out before comparing.
        world.Host.RunFrame(0.01f);
        // The new object wakes inside Update, starts before LateUpdate; the victim lives to the end of the frame.
        Assert.Equal(new[]
        {
            "Victim.Update", "Spawner.spawn", "Spawned.Awake", "Spawned.OnEnable", "Spawner.destroy",
            "Spawned.Start", "Victim.LateUpdate", "Spawned.LateUpdate",
            "Victim.OnDisable", "Victim.OnDestroy",
        }, Journal.Where(j => !j.EndsWith(".FixedUpdate")));
        Assert.False(victim);
        Assert.Null(GameObject.Find("Victim"));

        Journal.Clear();
        // Spawned gets its first Update here: it was created while the previous frame's updates
        // were already running.
        world.Host.RunFrame(0.01f);
        Assert.Equal(new[] { "Spawned.Update", "Spawned.LateUpdate" }, Journal.Where(j => !j.EndsWith(".FixedUpdate")));
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? victim;
        public bool act;

        protected internal override void Update()
        {
            if (!act)
                return;
            // Cleared first, so that the spawner acts in one frame only.
            act = false;
            Journal.Add("Spawner.spawn");
            Make("Spawned");
            Journal.Add("Spawner.destroy");
            Destroy(victim);
            Assert.True(victim, "destroy takes effect at the end of the frame");
        }
    }

    [Fact]
    public void Destroy_immediate_disables_everything_before_destroying_children_included()
    {
        using var world = new TestWorld();
        var parent = Make("P");
        var child = Make("C");
        child.transform.SetParent(parent.transform);
        Journal.Clear();

        // Works without a frame. The whole tree is disabled before anything in it is destroyed, so
        // an OnDisable can still reach its parent or children.
        Object.DestroyImmediate(parent);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy" }, Journal);
        Assert.False(child);
        world.Step();
        // Still four entries after a frame, so the destroyed objects receive no late or repeated
        // calls.
        Assert.Equal(4, Journal.Count);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        using var world = new TestWorld();
        var go = Make("A");
        var recorder = go.GetComponent<Recorder>()!;
        Journal.Clear();
        Object.Destroy(recorder);
        world.Step();
        // The component lives through the rest of the frame, LateUpdate included, before it is
        // removed. The last three entries are enough, as Start and Update come before them.
        Assert.Equal(new[] { "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, Journal.TakeLast(3));
        Assert.True(go);
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        using var world = new TestWorld();
        var go = new GameObject("Later");
        Object.Destroy(go, 0.5f);
        world.Host.AdvanceSeconds(0.4f);
        Assert.True(go);
        // The 0.4 s already counted is kept during the pause. After it, 0.2 s more makes 0.6 s,
        // past the 0.5 s delay.
        Time.timeScale = 0f;
        world.Host.AdvanceSeconds(2f);
        Assert.True(go, "paused time must not count towards a delayed destroy");
        Time.timeScale = 1f;
        world.Host.AdvanceSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_hertz()
    {
        using var world = new TestWorld();
        var counter = new GameObject("Counter").AddComponent<FixedCounter>();
        world.Host.AdvanceSeconds(1f);
        // One second holds 50 steps of 0.02 s. The margin of one allows for a step that falls on
        // either side of the boundary.
        Assert.InRange(counter.steps, 49, 51);
        Time.timeScale = 0f;
        int before = counter.steps;
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(before, counter.steps);
        Time.timeScale = 0.5f;
        world.Host.AdvanceSeconds(1f);
        // At half speed one real second is 0.5 s of game time, or about 25 steps. The step length
        // stays 0.02; time scale changes how many steps run, not their size.
        Assert.InRange(counter.steps - before, 24, 26);
        Assert.Equal(0.02f, counter.seenDelta);
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_fixed_steps()
    {
        using var world = new TestWorld();
        var counter = new GameObject("Counter").AddComponent<FixedCounter>();
        world.Host.RunFrame(0.02f);
        int before = counter.steps;
        // Five seconds would need 250 fixed steps to catch up. The frame may run at most five, so
        // the remaining time can't stall it.
        world.Host.RunFrame(5f);
        Assert.InRange(counter.steps - before, 1, 5);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public float seenDelta;

        protected internal override void FixedUpdate()
        {
            steps++;
            // Read inside FixedUpdate, where deltaTime gives the length of the fixed step and not
            // that of the frame.
            seenDelta = Time.deltaTime;
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var world = new TestWorld();
        using var errors = new ErrorLog();
        // Created ahead of Good, so that the exception comes from an object that was there first
        // and Good's Update shows the frame carried on.
        new GameObject("Bad").AddComponent<Thrower>();
        Make("Good");
        world.Step();
        Assert.Contains("Good.Update", Journal);
        Assert.Contains(errors.Lines, e => e.Contains("Thrower") && e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Send_message_reaches_handlers_with_or_without_argument_and_skips_receivers_without_them()
    {
        using var world = new TestWorld();
        var go = new GameObject("Receiver");
        var target = go.AddComponent<MessageTarget>();
        // The Recorder has no method of these names and must be passed over without stopping
        // delivery to the target.
        go.AddComponent<Recorder>();
        go.SendMessage("OnPing");
        go.SendMessage("OnValue", 42);
        // The string doesn't fit the int parameter, so the handler isn't called and got keeps its
        // two entries.
        go.SendMessage("OnValue", "not a number");
        go.SendMessage("NobodyHasThis", "x");
        Assert.Equal(new[] { "ping", "value 42" }, target.got);
    }

    /// <summary>
    /// The handlers are private and are found by name, so renaming one would break its message
    /// without a compile error.
    /// </summary>
    private sealed class MessageTarget : Behaviour
    {
        public List<string> got = new();

        private void OnPing() => got.Add("ping");

        private void OnValue(int v) => got.Add("value " + v);
    }

    [Fact]
    public void Hooks_are_only_called_on_types_that_override_them()
    {
        // The mask is cut down to the three update hooks, so other hooks the type may have don't
        // affect the comparison.
        Assert.Equal(HookMask.Update, HookTable.For(typeof(OnlyUpdate)) & (HookMask.Update | HookMask.FixedUpdate | HookMask.LateUpdate));
        using var world = new TestWorld();
        new GameObject("X").AddComponent<OnlyUpdate>();
        // Adding the component is enough to register it, with no frame needed, and it goes only
        // into the list for the hook it overrides.
        Assert.Equal(1, world.Host.Runtime.updaters.Count);
        Assert.Equal(0, world.Host.Runtime.fixedUpdaters.Count);
    }

    private sealed class OnlyUpdate : Behaviour
    {
        /// <summary>
        /// An empty body still counts: what matters is that the type overrides the method, not what
        /// it does.
        /// </summary>
        protected internal override void Update() { }
    }
}
