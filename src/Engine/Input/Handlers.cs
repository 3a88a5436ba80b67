namespace GameEngine;

/// <summary>
/// A pointer event. Positions are screen pixels (origin top-left, Y down); use Node.ScreenToLocal to get a node's
/// units.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vec2 Position { get; internal set; }
    /// <summary>Movement since the previous pointer event, in screen pixels.</summary>
    public Vec2 Delta { get; internal set; }
    public Vec2 PressPosition { get; internal set; }
    /// <summary>Wheel: positive Y scrolls up (away from the user).</summary>
    public Vec2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Whether a release now would still make a click.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>The raycast target under the pointer when this event was made.</summary>
    public Node? PointerCurrentRaycast { get; internal set; }
    public Node? PointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
    /// <summary>Set by a handler that wants later handlers of the same event to know it was dealt with.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
