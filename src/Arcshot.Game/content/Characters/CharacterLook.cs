using System.Numerics;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Content.Characters;

/// <summary>
/// The colours of one basketball player: skin and hair, the team's jersey with its trim and number,
/// shorts and shoes. A look becomes one picture (the body's skin material): the whole body samples it.
/// </summary>
public sealed record CharacterLook(string Name, Color Skin, Color Hair, Color Jersey, Color Trim, Color Shorts, Color Shoe, int Number)
{
    public const int Size = 256;

    // Where each part of the body reads its colour in the picture (pixels from the top-left).
    // The jersey and shorts are wrapped round the body, the rest are flat swatches.
    // The wrapped areas are twice as wide as tall, about as many pixels per metre round the body as up it.
    internal static readonly (int X, int Y, int W, int H) JerseyArea = (0, 0, 128, 64);
    internal static readonly (int X, int Y, int W, int H) ShortsArea = (128, 0, 128, 64);

    internal enum Swatch { Skin, Hair, Trim, Shoe, White, Dark, Lip, Jersey, Shorts }

    static (int X, int Y) SwatchAt(Swatch s) => ((int)s * 24 + 4, 76);

    /// <summary>The uv at the middle of a flat swatch (v grows upwards: row 0 of the picture is v = 1).</summary>
    internal static Vector2 Uv(Swatch s)
    {
        var (x, y) = SwatchAt(s);
        return new Vector2((x + 8f) / Size, 1f - (y + 8f) / Size);
    }

    /// <summary>A uv inside a wrapped area: (0, 0) its bottom-left, (1, 1) its top-right.</summary>
    internal static Vector2 Uv((int X, int Y, int W, int H) area, Vector2 local)
    {
        float u = Math.Clamp(local.X, 0.01f, 0.99f), v = Math.Clamp(local.Y, 0.01f, 0.99f);
        return new Vector2((area.X + u * area.W) / Size, 1f - (area.Y + (1f - v) * area.H) / Size);
    }

    /// <summary>Paints the picture of this look.</summary>
    public Texture Paint()
    {
        var texture = Painter.NewTexture($"Character/{Name}", Size, Size, Color.Black);
        var p = new Painter(texture);
        void Box((int X, int Y, int W, int H) a, Color c) => FillRect(texture, a, c);

        foreach (Swatch s in Enum.GetValues<Swatch>())
        {
            var (x, y) = SwatchAt(s);
            Box((x - 4, y - 4, 24, 24), s switch
            {
                Swatch.Skin => Skin,
                Swatch.Hair => Hair,
                Swatch.Trim => Trim,
                Swatch.Shoe => Shoe,
                Swatch.White => Color.FromHex("#F4F4F0"),
                Swatch.Dark => Color.FromHex("#1A1411"),
                Swatch.Lip => Color.Lerp(Skin, Color.FromHex("#7A3B35"), 0.35f),
                Swatch.Jersey => Jersey,
                _ => Shorts,
            });
        }

        // Jersey: u runs round the body from the front (0, the seam) to the back (0.5); v upwards.
        var j = JerseyArea;
        Box(j, Jersey);
        Box((j.X, j.Y, j.W, 5), Trim);               // neck and shoulders
        Box((j.X, j.Y + j.H - 4, j.W, 4), Trim);     // hem
        DrawNumber(p, Number, j.X + j.W * 0.5f, j.Y + j.H * 0.42f, j.H * 0.36f, Trim, Darken(Trim, 0.55f));

        // Shorts: the team colour with stripes down both sides and a waistband.
        var s2 = ShortsArea;
        Box(s2, Shorts);
        Box((s2.X, s2.Y, s2.W, 6), Trim);
        foreach (float side in new[] { 0.25f, 0.75f })
            Box(((int)(s2.X + side * s2.W) - 3, s2.Y, 6, s2.H), Trim);
        return texture;
    }

    // Whole-pixel rectangles need no coverage sampling: write the pixels straight.
    static void FillRect(Texture t, (int X, int Y, int W, int H) a, Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), al = ToByte(c.A);
        int x0 = Math.Max(0, a.X), y0 = Math.Max(0, a.Y), x1 = Math.Min(t.Width, a.X + a.W), y1 = Math.Min(t.Height, a.Y + a.H);
        var px = t.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * t.Width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = al;
            }
        t.MarkChanged();
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // Digits from rounded strokes on a seven-segment frame, centred on (cx, cy), h pixels tall.
    static void DrawNumber(Painter p, int number, float cx, float cy, float h, Color fill, Color outline)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = h * 0.5f, gap = h * 0.22f, stroke = MathF.Max(2.5f, h * 0.17f);
        float total = text.Length * w + (text.Length - 1) * gap;
        for (int pass = 0; pass < 2; pass++)
        {
            float x = cx - total / 2f;
            foreach (char ch in text)
            {
                foreach (var (a, b) in Segments(ch - '0'))
                {
                    var from = new Vector2(x + a.X * w, cy - h / 2f + a.Y * h);
                    var to = new Vector2(x + b.X * w, cy - h / 2f + b.Y * h);
                    p.StrokeLine(from, to, pass == 0 ? stroke + 2f : stroke, pass == 0 ? outline : fill);
                }
                x += w + gap;
            }
        }
    }

    static IEnumerable<(Vector2, Vector2)> Segments(int digit)
    {
        // Segments a (top), b, c (right), d (bottom), e, f (left), g (middle); y grows downwards.
        var tl = new Vector2(0, 0); var tr = new Vector2(1, 0);
        var ml = new Vector2(0, 0.5f); var mr = new Vector2(1, 0.5f);
        var bl = new Vector2(0, 1); var br = new Vector2(1, 1);
        string on = digit switch
        {
            0 => "abcdef", 1 => "bc", 2 => "abged", 3 => "abgcd", 4 => "fgbc",
            5 => "afgcd", 6 => "afgedc", 7 => "abc", 8 => "abcdefg", _ => "abcdfg",
        };
        foreach (char s in on)
            yield return s switch
            {
                'a' => (tl, tr), 'b' => (tr, mr), 'c' => (mr, br), 'd' => (bl, br),
                'e' => (ml, bl), 'f' => (tl, ml), _ => (ml, mr),
            };
    }

    /// <summary>The skin material of this look: its picture on a lit, slightly glossy surface.</summary>
    public Material ToMaterial() => new($"Character/{Name}") { Texture = Paint(), Glossiness = 0.18f };
}
