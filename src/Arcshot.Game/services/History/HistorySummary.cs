using Arcshot.Engine.Storage;

namespace Script.History;

/// <summary>
/// The figures the history charts show, worked out from the stored lines: the training rounds'
/// accuracy and score over time, the score by ball type, the tournaments entered and won with the
/// coins paid and won, and the balls unlocked with their dates.
/// </summary>
public sealed class HistorySummary
{
    /// <summary>One round on a chart.</summary>
    public readonly record struct RoundPoint(DateTime Time, float Accuracy, int Score);
    /// <summary>A ball type's rounds: how many, the mean and the best score.</summary>
    public readonly record struct BallScore(int Ball, int Rounds, float MeanScore, int BestScore);
    /// <summary>A ball unlocked, and when.</summary>
    public readonly record struct Unlock(int Ball, DateTime Time);

    public List<RoundPoint> Training { get; } = new();
    public List<BallScore> ByBall { get; } = new();
    public List<Unlock> Unlocks { get; } = new();
    public int DuelRounds { get; private set; }
    public int TournamentsEntered { get; private set; }
    public int TournamentsWon { get; private set; }
    public int FeesPaid { get; private set; }
    public int PrizesWon { get; private set; }
    /// <summary>The index in <see cref="Training"/> of the best score (the latest of equal ones), or −1.</summary>
    public int BestTraining { get; private set; } = -1;

    public static HistorySummary Of(IReadOnlyList<HistoryEntry> entries)
    {
        var s = new HistorySummary();
        var byBall = new SortedDictionary<int, (int Rounds, long Sum, int Best)>();
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case HistoryKinds.Training:
                    s.Training.Add(new RoundPoint(e.Time, e.Accuracy, e.Score));
                    if (s.BestTraining < 0 || e.Score >= s.Training[s.BestTraining].Score) s.BestTraining = s.Training.Count - 1;
                    byBall.TryGetValue(e.Ball, out var b);
                    byBall[e.Ball] = (b.Rounds + 1, b.Sum + e.Score, b.Rounds == 0 ? e.Score : Math.Max(b.Best, e.Score));
                    break;
                case HistoryKinds.Duel: s.DuelRounds++; break;
                case HistoryKinds.TournamentEntered: s.TournamentsEntered++; s.FeesPaid += e.Fee; break;
                case HistoryKinds.TournamentEnded: if (e.Won) s.TournamentsWon++; s.PrizesWon += e.Prize; break;
                case HistoryKinds.BallUnlocked: s.Unlocks.Add(new Unlock(e.Ball, e.Time)); break;
            }
        }
        foreach (var (ball, b) in byBall) s.ByBall.Add(new BallScore(ball, b.Rounds, (float)b.Sum / b.Rounds, b.Best));
        return s;
    }

    /// <summary>The last <paramref name="count"/> training rounds (oldest first) and where the best of them is, or −1.</summary>
    public (List<RoundPoint> Rounds, int Best) LastTraining(int count)
    {
        int from = Math.Max(0, Training.Count - count);
        var list = Training.GetRange(from, Training.Count - from);
        int best = -1;
        for (int i = 0; i < list.Count; i++)
            if (best < 0 || list[i].Score >= list[best].Score) best = i;
        return (list, best);
    }
}
