using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The game's TTF fonts (DejaVu Sans, regular and bold) baked at a few sizes, with Latin and Cyrillic
/// glyphs. A text picks the nearest baked size at or above what it needs. Falls back to raylib's own
/// font when no TTF is found, saying so once.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    static readonly int[] Sizes = { 16, 24, 32, 48, 72, 112 };
    static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };
    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    readonly Font?[] regular = new Font?[Sizes.Length];
    readonly Font?[] bold = new Font?[Sizes.Length];
    readonly int[] codepoints = Codepoints();
    readonly string? regularPath;
    readonly string? boldPath;

    public Fonts(Action<string> log)
    {
        regularPath = FindFont(RegularCandidates, "ARCSHOT_FONT");
        boldPath = FindFont(BoldCandidates, "ARCSHOT_FONT_BOLD") ?? regularPath;
        if (regularPath is null)
            log("Fonts >> Load [no TTF font found (install fonts-dejavu-core); using raylib's built-in font]");
    }

    static string? FindFont(string[] candidates, string envName)
    {
        var fromEnv = Environment.GetEnvironmentVariable(envName);
        if (!string.IsNullOrEmpty(fromEnv) && File.Exists(fromEnv)) return fromEnv;
        return candidates.FirstOrDefault(File.Exists);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2022, 0x00D7, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2605, 0x2713, 0x25B6, 0x2190, 0x2192 });
        return list.ToArray();
    }

    /// <summary>The baked font for a pixel size: the smallest baked size at or above it, baked on first use.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        var set = isBold ? bold : regular;
        if (set[i] is { } f) return f;
        if (regularPath is null) return (set[i] = Raylib.GetFontDefault()).Value;
        var font = Raylib.LoadFontEx(isBold ? boldPath! : regularPath, Sizes[i], codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[i] = font;
        return font;
    }

    public void Dispose()
    {
        if (regularPath is null) return;
        foreach (var f in regular) if (f is { } font) Raylib.UnloadFont(font);
        foreach (var f in bold) if (f is { } font) Raylib.UnloadFont(font);
        Array.Clear(regular);
        Array.Clear(bold);
    }
}
