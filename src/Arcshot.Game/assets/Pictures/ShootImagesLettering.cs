using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Script.Assets.Pictures;

/// <summary>
/// Bold capital lettering drawn with round-ended strokes, for pictures made in code. Glyphs are
/// centre lines on a cap height of 1 (y up from the baseline); only the letters the game's pictures
/// use are defined.
/// </summary>
public static class ShootImagesLettering
{
    /// <summary>Stroke width as a share of the cap height.</summary>
    public const float Weight = 0.22f;
    const float Gap = 0.14f;
    const float SpaceWidth = 0.32f;

    sealed record Glyph(float Width, Vector2[][] Strokes);

    static readonly Dictionary<char, Glyph> glyphs = new()
    {
        ['A'] = new(0.72f, [[new(0, 0), new(0.36f, 1), new(0.72f, 0)], [new(0.15f, 0.36f), new(0.57f, 0.36f)]]),
        ['B'] = new(0.66f, [
            [new(0.36f, 0.53f), new(0, 0.53f), new(0, 1), .. Arc(new(0.36f, 0.765f), 0.27f, 0.235f, 90, -90, 10)],
            [new(0, 0.53f), new(0, 0), .. Arc(new(0.38f, 0.265f), 0.28f, 0.265f, -90, 90, 10), new(0.3f, 0.53f)]]),
        ['C'] = new(0.78f, [Arc(new(0.42f, 0.5f), 0.42f, 0.5f, 48, 312, 24)]),
        ['D'] = new(0.74f, [[new(0.3f, 0), new(0, 0), new(0, 1), new(0.3f, 1), .. Arc(new(0.3f, 0.5f), 0.44f, 0.5f, 90, -90, 16), new(0.3f, 0)]]),
        ['I'] = new(0f, [[new(0, 0), new(0, 1)]]),
        ['L'] = new(0.56f, [[new(0, 1), new(0, 0), new(0.56f, 0)]]),
        ['N'] = new(0.7f, [[new(0, 0), new(0, 1), new(0.7f, 0), new(0.7f, 1)]]),
        ['O'] = new(0.86f, [Arc(new(0.43f, 0.5f), 0.43f, 0.5f, 0, 360, 32)]),
        ['S'] = new(0.66f, [[
            .. Arc(new(0.33f, 0.755f), 0.3f, 0.245f, 25, 270, 14),
            .. Arc(new(0.33f, 0.255f), 0.33f, 0.255f, 90, -155, 14)]]),
        ['T'] = new(0.72f, [[new(0, 1), new(0.72f, 1)], [new(0.36f, 1), new(0.36f, 0)]]),
        ['W'] = new(0.98f, [[new(0, 1), new(0.24f, 0), new(0.49f, 0.7f), new(0.74f, 0), new(0.98f, 1)]]),
        ['!'] = new(0f, [[new(0, 1), new(0, 0.36f)], [new(0, 0.02f), new(0, 0f)]]),
    };

    /// <summary>Points along an elliptical arc from one angle to another (degrees, anticlockwise from +x).</summary>
    static Vector2[] Arc(Vector2 centre, float rx, float ry, float fromDeg, float toDeg, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return points;
    }

    /// <summary>The width of a text in cap heights, strokes included.</summary>
    public static float Measure(string text)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            w += text[i] == ' ' ? SpaceWidth : glyphs[text[i]].Width + Weight;
            if (i < text.Length - 1) w += Gap;
        }
        return w;
    }

    /// <summary>
    /// Draws a text centred on <paramref name="centre"/> (pixels from the top-left) with the cap height
    /// <paramref name="cap"/>: a drop shadow, an outline, then the letters. Slanted by <paramref name="slant"/>
    /// (a share of the height) for a lively look. The cap height shrinks so that the text, outline
    /// included, fits <paramref name="maxWidth"/>.
    /// </summary>
    public static void Draw(Painter painter, string text, Vector2 centre, float cap, float maxWidth, Color fill, Color outline, float outlineWidth, float slant = 0.12f)
    {
        cap = MathF.Min(cap, (maxWidth - 2 * outlineWidth) / (Measure(text) + slant));
        float width = (Measure(text) + slant) * cap;
        var origin = new Vector2(centre.X - width / 2 + Weight * cap / 2, centre.Y + cap / 2);
        var shadow = new Vector2(cap * 0.05f, cap * 0.07f);
        Stroke(painter, text, origin + shadow, cap, slant, Weight * cap + outlineWidth * 2, new Color(0, 0, 0, 0.35f));
        Stroke(painter, text, origin, cap, slant, Weight * cap + outlineWidth * 2, outline);
        Stroke(painter, text, origin, cap, slant, Weight * cap, fill);
    }

    static void Stroke(Painter painter, string text, Vector2 origin, float cap, float slant, float width, Color color)
    {
        float x = 0;
        foreach (char c in text)
        {
            if (c == ' ') { x += SpaceWidth + Gap; continue; }
            var g = glyphs[c];
            foreach (var stroke in g.Strokes)
            {
                var points = new Vector2[stroke.Length];
                for (int i = 0; i < stroke.Length; i++)
                    points[i] = new(origin.X + (x + stroke[i].X + stroke[i].Y * slant) * cap, origin.Y - stroke[i].Y * cap);
                ShootImagesPainting.Polyline(painter, points, width, color);
            }
            x += g.Width + Weight + Gap;
        }
    }
}
