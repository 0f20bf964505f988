using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The select floor's row of dots (one per trolley position, the centre glider marked, the locked
/// ones with a lock), the next and previous arrows, and the unlock button of a locked centre glider
/// with its question, its payment and the shop when the purse is short.
/// </summary>
public sealed class GliderSelectPanelController : Behaviour, IGliderSelectPanel
{
    public const string DotsHolderName = "SelectionDots";
    public const string DotsBackingName = "Backing";
    public const string UnlockPriceName = "UnlockPrice";
    public const string PriceTextPath = "UnlockPrice/PriceText";
    /// <summary>Shown on the unlock button instead of the price when money cannot buy the glider.</summary>
    public const string NoPriceName = "HowToGet";
    public const float DotSpacing = 30f;
    /// <summary>Three trolleys stand on the floor whatever the number of gliders.</summary>
    public const int LeastDots = 3;

    public Sprite? dotEnabled;
    public Sprite? dotDisabled;
    public Sprite? dotLocked;
    public Color dotEnabledColour = Color.White;
    public Color dotDisabledColour = Color.White;
    public Color dotLockedColour = Color.White;
    /// <summary>The centre glider's dot is drawn this much larger.</summary>
    public float dotEnabledScale = 1f;
    public GameObject? dotTemplate;
    public GameObject? lockedSlot;
    public MainMenuController? mainMenuController;
    /// <summary>Bursts played (shown afresh) when a glider is unlocked.</summary>
    public GameObject? particlesGold;
    public GameObject? particlesSmoke;
    public Transform? transformPrevButton;

    [NonSerialized] public List<Image> dotsArray = new();
    [NonSerialized] public int glidersCount;
    [NonSerialized] public int currentCenterGliderNumber;
    [NonSerialized] public string? currentCenterCockpitName;

    [NonSerialized] private GameObject? unlockPrice;
    [NonSerialized] private GameObject? noPrice;
    [NonSerialized] private Text? priceText;
    [NonSerialized] private bool started;

    // The hub and the trolleys are made with the scene; everything they know is there by Start.
    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        mainMenuController ??= FindObjectOfType<MainMenuController>();
        mainMenuController?.GetTrolleysController()?.EnsureBuilt();
        if (lockedSlot != null)
        {
            unlockPrice = lockedSlot.transform.Find(UnlockPriceName)?.gameObject;
            noPrice = lockedSlot.transform.Find(NoPriceName)?.gameObject;
            priceText = lockedSlot.transform.Find(PriceTextPath)?.GetComponent<Text>();
        }

        int count = SaveGameController.instance.GetGlidersCount();
        glidersCount = count < LeastDots + 1 ? LeastDots : count;
        TakeCentre();
        CreateDots();
        mainMenuController?.OnSetGliderSelectPanelController(this);
        RefreshLock();
        OnRefreshDots();
    }

    /// <summary>Where dot <paramref name="index"/> of <paramref name="count"/> lies: a centred row.</summary>
    public static float DotX(int index, int count) => (index - (count * 0.5f - 0.5f)) * DotSpacing;

    private void CreateDots()
    {
        var holder = transform.Find(DotsHolderName);
        dotsArray.Clear();
        if (dotTemplate == null || holder == null)
        {
            Log.Warning("Glider selection: no dot template or '" + DotsHolderName + "'; the row of dots is left out.");
            return;
        }
        // A pill under the row, as long as the row, keeps small dots readable over the trolley's machinery.
        if (holder.Find(DotsBackingName)?.GetComponent<RectTransform>() is { } backing)
            backing.sizeDelta = new Vector2(glidersCount * DotSpacing + DotSpacing * 0.6f, backing.sizeDelta.Y);
        for (int i = 0; i < glidersCount; i++)
        {
            var dot = Instantiate(dotTemplate, holder);
            dot.name = "Dot" + i;
            var rect = dot.GetComponent<RectTransform>()!;
            rect.anchoredPosition = new Vector2(DotX(i, glidersCount), 0f);
            dot.SetActive(true);
            if (dot.GetComponent<Image>() is { } image)
                dotsArray.Add(image);
        }
    }

    private void TakeCentre()
    {
        currentCenterGliderNumber = mainMenuController?.CenterGlider ?? SaveGameController.instance.GetLastActiveGliderIndex();
        currentCenterCockpitName = SaveGameController.instance.GetGliderCockpit(currentCenterGliderNumber);
    }

    // Called by the hub ----------------------------------------------------------------------------

    public void OnRefreshSelection()
    {
        if (!started)
            return;
        TakeCentre();
        OnRefreshDots();
        RefreshLock();
    }

    public void OnRefreshDots()
    {
        var store = SaveGameController.instance;
        for (int g = 0; g < dotsArray.Count; g++)
        {
            var dot = dotsArray[g];
            string? cockpit = store.GetGliderCockpit(g);
            bool centre = g == currentCenterGliderNumber;
            bool owned = cockpit != null && store.IsCockpitUnlocked(cockpit);
            if (centre)
            {
                dot.sprite = dotEnabled;
                dot.color = dotEnabledColour;
            }
            else if (owned)
            {
                dot.sprite = dotDisabled;
                dot.color = dotDisabledColour;
            }
            else
            {
                dot.sprite = dotLocked;
                dot.color = dotLockedColour;
            }
            float scale = centre ? dotEnabledScale : 1f;
            dot.transform.localScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>What the dot of glider <paramref name="glider"/> shows; null past the row.</summary>
    public Sprite? DotPicture(int glider) => (uint)glider < (uint)dotsArray.Count ? dotsArray[glider].sprite : null;

    private void RefreshLock()
    {
        if (lockedSlot == null)
            return;
        var store = SaveGameController.instance;
        string? cockpit = currentCenterCockpitName;
        bool locked = cockpit == null || !store.IsCockpitUnlocked(cockpit);
        lockedSlot.SetActive(locked);
        if (!locked)
            return;
        bool priced = cockpit != null && !IsSpecial(cockpit) && Price(cockpit) is not null;
        unlockPrice?.SetActive(priced);
        noPrice?.SetActive(!priced);
        if (priced && priceText != null && Price(cockpit!) is var (amount, currency))
            priceText.text = amount.ToString(CultureInfo.InvariantCulture) + " " + Localisation.Get("CURRENCY." + currency);
    }

    private static bool IsSpecial(string cockpit) => IsSkarvel(cockpit) || IsQrOnly(cockpit);

    private static bool IsSkarvel(string cockpit) => cockpit.Contains("Skarvel", StringComparison.Ordinal);

    private static bool IsQrOnly(string cockpit) => cockpit.Contains("Falcon", StringComparison.Ordinal);

    /// <summary>The cockpit's unlock price from the game configuration; null when it is not listed or not a number.</summary>
    public static (long amount, string currency)? Price(string cockpit)
    {
        var entry = XMLGameConfigReader.GetCockpitUnlockPrice(cockpit);
        if (entry[0] is not { } text || entry[1] is not { Length: > 0 } currency)
            return null;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long amount) || amount < 0)
        {
            Log.Error("Game configuration: cockpit '" + cockpit + "' has the unlock price '" + text + "', not a whole number; it cannot be bought.");
            return null;
        }
        return (amount, currency);
    }

    // Buttons ------------------------------------------------------------------------------------------

    private CameraMenuStates CameraState => mainMenuController?.CameraState ?? CameraMenuStates.SelectFloorIdle;

    public void OnNextGliderButtonClicked() => Switch(toTheRight: false);

    public void OnPreviousGliderButtonClicked() => Switch(toTheRight: true);

    private void Switch(bool toTheRight)
    {
        if (CameraState == CameraMenuStates.InTransition || mainMenuController == null)
            return;
        mainMenuController.OnTopLevelGliderSwitched(toTheRight);
        OnRefreshSelection();
    }

    public void OnLockedSlotButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        string? cockpit = currentCenterCockpitName;
        if (cockpit == null)
        {
            // A trolley without a glider: nothing to buy here.
            UIHelper.ShowInfo("GliderSelect.EmptyTrolley");
            return;
        }
        if (IsSkarvel(cockpit))
        {
            UIHelper.ShowInfo("Info.ThisGliderIsSkarvel");
            return;
        }
        if (IsQrOnly(cockpit))
        {
            UIHelper.ShowInfo("Info.ThisGliderIsQROnly");
            return;
        }
        if (Price(cockpit) is not var (amount, currency))
        {
            UIHelper.ShowInfo("GliderSelect.NotForSale");
            return;
        }
        string question = Localisation.Get("Info.DoYouWantToUnlock")
            .Replace("{name}", Localisation.Get(CodeNames.CockpitNameKey(cockpit)), StringComparison.Ordinal)
            .Replace("{price}", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{currency}", Localisation.Get("CURRENCY." + currency), StringComparison.Ordinal);
        UIHelper.CreateDialogWindow(question)
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(OnUnlockConfirmed))
            .SetMessagePositiveEventParam(cockpit);
    }

    /// <summary>The player said yes: pay with the centre cockpit's price, or go to the shop when short.</summary>
    public void OnUnlockConfirmed(string cockpitName)
    {
        var store = SaveGameController.instance;
        if (currentCenterCockpitName is not { } centre || Price(centre) is not var (amount, currency))
            return;
        if (currency == nameof(ItemType.GOLD))
        {
            if (store.GetGoldValue() < amount)
            {
                NotEnoughFunds();
                return;
            }
            store.SaveGoldValue(store.GetGoldValue() - amount);
            mainMenuController?.OnChangeGoldValue();
        }
        else
        {
            if (currency != nameof(ItemType.SCRAP) || store.GetScrapValue() < amount)
            {
                NotEnoughFunds();
                return;
            }
            store.SaveScrapValue(store.GetScrapValue() - amount);
            mainMenuController?.OnChangeScrapsValue();
        }
        store.UnlockNewCockpit(cockpitName);
        store.SaveGameData(false);
        mainMenuController?.GetTrolleysController()?.ShowAnimationUnlock();
        SoundManager.instance?.PlaySecretPickup();
        Replay(particlesGold);
        Replay(particlesSmoke);
        OnRefreshSelection();
        // The badge, the play button's rules and whoever listens hear that the centre glider changed.
        mainMenuController?.GetMainMenuCanvas()?.OnCenterGliderChanged();
    }

    private void NotEnoughFunds()
    {
        UIHelper.ShowInfo("Shop.NotEnoughFunds");
        mainMenuController?.GetMainMenuCanvas()?.OpenShopOnSpecificPanel(MainMenuCanvas.SHOP_PANEL_CURRENCY);
    }

    // A burst plays each time its object is shown.
    private static void Replay(GameObject? burst)
    {
        if (burst == null)
            return;
        burst.SetActive(false);
        burst.SetActive(true);
    }
}
