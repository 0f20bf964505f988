/*
 * Builds the interface's common pieces in code, from bare rectangles to whole slider and toggle
 * rows. Canvas and Layer make the roots that set drawing order; Element makes an empty child with
 * a RectTransform, and Image and Label each put one graphic on such a child. The larger builders
 * combine these, place the parts and wire a component to them, so a change to Image or Label
 * reaches the widgets built on it. The class keeps no state of its own: callers get back the
 * component, object or rectangle they need to fill, bind or move.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>The look shared by every panel: colours, type sizes and the builders of common widgets.</summary>
public static class UIKit
{

    /// <summary>
    /// These are upper limits, not fixed sizes: Label turns on best fit, so long text may shrink to
    /// half the size given. BodySize 34 can go down to 17.
    /// </summary>
    public const int TitleSize = 64;
    public const int HeadingSize = 40;
    public const int BodySize = 34;
    public const int SmallSize = 26;

    /// <summary>
    /// Button reads the style three ways: for the fill, the shape and the label's colours.
    /// Secondary and Round share one fill and differ only in shape.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Danger, Round }

    /// <summary>
    /// Checks that the path exists before loading, so a missing picture gives null and the widget
    /// is still built, only without its sprite.
    /// </summary>
    public static Sprite? Sprite(string path) => Resources.Exists(path) ? Resources.Load<Sprite>(path) : null;

    /// <summary>
    /// Looked up again at each read, with nothing cached here. When the font is missing the result
    /// is null, and Label then assigns that null to a heading's font.
    /// </summary>
    public static Font? HeadingFont => Resources.Exists(InterfaceFonts.Heading) ? Resources.Load<Font>(InterfaceFonts.Heading) : null;

    /// <summary>
    /// Makes a root object with no parent, unlike Layer, which nests under one. The caller decides
    /// whether the keyboard can move through it; Layer always allows that.
    /// </summary>
    public static GameObject Canvas(string name, int order, bool navigation)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        canvas.keyboardNavigation = navigation;
        return go;
    }

    /// <summary>A nested canvas drawn in its own order over the rest of its scene's interface: a panel, a dialog.</summary>
    public static GameObject Layer(Transform parent, string name, int order)
    {
        var go = Element(parent, name);
        go.GetComponent<RectTransform>()!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        // The flag goes with the order on the next line: it is what lets a nested canvas be sorted
        // by its own number and not by its place under the parent.
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        canvas.keyboardNavigation = true;
        return go;
    }

    /// <summary>
    /// The base of the other builders here. It adds the RectTransform at once, which is why Layer
    /// and Rect can read that component without a null check.
    /// </summary>
    public static GameObject Element(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// Only for objects that have a RectTransform, such as those from Element. The null warning is
    /// silenced, so on another object the failure shows up at the first use of the result.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>
    /// A null sprite path leaves a plain coloured rectangle. Sliced is for shapes that must stretch
    /// without distorting their corners; circles and icons are left unsliced. The new image still
    /// takes pointers, so purely decorative ones have raycastTarget switched off by their builder.
    /// </summary>
    public static Image Image(Transform parent, string name, Color colour, string? sprite = null, bool sliced = false)
    {
        var go = Element(parent, name);
        var image = go.AddComponent<Image>();
        image.color = colour;
        if (sprite != null)
            image.sprite = Sprite(sprite);
        if (sliced)
            image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A card: a soft shadow and a rounded navy panel.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position, float alpha = 0.94f)
    {
        // The shadow is made first, so it is drawn behind the card. It is a sibling and not a
        // child: moving or hiding the returned card alone leaves the shadow where it was, so
        // animate or hide a common parent instead.
        var shadow = Image(parent, name + "Shadow", new Color(0f, 0f, 0f, 0.45f), "UI/Shapes/Shadow", sliced: true);
        shadow.raycastTarget = false;
        // Sixty units larger and ten lower than the card. A card of 1840 by 1000 gets a shadow of
        // 1900 by 1060, which shows 30 at each side, 20 above and 40 below.
        shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), position + new Vector2(0f, -10f), size + new Vector2(60f, 60f));
        var card = Image(parent, name, Navy.WithAlpha(alpha), "UI/Shapes/Panel", sliced: true);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        var rim = Image(card.transform, "Rim", Paper.WithAlpha(0.12f), "UI/Shapes/PanelOutline", sliced: true);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        return card;
    }

    /// <summary>
    /// The key is a localisation key, not the words to show. An empty key leaves the text unbound,
    /// which Literal relies on; null is not accepted, since its length is read.
    /// </summary>
    public static Text Label(Transform parent, string name, string key, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool heading = false)
    {
        var go = Element(parent, name);
        var text = go.AddComponent<Text>();
        if (key.Length > 0)
            text.localisationKey = key;
        text.fontSize = size;
        text.color = colour;
        text.alignment = alignment;
        text.bestFit = true;
        // Half the size by integer division, but never under 12: size 26 may shrink to 13, while
        // size 22 stops at 12 and not at 11.
        text.minFontSize = Math.Max(12, size / 2);
        text.shadowColor = TextShadow;
        text.shadowDistance = 2f;
        if (heading)
            text.font = HeadingFont;
        return text;
    }

    public static Text Literal(Transform parent, string name, string value, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool heading = false)
    {
        // The empty key keeps localisation off this text, so the value set next is not tied to a
        // translation. Use it for names, numbers and times filled in at run time.
        var text = Label(parent, name, "", size, colour, alignment, heading);
        text.text = value;
        return text;
    }

    /// <summary>A button with a label (a localisation key) and an optional icon on its left.</summary>
    public static Button Button(Transform parent, string name, string labelKey, Vector2 size, ButtonStyle style = ButtonStyle.Secondary, string? icon = null)
    {
        var fill = style switch
        {
            ButtonStyle.Primary => Teal,
            ButtonStyle.Danger => Coral,
            _ => NavyLight,
        };
        // A pill is sliced, so it can take any width; the circle is not, so a Round button needs
        // equal width and height to stay round.
        var shape = style == ButtonStyle.Round ? "UI/Shapes/Circle" : "UI/Shapes/Pill";
        var image = Image(parent, name, fill, shape, sliced: style != ButtonStyle.Round);
        image.rectTransform.sizeDelta = size;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Used only when there is a label as well. A height of 88 gives about 54.6, and from a
        // height of about 103 the limit of 64 applies. An icon alone is centred at 0.56 of the
        // height instead.
        float iconSize = MathF.Min(size.Y * 0.62f, 64f);
        if (icon != null)
        {
            var pic = Image(image.transform, "Icon", Paper, icon);
            pic.raycastTarget = false;
            pic.preserveAspect = true;
            if (labelKey.Length == 0)
                pic.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y * 0.56f, size.Y * 0.56f));
            else
                pic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + 6f, 0f), new Vector2(iconSize, iconSize), new Vector2(0.5f, 0.5f));
        }
        if (labelKey.Length > 0)
        {
            var label = Label(image.transform, "Label", labelKey, BodySize, style == ButtonStyle.Primary ? Navy : Paper, TextAnchor.MiddleCenter, heading: true);
            label.shadowColor = style == ButtonStyle.Primary ? Color.Clear : TextShadow;
            // Starts the label just past the icon. At height 88 the icon is centred at x 50 and
            // ends near 77.3, and the label begins near 81.3, a gap of 4. Without an icon both
            // sides keep 28.
            float left = icon != null ? size.Y * 0.5f + iconSize * 0.5f + 10f : 28f;
            label.rectTransform.Stretch(new Vector4(left, 6f, 28f, 6f));
            // The label is the button's first child where callers expect it (dialog buttons).
            label.transform.SetAsFirstSibling();
        }
        return button;
    }

    /// <summary>A labelled slider row: caption on the left, a track with a teal fill and a round knob.</summary>
    public static Slider Slider(Transform parent, string name, string captionKey, Vector2 position, float width, out Image glowLeft, out Image glowRight)
    {
        var row = Element(parent, name + "Row");
        row.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(width, 70f), new Vector2(0.5f, 0.5f));
        var caption = Label(row.transform, "Caption", captionKey, BodySize, Paper, TextAnchor.MiddleLeft);
        // The caption takes the left 42 percent of the row and the track starts at 46 percent, so
        // the two keep apart at any row width.
        caption.rectTransform.anchorMin = new Vector2(0f, 0f);
        caption.rectTransform.anchorMax = new Vector2(0.42f, 1f);
        caption.rectTransform.sizeDelta = Vector2.Zero;

        var track = Image(row.transform, name, NavyLight, "UI/Shapes/BarBack", sliced: true);
        track.rectTransform.anchorMin = new Vector2(0.46f, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        // With anchors apart, sizeDelta is added to the anchored width. In a row 1000 wide the
        // span is 540, so the track is 520 wide; the shift of -10 keeps its left end at 460 and
        // leaves 20 free at the right.
        track.rectTransform.sizeDelta = new Vector2(-20f, 22f);
        track.rectTransform.anchoredPosition = new Vector2(-10f, 0f);
        // The two lights are crisp caps over the track's round ends, lit by the value; soft glow
        // sprites reached far past the track and blurred both ends.
        glowLeft = Image(track.transform, "GlowLeft", Teal, "UI/Shapes/Circle");
        glowLeft.raycastTarget = false;
        glowLeft.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 22f), new Vector2(0f, 0.5f));
        glowRight = Image(track.transform, "GlowRight", Teal, "UI/Shapes/Circle");
        glowRight.raycastTarget = false;
        glowRight.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(22f, 22f), new Vector2(1f, 0.5f));
        // Made after the two end caps, so the fill is drawn over them. Its right anchor and the
        // knob's both start at the middle; the slider gets both rectangles below.
        var fill = Image(track.transform, "Fill", Teal, "UI/Shapes/BarBack", sliced: true);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = Element(track.transform, "HandleArea");
        handleArea.Rect().Stretch();
        var knob = Image(handleArea.transform, "Knob", Paper, "UI/Shapes/SliderKnob");
        knob.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        knob.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        knob.rectTransform.sizeDelta = new Vector2(48f, 26f);
        // The Slider sits on the track, which bears the plain name; the row around it is named
        // with "Row" added. Look for the component on the track, not on the row.
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = knob.rectTransform;
        slider.targetGraphic = knob;
        slider.pressedScale = 1f;
        slider.highlightedScale = 1f;
        return slider;
    }

    /// <summary>A labelled on/off switch row.</summary>
    public static Toggle Toggle(Transform parent, string name, string captionKey, Vector2 position, float width)
    {
        var row = Element(parent, name + "Row");
        row.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(width, 70f), new Vector2(0.5f, 0.5f));
        var caption = Label(row.transform, "Caption", captionKey, BodySize, Paper, TextAnchor.MiddleLeft);
        caption.rectTransform.anchorMin = Vector2.Zero;
        caption.rectTransform.anchorMax = new Vector2(0.75f, 1f);
        caption.rectTransform.sizeDelta = Vector2.Zero;
        // The pill is the switch itself: it carries the Toggle and takes the pointer, while both
        // knobs let pointers through. A 44 knob in a pill 56 high leaves 6 above and below, the
        // same 6 used at its outer end.
        var back = Image(row.transform, name, NavyLight, "UI/Shapes/Pill", sliced: true);
        back.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(120f, 56f), new Vector2(1f, 0.5f));
        // One knob per state, each a graphic of its own: a toggle shows and hides graphics, not their children.
        var on = Image(back.transform, "On", Teal, "UI/Shapes/Circle");
        on.raycastTarget = false;
        on.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(44f, 44f), new Vector2(1f, 0.5f));
        var off = Image(back.transform, "Off", Paper.WithAlpha(0.55f), "UI/Shapes/Circle");
        off.raycastTarget = false;
        off.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.graphic = on;
        toggle.offGraphic = off;
        toggle.targetGraphic = back;
        return toggle;
    }

    /// <summary>
    /// A vertical list in a faint frame: a clipping viewport and its content, anchored to the top
    /// and stretched across, which callers fill and size.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) ScrollList(Transform parent, string name, string contentName, Vector2 position, Vector2 size)
    {
        // Placed from the parent's top right corner, so a negative x in the position moves the
        // list inwards.
        var frame = Image(parent, name, Color.Black.WithAlpha(0.18f), "UI/Shapes/Panel", sliced: true);
        frame.rectTransform.Place(new Vector2(1f, 1f), position, size, new Vector2(1f, 1f));
        var viewport = Element(frame.transform, "Viewport");
        viewport.Rect().Stretch(new Vector4(8f, 10f, 8f, 10f));
        viewport.AddComponent<RectMask>();
        var content = Element(viewport.transform, contentName).Rect();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0f, 1f);
        // The content starts with no height and the width of the viewport. Until the caller sets a
        // height there is nothing to scroll.
        content.sizeDelta = Vector2.Zero;
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport.Rect();
        scroll.horizontal = false;
        return (scroll, content);
    }

    /// <summary>
    /// The wait for the next energy point, in a counter bar from <paramref name="position"/> on: a
    /// thin track filling left to right, and the time left beside it from <paramref name="textX"/>.
    /// </summary>
    public static (GameObject holder, Image fill, Text time) EnergyCountdown(Transform bar, string name, Vector2 position, float width, float trackWidth, float textX, float textWidth, int textSize)
    {
        var holder = Element(bar, name);
        holder.Rect().Place(new Vector2(0f, 0.5f), position, new Vector2(width, 28f), new Vector2(0f, 0.5f));
        var track = Image(holder.transform, "Track", Paper.WithAlpha(0.2f), "UI/Shapes/BarBack", sliced: true);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(trackWidth, 12f), new Vector2(0f, 0.5f));
        var fill = Image(track.transform, "Fill", Teal, "UI/Shapes/BarBack", sliced: true);
        fill.raycastTarget = false;
        // Replaces the sliced type that Image has just set. A filled image reveals part of itself
        // from its amount, so the track can fill without its rectangle being resized.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.rectTransform.Stretch();
        var time = Literal(holder.transform, "TimeText", "", textSize, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        time.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(textX, 0f), new Vector2(textWidth, 28f), new Vector2(0f, 0.5f));
        return (holder, fill, time);
    }

    /// <summary>A scale that eases out from <paramref name="fromScale"/> to one in unscaled time, ready to start.</summary>
    public static UIScaleAnimator Settle(GameObject target, float fromScale, float seconds)
    {
        var settle = target.AddComponent<UIScaleAnimator>();
        // Only x and y are scaled; z stays at one. A fromScale of 0.9 runs from (0.9, 0.9, 1) to
        // (1, 1, 1).
        settle.valueFrom = new Vector3(fromScale, fromScale, 1f);
        settle.valueTo = Vector3.One;
        settle.timeInSeconds = seconds;
        settle.ease = UIAnimatorEase.EASEOUT;
        settle.isReverse = false;
        settle.useUnscaledTime = true;
        // It may have woken as it was added, before these values were set.
        settle.PrepareAnimation();
        return settle;
    }

    /// <summary>A full-window dim behind a panel; it also keeps pointers from what lies beneath.</summary>
    public static Image Dim(Transform parent, float alpha = 0.62f)
    {
        // No sprite, so it is a flat rectangle. Its raycastTarget is left alone on purpose of
        // function: switching it off, as the ornaments do, would let pointers through to what is
        // behind.
        var dim = Image(parent, "Dim", Shade.WithAlpha(alpha));
        dim.rectTransform.Stretch();
        return dim;
    }
}
