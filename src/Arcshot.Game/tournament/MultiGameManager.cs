using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script.GameManager;
using Script.SObject;

namespace Script.Tournament;

/// <summary>
/// The tournament game mode: opens the tournament list, takes the entry fee when the player picks a
/// tournament, runs that tournament and comes back to the list when it is over; the list's back
/// button leads home. The main game manager makes a new one every time the player enters the mode
/// and closes it when the player leaves, whatever it is doing then.
/// </summary>
public sealed class MultiGameManager : IGameManager
{
    readonly GameUIScene gameUI;
    TournamentManager? tournamentManager;
    readonly Arena arena;
    readonly TournamentConfig[] tournamentConfigs;
    readonly BallConfig[] ballConfigs;
    bool subscribed;
    bool closed;

    public MultiGameManager(Arena arena, GameUIScene gameUI, TournamentConfig[] tournamentConfigs, BallConfig[] ballConfigs)
    {
        this.gameUI = gameUI;
        this.arena = arena;
        this.tournamentConfigs = tournamentConfigs;
        this.ballConfigs = ballConfigs;
        Init();
    }

    /// <summary>The tournament in play or played last; none before the first fee is paid.</summary>
    public TournamentManager? TournamentManager => tournamentManager;
    /// <summary>True from the fee's payment until the coin counter has run and the tournament has begun.</summary>
    public bool IsPaying { get; private set; }
    /// <summary>True from the tournament's start until its reward has been paid and animated, or the mode closed.</summary>
    public bool InTournament { get; private set; }

    public void Init()
    {
        if (subscribed) return;
        var actions = gameUI.TournamentGameActions;
        actions.OnSelectedTournament += HandlerSelectedTournament;
        actions.OnNoSelectTournament += HandlerNoSelectTournament;
        subscribed = true;
    }

    public void DeInit()
    {
        if (!subscribed) return;
        var actions = gameUI.TournamentGameActions;
        actions.OnSelectedTournament -= HandlerSelectedTournament;
        actions.OnNoSelectTournament -= HandlerNoSelectTournament;
        subscribed = false;
    }

    /// <summary>The header with the player's figures, then the list; a tournament played before is closed (again).</summary>
    public void StartGame()
    {
        closed = false;
        Init();
        if (gameUI.PlayerInfoView is { } info) info.Visibility = true;
        tournamentManager?.CloseGame();
        gameUI.ShowAllTournamentsPopup(tournamentConfigs, ballConfigs);
    }

    /// <summary>Leaves the mode: no more choices are heard, and the tournament's battle (characters, stand, camera) is closed.</summary>
    public void CloseGame()
    {
        closed = true;
        InTournament = false;
        DeInit();
        if (tournamentManager is { } tournament)
        {
            tournament.OnEnd -= HandlerTournamentEnd;
            tournament.CloseGame();
        }
    }

    public void PauseOn() => tournamentManager?.Battle?.PauseOn();

    public void PauseOff() => tournamentManager?.Battle?.PauseOff();

    public void Update() => tournamentManager?.Battle?.Update();

    /// <summary>
    /// Play on a card: the price and the energy are taken at once, in one write with the time up to which
    /// energy has been credited (a kill can never keep one half of the fee), then the coin counter runs
    /// down and the tournament begins when it has.
    /// </summary>
    void HandlerSelectedTournament(TournamentConfig config)
    {
        if (IsPaying) return;
        Log.Info("MultiGameManager >> HandlerSelectedTournament [name = " + config.Name + "]");
        long now = Clock.NowTicks;
        Settings.WriteTogether(() =>
        {
            PlayerData.AddMoney(-config.Price);
            PlayerData.Energy = PlayerData.SaturatingAdd(PlayerData.Energy, -config.EnergyValue);
            TimerData.EndOfTheLastGameSession = now;
            Script.History.GameHistory.RecordTournamentEntered(config.Name, config.Price);
        });
        IsPaying = true;
        // A battle's countdown follows the bracket: its pictures are painted meanwhile, off this thread.
        _ = Script.Templates.Popups.PopupIcons.PaintCountdownAhead();
        void Paid()
        {
            IsPaying = false;
            // The mode left during the counter (a quit, home) starts nothing.
            if (closed) return;
            var tournament = new TournamentManager(config, PlayerData.UserName, arena, gameUI);
            tournamentManager = tournament;
            InTournament = true;
            tournament.OnEnd += HandlerTournamentEnd;
            tournament.StartGame();
        }
        if (gameUI.PlayerInfoView is { } info)
        {
            info.SetEnergy(PlayerData.Energy, null);
            info.SetCoin(PlayerData.Money, Paid);
        }
        else Paid();
    }

    void HandlerNoSelectTournament() => gameUI.GoHome();

    /// <summary>The reward has been paid and its animation has run: the tournament closes and the list opens with the new figures.</summary>
    void HandlerTournamentEnd()
    {
        InTournament = false;
        if (tournamentManager is { } tournament) tournament.OnEnd -= HandlerTournamentEnd;
        tournamentManager?.CloseGame();
        StartGame();
    }
}
