using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Content.Meshes;

/// <summary>
/// Flat-shaded terrain from a height function, cut into chunks that each fit one GPU mesh and can
/// be culled on their own. Each triangle gets its own vertices so faces read as facets.
/// </summary>
public static class LowPolyTerrain
{
    /// <summary>Geometry of one chunk as arrays, so it can be computed off the main thread.</summary>
    public sealed record ChunkData(Vector3[] Vertices, Vector3[] Normals, Color32[] Colors, int[] Triangles);

    /// <param name="size">Side of the whole square in world units, centred on the origin.</param>
    /// <param name="cells">Quads along one side.</param>
    /// <param name="chunks">Chunks along one side; cells must divide evenly.</param>
    public static List<ChunkData> Generate(float size, int cells, int chunks, Func<float, float, float> height, Func<Vector3, Vector3, Color32> color)
    {
        if (cells % chunks != 0)
            throw new ArgumentException("Cells (" + cells + ") must divide into " + chunks + " chunks.");
        int per = cells / chunks;
        float step = size / cells;
        float origin = -size * 0.5f;
        var heights = new float[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
                heights[z * (cells + 1) + x] = height(origin + x * step, origin + z * step);
        }
        Vector3 Corner(int x, int z) => new(origin + x * step, heights[z * (cells + 1) + x], origin + z * step);

        var result = new List<ChunkData>(chunks * chunks);
        for (int cz = 0; cz < chunks; cz++)
        {
            for (int cx = 0; cx < chunks; cx++)
            {
                int tris = per * per * 2;
                var flat = new FlatTriangles(tris);
                for (int z = cz * per; z < (cz + 1) * per; z++)
                {
                    for (int x = cx * per; x < (cx + 1) * per; x++)
                    {
                        var a = Corner(x, z);
                        var b = Corner(x, z + 1);
                        var c = Corner(x + 1, z + 1);
                        var d = Corner(x + 1, z);
                        // Alternate the diagonal so the facets do not all lean one way.
                        if (((x + z) & 1) == 0)
                        {
                            Emit(a, b, c);
                            Emit(a, c, d);
                        }
                        else
                        {
                            Emit(a, b, d);
                            Emit(b, c, d);
                        }
                    }
                }
                result.Add(flat.ToChunk());

                void Emit(Vector3 p0, Vector3 p1, Vector3 p2)
                {
                    var n = FlatTriangles.Normal(p0, p1, p2);
                    flat.Add(p0, p1, p2, n, color((p0 + p1 + p2) / 3f, n));
                }
            }
        }
        return result;
    }

    /// <summary>The chunks as objects under one root, drawn with their vertex colours and, when asked, solid ground.</summary>
    public static GameObject Place(List<ChunkData> chunks, string name, bool solid)
    {
        var ground = new Material(name + "Ground", Color.White) { useVertexColors = true };
        var root = new GameObject(name);
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = new GameObject("Chunk" + i, root.transform);
            var mesh = ToMesh(chunks[i], name + i);
            var renderer = chunk.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = ground;
            if (solid)
            {
                chunk.layer = GameCamera.TerrainLayer;
                chunk.AddComponent<MeshCollider>().sharedMesh = mesh;
            }
        }
        return root;
    }

    /// <summary>Makes <paramref name="mesh"/> a water surface the camera stays above; gliders and props pass through it.</summary>
    public static void MakeWaterSurface(GameObject water, Mesh mesh)
    {
        water.layer = GameCamera.WaterLayer;
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(GameCamera.WaterLayer, layer);
        water.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    public static Mesh ToMesh(ChunkData data, string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = data.Vertices,
            normals = data.Normals,
            colors = data.Colors,
            triangles = data.Triangles,
        };
        mesh.Validate();
        mesh.MarkModified();
        return mesh;
    }

    /// <summary>Flat-shaded triangles with a colour each, written one after another into a chunk's arrays.</summary>
    internal sealed class FlatTriangles(int triangles)
    {
        private readonly Vector3[] vertices = new Vector3[triangles * 3];
        private readonly Vector3[] normals = new Vector3[triangles * 3];
        private readonly Color32[] colors = new Color32[triangles * 3];
        private readonly int[] indices = new int[triangles * 3];
        private int v;

        public static Vector3 Normal(Vector3 p0, Vector3 p1, Vector3 p2) => Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));

        public void Add(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color32 colour)
        {
            foreach (var p in stackalloc[] { p0, p1, p2 })
            {
                vertices[v] = p;
                normals[v] = normal;
                colors[v] = colour;
                indices[v] = v;
                v++;
            }
        }

        public ChunkData ToChunk() => new(vertices, normals, colors, indices);
    }
}
