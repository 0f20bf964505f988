using System.Numerics;
using Jitter2.Collision.Shapes;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine;

/// <summary>
/// A collision shape on a game object. It belongs to the rigidbody on its object or on the nearest
/// parent (several colliders on child objects make one compound body); without one it is static.
/// Re-parenting the object, adding or removing rigidbodies and moving child colliders are picked up
/// at the next fixed step. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal int registryIndex = -1;
    /// <summary>The body whose Jitter body carries this collider's shapes.</summary>
    [NonSerialized] internal PhysicsBody? body;
    /// <summary>This collider's own static body while no rigidbody owns it.</summary>
    [NonSerialized] internal PhysicsBody? staticBody;
    /// <summary>Kept after removal so exits still reach the rigidbody's object.</summary>
    [NonSerialized] internal Rigidbody? lastRigidbody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new(1);
    [NonSerialized] internal ColliderPlacement placement;
    [NonSerialized] internal bool hasPlacement;
    [NonSerialized] internal bool paramsDirty = true;
    [NonSerialized] internal int layer = -1;

    /// <summary>A trigger only reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>); it adds no mass.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
                return;
            trigger = value;
            MarkChanged();
        }
    }

    /// <summary>The enabled rigidbody on this object or its nearest parent; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => PhysicsSystem.FindRigidbody(transform);

    /// <summary>World box around the collider's shapes as of the last physics update.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0)
                return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal sealed override void OnEnable() => PhysicsSystem.Current.Register(this);

    protected internal sealed override void OnDisable() => system?.Unregister(this);

    internal override void OnRemoved() => system?.Unregister(this);

    private protected void MarkChanged()
    {
        paramsDirty = true;
        system?.MarkStructureDirty();
    }

    /// <summary>Centred convex shapes and where they sit in the body frame.</summary>
    internal abstract void CreateParts(in ColliderPlacement at, List<ShapePart> parts);

    /// <summary>Shapes placed directly in the body frame (triangle meshes), after the centre of mass is known.</summary>
    internal virtual void CreateFixedShapes(in ColliderPlacement at, Vector3 centerOfMass, List<RigidBodyShape> into) { }

    /// <summary>
    /// The pose in the body frame of the collider's single part, for moving it without rebuilding;
    /// false when the collider cannot be moved that way.
    /// </summary>
    internal virtual bool PartPose(in ColliderPlacement at, out Vector3 offset, out Quaternion rotation)
    {
        offset = default;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <summary>The first built shape as a plain object: tells a moved shape from a rebuilt one.</summary>
    internal object? firstShape => shapes.Count > 0 ? shapes[0] : null;

    /// <summary>The collider moved within its body; its shapes follow at the next sync.</summary>
    [NonSerialized] internal bool poseDirty;

    /// <summary>True when the source data changed behind the collider's back (a mesh was edited).</summary>
    /// <summary>Transform version at the last check of a static collider's scale.</summary>
    [NonSerialized] internal int seenVersion = -1;

    internal virtual bool SourceChanged => false;

    /// <summary>Triangle meshes have no volume: they add no mass.</summary>
    internal virtual bool IsSolid => true;

    /// <summary>A shape at a local centre (scaled with the object) turned by a local axis rotation.</summary>
    private protected static bool CentredPose(in ColliderPlacement at, Vector3 center, Quaternion axis, out Vector3 offset, out Quaternion rotation)
    {
        offset = at.position + Vector3.Transform(center * at.scale, at.rotation);
        rotation = at.rotation * axis;
        return true;
    }

    private protected const float MinExtent = 1e-4f;

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Where a collider sits in its body's frame: position, rotation and the scale its object inherits.</summary>
internal readonly record struct ColliderPlacement(Vector3 position, Quaternion rotation, Vector3 scale);

/// <summary>A centred shape with its pose in the body frame, before the centre of mass is taken out.</summary>
internal readonly record struct ShapePart(RigidBodyShape shape, Vector3 offset, Quaternion rotation, Collider owner);

/// <summary>An oriented box; <see cref="size"/> is the full size, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkChanged();
        }
    }

    internal override void CreateParts(in ColliderPlacement at, List<ShapePart> parts)
    {
        var extent = Vector3.Max(Vector3.Abs(sizeValue * at.scale), new Vector3(MinExtent));
        PartPose(at, out var offset, out var rotation);
        parts.Add(new ShapePart(new BoxShape(extent), offset, rotation, this));
    }

    internal override bool PartPose(in ColliderPlacement at, out Vector3 offset, out Quaternion rotation) =>
        CentredPose(at, centerValue, Quaternion.Identity, out offset, out rotation);
}

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    internal override void CreateParts(in ColliderPlacement at, List<ShapePart> parts)
    {
        float r = MathF.Max(MathF.Abs(radiusValue) * MaxAbs(at.scale), MinExtent);
        PartPose(at, out var offset, out var rotation);
        parts.Add(new ShapePart(new SphereShape(r), offset, rotation, this));
    }

    internal override bool PartPose(in ColliderPlacement at, out Vector3 offset, out Quaternion rotation) =>
        CentredPose(at, centerValue, Quaternion.Identity, out offset, out rotation);
}

/// <summary>
/// A capsule along one local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z); <see cref="height"/>
/// includes both caps, and a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkChanged();
        }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), "A capsule runs along axis 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            MarkChanged();
        }
    }

    internal override void CreateParts(in ColliderPlacement at, List<ShapePart> parts)
    {
        var s = Vector3.Abs(at.scale);
        float along = directionValue switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        float across = directionValue switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float r = MathF.Max(MathF.Abs(radiusValue) * across, MinExtent);
        float length = MathF.Max(0f, MathF.Abs(heightValue) * along - 2f * r);
        PartPose(at, out var offset, out var rotation);
        parts.Add(new ShapePart(new CapsuleShape(r, length), offset, rotation, this));
    }

    // Jitter's capsule runs along its local y.
    private Quaternion Axis() => directionValue switch
    {
        0 => QuaternionMath.FromToRotation(Vector3.UnitY, Vector3.UnitX),
        2 => QuaternionMath.FromToRotation(Vector3.UnitY, Vector3.UnitZ),
        _ => Quaternion.Identity,
    };

    internal override bool PartPose(in ColliderPlacement at, out Vector3 offset, out Quaternion rotation) =>
        CentredPose(at, centerValue, Axis(), out offset, out rotation);
}

/// <summary>
/// Triangles of an engine mesh, for terrain and other static geometry (or kinematic bodies). Only the
/// front faces collide: engine meshes wind so (v1 − v0) × (v2 − v0) points out, which is what Jitter
/// expects. It has no volume, so on a dynamic body it adds no mass. Editing the mesh and calling
/// <see cref="Mesh.MarkModified"/> rebuilds it at the next fixed step.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    [NonSerialized] private int builtRevision = -1;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkChanged();
        }
    }

    internal override bool IsSolid => false;

    internal override bool SourceChanged => mesh != null && mesh.revision != builtRevision;

    internal override void CreateParts(in ColliderPlacement at, List<ShapePart> parts) { }

    internal override void CreateFixedShapes(in ColliderPlacement at, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        builtRevision = mesh?.revision ?? -1;
        if (mesh == null || mesh.triangles.Length < 3 || mesh.vertices.Length < 3)
            return;
        var source = mesh.vertices;
        var vertices = new Jitter2.LinearMath.JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = at.position + Vector3.Transform(source[i] * at.scale, at.rotation) - centerOfMass;
        var indices = mesh.triangles;
        // A mirroring scale turns the faces inside out; swap two corners to keep them facing out.
        if (at.scale.X * at.scale.Y * at.scale.Z < 0f)
        {
            indices = (int[])indices.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        try
        {
            var triangles = new TriangleMesh(vertices, indices.AsSpan(0, indices.Length - indices.Length % 3), ignoreDegenerated: true);
            into.AddRange(TriangleShape.CreateAllShapes(triangles));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Error("MeshCollider on '" + name + "': mesh '" + mesh.name + "' cannot collide: " + e.Message);
        }
    }
}
