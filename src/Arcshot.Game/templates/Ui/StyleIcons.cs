/*
 * Draws six white symbols in code and offers them to the resource library as sprites. Register
 * ties each path to a factory; a factory's first run makes its Lazy field draw the texture through
 * Painter, and later runs wrap that same texture in a new Sprite. The textures are static, so
 * registering with a second library reuses them. Shapes are fractions of the square's side, with y
 * growing downward.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Templates.Ui;

/// <summary>
/// The style's small white symbols, drawn at load time and tinted by the image that shows them:
/// music and sound switches (on and off), a close cross and a back arrow.
/// </summary>
public static class StyleIcons
{
    /// <summary>
    /// UiStyle.IconButton loads its symbol by path, so buttons and Register must share these
    /// constants.
    /// </summary>
    public const string MusicOn = "Sprite/Ui/music_on";
    public const string MusicOff = "Sprite/Ui/music_off";
    public const string SoundOn = "Sprite/Ui/sound_on";
    public const string SoundOff = "Sprite/Ui/sound_off";
    public const string Close = "Sprite/Ui/close";
    public const string Back = "Sprite/Ui/back";

    const int Size = 128;
    static readonly Color Ink = Color.White;

    /// <summary>
    /// Lazy draws once, on the first read of Value, even if several threads ask together; if the
    /// drawing throws, the exception is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Texture> musicOn = new(() => Music(false));
    static readonly Lazy<Texture> musicOff = new(() => Music(true));
    static readonly Lazy<Texture> soundOn = new(() => Speaker(false));
    static readonly Lazy<Texture> soundOff = new(() => Speaker(true));
    static readonly Lazy<Texture> close = new(DrawClose);
    static readonly Lazy<Texture> back = new(DrawBack);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterSprite(MusicOn, () => new Sprite(MusicOn, musicOn.Value));
        resources.RegisterSprite(MusicOff, () => new Sprite(MusicOff, musicOff.Value));
        resources.RegisterSprite(SoundOn, () => new Sprite(SoundOn, soundOn.Value));
        resources.RegisterSprite(SoundOff, () => new Sprite(SoundOff, soundOff.Value));
        resources.RegisterSprite(Close, () => new Sprite(Close, close.Value));
        resources.RegisterSprite(Back, () => new Sprite(Back, back.Value));
    }

    /// <summary>Two beamed eighth notes; the off look is crossed by a slash.</summary>
    public static Texture Music(bool off)
    {
        var t = Painter.NewTexture(off ? "music_off" : "music_on", Size, Size);
        var p = new Painter(t);
        float s = Size;
        Head(p, new Vector2(0.33f * s, 0.76f * s), s);
        Head(p, new Vector2(0.72f * s, 0.68f * s), s);
        // Each stem stands 0.08 right of its head's centre and ends inside the beam, so no gap
        // shows.
        p.StrokeLine(new Vector2(0.41f * s, 0.74f * s), new Vector2(0.41f * s, 0.22f * s), 0.07f * s, Ink);
        p.StrokeLine(new Vector2(0.80f * s, 0.66f * s), new Vector2(0.80f * s, 0.14f * s), 0.07f * s, Ink);
        // The beam ends flush with the stems' outer edges: 0.41 - 0.035 = 0.375 and 0.80 + 0.035 =
        // 0.835.
        p.FillPolygon(new[] { new Vector2(0.375f * s, 0.18f * s), new Vector2(0.835f * s, 0.08f * s), new Vector2(0.835f * s, 0.22f * s), new Vector2(0.375f * s, 0.32f * s) }, Ink);
        if (off) Slash(p, s);
        return t;
    }

    static void Head(Painter p, Vector2 c, float s)
    {
        // A tilted oval note head.
        float a = 0.13f * s, b = 0.095f * s, cos = MathF.Cos(-0.45f), sin = MathF.Sin(-0.45f);
        // Turns the offset from the centre by -0.45 radians into the oval's own axes, then tests
        // it against the ellipse equation. The bounds use a on both axes, because a tilted oval
        // reaches no further than its longer half-axis: with a = 16.64 the first head gets x 23 to
        // 61 and y 78 to 116.
        p.Fill(q =>
        {
            var d = q - c;
            float x = d.X * cos - d.Y * sin, y = d.X * sin + d.Y * cos;
            return x * x / (a * a) + y * y / (b * b) <= 1f;
        }, _ => Ink, ((int)(c.X - a) - 2, (int)(c.Y - a) - 2, (int)(c.X + a) + 3, (int)(c.Y + a) + 3));
    }

    /// <summary>A loudspeaker with sound waves; the off look has a cross instead of the waves.</summary>
    public static Texture Speaker(bool off)
    {
        var t = Painter.NewTexture(off ? "sound_off" : "sound_on", Size, Size);
        var p = new Painter(t);
        float s = Size;
        p.FillPolygon(new[]
        {
            new Vector2(0.12f * s, 0.38f * s), new Vector2(0.30f * s, 0.38f * s), new Vector2(0.52f * s, 0.18f * s),
            new Vector2(0.52f * s, 0.82f * s), new Vector2(0.30f * s, 0.62f * s), new Vector2(0.12f * s, 0.62f * s),
        }, Ink);
        var c = new Vector2(0.52f * s, 0.5f * s);
        if (off)
        {
            p.StrokeLine(new Vector2(0.64f * s, 0.36f * s), new Vector2(0.90f * s, 0.64f * s), 0.08f * s, Ink);
            p.StrokeLine(new Vector2(0.64f * s, 0.64f * s), new Vector2(0.90f * s, 0.36f * s), 0.08f * s, Ink);
        }
        else
        {
            Arc(p, c, 0.18f * s, 0.065f * s);
            Arc(p, c, 0.33f * s, 0.065f * s);
        }
        return t;
    }

    /// <summary>
    /// Paints a ring cut to a wedge opening to the right: a point counts when it is within half the
    /// width of the radius and rises or falls less than 1.1 for each 1 across, about 48 degrees
    /// either way. The inner wave, radius 23.04 and width 8.32, covers distances 18.88 to 27.2.
    /// </summary>
    static void Arc(Painter p, Vector2 c, float radius, float width) =>
        p.Fill(q =>
        {
            var d = q - c;
            float r = d.Length();
            return MathF.Abs(r - radius) <= width / 2 && d.X > 0 && MathF.Abs(d.Y) < d.X * 1.1f;
        }, _ => Ink);

    static void Slash(Painter p, float s)
    {
        // A dark rim under the slash keeps it readable over the symbol.
        p.StrokeLine(new Vector2(0.14f * s, 0.12f * s), new Vector2(0.88f * s, 0.90f * s), 0.16f * s, Color.FromHex("#0F1626"));
        // Must follow the rim, which is twice as wide and would hide it; about 5 pixels of rim
        // stay visible along each side.
        p.StrokeLine(new Vector2(0.14f * s, 0.12f * s), new Vector2(0.88f * s, 0.90f * s), 0.08f * s, Ink);
    }

    static Texture DrawClose()
    {
        var t = Painter.NewTexture("close", Size, Size);
        var p = new Painter(t);
        float s = Size;
        p.StrokeLine(new Vector2(0.26f * s, 0.26f * s), new Vector2(0.74f * s, 0.74f * s), 0.12f * s, Ink);
        p.StrokeLine(new Vector2(0.26f * s, 0.74f * s), new Vector2(0.74f * s, 0.26f * s), 0.12f * s, Ink);
        return t;
    }

    static Texture DrawBack()
    {
        var t = Painter.NewTexture("back", Size, Size);
        var p = new Painter(t);
        float s = Size;
        // The three strokes share the tip at (0.28, 0.5), so shaft and head stay joined if one is
        // moved with the others.
        p.StrokeLine(new Vector2(0.28f * s, 0.5f * s), new Vector2(0.78f * s, 0.5f * s), 0.11f * s, Ink);
        p.StrokeLine(new Vector2(0.28f * s, 0.5f * s), new Vector2(0.52f * s, 0.26f * s), 0.11f * s, Ink);
        p.StrokeLine(new Vector2(0.28f * s, 0.5f * s), new Vector2(0.52f * s, 0.74f * s), 0.11f * s, Ink);
        return t;
    }
}
