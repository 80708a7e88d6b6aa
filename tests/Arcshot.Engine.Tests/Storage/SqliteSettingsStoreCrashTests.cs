using System.Globalization;
using Arcshot.Engine.Storage;

namespace Arcshot.Engine.Tests.Storage;

/// <summary>
/// A write that returned must survive the process being killed. A child process counts on in the same
/// database and reports each value once its writes returned; it is killed at a random report, then the
/// database is opened here and must hold at least the last reported value. The same file goes through
/// every kill, so each run also starts from the log the previous kill left behind. Each step ends with
/// two values written together, which must be both there or both not.
/// </summary>
public sealed class SqliteSettingsStoreCrashTests : IDisposable
{
    const int Kills = 20;
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_reported_write_survives_a_kill()
    {
        var path = folder.File("settings.db");
        var random = new Random(20);
        var lastReported = 0;
        var reported = new List<int>();

        for (var kill = 1; kill <= Kills; kill++)
        {
            var reportsBeforeKill = random.Next(1, 60);
            int from = lastReported;
            lastReported = RunProbeAndKill(path, reportsBeforeKill, lastReported);
            for (int n = from + 1; n <= lastReported; n++) reported.Add(n);

            using var store = SqliteSettingsStore.Open(path);
            Assert.Null(store.RecoveryMessage);
            var counter = store.GetInt(StoreProbe.CounterKey);
            var text = int.Parse(store.GetString(StoreProbe.CounterTextKey, "-1"), CultureInfo.InvariantCulture);
            Assert.True(counter >= lastReported, $"kill {kill}: reported {lastReported} but the database holds {counter}");
            // The two writes of a step land in order: the text is the counter's or, killed between them, the one before.
            Assert.InRange(text, counter - 1, counter);
            // The pair written together is never half there, whenever the kill came.
            var first = store.GetInt(StoreProbe.PairFirstKey);
            Assert.Equal(first, store.GetInt(StoreProbe.PairSecondKey));
            Assert.True(first >= lastReported, $"kill {kill}: reported {lastReported} but the pair holds {first}");
            // The history holds a whole line for every reported step, in order; only a step the kill
            // cut short (never reported) may lack its line.
            var history = store.History;
            var scores = new HashSet<int>();
            int previous = 0;
            foreach (var row in history)
            {
                int n = row.Score;
                Assert.True(n > previous && n <= counter, $"kill {kill}: history line {n} out of order after {previous}");
                Assert.True(row is { Shots: var sh, Goals: var g, Twists: var t, Ball: var b, Fee: var f, Prize: var p, Won: true }
                    && sh == n && g == n && t == n && b == n && f == n && p == n && row.Accuracy == n
                    && row.Tournament == n.ToString(CultureInfo.InvariantCulture) && row.Time == new DateTime(2026, 1, 1).AddSeconds(n),
                    $"kill {kill}: history line {n} is not whole: {row}");
                scores.Add(n);
                previous = n;
            }
            foreach (var n in reported) Assert.True(scores.Contains(n), $"kill {kill}: step {n} was reported but has no history line");
            lastReported = counter;
        }
    }

    /// <summary>Runs the probe until it has reported <paramref name="reports"/> values, kills it (SIGKILL: no flush, no close of the database) and returns the last one.</summary>
    static int RunProbeAndKill(string path, int reports, int startsAfter)
    {
        using var probe = ChildProcess.Start(ChildProcess.StoreProbe, path);
        var last = startsAfter;
        for (var i = 0; i < reports; i++)
        {
            var line = probe.ReadLine()
                ?? throw new Xunit.Sdk.XunitException($"the probe stopped early: {probe.ReadError()}");
            var value = int.Parse(line, CultureInfo.InvariantCulture);
            Assert.Equal(last + 1, value);
            last = value;
        }
        return last;
    }
}
