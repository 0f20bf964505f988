using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Content.Audio;

/// <summary>The sound manager template, carrying every clip of the game's sound library.</summary>
public static class GameSounds
{
    public const string SoundManagerTemplate = "SoundManager";

    public static void Register(ContentRegistry registry) => registry.RegisterTemplate(SoundManagerTemplate, BuildSoundManager);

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
