using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Script.Camera;
using Script.Replay;
using Script.UI;

namespace Script.Round;

/// <summary>
/// What every round on the court shares, whoever shoots: one lane per shooter (its character,
/// sequence and shot source), one ball stand, and the basket's events routed to the lane of the
/// ball's owner. A ball taken is handed to its lane's source, which decides the throw; a launch takes
/// the next ball from the stand for the shooter who threw; a goal scores for the ball's owner and
/// shows on that owner's floating text; a landing ends the flight in the owner's sequence. Flights
/// that never reach the floor zone end by the lanes' clocks. What the round does with a landing,
/// a goal's display and the camera's return is left to the round itself.
/// </summary>
public abstract class LaneRoundManager : RoundManager
{
    protected readonly Arena arena;
    protected readonly RoundUIController roundUi;
    protected readonly BallStand ballStand;
    protected readonly CameraController? cameraController;
    protected readonly BasketballNetController basket;
    readonly List<ShooterLane> lanes = new(2);
    readonly InstantReplay replay;
    bool subscribed;
    int playerTwists;

    protected LaneRoundManager(Arena arena, RoundUIController roundUi)
    {
        this.arena = arena;
        this.roundUi = roundUi;
        ballStand = arena.CreateBallStand();
        cameraController = arena.CameraController;
        basket = arena.BasketballNetController!;
        replay = new InstantReplay(ReplayHoldsGame, CanReplayFromScreen);
    }

    /// <summary>The player's flights recorded, and the offers to see them again.</summary>
    public InstantReplay Replay => replay;

    /// <summary>Twists the player used in this round.</summary>
    public int PlayerTwists => playerTwists;

    /// <summary>Whether a replay holds the live game: in training, where nobody else plays meanwhile.</summary>
    protected virtual bool ReplayHoldsGame => false;

    /// <summary>Whether the round screen's replay control may play the last flight now (never, unless the round says so).</summary>
    protected virtual bool CanReplayFromScreen() => false;

    /// <summary>The round's lanes, the player's first.</summary>
    public IReadOnlyList<ShooterLane> Lanes => lanes;
    public BallStand BallStand => ballStand;

    /// <summary>The class name that begins the round's diagnostic lines.</summary>
    protected abstract string LogName { get; }

    protected ShooterLane AddLane(Player player, IShotSource source)
    {
        var lane = new ShooterLane(player, source, lanes.Count);
        lanes.Add(lane);
        return lane;
    }

    /// <summary>The lane of the ball's owner, or none for a ball nobody here took.</summary>
    public ShooterLane? LaneOf(Ball ball)
    {
        for (int i = 0; i < lanes.Count; i++)
            if (lanes[i].Owns(ball)) return lanes[i];
        return null;
    }

    ShooterLane? LaneOf(Player player)
    {
        for (int i = 0; i < lanes.Count; i++)
            if (ReferenceEquals(lanes[i].Player, player)) return lanes[i];
        return null;
    }

    protected void SubscribeLanes()
    {
        if (subscribed) return;
        subscribed = true;
        foreach (var lane in lanes)
        {
            lane.Sequence.OnPlayerTookBall += HandlerPlayerTookBall;
            lane.Sequence.OnPlayerShoot += HandlerPlayerShoot;
            lane.Sequence.OnEndGame += HandlerLaneEnded;
            lane.Sequence.OnTwist += HandlerTwisted;
        }
        basket.OnGoal += HandlerGoal;
        basket.OnEnterDeadZone += HandlerEnterDeadZone;
        if (cameraController is not null) basket.OnStopCameraTrigger += cameraController.HoldPosition;
        basket.OnStopCameraTriggerExit += HandlerTriggerStopCameraOut;
    }

    protected void UnsubscribeLanes()
    {
        if (!subscribed) return;
        subscribed = false;
        foreach (var lane in lanes)
        {
            lane.Sequence.OnPlayerTookBall -= HandlerPlayerTookBall;
            lane.Sequence.OnPlayerShoot -= HandlerPlayerShoot;
            lane.Sequence.OnEndGame -= HandlerLaneEnded;
            lane.Sequence.OnTwist -= HandlerTwisted;
        }
        basket.OnGoal -= HandlerGoal;
        basket.OnEnterDeadZone -= HandlerEnterDeadZone;
        if (cameraController is not null) basket.OnStopCameraTrigger -= cameraController.HoldPosition;
        basket.OnStopCameraTriggerExit -= HandlerTriggerStopCameraOut;
        replay.Destroy();
    }

    /// <summary>Balls left from a previous round disappear, those in flight too; the stand is hidden.</summary>
    public void ClearScene()
    {
        arena.ClearClothSphereColliderPairs();
        replay.Director.Stop();
        replay.Recorder.ResetRound();
        playerTwists = 0;
        ballStand.Visibility = false;
        foreach (var lane in lanes)
        {
            lane.Sequence.ClearGameRound();
            lane.ClearFlights();
        }
    }

    /// <summary>No wait still running and no throw half made, in any lane.</summary>
    protected void StopSources()
    {
        foreach (var lane in lanes) lane.Source.Stop();
    }

    /// <summary>Each lane's source reads its input or throws; then flights that will never land are ended.</summary>
    public override void Update()
    {
        // Held for an instant replay: nothing is read or thrown, no flight's clock runs.
        if (Arcshot.Engine.Engine.Current.Time.IsHeld) return;
        for (int i = 0; i < lanes.Count; i++) lanes[i].Source.Update(lanes[i]);
        for (int i = 0; i < lanes.Count; i++)
            while (lanes[i].TakeExpiredFlight() is { } stuck) HandlerEnterDeadZone(stuck);
    }

    void HandlerPlayerTookBall(Ball ball)
    {
        if (LaneOf(ball) is { } lane) lane.Source.BallTaken(lane, ball);
    }

    /// <summary>A ball has been launched: its owner takes the next one at once, or, after the point's last ball, the camera follows the player's.</summary>
    void HandlerPlayerShoot(Ball ball)
    {
        if (LaneOf(ball) is not { } lane) return;
        PredictionManager.instance.LineRender = false;
        ball.IsLastBall = ballStand.IsEmpty();
        ShotLaunched(ball);
        if (!ball.IsLastBall) lane.Player.TakeBall(ballStand.GiveBall());
        else if (lane.ScoreIndex == 0) cameraController?.SetOnBall(ball);
        lane.WatchFlight(ball);
        if (lane.ScoreIndex == 0) replay.Recorder.Begin(ball);
        lane.Source.Launched(lane, ball);
        arena.AddClothSphereColliderPair(ball.ClothSphereColliderPair);
    }

    /// <summary>Called at every launch once the ball is marked last or not (training writes its line).</summary>
    protected virtual void ShotLaunched(Ball ball) { }

    /// <summary>A goal scores for the ball's owner, once per flight, and shows on the owner's floating text.</summary>
    protected virtual void HandlerGoal(Ball ball)
    {
        if (LaneOf(ball) is not { } lane) return;
        // A flight already ended (by the clock) scores nothing more; nor does a second entry.
        if (!ball.activeState || lane.Sequence.ScoredInFlight(ball)) return;
        int score = lane.Sequence.Goal(ball);
        if (lane.ScoreIndex == 0) replay.Recorder.MarkGoal(ball, score);
        arena.ShowScore(score, lane.ScoreIndex);
        ShowScores();
        arena.RemoveClothSphereColliderPair(ball.ClothSphereColliderPair);
    }

    /// <summary>Puts the shooters' scores on the round's score display.</summary>
    protected abstract void ShowScores();

    /// <summary>The ball's flight has ended: in the floor zone, or by its lane's clock.</summary>
    public void HandlerEnterDeadZone(Ball ball)
    {
        Log.Info($"{LogName} >> HandlerEnterDeadZone [ball name = {ball.Name} | activeState = {ball.activeState}]");
        if (!ball.activeState) return;
        ball.activeState = false;
        ball.TrailDestroy();
        if (LaneOf(ball) is not { } lane) return;
        lane.Sequence.PlayerPauseOff();
        lane.Sequence.CompletedBall(ball);
        lane.ForgetFlight(ball);
        if (lane.ScoreIndex == 0) replay.Recorder.End(ball);
        lane.Source.Landed(lane, ball);
        BallLanded(lane, ball);
    }

    /// <summary>
    /// The stand has just been filled: the landing line of each of its balls is made now, in a frame that
    /// makes objects anyway, so that writing it when the ball lands makes no garbage; so is the room the
    /// lists of launched, landed and scored balls will need for them.
    /// </summary>
    protected void KeepLandingLines()
    {
        var balls = ballStand.balls;
        arena.ReserveClothSphereColliderPairs(balls.Count);
        foreach (var lane in lanes) lane.Sequence.ReserveForBalls(balls.Count);
        for (int i = 0; i < balls.Count; i++)
        {
            // Landed, and touching the floor zone again as it rolls.
            Log.Keep($"{LogName} >> HandlerEnterDeadZone [ball name = {balls[i].Name} | activeState = True]");
            Log.Keep($"{LogName} >> HandlerEnterDeadZone [ball name = {balls[i].Name} | activeState = False]");
        }
    }

    /// <summary>What the round does once a ball's flight has ended (the point may change).</summary>
    protected abstract void BallLanded(ShooterLane lane, Ball ball);

    protected abstract void HandlerTriggerStopCameraOut(Ball ball);

    void HandlerTwisted(Ball ball)
    {
        if (LaneOf(ball) is not { ScoreIndex: 0 }) return;
        playerTwists++;
        replay.Recorder.MarkTwist(ball);
    }

    void HandlerLaneEnded(Player shooter)
    {
        if (LaneOf(shooter) is { } lane) LaneEnded(lane);
    }

    /// <summary>A lane's sequence has ended.</summary>
    protected abstract void LaneEnded(ShooterLane lane);

}
