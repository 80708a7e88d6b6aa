/*
 * Paints three rating pictures in code and offers them to the resource library as sprites.
 * Register hands over factories that read the Lazy fields, so a picture is drawn when its factory
 * first runs or when Prepare forces it, and both paths share one texture. Each Draw method lays
 * its shapes from back to front, ending with the lettering, because later fills blend over earlier
 * ones. Coordinates are pixels with y growing downwards.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Assets.Pictures;

/// <summary>
/// The throw-rating pictures under "Sprite/ShootImages/": "cool" (a golden burst), "not_bad" (a teal
/// ribbon) and "twist" (a violet badge with spin arrows), each with bold lettering. Drawn once per
/// process, on first use.
/// </summary>
public static class ShootImages
{
    public const string Folder = "Sprite/ShootImages/";
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>
    /// Lazy's default mode lets one thread draw while others wait for the same picture, so Prepare
    /// and a sprite factory may overlap. An exception from drawing is kept and thrown again on
    /// later reads.
    /// </summary>
    static readonly Lazy<Texture> cool = new(DrawCool);
    static readonly Lazy<Texture> notBad = new(DrawNotBad);
    static readonly Lazy<Texture> twist = new(DrawTwist);

    /// <summary>Draws every picture now (any thread), each on a core of its own.</summary>
    public static void Prepare() => Parallel.ForEach(new[] { cool, notBad, twist }, t => _ = t.Value);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterSprite(Folder + "cool", () => new Sprite(Folder + "cool", cool.Value));
        resources.RegisterSprite(Folder + "not_bad", () => new Sprite(Folder + "not_bad", notBad.Value));
        resources.RegisterSprite(Folder + "twist", () => new Sprite(Folder + "twist", twist.Value));
    }

    /// <summary>
    /// Set after the Lazy fields above, which works because their factories run later; drawing
    /// directly in an earlier initialiser would see (0, 0).
    /// </summary>
    static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    static Vector2[] Burst(Vector2 centre, Vector2 outer, Vector2 inner, int points, float turn = 0f)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Half a point per step, in radians: 18 points give 10 degrees, so i = 0 lies on the
            // outer ellipse straight to the right and i = 1 on the inner one.
            float a = turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            p[i] = centre + new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y);
        }
        return p;
    }

    /// <summary>
    /// The box spares testing the whole picture: centre x 262 with radius 222 gives columns 39 to
    /// 485, as 486 is exclusive. Both radii must be non-zero.
    /// </summary>
    static void Ellipse(Painter p, Vector2 c, Vector2 r, Color color) =>
        ShootImagesPainting.Fill(p, q => { var d = (q - c) / r; return d.LengthSquared() <= 1f; }, _ => color,
            ((int)(c.X - r.X) - 1, (int)(c.Y - r.Y) - 1, (int)(c.X + r.X) + 2, (int)(c.Y + r.Y) + 2));

    /// <summary>A top-lit vertical gradient inside a shape.</summary>
    static void Shaded(Painter p, Func<Vector2, bool> inside, Color top, Color bottom, float y0, float y1) =>
        ShootImagesPainting.Fill(p, inside, q => Color.Lerp(top, bottom, Math.Clamp((q.Y - y0) / (y1 - y0), 0f, 1f)));

    /// <summary>
    /// Each call paints a new texture; the shared one comes from the Lazy field.
    /// </summary>
    public static Texture DrawCool()
    {
        var t = Painter.NewTexture("cool", Width, Height);
        var p = new Painter(t);
        var shadow = Burst(Centre + new Vector2(6, 8), new Vector2(250, 124), new Vector2(212, 100), 18);
        ShootImagesPainting.Polygon(p, shadow, new Color(0, 0, 0, 0.3f));
        ShootImagesPainting.Polygon(p, Burst(Centre, new Vector2(250, 124), new Vector2(212, 100), 18), Color.FromHex("#B54A00"));
        var face = Burst(Centre, new Vector2(236, 114), new Vector2(200, 92), 18);
        // The gradient runs from 14 to 242, which is 128 minus and plus the face's outer radius of
        // 114.
        Shaded(p, q => Painter.InPolygon(face, q), Color.FromHex("#FFE066"), Color.FromHex("#FF9A1F"), 14, 242);
        // A shine across the upper half.
        ShootImagesPainting.Fill(p, q => Painter.InPolygon(face, q) && ((q - Centre) / new Vector2(190, 80)).LengthSquared() <= 1f && q.Y < Centre.Y - 20,
            _ => new Color(1, 1, 1, 0.18f));
        // 96 is only an upper limit. The text measures 4.72 cap heights plus 0.12 of slant, so
        // (392 - 20) / 4.84 shrinks the cap to about 77 pixels.
        ShootImagesLettering.Draw(p, "COOL!", Centre + new Vector2(0, 4), 96, 392, Color.White, Color.FromHex("#8A2D00"), 10);
        return t;
    }

    public static Texture DrawNotBad()
    {
        var t = Painter.NewTexture("not_bad", Width, Height);
        var p = new Painter(t);
        var dark = Color.FromHex("#0B3D5C");
        // Ribbon tails behind the band.
        Vector2[] Tail(float side) =>
        [
            new(Centre.X + side * 150, 108), new(Centre.X + side * 252, 108), new(Centre.X + side * 218, 150),
            new(Centre.X + side * 252, 192), new(Centre.X + side * 150, 192),
        ];
        // Tails go first so that the band, spanning x 34 to 478, covers their inner ends at 256 ±
        // 150.
        ShootImagesPainting.Polygon(p, Tail(-1), Color.FromHex("#137C88"));
        ShootImagesPainting.Polygon(p, Tail(1), Color.FromHex("#137C88"));
        ShootImagesPainting.Fill(p, q => Painter.InRoundedRect(q, 42, 54, 428, 156, 44), new Color(0, 0, 0, 0.3f));
        ShootImagesPainting.Fill(p, q => Painter.InRoundedRect(q, 34, 44, 444, 160, 48), dark);
        Shaded(p, q => Painter.InRoundedRect(q, 44, 54, 424, 140, 40), Color.FromHex("#5EF0DF"), Color.FromHex("#17A2B8"), 54, 194);
        ShootImagesPainting.Fill(p, q => Painter.InRoundedRect(q, 64, 62, 384, 52, 26), _ => new Color(1, 1, 1, 0.16f));
        // The band spans y 44 to 204, so its middle is 124; the -4 centres the letters on it.
        ShootImagesLettering.Draw(p, "NOT BAD", Centre + new Vector2(0, -4), 84, 384, Color.White, dark, 9);
        return t;
    }

    public static Texture DrawTwist()
    {
        var t = Painter.NewTexture("twist", Width, Height);
        var p = new Painter(t);
        var dark = Color.FromHex("#2A0F55");
        Ellipse(p, Centre + new Vector2(6, 8), new Vector2(222, 104), new Color(0, 0, 0, 0.3f));
        Ellipse(p, Centre, new Vector2(224, 106), dark);
        var r = new Vector2(210, 94);
        Shaded(p, q => ((q - Centre) / r).LengthSquared() <= 1f, Color.FromHex("#C79BFF"), Color.FromHex("#6A2BD9"), 34, 222);
        // Two spin arrows chasing each other round the badge.
        SpinArrow(p, Centre, new Vector2(238, 118), 200, 330, Color.FromHex("#FFE14D"), dark);
        // The same arc half a turn on: 20 + 180 = 200. Each arrow starts 42 degrees past the
        // other's tip.
        SpinArrow(p, Centre, new Vector2(238, 118), 20, 150, Color.FromHex("#FFE14D"), dark);
        ShootImagesLettering.Draw(p, "TWIST!", Centre + new Vector2(0, 2), 92, 372, Color.FromHex("#FFE14D"), dark, 10);
        return t;
    }

    /// <summary>An arc with an arrowhead at its end, on an ellipse round the centre (degrees, clockwise on screen).</summary>
    static void SpinArrow(Painter p, Vector2 c, Vector2 r, float fromDeg, float toDeg, Color color, Color outline)
    {
        const int Segments = 20;
        Vector2 At(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180f) * r.X, MathF.Sin(deg * MathF.PI / 180f) * r.Y);
        var arc = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++) arc[i] = At(fromDeg + (toDeg - fromDeg) * i / Segments);
        ShootImagesPainting.Polyline(p, arc, 20f, outline);
        ShootImagesPainting.Polyline(p, arc, 11f, color);
        var tip = At(toDeg + 8);
        var back = At(toDeg - 6);
        // The chord from 6 degrees before the arc's end to 8 past it stands in for the tangent, so
        // the head follows the curve.
        var dir = Vector2.Normalize(tip - back);
        var side = new Vector2(-dir.Y, dir.X);
        var head = new[] { tip + dir * 6, back + side * 20, back - side * 20 };
        var headOutline = new[] { tip + dir * 14, back + side * 28 - dir * 4, back - side * 28 - dir * 4 };
        // Painted over the finished arc, so a dark line crosses the shaft behind the head.
        ShootImagesPainting.Polygon(p, headOutline, outline);
        ShootImagesPainting.Polygon(p, head, color);
    }
}
