using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>
/// A level object that acts every physics step (wind zones, fire, water) and can be calmed by the
/// matching area boost: while calmed its strength, damage, particles and animation blend down to
/// nothing, and after the boost leaves they blend back, more slowly and after a short hold.
/// </summary>
public abstract class EnvironmentBaseObject : Behaviour
{
    /// <summary>Length in seconds of a calming by power 1; higher powers calm faster.</summary>
    public const float CalmingSpan = 30f;
    /// <summary>Seconds a calmed object waits after the boost left before it recovers.</summary>
    public const float RecoveryHold = 1.5f;
    /// <summary>Recovery takes this many times as long as the calming did.</summary>
    public const float RecoveryStretch = 1.5f;

    public ParticleSystem? particles;
    public AnimationDriver? animationDriver;
    public float forceStrength = 1f;
    /// <summary>Seconds of work per duty cycle; with <see cref="forceInterval"/> at −1 the object always works.</summary>
    public float forceDuration = -1f;
    /// <summary>Seconds of rest per duty cycle.</summary>
    public float forceInterval = -1f;
    /// <summary>Health taken per damage tick.</summary>
    public float forceDamage = 0.3f;

    [NonSerialized] public readonly List<ParticleHolder> listParticlesHolder = new();
    [NonSerialized] public bool isWorking;
    [NonSerialized] public bool isStopping;
    /// <summary>Length in seconds of the current calming or recovery blend.</summary>
    [NonSerialized] public float animSpeed = 1f;
    [NonSerialized] public float boostPower = 1f;
    [NonSerialized] public float tempBoostPower;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float forceTimer;
    [NonSerialized] public float initForceStrength;
    [NonSerialized] public float currentStrengthValue;
    [NonSerialized] public float initForceDamage;
    [NonSerialized] public float currentDamageValue;
    [NonSerialized] public float timeOffset;
    [NonSerialized] public float initAnimationSpeed;
    [NonSerialized] public float currentAnimationSpeed;

    /// <summary>The first child's forward: which way the object pushes.</summary>
    protected static System.Numerics.Vector3 FirstChildForward(Transform t) =>
        t.childCount > 0 ? t.GetChild(0).forward : t.forward;

    protected override void Start()
    {
        isWorking = true;
        initForceStrength = currentStrengthValue = forceStrength;
        initForceDamage = currentDamageValue = forceDamage;
        listParticlesHolder.Clear();
        if (particles != null)
        {
            foreach (var system in particles.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                listParticlesHolder.Add(new ParticleHolder(system));
        }
        if (animationDriver != null)
            initAnimationSpeed = currentAnimationSpeed = animationDriver.GetAnimationSpeed();
    }

    /// <summary>Starts calming (true, with the boost's power, adding up while calmed) or recovery (false).</summary>
    public void OnChangeState(bool isStopping, float power)
    {
        this.isStopping = isStopping;
        if (isStopping)
        {
            boostPower += power;
            tempBoostPower = boostPower;
            animSpeed = CalmingSpan / boostPower;
        }
        else
        {
            boostPower = 0f;
            timeOffset = RecoveryHold;
            animSpeed = CalmingSpan / tempBoostPower * RecoveryStretch;
        }
        currentStrengthValue = forceStrength;
        currentDamageValue = forceDamage;
        for (int i = 0; i < listParticlesHolder.Count; i++)
        {
            var holder = listParticlesHolder[i];
            holder.currentParticleStartSize = holder.StartSize;
        }
        if (animationDriver != null)
            currentAnimationSpeed = animationDriver.GetAnimationSpeed();
        currentTime = 0f;
    }

    protected override void Update()
    {
        float t = animSpeed > 0f ? Mathf.Clamp01(currentTime / animSpeed) : 1f;
        if (isStopping)
        {
            forceStrength = Mathf.Lerp(currentStrengthValue, 0f, t);
            forceDamage = Mathf.Lerp(currentDamageValue, 0f, t);
            float lives = animSpeed > 0f ? Mathf.Clamp01(currentTime / (animSpeed * 20f)) : 1f;
            for (int i = 0; i < listParticlesHolder.Count; i++)
            {
                var holder = listParticlesHolder[i];
                holder.SetStartSize(Mathf.Lerp(holder.currentParticleStartSize, 0f, t));
                holder.ShortenLives(lives);
            }
            animationDriver?.SetAnimationSpeed(Mathf.Lerp(currentAnimationSpeed, 0f, t));
        }
        else
        {
            forceStrength = Mathf.Lerp(currentStrengthValue, initForceStrength, t);
            forceDamage = Mathf.Lerp(currentDamageValue, initForceDamage, t);
            for (int i = 0; i < listParticlesHolder.Count; i++)
            {
                var holder = listParticlesHolder[i];
                holder.SetStartSize(Mathf.Lerp(holder.currentParticleStartSize, holder.initParticleStartSize, t));
            }
            animationDriver?.SetAnimationSpeed(Mathf.Lerp(currentAnimationSpeed, initAnimationSpeed, t));
        }

        if (timeOffset > 0f)
            timeOffset -= Time.deltaTime;
        else
            currentTime += Time.deltaTime;
    }

    protected override void FixedUpdate()
    {
        if (forceDuration > -0.1f && forceInterval > -0.1f)
        {
            forceTimer += Time.deltaTime;
            if (isWorking && forceTimer > forceDuration)
            {
                isWorking = false;
                forceTimer = 0f;
                SetEmitting(false);
            }
            else if (!isWorking && forceTimer > forceInterval)
            {
                isWorking = true;
                forceTimer = 0f;
                SetEmitting(true);
            }
        }
        if (isWorking)
            Work();
    }

    private void SetEmitting(bool on)
    {
        for (int i = 0; i < listParticlesHolder.Count; i++)
        {
            var system = listParticlesHolder[i].particles;
            if (!system)
                continue;
            if (on)
                system.Play();
            else
                system.Stop();
        }
    }

    /// <summary>The effect of one physics step while working.</summary>
    protected virtual void Work() { }

    /// <summary>Boost fields and other volumes pass through without being pushed or burnt.</summary>
    protected static bool IsVolume(Collider other) => other.isTrigger;

    /// <summary>The body a collider belongs to, if it can be pushed.</summary>
    protected static Rigidbody? PushableBody(Collider other)
    {
        var body = other.attachedRigidbody;
        return body != null && !body.isKinematic ? body : null;
    }

    /// <summary>Pushes every body still in range, dropping the ones that are gone.</summary>
    protected static void Push(List<Rigidbody> bodies, System.Numerics.Vector3 force)
    {
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var body = bodies[i];
            if (!body || !body.isActiveAndEnabled)
            {
                bodies.RemoveAt(i);
                continue;
            }
            body.AddForce(force);
        }
    }
}
