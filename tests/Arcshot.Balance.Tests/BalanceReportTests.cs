using System.Globalization;
using Arcshot.Balance;

namespace Arcshot.Balance.Tests;

/// <summary>Tiny runs of the balance report on the real game, and its figures against counts made from its raw files.</summary>
public sealed class BalanceReportTests
{
    static readonly List<Skill> TwoSkills = [Skill.Ladder[0], Skill.Ladder[^1]];

    static BalanceResult Play(int workers, int rounds, int tournaments, List<Skill> skills, string? content = null, int seed = 7) =>
        BalanceRun.Execute(new BalanceOptions
        {
            Seed = seed, Workers = workers, Rounds = rounds, Tournaments = tournaments, Skills = skills,
            TournamentFilter = [0], ContentDir = content, ShowProgress = false,
        }, CancellationToken.None);

    static Dictionary<string, string> Files(BalanceResult run)
    {
        var folder = Directory.CreateTempSubdirectory("balance-").FullName;
        try
        {
            ReportWriter.Write(run, Report.Build(run), folder, charts: false);
            return new[] { "report.md", "training-rounds.csv", "tournaments.csv", "throws.csv" }
                .ToDictionary(f => f, f => File.ReadAllText(Path.Combine(folder, f)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void TheSameSeedGivesTheSameReportWithOneAndWithEightWorkers()
    {
        var one = Files(Play(workers: 1, rounds: 4, tournaments: 4, TwoSkills));
        var eight = Files(Play(workers: 8, rounds: 4, tournaments: 4, TwoSkills));
        foreach (var (file, text) in one) Assert.Equal(text, eight[file]);
        // Another seed plays other rounds: the equality above is not that of an empty report.
        var other = Files(Play(workers: 8, rounds: 2, tournaments: 0, TwoSkills, seed: 8));
        Assert.NotEqual(one["throws.csv"], other["throws.csv"]);
    }

    [Fact]
    public void ABallTooFastToStopMakesTheTournamentUnwinnableAndIsFlagged()
    {
        List<Skill> best = [Skill.Ladder[^1]];
        var shipped = Report.Build(Play(workers: 4, rounds: 0, tournaments: 8, best));
        Assert.DoesNotContain(shipped.Flags, f => f.Message.Contains("wins it"));

        using var copy = new ContentCopy("balance-");
        // Both balls of the first tournament get meters ten times as fast: no player stops them where they mean to.
        foreach (var ball in new[] { "ball_0.json", "ball_1.json" })
        {
            ContentCopy.Edit(Path.Combine("Config", "Balls", ball), "\"KAccuracyError\": [0-9.]+", "\"KAccuracyError\": 10.0")(copy.Root);
            ContentCopy.Edit(Path.Combine("Config", "Balls", ball), "\"KPowerError\": [0-9.]+", "\"KPowerError\": 10.0")(copy.Root);
        }
        var broken = Report.Build(Play(workers: 4, rounds: 0, tournaments: 8, best, copy.Root));
        var row = Assert.Single(broken.Tournaments);
        Assert.True(row.Win.High < Report.NearPerfectMinWin, $"win share {Report.Pct(row.Win)}");
        Assert.Contains(broken.Flags, f => f.Subject == row.Tournament && f.Message.Contains("near-perfect player wins it"));
    }

    [Fact]
    public void TheFiguresOfATinyRunMatchACountOfItsRawRows()
    {
        var run = Play(workers: 3, rounds: 4, tournaments: 4, TwoSkills);
        var files = Files(run);
        var md = files["report.md"];
        var inv = CultureInfo.InvariantCulture;

        // Training: each round's goals as the throws record them are the hits the game counted.
        var rounds = Rows(files["training-rounds.csv"]);
        var throws = Rows(files["throws.csv"]);
        Assert.Equal(4, rounds.Count);
        foreach (var r in rounds)
        {
            var mine = throws.Where(t => t["mode"] == "training" && t["index"] == r["index"]).ToList();
            Assert.Equal(int.Parse(r["shots"], inv), mine.Count);
            Assert.Equal(int.Parse(r["hits"], inv), mine.Count(t => t["goal"] == "1"));
        }
        // Points per round of each skill and ball: the mean of its rounds' scores, as the table shows it.
        foreach (var cell in rounds.GroupBy(r => (r["skill"], r["open_ball"])))
        {
            double mean = cell.Average(r => int.Parse(r["score"], inv));
            var line = TableLine(md, $"| {cell.Key.Item1} | {run.Content.Balls[int.Parse(cell.Key.Item2, inv)].Name} ({cell.Key.Item2}) | {cell.Count()} | ");
            Assert.Contains($"| {cell.Count()} | {mean.ToString("0.0", inv)} [", line);
        }

        // Tournaments: the share won and the coins per entry of each skill.
        var entries = Rows(files["tournaments.csv"]);
        Assert.Equal(4, entries.Count);
        foreach (var skill in entries.GroupBy(e => e["skill"]))
        {
            int won = skill.Count(e => e["won"] == "1"), n = skill.Count();
            var line = TableLine(md, $"| Rookie Cup | 100 | 10 | {skill.Key} |");
            Assert.Contains($"| {n} | {(won / (double)n).ToString("P1", inv)} [", line);
            Assert.Contains($"| {skill.Average(e => int.Parse(e["coins"], inv)).ToString("0", inv)} [", line);
        }

        // Goal rates: goals over throws of each spot and rating, training and duels together.
        foreach (var cell in throws.GroupBy(t => (t["spot"], t["rating"])))
        {
            int goals = cell.Count(t => t["goal"] == "1"), n = cell.Count();
            var columns = TableLine(md, $"| {cell.Key.Item1} | ").Split('|');
            var shown = columns[2 + Array.IndexOf(Report.Ratings, cell.Key.Item2)].Trim();
            Assert.StartsWith($"{(goals / (double)n).ToString("P1", inv)} [", shown);
            Assert.EndsWith($" of {n}", shown);
        }
    }

    static string TableLine(string md, string start) =>
        md.Split('\n').SingleOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) ?? throw new Xunit.Sdk.XunitException($"no line starts with '{start}'");

    static List<Dictionary<string, string>> Rows(string csv)
    {
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',');
        return lines.Skip(1).Select(Split).Select(cells => head.Select((h, i) => (h, cells[i])).ToDictionary(p => p.h, p => p.Item2)).ToList();
    }

    // Cells may be quoted (a spot's name has no comma, an error may).
    static string[] Split(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted) { if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; } else if (c == '"') quoted = false; else cell.Append(c); }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        cells.Add(cell.ToString());
        return cells.ToArray();
    }
}
