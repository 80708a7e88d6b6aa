using System.Numerics;
using Arcshot.Engine.Rendering;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Where on the screen the sun's shadows can fall this frame: the screen rectangle round every
/// caster's bounds swept along the light down to the lowest receiver in view. A receiver takes its
/// shadow look-ups only inside it and draws with the plain lit program outside (the two programs give
/// the same colour wherever the sun is not hidden), so the court's floor, the largest lit surface on
/// the screen, pays for shadows only round the shooters, the stand and the basket.
/// </summary>
internal sealed partial class WorldRenderer
{
    /// <summary>A rectangle of window pixels, origin bottom-left as OpenGL's scissor takes it; max exclusive.</summary>
    internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

        public bool Contains(PixelRect o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
    }

    /// <summary>Pixels of margin round the reach: the shadow filter's and the receivers' push blur edges by a texel or two.</summary>
    const int ReachMarginPixels = 3;

    Bounds[] casterBounds = new Bounds[64];
    int casterBoundsCount;
    PixelRect screen;
    /// <summary>Where shadows can fall on screen this frame (the whole screen when that cannot be bounded).</summary>
    PixelRect reach;
    // The lowest point of any shadow receiver in view, found while the meshes are sorted.
    float receiversBottom;
    Vector3 sunDirection;
    readonly PixelRect[] bands = new PixelRect[4];

    /// <summary>The shadows' reach of the last frame drawn (for tests).</summary>
    internal PixelRect ShadowReach => reach;

    void KeepCasterBounds(in Bounds world)
    {
        if (casterBoundsCount == casterBounds.Length) Array.Resize(ref casterBounds, casterBounds.Length * 2);
        casterBounds[casterBoundsCount++] = world;
    }

    /// <summary>
    /// Bounds the screen area the casters' shadows can reach: each caster's box, grown by a few of the
    /// map's texels, and the same box slid along the light to the height of the lowest receiver; the
    /// shadow lies in the hull of the two, whose screen rectangle is that of its sixteen corners when
    /// all lie in front of the camera. Anything else (a sun from below the horizon, a hull reaching
    /// behind the camera) gives the whole screen, which is what drawing without a reach would do.
    /// </summary>
    internal static PixelRect Reach(ReadOnlySpan<Bounds> casters, Vector3 lightDirection, float receiversBottom, float grow,
        in Matrix4x4 viewProjection, int width, int height)
    {
        var all = new PixelRect(0, 0, width, height);
        if (casters.Length == 0) return default;
        if (lightDirection.Y > -0.05f) return all;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in casters)
        {
            var lo = b.Center - b.Extents - new Vector3(grow);
            var hi = b.Center + b.Extents + new Vector3(grow);
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                if (!Widen(c, viewProjection, ref min, ref max)) return all;
                float t = (c.Y - receiversBottom) / -lightDirection.Y;
                if (t > 0f && !Widen(c + lightDirection * t, viewProjection, ref min, ref max)) return all;
            }
        }
        return ToPixels(min, max, width, height, ReachMarginPixels);
    }

    /// <summary>The screen rectangle of a box, or the whole screen when part of it lies behind the camera.</summary>
    internal static PixelRect OnScreen(in Bounds b, in Matrix4x4 viewProjection, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var lo = b.Center - b.Extents;
        var hi = b.Center + b.Extents;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            if (!Widen(c, viewProjection, ref min, ref max)) return new PixelRect(0, 0, width, height);
        }
        return ToPixels(min, max, width, height, 1);
    }

    /// <summary>Adds a point's place in normalised device coordinates; false when it lies behind the camera.</summary>
    static bool Widen(Vector3 p, in Matrix4x4 viewProjection, ref Vector2 min, ref Vector2 max)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        if (clip.W < 1e-3f) return false;
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        min = Vector2.Min(min, ndc);
        max = Vector2.Max(max, ndc);
        return true;
    }

    static PixelRect ToPixels(Vector2 min, Vector2 max, int width, int height, int margin)
    {
        // Far outside the view a projected point is huge: clamp before converting.
        min = Vector2.Clamp(min, new Vector2(-2f), new Vector2(2f));
        max = Vector2.Clamp(max, new Vector2(-2f), new Vector2(2f));
        int x0 = (int)MathF.Floor((min.X + 1f) * 0.5f * width) - margin, x1 = (int)MathF.Ceiling((max.X + 1f) * 0.5f * width) + margin;
        int y0 = (int)MathF.Floor((min.Y + 1f) * 0.5f * height) - margin, y1 = (int)MathF.Ceiling((max.Y + 1f) * 0.5f * height) + margin;
        var r = new PixelRect(Math.Max(0, x0), Math.Max(0, y0), Math.Min(width, x1), Math.Min(height, y1));
        return r.IsEmpty ? default : r;
    }

    /// <summary>How a shadow receiver with these world bounds draws this frame (see <see cref="Split"/>).</summary>
    ShadowSplit SplitFor(in Bounds bounds, out PixelRect inside, out int bandCount)
    {
        if (reach.IsEmpty || reach == screen)
        {
            inside = default;
            bandCount = 0;
            return reach.IsEmpty ? ShadowSplit.None : ShadowSplit.All;
        }
        return Split(reach, OnScreen(bounds, viewProjection, screen.X1, screen.Y1), bands, out inside, out bandCount);
    }

    /// <summary>
    /// How a receiver whose screen rectangle is <paramref name="box"/> draws: with the shadow look-ups
    /// everywhere (it lies inside the reach), nowhere (outside it), or in part: then
    /// <paramref name="inside"/> is the part of the box inside the reach, to draw with them, and
    /// <paramref name="bands"/> holds the up to four rectangles of the box round it (<paramref name="bandCount"/>
    /// of them), to draw without; together they cover the box once.
    /// </summary>
    internal static ShadowSplit Split(PixelRect reach, PixelRect box, Span<PixelRect> bands, out PixelRect inside, out int bandCount)
    {
        bandCount = 0;
        inside = box.Intersect(reach);
        if (inside.IsEmpty || reach.IsEmpty) return ShadowSplit.None;
        if (reach.Contains(box)) return ShadowSplit.All;
        // Full-width bands below and above the inner part, and the sides between them.
        if (inside.Y0 > box.Y0) bands[bandCount++] = new PixelRect(box.X0, box.Y0, box.X1, inside.Y0);
        if (inside.Y1 < box.Y1) bands[bandCount++] = new PixelRect(box.X0, inside.Y1, box.X1, box.Y1);
        if (inside.X0 > box.X0) bands[bandCount++] = new PixelRect(box.X0, inside.Y0, inside.X0, inside.Y1);
        if (inside.X1 < box.X1) bands[bandCount++] = new PixelRect(inside.X1, inside.Y0, box.X1, inside.Y1);
        return ShadowSplit.Part;
    }

    /// <summary>Where a receiver takes its shadow look-ups: nowhere, everywhere, or in part of its screen rectangle.</summary>
    internal enum ShadowSplit : byte { None, All, Part }

    internal static void Scissor(PixelRect r) => Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
}
