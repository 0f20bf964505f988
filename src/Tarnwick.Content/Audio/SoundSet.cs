using Tarnwick.Synth;

namespace Tarnwick.Content.Audio;

/// <summary>How to make one clip: its name, its layout and the function that synthesises it.</summary>
public sealed class SoundRecipe
{
    private readonly Func<short[]> render;

    public SoundRecipe(string name, int channels, bool loops, bool isMusic, Func<short[]> render)
    {
        Name = name;
        Channels = channels;
        Loops = loops;
        IsMusic = isMusic;
        this.render = render;
    }

    /// <summary>Clip name, file name of the cache entry and of the rendered WAV.</summary>
    public string Name { get; }
    public int Channels { get; }
    /// <summary>Played looping: its last sample must lead smoothly into its first.</summary>
    public bool Loops { get; }
    /// <summary>Long to render; started after the short sounds and spread over the thread pool.</summary>
    public bool IsMusic { get; }

    /// <summary>Interleaved 16-bit PCM at <see cref="Dsp.SampleRate"/>; the same every time.</summary>
    public short[] Synthesise() => render();

    public override string ToString() => Name;
}

/// <summary>
/// Every clip the game uses, in the lists and slot order the sound manager expects. Nothing is
/// rendered here; <see cref="SoundLibrary"/> turns the recipes into clips.
/// </summary>
public static class SoundSet
{
    private static readonly string[] HudNames =
    {
        "click", "click-confirm", "click-deny", "glider-change-a", "glider-change-b", "glider-change-c", "door",
        "platform-down", "platform-up", "launching", "boost-start", "boost-end", "show-reward", "summary-reward",
    };

    private static readonly string[] EffectNames =
    {
        "squeak-a", "squeak-b", "squeak-c", "squeak-d", "launch", "crash-a", "crash-b", "crash-c", "crash-d", "fuel", "secret",
    };

    private static readonly string[] WindNames = { "low", "mid", "high" };

    private static readonly string[] BoostNames = { "none", "speed", "magnet", "wind", "fire", "electric", "water" };

    public static SoundRecipe Intro { get; } = new("intro", 2, false, true, () => SongRenderer.Render(Music.Intro()));

    public static SoundRecipe LevelFinished { get; } = new("level-finished", 2, true, true, () => SongRenderer.Render(Music.LevelFinished()));

    public static IReadOnlyList<SoundRecipe> MenuAmbient { get; } = Enumerable.Range(0, Music.MenuCount)
        .Select(i => new SoundRecipe("menu-" + i + "-" + Music.MenuNames[i], 2, true, true, () => SongRenderer.Render(Music.Menu(i)))).ToArray();

    /// <summary>Indexed by the number that starts a level scene's name ("00Tutorial" is 0, "01Germany" 1, …).</summary>
    public static IReadOnlyList<SoundRecipe> GameAmbient { get; } = Enumerable.Range(0, Music.LevelCount)
        .Select(i => new SoundRecipe("game-" + i + "-" + Music.LevelNames[i], 2, true, true, () => SongRenderer.Render(Music.Level(i)))).ToArray();

    public static IReadOnlyList<SoundRecipe> Hud { get; } = Enumerable.Range(0, HudNames.Length)
        .Select(i => Effect("hud-" + i.ToString("00") + "-" + HudNames[i], i is 12 or 13 ? 2 : 1, () => HudSound(i))).ToArray();

    public static IReadOnlyList<SoundRecipe> Effects { get; } = Enumerable.Range(0, EffectNames.Length)
        .Select(i => Effect("fx-" + i.ToString("00") + "-" + EffectNames[i], i == 10 ? 2 : 1, () => WorldSound(i))).ToArray();

    public static IReadOnlyList<SoundRecipe> Wind { get; } = Enumerable.Range(0, WindNames.Length)
        .Select(i => new SoundRecipe("wind-" + i + "-" + WindNames[i], 1, true, false, () => Loops.Wind(i))).ToArray();

    public static IReadOnlyList<SoundRecipe> Coins { get; } = Enumerable.Range(0, 4)
        .Select(i => Effect("coin-" + i, 1, () => SoundEffects.Coin(i))).ToArray();

    public static IReadOnlyList<SoundRecipe> Health { get; } = Enumerable.Range(0, 3)
        .Select(i => Effect("health-" + i, 1, () => SoundEffects.Health(i))).ToArray();

    /// <summary>Indexed by boost kind number; kind 0 (none) is deliberately silent.</summary>
    public static IReadOnlyList<SoundRecipe> BoostLoops { get; } = Enumerable.Range(0, Loops.BoostKinds)
        .Select(i => new SoundRecipe("boost-" + i + "-" + BoostNames[i], 1, true, false, () => Loops.Boost(i))).ToArray();

    /// <summary>Every recipe once, short sounds first.</summary>
    public static IEnumerable<SoundRecipe> All =>
        Hud.Concat(Effects).Concat(Coins).Concat(Health).Concat(Wind).Concat(BoostLoops)
            .Append(Intro).Concat(MenuAmbient).Append(LevelFinished).Concat(GameAmbient);

    private static SoundRecipe Effect(string name, int channels, Func<short[]> render) => new(name, channels, false, false, render);

    private static short[] HudSound(int slot) => slot switch
    {
        0 or 1 or 2 => SoundEffects.Click(slot),
        3 or 4 or 5 => SoundEffects.GliderChange(slot - 3),
        6 => SoundEffects.DoorMechanism(),
        7 => SoundEffects.PlatformElevate(goingDown: true),
        8 => SoundEffects.PlatformElevate(goingDown: false),
        9 => SoundEffects.GliderLaunching(),
        10 => SoundEffects.BoostStart(),
        11 => SoundEffects.BoostEnd(),
        12 => SoundEffects.ShowReward(),
        13 => SoundEffects.SummaryReward(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    private static short[] WorldSound(int slot) => slot switch
    {
        >= 0 and <= 3 => SoundEffects.TurningSqueak(slot),
        4 => SoundEffects.GliderLaunch(),
        >= 5 and <= 8 => SoundEffects.Crash(slot - 5),
        9 => SoundEffects.FuelPickup(),
        10 => SoundEffects.SecretPickup(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };
}
