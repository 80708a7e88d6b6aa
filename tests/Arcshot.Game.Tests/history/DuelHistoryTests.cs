using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.rounds;
using Script.Round;

namespace Arcshot.Game.Tests.history;

/// <summary>A duel round's end as the history and the replay see it.</summary>
public class DuelHistoryTests
{
    [Fact]
    public void A_finished_duel_round_is_a_line_of_the_players_history_and_offers_its_last_flight_only_once_over()
    {
        using var court = new DuelCourt([new(0, 2), new(1, 2)], () => new ScriptedAI(0.6f, ScriptedAI.Hit, ScriptedAI.Miss));
        court.Round.TournamentName = "Spring Cup";
        court.Round.StartGame();
        // The opponent plays on: no replay from the round's screen during a duel.
        Assert.Null(court.Ui.Replay!.Offer);
        Assert.Empty(court.Host.Store.History);

        var result = court.PlayRound(_ => (0f, 0.1f));

        var line = Assert.Single(court.Host.Store.History);
        Assert.Equal((HistoryKinds.Duel, "Spring Cup", 0), (line.Kind, line.Tournament, line.Ball));
        Assert.Equal((result[0].ScorePoints, result[0].Shots, result[0].Hits), (line.Score, line.Shots, line.Goals));
        Assert.Equal((float)result[0].Hits / result[0].Shots, line.Accuracy);
        // The player's last flight, for the result popups.
        Assert.True(court.Round.Replay.LastFlightAfterRound.IsAvailable);
    }
}
