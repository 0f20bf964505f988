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

    // Reloads of every font count on together, so a layout arranged for one font never takes another's glyphs for its own.
    private static int generations;
    // Font files do not change while the game runs; their maps are read once.
    private static readonly Dictionary<string, FontCharacterMap?> Maps = new(StringComparer.Ordinal);

    private readonly HashSet<int> requested = new();
    private readonly HashSet<int> extra = new();
    private Font font;
    private bool ownsFont;
    // Set from the language event, which may come from any thread; GL work waits for the next frame.
    private volatile bool languageChanged;
    private bool extraPending;
    private bool disposed;
    private string? reportedPath;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private string? loadedLanguage;
    private string? loadedRoot;

    private bool listening;

    // Loading waits for the first frame: the host sets the content folder and the language
    // after the window (and so this backend) exists, and forgets every language handler as it starts.
    public RaylibFonts() { }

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
        if (!listening)
        {
            listening = true;
            Localisation.LanguageChanged += OnLanguageChanged;
        }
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
        Generation = Interlocked.Increment(ref generations);
        var language = Localisation.Language;
        loadedLanguage = language;
        loadedRoot = DataPaths.ContentRoot;
        requested.Clear();
        foreach (int c in Localisation.Codepoints(language))
            requested.Add(c);
        foreach (int c in extra)
            requested.Add(c);

        var fileName = fixedFile ?? Localisation.FontFileFor(language);
        var folder = Path.Combine(DataPaths.ContentRoot, "Fonts");
        var path = Path.Combine(folder, fileName);
        var fallback = Path.Combine(folder, Localisation.FallbackFontFor(fileName));
        if (!File.Exists(path))
        {
            if (reportedPath != path)
                Log.Error("Font '" + path + "' is missing; text uses raylib's built-in font, which lacks most accents and every non-Latin script");
            reportedPath = path;
            UseDefault();
            return;
        }
        var faceMap = MapOf(path);
        var glyphs = faceMap == null ? null : GlyphSet.Build(requested, faceMap, File.Exists(fallback) ? MapOf(fallback) : null);
        if (glyphs == null || !TryLoad(path, fallback, glyphs, out var loaded))
        {
            if (reportedPath != path)
                Log.Error("Font '" + path + "' could not be read; text uses raylib's built-in font");
            reportedPath = path;
            UseDefault();
            return;
        }
        ReportMissing(fileName, language, glyphs);
        font = loaded;
        ownsFont = true;
        Raylib.GenTextureMipmaps(ref font.Texture);
        // Trilinear uses the mipmaps when the font is drawn well below its atlas size.
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    private static FontCharacterMap? MapOf(string path)
    {
        lock (Maps)
        {
            if (Maps.TryGetValue(path, out var known))
                return known;
            FontCharacterMap? map = null;
            try
            {
                map = FontCharacterMap.Read(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error("Font '" + path + "' could not be read: " + e.Message);
            }
            Maps[path] = map;
            return map;
        }
    }

    private void ReportMissing(string fileName, string language, GlyphSet glyphs)
    {
        if (glyphs.Missing.Length == 0 || !reportedMissing.Add(fileName + "|" + language + "|" + glyphs.Missing.Length))
            return;
        var list = new StringBuilder();
        for (int i = 0; i < glyphs.Missing.Length && i < 24; i++)
            list.Append(i == 0 ? "" : " ").Append("U+").Append(glyphs.Missing[i].ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        if (glyphs.Missing.Length > 24)
            list.Append(" …");
        Log.Warning(glyphs.Missing.Length + " characters shown in " + language + " are in neither '" + fileName + "' nor its fallback and draw as '?': " + list);
    }

    /// <summary>
    /// What LoadFontEx does (glyphs, then an atlas), with the characters the face lacks taken from
    /// the fallback font. The font owns the glyph array and rectangles, which UnloadFont frees.
    /// </summary>
    private static bool TryLoad(string path, string fallbackPath, GlyphSet set, out Font result)
    {
        result = default;
        var codepoints = set.Codepoints;
        int count = codepoints.Length;
        if (count == 0)
            return false;
        var glyphs = LoadGlyphs(path, codepoints);
        if (glyphs == null)
            return false;
        if (set.FromFallback.Length > 0)
            FillFromFallback(glyphs, codepoints, set.FromFallback, fallbackPath);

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

    /// <summary>Puts the fallback font's glyphs for <paramref name="wanted"/> into their slots of <paramref name="glyphs"/>.</summary>
    private static void FillFromFallback(GlyphInfo* glyphs, int[] codepoints, int[] wanted, string fallbackPath)
    {
        var found = LoadGlyphs(fallbackPath, wanted);
        if (found == null)
            return;
        for (int j = 0; j < wanted.Length; j++)
        {
            int slot = Array.BinarySearch(codepoints, wanted[j]);
            if (slot < 0)
                continue;
            // The face has no glyph here, so the slot holds no image of its own to free.
            if (glyphs[slot].Image.Data != null)
                Raylib.UnloadImage(glyphs[slot].Image);
            // The glyph's image moves into our array; clearing it here stops UnloadFontData freeing it.
            glyphs[slot] = found[j];
            found[j].Image = default;
        }
        Raylib.UnloadFontData(found, wanted.Length);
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
