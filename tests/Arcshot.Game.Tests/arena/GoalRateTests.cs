using Script.Assets.Court;
using Script.Utils;

namespace Arcshot.Game.Tests.arena;

/// <summary>
/// A quick sample of the goal-rate table (the full one, 200 throws a cell, is the bench program's
/// "goal-rates"): from every training position, throws drawn from each rating's meter values score
/// as that rating promises. Bounds are looser than the table's by the spread of 40 samples.
/// </summary>
public class GoalRateTests
{
    [Theory]
    [InlineData(ScaleInterpreter.Cool, 0.88f, 1f)]
    [InlineData(ScaleInterpreter.NotBad, 0.2f, 0.8f)]
    [InlineData(ScaleInterpreter.Twist, 0f, 0.3f)]
    public void Every_training_position_scores_by_the_rating_of_the_throw(string rating, float lowest, float highest)
    {
        using var trials = new CourtTrials();
        var spots = CourtLayout.TrainingPositions();
        for (int i = 0; i < spots.Count; i++)
        {
            float rate = trials.GoalRate(spots[i].position, rating, 40, seed: 31 * i + rating.Length);
            Assert.InRange(rate, lowest, highest);
        }
        // Every goal came from a ball that dropped through the hoop, and every ball reached the floor.
        Assert.True(trials.FalseGoals == 0, "goals without a drop through the hoop at " + string.Join(", ", trials.FalseGoalPlaces));
        Assert.True(trials.LostBalls == 0, "balls that never reached the floor at " + string.Join(", ", trials.LostBallPlaces));
    }
}
