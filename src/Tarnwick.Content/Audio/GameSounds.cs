using Tarnwick.Content.Audio;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Content;

/// <summary>The sound manager with the game's clips, and the house advert cards shown on the desktop.</summary>
public static class Presentation
{
    public const string SoundManagerTemplate = "SoundManager";
    public const string TipTitleKey = "Tips.Title";
    public const int TipCount = 8;

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(SoundManagerTemplate, BuildSoundManager);
        registry.RegisterAsset(AdvertisingController.ServiceResource, static () => new HouseAdvertisingService(Tips()));
    }

    /// <summary>"Tips.Card1" … "Tips.Card8", each under the one title.</summary>
    public static IEnumerable<HouseAdvert> Tips()
    {
        for (int i = 1; i <= TipCount; i++)
            yield return new HouseAdvert(TipTitleKey, "Tips.Card" + i);
    }

    private static GameObject BuildSoundManager()
    {
        // Headless runs keep their data in throwaway folders; a cache written there from worker
        // threads would outlive the run and race the folder's removal.
        var library = SoundLibrary.Create(Application.isHeadless ? null : SoundLibrary.DefaultCacheFolder);
        var go = new GameObject(nameof(SoundManager));
        var manager = go.AddComponent<SoundManager>();
        manager.introClip = library.introClip;
        manager.levelFinishedClip = library.levelFinishedClip;
        manager.menuAmbient = library.menuAmbient;
        manager.gameAmbient = library.gameAmbient;
        manager.hudAudioClips = library.hudAudioClips;
        manager.effectClips = library.effectClips;
        manager.windClips = library.windClips;
        manager.coinClips = library.coinClips;
        manager.healthClips = library.healthClips;
        manager.boostLoopClips = library.boostLoopClips;
        return go;
    }
}
