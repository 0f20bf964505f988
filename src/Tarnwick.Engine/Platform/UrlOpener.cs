using System.Diagnostics;

namespace Tarnwick.Engine.Platform;

/// <summary>Shows an address (web page, mail link, local file) to the player with the desktop's own programs.</summary>
public interface IUrlOpener
{
    /// <summary>False when nothing could open it.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens addresses with the desktop's default handler (xdg-open on Linux). When there is none, the
/// address goes to the clipboard so the player can still paste it into a browser.
/// </summary>
public class ShellUrlOpener : IUrlOpener
{
    public static readonly ShellUrlOpener Default = new();

    /// <summary>Writes the system clipboard; installed by the windowed host, absent headless.</summary>
    internal static Action<string>? clipboard;

    public bool Open(string url)
    {
        try
        {
            Launch(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("No program could open " + url + " (" + e.Message + "); the address goes to the clipboard.");
            CopyToClipboard(url);
            return false;
        }
    }

    protected virtual void Launch(string url)
    {
        using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
    }

    protected virtual void CopyToClipboard(string url)
    {
        try
        {
            clipboard?.Invoke(url);
        }
        catch (Exception e)
        {
            Log.Warning("The clipboard could not take the address: " + e.Message);
        }
    }
}
