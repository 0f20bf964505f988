using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>m/s², acting over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>N·s, a velocity change of impulse / mass at once.</summary>
    Impulse,
    /// <summary>m/s, a velocity change at once (mass ignored).</summary>
    VelocityChange,
}

public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last physics step.</summary>
    None,
    /// <summary>The drawn transform is blended between the last two physics poses.</summary>
    Interpolate,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Speculative contacts stop fast bodies before they tunnel through thin geometry.</summary>
    Continuous,
}

/// <summary>Axes a body may not move or turn about, in world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World point midway between the two surfaces.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one: the way this side is pushed.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}

/// <summary>
/// What a collision hook receives, seen from one side: <see cref="thisCollider"/> is the receiver's own
/// collider (for a compound body, the part that touched) and <see cref="collider"/> the other one.
/// A new instance is made per event, so it may be kept.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    internal Collision(Collider thisCollider, Collider other, Rigidbody? otherBody, ContactPoint[]? contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        this.thisCollider = thisCollider;
        collider = other;
        rigidbody = otherBody;
        this.contacts = contacts ?? NoContacts;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The receiver's collider that touched.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider's rigidbody; null when it is static.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Empty for an exit.</summary>
    public ContactPoint[] contacts { get; }

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>This side's velocity minus the other's, taken before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total contact impulse on this side in the step that made the contact (N·s); zero for an exit.</summary>
    public Vector3 impulse { get; }
}

/// <summary>The nearest hit of a ray cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Vector3 point { get; }

    /// <summary>Surface normal at the hit; zero when the ray starts inside the collider.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance from the origin along the (normalised) direction.</summary>
    public float distance { get; }

    public Collider collider { get; }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public Transform? transform => collider?.transform;
}
