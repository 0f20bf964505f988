/*
 * Checks the statistics a glider part reports once it is mounted in a cockpit slot. Cockpit and
 * Part create the two sides by hand, and OnInitPart joins them, taking the slot's name and
 * position and the inventory levels of that part kind into account. The tests then read the
 * results from the part, so inventory levels and event handlers have to be in place before that
 * call.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Glider;

public class GliderPartTests : IDisposable
{
    /// <summary>
    /// Evolved parts need a material at this path for their glow, so the world registers a plain
    /// yellow one.
    /// </summary>
    private readonly GameWorld world = new(extraContent: c => c.RegisterAsset(GliderPart.EvolvedMaterialPath, () => new Material("Glow", Color.Yellow)));

    public void Dispose() => world.Dispose();

    private static (GameObject cockpit, Transform slot) Cockpit(Vector3 slotPosition)
    {
        var cockpit = new GameObject("C.Slipper");
        cockpit.AddComponent<GliderCockpit>();
        var slot = new GameObject("Slot", cockpit.transform);
        slot.transform.localPosition = slotPosition;
        return (cockpit, slot.transform);
    }

    private static GliderPart Part(string code, float lift = 2f, float steering = 1.5f, float tipping = 0.4f)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // The name carries the suffix that instantiated objects get. The inventory entry is stored
        // without it, so the part has to strip it to find its levels.
        go.name = code + "(Clone)";
        var part = go.AddComponent<GliderPart>();
        part.liftBaseFactor = lift;
        part.steeringFactor = steering;
        part.tippingForceFactor = tipping;
        part.resistanceBaseFactor = 0.5f;
        part.maxHealth = 120f;
        part.wearFactor = 2f;
        return part;
    }

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(90f, false, true)]
    [InlineData(45f, false, false)]
    [InlineData(20f, true, true)]
    public void Lift_and_steering_depend_on_how_the_surface_lies(float rollDegrees, bool lifts, bool steers)
    {
        var (cockpit, slot) = Cockpit(new Vector3(-2, 0, 0));
        // The heading of 37 degrees must not matter: flatness depends on roll, not on where the
        // cockpit points.
        cockpit.transform.rotation = QuaternionMath.Euler(0, 37, 0);
        var part = Part("S.Slipper");
        part.OnInitPart(null, "BackStabilizers0", slot);
        // The roll is applied after OnInitPart, so lift and steering have to follow the present
        // orientation. At 20 degrees the part still counts as flat, at 45 as neither.
        part.transform.localRotation = QuaternionMath.Euler(0, 0, rollDegrees);
        Assert.Equal(lifts ? 2f : 0f, part.Lift, 4);
        Assert.Equal(steers ? 1.5f : 0f, part.Steering, 4);
    }

    [Fact]
    public void Fusion_two_and_evolution_one_scale_the_statistics()
    {
        world.Store.AddPartToEquipment("BW.Sparrow", 1);
        var entry = world.Store.GetEquipmentPart("BW.Sparrow")!;
        entry.PartFusionLevel = 2;
        entry.PartEvolutionLevel = 1;
        var (_, slot) = Cockpit(new Vector3(-2, 0, 0));
        var part = Part("BW.Sparrow");
        part.OnInitPart(null, "FrontLeftWings0", slot);

        // Each fusion level counts 0.06 and each evolution level 0.14, here 0.12 + 0.14 = 0.26.
        // Lift and health gain that share and resistance loses it. Durability has its own factor,
        // 1.18, giving 70.8, and wear ends at 2 × 1.02 = 2.04.
        Assert.Equal(1f / (0.5f * 0.74f), part.Aerodynamics, 4);
        Assert.Equal(120f / 2f * 1.18f, part.Durability, 3);
        Assert.Equal(2f * 1.26f, part.Lift, 4);
        Assert.Equal(120f * 1.26f, part.currentHealth, 3);
        Assert.Equal(0.5f * 0.74f, part.GetCurrentAirResistanceFactor(), 4);
        Assert.Equal(2f * (1f - 0.12f + 0.14f), part.currentWearFactor, 4);
        Assert.Equal(1f, part.HealthPercent);
        // The simulation uses the levels passed in, not the owned ones: 0.5 × 0.54 = 0.27, so
        // about 3.70.
        Assert.Equal(1f / (0.5f * (1f - 0.18f - 0.28f)), part.GetSimulationAerodynamics(3, 2), 3);
        Assert.NotNull(part.transform.Find("BW.Sparrow(Clone)Glow"));
    }

    [Fact]
    public void A_part_kind_without_an_inventory_entry_shows_its_base_statistics()
    {
        var (_, slot) = Cockpit(new Vector3(-2, 0, 0));
        var part = Part("SW.Nobody");
        part.OnInitPart(null, "BackLeftWings0", slot);
        Assert.Equal(2f, part.Lift, 4);
        // Without an entry even the simulated levels 2 and 1 change nothing: lift stays 2 and
        // durability 120 / 2 = 60.
        Assert.Equal(2f, part.GetSimulationLiftForce(2, 1), 4);
        Assert.Equal(60f, part.GetSimulationDurability(2, 1), 4);
        Assert.Null(part.transform.Find("SW.Nobody(Clone)Glow"));
    }

    /// <summary>
    /// Position decides the mirroring: a right wing at x = 2 is flipped, at x = -2 it is not. Its
    /// tipping force is +0.4 in both cases, so that sign follows the slot name; the left wing gets
    /// -0.4 and the stabiliser none.
    /// </summary>
    [Theory]
    [InlineData("FrontRightWings0", 2f, -1f, 0.4f)]
    [InlineData("FrontRightWings0", -2f, 1f, 0.4f)]
    [InlineData("FrontLeftWings0", -2f, 1f, -0.4f)]
    [InlineData("BackStabilizers0", 0f, 1f, 0f)]
    public void The_slot_side_mirrors_right_parts_and_signs_the_tipping_force(string slotName, float slotX, float scaleX, float tipping)
    {
        var (_, slot) = Cockpit(new Vector3(slotX, 0, 0));
        var part = Part("BW.Slipper");
        int raised = 0;
        // Subscribed before OnInitPart, which is expected to report the initial health exactly
        // once.
        part.OnHealthChanged += _ => raised++;
        part.OnInitPart(null, slotName, slot);
        Assert.Equal(scaleX, part.transform.localScale.X);
        Assert.Equal(tipping, part.GetCurrentTippingForceFactor(), 4);
        Assert.Equal(slotName, part.GetSlot());
        Assert.Same(slot, part.transform.parent);
        Assert.Equal(1, raised);
    }
}
