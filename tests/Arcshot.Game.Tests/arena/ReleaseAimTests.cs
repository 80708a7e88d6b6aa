using System.Numerics;
using Script.Assets.Court;
using Xunit.Abstractions;

namespace Arcshot.Game.Tests.arena;

/// <summary>
/// The game's own shooters (the player's and the opponent's characters), turned to the basket as a
/// round turns them, throw without error: the ball must pass through the aim point, not beside it.
/// Across the floor a free flight is a straight line, so how far it passes beside the aim point is
/// read off that line; its height there carries the integrator's small sag below the analytic arc,
/// which the court's aim point absorbs.
/// </summary>
public class ReleaseAimTests(ITestOutputHelper output)
{
    public static TheoryData<bool, int> Spots()
    {
        var data = new TheoryData<bool, int>();
        foreach (var opponent in new[] { false, true })
            for (int i = 0; i < CourtLayout.TrainingSpots.Count; i++) data.Add(opponent, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void An_error_free_throw_from_a_training_position_passes_through_the_aim_point(bool opponent, int spot)
    {
        using var trials = new CourtTrials(opponent: opponent);
        trials.StandAt(CourtLayout.TrainingPositions()[spot].position);
        var aim = trials.Target.Position;
        var flatAim = new Vector2(aim.X, aim.Z);
        float beside = float.NaN, heightThere = float.NaN;
        Vector2 origin = default, along = default;
        Vector3 previous = default, velocity = default;
        bool touched = false;
        trials.Fly(trials.NewBall(), 0f, 0f, (ball, step) =>
        {
            var p = ball.Transform.Position;
            var v = ball.Rigidbody!.Velocity;
            if (step == 1)
            {
                origin = new Vector2(p.X, p.Z);
                along = Vector2.Normalize(new Vector2(v.X, v.Z));
                var off = flatAim - origin;
                beside = MathF.Abs(off.X * along.Y - off.Y * along.X);
            }
            else if (!touched)
            {
                touched = Vector3.Distance(v, velocity + trials.World.Gravity * CourtTrials.Step) > 1e-3f;
                // The height where the flight, seen from above, comes nearest the aim point.
                float sAim = Vector2.Dot(flatAim - origin, along);
                float s0 = Vector2.Dot(new Vector2(previous.X, previous.Z) - origin, along), s1 = Vector2.Dot(new Vector2(p.X, p.Z) - origin, along);
                if (!touched && s0 <= sAim && sAim < s1) heightThere = previous.Y + (p.Y - previous.Y) * (sAim - s0) / (s1 - s0);
            }
            previous = p;
            velocity = v;
        });
        output.WriteLine($"beside the aim point by {beside:0.0000}, {heightThere - aim.Y:+0.000;-0.000} above it");
        Assert.True(beside < 0.02f, $"the throw passed {beside:0.000} beside the aim point");
        Assert.False(float.IsNaN(heightThere), "the ball touched something before it reached the aim point");
        Assert.InRange(heightThere - aim.Y, -0.2f, 0.05f);
    }
}
