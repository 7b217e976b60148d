using System.Numerics;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A pointer (a finger, or the mouse standing in for finger 0) as the interface reports it to a widget.
/// <see cref="Position"/> and <see cref="Delta"/> are screen pixels with the origin at the bottom-left, as
/// the input state gives them; <see cref="InterfacePosition"/> is the same point with the interface's
/// top-left origin.
/// </summary>
public sealed class PointerEvent
{
    public required int PointerId { get; init; }
    public required Vector2 Position { get; init; }
    public required Vector2 InterfacePosition { get; init; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the press began (bottom-left origin).</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>True once the press has travelled past the drag threshold; such a press no longer clicks.</summary>
    public bool Dragging { get; init; }

    /// <summary>Mouse-wheel notches, for scroll events.</summary>
    public float ScrollDelta { get; init; }
}

/// <summary>Gets a press that starts on its object (or one of its children that does not take it itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>Gets the release of a press that started on its object, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>Gets a press and release on its object that did not turn into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>Gets the moves of a press that started on its object, once per frame the pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}

/// <summary>Hears the mouse come over its object and leave it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent pointer);
    void OnPointerExit(PointerEvent pointer);
}

/// <summary>Gets the mouse wheel while the mouse is over its object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent pointer);
}
