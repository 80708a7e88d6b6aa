/*
 * Checks one character's handling of the ball: taking, holding, releasing and destroying it, along
 * with hand IK, aiming, dancing and per-frame allocation. Every test builds a Stage, which owns a
 * headless host, the character and a bare target, with no court around them. Time passes only
 * through the host's Tick, Frames and RunUntil, so tests can check what a call does at once and
 * what happens frames later. Stage.Hold is the short way to a ball already in the hands; tests of
 * the taking itself call NewBall and TakeBall directly.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script;
using Script.Assets.Characters;

namespace Arcshot.Game.Tests.arena;

public class PlayerTests
{
    /// <summary>
    /// A real character standing on the floor 15 units before a target 6 up (where a basket's aim
    /// point sits), and balls like the court's: a kinematic body with a sphere collider.
    /// </summary>
    internal sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Player Player;
        public readonly Transform Target;

        /// <summary>
        /// The character is placed and aimed before the first tick, so each test starts from a
        /// scene that has already run one frame.
        /// </summary>
        public Stage(string character = CharacterContent.PlayerTemplate)
        {
            CharacterContent.Register(Host.Engine);
            Target = new GameObject("Target").Transform;
            Target.Position = new Vector3(0f, 6f, 0f);
            Player = EngineObject.Instantiate(Resources.Load(character)!).GetComponent<Player>()!;
            StandAt(new Vector3(0f, 0f, -15f));
            Host.Tick();
        }

        /// <summary>
        /// The order matters: assigning the target computes the facing from where the character
        /// stands, so it has to follow the move.
        /// </summary>
        public void StandAt(Vector3 spot)
        {
            Player.MoveTo(spot);
            Player.TargetGoal = Target;
        }

        /// <summary>A ball as a stand hands it out: kinematic, resting beside the shooter.</summary>
        public Ball NewBall()
        {
            var go = new GameObject("Ball");
            go.Transform.Position = Player.Transform.Position + Player.Transform.Right * 8f + new Vector3(0f, 2.4f, 0f);
            var body = go.AddComponent<Rigidbody>();
            body.Drag = 0f;
            // Being kinematic keeps the ball from falling while it waits to be taken.
            body.IsKinematic = true;
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            return go.AddComponent<Ball>();
        }

        /// <summary>Takes a ball and runs until it rests in the hands.</summary>
        public Ball Hold()
        {
            // The handler is attached before TakeBall so the report cannot be missed, and removed
            // afterwards so that later takes do not reach it.
            var ball = NewBall();
            bool took = false;
            void Took(Ball _) => took = true;
            Player.OnTookBall += Took;
            Player.TakeBall(ball);
            Host.RunUntil(() => took, 200);
            Player.OnTookBall -= Took;
            return ball;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.05f)] // the twist's slow motion
    public void A_taken_ball_arrives_in_the_hands_one_second_of_game_time_later(float timeScale)
    {
        using var court = new Stage();
        var player = court.Player;
        var ball = court.NewBall();
        var reported = new List<(Ball Ball, double Time)>();
        player.OnTookBall += b => reported.Add((b, court.Host.Engine.Time.TimeAsDouble));
        court.Host.Engine.Time.TimeScale = timeScale;
        double start = court.Host.Engine.Time.TimeAsDouble;

        player.TakeBall(ball);
        // These links are made within TakeBall itself; only the arrival and its report wait for
        // the second to pass.
        Assert.Same(player, ball.Player);
        Assert.Same(player.throwingHand, ball.Transform.Parent);
        Assert.Same(ball, player.Ball);
        // Counts the frames that make up one second of game time. With a frame of 0.02 s, for
        // example, a scale of 0.5 gives 1 / 0.01 = 100 frames. Taking off 1e-3 before rounding up
        // keeps floating-point noise from turning an exact 100 into 101.
        int frames = (int)MathF.Ceiling(1f / (HeadlessHost.FrameSeconds * timeScale) - 1e-3f);
        // Stopping one frame short and then ticking once pins the report to a single frame,
        // neither earlier nor later.
        court.Host.Frames(frames - 1);
        Assert.Empty(reported);
        court.Host.Tick();

        var (took, at) = Assert.Single(reported);
        Assert.Same(ball, took);
        // The report may come up to one scaled frame after the full second, since time moves in
        // whole frames.
        Assert.InRange(at - start, 1.0 - 1e-4, 1.0 + HeadlessHost.FrameSeconds * timeScale + 1e-4);
        var hold = player.pointBallForIk!;
        Assert.True(Vector3.Distance(hold.MainPosition, ball.Transform.LocalPosition) < 1e-4f);
        Assert.True(Rotation.Angle(Rotation.Euler(hold.MainRotation), ball.Transform.LocalRotation) < 0.1f);
        Assert.True(ball.Rigidbody!.IsKinematic);
        // Running on for 60 frames shows that the arrival is not reported a second time.
        court.Host.Frames(60);
        Assert.Single(reported);
    }

    [Fact]
    public void Each_take_reports_its_own_ball_and_taking_none_does_nothing()
    {
        using var court = new Stage();
        var first = court.NewBall();
        var second = court.NewBall();
        var reported = new List<Ball>();
        court.Player.OnTookBall += reported.Add;
        court.Player.TakeBall(first);
        // A take needs about 60 frames at normal speed, so the second one starts while the first
        // ball is still on its way. The 70 frames that follow cover both arrivals, at about frame
        // 60 and frame 90 of the 100.
        court.Host.Frames(30);
        court.Player.TakeBall(second);
        court.Host.Frames(70);
        Assert.Equal(new[] { first, second }, reported);

        // Taking null empties the hand at once, and the count stays at 2 even after a full arrival
        // time has gone by.
        court.Player.TakeBall(null);
        Assert.Null(court.Player.Ball);
        court.Host.Frames(70);
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void The_ball_flies_only_at_the_release_moment_from_where_the_hand_holds_it()
    {
        using var court = new Stage();
        var player = court.Player;
        var animator = player.GetComponent<Animator>()!;
        var ball = court.Hold();
        court.Host.Frames(30);
        var shots = new List<Ball>();
        player.OnShoot += shots.Add;

        player.Shoot(0f, 0f);
        Assert.Empty(shots); // never at once
        // Read again before every tick, so after the loop it holds the ball's place one frame
        // before the throw. That one frame of hand movement is part of why the comparison with the
        // release point below allows 0.12.
        var lastHeld = ball.Transform.Position;
        while (shots.Count == 0)
        {
            Assert.True(ball.Rigidbody!.IsKinematic, "the ball left the hand before the release");
            Assert.Same(player.throwingHand, ball.Transform.Parent);
            lastHeld = ball.Transform.Position;
            court.Host.Tick();
            // Once the state's clock has passed the release by 0.02 with no shot reported, this
            // fails instead of letting the loop run on.
            Assert.True(animator.CurrentStateTime < CharacterClips.ReleaseTime + 0.02f || shots.Count > 0, "the release moment passed without a throw");
        }

        Assert.Same(ball, Assert.Single(shots));
        Assert.Equal("Shoot", animator.CurrentStateName);
        Assert.InRange(animator.CurrentStateTime, CharacterClips.ReleaseTime, CharacterClips.ReleaseTime + 0.02f);
        Assert.True(ball.activeState);
        Assert.False(ball.Rigidbody!.IsKinematic);
        Assert.Null(ball.Transform.Parent);
        Assert.Same(ball, player.Ball); // kept until the shooting sequence clears it
        // The release point is where the hand holds the ball at that moment (in court units, the ball is 0.3 across).
        Assert.True(Vector3.Distance(lastHeld, player.spawnBullPoint!.Position) < 0.12f,
            $"the ball was at {lastHeld}, the release point at {player.spawnBullPoint.Position}");
        // The rest of the animation plays out here, showing that one Shoot call throws only once.
        court.Host.Frames(120);
        Assert.Single(shots);
    }

    [Fact]
    public void Hand_ik_is_off_until_a_ball_arrives_on_while_held_and_off_from_the_throw()
    {
        using var court = new Stage();
        var player = court.Player;
        var animator = player.GetComponent<Animator>()!;
        var hold = player.pointBallForIk!;
        (float, float, float, float) Weights() => (
            animator.GetIKPositionWeight(AvatarIKGoal.RightHand), animator.GetIKRotationWeight(AvatarIKGoal.RightHand),
            animator.GetIKPositionWeight(AvatarIKGoal.LeftHand), animator.GetIKRotationWeight(AvatarIKGoal.LeftHand));
        // Listed in the same order as Weights, with the LightHand values standing against the
        // left-hand goal, so the two tuples can be compared directly.
        var on = (hold.RightHandPositionWeight, hold.RightHandRotationWeight, hold.LightHandPositionWeight, hold.LightHandRotationWeight);
        // If the hold's weights were all zero, on and off would look the same and the checks below
        // would prove nothing.
        Assert.NotEqual((0f, 0f, 0f, 0f), on);

        Assert.Equal((0f, 0f, 0f, 0f), Weights());
        var ball = court.NewBall();
        player.TakeBall(ball);
        court.Host.Frames(30);
        Assert.Equal((0f, 0f, 0f, 0f), Weights()); // still on its way
        // Together with the 30 frames before, this makes 61, just past the one second that the
        // ball needs to arrive.
        court.Host.Frames(31);
        Assert.Equal(on, Weights());

        // Held: both hands on the ball once the reach has blended in.
        court.Host.Frames(30);
        float radius = CharacterRig.BallRadius * CharacterRig.Scale;
        foreach (var hand in new[] { CharacterRig.HandR, CharacterRig.HandL })
        {
            // The palm is taken as a point 0.09 along the hand's negative y axis, in the hand's
            // own units; TransformPoint brings it into world space.
            var palm = player.Transform.Find(hand)!.TransformPoint(new Vector3(0f, -0.09f, 0f));
            // With the radius subtracted, this is the distance from the palm to the ball's
            // surface: 0 means touching, and a negative value would mean the palm is inside the
            // ball.
            float gap = Vector3.Distance(palm, ball.Transform.Position) - radius;
            Assert.InRange(gap, 0f, 0.1f);
        }

        player.Shoot(0f, 0f);
        // Checked without a frame in between, so the weights must drop within Shoot itself, well
        // before the ball leaves the hand.
        Assert.Equal((0f, 0f, 0f, 0f), Weights());
    }

    [Fact]
    public void Dancing_lets_off_two_bursts_each_time_it_starts_and_the_bools_drive_the_poses()
    {
        using var court = new Stage();
        var player = court.Player;
        var animator = player.GetComponent<Animator>()!;
        // Counts the particle systems now under the character, so it falls back to zero once
        // finished effects have gone.
        int Bursts() => player.GameObject.GetComponentsInChildren<ParticleSystem>().Count;

        player.Dance(false);
        court.Host.Tick();
        Assert.Equal(0, Bursts());
        player.Dance(true);
        // The repeated call is deliberate: each Dance(true) adds two bursts even when the
        // character is already dancing, which gives the 4 expected below.
        player.Dance(true);
        court.Host.Frames(30);
        Assert.Equal(4, Bursts());
        Assert.Equal("Dance", animator.CurrentStateName);
        var burst = player.GameObject.GetComponentsInChildren<ParticleSystem>()[0];
        Assert.Equal(new Vector3(4f, 0f, 0f), burst.Transform.LocalPosition);
        Assert.Equal(new Vector3(310f, 280f, 0f), burst.Transform.LocalEulerAngles, new Tolerance(0.01f));
        Assert.True(burst.ParticleCount > 0);

        player.Dance(false);
        court.Host.Frames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
        // No call removes the bursts; only time passes, so they have to disappear by themselves.
        court.Host.Frames(300);
        Assert.Equal(0, Bursts()); // the effect ends itself

        player.Defeated(true);
        court.Host.Frames(60);
        Assert.Equal("Defeated", animator.CurrentStateName);
        player.Defeated(false);
        court.Host.Frames(30);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(0f, -15f)]
    [InlineData(10f, -10f)]
    [InlineData(-12f, 3f)]
    [InlineData(0f, 20f)] // behind the basket: a half turn
    public void Setting_the_target_turns_the_body_to_face_it_across_the_floor(float x, float z)
    {
        using var court = new Stage();
        var player = court.Player;
        var target = new GameObject("target").Transform;
        // The target lies off the origin, so a facing worked out towards the origin would not
        // pass.
        target.Position = new Vector3(3f, 6f, 1f);
        player.TargetGoal = target;
        var turned = player.Transform.Rotation;

        player.MoveTo(new Vector3(x, 0f, z));
        Assert.Equal(new Vector3(x, 0f, z), player.Transform.Position);
        Assert.Equal(turned, player.Transform.Rotation); // moving keeps the old facing
        player.TargetGoal = target; // the same target again: a new bearing
        var forward = player.Transform.Forward;
        Assert.Equal(0f, forward.Y, 5);
        Assert.Same(target, player.TargetGoal);
        // Facing it across the floor, turned just so far that the release point's own line (from the
        // right hand, parallel to the facing) runs through the target.
        var toTarget = Vector3.Normalize(new Vector3(3f - x, 0f, 1f - z));
        // A dot product above 0.999 allows about 2.5 degrees, which leaves room for the small
        // extra turn that makes up for the hand being beside the body's centre.
        Assert.True(Vector3.Dot(forward, toTarget) > 0.999f);
        var fromRelease = target.Position - player.spawnBullPoint!.Position;
        // Height is dropped because aiming turns the body only across the floor. What remains,
        // projected on the character's right, is how far the release line passes beside the
        // target.
        fromRelease.Y = 0f;
        Assert.True(Vector3.Dot(fromRelease, player.Transform.Right) is > -1e-3f and < 1e-3f,
            $"the release line passes {Vector3.Dot(fromRelease, player.Transform.Right):0.0000} beside the target");
    }

    [Fact]
    public void Two_shooters_holding_their_balls_allocate_nothing_per_frame()
    {
        using var court = new Stage();
        var opponent = EngineObject.Instantiate(Resources.Load(CharacterContent.EnemyTemplate)!).GetComponent<Player>()!;
        opponent.MoveTo(new Vector3(4f, 0f, -15f));
        opponent.TargetGoal = court.Target;
        court.Hold();
        var ball = court.NewBall();
        opponent.TakeBall(ball);
        // Lets the second ball arrive and the hands settle on it before measuring, so that one-off
        // work from the take is not counted as a per-frame cost.
        court.Host.Frames(120);
        Assert.Equal(0, AllocationProbe.SteadyBytes(court.Host, 120));
    }

    [Fact]
    public void Destroying_the_ball_in_hand_clears_it_and_without_one_does_nothing()
    {
        using var court = new Stage();
        // Called with empty hands first; the test passes this line only if nothing is thrown.
        court.Player.DestroyBall();
        var ball = court.Hold();
        court.Player.DestroyBall();
        Assert.Null(court.Player.Ball);
        // The player's reference is cleared at once, while the ball is checked for being gone only
        // after a frame has run.
        court.Host.Tick();
        Assert.False(ball.IsAlive);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors up to epsilon apart, for angles that come back from a
    /// rotation with small rounding differences.
    /// </summary>
    sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;
        /// <summary>
        /// Two vectors that count as equal may differ in their bits, so a constant is the simple
        /// way to give equal values equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
