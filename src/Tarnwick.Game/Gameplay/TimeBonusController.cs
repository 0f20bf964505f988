using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>
/// The two wall-clock timers of the run: energy refills one point every five minutes while below
/// the maximum, also while the game is closed, and a reward delivery is ready two hours after it
/// started. Reports what is left as display text with a progress fraction.
/// </summary>
public sealed class TimeBonusController : Behaviour
{
    public const int minutesForNextEnergyPoint = 5;
    public const int minutesForGachaReward = 120;

    private const int SecondsForEnergyPoint = minutesForNextEnergyPoint * 60;
    private const int SecondsForGacha = minutesForGachaReward * 60;

    /// <summary>Points earned and not yet handed to the store.</summary>
    [NonSerialized] public long accumulatedEnergy;
    /// <summary>The moment the point in progress is counted from.</summary>
    [NonSerialized] public DateTime lastAccumulatedEnergyTime;
    [NonSerialized] public int currentSecondsSinceLastEnergyPoint = -1;
    [NonSerialized] public bool isWorkingEnergyTime = true;
    [NonSerialized] public bool isWorkingGachaTime;
    [NonSerialized] public bool gachaFinished;

    public event Action? OnAccumulatedEnergyValueChanged;
    public event Action<string, float>? OnRequiredTimeForNextEnergyPointChanged;
    public event Action<string, float>? OnRequiredTimeForGachaChanged;
    public event Action<string>? OnGachaFinished;

    // The gacha text is rebuilt once a second, not every frame it is reported.
    [NonSerialized] private int shownGachaSecondsLeft = -1;
    [NonSerialized] private string gachaTimeLeft = "";

    public static TimeBonusController instance => Singleton<TimeBonusController>.Instance;

    /// <summary>The running controller, without starting one.</summary>
    public static TimeBonusController? existing => Singleton<TimeBonusController>.Existing;

    protected override void Awake()
    {
        lastAccumulatedEnergyTime = GameClock.Now;
        ComputeOfflineGain();
        if (SaveGameController.instance.GetGachaRewardEnable())
            isWorkingGachaTime = true;
    }

    protected override void Update()
    {
        if (isWorkingEnergyTime)
            TickEnergy();
        if (isWorkingGachaTime)
            TickGacha();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            return;
        ComputeOfflineGain();
        OnDisposeAccumulatedEnergy();
    }

    /// <summary>Hands the earned points to the store and moves the saved "last played" moment up to the point in progress.</summary>
    public void OnDisposeAccumulatedEnergy()
    {
        var store = SaveGameController.instance;
        store.SetLastPlayedDateTime(lastAccumulatedEnergyTime);
        if (accumulatedEnergy <= 0)
            return;
        store.AddAccumulatedEnergyValue(accumulatedEnergy);
        accumulatedEnergy = 0;
        // The credit and the moment it was counted to are written together, so a restart neither loses nor repeats it.
        store.SaveGameData(false);
        OnAccumulatedEnergyValueChanged?.Invoke();
    }

    /// <summary>Stops the energy timer at the maximum; restarts it from now once energy is below it again.</summary>
    public void CheckWorkingState()
    {
        var store = SaveGameController.instance;
        if (store.GetEnergyValue() >= store.GetMaxEnergyValue())
        {
            isWorkingEnergyTime = false;
            return;
        }
        if (isWorkingEnergyTime)
            return;
        isWorkingEnergyTime = true;
        lastAccumulatedEnergyTime = GameClock.Now;
        currentSecondsSinceLastEnergyPoint = -1;
        // Time spent at full energy earns nothing: a restart must count from here, not from the last credit.
        store.SetLastPlayedDateTime(lastAccumulatedEnergyTime);
    }

    public void EnableGachaTime() => isWorkingGachaTime = true;

    public void DisableGachaTime()
    {
        isWorkingGachaTime = false;
        gachaFinished = false;
        shownGachaSecondsLeft = -1;
        SaveGameController.instance.SetGachaRewardEnable(false, "");
    }

    public DateTime GetLastAcumulatedEnergyTime() => lastAccumulatedEnergyTime;

    /// <summary>Points earned since the saved "last played" moment; what is left over counts towards the next point.</summary>
    private void ComputeOfflineGain()
    {
        var now = GameClock.Now;
        double minutes = (now - SaveGameController.instance.GetLastPlayedDateTime()).TotalMinutes;
        double points = minutes / minutesForNextEnergyPoint;
        double whole = Math.Max(0.0, Math.Floor(points));
        accumulatedEnergy = (long)whole;
        double left = Math.Max((points - whole) * minutesForNextEnergyPoint, 0.0);
        int leftMinutes = (int)Math.Floor(left);
        int leftSeconds = (int)Math.Floor((left - leftMinutes) * 60.0);
        lastAccumulatedEnergyTime = now - new TimeSpan(0, leftMinutes, leftSeconds);
        currentSecondsSinceLastEnergyPoint = -1;
    }

    private void TickEnergy()
    {
        var now = GameClock.Now;
        var elapsed = now - lastAccumulatedEnergyTime;
        if (elapsed < TimeSpan.Zero)
        {
            // The clock was set back: nothing is credited and the point starts over from now.
            lastAccumulatedEnergyTime = now;
            elapsed = TimeSpan.Zero;
        }
        if (elapsed.TotalSeconds < SecondsForEnergyPoint)
        {
            int seconds = (int)elapsed.TotalSeconds;
            if (seconds == currentSecondsSinceLastEnergyPoint)
                return;
            currentSecondsSinceLastEnergyPoint = seconds;
            OnRequiredTimeForNextEnergyPointChanged?.Invoke(EnergyTimeLeft(SecondsForEnergyPoint - seconds), seconds / (float)SecondsForEnergyPoint);
            return;
        }
        accumulatedEnergy += 1;
        lastAccumulatedEnergyTime = now;
        currentSecondsSinceLastEnergyPoint = 0;
        OnDisposeAccumulatedEnergy();
        OnRequiredTimeForNextEnergyPointChanged?.Invoke(EnergyTimeLeft(SecondsForEnergyPoint), 0f);
    }

    private void TickGacha()
    {
        var store = SaveGameController.instance;
        double elapsed = (GameClock.Now - store.GetGachaStartedTime()).TotalSeconds;
        if (elapsed >= SecondsForGacha)
        {
            gachaFinished = true;
            OnGachaFinished?.Invoke(store.GetGachaRewardCountry());
            return;
        }
        if (OnRequiredTimeForGachaChanged == null)
            return;
        double left = SecondsForGacha - Math.Max(elapsed, 0.0);
        int whole = (int)Math.Floor(left);
        if (whole != shownGachaSecondsLeft)
        {
            shownGachaSecondsLeft = whole;
            gachaTimeLeft = GachaTimeLeft(left);
        }
        OnRequiredTimeForGachaChanged(gachaTimeLeft, (float)(Math.Max(elapsed, 0.0) / SecondsForGacha));
    }

    /// <summary>"4:13": whole minutes without a leading zero, then seconds as two digits.</summary>
    public static string EnergyTimeLeft(int secondsLeft)
        => (secondsLeft / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secondsLeft % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"01:29:44": hours, minutes and seconds, each as two digits.</summary>
    public static string GachaTimeLeft(double secondsLeft)
    {
        int hours = (int)Math.Floor(secondsLeft / 3600.0);
        int minutes = (int)Math.Floor(secondsLeft / 60.0) % 60;
        int seconds = (int)Math.Floor(secondsLeft) % 60;
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
