using Model;
using Script.Round;
using Script.SObject;
using Script.Utils;

// The training popups: the ball carousel before a round, and the result, where the round's points
// join the player's total and the running average counts the round once the popup closes.
public sealed partial class GameUIScene
{
    /// <summary>
    /// The pre-start popup: every ball in resource order, the index of the ball being worked towards
    /// and the player's training points. Its back button leads home again without paying.
    /// </summary>
    public void ShowPreStartTrainingPopup(BallConfig[] ballConfigs, int currentBallIndex, int allPoints)
    {
        OpenPopup<PreStartTrainingPopup>(PopupType.PreStartTrainingPopup, popup =>
        {
            popup.OnPlay += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.StartTraining, AnalyticsPayloads.StartTraining(currentBallIndex, allPoints));
                trainingGameActions!.OnPlay?.Invoke();
            };
            // Back (Esc, the gamepad's B): home again, nothing paid.
            popup.OnBack += () => ShowStartPopup(EnergyCostTraining);
            popup.Init(ballConfigs, currentBallIndex, allPoints);
        }, false);
    }

    /// <summary>
    /// The result of a training round: <paramref name="nextBallConfig"/> is the ball being worked
    /// towards, and progress towards it begins at <paramref name="startPoint"/> total points.
    /// </summary>
    public void ShowSoloResultPopup(StatisticRound statisticRound, BallConfig nextBallConfig, int startPoint)
    {
        // What the round's analytics event and the running average need, as the popup opens.
        int energyCost = EnergyCostTraining;
        OpenPopup<SoloResultPopup>(PopupType.SoloResultPopup, popup =>
        {
            float accuracy = statisticRound.GetAccuracy();
            LogHelper.LogEvent(AnalyticsEvents.TrainingResult, AnalyticsPayloads.TrainingResult(
                statisticRound.Hits, statisticRound.ScorePoints, statisticRound.Shots, accuracy,
                PlayerData.AvgTrainingAccuracy, PlayerData.NumberTrainingSessions, PlayerData.BestScore));
            popup.Init(nextBallConfig.Name, statisticRound.ScorePoints, accuracy, PlayerData.AvgTrainingAccuracy,
                energyCost, nextBallConfig.Sprite, null);
            int old = PlayerData.CurrentPoints;
            PlayerData.CurrentPoints = old + statisticRound.ScorePoints;
            popup.ShowResult(old - startPoint, nextBallConfig.PointsForOpen, PlayerData.CurrentPoints - startPoint);
            popup.OnNext += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.TrainingNext);
                NextGame();
            };
            popup.OnHome += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.TrainingExit);
                OnGoHome?.Invoke();
            };
            popup.OnAds += () => throw new NotImplementedException(AdsMissingMessage);
            ShowRoundHistory(popup);
            ListenToEnergy(popup, popup.UpdateButton);
            popup.OnClose += () =>
            {
                // A round without a throw has no accuracy: it would turn the running average into
                // NaN for good, so it counts neither in the average nor in the rounds behind it.
                if (statisticRound.Shots == 0) return;
                int n = PlayerData.NumberTrainingSessions;
                float avg = PlayerData.AvgTrainingAccuracy;
                PlayerData.AvgTrainingAccuracy = (float)((accuracy + (float)(avg * n)) / (float)(n + 1));
                PlayerData.NumberTrainingSessions = n + 1;
            };
        }, false);
    }
}
