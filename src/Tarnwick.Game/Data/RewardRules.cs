using Brisalon;

namespace Tarnwick.Data;

/// <summary>
/// How a reward changes the saved state, by the type of its item. The level summary, the gacha
/// deliveries and the postcards all grant through here.
/// </summary>
public static class RewardRules
{
    /// <summary>Grants an item of any type but <see cref="ItemType.GLIDER"/>; false for a glider (see <see cref="ApplyGlider"/>).</summary>
    public static bool Apply(SaveGameController store, ItemType type, string itemName, long value)
    {
        switch (type)
        {
            case ItemType.PART:
                store.AddPartToEquipment(itemName, checked((int)value));
                return true;
            case ItemType.GOLD:
                store.SaveGoldValue(store.GetGoldValue() + value);
                return true;
            case ItemType.ENERGY:
                long energy = store.GetEnergyValue(), max = store.GetMaxEnergyValue();
                if (energy < max)
                    store.SaveEnergyValue(Math.Clamp(energy + value, 0, max));
                return true;
            case ItemType.SCRAP:
                store.SaveScrapValue(store.GetScrapValue() + value);
                return true;
            case ItemType.COCKPIT:
                store.UnlockNewCockpit(itemName);
                return true;
            case ItemType.ENERGY_MAX:
                store.SaveMaxEnergyValue(store.GetMaxEnergyValue() + value);
                return true;
            case ItemType.BLUEPRINT:
                store.SetBlueprintCollected(itemName);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Whether granting <paramref name="reward"/> now would lose energy to the cap: the energy is
    /// full, or the reward holds more than the room left.
    /// </summary>
    public static bool LosesEnergy(SaveGameController store, Reward reward)
        => reward.itemType == ItemType.ENERGY && store.GetEnergyValue() + reward.value > store.GetMaxEnergyValue();

    /// <summary>
    /// Builds a rewarded glider: after the existing gliders when <paramref name="rewardValue"/> is
    /// non-zero, in place of the last one when it is zero. Answers the glider's number.
    /// </summary>
    public static int ApplyGlider(SaveGameController store, string gliderCodeName, int rewardValue, IReadOnlyList<Reward> parts)
    {
        int count = store.GetGlidersCount();
        int number = rewardValue != 0 ? count : Math.Max(0, count - 1);
        store.CreateNewGlider(number, CodeNames.CockpitOfGlider(gliderCodeName), parts);
        return number;
    }

    /// <summary>Grants a reward authored in content; a glider reward takes its part rewards along.</summary>
    public static void Apply(SaveGameController store, Reward reward, IReadOnlyList<Reward>? gliderParts = null)
    {
        if (reward.item == null || reward.itemType is not { } type)
            return;
        if (type == ItemType.GLIDER)
            ApplyGlider(store, reward.codeName, reward.value, gliderParts ?? Array.Empty<Reward>());
        else
            Apply(store, type, reward.codeName, reward.value);
    }
}
