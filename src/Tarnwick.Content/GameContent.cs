/*
 * Fills a content registry with the game's text files, assets, templates and scenes, then names
 * the scene to start in. Register is the single entry point: it passes the same registry to each
 * content class in turn, and those classes add their own entries. A new content class has to be
 * called from here to be included.
 */
using Tarnwick.Content.Scenes;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Everything the game ships: scenes by name and assets by resource path.</summary>
public static class GameContent
{
    public static void Register(ContentRegistry registry)
    {
        // Resource name and file path both come from SaveCipher, keeping the registration in step
        // with the class that owns the settings.
        registry.RegisterTextFile(Data.SaveCipher.SettingsResource, Data.SaveCipher.SettingsFile);
        registry.RegisterTextFile(Tarnwick.Presentation.LinkSettings.SettingsResource, "Settings/Links.json");
        Documents.Register(registry);
        Audio.GameSounds.Register(registry);
        Interface.HouseAdverts.Register(registry);
        Gliders.GliderTemplates.Register(registry);
        Gliders.FlightGlider.Register(registry);
        Gliders.GliderEffects.Register(registry);
        Effects.ImpactEffects.Register(registry);
        Effects.BoostFieldEffects.Register(registry);
        LevelObjects.PickupTemplates.Register(registry);
        LevelObjects.HazardTemplates.Register(registry);
        LevelObjects.LevelObjectTemplates.Register(registry);
        Levels.LevelScenes.Register(registry);
        // These three classes only return a definition, so it is registered here; the level scenes
        // and the hangar are handed the registry instead.
        registry.RegisterScene(DemoScene.Definition());
        registry.RegisterScene(SandboxScene.Definition());
        registry.RegisterScene(Interface.LevelMenu.Definition());
        // The default scene set at the end takes its name from this class, so removing this call
        // means choosing another default.
        Hangar.HangarScene.Register(registry);
        Interface.Icons.Register(registry);
        Interface.InterfaceFonts.Register(registry);
        Interface.GameplayHud.Register(registry);
        Interface.Popups.Register(registry);
        Interface.ChestArt.Register(registry);
        Interface.RewardTiles.Register(registry);
        Interface.SummaryPanel.Register(registry);
        Interface.GachaWindow.Register(registry);
        Interface.Postcards.Register(registry);
        // Until the loading scene and the hangar are built, the game starts in the course list, where every course can be chosen.
        registry.DefaultScene = Hangar.HangarScene.Name;
    }
}
