using System.Numerics;
using Arcshot.Engine;
using Model;
using Script.Assets.Court;
using Script.Round;
using Script.SObject;

namespace Arcshot.Balance;

/// <summary>What the designer asks of a run.</summary>
public sealed class BalanceOptions
{
    public int Seed = 1;
    public int Workers = Environment.ProcessorCount;
    /// <summary>Training rounds in all, spread evenly over every skill and every open ball.</summary>
    public int Rounds = 1000;
    /// <summary>Tournaments in all, spread evenly over every tournament and skill.</summary>
    public int Tournaments = 100;
    public List<Skill> Skills = Skill.Ladder.ToList();
    /// <summary>Tournament indices (in the content's rank order) to play; all when empty.</summary>
    public List<int> TournamentFilter = new();
    public string? ContentDir;
    public bool ShowProgress = true;
    /// <summary>Jobs of each kind first played on one worker, to measure how the run scales; none when 0.</summary>
    public int ScalingSample;
    /// <summary>A training round to trace frame by frame instead of writing a report (<see cref="FlightTrace"/>).</summary>
    public int? TraceRound;
}

/// <summary>The content facts the report weighs the outcomes against.</summary>
public sealed class ContentFacts
{
    public List<(string Name, int Points, int PointsForOpen)> Balls = new();
    public List<(string Name, int Price, int Energy, int Players, int Wins)> Tournaments = new();
    /// <summary>The open-ball levels a training round can be played at (the stand holds that ball and the one below it).</summary>
    public List<int> OpenBalls = new();
    public int EnergyCostTraining, EnergyMax;
    /// <summary>Seconds for one point of energy to come back.</summary>
    public int EnergyRecoverySeconds = 60;
    public List<string> TrainingSpots = new();

    public static ContentFacts Read(string? contentRoot)
    {
        using var court = new Court(1, contentRoot);
        var facts = new ContentFacts
        {
            EnergyCostTraining = court.Ui.EnergyCostTraining,
            EnergyMax = PlayerData.EnergyMax,
            EnergyRecoverySeconds = Script.SObject.EconomyConfig.Current.EnergyRecoverySeconds,
        };
        foreach (var b in Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS)) facts.Balls.Add((b.Name, b.Points, b.PointsForOpen));
        foreach (var t in Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS))
            facts.Tournaments.Add((t.Name, t.Price, t.EnergyValue, t.CountPlayer, t.NumberWinsInBattle));
        int top = Math.Min(TrainingProgress.MaxOpenBall, facts.Balls.Count - 1);
        for (int o = 1; o <= top; o++) facts.OpenBalls.Add(o);
        facts.TrainingSpots = CourtLayout.TrainingSpots.Select(s => SpotName(s.Distance, s.Bearing)).ToList();
        return facts;
    }

    public static string SpotName(float distance, float bearing) => FormattableString.Invariant($"{distance:0.0} m at {bearing:+0;-0;0}°");

    /// <summary>The name of a court position: the training spot it stands on, else its coordinates.</summary>
    public static string SpotName(Vector3 position)
    {
        var spots = CourtLayout.TrainingPositions();
        for (int i = 0; i < spots.Count; i++)
            if (Vector3.Distance(spots[i].position, position) < 1e-3f)
                return SpotName(CourtLayout.TrainingSpots[i].Distance, CourtLayout.TrainingSpots[i].Bearing);
        return FormattableString.Invariant($"({position.X:0.0}, {position.Z:0.0})");
    }
}

/// <summary>Everything a run played, in job order, with how long it took.</summary>
public sealed class BalanceResult
{
    public required BalanceOptions Options;
    public required ContentFacts Content;
    public List<int> Tournaments = new();
    public List<TrainingOutcome> Training = new();
    public List<TournamentOutcome> TournamentRuns = new();
    public int PlannedTraining, PlannedTournaments;
    public bool Stopped;
    public Timing Timing = new();
}

/// <summary>Wall times: the run's, and each kind's seconds per job on one worker and on all of them.</summary>
public sealed class Timing
{
    public double WallSeconds, TrainingWall, TournamentWall;
    public double TrainingJobSeconds, TournamentJobSeconds;
    /// <summary>The first jobs' mean seconds alone on one worker, side by side on all, and the ratio of the two.</summary>
    public (double Alone, double Together, double Ratio) TrainingScaling = (double.NaN, double.NaN, double.NaN), TournamentScaling = (double.NaN, double.NaN, double.NaN);
    public int Workers;
    /// <summary>The machine's load (/proc/loadavg) when the run started and when it ended: other work on the cores slows every job.</summary>
    public string LoadAverage = "", LoadAverageAtEnd = "";
}

/// <summary>Plays a run: the training jobs, then the tournament jobs, on the runner's workers.</summary>
public static class BalanceRun
{
    public const int TrainingKind = 0, TournamentKind = 1;

    /// <summary>
    /// Training round <paramref name="i"/> of a run, at the skill and open ball the run gives it;
    /// <paramref name="afterFrame"/> sees the court after every frame.
    /// </summary>
    public static TrainingOutcome PlayTraining(BalanceOptions options, ContentFacts content, int i, Action<Court>? afterFrame = null)
    {
        // Interleaved, so that a run stopped early still covers every skill and ball.
        int cell = i % (options.Skills.Count * content.OpenBalls.Count), skill = cell / content.OpenBalls.Count;
        return TrainingJob.Run(options.Seed, i, options.Skills[skill], skill, content.OpenBalls[cell % content.OpenBalls.Count], options.ContentDir, afterFrame);
    }

    public static BalanceResult Execute(BalanceOptions options, CancellationToken stop)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var content = ContentFacts.Read(options.ContentDir);
        var tournaments = options.TournamentFilter.Count > 0
            ? options.TournamentFilter.Where(t => t >= 0 && t < content.Tournaments.Count).Distinct().ToList()
            : Enumerable.Range(0, content.Tournaments.Count).ToList();
        var result = new BalanceResult
        {
            Options = options, Content = content, Tournaments = tournaments,
            PlannedTraining = options.Rounds, PlannedTournaments = tournaments.Count == 0 ? 0 : options.Tournaments,
        };
        result.Timing.Workers = options.Workers;
        result.Timing.LoadAverage = LoadAverage();
        int trainingCells = options.Skills.Count * content.OpenBalls.Count;
        int tournamentCells = options.Skills.Count * tournaments.Count;

        TrainingOutcome Training(int i) => PlayTraining(options, content, i);
        TournamentOutcome Tournament(int i)
        {
            int cell = i % tournamentCells, skill = cell / tournaments.Count;
            return TournamentJob.Run(options.Seed, i, tournaments[cell % tournaments.Count], options.Skills[skill], skill, options.ContentDir);
        }

        // The first jobs of each kind alone on one worker: the same jobs the run then plays side by side.
        double[] aloneTraining = [], aloneTournaments = [];
        if (options.ScalingSample > 0)
        {
            var single = new Runner(1, stop);
            int n = Math.Min(options.ScalingSample, trainingCells == 0 ? 0 : options.Rounds);
            if (n > 0) aloneTraining = single.Run(n, Training).Seconds;
            int m = Math.Min(Math.Max(1, options.ScalingSample / 4), tournamentCells == 0 ? 0 : result.PlannedTournaments);
            if (m > 0) aloneTournaments = single.Run(m, Tournament).Seconds;
        }

        var runner = new Runner(options.Workers, stop);
        if (trainingCells > 0 && options.Rounds > 0 && !stop.IsCancellationRequested)
        {
            var bar = new ProgressBar("training rounds", options.ShowProgress);
            runner.Progress = bar.Report;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var (outcomes, seconds) = runner.Run(options.Rounds, Training);
            result.Timing.TrainingWall = watch.Elapsed.TotalSeconds;
            result.Training = outcomes.OfType<TrainingOutcome>().ToList();
            result.Timing.TrainingJobSeconds = MeanOfDone(seconds, outcomes);
            result.Timing.TrainingScaling = Matched(aloneTraining, seconds, outcomes);
        }
        if (tournamentCells > 0 && result.PlannedTournaments > 0 && !stop.IsCancellationRequested)
        {
            var bar = new ProgressBar("tournaments    ", options.ShowProgress);
            runner.Progress = bar.Report;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var (outcomes, seconds) = runner.Run(result.PlannedTournaments, Tournament);
            result.Timing.TournamentWall = watch.Elapsed.TotalSeconds;
            result.TournamentRuns = outcomes.OfType<TournamentOutcome>().ToList();
            result.Timing.TournamentJobSeconds = MeanOfDone(seconds, outcomes);
            result.Timing.TournamentScaling = Matched(aloneTournaments, seconds, outcomes);
        }
        result.Stopped = stop.IsCancellationRequested;
        result.Timing.WallSeconds = wall.Elapsed.TotalSeconds;
        result.Timing.LoadAverageAtEnd = LoadAverage();
        return result;
    }

    /// <summary>Seconds the jobs took alone over the seconds the same jobs took side by side: 1 is linear scaling.</summary>
    static (double Alone, double Together, double Ratio) Matched<T>(double[] alone, double[] together, T?[] outcomes) where T : class
    {
        var done = Enumerable.Range(0, Math.Min(alone.Length, together.Length)).Where(i => outcomes[i] is not null && alone[i] > 0).ToList();
        if (done.Count == 0) return (double.NaN, double.NaN, double.NaN);
        double a = done.Sum(i => alone[i]) / done.Count, t = done.Sum(i => together[i]) / done.Count;
        return (a, t, a / t);
    }

    static double MeanOfDone<T>(double[] seconds, T?[] outcomes) where T : class
    {
        var done = seconds.Where((_, i) => outcomes[i] is not null).ToList();
        return done.Count == 0 ? double.NaN : done.Average();
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
