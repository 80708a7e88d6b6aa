using System.Numerics;
using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

/// <summary>What a pointer event knows: where the pointer is and was pressed, in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    /// <summary>The wheel's movement this frame (y up, x right), in notches.</summary>
    public Vector2 Scroll;
    public PointerButton Button;
    /// <summary>The element that took the press (pointer capture): it gets the release, even off it.</summary>
    public Behaviour? PressTarget;
    /// <summary>True once the pointer moved far enough from the press to count as a drag.</summary>
    public bool Dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>
/// A screen of its own for the keyboard (a popup): Tab moves the focus only among its widgets, and
/// Esc presses its cancel button, while it is the top one.
/// </summary>
public interface IFocusScope { }
