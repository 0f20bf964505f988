using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>The save files: where they are, how they are read, written and removed.</summary>
public sealed partial class SaveGameController
{
    public const string GameDataFileName = "gameData.dat";
    public const string GliderFilePrefix = "localGlider";
    public const string GliderFileSuffix = ".dat";

    /// <summary>The key of the running store, derived once when it starts.</summary>
    private static SaveCipher? cipher;

    public static string GameDataFile => Path.Combine(Application.persistentDataPath, GameDataFileName);

    public static string GliderFile(int n) => Path.Combine(Application.persistentDataPath, GliderFilePrefix + Number(n) + GliderFileSuffix);

    private static SaveCipher Cipher => cipher ??= SaveCipher.FromSettings(GetUniqueID());

    public static byte[] Encrypt(byte[] plainTextBytes) => Cipher.Encrypt(plainTextBytes);

    public static byte[] Decrypt(byte[] cipherTextBytes) => Cipher.Decrypt(cipherTextBytes);

    /// <summary>The game record on disk, or null when there is none; an unreadable file throws <see cref="SaveCorruptedException"/>.</summary>
    public static SerializableGameData? LoadGameData() => Read(GameDataFile, SaveSerializer.DeserializeGameData);

    /// <summary>Glider <paramref name="n"/> on disk, or null when there is none; an unreadable file throws.</summary>
    public static SerializableGliderBuild? LoadGliderBuild(int n) => Read(GliderFile(n), SaveSerializer.DeserializeGliderBuild);

    private delegate T Parse<T>(ReadOnlySpan<byte> plain);

    private static T? Read<T>(string path, Parse<T> parse) where T : class
    {
        if (!File.Exists(path))
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveCorruptedException(path, e);
        }
        try
        {
            return parse(Cipher.Decrypt(bytes));
        }
        catch (Exception e) when (e is CryptographicException or JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new SaveCorruptedException(path, e);
        }
    }

    private static void WriteFile(string path, byte[] plain) => SafeFile.Write(path, Cipher.Encrypt(plain));

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or CryptographicException or NotSupportedException;

    private static void ReportWriteFailure(Exception e, string path) => Log.Exception(e, "Saving " + Path.GetFileName(path));

    /// <summary>
    /// The device identifier the save key is made from: stored once, so a machine keeps reading
    /// its own saves. A platform without a usable identifier gets a random one.
    /// </summary>
    public static string GetUniqueID()
    {
        var stored = Preferences.GetString(PreferenceKeys.BrisalonID, PreferenceKeys.DefaultDeviceId);
        if (stored != PreferenceKeys.DefaultDeviceId)
            return stored;
        var id = StringHelper.DeviceIdSource();
        if (id == DeviceInfo.Unknown || id.Length <= 4)
            id = StringHelper.GetRandomString(10);
        Preferences.SetString(PreferenceKeys.BrisalonID, id);
        Preferences.Save();
        return id;
    }

    /// <summary>
    /// Ends the running store and deletes the game file and the glider files 0, 1, 2 … up to the
    /// first missing one, with their backups; the next access starts afresh.
    /// </summary>
    public static void CleanupSaves()
    {
        if (current)
        {
            var go = current!.gameObject;
            current.writePending = false;
            current = null;
            DestroyImmediate(go);
        }
        current = null;
        cipher = null;
        try
        {
            SafeFile.Delete(GameDataFile);
            for (int n = 0; File.Exists(GliderFile(n)); n++)
                SafeFile.Delete(GliderFile(n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Deleting the save files");
        }
    }

    /// <summary>Resets the keys the menu hands over between scenes, for a new game.</summary>
    public static void CleanPreferences()
    {
        Preferences.SetString(PreferenceKeys.CountryCompleted, "");
        Preferences.SetInt(PreferenceKeys.CountryUnlocked, 0);
        Preferences.SetString(PreferenceKeys.OpenShopWindow, "");
        Preferences.SetInt(PreferenceKeys.OpenCorvale, 0);
        Preferences.SetString(PreferenceKeys.SelectedCountry, "");
        Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, "");
        Preferences.SetInt(PreferenceKeys.CurrentSelectedCategory, 0);
    }

    /// <summary>
    /// Moves unreadable save files (and their backups) aside under a time-stamped name so that a
    /// new game can start without destroying what a player may still want back.
    /// </summary>
    public static List<string> KeepDamagedSaves()
    {
        var kept = new List<string>();
        var stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        void Keep(string path)
        {
            foreach (var file in new[] { path, path + SafeFile.BackupSuffix })
            {
                if (!File.Exists(file))
                    continue;
                var aside = file + ".damaged-" + stamp;
                File.Move(file, aside, overwrite: true);
                kept.Add(aside);
            }
        }
        try
        {
            Keep(GameDataFile);
            for (int n = 0; File.Exists(GliderFile(n)); n++)
                Keep(GliderFile(n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Moving damaged saves aside");
        }
        return kept;
    }
}
