/*
 * Checks the geometry rules that rendering depends on: triangle winding, camera projection and
 * visibility culling. The mesh tests share AssertFacesOutwards, which compares each triangle's
 * winding with a reference point inside the solid and with the stored normal. The camera tests fix
 * the left-handed convention, with +z ahead, +x right and +y up, and the size taken from a target
 * texture. The culling test asks RenderRegistry directly which renderers a camera would see,
 * without drawing.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class GeometryTests
{
    public static TheoryData<PrimitiveType> Primitives => new() { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Plane };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_of_a_primitive_faces_outwards(PrimitiveType type)
    {
        var mesh = MeshFactory.Primitive(type);
        // A plane has no inside: measured from the origin, outward would lie in its own surface
        // and the dot product would be zero. A point one unit below makes up count as outward.
        AssertFacesOutwards(mesh, type == PrimitiveType.Plane ? new Vector3(0, -1, 0) : Vector3.Zero, type.ToString());
    }

    [Fact]
    public void Every_triangle_of_a_wedge_faces_outwards()
    {
        // Three different sizes, so swapped axes would show in the bounds. The reference point
        // below comes to (0, -1/6, -1/2).
        var size = new Vector3(2f, 1f, 3f);
        var mesh = MeshFactory.Wedge(size);
        // The slope runs through the origin; the solid's centroid lies inside.
        AssertFacesOutwards(mesh, new Vector3(0, -size.Y / 6f, -size.Z / 6f), "Wedge");
        Assert.Equal(Bounds.FromMinMax(-size / 2f, size / 2f), mesh.bounds);
    }

    /// <summary>
    /// Works for convex shapes, with centre strictly inside, since only then does every face point
    /// away from it.
    /// </summary>
    private static void AssertFacesOutwards(Mesh mesh, Vector3 centre, string type)
    {
        mesh.Validate();
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // The corner order decides the facing: (0,0,0), (0,1,0), (1,0,0) gives (0,0,-1),
            // towards a viewer looking along +z, who sees the corners run clockwise.
            var n = Vector3.Cross(b - a, c - a);
            // Triangles collapsed to almost no area, below about 5e-7, have no dependable
            // direction and are skipped.
            if (n.LengthSquared() < 1e-12f)
                continue;
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(n, outward) > 0f, type + " triangle " + i / 3 + " faces inwards");
            Assert.True(Vector3.Dot(mesh.normals[mesh.triangles[i]], n) > 0f, type + " normal disagrees with the winding at triangle " + i / 3);
        }
    }

    [Fact]
    public void Camera_projects_the_left_handed_world_as_expected()
    {
        using var world = new TestWorld();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        // Viewport x and y run from 0 to 1 with 0.5 in the centre, while z keeps the distance
        // ahead in world units.
        var ahead = cam.WorldToViewportPoint(new Vector3(0, 0, 10));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 10)).X > 0.5f, "+x must be on the right");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 10)).Y > 0.5f, "+y must be up (origin bottom-left)");
        // At 90° the frustum edge is where |y| equals the distance.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 10, 10)).Y, 4);

        var ray = cam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.direction) < 1e-4f);
    }

    [Fact]
    public void A_camera_with_a_target_texture_takes_its_size_and_reads_back_nothing_before_a_frame()
    {
        using var world = new TestWorld();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Null(cam.targetTexture.EncodeToPng());
        cam.targetTexture.Release();
    }

    [Fact]
    public void Culling_keeps_what_the_camera_sees_and_honours_layer_distances()
    {
        using var world = new TestWorld();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Of the four cubes, one is in plain view, one is behind the camera, one is far off to the
        // side, and one is 150 units ahead on layer 5.
        var front = Place(new Vector3(0, 0, 20), 0);
        Place(new Vector3(0, 0, -20), 0);
        Place(new Vector3(200, 0, 20), 0);
        var farSmall = Place(new Vector3(0, 0, 150), 5);
        var visible = new List<MeshRenderer>();
        RenderRegistry.Current.CollectVisible(cam, visible);
        // Both sides are sorted by id, so the test does not depend on the order of collection.
        Assert.Equal(new[] { front, farSmall }.OrderBy(r => r.instanceId), visible.OrderBy(r => r.instanceId));

        // The cube on layer 5 is 150 away, beyond this limit of 100, while layer 0 keeps its own
        // setting and its cube stays.
        cam.layerCullDistances[5] = 100f;
        // The same list is passed again, so CollectVisible must drop the earlier results or the
        // old entries would fail the next check.
        RenderRegistry.Current.CollectVisible(cam, visible);
        Assert.Equal(new[] { front }, visible);

        static MeshRenderer Place(Vector3 position, int layer)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.layer = layer;
            go.transform.position = position;
            return go.GetComponent<MeshRenderer>()!;
        }
    }
}
