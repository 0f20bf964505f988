using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Presentation;

namespace Tarnwick.Glider;

/// <summary>
/// The fuel tank and burn of a booster part. The speed booster uses it as it is (the flight model
/// pushes while it works); area boosters derive from it and open a field around the glider.
/// </summary>
public class BoostBaseController : Behaviour
{
    public BoostType boostType = BoostType.SpeedBoost;
    /// <summary>Thrust of a speed booster, strength of an area booster.</summary>
    public float boostPower = 10f;
    /// <summary>Current fuel; its value at the first frame is the tank size.</summary>
    public float boostFuel = 5f;
    /// <summary>Fuel burnt per second while working.</summary>
    public float boostFuelUsage = 1f;

    [NonSerialized] public float initBoostFuel;
    [NonSerialized] public bool isBoostWorking;
    [NonSerialized] public ParticleSystem? particles;
    private bool initialised;

    /// <summary>Fuel changed (the HUD gauge follows it).</summary>
    public event Action<BoostBaseController>? OnBoostChanged;

    /// <summary>The tank ran dry, or a start was asked of an empty tank.</summary>
    public event Action<BoostBaseController>? OnBoostFuelEmpty;

    protected override void Start() => EnsureInitialised();

    /// <summary>First-frame set-up: the tank size and the effect; safe to call early.</summary>
    public void EnsureInitialised()
    {
        if (initialised)
            return;
        initialised = true;
        OnFirstFrame();
    }

    protected virtual void OnFirstFrame()
    {
        initBoostFuel = boostFuel;
        particles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        OnBoostChanged?.Invoke(this);
    }

    public virtual void OnStartBoost()
    {
        EnsureInitialised();
        if (boostFuel <= 0f)
        {
            OnBoostFuelEmpty?.Invoke(this);
            return;
        }
        var sound = SoundManager.instance;
        sound?.PlayBoostStart();
        sound?.PlayBoostLoopEffect(boostType, transform);
        isBoostWorking = true;
        particles?.Play();
    }

    public virtual void OnStopBoost()
    {
        if (isBoostWorking)
        {
            var sound = SoundManager.instance;
            sound?.PlayBoostEnd();
            sound?.StopBoostLoopEffect(boostType);
        }
        isBoostWorking = false;
        boostFuel = MathF.Round(boostFuel * 100f, MidpointRounding.ToEven) / 100f;
        particles?.Stop();
    }

    public void AddBoostFuel(float value)
    {
        EnsureInitialised();
        boostFuel = Math.Clamp(boostFuel + value, 0f, initBoostFuel);
        OnBoostChanged?.Invoke(this);
    }

    protected override void Update()
    {
        if (!isBoostWorking)
            return;
        boostFuel -= Time.deltaTime * boostFuelUsage;
        if (boostFuel <= 0f)
        {
            boostFuel = 0f;
            OnBoostFuelEmpty?.Invoke(this);
        }
        OnBoostChanged?.Invoke(this);
    }

    public float GetBoostFuel() => boostFuel;
    public float GetBoostPower() => boostPower;
    public float GetBoostFuelNormalized() => initBoostFuel > 0f ? boostFuel / initBoostFuel : 0f;

    /// <summary>Radius of the area field; a speed booster has none.</summary>
    public virtual float GetFieldRadius() => 0f;

    /// <summary>Whether the booster opens a field around the glider.</summary>
    public virtual bool HasField => false;

    /// <summary>Destroys the field object (glider reset, part broken off).</summary>
    public virtual void RemoveImpulseField() { }

    // ---- menu figures ----

    private EquipmentPart? InventoryEntry => SaveGameController.existing?.GetEquipmentPart(CodeNames.FromObjectName(gameObject.name));

    protected float Upgraded(float value, int fusion, int evolution) => value * (1f + 0.04f * fusion + 0.1f * evolution);

    public float Power => InventoryEntry is { } e ? Upgraded(boostPower, e.PartFusionLevel, e.PartEvolutionLevel) : boostPower;

    public float Fuel => InventoryEntry is { } e ? Upgraded(BaseFuel, e.PartFusionLevel, e.PartEvolutionLevel) : BaseFuel;

    public float GetSimulatedFuel(int fusion, int evolution) => InventoryEntry != null ? Upgraded(BaseFuel, fusion, evolution) : BaseFuel;

    public float GetSimulatedPower(int fusion, int evolution) => InventoryEntry != null ? Upgraded(boostPower, fusion, evolution) : boostPower;

    /// <summary>The field radius at the part's upgrade levels; 0 for a booster without a field.</summary>
    public float Radius => InventoryEntry is { } e ? Upgraded(GetFieldRadius(), e.PartFusionLevel, e.PartEvolutionLevel) : GetFieldRadius();

    public float GetSimulatedRadius(int fusion, int evolution) => InventoryEntry != null ? Upgraded(GetFieldRadius(), fusion, evolution) : GetFieldRadius();

    // The tank size: before the first frame the template value is still in boostFuel.
    private float BaseFuel => initialised ? initBoostFuel : boostFuel;
}
