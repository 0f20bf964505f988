using System.Numerics;

namespace Tarnwick.Engine.Animation;

/// <summary>What a clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end and holds the last pose; a legacy player then stops.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Holds the last pose and keeps playing (a legacy player stays "playing").</summary>
    Clamp,
}

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds each key until the next one.</summary>
    Step,
    /// <summary>Straight lines; rotations slerp.</summary>
    Linear,
    /// <summary>Hermite curve with tangents from the neighbouring keys (flat at the ends).</summary>
    Smooth,
    /// <summary>Hermite curve with zero tangents: eases in and out of every key.</summary>
    Flat,
}

internal enum ChannelKind : byte { LocalPosition, LocalRotation, LocalScale, Active, Float }

/// <summary>Keys of one animated value of one object in the clip's hierarchy.</summary>
internal sealed class AnimationTrack
{
    public readonly string path;
    public readonly ChannelKind kind;
    public readonly AnimatedProperty? property;
    public readonly KeyInterpolation interpolation;
    public readonly float[] times;
    // Every kind is stored as a Vector4: xyz for vectors, xyzw for quaternions, x for floats and flags.
    public readonly Vector4[] values;
    public Vector4[]? tangents;

    public AnimationTrack(string path, ChannelKind kind, AnimatedProperty? property, KeyInterpolation interpolation, float[] times, Vector4[] values)
    {
        this.path = path;
        this.kind = kind;
        this.property = property;
        this.interpolation = interpolation;
        this.times = times;
        this.values = values;
    }

    public float endTime => times[^1];

    public void Prepare()
    {
        if (kind == ChannelKind.LocalRotation)
        {
            // Neighbouring keys on the same hemisphere, so curves and slerps take the short way.
            for (int i = 1; i < values.Length; i++)
            {
                if (Vector4.Dot(values[i - 1], values[i]) < 0f)
                    values[i] = -values[i];
            }
        }
        if (interpolation == KeyInterpolation.Smooth && values.Length > 2)
        {
            tangents = new Vector4[values.Length];
            for (int i = 1; i < values.Length - 1; i++)
            {
                float span = times[i + 1] - times[i - 1];
                tangents[i] = span > 0f ? (values[i + 1] - values[i - 1]) / span : Vector4.Zero;
            }
        }
    }

    public Vector4 Evaluate(float t)
    {
        var keys = times;
        int last = keys.Length - 1;
        if (t <= keys[0] || last == 0)
            return values[0];
        if (t >= keys[last])
            return values[last];
        // Largest i with keys[i] <= t; keys[0] <= t < keys[last] here, so 0 <= i < last.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] <= t)
                lo = mid;
            else
                hi = mid;
        }
        var a = values[lo];
        if (interpolation == KeyInterpolation.Step)
            return a;
        var b = values[lo + 1];
        float h = keys[lo + 1] - keys[lo];
        float s = (t - keys[lo]) / h;
        if (interpolation == KeyInterpolation.Linear)
        {
            if (kind == ChannelKind.LocalRotation)
                return PoseMath.Slerp(a, b, s);
            return Vector4.Lerp(a, b, s);
        }
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h01 = 3f * s2 - 2f * s3;
        var result = a * h00 + b * h01;
        if (tangents != null)
        {
            float h10 = s3 - 2f * s2 + s, h11 = s3 - s2;
            result += tangents[lo] * (h10 * h) + tangents[lo + 1] * (h11 * h);
        }
        return kind == ChannelKind.LocalRotation ? Vector4.Normalize(result) : result;
    }
}

/// <summary>A named message a clip sends to its object when playback passes its time.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, object? argument)
    {
        this.time = time;
        this.functionName = functionName;
        this.argument = argument;
    }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }

    public string functionName { get; }

    /// <summary>The string, float or int handed to the handler, or null; boxed once here, not per delivery.</summary>
    public object? argument { get; }
}

/// <summary>
/// Keyframe tracks of a hierarchy addressed by child paths ("" is the animated object itself,
/// "Arm/Hand" a descendant), with events at clip times. Clips are shared definitions: built by
/// content, then read-only once something has played them, so copies of objects share them safely.
/// </summary>
public sealed class AnimationClip : Object
{
    internal readonly List<AnimationTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();
    private float explicitLength = -1f;
    private float keyedLength;
    internal bool frozen;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public WrapMode wrapMode { get; set; }

    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>Seconds; the time of the last key unless set.</summary>
    public float length
    {
        get => explicitLength >= 0f ? explicitLength : keyedLength;
        set
        {
            ThrowIfFrozen();
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A clip length must be a finite number of seconds, not " + value + ".");
            explicitLength = value;
        }
    }

    public int trackCount => tracks.Count;

    public IReadOnlyList<AnimationEvent> animationEvents => events;

    public AnimationClip AddPositionTrack(string path, params (float time, Vector3 value)[] keys) => AddPositionTrack(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddPositionTrack(string path, KeyInterpolation interpolation, params (float time, Vector3 value)[] keys)
        => AddVectorTrack(path, ChannelKind.LocalPosition, interpolation, keys);

    public AnimationClip AddScaleTrack(string path, params (float time, Vector3 value)[] keys) => AddScaleTrack(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddScaleTrack(string path, KeyInterpolation interpolation, params (float time, Vector3 value)[] keys)
        => AddVectorTrack(path, ChannelKind.LocalScale, interpolation, keys);

    public AnimationClip AddRotationTrack(string path, params (float time, Quaternion value)[] keys) => AddRotationTrack(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddRotationTrack(string path, KeyInterpolation interpolation, params (float time, Quaternion value)[] keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].value);
            values[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddTrack(path, ChannelKind.LocalRotation, null, interpolation, TimesOf(keys), values);
    }

    /// <summary>The object's active flag; it switches at each key.</summary>
    public AnimationClip AddActiveTrack(string path, params (float time, bool value)[] keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            values[i] = new Vector4(keys[i].value ? 1f : 0f, 0f, 0f, 0f);
        return AddTrack(path, ChannelKind.Active, null, KeyInterpolation.Step, TimesOf(keys), values);
    }

    public AnimationClip AddFloatTrack(string path, AnimatedProperty property, params (float time, float value)[] keys)
        => AddFloatTrack(path, property, KeyInterpolation.Linear, keys);

    public AnimationClip AddFloatTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float time, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(property);
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            values[i] = new Vector4(keys[i].value, 0f, 0f, 0f);
        return AddTrack(path, ChannelKind.Float, property, interpolation, TimesOf(keys), values);
    }

    /// <summary>A float track for a property registered with <see cref="AnimatedProperty.Register{T}"/>.</summary>
    public AnimationClip AddFloatTrack(string path, string propertyName, params (float time, float value)[] keys)
        => AddFloatTrack(path, AnimatedProperty.Find(propertyName)
            ?? throw new ArgumentException("No animated property '" + propertyName + "' is registered (clip '" + name + "').", nameof(propertyName)), keys);

    public AnimationClip AddEvent(float time, string functionName) => AddEventCore(time, functionName, null);

    public AnimationClip AddEvent(float time, string functionName, string argument) => AddEventCore(time, functionName, argument);

    public AnimationClip AddEvent(float time, string functionName, float argument) => AddEventCore(time, functionName, argument);

    public AnimationClip AddEvent(float time, string functionName, int argument) => AddEventCore(time, functionName, argument);

    /// <summary>Applies the clip's pose at <paramref name="time"/> to <paramref name="target"/> and its children, once.</summary>
    public void SampleAnimation(GameObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var binding = new PoseBinding(target, new[] { this }, null);
        var pose = new PoseBuffer(binding);
        pose.AddClip(this, binding.ChannelsOf(this), ClipTime.Sample(this, time), 1f);
        binding.WriteFull(pose);
    }

    internal void Freeze()
    {
        if (frozen)
            return;
        frozen = true;
        float end = length;
        foreach (var e in events)
            e.time = Math.Clamp(e.time, 0f, end);
        // Insertion sort: stable, so events at one time are sent in the order they were added.
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            int j = i - 1;
            while (j >= 0 && events[j].time > e.time)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
        foreach (var track in tracks)
            track.Prepare();
    }

    private AnimationClip AddVectorTrack(string path, ChannelKind kind, KeyInterpolation interpolation, (float time, Vector3 value)[] keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            values[i] = new Vector4(keys[i].value, 0f);
        return AddTrack(path, kind, null, interpolation, TimesOf(keys), values);
    }

    private AnimationClip AddTrack(string path, ChannelKind kind, AnimatedProperty? property, KeyInterpolation interpolation, float[] times, Vector4[] values)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0)
            throw new ArgumentException("A track needs at least one key (clip '" + name + "', path '" + path + "').");
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && times[i] < times[i - 1]))
                throw new ArgumentException("Key times must be finite, not negative and in order (clip '" + name + "', path '" + path + "', key " + i + ").");
        }
        foreach (var existing in tracks)
        {
            if (existing.kind == kind && existing.path == path && existing.property?.name == property?.name)
                throw new ArgumentException("Clip '" + name + "' already animates " + kind + (property != null ? " " + property.name : "") + " of '" + path + "'.");
        }
        tracks.Add(new AnimationTrack(path, kind, property, interpolation, times, values));
        keyedLength = Math.Max(keyedLength, times[^1]);
        return this;
    }

    private AnimationClip AddEventCore(float time, string functionName, object? argument)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), "An event time must be a finite, non-negative number of seconds.");
        events.Add(new AnimationEvent(time, functionName, argument));
        return this;
    }

    private static float[] TimesOf<T>((float time, T value)[] keys)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            times[i] = keys[i].time;
        return times;
    }

    private void ThrowIfFrozen()
    {
        if (frozen)
            throw new InvalidOperationException("Clip '" + name + "' is already in use; build it completely before playing it.");
    }
}
