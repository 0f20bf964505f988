namespace Tarnwick.Engine.Animation;

/// <summary>One clip of a legacy <see cref="Animation"/> player and how it is playing.</summary>
public sealed class AnimationState
{
    internal readonly Animation owner;
    internal bool fresh;
    internal float fadeTarget;
    internal float fadeSpeed;
    private float timeValue;
    private float speedValue = 1f;
    private float weightValue;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; internal set; }

    public float length => clip.length;

    /// <summary>Seconds played; grows past the length while looping. Setting it jumps without events.</summary>
    public float time
    {
        get => timeValue;
        set
        {
            timeValue = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
            fresh = true;
        }
    }

    public float normalizedTime
    {
        get => length > 0f ? timeValue / length : 0f;
        set => time = value * length;
    }

    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float weight
    {
        get => weightValue;
        set => weightValue = Mathf.Clamp01(value);
    }

    /// <summary>Playing: advanced and sampled each frame.</summary>
    public bool enabled { get; set; }

    /// <summary>The clip's wrap mode unless changed for this player.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Moves on by <paramref name="step"/> seconds of playing.</summary>
    internal void Advance(float step)
    {
        timeValue += step;
        fresh = false;
    }

    internal void Halt()
    {
        enabled = false;
        timeValue = 0f;
        weightValue = 0f;
        fadeSpeed = 0f;
        fadeTarget = 0f;
        fresh = true;
    }
}

/// <summary>
/// Plays named clips on its object's hierarchy without a state machine: play, cross-fade, stop.
/// Only values of playing clips are written; stopping leaves the pose where it is. A clip that
/// plays <see cref="WrapMode.Once"/> stops (and rewinds) after writing its last pose.
/// </summary>
/// <remarks>
/// Each copy of the object gets its own states; their time, speed and weight are not copied.
/// With <see cref="playAutomatically"/>, enabling the player plays the default clip from its start.
/// </remarks>
public sealed class Animation : Behaviour, IAnimatedComponent
{
    private AnimationClip? defaultClip;
    private readonly List<AnimationClip> clipList = new();
    private readonly List<string> clipNames = new();
    [NonSerialized] private List<AnimationState>? states;
    [NonSerialized] private PoseBinding? binding;
    [NonSerialized] private PoseBinding? lastBinding;
    [NonSerialized] private PoseBuffer? pose;
    [NonSerialized] private int[][]? stateChannels;
    [NonSerialized] private readonly EventQueue events = new();
    [NonSerialized] private int animationSlot = -1;

    /// <summary>The clip <see cref="Play()"/> plays; setting it also adds it under its name.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && !clipList.Contains(value))
                AddClip(value);
        }
    }

    public bool playAutomatically { get; set; } = true;

    public AnimatorUpdateMode updateMode { get; set; }

    int IAnimatedComponent.animationSlot
    {
        get => animationSlot;
        set => animationSlot = value;
    }

    public bool isPlaying
    {
        get
        {
            if (states == null)
                return false;
            foreach (var s in states)
            {
                if (s.enabled)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The state of the clip with this name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public int GetClipCount() => clipList.Count;

    public AnimationClip? GetClip(string name)
    {
        int i = clipNames.IndexOf(name);
        return i >= 0 ? clipList[i] : null;
    }

    /// <summary>Adds a clip under <paramref name="newName"/> (its own name by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? newName = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var name = newName ?? clip.name;
        int i = clipNames.IndexOf(name);
        if (i >= 0)
        {
            clipList[i] = clip;
            if (states != null)
            {
                states[i].clip = clip;
                states[i].wrapMode = clip.wrapMode;
            }
        }
        else
        {
            clipList.Add(clip);
            clipNames.Add(name);
            states?.Add(new AnimationState(this, name, clip));
        }
        DropBinding();
    }

    public void RemoveClip(string name)
    {
        int i = clipNames.IndexOf(name);
        if (i < 0)
            return;
        if (defaultClip == clipList[i] && !ClipListedTwice(clipList[i]))
            defaultClip = null;
        clipList.RemoveAt(i);
        clipNames.RemoveAt(i);
        states?.RemoveAt(i);
        DropBinding();
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (defaultClip == null)
            return false;
        int i = clipList.IndexOf(defaultClip);
        return i >= 0 && Play(clipNames[i]);
    }

    /// <summary>
    /// Plays the clip alone at full weight; every other clip stops. A clip already playing goes on
    /// from where it is.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            Log.Warning("The animation on '" + this.name + "' has no clip '" + name + "'.");
            return false;
        }
        foreach (var s in states!)
        {
            if (s != state && s.enabled)
                s.Halt();
        }
        if (!state.enabled)
        {
            state.Halt();
            state.enabled = true;
        }
        state.weight = 1f;
        state.fadeSpeed = 0f;
        state.fadeTarget = 1f;
        return true;
    }

    /// <summary>Fades the clip in (from its start unless it plays already) and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f))
        {
            Play(name);
            return;
        }
        var state = Find(name);
        if (state == null)
        {
            Log.Warning("The animation on '" + this.name + "' has no clip '" + name + "'.");
            return;
        }
        float rate = 1f / fadeLength;
        foreach (var s in states!)
        {
            if (s == state || !s.enabled)
                continue;
            s.fadeTarget = 0f;
            s.fadeSpeed = rate;
        }
        if (!state.enabled)
        {
            state.Halt();
            state.enabled = true;
        }
        state.fadeTarget = 1f;
        state.fadeSpeed = rate;
    }

    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    /// <summary>Stops and rewinds every clip; the pose stays as it is.</summary>
    public void Stop()
    {
        if (states == null)
            return;
        foreach (var s in states)
            s.Halt();
    }

    public void Stop(string name) => Find(name)?.Halt();

    public void Rewind()
    {
        if (states == null)
            return;
        foreach (var s in states)
            s.time = 0f;
    }

    public void Rewind(string name)
    {
        var s = Find(name);
        if (s != null)
            s.time = 0f;
    }

    /// <summary>Writes the pose of the playing clips at their present times, without advancing.</summary>
    public void Sample()
    {
        if (states != null && EnsureBinding())
            WritePose();
    }

    void IAnimatedComponent.Advance(float scaledDelta)
        => Step(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : scaledDelta);

    /// <summary>Advances the playing clips by <paramref name="dt"/> seconds and writes the pose.</summary>
    internal void Step(float dt)
    {
        var list = states;
        if (list == null || !EnsureBinding())
            return;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.enabled)
                continue;
            any = true;
            float step = dt * s.speed;
            if (step != 0f)
            {
                float from = s.time;
                bool wasFresh = s.fresh;
                s.Advance(step);
                ClipTime.CollectEvents(s.clip, s.wrapMode == WrapMode.Loop, from, s.time, wasFresh, events.due);
            }
            if (s.fadeSpeed > 0f)
                s.weight = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeSpeed * Math.Abs(dt));
        }
        if (!any)
            return;
        WritePose();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.enabled)
                continue;
            bool fadedOut = s.fadeSpeed > 0f && s.fadeTarget <= 0f && s.weight <= 0f;
            bool ended = s.wrapMode == WrapMode.Once && (s.speed >= 0f ? s.time >= s.length : s.time <= 0f);
            if (fadedOut || ended)
                s.Halt();
            else if (s.fadeSpeed > 0f && s.weight == s.fadeTarget)
                s.fadeSpeed = 0f;
        }
        events.Deliver(this);
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Current.Add(this);
        if (playAutomatically && defaultClip != null)
        {
            EnsureStates();
            int i = clipList.IndexOf(defaultClip);
            if (i >= 0)
            {
                states![i].Halt();
                Play(clipNames[i]);
            }
        }
    }

    protected internal override void OnDisable() => AnimationSystem.CurrentOrNull?.Remove(this);

    private AnimationState? Find(string name)
    {
        int i = clipNames.IndexOf(name);
        if (i < 0)
            return null;
        EnsureStates();
        return states![i];
    }

    private void EnsureStates()
    {
        if (states != null)
            return;
        states = new List<AnimationState>(clipList.Count);
        for (int i = 0; i < clipList.Count; i++)
            states.Add(new AnimationState(this, clipNames[i], clipList[i]));
    }

    private bool EnsureBinding()
    {
        if (binding != null)
            return true;
        if (wasDestroyed)
            return false;
        binding = new PoseBinding(gameObject, clipList, lastBinding);
        lastBinding = binding;
        pose = new PoseBuffer(binding);
        stateChannels = new int[clipList.Count][];
        for (int i = 0; i < clipList.Count; i++)
            stateChannels[i] = binding.ChannelsOf(clipList[i]);
        return true;
    }

    private void DropBinding()
    {
        binding = null;
        stateChannels = null;
    }

    private void WritePose()
    {
        var p = pose!;
        p.Clear();
        var list = states!;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.enabled && s.weight > 0f)
                p.AddClip(s.clip, stateChannels![i], ClipTime.Sample(s.clip, s.time, s.wrapMode == WrapMode.Loop), s.weight);
        }
        binding!.WriteCovered(p);
    }

    private bool ClipListedTwice(AnimationClip clip)
    {
        int n = 0;
        foreach (var c in clipList)
        {
            if (c == clip)
                n++;
        }
        return n > 1;
    }
}
