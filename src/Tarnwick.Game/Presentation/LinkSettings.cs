using System.Text.Json;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// The build's outside addresses ("Settings/Links"): community page, support site and mail, store
/// pages. A missing or damaged file gives the defaults below, so a button never opens nothing.
/// </summary>
public sealed class LinkSettings
{
    public const string SettingsResource = "Settings/Links";

    public string CommunityPage { get; private set; } = "https://tarnwick.example/community";
    public string SupportSite { get; private set; } = "https://tarnwick.example/support";
    public string OtherAppStorePage { get; private set; } = "https://tarnwick.example/games";
    public string StorePage { get; private set; } = "https://tarnwick.example/store";
    public string SupportMail { get; private set; } = "support@tarnwick.example";
    public string FeedbackSubject { get; private set; } = "Tarnwick: Glider Workshop Feedback";

    /// <summary>
    /// Whether an address from these settings may be handed to the desktop: secure web pages and mail
    /// links only, so a tampered file can neither open local files nor run anything.
    /// </summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    /// <summary>Read afresh each time: a button press is rare and the file is tiny.</summary>
    public static LinkSettings Load()
    {
        var settings = new LinkSettings();
        if (!Resources.Exists(SettingsResource))
        {
            Log.Warning("The content registers no '" + SettingsResource + "'; using the default addresses.");
            return settings;
        }
        // A registered file that cannot be read is reported by the resources already.
        var asset = Resources.Load<TextAsset>(SettingsResource);
        if (asset == null)
            return settings;
        List<string>? problems = null;
        try
        {
            using var doc = JsonDocument.Parse(asset.bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file is not a JSON object");
            settings.CommunityPage = Text(root, nameof(CommunityPage), settings.CommunityPage, ref problems);
            settings.SupportSite = Text(root, nameof(SupportSite), settings.SupportSite, ref problems);
            settings.OtherAppStorePage = Text(root, nameof(OtherAppStorePage), settings.OtherAppStorePage, ref problems);
            settings.StorePage = Text(root, nameof(StorePage), settings.StorePage, ref problems);
            settings.SupportMail = Text(root, nameof(SupportMail), settings.SupportMail, ref problems);
            settings.FeedbackSubject = Text(root, nameof(FeedbackSubject), settings.FeedbackSubject, ref problems);
        }
        catch (JsonException e)
        {
            Log.Error("'" + SettingsResource + "' is damaged (" + e.Message + "); using the default addresses.");
            return new LinkSettings();
        }
        if (problems != null)
            Log.Warning("'" + SettingsResource + "' lacks " + string.Join(", ", problems) + "; those use their defaults.");
        return settings;
    }

    /// <summary>
    /// Creates the list only at the first miss, hence the ref; null afterwards means every value
    /// was found.
    /// </summary>
    private static string Text(JsonElement root, string name, string fallback, ref List<string>? problems)
    {
        // Absent, non-string and empty values all count as missing: "StorePage": "" keeps the
        // default and is listed, while a single space is accepted.
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        (problems ??= new()).Add(name);
        return fallback;
    }
}
