/*
 * Checks how RewardRules.Apply turns a reward into changes of the save store. The cases build a
 * GameWorld, apply rewards to its store and read the outcome back through the store's getters. Two
 * overloads are exercised: one takes type, name and value, the other a Reward whose item is a
 * template object.
 */
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Data;

public class RewardRulesTests
{
    /// <summary>
    /// Expected totals are the starting value plus the reward. A new game has a maximum energy of
    /// 16, so a reward of 2 gives 18.
    /// </summary>
    [Theory]
    [InlineData(ItemType.GOLD, "GOLD", 250, "gold", 250)]
    [InlineData(ItemType.SCRAP, "SCRAP", 4, "scrap", 4)]
    [InlineData(ItemType.ENERGY_MAX, "ENERGY_MAX", 2, "max", 18)]
    [InlineData(ItemType.PART, "SW.Sparrow", 3, "part", 3)]
    public void Currencies_and_parts_are_added(ItemType type, string name, long value, string what, long expected)
    {
        using var world = new GameWorld();
        var store = world.Store;
        Assert.True(RewardRules.Apply(store, type, name, value));
        long actual = what switch
        {
            "gold" => store.GetGoldValue(),
            "scrap" => store.GetScrapValue(),
            "max" => store.GetMaxEnergyValue(),
            _ => store.GetEquipmentPart(name)!.Count,
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// At 14 of 16, a reward of 5 stops at 16 instead of 19. At 20 of 16, the surplus stays and is
    /// not cut back.
    /// </summary>
    [Theory]
    [InlineData(10, 16, 4, 14)]
    [InlineData(14, 16, 5, 16)]
    [InlineData(16, 16, 5, 16)]
    [InlineData(20, 16, 5, 20)]
    public void Energy_rewards_fill_up_to_the_cap_and_never_past_it(long energy, long max, long value, long expected)
    {
        using var world = new GameWorld();
        world.Store.SaveMaxEnergyValue(max);
        world.Store.SaveEnergyValue(energy);
        RewardRules.Apply(world.Store, ItemType.ENERGY, "ENERGY", value);
        Assert.Equal(expected, world.Store.GetEnergyValue());
    }

    [Fact]
    public void Cockpits_blueprints_and_gliders_go_through_their_store_operations()
    {
        using var world = new GameWorld();
        var store = world.Store;
        RewardRules.Apply(store, ItemType.COCKPIT, "C.Eagle", 1);
        Assert.True(store.IsCockpitUnlocked("C.Eagle"));
        RewardRules.Apply(store, ItemType.BLUEPRINT, "Blueprint3", 1);
        Assert.True(store.IsBlueprintCollected("Blueprint3"));
        // A type and a name are not enough to build a glider, so this overload answers false.
        Assert.False(RewardRules.Apply(store, ItemType.GLIDER, "G.Falcon", 1));

        // Glider indices start at zero, so the old count is also the index of the next glider.
        int count = store.GetGlidersCount();
        var template = new GameObject("G.Falcon");
        template.AddComponent<ItemControllerComponent>().item = new ItemController(ItemType.GLIDER, 1, "G.Falcon");
        RewardRules.Apply(store, new Reward { item = template, value = 1 });
        Assert.Equal(count + 1, store.GetGlidersCount());
        Assert.Equal("C.Falcon", store.GetGliderCockpit(count));
        // A value of 0 adds no glider, even with a valid template.
        RewardRules.Apply(store, new Reward { item = template, value = 0 });
        Assert.Equal(count + 1, store.GetGlidersCount());
    }
}
