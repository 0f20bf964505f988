using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Content.Levels;

/// <summary>
/// One level as authored in "Content/Levels/&lt;scene name&gt;.json": terrain, scenery, the guide
/// path network, chapters and challenges, reward tables, placed objects and the look of the sky.
/// Vectors are arrays ([x, y, z], [x, z]); Euler angles are degrees; colours are "#rrggbb".
/// </summary>
public sealed class LevelFile
{
    public TerrainSettings? terrain { get; set; }
    public LookSettings? look { get; set; }
    public List<SceneryEntry> scenery { get; set; } = new();
    public List<PathEntry> paths { get; set; } = new();
    public List<ChapterEntry> chapters { get; set; } = new();
    public List<RewardEntry> rewardsAvailable { get; set; } = new();
    public List<RewardEntry> rewardsFinishLevel { get; set; } = new();
    public int randomRewardsCount { get; set; }
    /// <summary>The country's postcard in the level list: its picture and the reward table of its delivery.</summary>
    public PostcardEntry? postcard { get; set; }
    /// <summary>The guided first course: completing it finishes the tutorial.</summary>
    public bool tutorial { get; set; }
    /// <summary>Start node when the menu stored no choice; the first chapter's start when absent.</summary>
    public string? debugStart { get; set; }
    /// <summary>Last node before the finish, the progress bar's end mark.</summary>
    public string? finishPath { get; set; }
    /// <summary>Placed templates; a pickup's objectIdentifier is its index in this list.</summary>
    public List<ObjectEntry> objects { get; set; } = new();
    /// <summary>
    /// Rows of one template laid along the guide path (coins, mostly). Object k of line i gets
    /// the identifier 1000 × (i + 1) + k, clear of the indices of <see cref="objects"/>.
    /// </summary>
    public List<LineEntry> lines { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A null where the format has none is a fault of the file, not a hole for the loader to fall into.
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// Reads a level; a syntax or schema fault (wrong type, missing required field, null, NaN)
    /// throws <see cref="JsonException"/> with its path and line. The numbers' ranges are
    /// <see cref="LevelLimits"/>' to check.
    /// </summary>
    public static LevelFile Parse(string json) =>
        JsonSerializer.Deserialize<LevelFile>(json, Options) ?? throw new JsonException("The file holds no level (it is 'null').");

    /// <summary>The text of a level file; false with the reason when it cannot be read or is too large for a level.</summary>
    public static bool TryRead(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        try
        {
            long length = new FileInfo(path).Length;
            if (length > LevelLimits.MaxFileBytes)
            {
                problem = "is " + length / (1024 * 1024) + " MiB; a level file may have at most " + LevelLimits.MaxFileBytes / (1024 * 1024) + " MiB";
                return false;
            }
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read: " + e.Message;
            return false;
        }
    }
}

public sealed class TerrainSettings
{
    /// <summary>Width along x and length along z, metres.</summary>
    public float[] size { get; set; } = { 1000f, 1000f };
    /// <summary>Centre of the terrain rectangle, [x, z].</summary>
    public float[] centre { get; set; } = { 0f, 0f };
    /// <summary>Side of one grid cell, metres.</summary>
    public float cell { get; set; } = 16f;
    public int seed { get; set; }
    /// <summary>Height everywhere before noise, when there is no valley.</summary>
    public float @base { get; set; }
    /// <summary>A measured grid instead of the generator; features below still apply.</summary>
    public HeightGrid? heights { get; set; }
    public List<TerrainNoise> noise { get; set; } = new();
    /// <summary>Sharp crests: ridged noise, for mountain country.</summary>
    public List<TerrainNoise> ridges { get; set; } = new();
    public List<ValleyShape> valleys { get; set; } = new();
    public List<BumpShape> hills { get; set; } = new();
    public List<BumpShape> peaks { get; set; } = new();
    /// <summary>Flat tops at a set height (castle hills, a pass the course skims): the ground rises to them, never falls.</summary>
    public List<PlateauShape> plateaus { get; set; } = new();
    public List<LakeShape> lakes { get; set; } = new();
    public List<RiverShape> rivers { get; set; } = new();
    /// <summary>Ground colours by height above the valley floor (or above the base), lowest first.</summary>
    public List<ColourBand> bands { get; set; } = new();
    public SlopeColour? rock { get; set; }
    public SnowCover? snow { get; set; }
    public List<FieldPatches> fields { get; set; } = new();
    public string water { get; set; } = "#3f6f9a";
}

public sealed class HeightGrid
{
    [JsonRequired]
    public int columns { get; set; }
    [JsonRequired]
    public int rows { get; set; }
    /// <summary>Row after row (z), each from low x to high x, spread evenly over the terrain.</summary>
    [JsonRequired]
    public float[] values { get; set; } = Array.Empty<float>();
}

public sealed class TerrainNoise
{
    /// <summary>Frequency: features are about 1/scale metres across.</summary>
    public float scale { get; set; } = 0.01f;
    public float amplitude { get; set; } = 10f;
}

public sealed class ValleyShape
{
    /// <summary>The valley's line as [x, z, floor height] points.</summary>
    [JsonRequired]
    public List<float[]> spine { get; set; } = new();
    /// <summary>Half-width of the flat floor.</summary>
    public float floorWidth { get; set; } = 100f;
    /// <summary>Distance over which the sides climb to the open country.</summary>
    public float wallWidth { get; set; } = 250f;
    /// <summary>Height of the open country above the floor, before noise.</summary>
    public float rise { get; set; } = 100f;
    /// <summary>Share of the noise left on the floor.</summary>
    public float floorNoise { get; set; } = 0.15f;
}

public sealed class BumpShape
{
    [JsonRequired]
    public float[] at { get; set; } = { 0f, 0f };
    public float radius { get; set; } = 100f;
    public float height { get; set; } = 50f;
}

public sealed class PlateauShape
{
    [JsonRequired]
    public float[] at { get; set; } = { 0f, 0f };
    /// <summary>Where the flank meets the ground again.</summary>
    public float radius { get; set; } = 60f;
    /// <summary>Radius of the flat top; half the radius when absent.</summary>
    public float? flat { get; set; }
    /// <summary>Absolute height of the top.</summary>
    [JsonRequired]
    public float top { get; set; }
}

public sealed class LakeShape
{
    [JsonRequired]
    public float[] at { get; set; } = { 0f, 0f };
    /// <summary>One radius, or [along x, along z].</summary>
    [JsonConverter(typeof(NumberOrArrayConverter))]
    public float[] radius { get; set; } = { 100f };
    /// <summary>Water level; when absent, just below the lowest ground of the rim.</summary>
    public float? level { get; set; }
    public float depth { get; set; } = 8f;
}

public sealed class RiverShape
{
    /// <summary>The river's course as [x, z] points, downstream.</summary>
    [JsonRequired]
    public List<float[]> points { get; set; } = new();
    public float width { get; set; } = 20f;
    public float depth { get; set; } = 3f;
}

public sealed class ColourBand
{
    /// <summary>Upper end of the band, metres above the floor; the top band has none.</summary>
    public float? below { get; set; }
    public string colour { get; set; } = "#5a8a3c";
    /// <summary>Second colour mixed in by noise.</summary>
    public string? alt { get; set; }
}

public sealed class SlopeColour
{
    /// <summary>Steepness (1 − normal.y) from which the colour shows.</summary>
    public float slope { get; set; } = 0.35f;
    public string colour { get; set; } = "#77726b";
    public string? alt { get; set; }
}

public sealed class SnowCover
{
    public float above { get; set; } = 600f;
    public string colour { get; set; } = "#f2f4f8";
    /// <summary>Slopes steeper than this stay rock even above the snow line.</summary>
    public float maxSlope { get; set; } = 0.55f;
}

public sealed class FieldPatches
{
    /// <summary>[x0, z0, x1, z1].</summary>
    [JsonRequired]
    public float[] area { get; set; } = { 0f, 0f, 0f, 0f };
    /// <summary>Size of one field, metres.</summary>
    public float size { get; set; } = 60f;
    /// <summary>Fields only on ground up to this height above the floor.</summary>
    public float below { get; set; } = 25f;
    /// <summary>Turn of the field grid, degrees.</summary>
    public float angle { get; set; }
    public List<string> colours { get; set; } = new();
}

public sealed class LookSettings
{
    public string skyTop { get; set; } = "#3d74c8";
    public string horizon { get; set; } = "#cfdce8";
    public float fogStart { get; set; } = 200f;
    public float fogEnd { get; set; } = 1100f;
    /// <summary>Fog colour when it is not the horizon's.</summary>
    public string? fog { get; set; }
    public string ambient { get; set; } = "#5d6472";
    public float sun { get; set; } = 0.9f;
    public string? sunColour { get; set; }
    public float[] sunEuler { get; set; } = { 45f, -30f, 0f };
    public float farClip { get; set; } = 1400f;
}

/// <summary>A built-in prop kind: forest, castle, village, chalet, church, bridge, viaduct, rocks, flag, tower.</summary>
public sealed class SceneryEntry
{
    [JsonRequired]
    public string kind { get; set; } = "";
    /// <summary>[x, z]; the ground height is found there.</summary>
    [JsonRequired]
    public float[]? at { get; set; }
    /// <summary>Second end for bridges and viaducts, [x, z].</summary>
    public float[]? to { get; set; }
    /// <summary>Turn about the vertical, degrees.</summary>
    public float heading { get; set; }
    public float scale { get; set; } = 1f;
    /// <summary>Radius of a scattered group (forest, village, rocks).</summary>
    public float radius { get; set; } = 50f;
    /// <summary>[width, length] of a rectangular scatter instead of a round one.</summary>
    public float[]? area { get; set; }
    public int count { get; set; } = 1;
    public int seed { get; set; }
    /// <summary>Look variant of the kind ("dark", "broadleaf", "halftimbered", "chalet" …).</summary>
    public string? style { get; set; }
    /// <summary>Height of a deck or top above the ground, or absolute with <see cref="absolute"/>.</summary>
    public float? height { get; set; }
    public bool absolute { get; set; }
    /// <summary>Leave this many metres free around the guide path line (scatter kinds).</summary>
    public float clearance { get; set; }
    /// <summary>Solid for the glider (colliders).</summary>
    public bool solid { get; set; } = true;
}

public sealed class PathEntry
{
    public string name { get; set; } = "";
    /// <summary>Each node links to the following one unless it gives "next".</summary>
    public List<NodeEntry> nodes { get; set; } = new();
}

public sealed class NodeEntry
{
    [JsonRequired]
    public string name { get; set; } = "";
    [JsonRequired]
    public float[] position { get; set; } = { 0f, 0f, 0f };
    /// <summary>Euler degrees; when absent, the direction from the previous to the next node.</summary>
    public float[]? heading { get; set; }
    /// <summary>Incoming handle, node-local; when absent a third of the way back to the previous node.</summary>
    public float[]? @in { get; set; }
    /// <summary>Outgoing handle, node-local; when absent a third of the way to the next node.</summary>
    public float[]? @out { get; set; }
    public List<string>? next { get; set; }
    public bool active { get; set; } = true;
    /// <summary>Size of the trigger box that moves a glider onto this node (one number for a cube); none when absent.</summary>
    [JsonConverter(typeof(NumberOrArrayConverter))]
    public float[]? trigger { get; set; }
}

public sealed class ChapterEntry
{
    [JsonRequired]
    public string start { get; set; } = "";
    public List<ChallengeEntry> challenges { get; set; } = new();
}

public sealed class ChallengeEntry
{
    /// <summary>Name of the content group shown only while this challenge is played.</summary>
    [JsonRequired]
    public string group { get; set; } = "";
    [JsonRequired]
    public string start { get; set; } = "";
    /// <summary>Localisation key of the one-line goal the level list shows under the challenge.</summary>
    public string goal { get; set; } = "";
    public List<RewardEntry> rewards { get; set; } = new();
    public int randomRewardsCount { get; set; }
    /// <summary>The guided first course: completing it finishes the tutorial.</summary>
    public bool tutorial { get; set; }
}

public sealed class RewardEntry
{
    [JsonRequired]
    public string item { get; set; } = "";
    public int value { get; set; } = 1;
    public bool isRandom { get; set; }
    public int distanceRequired { get; set; }
}

public sealed class PostcardEntry
{
    /// <summary>Which painted picture the card shows: one of <see cref="Interface.Postcards.Pictures"/>.</summary>
    [JsonRequired]
    public string picture { get; set; } = "";
    /// <summary>Rewards a delivery brings, each drawn from the whole table (repeats allowed).</summary>
    public int draws { get; set; } = 1;
    [JsonRequired]
    public List<RewardEntry> rewards { get; set; } = new();
}

public sealed class ObjectEntry
{
    [JsonRequired]
    public string template { get; set; } = "";
    public string? name { get; set; }
    /// <summary>World position ([x, z] with <see cref="ground"/>); with <see cref="at"/>, [right, up] or [right, up, ahead] from the path point.</summary>
    public float[]? position { get; set; }
    /// <summary>Put the object on the guide path: this node, <see cref="distance"/> metres along its first segment (back along the path when negative).</summary>
    public string? at { get; set; }
    public float distance { get; set; }
    /// <summary>Height above the ground instead of an absolute y.</summary>
    public float? ground { get; set; }
    /// <summary>Euler degrees; on the path a turn from the path's heading.</summary>
    public float[]? rotation { get; set; }
    /// <summary>One number or [x, y, z].</summary>
    [JsonConverter(typeof(NumberOrArrayConverter))]
    public float[]? scale { get; set; }
    /// <summary>Challenge content group the object belongs to.</summary>
    public string? group { get; set; }
    public Dictionary<string, JsonElement> @params { get; set; } = new();
    /// <summary>Local placement of named children, e.g. the finish gate's "FinishCamera".</summary>
    public Dictionary<string, ChildPlacement> children { get; set; } = new();
}

public sealed class ChildPlacement
{
    public float[]? position { get; set; }
    public float[]? rotation { get; set; }
}

public sealed class LineEntry
{
    public string template { get; set; } = "Pickups/Coin";
    /// <summary>Objects are named this followed by a two-digit number.</summary>
    [JsonRequired]
    public string name { get; set; } = "";
    [JsonRequired]
    public string at { get; set; } = "";
    public float distance { get; set; }
    public int count { get; set; } = 10;
    public float spacing { get; set; } = 12f;
    /// <summary>[right, up] from the path.</summary>
    public float[]? offset { get; set; }
    /// <summary>Sideways swing of the row, metres (a gentle S the pilot has to follow).</summary>
    public float weave { get; set; }
    public string? group { get; set; }
    public Dictionary<string, JsonElement> @params { get; set; } = new();
}

/// <summary>Reads either one number or an array of numbers.</summary>
public sealed class NumberOrArrayConverter : JsonConverter<float[]>
{
    public override float[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return new[] { reader.GetSingle() };
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("Expected a number or an array of numbers.");
        var values = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException("Expected a number or an array of numbers.");
            values.Add(reader.GetSingle());
        }
        return values.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value)
            writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
