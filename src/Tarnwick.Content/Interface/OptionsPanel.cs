/*
 * Builds the options panel in code as a hidden layer and hooks its controls to an
 * OptionsController on the same object. Build makes the layer, the card and two columns, then
 * fills the columns from top to bottom at fixed offsets, with Heading opening each section.
 * Controls whose state the controller needs are stored in its fields, and their events are bound
 * to its handlers by method name. The language, link and window size buttons need no field, since
 * their handler or its argument tells them apart. Build returns the layer inactive, so the caller
 * has to activate it to show the panel.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The options panel shared by the hangar and the pause menu: sound, controls and display on the
/// left, language and the about links on the right, the build number at the foot.
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// Rows in the left column use this full width. Columns sit 390 either side of the card's
    /// middle, so 680 leaves 100 between them and 50 to each edge of the 1560 card. A wider value
    /// eats into both.
    /// </summary>
    private const float ColumnWidth = 680f;
    /// <summary>
    /// Upper limit passed to WindowFit.Offered. Three buttons of 210 with gaps of 20 take 670 of
    /// the column's 680, so a fourth would not fit at this size.
    /// </summary>
    private const int WindowSizeButtons = 3;

    public static GameObject Build(Transform parent, int order)
    {
        var layer = Layer(parent, "OptionsPanel", order);
        Dim(layer.transform);
        var options = layer.AddComponent<OptionsController>();
        var card = Card(layer.transform, "Card", new Vector2(1560f, 980f), Vector2.Zero, 0.97f);
        var c = card.transform;

        var title = Label(c, "Title", "Options.Title", TitleSize, Paper, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(800f, 90f), new Vector2(0.5f, 0.5f));
        var close = Button(c, "CloseButton", "", new Vector2(96f, 96f), ButtonStyle.Round, "UI/Icons/Close");
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(96f, 96f), new Vector2(1f, 1f));
        close.onClick.AddPersistent(options, nameof(OptionsController.OnCloseOptionsButtonClicked));
        // Points the back action at the close button, so the closing handler is registered in one
        // place.
        layer.AddComponent<BackAction>().button = close;

        var left = Column(c, "Left", -390f);
        var right = Column(c, "Right", 390f);

        Heading(left, "Options.Sound", "UI/Icons/Sound", -30f);
        // The slider's two glow objects come back through out parameters and go into the
        // controller's fields. No starting value is passed here or for the other sliders and
        // toggles.
        options.musicSlider = Slider(left, "MusicSlider", "Options.Music", new Vector2(0f, -96f), ColumnWidth, out var m1, out var m2);
        options.musicGlow1 = m1;
        options.musicGlow2 = m2;
        options.musicSlider.onValueChanged.AddPersistent(options, nameof(OptionsController.OnMusicSliderChanged));
        options.sfxSlider = Slider(left, "EffectsSlider", "Options.Effects", new Vector2(0f, -168f), ColumnWidth, out var s1, out var s2);
        options.soundGlow1 = s1;
        options.soundGlow2 = s2;
        options.sfxSlider.onValueChanged.AddPersistent(options, nameof(OptionsController.OnSfxSliderChanged));

        Heading(left, "Options.Controls", "UI/Icons/Options", -250f);
        options.sensitivitySlider = Slider(left, "SensitivitySlider", "Options.Sensitivity", new Vector2(0f, -316f), ColumnWidth, out var g1, out var g2);
        options.sensitivityGlow1 = g1;
        options.sensitivityGlow2 = g2;
        options.sensitivitySlider.onValueChanged.AddPersistent(options, nameof(OptionsController.OnSensitivitySliderChanged));
        // Rows in a section are 72 apart and the first sits 66 below its heading: -250, -316,
        // -388, -460. All offsets are absolute, so inserting a row means moving everything below
        // it by hand.
        options.toggleInvertAxis = Toggle(left, "InvertAxisToggle", "Options.InvertAxis", new Vector2(0f, -388f), ColumnWidth);
        options.toggleInvertAxis.onValueChanged.AddPersistent(options, nameof(OptionsController.OnToggleInvertAxisChanged));
        options.toggleTiltControl = Toggle(left, "TiltControlToggle", "Options.TiltControl", new Vector2(0f, -460f), ColumnWidth);
        options.toggleTiltControl.onValueChanged.AddPersistent(options, nameof(OptionsController.OnToggleTiltControlChanged));

        Heading(left, "Options.Display", "UI/Icons/Display", -542f);
        options.toggleFullscreen = Toggle(left, "FullscreenToggle", "Options.Fullscreen", new Vector2(0f, -608f), ColumnWidth);
        options.toggleFullscreen.onValueChanged.AddPersistent(options, nameof(OptionsController.OnToggleFullscreenChanged));
        options.toggleVSync = Toggle(left, "VSyncToggle", "Options.VSync", new Vector2(0f, -680f), ColumnWidth);
        options.toggleVSync.onValueChanged.AddPersistent(options, nameof(OptionsController.OnToggleVSyncChanged));
        var sizeCaption = Label(left, "WindowSizeCaption", "Options.WindowSize", BodySize, Paper, TextAnchor.MiddleLeft);
        sizeCaption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -748f), new Vector2(ColumnWidth, 60f), new Vector2(0.5f, 0.5f));
        // Only sizes whose window fits the monitor; a row of fewer buttons stays centred.
        var sizes = WindowFit.Offered(Screen.currentResolution, WindowSizeButtons);
        for (int i = 0; i < sizes.Count; i++)
        {
            var size = sizes[i];
            // The object's name and the handler's argument both use the plain text of the size.
            // Only the visible label swaps the letter x for a multiplication sign, so the handler
            // never has to parse that sign.
            var b = Button(left, "Size" + size, "", new Vector2(210f, 70f));
            // Centres the row for any count: three buttons land at -230, 0 and 230, two at -115
            // and 115, one at 0. With an empty list the loop does nothing and only the caption
            // remains.
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - (sizes.Count - 1) * 0.5f) * 230f, -812f), new Vector2(210f, 70f), new Vector2(0.5f, 0.5f));
            var label = Literal(b.transform, "Label", size.ToString().Replace('x', '×'), 28, Paper, TextAnchor.MiddleCenter, heading: true);
            label.rectTransform.Stretch(6f);
            b.onClick.AddPersistent(options, nameof(OptionsController.OnWindowSizeSelected), size.ToString());
        }

        Heading(right, "Options.Language", "UI/Icons/Globe", -40f);
        var languages = Localisation.Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var code = languages[i];
            var b = Button(right, "Language_" + code, "Language." + code, new Vector2(320f, 70f));
            // Fills two columns row by row: index 0 goes left and 1 right at -110, index 2 goes
            // left again at -190. Eight languages fit; a ninth would be centred at -430 and run
            // into the About heading at -448.
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(i % 2 == 0 ? -170f : 170f, -110f - (i / 2) * 80f), new Vector2(320f, 70f), new Vector2(0.5f, 0.5f));
            b.onClick.AddPersistent(options, nameof(OptionsController.OnLanguageSelected), code);
        }

        Heading(right, "Options.About", "UI/Icons/Link", -448f);
        (string name, string key, string handler)[] links =
        [
            ("TermsButton", "Options.Terms", nameof(OptionsController.OnTermsButtonClicked)),
            ("DataProtectionButton", "Options.DataProtection", nameof(OptionsController.OnDataProtectionButtonClicked)),
            ("LegalNoticeButton", "Options.LegalNotice", nameof(OptionsController.OnLegalNoticeButtonClicked)),
            ("CommunityButton", "Options.Community", nameof(OptionsController.OnFacebookButtonClicked)),
            ("SupportButton", "Options.Support", nameof(OptionsController.OnSupportButtonClicked)),
            ("MoreGamesButton", "Options.MoreGames", nameof(OptionsController.OnOtherAppButtonClicked)),
        ];
        for (int i = 0; i < links.Length; i++)
        {
            var b = Button(right, links[i].name, links[i].key, new Vector2(320f, 70f));
            // The same two-column grid as the languages, starting at -518, so the six links take
            // three rows ending at -678.
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(i % 2 == 0 ? -170f : 170f, -518f - (i / 2) * 80f), new Vector2(320f, 70f), new Vector2(0.5f, 0.5f));
            // The handler is bound by its name as text. Taking the names from nameof in the table
            // lets the compiler catch a renamed or missing method.
            b.onClick.AddPersistent(options, links[i].handler);
        }

        // A direct child of the panel, where the options look for it; drawn in the card's lower right corner.
        var build = Literal(layer.transform, "BuildVersionText", "", SmallSize, Paper.WithAlpha(0.6f), TextAnchor.MiddleRight);
        // The pivot is the text's lower right corner, which lands 40 in from the right and the
        // foot of the 1560 by 980 card. Moving or resizing the card does not move this text.
        build.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740f, -450f), new Vector2(500f, 40f), new Vector2(1f, 0f));

        // Relies on Layer having put a Canvas on the object; without one this line fails.
        layer.GetComponent<Canvas>()!.firstSelected = close;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// A column hangs from its top edge, 110 below the card's top, so the offsets inside count down
    /// from there. It is 860 tall and ends 10 above the card's foot.
    /// </summary>
    private static Transform Column(Transform card, string name, float x)
    {
        var column = Element(card, name);
        column.Rect().Place(new Vector2(0.5f, 1f), new Vector2(x, -110f), new Vector2(ColumnWidth, 860f), new Vector2(0.5f, 1f));
        return column.transform;
    }

    /// <summary>
    /// The y is the middle of a row 60 high, not its top. The key serves twice: as the text to look
    /// up and, with dots turned to underscores, as the object's name, so Options.Sound becomes
    /// Options_Sound.
    /// </summary>
    private static void Heading(Transform column, string key, string icon, float y)
    {
        var row = Element(column, key.Replace('.', '_'));
        row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(ColumnWidth, 60f), new Vector2(0.5f, 0.5f));
        var pic = Image(row.transform, "Icon", Teal, icon);
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        pic.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        var text = Label(row.transform, "Text", key, HeadingSize, Teal, TextAnchor.MiddleLeft, heading: true);
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(ColumnWidth - 60f, 56f), new Vector2(0f, 0.5f));
        var line = Image(row.transform, "Rule", Teal.WithAlpha(0.35f));
        line.raycastTarget = false;
        line.rectTransform.anchorMin = new Vector2(0f, 0f);
        line.rectTransform.anchorMax = new Vector2(1f, 0f);
        // Anchored to both ends of the row's foot, so a width of 0 here means the full row width;
        // only the 3 is a real size.
        line.rectTransform.sizeDelta = new Vector2(0f, 3f);
    }
}
