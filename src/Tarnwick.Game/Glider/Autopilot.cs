using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>
/// A bot pilot for demos, smoke runs and benchmarks: it holds a finger on the screen and drags it
/// the way a player would, through the camera's touch input, to keep the glider on the guide path
/// ahead and fast enough to fly. A glider set to tilt control is switched to drag steering while
/// the bot flies it.
/// </summary>
public sealed class Autopilot : Behaviour, ITouchSource
{
    /// <summary>Largest finger movement per frame, in pixels of the window.</summary>
    public const float MaxStep = 6f;
    /// <summary>Share of the attitude error corrected per frame.</summary>
    public const float Gain = 0.2f;
    public const float CruiseSpeed = 15f;

    /// <summary>Push the nose down as far as it goes (tests use it to fly into the ground).</summary>
    public bool dive;

    [NonSerialized] private GliderBaseController? glider;
    [NonSerialized] private TouchInput? touchInput;
    [NonSerialized] private bool fingerDown;
    [NonSerialized] private Vector2 finger;

    /// <summary>Puts a bot in charge of whatever glider flies, in this scene and the next.</summary>
    public static Autopilot Install()
    {
        var go = new GameObject(nameof(Autopilot));
        DontDestroyOnLoad(go);
        return go.AddComponent<Autopilot>();
    }

    protected override void Update()
    {
        if (glider != null && glider && touchInput != null && touchInput)
            return;
        glider = FindObjectOfType<GliderBaseController>();
        var input = glider?.gameCamera != null ? glider.gameCamera.GetComponent<TouchInput>() : null;
        if (input == touchInput)
            return;
        if (touchInput != null && touchInput && touchInput.touchSource == this)
            touchInput.touchSource = null;
        touchInput = input;
        fingerDown = false;
        if (touchInput != null)
            touchInput.touchSource = this;
    }

    int ITouchSource.Collect(TouchInput.TouchProxy[] into)
    {
        var g = glider;
        if (g == null || !g || g.GetIsDestroyed() || g.body == null)
            return Release(into);
        // The bot flies by finger; with tilt control on the glider would ignore its drags.
        if (g.isTiltControl)
            g.OnSetTiltControl(false);
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        if (!fingerDown)
        {
            fingerDown = true;
            finger = centre;
            into[0] = new TouchInput.TouchProxy { position = finger, fingerId = 0, phase = TouchPhase.Began };
            return 1;
        }

        var step = Steer(g);
        var next = finger + step;
        // Near the edge of the screen the finger lifts and lands again in the middle, as a player's would.
        if (next.X < 60f || next.X > Screen.width - 60f || next.Y < 60f || next.Y > Screen.height - 60f)
            return Release(into);
        finger = next;
        into[0] = new TouchInput.TouchProxy { position = finger, deltaPosition = step, fingerId = 0, phase = step == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved };
        return 1;
    }

    private int Release(TouchInput.TouchProxy[] into)
    {
        if (!fingerDown)
            return 0;
        fingerDown = false;
        into[0] = new TouchInput.TouchProxy { position = finger, fingerId = 0, phase = TouchPhase.Ended };
        return 1;
    }

    /// <summary>The finger movement of this frame: the attitude the path asks for, turned back into pixels by the steering law.</summary>
    private Vector2 Steer(GliderBaseController g)
    {
        var guideRotation = g.pathPoint?.rotation ?? g.transform.rotation;
        var toGlider = g.transform.position - g.GetClosestPositionOnSpline();
        var inverse = Quaternion.Inverse(guideRotation);
        var offset = Vector3.Transform(toGlider, inverse);
        var velocity = Vector3.Transform(g.body!.velocity, inverse);
        float speed = g.GetCurrentSpeedF();

        float yaw = Math.Clamp(-(offset.X * 0.9f + velocity.X * 1.6f), -35f, 35f);
        float pitch;
        if (dive)
            pitch = 50f;
        else if (speed < CruiseSpeed * 0.8f)
            pitch = 18f;
        else
            pitch = Math.Clamp(offset.Y * 0.7f + velocity.Y * 1.2f + MathF.Max(0f, CruiseSpeed - speed) * 1.5f, -25f, 30f);

        var current = g.tippingRotation;
        float s = g.userSteeringSensitivity, k = MathF.Max(0.1f, g.steeringFactor);
        float perPixelX = 0.2f * s * g.screenFactor[0] * k * 2.4f;
        float perPixelY = 0.2f * 1.1f * s * g.screenFactor[1] * k * 2.4f * g.invertAxisY;
        float dx = (yaw - current.Y) * Gain / perPixelX;
        float dy = -(pitch - current.X) * Gain / perPixelY;
        return new Vector2(Math.Clamp(dx, -MaxStep, MaxStep), Math.Clamp(dy, -MaxStep, MaxStep));
    }
}
