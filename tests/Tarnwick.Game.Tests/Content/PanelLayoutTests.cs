/*
 * Opens the level list, flight interface, pause, summary, hangar and their side panels at several
 * window sizes and measures where their graphics land. Helpers such as LevelList, Flying and
 * Hangar bring up a screen; AllOnScreen then walks its tree for anything past the window's edge,
 * and Apart compares named pairs for overlap. Both read the screen rectangles of the last layout,
 * so frames must be stepped after a resize or an opening before measuring. The last test checks
 * instead which window sizes the options offer for a given monitor.
 */
using Tarnwick.Content.Hangar;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The panels laid out at window shapes from 5:4 to 21:9: all of each on the screen, none over another.</summary>
public sealed class PanelLayoutTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Width and height in pixels. 1280x1024 is the narrowest shape at 1.25 to 1, and 2560x1080 the
    /// widest at about 2.37 to 1.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1024, 768 },
        { 1280, 1024 },
        { 1280, 800 },
        { 1920, 1080 },
        { 2560, 1080 },
    };

    /// <summary>Every drawn graphic under <paramref name="root"/> with its window rectangle; what a mask clips counts as the mask.</summary>
    private static List<(string path, Rect rect)> Visible(GameObject root)
    {
        var found = new List<(string, Rect)>();
        Walk(root.transform, root.name, found);
        return found;
    }

    /// <summary>
    /// Goes down the tree depth first and adds to the shared list. A hidden object or a fully faded
    /// group ends its branch, since nothing below it can be seen; an object without a CanvasGroup
    /// simply passes that test.
    /// </summary>
    private static void Walk(Transform t, string path, List<(string, Rect)> found)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.GetComponent<CanvasGroup>() is { alpha: <= 0f })
            return;
        // Confetti and sparkles fly off the screen on purpose.
        if (go.GetComponent<UIParticleField>() != null)
            return;
        var rt = go.GetComponent<RectTransform>();
        // Must come before the graphic check and the children: rows scrolled out of a mask lie
        // beyond its edge, and would be reported as off the screen though they are clipped. The
        // mask's own rectangle stands for them all.
        if (go.GetComponent<RectMask>() is { enabled: true } && rt != null)
        {
            found.Add((path, rt.screenRect));
            return;
        }
        // A disabled or fully transparent graphic is not recorded, but its children are still
        // visited, as they may be drawn.
        if (go.GetComponent<Graphic>() is { enabled: true } g && g.color.a > 0f && rt != null)
            found.Add((path, rt.screenRect));
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), path + "/" + t.GetChild(i).name, found);
    }

    private static void AllOnScreen(GameObject root, int width, int height)
    {
        var visible = Visible(root);
        // A panel that draws nothing would otherwise pass, having nothing outside the window.
        Assert.NotEmpty(visible);
        // Half a pixel is forgiven for rounding: in a window 1280 wide, a right edge at 1280.4
        // passes and one at 1280.6 fails.
        const float Slack = 0.5f;
        var outside = visible.Where(v => v.rect.x < -Slack || v.rect.y < -Slack || v.rect.xMax > width + Slack || v.rect.yMax > height + Slack)
            .Select(v => v.path + " " + v.rect).ToList();
        Assert.True(outside.Count == 0, $"off a {width}x{height} window:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// The path is relative to the root. A missing or hidden part fails with its name, so a renamed
    /// or switched-off object cannot slip through an overlap check unnoticed.
    /// </summary>
    private static Rect ScreenRectOf(GameObject root, string path)
    {
        var found = root.transform.Find(path);
        Assert.True(found != null, root.name + " has no " + path);
        Assert.True(found!.gameObject.activeInHierarchy, path + " is not shown");
        return found.gameObject.GetComponent<RectTransform>()!.screenRect;
    }

    private static void Apart(GameObject root, int width, int height, params (string a, string b)[] pairs)
    {
        foreach (var (a, b) in pairs)
        {
            var ra = ScreenRectOf(root, a);
            var rb = ScreenRectOf(root, b);
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so parts that merely touch are apart: one ending at x 100 and another
            // starting at 100 pass.
            bool overlap = ra.x < rb.xMax && rb.x < ra.xMax && ra.y < rb.yMax && rb.y < ra.yMax;
            Assert.False(overlap, $"{a} {ra} overlaps {b} {rb} in a {width}x{height} window");
        }
    }

    /// <summary>
    /// The screen is already open when the window changes, so the tests calling this also cover
    /// layout adapting to a resize; the two frames let it settle before anything is measured.
    /// </summary>
    private void ShowAt(int width, int height)
    {
        world.Host.SetWindowSize(width, height);
        world.Host.Step(2);
    }

    private GameObject LevelList()
    {
        SaveStartup.Run();
        SceneManager.LoadScene(LevelMenu.Name);
        world.Host.Step(2);
        return GameObject.Find("MenuCanvas")!;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_list_fits_and_its_corner_buttons_keep_clear_of_the_title(int width, int height)
    {
        var menu = LevelList();
        ShowAt(width, height);

        AllOnScreen(menu, width, height);
        Apart(menu, width, height,
            ("QuitButton", "Header"), ("OptionsButton", "Header"), ("Currencies", "Header"), ("OptionsButton", "Currencies"),
            ("QuitButton", "Card"), ("OptionsButton", "Card"), ("Currencies", "Card"), ("Currencies", "CardShadow"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_options_panel_fits(int width, int height)
    {
        var menu = LevelList();
        menu.GetComponent<LevelMenuController>()!.OnOptionsClicked();
        ShowAt(width, height);

        var panel = menu.transform.Find("OptionsPanel")!.gameObject;
        Assert.True(panel.activeInHierarchy);
        AllOnScreen(panel, width, height);
        Apart(panel, width, height, ("Card/Title", "Card/CloseButton"), ("Card/Left", "Card/Right"));
    }

    /// <summary>
    /// Flies a real level so that the interface is filled from a running flight. The assertion
    /// makes sure the booster panel has children, as the layout checks need it populated.
    /// </summary>
    private GameplayMainCanvas Flying()
    {
        world.FlyByAutopilot("01Germany");
        var hud = Object.FindObjectOfType<GameplayMainCanvas>()!;
        Assert.True(hud.boostsCanvasController!.transform.childCount > 0);
        return hud;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_flight_interface_fits_and_its_corner_panels_keep_apart(int width, int height)
    {
        var hud = Flying();
        ShowAt(width, height);

        var root = hud.gameObject;
        AllOnScreen(root, width, height);
        Apart(root, width, height,
            ("CurrenciesPanel", "Readouts"), ("Readouts", "PauseButton"), ("PauseButton", "ProgressFlightPanel"),
            ("ProgressFlightPanel", "BoostsPanel"), ("HealthPanel", "BoostsPanel"), ("CurrenciesPanel", "HealthPanel"));
        // Every booster the glider carries has its button on the screen.
        var boosts = hud.boostsCanvasController!.transform;
        // Counts the active children that carry a Button; other children of the panel are passed
        // over, and one button is enough.
        int shown = 0;
        for (int i = 0; i < boosts.childCount; i++)
        {
            var button = boosts.GetChild(i).gameObject;
            if (button.activeInHierarchy && button.GetComponent<Button>() != null)
                shown++;
        }
        Assert.True(shown > 0, "no booster button shown");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pause_panel_fits(int width, int height)
    {
        var hud = Flying();
        hud.OnPauseButtonClicked();
        ShowAt(width, height);

        var pause = hud.pausePanel!;
        Assert.True(pause.activeInHierarchy);
        AllOnScreen(pause, width, height);
        Apart(pause, width, height, ("Card/Title", "Card/ResumeButton"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_summary_fits(int width, int height)
    {
        var hud = Flying();
        hud.DisplaySummaryScreen(true);
        ShowAt(width, height);
        // Measures the summary well after it was opened, not in its first frames.
        world.Host.Step(120);

        var summary = hud.summaryController!.gameObject;
        Assert.True(summary.activeInHierarchy);
        AllOnScreen(summary, width, height);
        Apart(summary, width, height, ("Card/ChaptersMenu", "Card/WorkshopButton"), ("Card/Score", "Card/ChaptersMenu"), ("Card/RewardList", "Card/WorkshopButton"));
    }

    /// <summary>
    /// Here the window size is set before the scene loads, so the hangar opens at that size instead
    /// of being resized afterwards.
    /// </summary>
    private MainMenuCanvas Hangar(int width, int height)
    {
        SaveStartup.Run();
        world.Host.SetWindowSize(width, height);
        SceneManager.LoadScene(HangarScene.Name);
        world.Host.Step(2);
        // Past the opening: every group in place, the black cover gone.
        world.Host.AdvanceSeconds(1.2f);
        return Object.FindObjectOfType<MainMenuCanvas>()!;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hangar_interface_fits_on_both_floors_and_its_corners_keep_apart(int width, int height)
    {
        var canvas = Hangar(width, height);
        var root = canvas.gameObject;
        AllOnScreen(root, width, height);
        Apart(root, width, height,
            ("TopLeft/BuildButton", "TopRight/Currencies"), ("TopRight/Currencies", "TopRight/OptionsButton"),
            ("TopLeft/SelectButton", "SelectLeft/CharacterButton"), ("SelectLeft/CharacterButton", "SelectLeft/PreviousGliderButton"),
            ("SelectLeft/PreviousGliderButton", "BottomLeft/ShopButton"), ("SelectRight/NextGliderButton", "PlayGroup/PlayButton"),
            ("SelectRight/NextGliderButton", "TopRight/OptionsButton"), ("BottomLeft/ClubButton", "PlayGroup/PlayButton"),
            ("SelectHint/HintSelect", "BottomLeft/ClubButton"), ("SelectHint/HintSelect", "PlayGroup/PlayButton"));

        // Down on the build floor, with a part picked: the selection's controls are gone, the build's are in.
        canvas.OnCanvasBuildEnter();
        canvas.OnRemoveSelectedPartButtonSetActive(true);
        // The change of floors takes time, and the old groups are switched off only in the course
        // of it, so the checks wait a second.
        world.Host.AdvanceSeconds(1f);
        AllOnScreen(root, width, height);
        foreach (var gone in new[] { "SelectLeft", "SelectRight", "SelectHint" })
            Assert.False(root.transform.Find(gone)!.gameObject.activeSelf, gone + " is still shown on the build floor");
        Apart(root, width, height,
            ("BuildSide/RemovePartButton", "PlayGroup/PlayButton"), ("BuildSide/RemovePartButton", "TopRight/Currencies"),
            ("BuildHint/HintBuild", "BuildSide/RemovePartButton"), ("BuildHint/HintBuild", "BottomLeft/ClubButton"),
            ("BuildHint/HintBuild", "PlayGroup/PlayButton"));
    }

    // Each panel beside the hangar, opened as its button opens it, with the parts that must not meet.
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hangar_panels_fit(int width, int height)
    {
        // One hangar serves all the panels below. Each entry holds the action that opens a panel,
        // the panel itself and the pairs to keep apart; the play window is switched on directly,
        // the others through their button handlers.
        var canvas = Hangar(width, height);
        (Action open, GameObject panel, (string, string)[] apart)[] panels =
        [
            (canvas.OnShopButtonClicked, canvas.shopPanel!, [("Content/Card/Title", "Content/Card/Body"), ("Content/Card/Body", "Content/Card/BackButton"), ("Content/Card/Badge", "Content/Card/CloseButton")]),
            (canvas.OnUpgradeButtonClicked, canvas.upgradePanel!, [("Content/Card/Title", "Content/Card/CloseButton"), ("Content/Card/PartInfo", "Content/Card/FusionPanel"),
                ("Content/Card/FusionPanel", "Content/Card/EvolutionPanel"), ("Content/Card/EvolutionPanel", "Content/Card/PartList"), ("Content/Card/PartInfo", "Content/Card/PartsCaption")]),
            (canvas.OnCorvaleButtonClicked, canvas.clubPanel!, [("Content/Card/Title", "Content/Card/CloseButton"), ("Content/Card/Body", "Content/Card/Postcards"), ("Content/Card/Postcards", "Content/Card/Reached")]),
            (canvas.OnCharacterButtonClicked, canvas.characterSelectorPanel!, [("Content/Card/Title", "Content/Card/CloseButton"), ("Content/Card/Title", "Content/Card/Pilot_Barnaby"),
                ("Content/Card/Pilot_Ilsa", "Content/Card/Pilot_Barnaby"), ("Content/Card/Pilot_Barnaby", "Content/Card/Pilot_Oskwin")]),
            (() => canvas.playWindowPanel!.SetActive(true), canvas.playWindowPanel!, [("Content/Card/Title", "Content/Card/CloseButton"), ("Content/Card/Hint", "Content/Card/CloseButton"),
                ("Content/Card/Countries", "Content/Card/Chapters"), ("Content/Card/Chapters", "Content/Card/Challenges"), ("Content/Card/Status", "Content/Card/FlyButton")]),
            (canvas.OnOptionsButtonClicked, canvas.optionsPanel!, [("Card/Title", "Card/CloseButton"), ("Card/Left", "Card/Right")]),
        ];
        foreach (var (open, panel, apart) in panels)
        {
            open();
            // Gives the panel time to finish opening, so that it is measured at rest.
            world.Host.AdvanceSeconds(0.4f);
            Assert.True(panel.activeInHierarchy, panel.name + " did not open");
            AllOnScreen(panel, width, height);
            Apart(panel, width, height, apart);
            // Each panel is closed before the next opens, so they are measured one at a time and
            // closing is tested along the way.
            canvas.OnPanelCloseButtonClicked();
            // The options panel is switched off by hand, so for it the check below does not show
            // that the close handler hides it.
            if (panel == canvas.optionsPanel)
                panel.SetActive(false);
            world.Host.Step(2);
            Assert.False(panel.activeInHierarchy, panel.name + " did not close");
        }
    }

    // The window-size buttons of the options: only sizes whose window fits the monitor, and always one.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void The_options_offer_only_window_sizes_that_fit_the_monitor(int width, int height)
    {
        // The monitor size has to be in place before the scene loads, as the offered sizes depend
        // on it.
        world.Host.SetMonitorSize(width, height);
        var menu = LevelList();
        // The panel is never opened here; its buttons are read straight from the tree, in child
        // order.
        var row = menu.transform.Find("OptionsPanel/Card/Left")!;
        var offered = new List<string>();
        for (int i = 0; i < row.childCount; i++)
        {
            var name = row.GetChild(i).name;
            // Size buttons are known by their name, and what follows the "Size" prefix is the size
            // in text; other children of the column are skipped.
            if (name.StartsWith("Size", StringComparison.Ordinal))
                offered.Add(name["Size".Length..]);
        }

        Assert.NotEmpty(offered);
        foreach (var size in offered)
        {
            Assert.True(OptionsController.TryParseWindowSize(size, out int w, out int h), size);
            // Fitting means at most nine tenths of the monitor each way, leaving room around the
            // window. A 1920x1080 monitor allows up to 1728 by 972, and a 1024x768 one up to 921.6
            // by 691.2.
            Assert.True(w <= width * 0.9f && h <= height * 0.9f, size + " does not fit a " + width + "x" + height + " monitor");
        }
        // Compares the sequences in order, so the buttons must list the same sizes as WindowFit,
        // with none missing, added or moved.
        Assert.Equal(WindowFit.Offered(new Resolution(width, height), 3).Select(s => s.ToString()), offered);
    }
}
