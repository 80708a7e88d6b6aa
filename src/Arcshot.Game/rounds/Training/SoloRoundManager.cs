using System.Collections;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Model;
using Script.Camera;
using Script.Manager;
using Script.SObject;
using Script.UI;
using Script.Utils;

namespace Script.Round;

/// <summary>
/// The training round: one shooter visits the round's shooting points in order and throws six balls
/// at each, with no time limit. Turns the main button and the meters into throws, offers the twist
/// after a poor throw, scores goals on the round's score display, moves the camera, unlocks the next
/// ball type when it is earned, and at the end makes the shooter dance or look defeated, keeps the
/// best score and reports the statistics through <see cref="RoundManager.OnEndRound"/>.
/// </summary>
public sealed partial class SoloRoundManager : RoundManager
{
    public const string PlayerName = "player";
    public const int BallsPerPoint = 6;
    /// <summary>Seconds of game time between a ball's arrival in the hands and the start of aiming.</summary>
    public const float AimingDelay = 2f;
    /// <summary>The open-ball index never rises above this: a six-ball set less one.</summary>
    public const int MaxOpenBall = 5;
    /// <summary>How far beside the shooting point the stand stands, and its turn from facing the basket.</summary>
    public const float StandDistance = 4f, StandTurn = 90f;

    readonly RoundUIController roundUi;
    readonly Player player;
    bool aimingPower;
    readonly SoloGameRound gameRound;
    readonly RoundBalls roundBalls;
    readonly BallStand ballStand;
    readonly Arena arena;
    int currentPoint;
    readonly List<PointPositionConfig> points;
    bool isTwistDown;

    // Made once, so that the preview's call every frame of a held twist makes no delegate.
    readonly BallForceAction twistForce;
    readonly Action endGame;
    readonly CameraController? cameraController;
    readonly BasketballNetController basket;
    Routine? gameOnRoutine;

    public SoloRoundManager(Arena arena, RoundUIController roundUi, List<PointPositionConfig> points)
    {
        roundBalls = new RoundBalls();
        this.roundUi = roundUi;
        ballStand = arena.CreateBallStand();
        player = arena.CreatePlayer(PlayerName, 0).GetComponent<Player>()!;
        this.points = points;
        this.arena = arena;
        if (roundUi.SoloGroup is not null) roundUi.SetCurrentUi(roundUi.SoloGroup);
        gameRound = new SoloGameRound(player);
        twistForce = gameRound.TwistForceAction;
        endGame = EndGame;
        cameraController = arena.CameraController;
        basket = arena.BasketballNetController!;
        Subscribe();
    }

    /// <summary>The shooter's sequence.</summary>
    public SoloGameRound GameRound => gameRound;
    public Player Player => player;
    public BallStand BallStand => ballStand;
    /// <summary>Shooting points started in this round.</summary>
    public int CurrentPoint => currentPoint;
    public IReadOnlyList<PointPositionConfig> Points => points;
    public bool IsTwistDown => isTwistDown;
    public bool IsAimingPower => aimingPower;

    public override Player[] GetPlayers() => [player];

    void Subscribe()
    {
        gameRound.OnPlayerTookBall += HandlerPlayerTookBall;
        gameRound.OnPlayerShoot += HandlerPlayerShoot;
        gameRound.OnEndGame += HandlerEndRound;
        if (roundUi.TwistButton is { } twist)
        {
            twist.OnTwistDown += HandlerTwistDown;
            twist.OnTwistUp += HandlerTwistUp;
            twist.OnTwistCut += HandlerTwistCut;
        }
        basket.OnGoal += HandlerGoal;
        basket.OnEnterDeadZone += HandlerEnterDeadZone;
        if (cameraController is not null) basket.OnStopCameraTrigger += cameraController.HoldPosition;
        basket.OnStopCameraTriggerExit += HandlerTriggerStopCameraOut;
        basket.OnBoardZoneTrigger += HandlerBounceShot;
        basket.OnRingZoneTrigger += HandlerRingShot;
    }

    void Unsubscribe()
    {
        gameRound.OnPlayerTookBall -= HandlerPlayerTookBall;
        gameRound.OnPlayerShoot -= HandlerPlayerShoot;
        gameRound.OnEndGame -= HandlerEndRound;
        if (roundUi.TwistButton is { } twist)
        {
            twist.OnTwistDown -= HandlerTwistDown;
            twist.OnTwistUp -= HandlerTwistUp;
            twist.OnTwistCut -= HandlerTwistCut;
        }
        basket.OnGoal -= HandlerGoal;
        basket.OnEnterDeadZone -= HandlerEnterDeadZone;
        if (cameraController is not null) basket.OnStopCameraTrigger -= cameraController.HoldPosition;
        basket.OnStopCameraTriggerExit -= HandlerTriggerStopCameraOut;
        basket.OnBoardZoneTrigger -= HandlerBounceShot;
        basket.OnRingZoneTrigger -= HandlerRingShot;
    }

    public override void StartGame()
    {
        ForgetPause();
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
        aimingPower = false;
        isTwistDown = false;
        currentPoint = 0;
        ChangePoint();
        MusicManager.Instance?.PlayBattle();
        LogHelper.LogEvent(AnalyticsEvents.StartNewGame);
    }

    /// <summary>
    /// Unlocks the next ball type once its progress bar is full: the training points reach the point
    /// where its progress starts plus the points it needs. At most one type per round start, and never
    /// past the set's last type or the open-ball bound.
    /// </summary>
    public void CheckCurrentBall()
    {
        int o = PlayerData.CurrentOpenBall;
        if (o >= MaxOpenBall || o >= roundBalls.BallConfigs.Count - 1) return;
        if (PlayerData.CurrentPoints >= roundBalls.GetPointsToOpenNextBall()) PlayerData.CurrentOpenBall = o + 1;
    }

    /// <summary>Balls left from a previous round disappear; the stand is hidden.</summary>
    public void ClearScene()
    {
        arena.ClearClothSphereColliderPairs();
        ballStand.Visibility = false;
        gameRound.ClearGameRound();
    }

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
        player.TakeBall(ballStand.GiveBall());
        currentPoint += 1;
    }

    /// <summary>Two seconds after a ball arrives in the hands, the accuracy meter starts.</summary>
    WaitForSeconds? aimingWait;

    IEnumerator GameOn()
    {
        yield return aimingWait ??= new WaitForSeconds(AimingDelay);
        gameOnRoutine = null;
        player.Aiming = true;
        roundUi.ScaleView?.StartAccuracy(gameRound.GetAccuracyForPlayer());
        gameRound.PlayerPauseOff();
    }

    public override void Update()
    {
        if (isTwistDown && gameRound.BallInFlight is { } flying && roundUi.TwistButton is { } twist)
            PredictionManager.instance.predict(flying.GameObject, twistForce, twist.TwistVector);

        if (!gameRound.IsGameOn || !player.Aiming) return;
        var view = roundUi.ScaleView;
        if (view is null) return;
        bool down = roundUi.MainButton is { } button && button.pointerDown;
        if (!aimingPower)
        {
            if (down)
            {
                aimingPower = true;
                view.StopAccuracy();
                view.StartPower(gameRound.GetPowerForPlayer());
            }
            if (!aimingPower) return;
        }
        // The power meter runs as long as the button is held.
        if (down) return;
        aimingPower = false;
        view.StopPower();
        player.Aiming = false;
        float a = view.AccuracyValue, p = view.PowerValue;
        gameRound.PlayerShoot(a, p);
        ChangeImage(a, p);
    }

    /// <summary>Shows the throw's rating picture; a throw rated "twist" offers the twist control.</summary>
    public void ChangeImage(float accuracyValue, float powerValue)
    {
        string name = ScaleInterpreter.Interpretation(accuracyValue, powerValue);
        if (name == ScaleInterpreter.Twist && roundUi.TwistButton is { } twist) twist.Enabled = true;
        if (roundUi.ImageHolder is { } holder)
        {
            holder.SetImage(name);
            holder.Show();
        }
    }

    /// <summary>The shooter holds no ball, the stand is empty and the last point has been started.</summary>
    public bool IsRoundEnd() => !player.Ball.Alive() && ballStand.IsEmpty() && currentPoint == points.Count;

    /// <summary>Stops the reading of the main button; meters, flights and the aiming wait go on.</summary>
    public override void PauseOn()
    {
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
        // A wait still running would start the meters on a round that is gone.
        if (gameOnRoutine is not null) arena.StopRoutine(gameOnRoutine);
        gameOnRoutine = null;
        ForgetPause();
        ClearScene();
        gameRound.Destroy();
        EngineObject.Destroy(ballStand.GameObject);
        EngineObject.Destroy(player.GameObject);
        Unsubscribe();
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
        if (PlayerData.BestScore < s.ScorePoints)
        {
            Log.Info("SoloRoundManager >> EndGame >> BestScore");
            PlayerData.BestScore = s.ScorePoints;
        }
        if (HasEndRoundListeners) RaiseEndRound([s]);
    }
}
