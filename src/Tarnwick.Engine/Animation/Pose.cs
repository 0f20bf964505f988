using System.Numerics;

namespace Tarnwick.Engine.Animation;

internal static class PoseMath
{
    public static Vector4 Slerp(Vector4 a, Vector4 b, float t)
    {
        var q = QuaternionMath.SlerpUnclamped(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public static Vector4 Blend(ChannelKind kind, Vector4 from, Vector4 to, float t)
        => kind == ChannelKind.LocalRotation ? Slerp(from, to, t) : Vector4.Lerp(from, to, t);
}

/// <summary>Clip-time arithmetic shared by the state machine and the legacy player.</summary>
internal static class ClipTime
{
    // A huge step over a short looping clip would otherwise queue thousands of copies of each event.
    private const int MaxCyclesPerStep = 64;

    /// <summary>The time inside the clip for a running time that may lie past either end.</summary>
    public static float Sample(AnimationClip clip, float time) => Sample(clip, time, clip.isLooping);

    public static float Sample(AnimationClip clip, float time, bool loop)
    {
        float length = clip.length;
        if (loop && length > 0f)
            return Mathf.Repeat(time, length);
        return Math.Clamp(time, 0f, length);
    }

    /// <summary>
    /// Queues the events passed when running time moves from <paramref name="from"/> to <paramref name="to"/>
    /// (in either direction): an event at the end point counts, one at the start point only on the first
    /// step after the clip started there.
    /// </summary>
    public static void CollectEvents(AnimationClip clip, bool loop, float from, float to, bool includeStart, List<AnimationEvent> into)
    {
        var events = clip.events;
        if (events.Count == 0 || from == to)
            return;
        double length = clip.length;
        loop &= length > 0.0;
        if (to > from)
        {
            long first = loop ? (long)Math.Floor(from / length) : 0;
            long last = loop ? (long)Math.Floor(to / length) : 0;
            first = Math.Max(first, last - MaxCyclesPerStep);
            for (long c = first; c <= last; c++)
            {
                double start = loop ? c * length : 0.0;
                for (int i = 0; i < events.Count; i++)
                {
                    double t = start + events[i].time;
                    if ((t > from || (includeStart && t == from)) && t <= to)
                        into.Add(events[i]);
                }
            }
        }
        else
        {
            long first = loop ? (long)Math.Floor(from / length) : 0;
            long last = loop ? (long)Math.Floor(to / length) : 0;
            first = Math.Min(first, last + MaxCyclesPerStep);
            for (long c = first; c >= last; c--)
            {
                double start = loop ? c * length : 0.0;
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    double t = start + events[i].time;
                    if ((t < from || (includeStart && t == from)) && t >= to)
                        into.Add(events[i]);
                }
            }
        }
    }
}

/// <summary>
/// Events due in one update, sent after the pose is written so handlers see the new pose and may
/// play, stop or destroy the animator without disturbing the update that found them.
/// </summary>
internal sealed class EventQueue
{
    public readonly List<AnimationEvent> due = new();
    private bool delivering;

    public void Deliver(Behaviour owner)
    {
        // An update started by a handler adds to the list this loop is walking.
        if (delivering || due.Count == 0)
            return;
        delivering = true;
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                if (owner.wasDestroyed)
                    break;
                var e = due[i];
                owner.gameObject.SendMessage(e.functionName, e.argument);
            }
        }
        finally
        {
            due.Clear();
            delivering = false;
        }
    }
}

/// <summary>
/// The animated values of one hierarchy: one channel per (path, kind, property) over a set of clips,
/// with its target found once and the value it had when bound (the rest pose).
/// </summary>
internal sealed class PoseBinding
{
    public readonly GameObject root;
    public readonly int count;
    public readonly ChannelKind[] kinds;
    public readonly Vector4[] rest;
    private readonly (string path, ChannelKind kind, string? property)[] keys;
    private readonly Transform?[] transforms;
    private readonly GameObject?[] objects;
    private readonly object?[] owners;
    private readonly AnimatedProperty?[] properties;
    private readonly Dictionary<AnimationClip, int[]> clipChannels = new();

    /// <param name="previous">An earlier binding of the same object whose rest values are kept for the channels both have.</param>
    public PoseBinding(GameObject root, IEnumerable<AnimationClip?> clips, PoseBinding? previous)
    {
        this.root = root;
        var index = new Dictionary<(string, ChannelKind, string?), int>();
        var channelKeys = new List<(string path, ChannelKind kind, string? property)>();
        var channelProperties = new List<AnimatedProperty?>();
        foreach (var clip in clips)
        {
            if (clip is null || clipChannels.ContainsKey(clip))
                continue;
            clip.Freeze();
            var map = new int[clip.tracks.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var track = clip.tracks[i];
                var key = (track.path, track.kind, track.property?.name);
                if (!index.TryGetValue(key, out int channel))
                {
                    channel = channelKeys.Count;
                    index.Add(key, channel);
                    channelKeys.Add(key);
                    channelProperties.Add(track.property);
                }
                map[i] = channel;
            }
            clipChannels.Add(clip, map);
        }

        count = channelKeys.Count;
        keys = channelKeys.ToArray();
        kinds = new ChannelKind[count];
        rest = new Vector4[count];
        transforms = new Transform?[count];
        objects = new GameObject?[count];
        owners = new object?[count];
        properties = channelProperties.ToArray();
        var found = new Dictionary<string, Transform?>();
        for (int i = 0; i < count; i++)
        {
            var (path, kind, _) = keys[i];
            kinds[i] = kind;
            if (!found.TryGetValue(path, out var t))
            {
                t = path.Length == 0 ? root.transform : root.transform.Find(path);
                found.Add(path, t);
            }
            if (t == null)
                continue;
            switch (kind)
            {
                case ChannelKind.Active:
                    objects[i] = t.gameObject;
                    break;
                case ChannelKind.Float:
                    owners[i] = properties[i]!.Resolve(t.gameObject);
                    break;
                default:
                    transforms[i] = t;
                    break;
            }
            rest[i] = previous != null && previous.TryGetRest(keys[i], out var kept) ? kept : Read(i);
        }
    }

    /// <summary>Channel of each track of <paramref name="clip"/>; empty for a clip this binding does not know.</summary>
    public int[] ChannelsOf(AnimationClip clip) => clipChannels.TryGetValue(clip, out var map) ? map : Array.Empty<int>();

    public bool Knows(AnimationClip clip) => clipChannels.ContainsKey(clip);

    /// <summary>Writes every channel that has weight, filling missing weight from the rest pose.</summary>
    public void WriteCovered(PoseBuffer pose)
    {
        var value = pose.value;
        var weight = pose.weight;
        for (int i = 0; i < count; i++)
        {
            float w = weight[i];
            if (w <= 0f)
                continue;
            Write(i, w >= 1f ? value[i] : PoseMath.Blend(kinds[i], rest[i], value[i], w));
        }
    }

    /// <summary>Writes <paramref name="pose"/> as it is, for the channels it covers.</summary>
    public void WriteFull(PoseBuffer pose)
    {
        for (int i = 0; i < count; i++)
        {
            if (pose.weight[i] > 0f)
                Write(i, pose.value[i]);
        }
    }

    public void WriteAll(Vector4[] values)
    {
        for (int i = 0; i < count; i++)
            Write(i, values[i]);
    }

    public void RestoreRest() => WriteAll(rest);

    private bool TryGetRest((string, ChannelKind, string?) key, out Vector4 value)
    {
        for (int i = 0; i < count; i++)
        {
            if (keys[i] == key && (transforms[i] != null || objects[i] != null || owners[i] != null))
            {
                value = rest[i];
                return true;
            }
        }
        value = default;
        return false;
    }

    private Vector4 Read(int i)
    {
        switch (kinds[i])
        {
            case ChannelKind.LocalPosition:
                return new Vector4(transforms[i]!.localPosition, 0f);
            case ChannelKind.LocalRotation:
            {
                var q = transforms[i]!.localRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case ChannelKind.LocalScale:
                return new Vector4(transforms[i]!.localScale, 0f);
            case ChannelKind.Active:
                return new Vector4(objects[i]!.activeSelf ? 1f : 0f, 0f, 0f, 0f);
            default:
                var owner = owners[i];
                return new Vector4(owner != null ? properties[i]!.Get(owner) : 0f, 0f, 0f, 0f);
        }
    }

    private void Write(int i, Vector4 v)
    {
        switch (kinds[i])
        {
            case ChannelKind.LocalPosition:
            {
                var t = transforms[i];
                if (t != null && !t.wasDestroyed)
                    t.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            }
            case ChannelKind.LocalRotation:
            {
                var t = transforms[i];
                if (t != null && !t.wasDestroyed)
                    t.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            }
            case ChannelKind.LocalScale:
            {
                var t = transforms[i];
                if (t != null && !t.wasDestroyed)
                    t.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            }
            case ChannelKind.Active:
            {
                var go = objects[i];
                if (go != null && !go.wasDestroyed)
                    go.SetActive(v.X >= 0.5f);
                break;
            }
            default:
            {
                var owner = owners[i];
                if (owner != null && !(owner is Object o && o.wasDestroyed))
                    properties[i]!.Set(owner, v.X);
                break;
            }
        }
    }
}

/// <summary>
/// A weighted pose being gathered: per channel the weighted mean of what was added and the total
/// weight. Adding one value at a time keeps two-way blends exact (a rotation pair slerps).
/// </summary>
internal sealed class PoseBuffer
{
    public readonly Vector4[] value;
    public readonly float[] weight;
    private readonly ChannelKind[] kinds;

    public PoseBuffer(PoseBinding binding)
    {
        kinds = binding.kinds;
        value = new Vector4[binding.count];
        weight = new float[binding.count];
    }

    public void Clear() => Array.Clear(weight);

    public void Add(int channel, Vector4 v, float w)
    {
        if (w <= 0f)
            return;
        float before = weight[channel];
        float total = before + w;
        value[channel] = before <= 0f ? v : PoseMath.Blend(kinds[channel], value[channel], v, w / total);
        weight[channel] = total;
    }

    public void AddClip(AnimationClip clip, int[] channels, float clipTime, float w)
    {
        if (w <= 0f)
            return;
        var tracks = clip.tracks;
        for (int i = 0; i < channels.Length; i++)
            Add(channels[i], tracks[i].Evaluate(clipTime), w);
    }

    public void AddPose(PoseBuffer other, float w)
    {
        if (w <= 0f)
            return;
        for (int i = 0; i < weight.Length; i++)
            Add(i, other.value[i], other.weight[i] * w);
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.value, value, value.Length);
        Array.Copy(other.weight, weight, weight.Length);
    }
}
