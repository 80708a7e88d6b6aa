using ScottPlot;

namespace Arcshot.Balance;

/// <summary>
/// The report's charts, drawn by ScottPlot to PNG files with no window (it renders through
/// SkiaSharp, whose Linux native library comes with its package): each figure with its 95 % interval
/// as error bars.
/// </summary>
public static class Charts
{
    const int Width = 1000, Height = 520;

    public static void Draw(BalanceResult run, Report report, string folder)
    {
        var skills = run.Options.Skills.Select(s => s.Name).ToList();
        var balls = run.Content.Balls.Select(b => b.Name).ToList();

        Lines(Path.Combine(folder, "training-points.png"), "Training points per round", "open ball", "points per round",
            run.Content.OpenBalls.Select(o => (double)o).ToArray(), run.Content.OpenBalls.Select(o => balls[o]).ToArray(),
            skills.Select(s => (s, run.Content.OpenBalls.Select(o => report.Training.First(r => r.Skill == s && r.OpenBall == o).Points).ToArray())).ToList());

        var unlockBalls = report.Unlocks.Select(u => u.BallIndex).Distinct().ToArray();
        Lines(Path.Combine(folder, "unlock-rounds.png"), "Rounds from the start to unlock each ball", "ball", "training rounds",
            unlockBalls.Select(b => (double)b).ToArray(), unlockBalls.Select(b => balls[b]).ToArray(),
            skills.Select(s => (s, unlockBalls.Select(b => report.Unlocks.First(u => u.Skill == s && u.BallIndex == b).Rounds).ToArray())).ToList(),
            threshold: Report.MaxUnlockRounds);

        var names = report.Tournaments.Select(t => t.Tournament).Distinct().ToList();
        Lines(Path.Combine(folder, "tournament-wins.png"), "Chance to win each tournament", "skill", "share of entries won",
            skills.Select((_, i) => (double)i).ToArray(), skills.ToArray(),
            names.Select(n => (n, skills.Select(s => report.Tournaments.First(t => t.Tournament == n && t.Skill == s).Win).ToArray())).ToList(),
            share: true);

        var spots = report.Goals.Select(g => g.Spot).Distinct().ToList();
        Lines(Path.Combine(folder, "goal-rates.png"), "Goal rate by spot and throw rating", "spot", "share of throws scored",
            spots.Select((_, i) => (double)i).ToArray(), spots.Select(s => s.Replace(" m at ", " m\n")).ToArray(),
            Report.Ratings.Select(r => (r, spots.Select(s => report.Goals.First(g => g.Spot == s && g.Rating == r).Rate).ToArray())).ToList(),
            share: true);
    }

    static void Lines(string file, string title, string xLabel, string yLabel, double[] xs, string[] ticks,
        List<(string Name, Estimate[] Values)> series, double? threshold = null, bool share = false)
    {
        using var plot = new Plot();
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        var palette = new ScottPlot.Palettes.Category10();
        // An interval open at the top (too few points to bound it) is drawn up to the chart's top.
        double top = series.SelectMany(v => v.Values).Where(e => e.HasValue).SelectMany(e => new[] { e.Value, e.High }).Where(double.IsFinite).DefaultIfEmpty(1).Max() * 1.1;
        for (int s = 0; s < series.Count; s++)
        {
            var (name, values) = series[s];
            // Points without a figure are left out; an open-ended interval is drawn to the figure alone.
            var keep = Enumerable.Range(0, xs.Length).Where(i => values[i].HasValue && double.IsFinite(values[i].Value)).ToArray();
            if (keep.Length == 0) continue;
            // Side by side, so the bars of one x do not hide each other.
            double offset = series.Count > 1 ? (s - (series.Count - 1) / 2.0) * 0.06 : 0;
            var x = keep.Select(i => xs[i] + offset).ToArray();
            var y = keep.Select(i => values[i].Value).ToArray();
            var up = keep.Select(i => Finite(Math.Min(values[i].High, share ? 1 : top) - values[i].Value)).ToArray();
            var down = keep.Select(i => Finite(values[i].Value - Math.Max(values[i].Low, share ? 0 : -top))).ToArray();
            var color = palette.GetColor(s);
            var line = plot.Add.Scatter(x, y, color);
            line.LegendText = name;
            line.MarkerSize = 6;
            var bars = new ScottPlot.Plottables.ErrorBar(x, y, null, null, up, down) { Color = color };
            plot.Add.Plottable(bars);
        }
        if (threshold is { } t)
        {
            var h = plot.Add.HorizontalLine(t);
            h.LinePattern = LinePattern.Dashed;
            h.Color = Colors.Gray;
        }
        plot.Axes.Bottom.SetTicks(xs, ticks);
        if (share) plot.Axes.SetLimitsY(-0.02, 1.02);
        // Beside the plot, so it never covers a line.
        plot.ShowLegend(Edge.Right);
        plot.SavePng(file, Width, Height);
    }

    static double Finite(double v) => double.IsFinite(v) ? Math.Max(0, v) : 0;
}
