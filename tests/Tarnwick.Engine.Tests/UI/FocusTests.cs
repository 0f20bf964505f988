/*
 * Drives the interface through simulated keys, gamepad and mouse and checks which control has the
 * focus, how it is marked and which button a submit presses. The tests build buttons on a canvas
 * through InterfaceKit and step a frame so that they are laid out before any input. They then read
 * Ui.selected, click counters or the triangles of the draw list. The selection is held by Ui and
 * carries over between taps, so the order of inputs within a test matters.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using static Tarnwick.Engine.Tests.UI.InterfaceKit;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>Where Tab goes, how the focus shows, and what Enter presses.</summary>
public class FocusTests
{
    /// <summary>
    /// A panel like the level list, built out of drawing order: a wide button top-left and a
    /// taller round one top-right on one line, three columns of two, and a bottom row.
    /// </summary>
    private static List<Button> Panel(GameObject canvas)
    {
        // Creation order is scrambled, so a walk in hierarchy order would fail. Quit and Options
        // have centres 6 units apart in height but overlap vertically, so they must count as one
        // row, read from left to right.
        var made = new List<Button>
        {
            Button("BottomRight", canvas, new Vector2(400f, -380f)),
            Button("Col2Row1", canvas, new Vector2(400f, 100f)),
            Button("Col0Row2", canvas, new Vector2(-400f, -40f)),
            Button("Options", canvas, new Vector2(500f, 390f), new Vector2(104f, 104f)),
            Button("Col1Row1", canvas, new Vector2(0f, 100f)),
            Button("Bottom", canvas, new Vector2(0f, -380f)),
            Button("Col0Row1", canvas, new Vector2(-400f, 100f)),
            Button("Col2Row2", canvas, new Vector2(400f, -40f)),
            Button("Quit", canvas, new Vector2(-500f, 384f), new Vector2(240f, 84f)),
            Button("Col1Row2", canvas, new Vector2(0f, -40f)),
        };
        return made;
    }

    private static readonly string[] ReadingOrder =
        ["Quit", "Options", "Col0Row1", "Col1Row1", "Col2Row1", "Col0Row2", "Col1Row2", "Col2Row2", "Bottom", "BottomRight"];

    [Fact]
    public void Tab_walks_the_controls_row_by_row_from_the_top_and_shift_tab_walks_back()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var buttons = Panel(canvas);
        canvas.GetComponent<Canvas>()!.firstSelected = buttons.Single(b => b.name == "Quit");
        kit.Step();

        var forward = new List<string>();
        // Eleven taps for ten controls: the first selects Quit, the next nine visit the rest, and
        // the last wraps round.
        for (int i = 0; i < ReadingOrder.Length + 1; i++)
        {
            kit.Tap(KeyCode.Tab);
            forward.Add(Ui.selected!.name);
        }
        // The first Tab takes the panel's first control; the last one comes round to it again.
        Assert.Equal([.. ReadingOrder, ReadingOrder[0]], forward);

        var backward = new List<string>();
        // Shift stays down for all three taps. The focus stands on Quit after the forward walk, so
        // the first step back wraps to the end of the order.
        kit.Input.Press(KeyCode.LeftShift);
        for (int i = 0; i < 3; i++)
        {
            kit.Tap(KeyCode.Tab);
            backward.Add(Ui.selected!.name);
        }
        kit.Input.Release(KeyCode.LeftShift);
        Assert.Equal(["BottomRight", "Bottom", "Col2Row2"], backward);
    }

    [Fact]
    public void Arrows_still_move_to_the_neighbour_on_screen()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var buttons = Panel(canvas);
        kit.Step();
        // Down from (0, 100) leads to (0, -40), and right from there to (400, -40). Tab would have
        // gone to Col2Row1 first, so this keeps the two kinds of movement apart.
        buttons.Single(b => b.name == "Col1Row1").Select();
        kit.Tap(KeyCode.DownArrow);
        Assert.Equal("Col1Row2", Ui.selected!.name);
        kit.Tap(KeyCode.RightArrow);
        Assert.Equal("Col2Row2", Ui.selected!.name);
    }

    /// <summary>
    /// The ring is recognised in the draw list by this exact colour, alpha included, so it must
    /// match what the interface draws and no other element here may use it.
    /// </summary>
    private static readonly Color32 RingDark = new(10, 16, 28, 235);

    private static List<Triangle> Ring() => Triangles().Where(t => t.A.color == RingDark).ToList();

    [Fact]
    public void The_keyboard_focus_wears_a_ring_around_the_control_until_the_mouse_is_used()
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var first = Button("First", canvas, new Vector2(0f, 100f));
        var second = Button("Second", canvas, new Vector2(0f, -100f));
        kit.Step();
        Assert.Empty(Ring());

        kit.Tap(KeyCode.Tab);
        kit.Step();
        Assert.Same(first, Ui.selected);
        var ring = Ring();
        Assert.Equal(8, ring.Count);
        var box = first.rectTransform.screenRect;
        var bounds = Bounds(ring);
        // The dark band must stick out on all four sides, and by less than 20 pixels where the
        // next check measures it, on the left and at the top.
        Assert.True(bounds.x < box.x && bounds.y < box.y && bounds.xMax > box.xMax && bounds.yMax > box.yMax, "the ring lies around the control");
        Assert.True(bounds.x > box.x - 20f && bounds.yMax < box.yMax + 20f, "and close to it");
        // Both bands: a light one inside the dark one, so it shows on light and dark panels.
        Assert.Contains(Triangles(), t => t.A.color == new Color32(255, 255, 255, 255) && t.A.position.Y > box.yMax);

        kit.Tap(KeyCode.DownArrow);
        kit.Step();
        Assert.Same(second, Ui.selected);
        Assert.True(Bounds(Ring()).Contains(second.rectTransform.screenRect.center), "the ring moved to the new focus");

        // Using the mouse takes the ring away; whether the control stays selected is not checked
        // here.
        kit.MoveMouse(new Vector2(20f, 20f));
        kit.Step();
        Assert.Empty(Ring());
    }

    /// <summary>
    /// KeyCode.None is no key press here: it marks the case where the gamepad's A button submits.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.None)]
    public void Enter_presses_the_focused_button_else_the_panels_default_one(KeyCode key)
    {
        using var kit = new InterfaceKit();
        var canvas = NewCanvas();
        var other = Button("Other", canvas, new Vector2(0f, 100f));
        var main = Button("Main", canvas, new Vector2(0f, -100f));
        int otherClicks = 0, mainClicks = 0;
        other.onClick.AddListener(() => otherClicks++);
        main.onClick.AddListener(() => mainClicks++);
        canvas.GetComponent<Canvas>()!.defaultButton = main;
        kit.Step();

        // Sends one submit by the chosen device and steps far enough for the click to be delivered
        // before the counters are read.
        void Submit()
        {
            if (key == KeyCode.None)
            {
                kit.Input.PressGamepadButton(GamepadButton.A);
                kit.Input.ReleaseGamepadButton(GamepadButton.A);
                kit.Step(2);
            }
            else
            {
                kit.Tap(key);
                kit.Step();
            }
        }

        // Nothing is selected yet, so the default button is pressed. Once Other is selected it
        // alone gets the click, and the default must not fire as well.
        Submit();
        Assert.Equal((0, 1), (otherClicks, mainClicks));
        other.Select();
        Submit();
        Assert.Equal((1, 1), (otherClicks, mainClicks));

        // A default button the player cannot reach is not pressed.
        Ui.SetSelected(null);
        // The selection was cleared first, so the inactive default is the only candidate left and
        // both counters must stand still.
        main.gameObject.SetActive(false);
        kit.Step();
        Submit();
        Assert.Equal((1, 1), (otherClicks, mainClicks));
    }
}
