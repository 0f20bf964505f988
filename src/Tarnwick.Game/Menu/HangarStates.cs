namespace Tarnwick.Menu;

/// <summary>The panel shown beside the hangar; the two floors have no panel object, only a pushed tab.</summary>
public enum EMenuPanels
{
    Menu_Select = 0,
    Menu_Build = 1,
    Menu_Shop = 2,
    Menu_Club = 3,
    Menu_Upgrade = 4,
    Menu_Options = 5,
}

/// <summary>Where the hangar camera is: the hub decides what every button does from this.</summary>
public enum CameraMenuStates
{
    SelectFloorIdle = 0,
    BuildFloorIdle = 1,
    InTransition = 2,
    StartGlider = 3,
}

/// <summary>
/// The play window as the hangar canvas knows it: it is given the canvas, stores the level choice
/// and then calls <see cref="MainMenuCanvas.OnPlayWindowPlayButtonClicked"/>.
/// </summary>
public interface IPlayWindow
{
    void OnSetMainCanvas(MainMenuCanvas canvas);

    /// <summary>After a completed country the window moves on to the next one (and shows it unlocking).</summary>
    void SelectNextCountry(string country, bool countryUnlocked);
}

/// <summary>The club panel as the hub needs it: the postcard of a country, and whether one is open.</summary>
public interface IClubPanel
{
    void OpenPostcardWindow(string country);

    bool IsPostcardViewActive();
}
