/*
 * Turns shapes given as yes-or-no point tests into antialiased pixels on a painter's target.
 * Polygon and Polyline work out a bounding box and a test, then both go through Fill, which finds
 * each pixel's coverage and blends it. Fill asks the test about points, not areas, so the test
 * must give the same answer whenever it is asked about the same point.
 */
using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Script.Assets.Pictures;

/// <summary>
/// A quicker shape fill for the larger pictures made in code: a pixel whose four corners agree is
/// wholly in or out; only pixels on an edge are sampled finely. Corners are tested once per grid point.
/// </summary>
public static class ShootImagesPainting
{
    const int Samples = 4;

    // Runs once, cold, at start-up: straight to optimised code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Fill(Painter painter, Func<Vector2, bool> inside, Func<Vector2, Color> color, (int X0, int Y0, int X1, int Y1)? box = null)
    {
        var target = painter.Target;
        // X1 and Y1 are exclusive, and the box is clipped to the target. A box smaller than the
        // shape cuts it off; an empty one draws nothing.
        var (x0, y0, x1, y1) = box ?? (0, 0, target.Width, target.Height);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(target.Width, x1); y1 = Math.Min(target.Height, y1);
        if (x1 <= x0 || y1 <= y0) return;
        // One more corner than pixels: 512 columns need 513 grid points.
        int w = x1 - x0 + 1;
        var above = new bool[w];
        var below = new bool[w];
        for (int i = 0; i < w; i++) above[i] = inside(new Vector2(x0 + i, y0));
        for (int y = y0; y < y1; y++)
        {
            for (int i = 0; i < w; i++) below[i] = inside(new Vector2(x0 + i, y + 1));
            for (int x = x0; x < x1; x++)
            {
                int i = x - x0;
                bool a = above[i], b = above[i + 1], c = below[i], d = below[i + 1];
                float coverage;
                // Four inside corners count as full coverage, so a hole lying between them is
                // missed. With four outside corners the centre is tried too, which catches some
                // thin shapes that slip between grid points.
                if (a && b && c && d) coverage = 1f;
                else if (!a && !b && !c && !d && !inside(new Vector2(x + 0.5f, y + 0.5f))) continue;
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                        for (int sx = 0; sx < Samples; sx++)
                            if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                    if (hits == 0) continue;
                    // Coverage moves in sixteenths: an edge that takes in 8 of the 16 samples
                    // gives 0.5.
                    coverage = hits / (float)(Samples * Samples);
                }
                // Colour is read once, at the pixel's centre, so gradients are not averaged across
                // an edge pixel.
                painter.Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), coverage);
            }
            (above, below) = (below, above);
        }
        target.MarkChanged();
    }

    public static void Fill(Painter painter, Func<Vector2, bool> inside, Color color, (int, int, int, int)? box = null) =>
        Fill(painter, inside, _ => color, box);

    public static void Polygon(Painter painter, IReadOnlyList<Vector2> points, Color color)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        // The cast drops the fraction, so the margins keep edge pixels in: a maxX of 484.3 gives
        // 486, making 485 the last column.
        Fill(painter, q => Painter.InPolygon(points, q), _ => color, ((int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2));
    }

    /// <summary>A run of connected thick segments with round ends and joints.</summary>
    public static void Polyline(Painter painter, IReadOnlyList<Vector2> points, float width, Color color)
    {
        float r = width / 2, r2 = r * r;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        bool Inside(Vector2 q)
        {
            if (points.Count == 1) return Vector2.DistanceSquared(q, points[0]) <= r2;
            for (int i = 1; i < points.Count; i++)
            {
                var a = points[i - 1];
                var ab = points[i] - a;
                // Clamping t to the segment is what rounds the ends and joints. The 1e-6 floor
                // avoids 0 / 0 when two neighbouring points coincide, leaving a round dot.
                float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                if (Vector2.DistanceSquared(q, a + ab * t) <= r2) return true;
            }
            return false;
        }
        // One fill for the whole run, so a translucent colour does not darken where segments
        // overlap.
        Fill(painter, Inside, _ => color, ((int)(minX - r) - 1, (int)(minY - r) - 1, (int)(maxX + r) + 2, (int)(maxY + r) + 2));
    }
}
