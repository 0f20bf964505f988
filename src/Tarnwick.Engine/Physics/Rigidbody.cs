using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Puts its object under physics: the colliders on it and on its children (down to the next
/// rigidbody) form one body, and after every fixed step the body's pose is written to the transform.
/// Writing the transform yourself teleports the body.
/// </summary>
/// <remarks>
/// <para><b>Forces.</b> Forces and accelerations added in <c>FixedUpdate</c> act in that same fixed
/// step (added anywhere else, in the next one); impulses and velocity changes act at once.</para>
/// <para><b>Drag.</b> Each fixed step the velocity becomes (v + a·dt) / (1 + drag·dt), where a is
/// gravity plus the step's forces over mass: the implicit step of dv/dt = a − drag·v. It never
/// overshoots; with no force the speed falls by 1 / (1 + drag·dt) per step (about e^(−drag·t)),
/// and under a constant acceleration the speed settles at exactly |a| / drag. Angular drag works the
/// same way on the angular velocity.</para>
/// <para><b>Interpolation.</b> With <see cref="RigidbodyInterpolation.Interpolate"/> the transform is
/// blended between the last two physics poses from the animation pass until the next frame starts, so
/// <c>LateUpdate</c> (cameras) and rendering see smooth motion at any frame rate; <c>FixedUpdate</c>
/// and <c>Update</c> see the simulated pose. <see cref="position"/> and <see cref="rotation"/> are
/// always the simulated pose.</para>
/// <para><b>Sleep.</b> A body slower than <see cref="sleepThreshold"/> (m/s and rad/s) for a second
/// sleeps until something touches it, a force is added or <see cref="WakeUp"/> is called.</para>
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravityOn = true;
    private bool kinematic;
    private RigidbodyInterpolation interpolationValue;
    private RigidbodyConstraints constraintsValue;
    private CollisionDetectionMode detectionValue;
    private float sleepThresholdValue = 0.3f;

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal PhysicsSystem? system;
    /// <summary>Force over mass plus acceleration, waiting for the next step.</summary>
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] internal Vector3 pendingTorque;
    [NonSerialized] internal Vector3 pendingAngularAcceleration;
    [NonSerialized] internal bool hasMoveTarget;
    [NonSerialized] internal Vector3 moveTarget;
    [NonSerialized] internal bool hasRotationTarget;
    [NonSerialized] internal Quaternion rotationTarget;
    /// <summary>The kinematic velocity came from MovePosition / MoveRotation and stops after the step.</summary>
    [NonSerialized] internal bool moveDriven;
    [NonSerialized] internal bool wakeRequested;
    [NonSerialized] internal Vector3 storedVelocity;
    [NonSerialized] internal Vector3 storedAngularVelocity;

    /// <summary>Kilograms, spread over the solid colliders by volume.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive and finite.");
            massValue = value;
            if (body != null)
                system!.ApplyMass(body);
        }
    }

    /// <summary>Linear drag in 1/s (see the remarks for the law); 0 keeps the velocity.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Drag cannot be negative.");
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Angular drag cannot be negative.");
    }

    public bool useGravity
    {
        get => gravityOn;
        set => gravityOn = value;
    }

    /// <summary>A kinematic body is moved by <see cref="MovePosition"/>, <see cref="MoveRotation"/>, its velocity or its transform; it pushes dynamic bodies and ignores forces.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
                return;
            kinematic = value;
            if (body != null)
                system!.ApplyMotionType(body);
        }
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set => interpolationValue = value;
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body != null)
                PhysicsSystem.ApplyConstraints(body);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            if (body != null)
                body.jitter.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>
    /// Grip of the body's surfaces, 0 (ice) and up; a contact uses the grippier of its two bodies.
    /// Static ground keeps the physics default of 0.2.
    /// </summary>
    public float friction
    {
        get => frictionValue;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "Friction cannot be negative.");
            frictionValue = value;
            if (body != null)
                body.jitter.Friction = value;
        }
    }

    private float frictionValue = PhysicsSystem.DefaultFriction;

    /// <summary>Speed (m/s, and rad/s for turning) below which the body may fall asleep; 0 keeps it awake.</summary>
    public float sleepThreshold
    {
        get => sleepThresholdValue;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "The sleep threshold cannot be negative.");
            sleepThresholdValue = value;
            if (body != null)
                PhysicsSystem.ApplySleepThreshold(body);
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => body != null ? body.jitter.Velocity : storedVelocity;
        set
        {
            if (body == null)
            {
                storedVelocity = value;
                return;
            }
            body.jitter.Velocity = value;
            moveDriven = false;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.jitter.AngularVelocity : storedAngularVelocity;
        set
        {
            if (body == null)
            {
                storedAngularVelocity = value;
                return;
            }
            body.jitter.AngularVelocity = value;
            moveDriven = false;
        }
    }

    /// <summary>The simulated position of the object (never the interpolated one); setting it teleports.</summary>
    public Vector3 position
    {
        get
        {
            if (body == null)
                return transform.position;
            Quaternion r = body.jitter.Orientation;
            return (Vector3)body.jitter.Position - Vector3.Transform(body.centerOfMass, r);
        }
        set
        {
            if (body == null)
                transform.position = value;
            else
                system!.Teleport(body, value, rotation);
        }
    }

    /// <summary>The simulated rotation of the object; setting it teleports.</summary>
    public Quaternion rotation
    {
        get => body != null ? body.jitter.Orientation : transform.rotation;
        set
        {
            if (body == null)
                transform.rotation = value;
            else
                system!.Teleport(body, position, Quaternion.Normalize(value));
        }
    }

    /// <summary>Centre of mass in the object's local space, computed from the solid colliders.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (body == null)
                return Vector3.Zero;
            var s = transform.lossyScale;
            var c = body.centerOfMass;
            return new Vector3(Divide(c.X, s.X), Divide(c.Y, s.Y), Divide(c.Z, s.Z));
        }
    }

    public Vector3 worldCenterOfMass => body != null ? body.jitter.Position : transform.position;

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / massValue;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                body.jitter.Velocity = (Vector3)body.jitter.Velocity + force / massValue;
                break;
            default:
                body.jitter.Velocity = (Vector3)body.jitter.Velocity + force;
                break;
        }
        WakeForForce();
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Torque in world axes: N·m for Force, rad/s² for Acceleration, N·m·s for Impulse, rad/s for VelocityChange.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                body.jitter.AngularVelocity = (Vector3)body.jitter.AngularVelocity + PhysicsSystem.InverseInertiaTimes(body, torque);
                break;
            default:
                body.jitter.AngularVelocity = (Vector3)body.jitter.AngularVelocity + torque;
                break;
        }
        WakeForForce();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: the force on the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic)
            return;
        var arm = position - (Vector3)body.jitter.Position;
        AddForce(force, mode);
        var torque = Vector3.Cross(arm, force);
        // Acceleration and velocity-change modes scale by mass for the force, so the torque must be a real one.
        switch (mode)
        {
            case ForceMode.Acceleration:
                AddTorque(torque * massValue, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddTorque(torque * massValue, ForceMode.Impulse);
                break;
            default:
                AddTorque(torque, mode);
                break;
        }
    }

    /// <summary>Velocity of a world point that moves with the body (the centre's velocity plus the turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null)
            return storedVelocity;
        return (Vector3)body.jitter.Velocity + Vector3.Cross(body.jitter.AngularVelocity, worldPoint - (Vector3)body.jitter.Position);
    }

    // ---- kinematic motion ----

    /// <summary>
    /// Moves a kinematic body to <paramref name="target"/> over the next fixed step, pushing what is in the
    /// way. A dynamic body is teleported there at the next step.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    /// <summary>Turns a kinematic body to <paramref name="target"/> over the next fixed step (a dynamic body is teleported).</summary>
    public void MoveRotation(Quaternion target)
    {
        hasRotationTarget = true;
        rotationTarget = Quaternion.Normalize(target);
    }

    // ---- sleep ----

    public bool IsSleeping() => body != null && !body.jitter.IsActive && !wakeRequested;

    /// <summary>Puts the body, and everything resting on it, to sleep at once.</summary>
    public void Sleep()
    {
        if (body == null)
            return;
        wakeRequested = false;
        system!.world.ForceSleepIsland(body.jitter.Island);
    }

    public void WakeUp()
    {
        if (body == null || body.jitter.IsActive)
            return;
        wakeRequested = true;
        body.jitter.SetActivationState(true);
    }

    private void WakeForForce()
    {
        if (!body!.jitter.IsActive)
            WakeUp();
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- lifecycle ----

    protected internal override void OnEnable() => PhysicsSystem.Current.AddRigidbody(this);

    protected internal override void OnDisable() => system?.RemoveRigidbody(this);

    internal override void OnRemoved() => system?.RemoveRigidbody(this);
}
