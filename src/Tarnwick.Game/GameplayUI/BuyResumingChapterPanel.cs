/*
 * Runs the purchase of a restart from a chapter, from showing the price to announcing that it was
 * paid. Init fills the panel, and OnConfirmClick either sends the player to the shop or starts the
 * animation and the on-screen countdown. The energy animation then calls back into
 * OnAnimationEndDestory, which charges the store and, at the end of the frame, raises
 * OnBuyResumingChapter and hides the panel. The paying flag ties these steps together: it blocks a
 * second click, and clearing it in OnDisable cancels a charge not yet made.
 */
using System.Collections;
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.GameplayUI;

/// <summary>
/// Sells a fresh start at a later chapter for energy at the configured price: the energy counts
/// down while the energy flies off, and only the animation's end takes the price and saves.
/// </summary>
public sealed class BuyResumingChapterPanel : Behaviour
{
    public const string EnergyItem = "OtherImages/energy";
    public const string EnergyState = "EnergyAnimation";

    public Text? tfPrice;
    public Text? tfCurrentEnergy;
    public GameObject? hint;
    public Button? buttonConfirm;
    public GameObject? checkIcon;
    public Transform? templateSymbol;
    public GameObject? particlesFly;
    public GameObject? particlesDestroy;
    public Animator? energyAnimation;

    public event Action? OnBuyResumingChapter;
    public event Action? OnGoToShopClick;

    [NonSerialized] public string currentCountry = "";
    [NonSerialized] public int chapter;
    [NonSerialized] public int price;
    [NonSerialized] public float currentAnimationTime;
    [NonSerialized] public float timeInSeconds = 1f;

    /// <summary>
    /// True from an accepted click until the purchase is announced or the panel is disabled; the
    /// price is taken only while it is set.
    /// </summary>
    [NonSerialized] private bool paying;
    [NonSerialized] private Coroutine? counter;

    private static SaveGameController Store => SaveGameController.instance;

    public void Init(string country, int chapterNumber)
    {
        currentCountry = country;
        chapter = chapterNumber;
        paying = false;
        long energy = Store.GetEnergyValue();
        ShowEnergy(energy);
        if (templateSymbol != null)
            UIHelper.SwapSymbol(templateSymbol, "Symbol", EnergyItem);
        price = XMLGameConfigReader.GetCheckpointPrice(country, chapterNumber);
        // A price below 1 ends the set-up here, leaving the price text, label, icons and button as
        // they were.
        if (price < 1)
            return;
        if (tfPrice != null)
            tfPrice.text = price.ToString(CultureInfo.InvariantCulture);
        // Exactly enough is enough: 5 energy against a price of 5 leaves 0 and can pay.
        bool canPay = energy - price >= 0;
        if (Label() is { } label)
            label.localisationKey = canPay ? "Button.Continue" : "Button.GoToShop";
        checkIcon?.SetActive(canPay);
        hint?.SetActive(!canPay);
        if (buttonConfirm != null)
            buttonConfirm.interactable = true;
    }

    public void OnConfirmClick()
    {
        if (paying)
            return;
        SoundManager.instance?.PlayClick2();
        // The balance is read again because it may have changed since Init, for instance through
        // the energy timer.
        long energy = Store.GetEnergyValue();
        if (energy - price < 0)
        {
            OnGoToShopClick?.Invoke();
            gameObject.SetActive(false);
            return;
        }
        paying = true;
        if (buttonConfirm != null)
            buttonConfirm.interactable = false;
        energyAnimation?.Play(EnergyState, 0, 0f);
        Restart(particlesFly);
        currentAnimationTime = 0f;
        // The count lasts longer for a higher price: 5 energy takes 0.8 seconds. The fixed 0.3
        // also keeps the divisor in CountDown above zero when the price is 0.
        timeInSeconds = price * 0.1f + 0.3f;
        counter = StartCoroutine(CountDown(energy, energy - price));
    }

    /// <summary>Event of the energy animation: the energy bursts at the price.</summary>
    public void OnAnimationStartDestoryEffect() => Restart(particlesDestroy);

    /// <summary>Event at the end of the energy animation: the price is taken and saved, then the restart follows.</summary>
    public void OnAnimationEndDestory()
    {
        // An animation event that arrives after the panel was closed finds the flag cleared and
        // charges nothing.
        if (!paying)
            return;
        var store = Store;
        // Subtracts from the present balance, not from the one seen at the click, so energy gained
        // during the animation is kept: 20 at the click, one point refilled, price 5, leaves 16.
        store.SaveEnergyValue(store.GetEnergyValue() - price);
        store.SaveGameData(false);
        StartCoroutine(FinishAtEndOfFrame());
    }

    /// <summary>Hides the panel; a payment under way stops before its end takes the price.</summary>
    public void OnCloseClick() => gameObject.SetActive(false);

    private IEnumerator FinishAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // Until this point the flag still holds off another click. Hiding comes last, so listeners
        // run while the panel is active.
        paying = false;
        OnBuyResumingChapter?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Changes only the displayed number, never the store. The clamp makes the last step land on
    /// the final value; fractions are cut, so halfway from 20 to 15 shows 17.
    /// </summary>
    private IEnumerator CountDown(long from, long to)
    {
        while (currentAnimationTime < timeInSeconds)
        {
            currentAnimationTime += Time.deltaTime;
            float t = Math.Clamp(currentAnimationTime / timeInSeconds, 0f, 1f);
            ShowEnergy((long)(from + (to - from) * t));
            yield return null;
        }
        counter = null;
    }

    protected override void OnDisable()
    {
        // Leaving before the animation's end pays nothing.
        paying = false;
        // Stops a count still running, so that it can't write old numbers over those of a later
        // Init.
        if (counter != null)
        {
            StopCoroutine(counter);
            counter = null;
        }
    }

    private void ShowEnergy(long energy)
    {
        if (tfCurrentEnergy != null)
            tfCurrentEnergy.text = energy.ToString(CultureInfo.InvariantCulture) + "/" + Store.GetMaxEnergyValue().ToString(CultureInfo.InvariantCulture);
    }

    private Text? Label()
    {
        if (buttonConfirm == null || buttonConfirm.transform.childCount == 0)
            return null;
        // Inactive objects are included, so the label is found even while it is hidden.
        return buttonConfirm.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    private static void Restart(GameObject? effect)
    {
        if (effect == null)
            return;
        // Switching off first makes an effect that is already active start again; activating it
        // alone would change nothing.
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
