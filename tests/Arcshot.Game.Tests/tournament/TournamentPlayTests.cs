/*
 * Plays tournaments from the first bracket to the paid reward with real battles and the game's own
 * popups. Run builds the tournament on a BattleTable and decides beforehand, round by round, who
 * wins. PlayToResult then alternates between letting a battle play and closing the bracket that
 * follows, noting each bracket's size. The test compares the finished battles, the popup's
 * figures, the saved player data and the analytics events. PlayerData is static, so Run sets the
 * money and experience before anything starts.
 */
using Arcshot.Engine;
using Arcshot.Game.Tests.core;
using Arcshot.Game.Tests.rounds;
using Model;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Game.Tests.tournament;

/// <summary>Tournaments played through real battles of duel rounds, the bracket and the reward worked through the game UI.</summary>
[Collection(StaticCallbacksCollection.Name)]
public class TournamentPlayTests
{
    /// <summary>
    /// The opponent's throw for rounds that the player is meant to win; ScriptedAI.Hit is used for
    /// the others.
    /// </summary>
    static readonly ScriptedAI.Decision Off = new(1f, 0.8f);

    sealed class Run : IDisposable
    {
        public readonly BattleTable Table = new(seed: 5);
        public readonly TournamentManager Tournament;
        public readonly List<int> Trees = new();
        public int Ended;

        /// <summary>
        /// The player's plan and the opponent's AI both ask playerWinsRound, so they cannot
        /// disagree about a round. They are set before StartGame, and the factory builds battles on
        /// the same table.
        /// </summary>
        public Run(int countPlayer, Func<int, bool> playerWinsRound)
        {
            PlayerData.Money = 1000;
            PlayerData.Experience = 0;
            var config = new TournamentConfig
            {
                Name = "Cup", Price = 100, EnergyValue = 0, CountPlayer = countPlayer, NumberWinsInBattle = 1,
                PointConfigs = [BattleTable.Point(0, 2)],
            };
            Table.Plan = (round, _) => playerWinsRound(round) ? (0f, 0.1f) : (0.8f, 0.45f);
            Table.Opponents = round => new ScriptedAI(0.5f, playerWinsRound(round) ? Off : ScriptedAI.Hit);
            Tournament = new TournamentManager(config, "Ada", Table.Arena, Table.Ui,
                (id, arena, p1, p2, count, ui, points, name) => Table.MakeBattle(id, p1, p2, count, points, name));
            Tournament.OnEnd += () => Ended++;
            Tournament.StartGame();
        }

        /// <summary>
        /// Null unless the bracket is the last open popup, which is how PlayToResult tells the two
        /// stopping points apart.
        /// </summary>
        TournamentTreePopup? Tree => Table.Open().LastOrDefault() as TournamentTreePopup;

        /// <summary>Plays on to the tournament's result: battles through the table, each bracket read and continued.</summary>
        public TournamentResultPopup PlayToResult()
        {
            while (true)
            {
                // Stops at whichever comes first, the next bracket or the reward, since a lost
                // battle shortens the tournament.
                Table.PlayUntil(() => Tree is not null || Table.Open().LastOrDefault() is TournamentResultPopup);
                if (Table.Open().Last() is TournamentResultPopup result)
                {
                    Table.Host.RunFor(0.45f);
                    return result;
                }
                Table.Host.RunFor(0.45f);
                // The size is read before the click, while the popup is still there.
                Trees.Add(Tree!.Views.Count);
                Table.Click(Tree.closeButton!);
                Table.Host.Tick();
            }
        }

        public void Dispose()
        {
            // The tournament is closed first because it uses the table's arena and UI.
            Tournament.CloseGame();
            Table.Dispose();
        }
    }

    [Theory]
    // Two players: the one battle is the final. A win pays 100 × 0.5 × 2 and 2 × points; a loss the finalist's.
    [InlineData(2, true, 1, 100, new[] { 1, 1 })]
    [InlineData(2, false, 0, 60, new[] { 1, 1 })]
    // Eight: three battles won, the bracket shown before each and after the final.
    [InlineData(8, true, 3, 400, new[] { 4, 6, 7, 7 })]
    // Lost in round 1: rounds 2 and 3 are played out at once, all seven matches shown.
    [InlineData(8, false, 0, 0, new[] { 4, 7 })]
    public void A_tournament_through_real_battles_pays_for_how_far_the_player_came(int players, bool wins, int battlesWon, int coins, int[] trees)
    {
        using var run = new Run(players, _ => wins);
        var popup = run.PlayToResult();

        Assert.Empty(run.Table.Exceptions);
        Assert.Equal(trees, run.Trees);
        // With wins set, each battle is won; otherwise the single lost battle still counts as
        // played, so at least one is expected.
        Assert.Equal(Math.Max(1, battlesWon), run.Table.Ended.Count);
        Assert.All(run.Table.Ended, b => Assert.Equal(0, b.PlayerIds[0]));
        // The player's matches are the battles played, never simulated.
        foreach (var battle in run.Table.Ended)
        {
            // A match's id equals its position in the list, so BattleID serves as the index.
            var match = run.Tournament.BattleShortResults[battle.BattleID];
            Assert.Equal(battle.TotalScore(), new[] { match.ResultForPlayer1.NumberWins, match.ResultForPlayer2.NumberWins });
        }
        // Each match puts out one player, so a full bracket of 8 has 7 matches.
        Assert.Equal(players - 1, run.Tournament.BattleShortResults.Count);
        int points = run.Table.Ended.Sum(b => b.results.Sum(r => r.PlayerStatistics[0].ScorePoints));
        Assert.Equal(wins, points > 0);
        // Log2 gives the number of rounds, 3 for 8 players. Winning all doubles the points,
        // winning all but one gives 1.5 times, fewer gives them plain. For 2 players a loss is 0 =
        // 1 - 1, the finalist's grade.
        int experience = battlesWon == (int)Math.Log2(players) ? 2 * points : battlesWon == (int)Math.Log2(players) - 1 ? (int)MathF.Round(points * 1.5f) : points;
        Assert.Equal(coins.ToString("N0", CultureInfo.CurrentCulture), popup.coin!.Text);
        Assert.Equal(experience.ToString("N0", CultureInfo.CurrentCulture), popup.experience!.Text);

        run.Table.Click(popup.okButton!);
        // The end is raised only after the experience figure has run up, so time must pass after
        // the click.
        run.Table.Host.RunFor(1.2f);
        Assert.Equal(1, run.Ended);
        Assert.Equal(1000 + coins, PlayerData.Money);
        Assert.Equal(experience, PlayerData.Experience);
        var logged = Assert.Single(run.Table.Host.Analytics.Events, e => e.Name == "TournamentResult");
        Assert.Equal(coins, logged.Properties!["coin"].AsInt);
        Assert.Equal(battlesWon, logged.Properties["wins"].AsInt);
        // One event for each battle played, whether won or lost.
        Assert.Equal(run.Table.Ended.Count, run.Table.Host.Analytics.Events.Count(e => e.Name == "TournamentBattleResult"));
    }
}
