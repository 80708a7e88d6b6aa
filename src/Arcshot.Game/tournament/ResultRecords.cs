using Script.Round;

namespace Script.Tournament;

// The outcome of a tournament, carried up from the duel rounds to the bracket and the reward. Index 0
// and ResultForPlayer1 stand for the first duellist, index 1 and ResultForPlayer2 for the second; in
// every battle the game plays, the first duellist is the human player. None of these is stored.

/// <summary>One duel round of a battle: index 0 of the statistics is the player, 1 the opponent.</summary>
public struct RoundResult
{
    public string TournamentName;
    public int BattleID;
    /// <summary>Number of the round within its battle, from 1.</summary>
    public int RoundID;
    public StatisticRound[] PlayerStatistics;

    /// <summary>0 when the first duellist scored more, 1 when the second did, −1 for a draw.</summary>
    public readonly int Winner()
    {
        int first = PlayerStatistics[0].ScorePoints, second = PlayerStatistics[1].ScorePoints;
        return first > second ? 0 : second > first ? 1 : -1;
    }
}

/// <summary>A whole battle: the two duellists and every round they played.</summary>
public sealed class BattleResult
{
    public int BattleID;
    public string[] PlayerNames = new string[2];
    public int[] PlayerIds = new int[2];
    /// <summary>Every round played, in playing order, draws included.</summary>
    public List<RoundResult> results = new();

    /// <summary>The index of the first entry of <see cref="PlayerNames"/> equal to <paramref name="name"/> (exact, case-sensitive), or −1.</summary>
    public int FindPLayer(string name)
    {
        for (int i = 0; i < PlayerNames.Length; i++)
            if (string.Equals(PlayerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The index of the first entry of <see cref="PlayerIds"/> equal to <paramref name="id"/>, or −1.</summary>
    public int FindPlayerId(int id) => Array.IndexOf(PlayerIds, id);

    /// <summary>Rounds won by each duellist: a round goes to the one who scored strictly more; a draw to nobody.</summary>
    public int[] TotalScore()
    {
        var wins = new int[2];
        foreach (var round in results)
        {
            int winner = round.Winner();
            if (winner >= 0) wins[winner]++;
        }
        return wins;
    }
}

/// <summary>One match of the bracket.</summary>
public sealed class BattleShortResult
{
    /// <summary>Id of the match: always its index in the tournament's match list.</summary>
    public int BattleID;
    public PlayerResult ResultForPlayer1;
    public PlayerResult ResultForPlayer2;

    /// <summary>One side of a match.</summary>
    public struct PlayerResult
    {
        /// <summary>Bracket player id: the seat in round 1, 0 for the human player.</summary>
        public int PlayerId;
        public string Name;
        /// <summary>Rounds won in this match; 0 while it is not played.</summary>
        public int NumberWins;

        public PlayerResult(int playerId, string name, int numberWins)
        {
            PlayerId = playerId;
            Name = name;
            NumberWins = numberWins;
        }
    }
}

/// <summary>The player's whole tournament and its reward.</summary>
public sealed class TournamentResult
{
    public string NameTournament = "";
    /// <summary>Mean of the player's per-round accuracies over every round of every battle the player played.</summary>
    public float Accuracy;
    /// <summary>Battles won by the player.</summary>
    public int Wins;
    /// <summary>The player's points over all rounds of all the player's battles.</summary>
    public int ScorePoints;
    public int Coin;
    public int Experience;
    /// <summary>The player won every battle: the tournament is won.</summary>
    public bool Won;
}

public static class BattleResultMapper
{
    /// <summary>The bracket's record of a played battle: both duellists with the rounds each won.</summary>
    public static BattleShortResult ToBattleShortResult(BattleResult result)
    {
        var wins = result.TotalScore();
        return new BattleShortResult
        {
            BattleID = result.BattleID,
            ResultForPlayer1 = new BattleShortResult.PlayerResult(result.PlayerIds[0], result.PlayerNames[0], wins[0]),
            ResultForPlayer2 = new BattleShortResult.PlayerResult(result.PlayerIds[1], result.PlayerNames[1], wins[1]),
        };
    }
}
