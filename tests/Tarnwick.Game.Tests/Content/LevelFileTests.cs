/*
 * Tests level files from text to running scene: what LevelValidator reports, what a faulty file
 * shows the player, and how rewards and pickups get their identity. Faulty input comes from two
 * helpers: Broken changes one thing in the small fixture, and Hostile puts raw JSON into the
 * shipped tutorial level. The resulting text goes straight to the validator, or is written to a
 * folder of the GameWorld, registered as a scene and loaded. In that second case a LevelMessage
 * must appear in place of the level. Each test case has its own GameWorld, disposed afterwards.
 */
using System.Text.Json.Nodes;
using Tarnwick.Content.Levels;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;

namespace Tarnwick.Game.Tests.Content;

public class LevelFileTests : IDisposable
{
    /// <summary>
    /// The name counts in the checks: without its number and extension it gives the country
    /// 'Fixture', which the names of the pickups must contain.
    /// </summary>
    private const string FixtureName = "07Fixture.json";

    /// <summary>A small sound level: four nodes, one chapter with a challenge, a coin, a scrap and the finish.</summary>
    private const string Fixture = """
        {
          "terrain": { "size": [400, 400], "cell": 40 },
          "paths": [{ "name": "Main", "nodes": [
            { "name": "A", "position": [0, 120, -150] },
            { "name": "B", "position": [0, 110, -50] },
            { "name": "C", "position": [0, 100, 50] },
            { "name": "D", "position": [0, 90, 150] } ] }],
          "chapters": [{ "start": "A", "challenges": [{ "group": "FixtureRun", "goal": "Goal.GermanyForestRun", "start": "B", "rewards": [{ "item": "gold", "value": 5 }] }] }],
          "rewardsAvailable": [{ "item": "gold", "value": 10 }],
          "objects": [
            { "template": "Pickups/Coin", "name": "CoinFixture1", "at": "B" },
            { "template": "Pickups/Scrap", "name": "ScrapFixture1", "at": "C" },
            { "template": "Level/FinishGate", "name": "Finish", "at": "C", "distance": 30 } ],
          "postcard": { "picture": "airfield", "draws": 2, "rewards": [{ "item": "gold", "value": 50 }, { "item": "BW.Eagle", "value": 1 }] }
        }
        """;

    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_shipped_level_file_passes_the_check()
    {
        // Makes sure the three levels are really found, as an empty folder would also yield no
        // problems.
        var files = LevelScenes.LevelFiles().Select(Path.GetFileName).ToList();
        Assert.Contains("00Tutorial.json", files);
        Assert.Contains("01Germany.json", files);
        Assert.Contains("02Switzerland.json", files);
        // Turned into strings so that a failure prints the problems themselves.
        Assert.Empty(LevelValidator.ValidateAll().Select(p => p.ToString()));
        // The fixture must be sound by itself, or a fault reported for a broken copy might not
        // come from the change made to it.
        Assert.Empty(LevelValidator.Validate(FixtureName, Fixture));
    }

    /// <summary>
    /// The first value picks the case in Broken, the others are the element and a part of the
    /// message to expect. The fixture holds objects 0 to 2, so objects[3] is the one that Broken
    /// appends. Elements starting with "$" come from reading the format, the others from checking
    /// the content. A fault name without a case leaves the fixture sound, and the test then fails
    /// because nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("unknown start node", "chapters[0].start", "unknown node 'Nowhere'")]
    [InlineData("unknown next node", "paths[0].nodes[1] 'B'.next", "unknown node 'Nowhere'")]
    [InlineData("unknown node to stand on", "objects[0] 'CoinFixture1'.at", "unknown node 'Nowhere'")]
    [InlineData("unknown template", "objects[0] 'CoinFixture1'.template", "unknown template 'Pickups/Coins'")]
    [InlineData("unknown trigger target", "objects[3] 'Alarm'.params.targetObjectName", "unknown object 'Ghost'")]
    [InlineData("unknown object reference", "objects[3] 'Thrower'.params", "unknown object 'Level/NoRock'")]
    [InlineData("unknown reward item", "rewardsAvailable[0].item", "unknown item 'diamonds'")]
    [InlineData("level without a postcard", "postcard", "a country needs its postcard")]
    [InlineData("unknown postcard picture", "postcard.picture", "unknown picture 'beach' (there are airfield, castle, mountains)")]
    [InlineData("empty postcard table", "postcard.rewards", "needs at least one reward")]
    [InlineData("unknown postcard item", "postcard.rewards[1].item", "unknown item 'BW.Nothing'")]
    [InlineData("challenge without a goal", "chapters[0].challenges[0].goal", "needs the localisation key of its goal")]
    [InlineData("untranslated goal", "chapters[0].challenges[0].goal", "no text for the goal 'Goal.Nowhere'")]
    [InlineData("unknown item in a secret", "objects[3] 'SecretFixture'.params", "unknown item 'BW.Nothing'")]
    [InlineData("checkpoint into no chapter", "objects[3] 'Check'", "no chapter 1")]
    [InlineData("duplicate pickup name", "objects[1] 'CoinFixture1'", "also used by objects[0]")]
    [InlineData("coin without the country", "objects[0] 'CoinGermany1'", "does not contain the country 'Fixture'")]
    [InlineData("zero-length segment", "paths[0].nodes[3] 'D'", "baked length of zero")]
    [InlineData("misspelt field", "$.objects[0].tempalte", "tempalte")]
    [InlineData("broken syntax", "$.objects[0]", "line 12")]
    public void A_broken_fixture_reports_its_fault_with_the_file_and_element(string fault, string element, string message)
    {
        var problems = LevelValidator.Validate(FixtureName, Broken(fault));

        // One match is enough, since a single fault may lead to further problems.
        Assert.Contains(problems, p => p.file == FixtureName && p.element == element && p.message.Contains(message, StringComparison.Ordinal));
    }

    private static string Broken(string fault)
    {
        if (fault == "broken syntax")
            return Fixture.Replace("\"at\": \"B\" },", "\"at\": \"B\" ", StringComparison.Ordinal);
        // Parsed anew on each call, so a change never reaches another case.
        var level = JsonNode.Parse(Fixture)!.AsObject();
        var nodes = level["paths"]![0]!["nodes"]!.AsArray();
        var objects = level["objects"]!.AsArray();
        switch (fault)
        {
            case "unknown start node":
                level["chapters"]![0]!["start"] = "Nowhere";
                break;
            case "challenge without a goal":
                level["chapters"]![0]!["challenges"]![0]!.AsObject().Remove("goal");
                break;
            case "untranslated goal":
                level["chapters"]![0]!["challenges"]![0]!["goal"] = "Goal.Nowhere";
                break;
            case "unknown next node":
                // The next field takes a list of node names, hence an array even for one.
                nodes[1]!["next"] = new JsonArray("Nowhere");
                break;
            case "unknown node to stand on":
                objects[0]!["at"] = "Nowhere";
                break;
            case "unknown template":
                objects[0]!["template"] = "Pickups/Coins";
                break;
            case "unknown trigger target":
                // Template, name and node are all valid here, so the target is the one thing to
                // complain about.
                objects.Add(JsonNode.Parse("""{ "template": "Level/Trigger", "name": "Alarm", "at": "B", "params": { "targetObjectName": "Ghost", "eventName": "OnSetActive", "eventParam": "true" } }"""));
                break;
            case "unknown object reference":
                objects.Add(JsonNode.Parse("""{ "template": "Level/ObjectThrower", "name": "Thrower", "at": "B", "params": { "ammoObject": "Level/NoRock" } }"""));
                break;
            case "unknown reward item":
                level["rewardsAvailable"]![0]!["item"] = "diamonds";
                break;
            case "level without a postcard":
                level.Remove("postcard");
                break;
            case "unknown postcard picture":
                level["postcard"]!["picture"] = "beach";
                break;
            case "empty postcard table":
                level["postcard"]!["rewards"] = new JsonArray();
                break;
            case "unknown postcard item":
                // Index 1 is the part among the two rewards; the gold before it stays valid.
                level["postcard"]!["rewards"]![1]!["item"] = "BW.Nothing";
                break;
            case "unknown item in a secret":
                objects.Add(JsonNode.Parse("""{ "template": "Pickups/Secret", "name": "SecretFixture", "at": "C", "params": { "rewards": [{ "item": "BW.Nothing", "value": 1 }] } }"""));
                break;
            // The fixture's one chapter has index 0, so a checkpoint at the end of chapter 0 would
            // open chapter 1, which does not exist.
            case "checkpoint into no chapter":
                // No type given: the template's own, a chapter checkpoint.
                objects.Add(JsonNode.Parse("""{ "template": "Level/Checkpoint", "name": "Check", "at": "C", "params": { "chapterNumber": 0 } }"""));
                break;
            case "duplicate pickup name":
                // The second object takes the name of the first, and the problem is reported at
                // the later one, pointing back to objects[0].
                objects[1]!["name"] = "CoinFixture1";
                break;
            case "coin without the country":
                // A valid name in form, but it carries the country of another level.
                objects[0]!["name"] = "CoinGermany1";
                break;
            case "zero-length segment":
                // E lies exactly where D does, so the segment from D to E has no length. The
                // problem names D, where that segment starts.
                nodes.Add(JsonNode.Parse("""{ "name": "E", "position": [0, 90, 150] }"""));
                break;
            case "misspelt field":
                // Moves the value to a misspelt field, so the reader meets a name it does not
                // know.
                objects[0]!.AsObject().Remove("template");
                objects[0]!["tempalte"] = "Pickups/Coin";
                break;
        }
        return level.ToJsonString();
    }

    /// <summary>
    /// Each row gives a place in the tutorial level, the raw JSON to put there, and the element and
    /// message to expect; two nulls mean that the file must pass. In the terrain rows, 5000 by 8001
    /// makes 250 × 401 cells, because a part of a cell counts as a whole one. That is 100250, over
    /// the limit, while 5000 by 8000 makes exactly 100000 and passes. The elements name nodes and
    /// objects of the shipped file, so reordering or renaming those there means changing these
    /// rows.
    /// </summary>
    [Theory]
    // Each would hang or crash the level: a 5 000 000-coin line, a forest of 10 000 000 trees, a node out at 3.4e38, a negative cell.
    [InlineData("lines.0.count", "5000000", "lines[0] 'CoinTutorialA'.count", "must be from 1 to 500 (found 5000000)")]
    [InlineData("scenery.2.count", "10000000", "scenery[2].count", "must be from 1 to 2000 (found 10000000)")]
    [InlineData("paths.0.nodes.3.position.1", "3.4e38", "paths[0].nodes[3] 'T03'.position[1]", "must be from -10000 to 10000 (found 3.4E+38)")]
    [InlineData("terrain.cell", "-20", "terrain.cell", "must be from 2 to 1000 (found -20)")]
    // A number too large for a float reads as infinite and is caught as out of range.
    [InlineData("terrain.cell", "1e39", "terrain.cell", "(found Infinity)")]
    [InlineData("terrain.size", "[5000, 8001]", "terrain.cell", "250 × 401 = 100250 cells; at most 100000")]
    [InlineData("terrain.size", "[1e6, 2000]", "terrain.size[0]", "must be above 0 and at most 40000")]
    [InlineData("objects.0.scale", "0", "objects[0] 'SpeedFuelTutorial'.scale", "must be from 0.01 to 100")]
    [InlineData("objects.0.params", "{ \"value\": 1e300 }", "objects[0] 'SpeedFuelTutorial'.params.value", "must be from -1000000 to 1000000 (found 1e300)")]
    [InlineData("randomRewardsCount", "2147483647", "randomRewardsCount", "must be from 0 to 50")]
    [InlineData("scenery.0", "null", "scenery[0]", "must not be null")]
    [InlineData("postcard.draws", "0", "postcard.draws", "must be from 1 to 5 (found 0)")]
    [InlineData("postcard.rewards.0.value", "0", "postcard.rewards[0].value", "must be from 1 to 100000 (found 0)")]
    [InlineData("postcard.rewards.2", "null", "postcard.rewards[2]", "must not be null")]
    [InlineData("postcard.picture", "(removed)", "$.postcard", "missing the required field 'picture'")]
    // Faults of the format itself.
    [InlineData("$", "(unclosed)", "$", "There is an open JSON object or array that should be closed")]
    [InlineData("terrain.cell", "\"fine\"", "$.terrain.cell", "expected a number")]
    [InlineData("lines.0.count", "12.5", "$.lines[0].count", "expected a whole number")]
    [InlineData("paths", "{}", "$.paths", "expected an array")]
    [InlineData("paths.0.nodes.0.position", "(removed)", "$.paths[0].nodes[0]", "missing the required field 'position'")]
    [InlineData("scenery", "null", "$.scenery", "'scenery' must not be null")]
    [InlineData("terrain.cell", "NaN", "$.terrain.cell", "NaN and Infinity are no numbers a level file may hold")]
    [InlineData("paths.0.nodes.3.position.1", "Infinity", "$.paths[0].nodes[3].position[1]", "NaN and Infinity")]
    // At the limit passes, just over it fails.
    [InlineData("lines.0.count", "500", null, null)]
    [InlineData("lines.0.count", "501", "lines[0] 'CoinTutorialA'.count", "must be from 1 to 500 (found 501)")]
    [InlineData("scenery.2.count", "2000", null, null)]
    [InlineData("scenery.2.count", "2001", "scenery[2].count", "(found 2001)")]
    [InlineData("paths.0.nodes.3.position.1", "10000", null, null)]
    [InlineData("paths.0.nodes.3.position.1", "10000.01", "paths[0].nodes[3] 'T03'.position[1]", "must be from -10000 to 10000")]
    [InlineData("terrain.size", "[5000, 8000]", null, null)]
    [InlineData("postcard.draws", "5", null, null)]
    [InlineData("postcard.draws", "6", "postcard.draws", "must be from 1 to 5 (found 6)")]
    public void A_level_file_out_of_its_limits_or_format_is_reported_with_the_file_and_element(string path, string value, string? element, string? message)
    {
        var problems = LevelValidator.Validate("00Tutorial.json", Hostile(path, value));

        // No element means a value still within its limits, and then nothing at all may be
        // reported.
        if (element == null)
            Assert.Empty(problems.Select(p => p.ToString()));
        else
            Assert.Contains(problems, p => p.file == "00Tutorial.json" && p.element == element && p.message.Contains(message!, StringComparison.Ordinal));
    }

    /// <summary>The tutorial level with one value replaced by raw JSON text or removed, or with its last brace missing.</summary>
    private static string Hostile(string path, string value)
    {
        var text = File.ReadAllText(Path.Combine(LevelScenes.LevelFolder, "00Tutorial.json"));
        // Trimmed first, so that the character cut off is the closing brace and not a line break
        // after it.
        if (value == "(unclosed)")
            return text.TrimEnd()[..^1];
        // Values such as NaN or 1e39 could not be put in the tree as they stand. A marker string
        // takes the place instead and is swapped for the raw text after writing.
        const string Marker = "@@value@@";
        var root = JsonNode.Parse(text)!;
        var keys = path.Split('.');
        var parent = root;
        // Follows all keys but the last; a number is an index into an array, anything else a field
        // name. "paths.0.nodes.3.position.1" stops at the position array of the fourth node,
        // leaving "1", its height, to be replaced.
        foreach (var key in keys[..^1])
            parent = int.TryParse(key, out var index) ? parent[index]! : parent[key]!;
        var last = keys[^1];
        // Removing works on a field of an object, not on an entry of an array.
        if (value == "(removed)")
            parent.AsObject().Remove(last);
        else if (int.TryParse(last, out var at))
            parent[at] = Marker;
        else
            parent[last] = Marker;
        return root.ToJsonString().Replace("\"" + Marker + "\"", value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("paths.0.nodes.3.position.1", "3.4e38", "paths[0].nodes[3] 'T03'.position[1]")]
    [InlineData("lines.0.count", "501", "lines[0] 'CoinTutorialA'.count")]
    public void A_level_out_of_its_limits_opens_as_a_message_instead_of_being_built(string path, string value, string element)
    {
        var folder = Path.Combine(world.Folder, "levels");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "09Hostile.json");
        File.WriteAllText(file, Hostile(path, value));
        var host = world.Host;
        // The scene has to be registered under its name before LoadScene can ask for it.
        host.Content.RegisterScene(LevelScenes.Definition("09Hostile", file, host.Content));

        SceneManager.LoadScene("09Hostile");
        host.Step(10);

        var message = Object.FindObjectOfType<LevelMessage>();
        Assert.NotNull(message);
        Assert.Null(GameplayController.Find());
        // Inactive objects are searched too, so a pickup that was built but switched off would
        // still be found.
        Assert.Empty(Object.FindObjectsOfType<PickupObjectController>(includeInactive: true));
        Assert.Contains("09Hostile.json", message.detail!.text, StringComparison.Ordinal);
        // The message may break its lines anywhere between words, and an element such as "lines[0]
        // 'CoinTutorialA'.count" contains a space, so line breaks are turned back into spaces
        // before the search.
        Assert.Contains(element, message.detail.text.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("BW.Eagle", ItemType.PART)]
    [InlineData("speedBoost", ItemType.PART)]
    [InlineData("C.Eagle", ItemType.COCKPIT)]
    [InlineData("G.Eagle", ItemType.GLIDER)]
    [InlineData("gold", ItemType.GOLD)]
    [InlineData("scrap", ItemType.SCRAP)]
    [InlineData("energy", ItemType.ENERGY)]
    [InlineData("Blueprint10", ItemType.BLUEPRINT)]
    public void A_reward_finds_its_item_by_code_name(string code, ItemType type)
    {
        // The file gives just a code name and an amount; the type must come from looking up the
        // item. "speedBoost" shows that a part is found without a prefix in its name.
        var reward = LevelItems.ToReward(new RewardEntry { item = code, value = 2 });

        Assert.Equal(code, reward.codeName);
        Assert.Equal(type, reward.itemType);
        Assert.Equal(2, reward.value);
    }

    [Fact]
    public void A_broken_level_file_opens_as_a_message_and_any_key_leads_back()
    {
        var folder = Path.Combine(world.Folder, "levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "09Broken.json");
        // A fault in content, not in syntax: the JSON reads well, and the level is still refused.
        File.WriteAllText(path, Broken("unknown start node"));
        var host = world.Host;
        host.Content.RegisterScene(LevelScenes.Definition("09Broken", path, host.Content));

        SceneManager.LoadScene("09Broken");
        host.Step(3);

        var message = Object.FindObjectOfType<LevelMessage>();
        Assert.NotNull(message);
        Assert.Null(GameplayController.Find());
        Assert.Contains("09Broken.json", message.detail!.text, StringComparison.Ordinal);
        Assert.Contains("chapters[0].start", message.detail.text, StringComparison.Ordinal);
        // The menu is the way back where it is registered, otherwise the default scene. This is
        // settled before the key is pressed, so the result is compared with a fixed name.
        string back = SceneManager.IsRegistered(LevelMessage.MenuScene) ? LevelMessage.MenuScene : host.Content.DefaultScene!;

        // Escape stands in for any key; the steps after it give the scene change time to happen.
        host.Input.Tap(KeyCode.Escape);
        host.Step(3);

        Assert.Equal(back, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scrap_keeps_its_identifier_from_one_load_to_the_next()
    {
        SaveStartup.Run();
        var file = LevelFile.Parse(File.ReadAllText(Path.Combine(LevelScenes.LevelFolder, "01Germany.json")));
        // The identifier expected is the position of the scrap in the objects list. Putting an
        // object before it in the file therefore changes the identifier.
        int index = file.objects.FindIndex(o => o.template == "Pickups/Scrap");
        var name = file.objects[index].name!;

        int Load()
        {
            SceneManager.LoadScene("01Germany");
            world.Host.Step(2);
            // Single also fails if two pickups share the name, which would make the identifier
            // ambiguous.
            var scrap = Object.FindObjectsOfType<PickupObjectController>(includeInactive: true).Single(p => p.name == name);
            return scrap.objectIdentifier;
        }

        Assert.Equal(index, Load());
        // The second load shows that the number does not run on from the first, as a counter kept
        // between loads would.
        Assert.Equal(index, Load());
    }
}
