/*
 * Keeps track of which panel covers the hangar, shows the purse and handles the buttons around it.
 * Setup runs once, from Start or from the hub's OnSetMainMenuController, which then carries out
 * the requests stored in the preferences. Floor changes are asked of MainMenuController, which can
 * refuse to build; OnCanvasBuildEnter and OnCanvasSelectEnter record the floor in
 * isMenuInBuildMode, and that decides where a closed panel returns. The panels in menuPanels
 * replace one another through SwitchToMenuPanel, while the play window and the character selector
 * lie outside that scheme. Dialogs answer by calling a method of this object by name.
 */
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The hangar's interface side: the panels beside the hangar, the counters, the requests the last
/// scene left in the preferences, and the rate-the-game questions.
/// </summary>
public sealed class MainMenuCanvas : Behaviour
{
    public const string SHOP_PANEL_CURRENCY = "currency";
    public const string SHOP_PANEL_UPGRADE = "upgrade";

    public const string StateInit = "CanvasInit";
    public const string StateSelectExit = "SelectCanvasExit";
    public const string StateBuildExit = "BuildCanvasExit";
    public const string StateBuildEnter = "MenuBuildEnter";
    public const string StateBuildLeave = "MenuBuildExit";
    public const float CanvasFade = 0.2f;
    /// <summary>
    /// Degrees per second; the opposite signs make the two gears turn against each other, the first
    /// taking 12 seconds a turn.
    /// </summary>
    public const float GearSpeed1 = -30f;
    public const float GearSpeed2 = 25f;

    public Text? coinsText;
    public Text? energyText;
    public Text? scrapsText;
    public Text? timeForNextEnergyText;
    public Image? timeForNextEnergyProgress;
    public GameObject? nextEnergyProgress;
    public Transform? alwaysRotatingBigGear1;
    public Transform? alwaysRotatingBigGear2;

    public GameObject? optionsPanel;
    public GameObject? playWindowPanel;
    public GameObject? shopPanel;
    public GameObject? upgradePanel;
    public GameObject? clubPanel;
    public GameObject? characterSelectorPanel;

    public GameObject? selectPushedButtonImage;
    public GameObject? buildPushedButtonImage;
    public GameObject? removeSelectedPartButton;
    /// <summary>Shown while the glider in the centre is locked.</summary>
    public GameObject? lockedGliderBadge;
    public GameObject? characterIlsa;
    public GameObject? characterBarnaby;
    public GameObject? characterOskwin;
    public UIAlphaAnimator? blackCover;
    public Animator? canvasAnimator;

    [NonSerialized] public GameObject?[] menuPanels = new GameObject?[6];
    [NonSerialized] public EMenuPanels currentMenuPanel = EMenuPanels.Menu_Select;
    /// <summary>
    /// Changes when the canvas is told that a floor is entered, not when its button is pressed, so
    /// it can lag behind currentMenuPanel.
    /// </summary>
    [NonSerialized] public bool isMenuInBuildMode;
    [NonSerialized] public PartCategories currentCategory = PartCategories.Big_Wings;
    [NonSerialized] public float screenDiagonalFactor;
    [NonSerialized] public MainMenuController? mainMenuController;
    [NonSerialized] public IPlayWindow? playWindow;

    private TimeBonusController? timeBonus;
    // While nothing covers the hangar its left/right arrows roll the carousel instead of moving the focus.
    private Canvas? ownCanvas;
    private Action? energyChanged;
    private Action<string, float>? nextEnergyTime;
    private Action<string>? gachaFinished;
    /// <summary>
    /// Starting from the lowest long makes the first update write its text even when the amount is
    /// 0.
    /// </summary>
    private long shownGold = long.MinValue, shownScrap = long.MinValue, shownEnergy = long.MinValue, shownMaxEnergy = long.MinValue;

    [NonSerialized] private bool initialised;

    // The scene is built in code and fields are set after components are added, so the canvas sets
    // itself up when the scene has started, or when the hub first needs it, whichever is first.
    protected override void Start() => EnsureInitialised();

    public void EnsureInitialised()
    {
        if (initialised)
            return;
        // Set before the work begins, so a call back into this method from the setup, for instance
        // by the play window, returns at once.
        initialised = true;
        AdvertisingController.RequestInterstitial();
        ownCanvas = GetComponent<Canvas>();
        playWindow = playWindowPanel?.GetComponent<IPlayWindow>();
        playWindow?.OnSetMainCanvas(this);
        isMenuInBuildMode = false;
        currentCategory = PartCategories.Big_Wings;
        screenDiagonalFactor = (float)Math.Max(1, Screen.width) / Math.Max(1, Screen.height);

        timeBonus = TimeBonusController.instance;
        energyChanged = UpdateEnergyValue;
        nextEnergyTime = OnNextEnergyTime;
        gachaFinished = OnGachaFinished;
        // The handlers are attached before OnDisposeAccumulatedEnergy runs, so whatever events it
        // raises already reach the counters.
        timeBonus.OnAccumulatedEnergyValueChanged += energyChanged;
        timeBonus.OnRequiredTimeForNextEnergyPointChanged += nextEnergyTime;
        timeBonus.OnGachaFinished += gachaFinished;
        timeBonus.OnDisposeAccumulatedEnergy();

        UpdateGoldValue();
        UpdateEnergyValue();
        UpdateScrapsValue();
        // The order must follow the numbers of EMenuPanels: index 2 is the shop, 5 the options.
        // The first two entries stay null because the floors are marked by a pushed tab, which
        // SetPanelShown handles.
        menuPanels = [null, null, shopPanel, clubPanel, upgradePanel, optionsPanel];
        currentMenuPanel = EMenuPanels.Menu_Select;
        ShowPortrait(SaveGameController.instance.GetSelectedGameCharacter());
        blackCover?.SetMessageComplete(gameObject, nameof(OnBlackCoverFinish));
    }

    /// <summary>
    /// The controller's events would otherwise keep a reference to this canvas and go on calling it
    /// after the scene is gone. If setup never ran there is nothing to take off, and timeBonus is
    /// null.
    /// </summary>
    protected override void OnDestroy()
    {
        if (timeBonus == null)
            return;
        timeBonus.OnAccumulatedEnergyValueChanged -= energyChanged;
        timeBonus.OnRequiredTimeForNextEnergyPointChanged -= nextEnergyTime;
        timeBonus.OnGachaFinished -= gachaFinished;
        timeBonus = null;
    }

    public void OnBlackCoverFinish()
    {
        if (blackCover != null)
            Destroy(blackCover.gameObject);
        blackCover = null;
    }

    public MainMenuController? GetMainMenuController() => mainMenuController;

    /// <summary>Called once by the hub when the scene starts: options, then the requests of the last scene.</summary>
    public void OnSetMainMenuController(MainMenuController controller)
    {
        // The hub may get here before Start, and the entry actions need menuPanels and playWindow
        // filled in.
        EnsureInitialised();
        // Stored before the badge and the entry actions, since both ask the hub: without it
        // PerformBuild would return without changing floor.
        mainMenuController = controller;
        optionsPanel?.GetComponent<OptionsController>()?.OnSetOptions();
        RefreshLockedBadge();
        PerformEntryActions();
    }

    /// <summary>What the level, its summary or a field scene asked the hangar to do, in this order; the keys are then cleared.</summary>
    public void PerformEntryActions()
    {
        SaveGameController.instance.SaveGameData(false);
        string completed = Preferences.GetString(PreferenceKeys.CountryCompleted, "");
        if (!string.IsNullOrEmpty(completed))
            playWindow?.SelectNextCountry(completed, Preferences.GetInt(PreferenceKeys.CountryUnlocked, 0) != 0);
        // Carried out before the shop and club requests, so a later one covers the build panel:
        // with build and shop both set, the floor changes and the shop ends up open; a club
        // request would replace the shop in turn.
        if (Preferences.GetInt(PreferenceKeys.SetBuildGliderState, 0) == 1)
        {
            Preferences.SetInt(PreferenceKeys.SetBuildGliderState, 0);
            if (canvasAnimator != null)
            {
                // The opening animation is put at its one-second mark and evaluated at once with a
                // zero time step, so the build transition fades from that pose rather than from
                // the start.
                canvasAnimator.PlayInFixedTime(StateInit, 0, 1f);
                canvasAnimator.Update(0f);
            }
            PerformBuild(withSound: false);
        }
        string shop = Preferences.GetString(PreferenceKeys.OpenShopWindow, "");
        if (!string.IsNullOrEmpty(shop))
        {
            OpenShopOnSpecificPanel(shop);
            AnalyticsController.LogScreen("ShopPanelFromGameplayLevel");
        }
        if (Preferences.GetInt(PreferenceKeys.OpenCorvale, 0) == 1)
            SwitchToMenuPanel(EMenuPanels.Menu_Club);
        if (Preferences.GetInt(PreferenceKeys.RateApp, 0) == 1)
        {
            Preferences.SetInt(PreferenceKeys.RateApp, 0);
            DisplayRateWindow();
        }
        // Cleared whether or not they were set, and saved, so that the next visit to the hangar
        // does not repeat them. The build and rating keys were already reset above, where they
        // were handled.
        Preferences.SetString(PreferenceKeys.CountryCompleted, "");
        Preferences.SetInt(PreferenceKeys.CountryUnlocked, 0);
        Preferences.SetString(PreferenceKeys.OpenShopWindow, "");
        Preferences.SetInt(PreferenceKeys.OpenCorvale, 0);
        Preferences.Save();
    }

    // Panels --------------------------------------------------------------------------------------

    public void SwitchToMenuPanel(EMenuPanels newPanel)
    {
        // Choosing the panel already open does nothing; otherwise the old one is hidden before the
        // new one shows, so the two do not overlap.
        if (newPanel == currentMenuPanel)
            return;
        SetPanelShown(currentMenuPanel, false);
        SetPanelShown(newPanel, true);
        currentMenuPanel = newPanel;
    }

    private void SetPanelShown(EMenuPanels panel, bool shown)
    {
        // The cast to uint turns a negative value into a very large one, so one comparison rejects
        // both ends of the range. A slot without an object falls through to the tabs for the two
        // floors; for any other panel nothing is shown, though SwitchToMenuPanel still records it
        // as current.
        var panelObject = (uint)panel < (uint)menuPanels.Length ? menuPanels[(int)panel] : null;
        if (panelObject != null)
            panelObject.SetActive(shown);
        else if (panel == EMenuPanels.Menu_Build)
            buildPushedButtonImage?.SetActive(shown);
        else if (panel == EMenuPanels.Menu_Select)
            selectPushedButtonImage?.SetActive(shown);
    }

    /// <summary>"upgrade" opens the upgrade window, "currency" the shop; any other name nothing.</summary>
    public void OpenShopOnSpecificPanel(string panelName)
    {
        if (panelName == SHOP_PANEL_UPGRADE)
            SwitchToMenuPanel(EMenuPanels.Menu_Upgrade);
        else if (panelName == SHOP_PANEL_CURRENCY)
            SwitchToMenuPanel(EMenuPanels.Menu_Shop);
    }

    /// <summary>The floor's own panel: where closing a panel beside the hangar returns.</summary>
    public EMenuPanels FloorPanel => isMenuInBuildMode ? EMenuPanels.Menu_Build : EMenuPanels.Menu_Select;

    public void OnShopButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        AnalyticsController.LogScreen("ShopPanelFromMainMenu");
        SwitchToMenuPanel(EMenuPanels.Menu_Shop);
    }

    public void OnUpgradeButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        SwitchToMenuPanel(EMenuPanels.Menu_Upgrade);
    }

    public void OnCorvaleButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        SwitchToMenuPanel(EMenuPanels.Menu_Club);
    }

    public void OnOptionsButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        AnalyticsController.LogScreen("OptionsPanel");
        SwitchToMenuPanel(EMenuPanels.Menu_Options);
    }

    public void OnCharacterButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        // The selector opens over the current panel and leaves currentMenuPanel alone, so closing
        // it needs no switch back.
        characterSelectorPanel?.SetActive(true);
    }

    /// <summary>The close button of a panel beside the hangar: back to the floor's own panel.</summary>
    public void OnPanelCloseButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        // One press closes one layer: the selector first, then the play window, then the panel.
        // With the play window open over the shop, the first press leaves the shop showing and the
        // second returns to the floor.
        if (characterSelectorPanel != null && characterSelectorPanel.activeSelf)
        {
            characterSelectorPanel.SetActive(false);
            return;
        }
        if (playWindowPanel != null && playWindowPanel.activeSelf)
        {
            playWindowPanel.SetActive(false);
            return;
        }
        SwitchToMenuPanel(FloorPanel);
    }

    /// <summary>The options panel closed itself.</summary>
    public void OnOptionsClosed()
    {
        if (currentMenuPanel == EMenuPanels.Menu_Options)
        {
            // Already hidden by the panel; only the bookkeeping and the floor's tab remain.
            currentMenuPanel = FloorPanel;
            SetPanelShown(currentMenuPanel, true);
        }
    }

    /// <summary>Escape: closes what is open, leaves the build floor, or asks whether to quit.</summary>
    public void OnBackPressed()
    {
        if (DialogWindowController.openCount > 0)
            return;
        if ((characterSelectorPanel != null && characterSelectorPanel.activeSelf) || (playWindowPanel != null && playWindowPanel.activeSelf)
            || (currentMenuPanel != EMenuPanels.Menu_Select && currentMenuPanel != EMenuPanels.Menu_Build))
        {
            OnPanelCloseButtonClicked();
            return;
        }
        // Once Play has been accepted the level is on its way, so neither a floor change nor the
        // quit question is allowed.
        if (mainMenuController != null && mainMenuController.wasPlayButtonClicked)
            return;
        // From the build floor Escape goes back one step first; the quit question comes only on
        // the select floor.
        if (isMenuInBuildMode)
        {
            OnSelectButtonClicked();
            return;
        }
        SoundManager.instance?.PlayClick0();
        UIHelper.CreateDialogWindow(Localisation.Get("Menu.QuitAsk"))
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(OnQuitConfirmed));
    }

    public void OnQuitConfirmed()
    {
        SaveGameController.instance.SaveGameData(false);
        Application.Quit();
    }

    /// <summary>No panel or window covers the hangar, so keys and drags are the camera's.</summary>
    public bool IsHangarInputFree()
        => DialogWindowController.openCount == 0
           && (currentMenuPanel == EMenuPanels.Menu_Select || currentMenuPanel == EMenuPanels.Menu_Build)
           && (playWindowPanel == null || !playWindowPanel.activeSelf)
           && (characterSelectorPanel == null || !characterSelectorPanel.activeSelf);

    // Floors --------------------------------------------------------------------------------------

    private CameraMenuStates CameraState => mainMenuController?.CameraState ?? CameraMenuStates.SelectFloorIdle;

    public void OnBuildButtonClicked() => PerformBuild(withSound: true);

    private void PerformBuild(bool withSound)
    {
        // The click sounds even when the request is then refused, whereas OnSelectButtonClicked
        // checks first and stays silent.
        if (withSound)
            SoundManager.instance?.PlayClick0();
        if (CameraState == CameraMenuStates.InTransition || mainMenuController == null || mainMenuController.wasPlayButtonClicked)
            return;
        // The hub has the last word: if it returns false the panel stays as it was and no screen
        // is logged.
        if (mainMenuController.OnBuildButtonClicked())
        {
            SwitchToMenuPanel(EMenuPanels.Menu_Build);
            AnalyticsController.LogScreen("BuildPanel");
        }
    }

    public void OnSelectButtonClicked()
    {
        // A missing hub does not stop this one: CameraState then reads as the select floor, and
        // PerformSelect still switches the tab.
        if (CameraState == CameraMenuStates.InTransition || (mainMenuController != null && mainMenuController.wasPlayButtonClicked))
            return;
        SoundManager.instance?.PlayClick0();
        PerformSelect();
    }

    /// <summary>The Select action without its sound: the hub's floor change and the Select panel.</summary>
    public void PerformSelect()
    {
        mainMenuController?.OnSelectButtonClicked();
        SwitchToMenuPanel(EMenuPanels.Menu_Select);
    }

    /// <summary>
    /// From here on closing a panel returns to the build tab, Escape leads back to the select floor
    /// and Update turns the gears. The remove button stays hidden until
    /// OnRemoveSelectedPartButtonSetActive shows it.
    /// </summary>
    public void OnCanvasBuildEnter()
    {
        isMenuInBuildMode = true;
        removeSelectedPartButton?.SetActive(false);
        canvasAnimator?.CrossFadeInFixedTime(StateBuildEnter, CanvasFade);
    }

    public void OnCanvasSelectEnter()
    {
        isMenuInBuildMode = false;
        canvasAnimator?.CrossFadeInFixedTime(StateBuildLeave, CanvasFade);
    }

    public void OnCanvasExit(bool fromSelectMenu)
        => canvasAnimator?.CrossFadeInFixedTime(fromSelectMenu ? StateSelectExit : StateBuildExit, CanvasFade);

    public void OnRemoveSelectedPartButtonSetActive(bool active) => removeSelectedPartButton?.SetActive(active);

    /// <summary>The parts toolbox rebuilds its list (the workshop's, when it is there).</summary>
    public void OnRefreshToolBox() => RefreshToolbox?.Invoke(currentCategory);

    /// <summary>Raised for the parts toolbox to rebuild its list of a category.</summary>
    public event Action<PartCategories>? RefreshToolbox;

    /// <summary>
    /// The canvas does not handle the parts itself: it passes the request to the event's
    /// subscribers, and without one only the click is heard.
    /// </summary>
    public void OnRemoveSelectedPartButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        RemoveSelectedPart?.Invoke();
    }

    /// <summary>The remove-part button, for the parts toolbox.</summary>
    public event Action? RemoveSelectedPart;

    // Glider choice and play ------------------------------------------------------------------------

    public void OnPreviousGliderButtonClicked() => SwitchGlider(toTheRight: true);

    public void OnNextGliderButtonClicked() => SwitchGlider(toTheRight: false);

    // The buttons act like a swipe: a swipe to the right brings the previous glider.
    private void SwitchGlider(bool toTheRight)
    {
        // Stricter than the Build and Select checks: the camera must be at rest on the select
        // floor, otherwise the buttons do nothing and make no sound.
        if (CameraState != CameraMenuStates.SelectFloorIdle)
            return;
        SoundManager.instance?.PlayClick0();
        mainMenuController?.OnTopLevelGliderSwitched(toTheRight);
    }

    /// <summary>Raised when another glider has rolled to the centre.</summary>
    public event Action? CenterGliderChanged;

    public void OnCenterGliderChanged()
    {
        RefreshLockedBadge();
        CenterGliderChanged?.Invoke();
    }

    private void RefreshLockedBadge() => lockedGliderBadge?.SetActive(mainMenuController != null && !mainMenuController.IsCenterGliderUnlocked());

    public void OnPlayButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        if (mainMenuController == null || mainMenuController.wasPlayButtonClicked || CameraState == CameraMenuStates.InTransition)
            return;
        // A locked glider cannot be taken into the play window. The player gets a notice and the
        // Select tab; only the panel changes here, not the floor.
        if (!mainMenuController.IsCenterGliderUnlocked())
        {
            UIHelper.CreateDialogWindow(Localisation.Get("Info.NeedSelectUnlockedGlider")).HideCloseButton();
            SwitchToMenuPanel(EMenuPanels.Menu_Select);
            return;
        }
        // The window opens on top without changing currentMenuPanel, so that panel is still there
        // when the window closes.
        playWindowPanel?.SetActive(true);
        AnalyticsController.LogScreen("PlayPanel");
        if (SaveGameController.instance.IsMainTutorialFinished())
            AdvertisingController.ShowInterstitial();
    }

    /// <summary>Whether the glider on the centre trolley may take off (unlocked, with wings).</summary>
    public bool CanCenterGliderFly() => mainMenuController != null && mainMenuController.CanCenterGliderFly();

    /// <summary>Called by the play window after it stored the level choice.</summary>
    public void OnPlayWindowPlayButtonClicked()
    {
        // The current panel is hidden without changing currentMenuPanel; on a bare floor its slot
        // is null and only the play window closes. The hub is called last, when both are out of
        // the way.
        var panel = (uint)currentMenuPanel < (uint)menuPanels.Length ? menuPanels[(int)currentMenuPanel] : null;
        panel?.SetActive(false);
        playWindowPanel?.SetActive(false);
        mainMenuController?.OnPlayWindowPlayButtonClicked();
    }

    /// <summary>The play window's way to the shop (energy short for a chapter): the window closes, the shop opens.</summary>
    public void OnPlayWindowGoToShop()
    {
        // Closed first because the play window is not one of the panels that replace each other
        // and would stay over the shop.
        playWindowPanel?.SetActive(false);
        OpenShopOnSpecificPanel(SHOP_PANEL_CURRENCY);
    }

    /// <summary>The chosen level could not be started after all: the interface comes back.</summary>
    public void OnLaunchCancelled()
    {
        // The fade goes back to the floor the player was on, which isMenuInBuildMode still tells.
        canvasAnimator?.CrossFadeInFixedTime(isMenuInBuildMode ? StateBuildEnter : StateInit, CanvasFade);
        UIHelper.CreateDialogWindow(Localisation.Get("Info.LevelMissing")).HideCloseButton();
    }

    // Pilot portrait --------------------------------------------------------------------------------

    /// <summary>The character selector saved a new pilot.</summary>
    public void OnCharacterSelected(GameCharacter character)
    {
        ShowPortrait(character);
        mainMenuController?.OnCharacterSelected(character);
    }

    private void ShowPortrait(GameCharacter character)
    {
        characterIlsa?.SetActive(character == GameCharacter.Ilsa);
        characterBarnaby?.SetActive(character == GameCharacter.Barnaby);
        // Any value other than the first two shows Oskwin, so one portrait is on whatever the save
        // holds.
        characterOskwin?.SetActive(character != GameCharacter.Ilsa && character != GameCharacter.Barnaby);
    }

    // Counters ----------------------------------------------------------------------------------------

    public void UpdateGoldValue()
    {
        long gold = SaveGameController.instance.GetGoldValue();
        if (coinsText != null && gold != shownGold)
            coinsText.text = gold.ToString(CultureInfo.InvariantCulture);
        // Stored even without a text object; otherwise Update would see a difference and call this
        // method every frame.
        shownGold = gold;
    }

    public void UpdateScrapsValue()
    {
        long scrap = SaveGameController.instance.GetScrapValue();
        if (scrapsText != null && scrap != shownScrap)
            scrapsText.text = scrap.ToString(CultureInfo.InvariantCulture);
        shownScrap = scrap;
    }

    public void UpdateEnergyValue()
    {
        var store = SaveGameController.instance;
        long energy = store.GetEnergyValue(), max = store.GetMaxEnergyValue();
        // Either number can change the text: going from 3/5 to 3/6 needs a rewrite although the
        // energy is the same.
        if (energyText != null && (energy != shownEnergy || max != shownMaxEnergy))
            energyText.text = energy.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        shownEnergy = energy;
        shownMaxEnergy = max;
        // The countdown is shown only below the maximum: at 3 of 5 it is visible, at 5 of 5 or
        // above it is hidden.
        nextEnergyProgress?.SetActive(energy < max);
        TimeBonusController.existing?.CheckWorkingState();
    }

    private void OnNextEnergyTime(string timeLeft, float progress)
    {
        if (timeForNextEnergyText != null)
            timeForNextEnergyText.text = timeLeft;
        if (timeForNextEnergyProgress != null)
            timeForNextEnergyProgress.fillAmount = progress;
    }

    protected override void Update()
    {
        // Set every frame, as panels and dialogs open and close in many places and none of them
        // has to report it here.
        if (ownCanvas != null)
            ownCanvas.horizontalArrowNavigation = !IsHangarInputFree();
        // Purchases, rewards and deliveries change the purse from many places; the text is only rebuilt on a change.
        var store = SaveGameController.instance;
        if (store.GetGoldValue() != shownGold)
            UpdateGoldValue();
        if (store.GetScrapValue() != shownScrap)
            UpdateScrapsValue();
        if (store.GetEnergyValue() != shownEnergy || store.GetMaxEnergyValue() != shownMaxEnergy)
            UpdateEnergyValue();
        if (isMenuInBuildMode)
        {
            // Turning is scaled by the frame time, so the speed does not depend on the frame rate:
            // at 50 frames a second the first gear moves 0.6 degrees per frame.
            float dt = Time.deltaTime;
            alwaysRotatingBigGear1?.Rotate(new System.Numerics.Vector3(0f, 0f, GearSpeed1 * dt));
            alwaysRotatingBigGear2?.Rotate(new System.Numerics.Vector3(0f, 0f, GearSpeed2 * dt));
        }
    }

    // Gacha reminder -------------------------------------------------------------------------------------

    public void OnGachaFinished(string country)
    {
        // A non-zero value means that the reminder was already given, so further finished gachas
        // stay quiet until the key is reset.
        if (Preferences.GetInt(PreferenceKeys.RemindAboutGachaRewards, 0) != 0)
            return;
        // Marked and saved before the postcard check, so a player who is already looking at the
        // postcards is not reminded later either.
        Preferences.SetInt(PreferenceKeys.RemindAboutGachaRewards, 1);
        Preferences.Save();
        var club = clubPanel?.GetComponent<IClubPanel>();
        if (club != null && club.IsPostcardViewActive())
            return;
        UIHelper.CreateDialogWindow(Localisation.Get("Info.GachaRewardRemind"))
            .HideCloseButton()
            .SetMessageEvent(gameObject, nameof(OnOpenPostcardWindow));
    }

    public void OnOpenPostcardWindow()
    {
        // The club panel is opened first so that it is active when its postcard window is asked
        // for. The country is read from the save at this moment, not carried over from the event.
        SwitchToMenuPanel(EMenuPanels.Menu_Club);
        clubPanel?.GetComponent<IClubPanel>()?.OpenPostcardWindow(SaveGameController.instance.GetGachaRewardCountry());
    }

    // Rate the game --------------------------------------------------------------------------------------

    public void DisplayRateWindow()
    {
        // First of two questions: a yes leads through OnLikeGame to the store page, a no through
        // OnDislikeGame to a feedback mail, each after a second confirmation.
        UIHelper.CreateDialogWindow(Localisation.Get("Rate.Ask"))
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(OnLikeGame))
            .SetNegativeEvent(gameObject, nameof(OnDislikeGame));
    }

    public void OnLikeGame()
    {
        UIHelper.CreateDialogWindow(Localisation.Get("Rate.Positive"))
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(OnRateGame));
    }

    public void OnDislikeGame()
    {
        UIHelper.CreateDialogWindow(Localisation.Get("Rate.Negative"))
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(SendEmail));
    }

    public void OnRateGame()
    {
        var store = SaveGameController.instance;
        // Marked and saved before the page opens, as the player may not come back to the game.
        // Nothing here checks whether a rating was really given.
        store.SetGameRated();
        store.SaveGameData(false);
        LinkOpener.OpenPage(LinkSettings.Load().StorePage);
    }

    public void SendEmail()
    {
        var links = LinkSettings.Load();
        LinkOpener.OpenPage(LinkOpener.MailLink(links.SupportMail, links.FeedbackSubject));
    }
}
