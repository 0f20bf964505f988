using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A line of text drawn over the 3D view in the current language's font. Either a fixed text or a
/// localisation key that follows language changes. Sizes are in pixels of a 1280×720 screen and
/// scale with the window height.
/// </summary>
public sealed class ScreenLabel : OverlayElement<ScreenLabel>
{
    /// <summary>Shown as it is when <see cref="localisationKey"/> is empty.</summary>
    public string text { get; set; } = "";

    public string localisationKey { get; set; } = "";

    public float fontSize { get; set; } = 32f;

    /// <summary>Where the label's pivot sits, 0 to 1 from the bottom-left of the screen.</summary>
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    public TextAlignment alignment { get; set; } = TextAlignment.Center;

    public Color color { get; set; } = Color.White;

    /// <summary>A dark shadow under the glyphs keeps text readable over bright sky.</summary>
    public bool shadow { get; set; } = true;

    public string displayText => localisationKey.Length > 0 ? Localisation.Get(localisationKey) : text;

    private protected override List<ScreenLabel> Registry(RenderRegistry registry) => registry.labels;
}
