using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;

namespace Tarnwick.Content.Effects;

/// <summary>
/// "GliderFX/BoostRadiusFX": one faint sphere per area boost, tinted by kind and seen from inside
/// as well as outside, since the chase camera usually sits within the field.
/// </summary>
public static class BoostFieldEffects
{
    public static void Register(ContentRegistry registry) =>
        registry.RegisterTemplate(CurrentGliderBuild.BoostRadiusFxPath, Build);

    private static GameObject Build()
    {
        var root = new GameObject("BoostRadiusFX");
        var fx = root.AddComponent<BoostRadiusFXController>();
        // A unit-radius shell: the controller scales it to the field's radius.
        var shell = DoubleSided(MeshFactory.Sphere(1f, 32, 20), "BoostFieldShell");
        fx.effectMagnet = Sphere(root, "Magnet", shell, new Color(0.95f, 0.35f, 0.55f, 0.16f));
        fx.effectWind = Sphere(root, "Wind", shell, new Color(0.75f, 0.95f, 1f, 0.14f));
        fx.effectFire = Sphere(root, "Fire", shell, new Color(0.35f, 0.6f, 1f, 0.16f));
        fx.effectElectric = Sphere(root, "Electric", shell, new Color(0.85f, 0.9f, 0.3f, 0.16f));
        fx.effectWater = Sphere(root, "Water", shell, new Color(0.3f, 0.85f, 0.75f, 0.16f));
        return root;
    }

    private static GameObject Sphere(GameObject root, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localScale = Vector3.Zero;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material("BoostField" + name, color, ShadingMode.Unlit) { blendMode = BlendMode.Additive };
        go.SetActive(false);
        return go;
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
