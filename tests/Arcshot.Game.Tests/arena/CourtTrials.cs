using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Script;
using Script.Assets.Court;
using Script.Utils;

namespace Arcshot.Game.Tests.arena;

/// <summary>
/// What one throw did: goal-zone entries, those of them that came before the ball had dropped through
/// the hoop (none should), whether it reached the dead zone, how long it flew, and whether anything
/// touched it before it had dropped a ball's width through the ring's plane (a clean throw flies untouched).
/// </summary>
public readonly record struct ThrowResult(int Goals, int GoalsNotThroughHoop, bool ReachedDeadZone, int Steps, Vector3 LastPosition, bool TouchedBeforeDroppingThrough);

/// <summary>
/// The real court with the game's own shooter (the arena's player character, its release point and
/// its throwing animation), the flights stepped by hand at the game's fixed step: the character takes
/// each ball, throws it at the release moment of its animation, and the trials watch the basket's
/// events. Shared by the tests and the benchmarks.
/// </summary>
public sealed class CourtTrials : IDisposable
{
    public const float Step = 0.02f;
    public const int MaxSteps = 500;

    readonly GameObject ballTemplate;
    bool took, shot;
    int goals, goalsNotThrough;
    bool dead, throughHoop;
    Vector3 goalAt;

    /// <summary>Where the ball was at the goal report of each throw whose goal came without a drop through the hoop.</summary>
    public List<Vector3> FalseGoalPlaces { get; } = new();

    /// <summary>Where the balls that never reached the floor were when the time ran out.</summary>
    public List<Vector3> LostBallPlaces { get; } = new();

    /// <param name="opponent">Throw with the opponent's character instead of the player's.</param>
    public CourtTrials(int seed = 1, bool opponent = false)
    {
        Host = new HeadlessHost(seed);
        CourtContent.Register(Host.Engine);
        PhysicsEngine.AutoSimulation = false;
        Arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        Basket = Arena.BasketballNetController!;
        Shooter = (opponent ? Arena.CreateEnemy("rival", 1) : Arena.CreatePlayer("player", 0)).GetComponent<Player>()!;
        Spawn = Shooter.spawnBullPoint!;
        Shooter.OnTookBall += _ => took = true;
        Shooter.OnShoot += _ => shot = true;
        ballTemplate = Resources.Load(CourtContent.Ball)!;
        World = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        Host.Tick();
        Basket.OnGoal += b =>
        {
            goals++;
            goalAt = b.Transform.Position;
        };
        Basket.OnEnterDeadZone += _ => dead = true;
    }

    public HeadlessHost Host { get; }
    public Arena Arena { get; }
    public BasketballNetController Basket { get; }
    public PhysicsWorld World { get; }
    /// <summary>The game's character, as a round makes it.</summary>
    public Player Shooter { get; }
    /// <summary>The character's release point.</summary>
    public Transform Spawn { get; }
    public Transform Target => Basket.Target!;

    /// <summary>Puts the shooter on a spot and turns it to the aim point, as a round does.</summary>
    public void StandAt(Vector3 position)
    {
        Shooter.MoveTo(position);
        Shooter.TargetGoal = Target;
    }

    /// <summary>A fresh ball, resting (kinematic) at the release point.</summary>
    public Ball NewBall()
    {
        var ball = EngineObject.Instantiate(ballTemplate, Spawn.Position, Quaternion.Identity).GetComponent<Ball>()!;
        ball.Rigidbody!.IsKinematic = true;
        return ball;
    }

    /// <summary>The shooter takes the ball into its hands and throws it with the given errors; returns once the ball has left the hand.</summary>
    public void Release(Ball ball, float accuracyError, float powerError)
    {
        took = shot = false;
        Shooter.TakeBall(ball);
        Host.RunUntil(() => took, 300);
        Shooter.Shoot(accuracyError, powerError);
        Host.RunUntil(() => shot, 300);
        Shooter.Ball = null; // the shooting sequence lets go of it at the throw
    }

    /// <summary>Throws a ball with the given meter values (as the shooting sequence turns them into errors) and flies it out.</summary>
    public ThrowResult Throw(float accuracyValue, float powerValue) => Fly(NewBall(), accuracyValue * 5f, powerValue * 0.2f);

    /// <summary>The shooter throws the ball with the given errors; steps until it reached the dead zone (or a time limit), then clears it away.</summary>
    public ThrowResult Fly(Ball ball, float accuracyError, float powerError, Action<Ball, int>? eachStep = null)
    {
        Release(ball, accuracyError, powerError);
        goals = goalsNotThrough = 0;
        dead = throughHoop = false;
        var pair = new ClothSphereColliderPair(ball.GetComponent<SphereCollider>());
        Arena.AddClothSphereColliderPair(pair);
        int steps = 0;
        var previous = ball.Transform.Position;
        var velocity = ball.Rigidbody!.Velocity;
        bool touched = false;
        while (!dead && steps < MaxSteps)
        {
            World.Step(Step);
            steps++;
            var p = ball.Transform.Position;
            var v = ball.Rigidbody.Velocity;
            if (p.Y > CourtLayout.RingHeight - 2f * CourtLayout.BallRadius && Vector3.Distance(v, velocity + World.Gravity * Step) > 1e-3f) touched = true;
            velocity = v;
            // Down through the ring's plane inside the hoop (the centre inside the tube's inner edge).
            if (previous.Y >= CourtLayout.RingHeight && p.Y < CourtLayout.RingHeight)
            {
                float t = (previous.Y - CourtLayout.RingHeight) / (previous.Y - p.Y);
                var at = Vector3.Lerp(previous, p, t);
                if (new Vector2(at.X - Target.Position.X, at.Z - Target.Position.Z).Length() < CourtLayout.RingRadius - CourtLayout.RingTube) throughHoop = true;
            }
            previous = p;
            eachStep?.Invoke(ball, steps);
        }
        var last = ball.Transform.Position;
        // The goal slab reaches a little above the plane: a goal counts as true when the ball did drop through.
        if (!throughHoop) goalsNotThrough = goals;
        if (goalsNotThrough > 0) FalseGoalPlaces.Add(goalAt);
        Arena.RemoveClothSphereColliderPair(pair);
        ball.SelfDestroy();
        Host.Tick();
        return new ThrowResult(goals, goalsNotThrough, dead, steps, last, touched);
    }

    /// <summary>Meter values drawn uniformly from the region of a rating (accuracy in [−1, 1], power in [−0.5, 0.5]).</summary>
    public static (float Accuracy, float Power) Draw(Random random, string rating)
    {
        while (true)
        {
            float a = (float)(random.NextDouble() * 2 - 1);
            float p = (float)(random.NextDouble() - 0.5);
            if (ScaleInterpreter.Interpretation(a, p) == rating) return (a, p);
        }
    }

    /// <summary>Goals not preceded by a drop through the hoop, over every throw of this court so far.</summary>
    public int FalseGoals { get; private set; }

    /// <summary>Throws that never reached the dead zone, over every throw of this court so far.</summary>
    public int LostBalls { get; private set; }

    /// <summary>The goal rate of <paramref name="throws"/> seeded throws of a rating from a spot.</summary>
    public float GoalRate(Vector3 spot, string rating, int throws, int seed)
    {
        StandAt(spot);
        var random = new Random(seed);
        int scored = 0;
        for (int i = 0; i < throws; i++)
        {
            var (a, p) = Draw(random, rating);
            var result = Throw(a, p);
            if (result.Goals > 0) scored++;
            FalseGoals += result.GoalsNotThroughHoop;
            if (!result.ReachedDeadZone)
            {
                LostBalls++;
                LostBallPlaces.Add(result.LastPosition);
            }
        }
        return scored / (float)throws;
    }

    public void Dispose() => Host.Dispose();
}
