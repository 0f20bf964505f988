using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>The save files: where they are, how they are read, written and removed.</summary>
public sealed partial class SaveGameController
{
    public const string GameDataFileName = "gameData.dat";
    public const string GliderFilePrefix = "localGlider";
    public const string GliderFileSuffix = ".dat";

    /// <summary>
    /// Far above any real save (a large one is some 44 KiB); a bigger file is damage and is never
    /// read into memory.
    /// </summary>
    public const int MaxSaveFileBytes = 4 << 20;

    /// <summary>An unreadable file is kept beside itself as "name" + this + a time stamp.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Saves that start-up discards are moved into a time-stamped folder under this one.</summary>
    public const string DiscardedFolderName = "discarded";

    /// <summary>
    /// The save key's device identifier, kept beside the saves as well as in the preferences, so that
    /// losing either copy never orphans the saves.
    /// </summary>
    public const string DeviceIdFileName = "deviceId.txt";
    private const int MaxDeviceIdFileBytes = 4096;

    /// <summary>The key of the running store, derived once when it starts.</summary>
    private static SaveCipher? cipher;

    public static string GameDataFile => Path.Combine(Application.persistentDataPath, GameDataFileName);

    public static string GliderFile(int n) => Path.Combine(Application.persistentDataPath, GliderFilePrefix + Number(n) + GliderFileSuffix);

    // Far above the configured cockpits; a stray file with a larger number is not a glider of ours.
    private const int MaxGliderFiles = 1000;

    /// <summary>
    /// One more than the highest glider number with a file or a backup on disk, so a gap in the
    /// numbers (a lost file) never hides the gliders after it.
    /// </summary>
    private static int GliderFileCount()
    {
        int count = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(Application.persistentDataPath, GliderFilePrefix + "*"))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(SafeFile.BackupSuffix, StringComparison.Ordinal))
                    name = name[..^SafeFile.BackupSuffix.Length];
                if (!name.EndsWith(GliderFileSuffix, StringComparison.Ordinal))
                    continue;
                var digits = name.AsSpan(GliderFilePrefix.Length, name.Length - GliderFilePrefix.Length - GliderFileSuffix.Length);
                if (digits.Length is > 0 and <= 4 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                    && n < MaxGliderFiles && Number(n) == digits.ToString())
                    count = Math.Max(count, n + 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Listing the glider files");
        }
        return count;
    }

    private static string DeviceIdFile => Path.Combine(Application.persistentDataPath, DeviceIdFileName);

    private static SaveCipher Cipher => cipher ??= SaveCipher.FromSettings(GetUniqueID());

    public static byte[] Encrypt(byte[] plainTextBytes) => Cipher.Encrypt(plainTextBytes);

    public static byte[] Decrypt(byte[] cipherTextBytes) => Cipher.Decrypt(cipherTextBytes);

    /// <summary>The game record on disk, or null when there is none; an unreadable file throws <see cref="SaveCorruptedException"/>.</summary>
    public static SerializableGameData? LoadGameData() => Read(GameDataFile, SaveSerializer.DeserializeGameData);

    /// <summary>Glider <paramref name="n"/> on disk, or null when there is none; an unreadable file throws.</summary>
    public static SerializableGliderBuild? LoadGliderBuild(int n) => Read(GliderFile(n), SaveSerializer.DeserializeGliderBuild);

    private delegate T Parse<T>(ReadOnlySpan<byte> plain);

    private static T? Read<T>(string path, Parse<T> parse) where T : class
        => File.Exists(path) ? Decode(path, ReadBounded(path, MaxSaveFileBytes), parse) : null;

    private static T Decode<T>(string path, byte[] bytes, Parse<T> parse)
    {
        try
        {
            return parse(Cipher.Decrypt(bytes));
        }
        catch (Exception e) when (e is CryptographicException or JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidDataException)
        {
            throw new SaveCorruptedException(path, e);
        }
    }

    /// <summary>The whole file, refused unread when it is larger than <paramref name="limit"/>.</summary>
    private static byte[] ReadBounded(string path, int limit)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limit)
                throw new SaveCorruptedException(path, new InvalidDataException("it is " + stream.Length + " bytes, more than the " + limit + " a save may have"));
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveCorruptedException(path, e);
        }
    }

    /// <summary>
    /// Reads a save file, and when it cannot be read, its backup, which then replaces it on disk
    /// (the damaged file is kept aside). Null without <paramref name="failure"/> when there is no
    /// file; null with it when neither copy can be read, both left in place for the caller.
    /// </summary>
    private static T? ReadOrRepair<T>(string path, Parse<T> parse, out SaveCorruptedException? failure) where T : class
    {
        failure = null;
        var backup = path + SafeFile.BackupSuffix;
        if (!File.Exists(path) && File.Exists(backup))
        {
            // Only the backup is left (the file was removed, or lost between a move and a write).
            failure = new SaveCorruptedException(path, new FileNotFoundException("the file is missing"));
        }
        else
        {
            try
            {
                return Read(path, parse);
            }
            catch (SaveCorruptedException e)
            {
                failure = e;
            }
        }
        if (!File.Exists(backup))
        {
            Log.Error(failure.Message.TrimEnd('.') + "; it has no backup");
            return null;
        }
        byte[] bytes;
        T value;
        try
        {
            bytes = ReadBounded(backup, MaxSaveFileBytes);
            value = Decode(backup, bytes, parse);
        }
        catch (SaveCorruptedException e)
        {
            Log.Error(failure.Message.TrimEnd('.') + "; " + e.Message.TrimEnd('.') + " either");
            return null;
        }
        Log.Error(failure.Message.TrimEnd('.') + "; its backup " + Path.GetFileName(backup) + " is read instead");
        failure = null;
        try
        {
            var aside = File.Exists(path) ? KeepDamaged(path, Stamp(), stayInPlace: true) : null;
            SafeFile.Write(path, bytes, keepBackup: false);
            Log.Warning("Restored " + Path.GetFileName(path) + " from its backup (the changes of its last write are lost)"
                + (aside != null ? "; the damaged file is kept as " + Path.GetFileName(aside) : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The backup's content is in memory, and the next write of this record stores it.
            Log.Exception(e, "Restoring " + Path.GetFileName(path) + " from its backup");
        }
        return value;
    }

    private static string Stamp() => GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a damaged file as "name.damaged-stamp", never over an earlier one. With
    /// <paramref name="stayInPlace"/> it is copied, so the name is never missing while it is replaced;
    /// a file too large for any save is moved instead of copied.
    /// </summary>
    private static string KeepDamaged(string file, string stamp, bool stayInPlace)
    {
        var aside = FreeName(file + DamagedSuffix + stamp);
        if (stayInPlace && new FileInfo(file).Length <= MaxSaveFileBytes)
            File.Copy(file, aside);
        else
            File.Move(file, aside);
        return aside;
    }

    private static string FreeName(string path)
    {
        var candidate = path;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = path + "-" + Number(n);
        return candidate;
    }

    private static void WriteFile(string path, byte[] plain) => SafeFile.Write(path, Cipher.Encrypt(plain));

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or CryptographicException or NotSupportedException;

    private static void ReportWriteFailure(Exception e, string path) => Log.Exception(e, "Saving " + Path.GetFileName(path));

    /// <summary>
    /// The device identifier the save key is made from: stored once, so a machine keeps reading
    /// its own saves. A platform without a usable identifier gets a random one. It is kept in its
    /// own file beside the saves (read first) and in the preferences; either restores the other.
    /// </summary>
    public static string GetUniqueID()
    {
        var fromFile = ReadDeviceIdFile();
        var stored = Preferences.GetString(PreferenceKeys.BrisalonID, PreferenceKeys.DefaultDeviceId);
        string id;
        if (fromFile != null)
        {
            id = fromFile;
        }
        else if (stored != PreferenceKeys.DefaultDeviceId)
        {
            id = stored;
        }
        else
        {
            id = StringHelper.DeviceIdSource();
            if (id == DeviceInfo.Unknown || id.Length <= 4)
                id = StringHelper.GetRandomString(10);
        }
        if (stored != id)
        {
            if (stored != PreferenceKeys.DefaultDeviceId)
                Log.Warning("The preferences held another device identifier than " + DeviceIdFileName + "; the file's is used");
            Preferences.SetString(PreferenceKeys.BrisalonID, id);
            Preferences.Save();
        }
        if (fromFile != id)
            WriteDeviceIdFile(id);
        return id;
    }

    /// <summary>The identifier on its first line and a SHA-256 of it on the second, so that damage shows.</summary>
    private static string DeviceIdText(string id) => id + "\n" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id))) + "\n";

    private static string? ReadDeviceIdFile()
    {
        foreach (var file in new[] { DeviceIdFile, DeviceIdFile + SafeFile.BackupSuffix })
        {
            if (!File.Exists(file))
                continue;
            try
            {
                var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(ReadBounded(file, MaxDeviceIdFileBytes));
                var id = text.Split('\n')[0];
                if (id.Length > 0 && !id.Any(char.IsControl) && text == DeviceIdText(id))
                    return id;
                Log.Warning(Path.GetFileName(file) + " is damaged");
            }
            catch (Exception e) when (e is SaveCorruptedException or DecoderFallbackException)
            {
                Log.Warning(Path.GetFileName(file) + " cannot be read: " + (e is SaveCorruptedException { InnerException: { } inner } ? inner.Message : e.Message));
            }
        }
        return null;
    }

    private static void WriteDeviceIdFile(string id)
    {
        try
        {
            SafeFile.Write(DeviceIdFile, Encoding.UTF8.GetBytes(DeviceIdText(id)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The preferences still hold it; the next start tries again.
            Log.Exception(e, "Writing " + DeviceIdFileName);
        }
    }

    /// <summary>
    /// Ends the running store and removes the game file and the glider files 0, 1, 2 … up to the
    /// first missing one, with their backups; the next access starts afresh. Nothing is deleted
    /// that a player could want back: the files are moved into a time-stamped folder under
    /// <see cref="DiscardedFolderName"/>. Only files that a store started on an empty folder wrote
    /// in this run, before any game record, are simply deleted.
    /// </summary>
    public static void CleanupSaves()
    {
        bool keep = current == null || current.foundSavesAtStart || File.Exists(GameDataFile) || File.Exists(GameDataFile + SafeFile.BackupSuffix);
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
            if (keep)
            {
                var folder = MoveSaves(Path.Combine(Application.persistentDataPath, DiscardedFolderName, Stamp()));
                if (folder != null)
                    Log.Info("The discarded saves are kept in '" + Path.GetRelativePath(Application.persistentDataPath, folder) + "'");
            }
            else
            {
                SafeFile.Delete(GameDataFile);
                for (int n = 0; File.Exists(GliderFile(n)); n++)
                    SafeFile.Delete(GliderFile(n));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Removing the save files");
        }
    }

    /// <summary>Moves the save files with their backups and temporaries into a new folder; null when there were none.</summary>
    private static string? MoveSaves(string folder)
    {
        folder = FreeName(folder);
        bool created = false;
        void Move(string path)
        {
            // The backup first: an interrupted move never leaves a backup without its file.
            foreach (var file in new[] { path + SafeFile.BackupSuffix, path + SafeFile.TemporarySuffix, path })
            {
                if (!File.Exists(file))
                    continue;
                if (!created)
                    Directory.CreateDirectory(folder);
                created = true;
                File.Move(file, Path.Combine(folder, Path.GetFileName(file)));
            }
        }
        Move(GameDataFile);
        for (int n = 0, count = GliderFileCount(); n < count; n++)
            Move(GliderFile(n));
        return created ? folder : null;
    }

    /// <summary>Resets the keys the menu hands over between scenes, for a new game.</summary>
    public static void CleanPreferences()
    {
        Preferences.SetString(PreferenceKeys.CountryCompleted, "");
        Preferences.SetInt(PreferenceKeys.CountryUnlocked, 0);
        Preferences.SetString(PreferenceKeys.OpenShopWindow, "");
        Preferences.SetInt(PreferenceKeys.OpenCorvale, 0);
        Preferences.SetString(PreferenceKeys.SelectedCountry, "");
        Preferences.SetInt(PreferenceKeys.SelectedChapter, 0);
        Preferences.SetInt(PreferenceKeys.LastFlownGlider, -1);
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
        var stamp = Stamp();
        void Keep(string path)
        {
            foreach (var file in new[] { path + SafeFile.BackupSuffix, path })
            {
                if (File.Exists(file))
                    kept.Add(KeepDamaged(file, stamp, stayInPlace: false));
            }
        }
        try
        {
            Keep(GameDataFile);
            for (int n = 0, count = GliderFileCount(); n < count; n++)
                Keep(GliderFile(n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Moving damaged saves aside");
        }
        return kept;
    }

    /// <summary>
    /// Glider <paramref name="n"/>, whose file and backup are both unreadable: both are kept aside
    /// and the glider starts again with an empty build, so the numbering keeps no gap. Its cockpit
    /// is the first configured one that no other glider carries, which is the one it had unless
    /// gliders were added out of the usual order.
    /// </summary>
    private void ReplaceLostGlider(int n)
    {
        var path = GliderFile(n);
        var cockpit = XMLGameConfigReader.GetCockpits().FirstOrDefault(c => !gliderBuilds.Values.Any(g => g.cockpitName == c)) ?? CodeNames.StartingCockpit;
        var record = new SerializableGliderBuild { cockpitName = cockpit };
        gliderBuilds[n] = record;
        try
        {
            var stamp = Stamp();
            var kept = new List<string>();
            if (File.Exists(path + SafeFile.BackupSuffix))
                kept.Add(KeepDamaged(path + SafeFile.BackupSuffix, stamp, stayInPlace: false));
            if (File.Exists(path))
                kept.Add(KeepDamaged(path, stamp, stayInPlace: true));
            SafeFile.Write(path, Cipher.Encrypt(SaveSerializer.Serialize(record)), keepBackup: false);
            Log.Warning("Glider " + Number(n) + " starts again with an empty build on " + cockpit
                + (kept.Count > 0 ? "; the unreadable files are kept as " + string.Join(", ", kept.Select(Path.GetFileName)) : "; its file was missing"));
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Log.Exception(e, "Replacing the unreadable " + Path.GetFileName(path));
        }
    }
}
