using System.Numerics;
using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

/// <summary>
/// The UI's turn in the frame: keeps canvases laid out for the window's size, hit-tests the pointer
/// from the top (highest sorting order, last drawn first) and sends press, release, click and drag
/// to the elements, with pointer capture: the release goes to the element that got the press.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    sealed class BySortingOrder : IComparer<Canvas>
    {
        public static readonly BySortingOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b) => a!.SortingOrder.CompareTo(b!.SortingOrder);
    }

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly PointerEventData data = new();
    bool sortedDirty = true;
    Behaviour? pressHit;
    IPointerDownHandler? downTarget;
    IPointerClickHandler? clickTarget;
    IDragHandler? dragTarget;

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

    /// <summary>Canvases in drawing order: lowest sorting order first; equal orders keep their enabling order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (sortedDirty)
            {
                sorted.Clear();
                sorted.AddRange(canvases);
                // A stable insertion sort: few canvases, and no allocation.
                for (int i = 1; i < sorted.Count; i++)
                {
                    var c = sorted[i];
                    int j = i - 1;
                    while (j >= 0 && BySortingOrder.Instance.Compare(sorted[j], c) > 0) { sorted[j + 1] = sorted[j]; j--; }
                    sorted[j + 1] = c;
                }
                sortedDirty = false;
            }
            return sorted;
        }
    }

    /// <summary>Call after changing a canvas's sorting order.</summary>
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
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitTest(c.Transform, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    static Graphic? HitTest(Transform t, Vector2 point)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        var group = t.GameObject.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts) return null;
        // Later children draw on top of earlier ones and of their parent.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), point);
            if (hit is not null) return hit;
        }
        var g = t.GameObject.GetComponent<Graphic>();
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
        data.Button = PointerButton.Left;

        if (input.GetPointerDown())
        {
            var hit = HitTest(pos);
            data.PressPosition = pos;
            pressHit = hit;
            downTarget = Handler<IPointerDownHandler>(hit?.Transform);
            clickTarget = Handler<IPointerClickHandler>(hit?.Transform);
            dragTarget = Handler<IDragHandler>(hit?.Transform);
            data.PressTarget = downTarget as Behaviour ?? clickTarget as Behaviour;
            if (downTarget is not null) Dispatch(downTarget, static (h, d) => h.OnPointerDown(d));
        }
        else if (input.GetPointer() && dragTarget is not null && data.Delta != Vector2.Zero)
        {
            Dispatch(dragTarget, static (h, d) => h.OnDrag(d));
        }

        if (input.GetPointerUp())
        {
            if (downTarget is IPointerUpHandler up) Dispatch(up, static (h, d) => h.OnPointerUp(d));
            else if (clickTarget is IPointerUpHandler up2) Dispatch(up2, static (h, d) => h.OnPointerUp(d));
            if (clickTarget is not null && Handler<IPointerClickHandler>(HitTest(pos)?.Transform) == clickTarget)
                Dispatch(clickTarget, static (h, d) => h.OnPointerClick(d));
            pressHit = null;
            downTarget = null;
            clickTarget = null;
            dragTarget = null;
            data.PressTarget = null;
        }
    }

    /// <summary>The element that holds the pointer's press, if any.</summary>
    public Behaviour? Pressed => data.PressTarget;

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
