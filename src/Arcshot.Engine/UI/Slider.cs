using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// A value from 0 to 1 chosen along a horizontal track (its own rectangle): a press jumps the value
/// there and dragging follows the pointer; while it holds the focus, left and right (arrows, D-pad,
/// stick) take one <see cref="Step"/> each. The fill grows from the left to the value and the handle
/// sits at it (both anchored inside the track).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    float value;

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Centred on the value.</summary>
    public RectTransform? handleRect;
    /// <summary>One key step, as a fraction of the track.</summary>
    public float Step = 0.05f;

    /// <summary>Raised with the new value when it changes (from the pointer, the keys or code).</summary>
    public event Action<float>? OnValueChanged;

    public Slider() => PressedTint = 1f;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(value);
    }

    protected internal override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        if (fillRect is not null)
        {
            fillRect.AnchorMin = Vector2.Zero;
            fillRect.AnchorMax = new Vector2(value, 1f);
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = new Vector2(value, 0.5f);
            handleRect.AnchorMax = new Vector2(value, 0.5f);
        }
    }

    /// <summary>Left or right: one step down or up, rounded to the step's grid so that steps land on round values.</summary>
    protected internal override bool OnMoveKey(int x, int y)
    {
        if (x == 0 || !IsInteractable) return false;
        float step = Step > 0f ? Step : 0.05f;
        float n = MathF.Round(value / step) + x;
        Value = n * step;
        return true;
    }

    float ValueAt(Vector2 p)
    {
        var (min, max) = ((RectTransform)Transform).ScreenRect;
        float length = max.X - min.X;
        return length <= 0.5f ? value : (p.X - min.X) / length;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        Value = ValueAt(data.Position);
    }

    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable) Value = ValueAt(data.Position);
    }
}
