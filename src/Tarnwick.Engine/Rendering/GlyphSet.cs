namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Which font each character of a font build comes from: the face when it has the character,
/// else its fallback (the CJK font for a Latin face, and the other way round). Characters
/// neither font has are left out and listed, so they can be reported once.
/// </summary>
public sealed class GlyphSet
{
    private GlyphSet(int[] all, int[] fromFallback, int[] missing)
    {
        Codepoints = all;
        FromFallback = fromFallback;
        Missing = missing;
    }

    /// <summary>Every character the build holds, ascending.</summary>
    public int[] Codepoints { get; }

    /// <summary>The characters taken from the fallback font, ascending.</summary>
    public int[] FromFallback { get; }

    /// <summary>Characters asked for that neither font has, ascending.</summary>
    public int[] Missing { get; }

    public bool Contains(int codepoint) => Array.BinarySearch(Codepoints, codepoint) >= 0;

    public bool TakesFromFallback(int codepoint) => Array.BinarySearch(FromFallback, codepoint) >= 0;

    public static GlyphSet Build(IEnumerable<int> wanted, FontCharacterMap face, FontCharacterMap? fallback)
    {
        var sorted = new SortedSet<int>(wanted);
        var all = new List<int>(sorted.Count);
        var fromFallback = new List<int>();
        var missing = new List<int>();
        foreach (int c in sorted)
        {
            // The space is drawn by advance alone; every font build keeps it.
            if (c == ' ' || face.Contains(c))
                all.Add(c);
            else if (fallback != null && fallback.Contains(c))
            {
                all.Add(c);
                fromFallback.Add(c);
            }
            else
                missing.Add(c);
        }
        return new GlyphSet(all.ToArray(), fromFallback.ToArray(), missing.ToArray());
    }

}
