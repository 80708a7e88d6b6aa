using System.Numerics;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Characters;

/// <summary>
/// The colours of one basketball player: skin and hair, the team's jersey with its trim and number,
/// shorts and shoes. A look becomes one picture (the body's skin material): the whole body samples it.
/// </summary>
public sealed record CharacterLook(string Name, Color Skin, Color Hair, Color Jersey, Color Trim, Color Shorts, Color Shoe, int Number,
    KitPattern Pattern = KitPattern.SidePanels)
{
    public const int Size = 512;

    // Where each part of the body reads its colour in the picture (pixels from the top-left).
    // The jersey and shorts are wrapped round the body, the rest are flat swatches.
    // The wrapped areas are twice as wide as tall, about as many pixels per metre round the body as up it,
    // and large enough that the number on the back keeps its shape when the picture is minified.
    internal static readonly (int X, int Y, int W, int H) JerseyArea = (0, 0, 256, 128);
    internal static readonly (int X, int Y, int W, int H) ShortsArea = (256, 0, 256, 128);

    internal enum Swatch { Skin, Hair, Trim, Shoe, White, Dark, Lip, Jersey, Shorts }

    static (int X, int Y) SwatchAt(Swatch s) => ((int)s * 48 + 8, 152);

    /// <summary>The uv at the middle of a flat swatch (v grows upwards: row 0 of the picture is v = 1).</summary>
    internal static Vector2 Uv(Swatch s)
    {
        var (x, y) = SwatchAt(s);
        return new Vector2((x + 16f) / Size, 1f - (y + 16f) / Size);
    }

    /// <summary>A uv inside a wrapped area: (0, 0) its bottom-left, (1, 1) its top-right.</summary>
    internal static Vector2 Uv((int X, int Y, int W, int H) area, Vector2 local)
    {
        float u = Math.Clamp(local.X, 0.01f, 0.99f), v = Math.Clamp(local.Y, 0.01f, 0.99f);
        return new Vector2((area.X + u * area.W) / Size, 1f - (area.Y + (1f - v) * area.H) / Size);
    }

    /// <summary>Paints the picture of this look.</summary>
    public Texture Paint() => PaintOn(new Texture($"Character/{Name}", Size, Size));

    /// <summary>The picture of this look, painted only when it is first shown (most opponents never are in a run).</summary>
    public Texture DeferredPicture() => Texture.Deferred($"Character/{Name}", Size, Size, t => PaintOn(t));

    Texture PaintOn(Texture texture)
    {
        var p = new Painter(texture);
        p.Clear(Color.Black);
        void Box((int X, int Y, int W, int H) a, Color c) => FillRect(texture, a, c);

        foreach (Swatch s in Enum.GetValues<Swatch>())
        {
            var (x, y) = SwatchAt(s);
            Box((x - 8, y - 8, 48, 48), s switch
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
        var piping = Darken(Trim, 0.7f);
        switch (Pattern)
        {
            case KitPattern.SidePanels:
                // Panels in the trim colour down both sides, piped.
                foreach (float side in new[] { 0.25f, 0.75f })
                {
                    Box(((int)(j.X + side * j.W) - 12, j.Y, 24, j.H), Trim);
                    Box(((int)(j.X + side * j.W) - 14, j.Y, 3, j.H), piping);
                    Box(((int)(j.X + side * j.W) + 11, j.Y, 3, j.H), piping);
                }
                break;
            case KitPattern.Pinstripes:
                for (int x = 6; x < j.W; x += 16) Box((j.X + x, j.Y, 2, j.H), Blend(Jersey, Trim, 0.45f));
                break;
            case KitPattern.Yoke:
                // A band across the shoulders, front and back.
                Box((j.X, j.Y + 10, j.W, 22), Trim);
                Box((j.X, j.Y + 32, j.W, 3), piping);
                break;
        }
        Box((j.X, j.Y, j.W, 10), Trim);               // neck and shoulders
        Box((j.X, j.Y + 10, j.W, 2), piping);
        Box((j.X, j.Y + j.H - 8, j.W, 8), Trim);      // hem
        // The number on the back, large, and small on the chest beside the seam.
        var numberColour = Pattern == KitPattern.Yoke ? Color.FromHex("#F7F7F2") : Trim;
        DrawNumber(p, Number, j.X + j.W * 0.5f, j.Y + j.H * 0.56f, j.H * 0.46f, numberColour, Darken(Jersey, 0.45f));
        DrawNumber(p, Number, j.X + j.W * 0.09f, j.Y + j.H * 0.44f, j.H * 0.17f, numberColour, Darken(Jersey, 0.45f));

        // Shorts: the team colour with stripes down both sides and a waistband.
        var s2 = ShortsArea;
        Box(s2, Shorts);
        Box((s2.X, s2.Y, s2.W, 12), Trim);
        Box((s2.X, s2.Y + 12, s2.W, 2), piping);
        Box((s2.X, s2.Y + s2.H - 6, s2.W, 6), Trim);
        foreach (float side in new[] { 0.25f, 0.75f })
        {
            Box(((int)(s2.X + side * s2.W) - 7, s2.Y, 14, s2.H), Trim);
            Box(((int)(s2.X + side * s2.W) - 2, s2.Y, 4, s2.H), piping);
        }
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

    static Color Blend(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // Block digits from round-ended strokes: centre lines on a height of 1 (y up from the baseline).
    static readonly Vector2[][][] Digits = BuildDigits();

    static Vector2[][][] BuildDigits()
    {
        static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int n = 14)
        {
            var points = new Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = (from + (to - from) * i / n) * MathF.PI / 180f;
                points[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
            }
            return points;
        }
        static Vector2 V(float x, float y) => new(x, y);
        return
        [
            [Arc(0.3f, 0.5f, 0.3f, 0.5f, 0, 360, 28)],
            [[V(0.08f, 0.78f), V(0.34f, 1f), V(0.34f, 0f)], [V(0.06f, 0f), V(0.6f, 0f)]],
            [[.. Arc(0.3f, 0.7f, 0.28f, 0.3f, 160, -30), V(0.02f, 0f), V(0.6f, 0f)]],
            [[.. Arc(0.3f, 0.75f, 0.27f, 0.25f, 150, -90), V(0.22f, 0.5f)], [.. Arc(0.3f, 0.26f, 0.3f, 0.26f, 90, -150)]],
            [[V(0.46f, 0f), V(0.46f, 1f), V(0f, 0.3f), V(0.62f, 0.3f)]],
            [[V(0.56f, 1f), V(0.08f, 1f), V(0.04f, 0.55f), .. Arc(0.3f, 0.31f, 0.3f, 0.31f, 120, -150)]],
            [[.. Arc(0.32f, 0.62f, 0.28f, 0.38f, 70, 180), .. Arc(0.31f, 0.3f, 0.29f, 0.3f, 180, 540, 24)]],
            [[V(0f, 1f), V(0.6f, 1f), V(0.2f, 0f)]],
            [Arc(0.3f, 0.76f, 0.25f, 0.24f, 0, 360, 20), Arc(0.3f, 0.27f, 0.3f, 0.27f, 0, 360, 22)],
            [[.. Arc(0.29f, 0.7f, 0.29f, 0.3f, 0, 360, 24), .. Arc(0.28f, 0.38f, 0.28f, 0.38f, 0, -110)]],
        ];
    }

    /// <summary>The digits of <paramref name="number"/> centred on (cx, cy), h pixels tall, each outlined.</summary>
    static void DrawNumber(Painter p, int number, float cx, float cy, float h, Color fill, Color outline)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = h * 0.6f, gap = h * 0.24f, stroke = MathF.Max(2f, h * 0.2f);
        float total = text.Length * w + (text.Length - 1) * gap;
        for (int pass = 0; pass < 2; pass++)
        {
            float x = cx - total / 2f;
            foreach (char ch in text)
            {
                foreach (var line in Digits[ch - '0'])
                    for (int i = 0; i + 1 < line.Length; i++)
                    {
                        var from = new Vector2(x + line[i].X * h, cy + h / 2f - line[i].Y * h);
                        var to = new Vector2(x + line[i + 1].X * h, cy + h / 2f - line[i + 1].Y * h);
                        p.StrokeLine(from, to, pass == 0 ? stroke + MathF.Max(2f, h * 0.08f) : stroke, pass == 0 ? outline : fill);
                    }
                x += w + gap;
            }
        }
    }

    /// <summary>The skin material of this look: its picture on a lit, slightly glossy surface.</summary>
    public Material ToMaterial() => new($"Character/{Name}") { Texture = DeferredPicture().Finish(), Glossiness = 0.12f };
}

/// <summary>How a jersey is cut: panels down the sides, thin stripes all over, or a band over the shoulders.</summary>
public enum KitPattern { SidePanels, Pinstripes, Yoke }
