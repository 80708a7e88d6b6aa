/*
 * Holds a duel in mid-play through BusyDuel and requires its frames to allocate zero bytes, with
 * the ball counts checked on both sides of the measurement.
 */
using Arcshot.Engine.Hosting;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Frames of a duel with both shooters busy make no garbage.</summary>
public class DuelAllocationTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Frames_with_both_shooters_busy_allocate_nothing(bool playerInFlight, int ballsInFlight)
    {
        using var duel = new BusyDuel(playerInFlight);
        void Frames()
        {
            // Sixty frames span two relaunches of each ball, so relaunching is measured too.
            for (int i = 0; i < 60; i++) duel.Frame();
        }
        Frames();
        Assert.Equal(ballsInFlight, duel.BallsInFlight);
        Assert.True(duel.Court.Accuracy.IsActive);
        Assert.Equal(0, AllocationProbe.SteadyBytes(Frames));
        Assert.Equal(ballsInFlight, duel.BallsInFlight);
    }
}
