using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>What the keyboard and mouse did, as read at the start of the frame.</summary>
internal sealed class InputState
{
    public readonly bool[] held = new bool[(int)KeyCode.Count];
    public readonly bool[] down = new bool[(int)KeyCode.Count];
    public readonly bool[] up = new bool[(int)KeyCode.Count];
    public readonly bool[] mouseHeld = new bool[3];
    public readonly bool[] mouseDown = new bool[3];
    public readonly bool[] mouseUp = new bool[3];
    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public Vector2 scroll;
    public bool mousePresent;
    public bool anyDown;

    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        scroll = default;
        mouseDelta = default;
        anyDown = false;
    }
}

/// <summary>Reads devices into the frame's input state.</summary>
internal interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>Input driven by code: tests and the headless host press keys and move the mouse.</summary>
public sealed class SimulatedInput : IInputBackend
{
    private readonly HashSet<KeyCode> heldKeys = new();
    private readonly List<(KeyCode key, bool press)> events = new();
    private readonly bool[] buttons = new bool[3];
    private readonly List<(int button, bool press)> buttonEvents = new();
    private Vector2 position;
    private Vector2 scroll;

    /// <summary>Holds a key from the next frame until <see cref="Release"/>.</summary>
    public void Press(KeyCode key) => events.Add((key, true));

    public void Release(KeyCode key) => events.Add((key, false));

    /// <summary>Presses and releases within one frame: GetKeyDown and GetKeyUp both report it.</summary>
    public void Tap(KeyCode key)
    {
        events.Add((key, true));
        events.Add((key, false));
    }

    public void MoveMouse(Vector2 screenPosition) => position = screenPosition;

    public void PressMouse(int button) => buttonEvents.Add((button, true));

    public void ReleaseMouse(int button) => buttonEvents.Add((button, false));

    public void Scroll(Vector2 delta) => scroll += delta;

    void IInputBackend.Poll(InputState state)
    {
        foreach (var (key, press) in events)
        {
            int k = (int)key;
            if (press)
            {
                if (heldKeys.Add(key))
                {
                    state.down[k] = true;
                    state.anyDown = true;
                }
            }
            else if (heldKeys.Remove(key))
            {
                state.up[k] = true;
            }
        }
        events.Clear();
        Array.Clear(state.held);
        foreach (var key in heldKeys)
            state.held[(int)key] = true;

        foreach (var (button, press) in buttonEvents)
        {
            if (press && !buttons[button])
            {
                buttons[button] = true;
                state.mouseDown[button] = true;
            }
            else if (!press && buttons[button])
            {
                buttons[button] = false;
                state.mouseUp[button] = true;
            }
        }
        buttonEvents.Clear();
        Array.Copy(buttons, state.mouseHeld, 3);
        state.mouseDelta = position - state.mousePosition;
        state.mousePosition = position;
        state.mousePresent = true;
        state.scroll = scroll;
        scroll = default;
    }
}

internal sealed class InputSystem(IInputBackend backend) : EngineSystem
{
    public readonly InputState state = new();

    protected internal override void OnFrameStart()
    {
        state.BeginFrame();
        backend.Poll(state);
    }
}

/// <summary>Keyboard and mouse. Positions are pixels from the bottom-left corner of the window.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.inputState ?? Empty;

    private static readonly InputState Empty = new();

    public static bool GetKey(KeyCode key) => State.held[(int)key];

    public static bool GetKeyDown(KeyCode key) => State.down[(int)key];

    public static bool GetKeyUp(KeyCode key) => State.up[(int)key];

    public static bool anyKeyDown => State.anyDown;

    public static bool GetMouseButton(int button) => (uint)button < 3 && State.mouseHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && State.mouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && State.mouseUp[button];

    public static Vector2 mousePosition => State.mousePosition;

    public static Vector2 mouseDelta => State.mouseDelta;

    public static Vector2 mouseScrollDelta => State.scroll;

    public static bool mousePresent => State.mousePresent;
}
