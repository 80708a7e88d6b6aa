using Script.AI;

namespace Script.Round;

/// <summary>The opponent behaviours a duel round can be given.</summary>
public static class DuelBehaviours
{
    /// <summary>The duel's own opponent: a plan of perfect throws that follows a target share of hits.</summary>
    public static IAI Planned(float share) =>
        throw new NotImplementedException("The planned-share opponent is not part of this build yet.");
}
