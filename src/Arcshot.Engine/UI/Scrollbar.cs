using System.Numerics;

namespace Arcshot.Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value from 0 to 1 shown by a handle sliding along a track (the handle's parent rectangle). A
/// press on the track jumps the handle there; dragging moves it. A scroll view drives it and
/// follows it.
/// </summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    float value;
    float size = 0.2f;
    [NonSerialized] float grab;

    /// <summary>The handle; its anchors are set from the value and size inside its parent, the track.</summary>
    public RectTransform? handleRect;
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;

    /// <summary>Raised with the new value when it changes (from the pointer or from code).</summary>
    public event Action<float>? OnValueChanged;

    public Scrollbar() => PressedTint = 1f;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the track (0..1).</summary>
    public float Size
    {
        get => size;
        set { size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; UpdateHandle(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (v == value) return;
        value = v;
        UpdateHandle();
        if (notify) OnValueChanged?.Invoke(value);
    }

    bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    protected internal override void Awake() => UpdateHandle();

    void UpdateHandle()
    {
        if (handleRect is null) return;
        float start = value * (1f - size);
        if (Reversed) start = 1f - size - start;
        float end = start + size;
        if (Vertical) { handleRect.AnchorMin = new Vector2(0, start); handleRect.AnchorMax = new Vector2(1, end); }
        else { handleRect.AnchorMin = new Vector2(start, 0); handleRect.AnchorMax = new Vector2(end, 1); }
    }

    /// <summary>The track's extent along the bar, in screen pixels.</summary>
    (float Min, float Max) Track()
    {
        var track = handleRect?.Parent as RectTransform ?? (RectTransform)Transform;
        var (min, max) = track.ScreenRect;
        return Vertical ? (min.Y, max.Y) : (min.X, max.X);
    }

    float Along(Vector2 p) => Vertical ? p.Y : p.X;

    /// <summary>The value that puts the handle's centre (less the grab offset) at a pointer position.</summary>
    float ValueAt(float along)
    {
        var (min, max) = Track();
        float length = max - min, handle = length * size, room = length - handle;
        if (room <= 0.5f) return value;
        float f = (along - grab - min - handle * 0.5f) / room;
        return Reversed ? 1f - f : f;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        grab = 0f;
        if (handleRect is not null && handleRect.Contains(data.Position))
        {
            var (min, max) = handleRect.ScreenRect;
            grab = Along(data.Position) - Along((min + max) * 0.5f);
        }
        else Value = ValueAt(Along(data.Position));
    }

    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable) Value = ValueAt(Along(data.Position));
    }
}
