using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The game's TTF fonts (DejaVu Sans, regular and bold) baked at a few sizes, with Latin and Cyrillic
/// glyphs. A text picks the nearest baked size at or above what it needs. The glyphs are rasterised
/// and packed on worker threads from the moment the fonts are made (that needs no GPU), so the first
/// frames only upload the atlases they use. Falls back to raylib's own font when no TTF is found,
/// saying so once.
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

    /// <summary>A font's CPU half: glyph images, their places in the atlas, and the atlas picture.</summary>
    sealed class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    const int Padding = 4; // as raylib pads TTF glyphs

    readonly Font?[] regular = new Font?[Sizes.Length];
    readonly Font?[] bold = new Font?[Sizes.Length];
    readonly Task<Glyphs?>?[] regularGlyphs = new Task<Glyphs?>?[Sizes.Length];
    readonly Task<Glyphs?>?[] boldGlyphs = new Task<Glyphs?>?[Sizes.Length];
    readonly int[] codepoints = Codepoints();
    readonly string? regularPath;
    readonly string? boldPath;

    public Fonts(Action<string> log)
    {
        regularPath = FindFont(RegularCandidates, "ARCSHOT_FONT");
        boldPath = FindFont(BoldCandidates, "ARCSHOT_FONT_BOLD") ?? regularPath;
        if (regularPath is null)
        {
            log("Fonts >> Load [no TTF font found (install fonts-dejavu-core); using raylib's built-in font]");
            return;
        }
        byte[]? regularFile = TryRead(regularPath), boldFile = boldPath == regularPath ? regularFile : TryRead(boldPath!);
        for (int i = 0; i < Sizes.Length; i++)
        {
            int size = Sizes[i];
            if (regularFile is not null) regularGlyphs[i] = Task.Run(() => Rasterise(regularFile, size, codepoints));
            if (boldFile is not null) boldGlyphs[i] = Task.Run(() => Rasterise(boldFile, size, codepoints));
        }
    }

    static byte[]? TryRead(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>What raylib's LoadFontEx does before the upload: rasterise the glyphs and pack them into an atlas.</summary>
    static Glyphs? Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var info = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (info is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, size, Padding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                // Glyph images as crops of the atlas, as raylib keeps them.
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        }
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
        var pending = isBold ? boldGlyphs : regularGlyphs;
        var glyphs = pending[i]?.GetAwaiter().GetResult();
        pending[i] = null;
        Font font;
        if (glyphs is null) font = Raylib.LoadFontEx(isBold ? boldPath! : regularPath, Sizes[i], codepoints, codepoints.Length);
        else
        {
            font = new Font
            {
                BaseSize = Sizes[i],
                GlyphCount = glyphs.Count,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
                Recs = glyphs.Recs,
                Glyphs = glyphs.Info,
            };
            Raylib.UnloadImage(glyphs.Atlas);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[i] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var pending in new[] { regularGlyphs, boldGlyphs })
            for (int i = 0; i < pending.Length; i++)
            {
                if (pending[i]?.GetAwaiter().GetResult() is { } g)
                {
                    Raylib.UnloadFontData(g.Info, g.Count);
                    Raylib.MemFree(g.Recs);
                    Raylib.UnloadImage(g.Atlas);
                }
                pending[i] = null;
            }
        if (regularPath is null) return;
        foreach (var f in regular) if (f is { } font) Raylib.UnloadFont(font);
        foreach (var f in bold) if (f is { } font) Raylib.UnloadFont(font);
        Array.Clear(regular);
        Array.Clear(bold);
    }
}
