using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>One item with an amount: a count of parts, a sum of currency, a price.</summary>
[Serializable]
public sealed class ItemController
{
    public ItemController() { }

    public ItemController(ItemType type, long value, string itemName)
    {
        this.type = type;
        Value = value;
        ItemName = itemName;
    }

    public ItemType type;

    public long Value;

    /// <summary>Code name: the part, cockpit, blueprint or glider; for currencies the name the document listed.</summary>
    public string ItemName = "";

    public override string ToString() => type + " " + ItemName + " x" + Value;
}

/// <summary>Carries the item of a reward template; the template's object name is the item's code name.</summary>
public sealed class ItemControllerComponent : Component
{
    public ItemController item = new();
}

/// <summary>The inventory entry of one part kind. An entry with count 0 means unlocked but none free.</summary>
[Serializable]
public sealed class EquipmentPart
{
    public EquipmentPart() { }

    public EquipmentPart(int count, int fusionLevel, int evolutionLevel)
    {
        Count = count;
        PartFusionLevel = fusionLevel;
        PartEvolutionLevel = evolutionLevel;
    }

    /// <summary>Pieces held and not mounted; never below 0 after a removal.</summary>
    public int Count;

    public int PartFusionLevel;

    public int PartEvolutionLevel;

    /// <summary>Takes pieces away, stopping at zero.</summary>
    public void Remove(int count) => Count = Math.Max(0, Count - count);
}
