using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Script.Manager;
using Script.Utils;

namespace Script.Round;

// What the shooter's sequence, the twist control and the basket report to the training round.
public sealed partial class SoloRoundManager
{
    static string Flag(bool value) => value ? "True" : "False";

    void HandlerPlayerTookBall(Ball ball) => gameOnRoutine = arena.StartRoutine(GameOn());

    /// <summary>A ball has been launched: the next one is taken at once, or, after the point's last ball, the camera follows it.</summary>
    void HandlerPlayerShoot(Ball ball)
    {
        PredictionManager.instance.LineRender = false;
        ball.IsLastBall = ballStand.IsEmpty();
        Log.Info("SoloRoundManager >> HandlerPlayerShot [IsLastBall = " + Flag(ball.IsLastBall) + "]");
        if (ball.IsLastBall) cameraController?.SetOnBall(ball);
        else player.TakeBall(ballStand.GiveBall());
        arena.AddClothSphereColliderPair(ball.ClothSphereColliderPair);
        // The twist was pressed while the ball was still in the hands: it follows the ball from now on.
        if (isTwistDown && ReferenceEquals(ball, gameRound.ThrownBall)) FollowTwistedBall(ball);
    }

    void HandlerGoal(Ball ball)
    {
        Log.Info("SoloRoundManager >> HandlerGoal");
        // A second entry into the goal zone in the same flight is no second goal.
        if (gameRound.ScoredInFlight(ball)) return;
        int score = gameRound.Goal(ball);
        arena.ShowScore(score, 0);
        if (roundUi.SoloGroup is { } group) group.ScoreValue = gameRound.StatisticRound.ScorePoints;
        arena.RemoveClothSphereColliderPair(ball.ClothSphereColliderPair);
    }

    void HandlerEnterDeadZone(Ball ball)
    {
        Log.Info("SoloRoundManager >> HandlerEnterDeadZone [ball name = " + ball.Name + " | activeState = " + Flag(ball.activeState) + "]");
        if (!ball.activeState) return;
        ball.activeState = false;
        ball.TrailDestroy();
        gameRound.PlayerPauseOff();
        gameRound.CompletedBall(ball);
        // The twist offered for this ball's throw ends with its flight.
        if (ReferenceEquals(ball, gameRound.ThrownBall) && roundUi.TwistButton is { } twist && twist.GameObject.ActiveSelf) twist.Disable();
        Log.Info("SoloRoundManager >> HandlerEnterDeadZone [ball.IsLastBall = " + Flag(ball.IsLastBall) + "]");
        if (ball.IsLastBall) ChangePoint();
    }

    void HandlerTriggerStopCameraOut(Ball ball)
    {
        if (cameraController is null) return;
        if (IsRoundEnd()) cameraController.SetOnPlayerDance(player.Transform);
        else cameraController.SetOnPlayer(player.Transform);
    }

    void HandlerRingShot() => gameRound.IsRingShot = true;

    void HandlerBounceShot() => gameRound.IsBounceShot = true;

    /// <summary>The twist control was pressed (time is already slowed).</summary>
    void HandlerTwistDown()
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TwistCount += 1;
        // Still in the hands, the ball is followed from its launch on.
        if (gameRound.BallInFlight is { } flying) FollowTwistedBall(flying);
        LogHelper.LogEvent(AnalyticsEvents.UseTwist);
        isTwistDown = true;
    }

    void FollowTwistedBall(Ball ball)
    {
        ball.TrailCreate();
        cameraController?.SetOnBall(ball);
        PredictionManager.instance.LineRender = true;
    }

    /// <summary>The twist control was released (time is back to normal): the thrown ball bends and spins.</summary>
    void HandlerTwistUp(float x, float y)
    {
        isTwistDown = false;
        PredictionManager.instance.LineRender = false;
        gameRound.TwistAction(new Vector2(x, y));
    }

    /// <summary>The hold was cut short (a pause, a focus loss): time is back, and the ball flies on untouched.</summary>
    void HandlerTwistCut()
    {
        isTwistDown = false;
        PredictionManager.instance.LineRender = false;
    }

    void HandlerEndRound(Player shooter)
    {
        Log.Info("SoloRoundManager >> HandlerEndRound [" + shooter.Name + "]");
        // Behind the pause menu the round waits for the game to resume before it ends.
        EndRoundWhenRunning(endGame);
    }
}
