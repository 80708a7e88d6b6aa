/*
 * Builds bare UI elements in two steps: Rect or Stretch makes a game object placed under a parent,
 * then Image or Text adds a component to it and returns that component for further styling.
 * UiStyle assembles its cards, buttons and popups from these. Canvas makes a root for such
 * elements.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Arcshot.Engine.UI;
using Image = Arcshot.Engine.UI.Image;

namespace Script.Templates.Ui;

/// <summary>Small builders for UI elements, so screens read as layouts rather than plumbing.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so 0 is the bottom edge and 1 the
    /// top.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        // Both anchors are one point, so size is absolute. The pivot defaults to that point too:
        // TopRight with position (-22, -22) puts the element's own top-right corner 22 units
        // inside the parent's.
        rect.Set(anchor, anchor, pivot ?? anchor, position, size);
        return rect;
    }

    public static RectTransform Stretch(string name, Transform parent, float margin = 0)
    {
        // The centre anchor and zero size are only a start, replaced by the margins below.
        var rect = Rect(name, parent, Centre, Vector2.Zero, Vector2.Zero);
        rect.Stretch(margin, margin, margin, margin);
        return rect;
    }

    public static Image Image(RectTransform rect, Color color, Sprite? sprite = null, float cornerRadius = 0)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UIText Text(RectTransform rect, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = rect.GameObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.ShadowColor = Palette.Shadow;
        // Negative y drops the shadow below the glyphs; a caller wanting none clears ShadowColor
        // afterwards, as UiStyle.InputField does.
        t.ShadowOffset = new Vector2(0, -2);
        return t;
    }

    /// <summary>A screen canvas (1280×720 reference units) as a template root.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0) =>
        Arcshot.Engine.UI.Canvas.Create(name, new Vector2(1280, 720), sortingOrder);
}
