using System.Text;
using Raylib_cs;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// The font of the current language, rasterised once for the characters that language uses.
/// Characters the language's font lacks come from the other shipped font: the CJK font has no
/// Latin letters ("Tarnwick" in a Japanese title), and DejaVu has no CJK (a Japanese name in an
/// English menu). Reloads after a language change and when text brings characters the atlas lacks.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    // Large enough that headings stay sharp; smaller text comes from the mipmaps.
    private const int AtlasSize = 64;
    // raylib's own padding for TTF atlases; keeps neighbours out of the smaller mip levels.
    private const int GlyphPadding = 4;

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

    /// <summary>One font file for every language (a heading face); its missing glyphs still come from a fallback.</summary>
    public RaylibFonts(string fileName) : this() => fixedFile = fileName;

    private readonly string? fixedFile;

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

    /// <summary>Notes characters of <paramref name="text"/> the atlas was not built for; they arrive next frame.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || Rune.IsControl(rune))
                continue;
            // Every shown character is kept for later atlases: after a language change, text that
            // stayed the same (a player's name) must still draw.
            if (extra.Add(c) && !requested.Contains(c))
                extraPending = true;
        }
    }

    private static bool Same(string? loaded, string current) => ReferenceEquals(loaded, current) || string.Equals(loaded, current, StringComparison.Ordinal);

    private void OnLanguageChanged() => languageChanged = true;

    private void Load()
    {
        languageChanged = false;
        extraPending = false;
        Unload();
        Generation++;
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

        var fileName = fixedFile ?? Localisation.FontFileFor(language);
        var folder = Path.Combine(DataPaths.ContentRoot, "Fonts");
        var path = Path.Combine(folder, fileName);
        var fallback = Path.Combine(folder, fileName == Localisation.CjkFont ? Localisation.LatinFont : Localisation.CjkFont);
        if (!File.Exists(path))
        {
            if (reportedPath != path)
                Log.Error("Font '" + path + "' is missing; text uses raylib's built-in font, which lacks most accents and every non-Latin script");
            reportedPath = path;
            UseDefault();
            return;
        }
        if (!TryLoad(path, fallback, codepoints, out var loaded))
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

    /// <summary>
    /// What LoadFontEx does (glyphs, then an atlas), with a second font filling the glyphs the
    /// first one lacks. The font owns the glyph array and rectangles, which UnloadFont frees.
    /// </summary>
    private static bool TryLoad(string path, string fallbackPath, int[] codepoints, out Font result)
    {
        result = default;
        int count = codepoints.Length;
        var glyphs = LoadGlyphs(path, codepoints);
        if (glyphs == null)
            return false;
        FillMissing(glyphs, count, fallbackPath);

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, count);
            if (recs != null)
                Raylib.MemFree(recs);
            return false;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        result = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(result);
            result = default;
            return false;
        }
        return true;
    }

    /// <summary>Takes glyphs the font has no outline for from <paramref name="fallbackPath"/>, when it has them.</summary>
    private static void FillMissing(GlyphInfo* glyphs, int count, string fallbackPath)
    {
        int missing = 0;
        for (int i = 0; i < count; i++)
        {
            // raylib leaves the image empty when the font has no glyph; the space gets a blank one.
            if (glyphs[i].Image.Data == null && glyphs[i].Value != ' ')
                missing++;
        }
        if (missing == 0 || !File.Exists(fallbackPath))
            return;
        var wanted = new int[missing];
        var slots = new int[missing];
        for (int i = 0, j = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data == null && glyphs[i].Value != ' ')
            {
                wanted[j] = glyphs[i].Value;
                slots[j++] = i;
            }
        }
        var found = LoadGlyphs(fallbackPath, wanted);
        if (found == null)
            return;
        for (int j = 0; j < missing; j++)
        {
            if (found[j].Image.Data == null)
                continue;
            // The glyph's image moves into our array; clearing it here stops UnloadFontData freeing it.
            glyphs[slots[j]] = found[j];
            found[j].Image = default;
        }
        Raylib.UnloadFontData(found, missing);
    }

    private static GlyphInfo* LoadGlyphs(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Could not read font '" + path + "'");
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            return Raylib.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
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
