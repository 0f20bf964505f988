/*
 * Energy regeneration and the two-hour delivery timer in TimeBonusController are tested here
 * against a clock the tests control. A test seeds the save store while the time is Start, reads
 * TimeBonusController.instance, moves `now`, and steps the host so that the controller sees the
 * new time. Seeding comes first because the controller works out time away from the saved values.
 * TimeBonusRestartTests does the same across two worlds that share a folder, to show that a
 * running delivery survives a restart.
 */
using Tarnwick.Data;
using Tarnwick.Gameplay;

namespace Tarnwick.Game.Tests.Gameplay;

public class TimeBonusTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    private readonly GameWorld world = new();
    private DateTime now = Start;

    /// <summary>
    /// The lambda reads the field at call time, so assigning `now` moves the game's time without
    /// another Set. The world already exists here, because field initialisers run before the
    /// constructor body.
    /// </summary>
    public TimeBonusTests() => GameClock.Set(() => now);

    public void Dispose() => world.Dispose();

    /// <summary>A store with energy 3 of its maximum, last played at <see cref="Start"/>.</summary>
    private SaveGameController Store(long energy = 3)
    {
        var store = world.Store;
        store.SaveEnergyValue(energy);
        store.SetLastPlayedDateTime(Start);
        return store;
    }

    /// <summary>
    /// A point takes 300 seconds. 750 seconds away gives 2 points with 150 left over, while 299
    /// gives none and keeps all 299 towards the next.
    /// </summary>
    [Theory]
    [InlineData(12 * 60 + 30, 2, 150)]   // 2 points, the next one 2:30 after returning
    [InlineData(10 * 60, 2, 0)]          // exactly two points: the next counts from the return
    [InlineData(4 * 60 + 59, 0, 299)]
    [InlineData(-30 * 60, 0, 0)]         // the clock was set back: nothing, counted from now
    public void Time_away_is_credited_in_whole_points_and_the_rest_counts_towards_the_next(int secondsAway, int points, int secondsIntoNext)
    {
        var store = Store();
        now = Start.AddSeconds(secondsAway);

        // The clock must move before this read: the credit is checked straight afterwards, with no
        // frame stepped in between.
        var bonus = TimeBonusController.instance;

        Assert.Equal(points, bonus.accumulatedEnergy);
        // For 750 seconds away the count restarts at now minus 150, which is Start plus 600: the
        // moment the second point was earned.
        Assert.Equal(now.AddSeconds(-secondsIntoNext), bonus.GetLastAcumulatedEnergyTime());
        // Points earned away stay pending until this call, which adds them to the store, zeroes
        // the pending count and saves the start of the running count as the last played time.
        bonus.OnDisposeAccumulatedEnergy();
        Assert.Equal(3 + points, store.GetEnergyValue());
        Assert.Equal(0, bonus.accumulatedEnergy);
        Assert.Equal(bonus.GetLastAcumulatedEnergyTime(), store.GetLastPlayedDateTime());
    }

    [Fact]
    public void The_countdown_reports_once_a_second_and_a_full_five_minutes_credits_a_point()
    {
        var store = Store();
        var bonus = TimeBonusController.instance;
        var reports = new List<(string left, float progress)>();
        int credited = 0;
        bonus.OnRequiredTimeForNextEnergyPointChanged += (left, progress) => reports.Add((left, progress));
        bonus.OnAccumulatedEnergyValueChanged += () => credited++;

        // 47.2 seconds counts as 47, leaving 253, shown as 4:13. Three frames within the same
        // second produce a single report.
        now = Start.AddSeconds(47.2);
        world.Host.Step(3);
        Assert.Equal(("4:13", 47f / 300f), Assert.Single(reports));

        // On the full 300 seconds the report already belongs to the next point, hence 5:00 and
        // zero progress. A point earned while playing reaches the store directly, without
        // OnDisposeAccumulatedEnergy.
        now = Start.AddMinutes(5);
        world.Host.Step(1);
        Assert.Equal(("5:00", 0f), reports[^1]);
        Assert.Equal(4, store.GetEnergyValue());
        Assert.Equal(1, credited);
        Assert.Equal(now, store.GetLastPlayedDateTime());

        now = now.AddSeconds(1);
        world.Host.Step(1);
        Assert.Equal("4:59", reports[^1].left);
    }

    [Fact]
    public void At_full_energy_points_are_dropped_and_spending_energy_restarts_the_count_from_then()
    {
        var store = Store();
        store.SaveEnergyValue(store.GetMaxEnergyValue());
        var bonus = TimeBonusController.instance;

        now = Start.AddMinutes(5);
        world.Host.Step(1);
        Assert.Equal(store.GetMaxEnergyValue(), store.GetEnergyValue());

        // Reaching the maximum does not by itself change the flag checked here; CheckWorkingState
        // compares the energy and stops the count.
        bonus.CheckWorkingState();
        Assert.False(bonus.isWorkingEnergyTime);

        // An hour at full energy earns nothing, not even after a restart.
        now = Start.AddHours(1);
        world.Host.Step(1);
        // Spending two points makes room again. Had the count kept its old start, the hour would
        // be worth 12 points; instead it restarts at `now`, in the controller and in the save.
        store.SaveEnergyValue(store.GetMaxEnergyValue() - 2);
        bonus.CheckWorkingState();
        Assert.True(bonus.isWorkingEnergyTime);
        Assert.Equal(now, bonus.GetLastAcumulatedEnergyTime());
        Assert.Equal(now, store.GetLastPlayedDateTime());
    }

    /// <summary>
    /// The text drops fractions of a second: 7200 - 1815.5 leaves 5384.5, shown as 01:29:44. With
    /// 0.4 seconds left it already reads 00:00:00, yet the delivery is not finished.
    /// </summary>
    [Theory]
    [InlineData(30 * 60 + 15.5, "01:29:44")]
    [InlineData(119 * 60 + 59.6, "00:00:00")]
    [InlineData(0.0, "02:00:00")]
    public void The_delivery_countdown_shows_hours_minutes_and_seconds(double elapsed, string expected)
    {
        var store = Store();
        // Enabled before the controller is first read, the delivery is picked up without a call to
        // EnableGachaTime.
        store.SetGachaRewardEnable(true, "01Germany");
        var bonus = TimeBonusController.instance;
        (string left, float progress) last = default;
        bonus.OnRequiredTimeForGachaChanged += (left, progress) => last = (left, progress);

        now = Start.AddSeconds(elapsed);
        world.Host.Step(1);

        Assert.Equal(expected, last.left);
        Assert.InRange(last.progress, 0f, 1f);
        Assert.Equal((float)(elapsed / 7200.0), last.progress, 5);
        Assert.False(bonus.gachaFinished);
    }

    [Fact]
    public void A_delivery_finishes_at_two_hours_and_says_so_every_frame_until_it_is_collected()
    {
        var store = Store();
        var bonus = TimeBonusController.instance;
        Assert.False(bonus.isWorkingGachaTime);
        store.SetGachaRewardEnable(true, "02Switzerland");
        // The controller already exists and found no delivery, so it has to be told about the new
        // one.
        bonus.EnableGachaTime();
        var finished = new List<string>();
        bonus.OnGachaFinished += finished.Add;

        now = Start.AddMinutes(120);
        world.Host.Step(3);
        Assert.Equal(["02Switzerland", "02Switzerland", "02Switzerland"], finished);
        Assert.True(bonus.gachaFinished);

        // Collecting silences the event and clears both the saved flag and the saved country.
        bonus.DisableGachaTime();
        world.Host.Step(2);
        Assert.Equal(3, finished.Count);
        Assert.False(store.GetGachaRewardEnable());
        Assert.Equal("", store.GetGachaRewardCountry());
    }
}

/// <summary>Runs its own worlds, one after the other, over one data folder.</summary>
public class TimeBonusRestartTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void A_delivery_started_before_the_game_closed_is_ready_when_it_reopens_two_hours_later()
    {
        var now = Start;
        string folder = GameWorld.NewFolder();
        try
        {
            // The inner block disposes the first world before the second opens the same folder, so
            // the saved files are what carries the delivery over.
            using (var first = new GameWorld(folder))
            {
                GameClock.Set(() => now);
                first.Store.SetGachaRewardEnable(true, "01Germany");
                first.Store.SaveGameData(true);
            }

            now = Start.AddMinutes(121);
            // Declared inside the try, this world is disposed before the finally block deletes its
            // folder.
            using var second = new GameWorld(folder);
            GameClock.Set(() => now);
            var bonus = TimeBonusController.instance;
            Assert.True(bonus.isWorkingGachaTime);
            string? country = null;
            bonus.OnGachaFinished += c => country = c;
            second.Host.Step(1);
            Assert.Equal("01Germany", country);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
