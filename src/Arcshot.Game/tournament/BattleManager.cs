using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Script.GameManager;
using Script.Round;
using Script.SObject;

namespace Script.Tournament;

/// <summary>
/// One bracket match of the human player against a computer opponent, played as duel rounds over
/// the tournament's points until one side has won <c>countRound</c> of them; drawn rounds count for
/// nobody. Each round starts after the countdown, with the wins so far on the duel HUD; between
/// rounds the round's result is shown, and at the end the winner dances, the loser hangs his head and
/// the battle's result is shown. Closing that result raises <see cref="OnEndBattle"/>.
/// </summary>
public sealed class BattleManager : IBattle
{
    /// <summary>Raised once, when the player has closed the battle's result.</summary>
    public event Action<BattleResult>? OnEndBattle;

    readonly MultiRoundManager roundManager;
    readonly Arena arena;
    int numberRound;
    readonly int countRound;
    readonly List<RoundResult> roundResults;
    readonly int battleID;
    readonly GameUIScene gameUI;
    readonly int[] numberWinsPlayers;
    readonly string nameBattle;
    readonly Action startRound;
    bool subscribed;
    bool ended;

    public BattleManager(int battleID, Arena arena, Player player1, Player player2, int countRound,
        GameUIScene gameUI, List<PointConfig> points, string nameBattle)
    {
        this.battleID = battleID;
        this.arena = arena;
        this.countRound = countRound;
        this.gameUI = gameUI;
        this.nameBattle = nameBattle;
        numberWinsPlayers = new int[2];
        roundResults = new List<RoundResult>();
        startRound = StartRound;
        roundManager = new MultiRoundManager(arena, player1, player2, gameUI.RoundUi!, points) { TournamentName = nameBattle };
        roundManager.OnEndRound += HandlerEndRound;
        var actions = gameUI.TournamentGameActions;
        actions.OnNextRoundBattleTournament += HandlerNextRound;
        actions.OnCloseBattleResultTournament += HandlerCloseBattleResult;
        subscribed = true;
    }

    public int BattleID => battleID;
    /// <summary>The duel round manager, one for every round of this battle.</summary>
    public MultiRoundManager RoundManager => roundManager;
    /// <summary>Rounds started so far.</summary>
    public int NumberRound => numberRound;
    /// <summary>Every finished round in playing order, draws included.</summary>
    public IReadOnlyList<RoundResult> RoundResults => roundResults;
    /// <summary>Round wins so far: the player's, then the opponent's.</summary>
    public IReadOnlyList<int> NumberWinsPlayers => numberWinsPlayers;

    /// <summary>The countdown, then the next round.</summary>
    public void StartGame() => gameUI.ShowLoadingRoundPopup(startRound);

    void StartRound()
    {
        // A battle closed while its countdown ran (the game left) starts nothing.
        if (!subscribed) return;
        ShowPlayersWins();
        // The court's scoreboard finds a training round by itself; a duel it is told of.
        if (Engine.Current.FindObjectOfType<Scoreboard>() is { } board) board.Round = roundManager;
        roundManager.StartGame();
        numberRound += 1;
    }

    void ShowPlayersWins()
    {
        if (gameUI.RoundUi?.TournamentGroup?.WinsView is not { } wins) return;
        wins.PlayerWins = numberWinsPlayers[0];
        wins.EnemyWins = numberWinsPlayers[1];
    }

    /// <summary>Removes its subscriptions, sends the camera home and closes the round, which removes both characters and the stand.</summary>
    public void CloseGame()
    {
        if (subscribed)
        {
            roundManager.OnEndRound -= HandlerEndRound;
            var actions = gameUI.TournamentGameActions;
            actions.OnNextRoundBattleTournament -= HandlerNextRound;
            actions.OnCloseBattleResultTournament -= HandlerCloseBattleResult;
            subscribed = false;
        }
        arena.CameraController?.GoToHome();
        if (Engine.Current.FindObjectOfType<Scoreboard>() is { } board && ReferenceEquals(board.Round, roundManager)) board.Round = null;
        roundManager.CloseGame();
    }

    public void PauseOn() => roundManager.PauseOn();

    public void PauseOff() => roundManager.PauseOff();

    public void Update() => roundManager.Update();

    void HandlerNextRound() => StartGame();

    void HandlerEndRound(StatisticRound[] statisticRounds)
    {
        // The round's last flight, for the result popups to offer again.
        gameUI.DuelReplay = roundManager.Replay.LastFlightAfterRound;
        var result = new RoundResult
        {
            TournamentName = nameBattle,
            BattleID = battleID,
            RoundID = numberRound,
            PlayerStatistics = statisticRounds,
        };
        roundResults.Add(result);
        int first = statisticRounds[0].ScorePoints, second = statisticRounds[1].ScorePoints;
        if (first > second) numberWinsPlayers[0] += 1;
        else if (second > first) numberWinsPlayers[1] += 1;
        Log.Info($"BattleManager >> HandlerEndRound [RoundID = {numberRound}, wins = {numberWinsPlayers[0]}:{numberWinsPlayers[1]}]");
        if (numberWinsPlayers[0] == countRound || numberWinsPlayers[1] == countRound) EndBattle();
        else gameUI.ShowRoundResultBattleTournamentMultiGamePopup(result);
    }

    void EndBattle()
    {
        ended = true;
        var players = roundManager.GetPlayers();
        var result = new BattleResult
        {
            BattleID = battleID,
            PlayerNames = [players[0].Name, players[1].Name],
            PlayerIds = [players[0].ID, players[1].ID],
            results = roundResults,
        };
        var wins = result.TotalScore();
        var (winner, loser) = wins[0] > wins[1] ? (players[0], players[1]) : (players[1], players[0]);
        // The result view celebrates the winner, whoever that is: after a loss, the opponent.
        arena.CameraController?.SetOnMultiplayerResult(winner.Transform);
        winner.Dance(true);
        loser.Defeated(true);
        gameUI.ShowBattleResultTournamentMultiGamePopup(result);
    }

    void HandlerCloseBattleResult(BattleResult result)
    {
        // The action record is shared: only a decided battle answers the closing of its result.
        if (!ended) return;
        OnEndBattle?.Invoke(result);
    }
}
