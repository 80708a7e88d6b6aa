using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

/// <summary>Something a canvas draws in its rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour, Tweening.IAlphaTarget
{
    public Color Color = Color.White;
    /// <summary>Takes part in pointer hit testing.</summary>
    public bool RaycastTarget = true;

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>The alpha it is drawn with: its own times every canvas group's above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled) a *= g.Alpha;
            }
            return a;
        }
    }

    /// <summary>Whether the pointer can hit it: a target, drawn, and no canvas group above lets the pointer through.</summary>
    public bool HitTestable
    {
        get
        {
            if (!RaycastTarget || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled && !g.BlocksRaycasts) return false;
            }
            return true;
        }
    }
}
