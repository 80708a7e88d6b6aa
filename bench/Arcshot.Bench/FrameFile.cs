using System.Globalization;

namespace Arcshot.Bench;

/// <summary>
/// Sums up a file written by the game's <c>--frame-times</c>: one line per frame of "milliseconds
/// bytes objects mode". Prints the median, 95th percentile and mean work after the warm-up frames, and how
/// many frames allocated anything: those that made game objects (a popup opening, a new ball), and the
/// steady ones that made none, which must be none, with the largest of them; then the same for each
/// mode the lines name (menu, training, duel), and the duel's median against the training's.
/// </summary>
public static class FrameFile
{
    public static int Print(string path, int skip)
    {
        var frames = new List<Frame>();
        int number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (number <= skip || line.Length == 0) continue;
            var parts = line.Split(' ');
            double ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
            long b = parts.Length > 1 ? long.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            long o = parts.Length > 2 ? long.Parse(parts[2], CultureInfo.InvariantCulture) : 0;
            frames.Add(new Frame(number, ms, b, o, parts.Length > 3 ? parts[3] : ""));
        }
        if (frames.Count == 0)
        {
            Console.Error.WriteLine($"{path}: no frames after the first {skip}");
            return 1;
        }
        Summarise(frames, $"after {skip} warm-up");
        var medians = new Dictionary<string, double>();
        foreach (var mode in frames.Select(f => f.Mode).Where(m => m.Length > 0).Distinct().Order())
        {
            Console.WriteLine();
            Console.WriteLine($"mode {mode}:");
            medians[mode] = Summarise(frames.Where(f => f.Mode == mode).ToList(), "of the mode");
        }
        if (medians.TryGetValue("duel", out double duel) && medians.TryGetValue("training", out double training))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\nduel median / training median: {duel / training:0.000}"));
        return 0;
    }

    readonly record struct Frame(int Number, double Ms, long Bytes, long Objects, string Mode);

    /// <summary>Prints the times and allocations of the frames; returns their median.</summary>
    static double Summarise(List<Frame> frames, string what)
    {
        var ms = frames.Select(f => f.Ms).ToList();
        var bytes = frames.Where(f => f.Bytes > 0).Select(f => (Frame: f.Number, f.Bytes, f.Objects)).ToList();
        var sorted = ms.Order().ToArray();
        double Quantile(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ms.Count} frames {what}: median {Quantile(0.5):0.00} ms, p95 {Quantile(0.95):0.00} ms, mean {ms.Average():0.00} ms, max {sorted[^1]:0.00} ms"));
        var building = bytes.Where(b => b.Objects > 0).ToList();
        var steady = bytes.Where(b => b.Objects == 0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that made objects and allocated: {building.Count}, {building.Sum(b => b.Bytes)} bytes in all"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady frames (no object made) that allocated: {steady.Count} of {ms.Count - building.Count}, {steady.Sum(b => b.Bytes)} bytes in all"));
        foreach (var (f, b, _) in steady.OrderByDescending(b => b.Bytes).Take(10))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f}: {b} bytes"));
        return Quantile(0.5);
    }
}
