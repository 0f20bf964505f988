using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Presentation;

namespace Tarnwick.Glider;

/// <summary>
/// A wing, stabiliser or booster carried by the part templates "GliderParts/" + code name: its
/// authored factors, its statistics at its upgrade levels, and its flight values once mounted.
/// </summary>
public sealed class GliderPart : Behaviour
{
    public const string EvolvedMaterialPath = "GliderFX/GliderEvoMat1";

    public float resistanceBaseFactor = 1f;
    public float liftBaseFactor = 1f;
    public float thrustFactor;
    public float steeringFactor = 1f;
    public float tippingForceFactor;
    public float maxHealth = 100f;
    public float wearFactor = 1f;

    [NonSerialized] public int fusionLevel;
    [NonSerialized] public int evolutionLevel;

    [NonSerialized] public float airResistanceFactor;
    [NonSerialized] public float currentLiftFactor;
    [NonSerialized] public float currentSteeringFactor;
    [NonSerialized] public float currentHealth;
    [NonSerialized] public float currentWearFactor;
    /// <summary>Broken off or burnt: the part's condition (the engine object's end is <see cref="Object.wasDestroyed"/>).</summary>
    [NonSerialized] public bool isDestroyed;
    [NonSerialized] public string occupiedSlotName = "";

    /// <summary>The flying glider it belongs to; null in the hangar.</summary>
    [NonSerialized] public BaseBehaviour? glider;

    /// <summary>Raised on every health change, with this part.</summary>
    public event Action<GliderPart>? OnHealthChanged;

    /// <summary>The booster this part carries, if it is one.</summary>
    public BoostBaseController? booster => boosterCache ??= GetComponent<BoostBaseController>();
    [NonSerialized] private BoostBaseController? boosterCache;

    private GliderBaseController? Flying => glider as GliderBaseController;

    /// <summary>The code name: the object name without "(Clone)".</summary>
    public string codeName => CodeNames.FromObjectName(gameObject.name);

    private float Upgrade(int f, int e) => 1f + 0.06f * f + 0.14f * e;

    /// <summary>How well the part's right axis lines up with its cockpit's (world right when not under a cockpit).</summary>
    private float Alignment()
    {
        var cockpit = GetComponentInParent<GliderCockpit>(includeInactive: true);
        var reference = cockpit != null ? cockpit.transform.right : Vector3.UnitX;
        return Vector3.Dot(transform.right, reference);
    }

    /// <summary>Only wing surfaces lying flat give lift.</summary>
    public float Lift => Alignment() > 0.9f ? liftBaseFactor * Upgrade(fusionLevel, evolutionLevel) : 0f;

    /// <summary>Flat and upright surfaces steer; surfaces tilted in between do not.</summary>
    public float Steering
    {
        get
        {
            float a = Alignment();
            return a < 0.1f || a > 0.9f ? steeringFactor * Upgrade(fusionLevel, evolutionLevel) : 0f;
        }
    }

    public float Aerodynamics => 1f / (resistanceBaseFactor * (1f - 0.06f * fusionLevel - 0.14f * evolutionLevel));

    public float Durability => maxHealth / wearFactor * (1f + 0.04f * fusionLevel + 0.1f * evolutionLevel);

    public float GetLiftBaseFactor() => liftBaseFactor;
    public float GetSteeringBaseFactor() => steeringFactor;
    public float GetAerodynamicsBaseFactor() => 1f / resistanceBaseFactor;
    public float GetDurabilityBaseFactor() => maxHealth / wearFactor;

    private bool HasInventoryEntry => SaveGameController.existing?.GetEquipmentPart(codeName) != null;

    /// <summary>The statistics at other levels (previews in the upgrade window); the base value for a locked part kind.</summary>
    public float GetSimulationLiftForce(int f, int e) => HasInventoryEntry ? liftBaseFactor * Upgrade(f, e) : GetLiftBaseFactor();
    public float GetSimulationSteering(int f, int e) => HasInventoryEntry ? steeringFactor * Upgrade(f, e) : GetSteeringBaseFactor();
    public float GetSimulationAerodynamics(int f, int e) => HasInventoryEntry ? 1f / (resistanceBaseFactor * (1f - 0.06f * f - 0.14f * e)) : GetAerodynamicsBaseFactor();
    public float GetSimulationDurability(int f, int e) => HasInventoryEntry ? maxHealth / wearFactor * (1f + 0.04f * f + 0.1f * e) : GetDurabilityBaseFactor();

    public float GetCurrentAirResistanceFactor() => airResistanceFactor;
    public float GetCurrentLiftFactor() => currentLiftFactor;
    public float GetCurrentThrustFactor() => thrustFactor;
    public float GetCurrentSteeringFactor() => currentSteeringFactor;
    public float GetCurrentTippingForceFactor() => tippingForceFactor;
    public float GetResistanceBaseFactor() => resistanceBaseFactor;
    public string GetSlot() => occupiedSlotName;
    public bool GetIsDestroyed() => isDestroyed;

    /// <summary>−1 once destroyed, else the health fraction (an upgraded part shows 1 until it has lost its bonus).</summary>
    public float HealthPercent => isDestroyed ? -1f : Math.Clamp(currentHealth / maxHealth, 0f, 1f);

    /// <summary>Mounts the part: levels from the inventory, flight values, mirroring and the glow of an evolved part.</summary>
    public void OnInitPart(BaseBehaviour? ownerGlider, string slotToOccupy, Transform? newParent)
    {
        glider = ownerGlider;
        var entry = SaveGameController.existing?.GetEquipmentPart(codeName);
        fusionLevel = entry?.PartFusionLevel ?? 0;
        evolutionLevel = entry?.PartEvolutionLevel ?? 0;
        if (newParent != null)
        {
            transform.SetParent(newParent, false);
            transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }

        int f = fusionLevel, e = evolutionLevel;
        currentLiftFactor = Lift;
        currentSteeringFactor = Steering;
        airResistanceFactor = resistanceBaseFactor * (1f - 0.06f * f - 0.14f * e);
        currentHealth = maxHealth * Upgrade(f, e);
        OnHealthChanged?.Invoke(this);
        currentWearFactor = wearFactor * (1f - 0.06f * f + 0.14f * e);

        if (slotToOccupy.Contains("Right", StringComparison.Ordinal))
        {
            var point = newParent ?? transform.parent;
            float side = point == null ? 1f : MathF.Sign(point.localPosition.X);
            transform.localScale = new Vector3(side == 0f ? -1f : -side, 1f, 1f);
        }
        else if (slotToOccupy.Contains("Left", StringComparison.Ordinal))
        {
            tippingForceFactor = -tippingForceFactor;
        }
        else
        {
            tippingForceFactor = 0f;
        }
        occupiedSlotName = slotToOccupy;

        if (e > 0 && Resources.Exists(EvolvedMaterialPath) && Resources.Load<Material>(EvolvedMaterialPath) is { } glow)
            AddGlowShell(glow);
    }

    private void AddGlowShell(Material glow)
    {
        var visual = GetComponent<MeshRenderer>();
        if (visual?.mesh == null)
            return;
        // A copy of the visual alone: no collider, no part, no children.
        var shell = new GameObject(gameObject.name + "Glow", transform) { layer = gameObject.layer };
        shell.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        shell.transform.localScale = new Vector3(1f, 1.1f, 1f);
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.mesh = visual.mesh;
        renderer.material = glow;
    }

    /// <summary>Width of the part's mesh: where a wing-tip trail starts.</summary>
    public float MeshWidth()
    {
        var mesh = GetComponent<MeshRenderer>()?.mesh;
        return mesh != null ? mesh.bounds.size.X : 0f;
    }

    // ---- condition ----

    public void AddMoreHealth(float value)
    {
        currentHealth = Healed(currentHealth, value, maxHealth);
        OnHealthChanged?.Invoke(this);
    }

    /// <summary>
    /// Health after a heal of <paramref name="value"/>: filled up to <paramref name="max"/>, but an
    /// upgrade's bonus above it is kept, never cut back.
    /// </summary>
    public static float Healed(float current, float value, float max) =>
        MathF.Min(MathF.Max(current + value, 0f), MathF.Max(current, max));

    /// <summary>Wear of one frame while flying; a worn-out part breaks off.</summary>
    public void Wear(float dt, float gliderSpeed)
    {
        if (isDestroyed)
            return;
        currentHealth -= currentWearFactor * 0.05f * dt;
        OnHealthChanged?.Invoke(this);
        if (currentHealth > 0f)
            return;
        var direction = glider != null ? transform.position - glider.transform.position : Vector3.Zero;
        OnPartDestroyed(gliderSpeed * 0.05f, direction);
        SoundManager.instance?.PlayPartDestroyed(transform.position);
    }

    /// <summary>A hit on this part: health lost, the effect of what hit it, and the part may break off.</summary>
    public void OnPartCollided(float force, Vector3 normal, CollisionType collisionType)
    {
        if (isDestroyed)
            return;
        currentHealth -= force;
        OnHealthChanged?.Invoke(this);
        var flying = Flying;
        if (flying != null)
        {
            var offset = Lift > 0f ? new Vector3(-1.5f, 0f, 0f) : Vector3.Zero;
            switch (collisionType)
            {
                case CollisionType.Water:
                    flying.ShowParticles(ParticlesType.Wet, transform, offset, 0f);
                    break;
                case CollisionType.Fire:
                    flying.ShowParticles(ParticlesType.Fire, transform, offset, 0f);
                    flying.ShowParticles(ParticlesType.Smoke, transform, offset, 0.5f);
                    break;
                case CollisionType.Hit:
                    flying.ShowParticles(ParticlesType.Hit, transform, Vector3.Zero, 0f);
                    break;
            }
        }
        if (currentHealth <= 0f)
            OnPartDestroyed(force, normal);
    }

    /// <summary>The part breaks off: a free body of its own on the loose-part layer, pushed away by the blow.</summary>
    public void OnPartDestroyed(float force, Vector3 normal)
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        var flying = Flying;
        var attachment = transform.parent;
        if (flying != null && attachment != null)
            flying.ShowParticles(ParticlesType.Hit, attachment, Vector3.Zero, 0f);

        // It leaves with the speed it had on the glider rather than stopping dead in the air.
        var inherited = flying?.body != null ? flying.body.GetPointVelocity(transform.position) : Vector3.Zero;
        transform.SetParent(null, true);
        GliderBaseController.SetLayerRecursively(gameObject, GliderBaseController.LoosePartLayer);
        var rb = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rb.useGravity = true;
        rb.drag = 0.2f;
        rb.angularDrag = 0.05f;
        rb.friction = 0.7f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = inherited;
        rb.AddForce(normal * force * 0.4f, ForceMode.Impulse);
        rb.AddTorque(normal * force * 1.1f, ForceMode.Impulse);

        currentHealth = -1f;
        OnHealthChanged?.Invoke(this);
        flying?.OnPartDestroyed(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only a part that broke off feels its own knocks; on the glider the glider does.
        if (!isDestroyed || collision.contactCount == 0)
            return;
        var rb = GetComponent<Rigidbody>();
        if (rb == null)
            return;
        float force = GliderBaseController.LoosePartImpact(transform.forward, collision.GetContact(0).normal, rb.velocity);
        if (force > 2f)
            SoundManager.instance?.PlayCrash(transform.position, Mathf.InverseLerp(-3f, 45f, force));
    }
}
