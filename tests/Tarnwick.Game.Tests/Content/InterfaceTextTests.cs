/*
 * Checks the texts a player reads: the localisation tables, the goals of the challenges and the
 * legal documents. Tables and goals are read from the source tree through SourceTables, while the
 * legal documents are read from the build output, because there the test is whether they ship. The
 * language codes drive one test case per table, and the English table is the reference for
 * placeholders. The tests share only constant lists and open their files anew.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Game.Tests.Content;

public class InterfaceTextTests
{
    /// <summary>
    /// Kept by hand: a text gets the checks for presence, content and placeholders only once its
    /// key stands here.
    /// </summary>
    private static readonly string[] Keys =
    [
        "Pause.Title", "Pause.Resume", "Pause.Restart", "Pause.Menu", "Pause.Options",
        "Options.Title", "Options.Sound", "Options.Music", "Options.Effects", "Options.Controls",
        "Options.Sensitivity", "Options.InvertAxis", "Options.TiltControl", "Options.Display",
        "Options.Fullscreen", "Options.WindowSize", "Options.VSync", "Options.Language", "Options.About",
        "Options.Terms", "Options.DataProtection", "Options.LegalNotice", "Options.Community",
        "Options.Support", "Options.MoreGames", "Options.On", "Options.Off",
        "Info.LinkNotOpened", "Info.DocumentMissing", "Info.LinkRefused",
        "HUD.LowSpeed", "HUD.Kilometres", "HUD.Metres", "HUD.Fuel",
        "Game.Reward", "Game.CheckpointUnlocked",
        "Game.Complete", "Game.TryAgain", "Summary.Distance", "Summary.TopSpeed", "Summary.Score",
        "Summary.Rewards", "Summary.FlyAgainFrom", "Button.Continue", "Button.Workshop", "Button.GoToShop",
        "Info.NeedToCompletePrevChapter", "Buy.Title", "Buy.Price", "Buy.NotEnough",
        "Menu.Postcard", "Postcard.Start", "Postcard.Collect", "Postcard.PossibleRewards",
        "Info.DeliverTime", "Info.CollectRewards", "Info.Rewards", "Info.BusyGachaReward", "Info.DeliveryTime",
        "Info.RewardsReady", "Info.Ready", "Gacha.Title", "Reward.EnergyFull", "Button.Courses",
        "GOLD.gold", "SCRAP.scrap", "ENERGY.energy", "ENERGY_MAX.energyMax", "GLIDER.G.Eagle", "BLUEPRINT.Blueprint10",
        "Menu.Title", "Menu.Countries", "Menu.Chapters", "Menu.Challenges", "Menu.Chapter",
        "Menu.Challenge", "Menu.Fly", "Menu.Options", "Menu.Quit", "Menu.QuitAsk", "Menu.Hint",
        "Menu.LockedCountry", "Menu.LockedChapter", "Menu.ChapterPrice", "Menu.NotEnoughEnergy",
        "Menu.CockpitNeedsWings", "Menu.NoGliderCanFly",
        "Dialog.Title",
    ];

    // Endonyms: the language picker must read the same whatever language is active.
    private static readonly (string code, string name)[] Languages =
    [
        ("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"),
        ("ru", "Русский"), ("zh-CN", "简体中文"), ("ja", "日本語"),
    ];

    public static TheoryData<string> Tables => new(Languages.Select(l => l.code));

    /// <summary>
    /// Three documents times three languages give nine names, such as "Impressum_DE.html".
    /// </summary>
    public static TheoryData<string> LegalFiles => new(
        from document in new[] { "AGB_Neutral", "Datenschutz_Hollowmere", "Impressum" }
        from language in new[] { "EN", "DE", "FR" }
        select document + "_" + language + ".html");

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_interface_text_is_in_the_table(string language)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(SourceTables(), language + ".json")));
        // For "en" this compares the table with itself, so that case tests just presence and
        // content.
        using var english = JsonDocument.Parse(File.ReadAllText(Path.Combine(SourceTables(), "en.json")));
        foreach (var key in Keys)
        {
            Assert.True(table.RootElement.TryGetProperty(key, out var text), language + " has no " + key);
            var value = text.GetString();
            Assert.False(string.IsNullOrWhiteSpace(value), language + " leaves " + key + " empty");
            // The game fills placeholders by name, so a translated one would show as raw braces.
            Assert.Equal(Placeholders(english.RootElement.GetProperty(key).GetString()!), Placeholders(value!));
        }
        // JSON decoding has already turned an escaped \n into a real line break, which is what
        // must be found here.
        Assert.Contains("\n", table.RootElement.GetProperty("Info.LinkNotOpened").GetString()!, StringComparison.Ordinal);
        // Each table holds the names of all seven languages, so "Language.de" must be "Deutsch" in
        // the Japanese table too.
        foreach (var (code, name) in Languages)
            Assert.Equal(name, table.RootElement.GetProperty("Language." + code).GetString());
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_challenge_has_its_goal_in_the_table(string language)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(SourceTables(), language + ".json")));
        int goals = 0;
        // The path climbs out of Data/Localisation, so the files come from Data/Levels beside it.
        foreach (var file in Directory.GetFiles(Path.Combine(SourceTables(), "..", "Levels"), "*.json"))
        {
            var level = Tarnwick.Content.Levels.LevelFile.Parse(File.ReadAllText(file));
            foreach (var challenge in level.chapters.SelectMany(c => c.challenges))
            {
                // The goal in a level file is itself a key of the table, not the text to show.
                Assert.True(table.RootElement.TryGetProperty(challenge.goal, out var text), language + " has no goal '" + challenge.goal + "' for " + challenge.group);
                Assert.False(string.IsNullOrWhiteSpace(text.GetString()), language + " leaves " + challenge.goal + " empty");
                goals++;
            }
        }
        // The total guards against a loop that finds no files or challenges and so passes without
        // checking anything. It has to change whenever a challenge is added to or taken from a
        // level file.
        Assert.Equal(12, goals);
    }

    [Theory]
    [MemberData(nameof(LegalFiles))]
    public void Legal_document_ships_self_contained(string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Legal", fileName);
        Assert.True(File.Exists(path), path + " is not in the build output");
        var html = File.ReadAllText(path);

        // Counts from the end: ".html" takes the last five characters and the language the two
        // before, so "Impressum_DE.html" gives "de".
        var language = fileName[^7..^5].ToLowerInvariant();
        Assert.Contains("<html lang=\"" + language + "\"", html, StringComparison.OrdinalIgnoreCase);
        // The title must hold at least one character that is not white space.
        Assert.Matches(new Regex(@"<title>[^<]*\S[^<]*</title>", RegexOptions.IgnoreCase), html);
        Assert.EndsWith("</html>", html.TrimEnd(), StringComparison.OrdinalIgnoreCase);
        // Opened offline in the player's browser: nothing may be fetched or run.
        Assert.DoesNotContain("http:", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("https:", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<link", html, StringComparison.OrdinalIgnoreCase);
        // A link within the page, such as "#top", fails here as well, since mailto is the one form
        // accepted.
        foreach (Match href in Regex.Matches(html, "href=\"([^\"]*)\"", RegexOptions.IgnoreCase))
            Assert.StartsWith("mailto:", href.Groups[1].Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Sorting lets a translation put its placeholders in another order: "{b} of {a}" and "{a}:
    /// {b}" both give "{a}", "{b}". Repeats are kept, so using one twice where English has it once
    /// counts as a difference.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{[^{}]+\}").Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The tables as authored.</summary>
    private static string SourceTables() => Path.Combine(SourceTree.Root(), "src", "Tarnwick.Content", "Data", "Localisation");
}
