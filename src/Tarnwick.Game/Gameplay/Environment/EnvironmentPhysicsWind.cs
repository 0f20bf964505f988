/*
 * Pushes the bodies inside a trigger volume with a force that varies over game time. The trigger
 * callbacks maintain the list of bodies, and FixedUpdate computes one strength per step with
 * StrengthAt and applies the same force to every listed body, along a direction read once in
 * Start.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Gusty wind: a push along the first child's forward that swells and fades with a sine and some noise.</summary>
public sealed class EnvironmentPhysicsWind : Behaviour
{
    public float windSineStrength = 1f;
    public float windSineFrequency = 1f;
    public float windPerlinNoiseStrength;
    public float windPerlinNoiseFrequency = 1f;

    [NonSerialized] public readonly List<Rigidbody> rigidbodiesInRange = new();
    [NonSerialized] public Vector3 forceDirection = Vector3.UnitZ;
    [NonSerialized] public bool isWorking = true;
    /// <summary>Strength of the last step's push (effects follow it).</summary>
    [NonSerialized] public float currentStrength;

    /// <summary>
    /// Turning the object after Start does not turn the push.
    /// </summary>
    protected override void Start() => forceDirection = transform.childCount > 0 ? transform.GetChild(0).forward : transform.forward;

    /// <summary>The push at game time <paramref name="time"/>.</summary>
    public float StrengthAt(float time)
    {
        float s = MathF.Sin(time * windSineFrequency);
        float n = Mathf.PerlinNoise(time * windPerlinNoiseFrequency, 1f);
        // The sine term runs from -0.5 to 1.5 times its strength, so the wind blows mostly forward
        // but briefly reverses: with strength 2 and no noise it swings between -1 and 3.
        // Subtracting 0.5 centres the noise around zero.
        return (s + 0.5f) * windSineStrength + (n - 0.5f) * windPerlinNoiseStrength;
    }

    protected override void FixedUpdate()
    {
        if (!isWorking)
            return;
        currentStrength = StrengthAt(Time.time);
        var force = forceDirection * currentStrength;
        for (int i = rigidbodiesInRange.Count - 1; i >= 0; i--)
        {
            var body = rigidbodiesInRange[i];
            if (!body || !body.isActiveAndEnabled)
            {
                // A body dropped while inactive is pushed again only after a new enter callback.
                rigidbodiesInRange.RemoveAt(i);
                continue;
            }
            body.AddForce(force);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.isTrigger)
            return;
        var body = other.attachedRigidbody;
        // A body with several colliders enters once per collider; listing it once keeps the force
        // from being applied several times per step.
        if (body != null && !body.isKinematic && !rigidbodiesInRange.Contains(body))
            rigidbodiesInRange.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body != null)
            rigidbodiesInRange.Remove(body);
    }
}
