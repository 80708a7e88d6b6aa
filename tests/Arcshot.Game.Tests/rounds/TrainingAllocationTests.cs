using System.Numerics;
using Arcshot.Engine.Hosting;
using Script;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Frames of a training round in play make no garbage: aiming, and a point's last ball in flight followed by the camera.</summary>
public class TrainingAllocationTests
{
    [Fact]
    public void Aiming_frames_allocate_nothing()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        for (int i = 0; i < 3; i++) court.Throw(0f, 0.1f);
        court.UntilAiming();
        court.Host.Frames(120);
        Assert.True(court.Accuracy.IsActive);
        Assert.Equal(0, AllocationProbe.SteadyBytes(court.Host, 60));
    }

    [Fact]
    public void Frames_of_a_followed_flight_allocate_nothing()
    {
        using var court = new TrainingCourt();
        court.Round.StartGame();
        Ball last = null!;
        for (int i = 0; i < 6; i++) last = court.Throw(0f, 0.1f);
        court.Host.RunUntil(() => last.activeState, 200);
        var (position, rotation, velocity) = (last.Transform.Position, last.Transform.Rotation, last.Rigidbody!.Velocity);
        // Half a second of the rise, again and again: the ball never reaches the basket's zones.
        void Rise()
        {
            last.Transform.Position = position;
            last.Transform.Rotation = rotation;
            last.Rigidbody!.Velocity = velocity;
            court.Host.Frames(30);
        }
        for (int i = 0; i < 4; i++) Rise();
        Assert.Same(last, court.Arena.CameraController!.ballTransform);
        Assert.Equal(0, AllocationProbe.SteadyBytes(Rise));
        Assert.True(last.activeState);
    }
}
