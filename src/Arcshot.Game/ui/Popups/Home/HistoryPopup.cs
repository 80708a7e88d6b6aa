using System.Globalization;
using Arcshot.Engine.UI;
using Script.History;
using Script.UI.Charts;

/// <summary>
/// The player's history, opened from the home screen: accuracy over time, the score by ball type, the
/// tournaments entered and won with the coins paid and won, and the balls unlocked with their dates.
/// Each part says what will appear in it while it has nothing to show.
/// </summary>
public sealed class HistoryPopup : Popup
{
    /// <summary>Points the accuracy line is drawn through at most: longer histories are averaged in runs of rounds.</summary>
    public const int MaxLinePoints = 30;
    /// <summary>Unlocked balls listed, the newest first.</summary>
    public const int MaxUnlocks = 5;

    public const string NoAccuracy = "Your accuracy will show here after your first training round.";
    public const string NoBalls = "The score of each ball type will show here once you train with it.";
    public const string NoTournaments = "No tournament yet: those you enter and win will show here, with the fees and the prizes.";
    public const string NoUnlocks = "The balls you unlock will show here, with the date.";

    public ChartView? accuracyChart;
    public ChartView? ballChart;
    public UIText? tournamentsText;
    public UIText? unlocksText;

    HistorySummary? pending;
    Func<int, string>? pendingNames;
    int pendingPart;

    /// <summary>Whether every part shows its figures (the charts are drawn over the frames after <see cref="Show"/>).</summary>
    public bool IsFilled => pending is null;

    /// <summary>
    /// Fills every part from <paramref name="summary"/>; <paramref name="ballName"/> names a ball type by
    /// its index. The lists now, each chart in a frame of its own after, so that no frame of the
    /// opening carries all of the drawing's making.
    /// </summary>
    public void Show(HistorySummary summary, Func<int, string> ballName)
    {
        pending = summary;
        pendingNames = ballName;
        pendingPart = 0;
        FillLists(summary, ballName);
    }

    protected override void Update()
    {
        if (pending is not { } summary) return;
        if (pendingPart == 0) PlotAccuracy(summary);
        else PlotBalls(summary, pendingNames!);
        if (++pendingPart > 1) pending = null;
    }

    void PlotAccuracy(HistorySummary summary)
    {
        var culture = CultureInfo.CurrentCulture;
        if (accuracyChart is not null)
        {
            var shares = AccuracyLine(summary.Training, MaxLinePoints);
            string first = summary.Training.Count > 0 ? summary.Training[0].Time.ToString("d MMM", culture) : "";
            string last = summary.Training.Count > 0 ? summary.Training[^1].Time.ToString("d MMM", culture) : "";
            accuracyChart.PlotShareLine(shares, first, last, NoAccuracy);
        }
    }

    void PlotBalls(HistorySummary summary, Func<int, string> ballName)
    {
        var culture = CultureInfo.CurrentCulture;
        if (ballChart is not null)
        {
            var bars = new List<(string, float, string)>(summary.ByBall.Count);
            foreach (var b in summary.ByBall) bars.Add((ballName(b.Ball), b.MeanScore, b.MeanScore.ToString("N0", culture)));
            ballChart.PlotBars(bars, NoBalls);
        }
    }

    void FillLists(HistorySummary summary, Func<int, string> ballName)
    {
        var culture = CultureInfo.CurrentCulture;
        if (tournamentsText is not null)
        {
            tournamentsText.Text = summary.TournamentsEntered == 0 && summary.TournamentsWon == 0 && summary.DuelRounds == 0
                ? NoTournaments
                : string.Format(culture, "Entered {0:N0}   Won {1:N0}\nFees paid {2:N0}   Prizes won {3:N0}\nDuel rounds played {4:N0}",
                    summary.TournamentsEntered, summary.TournamentsWon, summary.FeesPaid, summary.PrizesWon, summary.DuelRounds);
        }
        if (unlocksText is not null)
        {
            if (summary.Unlocks.Count == 0) unlocksText.Text = NoUnlocks;
            else
            {
                var lines = new List<string>(MaxUnlocks);
                for (int i = summary.Unlocks.Count - 1; i >= 0 && lines.Count < MaxUnlocks; i--)
                    lines.Add(ballName(summary.Unlocks[i].Ball) + "   " + summary.Unlocks[i].Time.ToString("d MMM yyyy", culture));
                unlocksText.Text = string.Join("\n", lines);
            }
        }
    }

    /// <summary>The rounds' accuracy, averaged over runs of rounds so that at most <paramref name="max"/> points remain.</summary>
    public static List<float> AccuracyLine(IReadOnlyList<HistorySummary.RoundPoint> rounds, int max)
    {
        var line = new List<float>(Math.Min(max, rounds.Count));
        if (rounds.Count == 0) return line;
        int groups = Math.Min(max, rounds.Count);
        for (int g = 0; g < groups; g++)
        {
            int from = (int)((long)rounds.Count * g / groups), to = (int)((long)rounds.Count * (g + 1) / groups);
            float sum = 0f;
            for (int i = from; i < to; i++) sum += rounds[i].Accuracy;
            line.Add(sum / (to - from));
        }
        return line;
    }
}
