using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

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
    /// <summary>Broken off or burnt: the part's condition, not whether the engine object was destroyed.</summary>
    [NonSerialized] public new bool isDestroyed;
    [NonSerialized] public string occupiedSlotName = "";

    /// <summary>The flying glider it belongs to; null in the hangar.</summary>
    [NonSerialized] public BaseBehaviour? glider;

    /// <summary>Raised on every health change, with this part.</summary>
    public event Action<GliderPart>? OnHealthChanged;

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
}
