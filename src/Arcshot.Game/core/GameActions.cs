using Script.SObject;
using Script.Tournament;

namespace Script.GameManager;

// The records through which the game UI scene tells the game logic what the player chose. The UI
// creates one of each and raises them (after logging the click's analytics event); the main game
// manager and the game modes subscribe. Raising a field with no handler does nothing.

/// <summary>The home screen's choices.</summary>
public sealed class HomeActions
{
    public Action? OnStartTrainingGame;
    public Action? OnOpenBonus;
    public Action? OnOpenSettings;
    public Action? OnStartTournamentGame;
}

/// <summary>The training pre-start popup's play button.</summary>
public sealed class TrainingGameActions
{
    public Action? OnPlay;
}

/// <summary>The greeting popup's OK button (first launch only).</summary>
public sealed class UserGreetingActions
{
    public Action? OnConfirmed;
}

/// <summary>The tournament popups' choices and closings.</summary>
public sealed class TournamentGameActions
{
    public Action<TournamentConfig>? OnSelectedTournament;
    public Action? OnNoSelectTournament;
    public Action? OnTournamentTreeClose;
    public Action? OnTournamentEnd;
    public Action? OnNextRoundBattleTournament;
    public Action<BattleResult>? OnCloseBattleResultTournament;
}
