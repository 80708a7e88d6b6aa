using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using EColor = Arcshot.Engine.Rendering.Color;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="TextMesh"/> in the world: the glyphs of a baked TTF font laid out along the
/// object's +X with +Y up, centred on the object, so that the face reads from the object's −Z side.
/// A dark outline goes underneath, fading with the fill (see <see cref="OutlinePassAlpha"/>).
/// </summary>
internal sealed unsafe class TextMeshDrawer
{
    /// <summary>The baked size the glyphs come from: large, as a floating score fills a good part of the view.</summary>
    const float BakedPixels = 72f;
    static readonly EColor OutlineColor = new(0.08f, 0.06f, 0.05f);
    static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    readonly Fonts fonts;

    public TextMeshDrawer(Fonts fonts) => this.fonts = fonts;

    public void Draw(TextMesh text)
    {
        var s = text.Text;
        var color = text.DrawColor;
        if (s.Length == 0 || color.A <= 0.003f || text.FontSize <= 0f) return;
        var font = fonts.Pick(BakedPixels, text.Bold, text.Display, s);
        float scale = text.FontSize / font.BaseSize;
        float spacing = text.FontSize * 0.02f;
        float width = 0f;
        foreach (char c in s) width += Advance(font, c) * scale + spacing;
        width -= spacing;
        var model = text.Transform.LocalToWorldMatrix;
        var origin = new Vector2(-width / 2f, text.FontSize / 2f);

        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (text.Outline > 0f)
        {
            var outline = OutlineColor.WithAlpha(OutlinePassAlpha(color.A));
            float d = text.Outline * text.FontSize;
            foreach (var o in OutlineOffsets) Glyphs(font, s, origin + o * d, scale, spacing, model, outline);
        }
        Glyphs(font, s, origin, scale, spacing, model, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The outline's passes drawn over one another.</summary>
    internal static int OutlinePasses => OutlineOffsets.Length;

    /// <summary>
    /// The alpha of one outline pass for a text at <paramref name="fillAlpha"/>. The passes overlap, so at
    /// the fill's own alpha their stack would cover a pixel nearly fully (1 − (1 − a)⁸) and a fading text
    /// would leave a dark smudge; instead the stack covers a² of it: the full outline on an opaque text,
    /// fading faster than the fill, so the whole text fades as one.
    /// </summary>
    internal static float OutlinePassAlpha(float fillAlpha)
    {
        float a = Math.Clamp(fillAlpha, 0f, 1f);
        if (a >= 1f) return 1f;
        return 1f - MathF.Pow(1f - a * a, 1f / OutlineOffsets.Length);
    }

    static float Advance(Font font, char c)
    {
        int index = Raylib.GetGlyphIndex(font, c);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>One pass of the glyphs, from the text's top-left corner in its own plane.</summary>
    static void Glyphs(Font font, string s, Vector2 topLeft, float scale, float spacing, in Matrix4x4 model, EColor color)
    {
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float pen = topLeft.X;
        Immediate.Color(color);
        foreach (char c in s)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (c != ' ')
            {
                float x0 = pen + (glyph.OffsetX - pad) * scale;
                float y0 = topLeft.Y - (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale;
                float y1 = y0 - (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Corner(x0, y0, u0, v0, model);
                Corner(x0, y1, u0, v1, model);
                Corner(x1, y1, u1, v1, model);
                Corner(x1, y0, u1, v0, model);
            }
            pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
        }
    }

    static void Corner(float x, float y, float u, float v, in Matrix4x4 model)
    {
        Rlgl.TexCoord2f(u, v);
        Immediate.Vertex(Vector3.Transform(new Vector3(x, y, 0f), model));
    }
}
