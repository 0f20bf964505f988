using Tarnwick.Content.Audio;
using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;
using Tarnwick.Menu;
using Tarnwick.Online;
using Tarnwick.Presentation;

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
        // The first scene makes the sound manager and owns the run's analytics; both survive later loads
        // (a second analytics object removes itself).
        new GameObject(nameof(AnalyticsController)).AddComponent<AnalyticsController>();
        if (SoundManager.instance == null && Resources.Load<GameObject>(GameSounds.SoundManagerTemplate) is { } sounds)
            Object.Instantiate(sounds);

        var world = HangarWorld.Build();
        var canvas = HangarCanvas.Build();
        Gliders.PartPictures.PrepareOverFrames();
        canvas.alwaysRotatingBigGear1 = world.bigGear1;
        canvas.alwaysRotatingBigGear2 = world.bigGear2;

        // The camera's input: the touch reader first, since the hangar camera subscribes to it.
        var camera = Camera.main?.gameObject;
        if (camera != null)
        {
            camera.AddComponent<TouchInput>();
            camera.AddComponent<MainMenuCamera>();
            camera.AddComponent<MainMenuCameraEvents>();
        }
        else
        {
            Log.Error("Hangar: the scene has no main camera; the hangar takes no input.");
        }
    }
}
