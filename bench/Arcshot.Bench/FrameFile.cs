using System.Globalization;

namespace Arcshot.Bench;

/// <summary>
/// Sums up a file written by the game's <c>--frame-times</c>: one line per frame of "milliseconds
/// bytes objects". Prints the median, 95th percentile and mean work after the warm-up frames, and how
/// many frames allocated anything: those that made game objects (a popup opening, a new ball), and the
/// steady ones that made none, which must be none, with the largest of them.
/// </summary>
public static class FrameFile
{
    public static int Print(string path, int skip)
    {
        var ms = new List<double>();
        var bytes = new List<(int Frame, long Bytes, long Objects)>();
        int frame = 0;
        foreach (var line in File.ReadLines(path))
        {
            frame++;
            if (frame <= skip || line.Length == 0) continue;
            var parts = line.Split(' ');
            ms.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
            long b = parts.Length > 1 ? long.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            long o = parts.Length > 2 ? long.Parse(parts[2], CultureInfo.InvariantCulture) : 0;
            if (b > 0) bytes.Add((frame, b, o));
        }
        if (ms.Count == 0)
        {
            Console.Error.WriteLine($"{path}: no frames after the first {skip}");
            return 1;
        }
        var sorted = ms.Order().ToArray();
        double Quantile(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ms.Count} frames after {skip} warm-up: median {Quantile(0.5):0.00} ms, p95 {Quantile(0.95):0.00} ms, mean {ms.Average():0.00} ms, max {sorted[^1]:0.00} ms"));
        var building = bytes.Where(b => b.Objects > 0).ToList();
        var steady = bytes.Where(b => b.Objects == 0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that made objects and allocated: {building.Count}, {building.Sum(b => b.Bytes)} bytes in all"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady frames (no object made) that allocated: {steady.Count} of {ms.Count - building.Count}, {steady.Sum(b => b.Bytes)} bytes in all"));
        foreach (var (f, b, _) in steady.OrderByDescending(b => b.Bytes).Take(10))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f}: {b} bytes"));
        return 0;
    }
}
