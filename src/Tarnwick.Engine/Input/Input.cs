using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>What the devices did, as read at the start of the frame, and the input settings of the host.</summary>
internal sealed class InputState
{
    public const int MaxTouches = 10;
    public const int MouseButtons = 3;

    /// <summary>Backends queue button changes here; the input system turns them into the flags below.</summary>
    public readonly ButtonTransitions transitions = new();

    public readonly bool[] held = new bool[(int)KeyCode.Count];
    public readonly bool[] down = new bool[(int)KeyCode.Count];
    public readonly bool[] up = new bool[(int)KeyCode.Count];
    public readonly bool[] mouseHeld = new bool[MouseButtons];
    public readonly bool[] mouseDown = new bool[MouseButtons];
    public readonly bool[] mouseUp = new bool[MouseButtons];
    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public Vector2 scroll;
    public bool mousePresent;
    public bool anyDown;

    public readonly Touch[] touches = new Touch[MaxTouches];
    public int touchCount;
    public bool touchSupported;
    public bool multiTouchEnabled = true;

    public readonly float[] rawAxes = new float[GamepadLayout.AxisCount];
    public readonly float[] axes = new float[GamepadLayout.AxisCount];
    public readonly bool[] padHeld = new bool[GamepadLayout.ButtonCount];
    public readonly bool[] padDown = new bool[GamepadLayout.ButtonCount];
    public readonly bool[] padUp = new bool[GamepadLayout.ButtonCount];
    public bool gamepadConnected;
    public float gamepadDeadZone = 0.15f;

    public Vector3 acceleration = TiltSimulator.AccelerationFor(0f, 0f);
    /// <summary>Set by a backend that supplies its own reading; the tilt simulator's is then not used.</summary>
    public bool accelerationSupplied;
    public bool deviceTiltKeysEnabled = true;

    public bool compassEnabled;
    public float magneticHeading;
    public float trueHeading;

    public IPointerOverInterfaceProvider? pointerProvider;

    /// <summary>Unscaled seconds since the last frame, for backends that follow time.</summary>
    public float deltaTime;

    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        scroll = default;
        mouseDelta = default;
        anyDown = false;
    }
}

/// <summary>Reads devices into the frame's input state; button changes go to its transitions, in the order they happened.</summary>
internal interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>Input driven by code: tests and the headless host press keys, move the mouse, touch, use a pad and tilt the device.</summary>
public sealed class SimulatedInput : IInputBackend
{
    // Every button change in the order it was made, handed to the engine's queue at the next poll.
    private readonly List<(ButtonSource source, int index, bool press)> events = new();
    private Vector2 position;
    private Vector2 scroll;
    private readonly TouchTracker touch = new();
    private bool touched;
    private readonly float[] axes = new float[GamepadLayout.AxisCount];
    private bool padConnected;
    private Vector3? acceleration;
    private float magneticHeading;
    private float declination;

    /// <summary>Whether the device claims a touch screen; unless set, true once a finger has touched.</summary>
    public bool? TouchSupported { get; set; }

    /// <summary>Holds a key from the next frame until <see cref="Release"/>.</summary>
    public void Press(KeyCode key) => events.Add((ButtonSource.Key, (int)key, true));

    public void Release(KeyCode key) => events.Add((ButtonSource.Key, (int)key, false));

    /// <summary>Presses and releases before the next frame, as a quick tap does: down on that frame, up on the one after.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    public void MoveMouse(Vector2 screenPosition) => position = screenPosition;

    public void PressMouse(int button) => events.Add((ButtonSource.Mouse, button, true));

    public void ReleaseMouse(int button) => events.Add((ButtonSource.Mouse, button, false));

    /// <summary>Presses and releases before the next frame, as a quick click does.</summary>
    public void ClickMouse(int button = 0)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>The finger is reported Began on the next frame, at the last position it was given before then.</summary>
    public void BeginTouch(int fingerId, Vector2 screenPosition)
    {
        if (!touch.Begin(fingerId, screenPosition))
            throw new InvalidOperationException("Finger " + fingerId + " is already touching, or every finger is.");
        touched = true;
    }

    /// <summary>Moves made between two frames add up to one Moved touch with their total delta.</summary>
    public void MoveTouch(int fingerId, Vector2 screenPosition)
    {
        if (!touch.Move(fingerId, screenPosition))
            throw NotTouching(fingerId);
    }

    /// <summary>Reported Ended once, then the finger is gone; after its Began if that has not been seen yet.</summary>
    public void EndTouch(int fingerId)
    {
        if (!touch.End(fingerId, canceled: false))
            throw NotTouching(fingerId);
    }

    public void CancelTouch(int fingerId)
    {
        if (!touch.End(fingerId, canceled: true))
            throw NotTouching(fingerId);
    }

    private static InvalidOperationException NotTouching(int fingerId) => new("Finger " + fingerId + " is not touching.");

    /// <summary>Plugging a pad in or out; setting an axis or pressing a button plugs one in.</summary>
    public void ConnectGamepad(bool connected = true)
    {
        padConnected = connected;
        if (connected)
            return;
        Array.Clear(axes);
        for (int b = 0; b < GamepadLayout.ButtonCount; b++)
            events.Add((ButtonSource.Pad, b, false));
    }

    /// <summary>The raw value, before the dead zone: sticks −1 to 1 with y up, triggers 0 to 1.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        padConnected = true;
        axes[(int)axis] = value;
    }

    public void PressGamepadButton(GamepadButton button)
    {
        padConnected = true;
        events.Add((ButtonSource.Pad, (int)button, true));
    }

    public void ReleaseGamepadButton(GamepadButton button) => events.Add((ButtonSource.Pad, (int)button, false));

    /// <summary>Holds the accelerometer at this reading instead of the key-tilted device.</summary>
    public void SetAcceleration(Vector3 reading) => acceleration = reading;

    /// <summary>Hands the accelerometer back to the key-tilted device.</summary>
    public void ClearAcceleration() => acceleration = null;

    /// <summary>Turns the device to face <paramref name="magneticDegrees"/>; true north is that plus the declination.</summary>
    public void SetHeading(float magneticDegrees, float declinationDegrees = 0f)
    {
        magneticHeading = magneticDegrees;
        declination = declinationDegrees;
    }

    void IInputBackend.Poll(InputState state)
    {
        foreach (var (source, index, press) in events)
            state.transitions.Add(source, index, press);
        events.Clear();
        state.mouseDelta = position - state.mousePosition;
        state.mousePosition = position;
        state.mousePresent = true;
        state.scroll = scroll;
        scroll = default;

        touch.Poll(state, state.deltaTime);
        state.touchSupported = TouchSupported ?? touched;

        state.gamepadConnected = padConnected;
        Array.Copy(axes, state.rawAxes, axes.Length);

        state.accelerationSupplied = acceleration.HasValue;
        if (acceleration is { } a)
            state.acceleration = a;
        state.magneticHeading = Heading(magneticHeading);
        state.trueHeading = Heading(magneticHeading + declination);
    }

    private static float Heading(float degrees)
    {
        float h = degrees % 360f;
        return h < 0f ? h + 360f : h;
    }
}

internal sealed class InputSystem(IInputBackend backend) : EngineSystem
{
    /// <summary>Snaps the simulated device back to rest.</summary>
    public const KeyCode RecentreKey = KeyCode.C;

    public readonly InputState state = new();
    public readonly TiltSimulator tilt = new();

    protected internal override void OnFrameStart()
    {
        state.BeginFrame();
        state.deltaTime = Time.unscaledDeltaTime;
        backend.Poll(state);
        state.transitions.Apply(state);
        GamepadLayout.Process(state);
        TiltDevice();
    }

    private void TiltDevice()
    {
        var held = state.held;
        var input = new Vector2(state.axes[(int)GamepadAxis.LeftX], state.axes[(int)GamepadAxis.LeftY]);
        if (state.deviceTiltKeysEnabled)
        {
            if (held[(int)KeyCode.RightArrow] || held[(int)KeyCode.D]) input.X += 1f;
            if (held[(int)KeyCode.LeftArrow] || held[(int)KeyCode.A]) input.X -= 1f;
            if (held[(int)KeyCode.UpArrow] || held[(int)KeyCode.W]) input.Y += 1f;
            if (held[(int)KeyCode.DownArrow] || held[(int)KeyCode.S]) input.Y -= 1f;
            if (state.down[(int)RecentreKey])
                tilt.Recentre();
        }
        tilt.Update(input, state.deltaTime);
        if (!state.accelerationSupplied)
            state.acceleration = tilt.acceleration;
    }
}

/// <summary>
/// Keyboard, mouse, touches, gamepad and device sensors. Positions are pixels from the
/// bottom-left corner of the window. Settings here belong to the running host.
/// </summary>
public static class Input
{
    internal static InputState State => EngineRuntime.Current.inputState ?? Empty;

    private static readonly Compass TheCompass = new();

    private static readonly InputState Empty = new();

    public static bool GetKey(KeyCode key) => State.held[(int)key];

    public static bool GetKeyDown(KeyCode key) => State.down[(int)key];

    public static bool GetKeyUp(KeyCode key) => State.up[(int)key];

    public static bool anyKeyDown => State.anyDown;

    public static bool GetMouseButton(int button) => (uint)button < InputState.MouseButtons && State.mouseHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.MouseButtons && State.mouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.MouseButtons && State.mouseUp[button];

    public static Vector2 mousePosition => State.mousePosition;

    public static Vector2 mouseDelta => State.mouseDelta;

    public static Vector2 mouseScrollDelta => State.scroll;

    public static bool mousePresent => State.mousePresent;

    // ---- touches ----

    /// <summary>Fingers this frame, including those reported Ended or Canceled on it. The mouse is not one of them.</summary>
    public static int touchCount => State.touchCount;

    /// <summary>The touches in the order their fingers went down.</summary>
    public static Touch GetTouch(int index)
    {
        var s = State;
        if ((uint)index >= (uint)s.touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), "There are " + s.touchCount + " touches this frame.");
        return s.touches[index];
    }

    /// <summary>When off, a finger that goes down while another is down is not reported at all.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        set => State.multiTouchEnabled = value;
    }

    public static bool touchSupported => State.touchSupported;

    // ---- gamepad (the first pad) ----

    public static bool isGamepadConnected => State.gamepadConnected;

    /// <summary>After the dead zone: sticks −1 to 1 with y up, triggers 0 to 1; 0 without a pad.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadLayout.AxisCount ? State.axes[(int)axis] : 0f;

    public static bool GetGamepadButton(GamepadButton button) => (uint)button < GamepadLayout.ButtonCount && State.padHeld[(int)button];

    public static bool GetGamepadButtonDown(GamepadButton button) => (uint)button < GamepadLayout.ButtonCount && State.padDown[(int)button];

    public static bool GetGamepadButtonUp(GamepadButton button) => (uint)button < GamepadLayout.ButtonCount && State.padUp[(int)button];

    /// <summary>Stick and trigger travel, 0 to under 1, read as zero; the rest is rescaled to start from 0.</summary>
    public static float gamepadDeadZone
    {
        get => State.gamepadDeadZone;
        set => State.gamepadDeadZone = value >= 0f && value < 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A dead zone is at least 0 and under 1.");
    }

    // ---- device sensors ----

    /// <summary>
    /// Gravity as the device feels it, about 1 long, in device axes (x right edge, y top edge,
    /// z out of the screen). On the desktop the device is simulated: arrows, WASD or the left
    /// stick tilt it up to 35°, it eases back to rest when released, and C snaps it to rest.
    /// At rest it reads about (0, −0.5, −0.87).
    /// </summary>
    public static Vector3 acceleration => State.acceleration;

    /// <summary>Off when the game needs the arrows, WASD and C for something else; the stick still tilts.</summary>
    public static bool deviceTiltKeysEnabled
    {
        get => State.deviceTiltKeysEnabled;
        set => State.deviceTiltKeysEnabled = value;
    }

    /// <summary>The key that snaps the simulated device back to rest (C), for help texts and key bindings.</summary>
    public static KeyCode deviceRecentreKey => InputSystem.RecentreKey;

    public static Compass compass => TheCompass;

    // ---- pointer over the interface ----

    /// <summary>Installed by the UI layer; with none, nothing is ever over the interface.</summary>
    public static IPointerOverInterfaceProvider? pointerOverInterfaceProvider
    {
        get => State.pointerProvider;
        set => State.pointerProvider = value;
    }

    /// <summary>
    /// Whether the mouse (−1) or the finger with this id is over the interface. False for a
    /// finger not touching this frame; a finger reported Ended this frame still counts.
    /// </summary>
    public static bool IsPointerOverInterface(int pointerId = -1)
    {
        var s = State;
        var provider = s.pointerProvider;
        if (provider == null)
            return false;
        Vector2 at;
        if (pointerId == -1)
        {
            if (!s.mousePresent)
                return false;
            at = s.mousePosition;
        }
        else
        {
            int i = 0;
            while (i < s.touchCount && s.touches[i].fingerId != pointerId)
                i++;
            if (i == s.touchCount)
                return false;
            at = s.touches[i].position;
        }
        return provider.IsPointerOverInterface(pointerId, at);
    }
}
