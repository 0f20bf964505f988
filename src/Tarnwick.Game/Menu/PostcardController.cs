/*
 * Shows one country's postcard with its possible rewards and steers that country's delivery from
 * start to collection. ShowCard fills the picture, the controls and the reward list; while the
 * object is enabled, events from TimeBonusController then move the progress bar and finally make
 * the collect button clickable. The running flag and the delivering country live in
 * SaveGameController, so the card shown may belong to another country than the one being delivered
 * to. In that case a sentence about the other delivery takes the place of the bar and the time.
 */
using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>One country's postcard picture.</summary>
[Serializable]
public sealed class Postcard
{
    public string countryName = "";
    public Sprite? image;
}

/// <summary>
/// A country's postcard: its picture, the rewards its delivery can bring, and the delivery's
/// controls: start, the time left, collect.
/// </summary>
public sealed class PostcardController : Behaviour
{
    /// <summary>
    /// Height of one row in content units; AddRow places rows by it and FillRewards sizes the
    /// content by it, so both must keep using the same value.
    /// </summary>
    public const float ListRowStep = 100f;
    public const float ListScale = 0.8f;

    public ScrollRect? scrollView;
    public GameObject? rewardItemTemplate;
    public Image? postcardImage;
    /// <summary>
    /// Searched by country name in ShowCard. The last entry doubles as the picture for a country
    /// that has none of its own.
    /// </summary>
    public List<Postcard> postcards = new();
    public GachaRewardController? gachaRewardController;

    public Text? gachaInfoText;
    public Text? timeText;
    public Text? titleText;
    public Text? countryText;
    public Button? startGachaButton;
    public Button? collectButton;
    public Slider? timeProgress;
    /// <summary>Shown only when the game runs with --debug.</summary>
    public GameObject? debugButtons;

    /// <summary>The code name of the country shown.</summary>
    [NonSerialized] public string selectedCountry = "";

    [NonSerialized] private Coroutine? listAnimation;
    /// <summary>
    /// The controller whose events are attached, or null while disabled. OnDisable detaches from
    /// this object rather than from the current instance, which may be another one by then.
    /// </summary>
    [NonSerialized] private TimeBonusController? subscribed;
    /// <summary>
    /// The time string last built into the busy sentence, compared by reference.
    /// SetDeliveryControls clears it so that the next tick writes the sentence again.
    /// </summary>
    [NonSerialized] private string? shownBusyTime;

    protected override void OnEnable()
    {
        // Set on every showing: the view is made (and woken) before the content wires its buttons in.
        debugButtons?.SetActive(UIHelper.debugMode);
        subscribed = TimeBonusController.instance;
        subscribed.OnRequiredTimeForGachaChanged += OnGachaRewardTimeChange;
        subscribed.OnGachaFinished += OnGachaFinished;
    }

    protected override void OnDisable()
    {
        if (subscribed != null)
        {
            subscribed.OnRequiredTimeForGachaChanged -= OnGachaRewardTimeChange;
            subscribed.OnGachaFinished -= OnGachaFinished;
        }
        subscribed = null;
    }

    public void ShowCard(string country, IReadOnlyList<Reward>? rewards)
    {
        // Activation comes first because FillRewards starts the scrolling only on an object that
        // is active in the hierarchy.
        gameObject.SetActive(true);
        selectedCountry = country;
        if (countryText != null)
            countryText.text = Localisation.Get(CodeNames.CountryNameKey(country));
        // With duplicates the last match wins. With three postcards and no match, the picture of
        // postcards[2] is used.
        if (postcardImage != null && postcards.Count > 0)
            postcardImage.sprite = (postcards.FindLast(p => p.countryName == country) ?? postcards[^1]).image;
        SetDeliveryControls();
        FillRewards(rewards);
    }

    public void OnCloseClicked()
    {
        SoundManager.instance?.PlayClick0();
        gameObject.SetActive(false);
    }

    // ---- the delivery ----

    private static bool DeliveryRunning => SaveGameController.instance.GetGachaRewardEnable();

    private static string DeliveryCountry => SaveGameController.instance.GetGachaRewardCountry();

    /// <summary>
    /// Works in two passes: the first sets the controls by whether a delivery runs, the second
    /// corrects them by whose delivery it is. For example, with a delivery to A running and B
    /// shown, the title and the disabled collect button stay, but the bar and time are hidden again
    /// and the sentence appears.
    /// </summary>
    private void SetDeliveryControls()
    {
        shownBusyTime = null;
        if (DeliveryRunning)
        {
            SetText(titleText, "Info.DeliverTime");
            Show(timeProgress, true);
            Show(timeText, true);
            Show(collectButton, true);
            // Visible but not clickable while the delivery is under way; OnGachaFinished turns it
            // on.
            if (collectButton != null)
                collectButton.interactable = false;
            Show(startGachaButton, false);
        }
        else
        {
            SetText(gachaInfoText, "Info.CollectRewards");
            SetText(titleText, "Info.Rewards");
            Show(timeProgress, false);
            Show(timeText, false);
            Show(collectButton, false);
            Show(startGachaButton, true);
        }
        // Without a recorded country there is nothing to compare, so the first pass stands as it
        // is.
        if (string.IsNullOrEmpty(DeliveryCountry))
            return;
        if (CodeNames.SameCountry(selectedCountry, DeliveryCountry))
        {
            Show(gachaInfoText, false);
        }
        else
        {
            Show(gachaInfoText, true);
            Show(timeProgress, false);
            Show(timeText, false);
        }
    }

    /// <summary>
    /// The shown country's own delivery moves the bar and time text; any other delivery only
    /// refreshes the busy sentence.
    /// </summary>
    public void OnGachaRewardTimeChange(string timeLeft, float progress)
    {
        if (CodeNames.SameCountry(selectedCountry, DeliveryCountry))
        {
            if (timeProgress != null)
                timeProgress.value = progress;
            // The text changes once a second; setting it every frame would lay it out again each time.
            if (timeText != null && !ReferenceEquals(timeText.text, timeLeft))
                timeText.text = timeLeft;
            return;
        }
        // The time text only changes once a second; so does the sentence built from it.
        if (gachaInfoText == null || ReferenceEquals(timeLeft, shownBusyTime))
            return;
        shownBusyTime = timeLeft;
        gachaInfoText.text = BusyText(DeliveryCountry, timeLeft);
    }

    /// <summary>"A delivery from Germany is on its way." + "Arrives in" + " " + the time left.</summary>
    public static string BusyText(string deliveryCountry, string timeLeft)
        => Localisation.Get("Info.BusyGachaReward").Replace("{country}", Localisation.Get(CodeNames.CountryNameKey(deliveryCountry)), StringComparison.Ordinal)
            + Localisation.Get("Info.DeliveryTime") + " " + timeLeft;

    /// <summary>
    /// Starts the timer, stores the running flag together with the shown country, and saves before
    /// the controls change. The stored country is what later ticks are matched against.
    /// </summary>
    public void OnStartGachaClicked()
    {
        SoundManager.instance?.PlayClick0();
        Show(startGachaButton, false);
        TimeBonusController.instance.EnableGachaTime();
        var store = SaveGameController.instance;
        store.SetGachaRewardEnable(true, selectedCountry);
        store.SaveGameData(false);
        SetText(titleText, "Info.DeliverTime");
        Show(gachaInfoText, false);
        Show(timeText, true);
        Show(timeProgress, true);
        Show(collectButton, true);
        if (collectButton != null)
            collectButton.interactable = false;
    }

    /// <summary>
    /// Swaps the bar and time for the ready message. In this class it is the only place that makes
    /// the collect button clickable.
    /// </summary>
    public void OnGachaFinished(string country)
    {
        Show(timeText, false);
        Show(timeProgress, false);
        Show(gachaInfoText, true);
        SetText(gachaInfoText, "Info.RewardsReady");
        SetText(titleText, "Info.Ready");
        Show(collectButton, true);
        if (collectButton != null)
            collectButton.interactable = true;
    }

    public void OnCollectRewardsClicked()
    {
        SoundManager.instance?.PlayClick0();
        // The rewards belong to the delivering country, which need not be the one shown, so
        // selectedCountry would be wrong here.
        string country = DeliveryCountry;
        // The reward controller takes over the finished delivery when it is wired in; without one,
        // only the timer is switched off.
        if (gachaRewardController != null)
            gachaRewardController.OnGachaFinished(country);
        else
            TimeBonusController.instance.DisableGachaTime();
        Show(collectButton, false);
        Show(startGachaButton, true);
        if (startGachaButton != null)
            startGachaButton.interactable = true;
        SetText(gachaInfoText, "Info.CollectRewards");
        Show(gachaInfoText, true);
        SetText(titleText, "Info.Rewards");
        Preferences.SetInt(PreferenceKeys.RemindAboutGachaRewards, 0);
        Preferences.Save();
    }

    /// <summary>Only with --debug: the running delivery arrives at once.</summary>
    public void OnDebugDeliverNow()
    {
        var store = SaveGameController.instance;
        if (!UIHelper.debugMode || !store.GetGachaRewardEnable())
            return;
        // Moves the stored start back by a whole delivery time, so the elapsed time is already
        // complete. With a duration of 60 minutes, at 12:00 the start becomes 11:00.
        store.SetGachaStartedTime(GameClock.Now.AddMinutes(-TimeBonusController.minutesForGachaReward));
        store.SaveGameData(false);
    }

    // ---- the reward list ----

    private void FillRewards(IReadOnlyList<Reward>? rewards)
    {
        if (scrollView?.content is not { } content)
            return;
        // A scroll still running for the previous card would move the new list too, so it is
        // stopped before the rows are replaced.
        if (listAnimation != null)
        {
            StopCoroutine(listAnimation);
            listAnimation = null;
        }
        var list = content.transform;
        UIHelper.DestroyChildren(list, immediately: true);
        // Height and position are reset before the early return, so a card without rewards shows
        // an empty list instead of the old card's extent.
        content.sizeDelta = new Vector2(content.sizeDelta.X, 0f);
        content.anchoredPosition = Vector2.Zero;
        if (rewards == null || rewardItemTemplate == null)
            return;
        for (int i = 0; i < rewards.Count; i++)
            AddRow(list, i, rewards[i]);
        // Five rewards make a content height of 500.
        content.sizeDelta = new Vector2(content.sizeDelta.X, ListRowStep * rewards.Count);
        if (gameObject.activeInHierarchy)
            listAnimation = StartCoroutine(AnimateList());
    }

    private void AddRow(Transform list, int index, Reward reward)
    {
        var row = Instantiate(rewardItemTemplate!, list);
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            // Anchored to the top left corner, so the offsets count down from the top: row 0 sits
            // at -50, row 1 at -150, row 2 at -250. The first offset is half a row step.
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(25f, -50f - ListRowStep * index);
        }
        row.transform.localScale = new Vector3(ListScale, ListScale, 1f);
        UIHelper.DressRewardTile(row, reward);
    }

    /// <summary>The list runs once from its top to its end, easing in and out, so the player sees everything it holds.</summary>
    private IEnumerator AnimateList()
    {
        yield return new WaitForSeconds(0.5f);
        float v = 0f;
        while (v < 0.99f)
        {
            // Speed follows a sine: 0.1 per second at the start, 1.1 at the middle, and back
            // towards 0.1 at the end. Without the added 0.1 the sine of zero would keep v at zero
            // and the loop would never end.
            v = Math.Clamp(v + (MathF.Sin(MathF.PI * v) + 0.1f) * Time.deltaTime, 0f, 1f);
            // A normalised position of 1 is the top and 0 the bottom, hence the reversal.
            if (scrollView != null)
                scrollView.verticalNormalizedPosition = 1f - v;
            yield return null;
        }
        listAnimation = null;
    }

    /// <summary>
    /// Assigns a localisation key, not finished words; the busy sentence and the time are written
    /// to the text property directly instead.
    /// </summary>
    private static void SetText(Text? text, string key)
    {
        if (text != null)
            text.localisationKey = key;
    }

    private static void Show(Component? element, bool visible)
    {
        if (element != null)
            element.gameObject.SetActive(visible);
    }
}
