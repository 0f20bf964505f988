namespace Tarnwick.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named input of the state machine with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat, int defaultInt, bool defaultBool, int index)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        this.defaultFloat = defaultFloat;
        this.defaultInt = defaultInt;
        this.defaultBool = defaultBool;
        this.index = index;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; }
    public int defaultInt { get; }
    public bool defaultBool { get; }
    internal int index { get; }
}

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    /// <summary>Float or int above the threshold.</summary>
    Greater,
    /// <summary>Float or int below the threshold.</summary>
    Less,
    /// <summary>Int equal to the threshold.</summary>
    Equals,
    /// <summary>Int not equal to the threshold.</summary>
    NotEqual,
}

public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorConditionMode mode, float threshold, AnimatorControllerParameter parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
    }

    public AnimatorConditionMode mode { get; }
    public float threshold { get; }
    public AnimatorControllerParameter parameter { get; }
}

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and,
/// with an exit time, when the source's normalised time passes that point (below 1: in every loop;
/// from 1 on: once). A transition with neither conditions nor an exit time is never taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorCondition> conditionList = new();
    private float exitTimeValue = 1f;
    private float durationValue;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        this.owner = owner;
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime
    {
        get => exitTimeValue;
        set => exitTimeValue = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>True: <see cref="duration"/> is in seconds; false: in lengths of the source state.</summary>
    public bool hasFixedDuration { get; set; } = true;

    /// <summary>Length of the cross-fade; 0 switches at once.</summary>
    public float duration
    {
        get => durationValue;
        set => durationValue = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state it leads to? Off by default, so a held condition does not restart it every frame.</summary>
    public bool canTransitionToSelf { get; set; }

    /// <summary>Adds a condition on a parameter of the controller; the mode must suit the parameter's type.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        var p = owner.FindParameter(parameter)
            ?? throw new ArgumentException("Controller '" + owner.name + "' has no parameter '" + parameter + "'.", nameof(parameter));
        bool fits = p.type switch
        {
            AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            AnimatorControllerParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            _ => mode == AnimatorConditionMode.If,
        };
        if (!fits)
            throw new ArgumentException("A " + p.type + " parameter ('" + parameter + "') cannot be tested with " + mode + ".", nameof(mode));
        conditionList.Add(new AnimatorCondition(mode, threshold, p));
        return this;
    }

    /// <summary>Shorthand for a trigger or bool condition.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter) => AddCondition(mode, 0f, parameter);
}

/// <summary>A named state of a layer: a clip (or none) played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorStateTransition> transitionList = new();
    private AnimationClip? clipValue;
    private string? speedParameterValue;
    private string? cycleOffsetParameterValue;
    private string tagValue = "";

    internal AnimatorState(AnimatorController owner, AnimatorControllerLayer layer, string name, AnimationClip? clip, int index)
    {
        this.owner = owner;
        this.layer = layer;
        this.name = name;
        this.index = index;
        clipValue = clip;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    /// <summary>Hash of "LayerName.StateName".</summary>
    public int fullPathHash { get; }
    public AnimatorControllerLayer layer { get; }
    internal int index { get; }

    public AnimationClip? clip
    {
        get => clipValue;
        set
        {
            owner.ThrowIfFrozen();
            clipValue = value;
        }
    }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter
    {
        get => speedParameterValue;
        set
        {
            owner.ThrowIfFrozen();
            speedParameterValue = owner.CheckFloatParameter(value);
            speedParameterIndex = value == null ? -1 : owner.FindParameter(value)!.index;
        }
    }

    /// <summary>Shift of the clip in normalised time (the state's timeline is not shifted).</summary>
    public float cycleOffset { get; set; }

    /// <summary>A float parameter used instead of <see cref="cycleOffset"/>, or null.</summary>
    public string? cycleOffsetParameter
    {
        get => cycleOffsetParameterValue;
        set
        {
            owner.ThrowIfFrozen();
            cycleOffsetParameterValue = owner.CheckFloatParameter(value);
            cycleOffsetParameterIndex = value == null ? -1 : owner.FindParameter(value)!.index;
        }
    }

    public string tag
    {
        get => tagValue;
        set
        {
            tagValue = value ?? "";
            tagHash = Animator.StringToHash(tagValue);
        }
    }

    public int tagHash { get; private set; } = Animator.StringToHash("");

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    internal int speedParameterIndex { get; private set; } = -1;
    internal int cycleOffsetParameterIndex { get; private set; } = -1;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        owner.CheckSameLayer(layer, destination);
        var t = new AnimatorStateTransition(owner, destination);
        transitionList.Add(t);
        return t;
    }
}

/// <summary>
/// One state machine of a controller. Layers above the first override the layers below with their
/// weight, for the values their current states animate.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorStateTransition> anyStateList = new();
    internal readonly Dictionary<int, AnimatorState> byHash = new();
    private AnimatorState? defaultStateValue;
    private float defaultWeightValue = 1f;

    internal AnimatorControllerLayer(AnimatorController owner, string name, int index)
    {
        this.owner = owner;
        this.name = name;
        this.index = index;
    }

    public string name { get; }
    internal int index { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue;
        set
        {
            if (value != null)
                owner.CheckSameLayer(this, value);
            defaultStateValue = value;
        }
    }

    /// <summary>Starting weight (the first layer always counts fully).</summary>
    public float defaultWeight
    {
        get => defaultWeightValue;
        set => defaultWeightValue = Mathf.Clamp01(value);
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = new AnimatorState(owner, this, name, clip, stateList.Count);
        if (byHash.ContainsKey(state.nameHash) || byHash.ContainsKey(state.fullPathHash))
            throw new ArgumentException("Layer '" + this.name + "' of controller '" + owner.name + "' already has a state '" + name + "'.", nameof(name));
        stateList.Add(state);
        byHash.Add(state.nameHash, state);
        byHash.Add(state.fullPathHash, state);
        defaultStateValue ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>By short name hash or by full path hash.</summary>
    public AnimatorState? FindState(int hash) => byHash.TryGetValue(hash, out var s) ? s : null;

    /// <summary>A transition checked from whatever state the layer is in, before that state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        owner.CheckSameLayer(this, destination);
        var t = new AnimatorStateTransition(owner, destination);
        anyStateList.Add(t);
        return t;
    }
}

/// <summary>
/// A shared state machine definition: parameters and layers of states. Built by content, read-only
/// in structure once an animator uses it; every animator keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController : Object
{
    internal readonly List<AnimatorControllerParameter> parameterList = new();
    internal readonly List<AnimatorControllerLayer> layerList = new();
    private readonly Dictionary<string, AnimatorControllerParameter> parameterByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, AnimatorControllerParameter> parameterByHash = new();
    internal bool frozen;

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        AddLayer("Base Layer");
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorControllerLayer AddLayer(string name)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var existing in layerList)
        {
            if (existing.name == name)
                throw new ArgumentException("Controller '" + this.name + "' already has a layer '" + name + "'.", nameof(name));
        }
        var layer = new AnimatorControllerLayer(this, name, layerList.Count);
        layerList.Add(layer);
        return layer;
    }

    /// <summary>Adds a state to the first layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => layerList[0].AddState(name, clip);

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type) => AddParameterCore(name, type, 0f, 0, false);

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f) => AddParameterCore(name, AnimatorControllerParameterType.Float, defaultValue, 0, false);

    public AnimatorControllerParameter AddInteger(string name, int defaultValue = 0) => AddParameterCore(name, AnimatorControllerParameterType.Int, 0f, defaultValue, false);

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false) => AddParameterCore(name, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorControllerParameter AddTrigger(string name) => AddParameterCore(name, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    public AnimatorControllerParameter? FindParameter(string name) => parameterByName.TryGetValue(name, out var p) ? p : null;

    internal IEnumerable<AnimationClip?> Clips()
    {
        foreach (var layer in layerList)
        {
            foreach (var state in layer.stateList)
                yield return state.clip;
        }
    }

    internal void Freeze() => frozen = true;

    internal void ThrowIfFrozen()
    {
        if (frozen)
            throw new InvalidOperationException("Controller '" + name + "' is already in use; add its parameters, layers, states and clips before playing it.");
    }

    internal void CheckSameLayer(AnimatorControllerLayer layer, AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.layer != layer)
            throw new ArgumentException("State '" + state.name + "' belongs to layer '" + state.layer.name + "', not '" + layer.name + "'.");
    }

    internal string? CheckFloatParameter(string? name)
    {
        if (name == null)
            return null;
        var p = FindParameter(name);
        if (p == null || p.type != AnimatorControllerParameterType.Float)
            throw new ArgumentException("Controller '" + this.name + "' has no float parameter '" + name + "'.", nameof(name));
        return name;
    }

    private AnimatorControllerParameter AddParameterCore(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterByName.ContainsKey(name))
            throw new ArgumentException("Controller '" + this.name + "' already has a parameter '" + name + "'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type, f, i, b, parameterList.Count);
        if (parameterByHash.ContainsKey(p.nameHash))
            throw new ArgumentException("Parameter '" + name + "' has the same hash as another parameter of controller '" + this.name + "'.", nameof(name));
        parameterList.Add(p);
        parameterByName.Add(name, p);
        parameterByHash.Add(p.nameHash, p);
        return p;
    }
}
