namespace Arcshot.Engine.Storage;

/// <summary>
/// One line of the player's history: a finished round (training or duel) or a moment of progress
/// (a tournament entered or ended, a ball unlocked). Which fields mean something depends on
/// <see cref="Kind"/>; the others stay zero or empty.
/// </summary>
public sealed record HistoryEntry
{
    /// <summary>Local wall-clock time at which it happened.</summary>
    public DateTime Time { get; init; }
    /// <summary>What it is: see <see cref="HistoryKinds"/>.</summary>
    public string Kind { get; init; } = "";
    /// <summary>The tournament it belongs to, empty outside one.</summary>
    public string Tournament { get; init; } = "";
    /// <summary>The ball type's index (the one played, or the one unlocked).</summary>
    public int Ball { get; init; }
    public int Score { get; init; }
    public int Shots { get; init; }
    public int Goals { get; init; }
    public int Twists { get; init; }
    /// <summary>Goals over shots, 0 to 1; 0 for a round without a shot.</summary>
    public float Accuracy { get; init; }
    /// <summary>Coins paid to enter (a tournament entered).</summary>
    public int Fee { get; init; }
    /// <summary>Coins won (a tournament ended), and 1 in <see cref="Won"/> when the player won it.</summary>
    public int Prize { get; init; }
    public bool Won { get; init; }
}

/// <summary>The kinds of <see cref="HistoryEntry"/> the game writes.</summary>
public static class HistoryKinds
{
    public const string Training = "training";
    public const string Duel = "duel";
    public const string TournamentEntered = "tournament-entered";
    public const string TournamentEnded = "tournament-ended";
    public const string BallUnlocked = "ball-unlocked";

    /// <summary>A finished round, as opposed to a moment of progress.</summary>
    public static bool IsRound(string kind) => kind is Training or Duel;
}
