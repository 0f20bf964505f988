using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The handheld device a desktop player does not have: tilted by keys or a stick, it gives the
/// accelerometer reading a phone would. Device axes: x to the right edge, y to the top edge,
/// z out of the screen towards the player; gravity reads as a vector of about 1 pointing down.
/// At rest the device is held 60° back from upright, screen towards the player.
/// </summary>
internal sealed class TiltSimulator
{
    /// <summary>Degrees from upright towards lying flat, screen up, when nothing tilts it.</summary>
    public const float RestPitch = 60f;

    public float maxTilt = 35f;

    /// <summary>Seconds for 63 % of the way towards the held tilt.</summary>
    public float tiltTime = 0.18f;

    /// <summary>Seconds for 63 % of the way back to rest once released.</summary>
    public float returnTime = 0.15f;

    // Below this the last bit of the ease is skipped, so rest is exactly rest again.
    private const float SnapDegrees = 0.01f;

    /// <summary>Degrees, positive with the right edge down.</summary>
    public float roll { get; private set; }

    /// <summary>Degrees, positive with the top edge tipped away from the player.</summary>
    public float pitch { get; private set; }

    public Vector3 acceleration => AccelerationFor(pitch, roll);

    /// <summary>
    /// <paramref name="tilt"/>: x to the right, y away from the player, each −1 to 1 (a stick or
    /// held keys). Exponential easing, so the path does not depend on the frame rate.
    /// </summary>
    public void Update(Vector2 tilt, float deltaSeconds)
    {
        tilt = Vector2.Clamp(tilt, -Vector2.One, Vector2.One);
        roll = Ease(roll, tilt.X, deltaSeconds);
        pitch = Ease(pitch, tilt.Y, deltaSeconds);
    }

    public void Recentre()
    {
        roll = 0f;
        pitch = 0f;
    }

    private float Ease(float current, float input, float dt)
    {
        float target = input * maxTilt;
        float tau = input != 0f ? tiltTime : returnTime;
        float next = current + (target - current) * (1f - MathF.Exp(-MathF.Max(0f, dt) / tau));
        return MathF.Abs(target - next) < SnapDegrees ? target : next;
    }

    public static Vector3 AccelerationFor(float pitch, float roll)
    {
        float back = (RestPitch + pitch) * (MathF.PI / 180f);
        float side = roll * (MathF.PI / 180f);
        float c = MathF.Cos(side);
        return new Vector3(MathF.Sin(side), -c * MathF.Cos(back), -c * MathF.Sin(back));
    }
}

/// <summary>
/// The device's compass. A desktop has none: the simulated device faces north unless a test
/// turns it. Headings read 0 while the compass is not enabled.
/// </summary>
public sealed class Compass
{
    internal Compass() { }

    private static InputState State => Input.State;

    public bool enabled
    {
        get => State.compassEnabled;
        set => State.compassEnabled = value;
    }

    /// <summary>Degrees clockwise from magnetic north, 0 to 360.</summary>
    public float magneticHeading => State.compassEnabled ? State.magneticHeading : 0f;

    /// <summary>Degrees clockwise from geographic north, 0 to 360.</summary>
    public float trueHeading => State.compassEnabled ? State.trueHeading : 0f;
}

/// <summary>
/// Answers whether a pointer is over the interface (a button, a panel) rather than the world, so
/// a touch on a button does not also steer. The UI layer installs one in
/// <see cref="Input.pointerOverInterfaceProvider"/>.
/// </summary>
public interface IPointerOverInterfaceProvider
{
    /// <summary><paramref name="pointerId"/> is −1 for the mouse, else a touch's finger id; the position is in pixels from the bottom-left.</summary>
    bool IsPointerOverInterface(int pointerId, Vector2 screenPosition);
}
