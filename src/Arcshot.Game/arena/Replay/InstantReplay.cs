using Arcshot.Engine;

namespace Script.Replay;

/// <summary>
/// A round's instant replay: the recorder of the player's flights, the director that plays them
/// again, and the two offers made from them — the last flight and the round's best shot. Made by a
/// round on the court and destroyed with it.
/// </summary>
public sealed class InstantReplay
{
    readonly FlightRecorder recorder;
    readonly ReplayDirector director;
    readonly ReplayScreen screen;

    /// <param name="holdGame">Whether a replay holds the live game (training: nobody else plays meanwhile).</param>
    /// <param name="allowed">Asked before a replay from the round itself: the round's own conditions.</param>
    public InstantReplay(bool holdGame, Func<bool>? allowed)
    {
        recorder = FlightRecorder.Create();
        director = ReplayDirector.Create();
        screen = Script.Templates.Rounds.ReplayContent.BuildScreen(director);
        LastFlight = new ReplayOffer(director, recorder.Last, "REPLAY", holdGame, allowed);
        // The result popups offer it once the round is over: nothing is left to hold then, but a
        // hold keeps the court still behind the replay all the same.
        BestShot = new ReplayOffer(director, recorder.Best, "BEST SHOT", holdGame: true);
        LastFlightAfterRound = new ReplayOffer(director, recorder.Last, "REPLAY", holdGame: true);
    }

    public FlightRecorder Recorder => recorder;
    public ReplayDirector Director => director;
    public ReplayScreen Screen => screen;
    /// <summary>The last flight, from the round screen while the round runs.</summary>
    public ReplayOffer LastFlight { get; }
    /// <summary>The round's best shot (highest points, a twist goal first on a tie), from a result popup.</summary>
    public ReplayOffer BestShot { get; }
    /// <summary>The last flight, from a result popup (the round or battle is over).</summary>
    public ReplayOffer LastFlightAfterRound { get; }

    public bool IsPlaying => director.IsPlaying;

    public void Destroy()
    {
        director.Stop();
        EngineObject.Destroy(director.GameObject);
        EngineObject.Destroy(recorder.GameObject);
        EngineObject.Destroy(screen.GameObject);
    }
}
