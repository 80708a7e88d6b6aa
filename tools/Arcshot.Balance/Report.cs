namespace Arcshot.Balance;

/// <summary>Training figures of one skill at one open ball.</summary>
public sealed record TrainingRow(string Skill, int OpenBall, int Rounds, Estimate Points, Estimate HitRate, Estimate GameSeconds);

/// <summary>
/// Rounds a player of one skill needs from a new player's start until a ball opens, and the days
/// that takes under the energy cap and its recovery: playing whenever the energy allows (one point a
/// minute, all day), and playing one full cap a day.
/// </summary>
public sealed record UnlockRow(string Skill, string Ball, int BallIndex, int PointsToOpen, Estimate StepRounds, Estimate Rounds, Estimate DaysRecovering, Estimate DaysOneSession);

/// <summary>Figures of one tournament played by one skill.</summary>
public sealed record TournamentRow(string Tournament, int Price, int Energy, string Skill, int Entries, Estimate Win, Estimate Final,
    Estimate Coins, Estimate Experience, Estimate CoinsPerEnergy, Estimate ExperiencePerEnergy, Estimate RoundsPerBattle, Estimate DuelSeconds);

/// <summary>Goal rate of throws of one rating from one spot.</summary>
public sealed record GoalRow(string Spot, string Rating, Estimate Rate);

/// <summary>Something a designer must look at: the figure, its interval and the threshold it clears.</summary>
public sealed record Flag(string Subject, string Message);

/// <summary>The report's figures, computed from a run's outcomes.</summary>
public sealed class Report
{
    public const double NearPerfectMinWin = 0.5, BeginnerMaxWin = 0.1, MaxUnlockRounds = 200;
    public static readonly string[] Ratings = [Script.Utils.ScaleInterpreter.Cool, Script.Utils.ScaleInterpreter.NotBad, Script.Utils.ScaleInterpreter.Twist];

    public readonly List<TrainingRow> Training = new();
    public readonly List<UnlockRow> Unlocks = new();
    public readonly List<TournamentRow> Tournaments = new();
    public readonly List<GoalRow> Goals = new();
    public readonly List<Flag> Flags = new();
    public readonly List<string> Errors = new();

    public static Report Build(BalanceResult run)
    {
        var report = new Report();
        var content = run.Content;
        var skills = run.Options.Skills;
        for (int s = 0; s < skills.Count; s++)
            foreach (int o in content.OpenBalls)
            {
                var rounds = run.Training.Where(t => t.Skill == s && t.OpenBall == o && t.Error is null).ToList();
                report.Training.Add(new TrainingRow(skills[s].Name, o, rounds.Count, Stats.Mean(rounds.Select(r => r.Score)),
                    Stats.Proportion(rounds.Sum(r => r.Hits), rounds.Sum(r => r.Shots)), Stats.Mean(rounds.Select(r => r.GameSeconds).ToList())));
            }
        report.BuildUnlocks(run);
        report.BuildTournaments(run);
        var throws = run.Training.Where(t => t.Error is null).SelectMany(t => t.Throws)
            .Concat(run.TournamentRuns.Where(t => t.Error is null).SelectMany(t => t.Throws)).ToList();
        foreach (var spot in throws.Select(t => t.Spot).Distinct().OrderBy(SpotOrder(content)).ThenBy(s => s, StringComparer.Ordinal))
            foreach (var rating in Ratings)
            {
                var mine = throws.Where(t => t.Spot == spot && t.Rating == rating).ToList();
                report.Goals.Add(new GoalRow(spot, rating, Stats.Proportion(mine.Count(t => t.Goal), mine.Count)));
            }
        foreach (var t in run.Training.Where(t => t.Error is not null)) report.Errors.Add($"training round {t.Index}: {t.Error}");
        foreach (var t in run.TournamentRuns.Where(t => t.Error is not null)) report.Errors.Add($"tournament {t.Index}: {t.Error}");
        report.RaiseFlags(run);
        return report;
    }

    static Func<string, int> SpotOrder(ContentFacts content) => spot =>
    {
        int i = content.TrainingSpots.IndexOf(spot);
        return i < 0 ? int.MaxValue : i;
    };

    void BuildUnlocks(BalanceResult run)
    {
        var content = run.Content;
        foreach (var skill in run.Options.Skills)
        {
            // Rounds at each open ball: the points the next ball needs over the points a round gives there.
            double value = 0, low = 0, high = 0;
            int n = int.MaxValue;
            int pointsSoFar = 0;
            foreach (int o in content.OpenBalls)
            {
                int next = o + 1;
                if (next >= content.Balls.Count) break;
                var row = Training.First(r => r.Skill == skill.Name && r.OpenBall == o);
                int need = content.Balls[next].PointsForOpen;
                pointsSoFar += need;
                var step = Estimate.None;
                if (!row.Points.HasValue || row.Points.N < 2) { value = low = high = double.NaN; n = 0; }
                else
                {
                    step = new Estimate(Steps(need, row.Points.Value), Steps(need, row.Points.High), Steps(need, row.Points.Low), row.Points.N);
                    n = Math.Min(n, row.Points.N);
                    value += Steps(need, row.Points.Value);
                    // The fewest rounds come with the most points a round.
                    low += Steps(need, row.Points.High);
                    high += Steps(need, row.Points.Low);
                }
                var rounds = new Estimate(value, low, high, n == int.MaxValue ? 0 : n);
                Unlocks.Add(new UnlockRow(skill.Name, content.Balls[next].Name, next, pointsSoFar, step, rounds,
                    Map(rounds, r => DaysRecovering(r, content)), Map(rounds, r => DaysOneSession(r, content))));
            }
        }
    }

    static double Steps(int need, double perRound) => need <= 0 ? 0 : perRound <= 0 ? double.PositiveInfinity : Math.Ceiling(need / perRound);

    static Estimate Map(Estimate e, Func<double, double> f) => new(f(e.Value), f(e.Low), f(e.High), e.N);

    /// <summary>Days until the energy for <paramref name="rounds"/> rounds has come: the cap at the start, then a point every <see cref="ContentFacts.EnergyRecoverySeconds"/>.</summary>
    public static double DaysRecovering(double rounds, ContentFacts content)
    {
        if (double.IsNaN(rounds)) return double.NaN;
        double energy = rounds * content.EnergyCostTraining - content.EnergyMax;
        return energy <= 0 ? 0 : energy * content.EnergyRecoverySeconds / 86_400.0;
    }

    /// <summary>Days for a player who comes back once a day to a full cap and plays it out.</summary>
    public static double DaysOneSession(double rounds, ContentFacts content)
    {
        if (double.IsNaN(rounds)) return double.NaN;
        int perDay = Math.Max(1, content.EnergyMax / Math.Max(1, content.EnergyCostTraining));
        return Math.Ceiling(rounds / perDay);
    }

    void BuildTournaments(BalanceResult run)
    {
        var skills = run.Options.Skills;
        foreach (int t in run.Tournaments)
        {
            var (name, price, energy, _, _) = run.Content.Tournaments[t];
            for (int s = 0; s < skills.Count; s++)
            {
                var runs = run.TournamentRuns.Where(r => r.Tournament == t && r.Skill == s && r.Error is null).ToList();
                var coins = Stats.Mean(runs.Select(r => r.Coins));
                var xp = Stats.Mean(runs.Select(r => r.Experience));
                double perEnergy = energy > 0 ? 1.0 / energy : double.NaN;
                Tournaments.Add(new TournamentRow(name, price, energy, skills[s].Name, runs.Count,
                    Stats.Proportion(runs.Count(r => r.Won), runs.Count), Stats.Proportion(runs.Count(r => r.ReachedFinal), runs.Count),
                    coins, xp, coins.Scale(perEnergy), xp.Scale(perEnergy),
                    Stats.Mean(runs.SelectMany(r => r.RoundsPerBattle)), Stats.Mean(runs.SelectMany(r => r.DuelSeconds).ToList())));
            }
        }
    }

    void RaiseFlags(BalanceResult run)
    {
        var skills = run.Options.Skills;
        if (skills.Count == 0) return;
        // The best skill of the run stands for the near-perfect player, its worst for the beginner.
        string best = skills[^1].Name, worst = skills[0].Name;
        foreach (var group in Tournaments.GroupBy(r => r.Tournament))
        {
            if (group.FirstOrDefault(r => r.Skill == best) is { Win.HasValue: true } top && top.Win.High < NearPerfectMinWin)
                Flags.Add(new Flag(group.Key, $"a {best} player wins it {Pct(top.Win)}: under {NearPerfectMinWin:P0} (interval clear of it)"));
            if (skills.Count > 1 && group.FirstOrDefault(r => r.Skill == worst) is { Win.HasValue: true } low && low.Win.Low > BeginnerMaxWin)
                Flags.Add(new Flag(group.Key, $"a {worst} player wins it {Pct(low.Win)}: over {BeginnerMaxWin:P0} (interval clear of it)"));
            var rows = group.ToList();
            if (rows.All(r => r.Coins.HasValue && r.Coins.High < r.Price))
                Flags.Add(new Flag(group.Key, $"expected coins below the price of {rows[0].Price:N0} for every skill (best: {rows.Max(r => r.Coins.Value):N0}, upper bound {rows.Max(r => r.Coins.High):N0})"));
        }
        foreach (var u in Unlocks)
            if (u.Rounds.HasValue && u.Rounds.Low > MaxUnlockRounds)
                Flags.Add(new Flag(u.Ball, $"a {u.Skill} player needs {Num(u.Rounds)} rounds from the start to unlock it: over {MaxUnlockRounds:0} (interval clear of it)"));
    }

    public static string Pct(Estimate e) => e.HasValue ? FormattableString.Invariant($"{e.Value:P1} [{e.Low:P1}, {e.High:P1}]") : "—";

    public static string Num(Estimate e, string format = "0.0") => !e.HasValue ? "—"
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:" + format + "} [{1:" + format + "}, {2:" + format + "}]", e.Value, e.Low, e.High);
}
