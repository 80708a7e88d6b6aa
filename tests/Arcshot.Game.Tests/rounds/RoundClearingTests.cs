using Arcshot.Engine;
using Script;

namespace Arcshot.Game.Tests.rounds;

/// <summary>What clearing a training round takes off the court.</summary>
public class RoundClearingTests
{
    public enum Clearing { GameClosed, NextRoundStarted }

    [Theory]
    [InlineData(Clearing.GameClosed)]
    [InlineData(Clearing.NextRoundStarted)]
    public void Clearing_a_round_removes_a_ball_that_scored_and_has_not_landed_with_those_that_landed(Clearing clearing)
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        var landed = court.Throw(0f, 0.1f);
        court.UntilLanded(landed);
        // A ball that has scored leaves the net's list, which clears the balls still short of the basket.
        var flying = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => flying.activeState, 120);
        court.Host.Frames(10);
        court.Basket.goalZone!.OnTriggerEnter(flying.GetComponent<Arcshot.Engine.Physics.SphereCollider>()!);
        Assert.True(court.Sequence.ScoredInFlight(flying));
        Assert.True(flying.activeState);

        if (clearing == Clearing.GameClosed) court.Round.CloseGame();
        else court.Round.StartGame();
        court.Host.RunFor(4f);
        Assert.False(landed.Alive());
        Assert.False(flying.Alive());
        Assert.Empty(court.Sequence.BallsForDead);
        if (clearing == Clearing.NextRoundStarted)
        {
            // The new round goes on as it should: its first ball is in the hands.
            Assert.True(court.Player.Ball.Alive());
            court.Throw(0f, 0.1f);
            Assert.Equal(1, court.Sequence.StatisticRound.Shots);
        }
    }
}
