/*
 * Sits between the flight's GameplayController and the widgets on screen, passing button presses
 * one way and flight events the other. The sub-panels register themselves, OnSetMainCanvas
 * supplies the controller, and OnInitMainCanvas then connects a glider's boosters, parts and
 * pickup events to the panels. OnRestart clears the panels before the next glider is connected.
 * Notices, hints and the white fade run as coroutines whose handles are kept, so a newer one can
 * replace an older one still running. Calls to a panel or controller that is not set are skipped,
 * and the glider getters then return zero or false.
 */
using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Tarnwick.Online;
using Tarnwick.Presentation;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The flight's interface: owns the pause, options and summary panels and the white fader, links
/// the level flow to the booster buttons, the damage diagram, the course bar and the currency
/// counters, and keeps the control settings the options panel reports.
/// </summary>
public sealed class GameplayMainCanvas : Behaviour, IGameplayMainCanvas
{
    public const float FadeTime = 1.05f;
    /// <summary>
    /// The comparison is strict: a speed of 9 raises the warning, 10 does not.
    /// </summary>
    public const float LowSpeed = 10f;
    public const string LowSpeedFlag = "IsFlyingAtLowSpeed";
    public const string RewardPopupTemplate = "SecretRewardPopup";
    public const string CheckpointIconTemplate = "UI/CheckpointIcon";

    public Image? fader;
    public GameObject? pausePanel;
    public GameObject? optionsPanel;
    public SummaryPanelController? summaryController;
    /// <summary>Refill and unlock buttons for testing; shown only when the game runs with --debug.</summary>
    public GameObject? debugButtons;
    /// <summary>How to steer, shown at the start of a Tutorial flight until the player steers.</summary>
    public CanvasGroup? controlsHint;
    public Text? controlsHintText;
    /// <summary>How to steer, on the pause panel.</summary>
    public Text? pauseControlsText;
    /// <summary>The banner announcing a gate flown past.</summary>
    public GameObject? missedGateBanner;
    public Text? missedGateText;

    public const float ControlsHintSeconds = 10f, ControlsHintFadeTime = 0.8f;
    /// <summary>An asked attitude this far from level, degrees, means the player has steered.</summary>
    public const float SteeredDegrees = 8f;
    public const float MissedGateSeconds = 3.5f;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public BoostsCanvasController? boostsCanvasController;
    [NonSerialized] public HealthPanelCanvasController? healthPanelCanvasController;
    [NonSerialized] public ProgressFlightPanelController? progressFlightPanelController;
    [NonSerialized] public CurrenciesPanelController? currenciesPanelController;
    [NonSerialized] public Animator? canvasAnimator;
    /// <summary>
    /// In force until the options panel sends a value through OnSetSteeringSensitivity, which
    /// passes it through SettingLimits.
    /// </summary>
    [NonSerialized] public float currentSteeringSensitivity = 0.7f;
    [NonSerialized] public bool isInvertAxisY;
    [NonSerialized] public bool isTiltControl;
    [NonSerialized] public bool isFlyingAtLowSpeed;
    /// <summary>
    /// This handle and the two below belong to the coroutine now running for the fade, the hint and
    /// the banner. Each is used to stop that coroutine before another starts on the same object.
    /// </summary>
    [NonSerialized] private Coroutine? fadeOut;
    [NonSerialized] private Coroutine? hintRoutine;
    [NonSerialized] private Coroutine? missedRoutine;
    /// <summary>
    /// Decided in OnSetMainCanvas and read in OnInitMainCanvas, so the hint depends on their being
    /// called in that order.
    /// </summary>
    [NonSerialized] private bool showsControlsHint;
    /// <summary>
    /// The glider whose pickup events are attached now, kept so that Unsubscribe detaches from that
    /// one and not from its successor.
    /// </summary>
    [NonSerialized] private GliderBaseController? glider;

    /// <summary>Set by the executable's --debug switch.</summary>
    public static bool debugMode;

    /// <summary>
    /// The flag is static and outlives any one canvas, so a callback that puts it back to false is
    /// registered with StaticState.
    /// </summary>
    static GameplayMainCanvas() => StaticState.Register(() => debugMode = false);

    protected override void Awake()
    {
        // Energy earned while the game was closed or in the menu is credited before the counters show it.
        TimeBonusController.instance.OnDisposeAccumulatedEnergy();
        isFlyingAtLowSpeed = false;
        canvasAnimator = GetComponent<Animator>();
        // Read once here; changing debugMode later does not show or hide the buttons of a canvas
        // already awake.
        debugButtons?.SetActive(debugMode);
    }

    protected override void Start()
    {
        StartFadeOut();
    }

    // ---- sub-panels register themselves ----

    public void OnSetBoostsCanvasControllerReference(BoostsCanvasController panel) => boostsCanvasController = panel;
    public void OnSetHealthPanelCanvasControllerReference(HealthPanelCanvasController panel) => healthPanelCanvasController = panel;
    public void OnSetProgressFlightPanelControllerReference(ProgressFlightPanelController panel) => progressFlightPanelController = panel;
    public void OnSetCurrenciesPanelControllerReference(CurrenciesPanelController panel) => currenciesPanelController = panel;

    // ---- the level flow ----

    public void OnSetMainCanvas(GameplayController controller)
    {
        // Kept for the button handlers and glider getters below, which do nothing or return
        // defaults until it is set.
        gameplayController = controller;
        // The first course teaches the controls.
        showsControlsHint = Object.FindObjectOfType<TutorialHelper>() != null;
        optionsPanel?.GetComponent<OptionsController>()?.OnSetOptions();
        summaryController?.SetGameplayController(controller);
    }

    public void OnInitMainCanvas(GliderBaseController flying)
    {
        // Comes first so that a second call, with the same glider or another, does not leave the
        // handlers attached twice.
        Unsubscribe();
        glider = flying;
        var boosters = new List<BoostBaseController>();
        foreach (var part in flying.GetGliderBoostParts())
        {
            // Boost parts without a booster component are left out, so the booster panel never
            // receives a null.
            if (part.booster != null)
                boosters.Add(part.booster);
        }
        boostsCanvasController?.OnInitBoostCanvas(boosters);
        flying.OnCollectFuel += ShowAnimationRefillFuel;
        healthPanelCanvasController?.OnInitHealthPanel(flying.GetGliderInitParts());
        flying.OnCollectHealth += ShowAnimationHealthCollected;
        // Runs for each glider connected, so on a course with a tutorial the hint comes back after
        // a restart.
        if (showsControlsHint)
            ShowControlsHint(flying);
    }

    private void Unsubscribe()
    {
        // Clearing the reference at the end makes a repeated call harmless: OnInitMainCanvas and
        // OnDestroy can both call this in any order.
        if (glider == null)
            return;
        glider.OnCollectFuel -= ShowAnimationRefillFuel;
        glider.OnCollectHealth -= ShowAnimationHealthCollected;
        glider = null;
    }

    private void ShowAnimationHealthCollected() => healthPanelCanvasController?.ShowAnimationHealthCollected();

    public void InitProgressFlightPanelController(LevelController levelController) => progressFlightPanelController?.Init(levelController);

    public void OnRestart()
    {
        // Goes through ShowLowSpeedWarning so that the flag and the animator are reset together;
        // clearing the flag alone would leave the warning on screen.
        ShowLowSpeedWarning(false);
        HideMissedGate();
        // Detaches the boosters of the last flight, which OnInitBoostCanvas relies on. The
        // glider's own pickup events stay attached until the next OnInitMainCanvas.
        boostsCanvasController?.OnRestart();
        healthPanelCanvasController?.OnRestart();
        progressFlightPanelController?.OnRestart();
    }

    protected override void OnDestroy() => Unsubscribe();

    // ---- settings pushed by the options panel ----

    public void OnSetSteeringSensitivity(float value) => currentSteeringSensitivity = SettingLimits.Sensitivity(value);
    public void OnInvertAxisChange(bool value) => isInvertAxisY = value;
    public void OnTiltControlChange(bool value) => isTiltControl = value;
    public void OnOptionsClosed() => gameplayController?.OnOptionsClosed();

    public float GetCurrentSteeringSensitivity() => currentSteeringSensitivity;
    public bool GetCurrentInvertAxisY() => isInvertAxisY;
    public bool GetTiltControl() => isTiltControl;
    public float GetSensitivity() => currentSteeringSensitivity;
    public bool GetInvertAxisY() => isInvertAxisY;

    // ---- buttons ----

    public void PlayClick0Sound() => SoundManager.instance?.PlayClick0();

    public void OnPauseButtonClicked()
    {
        // A finished or crashed flight has its summary instead.
        if (summaryController != null && summaryController.gameObject.activeSelf)
            return;
        PlayClick0Sound();
        // Chosen at each pause, because tilt and inversion can be changed in the options between
        // one pause and the next.
        if (pauseControlsText != null)
            pauseControlsText.localisationKey = ControlsKey(isTiltControl, isInvertAxisY);
        pausePanel?.SetActive(true);
        gameplayController?.OnPauseButtonClicked();
    }

    public void OnResumeButtonClicked()
    {
        PlayClick0Sound();
        pausePanel?.SetActive(false);
        gameplayController?.OnResumeButtonClicked();
    }

    public void OnRestartButtonClicked()
    {
        PlayClick0Sound();
        pausePanel?.SetActive(false);
        summaryController?.Hide();
        gameplayController?.OnRestartButtonClicked();
        // Updated after the controller has handled the restart, so the counter shows the balance
        // as it stands then.
        currenciesPanelController?.UpdateEnergy();
        // Replaces any fade still running and begins again from full white.
        StartFadeOut();
    }

    public void OnOptionsButtonClicked()
    {
        PlayClick0Sound();
        optionsPanel?.SetActive(true);
        AnalyticsController.LogScreen("OptionsPanel");
    }

    public void OnMenuButtonClicked(bool clickedFromPauseMenu)
    {
        if (clickedFromPauseMenu)
        {
            // Leaving from the pause panel blanks the completed country and its unlock mark before
            // the controller is told to go to the menu. Leaving from the summary keeps both.
            Preferences.SetString(PreferenceKeys.CountryCompleted, "");
            Preferences.SetInt(PreferenceKeys.CountryUnlocked, 0);
        }
        PlayClick0Sound();
        gameplayController?.OnMenuButtonClicked();
    }

    /// <summary>The pause panel's Menu button (buttons bind one handler with no argument).</summary>
    public void OnPauseMenuButtonClicked() => OnMenuButtonClicked(true);

    /// <summary>The summary's Menu button.</summary>
    public void OnSummaryMenuButtonClicked() => OnMenuButtonClicked(false);

    public void RefillCockpits() => Debug(static s => s.RefillCockpits());
    public void RefillEquipment() => Debug(static s => s.RefillEquipment());
    public void RefillCurrency() => Debug(static s => s.RefillCurrency());
    public void UnlockLevels() => Debug(static s => s.UnlockAllLevels());

    /// <summary>
    /// Shared path of the test buttons: change the store, save it, then redraw gold and energy,
    /// which don't follow the store by themselves here.
    /// </summary>
    private void Debug(Action<SaveGameController> operation)
    {
        var store = SaveGameController.instance;
        operation(store);
        store.SaveGameData(false);
        UpdateGoldInHud();
        currenciesPanelController?.UpdateEnergy();
    }

    /// <summary>A booster kind pressed (true) or released (false) by a button, a key or an empty tank.</summary>
    public event Action<BoostType, bool>? BoosterPressed;

    public void OnStartBooster(BoostType type)
    {
        // The controller is told before the listeners, so they hear of the press after the flight
        // has handled it. The event is raised even when no controller is set.
        gameplayController?.OnStartBooster(type);
        BoosterPressed?.Invoke(type, true);
    }

    public void OnStopBooster(BoostType type)
    {
        // Can arrive twice for one press: when a tank runs dry while its key is held, the empty
        // tank stops the booster and the later key release stops it again. Listeners have to
        // accept a repeated false.
        gameplayController?.OnStopBooster(type);
        BoosterPressed?.Invoke(type, false);
    }

    // ---- notices ----

    public void DisplaySummaryScreen(bool complete)
    {
        if (summaryController != null)
        {
            // While the summary object is active, OnPauseButtonClicked ignores the pause button.
            summaryController.gameObject.SetActive(true);
            summaryController.Show(complete);
        }
        // Each call adds the flight's distance to the lifetime total, so one flight should reach
        // only one of the two summary methods, and only once.
        SaveGameController.instance.IncrementTotalDistanceFlown(HudNumbers.WholeMetres(GetGliderDistance()));
    }

    public void DisplayCourseEndedSummary()
    {
        // The banner would otherwise stay up over the summary until its time ran out.
        HideMissedGate();
        if (summaryController != null)
        {
            summaryController.gameObject.SetActive(true);
            summaryController.Show(false, courseEnded: true);
        }
        SaveGameController.instance.IncrementTotalDistanceFlown(HudNumbers.WholeMetres(GetGliderDistance()));
    }

    public void OnShowSummaryFinishScreen() => DisplaySummaryScreen(true);

    public void OnShowSummaryCrashScreen() => DisplaySummaryScreen(false);

    /// <summary>
    /// Shows banked gold plus what the summary has calculated so far: 200 stored and 35 calculated
    /// gives 235. Without a summary the second part counts as 0.
    /// </summary>
    public void UpdateGoldInHud() =>
        currenciesPanelController?.UpdateGold(SaveGameController.instance.GetGoldValue() + (summaryController?.GetCalculatedGold() ?? 0));

    public void ShowAnimationCollectGold() => currenciesPanelController?.ShowAnimationCollectGold();

    /// <summary>
    /// Plays the pickup animation only; the amount is not used, and the number changes through
    /// UpdateGoldInHud.
    /// </summary>
    public void OnCollectGold(int amount) => ShowAnimationCollectGold();

    public void OnEnergyChanged() => currenciesPanelController?.UpdateEnergy();

    public void ShowCheckpointAnimation(int chapter, bool wasUnlocked)
    {
        // The popup and its sound are for a first unlock; the course bar marks the checkpoint on
        // every pass.
        if (!wasUnlocked)
        {
            var popup = CreatePopup();
            // The icon is optional: when its template is missing, the popup opens with the text
            // alone.
            if (Resources.Exists(CheckpointIconTemplate) && Resources.Load<GameObject>(CheckpointIconTemplate) is { } icon)
                popup?.GetComponent<SecretRewardPopupController>()?.OnInit(Localisation.Get("Game.CheckpointUnlocked"), icon);
            else
                popup?.GetComponent<SecretRewardPopupController>()?.OnInit(Localisation.Get("Game.CheckpointUnlocked"));
            SoundManager.instance?.PlayShowReward();
        }
        progressFlightPanelController?.ShowAnimationCheckpoint(chapter);
    }

    public void ShowRewardAnimation(Reward reward)
    {
        var popup = CreatePopup();
        popup?.GetComponent<ISecretRewardPopup>()?.OnInit(reward, Localisation.Get("Game.Reward"));
        SoundManager.instance?.PlayShowReward();
    }

    /// <summary>
    /// Gives null when the template does not exist, so callers use null-conditional calls; the
    /// reward sound then plays without a popup.
    /// </summary>
    private static GameObject? CreatePopup() =>
        Resources.Exists(RewardPopupTemplate) && Resources.Load<GameObject>(RewardPopupTemplate) is { } template ? Instantiate(template) : null;

    public void ShowAnimationRefillFuel(BoostType type) => boostsCanvasController?.ShowAnimationRefillFuel(type);

    /// <summary>Raises the warning by speed alone; the level flow decides with <see cref="LowSpeedWarning"/> when slow is worth a warning.</summary>
    public void OnGliderSpeedChanged(int speed) => ShowLowSpeedWarning(speed < LowSpeed);

    /// <summary>The animator is told only when the warning comes or goes.</summary>
    public void ShowLowSpeedWarning(bool show)
    {
        if (show == isFlyingAtLowSpeed)
            return;
        canvasAnimator?.SetBool(LowSpeedFlag, show);
        isFlyingAtLowSpeed = show;
    }

    // ---- steering help and course notices ----

    /// <summary>The text that tells how to steer with the input in use.</summary>
    public static string ControlsKey(bool tiltControl, bool invertAxisY) => (tiltControl, invertAxisY) switch
    {
        (false, false) => "HUD.HintDrag",
        (false, true) => "HUD.HintDragInverted",
        (true, false) => "HUD.HintTilt",
        (true, true) => "HUD.HintTiltInverted",
    };

    public void ShowControlsHint(GliderBaseController flying)
    {
        if (controlsHint == null)
            return;
        // An older routine left running would fade and hide the hint that is about to be shown.
        if (hintRoutine != null)
            StopCoroutine(hintRoutine);
        if (controlsHintText != null)
            controlsHintText.localisationKey = ControlsKey(isTiltControl, isInvertAxisY);
        hintRoutine = StartCoroutine(ControlsHintRoutine(controlsHint, flying));
    }

    /// <summary>Whether the controls hint is on screen.</summary>
    public bool IsControlsHintShown => controlsHint != null && controlsHint.gameObject.activeSelf;

    private IEnumerator ControlsHintRoutine(CanvasGroup hint, GliderBaseController flying)
    {
        hint.gameObject.SetActive(true);
        hint.alpha = 1f;
        float shown = 0f;
        // Squared once so that the loop can compare squared lengths without a root: 8 degrees
        // becomes 64. Tipping 6 on two axes gives 72 and ends the hint, while 5 on both gives 50
        // and does not. The wait also ends after ten seconds, or when the glider is gone or
        // destroyed.
        float steered = SteeredDegrees * SteeredDegrees;
        // Flight time, so a pause does not use it up.
        while (shown < ControlsHintSeconds && flying && !flying.GetIsDestroyed() && flying.tippingRotation.LengthSquared() < steered)
        {
            yield return null;
            shown += Time.deltaTime;
        }
        // Uses unscaled time, unlike the wait above, so a fade that has begun finishes even if the
        // game is paused. After 0.4 of its 0.8 seconds the alpha is 0.5.
        for (float t = 0f; t < ControlsHintFadeTime; t += Time.unscaledDeltaTime)
        {
            hint.alpha = 1f - t / ControlsHintFadeTime;
            yield return null;
        }
        // Switched off as well as faded, because IsControlsHintShown looks at the active state and
        // not at the alpha.
        hint.gameObject.SetActive(false);
        hintRoutine = null;
    }

    public void ShowMissedGate(bool finish)
    {
        if (missedGateBanner == null)
            return;
        if (missedGateText != null)
            missedGateText.localisationKey = finish ? "HUD.MissedFinish" : "HUD.MissedCheckpoint";
        // A second missed gate restarts the banner's full time; the first routine would otherwise
        // hide it early.
        if (missedRoutine != null)
            StopCoroutine(missedRoutine);
        missedRoutine = StartCoroutine(MissedGateRoutine(missedGateBanner));
        SoundManager.instance?.PlayClick0();
    }

    /// <summary>Whether a missed gate is being announced.</summary>
    public bool IsMissedGateShown => missedGateBanner != null && missedGateBanner.activeSelf;

    private IEnumerator MissedGateRoutine(GameObject banner)
    {
        banner.SetActive(true);
        yield return new WaitForSeconds(MissedGateSeconds);
        banner.SetActive(false);
        missedRoutine = null;
    }

    private void HideMissedGate()
    {
        // Stopped before the banner is hidden, so that a leftover timer can't switch off a banner
        // shown afterwards.
        if (missedRoutine != null)
            StopCoroutine(missedRoutine);
        missedRoutine = null;
        missedGateBanner?.SetActive(false);
    }

    // ---- forwards ----

    public Vector3 GetGliderCurrentPosition() => gameplayController?.GetGliderPosition() ?? Vector3.Zero;
    public int GetGliderSpeed() => gameplayController?.GetGliderSpeed() ?? 0;
    public float GetGliderDistance() => gameplayController?.GetGliderDistance() ?? 0f;
    public bool GetGliderReachedFinish() => gameplayController?.GetGliderReachedFinish() ?? false;

    // ---- the fader ----

    public void StartFadeOut()
    {
        // Two fades at once would both write the fader's colour, and the older one would switch it
        // off too soon.
        if (fadeOut != null)
            StopCoroutine(fadeOut);
        fadeOut = StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        if (fader == null)
            yield break;
        fader.gameObject.SetActive(true);
        float elapsed = 0f;
        // Unscaled time lets the fade run while game time stands still. The first frame is fully
        // white, since elapsed is still 0 when the colour is set.
        while (elapsed < FadeTime)
        {
            float p = elapsed / FadeTime;
            // Squaring the progress keeps the screen white longer and clears it faster at the end:
            // halfway through, the alpha is still 0.75.
            fader.color = new Color(1f, 1f, 1f, 1f - p * p);
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        // The loop ends without ever drawing alpha 0, so switching the object off is what removes
        // the last trace of white.
        fader.gameObject.SetActive(false);
        fadeOut = null;
    }
}
