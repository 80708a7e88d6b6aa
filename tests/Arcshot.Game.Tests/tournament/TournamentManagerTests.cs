/*
 * Runs whole tournaments on a TournamentTable, where the bracket logic is real but battles and
 * popups are scripted. A test calls StartGame, which shows the first bracket; each Play then
 * closes the shown bracket, which starts the player's next battle, and reports that battle's
 * rounds. Finish closes the last bracket and the reward popup, so it may be called only once the
 * tournament has ended. The shown brackets are kept as copies in table.Ui.Trees, so earlier states
 * stay comparable after later rounds. AssertBracket checks such a copy match by match against the
 * battles played.
 */
using Script.Tournament;
using Script.Utils;

namespace Arcshot.Game.Tests.tournament;

/// <summary>
/// The bracket through whole tournaments with scripted battles: the drawn field, the player's battles,
/// the simulated matches, the rest played out after a loss, and the reward.
/// </summary>
public sealed class TournamentManagerTests
{
    /// <summary>
    /// The bracket's shape: ids equal positions, round 1 in seat order, each later match between the
    /// winners of two matches of the round before (the earlier first); every match not played by the
    /// player ended like a battle, its winner at exactly <paramref name="wins"/> and the loser below.
    /// </summary>
    static void AssertBracket(BattleShortResult[] tree, int countPlayer, int wins, IReadOnlyList<BattleResult> played, int settledRounds)
    {
        // The three counters walk the flat list round by round: start is the index of the round's
        // first match, count its number of matches. For 8 players they go (0, 4), (4, 2), (6, 1)
        // and end at start 7.
        var names = ListUtils.GetDefaultPlayerNames();
        int start = 0, count = countPlayer / 2, round = 1;
        // Stopping at tree.Length lets the same check serve a bracket that is drawn only part of
        // the way, such as 6 matches of 7.
        while (count >= 1 && start < tree.Length)
        {
            for (int k = 0; k < count; k++)
            {
                var match = tree[start + k];
                Assert.Equal(start + k, match.BattleID);
                if (round == 1)
                {
                    // Neighbouring seats meet in round 1, so match 3 holds seats 6 and 7.
                    Assert.Equal((2 * k, 2 * k + 1), (match.ResultForPlayer1.PlayerId, match.ResultForPlayer2.PlayerId));
                    // Seat 0 is the player, whose name is chosen by the test and need not be in
                    // the default list.
                    if (k > 0) Assert.Contains(match.ResultForPlayer1.Name, names);
                    Assert.Contains(match.ResultForPlayer2.Name, names);
                }
                else
                {
                    // The round before has twice as many matches and ends just before start. In
                    // the final of 8, start is 6 and count 1, so before is 4 and the final takes
                    // the winners of matches 4 and 5.
                    int before = start - 2 * count;
                    // The winner's record carries the wins of its earlier match, while this match
                    // counts afresh. Copying the earlier NumberWins in leaves only the identity,
                    // name and seat, to be compared.
                    Assert.Equal(TournamentManager.GetWinName(tree[before + 2 * k]), match.ResultForPlayer1 with { NumberWins = TournamentManager.GetWinName(tree[before + 2 * k]).NumberWins });
                    Assert.Equal(TournamentManager.GetWinName(tree[before + 2 * k]).PlayerId, match.ResultForPlayer1.PlayerId);
                    Assert.Equal(TournamentManager.GetWinName(tree[before + 2 * k + 1]).PlayerId, match.ResultForPlayer2.PlayerId);
                }
                // A null result means that the player did not fight this match. Two battles with
                // one id would make SingleOrDefault throw and fail the test.
                var battle = played.SingleOrDefault(b => b.BattleID == match.BattleID);
                if (battle is not null)
                {
                    // A fought match must hold the battle's own result, and the player must be on
                    // its first side, which follows from seat 0 being the earlier seat in each
                    // round.
                    var record = BattleResultMapper.ToBattleShortResult(battle);
                    Assert.Equal((record.ResultForPlayer1, record.ResultForPlayer2), (match.ResultForPlayer1, match.ResultForPlayer2));
                    Assert.Equal(0, match.ResultForPlayer1.PlayerId);
                }
                else if (round <= settledRounds)
                {
                    // A simulated match stops at the winning count: with wins = 3 it can end 3:0,
                    // 3:1 or 3:2, in either direction, and with wins = 1 only 1:0 or 0:1.
                    var (a, b) = (match.ResultForPlayer1.NumberWins, match.ResultForPlayer2.NumberWins);
                    Assert.Equal(wins, Math.Max(a, b));
                    Assert.InRange(Math.Min(a, b), 0, wins - 1);
                }
                else
                {
                    // Matches past settledRounds are drawn but not yet decided, so both sides
                    // still stand at zero.
                    Assert.Equal((0, 0), (match.ResultForPlayer1.NumberWins, match.ResultForPlayer2.NumberWins));
                }
            }
            start += count;
            count /= 2;
            round++;
        }
        // The list must end exactly on a round's boundary. A half-added round would leave start
        // beyond its length.
        Assert.Equal(start, tree.Length);
    }

    static IEnumerable<int> Seats(BattleShortResult match) => [match.ResultForPlayer1.PlayerId, match.ResultForPlayer2.PlayerId];

    [Fact]
    public void The_field_is_drawn_with_the_player_in_seat_zero_and_the_bracket_shown_with_the_header_hidden()
    {
        using var table = new TournamentTable(countPlayer: 16);

        table.Tournament.StartGame();

        // Assert.Single also proves that starting shows the bracket just once.
        var tree = Assert.Single(table.Ui.Trees);
        Assert.Equal(8, tree.Length);
        Assert.Equal("Ada", tree[0].ResultForPlayer1.Name);
        var names = tree.SelectMany(m => new[] { m.ResultForPlayer1.Name, m.ResultForPlayer2.Name }).ToList();
        // Eight matches have sixteen sides, so sixteen distinct names mean that no opponent was
        // drawn twice and none shares the player's name.
        Assert.Equal(16, names.Distinct().Count());
        Assert.False(table.Ui.PlayerInfo!.Visibility);
        // Each round halves the field: 16, 8, 4, 2 gives four rounds.
        Assert.Equal(4, table.Tournament.CountRoundTournament);
        AssertBracket(tree, 16, 1, [], settledRounds: 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_players_play_one_battle_that_settles_the_final(bool playerWins)
    {
        using var table = new TournamentTable(countPlayer: 2, wins: 2, price: 150);
        table.Tournament.StartGame();

        // Two round wins settle the battle. The drawn 1:1 counts for neither side, so the first
        // script ends 2:0 and the second 0:2.
        var battle = table.Play(playerWins ? [new(5, 2), new(1, 1), new(4, 3)] : [new(2, 5), new(0, 1)]);

        Assert.Equal((0, 1, 2, "Cup"), (battle.BattleID, battle.Player2.ID, battle.CountRound, battle.Name));
        Assert.Equal(("Ada", 0), (battle.Player1.Name, battle.Player1.ID));
        Assert.Same(table.Config.PointConfigs, battle.Points);
        Assert.Equal(1, battle.Closed);
        // Finishing the battle must also close it, which destroys both characters; Play ticks the
        // host afterwards, before this is read.
        Assert.False(battle.Player1.IsAlive);
        Assert.True(table.Tournament.IsEndTournament);
        Assert.Equal(2, table.Ui.Trees.Count);
        AssertBracket(table.Ui.Trees[^1], 2, 2, table.Tournament.PlayerBattleResults, settledRounds: 1);
        var result = table.Finish();
        Assert.Equal("Cup", result.NameTournament);
        // The win scores 5 + 1 + 4 = 10 points, doubled to 20 experience, and pays 150 coins. The
        // loss scores 2 points, times 1.5 is 3, and pays 60 percent of the winner's coins, 90.
        Assert.Equal(playerWins ? (1, 10, 150, 20) : (0, 2, 90, 3), (result.Wins, result.ScorePoints, result.Coin, result.Experience));
    }

    [Fact]
    public void A_loss_in_round_one_of_eight_plays_out_rounds_two_and_three_at_once()
    {
        using var table = new TournamentTable(countPlayer: 8, wins: 3);
        table.Tournament.StartGame();

        // The opponent takes rounds 1, 3 and 4 and so wins 3:1, while the player still scores 1 +
        // 6 + 0 + 2 = 9 points.
        var battle = table.Play(new Round(1, 4), new(6, 2), new(0, 3), new(2, 9));

        Assert.Single(table.Battles);
        // One bracket from the start and one after the loss: the remaining rounds are not shown
        // one at a time.
        Assert.Equal(2, table.Ui.Trees.Count);
        var tree = table.Ui.Trees[^1];
        Assert.Equal(7, tree.Length);
        AssertBracket(tree, 8, 3, table.Tournament.PlayerBattleResults, settledRounds: 3);
        Assert.Equal((1, 3), (tree[0].ResultForPlayer1.NumberWins, tree[0].ResultForPlayer2.NumberWins));
        // The first four matches are round 1. Seat 0 lost there and must not turn up in any later
        // match.
        Assert.DoesNotContain(tree.Skip(4), m => Seats(m).Contains(0));
        var result = table.Finish();
        // Going out before the final pays no coins and gives the points themselves as experience.
        Assert.Equal((0, 9, 0, 9), (result.Wins, result.ScorePoints, result.Coin, result.Experience));
    }

    [Fact]
    public void A_won_final_of_eight_takes_three_battles_the_bracket_growing_round_by_round()
    {
        using var table = new TournamentTable(countPlayer: 8, wins: 1);
        table.Tournament.StartGame();

        table.Play(new Round(3, 0));
        var afterRoundOne = table.Ui.Trees[^1];
        // Round 1 is settled and round 2 drawn: 4 + 2 matches, the new two still at zero.
        Assert.Equal(6, afterRoundOne.Length);
        AssertBracket(afterRoundOne, 8, 1, table.Tournament.PlayerBattleResults, settledRounds: 1);
        Assert.False(table.Tournament.IsEndTournament);

        var second = table.Play(new Round(2, 1));
        Assert.Equal(4, second.BattleID);
        // The opponent comes from match 1, the simulated neighbour of the player's match 0, and
        // keeps both seat and name.
        Assert.Equal(TournamentManager.GetWinName(afterRoundOne[1]).PlayerId, second.Player2.ID);
        Assert.Equal(TournamentManager.GetWinName(afterRoundOne[1]).Name, second.Player2.Name);
        Assert.Equal(7, table.Ui.Trees[^1].Length);

        var final = table.Play(new Round(4, 0));
        Assert.Equal(6, final.BattleID);
        // The player's battles are the first match of each round, at indexes 0, 4 and 6.
        Assert.Equal(new[] { 0, 4, 6 }, table.Battles.Select(b => b.BattleID));
        Assert.All(table.Battles, b => Assert.Equal(1, b.Closed));
        AssertBracket(table.Ui.Trees[^1], 8, 1, table.Tournament.PlayerBattleResults, settledRounds: 3);
        var result = table.Finish();
        Assert.Equal((3, 9, 400, 18), (result.Wins, result.ScorePoints, result.Coin, result.Experience));
    }

    /// <summary>Battles of one round each, the player's score first; the last battle lost unless all are won.</summary>
    public static TheoryData<string, int, int, int[], int, int, int> Rewards => new()
    {
        { "8 players, won", 8, 100, [3, 2, 4], 3, 400, 18 },
        { "8 players, lost final, 7 points: 10.5 to even", 8, 100, [3, 2, -2], 2, 240, 10 },
        { "8 players, lost final, 9 points: 13.5 to even", 8, 100, [4, 3, -2], 2, 240, 14 },
        { "8 players, out in round 2", 8, 100, [3, -1], 1, 0, 4 },
        { "8 players, out in round 1", 8, 100, [-5], 0, 0, 5 },
        { "2 players, won", 2, 100, [5], 1, 100, 10 },
        { "2 players, lost: the finalist's reward, 4.5 to even", 2, 100, [-3], 0, 60, 4 },
        { "4 players, lost final", 4, 300, [6, -2], 1, 360, 12 },
        { "16 players for free, won", 16, 0, [1, 2, 3, 4], 4, 0, 20 },
    };

    /// <summary>
    /// The rows cover three grades of reward: double points for the winner, 1.5 times for the
    /// finalist, plain points for anyone out earlier. Halves round to the even number, so 10.5
    /// gives 10 but 13.5 gives 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_reward_follows_how_far_the_player_came(string outcome, int countPlayer, int price, int[] battles, int wins, int coin, int experience)
    {
        using var table = new TournamentTable(countPlayer, wins: 1, price: price);
        table.Tournament.StartGame();

        // A positive entry wins its battle by that score; a negative one loses it scoring its size.
        foreach (int score in battles)
            table.Play(score > 0 ? new Round(score, 0) : new Round(-score, -score + 5));

        var result = table.Finish();
        // A single condition with a message is used so that a failure names the row's outcome and
        // the actual figures.
        Assert.True((wins, coin, experience) == (result.Wins, result.Coin, result.Experience),
            $"{outcome}: {result.Wins} wins, {result.Coin} coins, {result.Experience} experience");
    }

    /// <summary>The name of the seat that a seeded draw gives the player's first opponent.</summary>
    static string FirstOpponentName(int seed)
    {
        // The field is drawn in the manager's constructor, so the name can be read without
        // starting. Player count and seed must equal those of the table under test, or the draw
        // would differ.
        using var probe = new TournamentTable(countPlayer: 8, seed: seed);
        return probe.Tournament.BattleShortResults[0].ResultForPlayer2.Name;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_named_like_the_opponent_is_told_apart_by_seat(bool playerWins)
    {
        var name = FirstOpponentName(seed: 11);
        using var table = new TournamentTable(countPlayer: 8, wins: 1, playerName: name, seed: 11);
        // Confirms that giving the player this name left the draw unchanged; otherwise the test
        // would not cover two equal names.
        Assert.Equal(name, table.Tournament.BattleShortResults[0].ResultForPlayer2.Name);
        table.Tournament.StartGame();

        var battle = table.Play(playerWins ? new Round(3, 1) : new Round(1, 3));

        Assert.Equal((name, 0, name, 1), (battle.Player1.Name, battle.Player1.ID, battle.Player2.Name, battle.Player2.ID));
        if (playerWins)
        {
            // Seat 0 won, so the player goes on to match 4 and loses there, which leaves one
            // battle won.
            Assert.False(table.Tournament.IsEndTournament);
            var next = table.Play(new Round(1, 3));
            Assert.Equal((4, 0), (next.BattleID, next.Player1.ID));
            Assert.Equal(1, table.Finish().Wins);
        }
        else
        {
            // The opponent of the same name won: the player is out, and no battle follows.
            Assert.True(table.Tournament.IsEndTournament);
            Assert.Equal(7, table.Ui.Trees[^1].Length);
            Assert.DoesNotContain(table.Ui.Trees[^1].Skip(4), m => Seats(m).Contains(0));
            var result = table.Finish();
            Assert.Single(table.Battles);
            Assert.Equal((0, 0, 1), (result.Wins, result.Coin, result.Experience));
        }
    }

    [Fact]
    public void The_accuracy_is_the_mean_over_every_round_of_every_battle()
    {
        // Two wins settle each battle, so the battles have two, three and two rounds. The player
        // wins 2:0 and 2:1, then loses the final 0:2.
        using var table = new TournamentTable(countPlayer: 8, wins: 2);
        table.Tournament.StartGame();

        table.Play(new Round(4, 0, Hits: 4, Shots: 4), new(2, 1, Hits: 2, Shots: 4));
        table.Play(new Round(1, 0, Hits: 1, Shots: 4), new(0, 2, Hits: 0, Shots: 4), new(1, 0, Hits: 1, Shots: 4));
        table.Play(new Round(1, 3, Hits: 2, Shots: 4), new(1, 3, Hits: 2, Shots: 4));

        var result = table.Finish();
        // 1, 0.5 | 0.25, 0, 0.25 | 0.5, 0.5 over seven rounds.
        Assert.Equal(3f / 7f, result.Accuracy, 5);
        // The points are 6 + 2 + 2 = 10, and the lost final turns them into 15 experience.
        // Averaging per battle first would give about 0.472 instead of 3/7, so the uneven lengths
        // matter.
        Assert.Equal((2, 10, 240, 15), (result.Wins, result.ScorePoints, result.Coin, result.Experience));
    }

    [Fact]
    public void The_battle_in_play_gets_the_frames_and_pauses_and_closing_the_tournament_closes_it()
    {
        using var table = new TournamentTable(countPlayer: 4);
        table.Tournament.StartGame();
        // The bracket is closed directly, not through Play, because the battle must still be
        // running when it gets the calls below.
        table.CloseTree();
        var battle = table.Battles.Single();

        table.Tournament.Update();
        table.Tournament.PauseOn();
        table.Tournament.CloseGame();
        // The second close must not reach the battle again: its Closed counter goes up with each
        // call, and 1 is expected.
        table.Tournament.CloseGame();

        Assert.Equal((1, 1, 1), (battle.Updates, battle.Pauses, battle.Closed));
        // Closing must also unhook the tournament from the popup actions, or a later popup could
        // still drive a closed tournament.
        Assert.Null(table.Ui.TournamentGameActions.OnTournamentTreeClose);
        Assert.Null(table.Ui.TournamentGameActions.OnTournamentEnd);
        Assert.Single(table.Battles);
    }
}
