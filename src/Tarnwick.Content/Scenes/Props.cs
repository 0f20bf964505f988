/*
 * Assembles the models used to dress the scenes. Glider, Hangar and Windsock each return a root
 * object at the origin with their parts hung beneath it by Part, so callers place the whole by
 * moving the root. AppendTree works differently: it creates no object but adds coloured geometry
 * to a caller's mesh builder, which lets a whole forest share one mesh. Vault makes the one shape
 * built here vertex by vertex, the hangar roof.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Scenes;

/// <summary>Airfield props built from primitives.</summary>
internal static class Props
{

    // Forests are hundreds of trees seen from afar: seven-sided crowns read as pines and keep the
    // triangle count a tenth of smooth ones.
    private static readonly Mesh Trunk = MeshFactory.Cylinder(0.5f, 2f, 5);
    /// <summary>
    /// A width and height of 1 let the scales in AppendTree be read directly as the crown's size in
    /// units.
    /// </summary>
    private static readonly Mesh Crown = MeshFactory.Cone(0.5f, 1f, 7);

    /// <summary>A conifer: trunk and three stacked cones, 6 units tall at scale 1.</summary>
    public static void AppendTree(MeshFactory.Builder into, Matrix4x4 place, Color leaves)
    {
        // Sized first, then lifted so that its foot is at 0, then carried to the tree's place. The
        // trunk is 2 * 0.8 = 1.6 tall and ends inside the lowest cone.
        into.Append(Trunk, Matrix4x4.CreateScale(0.5f, 0.8f, 0.5f) * Matrix4x4.CreateTranslation(0, 0.8f, 0) * place, BarkLight);
        var cone = Crown;
        for (int i = 0; i < 3; i++)
        {
            // Widths go 3.4, 2.5, 1.6 from bottom to top. The cones are 2.4 high but only 1.15
            // apart, so each overlaps the one below.
            float w = 3.4f - i * 0.9f;
            // Upper cones are lighter by 6 and 12 percent, which sets the tiers apart.
            var shade = Color.Lerp(leaves, Color.White, i * 0.06f).ToColor32();
            into.Append(cone, Matrix4x4.CreateScale(w, 2.4f, w) * Matrix4x4.CreateTranslation(0, 2.4f + i * 1.15f, 0) * place, shade);
        }
    }

    /// <summary>A two-seat training glider: slim fuselage, long wings, T-tail.</summary>
    public static GameObject Glider(Color body, Color trim)
    {
        var paint = new Material("GliderPaint", body);
        // The trim colour covers the large surfaces, that is fuselage, boom, wings and stabiliser;
        // the body colour goes on the nose, wing tips and fin.
        var white = new Material("GliderWhite", trim);
        var glass = new Material("Canopy", new Color(0.18f, 0.3f, 0.42f));
        var root = new GameObject("Glider");
        // The nose points along +z, the direction that path followers and the spawn rotation treat
        // as forward.
        Part(root, "Fuselage", PrimitiveType.Sphere, white, new Vector3(0, 0, 0), new Vector3(0.9f, 0.95f, 6.2f));
        Part(root, "Nose", PrimitiveType.Sphere, paint, new Vector3(0, -0.02f, 2.4f), new Vector3(0.7f, 0.72f, 1.6f));
        Part(root, "Canopy", PrimitiveType.Sphere, glass, new Vector3(0, 0.38f, 1.1f), new Vector3(0.62f, 0.55f, 2.0f));
        // The cylinder stands along y, so a quarter turn about x lays it along the fuselage.
        Part(root, "Boom", PrimitiveType.Cylinder, white, new Vector3(0, 0.1f, -3.6f), new Vector3(0.32f, 1.6f, 0.32f), QuaternionMath.Euler(90, 0, 0));
        Part(root, "WingLeft", PrimitiveType.Cube, white, new Vector3(-4.2f, 0.25f, 0.3f), new Vector3(8f, 0.12f, 1.1f), QuaternionMath.Euler(0, 0, -3f));
        Part(root, "WingRight", PrimitiveType.Cube, white, new Vector3(4.2f, 0.25f, 0.3f), new Vector3(8f, 0.12f, 1.1f), QuaternionMath.Euler(0, 0, 3f));
        // The tips continue the 3 degree rise of the wings: 4.2 further out, they sit 4.2 *
        // sin(3°) = 0.22 above the wing centre, 0.25 + 0.22 = 0.47.
        Part(root, "TipLeft", PrimitiveType.Cube, paint, new Vector3(-8.4f, 0.47f, 0.2f), new Vector3(0.8f, 0.13f, 0.8f), QuaternionMath.Euler(0, 0, -3f));
        Part(root, "TipRight", PrimitiveType.Cube, paint, new Vector3(8.4f, 0.47f, 0.2f), new Vector3(0.8f, 0.13f, 0.8f), QuaternionMath.Euler(0, 0, 3f));
        Part(root, "Fin", PrimitiveType.Cube, paint, new Vector3(0, 0.85f, -5.1f), new Vector3(0.1f, 1.5f, 0.9f), QuaternionMath.Euler(-12, 0, 0));
        Part(root, "Stabiliser", PrimitiveType.Cube, white, new Vector3(0, 1.6f, -5.3f), new Vector3(2.8f, 0.08f, 0.55f));
        return root;
    }

    /// <summary>
    /// The origin is at floor level in the middle of the building, and the door faces +z.
    /// </summary>
    public static GameObject Hangar(Color walls, Color roofColour)
    {
        var wallMaterial = new Material("HangarWalls", walls);
        var roofMaterial = new Material("HangarRoof", roofColour);
        var dark = new Material("HangarDoor", new Color(0.14f, 0.15f, 0.17f));
        var root = new GameObject("Hangar");
        Part(root, "Walls", PrimitiveType.Cube, wallMaterial, new Vector3(0, 3f, 0), new Vector3(16f, 6f, 20f));
        var roof = new GameObject("Roof", root.transform);
        roof.transform.localPosition = new Vector3(0, 6f, 0);
        var roofRenderer = roof.AddComponent<MeshRenderer>();
        // Slightly larger than the 16 by 20 walls, so the roof overhangs by 0.3 at the sides and
        // 0.2 at the ends.
        roofRenderer.mesh = Vault(16.6f, 4.5f, 20.4f, 14);
        roofRenderer.material = roofMaterial;
        // The wall ends at z = 10 and the door's face at 10.07, so the door shows in front of it.
        Part(root, "Door", PrimitiveType.Cube, dark, new Vector3(0, 2.6f, 10.02f), new Vector3(11f, 5.2f, 0.1f));
        return root;
    }

    /// <summary>A barrel vault along z: an elliptic arc across x rising to <paramref name="rise"/>, with closed ends.</summary>
    private static Mesh Vault(float width, float rise, float length, int segments)
    {
        var b = new MeshFactory.Builder();
        float hz = length * 0.5f;
        // Runs from the left foot over the top to the right foot: with 14 segments, i = 0 gives x
        // = -width / 2, i = 7 the ridge at full rise, and i = 14 x = width / 2.
        Vector3 Arc(int i)
        {
            float a = MathF.PI * i / segments;
            return new Vector3(-MathF.Cos(a) * width * 0.5f, MathF.Sin(a) * rise, 0f);
        }
        for (int i = 0; i < segments; i++)
        {
            var p0 = Arc(i);
            var p1 = Arc(i + 1);
            // The arc advances towards +x, so z crossed with its direction points outwards:
            // straight up at the ridge, to the left at the left foot.
            var n = Vector3.Normalize(Vector3.Cross(new Vector3(0, 0, 1), p1 - p0));
            // Seen from above and outside: near edge, far edge, far next, near next.
            b.Quad(p0 - new Vector3(0, 0, hz), p0 + new Vector3(0, 0, hz), p1 + new Vector3(0, 0, hz), p1 - new Vector3(0, 0, hz), n);
        }
        foreach (var (z, n) in new[] { (hz, Vector3.UnitZ), (-hz, -Vector3.UnitZ) })
        {
            // The ends get vertices of their own because their normals differ from the roof's. The
            // fan below relies on consecutive indices, with arc point i at centre + 1 + i.
            int centre = b.Vertex(new Vector3(0, 0, z), n);
            for (int i = 0; i <= segments; i++)
                b.Vertex(Arc(i) + new Vector3(0, 0, z), n);
            for (int i = 0; i < segments; i++)
            {
                // The two ends face opposite ways, so the winding is reversed for one of them to
                // keep both visible from outside.
                if (z > 0)
                    b.Triangle(centre, centre + 1 + i + 1, centre + 1 + i);
                else
                    b.Triangle(centre, centre + 1 + i, centre + 1 + i + 1);
            }
        }
        return b.Build("Vault");
    }

    public static GameObject Windsock()
    {
        var root = new GameObject("Windsock");
        Part(root, "Pole", PrimitiveType.Cylinder, new Material("Pole", new Color(0.85f, 0.85f, 0.85f)), new Vector3(0, 2.5f, 0), new Vector3(0.12f, 2.5f, 0.12f));
        // Tipping the cone by 84 degrees lays it almost level towards +x, away from the pole.
        Part(root, "Sock", PrimitiveType.Cone, new Material("Sock", new Color(1f, 0.45f, 0.08f)), new Vector3(0.9f, 4.75f, 0), new Vector3(0.6f, 1.8f, 0.6f), QuaternionMath.Euler(0, 0, -84f));
        return root;
    }

    /// <summary>
    /// The transform values are local to the parent, and leaving out the rotation means none.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, PrimitiveType shape, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = GameObject.CreatePrimitive(shape, material);
        go.name = name;
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale;
        return go;
    }
}
