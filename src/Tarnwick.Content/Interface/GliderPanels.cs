/*
 * Build assembles two independent branches of interface objects and returns a controller for each:
 * the select panel (dots, unlock button, bursts) and the statistics card. Objects are created from
 * the back forwards, and the parts the controllers need are handed over through their public
 * fields or given names taken from the controllers' constants. Whatever depends on the glider's
 * state starts out hidden: the dot template, the unlock button, its no-price caption and both
 * bursts are inactive, and the statistics have zero alpha. The lock row is shared with a badge
 * that belongs to the canvas, so its layout has to be settled before the button is placed.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The select floor's glider choice: under the glider a row of dots (the centre one large and
/// golden, the owned ones pale, the locked ones padlocks), the locked badge with the unlock button
/// beside it, sparkles for an unlock; and at the top right the centre glider's statistics as bars.
/// </summary>
public static class GliderPanels
{
    public const string SelectPanelName = "GliderSelectPanel";
    public const string StatsPanelName = "GliderStatsPanel";
    public const string UnlockButtonName = "UnlockGliderButton";

    private const float Edge = 40f;
    // The hint, the badge and the dots share one column, a little left of centre like the hint.
    private const float ColumnX = -40f;
    /// <summary>
    /// Heights are measured up from the bottom of the select layer. The dots' holder is 40 high
    /// around 256, so it ends at 276, ten units below the lock row at 286.
    /// </summary>
    private const float DotsY = 256f;
    private const float LockRowY = 286f;
    private const float DotSize = 22f;

    private static readonly Vector2 StatsSize = new(480f, 330f);

    /// <summary>
    /// One entry per bar, top to bottom: the label's key, the icon, and the colour shared by the
    /// bar and its figure. The card's height is fitted to four entries, so a longer table also
    /// needs a taller StatsSize.
    /// </summary>
    private static readonly (string key, string icon, Color colour)[] Rows =
    [
        ("GliderStats.Aerodynamics", "UI/Icons/Speedometer", Teal),
        ("GliderStats.LiftForce", "UI/Icons/Category/Big_Wings", BlueLight),
        ("GliderStats.Durability", "UI/Icons/Heart", Coral),
        ("GliderStats.Steering", "UI/Icons/Category/Stabilizers", Yellow),
    ];

    /// <param name="selectGroup">The layer shown on the select floor under the glider (the hint's).</param>
    /// <param name="statsGroup">The layer shown on the select floor at the right.</param>
    public static (GliderSelectPanelController select, GliderStatsPanelController stats) Build(Transform selectGroup, Transform statsGroup, MainMenuCanvas canvas)
    {
        var select = BuildSelect(selectGroup, canvas);
        var stats = BuildStats(statsGroup);
        return (select, stats);
    }

    // ---- Selection ----------------------------------------------------------------------------

    private static GliderSelectPanelController BuildSelect(Transform group, MainMenuCanvas canvas)
    {
        var holder = Element(group, SelectPanelName);
        // The holder fills its layer, so the anchors used below, such as (0.5, 0), mean the bottom
        // centre of the whole layer.
        holder.Rect().Stretch();
        var panel = holder.AddComponent<GliderSelectPanelController>();

        var dots = Element(holder.transform, GliderSelectPanelController.DotsHolderName);
        dots.Rect().Place(new Vector2(0.5f, 0f), new Vector2(ColumnX, DotsY), new Vector2(600f, 40f), new Vector2(0.5f, 0.5f));
        var backing = Image(dots.transform, GliderSelectPanelController.DotsBackingName, Navy.WithAlpha(0.72f), "UI/Shapes/Pill", sliced: true);
        backing.raycastTarget = false;
        backing.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 38f), new Vector2(0.5f, 0.5f));
        var template = Image(dots.transform, "DotTemplate", Color.White, "UI/Shapes/Circle");
        template.raycastTarget = false;
        template.preserveAspect = true;
        template.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DotSize, DotSize), new Vector2(0.5f, 0.5f));
        // Kept inactive so that the template itself does not show up as an extra dot in the middle
        // of the row.
        template.gameObject.SetActive(false);
        panel.dotTemplate = template.gameObject;
        // The centre and the owned dots use the same circle; only colour and scale tell them
        // apart. The locked dot differs by its sprite as well.
        panel.dotEnabled = Sprite("UI/Shapes/Circle");
        panel.dotDisabled = Sprite("UI/Shapes/Circle");
        panel.dotLocked = Sprite("UI/Icons/Lock");
        panel.dotEnabledColour = Yellow;
        panel.dotDisabledColour = Paper.WithAlpha(0.7f);
        panel.dotLockedColour = PewterLight;
        // 22 × 1.35 gives a centre dot of about 30 units, which still fits inside the backing
        // pill's height of 38.
        panel.dotEnabledScale = 1.35f;

        // Runs before the button is made, because the button's centre comes out of the same sum
        // that places the badge.
        LayLockRow(canvas.lockedGliderBadge, out float buttonX);
        panel.lockedSlot = UnlockButton(holder.transform, panel, buttonX);

        // Over the glider on the centre trolley.
        panel.particlesGold = Burst(holder.transform, "UnlockSparkles", 34, 16f, 46f, Yellow, ChestArt.Sparkle, slow: false);
        panel.particlesSmoke = Burst(holder.transform, "UnlockDust", 18, 40f, 90f, Paper.WithAlpha(0.35f), "UI/Shapes/Circle", slow: true);
        // Looked up by name in a neighbouring branch, so that branch has to be built before this
        // call, and renaming either part of the path breaks the link. Without a parent the field
        // gets null.
        panel.transformPrevButton = group.parent?.Find("SelectLeft/PreviousGliderButton");
        return panel;
    }

    /// <summary>The badge makes room on its right for the unlock button; returns the button's centre.</summary>
    private static void LayLockRow(GameObject? badge, out float buttonX)
    {
        // buttonWidth has to agree with the width set in UnlockButton, or the pair is no longer
        // centred and the gap changes.
        const float badgeWidth = 430f, gap = 16f, buttonWidth = 390f;
        // Centres badge, gap and button as one block on ColumnX: the total is 836, so left is -40
        // - 418 = -458. The badge's centre falls at -243 and the button's at -458 + 430 + 16 + 195
        // = 183.
        float left = ColumnX - (badgeWidth + gap + buttonWidth) * 0.5f;
        buttonX = left + badgeWidth + gap + buttonWidth * 0.5f;
        // The button's position is already set at this point, so a canvas without a badge still
        // gets its button in the usual place.
        if (badge == null)
            return;
        // Badge and button both stand on their bottom edge. Raising the 60 high badge by 6 brings
        // its middle to 322, level with the middle of the 72 high button.
        badge.Rect().Place(new Vector2(0.5f, 0f), new Vector2(left + badgeWidth * 0.5f, LockRowY + 6f), new Vector2(badgeWidth, 60f), new Vector2(0.5f, 0f));
        // With the button beside it, the badge only says what is wrong.
        if (badge.transform.Find("Text")?.GetComponent<Text>() is { } text)
            text.localisationKey = "GliderSelect.Locked";
    }

    /// <summary>
    /// Builds the button with two alternative faces over the same area, price and no-price, beside
    /// a fixed lock icon. The price face is the active one at first; the two would overlap if both
    /// were shown.
    /// </summary>
    private static GameObject UnlockButton(Transform parent, GliderSelectPanelController panel, float x)
    {
        var size = new Vector2(390f, 72f);
        var button = Button(parent, UnlockButtonName, "", size, ButtonStyle.Primary);
        button.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x, LockRowY), size, new Vector2(0.5f, 0f));
        // The handler is bound by its name on the panel, which is why the controller must already
        // exist when the button is made. Taking the name through nameof lets the compiler catch a
        // rename.
        button.onClick.AddPersistent(panel, nameof(GliderSelectPanelController.OnLockedSlotButtonClicked));
        var t = button.transform;

        var icon = Image(t, "Icon", Navy, "UI/Icons/Lock");
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));

        var price = Element(t, GliderSelectPanelController.UnlockPriceName);
        // The icon covers 22 to 62 from the left edge, so an inset of 70 keeps the texts clear of
        // it.
        price.Rect().Stretch(new Vector4(70f, 0f, 14f, 0f));
        var caption = Label(price.transform, "Caption", "GliderSelect.Unlock", SmallSize + 2, Navy, TextAnchor.MiddleLeft, heading: true);
        caption.shadowColor = Color.Clear;
        caption.wrap = false;
        // The price face is split by anchors instead of fixed widths: the caption takes the left
        // 42 percent, the tag and its text run from 44 percent to the end. Of the 306 units left
        // by the insets that is about 129 and 171.
        caption.rectTransform.anchorMin = new Vector2(0f, 0f);
        caption.rectTransform.anchorMax = new Vector2(0.42f, 1f);
        caption.rectTransform.sizeDelta = new Vector2(0f, -8f);
        caption.rectTransform.anchoredPosition = Vector2.Zero;
        var tag = Image(price.transform, "PriceTag", Navy.WithAlpha(0.88f), "UI/Shapes/Pill", sliced: true);
        tag.raycastTarget = false;
        tag.rectTransform.anchorMin = new Vector2(0.44f, 0.5f);
        tag.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        tag.rectTransform.sizeDelta = new Vector2(0f, 50f);
        tag.rectTransform.anchoredPosition = Vector2.Zero;
        // The price text lies over the tag, not in it, so the controller finds it as "UnlockPrice/PriceText".
        var text = Literal(price.transform, "PriceText", "", SmallSize, Yellow, TextAnchor.MiddleCenter, heading: true);
        text.wrap = false;
        text.rectTransform.anchorMin = new Vector2(0.44f, 0f);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        // Spans the same anchors as the tag but is 20 narrower, which keeps the figure off the
        // pill's round ends.
        text.rectTransform.sizeDelta = new Vector2(-20f, -8f);
        text.rectTransform.anchoredPosition = Vector2.Zero;

        var how = Label(t, GliderSelectPanelController.NoPriceName, "GliderSelect.HowToGet", SmallSize + 2, Navy, TextAnchor.MiddleCenter, heading: true);
        how.shadowColor = Color.Clear;
        how.wrap = false;
        how.rectTransform.Stretch(new Vector4(70f, 4f, 20f, 4f));
        // Hidden at first so that it does not lie across the caption and the price.
        how.gameObject.SetActive(false);

        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    /// <summary>
    /// Makes one inactive particle burst. Sizes come from (i * 7) % count, which visits each
    /// remainder once as long as count is no multiple of 7, as with 34 and 18 here; neighbours then
    /// differ clearly in size. For the gold burst particle 1 gets 16 + 30 × 7 / 33, about 22.4. Max
    /// guards the division when count is 1. In the quick burst each third particle is white.
    /// </summary>
    private static GameObject Burst(Transform parent, string name, int count, float minSize, float maxSize, Color colour, string sprite, bool slow)
    {
        var field = Element(parent, name);
        field.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(10f, 10f));
        // Sizes spread evenly so the look does not hang on a random seed.
        var particles = ChestArt.SparkleField(field, count, i =>
            (i % 3 == 0 && !slow ? Color.White : colour, minSize + (maxSize - minSize) * ((i * 7) % count) / Math.Max(1, count - 1), sprite));
        // Only the dust gets its own speeds and gravity; the sparkles keep what SparkleField gave
        // them.
        if (slow)
        {
            particles.minSpeed = 120f;
            particles.maxSpeed = 320f;
            particles.gravity = -120f;
        }
        // Inactive until something switches it on, so no burst shows when the floor is first
        // built.
        field.SetActive(false);
        return field;
    }

    // ---- Statistics ---------------------------------------------------------------------------

    private static GliderStatsPanelController BuildStats(Transform group)
    {
        var holder = Element(group, StatsPanelName);
        holder.Rect().Place(new Vector2(1f, 1f), new Vector2(-Edge - 30f, -160f), StatsSize, new Vector2(1f, 1f));
        var fade = holder.AddComponent<CanvasGroup>();
        // Nothing to show until the centre glider's sums are in.
        fade.alpha = 0f;
        // The card is for reading only: even at full alpha it lets clicks through to what lies
        // behind it.
        fade.blocksRaycasts = false;
        var panel = holder.AddComponent<GliderStatsPanelController>();
        panel.panelGroup = fade;

        var card = Card(holder.transform, "Card", StatsSize, Vector2.Zero, 0.9f);
        card.raycastTarget = false;
        var c = card.transform;
        var title = Label(c, "Title", "GliderStats.Title", SmallSize + 4, Yellow, TextAnchor.MiddleLeft, heading: true);
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(26f, -18f), new Vector2(StatsSize.X - 52f, 46f), new Vector2(0f, 1f));

        // Rows are appended in table order, so the list and the picture on the card run the same
        // way from top to bottom.
        for (int i = 0; i < Rows.Length; i++)
            panel.statsList.Add(Row(c, i));
        return panel;
    }

    private static GameObject Row(Transform card, int index)
    {
        var (key, icon, colour) = Rows[index];
        // The title ends 64 below the card's top, so the rows begin ten lower. Four rows of 64 end
        // at 74 + 256 = 330, exactly the card's bottom edge.
        const float rowHeight = 64f, top = -74f;
        var row = Element(card, "Stat" + (index + 1));
        row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, top - index * rowHeight), new Vector2(StatsSize.X - 40f, rowHeight), new Vector2(0.5f, 1f));
        var r = row.transform;

        var pic = Image(r, "Icon", Color.White, icon);
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        pic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(52f, 52f), new Vector2(0.5f, 0.5f));

        var label = Label(r, "StatLabel", key, SmallSize - 2, Paper, TextAnchor.MiddleLeft);
        label.wrap = false;
        label.rectTransform.Place(new Vector2(0f, 1f), new Vector2(66f, -2f), new Vector2(280f, 32f), new Vector2(0f, 1f));
        var value = Literal(r, "Value", "", SmallSize, colour, TextAnchor.MiddleRight, heading: true);
        value.wrap = false;
        value.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4f, -2f), new Vector2(110f, 32f), new Vector2(1f, 1f));

        var track = Image(r, "Chart", Color.Black.WithAlpha(0.35f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        track.rectTransform.anchorMin = new Vector2(0f, 0f);
        track.rectTransform.anchorMax = new Vector2(1f, 0f);
        track.rectTransform.pivot = new Vector2(0.5f, 0f);
        // In a row 440 wide this gives a track 370 wide; moved right by 33 it runs from 68 to 438,
        // leaving the icon free on the left and starting nearly level with the label.
        track.rectTransform.sizeDelta = new Vector2(-70f, 16f);
        track.rectTransform.anchoredPosition = new Vector2(33f, 8f);
        var bar = Image(track.transform, "ChartNormal", colour, "UI/Shapes/BarBack", sliced: true);
        bar.raycastTarget = false;
        bar.rectTransform.Stretch();
        // Has to follow Stretch, which sets the anchors too. With both anchors at the left edge
        // the bar starts with no length, and the chart component below receives this rectangle.
        bar.rectTransform.anchorMax = new Vector2(0f, 1f);
        // Quarter marks, so a length reads against the scale at a glance.
        for (int q = 1; q < 4; q++)
        {
            // Marks stand at 25, 50 and 75 percent by anchor, so they keep their place if the
            // track's width changes. They are created after the bar and so lie over it.
            var mark = Image(track.transform, "Mark" + q, Paper.WithAlpha(0.28f));
            mark.raycastTarget = false;
            mark.rectTransform.anchorMin = new Vector2(q * 0.25f, 0f);
            mark.rectTransform.anchorMax = new Vector2(q * 0.25f, 1f);
            mark.rectTransform.sizeDelta = new Vector2(2f, -4f);
            mark.rectTransform.anchoredPosition = Vector2.Zero;
        }

        // The chart sits on the track, not on the row that is returned, so whoever holds the row
        // must look among its children for it.
        var chart = track.gameObject.AddComponent<GliderStatChart>();
        chart.chartNormal = bar.rectTransform;
        chart.valueText = value;
        return row;
    }
}
