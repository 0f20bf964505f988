/*
 * Tests how touches, the mouse and tilting reach the glider's steering, together with the camera's
 * motion formulas, the wing trails and the particle pool. The input tests put a TouchInput and a
 * bare GliderBaseController into the world, join them through the tap events or the tilt setting,
 * and feed input through world.Host.Input. TouchInput has to be past its activation delay before
 * host input counts. The camera tests call static functions and need no scene objects, while the
 * effects are created from their templates.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Glider;

public class FlightInputAndEffectsTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Plays the part of the interface with a single rectangle, edges included, that blocks
    /// whichever pointer is inside it.
    /// </summary>
    private sealed class ButtonAt(Vector2 min, Vector2 max) : IPointerOverInterfaceProvider
    {
        public bool IsPointerOverInterface(int pointerId, Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    private static TouchInput.TouchProxy Touch(Vector2 p, TouchPhase phase, int finger = 0) => new() { position = p, phase = phase, fingerId = finger };

    [Fact]
    public void A_touch_that_begins_on_a_button_never_steers_even_dragged_off_it()
    {
        var input = new GameObject("Camera").AddComponent<TouchInput>();
        var glider = new GameObject("G").AddComponent<GliderBaseController>();
        input.OnTapBeginEvent += glider.OnTapBegin;
        input.OnTapMovedEvent += glider.OnTapMoved;
        input.OnTapEndEvent += glider.OnTapEnd;
        Input.pointerOverInterfaceProvider = new ButtonAt(new Vector2(0, 0), new Vector2(100, 100));
        // Waits a little longer than the delay, so that the touches below are not ignored merely
        // for coming too early.
        world.Host.AdvanceSeconds(TouchInput.ActivationDelay + 0.1f);
        Assert.True(input.isActivated);
        var fingers = world.Host.Input;

        fingers.BeginTouch(0, new Vector2(50, 50));
        world.Host.Step();
        Assert.True(input.wasFirstTouchOnUI);
        // The finger is now well outside the button. What counts is where the touch began, so
        // neither this move nor the next may reach the glider.
        fingers.MoveTouch(0, new Vector2(400, 300));
        world.Host.Step();
        fingers.MoveTouch(0, new Vector2(450, 320));
        world.Host.Step();
        Assert.False(glider.isFingerDown);
        Assert.Equal(Vector2.Zero, glider.lastDragPosition);
        fingers.EndTouch(0);
        world.Host.Step();

        // The same drag begun on open screen steers.
        fingers.BeginTouch(0, new Vector2(500, 300));
        world.Host.Step();
        fingers.MoveTouch(0, new Vector2(520, 310));
        world.Host.Step();
        Assert.False(input.wasFirstTouchOnUI);
        Assert.True(glider.isFingerDown);
        Assert.Equal(new Vector2(520, 310), glider.lastDragPosition);
    }

    [Fact]
    public void A_mouse_click_quicker_than_a_frame_begins_the_drag_and_ends_it_on_the_next()
    {
        var input = new GameObject("Camera").AddComponent<TouchInput>();
        var glider = new GameObject("G").AddComponent<GliderBaseController>();
        input.OnTapBeginEvent += glider.OnTapBegin;
        input.OnTapEndEvent += glider.OnTapEnd;
        world.Host.AdvanceSeconds(TouchInput.ActivationDelay + 0.1f);
        var mouse = world.Host.Input;
        mouse.MoveMouse(new Vector2(600, 300));
        world.Host.Step();

        // Press and release both arrive before the next frame. They must be spread over two
        // frames, or the glider would miss the drag or go on steering after it.
        mouse.ClickMouse();
        world.Host.Step();
        Assert.True(glider.isFingerDown, "the press began a drag");
        Assert.Equal(new Vector2(600, 300), glider.lastDragPosition);
        world.Host.Step();
        Assert.False(glider.isFingerDown, "the release ended it: the glider does not keep steering");
    }

    [Fact]
    public void A_second_finger_re_reports_the_steering_finger_so_the_drag_does_not_jump()
    {
        var input = new GameObject("Camera").AddComponent<TouchInput>();
        input.SetSecondTouchStopsDragging(false);
        var begins = new List<Vector2>();
        input.OnTapBeginEvent += begins.Add;
        var frame = new TouchInput.TouchProxy[2];
        frame[0] = Touch(new Vector2(300, 300), TouchPhase.Moved);
        frame[1] = Touch(new Vector2(900, 200), TouchPhase.Began, 1);
        // Calls Process directly with two touches in one frame. The begin event must carry the
        // first finger's (300, 300), because the new finger's (900, 200) would make the drag jump.
        input.Process(frame, 2);
        Assert.Equal(new[] { new Vector2(300, 300) }, begins);
    }

    [Fact]
    public void Tilt_calibrates_on_the_mean_of_ten_samples_and_steers_only_afterwards()
    {
        var glider = new GameObject("G").AddComponent<GliderBaseController>();
        var tilt = new Vector3(0.2f, -0.5f, -0.8f);
        world.Host.Input.SetAcceleration(tilt);
        glider.OnSetTiltControl(true);
        // Ten samples a tenth of a second apart (whole frames, so a little over 1 s).
        world.Host.AdvanceSeconds(0.85f);
        Assert.False(glider.isCalibrated);
        Assert.Equal(Vector3.Zero, glider.tippingRotation);
        world.Host.AdvanceSeconds(0.4f);
        Assert.True(glider.isCalibrated);
        Assert.Equal(0.2f, glider.calibratedValueX, 4);
        // The second calibrated value comes from the reading's Z, -0.8, and not from its Y of
        // -0.5.
        Assert.Equal(-0.8f, glider.calibratedValueY, 4);
        Assert.Empty(glider.calibrationVectorsList);

        // Held as during calibration: no steering; tilted right: a right turn.
        world.Host.Step();
        Assert.True(glider.tippingRotation.Length() < 1e-3f, $"held still, got {glider.tippingRotation}");
        // Steering follows the difference from the calibrated rest position, so 0.2 more on X is a
        // tilt to the right: yaw goes positive and roll negative.
        world.Host.Input.SetAcceleration(tilt + new Vector3(0.2f, 0f, 0f));
        world.Host.Step();
        Assert.True(glider.tippingRotation.Y > 10f && glider.tippingRotation.Z < -10f, $"tilting right should yaw right and roll, got {glider.tippingRotation} from {glider.tiltReading} - ({glider.calibratedValueX}, {glider.calibratedValueY})");
    }

    [Theory]
    [InlineData(40f, 10f)]
    [InlineData(31.9f, 8f)]
    [InlineData(0f, 8f)]
    public void The_camera_closes_a_quarter_of_the_speed_or_at_least_eight_times_the_step(float speed, float rate) =>
        Assert.Equal(rate, GameCamera.ChaseRate(speed), 4);

    [Fact]
    public void The_finish_move_reaches_its_target_exactly_at_its_time_and_stays()
    {
        var from = new Vector3(0, 10, 0);
        var to = new Vector3(30, 20, 40);
        Assert.Equal(from, GameCamera.FinishPosition(from, to, 0f, 5f));
        // Progress is elapsed time over duration, in a straight line: 2.5 of 5 seconds is half the
        // way. At 7 seconds it is held at the end, or the camera would fly past the target.
        Assert.Equal(Vector3.Lerp(from, to, 0.5f), GameCamera.FinishPosition(from, to, 2.5f, 5f));
        Assert.Equal(to, GameCamera.FinishPosition(from, to, 5f, 5f));
        Assert.Equal(to, GameCamera.FinishPosition(from, to, 7f, 5f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(33.3f, 0.4995f)]
    [InlineData(20f, 0.3f)]
    public void Trails_fade_with_speed_in_their_middle(float speed, float alpha)
    {
        var trails = Object.Instantiate(Resources.Load<GameObject>(GliderBaseController.GliderTrailPath)!).GetComponent<GliderTrailController>()!;
        trails.UpdateTrail(speed);
        Assert.Equal(alpha, trails.MiddleAlpha, 4);
        Assert.Equal(0f, trails.leftTrail!.colorGradient.Evaluate(0f).a);
        Assert.Equal(alpha, trails.rightTrail!.colorGradient.Evaluate(0.5f).a, 4);
    }

    [Fact]
    public void A_third_fire_while_both_emitters_burn_shows_nothing_and_clean_keeps_the_splashes()
    {
        var pool = Object.Instantiate(Resources.Load<GameObject>(GliderBaseController.ParticlesPoolPath)!).GetComponent<ParticlesPool>()!;
        var part = new GameObject("Wing");
        part.transform.position = new Vector3(5, 50, 0);
        // Two fires on the same part take one emitter each, which uses up both. Pick then returns
        // null, and that is how a third fire comes to show nothing.
        pool.ShowParticles(ParticlesType.Fire, part.transform, new Vector3(-1.5f, 0, 0), 0f);
        pool.ShowParticles(ParticlesType.Fire, part.transform, Vector3.Zero, 0f);
        Assert.Same(part.transform, pool.fireParticles!.transform.parent);
        Assert.Equal(new Vector3(-1.5f, 0, 0), pool.fireParticles.transform.localPosition);
        Assert.True(pool.fireParticles.isEmitting && pool.fireParticles2!.isEmitting);
        Assert.Null(pool.Pick(ParticlesType.Fire));

        // Attached effects follow their part.
        part.transform.position = new Vector3(5, 40, 0);
        // The offset of -1.5 is kept relative to the part: 5 - 1.5 = 3.5, at the part's new height
        // of 40.
        Assert.Equal(new Vector3(3.5f, 40, 0), pool.fireParticles.transform.position);

        // After two seconds a fire has burnt out and its emitter can be picked again.
        world.Host.AdvanceSeconds(2f);
        Assert.NotNull(pool.Pick(ParticlesType.Fire));

        pool.ShowParticles(ParticlesType.Water, new Vector3(0, 1, 2), 0.5f);
        Assert.Equal(0.5f, pool.particleMainModule!.startDelay);
        // Clean removes the fire emitters, which were attached to a part, while the water effect
        // stays with the pool as its parent. The frame after it lets the removal take effect
        // before the checks.
        pool.Clean();
        world.Host.Step();
        Assert.Null(pool.fireParticles);
        Assert.NotNull(pool.waterParticles);
        Assert.Same(pool.transform, pool.waterParticles!.transform.parent);
    }
}
