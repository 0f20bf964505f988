using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Sticks run −1 to 1 with y up; triggers run 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>Face buttons by position, so they mean the same on every brand of pad.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStick,
    RightStick,

    A = South,
    B = East,
    X = West,
    Y = North,
    Back = Select,
}

internal static class GamepadLayout
{
    public const int AxisCount = 6;
    public const int ButtonCount = 14;

    /// <summary>
    /// A round dead zone, rescaled so the output still starts at 0 at its edge and reaches 1 at
    /// full tilt; a stick pushed into a corner reads at most 1, not √2.
    /// </summary>
    public static Vector2 ApplyStickDeadZone(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        if (length <= deadZone || length == 0f)
            return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }

    public static float ApplyTriggerDeadZone(float value, float deadZone)
    {
        if (value <= deadZone)
            return 0f;
        return MathF.Min(1f, (value - deadZone) / (1f - deadZone));
    }

    /// <summary>Dead zones applied to the raw axes the backend read.</summary>
    public static void Process(InputState state)
    {
        float dz = state.gamepadDeadZone;
        var raw = state.rawAxes;
        var axes = state.axes;
        var left = ApplyStickDeadZone(new Vector2(raw[(int)GamepadAxis.LeftX], raw[(int)GamepadAxis.LeftY]), dz);
        var right = ApplyStickDeadZone(new Vector2(raw[(int)GamepadAxis.RightX], raw[(int)GamepadAxis.RightY]), dz);
        axes[(int)GamepadAxis.LeftX] = left.X;
        axes[(int)GamepadAxis.LeftY] = left.Y;
        axes[(int)GamepadAxis.RightX] = right.X;
        axes[(int)GamepadAxis.RightY] = right.Y;
        axes[(int)GamepadAxis.LeftTrigger] = ApplyTriggerDeadZone(raw[(int)GamepadAxis.LeftTrigger], dz);
        axes[(int)GamepadAxis.RightTrigger] = ApplyTriggerDeadZone(raw[(int)GamepadAxis.RightTrigger], dz);
    }
}
