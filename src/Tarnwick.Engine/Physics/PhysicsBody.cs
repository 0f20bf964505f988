using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tarnwick.Engine;

/// <summary>
/// One Jitter body and the colliders on it: a rigidbody's (dynamic or kinematic) or a static collider's
/// own. The Jitter body sits at the centre of mass with its shapes shifted by it, since Jitter turns
/// bodies about their origin.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody jitter, Rigidbody? owner, Collider? staticCollider)
    {
        this.jitter = jitter;
        this.owner = owner;
        this.staticCollider = staticCollider;
        jitter.Tag = this;
    }

    public readonly JBody jitter;
    public readonly Rigidbody? owner;
    public readonly Collider? staticCollider;
    public readonly List<Collider> colliders = new(1);
    public int listIndex = -1;

    public bool shapesDirty = true;
    /// <summary>Some colliders moved within the body without changing shape or size.</summary>
    public bool posesDirty;
    public bool layersDirty = true;
    /// <summary>The layer every collider shares, or −1: lets the filters skip the shape look-up.</summary>
    public int uniformLayer = -1;
    public bool hasTriggers;

    /// <summary>Centre of mass in the frame of the owning transform (its rotation, world units).</summary>
    public Vector3 centerOfMass;
    /// <summary>Inertia and mass of the solid shapes at unit density, about the centre of mass.</summary>
    public JSymmetricMatrix unitInertia;
    public float unitMass;

    /// <summary>The simulated pose of the owning transform, as last written to it.</summary>
    public Vector3 writtenPosition;
    public Quaternion writtenRotation = Quaternion.Identity;
    /// <summary>What the transform returned right after that write: a difference later means someone moved it.</summary>
    public Vector3 readPosition;

    /// <summary>Transform version last checked for a move (static bodies).</summary>
    public int seenVersion = -1;
    public Quaternion readRotation = Quaternion.Identity;
    /// <summary>The pose before the last step, for interpolation.</summary>
    public Vector3 previousPosition;
    public Quaternion previousRotation = Quaternion.Identity;
    /// <summary>An interpolated pose is on the transform until the next frame starts.</summary>
    public bool drawn;
    public Vector3 drawnPosition;
    public Quaternion drawnRotation = Quaternion.Identity;

    public Vector3 preStepVelocity;

    public bool isStatic => owner == null;

    public Transform frame => owner != null ? owner.transform : staticCollider!.transform;

    /// <summary>Simulated and not asleep; static bodies never are.</summary>
    public bool awake => owner != null && jitter.IsActive;

    /// <summary>Awake when the step began: Jitter only tests pairs of bodies awake at that point.</summary>
    public bool awakeAtStepStart;

    /// <summary>Asleep at the start or the end of the last step, so Jitter may not have reported its pairs.</summary>
    public bool quiet => !awakeAtStepStart || !awake;
}
