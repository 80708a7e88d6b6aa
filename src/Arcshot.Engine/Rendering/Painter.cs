using System.Numerics;

namespace Arcshot.Engine.Rendering;

/// <summary>
/// Draws simple anti-aliased shapes into a texture on the CPU: the game's icons, pictures and
/// gradients are made with it at load time. Coordinates are pixels from the top-left; shapes blend
/// over what is there ("source over").
/// </summary>
public sealed class Painter
{
    const int Samples = 4; // per axis: 16 coverage samples per pixel

    public Painter(Texture target)
    {
        // A deferred picture is finished before its painter has run: that first painting is allowed.
        if (target.IsFinished && target.IsPainted) throw new InvalidOperationException($"texture '{target.Name}' is finished: it is painted no more");
        Target = target;
    }

    public Texture Target { get; }

    public static Texture NewTexture(string name, int width, int height, Color? fill = null)
    {
        var t = new Texture(name, width, height);
        if (fill is { } c) new Painter(t).Clear(c);
        return t;
    }

    public void Clear(Color c)
    {
        var p = Target.Pixels;
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
        Target.MarkChanged();
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Blends colour c at coverage (0..1) over the pixel.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Target.Width || (uint)y >= (uint)Target.Height || coverage <= 0f) return;
        var p = Target.Pixels;
        int i = (y * Target.Width + x) * 4;
        float sa = c.A * Math.Min(coverage, 1f);
        float da = p[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        p[i] = ToByte((c.R * sa + p[i] / 255f * da * (1 - sa)) / oa);
        p[i + 1] = ToByte((c.G * sa + p[i + 1] / 255f * da * (1 - sa)) / oa);
        p[i + 2] = ToByte((c.B * sa + p[i + 2] / 255f * da * (1 - sa)) / oa);
        p[i + 3] = ToByte(oa);
    }

    /// <summary>Fills every pixel whose coverage the shape test gives, with a colour per pixel.</summary>
    // Pictures are drawn once, at start-up, so this runs cold: straight to optimised code, not the
    // first-tier code a one-off loop would otherwise get.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color> color, (int X0, int Y0, int X1, int Y1)? box = null)
    {
        var (x0, y0, x1, y1) = box ?? (0, 0, Target.Width, Target.Height);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Target.Width, x1); y1 = Math.Min(Target.Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                if (hits > 0) Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), hits / (float)(Samples * Samples));
            }
        Target.MarkChanged();
    }

    public void FillCircle(Vector2 centre, float radius, Color c) =>
        Fill(p => Vector2.DistanceSquared(p, centre) <= radius * radius, _ => c, Box(centre, radius));

    public void FillRing(Vector2 centre, float outer, float inner, Color c) =>
        Fill(p => { var d = Vector2.DistanceSquared(p, centre); return d <= outer * outer && d >= inner * inner; }, _ => c, Box(centre, outer));

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        Fill(p => InRoundedRect(p, x, y, w, h, radius), _ => c, ((int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2));

    public static bool InRoundedRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        if (p.X < x || p.Y < y || p.X > x + w || p.Y > y + h) return false;
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        float cx = Math.Clamp(p.X, x + r, x + w - r), cy = Math.Clamp(p.Y, y + r, y + h - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    /// <summary>Fills a polygon (even-odd rule).</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Color c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        Fill(p => InPolygon(points, p), _ => c, ((int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2));
    }

    public static bool InPolygon(IReadOnlyList<Vector2> poly, Vector2 p) => poly switch
    {
        Vector2[] array => InPolygon(array.AsSpan(), p),
        List<Vector2> list => InPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), p),
        _ => InPolygon(poly.ToArray(), p),
    };

    /// <summary>Even-odd inside test over the polygon's points.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool InPolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A thick line with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2;
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Fill(p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
        }, _ => c, ((int)(MathF.Min(a.X, b.X) - r) - 1, (int)(MathF.Min(a.Y, b.Y) - r) - 1, (int)(MathF.Max(a.X, b.X) + r) + 2, (int)(MathF.Max(a.Y, b.Y) + r) + 2));
    }

    /// <summary>A vertical gradient over the whole texture, top colour to bottom colour.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        var p = Target.Pixels;
        for (int y = 0; y < Target.Height; y++)
        {
            var c = Color.Lerp(top, bottom, Target.Height == 1 ? 0 : y / (float)(Target.Height - 1));
            for (int x = 0; x < Target.Width; x++)
            {
                int i = (y * Target.Width + x) * 4;
                p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = ToByte(c.A);
            }
        }
        Target.MarkChanged();
    }

    static (int, int, int, int) Box(Vector2 c, float r) => ((int)(c.X - r) - 1, (int)(c.Y - r) - 1, (int)(c.X + r) + 2, (int)(c.Y + r) + 2);
}
