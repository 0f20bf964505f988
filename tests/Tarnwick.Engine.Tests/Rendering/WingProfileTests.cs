using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class WingProfileTests
{
    public static TheoryData<float, float, float, float, float, float, float, int, int> Wings => new()
    {
        // span, chord, thickness, camber, sweep, taper, dihedral, stations, segments
        { 4f, 1f, 0.12f, 0.04f, 0f, 1f, 0f, 7, 1 },
        { 6f, 1.4f, 0.18f, 0.04f, 25f, 0.45f, 6f, 7, 1 },
        { 3f, 1f, 0.2f, 0.09f, 0f, 1f, 0f, 7, 1 },
        { 2f, 0.8f, 0.1f, 0.04f, 0f, 1f, 0f, 2, 1 },
        { 5f, 1f, 0.12f, 0.04f, -10f, 0.6f, -3f, 14, 4 },
    };

    /// <summary>
    /// The lower surface of a cambered section is hollow near the tail, so "away from the centre"
    /// is no test of outwards there. Instead a ray from just off each face must cross the closed
    /// surface an even number of times on the side its normal points to, and an odd number on the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wings))]
    public void Every_face_points_out_of_the_closed_wing(float span, float chord, float thickness, float camber, float sweep, float taper, float dihedral, int stations, int segments)
    {
        var mesh = MeshFactory.WingProfile(span, chord, thickness, camber, sweep, taper, dihedral, stations, segments);
        string name = "wing " + span + "×" + chord + " sweep " + sweep;
        mesh.Validate();
        var direction = Vector3.Normalize(new Vector3(0.3137f, 0.7713f, 0.5531f));
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-14f, name + ": triangle " + i / 3 + " is degenerate");
            var unit = Vector3.Normalize(n);
            Assert.True(Vector3.Dot(mesh.normals[t[i]], unit) > 0.9f, name + ": the normal of triangle " + i / 3 + " disagrees with its winding");
            var centre = (a + b + c) / 3f;
            Assert.True(Crossings(mesh, centre + unit * 1e-4f, direction) % 2 == 0, name + ": triangle " + i / 3 + " faces inwards");
            Assert.True(Crossings(mesh, centre - unit * 1e-4f, direction) % 2 == 1, name + ": triangle " + i / 3 + " has no inside behind it");
        }
    }

    [Fact]
    public void The_panel_spans_from_root_to_tip_with_the_root_chord_centred()
    {
        var mesh = MeshFactory.WingProfile(4f, 1.2f, 0.15f, sweepDegrees: 20f, taper: 0.5f);
        var b = mesh.bounds;
        Assert.Equal(0f, b.min.X, 4);
        Assert.Equal(4f, b.max.X, 4);
        // The leading edge of the root leads everything; the swept tip's trailing edge trails.
        Assert.Equal(0.6f, b.max.Z, 4);
        float tipQuarter = 0.3f - 4f * MathF.Tan(20f * MathF.PI / 180f);
        Assert.Equal(tipQuarter - 0.75f * 0.6f, b.min.Z, 3);
    }

    private static int Crossings(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        int hits = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var e1 = v[t[i + 1]] - a;
            var e2 = v[t[i + 2]] - a;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f)
                continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f)
                continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(direction, q) / det;
            if (w < 0f || u + w > 1f)
                continue;
            if (Vector3.Dot(e2, q) / det > 0f)
                hits++;
        }
        return hits;
    }
}
