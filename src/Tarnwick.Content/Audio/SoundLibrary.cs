using System.Collections.Concurrent;
using Tarnwick.Engine;
using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>
/// The game's whole clip set, in the lists the sound manager is given. <see cref="Create"/>
/// returns at once: every clip is synthesised (or read from the cache) on the thread pool and
/// becomes ready on its own; short sounds and the intro are queued first, music after. Renders
/// are shared by every library of the process (the samples are never written after rendering),
/// so a second library, as each test world makes, costs nothing.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Raise whenever any sound changes, so cached renders of the old sound are thrown away.</summary>
    public const int SynthVersion = 1;

    private static readonly ConcurrentDictionary<string, Lazy<Task<short[]>>> Renders = new();

    private readonly List<Task> work = new();
    private readonly string? cacheFolder;

    private SoundLibrary(string? cacheFolder)
    {
        this.cacheFolder = cacheFolder;
        // Queue order is start order: the loading screen's music and the interface sounds first.
        introClip = Make(SoundSet.Intro);
        hudAudioClips = Make(SoundSet.Hud);
        effectClips = Make(SoundSet.Effects);
        coinClips = Make(SoundSet.Coins);
        healthClips = Make(SoundSet.Health);
        windClips = Make(SoundSet.Wind);
        boostLoopClips = Make(SoundSet.BoostLoops);
        menuAmbient = Make(SoundSet.MenuAmbient);
        levelFinishedClip = Make(SoundSet.LevelFinished);
        gameAmbient = Make(SoundSet.GameAmbient);
        AllRendered = Task.WhenAll(work);
    }

    public AudioClip introClip { get; }
    public AudioClip levelFinishedClip { get; }
    public AudioClip[] menuAmbient { get; }
    /// <summary>Indexed by the number that starts a level scene's name: 0 tutorial, 1 Germany … 6 Spain.</summary>
    public AudioClip[] gameAmbient { get; }
    public AudioClip[] hudAudioClips { get; }
    public AudioClip[] effectClips { get; }
    public AudioClip[] windClips { get; }
    public AudioClip[] coinClips { get; }
    public AudioClip[] healthClips { get; }
    /// <summary>Indexed by boost kind number; entry 0 (no boost) is a short silent clip.</summary>
    public AudioClip[] boostLoopClips { get; }

    /// <summary>Completes when every clip's samples exist (the clips themselves turn ready on the main thread).</summary>
    public Task AllRendered { get; }

    /// <summary>The cache folder in the player's data folder, or null when the engine has none.</summary>
    public static string? DefaultCacheFolder =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? null : Application.persistentDataPath + "/audio-cache";

    public static SoundLibrary Create() => new(DefaultCacheFolder);

    /// <summary>With an explicit cache folder; null renders everything and stores nothing.</summary>
    public static SoundLibrary Create(string? cacheFolder) => new(cacheFolder);

    private AudioClip Make(SoundRecipe recipe)
    {
        string? folder = cacheFolder;
        var pcm = Renders.GetOrAdd(recipe.Name, _ => new Lazy<Task<short[]>>(() => Task.Run(() => PcmCache.LoadOrRender(folder, recipe)))).Value;
        work.Add(pcm);
        return AudioClip.FromTask(recipe.Name, recipe.Channels, Dsp.SampleRate, pcm);
    }

    private AudioClip[] Make(IReadOnlyList<SoundRecipe> recipes)
    {
        var clips = new AudioClip[recipes.Count];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = Make(recipes[i]);
        return clips;
    }
}
