/*
 * Feeds synthetic mouse, touch, key and gamepad input to interfaces built in code, and checks the
 * callbacks, values, focus and scroll offsets that result. A typical test builds its canvas with
 * the helpers of InterfaceKit, steps once, reads screen positions from the elements, then sends
 * input and steps again. Input takes effect when a frame runs, so the order of input calls and
 * steps is part of each scenario. Pointer positions are in screen pixels while layout is in
 * reference units; Canvas.scaleFactor converts between them.
 */
using System.Numerics;
using Tarnwick.Engine.UI;
using static Tarnwick.Engine.Tests.UI.InterfaceKit;

namespace Tarnwick.Engine.Tests.UI;

using Input = Tarnwick.Engine.Input;

/// <summary>Pointers, keyboard and gamepad on a headless 1280×720 window.</summary>
public class InterfaceInputTests
{
    /// <summary>
    /// A screen position near a corner, which the layouts here must leave uncovered: it stands for
    /// pointing at the world.
    /// </summary>
    private static readonly Vector2 Empty = new(20f, 20f);

    // ---- pointer ----

    [Theory]
    [InlineData("button,button", 1, 0)]
    [InlineData("button,empty", 0, 0)]
    [InlineData("empty,button", 0, 0)]
    [InlineData("button,other", 0, 0)]
    [InlineData("button,empty,button", 1, 0)]
    [InlineData("other,other", 0, 1)]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string path, int clicks, int otherClicks)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var button = Button("Button", canvas, new Vector2(-300f, 0f));
        var other = Button("Other", canvas, new Vector2(300f, 0f));
        int count = 0, otherCount = 0;
        button.onClick.AddListener(() => count++);
        other.onClick.AddListener(() => otherCount++);
        kit.Step();
        // Centres are read after the first step, and the press uses exactly these vectors, which
        // is why they can be compared for equality below.
        var at = new Dictionary<string, Vector2> { ["button"] = Centre(button), ["other"] = Centre(other), ["empty"] = Empty };
        var points = path.Split(',').Select(p => at[p]).ToArray();

        // The first point of the path is the press, the last is where the release happens, and any
        // between are passed on the way. For "button,empty,button" the pointer leaves and returns,
        // and the click still counts.
        kit.Press(points[0]);
        // Nothing fires on the press alone; the click belongs to the release.
        Assert.Equal(0, count);
        Assert.Equal(points[0] == at["button"], button.isPressed);
        for (int i = 1; i < points.Length - 1; i++)
            kit.DragTo(points[i]);
        kit.DragTo(points[^1]);
        kit.Release();
        kit.Step(3);

        Assert.Equal(clicks, count);
        Assert.Equal(otherClicks, otherCount);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_button_pivoted_on_its_corner_still_clicks_when_pressed_near_its_edge()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var button = Button("Corner", canvas, Vector2.Zero, new Vector2(104f, 104f));
        // With the pivot on the top right corner, scaling pulls the left edge towards the right.
        // At a scale factor of 2/3 the button is about 69 pixels wide, so a shrink to 95%, for
        // example, would move that edge by about 3.5 pixels, past a pointer 2 pixels inside it.
        button.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(104f, 104f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        kit.Step();
        var box = button.rectTransform.screenRect;
        // Two pixels inside the edge farthest from the pivot: press feedback must not shrink the button away from it.
        var at = new Vector2(box.x + 2f, box.center.Y);
        kit.Press(at);
        // The press is held for ten frames so that any press feedback has had time to show before
        // the release.
        kit.Step(10);
        kit.Release();
        kit.Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button can be disabled directly or through a group above it. A nearer group that ignores
    /// its parents cuts that influence off, and "none" matches no case and serves as the control.
    /// </summary>
    [Theory]
    [InlineData("button", false)]
    [InlineData("group", false)]
    [InlineData("group ignored below", true)]
    [InlineData("none", true)]
    public void A_disabled_button_does_nothing(string disabledBy, bool works)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var outer = Element("Outer", canvas);
        outer.GetComponent<RectTransform>()!.Stretch();
        var inner = Element("Inner", outer);
        inner.GetComponent<RectTransform>()!.Stretch();
        var button = Button("Button", inner, Vector2.Zero);
        int count = 0;
        button.onClick.AddListener(() => count++);
        switch (disabledBy)
        {
            case "button":
                button.interactable = false;
                break;
            case "group":
                outer.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "group ignored below":
                outer.AddComponent<CanvasGroup>().interactable = false;
                inner.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
        }
        kit.Step();

        // The button is activated twice, once by pointer and once by key after being selected, so
        // a working button counts 2 and a disabled one must refuse both routes.
        kit.Click(Centre(button));
        button.Select();
        kit.Tap(KeyCode.Return);

        Assert.Equal(works ? 2 : 0, count);
        Assert.Equal(works, button.currentState != SelectionState.Disabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through(bool blocks)
    {
        using var kit = new InterfaceKit();
        var back = NewCanvas("Back", 0);
        var button = Button("Button", back, new Vector2(-300f, 0f));
        int count = 0;
        button.onClick.AddListener(() => count++);
        var front = NewCanvas("Front", 1);
        // The shade covers the whole screen on the canvas in front, so each pointer position hits
        // it before anything on the canvas behind.
        var shade = Element("Shade", front);
        shade.GetComponent<RectTransform>()!.Stretch();
        shade.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        shade.AddComponent<CanvasGroup>().blocksRaycasts = blocks;
        kit.Step();

        // This point is away from the button, so only the shade can make the pointer count as over
        // the interface.
        kit.MoveMouse(new Vector2(1200f, 700f));
        kit.Step();
        Assert.Equal(blocks, Input.IsPointerOverInterface());

        kit.Click(Centre(button));
        Assert.Equal(blocks ? 0 : 1, count);
    }

    [Theory]
    [InlineData("image", true)]
    [InlineData("empty", false)]
    [InlineData("text", false)]
    [InlineData("image not a target", false)]
    [InlineData("hidden image", false)]
    public void The_pointer_is_over_the_interface_only_over_a_raycast_target(string where, bool over)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var image = Picture("Image", canvas, new Vector2(-400f, 0f), new Vector2(200f, 200f));
        // The text keeps its default settings: a label does not catch the pointer unless asked to.
        var text = Element("Text", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)).AddComponent<Text>();
        text.text = "Label";
        var decoration = Picture("Decoration", canvas, new Vector2(400f, 0f), new Vector2(200f, 200f));
        decoration.raycastTarget = false;
        var hidden = Picture("Hidden", canvas, new Vector2(0f, 300f), new Vector2(200f, 200f));
        kit.Step();
        var at = where switch
        {
            "image" => Centre(image),
            "text" => Centre(text),
            "image not a target" => Centre(decoration),
            "hidden image" => Centre(hidden),
            _ => Empty,
        };
        // Hidden only after its centre was read, so the pointer goes to where the image was shown
        // a moment ago.
        hidden.gameObject.SetActive(false);

        kit.MoveMouse(at);
        kit.Step();

        Assert.Equal(over, Input.IsPointerOverInterface());
    }

    [Fact]
    public void A_press_on_the_interface_keeps_the_pointer_there_until_it_is_released()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var button = Button("Button", canvas, Vector2.Zero);
        kit.Step();

        kit.Press(Centre(button));
        // The press began on the button, so the interface keeps the pointer even though nothing
        // lies under it now. Once it is released, the same position counts as the world.
        kit.DragTo(Empty);
        Assert.True(Input.IsPointerOverInterface());
        kit.Release();
        Assert.False(Input.IsPointerOverInterface());

        // A press that began over the world stays the world's when it slides over a button.
        kit.Press(Empty);
        kit.DragTo(new Vector2(Centre(button).X + 5f, Centre(button).Y));
        kit.Release();
        Assert.False(button.isPressed);
    }

    [Fact]
    public void An_event_trigger_calls_its_handlers_with_their_fixed_arguments()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var pad = Picture("Pad", canvas, Vector2.Zero, new Vector2(200f, 200f));
        var handler = new GameObject("Handler").AddComponent<Hits>();
        var argument = new GameObject("Left");
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        // Persistent bindings name their target method by string and carry an argument fixed at
        // wiring time, which the handler receives in place of the event's own data.
        trigger.On(EventTriggerType.PointerDown).AddPersistent(handler, "Down", argument);
        trigger.On(EventTriggerType.PointerUp).AddPersistent(handler, nameof(Hits.Up), argument);
        trigger.On(EventTriggerType.PointerClick).AddPersistent(handler, "Named", "click");
        // A second binding for the same kind goes to the same entry.
        trigger.On(EventTriggerType.PointerDown).AddPersistent(handler, "Named", "down too");
        kit.Step();

        kit.Press(Centre(pad));
        Assert.Equal(["down Left", "down too"], handler.calls);
        kit.Release();

        // Bindings of one kind run in the order they were added, and the up event comes before the
        // click.
        Assert.Equal(["down Left", "down too", "up Left", "click"], handler.calls);
        // Four bindings but three kinds: the two for PointerDown share one entry.
        Assert.Equal(3, trigger.triggers.Count);
    }

    /// <summary>
    /// Builds a slider from 0 to 10 on a 600-unit track and returns it with its fill and the list
    /// of values it has notified. The caller takes over the kit and must dispose of it.
    /// </summary>
    private static (InterfaceKit kit, Slider slider, RectTransform fill, List<float> values) SliderKit()
    {
        var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var track = Picture("Track", canvas, Vector2.Zero, new Vector2(600f, 60f));
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = Element("Fill", track.gameObject);
        fill.AddComponent<Image>();
        slider.maxValue = 10f;
        slider.fillRect = fill.GetComponent<RectTransform>();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        kit.Step();
        // Wired after the slider woke, the fill still shows the value.
        Assert.Equal(0f, fill.GetComponent<RectTransform>()!.anchorMax.X);
        return (kit, slider, fill.GetComponent<RectTransform>()!, values);
    }

    /// <summary>
    /// Gives the screen point at a fraction of the track's width, at mid-height. Fractions outside
    /// 0 to 1 are allowed and give points beyond its ends, which the tests use to drag too far.
    /// </summary>
    private static Vector2 Along(Slider slider, float fraction)
    {
        var r = slider.rectTransform.screenRect;
        return new Vector2(r.x + r.width * fraction, r.center.Y);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_and_stops_at_its_ends()
    {
        var (kit, slider, fill, values) = SliderKit();
        using var _ = kit;
        var start = Along(slider, 0.25f);

        // A press alone moves the slider: a quarter of the way along a range of 10 gives 2.5, and
        // the fill's right anchor follows at 0.25.
        kit.Press(start);
        Assert.Equal(2.5f, slider.value, 3);
        Assert.Equal(0.25f, fill.anchorMax.X, 3);

        kit.DragTo(Along(slider, 0.7f));
        Assert.Equal(7f, slider.value, 3);
        // Half a track beyond the end and 200 pixels off to the side, the slider still holds the
        // pointer, and the value is clamped to its maximum.
        kit.DragTo(Along(slider, 1.5f) + new Vector2(0f, 200f));
        Assert.Equal(10f, slider.value);
        kit.Release();
        // After the release, moving back along the track must leave the value alone.
        kit.DragTo(Along(slider, 0.1f));
        Assert.Equal(10f, slider.value);
        Assert.Equal(0.25f * 10f, values[0], 3);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(1f, fill.anchorMax.X);

        slider.wholeNumbers = true;
        // 0.33 of the range is 3.3, which whole numbers turn into 3.
        kit.Click(Along(slider, 0.33f));
        Assert.Equal(3f, slider.value);
        slider.SetValueWithoutNotify(6f);
        // The last notified value is still 3, although the fill has moved to 0.6 for the silent
        // change to 6.
        Assert.Equal(3f, values[^1]);
        Assert.Equal(0.6f, fill.anchorMax.X, 4);
    }

    /// <summary>
    /// A vertical list of nine buttons in a masked view, shared by the scrolling tests. It owns its
    /// kit, so disposing of it ends the world as well.
    /// </summary>
    private sealed class ScrollKit : IDisposable
    {
        public readonly InterfaceKit kit = new();
        public readonly GameObject canvas;
        public readonly ScrollRect scroll;
        public readonly RectTransform content;
        public readonly Button[] items = new Button[9];
        public readonly int[] clicks = new int[9];

        // A 300×300 view over nine 100-high rows: 600 reference pixels of travel.
        public ScrollKit()
        {
            canvas = NewCanvas();
            var view = Picture("View", canvas, Vector2.Zero, new Vector2(300f, 300f));
            view.gameObject.AddComponent<RectMask>();
            scroll = view.gameObject.AddComponent<ScrollRect>();
            // Inertia is off so that offsets follow from the drag alone; the tests about gliding
            // turn it back on.
            scroll.inertia = false;
            var contentGo = Element("Content", view.gameObject);
            content = contentGo.GetComponent<RectTransform>()!;
            content.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 900f));
            scroll.content = content;
            for (int i = 0; i < items.Length; i++)
            {
                // The lambda needs its own copy. A for loop has a single i, which would be 9 by
                // the time a click arrives, one past the end of the array.
                int index = i;
                items[i] = Button("Item" + i, contentGo, Vector2.Zero, new Vector2(280f, 90f));
                // Each button is centred in its 100-high row, for example at -250 for row 2, so
                // rows 0 to 2 fill the view before any scrolling.
                items[i].rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f - 100f * i), new Vector2(280f, 90f), new Vector2(0.5f, 0.5f));
                items[i].onClick.AddListener(() => clicks[index]++);
            }
            kit.Step();
        }

        public Vector2 ViewCentre => Centre(scroll);

        /// <summary>
        /// How far the list has been scrolled, in reference units: 0 shows the top rows and 600 the
        /// last ones.
        /// </summary>
        public float Offset => content.anchoredPosition.Y;

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_and_stops_at_both_ends()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        float k = Canvas.scaleFactor;

        kit.Press(s.ViewCentre);
        kit.DragTo(s.ViewCentre + new Vector2(0f, 100f));
        // The drag is in screen pixels and the offset in reference units. The scale factor here is
        // 2/3, so 100 pixels become 150 units, a quarter of the travel, and the normalised
        // position drops from 1 at the top to 0.75.
        Assert.Equal(100f / k, s.Offset, 2);
        Assert.Equal(1f - 150f / 600f, s.scroll.verticalNormalizedPosition, 3);
        // 1000 pixels would be 1500 units, far past the 600 available, so the offset stops at the
        // end. The drag back from there stops at 0 in the same way.
        kit.DragTo(s.ViewCentre + new Vector2(0f, 1000f));
        Assert.Equal(600f, s.Offset, 2);
        Assert.Equal(0f, s.scroll.verticalNormalizedPosition);
        kit.DragTo(s.ViewCentre - new Vector2(0f, 1000f));
        Assert.Equal(0f, s.Offset, 2);
        kit.Release();
        // Sideways drags do nothing to a vertical list.
        Assert.Equal(0f, s.content.anchoredPosition.X);

        // The centre of the view lies on the second button, so these presses did begin on an item,
        // yet a drag must not click it.
        Assert.All(s.clicks, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_scroll_view_follows_the_wheel_over_its_items_and_stops_at_both_ends()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        // The pointer rests on a button and not on bare background, so the wheel has to reach the
        // list through its item.
        kit.MoveMouse(Centre(s.items[0]));
        kit.Step();

        kit.Input.Scroll(new Vector2(0f, -2f));
        kit.Step();
        // Wheel steps count in reference units, so no scale factor applies. A negative step moves
        // towards the end of the list.
        Assert.Equal(2f * s.scroll.scrollSensitivity, s.Offset, 2);
        kit.Input.Scroll(new Vector2(0f, -50f));
        kit.Step();
        Assert.Equal(600f, s.Offset, 2);
        // Scrolling back starts from 600 exactly: the distance by which the previous step overshot
        // is not remembered.
        kit.Input.Scroll(new Vector2(0f, 3f));
        kit.Step();
        Assert.Equal(600f - 3f * s.scroll.scrollSensitivity, s.Offset, 2);
        kit.Input.Scroll(new Vector2(0f, 50f));
        kit.Step();
        Assert.Equal(0f, s.Offset, 2);
    }

    [Fact]
    public void A_press_only_trigger_on_a_list_item_leaves_the_drag_to_the_list()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        var item = s.items[2];
        int downs = 0;
        var trigger = item.gameObject.AddComponent<EventTrigger>();
        // The trigger is given a press binding and nothing for dragging. If its mere presence
        // claimed the drag, the offset below would stay at 0.
        trigger.On(EventTriggerType.PointerDown).AddListener(_ => downs++);
        kit.Step();

        kit.Press(Centre(item));
        kit.DragTo(Centre(item) + new Vector2(0f, 80f));
        kit.Release();

        // The item gets its press and the list gets the movement: 80 pixels become 120 units.
        Assert.Equal(1, downs);
        Assert.Equal(80f / Canvas.scaleFactor, s.Offset, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_list_scrolls_it_without_clicking()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        var item = s.items[1];

        kit.Press(Centre(item));
        // The button takes the press at first, and loses it as soon as the movement becomes a drag
        // of the list.
        Assert.True(item.isPressed);
        kit.DragTo(Centre(item) + new Vector2(0f, 60f));
        Assert.False(item.isPressed);
        kit.Release();
        Assert.Equal(60f / Canvas.scaleFactor, s.Offset, 2);
        Assert.All(s.clicks, c => Assert.Equal(0, c));

        // A press that barely moves is still a click.
        kit.Step();
        // The item has scrolled along with the list, so its centre is read again. Two pixels each
        // way is less than 3 pixels in all, which must not yet count as a drag.
        kit.Press(Centre(item));
        kit.DragTo(Centre(item) + new Vector2(2f, 2f));
        kit.Release();
        Assert.Equal(1, s.clicks[1]);
    }

    [Fact]
    public void A_flung_list_glides_on_after_release_and_comes_to_rest_inside_its_ends()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        s.scroll.inertia = true;

        kit.Press(s.ViewCentre);
        kit.DragTo(s.ViewCentre + new Vector2(0f, 90f), frames: 3);
        // Measured before the release, so that any further movement can only come from the glide.
        float atRelease = s.Offset;
        kit.Release();
        kit.Step(3);
        Assert.True(s.Offset > atRelease, "glides on");
        // Ten seconds are ample for the glide to die down. The equality that follows is exact, so
        // the list must truly stop and not creep on by ever smaller amounts.
        kit.Step(600);
        float rest = s.Offset;
        kit.Step(10);
        Assert.Equal(rest, s.Offset);
        Assert.InRange(rest, atRelease, 600f);
    }

    [Fact]
    public void A_list_held_still_before_release_does_not_glide()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        s.scroll.inertia = true;

        kit.Press(s.ViewCentre);
        kit.DragTo(s.ViewCentre + new Vector2(0f, 90f), frames: 3);
        // Twenty frames without movement must use up the speed of the drag, so that the release
        // finds nothing to glide on.
        kit.Step(20);
        float held = s.Offset;
        kit.Release();
        kit.Step(60);

        Assert.Equal(held, s.Offset, 1);
    }

    /// <summary>
    /// Runs one scenario with the mouse and with a finger, starting on a lone button or on a list
    /// item.
    /// </summary>
    [Theory]
    [InlineData(false, "button")]
    [InlineData(false, "list")]
    [InlineData(true, "button")]
    [InlineData(true, "list")]
    public void A_press_that_began_on_the_interface_stays_over_it_until_it_lifts(bool finger, string on)
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        var solo = Button("Solo", s.canvas, new Vector2(-600f, 0f));
        int soloClicks = 0;
        solo.onClick.AddListener(() => soloClicks++);
        kit.Step();
        var start = on == "button" ? Centre(solo) : Centre(s.items[1]);
        // With no other touch down, an id of 4 also shows that touches are looked up by id and not
        // by position in a list. The mouse has the id -1.
        const int Finger = 4;
        int id = finger ? Finger : -1;
        // Moves whichever pointer the case uses and runs one frame, so each call is one observed
        // position.
        void Move(Vector2 to)
        {
            if (finger)
                kit.Input.MoveTouch(Finger, to);
            else
                kit.MoveMouse(to);
            kit.Step();
        }

        if (finger)
            kit.Input.BeginTouch(Finger, start);
        else
            kit.Input.PressMouse(0);
        // The mouse button went down just above without a step, so press and position reach the
        // interface in the same frame.
        Move(start);
        Assert.True(Input.IsPointerOverInterface(id));
        // A list is dragged out of its view; a button press slides off its button.
        if (on == "list")
            Move(start + new Vector2(0f, 40f));
        // A point clear of the interface elements: without the press that began on one, the
        // pointer would count as over the world here.
        Move(new Vector2(20f, 700f));
        Assert.True(Input.IsPointerOverInterface(id));
        if (finger)
            kit.Input.EndTouch(Finger);
        else
            kit.Input.ReleaseMouse(0);
        kit.Step();
        kit.Step();
        // Only once the pointer has lifted does the interface let go of it.
        Assert.False(Input.IsPointerOverInterface(id));
        Assert.All(s.clicks, c => Assert.Equal(0, c));
        Assert.Equal(0, soloClicks);
        // The list has followed its drag, whereas sliding off the lone button moves nothing.
        // Neither path ends in a click.
        Assert.Equal(on == "list", s.Offset > 0f);

        // A finger's tap is a click like the mouse's.
        if (finger)
        {
            kit.Input.BeginTouch(Finger, Centre(solo));
            kit.Step();
            kit.Input.EndTouch(Finger);
            kit.Step();
            Assert.Equal(1, soloClicks);
        }
    }

    [Fact]
    public void A_toggle_flips_notifies_and_shows_its_mark_only_while_on()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var box = Picture("Box", canvas, Vector2.Zero, new Vector2(60f, 60f));
        var toggle = box.gameObject.AddComponent<Toggle>();
        var mark = Picture("Mark", box.gameObject, Vector2.Zero, new Vector2(40f, 40f));
        var handler = box.gameObject.AddComponent<Hits>();
        // Content wires the mark after adding the toggle.
        toggle.graphic = mark;
        toggle.onValueChanged.AddPersistent(handler, "Flag");
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        kit.Step();
        // The toggle starts off, so the mark wired to it after creation must already be hidden
        // after the first step.
        Assert.False(mark.enabled);

        kit.Click(Centre(toggle));
        Assert.True(toggle.isOn);
        Assert.True(mark.enabled);
        kit.Click(Centre(toggle));
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);

        // The silent setter updates the mark but tells no listener.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.enabled);
        // The toggle is already on, so this assignment changes nothing and must not notify.
        toggle.isOn = true;
        toggle.Select();
        kit.Tap(KeyCode.Return);
        Assert.False(toggle.isOn);

        // Three notifications come from five operations: the two clicks and the Return key. The
        // silent set and the set to the same value add none.
        Assert.Equal([true, false, false], seen);
        Assert.Equal(["flag True", "flag False", "flag False"], handler.calls);
    }

    [Fact]
    public void A_copied_template_calls_its_own_components_and_not_the_originals()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var template = Element("Card", canvas, new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), new Vector2(300f, 200f));
        var hits = template.AddComponent<Hits>();
        var button = Button("Button", template, Vector2.Zero);
        button.onClick.AddPersistent(hits, "Hit");
        // The argument is the template itself, so the copy shows whether arguments are redirected
        // as well as targets.
        button.onClick.AddPersistent(hits, "Down", template);
        int runtime = 0;
        button.onClick.AddListener(() => runtime++);

        var copy = Object.Instantiate(template, canvas.transform);
        // Moved 600 units from the template, which is 300 wide, so that each click can hit only
        // one of the two.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300f, 0f);
        var copyHits = copy.GetComponent<Hits>()!;
        var copyButton = copy.GetComponentInChildren<Button>()!;
        kit.Step();

        kit.Click(Centre(copyButton));
        Assert.Equal(1, copyHits.count);
        // Both references into the template now point into the copy: its own Hits is called, with
        // the clone as argument.
        Assert.Equal(["down Card(Clone)"], copyHits.calls);
        Assert.Equal(0, hits.count);
        // Listeners added in code are not carried over to the copy; only persistent bindings are.
        Assert.Equal(0, runtime);

        kit.Click(Centre(button));
        Assert.Equal(1, hits.count);
        Assert.Equal(["down Card"], hits.calls);
        Assert.Equal(1, runtime);
        Assert.Equal(1, copyHits.count);
    }

    // ---- keyboard and gamepad ----

    private static Button[] Column(GameObject canvas, string name, float x, int count, int[] clicks, int first)
    {
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // Copied for each button because the lambda outlives the loop step; with a first of 2,
            // button 1 counts in slot 3.
            int index = first + i;
            buttons[i] = Button(name + i, canvas, new Vector2(x, 200f - 150f * i));
            buttons[i].onClick.AddListener(() => clicks[index]++);
        }
        return buttons;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_move_focus_among_the_buttons_of_the_topmost_navigable_canvas(bool frontNavigates)
    {
        using var kit = new InterfaceKit();
        var clicks = new int[5];
        var back = NewCanvas("Back", 0);
        var backButtons = Column(back, "Back", -400f, 2, clicks, 0);
        var front = NewCanvas("Front", 1);
        var frontButtons = Column(front, "Front", 400f, 3, clicks, 2);
        var frontCanvas = front.GetComponent<Canvas>()!;
        frontCanvas.keyboardNavigation = frontNavigates;
        // Chosen as the middle button so that honouring it cannot be confused with simply starting
        // at the top.
        frontCanvas.firstSelected = frontButtons[1];
        kit.Step();

        var reachable = frontNavigates ? frontButtons : backButtons;
        // Only one canvas offers its controls to the keyboard at a time, listed here from top to
        // bottom. With navigation off in front, the canvas behind takes over.
        Assert.Equal<Selectable>(reachable, Ui.NavigableControls);
        var seen = new List<string>();
        // Taps a key and notes what is selected afterwards, with "-" for nothing, so the whole
        // route can be compared in one go.
        void Key(KeyCode key)
        {
            kit.Tap(key);
            seen.Add(Ui.selected?.name ?? "-");
        }
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Key(KeyCode.UpArrow);
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        kit.Input.Press(KeyCode.LeftShift);
        Key(KeyCode.Tab);
        kit.Input.Release(KeyCode.LeftShift);
        Key(KeyCode.Return);

        // The first arrow only picks the starting control: Front1 as configured, or the top button
        // where nothing is configured. Arrows stop at the ends, while Tab wraps round, from Front2
        // to Front0, and Shift+Tab wraps back.
        Assert.Equal(frontNavigates
            ? new[] { "Front1", "Front2", "Front2", "Front1", "Front2", "Front0", "Front2", "Front2" }
            : new[] { "Back0", "Back1", "Back1", "Back0", "Back1", "Back0", "Back1", "Back1" }, seen);
        // Return clicks the control selected last: Front2 is slot 2 + 2 = 4, Back1 is slot 1.
        Assert.Equal(frontNavigates ? new[] { 0, 0, 0, 0, 1 } : new[] { 0, 1, 0, 0, 0 }, clicks);
        Assert.True(Ui.selected!.isFocused);
    }

    [Fact]
    public void Focus_leaves_a_canvas_that_is_hidden_and_a_click_clears_it()
    {
        using var kit = new InterfaceKit();
        var clicks = new int[4];
        var back = NewCanvas("Back", 0);
        var backButtons = Column(back, "Back", -400f, 2, clicks, 0);
        var front = NewCanvas("Front", 1);
        var frontButtons = Column(front, "Front", 400f, 2, clicks, 2);
        kit.Step();
        kit.Tap(KeyCode.DownArrow);
        Assert.Same(frontButtons[0], Ui.selected);

        front.SetActive(false);
        kit.Step();
        // The selected button is hidden with its canvas, so Return must reach neither it nor a
        // button on the canvas behind.
        kit.Tap(KeyCode.Return);
        Assert.Equal([0, 0, 0, 0], clicks);
        // Focus starts afresh at the first button of the canvas that is now topmost.
        kit.Tap(KeyCode.DownArrow);
        Assert.Same(backButtons[0], Ui.selected);

        kit.Click(Empty);
        Assert.Null(Ui.selected);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_leaves_it()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var above = Button("Above", canvas, new Vector2(0f, 200f));
        var slider = Picture("Slider", canvas, Vector2.Zero, new Vector2(600f, 60f)).gameObject.AddComponent<Slider>();
        slider.maxValue = 20f;
        slider.value = 10f;
        kit.Step();
        slider.Select();

        // A key press moves the slider by a twentieth of its range, here 20 / 20 = 1, so two
        // presses lead from 10 to 12.
        kit.Tap(KeyCode.RightArrow);
        kit.Tap(KeyCode.RightArrow);
        Assert.Equal(12f, slider.value, 3);
        kit.Tap(KeyCode.LeftArrow);
        Assert.Equal(11f, slider.value, 3);
        Assert.Same(slider, Ui.selected);
        // The gamepad's directional pad takes the same step as the arrow key.
        kit.Input.PressGamepadButton(GamepadButton.DPadRight);
        kit.Step();
        kit.Input.ReleaseGamepadButton(GamepadButton.DPadRight);
        kit.Step();
        Assert.Equal(12f, slider.value, 3);

        // The slider uses left and right for itself. Up means nothing to it and moves focus
        // instead, leaving the value as it was.
        kit.Tap(KeyCode.UpArrow);
        Assert.Same(above, Ui.selected);
        Assert.Equal(12f, slider.value, 3);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var slider = Picture("Slider", canvas, Vector2.Zero, new Vector2(600f, 60f)).gameObject.AddComponent<Slider>();
        slider.maxValue = 100f;
        kit.Step();
        slider.Select();

        kit.Input.Press(KeyCode.RightArrow);
        kit.World.Host.AdvanceSeconds(0.3f);
        // One step of 100 / 20 = 5 for the press itself. After 0.3 s the key must not have begun
        // to repeat.
        Assert.Equal(5f, slider.value, 3);
        kit.World.Host.AdvanceSeconds(0.5f);
        kit.Input.Release(KeyCode.RightArrow);
        kit.Step();
        float held = slider.value;
        // The next half second has to bring between two and five more steps. The range leaves the
        // exact delay and rate free to be tuned.
        Assert.InRange(held, 15f, 30f);
        kit.Step(30);
        Assert.Equal(held, slider.value);
    }

    [Fact]
    public void A_list_scrolls_to_show_the_button_that_takes_focus()
    {
        using var s = new ScrollKit();
        var kit = s.kit;
        kit.Tap(KeyCode.DownArrow);
        Assert.Same(s.items[0], Ui.selected);
        // The first tap selected the top item, so four more reach the fifth, whose lower edge
        // starts 495 units below the top of a view only 300 high.
        for (int i = 0; i < 4; i++)
            kit.Tap(KeyCode.DownArrow);
        kit.Step();

        Assert.Same(s.items[4], Ui.selected);
        var view = s.scroll.GetComponent<RectTransform>()!.screenRect;
        var item = s.items[4].rectTransform.screenRect;
        // The item's lower edge must have come up into the view, with one pixel allowed for
        // rounding.
        Assert.InRange(item.y, view.y - 1f, view.yMax);
        Assert.True(s.Offset > 0f);
    }

    /// <summary>
    /// Each case names one change to the same scene and the single action expected to answer. An
    /// empty expectation means that nothing runs at all.
    /// </summary>
    public static TheoryData<string, string> BackCases => new()
    {
        { "", "dialog button" },
        { "dialog hidden", "front panel" },
        { "dialog faded out", "front panel" },
        { "front hidden", "back panel" },
        { "pad", "dialog button" },
        { "dialog button disabled", "" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Escape_runs_the_topmost_shown_back_action(string change, string expected)
    {
        using var kit = new InterfaceKit();
        var handler = new GameObject("Handler").AddComponent<Hits>();
        var back = NewCanvas("Back", 0);
        var backPanel = Picture("BackPanel", back, Vector2.Zero, new Vector2(800f, 600f)).gameObject;
        backPanel.AddComponent<BackAction>().onBack.AddPersistent(handler, "Named", "back panel");
        var front = NewCanvas("Front", 3);
        var frontPanel = Picture("FrontPanel", front, Vector2.Zero, new Vector2(600f, 400f)).gameObject;
        frontPanel.AddComponent<BackAction>().onBack.AddPersistent(handler, "Named", "front panel");
        // The dialog is the panel's child, drawn over it.
        var dialog = Picture("Dialog", frontPanel, Vector2.Zero, new Vector2(300f, 200f)).gameObject;
        var close = Button("Close", dialog, new Vector2(100f, 50f), new Vector2(60f, 60f));
        close.onClick.AddPersistent(handler, "Named", "dialog button");
        // This back action is given a button and no event of its own, so going back has to act as
        // a click on that button.
        dialog.AddComponent<BackAction>().button = close;
        switch (change)
        {
            case "dialog hidden":
                dialog.SetActive(false);
                break;
            case "dialog faded out":
                var group = dialog.AddComponent<CanvasGroup>();
                // The dialog stays active but is invisible and lets the pointer through, which
                // must be enough for it to be passed over.
                group.alpha = 0f;
                group.blocksRaycasts = false;
                break;
            case "front hidden":
                front.SetActive(false);
                break;
            case "dialog button disabled":
                // The dialog is still shown on top, so it takes the key although its button cannot
                // act. The action must not fall through to the panel beneath.
                close.interactable = false;
                break;
        }
        kit.Step();

        if (change == "pad")
        {
            kit.Input.PressGamepadButton(GamepadButton.B);
            kit.Step();
        }
        else
            kit.Tap(KeyCode.Escape);

        // The full list of calls is compared, so a second action answering the same key would fail
        // too.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, handler.calls);
    }

    // ---- cost ----

    [Fact]
    public void A_steady_interface_allocates_nothing_per_frame()
    {
        // Puts a list, a text and a radially filled image on screen at once, so the measured
        // frames cover several kinds of element.
        using var s = new ScrollKit();
        var kit = s.kit;
        var canvas = NewCanvas("Hud", 2);
        var text = Element("Score", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 60f)).AddComponent<Text>();
        text.text = "1234";
        var dial = Picture("Dial", canvas, new Vector2(-500f, 0f), new Vector2(100f, 100f));
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.4f;
        // The pointer rests on a list item, so hovering is part of what is measured. The thirty
        // frames then let one-time allocations happen before the window opens.
        kit.MoveMouse(Centre(s.items[0]));
        kit.Step(30);

        // The whole frame is measured; an empty world is the baseline.
        long withInterface = SteadyAllocation.Bytes(() => kit.Step(60));

        // Nothing changes during the sixty frames, so any allocation would be work repeated for no
        // reason. The delegate is created before the first reading and does not count.
        Assert.Equal(0L, withInterface);
    }
}
