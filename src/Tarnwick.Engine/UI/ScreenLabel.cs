using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A line of text drawn over the 3D view in the current language's font. Either a fixed text or a
/// localisation key that follows language changes. Sizes are in pixels of a 1280×720 screen and
/// scale with the window height.
/// </summary>
public sealed class ScreenLabel : Behaviour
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

    private int order;
    private bool registered;

    /// <summary>Labels and panels draw from the lowest order up; a label draws over a panel of the same order.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value)
                return;
            order = value;
            if (registered)
            {
                var labels = RenderRegistry.Current.labels;
                labels.Remove(this);
                Insert(labels);
            }
        }
    }

    protected internal override void OnEnable()
    {
        Insert(RenderRegistry.Current.labels);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.labels.Remove(this);
        registered = false;
    }

    private void Insert(List<ScreenLabel> labels)
    {
        // Kept sorted so drawing needs no sort; equal orders keep the order they appeared in.
        int i = labels.Count;
        while (i > 0 && labels[i - 1].order > order)
            i--;
        labels.Insert(i, this);
    }
}
