using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The end of a flight: whether the course was completed, how far the glider flew, its top speed
/// and the coins it picked up, with Fly again and Hangar. Scoring and reward crediting arrive with
/// the full summary; until then coins of a flight are shown, not credited.
/// </summary>
public sealed class SummaryPanelController : Behaviour
{
    public Text? titleText;
    public Text? distanceText;
    public Text? coinsText;
    public Text? speedText;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public bool? shownComplete;

    public void SetGameplayController(GameplayController controller) => gameplayController = controller;

    /// <summary>Coins of this flight, added to the saved gold on the HUD's counter.</summary>
    public long GetCalculatedGold() => gameplayController?.GetCollectedCoins() ?? 0;

    public void Show(bool complete)
    {
        shownComplete = complete;
        gameObject.SetActive(true);
        var c = gameplayController;
        if (titleText != null)
            titleText.localisationKey = complete ? "Summary.Complete" : "Summary.Crashed";
        if (c == null)
            return;
        if (distanceText != null)
        {
            var (km, m) = HudNumbers.Distance(c.GetGliderDistance());
            distanceText.text = (km.Length > 0 ? km + " " : "") + m + " " + Localisation.Get("HUD.Metres");
        }
        if (coinsText != null)
            coinsText.text = HudNumbers.Text(c.GetCollectedCoins());
        if (speedText != null)
            speedText.text = HudNumbers.Text(c.GetMaxSpeed()) + " " + Localisation.Get("HUD.Speed");
    }

    public void Hide()
    {
        shownComplete = null;
        gameObject.SetActive(false);
    }
}
