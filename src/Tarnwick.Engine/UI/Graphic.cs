using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>Something an interface element draws: a picture or a text. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.White;

    /// <summary>Whether pointers hit it (and are then kept from the world behind).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="color"/> by a control's press and hover feedback; not an authored value.</summary>
    [NonSerialized] internal Color tint = Color.White;

    [NonSerialized] private RectTransform? rectTransformCache;

    public RectTransform rectTransform => rectTransformCache ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Sets <see cref="color"/>'s alpha only.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);

    /// <summary>The colour drawn: authored colour, control feedback and the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        return new Color(c.r, c.g, c.b, c.a * groupAlpha);
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture: a sprite (or plain colour without one), stretched, nine-sliced or filled in part.
/// Fill origins: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom,
/// 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public int fillOrigin { get; set; }

    private float fill = 1f;

    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's shape inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Scales sliced corners: 2 draws them at half the sprite's pixels.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Optional material; its <see cref="Material.mainTextureScale"/> and offset pick part of the picture (sprite sheets).</summary>
    public Material? material { get; set; }
}

/// <summary>Nine positions of text inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in a font, size and colour, aligned in its rectangle, wrapped at its width and
/// optionally shrunk to fit. With a <see cref="localisationKey"/> it shows that key's text in the
/// current language and follows language changes; otherwise it shows <see cref="text"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private string key = "";
    // The localisation's revision the key was last resolved at; -1 until then.
    [NonSerialized] private int resolvedRevision = -1;

    public Text() => raycastTarget = false;

    public string text
    {
        get
        {
            if (key.Length > 0)
                Resolve();
            return value;
        }
        set
        {
            this.value = value ?? "";
            key = "";
            revision++;
        }
    }

    /// <summary>A localisation key; setting it replaces the text with the key's translation.</summary>
    public string localisationKey
    {
        get => key;
        set
        {
            key = value ?? "";
            resolvedRevision = -1;
            revision++;
        }
    }

    /// <summary>Null draws in the current language's interface font.</summary>
    public Font? font { get; set; }

    /// <summary>In reference pixels (1080-high screen).</summary>
    public int fontSize { get; set; } = 36;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; off, lines run on.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>Shrinks the text down to <see cref="minFontSize"/> until it fits the rectangle.</summary>
    public bool bestFit { get; set; }

    public int minFontSize { get; set; } = 12;

    public float lineSpacing { get; set; } = 1f;

    /// <summary>A soft drop shadow that keeps text readable over bright sky; clear for none.</summary>
    public Color shadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in reference pixels (down and right).</summary>
    public float shadowDistance { get; set; } = 3f;

    /// <summary>Grows whenever the shown text may have changed; drawing re-lays the text out then.</summary>
    [NonSerialized] internal int revision;

    internal string CurrentText()
    {
        if (key.Length > 0)
            Resolve();
        return value;
    }

    private void Resolve()
    {
        // Compared on every read and draw, so a language change reaches every keyed text at once,
        // also those in panels hidden at the time, without each text holding a handler.
        int current = Localisation.Revision;
        if (current == resolvedRevision)
            return;
        resolvedRevision = current;
        value = Localisation.Get(key);
        revision++;
    }
}

/// <summary>A font file shipped in the content's Fonts folder, loaded by name as an asset.</summary>
public sealed class Font : Object
{
    public Font(string name, string fileName)
    {
        this.name = name;
        this.fileName = fileName;
    }

    /// <summary>A file name inside the content's Fonts folder.</summary>
    public string fileName { get; }
}
