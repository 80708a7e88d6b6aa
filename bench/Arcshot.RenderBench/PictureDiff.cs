using System.Globalization;
using Raylib_cs;

namespace Arcshot.RenderBench;

/// <summary>
/// How far two screenshots of the same size differ, pixel by pixel (the largest difference of the
/// three colour channels, 0-255): how many pixels differ at all, by more than 8 and by more than 32,
/// and the largest difference; and a picture of the differences (each channel's difference times
/// eight on black), to see where they lie.
/// </summary>
internal static unsafe class PictureDiff
{
    public static string Describe(string aPath, string bPath, string diffPath)
    {
        var a = Raylib.LoadImage(aPath);
        var b = Raylib.LoadImage(bPath);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) return $"Pictures: sizes differ ({a.Width}x{a.Height} and {b.Width}x{b.Height})";
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            int n = a.Width * a.Height, any = 0, over8 = 0, over32 = 0, largest = 0;
            var diff = Raylib.GenImageColor(a.Width, a.Height, Color.Black);
            var cd = (Color*)diff.Data;
            for (int i = 0; i < n; i++)
            {
                int dr = Math.Abs(ca[i].R - cb[i].R), dg = Math.Abs(ca[i].G - cb[i].G), db = Math.Abs(ca[i].B - cb[i].B);
                int d = Math.Max(dr, Math.Max(dg, db));
                if (d > 0) any++;
                if (d > 8) over8++;
                if (d > 32) over32++;
                largest = Math.Max(largest, d);
                cd[i] = new Color((byte)Math.Min(255, dr * 8), (byte)Math.Min(255, dg * 8), (byte)Math.Min(255, db * 8), (byte)255);
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Raylib.ExportImage(diff, diffPath);
            Raylib.UnloadImage(diff);
            return string.Create(CultureInfo.InvariantCulture,
                $"Pictures ({Path.GetFileName(aPath)} against {Path.GetFileName(bPath)}, differences in {diffPath}): {any * 100.0 / n:0.00} % of pixels differ, {over8 * 100.0 / n:0.00} % by more than 8/255, {over32 * 100.0 / n:0.00} % by more than 32/255; largest difference {largest}/255");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
