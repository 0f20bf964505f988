namespace Tarnwick.Engine.Animation;

/// <summary>Which clock advances an animator or a legacy player.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Unscaled frame time, for interface animation that runs while paused.</summary>
    UnscaledTime,
}

/// <summary>Where a layer's state is: a copy, read at the moment it is asked for.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float time, float length, float speedMultiplier)
    {
        fullPathHash = state.fullPathHash;
        shortNameHash = state.nameHash;
        tagHash = state.tagHash;
        normalizedTime = time / length;
        this.length = length;
        speed = state.speed;
        this.speedMultiplier = speedMultiplier;
        loop = state.clip != null && state.clip.isLooping;
    }

    public int fullPathHash { get; }
    public int shortNameHash { get; }
    public int tagHash { get; }

    /// <summary>Lengths of the state played since it was entered: keeps growing past 1, looping or not.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of the state's clip (1 for a state without a clip or with an empty one).</summary>
    public float length { get; }

    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    /// <summary>Matches the short name ("Open") or the full path ("Base Layer.Open").</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's hierarchy. The engine advances enabled
/// animators each frame after routines and delayed calls, before LateUpdate. Each layer writes the
/// values its clips animate and returns the values they leave out to the rest pose (their values
/// when the animator first bound). Disabled, it holds the pose; enabled again (or reactivated), every
/// layer restarts at its default state while parameter values are kept. Copies made by
/// <see cref="Object.Instantiate{T}(T)"/> share the controller and start fresh from its defaults.
/// </summary>
/// <remarks>
/// State-entered listeners hear of a state when it starts: at the first update, after
/// <see cref="Play(string, int, float)"/>, and when a transition or cross-fade towards it begins.
/// Clip events and listeners run after the update that passed them, once the pose is written, so a
/// handler may play, stop or destroy the animator.
/// </remarks>
public sealed class Animator : Behaviour, IAnimatedComponent
{
    private AnimatorController? controllerValue;
    private float speedValue = 1f;
    [NonSerialized] private AnimatorPlayback? playback;
    [NonSerialized] private bool restartOnEnable;
    [NonSerialized] private int animationSlot = -1;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            if (ReferenceEquals(value, controllerValue))
                return;
            playback?.binding?.RestoreRest();
            playback = null;
            controllerValue = value;
        }
    }

    /// <summary>Multiplies the playback speed of every state and cross-fade.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>A state started: its name and the layer index.</summary>
    public event Action<string, int>? StateEntered;

    /// <summary>The controller's parameters (names and types), empty without a controller.</summary>
    public IReadOnlyList<AnimatorControllerParameter> parameters
        => controllerValue != null ? controllerValue.parameters : Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => controllerValue?.parameterList.Count ?? 0;

    public int layerCount => controllerValue?.layerList.Count ?? 0;

    int IAnimatedComponent.animationSlot
    {
        get => animationSlot;
        set => animationSlot = value;
    }

    /// <summary>A stable hash of a state, parameter or tag name (CRC-32 of its UTF-8 text).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint crc = 0xFFFFFFFFu;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < n; i++)
                crc = Crc.Table[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        }
        return unchecked((int)~crc);
    }

    public string GetLayerName(int layer) => controllerValue != null && (uint)layer < (uint)controllerValue.layerList.Count ? controllerValue.layerList[layer].name : "";

    public int GetLayerIndex(string layerName)
    {
        if (controllerValue == null)
            return -1;
        var layers = controllerValue.layerList;
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i].name == layerName)
                return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => Playback()?.GetLayerWeight(layer) ?? 0f;

    /// <summary>The first layer always counts fully; this sets the others.</summary>
    public void SetLayerWeight(int layer, float weight) => Playback()?.SetLayerWeight(layer, weight);

    public float GetFloat(string name) => Playback()?.GetFloat(Parameter(name)) ?? 0f;
    public float GetFloat(int id) => Playback()?.GetFloat(Parameter(id)) ?? 0f;
    public void SetFloat(string name, float value) => Playback()?.SetFloat(Parameter(name), value);
    public void SetFloat(int id, float value) => Playback()?.SetFloat(Parameter(id), value);

    public int GetInteger(string name) => Playback()?.GetInteger(Parameter(name)) ?? 0;
    public int GetInteger(int id) => Playback()?.GetInteger(Parameter(id)) ?? 0;
    public void SetInteger(string name, int value) => Playback()?.SetInteger(Parameter(name), value);
    public void SetInteger(int id, int value) => Playback()?.SetInteger(Parameter(id), value);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Playback()?.GetBool(Parameter(name)) ?? false;
    public bool GetBool(int id) => Playback()?.GetBool(Parameter(id)) ?? false;
    public void SetBool(string name, bool value) => Playback()?.SetBool(Parameter(name), value);
    public void SetBool(int id, bool value) => Playback()?.SetBool(Parameter(id), value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Playback()?.SetTrigger(Parameter(name), true);
    public void SetTrigger(int id) => Playback()?.SetTrigger(Parameter(id), true);
    public void ResetTrigger(string name) => Playback()?.SetTrigger(Parameter(name), false);
    public void ResetTrigger(int id) => Playback()?.SetTrigger(Parameter(id), false);

    /// <summary>
    /// Jumps to a state at a normalised time, without events for the skipped part. With no time given
    /// the current state goes on as it is, and any other state starts at 0. A layer of -1 means the
    /// first layer that has the state. The pose follows at the next update (<see cref="Update(float)"/> with 0 applies it now).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Playback()?.Jump(StringToHash(stateName), stateName, layer, normalizedTime, normalized: true);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Playback()?.Jump(stateNameHash, null, layer, normalizedTime, normalized: true);

    /// <summary>Like <see cref="Play(string, int, float)"/> with the time in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
        => Playback()?.Jump(StringToHash(stateName), stateName, layer, fixedTime, normalized: false);

    public void PlayInFixedTime(int stateNameHash, int layer = -1, float fixedTime = float.NegativeInfinity)
        => Playback()?.Jump(stateNameHash, null, layer, fixedTime, normalized: false);

    /// <summary>
    /// Fades from the present pose to a state over <paramref name="normalizedTransitionDuration"/> lengths
    /// of the current state; the state starts at <paramref name="normalizedTimeOffset"/> of its own length.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => Playback()?.CrossFade(StringToHash(stateName), stateName, layer, normalizedTransitionDuration, normalizedTimeOffset, normalized: true);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => Playback()?.CrossFade(stateNameHash, null, layer, normalizedTransitionDuration, normalizedTimeOffset, normalized: true);

    /// <summary>Like <see cref="CrossFade(string, float, int, float)"/> with the duration and offset in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
        => Playback()?.CrossFade(StringToHash(stateName), stateName, layer, fixedTransitionDuration, fixedTimeOffset, normalized: false);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
        => Playback()?.CrossFade(stateNameHash, null, layer, fixedTransitionDuration, fixedTimeOffset, normalized: false);

    /// <summary>The layer's current state (during a cross-fade, the one being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Playback()?.StateInfo(layer, next: false) ?? default;

    /// <summary>The state a cross-fade leads to, or an empty value outside one.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Playback()?.StateInfo(layer, next: true) ?? default;

    public bool IsInTransition(int layer) => Playback()?.IsInTransition(layer) ?? false;

    /// <summary>Whether the layer has a state with this short name hash or full path hash.</summary>
    public bool HasState(int layer, int stateID)
        => controllerValue != null && (uint)layer < (uint)controllerValue.layerList.Count && controllerValue.layerList[layer].FindState(stateID) != null;

    /// <summary>
    /// Steps the state machine by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and
    /// writes the pose; 0 just applies the pose of the present state. Works on a disabled animator too.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime));
        Playback()?.Update(deltaTime * speedValue);
    }

    /// <summary>
    /// Puts the animated values back to their rest pose, finds the animated objects again (after the
    /// hierarchy changed) and restarts every layer at its default state; parameter values are kept.
    /// </summary>
    public void Rebind()
    {
        if (playback == null)
            return;
        playback.binding?.RestoreRest();
        playback.DropBinding();
        playback.Restart();
    }

    void IAnimatedComponent.Advance(float scaledDelta)
    {
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : scaledDelta);
    }

    protected internal override void OnEnable()
    {
        if (restartOnEnable)
        {
            restartOnEnable = false;
            playback?.Restart();
        }
        AnimationSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.CurrentOrNull?.Remove(this);
        restartOnEnable = true;
    }

    internal void RaiseStateEntered(string stateName, int layer)
    {
        var handler = StateEntered;
        if (handler == null)
            return;
        try
        {
            handler(stateName, layer);
        }
        catch (Exception e)
        {
            Log.Exception(e, "State-entered listener of the animator on '" + name + "'");
        }
    }

    private AnimatorPlayback? Playback()
    {
        var c = controllerValue;
        if (c == null)
            return null;
        if (playback == null)
        {
            c.Freeze();
            playback = new AnimatorPlayback(this, c);
        }
        return playback;
    }

    private AnimatorControllerParameter? Parameter(string name)
    {
        var c = controllerValue;
        if (c == null)
            return null;
        var p = c.FindParameter(name);
        if (p == null)
            Log.Warning("The animator on '" + gameObjectName + "' has no parameter '" + name + "'.");
        return p;
    }

    private AnimatorControllerParameter? Parameter(int id)
    {
        var c = controllerValue;
        if (c == null)
            return null;
        if (c.parameterByHash.TryGetValue(id, out var p))
            return p;
        Log.Warning("The animator on '" + gameObjectName + "' has no parameter with hash " + id + ".");
        return null;
    }

    private string gameObjectName => gameObjectOrNull?.name ?? "";

    private static class Crc
    {
        public static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var table = new uint[256];
            for (uint i = 0; i < 256; i++)
            {
                uint c = i;
                for (int k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[i] = c;
            }
            return table;
        }
    }
}
