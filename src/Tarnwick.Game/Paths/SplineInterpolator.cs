/*
 * Carries an object along a timed curve through keyframes, with optional rotation, and can also
 * report a point on the curve without moving anything. Setup runs in a fixed order: Reset,
 * AddPoint in ascending time, optionally one of the two mode calls, then StartInterpolation, which
 * leaves the Reset state and so shuts out further edits. All of it works on one node list whose
 * first and last entries only shape the curve once playing starts. Update then advances the clock,
 * finds the current segment, eases the fraction within it and places the object.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Paths;

public enum eOrientationMode { NODE = 0, TANGENT = 1 }

public enum eEndPointsMode { AUTO = 0, AUTOCLOSED = 1, EXPLICIT = 2 }

public enum eWrapMode { ONCE = 0, LOOP = 1 }

public delegate void OnEndCallback();

/// <summary>
/// Moves its object through keyframes on a Hermite curve with Catmull-Rom tangents, easing within
/// each segment, optionally turning it through the keyframe rotations with squad.
/// </summary>
public sealed class SplineInterpolator : Behaviour
{
    public sealed class SplineNode
    {
        public Vector3 Point;
        public Quaternion Rot;
        public float Time;
        /// <summary>Ease-in end and ease-out start, as fractions of the segment.</summary>
        public Vector2 EaseIO;

        public SplineNode(Vector3 p, Quaternion q, float t, Vector2 io)
        {
            Point = p;
            Rot = q;
            Time = t;
            EaseIO = io;
        }

        /// <summary>
        /// A separate object with the same values, so a phantom or closing node can be given its
        /// own point or time without altering the keyframe it came from.
        /// </summary>
        public SplineNode(SplineNode o) : this(o.Point, o.Rot, o.Time, o.EaseIO) { }

        public override string ToString() => "Point: " + Point + " Rot: " + Rot + " Time: " + Time + " EaseIO: " + EaseIO;
    }

    public sealed class SplineNodeList
    {
        private readonly List<SplineNode> nodes = new();

        public int Count => nodes.Count;
        public SplineNode this[int index] => nodes[index];
        public void Add(SplineNode node) => nodes.Add(node);
        public void Insert(int index, SplineNode node) => nodes.Insert(index, node);
        public void RemoveAt(int index) => nodes.RemoveAt(index);
        public int IndexOf(SplineNode node) => nodes.IndexOf(node);
        public void Clear() => nodes.Clear();

        public void PrintContents()
        {
            Log.Info("SplineNodeList has a capacity of " + nodes.Capacity + " and currently has " + nodes.Count + " elements.");
            Log.Info("SplineNodeList contents:");
            foreach (var node in nodes)
                Log.Info(node.ToString());
        }
    }

    /// <summary>
    /// Playing goes from Reset to Once or Loop, and Once ends in Stopped. Only Reset leads back to
    /// a state that accepts points.
    /// </summary>
    public const string ResetState = "Reset", OnceState = "Once", LoopState = "Loop", StoppedState = "Stopped";

    /// <summary>
    /// Reset puts this back to AUTO, and Awake calls Reset, so another mode has to be chosen after
    /// the reset and before the start.
    /// </summary>
    public eEndPointsMode mEndPointsMode = eEndPointsMode.AUTO;
    public bool useDeltaTime = true;
    /// <summary>Curve points are world positions; otherwise they are relative to the target, or to the parent.</summary>
    public bool absoluteCoords = true;
    public Transform? relativeToTarget;

    [NonSerialized] public float mCurrentTime;
    [NonSerialized] public float mStartTime;
    /// <summary>
    /// Near node of the segment being played. It stays within 1 and Count - 3, because the curve
    /// also reads the node before it and the two after it.
    /// </summary>
    [NonSerialized] public int mCurrentIdx = 1;
    [NonSerialized] public bool mPaused;
    [NonSerialized] public string mState = ResetState;
    [NonSerialized] public bool mRotations;
    [NonSerialized] public OnEndCallback? mOnEndCallback;
    [NonSerialized] public readonly SplineNodeList mNodes = new();

    protected override void Awake() => Reset();

    public void Reset()
    {
        mNodes.Clear();
        mCurrentIdx = 1;
        mCurrentTime = 0f;
        // With useDeltaTime off the curve clock counts from this moment, not from
        // StartInterpolation.
        mStartTime = Time.realtimeSinceStartup;
        mState = ResetState;
        mRotations = false;
        mEndPointsMode = eEndPointsMode.AUTO;
    }

    public void AddPoint(Vector3 pos, Quaternion quat, float timeInSeconds, Vector2 easeInOut)
    {
        if (mState != ResetState)
            throw new InvalidOperationException("Cannot add points after start");
        mNodes.Add(new SplineNode(pos, quat, timeInSeconds, easeInOut));
    }

    /// <summary>Closes the loop back to the first keyframe at <paramref name="joiningPointTime"/>, with phantom nodes so the joint is smooth.</summary>
    public void SetAutoCloseMode(float joiningPointTime)
    {
        if (mState != ResetState)
            throw new InvalidOperationException("Cannot change mode after start");
        mEndPointsMode = eEndPointsMode.AUTOCLOSED;
        if (mNodes.Count < 2)
            return;
        mNodes.Add(new SplineNode(mNodes[0]) { Time = joiningPointTime });
        var p0 = mNodes[0].Point;
        var p1 = mNodes[1].Point;
        var last = mNodes[mNodes.Count - 2].Point;
        // The phantoms give both sides of the joint a tangent along the same direction, the one
        // towards the second keyframe minus the one towards the last. Only its length differs,
        // scaled by the distance to the neighbour on that side.
        var front = new SplineNode(mNodes[0]) { Point = p0 + Direction(p0, last) * Vector3.Distance(p1, p0) };
        var back = new SplineNode(mNodes[mNodes.Count - 1]) { Point = p0 + Direction(p0, p1) * Vector3.Distance(last, p0) };
        mNodes.Insert(0, front);
        mNodes.Add(back);
    }

    public void SetExplicitMode()
    {
        if (mState != ResetState)
            throw new InvalidOperationException("Cannot change mode after start");
        mEndPointsMode = eEndPointsMode.EXPLICIT;
    }

    public void StartInterpolation(OnEndCallback? endCallback, bool bRotations, eWrapMode mode)
    {
        if (mState != ResetState)
            throw new InvalidOperationException("First reset, add points and then call here");
        mOnEndCallback = endCallback;
        mRotations = bRotations;
        // This runs before the state changes, so when it throws for too few points the component
        // is still in Reset and can take more.
        SetupSplinePoints();
        mState = mode == eWrapMode.LOOP ? LoopState : OnceState;
        mPaused = false;
    }

    private void SetupSplinePoints()
    {
        if (mNodes.Count < 2)
            throw new InvalidOperationException("Invalid number of points");
        if (mRotations)
        {
            // Each rotation on the near side of the one before, so every turn takes the short way.
            for (int i = 1; i < mNodes.Count; i++)
            {
                // A quaternion and its negative are the same rotation, but SlerpNoInvert does not
                // pick the shorter arc, so the signs must agree beforehand. Doing it before the
                // phantoms are inserted lets the copies inherit the corrected sign.
                if (Quaternion.Dot(mNodes[i].Rot, mNodes[i - 1].Rot) < 0f)
                    mNodes[i].Rot = -mNodes[i].Rot;
            }
        }
        // AUTO doubles the end keyframes, so two keyframes give the four nodes a segment needs.
        // AUTOCLOSED already has its phantoms, and EXPLICIT uses the caller's own first and last
        // points as the unvisited outer nodes.
        switch (mEndPointsMode)
        {
            case eEndPointsMode.AUTO:
                mNodes.Insert(0, new SplineNode(mNodes[0]));
                mNodes.Add(new SplineNode(mNodes[mNodes.Count - 1]));
                break;
            case eEndPointsMode.EXPLICIT when mNodes.Count < 4:
                throw new InvalidOperationException("Invalid number of points");
        }
    }

    protected override void Update()
    {
        if (mState is not (OnceState or LoopState) || mNodes.Count < 4 || mPaused)
            return;
        // The curve clock runs on frame time (or real time since the start): one second of play is one second of curve.
        mCurrentTime = useDeltaTime ? mCurrentTime + Time.deltaTime : Time.realtimeSinceStartup - mStartTime;
        // A loop rather than a single step, since one long frame may pass several keyframes or
        // whole laps.
        while (mCurrentTime >= mNodes[mCurrentIdx + 1].Time)
        {
            if (mCurrentIdx < mNodes.Count - 3)
            {
                mCurrentIdx++;
                continue;
            }
            if (mState == OnceState)
            {
                // The state is set before the callback and nothing is read after it, so the
                // callback may reset this component and start a new path.
                mState = StoppedState;
                var end = mNodes[mNodes.Count - 2];
                Place(end.Point);
                if (mRotations)
                    transform.rotation = end.Rot;
                mOnEndCallback?.Invoke();
                return;
            }
            // The overshoot carries into the next lap: with keyframes from 0 to 10 seconds, a
            // clock of 10.3 becomes 0.3. Unless the path is closed, the object jumps from the last
            // keyframe to the first.
            mCurrentTime -= mNodes[mCurrentIdx + 1].Time - mNodes[1].Time;
            mCurrentIdx = 1;
            mStartTime = Time.realtimeSinceStartup;
        }

        int i = mCurrentIdx;
        float span = mNodes[i + 1].Time - mNodes[i].Time;
        float u = span > 0f ? (mCurrentTime - mNodes[i].Time) / span : 1f;
        // The clamp holds the object at the first keyframe while the clock is still short of that
        // keyframe's time.
        float e = MathUtils.Ease(Math.Clamp(u, 0f, 1f), mNodes[i].EaseIO.X, mNodes[i].EaseIO.Y);
        Place(GetHermiteInternal(i, e));
        if (mRotations)
        {
            // The control for the far end equals the next segment's near control, which keeps the
            // turn smooth through the keyframe.
            var a0 = MathUtils.GetSquadIntermediate(mNodes[i - 1].Rot, mNodes[i].Rot, mNodes[i + 1].Rot);
            var a1 = MathUtils.GetSquadIntermediate(mNodes[i].Rot, mNodes[i + 1].Rot, mNodes[i + 2].Rot);
            transform.rotation = Quaternion.Normalize(MathUtils.GetQuatSquad(e, mNodes[i].Rot, mNodes[i + 1].Rot, a0, a1));
        }
    }

    private void Place(Vector3 point)
    {
        if (absoluteCoords)
            transform.position = point;
        else if (relativeToTarget != null)
            transform.position = relativeToTarget.position + point;
        else
            transform.localPosition = point;
    }

    /// <summary>The curve's point at <paramref name="timeParam"/> seconds (drawing the path while editing).</summary>
    public Vector3 GetHermiteAtTime(float timeParam)
    {
        if (mNodes.Count < 4)
            return mNodes.Count > 0 ? mNodes[0].Point : Vector3.Zero;
        if (timeParam >= mNodes[mNodes.Count - 2].Time)
            return mNodes[mNodes.Count - 2].Point;
        // With node times 0, 0, 5, 10, 10 and a request for 7, the search stops at node 2, and the
        // fraction is (7 - 5) / 5 = 0.4 before easing. Times past the end give the last keyframe
        // and do not wrap, even when looping.
        int i = 0;
        while (i + 1 < mNodes.Count - 2 && mNodes[i + 1].Time <= timeParam)
            i++;
        i = Math.Max(i, 1);
        float span = mNodes[i + 1].Time - mNodes[i].Time;
        float u = span > 0f ? (timeParam - mNodes[i].Time) / span : 0f;
        return GetHermiteInternal(i, MathUtils.Ease(Math.Clamp(u, 0f, 1f), mNodes[i].EaseIO.X, mNodes[i].EaseIO.Y));
    }

    /// <summary>The point at <paramref name="t"/> of the segment from node <paramref name="idxFirstPoint"/> to the next.</summary>
    public Vector3 GetHermiteInternal(int idxFirstPoint, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        var p0 = mNodes[idxFirstPoint - 1].Point;
        var p1 = mNodes[idxFirstPoint].Point;
        var p2 = mNodes[idxFirstPoint + 1].Point;
        var p3 = mNodes[idxFirstPoint + 2].Point;
        // Each tangent is half the chord between a node's two neighbours, so adjoining segments
        // agree at their shared node. At t = 0.5 the result is the midpoint of p1 and p2 plus an
        // eighth of t1 minus an eighth of tangent2.
        var t1 = 0.5f * (p2 - p0);
        var tangent2 = 0.5f * (p3 - p1);
        return (2f * t3 - 3f * t2 + 1f) * p1 + (3f * t2 - 2f * t3) * p2 + (t3 - 2f * t2 + t) * t1 + (t3 - t2) * tangent2;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Normalizing a zero vector would give NaN. With zero instead, a phantom simply falls on
        // the first keyframe when the points coincide.
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
