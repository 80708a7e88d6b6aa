/*
 * Checks the arithmetic behind the history screens against figures worked out by hand. The fixed
 * entries in Known go through HistorySummary.Of, and the resulting rounds feed both the summary
 * test and the bar chart test. The line averaging and the axis rounding are called directly with
 * made-up numbers. Only the chart test needs a running host, because ChartView is a component on a
 * canvas.
 */
using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Script.History;
using Script.UI.Charts;

namespace Arcshot.Game.Tests.history;

/// <summary>The figures the history's charts and lists show, for a known history.</summary>
public class HistoryChartsTests
{
    static readonly DateTime Day = new(2026, 4, 1, 12, 0, 0);

    /// <summary>
    /// Shots are fixed at 24, so the goals alone set the accuracy: 8 goals give one third, 18 give
    /// 0.75.
    /// </summary>
    static HistoryEntry Training(int day, int ball, int score, int goals) => new()
    {
        Time = Day.AddDays(day), Kind = HistoryKinds.Training, Ball = ball, Score = score, Shots = 24, Goals = goals, Accuracy = goals / 24f,
    };

    /// <summary>
    /// Entries run from oldest to newest, and the expected lists follow that order. Two training
    /// rounds share the top score of 300 so that the tie rule is exercised.
    /// </summary>
    static readonly HistoryEntry[] Known =
    [
        Training(0, 1, 120, 8),
        new() { Time = Day.AddDays(0.5), Kind = HistoryKinds.BallUnlocked, Ball = 2 },
        Training(1, 2, 300, 18),
        new() { Time = Day.AddDays(2), Kind = HistoryKinds.TournamentEntered, Tournament = "Spring", Fee = 150 },
        new() { Time = Day.AddDays(2), Kind = HistoryKinds.Duel, Tournament = "Spring", Score = 90, Shots = 12, Goals = 6 },
        new() { Time = Day.AddDays(2), Kind = HistoryKinds.TournamentEnded, Tournament = "Spring", Won = true, Prize = 600 },
        new() { Time = Day.AddDays(3), Kind = HistoryKinds.TournamentEntered, Tournament = "Summer", Fee = 200 },
        new() { Time = Day.AddDays(3), Kind = HistoryKinds.TournamentEnded, Tournament = "Summer", Won = false, Prize = 0 },
        Training(4, 2, 180, 12),
        Training(5, 1, 300, 20),
    ];

    [Fact]
    public void The_summary_of_a_known_history_gives_its_rounds_balls_tournaments_and_unlocks()
    {
        var s = HistorySummary.Of(Known);

        Assert.Equal(new[] { 120, 300, 180, 300 }, s.Training.Select(r => r.Score));
        // The best score, the latest of equal ones.
        Assert.Equal(3, s.BestTraining);
        // Ball 1 has 120 and 300, a mean of 210; ball 2 has 300 and 180, a mean of 240.
        Assert.Equal(new[] { (1, 2, 210f, 300), (2, 2, 240f, 300) }, s.ByBall.Select(b => (b.Ball, b.Rounds, b.MeanScore, b.BestScore)));
        // Fees are 150 + 200 = 350, and the lost tournament adds a prize of 0 to the 600.
        Assert.Equal((2, 1, 350, 600, 1), (s.TournamentsEntered, s.TournamentsWon, s.FeesPaid, s.PrizesWon, s.DuelRounds));
        Assert.Equal(new[] { (2, Day.AddDays(0.5)) }, s.Unlocks.Select(u => (u.Ball, u.Time)));

        var (last, best) = s.LastTraining(3);
        Assert.Equal(new[] { 300, 180, 300 }, last.Select(r => r.Score));
        // The index counts within the returned window, not the whole history: the round at 3 of
        // four is at 2 of the last three.
        Assert.Equal(2, best);
    }

    [Fact]
    public void The_accuracy_line_averages_runs_of_rounds_down_to_its_points()
    {
        // The accuracy steps from 0.25 to 0.75 halfway, so the end points show that early and late
        // rounds are not mixed, and the mean must stay near 0.5.
        var rounds = Enumerable.Range(0, 1000).Select(i => new HistorySummary.RoundPoint(Day.AddHours(i), i < 500 ? 0.25f : 0.75f, 0)).ToList();
        var line = HistoryPopup.AccuracyLine(rounds, HistoryPopup.MaxLinePoints);
        Assert.Equal(HistoryPopup.MaxLinePoints, line.Count);
        Assert.Equal(0.25f, line[0], 5);
        Assert.Equal(0.75f, line[^1], 5);
        Assert.InRange(line.Average(), 0.49f, 0.51f);
        // A single round yields one point; the line is not padded to the 30 allowed.
        Assert.Equal(new[] { 0.5f }, HistoryPopup.AccuracyLine(rounds.Take(1).Select(r => r with { Accuracy = 0.5f }).ToList(), 30));
    }

    /// <summary>
    /// Zero still gives an axis of 1, so there is a range to divide by. A value already round stays
    /// put (200), while one just above moves to the next step (201 to 250).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, 200f)]
    [InlineData(200f, 200f)]
    [InlineData(201f, 250f)]
    [InlineData(3100f, 5000f)]
    [InlineData(9f, 10f)]
    public void The_value_axis_ends_at_a_round_figure_at_or_above_the_highest_value(float highest, float top) =>
        Assert.Equal(top, ChartView.NiceCeiling(highest));

    /// <summary>
    /// The tick after AddComponent lets the host run a frame on the new chart before a test plots
    /// on it.
    /// </summary>
    static ChartView NewChart(HeadlessHost host, float width, float height)
    {
        var canvas = Canvas.Create("Charts", new System.Numerics.Vector2(1000, 720));
        var rect = Script.Templates.Ui.UiFactory.Rect("Chart", canvas.Transform, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
        var chart = rect.GameObject.AddComponent<ChartView>();
        host.Tick();
        return chart;
    }

    [Fact]
    public void The_rounds_chart_draws_bars_to_scale_with_the_round_highlighted_and_the_best_crowned()
    {
        // Axis labels are compared as culture-formatted text, so the culture is set before
        // anything is plotted.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var host = new HeadlessHost();
        var chart = NewChart(host, 600, 200);
        var (rounds, best) = HistorySummary.Of(Known).LastTraining(10);
        chart.PlotRounds(rounds.Select(r => (r.Accuracy, r.Score)).ToList(), rounds.Count - 1, best, "none yet");

        float plotHeight = 200 - chart.topMargin - chart.bottomMargin;
        Assert.Equal(new[] { 120f, 300f, 180f, 300f }, chart.Bars.Select(b => b.Value));
        // The axis runs to 500 (above 300): each bar's height is its share of it.
        Assert.Equal(new[] { 0, 250, 500 }.Select(v => v.ToString("N0", CultureInfo.CurrentCulture)), chart.AxisLabels.Where((_, i) => i % 2 == 0).Take(3));
        // A score of 120 fills 120 / 500 = 24% of the plot height.
        foreach (var (value, height) in chart.Bars) Assert.Equal(plotHeight * value / 500f, height, 3);
        Assert.Contains("100%", chart.AxisLabels);
        Assert.Equal((3, 3), (chart.Highlighted, chart.MarkedBest));
        Assert.Contains("BEST", chart.AxisLabels);
        // Accuracy has its own scale from 0 to 1 over the full plot height, so it does not depend
        // on the 500 of the score axis.
        Assert.Equal(rounds.Select(r => plotHeight * r.Accuracy), chart.LinePoints.Select(p => p.Y));
        Assert.Null(chart.EmptyText);

        // With no rounds, -1 stands for no highlighted and no best bar. Plotting on the used chart
        // also shows that the old bars are cleared.
        chart.PlotRounds([], -1, -1, "Your rounds will show here.");
        host.Tick();
        Assert.Equal("Your rounds will show here.", chart.EmptyText);
        Assert.Empty(chart.Bars);
    }
}
