using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>Writes down the length of every fixed step (its callback runs before the step's physics).</summary>
sealed class StepLog : Behaviour
{
    public readonly List<float> Steps = new();

    protected internal override void FixedUpdate() => Steps.Add(Time.DeltaTime);
}

/// <summary>
/// A body's change of velocity over a step is gravity times that step's length, whatever came before:
/// slow motion that shortens the fixed step with balls in the air (and restores it), gravity switched
/// off or on, gravity changed.
/// </summary>
public class StepLengthTests
{
    static readonly Vector3 G = new(0, -9.81f, 0);

    /// <summary>A flight integrated step by step along the steps the engine took (semi-implicit Euler, as the engine).</summary>
    sealed class Flight
    {
        public readonly Rigidbody Body;
        public readonly int FirstStep;
        double px, py, pz, vx, vy, vz;
        int integrated;

        public Flight(Rigidbody body, int firstStep)
        {
            Body = body;
            FirstStep = integrated = firstStep;
            var p = body.Transform.Position;
            var v = body.Velocity;
            (px, py, pz, vx, vy, vz) = (p.X, p.Y, p.Z, v.X, v.Y, v.Z);
        }

        /// <summary>Brings the reference up to date and checks the body against it.</summary>
        public void Check(List<float> steps, string when)
        {
            for (; integrated < steps.Count; integrated++)
            {
                double dt = steps[integrated];
                vy += G.Y * dt;
                px += vx * dt;
                py += vy * dt;
                pz += vz * dt;
            }
            var p = Body.Transform.Position;
            var v = Body.Velocity;
            double dv = Math.Sqrt((v.X - vx) * (v.X - vx) + (v.Y - vy) * (v.Y - vy) + (v.Z - vz) * (v.Z - vz));
            double dp = Math.Sqrt((p.X - px) * (p.X - px) + (p.Y - py) * (p.Y - py) + (p.Z - pz) * (p.Z - pz));
            Assert.True(dv < 1e-3 && dp < 1e-3,
                $"{Body.Name} {when}: velocity off by {dv:F4}, position by {dp:F4} after {integrated - FirstStep} steps");
        }
    }

    [Theory]
    // Time scale and fixed step while slowed, as the twist control sets them (the game's is 0.05 and 0.001 s).
    [InlineData(0.05f, 0.001f)]
    [InlineData(0.25f, 0.005f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(1f, 0.02f)]
    public void Balls_in_flight_keep_their_path_when_slow_motion_changes_the_fixed_step(float timeScale, float slowStep)
    {
        using var host = new HeadlessHost();
        var time = host.Engine.Time;
        var log = new GameObject("steps").AddComponent<StepLog>();
        var flights = new List<Flight>();
        void CheckAll(string when)
        {
            foreach (var f in flights) f.Check(log.Steps, when);
        }

        // One ball already flying, one held (kinematic) until the slow motion, one made during it.
        var early = Bodies.Ball(new Vector3(0, 2, 0), name: "flying");
        early.Velocity = new Vector3(2, 9, 3);
        var held = Bodies.Ball(new Vector3(5, 3, 0), name: "held");
        held.IsKinematic = true;
        host.Tick();
        flights.Add(new Flight(early, log.Steps.Count));
        for (int i = 0; i < 15; i++) { host.Tick(); CheckAll("before"); }

        time.TimeScale = timeScale;
        time.FixedDeltaTime = slowStep;
        for (int i = 0; i < 60; i++)
        {
            if (i == 20)
            {
                held.IsKinematic = false;
                held.Velocity = new Vector3(-1, 6, 2);
                flights.Add(new Flight(held, log.Steps.Count));
            }
            if (i == 30)
            {
                var late = Bodies.Ball(new Vector3(-5, 3, 0), name: "made while slowed");
                late.Velocity = new Vector3(1, 5, -2);
                flights.Add(new Flight(late, log.Steps.Count));
            }
            host.Tick();
            CheckAll("while slowed");
        }

        time.TimeScale = 1f;
        time.FixedDeltaTime = 0.02f;
        for (int i = 0; i < 30; i++) { host.Tick(); CheckAll("after"); }

        Assert.Contains(slowStep, log.Steps);
        Assert.Equal(3, flights.Count);
    }

    public enum Change { ShorterStep, LongerStep, GravityOff, GravityOn, GravityDoubled }

    [Theory]
    [InlineData(Change.ShorterStep)]
    [InlineData(Change.LongerStep)]
    [InlineData(Change.GravityOff)]
    [InlineData(Change.GravityOn)]
    [InlineData(Change.GravityDoubled)]
    public void Every_step_adds_exactly_its_own_gravity_over_its_own_length(Change change)
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var rb = Bodies.Ball(new Vector3(0, 100, 0));
        rb.UseGravity = change != Change.GravityOn;
        float dt = change == Change.LongerStep ? 0.001f : 0.02f;
        for (int i = 0; i < 3; i++) world.Step(dt);

        switch (change)
        {
            case Change.ShorterStep: dt = 0.001f; break;
            case Change.LongerStep: dt = 0.02f; break;
            case Change.GravityOff: rb.UseGravity = false; break;
            case Change.GravityOn: rb.UseGravity = true; break;
            case Change.GravityDoubled: world.Gravity = 2f * G; break;
        }
        var g = rb.UseGravity ? world.Gravity : Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var before = rb.Velocity;
            world.Step(dt);
            Assert.True(Vector3.Distance(before + g * dt, rb.Velocity) < 1e-5f,
                $"step {i + 1} after the change: {rb.Velocity.Y - before.Y:F5} instead of {g.Y * dt:F5}");
        }
    }
}
