using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script.Templates.Ui;

namespace Script.Assets.Pictures;

/// <summary>The game's small pictures, drawn at load time: coin, energy bolt, experience star, ball, sky.</summary>
public static class Icons
{
    public const string Coin = "Sprite/Icons/coin";
    public const string EnergyBolt = "Sprite/Icons/energy";
    public const string Star = "Sprite/Icons/experience";
    public const string Ball = "Sprite/Icons/ball";
    public const string Sky = "Sprite/Scenery/sky";
    public const string Backdrop = "Sprite/Scenery/backdrop";

    // Pictures are drawn once per process (on any thread) and shared by every engine.
    static readonly Lazy<Texture> coin = new(() => DrawCoin(128));
    static readonly Lazy<Texture> bolt = new(() => DrawBolt(128));
    static readonly Lazy<Texture> star = new(() => DrawStar(128));
    static readonly Lazy<Texture> ball = new(() => DrawBall(256, Color.FromHex("#E8772E")));
    static readonly Lazy<Texture> sky = new(() => DrawSky(512, 256));
    static readonly Lazy<Texture> backdrop = new(() => DrawBackdrop(64, 256));

    /// <summary>Draws every picture now (start-up does it beside the window's opening).</summary>
    public static void Prepare()
    {
        // Each picture on a core of its own: start-up waits for the slowest, not for the sum.
        Parallel.ForEach(new[] { bolt, star, ball, coin, backdrop, sky }, t => _ = t.Value);
    }

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterSprite(Coin, () => new Sprite(Coin, coin.Value));
        resources.RegisterSprite(EnergyBolt, () => new Sprite(EnergyBolt, bolt.Value));
        resources.RegisterSprite(Star, () => new Sprite(Star, star.Value));
        resources.RegisterSprite(Ball, () => new Sprite(Ball, ball.Value));
        resources.RegisterSprite(Sky, () => new Sprite(Sky, sky.Value));
        resources.RegisterSprite(Backdrop, () => new Sprite(Backdrop, backdrop.Value));
    }

    /// <summary>
    /// A gold coin face on: a milled darker rim, a domed face lit from the upper left, an engraved
    /// ring and a raised star, so it reads as money even at the header's size.
    /// </summary>
    public static Texture DrawCoin(int size)
    {
        var t = Painter.NewTexture("coin", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        float rim = size * 0.48f, face = size * 0.39f;
        var rimDark = Color.FromHex("#9A5B12");
        var rimLight = Color.FromHex("#D8951F");
        // The rim: milled, light and dark notches around the edge.
        p.Fill(q => Vector2.DistanceSquared(q, c) <= rim * rim, q =>
        {
            var d = q - c;
            float notch = MathF.Sin(MathF.Atan2(d.Y, d.X) * 28f) > 0 ? 1f : 0.72f;
            float lit = Math.Clamp(0.5f - (d.X + d.Y) / (rim * 2.4f), 0f, 1f);
            return Color.Lerp(rimDark, rimLight, lit * notch);
        });
        // The face: a dome, bright at the upper left, deep gold at the lower right.
        var top = Color.FromHex("#FFE587");
        var deep = Color.FromHex("#E39A1E");
        p.Fill(q => Vector2.DistanceSquared(q, c) <= face * face, q =>
        {
            float k = Vector2.Distance(q, c - new Vector2(face * 0.45f, face * 0.45f)) / (face * 1.9f);
            return Color.Lerp(top, deep, Math.Clamp(k, 0f, 1f));
        });
        p.FillRing(c, face * 0.86f, face * 0.78f, Color.FromHex("#C98217"));
        // The raised star: a dark shadow below and right, the light face over it.
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? face * 0.58f : face * 0.25f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            star[i] = c + new Vector2(0, size * 0.01f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.FillPolygon(star.Select(v => v + new Vector2(size * 0.025f, size * 0.03f)).ToArray(), Color.FromHex("#A8640F"));
        p.FillPolygon(star, Color.FromHex("#FFF1B8"));
        // A glint on the upper-left rim.
        p.Fill(q =>
        {
            var d = q - c;
            float r2 = d.LengthSquared();
            return r2 <= rim * rim * 0.92f && r2 >= face * face * 1.1f && d.X < 0 && d.Y < 0 && MathF.Abs(d.X - d.Y) < rim * 0.5f;
        }, _ => Color.FromHex("#FFF6D0"));
        return t;
    }

    public static Texture DrawBolt(int size)
    {
        var t = Painter.NewTexture("energy", size, size);
        var p = new Painter(t);
        float s = size;
        var bolt = new[]
        {
            new Vector2(0.58f * s, 0.04f * s), new Vector2(0.18f * s, 0.56f * s), new Vector2(0.46f * s, 0.56f * s),
            new Vector2(0.38f * s, 0.96f * s), new Vector2(0.82f * s, 0.40f * s), new Vector2(0.52f * s, 0.40f * s),
        };
        p.FillPolygon(bolt.Select(v => v + new Vector2(3, 3)).ToArray(), Color.FromHex("#00000066"));
        p.FillPolygon(bolt, Palette.Energy);
        return t;
    }

    public static Texture DrawStar(int size)
    {
        var t = Painter.NewTexture("experience", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f, size * 0.53f);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? size * 0.47f : size * 0.2f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.FillPolygon(pts, Palette.Experience);
        return t;
    }

    /// <summary>A basketball seen from the front: orange leather, dark seams.</summary>
    public static Texture DrawBall(int size, Color leather)
    {
        var t = Painter.NewTexture("ball", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        float r = size * 0.46f;
        var dark = Color.Lerp(leather, Color.Black, 0.35f);
        p.Fill(q => Vector2.DistanceSquared(q, c) <= r * r, q =>
        {
            // soft shading: lighter at the upper left
            float k = Vector2.Distance(q, c - new Vector2(r * 0.35f, r * 0.35f)) / (r * 1.6f);
            return Color.Lerp(Color.Lerp(leather, Color.White, 0.18f), dark, Math.Clamp(k, 0, 1));
        });
        var seam = Color.FromHex("#2A1408");
        float w = size * 0.025f;
        p.StrokeLine(c - new Vector2(r, 0), c + new Vector2(r, 0), w, seam);
        p.StrokeLine(c - new Vector2(0, r), c + new Vector2(0, r), w, seam);
        p.Fill(q =>
        {
            float d1 = MathF.Abs(Vector2.Distance(q, c - new Vector2(r * 1.35f, 0)) - r * 0.95f);
            float d2 = MathF.Abs(Vector2.Distance(q, c + new Vector2(r * 1.35f, 0)) - r * 0.95f);
            return (d1 < w / 2 || d2 < w / 2) && Vector2.DistanceSquared(q, c) <= r * r;
        }, _ => seam);
        return t;
    }

    /// <summary>
    /// The sky dome's picture, wrapped round it from pole to pole (its middle row is the horizon): an
    /// evening sky, deep blue overhead through violet to a warm glow low down, with drifts of cloud lit
    /// from below, so that the dome's slow turn shows. The clouds are sampled on the sphere itself, so
    /// the picture's seam does not show.
    /// </summary>
    public static Texture DrawSky(int width, int height)
    {
        var t = Painter.NewTexture("sky", width, height);
        var px = t.Pixels;
        var zenith = Color.FromHex("#0E1A3F");
        var high = Color.FromHex("#27407A");
        var violet = Color.FromHex("#6A5A9C");
        var rose = Color.FromHex("#D9817A");
        var horizon = Color.FromHex("#F6B26B");
        var cloudLit = Color.FromHex("#FFC99A");
        var cloudHigh = Color.FromHex("#B7B3D6");
        var cloudShade = Color.FromHex("#4A4470");
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1); // 0 top .. 1 bottom
            float elevation = (0.5f - v) * 180f; // degrees above the horizon
            var c = elevation > 55f ? Color.Lerp(zenith, high, (90f - elevation) / 35f)
                : elevation > 28f ? Color.Lerp(high, violet, (55f - elevation) / 27f)
                : elevation > 10f ? Color.Lerp(violet, rose, (28f - elevation) / 18f)
                : elevation > 0f ? Color.Lerp(rose, horizon, (10f - elevation) / 10f)
                : horizon;
            float lat = elevation * MathF.PI / 180f;
            // Clouds thin out towards the zenith and sit in a band low and middling over the stands.
            float band = elevation <= 2f ? 0f : MathF.Min(1f, (elevation - 2f) / 10f) * MathF.Max(0f, 1f - elevation / 75f);
            for (int x = 0; x < width; x++)
            {
                var pixel = c;
                if (band > 0f)
                {
                    float lon = x / (float)width * MathF.PI * 2f;
                    var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat) * 2.2f, MathF.Cos(lat) * MathF.Sin(lon));
                    var q = dir * 3.2f;
                    float n = 0.55f * Script.Assets.Look.Noise.Value(q, 3) + 0.3f * Script.Assets.Look.Noise.Value(q * 2.3f, 5)
                        + 0.15f * Script.Assets.Look.Noise.Value(q * 5.1f, 9);
                    float cover = Math.Clamp((n - 0.52f) / 0.16f, 0f, 1f) * band;
                    if (cover > 0f)
                    {
                        // Lit warm underneath and low down, cooler and darker higher up.
                        float warm = Math.Clamp(1f - elevation / 40f, 0f, 1f);
                        var lit = Color.Lerp(cloudHigh, cloudLit, warm);
                        var cloud = Color.Lerp(cloudShade, lit, Math.Clamp((n - 0.5f) / 0.25f, 0.25f, 1f));
                        pixel = Color.Lerp(c, cloud, cover * 0.85f);
                    }
                }
                int i = (y * width + x) * 4;
                px[i] = (byte)(pixel.R * 255); px[i + 1] = (byte)(pixel.G * 255); px[i + 2] = (byte)(pixel.B * 255); px[i + 3] = 255;
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The boot screen's backdrop: a vertical night gradient.</summary>
    public static Texture DrawBackdrop(int width, int height)
    {
        var t = Painter.NewTexture("backdrop", width, height);
        new Painter(t).VerticalGradient(Palette.NightLight, Palette.Night);
        return t;
    }
}
