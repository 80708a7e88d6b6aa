using Script.GameManager;

namespace Script.Round;

/// <summary>
/// The base of the round managers, training and duel: a layer of a game mode that reports each
/// finished round's statistics (one element per shooter, the player first) through <see cref="OnEndRound"/>.
/// </summary>
public abstract class RoundManager : IGameManager
{
    /// <summary>Raised when a round has ended, with the statistics of its shooters.</summary>
    public event Action<StatisticRound[]>? OnEndRound;

    /// <summary>Whether anybody listens to <see cref="OnEndRound"/>.</summary>
    protected bool HasEndRoundListeners => OnEndRound is not null;

    protected void RaiseEndRound(StatisticRound[] statistics) => OnEndRound?.Invoke(statistics);

    public abstract Player[] GetPlayers();
    public abstract void StartGame();
    public abstract void CloseGame();
    public abstract void PauseOn();
    public abstract void PauseOff();
    public abstract void Update();
}
