using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarnwick.Engine.Platform;

/// <summary>
/// The desktop's analytics: one JSON object per line in <c>analytics.jsonl</c> in the data
/// folder, for the developers to read from a player's bug report. Nothing leaves the machine.
/// Entries wait in memory and are written on <see cref="Dispatch"/>, after each scene load and
/// when the game quits; past <see cref="MaxFileBytes"/> the file is moved to
/// <c>analytics.1.jsonl</c> (replacing the older one) and a new one begun.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    /// <summary>Integer preference: 0 turns analytics off, anything else (default 1) on.</summary>
    public const string SettingKey = "Settings.Analytics";

    public const long MaxFileBytes = 4L * 1024 * 1024;

    // Written early so a long session in one scene cannot grow the batch without bound.
    private const int MaxPendingEntries = 256;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Readable umlauts and kana in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string? folder;
    private readonly ArrayBufferWriter<byte> pending = new(4096);
    private readonly ArrayBufferWriter<byte> entry = new(512);
    private readonly Utf8JsonWriter writer;
    private readonly Action<Scene> onSceneLoaded;
    private readonly Action onQuitting;
    private int pendingEntries;
    private bool tracking;
    private bool disposed;

    /// <param name="folder">Where the file goes; null for the data folder of the running host.</param>
    public LocalAnalyticsService(string? folder = null)
    {
        this.folder = folder;
        writer = new Utf8JsonWriter(entry, WriterOptions);
        onSceneLoaded = _ => Dispatch();
        onQuitting = Dispatch;
    }

    /// <summary>The file written to, or null while no data folder is known.</summary>
    public string? FilePath
    {
        get
        {
            var directory = folder ?? Application.persistentDataPath;
            return string.IsNullOrEmpty(directory) ? null : Path.Combine(directory, FileName);
        }
    }

    public static bool IsEnabled => Preferences.GetInt(SettingKey, 1) != 0;

    public void StartTracking()
    {
        if (tracking || disposed)
            return;
        tracking = true;
        Application.quitting += onQuitting;
        if (EngineRuntime.CurrentOrNull != null)
            SceneManager.sceneLoaded += onSceneLoaded;
        Append("start", static (w, _) =>
        {
            w.WriteString("version", Application.version);
            w.WriteString("platform", Application.platform.ToString());
        }, 0);
    }

    public void LogScreen(string title) => Append("screen", static (w, s) => w.WriteString("title", s.a), new Values(title));

    public void LogEvent(string category, string action, string label, long value) => Append("event", static (w, s) =>
    {
        w.WriteString("category", s.a);
        w.WriteString("action", s.b);
        w.WriteString("label", s.c);
        w.WriteNumber("value", s.number);
    }, new Values(category, action, label, value));

    public void LogException(string description, bool fatal) => Append("exception", static (w, s) =>
    {
        w.WriteString("description", s.a);
        w.WriteBoolean("fatal", s.flag);
    }, new Values(description, flag: fatal));

    public void LogTransaction(string transactionId, string affiliation, double revenue) => Append("transaction", static (w, s) =>
    {
        w.WriteString("id", s.a);
        w.WriteString("affiliation", s.b);
        w.WriteNumber("revenue", double.IsFinite(s.amount) ? s.amount : 0d);
    }, new Values(transactionId, affiliation, amount: revenue));

    public void Dispatch()
    {
        if (pending.WrittenCount == 0)
            return;
        try
        {
            if (!IsEnabled)
                return;
            var path = FilePath;
            if (path == null)
            {
                Log.Warning("Analytics not written: there is no data folder");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new FileInfo(path);
            if (file.Exists && file.Length >= MaxFileBytes)
                File.Move(path, Path.Combine(file.DirectoryName!, RotatedFileName), overwrite: true);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(pending.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Kept entries would only pile up behind the same fault; the log shows what was lost.
            Log.Warning("Could not write analytics (" + pendingEntries + " entries dropped): " + e.Message);
        }
        finally
        {
            pending.Clear();
            pendingEntries = 0;
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Dispatch();
        disposed = true;
        tracking = false;
        Application.quitting -= onQuitting;
        SceneManager.sceneLoaded -= onSceneLoaded;
    }

    private readonly record struct Values(string? a = null, string? b = null, string? c = null, long number = 0, double amount = 0, bool flag = false);

    private void Append<TState>(string kind, Action<Utf8JsonWriter, TState> fields, TState state)
    {
        if (!tracking || !IsEnabled)
            return;
        entry.Clear();
        writer.Reset(entry);
        try
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow);
            writer.WriteString("kind", kind);
            fields(writer, state);
            writer.WriteEndObject();
            writer.Flush();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text that is not valid UTF-16 cannot be written as JSON.
            Log.Warning("Analytics entry '" + kind + "' skipped: " + e.Message);
            return;
        }
        pending.Write(entry.WrittenSpan);
        pending.Write("\n"u8);
        if (++pendingEntries >= MaxPendingEntries)
            Dispatch();
    }
}
