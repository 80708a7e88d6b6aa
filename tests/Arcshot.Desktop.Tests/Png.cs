/*
 * Decodes a PNG file into four bytes per pixel and measures it by colour and brightness, so that
 * window tests can assert on what was drawn. Load walks the chunks, joins and inflates the image
 * data, undoes each row's filter and passes the finished array to the private constructor. The
 * indexer reads that array, and Count and BrightnessSpread go through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Arcshot.Desktop.Tests;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNG files the game writes, for checking screenshots.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    Png(int w, int h, byte[] pixels) { Width = w; Height = h; rgba = pixels; }

    /// <summary>
    /// Row 0 is the top. Pixel (2, 1) of a 1280-wide picture starts at byte (1280 + 2) * 4 = 5128.
    /// Callers keep x below Width, since a larger x lands in the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // One zlib stream may be cut across several IDAT chunks at any byte, so they are joined
        // here before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNG files");
                colorType = body[9];
                if (colorType is not (2 or 6)) throw new NotSupportedException($"PNG colour type {colorType}");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 12 bytes beside the body: IHDR at 8 with its 13 bytes
            // puts the next chunk at 33.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A filter byte leads each row: 1280 RGB pixels make a stride of 3840, so row 2 starts
            // at 7682.
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken as 0 outside the picture. Decoding in place
                // from left to right means line[i - bpp] already holds its final value.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int v = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {f}"),
                };
                // The cast wraps modulo 256, as PNG filters expect: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + v);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                pixels[o] = line[x * bpp];
                pixels[o + 1] = line[x * bpp + 1];
                pixels[o + 2] = line[x * bpp + 2];
                pixels[o + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(width, height, pixels);
    }

    static int Paeth(int a, int b, int c)
    {
        // For a = 10, b = 20, c = 12 the estimate is 18, the distances 8, 2 and 6, so b wins. Ties
        // must go to a, then b, or the row decodes wrongly.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels in a box match a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        // The box is clipped to the picture, and x1 and y1 are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    /// <summary>The spread of brightness over the picture: near zero for a blank frame.</summary>
    public double BrightnessSpread()
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var (r, g, b) = this[x, y];
                double l = (r + g + b) / 3.0;
                sum += l; sq += l * l; n++;
            }
        double mean = sum / n;
        // Standard deviation: a picture half black, half white gives 127.5. Max keeps a rounding
        // error below zero from turning the root into NaN.
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }
}
