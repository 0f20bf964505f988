/*
 * Checks how an Animator plays the states of an AnimatorController: timing, clip events,
 * transitions and their parameters, cross fades, layers, copying, rebinding and allocation. A test
 * typically builds the controller from small clips, hands it to a new object through Attach, moves
 * time on and then reads the transform and the state info. The order matters, because the
 * controller refuses new states and parameters once an animator has run with it. Time moves either
 * by calling Update directly with a chosen step or by running frames of the test world's host.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events: an event reaches the method of its name on the animator's own object,
    /// private or not, with the argument given to AddEvent. The methods append to one list, so a
    /// test can check order as well as content.
    /// </summary>
    private sealed class EventLog : Behaviour
    {
        public readonly List<string> heard = new();

        private void Ping() => heard.Add("Ping");
        private void Hit(string what) => heard.Add("Hit:" + what);
        /// <summary>
        /// Invariant culture keeps the text at "Level:0.5" on machines that write decimals with a
        /// comma.
        /// </summary>
        private void Level(float value) => heard.Add("Level:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        private void Count(int value) => heard.Add("Count:" + value);
    }

    /// <summary>
    /// One key at time 0 makes a constant pose, so the position alone tells which state is applied.
    /// </summary>
    private static AnimationClip Pose(string name, Vector3 position) => new AnimationClip(name).AddPositionTrack("", (0f, position));

    /// <summary>x runs 0 → 10 over 2 s.</summary>
    private static AnimationClip Slide(WrapMode wrap = WrapMode.Once)
        => new AnimationClip("Slide", wrap).AddPositionTrack("", (0f, Vector3.Zero), (2f, new Vector3(10f, 0f, 0f)));

    /// <summary>
    /// The new object has no parent and its transform is untouched, so its rest pose is the default
    /// one unless a test moves it before the first Update.
    /// </summary>
    private static Animator Attach(AnimatorController controller, string name = "Actor")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Fact]
    public void Events_fire_once_per_pass_including_across_a_wrap_and_not_on_jumps()
    {
        using var world = new TestWorld();
        var clip = new AnimationClip("Spin", WrapMode.Loop) { length = 1f }
            .AddEvent(0f, "Ping")
            .AddEvent(0.25f, "Hit", "a")
            .AddEvent(0.75f, "Level", 0.5f)
            .AddEvent(0.75f, "Count", 3);
        var controller = new AnimatorController();
        controller.AddState("Spin", clip);
        var animator = Attach(controller);
        var log = animator.gameObject.AddComponent<EventLog>();

        // A zero step enters the default state without passing any time, so even the event at 0
        // stays unheard; it fires with the next step that moves on.
        animator.Update(0f);
        Assert.Empty(log.heard);
        animator.Update(0.5f);
        Assert.Equal(new[] { "Ping", "Hit:a" }, log.heard);
        log.heard.Clear();
        // This step runs from 0.5 to exactly 1.0. The two events at 0.75 come in the order they
        // were added, and reaching the end counts as reaching 0 of the next pass, so Ping is heard
        // here.
        animator.Update(0.5f);
        Assert.Equal(new[] { "Level:0.5", "Count:3", "Ping" }, log.heard);
        log.heard.Clear();
        // From 1.0 to 2.5: the Ping at 1.0 was already delivered and is not repeated; then come
        // 1.25, both at 1.75, the wrap at 2.0 and 2.25.
        animator.Update(1.5f);
        Assert.Equal(new[] { "Hit:a", "Level:0.5", "Count:3", "Ping", "Hit:a" }, log.heard);
        log.heard.Clear();

        // Jumping to 0.6 skips the events at 0 and 0.25, and the step ends at 0.7, just short of
        // 0.75. The jump back to 0.2 fires nothing either.
        animator.Play("Spin", 0, 0.6f);
        animator.Update(0.1f);
        animator.Play("Spin", 0, 0.2f);
        animator.Update(0f);
        Assert.Empty(log.heard);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_and_waits_until_one_tests_it()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController("Door");
        controller.AddTrigger("Open");
        controller.AddTrigger("Close");
        // The first state added is the layer's default, which is why Closed heads the list of
        // entered states at the end.
        var closed = controller.AddState("Closed", Pose("Shut", Vector3.Zero));
        var opened = controller.AddState("Opened", Pose("Ajar", Vector3.UnitX));
        closed.AddTransition(opened).AddCondition(AnimatorConditionMode.If, "Open");
        opened.AddTransition(closed).AddCondition(AnimatorConditionMode.If, "Close");
        var animator = Attach(controller, "Door");
        var entered = new List<string>();
        animator.StateEntered += (state, layer) => entered.Add(state + "@" + layer);

        animator.Update(0.1f);
        // Set by hash here and read by name on the next line: both reach the same parameter.
        animator.SetTrigger(Animator.StringToHash("Open"));
        Assert.True(animator.GetBool("Open"));
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
        Assert.False(animator.GetBool("Open"));
        // No duration was set on the transition, and the new pose is already applied by the Update
        // that took it.
        Assert.Equal(1f, animator.transform.localPosition.X);

        // "Opened" has no way out on "Open": the trigger stays set until "Closed" can use it.
        animator.SetTrigger("Open");
        animator.Update(0.1f);
        Assert.True(animator.GetBool("Open"));
        animator.SetTrigger("Close");
        // Open is still set when Closed is entered, yet the step ends there: one transition is
        // taken, and the next Update tests the waiting trigger.
        animator.Update(0.1f);
        // A state answers to its full name, layer name first, as well as to its short one.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Closed"));
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(new[] { "Closed@0", "Opened@0", "Closed@0", "Opened@0" }, entered);
    }

    /// <summary>
    /// Each row tests one parameter value under one mode. Greater and Less are strict, as the rows
    /// with equal numbers show, and the bool rows write true as 1 and false as 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    public void Any_state_transitions_follow_their_condition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddParameter("P", type);
        controller.AddState("Idle");
        var target = controller.AddState("Target");
        // The transition belongs to the layer and not to Idle, yet it is taken while Idle is
        // current.
        controller.layers[0].AddAnyStateTransition(target).AddCondition(mode, threshold, "P");
        var animator = Attach(controller);

        // The value is written through the setter for the parameter's type, so the row's float is
        // converted first: to an int, or to true when it is not 0.
        switch (type)
        {
            case AnimatorControllerParameterType.Float: animator.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: animator.SetInteger("P", (int)value); break;
            default: animator.SetBool("P", value != 0f); break;
        }
        animator.Update(0.1f);

        Assert.Equal(taken, animator.GetCurrentAnimatorStateInfo(0).IsName("Target"));
    }

    [Fact]
    public void Exit_time_waits_for_the_point_below_one_in_every_loop_and_one_or_more_once()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddBool("Halt");
        var intro = controller.AddState("Intro", Slide());
        var walk = controller.AddState("Walk", Slide(WrapMode.Loop));
        var stop = controller.AddState("Stop");
        // No condition is added to this one, so the exit time alone decides.
        var toWalk = intro.AddTransition(walk);
        toWalk.hasExitTime = true;
        toWalk.exitTime = 1f;
        var toStop = walk.AddTransition(stop);
        toStop.hasExitTime = true;
        toStop.exitTime = 0.5f;
        toStop.AddCondition(AnimatorConditionMode.If, "Halt");
        var animator = Attach(controller);

        // Three steps of 0.5 s make 1.5 s of the 2 s clip, 0.75 in normalized time and short of
        // the exit point at 1. The fourth step reaches it.
        for (int i = 0; i < 3; i++)
            animator.Update(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Intro"));
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        animator.Update(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        // Halt set after this loop's exit point: the walk goes on to the next loop's.
        animator.Update(1.5f);
        animator.SetBool("Halt", true);
        // Walk began at 0 in the step that entered it, so 1.5 s took it to 0.75, past the first
        // exit point while Halt was still false. One more second gives 1.25; the next exit point
        // is 1.5, which the last step reaches.
        animator.Update(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        animator.Update(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Stop"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_fills_the_missing_values_from_rest()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        // A leaves scale out and B has all three tracks, so during the fade one side has no scale
        // of its own to give.
        controller.AddState("A", new AnimationClip("A")
            .AddPositionTrack("", (0f, Vector3.Zero))
            .AddRotationTrack("", (0f, Quaternion.Identity)));
        controller.AddState("B", new AnimationClip("B")
            .AddPositionTrack("", (0f, new Vector3(2f, 0f, 0f)))
            .AddRotationTrack("", (0f, QuaternionMath.AngleAxis(120f, Vector3.UnitY)))
            .AddScaleTrack("", (0f, new Vector3(3f, 3f, 3f))));
        var animator = Attach(controller);
        // Enters A first, so that the cross fade has a current state to leave.
        animator.Update(0f);

        animator.CrossFadeInFixedTime("B", 1f);
        animator.Update(0.25f);

        var t = animator.transform;
        Assert.True(animator.IsInTransition(0));
        // B is reported as the next state until the fade ends, and as the current one after that.
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.True(QuaternionMath.Angle(QuaternionMath.AngleAxis(30f, Vector3.UnitY), t.localRotation) < 0.01f, "a quarter in, the rotation should be the slerp, 30°");
        animator.Update(0.25f);
        Assert.Equal(1f, t.localPosition.X, 5);
        Assert.True(QuaternionMath.Angle(QuaternionMath.AngleAxis(60f, Vector3.UnitY), t.localRotation) < 0.01f, "midway rotation should be 60°");
        // Halfway between 1, the rest value used for A, and B's 3.
        Assert.Equal(2f, t.localScale.X, 5);
        animator.Update(0.5f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(2f, t.localPosition.X, 5);
        Assert.Equal(3f, t.localScale.X, 5);

        // Back to A: its state leaves scale out, so scale returns to its rest value.
        animator.CrossFade("A", 0.25f);
        animator.Update(0.25f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Play_at_a_time_then_a_zero_update_applies_that_pose_at_once()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddState("Rest");
        controller.AddState("Slide", Slide());
        var animator = Attach(controller);

        // Play takes normalized time: 0.25 of 2 s is 0.5 s, where x is 2.5. The zero step writes
        // the pose without moving on.
        animator.Play("Slide", 0, 0.25f);
        animator.Update(0f);
        Assert.Equal(2.5f, animator.transform.localPosition.X, 5);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // This call takes seconds instead: 1.5 s gives x = 7.5 and a normalized time of 0.75.
        animator.PlayInFixedTime(Animator.StringToHash("Slide"), 0, 1.5f);
        animator.Update(0f);
        Assert.Equal(7.5f, animator.transform.localPosition.X, 5);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).length);

        // Without a time, playing the current state goes on where it is.
        animator.Play("Slide");
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_restarts_at_the_default_state_when_enabled()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddFloat("Speed", 1f);
        controller.AddState("Slide", Slide()).speedParameter = "Speed";
        controller.AddState("Other");
        var animator = Attach(controller);
        // Two frames of 0.1 s are 0.2 s of the clip, so x = 1 and the normalized time is 0.1.
        world.Host.RunFrame(0.1f);
        world.Host.RunFrame(0.1f);
        Assert.Equal(1f, animator.transform.localPosition.X, 4);

        animator.enabled = false;
        for (int i = 0; i < 5; i++)
            world.Host.RunFrame(0.1f);
        Assert.Equal(1f, animator.transform.localPosition.X, 4);
        Assert.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // Both calls come while the animator is disabled. Enabling drops the played state and
        // starts the default one from 0, but the parameter keeps its new value.
        animator.Play("Other");
        animator.SetFloat("Speed", 2f);
        animator.enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Slide"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // At speed 2 one frame covers 0.2 s, so x = 1; had Speed gone back to 1, x would be 0.5.
        world.Host.RunFrame(0.1f);
        Assert.Equal(1f, animator.transform.localPosition.X, 4);
    }

    /// <summary>
    /// With the time scale at 0, scaled time stands still and x stays 0, while two unscaled frames
    /// still add 0.2 s, which is x = 1.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void Unscaled_animators_run_while_the_game_is_paused(AnimatorUpdateMode mode, float expectedX)
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide());
        var animator = Attach(controller);
        animator.updateMode = mode;
        Time.timeScale = 0f;

        world.Host.RunFrame(0.1f);
        world.Host.RunFrame(0.1f);

        Assert.Equal(expectedX, animator.transform.localPosition.X, 4);
    }

    /// <summary>
    /// When the three factors multiply to 1, half a second is 0.25 of the 2 s clip, and the other
    /// rows scale that. In the third row 2 and 0.5 cancel out.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 2f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, -1f, 1f, -0.25f)]
    public void State_speed_times_its_parameter_times_the_animator_speed_sets_the_pace(float stateSpeed, float parameter, float animatorSpeed, float expectedNormalized)
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddFloat("Pace", 1f);
        var slide = controller.AddState("Slide", Slide());
        slide.speed = stateSpeed;
        slide.speedParameter = "Pace";
        var animator = Attach(controller);
        animator.SetFloat("Pace", parameter);
        animator.speed = animatorSpeed;

        animator.Update(0.5f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expectedNormalized, info.normalizedTime, 5);
        // The multiplier reported is the parameter alone, without the state's or the animator's
        // own speed.
        Assert.Equal(parameter, info.speedMultiplier);
        // Played backwards, the normalized time drops below 0 but the pose holds at the first key,
        // so the expected x is floored at 0.
        Assert.Equal(Math.Max(0f, expectedNormalized) * 10f, animator.transform.localPosition.X, 4);
    }

    [Fact]
    public void Copies_share_the_controller_but_play_their_own_hierarchy_and_parameters()
    {
        var controller = new AnimatorController("Door");
        controller.AddTrigger("Open");
        var shut = controller.AddState("Shut", new AnimationClip("Shut").AddPositionTrack("Panel", (0f, Vector3.Zero)));
        var open = controller.AddState("Open", new AnimationClip("Open").AddPositionTrack("Panel", (0f, Vector3.Zero), (1f, Vector3.UnitY)));
        shut.AddTransition(open).AddCondition(AnimatorConditionMode.If, "Open");
        // The template's animator is given the controller built above, so both copies made below
        // refer to that same object.
        using var world = new TestWorld(content => content.RegisterTemplate("Door", () =>
        {
            var door = new GameObject("Door");
            new GameObject("Panel", door.transform);
            door.AddComponent<Animator>().controller = controller;
            return door;
        }));
        var template = Resources.Load<GameObject>("Door")!;

        var first = Object.Instantiate(template).GetComponent<Animator>()!;
        var firstEntered = 0;
        first.StateEntered += (_, _) => firstEntered++;
        // Set before the first frame, so that frame enters Shut and goes straight on to Open,
        // which makes two entries.
        first.SetTrigger("Open");
        world.Host.RunFrame(0.1f);
        world.Host.RunFrame(0.1f);
        // Copied while the first is in Open with its panel raised. The copy still starts at Shut,
        // whose clip puts its own panel at 0.
        var second = Object.Instantiate(first.gameObject).GetComponent<Animator>()!;
        world.Host.RunFrame(0.1f);

        Assert.Same(first.controller, second.controller);
        Assert.True(first.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("Shut"));
        Assert.False(second.GetBool("Open"));
        // Three frames have run, but the one that took the transition left Open at time 0, so two
        // count: 0.2 s of a 1 s rise.
        Assert.Equal(0.2f, first.transform.Find("Panel")!.localPosition.Y, 4);
        Assert.Equal(0f, second.transform.Find("Panel")!.localPosition.Y);
        Assert.Equal(Vector3.Zero, template.transform.Find("Panel")!.localPosition);

        second.SetTrigger("Open");
        world.Host.RunFrame(0.1f);
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        // Still two, although the copy has entered Shut and Open by now: the handler was not
        // carried over to it.
        Assert.Equal(2, firstEntered);
    }

    [Fact]
    public void A_higher_layer_overrides_the_values_it_animates_by_its_weight()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        controller.AddState("Base", new AnimationClip("Base")
            .AddPositionTrack("", (0f, Vector3.Zero))
            .AddScaleTrack("", (0f, new Vector3(2f, 2f, 2f))));
        var upper = controller.AddLayer("Upper");
        upper.defaultWeight = 0.5f;
        // Added first, so it is the layer's default. It has no clip, so the layer has no values to
        // apply until Raise is played.
        upper.AddState("Empty");
        upper.AddState("Raise", new AnimationClip("Raise").AddPositionTrack("", (0f, new Vector3(0f, 4f, 0f))));
        var animator = Attach(controller);

        // No layer is named, and Raise is found on the upper one.
        animator.Play("Raise");
        animator.Update(0f);
        // At weight 0.5 the height is halfway from the base's 0 to 4. Raise has no scale track, so
        // the scale stays at the base's 2.
        Assert.Equal(2f, animator.transform.localPosition.Y, 5);
        Assert.Equal(2f, animator.transform.localScale.Y, 5);

        animator.SetLayerWeight(1, 1f);
        animator.Update(0f);
        Assert.Equal(4f, animator.transform.localPosition.Y, 5);
        Assert.True(animator.HasState(1, Animator.StringToHash("Upper.Raise")));
        Assert.False(animator.HasState(0, Animator.StringToHash("Raise")));
    }

    [Fact]
    public void Rebind_restores_the_rest_pose_and_finds_objects_added_since()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController();
        // Late does not exist at the first Update; a path without an object is passed over, not
        // refused.
        controller.AddState("Reach", new AnimationClip("Reach")
            .AddPositionTrack("", (0f, new Vector3(5f, 0f, 0f)))
            .AddPositionTrack("Late", (0f, new Vector3(0f, 3f, 0f))));
        var animator = Attach(controller);
        // Moved before the first Update, so (1, 0, 0) becomes the rest pose that Rebind returns
        // to.
        animator.transform.localPosition = new Vector3(1f, 0f, 0f);
        animator.Update(0f);
        var late = new GameObject("Late", animator.transform);
        // The paths were looked up by the earlier Update, so a further one does not pick up the
        // new object.
        animator.Update(0f);
        Assert.Equal(0f, late.transform.localPosition.Y);

        // Rebind writes the rest pose back at once, before another Update, and has the paths
        // looked up again.
        animator.Rebind();
        Assert.Equal(1f, animator.transform.localPosition.X);
        animator.Update(0f);
        Assert.Equal(3f, late.transform.localPosition.Y);
        Assert.Equal(5f, animator.transform.localPosition.X);
    }

    [Fact]
    public void Content_mistakes_fail_when_the_controller_is_built()
    {
        using var world = new TestWorld();
        var controller = new AnimatorController("Faulty");
        controller.AddBool("Flag");
        var a = controller.AddState("A");
        var b = controller.AddState("B");
        // Conditions are checked against the declared parameters as they are added: Greater does
        // not fit a bool, and an undeclared name is refused. A bool is no use as a speed factor
        // either.
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).AddCondition(AnimatorConditionMode.Greater, 1f, "Flag"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(b).AddCondition(AnimatorConditionMode.If, "Missing"));
        Assert.Throws<ArgumentException>(() => a.speedParameter = "Flag");
        // A state name can be used once in a layer, and a transition has to stay in its own layer:
        // b belongs to the base layer, not to Other.
        Assert.Throws<ArgumentException>(() => controller.AddState("A"));
        Assert.Throws<ArgumentException>(() => controller.AddLayer("Other").AddAnyStateTransition(b));

        // Running an animator closes the controller to new content. The exception type changes
        // with it, from a bad argument to a call made at the wrong time.
        Attach(controller).Update(0f);
        Assert.Throws<InvalidOperationException>(() => controller.AddState("C"));
        Assert.Throws<InvalidOperationException>(() => controller.AddTrigger("Late"));
    }

    [Fact]
    public void Steady_playback_and_fades_allocate_nothing()
    {
        using var world = new TestWorld();
        // The layer is an int, so the interpolated float is cut to a whole number when written.
        var level = AnimatedProperty.Create<GameObject>("Test.layer", go => go.layer, (go, v) => go.layer = (int)v);
        var controller = new AnimatorController();
        controller.AddTrigger("Flip");
        // Walk and Run animate different values, so a fade between them also has to fill in what
        // one side lacks.
        var walk = controller.AddState("Walk", new AnimationClip("Walk", WrapMode.Loop)
            .AddPositionTrack("Body", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero))
            .AddRotationTrack("Body", (0f, Quaternion.Identity), (1f, QuaternionMath.AngleAxis(90f, Vector3.UnitZ)))
            .AddFloatTrack("", level, (0f, 0f), (1f, 3f)));
        var run = controller.AddState("Run", new AnimationClip("Run", WrapMode.Loop)
            .AddScaleTrack("Body", (0f, Vector3.One), (0.5f, new Vector3(2f, 2f, 2f)))
            .AddActiveTrack("Body/Cape", (0f, true), (0.5f, false)));
        var there = walk.AddTransition(run).AddCondition(AnimatorConditionMode.If, "Flip");
        // 0.2 s is about 12 frames at 60 per second, well within the 30 between flips, so one fade
        // ends before the next begins.
        there.duration = 0.2f;
        run.AddTransition(walk).AddCondition(AnimatorConditionMode.If, "Flip").duration = 0.2f;
        var animator = Attach(controller);
        // Body and Cape must exist before the first Update looks the paths up; otherwise their
        // tracks would have nothing to write to and the measurement would cover less work.
        var body = new GameObject("Body", animator.transform);
        new GameObject("Cape", body.transform);

        var player = new GameObject("Legacy").AddComponent<Tarnwick.Engine.Animation.Animation>();
        player.AddClip(new AnimationClip("Bob", WrapMode.Loop).AddPositionTrack("", (0f, Vector3.Zero), (1f, Vector3.One)));
        player.AddClip(new AnimationClip("Sway", WrapMode.Loop).AddRotationTrack("", (0f, Quaternion.Identity), (1f, QuaternionMath.AngleAxis(30f, Vector3.UnitX))));

        // Every 30 frames the animator flips state and the legacy player starts a fade: Bob at
        // frame 0, Sway at 30, Bob again at 60. Measured frames therefore hold both steady
        // playback and fades.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 30 == 0)
                {
                    animator.SetTrigger("Flip");
                    player.CrossFade(i % 60 == 0 ? "Bob" : "Sway", 0.2f);
                }
                animator.Update(1f / 60f);
                player.Step(1f / 60f);
            }
        }

        // Warm-up: 240 frames flip eight times and so run both transitions and both of the
        // player's fades. One-time work such as looking up paths is then done before the counting
        // starts.
        Run(240);
        long allocated = SteadyAllocation.Bytes(() => Run(600));

        Assert.True(allocated == 0, "steady playback allocated " + allocated + " bytes");
    }
}
