/*
 * Checks the camera's modes: trailing a ball, attached to a shooter in one of four poses, and
 * standing in front of the goal. Court sets up a host, a goal and a configured camera, and the
 * tests switch modes through the controller. Moves run as tweens over frames, so a test checks
 * parenting at once, lets time pass, and then checks the final pose. A follow aims anew every
 * frame, so HoldPosition has to end it before the last move can finish.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Script;
using Script.Camera;
using Script.SObject;

namespace Arcshot.Game.Tests.arena;

public class CameraControllerTests
{
    sealed class Court : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CameraController Camera;
        public readonly Transform Goal;

        public Court(Vector3 goal)
        {
            Goal = new GameObject("Goal").Transform;
            Goal.Position = goal;
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Arcshot.Engine.Rendering.Camera>();
            Camera = cam.AddComponent<CameraController>();
            Camera.targetGoal = Goal;
            // The four poses differ in position and rotation, so ending in the wrong one cannot
            // pass. The angles are all within 0 to 360, which lets them be compared directly with
            // the Euler angles read back.
            Camera.positionForPlayer = new CameraPositionConfig { position = new Vector3(1, 2, -3), rotation = new Vector3(10, 0, 0) };
            Camera.positionForPlayerDance = new CameraPositionConfig { position = new Vector3(0, 3, 4), rotation = new Vector3(15, 180, 0) };
            Camera.positionForMultiplayer = new CameraPositionConfig { position = new Vector3(-2, 4, -5), rotation = new Vector3(20, 15, 0) };
            Camera.positionForMultiplayerResult = new CameraPositionConfig { position = new Vector3(0, 2, 6), rotation = new Vector3(5, 200, 0) };
        }

        public Transform Cam => Camera.Transform;

        /// <summary>A ball held still with a given velocity (kinematic, so it stays where it is put).</summary>
        public Ball Ball(Vector3 position, Vector3 velocity)
        {
            var go = new GameObject("ball");
            go.Transform.Position = position;
            var body = go.AddComponent<Rigidbody>();
            // Kinematic, so the velocity only tells the camera which way the ball is heading and
            // does not move it.
            body.IsKinematic = true;
            body.Velocity = velocity;
            return go.AddComponent<Ball>();
        }

        /// <summary>Lets every running move finish after a hold.</summary>
        public void Settle() => Host.RunFor(0.5f);

        public void Dispose() => Host.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares directions by their dot product: above 0.9999 means within about 0.8° of the point.
    /// </summary>
    static void Facing(Transform camera, Vector3 point) =>
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(point - camera.Position)) > 0.9999f, $"camera at {camera.Position} looks along {camera.Forward}, not at {point}");

    /// <summary>
    /// The place is the ball's, moved back by distance along its horizontal heading, with height as
    /// the absolute Y. Third row: the heading (-3, -4) / 5 = (-0.6, -0.8) times 5 gives X 2 + 3 = 5
    /// and Z 2 + 4 = 6, and Y is 12, not 1 + 12.
    /// </summary>
    [Theory]
    // ball position, velocity, distance, height → the camera's place
    [InlineData(1f, 2f, 3f, 3f, 4f, 0f, 10f, 15f, -9f, 15f, 3f)]
    [InlineData(0f, 5f, -8f, 0f, 6f, 8f, 10f, 15f, 0f, 15f, -18f)]
    [InlineData(2f, 1f, 2f, -3f, 0f, -4f, 5f, 12f, 5f, 12f, 6f)]
    // straight up: no horizontal speed, the camera stands over the ball itself
    [InlineData(4f, 3f, -2f, 0f, 9f, 0f, 10f, 15f, 4f, 15f, -2f)]
    public void Following_a_ball_places_the_camera_behind_and_above_it_looking_at_the_goal(
        float px, float py, float pz, float vx, float vy, float vz, float distance, float height, float ex, float ey, float ez)
    {
        using var court = new Court(new Vector3(0, 6, 0));
        court.Camera.distanceForBall = distance;
        court.Camera.heightForBall = height;
        // Starts as a child of a shooter, so the null parent below shows that SetOnBall detaches
        // the camera immediately.
        court.Cam.SetParent(new GameObject("shooter").Transform, true);
        var ball = court.Ball(new Vector3(px, py, pz), new Vector3(vx, vy, vz));

        court.Camera.SetOnBall(ball);
        Assert.Null(court.Cam.Parent);
        court.Host.RunFor(1f);
        court.Camera.HoldPosition();
        court.Settle();

        Near(new Vector3(ex, ey, ez), court.Cam.Position);
        Facing(court.Cam, court.Goal.Position);
    }

    [Fact]
    public void The_camera_trails_a_moving_ball_and_a_hold_freezes_it_where_it_was_going()
    {
        using var court = new Court(new Vector3(0, 6, 0));
        var ball = court.Ball(new Vector3(0, 2, -10), new Vector3(0, 5, 8));
        // Already the right place behind the ball's start (-10 - 10 = -20), so any movement comes
        // from following.
        court.Cam.Position = new Vector3(0, 15, -20);
        court.Camera.SetOnBall(ball);
        for (int i = 0; i < 30; i++)
        {
            ball.Transform.Position += new Vector3(0, 0, 0.1f);
            court.Host.Tick();
        }
        // Every frame aims afresh at the newest point behind the ball, so the camera has come along.
        Assert.InRange(court.Cam.Position.Z, -19.5f, -17.01f);
        // The ball has moved 30 × 0.1 = 3 units to Z -7, so the last aim is Z -17. The camera is
        // still short of it, as the range above requires.
        var aimedAt = new Vector3(0, 15, ball.Transform.Position.Z - 10f);

        court.Camera.HoldPosition();
        // The ball jumps away after the hold; the camera must still end at the place computed
        // before the jump.
        ball.Transform.Position = new Vector3(5, 1, 5);
        court.Host.Tick();
        Assert.Null(court.Camera.ballTransform);
        court.Settle();
        Near(aimedAt, court.Cam.Position);
        Assert.False(court.Host.Engine.Tweens.IsTweening(court.Cam));
        var still = court.Cam.Position;
        // Ten more frames with exact equality: nothing may go on nudging the camera once the move
        // is over.
        court.Host.Frames(10);
        Assert.Equal(still, court.Cam.Position);
    }

    [Fact]
    public void A_destroyed_ball_ends_the_follow()
    {
        using var court = new Court(new Vector3(0, 6, 0));
        var ball = court.Ball(new Vector3(0, 2, -10), new Vector3(0, 5, 8));
        court.Camera.SetOnBall(ball);
        court.Host.Tick();
        // The camera has to notice by itself that its ball is gone; no hold is called here.
        EngineObject.Destroy(ball.GameObject);
        court.Host.Frames(2);
        Assert.Null(court.Camera.ballTransform);
        court.Settle();
        Assert.False(court.Host.Engine.Tweens.IsTweening(court.Cam));
    }

    /// <summary>
    /// Names rather than delegates, since the controller exists only once the test has built its
    /// court. An unknown name would fall to the result pose.
    /// </summary>
    public static TheoryData<string> Attachments => new() { "player", "dance", "multiplayer", "result" };

    [Theory]
    [MemberData(nameof(Attachments))]
    public void Attaching_stops_a_follow_and_takes_the_pose_relative_to_the_shooter(string which)
    {
        using var court = new Court(new Vector3(0, 6, 0));
        var shooter = new GameObject("shooter").Transform;
        shooter.Position = new Vector3(5, 0, -10);
        shooter.Rotation = Rotation.Euler(0, 30, 0);
        var ball = court.Ball(new Vector3(0, 4, -6), new Vector3(1, 5, 8));
        court.Camera.SetOnBall(ball);
        court.Host.Frames(5);

        var c = court.Camera;
        // The cast in the first arm gives the tuple a delegate type, which a bare method group
        // does not have.
        var (attach, pose) = which switch
        {
            "player" => ((Action<Transform>)c.SetOnPlayer, c.positionForPlayer!),
            "dance" => (c.SetOnPlayerDance, c.positionForPlayerDance!),
            "multiplayer" => (c.SetOnMultiplayerPosition, c.positionForMultiplayer!),
            _ => (c.SetOnMultiplayerResult, c.positionForMultiplayerResult!),
        };
        // World position, to compare across the change of parent; the local one changes with it.
        var before = court.Cam.Position;
        attach(shooter);
        Assert.Null(c.ballTransform);
        Assert.Same(shooter, court.Cam.Parent);
        // The re-parenting keeps the camera where it was; the move starts from there.
        Near(before, court.Cam.Position);
        // The rotation is taken at once, while the position moves over time.
        Near(pose.rotation, court.Cam.LocalEulerAngles, 1e-2f);

        court.Host.RunFor(0.2f);
        // Halfway through the move the camera must not be there yet, which rules out a jump; 0.5 s
        // in total is past its end.
        Assert.True(Vector3.Distance(court.Cam.LocalPosition, pose.position) > 0.01f, "the move takes 0.4 s");
        court.Host.RunFor(0.3f);
        Near(pose.position, court.Cam.LocalPosition);
        Near(pose.rotation, court.Cam.LocalEulerAngles, 1e-2f);

        // It moves with the shooter.
        shooter.Position += new Vector3(0, 0, 2);
        // The pose is local to the shooter, so the camera follows without another call.
        Near(shooter.TransformPoint(pose.position), court.Cam.Position);
    }

    /// <summary>
    /// Home is the goal's position plus (0, -5, -30): (0, 3, 10) gives (0, -2, -20).
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 10f, 0f, -2f, -20f)]
    [InlineData(0f, 6f, 0f, 0f, 1f, -30f)]
    public void Going_home_detaches_and_moves_in_front_of_the_goal(float gx, float gy, float gz, float ex, float ey, float ez)
    {
        using var court = new Court(new Vector3(gx, gy, gz));
        var shooter = new GameObject("shooter").Transform;
        shooter.Position = new Vector3(3, 0, -8);
        court.Camera.SetOnPlayer(shooter);
        // Leaves the attaching move unfinished, so going home also has to replace a running move.
        court.Host.RunFor(0.1f);

        court.Camera.GoToHome();
        Assert.Null(court.Cam.Parent);
        // The rotation is reset only for the start. From home the goal is 5 up over 30 forward,
        // about 9.5°, so the final facing check needs the camera to turn during the move.
        Assert.Equal(Quaternion.Identity, court.Cam.Rotation);
        court.Host.RunFor(0.4f);
        Near(new Vector3(ex, ey, ez), court.Cam.Position);
        Facing(court.Cam, court.Goal.Position);
    }

    [Fact]
    public void Following_a_ball_allocates_nothing_per_frame_once_warm()
    {
        // The physics library's warm-up runs once per process, started by the first game to install
        // (another test's, at any moment); a world step waits for it, and that wait allocates. Started
        // here, the warm-up frames wait for it, and no later start can begin another.
        PhysicsWarmUp.Start();
        using var court = new Court(new Vector3(0, 6, 0));
        var ball = court.Ball(new Vector3(0, 2, -10), new Vector3(0, 5, 8));
        court.Camera.SetOnBall(ball);
        // Lets first-use allocations happen before anything is measured.
        court.Host.Frames(60);
        // The least of six windows is asserted, so a stray allocation in one of them does not fail
        // the test, while one made every frame shows up in all six. The ball keeps moving so that
        // each frame has a new aim.
        long least = AllocationWindows.Least(6, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                ball.Transform.Position += new Vector3(0, 0.05f, 0.1f);
                court.Host.Tick();
            }
        });
        Assert.Equal(0, least);
    }
}
