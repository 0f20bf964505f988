/*
 * Shows gold and energy, rewriting a text only when its number changed. Awake registers with the
 * parent canvas, subscribes to the refill timer and draws the energy once; gold arrives through
 * UpdateGold. UpdateEnergy also lets the timer stop or resume, so it should be called after energy
 * changes.
 */
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Presentation;

namespace Tarnwick.GameplayUI;

/// <summary>The gold and energy counters of the flight interface.</summary>
public sealed class CurrenciesPanelController : Behaviour
{
    public Text? coinsText;
    public Text? energyText;
    public UIScaleAnimator? coinsUIAnimator;
    public float animTime = 0.6f;

    [NonSerialized] public GameplayMainCanvas? gameplayMainCanvas;
    /// <summary>
    /// Starts at a value no real amount is expected to have, so a first amount of 0 is still drawn.
    /// </summary>
    [NonSerialized] private long shownGold = long.MinValue;
    [NonSerialized] private long shownEnergy = long.MinValue, shownMax = long.MinValue;

    protected override void Awake()
    {
        gameplayMainCanvas = transform.parent?.gameObject.GetComponentInParent<GameplayMainCanvas>();
        gameplayMainCanvas?.OnSetCurrenciesPanelControllerReference(this);
        TimeBonusController.instance.OnAccumulatedEnergyValueChanged += UpdateEnergy;
        UpdateEnergy();
    }

    protected override void OnDestroy()
    {
        // Asks for the existing timer because instance could start a new one during teardown.
        if (TimeBonusController.existing is { } timeBonus)
            timeBonus.OnAccumulatedEnergyValueChanged -= UpdateEnergy;
    }

    public void UpdateEnergy()
    {
        // Comes before the early return, so the timer is checked even when the text needs no
        // update.
        TimeBonusController.instance.CheckWorkingState();
        var store = SaveGameController.instance;
        long energy = store.GetEnergyValue(), max = store.GetMaxEnergyValue();
        if (energyText == null || (energy == shownEnergy && max == shownMax))
            return;
        shownEnergy = energy;
        shownMax = max;
        energyText.text = HudNumbers.Text(energy) + "/" + HudNumbers.Text(max);
    }

    public void UpdateGold(long value)
    {
        if (coinsText == null || value == shownGold)
            return;
        shownGold = value;
        coinsText.text = HudNumbers.Text(value);
    }

    public void ShowAnimationCollectGold() => coinsUIAnimator?.StartAnimation();
}
