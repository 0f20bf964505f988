/*
 * Checks how TextLayout splits text into lines and picks a font size, with fixed glyph metrics so
 * that each expected width can be worked out by hand. The tests share one helper, which sets the
 * text on a fresh layout and then arranges it in a box. They read back the joined lines and, where
 * it matters, the font size, line widths and overflow flag.
 */
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class TextLayoutTests
{
    private const int Size = 24;

    /// <summary>Every glyph half the font size wide: at size 24 with the layout's 1-pixel spacing, n glyphs take 13n − 1 pixels.</summary>
    private sealed class EvenGlyphs : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    /// <summary>
    /// Leaves one pixel spare: n glyphs take 13n − 1 and fit, while n + 1 take 13n + 12 and do not.
    /// </summary>
    private static float Columns(int glyphs) => 13f * glyphs;

    /// <summary>
    /// The default minimum equals the size, so text can shrink only where a test lowers it, and the
    /// 1000-pixel height keeps height from deciding the result.
    /// </summary>
    private static TextLayout Arrange(string text, float width, int size = Size, int minSize = Size, bool bestFit = false, bool wrap = true, float height = 1000f)
    {
        var layout = new TextLayout();
        layout.Set(text, 0);
        layout.Arrange(new EvenGlyphs(), 1, size, minSize, bestFit, wrap, 1f, width, height);
        return layout;
    }

    private static string Lines(TextLayout layout) => string.Join("|", Enumerable.Range(0, layout.lineCount).Select(layout.Line));

    /// <summary>
    /// Punctuation can outrank the box width: the colon stays with its word, so "Options :" runs to
    /// 9 glyphs where 8 fit. A closing mark may not begin a line: 「テスト fills 4 glyphs exactly, yet
    /// ト moves down to stay with 」.
    /// </summary>
    [Theory]
    [InlineData("Auf und ab umkehren", 10, "Auf und ab|umkehren")]
    [InlineData("Lenkempfindlichkeit", 10, "Lenkempfindlichkeit")]
    [InlineData("Community-Seite öffnen", 10, "Community-|Seite|öffnen")]
    [InlineData("-5 Punkte", 3, "-5|Punkte")]
    [InlineData("Options : Son", 8, "Options :|Son")]
    [InlineData("A\nB C", 10, "A|B C")]
    [InlineData("Чувствительность управления", 16, "Чувствительность|управления")]
    [InlineData("Условия использования", 10, "Условия|использования")]
    [InlineData("チャレンジを選んでください", 6, "チャレンジを|選んでくださ|い")]
    [InlineData("国を選んでください。", 9, "国を選んでくださ|い。")]
    [InlineData("「テスト」です", 4, "「テス|ト」です")]
    [InlineData("选择一个国家，然后选择章节。", 6, "选择一个国|家，然后选择|章节。")]
    [InlineData("チャプター 2", 6, "チャプター|2")]
    public void Lines_break_only_between_words_or_between_CJK_characters(string text, int glyphsPerLine, string expected)
    {
        var layout = Arrange(text, Columns(glyphsPerLine));

        Assert.Equal(expected, Lines(layout));
        Assert.Equal(Size, layout.fontSize);
        // Holds only if the space or newline at a break is left out of both the line's text and
        // its width.
        for (int i = 0; i < layout.lineCount; i++)
            Assert.Equal(Columns(layout.Line(i).Length) - 1f, layout.lineWidths[i], 3);
    }

    [Fact]
    public void A_text_that_does_not_wrap_stays_on_its_line()
    {
        var layout = Arrange("Auf und ab umkehren", Columns(4), wrap: false);

        Assert.Equal("Auf und ab umkehren", Lines(layout));
    }

    [Theory]
    // Best fit: shrinks until the one long word fits the line, not until a split one would.
    [InlineData("Nutzungsbedingungen", true, 8, 12, "Nutzungsbedingungen")]
    // Without best fit the text keeps its size unless a word cannot fit at all.
    [InlineData("Die Lenkempfindlichkeit", false, 8, 12, "Die|Lenkempfindlichkeit")]
    [InlineData("Die Lenkung", false, 8, 24, "Die|Lenkung")]
    // The minimum holds: the word then runs over the edge, still whole.
    [InlineData("Nutzungsbedingungen", true, 20, 20, "Nutzungsbedingungen")]
    public void A_word_too_wide_for_the_box_shrinks_the_text_instead_of_breaking(string text, bool bestFit, int minSize, int expectedSize, string expected)
    {
        var layout = Arrange(text, Columns(10), minSize: minSize, bestFit: bestFit);

        Assert.Equal(expected, Lines(layout));
        Assert.Equal(expectedSize, layout.fontSize);
        // Only the row with minimum 20 overflows: 19 glyphs advance 190 pixels there, before
        // spacing, against a box of 130.
        Assert.Equal(layout.lineWidths.Take(layout.lineCount).Max() > Columns(10) + 0.5f, layout.overflow);
    }

    [Fact]
    public void Shrinking_stops_at_a_readable_size_whatever_minimum_is_asked()
    {
        var layout = Arrange("Nutzungsbedingungen", Columns(3), minSize: 2, bestFit: true);

        Assert.Equal(TextLayout.SmallestSize, layout.fontSize);
        Assert.Equal("Nutzungsbedingungen", Lines(layout));
        Assert.True(layout.overflow);
    }

    [Fact]
    public void Best_fit_also_shrinks_lines_that_would_not_fit_the_height()
    {
        // Two lines at 24 need 24 + 1.2 × 24 = 52.8 pixels; at 22 they take 48.4.
        var layout = Arrange("Auf und ab umkehren", Columns(10), minSize: 12, bestFit: true, height: 50f);

        // Size 23 would still need 23 + 27.6 = 50.6 pixels, so 22 is the largest size that fits
        // 50.
        Assert.Equal(22, layout.fontSize);
        Assert.Equal("Auf und ab|umkehren", Lines(layout));
    }
}
