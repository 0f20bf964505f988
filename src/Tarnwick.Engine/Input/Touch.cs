using System.Numerics;

namespace Tarnwick.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>How far the finger moved since the last frame.</summary>
    public Vector2 deltaPosition { get; set; }

    public TouchPhase phase { get; set; }

    /// <summary>1 for a single tap, 2 for the second of a quick double tap at the same place, …</summary>
    public int tapCount { get; set; }
}

/// <summary>
/// Turns fingers that go down, move and lift between frames into per-frame touches with phases.
/// Every finger is reported Began once and Ended or Canceled once, even when it went down and up
/// between two frames; the end is then reported on the frame after the beginning.
/// </summary>
internal sealed class TouchTracker
{
    private const double TapInterval = 0.3;
    private const double TapMaxDuration = 0.5;
    private const float TapSlop = 30f;

    private enum Stage : byte { Waiting, Live, Gone }

    private struct Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 reported;
        public Stage stage;
        public bool endRequested;
        public TouchPhase endPhase;
        // Went down while multi-touch was off and another finger was down: followed, never reported.
        public bool ignored;
        public int taps;
        public double beganAt;
    }

    // Room for a full hand still down plus as many that lifted this frame and wait to report it.
    private readonly Finger[] fingers = new Finger[InputState.MaxTouches * 2];
    private int count;
    private double clock;
    private double lastTapEnd = double.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int lastTapCount;

    /// <summary>False when the finger is already down or there is no room for another.</summary>
    public bool Begin(int id, Vector2 position)
    {
        if (Find(id) >= 0 || count == fingers.Length)
            return false;
        fingers[count++] = new Finger { id = id, position = position, reported = position, stage = Stage.Waiting };
        return true;
    }

    public bool Move(int id, Vector2 position)
    {
        int i = Find(id);
        if (i < 0)
            return false;
        fingers[i].position = position;
        return true;
    }

    public bool End(int id, bool canceled)
    {
        int i = Find(id);
        if (i < 0)
            return false;
        fingers[i].endRequested = true;
        fingers[i].endPhase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        return true;
    }

    public bool IsDown(int id) => Find(id) >= 0;

    /// <summary>Ends every finger down whose id is not among <paramref name="ids"/>.</summary>
    public void EndAllExcept(ReadOnlySpan<int> ids)
    {
        for (int i = 0; i < count; i++)
        {
            ref var f = ref fingers[i];
            if (f.stage == Stage.Gone || f.endRequested || ids.Contains(f.id))
                continue;
            f.endRequested = true;
            f.endPhase = TouchPhase.Ended;
        }
    }

    public void Poll(InputState state, float deltaSeconds)
    {
        clock += deltaSeconds;
        RemoveGone();
        int n = 0;
        var touches = state.touches;
        for (int i = 0; i < count; i++)
        {
            ref var f = ref fingers[i];
            TouchPhase phase;
            if (f.stage == Stage.Live)
            {
                if (f.ignored)
                {
                    if (f.endRequested)
                        f.stage = Stage.Gone;
                    continue;
                }
                if (f.endRequested)
                {
                    phase = f.endPhase;
                    f.stage = Stage.Gone;
                    RememberTap(in f);
                }
                else
                {
                    phase = f.position != f.reported ? TouchPhase.Moved : TouchPhase.Stationary;
                }
            }
            else
            {
                // An earlier finger with this id still has its end to report: this one begins after it.
                if (EarlierWithSameId(f.id, i))
                    continue;
                if (!state.multiTouchEnabled && AnotherIsDown(i))
                {
                    f.stage = f.endRequested ? Stage.Gone : Stage.Live;
                    f.ignored = true;
                    continue;
                }
                if (n == InputState.MaxTouches)
                {
                    if (f.endRequested)
                        f.stage = Stage.Gone;
                    continue;
                }
                phase = TouchPhase.Began;
                f.stage = Stage.Live;
                f.beganAt = clock;
                bool repeat = clock - lastTapEnd <= TapInterval && Vector2.DistanceSquared(f.position, lastTapPosition) <= TapSlop * TapSlop;
                f.taps = repeat ? lastTapCount + 1 : 1;
                f.reported = f.position;
            }
            touches[n++] = new Touch
            {
                fingerId = f.id,
                position = f.position,
                deltaPosition = f.position - f.reported,
                phase = phase,
                tapCount = f.taps,
            };
            f.reported = f.position;
        }
        state.touchCount = n;
    }

    private void RememberTap(in Finger f)
    {
        if (f.endPhase == TouchPhase.Ended && clock - f.beganAt <= TapMaxDuration)
        {
            lastTapEnd = clock;
            lastTapPosition = f.position;
            lastTapCount = f.taps;
        }
        else
        {
            lastTapEnd = double.NegativeInfinity;
        }
    }

    /// <summary>The newest finger with this id that has not been told to lift.</summary>
    private int Find(int id)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var f = ref fingers[i];
            if (f.id == id && f.stage != Stage.Gone && !f.endRequested)
                return i;
        }
        return -1;
    }

    private bool EarlierWithSameId(int id, int before)
    {
        for (int i = 0; i < before; i++)
        {
            if (fingers[i].id == id)
                return true;
        }
        return false;
    }

    private bool AnotherIsDown(int except)
    {
        for (int i = 0; i < count; i++)
        {
            if (i != except && fingers[i].stage == Stage.Live && !fingers[i].ignored)
                return true;
        }
        return false;
    }

    private void RemoveGone()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            if (fingers[i].stage != Stage.Gone)
                fingers[w++] = fingers[i];
        }
        count = w;
    }
}
