using System.Text.Json;
using Tarnwick.Content.Shapes;

namespace Tarnwick.Content.Levels;

/// <summary>
/// A level file read and its ground generated, ready for the builder; or the reason it cannot be
/// built. Made off the main thread, so nothing here touches game objects.
/// </summary>
public sealed class LevelData
{
    public required string sceneName;
    public required string fileName;
    public LevelFile? file;
    public LevelNetwork? network;
    public LevelTerrain? terrain;
    public List<LowPolyTerrain.ChunkData> chunks = new();
    public LowPolyTerrain.ChunkData? water;
    /// <summary>Why the level cannot be built: the element and the fault.</summary>
    public string? error;

    public static LevelData Prepare(string sceneName, string path)
    {
        var data = new LevelData { sceneName = sceneName, fileName = Path.GetFileName(path) };
        try
        {
            data.file = LevelFile.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            data.error = "not a valid level: " + Describe(e);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.error = "could not be read: " + e.Message;
            return data;
        }
        data.error = LevelValidator.FatalProblem(data.file);
        if (data.error != null)
            return data;
        try
        {
            data.network = new LevelNetwork(data.file);
            data.terrain = new LevelTerrain(data.file.terrain!);
            data.chunks = data.terrain.BuildChunks();
            data.water = data.terrain.BuildWater();
        }
        catch (Exception e)
        {
            // Whatever odd numbers a file holds, the player gets a message, not a crash.
            data.error = "terrain: " + e.Message;
        }
        return data;
    }

    /// <summary>"$.objects[3].template, line 40: …" from a reader fault.</summary>
    public static string Describe(JsonException e) => (e.Path is { Length: > 0 } p ? p : "$") + ", " + Fault(e);

    /// <summary>"line 40: …": the reader's message without the position it repeats at its end.</summary>
    public static string Fault(JsonException e)
    {
        var line = e.LineNumber is { } n ? "line " + (n + 1) + ": " : "";
        var message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut];
        // The reader names its own types for a misspelt field; the author wants the field.
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal) && e.Path is { Length: > 0 } path)
            message = "unknown field '" + path[(path.LastIndexOf('.') + 1)..] + "'";
        return line + message;
    }
}
