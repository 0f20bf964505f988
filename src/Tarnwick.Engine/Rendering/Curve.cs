namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A value over time (usually 0 to 1): keys joined by straight lines, held flat before the first
/// and after the last. Particle sizes and trail widths use it.
/// </summary>
[Serializable]
public sealed class Curve
{
    [Serializable]
    public readonly record struct Key(float time, float value);

    private Key[] keyList;

    public Curve() => keyList = [new Key(0f, 1f), new Key(1f, 1f)];

    public Curve(params Key[] keys) => keyList = Sorted(keys);

    /// <summary>The same value throughout.</summary>
    public static Curve Constant(float value) => new(new Key(0f, value), new Key(1f, value));

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Linear(float start, float end) => new(new Key(0f, start), new Key(1f, end));

    /// <summary>A copy of the keys in time order; setting sorts a copy.</summary>
    public Key[] keys
    {
        get => (Key[])keyList.Clone();
        set => keyList = Sorted(value);
    }

    public int length => keyList.Length;

    public float Evaluate(float time)
    {
        var k = keyList;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].time)
            return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time)
            return k[last].value;
        int i = 1;
        while (k[i].time < time)
            i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.time - a.time;
        return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
    }

    /// <summary>The largest value anywhere on the curve (bounds of what it can scale).</summary>
    public float Max()
    {
        float max = float.MinValue;
        foreach (var key in keyList)
            max = MathF.Max(max, key.value);
        return keyList.Length == 0 ? 0f : max;
    }

    private static Key[] Sorted(Key[]? keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Stable, so keys at the same time keep their order and make a step.
        return keys.OrderBy(static k => k.time).ToArray();
    }
}
