/*
 * Turns a finished run and its computed report into files in one folder. Write is the entry point:
 * it creates the folder, then saves the Markdown text, the CSV tables, the charts if wanted and
 * the timing text. Averages and intervals come ready made from Report, while the CSV files are
 * built straight from the run's outcomes, failed jobs included. Markdown and TimingText only build
 * strings, so the timing can also be printed to the console without touching a file.
 */
using System.Globalization;
using System.Text;

namespace Arcshot.Balance;

/// <summary>Writes a run's report: report.md with the charts beside it, and the raw outcomes as CSV.</summary>
public static class ReportWriter
{
    /// <summary>
    /// Passed to the formatting calls so that decimal points and digit grouping do not follow the
    /// machine's locale; a decimal comma would split a CSV field in two.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The folder has to exist before the first file is written, and files of the same name from an
    /// earlier run are overwritten. The same charts switch goes to Markdown and to the drawing
    /// step, so images are linked only when they are drawn.
    /// </summary>
    public static void Write(BalanceResult run, Report report, string folder, bool charts = true)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "report.md"), Markdown(run, report, charts));
        WriteCsv(run, folder);
        if (charts) Charts.Draw(run, report, folder);
        // Wall times and machine load differ between runs of one seed, so they get their own file
        // and report.md holds only figures that come from the outcomes.
        File.WriteAllText(Path.Combine(folder, "timing.md"), TimingText(run));
    }

    /// <summary>
    /// Each table's header, separator and row strings are separate literals, so a new column has to
    /// be added to all three or the table breaks.
    /// </summary>
    public static string Markdown(BalanceResult run, Report report, bool charts)
    {
        var o = run.Options;
        var md = new StringBuilder();
        md.AppendLine("# Balance report").AppendLine();
        // Played and planned counts differ after an early stop. The two endings carry their own
        // full stop, so none is added afterwards.
        md.AppendLine(string.Create(Inv, $"Seed {o.Seed}; {run.Training.Count} of {run.PlannedTraining} training rounds and {run.TournamentRuns.Count} of {run.PlannedTournaments} tournaments played")
            + (run.Stopped ? " (stopped early: the figures cover what was played)." : "."));
        md.AppendLine("Skills (spread of the meter stops around the ideal, accuracy / power): "
            + string.Join(", ", o.Skills.Select(s => string.Create(Inv, $"{s.Name} {s.AccuracySpread:0.###} / {s.PowerSpread:0.###}"))) + ".");
        md.AppendLine("Every figure carries its 95 % interval in brackets: Wilson's for shares, Student's t for means.").AppendLine();

        md.AppendLine("## Flags").AppendLine();
        if (report.Flags.Count == 0) md.AppendLine("None: no figure's interval clears a threshold.");
        foreach (var f in report.Flags) md.AppendLine(CultureInfo.InvariantCulture, $"- **{f.Subject}**: {f.Message}");
        md.AppendLine();
        if (report.Errors.Count > 0)
        {
            md.AppendLine("## Jobs that failed (left out of the figures)").AppendLine();
            // Report lists training failures before tournament ones, so twenty failed rounds would
            // fill this list. The error columns of the CSV files hold them all.
            foreach (var e in report.Errors.Take(20)) md.AppendLine("- " + e);
            md.AppendLine();
        }

        md.AppendLine("## Training").AppendLine();
        if (charts) md.AppendLine("![Training points per round](training-points.png)").AppendLine();
        md.AppendLine("| skill | open ball | rounds | points per round | goal share | game seconds per round |");
        md.AppendLine("|---|---|---|---|---|---|");
        // OpenBall is an index into the content's balls, printed beside the name. The rounds
        // column counts only rounds that finished without an error.
        foreach (var r in report.Training)
            md.AppendLine(Inv, $"| {r.Skill} | {run.Content.Balls[r.OpenBall].Name} ({r.OpenBall}) | {r.Rounds} | {Report.Num(r.Points)} | {Report.Pct(r.HitRate)} | {Report.Num(r.GameSeconds, "0")} |");
        md.AppendLine();
        md.AppendLine(string.Create(Inv, $"Rounds from a new player's start until each ball opens, and the days that takes: training costs {run.Content.EnergyCostTraining} energy, the cap is {run.Content.EnergyMax}, recovery a point every {run.Content.EnergyRecoverySeconds} s. ")
            + "\"Recovering\" plays whenever the energy allows (all day); \"one session\" comes back once a day to a full cap.").AppendLine();
        if (charts) md.AppendLine("![Rounds to unlock each ball](unlock-rounds.png)").AppendLine();
        md.AppendLine("| skill | ball | training points from the start | rounds since the ball before | rounds from the start | days, recovering | days, one session a day |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        // Points and rounds from the start are running totals, while the step column covers one
        // ball. If two balls need 100 and 150 points at 20 a round, the steps are 5 and 8 rounds,
        // and the second row shows 250 points and 13 rounds.
        foreach (var u in report.Unlocks)
            md.AppendLine(Inv, $"| {u.Skill} | {u.Ball} ({u.BallIndex}) | {u.PointsToOpen:N0} | {Report.Num(u.StepRounds, "0")} | {Report.Num(u.Rounds, "0")} | {Report.Num(u.DaysRecovering, "0.0")} | {Report.Num(u.DaysOneSession, "0")} |");
        md.AppendLine();

        md.AppendLine("## Tournaments").AppendLine();
        md.AppendLine("Per entry: the reward as paid when the result closes; the price and energy are paid on entry.").AppendLine();
        if (charts) md.AppendLine("![Chance to win each tournament](tournament-wins.png)").AppendLine();
        md.AppendLine("| tournament | price | energy | skill | entries | wins it | reaches the final | coins per entry | experience per entry | coins per energy | experience per energy | rounds per battle | duel seconds |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        // Coins are the reward alone, without the price taken off; the price stands in its own
        // column for comparison.
        foreach (var t in report.Tournaments)
            md.AppendLine(Inv, $"| {t.Tournament} | {t.Price:N0} | {t.Energy} | {t.Skill} | {t.Entries} | {Report.Pct(t.Win)} | {Report.Pct(t.Final)} | {Report.Num(t.Coins, "0")} | {Report.Num(t.Experience, "0")} | {Report.Num(t.CoinsPerEnergy)} | {Report.Num(t.ExperiencePerEnergy)} | {Report.Num(t.RoundsPerBattle, "0.00")} | {Report.Num(t.DuelSeconds)} |");
        md.AppendLine();

        md.AppendLine("## Goal rates by spot and throw rating").AppendLine();
        md.AppendLine("Every throw of the bot, in training and in the player's duels, by the rating the game gave it.").AppendLine();
        if (charts) md.AppendLine("![Goal rates](goal-rates.png)").AppendLine();
        md.AppendLine("| spot | " + string.Join(" | ", Report.Ratings) + " |");
        // Built from the same ratings array as the header and the cells, so the column count
        // follows if a rating is added: three ratings give three cells after the spot's.
        md.AppendLine("|---|" + string.Concat(Report.Ratings.Select(_ => "---|")));
        // Grouping keeps the order in which Report.Build added the spots. A rating with no value
        // shows a dash, and the others show how many throws lie behind the share. A throw whose
        // rating is not in Report.Ratings appears only in throws.csv.
        foreach (var spot in report.Goals.GroupBy(g => g.Spot))
            md.AppendLine($"| {spot.Key} | " + string.Join(" | ", Report.Ratings.Select(r => spot.FirstOrDefault(g => g.Rating == r) is { } g && g.Rate.HasValue
                ? Report.Pct(g.Rate) + string.Create(Inv, $" of {g.Rate.N}") : "—")) + " |");
        md.AppendLine();
        md.AppendLine("Raw figures: training-rounds.csv, tournaments.csv, throws.csv; the run's timing: timing.md.");
        return md.ToString();
    }

    /// <summary>
    /// Used for both timing.md and the console summary, so a change here shows in both.
    /// </summary>
    public static string TimingText(BalanceResult run)
    {
        var t = run.Timing;
        var md = new StringBuilder();
        md.AppendLine("# Run timing").AppendLine();
        md.AppendLine(Inv, $"{t.Workers} workers on {Environment.ProcessorCount} cores; load average at the start: {t.LoadAverage}; at the end: {t.LoadAverageAtEnd}.");
        md.AppendLine(Inv, $"Wall: {t.WallSeconds:0.0} s in all; training {t.TrainingWall:0.0} s for {run.Training.Count} rounds, tournaments {t.TournamentWall:0.0} s for {run.TournamentRuns.Count}.");
        md.AppendLine(Inv, $"Seconds per job on one worker of {t.Workers}: training round {t.TrainingJobSeconds:0.000}, tournament {t.TournamentJobSeconds:0.000}.");
        // The inverse of the seconds per job above: 0.250 s a round reads as 4.00 rounds a second.
        md.AppendLine(Inv, $"Throughput per core: {1 / t.TrainingJobSeconds:0.00} training rounds/s, {1 / t.TournamentJobSeconds:0.00} tournaments/s.");
        // A ratio that is not a number means that kind was not measured. One measured kind is
        // enough to print both lines. With 8 workers, 0.200 s alone and 0.250 s together give
        // 0.80, so 6.4 times one core.
        if (!double.IsNaN(t.TrainingScaling.Ratio) || !double.IsNaN(t.TournamentScaling.Ratio))
        {
            md.AppendLine(string.Create(Inv, $"Scaling from 1 to {t.Workers} workers, the same first jobs alone and side by side (mean seconds per job alone / together = ratio, 1 is linear):"));
            md.AppendLine(string.Create(Inv, $"- training rounds: {t.TrainingScaling.Alone:0.000} / {t.TrainingScaling.Together:0.000} = {t.TrainingScaling.Ratio:0.00}, so {t.Workers * t.TrainingScaling.Ratio:0.0}× one core"));
            md.AppendLine(string.Create(Inv, $"- tournaments: {t.TournamentScaling.Alone:0.000} / {t.TournamentScaling.Together:0.000} = {t.TournamentScaling.Ratio:0.00}, so {t.Workers * t.TournamentScaling.Ratio:0.0}× one core"));
        }
        return md.ToString();
    }

    /// <summary>
    /// A job's Skill is a position in the options' skill list, so names can be looked up only with
    /// the options the run was played with.
    /// </summary>
    static void WriteCsv(BalanceResult run, string folder)
    {
        var skills = run.Options.Skills;
        var training = new StringBuilder("index,skill,open_ball,score,shots,hits,game_seconds,spots,error\n");
        // Failed rounds keep their row, with the reason in the last column, so a reader of the
        // file must filter on it to match the report. Spots are joined with semicolons to stay
        // within one field.
        foreach (var t in run.Training)
            training.AppendLine(Inv, $"{t.Index},{skills[t.Skill].Name},{t.OpenBall},{t.Score},{t.Shots},{t.Hits},{t.GameSeconds:0.00},{string.Join(';', t.Positions)},{Csv(t.Error)}");
        File.WriteAllText(Path.Combine(folder, "training-rounds.csv"), training.ToString());

        var tournaments = new StringBuilder("index,tournament,skill,won,reached_final,battles_won,battles_played,coins,experience,rounds_per_battle,duel_seconds,error\n");
        // Duel times are formatted one by one because joining the raw numbers would use the
        // thread's culture and full precision.
        foreach (var t in run.TournamentRuns)
            tournaments.AppendLine(Inv, $"{t.Index},{Csv(run.Content.Tournaments[t.Tournament].Name)},{skills[t.Skill].Name},{(t.Won ? 1 : 0)},{(t.ReachedFinal ? 1 : 0)},{t.BattlesWon},{t.BattlesPlayed},{t.Coins},{t.Experience},{string.Join(';', t.RoundsPerBattle)},{string.Join(';', t.DuelSeconds.Select(d => d.ToString("0.00", Inv)))},{Csv(t.Error)}");
        File.WriteAllText(Path.Combine(folder, "tournaments.csv"), tournaments.ToString());

        // The mode column tells which of the other two files an index belongs to. Throws recorded
        // by jobs that failed are written too, although the report's goal rates leave them out.
        var throws = new StringBuilder("mode,index,skill,spot,rating,accuracy,power,goal\n");
        foreach (var t in run.Training)
            foreach (var x in t.Throws) throws.AppendLine(Inv, $"training,{t.Index},{skills[t.Skill].Name},{Csv(x.Spot)},{x.Rating},{x.Accuracy:0.0000},{x.Power:0.0000},{(x.Goal ? 1 : 0)}");
        foreach (var t in run.TournamentRuns)
            foreach (var x in t.Throws) throws.AppendLine(Inv, $"tournament,{t.Index},{skills[t.Skill].Name},{Csv(x.Spot)},{x.Rating},{x.Accuracy:0.0000},{x.Power:0.0000},{(x.Goal ? 1 : 0)}");
        File.WriteAllText(Path.Combine(folder, "throws.csv"), throws.ToString());
    }

    /// <summary>
    /// Quotes a field only if it holds a comma, a quote or a line break, and doubles the quotes
    /// inside: a "b", c becomes "a ""b"", c". Null, as for a job without an error, gives an empty
    /// field.
    /// </summary>
    static string Csv(string? text) => text is null ? "" : text.IndexOfAny([',', '"', '\n', '\r']) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
}
