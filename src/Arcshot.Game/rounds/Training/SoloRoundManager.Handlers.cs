using Arcshot.Engine.Diagnostics;
using Script.Manager;
using Script.Utils;

namespace Script.Round;

// What the shooter's lane, the twist control and the basket report to the training round.
public sealed partial class SoloRoundManager
{
    protected override void ShotLaunched(Ball ball) =>
        Log.Info($"SoloRoundManager >> HandlerPlayerShot [IsLastBall = {ball.IsLastBall}]");

    protected override void HandlerGoal(Ball ball)
    {
        Log.Info("SoloRoundManager >> HandlerGoal");
        base.HandlerGoal(ball);
    }

    protected override void ShowScores()
    {
        if (roundUi.SoloGroup is { } group) group.ScoreValue = gameRound.StatisticRound.ScorePoints;
    }

    /// <summary>A point ends when its last ball lands, even if earlier balls of the point still roll.</summary>
    protected override void BallLanded(ShooterLane lane, Ball ball)
    {
        Log.Info($"SoloRoundManager >> HandlerEnterDeadZone [ball.IsLastBall = {ball.IsLastBall}]");
        if (ball.IsLastBall) ChangePoint();
    }

    protected override void HandlerTriggerStopCameraOut(Ball ball)
    {
        if (cameraController is null) return;
        if (IsRoundEnd()) cameraController.SetOnPlayerDance(player.Transform);
        else cameraController.SetOnPlayer(player.Transform);
    }

    void HandlerRingShot() => gameRound.IsRingShot = true;

    void HandlerBounceShot() => gameRound.IsBounceShot = true;

    /// <summary>The player pressed the twist control: training counts it.</summary>
    void HandlerTwistPressed()
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TwistCount += 1;
        LogHelper.LogEvent(AnalyticsEvents.UseTwist);
    }

    protected override void LaneEnded(ShooterLane lane)
    {
        Log.Info($"SoloRoundManager >> HandlerEndRound [{lane.Player.Name}]");
        // Behind the pause menu the round waits for the game to resume before it ends.
        EndRoundWhenRunning(endGame);
    }
}
