/*
 * Checks the saved-game store, the gliders it keeps and the working build that is edited before a
 * flight. Tests that need the game open their own GameWorld, which starts a host over a fresh
 * temporary folder; they then act through world.Store or CurrentGliderBuild.instance and read the
 * result back through the same objects. Both are reached through static instances, so the
 * GameWorld must exist first and stays in scope until the test ends. PartReward and Build turn
 * short strings into the rewards and part tables that the glider tests need. The code name tests
 * call static functions and need no host.
 */
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Data;

public class SaveStoreTests
{
    /// <summary>
    /// Pins the state a player begins with: glider 0 is a complete tutorial glider, while the
    /// others are empty shells, one for each remaining configured cockpit. A change to the starting
    /// data has to be matched here.
    /// </summary>
    [Fact]
    public void A_new_game_starts_with_its_exact_state()
    {
        using var world = new GameWorld();
        var store = world.Store;

        Assert.Equal((0L, 16L, 16L, 0L), (store.GetGoldValue(), store.GetEnergyValue(), store.GetMaxEnergyValue(), store.GetScrapValue()));
        Assert.Equal(new[] { "BW.Slipper", "BW.SlipperBad" }, store.GetEquipment().Keys.Order());
        // The starting wing types are listed with a count of zero. An entry at zero still marks
        // the part as unlocked, so it must not be dropped as empty.
        Assert.All(store.GetEquipment().Values, e => Assert.Equal((0, 0, 0), (e.Count, e.PartFusionLevel, e.PartEvolutionLevel)));
        Assert.Equal(GameCharacter.Ilsa, store.GetSelectedGameCharacter());

        Assert.Equal("C.Slipper", store.GetGliderCockpit(0));
        var tutorial = store.GetGliderBuild(0)!;
        Assert.Equal("BW.SlipperBad", tutorial[GliderSlotGroup.FrontLeftWings][0]);
        Assert.Equal("BW.SlipperBad", tutorial[GliderSlotGroup.FrontRightWings][0]);
        Assert.Equal("SW.Slipper", tutorial[GliderSlotGroup.BackLeftWings][0]);
        Assert.Equal("SW.Slipper", tutorial[GliderSlotGroup.BackRightWings][0]);
        Assert.Equal("S.Slipper", tutorial[GliderSlotGroup.BackStabilizers][0]);
        Assert.Equal("speedBoost", tutorial[GliderSlotGroup.Boosters][0]);
        Assert.True(store.IsCockpitUnlocked("C.Slipper"));

        var cockpits = XMLGameConfigReader.GetCockpits();
        Assert.Equal(cockpits.Count, store.GetGlidersCount());
        // Starts at 1 because glider 0 is the one that is built and unlocked. The others must
        // return an empty build, not null, and a cockpit that is still locked.
        for (int n = 1; n < store.GetGlidersCount(); n++)
        {
            Assert.Empty(store.GetGliderBuild(n)!);
            Assert.False(store.IsCockpitUnlocked(store.GetGliderCockpit(n)!));
        }
        // Both sides are sorted, so the gliders may hold the cockpits in a different order, but
        // none may be missing or repeated.
        Assert.Equal(cockpits.Order(), Enumerable.Range(0, store.GetGlidersCount()).Select(n => store.GetGliderCockpit(n)!).Order());
        // The test asks for no save, so starting a new game must itself have written glider 0 to
        // disk.
        Assert.True(File.Exists(SaveGameController.GliderFile(0)));
    }

    /// <summary>
    /// Removal answers true even when more is asked for than is held: 3 held minus 5 leaves 0, not
    /// -2. The part begins at zero in a new game, so the count after adding equals held exactly.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, 0)]
    [InlineData(3, 2, true, 1)]
    [InlineData(3, 3, true, 0)]
    public void Removing_parts_floors_at_zero(int held, int removed, bool answer, int left)
    {
        using var world = new GameWorld();
        var store = world.Store;
        store.AddPartToEquipment("BW.Slipper", held);
        Assert.Equal(answer, store.RemovePartFromEquipment("BW.Slipper", removed));
        Assert.Equal(left, store.GetEquipmentPart("BW.Slipper")!.Count);
        // Being in the equipment means a count above zero, while being unlocked means only that
        // the entry exists. Using up the last copy therefore ends the first and keeps the second.
        Assert.Equal(left > 0, store.IsPartInEquipment("BW.Slipper"));
        Assert.True(store.IsPartUnlockedInEquipment("BW.Slipper"));
    }

    /// <summary>
    /// A failed removal must not create the entry, because an entry alone unlocks the part. Adding
    /// zero copies does create it, which gives a part that is unlocked but not held.
    /// </summary>
    [Fact]
    public void Removing_a_locked_part_answers_false_and_creates_nothing()
    {
        using var world = new GameWorld();
        Assert.False(world.Store.RemovePartFromEquipment("SW.Nowhere", 1));
        Assert.Null(world.Store.GetEquipmentPart("SW.Nowhere"));
        world.Store.AddPartToEquipment("SW.Nowhere", 0);
        Assert.True(world.Store.IsPartUnlockedInEquipment("SW.Nowhere"));
        Assert.False(world.Store.IsPartInEquipment("SW.Nowhere"));
    }

    /// <summary>
    /// Saving 7, then 4, then 9 reads back as 7, 7 and 9, so a worse result never replaces a better
    /// one. Results are kept per chapter, which is why chapter 2 still answers -1 after chapter 1
    /// was played.
    /// </summary>
    [Fact]
    public void Challenge_results_keep_the_best_and_unplayed_ones_answer_minus_one()
    {
        using var world = new GameWorld();
        var store = world.Store;
        Assert.Equal(-1, store.GetChallengeResult("01Germany", 1, "rings"));
        // Asking for a challenge result must leave the country table untouched, unlike the
        // completion query further down, which adds the country.
        Assert.Empty(store.gameData.countries);
        store.SaveChallengeResult("01Germany", 1, "rings", 7);
        store.SaveChallengeResult("01Germany", 1, "rings", 4);
        Assert.Equal(7, store.GetChallengeResult("01Germany", 1, "rings"));
        store.SaveChallengeResult("01Germany", 1, "rings", 9);
        Assert.Equal(9, store.GetChallengeResult("01Germany", 1, "rings"));
        Assert.Equal(-1, store.GetChallengeResult("01Germany", 2, "rings"));
        Assert.False(store.IsCountryCompleted("03France"));
        Assert.True(store.gameData.countries.ContainsKey("03France"), "querying a country records it");
    }

    /// <summary>
    /// A query is not free of side effects here: asking about an unknown coin stores it as false.
    /// Code that counts or lists these tables must look at the values and not just at the keys.
    /// </summary>
    [Fact]
    public void Flag_queries_of_unknown_identifiers_leave_false_entries()
    {
        using var world = new GameWorld();
        var store = world.Store;
        Assert.False(store.IsCoinPickupCollected("01Germany.coin.17"));
        Assert.False(store.gameData.coinPickupsCollected["01Germany.coin.17"]);
        store.SetCoinPickupCollected("01Germany.coin.17");
        store.SetCoinPickupCollected("03France.coin.2");
        Assert.True(store.IsCoinPickupCollected("01Germany.coin.17"));
        // Clearing works by scene and removes the entries themselves instead of setting them to
        // false, so just the coin of the other scene is left.
        store.ClearCoinPickupsFromCollectedBySceneName("01Germany");
        Assert.Equal(new[] { "03France.coin.2" }, store.gameData.coinPickupsCollected.Keys);

        // The count below must be 2 although piece3 was asked about first, so a blueprint that was
        // queried but not collected must not be counted.
        Assert.False(store.IsBlueprintCollected("piece3"));
        store.SetBlueprintCollected("piece1");
        store.SetBlueprintCollected("piece2");
        Assert.Equal(2, store.GetCountCollectedBlueprints());
    }

    /// <summary>
    /// The sum is held between zero and the maximum: 14 + 5 = 19 becomes 16, 10 + 3 gives 13, and 4
    /// - 10 = -6 becomes 0. Energy already above the maximum is neither raised nor cut, so 18 stays
    /// 18 after adding 5.
    /// </summary>
    [Theory]
    [InlineData(14, 16, 5, 16)]
    [InlineData(16, 16, 5, 16)]
    [InlineData(10, 16, 3, 13)]
    [InlineData(18, 16, 5, 18)]
    [InlineData(4, 16, -10, 0)]
    public void Accumulated_energy_is_capped(long energy, long max, long added, long expected)
    {
        using var world = new GameWorld();
        var store = world.Store;
        store.SaveMaxEnergyValue(max);
        store.SaveEnergyValue(energy);
        store.AddAccumulatedEnergyValue(added);
        Assert.Equal(expected, store.GetEnergyValue());
    }

    /// <summary>
    /// A new game has 16 energy with a maximum of 16, so 26 shows that the refill adds 10 without
    /// applying the cap that accumulated energy obeys.
    /// </summary>
    [Fact]
    public void Developer_refill_may_raise_energy_above_the_cap()
    {
        using var world = new GameWorld();
        world.Store.RefillCurrency();
        Assert.Equal((5000L, 26L, 20L), (world.Store.GetGoldValue(), world.Store.GetEnergyValue(), world.Store.GetScrapValue()));
    }

    /// <summary>
    /// Two gliders with the same cockpit are appended after the existing ones. Unlocking must pick
    /// the later index, first + 1, as the active glider.
    /// </summary>
    [Fact]
    public void Unlocking_a_cockpit_that_two_gliders_carry_activates_the_higher_one()
    {
        using var world = new GameWorld();
        var store = world.Store;
        int first = store.GetGlidersCount();
        store.SaveGliderBuild(first, new(), "C.Ribbon");
        store.SaveGliderBuild(first + 1, new(), "C.Ribbon");
        // Activates glider 0 beforehand, so that the index read after the unlock can only come
        // from the unlock.
        store.OnSetLastActiveGliderIndex(0);
        store.UnlockNewCockpit("C.Ribbon");
        Assert.Equal(first + 1, store.GetLastActiveGliderIndex());
        // Single with a value counts the entries equal to it, so other unlocked cockpits do not
        // matter. The repeated unlock below must not add a second entry.
        Assert.Single(store.gameData.unlockedCockpits, "C.Ribbon");
        store.UnlockNewCockpit("C.Ribbon");
        Assert.Single(store.gameData.unlockedCockpits, "C.Ribbon");
    }

    /// <summary>
    /// Makes a reward whose item template carries its own controller. The value goes into both the
    /// controller and the reward, so the two agree on the number of copies.
    /// </summary>
    private static Reward PartReward(string code, int value)
    {
        var template = new GameObject(code);
        template.AddComponent<ItemControllerComponent>().item = new ItemController(ItemType.PART, value, code);
        return new Reward { item = template, value = value };
    }

    /// <summary>
    /// Each slot filled takes one copy from the stock. The two BW.Kestrel wings fill front left and
    /// front right and leave 0; BW.Heron finds that group taken, so its one copy stays in the
    /// equipment.
    /// </summary>
    [Fact]
    public void A_rewarded_glider_mounts_the_first_part_per_group_and_keeps_the_rest()
    {
        using var world = new GameWorld();
        var store = world.Store;
        int index = store.GetGlidersCount();
        store.OnSetLastActiveGliderIndex(0);
        store.CreateNewGlider(index, CodeNames.CockpitOfGlider("G.Falcon"), new[]
        {
            PartReward("BW.Kestrel", 2),
            PartReward("BW.Heron", 1),
            PartReward("SW.Kestrel", 2),
            PartReward("speedBoost", 1),
        });

        var build = store.GetGliderBuild(index)!;
        Assert.Equal("C.Falcon", store.GetGliderCockpit(index));
        Assert.True(store.IsCockpitUnlocked("C.Falcon"));
        Assert.Equal("BW.Kestrel", build[GliderSlotGroup.FrontLeftWings][0]);
        Assert.Equal("BW.Kestrel", build[GliderSlotGroup.FrontRightWings][0]);
        Assert.Equal("SW.Kestrel", build[GliderSlotGroup.BackLeftWings][0]);
        Assert.Equal("speedBoost", build[GliderSlotGroup.Boosters][0]);
        Assert.Equal(0, store.GetEquipmentPart("BW.Kestrel")!.Count);
        Assert.Equal(1, store.GetEquipmentPart("BW.Heron")!.Count);
        Assert.Equal(0, store.GetEquipmentPart("SW.Kestrel")!.Count);
        Assert.Equal(index, store.GetLastActiveGliderIndex());
        // Unlocking the cockpit made the new glider the active one, so it stays the working build.
        Assert.Same(store.GetGliderBuild(index), CurrentGliderBuild.instance.OnGetCurrentBuild());
    }

    /// <summary>
    /// SW. and S. codes share their first letter, so the small wing case must win for SW.Slipper.
    /// Boosters have no prefix, and a cockpit belongs to no part category and gives null.
    /// </summary>
    [Theory]
    [InlineData("BW.Slipper", PartCategories.Big_Wings)]
    [InlineData("SW.Slipper", PartCategories.Small_Wings)]
    [InlineData("S.Slipper", PartCategories.Stabilizers)]
    [InlineData("speedBoost", PartCategories.Boosts)]
    [InlineData("C.Slipper", null)]
    public void Code_names_sort_into_categories_with_small_wings_before_stabilisers(string code, PartCategories? expected)
        => Assert.Equal(expected, CodeNames.CategoryOf(code));

    /// <summary>
    /// The display key drops the leading number of the country, so 03France becomes Country.France.
    /// A slot name is the group followed by the slot index.
    /// </summary>
    [Fact]
    public void Glider_rewards_name_their_cockpit_and_countries_their_display_key()
    {
        Assert.Equal("C.Falcon", CodeNames.CockpitOfGlider("G.Falcon"));
        Assert.Equal("Country.France", CodeNames.CountryNameKey("03France"));
        Assert.Equal("FrontLeftWings0", CodeNames.SlotName(GliderSlotGroup.FrontLeftWings, 0));
        Assert.Equal("CURRENCY.GOLD", CodeNames.CurrencyNameKey(ItemType.GOLD));
    }

    /// <summary>
    /// SaveGameData(false) only asks for a write, which is carried out by the next host step. Both
    /// requests are made within one frame, and the file must still be absent just before that step.
    /// </summary>
    [Fact]
    public void A_deferred_write_happens_at_the_end_of_the_frame()
    {
        using var world = new GameWorld();
        var store = world.Store;
        Assert.False(File.Exists(SaveGameController.GameDataFile));
        store.SaveGoldValue(120);
        store.SaveGameData(false);
        store.SaveGameData(false);
        Assert.False(File.Exists(SaveGameController.GameDataFile));
        world.Host.Step();
        Assert.Equal(120, SaveGameController.LoadGameData()!.goldValue);
    }

    /// <summary>
    /// The refills add to what the player has instead of replacing it, so the checks use a minimum
    /// of 10 copies and a glider count relative to the one before.
    /// </summary>
    [Fact]
    public void The_developer_operations_fill_inventory_levels_and_gliders()
    {
        using var world = new GameWorld();
        var store = world.Store;
        store.RefillEquipment();
        Assert.All(XMLGliderReader.GetAllParts().Keys, code => Assert.True(store.GetEquipmentPart(code)!.Count >= 10));
        store.UnlockAllLevels();
        Assert.All(XMLGameConfigReader.GetCountryList(), c => Assert.True(store.IsCountryCompleted(c) && store.GetChapterComplete(c, 2)));
        Assert.True(store.IsMainTutorialFinished());
        int before = store.GetGlidersCount();
        store.RefillCockpits();
        Assert.Equal(before + 9, store.GetGlidersCount());
        // Nine gliders are appended, so the last of them sits at before + 8.
        Assert.Equal("C.Butterfly", store.GetGliderCockpit(before + 8));
    }

    /// <summary>
    /// Setting a slot twice replaces the part, and removing from a slot that was never filled, such
    /// as booster 3, must pass quietly. The cleared build accepts a part for slot 1 with slot 0
    /// empty.
    /// </summary>
    [Fact]
    public void The_working_build_edits_slots_and_finds_templates_by_code_name()
    {
        using var world = new GameWorld();
        var working = CurrentGliderBuild.instance;
        working.OnClearCurrentBuild();
        Assert.Null(working.OnGetGliderCockpitReference(false));
        working.OnSetGliderPart(GliderSlotGroup.BackStabilizers, 1, "S.Slipper");
        working.OnSetGliderPart(GliderSlotGroup.BackStabilizers, 1, "S.Kestrel");
        Assert.Equal("S.Kestrel", working.GetPartCodeName(GliderSlotGroup.BackStabilizers, 1));
        working.OnRemoveGliderPart(GliderSlotGroup.BackStabilizers, 1);
        working.OnRemoveGliderPart(GliderSlotGroup.Boosters, 3);
        Assert.Null(working.OnGetGliderPartReference(GliderSlotGroup.BackStabilizers, 1));
        // Replacing the build, even with an empty one and no cockpit, changes the shared object in
        // place, so references held elsewhere stay valid.
        working.OnSetCurrentBuild(new(), null);
        Assert.Null(working.OnGetCurrentCockpit());
        Assert.Same(working, CurrentGliderBuild.instance);
    }

    /// <summary>A build written "FrontLeftWings:BW.Slipper BackStabilizers:S.Slipper".</summary>
    private static Dictionary<GliderSlotGroup, Dictionary<int, string>>? Build(string? parts)
    {
        // Null stays null so that a missing build can be tested apart from an empty string, which
        // gives an empty table.
        if (parts == null)
            return null;
        var build = new Dictionary<GliderSlotGroup, Dictionary<int, string>>();
        foreach (var part in parts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (group, code) = (Enum.Parse<GliderSlotGroup>(part[..part.IndexOf(':')]), part[(part.IndexOf(':') + 1)..]);
            if (!build.TryGetValue(group, out var slots))
                build[group] = slots = new();
            // The number of slots so far is the next index: the first code of a group goes to 0, a
            // second one for the same group to 1.
            slots[slots.Count] = code;
        }
        return build;
    }

    /// <summary>
    /// Flying needs a known cockpit and at least one known big wing in a front group. One side is
    /// enough, as the single FrontRightWings row shows, and no number of other parts makes up for
    /// it.
    /// </summary>
    [Theory]
    [InlineData("C.Slipper", "FrontLeftWings:BW.SlipperBad FrontRightWings:BW.SlipperBad BackStabilizers:S.Slipper", true)]
    [InlineData("C.Eagle", "FrontRightWings:BW.Eagle", true)]
    [InlineData("C.Eagle", "", false)]
    [InlineData("C.Eagle", null, false)]
    [InlineData("C.Eagle", "BackLeftWings:SW.Eagle BackRightWings:SW.Eagle BackStabilizers:S.Eagle Boosters:speedBoost", false)]
    // A big wing in the wrong group, or one this version does not know, lifts nothing.
    [InlineData("C.Eagle", "BackLeftWings:BW.Eagle", false)]
    [InlineData("C.Eagle", "FrontLeftWings:BW.Unknown", false)]
    [InlineData("C.Unknown", "FrontLeftWings:BW.Eagle", false)]
    [InlineData(null, "FrontLeftWings:BW.Eagle", false)]
    public void Only_a_build_with_a_mounted_big_wing_may_fly(string? cockpit, string? parts, bool flies)
    {
        using var world = new GameWorld();
        Assert.Equal(flies, CurrentGliderBuild.CanFly(Build(parts), cockpit));
        // The same case is repeated through the shared working build, whose answer must agree with
        // the static check.
        var working = CurrentGliderBuild.instance;
        working.OnSetCurrentBuild(Build(parts), cockpit);
        working.OnSetCurrentCockpit(cockpit);
        Assert.Equal(flies, working.CanCurrentBuildFly());
    }

    /// <summary>
    /// Walks through the order of choice by making the preferred glider unusable, then preparing a
    /// different one.
    /// </summary>
    [Fact]
    public void A_flight_takes_the_active_glider_else_the_one_flown_last_else_the_last_that_can_fly()
    {
        using var world = new GameWorld();
        SaveStartup.Run();
        var store = world.Store;
        Assert.Equal(0, store.GetFlightGliderIndex());

        int eagle = store.GetGlidersCount();
        store.CreateNewGlider(eagle, "C.Eagle", [Tarnwick.Content.Levels.LevelItems.ToReward(new Tarnwick.Content.Levels.RewardEntry { item = "BW.Eagle", value = 2 })]);
        Assert.Equal(eagle, store.GetFlightGliderIndex());

        // A rewarded cockpit comes with an empty glider, which becomes the active one.
        store.UnlockNewCockpit("C.Barrel");
        Assert.False(store.CanGliderFly(store.GetLastActiveGliderIndex()));
        // The active glider is empty and cannot fly, so the choice falls back to the eagle, which
        // has its wings.
        Assert.Equal(eagle, store.GetFlightGliderIndex());
        // Preparing glider 0 makes it the choice although the eagle has a higher index and can
        // also fly. It also loads glider 0 into the working build.
        store.PrepareFlight(0);
        Assert.Equal(0, store.GetFlightGliderIndex());
        Assert.Equal(CodeNames.StartingCockpit, CurrentGliderBuild.instance.OnGetCurrentCockpit());
        Assert.True(CurrentGliderBuild.instance.wasMenuLevelActive);
        // The count is one past the last index, so this must answer false instead of throwing.
        Assert.False(store.CanGliderFly(store.GetGlidersCount()));
    }
}
