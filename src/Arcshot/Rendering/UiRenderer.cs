using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;
using Raylib_cs;
using EColor = Arcshot.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using GameEngine = Arcshot.Engine.Engine;
using Transform = Arcshot.Engine.Transform;
using Image = Arcshot.Engine.UI.Image;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Draws every screen canvas over the 3D view: images (colour, picture, rounded corners, horizontal,
/// vertical and radial fills) and texts (TTF, alignment, wrapping, outline and shadow), in canvas
/// order and tree order. Works in engine screen pixels (origin bottom-left) and flips to raylib's
/// top-left at the last moment. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class UiRenderer
{
    readonly Fonts fonts;
    readonly TextureCache textures;
    int[] codepoints = new int[256];
    readonly List<(int Start, int Length, float Width)> lines = new(16);
    int screenHeight;

    public UiRenderer(Fonts fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(GameEngine engine)
    {
        screenHeight = Raylib.GetScreenHeight();
        var ui = UISystem.For(engine);
        var canvases = ui.CanvasesInDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) DrawNode(c.Transform, 1f, true);
        }
    }

    void DrawNode(Transform t, float parentAlpha, bool parentInteractable)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        float alpha = parentAlpha;
        bool interactable = parentInteractable;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }
        if (alpha <= 0.001f) return;
        if (t is RectTransform rect)
        {
            var graphic = go.GetComponent<Graphic>();
            if (graphic is not null && graphic.IsActiveAndEnabled)
            {
                var tint = 1f;
                var button = go.GetComponent<Button>();
                if (button is not null)
                {
                    if (button.IsPressed) tint = 0.82f;
                    if (!button.Interactable || !interactable) alpha *= 0.55f;
                }
                if (graphic is Image image) DrawImage(rect, image, alpha, tint);
                else if (graphic is UIText text) DrawText(rect, text, alpha);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha, interactable);
    }

    static RColor ToRaylib(EColor c, float alpha, float tint = 1f) => new(
        (byte)Math.Clamp(c.R * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0, 255));

    /// <summary>The rectangle in raylib's top-left pixels.</summary>
    Rectangle ToScreen(Vector2 min, Vector2 max) => new(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);

    void DrawImage(RectTransform rect, Image image, float alpha, float tint)
    {
        var (min, max) = rect.ScreenRect;
        if (max.X - min.X < 0.5f || max.Y - min.Y < 0.5f) return;
        var color = ToRaylib(image.Color, alpha, tint);
        if (color.A == 0) return;

        Texture2D? tex = null;
        Rectangle src = default;
        if (image.Sprite?.Texture is { } t)
        {
            tex = textures.Get(t);
            var r = image.Sprite.Rect;
            src = r.Width > 0 ? new Rectangle(r.X, r.Y, r.Width, r.Height) : new Rectangle(0, 0, t.Width, t.Height);
            if (image.PreserveAspect)
            {
                float aspect = src.Width / src.Height;
                float w = max.X - min.X, h = max.Y - min.Y;
                if (w / h > aspect) { float nw = h * aspect; min.X += (w - nw) * 0.5f; max.X = min.X + nw; }
                else { float nh = w / aspect; min.Y += (h - nh) * 0.5f; max.Y = min.Y + nh; }
            }
        }

        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when fill < 1f:
            {
                float w = (max.X - min.X) * fill;
                if (image.FillOrigin == 1) { min.X = max.X - w; if (tex is not null) { src.X += src.Width * (1 - fill); src.Width *= fill; } }
                else { max.X = min.X + w; if (tex is not null) src.Width *= fill; }
                break;
            }
            case FillMethod.Vertical when fill < 1f:
            {
                float h = (max.Y - min.Y) * fill;
                if (image.FillOrigin == 1) { min.Y = max.Y - h; if (tex is not null) src.Height *= fill; }
                else { max.Y = min.Y + h; if (tex is not null) { src.Y += src.Height * (1 - fill); src.Height *= fill; } }
                break;
            }
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(min, max, fill, image.FillClockwise, tex, src, color);
                return;
        }

        var dest = ToScreen(min, max);
        if (tex is { } gpu)
            Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0f, color);
        else if (image.CornerRadius > 0.5f)
        {
            float scale = rect.LossyScale.Y;
            float radius = Math.Min(image.CornerRadius * scale, Math.Min(dest.Width, dest.Height) * 0.5f);
            float roundness = radius * 2f / Math.Min(dest.Width, dest.Height);
            Raylib.DrawRectangleRounded(dest, roundness, 8, color);
        }
        else
            Raylib.DrawRectangleRec(dest, color);
    }

    /// <summary>A pie of the rectangle from the top, clockwise (or not), with the picture's coordinates.</summary>
    void DrawRadial(Vector2 min, Vector2 max, float fill, bool clockwise, Texture2D? tex, Rectangle src, RColor color)
    {
        const int Segments = 48;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float texW = tex?.Width ?? 1, texH = tex?.Height ?? 1;
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        Vector2 Point(float f)
        {
            // Angle from the top; a ray from the centre meets the rectangle's border.
            float a = f * MathF.Tau * (clockwise ? 1 : -1);
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float sx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            float sy = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            return centre + dir * MathF.Min(sx, sy);
        }
        void Vertex(Vector2 p)
        {
            float u = (p.X - min.X) / (max.X - min.X), v = 1f - (p.Y - min.Y) / (max.Y - min.Y);
            Rlgl.TexCoord2f((src.X + u * src.Width) / texW, (src.Y + v * src.Height) / texH);
            Rlgl.Vertex2f(p.X, screenHeight - p.Y);
        }
        var prev = Point(0);
        for (int i = 1; i <= steps; i++)
        {
            var next = Point(Math.Min(fill, (float)i / Segments));
            // Raylib's 2D view culls nothing, but keep a consistent winding.
            Vertex(centre);
            if (clockwise) { Vertex(next); Vertex(prev); } else { Vertex(prev); Vertex(next); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(RectTransform rect, UIText text, float alpha)
    {
        var s = text.Text;
        if (s.Length == 0) return;
        var (min, max) = rect.ScreenRect;
        float scale = rect.LossyScale.Y;
        float size = text.FontSize * scale;
        if (size < 1f) return;
        float boxW = max.X - min.X, boxH = max.Y - min.Y;
        var font = fonts.Pick(size, text.Bold);
        float spacing = size * 0.02f;
        Layout(s, font, size, spacing, text.Wrap ? boxW : float.MaxValue);
        if (text.ShrinkToFit)
        {
            for (int tries = 0; tries < 6 && (Widest() > boxW || lines.Count * size * 1.15f > boxH) && size > text.FontSize * scale * 0.5f; tries++)
            {
                size *= 0.9f;
                spacing = size * 0.02f;
                font = fonts.Pick(size, text.Bold);
                Layout(s, font, size, spacing, text.Wrap ? boxW : float.MaxValue);
            }
        }
        float lineH = size * 1.15f;
        float totalH = lineH * lines.Count;
        int align = (int)text.Alignment;
        int col = align % 3, row = align / 3;
        float top = row switch { 0 => max.Y, 1 => (min.Y + max.Y + totalH) * 0.5f, _ => min.Y + totalH };
        var main = ToRaylib(text.Color, alpha);
        var outline = ToRaylib(text.OutlineColor, alpha);
        var shadow = ToRaylib(text.ShadowColor, alpha);
        float ow = text.OutlineWidth * scale;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, length, width) = lines[li];
            float x = col switch { 0 => min.X, 1 => (min.X + max.X - width) * 0.5f, _ => max.X - width };
            float yTop = screenHeight - (top - li * lineH) + (lineH - size) * 0.5f;
            int n = Fill(s, start, length);
            fixed (int* cp = codepoints)
            {
                if (shadow.A > 0)
                    Raylib.DrawTextCodepoints(font, cp, n, new Vector2(x + text.ShadowOffset.X * scale, yTop - text.ShadowOffset.Y * scale), size, spacing, shadow);
                if (outline.A > 0 && ow > 0.25f)
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.Tau / 8;
                        Raylib.DrawTextCodepoints(font, cp, n, new Vector2(x + MathF.Cos(a) * ow, yTop + MathF.Sin(a) * ow), size, spacing, outline);
                    }
                Raylib.DrawTextCodepoints(font, cp, n, new Vector2(x, yTop), size, spacing, main);
            }
        }
    }

    float Widest()
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }

    int Fill(string s, int start, int length)
    {
        if (codepoints.Length < length) codepoints = new int[Math.Max(length, codepoints.Length * 2)];
        for (int i = 0; i < length; i++) codepoints[i] = s[start + i];
        return length;
    }

    float Advance(Font font, int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return adv * size / font.BaseSize;
    }

    /// <summary>Breaks the text into lines (at newlines, and at spaces to fit a width).</summary>
    void Layout(string s, Font font, float size, float spacing, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i - lineStart, width));
                lineStart = i + 1; lastSpace = -1; width = 0;
                continue;
            }
            float adv = Advance(font, c, size) + (i > lineStart ? spacing : 0);
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            if (width + adv > maxWidth && lastSpace > lineStart)
            {
                lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                lineStart = lastSpace + 1;
                lastSpace = -1;
                width = 0;
                for (int k = lineStart; k <= i; k++) width += Advance(font, s[k], size) + (k > lineStart ? spacing : 0);
                continue;
            }
            width += adv;
        }
        lines.Add((lineStart, s.Length - lineStart, width));
    }
}
