using Arcshot.Engine;
using Script.AI;

namespace Script.Round;

/// <summary>
/// A computer opponent's throws: when a ball arrives in its hands its behaviour decides the throw,
/// the opponent waits the decided time (held while the game is paused), and throws in the next frame
/// with the decided meter values, no meters shown. A twist the behaviour decided bends the ball at
/// its launch.
/// </summary>
public sealed class ComputerShotSource : IShotSource
{
    readonly ThrowWait wait;

    public ComputerShotSource(Behaviour routineHost, Func<bool>? holdWhile = null) =>
        wait = new ThrowWait(routineHost, Think, holdWhile, TakeAim);

    /// <summary>The opponent's behaviour for the current round.</summary>
    public IAI? Behaviour { get; set; }

    public void BallTaken(ShooterLane lane, Ball ball) => wait.Begin(lane);

    /// <summary>The behaviour decides the throw, and with it how long the opponent waits.</summary>
    float Think()
    {
        var ai = Behaviour!;
        ai.GenerateBehavior();
        return ai.GetWaitTime();
    }

    static void TakeAim(ShooterLane lane)
    {
        lane.Player.Aiming = true;
        lane.Sequence.PlayerPauseOff();
    }

    public void Update(ShooterLane lane)
    {
        if (Behaviour is not { } ai || !lane.Sequence.IsGameOn || !lane.Player.Aiming) return;
        lane.Player.Aiming = false;
        lane.Sequence.PlayerShoot(ai.GetAccuracyValue(), ai.GetPowerValue());
    }

    public void Launched(ShooterLane lane, Ball ball)
    {
        if (Behaviour is not { } ai || !ai.IsUseTwist()) return;
        // The ball just launched is still the sequence's current ball: the next one arrives a second later.
        lane.Sequence.TwistAction(ai.GetTwistVector());
        lane.Sequence.CurrentBall?.TrailCreate();
    }

    public void Landed(ShooterLane lane, Ball ball) { }

    public void Stop() => wait.Stop();
}
