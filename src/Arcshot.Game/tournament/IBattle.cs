using Script.GameManager;
using Script.SObject;
using Script.UI;

namespace Script.Tournament;

/// <summary>One bracket match played by the human player: a series of duel rounds ending in a <see cref="BattleResult"/>.</summary>
public interface IBattle : IGameManager
{
    /// <summary>Id of the bracket match.</summary>
    int BattleID { get; }

    /// <summary>Raised once, when the player has closed the battle's result.</summary>
    event Action<BattleResult>? OnEndBattle;
}

/// <summary>
/// Makes the battle of one player match, with the two characters the arena made (the human player
/// first), the round wins that decide it, the shooting points and the tournament's name.
/// </summary>
public delegate IBattle BattleFactory(int battleID, Arena arena, Player player1, Player player2, int countRound,
    ITournamentUi gameUI, List<PointConfig> points, string nameBattle);

/// <summary>What the tournament needs of the game UI: its tournament actions, the player-info header and the bracket and result popups.</summary>
public interface ITournamentUi
{
    TournamentGameActions TournamentGameActions { get; }

    /// <summary>The header with the player's coins and level, hidden while a tournament runs; none when the screen has none.</summary>
    IVisibility? PlayerInfo { get; }

    /// <summary>Opens the bracket with the matches so far; <paramref name="playerId"/> is highlighted. Its closing raises <see cref="TournamentGameActions.OnTournamentTreeClose"/>.</summary>
    void ShowTournamentTreePopup(TournamentConfig config, List<BattleShortResult> battleShortResults, int playerId);

    /// <summary>Opens the tournament's result; its closing pays the reward and raises <see cref="TournamentGameActions.OnTournamentEnd"/>.</summary>
    void ShowTournamentResultMultiGamePopup(TournamentResult result);
}
