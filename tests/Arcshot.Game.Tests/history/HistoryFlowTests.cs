/*
 * Follows the history from a played round into storage and back out to the result chart, the popup
 * and the CSV text. The restart test opens one SQLite file twice, while the popup test keeps one
 * memory store across two flows. AtHome builds the game over the given store and moves its clock
 * on by the launch number. Each store must outlive the flow that uses it. The CSV test needs
 * neither store nor flow.
 */
using Arcshot.Engine;
using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.flows;
using Model;
using Script.History;
using Script.Replay;
using Script.Round;
using LensCamera = Arcshot.Engine.Rendering.Camera;

namespace Arcshot.Game.Tests.history;

/// <summary>The player's history as a player makes it: rounds played, the result's chart and best shot, the popup from home, a restart.</summary>
public sealed class HistoryFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// folder and database.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "arcshot-tests", Guid.NewGuid().ToString("N"));

    public HistoryFlowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still in use raises IOException, and a failed clean-up should not fail the test;
        // other exceptions still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    string DbPath => Path.Combine(folder, "settings.db");

    /// <summary>At home: a first launch greeted and paid its reward; a returning one (a day later) claims the reward if it is due.</summary>
    static GameFlow AtHome(ISettingsStore store, int launch = 0)
    {
        var flow = new GameFlow(store, new Arcshot.Engine.Platform.ManualClock(new DateTime(2026, 1, 15, 12, 0, 0).AddDays(launch)));
        // Launch 0 is a store that has not been greeted. On a later launch the reward is clicked
        // only if it is the last open popup; with another popup or none, this step does nothing.
        if (launch == 0) flow.GreetAndClaim();
        else if (flow.Open().LastOrDefault() is DailyRewardPopup reward) flow.Click(reward.openButton!);
        flow.Top<StartScreenPopup>();
        // Leaving one offered point shortens the round to a single position. It has to happen
        // before StartTraining, which draws from this list.
        flow.Manager!.points = flow.Manager.points.Take(1).ToList();
        return flow;
    }

    [Fact]
    public void A_finished_round_is_one_line_of_history_kept_across_a_restart_and_charted_on_its_result()
    {
        // Declared outside the first block so that the values seen in play can be compared with
        // what the reopened file holds.
        int score, twists;
        using (var store = SqliteSettingsStore.Open(DbPath))
        using (var flow = AtHome(store))
        {
            flow.StartTraining();
            var round = flow.Round!;
            // Every ball but the last, then frame by frame until the round's line is there: it came in one write.
            int balls = round.Points.Count * SoloRoundManager.BallsPerPoint;
            for (int i = 0; i < balls; i++) flow.Throw(0f, 0.1f);
            int commits = store.Commits;
            // The commit count is taken again before every tick, so at the end the difference
            // covers only the frame that wrote the line. The loop has to run at least once: had
            // the line been there already, the difference would be 0 and the check for 1 would
            // fail.
            while (store.History.Count == 0)
            {
                commits = store.Commits;
                flow.Host.Tick();
            }
            Assert.Equal(1, store.Commits - commits);
            var result = flow.Top<SoloResultPopup>();
            var stats = round.GameRound.StatisticRound;
            score = stats.ScorePoints;
            twists = round.PlayerTwists;

            var line = Assert.Single(store.History, h => h.Kind == HistoryKinds.Training);
            Assert.Equal((stats.ScorePoints, stats.Shots, stats.Hits, PlayerData.CurrentOpenBall), (line.Score, line.Shots, line.Goals, line.Ball));
            Assert.Equal((float)stats.Hits / stats.Shots, line.Accuracy);
            // The flow's clock started at noon on the 15th, so the line's time must lie between
            // that and the clock's present time.
            Assert.InRange(line.Time, new DateTime(2026, 1, 15, 12, 0, 0), flow.Host.Clock.Now);

            // The result's chart: this round, highlighted, crowned as the best so far.
            var chart = result.roundsChart!;
            Assert.Equal(new[] { (float)stats.ScorePoints }, chart.Bars.Select(b => b.Value));
            // Both indexes count from 0, and the only round is at once the newest and the best.
            Assert.Equal((0, 0), (chart.Highlighted, chart.MarkedBest));

            // Its best shot plays over the popups, which step aside and come back.
            Assert.Equal(stats.Hits > 0, result.buttonBestShot!.GameObject.ActiveSelf);
            // A round without a hit has no best shot to play, and the button is then hidden, so
            // the replay is checked only when there is one.
            if (stats.Hits > 0)
            {
                // The main camera is remembered before the click, to show that the same one is
                // back when the replay ends.
                var live = LensCamera.Main;
                flow.Click(result.buttonBestShot);
                var replay = round.Replay;
                Assert.True(replay.IsPlaying);
                Assert.Equal(replay.Recorder.Best.Points, replay.Director.Playing.Points);
                Assert.True(flow.Ui.PopupsHiddenForReplay);
                // The replay runs over many frames; the limit of 3000 keeps one that does not
                // finish from hanging the test.
                flow.Host.RunUntil(() => !replay.IsPlaying, 3000);
                Assert.False(flow.Ui.PopupsHiddenForReplay);
                Assert.Same(live, LensCamera.Main);
                Assert.Same(result, flow.Top<SoloResultPopup>());
            }
            Assert.Empty(flow.Exceptions);
        }

        // A restart finds the line, and the next round's result charts both.
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            // Read before the new flow exists, so the line can only have come from the file.
            var line = Assert.Single(store.History, h => h.Kind == HistoryKinds.Training);
            Assert.Equal((score, twists), (line.Score, line.Twists));
            using var flow = AtHome(store, launch: 1);
            flow.StartTraining();
            var result = flow.PlayRound();
            Assert.Equal(2, store.History.Count(h => h.Kind == HistoryKinds.Training));
            Assert.Equal(2, result.roundsChart!.Bars.Count);
            // The new round is the second of two bars, so its index is 1.
            Assert.Equal(1, result.roundsChart.Highlighted);
        }
    }

    [Fact]
    public void The_history_popup_from_home_shows_the_stored_history_and_says_what_will_appear_where_there_is_none()
    {
        // Shared by both flows below, which is why the second one starts with launch 1: this store
        // has already been greeted.
        var store = new MemorySettingsStore();
        using (var flow = AtHome(store))
        {
            flow.Click(flow.Top<StartScreenPopup>().historyButton!);
            var popup = flow.Top<HistoryPopup>();
            // The popup is not relied on to be filled as soon as it opens, so the texts and charts
            // are read only once IsFilled is true.
            flow.Host.RunUntil(() => popup.IsFilled, 10);
            Assert.Equal(HistoryPopup.NoAccuracy, popup.accuracyChart!.EmptyText);
            Assert.Equal(HistoryPopup.NoBalls, popup.ballChart!.EmptyText);
            Assert.Equal(HistoryPopup.NoTournaments, popup.tournamentsText!.Text);
            Assert.Equal(HistoryPopup.NoUnlocks, popup.unlocksText!.Text);
            // Esc closes it over the home screen, which stays.
            flow.Host.TapKey(Arcshot.Engine.Input.Key.Escape);
            flow.Host.Frames(30);
            Assert.IsType<StartScreenPopup>(Assert.Single(flow.Open()));
        }

        var day = new DateTime(2026, 4, 1, 12, 0, 0);
        // A thousand rounds make the accuracy line average down to MaxLinePoints, and i % 3
        // spreads them over balls 0, 1 and 2, hence the three bars below.
        for (int i = 0; i < 1000; i++)
            store.AppendHistory(new HistoryEntry { Time = day.AddHours(i), Kind = HistoryKinds.Training, Ball = i % 3, Score = 100 + i % 50, Shots = 24, Goals = 12, Accuracy = 0.5f });
        store.AppendHistory(new HistoryEntry { Time = day, Kind = HistoryKinds.TournamentEntered, Tournament = "Spring", Fee = 150 });
        store.AppendHistory(new HistoryEntry { Time = day, Kind = HistoryKinds.TournamentEnded, Tournament = "Spring", Won = true, Prize = 600 });
        store.AppendHistory(new HistoryEntry { Time = day, Kind = HistoryKinds.BallUnlocked, Ball = 2 });
        using (var flow = AtHome(store, launch: 1))
        {
            flow.Ui.ShowHistoryPopup();
            var popup = flow.Top<HistoryPopup>();
            flow.Host.RunUntil(() => popup.IsFilled, 10);
            Assert.Equal(HistoryPopup.MaxLinePoints, popup.accuracyChart!.LinePoints.Count);
            Assert.Equal(3, popup.ballChart!.Bars.Count);
            Assert.Contains("Entered 1   Won 1", popup.tournamentsText!.Text);
            Assert.Contains("Fees paid 150   Prizes won 600", popup.tournamentsText.Text);
            var balls = Resources.LoadAll<Script.SObject.BallConfig>(Config.Path.CONFIG_BALLS);
            // The stored ball number is used as an index into the loaded configs, so an unlock of
            // ball 2 must show the name of balls[2].
            Assert.StartsWith(balls[2].Name, popup.unlocksText!.Text);
            Assert.Contains("2026", popup.unlocksText.Text);
            Assert.Empty(flow.Exceptions);
        }
    }

    [Fact]
    public void The_csv_of_the_history_has_a_header_and_one_line_per_entry_with_text_quoted_and_formulas_defused()
    {
        // The first entry has a comma and quotes in its name: the field is quoted and its inner
        // quotes are doubled. The second begins with "=", which gets an apostrophe in front so
        // that a spreadsheet reads it as text.
        var csv = HistoryCsv.Write(new[]
        {
            new HistoryEntry { Time = new DateTime(2026, 4, 1, 9, 5, 0), Kind = HistoryKinds.Duel, Tournament = "Cup, \"final\"", Score = 90, Shots = 12, Goals = 6, Accuracy = 0.5f },
            new HistoryEntry { Time = new DateTime(2026, 4, 2), Kind = HistoryKinds.TournamentEnded, Tournament = "=HYPERLINK(1)", Prize = 600, Won = true },
        });
        // Unset numbers are written as 0 and a win as 1, so the second line ends in 600,1. Every
        // line ends in a carriage return and line feed, the last one included.
        Assert.Equal(
            HistoryCsv.Header + "\r\n" +
            "2026-04-01T09:05:00,duel,\"Cup, \"\"final\"\"\",0,90,12,6,0,0.5,0,0,0\r\n" +
            "2026-04-02T00:00:00,tournament-ended,\"'=HYPERLINK(1)\",0,0,0,0,0,0,0,600,1\r\n", csv);
    }
}
