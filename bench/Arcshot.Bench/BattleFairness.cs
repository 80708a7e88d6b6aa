using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Game.Tests.tournament;
using Script.AI;
using Script.SObject;

namespace Arcshot.Bench;

/// <summary>
/// Whole battles of every shipped tournament on the real court and game UI, the player scripted
/// through the main button against the duel's planned-share opponent (a fresh share in [0.4, 0.7]
/// every round). Two players: one whose throws all rate "cool" (dead straight at the ideal power),
/// and one that throws the opponent's own mix (its planned hits straight, its misses off the line
/// and too strong as the opponent draws them, but never twisted back). The share of battles each wins.
/// </summary>
public static class BattleFairness
{
    /// <summary>The meters' reach: the scripted player stops the needles within these.</summary>
    const float MaxAccuracy = 0.9f, MaxPower = 0.45f;

    public static void Print(int battles)
    {
        string[] kinds = ["cool", "opponent's mix"];
        var tournaments = TournamentsOf(new BattleTable());
        var jobs = tournaments.SelectMany((t, i) => kinds.Select((k, j) => (Tournament: i, Kind: j))).ToArray();
        var results = new (string Name, int Wins, int Battles, int Rounds, double Seconds, int Shots, int EnemyShots, int Hits, int EnemyHits)[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            j => results[j] = Measure(jobs[j].Tournament, jobs[j].Kind == 0, battles, seed: 211 + j));

        Console.WriteLine($"Whole battles through the real court and game UI, {battles} per tournament and player (opponent: planned share drawn in [0.4, 0.7] each round)");
        Console.WriteLine("| tournament | player | battles won | rounds played | player's throws: goals | opponent's throws: goals | wall seconds |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int j = 0; j < jobs.Length; j++)
        {
            var r = results[j];
            Console.WriteLine($"| {r.Name} | {kinds[jobs[j].Kind]} | {r.Wins / (float)r.Battles,6:P1} ({r.Wins} of {r.Battles}) | {r.Rounds} | {r.Shots}: {r.Hits / (float)r.Shots,6:P1} | {r.EnemyShots}: {r.EnemyHits / (float)r.EnemyShots,6:P1} | {r.Seconds:0} |");
        }
        for (int k = 0; k < kinds.Length; k++)
        {
            var mine = results.Where((_, j) => jobs[j].Kind == k).ToArray();
            int wins = mine.Sum(r => r.Wins), all = mine.Sum(r => r.Battles);
            int shots = mine.Sum(r => r.Shots), enemyShots = mine.Sum(r => r.EnemyShots);
            Console.WriteLine($"| all | {kinds[k]} | {wins / (float)all,6:P1} ({wins} of {all}) | {mine.Sum(r => r.Rounds)} | {shots}: {mine.Sum(r => r.Hits) / (float)shots,6:P1} | {enemyShots}: {mine.Sum(r => r.EnemyHits) / (float)enemyShots,6:P1} | |");
        }
        Console.WriteLine("want: cool player at least 80 % of battles; the opponent's mix 35-65 %");
    }

    /// <summary>The shipped tournaments as the game scene reads them (their balls the scene's ball set).</summary>
    static TournamentConfig[] TournamentsOf(BattleTable table)
    {
        using (table) return Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS);
    }

    /// <summary>The scripted player's throws: straight and ideal, or the opponent's mix drawn afresh each round.</summary>
    public static void ScriptPlayer(BattleTable table, bool cool, IRandomSource random)
    {
        int mixRound = -1;
        AIFixedPercentage? mix = null;
        table.Plan = (round, _) =>
        {
            if (cool) return (0f, AIFixedPercentage.IdealPower);
            if (round != mixRound)
                (mixRound, mix) = (round, new AIFixedPercentage(random.Range(0.4f, 0.7f), random));
            mix!.GenerateBehavior();
            return (Math.Clamp(mix!.GetAccuracyValue(), -MaxAccuracy, MaxAccuracy), MathF.Min(mix.GetPowerValue(), MaxPower));
        };
    }

    static (string, int, int, int, double, int, int, int, int) Measure(int tournament, bool cool, int battles, int seed)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var table = new BattleTable(seed);
        var config = Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS)[tournament];
        var random = new SeededRandom(seed * 7 + 1);
        table.OpponentByShare = share => new AIFixedPercentage(share, random);
        ScriptPlayer(table, cool, random);
        int wins = 0, rounds = 0, shots = 0, enemyShots = 0, hits = 0, enemyHits = 0;
        for (int b = 0; b < battles; b++)
        {
            var battle = table.StartBattle(config.NumberWinsInBattle, config.PointConfigs, enemy: "Opponent" + b);
            table.PlayUntil(() => table.Ended.Count == b + 1, 400000);
            var result = table.Ended[^1];
            var total = result.TotalScore();
            if (total[0] > total[1]) wins++;
            rounds += result.results.Count;
            foreach (var round in result.results)
            {
                shots += round.PlayerStatistics[0].Shots;
                hits += round.PlayerStatistics[0].Hits;
                enemyShots += round.PlayerStatistics[1].Shots;
                enemyHits += round.PlayerStatistics[1].Hits;
            }
            battle.CloseGame();
            table.Host.Tick();
        }
        return (config.Name, wins, battles, rounds, watch.Elapsed.TotalSeconds, shots, enemyShots, hits, enemyHits);
    }
}
