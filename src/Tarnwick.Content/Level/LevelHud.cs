/*
 * Turns gameplay events into text on four screen labels, and key presses into calls on the
 * gameplay controller. Awake builds the labels; OnSetMainCanvas and OnInitMainCanvas later hand
 * over the controller and the glider, and while either is null the calls on it are skipped. The
 * callbacks store a value or set a label as events arrive, while Update polls the keys, expires
 * the notice and rebuilds the read-out on a timer. OnRestart clears the result line and the jet
 * state for the next run.
 */
using System.Globalization;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Content.Level;

/// <summary>
/// A plain flight read-out for the level scenes: speed, distance and coins, the checkpoint and
/// reward notices, and a line at the end of the run. Keys: R restarts, Space fires the jet,
/// Escape leaves.
/// </summary>
public sealed class LevelHud : Behaviour, IGameplayMainCanvas
{
    public const float ReadoutInterval = 0.25f;
    public const float NoticeTime = 2.5f;

    [NonSerialized] public GameplayController? controller;
    [NonSerialized] public GliderBaseController? glider;
    [NonSerialized] public ScreenLabel? readout;
    [NonSerialized] public ScreenLabel? notice;
    [NonSerialized] public ScreenLabel? result;
    [NonSerialized] public ScreenLabel? hint;
    /// <summary>
    /// Starts at -1, before any speed has been reported; the read-out clamps it, so 0 is shown
    /// until the first OnGliderSpeedChanged.
    /// </summary>
    [NonSerialized] public int shownSpeed = -1;
    [NonSerialized] public int checkpointsShown;
    [NonSerialized] public int rewardsShown;
    /// <summary>
    /// Null until a run ends, then true for a finish or false for a crash; OnRestart sets it back
    /// to null.
    /// </summary>
    [NonSerialized] public bool? summaryFinished;
    [NonSerialized] private float nextReadout;
    [NonSerialized] private float noticeUntil;
    /// <summary>
    /// True between the Space press that started the jet and its release, so a release without such
    /// a press sends no stop.
    /// </summary>
    [NonSerialized] private bool jetHeld;

    protected override void Awake()
    {
        readout = Label("Readout", 22f, new Vector2(0.02f, 0.95f), TextAlignment.Left);
        notice = Label("Notice", 30f, new Vector2(0.5f, 0.72f), TextAlignment.Center);
        result = Label("Result", 40f, new Vector2(0.5f, 0.58f), TextAlignment.Center);
        hint = Label("Hint", 18f, new Vector2(0.5f, 0.04f), TextAlignment.Center);
        hint.localisationKey = "Level.Hint";
    }

    private ScreenLabel Label(string name, float size, Vector2 anchor, TextAlignment alignment)
    {
        var go = new GameObject(name, transform);
        var label = go.AddComponent<ScreenLabel>();
        label.fontSize = size;
        label.anchor = anchor;
        label.alignment = alignment;
        return label;
    }

    public void OnSetMainCanvas(GameplayController gameplayController) => controller = gameplayController;

    public void OnRestart()
    {
        summaryFinished = null;
        if (result != null)
        {
            result.localisationKey = "";
            result.text = "";
        }
        // A Space key still down from the last run no longer counts: its release sends no stop,
        // and the jet needs a new press.
        jetHeld = false;
    }

    public void OnInitMainCanvas(GliderBaseController flying)
    {
        glider = flying;
        foreach (var part in flying.GetGliderBoostParts())
        {
            // Parts without a booster are skipped. The others report an empty tank, which
            // OnTankEmpty passes on as a stop for that boost type.
            if (part.booster != null)
                part.booster.OnBoostFuelEmpty += OnTankEmpty;
        }
    }

    private void OnTankEmpty(BoostBaseController booster) => controller?.OnStopBooster(booster.boostType);

    public void InitProgressFlightPanelController(LevelController levelController) { }

    public void UpdateGoldInHud() { }

    public void ShowRewardAnimation(Reward reward)
    {
        rewardsShown++;
        var name = reward.item != null ? CodeNames.FromObjectName(reward.item.name) : "";
        Notice(Localisation.Get("Level.Reward") + "  " + name + (reward.value > 1 ? " ×" + reward.value.ToString(CultureInfo.InvariantCulture) : ""));
    }

    public void OnGliderSpeedChanged(int speed) => shownSpeed = speed;

    public void ShowCheckpointAnimation(int chapterNumber, bool wasUnlocked)
    {
        checkpointsShown++;
        // Adds 2 where the read-out adds 1, so the checkpoint reported with chapter 0 is announced
        // as 2.
        Notice(string.Format(CultureInfo.InvariantCulture, Localisation.Get(wasUnlocked ? "Level.Checkpoint" : "Level.CheckpointUnlocked"), chapterNumber + 2));
    }

    public void DisplaySummaryScreen(bool finished)
    {
        summaryFinished = finished;
        if (result != null)
            result.localisationKey = finished ? "Level.Complete" : "Level.Crashed";
    }

    public void OnCollectGold(int amount) { }

    public bool GetTiltControl() => false;

    public float GetSensitivity() => 0.5f;

    public bool GetInvertAxisY() => false;

    private void Notice(string text)
    {
        if (notice == null)
            return;
        notice.localisationKey = "";
        notice.text = text;
        // A new notice replaces the one on show and gets the full NoticeTime again.
        noticeUntil = Time.time + NoticeTime;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R))
            controller?.OnRestartButtonClicked();
        if (Input.GetKeyDown(KeyCode.Escape))
            Application.Quit();
        if (glider != null && !glider.GetIsDestroyed())
        {
            if (Input.GetKeyDown(KeyCode.Space) && !jetHeld)
            {
                jetHeld = true;
                controller?.OnStartBooster(BoostType.SpeedBoost);
            }
            else if (Input.GetKeyUp(KeyCode.Space) && jetHeld)
            {
                jetHeld = false;
                controller?.OnStopBooster(BoostType.SpeedBoost);
            }
        }
        if (notice != null && notice.text.Length > 0 && Time.time >= noticeUntil)
            notice.text = "";
        if (glider != null && readout != null && Time.time >= nextReadout)
        {
            // Counted from this frame, not from the deadline just passed: a refresh at 10.27 s
            // sets the next for 10.52 s, so two refreshes are never closer than the interval.
            nextReadout = Time.time + ReadoutInterval;
            // The + binds before the ??, so chapter 0 shows as 1 and a missing controller also
            // shows 1.
            readout.text = string.Format(CultureInfo.InvariantCulture, Localisation.Get("Level.Readout"),
                Math.Max(0, shownSpeed), (int)glider.GetCurrentDistance(), glider.GetCollectedCoinsCount(), controller?.GetCurrentChapter() + 1 ?? 1);
        }
    }
}
