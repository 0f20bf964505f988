using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Data;

/// <summary>
/// The save record graph as UTF-8 JSON, through generated code: no type names in the data and
/// nothing that can create types the game does not declare here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, WriteIndented = false,
    AllowTrailingCommas = false, ReadCommentHandling = JsonCommentHandling.Disallow, MaxDepth = 32)]
[JsonSerializable(typeof(SerializableGameData))]
[JsonSerializable(typeof(SerializableGliderBuild))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}

public static class SaveSerializer
{
    public static byte[] Serialize(SerializableGameData data) => JsonSerializer.SerializeToUtf8Bytes(data, SaveJsonContext.Default.SerializableGameData);

    public static byte[] Serialize(SerializableGliderBuild build) => JsonSerializer.SerializeToUtf8Bytes(build, SaveJsonContext.Default.SerializableGliderBuild);

    /// <summary>Reads a game record; the zero bytes of the cipher padding after it are ignored.</summary>
    public static SerializableGameData DeserializeGameData(ReadOnlySpan<byte> bytes)
    {
        var data = JsonSerializer.Deserialize(TrimPadding(bytes), SaveJsonContext.Default.SerializableGameData)
            ?? throw new JsonException("The save holds no game record.");
        data.Normalise();
        return data;
    }

    public static SerializableGliderBuild DeserializeGliderBuild(ReadOnlySpan<byte> bytes)
    {
        var build = JsonSerializer.Deserialize(TrimPadding(bytes), SaveJsonContext.Default.SerializableGliderBuild)
            ?? throw new JsonException("The save holds no glider record.");
        build.Normalise();
        return build;
    }

    private static ReadOnlySpan<byte> TrimPadding(ReadOnlySpan<byte> bytes)
    {
        int end = bytes.Length;
        while (end > 0 && bytes[end - 1] == 0)
            end--;
        return bytes[..end];
    }
}

/// <summary>A save file that exists but cannot be read: damaged, or written under another device's key.</summary>
public sealed class SaveCorruptedException(string file, Exception inner)
    : Exception("The save file '" + Path.GetFileName(file) + "' cannot be read: " + inner.Message, inner)
{
    public string file { get; } = file;
}
