/// <summary>
/// The popups the game opens; a value's name is its template's name under "Prefab/Popup/"
/// (the template of <see cref="StartScreen"/> lies at "Prefab/Popup/StartScreen").
/// </summary>
public enum PopupType
{
    StartScreen = 0,
    SettingsPanel = 1,
    SoloResultPopup = 2,
    OnboardingAccuracyPanel = 3,
    OnboardingTwistPanel = 4,
    SeasonPanelFake = 5,
    ResultMultiPlayer = 6,
    AllTournamentsPopup = 7,
    TournamentTreePopup = 8,
    BattleResultTournamentMultiGamePopup = 9,
    TournamentResultPopup = 10,
    DailyRewardPopup = 11,
    UserGreetingPopup = 12,
    UserNamePopup = 13,
    SoloPausePopup = 14,
    PreStartTrainingPopup = 15,
    LoadingRoundPopup = 16,
    HistoryPopup = 17,
    ControlsPopup = 18,
}
