using System.Security.Cryptography;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>Random texts and the client identifier.</summary>
public static class StringHelper
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// <paramref name="length"/> characters drawn uniformly from letters and digits. The draw is
    /// cryptographic because this text can become part of the save key.
    /// </summary>
    public static string GetRandomString(int length)
    {
        var chars = new char[Math.Max(0, length)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>The device identifier cut to 50 characters, or lengthened with a random tail when it is too short.</summary>
    public static string GetCID()
    {
        var id = DeviceIdSource();
        if (id.Length >= 50)
            return id[..50];
        if (id.Length < 3)
            return id + "-" + GetRandomString(10).ToUpperInvariant();
        return id;
    }

    /// <summary>The platform's device identifier; tests replace it.</summary>
    internal static Func<string> DeviceIdSource = PlatformDeviceId;

    private static string PlatformDeviceId() => DeviceInfo.UniqueIdentifier;

    static StringHelper() => StaticState.Register(() => DeviceIdSource = PlatformDeviceId);
}
