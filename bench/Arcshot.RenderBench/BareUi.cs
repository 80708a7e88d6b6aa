using System.Numerics;
using Arcshot.Engine.UI;
using Raylib_cs;
using EImage = Arcshot.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Arcshot.RenderBench;

/// <summary>
/// The game's UI as it stands, redrawn with plain raylib calls the way a hand-written raylib screen
/// would draw it: the game's draw list is read once, then every frame paints the same rectangles,
/// pictures and texts straight away (rounded rectangles, textured quads, one font for every size,
/// eight offset copies for an outlined text, a single rounded rectangle for a panel's shadow),
/// with no layout, no draw list and no fonts per size.
/// </summary>
internal sealed unsafe class BareUi : IDisposable
{
    enum OpKind : byte { Rounded, Texture, Text, Clip, Unclip }

    readonly record struct Op(OpKind Kind, Rectangle Rect, RColor Color, float Roundness, int Segments, int Texture, Rectangle Source,
        int Text, Vector2 Position, float Size, float Spacing, RColor Outline, float OutlineWidth);

    readonly List<Op> ops = new();
    readonly List<Texture2D> textures = new();
    readonly List<nint> texts = new();
    readonly Font font;

    public BareUi(Arcshot.Engine.Engine engine)
    {
        font = Overlay.LoadFont(48);
        int screenHeight = Raylib.GetScreenHeight();
        var uploaded = new Dictionary<Arcshot.Engine.Rendering.Texture, int>();
        var list = UISystem.For(engine).BuildDrawList();
        Rectangle Screen(in UiDrawCommand c) => new(c.Min.X, screenHeight - c.Max.Y, c.Max.X - c.Min.X, c.Max.Y - c.Min.Y);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var rect = Screen(c);
            switch (c.Kind)
            {
                case UiDrawKind.Image when c.Graphic is EImage image:
                    if (image.Sprite?.Texture is { } picture)
                    {
                        if (!uploaded.TryGetValue(picture, out int index))
                        {
                            index = textures.Count;
                            textures.Add(Upload(picture));
                            uploaded.Add(picture, index);
                        }
                        var r = image.Sprite.Rect;
                        var source = r.Width > 0 ? new Rectangle(r.X, r.Y, r.Width, r.Height) : new Rectangle(0, 0, picture.Width, picture.Height);
                        ops.Add(new Op(OpKind.Texture, rect, ToRaylib(c.Color), 0, 0, index, source, 0, default, 0, 0, default, 0));
                    }
                    else AddRounded(rect, c.Radius, c.Color);
                    break;
                case UiDrawKind.Shadow:
                    float grow = c.Softness * 0.3f;
                    AddRounded(new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2, rect.Height + grow * 2), c.Radius + grow, c.Color with { A = c.Color.A * 0.5f });
                    break;
                case UiDrawKind.Rect:
                    AddRounded(rect, 0, c.Color);
                    break;
                case UiDrawKind.Text when c.Graphic is UIText text:
                    AddText(text, c, rect);
                    break;
                case UiDrawKind.PushClip:
                    ops.Add(new Op(OpKind.Clip, rect, default, 0, 0, 0, default, 0, default, 0, 0, default, 0));
                    break;
                case UiDrawKind.PopClip:
                    ops.Add(new Op(OpKind.Unclip, default, default, 0, 0, 0, default, 0, default, 0, 0, default, 0));
                    break;
            }
        }
    }

    public int OpCount => ops.Count;

    void AddRounded(Rectangle rect, float radius, Arcshot.Engine.Rendering.Color color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m < 1f || color.A <= 0f) return;
        float roundness = radius < 0.5f ? 0f : MathF.Min(1f, radius * 2f / m);
        ops.Add(new Op(OpKind.Rounded, rect, ToRaylib(color), roundness, 8, 0, default, 0, default, 0, 0, default, 0));
    }

    // The text's lines, broken once here at the rectangle's width when it wraps, each placed by its alignment.
    void AddText(UIText text, in UiDrawCommand c, Rectangle rect)
    {
        float size = text.FontSize * c.Scale;
        float spacing = size * 0.02f;
        var lines = new List<string>();
        var words = text.Text.Split('\n');
        foreach (var paragraph in words)
        {
            if (!text.Wrap) { lines.Add(paragraph); continue; }
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(next, size, spacing) > rect.Width) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
        }
        float lineHeight = size * 1.15f;
        int align = (int)text.Alignment, col = align % 3, row = align / 3;
        float total = lineHeight * lines.Count;
        float top = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        float outlineWidth = text.OutlineColor.A > 0f ? text.OutlineWidth * c.Scale : 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Measure(lines[i], size, spacing);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.X + rect.Width - w };
            texts.Add((nint)Overlay.Utf8(lines[i]));
            ops.Add(new Op(OpKind.Text, rect, ToRaylib(c.Color), 0, 0, 0, default, texts.Count - 1, new Vector2(x, top + i * lineHeight + (lineHeight - size) * 0.5f),
                size, spacing, ToRaylib(text.OutlineColor), outlineWidth));
        }
    }

    float Measure(string s, float size, float spacing)
    {
        var p = Overlay.Utf8(s);
        try { return Raylib.MeasureTextEx(font, p, size, spacing).X; }
        finally { System.Runtime.InteropServices.NativeMemory.Free(p); }
    }

    static Texture2D Upload(Arcshot.Engine.Rendering.Texture picture)
    {
        Raylib_cs.Image image;
        fixed (byte* p = picture.Pixels)
            image = Raylib.ImageCopy(new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    static RColor ToRaylib(Arcshot.Engine.Rendering.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Draw()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ops);
        var pictures = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(textures);
        foreach (ref readonly var op in span)
        {
            switch (op.Kind)
            {
                case OpKind.Rounded:
                    if (op.Roundness <= 0f) Raylib.DrawRectangleRec(op.Rect, op.Color);
                    else Raylib.DrawRectangleRounded(op.Rect, op.Roundness, op.Segments, op.Color);
                    break;
                case OpKind.Texture:
                    Raylib.DrawTexturePro(pictures[op.Texture], op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                    break;
                case OpKind.Text:
                    var s = (sbyte*)texts[op.Text];
                    if (op.OutlineWidth > 0.25f)
                        for (int k = 0; k < 8; k++)
                        {
                            float a = k * MathF.Tau / 8;
                            Raylib.DrawTextEx(font, s, op.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * op.OutlineWidth, op.Size, op.Spacing, op.Outline);
                        }
                    Raylib.DrawTextEx(font, s, op.Position, op.Size, op.Spacing, op.Color);
                    break;
                case OpKind.Clip:
                    Raylib.BeginScissorMode((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    break;
                case OpKind.Unclip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var p in texts) System.Runtime.InteropServices.NativeMemory.Free((void*)p);
        Raylib.UnloadFont(font);
    }
}
