/*
 * Checks how wind and magnet boosters act on what lies inside their fields, and how a booster's
 * figures grow with its equipment. The tests put a booster and a target into a simulated world,
 * step the host so that physics can notice the overlap, then start or stop the boost and read the
 * target's state. xUnit builds a new instance of the class for each test case, so a world and its
 * store are not shared between cases. The magnet's pull formula is also called directly, without
 * stepping.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;

namespace Tarnwick.Game.Tests.Gameplay;

public class BoostTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Zero fuel usage keeps the boost from running dry, so in these tests its effect ends through
    /// a stop call or by moving out of reach.
    /// </summary>
    private static T Booster<T>(Vector3 position, float power, float radius) where T : BoostImpulsableController, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = position;
        var boost = go.AddComponent<T>();
        boost.boostPower = power;
        boost.boostRadius = radius;
        boost.boostFuel = 100f;
        boost.boostFuelUsage = 0f;
        return boost;
    }

    private static EnvironmentBoost WindZone(Vector3 position, float size)
    {
        var go = new GameObject("WindZone");
        go.transform.position = position;
        // The Direction child and the trigger box are in place before the zone component is added,
        // so the zone can find them from its first callback on.
        new GameObject("Direction", go.transform);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.isTrigger = true;
        var zone = go.AddComponent<EnvironmentBoost>();
        zone.forceStrength = 10f;
        return zone;
    }

    [Fact]
    public void Two_wind_boosters_over_one_zone_add_their_powers_and_leaving_starts_its_recovery()
    {
        var zone = WindZone(Vector3.Zero, 20f);
        var a = Booster<WindBoost>(new Vector3(0, 0, 40), 2f, 5f);
        var b = Booster<WindBoost>(new Vector3(0, 0, 40), 3f, 5f);
        world.Host.Step();
        Assert.False(a.impulseField!.gameObject.activeSelf, "the field opens only while the boost burns");

        a.OnStartBoost();
        b.OnStartBoost();
        // Both boosters wait at 40 m, beyond the box's half size of 10 plus the field radius of 5,
        // and now jump inside the box. The zone's power is a base of 1 plus both boosters, 1 + 2 +
        // 3 = 6, and its calming time is 30 / 6 = 5 seconds.
        a.transform.position = b.transform.position = new Vector3(0, 0, 8);
        world.Host.Step(3);
        Assert.True(zone.isStopping);
        Assert.Equal(1f + 2f + 3f, zone.boostPower);
        Assert.Equal(30f / 6f, zone.animSpeed, 4);
        Assert.Equal(new[] { zone }, a.winds);

        // One booster stopping is enough to start the recovery: b still burns inside the zone, yet
        // the power drops to 0 and not to 1 + 3.
        a.OnStopBoost();
        Assert.Empty(a.winds);
        Assert.False(zone.isStopping);
        Assert.Equal(0f, zone.boostPower);

        b.transform.position = new Vector3(0, 0, 60);
        world.Host.Step(3);
        Assert.Empty(b.winds);
        // Recovery takes one and a half times the calming time, 5 * 1.5 = 7.5 seconds, and b
        // leaving after a has stopped does not apply the factor a second time.
        Assert.Equal(30f / 6f * 1.5f, zone.animSpeed, 4);
    }

    [Fact]
    public void A_mounted_wind_booster_opens_its_field_on_the_button_and_calms_the_zone_ahead()
    {
        var glider = HazardFlight.Launch(world);
        var zone = HazardFlight.Place(Tarnwick.Content.LevelObjects.HazardTemplates.WindZonePath, glider.transform.position + new Vector3(0f, 0f, 50f), Quaternion.Identity)
            .GetComponent<EnvironmentBoost>()!;
        var part = Object.Instantiate(Resources.Load<GameObject>(CodeNames.TemplatePath("windBoost"))!).GetComponent<Tarnwick.Glider.GliderPart>()!;
        part.OnInitPart(glider, "Boosters1", glider.gliderCockpit!.transform);
        glider.gliderParts.Add(part);
        glider.boostParts.Add(part);
        var boost = (WindBoost)part.booster!;
        world.Host.Step();

        world.Host.AdvanceSeconds(0.5f);
        Assert.False(zone.isStopping, "no calming while the button is up");
        glider.OnStartBooster(BoostType.WindBoost);
        Assert.True(world.Host.StepUntil(() => zone.isStopping, 2f), "the field reaches the zone ahead");
        Assert.Equal(1f + boost.boostPower, zone.boostPower);

        glider.OnStopBooster(BoostType.WindBoost);
        Assert.False(zone.isStopping);
        Assert.Empty(boost.winds);
    }

    /// <summary>
    /// With these settings the step is 0.8 / distance: 0.08 at 10 m, 0.16 at 5 m and 0.02 at 40 m.
    /// At 0.1 m it would be 8 m, so it is cut to the 0.1 m that is left.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.08f)]
    [InlineData(5f, 0.16f)]
    [InlineData(40f, 0.02f)]
    [InlineData(0.1f, 0.1f)]
    public void The_magnet_pulls_harder_the_closer_a_pickup_is_and_never_overshoots(float distance, float moved)
    {
        var start = new Vector3(0, 0, distance);
        var next = MagnetBoost.PullStep(start, Vector3.Zero, 0.02f, 4f, 20f);
        Assert.Equal(moved, distance - next.Z, 4);
        Assert.True(next.Z >= 0f);
    }

    [Fact]
    public void A_magnet_flags_the_pickups_in_its_field_pulls_them_in_and_lets_go_when_it_stops()
    {
        var magnet = Booster<MagnetBoost>(Vector3.Zero, 4f, 20f);
        var go = new GameObject("Health");
        go.transform.position = new Vector3(0, 0, 10);
        var pickup = go.AddComponent<PickupObjectController>();
        pickup.pickupType = EPickupType.Health;
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        world.Host.Step();

        magnet.OnStartBoost();
        Assert.True(world.Host.StepUntil(() => pickup.isInMagnetField, 1f), "the pickup inside the field is caught");
        float caught = go.transform.position.Z;
        world.Host.AdvanceSeconds(1f);
        Assert.InRange(go.transform.position.Z, 0f, caught - 1f);

        magnet.OnStopBoost();
        Assert.False(pickup.isInMagnetField);
        Assert.Empty(magnet.pickups);
    }

    [Fact]
    public void Menu_figures_grow_by_four_percent_per_fusion_and_ten_per_evolution()
    {
        var template = Resources.Load<GameObject>(CodeNames.TemplatePath("magnetBoost"))!;
        var magnet = Object.Instantiate(template).GetComponent<MagnetBoost>()!;
        float power = magnet.boostPower, fuel = magnet.boostFuel, radius = magnet.boostRadius;
        Assert.True(power > 0f && fuel > 0f && radius > 0f);
        Assert.Equal(radius, magnet.Radius);
        Assert.Equal(power, magnet.GetSimulatedPower(2, 1));

        // Two fusions and one evolution add up rather than compound: 1 + 2 * 0.04 + 0.10 = 1.18.
        // Before this entry exists, the simulated power equals the template's own.
        world.Store.GetEquipment()["magnetBoost"] = new EquipmentPart(1, 2, 1);
        Assert.Equal(power * 1.18f, magnet.Power, 4);
        Assert.Equal(fuel * 1.18f, magnet.Fuel, 4);
        Assert.Equal(radius * 1.18f, magnet.Radius, 4);
        Assert.Equal(radius * 1.3f, magnet.GetSimulatedRadius(5, 1), 4);
        // The field radius stays at the template's value, while the menu's Radius includes the
        // bonus.
        Assert.Equal(radius, magnet.GetFieldRadius());
    }
}
