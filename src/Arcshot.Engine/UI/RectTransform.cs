using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle laid out in its parent's rectangle by anchors, pivot,
/// position and size, in canvas units. Its local position follows the layout, so the element's world
/// position is in screen pixels (origin bottom-left, y up) once it sits under a canvas.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    Vector2 size = new(100, 100);
    /// <summary>Set by a canvas on its own root: the root's size in canvas units.</summary>
    internal Vector2? rootSize;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Layout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Layout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Layout(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Layout(); } }
    /// <summary>The size beyond the anchors' box (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Layout(); } }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => size;

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect => (-pivot * size, (Vector2.One - pivot) * size);

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Layout();
    }

    /// <summary>Stretches over the whole parent, with optional margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>The screen-pixel rectangle (min, max), assuming no rotation in the UI tree.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect
    {
        get
        {
            var p = Position;
            var s = LossyScale;
            var (lmin, lmax) = LocalRect;
            var min = new Vector2(p.X + lmin.X * s.X, p.Y + lmin.Y * s.Y);
            var max = new Vector2(p.X + lmax.X * s.X, p.Y + lmax.Y * s.Y);
            return (Vector2.Min(min, max), Vector2.Max(min, max));
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, max) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }

    /// <summary>Lays this rectangle out in its parent's, then its children in it.</summary>
    public void Layout()
    {
        if (rootSize is { } root)
        {
            size = root;
        }
        else if (Parent is RectTransform p)
        {
            var ps = p.size;
            var pMin = -p.pivot * ps;
            var boxMin = pMin + anchorMin * ps;
            var boxMax = pMin + anchorMax * ps;
            size = Vector2.Max(Vector2.Zero, boxMax - boxMin + sizeDelta);
            var reference = Vector2.Lerp(boxMin, boxMax, pivot);
            var local = reference + anchoredPosition;
            var z = LocalPosition.Z;
            if (LocalPosition.X != local.X || LocalPosition.Y != local.Y) LocalPosition = new Vector3(local, z);
        }
        else
        {
            size = Vector2.Max(Vector2.Zero, sizeDelta);
        }
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Layout();
    }

    protected internal override void OnParentChanged() => Layout();
}
