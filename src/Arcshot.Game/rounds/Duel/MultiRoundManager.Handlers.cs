namespace Script.Round;

// What the two lanes and the basket report to the duel round.
public sealed partial class MultiRoundManager
{
    protected override void ShowScores()
    {
        if (roundUi.TournamentGroup?.ScoreView is not { } scores) return;
        scores.PlayerScoreValue = playerGameRound.StatisticRound.ScorePoints;
        scores.EnemyScoreValue = enemyGameRound.StatisticRound.ScorePoints;
    }

    /// <summary>A shooter whose last ball has landed stands idle until the other's has landed too; then both move on.</summary>
    protected override void BallLanded(ShooterLane lane, Ball ball)
    {
        if (ball.IsLastBall) lane.CompletedLastShot = true;
        if (playerLane.CompletedLastShot && enemyLane.CompletedLastShot) ChangePoint();
    }

    /// <summary>Only the player's balls bring the camera back to the duel view.</summary>
    protected override void HandlerTriggerStopCameraOut(Ball ball)
    {
        if (ReferenceEquals(ball.Player, player)) cameraController?.SetOnMultiplayerPosition(player.Transform);
    }

    /// <summary>The round ends once, from the player's sequence; the opponent's end is ignored.</summary>
    protected override void LaneEnded(ShooterLane lane)
    {
        if (IsRoundEnd() && ReferenceEquals(lane, playerLane)) EndRoundWhenRunning(endGame);
    }
}
