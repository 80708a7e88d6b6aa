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
public interface IFocusScope
{
    /// <summary>When it comes up on top (opened, or uncovered), its first widget takes the focus, with the ring.</summary>
    bool FocusesFirstWidget => false;
}

/// <summary>
/// A screen that takes some of the arrow keys' and the gamepad's moves itself (a carousel's left and
/// right): asked first, while it is the top screen; a move it does not take moves the focus.
/// </summary>
public interface IMoveHandler
{
    /// <summary>One step: <paramref name="x"/> −1 left, +1 right; <paramref name="y"/> −1 down, +1 up. True when taken.</summary>
    bool OnMove(int x, int y);
}
