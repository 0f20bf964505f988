/*
 * Holds still until SetLookAtTransform supplies a target, which it faces at once; from then on
 * Update eases the rotation after that target and moves the camera around the rest position
 * recorded by Start.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Gameplay;

/// <summary>A camera at the finish gate that hovers slowly around its place while it watches a target.</summary>
public sealed class FinishGateCamera : Behaviour
{
    [NonSerialized] public Transform? lookAtTransform;
    [NonSerialized] public Camera? camera;
    [NonSerialized] public Vector3 startPositon;
    /// <summary>
    /// Phases in radians, despite the names: they go straight into MathF.Cos and MathF.Sin.
    /// </summary>
    [NonSerialized] public float degreeX, degreeY, degreeZ;
    public float radiusX = 0.5f, radiusY = 0.5f, radiusZ = 0.5f;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        startPositon = transform.localPosition;
        if (Log.DebugEnabled)
            Log.Debug("start :" + startPositon);
    }

    public void SetLookAtTransform(Transform target)
    {
        lookAtTransform = target;
        var to = target.position - transform.position;
        // Within a millimetre there is no usable direction, so the rotation stays.
        if (to.LengthSquared() > 1e-6f)
            transform.rotation = QuaternionMath.LookRotation(to, Vector3.UnitY);
    }

    public Camera? GetCamera() => camera;

    protected override void Update()
    {
        if (lookAtTransform == null)
            return;
        var to = lookAtTransform.position - transform.position;
        // At 60 frames a second this closes 3/60, or 5%, of the remaining angle.
        if (to.LengthSquared() > 1e-6f)
            transform.rotation = QuaternionMath.Slerp(transform.rotation, QuaternionMath.LookRotation(to, Vector3.UnitY), Time.deltaTime * 3f);
        degreeX += Random.Range(0.005f, 0.1f);
        degreeY += Random.Range(0.005f, 0.1f);
        degreeZ += Random.Range(0.005f, 0.1f);
        // Offsets are added to the recorded position, not the current one, so they cannot build up
        // into drift.
        transform.localPosition = new Vector3(
            startPositon.X + radiusX * MathF.Cos(degreeX),
            startPositon.Y + radiusY * MathF.Sin(degreeY),
            startPositon.Z + radiusZ * MathF.Cos(degreeZ));
    }
}
