namespace Tarnwick.Data;

/// <summary>Every stored-preference key of the game. Scenes hand values to each other through these.</summary>
public static class PreferenceKeys
{
    /// <summary>Text, default "none": the device identifier the save key is made from.</summary>
    public const string BrisalonID = "Tarnwick.BrisalonID";
    /// <summary>Text, default "": scene name of the level to load next (a country, or "00Tutorial").</summary>
    public const string GameLevel = "Tarnwick.GameLevel";
    /// <summary>Text, default "Debug": "Main", "Challenge" or "Debug"; the level resets it after reading.</summary>
    public const string GameType = "Tarnwick.GameType";
    /// <summary>Integer, default 0: chapter to start at.</summary>
    public const string ChapterNumber = "Tarnwick.ChapterNumber";
    /// <summary>Integer, default 0: challenge to play when the type is "Challenge".</summary>
    public const string ChallengeNumber = "Tarnwick.ChallengeNumber";
    /// <summary>Text, default "": country selected in the play window.</summary>
    public const string SelectedCountry = "Tarnwick.SelectedCountry";
    /// <summary>Integer, default 0: chapter of <see cref="SelectedCountry"/> last played from the level list.</summary>
    public const string SelectedChapter = "Tarnwick.SelectedChapter";
    /// <summary>Integer, default -1: the glider a level was last started with; flown while the active one cannot fly.</summary>
    public const string LastFlownGlider = "Tarnwick.LastFlownGlider";
    /// <summary>Text, default "": country completed for the first time in the last flight.</summary>
    public const string CountryCompleted = "Tarnwick.CountryCompleted";
    /// <summary>Integer 0/1: that completion unlocked a new country.</summary>
    public const string CountryUnlocked = "Tarnwick.CountryUnlocked";
    /// <summary>Integer 0/1: the player left a level for the menu; open the build floor.</summary>
    public const string SetBuildGliderState = "Tarnwick.SetBuildGliderState";
    /// <summary>Text, default "": shop panel to open when the menu starts.</summary>
    public const string OpenShopWindow = "Tarnwick.OpenShopWindow";
    /// <summary>Integer 0/1: open the club map when the menu starts.</summary>
    public const string OpenCorvale = "Tarnwick.OpenCorvale";
    /// <summary>Integer 0/1: show the rating window when the menu starts.</summary>
    public const string RateApp = "Tarnwick.RateApp";
    /// <summary>Integer 0/1: the gacha-ready reminder was shown.</summary>
    public const string RemindAboutGachaRewards = "Tarnwick.RemindAboutGachaRewards";
    /// <summary>Text, default the first part of the inventory: part selected in the toolbox.</summary>
    public const string CurrentSelectedPartCodeName = "Tarnwick.CurrentSelectedPartCodeName";
    /// <summary>Integer, default 0: the part category shown in the toolbox.</summary>
    public const string CurrentSelectedCategory = "Tarnwick.CurrentSelectedCategory";
    /// <summary>Text, default "": local date-time of the last selfie reward.</summary>
    public const string LastSelfieRewardHour = "Tarnwick.LastSelfieRewardHour";
    /// <summary>Decimal, default 0.7.</summary>
    public const string SteeringSensitivity = "Settings.SteeringSensitivity";
    /// <summary>Integer 0/1, default 0.</summary>
    public const string InvertAxisY = "Settings.InvertAxisY";
    /// <summary>Integer 0/1, default 0: steer by tilting.</summary>
    public const string TiltControl = "Settings.TiltControl";
    /// <summary>Decimal, default 1: music and ambience.</summary>
    public const string AmbientVolume = "Settings.AmbientVolume";
    /// <summary>Decimal, default 1: sound effects.</summary>
    public const string EffectsVolume = "Settings.EffectsVolume";
    /// <summary>Decimal, default 1: interface sounds, written with the effects volume.</summary>
    public const string HudVolume = "Settings.HudVolume";

    /// <summary>Integer 0/1, default 1: keep the local analytics log.</summary>
    public const string Analytics = Engine.Platform.LocalAnalyticsService.SettingKey;
    /// <summary>Integer 0/1, default 1: show the house tip cards in the hangar.</summary>
    public const string HouseAdverts = Engine.Platform.HouseAdvertisingService.SettingKey;

    public const string DefaultDeviceId = "none";
    public const string DefaultGameType = "Debug";
    public const float DefaultSteeringSensitivity = 0.7f;
}
