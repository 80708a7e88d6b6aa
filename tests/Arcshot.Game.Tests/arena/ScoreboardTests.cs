/*
 * Plays real rounds in a headless game and compares the scoreboard's texts, and the crowd's
 * picture and position, with the state of the round. Training tests go through GameFlow, which has
 * to greet and start training before a round exists; the duel test builds a DuelCourt and hands
 * its round to the board itself. Each goal follows the same path: throw, run until the round's
 * statistics change, then tick once more so that the display can follow.
 */
using System.Globalization;
using Arcshot.Engine;
using Arcshot.Game.Tests.flows;
using Arcshot.Game.Tests.rounds;
using Script;

namespace Arcshot.Game.Tests.arena;

/// <summary>The scoreboard over the far stand shows the running round's real score: the player's in training, both in a duel.</summary>
public class ScoreboardTests
{
    static string Shown(Arcshot.Engine.Rendering.TextMesh? text) => text!.Text;

    [Fact]
    public void In_training_it_shows_dashes_before_the_round_and_the_rounds_score_after_each_goal()
    {
        using var game = new GameFlow();
        var board = game.Host.Engine.FindObjectOfType<Scoreboard>()!;
        game.Host.RunFor(0.2f);
        Assert.Equal(Scoreboard.Idle, Shown(board.homeScore));

        game.GreetAndClaim();
        game.StartTraining();
        var round = game.Round!;
        // Reads the score anew at each call, so the test follows the round's own count and need
        // not know what a throw is worth.
        int Score() => round.GameRound.StatisticRound.ScorePoints;
        game.Host.RunFor(0.2f);
        Assert.Equal("0", Shown(board.homeScore));
        Assert.Equal("PLAYER", Shown(board.homeName));
        Assert.False(board.awayScore!.GameObject.ActiveSelf);

        for (int i = 0; i < 3; i++)
        {
            // Noted before the throw, so the wait below ends on a rise in score even when earlier
            // goals have already counted.
            int before = Score();
            game.Throw(0f, 0.1f);
            game.Host.RunUntil(() => Score() > before, 600);
            game.Host.Tick();
            Assert.Equal(Score().ToString(CultureInfo.CurrentCulture), Shown(board.homeScore));
        }
    }

    [Fact]
    public void The_crowd_rises_to_cheer_a_goal_and_sits_down_again()
    {
        using var game = new GameFlow();
        var cheer = game.Host.Engine.FindObjectOfType<CrowdCheer>()!;
        game.GreetAndClaim();
        game.StartTraining();
        var round = game.Round!;
        var stand = cheer.stands[0];
        // The resting place is noted before any goal, as the measure for both the bobbing and the
        // return.
        var rest = stand.LocalPosition;
        Assert.Same(cheer.seated, cheer.crowd!.Texture);

        game.Throw(0f, 0.1f);
        game.Host.RunUntil(() => round.GameRound.StatisticRound.ScorePoints > 0, 600);
        game.Host.Tick();
        Assert.True(cheer.IsCheering);
        Assert.Same(cheer.cheering, cheer.crowd.Texture);
        game.Host.RunFor(0.2f);
        Assert.True(stand.LocalPosition.Y > rest.Y, "the stand does not bob");

        // Together with the 0.2 s already run, this goes past the full cheering time, so the crowd
        // must be seated and the stand back exactly where it began.
        game.Host.RunFor(CrowdCheer.CheerSeconds);
        Assert.False(cheer.IsCheering);
        Assert.Same(cheer.seated, cheer.crowd.Texture);
        Assert.Equal(rest, stand.LocalPosition);
    }

    [Fact]
    public void In_a_duel_it_shows_both_shooters_names_and_scores_as_they_score()
    {
        // The second name is longer than the board shows: it is put in capitals and cut to ten
        // characters, spaces included, which leaves BOB THE BU.
        using var court = new DuelCourt([new DuelCourt.Spot(0, 6)], () => new ScriptedAI(0.5f, ScriptedAI.Hit), names: ("Ann", "Bob the Builder"));
        var board = court.Host.Engine.FindObjectOfType<Scoreboard>()!;
        // The board reads its names and scores from this round, so it is set before the game
        // starts and the first tick draws them.
        board.Round = court.Round;
        court.Round.StartGame();
        court.Host.Tick();
        Assert.Equal("ANN", Shown(board.homeName));
        Assert.Equal("BOB THE BU", Shown(board.awayName));
        Assert.True(board.awayScore!.GameObject.ActiveSelf);
        // Side by side, not on top of each other in the middle.
        Assert.All(new[] { board.homeName!, board.homeScore! }, t => Assert.Equal(-Scoreboard.SideOffset, t.Transform.LocalPosition.X));
        Assert.All(new[] { board.awayName!, board.awayScore }, t => Assert.Equal(Scoreboard.SideOffset, t.Transform.LocalPosition.X));

        // Each side's points come from its own sequence, so a board that swapped the two would be
        // caught whenever the scores differ.
        int Player() => court.Sequence.StatisticRound.ScorePoints;
        int Enemy() => court.EnemySequence.StatisticRound.ScorePoints;
        court.Throw(0f, 0.1f);
        // Waits for both sides to have scored, since either may be first; the scores are read
        // again afterwards and need not be equal.
        court.Host.RunUntil(() => Player() > 0 && Enemy() > 0, 1200);
        court.Host.Tick();
        Assert.Equal(Player().ToString(CultureInfo.CurrentCulture), Shown(board.homeScore));
        Assert.Equal(Enemy().ToString(CultureInfo.CurrentCulture), Shown(board.awayScore));
        Assert.NotEqual(Scoreboard.Idle, Shown(board.homeScore));
    }
}
