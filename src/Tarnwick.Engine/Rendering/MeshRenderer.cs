using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>Draws a shared mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    // Not copied: a copy of a live renderer must take a slot of its own.
    [NonSerialized] internal int registrySlot = -1;

    public Mesh? mesh { get; set; }

    public Material? material { get; set; }

    [NonSerialized] private Bounds cachedBounds;
    [NonSerialized] private Mesh? boundsMesh;
    [NonSerialized] private int boundsMeshRevision = -1;
    [NonSerialized] private int boundsVersion = -1;

    /// <summary>World-space bounds of the drawn mesh (from the mesh box and the transform), kept while neither moves.</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null)
                return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            var m = t.localToWorldMatrix;
            // Read after the matrix: reading refreshes the pose, and the version then names that pose.
            if (ReferenceEquals(mesh, boundsMesh) && mesh.revision == boundsMeshRevision && t.version == boundsVersion)
                return cachedBounds;
            boundsMesh = mesh;
            boundsMeshRevision = mesh.revision;
            boundsVersion = t.version;
            cachedBounds = Compute(mesh.bounds, m);
            return cachedBounds;
        }
    }

    private static Bounds Compute(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        // Extents of a transformed box: sum of the absolute axis contributions.
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(center, (ax + ay + az) * 2f);
    }

    protected internal override void OnEnable() => RenderRegistry.Current.renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.renderers.Remove(this);
}
