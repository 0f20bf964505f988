/*
 * Tests which code points FontCharacterMap.Parse reports as present, using tiny fonts assembled in
 * memory. Format4 and Format12 build a character subtable, and FontWith wraps it in the table
 * directory and 'cmap' header that Parse reads first. U16 and U32 write the numbers, so every
 * offset and length has to agree with the bytes actually appended. The damaged cases are made by
 * cutting or relabelling a font that otherwise parses.
 */
using System.Buffers.Binary;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class FontCharacterMapTests
{
    /// <summary>A font file holding only a table directory and a 'cmap' with one subtable.</summary>
    private static byte[] FontWith(byte[] subtable, ushort platform = 3, ushort encoding = 1)
    {
        var cmap = new List<byte>();
        cmap.AddRange(U16(0));
        cmap.AddRange(U16(1));
        cmap.AddRange(U16(platform));
        cmap.AddRange(U16(encoding));
        // Offset of the subtable from the start of 'cmap': 4 bytes of header plus one 8-byte
        // encoding record.
        cmap.AddRange(U32(12));
        cmap.AddRange(subtable);
        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(1));
        file.AddRange(U16(16));
        file.AddRange(U16(0));
        file.AddRange(U16(0));
        file.AddRange("cmap"u8.ToArray());
        // The checksum stays zero, so these fonts parse only as long as Parse does not verify it.
        file.AddRange(U32(0));
        // Offset of the table in the file: a 12-byte header plus one 16-byte directory entry.
        file.AddRange(U32(28));
        file.AddRange(U32((uint)cmap.Count));
        file.AddRange(cmap);
        return file.ToArray();
    }

    /// <summary>
    /// Format 4: A–C by delta (glyphs 1–3); Ё–Ж through the glyph array, where Ж (U+0416) maps to
    /// glyph 0, that is to nothing; and the closing 0xFFFF segment.
    /// </summary>
    private static byte[] Format4()
    {
        ushort[] ends = [0x43, 0x416, 0xFFFF], starts = [0x41, 0x401, 0xFFFF];
        // Deltas are added modulo 65536: 0x41 - 0x40 gives glyph 1, and 0xFFFF + 1 wraps to glyph
        // 0, so the closing segment maps nothing.
        short[] deltas = [-0x40, 0, 1];
        // Holds 22 entries for 0x401 to 0x416; the loop fills 21 with glyphs 10 to 30 and leaves
        // the last at 0.
        var glyphs = new ushort[0x416 - 0x401 + 1];
        for (int i = 0; i < glyphs.Length - 1; i++)
            glyphs[i] = (ushort)(10 + i);
        var body = new List<byte>();
        int segments = ends.Length;
        body.AddRange(U16(4));
        // Length in bytes: 16 fixed, 8 per segment across the four arrays, and 2 per glyph, here
        // 16 + 24 + 44 = 84.
        body.AddRange(U16((ushort)(16 + segments * 8 + glyphs.Length * 2)));
        body.AddRange(U16(0));
        body.AddRange(U16((ushort)(segments * 2)));
        body.AddRange(U16(0));
        body.AddRange(U16(0));
        body.AddRange(U16(0));
        foreach (var e in ends)
            body.AddRange(U16(e));
        // The format requires this padding word between the end codes and the start codes.
        body.AddRange(U16(0));
        foreach (var s in starts)
            body.AddRange(U16(s));
        foreach (var d in deltas)
            body.AddRange(U16((ushort)d));
        // Segment 1's offset counts from its own idRangeOffset entry to the glyph array after the last entry.
        body.AddRange(U16(0));
        // Two bytes for this entry and two for the next lead to the glyph array; 0x402 then reads
        // one entry further and gets glyph 11.
        body.AddRange(U16(4));
        body.AddRange(U16(0));
        foreach (var g in glyphs)
            body.AddRange(U16(g));
        return body.ToArray();
    }

    /// <summary>
    /// Each group maps a run of code points to consecutive glyphs from its first one. The length is
    /// a 16-byte header plus 12 per group, so two groups give 40.
    /// </summary>
    private static byte[] Format12((uint start, uint end, uint glyph)[] groups)
    {
        var body = new List<byte>();
        body.AddRange(U16(12));
        body.AddRange(U16(0));
        body.AddRange(U32((uint)(16 + groups.Length * 12)));
        body.AddRange(U32(0));
        body.AddRange(U32((uint)groups.Length));
        foreach (var (start, end, glyph) in groups)
        {
            body.AddRange(U32(start));
            body.AddRange(U32(end));
            body.AddRange(U32(glyph));
        }
        return body.ToArray();
    }

    /// <summary>
    /// Font files are big-endian, so 0x0416 becomes the bytes 04 16 whatever the machine's own
    /// order.
    /// </summary>
    private static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        return b;
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('C', true)]
    [InlineData('D', false)]
    [InlineData(0x401, true)]
    [InlineData(0x415, true)]
    [InlineData(0x416, false)]
    [InlineData(0xFFFF, false)]
    public void A_format_4_map_holds_what_maps_to_a_real_glyph(int codepoint, bool expected)
    {
        var map = FontCharacterMap.Parse(FontWith(Format4()));

        Assert.Equal(expected, map.Contains(codepoint));
        // Three letters by delta plus 21 through the array make 24; code points that lead to glyph
        // 0 are not counted.
        Assert.Equal(3 + 0x415 - 0x401 + 1, map.Count);
    }

    [Fact]
    public void A_format_12_map_reaches_past_the_basic_plane()
    {
        var map = FontCharacterMap.Parse(FontWith(Format12([(0x20, 0x7E, 0), (0x1F600, 0x1F601, 90)]), platform: 3, encoding: 10));

        // The group starting at glyph 0 maps its first code point to "missing".
        Assert.False(map.Contains(0x20));
        Assert.True(map.Contains('!'));
        Assert.True(map.Contains('~'));
        Assert.True(map.Contains(0x1F601));
        Assert.False(map.Contains(0x1F602));
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        // The whole font is 124 bytes, so a cut at 20 falls inside the directory entry, and a cut
        // at 62 keeps the directory but ends 22 bytes into the subtable.
        var whole = FontWith(Format4());
        var notUnicode = FontWith(Format4(), platform: 1, encoding: 0);
        return new()
        {
            { "empty", [] },
            { "text", "not a font at all"u8.ToArray() },
            { "cut in the directory", whole[..20] },
            { "cut in the map", whole[..(whole.Length / 2)] },
            { "no Unicode subtable", notUnicode },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_a_reason(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontCharacterMap.Parse(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
