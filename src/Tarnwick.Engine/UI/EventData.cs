using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>One pointer's state as the interface reports it to handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, else a finger id.</summary>
    public int pointerId { get; internal set; }

    /// <summary>Window pixels from the bottom-left.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer.</summary>
    public GameObject? pointerEnter { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Set by a handler to keep the event from the world behind (the default for anything hit).</summary>
    public bool used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Enter, Space or the gamepad's A on the focused control.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Left and right on the focused control; true when the control used them (a slider), so focus stays.</summary>
public interface IMoveHandler { bool OnMove(int direction); }
