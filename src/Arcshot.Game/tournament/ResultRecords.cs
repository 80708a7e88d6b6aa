using Script.Round;

namespace Script.Tournament;

/// <summary>One duel round of a battle: index 0 of the statistics is the player, 1 the opponent.</summary>
public struct RoundResult
{
    public string TournamentName;
    public int BattleID;
    /// <summary>Number of the round within its battle, from 1.</summary>
    public int RoundID;
    public StatisticRound[] PlayerStatistics;
}

/// <summary>A whole battle: the two duellists and every round they played.</summary>
public sealed class BattleResult
{
    public int BattleID;
    public string[] PlayerNames = new string[2];
    public int[] PlayerIds = new int[2];
    public List<RoundResult> results = new();
}
