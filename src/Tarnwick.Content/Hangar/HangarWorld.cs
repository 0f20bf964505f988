using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Content.Hangar;

/// <summary>What the hangar's 3D world hands to the composition of the scene.</summary>
public sealed class HangarWorldParts
{
    public required GameObject controllerObject;
    public required Transform bigGear1;
    public required Transform bigGear2;
}

/// <summary>The two-floor hangar: building, gate, trolleys, lift, launch carrier, camera, pilots.</summary>
public static class HangarWorld
{
    public static void Register(ContentRegistry registry)
    {
    }

    public static HangarWorldParts Build()
    {
        var controller = new GameObject("MainMenuController");
        return new HangarWorldParts { controllerObject = controller, bigGear1 = new GameObject("BigGear1").transform, bigGear2 = new GameObject("BigGear2").transform };
    }
}
