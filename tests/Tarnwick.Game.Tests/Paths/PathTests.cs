/*
 * Tests movement along paths in two separate systems. In the first, a SplineController takes
 * keyframes from a root's children and loads them into a SplineInterpolator, which then moves its
 * own object as the host advances. In the second, a TDPath is baked once its points are set, and a
 * TDPathController follows the baked segments. The remaining tests check the easing, rotation and
 * spline functions directly with plain numbers.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Paths;

namespace Tarnwick.Game.Tests.Paths;

public class PathTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private static GameObject Keyframes(params Vector3[] positions)
    {
        var root = new GameObject("Keys");
        for (int i = 0; i < positions.Length; i++)
            new GameObject("K" + i, root.transform).transform.position = positions[i];
        return root;
    }

    /// <summary>
    /// The settings are filled in before the host runs a frame, because the controller starts the
    /// flight by itself once the world steps.
    /// </summary>
    private static (SplineController controller, SplineInterpolator interp) Flyer(GameObject keys, float duration, bool autoClose, eWrapMode wrap = eWrapMode.ONCE)
    {
        var go = new GameObject("Flyer");
        var interp = go.AddComponent<SplineInterpolator>();
        var controller = go.AddComponent<SplineController>();
        controller.SplineRoot = keys;
        controller.Duration = duration;
        controller.AutoClose = autoClose;
        controller.WrapMode = wrap;
        return (controller, interp);
    }

    [Fact]
    public void Keyframes_spread_evenly_over_the_duration_and_a_closed_loop_returns_to_the_first()
    {
        var keys = Keyframes(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        var (open, openInterp) = Flyer(keys, 9f, autoClose: false);
        open.SetupSplineInterpolator(openInterp, open.GetTransforms());
        // Four keyframes make three gaps when open, 9 / 3 = 3 s each. Closing the loop adds a
        // fourth gap, so each takes 9 / 4 = 2.25 s, and the phantoms share the times of their
        // neighbours.
        Assert.Equal([0f, 3f, 6f, 9f], Enumerable.Range(0, openInterp.mNodes.Count).Select(i => openInterp.mNodes[i].Time));

        var (closed, closedInterp) = Flyer(keys, 9f, autoClose: true);
        closed.SetupSplineInterpolator(closedInterp, closed.GetTransforms());
        // A phantom in front, the four keyframes, the closing copy of the first, a phantom behind.
        Assert.Equal([0f, 0f, 2.25f, 4.5f, 6.75f, 9f, 9f], Enumerable.Range(0, closedInterp.mNodes.Count).Select(i => closedInterp.mNodes[i].Time));
        Assert.Equal(closedInterp.mNodes[1].Point, closedInterp.mNodes[5].Point);
    }

    [Fact]
    public void The_interpolator_refuses_a_single_point_and_points_after_the_start()
    {
        var interp = new GameObject("I").AddComponent<SplineInterpolator>();
        interp.AddPoint(Vector3.Zero, Quaternion.Identity, 0f, new Vector2(0, 1));
        Assert.Equal("Invalid number of points", Assert.Throws<InvalidOperationException>(() => interp.StartInterpolation(null, false, eWrapMode.ONCE)).Message);

        interp.Reset();
        interp.AddPoint(Vector3.Zero, Quaternion.Identity, 0f, new Vector2(0, 1));
        interp.AddPoint(Vector3.One, Quaternion.Identity, 1f, new Vector2(0, 1));
        interp.StartInterpolation(null, false, eWrapMode.ONCE);
        Assert.Equal("Cannot add points after start", Assert.Throws<InvalidOperationException>(() => interp.AddPoint(Vector3.One, Quaternion.Identity, 2f, Vector2.Zero)).Message);
        Assert.Equal("Cannot change mode after start", Assert.Throws<InvalidOperationException>(() => interp.SetExplicitMode()).Message);
    }

    [Fact]
    public void A_one_shot_flight_passes_its_keyframes_on_time_and_stops_on_the_last()
    {
        var keys = Keyframes(new(0, 0, 0), new(30, 0, 0), new(60, 10, 0), new(90, 0, 0));
        var (_, interp) = Flyer(keys, 3f, autoClose: false);
        int ended = 0;
        world.Host.Step(1);
        // The controller started it; run it again with a callback to see the end.
        interp.Reset();
        var controller = interp.GetComponent<SplineController>()!;
        // Order matters: Reset leaves the started state, the setup then adds the points, and only
        // after that may StartInterpolation run, since points are refused once it has started.
        controller.SetupSplineInterpolator(interp, controller.GetTransforms());
        interp.StartInterpolation(() => ended++, true, eWrapMode.ONCE);
        Assert.False(keys.activeSelf);

        world.Host.AdvanceSeconds(1f);
        // Three seconds over three gaps put a keyframe at each second. Frames needn't land exactly
        // on it, so the passing point gets a tolerance; the end, reached after 3 of the 3.5 s,
        // must match exactly.
        Assert.True(Vector3.Distance(new Vector3(30, 0, 0), interp.transform.position) < 1f, "at the second keyframe after a second: " + interp.transform.position);
        world.Host.AdvanceSeconds(2.5f);
        Assert.Equal(new Vector3(90, 0, 0), interp.transform.position);
        Assert.Equal(SplineInterpolator.StoppedState, interp.mState);
        // Half a second of frames follows the end, and the callback must not fire again in them.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_looping_flight_goes_round_again()
    {
        var keys = Keyframes(new(0, 0, 0), new(20, 0, 0), new(20, 0, 20), new(0, 0, 20));
        var (_, interp) = Flyer(keys, 4f, autoClose: true, eWrapMode.LOOP);
        // Four gaps share 4 s, so 5 s is one lap plus one gap, which leads to the second keyframe.
        world.Host.AdvanceSeconds(5f);
        Assert.Equal(SplineInterpolator.LoopState, interp.mState);
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), interp.transform.position) < 1.5f, "one lap and a quarter: " + interp.transform.position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0.7f)]
    public void Ease_runs_from_zero_to_one_and_the_identity_for_no_easing(float k1, float k2)
    {
        Assert.Equal(0f, MathUtils.Ease(0f, k1, k2), 5);
        Assert.Equal(1f, MathUtils.Ease(1f, k1, k2), 5);
        if (k1 == 0f && k2 == 1f)
        {
            foreach (float t in new[] { 0.1f, 0.37f, 0.9f })
                Assert.Equal(t, MathUtils.Ease(t, k1, k2), 5);
        }
        // A straight line would give 0.01 at t = 0.01, ten times the limit, so this tells an eased
        // start from a linear one.
        if (k1 == 0.5f && k2 == 0.5f)
        {
            // Starts and ends at rest.
            Assert.True(MathUtils.Ease(0.01f, k1, k2) < 0.001f);
            Assert.True(1f - MathUtils.Ease(0.99f, k1, k2) < 0.001f);
        }
    }

    [Fact]
    public void Squad_between_equal_rotations_stays_put_and_reaches_its_ends()
    {
        var a = QuaternionMath.Euler(0, 0, 0);
        var b = QuaternionMath.Euler(0, 90, 0);
        // Each end lacks an outer neighbour, so the end rotation is passed twice in its place.
        var s0 = MathUtils.GetSquadIntermediate(a, a, b);
        var s1 = MathUtils.GetSquadIntermediate(a, b, b);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(a, MathUtils.GetQuatSquad(0f, a, b, s0, s1))) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(b, MathUtils.GetQuatSquad(1f, a, b, s0, s1))) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(a, MathUtils.GetQuatSquad(0.5f, a, a, a, a))) > 0.9999f);
    }

    // ---- linked paths ----

    /// <summary>Three points in a line, 20 apart, linked first to last.</summary>
    private static TDPath Line(bool linkLast = false)
    {
        // nextPoint is an index into points: -1 ends the path and 0 closes it into a ring. The
        // tangents lie along Z, so the two curves from A to C stay straight and 20 long. BakePath
        // fills listOfBakedPaths and has to come after the points are assigned.
        var path = new GameObject("Path").AddComponent<TDPath>();
        path.points =
        [
            new TDPathPoint { position = new(0, 0, 0), nextPoint = 1, tangentPos2 = new(0, 0, 5), pointName = "A" },
            new TDPathPoint { position = new(0, 0, 20), nextPoint = 2, tangentPos1 = new(0, 0, -5), tangentPos2 = new(0, 0, 5), pointName = "B" },
            new TDPathPoint { position = new(0, 0, 40), nextPoint = linkLast ? 0 : -1, tangentPos1 = new(0, 0, -5), pointName = "C" },
        ];
        path.BakePath();
        return path;
    }

    [Fact]
    public void A_step_past_a_segments_end_carries_on_into_the_next_segment()
    {
        var path = Line();
        var first = path.listOfBakedPaths[0];
        Assert.Equal(20f, first.splineLen, 2);
        float d = first.splineLen + 3f;
        // The distance goes in by reference as 23 and comes back as 3, measured from the start of
        // the second segment. That gives Z = 20 + 3 = 23 and leaves 20 - 3 = 17 to C.
        var segment = path.Evaluate(first, ref d, out float left, out var position, out _, out _, out var next);
        Assert.Same(path.listOfBakedPaths[1], segment);
        Assert.Equal(3f, d, 3);
        Assert.Equal(23f, position.Z, 2);
        Assert.Equal("C", next);
        Assert.Equal(17f, left, 2);
    }

    [Fact]
    public void A_follower_stops_at_a_point_without_a_next_one_and_stays_there()
    {
        var path = Line();
        var follower = new GameObject("Boat").AddComponent<TDPathController>();
        follower.speed = 10f;
        follower.SetPath(path);
        world.Host.AdvanceSeconds(2f);
        Assert.Equal(20f, follower.transform.position.Z, 0);
        // At speed 10 the follower would be at 70 after 7 s, but the path ends at 40. It must drop
        // its segment and keep its place without overshooting.
        world.Host.AdvanceSeconds(5f);
        var stop = follower.transform.position;
        Assert.Null(follower.currentBakedPath);
        Assert.True(stop.Z is > 39f and <= 40f, "stopped at the end: " + stop);
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(stop, follower.transform.position);
    }

    [Theory]
    [InlineData(TDPath.EPathType.Square)]
    [InlineData(TDPath.EPathType.CatmullRom)]
    public void Polyline_paths_are_resampled_at_least_fifteen_centimetres_apart(TDPath.EPathType kind)
    {
        var path = new GameObject("Path").AddComponent<TDPath>();
        path.pathType = kind;
        path.precission = 0.05f;
        path.points = [new TDPathPoint { position = new(0, 0, 0) }, new TDPathPoint { position = new(3, 0, 0) }, new TDPathPoint { position = new(3, 0, 3) }];
        path.BakePath();
        // The requested 0.05 is below the minimum, so baking raises the field itself to
        // MinPrecision.
        Assert.Equal(TDPath.MinPrecision, path.precission);
        // This bounds the gap from above: neighbouring samples may lie closer together, but not
        // further apart than the minimum precision plus a rounding margin.
        for (int i = 1; i < path.bakedPath.Length; i++)
            Assert.True(Vector3.Distance(path.bakedPath[i - 1], path.bakedPath[i]) <= TDPath.MinPrecision + 1e-3f);
        Assert.True(path.bakedPathLength > 5.5f, "about the polyline's six metres: " + path.bakedPathLength);
    }

    [Fact]
    public void Catmull_rom_runs_through_its_middle_points()
    {
        Vector3 p0 = new(-1, 0, 0), p1 = new(0, 0, 0), p2 = new(1, 1, 0), p3 = new(2, 1, 0);
        // The outer points only shape the curve: t = 0 gives p1 and t = 1 gives p2, exactly for
        // these values.
        Assert.Equal(p1, TDCatmullRomSpline.GetCatmulaRomaSpline(p0, p1, p2, p3, 0f));
        Assert.Equal(p2, TDCatmullRomSpline.GetCatmulaRomaSpline(p0, p1, p2, p3, 1f));
    }
}
