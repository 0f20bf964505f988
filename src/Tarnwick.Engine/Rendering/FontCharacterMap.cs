using System.Buffers.Binary;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The characters a TrueType or OpenType font has glyphs for, read from its 'cmap' table (the
/// Unicode subtables of format 4 and 12). Lets the font build take each character from a font
/// that really draws it instead of letting it fall to a blank or a '?'.
/// </summary>
public sealed class FontCharacterMap
{
    // Inclusive ranges of mapped code points, sorted and merged.
    private readonly int[] starts;
    private readonly int[] ends;

    private FontCharacterMap(List<(int start, int end)> ranges)
    {
        ranges.Sort((a, b) => a.start.CompareTo(b.start));
        var merged = new List<(int start, int end)>(ranges.Count);
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.start <= merged[^1].end + 1)
                merged[^1] = (merged[^1].start, Math.Max(merged[^1].end, r.end));
            else
                merged.Add(r);
        }
        starts = new int[merged.Count];
        ends = new int[merged.Count];
        for (int i = 0; i < merged.Count; i++)
            (starts[i], ends[i]) = merged[i];
    }

    /// <summary>How many code points the font maps to a glyph.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < starts.Length; i++)
                n += ends[i] - starts[i] + 1;
            return n;
        }
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < starts[mid])
                hi = mid - 1;
            else if (codepoint > ends[mid])
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    /// <summary>Reads the font file at <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="InvalidDataException"/>.</summary>
    public static FontCharacterMap Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>The map of a font file's bytes (the first font of a collection); <see cref="InvalidDataException"/> names what is wrong.</summary>
    public static FontCharacterMap Parse(ReadOnlySpan<byte> font)
    {
        int fontStart = 0;
        if (font.Length >= 16 && U32(font, 0) == 0x74746366) // 'ttcf'
            fontStart = (int)Math.Min(U32(font, 12), int.MaxValue);
        Need(font, fontStart, 12, "its header");
        uint version = U32(font, fontStart);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException("not a TrueType or OpenType font");
        int tableCount = U16(font, fontStart + 4);
        int cmap = -1, cmapLength = 0;
        for (int i = 0; i < tableCount; i++)
        {
            int record = fontStart + 12 + i * 16;
            Need(font, record, 16, "its table directory");
            if (U32(font, record) == 0x636D6170) // 'cmap'
            {
                cmap = (int)Math.Min(U32(font, record + 8), int.MaxValue);
                cmapLength = (int)Math.Min(U32(font, record + 12), int.MaxValue);
                break;
            }
        }
        if (cmap < 0)
            throw new InvalidDataException("the font has no character map ('cmap' table)");
        Need(font, cmap, Math.Max(4, cmapLength), "its character map");
        var table = font.Slice(cmap, cmapLength);

        // The best Unicode subtable: full repertoire (format 12) over the basic plane (format 4).
        int best = -1, bestRank = 0;
        int subtables = U16(table, 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = 4 + i * 8;
            Need(table, record, 8, "its character map's subtable list");
            int platform = U16(table, record), encoding = U16(table, record + 2);
            int offset = (int)Math.Min(U32(table, record + 4), int.MaxValue);
            bool unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            if (!unicode || offset + 2 > table.Length)
                continue;
            int rank = U16(table, offset) switch { 12 => 2, 4 => 1, _ => 0 };
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0)
            throw new InvalidDataException("the font's character map has no Unicode subtable of format 4 or 12");
        var ranges = new List<(int, int)>();
        if (bestRank == 2)
            ReadFormat12(table, best, ranges);
        else
            ReadFormat4(table, best, ranges);
        return new FontCharacterMap(ranges);
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, int at, List<(int, int)> ranges)
    {
        Need(table, at, 16, "its format 12 subtable");
        uint groups = U32(table, at + 12);
        if (groups > (uint)(table.Length - at - 16) / 12)
            throw new InvalidDataException("its format 12 subtable is cut short");
        for (int g = 0; g < groups; g++)
        {
            int group = at + 16 + g * 12;
            uint start = U32(table, group), end = U32(table, group + 4), glyph = U32(table, group + 8);
            if (end < start || start > 0x10FFFF)
                continue;
            end = Math.Min(end, 0x10FFFF);
            // Glyph 0 is "missing"; a group that starts there maps its first code point to nothing.
            if (glyph == 0)
                start++;
            if (start <= end)
                ranges.Add(((int)start, (int)end));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, int at, List<(int, int)> ranges)
    {
        Need(table, at, 14, "its format 4 subtable");
        int segments = U16(table, at + 6) / 2;
        int endCodes = at + 14, startCodes = endCodes + segments * 2 + 2, deltas = startCodes + segments * 2, rangeOffsets = deltas + segments * 2;
        Need(table, endCodes, segments * 8 + 2, "its format 4 subtable");
        for (int s = 0; s < segments; s++)
        {
            int end = U16(table, endCodes + s * 2), start = U16(table, startCodes + s * 2);
            int delta = U16(table, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(table, rangeAt);
            if (end < start)
                continue;
            if (rangeOffset == 0)
            {
                // Every code point maps to (code + delta) mod 65536; only the one landing on glyph 0 is missing.
                int missing = (65536 - delta) & 0xFFFF;
                if (missing < start || missing > end)
                    AddRange(ranges, start, end);
                else
                {
                    AddRange(ranges, start, missing - 1);
                    AddRange(ranges, missing + 1, end);
                }
                continue;
            }
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int glyphAt = rangeAt + rangeOffset + (c - start) * 2;
                int glyph = glyphAt + 2 <= table.Length ? U16(table, glyphAt) : 0;
                if (glyph != 0)
                    glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0 && runStart < 0)
                    runStart = c;
                else if (glyph == 0 && runStart >= 0)
                {
                    AddRange(ranges, runStart, c - 1);
                    runStart = -1;
                }
            }
            if (runStart >= 0)
                AddRange(ranges, runStart, end);
        }
    }

    private static void AddRange(List<(int, int)> ranges, int start, int end)
    {
        // 0xFFFF closes every format 4 table and is no character.
        end = Math.Min(end, 0xFFFE);
        if (start <= end)
            ranges.Add((start, end));
    }

    private static void Need(ReadOnlySpan<byte> data, int at, int length, string what)
    {
        if (at < 0 || length < 0 || at > data.Length - length)
            throw new InvalidDataException("the file ends inside " + what);
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
