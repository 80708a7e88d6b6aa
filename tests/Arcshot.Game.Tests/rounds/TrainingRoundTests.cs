/*
 * Plays whole training rounds by throwing every ball through the meters and compares the round's
 * results with what the basket reported. Which throws go in is left to the physics, so expected
 * scores are collected from the goal events or from the live statistics instead of being fixed.
 * Stored best score and average accuracy are set before they are compared at the end of the round,
 * where they decide the new best and whether the shooter dances or looks defeated.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Model;
using Script;
using Script.Round;
using Script.Utils;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Training rounds played through the harness on the real court, shooter and round screen.</summary>
public class TrainingRoundTests
{
    /// <summary>Goals as the basket reports them: the first entry of each ball per flight, with the points it is worth.</summary>
    sealed class GoalWatch
    {
        public readonly List<(Ball Ball, int Points)> Goals = new();
        public int Entries;

        /// <summary>
        /// The points are read at the moment of the goal. A later entry of the same ball raises
        /// Entries but adds no goal, matching the round, which scores a ball once per flight.
        /// </summary>
        public GoalWatch(TrainingCourt court) => court.Basket.OnGoal += ball =>
        {
            Entries++;
            if (Goals.All(g => g.Ball != ball)) Goals.Add((ball, ball.BallPoints));
        };
    }

    [Fact]
    public void A_round_of_four_points_is_24_throws_whose_statistics_best_score_and_dance_follow_the_goals()
    {
        using var court = new TrainingCourt(beforeRound: _ =>
        {
            // Both marks are low enough to be beaten: the fewest hits accepted below are 8 of 24,
            // an accuracy of 0.33 against 0.2, and 8 balls of at least 10 points exceed 40.
            PlayerData.BestScore = 40;
            PlayerData.AvgTrainingAccuracy = 0.2f;
        });
        var goals = new GoalWatch(court);
        var thrown = new List<Ball>();
        court.Round.StartGame();
        Assert.True(court.Ui.Visibility && court.Ui.SoloGroup!.Visibility);
        Assert.Equal("40", court.Ui.SoloGroup.bestScoreValue!.Text);

        // Mostly clean throws, every third one well off to the side.
        for (int i = 0; i < 24; i++)
        {
            // Two of every three throws aim at the centre and the third far to the side, so 16 are
            // aimed well and 8 wide, giving a round with both hits and misses.
            var ball = i % 3 == 2 ? court.Throw(0.9f, 0.1f) : court.Throw(0f, 0.1f);
            thrown.Add(ball);
        }
        court.Host.RunUntil(() => court.Ends.Count > 0, 1200);
        court.Host.Frames(30);

        var s = Assert.Single(Assert.Single(court.Ends));
        Assert.Equal(24, s.Shots);
        Assert.Equal(goals.Goals.Count, s.Hits);
        Assert.Equal(goals.Goals.Sum(g => g.Points), s.ScorePoints);
        Assert.Equal(s.ScorePoints, court.Sequence.StatisticRound.ScorePoints);
        Assert.InRange(s.Hits, 8, 23);
        Assert.Equal(s.ScorePoints.ToString(CultureInfo.CurrentCulture), court.Ui.SoloGroup.scoreValue!.Text);

        // Default open ball 1: five balls of type 0 (10 points) and, last, one of type 1 (15) at every point.
        Assert.Equal(Enumerable.Repeat(new[] { 10, 10, 10, 10, 10, 15 }, 4).SelectMany(x => x), thrown.Select(b => b.ballPoints));
        Assert.Equal(4, thrown.Count(b => b.IsLastBall));
        // Six balls make a point, so indexes 5, 11, 17 and 23 are the last balls.
        Assert.All(thrown.Where((_, i) => i % 6 == 5), b => Assert.True(b.IsLastBall));

        Assert.Equal(4, court.CountLines("SoloRoundManager >> HandlerPlayerShot [IsLastBall = True]"));
        Assert.Equal(20, court.CountLines("SoloRoundManager >> HandlerPlayerShot [IsLastBall = False]"));
        // Lines are compared whole, so these two counts do not overlap. ChangePoint runs at the
        // start and after each of the four last landings; the fifth call finds no point left, so
        // only four changes follow.
        Assert.Equal(4, court.CountLines("SoloRoundManager >> ChangePoint >> Change"));
        Assert.Equal(5, court.CountLines("SoloRoundManager >> ChangePoint"));
        Assert.Equal(1, court.CountLines("End Game player"));
        Assert.Equal(1, court.CountLines("SoloRoundManager >> HandlerEndRound [player]"));
        Assert.Equal(1, court.CountLines("SoloRoundManager >> EndGame >> BestScore"));
        Assert.Equal(24, court.Lines.Count(l => l.StartsWith("SoloRoundManager >> HandlerEnterDeadZone [ball name = ball_", StringComparison.Ordinal) && l.EndsWith("activeState = True]", StringComparison.Ordinal)));

        Assert.Equal(s.ScorePoints, PlayerData.BestScore);
        var animator = court.Player.GetComponent<Arcshot.Engine.Animation.Animator>()!;
        Assert.True(animator.GetBool("Dance"));
        Assert.False(animator.GetBool("Defeated"));
        Assert.False(court.Ui.Visibility);
        Assert.False(court.Round.BallStand.Visibility);
        Assert.True(court.Round.IsRoundEnd());
        Assert.Same(court.Player.Transform, court.Arena.CameraController!.Transform.Parent);
        Assert.Contains(Script.Utils.AnalyticsEvents.StartNewGame, court.Host.Analytics.Events.Select(e => e.Name));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0001f, false)]
    public void An_accuracy_equal_to_the_average_dances_and_a_score_equal_to_the_best_leaves_it_alone(float aboveAverage, bool dances)
    {
        // Declared ahead of its creation because LastLanding captures it; it is assigned before
        // any ball can land.
        TrainingCourt court = null!;
        int best = 0;
        // Heard before the round's own handler: the statistics are final when the last ball lands.
        void LastLanding(Ball ball)
        {
            // Only the landing that ends the last ball's flight may set the marks; other balls and
            // entries by an inactive ball are passed over.
            if (!ball.IsLastBall || !ball.activeState) return;
            var s = court.Sequence.StatisticRound;
            // The average is set to this round's own accuracy, plus the offset. With 0 they are
            // equal and the shooter dances; 0.0001 more is enough for defeat.
            PlayerData.AvgTrainingAccuracy = s.GetAccuracy() + aboveAverage;
            PlayerData.BestScore = best = s.ScorePoints;
        }
        var spot = Script.Assets.Court.CourtLayout.TrainingPositions()[0].position;
        // Subscribing in beforeRound puts this handler on the basket before the round is built, so
        // the marks are in place when the round compares them.
        using var _ = court = new TrainingCourt([spot], beforeRound: c => c.Basket.OnEnterDeadZone += LastLanding);
        court.Round.StartGame();
        for (int i = 0; i < 6; i++) court.Throw(i % 2 == 0 ? 0f : 0.6f, 0.1f);
        court.Host.RunUntil(() => court.Ends.Count > 0, 1200);

        var animator = court.Player.GetComponent<Arcshot.Engine.Animation.Animator>()!;
        Assert.Equal(dances, animator.GetBool("Dance"));
        Assert.Equal(!dances, animator.GetBool("Defeated"));
        // The two comparisons differ at equality: an equal accuracy passes, while an equal score
        // is no new best and writes no log line.
        Assert.Equal(best, PlayerData.BestScore);
        Assert.Equal(0, court.CountLines("SoloRoundManager >> EndGame >> BestScore"));

        // The next round starts upright again.
        court.Round.StartGame();
        // A new start has to clear both poses and the shot count, since the same player and round
        // are used again.
        Assert.False(animator.GetBool("Dance") || animator.GetBool("Defeated"));
        Assert.Equal(0, court.Sequence.StatisticRound.Shots);
        Assert.True(court.Ui.Visibility);
    }
}
