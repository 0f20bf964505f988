/*
 * Holds int, float and string settings in one static dictionary, with the lock, the file path and
 * two flags as the shared state. Initialise clears that state and loads the file through Parse and
 * ReadEntry, which skip single bad entries and reject a file whose outline is wrong. The getters
 * and setters then touch only memory, and Save writes the whole dictionary back when the dirty
 * flag is set. Initialise must run before Save has a file to write, and it drops values set
 * earlier. Content that could not be fully read is put aside before a save may replace it.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarnwick.Engine;

/// <summary>
/// Small typed settings (volume, language, last course…) kept in one JSON file. Changes stay in memory until
/// <see cref="Save"/>, which the host also calls at exit.
/// </summary>
public static class Preferences
{
    /// <summary>
    /// Written by Write and compared in Parse. Raising it makes existing files take the mismatch
    /// path there: their entries are still read where possible, and a copy of the file is kept.
    /// </summary>
    private const int FormatVersion = 1;
    /// <summary>Far above any real preferences file (a few KiB); a bigger one is damage and is never read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>
    /// Appended to the full path, so a kept file sits beside the original: prefs.json becomes
    /// prefs.json.damaged.
    /// </summary>
    private const string DamagedSuffix = ".damaged";
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Each kind has a matching type name in the file, spelled out in both ReadEntry and Write. A
    /// new kind needs a case in both, or its values will not survive a save and reload.
    /// </summary>
    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field named by Kind carries the value; the others hold zero or null. Text is
    /// non-null whenever Kind is String, because SetString and ReadEntry both make sure of it, and
    /// GetString relies on that.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>
    /// Guards the dictionary, the path and both flags. The private helpers that load, parse, write
    /// or put files aside take no lock themselves and expect the caller to hold it.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? filePath;
    /// <summary>
    /// True when memory differs from what was last loaded or saved. Loading leaves it false even if
    /// entries were skipped, so a damaged file is not rewritten until a setting changes.
    /// </summary>
    private static bool dirty;
    // The file on disk holds something we could not read; it must be copied aside before it is replaced.
    private static bool unsecuredOldFile;

    /// <summary>The file given to <see cref="Initialise"/>, or null before it.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return filePath; }
    }

    /// <summary>Forgets what is in memory and loads <paramref name="path"/>; a missing file means no preferences yet.</summary>
    public static void Initialise(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (Gate)
        {
            // Clearing comes before loading because Parse only adds to the dictionary; without it,
            // settings of a previously loaded file would mix with the new ones.
            ClearState();
            // Made absolute once, so a later change of the working directory cannot send Save to a
            // different file.
            filePath = Path.GetFullPath(path);
            Load(filePath);
        }
    }

    /// <summary>Drops everything without saving.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            ClearState();
            filePath = null;
        }
    }

    /// <summary>
    /// The stored type must match exactly, with no conversion: after SetFloat("volume", 1f),
    /// GetInt("volume", 5) returns 5. The same holds for the other getters.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var entry) ? entry.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var entry) ? entry.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") => TryGet(key, Kind.String, out var entry) ? entry.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Only finite values: a NaN or infinity in a setting would travel on into physics or audio.</summary>
    public static void SetFloat(string key, float value)
    {
        // Also protects saving: the JSON writer throws on NaN and infinity, and that exception is
        // not one Save catches. A rejected value leaves any earlier value of the key in place.
        if (!float.IsFinite(value))
        {
            Log.Warning("Ignoring preference '" + key + "': " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a finite number");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Unpaired surrogates would silently turn into U+FFFD on disk and come back as a different value.
        if (!IsWellFormed(value))
        {
            Log.Warning("Ignoring preference '" + key + "': its value is not valid Unicode text");
            return;
        }
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Removing an absent key changes nothing, so it does not cause a write.
            if (Entries.Remove(key))
                dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Entries.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed. Returns false when it could not be written; the values stay in memory
    /// and the old file stays as it was, so a later call can try again.
    /// </summary>
    public static bool Save()
    {
        lock (Gate)
        {
            // With nothing changed this counts as success, even before Initialise, when there is
            // no path.
            if (!dirty)
                return true;
            if (filePath == null)
            {
                Log.Warning("Preferences were changed before Initialise; there is no file to save them to");
                return false;
            }
            // Tries the copy again if it failed, or was not attempted, during loading. Success
            // clears the flag, so later saves do not make further copies.
            if (unsecuredOldFile && !SecureOldFile(filePath))
            {
                Log.Error("Not saving preferences: '" + filePath + "' could not be read or copied aside, and saving would replace it");
                return false;
            }
            var temp = filePath + TempSuffix;
            try
            {
                // Write beside the target and move over it, so a crash mid-write leaves the old file whole.
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    Write(stream);
                    // The bytes must reach the disk before the rename below; otherwise a power cut
                    // could leave the new name pointing at incomplete content.
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, filePath, overwrite: true);
                // Cleared only after the move succeeds, so a failure at any earlier step leaves
                // the changes pending for the next call.
                dirty = false;
                return true;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                Log.Exception(e, "Could not save preferences to '" + filePath + "'");
                TryDelete(temp);
                return false;
            }
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Entries.TryGetValue(key, out entry) && entry.Kind == kind)
                return true;
        }
        entry = default;
        return false;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Two different keys with unpaired surrogates could both be written with U+FFFD and become
        // one key on reload, so such keys are kept out here.
        if (!IsWellFormed(key))
        {
            Log.Warning("Ignoring a preference whose key is not valid Unicode text");
            return;
        }
        lock (Gate)
        {
            Entries[key] = entry;
            dirty = true;
        }
    }

    private static void ClearState()
    {
        Entries.Clear();
        dirty = false;
        unsecuredOldFile = false;
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info("No preferences file at '" + path + "' yet; starting with defaults");
                return;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                Log.Error("Preferences file '" + path + "' is " + stream.Length + " bytes, more than the " + MaxFileBytes + " it may have; starting with defaults");
                // Closed early because an open handle without delete sharing would block the move
                // on Windows. The second dispose at the end of the scope does nothing.
                stream.Dispose();
                unsecuredOldFile = true;
                MoveOldFileAside(path);
                return;
            }
            bytes = new byte[stream.Length];
            // Throws an IOException subtype if the file shrinks after its length was taken, so a
            // short read is handled as a failed one. An empty file passes here and is reported by
            // Parse as invalid JSON.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log.Exception(e, "Could not read preferences from '" + path + "'; starting with defaults");
            // No copy is attempted now, since the file has just refused to be read; Save tries
            // before it replaces anything.
            unsecuredOldFile = true;
            return;
        }

        var problem = Parse(bytes, out var skipped);
        if (problem != null)
        {
            Entries.Clear();
            Log.Error("Preferences file '" + path + "' is damaged (" + problem + "); starting with defaults");
        }
        else
        {
            Log.Info("Loaded " + Entries.Count + " preferences from '" + path + "'" + (skipped > 0 ? "; " + skipped + " could not be read" : ""));
            if (skipped == 0)
                return;
        }
        // Set before the attempt, because SecureOldFile clears it only on success. If the copy
        // fails, the flag stays and Save has to try again.
        unsecuredOldFile = true;
        SecureOldFile(path);
    }

    /// <summary>Fills <see cref="Entries"/>; returns why the whole file is unusable, or null.</summary>
    private static string? Parse(byte[] bytes, out int skipped)
    {
        skipped = 0;
        var json = bytes.AsMemory();
        // The UTF-8 byte order mark is three bytes long and the JSON parser rejects it, so it is
        // sliced off first.
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var versionNumber))
                return "no version number";
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "no entries object";
            if (versionNumber != FormatVersion)
            {
                // Probably written by a newer build: read what we understand and keep the original.
                Log.Warning("Preferences file has format version " + versionNumber + ", expected " + FormatVersion + "; reading what can be understood");
                // Counted as a skip so that Load keeps a copy even when every entry reads well;
                // the next save writes the current version number over the file.
                skipped++;
            }

            var index = 0;
            foreach (var property in entries.EnumerateObject())
            {
                index++;
                string key;
                try
                {
                    key = property.Name;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning("Skipping preferences entry #" + index + ": its key is not valid text");
                    skipped++;
                    continue;
                }
                var reason = ReadEntry(property.Value, out var entry);
                if (reason != null)
                {
                    Log.Warning("Skipping preferences entry '" + key + "': " + reason);
                    skipped++;
                    continue;
                }
                // For a duplicated key the last readable entry wins; a later unreadable one leaves
                // the earlier value standing.
                Entries[key] = entry;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason for the log. The caller uses the entry only
    /// when the reason is null.
    /// </summary>
    private static string? ReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
            return "not an object";
        if (!element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            return "no type";
        if (!element.TryGetProperty("value", out var value))
            return "no value";
        try
        {
            switch (type.GetString())
            {
                case "int":
                    // Fractions and out-of-range numbers are refused, not rounded or clamped:
                    // 2147483648 is one above the largest int, so that entry is skipped.
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                        return "value is not a 32-bit integer";
                    entry = new Entry(Kind.Int, i, 0f, null);
                    return null;
                case "float":
                    if (!TryReadFloat(value, out var f, out var reason))
                        return reason;
                    entry = new Entry(Kind.Float, 0, f, null);
                    return null;
                case "string":
                    if (value.ValueKind != JsonValueKind.String)
                        return "value is not a string";
                    var text = value.GetString()!;
                    if (!IsWellFormed(text))
                        return "value is not valid Unicode text";
                    entry = new Entry(Kind.String, 0, 0f, text);
                    return null;
                default:
                    return "unknown type '" + type.GetString() + "'";
            }
        }
        catch (InvalidOperationException)
        {
            // Escapes or bytes that do not decode to text.
            return "value is not valid text";
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result, out string reason)
    {
        // Preset for the early returns; it is filled in on success too, so callers read it only
        // when the result is false.
        reason = "value is not a float";
        result = 0f;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetSingle(out result))
                return false;
        }
        else if (value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity")
        {
            // Older files wrote these as text.
            result = float.NaN;
        }
        else
        {
            return false;
        }
        // Catches the text forms above and also numbers too large for a float, such as 1e999,
        // which can parse as infinity.
        if (float.IsFinite(result))
            return true;
        reason = "value is not a finite number; the default is used";
        return false;
    }

    private static void Write(Stream stream)
    {
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var writer = new Utf8JsonWriter(stream, options);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("entries");
        // Dictionary order is not guaranteed, so sorting by key gives the same settings the same
        // file text on each save.
        foreach (var (key, entry) in Entries.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", entry.Int);
                    break;
                case Kind.Float:
                    writer.WriteString("type", "float");
                    writer.WriteNumber("value", entry.Float);
                    break;
                case Kind.String:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", entry.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // Pushes the writer's buffer into the stream. Disposing the writer leaves the stream open,
        // which Save needs for its own flush to disk.
        writer.Flush();
    }

    /// <summary>Copies an unreadable file aside so that saving over it loses nothing.</summary>
    private static bool SecureOldFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var copy = FreeDamagedPath(path);
                File.Copy(path, copy, overwrite: false);
                Log.Warning("Kept a copy of the original preferences file as '" + copy + "'");
            }
            // Also reached when the file no longer exists: nothing is left to lose, so saving may
            // go ahead.
            unsecuredOldFile = false;
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log.Exception(e, "Could not keep a copy of the original preferences file");
            return false;
        }
    }

    /// <summary>Moves a file too large to copy cheaply aside; on failure the next save copies it first.</summary>
    private static void MoveOldFileAside(string path)
    {
        try
        {
            var aside = FreeDamagedPath(path);
            // A rename within the same folder, so no content is copied. Afterwards no file remains
            // at the path until the next save that has changes.
            File.Move(path, aside);
            Log.Warning("Moved the original preferences file aside as '" + aside + "'");
            unsecuredOldFile = false;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log.Exception(e, "Could not move the original preferences file aside");
        }
    }

    private static string FreeDamagedPath(string path)
    {
        // An earlier damaged copy is kept too.
        var candidate = path + DamagedSuffix;
        // Tries .damaged, then .damaged.1 up to .damaged.999. If all are taken, the last name is
        // returned although it exists; the copy or move then fails instead of overwriting it, and
        // the old file stays marked as not yet kept.
        for (var n = 1; File.Exists(candidate) && n < 1000; n++)
            candidate = path + DamagedSuffix + "." + n;
        return candidate;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Only a stray temp file; the next save overwrites it.
        }
    }

    /// <summary>
    /// Decides which failures are logged and survived. Other exceptions, such as those from
    /// programming errors, pass through to the caller.
    /// </summary>
    private static bool IsIoFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
