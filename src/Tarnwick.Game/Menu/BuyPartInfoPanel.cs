/*
 * Drives the unlock question for a glider part and the bars that compare the part's values.
 * ShowInfoUnlockPart opens the panel, writes the priced question and fills the bars through
 * UpdatePartInfo. A yes goes through OnPositiveClick to Unlock, which reads the price again, takes
 * the payment, records the part, saves, and only then tells the receiver and the event's
 * listeners. The receiver set by SetPositiveEvent must be in place before that click, because
 * Deliver does nothing without one. Each statistics row hands its numbers to a
 * ChartStatsController, which turns them into bar scales from 0 to 1 and can animate one bar at a
 * time.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The question that unlocks a part kind for gold or scrap, with the part's statistics as bars; a
/// yes that cannot be paid says so and points to the shop.
/// </summary>
public sealed class BuyPartInfoPanel : Behaviour
{
    public const int StatRows = 4;

    public Text? infoText;
    public GameObject? partInfoPanel;
    /// <summary>Where the part's picture goes, when there is one.</summary>
    public Transform? symbolHolder;

    /// <summary>
    /// Receiver, message and part together form the pending answer, and they stay set after the
    /// panel closes. Both SetPositiveEvent and ShowInfoUnlockPart write requestPart, so the later
    /// call decides which part a yes acts on.
    /// </summary>
    [NonSerialized] public GameObject? messageReciever;
    [NonSerialized] public string? message;
    [NonSerialized] public GameObject? requestPart;
    [NonSerialized] public bool isUnlockRequest;

    /// <summary>Carries the part's code name: the hangar opens its shop.</summary>
    public event Action<string>? OnOpenShopEvent;

    /// <summary>Carries the currency paid and the tile: the hangar refreshes that counter.</summary>
    public event Action<ItemType, GameObject>? OnPartUnlockedEvent;

    public void ShowInfoUnlockPart(GameObject part)
    {
        gameObject.SetActive(true);
        requestPart = part;
        // Without a price the question still appears, with "?" as the amount; a yes then ends in
        // the not-enough-funds branch of Unlock.
        var price = XMLGliderReader.GetPartUnlockPrice(part.name);
        string amount = price?[0] ?? "?";
        string currency = price?[1] ?? "";
        if (infoText != null)
        {
            infoText.text = Localisation.Get("Info.DoYouWantToUnlock")
                .Replace("{name}", Localisation.Get(CodeNames.PartNameKey(part.name)), StringComparison.Ordinal)
                .Replace("{price}", amount, StringComparison.Ordinal)
                .Replace("{currency}", Localisation.Get("CURRENCY." + currency), StringComparison.Ordinal);
            SwapFonts.SwapFontsOnSpecificComponent(infoText.gameObject, 1f, "");
        }
        isUnlockRequest = true;
        ShowSymbol(part.name);
        UpdatePartInfo(part);
    }

    /// <summary>An unlocked part without a spare piece: the shop sells more.</summary>
    public void ShowInfoBuyMore(GameObject part) => OnOpenShopEvent?.Invoke(part.name);

    public void SetPositiveEvent(GameObject receiver, string messageName, GameObject part)
    {
        messageReciever = receiver;
        message = messageName;
        requestPart = part;
    }

    /// <summary>
    /// With no part pending, a yes only closes the panel. An unlock request leaves the closing to
    /// Unlock, which keeps the panel open when the payment is refused; otherwise the receiver is
    /// told first, then the shop is opened for the part.
    /// </summary>
    public void OnPositiveClick()
    {
        SoundManager.instance?.PlayClick0();
        if (requestPart == null)
        {
            gameObject.SetActive(false);
            return;
        }
        if (isUnlockRequest)
        {
            Unlock(requestPart);
            return;
        }
        Deliver(requestPart);
        OnOpenShopEvent?.Invoke(requestPart.name);
        gameObject.SetActive(false);
    }

    public void OnNegativeClick()
    {
        SoundManager.instance?.PlayClick0();
        gameObject.SetActive(false);
    }

    private void Deliver(GameObject part)
    {
        if (messageReciever != null && !string.IsNullOrEmpty(message))
            messageReciever.SendMessage(message, part);
    }

    private void Unlock(GameObject part)
    {
        string code = part.name;
        var store = SaveGameController.instance;
        var price = XMLGliderReader.GetPartUnlockPrice(code);
        // An absent or unreadable price becomes the largest long, so the balance checks below
        // refuse it instead of treating the part as free.
        long amount = price != null && long.TryParse(price[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : long.MaxValue;
        // Enum.TryParse also accepts numeric text, so "0" could pass as a currency; the leading
        // digit test rejects it. Indexing price here is safe from null because a successful parse
        // needs a non-empty name.
        bool known = Enum.TryParse(price?[1], ignoreCase: false, out ItemType currency) && Enum.IsDefined(currency) && !char.IsDigit(price![1][0]);
        if (known && currency == ItemType.SCRAP && store.GetScrapValue() >= amount)
        {
            store.SaveScrapValue(store.GetScrapValue() - amount);
        }
        else if (known && currency == ItemType.GOLD && store.GetGoldValue() >= amount)
        {
            store.SaveGoldValue(store.GetGoldValue() - amount);
        }
        else
        {
            // Reached for a short balance and equally for an unknown currency or price. Nothing
            // has been deducted or unlocked at this point, and the panel stays open.
            UIHelper.ShowInfo("Shop.NotEnoughFunds");
            OnOpenShopEvent?.Invoke(code);
            return;
        }
        UnlockInEquipment(store, code);
        // Saving comes after both the balance and the equipment have changed, and before the
        // receiver and listeners run, so they already see the part unlocked.
        store.SaveGameData(false);
        Deliver(part);
        OnPartUnlockedEvent?.Invoke(currency, part);
        gameObject.SetActive(false);
        UIHelper.CreateDialogWindow(Localisation.Get("Shop.ItemUnlocked").Replace("{name}", Localisation.Get(CodeNames.PartNameKey(code)), StringComparison.Ordinal))
            .HideCloseButton();
    }

    // A part kind never seen gets its first piece; one kept locked (−1) becomes unlocked without a spare piece.
    private static void UnlockInEquipment(SaveGameController store, string code)
    {
        // A count of -1 moves to 0; in the other cases, including an entry already at 0 or more,
        // one piece is added.
        var entry = store.GetEquipmentPart(code);
        if (entry != null && entry.Count == -1)
            entry.Count = 0;
        else
            store.AddPartToEquipment(code, 1);
    }

    private void ShowSymbol(string code)
    {
        if (symbolHolder == null)
            return;
        string picture = PartsToolboxPanelController.PartPicturePath(code);
        if (Resources.Exists(picture))
            UIHelper.SwapSymbol(symbolHolder, "Symbol", picture);
    }

    /// <summary>The part's bars against the configured tops: wings and tails by their flight values, boosters by theirs.</summary>
    public void UpdatePartInfo(GameObject part)
    {
        if (partInfoPanel == null)
            return;
        string path = CodeNames.TemplatePath(part.name);
        var template = Resources.Exists(path) ? Resources.Load<GameObject>(path) : null;
        var glider = template?.GetComponent<GliderPart>();
        // The template must carry a GliderPart, since every set of rows reads from it; otherwise
        // the statistics are hidden while the question itself remains.
        if (glider == null)
        {
            partInfoPanel.SetActive(false);
            return;
        }
        partInfoPanel.SetActive(true);
        var max = XMLGameConfigReader.GetPartStatistics();
        bool boost = XMLGliderReader.GetAllParts().TryGetValue(part.name, out var category) && category == nameof(PartCategories.Boosts);
        var booster = template!.GetComponent<BoostBaseController>();
        // Both the category and the component are required. A part listed under Boosts without a
        // BoostBaseController falls through to the flight rows.
        if (boost && booster != null)
        {
            Row(0, "Stats.Power", Max(max, "power"), booster.boostPower, booster.Power);
            Row(1, "Stats.Fuel", Max(max, "fuel"), booster.boostFuel, booster.Fuel);
            Row(2, "Stats.Durability", Max(max, "durability"), glider.GetDurabilityBaseFactor(), glider.Durability);
            bool field = booster.HasField;
            // The fourth row is shared: boosters without a field hide it, so the flight branch has
            // to switch it on again for the next part.
            Stat(3)?.gameObject.SetActive(field);
            if (field)
                Row(3, "Stats.Radius", Max(max, "fieldRadius"), booster.GetFieldRadius(), booster.Radius);
            return;
        }
        // Read as mounted flat: the template lies under no cockpit, so its orientation test reads the world's axes.
        Row(0, "Stats.Aerodynamics", Max(max, "aerodynamics"), glider.GetAerodynamicsBaseFactor(), glider.Aerodynamics);
        // The simulation call is given the part's own fusion and evolution levels, so the bar
        // shows the present value and not a preview.
        Row(1, "Stats.LiftForce", Max(max, "liftForce"), glider.GetLiftBaseFactor(), glider.GetSimulationLiftForce(glider.fusionLevel, glider.evolutionLevel));
        Row(2, "Stats.Durability", Max(max, "durability"), glider.GetDurabilityBaseFactor(), glider.Durability);
        Stat(3)?.gameObject.SetActive(true);
        Row(3, "Stats.Steering", Max(max, "steering"), glider.GetSteeringBaseFactor(), glider.GetSimulationSteering(glider.fusionLevel, glider.evolutionLevel));
    }

    /// <summary>
    /// A top missing from the configuration counts as 1, so any value of 1 or more fills its bar.
    /// </summary>
    private static float Max(Dictionary<string, float> max, string key) => max.TryGetValue(key, out var v) ? v : 1f;

    /// <summary>
    /// Rows count from 0 in code but from 1 in the child names: index 3 finds "Stat4".
    /// </summary>
    private Transform? Stat(int i) => partInfoPanel?.transform.Find("Stat" + (i + 1).ToString(CultureInfo.InvariantCulture));

    private void Row(int i, string labelKey, float maximum, float baseValue, float value)
    {
        var row = Stat(i);
        if (row == null)
            return;
        if (row.Find("StatLabelTf")?.GetComponent<Text>() is { } label)
            label.localisationKey = labelKey;
        row.Find("Chart")?.GetComponent<ChartStatsController>()?.SetData(maximum, baseValue, value);
    }
}

/// <summary>A statistic as bars: the base value, the upgraded one over it, and a preview of the next level.</summary>
public sealed class ChartStatsController : Behaviour
{
    public RectTransform? chartNormal;
    public RectTransform? chartUpgrade;
    public RectTransform? chartSimulation;
    public float totalAnimationTIme = 0.5f;

    [NonSerialized] public float currentAnimationTime = -1f;
    [NonSerialized] public float animationFrom, animationTo;
    [NonSerialized] private RectTransform? animated;

    /// <summary>
    /// Values beyond the top are capped and a top of zero or less gives an empty bar: 30 of 120 is
    /// 0.25, 150 of 120 is 1.
    /// </summary>
    public static float Fraction(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;

    public void SetData(float maxValue, float baseValue, float upgradedValue)
    {
        SetWidth(chartNormal, Fraction(baseValue, maxValue));
        SetWidth(chartUpgrade, Fraction(upgradedValue, maxValue));
    }

    public void SetNormalDataAndAnimate(float maxValue, float currentValue) => Animate(chartNormal, Fraction(currentValue, maxValue));

    public void SetSimulation(float maxValue, float simulatedValue) => SetWidth(chartSimulation, Fraction(simulatedValue, maxValue));

    public void CleanSimulation() => SetWidth(chartSimulation, 0f);

    /// <summary>
    /// The target is the preview bar's width at the moment of the call, so SetSimulation must come
    /// first; clearing the preview afterwards does not alter the animation.
    /// </summary>
    public void ShowUpgradeAnimation() => Animate(chartUpgrade, Width(chartSimulation));

    /// <summary>
    /// Only one animation is tracked. Starting another replaces it, and a different bar that was
    /// still moving stays at the width it had reached.
    /// </summary>
    private void Animate(RectTransform? bar, float to)
    {
        if (bar == null)
            return;
        animated = bar;
        animationFrom = Width(bar);
        animationTo = to;
        currentAnimationTime = 0f;
    }

    protected override void Update()
    {
        // A negative time means idle; Animate starts the clock at 0 and the end of the run puts it
        // back to -1.
        if (currentAnimationTime < 0f || animated == null)
            return;
        currentAnimationTime += Time.deltaTime;
        // Progress is linear and capped at 1, so a long frame cannot overshoot: from 0.2 to 0.6
        // over 0.5 seconds, the width is 0.4 after 0.25. A duration of zero or less jumps to the
        // target on the first update.
        float p = totalAnimationTIme > 0f ? currentAnimationTime / totalAnimationTIme : 1f;
        SetWidth(animated, Math.Clamp(animationFrom + (animationTo - animationFrom) * Math.Clamp(p, 0f, 1f), 0f, 1f));
        if (currentAnimationTime >= totalAnimationTIme)
            currentAnimationTime = -1f;
    }

    /// <summary>
    /// A bar's width is its horizontal scale, not its size in pixels, so it can be compared
    /// directly with the result of Fraction; a missing bar reads as 0.
    /// </summary>
    public static float Width(RectTransform? bar) => bar?.transform.localScale.X ?? 0f;

    private static void SetWidth(RectTransform? bar, float width)
    {
        if (bar != null)
            bar.transform.localScale = new Vector3(width, 1f, 1f);
    }
}
