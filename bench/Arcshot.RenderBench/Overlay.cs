using System.Numerics;
using Raylib_cs;

namespace Arcshot.RenderBench;

/// <summary>The UI load over the 3D view, drawn with plain raylib calls by both twins: 30 panels and 12 TTF texts.</summary>
internal sealed unsafe class Overlay : IDisposable
{
    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    public const int PanelCount = 30;

    public static readonly string[] Texts =
    {
        "SCORE 1,240", "BEST 3,880", "ROUND 3 / 5", "TIME 00:42", "x3 COMBO", "PERFECT!",
        "Level 12", "Coins 2,450", "Shots 18", "Streak 6", "Pause", "Settings",
    };

    readonly Font font;
    readonly bool ownFont;
    readonly sbyte*[] utf8 = new sbyte*[Texts.Length];

    public Overlay()
    {
        for (int i = 0; i < Texts.Length; i++) utf8[i] = Utf8(Texts[i]);
        font = LoadFont(32);
        ownFont = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
    }

    /// <summary>A text as a NUL-terminated UTF-8 copy in native memory, so drawing marshals no strings.</summary>
    public static sbyte* Utf8(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        var p = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }

    /// <summary>DejaVu Sans baked at a size (raylib's own font when none is installed).</summary>
    public static Font LoadFont(int size)
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            Console.Error.WriteLine("RenderBench: no DejaVu TTF found; texts use raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, size, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Draw(int width, int height)
    {
        for (int i = 0; i < PanelCount; i++) Raylib.DrawRectangleRounded(Panel(i, width, height), 0.3f, 8, PanelColor(i));
        for (int i = 0; i < Texts.Length; i++) Raylib.DrawTextEx(font, utf8[i], TextPosition(i, width, height), 24, 0.5f, Color.RayWhite);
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

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
        foreach (var p in utf8) System.Runtime.InteropServices.NativeMemory.Free(p);
    }
}
