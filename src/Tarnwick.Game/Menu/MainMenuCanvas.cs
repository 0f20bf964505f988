using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>The hangar's interface side: panels, counters, the entry actions, the rate-the-game flow.</summary>
public sealed class MainMenuCanvas : Behaviour
{
    public const string SHOP_PANEL_CURRENCY = "currency";
    public const string SHOP_PANEL_UPGRADE = "upgrade";

    public Text? coinsText;
    public Text? energyText;
    public Text? scrapsText;
    public Text? timeForNextEnergyText;
    public Image? timeForNextEnergyProgress;
    public GameObject? nextEnergyProgress;
    public Transform? alwaysRotatingBigGear1;
    public Transform? alwaysRotatingBigGear2;

    public GameObject? optionsPanel;
    public GameObject? playWindowPanel;
    public GameObject? shopPanel;
    public GameObject? upgradePanel;
    public GameObject? clubPanel;
    public GameObject? characterSelectorPanel;

    public GameObject? selectPushedButtonImage;
    public GameObject? buildPushedButtonImage;
    public GameObject? removeSelectedPartButton;
    public GameObject? characterIlsa;
    public GameObject? characterBarnaby;
    public GameObject? characterOskwin;
    public UIAlphaAnimator? blackCover;
    public Animator? canvasAnimator;

    // Handlers bound to the hangar's buttons.
    public void OnPlayButtonClicked() { }
    public void OnSelectButtonClicked() { }
    public void OnBuildButtonClicked() { }
    public void OnShopButtonClicked() { }
    public void OnUpgradeButtonClicked() { }
    public void OnCorvaleButtonClicked() { }
    public void OnOptionsButtonClicked() { }
    public void OnCharacterButtonClicked() { }
    public void OnRemoveSelectedPartButtonClicked() { }
    /// <summary>The glider selection's previous and next buttons.</summary>
    public void OnPreviousGliderButtonClicked() { }
    public void OnNextGliderButtonClicked() { }
    /// <summary>The close button of a panel beside the hangar: back to the floor's own panel.</summary>
    public void OnPanelCloseButtonClicked() { }
    /// <summary>Escape: closes the open panel, leaves the build floor, or asks whether to quit.</summary>
    public void OnBackPressed() { }
    public void OnQuitConfirmed() { }
    /// <summary>Called by the play window after it stored the level choice.</summary>
    public void OnPlayWindowPlayButtonClicked() { }
    /// <summary>The character selector saved a new pilot.</summary>
    public void OnCharacterSelected(Tarnwick.Data.GameCharacter character) { }
    public MainMenuController? GetMainMenuController() => null;
    /// <summary>Whether the glider on the centre trolley may take off (unlocked, with wings).</summary>
    public bool CanCenterGliderFly() => false;
    public void OnOptionsClosed() { }
}
