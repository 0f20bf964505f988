/*
 * Pairs each interface language with each shipped .ttf face and checks that the glyph set built
 * for the pair holds the characters of the language's texts, each one mapped by the font it is
 * taken from. A case initialises the localisation, reads the character maps of the face and of its
 * fallback, builds the set from both, and then walks the JSON tables independently of the
 * localisation. Two smaller tests pin what that check rests on: the reading of the font maps, and
 * the split between a Latin face and the CJK font.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.Tests.Content;

/// <summary>Every character the interface shows in a language is in that language's font build, drawn by a font that has it.</summary>
public sealed class GlyphCoverageTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
    private static readonly string Tables = Path.Combine(AppContext.BaseDirectory, "Content", "Localisation");

    /// <summary>
    /// xUnit builds a new instance for each case, so the language one case initialised does not
    /// carry into the next.
    /// </summary>
    public GlyphCoverageTests() => StaticState.ResetAll();

    /// <summary>Each language with each shipped face: the language's own font and every face a text can be given.</summary>
    public static TheoryData<string, string> LanguagesAndFaces()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in Localisation.Languages)
        {
            // GetFiles promises no order, so the names are sorted to keep the cases in the same
            // order on each machine. A font added to the folder joins the test by itself.
            foreach (var face in Directory.GetFiles(Fonts, "*.ttf").Select(Path.GetFileName).Order(StringComparer.Ordinal))
                data.Add(language, face!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndFaces))]
    public void Every_character_of_a_language_is_in_its_font_build(string language, string face)
    {
        Localisation.Initialise(Tables, language);
        var faceMap = FontCharacterMap.Read(Path.Combine(Fonts, face));
        var fallbackMap = FontCharacterMap.Read(Path.Combine(Fonts, Localisation.FallbackFontFor(face)));
        var glyphs = GlyphSet.Build(Localisation.Codepoints(language), faceMap, fallbackMap);

        // Read straight from the files, so a text the localisation skipped would still be checked.
        var shown = new List<(string where, string text)>();
        // The English texts must be covered in each language's build too; Distinct avoids reading
        // that table twice when the language is English itself.
        foreach (var table in new[] { language, Localisation.English }.Distinct())
        {
            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Tables, table + ".json")));
            foreach (var entry in json.RootElement.EnumerateObject())
                shown.Add((table + ".json " + entry.Name, entry.Value.GetString()!));
        }
        shown.Add(("texts composed in code", Localisation.InterfaceSymbols + "0123456789/:+-"));

        var faults = new List<string>();
        foreach (var (where, text) in shown)
        {
            // Runes rather than chars, because the maps are asked by code point and a surrogate
            // pair must count as one character.
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                if (Rune.IsControl(rune))
                    continue;
                // The check follows the set's own choice of font. A space has nothing to draw, so
                // it has to be in the build but not in the source font.
                var source = glyphs.TakesFromFallback(c) ? fallbackMap : faceMap;
                if (!glyphs.Contains(c))
                    faults.Add(Name(c) + " of " + where + " is not in the build");
                else if (c != ' ' && !source.Contains(c))
                    faults.Add(Name(c) + " of " + where + " is taken from a font without it");
            }
        }
        Assert.True(faults.Count == 0, language + " in " + face + ": " + string.Join("; ", faults.Distinct().Take(12)));
        Assert.Empty(glyphs.Missing);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", "AzäßéñЖж×✓€₽", "日あ。")]
    [InlineData("DejaVuSansCondensed-Bold.ttf", "AzäßЖж×→", "日あ")]
    [InlineData("DroidSansFallbackFull.ttf", "日本語简体中文あア。、「」", "")]
    public void The_font_maps_are_read_from_the_shipped_files(string face, string has, string lacks)
    {
        var map = FontCharacterMap.Read(Path.Combine(Fonts, face));

        foreach (var rune in has.EnumerateRunes())
            Assert.True(map.Contains(rune.Value), face + " should have " + Name(rune.Value));
        foreach (var rune in lacks.EnumerateRunes())
            Assert.False(map.Contains(rune.Value), face + " should not have " + Name(rune.Value));
        Assert.True(map.Count > 2000, face + " maps only " + map.Count + " characters");
    }

    [Fact]
    public void A_Japanese_build_of_a_Latin_face_takes_its_kana_from_the_CJK_font()
    {
        Localisation.Initialise(Tables, "ja");
        var glyphs = GlyphSet.Build(Localisation.Codepoints("ja"),
            FontCharacterMap.Read(Path.Combine(Fonts, "DejaVuSansCondensed-Bold.ttf")),
            FontCharacterMap.Read(Path.Combine(Fonts, Localisation.CjkFont)));

        Assert.True(glyphs.TakesFromFallback('設'));
        Assert.True(glyphs.TakesFromFallback('チ'));
        Assert.False(glyphs.TakesFromFallback('A'));
        Assert.False(glyphs.TakesFromFallback('×'));
    }

    /// <summary>
    /// Pads to at least four hex digits, so 'A' reads as U+0041 'A'.
    /// </summary>
    private static string Name(int c) => "U+" + c.ToString("X4", CultureInfo.InvariantCulture) + " '" + char.ConvertFromUtf32(c) + "'";
}
