using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script.Manager;
using Script.Round;
using Script.SObject;
using Script.Tournament;

namespace Script.GameManager;

/// <summary>
/// The one controller of the game scene: recovers the energy earned while away, greets a new player
/// or checks the daily reward, then answers the home screen's choices (training, tournaments,
/// settings, bonus), pays for training rounds, pauses, resumes and goes home. Holds the game mode started last and
/// forwards every frame to it. Leaving the app stores the time and schedules the reminders.
/// </summary>
/// <remarks>
/// The stored time of leaving is the time up to which energy has been credited. It is moved on in the
/// same write as the recovered energy, with every energy payment and at least every
/// <see cref="TimeOfLeavingSeconds"/> seconds while the game runs, so that however the process ends
/// (a kill, a crash) the next start pays no more than that stretch of time it was not owed.
/// </remarks>
public sealed class MainGameManager : Behaviour
{
    /// <summary>Coins of one daily reward (the economy record's).</summary>
    public static int DailyRewardCoins => Script.SObject.EconomyConfig.Current.DailyRewardCoins;
    /// <summary>Longest stretch of a run after which the time of leaving is stored again.</summary>
    public const int TimeOfLeavingSeconds = 30;

    public GameUIScene? gameUi;
    public Arena? arena;
    /// <summary>The shooting positions handed to every training game.</summary>
    public List<PointPositionConfig> points = new();
    /// <summary>Energy paid for each training round (the economy record's).</summary>
    public int energyCostTraining = Script.SObject.EconomyConfig.Current.EnergyCostTraining;
    public TournamentConfig[] tournamentConfigs = Array.Empty<TournamentConfig>();
    [NonSerialized] public BallConfig[] ballConfigs = Array.Empty<BallConfig>();
    [NonSerialized] IGameManager? gameManager;
    // Everything Start subscribes to on the game UI scene, given up in one call when this ends.
    [NonSerialized] readonly Script.Utils.Subscriptions uiSubscriptions = new();
    [NonSerialized] long timeOfLeavingStored; // the clock's ticks when it was last stored
    [NonSerialized] List<string>? correctedKeys;

    /// <summary>The game mode started last; it stays after it was closed until another replaces it.</summary>
    public IGameManager? GameManager => gameManager;

    /// <summary>What the player is doing, for frame statistics: <see cref="PlayingMenu"/>, <see cref="PlayingTraining"/> or <see cref="PlayingDuel"/>.</summary>
    public const string PlayingMenu = "menu", PlayingTraining = "training", PlayingDuel = "duel";

    /// <summary>
    /// A training round or a duel while its round screen is up (a popup over a round that has ended
    /// counts as the menus); the menus otherwise. Read every frame without making garbage.
    /// </summary>
    public string Playing
    {
        get
        {
            if (gameUi?.RoundUi is not { Visibility: true }) return PlayingMenu;
            return gameManager switch
            {
                SoloGameManager => PlayingTraining,
                MultiGameManager { TournamentManager.Battle: not null } => PlayingDuel,
                _ => PlayingMenu,
            };
        }
    }

    /// <summary>
    /// Tween objects made with the game scene: more than the most a long session has running at once
    /// (about 120), so that no busy moment of a round makes one (about 650 bytes each).
    /// </summary>
    public const int TweensReserved = 128;

    protected override void Awake()
    {
        Engine.Current.Tweens.Reserve(TweensReserved);
        ballConfigs = Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);
        // The tournaments the start-up check passed, read as the scene's records so that their balls are the ball set above.
        if (tournamentConfigs.Length == 0) tournamentConfigs = Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS);
        correctedKeys = StoredProgressCheck.Run(ballConfigs.Length);
        RecoverEnergy();
    }

    /// <summary>
    /// Adds the energy earned while away and moves the time of leaving to now, in one write: a start
    /// that is cut short credits that time once, never again on the start after it. A clock set back
    /// gives a negative recovery and lowers the energy: that is kept as it is.
    /// </summary>
    void RecoverEnergy()
    {
        long now = Clock.NowTicks;
        Settings.WriteTogether(() =>
        {
            long energy = (long)PlayerData.Energy + TimerData.GetRecoveredEnergy();
            PlayerData.Energy = (int)Math.Clamp(energy, int.MinValue, PlayerData.EnergyMax);
            TimerData.EndOfTheLastGameSession = now;
        });
        timeOfLeavingStored = now;
    }

    protected override void Start()
    {
        var ui = gameUi!;
        ui.EnergyCostTraining = energyCostTraining;
        uiSubscriptions.Add<Action>(StartTraining, h => ui.HomeActions.OnStartTrainingGame += h, h => ui.HomeActions.OnStartTrainingGame -= h);
        uiSubscriptions.Add<Action>(StartNewMultiGame, h => ui.HomeActions.OnStartTournamentGame += h, h => ui.HomeActions.OnStartTournamentGame -= h);
        uiSubscriptions.Add<Action>(CheckDailyReward, h => ui.HomeActions.OnOpenBonus += h, h => ui.HomeActions.OnOpenBonus -= h);
        uiSubscriptions.Add<Action>(OpenSettings, h => ui.HomeActions.OnOpenSettings += h, h => ui.HomeActions.OnOpenSettings -= h);
        uiSubscriptions.Add<Action>(StartNewSoloGame, h => ui.TrainingGameActions.OnPlay += h, h => ui.TrainingGameActions.OnPlay -= h);
        uiSubscriptions.Add<Action>(HandlerNextGame, h => ui.OnNextGame += h, h => ui.OnNextGame -= h);
        uiSubscriptions.Add<Action>(HandlerPauseOn, h => ui.OnPauseGame += h, h => ui.OnPauseGame -= h);
        uiSubscriptions.Add<Action>(HandlerPauseOff, h => ui.OnPauseGameOff += h, h => ui.OnPauseGameOff -= h);
        uiSubscriptions.Add<Action>(HandlerGoHome, h => ui.OnGoHome += h, h => ui.OnGoHome -= h);
        // Offered and given up by the daily reward itself; given up here too if the scene ends with it open.
        uiSubscriptions.Add<Action<int>>(HandlerDailyReward, _ => { }, h => ui.OnDailyReward -= h);

        // The analytics manager counts this launch only when it first becomes active, after this.
        int gameCount = AnalyticsManager.Instance?.GameCount ?? Settings.GetInt(AnalyticsManager.GAME_COUNT, 0);
        if (gameCount == 0)
        {
            uiSubscriptions.Add<Action>(CheckDailyReward, h => ui.UserGreetingActions.OnConfirmed += h, h => ui.UserGreetingActions.OnConfirmed -= h);
            ui.ShowUserGreetingPopup();
        }
        else
        {
            CheckDailyReward();
        }

        if (correctedKeys is { Count: > 0 }) ui.ShowNoticeOnce("damaged values", StoredProgressCheck.Notice(correctedKeys));

        MusicManager.Instance?.PlayBattle();
        PredictionManager.instance.copyAllObstacles();
        NotificationManager.Instance?.CheckAndCancelNotifications();
    }

    protected override void Update()
    {
        gameManager?.Update();
        long now = Clock.NowTicks;
        // A clock set back while running stores at once, so the next start counts from the new time.
        if (now - timeOfLeavingStored >= TimeOfLeavingSeconds * TimeSpan.TicksPerSecond || now < timeOfLeavingStored) SaveMyGame();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            NotificationManager.Instance?.CheckAndCancelNotifications();
            return;
        }
        SaveMyGame();
        NotificationManager.Instance?.SendNotifications();
    }

    protected override void OnDestroy()
    {
        var ui = gameUi;
        if (ui.Alive()) uiSubscriptions.Clear();
        SaveMyGame();
    }

    /// <summary>The home screen's training button: the ball carousel, on the next ball to unlock.</summary>
    public void StartTraining()
    {
        var balls = Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);
        int n = balls.Length;
        int c = PlayerData.CurrentOpenBall;
        int index = c < n - 1 ? c + 1 : c;
        gameUi!.ShowPreStartTrainingPopup(balls, index, PlayerData.CurrentPoints);
    }

    /// <summary>Play on the carousel: starts a new training game and pays for it once it is set up.</summary>
    public void StartNewSoloGame()
    {
        gameManager = new SoloGameManager(arena!, gameUi!, points);
        gameManager.StartGame();
        // The home screen's training button is usable only while the energy covers the cost.
        PayTraining();
    }

    /// <summary>Takes a training round's energy, with the time of leaving in the same write.</summary>
    void PayTraining()
    {
        long now = Clock.NowTicks;
        Settings.WriteTogether(() =>
        {
            PlayerData.Energy = PlayerData.SaturatingAdd(PlayerData.Energy, -energyCostTraining);
            TimerData.EndOfTheLastGameSession = now;
        });
        timeOfLeavingStored = now;
    }

    /// <summary>
    /// The home screen's tournament button: a new tournament game, which opens the list. Nothing is
    /// paid here; the tournament game takes the fee of the tournament picked.
    /// </summary>
    public void StartNewMultiGame()
    {
        gameManager = new MultiGameManager(arena!, gameUi!, tournamentConfigs, ballConfigs);
        gameManager.StartGame();
    }

    /// <summary>Offers the daily reward when it is due, else opens the home screen.</summary>
    public void CheckDailyReward()
    {
        var ui = gameUi!;
        if (TimerData.GetTimeWaitForDailyReward() >= TimerData.WAIT_TIME_SECOND)
        {
            ui.OnDailyReward -= HandlerDailyReward; // one handler however often the popup is offered
            ui.OnDailyReward += HandlerDailyReward;
            ui.ShowDailyRewardPopup(DailyRewardCoins);
        }
        else
        {
            ui.ShowStartPopup(energyCostTraining);
        }
    }

    /// <summary>
    /// The claim of the daily reward: the coins and the time of payout are stored in one write, so a program
    /// ended during the coin counter's animation neither loses the coins nor pays them again; the
    /// home screen follows the animation. The handler is given up only once the claim is stored: a
    /// claim that throws leaves the popup open and its button working, and the reward still due.
    /// </summary>
    public void HandlerDailyReward(int coin)
    {
        var ui = gameUi!;
        Settings.WriteTogether(() =>
        {
            PlayerData.AddMoney(coin);
            TimerData.LastPayoutTimeForDailyReward = Clock.NowTicks;
        });
        ui.OnDailyReward -= HandlerDailyReward;
        void Done() => ui.ShowStartPopup(energyCostTraining);
        if (ui.PlayerInfoView is { } view) view.SetCoin(PlayerData.Money, Done);
        else Done();
    }

    /// <summary>Settings from the home screen, where the nickname can be changed.</summary>
    public void OpenSettings() => gameUi!.ShowSettingPopup(true);

    /// <summary>Next on the training result: starts the same game mode again and pays again once it is set up.</summary>
    public void HandlerNextGame()
    {
        if (gameManager is null) return;
        gameManager.StartGame();
        PayTraining();
    }

    public void HandlerPauseOn()
    {
        gameUi!.ShowPausePopup(false);
        gameUi.ShowBattleUI(false);
        gameManager?.PauseOn();
    }

    public void HandlerPauseOff()
    {
        gameUi!.ShowBattleUI(true);
        gameManager?.PauseOff();
    }

    /// <summary>Home: the camera goes home, the game mode closes (it is kept until replaced), the home screen opens.</summary>
    public void HandlerGoHome()
    {
        arena?.CameraController?.GoToHome();
        gameManager?.CloseGame();
        gameUi!.ShowStartPopup(energyCostTraining);
    }

    /// <summary>Stores the time of leaving, from which the energy recovered on the next visit is counted.</summary>
    public void SaveMyGame()
    {
        long now = Clock.NowTicks;
        TimerData.EndOfTheLastGameSession = now;
        timeOfLeavingStored = now;
    }
}
