using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Paths;

/// <summary>
/// Flies its object through the children of <see cref="SplineRoot"/>, in name order, spread evenly
/// over <see cref="Duration"/>: camera flights and props that circle a scene.
/// </summary>
public sealed class SplineController : Behaviour
{
    public GameObject? SplineRoot;
    public float Duration = 10f;
    public eOrientationMode OrientationMode = eOrientationMode.NODE;
    public eWrapMode WrapMode = eWrapMode.ONCE;
    public bool useDeltaTime = true;
    public bool AutoStart = true;
    public bool AutoClose = true;
    public bool HideOnExecute = true;

    [NonSerialized] public SplineInterpolator? mSplineInterp;
    [NonSerialized] public Transform[] mTransforms = [];

    protected override void Start()
    {
        mSplineInterp = GetComponent<SplineInterpolator>();
        mTransforms = GetTransforms();
        if (HideOnExecute)
            SplineRoot?.SetActive(false);
        if (AutoStart && mTransforms.Length > 0 && mSplineInterp != null)
        {
            SetupSplineInterpolator(mSplineInterp, mTransforms);
            mSplineInterp.StartInterpolation(null, true, WrapMode);
        }
    }

    /// <summary>The keyframes: the root's direct children, by name.</summary>
    public Transform[] GetTransforms()
    {
        if (SplineRoot == null)
            return [];
        var root = SplineRoot.transform;
        var list = new List<Transform>(root.childCount);
        for (int i = 0; i < root.childCount; i++)
            list.Add(root.GetChild(i));
        list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        return list.ToArray();
    }

    /// <summary>Gives the interpolator one node per keyframe, evenly in time, closing the loop when asked.</summary>
    public void SetupSplineInterpolator(SplineInterpolator interp, Transform[] trans)
    {
        interp.Reset();
        interp.useDeltaTime = useDeltaTime;
        int n = trans.Length;
        float step = AutoClose ? Duration / n : Duration / Math.Max(1, n - 1);
        for (int c = 0; c < n; c++)
        {
            var rotation = trans[c].rotation;
            if (OrientationMode == eOrientationMode.TANGENT)
            {
                Transform? next = c < n - 1 ? trans[c + 1] : AutoClose ? trans[0] : null;
                if (next != null && next != trans[c])
                    rotation = QuaternionMath.LookRotation(next.position - trans[c].position, trans[c].up);
            }
            interp.AddPoint(trans[c].position, rotation, step * c, new Vector2(0f, 1f));
        }
        if (AutoClose)
            interp.SetAutoCloseMode(step * n);
    }
}
