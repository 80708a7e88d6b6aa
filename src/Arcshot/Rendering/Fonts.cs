using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The game's fonts, each baked at the pixel size it is drawn at: DejaVu Sans, regular and bold, with
/// Latin and Cyrillic glyphs, and a display face (Bebas Neue) for the logo, titles and big numbers,
/// with Latin only. The game's own copies next to the program come first, so every platform draws the
/// same letters; the system's DejaVu (or Arial) stands in when they are missing, and a missing display
/// face falls back to the bold one. A text's size on screen (its font size times the canvas's scale,
/// which holds the window's size and the player's UI scale) picks the atlas of that size: whole pixels
/// up to <see cref="ExactUpTo"/>, above it the next multiple of 2 (4 past 80, 8 past 160), so a text is drawn
/// from glyphs of its own size, or shrunk by a few per cent at most, never enlarged (no blurred
/// letters at 150 % or on a large screen). A face and size is rasterised and packed the first time a
/// text picks it, and only its atlas texture, rectangles and metrics are kept; an atlas no text has
/// picked for <see cref="UnusedFrames"/> frames (after a resize or a change of the UI scale) is let
/// go, so sizes no screen uses cost nothing, and no CPU copy of a glyph or atlas stays behind. The
/// big sizes (<see cref="OnDemandFrom"/> and up) hold only the glyphs their texts have asked for: all
/// of a face's letters at 112 px make an atlas of 8 MB, while a title or a big number needs a few
/// dozen; a text with a letter such an atlas lacks bakes it again with that letter added, before it
/// draws. Falls back to raylib's own font when no TTF is found, saying so once.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    /// <summary>Sizes up to this many pixels are baked exactly; larger ones on a grid of 2 pixels (4 past 80, 8 past 160).</summary>
    internal const int ExactUpTo = 40;
    /// <summary>The smallest and the largest size baked (a larger text is drawn from the largest).</summary>
    internal const int SmallestBaked = 6, LargestBaked = 256;
    /// <summary>An atlas no text picked for this many frames is let go.</summary>
    internal const int UnusedFrames = 1800;

    /// <summary>The folder of the fonts shipped with the game, next to the program.</summary>
    internal static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    internal const string BundledRegular = "DejaVuSans.ttf", BundledBold = "DejaVuSans-Bold.ttf", BundledDisplay = "BebasNeue-Bold.otf";

    static string[] RegularCandidates => new[]
    {
        Path.Combine(BundledFolder, BundledRegular),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };
    static string[] BoldCandidates => new[]
    {
        Path.Combine(BundledFolder, BundledBold),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };
    static string[] DisplayCandidates => new[] { Path.Combine(BundledFolder, BundledDisplay) };

    /// <summary>A font's CPU half: glyph metrics (their images already freed), their places in the atlas, and the atlas picture.</summary>
    sealed class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    const int Padding = 4; // as raylib pads TTF glyphs

    /// <summary>One baked face and size: the font, and for the big sizes the glyphs its atlas holds.</summary>
    sealed class Baking
    {
        public Font Font;
        public SortedSet<int>? Held;
        public int LastUsed;
    }

    // By size and face (see Key).
    readonly Dictionary<int, Baking> baked = new();
    int frame;
    // Which characters each face has (the codepoints lists as tables), so a text's letter the face
    // lacks anyway (drawn as its fallback glyph) never asks for a bake.
    readonly bool[] faceHas = Table(Codepoints());
    readonly bool[] displayHas = Table(Codepoints(latinOnly: true));
    readonly int[] codepoints = Codepoints();
    // The display face has Latin letters only: its atlases hold just those.
    readonly int[] displayCodepoints = Codepoints(latinOnly: true);
    readonly string? regularPath;
    readonly string? boldPath;
    readonly string? displayPath;
    readonly byte[]? regularFile;
    readonly byte[]? boldFile;
    readonly byte[]? displayFile;

    /// <summary>The regular face's file, or null when raylib's built-in font stands in.</summary>
    internal string? RegularPath => regularPath;
    /// <summary>The bold face's file (the regular one when there is no bold).</summary>
    internal string? BoldPath => boldPath;
    /// <summary>The display face's file, or null when the bold face stands in for it.</summary>
    internal string? DisplayPath => displayPath;

    /// <summary>How many of the font's glyphs still hold an image of their own.</summary>
    internal static int GlyphImagesKept(Font font)
    {
        int kept = 0;
        for (int i = 0; i < font.GlyphCount; i++) if (font.Glyphs[i].Image.Data is not null) kept++;
        return kept;
    }

    /// <summary>How many face-and-size atlases have been rasterised so far (each once, when first picked).</summary>
    internal int Baked { get; private set; }

    public Fonts(Action<string> log)
    {
        byte[]? regularFile, boldFile, displayFile;
        (regularPath, regularFile) = FindFont(RegularCandidates, "ARCSHOT_FONT", log);
        (boldPath, boldFile) = FindFont(BoldCandidates, "ARCSHOT_FONT_BOLD", log);
        if (boldPath is null) (boldPath, boldFile) = (regularPath, regularFile);
        if (regularPath is null)
        {
            log("Fonts >> Load [no TTF font found (the game's Fonts folder is missing; install fonts-dejavu-core); using raylib's built-in font]");
            return;
        }
        (displayPath, displayFile) = FindFont(DisplayCandidates, "ARCSHOT_FONT_DISPLAY", log);
        this.regularFile = regularFile;
        this.boldFile = boldFile;
        this.displayFile = displayFile;
    }

    /// <summary>The largest font file read (a font of the game's kind is a few hundred kilobytes).</summary>
    const long MaxFontBytes = 64L << 20;

    /// <summary>
    /// The file's bytes when it is a regular file that reads as a TrueType or OpenType font and gives
    /// glyphs; otherwise null, with <paramref name="problem"/> saying why. Special files (a device, a
    /// pipe) report no length and are never opened, so a pipe cannot hang the start.
    /// </summary>
    internal static byte[]? ReadFont(string path, out string problem)
    {
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder"; return null; }
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "it does not exist"; return null; }
            if (info.Length == 0) { problem = "it is empty or not a regular file"; return null; }
            if (info.Length > MaxFontBytes) { problem = $"it is too large for a font ({info.Length} bytes)"; return null; }
            var bytes = File.ReadAllBytes(path);
            if (HeaderProblem(bytes) is { } bad) { problem = bad; return null; }
            if (!GivesGlyphs(bytes)) { problem = "raylib finds no glyphs in it"; return null; }
            problem = "";
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Why the bytes are not a font's table directory with the tables a TrueType rasteriser reads, or null.</summary>
    internal static string? HeaderProblem(ReadOnlySpan<byte> font)
    {
        const int DirectoryStart = 12, Entry = 16;
        if (font.Length < DirectoryStart) return $"it is not a font (only {font.Length} bytes)";
        uint version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            return "it is not a TrueType or OpenType font (no font header)";
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || DirectoryStart + (long)tables * Entry > font.Length) return "its table directory is cut short";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < tables; t++)
        {
            var entry = font.Slice(DirectoryStart + t * Entry, Entry);
            uint offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            if ((ulong)offset + length > (ulong)font.Length) return $"its table '{tag.TrimEnd()}' lies outside the file";
            found.Add(tag);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.Contains(required)) return $"it has no '{required}' table";
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
            return "it has no glyph outlines (neither 'glyf' and 'loca' nor 'CFF ')";
        return null;
    }

    /// <summary>Whether raylib rasterises a letter from the font at all.</summary>
    static bool GivesGlyphs(byte[] file)
    {
        int letter = 'A';
        fixed (byte* data = file)
        {
            var info = Raylib.LoadFontData(data, file.Length, 16, &letter, 1, FontType.Default);
            if (info is null) return false;
            bool drawn = info[0].Image.Data is not null && info[0].Image.Width > 0 && info[0].AdvanceX > 0;
            Raylib.UnloadFontData(info, 1);
            return drawn;
        }
    }

    /// <summary>What raylib's LoadFontEx does before the upload: rasterise the glyphs and pack them into an atlas, keeping no glyph images.</summary>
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
                // Drawing needs only the atlas, the rectangles and the metrics: the glyph bitmaps are
                // in the atlas now, so they go (an image without data is what UnloadFont expects then).
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = default;
            }
            return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        }
    }

    /// <summary>The font the environment names when it is a usable one (else it says why), or the first usable system font.</summary>
    static (string?, byte[]?) FindFont(string[] candidates, string envName, Action<string> log)
    {
        var fromEnv = Environment.GetEnvironmentVariable(envName);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (ReadFont(fromEnv, out var problem) is { } bytes) return (fromEnv, bytes);
            log($"Fonts >> Load [{envName} names '{fromEnv}', which is not used: {problem}; using the default font]");
        }
        foreach (var candidate in candidates)
            if (File.Exists(candidate) && ReadFont(candidate, out _) is { } bytes)
                return (candidate, bytes);
        return (null, null);
    }

    static int[] Codepoints(bool latinOnly = false)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        if (latinOnly)
        {
            list.AddRange(new[] { 0x2026, 0x2013, 0x2014, 0x2019, 0x00D7 });
            return list.ToArray();
        }
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2022, 0x00D7, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2605, 0x2713, 0x25B6, 0x2190, 0x2192 });
        return list.ToArray();
    }

    /// <summary>The smallest size baked with only the glyphs its texts ask for.</summary>
    internal const int OnDemandFrom = 56;

    /// <summary>What a big atlas holds before any text asks: the digits and the space.</summary>
    const string Seed = " 0123456789";

    const int TableSize = 0x2800;

    static bool[] Table(int[] points)
    {
        var table = new bool[TableSize];
        foreach (int c in points) if (c < TableSize) table[c] = true;
        return table;
    }

    /// <summary>How many glyphs the atlas of a face and size holds (for tests and the memory figures).</summary>
    internal int GlyphsHeld(float pixelSize, bool isBold, bool isDisplay = false) => Pick(pixelSize, isBold, isDisplay, ReadOnlySpan<char>.Empty).GlyphCount;

    /// <summary>How many face-and-size atlases are held now.</summary>
    internal int Held => baked.Count;

    /// <summary>The size a text drawn at <paramref name="pixelSize"/> pixels is baked at: that size in whole pixels (a hair over a whole pixel counts as it), on a coarser grid above <see cref="ExactUpTo"/>.</summary>
    internal static int BakedSize(float pixelSize)
    {
        if (!float.IsFinite(pixelSize)) return SmallestBaked;
        int px = (int)MathF.Ceiling(Math.Clamp(pixelSize, SmallestBaked, LargestBaked) - 0.02f);
        int grid = px <= ExactUpTo ? 1 : px <= 80 ? 2 : px <= 160 ? 4 : 8;
        return Math.Clamp((px + grid - 1) / grid * grid, SmallestBaked, LargestBaked);
    }

    static int Key(int size, bool isBold, bool isDisplay) => size * 4 + (isDisplay ? 2 : isBold ? 1 : 0);

    /// <summary>
    /// Once a frame, after the UI is drawn: every so often lets go of the atlases no text has picked for
    /// <see cref="UnusedFrames"/> frames. Allocates nothing.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0 || regularPath is null) return;
        bool flushed = false;
        foreach (var (key, entry) in baked)
        {
            if (frame - entry.LastUsed < UnusedFrames) continue;
            if (!flushed) { Rlgl.DrawRenderBatchActive(); flushed = true; }
            Raylib.UnloadFont(entry.Font);
            baked.Remove(key);
        }
    }

    /// <summary>The baked font for a pixel size (see <see cref="BakedSize"/>), baked on first use.</summary>
    /// <param name="isDisplay">The display face (logo, titles, big numbers); the bold face when there is none.</param>
    /// <param name="text">What will be drawn with it: a big size's atlas is baked again when it lacks one of its letters.</param>
    public Font Pick(float pixelSize, bool isBold, bool isDisplay, ReadOnlySpan<char> text)
    {
        if (isDisplay && displayFile is null) (isBold, isDisplay) = (true, false);
        if (regularPath is null) return Raylib.GetFontDefault();
        int size = BakedSize(pixelSize);
        int key = Key(size, isBold, isDisplay);
        var has = isDisplay ? displayHas : faceHas;
        if (baked.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Held is not { } have || !Lacks(have, text, has)) return entry.Font;
        }
        var (file, path, points) = isDisplay ? (displayFile!, displayPath!, displayCodepoints)
            : isBold ? (boldFile!, boldPath!, codepoints) : (regularFile!, regularPath, codepoints);
        SortedSet<int>? held = null;
        if (size >= OnDemandFrom)
        {
            held = entry?.Held ?? new SortedSet<int>(Seed.Select(c => (int)c));
            foreach (char c in text) if (c < TableSize && has[c]) held.Add(c);
            points = held.ToArray();
        }
        if (entry is not null)
        {
            // Texts drawn earlier this frame may still wait in raylib's batch with the old atlas.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(entry.Font);
            baked.Remove(key);
        }
        var glyphs = Rasterise(file, size, points);
        Baked++;
        Font font;
        if (glyphs is null) font = Raylib.LoadFontEx(path, size, points, points.Length);
        else
        {
            font = new Font
            {
                BaseSize = size,
                GlyphCount = glyphs.Count,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
                Recs = glyphs.Recs,
                Glyphs = glyphs.Info,
            };
            Raylib.UnloadImage(glyphs.Atlas); // the GPU holds the atlas from here on
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        baked[key] = new Baking { Font = font, Held = held, LastUsed = frame };
        return font;
    }

    /// <summary>
    /// For a text whose size changes from frame to frame (a popup growing in): the face's baked atlas
    /// nearest that size (the smallest at least as large, else the largest) that holds the text's
    /// letters, drawn scaled, so that none of the sizes it passes through is baked; false when the face
    /// has none yet. Allocates nothing.
    /// </summary>
    public bool TryPickBaked(float pixelSize, bool isBold, bool isDisplay, ReadOnlySpan<char> text, out Font font)
    {
        font = default;
        if (isDisplay && displayFile is null) (isBold, isDisplay) = (true, false);
        if (regularPath is null) return false;
        int face = Key(0, isBold, isDisplay);
        var has = isDisplay ? displayHas : faceHas;
        Baking? best = null;
        foreach (var (key, entry) in baked)
        {
            if (key % 4 != face || (entry.Held is { } have && Lacks(have, text, has))) continue;
            int size = entry.Font.BaseSize;
            if (best is null) { best = entry; continue; }
            int bestSize = best.Font.BaseSize;
            bool better = size >= pixelSize ? bestSize < pixelSize || size < bestSize : bestSize < pixelSize && size > bestSize;
            if (better) best = entry;
        }
        if (best is null) return false;
        best.LastUsed = frame;
        font = best.Font;
        return true;
    }

    /// <summary>The font for a pixel size, for a text of the glyphs every size holds (see the other overload).</summary>
    public Font Pick(float pixelSize, bool isBold, bool isDisplay = false) => Pick(pixelSize, isBold, isDisplay, ReadOnlySpan<char>.Empty);

    /// <summary>Whether the text has a letter the face has and the atlas does not hold (allocates nothing).</summary>
    static bool Lacks(SortedSet<int> held, ReadOnlySpan<char> text, bool[] has)
    {
        foreach (char c in text)
            if (c < TableSize && has[c] && !held.Contains(c)) return true;
        return false;
    }

    public void Dispose()
    {
        if (regularPath is null) return;
        foreach (var entry in baked.Values) Raylib.UnloadFont(entry.Font);
        baked.Clear();
    }
}
