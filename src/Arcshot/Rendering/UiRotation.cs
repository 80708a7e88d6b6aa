using System.Numerics;
using Arcshot.Engine.UI;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Images turned in the screen's plane — a swinging meter needle, a shaking picture — drawn turned
/// about their pivot. Turns out of the plane are seen edge-on and ignored.
/// </summary>
internal static class UiRotation
{
    /// <summary>The element's turn in the screen's plane, degrees anticlockwise (y up); 0 when upright.</summary>
    public static float Degrees(RectTransform rect)
    {
        var right = Vector3.Transform(Vector3.UnitX, rect.Rotation);
        if (MathF.Abs(right.Y) < 1e-4f && right.X > 0f) return 0f;
        return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// Draws the image's rectangle (engine pixels, origin bottom-left) turned about the element's
    /// pivot. Partial fills are drawn upright by the caller instead.
    /// </summary>
    public static void Draw(RectTransform rect, float degrees, Vector2 min, Vector2 max, Texture2D? texture, Rectangle source, Color color, int screenHeight)
    {
        var pivot = rect.Position;
        var dest = new Rectangle(pivot.X, screenHeight - pivot.Y, max.X - min.X, max.Y - min.Y);
        var origin = new Vector2(pivot.X - min.X, max.Y - pivot.Y);
        // raylib turns clockwise on its y-down screen.
        if (texture is { } t) Raylib.DrawTexturePro(t, source, dest, origin, -degrees, color);
        else Raylib.DrawRectanglePro(dest, origin, -degrees, color);
    }
}
