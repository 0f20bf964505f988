using System.Text.Json.Nodes;
using Tarnwick.Content.Levels;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Gameplay;

namespace Tarnwick.Game.Tests.Content;

public class LevelFileTests : IDisposable
{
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
            { "template": "Level/FinishGate", "name": "Finish", "at": "C", "distance": 30 } ]
        }
        """;

    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_shipped_level_file_passes_the_check()
    {
        var files = LevelScenes.LevelFiles().Select(Path.GetFileName).ToList();
        Assert.Contains("00Tutorial.json", files);
        Assert.Contains("01Germany.json", files);
        Assert.Contains("02Switzerland.json", files);
        Assert.Empty(LevelValidator.ValidateAll().Select(p => p.ToString()));
        Assert.Empty(LevelValidator.Validate(FixtureName, Fixture));
    }

    [Theory]
    [InlineData("unknown start node", "chapters[0].start", "unknown node 'Nowhere'")]
    [InlineData("unknown next node", "paths[0].nodes[1] 'B'.next", "unknown node 'Nowhere'")]
    [InlineData("unknown node to stand on", "objects[0] 'CoinFixture1'.at", "unknown node 'Nowhere'")]
    [InlineData("unknown template", "objects[0] 'CoinFixture1'.template", "unknown template 'Pickups/Coins'")]
    [InlineData("unknown trigger target", "objects[3] 'Alarm'.params.targetObjectName", "unknown object 'Ghost'")]
    [InlineData("unknown object reference", "objects[3] 'Thrower'.params", "unknown object 'Level/NoRock'")]
    [InlineData("unknown reward item", "rewardsAvailable[0].item", "unknown item 'diamonds'")]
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

        Assert.Contains(problems, p => p.file == FixtureName && p.element == element && p.message.Contains(message, StringComparison.Ordinal));
    }

    private static string Broken(string fault)
    {
        if (fault == "broken syntax")
            return Fixture.Replace("\"at\": \"B\" },", "\"at\": \"B\" ", StringComparison.Ordinal);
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
                nodes[1]!["next"] = new JsonArray("Nowhere");
                break;
            case "unknown node to stand on":
                objects[0]!["at"] = "Nowhere";
                break;
            case "unknown template":
                objects[0]!["template"] = "Pickups/Coins";
                break;
            case "unknown trigger target":
                objects.Add(JsonNode.Parse("""{ "template": "Level/Trigger", "name": "Alarm", "at": "B", "params": { "targetObjectName": "Ghost", "eventName": "OnSetActive", "eventParam": "true" } }"""));
                break;
            case "unknown object reference":
                objects.Add(JsonNode.Parse("""{ "template": "Level/ObjectThrower", "name": "Thrower", "at": "B", "params": { "ammoObject": "Level/NoRock" } }"""));
                break;
            case "unknown reward item":
                level["rewardsAvailable"]![0]!["item"] = "diamonds";
                break;
            case "unknown item in a secret":
                objects.Add(JsonNode.Parse("""{ "template": "Pickups/Secret", "name": "SecretFixture", "at": "C", "params": { "rewards": [{ "item": "BW.Nothing", "value": 1 }] } }"""));
                break;
            case "checkpoint into no chapter":
                // No type given: the template's own, a chapter checkpoint.
                objects.Add(JsonNode.Parse("""{ "template": "Level/Checkpoint", "name": "Check", "at": "C", "params": { "chapterNumber": 0 } }"""));
                break;
            case "duplicate pickup name":
                objects[1]!["name"] = "CoinFixture1";
                break;
            case "coin without the country":
                objects[0]!["name"] = "CoinGermany1";
                break;
            case "zero-length segment":
                nodes.Add(JsonNode.Parse("""{ "name": "E", "position": [0, 90, 150] }"""));
                break;
            case "misspelt field":
                objects[0]!.AsObject().Remove("template");
                objects[0]!["tempalte"] = "Pickups/Coin";
                break;
        }
        return level.ToJsonString();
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
        string back = SceneManager.IsRegistered(LevelMessage.MenuScene) ? LevelMessage.MenuScene : host.Content.DefaultScene!;

        host.Input.Tap(KeyCode.Escape);
        host.Step(3);

        Assert.Equal(back, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scrap_keeps_its_identifier_from_one_load_to_the_next()
    {
        SaveStartup.Run();
        var file = LevelFile.Parse(File.ReadAllText(Path.Combine(LevelScenes.LevelFolder, "01Germany.json")));
        int index = file.objects.FindIndex(o => o.template == "Pickups/Scrap");
        var name = file.objects[index].name!;

        int Load()
        {
            SceneManager.LoadScene("01Germany");
            world.Host.Step(2);
            var scrap = Object.FindObjectsOfType<PickupObjectController>(includeInactive: true).Single(p => p.name == name);
            return scrap.objectIdentifier;
        }

        Assert.Equal(index, Load());
        Assert.Equal(index, Load());
    }
}
