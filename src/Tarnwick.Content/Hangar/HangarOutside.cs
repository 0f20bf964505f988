/*
 * Builds the daylight scenery beyond HallBack as two meshes, ground and sky, under a single
 * "Outside" object. Ground gathers grass, paving, trees, a windsock and two ranges from Hills in
 * one builder, while Sky fills its own with a curved backdrop and clouds. Paving and trees are
 * placed from the hall's back edge, but the hills take plain Z depths. Variation comes from Hash
 * on loop indices and fixed seeds, so there is no running random state to keep in step.
 */
using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Content.Scenes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarKit;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The airfield beyond the gate: apron, runway, grass, trees, hills and sky. Unfogged, so it stays
/// bright daylight however thick the hall's haze is.
/// </summary>
internal static class HangarOutside
{
    private static readonly Color32 Grass = C(0.42f, 0.6f, 0.28f);
    private static readonly Color32 GrassLight = C(0.56f, 0.7f, 0.34f);
    private static readonly Color32 Apron = C(0.72f, 0.7f, 0.64f);
    private static readonly Color32 Asphalt = C(0.36f, 0.37f, 0.38f);
    private static readonly Color32 Marking = C(0.95f, 0.95f, 0.92f);
    private static readonly Color32 HillNear = C(0.36f, 0.52f, 0.3f);
    private static readonly Color32 HillFar = C(0.52f, 0.62f, 0.66f);
    private static readonly Color32 SkyLow = C(0.88f, 0.91f, 0.93f);
    private static readonly Color32 SkyHigh = C(0.42f, 0.63f, 0.9f);

    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("Outside", parent);
        Renderer("Ground", root.transform, Ground(), Painted("OutsideGround", fog: false));
        Renderer("Sky", root.transform, Sky(), Painted("OutsideSky", unlit: true, fog: false));
        return root;
    }

    private static Mesh Ground()
    {
        var b = new MeshFactory.Builder();
        // Ground pieces take their depth from z0, just past the hall. The grass panel's 28 by 30
        // cells measure 50 by 30, which are the divisors used in its Hash call.
        float z0 = HallBack + 0.1f;
        // Grass in big patches, lighter strips mown along the runway.
        Panel(b, new Vector3(-700f, -0.02f, z0), new Vector3(1400f, 0, 0), new Vector3(0, 0, 900f), 28, 30, Vector3.UnitY,
            p => Shade(MathF.Abs(p.X) < 40f && ((int)MathF.Floor(p.X / 10f) & 1) == 0 ? GrassLight : Grass, 0.9f + 0.18f * Hash((int)(p.X / 50f), (int)(p.Z / 30f), 61)), perVertex: false);
        // Heights keep the flat layers apart: grass at -0.02, apron top at 0.02, runway top at
        // 0.03 and runway paint up to 0.05. Closing these gaps would make surfaces flicker through
        // each other.
        Box(b, new Vector3(0, 0f, z0 + 13f), new Vector3(50f, 0.04f, 26f), Apron);
        for (float x = -24f; x <= 24f; x += 6f)
            Box(b, new Vector3(x, 0.025f, z0 + 13f), new Vector3(0.06f, 0.02f, 26f), Shade(Apron, 0.85f));
        // The apron is 26 deep, so the runway begins exactly at its far edge.
        float start = z0 + 26f;
        Box(b, new Vector3(0, 0.01f, start + 400f), new Vector3(20f, 0.04f, 800f), Asphalt);
        for (int i = 0; i < 8; i++)
            Box(b, new Vector3(-8f + i * 2.3f, 0.04f, start + 10f), new Vector3(1.2f, 0.02f, 14f), Marking);
        for (float z = start + 30f; z < start + 780f; z += 30f)
            Box(b, new Vector3(0, 0.04f, z), new Vector3(0.5f, 0.02f, 14f), Marking);
        // The edge lines reach 9.75 from the middle, just inside the runway's half width of 10.
        foreach (float x in new[] { -9.6f, 9.6f })
            Box(b, new Vector3(x, 0.04f, start + 400f), new Vector3(0.3f, 0.02f, 800f), Marking);
        // Trees along the field's edges and a windsock by the apron.
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Rows advance 14 per tree and drift outward with i. With both hashes at 0.5, tree 10
            // stands 174 past z0 and 38 + 20 + 15 = 73 to the left.
            float z = z0 + 30f + i * 14f + Hash(i, 0, 63) * 8f;
            float x = side * (38f + Hash(i, 1, 63) * 40f + i * 1.5f);
            var leaves = Palette.Leaves[i % Palette.Leaves.Length].ToColor();
            Props.AppendTree(b, Matrix4x4.CreateScale(1.2f + Hash(i, 2, 63)) * Matrix4x4.CreateTranslation(x, 0, z), leaves);
        }
        Rod(b, new Vector3(22f, 0, z0 + 8f), new Vector3(22f, 6f, z0 + 8f), 0.08f, C(0.9f, 0.9f, 0.88f), 6);
        // The 82.8 degree tilt comes before the move, so the sock turns about its own origin and
        // not the world's.
        b.Append(MeshFactory.Frustum(0.45f, 0.2f, 2.2f, 10), Matrix4x4.CreateRotationZ(-MathF.PI / 2f * 0.92f) * Matrix4x4.CreateTranslation(22.1f, 5.7f, z0 + 8f), C(1f, 0.45f, 0.08f));
        Hills(b, 360f, 22f, 60f, HillNear, 71);
        Hills(b, 620f, 60f, 140f, HillFar, 73);
        return b.Build("OutsideGround");
    }

    /// <summary>A band of low hills across the view at depth z: a ridge line from the ground up, faceted.</summary>
    private static void Hills(MeshFactory.Builder b, float z, float low, float high, Color32 colour, int seed)
    {
        const int count = 48;
        // The range runs from -span to span. At z = 360 that is 864 each way, making each of the
        // 48 facets 36 wide.
        float span = z * 2.4f;
        for (int i = 0; i < count; i++)
        {
            float x0 = -span + 2f * span * i / count, x1 = -span + 2f * span * (i + 1) / count;
            // The right edge hashes i + 1, which is the next facet's left edge, so neighbouring
            // heights and depths meet without cracks.
            float h0 = low + (high - low) * Hash(i, 0, seed), h1 = low + (high - low) * Hash(i + 1, 0, seed);
            float zz0 = z + 40f * Hash(i, 1, seed), zz1 = z + 40f * Hash(i + 1, 1, seed);
            var p0 = new Vector3(x0, -1f, zz0);
            var p1 = new Vector3(x1, -1f, zz1);
            // Ridge points sit 30 deeper than the feet, so each facet leans away from the hall.
            // The feet at -1 are buried below the grass.
            var p2 = new Vector3(x1, h1, zz1 + 30f);
            var p3 = new Vector3(x0, h0, zz0 + 30f);
            b.CurrentColor = Shade(colour, 0.92f + 0.12f * Hash(i, 2, seed));
            MeshKit.Quad(b, p0, p1, p2, p3, (p0 + p2) * 0.5f + new Vector3(0, 0, 10f));
        }
    }

    /// <summary>A half-round backdrop with the sky's gradient and a few flat clouds.</summary>
    private static Mesh Sky()
    {
        var b = new MeshFactory.Builder();
        const float radius = 1100f;
        var centre = new Vector3(0, -5f, HallBack);
        const int segments = 24, rows = 6;
        for (int i = 0; i < segments; i++)
        {
            // Angles are measured from positive Z and cover 170 degrees in 24 steps, so i = 12
            // points straight out from the hall.
            float a0 = (-85f + 170f * i / segments) * MathF.PI / 180f, a1 = (-85f + 170f * (i + 1) / segments) * MathF.PI / 180f;
            for (int j = 0; j < rows; j++)
            {
                float y0 = 900f * j / rows, y1 = 900f * (j + 1) / rows;
                var p0 = centre + new Vector3(MathF.Sin(a0) * radius, y0, MathF.Cos(a0) * radius);
                var p1 = centre + new Vector3(MathF.Sin(a1) * radius, y0, MathF.Cos(a1) * radius);
                var p2 = centre + new Vector3(MathF.Sin(a1) * radius, y1, MathF.Cos(a1) * radius);
                var p3 = centre + new Vector3(MathF.Sin(a0) * radius, y1, MathF.Cos(a0) * radius);
                // Read before the four vertices are added, because the triangles below index from
                // it.
                int first = b.VertexCount;
                // The power below 1 makes the blue arrive early: the first row's top is at about
                // 0.34, not 0.17. Each row's t1 equals the next row's t0, so the gradient has no
                // seams.
                float t0 = MathF.Pow(j / (float)rows, 0.6f), t1 = MathF.Pow((j + 1) / (float)rows, 0.6f);
                b.CurrentColor = Mix(SkyLow, SkyHigh, t0);
                b.Vertex(p0, -Vector3.UnitZ);
                b.Vertex(p1, -Vector3.UnitZ);
                b.CurrentColor = Mix(SkyLow, SkyHigh, t1);
                b.Vertex(p2, -Vector3.UnitZ);
                b.Vertex(p3, -Vector3.UnitZ);
                var inward = centre - (p0 + p2) * 0.5f;
                Tri(b, first, p0, first + 1, p1, first + 2, p2, inward);
                Tri(b, first, p0, first + 2, p2, first + 3, p3, inward);
            }
        }
        // Fair-weather clouds: clusters of flat rounded puffs facing the hangar.
        for (int c = 0; c < 9; c++)
        {
            float a = (-40f + 80f * Hash(c, 0, 81)) * MathF.PI / 180f;
            // With Hash between 0 and 1 the clouds stay 800 to 1000 out, in front of the backdrop
            // at 1100.
            float dist = 800f + 200f * Hash(c, 1, 81);
            float h = 90f + 220f * Hash(c, 2, 81);
            var at = centre + new Vector3(MathF.Sin(a) * dist, h, MathF.Cos(a) * dist);
            for (int k = 0; k < 5; k++)
            {
                float r = 30f + 30f * Hash(c, k + 3, 81);
                // Puffs are 38 apart and, for a hash of 0 or more, at least 30 in radius, so
                // neighbours overlap. The outermost two sit 16 lower, which rounds the cluster.
                var puff = at + new Vector3((k - 2) * 38f, MathF.Abs(k - 2) * -8f + 10f * Hash(c, k + 9, 81), 0);
                b.CurrentColor = Mix(C(0.97f, 0.97f, 0.96f), SkyLow, 0.2f * Hash(c, k, 83));
                var ring = MeshKit.Star(10, r, r, 0f);
                // Flattening comes first, then the turn by a sets the disc square to the direction
                // the cloud lies in.
                var facing = Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(puff);
                for (int q = 0; q < ring.Length; q++)
                {
                    var p = Vector3.Transform(new Vector3(ring[q], 0), facing);
                    var n = Vector3.Transform(new Vector3(ring[(q + 1) % ring.Length], 0), facing);
                    MeshKit.Triangle(b, puff, p, n, centre - puff);
                }
            }
        }
        return b.Build("Sky");
    }
}
