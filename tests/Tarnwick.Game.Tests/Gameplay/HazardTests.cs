/*
 * Checks the hazards of a course: wind zones that boosters can calm, fires that burn glider parts,
 * machines that freeze in a pose, and gusts. Most tests build a bare hazard from a trigger box and
 * a Direction child, advance simulated time and compare strengths, health or rotations just before
 * and just after an expected moment. One test flies whole gliders through hazards placed from the
 * level templates instead. The worlds are created and disposed per test case, so timers and health
 * start afresh.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Gameplay;

public class HazardTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private static T Volume<T>(Vector3 position, Quaternion direction) where T : EnvironmentBaseObject, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = position;
        // The child's local rotation gives the direction of the push, so a test can turn the force
        // without turning the box.
        var arrow = new GameObject("Direction", go.transform);
        arrow.transform.localRotation = direction;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10f);
        box.isTrigger = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Calming_by_power_two_takes_ten_seconds_recovery_waits_then_takes_fifteen_and_a_second_calming_fifteen()
    {
        var zone = Volume<EnvironmentBoost>(Vector3.Zero, Quaternion.Identity);
        zone.forceStrength = 12f;
        world.Host.Step();

        // Calming lasts 30 / (1 + 2) = 10 seconds. At 9.9 seconds about a hundredth of the
        // strength is left, 12 * 0.01 = 0.12, and by 10.1 it must be exactly zero.
        zone.OnChangeState(true, 2f);
        world.Host.AdvanceSeconds(9.9f);
        Assert.InRange(zone.forceStrength, 0.01f, 0.3f);
        world.Host.AdvanceSeconds(0.2f);
        Assert.Equal(0f, zone.forceStrength);

        // Recovery holds at zero for about 1.5 seconds and then climbs for 10 * 1.5 = 15, so it is
        // done near 16.5: the checks fall at 1.45, 16.35 and 16.55 seconds.
        zone.OnChangeState(false, 0f);
        world.Host.AdvanceSeconds(1.45f);
        Assert.Equal(0f, zone.forceStrength);
        world.Host.AdvanceSeconds(14.9f);
        Assert.InRange(zone.forceStrength, 11.5f, 11.99f);
        world.Host.AdvanceSeconds(0.2f);
        Assert.Equal(12f, zone.forceStrength);

        // The second calming keeps the longer time left by the recovery, so the same power of 2
        // now needs 15 seconds and not 10.
        zone.OnChangeState(true, 2f);
        world.Host.AdvanceSeconds(14.9f);
        Assert.InRange(zone.forceStrength, 0.01f, 0.3f);
        world.Host.AdvanceSeconds(0.2f);
        Assert.Equal(0f, zone.forceStrength);
    }

    [Fact]
    public void Calming_shrinks_new_particles_and_cuts_short_the_lives_of_those_in_the_air()
    {
        var zone = Volume<EnvironmentBoost>(Vector3.Zero, Quaternion.Identity);
        var effect = new GameObject("Dust", zone.transform).AddComponent<Tarnwick.Engine.Rendering.ParticleSystem>();
        // With emission off, the particles counted are just the twenty emitted by hand, and their
        // ten-second lifetime would outlast the test if calming did not shorten it.
        effect.emission.rateOverTime = 0f;
        effect.main.startLifetime = 10f;
        effect.main.startSpeed = 0f;
        effect.main.startSize = new Tarnwick.Engine.Rendering.ParticleSystem.MinMaxCurve(1f, 2f);
        zone.particles = effect;
        world.Host.Step();
        effect.Emit(20);
        world.Host.Step();

        // A power of 29 gives 30 / (1 + 29) = 1 second of calming, so after 1.1 seconds the size
        // range has shrunk to nothing.
        zone.OnChangeState(true, 29f);
        world.Host.AdvanceSeconds(1.1f);
        Assert.Equal(0f, effect.main.startSize.constantMax);
        world.Host.AdvanceSeconds(1.5f);
        Assert.Equal(0, effect.particleCount);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0f, false)]
    public void A_fire_burns_a_part_inside_it_every_fifth_of_a_second_and_pushes_only_while_it_can_burn(float damage, bool burns)
    {
        // Turning the direction by -90 degrees about X points it straight up. Gravity is off for
        // the wing, so upward speed can only come from the fire.
        var fire = Volume<EnvironmentDamageble>(Vector3.Zero, QuaternionMath.Euler(-90f, 0f, 0f));
        fire.type = EnvironmentDamagebleType.Fire;
        fire.forceDamage = damage;
        fire.forceStrength = 5f;
        var go = new GameObject("Wing");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var part = go.AddComponent<GliderPart>();
        part.maxHealth = part.currentHealth = 1f;
        var hits = new List<float>();
        part.OnHealthChanged += _ => hits.Add(Time.time);

        world.Host.AdvanceSeconds(0.5f);
        if (!burns)
        {
            // A fire without damage neither burns nor pushes, although its force strength is still
            // 5.
            Assert.Empty(hits);
            Assert.Equal(Vector3.Zero, body.velocity);
            return;
        }
        Assert.True(body.velocity.Y > 1f, "a burning fire pushes upwards");
        world.Host.AdvanceSeconds(1.5f);
        // 1 → 0.7 → 0.4 → 0.1 → −0.2: the fourth burn destroys it (its last change is the −1 of a lost part).
        Assert.True(part.isDestroyed);
        // Four burns plus the final change for the lost part make five entries. The loop looks at
        // the three gaps between burns, which may run over 0.2 seconds by one physics step,
        // because burning is checked on those steps.
        Assert.Equal(5, hits.Count);
        for (int i = 1; i < 4; i++)
            Assert.InRange(hits[i] - hits[i - 1], 0.2f, 0.2f + Time.fixedDeltaTime + 1e-4f);
        // A destroyed part has to leave the fire's list, or it would go on being burnt.
        Assert.Empty(fire.gliderPartsInRange);
    }

    private static (EnvironmentElectricTrigger machine, Transform rotor, Animator animator) Machine()
    {
        var go = new GameObject("Machine");
        var rotor = new GameObject("Rotor", go.transform);
        // The middle key at 180 degrees is needed: 0 and 360 degrees are the same orientation, so
        // interpolating between those two alone would not turn the rotor.
        var spin = new AnimationClip("Spin", WrapMode.Loop)
            .AddRotationTrack("Rotor", (0f, Quaternion.Identity), (1f, QuaternionMath.Euler(0f, 180f, 0f)), (2f, QuaternionMath.Euler(0f, 360f, 0f)));
        var controller = new AnimatorController("Machine");
        controller.AddFloat(AnimationDriver.SpeedParameter, 1f);
        controller.AddState("Spin", spin).speedParameter = AnimationDriver.SpeedParameter;
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        var driver = go.AddComponent<AnimationDriver>();
        driver.animSpeed = 1f;
        var machine = go.AddComponent<EnvironmentElectricTrigger>();
        machine.type = TriggerType.MoveToInitState;
        machine.animationDriver = driver;
        return (machine, rotor.transform, animator);
    }

    [Fact]
    public void A_machine_held_in_its_initial_pose_and_entered_again_within_a_second_stays_there()
    {
        var (machine, rotor, animator) = Machine();
        world.Host.AdvanceSeconds(0.4f);

        machine.ElectricInBoost(3f);
        var held = rotor.localRotation;
        Assert.False(animator.enabled);
        machine.ElectricOutOfBoost();
        // The return to motion comes more than 0.6 and less than 1.3 seconds after leaving.
        // Entering again at 0.6 must cancel it, and the two seconds that follow are long enough
        // for an uncancelled return to show.
        world.Host.AdvanceSeconds(0.6f);
        machine.ElectricInBoost(3f);
        world.Host.AdvanceSeconds(2f);
        Assert.False(animator.enabled, "the pending return was cancelled");
        Assert.Equal(held, rotor.localRotation);

        machine.ElectricOutOfBoost();
        world.Host.AdvanceSeconds(1.3f);
        Assert.True(animator.enabled);
        Assert.NotEqual(held, rotor.localRotation);
    }

    [Fact]
    public void A_glider_flying_through_the_flames_is_burnt_and_one_crossing_the_wind_is_blown_aside()
    {
        var burnt = HazardFlight.Launch(world);
        var start = burnt.transform.position;
        var fire = HazardFlight.Place(Tarnwick.Content.LevelObjects.HazardTemplates.FirePath, start + new Vector3(0f, -10f, 30f), Quaternion.Identity);
        var parts = burnt.GetGliderInitParts();
        // Health is copied before the flight, in the same order as the parts, so that each part
        // can be compared with its own starting value.
        var before = parts.Select(p => p.currentHealth).ToArray();

        var blown = HazardFlight.Launch(world);
        // A quarter turn about Y points the wind along +X, across the glider's path.
        HazardFlight.Place(Tarnwick.Content.LevelObjects.HazardTemplates.WindZonePath, blown.transform.position + new Vector3(0f, 0f, 45f), QuaternionMath.Euler(0f, 90f, 0f));
        float sideways = blown.transform.position.X;

        world.Host.AdvanceSeconds(4f);
        float burn = fire.GetComponent<EnvironmentDamageble>()!.forceDamage;
        // It is enough that one part lost at least a single burn's worth, since which part meets
        // the flames depends on the flight.
        Assert.Contains(parts, p => before[parts.IndexOf(p)] - p.currentHealth >= burn);
        Assert.True(blown.transform.position.X > sideways + 3f, $"the wind should push the glider along +x: {blown.transform.position.X - sideways}");
        Assert.False(burnt.GetIsDestroyed() || blown.GetIsDestroyed());
    }

    [Fact]
    public void Gusty_wind_with_default_settings_swings_between_minus_a_half_and_one_and_a_half()
    {
        var wind = new GameObject("Gust").AddComponent<EnvironmentPhysicsWind>();
        float low = float.MaxValue, high = float.MinValue;
        // Strength is a function of time alone, so it can be sampled without stepping the world.
        // The hundredth-second grid over 20 seconds is fine enough to catch both peaks to three
        // decimals: a middle of 0.5 with a swing of 1 to either side.
        for (float t = 0f; t < 20f; t += 0.01f)
        {
            float s = wind.StrengthAt(t);
            low = MathF.Min(low, s);
            high = MathF.Max(high, s);
        }
        Assert.Equal(-0.5f, low, 3);
        Assert.Equal(1.5f, high, 3);
    }
}
