using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Puts a font with the right glyphs on texts for languages the designed fonts cannot draw:
/// Cyrillic for Russian, a CJK font for Chinese and Japanese. Other languages keep their fonts.
/// </summary>
public static class SwapFonts
{
    public const string CyrillicFontResource = "Highliner2";
    public const string CjkFontResource = "CJKFont";

    /// <summary>
    /// Every text below the active scene's root objects (not on the roots themselves) gets the font
    /// <paramref name="languageToSet"/> needs; one character or less means the device's language.
    /// </summary>
    public static void SwapFontsOnAllTextComponents(string languageToSet)
    {
        var font = FontFor(languageToSet);
        if (font == null)
            return;
        var scene = SceneManager.GetActiveScene();
        var texts = new List<Text>();
        foreach (var t in Object.FindObjectsOfType<Transform>(includeInactive: true))
        {
            if (t.parent != null || t.gameObject.scene != scene)
                continue;
            for (int i = 0; i < t.childCount; i++)
                t.GetChild(i).gameObject.GetComponentsInChildren(texts, includeInactive: true);
        }
        foreach (var text in texts)
            Apply(text, font, 1f);
    }

    /// <summary>The text on <paramref name="textGoToModify"/> gets the font, its size scaled by <paramref name="sizeFactor"/>.</summary>
    public static void SwapFontsOnSpecificComponent(GameObject? textGoToModify, float sizeFactor, string languageToSet)
    {
        var text = textGoToModify ? textGoToModify!.GetComponent<Text>() : null;
        if (text == null)
            return;
        var font = FontFor(languageToSet);
        if (font != null)
            Apply(text, font, sizeFactor);
    }

    private static Font? FontFor(string? languageToSet)
    {
        var language = languageToSet is { Length: > 1 } ? languageToSet : OptionsController.GetSystemLangSuffix(SystemLanguage.Name());
        var resource = language switch
        {
            "ru" => CyrillicFontResource,
            "zh-CN" or "ja" => CjkFontResource,
            _ => null,
        };
        return resource == null ? null : Resources.Load<Font>(resource);
    }

    private static void Apply(Text text, Font font, float sizeFactor)
    {
        text.font = font;
        text.fontSize = (int)(text.fontSize * sizeFactor);
    }
}
