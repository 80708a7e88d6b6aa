/*
 * Plays throws and falling bodies through the real court and checks where they go, which basket
 * events and sounds they raise, and how the net moves. Each test builds its own CourtTrials, which
 * turns automatic simulation off, so a ball flies only while Fly or a direct World.Step advances
 * the physics. A throwing test calls StandAt first, since that sets the release point and the aim,
 * then passes a NewBall to Fly. Fly resets its counters per throw, runs the callback after each
 * step and returns the totals.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Physics;
using Script;
using Script.Assets.Court;

namespace Arcshot.Game.Tests.arena;

/// <summary>The court played through the real physics: throws from the training positions, the basket's events, the net.</summary>
public class CourtPhysicsTests
{
    /// <summary>
    /// Tests recognise a sound by this name in the list of playing clips; the samples themselves
    /// are all zero.
    /// </summary>
    static AudioClip Clip(string name) => new(name, 1000, 1, new float[3000]);

    static SoundManager Sounds()
    {
        // The object stays inactive until the three clips are assigned, so the manager first
        // becomes active with its clips in place.
        var go = new GameObject("sound");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<SoundManager>();
        (s.ring, s.board, s.net) = (Clip("ring"), Clip("board"), Clip("net"));
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void An_error_free_throw_from_every_training_position_drops_through_the_hoop_into_the_goal_once_and_ends_on_the_floor()
    {
        using var trials = new CourtTrials();
        foreach (var spot in CourtLayout.TrainingPositions())
        {
            trials.StandAt(spot.position);
            float? crossing = null;
            var previous = Vector3.Zero;
            var result = trials.Fly(trials.NewBall(), 0f, 0f, (ball, step) =>
            {
                var p = ball.Transform.Position;
                // On the first step previous is still the zero vector rather than a ball position,
                // so crossings count from the second step on.
                if (crossing is null && step > 1 && previous.Y >= CourtLayout.RingHeight && p.Y < CourtLayout.RingHeight)
                    crossing = new Vector2(p.X, p.Z).Length();
                previous = p;
            });
            // Subtracting the tube and the ball's own radius leaves the room in which the whole
            // ball clears the ring. If the ball never came down through the plane, crossing is
            // null, the comparison is false and the test fails too.
            Assert.True(crossing < CourtLayout.RingRadius - CourtLayout.RingTube - CourtLayout.BallRadius, $"from {spot.position} the ball came down {crossing} from the hoop's centre");
            // Untouched by ring or board: a clean flight, the same in every run.
            Assert.False(result.TouchedBeforeDroppingThrough, $"from {spot.position} the ball touched the ring or the board");
            Assert.Equal(1, result.Goals);
            Assert.Equal(0, result.GoalsNotThroughHoop);
            Assert.True(result.ReachedDeadZone, $"from {spot.position} the ball never reached the floor");
        }
    }

    [Fact]
    public void The_basket_reports_board_ring_and_camera_zones_with_their_sounds()
    {
        using var trials = new CourtTrials();
        Sounds();
        var basket = trials.Basket;
        var events = new List<string>();
        basket.OnBoardZoneTrigger += () => events.Add("board");
        basket.OnRingZoneTrigger += () => events.Add("ring");
        basket.OnStopCameraTrigger += () => events.Add("stop");
        basket.OnStopCameraTriggerExit += b => events.Add("exit " + (b is not null));
        basket.OnEnterDeadZone += _ => events.Add("dead");

        trials.StandAt(CourtLayout.TrainingPositions()[0].position);
        // Far too strong: over the ring into the board.
        var played = new List<string>();
        // The playing clips are sampled after every step, because a sound heard during the flight
        // need not still be playing when Fly returns.
        var result = trials.Fly(trials.NewBall(), 0f, 0.15f, (_, _) =>
            played.AddRange(trials.Host.Audio.Playing.Select(p => p.Clip.Name).Where(n => !played.Contains(n))));
        Assert.True(result.ReachedDeadZone);
        Assert.Contains("board", events);
        Assert.Contains("board", played);
        // IndexOf gives -1 for a missing entry, so the check below fails when either event is
        // absent as well as when they come in the wrong order.
        int stop = events.IndexOf("stop"), exit = events.IndexOf("exit True");
        Assert.True(stop >= 0 && exit > stop, string.Join(",", events));
        // Nothing may be reported after the floor, not even during the clean-up tick at the end of
        // Fly.
        Assert.Equal("dead", events[^1]);

        // Short onto the front of the ring.
        events.Clear();
        // Both lists start empty again, so entries from the first throw cannot satisfy the ring
        // checks.
        played.Clear();
        trials.Fly(trials.NewBall(), 0f, -0.04f, (_, _) =>
            played.AddRange(trials.Host.Audio.Playing.Select(p => p.Clip.Name).Where(n => !played.Contains(n))));
        Assert.Contains("ring", events);
        Assert.Contains("ring", played);
    }

    [Fact]
    public void A_body_that_is_not_a_ball_falls_through_the_hoop_without_raising_ball_events()
    {
        using var trials = new CourtTrials();
        Sounds();
        var basket = trials.Basket;
        var raised = new List<string>();
        basket.OnGoal += b => raised.Add("goal " + b.Name);
        basket.OnEnterDeadZone += b => raised.Add("dead " + b.Name);
        var errors = new List<string>();
        // Errors that are only logged would not fail the test by themselves, so they are collected
        // and checked at the end.
        trials.Host.Engine.Log.MessageReceived += m => { if (m.Kind >= Arcshot.Engine.Diagnostics.LogKind.Error) errors.Add(m.Text); };

        var stone = new GameObject("stone");
        stone.Transform.Position = new Vector3(0, CourtLayout.RingHeight + 2, 0);
        stone.AddComponent<Rigidbody>();
        stone.AddComponent<SphereCollider>().Radius = 0.2f;
        var netPlayed = false;
        for (int i = 0; i < 150; i++)
        {
            trials.World.Step(CourtTrials.Step);
            netPlayed |= trials.Host.Audio.Playing.Any(p => p.Clip.Name == "net");
        }
        // The low position and the net's sound prove that the stone really fell through the hoop;
        // without them the empty lists below would show nothing.
        Assert.True(stone.Transform.Position.Y < 0.5f);
        Assert.True(netPlayed);
        Assert.Empty(raised);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("board")]
    [InlineData("ring")]
    [InlineData("floor")]
    public void Balls_at_half_again_the_fastest_launch_never_end_up_behind_what_they_hit(string surface)
    {
        using var trials = new CourtTrials();
        // The top speed is measured, not assumed: each position launches one ball with a power
        // error of 0.1, and its velocity is read before any physics step.
        float fastest = 0f;
        foreach (var spot in CourtLayout.TrainingPositions())
        {
            trials.StandAt(spot.position);
            var ball = trials.NewBall();
            new Ballistics(trials.Spawn, 45).Shot(ball, trials.Target, 0, 0.1f);
            fastest = MathF.Max(fastest, ball.Rigidbody!.Velocity.Length());
            ball.SelfDestroy();
        }
        // One step covers speed times 0.02, so a ball at 30 units/s moves 0.6 units between two
        // steps and could jump over a thin surface.
        float speed = 1.5f * fastest;
        var (start, direction) = surface switch
        {
            "board" => (new Vector3(0.7f, CourtLayout.BoardCenter.Y + 0.3f, -3f), Vector3.UnitZ),
            "ring" => (new Vector3(0, CourtLayout.RingHeight, -4f), Vector3.UnitZ),
            _ => (new Vector3(4f, 8f, -4f), -Vector3.UnitY),
        };
        var rb = trials.NewBall().Rigidbody!;
        rb.Transform.Position = start;
        // NewBall returns a kinematic body; it has to become dynamic for the velocity set below to
        // carry it.
        rb.IsKinematic = false;
        // Without gravity the ball keeps to a straight line and meets the surface at the chosen
        // speed.
        rb.UseGravity = false;
        rb.Velocity = direction * speed;
        float deepest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            trials.World.Step(CourtTrials.Step);
            // Projecting on the direction of travel gives one depth that grows towards the surface
            // in all three cases: for the floor, a height of 0.3 gives -0.3 and a height of -1
            // gives 1. Keeping the maximum also catches a ball that went too deep and came back.
            deepest = MathF.Max(deepest, Vector3.Dot(rb.Transform.Position, direction));
        }
        // The surface's middle (the board's mid-plane, the tube's axis, the floor's top) was never
        // passed, and the ball ended on the side it came from, moving away.
        var (middle, face) = surface switch
        {
            "board" => (CourtLayout.BoardFaceZ + CourtLayout.BoardSize.Z / 2f, CourtLayout.BoardFaceZ),
            "ring" => (-CourtLayout.RingRadius, -CourtLayout.RingRadius - CourtLayout.RingTube),
            _ => (1f, 0f),     // the floor is 2 thick: its middle lies 1 below its top
        };
        Assert.True(deepest < middle, $"{surface}: the ball reached {deepest} past {middle} at {speed} units/s");
        Assert.True(Vector3.Dot(rb.Transform.Position, direction) < face, $"{surface}: the ball ended behind the surface");
        Assert.True(Vector3.Dot(rb.Velocity, direction) <= 0f);
    }

    [Fact]
    public void The_net_swings_as_a_scoring_ball_drops_through_and_settles_again()
    {
        using var trials = new CourtTrials();
        var net = trials.Arena.netCloth!;
        // Two seconds (100 steps of 0.02) let the net hang still before its resting displacement
        // is taken as the baseline.
        for (int i = 0; i < 100; i++) trials.World.Step(CourtTrials.Step);
        float rest = net.Displacement();
        trials.StandAt(CourtLayout.TrainingPositions()[0].position);
        float most = 0f;
        var result = trials.Fly(trials.NewBall(), 0f, 0.02f, (_, _) => most = MathF.Max(most, net.Displacement()));
        Assert.Equal(1, result.Goals);
        Assert.True(most > rest + 1f, $"the net moved {most} (at rest {rest})");
        // Fly has already removed the ball from the net's colliders, so these six seconds show the
        // net settling undisturbed.
        for (int i = 0; i < 300; i++) trials.World.Step(CourtTrials.Step);
        Assert.InRange(net.Displacement(), 0, rest + 0.1f);
        Assert.True(net.IsAsleep);
    }
}
