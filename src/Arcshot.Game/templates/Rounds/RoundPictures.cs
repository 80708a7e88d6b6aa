using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Script.Assets.Pictures;
using Script.Templates.Ui;

namespace Script.Templates.Rounds;

/// <summary>
/// The round screen's pictures: the accuracy gauge and its needle, the power ring, the twist
/// control's face and aim marker, and the main button's face. Drawn once per process, on first use.
/// The gauges mark where a stop rates best: green for "cool", yellow for "not bad" (blue and pale
/// yellow in the colour-safe palette), with dark edges between the zones and the poor zones hatched.
/// </summary>
public static class RoundPictures
{
    public const string AccuracyGauge = "Sprite/Round/accuracy_gauge";
    public const string AccuracyNeedle = "Sprite/Round/accuracy_needle";
    public const string PowerTrack = "Sprite/Round/power_track";
    public const string PowerRing = "Sprite/Round/power_ring";
    public const string TwistFace = "Sprite/Round/twist_face";
    public const string Ring = "Sprite/Round/ring";
    public const string AimMarker = "Sprite/Round/aim_marker";
    public const string MainFace = "Sprite/Round/main_face";

    /// <summary>The accuracy arc, degrees anticlockwise from the right: the needle points up at its middle.</summary>
    public static readonly Script.Round.Limit AccuracyArc = new(30f, 150f);

    // The gauge picture: 512 × 288 pixels, the needle's hub near the bottom middle.
    public const int GaugeWidth = 512, GaugeHeight = 288;
    public static readonly Vector2 GaugeHub = new(256, 262);
    public const float GaugeOuter = 244, GaugeInner = 176;

    public static Color Good => Palette.Win;
    public static Color Fair => Palette.Fair;
    public static Color Poor => Palette.Lose;

    static readonly Lazy<Texture> gauge = new(DrawAccuracyGauge);
    static readonly Lazy<Texture> needle = new(DrawNeedle);
    static readonly Lazy<Texture> powerTrack = new(() => DrawPowerTrack(256));
    static readonly Lazy<Texture> powerRing = new(() => DrawPowerRing(256));
    static readonly Lazy<Texture> twistFace = new(() => DrawTwistFace(256));
    static readonly Lazy<Texture> ring = new(() => DrawRing(256));
    static readonly Lazy<Texture> aim = new(() => DrawAimMarker(96));
    static readonly Lazy<Texture> mainFace = new(() => DrawMainFace(256));

    /// <summary>Draws every picture now (any thread), each on a core of its own.</summary>
    public static void Prepare() =>
        Parallel.ForEach(new[] { gauge, needle, powerTrack, powerRing, twistFace, ring, aim, mainFace }, t => _ = t.Value);

    public static void Register(ResourceLibrary resources)
    {
        void Add(string path, Lazy<Texture> texture) => resources.RegisterSprite(path, () => new Sprite(path, texture.Value));
        // The two zone pictures keep their pixels: a change of palette repaints them in place.
        resources.RegisterSprite(AccuracyGauge, () => new Sprite(AccuracyGauge, gauge.Value), repainted: true);
        Add(AccuracyNeedle, needle);
        resources.RegisterSprite(PowerTrack, () => new Sprite(PowerTrack, powerTrack.Value), repainted: true);
        Add(PowerRing, powerRing);
        Add(TwistFace, twistFace);
        Add(Ring, ring);
        Add(AimMarker, aim);
        Add(MainFace, mainFace);
    }

    /// <summary>The colour of a meter value's zone, alone on its axis (the other meter stopped perfectly).</summary>
    static Color Zone(float error) => MathF.Abs(error) < 0.1f ? Good : MathF.Abs(error) < 0.25f ? Fair : Poor;

    /// <summary>
    /// A zone's colour with the marks that tell the zones apart without it: a dark edge where two
    /// zones meet (<paramref name="edge"/>: how close to a border counts, in the same units as the
    /// error) and diagonal hatching over the poor zones.
    /// </summary>
    static Color MarkedZone(float error, float edge, Vector2 q)
    {
        float e = MathF.Abs(error);
        if (MathF.Abs(e - 0.1f) < edge || MathF.Abs(e - 0.25f) < edge) return Palette.Track;
        var zone = Zone(error);
        if (e >= 0.25f && ((int)(q.X + q.Y) & 15) < 5) return Color.Lerp(zone, Color.Black, 0.4f);
        return zone;
    }

    /// <summary>Paints the zone pictures again in the current palette, where they were already drawn (main thread).</summary>
    public static void Repaint()
    {
        static void Again(Lazy<Texture> made, Func<Texture> draw)
        {
            if (!made.IsValueCreated) return;
            var fresh = draw();
            fresh.Pixels.CopyTo(made.Value.Pixels, 0);
            made.Value.MarkChanged();
        }
        Again(gauge, DrawAccuracyGauge);
        Again(powerTrack, () => DrawPowerTrack(256));
    }

    public static Texture DrawAccuracyGauge()
    {
        var t = Painter.NewTexture("accuracy_gauge", GaugeWidth, GaugeHeight);
        var p = new Painter(t);
        var hub = GaugeHub;
        float min = AccuracyArc.Min, max = AccuracyArc.Max, centre = (min + max) / 2, leg = (max - min) / 2;
        // Angle of a pixel about the hub, anticlockwise from the right with y up.
        float Angle(Vector2 q) => MathF.Atan2(hub.Y - q.Y, q.X - hub.X) * 180f / MathF.PI;
        bool InBand(Vector2 q, float outer, float inner, float pad)
        {
            float d = Vector2.Distance(q, hub), a = Angle(q);
            return d <= outer && d >= inner && a >= min - pad && a <= max + pad;
        }
        ShootImagesPainting.Fill(p, q => InBand(q, GaugeOuter + 10, GaugeInner - 10, 4), _ => Palette.Track with { A = 0.9f });
        ShootImagesPainting.Fill(p, q => InBand(q, GaugeOuter, GaugeInner, 0), q =>
        {
            // Edges about 4 pixels wide at the band's middle radius.
            var zone = MarkedZone((centre - Angle(q)) / leg, 1.1f / leg, q);
            // Lighter towards the outside edge.
            float k = (Vector2.Distance(q, hub) - GaugeInner) / (GaugeOuter - GaugeInner);
            return Color.Lerp(Color.Lerp(zone, Color.Black, 0.25f), zone, k);
        });
        // Ticks every tenth of the arc, a long one in the middle.
        for (int i = 0; i <= 10; i++)
        {
            float a = (min + (max - min) * i / 10f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float inner = i == 5 ? GaugeInner - 6 : GaugeInner + 40;
            p.StrokeLine(hub + dir * inner, hub + dir * (GaugeOuter - 4), i == 5 ? 7 : 4, Palette.Track with { A = 0.75f });
        }
        p.FillCircle(hub, 26, Palette.Track);
        p.FillCircle(hub, 18, Palette.Text);
        return t;
    }

    /// <summary>The needle points right (+x) from its hub at the picture's left: rotated, it swings about its pivot.</summary>
    public static Texture DrawNeedle()
    {
        var t = Painter.NewTexture("accuracy_needle", 256, 48);
        var p = new Painter(t);
        var shape = new[] { new Vector2(0, 24), new Vector2(18, 8), new Vector2(232, 19), new Vector2(252, 24), new Vector2(232, 29), new Vector2(18, 40) };
        ShootImagesPainting.Polygon(p, shape, Palette.Track);
        var inner = new[] { new Vector2(8, 24), new Vector2(22, 13), new Vector2(230, 21.5f), new Vector2(244, 24), new Vector2(230, 26.5f), new Vector2(22, 35) };
        ShootImagesPainting.Polygon(p, inner, Palette.Text);
        return t;
    }

    // The power ring's band, as shares of the picture's half size.
    const float RingOuter = 0.9f, RingInner = 0.6f;

    /// <summary>
    /// The power meter's coloured ring on its dark track. The meter's fill covers it from the top
    /// anticlockwise, so the colour shows clockwise from the top as far as the power reached: a stop
    /// with the colour up to a share s of the ring gives the value s − 0.5. Green and yellow mark the
    /// "cool" and "not bad" stops, with a notch at the best one.
    /// </summary>
    public static Texture DrawPowerTrack(int size)
    {
        var t = Painter.NewTexture("power_track", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        float r = size / 2f, outer = r * RingOuter, inner = r * RingInner;
        ShootImagesPainting.Fill(p, q => Vector2.Distance(q, c) <= r - 1, Palette.Track with { A = 0.9f });
        ShootImagesPainting.Fill(p, q => { float d = Vector2.Distance(q, c); return d <= outer && d >= inner; }, q =>
        {
            float share = MathF.Atan2(q.X - c.X, c.Y - q.Y) / MathF.Tau;
            if (share < 0) share += 1;
            var zone = MarkedZone(share - 0.5f - 0.1f, 0.006f, q);
            float k = (Vector2.Distance(q, c) - inner) / (outer - inner);
            return Color.Lerp(Color.Lerp(zone, Color.Black, 0.2f), zone, k);
        });
        ShootImagesPainting.Fill(p, q => Vector2.Distance(q, c) <= inner - 4, Palette.Panel);
        float a = 0.6f * MathF.Tau;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        p.StrokeLine(c + dir * (inner - 10), c + dir * (r - 3), 6, Palette.Text);
        return t;
    }

    /// <summary>The dark cover over the power ring: the meter's radial fill.</summary>
    public static Texture DrawPowerRing(int size)
    {
        var t = Painter.NewTexture("power_ring", size, size);
        var c = new Vector2(size / 2f);
        float r = size / 2f;
        ShootImagesPainting.Fill(new Painter(t), q => { float d = Vector2.Distance(q, c); return d <= r * RingOuter + 2 && d >= r * RingInner - 2; },
            // Not quite opaque: the zones ahead show faintly through it.
            Color.Lerp(Palette.Track, Palette.NightLight, 0.35f) with { A = 0.82f });
        return t;
    }

    public static Texture DrawTwistFace(int size)
    {
        var t = Painter.NewTexture("twist_face", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        float r = size / 2f;
        p.FillCircle(c + new Vector2(0, 5), r - 6, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, r - 8, Color.FromHex("#2A0F55"));
        ShootImagesPainting.Fill(p, q => Vector2.Distance(q, c) <= r - 16, q => Color.Lerp(Color.FromHex("#B57BFF"), Color.FromHex("#5B1FC9"), q.Y / size));
        // A spiral of shrinking arcs: the spin.
        var yellow = Color.FromHex("#FFE14D");
        const int Steps = 60;
        for (int i = 1; i <= Steps; i++)
        {
            float a0 = (i - 1) / (float)Steps * 1.6f * MathF.Tau, a1 = i / (float)Steps * 1.6f * MathF.Tau;
            float r0 = r * (0.62f - 0.4f * (i - 1) / Steps), r1 = r * (0.62f - 0.4f * i / Steps);
            var q0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0 - new Vector2(0, 14);
            var q1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1 - new Vector2(0, 14);
            p.StrokeLine(q0, q1, 14 - 6f * i / Steps, yellow);
        }
        return t;
    }

    /// <summary>A thin white ring: the twist offer's clock.</summary>
    public static Texture DrawRing(int size)
    {
        var t = Painter.NewTexture("ring", size, size);
        var c = new Vector2(size / 2f);
        new Painter(t).FillRing(c, size / 2f - 1, size / 2f - 10, Color.White);
        return t;
    }

    public static Texture DrawAimMarker(int size)
    {
        var t = Painter.NewTexture("aim_marker", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        p.FillRing(c, size * 0.46f, size * 0.34f, Color.FromHex("#2A0F55"));
        p.FillRing(c, size * 0.43f, size * 0.37f, Color.FromHex("#FFE14D"));
        p.FillCircle(c, size * 0.14f, Color.FromHex("#2A0F55"));
        p.FillCircle(c, size * 0.1f, Color.FromHex("#FFE14D"));
        return t;
    }

    /// <summary>The main button: an orange ball-like disc.</summary>
    public static Texture DrawMainFace(int size)
    {
        var t = Painter.NewTexture("main_face", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        float r = size / 2f;
        p.FillCircle(c + new Vector2(0, 6), r - 6, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, r - 8, Palette.OrangeDark);
        ShootImagesPainting.Fill(p, q => Vector2.Distance(q, c) <= r - 16, q => Color.Lerp(Color.FromHex("#FFA24D"), Palette.Orange, q.Y / size));
        p.FillRing(c, r * 0.7f, r * 0.66f, new Color(1, 1, 1, 0.25f));
        return t;
    }
}
