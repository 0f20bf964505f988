/*
 * Exercises the options panel: stored settings, sliders, language, legal documents, web links and
 * display choices. A test builds a panel below a ParentPanel that notes the messages it hears, and
 * an opener that records addresses replaces the real one, so no browser starts. Handlers are
 * called directly or through bound events, and the results are read from preferences, the data
 * folder, the log and any dialog window. Link settings come from the game's own file unless a test
 * overrides that resource, which it does before the settings are loaded.
 */
using System.ComponentModel;
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Platform;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Presentation;

public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// The dialog template is needed as well, because a refused or unopenable link tells the player
    /// through a dialog window.
    /// </summary>
    private readonly GameWorld world = new(extraContent: registry =>
    {
        registry.RegisterTextFile(LinkSettings.SettingsResource, "Settings/Links.json");
        DialogTemplate.Register(registry);
    });
    private readonly RecordingOpener opener = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists and the
    /// recorder is the opener in force when a test starts.
    /// </summary>
    public OptionsTests() => Application.urlOpener = opener;

    public void Dispose() => world.Dispose();

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> opened = new();

        public bool Open(string url)
        {
            opened.Add(url);
            // Reports success, so the panel takes the address as opened and shows no dialog.
            return true;
        }
    }

    /// <summary>
    /// Stands for the menu that holds the panel. The panel reaches these methods by name, so names
    /// and parameter types must stay as they are; the order of the entries is the order of the
    /// calls.
    /// </summary>
    private sealed class ParentPanel : Behaviour
    {
        public readonly List<string> heard = new();

        public void OnSetSteeringSensitivity(float value) => heard.Add("sensitivity " + value.ToString(CultureInfo.InvariantCulture));

        public void OnInvertAxisChange(bool value) => heard.Add("invert " + value);

        public void OnTiltControlChange(bool value) => heard.Add("tilt " + value);

        public void OnOptionsClosed() => heard.Add("closed");
    }

    /// <summary>
    /// Full alpha, so a changed alpha is visible, and three different colour parts, so a mix-up
    /// among them would be as well.
    /// </summary>
    private static readonly Color GlowColour = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// Wires up by hand what a scene would. The version text has no field and is found by its
    /// object name, and the pushed button image lies outside the panel, so hiding the panel does
    /// not hide it.
    /// </summary>
    private (OptionsController options, ParentPanel parent) NewPanel()
    {
        var parent = new GameObject("Canvas").AddComponent<ParentPanel>();
        var panel = new GameObject("Options", parent.transform);
        var options = panel.AddComponent<OptionsController>();
        options.musicSlider = new GameObject("Music", panel.transform).AddComponent<Slider>();
        options.sfxSlider = new GameObject("Effects", panel.transform).AddComponent<Slider>();
        options.sensitivitySlider = new GameObject("Sensitivity", panel.transform).AddComponent<Slider>();
        options.soundGlow1 = Glow(panel);
        options.soundGlow2 = Glow(panel);
        options.toggleInvertAxis = new GameObject("Invert", panel.transform).AddComponent<Toggle>();
        options.toggleTiltControl = new GameObject("Tilt", panel.transform).AddComponent<Toggle>();
        options.pushedButtonImage = new GameObject("OptionsButtonPushed");
        new GameObject("BuildVersionText", panel.transform).AddComponent<Text>();
        return (options, parent);
    }

    private static Image Glow(GameObject panel)
    {
        var image = new GameObject("Glow", panel.transform).AddComponent<Image>();
        image.color = GlowColour;
        return image;
    }

    /// <summary>
    /// The clips hold zero samples: the tests count the sounds that were started and do not need to
    /// hear them.
    /// </summary>
    private static SoundManager NewSoundManager()
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        manager.hudAudioClips = Enumerable.Range(0, 14).Select(i => new AudioClip("hud" + i, new short[4410], 1)).ToArray();
        return manager;
    }

    [Fact]
    public void Opening_loads_the_stored_settings_and_closing_tells_the_parent_the_current_ones()
    {
        // Two settings are stored and tilt is not, so the expected "tilt False" shows the default
        // for a missing key.
        Preferences.SetFloat(PreferenceKeys.SteeringSensitivity, 0.25f);
        Preferences.SetInt(PreferenceKeys.InvertAxisY, 1);
        var (options, parent) = NewPanel();

        options.OnSetOptions();

        Assert.Equal(["sensitivity 0.25", "invert True", "tilt False"], parent.heard);
        Assert.Equal(0.25f, options.sensitivitySlider!.value);
        Assert.True(options.toggleInvertAxis!.isOn);
        Assert.False(options.toggleTiltControl!.isOn);
        Assert.Equal("Build " + Application.version, options.transform.Find("BuildVersionText")!.gameObject.GetComponent<Text>()!.text);

        parent.heard.Clear();
        // Bound after opening, so the handler reacts to the change made here and not to the
        // loading of the stored values.
        options.toggleTiltControl.onValueChanged.AddPersistent(options, nameof(OptionsController.OnToggleTiltControlChanged));
        options.toggleTiltControl.isOn = true;
        options.OnCloseOptionsButtonClicked();

        // "tilt True" appears once, so the toggle itself tells the parent nothing; closing reports
        // the three current values and then that the panel closed.
        Assert.Equal(["sensitivity 0.25", "invert True", "tilt True", "closed"], parent.heard);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TiltControl));
        Assert.False(options.gameObject.activeSelf);
        Assert.False(options.pushedButtonImage!.activeSelf);
        // Read from the file and not through Preferences, to prove that the setting was written to
        // disk and is not just in memory.
        Assert.Contains(PreferenceKeys.TiltControl, File.ReadAllText(Preferences.FilePath!));
        // Showing the panel again must bring the pushed image back without another call.
        options.gameObject.SetActive(true);
        Assert.True(options.pushedButtonImage.activeSelf);
    }

    [Fact]
    public void The_effects_slider_stores_its_value_for_effects_and_interface_and_lights_its_glow()
    {
        NewSoundManager();
        var (options, _) = NewPanel();
        options.sfxSlider!.onValueChanged.AddPersistent(options, nameof(OptionsController.OnSfxSliderChanged));

        // One slider feeds two stored volumes. It also becomes the alpha of both glows, while
        // their red, green and blue stay the same.
        options.sfxSlider.value = 0.5f;

        Assert.Equal(0.5f, Preferences.GetFloat(PreferenceKeys.EffectsVolume, 1f));
        Assert.Equal(0.5f, Preferences.GetFloat(PreferenceKeys.HudVolume, 1f));
        Assert.Equal(GlowColour.WithAlpha(0.5f), options.soundGlow1!.color);
        Assert.Equal(GlowColour.WithAlpha(0.5f), options.soundGlow2!.color);
        // The key was not stored, so the default of 1 comes back; the effects slider must not
        // touch the ambient volume.
        Assert.Equal(1f, Preferences.GetFloat(PreferenceKeys.AmbientVolume, 1f));
    }

    /// <summary>
    /// Two separate mappings start from the same culture. Spanish has an interface language but
    /// gets the English documents, Italian gets English for both, and zh-TW is given the interface
    /// code zh-CN.
    /// </summary>
    [Theory]
    // device culture, document suffix, interface language code
    [InlineData("de-AT", "DE", "de")]
    [InlineData("fr-CH", "FR", "fr")]
    [InlineData("it-IT", "EN", "en")]
    [InlineData("es-ES", "EN", "es")]
    [InlineData("zh-TW", "EN", "zh-CN")]
    public void Documents_and_interface_language_follow_the_device_language(string culture, string docsSuffix, string languageCode)
    {
        var (options, _) = NewPanel();
        // The culture belongs to the thread and not to the world, so the finally block restores it
        // for the tests that follow.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Assert.Equal(languageCode, OptionsController.GetSystemLangSuffix(SystemLanguage.Name()));
            options.OnTermsButtonClicked();
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
        var opened = Assert.Single(opener.opened);
        Assert.EndsWith("/AGB_Neutral_" + docsSuffix + ".html", opened);
    }

    /// <summary>
    /// Replaces the reader with one that notes each path and still returns the real bytes. Two
    /// presses must cause one read, from the Legal folder of the game's content, and open the copy
    /// both times.
    /// </summary>
    [Fact]
    public void A_document_is_copied_to_the_data_folder_once_and_opened_from_the_copy()
    {
        var (options, _) = NewPanel();
        var reads = new List<string>();
        options.readDocument = path =>
        {
            reads.Add(path);
            return File.ReadAllBytes(path);
        };

        options.OnLegalNoticeButtonClicked();
        options.OnLegalNoticeButtonClicked();

        var source = Assert.Single(reads);
        Assert.Equal(Path.Combine(DataPaths.ContentRoot, "Legal"), Path.GetDirectoryName(source));
        var copy = Path.Combine(world.Folder, Path.GetFileName(source));
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(copy));
        // The opener is given a file address for the copy in the data folder, not for the source.
        Assert.Equal([new Uri(copy).AbsoluteUri, new Uri(copy).AbsoluteUri], opener.opened);
    }

    /// <summary>
    /// The reader fails on both presses. Two reads show that the failure was not remembered, and
    /// the empty file search shows that no partial copy was left that a later press could take for
    /// the document.
    /// </summary>
    [Fact]
    public void An_unreadable_document_opens_nothing_logs_the_error_and_is_tried_again_next_time()
    {
        var (options, _) = NewPanel();
        int reads = 0;
        options.readDocument = path =>
        {
            reads++;
            throw new FileNotFoundException("gone", path);
        };

        using var log = new LogCapture();
        options.OnDataProtectionButtonClicked();
        options.OnDataProtectionButtonClicked();

        Assert.Empty(opener.opened);
        Assert.Equal(2, reads);
        Assert.Contains(log.Problems, line => line.Contains("Datenschutz_Hollowmere_", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(world.Folder, "Datenschutz*"));
    }

    /// <summary>
    /// Handler name, expected address and whether the press makes a click sound. The support button
    /// makes none.
    /// </summary>
    public static TheoryData<string, string, bool> Pages => new()
    {
        { nameof(OptionsController.OnFacebookButtonClicked), "https://tarnwick.example/community", true },
        { nameof(OptionsController.OnOtherAppButtonClicked), "https://tarnwick.example/games", true },
        { nameof(OptionsController.OnSupportButtonClicked), "https://tarnwick.example/support", false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Page_buttons_open_their_configured_address(string handler, string url, bool clicks)
    {
        NewSoundManager();
        var (options, _) = NewPanel();

        // Called by name, as a button in a scene would do it; nameof in the table keeps the names
        // in step.
        options.gameObject.SendMessage(handler);

        Assert.Equal([url], opener.opened);
        Assert.Equal(clicks ? 1 : 0, world.Host.Audio.Started.Count);
    }

    /// <summary>
    /// The first text breaks off, the second is valid JSON but not an object, and both give the
    /// defaults. The third is valid and sets one entry: that one is kept, the community page falls
    /// back to its default, and one warning still covers the result.
    /// </summary>
    [Theory]
    [InlineData("{ \"SupportSite\": ", "https://tarnwick.example/support")]
    [InlineData("[1, 2]", "https://tarnwick.example/support")]
    [InlineData("{ \"SupportSite\": \"https://help.example/\" }", "https://help.example/")]
    public void Link_settings_fall_back_to_the_defaults_with_one_warning(string json, string supportSite)
    {
        Resources.Override(LinkSettings.SettingsResource, new TextAsset(LinkSettings.SettingsResource, System.Text.Encoding.UTF8.GetBytes(json)));

        using var log = new LogCapture();
        var links = LinkSettings.Load();

        Assert.Equal(supportSite, links.SupportSite);
        Assert.Equal("https://tarnwick.example/community", links.CommunityPage);
        Assert.Single(log.Problems);
    }

    /// <summary>
    /// The address comes from the settings, where plain http is refused like the file and script
    /// schemes. The last row points into the game's own data folder: the legal documents are opened
    /// from there, but a setting may not name a file.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://tarnwick.example/support")]
    [InlineData("ftp://tarnwick.example/support")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("smb://server/share")]
    [InlineData("file://{data}/AGB_Neutral_EN.html")]
    public void A_hostile_link_setting_opens_nothing_is_logged_and_the_player_is_told(string url)
    {
        // InlineData takes constants and the folder is known only at run time, hence the
        // placeholder.
        url = url.Replace("{data}", world.Folder);
        // The serializer escapes the quotes and angle brackets some addresses contain, so the
        // settings stay valid JSON and the address itself is what gets judged.
        Resources.Override(LinkSettings.SettingsResource, new TextAsset(LinkSettings.SettingsResource,
            System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { SupportSite = url }))));
        var (options, _) = NewPanel();

        using var log = new LogCapture();
        options.OnSupportButtonClicked();

        Assert.Empty(opener.opened);
        // The message quotes the address just as it was set, so the log shows which setting was
        // refused.
        Assert.Contains(log.Problems, line => line.StartsWith("Refusing to open '" + url + "'", StringComparison.Ordinal));
        var window = Assert.Single(Object.FindObjectsOfType<DialogWindowController>());
        Assert.Equal(Localisation.Get("Info.LinkRefused"), window.infoText!.text);
    }

    [Theory]
    [InlineData("https://help.example/support?topic=1")]
    [InlineData("mailto:support@tarnwick.example?subject=Hello")]
    public void Secure_pages_and_mail_links_from_the_settings_are_opened(string url)
    {
        Resources.Override(LinkSettings.SettingsResource, new TextAsset(LinkSettings.SettingsResource,
            System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { SupportSite = url }))));
        var (options, _) = NewPanel();

        options.OnSupportButtonClicked();

        // The opener receives the normalised form of the address, so the expected value goes
        // through Uri too.
        Assert.Equal([new Uri(url).AbsoluteUri], opener.opened);
    }

    /// <summary>
    /// Three ways for a document name to lead elsewhere: a link where the copy would go, a name
    /// with ".." in it, and a linked folder on the way.
    /// </summary>
    public enum PlantedDocument { LinkToASystemFile, NameClimbingOut, FolderLinkedOutside }

    [Theory]
    [InlineData(PlantedDocument.LinkToASystemFile)]
    [InlineData(PlantedDocument.NameClimbingOut)]
    [InlineData(PlantedDocument.FolderLinkedOutside)]
    public void A_document_that_would_lead_out_of_the_data_folder_is_neither_written_nor_opened(PlantedDocument planted)
    {
        // A fresh name for each run, so that runs at the same time do not share the folder.
        var outside = Path.Combine(Path.GetTempPath(), "tarnwick-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        var secret = Path.Combine(outside, "secret.html");
        File.WriteAllText(secret, "not the game's");
        try
        {
            string fileName;
            switch (planted)
            {
                case PlantedDocument.LinkToASystemFile:
                    fileName = "Impressum_EN.html";
                    File.CreateSymbolicLink(Path.Combine(world.Folder, fileName), secret);
                    break;
                case PlantedDocument.NameClimbingOut:
                    // Goes up one level from the data folder and down into the outside folder,
                    // which it reaches when both lie side by side in the temporary folder.
                    fileName = Path.Combine("..", Path.GetFileName(outside), "secret.html");
                    break;
                default:
                    Directory.CreateSymbolicLink(Path.Combine(world.Folder, "Legal"), outside);
                    fileName = Path.Combine("Legal", "secret.html");
                    break;
            }
            var (options, _) = NewPanel();
            // The reader would deliver a document, so the refusal must come from the destination
            // and not from a failed read.
            options.readDocument = _ => "<p>copied</p>"u8.ToArray();

            using var log = new LogCapture();
            Assert.False(options.OpenLegalDocument(fileName));

            Assert.Empty(opener.opened);
            // A write through the link would have changed this text, and the next check finds a
            // file newly created beside it.
            Assert.Equal("not the game's", File.ReadAllText(secret));
            Assert.Equal(["secret.html"], Directory.GetFiles(outside).Select(Path.GetFileName));
            Assert.Contains(log.Problems, line => line.StartsWith("Refusing to open", StringComparison.Ordinal));
            Assert.Equal(Localisation.Get("Info.LinkRefused"), Assert.Single(Object.FindObjectsOfType<DialogWindowController>()).infoText!.text);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Keeps the real opener's handling of failures and replaces its two contacts with the system:
    /// launching fails as if no program were found, and the clipboard becomes a list.
    /// </summary>
    private sealed class NoBrowser : ShellUrlOpener
    {
        public readonly List<string> clipboard = new();

        protected override void Launch(string url) => throw new Win32Exception(2, "No such file or directory");

        protected override void CopyToClipboard(string url) => clipboard.Add(url);
    }

    [Fact]
    public void A_page_nothing_can_open_goes_to_the_clipboard_and_the_player_is_told()
    {
        var noBrowser = new NoBrowser();
        Application.urlOpener = noBrowser;
        var (options, _) = NewPanel();

        options.OnSupportButtonClicked();

        Assert.Equal(["https://tarnwick.example/support"], noBrowser.clipboard);
        var window = Assert.Single(Object.FindObjectsOfType<DialogWindowController>());
        // The player is shown the address itself, not just told that opening failed. The close
        // button is hidden, which leaves Ok as the way out.
        Assert.Contains("https://tarnwick.example/support", window.infoText!.text);
        Assert.False(window.buttonClose!.activeSelf);
    }

    [Fact]
    public void Display_choices_are_stored_and_come_back_at_start_up()
    {
        var (options, _) = NewPanel();

        options.OnToggleFullscreenChanged(true);
        options.OnWindowSizeSelected("1600x900");
        // This text has the form of a size but is refused, and "wide" is not a size at all.
        // Neither may replace the stored 1600x900.
        options.OnWindowSizeSelected("320x200");
        options.OnWindowSizeSelected("wide");
        options.OnToggleVSyncChanged(false);

        Assert.Equal(1, Preferences.GetInt(OptionsController.FullscreenKey));
        Assert.Equal("1600x900", Preferences.GetString(OptionsController.WindowSizeKey));
        // The default passed is 1, so a 0 can only come from the stored choice.
        Assert.Equal(0, Preferences.GetInt(OptionsController.VSyncKey, 1));

        // Both settings are first turned to the opposite of what was stored, so the checks pass
        // only if the stored values are applied again.
        Screen.fullScreen = false;
        QualitySettings.vSyncCount = 1;
        OptionsController.ApplyStoredDisplaySettings();
        Assert.True(Screen.fullScreen);
        Assert.Equal(0, QualitySettings.vSyncCount);
    }

    [Fact]
    public void A_chosen_language_is_applied_and_stored_and_an_unknown_one_changes_nothing()
    {
        var (options, _) = NewPanel();

        options.OnLanguageSelected("de");
        // The unknown code comes second, so it would have to overwrite "de" in the running game or
        // in the preferences to go wrong; both are checked.
        options.OnLanguageSelected("xx");

        Assert.Equal("de", Localisation.Language);
        Assert.Equal("de", Preferences.GetString(GameHost.LanguagePreference));
    }
}
