/*
 * Checks the physics engine from the outside: ray and sphere queries, layer rules, rigidbody
 * motion, contact and trigger calls, changes to bodies while they are simulated, repeatability and
 * allocation. A test first opens a TestWorld, because the Lab builders create game objects without
 * being handed a world, then builds a scene, steps it and compares the outcome with numbers worked
 * out by hand. Small Behaviours attached to the objects either drive them from FixedUpdate or
 * record the engine's calls for the assertions. The expected numbers rest on Lab.Dt and Lab.G, and
 * on one frame of Lab.Dt running exactly one physics step.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes, stepped one fixed step per frame.</summary>
internal static class Lab
{
    /// <summary>
    /// Serves both as the frame length given to the host and as the step length in the expected
    /// formulas, so it has to equal the engine's fixed step. Otherwise one frame would no longer
    /// mean one step and the closed-form results would drift.
    /// </summary>
    public const float Dt = 0.02f;
    /// <summary>
    /// A magnitude, so it is positive; formulas for falling bodies subtract it.
    /// </summary>
    public const float G = 9.81f;

    /// <summary>
    /// Runs whole frames rather than calling the physics system directly, so FixedUpdate, the
    /// physics step and LateUpdate all take part as in a game. A count of zero or less does
    /// nothing.
    /// </summary>
    public static void Steps(TestWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
            world.Host.RunFrame(Dt);
    }

    /// <summary>
    /// Looked up again on each access instead of being kept in a field, because tests open worlds
    /// of their own and a stored system could belong to an earlier one.
    /// </summary>
    public static PhysicsSystem System => PhysicsSystem.Current;

    /// <summary>
    /// Builds a collider with no Rigidbody, which is what makes it static. The size is the full
    /// edge length, so a size of 2 reaches 1 to each side of the center.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A wide static slab whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, int layer = 0) => StaticBox("Ground", new Vector3(0f, top - 0.5f, 0f), new Vector3(100f, 1f, 100f), layer: layer);

    /// <summary>
    /// The position is the middle of the box: a unit box resting on ground at y = 0 has y = 0.5. A
    /// null size means a unit cube. Gravity stays on unless the caller turns it off.
    /// </summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A ball whose sphere collider sits on a child object, as on a glider part.</summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius)
    {
        // The body and its collider are on different objects, so tests can tell calls sent to the
        // Rigidbody's object from calls sent to the collider's object. The shell has no local
        // offset, so the ball's position is also the sphere's centre.
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        var shell = new GameObject(name + "Shell", go.transform);
        shell.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }

    /// <summary>
    /// A grid mesh over [0, cells·cell]² with y = height(x, z), wound as engine meshes are:
    /// (v1 − v0) × (v2 − v0) points up, out of the ground.
    /// </summary>
    public static Mesh Heightfield(int cells, float cell, Func<float, float, float> height)
    {
        // A row of cells needs one more vertex than it has cells. With cells = 10 this gives 11 ×
        // 11 = 121 vertices, and the 100 cells give 200 triangles, or 600 indices.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * cell, height(x * cell, z * cell), z * cell);
        }
        var triangles = new List<int>(cells * cells * 6);
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Seen as (x, z), the corners are a = (0, 0), b = (0, 1), c = (1, 1), d = (1, 0),
                // and both triangles share the diagonal a–c. For a, b, c in a unit cell the cross
                // product's Y is 1·1 − 0·1 = 1, so it faces up; swapping two indices would turn it
                // down.
                int a = z * n + x, b = (z + 1) * n + x, c = (z + 1) * n + x + 1, d = z * n + x + 1;
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        }
        var mesh = new Mesh("Heightfield") { vertices = vertices, triangles = triangles.ToArray() };
        mesh.MarkModified();
        // The Y of the cross product is z1·x2 − x1·z2, which holds no heights. The check therefore
        // passes for steep terrain too and depends only on the index order and on a cell size
        // other than zero.
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var v = mesh.vertices;
            var t = mesh.triangles;
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, "the fixture must wind its triangles like engine meshes");
        }
        return mesh;
    }

    /// <summary>
    /// The object stays at the origin without rotation, so mesh coordinates can be used as world
    /// coordinates in the tests. Having no Rigidbody, the terrain is static.
    /// </summary>
    public static MeshCollider Terrain(Mesh mesh)
    {
        var go = new GameObject("Terrain");
        var collider = go.AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        return collider;
    }
}

/// <summary>Keeps every trigger and collision call it receives.</summary>
public sealed class Hits : Behaviour
{
    public readonly List<Collider> triggerEnters = new();
    public readonly List<Collider> triggerExits = new();
    public readonly List<Collision> enters = new();
    public readonly List<Collision> exits = new();
    /// <summary>The object's position when each trigger call came.</summary>
    public readonly List<Vector3> triggerPositions = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        triggerEnters.Add(other);
        // Enter and exit calls add to the same list, so an index here follows the order of calls,
        // not the kind. For one pass through a trigger, index 0 is the enter and index 1 the exit.
        triggerPositions.Add(transform.position);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        triggerExits.Add(other);
        triggerPositions.Add(transform.position);
    }

    protected internal override void OnCollisionEnter(Collision collision) => enters.Add(collision);

    protected internal override void OnCollisionExit(Collision collision) => exits.Add(collision);
}

/// <summary>Adds one force in its first FixedUpdate, or the same force in every one.</summary>
public sealed class Pusher : Behaviour
{
    public Vector3 force;
    public ForceMode mode;
    public bool everyStep;
    /// <summary>
    /// Stays false while everyStep is set, so the early return is taken only after a single push
    /// has been given.
    /// </summary>
    private bool done;

    protected internal override void FixedUpdate()
    {
        if (done)
            return;
        // The null-forgiving operator assumes a Rigidbody on the same object; a Pusher placed on a
        // child object would throw here.
        GetComponent<Rigidbody>()!.AddForce(force, mode);
        done = !everyStep;
    }
}

/// <summary>
/// Covers the static query functions and the layer matrix. Apart from the matrix test, the scenes
/// are static and are stepped once before they are queried.
/// </summary>
public class PhysicsApiTests
{
    /// <summary>
    /// Each row gives the yaw, ray origin, unit direction, expected point, expected normal and
    /// distance. In the first row the ray starts at y = 10 and meets the top face at y = 1, so it
    /// travels 9. At a yaw of 90° the half extents 1 and 2 swap between x and z, so a ray from x =
    /// 5 towards −x meets the face at x = 3 after 2.
    /// </summary>
    [Theory]
    // An axis-aligned 2 × 1 × 4 box centred at (1, 0.5, −2): faces x = 0 / 2, y = 0 / 1, z = −4 / 0.
    [InlineData(0f, 1.5f, 10f, -1f, 0f, -1f, 0f, 1.5f, 1f, -1f, 0f, 1f, 0f, 9f)]
    [InlineData(0f, -5f, 0.5f, -1.5f, 1f, 0f, 0f, 0f, 0.5f, -1.5f, -1f, 0f, 0f, 5f)]
    [InlineData(0f, 1f, 0.5f, 3f, 0f, 0f, -1f, 1f, 0.5f, 0f, 0f, 0f, 1f, 3f)]
    // Turned 90° about y the box spans x = −1 … 3, z = −3 … −1.
    [InlineData(90f, 5f, 0.5f, -2f, -1f, 0f, 0f, 3f, 0.5f, -2f, 1f, 0f, 0f, 2f)]
    [InlineData(90f, 1f, 0.5f, 5f, 0f, 0f, -1f, 1f, 0.5f, -1f, 0f, 0f, 1f, 6f)]
    public void A_ray_hits_a_box_face_at_the_right_point_normal_and_distance(float yaw,
        float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        using var world = new TestWorld();
        var box = Lab.StaticBox("Box", new Vector3(1f, 0.5f, -2f), new Vector3(2f, 1f, 4f));
        // The turn comes after the collider was added and before the step, so the queries below
        // must use the object's final pose and not the one it was created with.
        box.transform.rotation = QuaternionMath.Euler(0f, yaw, 0f);
        Lab.Steps(world, 1);

        // The direction is tripled to prove that its length does not matter. If the distance were
        // counted in multiples of the vector, the first row would report 3 instead of 9.
        Assert.True(Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz) * 3f, out var hit, 100f), "the ray should hit the box");
        Assert.Same(box, hit.collider);
        AssertClose(new Vector3(px, py, pz), hit.point, 1e-3f, "hit point");
        AssertClose(new Vector3(nx, ny, nz), hit.normal, 1e-3f, "face normal");
        Assert.True(MathF.Abs(distance - hit.distance) < 1e-3f, $"distance along the normalised direction should be {distance}, was {hit.distance}");
        // Shortening the range by 0.01, ten times the distance tolerance, shows that the maximum
        // distance really cuts the ray off just before the face.
        Assert.False(Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), distance - 0.01f), "a ray shorter than the distance must miss");
    }

    /// <summary>
    /// The heights form one plane, so both triangles of a cell lie in it and the expected height
    /// holds wherever the ray lands. At (2.3, 1.7) the surface is 1.15 + 0.425 = 1.575, and a ray
    /// from y = 50 falls 48.425. The points must stay within the 10 × 10 grid.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 1.7f)]
    [InlineData(7.6f, 0.4f)]
    [InlineData(0.2f, 9.1f)]
    [InlineData(5.55f, 5.2f)]
    public void A_ray_down_onto_a_mesh_terrain_lands_on_its_surface_with_the_face_normal(float x, float z)
    {
        using var world = new TestWorld();
        Lab.Terrain(Lab.Heightfield(10, 1f, (px, pz) => 0.5f * px + 0.25f * pz));
        Lab.Steps(world, 1);

        Assert.True(Engine.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit), "a ray straight down must hit the terrain");
        float surface = 0.5f * x + 0.25f * z;
        AssertClose(new Vector3(x, surface, z), hit.point, 1e-3f, "point on the plane y = x/2 + z/4");
        // For y = x/2 + z/4 the upward normal is (−∂y/∂x, 1, −∂y/∂z), scaled to length 1. A
        // triangle wound the wrong way could show up here as a flipped sign.
        AssertClose(Vector3.Normalize(new Vector3(-0.5f, 1f, -0.25f)), hit.normal, 1e-3f, "the plane's upward normal");
        Assert.True(MathF.Abs(50f - surface - hit.distance) < 1e-3f, "distance is the drop to the surface");
    }

    /// <summary>
    /// The ray goes down from y = 10 and meets the trigger's top at 5.5 before the solid's top at
    /// 2.5, so "Solid" can only be the answer if the trigger was skipped. The fourth row allows
    /// only the trigger's layer and also ignores triggers, which leaves nothing to hit.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, "Trigger")]
    [InlineData(Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, "Solid")]
    [InlineData(~(1 << 3), QueryTriggerInteraction.Collide, "Solid")]
    [InlineData(1 << 3, QueryTriggerInteraction.Ignore, null)]
    [InlineData(0, QueryTriggerInteraction.Collide, null)]
    public void Ray_casts_skip_layers_outside_the_mask_and_triggers_when_asked(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        using var world = new TestWorld();
        Lab.StaticBox("Trigger", new Vector3(0f, 5f, 0f), Vector3.One, trigger: true, layer: 3);
        Lab.StaticBox("Solid", new Vector3(0f, 2f, 0f), Vector3.One, layer: 4);
        Lab.Steps(world, 1);

        bool found = Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f, mask, triggers);
        // The collider is read only after a hit; a miss becomes null, so one comparison serves
        // both outcomes.
        Assert.Equal(expected, found ? hit.collider.name : null);
    }

    /// <summary>
    /// The distance is the travel of the sphere's centre, while the point lies on the box. In the
    /// first row the centre goes from z = 10 towards the face at z = 0 and stops at 0.25, a travel
    /// of 9.75, with the contact at z = 0.
    /// </summary>
    [Theory]
    // The 2 × 1 × 4 box centred at (1, 0.5, −2); a sphere of radius 0.25 stops with its centre 0.25 short of the face.
    [InlineData(1f, 0.5f, 10f, 0f, 0f, -1f, 9.75f, 1f, 0.5f, 0f, 0f, 0f, 1f)]
    [InlineData(-5f, 0.5f, -1.5f, 1f, 0f, 0f, 4.75f, 0f, 0.5f, -1.5f, -1f, 0f, 0f)]
    [InlineData(1.5f, 8f, -3f, 0f, -1f, 0f, 6.75f, 1.5f, 1f, -3f, 0f, 1f, 0f)]
    public void A_swept_sphere_stops_its_radius_short_of_the_face_it_meets(float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float px, float py, float pz, float nx, float ny, float nz)
    {
        using var world = new TestWorld();
        var box = Lab.StaticBox("Box", new Vector3(1f, 0.5f, -2f), new Vector3(2f, 1f, 4f));
        Lab.Steps(world, 1);

        var origin = new Vector3(ox, oy, oz);
        // The direction has length 2 here and length 1 in the casts below, so the travel must not
        // depend on the vector's length.
        Assert.True(Engine.Physics.SphereCast(origin, 0.25f, new Vector3(dx, dy, dz) * 2f, out var hit, 100f), "the sphere should meet the box");
        Assert.Same(box, hit.collider);
        Assert.True(MathF.Abs(distance - hit.distance) < 2e-3f, $"the centre should travel {distance}, travelled {hit.distance}");
        AssertClose(new Vector3(px, py, pz), hit.point, 2e-3f, "contact point on the face");
        AssertClose(new Vector3(nx, ny, nz), hit.normal, 2e-3f, "face normal, out of the box");
        Assert.False(Engine.Physics.SphereCast(origin, 0.25f, new Vector3(dx, dy, dz), out _, distance - 0.01f), "a sweep shorter than the travel must miss");
        // A ray along the same line gets a radius further.
        Assert.True(Engine.Physics.Raycast(origin, new Vector3(dx, dy, dz), out var ray, 100f) && MathF.Abs(ray.distance - distance - 0.25f) < 2e-3f);
    }

    /// <summary>
    /// The trigger hangs above the solid box, and a flat mesh at y = −1 covers x and z from 0 to
    /// 10. The casts pick among the three by mask, by trigger setting and by where they start.
    /// </summary>
    [Fact]
    public void A_sphere_cast_sees_only_solid_colliders_of_the_mask_and_allocates_nothing_when_repeated()
    {
        using var world = new TestWorld();
        Lab.StaticBox("Trigger", new Vector3(0f, 5f, 0f), Vector3.One, trigger: true, layer: 3);
        Lab.StaticBox("Solid", new Vector3(0f, 2f, 0f), Vector3.One, layer: 4);
        Lab.Terrain(Lab.Heightfield(10, 1f, (_, _) => -1f));
        Lab.Steps(world, 1);

        var origin = new Vector3(0f, 10f, 0f);
        Assert.True(Engine.Physics.SphereCast(origin, 0.3f, -Vector3.UnitY, out var hit, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Solid", hit.collider.name);
        Assert.True(Engine.Physics.SphereCast(origin, 0.3f, -Vector3.UnitY, out hit, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Trigger", hit.collider.name);
        Assert.False(Engine.Physics.SphereCast(origin, 0.3f, -Vector3.UnitY, out _, 100f, 1 << 3, QueryTriggerInteraction.Ignore), "the trigger alone is not solid");
        // At x = z = 4 neither box is below the sphere, so the mesh is the first thing it can
        // meet. The centre falls from 10 to −1 + 0.3 = −0.7, which is the 10.7 checked next.
        Assert.True(Engine.Physics.SphereCast(new Vector3(4f, 10f, 4f), 0.3f, -Vector3.UnitY, out hit, 100f, ~(1 << 4)));
        Assert.True(MathF.Abs(hit.distance - 10.7f) < 2e-3f, "onto the mesh ground the centre stops a radius above it, travelled " + hit.distance);
        // The start is the centre of the solid box. The distance is compared with exactly 0, since
        // a sphere that already overlaps has nothing to travel.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0f, 2f, 0f), 0.3f, Vector3.UnitX, out hit, 10f, 1 << 4) && hit.distance == 0f,
            "a sphere starting inside a collider meets it at once");

        // The start moves by 0.01 per cast, up to x = 1.99. The sphere clears the solid box once x
        // exceeds 0.5 + 0.3 = 0.8, so the casts cover both box hits and sweeps that go down past
        // it.
        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 200; i++)
                Engine.Physics.SphereCast(new Vector3(0.01f * i, 10f, 0f), 0.3f, -Vector3.UnitY, out _, 100f, ~0, QueryTriggerInteraction.Ignore);
        });
        Assert.True(allocated == 0, $"200 sphere casts allocated {allocated} bytes");
    }

    /// <summary>
    /// The first assertion needs a matrix in its default state, and other tests here ignore layers
    /// 0 and 1 too, so settings must not carry over from one world to the next. Each change is made
    /// with one order of the pair and read with the other, which is what proves the symmetry.
    /// </summary>
    [Fact]
    public void The_layer_matrix_is_symmetric_and_rejects_unknown_layers()
    {
        using var world = new TestWorld();
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(0, 1), "layers collide by default");
        Engine.Physics.IgnoreLayerCollision(1, 0);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(0, 1), "ignoring (1, 0) also ignores (0, 1)");
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(1, 1), "other pairs are untouched");
        Engine.Physics.IgnoreLayerCollision(0, 1, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(1, 0));
        // Layer masks are 32-bit integers, so layers run from 0 to 31 and 32 is the first value
        // out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis alone, and a distance equal to the
    /// tolerance passes. A NaN in either vector fails, because any comparison with NaN is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}

/// <summary>
/// Covers what bodies do over time: motion laws, contact and trigger calls, layers, sleep and drawn
/// poses. The Behaviours attached to the bodies supply the evidence for what happened between
/// steps.
/// </summary>
public class PhysicsBehaviorTests
{
    [Fact]
    public void A_falling_body_follows_the_fixed_step_law_with_no_step_of_lag()
    {
        using var world = new TestWorld();
        var ball = Lab.Ball("Ball", new Vector3(0f, 100f, 0f), 0.5f);
        foreach (int n in new[] { 1, 2, 10, 50 })
        {
            // The values of n are totals since the world began, so only the missing steps are run:
            // 1, 1, 8 and 40. This relies on StepCount starting at 0 and rising by one per frame.
            Lab.Steps(world, n - Lab.System.StepCount);
            // Semi-implicit steps: v_n = −g·n·dt, y_n = y0 − g·dt²·n(n + 1)/2 (the continuous fall minus g·dt·t/2).
            float v = -Lab.G * n * Lab.Dt;
            // For n = 2 this gives 100 − 9.81 · 0.0004 · 3 = 99.98823. The velocity is updated
            // before the position in each step, so the first step already moves the ball.
            float y = 100f - Lab.G * Lab.Dt * Lab.Dt * n * (n + 1) / 2f;
            Assert.True(MathF.Abs(ball.velocity.Y - v) < 1e-4f, $"after {n} steps the velocity should be {v}, was {ball.velocity.Y} (Jitter alone lags one step)");
            Assert.True(MathF.Abs(ball.position.Y - y) < 1e-3f, $"after {n} steps the height should be {y}, was {ball.position.Y}");
            // Compared without a tolerance: after whole fixed steps the transform has to hold the
            // very position the body reports.
            Assert.Equal(ball.position, ball.transform.position);
        }
    }

    /// <summary>
    /// With mass 2 and a step of 0.02, Force gives 3 / 2 · 0.02 = 0.03 and Acceleration 3 · 0.02 =
    /// 0.06. Impulse leaves out the time and gives 3 / 2 = 1.5, while VelocityChange leaves out
    /// both and gives 3.
    /// </summary>
    [Theory]
    // Mass 2, vector (3, 0, 0), added in FixedUpdate: what the velocity is after that one step.
    [InlineData(ForceMode.Force, 0.03f)]
    [InlineData(ForceMode.Acceleration, 0.06f)]
    [InlineData(ForceMode.Impulse, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 3f)]
    public void Forces_added_in_fixed_update_act_in_that_same_step(ForceMode mode, float expectedSpeed)
    {
        using var world = new TestWorld();
        var box = Lab.Box("Box", Vector3.Zero, mass: 2f);
        box.useGravity = false;
        box.angularDrag = 0f;
        var pusher = box.gameObject.AddComponent<Pusher>();
        pusher.force = new Vector3(3f, 0f, 0f);
        pusher.mode = mode;

        Lab.Steps(world, 1);
        Assert.True(MathF.Abs(box.velocity.X - expectedSpeed) < 1e-5f, $"{mode}: velocity should be {expectedSpeed} after the step it was added in, was {box.velocity.X}");
        // The new velocity must already carry the position in the same step: the impulse row moves
        // 1.5 · 0.02 = 0.03. A force applied one step late would leave the box at 0.
        Assert.True(MathF.Abs(box.position.X - expectedSpeed * Lab.Dt) < 1e-5f, $"{mode}: the body should already have moved by v·dt, moved {box.position.X}");
        Assert.True(box.angularVelocity.Length() < 1e-6f, "a force through the centre must not turn the body");
    }

    /// <summary>
    /// Each step divides the speed by 1 + drag · dt. With drag 2 that is 1.04, and after 50 steps
    /// 10 / 1.04⁵⁰ ≈ 1.41.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Drag_divides_the_speed_by_one_plus_drag_dt_each_step(float drag)
    {
        using var world = new TestWorld();
        var box = Lab.Box("Box", Vector3.Zero);
        box.useGravity = false;
        box.drag = drag;
        box.velocity = new Vector3(10f, 0f, 0f);

        Lab.Steps(world, 50);
        float expected = 10f / MathF.Pow(1f + drag * Lab.Dt, 50);
        // The tolerance is a thousandth of the expected speed above 1 m/s and a fixed 0.001 below
        // it, so rounding over 50 steps is allowed for at high speeds.
        Assert.True(MathF.Abs(box.velocity.X - expected) < 1e-3f * MathF.Max(1f, expected), $"drag {drag}: speed should be {expected} after 1 s, was {box.velocity.X}");
    }

    /// <summary>
    /// A steady speed v solves v = (v + g·dt) / (1 + drag·dt), which gives v = g / drag = 4.905.
    /// The result is exact only if gravity is added before the drag division; the other order would
    /// settle at g / drag · (1 + drag·dt) ≈ 5.10, so the test also pins that order.
    /// </summary>
    [Fact]
    public void Under_gravity_drag_settles_at_exactly_g_over_drag()
    {
        using var world = new TestWorld();
        var ball = Lab.Ball("Ball", new Vector3(0f, 1000f, 0f), 0.5f);
        ball.drag = 2f;
        // The difference from the final speed shrinks by 1.04 per step, so after 500 steps it is
        // far below the tolerance.
        Lab.Steps(world, 500);
        Assert.True(MathF.Abs(ball.velocity.Y + Lab.G / 2f) < 1e-3f, $"terminal speed should be g/drag = {Lab.G / 2f}, was {-ball.velocity.Y}");
    }

    /// <summary>
    /// The ball moves 0.1 per step and covers 8 units in 80 steps, from x = −3 to 5, so it passes
    /// the gate completely. Gravity is off to keep it on the line through the gate's centre.
    /// </summary>
    [Fact]
    public void A_sphere_through_a_trigger_reports_one_enter_and_one_exit_on_both_sides()
    {
        using var world = new TestWorld();
        var trigger = Lab.StaticBox("Gate", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var gate = trigger.gameObject.AddComponent<Hits>();
        var ball = Lab.Ball("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        ball.useGravity = false;
        ball.velocity = new Vector3(5f, 0f, 0f);
        var shellCollider = ball.GetComponentInChildren<SphereCollider>()!;
        var body = ball.gameObject.AddComponent<Hits>();
        var shell = shellCollider.gameObject.AddComponent<Hits>();

        Lab.Steps(world, 80);

        // Whole lists are compared, so a repeated call fails as well as a missing one. The gate
        // must be told of the collider on the child, not of the body's root object.
        Assert.Equal(new Collider[] { shellCollider }, gate.triggerEnters);
        Assert.Equal(new Collider[] { shellCollider }, gate.triggerExits);
        foreach (var (side, what) in new[] { (body, "rigidbody's object"), (shell, "collider's object") })
        {
            Assert.True(side.triggerEnters.Count == 1 && side.triggerEnters[0] == trigger, $"the {what} should get one enter naming the gate");
            Assert.True(side.triggerExits.Count == 1 && side.triggerExits[0] == trigger, $"the {what} should get one exit naming the gate");
        }
        // Overlap starts at x = −1.25 and ends at 1.25; the step that finds it has moved on by up to two steps (0.2 m).
        Assert.InRange(body.triggerPositions[0].X, -1.25f, -1.0f);
        Assert.InRange(body.triggerPositions[1].X, 1.25f, 1.5f);
        Assert.True(MathF.Abs(ball.velocity.X - 5f) < 1e-4f, "a trigger must not push");
        // Overlapping a trigger must not also be reported as a collision.
        Assert.Empty(body.enters);
    }

    /// <summary>
    /// The right wing spans x = 0.5 to 3.5 and the pillar x = 2.75 to 3.25, so this wing is the
    /// only part above the pillar. The glider's body box ends at x = 0.5 and the left wing at x =
    /// −0.5.
    /// </summary>
    [Fact]
    public void A_compound_body_names_the_part_that_touched()
    {
        using var world = new TestWorld();
        var glider = new GameObject("Glider");
        glider.transform.position = new Vector3(0f, 3f, 0f);
        glider.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
        var rb = glider.AddComponent<Rigidbody>();
        // The wings are added after the Rigidbody and have none of their own, so they must join
        // the body of the parent above them.
        BoxCollider Wing(string name, float x)
        {
            var wing = new GameObject(name, glider.transform);
            wing.transform.localPosition = new Vector3(x, 0f, 0f);
            var box = wing.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 0.1f, 1f);
            return box;
        }
        var left = Wing("LeftWing", -2f);
        var right = Wing("RightWing", 2f);
        var pillar = Lab.StaticBox("Pillar", new Vector3(3f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
        var onBody = glider.AddComponent<Hits>();
        var onRight = right.gameObject.AddComponent<Hits>();
        var onLeft = left.gameObject.AddComponent<Hits>();

        // The wing's underside starts at 2.95 and the pillar's top is at 1, a free fall of about
        // 0.63 s. Stepping stops at the first contact, before the glider can tip over and touch
        // with other parts.
        Assert.True(world.Host.StepUntil(() => onBody.enters.Count > 0, 3f), "the glider should land on the pillar");

        var hit = onBody.enters[0];
        Assert.Same(right, hit.thisCollider);
        Assert.Same(pillar, hit.collider);
        Assert.Same(pillar.gameObject, hit.gameObject);
        // The other side is a static collider, so there is no body to name.
        Assert.Null(hit.rigidbody);
        Assert.NotEmpty(hit.contacts);
        foreach (var contact in hit.contacts)
        {
            // The range is the pillar's extent in x with a margin of 0.05 at each end, so a
            // contact point placed at the wing's or the glider's centre would fail.
            Assert.InRange(contact.point.X, 2.7f, 3.3f);
            Assert.InRange(contact.point.Y, 0.85f, 1.05f);
            Assert.True(contact.normal.Y > 0.99f, $"the normal should push the wing up, was {contact.normal}");
            Assert.True(contact.separation < 0.05f, "a touching contact has (almost) no gap");
            Assert.Same(right, contact.thisCollider);
        }
        // The sign fixes the direction of the value: it is the listener's velocity as seen from
        // the other collider, so a glider falling onto a still pillar reads negative in Y.
        Assert.True(hit.relativeVelocity.Y < -1f, $"the glider was falling onto the pillar, relative velocity {hit.relativeVelocity}");
        Assert.True(hit.impulse.Y > 0f, "the pillar pushed the glider up");
        // The call goes to the body's object and to the object of the part that touched, but not
        // to sibling parts.
        Assert.Single(onRight.enters);
        Assert.Same(right, onRight.enters[0].thisCollider);
        Assert.Empty(onLeft.enters);
        Assert.Same(rb, right.attachedRigidbody);
    }

    /// <summary>
    /// The root is turned by 90° so that local and world centres differ; mixing the two spaces
    /// cannot pass by chance. The body has no gravity and no angular drag, so only the two impulses
    /// change its motion.
    /// </summary>
    [Fact]
    public void The_centre_of_mass_follows_the_solid_parts_and_forces_turn_about_it()
    {
        using var world = new TestWorld();
        var root = new GameObject("Glider");
        root.transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), QuaternionMath.Euler(0f, 90f, 0f));
        root.AddComponent<BoxCollider>();
        var part = new GameObject("Part", root.transform);
        part.transform.localPosition = new Vector3(1.5f, 0f, 0f);
        part.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 1f);
        var sensor = new GameObject("Sensor", root.transform);
        // Placed 20 units away so that counting the trigger in the mass would pull the centre far
        // from x = 1.
        sensor.transform.localPosition = new Vector3(-20f, 0f, 0f);
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        Lab.Steps(world, 1);

        // Volumes 1 at x = 0 and 2 at x = 1.5: the centre is at x = 1; the trigger adds nothing.
        PhysicsApiTests.AssertClose(new Vector3(1f, 0f, 0f), rb.centerOfMass, 1e-4f, "local centre of mass");
        PhysicsApiTests.AssertClose(new Vector3(0f, 10f, 0f) + Vector3.Transform(Vector3.UnitX, root.transform.rotation), rb.worldCenterOfMass, 1e-4f, "world centre of mass");

        rb.AddForceAtPosition(new Vector3(0f, 5f, 0f), rb.worldCenterOfMass, ForceMode.Impulse);
        // The spin is read without a step in between, so impulses must show in the body's
        // velocities at once.
        Assert.True(rb.angularVelocity.Length() < 1e-5f, $"a push through the centre of mass must not spin the body, spin {rb.angularVelocity}");
        // The object's origin is one unit from the centre of mass, so the same upward push now has
        // a lever arm and must cause spin as well as lift.
        rb.AddForceAtPosition(new Vector3(0f, 5f, 0f), root.transform.position, ForceMode.Impulse);
        Assert.True(rb.angularVelocity.Length() > 0.1f, "a push at the object's origin, off the centre, must spin it");
        Lab.Steps(world, 10);
        Assert.True(MathF.Abs(rb.velocity.Y - 10f) < 1e-3f, $"two impulses of 5 N·s on 1 kg should leave 10 m/s, was {rb.velocity.Y}");
    }

    public enum Shape { Box, TallBox, Sphere, UprightCapsule, LyingCapsule, ScaledCapsule, OffsetBox }

    /// <summary>
    /// Heights follow from the default sizes and the scale: a sphere of radius 0.5 scaled by 3
    /// rests at 1.5. A capsule's height includes its caps, so 3 gives 1.5 upright, while lying down
    /// only the radius counts. The scaled capsule gives 0.25 · 2 = 0.5, and the offset box has its
    /// bottom face at the origin, hence 0.
    /// </summary>
    [Theory]
    // Where the object's origin settles on a ground at y = 0: half the shape's scaled height, plus any offset.
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.TallBox, 1f)]
    [InlineData(Shape.Sphere, 1.5f)]
    [InlineData(Shape.UprightCapsule, 1.5f)]
    [InlineData(Shape.LyingCapsule, 0.5f)]
    [InlineData(Shape.ScaledCapsule, 0.5f)]
    [InlineData(Shape.OffsetBox, 0f)]
    public void Each_collider_rests_on_the_ground_at_its_scaled_size(Shape shape, float restingY)
    {
        using var world = new TestWorld();
        Lab.Ground();
        var go = new GameObject(shape.ToString());
        go.transform.position = new Vector3(0f, 4f, 0f);
        switch (shape)
        {
            case Shape.Box: go.AddComponent<BoxCollider>(); break;
            case Shape.TallBox: go.AddComponent<BoxCollider>(); go.transform.localScale = new Vector3(1f, 2f, 1f); break;
            case Shape.Sphere: go.AddComponent<SphereCollider>(); go.transform.localScale = new Vector3(3f); break;
            case Shape.UprightCapsule: go.AddComponent<CapsuleCollider>().height = 3f; break;
            case Shape.LyingCapsule:
                var lying = go.AddComponent<CapsuleCollider>();
                lying.height = 3f;
                lying.direction = 0;
                break;
            case Shape.ScaledCapsule:
                var scaled = go.AddComponent<CapsuleCollider>();
                scaled.radius = 0.25f;
                scaled.direction = 2;
                go.transform.localScale = new Vector3(2f);
                break;
            case Shape.OffsetBox: go.AddComponent<BoxCollider>().center = new Vector3(0f, 0.5f, 0f); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // Without this the upright capsule could topple and then rest on its side at another
        // height.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // The fall from y = 4 takes at most about 0.9 s; the 3 s run here leave time to settle.
        Lab.Steps(world, 150);
        Assert.True(MathF.Abs(rb.position.Y - restingY) < 0.03f, $"{shape} should rest with its origin at y = {restingY}, was {rb.position.Y}");
        var bounds = go.GetComponent<Collider>()!.bounds;
        Assert.True(MathF.Abs(bounds.min.Y) < 0.03f, $"{shape}: its bounds should reach down to the ground, min y = {bounds.min.Y}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationZ)]
    public void Frozen_axes_neither_move_nor_turn(RigidbodyConstraints frozen)
    {
        using var world = new TestWorld();
        var box = Lab.Box("Box", new Vector3(0f, 10f, 0f));
        box.constraints = frozen;
        // The push acts at (0.5, 0.5, 0.5) from the centre, so its torque is r × F = (−0.5, 1,
        // −0.5). Push and torque have a part along x, y and z alike, so an axis that stays still
        // must be frozen and not merely unused.
        box.AddForceAtPosition(new Vector3(3f, 2f, 1f), new Vector3(0.5f, 10.5f, 0.5f), ForceMode.Impulse);
        // Gravity stays on, so the step count matters for y: after 25 steps the push gives +1.0
        // and the fall −1.28, a net −0.28. Around step 19 the two cancel and the box is back at
        // its starting height, where the check for a free axis would fail.
        Lab.Steps(world, 25);

        var v = box.velocity;
        var w = box.angularVelocity;
        var moved = box.position - new Vector3(0f, 10f, 0f);
        // Tests whether any bit is shared, so a combined flag such as FreezeRotation counts for
        // each of its single axes.
        bool Frozen(RigidbodyConstraints axis) => (frozen & axis) != 0;
        foreach (var (axis, linear, angular, name) in new[]
        {
            (0, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezeRotationX, "x"),
            (1, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezeRotationY, "y"),
            (2, RigidbodyConstraints.FreezePositionZ, RigidbodyConstraints.FreezeRotationZ, "z"),
        })
        {
            if (Frozen(linear))
                Assert.True(MathF.Abs(moved[axis]) < 1e-4f && MathF.Abs(v[axis]) < 1e-4f, $"frozen along {name}, yet moved {moved[axis]} at {v[axis]} m/s");
            else
                Assert.True(MathF.Abs(moved[axis]) > 0.05f, $"free along {name}, yet moved only {moved[axis]}");
            if (Frozen(angular))
                Assert.True(MathF.Abs(w[axis]) < 1e-4f, $"turning about {name} is frozen, yet spins at {w[axis]} rad/s");
            else
                Assert.True(MathF.Abs(w[axis]) > 0.01f, $"free to turn about {name}, yet spins only {w[axis]} rad/s");
        }
    }

    /// <summary>
    /// The first row ignores exactly the pair in use. The second ignores layer 1 against itself,
    /// which must leave 0 against 1 alone; the third uses that same-layer rule; the fourth shows
    /// that it does not affect layer 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1, false)]
    [InlineData(0, 1, 1, 1, true)]
    [InlineData(1, 1, 1, 1, false)]
    [InlineData(0, 0, 1, 1, true)]
    public void Layers_told_to_ignore_each_other_pass_through(int groundLayer, int boxLayer, int ignoreA, int ignoreB, bool rests)
    {
        using var world = new TestWorld();
        Engine.Physics.IgnoreLayerCollision(ignoreA, ignoreB);
        Lab.Ground(0f, groundLayer);
        var box = Lab.Box("Box", new Vector3(0f, 2f, 0f), layer: boxLayer);
        // Falling freely for 100 steps drops the box by 19.8, to about y = −17.8, so the two
        // outcomes at 0.5 and below −5 cannot be confused.
        Lab.Steps(world, 100);
        if (rests)
            Assert.True(MathF.Abs(box.position.Y - 0.5f) < 0.05f, $"layers {groundLayer} and {boxLayer} collide: the box should rest on the ground, y = {box.position.Y}");
        else
            Assert.True(box.position.Y < -5f, $"layers {groundLayer} and {boxLayer} are ignored: the box should fall through, y = {box.position.Y}");
    }

    /// <summary>
    /// The part starts above the glider, whose top is at y = 1. If the two collided it would rest
    /// at 1.25; passing through, it ends at 0.25 on the ground, inside the glider's volume. The
    /// ground is on layer 2, so the ignored pair does not touch it.
    /// </summary>
    [Fact]
    public void A_loose_part_on_an_ignored_layer_falls_through_the_glider_but_not_the_ground()
    {
        using var world = new TestWorld();
        Engine.Physics.IgnoreLayerCollision(0, 1);
        Lab.Ground(0f, layer: 2);
        var glider = Lab.Box("Glider", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), layer: 0);
        var part = Lab.Box("Part", new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 1);
        Lab.Steps(world, 100);
        Assert.True(MathF.Abs(part.position.Y - 0.25f) < 0.05f, $"the part should pass the glider and rest on the ground, y = {part.position.Y}");
        Assert.True(MathF.Abs(glider.position.Y - 0.5f) < 0.05f, "the glider rests where it was");
    }

    [Fact]
    public void A_part_that_breaks_off_into_its_own_body_keeps_colliding()
    {
        using var world = new TestWorld();
        Lab.Ground();
        var glider = Lab.Box("Glider", new Vector3(0f, 0.5f, 0f));
        // Keeps the body awake so that the contact is being simulated at the moment the wing
        // changes bodies.
        glider.sleepThreshold = 0f;
        var wing = new GameObject("Wing", glider.transform);
        // The wing spans x = 0.6 to 2.6, while the glider's box ends at 0.5. The gap of 0.1 keeps
        // the two from touching once they are separate bodies, so the glider can slide away
        // without dragging the wing.
        wing.transform.localPosition = new Vector3(1.6f, 0f, 0f);
        var wingCollider = wing.AddComponent<BoxCollider>();
        wingCollider.size = new Vector3(2f, 1f, 1f);
        var wingHits = wing.AddComponent<Hits>();
        Lab.Steps(world, 50);
        Assert.Single(wingHits.enters);
        Assert.Same(glider, wingCollider.attachedRigidbody);

        // Detaching has to keep the wing's world position, since the test expects it still at y =
        // 0.5. The new Rigidbody then takes the collider over from the glider.
        wing.transform.SetParent(null);
        var part = wing.AddComponent<Rigidbody>();
        // Only the glider is given speed. A wing still tied to it would be carried along z, which
        // the position checks below would show.
        glider.velocity = new Vector3(0f, 0f, 4f);
        Lab.Steps(world, 100);

        Assert.Same(part, wingCollider.attachedRigidbody);
        Assert.True(MathF.Abs(part.position.Y - 0.5f) < 0.05f, $"the part should rest on the ground, not fall through it: y = {part.position.Y}");
        Assert.True(MathF.Abs(part.position.Z) < 0.1f, $"the part must stay behind when the glider slides away: z = {part.position.Z}");
        Assert.True(glider.position.Z > 1f, "the glider slid away on its own");
        Assert.True(glider.centerOfMass.Length() < 1e-4f, "without the wing the glider's centre is back at its own box");
        // The wing's collider moves to a new body while it touches the ground, so contacts must be
        // tracked by collider and survive the change without an exit and a second enter.
        Assert.True(wingHits.exits.Count == 0 && wingHits.enters.Count == 1, "the wing never left the ground: no exit or second enter when it changed bodies");
    }

    /// <summary>
    /// A sleeping body may no longer produce fresh overlaps from step to step, and that silence
    /// must not be taken for leaving. The 100 extra steps give a false exit time to appear.
    /// </summary>
    [Fact]
    public void A_body_asleep_inside_a_trigger_does_not_leave_it()
    {
        using var world = new TestWorld();
        Lab.Ground();
        var zone = Lab.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).gameObject.AddComponent<Hits>();
        var box = Lab.Box("Box", new Vector3(0f, 0.5f, 0f));
        var boxHits = box.gameObject.AddComponent<Hits>();

        Assert.True(world.Host.StepUntil(box.IsSleeping, 5f), "the resting box should fall asleep");
        Lab.Steps(world, 100);
        Assert.True(box.IsSleeping(), "nothing woke it");
        Assert.Single(zone.triggerEnters);
        Assert.Empty(zone.triggerExits);
        // The one collision is with the ground; the zone is a trigger and adds none.
        Assert.Single(boxHits.enters);
        Assert.Empty(boxHits.exits);

        // The zone ends at z = 2 and the box is half a unit deep, so it has left once its centre
        // passes z = 2.5. The push is strong enough to get there against friction, and now a real
        // exit must be reported.
        box.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        Assert.False(box.IsSleeping(), "a push wakes the body");
        Lab.Steps(world, 100);
        Assert.Single(zone.triggerExits);
    }

    /// <summary>
    /// The mesh is many triangles but one collider, so moving from one triangle to the next must
    /// neither end the contact nor begin another. The surface is flat at y = 1, which makes the
    /// resting height 1.5.
    /// </summary>
    [Fact]
    public void A_box_sliding_over_many_terrain_triangles_touches_the_terrain_once()
    {
        using var world = new TestWorld();
        var terrain = Lab.Terrain(Lab.Heightfield(20, 1f, (x, z) => 1f));
        var box = Lab.Box("Box", new Vector3(2.3f, 1.6f, 10.4f));
        var hits = box.gameObject.AddComponent<Hits>();
        // The box starts 0.1 above its resting height and lands during these steps, so the slide
        // begins in contact and the single enter comes from the landing.
        Lab.Steps(world, 25);
        box.velocity = new Vector3(6f, 0f, 0f);
        Lab.Steps(world, 75);

        Assert.True(box.position.X > 8f, $"the box should have slid across several cells, x = {box.position.X}");
        Assert.True(MathF.Abs(box.position.Y - 1.5f) < 0.05f, $"the box rests on top of the mesh (its winding faces up), y = {box.position.Y}");
        Assert.Single(hits.enters);
        Assert.Same(terrain, hits.enters[0].collider);
        Assert.Empty(hits.exits);
    }

    [Fact]
    public void A_kinematic_body_moved_by_targets_pushes_a_dynamic_one()
    {
        using var world = new TestWorld();
        var pusher = Lab.Box("Pusher", Vector3.Zero);
        pusher.isKinematic = true;
        var mover = pusher.gameObject.AddComponent<TargetMover>();
        var crate = Lab.Box("Crate", new Vector3(1.2f, 0f, 0f));
        crate.useGravity = false;

        Lab.Steps(world, 50);
        Assert.True(MathF.Abs(pusher.position.X - 2f) < 1e-3f, $"the kinematic body follows its targets exactly: x = {pusher.position.X}");
        // Two unit boxes touch when their centres are 1 apart; 0.95 allows a small overlap. The
        // pusher closes the starting gap of 0.2 after five steps of 0.04 and pushes from then on.
        Assert.True(crate.position.X > pusher.position.X + 0.95f, $"the crate was pushed ahead: crate {crate.position.X}, pusher {pusher.position.X}");
        Assert.Equal(50, mover.moves);
    }

    private sealed class TargetMover : Behaviour
    {
        public int moves;

        protected internal override void FixedUpdate()
        {
            // Counted before it is used, so the first target is 0.04 and not 0, and the fiftieth
            // is exactly the 2.0 that the test expects.
            moves++;
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(2f * moves * Lab.Dt, 0f, 0f));
        }
    }

    [Fact]
    public void The_same_setup_gives_the_same_world_after_many_steps()
    {
        // Builds, steps and disposes a complete world and returns a hash of the final poses. The
        // second call starts only after the first world is gone, so state that outlives a world
        // would show as a different hash.
        ulong Run()
        {
            using var world = new TestWorld();
            Lab.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 27; i++)
            {
                // Integer arithmetic lays the boxes out in three layers of 3 × 3. For i = 14 the
                // column is 2, the layer 1 and the row 1, giving (2.34, 2.3, 1.1). The small shift
                // by i and the varied turns make the boxes tumble, so the comparison covers many
                // uneven contacts.
                var rb = Lab.Box("Box" + i, new Vector3(i % 3 * 1.1f + i * 0.01f, 1f + i / 9 * 1.3f, i / 3 % 3 * 1.1f));
                rb.transform.rotation = QuaternionMath.Euler(i * 7f, i * 13f, 0f);
                bodies.Add(rb);
            }
            Lab.Steps(world, 150);
            ulong hash = 14695981039346656037UL;
            foreach (var rb in bodies)
            {
                var p = rb.position;
                var q = rb.rotation;
                // The raw bits are hashed, so a difference in the last bit of a float counts, and
                // so does the order of bodies and components. The cast to uint stops negative
                // values from being sign-extended into the upper half of the hash.
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                    hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
            // The lowest boxes start at y = 1, so this proves that something fell before the
            // hashes are compared. Two worlds that never moved would also be equal.
            Assert.Contains(bodies, rb => rb.position.Y < 0.9f);
            return hash;
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, 0.007f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 0.013f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 0.03f)]
    [InlineData(RigidbodyInterpolation.None, 0.007f)]
    public void The_drawn_pose_lies_between_the_last_two_physics_poses(RigidbodyInterpolation mode, float frame)
    {
        using var world = new TestWorld();
        var ball = Lab.Ball("Ball", Vector3.Zero, 0.5f);
        ball.useGravity = false;
        ball.interpolation = mode;
        ball.velocity = new Vector3(3f, 0f, 0f);
        var probe = ball.gameObject.AddComponent<PoseProbe>();

        // Frames are deliberately not multiples of the 0.02 step: at 0.007 some frames run no
        // step, and at 0.03 some run two.
        for (int i = 0; i < 120; i++)
            world.Host.RunFrame(frame);

        Assert.True(probe.fixedMismatches == 0, "FixedUpdate must see the simulated pose");
        Assert.True(probe.drawn.Count > 50, "frames were drawn after the first step");
        foreach (var (drawn, simulated, time) in probe.drawn)
        {
            // The ball moves steadily at 3 m/s without gravity, so the pose before the last step
            // lies 0.06 behind the simulated one.
            float previous = simulated - 3f * Lab.Dt;
            if (mode == RigidbodyInterpolation.None)
            {
                Assert.Equal(simulated, drawn);
                continue;
            }
            // With frames of 0.03, at t = 0.03 one step has run and 0.01 is left over. The drawn x
            // is halfway between 0 and 0.06, which is 0.03 and equals 3 · (0.03 − 0.02).
            Assert.InRange(drawn, previous - 1e-4f, simulated + 1e-4f);
            // Blending by the time left over draws the motion one step late, and smooth.
            Assert.True(MathF.Abs(drawn - 3f * (time - Lab.Dt)) < 1e-3f, $"at t = {time} the drawn x should be {3f * (time - Lab.Dt)}, was {drawn}");
        }
    }

    private sealed class PoseProbe : Behaviour
    {
        public readonly List<(float drawn, float simulated, float time)> drawn = new();
        public int fixedMismatches;

        protected internal override void FixedUpdate()
        {
            // The drawn pose is written to the same transform, so the engine has to put the
            // simulated pose back before FixedUpdate runs. The comparison is exact, so even a
            // slightly blended pose is counted.
            if (transform.position != GetComponent<Rigidbody>()!.position)
                fixedMismatches++;
        }

        protected internal override void LateUpdate()
        {
            // Before the first step there are no two poses to blend, and the formula in the test
            // would give a negative x for a ball still at 0, so those frames are left out.
            if (PhysicsSystem.Current.StepCount > 0)
                drawn.Add((transform.position.X, GetComponent<Rigidbody>()!.position.X, Time.time));
        }
    }
}

/// <summary>
/// Covers changes made while the world runs: removing, resizing, copying and unloading objects.
/// Counts of bodies and shapes show whether the physics world still matches the scene.
/// </summary>
public class PhysicsRobustnessTests
{
    /// <summary>
    /// The first three changes can be undone and the test later reverses them; the two Destroy
    /// cases cannot.
    /// </summary>
    public enum Change { DeactivateObject, DisableCollider, DisableRigidbody, DestroyRigidbody, DestroyObject }

    [Theory]
    // Bodies and shapes in the world after the change (ground included), and whether the box still falls.
    [InlineData(Change.DeactivateObject, 1, 1, false)]
    [InlineData(Change.DisableCollider, 2, 1, true)]
    [InlineData(Change.DisableRigidbody, 2, 2, false)]
    [InlineData(Change.DestroyRigidbody, 2, 2, false)]
    [InlineData(Change.DestroyObject, 1, 1, false)]
    public void Lifecycle_changes_add_and_remove_bodies_and_shapes(Change change, int bodies, int shapes, bool falls)
    {
        using var world = new TestWorld();
        using var errors = new ErrorLog();
        Lab.Ground();
        var box = Lab.Box("Box", new Vector3(0f, 20f, 0f));
        Lab.Steps(world, 5);
        // The static ground counts as a body too, so the starting point is two bodies with one
        // shape each. The table's rows are read against this.
        Assert.Equal(2, Lab.System.WorldBodyCount);
        Assert.Equal(2, Lab.System.ShapeCount);

        switch (change)
        {
            case Change.DeactivateObject: box.gameObject.SetActive(false); break;
            case Change.DisableCollider: box.GetComponent<BoxCollider>()!.enabled = false; break;
            // Without an active Rigidbody the box's collider stays in the world as a static one,
            // so both counts remain 2 while the box stops falling. Destroying the Rigidbody has
            // the same result.
            case Change.DisableRigidbody: box.enabled = false; break;
            case Change.DestroyRigidbody: Object.DestroyImmediate(box); break;
            case Change.DestroyObject: Object.DestroyImmediate(box.gameObject); break;
        }
        var before = box.transform.position;
        // The box has been falling for 5 steps, so 10 more lower it by about 0.41 if it is still
        // simulated, well over the 0.1 used as the limit.
        Lab.Steps(world, 10);
        Assert.Equal(bodies, Lab.System.WorldBodyCount);
        Assert.Equal(shapes, Lab.System.ShapeCount);
        if (change != Change.DestroyObject)
            Assert.Equal(falls, box.transform.position.Y < before.Y - 0.1f);

        if (change is Change.DeactivateObject or Change.DisableCollider or Change.DisableRigidbody)
        {
            // All three switches are turned on whichever was off, so setting one that is already
            // on must not add a second body or shape; the counts below check this.
            box.gameObject.SetActive(true);
            box.GetComponent<BoxCollider>()!.enabled = true;
            box.enabled = true;
            Lab.Steps(world, 200);
            Assert.Equal(2, Lab.System.WorldBodyCount);
            Assert.Equal(2, Lab.System.ShapeCount);
            Assert.True(MathF.Abs(box.position.Y - 0.5f) < 0.05f, $"{change} undone: the box should fall again and land on the ground, y = {box.position.Y}");
        }
        Assert.Empty(errors.Lines);
    }

    public enum Rebuild { ResizeCollider, AddChildCollider, ChangeMass }

    /// <summary>
    /// Each change alters the body's shapes or mass while it touches the ground. None of them moves
    /// the bottom face, so the box must keep its height and its one contact.
    /// </summary>
    [Theory]
    [InlineData(Rebuild.ResizeCollider)]
    [InlineData(Rebuild.AddChildCollider)]
    [InlineData(Rebuild.ChangeMass)]
    public void Changing_a_body_that_rests_on_the_ground_keeps_its_contact(Rebuild change)
    {
        using var world = new TestWorld();
        Lab.Ground();
        var box = Lab.Box("Box", new Vector3(0f, 0.5f, 0f));
        // Keeps the box awake, so the contact is checked against a body that is still being
        // simulated.
        box.sleepThreshold = 0f;
        var hits = box.gameObject.AddComponent<Hits>();
        Lab.Steps(world, 30);
        Assert.Single(hits.enters);

        switch (change)
        {
            case Rebuild.ResizeCollider:
                // Only the width and depth grow. The height stays 1, so the resting position
                // remains y = 0.5.
                box.GetComponent<BoxCollider>()!.size = new Vector3(1.2f, 1f, 1.2f);
                break;
            case Rebuild.AddChildCollider:
                var antenna = new GameObject("Antenna", box.transform);
                // The sphere sits well above the box and touches nothing, so an enter reported
                // after this would come from the old contact being announced again.
                antenna.transform.localPosition = new Vector3(0f, 2f, 0f);
                antenna.AddComponent<SphereCollider>();
                break;
            case Rebuild.ChangeMass:
                box.mass = 5f;
                break;
        }
        Lab.Steps(world, 30);
        Assert.True(hits.exits.Count == 0 && hits.enters.Count == 1, $"{change}: the box never left the ground, yet saw {hits.enters.Count} enters and {hits.exits.Count} exits");
        Assert.True(MathF.Abs(box.position.Y - 0.5f) < 0.05f, $"{change}: the box still rests on the ground, y = {box.position.Y}");
    }

    /// <summary>
    /// The box is asleep when its support disappears, so the removal itself has to end the contact
    /// and wake the box.
    /// </summary>
    [Fact]
    public void Removing_a_collider_in_contact_tells_the_other_side_it_left()
    {
        using var world = new TestWorld();
        var ground = Lab.Ground();
        var box = Lab.Box("Box", new Vector3(0f, 0.5f, 0f));
        var hits = box.gameObject.AddComponent<Hits>();
        Lab.Steps(world, 200);
        Assert.Single(hits.enters);
        Assert.True(box.IsSleeping(), "the box rests asleep on the ground");

        Object.DestroyImmediate(ground.gameObject);
        Lab.Steps(world, 1);
        Assert.Single(hits.exits);
        // The listener still gets the destroyed collider's reference and can tell what it lost.
        // The contact list is empty because nothing touches any more.
        Assert.Same(ground, hits.exits[0].collider);
        Assert.Empty(hits.exits[0].contacts);
        // From rest, 25 steps of free fall cover about 1.28, enough to take the box from 0.5 to
        // below 0.
        Lab.Steps(world, 25);
        Assert.True(box.position.Y < 0f, "with the ground gone the sleeping box wakes and falls");
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_compound_bodies()
    {
        using var world = new TestWorld(content => content.RegisterTemplate("Test/Glider", () =>
        {
            var root = new GameObject("Glider");
            root.AddComponent<BoxCollider>();
            root.AddComponent<Rigidbody>().mass = 3f;
            var wing = new GameObject("Wing", root.transform);
            wing.transform.localPosition = new Vector3(1.5f, 0f, 0f);
            wing.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 1f);
            return root;
        }));
        Lab.Ground();
        var template = Resources.Load<GameObject>("Test/Glider")!;
        Lab.Steps(world, 1);
        // Only the ground is counted: a loaded template must stay out of the simulation until it
        // is instantiated.
        Assert.Equal(1, Lab.System.WorldBodyCount);

        var a = Object.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Copies the first copy, not the template, and before a step has run, so cloning a live
        // object must give the clone a body of its own and not share the source's.
        var b = Object.Instantiate(a.gameObject, new Vector3(10f, 5f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Lab.Steps(world, 1);
        Assert.Equal(3, Lab.System.WorldBodyCount);
        // One shape for the ground and two for each glider, its root box and its wing.
        Assert.Equal(5, Lab.System.ShapeCount);
        Assert.NotSame(a.body, b.body);
        Assert.Equal(3f, b.mass);

        // Moving one copy must leave the other alone. Over 50 steps b falls about 5 from y = 20
        // and stays high, while a lands.
        b.position = new Vector3(10f, 20f, 0f);
        Lab.Steps(world, 50);
        Assert.True(a.position.Y < 1f && b.position.Y > 5f, $"the copies fall on their own: a {a.position}, b {b.position}");
        Assert.Same(a, a.transform.GetChild(0).GetComponent<BoxCollider>()!.attachedRigidbody);

        Object.DestroyImmediate(a.gameObject);
        Lab.Steps(world, 1);
        Assert.Equal(2, Lab.System.WorldBodyCount);
        Assert.Equal(3, Lab.System.ShapeCount);
    }

    [Fact]
    public void Unloading_a_scene_leaves_only_the_survivors_in_the_world()
    {
        using var world = new TestWorld(content =>
        {
            content.RegisterScene("Level", () =>
            {
                Lab.Terrain(Lab.Heightfield(8, 1f, (x, z) => 0f));
                Lab.StaticBox("Checkpoint", new Vector3(4f, 1f, 4f), Vector3.One, trigger: true);
                for (int i = 0; i < 5; i++)
                    Lab.Box("Crate" + i, new Vector3(1f + i, 0.5f, 2f));
            });
            content.RegisterScene("Empty", () => { });
            content.DefaultScene = "Level";
        });
        world.Host.LoadStartScene();
        // Placed at x = 50, beyond the terrain that ends at x = 8, so it meets nothing and keeps
        // falling until the end of the test.
        var survivor = Lab.Box("Survivor", new Vector3(50f, 10f, 0f));
        Object.DontDestroyOnLoad(survivor.gameObject);
        Lab.Steps(world, 20);
        // Each mesh triangle is a shape of its own: 8 × 8 cells give 128, so passing 100 shows the
        // terrain was really added before the test checks that it is gone.
        Assert.True(Lab.System.ShapeCount > 100, "the terrain's triangles are in the world");

        SceneManager.LoadScene("Empty");
        Lab.Steps(world, 2);
        Assert.Equal(1, Lab.System.WorldBodyCount);
        Assert.Equal(1, Lab.System.ShapeCount);
        float y = survivor.position.Y;
        Lab.Steps(world, 5);
        Assert.True(survivor.position.Y < y, "the survivor is still simulated");
    }

    /// <summary>
    /// The scene keeps terrain contacts, trigger crossings, interpolation and resting crates busy
    /// at once. The motion repeats, so after the warm-up a lap should need no memory that an
    /// earlier lap did not.
    /// </summary>
    [Fact]
    public void A_steady_fixed_step_allocates_nothing()
    {
        using var world = new TestWorld();
        Lab.Terrain(Lab.Heightfield(16, 2f, (x, z) => 0.1f * MathF.Sin(x) * MathF.Cos(z)));
        var glider = new GameObject("Glider");
        glider.transform.position = new Vector3(8f, 1f, 8f);
        glider.AddComponent<BoxCollider>();
        for (int i = 0; i < 4; i++)
        {
            var part = new GameObject("Part" + i, glider.transform);
            part.transform.localPosition = new Vector3(i - 1.5f, 0f, 1f);
            part.AddComponent<SphereCollider>().radius = 0.3f;
        }
        var rb = glider.AddComponent<Rigidbody>();
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // A sleeping glider would skip work and could hide an allocation.
        rb.sleepThreshold = 0f;
        glider.AddComponent<Shuttle>();
        glider.AddComponent<Counter>();
        for (int i = 0; i < 10; i++)
            Lab.Box("Crate" + i, new Vector3(2f + i * 1.5f, 1f, 28f));
        for (int i = 0; i < 4; i++)
            Lab.StaticBox("Zone" + i, new Vector3(4f + i * 3f, 1f, 8f), new Vector3(1f, 2f, 4f), trigger: true).gameObject.AddComponent<Counter>();

        // One shuttle lap warms every pool (Jitter's and ours) to the lap's peak; later laps repeat it.
        for (int i = 0; i < 2 * Shuttle.Lap; i++)
            Lab.Steps(world, 1);
        var counter = glider.GetComponent<Counter>()!;
        int eventsBefore = counter.calls;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            // Two whole laps, like the warm-up, so measuring begins at the same phase of the swing
            // and meets the same pattern of contacts.
            for (int i = 0; i < 2 * Shuttle.Lap; i++)
                Lab.Steps(world, 1);
        });
        // Guards the result below: a glider that got stuck would raise no trigger calls, and zero
        // bytes would then prove little.
        Assert.True(counter.calls - eventsBefore >= 8, $"the glider should cross the zones both ways, {counter.calls - eventsBefore} calls, at {rb.position}");
        Assert.True(allocated == 0, $"two laps of steady physics allocated {allocated} bytes");
    }

    /// <summary>A spring pulls the glider after a point swinging along x, so every lap visits the same contacts and zones.</summary>
    private sealed class Shuttle : Behaviour
    {
        public const int Lap = 200;
        private int steps;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The counter is read before it is raised, so the first target is 8, where the glider
            // starts. The target reaches 13 at step 50 and 3 at step 150, passing the zones
            // centred at x = 4, 7, 10 and 13.
            float target = 8f + 5f * MathF.Sin(2f * MathF.PI * steps++ / Lap);
            // A pull of 40 per unit of distance and a brake of 8 per unit of speed. With the
            // target at 13, the glider at 12 and a speed of 2, the force is 40 − 16 = 24. The
            // brake keeps the swing from building up from lap to lap.
            rb.AddForce(new Vector3(40f * (target - rb.position.X) - 8f * rb.velocity.X, 0f, 0f));
        }
    }

    /// <summary>
    /// Only counts, because keeping the colliders in growing lists as Hits does would itself
    /// allocate during the measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int calls;

        protected internal override void OnTriggerEnter(Collider other) => calls++;
        protected internal override void OnTriggerExit(Collider other) => calls++;
    }
}

/// <summary>
/// Covers colliders that move relative to the body they belong to.
/// </summary>
public class PhysicsMovingPartsTests
{
    [Fact]
    public void A_collider_swinging_on_its_attachment_point_moves_its_shape_without_rebuilding_the_body()
    {
        using var world = new TestWorld();
        var glider = new GameObject("Glider");
        glider.transform.position = new Vector3(0, 20, 0);
        var body = glider.AddComponent<Rigidbody>();
        // The rays below use fixed world coordinates, so the glider must stay at y = 20.
        body.useGravity = false;
        body.sleepThreshold = 0f;
        glider.AddComponent<BoxCollider>().size = new Vector3(1, 1, 3);
        // An empty pivot between glider and wing. Turning it changes the wing's pose relative to
        // the body although the wing's own local transform is untouched, so the engine has to
        // notice a change in a parent.
        var slot = new GameObject("FrontLeftWings0", glider.transform);
        slot.transform.localPosition = new Vector3(-1f, 0, 0);
        var wing = new GameObject("Wing", slot.transform);
        wing.transform.localPosition = new Vector3(-2f, 0, 0);
        var wingCollider = wing.AddComponent<BoxCollider>();
        wingCollider.size = new Vector3(4, 0.2f, 1);
        world.Step(3);
        // The reference is kept so that the later comparison can tell a shape that was moved from
        // one that was replaced.
        var shape = wingCollider.firstShape;
        Assert.NotNull(shape);

        // Swing the wing up about the attachment point: its tip rises.
        slot.transform.localRotation = QuaternionMath.Euler(0, 0, -40f);
        world.Step(2);
        Assert.Same(shape, wingCollider.firstShape);
        // A point 3.5 out from the pivot, half a unit inside the wing's end. After the 40° swing
        // it lies near (−3.68, 22.25), against (−4.5, 20) before.
        var tip = glider.transform.TransformPoint(slot.transform.localPosition + Vector3.Transform(new Vector3(-3.5f, 0, 0), slot.transform.localRotation));
        Assert.True(Engine.Physics.Raycast(tip + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f), "a ray through the swung wing tip should hit it");
        Assert.Same(wingCollider, hit.collider);
        // Aims at where that point was before the swing. The turned wing now passes about 2.25
        // from there and is only 0.2 thick, so a hit would mean the old pose is still in the
        // world.
        Assert.False(Engine.Physics.Raycast(new Vector3(-4.5f, 20, -5), Vector3.UnitZ, 10f), "the tip's old place must be empty");
    }
}
