namespace Script.Utils;

/// <summary>The name of every analytics event the game sends. No event name is built at run time.</summary>
public static class AnalyticsEvents
{
    // Home popup.
    public const string ClickTraining = "ClickTraining";
    public const string ClickTournament = "ClickTournament";
    public const string ClickShop = "ClickShop";
    public const string ClickBonus = "ClickBonus";
    public const string ClickSettingHome = "ClickSetting_Home";

    // Pause popup.
    public const string ClickSettingInGame = "ClickSetting_InGame";
    public const string ClickHome = "ClickHome";
    public const string ClickExitGame = "ClickExitGame";

    // Settings and nickname popups.
    public const string ClickChangeNick = "ClickChangeNick";
    /// <summary>Properties: <see cref="AnalyticsKeys.Nick"/>.</summary>
    public const string ChangeNick = "ChangeNick";
    public const string ClickPrivacy = "ClickPrivacy";
    public const string ClickShare = "ClickShare";
    /// <summary>Properties: <see cref="AnalyticsKeys.IsMute"/>.</summary>
    public const string ClickMusicSetting = "ClickMusicSetting";
    /// <summary>Properties: <see cref="AnalyticsKeys.IsMute"/>.</summary>
    public const string ClickSoundSetting = "ClickSoundSetting";

    // Greeting popup.
    public const string UserGreetingOnConfirmed = "UserGreeting_OnConfirmed";

    // Training.
    /// <summary>Properties: currentBallIndex, allPoints.</summary>
    public const string StartTraining = "StartTraining";
    public const string StartNewGame = "Start_new_game";
    public const string UseTwist = "Use_Twist";
    /// <summary>Properties: hits, score, shots, accuracy, avgTrainingAccuracy, numberTrainingSessions, bestScore.</summary>
    public const string TrainingResult = "Training_Result";
    public const string TrainingNext = "Training_Next";
    public const string TrainingExit = "Training_Exit";

    // Tournaments.
    /// <summary>Properties: name, player_experience.</summary>
    public const string StartTournament = "StartTournament";
    public const string NoSelectTournament = "NoSelectTournament";
    /// <summary>Properties: nameTournament, playerScore, playerAccuracy, enemyScore, enemyAccuracy.</summary>
    public const string RoundResultBattleTournament = "RoundResultBattleTournament";
    /// <summary>Properties: totalScore (two ints).</summary>
    public const string TournamentBattleResult = "TournamentBattleResult";
    /// <summary>Properties: nameTournament, coin, experience, scorePoints, wins, accuracy.</summary>
    public const string TournamentResult = "TournamentResult";

    // Return by a reminder.
    public const string UserReturnByEnergyRecoveryNotification = "UserReturnBy_ENERGY_RECOVERY_NOTIFICATION";
    public const string UserReturnByDailyRewardNotification = "UserReturnBy_DAILY_REWARD_NOTIFICATION";

    /// <summary>An exception reached the log. One property: the exception's message as the key, its stack trace as the value.</summary>
    public const string Error = "_error";
}

/// <summary>The property keys of the analytics events.</summary>
public static class AnalyticsKeys
{
    public const string Nick = "nick";
    public const string IsMute = "isMute";

    public const string CurrentBallIndex = "currentBallIndex";
    public const string AllPoints = "allPoints";

    public const string Hits = "hits";
    public const string Score = "score";
    public const string Shots = "shots";
    public const string Accuracy = "accuracy";
    public const string AvgTrainingAccuracy = "avgTrainingAccuracy";
    public const string NumberTrainingSessions = "numberTrainingSessions";
    public const string BestScore = "bestScore";

    public const string Name = "name";
    public const string PlayerExperience = "player_experience";

    public const string NameTournament = "nameTournament";
    public const string PlayerScore = "playerScore";
    public const string PlayerAccuracy = "playerAccuracy";
    public const string EnemyScore = "enemyScore";
    public const string EnemyAccuracy = "enemyAccuracy";

    public const string TotalScore = "totalScore";

    public const string Coin = "coin";
    public const string Experience = "experience";
    public const string ScorePoints = "scorePoints";
    public const string Wins = "wins";
}
