using System.Text;

namespace Tarnwick.Engine.UI;

/// <summary>The widths of one font's glyphs, as a text layout needs them.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves past the glyph, in pixels per pixel of font size.</summary>
    float Advance(int codepoint);
}

/// <summary>
/// A text broken into lines for one font, size and box, in reference pixels (independent of
/// the window and of animated scale, so it is re-arranged only when text, font or box change).
/// Lines break only where a line may break: after spaces, after a hyphen inside a word, and
/// between CJK characters unless the next one is closing punctuation (or the last one opens).
/// A word wider than the box is never split: the text shrinks until it fits, down to its
/// minimum size, and past that the word runs over the edge.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Shrinking to fit stops here whatever minimum a text asks for, so nothing becomes unreadable.</summary>
    public const int SmallestSize = 10;

    private const int ZeroWidthSpace = 0x200B;

    private string? source;
    private int sourceRevision = -1;
    private int[] codepoints = new int[64];
    private int codepointCount;
    public byte[] utf8 = new byte[128];
    public int[] lineStarts = new int[4];
    public float[] lineWidths = new float[4];
    private int[] lineFirst = new int[4];
    private int[] lineEnd = new int[4];
    public int lineCount;
    public float fontSize;
    public float lineAdvance;
    public float spacing;
    /// <summary>A word was wider than the box at the size arranged.</summary>
    public bool overflow;
    private float arrangedWidth = -1f, arrangedHeight = -1f, arrangedSpacing;
    private int arrangedSize = -1, arrangedMin, arrangedGeneration = -1;
    private bool arrangedFit, arrangedWrap;

    /// <summary>Takes new text; true when it differs from what was there.</summary>
    public bool Set(string text, int revision)
    {
        if (ReferenceEquals(text, source) && revision == sourceRevision)
            return false;
        sourceRevision = revision;
        if (string.Equals(text, source, StringComparison.Ordinal))
        {
            source = text;
            return false;
        }
        source = text;
        codepointCount = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (codepointCount == codepoints.Length)
                Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[codepointCount++] = rune.Value;
        }
        arrangedWidth = -1f;
        return true;
    }

    /// <summary>
    /// Breaks the text for a box; <paramref name="generation"/> names the font's current glyphs, so
    /// a reloaded font re-arranges. Does nothing when nothing changed.
    /// </summary>
    public void Arrange(IGlyphMetrics metrics, int generation, int size, int minSize, bool bestFit, bool wrap, float lineSpacing, float width, float height)
    {
        if (size == arrangedSize && minSize == arrangedMin && bestFit == arrangedFit && wrap == arrangedWrap && generation == arrangedGeneration
            && width == arrangedWidth && height == arrangedHeight && lineSpacing == arrangedSpacing)
            return;
        arrangedSize = size;
        arrangedMin = minSize;
        arrangedFit = bestFit;
        arrangedWrap = wrap;
        arrangedGeneration = generation;
        arrangedWidth = width;
        arrangedHeight = height;
        arrangedSpacing = lineSpacing;

        int s = Math.Max(1, size);
        int smallest = Math.Min(s, Math.Max(SmallestSize, minSize));
        while (true)
        {
            Break(metrics, s, wrap, lineSpacing, width);
            if (s <= smallest)
                break;
            float widest = 0f;
            for (int i = 0; i < lineCount; i++)
                widest = MathF.Max(widest, lineWidths[i]);
            float blockHeight = s + (lineCount - 1) * lineAdvance;
            // Without best fit only a word too wide for the box shrinks the text: it cannot be wrapped away.
            bool shrink = bestFit ? widest > width + 0.5f || blockHeight > height + 0.5f : wrap && overflow;
            if (!shrink)
                break;
            s = Math.Max(smallest, s - Math.Max(1, s / 12));
        }
        Encode();
    }

    /// <summary>Line <paramref name="index"/> as text, for tests and messages.</summary>
    public string Line(int index)
    {
        var builder = new StringBuilder();
        for (int i = lineFirst[index]; i < lineEnd[index]; i++)
        {
            if (codepoints[i] != '\r')
                builder.Append(Rune.IsValid(codepoints[i]) ? new Rune(codepoints[i]) : Rune.ReplacementChar);
        }
        return builder.ToString();
    }

    private void Break(IGlyphMetrics metrics, int size, bool wrap, float lineSpacing, float maxWidth)
    {
        fontSize = size;
        spacing = size / 24f;
        lineAdvance = size * 1.2f * lineSpacing;
        overflow = false;
        lineCount = 0;
        bool wrapping = wrap && maxWidth > 0f;
        int lineStart = 0;
        // Pen position after the last glyph, and after the last glyph that is not a space.
        float width = 0f, inked = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        for (int i = 0; i < codepointCount; i++)
        {
            int c = codepoints[i];
            if (c == '\n')
            {
                AddLine(lineStart, i, inked);
                lineStart = i + 1;
                width = inked = 0f;
                breakAt = -1;
                continue;
            }
            if (c == '\r')
                continue;
            if (wrapping && i > lineStart && CanBreakBefore(i, lineStart))
            {
                breakAt = i;
                widthAtBreak = inked;
            }
            float a = metrics.Advance(c) * size + (i > lineStart ? spacing : 0f);
            // A space may hang past the edge; the break comes before the word after it.
            if (wrapping && c != ' ' && width + a > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    AddLine(lineStart, breakAt, widthAtBreak);
                    lineStart = breakAt;
                    while (lineStart < codepointCount && codepoints[lineStart] == ' ')
                        lineStart++;
                    i = lineStart - 1;
                    width = inked = 0f;
                    breakAt = -1;
                    continue;
                }
                overflow = true;
            }
            width += a;
            if (c != ' ')
                inked = width;
        }
        if (lineStart < codepointCount || codepointCount > 0 && codepoints[codepointCount - 1] == '\n')
            AddLine(lineStart, codepointCount, inked);
    }

    /// <summary>Whether a line may end just before codepoint <paramref name="i"/>, which comes after <paramref name="lineStart"/>.</summary>
    private bool CanBreakBefore(int i, int lineStart)
    {
        int c = codepoints[i], previous = codepoints[i - 1];
        // Closing punctuation stays on the line even after a space (French "Options :").
        if (c == ' ' || ClosesLine(c))
            return false;
        if (previous == ' ' || previous == ZeroWidthSpace)
            return true;
        if (OpensLine(previous))
            return false;
        // "Community-Seite" may break after its hyphen; a leading minus ("-5") stays with its number.
        if (IsHyphen(previous))
            return i - 2 >= lineStart && IsWordCharacter(codepoints[i - 2]);
        return IsCjk(previous) || IsCjk(c);
    }

    private static bool IsHyphen(int c) => c is '-' or 0x2010 or 0x2013 or 0x2014;

    private static bool IsWordCharacter(int c) => Rune.IsValid(c) && Rune.IsLetterOrDigit(new Rune(c));

    /// <summary>Scripts written without spaces between words, where a line may break between any two characters.</summary>
    internal static bool IsCjk(int c) =>
        c is >= 0x1100 and <= 0x11FF
        || c is >= 0x2E80 and <= 0x303F
        || c is >= 0x3040 and <= 0x9FFF
        || c is >= 0xAC00 and <= 0xD7AF
        || c is >= 0xF900 and <= 0xFAFF
        || c is >= 0xFE30 and <= 0xFE4F
        || c is >= 0xFF00 and <= 0xFFEF
        || c is >= 0x20000 and <= 0x3FFFF;

    /// <summary>Characters that may not start a line: closing brackets and quotes, stops and commas, small kana, the prolonged sound mark.</summary>
    internal static bool ClosesLine(int c) => c switch
    {
        ')' or ']' or '}' or ',' or '.' or ':' or ';' or '!' or '?' or '%' => true,
        '、' or '。' or '，' or '．' or '：' or '；' or '？' or '！' or '）' or '］' or '｝' or '」' or '』' or '】' or '〕' or '〉' or '》' or '〙' or '〗' or '〟' => true,
        '’' or '”' or '»' or '›' or '…' or '‥' or '・' or 'ー' or '～' or '〜' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '％' or '｡' or '､' or 'ｰ' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        _ => c is >= 0x31F0 and <= 0x31FF,
    };

    /// <summary>Characters that may not end a line: opening brackets and quotes.</summary>
    internal static bool OpensLine(int c) => c is '(' or '[' or '{' or '（' or '［' or '｛' or '「' or '『' or '【' or '〔' or '〈' or '《' or '〘' or '〖' or '〝' or '‘' or '“' or '«' or '‹';

    private void AddLine(int first, int end, float width)
    {
        if (lineCount == lineFirst.Length)
        {
            int n = lineCount * 2;
            Array.Resize(ref lineFirst, n);
            Array.Resize(ref lineEnd, n);
            Array.Resize(ref lineWidths, n);
            Array.Resize(ref lineStarts, n);
        }
        // Trailing spaces take no room at an edge.
        while (end > first && codepoints[end - 1] == ' ')
            end--;
        lineFirst[lineCount] = first;
        lineEnd[lineCount] = end;
        lineWidths[lineCount] = width;
        lineCount++;
    }

    private void Encode()
    {
        int needed = codepointCount * 4 + lineCount + 1;
        if (utf8.Length < needed)
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int write = 0;
        Span<byte> buffer = stackalloc byte[4];
        for (int l = 0; l < lineCount; l++)
        {
            lineStarts[l] = write;
            for (int i = lineFirst[l]; i < lineEnd[l]; i++)
            {
                if (codepoints[i] == '\r')
                    continue;
                var rune = Rune.IsValid(codepoints[i]) ? new Rune(codepoints[i]) : Rune.ReplacementChar;
                int n = rune.EncodeToUtf8(buffer);
                buffer[..n].CopyTo(utf8.AsSpan(write));
                write += n;
            }
            utf8[write++] = 0;
        }
    }
}
