/*
 * Turns the active canvases into a flat list of paint commands, in the order they must be painted.
 * BuildDrawList empties the shared list and starts DrawNode at each active root canvas; DrawNode
 * recurses through the children, and Add appends to the list. Opacity, interactability and the
 * clip rectangle travel down as parameters, so a change made at one node reaches its descendants
 * but not its siblings. Grey and Fade settle the final colours. PushClip and PopClip commands come
 * in pairs around what a mask contains.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

public sealed partial class UISystem
{
    readonly List<UiDrawCommand> drawList = new(512);

    /// <summary>The commands of the last <see cref="BuildDrawList"/>.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList => drawList;

    /// <summary>
    /// Walks every active root canvas in drawing order and lists what to paint: shadows, images and
    /// texts with their final colours, input fields' selections and carets, the focus ring, and the
    /// clip rectangles of masks. Allocates nothing once its list has grown.
    /// </summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList()
    {
        // The same list is refilled on each call, so a result kept from an earlier call changes
        // with the next one.
        drawList.Clear();
        var order = CanvasesInDrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.IsActiveAndEnabled && c.IsRoot) DrawNode(c.Transform, 1f, true, false, false, default, default, 0);
        }
        return drawList;
    }

    void DrawNode(Transform t, float alpha, bool interactable, bool faded, bool clipped, Vector2 clipMin, Vector2 clipMax, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }
        var selectable = go.GetComponent<Selectable>();
        // The fade is applied once, at the outermost widget that is off: with a DisabledAlpha of
        // 0.5, a disabled button inside another is drawn at 0.5, not 0.25. A non-interactable
        // group fades the widgets below it, not its plain graphics.
        if (selectable is not null && !faded && (!selectable.Interactable || !interactable))
        {
            alpha *= selectable.DisabledAlpha;
            faded = true;
        }
        // Skips the whole subtree, since alpha is only multiplied on the way down.
        if (alpha <= 0.001f) return;
        var rect = t as RectTransform;
        bool pushed = false;
        if (rect is not null)
        {
            var (min, max) = rect.ScreenRect;
            float scale = rect.LossyScale.Y;
            if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                // Nested masks intersect, so the pushed rectangle is already the area left visible
                // by the masks above.
                if (clipped) { min = Vector2.Max(min, clipMin); max = Vector2.Min(max, clipMax); }
                // Must come before PushClip is added: leaving later would skip the matching
                // PopClip.
                if (max.X <= min.X || max.Y <= min.Y) return;
                clipped = true;
                clipMin = min;
                clipMax = max;
                pushed = true;
                Add(UiDrawKind.PushClip, min, max, default, scale, 0, 0, null);
                (min, max) = rect.ScreenRect;
            }
            var graphic = go.GetComponent<Graphic>();
            // Only this node's own graphic is culled; the children are still visited, as they may
            // reach outside their parent's rectangle.
            if (graphic is not null && graphic.IsActiveAndEnabled && (!clipped || Overlaps(min, max, clipMin, clipMax)))
            {
                float tint = 1f;
                if (selectable is not null && !faded)
                    tint = selectable.IsPressed ? selectable.PressedTint : selectable.IsHovered ? selectable.HoverTint : 1f;
                if (graphic is Image image)
                {
                    if (image.ShadowColor.A > 0f)
                    {
                        var off = image.ShadowOffset * scale;
                        Add(UiDrawKind.Shadow, min + off, max + off, Fade(faded ? Grey(image.ShadowColor) : image.ShadowColor, alpha, 1f), scale,
                            image.CornerRadius * scale, image.ShadowSoftness * scale, image);
                    }
                    Add(UiDrawKind.Image, min, max, Fade(faded ? Grey(image.Color) : image.Color, alpha, tint), scale, image.CornerRadius * scale, 0, image);
                }
                else if (graphic is UIText text && text.Chars.Length > 0)
                    Add(UiDrawKind.Text, min, max, Fade(faded ? Grey(text.Color, 1f) : text.Color, alpha, 1f), scale, 0, 0, text);
            }
            // Added after the field's own graphic but before its children, so text in a child is
            // painted over the selection.
            if (selectable is InputField { IsEditing: true, HasSelection: true } field)
            {
                var (s, e) = field.Selection;
                var (a, _) = field.CaretRect(s);
                var (_, b) = field.CaretRect(e);
                Add(UiDrawKind.Rect, a, b, Fade(field.SelectionColor, alpha, 1f), scale, 0, 0, null);
            }
        }

        var children = ChildrenInDrawOrder(t, depth);
        for (int i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, interactable, faded, clipped, clipMin, clipMax, depth + 1);

        if (rect is not null && selectable is not null)
        {
            // The caret and focus ring wait until the children are listed, so that they lie on top
            // of them.
            if (selectable is InputField { CaretVisible: true } field)
            {
                var (a, b) = field.CaretRect(field.CaretPosition);
                Add(UiDrawKind.Rect, a, b, Fade(field.CaretColor, alpha, 1f), rect.LossyScale.Y, 0, 0, null);
            }
            if (selectable == Focused && FocusVisible)
            {
                float scale = rect.LossyScale.Y;
                var (min, max) = rect.ScreenRect;
                // At scale 2 the ring stands 8 pixels out, and a corner radius of 6 units becomes
                // 12 + 8 = 20 pixels, keeping the curves parallel.
                float grow = 4f * scale;
                float radius = (go.GetComponent<Image>()?.CornerRadius ?? 0f) * scale + grow;
                Add(UiDrawKind.FocusRing, min - new Vector2(grow), max + new Vector2(grow), Fade(FocusRingColor, alpha, 1f), scale, radius, MathF.Max(2f, 3f * scale), null);
            }
        }
        // Comes last so that the children, caret and ring are clipped as well.
        if (pushed) Add(UiDrawKind.PopClip, default, default, default, 1f, 0, 0, null);
    }

    /// <summary>
    /// Rectangles that merely touch along an edge do not overlap.
    /// </summary>
    static bool Overlaps(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y < bMax.Y && aMax.Y > bMin.Y;

    /// <summary>How much colour a widget that is off keeps (0: plain grey): it reads as off, not as dirty.</summary>
    public const float DisabledSaturation = 0.15f;

    /// <summary>How bright the pictures of a widget that is off are drawn (its texts keep theirs, so they stay readable on it).</summary>
    public const float DisabledBrightness = 0.72f;

    static Color Grey(Color c, float brightness = DisabledBrightness)
    {
        // Pure red at brightness 0.72 gives l = 0.216, then red 0.216 + 0.504 * 0.15 = 0.29 and
        // green and blue 0.18.
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * brightness;
        return new(l + (c.R * brightness - l) * DisabledSaturation, l + (c.G * brightness - l) * DisabledSaturation,
            l + (c.B * brightness - l) * DisabledSaturation, c.A);
    }

    /// <summary>
    /// Capped because a hover tint above 1 can push a bright channel past 1; the tint leaves alpha
    /// alone.
    /// </summary>
    static Color Fade(Color c, float alpha, float tint) =>
        new(MathF.Min(1f, c.R * tint), MathF.Min(1f, c.G * tint), MathF.Min(1f, c.B * tint), c.A * alpha);

    void Add(UiDrawKind kind, Vector2 min, Vector2 max, Color color, float scale, float radius, float softness, Graphic? graphic) =>
        drawList.Add(new UiDrawCommand { Kind = kind, Min = min, Max = max, Color = color, Scale = scale, Radius = radius, Softness = softness, Graphic = graphic });
}
