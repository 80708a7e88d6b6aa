using Arcshot.Engine.Storage;
using State = GamePlayer.State;
using Phase = GamePlayer.TournamentPhase;

namespace Arcshot.Game.Tests.core;

/// <summary>
/// The game played by its bot in a child process over a real settings database, killed (SIGKILL)
/// in the middle of a tournament and again just after its reward was stored, then started again.
/// After each kill the database is intact, the fee the tournament took stays taken, the reward is
/// there whole or not at all, and the next start pays nothing again.
/// </summary>
public sealed class KillDuringTournamentTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("arcshot-kill-tournament");
    string DbPath => Path.Combine(dir.FullName, "settings.db");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_kill_mid_tournament_keeps_the_fee_and_a_kill_after_the_reward_never_pays_it_twice()
    {
        var random = new Random(18);
        long clock = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local).Ticks;

        // 1. Killed some seconds of game time into the first tournament (the bracket, the countdown or the duel).
        double into = 2 + random.NextDouble() * 20;
        var first = RunAndKill(clock, 0, lines => lines[^1].Tournament == Phase.Playing
            && lines[^1].Ticks - lines.First(l => l.Tournament == Phase.Playing).Ticks >= into * TimeSpan.TicksPerSecond);
        var beforeFee = first.Last(l => l.Tournament == Phase.None);
        var killed = first[^1];
        Assert.Equal(Phase.Playing, killed.Tournament);
        // The fee left the store together: a line after it never shows one half of it.
        Assert.DoesNotContain(first, l => l.Tournament != Phase.None && (l.Money == beforeFee.Money) != (l.Energy == beforeFee.Energy));
        var stored = Stored();
        Assert.Equal(killed.Money, stored.Money);
        Assert.True(stored.Money < beforeFee.Money, "the fee was not taken");
        Assert.Equal(beforeFee.Experience, stored.Experience);

        // 2. Started again a few minutes later: home, nothing given back, nothing taken again; the bot
        // trains and enters a tournament again, and is killed on the first frame after its reward.
        clock = killed.Ticks + TimeSpan.TicksPerMinute * 3;
        // The first tournament is a final of two: its reward always holds coins.
        static bool Rewarded(List<State> lines) => lines.Count >= 2 && lines[^2].Tournament == Phase.Playing && lines[^1].Money > lines[^2].Money;
        var second = RunAndKill(clock, 1, Rewarded);
        Assert.Equal((stored.Money, stored.Experience), (second[0].Money, second[0].Experience));
        Assert.Equal(Phase.None, second[0].Tournament);
        var (playing, paid) = (second[^2], second[^1]);
        // Coins and experience arrived on the same frame, and never before.
        Assert.True(paid.Experience >= playing.Experience);
        Assert.All(second.SkipLast(1), l => Assert.Equal(second[0].Experience, l.Experience));
        stored = Stored();
        Assert.True(stored.Experience >= paid.Experience && stored.Money >= paid.Money);

        // 3. And again: the reward is there once, the next start adds nothing to it.
        clock = paid.Ticks + TimeSpan.TicksPerMinute * 2;
        var third = RunAndKill(clock, 2, lines => lines[^1].Ticks - lines[0].Ticks >= 5 * TimeSpan.TicksPerSecond);
        Assert.All(third, l => Assert.Equal((stored.Money, stored.Experience), (l.Money, l.Experience)));
        Assert.Equal((stored.Money, stored.Experience), (Stored().Money, Stored().Experience));
    }

    /// <summary>The file as the kill left it: intact, opened without being set aside; its money and experience.</summary>
    (int Money, int Experience) Stored()
    {
        using var store = ChildProcess.OpenIntact(DbPath);
        return (store.GetInt("MONEY"), store.GetInt("EXPERIENCE"));
    }

    /// <summary>Starts the child with its clock at <paramref name="clock"/> and kills it once the reports read so far satisfy <paramref name="killWhen"/>.</summary>
    List<State> RunAndKill(long clock, int seed, Func<List<State>, bool> killWhen)
    {
        var lines = new List<State>();
        using var child = ChildProcess.StoreProbeGame(DbPath, clock, seed);
        while (child.ReadLine() is { } line)
        {
            lines.Add(State.Parse(line));
            if (killWhen(lines)) return lines;
        }
        throw new Xunit.Sdk.XunitException($"the child stopped before the moment of the kill, after {lines.Count} reports: {child.ReadError()}");
    }
}
