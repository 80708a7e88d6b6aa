/*
 * Checks the launch the ballistics solver gives a ball, against worked numbers and against the
 * physics world's own flight. A Rig holds the shooter, the release point, the target and a held
 * ball; Shot then frees the ball and sets its velocity, which the tests read back. The expected
 * arc has tan α = 2h/l + tan β, with h the target's height above the release point, l the
 * horizontal distance and β the 45° arrival angle.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;
using Script;

namespace Arcshot.Game.Tests.arena;

public class BallisticsTests
{
    /// <summary>
    /// The step handed to World.Step; the expected gap below the arc is proportional to it.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>A shooter's body facing +Z with its release point, and a held (kinematic) ball.</summary>
    sealed class Rig
    {
        public readonly GameObject Body = new("shooter");
        public readonly Transform Spawn;
        public readonly Transform Target;
        public readonly Ball Ball;
        public readonly Ballistics Solver;

        public Rig(Vector3 release, Vector3 target)
        {
            // The body stands on the ground under the release point and the spawn is its child, so
            // turning the body turns the shot.
            Body.Transform.Position = new Vector3(release.X, 0, release.Z);
            Spawn = new GameObject("spawn").Transform;
            Spawn.SetParent(Body.Transform, false);
            Spawn.LocalPosition = new Vector3(0, release.Y, 0);
            Target = new GameObject("target").Transform;
            Target.Position = target;
            var ball = new GameObject("ball");
            var rb = ball.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            Ball = ball.AddComponent<Ball>();
            ball.Transform.SetParent(Body.Transform, false);
            // The ball is held a little off the release point, so finding it exactly there after
            // Shot proves that it was moved.
            ball.Transform.LocalPosition = new Vector3(0.3f, release.Y - 0.2f, 0.2f);
            Solver = new Ballistics(Spawn, 45);
        }
    }

    /// <summary>
    /// For h = 1, l = 6: tan α = 2/6 + 1 = 1.333, so α = 53.13°. With v² = g·l² / (2·cos²α·(l·tan α
    /// - h)) = 353.16 / (0.72 × 7) = 70.07, the speed is 8.371.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 45.0f, 7.672f)]
    [InlineData(1f, 6f, 53.13f, 8.371f)]
    [InlineData(-1f, 6f, 33.69f, 7.142f)]
    public void The_error_free_launch_has_the_worked_elevation_and_speed(float h, float l, float degrees, float speed)
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var rig = new Rig(new Vector3(0, 2, 0), new Vector3(0, 2 + h, l));
        rig.Solver.Shot(rig.Ball, rig.Target, 0, 0);

        var v = rig.Ball.Rigidbody!.Velocity;
        Assert.Equal(speed, v.Length(), 3);
        Assert.Equal(degrees, MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI, 2);
        Assert.Equal(0f, v.X, 5);
        // Pitching up is a negative turn about X, read back in 0 to 360: 45° up shows as 315.
        Assert.Equal(360f - degrees, rig.Spawn.LocalEulerAngles.X, 2);
        // The ball left the hand for the top of the scene, at the release point, dynamic.
        Assert.Null(rig.Ball.Transform.Parent);
        Assert.Equal(rig.Spawn.Position, rig.Ball.Transform.Position);
        Assert.False(rig.Ball.Rigidbody.IsKinematic);
        Assert.Equal(-9.81f, rig.Solver.g);
        Assert.Equal(0.7853982f, rig.Solver.inAngleInRadian, 6);
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(1.5f, 9f)]
    [InlineData(-6f, 4f)]   // far below: 2h/l + tan β < 0, the elevation is mirrored upwards
    public void The_real_flight_passes_through_the_target_a_known_step_error_below_the_arc(float h, float l)
    {
        using var host = new HeadlessHost();
        // Leaves World.Step below as the only thing that moves the ball, so the elapsed time is
        // exactly n steps.
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var target = new Vector3(0, 10 + h, l);
        var rig = new Rig(new Vector3(0, 10, 0), target);
        rig.Solver.Shot(rig.Ball, rig.Target, 0, 0);
        var v0 = rig.Ball.Rigidbody!.Velocity;
        Assert.True(v0.Y > 0, "the shot goes upwards");

        // Step to the sample nearest the target's distance; the analytic arc passes the target there.
        float time = l / v0.Z;
        // For h = 0, l = 8 the forward speed is 6.264, so the flight takes 1.277 s, or 64 steps
        // (1.28 s), and the expected gap below the arc is 0.126.
        int n = (int)MathF.Round(time / Dt);
        for (int i = 0; i < n; i++) world.Step(Dt);
        float t = n * Dt;
        var analytic = rig.Spawn.Position + v0 * t + new Vector3(0, -9.81f, 0) * (t * t / 2f);
        var p = rig.Ball.Transform.Position;
        Assert.Equal(analytic.Z, p.Z, 3);
        // Semi-implicit Euler lies g·Δt·t/2 below the arc.
        Assert.Equal(analytic.Y - 9.81f * Dt * t / 2f, p.Y, 3);
        // Rounding to whole steps is off by half a step at most, so the distance covered in a full
        // step at a speed the ball cannot exceed is a sufficient bound.
        Assert.InRange(Vector3.Distance(analytic, target), 0, (v0.Length() + 9.81f * t) * Dt);
        // The slope on arrival is 2h/l - tan α, which is -1 unless the elevation was mirrored. For
        // h = -6, l = 4 the mirrored tan α is 2 and the slope -3 - 2 = -5, so that row is left
        // out.
        if (h >= 0)
        {
            // Arriving at 45° descending.
            var v = rig.Ball.Rigidbody.Velocity;
            Assert.Equal(-45f, MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI, 0);
        }
    }

    /// <summary>
    /// Accuracy is in degrees, positive towards +X, and the speed is multiplied by 1 + power. 8.371
    /// is the error-free speed for this same h = 1, l = 6.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, 1f)]
    [InlineData(-2f, 0.1f, -2f, 1.1f)]
    [InlineData(0f, -1f, 0f, 0f)]     // no speed: it drops from the release point
    public void Accuracy_turns_the_heading_and_power_scales_the_speed(float accuracy, float power, float yaw, float speedFactor)
    {
        using var host = new HeadlessHost();
        var rig = new Rig(new Vector3(0, 2, 0), new Vector3(0, 3, 6));
        rig.Solver.Shot(rig.Ball, rig.Target, accuracy, power);
        var v = rig.Ball.Rigidbody!.Velocity;
        Assert.Equal(8.371f * speedFactor, v.Length(), 3);
        // A ball without speed has no heading to measure; the release point's yaw is still
        // checked, with -2 read back as 358.
        if (speedFactor > 0) Assert.Equal(yaw, MathF.Atan2(v.X, v.Z) * 180f / MathF.PI, 3);
        Assert.Equal(Arcshot.Engine.Mathematics.Rotation.Wrap360(yaw), rig.Spawn.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void The_heading_comes_from_the_body_not_from_the_target()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(new Vector3(0, 2, 0), new Vector3(0, 3, 6));
        // The target moves to the side at the same height and distance, while the body still faces
        // +Z.
        rig.Target.Position = new Vector3(6, 3, 0);
        rig.Solver.Shot(rig.Ball, rig.Target, 0, 0);
        Assert.Equal(0f, rig.Ball.Rigidbody!.Velocity.X, 4);

        var second = new Rig(new Vector3(0, 2, 0), new Vector3(6, 3, 0));
        second.Body.Transform.Rotation = Arcshot.Engine.Mathematics.Rotation.Euler(0, 90, 0);
        second.Solver.Shot(second.Ball, second.Target, 0, 0);
        var v = second.Ball.Rigidbody!.Velocity;
        Assert.Equal(0f, v.Z, 4);
        Assert.True(v.X > 0);
    }
}
