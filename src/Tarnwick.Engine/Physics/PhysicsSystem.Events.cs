/*
 * Turns Jitter's contacts and trigger overlaps into enter and exit hooks on components, and also
 * holds the collision filters and the ray and sphere queries. A step needs a fixed order:
 * BeginStep empties the buffers, the narrow-phase TriggerFilter fills triggersNow while the world
 * steps, CollectContacts reads the solved contacts, FindExitsAndEnters compares this step's pairs
 * with the last step's, and Dispatch calls the hooks. Pairs are keyed by collider rather than by
 * shape, so a collider built from many triangles still gives one event per partner. Filters and
 * queries get from a Jitter shape back to its collider through shapeOwners, and from a Jitter body
 * to its PhysicsBody through the body's Tag.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Engine;

/// <summary>Two colliders, in instance order, so each pair has one key however Jitter orders it.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        // Colliders with ids 7 and 3 give first = 3 and second = 7 whichever way round they are
        // passed. Signed values stored for a pair rely on this order, not on Jitter's.
        if (a.instanceId <= b.instanceId)
        {
            first = a;
            second = b;
        }
        else
        {
            first = b;
            second = a;
        }
    }

    public readonly Collider first;
    public readonly Collider second;

    /// <summary>
    /// Comparing references slot by slot is enough because the constructor has already sorted the
    /// two sides.
    /// </summary>
    public bool Equals(ColliderPair other) => ReferenceEquals(first, other.first) && ReferenceEquals(second, other.second);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    // Not HashCode.Combine: its seed changes per process, and the order of events must repeat.
    public override int GetHashCode() => unchecked(first.instanceId * 486187739 + second.instanceId);
}

public sealed partial class PhysicsSystem
{
    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// The vectors are stored once, in the pair's own order; Dispatch flips their signs for the
    /// side being told.
    /// </summary>
    private struct PendingEvent
    {
        public EventKind kind;
        public ColliderPair pair;
        /// <summary>First's velocity minus second's, before the step.</summary>
        public Vector3 relativeVelocity;
        /// <summary>Contact impulse on the second collider.</summary>
        public Vector3 impulse;
    }

    private struct ContactRecord
    {
        /// <summary>
        /// Position in the events list of the CollisionEnter this point belongs to. Events may only
        /// be appended until Dispatch has run, since removing or reordering them would attach
        /// points to the wrong pair.
        /// </summary>
        public int eventIndex;
        public Vector3 point;
        /// <summary>Pushes the pair's second collider away from the first.</summary>
        public Vector3 normal;
        /// <summary>
        /// Gap along the normal: negative when the shapes overlap, positive when they are still
        /// apart. It reads the same from either side, so it needs no sign flip.
        /// </summary>
        public float separation;
    }

    /// <summary>Trigger overlaps found by the narrow phase during this step.</summary>
    internal HashSet<ColliderPair> triggersNow = new();
    /// <summary>
    /// Pairs as of the previous step, including those carried over for sleeping bodies. The before
    /// and now sets trade places at the end of each comparison, so neither is reallocated.
    /// </summary>
    private HashSet<ColliderPair> triggersBefore = new();
    private HashSet<ColliderPair> contactsNow = new();
    private HashSet<ColliderPair> contactsBefore = new();
    /// <summary>
    /// Holds just the pairs that began touching in this step, with the index of their event. A pair
    /// in contactsNow but missing here was already touching, so its contact points are not
    /// gathered.
    /// </summary>
    private readonly Dictionary<ColliderPair, int> newContactEvents = new();
    private readonly List<PendingEvent> events = new();
    private readonly List<ContactRecord> contactRecords = new();
    private readonly List<Behaviour> receivers = new();

    /// <summary>
    /// Bits 0–3 of a contact's usage mask say a slot is still valid, bits 4–7 that the last solve used
    /// it. A sliding contact is often used and then broken within one step (and renewed next step),
    /// so either bit means "touching".
    /// </summary>
    private const uint TouchedMask = 0xFF;
    /// <summary>
    /// The valid bit and the used bit of slot 0, which is 0x11; shifted left by k it tests slot k,
    /// so slot 2 is 0x44.
    /// </summary>
    private const uint TouchedSlot = ContactData.MaskContact0 | (ContactData.MaskContact0 << 4);

    private void BeginStep()
    {
        // After the last swap this set holds pairs from an older step. It must be emptied before
        // the world steps, because the narrow phase adds to it during the step; contactsNow can
        // wait until CollectContacts, which fills it.
        triggersNow.Clear();
        events.Clear();
        contactRecords.Clear();
    }

    /// <summary>
    /// Touching pairs of this step, from the awake contacts (one arbiter per shape pair, so a pair can
    /// appear many times). Asleep contacts are not read: their pairs are carried over below.
    /// </summary>
    private void CollectContacts()
    {
        contactsNow.Clear();
        newContactEvents.Clear();
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if ((data.UsageMask & TouchedMask) == 0)
                continue;
            if (!shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !shapeOwners.TryGetValue(data.Key.Key2, out var c2))
                continue;
            var pair = new ColliderPair(c1, c2);
            int eventIndex;
            // Add returns true for the first arbiter of a pair only, so a pair gets one event at
            // most. Later arbiters take the else branch and add their points to that same event.
            if (contactsNow.Add(pair))
            {
                // Touching last step as well: the pair stays in contactsNow, so no exit is raised,
                // but there is nothing new to report.
                if (contactsBefore.Contains(pair))
                    continue;
                eventIndex = events.Count;
                newContactEvents[pair] = eventIndex;
                events.Add(new PendingEvent
                {
                    kind = EventKind.CollisionEnter,
                    pair = pair,
                    relativeVelocity = VelocityBefore(pair.first) - VelocityBefore(pair.second),
                });
            }
            else if (!newContactEvents.TryGetValue(pair, out eventIndex))
            {
                continue;
            }
            RecordContacts(ref data, c1, c2, pair, eventIndex);
        }
    }

    /// <summary>
    /// Velocity saved before the solver changed it, so an impact reports its approach speed and not
    /// the speed after the bounce. Static colliders and colliders without a body count as standing
    /// still.
    /// </summary>
    private static Vector3 VelocityBefore(Collider c) => c.body is { owner: not null } b ? b.preStepVelocity : Vector3.Zero;

    private void RecordContacts(ref ContactData data, Collider c1, Collider c2, ColliderPair pair, int eventIndex)
    {
        // Key1 is the shape on Body1; Jitter's normal pushes Body2.
        Vector3 origin1 = c1.body!.jitter.Position;
        Vector3 origin2 = c2.body!.jitter.Position;
        // If c1 has id 9 and c2 id 4, the pair's second is c1, so Jitter's normal, which pushes
        // c2, has to be negated to push the second collider.
        float towardsSecond = ReferenceEquals(pair.second, c2) ? 1f : -1f;
        var impulse = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((data.UsageMask & (TouchedSlot << k)) == 0)
                continue;
            // Relative positions are offsets from each body's centre of mass, which is where the
            // Jitter body sits, so adding the body position gives world points. With p1 at 1.0 and
            // p2 at 0.9 along the normal, the separation is -0.1, a 0.1 overlap.
            ref var contact = ref ContactAt(ref data, k);
            Vector3 normal = contact.Normal;
            var p1 = origin1 + (Vector3)contact.RelativePosition1;
            var p2 = origin2 + (Vector3)contact.RelativePosition2;
            contactRecords.Add(new ContactRecord
            {
                eventIndex = eventIndex,
                point = (p1 + p2) * 0.5f,
                normal = normal * towardsSecond,
                separation = Vector3.Dot(p2 - p1, normal),
            });
            impulse += normal * (contact.Impulse * towardsSecond);
        }
        // PendingEvent is a struct, so the list hands out a copy that must be written back. The
        // impulse is added, not assigned, because a pair may have several arbiters.
        var e = events[eventIndex];
        e.impulse += impulse;
        events[eventIndex] = e;
    }

    /// <summary>
    /// Returns a reference into the contact data, so no slot is copied. Callers pass 0 to 3, and 3
    /// falls to the default case.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void FindExitsAndEnters()
    {
        // Exits run first and may put sleeping pairs back into triggersNow. Those pairs are also
        // in triggersBefore, so the loop below does not mistake them for new overlaps.
        FindExits(triggersBefore, triggersNow, EventKind.TriggerExit);
        foreach (var pair in triggersNow)
        {
            if (!triggersBefore.Contains(pair))
                events.Add(new PendingEvent { kind = EventKind.TriggerEnter, pair = pair });
        }
        FindExits(contactsBefore, contactsNow, EventKind.CollisionExit);
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
    }

    private void FindExits(HashSet<ColliderPair> before, HashSet<ColliderPair> now, EventKind kind)
    {
        foreach (var pair in before)
        {
            if (now.Contains(pair))
                continue;
            // Putting the pair back into this step's set keeps it alive for the next comparison;
            // without that it would be forgotten and raise a second enter when the bodies wake.
            if (StillTogether(pair))
                now.Add(pair);
            else
                events.Add(new PendingEvent { kind = kind, pair = pair, relativeVelocity = VelocityBefore(pair.first) - VelocityBefore(pair.second) });
        }
    }

    /// <summary>
    /// A pair Jitter did not report this step that has not really ended: both sides asleep at the start
    /// or end of the step (Jitter tests only pairs with a body awake when the step began, and files the
    /// contacts of sleeping bodies apart). Rebuilt shapes need no such care: Jitter pairs new shapes
    /// in the step they are added.
    /// </summary>
    private static bool StillTogether(ColliderPair pair)
    {
        // A static body is never awake and so always quiet: a crate asleep on a static floor keeps
        // its pair, while a crate awake at both ends of the step loses it once contact stops. A
        // collider whose body is gone ends its pairs at once.
        var a = pair.first.body;
        var b = pair.second.body;
        return a != null && b != null && a.quiet && b.quiet;
    }

    // ---- delivery ----

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var first = e.pair.first;
            var second = e.pair.second;
            switch (e.kind)
            {
                case EventKind.TriggerEnter:
                    Notify(first, HookMask.OnTriggerEnter, second, null);
                    Notify(second, HookMask.OnTriggerEnter, first, null);
                    break;
                case EventKind.TriggerExit:
                    Notify(first, HookMask.OnTriggerExit, second, null);
                    Notify(second, HookMask.OnTriggerExit, first, null);
                    break;
                default:
                {
                    var hook = e.kind == EventKind.CollisionEnter ? HookMask.OnCollisionEnter : HookMask.OnCollisionExit;
                    bool enter = e.kind == EventKind.CollisionEnter;
                    // The Collision and its contact array are allocated only if something will
                    // receive them. Stored normals and impulses push the second collider, so the
                    // first gets them negated. An exit carries null contacts and a zero impulse,
                    // since points are gathered for enters only.
                    if (Listens(first, hook))
                        Notify(first, hook, null, new Collision(first, second, RigidbodyOf(second), enter ? ContactsFor(i, first, second, -1f) : null, e.relativeVelocity, -e.impulse));
                    // Mirror image for the second collider: if the first fell at (0, -5, 0) onto a
                    // static second, the first is told (0, -5, 0) and the second (0, 5, 0).
                    if (Listens(second, hook))
                        Notify(second, hook, null, new Collision(second, first, RigidbodyOf(first), enter ? ContactsFor(i, second, first, 1f) : null, -e.relativeVelocity, e.impulse));
                    break;
                }
            }
        }
        events.Clear();
        contactRecords.Clear();
    }

    /// <summary>
    /// A null owner on a live body means a static collider and is returned as it is. Only a
    /// collider that has lost its body falls back to the last rigidbody, so its exit still finds
    /// the right object.
    /// </summary>
    private static Rigidbody? RigidbodyOf(Collider c) => c.body != null ? c.body.owner : c.lastRigidbody;

    /// <summary>
    /// Counts first, then fills an array of exact size. Each side gets its own array, with self,
    /// other and the normal's sign seen from that side.
    /// </summary>
    private ContactPoint[] ContactsFor(int eventIndex, Collider self, Collider other, float sign)
    {
        int count = 0;
        for (int i = 0; i < contactRecords.Count; i++)
        {
            if (contactRecords[i].eventIndex == eventIndex)
                count++;
        }
        var result = new ContactPoint[count];
        int n = 0;
        for (int i = 0; i < contactRecords.Count; i++)
        {
            var r = contactRecords[i];
            if (r.eventIndex == eventIndex)
                result[n++] = new ContactPoint(r.point, r.normal * sign, r.separation, self, other);
        }
        return result;
    }

    /// <summary>Whether anything on the collider's object or its rigidbody's object takes this hook.</summary>
    private static bool Listens(Collider self, HookMask hook)
    {
        if (ObjectListens(self.gameObject, hook))
            return true;
        var rb = RigidbodyOf(self);
        return rb != null && rb.gameObject != self.gameObject && ObjectListens(rb.gameObject, hook);
    }

    /// <summary>
    /// Uses the same conditions as NotifyObject; keep the two in step, or a Collision is built for
    /// nobody or a willing receiver is skipped.
    /// </summary>
    private static bool ObjectListens(GameObject go, HookMask hook)
    {
        if (go.wasDestroyed || !go.activeInHierarchy)
            return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && (b.hooks & hook) != 0 && b.isActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Pass other for trigger hooks and collision for collision hooks, as the hook call uses the
    /// matching one without a null check. The collider's object is told first, then the rigidbody's
    /// if it is a different object, so no component is called twice.
    /// </summary>
    private void Notify(Collider self, HookMask hook, Collider? other, Collision? collision)
    {
        var go = self.gameObject;
        NotifyObject(go, hook, other, collision);
        var rb = RigidbodyOf(self);
        if (rb != null && rb.gameObject != go)
            NotifyObject(rb.gameObject, hook, other, collision);
    }

    private void NotifyObject(GameObject go, HookMask hook, Collider? other, Collision? collision)
    {
        // Destroyed or inactive objects hear nothing, not even an exit; the other side of the pair
        // is still told.
        if (go.wasDestroyed || !go.activeInHierarchy)
            return;
        // A hook may add or remove components: call from a copy.
        receivers.Clear();
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && (b.hooks & hook) != 0 && b.isActiveAndEnabled)
                receivers.Add(b);
        }
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            // An earlier receiver's hook may have disabled or removed this one since the copy was
            // made.
            if (!b.isActiveAndEnabled)
                continue;
            try
            {
                switch (hook)
                {
                    case HookMask.OnTriggerEnter: b.OnTriggerEnter(other!); break;
                    case HookMask.OnTriggerExit: b.OnTriggerExit(other!); break;
                    case HookMask.OnCollisionEnter: b.OnCollisionEnter(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // The exception is logged here so that the remaining receivers and events are
                // still delivered.
                Log.Exception(e, hook + " of " + b.GetType().Name + " on '" + b.name + "'");
            }
        }
        receivers.Clear();
    }

    // ---- filters ----

    /// <summary>Layer matrix in the broad phase; two static bodies are never paired.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem system;

        public LayerFilter(PhysicsSystem system) => this.system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return false;
            // Bodies that carry no PhysicsBody have no layer to test, so their pairs are let
            // through.
            if (a.RigidBody?.Tag is not PhysicsBody bodyA || b.RigidBody?.Tag is not PhysicsBody bodyB)
                return true;
            if (bodyA.isStatic && bodyB.isStatic)
                return false;
            // A body whose colliders all share a layer answers directly; a mixed one (-1) needs
            // the layer of this particular shape.
            int layerA = bodyA.uniformLayer >= 0 ? bodyA.uniformLayer : system.LayerOf(a);
            int layerB = bodyB.uniformLayer >= 0 ? bodyB.uniformLayer : system.LayerOf(b);
            return system.LayersCollide(layerA, layerB);
        }
    }

    private int LayerOf(RigidBodyShape shape) => shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c.layer : 0;

    /// <summary>
    /// Pairs with a trigger are recorded and dropped before they make contacts; the rest go to the
    /// filter Jitter had (it smooths sliding over triangle edges).
    /// </summary>
    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        private readonly PhysicsSystem system;
        private readonly INarrowPhaseFilter? inner;

        public TriggerFilter(PhysicsSystem system, INarrowPhaseFilter? inner)
        {
            this.system = system;
            this.inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // The body flags are tested first to spare ordinary pairs two look-ups. They only say
            // that some collider on the body is a trigger, so the shapes' own colliders are
            // checked next.
            if (shapeA.RigidBody?.Tag is PhysicsBody bodyA && shapeB.RigidBody?.Tag is PhysicsBody bodyB && (bodyA.hasTriggers || bodyB.hasTriggers))
            {
                var owners = system.shapeOwners;
                if (owners.TryGetValue(shapeA.ShapeId, out var a) && owners.TryGetValue(shapeB.ShapeId, out var b) && (a.isTrigger || b.isTrigger))
                {
                    // Speculative contacts of fast bodies come with a negative depth: not inside yet.
                    if (penetration >= 0f)
                        system.triggersNow.Add(new ColliderPair(a, b));
                    // Dropped even when the depth is negative and nothing was recorded, as a
                    // trigger must never push.
                    return false;
                }
            }
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    // ---- queries ----

    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    /// <summary>
    /// The filter callbacks receive only a proxy, so each query leaves its mask and trigger choice
    /// in these two fields just before casting. Ray and sphere queries share them, so only one
    /// query may run at a time.
    /// </summary>
    private int rayMask;
    private bool rayHitsTriggers;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // Covers added, removed or changed colliders. Transforms moved since the last fixed step
        // are not picked up here; Physics.SyncTransforms does that.
        if (structureDirty)
            Synchronise(forQuery: true);
        float length = direction.Length();
        // Written as negated comparisons so that NaN is rejected too: NaN > 0 is false, which
        // makes the test succeed and the query miss.
        if (!(length > 1e-12f) || !(maxDistance > 0f))
            return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) with
        // maxDistance 10 reaches 10 units, not 50.
        var dir = direction / length;
        rayMask = layerMask;
        rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (structureDirty)
            Synchronise(forQuery: true);
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f))
            return false;
        var dir = direction / length;
        rayMask = layerMask;
        rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        JVector position = origin, sweep = dir;
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, position, sweep, sweepFilter, null, out proxy, out pointA, out pointB, out normal, out lambda)
            : world.DynamicTree.SweepCastSphere(radius, position, sweep, maxDistance, sweepFilter, null, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        // On an overlap at the start Jitter leaves the points undefined. Its normal points into the hit
        // collider; a ray's points out of it.
        hit = new RaycastHit(lambda > 0f ? pointB : origin, -(Vector3)normal, lambda, collider);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body)
            return false;
        // Shortcut without a look-up when one layer covers the whole body and it has no triggers.
        // Layer 3 tests bit 8, so mask 8 passes and mask 4 does not.
        if (body.uniformLayer >= 0 && !body.hasTriggers)
            return (rayMask & (1 << body.uniformLayer)) != 0;
        if (!shapeOwners.TryGetValue(shape.ShapeId, out var c))
            return false;
        // Rejecting here, before the shape is tested, lets the cast go on to colliders behind an
        // unwanted one instead of stopping at it.
        return (rayMask & (1 << c.layer)) != 0 && (rayHitsTriggers || !c.isTrigger);
    }
}
