using System.Reflection;
using Tarnwick.Engine.Platform;

namespace Tarnwick.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }

/// <summary>The running program: folders, focus, quitting, opening addresses.</summary>
public static class Application
{
    internal static bool quitRequested;
    internal static bool focused = true;
    internal static bool headless;
    internal static string dataPath = "";

    /// <summary>The persistent data folder (saves, preferences, logs).</summary>
    public static string persistentDataPath => dataPath;

    /// <summary>Shipped, read-only content beside the executable.</summary>
    public static string contentPath => DataPaths.ContentRoot;

    public static bool isFocused => focused;

    /// <summary>True without a window (tests, --headless).</summary>
    public static bool isHeadless => headless;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Frames per second the desktop host aims for.</summary>
    public static int targetFrameRate { get; set; } = DefaultFrameRate;

    private const int DefaultFrameRate = 60;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Raised once before the host shuts down.</summary>
    public static event Action? quitting;

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Hands addresses to the desktop; tests replace it to record them without a browser.</summary>
    public static IUrlOpener urlOpener { get; set; } = ShellUrlOpener.Default;

    /// <summary>
    /// Opens a web page, mail link or local file with the desktop; false (and logged) when none can.
    /// Local files are opened only from inside the persistent data folder, links followed.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeMailto && uri.Scheme != Uri.UriSchemeFile))
        {
            Log.Error("Refusing to open '" + url + "': only http, https, mailto and file addresses are opened.");
            return false;
        }
        if (uri.IsFile && (uri.IsUnc || dataPath.Length == 0 || !DataPaths.IsInside(dataPath, uri.LocalPath)))
        {
            Log.Error("Refusing to open '" + url + "': local files are opened only from inside the data folder '" + dataPath + "'.");
            return false;
        }
        return urlOpener.Open(uri.AbsoluteUri);
    }

    internal static void SetFocus(bool value)
    {
        if (focused == value)
            return;
        focused = value;
        EngineRuntime.CurrentOrNull?.BroadcastFocus(value);
        focusChanged?.Invoke(value);
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void Reset()
    {
        quitRequested = false;
        focused = true;
        headless = false;
        dataPath = "";
        targetFrameRate = DefaultFrameRate;
        focusChanged = null;
        quitting = null;
        urlOpener = ShellUrlOpener.Default;
    }
}
