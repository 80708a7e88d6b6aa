using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>One tournament: its price, bracket and the shooting points of each battle round.</summary>
[ContentRecord(Rules = typeof(TournamentRules))]
public sealed class TournamentConfig
{
    public string Name = "";
    /// <summary>Entry price in coins.</summary>
    public int Price;
    /// <summary>Entry cost in energy.</summary>
    public int EnergyValue;
    /// <summary>Bracket size: a power of two, at least 2.</summary>
    public int CountPlayer;
    /// <summary>Round wins that decide a battle.</summary>
    public int NumberWinsInBattle;
    public List<PointConfig> PointConfigs = new();
}
