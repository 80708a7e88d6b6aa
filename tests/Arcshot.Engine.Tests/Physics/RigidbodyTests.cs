/*
 * Checks how a Rigidbody moves: gravity, force modes, torque, drag, kinematic following,
 * transforms changed by code and copies in a second world. Each test opens a HeadlessHost, builds
 * bodies in the active scene and reads the result from the Rigidbody or its Transform. Most switch
 * AutoSimulation off and call Step on the scene's world themselves, which makes the number of
 * steps exact; the others let Tick or RunFor drive the physics.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

public class RigidbodyTests
{
    const float Dt = 0.02f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flight_integrates_with_full_gravity_from_its_first_step_and_no_damping(bool releasedFromKinematic)
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var p0 = new Vector3(0, 10, 0);
        var v0 = new Vector3(3, 8, -2);
        var rb = Bodies.Ball(p0);
        if (releasedFromKinematic)
        {
            // Three kinematic steps come first, then the ball is put back at p0 and released. The
            // velocity is set after the release, so both cases start from the same state and must
            // fit the same arc.
            rb.IsKinematic = true;
            for (int i = 0; i < 3; i++) world.Step(Dt);
            rb.Transform.Position = p0;
            rb.IsKinematic = false;
        }
        rb.Velocity = v0;

        const int n = 60;
        for (int i = 0; i < n; i++) world.Step(Dt);

        // Semi-implicit Euler with gravity in every step: below the analytic arc by g·Δt·t/2.
        var g = new Vector3(0, -9.81f, 0);
        // Step k moves by (v0 + k·g·Δt)·Δt, and the sum of k over n steps is n(n+1)/2. Here that
        // is 1830, so y = 10 + 8·1.2 − 9.81·0.0004·1830 ≈ 12.42. A first step without gravity
        // would end about 0.24 higher, far outside the tolerance.
        var expected = p0 + v0 * (n * Dt) + g * (Dt * Dt * n * (n + 1) / 2f);
        Assert.InRange(Vector3.Distance(expected, rb.Transform.Position), 0, 2e-3f);
        Assert.InRange(Vector3.Distance(v0 + g * (n * Dt), rb.Velocity), 0, 1e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)]          // F·Δt / m, felt in the next step only
    [InlineData(ForceMode.Impulse, 5f, 5f)]           // F / m at once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]  // F at once
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float before, float afterStep)
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var rb = Bodies.Ball(Vector3.Zero, mass: 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // With F = 10 and mass 2 an impulse shows 5 and a velocity change 10 before any step,
        // while a force still shows 0 and gains 10·0.02/2 = 0.1 in the step that follows.
        Assert.Equal(before, rb.Velocity.X, 4);
        world.Step(Dt);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
        // The second step must add nothing: a force acts for one step and has to be applied again
        // to go on.
        world.Step(Dt);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_continuous_torque_spins_by_the_inverse_inertia_over_the_next_step()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var rb = Bodies.Ball(Vector3.Zero, radius: 0.5f, mass: 2f);
        rb.UseGravity = false;
        // The expected spin has no damping in it, so angular drag is taken out first.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 0, 4));
        world.Step(Dt);
        // Solid sphere: I = 2/5 m r² = 0.2; Δω = τ·Δt / I = 0.4.
        Assert.Equal(0.4f, rb.AngularVelocity.Z, 3);
    }

    [Fact]
    public void Drag_is_the_fraction_of_speed_lost_per_second()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var rb = Bodies.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Drag = 0.5f;
        rb.Velocity = new Vector3(10, 0, 0);
        for (int i = 0; i < 50; i++) world.Step(Dt);
        // Each step keeps 1 − 0.5·0.02 = 0.99 of the speed, so 50 steps leave 10·0.99^50 ≈ 6.050.
        // Smooth exponential decay would give 6.065, which three decimals tell apart.
        Assert.Equal(10f * MathF.Pow(1 - 0.5f * Dt, 50), rb.Velocity.X, 3);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transforms_and_dynamic_ones_write_back_their_pose()
    {
        using var host = new HeadlessHost();
        Bodies.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        var hand = new GameObject("hand");
        var held = Bodies.Ball(Vector3.Zero, name: "held");
        held.IsKinematic = true;
        held.Transform.SetParent(hand.Transform, false);
        held.Transform.LocalPosition = new Vector3(0, 2, 0);
        var dropped = Bodies.Ball(new Vector3(3, 2, 0), name: "dropped");

        // Moves the parent and not the ball: the local offset (0, 2, 0) then puts the ball at (−2,
        // 3, 0), which the kinematic body has to pick up through the hierarchy.
        hand.Transform.Position = new Vector3(-2, 1, 0);
        host.RunFor(2f);

        Assert.Equal(new Vector3(-2, 3, 0), held.Position);
        Assert.Equal(new Vector3(-2, 3, 0), held.Transform.Position);
        // The dropped ball came to rest on the floor, and its transform shows it there.
        Assert.Equal(0.25f, dropped.Transform.Position.Y, 1);
        Assert.Equal(dropped.Position, dropped.Transform.Position);
        Assert.InRange(dropped.Velocity.Length(), 0, 0.05f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_continues_from_where_it_was_put()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var rb = Bodies.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        world.Step(Dt);
        // Replaces the pose the first step wrote back (x = 0.02). The velocity is kept, so the
        // next step goes 1·0.02 from the new place and ends at (0.02, 5, 0).
        rb.Transform.Position = new Vector3(0, 5, 0);
        world.Step(Dt);
        Assert.Equal(new Vector3(Dt, 5, 0), rb.Transform.Position);
    }

    [Fact]
    public void Standing_colliders_follow_their_transforms_and_scale()
    {
        using var host = new HeadlessHost();
        var shelf = Bodies.Box(new Vector3(0, -10, 0), new Vector3(2, 1, 2), name: "shelf");
        var rb = Bodies.Ball(new Vector3(0, 3, 0));
        // This tick runs with the shelf still at −10, so the changes below must reach a collider
        // that has already been through a tick.
        host.Tick();
        shelf.Transform.Position = new Vector3(0, 1, 0);
        // Height 1 scaled by 2 puts the top one unit above the centre, at y = 2; the ball's radius
        // of 0.25 makes the resting height 2.25.
        shelf.Transform.LocalScale = new Vector3(1, 2, 1);
        host.RunFor(2f);
        // The shelf now reaches up to 1 + 1: the ball rests on it, not on its old place.
        Assert.Equal(2.25f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_copy_put_in_another_world_mid_flight_flies_the_same_path_step_for_step()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var hidden = SceneManager.CreateScene("Prediction");
        var ball = Bodies.Ball(new Vector3(0, 2, 0));
        ball.Velocity = new Vector3(2, 7, 4);
        ball.AngularVelocity = new Vector3(0, 3, 0);
        for (int i = 0; i < 10; i++) world.Step(Dt);

        var copy = EngineObject.Instantiate(ball);
        SceneManager.MoveGameObjectToScene(copy.GameObject, hidden);
        // Both velocities are assigned again after the move, so the copy starts its flight with
        // exactly the ball's motion.
        copy.Velocity = ball.Velocity;
        copy.AngularVelocity = ball.AngularVelocity;
        var predicted = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            // The copy flies all 40 steps ahead while the ball's own world stands still. The ball
            // then repeats them and is compared without a tolerance, so the smallest difference in
            // state fails the test.
            PhysicsEngine.WorldOf(hidden).Step(Dt);
            predicted.Add(copy.Transform.Position);
        }
        for (int i = 0; i < 40; i++)
        {
            world.Step(Dt);
            Assert.Equal(predicted[i], ball.Transform.Position);
        }
    }

    [Fact]
    public void Automatic_stepping_switched_off_leaves_worlds_to_be_stepped_by_hand()
    {
        using var host = new HeadlessHost();
        var rb = Bodies.Ball(new Vector3(0, 10, 0));
        PhysicsEngine.AutoSimulation = false;
        host.RunFor(1f);
        Assert.Equal(10f, rb.Transform.Position.Y);

        // One step is enough to see: the ball drops by 9.81·0.02² ≈ 0.004.
        PhysicsEngine.WorldOf(SceneManager.ActiveScene).Step(0.02f);
        Assert.True(rb.Transform.Position.Y < 10f);
    }
}
