/*
 * Flies the sandbox scene in simulated time, first under the autopilot and then in a forced dive.
 * The flight part samples the glider once a second for a minute and fails at the first crash. The
 * dive part then uses the same glider to check the crash notices, their spacing and the state of
 * the parts.
 */
using System.Numerics;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Content;

public class SandboxFlightTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public SandboxFlightTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_autopilot_keeps_the_tutorial_glider_up_for_a_minute_then_a_dive_crashes_it_once_with_two_notices()
    {
        SaveStartup.Run();
        var pilot = Autopilot.Install();
        SceneManager.LoadScene(SandboxScene.Name);
        // Two steps let the loaded scene come up before its objects are looked up.
        world.Host.Step(2);
        var flight = Object.FindObjectOfType<SandboxFlight>()!;
        var glider = flight.glider!;
        // Each crash notice is kept with its flag and game time, so count, order and spacing can
        // be checked after the dive.
        var notices = new List<(bool only, float time)>();
        glider.OnGliderCrashed += (_, only) => notices.Add((only, Time.time));

        float lowest = float.MaxValue;
        for (int second = 1; second <= 60; second++)
        {
            world.Host.AdvanceSeconds(1f);
            var p = glider.transform.position;
            // Clearance is measured from the ground below the glider, not from height zero, and
            // only reported, not asserted.
            float clearance = p.Y - SandboxScene.Height(p.X, p.Z);
            lowest = MathF.Min(lowest, clearance);
            if (second % 5 == 0)
                output.WriteLine($"t={second,2}s pos=({p.X,7:F1},{p.Y,6:F1},{p.Z,7:F1}) clear={clearance,6:F1} speed={glider.GetCurrentSpeedF(),5:F1} health={glider.health,5:F1} path={glider.GetCurrentPath()?.name}");
            Assert.False(glider.GetIsDestroyed(), $"crashed after {second} s at {p}");
        }
        Assert.True(glider.GetCurrentDistance() > 1500f, $"a minute of flight should cover the course, distance {glider.GetCurrentDistance()}");
        output.WriteLine($"lowest clearance {lowest:F1}, health {glider.health:F1}");

        pilot.dive = true;
        Assert.True(world.Host.StepUntil(() => glider.GetIsDestroyed(), 60 * 30), "a dive should end in the ground");
        // The second notice comes about two seconds after the first, so three seconds catch it and
        // would also show an unwanted third.
        world.Host.AdvanceSeconds(3f);
        Assert.Equal(2, notices.Count);
        Assert.True(notices[0].only);
        Assert.False(notices[1].only);
        Assert.InRange(notices[1].time - notices[0].time, 1.95f, 2.05f);
        Assert.All(glider.GetGliderInitParts(), part => Assert.True(part.isDestroyed && part.transform.parent == null));
    }
}
