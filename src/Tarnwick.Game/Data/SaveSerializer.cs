using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Tarnwick.Data;

/// <summary>
/// The save record graph as UTF-8 JSON, through generated code: no type names in the data and
/// nothing that can create types the game does not declare here. A property the records do not
/// have is damage, not something to skip.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, WriteIndented = false,
    AllowTrailingCommas = false, ReadCommentHandling = JsonCommentHandling.Disallow, MaxDepth = 32,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SerializableGameData))]
[JsonSerializable(typeof(SerializableGliderBuild))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}

/// <summary>
/// Writes records sealed with a SHA-256 of their text, carried as a last property of its own
/// ("contentHash", which readers that predate it skip), so that damage which still reads as JSON is
/// found. A record without the seal was written before it and is read strictly.
/// </summary>
public static class SaveSerializer
{
    private static ReadOnlySpan<byte> SealStart => ",\"contentHash\":\""u8;
    private static ReadOnlySpan<byte> SealEnd => "\"}"u8;
    private const int HashTextLength = SHA256.HashSizeInBytes * 2;
    private static int SealLength => SealStart.Length + HashTextLength + SealEnd.Length;

    public static byte[] Serialize(SerializableGameData data) => Seal(JsonSerializer.SerializeToUtf8Bytes(data, SaveJsonContext.Default.SerializableGameData));

    public static byte[] Serialize(SerializableGliderBuild build) => Seal(JsonSerializer.SerializeToUtf8Bytes(build, SaveJsonContext.Default.SerializableGliderBuild));

    /// <summary>Reads a game record; the zero bytes of the cipher padding after it are ignored.</summary>
    public static SerializableGameData DeserializeGameData(ReadOnlySpan<byte> bytes)
    {
        var data = Read(bytes, SaveJsonContext.Default.SerializableGameData) ?? throw new JsonException("The save holds no game record.");
        data.Normalise();
        return data;
    }

    public static SerializableGliderBuild DeserializeGliderBuild(ReadOnlySpan<byte> bytes)
    {
        var build = Read(bytes, SaveJsonContext.Default.SerializableGliderBuild) ?? throw new JsonException("The save holds no glider record.");
        build.Normalise();
        return build;
    }

    /// <summary>{"a":1} becomes {"a":1,"contentHash":"…"}, the hash taken over {"a":1 (the text before the seal).</summary>
    private static byte[] Seal(byte[] json)
    {
        // Every record has fields; an empty object would need no comma before the seal.
        if (json.Length <= 2)
            return json;
        var body = json.AsSpan(0, json.Length - 1);
        var sealedText = new byte[body.Length + SealLength];
        body.CopyTo(sealedText);
        var seal = sealedText.AsSpan(body.Length);
        SealStart.CopyTo(seal);
        HashText(body, seal.Slice(SealStart.Length, HashTextLength));
        SealEnd.CopyTo(seal[^SealEnd.Length..]);
        return sealedText;
    }

    private static T? Read<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> type)
    {
        var text = TrimPadding(bytes);
        if (!Utf8.IsValid(text))
            throw new InvalidDataException("The save is not valid UTF-8 text.");
        if (!IsSealed(text))
            return JsonSerializer.Deserialize(text, type);
        var body = text[..^SealLength];
        Span<byte> expected = stackalloc byte[HashTextLength];
        HashText(body, expected);
        if (!expected.SequenceEqual(text.Slice(body.Length + SealStart.Length, HashTextLength)))
            throw new InvalidDataException("The save's content does not match its hash.");
        var record = new byte[body.Length + 1];
        body.CopyTo(record);
        record[^1] = (byte)'}';
        return JsonSerializer.Deserialize(record, type);
    }

    private static bool IsSealed(ReadOnlySpan<byte> text)
        => text.Length > SealLength && text[^SealLength..].StartsWith(SealStart) && text.EndsWith(SealEnd);

    private static void HashText(ReadOnlySpan<byte> content, Span<byte> hex)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(content, hash);
        Convert.TryToHexStringLower(hash, hex, out _);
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
