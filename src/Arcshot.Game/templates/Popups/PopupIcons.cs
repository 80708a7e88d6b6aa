/*
 * Draws the popups' symbols in code, at the first need, and offers them to the resource library as
 * sprites. One table pairs each resource path with a lazy texture; Register hands the library a
 * factory per path, and a picture is painted when its lazy value is first read, by that factory or
 * by PaintCountdownAhead on a worker. Both go through the same lazy values, so they may run in
 * either order or overlap: a second reader waits for the first and gets the same texture. The Draw
 * methods give positions as fractions of the picture's side, with y growing downwards.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Templates.Popups;

/// <summary>
/// The popups' white symbols (tinted by the image that shows them), drawn once per process: a lock,
/// an open lock, a gear, pause bars, a house, a play triangle, a power sign, a gift, a cart, a trophy,
/// and the round countdown's three numbers.
/// </summary>
public static class PopupIcons
{
    /// <summary>
    /// A path here needs a row in the pictures table as well, since Register walks that table and
    /// not these constants.
    /// </summary>
    public const string Lock = "Sprite/Popup/lock";
    public const string Unlock = "Sprite/Popup/unlock";
    public const string Gear = "Sprite/Popup/gear";
    public const string Pause = "Sprite/Popup/pause";
    public const string Home = "Sprite/Popup/home";
    public const string Play = "Sprite/Popup/play";
    public const string Power = "Sprite/Popup/power";
    public const string Gift = "Sprite/Popup/gift";
    public const string Cart = "Sprite/Popup/cart";
    public const string Trophy = "Sprite/Popup/trophy";
    /// <summary>The countdown's pictures: "Sprite/Popup/count_1" to "count_3".</summary>
    public const string CountPrefix = "Sprite/Popup/count_";

    const int Size = 128;
    static readonly Color Ink = Color.White;

    /// <summary>
    /// Lazy with a factory locks by default, so a picture is drawn once even when two threads ask
    /// together. It also keeps an exception: a draw that throws will throw again at each later
    /// read.
    /// </summary>
    static readonly (string Path, Lazy<Texture> Picture)[] pictures =
    {
        (Lock, new(() => DrawLock(false))),
        (Unlock, new(() => DrawLock(true))),
        (Gear, new(DrawGear)),
        (Pause, new(DrawPause)),
        (Home, new(DrawHome)),
        (Play, new(DrawPlay)),
        (Power, new(DrawPower)),
        (Gift, new(DrawGift)),
        (Cart, new(DrawCart)),
        (Trophy, new(DrawTrophy)),
        (CountPrefix + 1, new(() => DrawCount(1))),
        (CountPrefix + 2, new(() => DrawCount(2))),
        (CountPrefix + 3, new(() => DrawCount(3))),
    };

    public static void Register(ResourceLibrary resources)
    {
        // The lambda puts off picture.Value, so registering paints nothing.
        foreach (var (path, picture) in pictures)
            resources.RegisterSprite(path, () => new Sprite(path, picture.Value));
    }

    /// <summary>
    /// Paints the round countdown's three pictures on a worker (each once per process). Painted where
    /// the countdown's template is first built, they held its first opening some 80 ms and 800 KB:
    /// the game asks for them as soon as it knows a countdown is coming.
    /// </summary>
    public static Task PaintCountdownAhead() => Task.Run(static () =>
    {
        // Reading Value is what paints; the result is dropped because the lazy keeps it. The
        // prefix test picks up any further count_ row by itself.
        foreach (var (path, picture) in pictures)
            if (path.StartsWith(CountPrefix, StringComparison.Ordinal)) _ = picture.Value;
    });

    /// <summary>
    /// S is the side as a float, ready to multiply the fractions by; the same drawing code
    /// therefore works at any size.
    /// </summary>
    static (Painter P, Texture T, float S) New(string name, int size = Size)
    {
        var t = Painter.NewTexture(name, size, size);
        return (new Painter(t), t, size);
    }

    /// <summary>
    /// Turns fractions into pixels: V(0.5, 0.42) at side 128 is (64, 53.76).
    /// </summary>
    static Vector2 V(float x, float y, float s) => new(x * s, y * s);

    static Texture DrawLock(bool open)
    {
        var (p, t, s) = New(open ? "unlock" : "lock");
        // The shackle: a thick arch; open, it is lifted and swung to the right.
        var c = open ? V(0.62f, 0.34f, s) : V(0.5f, 0.42f, s);
        float outer = 0.25f * s, inner = 0.15f * s;
        p.Fill(q =>
        {
            float d = Vector2.Distance(q, c);
            return d <= outer && d >= inner && q.Y <= c.Y;
        }, _ => Ink);
        // The left leg shows the state: closed, it runs to 0.56, inside the body that starts at
        // 0.5; open, it stops near 0.42 and hangs free. The right leg reaches 0.56 in both.
        // Starting a pixel above the arch's end hides the seam.
        float legTop = c.Y, legBottom = open ? 0.42f * s : 0.56f * s;
        p.FillRoundedRect(c.X - outer, legTop - 1, outer - inner, legBottom - legTop + (open ? 0 : 2), 2, Ink);
        p.FillRoundedRect(c.X + inner, legTop - 1, outer - inner, 0.56f * s - legTop + 2, 2, Ink);
        p.FillRoundedRect(0.2f * s, 0.5f * s, 0.6f * s, 0.42f * s, 0.08f * s, Ink);
        // The keyhole, cut out.
        var hole = V(0.5f, 0.67f, s);
        // Cut lowers the alpha already there, so it must come after the body is painted.
        Cut(t, q => Vector2.Distance(q, hole) <= 0.06f * s || (MathF.Abs(q.X - hole.X) <= 0.025f * s && q.Y >= hole.Y && q.Y <= 0.8f * s));
        return t;
    }

    /// <summary>Makes the shape transparent again (a keyhole, a door), smoothing its edge.</summary>
    static void Cut(Texture t, Func<Vector2, bool> inside)
    {
        var px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Sixteen samples per pixel measure how much of it the shape covers. With 8 hits
                // an alpha of 255 becomes 255 * 8 / 16 = 127; with 16 it becomes 0.
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4))) hits++;
                if (hits == 0) continue;
                // Four bytes a pixel, alpha last; the colour bytes stay as they are.
                int i = (y * t.Width + x) * 4 + 3;
                px[i] = (byte)(px[i] * (16 - hits) / 16);
            }
        // The bytes were written directly, so the texture has to be told.
        t.MarkChanged();
    }

    static Texture DrawGear()
    {
        var (p, t, s) = New("gear");
        var c = V(0.5f, 0.5f, s);
        p.Fill(q =>
        {
            var d = q - c;
            float r = d.Length();
            // The angle jumps from pi to -pi on the left, but cos(8a) is equal on both sides, so
            // no tooth is broken there.
            float a = MathF.Atan2(d.Y, d.X);
            // Eight teeth: the outline swings between two radii.
            float tooth = MathF.Cos(a * 8) > 0.2f ? 0.46f : 0.36f;
            return r <= tooth * s && r >= 0.15f * s;
        }, _ => Ink);
        return t;
    }

    static Texture DrawPause()
    {
        var (p, t, s) = New("pause");
        p.FillRoundedRect(0.26f * s, 0.2f * s, 0.17f * s, 0.6f * s, 0.05f * s, Ink);
        p.FillRoundedRect(0.57f * s, 0.2f * s, 0.17f * s, 0.6f * s, 0.05f * s, Ink);
        return t;
    }

    static Texture DrawHome()
    {
        var (p, t, s) = New("home");
        // The roof reaches down to 0.5 and the walls start at 0.46, so they overlap without a gap.
        p.FillPolygon(new[] { V(0.5f, 0.12f, s), V(0.92f, 0.5f, s), V(0.08f, 0.5f, s) }, Ink);
        p.FillRoundedRect(0.2f * s, 0.46f * s, 0.6f * s, 0.42f * s, 0.04f * s, Ink);
        // The door ends at 0.89, just below the walls' 0.88, which leaves no sill under it.
        Cut(t, q => Painter.InRoundedRect(q, 0.42f * s, 0.62f * s, 0.16f * s, 0.27f * s, 0.03f * s));
        return t;
    }

    static Texture DrawPlay()
    {
        var (p, t, s) = New("play");
        // Set right of the middle by its box, so that the triangle's centroid, x = 0.47, falls
        // near the centre.
        p.FillPolygon(new[] { V(0.28f, 0.16f, s), V(0.84f, 0.5f, s), V(0.28f, 0.84f, s) }, Ink);
        return t;
    }

    static Texture DrawPower()
    {
        var (p, t, s) = New("power");
        var c = V(0.5f, 0.55f, s);
        p.Fill(q =>
        {
            var d = q - c;
            float r = d.Length();
            // A ring open at the top.
            return r <= 0.36f * s && r >= 0.25f * s && !(d.Y < 0 && MathF.Abs(d.X) < 0.16f * s);
        }, _ => Ink);
        // The bar is 0.11 wide in an opening of 0.32, which keeps it clear of the ring's ends.
        p.StrokeLine(V(0.5f, 0.12f, s), V(0.5f, 0.5f, s), 0.11f * s, Ink);
        return t;
    }

    static Texture DrawGift()
    {
        var (p, t, s) = New("gift");
        p.FillRoundedRect(0.14f * s, 0.36f * s, 0.72f * s, 0.16f * s, 0.03f * s, Ink);
        p.FillRoundedRect(0.2f * s, 0.55f * s, 0.6f * s, 0.36f * s, 0.03f * s, Ink);
        // The ribbon is a slot through lid and box, starting at the lid's top edge.
        Cut(t, q => q.X >= 0.46f * s && q.X <= 0.54f * s && q.Y >= 0.36f * s);
        // The bow: two loops.
        p.FillRing(V(0.38f, 0.26f, s), 0.11f * s, 0.05f * s, Ink);
        p.FillRing(V(0.62f, 0.26f, s), 0.11f * s, 0.05f * s, Ink);
        return t;
    }

    static Texture DrawCart()
    {
        var (p, t, s) = New("cart");
        p.StrokeLine(V(0.08f, 0.2f, s), V(0.22f, 0.2f, s), 0.07f * s, Ink);
        p.FillPolygon(new[] { V(0.2f, 0.28f, s), V(0.9f, 0.28f, s), V(0.8f, 0.62f, s), V(0.3f, 0.62f, s) }, Ink);
        p.StrokeLine(V(0.2f, 0.2f, s), V(0.32f, 0.7f, s), 0.07f * s, Ink);
        p.StrokeLine(V(0.32f, 0.72f, s), V(0.82f, 0.72f, s), 0.07f * s, Ink);
        // The wheels' tops, at 0.78, stay just below the frame's stroke, which ends at 0.755.
        p.FillCircle(V(0.38f, 0.85f, s), 0.07f * s, Ink);
        p.FillCircle(V(0.76f, 0.85f, s), 0.07f * s, Ink);
        return t;
    }

    /// <summary>
    /// The cup is 0.27 wide on each side of the middle down to y = 0.3, then narrows by 0.6 per
    /// unit: at its foot, 0.5, it is 0.27 - 0.2 * 0.6 = 0.15.
    /// </summary>
    static Texture DrawTrophy()
    {
        var (p, t, s) = New("trophy");
        // The cup, its two handles, the stem and the base.
        p.Fill(q => q.Y >= 0.12f * s && q.Y <= 0.5f * s && MathF.Abs(q.X - 0.5f * s) <= 0.27f * s - MathF.Max(0, q.Y - 0.3f * s) * 0.6f, _ => Ink);
        p.FillRing(V(0.24f, 0.3f, s), 0.13f * s, 0.07f * s, Ink);
        p.FillRing(V(0.76f, 0.3f, s), 0.13f * s, 0.07f * s, Ink);
        p.FillRoundedRect(0.44f * s, 0.48f * s, 0.12f * s, 0.22f * s, 0, Ink);
        p.FillRoundedRect(0.28f * s, 0.7f * s, 0.44f * s, 0.16f * s, 0.04f * s, Ink);
        return t;
    }

    /// <summary>A countdown number drawn in thick strokes inside a ring, in the game's orange.</summary>
    static Texture DrawCount(int n)
    {
        // Twice the side of the other symbols. These pictures carry their own colours, read when
        // painted: the ring is orange, the number itself white.
        var (p, t, s) = New("count_" + n, 256);
        var orange = Script.Templates.Ui.Palette.Orange;
        var c = V(0.5f, 0.5f, s);
        p.FillCircle(c, 0.48f * s, Script.Templates.Ui.Palette.Night.WithAlpha(0.85f));
        p.FillRing(c, 0.48f * s, 0.43f * s, orange);
        float w = 0.1f * s;
        void L(float x0, float y0, float x1, float y1) => p.StrokeLine(V(x0, y0, s), V(x1, y1, s), w, Ink);
        switch (n)
        {
            case 1:
                L(0.42f, 0.32f, 0.52f, 0.24f);
                L(0.52f, 0.24f, 0.52f, 0.76f);
                L(0.4f, 0.76f, 0.64f, 0.76f);
                break;
            case 2:
                // The bowl of the 2 is a ring without its lower left quarter; the diagonal below
                // starts on the ring's stroke, so they join.
                p.Fill(q =>
                {
                    var d = q - V(0.5f, 0.38f, s);
                    float r = d.Length();
                    return MathF.Abs(r - 0.13f * s) <= w / 2 && (d.Y <= 0 || d.X >= 0);
                }, _ => Ink);
                L(0.62f, 0.44f, 0.36f, 0.76f);
                L(0.36f, 0.76f, 0.66f, 0.76f);
                break;
            // Any number other than 1 or 2 is drawn as a 3.
            default:
                foreach (var cy in new[] { 0.37f, 0.63f })
                    p.Fill(q =>
                    {
                        var d = q - V(0.5f, cy, s);
                        float r = d.Length();
                        // Each bowl keeps its right half and the outer tip of its left: above the
                        // centre for the upper one, below for the lower. The two strokes meet at
                        // mid-height, near 0.5.
                        return MathF.Abs(r - 0.125f * s) <= w / 2 && (d.X >= -0.02f * s || (cy < 0.5f ? d.Y < -0.06f * s : d.Y > 0.06f * s));
                    }, _ => Ink);
                break;
        }
        return t;
    }
}
