/*
 * Flies the tutorial level with scripted mouse and key input and measures speed, heading, bank,
 * height and ground clearance. Each Flight owns a world of its own, because frame time and control
 * mode differ between runs and must be fixed before the scene loads. Its constructor leaves the
 * glider settled after a hands-off stretch; Drag or a held key then steers it, and the test reads
 * the body between frames. One test watches extremes during and after a single input, the other
 * compares the end state of one script at two frame rates.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Glider;

/// <summary>
/// Full-strength inputs on the Tutorial course, through the same mouse and tilt keys a player
/// uses: they must turn the glider firmly without stalling it, let go they level out, and the
/// same script flies alike at 30 and 60 frames per second.
/// </summary>
public class SteeringResponseTests
{
    /// <summary>Below this forward speed the wings barely carry the glider.</summary>
    public const float StallSpeed = 8f;
    /// <summary>
    /// Flown without input before a test begins, so start speed, heading and height are taken in
    /// steady flight and not during the launch.
    /// </summary>
    private const float HandsOffSeconds = 8f;

    private readonly ITestOutputHelper output;

    public SteeringResponseTests(ITestOutputHelper output) => this.output = output;

    private sealed class Flight : IDisposable
    {
        public readonly GameWorld World;
        public readonly GameplayController Controller;
        public readonly GliderBaseController Glider;

        /// <summary>
        /// The order matters: the world comes first, the preferences follow SaveStartup.Run and are
        /// written before the scene loads, and two frames pass before the controller and its glider
        /// are looked up.
        /// </summary>
        public Flight(float frameTime, bool tilt)
        {
            World = new GameWorld(frameTime: frameTime);
            SaveStartup.Run();
            Preferences.SetInt(PreferenceKeys.TiltControl, tilt ? 1 : 0);
            Preferences.SetString(PreferenceKeys.GameType, LevelController.MainType);
            Preferences.SetInt(PreferenceKeys.ChapterNumber, 0);
            SceneManager.LoadScene("00Tutorial");
            World.Host.Step(2);
            Controller = GameplayController.Find()!;
            Glider = Controller.GetCurrentGlider()!;
            // The pointer rests at the centre, where Drag also starts, so the first drag begins
            // without a jump.
            World.Host.Input.MoveMouse(Centre);
            World.Host.AdvanceSeconds(HandsOffSeconds);
        }

        public HeadlessHost Host => World.Host;

        public static Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Attitude returns radians; the limits in the tests are in degrees.
    /// </summary>
    private static float RollDegrees(GliderBaseController g)
    {
        GliderBaseController.Attitude(g.body!.rotation, out _, out float roll);
        return roll * 180f / MathF.PI;
    }

    /// <summary>
    /// Angle of the nose in the horizontal plane, from -180 to 180: 0 along +z and 90 along +x, so
    /// a forward vector of (1, 0, 1) gives 45. Climbing or sinking does not change it.
    /// </summary>
    private static float Heading(GliderBaseController g)
    {
        var f = Vector3.Transform(Vector3.UnitZ, g.body!.rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>Presses the mouse at the centre, drags it <paramref name="pixels"/> over <paramref name="dragSeconds"/>, holds it to <paramref name="holdSeconds"/> and lets go.</summary>
    private static void Drag(Flight f, Vector2 pixels, float dragSeconds, float holdSeconds, Action? everyFrame = null)
    {
        var input = f.Host.Input;
        var start = Flight.Centre;
        input.MoveMouse(start);
        input.PressMouse(0);
        // One frame passes with the button down at the centre, so the press is seen before the
        // pointer moves. The callback is not run for this frame.
        f.Host.Step();
        float t = 0f;
        // Half a frame of slack absorbs the rounding in the summed time. At 60 fps a 1.5 s hold
        // ends after 90 frames, at 30 fps after 45, with no stray extra frame.
        while (t < holdSeconds - f.Host.FrameTime * 0.5f)
        {
            t += f.Host.FrameTime;
            // The offset grows linearly and then stays at its full length: 150 pixels over 0.3 s
            // is 18 frames of about 8.3 pixels at 60 fps, followed by 72 frames of holding still.
            input.MoveMouse(start + pixels * MathF.Min(1f, t / dragSeconds));
            f.Host.Step();
            everyFrame?.Invoke();
        }
        input.ReleaseMouse(0);
        f.Host.Step();
    }

    /// <summary>Height above the ground straight under the glider.</summary>
    private static float Clearance(GliderBaseController g)
    {
        var p = g.body!.position;
        // Leaves out the glider's own layer and that of loose parts; otherwise the ray, which
        // starts 1 above the body, could hit the glider itself.
        int notGlider = ~((1 << GliderBaseController.GliderLayer) | (1 << GliderBaseController.LoosePartLayer));
        // The height counts from the body, not from the ray's start: body at 55 and hit at 40
        // gives 15. With nothing below, infinity is returned, which never wins the minimum in
        // Watch.
        return Physics.Raycast(new Vector3(p.X, p.Y + 1f, p.Z), new Vector3(0f, -1f, 0f), out var hit, 3000f, notGlider, QueryTriggerInteraction.Ignore)
            ? p.Y - hit.point.Y : float.PositiveInfinity;
    }

    public enum Hold { DragUp, DragLeft, TiltLeft, TiltBack }

    [Theory]
    // what is held for 1.5 s at full strength, whether it should turn the glider
    [InlineData(Hold.DragUp, false)]
    [InlineData(Hold.DragLeft, true)]
    [InlineData(Hold.TiltLeft, true)]
    [InlineData(Hold.TiltBack, false)]
    public void A_full_input_held_for_a_second_and_a_half_steers_firmly_without_stalling_and_levels_out_when_let_go(Hold hold, bool turns)
    {
        bool tilt = hold is Hold.TiltLeft or Hold.TiltBack;
        using var f = new Flight(1f / 60f, tilt);
        var g = f.Glider;
        float startSpeed = g.GetCurrentSpeedF(), startHeading = Heading(g), startHeight = g.body!.position.Y;
        // The minima start at the largest float so the first sample replaces them. The highest
        // point starts at the current height, so a glider that only sinks counts as having risen
        // 0.
        float lowest = float.MaxValue, lowestClearance = float.MaxValue, highest = startHeight, widestTurn = 0f;
        void Watch()
        {
            lowest = MathF.Min(lowest, g.GetCurrentSpeedF());
            lowestClearance = MathF.Min(lowestClearance, Clearance(g));
            highest = MathF.Max(highest, g.body!.position.Y);
            widestTurn = MathF.Max(widestTurn, MathF.Abs(Heading(g) - startHeading));
        }

        if (tilt)
        {
            var key = hold == Hold.TiltLeft ? KeyCode.LeftArrow : KeyCode.DownArrow;
            f.Host.Input.Press(key);
            // 90 frames at 60 fps are 1.5 s, the same hold as the drag below.
            for (int i = 0; i < 90; i++)
            {
                f.Host.Step();
                Watch();
            }
            f.Host.Input.Release(key);
        }
        else
        {
            // Positive y drags up and negative x drags left, both at 150 pixels.
            Drag(f, hold == Hold.DragUp ? new Vector2(0f, 150f) : new Vector2(-150f, 0f), 0.3f, 1.5f, Watch);
        }
        Trace(f, hold + " let go");
        float rollAtRelease = RollDegrees(g);

        // The roll is read exactly 1.5 s after release; the 90 watched frames that follow check
        // that speed and clearance also hold up once the glider has levelled.
        f.Host.AdvanceSeconds(1.5f);
        float rollAfter = RollDegrees(g);
        Trace(f, hold + " 1.5 s later");
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            Watch();
        }

        output.WriteLine($"{hold}: speed from {startSpeed:F1} down to {lowest:F1}, turned up to {widestTurn:F1}°, rose {highest - startHeight:F1}, lowest clearance {lowestClearance:F1}, roll {rollAtRelease:F1}° at release, {rollAfter:F1}° 1.5 s later");
        Assert.False(g.GetIsDestroyed(), hold + ": the glider crashed");
        Assert.True(lowest > StallSpeed, $"{hold}: the speed fell from {startSpeed:F1} to {lowest:F1}, below the stall speed {StallSpeed}");
        Assert.True(lowestClearance > 10f, $"{hold}: the glider came down to {lowestClearance:F1} above the ground");
        if (turns)
        {
            Assert.True(widestTurn > 20f, $"{hold}: a full input should turn the glider firmly, it turned only {widestTurn:F1}°");
            Assert.True(MathF.Abs(rollAtRelease) > 15f, $"{hold}: the glider should bank in the turn, roll {rollAtRelease:F1}°");
            // One degree of tolerance lies on top of the bank cap.
            Assert.True(MathF.Abs(rollAtRelease) <= GliderBaseController.MaxBank + 1f, $"{hold}: the bank {rollAtRelease:F1}° passes the cap {GliderBaseController.MaxBank}°");
        }
        else
        {
            Assert.True(highest - startHeight > 2f, $"{hold}: pulling up should make the glider climb, it rose {highest - startHeight:F1}");
        }
        Assert.True(MathF.Abs(rollAfter) < 3f, $"{hold}: 1.5 s after letting go the wings should be near level, roll {rollAfter:F1}°");
    }

    /// <summary>Drags right and down, lets go, then left and up, as a player weaving along the course would.</summary>
    private (float speed, float heading, float roll, float pitch, float height) FlyScript(int fps)
    {
        using var f = new Flight(1f / fps, tilt: false);
        // First left 120 and up 60, reached in 0.6 s and held to 1.5 s, then right 90 and down 40.
        // Drag times are in seconds, not frames, so both frame rates get the same pointer path.
        Drag(f, new Vector2(-120f, 60f), 0.6f, 1.5f);
        f.Host.AdvanceSeconds(1f);
        Drag(f, new Vector2(90f, -40f), 0.4f, 1f);
        f.Host.AdvanceSeconds(1f);
        var g = f.Glider;
        GliderBaseController.Attitude(g.body!.rotation, out float pitch, out float roll);
        Trace(f, fps + " fps");
        // Plain numbers are returned, so they stay usable after the flight is disposed at the end
        // of this method. The second run therefore starts only when the first world is gone.
        return (g.GetCurrentSpeedF(), Heading(g), roll * 180f / MathF.PI, pitch * 180f / MathF.PI, g.body.position.Y);
    }

    [Fact]
    public void The_same_drags_fly_alike_at_30_and_60_frames_per_second()
    {
        var slow = FlyScript(30);
        var fast = FlyScript(60);
        // The runs need not match exactly. The press and release frames of the two drags alone
        // last 4/30 s against 4/60 s, so the slower run ends about 0.07 s later in its flight.
        Assert.True(MathF.Abs(slow.speed - fast.speed) < 0.5f, $"speed {slow.speed:F2} at 30 fps, {fast.speed:F2} at 60 fps");
        Assert.True(MathF.Abs(slow.heading - fast.heading) < 1f, $"heading {slow.heading:F2}° at 30 fps, {fast.heading:F2}° at 60 fps");
        Assert.True(MathF.Abs(slow.roll - fast.roll) < 1f, $"roll {slow.roll:F2}° at 30 fps, {fast.roll:F2}° at 60 fps");
        Assert.True(MathF.Abs(slow.pitch - fast.pitch) < 1f, $"pitch {slow.pitch:F2}° at 30 fps, {fast.pitch:F2}° at 60 fps");
        Assert.True(MathF.Abs(slow.height - fast.height) < 1f, $"height {slow.height:F2} at 30 fps, {fast.height:F2} at 60 fps");
    }

    /// <summary>
    /// Only reads state and advances nothing, so it can be called between any two steps without
    /// changing the flight.
    /// </summary>
    private void Trace(Flight f, string what)
    {
        var g = f.Glider;
        output.WriteLine($"{what}: speed {g.GetCurrentSpeedF():F1} roll {RollDegrees(g):F1} heading {Heading(g):F1} tipping {g.tippingRotation} height {g.body!.position.Y:F1} crashed {g.GetIsDestroyed()}");
    }
}
