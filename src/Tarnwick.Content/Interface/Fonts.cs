using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Content.Interface;

/// <summary>The interface fonts by resource path; the files lie in the content's Fonts folder.</summary>
public static class InterfaceFonts
{
    public const string Heading = "UI/Fonts/Heading";
    public const string Body = "UI/Fonts/Body";

    public static void Register(ContentRegistry registry)
    {
        // DejaVu has the Cyrillic the Russian texts need.
        registry.RegisterAsset(SwapFonts.CyrillicFontResource, static () => new Font(SwapFonts.CyrillicFontResource, "DejaVuSans-Bold.ttf"));
        registry.RegisterAsset(SwapFonts.CjkFontResource, static () => new Font(SwapFonts.CjkFontResource, Localisation.CjkFont));
        registry.RegisterAsset(Heading, static () => new Font("Heading", "DejaVuSansCondensed-Bold.ttf"));
        registry.RegisterAsset(Body, static () => new Font("Body", Localisation.LatinFont));
    }
}
