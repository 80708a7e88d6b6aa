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
/// Paints the UI's draw list over the 3D view: soft panel shadows, images (colour, picture, rounded
/// corners, borders, horizontal, vertical and radial fills), texts (TTF, alignment, wrapping,
/// outline and shadow), input carets and selections, the focus ring, and scissor clipping for
/// scroll views. The engine decides what and in which order (see <see cref="UISystem.BuildDrawList"/>);
/// this class only paints, in engine screen pixels (origin bottom-left) flipped to raylib's top-left
/// at the last moment. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class UiRenderer : ITextMeasurer
{
    const int ShadowLayers = 7;

    readonly Fonts fonts;
    readonly TextureCache textures;
    int[] codepoints = new int[256];
    readonly List<(int Start, int Length, float Width)> lines = new(16);
    readonly List<Rectangle> clips = new(8);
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
        ui.TextMeasurer = this;
        var list = ui.BuildDrawList();
        clips.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            switch (cmd.Kind)
            {
                case UiDrawKind.Image: DrawImage(cmd, (Image)cmd.Graphic!); break;
                case UiDrawKind.Text: DrawText(cmd, (UIText)cmd.Graphic!); break;
                case UiDrawKind.Shadow: DrawShadow(cmd); break;
                case UiDrawKind.Rect: Raylib.DrawRectangleRec(ToScreen(cmd.Min, cmd.Max), ToRaylib(cmd.Color, 1f)); break;
                case UiDrawKind.FocusRing: DrawRing(ToScreen(cmd.Min, cmd.Max), cmd.Radius, cmd.Softness, ToRaylib(cmd.Color, 1f)); break;
                case UiDrawKind.PushClip:
                    clips.Add(ToScreen(cmd.Min, cmd.Max));
                    Scissor();
                    break;
                case UiDrawKind.PopClip:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    Scissor();
                    break;
            }
        }
        if (clips.Count > 0) { clips.Clear(); Raylib.EndScissorMode(); }
        fonts.EndFrame();
    }

    void Scissor()
    {
        if (clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var r = clips[^1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>The width of a text in pixels with the baked font the renderer would pick (for carets and fitting).</summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.Length == 0 || pixelSize < 1f) return 0f;
        var font = fonts.Pick(pixelSize, bold, false, text);
        float spacing = pixelSize * 0.02f, w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(font, text[i], pixelSize) + (i > 0 ? spacing : 0);
        return w;
    }

    /// <summary>
    /// A soft shadow: rounded layers growing outwards, each fainter, so the edge fades out. Stacked
    /// layers would blend the whole panel area once per layer, which a software rasteriser pays for in
    /// fill; the same picture is drawn as the innermost layer's area once, with the colour all the
    /// layers build up there, and then one band per layer around it with what the layers from that one
    /// outwards build up (blending one colour n times with alphas a_i gives 1 - Π(1 - a_i)).
    /// </summary>
    void DrawShadow(in UiDrawCommand cmd)
    {
        var baseRect = ToScreen(cmd.Min, cmd.Max);
        float soft = MathF.Max(1f, cmd.Softness);
        float a = cmd.Color.A;
        Span<float> grow = stackalloc float[ShadowLayers];
        Span<float> alphas = stackalloc float[ShadowLayers + 1]; // alphas[k]: alpha built up by layers k.. outwards
        alphas[ShadowLayers] = 0f;
        // Layers grow outwards, so those big enough to draw are the outer ones, from `first` on.
        int first = ShadowLayers;
        for (int i = ShadowLayers - 1; i >= 0; i--)
        {
            float f = (i + 1f) / ShadowLayers;
            grow[i] = soft * f - soft * 0.35f;
            float layer = Math.Clamp(a * (1.9f / ShadowLayers) * (1f - f * 0.85f), 0f, 1f);
            bool drawn = baseRect.Width + grow[i] * 2 >= 1 && baseRect.Height + grow[i] * 2 >= 1;
            if (drawn) first = i;
            alphas[i] = drawn ? 1f - (1f - alphas[i + 1]) * (1f - layer) : alphas[i + 1];
        }
        if (first == ShadowLayers) return;
        var inner = Grown(baseRect, grow[first]);
        Rounded(inner, MathF.Max(0f, cmd.Radius + grow[first]), ToRaylib(cmd.Color with { A = alphas[first] }, 1f));
        // Bands thinner than a pixel are drawn together, with the alpha of their middle: a soft edge
        // of two pixels is one ring, not six sub-pixel ones.
        for (int k = first + 1; k < ShadowLayers;)
        {
            int end = k;
            while (end + 1 < ShadowLayers && grow[end] - grow[k - 1] < MinBandPixels) end++;
            float thick = grow[end] - grow[k - 1];
            var c = ToRaylib(cmd.Color with { A = alphas[(k + end + 1) / 2] }, 1f);
            if (thick > 0f && c.A > 0) DrawRing(Grown(baseRect, grow[k - 1]), MathF.Max(0f, cmd.Radius + grow[k - 1]), thick, c);
            k = end + 1;
        }
    }

    const float MinBandPixels = 1.5f;

    static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    static void Rounded(Rectangle r, float radius, RColor color)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (radius < 0.5f || m < 1f) { Raylib.DrawRectangleRec(r, color); return; }
        float roundness = Math.Min(1f, radius * 2f / m);
        Raylib.DrawRectangleRounded(r, roundness, Segments(radius), color);
    }

    static void DrawRing(Rectangle r, float radius, float width, RColor color)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m < 1f) return;
        float roundness = Math.Min(1f, MathF.Max(0f, radius) * 2f / m);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(radius), width, color);
    }

    /// <summary>Segments of a quarter circle so that no chord strays more than half a pixel from the arc.</summary>
    static int Segments(float radius)
    {
        if (radius <= 1f) return 2;
        float step = MathF.Acos(1f - 0.5f / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, 16);
    }

    static RColor ToRaylib(EColor c, float alpha, float tint = 1f) => new(
        (byte)Math.Clamp(c.R * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * tint * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0, 255));

    /// <summary>The rectangle in raylib's top-left pixels.</summary>
    Rectangle ToScreen(Vector2 min, Vector2 max) => new(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);

    void DrawImage(in UiDrawCommand cmd, Image image)
    {
        var (min, max) = (cmd.Min, cmd.Max);
        if (max.X - min.X < 0.5f || max.Y - min.Y < 0.5f) return;
        var color = ToRaylib(cmd.Color, 1f);
        if (color.A == 0 && image.OutlineColor.A <= 0f) return;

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
        if (fill >= 1f && UiRotation.Degrees(image.Rect) is var degrees && degrees != 0f)
        {
            UiRotation.Draw(image.Rect, degrees, min, max, tex, src, color, screenHeight);
            return;
        }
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
        else if (color.A > 0)
            Rounded(dest, Math.Min(cmd.Radius, Math.Min(dest.Width, dest.Height) * 0.5f), color);
        if (image.OutlineColor.A > 0f && image.OutlineWidth > 0f)
        {
            var outline = ToRaylib(image.OutlineColor, cmd.Color.A / MathF.Max(1e-4f, image.Color.A));
            float w = image.OutlineWidth * cmd.Scale;
            var inner = new Rectangle(dest.X + w * 0.5f, dest.Y + w * 0.5f, dest.Width - w, dest.Height - w);
            DrawRing(inner, MathF.Max(0f, cmd.Radius - w * 0.5f), w, outline);
        }
    }

    /// <summary>A pie of the rectangle from the top, clockwise (or not), with the picture's coordinates.</summary>
    void DrawRadial(Vector2 min, Vector2 max, float fill, bool clockwise, Texture2D? tex, Rectangle src, RColor color)
    {
        const int Segments = 48;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float texW = tex?.Width ?? 1, texH = tex?.Height ?? 1;
        // Begin first: a change of draw mode starts a draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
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

    /// <summary>Frames a text's size must stay the same before its own size is baked (after a change).</summary>
    internal const int SettleFrames = 12;

    void DrawText(in UiDrawCommand cmd, UIText text)
    {
        var s = text.Chars;
        if (s.Length == 0) return;
        var (min, max) = (cmd.Min, cmd.Max);
        float scale = cmd.Scale;
        float alpha = text.Color.A > 1e-4f ? cmd.Color.A / text.Color.A : 0f;
        float size = text.FontSize * scale;
        // A size that changed in the last few frames (a popup growing in, a button popping up) is drawn
        // from an atlas at hand, so that none of the sizes it passes through is baked; a text drawn
        // for the first time, or settled at its size, gets its own.
        if (text.DrawnSize > 0f && Fonts.BakedSize(size) != Fonts.BakedSize(text.DrawnSize)) text.SettledFrames = 0;
        else if (text.SettledFrames < SettleFrames) text.SettledFrames++;
        bool changing = text.DrawnSize > 0f && text.SettledFrames < SettleFrames;
        text.DrawnSize = MathF.Max(size, 1e-3f);
        if (size < 1f) return;
        float boxW = max.X - min.X, boxH = max.Y - min.Y;
        var font = changing && fonts.TryPickBaked(size, text.Bold, text.Display, s, out var held) ? held : fonts.Pick(size, text.Bold, text.Display, s);
        float spacing = size * 0.02f;
        Layout(s, font, size, spacing, text.Wrap ? boxW : float.MaxValue);
        if (text.ShrinkToFit)
        {
            for (int tries = 0; tries < 6 && (Widest() > boxW || lines.Count * size * 1.15f > boxH) && size > text.FontSize * scale * 0.5f; tries++)
            {
                size *= 0.9f;
                spacing = size * 0.02f;
                font = changing && fonts.TryPickBaked(size, text.Bold, text.Display, s, out held) ? held : fonts.Pick(size, text.Bold, text.Display, s);
                Layout(s, font, size, spacing, text.Wrap ? boxW : float.MaxValue);
            }
        }
        float lineH = size * 1.15f;
        float totalH = lineH * lines.Count;
        int align = (int)text.Alignment;
        int col = align % 3, row = align / 3;
        float top = row switch { 0 => max.Y, 1 => (min.Y + max.Y + totalH) * 0.5f, _ => min.Y + totalH };
        var main = ToRaylib(cmd.Color, 1f);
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

    int Fill(ReadOnlySpan<char> s, int start, int length)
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
    void Layout(ReadOnlySpan<char> s, Font font, float size, float spacing, float maxWidth)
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
