using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Engine;

/// <summary>Keyboard and mouse of the raylib window.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly bool[] previous = new bool[(int)KeyCode.Count];
    private readonly Dictionary<int, KeyCode> reverse = new();
    private bool firstFrame = true;

    public RaylibInput()
    {
        for (int i = 1; i < Map.Length; i++)
        {
            if (Map[i] != KeyboardKey.Null)
                reverse[(int)Map[i]] = (KeyCode)i;
        }
    }

    public void Poll(InputState state)
    {
        // The press queue keeps keys that went down and up within one frame, which IsKeyPressed loses.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (reverse.TryGetValue(pressed, out var key))
            {
                state.down[(int)key] = true;
                state.anyDown = true;
            }
        }
        for (int i = 1; i < Map.Length; i++)
        {
            if (Map[i] == KeyboardKey.Null)
                continue;
            bool now = Raylib.IsKeyDown(Map[i]);
            if (previous[i] && !now)
                state.up[i] = true;
            else if (!previous[i] && !now && state.down[i])
                state.up[i] = true;
            state.held[i] = now;
            previous[i] = now;
        }
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            state.mouseDown[b] = Raylib.IsMouseButtonPressed(button);
            state.mouseUp[b] = Raylib.IsMouseButtonReleased(button);
            state.mouseHeld[b] = Raylib.IsMouseButtonDown(button);
        }
        var p = Raylib.GetMousePosition();
        var position = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        // raylib reports (0, 0) before the first mouse event; no jump from there.
        state.mouseDelta = firstFrame ? Vector2.Zero : position - state.mousePosition;
        state.mousePosition = position;
        state.mousePresent = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        state.scroll = new Vector2(wheel.X, wheel.Y);
        firstFrame = false;
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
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
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }
}
