using Arcshot.Game.Tests.flows;
using Script.Config;

namespace Arcshot.Game.Tests.tournament;

/// <summary>The tournaments the game scene offers.</summary>
public class GameTournamentsTests
{
    [Fact]
    public void The_main_game_manager_offers_the_checked_tournaments_with_the_scenes_own_balls()
    {
        using var flow = new GameFlow();
        var manager = flow.Manager!;
        var shipped = ContentCheck.Of(ContentCheck.DefaultRoot()).Tournaments;
        Assert.Equal(shipped.Select(t => (t.Name, t.Price, t.CountPlayer, t.NumberWinsInBattle)),
            manager.tournamentConfigs.Select(t => (t.Name, t.Price, t.CountPlayer, t.NumberWinsInBattle)));
        // Every ball of every point is a record of the ball set the scene plays with, so its stand
        // lays real balls and the list finds its rank.
        Assert.All(manager.tournamentConfigs.SelectMany(t => t.PointConfigs).SelectMany(p => p.balls),
            ball => Assert.Contains(ball, manager.ballConfigs));
    }
}
