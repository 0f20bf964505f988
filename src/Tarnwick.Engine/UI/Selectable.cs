using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the player can point at, press and focus with the keyboard or a gamepad: tints its
/// target graphic by state and shrinks a little while pressed.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool isInteractable = true;

    public bool interactable
    {
        get => isInteractable;
        set => isInteractable = value;
    }

    /// <summary>The graphic tinted by state; by default the image on the same object.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.White;
    public Color highlightedColor { get; set; } = new(0.92f, 0.96f, 1f);
    public Color pressedColor { get; set; } = new(0.75f, 0.8f, 0.86f);
    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Scale while pressed; 1 for none.</summary>
    public float pressedScale { get; set; } = 0.94f;

    /// <summary>Scale while focused or hovered.</summary>
    public float highlightedScale { get; set; } = 1.04f;

    /// <summary>Seconds the tint takes to follow a change of state (unscaled: works while paused).</summary>
    public float fadeDuration { get; set; } = 0.08f;

    [NonSerialized] private bool hovered;
    [NonSerialized] private int pressCount;
    [NonSerialized] private Color currentTint = Color.White;
    [NonSerialized] private float currentScale = 1f;
    [NonSerialized] private RectTransform? rectCache;

    public RectTransform rectTransform => rectCache ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public bool isPressed => pressCount > 0;

    public bool isFocused => UISystem.CurrentOrNull?.selected == this;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!isInteractable || !isActiveAndEnabled)
            return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group == null)
                continue;
            if (!group.interactable)
                return false;
            if (group.ignoreParentGroups)
                break;
        }
        return true;
    }

    public SelectionState currentState => !IsInteractable() ? SelectionState.Disabled
        : pressCount > 0 ? SelectionState.Pressed
        : hovered || isFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Gives this control the keyboard and gamepad focus.</summary>
    public void Select() => UISystem.CurrentOrNull?.SetSelected(this);

    protected internal override void Awake() => targetGraphic ??= gameObject.GetComponent<Image>();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressCount = 0;
        currentScale = 1f;
        currentTint = Color.White;
        Apply();
        if (UISystem.CurrentOrNull?.selected == this)
            UISystem.CurrentOrNull.SetSelected(null);
    }

    /// <summary>Runs in the layout pass: eases tint and scale towards the state.</summary>
    internal void Animate(float unscaledDelta)
    {
        var state = currentState;
        var wantTint = state switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };
        float wantScale = state == SelectionState.Pressed ? pressedScale : state == SelectionState.Highlighted ? highlightedScale : 1f;
        float k = fadeDuration <= 0f ? 1f : Math.Clamp(unscaledDelta / fadeDuration, 0f, 1f);
        if (currentTint != wantTint)
            currentTint = k >= 1f ? wantTint : Color.Lerp(currentTint, wantTint, k);
        if (currentScale != wantScale)
            currentScale = k >= 1f || MathF.Abs(currentScale - wantScale) < 0.002f ? wantScale : currentScale + (wantScale - currentScale) * k;
        Apply();
    }

    private void Apply()
    {
        if (targetGraphic != null)
            targetGraphic.tint = currentTint;
        rectTransform.feedbackScale = currentScale;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        pressCount++;
    }

    public virtual void OnPointerUp(PointerEventData e) => pressCount = Math.Max(0, pressCount - 1);

    public void OnPointerEnter(PointerEventData e) => hovered = true;

    public void OnPointerExit(PointerEventData e) => hovered = false;

    /// <summary>Where focus goes from here in a direction, among <paramref name="candidates"/>: nearest in a cone, then anything that way.</summary>
    internal static Selectable? FindInDirection(Selectable? from, Vector2 direction, List<Selectable> candidates)
    {
        if (from == null)
            return candidates.Count > 0 ? candidates[0] : null;
        var origin = from.rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (s == from)
                continue;
            var to = s.rectTransform.screenRect.center - origin;
            float along = Vector2.Dot(to, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(to.X * direction.Y - to.Y * direction.X);
            // Prefer what lies straight ahead: sideways distance costs twice as much.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}

/// <summary>A pressable control; <see cref="onClick"/> runs on a click or on Enter/A while focused.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    public void OnSubmit()
    {
        if (IsInteractable())
            onClick.Invoke();
    }
}

/// <summary>An on/off control; its <see cref="graphic"/> (a tick, a knob) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool on;
    private Graphic? onMark, offMark;

    public Graphic? graphic
    {
        get => onMark;
        set
        {
            onMark = value;
            ShowState();
        }
    }

    /// <summary>Shown while off instead of <see cref="graphic"/> (optional).</summary>
    public Graphic? offGraphic
    {
        get => offMark;
        set
        {
            offMark = value;
            ShowState();
        }
    }

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value)
                return;
            on = value;
            ShowState();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        ShowState();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    private void ShowState()
    {
        if (graphic != null)
            graphic.enabled = on;
        if (offGraphic != null)
            offGraphic.enabled = !on;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
            isOn = !on;
    }

    public void OnSubmit()
    {
        if (IsInteractable())
            isOn = !on;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along it, or with left and right while focused. <see cref="fillRect"/> stretches from the left to
/// the value; <see cref="handleRect"/> sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IMoveHandler
{
    private float current;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    /// <summary>Fraction of the range one key press moves.</summary>
    public float keyStep { get; set; } = 0.05f;

    private RectTransform? fill, handle;

    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            Place();
        }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            Place();
        }
    }

    public UIEvent<float> onValueChanged { get; } = new();

    public Slider()
    {
        // A track that grew or shrank under the finger would move its values away from the finger.
        pressedScale = 1f;
        highlightedScale = 1f;
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
            v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        Place();
        if (changed && notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Place();
    }

    private void Place()
    {
        float f = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(f, 1f);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(f, 0f);
            handleRect.anchorMax = new Vector2(f, 1f);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
        {
            SetFromPointer(e.position);
            Select();
        }
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            SetFromPointer(e.position);
    }

    public bool OnMove(int direction)
    {
        if (!IsInteractable())
            return false;
        normalizedValue = Math.Clamp(normalizedValue + direction * keyStep, 0f, 1f);
        return true;
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!rectTransform.ScreenPointToLocal(screenPoint, out var local))
            return;
        var r = rectTransform.rect;
        if (r.width <= 0f)
            return;
        normalizedValue = Math.Clamp((local.X - r.x) / r.width, 0f, 1f);
    }
}
