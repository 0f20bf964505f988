using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarKit;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// A white dust sheet thrown over a glider, for an empty or locked trolley: a height field draped
/// over a hidden fuselage, wings and fin, hanging down in folds to a hem. Origin where a glider's
/// would be, nose toward +z.
/// </summary>
internal static class DustSheet
{
    public const float Hem = -1.0f;
    private const float HalfSpan = 4.6f, Front = 2.9f, Back = -3.1f;
    private const int Columns = 48, Rows = 34;

    private static readonly Color32 Linen = C(0.93f, 0.91f, 0.85f);
    private static readonly Color32 Fold = C(0.7f, 0.68f, 0.63f);

    public static GameObject Build()
    {
        var go = new GameObject("EmptySlotCloth");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh();
        r.material = Painted("DustSheet");
        return go;
    }

    /// <summary>The cloth's height over (x, z): the highest support there, sagging off its edges.</summary>
    public static float Height(float x, float z)
    {
        float h = Hem;
        // The fuselage: a long rounded hump.
        float fz = z / (z > 0 ? 2.5f : 2.9f), fx = x / 0.6f;
        h = MathF.Max(h, Drape(0.62f * MathF.Sqrt(MathF.Max(0f, 1f - fz * fz)) - 0.05f, MathF.Max(MathF.Abs(fx) - 1f, 0f) * 0.6f + MathF.Max(MathF.Abs(fz) - 1f, 0f) * 2.5f));
        // The wings: a thin slab along x just forward of the middle, sloping up a little outward.
        float wingZ = z - 0.35f;
        float chord = 0.75f - 0.25f * MathF.Abs(x) / HalfSpan;
        float outside = MathF.Max(MathF.Abs(wingZ) - chord * 0.5f, 0f) + MathF.Max(MathF.Abs(x) - (HalfSpan - 0.35f), 0f);
        h = MathF.Max(h, Drape(0.3f + 0.05f * MathF.Abs(x), outside));
        // The tailplane and the fin making a peak at the back.
        float tailZ = z + 2.5f;
        h = MathF.Max(h, Drape(0.25f, MathF.Max(MathF.Abs(tailZ) - 0.3f, 0f) + MathF.Max(MathF.Abs(x) - 1.4f, 0f)));
        h = MathF.Max(h, 0.9f - 4f * (x * x * 1.8f + (tailZ + 0.1f) * (tailZ + 0.1f) * 0.5f));
        return MathF.Max(h, HemAt(x));
    }

    /// <summary>How low the hem hangs: to the cradle by the fuselage, a hand's breadth under the wings toward the tips.</summary>
    public static float HemAt(float x)
    {
        float t = Math.Clamp((MathF.Abs(x) - 1.2f) / 3.2f, 0f, 1f);
        return Hem + 0.72f * t * t * (3f - 2f * t);
    }

    /// <summary>Cloth falling from a support at <paramref name="top"/>, <paramref name="d"/> metres beyond its edge.</summary>
    private static float Drape(float top, float d) => top - 3.2f * d * d - 0.25f * d;

    private static Mesh Mesh()
    {
        var b = new MeshFactory.Builder();
        var points = new Vector3[(Columns + 1) * (Rows + 1)];
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i <= Columns; i++)
            {
                float x = -HalfSpan + 2f * HalfSpan * i / Columns;
                float z = Back + (Front - Back) * j / Rows;
                float h = Height(x, z);
                // Folds where the cloth hangs free: ripples round the edge, deeper lower down.
                float hanging = Math.Clamp((0.3f - h) / 1.3f, 0f, 1f);
                float ripple = MathF.Sin(x * 3.1f + z * 1.7f) * MathF.Sin(z * 2.3f - x * 0.9f);
                h += ripple * 0.1f * hanging;
                // The hem wavers a little, as thrown cloth does.
                float hem = HemAt(x);
                if (h <= hem + 0.02f)
                    h = hem + 0.05f * MathF.Abs(MathF.Sin(x * 2.2f + z * 1.3f));
                points[j * (Columns + 1) + i] = new Vector3(x, h, z);
            }
        }
        int first = b.VertexCount;
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i <= Columns; i++)
            {
                var p = points[j * (Columns + 1) + i];
                var n = Normal(points, i, j);
                // Shade the folds and the hanging parts a touch darker, like creases in linen.
                float crease = Math.Clamp(1f - n.Y, 0f, 1f);
                b.CurrentColor = Mix(Linen, Fold, crease * 0.55f + (p.Y < HemAt(p.X) + 0.3f ? 0.15f : 0f));
                b.Vertex(p, n);
            }
        }
        for (int j = 0; j < Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                int a = j * (Columns + 1) + i;
                var p0 = points[a];
                Tri(b, first + a, p0, first + a + 1, points[a + 1], first + a + Columns + 2, points[a + Columns + 2], Vector3.UnitY);
                Tri(b, first + a, p0, first + a + Columns + 2, points[a + Columns + 2], first + a + Columns + 1, points[a + Columns + 1], Vector3.UnitY);
            }
        }
        // The underside along the hem closes the lump.
        for (int i = 0; i < Columns; i++)
        {
            float x0 = -HalfSpan + 2f * HalfSpan * i / Columns, x1 = -HalfSpan + 2f * HalfSpan * (i + 1) / Columns;
            b.CurrentColor = Fold;
            Meshes.MeshKit.Quad(b, new Vector3(x0, HemAt(x0) - 0.01f, Back), new Vector3(x1, HemAt(x1) - 0.01f, Back), new Vector3(x1, HemAt(x1) - 0.01f, Front), new Vector3(x0, HemAt(x0) - 0.01f, Front), new Vector3((x0 + x1) * 0.5f, 5f, 0));
        }
        return b.Build("DustSheet");
    }

    private static Vector3 Normal(Vector3[] points, int i, int j)
    {
        int i0 = Math.Max(i - 1, 0), i1 = Math.Min(i + 1, Columns);
        int j0 = Math.Max(j - 1, 0), j1 = Math.Min(j + 1, Rows);
        var dx = points[j * (Columns + 1) + i1] - points[j * (Columns + 1) + i0];
        var dz = points[j1 * (Columns + 1) + i] - points[j0 * (Columns + 1) + i];
        var n = Vector3.Cross(dz, dx);
        if (n.Y < 0f)
            n = -n;
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
