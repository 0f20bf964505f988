/*
 * Runs the hangar without a player and checks what the parts toolbox shows, sells and mounts. A
 * test calls Open, which prepares catalogue, save and preferences, loads the hangar, moves to the
 * build floor and hands back the live controllers as a Floor. The test then clicks tiles, taps
 * slots or sends key and wheel input, steps the host where the effect needs a frame, and reads the
 * result from the screen objects and the save. Preparation has to come before the scene loads,
 * because the toolbox takes its rows and its stored selection from it.
 */
using System.Text;
using System.Xml.Linq;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Menu;

/// <summary>The parts toolbox of the build floor: its rows, the tiles' states, the categories, unlocking, and mounting in the selected slot.</summary>
public class PartsToolboxTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed record Floor(MainMenuController hub, MainMenuCanvas canvas, PartsToolboxPanelController toolbox, GliderCockpit cockpit);

    /// <summary>The hangar opened on the build floor, the toolbox built.</summary>
    private Floor Open(Action<SaveGameController>? setUp = null, Action<XElement>? catalogue = null)
    {
        // The edited catalogue replaces the loaded one and the reader is reset before the save
        // start-up and the scene load, so both work from the edited parts.
        if (catalogue != null)
        {
            var doc = XElement.Parse(Resources.Load<TextAsset>(XMLGliderReader.DocumentName)!.text);
            catalogue(doc);
            Resources.Override(XMLGliderReader.DocumentName, new TextAsset(XMLGliderReader.DocumentName, Encoding.UTF8.GetBytes(doc.ToString())));
            XMLGliderReader.Reset();
        }
        SaveStartup.Run();
        // Runs after the start-up, so its values are laid over the starting save, and before the
        // scene load, so the tiles are built from them.
        setUp?.Invoke(world.Store);
        SceneManager.LoadScene(HangarScene.Name);
        // The chain of null checks lets the wait go on while controller, canvas or menu is still
        // missing, for at most 10 seconds. The result isn't asserted; if the hangar never comes
        // up, the lookups below fail instead.
        world.Host.StepUntil(() => Object.FindObjectOfType<MainMenuController>()?.GetMainMenuCanvas()?.GetMainMenuController() != null, 10f);
        var hub = Object.FindObjectOfType<MainMenuController>()!;
        var canvas = hub.GetMainMenuCanvas()!;
        canvas.OnBuildButtonClicked();
        Assert.True(world.Host.StepUntil(() => hub.CameraState == CameraMenuStates.BuildFloorIdle, 10f));
        var toolbox = Object.FindObjectOfType<PartsToolboxPanelController>()!;
        // Builds the rows now, so that a test can look up tiles without stepping a frame first.
        toolbox.EnsureBuilt();
        // This is the cockpit of the glider standing in the centre, the one whose slots the
        // toolbox fills, so Slot sees parts appear and go as they are mounted.
        var cockpit = hub.GetTrolleysController()!.GetGliderCockpit(hub.CenterGlider)!.GetComponent<GliderCockpit>()!;
        return new Floor(hub, canvas, toolbox, cockpit);
    }

    /// <summary>
    /// Takes the first slot of the group, matching the index 0 that Saved looks up. A group the
    /// cockpit lacks ends in a null reference.
    /// </summary>
    private static Transform Slot(Floor f, GliderSlotGroup group) => f.cockpit.gliderSlots.Find(s => s.slotGroup == group)!.slots[0];

    /// <summary>A tap on the slot as the camera reports it: on the mounted part when there is one, else on the empty-slot marker.</summary>
    private static void TapSlot(Floor f, GliderSlotGroup group)
    {
        // The marker has to remain the slot's first child, since it is fetched by index when no
        // part is mounted.
        var slot = Slot(f, group);
        var part = slot.GetComponentInChildren<GliderPart>();
        var collider = part != null ? part.GetComponent<Collider>()! : slot.GetChild(0).GetComponent<Collider>()!;
        f.hub.OnRaycastHit(collider);
    }

    /// <summary>
    /// int.MinValue stands for a part without an entry, which keeps it apart from a stored count of
    /// -1; both show a padlock but are different states of the save.
    /// </summary>
    private static int Count(string code) => SaveGameController.instance.GetEquipmentPart(code)?.Count ?? int.MinValue;

    /// <summary>
    /// Gives null when the glider has no build, the group is missing or its slot 0 is empty, so
    /// null reads as nothing mounted.
    /// </summary>
    private static string? Saved(int glider, GliderSlotGroup group)
        => SaveGameController.instance.GetGliderBuild(glider) is { } build && build.TryGetValue(group, out var slots) && slots.TryGetValue(0, out var code) ? code : null;

    /// <summary>
    /// With no dialog on screen this is an empty text, which lets a test assert that no message
    /// came up.
    /// </summary>
    private static string DialogText() => Object.FindObjectOfType<DialogWindowController>()?.infoText?.text ?? "";

    /// <summary>
    /// Reads the child's own flag and not its parents', so the answer holds for a tile in a hidden
    /// row too.
    /// </summary>
    private static bool Shown(GameObject tile, string child) => tile.transform.Find(child)!.gameObject.activeSelf;

    [Fact]
    public void Each_category_gets_a_row_in_catalogue_order_and_an_empty_category_a_row_of_width_40()
    {
        var f = Open(catalogue: doc => doc.Elements().Where(e => (string?)e.Attribute("category") == nameof(PartCategories.Stabilizers)).Remove());
        var bigWings = XMLGliderReader.GetAllPartsFromCategory(nameof(PartCategories.Big_Wings)).Keys.ToList();
        var row = f.toolbox.categoryScrollViews[0]!.content!;
        Assert.Equal(bigWings.Count, f.toolbox.TileCount(0));
        // Tiles stand 165 apart after a margin of 40: three tiles would lie at 40, 205 and 370 in
        // a row 535 wide. With no tiles just the margin is left, hence the 40 checked for the
        // emptied category.
        Assert.Equal(165f * bigWings.Count + 40f, row.sizeDelta.X);
        for (int n = 0; n < bigWings.Count; n++)
        {
            var tile = f.toolbox.FindTile(bigWings[n])!;
            Assert.Equal(165f * n + 40f, tile.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition.X);
        }
        Assert.Equal(0, f.toolbox.TileCount((int)PartCategories.Stabilizers));
        Assert.Equal(40f, f.toolbox.categoryScrollViews[(int)PartCategories.Stabilizers]!.content!.sizeDelta.X);
    }

    [Fact]
    public void A_tile_shows_the_spare_pieces_a_plus_when_all_are_mounted_and_a_padlock_when_locked()
    {
        // Four states of the save: 3 spare pieces, 0 spare because all are mounted, -1 for locked,
        // and no entry, which counts as locked as well.
        var f = Open(store =>
        {
            store.GetEquipment()["BW.Sparrow"] = new EquipmentPart(3, 0, 0);
            store.GetEquipment()["BW.Eagle"] = new EquipmentPart(0, 0, 0);
            store.GetEquipment()["BW.Dragonfly"] = new EquipmentPart(-1, 0, 0);
            store.GetEquipment().Remove("BW.Butterfly");
        });
        (string code, bool count, bool plus, bool padlock)[] cases =
        [
            ("BW.Sparrow", true, false, false),
            ("BW.Eagle", false, true, false),
            ("BW.Dragonfly", false, false, true),
            ("BW.Butterfly", false, false, true),
        ];
        foreach (var (code, count, plus, padlock) in cases)
        {
            var tile = f.toolbox.FindTile(code)!;
            // The three flags are compared together, so a tile showing two icons at once fails;
            // the part code is the failure message.
            Assert.True((count, plus, padlock) == (Shown(tile, "Count"), Shown(tile, "PlusIcon"), Shown(tile, "UnlockIcon")), code);
        }
        Assert.Equal("3", f.toolbox.FindTile("BW.Sparrow")!.transform.Find("Count/CountText")!.GetComponent<Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// A positive direction goes forward and a negative one back, over four categories: 3 and 1
    /// give 0, 0 and -1 give 3. The last row pins direction 0, which from category 1 leads to 0 and
    /// not to 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 3)]
    [InlineData(3, 1f, 0)]
    [InlineData(1, 1f, 2)]
    [InlineData(2, -1f, 1)]
    [InlineData(1, 0f, 0)]
    public void The_categories_wrap_both_ways(int from, float direction, int expected)
        => Assert.Equal(expected, PartsToolboxPanelController.NextCategory(from, direction));

    [Fact]
    public void Page_up_from_the_first_category_shows_the_boosters_row_and_the_canvas_follows()
    {
        var f = Open();
        world.Host.Step();
        Assert.Equal(PartCategories.Big_Wings, f.toolbox.currentCategory);
        world.Host.Input.Tap(KeyCode.PageUp);
        world.Host.Step(2);
        Assert.Equal(PartCategories.Boosts, f.toolbox.currentCategory);
        Assert.Equal(PartCategories.Boosts, f.canvas.currentCategory);
        // The rows of all categories exist at the same time and are switched by their active flag,
        // so the test also proves that the other three are hidden.
        for (int c = 0; c < PartsToolboxPanelController.CategoryCount; c++)
            Assert.Equal(c == 3, f.toolbox.categoryScrollViews[c]!.gameObject.activeSelf);
        Assert.Equal(CodeNames.CategoryNameKey(PartCategories.Boosts), f.toolbox.currentCategoryText!.localisationKey);
    }

    [Fact]
    public void The_wheel_over_the_toolbox_changes_the_category_and_leaves_the_zoom_alone()
    {
        var f = Open();
        // The panel's screen rectangle is read below to aim the mouse, so the window gets a fixed
        // size and two frames to settle first.
        world.Host.SetWindowSize(1280, 720);
        world.Host.Step(2);
        float fov = Camera.main!.fieldOfView;
        // The pointer rests on the panel for a frame before the wheel turns, since its place
        // decides between category and zoom.
        world.Host.Input.MoveMouse(f.toolbox.partsPanel!.screenRect.center);
        world.Host.Step();
        world.Host.Input.Scroll(new System.Numerics.Vector2(0f, -1f));
        world.Host.Step(2);
        // A wheel step of -1 moves forward, from category 0 to 1, so the wheel's sign is the
        // reverse of the direction NextCategory takes.
        Assert.Equal(PartCategories.Small_Wings, f.toolbox.currentCategory);
        Assert.Equal(fov, Camera.main.fieldOfView);
    }

    [Theory]
    // A stored part found in its row brings its category back; one no longer in the catalogue leaves the stored category alone;
    // a new game selects the first part it owns.
    [InlineData("SW.Eagle", 0, PartCategories.Small_Wings, true)]
    [InlineData("", 3, PartCategories.Big_Wings, true)]
    [InlineData("BW.Vanished", 2, PartCategories.Stabilizers, false)]
    public void The_stored_selection_comes_back_only_when_its_part_still_exists(string stored, int storedCategory, PartCategories expected, bool found)
    {
        // The preferences are written before the scene loads because the toolbox restores its
        // selection while it is built. In the first case the stored category is 0 but SW.Eagle
        // lies in Small_Wings, so the part's own row wins.
        var f = Open(_ =>
        {
            Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, stored);
            Preferences.SetInt(PreferenceKeys.CurrentSelectedCategory, storedCategory);
        });
        Assert.Equal(expected, f.toolbox.currentCategory);
        Assert.Equal(found, f.toolbox.GetSelectedButton() != null);
        // The marker lies behind the selected tile, first in its row.
        Assert.Equal(found, f.toolbox.listSelector?.transform.GetSiblingIndex() == 0 && f.toolbox.listSelector.transform.parent == f.toolbox.GetSelectedButton()?.transform.parent);
        Assert.True(f.toolbox.categoryScrollViews[(int)expected]!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("BW.Falcon", "Info.ThisPartIsQROnly", false)]
    [InlineData("BW.Skarvel", "Info.ThisPartIsSkarvel", false)]
    [InlineData("BW.FalconB", null, true)]
    [InlineData("BW.Eagle", null, true)]
    public void A_locked_Falcon_part_is_for_codes_only_but_FalconB_can_be_bought(string code, string? dialog, bool buyPanel)
    {
        // BW.FalconB is put into the catalogue because its code begins with BW.Falcon: a rule that
        // matched by prefix would wrongly refuse to sell it. The 1000 gold covers its unlock price
        // of 70, so the unchanged gold at the end shows that opening the panel doesn't pay.
        var f = Open(store =>
        {
            store.GetEquipment().Remove(code);
            store.SaveGoldValue(1000);
        }, catalogue: doc => doc.Add(new XElement("part", new XAttribute("partCodeName", "BW.FalconB"), new XAttribute("category", nameof(PartCategories.Big_Wings)),
            new XElement("buy", new XAttribute("unlock", "70"), new XAttribute("onePiece", "30"), new XAttribute("currency", "GOLD")))));
        f.toolbox.OnToolboxPartButtonClicked(f.toolbox.FindTile(code)!);
        world.Host.Step();
        Assert.Equal(dialog == null ? "" : Localisation.Get(dialog), DialogText());
        Assert.Equal(buyPanel, f.toolbox.buyPartInfoPanel!.gameObject.activeSelf);
        Assert.Equal(1000, world.Store.GetGoldValue());
    }

    [Theory]
    [InlineData(1000L, true)]
    [InlineData(10L, false)]
    public void Yes_on_the_buy_panel_pays_and_unlocks_one_piece_or_says_the_funds_are_short(long gold, bool paid)
    {
        var f = Open(store =>
        {
            store.GetEquipment().Remove("BW.Eagle");
            store.SaveGoldValue(gold);
        });
        // The amount is the first entry of the price. The two cases hold as long as it is above 10
        // and at most 1000.
        var price = int.Parse(XMLGliderReader.GetPartUnlockPrice("BW.Eagle")![0], System.Globalization.CultureInfo.InvariantCulture);
        var tile = f.toolbox.FindTile("BW.Eagle")!;
        f.toolbox.OnToolboxPartButtonClicked(tile);
        var panel = f.toolbox.buyPartInfoPanel!;
        Assert.Contains(Localisation.Get("PART.BW.Eagle"), panel.infoText!.text);
        Assert.Contains(price.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.infoText.text);
        panel.OnPositiveClick();
        world.Host.Step();

        Assert.Equal(paid ? gold - price : gold, world.Store.GetGoldValue());
        // A purchase creates the entry with one piece; a refusal leaves the part without an entry,
        // hence int.MinValue. When refused, the panel stays open and the canvas turns to the shop.
        Assert.Equal(paid ? 1 : int.MinValue, Count("BW.Eagle"));
        Assert.Equal(!paid, panel.gameObject.activeSelf);
        Assert.Equal(paid ? Localisation.Get("Shop.ItemUnlocked").Replace("{name}", Localisation.Get("PART.BW.Eagle")) : Localisation.Get("Shop.NotEnoughFunds"), DialogText());
        Assert.Equal(paid ? EMenuPanels.Menu_Build : EMenuPanels.Menu_Shop, f.canvas.currentMenuPanel);
        Assert.Equal(paid, Shown(tile, "Count"));
        Assert.Equal(paid ? "BW.Eagle" : "", Preferences.GetString(PreferenceKeys.CurrentSelectedPartCodeName, ""));
    }

    [Fact]
    public void Mounting_returns_the_old_piece_first_the_same_part_again_changes_nothing_and_removing_gives_it_back()
    {
        var f = Open(store => store.GetEquipment()["BW.Eagle"] = new EquipmentPart(2, 0, 0));
        // Read before mounting, as the save forgets the old part afterwards. The starting build
        // needs a part other than BW.Eagle here, or the counts below would mix.
        var old = Saved(0, GliderSlotGroup.FrontLeftWings)!;
        int oldCount = Count(old);
        var eagle = f.toolbox.FindTile("BW.Eagle")!;

        // Without a selected slot nothing is mounted.
        f.toolbox.OnToolboxPartButtonClicked(eagle);
        Assert.Equal(2, Count("BW.Eagle"));

        TapSlot(f, GliderSlotGroup.FrontLeftWings);
        Assert.Equal(GliderSlotGroup.FrontLeftWings, f.hub.currentSelectedSlotGroup);
        Assert.True(f.canvas.removeSelectedPartButton!.activeSelf);
        f.toolbox.OnToolboxPartButtonClicked(eagle);
        // One of the two spare pieces goes into the slot and the replaced part gains one, so
        // pieces are moved and none is lost.
        Assert.Equal(1, Count("BW.Eagle"));
        Assert.Equal(oldCount + 1, Count(old));
        Assert.Equal("BW.Eagle", Saved(0, GliderSlotGroup.FrontLeftWings));
        Assert.Equal("BW.Eagle", Slot(f, GliderSlotGroup.FrontLeftWings).GetComponentInChildren<GliderPart>()!.codeName);
        Assert.Equal("1", eagle.transform.Find("Count/CountText")!.GetComponent<Engine.UI.Text>()!.text);

        // Clicking the mounted part again must not count as a swap: the counts stay, and a frame
        // later the slot still holds a single part.
        f.toolbox.OnToolboxPartButtonClicked(eagle);
        world.Host.Step();
        Assert.Equal(1, Count("BW.Eagle"));
        Assert.Equal(oldCount + 1, Count(old));
        Assert.Single(Slot(f, GliderSlotGroup.FrontLeftWings).GetComponentsInChildren<GliderPart>());

        // Removal undoes all sides of the mounting: the count is back at 2, the saved slot is
        // empty and the marker is visible again.
        f.canvas.OnRemoveSelectedPartButtonClicked();
        world.Host.Step();
        Assert.Equal(2, Count("BW.Eagle"));
        Assert.Null(Saved(0, GliderSlotGroup.FrontLeftWings));
        Assert.Null(Slot(f, GliderSlotGroup.FrontLeftWings).GetComponentInChildren<GliderPart>());
        Assert.True(Slot(f, GliderSlotGroup.FrontLeftWings).GetChild(0).gameObject.activeSelf);
        Assert.False(f.canvas.removeSelectedPartButton.activeSelf);
    }

    [Fact]
    public void The_selected_slot_pulses_between_black_and_a_faint_white_until_editing_stops()
    {
        var f = Open();
        TapSlot(f, GliderSlotGroup.BackStabilizers);
        // The start values are the wrong way round on purpose, so that the first samples replace
        // them.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Host.Step();
            lowest = MathF.Min(lowest, f.hub.SlotGlowLevel);
            highest = MathF.Max(highest, f.hub.SlotGlowLevel);
        }
        var glow = f.hub.SlotGlowObject!;
        Assert.True(glow.transform.IsChildOf(Slot(f, GliderSlotGroup.BackStabilizers)));
        // The glow has to come close to both ends within 60 frames, under 0.02 and over 0.38,
        // without passing 0.4.
        Assert.True(lowest < 0.02f && highest > 0.38f && highest <= 0.4f, $"glow went from {lowest} to {highest}");
        f.hub.OnStopEditingCurrentGlider();
        world.Host.Step();
        Assert.Null(f.hub.SlotGlowObject);
        Assert.Equal(GliderSlotGroup.None, f.hub.currentSelectedSlotGroup);
    }

    [Fact]
    public void A_bigger_wing_mounted_in_the_hangar_lifts_the_glider_that_flies_next()
    {
        var f = Open(store => store.GetEquipment()["BW.Eagle"] = new EquipmentPart(2, 0, 0));
        // Copies the saved build into the working build, spawns a glider from it and reads its
        // lift. The save is read anew on each call, so the second call sees the new wings; the
        // glider is destroyed to leave none behind for the next measurement.
        float LiftOfFlyingGlider()
        {
            var working = CurrentGliderBuild.instance;
            working.OnSetCurrentBuild(world.Store.GetGliderBuild(0), world.Store.GetGliderCockpit(0));
            working.wasMenuLevelActive = true;
            var glider = new GameObject("NextFlight").AddComponent<GliderBaseController>();
            glider.OnSpawn(null, null, needsToBeBuilt: true);
            float lift = glider.liftFactor;
            Object.Destroy(glider.gameObject);
            return lift;
        }
        float before = LiftOfFlyingGlider();
        // Looked up before the swap, while the save still names the old wing.
        var old = Resources.Load<GameObject>(CodeNames.TemplatePath(Saved(0, GliderSlotGroup.FrontLeftWings)!))!.GetComponent<GliderPart>()!;
        var bigger = Resources.Load<GameObject>(CodeNames.TemplatePath("BW.Eagle"))!.GetComponent<GliderPart>()!;
        Assert.True(bigger.liftBaseFactor > old.liftBaseFactor);

        // The two sides use up exactly the two spare pieces.
        foreach (var side in new[] { GliderSlotGroup.FrontLeftWings, GliderSlotGroup.FrontRightWings })
        {
            TapSlot(f, side);
            Assert.True(f.hub.OnToolboxPartButtonClicked("BW.Eagle"));
        }
        world.Host.Step();
        float after = LiftOfFlyingGlider();
        // Both wings gain the same difference, which presumes that the left and right wing had
        // equal base lift before: a gain of 0.5 a wing would raise the glider by 1.
        Assert.Equal(before + 2f * (bigger.liftBaseFactor - old.liftBaseFactor), after, 3);
    }
}
