/*
 * Exercises text lookup, language switching, placeholder formatting, font choice and system tag
 * mapping. Most tests write small JSON tables into a folder of their own, call Initialise on it,
 * and then compare both the returned text and the log lines recorded through Log.LineWritten.
 * Others load the tables the game ships, found by walking up to the solution file. Language and
 * log are process-wide, so the constructor resets static state and Dispose removes the log
 * handler.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Engine.Tests.Localisation;

using Localisation = Tarnwick.Engine.Localisation;

public sealed class LocalisationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and the recorded lines are
    /// never shared between cases.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-loc-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public LocalisationTests()
    {
        Directory.CreateDirectory(folder);
        // Comes before anything else touches the statics, so a language or handler left by an
        // earlier test cannot reach this one.
        StaticState.ResetAll();
        Log.LineWritten += Record;
    }

    public void Dispose()
    {
        // The event is static; without this, a finished instance would stay subscribed and go on
        // collecting lines.
        Log.LineWritten -= Record;
        Directory.Delete(folder, recursive: true);
    }

    private void Record(LogLevel level, string text) => lines.Add((level, text));

    private IEnumerable<string> Lines(LogLevel level) => lines.Where(line => line.Level == level).Select(line => line.Text);

    private void WriteTable(string language, string json) => File.WriteAllText(Path.Combine(folder, language + ".json"), json);

    /// <summary>
    /// Expected warnings are joined with '|'. "EnglishOnly" misses once, in de; "Nowhere" misses in
    /// de and then in en, and the key itself is returned.
    /// </summary>
    [Theory]
    [InlineData("Both", "Beide", "")]
    [InlineData("EnglishOnly", "English only", "Missing localisation key 'EnglishOnly' in de")]
    [InlineData("Nowhere", "Nowhere", "Missing localisation key 'Nowhere' in de|Missing localisation key 'Nowhere' in en")]
    public void LooksUpCurrentThenEnglishThenKeyAndReportsEachMissOnce(string key, string expected, string warnings)
    {
        WriteTable("en", """{"Both": "Both", "EnglishOnly": "English only"}""");
        WriteTable("de", """{"Both": "Beide"}""");
        Localisation.Initialise(folder, "de");

        Assert.Equal(expected, Localisation.Get(key));
        // The repeat must give the same text but add no line, because the exact list of warnings
        // is compared next.
        Assert.Equal(expected, Localisation.Get(key));

        // The empty string splits into no entries, so "Both" expects no warnings at all.
        Assert.Equal(warnings.Split('|', StringSplitOptions.RemoveEmptyEntries), Lines(LogLevel.Warning));
        // A key found only in English still counts as present.
        Assert.Equal(key != "Nowhere", Localisation.Has(key));
    }

    /// <summary>
    /// The "array" case is valid JSON with the wrong kind of root, and must be rejected like broken
    /// text. A null means the file is never written.
    /// </summary>
    [Theory]
    [InlineData("garbage", "\u0001\u00ff not json")]
    [InlineData("truncated", """{"Both": "Bei""")]
    [InlineData("array", """["Both", "Beide"]""")]
    [InlineData("missing", null)]
    public void UnreadableLanguageFallsBackToEnglishWithOneError(string what, string? json)
    {
        WriteTable("en", """{"Both": "Both"}""");
        if (json != null)
            WriteTable("ja", json);

        Localisation.Initialise(folder, "ja");

        // The chosen language stays in force even though its text now comes from English.
        Assert.Equal("ja", Localisation.Language);
        Assert.Equal("Both", Localisation.Get("Both"));
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.True(error.Contains("ja.json", StringComparison.Ordinal) && error.Contains(json == null ? "missing" : "damaged", StringComparison.Ordinal), what + ": " + error);
        // The one error says it all; no warning for each key that now comes from English.
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void EntriesThatAreNotTextAreSkippedAndTheRestLoads()
    {
        WriteTable("en", """{"A": "a", "B": "b", "C": "c"}""");
        // A is a number, C is null and D is half of a surrogate pair, which gives the three skips
        // counted below. A and C then fall back to English, while B keeps its French text.
        WriteTable("fr", """
            // Hand-edited: comments and a trailing comma are fine.
            {"A": 5, "B": "bé", "C": null, "D": "\uDC00",}
            """);

        Localisation.Initialise(folder, "fr");

        Assert.Equal(("a", "bé", "c"), (Localisation.Get("A"), Localisation.Get("B"), Localisation.Get("C")));
        Assert.Equal(3, Lines(LogLevel.Warning).Count(line => line.StartsWith("Skipping", StringComparison.Ordinal)));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void SetLanguageSwitchesKnownCodesOnlyAndRaisesTheEventOnChange()
    {
        WriteTable("en", """{"Ok": "OK"}""");
        WriteTable("zh-CN", """{"Ok": "确定"}""");
        Localisation.Initialise(folder, "en");
        var raised = 0;
        // Subscribed first on purpose: the second handler must still run after this one throws,
        // and the exception must end up in the log.
        Localisation.LanguageChanged += () => throw new InvalidOperationException("a broken label");
        Localisation.LanguageChanged += () => raised++;

        // An unknown code returns false, keeps the language and raises nothing.
        Assert.False(Localisation.SetLanguage("xx"));
        Assert.Equal(("en", 0), (Localisation.Language, raised));

        // Codes match without regard to case, but the language is reported in its listed form,
        // "zh-CN".
        Assert.True(Localisation.SetLanguage("ZH-cn"));
        Assert.Equal(("zh-CN", "确定", 1), (Localisation.Language, Localisation.Get("Ok"), raised));

        // Choosing the current language again succeeds without raising the event.
        Assert.True(Localisation.SetLanguage("zh-CN"));
        Assert.Equal(1, raised);
        Assert.Single(Lines(LogLevel.Warning), line => line.Contains("'xx'", StringComparison.Ordinal));
        Assert.Single(Lines(LogLevel.Error), line => line.Contains("a broken label", StringComparison.Ordinal));
    }

    /// <summary>
    /// Inserted text is not scanned again: with b={a}, "{a} and {b}" gives "1 and {a}". In
    /// "{{name}}" the inner placeholder is replaced and the outer braces stay. Unknown names and a
    /// lone brace are left as they are.
    /// </summary>
    [Theory]
    [InlineData("Hello {name}!", "name=Ana", "Hello Ana!")]
    [InlineData("{name}{name}", "name=x", "xx")]
    [InlineData("{a} and {b}", "a=1;b={a}", "1 and {a}")]
    [InlineData("{unknown} stays", "name=x", "{unknown} stays")]
    [InlineData("{{name}}", "name=x", "{x}")]
    [InlineData("open { brace {name}", "name=x", "open { brace x")]
    [InlineData("no placeholders", "", "no placeholders")]
    public void FormatReplacesPlaceholdersOnce(string template, string values, string expected)
    {
        WriteTable("en", JsonSerializer.Serialize(new Dictionary<string, string> { ["T"] = template }));
        Localisation.Initialise(folder, "en");
        var pairs = values.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .Select(parts => (parts[0], parts[1]))
            .ToArray();

        Assert.Equal(expected, Localisation.Format("T", pairs));
    }

    [Theory]
    [InlineData("ru", "Д")]
    [InlineData("ru", "ё")]
    [InlineData("ja", "の")]
    [InlineData("ja", "キ")]
    [InlineData("zh-CN", "欢")]
    [InlineData("de", "ü")]
    [InlineData("fr", "É")]
    public void CodepointsCoverTheLanguageEnglishAndAscii(string language, string sample)
    {
        Localisation.Initialise(ShippedTables(), language);

        var codepoints = Localisation.Codepoints(language);

        Assert.Contains(char.ConvertToUtf32(sample, 0), codepoints);
        // The English fallbacks are drawn with the same font.
        Assert.Contains((int)'—', codepoints);
        // 32 to 126, the printable ASCII characters.
        Assert.All(Enumerable.Range(32, 95), c => Assert.Contains(c, codepoints));
        // Control characters such as line breaks have no glyph to draw, so they must be left out.
        Assert.DoesNotContain(codepoints, c => c < 32);
        // The result must already be in ascending order.
        Assert.Equal(codepoints.Order(), codepoints);
    }

    [Fact]
    public void EveryShippedLanguageParsesAndHasEveryEnglishKey()
    {
        var directory = ShippedTables();
        Dictionary<string, string> english;
        // Read directly and not through Localisation, so the key list does not depend on the code
        // under test. This parse is also stricter: comments or a trailing comma in en.json would
        // throw, and so would a repeated key.
        using (var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, "en.json"))))
            english = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        Assert.NotEmpty(english);

        foreach (var language in Localisation.Languages)
        {
            // Cleared before Initialise so that loading messages count towards this language and
            // not the one before.
            lines.Clear();
            Localisation.Initialise(directory, language);
            foreach (var (key, englishText) in english)
            {
                var text = Localisation.Get(key);
                Assert.False(string.IsNullOrWhiteSpace(text), language + " " + key);
                // A translation may reorder its placeholders, but it must use the same ones the
                // same number of times.
                Assert.Equal(Placeholders(englishText), Placeholders(text));
            }
            // A key missing from a translation would pass the checks above by falling back to
            // English; its warning is what makes the test fail here.
            Assert.Empty(lines.Where(line => line.Level != LogLevel.Info).Select(line => language + ": " + line.Text));
            // This name is expected to differ from English in each other language, which catches a
            // table that merely repeats the English text.
            if (language != Localisation.English)
                Assert.NotEqual(english["Country.Germany"], Localisation.Get("Country.Germany"));
        }
    }

    /// <summary>
    /// Region, encoding and modifier are ignored, so "de_AT.UTF-8" gives "de". Both Chinese forms
    /// map to "zh-CN", and a language without a table gives null.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("en-GB", "en")]
    [InlineData("ru_RU@euro", "ru")]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh_TW", "zh-CN")]
    [InlineData("zh-Hans-CN", "zh-CN")]
    [InlineData("es-419", "es")]
    [InlineData("pt-BR", null)]
    [InlineData("C", null)]
    public void SystemLanguageTagsMapToSupportedCodes(string tag, string? expected)
        => Assert.Equal(expected, Localisation.MapLanguageTag(tag));

    [Theory]
    [InlineData("ja", Localisation.CjkFont)]
    [InlineData("zh-CN", Localisation.CjkFont)]
    [InlineData("zh-cn", Localisation.CjkFont)]
    [InlineData("ru", Localisation.LatinFont)]
    [InlineData("fr", Localisation.LatinFont)]
    public void FontFollowsTheScript(string language, string font) => Assert.Equal(font, Localisation.FontFileFor(language));

    /// <summary>
    /// Takes the innermost non-empty braces and sorts them, keeping repeats, so two texts can be
    /// compared whatever their word order.
    /// </summary>
    private static string[] Placeholders(string text) => Regex.Matches(text, @"\{[^{}]+\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The tables the game ships, found from the build output or, failing that, from this source file.</summary>
    private static string ShippedTables([CallerFilePath] string sourceFile = "")
    {
        // The second start is the path the compiler fills in for the calling source file, used
        // when the build output lies outside the source tree.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
        {
            // Climbs one parent at a time until the root, where Parent is null. An empty start is
            // skipped because DirectoryInfo throws on it.
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln")))
                    return Path.Combine(dir.FullName, "src", "Tarnwick.Content", "Data", "Localisation");
            }
        }
        throw new DirectoryNotFoundException("No Tarnwick.sln above " + AppContext.BaseDirectory + " or " + sourceFile);
    }
}
