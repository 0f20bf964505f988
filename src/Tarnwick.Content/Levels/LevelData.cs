using System.Text.Json;
using Tarnwick.Content.Meshes;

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
        if (!LevelFile.TryRead(path, out var text, out var problem))
        {
            data.error = problem;
            return data;
        }
        try
        {
            data.file = LevelFile.Parse(text);
        }
        catch (JsonException e)
        {
            data.error = "not a valid level: " + Describe(e);
            return data;
        }
        var problems = LevelValidator.BuildProblems(data.file);
        if (problems.Count > 0)
        {
            data.error = problems[0].element + ": " + problems[0].message
                + (problems.Count switch { 1 => "", 2 => " (and one more problem)", _ => " (and " + (problems.Count - 1) + " more problems)" });
            return data;
        }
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
        // The reader names its own types; the author wants the field and what belongs there.
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal) && e.Path is { Length: > 0 } path)
            message = "unknown field '" + path[(path.LastIndexOf('.') + 1)..] + "'";
        else if (Between(message, "could not be converted to ", ".") is { } type)
            message = "expected " + Expected(type);
        else if (Between(message, "missing required properties including: ", ".") is { } fields)
            message = "missing the required field" + (fields.Contains(',') ? "s " : " ") + fields;
        else if (Between(message, "The property or field ", " on type") is { } field)
            message = field + " must not be null";
        else if ((message.StartsWith("'N'", StringComparison.Ordinal) || message.StartsWith("'I'", StringComparison.Ordinal)) && message.Contains(" invalid ", StringComparison.Ordinal))
            message = message.TrimEnd('.') + " (NaN and Infinity are no numbers a level file may hold)";
        return line + message;
    }

    private static string? Between(string text, string before, string after)
    {
        int start = text.IndexOf(before, StringComparison.Ordinal);
        if (start < 0)
            return null;
        start += before.Length;
        int end = text.LastIndexOf(after, StringComparison.Ordinal);
        return end > start ? text[start..end] : null;
    }

    private static string Expected(string type) => type switch
    {
        "System.Single" or "System.Double" or "System.Nullable`1[System.Single]" => "a number",
        "System.Int32" or "System.Int64" => "a whole number",
        "System.Boolean" => "true or false",
        "System.String" => "text in quotes",
        _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "an array [ … ]",
        _ => "an object { … }",
    };
}
