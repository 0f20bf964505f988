using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// Opens addresses from the link settings in the system's browser or mail client. When none can be
/// opened the player is shown the address, so it can be copied by hand.
/// </summary>
public static class LinkOpener
{
    /// <summary>An address from the link settings: only https and mailto are ever opened.</summary>
    public static bool OpenPage(string url)
    {
        if (!LinkSettings.IsAllowed(url))
            return Refuse(url, "only https and mailto addresses are opened from '" + LinkSettings.SettingsResource + "'");
        return Open(url);
    }

    /// <summary>
    /// A mail link with a subject. Spaces must reach the mail client as "%20": some clients show a "+" literally.
    /// </summary>
    public static string MailLink(string address, string subject)
        => "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject).Replace("+", "%20");

    public static bool Open(string url)
    {
        if (Application.OpenURL(url))
            return true;
        Explain(Localisation.Format("Info.LinkNotOpened", ("value", url)));
        return false;
    }

    public static bool Refuse(string address, string why)
    {
        Log.Error("Refusing to open '" + address + "': " + why + ".");
        Explain(Localisation.Get("Info.LinkRefused"));
        return false;
    }

    // Only a notice: without the window template (bare test scenes) the log already has it.
    public static void Explain(string text)
    {
        if (Resources.Exists(UIHelper.DialogWindowResource))
            UIHelper.CreateDialogWindow(text).HideCloseButton();
    }
}
