using Arcshot.Engine.Diagnostics;
using Model;

namespace Script.Round;

/// <summary>
/// What a training round changes in the player's progress, apart from its play: the next ball type
/// unlocked at a round's start once it is earned, and the best score kept at its end.
/// </summary>
public static class TrainingProgress
{
    /// <summary>The open-ball index never rises above this: a six-ball set less one.</summary>
    public const int MaxOpenBall = 5;

    /// <summary>
    /// Unlocks the next ball type once its progress bar is full: the training points reach the point
    /// where its progress starts plus the points it needs. At most one type per call, and never past
    /// the set's last type or the open-ball bound.
    /// </summary>
    public static void UnlockEarnedBall(RoundBalls roundBalls)
    {
        int o = PlayerData.CurrentOpenBall;
        if (o >= MaxOpenBall || o >= roundBalls.BallConfigs.Count - 1) return;
        if (PlayerData.CurrentPoints < roundBalls.GetPointsToOpenNextBall()) return;
        // The ball and its line in the history (with the date) in one write.
        Arcshot.Engine.Storage.Settings.WriteTogether(() =>
        {
            PlayerData.CurrentOpenBall = o + 1;
            Script.History.GameHistory.RecordBallUnlocked(o + 1);
        });
    }

    /// <summary>Keeps the round's score as the best one when it beats it.</summary>
    public static void KeepBestScore(StatisticRound statistics)
    {
        if (PlayerData.BestScore >= statistics.ScorePoints) return;
        Log.Info("SoloRoundManager >> EndGame >> BestScore");
        PlayerData.BestScore = statistics.ScorePoints;
    }
}
