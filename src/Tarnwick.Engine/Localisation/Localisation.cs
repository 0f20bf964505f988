using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnwick.Engine;

/// <summary>
/// Translated text by key, from one flat JSON file per language (<c>de.json</c>: <c>{"Button.Ok": "OK", …}</c>).
/// Text missing in the current language comes from English, and failing that the key itself is shown.
/// </summary>
public static class Localisation
{
    public const string English = "en";
    public const string LatinFont = "DejaVuSans.ttf";
    public const string CjkFont = "DroidSansFallbackFull.ttf";

    /// <summary>
    /// Characters the game puts into texts outside the tables ("1280×720", a ticked chapter, arrows,
    /// prices and units): every language's font build holds them beside printable ASCII.
    /// </summary>
    public const string InterfaceSymbols = "×✓→←↑↓…·•–—−±°%€£¥₽«»„“”‘’";

    private static readonly string[] Supported = ["en", "de", "fr", "es", "ru", "zh-CN", "ja"];

    /// <summary>A loaded language; <see cref="Available"/> is false when its file was missing or damaged.</summary>
    private sealed record Table(IReadOnlyDictionary<string, string> Texts, bool Available);

    private sealed record State(string Language, Table Current, Table English);

    private static readonly Table Empty = new(new Dictionary<string, string>(), false);
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Table> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Language, string Key)> ReportedMissing = [];
    private static string? directory;
    // Swapped whole, so Get reads without taking the lock.
    private static volatile State state = new(English, Empty, Empty);

    public static IReadOnlyList<string> Languages { get; } = Array.AsReadOnly(Supported);

    /// <summary>Raised after <see cref="SetLanguage"/> switches to another language, for text to refresh.</summary>
    public static event Action? LanguageChanged;

    public static string Language => state.Language;

    /// <summary>Grows whenever the texts may have changed (a language switch, new tables), so a text resolved by key knows it is stale.</summary>
    public static int Revision => revision;

    private static volatile int revision;

    /// <summary>Reads tables from <paramref name="folder"/> and selects <paramref name="language"/> (English if unknown).</summary>
    public static void Initialise(string folder, string language)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        lock (Gate)
        {
            Tables.Clear();
            ReportedMissing.Clear();
            directory = Path.GetFullPath(folder);
            var code = Canonical(language);
            if (code == null)
            {
                Log.Warning("Unknown language '" + language + "'; using English");
                code = English;
            }
            state = new State(code, TableFor(code), TableFor(English));
            revision++;
        }
    }

    /// <summary>Forgets the tables, the language and every <see cref="LanguageChanged"/> handler.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Tables.Clear();
            ReportedMissing.Clear();
            directory = null;
            state = new State(English, Empty, Empty);
            revision++;
            LanguageChanged = null;
        }
    }

    /// <summary>Switches language; an unknown code is logged and changes nothing. Codes match case-insensitively.</summary>
    public static bool SetLanguage(string code)
    {
        bool changed;
        lock (Gate)
        {
            var canonical = Canonical(code);
            if (canonical == null)
            {
                Log.Warning("Unknown language '" + code + "'; staying with " + state.Language);
                return false;
            }
            changed = canonical != state.Language;
            if (changed)
            {
                state = state with { Language = canonical, Current = TableFor(canonical) };
                revision++;
            }
        }
        if (changed)
            RaiseLanguageChanged();
        return true;
    }

    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var current = state;
        if (current.Current.Texts.TryGetValue(key, out var text))
            return text;
        ReportMissing(current.Language, current.Current, key);
        if (current.Language != English)
        {
            if (current.English.Texts.TryGetValue(key, out text))
                return text;
            ReportMissing(English, current.English, key);
        }
        return key;
    }

    /// <summary>Whether <see cref="Get"/> finds real text for the key, in the current language or in English.</summary>
    public static bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var current = state;
        return current.Current.Texts.ContainsKey(key) || current.English.Texts.ContainsKey(key);
    }

    /// <summary>
    /// <see cref="Get"/>, then each "{name}" replaced by its value. Replaced text is not scanned again, so a value
    /// that itself contains braces is shown as it is.
    /// </summary>
    public static string Format(string key, params (string name, string value)[] values)
    {
        var template = Get(key);
        if (values.Length == 0 || !template.Contains('{'))
            return template;
        var result = new StringBuilder(template.Length + 16);
        var position = 0;
        while (position < template.Length)
        {
            var open = template.IndexOf('{', position);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
                break;
            result.Append(template, position, open - position);
            var name = template.AsSpan(open + 1, close - open - 1);
            var replaced = false;
            foreach (var (placeholder, value) in values)
            {
                if (name.SequenceEqual(placeholder))
                {
                    result.Append(value);
                    replaced = true;
                    break;
                }
            }
            if (replaced)
            {
                position = close + 1;
            }
            else
            {
                // Not ours: keep the brace and look again from just after it, in case of "{{name}".
                result.Append('{');
                position = open + 1;
            }
        }
        result.Append(template, position, template.Length - position);
        return result.ToString();
    }

    /// <summary>
    /// Every code point a font must hold to draw <paramref name="language"/>: its texts, the English texts it
    /// falls back to, printable ASCII and the <see cref="InterfaceSymbols"/>. Sorted ascending.
    /// </summary>
    public static IReadOnlyCollection<int> Codepoints(string language)
    {
        var code = Canonical(language);
        if (code == null)
        {
            Log.Warning("Unknown language '" + language + "'; listing English characters");
            code = English;
        }
        Table table, english;
        lock (Gate)
        {
            table = TableFor(code);
            english = TableFor(English);
        }
        var set = new HashSet<int>();
        for (var c = 32; c <= 126; c++)
            set.Add(c);
        foreach (var symbol in InterfaceSymbols.EnumerateRunes())
            set.Add(symbol.Value);
        AddCodepoints(set, table);
        AddCodepoints(set, english);
        var sorted = set.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>The font file under Content/Fonts that covers <paramref name="language"/>'s script.</summary>
    public static string FontFileFor(string language)
    {
        var code = Canonical(language) ?? language;
        return code is "zh-CN" or "ja" ? CjkFont : LatinFont;
    }

    /// <summary>The shipped font that draws what <paramref name="fontFile"/> lacks: CJK for the Latin faces, Latin for the CJK font.</summary>
    public static string FallbackFontFor(string fontFile) => string.Equals(fontFile, CjkFont, StringComparison.OrdinalIgnoreCase) ? LatinFont : CjkFont;

    /// <summary>The supported language closest to the user's interface language, else English.</summary>
    public static string SystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0)
            return MapLanguageTag(culture) ?? English;
        // The invariant culture (LANG=C, or no ICU data): the POSIX variables may still say more.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
                return MapLanguageTag(value) ?? English;
        }
        return English;
    }

    /// <summary>"de-AT", "de_AT.UTF-8", "zh_TW" and the like to a supported code, or null.</summary>
    internal static string? MapLanguageTag(string tag)
    {
        var end = tag.IndexOfAny(['.', '@']);
        var clean = (end >= 0 ? tag[..end] : tag).Replace('_', '-').Trim();
        var dash = clean.IndexOf('-');
        var primary = (dash >= 0 ? clean[..dash] : clean).ToLowerInvariant();
        // Only Simplified Chinese is translated; it reads better to Traditional readers than English does.
        if (primary == "zh")
            return "zh-CN";
        foreach (var code in Supported)
        {
            if (code == primary)
                return code;
        }
        return null;
    }

    private static string? Canonical(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
            return null;
        foreach (var supported in Supported)
        {
            if (string.Equals(supported, code.Trim(), StringComparison.OrdinalIgnoreCase))
                return supported;
        }
        return null;
    }

    private static void ReportMissing(string language, Table table, string key)
    {
        // A language whose file failed has been reported once already; listing each of its keys helps nobody.
        if (!table.Available)
            return;
        bool first;
        lock (Gate)
            first = ReportedMissing.Add((language, key));
        if (first)
            Log.Warning("Missing localisation key '" + key + "' in " + language);
    }

    private static void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                // One broken label must not keep the rest of the screen in the old language.
                Log.Exception(e, "A LanguageChanged handler failed");
            }
        }
    }

    private static void AddCodepoints(HashSet<int> set, Table table)
    {
        foreach (var text in table.Texts.Values)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune))
                    set.Add(rune.Value);
            }
        }
    }

    /// <summary>The table for a code, loading it the first time. Call under <see cref="Gate"/>.</summary>
    private static Table TableFor(string code)
    {
        if (Tables.TryGetValue(code, out var table))
            return table;
        table = directory == null ? Empty : Load(directory, code);
        Tables[code] = table;
        return table;
    }

    private static Table Load(string folder, string code)
    {
        var path = Path.Combine(folder, code + ".json");
        var consequence = code == English ? "; untranslated keys will show as they are" : "; " + code + " falls back to English";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error("Localisation file '" + path + "' is missing" + consequence);
            return Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Exception(e, "Could not read localisation file '" + path + "'" + consequence);
            return Empty;
        }

        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        // Translators edit these by hand: forgive comments and trailing commas.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        try
        {
            using var document = JsonDocument.Parse(json, options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Localisation file '" + path + "' is damaged (the top level is not an object)" + consequence);
                return Empty;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string key;
                try
                {
                    key = property.Name;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning("Skipping an entry in '" + path + "': its key is not valid text");
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning("Skipping '" + key + "' in '" + path + "': its text is a " + property.Value.ValueKind + ", not a string");
                    continue;
                }
                string text;
                try
                {
                    text = property.Value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning("Skipping '" + key + "' in '" + path + "': its text is not valid Unicode");
                    continue;
                }
                if (texts.ContainsKey(key))
                    Log.Warning("'" + key + "' appears more than once in '" + path + "'; the last one is used");
                texts[key] = text;
            }
            return new Table(texts, true);
        }
        catch (JsonException e)
        {
            Log.Error("Localisation file '" + path + "' is damaged (" + e.Message + ")" + consequence);
            return Empty;
        }
    }
}
