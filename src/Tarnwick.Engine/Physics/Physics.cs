using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// World-wide physics settings and queries of the current host. The first use installs the physics
/// system if the host has none.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    /// <summary>Acceleration of every body with <see cref="Rigidbody.useGravity"/>; (0, −9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => PhysicsSystem.Current.gravity;
        set => PhysicsSystem.Current.gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers; true by default.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSystem.Current.queriesHitTriggers;
        set => PhysicsSystem.Current.queriesHitTriggers = value;
    }

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSystem.Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSystem.Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> touches when swept from <paramref name="origin"/>
    /// along <paramref name="direction"/>; the hit's distance is how far the centre travelled (0 when it starts
    /// overlapping something).
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Hands transform changes made since the last fixed step to the simulation now, so a query in the
    /// same frame sees them. Added and removed colliders are taken into account without this.
    /// </summary>
    public static void SyncTransforms() => PhysicsSystem.Current.Synchronise(forQuery: false);
}
