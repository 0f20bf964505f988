using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// The options panel of the hangar and of the level's pause menu: volumes, steering, display and
/// language, and the buttons to the legal documents and the outside pages. Every value is a stored
/// preference; the steering values are also told to the parent panel, which steers with them.
/// </summary>
public sealed class OptionsController : Behaviour
{
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string WindowSizeKey = "Settings.WindowSize";
    public const string VSyncKey = "Settings.VSync";
    public const string LegalFolder = "Legal";
    public const string TermsFilePrefix = "AGB_Neutral_";
    public const string DataProtectionFilePrefix = "Datenschutz_Hollowmere_";
    public const string LegalNoticeFilePrefix = "Impressum_";
    public const int MinimumWindowWidth = 640;
    public const int MinimumWindowHeight = 360;
    // Beyond what any monitor or window system takes; a larger stored size is a damaged one.
    public const int MaximumWindowSide = 16384;

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Slider? sensitivitySlider;
    public Image? musicGlow1;
    public Image? musicGlow2;
    public Image? soundGlow1;
    public Image? soundGlow2;
    public Image? sensitivityGlow1;
    public Image? sensitivityGlow2;
    public Toggle? toggleInvertAxis;
    public Toggle? toggleTiltControl;
    /// <summary>The highlight of the button that opened the panel: shown exactly while the panel is.</summary>
    public GameObject? pushedButtonImage;
    public Toggle? toggleFullscreen;
    public Toggle? toggleVSync;

    [NonSerialized] public float currentSensitivity = PreferenceKeys.DefaultSteeringSensitivity;
    [NonSerialized] public int invertAxisY;
    [NonSerialized] public int tiltControl;

    /// <summary>Reads a shipped document; tests count the reads.</summary>
    [NonSerialized] internal Func<string, byte[]> readDocument = File.ReadAllBytes;

    protected override void OnEnable()
    {
        if (pushedButtonImage)
            pushedButtonImage!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (pushedButtonImage)
            pushedButtonImage!.SetActive(false);
    }

    /// <summary>Loads the stored settings into the panel and announces the steering ones.</summary>
    public void OnSetOptions()
    {
        var sound = SoundManager.instance;
        OnMusicSliderChanged(sound != null ? sound.getAmbientVolume() : Preferences.GetFloat(PreferenceKeys.AmbientVolume, 1f));
        OnSfxSliderChanged(sound != null ? sound.getSfxVolume() : Preferences.GetFloat(PreferenceKeys.EffectsVolume, 1f));
        OnSensitivitySliderChanged(Preferences.GetFloat(PreferenceKeys.SteeringSensitivity, PreferenceKeys.DefaultSteeringSensitivity));
        TellParent("OnSetSteeringSensitivity", currentSensitivity);

        OnToggleInvertAxisChanged(Preferences.GetInt(PreferenceKeys.InvertAxisY, 0) == 1);
        TellParent("OnInvertAxisChange", invertAxisY == 1);
        OnToggleTiltControlChanged(Preferences.GetInt(PreferenceKeys.TiltControl, 0) == 1);
        TellParent("OnTiltControlChange", tiltControl == 1);

        toggleFullscreen?.SetIsOnWithoutNotify(Screen.fullScreen);
        toggleVSync?.SetIsOnWithoutNotify(QualitySettings.vSyncCount > 0);

        var build = transform.Find("BuildVersionText")?.gameObject.GetComponent<Text>();
        if (build != null)
            build.text = "Build " + Application.version;
    }

    public void OnMusicSliderChanged(float value)
    {
        value = SettingLimits.Volume(value);
        ShowSlider(musicSlider, musicGlow1, musicGlow2, value);
        SoundManager.instance?.ChangeAmbientVolume(value);
    }

    public void OnSfxSliderChanged(float value)
    {
        value = SettingLimits.Volume(value);
        ShowSlider(sfxSlider, soundGlow1, soundGlow2, value);
        SoundManager.instance?.ChangeSfxVolume(value);
    }

    public void OnSensitivitySliderChanged(float value)
    {
        value = SettingLimits.Sensitivity(value);
        ShowSlider(sensitivitySlider, sensitivityGlow1, sensitivityGlow2, value);
        currentSensitivity = value;
        Preferences.SetFloat(PreferenceKeys.SteeringSensitivity, value);
    }

    public void OnToggleInvertAxisChanged(bool value)
    {
        toggleInvertAxis?.SetIsOnWithoutNotify(value);
        invertAxisY = value ? 1 : 0;
        Preferences.SetInt(PreferenceKeys.InvertAxisY, invertAxisY);
    }

    public void OnToggleTiltControlChanged(bool value)
    {
        toggleTiltControl?.SetIsOnWithoutNotify(value);
        tiltControl = value ? 1 : 0;
        Preferences.SetInt(PreferenceKeys.TiltControl, tiltControl);
    }

    public void OnCloseOptionsButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        gameObject.SetActive(false);
        Preferences.Save();
        TellParent("OnSetSteeringSensitivity", currentSensitivity);
        TellParent("OnInvertAxisChange", invertAxisY == 1);
        TellParent("OnTiltControlChange", tiltControl == 1);
        TellParent("OnOptionsClosed", null);
    }

    // ---- display and language ----

    public void OnToggleFullscreenChanged(bool value)
    {
        toggleFullscreen?.SetIsOnWithoutNotify(value);
        Preferences.SetInt(FullscreenKey, value ? 1 : 0);
        Screen.fullScreen = value;
    }

    /// <summary>A size such as "1280x720"; anything unreadable, smaller than the window's minimum or larger than any screen is ignored.</summary>
    public void OnWindowSizeSelected(string size)
    {
        if (!TryParseWindowSize(size, out int width, out int height))
        {
            Log.Warning("Window size '" + size + "' is not a size from " + MinimumWindowWidth + "x" + MinimumWindowHeight + " to " + MaximumWindowSide + "x" + MaximumWindowSide + ".");
            return;
        }
        Preferences.SetString(WindowSizeKey, width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture));
        Screen.SetResolution(width, height, Screen.fullScreen);
    }

    public void OnToggleVSyncChanged(bool value)
    {
        toggleVSync?.SetIsOnWithoutNotify(value);
        Preferences.SetInt(VSyncKey, value ? 1 : 0);
        QualitySettings.vSyncCount = value ? 1 : 0;
    }

    /// <summary>
    /// Switches the interface language; an unknown code changes nothing. Texts follow the change
    /// themselves, and every font is rebuilt with the new language's characters (CJK from the CJK
    /// font), so no text's font is swapped here: a swapped font stayed after switching back.
    /// </summary>
    public void OnLanguageSelected(string code)
    {
        if (!Localisation.SetLanguage(code))
            return;
        Preferences.SetString(GameHost.LanguagePreference, Localisation.Language);
    }

    /// <summary>The stored window mode, size and vertical sync; the desktop host calls it once at start-up.</summary>
    public static void ApplyStoredDisplaySettings()
    {
        bool fullscreen = Preferences.GetInt(FullscreenKey, 0) == 1;
        if (TryParseWindowSize(Preferences.GetString(WindowSizeKey, ""), out int width, out int height))
            Screen.SetResolution(width, height, fullscreen);
        else
            Screen.fullScreen = fullscreen;
        QualitySettings.vSyncCount = Preferences.GetInt(VSyncKey, 1) == 1 ? 1 : 0;
    }

    public static bool TryParseWindowSize(string? size, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrEmpty(size))
            return false;
        int x = size.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(size.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(size.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinimumWindowWidth && height >= MinimumWindowHeight
            && width <= MaximumWindowSide && height <= MaximumWindowSide;
    }

    // ---- documents and outside pages ----

    public void OnTermsButtonClicked() => OpenDocumentClicked(TermsFilePrefix);

    public void OnDataProtectionButtonClicked() => OpenDocumentClicked(DataProtectionFilePrefix);

    public void OnLegalNoticeButtonClicked() => OpenDocumentClicked(LegalNoticeFilePrefix);

    public void OnFacebookButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        OpenPage(LinkSettings.Load().CommunityPage);
    }

    public void OnOtherAppButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        OpenPage(LinkSettings.Load().OtherAppStorePage);
    }

    public void OnSupportButtonClicked() => OpenPage(LinkSettings.Load().SupportSite);

    private void OpenDocumentClicked(string filePrefix)
    {
        SoundManager.instance?.PlayClick0();
        OpenLegalDocument(filePrefix + GetDocsLangSuffix(SystemLanguage.Name()) + ".html");
    }

    /// <summary>
    /// Opens the persistent copy of a shipped document, making it from the shipped file the first
    /// time. The copy is never refreshed, so a document the player opened once stays as it was.
    /// </summary>
    internal bool OpenLegalDocument(string fileName)
    {
        var copy = Path.GetFullPath(Path.Combine(Application.persistentDataPath, fileName));
        // Checked before the copy is made too, so a planted link is neither written through nor opened.
        if (!DataPaths.IsInside(Application.persistentDataPath, copy))
            return Refuse(copy, "it is not inside the data folder '" + Application.persistentDataPath + "'");
        if (!File.Exists(copy))
        {
            var source = Path.Combine(DataPaths.ContentRoot, LegalFolder, fileName);
            try
            {
                SafeFile.Write(copy, readDocument(source));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Error("The document '" + fileName + "' could not be read from '" + source + "' or copied: " + e.Message);
                Explain(Localisation.Get("Info.DocumentMissing"));
                return false;
            }
        }
        return Open(new Uri(copy).AbsoluteUri);
    }

    private static bool OpenPage(string url) => LinkOpener.OpenPage(url);

    private static bool Open(string url) => LinkOpener.Open(url);

    private static bool Refuse(string address, string why) => LinkOpener.Refuse(address, why);

    private static void Explain(string text) => LinkOpener.Explain(text);

    private void TellParent(string messageName, object? value)
    {
        var parent = transform.parent;
        if (parent == null)
            return;
        if (value == null)
            parent.gameObject.SendMessage(messageName);
        else
            parent.gameObject.SendMessage(messageName, value);
    }

    private static void ShowSlider(Slider? slider, Image? glow1, Image? glow2, float value)
    {
        glow1?.SetAlpha(value);
        glow2?.SetAlpha(value);
        slider?.SetValueWithoutNotify(value);
    }

    // ---- languages ----

    /// <summary>Language code of the localisation table and fonts for a system language name.</summary>
    public static string GetSystemLangSuffix(string currentLanguage) => currentLanguage switch
    {
        "French" => "fr",
        "German" => "de",
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => "zh-CN",
        "Japanese" => "ja",
        "Russian" => "ru",
        "Spanish" => "es",
        _ => "en",
    };

    /// <summary>Suffix of the legal documents for a system language name: only German and French have their own.</summary>
    public static string GetDocsLangSuffix(string currentLanguage) => currentLanguage switch
    {
        "French" => "FR",
        "German" => "DE",
        _ => "EN",
    };
}
