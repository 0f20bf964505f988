using Tarnwick.Content.Interface;
using Tarnwick.Engine;

namespace Tarnwick.Content.Hangar;

/// <summary>"MainMenu": the two-floor hangar with its interface.</summary>
public static class HangarScene
{
    public const string Name = "MainMenu";

    public static void Register(ContentRegistry registry)
    {
        HangarWorld.Register(registry);
        HangarCanvas.Register(registry);
        registry.RegisterScene(new SceneDefinition(Name, Build));
    }

    private static void Build()
    {
        var world = HangarWorld.Build();
        var canvas = HangarCanvas.Build();
        canvas.alwaysRotatingBigGear1 = world.bigGear1;
        canvas.alwaysRotatingBigGear2 = world.bigGear2;
    }
}
