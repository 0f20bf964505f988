namespace Tarnwick.GameplayUI;

/// <summary>
/// Read-out texts for whole numbers, made once and kept, so a HUD that shows a changing speed
/// or distance builds no strings per frame.
/// </summary>
public static class HudNumbers
{
    private const int Cached = 10000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] ThreeDigits = new string?[1000];

    /// <summary>The number as text ("7", "12345").</summary>
    public static string Text(long value)
    {
        if (value >= 0 && value < Cached)
            return Plain[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A flown distance to the nearest whole metre, halves away from zero.</summary>
    public static long WholeMetres(float metres) => (long)MathF.Round(metres, MidpointRounding.AwayFromZero);

    /// <summary>0–999 as three digits ("007").</summary>
    public static string Padded(int value)
    {
        value = Math.Clamp(value, 0, 999);
        return ThreeDigits[value] ??= value.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The kilometre and metre fields of a distance: 12 345 m → "12" and "345"; 7 m → "" and "007".</summary>
    public static (string kilometres, string metres) Distance(float metres) => Distance(WholeMetres(metres));

    /// <summary>The same for a distance already in whole metres.</summary>
    public static (string kilometres, string metres) Distance(long m)
    {
        string km = m >= 1000 || m <= -1000 ? Text(m / 1000) : "";
        return (km, Padded((int)Math.Abs(m % 1000)));
    }
}
