using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>
/// Turns the frame's touches (the mouse on desktop) into tap and pinch notifications, ignoring
/// touches that start on interface widgets.
/// </summary>
public sealed class TouchInput : Behaviour
{
    public const float ActivationDelay = 0.5f;
    public const int MaxTouches = 10;

    /// <summary>One touch of the current frame.</summary>
    public struct TouchProxy
    {
        public Vector2 position;
        public Vector2 deltaPosition;
        public int fingerId;
        public TouchPhase phase;
    }

    public event Action<Vector2>? OnTapBeginEvent;
    public event Action<Vector2>? OnTapMovedEvent;
    public event Action<Vector2>? OnTapEndEvent;
    public event Action<float>? OnPinchChangedEvent;

    public bool secondTouchStopsDragging = true;
    [NonSerialized] public bool wasFirstTouchOnUI;
    [NonSerialized] public int firstTouchIndex;
    [NonSerialized] public bool isActivated;

    /// <summary>Where the frame's touches come from instead of the devices (a bot pilot); null reads the devices.</summary>
    [NonSerialized] public ITouchSource? touchSource;

    [NonSerialized] private readonly TouchProxy[] touches = new TouchProxy[MaxTouches];
    [NonSerialized] private int touchCount;

    public void SetSecondTouchStopsDragging(bool stops) => secondTouchStopsDragging = stops;

    protected override void Start()
    {
        // The camera's own input listens from the first frame; any other waits a moment.
        if (GetComponent<GameCamera>() != null)
            isActivated = true;
        else
            Invoke(nameof(Activate), ActivationDelay);
    }

    private void Activate() => isActivated = true;

    protected override void Update()
    {
        if (!isActivated)
            return;
        Collect();
        Process(touches, touchCount);
    }

    private void Collect()
    {
        if (touchSource != null)
        {
            touchCount = Math.Clamp(touchSource.Collect(touches), 0, MaxTouches);
            return;
        }
        int n = Math.Min(Input.touchCount, MaxTouches);
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                touches[i] = new TouchProxy { position = t.position, deltaPosition = t.deltaPosition, fingerId = t.fingerId, phase = t.phase };
            }
            touchCount = n;
            return;
        }
        // Desktop: the mouse is the one touch, present every frame.
        var phase = Input.GetMouseButtonDown(0) ? TouchPhase.Began : Input.GetMouseButtonUp(0) ? TouchPhase.Ended : TouchPhase.Moved;
        touches[0] = new TouchProxy { position = Input.mousePosition, deltaPosition = Vector2.Zero, fingerId = -1, phase = phase };
        touchCount = 1;
    }

    private static bool OverInterface(in TouchProxy t) => Input.IsPointerOverInterface(t.fingerId);

    /// <summary>Reports what one frame of touches means (also fed directly by tests and the autopilot).</summary>
    public void Process(TouchProxy[] frame, int count)
    {
        if (count == 1)
        {
            var t = frame[0];
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (OverInterface(t))
                    {
                        wasFirstTouchOnUI = true;
                        return;
                    }
                    wasFirstTouchOnUI = false;
                    OnTapBeginEvent?.Invoke(t.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    OnTapMovedEvent?.Invoke(t.position);
                    break;
                case TouchPhase.Ended:
                    OnTapEndEvent?.Invoke(t.position);
                    break;
            }
            return;
        }
        if (count != 2)
            return;

        var t0 = frame[0];
        var t1 = frame[1];
        bool ui0 = OverInterface(t0), ui1 = OverInterface(t1);
        if (ui0 && ui1)
            return;
        if (t0.phase == TouchPhase.Began || t1.phase == TouchPhase.Began)
        {
            if (secondTouchStopsDragging)
            {
                OnTapEndEvent?.Invoke(new Vector2(-500f, -500f));
            }
            else
            {
                if (wasFirstTouchOnUI)
                    firstTouchIndex = 1;
                OnTapBeginEvent?.Invoke(frame[firstTouchIndex].position);
            }
        }
        if (t0.phase == TouchPhase.Ended && !ui1)
        {
            firstTouchIndex = 1;
            OnTapBeginEvent?.Invoke(t1.position);
        }
        if (t1.phase == TouchPhase.Ended && !ui0)
        {
            firstTouchIndex = 0;
            OnTapBeginEvent?.Invoke(t0.position);
        }
        if (!secondTouchStopsDragging)
        {
            var steering = frame[firstTouchIndex];
            if (steering.phase == TouchPhase.Ended)
                OnTapEndEvent?.Invoke(steering.position);
            else if (steering.phase is TouchPhase.Moved or TouchPhase.Stationary)
                OnTapMovedEvent?.Invoke(steering.position);
        }
        float previous = ((t0.position - t0.deltaPosition) - (t1.position - t1.deltaPosition)).Length();
        float current = (t0.position - t1.position).Length();
        if (MathF.Abs(previous - current) > 0.01f)
            OnPinchChangedEvent?.Invoke(previous - current);
    }
}

/// <summary>Supplies a frame of touches in place of the devices.</summary>
public interface ITouchSource
{
    /// <summary>Writes this frame's touches into <paramref name="into"/> and returns how many there are.</summary>
    int Collect(TouchInput.TouchProxy[] into);
}
