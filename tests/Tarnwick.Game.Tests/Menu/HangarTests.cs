/*
 * Runs the hangar scene from entry to launch and checks menu panels, camera, trolleys, dressed
 * models and outgoing links. Open creates the save, lets the test change it or leave requests in
 * the preferences, loads the scene and steps the host past the touch delay; the Hangar record it
 * returns holds the controllers the tests use. Arrive waits for a camera state, and DialogText and
 * Window read an open dialog. Actions go through the same button handlers and input the game uses,
 * and the host is stepped in between, since camera moves, rolls and scene changes stretch over
 * many frames.
 */
using System.Numerics;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Menu;

/// <summary>The hangar scene: entry requests, the floors, the launch through the gate, the carousel and the dressed gliders.</summary>
public class HangarTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed record Hangar(MainMenuController hub, MainMenuCanvas canvas, MainMenuCamera camera, MenuTrolleysController trolleys);

    /// <summary>
    /// The setUp action runs after the save exists and before the scene loads. Requests in the
    /// preferences are handled on entering the hangar, so setting them after the load would be too
    /// late.
    /// </summary>
    private Hangar Open(Action<SaveGameController>? setUp = null)
    {
        SaveStartup.Run();
        setUp?.Invoke(world.Store);
        SceneManager.LoadScene(HangarScene.Name);
        world.Host.StepUntil(() => Object.FindObjectOfType<MainMenuController>()?.GetMainMenuCanvas()?.GetMainMenuController() != null, 10f);
        // Past the moment the hangar's touch input starts listening.
        world.Host.AdvanceSeconds(TouchInput.ActivationDelay + 0.1f);
        var hub = Object.FindObjectOfType<MainMenuController>()!;
        return new Hangar(hub, hub.GetMainMenuCanvas()!, hub.GetMenuCamera()!, hub.GetTrolleysController()!);
    }

    /// <summary>
    /// Gives false when the state is not reached within the limit, so callers wrap it in an
    /// assertion when they depend on the arrival.
    /// </summary>
    private bool Arrive(Hangar h, CameraMenuStates state) => world.Host.StepUntil(() => h.camera.GetCurrentState() == state, 10f);

    private static void UnlockAllGliders(SaveGameController store)
    {
        foreach (var cockpit in XMLGameConfigReader.GetCockpits())
            store.UnlockNewCockpit(cockpit);
        // Unlocking makes a glider the active one; the hangar opens on the first.
        store.OnSetLastActiveGliderIndex(0);
    }

    /// <summary>
    /// An empty string stands for no dialog, which lets a test compare with "" to show that nothing
    /// popped up.
    /// </summary>
    private static string DialogText() => Object.FindObjectOfType<DialogWindowController>()?.infoText?.text ?? "";

    /// <summary>
    /// Two requests are left at once: the first asks for the build floor, the second for the
    /// upgrade panel. Both must be honoured, with the panel on top of the build mode.
    /// </summary>
    [Fact]
    public void Back_from_a_level_to_the_build_floor_and_the_upgrades_the_upgrade_panel_replaces_the_build_tab()
    {
        var h = Open(_ =>
        {
            Preferences.SetInt(PreferenceKeys.SetBuildGliderState, 1);
            Preferences.SetString(PreferenceKeys.OpenShopWindow, MainMenuCanvas.SHOP_PANEL_UPGRADE);
        });

        Assert.Equal(EMenuPanels.Menu_Upgrade, h.canvas.currentMenuPanel);
        Assert.True(h.canvas.isMenuInBuildMode);
        // The build tab is not drawn as pushed although the menu is in build mode, because the
        // upgrade panel has taken the place of the build panel.
        Assert.False(h.canvas.buildPushedButtonImage!.activeSelf);
        Assert.True(h.canvas.upgradePanel!.activeSelf);
        Assert.True(Arrive(h, CameraMenuStates.BuildFloorIdle));
        // The default of -1 would come back if the key were missing, so a 0 shows that the request
        // was written back as cleared.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.SetBuildGliderState, -1));
    }

    /// <summary>
    /// The rows give one request each: "currency" leads to the shop and the club flag to the club,
    /// while "gold-mine" and the rating stay on the select panel. The two country values are set in
    /// all rows and must be cleared as well.
    /// </summary>
    [Theory]
    [InlineData("currency", 0, 0, EMenuPanels.Menu_Shop)]
    [InlineData("gold-mine", 0, 0, EMenuPanels.Menu_Select)]
    [InlineData("", 1, 0, EMenuPanels.Menu_Club)]
    [InlineData("", 0, 1, EMenuPanels.Menu_Select)]
    public void The_requests_of_the_last_scene_are_done_once_and_cleared(string shop, int club, int rate, EMenuPanels expected)
    {
        var h = Open(_ =>
        {
            Preferences.SetString(PreferenceKeys.OpenShopWindow, shop);
            Preferences.SetInt(PreferenceKeys.OpenCorvale, club);
            Preferences.SetInt(PreferenceKeys.RateApp, rate);
            Preferences.SetString(PreferenceKeys.CountryCompleted, "00Tutorial");
            Preferences.SetInt(PreferenceKeys.CountryUnlocked, 1);
        });

        Assert.Equal(expected, h.canvas.currentMenuPanel);
        // Only the rating request may bring up a dialog; the other rows expect the empty text of a
        // closed one.
        Assert.Equal(rate == 1 ? Localisation.Get("Rate.Ask") : "", DialogText());
        // The default "x" tells a stored empty string from a missing key, as -1 does for the
        // numbers.
        Assert.Equal("", Preferences.GetString(PreferenceKeys.OpenShopWindow, "x"));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.OpenCorvale, -1));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.RateApp, -1));
        Assert.Equal("", Preferences.GetString(PreferenceKeys.CountryCompleted, "x"));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.CountryUnlocked, -1));
    }

    [Fact]
    public void Floor_buttons_are_ignored_during_the_move_and_Build_on_the_build_floor_closes_a_panel()
    {
        var h = Open();
        h.canvas.OnBuildButtonClicked();
        world.Host.Step(2);
        Assert.Equal(CameraMenuStates.InTransition, h.camera.GetCurrentState());
        Assert.Equal(EMenuPanels.Menu_Build, h.canvas.currentMenuPanel);

        // The count of started sounds shows whether a click was taken. Select during the move
        // starts none and so is dropped altogether, whereas Build starts one but leaves panel and
        // mode as they were.
        int sounds = world.Host.Audio.Started.Count;
        h.canvas.OnSelectButtonClicked();
        Assert.Equal(sounds, world.Host.Audio.Started.Count);
        h.canvas.OnBuildButtonClicked();
        Assert.Equal(sounds + 1, world.Host.Audio.Started.Count);
        Assert.Equal(EMenuPanels.Menu_Build, h.canvas.currentMenuPanel);
        Assert.True(h.canvas.isMenuInBuildMode);

        Assert.True(Arrive(h, CameraMenuStates.BuildFloorIdle));
        // Once the camera rests on the build floor, Build has nowhere to travel: it closes the
        // shop, restores the pushed tab, and the camera state stays idle.
        h.canvas.OnShopButtonClicked();
        Assert.True(h.canvas.shopPanel!.activeSelf);
        h.canvas.OnBuildButtonClicked();
        Assert.Equal(EMenuPanels.Menu_Build, h.canvas.currentMenuPanel);
        Assert.False(h.canvas.shopPanel.activeSelf);
        Assert.True(h.canvas.buildPushedButtonImage!.activeSelf);
        Assert.Equal(CameraMenuStates.BuildFloorIdle, h.camera.GetCurrentState());

        h.canvas.OnSelectButtonClicked();
        Assert.False(h.canvas.isMenuInBuildMode);
        Assert.True(Arrive(h, CameraMenuStates.SelectFloorIdle));
        Assert.Equal(EMenuPanels.Menu_Select, h.canvas.currentMenuPanel);
    }

    [Fact]
    public void A_locked_glider_in_the_centre_refuses_Build_and_Play()
    {
        var h = Open();
        Assert.False(h.canvas.lockedGliderBadge!.activeSelf);
        // A fresh save owns just the first glider, so one roll brings a locked one to the centre.
        h.hub.OnTopLevelGliderSwitched(false);
        world.Host.StepUntil(() => !h.trolleys.areTrolleysRolling, 5f);
        Assert.False(h.hub.IsCenterGliderUnlocked());
        Assert.True(h.canvas.lockedGliderBadge.activeSelf);
        // The active glider in the save stays the last unlocked one, although another now stands
        // in the centre.
        Assert.Equal(0, world.Store.GetLastActiveGliderIndex());

        h.canvas.OnBuildButtonClicked();
        Assert.Equal(Localisation.Get("Info.NeedSelectUnlockedGlider"), DialogText());
        Assert.Equal(EMenuPanels.Menu_Select, h.canvas.currentMenuPanel);
        // Thirty frames give a camera move that was wrongly started the time to show itself; right
        // after the click the state alone would prove less.
        world.Host.Step(30);
        Assert.Equal(CameraMenuStates.SelectFloorIdle, h.camera.GetCurrentState());
        // The dialog is closed before the next click, otherwise DialogText could read the old
        // window and the check on Play would pass without a new refusal.
        foreach (var dialog in Object.FindObjectsOfType<DialogWindowController>())
            dialog.OnConfirmClick();
        world.Host.Step(2);

        h.canvas.OnPlayButtonClicked();
        Assert.Equal(Localisation.Get("Info.NeedSelectUnlockedGlider"), DialogText());
        Assert.False(h.canvas.playWindowPanel!.activeSelf);
    }

    [Fact]
    public void The_carousel_rolls_once_at_a_time_and_a_locked_glider_never_becomes_the_active_one()
    {
        var h = Open(store =>
        {
            // Unlocking also makes the glider the active one, so the index is set back to 0 for
            // the hangar to open on the first.
            store.UnlockNewCockpit(store.GetGliderCockpit(1)!);
            store.OnSetLastActiveGliderIndex(0);
        });
        h.hub.OnTopLevelGliderSwitched(false);
        // The second call arrives while the trolleys roll and is dropped: the centre ends at 1,
        // not 2. Centre number and active index already hold their new values before the roll is
        // over.
        h.hub.OnTopLevelGliderSwitched(false);
        Assert.Equal(1, h.trolleys.GetCurrentCenterGliderNumber());
        Assert.Equal(1, world.Store.GetLastActiveGliderIndex());
        world.Host.StepUntil(() => !h.trolleys.areTrolleysRolling, 5f);

        h.hub.OnTopLevelGliderSwitched(false);
        world.Host.StepUntil(() => !h.trolleys.areTrolleysRolling, 5f);
        Assert.Equal(2, h.trolleys.GetCurrentCenterGliderNumber());
        // Glider 2 is locked, so the centre moves on to it while the save keeps glider 1.
        Assert.Equal(1, world.Store.GetLastActiveGliderIndex());

        // The pilot rides in whichever glider is in the centre.
        var centre = h.trolleys.GetGliderCockpit(2)!.GetComponent<GliderCockpit>()!;
        Assert.Same(centre.pilotPivotPoint, h.hub.currentPilot!.transform.parent);
    }

    [Fact]
    public void Another_pilot_takes_the_seat_of_the_centre_glider_at_once()
    {
        var h = Open();
        // The seat is remembered before the change, since the pilot object is replaced and its old
        // parent could not be asked for afterwards.
        var seat = h.hub.currentPilot!.transform.parent!;
        Assert.StartsWith(nameof(GameCharacter.Ilsa), h.hub.currentPilot.name);
        world.Store.SetGameCharacter(GameCharacter.Barnaby);
        h.canvas.OnCharacterSelected(GameCharacter.Barnaby);
        world.Host.Step();
        Assert.StartsWith(nameof(GameCharacter.Barnaby), h.hub.currentPilot!.name);
        Assert.Same(seat, h.hub.currentPilot.transform.parent);
        // Looks through the children of the seat, so a former pilot left sitting beside the new
        // one would be found.
        for (int i = 0; i < seat.childCount; i++)
            Assert.False(seat.GetChild(i).name.StartsWith(nameof(GameCharacter.Ilsa), StringComparison.Ordinal));
        Assert.True(h.canvas.characterBarnaby!.activeSelf);
        Assert.False(h.canvas.characterIlsa!.activeSelf);
    }

    [Fact]
    public void Each_visit_photographs_the_active_glider_into_the_profile_and_puts_it_back()
    {
        var h = Open();
        // The photograph is taken some frames after the scene opens, so the profile is read once
        // the hub reports it done.
        world.Host.StepUntil(() => h.hub.avatarTaken, 5f);
        var png = Convert.FromBase64String(world.Store.GetDataProfile().DataAvatar.AvatarBase64);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR: 128 × 128, 8-bit RGBA, so the backdrop stays see-through.
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(6, png[25]);
        // A new picture has to count as not yet uploaded.
        Assert.False(world.Store.GetDataProfile().DataAvatar.wasUploadedToServer);
        world.Host.Step(2);
        var model = h.trolleys.GetGliderCockpit(0)!;
        // The model must hang on the platform of the centre trolley again, with no offset. The
        // trolley number is asked for separately because it need not equal the glider number.
        Assert.Same(h.trolleys.GetPlatformGliderPivot(h.trolleys.GetCurrentCenterTrolleyNumber()), model.transform.parent);
        Assert.Equal(Vector3.Zero, model.transform.localPosition);
        Assert.Null(h.hub.photoStudio);
    }

    /// <summary>
    /// The three trolleys carry the centre glider and its two neighbours, counted round the ring.
    /// With centre 0 of 5 they hold 4, 0 and 1; direction -1 makes them 0, 1 and 2, so 4 leaves and
    /// 2 arrives. Direction 1 makes them 3, 4 and 0, so 1 leaves and 3 arrives.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, 4, 2)]
    [InlineData(1, 0, 5, 1, 3)]
    [InlineData(-1, 4, 10, 3, 6)]
    [InlineData(1, 1, 10, 2, 9)]
    public void The_swinging_trolley_hands_back_one_glider_and_takes_another(int direction, int centre, int count, int leaving, int arriving)
        => Assert.Equal((leaving, arriving), MenuTrolleysController.SwapPair(direction, centre, count));

    [Fact]
    public void Every_model_wears_its_saved_build_with_the_right_wing_mirrored_and_empty_slots_marked()
    {
        var h = Open();
        var store = world.Store;
        for (int g = 0; g < store.GetGlidersCount(); g++)
        {
            var cockpit = h.trolleys.GetGliderCockpit(g)?.GetComponent<GliderCockpit>();
            Assert.NotNull(cockpit);
            var build = store.GetGliderBuild(g);
            foreach (var group in cockpit!.gliderSlots)
            {
                for (int i = 0; i < group.slots.Count; i++)
                {
                    var slot = group.slots[i];
                    // The saved code is null when the glider has no build, the build lacks the
                    // group or the group lacks this index; the model has to show an empty slot in
                    // all three cases.
                    string? saved = build != null && build.TryGetValue(group.slotGroup, out var slots) && slots.TryGetValue(i, out var code) ? code : null;
                    var part = slot.GetComponentInChildren<GliderPart>();
                    Assert.Equal(saved, part?.codeName);
                    // The first child of a slot is its empty marker, so it must be active exactly
                    // when no part is saved. Anything placed before it in the slot would break
                    // this check.
                    Assert.Equal(saved == null, slot.GetChild(0).gameObject.activeSelf);
                    // Right front wings are the same part with a negative X scale, so the sign
                    // must be negative on the right and not on the left.
                    if (part != null && group.slotGroup is GliderSlotGroup.FrontLeftWings or GliderSlotGroup.FrontRightWings)
                        Assert.Equal(group.slotGroup == GliderSlotGroup.FrontRightWings, part.transform.localScale.X < 0f);
                }
            }
        }
        // The starting glider has a full build; the others are empty shells.
        Assert.NotNull(h.trolleys.GetGliderCockpit(0)!.GetComponentInChildren<GliderPart>());
    }

    [Fact]
    public void After_an_evolution_only_the_evolved_parts_are_made_again()
    {
        var h = Open(store => store.AddPartToEquipment("BW.SlipperBad", 1));
        var cockpit = h.trolleys.GetGliderCockpit(0)!.GetComponent<GliderCockpit>()!;
        // Searches the slot anew on each call, so after the refresh it returns the part that hangs
        // there now and not the one seen before.
        GliderPart PartIn(GliderSlotGroup group) => cockpit.gliderSlots.Find(s => s.slotGroup == group)!.slots[0].GetComponentInChildren<GliderPart>()!;
        var wing = PartIn(GliderSlotGroup.FrontLeftWings);
        var tail = PartIn(GliderSlotGroup.BackLeftWings);
        Assert.Equal(0, wing.evolutionLevel);

        // Only the save changes here; the model keeps its old part until RefreshGliderParts
        // compares the two.
        world.Store.GetEquipmentPart("BW.SlipperBad")!.PartEvolutionLevel = 1;
        h.hub.RefreshGliderParts();
        world.Host.Step();

        var evolved = PartIn(GliderSlotGroup.FrontLeftWings);
        // The evolved front wings are new objects, the right one mirrored again, while the tail
        // keeps the very same object because its part did not change.
        Assert.NotSame(wing, evolved);
        Assert.Equal(1, evolved.evolutionLevel);
        Assert.Equal(1, PartIn(GliderSlotGroup.FrontRightWings).evolutionLevel);
        Assert.True(PartIn(GliderSlotGroup.FrontRightWings).transform.localScale.X < 0f);
        Assert.Same(tail, PartIn(GliderSlotGroup.BackLeftWings));
    }

    [Fact]
    public void The_energy_countdown_shows_exactly_below_the_maximum()
    {
        var h = Open();
        var store = world.Store;
        // Tests both sides of the border: a full store hides the countdown, one below shows it.
        // With a maximum of 10 the text would read 9/10.
        store.SaveEnergyValue(store.GetMaxEnergyValue());
        world.Host.Step(2);
        Assert.False(h.canvas.nextEnergyProgress!.activeSelf);
        store.SaveEnergyValue(store.GetMaxEnergyValue() - 1);
        world.Host.Step(2);
        Assert.True(h.canvas.nextEnergyProgress.activeSelf);
        Assert.Equal((store.GetMaxEnergyValue() - 1) + "/" + store.GetMaxEnergyValue(), h.canvas.energyText!.text);
    }

    [Fact]
    public void A_delivery_arriving_while_its_postcard_is_open_is_remembered_without_a_reminder()
    {
        var h = Open();
        // Cleared first, so that the 1 read later can have come only from the delivery.
        Preferences.SetInt(PreferenceKeys.RemindAboutGachaRewards, 0);
        var club = h.canvas.clubPanel!.GetComponent<IClubPanel>()!;
        h.canvas.SwitchToMenuPanel(EMenuPanels.Menu_Club);
        club.OpenPostcardWindow("00Tutorial");
        world.Host.Step(2);
        Assert.True(club.IsPostcardViewActive());

        h.canvas.OnGachaFinished("00Tutorial");
        // The delivery is noted for later while no dialog covers the open postcard.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.RemindAboutGachaRewards, 0));
        Assert.Equal(0, DialogWindowController.openCount);

        // Elsewhere in the hangar the next delivery is announced, once.
        Preferences.SetInt(PreferenceKeys.RemindAboutGachaRewards, 0);
        h.canvas.SwitchToMenuPanel(EMenuPanels.Menu_Select);
        world.Host.Step(2);
        h.canvas.OnGachaFinished("00Tutorial");
        // The second delivery comes while the reminder is still open and must not stack another
        // window on it.
        h.canvas.OnGachaFinished("00Tutorial");
        Assert.Equal(1, DialogWindowController.openCount);
        Assert.Equal(Localisation.Get("Info.GachaRewardRemind"), DialogText());
    }

    // 1280 pixels across: a pixel of drag is 800 / 1280 × 0.4 = 0.25 units, so 80 pixels are the 20 of a swipe.
    // Dragging the carousel to the right brings the previous glider, as a finger would.
    [Theory]
    [InlineData(79f, 0)]
    [InlineData(81f, 9)]
    [InlineData(-81f, 1)]
    public void A_mouse_drag_swipes_once_it_is_more_than_twenty_units(float pixels, int centreAfter)
    {
        // With all gliders unlocked there are ten in the ring, so the one before 0 is 9.
        var h = Open(UnlockAllGliders);
        // The width fixes the scale of pixels to units, on which the distances in the rows depend.
        world.Host.SetWindowSize(1280, 720);
        var input = world.Host.Input;
        // Over the hangar, away from the interface: the bare floor in the middle of the screen.
        var start = new Vector2(640f, 420f);
        // Pointer, button and each stretch of movement get a frame of their own, so the game sees
        // a press, a drag and a release one after the other.
        input.MoveMouse(start);
        world.Host.Step();
        input.PressMouse(0);
        world.Host.Step();
        // The first 22.4 pixels only start the drag; the swipe is measured from there.
        float lead = MathF.Sign(pixels) * 30f;
        input.MoveMouse(start + new Vector2(lead, 0f));
        world.Host.Step();
        // The distance of the row counts from the end of the lead: 79 pixels are 19.75 units and
        // stay short of a swipe, 81 are 20.25 and roll the carousel by one.
        input.MoveMouse(start + new Vector2(lead + pixels, 0f));
        world.Host.Step();
        input.ReleaseMouse(0);
        world.Host.Step(2);
        Assert.Equal(centreAfter, h.trolleys.GetCurrentCenterGliderNumber());
    }

    /// <summary>
    /// The left arrow on glider 0 wraps round to 9. The save follows at once, as all the gliders
    /// are unlocked.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.LeftArrow, 9)]
    public void The_arrow_keys_roll_the_carousel(KeyCode key, int centreAfter)
    {
        var h = Open(UnlockAllGliders);
        world.Host.Input.Tap(key);
        world.Host.Step(2);
        Assert.Equal(centreAfter, h.trolleys.GetCurrentCenterGliderNumber());
        Assert.Equal(centreAfter, world.Store.GetLastActiveGliderIndex());
    }

    [Fact]
    public void The_build_floor_starts_the_platform_at_180_degrees_and_keeps_the_zoom_between_40_and_60()
    {
        var h = Open();
        h.canvas.OnBuildButtonClicked();
        Assert.True(Arrive(h, CameraMenuStates.BuildFloorIdle));
        Assert.Equal(MainMenuCamera.BuildFloorEntryAngle, h.camera.rotationY);
        // Twenty turns of the wheel are more than the range needs, so the exact match with the
        // minimum shows that the value stops there.
        for (int i = 0; i < 20; i++)
        {
            world.Host.Input.Scroll(new Vector2(0f, 3f));
            world.Host.Step();
        }
        Assert.Equal(MainMenuCamera.MinFieldOfView, h.camera.currentFOV);
        // More turns than before, since this time the zoom has to cross the whole range from the
        // minimum to the maximum.
        for (int i = 0; i < 40; i++)
        {
            world.Host.Input.Scroll(new Vector2(0f, -3f));
            world.Host.Step();
        }
        Assert.Equal(MainMenuCamera.MaxFieldOfView, h.camera.currentFOV);
        // The value kept by the menu camera has to reach the real camera as well.
        Assert.Equal(MainMenuCamera.MaxFieldOfView, Camera.main!.fieldOfView);
    }

    [Fact]
    public void From_the_hangar_through_the_gate_into_Germany_with_the_centre_glider()
    {
        var h = Open(UnlockAllGliders);
        var store = world.Store;
        // The level and a flyable glider are provided through the save, so that Play has nothing
        // to refuse.
        store.UnlockAllLevels();
        store.BuildTutorialGlider();

        // One roll there and one back, then a visit to the build floor, show that the launch still
        // works after the hangar has been used.
        h.canvas.OnNextGliderButtonClicked();
        world.Host.StepUntil(() => !h.trolleys.areTrolleysRolling, 5f);
        h.canvas.OnPreviousGliderButtonClicked();
        world.Host.StepUntil(() => !h.trolleys.areTrolleysRolling, 5f);
        Assert.Equal(0, h.trolleys.GetCurrentCenterGliderNumber());

        h.canvas.OnBuildButtonClicked();
        Assert.True(Arrive(h, CameraMenuStates.BuildFloorIdle));
        h.canvas.OnSelectButtonClicked();
        Assert.True(Arrive(h, CameraMenuStates.SelectFloorIdle));

        h.canvas.OnPlayButtonClicked();
        Assert.True(h.canvas.playWindowPanel!.activeSelf);
        // The level is written straight into the preferences instead of being picked in the play
        // window.
        Preferences.SetString(PreferenceKeys.GameLevel, "01Germany");
        Preferences.SetString(PreferenceKeys.GameType, LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, 0);
        h.canvas.OnPlayWindowPlayButtonClicked();
        var loader = h.hub.gameLevelLoader;
        Assert.NotNull(loader);
        // A second click must not start another loader, and the carousel must not move once the
        // launch has begun, or another glider than the chosen one would stand before the gate.
        h.canvas.OnPlayWindowPlayButtonClicked();
        h.hub.OnTopLevelGliderSwitched(false);
        Assert.Same(loader, h.hub.gameLevelLoader);
        Assert.Equal(0, h.trolleys.GetCurrentCenterGliderNumber());
        Assert.False(h.canvas.playWindowPanel.activeSelf);

        // The level waits behind the gate until the glider has been carried out.
        world.Host.StepUntil(() => h.trolleys.isLaunching, 15f);
        // While the glider is being carried out the hangar is still the active scene; the level
        // takes over afterwards.
        Assert.Equal(HangarScene.Name, SceneManager.GetActiveScene().name);
        Assert.True(world.Host.StepUntil(() => SceneManager.GetActiveScene().name == "01Germany", 15f));
        world.Host.Step(3);
        // The game type differs from the MainType written above, so code that reads it after the
        // start must not expect the value the hangar was given.
        Assert.Equal(LevelController.DebugType, Preferences.GetString(PreferenceKeys.GameType, ""));
        Assert.Equal(store.GetGliderCockpit(0), CurrentGliderBuild.instance.OnGetCurrentCockpit());
        Assert.NotNull(GameplayController.Find()?.glider);
    }

    /// <summary>
    /// Stands in for the system's link opener: it notes the addresses in order and gives the fixed
    /// answer it was built with, so no browser or mail program starts.
    /// </summary>
    private sealed class RecordingOpener(bool opens) : IUrlOpener
    {
        public readonly List<string> Opened = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return opens;
        }
    }

    /// <summary>
    /// For tests that need an open dialog: without one the next access throws, where DialogText
    /// would quietly give an empty string.
    /// </summary>
    private static DialogWindowController Window() => Object.FindObjectOfType<DialogWindowController>()!;

    [Fact]
    public void Rating_the_game_opens_the_store_page_and_a_dislike_offers_a_mail_with_spaces_kept_as_percent_20()
    {
        var h = Open();
        var opener = new RecordingOpener(opens: true);
        Application.urlOpener = opener;
        var links = LinkSettings.Load();

        h.canvas.DisplayRateWindow();
        Assert.Equal(Localisation.Get("Rate.Ask"), Window().infoText!.text);
        Window().OnPositiveClick();
        // A frame passes after each answer so that the closed window is gone and Window finds the
        // next one.
        world.Host.Step();
        Assert.Equal(Localisation.Get("Rate.Positive"), Window().infoText!.text);
        Window().OnPositiveClick();
        world.Host.Step();
        Assert.True(world.Store.GetIsGameRated());
        // The list holds one address at this point, so the store page was opened once and nothing
        // was opened by the first question.
        Assert.Equal([links.StorePage], opener.Opened);

        // The window can be asked for again after a rating, which lets the same test go down the
        // negative branch.
        h.canvas.DisplayRateWindow();
        Window().OnNegativeClick();
        world.Host.Step();
        Assert.Equal(Localisation.Get("Rate.Negative"), Window().infoText!.text);
        Window().OnPositiveClick();
        world.Host.Step();
        Assert.Equal(2, opener.Opened.Count);
        Assert.StartsWith("mailto:" + links.SupportMail + "?subject=", opener.Opened[1]);
        // Form encoding would turn spaces into plus signs, which mail programs show as they are,
        // so the link must use %20.
        Assert.DoesNotContain("+", opener.Opened[1]);
        Assert.Contains("%20", opener.Opened[1]);
        Assert.Equal(0, DialogWindowController.openCount);
    }

    [Fact]
    public void A_link_the_system_cannot_open_is_shown_so_it_can_be_copied()
    {
        var h = Open();
        // An opener that reports failure makes the game fall back to showing the address in a
        // dialog.
        Application.urlOpener = new RecordingOpener(opens: false);
        h.canvas.SendEmail();
        world.Host.Step();
        Assert.Contains("mailto:", Window().infoText!.text);
    }
}
