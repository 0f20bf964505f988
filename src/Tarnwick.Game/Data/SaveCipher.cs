using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// The cipher of every save file: AES-256-CBC with zero padding, a fixed IV, and a key from
/// PBKDF2-HMAC-SHA1 (1000 iterations) over the password prefix and the device identifier.
/// The prefix, salt and IV texts are settings of the build ("Settings/SaveCipher").
/// </summary>
public sealed class SaveCipher
{
    public const string SettingsResource = "Settings/SaveCipher";
    /// <summary>Where the settings are shipped, under the content folder.</summary>
    public const string SettingsFile = "Settings/SaveCipher.json";
    public const int PrefixLength = 9;
    public const int SaltLength = 21;
    public const int IvLength = 16;

    private readonly byte[] key;
    private readonly byte[] iv;

    public SaveCipher(string passwordPrefix, string salt, string iv, string deviceId)
    {
        if (passwordPrefix.Length != PrefixLength || !IsAscii(passwordPrefix))
            throw new ArgumentException("The save password prefix must be " + PrefixLength + " ASCII characters.", nameof(passwordPrefix));
        if (salt.Length != SaltLength || !IsAscii(salt))
            throw new ArgumentException("The save salt must be " + SaltLength + " ASCII characters.", nameof(salt));
        if (iv.Length != IvLength || !IsAscii(iv))
            throw new ArgumentException("The save IV must be " + IvLength + " ASCII characters.", nameof(iv));
        key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passwordPrefix + deviceId), Encoding.ASCII.GetBytes(salt), 1000, HashAlgorithmName.SHA1, 32);
        this.iv = Encoding.ASCII.GetBytes(iv);
    }

    /// <summary>
    /// The cipher of this build for a device, from the shipped settings. Missing or invalid settings
    /// throw <see cref="SaveCipherSettingsException"/>: without them no save can be read or written.
    /// </summary>
    public static SaveCipher FromSettings(string deviceId)
    {
        var file = Path.Combine(DataPaths.ContentRoot, SettingsFile);
        var asset = Resources.Load<TextAsset>(SettingsResource)
            ?? throw new SaveCipherSettingsException("The save cipher settings '" + file + "' are missing or cannot be read." + Advice);
        try
        {
            using var doc = JsonDocument.Parse(asset.bytes);
            var root = doc.RootElement;
            return new SaveCipher(Text(root, "passwordPrefix"), Text(root, "salt"), Text(root, "iv"), deviceId);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new SaveCipherSettingsException("The save cipher settings '" + file + "' are invalid: " + e.Message + Advice, e);
        }

        static string Text(JsonElement root, string name) => root.GetProperty(name).GetString() ?? throw new InvalidOperationException(name + " is null");
    }

    private const string Advice = " The game cannot open its saves without them and stops; the saves are left as they are. Reinstalling the game restores the file.";

    /// <summary>Pads with zeros to whole blocks: 20 bytes become 32.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        using var aes = Create();
        return aes.EncryptCbc(plain, iv, PaddingMode.Zeros);
    }

    /// <summary>Every decrypted byte, padding included: nothing is stripped.</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        if (cipher.Length % 16 != 0)
            throw new CryptographicException("The data is " + cipher.Length + " bytes, not a whole number of cipher blocks.");
        using var aes = Create();
        return aes.DecryptCbc(cipher, iv, PaddingMode.None);
    }

    private Aes Create()
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    private static bool IsAscii(string s) => s.All(static c => c < 128);
}

/// <summary>The shipped save cipher settings are missing or invalid, so no save can be read or written.</summary>
public sealed class SaveCipherSettingsException(string message, Exception? inner = null) : Exception(message, inner);
