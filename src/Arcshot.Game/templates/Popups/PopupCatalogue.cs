using Arcshot.Engine;

namespace Script.Templates.Popups;

/// <summary>
/// The one table of the game's popups: each <see cref="PopupType"/> with the builder of its template
/// (registered at "Prefab/Popup/" + the type's name) and the popup class at the template's root, which
/// is the class the game UI scene opens it as. A new popup is one line here; the tests check that every
/// type and every popup class has its line.
/// </summary>
public static class PopupCatalogue
{
    /// <summary>
    /// One popup. <paramref name="Repainted"/>: drawn in the palette's win and lose colours, so built
    /// afresh when the player switches to the colour-safe palette.
    /// </summary>
    public sealed record Entry(PopupType Type, Type Class, Func<GameObject> Build, bool Repainted = false)
    {
        /// <summary>Where the template is registered.</summary>
        public string Path => BaseScene.PopupFolder + Type;
    }

    public static readonly IReadOnlyList<Entry> Entries =
    [
        new(PopupType.StartScreen, typeof(StartScreenPopup), HomePopupsContent.BuildStartScreen),
        new(PopupType.SettingsPanel, typeof(PopupSettingPanel), HomePopupsContent.BuildSettings),
        new(PopupType.UserNamePopup, typeof(UserNamePopup), HomePopupsContent.BuildUserName),
        new(PopupType.UserGreetingPopup, typeof(UserGreetingPopup), HomePopupsContent.BuildGreeting),
        new(PopupType.DailyRewardPopup, typeof(DailyRewardPopup), HomePopupsContent.BuildDailyReward),
        new(PopupType.OnboardingAccuracyPanel, typeof(OnboardingPopup), HomePopupsContent.BuildAccuracyHint),
        new(PopupType.OnboardingTwistPanel, typeof(OnboardingPopup), HomePopupsContent.BuildTwistHint),
        new(PopupType.SeasonPanelFake, typeof(OnboardingPopup), HomePopupsContent.BuildSeason),
        new(PopupType.HistoryPopup, typeof(HistoryPopup), HistoryPopupsContent.BuildHistory),
        new(PopupType.ControlsPopup, typeof(ControlsPopup), ControlsPopupContent.Build),
        new(PopupType.PreStartTrainingPopup, typeof(PreStartTrainingPopup), TrainingPopupsContent.BuildPreStart, Repainted: true),
        new(PopupType.SoloResultPopup, typeof(SoloResultPopup), TrainingPopupsContent.BuildResult, Repainted: true),
        new(PopupType.SoloPausePopup, typeof(SoloPausePopup), TrainingPopupsContent.BuildPause, Repainted: true),
        new(PopupType.LoadingRoundPopup, typeof(LoadingRoundPopup), TrainingPopupsContent.BuildCountdown, Repainted: true),
        new(PopupType.AllTournamentsPopup, typeof(AllTournamentsPopup), TournamentPopupsContent.BuildList, Repainted: true),
        new(PopupType.TournamentTreePopup, typeof(TournamentTreePopup), TournamentPopupsContent.BuildTree, Repainted: true),
        new(PopupType.ResultMultiPlayer, typeof(ResultMultiPlayerPopup), TournamentPopupsContent.BuildRoundResult, Repainted: true),
        new(PopupType.BattleResultTournamentMultiGamePopup, typeof(BattleResultTournamentMultiGamePopup), TournamentPopupsContent.BuildBattleResult, Repainted: true),
        new(PopupType.TournamentResultPopup, typeof(TournamentResultPopup), TournamentPopupsContent.BuildTournamentResult, Repainted: true),
    ];

    /// <summary>Registers every popup's template.</summary>
    public static void Register(ResourceLibrary r)
    {
        foreach (var e in Entries) r.RegisterTemplate(e.Path, e.Build);
    }

    /// <summary>Registers again the templates drawn in the palette's colours, so they are built afresh.</summary>
    public static void RegisterRepainted(ResourceLibrary r)
    {
        foreach (var e in Entries)
            if (e.Repainted) r.RegisterTemplate(e.Path, e.Build);
    }
}
