using System.Numerics;
using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

/// <summary>
/// The UI's turn in the frame: keeps canvases laid out for the window's size, hit-tests the pointer
/// from the top (highest sorting order, last drawn first) and sends press, release, click, drag and
/// wheel to the elements, with pointer capture: the release goes to the element that got the press.
/// It also keeps the keyboard focus (see the keyboard part) and builds the draw list the desktop paints.
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    /// <summary>How far (pixels) the pointer must move from the press before it counts as a drag.</summary>
    public const float DragThreshold = 8f;

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly PointerEventData data = new();
    bool sortedDirty = true;
    IPointerDownHandler? downTarget;
    IPointerClickHandler? clickTarget;
    IDragHandler? dragTarget;
    Selectable? hovered;

    /// <summary>The widget under the pointer (and nothing above it), whether it takes input or not.</summary>
    public Selectable? Hovered => hovered is { IsAlive: true } h ? h : null;

    UISystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's UI system, added on first use.</summary>
    public static UISystem For(Engine engine)
    {
        var s = engine.GetSystem<UISystem>();
        if (s is null)
        {
            s = new UISystem(engine);
            engine.AddSystem(s);
        }
        return s;
    }

    /// <summary>Raised when a button that asks for it is clicked, before its handlers: the game plays its click sound here.</summary>
    public event Action<Button>? ClickSoundRequested;

    internal void RequestClickSound(Button button) => ClickSoundRequested?.Invoke(button);

    float uiScale = 1f;

    /// <summary>The player's UI scale (1 = 100 %, kept within <see cref="MinUiScale"/>..<see cref="MaxUiScale"/>): it multiplies every root canvas's scale, and canvases are laid out again with it in the next late frame.</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    public const float MinUiScale = 0.75f, MaxUiScale = 2f;

    /// <summary>How texts are measured (caret placement, fitting checks); the desktop sets its fonts' measure.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedAdvanceMeasurer.Instance;

    /// <summary>Root canvases in drawing order: lowest sorting order first; equal orders keep their enabling order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (sortedDirty)
            {
                sorted.Clear();
                foreach (var c in canvases)
                    if (c.IsRoot) sorted.Add(c);
                // A stable insertion sort: few canvases, and no allocation.
                for (int i = 1; i < sorted.Count; i++)
                {
                    var c = sorted[i];
                    int j = i - 1;
                    while (j >= 0 && sorted[j].SortingOrder > c.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
                    sorted[j + 1] = c;
                }
                sortedDirty = false;
            }
            return sorted;
        }
    }

    /// <summary>Call after changing a canvas's sorting order or parent (the sorting order's setter does it).</summary>
    public void SortingChanged() => sortedDirty = true;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        sortedDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        sortedDirty = true;
    }

    /// <summary>The top-most graphic the pointer would hit at a screen point.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        var order = CanvasesInDrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var hit = HitTest(c.Transform, point, 0);
            if (hit is not null) return hit;
        }
        return null;
    }

    Graphic? HitTest(Transform t, Vector2 point, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsBeingDestroyed) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts) return null;
        if (t is RectTransform clip && go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !clip.Contains(point)) return null;
        // Later children draw on top of earlier ones and of their parent.
        var children = ChildrenInDrawOrder(t, depth);
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i], point, depth + 1);
            if (hit is not null) return hit;
        }
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && t is RectTransform r && r.Contains(point)) return g;
        return null;
    }

    static T? Handler<T>(Transform? t) where T : class
    {
        for (; t is not null; t = t.Parent)
        {
            var h = t.GameObject.GetComponent<T>();
            if (h is not null) return h;
        }
        return null;
    }

    public void OnInput()
    {
        var input = engine.Input;
        var pos = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.Position = pos;
        data.Scroll = input.Scroll;
        data.Button = PointerButton.Left;

        bool held = input.GetPointer(), was = input.WasPointer();
        bool down = input.GetPointerDown(), up = input.GetPointerUp();
        var hit = input.Current.PointerInWindow || held || up ? HitTest(pos) : null;
        var over = Handler<Selectable>(hit?.Transform);
        if (over != hovered)
        {
            if (hovered is not null) hovered.IsHovered = false;
            hovered = over;
        }
        if (hovered is not null) hovered.IsHovered = hovered.IsInteractable;

        // A press and a release can both fall between two frames (a click faster than a frame, or a
        // held button let go and pressed again): each is dispatched once, here, in the order they
        // happened, so that a quick click still clicks and a held button's capture ends first.
        if (up && was) EndPress(hit);
        if (down) BeginPress(hit, over, pos);
        else if (held && dragTarget is not null)
        {
            if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold) BeginDrag();
            if (data.Dragging && data.Delta != Vector2.Zero && dragTarget is not null)
                Dispatch(dragTarget, static (h, d) => h.OnDrag(d));
        }
        if (down && up && !(was && held))
        {
            EndPress(hit);
            if (held) BeginPress(hit, over, pos);
        }

        if (data.Scroll != Vector2.Zero && Handler<IScrollHandler>(hit?.Transform) is { } wheel)
            Dispatch(wheel, static (h, d) => h.OnScroll(d));

        HandleKeyboard(input);
    }

    void BeginPress(Graphic? hit, Selectable? over, Vector2 pos)
    {
        data.PressPosition = pos;
        data.Dragging = false;
        downTarget = Handler<IPointerDownHandler>(hit?.Transform);
        clickTarget = Handler<IPointerClickHandler>(hit?.Transform);
        dragTarget = Handler<IDragHandler>(hit?.Transform);
        data.PressTarget = downTarget as Behaviour ?? clickTarget as Behaviour;
        // A press moves the keyboard focus to what it pressed (or clears it).
        var pressed = over is not null && over.IsInteractable && over.Focusable ? over : null;
        SetFocus(pressed, visible: false);
        if (downTarget is not null) Dispatch(downTarget, static (h, d) => h.OnPointerDown(d));
    }

    /// <summary>The release goes to what took the press; a click, when it ends over the same clickable.</summary>
    void EndPress(Graphic? hit)
    {
        if (downTarget is IPointerUpHandler up) Dispatch(up, static (h, d) => h.OnPointerUp(d));
        else if (clickTarget is IPointerUpHandler up2) Dispatch(up2, static (h, d) => h.OnPointerUp(d));
        if (clickTarget is not null && Handler<IPointerClickHandler>(hit?.Transform) == clickTarget)
            Dispatch(clickTarget, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && dragTarget is IEndDragHandler end) Dispatch(end, static (h, d) => h.OnEndDrag(d));
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        data.PressTarget = null;
        data.Dragging = false;
    }

    /// <summary>
    /// The pointer moved far enough: the drag begins. When something else below the drag target took
    /// the press (a button inside a scroll view), that press ends without a click.
    /// </summary>
    void BeginDrag()
    {
        data.Dragging = true;
        if (!ReferenceEquals(data.PressTarget, dragTarget))
        {
            if (downTarget is IPointerUpHandler up) Dispatch(up, static (h, d) => h.OnPointerUp(d));
            downTarget = null;
            clickTarget = null;
            data.PressTarget = dragTarget as Behaviour;
        }
        if (dragTarget is IBeginDragHandler begin) Dispatch(begin, static (h, d) => h.OnBeginDrag(d));
    }

    /// <summary>The element that holds the pointer's press, if any.</summary>
    public Behaviour? Pressed => data.PressTarget;

    /// <summary>
    /// Calls a UI handler; one that throws is written to the log as an exception and the rest of that
    /// event (the other handlers of the click) is skipped.
    /// </summary>
    void Dispatch<T>(T handler, Action<T, PointerEventData> call) where T : class
    {
        if (handler is EngineObject { IsAlive: false }) return;
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, handler);
        }
    }

    public void OnLateFrame()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Refresh();
    }
}
