using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Script;
using Script.Templates.Prediction;
using Script.SObject;

namespace Arcshot.Bench;

/// <summary>
/// One trajectory preview as a held twist draws it every frame (a fresh ball copy, the twist applied,
/// 50 line points 0.04 s apart flown in 100 hidden steps of the court's 0.02 s, the copy destroyed at
/// the end of the frame) beside bare Jitter2 taking the same 100 steps in the same hidden world: a
/// court's solid parts (floor, board, pole, arm and a ring of 20 capsules) and one ball on the same
/// throw. After a contact with the ring two worlds can part ways (Jitter2's contacts are not repeatable
/// across worlds), so the floor-only shot is the like-for-like comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PredictionBenchmarks
{
    const int Points = PredictionContent.Iterations;
    const float CourtStep = 0.02f;
    static readonly int Steps = Points * (int)MathF.Round(PredictionContent.PointSpacing / CourtStep);
    static readonly Vector3 Release = new(-2f, 4.4f, -8f);
    Vector3 Throw;

    /// <summary>"rim": a shot that meets the ring (contacts with the ring capsules and the board); "floor": one wide of the basket that meets only the floor.</summary>
    [Params("rim", "floor")]
    public string Shot = "rim";

    HeadlessHost host = null!;
    PredictionManager preview = null!;
    GameObject subject = null!;
    static readonly BallForceAction Twist = TwistForce;
    readonly Vector2 twist = new(0.2f, 0.3f);

    World bare = null!;
    RigidBody bareBall = null!;
    Vector3 bareVelocity, bareSpin;

    /// <summary>The court's solid parts: (size or capsule radius/height, position, rotation, kind).</summary>
    static IEnumerable<(string Kind, Vector3 Size, Vector3 Position, Quaternion Rotation)> Solids()
    {
        yield return ("box", new Vector3(120, 2, 120), new Vector3(0, -1, 0), Quaternion.Identity);
        yield return ("box", new Vector3(3.6f, 2.4f, 0.4f), new Vector3(0, 6.9f, 1.34f), Quaternion.Identity);
        yield return ("box", new Vector3(0.4f, 7f, 0.4f), new Vector3(0, 3.5f, 3.34f), Quaternion.Identity);
        yield return ("box", new Vector3(0.3f, 0.3f, 1.6f), new Vector3(0, 6.6f, 2.34f), Quaternion.Identity);
        const int n = 20;
        float chord = 2f * 0.78f * MathF.Sin(MathF.PI / n);
        for (int i = 0; i < n; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / n;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (0.78f * MathF.Cos(MathF.PI / n)) + new Vector3(0, 6, 0);
            yield return ("capsule", new Vector3(0.06f, chord + 0.12f, 0), p, Rotation.Euler(0, a * Rotation.Rad2Deg + 90f, 0));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Throw = Shot == "rim" ? new Vector3(1.74f, 7.03f, 6.96f) : new Vector3(-4f, 7f, 2f);
        host = new HeadlessHost();
        host.Engine.Resources.RegisterTemplate("Bench/Obstacles", () =>
        {
            var root = new GameObject("Obstacles");
            foreach (var (kind, size, position, rotation) in Solids())
            {
                var go = new GameObject(kind);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.SetPositionAndRotation(position, rotation);
                if (kind == "box") go.AddComponent<BoxCollider>().Size = size;
                else
                {
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Direction = CapsuleDirection.Z;
                    c.Radius = size.X;
                    c.Height = size.Y;
                }
            }
            return root;
        });
        host.Engine.Resources.RegisterTemplate("Bench/Ball", () =>
        {
            var go = new GameObject("Ball");
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.6f;
            rb.Bounce = 0.55f;
            rb.Friction = 0.6f;
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            go.AddComponent<MeshFilter>().SharedMesh = Meshes.Sphere(0.3f, 24, 16);
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ball");
            go.AddComponent<Ball>();
            return go;
        });

        var holder = new GameObject("PredictionManager");
        holder.AddComponent<LineRenderer>();
        holder.SetActive(false);
        preview = holder.AddComponent<PredictionManager>();
        preview.maxIterations = Points;
        preview.timeStepSimulation = PredictionContent.PointSpacing;
        preview.obstacles.Add(new ObstaclePrefab { prefab = Resources.Load("Bench/Obstacles"), scale = 1f });
        holder.SetActive(true);
        preview.copyAllObstacles();
        subject = EngineObject.Instantiate(Resources.Load("Bench/Ball")!, Release, Quaternion.Identity);
        subject.GetComponent<Rigidbody>()!.Velocity = Throw;
        host.Tick(0f);
        // Slowed as a held twist slows it (the frames here take no game time, so the court stands still).
        host.Engine.Time.TimeScale = 0.05f;
        host.Engine.Time.FixedDeltaTime = 0.001f;

        bare = new World { AllowDeactivation = false };
        foreach (var (kind, size, position, rotation) in Solids())
        {
            var body = bare.CreateRigidBody();
            body.AddShape(kind == "box" ? new BoxShape(size.X, size.Y, size.Z) : new CapsuleShape(size.X, size.Y - 2 * size.X));
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.MotionType = MotionType.Static;
        }
        bareBall = bare.CreateRigidBody();
        bareBall.AddShape(new SphereShape(0.3f));
        bareBall.SetMassInertia(0.6f);
        bareBall.Damping = (0f, 0f);
        bareBall.Restitution = 0.55f;
        bareBall.Friction = 0.6f;
        // The twisted throw, worked out as the copy gets it: bent sideways, lifted and spun by one court step's impulse.
        var bent = Rotation.LookRotation(Throw, Vector3.UnitY) * Rotation.Euler(0, twist.X * 10f, 0);
        bareVelocity = Vector3.Transform(Vector3.UnitZ, bent) * Throw.Length() + new Vector3(0, twist.Y * 100f * 0.02f / 0.6f, 0);
        float inertia = 0.4f * 0.6f * 0.3f * 0.3f;
        bareSpin = new Vector3(-180f * twist.X, 0, -180f * twist.Y) * 0.02f / inertia;

        // Both sides fly the same path: say where each ends, so a reader can see that they agree. The bare
        // ball's very first step has no gravity (Jitter2 lines it up at the end of a step), so it flies twice.
        Prediction();
        BareJitter();
        BareJitter();
        var line = preview.Line!;
        Console.WriteLine($"// path ends: preview {line.GetPosition(Points - 1)}, bare {new Vector3(bareBall.Position.X, bareBall.Position.Y, bareBall.Position.Z)}, {preview.StepsPerPoint * Points} hidden steps");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The shot's twist: bend, lift and spin, as a round applies it.</summary>
    static void TwistForce(Ball ball, Vector2 v)
    {
        var body = ball.Rigidbody!;
        var velocity = body.Velocity;
        float speed = velocity.Length();
        ball.Transform.Rotation = Rotation.LookRotation(velocity, Vector3.UnitY) * Rotation.Euler(0, v.X * 10f, 0);
        body.Velocity = ball.Transform.Forward * speed;
        body.AddForce(new Vector3(0, v.Y * 100f, 0));
        body.AddTorque(new Vector3(-180f * v.X, 0, -180f * v.Y));
    }

    /// <summary>One frame's prediction: the copy, the twist, 100 hidden steps and the line, and the end of the frame that removes the copy.</summary>
    [Benchmark]
    public void Prediction()
    {
        preview.predict(subject, Twist, twist);
        host.Engine.Tick(0f);
    }

    /// <summary>The end of a frame alone, with nothing to predict: what <see cref="Prediction"/> pays besides the prediction.</summary>
    [Benchmark]
    public void EmptyFrame() => host.Engine.Tick(0f);

    /// <summary>Bare Jitter2: the same ball put back on the same twisted throw and 100 steps of the same world.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        bareBall.Position = new JVector(Release.X, Release.Y, Release.Z);
        bareBall.Orientation = JQuaternion.Identity;
        bareBall.Velocity = new JVector(bareVelocity.X, bareVelocity.Y, bareVelocity.Z);
        bareBall.AngularVelocity = new JVector(bareSpin.X, bareSpin.Y, bareSpin.Z);
        for (int i = 0; i < Steps; i++) bare.Step(CourtStep, multiThread: false);
    }
}
