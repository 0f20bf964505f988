using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The hangar's play window until its own comes: the course list of the developer scene "Courses"
/// (countries, chapters, challenges, their unlock rules, energy prices and goals) as a panel
/// beside the hangar, whose Fly stores the choice and hands it to the hangar's canvas.
/// </summary>
public static class PlayWindow
{
    public const string Name = "PlayWindowPanel";

    public static PlayWindowStandIn Build(Transform root, MainMenuCanvas canvas, int order)
    {
        var layer = Layer(root, Name, order);
        Dim(layer.transform);
        var menu = layer.AddComponent<LevelMenuController>();
        menu.courses = LevelMenu.Courses();
        var window = layer.AddComponent<PlayWindowStandIn>();
        window.canvas = canvas;
        window.courses = menu;
        menu.hangarWindow = window;

        // The card pops open; the dim stays still behind it.
        var content = Element(layer.transform, "Content");
        content.Rect().Stretch();
        var card = LevelMenu.CourseCard(content.transform, menu, framed: true);
        var panel = layer.AddComponent<MenuStandInPanel>();
        panel.canvas = canvas;
        panel.openAnimation = HangarCanvas.PopOnOpen(content);
        HangarCanvas.CloseButton(card.transform, panel);
        layer.AddComponent<BackAction>().onBack.AddPersistent(panel, nameof(MenuStandInPanel.OnBack));

        menu.buyPanel = SummaryPanel.BuyPanel(layer.transform);
        layer.GetComponent<Canvas>()!.firstSelected = menu.flyButton;
        layer.GetComponent<Canvas>()!.defaultButton = menu.flyButton;
        layer.SetActive(false);
        return window;
    }
}

/// <summary>
/// The play window's side of the hangar: whether the glider on the centre trolley may fly, the
/// hand-over of the stored choice, and the move to the next country after one is completed.
/// </summary>
public sealed class PlayWindowStandIn : Behaviour, IPlayWindow
{
    public MainMenuCanvas? canvas;
    public LevelMenuController? courses;

    // The country entry to show unlocking once the list is on the screen.
    [NonSerialized] private int unlockedToShow = -1;

    public void OnSetMainCanvas(MainMenuCanvas mainCanvas) => canvas = mainCanvas;

    public bool CanGliderFly() => canvas != null && canvas.CanCenterGliderFly();

    /// <summary>The choice is in the preferences: the canvas takes the glider off.</summary>
    public void OnChoiceWritten()
    {
        if (canvas == null)
        {
            Log.Warning("The play window has no hangar canvas to hand the level choice to.");
            return;
        }
        canvas.SendMessage(nameof(MainMenuCanvas.OnPlayWindowPlayButtonClicked));
    }

    /// <summary>Short of energy: the play window makes way for the shop's currencies.</summary>
    public void OnGoToShop() => canvas?.OnPlayWindowGoToShop();

    public void SelectNextCountry(string country, bool countryUnlocked)
    {
        if (courses == null)
            return;
        var list = courses.courses;
        int index = list.FindIndex(c => c.scene == country);
        if (index < 0 || index + 1 >= list.Count)
            return;
        // Kept as the list's choice too, so the window opens on it even if it was never shown yet.
        Preferences.SetString(PreferenceKeys.SelectedCountry, list[index + 1].scene);
        Preferences.SetInt(PreferenceKeys.SelectedChapter, 0);
        courses.country = index + 1;
        courses.chapter = 0;
        courses.challenge = -1;
        courses.Refresh();
        unlockedToShow = countryUnlocked ? index + 1 : -1;
    }

    protected override void Update()
    {
        if (unlockedToShow < 0)
            return;
        int entry = unlockedToShow;
        unlockedToShow = -1;
        var button = courses?.countryColumn?.Find("Item" + entry.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (button == null)
            return;
        // The newly opened country swells, then settles.
        Settle(button.gameObject, 1.25f, 0.5f).StartAnimation();
        SoundManager.instance?.PlayClick1();
    }
}
