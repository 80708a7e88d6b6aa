using System.Runtime.InteropServices;
using Raylib_cs;
using Script.Assets.Look;
using GameColor = Arcshot.Engine.Rendering.Color;

namespace Arcshot.Desktop;

/// <summary>
/// The game's icon: the classic ball of the ball cards, painted by the same code at the size asked
/// for. The window gets it at start; the release build writes it as PNG files for the desktop entry
/// (<c>--icons DIR</c>).
/// </summary>
internal static unsafe class AppIcon
{
    /// <summary>The sizes of the icon files (the freedesktop icon theme's usual ones).</summary>
    public static readonly int[] FileSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The sizes handed to the window, which picks the one that suits its title bar and task bar.</summary>
    static readonly int[] WindowSizes = { 16, 32, 48, 64 };

    // The classic ball's material (content/Material/Ball/ball_1.json): the home screen's first ball after the street one.
    static readonly GameColor Leather = GameColor.FromHex("#E8772E");
    const float Gloss = 0.25f;

    /// <summary>The icon's pixels, RGBA, rows from the top, straight alpha.</summary>
    public static byte[] Pixels(int size) => BallLook.Picture(BallLook.Style.Classic, Leather, Gloss, size).Pixels;

    /// <summary>The pictures for the window, painted ahead (on a worker while the window opens).</summary>
    public static byte[][] PaintForWindow() => WindowSizes.Select(Pixels).ToArray();

    /// <summary>Gives the window its icon. The macOS window library has no window icons (the dock shows the bundle's): nothing happens there.</summary>
    public static void SetOnWindow(byte[][] pictures)
    {
        var handles = new GCHandle[pictures.Length];
        var images = stackalloc Image[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = Wrap(handles[i].AddrOfPinnedObject(), WindowSizes[i]);
            }
            // raylib copies the pixels into the window library, which keeps its own.
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>
    /// Writes arcshot-N.png for each of <see cref="FileSizes"/> into <paramref name="dir"/>, and the same
    /// pictures as a Windows icon (arcshot.ico) and a macOS one (arcshot.icns); returns the files written.
    /// </summary>
    public static List<string> WriteFiles(string dir)
    {
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in FileSizes)
        {
            var path = Path.Combine(dir, $"arcshot-{size}.png");
            var pixels = Pixels(size);
            fixed (byte* p = pixels)
            {
                if (!Raylib.ExportImage(Wrap((nint)p, size), path))
                    throw new IOException($"the icon '{path}' could not be written");
            }
            pngs[size] = File.ReadAllBytes(path);
            written.Add(path);
        }
        var ico = Path.Combine(dir, "arcshot.ico");
        File.WriteAllBytes(ico, Ico(new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, pngs[s])).ToList()));
        written.Add(ico);
        var icns = Path.Combine(dir, "arcshot.icns");
        File.WriteAllBytes(icns, Icns(new[] { ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]) }));
        written.Add(icns);
        return written;
    }

    /// <summary>A Windows icon file holding PNG pictures (read by Windows Vista and later).</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A macOS icon file: the 'icns' header, then each picture under its type code (big-endian lengths).</summary>
    internal static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> pictures)
    {
        using var stream = new MemoryStream();
        void Word(uint v) { Span<byte> b = stackalloc byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, v); stream.Write(b); }
        stream.Write("icns"u8);
        Word((uint)(8 + pictures.Sum(p => 8 + p.Png.Length)));
        foreach (var (type, png) in pictures)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(type));
            Word((uint)(8 + png.Length));
            stream.Write(png);
        }
        return stream.ToArray();
    }

    static Image Wrap(nint pixels, int size) => new()
    {
        Data = (void*)pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
