using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>A wind zone: pushes every body inside it along its first child's forward; the wind boost calms it.</summary>
public sealed class EnvironmentBoost : EnvironmentBaseObject
{
    [NonSerialized] public readonly List<Rigidbody> rigidbodiesInRange = new();
    [NonSerialized] public Vector3 forceDirection = Vector3.UnitZ;

    protected override void Start()
    {
        base.Start();
        // Read here, not at creation: the level places and turns the object after instantiating it.
        forceDirection = FirstChildForward(transform);
    }

    protected override void Work() => Push(rigidbodiesInRange, forceDirection * forceStrength);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsVolume(other))
            return;
        var body = PushableBody(other);
        if (body != null && !rigidbodiesInRange.Contains(body))
            rigidbodiesInRange.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsVolume(other))
            return;
        var body = PushableBody(other);
        if (body != null)
            rigidbodiesInRange.Remove(body);
    }
}
