using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Menu;

/// <summary>
/// The carousel of three trolleys on the select floor, the cockpit models of every glider they
/// carry, the lift to the build floor and the launch carrier out through the gate.
/// </summary>
public sealed class MenuTrolleysController : Behaviour
{
    public const string PlatformPath = "DummyPunktCentralny/wozekGlowny/DummyZebatkaGlowna";
    public const string PivotPath = PlatformPath + "/GliderPivot";
    public const string ClipLeft = "MechanizmGlownyLewo";
    public const string ClipRight = "MechanizmGlownyPrawo";
    public const string ClipDown = "MechanizmGlownyDol";
    public const string ClothTemplate = "GliderParts/EmptySlotCloth";

    public GameObject? trolleyTemplate;
    public Animation? verticalTrolley;
    public Animation? backgroundGears1;
    public Animation? backgroundGears2;
    public Animation? gliderStarter;
}
