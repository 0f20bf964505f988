using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>Bézier arithmetic and the baking rule of guide path segments.</summary>
public static class TDBezierPath
{
    public const int SamplesPerSegment = 10;

    /// <summary>Sample parameters: steps of 0.111, the last exactly 1.</summary>
    public static readonly float[] SampleTimes = { 0f, 0.111f, 0.222f, 0.333f, 0.444f, 0.555f, 0.666f, 0.777f, 0.888f, 1f };

    public static Vector3 Bezier(Vector3 p1, Vector3 handle1, Vector3 p2, Vector3 handle2, float t)
    {
        float u = 1f - t;
        return u * u * u * p1 + 3f * u * u * t * handle1 + 3f * u * t * t * handle2 + t * t * t * p2;
    }

    /// <summary>Fills <paramref name="samples"/> (10 entries) with the segment from one node to the next.</summary>
    public static void BakeSegment(Vector3 p1, Vector3 handle1, Quaternion fromHeading, Vector3 p2, Vector3 handle2, Quaternion toHeading, BezierPath.BezierBakedPoint[] samples)
    {
        for (int k = 0; k < SamplesPerSegment; k++)
        {
            float t = SampleTimes[k];
            var position = Bezier(p1, handle1, p2, handle2, t);
            float distance = k == 0 ? 0f : samples[k - 1].distance + Vector3.Distance(samples[k - 1].position, position);
            samples[k] = new BezierPath.BezierBakedPoint { position = position, distance = distance, rotation = QuaternionMath.Slerp(fromHeading, toHeading, t) };
        }
    }
}

/// <summary>
/// One node of a level's guide path network: a position, a heading, two tangent handles, and
/// links to next and previous nodes. The segment to each next node is baked into ten samples.
/// </summary>
public class BezierPath : BaseBehaviour
{
    [Serializable]
    public sealed class BezierControlPoint
    {
        /// <summary>Incoming handle, node-local.</summary>
        public Vector3 tangentPos1;
        /// <summary>Outgoing handle, node-local.</summary>
        public Vector3 tangentPos2;
        /// <summary>Heading of the node.</summary>
        public Quaternion forward = Quaternion.Identity;
        public BezierPath[] nextPoints = Array.Empty<BezierPath>();
        public BezierPath[] prevPoints = Array.Empty<BezierPath>();
    }

    public struct BezierBakedPoint
    {
        public Vector3 position;
        /// <summary>Arc length from the segment's start along the samples.</summary>
        public float distance;
        public Quaternion rotation;
    }

    [Serializable]
    public sealed class BakedPathStruct
    {
        public BezierBakedPoint[] bakedPath = new BezierBakedPoint[TDBezierPath.SamplesPerSegment];
    }

    /// <summary>A point on the network, owned by whoever follows it.</summary>
    public sealed class BezierPathPoint
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        /// <summary>Distance left to the end of the current segment.</summary>
        public float distanceToNextPoint;
        /// <summary>Distance along the current segment.</summary>
        public float distanceFromStart;
        /// <summary>Which segment of <see cref="currentPath"/> is followed.</summary>
        public int currentNextPoint;
        /// <summary>The node, or null past the end of the network.</summary>
        public BezierPath? currentPath;

        public void CopyFrom(BezierPathPoint other)
        {
            position = other.position;
            rotation = other.rotation;
            distanceToNextPoint = other.distanceToNextPoint;
            distanceFromStart = other.distanceFromStart;
            currentNextPoint = other.currentNextPoint;
            currentPath = other.currentPath;
        }
    }

    public BezierControlPoint controlPoint = new();

    /// <summary>One baked segment per next node, in the order of the next nodes; null without next nodes.</summary>
    public BakedPathStruct[]? bakedPaths;

    /// <summary>May be chosen as a branch; an inactive node is not baked.</summary>
    public bool isActive = true;

    /// <summary>Drawn by authoring tools only.</summary>
    public bool DrawSpline;

    [NonSerialized] private readonly BezierPathPoint probe = new();

    public Vector3 position => cachedTransform.position;

    /// <summary>Bakes this node's segments, and with <paramref name="withPrev"/> those of its previous nodes.</summary>
    public void BakePath(bool withPrev)
    {
        if (!isActive || Array.IndexOf(controlPoint.nextPoints, null) >= 0 || Array.IndexOf(controlPoint.prevPoints, null) >= 0)
            return;
        BakeSelf();
        if (!withPrev)
            return;
        foreach (var prev in controlPoint.prevPoints)
            prev.BakePath(false);
    }

    private void BakeSelf()
    {
        var next = controlPoint.nextPoints;
        if (next.Length == 0)
        {
            bakedPaths = null;
            return;
        }
        if (bakedPaths == null || bakedPaths.Length != next.Length)
            bakedPaths = new BakedPathStruct[next.Length];
        var t = cachedTransform;
        for (int i = 0; i < next.Length; i++)
        {
            var n = next[i];
            var baked = bakedPaths[i] ??= new BakedPathStruct();
            if (baked.bakedPath == null || baked.bakedPath.Length != TDBezierPath.SamplesPerSegment)
                baked.bakedPath = new BezierBakedPoint[TDBezierPath.SamplesPerSegment];
            TDBezierPath.BakeSegment(
                t.position, t.TransformPoint(controlPoint.tangentPos2), controlPoint.forward,
                n.cachedTransform.position, n.cachedTransform.TransformPoint(n.controlPoint.tangentPos1), n.controlPoint.forward,
                baked.bakedPath);
        }
    }

    private BezierBakedPoint[]? Segment(int index)
    {
        if (bakedPaths == null || (uint)index >= (uint)bakedPaths.Length)
            return null;
        var samples = bakedPaths[index]?.bakedPath;
        return samples == null || samples.Length == 0 ? null : samples;
    }

    private bool HasSegments => bakedPaths != null && bakedPaths.Length > 0;

    /// <summary>Length of segment <paramref name="index"/>, or 0 when it is not fully baked.</summary>
    public float Length(int index)
    {
        var samples = Segment(index);
        return samples != null && samples.Length == TDBezierPath.SamplesPerSegment ? samples[^1].distance : 0f;
    }

    /// <summary>
    /// Places <paramref name="pathPoint"/> at a distance from the start of its segment on this node,
    /// running on into next nodes (which choose their branch) when the distance is beyond it.
    /// </summary>
    public void Evaluate(float distanceFromStart, BezierPathPoint pathPoint)
    {
        var node = this;
        float distance = distanceFromStart;
        while (true)
        {
            var samples = node.Segment(pathPoint.currentNextPoint);
            if (samples == null)
            {
                pathPoint.currentPath = null;
                return;
            }
            float length = samples[^1].distance;
            if (distance >= length)
            {
                var next = pathPoint.currentNextPoint < node.controlPoint.nextPoints.Length ? node.controlPoint.nextPoints[pathPoint.currentNextPoint] : null;
                if (next != null && next.HasSegments)
                {
                    next.OnNextPointReached(pathPoint);
                    distance -= length;
                    node = next;
                    continue;
                }
                // The end of the network: the point rests at the very end, with no node to follow.
                Place(node, samples, length, length, pathPoint);
                pathPoint.currentPath = null;
                return;
            }
            pathPoint.currentPath = node;
            Place(node, samples, length, distance, pathPoint);
            return;
        }
    }

    private static void Place(BezierPath node, BezierBakedPoint[] samples, float length, float distance, BezierPathPoint point)
    {
        if (distance <= 0f)
        {
            point.position = samples[0].position;
            point.rotation = Heading(samples[0].position, samples[1].position);
            point.distanceToNextPoint = length;
            point.distanceFromStart = 0f;
            return;
        }
        int j = -1;
        for (int k = 0; k < samples.Length; k++)
        {
            if (distance <= samples[k].distance)
            {
                j = k;
                break;
            }
        }
        if (j <= 0)
        {
            Log.Error(node.name + " Evaluate() - Fatal error");
            return;
        }
        int i = j - 1;
        float span = samples[j].distance - samples[i].distance;
        float f = span > 1e-6f ? (distance - samples[i].distance) / span : 0f;
        point.distanceToNextPoint = length - distance;
        point.distanceFromStart = distance;
        point.position = Vector3.Lerp(samples[i].position, samples[j].position, f);
        point.rotation = Heading(samples[i].position, samples[j].position);
    }

    // The heading follows the polyline, not the stored sample rotations.
    private static Quaternion Heading(Vector3 from, Vector3 to) => QuaternionMath.LookRotation(to - from);

    /// <summary>The node being entered picks the segment to follow: a random next node, or the one after it when that is inactive.</summary>
    public void OnNextPointReached(BezierPathPoint pathPoint)
    {
        var next = controlPoint.nextPoints;
        if (next.Length == 0)
        {
            pathPoint.currentNextPoint = 0;
            return;
        }
        int b = Random.Range(0, next.Length);
        if (!next[b].isActive)
            b = (b + 1) % next.Length;
        pathPoint.currentNextPoint = b;
    }

    /// <summary>
    /// The point of the network nearest to <paramref name="position"/> between the current point and a
    /// quarter segment past its node; it never goes backwards. Null without a current node.
    /// </summary>
    public static BezierPathPoint? ClosestPointOnBezier(Vector3 position, BezierPathPoint currentPoint, BezierPathPoint? result = null)
    {
        var node = currentPoint.currentPath;
        if (node == null)
            return null;
        float length = node.Length(currentPoint.currentNextPoint);
        float d = currentPoint.distanceFromStart;
        int n = length > 0f ? (int)MathF.Round((1f - d / length) * 25f, MidpointRounding.ToEven) : 0;
        int count = Math.Max(2, n + 2);
        float end = 1.25f * length;
        result ??= new BezierPathPoint();
        var probe = node.probe;
        float best = float.MaxValue;
        for (int k = 0; k < count; k++)
        {
            float at = d + (end - d) * k / (count - 1);
            // Each sample starts afresh on the segment being followed, so it may run into next nodes.
            probe.currentNextPoint = currentPoint.currentNextPoint;
            probe.currentPath = node;
            node.Evaluate(at, probe);
            float distance = Vector3.DistanceSquared(probe.position, position);
            if (distance < best)
            {
                best = distance;
                result.CopyFrom(probe);
            }
        }
        return result;
    }

    /// <summary>
    /// Whether flying into this node's trigger moves a glider that follows <paramref name="current"/>
    /// onto this node.
    /// </summary>
    public bool ShouldSwitchFrom(BezierPath? current)
    {
        if (current == this)
            return false;
        var prev = controlPoint.prevPoints;
        var next = controlPoint.nextPoints;
        if (prev.Length > 0 && prev[0] == current && (next.Length == 0 || next[0] == current))
            return false;
        return true;
    }
}
