/*
 * Checks the flight preview against the physics it has to match, inside a headless engine. Each
 * test builds a Court, which sets up solid parts, a ball template and a configured preview; most
 * then throw a ball and call predict, which flies a copy of it through a hidden scene and leaves
 * the path in the line renderer. That path is compared with plain arithmetic or with the real ball
 * as Host.Tick steps it. A prediction starts from the ball's present state, so it has to be taken
 * before the real ball is twisted or stepped, and a tick has to follow it before its copy is gone.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script;
using Script.SObject;

namespace Arcshot.Game.Tests.arena;

public class PredictionManagerTests
{
    /// <summary>
    /// Shared by the ball template and the expected lift, because a force changes the velocity by F
    /// · t / m; the two must use the same mass.
    /// </summary>
    const float Mass = 0.6f;

    /// <summary>A small court: a floor and a board with colliders, a decoration without, a ball template and the preview.</summary>
    internal sealed class Court : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Floor, Board, Decoration, BallTemplate;
        public readonly PredictionManager Preview;

        /// <summary>
        /// Builds the templates first, then the real floor and board, then the preview that lists
        /// those templates as obstacles. The defaults give 50 points 0.04 s apart, a line two
        /// seconds long.
        /// </summary>
        public Court(float hiddenStep = 0.04f, int iterations = 50)
        {
            Floor = BallStandTests.Template(Host, "Test/Floor", () =>
            {
                var go = new GameObject("Floor");
                // A box 2 high centred at -1 has its top face at y = 0, so heights in the tests
                // are heights above the floor.
                go.Transform.Position = new Vector3(0, -1, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(100, 2, 100);
                return go;
            });
            Board = BallStandTests.Template(Host, "Test/Board", () =>
            {
                var go = new GameObject("Board");
                go.Transform.Position = new Vector3(0, 7, 1.5f);
                // The turn of 10 degrees gives the obstacle test a rotation to compare; a copy
                // left unrotated would fail there. The collider and renderer sit on a child, so
                // the copy has to bring its children along too.
                go.Transform.Rotation = Rotation.Euler(0, 10, 0);
                var part = new GameObject("Panel");
                part.Transform.SetParent(go.Transform, false);
                part.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 2.4f, 0.4f);
                part.AddComponent<MeshFilter>().SharedMesh = Meshes.Box(new Vector3(3.6f, 2.4f, 0.4f));
                part.AddComponent<MeshRenderer>();
                return go;
            });
            // Has a mesh but no collider. It is listed among the obstacles so that a test can show
            // it is left out of the hidden scene.
            Decoration = BallStandTests.Template(Host, "Test/Flag", () =>
            {
                var go = new GameObject("Flag");
                go.AddComponent<MeshFilter>().SharedMesh = Meshes.Cube(1f);
                go.AddComponent<MeshRenderer>();
                return go;
            });
            BallTemplate = BallStandTests.Template(Host, "Test/Ball", () =>
            {
                var go = new GameObject("Ball");
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = Mass;
                rb.Bounce = 0.5f;
                go.AddComponent<SphereCollider>().Radius = 0.3f;
                go.AddComponent<MeshFilter>().SharedMesh = Meshes.Sphere(0.3f);
                go.AddComponent<MeshRenderer>();
                go.AddComponent<Ball>();
                return go;
            });
            // The court's own solid parts stand in the court too.
            EngineObject.Instantiate(Floor);
            EngineObject.Instantiate(Board);

            var go = new GameObject("PredictionManager");
            var line = go.AddComponent<LineRenderer>();
            line.Enabled = false;
            // The object stays inactive while the component is added and its fields and obstacle
            // list are filled, so activation happens with the settings already in place.
            go.SetActive(false);
            Preview = go.AddComponent<PredictionManager>();
            Preview.timeStepSimulation = hiddenStep;
            Preview.maxIterations = iterations;
            Preview.obstacles.Add(new ObstaclePrefab { prefab = Floor, scale = 1f });
            Preview.obstacles.Add(new ObstaclePrefab { prefab = Decoration, scale = 1f });
            Preview.obstacles.Add(new ObstaclePrefab { prefab = Board, scale = 1f });
            go.SetActive(true);
            // Comes after the list is filled, since the copies are made from its entries.
            Preview.copyAllObstacles();
        }

        /// <summary>
        /// Sets the velocity directly instead of pushing the ball, so the launch speed is exact and
        /// does not depend on mass or step length.
        /// </summary>
        public Ball Throw(Vector3 position, Vector3 velocity)
        {
            var ball = EngineObject.Instantiate(BallTemplate, position, Quaternion.Identity).GetComponent<Ball>()!;
            ball.Rigidbody!.Velocity = velocity;
            return ball;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The shot's twist as the shooting sequence applies it: bend the flight, lift it, spin it.</summary>
    internal static void Twist(Ball ball, Vector2 twist)
    {
        // The ball must already be moving, since its direction is taken from the velocity. A twist
        // of (0.35, 0.4) turns the flight by 3.5 degrees at unchanged speed, pushes up with 40 and
        // applies a torque of (-63, 0, -72). The push is a force, so its effect depends on the
        // step it acts in: over 0.02 s at mass 0.6 it adds about 1.33 m/s.
        var body = ball.Rigidbody!;
        var v = body.Velocity;
        float speed = v.Length();
        ball.Transform.Rotation = Rotation.LookRotation(v, Vector3.UnitY) * Rotation.Euler(0, twist.X * 10f, 0);
        // Forward is read from the rotation set just above, so these two lines cannot change
        // places.
        body.Velocity = ball.Transform.Forward * speed;
        body.AddForce(new Vector3(0, twist.Y * 100f, 0));
        body.AddTorque(new Vector3(-180f * twist.X, 0, -180f * twist.Y));
    }

    /// <summary>
    /// Takes a copy, so that a path can be kept and compared after a later prediction has redrawn
    /// the line.
    /// </summary>
    static Vector3[] Line(PredictionManager p) => p.Line!.Positions.ToArray();

    [Fact]
    public void The_preview_steps_the_court_once_per_fixed_step_and_only_while_it_exists()
    {
        using var court = new Court();
        // With automatic simulation off, the real court moves only when something steps it; the
        // end of this test shows that the preview is what does.
        Assert.False(PhysicsEngine.AutoSimulation);
        Assert.True(court.Preview.PredictionScene!.IsLoaded);
        Assert.Equal(PredictionManager.PredictionSceneName, court.Preview.PredictionScene.Name);
        Assert.NotSame(court.Preview.CurrentPhysicsScene, court.Preview.PredictionPhysicsScene);

        court.Host.Tick(); // the preview's first frame: fixed steps start from the next one
        // Dropped from rest, the ball gains speed from gravity alone: 0.1 s gives -0.981 m/s. A
        // court stepped twice per fixed step would give double that.
        var ball = court.Throw(new Vector3(0, 20, -10), Vector3.Zero);
        court.Host.Tick(0.1f); // five fixed steps of 0.02 s
        Assert.Equal(-9.81f * 0.1f, ball.Rigidbody!.Velocity.Y, 4);

        EngineObject.Destroy(court.Preview.GameObject);
        // This tick lets the destruction take effect before the height is noted; after it, another
        // 0.1 s must leave the ball hanging where it is.
        court.Host.Tick();
        var y = ball.Transform.Position.Y;
        court.Host.Tick(0.1f);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void Obstacles_with_colliders_get_invisible_copies_in_the_hidden_scene_and_none_outlive_the_preview()
    {
        using var court = new Court();
        var copies = court.Preview.dummyObstacles.ToList();
        // The flag is missing because it has no collider, and the others keep the order of the
        // obstacle list, which makes index 1 the board.
        Assert.Equal(["Floor", "Board"], copies.Select(c => c.Name));
        var board = copies[1];
        Assert.Same(court.Preview.PredictionScene, board.Scene);
        Assert.Equal(court.Board.Transform.Position, board.Transform.Position);
        Assert.True(Rotation.Angle(court.Board.Transform.Rotation, board.Transform.Rotation) < 1e-3f);
        Assert.All(board.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));
        Assert.Equal(2, court.Preview.PredictionPhysicsScene!.ColliderCount);

        EngineObject.Destroy(court.Preview.GameObject);
        court.Host.Tick();
        Assert.Empty(court.Preview.dummyObstacles);
        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.Equal(0, court.Preview.PredictionPhysicsScene.ColliderCount);
    }

    [Fact]
    public void The_copies_size_follows_the_entrys_scale()
    {
        using var court = new Court();
        // The old copies are removed before the list is emptied and refilled; any left over would
        // make Single fail below.
        court.Preview.killAllObstacles();
        court.Preview.obstacles.Clear();
        court.Preview.obstacles.Add(new ObstaclePrefab { prefab = court.Board, scale = 2f });
        court.Preview.copyAllObstacles();
        Assert.Equal(new Vector3(2f), court.Preview.dummyObstacles.Single().Transform.LocalScale);
    }

    [Fact]
    public void Each_frame_predicts_from_a_fresh_copy_and_no_copy_survives_the_frame()
    {
        using var court = new Court(hiddenStep: 0.04f, iterations: 50);
        var ball = court.Throw(new Vector3(0, 30, -20), new Vector3(3, 2, 0));
        court.Host.Tick();
        var hidden = court.Preview.PredictionPhysicsScene!;
        var seen = new List<GameObject>();
        for (int frame = 0; frame < 2; frame++)
        {
            var start = ball.Transform.Position;
            var vx = ball.Rigidbody!.Velocity.X;
            // The empty callback applies no twist, so the path is that of the ball's present
            // velocity.
            court.Preview.predict(ball.GameObject, (_, _) => { }, Vector2.Zero);
            // The copy lives on in the hidden scene until the next tick, and Single also proves
            // that there is just one.
            seen.Add(hidden.Scene.RootObjects.Single(o => o.GetComponent<Ball>() is not null));
            var line = Line(court.Preview);
            // 50 points at 0.04 s: two seconds of flight, nothing touched in the air.
            Assert.Equal(50, line.Length);
            // Nothing pushes sideways, so x grows evenly: 3 m/s for 2 s is 6 m. Index 49 lies 50
            // intervals after the start, because the first point is already one interval along and
            // not the start itself.
            Assert.Equal(start.X + vx * 2f, line[49].X, 3);
            Assert.True(line[49].Y < line[0].Y);
            court.Host.Tick();
            Assert.DoesNotContain(hidden.Scene.RootObjects, o => o.GetComponent<Ball>() is not null);
            Assert.Equal(0, hidden.RigidbodyCount);
        }
        Assert.NotSame(seen[0], seen[1]);
        Assert.All(seen, copy => Assert.False(copy.IsAlive));
        // The real ball flew on untouched by its copies.
        Assert.Same(court.Preview.CurrentScene, ball.GameObject.Scene);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.04f)]
    [InlineData(0.01f)]
    public void The_twists_lift_in_the_preview_is_the_one_the_court_will_give_whatever_the_hidden_step(float hiddenStep)
    {
        using var court = new Court(hiddenStep, iterations: 20);
        var ball = court.Throw(new Vector3(0, 30, -20), new Vector3(0, 3, 6));
        court.Host.Tick();
        court.Preview.predict(ball.GameObject, (_, _) => { }, Vector2.Zero);
        var plain = Line(court.Preview);
        // The next frame, paused, so that both start from the same state with a copy each.
        court.Host.Engine.Time.TimeScale = 0f;
        court.Host.Tick();
        // With no sideways twist the direction stays the same, so the two lines differ only by the
        // lift.
        court.Preview.predict(ball.GameObject, Twist, new Vector2(0f, 0.6f));
        var lifted = Line(court.Preview);

        // One court step of the force: Δv = F · 0.02 / m, kept for the whole flight.
        float dv = 0.6f * 100f * court.Preview.CourtStep / Mass;
        // Here dv is 60 · 0.02 / 0.6 = 2 m/s. Were the force held for a hidden step of 0.04 s
        // instead, it would be 4 m/s and the line would promise too high a flight.
        Assert.Equal(0.02f, court.Preview.CourtStep);
        // The gap grows by dv times the spacing at each point: at 0.04 s it is 0.08 m at the first
        // and 1.6 m at the twentieth.
        for (int i = 0; i < plain.Length; i++)
            Assert.Equal(dv * (i + 1) * hiddenStep, lifted[i].Y - plain[i].Y, 3);
    }

    [Theory]
    // The path is the flight itself whatever the spacing of its points: a point every 0.04 s is flown in
    // two court steps (one step of 0.04 s would land each point lower, by g·t·(0.04 − 0.02)/2: 9 cm after a second).
    [InlineData(0.02f)]
    [InlineData(0.04f)]
    [InlineData(0.06f)]
    public void The_predicted_path_is_the_flight_the_ball_takes_up_to_its_first_contact(float hiddenStep)
    {
        // Rounded because the float division may fall just short of a whole number, which a bare
        // cast would cut down. A spacing of 0.06 s gives 3 steps per point and 20 points, so the
        // line spans 1.2 s in each case.
        int stepsPerPoint = (int)MathF.Round(hiddenStep / 0.02f);
        using var court = new Court(hiddenStep, iterations: 60 / stepsPerPoint);
        var ball = court.Throw(new Vector3(1, 4, -9), new Vector3(-0.5f, 7f, 10));
        court.Host.Tick(0.02f);
        court.Host.Tick(0.02f);
        var twist = new Vector2(0.35f, 0.4f);
        // Predicted before the real ball is twisted; the other way round, the copy would start
        // from a twisted ball and be twisted again.
        court.Preview.predict(ball.GameObject, Twist, twist);
        var predicted = Line(court.Preview);

        // The release: the twist on the real ball, then the court's own steps of 0.02 s.
        Twist(ball, twist);
        int compared = 0;
        for (int step = 1; step <= 60; step++)
        {
            var before = ball.Rigidbody!.Velocity;
            court.Host.Tick(0.02f);
            // After the first step (which carries the twist's push) only gravity changes the velocity until something is hit.
            if (step > 1 && Vector3.Distance(ball.Rigidbody.Velocity - before, new Vector3(0, -9.81f * 0.02f, 0)) > 1e-3f) break;
            if (step % stepsPerPoint != 0) continue;
            float t = step * 0.02f;
            const float allowed = 0.005f;
            // Point 0 belongs to the end of the first interval: with 3 steps per point, step 6 is
            // compared with index 1.
            var p = predicted[step / stepsPerPoint - 1];
            Assert.True(Vector3.Distance(p, ball.Transform.Position) <= allowed,
                $"at {t:F2} s: predicted {p}, real {ball.Transform.Position}");
            compared++;
        }
        // Counted in court steps, so one range serves the three spacings. A total of 60 would mean
        // that the loop never met a contact, and under 40 that too little of the flight was
        // compared.
        Assert.InRange(compared * stepsPerPoint, 40, 59); // well into the flight, and it hit the board in the end
    }

    [Fact]
    public void Predictions_allocate_only_their_copy_and_no_more_as_they_repeat()
    {
        using var court = new Court(hiddenStep: 0.04f, iterations: 50);
        var ball = court.Throw(new Vector3(0, 30, -20), new Vector3(1, 2, 6));
        court.Host.Engine.Time.TimeScale = 0f; // the real ball waits in the air
        // Counts the bytes allocated on this thread by predictions together with the tick that
        // clears each copy away. With time stopped, each one starts from the same ball state, so
        // the runs are comparable.
        long Run(int predictions)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < predictions; i++)
            {
                court.Preview.predict(ball.GameObject, Twist, new Vector2(0.2f, 0.3f));
                court.Host.Tick();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A warm-up whose result is dropped, so that one-time allocations do not count towards the
        // first measured run.
        Run(20);
        long early = Run(50), late = Run(50);
        // A leak or a growing buffer would make the second run dearer than the first; 5 percent is
        // left for noise. The next line caps the cost of one prediction at 16 KiB.
        Assert.InRange(late, early * 0.95, early * 1.05);
        Assert.True(early / 50 < 16 * 1024, $"{early / 50} bytes a prediction");
    }
}
