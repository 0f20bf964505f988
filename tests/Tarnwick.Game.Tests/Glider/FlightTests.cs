/*
 * Checks the flight model of GliderBaseController: the lift formula, the sums taken from mounted
 * parts, the max speed, distance and time readings, and whole twelve-second flights. TestGlider
 * assembles a cockpit with parts in code, StraightPath supplies a guide path, and Launch joins the
 * two through OnSpawn; the camera tests use the first two as well. After a launch the test moves
 * time on through world.Host and asserts between steps. The two long flights share
 * FliesLikeAGlider, which expects a start at (0, 200, 0).
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Glider;

public class FlightTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so each
    /// one flies in its own world and Dispose ends it afterwards.
    /// </summary>
    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public FlightTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// These factors feed both the parts and the expected air resistance, but the expected lift and
    /// steering sums in the theory rows are literals. Changing WingLift from 2 to 3, for example,
    /// means raising those lift sums by 2 by hand.
    /// </summary>
    private const float WingLift = 2f;
    private const float WingSteering = 1f;
    private const float WingResistance = 0.5f;
    private const float StabiliserSteering = 1f;
    private const float StabiliserResistance = 0.25f;
    private const float CockpitResistance = 1f;

    /// <summary>
    /// The slot is a child of the cockpit and its position is local, so it moves along with the
    /// glider once that flies.
    /// </summary>
    private static Transform Slot(GameObject cockpit, string name, Vector3 localPosition)
    {
        var slot = new GameObject(name, cockpit.transform).transform;
        slot.localPosition = localPosition;
        return slot;
    }

    /// <summary>
    /// The part's object hangs under its slot and takes over the slot's position and rotation. That
    /// is how a rolled tail slot turns the stabiliser without the part knowing its own angle.
    /// </summary>
    private static GliderPart Part(string code, Transform slot, Vector3 size, float lift, float steering, float resistance)
    {
        var go = new GameObject(code, slot);
        go.AddComponent<BoxCollider>().size = size;
        var part = go.AddComponent<GliderPart>();
        part.liftBaseFactor = lift;
        part.steeringFactor = steering;
        part.resistanceBaseFactor = resistance;
        part.tippingForceFactor = 0f;
        return part;
    }

    /// <summary>A glider placed in the scene with its cockpit and parts already mounted: two flat wings and a stabiliser.</summary>
    internal static GliderBaseController TestGlider(bool wings = true, float cockpitLift = 1f, float stabiliserRoll = -90f)
    {
        var root = new GameObject("TestGlider");
        var cockpitObject = new GameObject("C.Test", root.transform);
        cockpitObject.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.5f, 2f);
        var cockpit = cockpitObject.AddComponent<GliderCockpit>();
        cockpit.liftFactor = cockpitLift;
        cockpit.resistanceFactor = CockpitResistance;
        cockpit.cameraPivotPoint = Slot(cockpitObject, "CameraPivot", new Vector3(0, 2, -6));

        var left = Slot(cockpitObject, "FrontLeftWings0", new Vector3(-1.2f, 0, 0));
        var right = Slot(cockpitObject, "FrontRightWings0", new Vector3(1.2f, 0, 0));
        var tail = Slot(cockpitObject, "BackStabilizers0", new Vector3(0, 0.4f, -1.2f));
        // The roll decides what the stabiliser contributes: at 0 it lies flat and adds lift, at
        // the default -90 it stands upright and adds steering only.
        tail.localRotation = QuaternionMath.Euler(0, 0, stabiliserRoll);
        // The inner braces add to the list that GliderSlots creates for itself; they do not assign
        // a new one. The two back wing groups are present but get no slot here.
        cockpit.gliderSlots = new List<GliderSlots>
        {
            new() { slotGroup = GliderSlotGroup.FrontLeftWings, slots = { left } },
            new() { slotGroup = GliderSlotGroup.FrontRightWings, slots = { right } },
            new() { slotGroup = GliderSlotGroup.BackLeftWings },
            new() { slotGroup = GliderSlotGroup.BackRightWings },
            new() { slotGroup = GliderSlotGroup.BackStabilizers, slots = { tail } },
        };
        if (wings)
        {
            Part("BW.Test", left, new Vector3(2f, 0.05f, 0.8f), WingLift, WingSteering, WingResistance);
            Part("BW.Test", right, new Vector3(2f, 0.05f, 0.8f), WingLift, WingSteering, WingResistance);
        }
        // Mounted even when wings is false, so a wingless glider still carries the stabiliser's
        // 0.25 of resistance.
        Part("S.Test", tail, new Vector3(0.8f, 0.05f, 0.5f), 0.5f, StabiliserSteering, StabiliserResistance);
        // The controller is added last, when the cockpit, slots and parts are already in place
        // beneath the root.
        return root.AddComponent<GliderBaseController>();
    }

    /// <summary>Nodes 60 apart along +z from height 200, sloping down 1 in 10 as a launch run does, baked.</summary>
    internal static BezierPath StraightPath(int nodes = 12)
    {
        var path = new BezierPath[nodes];
        for (int i = 0; i < nodes; i++)
        {
            path[i] = new GameObject("Guide" + i).AddComponent<BezierPath>();
            // Node 0 sits at (0, 200, 0) and node 11 at (0, 134, 660). The tangents below run 2
            // down for every 20 forward, the same slope as the nodes, and x stays 0, so a glider
            // without input has no reason to turn.
            path[i].transform.position = new Vector3(0, 200 - i * 6f, i * 60f);
            path[i].controlPoint.tangentPos1 = new Vector3(0, 2, -20);
            path[i].controlPoint.tangentPos2 = new Vector3(0, -2, 20);
        }
        // Neighbours are linked in both directions. The loop stops one short of the end, so the
        // first node gets no previous point and the last no next one.
        for (int i = 0; i + 1 < nodes; i++)
        {
            path[i].controlPoint.nextPoints = new[] { path[i + 1] };
            path[i + 1].controlPoint.prevPoints = new[] { path[i] };
        }
        // Baking waits until all links are set; baked inside the loop above, a node would not yet
        // have its next point.
        foreach (var node in path)
            node.BakePath(false);
        return path[0];
    }

    /// <summary>
    /// Speed is set before OnSpawn so that the launch starts with it. The parts are already
    /// mounted, hence needsToBeBuilt is false, and no camera is passed.
    /// </summary>
    private GliderBaseController Launch(float speed = 1f, Func<GliderBaseController>? build = null)
    {
        var glider = (build ?? (() => TestGlider()))();
        glider.Speed = speed;
        glider.OnSpawn(StraightPath(), null, needsToBeBuilt: false);
        return glider;
    }

    [Theory]
    // v, summed lift factor, lift force: w = 2v, L = w² × 0.0085 × (1 − w/43) × lift, faded by (1 − L/40)
    [InlineData(1f, 1f, 0.032393f)]
    [InlineData(1f, 3f, 0.097020f)]
    [InlineData(10f, 1f, 1.735920f)]
    [InlineData(21.5f, 1f, 0f)]
    [InlineData(30f, 5f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void Lift_grows_with_speed_squared_and_fades_out_at_w_43(float v, float lift, float expected)
    {
        // For v = 10 and lift 1: w = 20, L = 400 × 0.0085 × (1 − 20/43) = 1.8186, and the fade 1 −
        // 1.8186/40 brings it to 1.7359. At v = 30, w = 60 makes the bracket negative, and the row
        // expects 0, not a downward force.
        float actual = GliderBaseController.LiftForce(v, lift);
        Assert.True(MathF.Abs(actual - expected) < 1e-4f, $"lift at v={v}, liftFactor={lift}: expected {expected}, got {actual}");
    }

    [Theory]
    // stabiliser roll, summed lift (cockpit 1 + wings 2 × 2 [+ 0.5 flat stabiliser]), summed steering
    [InlineData(0f, 5.5f, 3f)]
    [InlineData(-90f, 5f, 3f)]
    [InlineData(-45f, 5f, 2f)]
    public void Stabiliser_steers_upright_and_flat_but_lifts_only_flat(float roll, float lift, float steering)
    {
        // The wings give 2 steering in each row. The stabiliser adds its full 1 at 0° and at -90°,
        // but nothing at -45°, where the sum stays 2; its 0.5 lift counts only at 0°.
        var glider = Launch(build: () => TestGlider(stabiliserRoll: roll));
        Assert.True(MathF.Abs(glider.liftFactor - lift) < 1e-4f, $"stabiliser at {roll}°: lift {lift} expected, got {glider.liftFactor}");
        Assert.True(MathF.Abs(glider.steeringFactor - steering) < 1e-4f, $"stabiliser at {roll}°: steering {steering} expected, got {glider.steeringFactor}");
        // Resistance does not depend on the roll: 1 + 2 × 0.5 + 0.25 = 2.25 for all three rows.
        float air = CockpitResistance + 2 * WingResistance + StabiliserResistance;
        Assert.True(MathF.Abs(glider.airResistanceFactor - air) < 1e-4f, $"air resistance {air} expected, got {glider.airResistanceFactor}");
    }

    [Fact]
    public void Lift_less_glider_gets_twenty_more_air_resistance_and_tumbles()
    {
        // The upright stabiliser adds no lift, so the cockpit's 0.05 is the whole sum. Resistance
        // comes to 1 + 0.25 + 20 = 21.25.
        var glider = Launch(build: () => TestGlider(wings: false, cockpitLift: 0.05f));
        Assert.Equal(0.05f, glider.liftFactor, 4);
        Assert.True(MathF.Abs(glider.airResistanceFactor - (CockpitResistance + StabiliserResistance + 20f)) < 1e-4f,
            $"air resistance {CockpitResistance + StabiliserResistance + 20f} expected, got {glider.airResistanceFactor}");

        world.Host.Step();
        // The sums are taken again on the launched glider, and this second pass has to leave it
        // spinning.
        glider.OnRefreshGliderProperties();
        Assert.True(glider.body!.angularVelocity.Length() > 0.5f, $"a re-sum without lift should set the body spinning, angular velocity {glider.body.angularVelocity}");
    }

    [Fact]
    public void Max_speed_keeps_its_start_value_for_the_first_five_seconds()
    {
        // Launched faster than any start value, so only the 5 s gate keeps it.
        var glider = Launch(speed: 25f);
        // The start value varies within 15 to 19, so the test reads it and compares later values
        // against it instead of a constant.
        float start = glider.maxSpeed;
        Assert.True(start is >= 15f and <= 19f && start == MathF.Floor(start), $"start max speed should be a whole number 15…19, got {start}");

        world.Host.AdvanceSeconds(4.5f);
        // Guards the next assert: if the glider had slowed below the start value, an unchanged max
        // speed would prove nothing about the gate.
        Assert.True(glider.GetCurrentSpeedF() > start, $"the test needs the glider faster than {start}, it flies {glider.GetCurrentSpeedF()}");
        Assert.Equal(start, glider.maxSpeed);

        // 4.5 + 1.5 = 6 s of flight, one second beyond the gate.
        world.Host.AdvanceSeconds(1.5f);
        Assert.True(glider.maxSpeed > start, $"after 5 s the max speed should follow the faster glider, still {glider.maxSpeed}");
    }

    [Fact]
    public void Distance_freezes_at_the_finish_while_flight_time_goes_on()
    {
        var glider = Launch(speed: 10f);
        world.Host.AdvanceSeconds(2f);
        Assert.True(glider.GetCurrentDistance() > 10f, $"distance should grow in flight, got {glider.GetCurrentDistance()}");

        glider.SetFinishReached();
        // Both values are read before any further step, so the distance can be compared for exact
        // equality, while the time gets a tolerance for frame rounding.
        float distance = glider.GetCurrentDistance(), time = glider.GetCurrentFlightTime();
        world.Host.AdvanceSeconds(2f);
        Assert.Equal(distance, glider.GetCurrentDistance());
        Assert.True(MathF.Abs(glider.GetCurrentFlightTime() - time - 2f) < 0.05f, $"flight time should grow by 2 s, grew by {glider.GetCurrentFlightTime() - time}");
        Assert.True(glider.GetIsFinishReached() && glider.GetFinishReached());
    }

    [Theory]
    [InlineData(2.5f, false, 2)]
    [InlineData(3.5f, false, 4)]
    [InlineData(3.49f, false, 3)]
    [InlineData(12f, true, 0)]
    public void Current_speed_rounds_half_to_even_and_is_zero_when_crashed(float speed, bool crashed, int shown)
    {
        // The glider is never launched and no step runs, so the speed written here is exactly what
        // the getter sees. 2.5 gives 2 and 3.5 gives 4, the even neighbour each time, and a crash
        // turns 12 into 0.
        var glider = TestGlider();
        glider.currentSpeed = speed;
        glider.isDestroyed = crashed;
        Assert.Equal(shown, glider.GetCurrentSpeed());
    }

    [Fact]
    public void Settings_and_missing_path()
    {
        var glider = TestGlider();
        glider.OnSetUserCurrentSensitivity(1f);
        glider.OnSetInvertAxisY(true);
        // A user setting of 1 becomes a steering sensitivity of 1.5, and the inverted axis is
        // stored as a factor of -1.
        Assert.Equal(1.5f, glider.userSteeringSensitivity);
        Assert.Equal(-1, glider.invertAxisY);

        // The capture has to be open before SetPath, or the reported problem would be missed. A
        // null path is logged under the object's name, not thrown, and leaves the current path
        // null.
        using var log = new LogCapture();
        glider.SetPath(null);
        Assert.Contains(log.Problems, line => line.Contains("TestGlider SetPath() with null path"));
        Assert.Null(glider.GetCurrentPath());
    }

    [Fact]
    public void Launched_at_speed_one_it_drops_gains_speed_and_holds_the_guide_heading()
    {
        var glider = Launch();
        FliesLikeAGlider(glider);
    }

    [Fact]
    public void The_tutorial_glider_built_from_the_save_flies_the_same_way()
    {
        var store = world.Store;
        var working = CurrentGliderBuild.instance;
        // With needsToBeBuilt true, OnSpawn mounts the parts itself, so the working build must
        // hold the saved glider and cockpit before that call.
        working.OnSetCurrentBuild(store.GetGliderBuild(0), store.GetGliderCockpit(0));
        working.wasMenuLevelActive = true;
        var glider = new GameObject("TutorialGlider").AddComponent<GliderBaseController>();
        glider.OnSpawn(StraightPath(), null, needsToBeBuilt: true);
        Assert.Equal(6, glider.GetGliderInitParts().Count);
        // A right wing is a mirrored part, recognised by its negative x scale.
        Assert.Contains(glider.GetGliderInitParts(), p => p.GetSlot() == "FrontRightWings0" && p.transform.localScale.X < 0f);
        FliesLikeAGlider(glider);
    }

    [Fact]
    public void The_flight_glider_template_carries_the_controller_and_a_body_without_gravity()
    {
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var glider = Object.Instantiate(template);
        Assert.Equal(1f, glider.GetComponent<GliderBaseController>()!.Speed);
        var body = glider.GetComponent<Rigidbody>()!;
        Assert.False(body.useGravity);
        Assert.Equal(0f, body.sleepThreshold);
        Assert.Equal("Glider", glider.tag);
    }

    /// <summary>
    /// Shared by the hand-built and the saved glider, so the bounds are wide enough for both. It
    /// must be called straight after OnSpawn, before any time has passed.
    /// </summary>
    private void FliesLikeAGlider(GliderBaseController glider)
    {
        // The later checks count on this start: height loss is measured from 200 and horizontal
        // travel from x = z = 0.
        Assert.Equal(new Vector3(0, 200, 0), glider.transform.position);
        float lastHeight = 200f, lowest = 200f;
        bool droppedFirst = false;
        for (int second = 1; second <= 12; second++)
        {
            world.Host.AdvanceSeconds(1f);
            var p = glider.transform.position;
            // Only the first second is tested for the drop. At speed 1 with a lift sum of 5 the
            // formula gives a force of only about 0.16.
            if (second == 1)
                droppedFirst = p.Y < 200f - 2f;
            lowest = MathF.Min(lowest, p.Y);
            output.WriteLine($"t={second,2}s speed={glider.GetCurrentSpeedF(),6:F2} height={p.Y,7:F2} (Δ {p.Y - lastHeight,6:F2}) z={p.Z,7:F1} x={p.X,6:F3} vy={glider.body!.velocity.Y,6:F2} distance={glider.GetCurrentDistance(),7:F1}");
            lastHeight = p.Y;
        }

        var end = glider.transform.position;
        Assert.True(droppedFirst, "at speed 1 there is almost no lift: the glider should fall more than 2 units in the first second");
        float speed = glider.GetCurrentSpeedF();
        Assert.True(speed is > 10f and < 30f, $"speed after 12 s should be between 10 and 30, got {speed}");
        Assert.True(MathF.Abs(end.X) < 0.5f, $"no input on a straight path should keep x near 0, got {end.X}");
        Assert.True(end.Z > 50f, $"the glider should fly on along +z, reached z={end.Z}");
        // As the start is at x = z = 0, the length of the end point is the horizontal travel. With
        // 100 units flown, the glider must report 200, give or take 0.02 × 100 + 0.5 = 2.5.
        float flat = new Vector2(end.X, end.Z).Length();
        Assert.True(MathF.Abs(glider.GetCurrentDistance() - 2f * flat) < 0.02f * flat + 0.5f,
            $"distance should be twice the horizontal travel {2f * flat}, got {glider.GetCurrentDistance()}");
        Assert.True(MathF.Abs(glider.GetCurrentFlightTime() - 12f) < 0.05f, $"flight time should be 12 s, got {glider.GetCurrentFlightTime()}");
        Assert.True(MathF.Abs(glider.body!.velocity.Y) < 10f, $"the wings should have pulled it out of the fall, still sinking at {glider.body.velocity.Y}");
        // By now the five-second gate has passed, so the max speed must have followed the glider
        // if it flew faster than the start value. Rounding the speed keeps a fraction from failing
        // the check.
        Assert.True(glider.GetMaxSpeed() >= MathF.Round(speed), $"max speed {glider.GetMaxSpeed()} should be at least the final speed {speed}");
        output.WriteLine($"height lost {200f - end.Y:F1}, lowest {lowest:F1}");
    }
}
