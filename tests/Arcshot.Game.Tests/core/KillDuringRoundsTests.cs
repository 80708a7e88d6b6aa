using Arcshot.Engine.Storage;
using State = GamePlayer.State;

namespace Arcshot.Game.Tests.core;

/// <summary>
/// The game played by its bot in a child process over a real settings database, killed (SIGKILL: no
/// quit, no flush, no close) at moments spread over whole training rounds and during a start, then
/// started again after some minutes away. After each kill the database passes SQLite's integrity check
/// and opens as it is; nothing the child reported as stored goes back; and the energy the next start
/// shows is never more than the time since the kill pays, a minute of rounding aside.
/// </summary>
public sealed class KillDuringRoundsTests : IDisposable
{
    const int EnergyMax = 105;
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("arcshot-kill");
    string DbPath => Path.Combine(dir.FullName, "settings.db");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Kills_through_training_rounds_lose_nothing_stored_and_give_no_energy_back()
    {
        var random = new Random(16);
        // Seconds of game time after the game scene is up: one kill in each third of a round (some 130 s
        // from home to the result), one after its end, in a random order, and one during a start.
        var moments = new List<double?> { null, 150 + random.NextDouble() * 30 };
        for (int i = 0; i < 3; i++) moments.Add(i * 45 + random.NextDouble() * 45);
        moments = moments.OrderBy(_ => random.Next()).Append(0).ToList(); // the last start only reports

        long clock = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local).Ticks;
        State? last = null;       // the last state a child reported, from whichever run
        int silentStarts = 0;     // starts killed before they reported: each may round up once more
        var rounds = 0;
        for (int run = 0; run < moments.Count; run++)
        {
            var lines = RunAndKill(clock, run, moments[run], random);
            if (lines.Count == 0)
            {
                silentStarts++;
                clock += TimeSpan.TicksPerMinute * random.Next(1, 8);
            }
            else
            {
                var first = lines[0];
                if (last is { } before)
                {
                    long minutes = (long)Math.Round((first.Ticks - before.Ticks) / (double)TimeSpan.TicksPerMinute, MidpointRounding.ToEven);
                    long owed = Math.Min(EnergyMax, before.Energy + minutes) + 1 + silentStarts;
                    Assert.True(first.Energy <= owed,
                        $"run {run}: {before.Energy} energy at the kill, {minutes} minutes away, and {first.Energy} at the next start (at most {owed})");
                    Assert.True(first.Money >= before.Money && first.Points >= before.Points && first.Sessions >= before.Sessions
                        && first.BestScore >= before.BestScore && first.Launches >= before.Launches,
                        $"run {run}: went back from {before} to {first}");
                }
                silentStarts = 0;
                last = lines[^1];
                rounds += lines[^1].Sessions - first.Sessions;
                clock = lines[^1].Ticks + TimeSpan.TicksPerMinute * random.Next(1, 8);
            }
            CheckDatabase(last, run, energyReported: lines.Count > 0);
        }
        Assert.True(last!.Value.Sessions >= 1, "no training round was played to its end");
        Assert.True(rounds >= 1);
    }

    /// <summary>The file as the kill left it: intact, opened without being set aside, holding at least what was reported.</summary>
    void CheckDatabase(State? reported, int run, bool energyReported)
    {
        using var store = ChildProcess.OpenIntact(DbPath);
        if (reported is not { } r) return;
        Assert.True(store.GetInt("MONEY") >= r.Money, $"run {run}: money went back");
        Assert.True(store.GetInt("CURRENT_POINTS") >= r.Points, $"run {run}: points went back");
        Assert.True(store.GetInt("NUMBER_TRAINING_SESSIONS") >= r.Sessions, $"run {run}: training games went back");
        Assert.True(store.GetInt("BEST_SCORE") >= r.BestScore, $"run {run}: best score went back");
        Assert.True(store.GetInt("GAME_COUNT") >= r.Launches, $"run {run}: launches went back");
        // Energy only falls during a run; a start killed before it reported may have added some.
        if (energyReported) Assert.True(store.GetInt("ENERGY", EnergyMax) <= r.Energy, $"run {run}: energy rose after the report without a start");
    }

    /// <summary>
    /// Starts the child with its clock at <paramref name="clock"/> and kills it a moment after the first
    /// report at <paramref name="seconds"/> of game time since its first report, or, with none, part way
    /// into its start. Returns the reports read before the kill.
    /// </summary>
    List<State> RunAndKill(long clock, int seed, double? seconds, Random random)
    {
        var lines = new List<State>();
        using var child = ChildProcess.StoreProbeGame(DbPath, clock, seed);
        if (seconds is not { } wanted)
        {
            // Killed while it opens, boots or builds the game scene.
            Thread.Sleep(random.Next(150, 900));
            return lines;
        }
        while (child.ReadLine() is { } line)
        {
            lines.Add(State.Parse(line));
            if (lines[^1].Ticks - lines[0].Ticks >= wanted * TimeSpan.TicksPerSecond) break;
        }
        if (lines.Count == 0) throw new Xunit.Sdk.XunitException($"the child stopped early: {child.ReadError()}");
        Thread.Sleep(random.Next(0, 15)); // and a few frames more, wherever they are
        return lines;
    }
}
