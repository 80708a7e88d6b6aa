using System.Collections;
using Arcshot.Engine;

namespace Script.Round;

/// <summary>
/// The wait between a ball's arrival in a shooter's hands and the start of aiming, the same for the
/// player and a computer opponent: a wait of game time (its length decided as it begins), then held
/// while the game is paused, then the aiming starts. Made once per shot source and begun again for
/// every ball (the same routine restarted), so a hand-over makes no garbage.
/// </summary>
sealed class ThrowWait : IEnumerator
{
    readonly Behaviour host;
    readonly Func<float> decideSeconds;
    readonly Func<bool>? holdWhile;
    readonly Action<ShooterLane> aim;
    readonly WaitForSeconds seconds = new(0f);
    readonly WaitWhile? pausedWait;
    ShooterLane? lane;
    Routine? routine, spentRoutine;
    int step;

    /// <param name="host">Runs the wait as its routine.</param>
    /// <param name="decideSeconds">Called as the wait begins: its length in seconds of game time.</param>
    /// <param name="holdWhile">Holds the start of aiming after the wait while it is true.</param>
    /// <param name="aim">Starts the aiming, once the wait is over.</param>
    public ThrowWait(Behaviour host, Func<float> decideSeconds, Func<bool>? holdWhile, Action<ShooterLane> aim)
    {
        this.host = host;
        this.decideSeconds = decideSeconds;
        this.holdWhile = holdWhile;
        this.aim = aim;
        if (holdWhile is not null) pausedWait = new WaitWhile(holdWhile);
        // The routine itself is made now, with the round's other objects, and ends at once: the first
        // ball's hand-over only restarts it, as every later one does.
        if (host.GameObject.ActiveInHierarchy && !host.IsBeingDestroyed)
        {
            step = Done;
            spentRoutine = host.RestartRoutine(null, this);
        }
    }

    const int Done = 3;

    /// <summary>Begins the wait for the ball just taken, ending one still running.</summary>
    public void Begin(ShooterLane lane)
    {
        if (routine is { IsRunning: true }) host.StopRoutine(routine);
        this.lane = lane;
        step = 0;
        Current = null;
        routine = spentRoutine = host.RestartRoutine(spentRoutine, this);
    }

    /// <summary>Ends the wait, if it runs; the aiming does not start.</summary>
    public void Stop()
    {
        if (routine is not null) host.StopRoutine(routine);
        routine = null;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                seconds.Seconds = decideSeconds();
                Current = seconds;
                return true;
            case 1:
                step = 2;
                if (pausedWait is not null && holdWhile!())
                {
                    Current = pausedWait;
                    return true;
                }
                goto case 2;
            case 2:
                step = Done;
                Current = null;
                routine = null;
                aim(lane!);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = 0;
}
