/*
 * Each frame eases the object's rotation toward facing the main camera, with the roll captured in
 * Awake added to the goal.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Glider;

/// <summary>Scenery that turns lazily toward the main camera, keeping its authored roll.</summary>
public sealed class LookAtCamera : Behaviour
{
    public bool rotateAroundYOnly = true;
    [NonSerialized] public Quaternion initZRotation = Quaternion.Identity;

    protected override void Awake() => initZRotation = QuaternionMath.Euler(0f, 0f, transform.eulerAngles.Z);

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera == null)
            return;
        var toCamera = camera.transform.position - transform.position;
        // Within 0.001 units of the camera there is no usable direction to face.
        if (toCamera.LengthSquared() < 1e-6f)
            return;
        var target = QuaternionMath.LookRotation(toCamera, Vector3.UnitY) * initZRotation;
        // Covers 3 × deltaTime of the remaining turn: 6% in a 0.02 s frame.
        transform.rotation = QuaternionMath.Slerp(transform.rotation, target, 3f * Time.deltaTime);
    }
}
