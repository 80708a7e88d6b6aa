using System.Numerics;
using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

/// <summary>What a pointer event knows: where the pointer is and was pressed, in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public PointerButton Button;
    /// <summary>The element that took the press (pointer capture): it gets the release, even off it.</summary>
    public Behaviour? PressTarget;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
