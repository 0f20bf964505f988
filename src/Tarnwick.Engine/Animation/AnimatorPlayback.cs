/*
 * Plays an animator controller for one animator, turning elapsed time and parameter values into a
 * written pose. Update binds the object if needed, steps the layers in order, writes the blended
 * pose, then announces entered states and delivers clip events. A step advances the playing slots
 * and then looks for a transition to take; taking one goes through the same fade start that
 * CrossFade uses. Play and fade requests only change a layer's slots, so their effect on the pose
 * shows at the next update. Parameter values sit in two arrays that conditions, speed multipliers
 * and cycle offsets read by parameter index.
 */
using System.Numerics;

namespace Tarnwick.Engine.Animation;

/// <summary>A state being played and how far in it is.</summary>
internal sealed class StateSlot
{
    /// <summary>
    /// Null means the layer has nothing to play: it is not stepped and checks no transitions until
    /// a jump or fade gives it a state.
    /// </summary>
    public AnimatorState? state;
    /// <summary>Seconds of the state's timeline since it was entered (speed applied).</summary>
    public float time;
    /// <summary>
    /// Together with time this spans the last step; exit times and clip events are tested against
    /// that span, not against a single moment.
    /// </summary>
    public float previousTime;
    /// <summary>Not stepped since it started, so an event or exit time at the start point still counts.</summary>
    public bool fresh;
    /// <summary>
    /// The value of fresh before the last step. Transitions are checked after the step has already
    /// cleared fresh, so they need this copy.
    /// </summary>
    public bool wasFresh;

    /// <summary>
    /// Both times start equal, so the span is empty until the first step and a start partway in
    /// does not count the skipped part as played.
    /// </summary>
    public void Start(AnimatorState state, float time)
    {
        this.state = state;
        this.time = time;
        previousTime = time;
        fresh = true;
        wasFresh = true;
    }

    /// <summary>
    /// Copies the span and the fresh flags along with the state, so a state promoted from next to
    /// current keeps its exit point timing.
    /// </summary>
    public void CopyFrom(StateSlot other)
    {
        state = other.state;
        time = other.time;
        previousTime = other.previousTime;
        fresh = other.fresh;
        wasFresh = other.wasFresh;
    }
}

/// <summary>
/// Playback of one layer. The next slot, the fade times and fromFrozen have meaning only while
/// inTransition is true; otherwise current alone makes the pose.
/// </summary>
internal sealed class LayerPlayback
{
    public readonly AnimatorControllerLayer definition;
    public readonly StateSlot current = new();
    public readonly StateSlot next = new();
    public bool inTransition;
    /// <summary>The fade starts from a pose frozen when an earlier fade was interrupted.</summary>
    public bool fromFrozen;
    public float transitionTime;
    public float transitionDuration;
    public float weight;
    public PoseBuffer? pose;
    public PoseBuffer? frozen;
    /// <summary>
    /// Spare buffer that trades places with frozen, so a fade that itself starts from the frozen
    /// pose can be evaluated without overwriting its own input.
    /// </summary>
    public PoseBuffer? scratch;

    public LayerPlayback(AnimatorControllerLayer definition)
    {
        this.definition = definition;
        weight = definition.index == 0 ? 1f : definition.defaultWeight;
    }

    /// <summary>
    /// Share of the next state in the fade: 0.1 s into a 0.25 s fade gives 0.4. A duration of zero
    /// counts as finished and avoids a division by zero.
    /// </summary>
    public float fadeWeight => transitionDuration > 0f ? Math.Clamp(transitionTime / transitionDuration, 0f, 1f) : 1f;
}

/// <summary>One animator's run of its controller: parameter values, the layers' states, the bound pose.</summary>
internal sealed class AnimatorPlayback
{
    private readonly Animator owner;
    public readonly AnimatorController controller;
    private readonly LayerPlayback[] layers;
    /// <summary>
    /// Both arrays have a slot for each parameter, so one index serves either; the parameter's type
    /// decides which array holds the live value.
    /// </summary>
    private readonly float[] floats;
    // Ints, bools (0/1) and triggers (0/1).
    private readonly int[] ints;
    /// <summary>
    /// Filled while states advance and delivered at the end of Update, so event handlers run after
    /// the layers have stepped and the pose is written.
    /// </summary>
    private readonly EventQueue events = new();
    // States entered since the last update, announced after it.
    private readonly List<(string state, int layer)> entered = new();
    private bool announcing;
    public PoseBinding? binding;
    /// <summary>
    /// Outlives DropBinding, so the next binding can be built with the previous one at hand.
    /// </summary>
    private PoseBinding? lastBinding;
    // Per layer and state: channel of each track of the state's clip.
    private int[][][]? stateChannels;
    /// <summary>
    /// Pose built up across the layers, one entry per bound channel; resized with the binding.
    /// </summary>
    private Vector4[] result = Array.Empty<Vector4>();

    /// <summary>
    /// Array sizes are fixed here from the controller's lists, so parameters and layers must be in
    /// place before the playback is created.
    /// </summary>
    public AnimatorPlayback(Animator owner, AnimatorController controller)
    {
        this.owner = owner;
        this.controller = controller;
        var parameters = controller.parameterList;
        floats = new float[parameters.Count];
        ints = new int[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            floats[i] = p.defaultFloat;
            // Triggers start at 0, since only a bool's default can give the 1 here.
            ints[i] = p.type == AnimatorControllerParameterType.Int ? p.defaultInt : p.type == AnimatorControllerParameterType.Bool && p.defaultBool ? 1 : 0;
        }
        layers = new LayerPlayback[controller.layerList.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlayback(controller.layerList[i]);
        Restart();
    }

    /// <summary>
    /// Puts the layers back into their default states at time 0. Parameter values and layer weights
    /// stay as they are, and the entered states are announced with the next update.
    /// </summary>
    public void Restart()
    {
        foreach (var layer in layers)
        {
            layer.inTransition = false;
            layer.fromFrozen = false;
            var start = layer.definition.defaultState;
            if (start != null)
            {
                layer.current.Start(start, 0f);
                entered.Add((start.name, layer.definition.index));
            }
            else
            {
                layer.current.state = null;
            }
        }
    }

    /// <summary>
    /// Forces the next EnsureBinding to rebuild the channels and pose buffers. States, times and
    /// parameters are kept, so playback goes on from the same point.
    /// </summary>
    public void DropBinding()
    {
        binding = null;
        stateChannels = null;
    }

    // ---- parameters ----

    public float GetFloat(AnimatorControllerParameter? p)
        => p != null && Check(p, AnimatorControllerParameterType.Float, "GetFloat") ? floats[p.index] : 0f;

    public void SetFloat(AnimatorControllerParameter? p, float value)
    {
        if (p != null && Check(p, AnimatorControllerParameterType.Float, "SetFloat"))
            floats[p.index] = value;
    }

    public int GetInteger(AnimatorControllerParameter? p)
        => p != null && Check(p, AnimatorControllerParameterType.Int, "GetInteger") ? ints[p.index] : 0;

    public void SetInteger(AnimatorControllerParameter? p, int value)
    {
        if (p != null && Check(p, AnimatorControllerParameterType.Int, "SetInteger"))
            ints[p.index] = value;
    }

    public bool GetBool(AnimatorControllerParameter? p)
    {
        if (p == null)
            return false;
        // A trigger can be read as a bool without a warning, while SetBool on one warns and
        // changes nothing.
        if (p.type == AnimatorControllerParameterType.Trigger)
            return ints[p.index] != 0;
        return Check(p, AnimatorControllerParameterType.Bool, "GetBool") && ints[p.index] != 0;
    }

    public void SetBool(AnimatorControllerParameter? p, bool value)
    {
        if (p != null && Check(p, AnimatorControllerParameterType.Bool, "SetBool"))
            ints[p.index] = value ? 1 : 0;
    }

    public void SetTrigger(AnimatorControllerParameter? p, bool value)
    {
        if (p != null && Check(p, AnimatorControllerParameterType.Trigger, value ? "SetTrigger" : "ResetTrigger"))
            ints[p.index] = value ? 1 : 0;
    }

    /// <summary>
    /// A type mismatch is logged and the caller then returns a zero value or skips the write. A
    /// null parameter never gets here: callers handle it silently.
    /// </summary>
    private bool Check(AnimatorControllerParameter p, AnimatorControllerParameterType type, string operation)
    {
        if (p.type == type)
            return true;
        Log.Warning(operation + " on the animator of '" + owner.name + "': parameter '" + p.name + "' is a " + p.type + ".");
        return false;
    }

    // ---- layers ----

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends. The first layer is refused because it must stay at full weight.
        if ((uint)layer < (uint)layers.Length && layer > 0)
            layers[layer].weight = Mathf.Clamp01(weight);
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)layers.Length && layers[layer].inTransition;

    public AnimatorStateInfo StateInfo(int layer, bool next)
    {
        if ((uint)layer >= (uint)layers.Length)
            return default;
        var l = layers[layer];
        // Asking for the next state outside a fade yields an empty result, even though the slot
        // may still hold the state of an earlier fade.
        var slot = next ? (l.inTransition ? l.next : null) : l.current;
        var state = slot?.state;
        if (state == null)
            return default;
        return new AnimatorStateInfo(state, slot!.time, LengthOf(state), SpeedMultiplier(state));
    }

    // ---- jumps and fades ----

    public void Jump(int hash, string? name, int layer, float time, bool normalized)
    {
        if (!Find(hash, name, layer, "Play", out var l, out var state))
            return;
        // Negative infinity stands for no given time: a state already playing is left running, and
        // another starts at 0.
        if (float.IsNegativeInfinity(time))
        {
            // During a fade this does not apply, so playing the current state again ends the fade
            // and restarts it.
            if (!l.inTransition && l.current.state == state)
                return;
            time = 0f;
        }
        // Must follow the test for negative infinity, which would otherwise be rejected here along
        // with NaN and positive infinity.
        if (!float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time));
        l.inTransition = false;
        l.fromFrozen = false;
        // A normalised 0.5 in a state of 2 s starts at 1 s.
        l.current.Start(state, normalized ? time * LengthOf(state) : time);
        entered.Add((state.name, l.definition.index));
    }

    public void CrossFade(int hash, string? name, int layer, float duration, float offset, bool normalized)
    {
        if (!Find(hash, name, layer, "CrossFade", out var l, out var state))
            return;
        if (!float.IsFinite(duration) || !float.IsFinite(offset))
            throw new ArgumentOutOfRangeException(nameof(duration));
        // Normalised values use two different lengths: the duration counts in lengths of the
        // current state, the offset in lengths of the destination. Fading for 0.25 from a 2 s
        // state takes 0.5 s. With no current state the length counts as 1.
        float seconds = normalized ? duration * (l.current.state != null ? LengthOf(l.current.state) : 1f) : duration;
        Begin(l, state, normalized ? offset * LengthOf(state) : offset, seconds);
    }

    /// <summary>
    /// A negative layer searches the layers from the first up and the first match wins. The lookup
    /// uses the hash alone; the name only makes the warning readable.
    /// </summary>
    private bool Find(int hash, string? name, int layer, string operation, out LayerPlayback found, out AnimatorState state)
    {
        found = null!;
        state = null!;
        if (layer < 0)
        {
            foreach (var l in layers)
            {
                var s = l.definition.FindState(hash);
                if (s != null)
                {
                    found = l;
                    state = s;
                    return true;
                }
            }
        }
        else if (layer < layers.Length)
        {
            var s = layers[layer].definition.FindState(hash);
            if (s != null)
            {
                found = layers[layer];
                state = s;
                return true;
            }
        }
        Log.Warning(operation + " on the animator of '" + owner.name + "': no state " + (name != null ? "'" + name + "'" : "with hash " + hash)
            + (layer < 0 ? "" : " in layer " + layer) + ".");
        return false;
    }

    /// <summary>Starts a fade to <paramref name="state"/>, or switches at once when the duration is 0.</summary>
    private void Begin(LayerPlayback l, AnimatorState state, float startTime, float duration)
    {
        // Queued before the branch, so an instant switch and a fade are both announced, the fade
        // at its start rather than its end.
        entered.Add((state.name, l.definition.index));
        // With no current state there is nothing to fade from, so the duration is ignored.
        if (duration <= 0f || l.current.state == null)
        {
            l.inTransition = false;
            l.fromFrozen = false;
            l.current.Start(state, startTime);
            return;
        }
        if (l.inTransition)
        {
            // Interrupted: fade on from the pose on screen rather than jumping back to either state.
            if (EnsureBinding())
            {
                // Goes into scratch because the interrupted fade may be reading frozen; the swap
                // then makes the new picture the frozen one.
                Evaluate(l, l.scratch!);
                (l.frozen, l.scratch) = (l.scratch, l.frozen);
                l.fromFrozen = true;
            }
            // The interrupted destination becomes the source, so later exit times and state
            // queries refer to it, although the frozen pose is what fades out.
            l.current.CopyFrom(l.next);
        }
        l.next.Start(state, startTime);
        l.inTransition = true;
        l.transitionTime = 0f;
        l.transitionDuration = duration;
    }

    // ---- stepping ----

    public void Update(float dt)
    {
        // Fails only when the owner is destroyed; nothing is stepped or announced then.
        if (!EnsureBinding())
            return;
        for (int i = 0; i < layers.Length; i++)
            Step(layers[i], dt);
        // Comes before the listeners and event handlers, which therefore run with this update's
        // pose already applied.
        WritePose();
        Announce();
        events.Deliver(owner);
    }

    private void Announce()
    {
        // States a listener enters are announced after the next update, so two listeners that
        // answer each other cannot loop; an update run by a listener leaves announcing to this one.
        if (announcing || entered.Count == 0)
            return;
        announcing = true;
        // Fixed before the loop, so states entered by a listener land behind this count and stay
        // queued for the next update.
        int n = entered.Count;
        try
        {
            for (int i = 0; i < n && !owner.wasDestroyed; i++)
                owner.RaiseStateEntered(entered[i].state, entered[i].layer);
        }
        finally
        {
            // In the finally block so that a listener that throws leaves neither the same states
            // queued again nor the flag set, which would silence later announcements.
            entered.RemoveRange(0, Math.Min(n, entered.Count));
            announcing = false;
        }
    }

    /// <summary>
    /// Moves the layer's states and fade by dt, then checks transitions once, so a layer starts at
    /// most one transition per step.
    /// </summary>
    private void Step(LayerPlayback l, float dt)
    {
        if (l.current.state == null)
            return;
        if (l.inTransition)
        {
            // A frozen pose has no running time, so the state behind it stands still and raises no
            // clip events; otherwise both states keep playing through the fade.
            if (!l.fromFrozen)
                Advance(l.current, dt);
            Advance(l.next, dt);
            // The absolute value lets a fade finish when time runs backwards. State speed has no
            // effect on it.
            l.transitionTime += Math.Abs(dt);
            if (l.transitionTime >= l.transitionDuration)
            {
                // Completed before transitions are checked, so the new current state's own
                // transitions can be taken in this same step, using the span it just played.
                l.current.CopyFrom(l.next);
                l.inTransition = false;
                l.fromFrozen = false;
            }
        }
        else
        {
            Advance(l.current, dt);
        }
        CheckTransitions(l);
    }

    private void Advance(StateSlot slot, float dt)
    {
        var state = slot.state!;
        // With dt 0.1, speed 2 and a speed parameter of 0.5 the state moves 0.1 s. A negative
        // product plays it backwards.
        float step = dt * state.speed * SpeedMultiplier(state);
        slot.previousTime = slot.time;
        slot.wasFresh = slot.fresh;
        // Leaves fresh set, so a paused state still counts its start point on the first step that
        // really moves. The span is already empty by now, so an old exit point is not passed
        // again.
        if (step == 0f)
            return;
        slot.time += step;
        slot.fresh = false;
        var clip = state.clip;
        if (clip != null && clip.events.Count > 0)
        {
            // Events live in clip time, so both ends of the span are shifted; the slot's own time
            // stays unshifted for exit times.
            float offset = CycleOffset(state) * clip.length;
            ClipTime.CollectEvents(clip, clip.isLooping, slot.previousTime + offset, slot.time + offset, slot.wasFresh, events.due);
        }
    }

    /// <summary>
    /// Transitions from any state come first and, within a list, the first that passes wins; order
    /// of adding is therefore priority.
    /// </summary>
    private void CheckTransitions(LayerPlayback l)
    {
        var any = l.definition.anyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // During a fade the layer already counts as being in the destination. Comparing with
            // the current state instead would let a held condition restart the same fade in each
            // step.
            var target = l.inTransition ? l.next.state : l.current.state;
            if (t.destinationState == target && !t.canTransitionToSelf)
                continue;
            if (Passes(t, l.current))
            {
                Take(l, t);
                return;
            }
        }
        // A state's own transitions wait until the fade is over; only those from any state can
        // interrupt it.
        if (l.inTransition)
            return;
        var own = l.current.state!.transitionList;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], l.current))
            {
                Take(l, own[i]);
                return;
            }
        }
    }

    /// <summary>
    /// Only tests and changes nothing; triggers are used up in Take, so a transition that fails on
    /// another condition leaves them set.
    /// </summary>
    private bool Passes(AnimatorStateTransition t, StateSlot source)
    {
        var conditions = t.conditionList;
        if (conditions.Count == 0 && !t.hasExitTime)
            return false;
        if (t.hasExitTime && !ExitTimePassed(t.exitTime, source))
            return false;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
                return false;
        }
        return true;
    }

    private bool ExitTimePassed(float exitTime, StateSlot slot)
    {
        float length = LengthOf(slot.state!);
        float from = slot.previousTime / length, to = slot.time / length;
        // A state played backwards passes no exit time.
        if (to < from)
            return false;
        // Below 1 the exit point comes round in every loop; from 1 on it is one moment.
        float point = exitTime;
        // Picks the latest loop's exit point not after the end of the span. With exit time 0.75
        // and a step from 1.6 to 1.8 it is 1.75, which passes; from 1.8 to 2.1 it is still 1.75,
        // already behind, so it does not.
        if (exitTime < 1f && to > exitTime)
            point = exitTime + MathF.Floor(to - exitTime);
        if (point < from)
            return false;
        // The start of the span belongs to the step before, so a point exactly there counts only
        // for a state just started. This keeps one exit point from passing twice.
        return (point > from || slot.wasFresh) && point <= to;
    }

    private bool Holds(AnimatorCondition c)
    {
        int i = c.parameter.index;
        switch (c.parameter.type)
        {
            case AnimatorControllerParameterType.Float:
                // Only Greater and Less reach a float, as AddCondition rejects the other modes;
                // neither holds when the value equals the threshold.
                return c.mode == AnimatorConditionMode.Greater ? floats[i] > c.threshold : floats[i] < c.threshold;
            case AnimatorControllerParameterType.Int:
                int v = ints[i];
                // Ordering compares with the unrounded threshold, equality with the rounded one:
                // against 2.6 the value 3 is both greater and equal. Halves round to the even
                // number.
                return c.mode switch
                {
                    AnimatorConditionMode.Greater => v > c.threshold,
                    AnimatorConditionMode.Less => v < c.threshold,
                    AnimatorConditionMode.Equals => v == (int)MathF.Round(c.threshold),
                    _ => v != (int)MathF.Round(c.threshold),
                };
            case AnimatorControllerParameterType.Bool:
                return (ints[i] != 0) == (c.mode == AnimatorConditionMode.If);
            // Triggers: they can only be tested for being set.
            default:
                return ints[i] != 0;
        }
    }

    /// <summary>
    /// Clears the triggers this transition tested, so one trigger drives one transition, then
    /// converts its times to seconds and starts the fade.
    /// </summary>
    private void Take(LayerPlayback l, AnimatorStateTransition t)
    {
        var conditions = t.conditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].parameter.type == AnimatorControllerParameterType.Trigger)
                ints[conditions[i].parameter.index] = 0;
        }
        var source = l.current.state!;
        var destination = t.destinationState;
        // A duration of 0.25 in lengths of a 2 s source becomes 0.5 s.
        float duration = t.hasFixedDuration ? t.duration : t.duration * LengthOf(source);
        Begin(l, destination, t.offset * LengthOf(destination), duration);
    }

    // ---- pose ----

    private bool EnsureBinding()
    {
        if (binding != null)
            return true;
        if (owner.wasDestroyed)
            return false;
        // Covers the clips of all states in all layers, so changing state needs no new binding.
        binding = new PoseBinding(owner.gameObject, controller.Clips(), lastBinding);
        lastBinding = binding;
        var defs = controller.layerList;
        stateChannels = new int[defs.Count][][];
        for (int i = 0; i < defs.Count; i++)
        {
            var states = defs[i].stateList;
            // Indexed by the state's position in its layer, the way AddState looks it up. A state
            // without a clip gets an empty map to keep the positions aligned.
            var maps = new int[states.Count][];
            for (int s = 0; s < states.Count; s++)
                maps[s] = states[s].clip != null ? binding.ChannelsOf(states[s].clip!) : Array.Empty<int>();
            stateChannels[i] = maps;
            layers[i].pose = new PoseBuffer(binding);
            layers[i].frozen = new PoseBuffer(binding);
            layers[i].scratch = new PoseBuffer(binding);
        }
        result = new Vector4[binding.count];
        return true;
    }

    /// <summary>
    /// Builds the layer's pose from its slots. The target must not be the layer's frozen buffer,
    /// which is cleared first and may then be needed as a source.
    /// </summary>
    private void Evaluate(LayerPlayback l, PoseBuffer into)
    {
        into.Clear();
        if (l.current.state == null)
            return;
        if (!l.inTransition)
        {
            AddState(l, l.current, into, 1f);
            return;
        }
        // At 0.4 the outgoing side enters with 0.6 and the next state with 0.4.
        float w = l.fadeWeight;
        if (l.fromFrozen)
            into.AddPose(l.frozen!, 1f - w);
        else
            AddState(l, l.current, into, 1f - w);
        AddState(l, l.next, into, w);
    }

    private void AddState(LayerPlayback l, StateSlot slot, PoseBuffer into, float w)
    {
        var state = slot.state!;
        var clip = state.clip;
        // A state without a clip adds nothing, so fading to it lowers the weights and lets the
        // rest pose or lower layers through.
        if (clip == null || w <= 0f)
            return;
        float time = slot.time + CycleOffset(state) * clip.length;
        into.AddClip(clip, stateChannels![l.definition.index][state.index], ClipTime.Sample(clip, time), w);
    }

    /// <summary>
    /// Combines the layers from the first up, each blended over the result so far, and writes the
    /// outcome once at the end.
    /// </summary>
    private void WritePose()
    {
        var b = binding!;
        var rest = b.rest;
        var kinds = b.kinds;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var pose = l.pose!;
            Evaluate(l, pose);
            float layerWeight = li == 0 ? 1f : l.weight;
            if (li > 0 && layerWeight <= 0f)
                continue;
            var value = pose.value;
            var weight = pose.weight;
            for (int c = 0; c < b.count; c++)
            {
                float w = weight[c];
                // The first layer fills each channel of the result, which clears the previous
                // update's values. A weight of 0.4 gives a blend of 0.4 from rest towards the
                // value.
                if (li == 0)
                {
                    // The first layer puts what its state leaves out back to rest.
                    result[c] = w <= 0f ? rest[c] : w >= 1f ? value[c] : PoseMath.Blend(kinds[c], rest[c], value[c], w);
                }
                else if (w > 0f)
                {
                    // Channels the layer does not animate keep the lower layers' value. With layer
                    // weight 0.5 and channel weight 0.4 the blend is 0.2; the cap keeps summed
                    // weights from exceeding the layer's own.
                    result[c] = PoseMath.Blend(kinds[c], result[c], value[c], layerWeight * Math.Min(w, 1f));
                }
            }
        }
        b.WriteAll(result);
    }

    private float SpeedMultiplier(AnimatorState state)
    {
        // An index of -1 means no parameter is set, which leaves the state's own speed unchanged.
        int p = state.speedParameterIndex;
        return p >= 0 ? floats[p] : 1f;
    }

    private float CycleOffset(AnimatorState state)
    {
        // Unlike the speed parameter, this one replaces the state's value instead of multiplying
        // it.
        int p = state.cycleOffsetParameterIndex;
        return p >= 0 ? floats[p] : state.cycleOffset;
    }

    /// <summary>
    /// A state with no clip, or one of zero length, counts as 1 s long. Normalised time then equals
    /// seconds and dividing by the length is defined.
    /// </summary>
    internal static float LengthOf(AnimatorState state)
    {
        var clip = state.clip;
        return clip != null && clip.length > 0f ? clip.length : 1f;
    }
}
