using System.Numerics;
using Tarnwick.Content.Meshes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Glider;

/// <summary>The chase camera kept above the ground and water and out of solid scenery, with the glider in sight.</summary>
public class GameCameraTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly ITestOutputHelper output;

    public GameCameraTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    private static GameCamera NewCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        go.AddComponent<TouchInput>();
        return go.AddComponent<GameCamera>();
    }

    /// <summary>The test glider launched down the straight guide path with the camera attached, as the level does it.</summary>
    private static (GliderBaseController glider, GameCamera camera) Launch(float speed = 12f)
    {
        var camera = NewCamera();
        var glider = FlightTests.TestGlider();
        glider.Speed = speed;
        glider.OnSpawn(FlightTests.StraightPath(), camera.GetComponent<Camera>(), needsToBeBuilt: false);
        camera.OnInitCamera(glider);
        return (glider, camera);
    }

    /// <summary>A square of ground or water from a height function, solid for queries like the level's.</summary>
    private static GameObject Surface(string name, float x0, float z0, float size, int cells, Func<float, float, float> height, bool water)
    {
        float cell = size / cells;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                float x = x0 + i * cell, z = z0 + j * cell;
                vertices[j * (cells + 1) + i] = new Vector3(x, height(x, z), z);
            }
        }
        var triangles = new List<int>();
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = j * (cells + 1) + i, b = a + cells + 1, c = b + 1, d = a + 1;
                // (v1 − v0) × (v2 − v0) points up.
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        }
        var mesh = new Mesh(name) { vertices = vertices, triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        var go = new GameObject(name);
        if (water)
            LowPolyTerrain.MakeWaterSurface(go, mesh);
        else
        {
            go.layer = GameCamera.TerrainLayer;
            go.AddComponent<MeshCollider>().sharedMesh = mesh;
        }
        return go;
    }

    private static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private static bool SeesGlider(GameCamera camera, GliderBaseController glider, out string why)
    {
        var eye = camera.transform.position;
        var target = glider.transform.position;
        var toGlider = target - eye;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toGlider), camera.transform.forward), -1f, 1f)) * 180f / MathF.PI;
        bool blocked = Physics.Raycast(eye, toGlider, out var hit, toGlider.Length(), GameCamera.SolidLayers, QueryTriggerInteraction.Ignore);
        why = $"camera {eye}, glider {target}, {angle:F0}° off the view axis" + (blocked ? ", the view is blocked by " + hit.collider.name : "");
        // Half the vertical field of view of 60°: inside it the glider is on screen.
        return !blocked && angle < 30f;
    }

    [Theory]
    // Ground at 2, water at 2.5 over the eastern half: a point is raised to 1.5 above whichever is under it.
    [InlineData(1.5f, 4f, 3.5f)]
    [InlineData(3.8f, 4f, 3.8f)]
    [InlineData(5f, 5f, 5f)]
    [InlineData(-10f, 4f, 3.5f)]
    public void A_point_is_lifted_to_the_clearance_above_the_ground_or_water_under_it(float y, float overWater, float overGround)
    {
        Surface("Ground", -50f, -50f, 100f, 4, (_, _) => 2f, water: false);
        Surface("Water", 0f, -50f, 50f, 2, (_, _) => 2.5f, water: true);
        world.Host.Step();

        Assert.Equal(overWater, GameCamera.AboveSurface(new Vector3(20f, y, -5f)).Y, 3);
        Assert.Equal(overGround, GameCamera.AboveSurface(new Vector3(-20f, y, -5f)).Y, 3);
        Assert.Equal(y, GameCamera.AboveSurface(new Vector3(80f, y, -5f)).Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flying_low_over_ground_or_under_the_water_line_the_camera_keeps_its_clearance(bool water)
    {
        var (glider, camera) = Launch();
        world.Host.AdvanceSeconds(1f);
        var start = glider.transform.position;
        // Ground: a bank rising steeply behind the glider, then falling away just under its descent.
        // Water: a surface a metre over the glider, which keeps sinking below it along the 1 in 10 descent.
        Func<float, float, float> height = water
            ? (_, _) => start.Y + 1f
            : (_, z) => z < start.Z ? start.Y - 2f + (start.Z - z) * 1.5f : start.Y - 2f - (z - start.Z) * 0.08f;
        if (water)
            Surface("Bed", -200f, start.Z - 100f, 400f, 8, (_, _) => start.Y - 60f, water: false);
        Surface(water ? "Water" : "Ground", -200f, start.Z - 100f, 400f, 80, height, water);

        float worst = float.MaxValue;
        for (int frame = 0; frame < 150 && !glider.GetIsDestroyed(); frame++)
        {
            world.Host.Step();
            var eye = camera.transform.position;
            if (frame < 2)
                continue;
            float above = eye.Y - height(eye.X, eye.Z);
            worst = MathF.Min(worst, above);
            Assert.True(above >= GameCamera.SurfaceClearance - 0.05f,
                $"frame {frame}: the camera is {above:F2} m above the {(water ? "water" : "ground")} (at least {GameCamera.SurfaceClearance} wanted); camera {eye}, glider {glider.transform.position}");
        }
        output.WriteLine($"least height above the surface: {worst:F2} m; glider ended at {glider.transform.position}");
    }

    [Fact]
    public void Under_a_low_deck_the_camera_stays_on_the_glider_side_and_keeps_it_in_view()
    {
        var (glider, camera) = Launch();
        world.Host.AdvanceSeconds(1f);
        var g = glider.transform.position;
        var along = Vector3.Normalize(glider.body!.velocity);
        var turn = QuaternionMath.LookRotation(along, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        // A bridge deck along the flight line whose underside passes between the glider and its camera pivot.
        var underside = g + up * 1.2f;
        var deck = Box("Deck", underside + along * 30f + up * 1.5f, new Vector3(60f, 3f, 40f));
        deck.transform.rotation = turn;
        float Above(Vector3 p) => Vector3.Dot(p - underside, up);
        float Along(Vector3 p) => Vector3.Dot(p - g, along);

        int underFrames = 0;
        while (Along(glider.transform.position) < 48f && !glider.GetIsDestroyed())
        {
            world.Host.Step();
            var eye = camera.transform.position;
            Assert.True(Above(glider.transform.position) < 0f, "the test needs the glider under the deck");
            // Where the chase alone would put the camera inside the deck, it must be under it and see the glider.
            if (Along(eye) < 11f || Along(eye) > 49f || Above(glider.GetGliderCameraPivotPosition()) < 0f)
                continue;
            underFrames++;
            Assert.True(Above(eye) < -GameCamera.CameraRadius + 0.05f, $"the camera should be under the deck, is {Above(eye):F2} m above its underside at {eye}");
            Assert.True(SeesGlider(camera, glider, out var why), why);
        }
        Assert.False(glider.GetIsDestroyed(), "the glider should fly under the deck unharmed");
        Assert.True(underFrames > 20, $"the pivot should have been inside the deck for a while, {underFrames} frames");

        // Out from under it, the camera eases back to the chase position, without a jump.
        var before = camera.transform.position;
        float largest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Host.Step();
            var now = camera.transform.position;
            largest = MathF.Max(largest, Vector3.Distance(before, now));
            before = now;
        }
        var pivot = glider.GetGliderCameraPivotPosition();
        Assert.True(Vector3.Distance(camera.transform.position, pivot) < 4f, $"clear of the deck the camera should be back near the pivot {pivot}, is at {camera.transform.position}");
        Assert.True(largest < 1.5f, $"easing out the camera should move smoothly, it jumped {largest:F2} m in one frame");
    }

    [Fact]
    public void A_box_put_between_the_pivot_and_the_glider_leaves_the_camera_on_the_glider_side()
    {
        var (glider, camera) = Launch();
        world.Host.AdvanceSeconds(1f);
        // A wall across the line from the glider to the camera, two fifths of the way back, that the glider has just passed.
        var eye = camera.transform.position;
        var g = glider.transform.position;
        var across = Vector3.Lerp(g, eye, 0.4f);
        var direction = Vector3.Normalize(eye - g);
        var wall = Box("Wall", across, new Vector3(30f, 30f, 0.5f));
        wall.transform.rotation = QuaternionMath.LookRotation(direction, Vector3.UnitY);
        // Drawn frames blend the last two physics steps: after a few the wall is in both.
        world.Host.Step(4);

        eye = camera.transform.position;
        var plane = new Plane(direction, -Vector3.Dot(direction, across));
        Assert.True(Plane.DotCoordinate(plane, eye) < -0.25f, $"the camera {eye} should be on the glider's side of the wall at {across}");
        Assert.True(SeesGlider(camera, glider, out var why), why);
    }

    [Fact]
    public void With_nothing_in_the_way_the_finish_move_is_the_eased_line_to_its_target()
    {
        var (glider, camera) = Launch();
        world.Host.AdvanceSeconds(1.5f);
        var target = new GameObject("FinishCamera").transform;
        target.position = glider.transform.position + new Vector3(20f, 8f, 30f);
        glider.SetFinishReached();
        camera.StartFinishAnimation(target, 5f);
        var from = camera.initPosition;
        var line = Vector3.Normalize(target.position - from);
        for (int frame = 0; frame < 300; frame++)
        {
            world.Host.Step();
            // The first drawn frames still blend in the last chase step.
            if (frame < 3)
                continue;
            var offset = camera.transform.position - from;
            float off = (offset - Vector3.Dot(offset, line) * line).Length();
            Assert.True(off < 1e-3f, $"frame {frame}: the camera left the line from {from} to {target.position} by {off} m");
        }
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(target.position, camera.transform.position);
    }

    [Fact]
    public void Keeping_clear_of_scenery_and_ground_allocates_nothing_per_step()
    {
        var (glider, camera) = Launch();
        world.Host.AdvanceSeconds(1f);
        var g = glider.transform.position;
        Surface("Ground", -200f, g.Z - 100f, 400f, 40, (_, _) => g.Y - 12f, water: false);
        Surface("Water", -200f, g.Z - 100f, 400f, 4, (_, _) => g.Y - 10f, water: true);
        // Low over the deck's underside all the way, so every step pulls the camera in.
        var deck = Box("Deck", g + new Vector3(0f, 2.7f, 60f), new Vector3(60f, 3f, 120f));
        world.Host.Step(30);
        Assert.True(deck && !glider.GetIsDestroyed());

        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step(30);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(camera.transform.position.Y < g.Y + 1.2f - GameCamera.CameraRadius + 0.05f, "the test needs the camera held under the deck, it is at " + camera.transform.position);
        Assert.True(least == 0, $"30 frames of flight with the camera kept clear allocated {least} bytes");
    }
}
