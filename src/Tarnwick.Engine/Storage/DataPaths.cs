namespace Tarnwick.Engine;

/// <summary>Where the game keeps what it writes (preferences, saves, logs) and where it reads shipped content.</summary>
public static class DataPaths
{
    private const string FolderName = "Tarnwick";
    private const string UnixFolderName = "tarnwick";

    /// <summary>Shipped, read-only data. Tests point it at their own folder.</summary>
    public static string ContentRoot { get; set; } = DefaultContentRoot;

    private static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// The persistent data folder, created if needed: <paramref name="overrideDirectory"/> when given, else the
    /// platform's per-user application data folder.
    /// </summary>
    public static string Resolve(string? overrideDirectory)
    {
        var directory = string.IsNullOrWhiteSpace(overrideDirectory) ? DefaultDirectory() : Path.GetFullPath(overrideDirectory);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not fatal here: the game still runs, and each later write reports its own failure.
            Log.Exception(e, "Could not create the data folder '" + directory + "'");
        }
        return directory;
    }

    /// <summary>
    /// Makes sure a folder the player named can be the data folder: it is created if missing and must
    /// take a file. False, with the reason, when it is empty, is a file or device, or cannot be created
    /// or written; then nothing has been written.
    /// </summary>
    public static bool TryPrepare(string directory, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(directory))
        {
            problem = "no folder was given.";
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(directory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "it is not a valid path (" + e.Message + ").";
            return false;
        }
        if (File.Exists(full))
        {
            problem = "'" + full + "' is a file, not a folder.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "the folder '" + full + "' cannot be created (" + e.Message + ").";
            return false;
        }
        try
        {
            // Gone again when closed: only whether the folder takes a file is learnt.
            using (new FileStream(Path.Combine(full, ".tarnwick-write-test-" + Environment.ProcessId), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "nothing can be written into '" + full + "' (" + e.Message + ").";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="path"/> lies inside <paramref name="folder"/> once ".." and every
    /// symbolic link on the way (in either) are followed; false when the links cannot be followed.
    /// </summary>
    public static bool IsInside(string folder, string path)
    {
        try
        {
            var root = RealPath(folder, 0);
            var real = RealPath(path, 0);
            if (root == null || real == null)
                return false;
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            root = Path.TrimEndingDirectorySeparator(root);
            return real.StartsWith(root, comparison) && real.Length > root.Length && real[root.Length] == Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // The path the file system means: each link replaced by its target, from the root down.
    private static string? RealPath(string path, int depth)
    {
        // The bound the kernel uses for chains of links.
        if (depth > 40)
            return null;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                var resolved = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                if (resolved == null)
                    return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Puts <see cref="ContentRoot"/> back beside the executable.</summary>
    public static void Reset() => ContentRoot = DefaultContentRoot;

    private static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (appData.Length > 0)
                return Path.Combine(appData, FolderName);
        }
        else
        {
            // Relative values are invalid for XDG variables and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
                return Path.Combine(xdg, UnixFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (home.Length > 0)
                return Path.Combine(home, ".local", "share", UnixFolderName);
        }
        // No home at all (a bare service account): keep running from a folder that surely exists.
        var fallback = Path.Combine(Path.GetTempPath(), UnixFolderName);
        Log.Warning("No user data folder is known; using '" + fallback + "'");
        return fallback;
    }
}
