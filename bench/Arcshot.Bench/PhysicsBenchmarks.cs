/*
 * Steps the same thrown ball through two physics worlds, the engine's court and a bare Jitter2
 * world, to show what the engine's layer and the net cost. Setup takes one real shot, records its
 * launch position and velocity, and copies the court's colliders into the bare world. CourtStep
 * and BareStep each keep their own step counter and put their ball back to that launch state at
 * the start of every flight.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Game.Tests.arena;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Script.Assets.Court;

namespace Arcshot.Bench;

/// <summary>
/// One fixed step of the court with a ball in flight, through our physics layer (with and without the
/// net cloth), beside bare Jitter2 stepping the same bodies: the same static shapes, the same trigger
/// shapes rejected by a filter, the same ball on the same throw. Every 75 steps the ball is thrown again.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const float Dt = 0.02f;
    /// <summary>
    /// Steps between throws: 75 steps of 0.02 s make a flight of 1.5 s.
    /// </summary>
    const int Flight = 75;

    CourtTrials court = null!;
    Rigidbody ball = null!;
    Vector3 launchPosition, launchVelocity;
    int courtSteps;

    World bare = null!;
    RigidBody bareBall = null!;
    int bareSteps;

    [GlobalSetup]
    public void Setup()
    {
        court = new CourtTrials();
        court.StandAt(CourtLayout.TrainingPositions()[0].position);
        var held = court.NewBall();
        new Script.Ballistics(court.Spawn, 45).Shot(held, court.Target, 0, 0.02f);
        ball = held.Rigidbody!;
        // Read straight after the shot and before any step, so that both worlds start each flight
        // from the same state.
        launchPosition = ball.Transform.Position;
        launchVelocity = ball.Velocity;
        court.Arena.AddClothSphereColliderPair(new ClothSphereColliderPair(held.GetComponent<SphereCollider>()));

        // Without deactivation no body falls asleep, which would make later steps cheaper.
        bare = new World { AllowDeactivation = false };
        var triggers = new HashSet<RigidBodyShape>(ReferenceEqualityComparer.Instance);
        foreach (var c in court.Arena.GameObject.GetComponentsInChildren<Collider>())
        {
            var body = bare.CreateRigidBody();
            RigidBodyShape shape = c switch
            {
                SphereCollider s => new SphereShape(s.Radius),
                BoxCollider b => new BoxShape(b.Size.X, b.Size.Y, b.Size.Z),
                CapsuleCollider k => new CapsuleShape(k.Radius, k.Height - 2 * k.Radius),
                _ => throw new InvalidOperationException(),
            };
            body.AddShape(shape);
            body.MotionType = MotionType.Static;
            body.Position = c.WorldCenter;
            var rotation = c.Transform.Rotation;
            // Jitter2's capsule stands along Y. The quarter turn is multiplied on the right, so it
            // tips the shape onto its own axis before the collider's rotation applies.
            if (c is CapsuleCollider { Direction: CapsuleDirection.Z }) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            if (c is CapsuleCollider { Direction: CapsuleDirection.X }) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            body.Orientation = rotation;
            if (c.IsTrigger) triggers.Add(shape);
        }
        bare.NarrowPhaseFilter = new RejectTriggers(triggers);
        bareBall = bare.CreateRigidBody();
        bareBall.AddShape(new SphereShape(CourtLayout.BallRadius));
        // Must follow AddShape, which sets the mass again from the shape.
        bareBall.SetMassInertia(CourtLayout.BallMass);
        bareBall.Damping = (0f, 0f);
        bareBall.Restitution = CourtLayout.BallBounce;
        court.Arena.netCloth!.Enabled = Net;
        // Three whole flights warm up both worlds and leave each counter at 225, a multiple of 75,
        // so the next step begins with a fresh throw.
        for (int i = 0; i < 3 * Flight; i++) { CourtStep(); BareStep(); }
    }

    sealed class RejectTriggers(HashSet<RigidBodyShape> triggers) : INarrowPhaseFilter
    {
        public int Overlaps;
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pa, ref JVector pb, ref JVector n, ref float penetration)
        {
            // False drops the contact, so the ball passes through trigger shapes; pairs without a
            // trigger collide as usual.
            if (!triggers.Contains(a) && !triggers.Contains(b)) return true;
            if (penetration >= 0) Overlaps++;
            return false;
        }
    }

    /// <summary>With the net cloth stepping beside the bodies, or switched off.</summary>
    [Params(true, false)]
    public bool Net;

    [Benchmark]
    public void CourtStep()
    {
        // The count is tested before it goes up, so steps 0, 75, 150 and so on throw again.
        if (courtSteps++ % Flight == 0)
        {
            ball.Transform.Position = launchPosition;
            ball.Velocity = launchVelocity;
            ball.AngularVelocity = Vector3.Zero;
        }
        court.World.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void BareStep()
    {
        if (bareSteps++ % Flight == 0)
        {
            bareBall.Position = launchPosition;
            bareBall.Velocity = launchVelocity;
            bareBall.AngularVelocity = JVector.Zero;
        }
        bare.Step(Dt, multiThread: false);
    }

    [GlobalCleanup]
    public void Cleanup() => court.Dispose();
}
