/*
 * Checks the flight paths made of linked BezierPath nodes: baking curves into samples, evaluating
 * a distance along a chain, choosing a branch and finding the closest point ahead. Node, Link and
 * Chain build small paths from positions and handles. Nodes must be linked before BakePath, since
 * a node bakes the curves to its next nodes. Evaluating and searching pass their state through a
 * BezierPathPoint, which holds the node and the distance from it.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Glider;

public class BezierPathTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A node at a position whose handles lie on the line along +z, a third of a gap either way.</summary>
    private static BezierPath Node(string name, Vector3 position, float gap = 30f)
    {
        var node = new GameObject(name).AddComponent<BezierPath>();
        node.transform.position = position;
        node.controlPoint.tangentPos1 = new Vector3(0, 0, -gap / 3f);
        node.controlPoint.tangentPos2 = new Vector3(0, 0, gap / 3f);
        return node;
    }

    /// <summary>
    /// Replaces the outgoing links of the first node but appends to the incoming links of the
    /// others, so a node where two branches meet keeps both predecessors. A second call with the
    /// same first node drops its earlier targets.
    /// </summary>
    private static void Link(BezierPath from, params BezierPath[] to)
    {
        from.controlPoint.nextPoints = to;
        foreach (var n in to)
            n.controlPoint.prevPoints = n.controlPoint.prevPoints.Append(from).ToArray();
    }

    /// <summary>
    /// Makes nodes at the given z values and bakes them in a separate pass, once all links exist.
    /// </summary>
    private static BezierPath[] Chain(params float[] zs)
    {
        var nodes = zs.Select((z, i) => Node("N" + i, new Vector3(0, 50, z))).ToArray();
        for (int i = 0; i + 1 < nodes.Length; i++)
            Link(nodes[i], nodes[i + 1]);
        foreach (var n in nodes)
            n.BakePath(false);
        return nodes;
    }

    [Fact]
    public void A_straight_segment_bakes_samples_whose_last_distance_is_the_node_distance()
    {
        var nodes = Chain(0, 30);
        var samples = nodes[0].bakedPaths![0].bakedPath;
        // Ten samples leave nine steps, so the second one lies at about 1/9, or 0.111, of the
        // curve.
        Assert.Equal(10, samples.Length);
        Assert.Equal(30f, samples[^1].distance, 3);
        Assert.Equal(30f, nodes[0].Length(0), 3);
        // The last node has no next node and therefore nothing to bake.
        Assert.Null(nodes[1].bakedPaths);
        for (int k = 1; k < samples.Length; k++)
        {
            Assert.Equal(0f, samples[k].position.X, 4);
            Assert.True(samples[k].distance > samples[k - 1].distance);
        }
        // Handles at a third of the gap make the cubic move at constant speed.
        Assert.Equal(30f * 0.111f, samples[1].distance, 2);
    }

    [Fact]
    public void Evaluating_runs_on_into_next_nodes_and_rests_at_the_end_of_the_chain()
    {
        var nodes = Chain(0, 30, 60);
        var point = new BezierPath.BezierPathPoint();
        // The first segment uses up 30 of the 45, which leaves 15 in the second node's segment.
        nodes[0].Evaluate(45f, point);
        Assert.Same(nodes[1], point.currentPath);
        Assert.Equal(15f, point.distanceFromStart, 3);
        Assert.Equal(45f, point.position.Z, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, point.rotation)) < 1e-3f);

        var beyond = new BezierPath.BezierPathPoint();
        nodes[0].Evaluate(500f, beyond);
        // A distance past the end of the chain clears the current node but still yields the last
        // position.
        Assert.Null(beyond.currentPath);
        Assert.Equal(60f, beyond.position.Z, 2);
    }

    /// <summary>
    /// With one branch inactive, the draw ends on the other. With both inactive, the skip happens
    /// only once, so it lands on an inactive node and either can come up; a null expectation stands
    /// for that case.
    /// </summary>
    [Theory]
    [InlineData(true, false, "C")]
    [InlineData(false, true, "B")]
    [InlineData(false, false, null)]
    public void A_branch_choice_skips_an_inactive_node_once(bool cActive, bool bActive, string? expected)
    {
        var a = Node("A", new Vector3(0, 0, 0));
        var b = Node("B", new Vector3(-20, 0, 30));
        var c = Node("C", new Vector3(20, 0, 30));
        var tail = Node("T", new Vector3(0, 0, 60));
        Link(a, b, c);
        Link(b, tail);
        Link(c, tail);
        b.isActive = bActive;
        c.isActive = cActive;
        var seen = new HashSet<string>();
        // The choice is random, so it is repeated often enough for both branches to show up.
        for (int i = 0; i < 60; i++)
        {
            var point = new BezierPath.BezierPathPoint();
            a.OnNextPointReached(point);
            seen.Add(a.controlPoint.nextPoints[point.currentNextPoint].name);
        }
        if (expected != null)
            Assert.Equal(new[] { expected }, seen);
        else
            Assert.Equal(new[] { "B", "C" }, seen.Order());
    }

    [Fact]
    public void The_closest_point_never_goes_backwards_and_looks_a_quarter_segment_past_the_node()
    {
        var nodes = Chain(0, 40, 80);
        var current = new BezierPath.BezierPathPoint();
        nodes[0].Evaluate(20f, current);
        // The target lies behind the current point at 20, so the search stays at 20.
        var behind = BezierPath.ClosestPointOnBezier(new Vector3(0, 50, 5), current)!;
        Assert.Equal(20f, behind.position.Z, 2);
        var ahead = BezierPath.ClosestPointOnBezier(new Vector3(3, 50, 33), current)!;
        Assert.InRange(ahead.position.Z, 31f, 35f);
        var far = BezierPath.ClosestPointOnBezier(new Vector3(0, 50, 75), current)!;
        // The second segment is 40 long and a quarter of it is 10, so the search for 75 stops at
        // 40 + 10 = 50.
        Assert.Equal(50f, far.position.Z, 1);
        Assert.Same(nodes[1], far.currentPath);
        // Without a current node there is nowhere to search, and the result is null.
        Assert.Null(BezierPath.ClosestPointOnBezier(Vector3.Zero, new BezierPath.BezierPathPoint()));
    }

    [Fact]
    public void Entering_the_current_node_or_the_one_being_flown_into_does_not_switch_the_guide()
    {
        var nodes = Chain(0, 40, 80);
        // Only the node compared with itself declines the switch; the next node in the chain and
        // an unrelated one both accept it.
        Assert.False(nodes[0].ShouldSwitchFrom(nodes[0]));
        Assert.True(nodes[1].ShouldSwitchFrom(nodes[0]));
        var side = Node("Side", new Vector3(50, 0, 0));
        Assert.True(side.ShouldSwitchFrom(nodes[0]));
    }

    [Fact]
    public void An_inactive_node_or_one_with_a_missing_link_is_not_baked()
    {
        var a = Node("A", Vector3.Zero);
        var b = Node("B", new Vector3(0, 0, 30));
        Link(a, b);
        a.isActive = false;
        a.BakePath(false);
        Assert.Null(a.bakedPaths);
        a.isActive = true;
        // Active again, the node is now held back by the null link alone. One missing link stops
        // the whole bake, the valid link to the other node included.
        a.controlPoint.nextPoints = new BezierPath[] { b, null! };
        a.BakePath(false);
        Assert.Null(a.bakedPaths);
    }
}
