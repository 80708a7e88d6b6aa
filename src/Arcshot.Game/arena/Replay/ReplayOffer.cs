using Arcshot.Engine;

namespace Script.Replay;

/// <summary>
/// A flight that can be seen again from where it is offered — the round screen's control, a result
/// popup's button: what it shows (<see cref="Label"/>), whether it can play now, and the way to play
/// it. A popup shows a button while <see cref="IsAvailable"/> and calls <see cref="Play"/> on click
/// (the game UI's <c>PlayReplayOverPopups</c> puts the popups away meanwhile).
/// </summary>
public sealed class ReplayOffer
{
    readonly ReplayDirector director;
    readonly FlightRecording flight;
    readonly bool holdGame;
    readonly Func<bool>? allowed;

    public ReplayOffer(ReplayDirector director, FlightRecording flight, string label, bool holdGame, Func<bool>? allowed = null)
    {
        this.director = director;
        this.flight = flight;
        this.holdGame = holdGame;
        this.allowed = allowed;
        Label = label;
    }

    /// <summary>The button's words ("REPLAY", "BEST SHOT").</summary>
    public string Label { get; }
    /// <summary>The flight this offer plays (its recorder's buffer: it changes as flights end).</summary>
    public FlightRecording Flight => flight;
    public ReplayDirector Director => director;

    /// <summary>There is a flight to show, no replay plays, and the place offering it allows one now.</summary>
    public bool IsAvailable => director.Alive() && !director.IsPlaying && flight.Count >= 2 && (allowed?.Invoke() ?? true);

    /// <summary>Plays the flight if available; <paramref name="finished"/> once the live picture is back. False when refused.</summary>
    public bool Play(Action? finished = null) => IsAvailable && director.Play(flight, holdGame, finished);
}
