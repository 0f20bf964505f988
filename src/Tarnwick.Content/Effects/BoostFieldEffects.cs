using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Content.Effects;

/// <summary>
/// "GliderFX/BoostRadiusFX": one globe per area boost, tinted by kind: a barely-there shell with a
/// lattice of brighter bands, seen from inside as well as outside. The chase camera usually sits
/// within the field, so the shell must tint the view only faintly while the bands show its extent.
/// </summary>
public static class BoostFieldEffects
{
    private const float ShellAlpha = 0.05f;
    private const float BandAlpha = 0.16f;
    private const float BandWidth = 0.016f;

    public static void Register(ContentRegistry registry) =>
        registry.RegisterTemplate(CurrentGliderBuild.BoostRadiusFxPath, Build);

    private static GameObject Build()
    {
        var root = new GameObject("BoostRadiusFX");
        var fx = root.AddComponent<BoostRadiusFXController>();
        // Unit radius: the controller scales each globe to its field's radius.
        var globe = Globe();
        fx.effectMagnet = Sphere(root, "Magnet", globe, new Color(1f, 0.4f, 0.65f));
        fx.effectWind = Sphere(root, "Wind", globe, new Color(0.8f, 0.95f, 1f));
        fx.effectFire = Sphere(root, "Fire", globe, new Color(0.4f, 0.65f, 1f));
        fx.effectElectric = Sphere(root, "Electric", globe, new Color(1f, 0.92f, 0.35f));
        fx.effectWater = Sphere(root, "Water", globe, new Color(0.3f, 0.9f, 0.8f));
        return root;
    }

    private static GameObject Sphere(GameObject root, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localScale = Vector3.Zero;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material("BoostField" + name, color, ShadingMode.Unlit) { blendMode = BlendMode.Additive, useVertexColors = true };
        go.SetActive(false);
        return go;
    }

    /// <summary>The shell and its bands (eight meridians, five parallels), each face doubled to be seen from inside.</summary>
    private static Mesh Globe()
    {
        var b = new MeshFactory.Builder();
        b.Append(DoubleSided(MeshFactory.Sphere(1f, 32, 20), "BoostFieldShell"), Matrix4x4.Identity, new Color(1f, 1f, 1f, ShellAlpha).ToColor32());
        b.CurrentColor = new Color(1f, 1f, 1f, BandAlpha).ToColor32();
        const int Steps = 64;
        for (int m = 0; m < 8; m++)
        {
            float phi = m * MathF.PI / 8f;
            var across = new Vector3(MathF.Cos(phi), 0f, -MathF.Sin(phi));
            Band(b, Steps, t =>
            {
                float theta = t * MathF.PI * 2f;
                return new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Cos(phi));
            }, _ => across);
        }
        foreach (float latitude in new[] { -60f, -30f, 0f, 30f, 60f })
        {
            float theta = latitude * MathF.PI / 180f;
            Band(b, Steps, t =>
            {
                float phi = t * MathF.PI * 2f;
                return new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Cos(phi));
            }, t =>
            {
                float phi = t * MathF.PI * 2f;
                return new Vector3(-MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Cos(phi));
            });
        }
        return b.Build("BoostFieldGlobe");
    }

    /// <summary>A closed ribbon lying on the unit sphere, a hair outside the shell, with faces both ways.</summary>
    private static void Band(MeshFactory.Builder b, int steps, Func<float, Vector3> along, Func<float, Vector3> across)
    {
        for (int side = 0; side < 2; side++)
        {
            int first = b.VertexCount;
            for (int i = 0; i <= steps; i++)
            {
                float t = (float)i / steps;
                var p = along(t) * 1.003f;
                var w = across(t) * (BandWidth * 0.5f);
                var n = side == 0 ? Vector3.Normalize(p) : -Vector3.Normalize(p);
                b.Vertex(p - w, n);
                b.Vertex(p + w, n);
            }
            b.Strip(first, steps, reversed: side != 0);
        }
    }

    /// <summary>The mesh with a second, inward-facing copy of every triangle.</summary>
    internal static Mesh DoubleSided(Mesh source, string name)
    {
        var v = source.vertices;
        var n = source.normals;
        var t = source.triangles;
        var vertices = new Vector3[v.Length * 2];
        var normals = new Vector3[v.Length * 2];
        var triangles = new int[t.Length * 2];
        for (int i = 0; i < v.Length; i++)
        {
            vertices[i] = vertices[i + v.Length] = v[i];
            var normal = n.Length == v.Length ? n[i] : Vector3.Zero;
            normals[i] = normal;
            normals[i + v.Length] = -normal;
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            triangles[i] = t[i];
            triangles[i + 1] = t[i + 1];
            triangles[i + 2] = t[i + 2];
            triangles[t.Length + i] = t[i] + v.Length;
            triangles[t.Length + i + 1] = t[i + 2] + v.Length;
            triangles[t.Length + i + 2] = t[i + 1] + v.Length;
        }
        var mesh = new Mesh(name) { vertices = vertices, normals = normals, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
