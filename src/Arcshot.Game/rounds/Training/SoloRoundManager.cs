using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Model;
using Arcshot.Engine.Storage;
using Script.History;
using Script.Manager;
using Script.SObject;
using Script.UI;
using Script.Utils;

namespace Script.Round;

/// <summary>
/// The training round: one shooter, the player, visits the round's shooting points in order and
/// throws six balls at each, with no time limit. Its one lane is fed by the main button, the meters
/// and the twist (<see cref="HumanShotSource"/>); the round scores goals on the training score
/// display, moves the camera, unlocks the next ball type when it is earned, and at the end makes the
/// shooter dance or look defeated, keeps the best score and reports the statistics through
/// <see cref="RoundManager.OnEndRound"/>.
/// </summary>
public sealed partial class SoloRoundManager : LaneRoundManager, Script.UI.IRoundProgress
{
    public const string PlayerName = "player";
    public const int BallsPerPoint = 6;
    /// <summary>Seconds of game time between a ball's arrival in the hands and the start of aiming.</summary>
    public const float AimingDelay = HumanShotSource.AimingDelay;
    /// <summary>The open-ball index never rises above this: a six-ball set less one.</summary>
    public const int MaxOpenBall = TrainingProgress.MaxOpenBall;
    /// <summary>How far beside the shooting point the stand stands, and its turn from facing the basket.</summary>
    public const float StandDistance = 4f, StandTurn = 90f;

    readonly Player player;
    readonly ShooterLane lane;
    readonly HumanShotSource shots;
    readonly SoloGameRound gameRound;
    readonly RoundBalls roundBalls;
    int currentPoint;
    readonly List<PointPositionConfig> points;
    readonly Action endGame;

    public SoloRoundManager(Arena arena, RoundUIController roundUi, List<PointPositionConfig> points)
        : base(arena, roundUi)
    {
        roundBalls = new RoundBalls();
        player = arena.CreatePlayer(PlayerName, 0).GetComponent<Player>()!;
        this.points = points;
        if (roundUi.SoloGroup is not null) roundUi.SetCurrentUi(roundUi.SoloGroup, this);
        endGame = EndGame;
        shots = new HumanShotSource(roundUi, arena, cameraController, holdWhile: () => HoldAiming?.Invoke() ?? false,
            twistPressed: HandlerTwistPressed, twistThrowLanded: () => OnTwistThrowLanded?.Invoke());
        lane = AddLane(player, shots);
        gameRound = lane.Sequence;
        shots.Attach(lane);
        SubscribeLanes();
        basket.OnBoardZoneTrigger += HandlerBounceShot;
        basket.OnRingZoneTrigger += HandlerRingShot;
    }

    protected override string LogName => "SoloRoundManager";

    /// <summary>The shooter's sequence.</summary>
    public SoloGameRound GameRound => gameRound;
    public Player Player => player;
    /// <summary>The shooter's lane.</summary>
    public ShooterLane Lane => lane;
    /// <summary>Shooting points started in this round.</summary>
    public int CurrentPoint => currentPoint;
    public IReadOnlyList<PointPositionConfig> Points => points;
    /// <summary>The ball of the point in the shooter's hands or in the air: the stand gives them in turn.</summary>
    public int PointBall => Math.Clamp(BallsPerPoint - ballStand.balls.Count, 1, BallsPerPoint);
    public int PointBalls => BallsPerPoint;
    public int RoundPoint => Math.Clamp(currentPoint, 1, Math.Max(1, points.Count));
    public int RoundPoints => points.Count;
    public bool IsTwistDown => shots.IsTwistDown;
    public bool IsAimingPower => shots.IsAimingPower;

    /// <summary>
    /// Asked once a ball's aiming is due, and every frame after while it answers true: aiming waits
    /// for it (the game's screen holds it while a hint is up). None: aiming never waits.
    /// </summary>
    public Func<bool>? HoldAiming { get; set; }

    /// <summary>
    /// Asked before the round screen's replay control plays the last flight: false while the game's
    /// screen has a popup open or opening. None: nothing outside the round stands in the way.
    /// </summary>
    public Func<bool>? ReplayAllowed { get; set; }

    protected override bool ReplayHoldsGame => true;

    /// <summary>
    /// The last flight can be seen again while the round runs and nothing else claims the player: not
    /// during the pause or behind a popup, not while a ball flies (the twist may still be wanted) or
    /// the main button or the twist is held, and not once the round has ended.
    /// </summary>
    protected override bool CanReplayFromScreen() =>
        !IsPaused && !IsEndHeld && !gameRound.IsEndGame && lane.FlightCount == 0 && roundUi.Visibility
        && !shots.IsTwistDown && !(roundUi.TwistButton?.IsHeld ?? false) && !(roundUi.MainButton?.pointerDown ?? false)
        && (ReplayAllowed?.Invoke() ?? true);

    /// <summary>Raised when the ball of a throw rated "twist" has landed and its twist offer is over.</summary>
    public event Action? OnTwistThrowLanded;

    public override Player[] GetPlayers() => [player];

    public override void StartGame()
    {
        ForgetPause();
        StopSources();
        CheckCurrentBall();
        ClearScene();
        player.Dance(false);
        player.Defeated(false);
        ballStand.Visibility = true;
        ballStand.SetBallsConfig(roundBalls.BallsConfigs(BallsPerPoint), 1f);
        gameRound.Start();
        cameraController?.SetOnPlayer(player.Transform);
        if (roundUi.SoloGroup is { } group)
        {
            group.ScoreValue = gameRound.StatisticRound.ScorePoints;
            group.BestScoreValue = PlayerData.BestScore;
        }
        roundUi.Visibility = true;
        roundUi.TwistButton?.Disable();
        if (roundUi.Replay is { } control) control.Offer = Replay.LastFlight;
        currentPoint = 0;
        ChangePoint();
        MusicManager.Instance?.PlayBattle();
        LogHelper.LogEvent(AnalyticsEvents.StartNewGame);
    }

    /// <summary>Unlocks the next ball type if the player has earned it.</summary>
    public void CheckCurrentBall() => TrainingProgress.UnlockEarnedBall(roundBalls);

    /// <summary>Sets up the next shooting point, or ends the sequence after the last one.</summary>
    public void ChangePoint()
    {
        Log.Info("SoloRoundManager >> ChangePoint");
        if (currentPoint >= points.Count)
        {
            gameRound.EndGame();
            return;
        }
        Log.Info("SoloRoundManager >> ChangePoint >> Change");
        var p = points[currentPoint].position;
        var target = basket.Target!;
        player.MoveTo(p);
        player.TargetGoal = target;
        ballStand.ToPointRelativeToTarget(p, target.Position, StandDistance, StandTurn);
        ballStand.SetBallsConfig(roundBalls.BallsConfigs(BallsPerPoint), 1f);
        ballStand.Init();
        KeepLandingLines();
        player.TakeBall(ballStand.GiveBall());
        currentPoint += 1;
    }

    /// <summary>Shows the throw's rating picture; a throw rated "twist" offers the twist control.</summary>
    public void ChangeImage(float accuracyValue, float powerValue) => shots.ChangeImage(accuracyValue, powerValue);

    /// <summary>The shooter holds no ball, the stand is empty and the last point has been started.</summary>
    public bool IsRoundEnd() => !player.Ball.Alive() && ballStand.IsEmpty() && currentPoint == points.Count;

    /// <summary>Stops the reading of the main button; meters, flights and the aiming wait go on.</summary>
    public override void PauseOn()
    {
        // A replay gives way to the pause: the live round comes back before the menu opens.
        Replay.Director.Stop();
        EnterPause();
        // A twist held into the pause was never let go: it bends nothing.
        roundUi.TwistButton?.CutHold();
        gameRound.PlayerPause();
    }

    /// <summary>Reads the main button again; a round that ended during the pause ends now.</summary>
    public override void PauseOff()
    {
        if (!gameRound.IsEndGame) gameRound.PlayerPauseOff();
        LeavePause();
    }

    public override void CloseGame()
    {
        Log.Info("SoloRoundManager >> CloseGame");
        cameraController?.GoToHome();
        if (roundUi.Replay is { } control && ReferenceEquals(control.Offer, Replay.LastFlight)) control.Offer = null;
        StopSources();
        ForgetPause();
        ClearScene();
        gameRound.Destroy();
        EngineObject.Destroy(ballStand.GameObject);
        EngineObject.Destroy(player.GameObject);
        shots.Detach();
        UnsubscribeLanes();
        basket.OnBoardZoneTrigger -= HandlerBounceShot;
        basket.OnRingZoneTrigger -= HandlerRingShot;
    }

    void EndGame()
    {
        Log.Info("SoloRoundManager >> EndGame");
        roundUi.Visibility = false;
        ballStand.Visibility = false;
        cameraController?.SetOnPlayerDance(player.Transform);
        var s = gameRound.StatisticRound;
        if (s.GetAccuracy() >= PlayerData.AvgTrainingAccuracy) player.Dance(true);
        else player.Defeated(true);
        // The best score and the round's line in the history: one write, kept whole or not at all.
        Settings.WriteTogether(() =>
        {
            TrainingProgress.KeepBestScore(s);
            GameHistory.RecordTraining(s, PlayerData.CurrentOpenBall, PlayerTwists);
        });
        if (HasEndRoundListeners) RaiseEndRound([s]);
    }
}
