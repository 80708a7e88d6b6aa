using Arcshot.Engine;
using Script.History;

// The player's history on the popups: the last rounds' chart on the training result, the best shot's
// replay offered there.
public sealed partial class GameUIScene
{
    /// <summary>Training rounds the result popup's chart shows.</summary>
    public const int ResultChartRounds = 10;
    public const string NoRoundsYet = "Your rounds will show here: accuracy and score, round by round.";

    /// <summary>
    /// The history popup, over the home screen: its close (Esc) leads back to it. It shows the stored
    /// history (the pictures of the popups show a made-up one).
    /// </summary>
    public void ShowHistoryPopup() => ShowHistoryPopup(null);

    /// <summary>The history popup showing <paramref name="entries"/>, or the stored history when none are given.</summary>
    public void ShowHistoryPopup(IReadOnlyList<Arcshot.Engine.Storage.HistoryEntry>? entries)
    {
        OpenPopup<HistoryPopup>(PopupType.HistoryPopup, popup =>
        {
            var balls = Resources.LoadAll<Script.SObject.BallConfig>(Config.Path.CONFIG_BALLS);
            popup.Show(HistorySummary.Of(entries ?? GameHistory.Entries), i => i >= 0 && i < balls.Length ? balls[i].Name : "Ball " + (i + 1));
        }, true);
    }

    void ShowRoundHistory(SoloResultPopup popup)
    {
        var offer = TrainingBestShot;
        popup.OfferBestShot(offer is not null && !offer.Flight.IsEmpty);
        popup.OnBestShot += () => PlayReplayOverPopups(offer);
        if (popup.roundsChart is not { } chart) return;
        var (rounds, best) = HistorySummary.Of(GameHistory.Entries).LastTraining(ResultChartRounds);
        var points = new List<(float Accuracy, int Score)>(rounds.Count);
        foreach (var r in rounds) points.Add((r.Accuracy, r.Score));
        // The round just played is the newest line: the history took it as the round ended.
        chart.PlotRounds(points, rounds.Count - 1, best, NoRoundsYet);
    }
}
