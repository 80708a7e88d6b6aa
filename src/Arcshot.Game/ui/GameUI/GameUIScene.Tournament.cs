using Script.SObject;
using Arcshot.Engine.Storage;
using Model;
using Script.Tournament;
using Script.UI;
using Script.Utils;

// The tournament's popups: the list, the bracket, the countdown before a duel round, the round and
// battle results and the tournament's result, where the reward joins the player's progress.
public sealed partial class GameUIScene : ITournamentUi
{
    IVisibility? ITournamentUi.PlayerInfo => PlayerInfoView;

    /// <summary>The tournament list with the player's money, unlocked ball and energy as they are now.</summary>
    public void ShowAllTournamentsPopup(TournamentConfig[] tournamentConfigs, BallConfig[] ballConfigs)
    {
        OpenPopup<AllTournamentsPopup>(PopupType.AllTournamentsPopup, popup =>
        {
            popup.Init(tournamentConfigs, PlayerData.Money, PlayerData.CurrentOpenBall, PlayerData.Energy, ballConfigs);
            popup.OnPlay += config =>
            {
                LogHelper.LogEvent(AnalyticsEvents.StartTournament, AnalyticsPayloads.StartTournament(config.Name, PlayerData.Experience));
                tournamentGameActions!.OnSelectedTournament?.Invoke(config);
            };
            popup.OnBack += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.NoSelectTournament);
                tournamentGameActions!.OnNoSelectTournament?.Invoke();
            };
        }, false);
    }

    /// <summary>The bracket with the matches so far, <paramref name="userId"/>'s sides highlighted; its closing goes on with the tournament.</summary>
    public void ShowTournamentTreePopup(TournamentConfig tournamentConfig, List<BattleShortResult> battleResults, int userId)
    {
        OpenPopup<TournamentTreePopup>(PopupType.TournamentTreePopup, popup =>
        {
            popup.Init(tournamentConfig, battleResults, userId);
            popup.OnClose += () => tournamentGameActions!.OnTournamentTreeClose?.Invoke();
        }, true);
    }

    /// <summary>The countdown before a duel round; <paramref name="callback"/> runs when it closes, after its last picture's second.</summary>
    public void ShowLoadingRoundPopup(Action? callback)
    {
        OpenPopup<LoadingRoundPopup>(PopupType.LoadingRoundPopup, popup =>
        {
            popup.OnClose += () => callback?.Invoke();
            popup.StartRoutine(popup.Countdown());
        }, true);
    }

    /// <summary>The result of a round that did not decide its battle; its next button starts the next round.</summary>
    public void ShowRoundResultBattleTournamentMultiGamePopup(RoundResult roundResult)
    {
        OpenPopup<ResultMultiPlayerPopup>(PopupType.ResultMultiPlayer, popup =>
        {
            var player = roundResult.PlayerStatistics[0];
            var enemy = roundResult.PlayerStatistics[1];
            LogHelper.LogEvent(AnalyticsEvents.RoundResultBattleTournament, AnalyticsPayloads.RoundResultBattleTournament(
                roundResult.TournamentName, player.ScorePoints, player.GetAccuracy(), enemy.ScorePoints, enemy.GetAccuracy()));
            popup.Init(player.ScorePoints, enemy.ScorePoints);
            popup.OnNext += () => tournamentGameActions!.OnNextRoundBattleTournament?.Invoke();
            OfferDuelReplay(popup.replayButton);
            popup.ShowButtons();
        }, true);
    }

    /// <summary>The battle's result; its closing hands the result on to the tournament.</summary>
    public void ShowBattleResultTournamentMultiGamePopup(BattleResult battleResult)
    {
        OpenPopup<BattleResultTournamentMultiGamePopup>(PopupType.BattleResultTournamentMultiGamePopup, popup =>
        {
            popup.Init(battleResult);
            OfferDuelReplay(popup.replayButton);
            popup.OnClose += () =>
            {
                LogHelper.LogEvent(AnalyticsEvents.TournamentBattleResult, AnalyticsPayloads.TournamentBattleResult(battleResult.TotalScore()));
                tournamentGameActions!.OnCloseBattleResultTournament?.Invoke(battleResult);
            };
        }, false);
    }

    /// <summary>
    /// The tournament's reward. Its closing stores the experience and the coins in one write (a quit
    /// between the two can keep neither half alone), runs both header figures up, and once the
    /// experience has arrived ends the tournament.
    /// </summary>
    public void ShowTournamentResultMultiGamePopup(TournamentResult tournamentResult)
    {
        if (PlayerInfoView is not null) PlayerInfoView.Visibility = true;
        OpenPopup<TournamentResultPopup>(PopupType.TournamentResultPopup, popup =>
        {
            LogHelper.LogEvent(AnalyticsEvents.TournamentResult, AnalyticsPayloads.TournamentResult(tournamentResult.NameTournament,
                tournamentResult.Coin, tournamentResult.Experience, tournamentResult.ScorePoints, tournamentResult.Wins, tournamentResult.Accuracy));
            popup.Coin = tournamentResult.Coin;
            popup.Experience = tournamentResult.Experience;
            popup.OnClose += () =>
            {
                Settings.WriteTogether(() =>
                {
                    PlayerData.AddExperience(tournamentResult.Experience);
                    PlayerData.AddMoney(tournamentResult.Coin);
                    Script.History.GameHistory.RecordTournamentEnded(tournamentResult.NameTournament, tournamentResult.Won, tournamentResult.Coin);
                });
                var end = tournamentGameActions!.OnTournamentEnd;
                if (PlayerInfoView is { } header)
                {
                    header.SetCoin(PlayerData.Money, null);
                    header.SetExperience(PlayerData.Experience, end);
                }
                else
                {
                    end?.Invoke();
                }
            };
        }, true);
    }
}
