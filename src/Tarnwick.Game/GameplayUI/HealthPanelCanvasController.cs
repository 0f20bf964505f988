/*
 * Turns each glider part's health into the fill of the image for its slot. Awake registers the
 * panel with the canvas above it, and the canvas later passes the parts to OnInitHealthPanel,
 * which resets the shapes and subscribes to the parts. OnRestart and OnDestroy both undo those
 * subscriptions.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The damage diagram: the glider seen from above, one shape per occupied slot under
/// "CockpitSymbol/Slots", filling with red as that part wears and gone once it breaks off.
/// </summary>
public sealed class HealthPanelCanvasController : Behaviour
{
    public UIScaleAnimator? cockpitScaleAnimator;

    /// <summary>
    /// Fill images keyed by slot name; only slots whose first child has an Image get an entry.
    /// </summary>
    [NonSerialized] public readonly Dictionary<string, Image> partHealthIndicators = new(StringComparer.Ordinal);
    [NonSerialized] public GameplayMainCanvas? gameplayMainCanvas;
    [NonSerialized] private readonly List<GliderPart> subscribed = new();

    protected override void Awake()
    {
        gameplayMainCanvas = transform.parent?.gameObject.GetComponentInParent<GameplayMainCanvas>();
        gameplayMainCanvas?.OnSetHealthPanelCanvasControllerReference(this);
    }

    private Transform? Slots => transform.Find("CockpitSymbol/Slots");

    public void OnInitHealthPanel(List<GliderPart> parts)
    {
        var slots = Slots;
        if (slots == null)
            return;
        for (int i = 0; i < slots.childCount; i++)
            slots.GetChild(i).gameObject.SetActive(false);
        foreach (var part in parts)
        {
            // Subscribed before the slot is looked up, so OnRestart also detaches parts that have
            // no shape.
            part.OnHealthChanged += OnGliderPartHealthChanged;
            subscribed.Add(part);
            var slot = slots.Find(part.GetSlot());
            if (slot == null)
                continue;
            if (slot.childCount > 0 && slot.GetChild(0).gameObject.GetComponent<Image>() is { } fill)
            {
                partHealthIndicators[part.GetSlot()] = fill;
                fill.fillAmount = 0f;
            }
            slot.gameObject.SetActive(true);
        }
    }

    private void OnGliderPartHealthChanged(GliderPart part)
    {
        if (!partHealthIndicators.TryGetValue(part.GetSlot(), out var fill))
            return;
        float fraction = part.HealthPercent;
        // The fill shows wear, not health: 0.75 health fills 0.25. At zero the fill's parent, the
        // whole slot shape, is hidden.
        if (fraction > 0f)
            fill.fillAmount = 1f - fraction;
        else
            fill.transform.parent?.gameObject.SetActive(false);
    }

    public void ShowAnimationHealthCollected() => cockpitScaleAnimator?.StartAnimation();

    public void OnRestart()
    {
        foreach (var part in subscribed)
        {
            // Destroyed parts are passed over. Clearing both collections lets OnDestroy run this
            // again after a restart.
            if (!part.isDestroyed)
                part.OnHealthChanged -= OnGliderPartHealthChanged;
        }
        subscribed.Clear();
        partHealthIndicators.Clear();
    }

    protected override void OnDestroy() => OnRestart();
}
