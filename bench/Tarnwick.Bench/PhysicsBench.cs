/*
 * Times the physics step in several states of one level and sets it against an empty loop. Run
 * first gets the bare figure from BareFrame, then has BuildLevel make the terrain, crates, gates
 * and glider. The phases that follow share that world and depend on their order: crates landing,
 * an untimed settling, steady flight, crates dropped again, then ray casts. Meanwhile Pilot steers
 * the glider from FixedUpdate and GateCounter counts the triggers it enters.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Bench;

/// <summary>
/// One fixed step of a level's physics: a glider (cockpit and 8 parts) flying circles through
/// trigger gates over a 128 × 128 terrain mesh on which 200 crates have come to rest, against the
/// same loop with no physics at all. Each frame is exactly one fixed step.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Goes both to the world as its frame time and to RunFrame. One frame equals one fixed step
    /// only while this matches the engine's fixed interval, and the per-step figures rest on that.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Counts vertices per side, not cells: 128 vertices make 127 cells, so the terrain is 254
    /// units wide and has 127 × 127 × 2 = 32258 triangles.
    /// </summary>
    private const int Grid = 128;
    private const float Cell = 2f;
    private const int Crates = 200;
    private const int Gates = 100;
    private const int SettleSteps = 400;
    /// <summary>
    /// 40 simulated seconds. A lap of 2π × 60 ≈ 377 units at speed 15 takes about 25 s, so the
    /// glider passes the ring of gates more than once.
    /// </summary>
    private const int MeasuredSteps = 2000;
    private const int Rays = 10_000;
    /// <summary>
    /// Works out to (128, 0, 128). With Y at zero, Height is measured from the zero level and not
    /// from the ground below.
    /// </summary>
    private static readonly Vector3 Centre = new(Grid * Cell / 2f, 0f, Grid * Cell / 2f);
    private const float Radius = 60f;
    private const float Height = 20f;

    public static void Run()
    {
        Console.WriteLine("== physics");
        // Runs to its end, and disposes its own world, before the physics world is opened, so the
        // two hosts are never alive together.
        double bare = BareFrame();
        using var world = new BenchWorld("physics", frameTime: Step);
        var host = world.Host;
        {
            // The clock covers the first step as well, so work the engine leaves until then is
            // counted as part of the build.
            long build = Stopwatch.GetTimestamp();
            var glider = BuildLevel(out var crates);
            host.RunFrame(Step);
            double buildMs = Stopwatch.GetElapsedTime(build).TotalMilliseconds;

            var falling = Stopwatch.StartNew();
            for (int i = 0; i < 100; i++)
                host.RunFrame(Step);
            falling.Stop();
            // Untimed: another 8 s after the 2 s of landing, so that the crates are at rest before
            // the steady phase is measured.
            for (int i = 0; i < SettleSteps; i++)
                host.RunFrame(Step);

            var gates = glider.GetComponent<GateCounter>()!;
            // The glider has already entered gates by now, so the total is noted here and only the
            // difference is reported.
            int gatesBefore = gates.entered;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            var steady = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredSteps; i++)
                host.RunFrame(Step);
            steady.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            int collections = GC.CollectionCount(0) - gcBefore;

            // Everything awake: lift the crates and let them land again (warm code this time).
            foreach (var crate in crates)
                crate.position += new Vector3(0f, 2f, 0f);
            var awake = Stopwatch.StartNew();
            for (int i = 0; i < 100; i++)
                host.RunFrame(Step);
            awake.Stop();

            // A fixed seed gives the same 10,000 ray origins in each run, which keeps the hit
            // count comparable.
            Random.InitState(7);
            // Warm-up casts with their results dropped, made before the counter and clock are
            // read. They walk the grid row by row: i = 130 gives x = 4, z = 2.
            for (int i = 0; i < 500; i++)
                Physics.Raycast(new Vector3(i % Grid * Cell, 100f, i / Grid * Cell), -Vector3.UnitY, out _, 200f);
            long rayAlloc = GC.GetAllocatedBytesForCurrentThread();
            int hits = 0;
            var rays = Stopwatch.StartNew();
            for (int i = 0; i < Rays; i++)
            {
                // Origins spread over 256 units while the terrain ends at 254, so a few rays may
                // miss and the hit count can fall short of Rays. From height 100 a length of 200
                // reaches well below the lowest ground. The time per ray includes drawing these
                // two random numbers.
                var origin = new Vector3(Random.Range(0f, Grid * Cell), 100f, Random.Range(0f, Grid * Cell));
                if (Physics.Raycast(origin, -Vector3.UnitY, out _, 200f))
                    hits++;
            }
            rays.Stop();
            rayAlloc = GC.GetAllocatedBytesForCurrentThread() - rayAlloc;

            double perStep = steady.Elapsed.TotalMilliseconds / MeasuredSteps;
            Console.WriteLine($"terrain triangles     {(Grid - 1) * (Grid - 1) * 2}");
            Console.WriteLine($"bodies                1 glider (9 colliders), {Crates} crates, {Gates} gates, 1 terrain");
            Console.WriteLine($"level build + 1 step  {buildMs:0.0} ms");
            Console.WriteLine($"ms per step, first    {falling.Elapsed.TotalMilliseconds / 100:0.000}  (crates landing, code still cold)");
            Console.WriteLine($"ms per step, awake    {awake.Elapsed.TotalMilliseconds / 100:0.000}  (crates dropped again and landing)");
            Console.WriteLine($"ms per step, steady   {perStep:0.000}  (crates asleep, glider flying)");
            Console.WriteLine($"ms per bare frame     {bare:0.000}");
            // The bare loop is subtracted first, so this compares physics alone with the loop:
            // 0.50 ms against 0.01 ms prints 49.0x. The lower limit prevents a division by zero.
            Console.WriteLine($"physics / bare frame  {(perStep - bare) / Math.Max(bare, 1e-6):0.0}x");
            Console.WriteLine($"step / 20 ms budget   {perStep / (Step * 1000.0) * 100.0:0.00} %");
            Console.WriteLine($"bytes per step        {allocated / (double)MeasuredSteps:0.0}");
            Console.WriteLine($"gen0 collections      {collections}");
            Console.WriteLine($"gate enters           {gates.entered - gatesBefore} in {MeasuredSteps * Step:0} s (one per glider collider and gate)");
            Console.WriteLine($"us per ray cast       {rays.Elapsed.TotalMilliseconds * 1000.0 / Rays:0.00}  ({hits} of {Rays} hit, {rayAlloc / (double)Rays:0.0} bytes each)");
        }
    }

    /// <summary>The loop alone: same host and step count, nothing to simulate.</summary>
    private static double BareFrame()
    {
        using var world = new BenchWorld("physics-bare", frameTime: Step);
        var host = world.Host;
        for (int i = 0; i < 200; i++)
            host.RunFrame(Step);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredSteps; i++)
            host.RunFrame(Step);
        return watch.Elapsed.TotalMilliseconds / MeasuredSteps;
    }

    private static GameObject BuildLevel(out List<Rigidbody> crates)
    {
        crates = new List<Rigidbody>(Crates);
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<MeshCollider>().sharedMesh = Terrain();

        for (int i = 0; i < Crates; i++)
        {
            var crate = new GameObject("Crate" + i);
            // Ten rows of twenty crates, 11 units apart, using integer division for the row: i =
            // 45 gives x = 20 + 5 × 11 = 75 and z = 20 + 2 × 11 = 42. The last crate stands at
            // (229, 119), inside the terrain.
            float x = 20f + i % 20 * 11f, z = 20f + i / 20 * 11f;
            crate.transform.SetPositionAndRotation(new Vector3(x, HeightAt(x, z) + 2f, z), QuaternionMath.Euler(0f, i * 17f, 0f));
            crate.AddComponent<BoxCollider>();
            crates.Add(crate.AddComponent<Rigidbody>());
        }

        for (int i = 0; i < Gates; i++)
        {
            var gate = new GameObject("Gate" + i);
            // Half the gates stand on the glider's circle, the rest elsewhere in the level.
            float angle = i * MathF.Tau / (Gates / 2);
            // The first fifty are 7.2° apart, about 7.5 units along the circle, and gate 0 lies
            // exactly where the glider starts. The others form a row at z = 240, from x = 10 to x
            // = 230.5.
            var position = i < Gates / 2
                ? Centre + new Vector3(MathF.Cos(angle) * Radius, Height, MathF.Sin(angle) * Radius)
                : new Vector3(10f + (i - Gates / 2) * 4.5f, 8f, 240f);
            gate.transform.position = position;
            var box = gate.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 4f, 4f);
            box.isTrigger = true;
        }

        var glider = new GameObject("Glider");
        glider.transform.position = Centre + new Vector3(Radius, Height, 0f);
        glider.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.6f, 2f);
        Part(glider, "LeftWing", new Vector3(-1.6f, 0f, 0.2f), new Vector3(2.4f, 0.1f, 0.8f));
        Part(glider, "RightWing", new Vector3(1.6f, 0f, 0.2f), new Vector3(2.4f, 0.1f, 0.8f));
        Part(glider, "LeftTip", new Vector3(-3f, 0.2f, 0f), new Vector3(0.4f, 0.3f, 0.4f));
        Part(glider, "RightTip", new Vector3(3f, 0.2f, 0f), new Vector3(0.4f, 0.3f, 0.4f));
        Part(glider, "Tailplane", new Vector3(0f, 0.1f, -1.6f), new Vector3(1.4f, 0.1f, 0.5f));
        Part(glider, "Fin", new Vector3(0f, 0.5f, -1.6f), new Vector3(0.1f, 0.8f, 0.5f));
        var left = new GameObject("LeftBooster", glider.transform);
        left.transform.localPosition = new Vector3(-0.7f, -0.3f, 0f);
        left.AddComponent<CapsuleCollider>().direction = 2;
        var right = new GameObject("RightBooster", glider.transform);
        right.transform.localPosition = new Vector3(0.7f, -0.3f, 0f);
        var capsule = right.AddComponent<CapsuleCollider>();
        capsule.direction = 2;
        capsule.radius = 0.25f;
        var rb = glider.AddComponent<Rigidbody>();
        rb.mass = 120f;
        rb.angularDrag = 2f;
        rb.sleepThreshold = 0f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // The glider starts on the +X side of the circle, where the tangent Pilot computes is +Z,
        // so it begins at the wanted velocity and needs no correction at first.
        rb.velocity = new Vector3(0f, 0f, 15f);
        glider.AddComponent<Pilot>();
        glider.AddComponent<GateCounter>();
        return glider;
    }

    /// <summary>
    /// The part gets a collider but no Rigidbody, so it moves with the glider's body. Being a
    /// direct child, it is also one of the points where Pilot applies force.
    /// </summary>
    private static void Part(GameObject glider, string name, Vector3 at, Vector3 size)
    {
        var part = new GameObject(name, glider.transform);
        part.transform.localPosition = at;
        part.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Gives both the mesh vertices and the crates' starting heights, so crates begin about 2 units
    /// above the ground wherever they stand. The result stays within ±3.5, far below the glider at
    /// 20.
    /// </summary>
    private static float HeightAt(float x, float z) => 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.5f * MathF.Sin(x * 0.3f + z * 0.2f);

    /// <summary>A heightfield wound like every engine mesh: (v1 − v0) × (v2 − v0) points up.</summary>
    private static Mesh Terrain()
    {
        var vertices = new Vector3[Grid * Grid];
        for (int z = 0; z < Grid; z++)
        {
            for (int x = 0; x < Grid; x++)
                vertices[z * Grid + x] = new Vector3(x * Cell, HeightAt(x * Cell, z * Cell), z * Cell);
        }
        var triangles = new int[(Grid - 1) * (Grid - 1) * 6];
        int t = 0;
        // Stops one short of Grid because each cell also reads the next row and column.
        for (int z = 0; z < Grid - 1; z++)
        {
            for (int x = 0; x < Grid - 1; x++)
            {
                // For the first cell a = 0, b = 128, c = 129 and d = 1. Both triangles run a, b, c
                // and a, c, d, and their cross product points to +Y; swapping two indices would
                // turn the surface over.
                int a = z * Grid + x, b = (z + 1) * Grid + x, c = b + 1, d = a + 1;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
            }
        }
        var mesh = new Mesh("BenchTerrain") { vertices = vertices, triangles = triangles };
        mesh.MarkModified();
        return mesh;
    }

    /// <summary>Flies a level circle: steers towards the circle's tangent with forces spread over the parts.</summary>
    private sealed class Pilot : Behaviour
    {
        private const float Speed = 15f;
        private Rigidbody body = null!;
        private readonly List<Transform> parts = new();

        protected override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            // Collects the eight parts, which BuildLevel has attached before adding this
            // behaviour.
            for (int i = 0; i < transform.childCount; i++)
                parts.Add(transform.GetChild(i));
        }

        protected override void FixedUpdate()
        {
            var p = body.position;
            var fromCentre = new Vector3(p.X - Centre.X, 0f, p.Z - Centre.Z);
            // The lower limit of 1 avoids dividing by zero at the centre of the circle.
            float distance = MathF.Max(fromCentre.Length(), 1f);
            var outward = fromCentre / distance;
            var tangent = new Vector3(-outward.Z, 0f, outward.X);
            // Speed along the tangent plus one unit per second for each unit of error. At distance
            // 63 and height 18 it asks for 15 forward, 3 inwards and 2 up.
            var wanted = tangent * Speed - outward * (distance - Radius) + Vector3.UnitY * (Centre.Y + Height - p.Y);
            // A velocity error of 1 gives an acceleration of 2, and the second term carries the
            // weight. The inward pull a turn needs comes only from the radius error, so the glider
            // settles a little under 2 units outside Radius. A weaker gain would carry it further
            // from the gates.
            var force = (wanted - body.velocity) * (body.mass * 2f) + new Vector3(0f, body.mass * 9.81f, 0f);
            var share = force / parts.Count;
            for (int i = 0; i < parts.Count; i++)
                body.AddForceAtPosition(share, parts[i].position);
            // Keep it level: the spread forces turn it a little.
            var up = Vector3.Transform(Vector3.UnitY, body.rotation);
            // The cross product is zero when level and grows with the sine of the tilt: 30° gives
            // a torque of 200 towards upright. The second term damps rotation about all axes, so
            // the correction does not keep swinging.
            body.AddTorque(Vector3.Cross(up, Vector3.UnitY) * 400f - body.angularVelocity * 200f);
        }
    }

    private sealed class GateCounter : Behaviour
    {
        public int entered;

        /// <summary>
        /// The gates are the level's only triggers, so other colliders do not need to be told apart
        /// here.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => entered++;
    }
}
