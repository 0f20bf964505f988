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
}
