using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine;

/// <summary>
/// Runs a Jitter world at the fixed step: keeps its bodies and shapes in step with rigidbodies and
/// colliders, applies gravity, forces and drag, steps it single-threaded, writes poses back to
/// transforms and reports trigger and collision changes to behaviours.
/// </summary>
/// <remarks>
/// Each fixed step, after <c>FixedUpdate</c>: colliders find their body (hierarchy and components are
/// re-checked every step, so re-parenting just works), changed bodies are rebuilt, moved transforms
/// teleport their bodies, kinematic targets become velocities, forces become velocity changes for
/// this step, the world steps, poses go back to transforms, then exits and enters are delivered.
/// Jitter turns forces into velocity only at the end of the step after they were added, so forces and
/// gravity are never handed to it: the velocity change each body needs this step is written straight
/// into its per-step velocity change, which the step applies before it moves the body.
/// </remarks>
public sealed partial class PhysicsSystem : EngineSystem
{
    private const MassInertiaUpdateMode KeepMass = MassInertiaUpdateMode.Preserve;

    private static PhysicsSystem? current;

    private readonly EngineRuntime runtime;
    internal readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<Collider> colliders = new();
    /// <summary>Jitter keeps no shape → owner map of its own.</summary>
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<ShapePart> partScratch = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    /// <summary>Bit b of entry a: layers a and b collide.</summary>
    private readonly uint[] layerMasks = new uint[32];
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers = true;
    internal const float DefaultFriction = 0.2f;

    private bool structureDirty;
    private int seenHierarchy = -1;
    private bool layerMatrixChanged;
    /// <summary>Mirrors the runtime's fixed-step accumulator: what is left of the frame after the steps.</summary>
    private double clock;
    private int stepIndex;
    private bool disposed;

    private PhysicsSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        world = new World();
        world.SubstepCount = 1;
        // The regular solver's order depends on memory layout, so runs in different processes drift
        // apart after the first contacts; a seeded run must repeat.
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new LayerFilter(this);
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        Array.Fill(layerMasks, ~0u);
        rayFilter = RayFilter;
        sweepFilter = RayFilter;
        // Installed mid-run: start from what the runtime has left over (inside a step, before this step's share).
        double step = Time.fixedDeltaTime;
        double left = Time.scaledTime - Time.fixedTimeValue + (Time.inFixedStep ? step : 0.0);
        clock = left >= 0.0 && left < 2.0 * step ? left : 0.0;
    }

    /// <summary>Adds physics to a host (once; later calls return the same system).</summary>
    public static PhysicsSystem Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return InstallInto(host.Runtime);
    }

    /// <summary>The current host's system, installed on first use.</summary>
    internal static PhysicsSystem Current
    {
        get
        {
            var s = current;
            if (s != null && !s.disposed && s.runtime == EngineRuntime.CurrentOrNull)
                return s;
            return InstallInto(EngineRuntime.Current);
        }
    }

    internal static PhysicsSystem? CurrentOrNull
    {
        get
        {
            var s = current;
            return s != null && !s.disposed && s.runtime == EngineRuntime.CurrentOrNull ? s : null;
        }
    }

    private static PhysicsSystem InstallInto(EngineRuntime runtime)
    {
        var s = runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem(runtime));
        current = s;
        return s;
    }

    internal int StepCount => stepIndex;

    /// <summary>Jitter bodies in the world, not counting its null body.</summary>
    internal int WorldBodyCount => world.RigidBodies.Count - 1;

    internal int ShapeCount => shapeOwners.Count;

    internal void MarkStructureDirty() => structureDirty = true;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registryIndex >= 0)
            return;
        c.system = this;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.paramsDirty = true;
        c.hasPlacement = false;
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.registryIndex < 0 || c.system != this)
            return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.registryIndex] = moved;
        moved.registryIndex = c.registryIndex;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        if (c.staticBody != null)
            DestroyStaticBody(c);
        Detach(c);
        structureDirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null)
            return;
        var jb = world.CreateRigidBody();
        var b = new PhysicsBody(jb, rb, null);
        jb.Damping = (0f, 0f);
        jb.Friction = rb.friction;
        jb.AffectedByGravity = false;
        rb.system = this;
        rb.body = b;
        ApplyMotionType(b);
        ApplySleepThreshold(b);
        ApplyConstraints(b);
        jb.EnableCcd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        b.unitInertia = JSymmetricMatrix.Identity * 0.1f;
        b.unitMass = 1f;
        ApplyMass(b);
        var t = rb.transform;
        PlaceAt(b, t.position, t.rotation);
        if (!rb.isKinematic)
        {
            jb.Velocity = rb.storedVelocity;
            jb.AngularVelocity = rb.storedAngularVelocity;
        }
        b.listIndex = bodies.Count;
        bodies.Add(b);
        structureDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null || rb.system != this)
            return;
        rb.storedVelocity = b.jitter.Velocity;
        rb.storedAngularVelocity = b.jitter.AngularVelocity;
        for (int i = b.colliders.Count - 1; i >= 0; i--)
            Detach(b.colliders[i]);
        WakeTouching(b.jitter);
        world.Remove(b.jitter);
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.listIndex] = moved;
        moved.listIndex = b.listIndex;
        bodies.RemoveAt(last);
        rb.body = null;
        rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        structureDirty = true;
    }

    /// <summary>The enabled rigidbody on this object or the nearest parent that has one.</summary>
    internal static Rigidbody? FindRigidbody(Transform start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { body: not null } rb)
                    return rb;
            }
        }
        return null;
    }

    // ---- settings pushed to Jitter ----

    internal void ApplyMass(PhysicsBody b)
    {
        float mass = b.owner!.mass;
        var inertia = b.unitInertia * (mass / b.unitMass);
        b.jitter.SetMassInertia(inertia, mass);
    }

    internal void ApplyMotionType(PhysicsBody b)
    {
        var jb = b.jitter;
        if (b.owner!.isKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            // Switching back from kinematic must not keep the mass Jitter used meanwhile.
            if (b.unitMass > 0f)
                ApplyMass(b);
        }
    }

    internal static void ApplySleepThreshold(PhysicsBody b)
    {
        float threshold = b.owner!.sleepThreshold;
        if (threshold <= 0f)
        {
            b.jitter.DeactivationTime = TimeSpan.MaxValue;
            return;
        }
        b.jitter.DeactivationTime = TimeSpan.FromSeconds(1);
        b.jitter.DeactivationThreshold = (threshold, threshold);
    }

    internal static void ApplyConstraints(PhysicsBody b)
    {
        var c = b.owner!.constraints;
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        b.jitter.AllowedMotion = allowed;
    }

    /// <summary>World inverse inertia times <paramref name="v"/> (the body-space inverse is wrong once it turns).</summary>
    internal static Vector3 InverseInertiaTimes(PhysicsBody b, Vector3 v)
    {
        JVector jv = v;
        return JVector.Transform(jv, b.jitter.Data.InverseInertiaWorld);
    }

    internal void Teleport(PhysicsBody b, Vector3 position, Quaternion rotation) => MoveFrame(b, position, rotation, quiet: false);

    /// <summary>Puts the body's object and the Jitter body at a pose, forgetting the motion history.</summary>
    private static void MoveFrame(PhysicsBody b, Vector3 position, Quaternion rotation, bool quiet)
    {
        var t = b.frame;
        t.SetPositionAndRotation(position, rotation);
        PlaceAt(b, position, rotation, quiet);
        b.readPosition = t.position;
        b.readRotation = t.rotation;
    }

    /// <summary>
    /// Puts the Jitter body at a transform pose and forgets the motion history. <paramref name="quiet"/>
    /// writes an awake body's pose without a broadphase update of its own (steered attitudes do this
    /// every step): the step refreshes the bounds of awake bodies anyway.
    /// </summary>
    private static void PlaceAt(PhysicsBody b, Vector3 position, Quaternion rotation, bool quiet = false)
    {
        var centre = position + Vector3.Transform(b.centerOfMass, rotation);
        if (quiet && b.jitter.IsActive)
        {
            ref var data = ref b.jitter.Data;
            data.Position = centre;
            data.Orientation = rotation;
        }
        else
        {
            b.jitter.Position = centre;
            b.jitter.Orientation = rotation;
        }
        b.writtenPosition = b.previousPosition = position;
        b.writtenRotation = b.previousRotation = rotation;
        b.readPosition = position;
        b.readRotation = rotation;
        b.drawn = false;
    }

    // ---- layers ----

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        layerMatrixChanged = true;
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31u)
            throw new ArgumentOutOfRangeException(name, "Layers are 0 to 31, not " + layer + ".");
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Contacts made before a pair of layers was told to ignore each other would keep pushing: drop them.</summary>
    private void DropIgnoredContacts()
    {
        layerMatrixChanged = false;
        var contacts = world.RawData.Contacts;
        var drop = new List<(ulong, ulong)>();
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            if (shapeOwners.TryGetValue(c.Key.Key1, out var a) && shapeOwners.TryGetValue(c.Key.Key2, out var b) && !LayersCollide(a.layer, b.layer))
                drop.Add((c.Key.Key1, c.Key.Key2));
        }
        foreach (var (k1, k2) in drop)
        {
            if (world.GetArbiter(k1, k2, out var arbiter))
                world.Remove(arbiter);
        }
    }

    // ---- frame ----

    protected internal override void OnFrameStart()
    {
        clock += Time.frameDelta;
        RestoreSimulatedPoses();
    }

    protected internal override void OnFixedStep(float dt)
    {
        clock -= dt;
        Synchronise(forQuery: false);
        ApplyForces(dt);
        BeginStep();
        world.Step(dt, multiThread: false);
        stepIndex++;
        WritePoses();
        CollectContacts();
        FindExitsAndEnters();
        Dispatch();
    }

    protected internal override void OnAnimate(float dt)
    {
        double step = Time.fixedDeltaTime;
        // The runtime drops steps after a stall and keeps half a step; do the same.
        if (clock > step)
            clock = step * 0.5;
        float alpha = (float)Math.Clamp(clock / step, 0.0, 1.0);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.owner!.interpolation != RigidbodyInterpolation.Interpolate)
                continue;
            if (b.previousPosition == b.writtenPosition && b.previousRotation == b.writtenRotation)
                continue;
            var t = b.owner.transform;
            t.SetPositionAndRotation(Vector3.Lerp(b.previousPosition, b.writtenPosition, alpha),
                QuaternionMath.SlerpUnclamped(b.previousRotation, b.writtenRotation, alpha));
            b.drawnPosition = t.position;
            b.drawnRotation = t.rotation;
            b.drawn = true;
        }
    }

    /// <summary>Takes interpolated poses off the transforms before game code and physics run again.</summary>
    private void RestoreSimulatedPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.drawn)
                continue;
            b.drawn = false;
            var t = b.owner!.transform;
            // Moved since it was drawn: that move is a teleport, handled at the next step.
            if (t.position != b.drawnPosition || t.rotation != b.drawnRotation)
                continue;
            t.SetPositionAndRotation(b.writtenPosition, b.writtenRotation);
            b.readPosition = t.position;
            b.readRotation = t.rotation;
        }
    }

    // ---- structure ----

    /// <summary>Brings bodies and shapes in line with the colliders, and bodies with moved transforms.</summary>
    internal void Synchronise(bool forQuery)
    {
        bool structural = structureDirty || Transform.hierarchyVersion != seenHierarchy;
        seenHierarchy = Transform.hierarchyVersion;
        structureDirty = false;
        for (int i = 0; i < colliders.Count; i++)
            Resolve(colliders[i], structural);
        for (int i = 0; i < bodies.Count; i++)
            Refresh(bodies[i]);
        for (int i = 0; i < staticBodies.Count; i++)
            Refresh(staticBodies[i]);
        if (layerMatrixChanged)
            DropIgnoredContacts();
        if (!forQuery)
            PushMovedTransforms();
    }

    private void Resolve(Collider c, bool structural)
    {
        // Ground and props stay where they are: with no parent or body changed anywhere, only their scale and layer can have.
        if (!structural && c.staticBody != null && c.body == c.staticBody && c.hasPlacement && !c.paramsDirty && !c.SourceChanged)
        {
            var t = c.transform;
            if (t.version == c.seenVersion || t.lossyScale == c.placement.scale)
            {
                c.seenVersion = t.version;
                TrackLayer(c);
                return;
            }
        }
        var rb = FindRigidbody(c.transform);
        var target = rb != null ? rb.body! : c.staticBody ?? CreateStaticBody(c);
        if (c.body != target)
        {
            if (c.staticBody != null && c.staticBody != target)
                DestroyStaticBody(c);
            else
                Detach(c);
            target.colliders.Add(c);
            c.body = target;
            c.lastRigidbody = target.owner;
            c.hasPlacement = false;
            target.shapesDirty = true;
        }

        var placement = PlacementOf(c.transform, target);
        if (c.hasPlacement && !c.paramsDirty && !c.SourceChanged && placement != c.placement
            && placement.scale == c.placement.scale && target.owner != null && !target.shapesDirty)
        {
            // Animated attachment points move their parts every frame: move the shapes, keep the body.
            c.placement = placement;
            c.poseDirty = true;
            target.posesDirty = true;
        }
        else if (!c.hasPlacement || c.paramsDirty || c.SourceChanged || placement != c.placement)
        {
            c.placement = placement;
            c.hasPlacement = true;
            c.paramsDirty = false;
            target.shapesDirty = true;
        }
        TrackLayer(c);
    }

    private static void TrackLayer(Collider c)
    {
        int layer = c.gameObject.layer & 31;
        if (layer != c.layer)
        {
            c.layer = layer;
            c.body!.layersDirty = true;
        }
    }

    /// <summary>
    /// The collider's pose in its body's frame, composed from local values so that it stays bit-identical
    /// while nothing in between changes (world values would wobble as the body moves).
    /// </summary>
    private static ColliderPlacement PlacementOf(Transform t, PhysicsBody target)
    {
        if (target.owner == null)
            return new ColliderPlacement(Vector3.Zero, Quaternion.Identity, t.lossyScale);
        var root = target.owner.transform;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var cur = t; cur != root && cur != null; cur = cur.parent)
        {
            position = cur.localPosition + Vector3.Transform(cur.localScale * position, cur.localRotation);
            rotation = cur.localRotation * rotation;
            scale = cur.localScale * scale;
        }
        var rootScale = root.lossyScale;
        return new ColliderPlacement(position * rootScale, rotation, scale * rootScale);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        // Shapes added to an active body enter the broadphase as active proxies and pair with every
        // neighbouring triangle; a static body never needs that.
        jb.SetActivationState(false);
        var b = new PhysicsBody(jb, null, c);
        var t = c.transform;
        PlaceAt(b, t.position, t.rotation);
        b.listIndex = staticBodies.Count;
        staticBodies.Add(b);
        c.staticBody = b;
        return b;
    }

    private void DestroyStaticBody(Collider c)
    {
        var b = c.staticBody!;
        // Removing the body takes its shapes with it: far cheaper than taking 30 000 triangles off one by one.
        if (c.body == b)
            Detach(c, removeShapes: false);
        WakeTouching(b.jitter);
        world.Remove(b.jitter);
        int last = staticBodies.Count - 1;
        var moved = staticBodies[last];
        staticBodies[b.listIndex] = moved;
        moved.listIndex = b.listIndex;
        staticBodies.RemoveAt(last);
        c.staticBody = null;
    }

    /// <summary>Takes a collider's shapes off its body now; the body is rebuilt at the next sync.</summary>
    private void Detach(Collider c, bool removeShapes = true)
    {
        var b = c.body;
        if (b == null)
            return;
        if (c.shapes.Count > 0)
        {
            WakeTouching(b.jitter);
            for (int i = 0; i < c.shapes.Count; i++)
                shapeOwners.Remove(c.shapes[i].ShapeId);
            if (removeShapes)
                b.jitter.RemoveShapes(c.shapes, KeepMass);
            c.shapes.Clear();
        }
        b.colliders.Remove(c);
        b.shapesDirty = true;
        c.body = null;
    }

    /// <summary>Whatever rests on a body that loses shapes must wake, or it would hang in the air asleep.</summary>
    private static void WakeTouching(Jitter2.Dynamics.RigidBody jb)
    {
        foreach (var arbiter in jb.Contacts)
        {
            var other = arbiter.Body1 == jb ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static && !other.IsActive)
                other.SetActivationState(true);
        }
    }

    private void Refresh(PhysicsBody b)
    {
        if (!b.shapesDirty && b.posesDirty)
            MoveShapes(b);
        if (b.shapesDirty)
            Rebuild(b);
        else if (b.layersDirty)
            RefreshLayers(b);
        b.posesDirty = false;
    }

    /// <summary>
    /// Moves the shapes of colliders that moved within their body. The mass distribution is kept:
    /// attachment points swing a little, which does not change how the body turns. Anything that
    /// cannot be moved in place falls back to a rebuild.
    /// </summary>
    private static void MoveShapes(PhysicsBody b)
    {
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (!c.poseDirty)
                continue;
            c.poseDirty = false;
            if (c.shapes.Count != 1 || c.shapes[0] is not TransformedShape moved || !c.PartPose(c.placement, out var offset, out var rotation))
            {
                b.shapesDirty = true;
                continue;
            }
            moved.Translation = offset - b.centerOfMass;
            moved.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        if (!b.shapesDirty && b.jitter.IsActive)
        {
            for (int i = 0; i < b.colliders.Count; i++)
            {
                var shapes = b.colliders[i].shapes;
                for (int s = 0; s < shapes.Count; s++)
                    shapes[s].UpdateWorldBoundingBox();
            }
        }
    }

    private void Rebuild(PhysicsBody b)
    {
        var jb = b.jitter;
        if (jb.Shapes.Count > 0)
            jb.ClearShapes(KeepMass);
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            for (int s = 0; s < c.shapes.Count; s++)
                shapeOwners.Remove(c.shapes[s].ShapeId);
            c.shapes.Clear();
        }

        partScratch.Clear();
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            c.CreateParts(c.placement, partScratch);
        }

        // The solid parts' centre of mass, by volume; static bodies keep their origin.
        var com = Vector3.Zero;
        if (b.owner != null)
        {
            var weighted = Vector3.Zero;
            float volume = 0f;
            foreach (var part in partScratch)
            {
                if (part.owner.isTrigger)
                    continue;
                part.shape.CalculateMassInertia(out _, out var centre, out float m);
                weighted += (part.offset + Vector3.Transform(centre, part.rotation)) * m;
                volume += m;
            }
            if (volume > 0f)
                com = weighted / volume;
        }

        shapeScratch.Clear();
        foreach (var part in partScratch)
        {
            var offset = part.offset - com;
            RigidBodyShape shape = offset == Vector3.Zero && part.rotation == Quaternion.Identity
                ? part.shape
                : new TransformedShape(part.shape, offset, JMatrix.CreateFromQuaternion(part.rotation));
            part.owner.shapes.Add(shape);
        }
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            c.CreateFixedShapes(c.placement, com, c.shapes);
            for (int s = 0; s < c.shapes.Count; s++)
            {
                shapeScratch.Add(c.shapes[s]);
                shapeOwners[c.shapes[s].ShapeId] = c;
            }
        }
        if (shapeScratch.Count > 0)
            jb.AddShapes(shapeScratch, KeepMass);

        if (b.owner != null)
        {
            var inertia = JSymmetricMatrix.Zero;
            float unit = 0f;
            for (int i = 0; i < b.colliders.Count; i++)
            {
                var c = b.colliders[i];
                if (c.isTrigger || !c.IsSolid)
                    continue;
                for (int s = 0; s < c.shapes.Count; s++)
                {
                    c.shapes[s].CalculateMassInertia(out var shapeInertia, out _, out float m);
                    inertia += shapeInertia;
                    unit += m;
                }
            }
            if (unit > 0f)
            {
                b.unitInertia = inertia;
                b.unitMass = unit;
            }
            else
            {
                // Nothing solid: turn like a ball of diameter 1.
                b.unitInertia = JSymmetricMatrix.Identity * 0.1f;
                b.unitMass = 1f;
            }
            ApplyMass(b);

            // Keep the object where it is; the centre moved, so carry its velocity over to the new one.
            FramePose(b, out var position, out var rotation);
            JVector oldCentre = jb.Position;
            var newCentre = position + Vector3.Transform(com, rotation);
            if (!b.owner.isKinematic)
                jb.Velocity = (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, newCentre - (Vector3)oldCentre);
            b.centerOfMass = com;
            jb.Position = newCentre;
            jb.Orientation = rotation;
        }
        else
        {
            var t = b.frame;
            b.centerOfMass = Vector3.Zero;
            PlaceAt(b, t.position, t.rotation);
        }

        b.shapesDirty = false;
        RefreshLayers(b);
    }

    /// <summary>The simulated pose of a rigidbody's transform, even while an interpolated one is shown.</summary>
    private static void FramePose(PhysicsBody b, out Vector3 position, out Quaternion rotation)
    {
        var t = b.frame;
        position = t.position;
        rotation = t.rotation;
        if (b.drawn && position == b.drawnPosition && rotation == b.drawnRotation)
        {
            position = b.writtenPosition;
            rotation = b.writtenRotation;
        }
    }

    private static void RefreshLayers(PhysicsBody b)
    {
        int layer = b.colliders.Count > 0 ? b.colliders[0].layer : 0;
        bool triggers = false;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.layer != layer)
                layer = -1;
            triggers |= c.isTrigger;
        }
        b.uniformLayer = layer;
        b.hasTriggers = triggers;
        b.layersDirty = false;
    }

    /// <summary>A transform written by game code since physics last wrote it teleports its body.</summary>
    private void PushMovedTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.owner!.transform;
            var p = t.position;
            var r = t.rotation;
            if (p == b.readPosition && r == b.readRotation)
                continue;
            if (b.drawn && p == b.drawnPosition && r == b.drawnRotation)
                continue;
            PlaceAt(b, p, r);
        }
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var t = b.staticCollider!.transform;
            // Ground and props almost never move: skip the pose read while the transform stood still.
            if (t.version == b.seenVersion)
                continue;
            var p = t.position;
            b.seenVersion = t.version;
            var r = t.rotation;
            if (p == b.readPosition && r == b.readRotation)
                continue;
            PlaceAt(b, p, r);
        }
    }

    // ---- stepping ----

    private void ApplyForces(float dt)
    {
        float perSubstep = 1f / world.SubstepCount;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.owner!;
            var jb = b.jitter;
            b.awakeAtStepStart = jb.IsActive;
            if (rb.isKinematic)
            {
                DriveKinematic(b, rb, dt);
                b.preStepVelocity = jb.Velocity;
                continue;
            }
            if (rb.hasMoveTarget || rb.hasRotationTarget)
            {
                // Dynamic bodies have no path to follow: move them straight there.
                if (rb.hasMoveTarget)
                    Teleport(b, rb.moveTarget, rb.hasRotationTarget ? rb.rotationTarget : b.writtenRotation);
                else
                    MoveFrame(b, b.writtenPosition, rb.rotationTarget, quiet: true);
                rb.hasMoveTarget = rb.hasRotationTarget = false;
            }
            bool pushed = rb.pendingAcceleration != Vector3.Zero || rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero;
            if (!jb.IsActive && !rb.wakeRequested)
            {
                if (!pushed)
                {
                    b.preStepVelocity = Vector3.Zero;
                    continue;
                }
                jb.SetActivationState(true);
            }
            rb.wakeRequested = false;

            Vector3 v = jb.Velocity;
            Vector3 w = jb.AngularVelocity;
            b.preStepVelocity = v;
            var a = rb.pendingAcceleration;
            if (rb.useGravity)
                a += gravity;
            var alpha = rb.pendingAngularAcceleration;
            if (rb.pendingTorque != Vector3.Zero)
                alpha += InverseInertiaTimes(b, rb.pendingTorque);
            var dv = (v + a * dt) / (1f + rb.drag * dt) - v;
            var dw = (w + alpha * dt) / (1f + rb.angularDrag * dt) - w;
            var frozen = rb.constraints;
            if (frozen != RigidbodyConstraints.None)
            {
                // Jitter masks the changes it makes itself, not the ones handed to it.
                dv = Mask(dv, frozen, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
                dw = Mask(dw, frozen, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
            }
            ref var data = ref jb.Data;
            data.DeltaVelocity = dv * perSubstep;
            data.DeltaAngularVelocity = dw * perSubstep;
            rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        }
    }

    private static Vector3 Mask(Vector3 v, RigidbodyConstraints frozen, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
        => new((frozen & x) != 0 ? 0f : v.X, (frozen & y) != 0 ? 0f : v.Y, (frozen & z) != 0 ? 0f : v.Z);

    /// <summary>Move targets become the velocity that reaches them in one step, so the body pushes what it meets.</summary>
    private static void DriveKinematic(PhysicsBody b, Rigidbody rb, float dt)
    {
        rb.wakeRequested = false;
        if (!rb.hasMoveTarget && !rb.hasRotationTarget)
            return;
        var jb = b.jitter;
        Quaternion orientation = jb.Orientation;
        var targetRotation = rb.hasRotationTarget ? rb.rotationTarget : orientation;
        if (rb.hasRotationTarget)
        {
            var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(orientation));
            if (delta.W < 0f)
                delta = Quaternion.Negate(delta);
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            jb.AngularVelocity = sinHalf > 1e-9f ? new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt)) : Vector3.Zero;
        }
        if (rb.hasMoveTarget)
            jb.Velocity = (rb.moveTarget + Vector3.Transform(b.centerOfMass, targetRotation) - (Vector3)jb.Position) / dt;
        rb.hasMoveTarget = rb.hasRotationTarget = false;
        rb.moveDriven = true;
    }

    /// <summary>Copies the simulated poses of moving bodies to their transforms.</summary>
    private void WritePoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.owner!;
            var jb = b.jitter;
            b.previousPosition = b.writtenPosition;
            b.previousRotation = b.writtenRotation;
            if (rb.isKinematic && rb.moveDriven && !rb.hasMoveTarget && !rb.hasRotationTarget)
            {
                // Reached its target: stop until the next move (also lets it rest and sleep).
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.moveDriven = false;
            }
            if (!jb.IsActive)
                continue;
            Quaternion r = jb.Orientation;
            var p = (Vector3)jb.Position - Vector3.Transform(b.centerOfMass, r);
            if (p == b.writtenPosition && r == b.writtenRotation)
                continue;
            var t = rb.transform;
            t.SetPositionAndRotation(p, r);
            b.writtenPosition = p;
            b.writtenRotation = r;
            b.readPosition = t.position;
            b.readRotation = t.rotation;
        }
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var c in colliders)
        {
            c.registryIndex = -1;
            c.body = c.staticBody = null;
            c.shapes.Clear();
        }
        foreach (var b in bodies)
            b.owner!.body = null;
        colliders.Clear();
        bodies.Clear();
        staticBodies.Clear();
        shapeOwners.Clear();
        world.Dispose();
        if (current == this)
            current = null;
    }
}
