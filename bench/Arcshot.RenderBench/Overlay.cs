using System.Numerics;
using Raylib_cs;

namespace Arcshot.RenderBench;

/// <summary>The court-like load's UI over the 3D view: where its 30 panels and 12 TTF texts go (an engine canvas builds them).</summary>
internal static unsafe class Overlay
{
    public const int PanelCount = 30;

    public static readonly string[] Texts =
    {
        "SCORE 1,240", "BEST 3,880", "ROUND 3 / 5", "TIME 00:42", "x3 COMBO", "PERFECT!",
        "Level 12", "Coins 2,450", "Shots 18", "Streak 6", "Pause", "Settings",
    };

    /// <summary>A text as a NUL-terminated UTF-8 copy in native memory, so drawing marshals no strings.</summary>
    public static sbyte* Utf8(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        var p = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }

    /// <summary>Panel <paramref name="i"/> in top-left pixels: a row of ten along the top, two along the bottom.</summary>
    public static Rectangle Panel(int i, int width, int height)
    {
        int col = i % 10, row = i / 10;
        return new Rectangle(20 + col * (width - 40) / 10f, row == 0 ? 16 : height - 40 - row * 52, (width - 40) / 10f - 10, 42);
    }

    public static Color PanelColor(int i) => new(20, 24, 36, 170 + i / 10 * 20);

    /// <summary>The top-left corner of text <paramref name="i"/>: six along the top, six above the bottom panels.</summary>
    public static Vector2 TextPosition(int i, int width, int height) =>
        new(28 + (i % 6) * (width - 40) / 6f, i < 6 ? 24 : height - 134);
}
