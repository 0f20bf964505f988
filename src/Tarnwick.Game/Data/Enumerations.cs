namespace Tarnwick.Data;

/// <summary>Kinds of item that prices, rewards and codes are expressed in. Documents use the exact upper-case names.</summary>
public enum ItemType
{
    PART = 0,
    GOLD = 1,
    ENERGY = 2,
    SCRAP = 3,
    COCKPIT = 4,
    ENERGY_MAX = 5,
    BLUEPRINT = 6,
    GLIDER = 7,
}

public enum GliderSlotGroup
{
    FrontLeftWings = 0,
    FrontRightWings = 1,
    BackLeftWings = 2,
    BackRightWings = 3,
    BackStabilizers = 4,
    Boosters = 5,
    /// <summary>No slot selected.</summary>
    None = 6,
}

/// <summary>Part categories; the toolbox shows one list per value, in this order.</summary>
public enum PartCategories
{
    Big_Wings = 0,
    Small_Wings = 1,
    Stabilizers = 2,
    Boosts = 3,
}

public enum BoostType
{
    None = 0,
    SpeedBoost = 1,
    MagnetBoost = 2,
    WindBoost = 3,
    FireBoost = 4,
    ElectricBoost = 5,
    WaterBoost = 6,
}

public enum EPickupType
{
    Health = 0,
    Coin = 1,
    SpeedFuel = 2,
    MagnetFuel = 3,
    FireFuel = 4,
    WindFuel = 5,
    ElectricFuel = 6,
    WaterFuel = 7,
    Secret = 8,
    Blueprint = 9,
    Scrap = 10,
}

public enum ECheckpointType
{
    Challenge = 0,
    Chapter = 1,
}

/// <summary>The pilot; new games start with Ilsa.</summary>
public enum GameCharacter
{
    Ilsa = 0,
    Barnaby = 1,
    Oskwin = 2,
}

/// <summary>The kind of contact that damages a glider part.</summary>
public enum CollisionType
{
    Hit = 0,
    Damange = 1,
    Fire = 2,
    Water = 3,
}

/// <summary>Effects of the particle pool.</summary>
public enum ParticlesType
{
    Smoke = 0,
    Hit = 1,
    Fire = 2,
    Water = 3,
    Wet = 4,
}

/// <summary>What an electric trigger does to its animated object.</summary>
public enum TriggerType
{
    Stop = 0,
    MoveToInitState = 1,
}

/// <summary>Kind of a damaging hazard.</summary>
public enum EnvironmentDamagebleType
{
    Water = 0,
    Fire = 1,
}
