using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Paths;

public static class TDCatmullRomSpline
{
    /// <summary>The uniform Catmull-Rom point at <paramref name="t"/> between <paramref name="p1"/> and <paramref name="p2"/>.</summary>
    public static Vector3 GetCatmulaRomaSpline(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>One point of a <see cref="TDPath"/>, linked to the point after it.</summary>
[Serializable]
public sealed class TDPathPoint
{
    public Vector3 position;
    /// <summary>Index of the following point; −1 for none.</summary>
    public int nextPoint = -1;
    /// <summary>Bézier handles, relative to the point.</summary>
    public Vector3 tangentPos1, tangentPos2;
    public Quaternion forward = Quaternion.Identity;
    public Vector3 forwardDirection;
    public string pointName = "";
}

/// <summary>One segment of a path, sampled densely: positions, distances from its start and rotations.</summary>
[Serializable]
public sealed class TDBakedPath
{
    public Vector3[] bakedPath = [];
    public float[] bakedDistance = [];
    public Quaternion[] bakedRotation = [];
    public float splineLen;
    public string startPointName = "";
    public string endPointName = "";

    /// <summary>
    /// The spot at <paramref name="distanceFromStart"/>; false past the end, with
    /// <paramref name="overDistance"/> how far past it (−1 for an empty segment). Inside it,
    /// <paramref name="overDistance"/> is the distance left.
    /// </summary>
    public bool Evaluate(float distanceFromStart, out float overDistance, out Vector3 position, out Quaternion rotation, out Quaternion splineRotation, out string nextPointName)
    {
        position = Vector3.Zero;
        rotation = splineRotation = Quaternion.Identity;
        nextPointName = "";
        if (bakedDistance.Length == 0)
        {
            overDistance = -1f;
            return false;
        }
        float total = bakedDistance[^1];
        if (distanceFromStart >= total)
        {
            overDistance = distanceFromStart - total;
            return false;
        }
        int k = 0;
        while (k < bakedDistance.Length && distanceFromStart > bakedDistance[k])
            k++;
        if (k == 0)
        {
            position = bakedPath[0];
            rotation = bakedRotation.Length > 0 ? bakedRotation[0] : Quaternion.Identity;
            splineRotation = rotation;
            nextPointName = endPointName;
            overDistance = 0f;
            return true;
        }
        float span = bakedDistance[k] - bakedDistance[k - 1];
        float t = span > 0f ? (distanceFromStart - bakedDistance[k - 1]) / span : 0f;
        position = Vector3.Lerp(bakedPath[k - 1], bakedPath[k], t);
        rotation = QuaternionMath.Slerp(RotationAt(k - 1), RotationAt(k), t);
        var along = bakedPath[k] - bakedPath[k - 1];
        splineRotation = along.LengthSquared() > 1e-12f ? QuaternionMath.LookRotation(along) : rotation;
        nextPointName = endPointName;
        overDistance = total - distanceFromStart;
        return true;
    }

    private Quaternion RotationAt(int k) => k < bakedRotation.Length ? bakedRotation[k] : Quaternion.Identity;
}

/// <summary>
/// A path of named points, each linked to a next one, baked into dense segments (Bézier) or one
/// resampled polyline (square corners or Catmull-Rom).
/// </summary>
public sealed class TDPath : Behaviour
{
    public enum EPathType { Square = 0, CatmullRom = 1, Bezier = 2 }

    public const float MinPrecision = 0.15f;

    public TDPathPoint[] points = [];
    public EPathType pathType = EPathType.Bezier;
    /// <summary>Sample spacing of the polyline kinds.</summary>
    public float precission = 1f;
    public Vector3[] bakedPath = [];
    public float bakedPathLength;
    /// <summary>One segment per point, by its index (Bézier kind).</summary>
    public List<TDBakedPath> listOfBakedPaths = new();

    public void BakePath()
    {
        listOfBakedPaths.Clear();
        bakedPath = [];
        bakedPathLength = 0f;
        switch (pathType)
        {
            case EPathType.Bezier:
                BakeBezier();
                break;
            case EPathType.Square:
                Resample(points.Select(p => p.position).ToList());
                break;
            case EPathType.CatmullRom:
                Resample(CatmullRomSamples());
                break;
        }
    }

    private void BakeBezier()
    {
        var samples = new Glider.BezierPath.BezierBakedPoint[TDBezierPath.SamplesPerSegment];
        for (int i = 0; i < points.Length; i++)
        {
            var from = points[i];
            var segment = new TDBakedPath { startPointName = from.pointName };
            if ((uint)from.nextPoint < (uint)points.Length && from.nextPoint != i)
            {
                var to = points[from.nextPoint];
                TDBezierPath.BakeSegment(from.position, from.position + from.tangentPos2, from.forward, to.position, to.position + to.tangentPos1, to.forward, samples);
                segment.bakedPath = samples.Select(s => s.position).ToArray();
                segment.bakedDistance = samples.Select(s => s.distance).ToArray();
                segment.bakedRotation = samples.Select(s => s.rotation).ToArray();
                segment.splineLen = samples[^1].distance;
                segment.endPointName = to.pointName;
            }
            listOfBakedPaths.Add(segment);
        }
    }

    private List<Vector3> CatmullRomSamples()
    {
        var result = new List<Vector3>();
        if (points.Length == 0)
            return result;
        if (points.Length == 1)
        {
            result.Add(points[0].position);
            return result;
        }
        Vector3 At(int i) => points[Math.Clamp(i, 0, points.Length - 1)].position;
        Vector3 last = At(0);
        for (int i = 0; i < points.Length - 1; i++)
        {
            // Ten samples per span; the parameter is stepped by adding, as the original sampler did.
            float t = 0f;
            for (int k = 0; k < 10; k++)
            {
                result.Add(TDCatmullRomSpline.GetCatmulaRomaSpline(At(i - 1), At(i), At(i + 1), At(i + 2), t));
                t += 0.1f;
            }
            last = TDCatmullRomSpline.GetCatmulaRomaSpline(At(i - 1), At(i), At(i + 1), At(i + 2), t);
        }
        result.Add(last);
        return result;
    }

    /// <summary>Evenly spaced points along the polyline through <paramref name="control"/>, <see cref="precission"/> apart.</summary>
    private void Resample(List<Vector3> control)
    {
        precission = MathF.Max(MinPrecision, precission);
        if (control.Count == 0)
            return;
        var output = new List<Vector3> { control[0] };
        var from = control[0];
        int next = 1;
        float length = 0f;
        while (next < control.Count)
        {
            float d = Vector3.Distance(from, control[next]);
            if (d >= precission)
            {
                from += Vector3.Normalize(control[next] - from) * precission;
                output.Add(from);
                length += precission;
            }
            else
            {
                // The rest of this stretch counts towards the next sample.
                float need = precission - d;
                int k = next + 1;
                var corner = control[next];
                bool placed = false;
                while (k < control.Count)
                {
                    float dk = Vector3.Distance(corner, control[k]);
                    if (dk >= need)
                    {
                        from = corner + Vector3.Normalize(control[k] - corner) * need;
                        output.Add(from);
                        length += precission;
                        next = k;
                        placed = true;
                        break;
                    }
                    need -= dk;
                    corner = control[k];
                    k++;
                }
                if (!placed)
                    break;
            }
        }
        bakedPath = output.ToArray();
        bakedPathLength = length;
    }

    /// <summary>
    /// The segment holding <paramref name="distanceFromStart"/> along <paramref name="segment"/>: the
    /// same one, the next point's (with the distance carried over), or none at the end of the path.
    /// </summary>
    public TDBakedPath? Evaluate(TDBakedPath segment, ref float distanceFromStart, out float overDistance, out Vector3 position, out Quaternion rotation, out Quaternion splineRotation, out string nextPointName)
    {
        while (true)
        {
            if (segment.Evaluate(distanceFromStart, out overDistance, out position, out rotation, out splineRotation, out nextPointName))
                return segment;
            int index = listOfBakedPaths.IndexOf(segment);
            int next = (uint)index < (uint)points.Length ? points[index].nextPoint : -1;
            if ((uint)next >= (uint)listOfBakedPaths.Count || overDistance <= 0f)
            {
                overDistance = -1f;
                position = Vector3.Zero;
                rotation = splineRotation = Quaternion.Identity;
                return null;
            }
            distanceFromStart = overDistance;
            segment = listOfBakedPaths[next];
        }
    }
}

/// <summary>Moves its object along a <see cref="TDPath"/>, segment after segment, at <see cref="speed"/>.</summary>
public sealed class TDPathController : Behaviour
{
    public TDPath? debugPath;
    public float speed = 10.5f;

    [NonSerialized] public TDPath? currentPath;
    [NonSerialized] public TDBakedPath? currentBakedPath;
    [NonSerialized] public float currentBakedPathPosition;

    protected override void Start()
    {
        if (debugPath != null)
            SetPath(debugPath);
    }

    public void SetPath(TDPath path)
    {
        currentPath = path;
        currentBakedPath = path.listOfBakedPaths.Count > 0 ? path.listOfBakedPaths[0] : null;
        currentBakedPathPosition = 0f;
    }

    protected override void Update()
    {
        if (currentPath == null || currentBakedPath == null)
            return;
        currentBakedPathPosition += Time.deltaTime * speed;
        var segment = currentPath.Evaluate(currentBakedPath, ref currentBakedPathPosition, out float over, out var position, out _, out var along, out _);
        if (segment == null)
        {
            // The end of the path: stay where the last frame left the object.
            currentBakedPath = null;
            return;
        }
        currentBakedPath = segment;
        if (over < 0f)
            return;
        transform.position = position;
        transform.rotation = QuaternionMath.Slerp(transform.rotation, along, 0.1f);
    }
}

/// <summary>Moves a prop along a guide path network at <see cref="speed"/> units per second.</summary>
public sealed class BezierPathController : Behaviour
{
    public BezierPath? bezierPath;
    public float distance;
    public float speed = 10f;

    [NonSerialized] public readonly BezierPath.BezierPathPoint pathPoint = new();

    protected override void Update()
    {
        if (bezierPath == null)
            return;
        if (pathPoint.currentPath == null)
            pathPoint.currentPath = bezierPath;
        pathPoint.position = transform.position;
        pathPoint.rotation = transform.rotation;
        // The network measures its segments in units, so the step is the speed times the frame time.
        if (bezierPath.Length(pathPoint.currentNextPoint) <= 0f)
            return;
        distance += speed * Time.deltaTime;
        bezierPath.Evaluate(distance, pathPoint);
        if (pathPoint.currentPath == null)
        {
            // Past the end of the network: the prop stays.
            bezierPath = null;
            return;
        }
        if (pathPoint.currentPath != bezierPath)
            bezierPath = pathPoint.currentPath;
        distance = pathPoint.distanceFromStart;
        transform.position = pathPoint.position;
        transform.rotation = pathPoint.rotation;
    }
}
