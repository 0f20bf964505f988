using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>
/// A fire or water volume: burns or soaks the glider parts inside it every 0.2 s of game time and
/// pushes what is inside along its first child's forward. The fire or water boost calms it.
/// </summary>
public sealed class EnvironmentDamageble : EnvironmentBaseObject
{
    public const float FORCE_DEAMAGE_INTERVAL = 0.2f;

    public EnvironmentDamagebleType type = EnvironmentDamagebleType.Fire;

    [NonSerialized] public float nextDamageTime;
    [NonSerialized] public readonly List<GliderPart> gliderPartsInRange = new();
    [NonSerialized] public readonly List<Rigidbody> rigidbodiesInRange = new();
    [NonSerialized] public Vector3 forceDirection = Vector3.UnitY;

    private CollisionType Kind => type == EnvironmentDamagebleType.Fire ? CollisionType.Fire : CollisionType.Water;

    protected override void Start()
    {
        base.Start();
        forceDirection = FirstChildForward(transform);
    }

    protected override void Work()
    {
        // A spent or calmed volume does nothing at all, not even push.
        if (forceDamage <= 0f)
            return;
        float now = Time.time;
        if (now > nextDamageTime)
        {
            var kind = Kind;
            for (int i = gliderPartsInRange.Count - 1; i >= 0; i--)
            {
                var part = gliderPartsInRange[i];
                if (!part || part.isDestroyed)
                {
                    gliderPartsInRange.RemoveAt(i);
                    continue;
                }
                part.OnPartCollided(forceDamage, Vector3.Zero, kind);
            }
            nextDamageTime = now + FORCE_DEAMAGE_INTERVAL;
        }
        Push(rigidbodiesInRange, forceDirection * forceStrength);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsVolume(other))
            return;
        var part = other.GetComponentInParent<GliderPart>();
        if (part != null)
            gliderPartsInRange.Add(part);
        var body = PushableBody(other);
        if (body != null && !rigidbodiesInRange.Contains(body))
            rigidbodiesInRange.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsVolume(other))
            return;
        var part = other.GetComponentInParent<GliderPart>();
        if (part != null)
            gliderPartsInRange.Remove(part);
        var body = PushableBody(other);
        if (body != null)
            rigidbodiesInRange.Remove(body);
    }
}
