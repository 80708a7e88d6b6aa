using System.Numerics;
using Arcshot.Game.Tests.rounds;
using Script.Assets.Court;
using Script.SObject;
using Xunit.Abstractions;

namespace Arcshot.Game.Tests.arena;

/// <summary>
/// The twist's preview in a real training round: the line drawn in the last frame of a hold against the
/// flight the ball then takes, compared at the ring: where the line passes nearest to the ring's centre,
/// how far the real flight passes from it.
/// </summary>
public class PredictionFlightTests(ITestOutputHelper output)
{
    const float Ring = CourtLayout.RingHeight;

    static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The point of a path (its points joined by straight pieces) nearest to <paramref name="p"/>.</summary>
    static Vector3 Nearest(IReadOnlyList<Vector3> path, Vector3 p)
    {
        var best = path[0];
        for (int i = 1; i < path.Count; i++)
        {
            var q = Nearest(path[i - 1], path[i], p);
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p)) best = q;
        }
        return best;
    }

    [Theory]
    // The twist control's slow motion (time scale, and the fixed step with it: 0.05 gives the game's
    // 0.001 s), frames held, and the drag let go with. At 1 the step stays 0.02 s throughout.
    [InlineData(0.05f, 4, 0f, 0.2f)]
    [InlineData(0.05f, 60, 0.3f, 0.3f)]
    // A long hold through the ring. A drag that makes the ball strike the rim's far side (-0.2, 0.1)
    // agrees to 0-3.3 cm from one run to the next: the physics' contacts do not repeat exactly across
    // worlds, so the line cannot promise the bounce to the millimetre.
    [InlineData(0.05f, 240, -0.2f, 0.2f)]
    [InlineData(0.05f, 240, 0f, 0.25f)]
    [InlineData(0.05f, 240, 0.2f, 0.2f)]
    [InlineData(0.25f, 30, 0.1f, 0.25f)]
    [InlineData(1f, 3, 0f, 0.2f)]
    public void The_line_of_a_held_twist_meets_the_ring_where_the_ball_then_does(float slowdown, int heldFrames, float x, float y)
    {
        using var court = new TrainingCourt();
        court.Twist.slowdownFactor = slowdown;
        court.Round.StartGame();
        // A short throw (rated twist), lifted back towards the ring by the drag.
        var ball = court.Throw(0f, -0.2f);
        court.Host.RunUntil(() => ball.activeState, 200);
        court.Host.Frames(2);
        court.PressTwist();
        Assert.Equal(slowdown * 0.02f, court.Host.Engine.Time.FixedDeltaTime, 6);

        var (w, h) = court.Host.Platform.ScreenSize;
        court.Host.Input.PointerPosition = court.TwistCentre + new Vector2(x, y) * new Vector2(w / 2, h / 2);
        court.Host.Frames(heldFrames);
        var start = ball.Transform.Position;
        var line = court.Preview.Line!.Positions.ToArray().Prepend(start).ToList();
        court.Host.Input.ReleasePointer();
        court.Host.Tick();
        Assert.Equal(0.02f, court.Host.Engine.Time.FixedDeltaTime);
        Assert.True(court.Sequence.IsTwistShot);

        // Two seconds of the real flight, as far as the line reaches.
        var flight = new List<Vector3> { start };
        for (int i = 0; i < 120; i++)
        {
            court.Host.Tick();
            flight.Add(ball.Transform.Position);
        }

        var ring = new Vector3(0, Ring, 0);
        var atRing = Nearest(line, ring);
        float apart = Vector3.Distance(atRing, Nearest(flight, atRing));
        output.WriteLine($"time scale {slowdown} (fixed step {slowdown * 0.02f:F3} s), held {heldFrames} frames, twist ({x}, {y}): " +
            $"line passes the ring at {atRing} ({Vector3.Distance(atRing, ring):F2} from its centre), the flight {apart * 100f:F2} cm from there");
        Assert.True(Vector3.Distance(atRing, ring) < CourtLayout.RingRadius + 1f, "the line does not come to the ring");
        Assert.True(apart < 0.03f, $"{apart * 100f:F1} cm apart at the ring");
    }
}
