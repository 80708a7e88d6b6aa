using System.Numerics;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>
/// The ball set: index i holds the ball with Num = i, because the stored open-ball index is used both
/// as an index into the set and as a Num; and there are at least six balls, because a training round
/// lets the open-ball index rise to 5.
/// </summary>
public sealed class BallSetRules : RecordRules<BallConfig>
{
    public const int MinimumBalls = 6;

    public override void CheckSet(IReadOnlyList<BallConfig> set, RecordSetSite site)
    {
        if (set.Count < MinimumBalls)
            throw site.Fail($"the ball set needs at least {MinimumBalls} balls, found {set.Count}");
        for (int i = 0; i < set.Count; i++)
            if (set[i].Num != i)
                throw site.Fail(i, nameof(BallConfig.Num), $"expected {i}: the balls must be numbered 0 to {set.Count - 1} without gaps or repeats, found {set[i].Num}");
    }
}

/// <summary>A tournament's bracket halves every round down to one winner.</summary>
public sealed class TournamentRules : RecordRules<TournamentConfig>
{
    public override void Check(TournamentConfig record, RecordSite site)
    {
        if (record.CountPlayer < 2 || !BitOperations.IsPow2(record.CountPlayer))
            throw site.Fail(nameof(TournamentConfig.CountPlayer), $"must be a power of two and at least 2, found {record.CountPlayer}");
    }
}

/// <summary>Both shooters need somewhere to stand.</summary>
public sealed class PointRules : RecordRules<PointConfig>
{
    public override void Check(PointConfig record, RecordSite site)
    {
        if (record.position is null)
            throw site.Fail(nameof(PointConfig.position), "missing: every shooting point needs a position");
    }
}
