/*
 * Checks how a ball stand fills its slots from a list of ball configs, gives the balls out, and is
 * placed, hidden and destroyed, along with the points and trail of a single ball. The stand is
 * built by hand: a ball template registered with the host, six slots, then SetBallsConfig followed
 * by Init, which makes the balls. Destroyed objects are checked after a tick.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script;
using Script.SObject;

namespace Arcshot.Game.Tests.arena;

public class BallStandTests
{
    /// <summary>
    /// The two error factors grow with Num, so a ball shows which config it came from: Num 0 gives
    /// 1 and 1, Num 1 gives 1.1 and 1.2.
    /// </summary>
    static BallConfig Config(int num, int points = 10, Material? material = null) =>
        new() { Num = num, Name = $"b{num}", Points = points, KAccuracyError = 1 + num * 0.1f, KPowerError = 1 + num * 0.2f, Material = material };

    /// <summary>
    /// The collider and the mesh share the radius 0.25. The rigidbody is left as created, so the
    /// kinematic state seen on the stand's balls comes from the filling.
    /// </summary>
    static GameObject BallTemplate(HeadlessHost host) => Template(host, "Test/Ball", () =>
    {
        var go = new GameObject("Ball");
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        go.AddComponent<MeshFilter>().SharedMesh = Meshes.Sphere(0.25f);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<Ball>();
        return go;
    });

    /// <summary>
    /// Loading straight after registering returns the template object itself, so a test can change
    /// it before copies are made from it.
    /// </summary>
    internal static GameObject Template(HeadlessHost host, string path, Func<GameObject> build)
    {
        host.Engine.Resources.RegisterTemplate(path, build);
        return host.Engine.Resources.LoadTemplate(path)!;
    }

    /// <summary>
    /// Six slots 0.6 apart along X at height 0.3, relative to the stand. No configs are set, so a
    /// test must call SetBallsConfig before Init.
    /// </summary>
    static BallStand Stand(HeadlessHost host)
    {
        var stand = new GameObject("stand").AddComponent<BallStand>();
        stand.ballPrefab = BallTemplate(host);
        for (int i = 0; i < 6; i++) stand.pointBalls.Add(new Vector3(i * 0.6f, 0.3f, 0));
        return stand;
    }

    [Fact]
    public void Each_filling_makes_named_kinematic_balls_in_their_slots_and_a_second_one_replaces_them()
    {
        using var host = new HeadlessHost();
        var stand = Stand(host);
        stand.Transform.Position = new Vector3(5, 0, -3);
        var red = new Material("red");
        stand.SetBallsConfig([Config(0, 3, red), Config(1, 5)], 1.5f);
        stand.Init();
        // Copied to a separate list, because the second Init replaces the contents of stand.balls
        // and the old balls are checked afterwards.
        var first = stand.balls.ToList();
        Assert.Equal(new[] { "ball_0_0", "ball_0_1" }, first.Select(b => b.Name));
        Assert.All(first, b => Assert.True(b.Rigidbody!.IsKinematic));
        // Slot 1 is (0.6, 0.3, 0), added to the stand's position (5, 0, -3).
        Assert.Equal(new Vector3(5.6f, 0.3f, -3), first[1].Transform.Position);
        Assert.Same(red, first[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal((4, 8), (first[0].BallPoints, first[1].BallPoints));   // 4.5 → 4, 7.5 → 8
        Assert.Equal((1.1f, 1.2f), (first[1].KAccuracyError, first[1].KPowerError));
        // A second of simulation must not move the balls: they are kinematic, so gravity does not
        // pull them off the stand.
        host.RunFor(1f);
        Assert.Equal(new Vector3(5.6f, 0.3f, -3), first[1].Transform.Position);

        stand.Init();
        host.Tick();
        Assert.All(first, b => Assert.False(b.IsAlive));
        // The first number in the name is the count of earlier fillings, the second the slot.
        Assert.Equal(new[] { "ball_1_0", "ball_1_1" }, stand.balls.Select(b => b.Name));

        // Balls are given from the front of the list, and a given ball stays a child of the stand;
        // detaching it is left to the taker.
        var given = stand.GiveBall();
        Assert.Equal("ball_1_0", given.Name);
        Assert.Same(stand.Transform, given.Transform.Parent);
        stand.GiveBall();
        Assert.True(stand.IsEmpty());
        Assert.Equal("Ball stand is empty", Assert.Throws<InvalidOperationException>(() => stand.GiveBall()).Message);
    }

    [Fact]
    public void An_empty_set_leaves_the_stand_empty_and_still_counts_the_filling()
    {
        using var host = new HeadlessHost();
        var stand = Stand(host);
        stand.SetBallsConfig([], 1);
        stand.Init();
        Assert.True(stand.IsEmpty());
        Assert.Equal(1, stand.epoch);
    }

    /// <summary>
    /// 5 × 0.5 = 2.5 is the telling row: rounding halves away from zero would give 3, while 7.5
    /// becomes 8 either way.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5f, 8)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(3, 1f, 3)]
    public void Ball_points_round_halves_to_even(int points, float coefficient, int expected)
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("b").AddComponent<Ball>();
        ball.InitBall(Config(0, points), coefficient);
        Assert.Equal(expected, ball.BallPoints);
    }

    [Fact]
    public void Placing_hiding_and_destroying_the_stand()
    {
        using var host = new HeadlessHost();
        var stand = Stand(host);
        stand.SetBallsConfig([Config(0)], 1);
        stand.Init();
        stand.ToPointRelativeToTarget(new Vector3(0, 0, -8), Vector3.Zero, 4, 90);
        // Facing +Z towards the target, turned 90° to the right, then 4 along: (4, 1.2, -8).
        Assert.InRange(Vector3.Distance(new Vector3(4, 1.2f, -8), stand.Transform.Position), 0, 1e-4f);

        stand.Visibility = false;
        Assert.False(stand.Visibility);
        // Hiding reaches the balls through the hierarchy.
        Assert.False(stand.balls[0].GameObject.ActiveInHierarchy);
        stand.Visibility = true;
        // Taken before the stand goes, so that the ball can still be asked whether it is alive.
        var ball = stand.balls[0];
        stand.SelfDestroy();
        stand.SelfDestroy();
        host.Tick();
        Assert.False(ball.IsAlive);
    }

    [Fact]
    public void The_cloth_pair_is_the_balls_own_collider_and_trails_come_and_go()
    {
        using var host = new HeadlessHost();
        var trail = Template(host, "Test/Trail", () => new GameObject("Trail"));
        var stand = Stand(host);
        // Set on the template before Init, so the ball made from it carries the trail.
        stand.ballPrefab!.GetComponent<Ball>()!.trail = trail;
        stand.SetBallsConfig([Config(0)], 1);
        stand.Init();
        var ball = stand.GiveBall();
        // No trail exists yet, and the call must be harmless; the same holds for the repeated one
        // at the end.
        ball.TrailDestroy();
        host.Tick();
        Assert.Same(ball.GetComponent<SphereCollider>(), ball.ClothSphereColliderPair.first);
        Assert.Null(ball.ClothSphereColliderPair.second);
        Assert.Same(ball.GetComponent<Rigidbody>(), ball.Rigidbody);

        ball.TrailCreate();
        Assert.Same(ball.Transform, ball.trailTemp!.Transform.Parent);
        ball.TrailDestroy();
        host.Tick();
        Assert.False(ball.trailTemp.IsAlive);
        ball.TrailDestroy();
    }
}
