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

    /// <summary>0–999 as three digits ("007").</summary>
    public static string Padded(int value)
    {
        value = Math.Clamp(value, 0, 999);
        return ThreeDigits[value] ??= value.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The kilometre and metre fields of a distance: 12 345 m → "12" and "345"; 7 m → "" and "007".</summary>
    public static (string kilometres, string metres) Distance(float metres)
    {
        long m = (long)MathF.Round(metres, MidpointRounding.AwayFromZero);
        string km = m >= 1000 || m <= -1000 ? Text(m / 1000) : "";
        return (km, Padded((int)Math.Abs(m % 1000)));
    }
}
