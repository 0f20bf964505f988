namespace Tarnwick.Engine;

internal enum ButtonSource : byte { Key, Mouse, Pad }

/// <summary>
/// Presses and releases of keys, mouse buttons and pad buttons in the order the devices reported
/// them, handed out as per-frame edges. A frame may take a release and then a press of one button,
/// never a press and then its release: that release, and whatever the button did after it, waits
/// for the next frame. So a click or a tap however short shows as a frame with the button down and
/// a later one with it up, and several that fell between two frames follow one another.
/// </summary>
internal sealed class ButtonTransitions
{
    private struct Transition
    {
        public ButtonSource source;
        public short index;
        public bool press;
    }

    private Transition[] pending = new Transition[64];
    private int count;
    // Set once a button was pressed this frame: what it does next waits for the next frame.
    private readonly bool[] keyBusy = new bool[(int)KeyCode.Count];
    private readonly bool[] mouseBusy = new bool[InputState.MouseButtons];
    private readonly bool[] padBusy = new bool[GamepadLayout.ButtonCount];

    /// <summary>Transitions not yet handed out, for tests.</summary>
    public int PendingCount => count;

    public void Add(ButtonSource source, int index, bool press)
    {
        int limit = source switch
        {
            ButtonSource.Key => keyBusy.Length,
            ButtonSource.Mouse => mouseBusy.Length,
            _ => padBusy.Length,
        };
        if ((uint)index >= (uint)limit)
            return;
        if (count == pending.Length)
            Array.Resize(ref pending, pending.Length * 2);
        pending[count++] = new Transition { source = source, index = (short)index, press = press };
    }

    public void AddKey(KeyCode key, bool press) => Add(ButtonSource.Key, (int)key, press);

    /// <summary>Turns what is due this frame into the state's held, down and up flags; the rest stays queued.</summary>
    public void Apply(InputState state)
    {
        Array.Clear(keyBusy);
        Array.Clear(mouseBusy);
        Array.Clear(padBusy);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var t = pending[i];
            bool[] busy, held, down, up;
            switch (t.source)
            {
                case ButtonSource.Key:
                    (busy, held, down, up) = (keyBusy, state.held, state.down, state.up);
                    break;
                case ButtonSource.Mouse:
                    (busy, held, down, up) = (mouseBusy, state.mouseHeld, state.mouseDown, state.mouseUp);
                    break;
                default:
                    (busy, held, down, up) = (padBusy, state.padHeld, state.padDown, state.padUp);
                    break;
            }
            int b = t.index;
            if (busy[b])
            {
                pending[kept++] = t;
                continue;
            }
            // A press of a held button or a release of a free one changes nothing (a repeat, a lost event).
            if (t.press && !held[b])
            {
                held[b] = true;
                down[b] = true;
                busy[b] = true;
                if (t.source == ButtonSource.Key)
                    state.anyDown = true;
            }
            else if (!t.press && held[b])
            {
                held[b] = false;
                up[b] = true;
            }
        }
        count = kept;
    }
}
