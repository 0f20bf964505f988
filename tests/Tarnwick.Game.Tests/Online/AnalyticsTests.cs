/*
 * Tests local analytics and the house adverts inside a headless game. Analytics tests call static
 * methods on AnalyticsController and then look at the JSON lines file in the data folder; entries
 * wait in memory until a scene change, Dispatch or the world's disposal writes them, so the moment
 * of looking matters. Advert tests go through Show and then search for a card, whose appearance
 * depends on a running save store, the finished tutorial, the setting and the play time since the
 * last card.
 */
using System.Numerics;
using System.Text.Json;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Platform;
using Tarnwick.Online;

namespace Tarnwick.Game.Tests.Online;

public sealed class AnalyticsTests
{
    private const string EmptyScene = "Empty";

    /// <summary>
    /// Takes the folder from the caller, so the file can be read after the world is disposed; the
    /// caller then deletes it. The registered scene loads nothing and only serves to trigger a
    /// scene change.
    /// </summary>
    private static GameWorld NewWorld(string folder) =>
        new(folder, extraContent: registry => registry.RegisterScene(EmptyScene, static () => { }));

    private static AnalyticsController NewController() => new GameObject("Analytics").AddComponent<AnalyticsController>();

    /// <summary>
    /// Each line must parse as a complete JSON document, so an entry broken over two lines throws
    /// here. Clone detaches the element from its document.
    /// </summary>
    private static List<JsonElement> ReadLines(string file) =>
        File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void Calls_before_the_controller_exists_are_ignored()
    {
        var folder = GameWorld.NewFolder();
        using (var world = NewWorld(folder))
        {
            AnalyticsController.LogScreen("MainMenu");
            AnalyticsController.LogEvent("GameplayLevel_01Germany", "Finish", "Finish", 3);
            AnalyticsController.LogException("disk full");
            AnalyticsController.LogTransaction("t1", "shop", 1.99);
            AnalyticsController.Dispatch();
            Assert.Null(AnalyticsController.instance);
        }
        // Checked after the world is disposed, so a write at exit would be caught as well.
        Assert.False(File.Exists(Path.Combine(folder, LocalAnalyticsService.FileName)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_run_leaves_one_well_formed_line_per_entry_written_at_scene_changes_and_exit()
    {
        var folder = GameWorld.NewFolder();
        var file = Path.Combine(folder, LocalAnalyticsService.FileName);
        try
        {
            using (var world = NewWorld(folder))
            {
                NewController();
                AnalyticsController.LogScreen("MainMenu");
                AnalyticsController.LogEvent("GameplayLevel_01Germany", "Checkpoint2", "Checkpoint", 2);
                Assert.False(File.Exists(file), "entries wait in memory until something writes them");

                SceneManager.LoadScene(EmptyScene);
                world.Host.Step();
                // Three entries although two were logged: creating the controller adds a start
                // entry of its own.
                Assert.Equal(3, File.ReadAllLines(file).Length);

                // The quotes and the line break must be escaped in the file, or this entry would
                // spread over two lines and spoil the parsing. No Dispatch follows, so leaving the
                // using block has to write these last three entries.
                AnalyticsController.LogException("Could not write \"gameData.dat\"\nDisk full");
                AnalyticsController.LogTransaction("order-7", "Shop", 4.99);
                AnalyticsController.LogScreen("Selfie — Zoë 日本");
            }

            var lines = ReadLines(file);
            Assert.Equal(new[] { "start", "screen", "event", "exception", "transaction", "screen" }, lines.Select(l => l.GetProperty("kind").GetString()));
            // A zero offset alone would accept +00:00 as well; the second condition demands the Z
            // suffix.
            Assert.All(lines, l => Assert.True(l.GetProperty("time").TryGetDateTimeOffset(out var at) && at.Offset == TimeSpan.Zero
                && l.GetProperty("time").GetString()!.EndsWith('Z'), "time must be ISO 8601 in UTC: " + l));
            Assert.Equal("MainMenu", lines[1].GetProperty("title").GetString());
            var e = lines[2];
            Assert.Equal(("GameplayLevel_01Germany", "Checkpoint2", "Checkpoint", 2L),
                (e.GetProperty("category").GetString(), e.GetProperty("action").GetString(), e.GetProperty("label").GetString(), e.GetProperty("value").GetInt64()));
            Assert.Equal("Could not write \"gameData.dat\"\nDisk full", lines[3].GetProperty("description").GetString());
            Assert.False(lines[3].GetProperty("fatal").GetBoolean());
            Assert.Equal(("order-7", "Shop", 4.99), (lines[4].GetProperty("id").GetString(), lines[4].GetProperty("affiliation").GetString(), lines[4].GetProperty("revenue").GetDouble()));
            Assert.Equal("Selfie — Zoë 日本", lines[5].GetProperty("title").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_full_file_is_moved_aside_before_new_entries_are_written()
    {
        using var world = new GameWorld();
        var file = Path.Combine(world.Folder, LocalAnalyticsService.FileName);
        var rotated = Path.Combine(world.Folder, LocalAnalyticsService.RotatedFileName);
        Directory.CreateDirectory(world.Folder);
        var oldLine = "{\"kind\":\"screen\",\"title\":\"old\"}\n";
        // The whole lines that fit, plus one, exceed the limit. A line has 32 bytes, so a limit of
        // 1000 would give 31 + 1 = 32 lines and 1024 bytes.
        File.WriteAllText(file, string.Concat(Enumerable.Repeat(oldLine, (int)(LocalAnalyticsService.MaxFileBytes / oldLine.Length) + 1)));
        File.WriteAllText(rotated, "older still\n");
        long fullLength = new FileInfo(file).Length;

        NewController();
        AnalyticsController.LogScreen("MainMenu");
        AnalyticsController.Dispatch();

        // Equal length proves that the earlier rotated file was replaced; appending to it would
        // leave 12 bytes more.
        Assert.Equal(fullLength, new FileInfo(rotated).Length);
        Assert.Equal(new[] { "start", "screen" }, ReadLines(file).Select(l => l.GetProperty("kind").GetString()));
    }

    [Fact]
    public void The_setting_turns_analytics_off()
    {
        using var world = new GameWorld();
        // Set before the controller exists, so the check below covers the start entry too.
        Preferences.SetInt(LocalAnalyticsService.SettingKey, 0);
        NewController();
        AnalyticsController.LogScreen("MainMenu");
        AnalyticsController.Dispatch();
        Assert.False(File.Exists(Path.Combine(world.Folder, LocalAnalyticsService.FileName)));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var world = new GameWorld();
        using var log = new LogCapture();
        // A folder where the file should be: every open fails.
        Directory.CreateDirectory(Path.Combine(world.Folder, LocalAnalyticsService.FileName));
        NewController();
        AnalyticsController.LogScreen("MainMenu");
        AnalyticsController.Dispatch();
        AnalyticsController.LogScreen("PlayPanel");
        AnalyticsController.Dispatch();

        // One problem per failed Dispatch: a failure is reported without throwing, and the next
        // call tries again.
        Assert.Equal(2, log.Problems.Count(p => p.Contains("analytics", StringComparison.OrdinalIgnoreCase)));
        Assert.NotNull(AnalyticsController.instance);
    }
}

public sealed class AdvertisingTests
{
    private static void Show()
    {
        AdvertisingController.RequestInterstitial();
        AdvertisingController.ShowInterstitial();
    }

    private static HouseAdvertView? Card => Object.FindObjectOfType<HouseAdvertView>();

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_card_shows_only_after_the_main_tutorial_and_while_the_setting_allows(bool tutorialFinished, bool settingOn, bool shown)
    {
        using var world = new GameWorld();
        // Reading world.Store is enough to start the store. The else branch does just that, so
        // that the unfinished tutorial is what blocks the card and not a missing store.
        if (tutorialFinished)
            world.Store.SetMainTutorialFinished();
        else
            _ = world.Store;
        Preferences.SetInt(HouseAdvertisingService.SettingKey, settingOn ? 1 : 0);

        Show();

        Assert.Equal(shown, Card != null);
    }

    [Fact]
    public void Without_a_running_save_store_no_card_shows_and_none_is_started()
    {
        using var world = new GameWorld();
        // world.Store is left untouched here, since reading it would start the very store whose
        // absence is tested.
        Show();
        Assert.Null(Card);
        Assert.Null(SaveGameController.existing);
    }

    [Fact]
    public void Cards_are_at_least_ten_minutes_of_play_apart_across_scenes()
    {
        using var world = new GameWorld(extraContent: registry => registry.RegisterScene("Hangar", static () => { }));
        world.Store.SetMainTutorialFinished();
        Show();
        Assert.NotNull(Card);
        world.Host.Input.Tap(KeyCode.Escape);
        world.Host.Step();
        Assert.Null(Card);

        Show();
        Assert.Null(Card);
        SceneManager.LoadScene("Hangar");
        // The gap is 600 s of play: 590 s is too early even in a new scene, and another 11 s make
        // 601. The first card needed no wait.
        world.Host.RunFrame(590f);
        Show();
        Assert.Null(Card);

        world.Host.RunFrame(11f);
        Show();
        Assert.NotNull(Card);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -160f, false)]
    [InlineData(300f, 0f, false)]
    public void A_click_closes_the_card_only_on_its_close_button(float fromButtonX, float fromButtonY, bool closes)
    {
        using var world = new GameWorld();
        world.Store.SetMainTutorialFinished();
        Show();
        var card = Card!;
        var button = card.closeButton!.screenRect.center;

        // Offsets count from the centre of the close button, so 0, 0 hits it and the other two
        // cases land off it. Press and release get a frame each, so the input is seen as a full
        // click.
        world.Host.Input.MoveMouse(button + new Vector2(fromButtonX, fromButtonY));
        world.Host.Input.PressMouse(0);
        world.Host.Step();
        world.Host.Input.ReleaseMouse(0);
        world.Host.Step();

        Assert.Equal(closes, !card);
    }

    [Fact]
    public void Without_an_advert_service_the_calls_do_nothing()
    {
        var folder = GameWorld.NewFolder();
        // A bare host is used in place of GameWorld, which would bring the advert service with it.
        using (var host = new HeadlessHost(new GameHostOptions { DataDirectory = folder, LogToConsole = false, LogToFile = false }))
        using (var log = new LogCapture())
        {
            Show();
            host.Step();
            Assert.Null(Card);
            Assert.Empty(log.Problems);
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("ru")]
    [InlineData("zh-CN")]
    [InlineData("ja")]
    public void Every_card_is_written_in_every_language(string language)
    {
        using var world = new GameWorld();
        var service = Resources.Load<IAdvertisingService>(AdvertisingController.ServiceResource) as HouseAdvertisingService;
        Assert.NotNull(service);
        // A new advert changes this count and needs its title and text in each of the seven
        // language files.
        Assert.Equal(8, service.adverts.Count);

        // Read straight from the language file, so a fallback in the game's text lookup can't hide
        // a missing key.
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.contentPath, "Localisation", language + ".json")));
        var keys = service.adverts.SelectMany(a => new[] { a.titleKey, a.textKey }).Append("Button.Close").Distinct();
        foreach (var key in keys)
        {
            Assert.True(table.RootElement.TryGetProperty(key, out var text), language + " has no " + key);
            Assert.False(string.IsNullOrWhiteSpace(text.GetString()), language + " leaves " + key + " empty");
        }
    }
}
