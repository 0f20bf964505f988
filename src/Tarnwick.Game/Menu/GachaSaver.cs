using Brisalon;
using Tarnwick.Data;

namespace Tarnwick.Menu;

/// <summary>Grants what the reward chest shows: deliveries, the level summary, the field features.</summary>
public static class GachaSaver
{
    /// <summary>Everything but a glider, by the item's type; energy stops at the maximum.</summary>
    public static void SaveGachaRewards(ItemControllerComponent rewardItemController, Reward reward)
        => RewardRules.Apply(SaveGameController.instance, rewardItemController.item.type, reward.codeName, reward.value);

    /// <summary>A rewarded glider with its parts: after the others when the value is non-zero, in place of the last one when it is zero.</summary>
    public static void SaveGachaGlider(ItemControllerComponent rewardItemController, Reward reward, IReadOnlyList<Reward> gliderParts)
    {
        if (rewardItemController.item.type == ItemType.GLIDER)
            RewardRules.ApplyGlider(SaveGameController.instance, reward.codeName, reward.value, gliderParts);
    }
}
