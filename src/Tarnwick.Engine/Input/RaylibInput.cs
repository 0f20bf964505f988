/*
 * Reads the raylib window's devices into the engine's InputState once per Poll, which InputSystem
 * calls after clearing the last frame's edges. Button changes are not written as flags: they are
 * queued in state.transitions, which InputSystem applies right after Poll, and dead zones are
 * applied to the raw axes after that. Keys and mouse buttons come from WindowEvents if it could be
 * installed at construction, otherwise from sampling raylib against the previous poll. Pad buttons
 * are sampled in both cases. Two static tables translate between engine and raylib codes.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Tarnwick.Engine;

/// <summary>Keyboard, mouse, touch screen and first gamepad of the raylib window.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private const int Pad = 0;
    /// <summary>
    /// Indexed by KeyCode; an entry left at Null means raylib has no key assigned to it here.
    /// </summary>
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly RlButton[] PadMap = BuildPadMap();
    /// <summary>
    /// Key states at the last sample, by KeyCode; only SampleButtons reads and writes them.
    /// </summary>
    private readonly bool[] previous = new bool[(int)KeyCode.Count];
    /// <summary>
    /// Marks keys whose press SampleButtons has already queued from raylib's press queue; set and
    /// cleared within one call.
    /// </summary>
    private readonly bool[] tapped = new bool[(int)KeyCode.Count];
    /// <summary>
    /// The inverse of Map, indexed by raylib key code; codes without an engine key stay None.
    /// </summary>
    private readonly KeyCode[] reverse;
    private readonly bool events;
    private bool firstFrame = true;
    private readonly TouchTracker touch = new();
    /// <summary>
    /// Scratch buffer refilled at each poll; only the first n entries belong to the current frame.
    /// </summary>
    private readonly int[] touchIds = new int[InputState.MaxTouches];
    private bool touched;
    private readonly bool[] padPrevious = new bool[GamepadLayout.ButtonCount];
    private readonly bool[] mousePrevious = new bool[InputState.MouseButtons];

    public RaylibInput()
    {
        // The highest raylib code in use sets the table's length, so any mapped code can index it
        // directly.
        int last = 0;
        for (int i = 1; i < Map.Length; i++)
            last = Math.Max(last, (int)Map[i]);
        reverse = new KeyCode[last + 1];
        for (int i = 1; i < Map.Length; i++)
        {
            // Without this test, unmapped engine keys would be written into the slot of Null.
            if (Map[i] != KeyboardKey.Null)
                reverse[(int)Map[i]] = (KeyCode)i;
        }
        // The table must be complete by now, because WindowEvents receives it to translate keys.
        events = WindowEvents.TryInstall(reverse, out var why);
        if (!events)
            Log.Info("Keys and mouse buttons are sampled once a frame (" + why + "): a click shorter than a frame may be missed.");
    }

    /// <summary>The window is about to close.</summary>
    public void Detach()
    {
        // Nothing was installed when sampling is in use, so there is nothing to detach.
        if (events)
            WindowEvents.Detach();
    }

    public void Poll(InputState state)
    {
        var queue = state.transitions;
        // One source only feeds the queue; using both would report a quick tap twice.
        if (events)
            WindowEvents.Drain(queue);
        else
            SampleButtons(queue);
        var p = Raylib.GetMousePosition();
        // raylib measures y from the top, the engine from the bottom: in a window 720 high, 700
        // becomes 20.
        var position = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        // raylib reports (0, 0) before the first mouse event; no jump from there.
        state.mouseDelta = firstFrame ? Vector2.Zero : position - state.mousePosition;
        // Overwritten only after the delta above has used the old position.
        state.mousePosition = position;
        state.mousePresent = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        state.scroll = new Vector2(wheel.X, wheel.Y);
        firstFrame = false;
        PollTouches(state);
        PollGamepad(state);
    }

    /// <summary>Without the window's events: the state at the end of raylib's poll, and its queue of pressed keys.</summary>
    private void SampleButtons(ButtonTransitions queue)
    {
        // The press queue keeps keys that went down and up within one frame, which IsKeyPressed loses.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            // The unsigned comparison also rejects negative codes. Unknown keys are dropped, but
            // the loop keeps draining the queue.
            if ((uint)pressed < (uint)reverse.Length && reverse[pressed] != KeyCode.None)
            {
                queue.AddKey(reverse[pressed], true);
                // Tells the loop below that the press is queued. For a tap within one frame,
                // IsKeyDown is already false there, so it adds the release: down shows this frame,
                // up the next.
                tapped[(int)reverse[pressed]] = true;
            }
        }
        for (int i = 1; i < Map.Length; i++)
        {
            if (Map[i] == KeyboardKey.Null)
                continue;
            bool now = Raylib.IsKeyDown(Map[i]);
            if (now && !previous[i] && !tapped[i])
                queue.AddKey((KeyCode)i, true);
            else if (!now && (previous[i] || tapped[i]))
                queue.AddKey((KeyCode)i, false);
            previous[i] = now;
            tapped[i] = false;
        }
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            // The engine's button number is passed to raylib unchanged.
            bool now = Raylib.IsMouseButtonDown((MouseButton)b);
            if (now != mousePrevious[b])
                queue.Add(ButtonSource.Mouse, b, now);
            mousePrevious[b] = now;
        }
    }

    // A desktop window usually reports no touch points; the mouse is never turned into one here.
    private void PollTouches(InputState state)
    {
        // The clamp keeps n within touchIds.
        int n = Math.Clamp(Raylib.GetTouchPointCount(), 0, InputState.MaxTouches);
        int height = Raylib.GetScreenHeight();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var position = new Vector2(p.X, height - p.Y);
            touchIds[i] = id;
            // Move returns false for a finger not being tracked, which is how a new touch is
            // recognised.
            if (!touch.Move(id, position))
                touch.Begin(id, position);
        }
        // raylib lists only fingers still down, so a tracked finger missing from the list has
        // lifted. With n at 0 all of them end.
        touch.EndAllExcept(touchIds.AsSpan(0, n));
        // Stays true once a finger has been seen, so touch support does not flicker off between
        // touches.
        touched |= n > 0;
        // Comes last, so this frame's begins, moves and ends are included.
        touch.Poll(state, state.deltaTime);
        state.touchSupported = touched;
    }

    private void PollGamepad(InputState state)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        state.gamepadConnected = connected;
        var raw = state.rawAxes;
        if (connected)
        {
            raw[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftX);
            // raylib's stick y grows downwards; the sign is flipped because the engine's y points
            // up.
            raw[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftY);
            raw[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightX);
            raw[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightY);
            // Triggers read −1 released to 1 pressed.
            raw[(int)GamepadAxis.LeftTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            // −1 gives 0, 0 gives 0.5 and 1 gives 1.
            raw[(int)GamepadAxis.RightTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        }
        else
        {
            // Zeros are written directly, since a reading of 0 put through the trigger formula
            // would mean half pressed.
            Array.Clear(raw);
        }
        // The pad has no events in raylib: its buttons are sampled once a frame.
        for (int b = 0; b < PadMap.Length; b++)
        {
            // An unplugged pad counts as all buttons up, so any held button gets its release
            // queued.
            bool now = connected && Raylib.IsGamepadButtonDown(Pad, PadMap[b]);
            if (now != padPrevious[b])
                state.transitions.Add(ButtonSource.Pad, b, now);
            padPrevious[b] = now;
        }
    }

    /// <summary>
    /// Indexed by GamepadButton, with face buttons matched by position. Every index below
    /// ButtonCount needs an entry here.
    /// </summary>
    private static RlButton[] BuildPadMap()
    {
        var map = new RlButton[GamepadLayout.ButtonCount];
        map[(int)GamepadButton.South] = RlButton.RightFaceDown;
        map[(int)GamepadButton.East] = RlButton.RightFaceRight;
        map[(int)GamepadButton.West] = RlButton.RightFaceLeft;
        map[(int)GamepadButton.North] = RlButton.RightFaceUp;
        // raylib's Trigger1 buttons are the shoulders; the analogue triggers are read as axes in
        // PollGamepad.
        map[(int)GamepadButton.LeftShoulder] = RlButton.LeftTrigger1;
        map[(int)GamepadButton.RightShoulder] = RlButton.RightTrigger1;
        map[(int)GamepadButton.Start] = RlButton.MiddleRight;
        map[(int)GamepadButton.Select] = RlButton.MiddleLeft;
        map[(int)GamepadButton.DPadUp] = RlButton.LeftFaceUp;
        map[(int)GamepadButton.DPadDown] = RlButton.LeftFaceDown;
        map[(int)GamepadButton.DPadLeft] = RlButton.LeftFaceLeft;
        map[(int)GamepadButton.DPadRight] = RlButton.LeftFaceRight;
        map[(int)GamepadButton.LeftStick] = RlButton.LeftThumb;
        map[(int)GamepadButton.RightStick] = RlButton.RightThumb;
        return map;
    }

    /// <summary>
    /// A key missing here stays Null: sampling skips it and the inverse table has no entry for it,
    /// so it is never reported.
    /// </summary>
    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        // Works only while A to Z are consecutive in both enums; the digit and function key loops
        // rely on the same.
        for (int i = 0; i < 26; i++)
            map[(int)KeyCode.A + i] = (KeyboardKey)((int)KeyboardKey.A + i);
        for (int i = 0; i < 10; i++)
        {
            map[(int)KeyCode.Alpha0 + i] = (KeyboardKey)((int)KeyboardKey.Zero + i);
            map[(int)KeyCode.Keypad0 + i] = (KeyboardKey)((int)KeyboardKey.Kp0 + i);
        }
        for (int i = 0; i < 12; i++)
            map[(int)KeyCode.F1 + i] = (KeyboardKey)((int)KeyboardKey.F1 + i);
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        map[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        map[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        map[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        map[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        map[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        // Kept apart from Return, so code that accepts either Enter key must check both.
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }
}
