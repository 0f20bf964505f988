/*
 * Checks simulated device sensors: the tilt that keys or a stick turn into an acceleration
 * reading, and the compass. The first tests drive TiltSimulator directly with a chosen time step;
 * the later ones send input through world.Host.Input and read the static Input class after frames
 * have run. A reading set by hand takes precedence over the simulated tilt until it is cleared.
 * The last test measures that steady input allocates nothing.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Input;

using Input = Tarnwick.Engine.Input;

public class DeviceSensorTests
{
    /// <summary>
    /// The reading with no tilt, (0, -0.5, -0.866), which the easing and recentring tests return
    /// to.
    /// </summary>
    private static readonly Vector3 Rest = TiltSimulator.AccelerationFor(0f, 0f);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Theory]
    // pitch (top away), roll (right edge down) → reading; worked by hand from the rest pose 60° back from upright.
    [InlineData(0f, 0f, 0f, -0.5f, -0.86603f)]
    [InlineData(0f, 35f, 0.57358f, -0.40958f, -0.70941f)]
    [InlineData(0f, -35f, -0.57358f, -0.40958f, -0.70941f)]
    [InlineData(35f, 0f, 0f, 0.08716f, -0.99619f)]
    [InlineData(-35f, 0f, 0f, -0.90631f, -0.42262f)]
    public void The_device_reads_one_g_in_the_direction_it_is_tilted(float pitch, float roll, float x, float y, float z)
    {
        // With the rest pose at 60°, x is sin(roll), y is -cos(60° + pitch)·cos(roll) and z is
        // -sin(60° + pitch)·cos(roll). For roll 35° that gives 0.57358, -0.5 × 0.81915 = -0.40958
        // and -0.86603 × 0.81915 = -0.70941.
        var reading = TiltSimulator.AccelerationFor(pitch, roll);
        Near(new Vector3(x, y, z), reading);
        Assert.Equal(1f, reading.Length(), 4);
    }

    [Fact]
    public void Holding_a_tilt_eases_out_to_the_maximum_and_releasing_eases_back_to_rest()
    {
        var tilt = new TiltSimulator();
        const float dt = 1f / 60f;
        // lastStep starts at the largest float so that the first step passes the "not larger than
        // the one before" check.
        float last = 0f, lastStep = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            tilt.Update(new Vector2(1f, 0f), dt);
            float step = tilt.roll - last;
            // The last hundredth of a degree is snapped over in one go.
            Assert.True(step >= 0f && step <= lastStep + 0.01f, "the tilt slows as it nears the maximum, never overshooting");
            last = tilt.roll;
            lastStep = step;
        }
        // Exact equality holds only because of the final snap; exponential easing alone would
        // merely come close.
        Assert.Equal(tilt.maxTilt, tilt.roll);
        Assert.Equal(0f, tilt.pitch);

        for (int i = 0; i < 120; i++)
        {
            tilt.Update(Vector2.Zero, dt);
            Assert.True(tilt.roll >= 0f && tilt.roll < last);
            last = tilt.roll;
            // Must stop at zero: the check above wants a strictly smaller roll on each pass, and 0
            // < 0 would fail.
            if (last == 0f)
                break;
        }
        Assert.Equal(Rest, tilt.acceleration);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void The_tilt_after_half_a_second_does_not_depend_on_the_frame_rate(int framesPerSecond)
    {
        var tilt = new TiltSimulator();
        // The rates are even, so the halved count covers exactly half a second: 20 gives 10
        // updates of 0.05 s.
        for (int i = 0; i < framesPerSecond / 2; i++)
            tilt.Update(new Vector2(0f, -0.5f), 1f / framesPerSecond);
        // Half stick aims at half the maximum tilt. The part still missing shrinks by exp(-dt /
        // tiltTime) per update, and those factors multiply to exp(-0.5 / tiltTime) however the
        // half second is divided.
        float expected = -0.5f * tilt.maxTilt * (1f - MathF.Exp(-0.5f / tilt.tiltTime));
        Assert.Equal(expected, tilt.pitch, 3);
    }

    [Fact]
    public void Keys_tilt_the_device_of_the_host_and_the_recentre_key_snaps_it_back()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        Near(Rest, Input.acceleration);

        input.Press(KeyCode.RightArrow);
        input.Press(KeyCode.W);
        // Two seconds give the easing time to reach the full 35° on both axes.
        world.Host.AdvanceSeconds(2f);
        Near(TiltSimulator.AccelerationFor(35f, 35f), Input.acceleration);

        input.Release(KeyCode.RightArrow);
        input.Release(KeyCode.W);
        input.Tap(InputSystem.RecentreKey);
        world.Step();
        // One frame of easing would still be far from rest, so an exact match shows that the
        // recentre key snaps.
        Assert.Equal(Rest, Input.acceleration);
    }

    [Fact]
    public void With_tilt_keys_off_only_the_stick_tilts_and_a_set_reading_wins_over_both()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        Input.deviceTiltKeysEnabled = false;
        input.Press(KeyCode.A);
        world.Host.AdvanceSeconds(1f);
        Near(Rest, Input.acceleration);

        input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        world.Host.AdvanceSeconds(2f);
        Near(TiltSimulator.AccelerationFor(0f, -35f), Input.acceleration);

        var flat = new Vector3(0f, 0f, -1f);
        input.SetAcceleration(flat);
        world.Step();
        Assert.Equal(flat, Input.acceleration);
        input.ClearAcceleration();
        world.Step();
        // The stick was held the whole time, so one frame after clearing the full tilt is back
        // without easing in again.
        Near(TiltSimulator.AccelerationFor(0f, -35f), Input.acceleration);
    }

    [Theory]
    [InlineData(-30f, 2f, 330f, 332f)]
    [InlineData(350f, 20f, 350f, 10f)]
    public void The_compass_reads_the_simulated_heading_only_while_enabled(float magnetic, float declination, float expectedMagnetic, float expectedTrue)
    {
        using var world = new TestWorld();
        // Headings wrap into 0 to 360: -30 reads 330 and, with declination 2, 332 true; 350 + 20 =
        // 370 reads 10.
        world.Host.Input.SetHeading(magnetic, declination);
        world.Step();
        Assert.Equal(0f, Input.compass.trueHeading);
        // No frame is stepped after enabling, so the reading must be available at once.
        Input.compass.enabled = true;
        Assert.Equal(expectedMagnetic, Input.compass.magneticHeading, 3);
        Assert.Equal(expectedTrue, Input.compass.trueHeading, 3);
    }

    /// <summary>
    /// Reads touches, tilt, pad and compass on each frame, so the allocation test covers the
    /// reading side as well as the input side.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        public float sum;

        protected internal override void Update()
        {
            for (int i = 0; i < Input.touchCount; i++)
                sum += Input.GetTouch(i).deltaPosition.X;
            sum += Input.acceleration.X + Input.GetGamepadAxis(GamepadAxis.RightX) + Input.compass.trueHeading;
            if (Input.IsPointerOverInterface(1) || Input.GetGamepadButton(GamepadButton.North))
                sum += 1f;
        }
    }

    private sealed class NothingIsInterface : IPointerOverInterfaceProvider
    {
        public bool IsPointerOverInterface(int pointerId, Vector2 screenPosition) => false;
    }

    [Fact]
    public void Steady_touch_pad_and_tilt_allocate_nothing_per_frame()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        new GameObject("Reader").AddComponent<Reader>();
        Input.pointerOverInterfaceProvider = new NothingIsInterface();
        Input.compass.enabled = true;
        input.BeginTouch(1, new(10, 10));
        input.BeginTouch(2, new(20, 20));
        input.PressGamepadButton(GamepadButton.North);
        input.SetGamepadAxis(GamepadAxis.RightX, 0.7f);
        input.Press(KeyCode.LeftArrow);
        // Warm-up: one-time costs and the Began frames of both fingers fall outside the measured
        // part.
        world.Step(30);
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // Finger 1 moves while finger 2 rests, so moving and stationary touches are both
                // measured.
                input.MoveTouch(1, new(10 + i, 10));
                world.Step();
            }
        }));
    }
}
