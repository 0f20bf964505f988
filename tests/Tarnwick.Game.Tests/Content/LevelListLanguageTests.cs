/*
 * Switches the language through the options panel while the level list is already open, then
 * checks the list against that language's JSON table. The test calls the controllers' handlers and
 * steps the world after them, so the columns are rebuilt before they are read. Table supplies the
 * expected words and Labels the ones shown. A last sweep over the live texts looks for English
 * left behind.
 */
using System.Globalization;
using System.Text.Json;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Content;

public class LevelListLanguageTests
{
    /// <summary>
    /// Reads the copy beside the test assembly; a missing file or a repeated key throws and so
    /// fails the test.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Localisation", language + ".json");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    private static string[] Labels(Transform? list)
    {
        Assert.NotNull(list);
        var labels = new List<string>();
        for (int i = 0; i < list!.childCount; i++)
            labels.Add(list.GetChild(i).Find("Label")!.gameObject.GetComponent<Text>()!.text);
        return labels.ToArray();
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("ja")]
    public void Choosing_a_language_in_the_options_turns_the_built_level_list_into_it(string language)
    {
        using var world = new GameWorld();
        SceneManager.LoadScene(LevelMenu.Name);
        Assert.True(world.Host.StepUntil(() => Object.FindObjectOfType<LevelMenuController>() != null), "the level list did not open");
        world.Host.Step(2);
        var menu = Object.FindObjectOfType<LevelMenuController>()!;
        int germany = menu.courses.FindIndex(c => c.scene == "01Germany");
        menu.OnCountrySelected(germany.ToString(CultureInfo.InvariantCulture));
        menu.OnChapterSelected("0");
        world.Host.Step();
        Assert.Contains("Germany", Labels(menu.countryColumn));

        menu.OnOptionsClicked();
        world.Host.Step();
        menu.optionsPanel!.GetComponent<OptionsController>()!.OnLanguageSelected(language);
        world.Host.Step();

        var table = Table(language);
        string Numbered(string key, int n) => table[key].Replace("{value}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(menu.courses.Select(c => table[CodeNames.CountryNameKey(c.scene)]), Labels(menu.countryColumn));
        // The challenges array holds one count per chapter: its length gives the chapter rows, and
        // entry 0 the challenge rows of the chapter picked above. Rows are numbered from 1, though
        // the handlers take indexes from 0.
        Assert.Equal(Enumerable.Range(1, menu.courses[germany].challenges.Length).Select(n => Numbered("Menu.Chapter", n)), Labels(menu.chapterColumn));
        Assert.Equal(Enumerable.Range(1, menu.courses[germany].challenges[0]).Select(n => Numbered("Menu.Challenge", n)), Labels(menu.challengeColumn));

        // Nothing on the screen is left in English where the language says otherwise.
        var english = Table(Localisation.English);
        var stale = new List<string>();
        foreach (var text in Object.FindObjectsOfType<Text>())
        {
            if (!text.isActiveAndEnabled)
                continue;
            foreach (var (key, value) in english)
            {
                // Stale means equal to the whole English value while the translation differs, so a
                // word spelled alike in both languages passes, and so does a key the language
                // lacks.
                if (text.text == value && table.TryGetValue(key, out var translated) && translated != value)
                    stale.Add(text.name + " \"" + value + "\" (" + key + ")");
            }
        }
        Assert.Empty(stale);
    }
}
