/*
 * Turns the UI culture's tag, or failing that a POSIX locale variable, into an English language
 * name, which SwapFonts passes to OptionsController.GetSystemLangSuffix when it is given no
 * language of its own.
 */
using System.Globalization;

namespace Tarnwick.Presentation;

/// <summary>The device's interface language by its English name ("German", "ChineseSimplified"), as the options expect it.</summary>
public static class SystemLanguage
{
    public const string Unknown = "Unknown";

    /// <summary>
    /// Keys must be lower case, because FromTag lowers the tag and the comparison is ordinal.
    /// Chinese has no entry, since its name depends on more than the primary subtag.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish",
        ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese",
        ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German", ["el"] = "Greek",
        ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["hr"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
        ["hi"] = "Hindi",
    };

    public static string Name()
    {
        var culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0)
            return FromTag(culture);
        // The invariant culture (LANG=C, or no ICU data): the POSIX variables may still say more.
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // The first non-empty variable decides, even when its value maps to Unknown: LC_ALL=C
            // gives "c", which has no entry, and LANG is then not read.
            if (!string.IsNullOrEmpty(value))
                return FromTag(value);
        }
        return Unknown;
    }

    /// <summary>"de-AT", "pt_BR.UTF-8", "zh-Hant-TW" and the like to a language name.</summary>
    internal static string FromTag(string tag)
    {
        var end = tag.IndexOfAny(['.', '@']);
        // "pt_BR.UTF-8" is cut at index 5 to "pt_BR", becomes "pt-br" and splits into "pt" and
        // "br", so the lookup finds Portuguese.
        var parts = (end >= 0 ? tag[..end] : tag).Replace('_', '-').Trim().ToLowerInvariant().Split('-');
        var primary = parts[0];
        if (primary == "zh")
        {
            // Script or region may stand at any position after the primary: "zh-Hant" and "zh_TW"
            // both give Traditional, while "zh" alone or "zh-CN" falls through to Simplified.
            foreach (var part in parts)
            {
                if (part is "hant" or "tw" or "hk" or "mo")
                    return "ChineseTraditional";
            }
            return "ChineseSimplified";
        }
        return Names.TryGetValue(primary, out var name) ? name : Unknown;
    }
}
