using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// Lines its active children up in a row (or a column, top to bottom) with a spacing and a padding,
/// centred across; with <see cref="FitContent"/> its own rectangle grows to hold them (a scroll
/// view's content). It arranges again when its children, their activity or their sizes change.
/// </summary>
public sealed class LinearLayout : Behaviour
{
    public bool Horizontal = true;
    public float Spacing = 16f;
    public float Padding = 16f;
    public bool FitContent = true;

    [NonSerialized] int laidOut = -1;

    /// <summary>Arranges in the next late phase even when nothing seems changed.</summary>
    public void MarkDirty() => laidOut = -1;

    protected internal override void OnEnable() => Arrange();

    protected internal override void LateUpdate()
    {
        if (Signature() != laidOut) Arrange();
    }

    int Signature()
    {
        var t = Transform;
        var hash = new HashCode();
        hash.Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            hash.Add(c.GameObject.ActiveSelf);
            if (c is RectTransform r) hash.Add(r.SizeDelta);
        }
        return hash.ToHashCode();
    }

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        if (Transform is not RectTransform self) return;
        float along = Padding;
        for (int i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            var size = c.SizeDelta;
            if (Horizontal)
            {
                c.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(along, 0), size);
                along += size.X + Spacing;
            }
            else
            {
                c.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -along), size);
                along += size.Y + Spacing;
            }
        }
        float total = along - (along > Padding ? Spacing : 0) + Padding;
        if (FitContent)
        {
            var sd = self.SizeDelta;
            self.SizeDelta = Horizontal ? new Vector2(total, sd.Y) : new Vector2(sd.X, total);
        }
        laidOut = Signature();
    }
}
