/*
 * Feeds out-of-range and non-finite settings into the game and checks what reaches the glider, the
 * level flow, the option sliders and the window-size parser. Stored values take one of two routes:
 * written as JSON to a preferences file before a world opens on its folder, or set through
 * Preferences once a world is running. Other cases skip storage and call the receiving method
 * directly. Each world is disposed at the end of its test, before Dispose removes the folder.
 */
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;
using Tarnwick.GameplayUI;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Presentation;

/// <summary>Settings from a hand-edited preferences file reach the flight and the mixer only inside their ranges.</summary>
public sealed class SettingRangeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this field is set afresh every
    /// time.
    /// </summary>
    private readonly string folder = GameWorld.NewFolder();

    /// <summary>
    /// The existence check matters because Directory.Delete throws on a missing folder, and some
    /// tests here never write a preferences file.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private GameWorld WorldWithStoredFloats(params (string key, string json)[] entries)
    {
        Directory.CreateDirectory(folder);
        // The json text is inserted raw: 5 becomes "value": 5, while NaN and the infinities must
        // bring their own quotes because JSON has no number literal for them.
        var body = string.Join(",\n", entries.Select(e => "\"" + e.key + "\": {\"type\": \"float\", \"value\": " + e.json + "}"));
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"version\": 1, \"entries\": {\n" + body + "\n}}");
        // The file has to be on disk before the world is built on the folder. The caller owns the
        // world and disposes it.
        return new GameWorld(folder);
    }

    /// <summary>
    /// The applied figure is the stored value held to 0 to 1, plus 0.5: 5 gives 1 + 0.5 = 1.5, and
    /// 0.25 gives 0.75. Non-finite values fall back to 0.7, giving 1.2.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", 1.2f)]
    [InlineData("\"Infinity\"", 1.2f)]
    [InlineData("\"-Infinity\"", 1.2f)]
    [InlineData("5", 1.5f)]
    [InlineData("-3", 0.5f)]
    [InlineData("0.25", 0.75f)]
    public void A_stored_steering_sensitivity_flies_inside_its_range(string stored, float applied)
    {
        using var world = WorldWithStoredFloats((PreferenceKeys.SteeringSensitivity, stored));
        var glider = world.FlyByAutopilot("01Germany").GetCurrentGlider()!;

        Assert.Equal(applied, glider.userSteeringSensitivity, 4);
        // Opened after the flight has started, so only problems logged during the next five
        // seconds count.
        using var log = new LogCapture();
        world.Host.AdvanceSeconds(5f);
        Assert.Empty(log.Problems);
        Assert.False(glider.GetIsDestroyed(), "five seconds of autopilot flight should not crash");
        var p = glider.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "position " + p);
    }

    [Theory]
    [InlineData(LevelController.MainType, 99, 0)]
    [InlineData(LevelController.MainType, -7, 0)]
    [InlineData(LevelController.ChallengeType, 0, 99)]
    [InlineData(LevelController.ChallengeType, int.MaxValue, -1)]
    public void A_stored_chapter_or_challenge_the_level_lacks_starts_it_from_its_beginning(string type, int chapter, int challenge)
    {
        using var world = new GameWorld();
        SaveStartup.Run();
        Autopilot.Install();
        Preferences.SetString(PreferenceKeys.GameType, type);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, chapter);
        Preferences.SetInt(PreferenceKeys.ChallengeNumber, challenge);
        // Capture starts before the scene loads, so a complaint raised while loading is included.
        using var log = new LogCapture();
        SceneManager.LoadScene("01Germany");
        world.Host.Step(3);
        world.Host.AdvanceSeconds(5f);

        var flow = GameplayController.Find()!;
        Assert.Equal(0, flow.GetStartChapter());
        Assert.NotNull(flow.GetCurrentGlider()!.GetCurrentPath());
        // Exactly one problem is expected, so reporting the bad number twice fails as surely as
        // staying silent.
        Assert.Single(log.Problems);
        Assert.Contains("has no chapter", log.Problems[0]);
    }

    /// <summary>
    /// The canvas keeps the held value itself while the glider adds 0.5, so a message of 2 leaves 1
    /// on the canvas and 1.5 on the glider.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.7f)]
    [InlineData(float.PositiveInfinity, 0.7f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_sensitivity_message_out_of_range_is_held_inside_it(float told, float held)
    {
        using var world = new GameWorld();
        var canvas = new GameObject("Canvas").AddComponent<GameplayMainCanvas>();
        var glider = new GameObject("Glider").AddComponent<Tarnwick.Glider.GliderBaseController>();

        canvas.OnSetSteeringSensitivity(told);
        glider.OnSetUserCurrentSensitivity(told);

        Assert.Equal(held, canvas.GetSensitivity());
        Assert.Equal(held + 0.5f, glider.userSteeringSensitivity);
    }

    [Fact]
    public void Stored_volumes_and_sensitivity_out_of_range_open_the_options_inside_their_ranges()
    {
        using var world = WorldWithStoredFloats(
            (PreferenceKeys.AmbientVolume, "\"NaN\""), (PreferenceKeys.EffectsVolume, "7"), (PreferenceKeys.SteeringSensitivity, "-2"));
        var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        var options = new GameObject("Options").AddComponent<OptionsController>();
        options.musicSlider = new GameObject("Music").AddComponent<Engine.UI.Slider>();
        options.sfxSlider = new GameObject("Effects").AddComponent<Engine.UI.Slider>();
        options.sensitivitySlider = new GameObject("Sensitivity").AddComponent<Engine.UI.Slider>();

        options.OnSetOptions();

        // NaN and 7 both end at 1, and -2 ends at 0.
        Assert.Equal((1f, 1f, 0f), (options.musicSlider.value, options.sfxSlider.value, options.sensitivitySlider.value));
        Assert.Equal(0f, options.currentSensitivity);
        Assert.True(sound.ambientVolume is > 0f and <= 1f && sound.effectsVolume is > 0f and <= 1f, $"volumes {sound.ambientVolume}, {sound.effectsVolume}");
        // The 0.7 fallback differs from the expected 0, so a missing entry could not pass.
        Assert.Equal(0f, Preferences.GetFloat(PreferenceKeys.SteeringSensitivity, 0.7f));
    }

    /// <summary>
    /// 16384 is accepted on either side and 16385 is refused; the largest int on both sides would
    /// overflow if multiplied as ints.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true)]
    [InlineData("16384x16384", true)]
    [InlineData("16385x720", false)]
    [InlineData("1280x99999", false)]
    [InlineData("2147483647x2147483647", false)]
    [InlineData("639x480", false)]
    public void A_stored_window_size_is_used_only_inside_the_window_limits(string size, bool used)
    {
        Assert.Equal(used, OptionsController.TryParseWindowSize(size, out _, out _));
    }
}
