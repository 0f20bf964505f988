using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A window onto a larger <see cref="content"/>: dragged with a pointer, scrolled with the wheel,
/// clipped to its <see cref="viewport"/>. Normalised positions run 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content { get; set; }

    /// <summary>The visible area; by default the scroll view's own rectangle.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Keeps gliding after a fling, slowing by this rate per second (0 stops at once).</summary>
    public bool inertia { get; set; } = true;

    public float decelerationRate { get; set; } = 0.135f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private bool dragging;
    [NonSerialized] private int draggedFrame = -1;

    private RectTransform View => viewport ?? gameObject.GetComponent<RectTransform>()!;

    /// <summary>How far content can move beyond the view on each axis, in reference pixels (never negative).</summary>
    private Vector2 Slack()
    {
        if (content == null)
            return Vector2.Zero;
        var view = View.size;
        var c = content.size;
        return new Vector2(MathF.Max(0f, c.X - view.X), MathF.Max(0f, c.Y - view.Y));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var slack = Slack().X;
            return slack <= 0f || content == null ? 0f : Math.Clamp(-ContentOffset().X / slack, 0f, 1f);
        }
        set
        {
            if (content == null)
                return;
            var slack = Slack().X;
            SetContentOffset(new Vector2(-Math.Clamp(value, 0f, 1f) * slack, ContentOffset().Y));
        }
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var slack = Slack().Y;
            return slack <= 0f || content == null ? 1f : Math.Clamp(1f - ContentOffset().Y / slack, 0f, 1f);
        }
        set
        {
            if (content == null)
                return;
            var slack = Slack().Y;
            SetContentOffset(new Vector2(ContentOffset().X, (1f - Math.Clamp(value, 0f, 1f)) * slack));
        }
    }

    // Content rests anchored to the view's top-left with its pivot there, so its position is its scroll:
    // x ≤ 0 moves it left, y ≥ 0 moves it up.
    private Vector2 ContentOffset() => content!.anchoredPosition;

    private void SetContentOffset(Vector2 offset)
    {
        var slack = Slack();
        offset = new Vector2(Math.Clamp(offset.X, -slack.X, 0f), Math.Clamp(offset.Y, 0f, slack.Y));
        var c = content!;
        if (offset == c.anchoredPosition)
            return;
        c.anchoredPosition = offset;
        onValueChanged.Invoke(normalizedPosition);
    }

    private void MoveBy(Vector2 referenceDelta)
    {
        if (content == null)
            return;
        if (!horizontal)
            referenceDelta.X = 0f;
        if (!vertical)
            referenceDelta.Y = 0f;
        SetContentOffset(ContentOffset() + referenceDelta);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var delta = e.delta / Canvas.scaleFactor;
        MoveBy(delta);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
            velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
        draggedFrame = Time.frameCount;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        velocity = Vector2.Zero;
        var d = e.scrollDelta;
        // A wheel turned away from the player moves the list up towards its start.
        if (vertical)
            MoveBy(new Vector2(0f, -d.Y * scrollSensitivity));
        else if (horizontal)
            MoveBy(new Vector2(d.Y * scrollSensitivity, 0f));
    }

    protected internal override void LateUpdate()
    {
        if (dragging)
        {
            // A frame the finger rests counts as a still sample, so a list held still and let go stays put.
            if (draggedFrame != Time.frameCount)
                velocity = Vector2.Lerp(velocity, Vector2.Zero, 0.5f);
            return;
        }
        if (!inertia || velocity == Vector2.Zero || content == null)
            return;
        float dt = Time.unscaledDeltaTime;
        MoveBy(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f)
            velocity = Vector2.Zero;
    }

    /// <summary>Scrolls just enough to bring <paramref name="child"/> (a descendant of the content) into view.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content == null)
            return;
        var view = View.screenRect;
        var item = child.screenRect;
        float k = Canvas.scaleFactor;
        if (vertical)
        {
            if (item.yMax > view.yMax)
                MoveBy(new Vector2(0f, -(item.yMax - view.yMax) / k));
            else if (item.y < view.y)
                MoveBy(new Vector2(0f, (view.y - item.y) / k));
        }
        if (horizontal)
        {
            if (item.xMax > view.xMax)
                MoveBy(new Vector2(-(item.xMax - view.xMax) / k, 0f));
            else if (item.x < view.x)
                MoveBy(new Vector2((view.x - item.x) / k, 0f));
        }
    }
}

/// <summary>Clips everything below it to its rectangle (axis-aligned), for drawing and for pointers.</summary>
public sealed class RectMask : Behaviour
{
}

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }

/// <summary>Runs handlers bound in content on pointer events of its object; each receives the object's <see cref="GameObject"/> unless a fixed argument was bound.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UIEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers { get; } = new();

    /// <summary>Adds (or reuses) the entry of a kind and returns its event.</summary>
    public UIEvent<PointerEventData> On(EventTriggerType kind)
    {
        foreach (var e in triggers)
        {
            if (e.eventID == kind)
                return e.callback;
        }
        var entry = new Entry { eventID = kind };
        triggers.Add(entry);
        return entry.callback;
    }

    /// <summary>Whether an entry is bound for the event that handler interface <typeparamref name="T"/> receives.</summary>
    internal bool Handles<T>() where T : class
    {
        EventTriggerType? kind = typeof(T) == typeof(IPointerDownHandler) ? EventTriggerType.PointerDown
            : typeof(T) == typeof(IPointerUpHandler) ? EventTriggerType.PointerUp
            : typeof(T) == typeof(IPointerClickHandler) ? EventTriggerType.PointerClick
            : typeof(T) == typeof(IPointerEnterHandler) ? EventTriggerType.PointerEnter
            : typeof(T) == typeof(IPointerExitHandler) ? EventTriggerType.PointerExit
            : typeof(T) == typeof(IBeginDragHandler) ? EventTriggerType.BeginDrag
            : typeof(T) == typeof(IDragHandler) ? EventTriggerType.Drag
            : typeof(T) == typeof(IEndDragHandler) ? EventTriggerType.EndDrag
            : null;
        if (kind == null)
            return true;
        foreach (var e in triggers)
        {
            if (e.eventID == kind)
                return true;
        }
        return false;
    }

    private void Fire(EventTriggerType kind, PointerEventData data)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID == kind)
                triggers[i].callback.Invoke(data);
        }
    }

    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
}

/// <summary>
/// What Escape (or the gamepad's B) does while this object is shown: the topmost shown one, by
/// canvas order and then by hierarchy, presses its <see cref="button"/> or runs <see cref="onBack"/>.
/// </summary>
public sealed class BackAction : Behaviour
{
    public Button? button { get; set; }

    public UIEvent onBack { get; } = new();

    [NonSerialized] internal int registeredIndex = -1;

    internal void Run()
    {
        if (button != null)
        {
            if (button.IsInteractable())
                button.onClick.Invoke();
            return;
        }
        onBack.Invoke();
    }

    protected internal override void OnEnable() => UISystem.CurrentOrNull?.backActions.Add(this);

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.backActions.Remove(this);
}
