/*
 * Checks that input arriving faster than frames is spread over the following frames instead of
 * being lost. Tests queue presses and releases on the simulated input without stepping, then step
 * and read the edges frame by frame, first through the static Input calls and then through UI
 * buttons and focus. The last test is separate: it looks up function symbols in the Linux raylib
 * library by reading the file's bytes.
 */
using System.Numerics;
using Tarnwick.Engine.UI;
using Tarnwick.Engine.Tests.UI;

namespace Tarnwick.Engine.Tests.Input;

using Input = Tarnwick.Engine.Input;

/// <summary>Presses and releases that all fall between two frames, as a quick click, tap or chord does.</summary>
public class QuickPressTests
{
    public enum Device { Mouse, Key, Pad }

    /// <summary>
    /// The arms with "when down" come first, so the plain arm for the same device handles its
    /// release; the default arm is the pad's release.
    /// </summary>
    private static void Press(SimulatedInput input, Device device, bool down)
    {
        switch (device)
        {
            case Device.Mouse when down: input.PressMouse(0); break;
            case Device.Mouse: input.ReleaseMouse(0); break;
            case Device.Key when down: input.Press(KeyCode.Return); break;
            case Device.Key: input.Release(KeyCode.Return); break;
            case Device.Pad when down: input.PressGamepadButton(GamepadButton.A); break;
            default: input.ReleaseGamepadButton(GamepadButton.A); break;
        }
    }

    /// <summary>"D" pressed this frame, "H" held at its end, "U" released this frame.</summary>
    private static string Edges(Device device)
    {
        var (down, held, up) = device switch
        {
            Device.Mouse => (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)),
            Device.Key => (Input.GetKeyDown(KeyCode.Return), Input.GetKey(KeyCode.Return), Input.GetKeyUp(KeyCode.Return)),
            _ => (Input.GetGamepadButtonDown(GamepadButton.A), Input.GetGamepadButton(GamepadButton.A), Input.GetGamepadButtonUp(GamepadButton.A)),
        };
        // The pattern tests the whole joined string, since + binds tighter than "is". The letters
        // follow event order within a frame: "UDH" is a release, then a new press that is still
        // held at the end.
        return (up ? "U" : "") + (down ? "D" : "") + (held ? "H" : "") is { Length: > 0 } s ? s : "-";
    }

    [Theory]
    [InlineData(Device.Mouse, 1, "DH U -")]
    [InlineData(Device.Key, 1, "DH U -")]
    [InlineData(Device.Pad, 1, "DH U -")]
    // The second press follows the first release on one frame; the button is down again at its end.
    [InlineData(Device.Mouse, 2, "DH UDH U -")]
    [InlineData(Device.Key, 3, "DH UDH UDH U -")]
    [InlineData(Device.Pad, 2, "DH UDH U -")]
    public void Presses_and_releases_between_two_frames_each_get_a_pressed_frame_and_a_release(Device device, int presses, string expected)
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        // Everything is queued before the first step, so no frame falls between the events.
        for (int i = 0; i < presses; i++)
        {
            Press(input, device, true);
            Press(input, device, false);
        }
        var frames = new List<string>();
        // One frame for each press, one for the last release and one idle: two presses give the
        // four frames "DH UDH U -".
        for (int f = 0; f < presses + 2; f++)
        {
            world.Step();
            frames.Add(Edges(device));
        }
        Assert.Equal(expected, string.Join(" ", frames));
    }

    [Fact]
    public void A_quick_shift_tab_chord_still_sees_shift_held_while_tab_goes_down()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        // Shift goes down first and up last, as in a real chord. If its release took effect ahead
        // of its turn, Tab would be seen without Shift.
        input.Press(KeyCode.LeftShift);
        input.Press(KeyCode.Tab);
        input.Release(KeyCode.Tab);
        input.Release(KeyCode.LeftShift);
        world.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Tab) && Input.GetKey(KeyCode.LeftShift), "Shift is held on the frame Tab goes down");
        world.Step();
        // Both releases are held over to the next frame and arrive together.
        Assert.True(Input.GetKeyUp(KeyCode.Tab) && Input.GetKeyUp(KeyCode.LeftShift));
        Assert.False(Input.GetKey(KeyCode.LeftShift));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Clicks_quicker_than_a_frame_each_click_a_button_once(int clicks)
    {
        using var kit = new InterfaceKit();
        var canvas = InterfaceKit.NewCanvas();
        var button = InterfaceKit.Button("Button", canvas, Vector2.Zero);
        int count = 0;
        button.onClick.AddListener(() => count++);
        kit.Step();
        kit.MoveMouse(InterfaceKit.Centre(button));
        for (int i = 0; i < clicks; i++)
            kit.Input.ClickMouse();
        // Leaves a frame for each press, one for the last release and one spare, so a click
        // counted twice would also show.
        kit.Step(clicks + 2);
        Assert.Equal(clicks, count);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Quick_taps_of_a_key_each_move_the_focus()
    {
        using var kit = new InterfaceKit();
        var canvas = InterfaceKit.NewCanvas();
        var buttons = new List<Button>();
        // The buttons run down the canvas at 300, 150, 0 and -150, so Down moves to the next
        // index.
        for (int i = 0; i < 4; i++)
            buttons.Add(InterfaceKit.Button("B" + i, canvas, new Vector2(0f, 300f - i * 150f)));
        kit.Step();
        kit.Input.Tap(KeyCode.DownArrow);
        kit.Input.Tap(KeyCode.DownArrow);
        kit.Input.Tap(KeyCode.DownArrow);
        // Three frames for the presses, one for the last release and one spare.
        kit.Step(5);
        // The first press focuses the first control; the next two move down from it.
        Assert.Same(buttons[2], InterfaceKit.Ui.selected);
    }

    [Fact]
    public void The_window_library_callbacks_are_found_in_the_shipped_raylib()
    {
        // The library is read as bytes and not loaded, so the test needs the file but not a Linux
        // machine.
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), "The Linux raylib library is copied beside the tests: " + path);
        var names = new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" };
        var values = ElfSymbols.Find(File.ReadAllBytes(path), names);
        Assert.NotNull(values);
        Assert.All(values, v => Assert.NotEqual(0UL, v));
        // One name that cannot be found makes the whole result null.
        Assert.Null(ElfSymbols.Find(File.ReadAllBytes(path), ["NoSuchFunctionAnywhere"]));
        // Input that is not ELF also gives null and does not throw.
        Assert.Null(ElfSymbols.Find("not an ELF file at all, just some text"u8.ToArray(), names));
    }
}
