using System.Collections;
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
    readonly Behaviour routineHost;
    readonly Func<bool>? holdWhile;
    readonly WaitWhile? pausedWait;
    Routine? waitRoutine;

    public ComputerShotSource(Behaviour routineHost, Func<bool>? holdWhile = null)
    {
        this.routineHost = routineHost;
        this.holdWhile = holdWhile;
        if (holdWhile is not null) pausedWait = new WaitWhile(holdWhile);
    }

    /// <summary>The opponent's behaviour for the current round.</summary>
    public IAI? Behaviour { get; set; }

    public void BallTaken(ShooterLane lane, Ball ball)
    {
        // The wait and its routine are made once and begun again for every ball, so a hand-over makes no garbage.
        if (waitRoutine is { IsRunning: true }) routineHost.StopRoutine(waitRoutine);
        wait ??= new ThinkingWait(this);
        wait.Begin(lane);
        waitRoutine = spentRoutine = routineHost.RestartRoutine(spentRoutine, wait);
    }

    ThinkingWait? wait;
    Routine? spentRoutine;

    /// <summary>The behaviour decides the throw, the opponent waits the decided time (held while paused), then aims.</summary>
    sealed class ThinkingWait(ComputerShotSource source) : IEnumerator
    {
        readonly WaitForSeconds seconds = new(0f);
        ShooterLane? lane;
        int step;

        public object? Current { get; private set; }

        public void Begin(ShooterLane lane)
        {
            this.lane = lane;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    var ai = source.Behaviour!;
                    ai.GenerateBehavior();
                    seconds.Seconds = ai.GetWaitTime();
                    Current = seconds;
                    return true;
                case 1:
                    step = 2;
                    if (source.pausedWait is not null && source.holdWhile!())
                    {
                        Current = source.pausedWait;
                        return true;
                    }
                    goto case 2;
                case 2:
                    step = 3;
                    Current = null;
                    source.waitRoutine = null;
                    lane!.Player.Aiming = true;
                    lane.Sequence.PlayerPauseOff();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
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

    public void Stop()
    {
        if (waitRoutine is not null) routineHost.StopRoutine(waitRoutine);
        waitRoutine = null;
    }
}
