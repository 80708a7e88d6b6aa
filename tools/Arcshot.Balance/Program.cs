/*
 * Runs the balance tool from the command line and turns its outcome into an exit code. Main has
 * Parse read the arguments into options, then either traces a single round or runs the whole
 * batch, and passes the result through Report.Build and ReportWriter.Write before printing a
 * summary. Parse reports bad input by throwing ArgumentException, which Main answers with the
 * usage text, and it stands for a help request by null options. The first Ctrl+C only cancels a
 * token handed to the run, so control still reaches the report steps.
 */
using System.Globalization;

namespace Arcshot.Balance;

/// <summary>
/// The balance report: plays seeded training rounds and tournaments of the real game headless with
/// the bot at several skills, on every core, and writes what they gave as Markdown, PNG charts and CSV.
/// </summary>
public static class Program
{
    public const string Usage = """
        Arcshot.Balance: plays seeded training rounds and tournaments headless and writes a balance report.

        usage: dotnet run --project tools/Arcshot.Balance -c Release -- [options]
          --out DIR            report folder (default balance-report)
          --seed N             the run's seed (default 1); the same seed gives the same report with any worker count
          --workers N          worker threads, one engine each (default: every core)
          --rounds N           training rounds in all, spread over skills and open balls (default 1000)
          --tournaments N      tournaments in all, spread over tournaments and skills (default 100)
          --skills A,B,...     skills from beginner to best (default beginner,casual,skilled,expert,near-perfect)
          --only-tournaments I,J  tournament indices in rank order (default all)
          --content DIR        content folder to read instead of the shipped one (also ARCSHOT_CONTENT_DIR)
          --scaling N          first play N training rounds and N/4 tournaments on one worker, to measure the scaling
          --no-charts          skip the PNG charts
          --quiet              no progress bar
          --trace-round N      no report: play training round N of the run and print every ball in flight, frame by frame
        Ctrl+C stops after the jobs in hand and still writes the report of what was played.
        exit codes: 0 report written; 1 a job failed; 2 bad options; 3 the report has flags (with --fail-on-flags)
        """;

    public static int Main(string[] args)
    {
        // Console text below is interpolated without a culture of its own, so this keeps its
        // numbers the same on each machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        BalanceOptions options;
        string folder;
        bool charts, failOnFlags;
        try { (options, folder, charts, failOnFlags) = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Help was asked for, so the usage goes to standard output with code 0; after a bad option
        // it goes to standard error with code 2.
        if (options is null) { Console.WriteLine(Usage); return 0; }
        // The type pattern matches only when a round was given, and 0 is a valid round. The trace
        // replaces the whole run: no report folder is touched, and its own 0 or 1 becomes the exit
        // code.
        if (options.TraceRound is int traced) return FlightTrace.Write(options, traced, Console.Out);

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C finishes the jobs in hand and writes the report; a second one ends at once.
            if (stop.IsCancellationRequested) return;
            // Without this the runtime would end the process on the first Ctrl+C. The early return
            // above leaves it unset the second time, which is what lets that one kill the run.
            e.Cancel = true;
            Console.Error.WriteLine("\nstopping: finishing the jobs in hand, then writing the report");
            stop.Cancel();
        };
        BalanceResult run;
        // Only an InvalidOperationException that wraps another exception is turned into code 1;
        // anything else leaves Main as an unhandled exception.
        try { run = BalanceRun.Execute(options, stop.Token); }
        catch (InvalidOperationException e) when (e.InnerException is not null)
        {
            Console.Error.WriteLine("error: " + e.Message + ": " + e.InnerException);
            return 1;
        }
        var report = Report.Build(run);
        ReportWriter.Write(run, report, folder, charts);
        Console.WriteLine($"report written to {Path.GetFullPath(Path.Combine(folder, "report.md"))}: {run.Training.Count} training rounds, {run.TournamentRuns.Count} tournaments, {report.Flags.Count} flag(s)" + (run.Stopped ? " (stopped early)" : ""));
        foreach (var f in report.Flags) Console.WriteLine($"  flag: {f.Subject}: {f.Message}");
        Console.Write(ReportWriter.TimingText(run));
        // Flags alone do not fail the command: code 3 needs --fail-on-flags as well, and by then
        // the report has been written.
        return failOnFlags && report.Flags.Count > 0 ? 3 : 0;
    }

    /// <summary>The options, or none for --help.</summary>
    public static (BalanceOptions, string, bool, bool) Parse(string[] args)
    {
        // An empty environment variable counts as unset. It is only the starting value, so
        // --content replaces it.
        var o = new BalanceOptions { ContentDir = Environment.GetEnvironmentVariable(Script.Config.ContentCheck.ContentDirVariable) is { Length: > 0 } env ? env : null };
        string folder = "balance-report";
        bool charts = true, failOnFlags = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, and the loop's own increment then steps past it: for "--seed
            // 7" at 0 and 1, i becomes 1 here and 2 on the next turn. When no value follows, i
            // stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(int min)
            {
                // The name must be read first, because Value moves i and args[i] would then be the
                // value.
                string name = args[i], v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min) throw new ArgumentException($"{name} takes a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (args[i])
            {
                // Returns at once, so arguments after it are not checked, while a bad one before
                // it has already thrown.
                case "--help" or "-h": return (null!, folder, charts, failOnFlags);
                case "--out": folder = Value(); break;
                case "--seed": o.Seed = Int(int.MinValue); break;
                case "--workers": o.Workers = Int(1); break;
                case "--rounds": o.Rounds = Int(0); break;
                case "--tournaments": o.Tournaments = Int(0); break;
                case "--scaling": o.ScalingSample = Int(0); break;
                case "--trace-round": o.TraceRound = Int(0); break;
                case "--content": o.ContentDir = Path.GetFullPath(Value()); break;
                case "--no-charts": charts = false; break;
                case "--quiet": o.ShowProgress = false; break;
                case "--fail-on-flags": failOnFlags = true; break;
                case "--skills":
                    // The list is put in ladder order without duplicates, however it was typed.
                    // Report takes its first entry as the worst skill and its last as the best,
                    // and outcomes refer to skills by position in it, so the order matters.
                    o.Skills = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(n => Skill.Find(n) ?? throw new ArgumentException($"no skill '{n}': pick from {string.Join(", ", Skill.Ladder.Select(s => s.Name))}"))
                        .OrderBy(s => Array.IndexOf(Skill.Ladder, s)).Distinct().ToList();
                    // Reached by a value such as ",", whose empty entries are all dropped.
                    if (o.Skills.Count == 0) throw new ArgumentException("--skills names no skill");
                    break;
                case "--only-tournaments":
                    // Only the form and sign are checked, since the number of tournaments comes
                    // from content that is not read here.
                    o.TournamentFilter = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : throw new ArgumentException($"--only-tournaments takes indices, not '{v}'")).ToList();
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Checked after the loop so that it covers the folder that won, whether it came from the
        // environment or from --content.
        if (o.ContentDir is { } dir && !Directory.Exists(dir)) throw new ArgumentException($"no content folder at {dir}");
        return (o, folder, charts, failOnFlags);
    }
}
