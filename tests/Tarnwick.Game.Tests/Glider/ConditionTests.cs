/*
 * Tests how a glider takes damage, crashes, stops, heals and uses its boosters. Tutorial assembles
 * a glider from the saved build and spawns it on a path of its own; the tests then call its
 * collision, pickup and booster methods directly, so no real contact or pickup object is needed.
 * Outcomes are read from the glider, its parts and the events it raises. Where timing matters, the
 * world's clock is advanced by seconds or frames between the checks.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Glider;

public class ConditionTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts the paths made in this test. Path uses it to place each one 100 units to the side of
    /// the last.
    /// </summary>
    private int launched;

    // Every glider gets a lane of its own, so two in one test never touch.
    private BezierPath Path(float height = 300f)
    {
        float x = 100f * launched++;
        var a = new GameObject("A").AddComponent<BezierPath>();
        var b = new GameObject("B").AddComponent<BezierPath>();
        a.transform.position = new Vector3(x, height, 0);
        b.transform.position = new Vector3(x, height - 10f, 200);
        // Tangents and links in both directions have to be in place before the path is baked. It
        // drops 10 units over a length of 200.
        a.controlPoint.tangentPos2 = new Vector3(0, 0, 50);
        b.controlPoint.tangentPos1 = new Vector3(0, 0, -50);
        a.controlPoint.nextPoints = new[] { b };
        b.controlPoint.prevPoints = new[] { a };
        a.BakePath(false);
        return a;
    }

    /// <summary>The tutorial glider from the save, launched high above everything.</summary>
    private GliderBaseController Tutorial(float speed = 18f)
    {
        var working = CurrentGliderBuild.instance;
        // The shared current build must hold the saved parts and cockpit before OnSpawn, which is
        // told to build the glider and would otherwise have nothing chosen to assemble.
        working.OnSetCurrentBuild(world.Store.GetGliderBuild(0), world.Store.GetGliderCockpit(0));
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var glider = Object.Instantiate(template).GetComponent<GliderBaseController>()!;
        glider.Speed = speed;
        glider.OnSpawn(Path(), null, needsToBeBuilt: true);
        // One frame passes so that the new objects have started before a test uses them.
        world.Host.Step();
        return glider;
    }

    private static Collider Ground()
    {
        var ground = new GameObject("Ground");
        return ground.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Matches the start of the slot name, so any slot in that group will do. First throws if the
    /// build has no such part, which makes a changed tutorial glider fail loudly.
    /// </summary>
    private static GliderPart Wing(GliderBaseController g) =>
        g.GetGliderInitParts().First(p => p.GetSlot().StartsWith("FrontLeftWings", StringComparison.Ordinal));

    [Fact]
    public void A_slow_bump_crashes_at_full_health_while_a_hard_glancing_hit_only_damages_the_part()
    {
        var slow = Tutorial();
        // The speed is only about 1.1, yet the cockpit touching the ground ends the flight. Health
        // stays full because this crash comes from being slow, not from lost health.
        slow.body!.velocity = new Vector3(0.5f, 0f, 1f);
        slow.OnBodyCollision(Ground(), slow.gliderCockpit!.GetComponent<Collider>()!, Vector3.UnitY);
        Assert.True(slow.GetIsDestroyed());
        Assert.Equal(slow.healthMax, slow.health);

        var fast = Tutorial();
        var wing = Wing(fast);
        float before = wing.currentHealth;
        fast.body!.velocity = fast.transform.forward * 20f;
        // The normal points mostly sideways and only slightly against the flight. Of the speed of
        // 20, about 20 × 0.3 / 1.04 = 5.7 goes into the surface, enough to hurt the wing but not
        // to crash.
        var normal = Vector3.Normalize(fast.transform.right - 0.3f * fast.transform.forward);
        fast.OnBodyCollision(Ground(), wing.GetComponent<Collider>()!, normal);
        Assert.False(fast.GetIsDestroyed());
        Assert.Equal(fast.healthMax, fast.health);
        Assert.True(wing.currentHealth < before - 5f, $"the wing should have lost health, {before} → {wing.currentHealth}");
        Assert.False(wing.isDestroyed);
    }

    [Fact]
    public void Hits_on_a_broken_part_or_after_the_finish_do_nothing()
    {
        var g = Tutorial();
        var wing = Wing(g);
        wing.OnPartDestroyed(10f, Vector3.UnitY);
        Assert.Null(wing.transform.parent);
        Assert.Equal(GliderBaseController.LoosePartLayer, wing.gameObject.layer);
        Assert.NotNull(wing.GetComponent<Rigidbody>());
        Assert.Equal(-1f, wing.HealthPercent);
        // A broken part keeps -1 as its health. Without that guard the hit of 50 would push the
        // value further down.
        wing.OnPartCollided(50f, Vector3.UnitY, CollisionType.Hit);
        Assert.Equal(-1f, wing.currentHealth);

        g.SetFinishReached();
        // At rest against the ground this would count as a slow crash, so only the finish flag
        // keeps the glider whole.
        g.body!.velocity = Vector3.Zero;
        g.OnBodyCollision(Ground(), g.gliderCockpit!.GetComponent<Collider>()!, Vector3.UnitY);
        Assert.False(g.GetIsDestroyed());
    }

    [Fact]
    public void Health_pickups_never_fill_a_part_or_the_glider_beyond_their_maximum()
    {
        var g = Tutorial();
        var wing = Wing(g);
        wing.maxHealth = 50f;
        wing.currentHealth = 45f;
        g.health = g.healthMax - 10f;
        int collected = 0;
        g.OnCollectHealth += () => collected++;
        // One pack serves the parts and the glider alike: 45 + 30 stops at 50, and the glider's
        // missing 10 is filled without overshooting. The event is raised once for the pack, not
        // once per part.
        g.OnPickupPicked(EPickupType.Health, 30f, g.transform.position);
        Assert.Equal(50f, wing.currentHealth);
        Assert.Equal(g.healthMax, g.health);
        Assert.Equal(1, collected);
    }

    /// <summary>
    /// The result is the smaller of current + pack and the maximum, but never less than current. So
    /// 55 + 10 gives 60, 20 + 10 gives 30, and 67.2 stays as it is instead of being cut to 60.
    /// </summary>
    [Theory]
    [InlineData(60f, 67.2f, 10f, 67.2f)] // a fused part keeps its bonus above the maximum
    [InlineData(60f, 60.5f, 10f, 60.5f)]
    [InlineData(60f, 55f, 10f, 60f)]
    [InlineData(60f, 20f, 10f, 30f)]
    [InlineData(50f, 45f, 30f, 50f)]
    public void A_health_pack_heals_up_to_the_maximum_and_never_lowers_an_upgraded_part(float max, float current, float pack, float expected)
    {
        var g = Tutorial();
        var wing = Wing(g);
        wing.maxHealth = max;
        wing.currentHealth = current;
        g.OnPickupPicked(EPickupType.Health, pack, g.transform.position);
        Assert.Equal(expected, wing.currentHealth, 3);
    }

    [Fact]
    public void A_sinking_glider_is_not_stopped_but_a_resting_one_crashes_on_the_fourth_check()
    {
        var falling = Tutorial(speed: 0f);
        for (int i = 0; i < 200; i++)
        {
            // Asks for the speed each frame, so that a stop check would have the chance to begin
            // if sinking were mistaken for standing still.
            falling.GetCurrentSpeedF();
            world.Host.Step();
        }
        Assert.False(falling.GetIsDestroyed(), "a glider sinking faster than 2 per second is still flying");
        Assert.Equal(0, falling.checkStopCount);

        var resting = Tutorial(speed: 0f);
        // Freezing the body keeps gravity from pulling it down; otherwise it would be sinking like
        // the first glider and never count as stopped.
        resting.body!.constraints = RigidbodyConstraints.FreezeAll;
        resting.body.velocity = Vector3.Zero;
        int crashes = 0;
        resting.OnGliderCrashed += (_, _) => crashes++;
        world.Host.Step();
        Assert.Equal(0f, resting.GetCurrentSpeedF());
        Assert.True(resting.isCourtineCheckStopEnabled);
        // Three checks have run by 2.9 s and the fourth falls before 3.1 s. The small margins on
        // both sides allow for whole frames.
        world.Host.AdvanceSeconds(2.9f);
        Assert.False(resting.GetIsDestroyed(), "three checks in 2.9 s are not enough");
        Assert.Equal(3, resting.checkStopCount);
        world.Host.AdvanceSeconds(0.2f);
        Assert.True(resting.GetIsDestroyed());
        // Read right after the crash. A crash is reported a second time two seconds later, so
        // advancing further here would change the count.
        Assert.Equal(1, crashes);
        Assert.False(resting.isCourtineCheckStopEnabled);
    }

    [Fact]
    public void A_crash_breaks_off_every_part_and_is_heard_twice_two_seconds_apart()
    {
        var g = Tutorial();
        var heard = new List<(bool onlyAchievements, float time)>();
        g.OnGliderCrashed += (_, only) => heard.Add((only, Time.time));
        g.OnDestroyed(30f, Vector3.UnitY);
        // Long enough for the second report, which follows the first by two seconds. The first is
        // flagged as being for achievements only, the second is not.
        world.Host.AdvanceSeconds(2.5f);
        Assert.Equal(2, heard.Count);
        Assert.True(heard[0].onlyAchievements);
        Assert.False(heard[1].onlyAchievements);
        Assert.InRange(heard[1].time - heard[0].time, 1.95f, 2.05f);
        Assert.All(g.GetGliderInitParts(), p => Assert.True(p.isDestroyed && p.transform.parent == null));
        Assert.True(g.body!.useGravity);
        Assert.Equal(0f, g.GetCurrentSpeedF());
    }

    /// <summary>
    /// Mounts a booster by hand under the cockpit. The type, fuel and power are set before
    /// OnInitPart, and the part is entered in both lists because the glider keeps its boosters
    /// separately from its parts in general.
    /// </summary>
    private static BoostBaseController AddBooster(GliderBaseController g, BoostType type, float fuel)
    {
        var go = new GameObject(type + "Part", g.gliderCockpit!.transform);
        var part = go.AddComponent<GliderPart>();
        var booster = go.AddComponent<BoostBaseController>();
        booster.boostType = type;
        booster.boostFuel = fuel;
        booster.boostPower = 5f;
        part.OnInitPart(g, "Boosters0", null);
        g.gliderParts.Add(part);
        g.boostParts.Add(part);
        return booster;
    }

    [Fact]
    public void Two_wind_boosters_with_one_empty_start_only_the_full_one_without_the_failure_click()
    {
        var sounds = Object.Instantiate(Resources.Load<GameObject>(Tarnwick.Content.Audio.GameSounds.SoundManagerTemplate)!).GetComponent<SoundManager>()!;
        var g = Tutorial();
        var full = AddBooster(g, BoostType.WindBoost, 4f);
        var empty = AddBooster(g, BoostType.WindBoost, 0f);
        world.Host.Step();
        int emptyReports = 0;
        empty.OnBoostFuelEmpty += _ => emptyReports++;
        // Index 2 is the click heard when no booster could start. It is compared by clip, since
        // other sounds may be playing on the channels.
        var click = sounds.hudAudioClips[2];

        g.OnStartBooster(BoostType.WindBoost);
        Assert.True(full.isBoostWorking);
        Assert.False(empty.isBoostWorking);
        // The empty booster still reports itself, but one successful start is enough to suppress
        // the click.
        Assert.Equal(1, emptyReports);
        Assert.DoesNotContain(sounds.hudChannels, c => c.isPlaying && c.clip == click);

        g.OnStopBooster(BoostType.WindBoost);
        Assert.False(full.isBoostWorking);
        // No magnet booster was added, so nothing can start and the click has to be heard.
        g.OnStartBooster(BoostType.MagnetBoost);
        Assert.Contains(sounds.hudChannels, c => c.isPlaying && c.clip == click);
    }

    [Fact]
    public void Fuel_pickups_fill_matching_boosters_up_to_their_tank_and_stopping_rounds_to_even_hundredths()
    {
        var g = Tutorial();
        var jet = AddBooster(g, BoostType.SpeedBoost, 2f);
        var wind = AddBooster(g, BoostType.WindBoost, 2f);
        world.Host.Step();
        var fuelled = new List<BoostType>();
        g.OnCollectFuel += fuelled.Add;
        // The 2 given at creation acts as the tank's size, so 0.5 + 5 ends at 2.
        jet.boostFuel = 0.5f;
        g.OnPickupPicked(EPickupType.SpeedFuel, 5f, Vector3.Zero);
        Assert.Equal(2f, jet.GetBoostFuel());
        Assert.Equal(2f, wind.GetBoostFuel());
        // Once per speed booster: the tutorial glider carries a jet of its own besides the test's.
        int jets = g.GetGliderBoostParts().Count(p => p.booster!.boostType == BoostType.SpeedBoost);
        Assert.True(jets >= 2);
        Assert.Equal(Enumerable.Repeat(BoostType.SpeedBoost, jets), fuelled);

        // Stopping rounds the fuel to hundredths. 0.125 lies exactly halfway and goes to the even
        // 0.12, where ordinary rounding up would give 0.13.
        foreach (var (fuel, rounded) in new[] { (0.4567f, 0.46f), (0.125f, 0.12f), (0.135f, 0.14f) })
        {
            jet.boostFuel = fuel;
            jet.OnStopBoost();
            Assert.Equal(rounded, jet.GetBoostFuel(), 5);
        }
    }

    [Fact]
    public void Coins_and_scrap_count_whole_amounts()
    {
        var g = Tutorial();
        var gold = new List<int>();
        g.OnCollectGold += gold.Add;
        // Amounts go to the nearest whole number: 2.6 becomes 3 and 1.4 becomes 1. Cutting off the
        // fraction would give 2 coins.
        g.OnPickupPicked(EPickupType.Coin, 2.6f, Vector3.Zero);
        g.OnPickupPicked(EPickupType.Scrap, 1.4f, Vector3.Zero);
        Assert.Equal(new[] { 3 }, gold);
        Assert.Equal(3, g.GetCollectedCoinsCount());
        Assert.Equal(1, g.GetCollectedScrapsCount());
    }
}
