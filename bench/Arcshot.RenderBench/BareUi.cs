/*
 * Converts the UI's draw list into a flat list of operations in the constructor, which Draw then
 * replays in order, so the list order is the stacking order. The Add methods do the geometry: they
 * flip heights from the UI's upward Y to raylib's downward Y, crop, shrink and wrap, and store
 * finished rectangles. Operations refer to textures, fonts and texts by index in lists that the
 * constructor fills and Dispose releases. raylib's window must be open before construction, since
 * the screen height, fonts and textures come from it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Arcshot.Engine.UI;
using Raylib_cs;
using EColor = Arcshot.Engine.Rendering.Color;
using EImage = Arcshot.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Arcshot.RenderBench;

/// <summary>
/// The game's UI as it stands, redrawn with plain raylib calls the way a hand-written raylib screen
/// would draw the same picture: the game's draw list is read once and turned into raylib calls
/// (rounded rectangles and outlines, textured quads, texts in the same TTF faces at the same baked
/// sizes with their shadows and eight offset copies for an outline, a panel's soft shadow as an
/// inner area and a few rings, the focus ring); every frame paints those calls straight away, with
/// no layout and no draw list.
/// </summary>
internal sealed unsafe class BareUi : IDisposable
{
    enum OpKind : byte { Rounded, Ring, Texture, Text, Clip, Unclip }

    /// <summary>
    /// One shape for all kinds, so the list is a plain array of structs; Kind decides which fields
    /// count, and the others stay at their defaults. Texture, Text and Font are indexes into the
    /// lists below.
    /// </summary>
    readonly record struct Op(OpKind Kind, Rectangle Rect, RColor Color, float Roundness, int Segments, float Width, int Texture, Rectangle Source,
        int Text, int Font, Vector2 Position, float Size, float Spacing);

    /// <summary>
    /// Ascending order is required, as FontFor takes the first entry that is large enough.
    /// </summary>
    static readonly int[] Sizes = { 16, 24, 32, 48, 72, 112 };
    const string RegularFace = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string BoldFace = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const int ShadowLayers = 7;

    readonly List<Op> ops = new();
    readonly List<Texture2D> textures = new();
    /// <summary>
    /// Pointers to native UTF-8 strings, made once so that Draw converts no text. Draw reads them
    /// each frame, so they live until Dispose.
    /// </summary>
    readonly List<nint> texts = new();
    readonly List<Font> fonts = new();
    readonly Dictionary<(int, int), int> fontBySize = new();

    public BareUi(Arcshot.Engine.Engine engine)
    {
        int screenHeight = Raylib.GetScreenHeight();
        var uploaded = new Dictionary<Arcshot.Engine.Rendering.Texture, int>();
        var list = UISystem.For(engine).BuildDrawList();
        // Turns a UI rectangle, measured from the bottom, into a raylib one, measured from the
        // top. On a 720 high screen, heights 100 to 150 become y 570 with height 50.
        Rectangle Screen(Vector2 min, Vector2 max) => new(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var rect = Screen(c.Min, c.Max);
            switch (c.Kind)
            {
                case UiDrawKind.Image when c.Graphic is EImage image:
                    AddImage(c, image, uploaded, Screen);
                    break;
                case UiDrawKind.Shadow:
                    AddShadow(rect, c.Radius, c.Softness, c.Color);
                    break;
                case UiDrawKind.Rect:
                    AddRounded(rect, 0, ToRaylib(c.Color));
                    break;
                case UiDrawKind.FocusRing:
                    AddRing(rect, c.Radius, c.Softness, ToRaylib(c.Color));
                    break;
                case UiDrawKind.Text when c.Graphic is UIText text:
                    AddText(text, c, screenHeight);
                    break;
                // Clips are operations like the rest, so on replay they enclose the same draws as
                // in the UI's list.
                case UiDrawKind.PushClip:
                    ops.Add(new Op { Kind = OpKind.Clip, Rect = rect });
                    break;
                case UiDrawKind.PopClip:
                    ops.Add(new Op { Kind = OpKind.Unclip });
                    break;
            }
        }
    }

    public int OpCount => ops.Count;

    void AddImage(in UiDrawCommand c, EImage image, Dictionary<Arcshot.Engine.Rendering.Texture, int> uploaded, Func<Vector2, Vector2, Rectangle> screen)
    {
        var (min, max) = (c.Min, c.Max);
        // Anything under half a pixel on either side is dropped, which also keeps the aspect
        // division below away from a zero height.
        if (max.X - min.X < 0.5f || max.Y - min.Y < 0.5f) return;
        var color = ToRaylib(c.Color);
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        if (image.Sprite?.Texture is { } picture)
        {
            // Images that share a picture share one upload; the dictionary lives for the length of
            // the constructor.
            if (!uploaded.TryGetValue(picture, out int index))
            {
                index = textures.Count;
                textures.Add(Upload(picture));
                uploaded.Add(picture, index);
            }
            var r = image.Sprite.Rect;
            // A sprite rectangle without width stands for the whole picture.
            var src = r.Width > 0 ? new Rectangle(r.X, r.Y, r.Width, r.Height) : new Rectangle(0, 0, picture.Width, picture.Height);
            if (image.PreserveAspect)
            {
                float aspect = src.Width / src.Height, w = max.X - min.X, h = max.Y - min.Y;
                // Narrows the longer direction and centres the result: a square picture in a
                // 200×100 box becomes 100×100, moved 50 to the right.
                if (w / h > aspect) { float nw = h * aspect; min.X += (w - nw) * 0.5f; max.X = min.X + nw; }
                else { float nh = w / aspect; min.Y += (h - nh) * 0.5f; max.Y = min.Y + nh; }
            }
            // Comes after the aspect fit so the fill is measured on the visible picture. Target
            // and source are cut by the same share, which crops the picture instead of squeezing
            // it. At fill 0.25 with origin 1, the right quarter is shown.
            if (image.FillMethod == FillMethod.Horizontal && fill < 1f)
            {
                float w = (max.X - min.X) * fill;
                if (image.FillOrigin == 1) { min.X = max.X - w; src.X += src.Width * (1 - fill); src.Width *= fill; }
                else { max.X = min.X + w; src.Width *= fill; }
            }
            ops.Add(new Op { Kind = OpKind.Texture, Rect = screen(min, max), Color = color, Texture = index, Source = src });
        }
        else
        {
            if (image.FillMethod == FillMethod.Horizontal && fill < 1f)
            {
                float w = (max.X - min.X) * fill;
                if (image.FillOrigin == 1) min.X = max.X - w; else max.X = min.X + w;
            }
            var dest = screen(min, max);
            // The radius is limited to half the shorter side, so a partly filled bar keeps valid
            // corners as it narrows.
            if (color.A > 0) AddRounded(dest, Math.Min(c.Radius, Math.Min(dest.Width, dest.Height) * 0.5f), color);
        }
        if (image.OutlineColor.A > 0f && image.OutlineWidth > 0f)
        {
            var dest = screen(min, max);
            // The command's alpha divided by the image's own gives the fade applied on top, and
            // the outline gets the same: 0.4 over 0.8 is 0.5. The floor avoids dividing by zero.
            var outline = ToRaylib(image.OutlineColor, c.Color.A / MathF.Max(1e-4f, image.Color.A));
            float w = image.OutlineWidth * c.Scale;
            // raylib adds a ring's thickness outside the rectangle it is given, so moving that in
            // by half the width centres the outline on the image's edge.
            AddRing(new Rectangle(dest.X + w * 0.5f, dest.Y + w * 0.5f, dest.Width - w, dest.Height - w), MathF.Max(0f, c.Radius - w * 0.5f), w, outline);
        }
    }

    /// <summary>A soft shadow: seven rounded layers growing outwards, each fainter, drawn as the innermost area and the rings between layers.</summary>
    void AddShadow(Rectangle rect, float radius, float softness, EColor color)
    {
        float soft = MathF.Max(1f, softness);
        Span<float> grow = stackalloc float[ShadowLayers];
        Span<float> alphas = stackalloc float[ShadowLayers + 1];
        alphas[ShadowLayers] = 0f;
        int first = ShadowLayers;
        // Runs from the outermost layer inwards, so alphas[i] is the combined opacity where layers
        // i and beyond overlap. With softness 20 the edges go from about 4 pixels inside the
        // rectangle to 13 outside. Layers shrunk below a pixel are passed over, and first ends as
        // the innermost one drawn.
        for (int i = ShadowLayers - 1; i >= 0; i--)
        {
            float f = (i + 1f) / ShadowLayers;
            grow[i] = soft * f - soft * 0.35f;
            float layer = Math.Clamp(color.A * (1.9f / ShadowLayers) * (1f - f * 0.85f), 0f, 1f);
            bool drawn = rect.Width + grow[i] * 2 >= 1 && rect.Height + grow[i] * 2 >= 1;
            if (drawn) first = i;
            alphas[i] = drawn ? 1f - (1f - alphas[i + 1]) * (1f - layer) : alphas[i + 1];
        }
        if (first == ShadowLayers) return;
        AddRounded(Grown(rect, grow[first]), MathF.Max(0f, radius + grow[first]), ToRaylib(color with { A = alphas[first] }));
        // Each ring covers the gap between two layer edges, so no pixel is blended twice.
        // Neighbours are merged until the ring is 1.5 pixels thick. At softness 3 the edges are
        // 0.43 apart, so layers 1 to 4 become one ring of 1.71 that takes the opacity of layer 3.
        for (int k = first + 1; k < ShadowLayers;)
        {
            int end = k;
            while (end + 1 < ShadowLayers && grow[end] - grow[k - 1] < 1.5f) end++;
            float thick = grow[end] - grow[k - 1];
            var c = ToRaylib(color with { A = alphas[(k + end + 1) / 2] });
            if (thick > 0f && c.A > 0) AddRing(Grown(rect, grow[k - 1]), MathF.Max(0f, radius + grow[k - 1]), thick, c);
            k = end + 1;
        }
    }

    static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    void AddRounded(Rectangle rect, float radius, RColor color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        // A sliver under a pixel is dropped if it has rounded corners but kept if square, so thin
        // lines and dividers survive.
        if (m < 1f && radius >= 0.5f) return;
        // raylib wants the radius as a share of half the shorter side: radius 8 on a side of 40
        // gives 0.4.
        float roundness = radius < 0.5f || m < 1f ? 0f : MathF.Min(1f, radius * 2f / m);
        ops.Add(new Op { Kind = OpKind.Rounded, Rect = rect, Color = color, Roundness = roundness, Segments = Segments(radius) });
    }

    void AddRing(Rectangle rect, float radius, float width, RColor color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m < 1f) return;
        ops.Add(new Op { Kind = OpKind.Ring, Rect = rect, Color = color, Roundness = Math.Min(1f, MathF.Max(0f, radius) * 2f / m), Segments = Segments(radius), Width = width });
    }

    /// <summary>
    /// Picks the curve steps for a corner from its radius in pixels, so small corners stay cheap.
    /// Radius 8 gives an angle of about 0.355 and so 5 steps, while radius 200 would need 23 and is
    /// held at 16. The early return also avoids dividing by a zero radius.
    /// </summary>
    static int Segments(float radius)
    {
        if (radius <= 1f) return 2;
        float step = MathF.Acos(1f - 0.5f / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, 16);
    }

    /// <summary>The game's display face (logo, titles, big numbers), bundled beside the program; the bold face stands in without it.</summary>
    static readonly string DisplayFace = Path.Combine(AppContext.BaseDirectory, "Fonts", "BebasNeue-Bold.otf");

    /// <summary>
    /// Takes the smallest baked size that is not below the wanted one, so text is scaled down,
    /// which looks sharper: 30 uses the 32 face. Above 112 the largest is scaled up. Fonts are
    /// cached by face and baked size, so nearby sizes share one atlas.
    /// </summary>
    int FontFor(float size, bool bold, bool display = false)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        if (display && !File.Exists(DisplayFace)) (bold, display) = (true, false);
        int face = display ? 2 : bold ? 1 : 0;
        if (fontBySize.TryGetValue((face, Sizes[i]), out int index)) return index;
        var font = Raylib.LoadFontEx(display ? DisplayFace : bold ? BoldFace : RegularFace, Sizes[i], null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(font);
        fontBySize.Add((face, Sizes[i]), fonts.Count - 1);
        return fonts.Count - 1;
    }

    /// <summary>
    /// Follows the advance rule of raylib's DrawTextEx, including the fallback to the glyph's
    /// width, so alignment matches what is drawn. Two glyphs with advance 16 in a size 32 font, at
    /// size 24 with spacing 0.48, measure 12 + 0.48 + 12 = 24.48.
    /// </summary>
    float Measure(string s, Font font, float size, float spacing)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, s[i]);
            float adv = font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
            w += adv * size / font.BaseSize + (i > 0 ? spacing : 0);
        }
        return w;
    }

    /// <summary>
    /// Fills lines greedily and breaks at spaces. A word wider than the limit gets a line to itself
    /// and is not cut. An empty paragraph still yields an empty line, so the result has at least
    /// one entry, which the Max in AddText relies on.
    /// </summary>
    List<string> Lines(string s, Font font, float size, float spacing, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in s.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(next, font, size, spacing) > maxWidth) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }

    // The text's lines, broken once here at the rectangle's width when it wraps, each placed by its alignment.
    void AddText(UIText text, in UiDrawCommand c, int screenHeight)
    {
        string s = text.Text;
        if (s.Length == 0) return;
        float scale = c.Scale, size = text.FontSize * scale;
        if (size < 1f) return;
        float boxW = c.Max.X - c.Min.X, boxH = c.Max.Y - c.Min.Y;
        // The fade applied to the text as a whole, used for its outline and shadow. A fully
        // transparent text colour gives 0, so both disappear with it.
        float alpha = text.Color.A > 1e-4f ? c.Color.A / text.Color.A : 0f;
        int font = FontFor(size, text.Bold, text.Display);
        float spacing = size * 0.02f;
        var lines = Lines(s, fonts[font], size, spacing, text.Wrap ? boxW : float.MaxValue);
        // Shrinks by a tenth until width and height both fit, at most six times, which ends at
        // about 53% of the size. Font and line breaks are worked out again each time, since a
        // smaller size may use another baked face and fit more words on a line.
        if (text.ShrinkToFit)
            for (int tries = 0; tries < 6 && (lines.Max(l => Measure(l, fonts[font], size, spacing)) > boxW || lines.Count * size * 1.15f > boxH) && size > text.FontSize * scale * 0.5f; tries++)
            {
                size *= 0.9f;
                spacing = size * 0.02f;
                font = FontFor(size, text.Bold, text.Display);
                lines = Lines(s, fonts[font], size, spacing, text.Wrap ? boxW : float.MaxValue);
            }
        float lineH = size * 1.15f, totalH = lineH * lines.Count;
        // The alignment value counts through a 3×3 grid row by row: 5 gives column 2 and row 1,
        // right and middle.
        int align = (int)text.Alignment, col = align % 3, row = align / 3;
        // Top edge of the text block, still in the UI's upward Y. For a middle row, a box from 100
        // to 200 and a block 46 high give 173.
        float top = row switch { 0 => c.Max.Y, 1 => (c.Min.Y + c.Max.Y + totalH) * 0.5f, _ => c.Min.Y + totalH };
        var main = ToRaylib(c.Color);
        var outline = ToRaylib(text.OutlineColor, alpha);
        var shadow = ToRaylib(text.ShadowColor, alpha);
        float ow = text.OutlineWidth * scale;
        for (int i = 0; i < lines.Count; i++)
        {
            float width = Measure(lines[i], fonts[font], size, spacing);
            float x = col switch { 0 => c.Min.X, 1 => (c.Min.X + c.Max.X - width) * 0.5f, _ => c.Max.X - width };
            // Switches to raylib's downward Y and centres the glyphs in the line height. On a 720
            // high screen with top 173 and size 40, the first line starts at 547 + 3 = 550.
            float y = screenHeight - (top - i * lineH) + (lineH - size) * 0.5f;
            // One native string serves the shadow, the outline copies and the face of a line, up
            // to ten operations. They are added in that order so the face ends on top.
            texts.Add((nint)Overlay.Utf8(lines[i]));
            int t = texts.Count - 1;
            if (shadow.A > 0)
                ops.Add(new Op { Kind = OpKind.Text, Text = t, Font = font, Position = new Vector2(x + text.ShadowOffset.X * scale, y - text.ShadowOffset.Y * scale), Size = size, Spacing = spacing, Color = shadow });
            if (outline.A > 0 && ow > 0.25f)
                for (int k = 0; k < 8; k++)
                {
                    // Steps of 45 degrees around the text; at a small width the eight copies merge
                    // into an even outline.
                    float a = k * MathF.Tau / 8;
                    ops.Add(new Op { Kind = OpKind.Text, Text = t, Font = font, Position = new Vector2(x + MathF.Cos(a) * ow, y + MathF.Sin(a) * ow), Size = size, Spacing = spacing, Color = outline });
                }
            ops.Add(new Op { Kind = OpKind.Text, Text = t, Font = font, Position = new Vector2(x, y), Size = size, Spacing = spacing, Color = main });
        }
    }

    static Texture2D Upload(Arcshot.Engine.Rendering.Texture picture)
    {
        // ImageCopy moves the pixels into raylib's memory, because BoxMipmaps frees and replaces
        // the buffer it receives.
        Raylib_cs.Image image;
        fixed (byte* p = picture.Pixels)
            image = Raylib.ImageCopy(new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        BareLitScene.BoxMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        BareLitScene.SetFilter(texture, blendLevels: false);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    static RColor ToRaylib(EColor c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0, 255));

    public void Draw()
    {
        // Replays the operations without measuring or loading anything. The spans point into the
        // lists' storage, which no longer grows once the constructor is done.
        var span = CollectionsMarshal.AsSpan(ops);
        var pictures = CollectionsMarshal.AsSpan(textures);
        var faces = CollectionsMarshal.AsSpan(fonts);
        foreach (ref readonly var op in span)
        {
            switch (op.Kind)
            {
                case OpKind.Rounded:
                    // Square corners go through the plain rectangle call, which needs no corner
                    // triangles.
                    if (op.Roundness <= 0f) Raylib.DrawRectangleRec(op.Rect, op.Color);
                    else Raylib.DrawRectangleRounded(op.Rect, op.Roundness, op.Segments, op.Color);
                    break;
                case OpKind.Ring:
                    Raylib.DrawRectangleRoundedLinesEx(op.Rect, op.Roundness, op.Segments, op.Width, op.Color);
                    break;
                case OpKind.Texture:
                    Raylib.DrawTexturePro(pictures[op.Texture], op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                    break;
                case OpKind.Text:
                    Raylib.DrawTextEx(faces[op.Font], (sbyte*)texts[op.Text], op.Position, op.Size, op.Spacing, op.Color);
                    break;
                case OpKind.Clip:
                    Raylib.BeginScissorMode((int)MathF.Floor(op.Rect.X), (int)MathF.Floor(op.Rect.Y), (int)MathF.Ceiling(op.Rect.Width), (int)MathF.Ceiling(op.Rect.Height));
                    break;
                case OpKind.Unclip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    /// <summary>
    /// Ends the use of this object: Draw would read freed strings and unloaded textures afterwards.
    /// It has to run while raylib's window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var p in texts) NativeMemory.Free((void*)p);
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
