using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> slides inside the <see cref="viewport"/> (which clips it,
/// with a <see cref="RectMask"/>), dragged by the pointer, moved by the wheel, and gliding on after a
/// drag with inertia. The content never leaves the viewport's edges. Scrollbars follow the position
/// and move it when they are moved. Positions are normalized 0..1 per axis: 0 shows the left or
/// bottom edge of the content, 1 the right or top.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible window; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>The fraction of the glide's speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    [NonSerialized] Vector2 velocity;
    [NonSerialized] bool dragging;
    [NonSerialized] Vector2 pointerStart;
    [NonSerialized] Vector2 contentStart;
    [NonSerialized] bool syncing;
    [NonSerialized] Vector2 syncedSizes;
    [NonSerialized] Action<float>? onHorizontalBar;
    [NonSerialized] Action<float>? onVerticalBar;
    [NonSerialized] Scrollbar? wiredHorizontal;
    [NonSerialized] Scrollbar? wiredVertical;

    /// <summary>Raised with the normalized position when the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>
    /// Raised with each turn of the wheel the view receives, after it has moved the content: the
    /// notches towards the right and the top end of the content (where the normalized position is 1).
    /// A view that snaps to places of its own (a carousel) steps by it instead of by the distance.
    /// </summary>
    public event Action<Vector2>? OnWheel;

    public Vector2 Velocity => velocity;
    public bool IsDragging => dragging;

    RectTransform View => viewport ?? (RectTransform)Transform;

    protected internal override void OnEnable()
    {
        onHorizontalBar ??= v => { if (!syncing) SetNormalized(0, v); };
        onVerticalBar ??= v => { if (!syncing) SetNormalized(1, v); };
        Wire();
        SyncScrollbars();
    }

    /// <summary>Listens to the scrollbars now set (they may be set after the view was enabled).</summary>
    void Wire()
    {
        if (wiredHorizontal != horizontalScrollbar)
        {
            if (wiredHorizontal is not null) wiredHorizontal.OnValueChanged -= onHorizontalBar;
            wiredHorizontal = horizontalScrollbar;
            if (wiredHorizontal is not null) wiredHorizontal.OnValueChanged += onHorizontalBar;
        }
        if (wiredVertical != verticalScrollbar)
        {
            if (wiredVertical is not null) wiredVertical.OnValueChanged -= onVerticalBar;
            wiredVertical = verticalScrollbar;
            if (wiredVertical is not null) wiredVertical.OnValueChanged += onVerticalBar;
        }
    }

    protected internal override void OnDisable()
    {
        if (wiredHorizontal is not null) wiredHorizontal.OnValueChanged -= onHorizontalBar;
        if (wiredVertical is not null) wiredVertical.OnValueChanged -= onVerticalBar;
        wiredHorizontal = wiredVertical = null;
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>How far the content can move along each axis, in canvas units (0 when it fits).</summary>
    Vector2 Room()
    {
        if (content is null) return Vector2.Zero;
        return Vector2.Max(Vector2.Zero, content.Size - View.Size);
    }

    /// <summary>The content's lower-left corner relative to the viewport's, in canvas units.</summary>
    Vector2 Offset()
    {
        if (content is null) return Vector2.Zero;
        float scale = MathF.Max(1e-6f, View.LossyScale.X);
        return (content.ScreenRect.Min - View.ScreenRect.Min) / scale;
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var room = Room();
            var off = Offset();
            return new Vector2(room.X > 0 ? Math.Clamp(-off.X / room.X, 0f, 1f) : 0f, room.Y > 0 ? Math.Clamp(-off.Y / room.Y, 0f, 1f) : 0f);
        }
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => SetNormalized(1, value); }

    void SetNormalized(int axis, float n)
    {
        if (content is null || !float.IsFinite(n)) return;
        var room = Room();
        var off = Offset();
        float target = -Math.Clamp(n, 0f, 1f) * (axis == 0 ? room.X : room.Y);
        var delta = axis == 0 ? new Vector2(target - off.X, 0) : new Vector2(0, target - off.Y);
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
        MoveBy(delta);
    }

    /// <summary>Moves the content by a delta in canvas units, kept within its limits. Returns what was really moved.</summary>
    Vector2 MoveBy(Vector2 delta)
    {
        if (content is null) return Vector2.Zero;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        var room = Room();
        var off = Offset();
        var wanted = off + delta;
        var clamped = new Vector2(Math.Clamp(wanted.X, -room.X, 0f), Math.Clamp(wanted.Y, -room.Y, 0f));
        if (room.X <= 0) clamped.X = off.X;
        if (room.Y <= 0) clamped.Y = off.Y;
        var moved = clamped - off;
        if (moved == Vector2.Zero) return moved;
        content.AnchoredPosition += moved;
        SyncScrollbars();
        OnValueChanged?.Invoke(NormalizedPosition);
        return moved;
    }

    void SyncScrollbars()
    {
        if (content is null) return;
        syncing = true;
        try
        {
            var n = NormalizedPosition;
            var c = content.Size;
            var v = View.Size;
            syncedSizes = c - v;
            if (horizontalScrollbar is not null)
            {
                horizontalScrollbar.Size = c.X > 0 ? Math.Min(1f, v.X / c.X) : 1f;
                horizontalScrollbar.Value = n.X;
            }
            if (verticalScrollbar is not null)
            {
                verticalScrollbar.Size = c.Y > 0 ? Math.Min(1f, v.Y / c.Y) : 1f;
                verticalScrollbar.Value = n.Y;
            }
        }
        finally { syncing = false; }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (content is null) return;
        dragging = true;
        velocity = Vector2.Zero;
        // From the press, not from where the drag was recognised: the content stays under the finger.
        pointerStart = data.PressPosition;
        contentStart = Offset();
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || content is null) return;
        float scale = MathF.Max(1e-6f, View.LossyScale.X);
        var target = contentStart + (data.Position - pointerStart) / scale;
        var moved = MoveBy(target - Offset());
        float dt = Engine.Current.Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, moved / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data)
    {
        var s = data.Scroll;
        // A wheel turned on a view that only moves sideways moves it sideways.
        if (!vertical && horizontal && s.X == 0) s = new Vector2(s.Y, 0);
        velocity = Vector2.Zero;
        MoveBy(new Vector2(s.X, -s.Y) * scrollSensitivity);
        OnWheel?.Invoke(new Vector2(-s.X, s.Y));
    }

    protected internal override void LateUpdate()
    {
        if (wiredHorizontal != horizontalScrollbar || wiredVertical != verticalScrollbar)
        {
            Wire();
            SyncScrollbars();
        }
        // The content grew or shrank (rows added, a layout ran): the bars' handles follow.
        if (content is not null && new Vector2(content.Size.X - View.Size.X, content.Size.Y - View.Size.Y) != syncedSizes)
        {
            MoveBy(Vector2.Zero);
            SyncScrollbars();
        }
        if (dragging || !inertia || velocity == Vector2.Zero) return;
        float dt = Engine.Current.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        var moved = MoveBy(velocity * dt);
        // Hitting an edge stops the glide along that axis.
        if (MathF.Abs(moved.X) < MathF.Abs(velocity.X * dt) * 0.5f) velocity.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(velocity.Y * dt) * 0.5f) velocity.Y = 0;
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }
}
