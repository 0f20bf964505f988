/*
 * Runs the hangar scene inside a GameWorld and checks the dots, the unlocking and the statistics
 * panel against the save and the flight. A test calls Open, which prepares the save, loads the
 * scene, steps the host until the menu exists and returns the controllers the test clicks and
 * reads. Roll moves the carousel by one glider and waits until it stands still. UseCockpits
 * replaces the shared world with one that has fewer gliders, so it has to run before Open. Rolls,
 * camera moves and scene changes need the host to be stepped before their results can be checked.
 */
using System.Text;
using System.Xml.Linq;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Menu;

/// <summary>The select floor's dots, the unlock of a locked glider and the statistics of the centre glider.</summary>
public sealed class GliderSelectTests : IDisposable
{
    /// <summary>
    /// Not readonly, because UseCockpits puts another world here. xUnit builds a new instance of
    /// the class for each test case, so no save or scene carries over between cases.
    /// </summary>
    private GameWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed record Hangar(MainMenuController hub, MainMenuCanvas canvas, GliderSelectPanelController select, GliderStatsPanelController stats);

    /// <summary>The game configuration with only its first <paramref name="cockpits"/> cockpits, so the save holds that many gliders.</summary>
    private void UseCockpits(int cockpits)
    {
        // The world made by the field initialiser is released first; the field then gets the
        // replacement, which Dispose releases at the end of the test.
        world.Dispose();
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Documents", "GameConfig.xml");
        var document = XDocument.Load(path);
        var list = document.Root!.Element("cockpits")!;
        // ToList takes a copy before the removal, since removing elements while the query still
        // walks the same list would upset the walk.
        foreach (var extra in list.Elements().Skip(cockpits).ToList())
            extra.Remove();
        var bytes = Encoding.UTF8.GetBytes(document.ToString());
        // The shortened XML is registered under the name of the real configuration document, so
        // the game reads it in place of the full one.
        world = new GameWorld(extraContent: c => c.RegisterAsset(XMLGameConfigReader.DocumentName, () => new TextAsset(XMLGameConfigReader.DocumentName, bytes)));
    }

    /// <summary>
    /// The order matters: the save must exist before setUp can change it, and setUp must be done
    /// before the scene loads, because the hangar takes its opening state from the save.
    /// </summary>
    private Hangar Open(Action<SaveGameController>? setUp = null)
    {
        SaveStartup.Run();
        setUp?.Invoke(world.Store);
        SceneManager.LoadScene(HangarScene.Name);
        // The result of StepUntil is not checked here, so a menu that fails to appear within the
        // limit shows up as a null reference a few lines further down.
        world.Host.StepUntil(() => Object.FindObjectOfType<MainMenuController>()?.GetMainMenuCanvas()?.GetMainMenuController() != null, 10f);
        world.Host.AdvanceSeconds(1.2f);
        var hub = Object.FindObjectOfType<MainMenuController>()!;
        return new Hangar(hub, hub.GetMainMenuCanvas()!, Object.FindObjectOfType<GliderSelectPanelController>()!, Object.FindObjectOfType<GliderStatsPanelController>()!);
    }

    /// <summary>
    /// Clicks a button and waits out the roll. Without the wait a following click or assertion
    /// would meet trolleys still on their way.
    /// </summary>
    private void Roll(Hangar h, bool next = true)
    {
        if (next)
            h.select.OnNextGliderButtonClicked();
        else
            h.select.OnPreviousGliderButtonClicked();
        world.Host.StepUntil(() => !h.hub.GetTrolleysController()!.areTrolleysRolling, 5f);
        world.Host.AdvanceSeconds(0.1f);
    }

    private static DialogWindowController? Dialog() => Object.FindObjectOfType<DialogWindowController>();

    private static float[] DotXs(Hangar h) => h.select.dotsArray.Select(d => d.rectTransform.anchoredPosition.X).ToArray();

    /// <summary>
    /// The dots stand 30 apart around zero, so the first is at -(n - 1) / 2 × 30: five dots begin
    /// at -60. Two gliders still give three dots, since the row does not shrink below the three
    /// trolleys.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { -30f, 0f, 30f })]
    [InlineData(5, new[] { -60f, -30f, 0f, 30f, 60f })]
    public void One_dot_per_trolley_position_in_a_centred_row(int gliders, float[] xs)
    {
        UseCockpits(gliders);
        var h = Open();
        Assert.Equal(gliders, world.Store.GetGlidersCount());
        Assert.Equal(xs, DotXs(h));
        Assert.Same(h.select.dotEnabled, h.select.DotPicture(0));
        // Only the first glider is owned; the rest, and a trolley without a glider, show the lock.
        for (int g = 1; g < xs.Length; g++)
            Assert.Same(h.select.dotLocked, h.select.DotPicture(g));

        // The second glider is still locked, yet its dot takes the enabled picture once it is in
        // the centre; the first glider's dot changes from enabled to disabled when it leaves.
        Roll(h);
        Assert.Same(h.select.dotDisabled, h.select.DotPicture(0));
        Assert.Same(h.select.dotEnabled, h.select.DotPicture(1));
        if (gliders == 2)
        {
            // The third trolley stands empty: its dot stays locked even in the centre, and nothing is for sale there.
            Roll(h);
            // With two gliders the centre number can reach 2, one past the last glider index, so
            // code that uses CenterGlider as an index has to allow for the empty trolley.
            Assert.Equal(2, h.hub.CenterGlider);
            // The centre dot gets the enabled picture here too. What marks the empty trolley is
            // the locked slot, shown without a price, and the message that a click on it brings
            // up.
            Assert.Same(h.select.dotEnabled, h.select.DotPicture(2));
            Assert.True(h.select.lockedSlot!.activeSelf);
            Assert.False(h.select.lockedSlot.transform.Find(GliderSelectPanelController.UnlockPriceName)!.gameObject.activeSelf);
            h.select.OnLockedSlotButtonClicked();
            Assert.Equal(Localisation.Get("GliderSelect.EmptyTrolley"), Dialog()!.infoText!.text);
        }
    }

    /// <summary>
    /// The rows sit exactly on the price and one below it. In the failing rows the other currency
    /// is plentiful, 5000 against a missing single coin, so a purchase that looked at the wrong
    /// balance would be noticed.
    /// </summary>
    [Theory]
    // Eagle costs 800 gold, Dragonfly 40 scrap.
    [InlineData(1, 800, 0, true)]
    [InlineData(1, 799, 5000, false)]
    [InlineData(3, 0, 40, true)]
    [InlineData(3, 5000, 39, false)]
    public void Unlocking_pays_the_price_or_sends_to_the_shop(int glider, long gold, long scrap, bool unlocks)
    {
        var h = Open(store =>
        {
            store.SaveGoldValue(gold);
            store.SaveScrapValue(scrap);
            // Making the locked glider the last active one lets the hangar open with it in the
            // centre, with no rolling needed.
            store.OnSetLastActiveGliderIndex(glider);
        });
        string cockpit = world.Store.GetGliderCockpit(glider)!;
        // Price gives null for a cockpit that has no price, so Value would throw here if a row
        // named such a glider.
        var (price, currency) = GliderSelectPanelController.Price(cockpit)!.Value;
        Assert.True(h.select.lockedSlot!.activeSelf);
        Assert.True(h.canvas.lockedGliderBadge!.activeSelf);
        var priceText = h.select.lockedSlot.transform.Find(GliderSelectPanelController.PriceTextPath)!.GetComponent<Tarnwick.Engine.UI.Text>()!;
        Assert.Equal(price + " " + Localisation.Get("CURRENCY." + currency), priceText.text);

        h.select.OnLockedSlotButtonClicked();
        var question = Dialog()!;
        Assert.Contains(Localisation.Get(CodeNames.CockpitNameKey(cockpit)), question.infoText!.text, StringComparison.Ordinal);
        Assert.Contains(price.ToString(System.Globalization.CultureInfo.InvariantCulture), question.infoText.text, StringComparison.Ordinal);
        // The first click only asked; the payment hangs on this answer. The frames after it let
        // the dialog and the panels catch up before they are read.
        question.OnPositiveClick();
        world.Host.Step(3);

        Assert.Equal(unlocks, world.Store.IsCockpitUnlocked(cockpit));
        if (unlocks)
        {
            // The save held exactly the price, so the currency that was charged drops to zero and
            // the other keeps its starting amount.
            Assert.Equal(currency == "GOLD" ? 0 : gold, world.Store.GetGoldValue());
            Assert.Equal(currency == "SCRAP" ? 0 : scrap, world.Store.GetScrapValue());
            Assert.False(h.select.lockedSlot.activeSelf);
            Assert.False(h.canvas.lockedGliderBadge.activeSelf);
            Assert.Same(h.select.dotEnabled, h.select.DotPicture(glider));
            Assert.Equal(EMenuPanels.Menu_Select, h.canvas.currentMenuPanel);
        }
        else
        {
            // A refused purchase must leave both balances untouched, keep the lock in place and
            // lead to the shop with a message.
            Assert.Equal(gold, world.Store.GetGoldValue());
            Assert.Equal(scrap, world.Store.GetScrapValue());
            Assert.Equal(Localisation.Get("Shop.NotEnoughFunds"), Dialog()!.infoText!.text);
            Assert.Equal(EMenuPanels.Menu_Shop, h.canvas.currentMenuPanel);
            Assert.True(h.select.lockedSlot.activeSelf);
        }
    }

    [Theory]
    [InlineData("C.Skarvel", "Info.ThisGliderIsSkarvel")]
    [InlineData("C.Falcon", "Info.ThisGliderIsQROnly")]
    public void Gliders_money_cannot_buy_show_no_price_and_say_where_they_come_from(string cockpit, string key)
    {
        var h = Open(store =>
        {
            // The large amount of scrap rules out lack of funds as the reason for the refusal.
            store.SaveScrapValue(100000);
            // Looks the glider up by its cockpit code, so the test does not depend on the order in
            // the configuration; First throws if the code is not in the save.
            store.OnSetLastActiveGliderIndex(Enumerable.Range(0, store.GetGlidersCount()).First(g => store.GetGliderCockpit(g) == cockpit));
        });
        Assert.True(h.select.lockedSlot!.activeSelf);
        Assert.False(h.select.lockedSlot.transform.Find(GliderSelectPanelController.UnlockPriceName)!.gameObject.activeSelf);
        h.select.OnLockedSlotButtonClicked();
        var info = Dialog()!;
        Assert.Equal(Localisation.Get(key), info.infoText!.text);
        info.OnConfirmClick();
        world.Host.Step(3);
        Assert.False(world.Store.IsCockpitUnlocked(cockpit));
        Assert.Equal(100000, world.Store.GetScrapValue());
    }

    [Fact]
    public void Next_and_previous_do_nothing_while_the_camera_moves()
    {
        var h = Open();
        h.canvas.OnBuildButtonClicked();
        world.Host.Step(2);
        // Confirms that the camera really is between the floors; otherwise the two ignored clicks
        // would prove nothing.
        Assert.Equal(CameraMenuStates.InTransition, h.hub.CameraState);
        h.select.OnNextGliderButtonClicked();
        h.select.OnPreviousGliderButtonClicked();
        Assert.False(h.hub.GetTrolleysController()!.areTrolleysRolling);
        Assert.Equal(0, h.hub.CenterGlider);
        Assert.Equal(0, h.select.currentCenterGliderNumber);
    }

    [Fact]
    public void A_glider_without_parts_hides_the_statistics()
    {
        var h = Open();
        world.Host.StepUntil(() => h.stats.IsShowingStats, 2f);
        Assert.True(h.stats.IsShowingStats);
        // The Eagle's glider has an empty build.
        Roll(h);
        Assert.Equal(1, h.hub.CenterGlider);
        Assert.False(h.stats.IsShowingStats);
        // Rolling back to the first glider shows that the panel is hidden for the empty build and
        // not switched off for good.
        Roll(h, next: false);
        Assert.True(h.stats.IsShowingStats);
    }

    [Fact]
    public void Parts_changed_on_the_build_floor_are_summed_again_back_on_the_select_floor()
    {
        var h = Open();
        world.Host.StepUntil(() => h.stats.IsShowingStats, 2f);
        world.Host.AdvanceSeconds(0.1f);
        float steering = h.stats.shownValues[GliderStatsPanelController.Steering];
        h.canvas.OnBuildButtonClicked();
        world.Host.StepUntil(() => h.hub.CameraState == CameraMenuStates.BuildFloorIdle, 10f);

        var model = h.hub.GetTrolleysController()!.GetGliderCockpit(0)!;
        // Single also demands that exactly one part sits in the rear stabiliser slots, so the loss
        // of steering can be put down to this part.
        var fin = model.GetComponentsInChildren<GliderPart>().Single(p => p.GetSlot().StartsWith(nameof(GliderSlotGroup.BackStabilizers), StringComparison.Ordinal));
        float finSteering = fin.Steering;
        // A fin without steering would let the last comparison pass even if nothing had been
        // summed again.
        Assert.True(finSteering > 0f);
        // The part is taken off the model while the test leaves the saved build alone, so the new
        // total has to come from the parts hanging on the model.
        Object.Destroy(fin.gameObject);
        world.Host.Step(2);

        h.canvas.OnSelectButtonClicked();
        world.Host.StepUntil(() => h.hub.CameraState == CameraMenuStates.SelectFloorIdle, 10f);
        world.Host.AdvanceSeconds(0.2f);
        Assert.Equal(steering - finSteering, h.stats.shownValues[GliderStatsPanelController.Steering], 4);
    }

    [Fact]
    public void The_statistics_are_the_sums_the_flight_uses()
    {
        var h = Open(store =>
        {
            // Upgraded wings, so the levels take part in the sums.
            var wing = store.GetEquipmentPart("BW.SlipperBad")!;
            wing.PartFusionLevel = 2;
            wing.PartEvolutionLevel = 1;
        });
        world.Host.StepUntil(() => h.stats.IsShowingStats, 2f);
        world.Host.AdvanceSeconds(0.6f);
        // Copies the figures, because the array belongs to a panel of the scene that is about to
        // be replaced.
        var shown = (float[])h.stats.shownValues.Clone();
        var charts = h.stats.statCharts;
        var tops = XMLGameConfigReader.GetPartStatistics();
        // Drag is better when low, so this bar shows what is left up to the top value: with a top
        // of 10 and a drag of 4 it stands at 6.
        Assert.Equal(tops["aerodynamics"] - shown[GliderStatsPanelController.Aerodynamics], charts[0]!.value, 4);
        // Lift is measured against six times the top value of a part and held between 0 and 1:
        // with a top of 5, a lift of 15 fills 15 / 30, half the bar.
        Assert.Equal(Math.Clamp(shown[GliderStatsPanelController.LiftForce] / (6f * tops["liftForce"]), 0f, 1f), charts[1]!.Fraction, 3);

        // Off to a level with the centre glider, as Play takes it.
        CurrentGliderBuild.instance.OnSetCurrentBuild(world.Store.GetGliderBuild(0), world.Store.GetGliderCockpit(0));
        Preferences.SetString(PreferenceKeys.GameType, LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, 0);
        SceneManager.LoadScene("01Germany");
        world.Host.Step(3);
        var glider = GameplayController.Find()!.GetCurrentGlider()!;
        Assert.Equal(glider.airResistanceFactor, shown[GliderStatsPanelController.Aerodynamics], 4);
        Assert.Equal(glider.liftFactor, shown[GliderStatsPanelController.LiftForce], 4);
        Assert.Equal(glider.steeringFactor, shown[GliderStatsPanelController.Steering], 4);
        Assert.Equal(glider.gliderParts.Sum(p => p.Durability), shown[GliderStatsPanelController.Durability], 3);
        // Makes sure the upgraded wing really flew, so that the equal sums above include a part
        // with raised levels.
        Assert.Contains(glider.gliderParts, p => p.evolutionLevel == 1 && p.fusionLevel == 2);
    }
}
