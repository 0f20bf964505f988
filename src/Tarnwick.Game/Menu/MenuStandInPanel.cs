using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// A panel beside the hangar standing in for one still to come (the shop, the upgrades, the club
/// map, the play window): its card pops open, and its close button and Escape go to the hangar's
/// canvas, which decides what shows next.
/// </summary>
public sealed class MenuStandInPanel : Behaviour
{
    public MainMenuCanvas? canvas;
    /// <summary>Plays on every opening.</summary>
    public UIScaleAnimator? openAnimation;

    [NonSerialized] private bool opening;

    protected override void OnEnable() => opening = PrepareOpening(openAnimation);

    protected override void Update() => StartOpening(ref opening, openAnimation);

    /// <summary>
    /// Shrinks the card to where its pop starts; the pop itself starts on the first frame, once the
    /// card is active too (a panel hears of its opening before its children are switched on).
    /// </summary>
    internal static bool PrepareOpening(UIScaleAnimator? pop)
    {
        if (pop == null)
            return false;
        pop.transform.localScale = pop.valueFrom;
        return true;
    }

    /// <summary>Starts the pop <see cref="PrepareOpening"/> readied, once, on the panel's first frame open.</summary>
    internal static void StartOpening(ref bool opening, UIScaleAnimator? pop)
    {
        if (!opening)
            return;
        opening = false;
        pop?.StartAnimation();
    }

    public void OnCloseClicked() => Tell(nameof(MainMenuCanvas.OnPanelCloseButtonClicked));

    /// <summary>Escape while the panel is the topmost: the canvas's own handling of it.</summary>
    public void OnBack() => Tell(nameof(MainMenuCanvas.OnBackPressed));

    // A named message rather than a call: the canvas object's other behaviours hear it too.
    private void Tell(string handler)
    {
        if (canvas == null)
        {
            Log.Warning("The panel '" + gameObject.name + "' has no hangar canvas to tell " + handler + "; it closes itself.");
            gameObject.SetActive(false);
            return;
        }
        canvas.SendMessage(handler);
    }
}
