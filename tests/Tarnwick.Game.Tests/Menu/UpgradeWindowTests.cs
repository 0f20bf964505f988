/*
 * Checks the hangar's upgrade window from price list to finished upgrade. Open writes one part and
 * the player's currencies into the save, loads the hangar and opens the window on that part. A
 * test then goes through two steps, a click that opens the fusion or evolution choice and a
 * confirm that checks and pays, and compares save, dialog, texts and bars. Expected prices come
 * mostly from the catalogue, so the tests follow it when its amounts change. The later tests
 * follow an upgrade out of the window, into a part made as for flight and the models in the
 * hangar.
 */
using System.Globalization;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Menu;

/// <summary>The upgrade window in the hangar: fusion, evolution, their prices, the bars and what the flight makes of it.</summary>
public class UpgradeWindowTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed record Window(MainMenuCanvas canvas, UpgradePartsWindowPanel panel);

    /// <summary>The hangar with <paramref name="part"/> in the inventory as given, the upgrade window open on it.</summary>
    private Window Open(string part, int count, int fusion, int evolution, long gold, long scrap = 0, long energy = 0)
    {
        // The start-up comes first, so that it can't overwrite the values set here, and the scene
        // load last, so that the window finds them.
        SaveStartup.Run();
        var store = world.Store;
        store.GetEquipment()[part] = new EquipmentPart(count, fusion, evolution);
        store.SaveGoldValue(gold);
        store.SaveScrapValue(scrap);
        store.SaveEnergyValue(energy);
        // The window takes its part from this preference; the check of selectedPart below confirms
        // that it did.
        Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, part);
        SceneManager.LoadScene(HangarScene.Name);
        world.Host.StepUntil(() => Object.FindObjectOfType<MainMenuController>()?.GetMainMenuCanvas()?.GetMainMenuController() != null, 10f);
        var canvas = Object.FindObjectOfType<MainMenuController>()!.GetMainMenuCanvas()!;
        canvas.OnUpgradeButtonClicked();
        world.Host.Step(2);
        var panel = canvas.upgradePanel!.GetComponent<UpgradePartsWindowPanel>()!;
        Assert.True(panel.isActiveAndEnabled);
        Assert.Equal(part, panel.selectedPart);
        return new Window(canvas, panel);
    }

    /// <summary>
    /// Fetches the entry from the save on each call, so a test reads the state after the upgrade
    /// and not an earlier one.
    /// </summary>
    private EquipmentPart Entry(string part) => world.Store.GetEquipmentPart(part)!;

    private static string DialogText() => Object.FindObjectOfType<DialogWindowController>()?.infoText?.text ?? "";

    /// <summary>
    /// The path is relative to the holder; a missing child or text throws and so fails the test.
    /// </summary>
    private static string Text(GameObject holder, string path) => holder.transform.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void A_fusion_of_three_with_three_spare_pieces_leaves_one_at_the_next_level_and_pays_the_catalogue_price()
    {
        // The counts below rest on three pieces being needed, so this is asserted first. The gold
        // is the price plus 50, which leaves a remainder that is easy to tell from an unpaid or
        // doubly paid fusion.
        int pieces = XMLGliderReader.GetFusionUpgradeItemCount("BW.Butterfly", 0);
        int price = XMLGliderReader.GetFusionUpgradePrice("BW.Butterfly", 0);
        Assert.Equal(3, pieces);
        var w = Open("BW.Butterfly", 3, 0, 0, gold: price + 50);

        Assert.Equal("3 " + Localisation.Get(UpgradePartsWindowPanel.PartsKey), Text(w.panel.fusionItemsCountInfo!, "PartNameText"));
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture) + " " + Localisation.Get("CURRENCY.GOLD"), Text(w.panel.fusionPriceInfo!, "PartNameText"));
        Assert.True(w.panel.fusionItemsCountInfo!.transform.Find("CheckIcon")!.gameObject.activeSelf);

        // The first click just opens the choice; pieces and gold go at the confirm.
        w.panel.OnFusionClick();
        Assert.True(w.panel.IsFusionGroupOpen);
        w.panel.OnFusionConfirmClick();

        // Three pieces go in and one improved piece comes back: 3 - 3 + 1 = 1.
        Assert.Equal(1, Entry("BW.Butterfly").Count);
        Assert.Equal(1, Entry("BW.Butterfly").PartFusionLevel);
        Assert.Equal(50, world.Store.GetGoldValue());
        Assert.Equal("50", w.canvas.coinsText!.text);
        Assert.False(w.panel.IsFusionGroupOpen);
        // The next step's price is shown at once.
        Assert.Equal("4 " + Localisation.Get(UpgradePartsWindowPanel.PartsKey), Text(w.panel.fusionItemsCountInfo!, "PartNameText"));
        Assert.Equal("", DialogText());
    }

    /// <summary>
    /// One case has two pieces where three are needed, the other enough pieces but 899 gold, which
    /// has to lie below the catalogue price.
    /// </summary>
    [Theory]
    [InlineData(2, 900)]
    [InlineData(3, 899)]
    public void A_fusion_the_player_cannot_pay_says_so_and_changes_nothing(int count, long gold)
    {
        var w = Open("BW.Butterfly", count, 0, 0, gold);

        // Offered all the same: the check is made at the confirm.
        Assert.True(w.panel.fusionBtn!.interactable);
        w.panel.OnFusionClick();
        w.panel.OnFusionConfirmClick();

        Assert.Equal(Localisation.Get(UpgradePartsWindowPanel.NotEnoughForFusionKey), DialogText());
        Assert.Equal(new EquipmentPart(count, 0, 0).Count, Entry("BW.Butterfly").Count);
        Assert.Equal(0, Entry("BW.Butterfly").PartFusionLevel);
        Assert.Equal(gold, world.Store.GetGoldValue());
        Assert.False(w.panel.IsFusionGroupOpen);
        // After the refusal the preview bar is back at zero width, so no gain is shown that wasn't
        // bought.
        Assert.Equal(0f, w.panel.Chart(0)!.SimulationWidth);
    }

    [Fact]
    public void At_the_highest_fusion_the_button_is_grey_and_after_an_evolution_fusion_starts_again_at_level_0()
    {
        var prices = XMLGliderReader.GetEvolutionPrices("BW.Butterfly", 2, 0)!;
        // A currency the price list doesn't name costs 0.
        long Price(ItemType type) => prices.Find(p => p.type == type)?.Value ?? 0;
        // The surpluses 7, 3 and 1 differ, so a price taken from the wrong currency shows up in
        // the remainders.
        var w = Open("BW.Butterfly", 5, 2, 0, gold: Price(ItemType.GOLD) + 7, scrap: Price(ItemType.SCRAP) + 3, energy: Price(ItemType.ENERGY) + 1);

        // Fusion level 2 is the top for this part, so the button is disabled and price and piece
        // count give way to the notice.
        Assert.False(w.panel.fusionBtn!.interactable);
        Assert.Equal(UpgradePartsWindowPanel.DisabledButtonColour, w.panel.fusionBtn.targetGraphic!.color);
        Assert.True(w.panel.maxFusionLevelReachedInfo!.activeSelf);
        Assert.False(w.panel.fusionPriceInfo!.activeSelf);
        Assert.False(w.panel.fusionItemsCountInfo!.activeSelf);
        Assert.True(w.panel.allowEvolution);

        w.panel.OnEvolutionClick();
        w.panel.OnEvolutionConfirmClick();

        var entry = Entry("BW.Butterfly");
        // An evolution raises its own level by one and sets the fusion level back to 0, which is
        // why the fusion button comes alive again below.
        Assert.Equal((0, 1), (entry.PartFusionLevel, entry.PartEvolutionLevel));
        // The pieces come from the part's own entry, one improved piece back.
        Assert.Equal(5 - (int)Price(ItemType.PART) + 1, entry.Count);
        Assert.Equal((7L, 3L, 1L), (world.Store.GetGoldValue(), world.Store.GetScrapValue(), world.Store.GetEnergyValue()));
        Assert.Equal(("7", "3"), (w.canvas.coinsText!.text, w.canvas.scrapsText!.text));
        // The energy text goes on after the slash, so just the amount in front is compared.
        Assert.StartsWith("1/", w.canvas.energyText!.text);

        Assert.True(w.panel.fusionBtn.interactable);
        Assert.Equal(Color.White, w.panel.fusionBtn.targetGraphic.color);
        Assert.False(w.panel.maxFusionLevelReachedInfo.activeSelf);
        Assert.Equal(XMLGliderReader.GetFusionUpgradeItemCount("BW.Butterfly", 0) + " " + Localisation.Get(UpgradePartsWindowPanel.PartsKey), Text(w.panel.fusionItemsCountInfo!, "PartNameText"));
        // Fully evolved: no price list, the evolution button grey.
        Assert.True(w.panel.maxEvolutionLevelReachedInfo!.activeSelf);
        Assert.Equal(0, w.panel.evolutionCurrencyScrollView!.content!.transform.childCount);
        Assert.False(w.panel.evolutionBtn!.interactable);
    }

    [Fact]
    public void An_evolution_missing_one_item_says_so_and_takes_nothing()
    {
        var prices = XMLGliderReader.GetEvolutionPrices("BW.Butterfly", 0, 0)!;
        long Price(ItemType type) => prices.Find(p => p.type == type)?.Value ?? 0;
        // Gold and scrap match the price exactly and energy is one short, so energy alone can
        // cause the refusal. This needs a catalogue price of at least 1 energy.
        var w = Open("BW.Butterfly", 9, 1, 0, gold: Price(ItemType.GOLD), scrap: Price(ItemType.SCRAP), energy: Price(ItemType.ENERGY) - 1);

        Assert.False(w.panel.allowEvolution);
        // The handlers are called although allowEvolution is false, so the confirm has to make its
        // own check.
        w.panel.OnEvolutionClick();
        w.panel.OnEvolutionConfirmClick();

        Assert.Equal(Localisation.Get(UpgradePartsWindowPanel.NotEnoughForEvolutionKey), DialogText());
        var entry = Entry("BW.Butterfly");
        Assert.Equal((9, 1, 0), (entry.Count, entry.PartFusionLevel, entry.PartEvolutionLevel));
        Assert.Equal(Price(ItemType.GOLD), world.Store.GetGoldValue());
    }

    [Fact]
    public void The_evolution_price_list_reads_from_the_catalogue_with_a_check_for_what_the_player_has()
    {
        var w = Open("BW.Butterfly", 9, 0, 0, gold: 100, scrap: 500, energy: 0);
        var content = w.panel.evolutionCurrencyScrollView!.content!.transform;
        var prices = XMLGliderReader.GetEvolutionPrices("BW.Butterfly", 0, 0)!;

        Assert.Equal(prices.Count, content.childCount);
        string Line(long value, string key) => value.ToString(CultureInfo.InvariantCulture) + " " + Localisation.Get(key);
        for (int i = 0; i < prices.Count; i++)
        {
            var tile = content.GetChild(i).gameObject;
            var (value, type) = (prices[i].Value, prices[i].type);
            Assert.Equal(Line(value, "CURRENCY." + type), Text(tile, "PartNameText"));
            // The stock is 9 pieces and 500 scrap. Gold and energy fall to the default and count
            // as lacking, which holds while the catalogue asks for more than 100 gold and more
            // than 0 energy.
            bool enough = type switch { ItemType.PART => 9 >= value, ItemType.SCRAP => 500 >= value, _ => false };
            Assert.Equal(enough, tile.transform.Find("CheckIcon")!.gameObject.activeSelf);
        }
        Assert.False(w.panel.allowEvolution);
    }

    [Theory]
    [InlineData(ItemType.PART, 1, "CURRENCY.ONE_PART")]
    [InlineData(ItemType.PART, 2, "CURRENCY.PART")]
    [InlineData(ItemType.SCRAP, 1, "CURRENCY.SCRAP")]
    public void A_price_of_one_piece_reads_with_its_own_words(ItemType type, long value, string key)
    {
        // PriceText is static and needs no hangar, so the start-up is enough here.
        SaveStartup.Run();
        var text = UpgradePartsWindowPanel.PriceText(new ItemController(type, value, "BW.Slipper"));
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture) + " " + Localisation.Get(key), text);
        // If both keys had the same words, the case of one piece would prove nothing.
        Assert.NotEqual(Localisation.Get("CURRENCY.ONE_PART"), Localisation.Get("CURRENCY.PART"));
    }

    [Fact]
    public void After_a_confirm_the_upgrade_bars_grow_to_the_preview_over_half_a_second_the_field_radius_too()
    {
        // This part fills a fourth row, the field radius, so all four bars are tested.
        var w = Open("magnetBoost", 5, 0, 0, gold: 5000);
        w.panel.OnFusionClick();
        Assert.True(w.panel.Row(3)!.activeSelf);
        var from = new float[4];
        var to = new float[4];
        // The widths are taken between click and confirm, when the preview is there and the bars
        // haven't moved. A row without gain would make the later comparisons empty, so it fails
        // here.
        for (int i = 0; i < 4; i++)
        {
            from[i] = w.panel.Chart(i)!.UpgradeWidth;
            to[i] = w.panel.Chart(i)!.SimulationWidth;
            Assert.True(to[i] > from[i], "row " + i + " previews no gain");
        }

        w.panel.OnFusionConfirmClick();
        world.Host.AdvanceSeconds(0.25f);
        for (int i = 0; i < 4; i++)
        {
            float width = w.panel.Chart(i)!.UpgradeWidth;
            // Halfway through the half second a bar must be clearly under way, between 20 and 80
            // per cent of its gain: from 0.2 to 0.6 that means 0.28 to 0.52.
            Assert.InRange(width, from[i] + (to[i] - from[i]) * 0.2f, from[i] + (to[i] - from[i]) * 0.8f);
        }
        // Together with the first wait this makes 0.6 seconds, past the end of the animation.
        world.Host.AdvanceSeconds(0.35f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(to[i], w.panel.Chart(i)!.UpgradeWidth, 4);
            Assert.False(w.panel.Chart(i)!.IsAnimating);
        }
    }

    [Fact]
    public void A_fused_wing_flies_with_the_statistics_the_window_shows()
    {
        var w = Open("BW.Butterfly", 3, 0, 0, gold: 5000);
        w.panel.OnFusionClick();
        w.panel.OnFusionConfirmClick();
        // The bars need half a second to grow; read earlier, they would show a width in between.
        world.Host.AdvanceSeconds(0.6f);

        // A piece as a flight makes it: under a cockpit's slot, levels from the inventory.
        var part = Object.Instantiate(Resources.Load<GameObject>(CodeNames.TemplatePath("BW.Butterfly"))!).GetComponent<GliderPart>()!;
        part.OnInitPart(null, "FrontLeftWings0", null);
        Assert.Equal(1, part.fusionLevel);
        var maxima = XMLGameConfigReader.GetPartStatistics();
        (float shown, float flown, string max)[] rows =
        [
            (w.panel.Chart(0)!.UpgradeWidth, part.Aerodynamics, "aerodynamics"),
            (w.panel.Chart(1)!.UpgradeWidth, part.Lift, "liftForce"),
            (w.panel.Chart(2)!.UpgradeWidth, part.Durability, "durability"),
        ];
        // A bar is the part's value divided by the configured maximum, held between 0 and 1: a
        // value of 30 against a maximum of 120 fills 0.25.
        foreach (var (shown, flown, max) in rows)
            Assert.Equal(Math.Clamp(flown / maxima[max], 0f, 1f), shown, 4);
        Assert.Equal(part.currentLiftFactor, part.Lift);
    }

    [Fact]
    public void Closing_the_window_after_an_evolution_dresses_the_hangar_models_anew()
    {
        // The part has to be one that a hangar glider carries, since the test looks for it among
        // the models. Pieces and currencies are ample, so the evolution goes through.
        var w = Open("BW.SlipperBad", 9, 0, 0, gold: 100000, scrap: 1000, energy: 50);
        w.panel.OnEvolutionClick();
        w.panel.OnEvolutionConfirmClick();
        Assert.Equal(1, Entry("BW.SlipperBad").PartEvolutionLevel);
        // The models are dressed again when the window goes, not before.
        Assert.Contains(Object.FindObjectsOfType<GliderPart>(), p => p.codeName == "BW.SlipperBad" && p.evolutionLevel == 0);

        w.canvas.OnPanelCloseButtonClicked();
        world.Host.Step(3);

        Assert.False(w.canvas.upgradePanel!.activeSelf);
        // Contains comes before All, because All would also pass if no such part were left in the
        // hangar.
        var mounted = Object.FindObjectsOfType<GliderPart>();
        Assert.Contains(mounted, p => p.codeName == "BW.SlipperBad");
        Assert.All(mounted, p => Assert.True(p.codeName != "BW.SlipperBad" || p.evolutionLevel == 1));
    }
}
