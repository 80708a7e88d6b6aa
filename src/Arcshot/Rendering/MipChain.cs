using System.Runtime.CompilerServices;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// Mipmap levels of an RGBA8 picture made on the CPU, laid out as raylib uploads them: level 0, then
/// each next level half as wide and high (rounded down, at least 1) down to 1×1, back to back. Each
/// texel of a level is the mean of the 2×2 block under it; an odd last row or column is dropped, as
/// the halving rounds down. A box filter is what GPUs make mipmaps with, and it costs a few
/// milliseconds for a large picture where raylib's resampling took over 20.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture has and how many bytes they take together.</summary>
    public static (int Levels, int Bytes) Size(int width, int height)
    {
        int levels = 1, bytes = width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            bytes += width * height * 4;
            levels++;
        }
        return (levels, bytes);
    }

    /// <summary>Writes every level of <paramref name="pixels"/> into <paramref name="into"/> (of <see cref="Size"/> bytes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> into)
    {
        pixels[..(width * height * 4)].CopyTo(into);
        int from = 0, to = width * height * 4;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            // A side of 1 stays 1: its blocks are 1 texel deep in that direction.
            int dx = width > 1 ? 4 : 0, dy = height > 1 ? width * 4 : 0;
            var src = into.Slice(from, width * height * 4);
            var dst = into.Slice(to, w * h * 4);
            for (int y = 0; y < h; y++)
            {
                int row = (height > 1 ? y * 2 : y) * width * 4;
                for (int x = 0; x < w; x++)
                {
                    int a = row + (width > 1 ? x * 2 : x) * 4, o = (y * w + x) * 4;
                    for (int c = 0; c < 4; c++)
                        dst[o + c] = (byte)((src[a + c] + src[a + dx + c] + src[a + dy + c] + src[a + dx + dy + c] + 2) >> 2);
                }
            }
            from = to;
            to += w * h * 4;
            width = w;
            height = h;
        }
    }
}
