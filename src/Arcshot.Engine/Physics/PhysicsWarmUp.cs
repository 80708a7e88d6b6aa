using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arcshot.Engine.Physics;

/// <summary>
/// Runs the physics library once on a small world of its own: a ball and a capsule dropped on a box
/// until they rest on it. The library's code is made ready the first time it runs (some 50–60 ms
/// here); doing that at start-up, beside the window's opening, keeps it off the game scene's first
/// frames. <see cref="Start"/> runs it on a worker while the game has time to spare (the boot
/// screen's wait); the game's worlds wait for it before they are made, get bodies or step, so the
/// library never runs on two threads at once. The world is thrown away.
/// </summary>
public static class PhysicsWarmUp
{
    static Task? running;

    /// <summary>Starts the warm-up on a worker, once per process. Call it from the main thread.</summary>
    public static void Start() => running ??= Task.Run(Run);

    /// <summary>Blocks until a started warm-up has finished; returns at once when none is running.</summary>
    internal static void WaitIfRunning()
    {
        var task = running;
        if (task is null || task.IsCompleted) return;
        try { task.Wait(); }
        catch (AggregateException) { /* a failed warm-up only means the game's first step does the work */ }
    }

    public static void Run()
    {
        using var world = new World { Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.3f));
        ball.Position = new JVector(0, 1.5f, 0);
        var figure = world.CreateRigidBody();
        figure.AddShape(new CapsuleShape(0.3f, 1f));
        figure.Position = new JVector(1f, 2f, 0);
        for (int i = 0; i < 60; i++) world.Step(1f / 50f, multiThread: false);
        world.Clear();
    }
}
