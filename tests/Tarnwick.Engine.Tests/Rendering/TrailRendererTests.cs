/*
 * Moves an object carrying a trail through a headless world, one frame at a time, and checks which
 * points remain. The tests cover spacing and ageing, disabling and enabling, and a stop in
 * emission. The position is set before each step because points are recorded during the step, from
 * wherever the object then stands.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Points_are_spaced_by_the_minimum_distance_and_age_out()
    {
        using var world = new TestWorld();
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        // 0.25 m a frame: a point every other frame, at frames 1, 3, … 39.
        for (int i = 0; i < 40; i++)
        {
            trail.transform.position = new Vector3(i * 0.25f, 0f, 0f);
            world.Step();
        }
        // At 40/60 s the points born at or before 10/60 s (frames 1 to 9) are gone.
        Assert.Equal(15, trail.positionCount);
        // The oldest survivor comes from frame 11, where i is 10 and X is 2.5, and the newest from
        // frame 39 at 9.5. Frames 11, 13, … 39 make 15 points.
        Assert.Equal(2.5f, trail.GetPosition(0).X, 4);
        Assert.Equal(9.5f, trail.GetPosition(14).X, 4);

        // Standing still, the trail shrinks to the object itself.
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(trail.transform.position, trail.GetPosition(0));
        Assert.True(trail.RibbonLength < 2, "a trail with no length has no ribbon");
    }

    [Fact]
    public void Disabled_trails_keep_no_points_and_start_fresh_when_enabled()
    {
        using var world = new TestWorld();
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            world.Step();
        }
        Assert.Equal(10, trail.positionCount);

        trail.enabled = false;
        // Disabling clears the points at once, with no step in between.
        Assert.Equal(0, trail.positionCount);
        for (int i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(0f, i, 0f);
            world.Step();
        }
        Assert.Equal(0, trail.positionCount);
        Assert.DoesNotContain(trail, RenderRegistry.Current.trails);

        trail.enabled = true;
        world.Step();
        // The one point is where the loop above left the object, at i = 4, so nothing joins the
        // new trail to the old path that ended at X = 9.
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(0f, 4f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void A_trail_that_stops_emitting_adds_nothing_and_fades_away()
    {
        using var world = new TestWorld();
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            world.Step();
        }
        trail.emitting = false;
        for (int i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(10f + i, 0f, 0f);
            world.Step();
        }
        // Twenty frames take about 0.33 s, less than the 0.5 s lifetime, so the ten emitted points
        // are still there.
        Assert.Equal(10, trail.positionCount);
        Assert.Equal(9f, trail.GetPosition(9).X);
        Assert.True(trail.RibbonLength == 10, "a trail that stopped emitting no longer reaches to the object");
        world.Host.AdvanceSeconds(0.5f);
        // With emission off nothing renews a point at the object, so the count reaches 0 and not
        // the 1 of an emitting trail that stands still.
        Assert.Equal(0, trail.positionCount);
    }
}
