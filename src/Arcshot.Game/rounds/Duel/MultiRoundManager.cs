using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Script.AI;
using Script.Manager;
using Script.SObject;
using Script.UI;
using Script.Utils;

namespace Script.Round;

/// <summary>
/// A duel round: the player and a computer opponent shoot at the same basket at the same time from
/// the same points, on either side of each point with one shared ball stand between them. The
/// player's lane is fed by the main button, the meters and the twist exactly as in training; the
/// opponent's by its behaviour (<see cref="IAI"/>), new every round. Whoever throws takes the next
/// ball, so the quicker shooter throws more of a point's balls; the point changes when both
/// shooters' last balls have landed. After the last point both statistics, the player's first, go
/// to <see cref="RoundManager.OnEndRound"/>; the battle decides who won.
/// </summary>
public sealed partial class MultiRoundManager : LaneRoundManager
{
    public const string PlayerName = "player";
    public const string EnemyName = "enemy";
    /// <summary>How far to either side of the point the two shooters stand.</summary>
    public const float ShooterOffset = 3f, ShooterTurn = 90f;
    /// <summary>The range the opponent's planned share of hits is drawn from, every round.</summary>
    public const float MinShare = 0.4f, MaxShare = 0.7f;

    readonly Player player;
    readonly Player enemy;
    readonly ShooterLane playerLane;
    readonly ShooterLane enemyLane;
    readonly HumanShotSource playerShots;
    readonly ComputerShotSource enemyShots;
    readonly SoloGameRound playerGameRound;
    readonly SoloGameRound enemyGameRound;
    readonly List<PointConfig> points;
    readonly Func<bool> paused;
    readonly Action endGame;
    bool isClosedRound;
    int currentPoint;

    /// <summary>Makes its own two characters: the player and an opponent in one of the opponents' kits.</summary>
    public MultiRoundManager(Arena arena, RoundUIController roundUi, List<PointConfig> points)
        : this(arena, arena.CreatePlayer(PlayerName, 0).GetComponent<Player>()!, arena.CreateEnemy(EnemyName, 0).GetComponent<Player>()!, roundUi, points) { }

    /// <summary>The battle's form with the characters' objects as the arena makes them.</summary>
    public MultiRoundManager(Arena arena, GameObject player1, GameObject player2, RoundUIController roundUi, List<PointConfig> points)
        : this(arena, player1.GetComponent<Player>()!, player2.GetComponent<Player>()!, roundUi, points) { }

    /// <summary>The battle's form: the two characters made by the tournament.</summary>
    public MultiRoundManager(Arena arena, Player player1, Player player2, RoundUIController roundUi, List<PointConfig> points)
        : base(arena, roundUi)
    {
        this.points = points;
        player = player1;
        enemy = player2;
        if (roundUi.TournamentGroup is not null) roundUi.SetCurrentUi(roundUi.TournamentGroup);
        paused = () => IsPaused;
        endGame = EndGame;
        playerShots = new HumanShotSource(roundUi, arena, cameraController, holdWhile: paused);
        enemyShots = new ComputerShotSource(arena, holdWhile: paused);
        playerLane = AddLane(player, playerShots);
        enemyLane = AddLane(enemy, enemyShots);
        playerGameRound = playerLane.Sequence;
        enemyGameRound = enemyLane.Sequence;
        playerShots.Attach(playerLane);
        SubscribeLanes();
    }

    protected override string LogName => "MultiRoundManager";

    /// <summary>
    /// Makes the opponent's behaviour of a round from its planned share of hits, drawn in
    /// [<see cref="MinShare"/>, <see cref="MaxShare"/>] at every round start.
    /// </summary>
    public Func<float, IAI> CreateBehaviour { get; set; } = DuelBehaviours.Planned;

    /// <summary>The tournament this duel belongs to, written with each round in the player's history.</summary>
    public string TournamentName { get; set; } = "";

    public Player Player => player;
    public Player Enemy => enemy;
    public SoloGameRound PlayerGameRound => playerGameRound;
    public SoloGameRound EnemyGameRound => enemyGameRound;
    public ShooterLane PlayerLane => playerLane;
    public ShooterLane EnemyLane => enemyLane;
    /// <summary>The opponent's behaviour in the current round.</summary>
    public IAI? AiEnemyController => enemyShots.Behaviour;
    /// <summary>The share of hits the opponent plans in the current round.</summary>
    public float PlannedShare { get; private set; }
    public int CurrentPoint => currentPoint;
    public IReadOnlyList<PointConfig> Points => points;
    public bool IsTwistDown => playerShots.IsTwistDown;
    public bool IsClosedRound => isClosedRound;

    public override Player[] GetPlayers() => [player, enemy];

    public override void StartGame()
    {
        isClosedRound = false;
        ForgetPause();
        StopSources();
        ClearScene();
        playerLane.CompletedLastShot = enemyLane.CompletedLastShot = false;
        PlannedShare = Engine.Current.Random.Range(MinShare, MaxShare);
        enemyShots.Behaviour = CreateBehaviour(PlannedShare);
        // The opponent throws at most every ball of the round: its lines are made now, not mid-throw.
        if (enemyShots.Behaviour is AIFixedPercentage planned) planned.KeepLines(BallsInRound());
        player.Dance(false);
        player.Defeated(false);
        playerGameRound.Start();
        enemy.Dance(false);
        enemy.Defeated(false);
        enemyGameRound.Start();
        ballStand.Visibility = true;
        cameraController?.SetOnMultiplayerPosition(player.Transform);
        ShowScores();
        ShowNames(true);
        roundUi.Visibility = true;
        roundUi.TwistButton?.Disable();
        // The opponent plays on: a duel offers its replays on the result popups only.
        if (roundUi.Replay is { } control) control.Offer = null;
        currentPoint = 0;
        ChangePoint();
        MusicManager.Instance?.PlayBattle();
    }

    /// <summary>Sets up the next point for both shooters, or ends both sequences after the last one.</summary>
    public void ChangePoint()
    {
        if (currentPoint >= points.Count)
        {
            playerGameRound.EndGame();
            enemyGameRound.EndGame();
            return;
        }
        Log.Info("ChangePoint");
        var item = points[currentPoint];
        var p = item.position!.position;
        var target = basket.Target!;
        var t = target.Position;
        if (roundUi.TournamentGroup?.CoefficientPointView is { } coefficient) coefficient.CoefficientPoint = item.kScore;
        player.MoveTo(TransformUtils.CalculatePointRelativeToTarget(p, t, ShooterOffset, ShooterTurn));
        player.TargetGoal = target;
        enemy.MoveTo(TransformUtils.CalculatePointRelativeToTarget(p, t, -ShooterOffset, ShooterTurn));
        enemy.TargetGoal = target;
        ballStand.ToPointRelativeToTarget(p, t, 0f, ShooterTurn);
        ballStand.SetBallsConfig(item.balls, item.kScore);
        ballStand.Init();
        KeepLandingLines();
        player.TakeBall(ballStand.GiveBall());
        enemy.TakeBall(ballStand.GiveBall());
        playerLane.CompletedLastShot = enemyLane.CompletedLastShot = false;
        currentPoint += 1;
    }

    /// <summary>Neither shooter holds a ball, the stand is empty and the last point has been started.</summary>
    public bool IsRoundEnd() => !player.Ball.Alive() && !enemy.Ball.Alive() && ballStand.IsEmpty() && currentPoint == points.Count;

    /// <summary>Stops the main button and the opponent's throw and holds both waits; meters, flights and game time go on.</summary>
    public override void PauseOn()
    {
        EnterPause();
        // A twist held into the pause was never let go: it bends nothing.
        roundUi.TwistButton?.CutHold();
        playerGameRound.PlayerPause();
        enemyGameRound.PlayerPause();
    }

    /// <summary>The shooters act again; a round that ended during the pause ends now.</summary>
    public override void PauseOff()
    {
        if (!playerGameRound.IsEndGame) playerGameRound.PlayerPauseOff();
        if (!enemyGameRound.IsEndGame) enemyGameRound.PlayerPauseOff();
        LeavePause();
    }

    /// <summary>Once: clears the court, destroys both characters and the stand, and unsubscribes.</summary>
    public override void CloseGame()
    {
        if (!isClosedRound)
        {
            Log.Info("Close MultiGame");
            StopSources();
            ForgetPause();
            ClearScene();
            playerGameRound.Destroy();
            enemyGameRound.Destroy();
            ballStand.SelfDestroy();
            EngineObject.Destroy(player.GameObject);
            EngineObject.Destroy(enemy.GameObject);
            playerShots.Detach();
            UnsubscribeLanes();
        }
        isClosedRound = true;
    }

    void EndGame()
    {
        ballStand.Visibility = false;
        roundUi.Visibility = false;
        ShowNames(false);
        Script.History.GameHistory.RecordDuel(playerGameRound.StatisticRound, TournamentName, HighestBall(), PlayerTwists);
        if (HasEndRoundListeners) RaiseEndRound([playerGameRound.StatisticRound, enemyGameRound.StatisticRound]);
    }

    int BallsInRound()
    {
        int balls = 0;
        foreach (var point in points) balls += point.balls.Count;
        return balls;
    }

    /// <summary>The index of the best ball type laid out in the round's points, −1 when none is a known type.</summary>
    int HighestBall()
    {
        var set = Resources.LoadAll<Script.SObject.BallConfig>(global::Config.Path.CONFIG_BALLS);
        int best = -1;
        foreach (var point in points)
            foreach (var ball in point.balls)
                best = Math.Max(best, Array.IndexOf(set, ball));
        return best;
    }

    /// <summary>Both shooters' names above their heads while the duel runs.</summary>
    void ShowNames(bool visible)
    {
        NameLabel.Show(player, visible);
        NameLabel.Show(enemy, visible);
    }
}
