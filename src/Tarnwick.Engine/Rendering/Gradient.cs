namespace Tarnwick.Engine.Rendering;

/// <summary>A colour at a point of a gradient (time 0 to 1).</summary>
public readonly record struct GradientColorKey(Color color, float time);

/// <summary>An opacity at a point of a gradient (time 0 to 1).</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// Colour and opacity over 0 to 1, from separate colour and alpha keys (so a fade-out needs no
/// colour keys of its own). Before the first key and after the last, the end key's value holds.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colorKeyList = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeyList = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>From one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end) => new(
        [new(start.WithAlpha(1f), 0f), new(end.WithAlpha(1f), 1f)],
        [new(start.a, 0f), new(end.a, 1f)]);

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colorKeyList.Clone();
        set => colorKeyList = Sorted(value, static k => k.time);
    }

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphaKeyList.Clone();
        set => alphaKeyList = Sorted(value, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>
    /// Replaces the alpha keys from keys already in time order, reusing the stored array when the
    /// count is the same: for opacities that change every frame.
    /// </summary>
    public void SetAlphaKeys(ReadOnlySpan<GradientAlphaKey> keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time)
                throw new ArgumentException("Alpha keys must be in time order.", nameof(keys));
        }
        if (alphaKeyList.Length != keys.Length)
            alphaKeyList = new GradientAlphaKey[keys.Length];
        keys.CopyTo(alphaKeyList);
    }

    /// <summary>The colour at <paramref name="time"/>: colour keys give rgb, alpha keys give a.</summary>
    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var c = colorKeyList;
        if (c.Length > 0)
        {
            int j = 0;
            while (j < c.Length && c[j].time < time)
                j++;
            Color colour;
            if (j == 0)
                colour = c[0].color;
            else if (j == c.Length)
                colour = c[^1].color;
            else if (c[j].time == time)
                colour = c[j].color;
            else
                colour = Color.Lerp(c[j - 1].color, c[j].color, Fraction(c[j - 1].time, c[j].time, time));
            (r, g, b) = (colour.r, colour.g, colour.b);
        }
        var al = alphaKeyList;
        if (al.Length > 0)
        {
            int j = 0;
            while (j < al.Length && al[j].time < time)
                j++;
            if (j == 0)
                a = al[0].alpha;
            else if (j == al.Length)
                a = al[^1].alpha;
            else if (al[j].time == time)
                a = al[j].alpha;
            else
                a = al[j - 1].alpha + (al[j].alpha - al[j - 1].alpha) * Fraction(al[j - 1].time, al[j].time, time);
        }
        return new Color(r, g, b, a);
    }

    private static float Fraction(float start, float end, float time) => end > start ? (time - start) / (end - start) : 1f;

    private static T[] Sorted<T>(T[]? keys, Func<T, float> timeOf)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return keys.OrderBy(timeOf).ToArray();
    }
}
