using System.Numerics;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Look;

/// <summary>
/// The basketballs' surfaces. Each ball type has a light, patterned surface picture (grain, seams and
/// its own marks) that its material's colour tints, and a shaded picture of the whole ball for cards
/// and popups. The seams are the classic ball's: the equator, one great circle across it and two
/// curves round the ends of the axis that circle leaves out.
/// </summary>
public static class BallLook
{
    /// <summary>The look of each ball type, by rank.</summary>
    public enum Style { Street, Classic, Pro, Gold, Fire, Galaxy }

    public static Style StyleOf(int rank) => (Style)Math.Clamp(rank, 0, 5);

    /// <summary>The surface picture of a UV sphere (u round the Y axis, v from the bottom pole up).</summary>
    public static Texture Surface(Style style, int width = 512, int height = 256)
    {
        var texture = new Texture($"BallSurface{style}", width, height);
        var p = texture.Pixels;
        Parallel.For(0, height, py =>
        {
            float v = 1f - (py + 0.5f) / height;
            float lat = -MathF.PI / 2f + MathF.PI * v;
            for (int px = 0; px < width; px++)
            {
                float u = (px + 0.5f) / width, a = 2f * MathF.PI * u;
                var d = new Vector3(-MathF.Sin(a) * MathF.Cos(lat), MathF.Sin(lat), MathF.Cos(a) * MathF.Cos(lat));
                var c = At(style, d, 1.8f / height);
                Noise.Put(p, (py * width + px) * 4, c.R, c.G, c.B);
            }
        });
        texture.MarkChanged();
        return texture;
    }

    /// <summary>The surface's own colour at a direction from the centre (before the material's tint).</summary>
    public static Color At(Style style, Vector3 d, float soft)
    {
        // Pebbled grain: fine bumps all over.
        float grain = Noise.Value(d * 90f, 11);
        float b = 0.86f + 0.14f * grain;
        float seamWidth = style == Style.Gold ? 0.012f : style == Style.Street ? 0.024f : 0.018f;
        float seam = Seams(d, seamWidth, soft);
        if (style == Style.Pro) seam = MathF.Max(seam, Noise.Band(MathF.Abs(d.Z) - 0.62f, seamWidth, soft) * (MathF.Abs(d.X) < 0.5f ? 1f : 0f));
        var seamColor = new Color(0.07f, 0.06f, 0.05f);
        switch (style)
        {
            case Style.Street:
                // Scuffs: worn, lighter and darker blotches.
                float scuff = Noise.Value(d * 7f, 21);
                b *= 0.78f + 0.3f * scuff;
                seamColor = new Color(0.22f, 0.2f, 0.18f);
                break;
            case Style.Gold:
                if (Noise.Hash((int)(d.X * 160f), (int)(d.Y * 160f), (int)(d.Z * 160f), 5) > 0.93f) b = 1.15f;
                seamColor = new Color(0.35f, 0.22f, 0.05f);
                break;
            case Style.Fire:
            {
                // Flames licking up from the lower half.
                float flame = Noise.Value(new Vector3(d.X * 5f, d.Y * 2.2f, d.Z * 5f), 31);
                float height = d.Y * 0.5f + 0.5f;
                float tongue = Math.Clamp((flame * 1.3f - height) * 4f + 0.5f, 0f, 1f);
                b *= 0.55f + 0.6f * tongue;
                break;
            }
            case Style.Galaxy:
            {
                float nebula = Noise.Value(d * 4f, 41);
                b *= 0.6f + 0.5f * nebula;
                float star = Noise.Hash((int)MathF.Floor(d.X * 60f), (int)MathF.Floor(d.Y * 60f), (int)MathF.Floor(d.Z * 60f), 9);
                if (star > 0.97f) return Color.Lerp(new Color(b, b, b), new Color(1.6f, 1.6f, 1.6f), 1f - seam);
                seamColor = new Color(0.02f, 0.02f, 0.06f);
                break;
            }
        }
        // The seams sit in a shallow groove: darken a little beside them.
        float groove = Seams(d, seamWidth * 2.6f, soft);
        b *= 1f - 0.12f * groove;
        return Color.Lerp(new Color(b, b, b), seamColor, seam);
    }

    /// <summary>Coverage of the seams at a surface direction.</summary>
    public static float Seams(Vector3 d, float halfWidth, float soft)
    {
        float s = Noise.Band(d.Y, halfWidth, soft);                        // the equator
        s = MathF.Max(s, Noise.Band(d.Z, halfWidth, soft));                // the great circle across it
        s = MathF.Max(s, Noise.Band(MathF.Abs(d.X) - 0.6f, halfWidth, soft)); // the two end curves
        return s;
    }

    /// <summary>
    /// A picture of the whole ball, lit from the upper left, tinted by <paramref name="tint"/>, on a
    /// clear background: the card and popup picture of a ball type.
    /// </summary>
    public static Texture Picture(Style style, Color tint, float glossiness, int size = 128)
    {
        var texture = new Texture($"BallPicture{style}", size, size);
        var p = texture.Pixels;
        float radius = size * 0.46f, centre = size / 2f;
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, -0.62f));
        // Turned so that the equator tilts and an end curve faces the viewer.
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.35f, 0.25f);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f - centre) / radius, y = (centre - py - 0.5f) / radius;
                float r2 = x * x + y * y;
                float cover = Math.Clamp((1f - MathF.Sqrt(r2)) * radius + 0.5f, 0f, 1f);
                int i = (py * size + px) * 4;
                if (cover <= 0f) { Noise.Put(p, i, 0, 0, 0, 0); continue; }
                var n = new Vector3(x, y, -MathF.Sqrt(MathF.Max(0f, 1f - r2))); // facing the viewer (−Z)
                var surface = At(style, Vector3.Transform(n, turn), 1.5f / radius);
                float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
                var half = Vector3.Normalize(light + new Vector3(0, 0, -1));
                float highlight = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 8f + 56f * glossiness) * (0.15f + 0.6f * glossiness);
                float k = 0.32f + 0.78f * diffuse;
                float rim = 1f - 0.25f * MathF.Pow(MathF.Sqrt(r2), 6f);
                float R = surface.R * tint.R * k * rim + highlight, G = surface.G * tint.G * k * rim + highlight, B = surface.B * tint.B * k * rim + highlight;
                Noise.Put(p, i, R, G, B, cover);
            }
        texture.MarkChanged();
        return texture;
    }
}
