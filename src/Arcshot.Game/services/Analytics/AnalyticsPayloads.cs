/*
 * Builds the property sets that go with analytics events. Each method makes a new EventProperties
 * through a collection initializer, which adds the pairs from top to bottom, so the written order
 * is the order LogHelper.LogEvent passes on. Values go in as given, with no range check or
 * rounding here. The set is built before LogEvent looks for a client, so that small cost is paid
 * even when nothing is logged.
 */
using Arcshot.Engine.Platform;

namespace Script.Utils;

/// <summary>
/// The properties of the events that carry any, built with the right keys, types and order, so a call
/// site only supplies the values: <c>LogHelper.LogEvent(AnalyticsEvents.ChangeNick, AnalyticsPayloads.ChangeNick(nick))</c>.
/// </summary>
public static class AnalyticsPayloads
{
    public static EventProperties ChangeNick(string nick) => new() { { AnalyticsKeys.Nick, nick } };

    /// <summary>For "ClickMusicSetting" and "ClickSoundSetting": the mute state after the toggle.</summary>
    public static EventProperties MuteSetting(bool isMute) => new() { { AnalyticsKeys.IsMute, isMute } };

    /// <summary>
    /// Both arguments are ints, so swapping them at a call site still compiles and files each value
    /// under the other's key.
    /// </summary>
    public static EventProperties StartTraining(int currentBallIndex, int allPoints) => new()
    {
        { AnalyticsKeys.CurrentBallIndex, currentBallIndex },
        { AnalyticsKeys.AllPoints, allPoints },
    };

    /// <summary>
    /// Hits, score and shots are adjacent ints: keep the call's order, or name the arguments.
    /// </summary>
    public static EventProperties TrainingResult(int hits, int score, int shots, float accuracy,
        float avgTrainingAccuracy, int numberTrainingSessions, int bestScore) => new()
    {
        { AnalyticsKeys.Hits, hits },
        { AnalyticsKeys.Score, score },
        { AnalyticsKeys.Shots, shots },
        { AnalyticsKeys.Accuracy, accuracy },
        { AnalyticsKeys.AvgTrainingAccuracy, avgTrainingAccuracy },
        { AnalyticsKeys.NumberTrainingSessions, numberTrainingSessions },
        { AnalyticsKeys.BestScore, bestScore },
    };

    /// <summary>
    /// The tournament's name goes under Name here, but under NameTournament in the round and final
    /// results.
    /// </summary>
    public static EventProperties StartTournament(string name, int playerExperience) => new()
    {
        { AnalyticsKeys.Name, name },
        { AnalyticsKeys.PlayerExperience, playerExperience },
    };

    public static EventProperties RoundResultBattleTournament(string nameTournament, int playerScore,
        float playerAccuracy, int enemyScore, float enemyAccuracy) => new()
    {
        { AnalyticsKeys.NameTournament, nameTournament },
        { AnalyticsKeys.PlayerScore, playerScore },
        { AnalyticsKeys.PlayerAccuracy, playerAccuracy },
        { AnalyticsKeys.EnemyScore, enemyScore },
        { AnalyticsKeys.EnemyAccuracy, enemyAccuracy },
    };

    /// <summary>The battle's total score: the player's, then the opponent's.</summary>
    public static EventProperties TournamentBattleResult(int[] totalScore) => new() { { AnalyticsKeys.TotalScore, totalScore } };

    /// <summary>
    /// Accuracy shares its key with TrainingResult, so only the event name tells the two apart.
    /// </summary>
    public static EventProperties TournamentResult(string nameTournament, int coin, int experience,
        int scorePoints, int wins, float accuracy) => new()
    {
        { AnalyticsKeys.NameTournament, nameTournament },
        { AnalyticsKeys.Coin, coin },
        { AnalyticsKeys.Experience, experience },
        { AnalyticsKeys.ScorePoints, scorePoints },
        { AnalyticsKeys.Wins, wins },
        { AnalyticsKeys.Accuracy, accuracy },
    };
}
