using System.Text;
using Raylib_cs;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// The font of the current language, rasterised once for the characters that language uses.
/// Reloads after a language change and when text brings characters the atlas lacks.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    // Large enough that headings stay sharp; smaller text comes from the mipmaps.
    private const int AtlasSize = 64;

    private readonly HashSet<int> requested = new();
    private readonly HashSet<int> extra = new();
    private Font font;
    private bool ownsFont;
    // Set from the language event, which may come from any thread; GL work waits for the next frame.
    private volatile bool languageChanged;
    private bool extraPending;
    private bool disposed;
    private string? reportedPath;
    private string? loadedLanguage;
    private string? loadedRoot;

    // Loading waits for the first frame: the host sets the content folder and the language
    // after the window (and so this backend) exists.
    public RaylibFonts() => Localisation.LanguageChanged += OnLanguageChanged;

    /// <summary>The loaded font; valid after the first <see cref="Update"/>.</summary>
    public Font Font => font;

    /// <summary>Grows on every reload, so measured text knows it is stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Reloads if the language changed or new characters were asked for. Call before drawing.</summary>
    public void Update()
    {
        // Localisation.Initialise and a new content folder raise no event, so both are compared too.
        if (languageChanged || extraPending || !Same(loadedLanguage, Localisation.Language) || !Same(loadedRoot, DataPaths.ContentRoot))
            Load();
    }

    private static bool Same(string? loaded, string current) => ReferenceEquals(loaded, current) || string.Equals(loaded, current, StringComparison.Ordinal);

    /// <summary>Notes characters of <paramref name="text"/> the atlas was not built for; they arrive next frame.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || requested.Contains(c) || Rune.IsControl(rune))
                continue;
            // Kept across language changes: a player's name does not change with the menus.
            if (extra.Add(c))
                extraPending = true;
        }
    }

    private void OnLanguageChanged() => languageChanged = true;

    private unsafe void Load()
    {
        languageChanged = false;
        extraPending = false;
        Unload();
        var language = Localisation.Language;
        loadedLanguage = language;
        loadedRoot = DataPaths.ContentRoot;
        requested.Clear();
        foreach (int c in Localisation.Codepoints(language))
            requested.Add(c);
        foreach (int c in extra)
            requested.Add(c);
        var codepoints = new int[requested.Count];
        requested.CopyTo(codepoints);
        Array.Sort(codepoints);

        var path = Path.Combine(DataPaths.ContentRoot, "Fonts", Localisation.FontFileFor(language));
        Generation++;
        if (!File.Exists(path))
        {
            if (reportedPath != path)
                Log.Error("Font '" + path + "' is missing; text uses raylib's built-in font, which lacks most accents and every non-Latin script");
            reportedPath = path;
            UseDefault();
            return;
        }
        var loaded = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (reportedPath != path)
                Log.Error("Font '" + path + "' could not be read; text uses raylib's built-in font");
            reportedPath = path;
            UseDefault();
            return;
        }
        font = loaded;
        ownsFont = true;
        Raylib.GenTextureMipmaps(ref font.Texture);
        // Trilinear uses the mipmaps when the font is drawn well below its atlas size.
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    private void UseDefault()
    {
        font = Raylib.GetFontDefault();
        ownsFont = false;
    }

    private void Unload()
    {
        if (ownsFont)
            Raylib.UnloadFont(font);
        ownsFont = false;
        font = default;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Localisation.LanguageChanged -= OnLanguageChanged;
        Unload();
    }
}
