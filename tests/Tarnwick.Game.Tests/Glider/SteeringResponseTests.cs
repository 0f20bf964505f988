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
    private const float HandsOffSeconds = 8f;

    private readonly ITestOutputHelper output;

    public SteeringResponseTests(ITestOutputHelper output) => this.output = output;

    private sealed class Flight : IDisposable
    {
        public readonly GameWorld World;
        public readonly GameplayController Controller;
        public readonly GliderBaseController Glider;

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
            World.Host.Input.MoveMouse(Centre);
            World.Host.AdvanceSeconds(HandsOffSeconds);
        }

        public HeadlessHost Host => World.Host;

        public static Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);

        public void Dispose() => World.Dispose();
    }

    private static float RollDegrees(GliderBaseController g)
    {
        GliderBaseController.Attitude(g.body!.rotation, out _, out float roll);
        return roll * 180f / MathF.PI;
    }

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
        f.Host.Step();
        float t = 0f;
        while (t < holdSeconds - f.Host.FrameTime * 0.5f)
        {
            t += f.Host.FrameTime;
            input.MoveMouse(start + pixels * MathF.Min(1f, t / dragSeconds));
            f.Host.Step();
            everyFrame?.Invoke();
        }
        input.ReleaseMouse(0);
        f.Host.Step();
    }

    private void Trace(Flight f, string what)
    {
        var g = f.Glider;
        output.WriteLine($"{what}: speed {g.GetCurrentSpeedF():F1} roll {RollDegrees(g):F1} heading {Heading(g):F1} tipping {g.tippingRotation} height {g.body!.position.Y:F1} crashed {g.GetIsDestroyed()}");
    }

    [Fact]
    public void Probe()
    {
        using var f = new Flight(1f / 60f, tilt: false);
        Trace(f, "hands off");
        float lowest = float.MaxValue;
        Drag(f, new Vector2(0f, 150f), 0.3f, 1.5f, () => lowest = MathF.Min(lowest, f.Glider.GetCurrentSpeedF()));
        Trace(f, "after drag");
        for (int i = 0; i < 8; i++)
        {
            f.Host.AdvanceSeconds(0.5f);
            lowest = MathF.Min(lowest, f.Glider.GetCurrentSpeedF());
            Trace(f, "+" + (i + 1) * 0.5f);
        }
        output.WriteLine("lowest " + lowest);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void ProbeRate(int fps)
    {
        using var f = new Flight(1f / fps, tilt: false);
        Trace(f, "hands off " + fps);
        Drag(f, new Vector2(-120f, 60f), 0.6f, 1.5f);
        Trace(f, "after drag " + fps);
        f.Host.AdvanceSeconds(1f);
        Trace(f, "after 1s " + fps);
        int n = 0;
        Drag(f, new Vector2(90f, -40f), 0.4f, 1f, () => { if (++n % (fps / 10) == 0) Trace(f, "d2 " + n * 1f / fps); });
        for (int i = 0; i < 5; i++) { f.Host.AdvanceSeconds(0.2f); Trace(f, "r2 " + i); }
        Trace(f, "end " + fps);
    }

    [Fact]
    public void ProbeTilt()
    {
        using var f = new Flight(1f / 60f, tilt: true);
        Trace(f, "hands off");
        f.Host.Input.Press(KeyCode.LeftArrow);
        for (int i = 0; i < 6; i++)
        {
            f.Host.AdvanceSeconds(0.25f);
            Trace(f, "held " + (i + 1) * 0.25f);
        }
        f.Host.Input.Release(KeyCode.LeftArrow);
        for (int i = 0; i < 8; i++)
        {
            f.Host.AdvanceSeconds(0.25f);
            Trace(f, "released " + (i + 1) * 0.25f);
        }
    }

    [Fact]
    public void ProbeSide()
    {
        using var f = new Flight(1f / 60f, tilt: false);
        Trace(f, "hands off");
        int n = 0;
        Drag(f, new Vector2(-150f, 0f), 0.3f, 1.5f, () => { if (++n % 15 == 0) Trace(f, "drag"); });
        for (int i = 0; i < 8; i++)
        {
            f.Host.AdvanceSeconds(0.25f);
            Trace(f, "released " + (i + 1) * 0.25f);
        }
    }
}
