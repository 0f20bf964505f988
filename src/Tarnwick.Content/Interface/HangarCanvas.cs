using Tarnwick.Engine;
using Tarnwick.Menu;

namespace Tarnwick.Content.Interface;

/// <summary>The hangar's interface: counters, tabs, buttons, the panels beside the hangar.</summary>
public static class HangarCanvas
{
    public static void Register(ContentRegistry registry)
    {
    }

    public static MainMenuCanvas Build()
    {
        var root = UIKit.Canvas("MainMenuCanvas", 0, navigation: true);
        return root.AddComponent<MainMenuCanvas>();
    }
}
