using System.Numerics;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Look;

/// <summary>
/// The court's painted pictures: a maple floor with a whole court's lines and painted keys, and the
/// backboard with its border and the shooter's square. Court units are half a metre; the hoop stands
/// over the origin and the shooters on the −Z side; the far half mirrors the near one about the
/// half-court line.
/// </summary>
public static class CourtTextures
{
    /// <summary>The floor's extent in court units: x from −HalfWidth to +HalfWidth, z from NearZ to FarZ.</summary>
    public const float HalfWidth = 32f, NearZ = -56f, FarZ = 24f;

    /// <summary>Where the lines of the half court lie (a regulation court in half-metre units).</summary>
    public const float Baseline = 3.15f, SideLine = 15f, HalfCourt = Baseline - 28f, FarBaseline = Baseline - 56f;
    public const float KeyHalfWidth = 2.45f * 2f, FreeThrowZ = Baseline - 11.6f, CircleRadius = 3.6f;
    public const float ThreePointRadius = 13.5f, ThreePointCorner = 13.2f, RestrictedRadius = 2.5f;
    public const float LineHalfWidth = 0.07f;

    static readonly Color Maple = Color.FromHex("#D7A266");
    static readonly Color Apron = Color.FromHex("#8E5A34");
    static readonly Color Paint = Color.FromHex("#1F4E8C");
    static readonly Color LineWhite = Color.FromHex("#F6F3EC");

    /// <summary>The floor picture, 16 pixels a unit: planks along Z, grain, the lines and the painted key.</summary>
    public static Texture Floor(int pixelsPerUnit = 16)
    {
        int w = (int)(2 * HalfWidth * pixelsPerUnit), h = (int)((FarZ - NearZ) * pixelsPerUnit);
        var texture = new Texture("CourtFloor", w, h);
        var p = texture.Pixels;
        float soft = 1.2f / pixelsPerUnit;
        // Rows are independent: painted side by side.
        Parallel.For(0, h, py =>
        {
            // Row 0 is the far end (v = 1).
            float z = FarZ - (py + 0.5f) / pixelsPerUnit;
            for (int px = 0; px < w; px++)
            {
                float x = -HalfWidth + (px + 0.5f) / pixelsPerUnit;
                var wood = Wood(x, z, soft);
                bool inside = MathF.Abs(x) <= SideLine && z <= Baseline && z >= FarBaseline;
                var c = inside ? Tint(Maple, wood) : Tint(Apron, wood);
                // Each half is marked alike: the far one is the near one mirrored.
                float half = z >= HalfCourt ? z : 2f * HalfCourt - z;
                if (InKey(x, half)) c = Color.Lerp(c, Tint(Paint, 0.85f + 0.15f * wood), 0.88f);
                float line = Lines(x, half, soft);
                if (line > 0f) c = Color.Lerp(c, LineWhite, line);
                Noise.Put(p, (py * w + px) * 4, c.R, c.G, c.B);
            }
        });
        texture.MarkChanged();
        return texture;
    }

    static Color Tint(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>Brightness of the wood: strips 0.6 units wide, each its own shade, staggered butt joints, grain.</summary>
    static float Wood(float x, float z, float soft)
    {
        const float strip = 0.6f, board = 7f;
        int column = (int)MathF.Floor(x / strip);
        float along = z + Noise.Hash(column, 0, 0, 3) * board;
        int piece = (int)MathF.Floor(along / board);
        float shade = 0.86f + 0.12f * Noise.Hash(column, piece, 0, 5);
        float grain = Noise.Fractal(x * 9f, along * 0.9f, column * 31 + piece);
        float k = shade * (0.93f + 0.1f * grain);
        // Thin dark gaps between strips and at the joints.
        float across = x / strip - column;
        float gap = MathF.Max(Noise.Band(MathF.Min(across, 1f - across) * strip, 0f, soft),
                              Noise.Band((along / board - piece) * board, 0f, soft));
        return k * (1f - 0.25f * gap);
    }

    static bool InKey(float x, float z) => MathF.Abs(x) <= KeyHalfWidth && z >= FreeThrowZ && z <= Baseline;

    /// <summary>Coverage of the white lines at a floor point.</summary>
    static float Lines(float x, float z, float soft)
    {
        float hw = LineHalfWidth;
        float c = 0f;
        void Max(float v) { if (v > c) c = v; }
        bool withinSides = MathF.Abs(x) <= SideLine + hw;
        bool withinLength = z <= Baseline + hw && z >= HalfCourt - hw;
        if (withinSides) { Max(Noise.Band(z - Baseline, hw, soft)); Max(Noise.Band(z - HalfCourt, hw, soft)); }
        if (withinLength) Max(Noise.Band(MathF.Abs(x) - SideLine, hw, soft));
        // The key's sides and the free-throw line.
        if (z >= FreeThrowZ - hw && z <= Baseline) Max(Noise.Band(MathF.Abs(x) - KeyHalfWidth, hw, soft));
        if (MathF.Abs(x) <= KeyHalfWidth) Max(Noise.Band(z - FreeThrowZ, hw, soft));
        // Circles: free throw, centre, restricted area (its half towards the court).
        float toFreeThrow = new Vector2(x, z - FreeThrowZ).Length();
        Max(Noise.Band(toFreeThrow - CircleRadius, hw, soft));
        if (withinSides) Max(Noise.Band(new Vector2(x, z - HalfCourt).Length() - CircleRadius, hw, soft));
        float toHoop = new Vector2(x, z).Length();
        if (z <= 0f) Max(Noise.Band(toHoop - RestrictedRadius, hw, soft));
        // The three-point line: the arc, and straight corners down to the baseline.
        float cornerZ = -MathF.Sqrt(ThreePointRadius * ThreePointRadius - ThreePointCorner * ThreePointCorner);
        if (z <= cornerZ) Max(Noise.Band(toHoop - ThreePointRadius, hw, soft));
        else if (z <= Baseline) Max(Noise.Band(MathF.Abs(x) - ThreePointCorner, hw, soft));
        return c;
    }

    /// <summary>
    /// The backboard's face: clear glass with a white border and the shooter's square above the ring
    /// (the ring's plane lies <paramref name="ringAboveBottom"/> of the board's height above its bottom edge).
    /// </summary>
    public static Texture Backboard(float boardWidth, float boardHeight, float ringAboveBottom, int pixelsPerUnit = 64)
    {
        int w = (int)(boardWidth * pixelsPerUnit), h = (int)(boardHeight * pixelsPerUnit);
        var texture = new Texture("Backboard", w, h);
        var p = texture.Pixels;
        float soft = 1.5f / pixelsPerUnit;
        const float border = 0.1f, squareHalfWidth = 0.59f, squareHeight = 0.9f, line = 0.05f;
        for (int py = 0; py < h; py++)
        {
            float y = boardHeight - (py + 0.5f) / pixelsPerUnit;
            for (int px = 0; px < w; px++)
            {
                float x = (px + 0.5f) / pixelsPerUnit - boardWidth / 2f;
                float edge = MathF.Min(boardWidth / 2f - MathF.Abs(x), MathF.Min(y, boardHeight - y));
                float frame = Math.Clamp((border - edge) / soft + 0.5f, 0f, 1f);
                float sq = 0f;
                float sy = y - ringAboveBottom;
                if (sy >= -line && sy <= squareHeight + line) sq = MathF.Max(sq, Noise.Band(MathF.Abs(x) - squareHalfWidth, line, soft));
                if (MathF.Abs(x) <= squareHalfWidth + line)
                {
                    sq = MathF.Max(sq, Noise.Band(sy - squareHeight, line, soft));
                    sq = MathF.Max(sq, Noise.Band(sy, line, soft));
                }
                float mark = MathF.Max(frame, sq);
                // Glass: a cool, faint sheen that brightens towards the top.
                float glass = 0.78f + 0.12f * (y / boardHeight);
                float r = Noise.Lerp(glass * 0.9f, 1f, mark), g = Noise.Lerp(glass * 0.95f, 1f, mark), b = Noise.Lerp(glass, 1f, mark);
                Noise.Put(p, (py * w + px) * 4, r, g, b, Noise.Lerp(0.35f, 1f, mark));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
