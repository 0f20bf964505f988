using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's left-handed axes, shared by every renderer that draws it.
/// Front faces wind clockwise seen from outside (so (v1 − v0) × (v2 − v0) points outwards).
/// Call <see cref="MarkModified"/> after changing arrays so the GPU copy is refreshed.
/// </summary>
public sealed class Mesh : Object
{
    public Mesh(string name = "Mesh") => this.name = name;

    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color32[] colors { get; set; } = Array.Empty<Color32>();
    public int[] triangles { get; set; } = Array.Empty<int>();

    public Bounds bounds { get; private set; }

    /// <summary>Grows on every change; the renderer re-uploads when it differs from its copy.</summary>
    public int revision { get; private set; }

    internal object? gpuHandle;
    internal object? gpuOwner;
    internal int gpuRevision = -1;

    public int vertexCount => vertices.Length;

    public void MarkModified()
    {
        RecalculateBounds();
        revision++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
    }

    /// <summary>Checks the arrays agree; content meshes are validated when built.</summary>
    public void Validate()
    {
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException("Mesh '" + name + "': triangle index count " + triangles.Length + " is not a multiple of 3.");
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new InvalidOperationException("Mesh '" + name + "': index " + index + " is outside " + vertices.Length + " vertices.");
        }
        if (normals.Length != 0 && normals.Length != vertices.Length)
            throw new InvalidOperationException("Mesh '" + name + "': " + normals.Length + " normals for " + vertices.Length + " vertices.");
        if (colors.Length != 0 && colors.Length != vertices.Length)
            throw new InvalidOperationException("Mesh '" + name + "': " + colors.Length + " colours for " + vertices.Length + " vertices.");
        if (uv.Length != 0 && uv.Length != vertices.Length)
            throw new InvalidOperationException("Mesh '" + name + "': " + uv.Length + " texture coordinates for " + vertices.Length + " vertices.");
    }
}
