/*
 * Checks how round scores become battle wins, how the bracket's short record takes them over, and
 * how a player is looked up by name. Battle builds the records by hand from score pairs, so no
 * court or host is needed.
 */
using Script.Round;
using Script.Tournament;

namespace Arcshot.Game.Tests.tournament;

/// <summary>Round wins of a battle and the bracket's record of it.</summary>
public sealed class ResultRecordsTests
{
    static BattleResult Battle(params (int First, int Second)[] rounds)
    {
        // The second id is 3 rather than 1, so a mapper that put the player's index in place of
        // the id would be caught.
        var result = new BattleResult { BattleID = 5, PlayerNames = ["Ada", "Rook"], PlayerIds = [0, 3] };
        int id = 1;
        foreach (var (first, second) in rounds)
            result.results.Add(new RoundResult
            {
                TournamentName = "Cup",
                BattleID = 5,
                RoundID = id++,
                PlayerStatistics = [new StatisticRound { ScorePoints = first }, new StatisticRound { ScorePoints = second }],
            });
        return result;
    }

    /// <summary>
    /// In the first row 3:1 and 5:0 go to the first player, 0:4 to the second and 2:2 to nobody,
    /// which gives 2 and 1. The last row shows that rounds count, not the margin.
    /// </summary>
    public static TheoryData<(int, int)[], int, int> Battles => new()
    {
        { [(3, 1), (2, 2), (0, 4), (5, 0)], 2, 1 },
        { [], 0, 0 },
        { [(1, 1), (0, 0)], 0, 0 },
        { [(0, 1), (0, 2), (7, 6)], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_round_goes_to_the_higher_score_and_a_draw_to_nobody(
        (int, int)[] rounds, int firstWins, int secondWins)
    {
        var battle = Battle(rounds);

        Assert.Equal(new[] { firstWins, secondWins }, battle.TotalScore());
        var match = BattleResultMapper.ToBattleShortResult(battle);
        Assert.Equal(5, match.BattleID);
        Assert.Equal(new BattleShortResult.PlayerResult(0, "Ada", firstWins), match.ResultForPlayer1);
        Assert.Equal(new BattleShortResult.PlayerResult(3, "Rook", secondWins), match.ResultForPlayer2);
    }

    [Theory]
    [InlineData("Ada", 0)]
    [InlineData("Rook", 1)]
    [InlineData("rook", -1)]
    [InlineData("Zeb", -1)]
    public void A_player_is_found_by_exact_name_the_first_of_two_equal_names(string name, int index)
    {
        var battle = Battle();
        battle.PlayerNames = ["Ada", "Rook"];
        Assert.Equal(index, battle.FindPLayer(name));
        battle.PlayerNames = ["Rook", "Rook"];
        // With both names equal the lower index wins; any other spelling, "rook" included, gives
        // -1.
        Assert.Equal(name == "Rook" ? 0 : -1, battle.FindPLayer(name));
    }
}
