/*
 * Drives the hangar's interface in a headless game world and reads the outcome from the canvas,
 * the save store and the preferences. Most tests load the hangar scene, let its opening animation
 * run out, and then send mouse clicks or Escape through the host's input, stepping frames so that
 * the interface can react. The play window tests instead build the window on a bare canvas and
 * call its course menu directly, with or without a hub to launch from. The save must be started
 * before a scene or canvas is made, and any prepared progress stored in between.
 */
using Tarnwick.Content.Hangar;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Menu;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The hangar's interface: its panels open from its buttons and close again, the pilot is chosen, the play window hands over the level.</summary>
public sealed class HangarCanvasTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The setUp action runs after the save has started and before the scene loads, so the canvas
    /// comes up with the prepared progress already in the store.
    /// </summary>
    private MainMenuCanvas OpenHangar(Action<SaveGameController>? setUp = null)
    {
        SaveStartup.Run();
        setUp?.Invoke(world.Store);
        SceneManager.LoadScene(HangarScene.Name);
        world.Host.Step(2);
        // The opening animation and the black cover are over after a second.
        world.Host.AdvanceSeconds(1.2f);
        return Object.FindObjectOfType<MainMenuCanvas>()!;
    }

    /// <summary>
    /// Clicks by way of the host's mouse, not by calling the handler, so the whole route from
    /// pointer to button is tested. The path is relative to the given root.
    /// </summary>
    private void Click(Transform root, string path)
    {
        var target = root.Find(path);
        // Fails with the path when the target is missing or hidden; otherwise the click would land
        // on whatever lies there and a later assertion would fail with less to go on.
        Assert.True(target != null && target.gameObject.activeInHierarchy, path + " is not shown");
        var input = world.Host.Input;
        input.MoveMouse(target!.gameObject.GetComponent<RectTransform>()!.screenRect.center);
        // One frame runs with the pointer in its new place before the button goes down.
        world.Host.Step();
        input.ClickMouse();
        world.Host.Step(3);
    }

    private void Escape()
    {
        world.Host.Input.Tap(KeyCode.Escape);
        world.Host.Step(3);
    }

    [Fact]
    public void A_slow_first_frame_does_not_carry_the_black_cover_and_the_opening_past_their_ends()
    {
        SaveStartup.Run();
        SceneManager.LoadScene(HangarScene.Name);
        // The frame that brings up the scene takes no time; the long one comes after it, when the
        // cover and the opening already exist. If its 1.5 s counted in full, both would be
        // finished at once, since they last about a second.
        world.Host.RunFrame(0f);
        // Pictures painted and fonts loaded: the frame a desktop spends getting the scene on the screen.
        world.Host.RunFrame(1.5f);
        var canvas = Object.FindObjectOfType<MainMenuCanvas>()!;
        var cover = canvas.blackCover!.GetComponent<CanvasGroup>()!;
        var top = canvas.transform.Find("TopLeft")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, cover.alpha);
        Assert.Equal(0f, top.alpha);

        // After 0.3 s of ordinary frames both fades must be under way, and 1.3 s in all must
        // finish them.
        world.Host.AdvanceSeconds(0.3f);
        Assert.InRange(cover.alpha, 0.3f, 0.8f);
        Assert.InRange(top.alpha, 0.05f, 0.95f);

        world.Host.AdvanceSeconds(1f);
        Assert.True(canvas.blackCover == null, "the cover was not taken away once it had faded");
        Assert.Equal(1f, top.alpha);
    }

    // The panel's button in the hangar, the panel, and how it is left: its X, its own button, or Escape.
    [Theory]
    [InlineData("BottomLeft/ShopButton", "ShopPanel", "Content/Card/CloseButton")]
    [InlineData("BottomLeft/ShopButton", "ShopPanel", "Content/Card/BackButton")]
    [InlineData("BottomLeft/ShopButton", "ShopPanel", "")]
    [InlineData("BottomLeft/UpgradeButton", "UpgradePanel", "Content/Card/CloseButton")]
    [InlineData("BottomLeft/UpgradeButton", "UpgradePanel", "")]
    [InlineData("BottomLeft/ClubButton", "ClubPanel", "Content/Card/CloseButton")]
    [InlineData("BottomLeft/ClubButton", "ClubPanel", "")]
    [InlineData("SelectLeft/CharacterButton", "CharacterSelectorPanel", "Content/Card/CloseButton")]
    [InlineData("SelectLeft/CharacterButton", "CharacterSelectorPanel", "")]
    [InlineData("TopRight/OptionsButton", "OptionsPanel", "")]
    public void A_panel_opened_from_the_hangar_closes_by_its_buttons_and_by_Escape(string opener, string panelName, string closer)
    {
        var canvas = OpenHangar();
        var root = canvas.transform;
        Click(root, opener);
        var panel = root.Find(panelName)!.gameObject;
        Assert.True(panel.activeSelf, opener + " did not open " + panelName);

        // An empty closer stands for leaving by Escape; otherwise the path is looked up inside the
        // panel, not in the canvas.
        if (closer.Length > 0)
            Click(panel.transform, closer);
        else
            Escape();

        Assert.False(panel.activeSelf, panelName + " stayed open");
        // Hiding the panel is not enough: the canvas must be back in its select state with that
        // button marked, and the shared count of open dialogs must return to zero, or a window
        // would still be taken for open.
        Assert.Equal(EMenuPanels.Menu_Select, canvas.currentMenuPanel);
        Assert.True(canvas.selectPushedButtonImage!.activeSelf);
        Assert.Equal(0, Tarnwick.Presentation.DialogWindowController.openCount);
    }

    [Fact]
    public void Escape_over_a_postcard_closes_the_postcard_first_and_then_the_club_panel()
    {
        var canvas = OpenHangar();
        Click(canvas.transform, "BottomLeft/ClubButton");
        var club = canvas.clubPanel!.GetComponent<ClubPanelStandIn>()!;
        // The tutorial's postcard is there even in a new save, so no progress has to be prepared.
        Click(canvas.clubPanel.transform, "Content/Card/Postcards/Viewport/Content/Postcard_00Tutorial");
        Assert.True(club.IsPostcardViewActive());

        // Each Escape may take away one layer only, so the panel is checked to be still open after
        // the first.
        Escape();
        Assert.False(club.IsPostcardViewActive());
        Assert.True(canvas.clubPanel.activeSelf);
        Escape();
        Assert.False(canvas.clubPanel.activeSelf);
    }

    [Fact]
    public void Choosing_a_pilot_saves_it_raises_the_event_marks_it_and_puts_the_portrait_on_the_hangar_button()
    {
        // Two worlds use this folder one after the other. The first is disposed before the second
        // opens, so the pilot found at the end must have come from the saved files and not from
        // memory.
        string folder = GameWorld.NewFolder();
        try
        {
            using (var first = new GameWorld(folder))
            {
                SaveStartup.Run();
                // A started game survives the next start; an unfinished guided game would be discarded.
                first.Store.SetMainTutorialFinished();
                // The steps of OpenHangar are repeated here because that helper works on the
                // class's own world, while this test needs one on the shared folder.
                SceneManager.LoadScene(HangarScene.Name);
                first.Host.Step(2);
                first.Host.AdvanceSeconds(1.2f);
                var canvas = Object.FindObjectOfType<MainMenuCanvas>()!;
                canvas.OnCharacterButtonClicked();
                first.Host.Step(2);
                var selector = canvas.characterSelectorPanel!.GetComponent<CharacterSelectorPanel>()!;
                var heard = new List<GameCharacter>();
                // Subscribed before the click, so that the list shows both that the event was
                // raised and that it was raised just once.
                selector.OnCharacterSelected += heard.Add;

                var card = selector.transform.Find("Content/Card/Pilot_Barnaby")!;
                first.Host.Input.MoveMouse(card.gameObject.GetComponent<RectTransform>()!.screenRect.center);
                first.Host.Step();
                first.Host.Input.ClickMouse();
                first.Host.Step(3);

                Assert.Equal([GameCharacter.Barnaby], heard);
                Assert.Equal(GameCharacter.Barnaby, first.Store.GetSelectedGameCharacter());
                // Barnaby is the middle one of three in both lists, hence false, true, false.
                Assert.Equal([false, true, false], selector.chosenMarks.Select(m => m.activeSelf));
                Assert.Equal([false, true, false], new[] { canvas.characterIlsa!, canvas.characterBarnaby!, canvas.characterOskwin! }.Select(p => p.activeSelf));
            }
            // Its scope is the try block, so it is disposed before the finally block deletes the
            // folder it uses.
            using var second = new GameWorld(folder);
            SaveStartup.Run();
            Assert.Equal(GameCharacter.Barnaby, second.Store.GetSelectedGameCharacter());
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("", new[] { "00Tutorial" })]
    [InlineData("00Tutorial", new[] { "00Tutorial", "01Germany" })]
    [InlineData("00Tutorial 01Germany", new[] { "00Tutorial", "01Germany", "02Switzerland" })]
    // Completing a later country alone reaches only the one after it.
    [InlineData("01Germany", new[] { "00Tutorial", "02Switzerland" })]
    public void The_club_panel_shows_the_postcards_of_the_countries_reached_and_only_those(string completed, string[] shown)
    {
        var canvas = OpenHangar(store =>
        {
            // With RemoveEmptyEntries an empty string yields no country, which makes the first
            // case a save without progress.
            foreach (var country in completed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                store.SaveCountryCompleted(country, true);
        });
        canvas.OnCorvaleButtonClicked();
        world.Host.Step(2);

        var club = canvas.clubPanel!.GetComponent<ClubPanelStandIn>()!;
        // The tiles are compared in their own order, so a wrong order fails as well as a wrong
        // choice. With only 01Germany completed, the tutorial and 02Switzerland are shown, and
        // 01Germany itself is not.
        var visible = club.tiles.Where(t => t.tile!.activeInHierarchy).Select(t => t.country);
        Assert.Equal(shown, visible);
        Assert.Equal(shown.Length + " of 3 countries reached", club.reachedText!.text);
        // Each shown postcard lies apart from the others.
        var rects = club.tiles.Where(t => t.tile!.activeInHierarchy).Select(t => t.tile!.GetComponent<RectTransform>()!.screenRect).ToList();
        // Compares neighbours from left to right: each right edge may touch the next left edge but
        // not pass it. A single postcard has no neighbour and skips the loop.
        for (int i = 1; i < rects.Count; i++)
            Assert.True(rects[i - 1].xMax <= rects[i].x, "postcards " + (i - 1) + " and " + i + " overlap");
    }

    // ---- The play window, on a canvas of its own: the hangar's canvas and, where it may fly, a hub ----

    private sealed record PlayWindowRig(MainMenuCanvas canvas, PlayWindowStandIn window, LevelMenuController courses);

    /// <summary>
    /// Unlocks the levels and builds a glider, so that neither stands in the way of a launch. The
    /// hub decides the rest: with one, Fly starts the launch; without one, it is refused. The
    /// window is switched on only after the canvas and the hub have had two frames.
    /// </summary>
    private PlayWindowRig PlayWindowOn(bool withHub)
    {
        SaveStartup.Run();
        var store = world.Store;
        store.UnlockAllLevels();
        store.BuildTutorialGlider();
        var root = UIKit.Canvas("MinimalCanvas", 0, navigation: true);
        var canvas = root.AddComponent<MainMenuCanvas>();
        var window = PlayWindow.Build(root.transform, canvas, 10);
        canvas.playWindowPanel = window.gameObject;
        if (withHub)
            new GameObject("Hub").AddComponent<MainMenuController>();
        world.Host.Step(2);
        window.gameObject.SetActive(true);
        world.Host.Step(2);
        return new PlayWindowRig(canvas, window, window.courses!);
    }

    [Fact]
    public void Fly_stores_the_choice_and_hands_it_to_the_canvas_which_starts_the_launch()
    {
        var rig = PlayWindowOn(withHub: true);
        // Emptied first, so that the level found afterwards can only have been written by this
        // flight.
        Preferences.SetString(PreferenceKeys.GameLevel, "");
        // The choices are passed as indices in text form: country "1" is the second one,
        // 01Germany, and challenge "0" is the first.
        rig.courses.OnCountrySelected("1");
        rig.courses.OnChapterSelected("1");
        rig.courses.OnChallengeSelected("0");

        rig.courses.OnFlyClicked();

        Assert.Equal("01Germany", Preferences.GetString(PreferenceKeys.GameLevel, ""));
        Assert.Equal(LevelController.ChallengeType, Preferences.GetString(PreferenceKeys.GameType, ""));
        // The default of -1 tells a number that was never stored from a stored 0, which is a valid
        // challenge.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.ChapterNumber, -1));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.ChallengeNumber, -1));
        // The canvas closed the window and the hub began loading the level behind the gate.
        Assert.False(rig.window.gameObject.activeSelf);
        var hub = rig.canvas.GetMainMenuController()!;
        Assert.True(hub.wasPlayButtonClicked);
        Assert.NotNull(hub.gameLevelLoader);
    }

    [Fact]
    public void Fly_is_refused_with_a_reason_while_the_centre_glider_cannot_fly()
    {
        var rig = PlayWindowOn(withHub: false);
        // A marker no course would write, so any store made before the refusal shows up below.
        Preferences.SetString(PreferenceKeys.GameLevel, "untouched");
        rig.courses.OnCountrySelected("1");

        rig.courses.OnFlyClicked();

        Assert.Equal(Localisation.Get("Menu.GliderCannotFly"), rig.courses.statusText!.text);
        Assert.Equal("untouched", Preferences.GetString(PreferenceKeys.GameLevel, ""));
        Assert.True(rig.window.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("00Tutorial", 1, "01Germany")]
    [InlineData("01Germany", 2, "02Switzerland")]
    // After the last country, and for one not in the list, the choice stays.
    [InlineData("02Switzerland", 0, "")]
    [InlineData("99Atlantis", 0, "")]
    public void After_a_completed_country_the_window_moves_on_to_the_next(string completed, int country, string remembered)
    {
        var rig = PlayWindowOn(withHub: false);
        rig.courses.OnCountrySelected("0");
        // Cleared after the selection above, so that whatever is remembered at the end was written
        // by SelectNextCountry alone.
        Preferences.SetString(PreferenceKeys.SelectedCountry, "");

        ((IPlayWindow)rig.window).SelectNextCountry(completed, countryUnlocked: true);
        world.Host.Step(2);

        // Completing 00Tutorial moves index 0 to 1 and remembers 01Germany. For the last country
        // and the unknown one the index stays at the 0 selected above, and nothing is remembered.
        Assert.Equal(country, rig.courses.country);
        Assert.Equal(0, rig.courses.chapter);
        Assert.Equal(remembered, Preferences.GetString(PreferenceKeys.SelectedCountry, ""));
    }
}
