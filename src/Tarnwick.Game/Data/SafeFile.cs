using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// Replaces a file so that, whenever the process dies, either the old or the new content is
/// there under its name: write a temporary file beside it, flush it to disk, keep a copy of the
/// old file as "name.bak", then rename the temporary file over the old one.
/// </summary>
internal static class SafeFile
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";

    public enum Step { TemporaryWritten, BackupKept, Replaced }

    /// <summary>Tests make the write fail after a step, as a killed process would leave it.</summary>
    internal static Action<Step>? Interrupt;

    static SafeFile() => StaticState.Register(() => Interrupt = null);

    /// <summary>
    /// Without <paramref name="keepBackup"/> the old file is not copied to the backup: for a repair,
    /// where the old file is damaged and already set aside.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        var temporary = path + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        Interrupt?.Invoke(Step.TemporaryWritten);
        if (keepBackup && File.Exists(path))
            File.Copy(path, path + BackupSuffix, overwrite: true);
        Interrupt?.Invoke(Step.BackupKept);
        File.Move(temporary, path, overwrite: true);
        Interrupt?.Invoke(Step.Replaced);
    }

    /// <summary>Removes a file with its backup and any temporary file left by an interrupted write.</summary>
    public static void Delete(string path)
    {
        // The file itself last, so an interrupted delete never leaves a backup without its file.
        File.Delete(path + BackupSuffix);
        File.Delete(path + TemporarySuffix);
        File.Delete(path);
    }
}
