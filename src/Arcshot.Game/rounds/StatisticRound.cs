namespace Script.Round;

/// <summary>One shooter's statistics of one round.</summary>
public struct StatisticRound
{
    /// <summary>Throws commanded in the round.</summary>
    public int Shots;
    /// <summary>Goals scored in the round.</summary>
    public int Hits;
    /// <summary>Points scored in the round.</summary>
    public int ScorePoints;

    public void Reset() => Shots = Hits = ScorePoints = 0;

    /// <summary>Hits / Shots in single precision; not a number before the first throw (callers ask after a finished round).</summary>
    public readonly float GetAccuracy() => (float)Hits / (float)Shots;
}
