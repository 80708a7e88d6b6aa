using Script.GameManager;

namespace Script.Round;

/// <summary>
/// The base of the round managers, training and duel: a layer of a game mode that reports each
/// finished round's statistics (one element per shooter, the player first) through <see cref="OnEndRound"/>.
/// <para>
/// A round whose last flight ends while the game is paused holds its ending until the game is
/// resumed: the pause menu stays the only thing on top, and the round's end (its screen going away,
/// its result) comes when the menu has gone. The derived rounds mark the pause with
/// <see cref="EnterPause"/> and <see cref="LeavePause"/> and end through <see cref="EndRoundWhenRunning"/>.
/// </para>
/// </summary>
public abstract class RoundManager : IGameManager
{
    bool paused;
    Action? heldEnd;

    /// <summary>Raised when a round has ended, with the statistics of its shooters.</summary>
    public event Action<StatisticRound[]>? OnEndRound;

    /// <summary>True between the game mode's pause and its resumption.</summary>
    public bool IsPaused => paused;

    /// <summary>The round has ended behind the pause menu and waits for the game to resume to say so.</summary>
    public bool IsEndHeld => heldEnd is not null;

    /// <summary>Whether anybody listens to <see cref="OnEndRound"/>.</summary>
    protected bool HasEndRoundListeners => OnEndRound is not null;

    protected void RaiseEndRound(StatisticRound[] statistics) => OnEndRound?.Invoke(statistics);

    /// <summary>Runs <paramref name="end"/> now, or, while the game is paused, once it resumes.</summary>
    protected void EndRoundWhenRunning(Action end)
    {
        if (paused) heldEnd = end;
        else end();
    }

    protected void EnterPause() => paused = true;

    /// <summary>The game resumes: an ending held through the pause runs now.</summary>
    protected void LeavePause()
    {
        paused = false;
        var end = heldEnd;
        heldEnd = null;
        end?.Invoke();
    }

    /// <summary>A round starts or the game closes: no pause is left over, and a held ending is dropped.</summary>
    protected void ForgetPause()
    {
        paused = false;
        heldEnd = null;
    }

    public abstract Player[] GetPlayers();
    public abstract void StartGame();
    public abstract void CloseGame();
    public abstract void PauseOn();
    public abstract void PauseOff();
    public abstract void Update();
}
