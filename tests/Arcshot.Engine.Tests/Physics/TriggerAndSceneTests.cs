/*
 * Checks what triggers report and which world a body belongs to. BallThroughZone sends a ball
 * through a trigger box whose TriggerLog collects the reports, and the trigger tests vary what
 * happens along that flight. The other tests move, copy, deactivate or reparent a body, then look
 * at its World, its velocity or position and the counts of the worlds involved. Some let the host
 * step the worlds; the others switch AutoSimulation off and step by hand.
 */
using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

public class TriggerAndSceneTests
{
    /// <summary>
    /// The zone reaches from x = −0.5 to 0.5 and the ball has radius 0.25, so at 5 units a second
    /// it touches at x = −0.75 after 0.25 s and is clear at 0.75 after 0.55 s. Runs of 1.2 s
    /// therefore cover both reports. Without gravity the ball stays on the axis.
    /// </summary>
    static (TriggerLog Log, Rigidbody Ball) BallThroughZone()
    {
        var zone = Bodies.Box(Vector3.Zero, new Vector3(1, 1, 1), trigger: true, name: "zone");
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ball = Bodies.Ball(new Vector3(-2, 0, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5, 0, 0);
        return (log, ball);
    }

    [Fact]
    public void A_trigger_reports_one_enter_and_one_leave_per_body_without_pushing_it()
    {
        using var host = new HeadlessHost();
        var (log, ball) = BallThroughZone();
        // A second collider on the ball: still one body.
        ball.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        host.RunFor(1.2f);
        Assert.Equal(new[] { "enter ball", "leave ball" }, log.Events);
        // Compared exactly: a solid box would have changed the velocity, a trigger must not.
        Assert.Equal(new Vector3(5, 0, 0), ball.Velocity);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        using var host = new HeadlessHost();
        var (log, _) = BallThroughZone();
        // A second listener on the same zone object. Its hook throws on enter; the exception must
        // end up as a message in the engine's log, not come out of RunFor, and the other listener
        // must still get both reports.
        var first = log.GameObject.AddComponent<TriggerLog>();
        first.OnEnter = _ => throw new InvalidOperationException("listener fault");
        var errors = new List<string>();
        host.Engine.Log.MessageReceived += m => errors.Add(m.Text);
        host.RunFor(1.2f);
        Assert.Equal(new[] { "enter ball", "leave ball" }, log.Events);
        Assert.Contains(errors, e => e.Contains("listener fault"));
    }

    [Fact]
    public void A_body_destroyed_inside_a_zone_leaves_no_report_and_destroying_twice_is_harmless()
    {
        using var host = new HeadlessHost();
        var (log, ball) = BallThroughZone();
        // Stops at the enter report, while the ball is still inside the zone.
        host.RunUntil(() => log.Events.Count == 1);
        EngineObject.Destroy(ball.GameObject);
        EngineObject.Destroy(ball.GameObject);
        host.Tick();
        EngineObject.Destroy(ball.GameObject);
        // Half a second would carry the ball 2.5 units, well past the zone, so a leave report
        // would have come by now if the destroyed body still made one.
        host.RunFor(0.5f);
        Assert.Equal(new[] { "enter ball" }, log.Events);
        Assert.Equal(1, PhysicsEngine.WorldOf(SceneManager.ActiveScene).ColliderCount);
    }

    [Fact]
    public void Trigger_reports_of_a_hand_step_in_a_fixed_step_come_after_the_fixed_step_callbacks()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var (log, _) = BallThroughZone();
        var stepper = new GameObject("stepper").AddComponent<HandStepper>();
        // The stepper writes into the trigger log's own list, so marks and reports share one
        // order.
        stepper.Log = log.Events;
        host.RunFor(1.2f);
        int enter = log.Events.IndexOf("enter ball");
        // IndexOf gives −1 for a missing report, so enter > 0 covers that case and also keeps the
        // index enter − 1 valid.
        Assert.True(enter > 0 && log.Events[enter - 1] == "fixed", string.Join(",", log.Events));
        Assert.Contains("leave ball", log.Events);
    }

    /// <summary>
    /// Steps the world of its own scene from FixedUpdate. It relies on AutoSimulation being off,
    /// since the engine would otherwise step the same world too.
    /// </summary>
    sealed class HandStepper : Behaviour
    {
        public List<string>? Log;
        protected internal override void FixedUpdate()
        {
            PhysicsEngine.WorldOf(GameObject.Scene!).Step(Time.FixedDeltaTime);
            // The mark goes in after the step, and just while the list holds nothing but marks, so
            // marks end with the first report.
            if (Log is not null && Log.Count(e => e != "fixed") == 0) Log.Add("fixed");
        }
    }

    [Fact]
    public void Worlds_of_two_scenes_are_apart_and_a_moved_object_takes_its_body_along()
    {
        using var host = new HeadlessHost();
        Bodies.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        var hidden = SceneManager.CreateScene("Prediction");
        var ball = Bodies.Ball(new Vector3(0, 2, 0));
        ball.Velocity = new Vector3(1, 0, 0);
        host.Tick();
        SceneManager.MoveGameObjectToScene(ball.GameObject, hidden);

        Assert.Same(PhysicsEngine.WorldOf(hidden), ball.World);
        Assert.Equal(1f, ball.Velocity.X, 3);
        // Automatic stepping is on, so the hidden world runs too. In 1.5 s the ball falls about 11
        // units from y = 2, where the floor would have held it at 0.25.
        host.RunFor(1.5f);
        // No floor in the hidden world: it falls through where the floor is in the other.
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Equal(1, PhysicsEngine.WorldOf(SceneManager.ActiveScene).ColliderCount);
    }

    [Fact]
    public void A_copy_of_a_flying_ball_gets_its_own_body_with_the_same_state()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var ball = Bodies.Ball(new Vector3(0, 10, 0));
        ball.Velocity = new Vector3(2, 3, 0);
        for (int i = 0; i < 5; i++) world.Step(0.02f);

        var copy = EngineObject.Instantiate(ball);
        Assert.NotSame(ball, copy);
        Assert.Equal(ball.Velocity, copy.Velocity);
        Assert.Equal(2, world.RigidbodyCount);
        copy.Velocity = new Vector3(-2, 3, 0);
        EngineObject.Destroy(ball.GameObject);
        // Lets the destroyed ball go before the next step, so no step is taken while both balls
        // share a place. With automatic stepping off the tick doesn't move the copy.
        host.Tick();
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(1, world.RigidbodyCount);
        // From x = 0.2 back at 2 units a second: −0.2 after 0.2 s.
        Assert.Equal(-0.2f, copy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_deactivated_body_leaves_its_world_and_comes_back_with_its_velocity()
    {
        using var host = new HeadlessHost();
        PhysicsEngine.AutoSimulation = false;
        var world = PhysicsEngine.WorldOf(SceneManager.ActiveScene);
        var ball = Bodies.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 4);
        ball.GameObject.SetActive(false);
        Assert.Equal(0, world.RigidbodyCount);
        world.Step(0.02f);
        ball.GameObject.SetActive(true);
        world.Step(0.02f);
        // Just the step after reactivation counts: 4·0.02 = 0.08. A body that kept moving while
        // inactive would be at 0.16.
        Assert.Equal(0.08f, ball.Transform.Position.Z, 4);
    }
}

public class StrayBodyTests
{
    [Fact]
    public void A_body_put_under_an_object_of_another_scene_steps_with_that_scene()
    {
        using var host = new Arcshot.Engine.Hosting.HeadlessHost();
        var hidden = SceneManager.CreateScene("Prediction");
        var holder = new GameObject("holder");
        SceneManager.MoveGameObjectToScene(holder, hidden);
        var ball = Bodies.Ball(System.Numerics.Vector3.Zero);
        // Parenting is the sole link to the hidden scene; the ball itself is never moved there.
        // The active world is the one stepped next, and by the end of that step the ball must have
        // left it for the holder's world.
        ball.Transform.SetParent(holder.Transform, true);
        Arcshot.Engine.Physics.PhysicsEngine.AutoSimulation = false;
        Arcshot.Engine.Physics.PhysicsEngine.WorldOf(SceneManager.ActiveScene).Step(0.02f);
        Assert.Same(Arcshot.Engine.Physics.PhysicsEngine.WorldOf(hidden), ball.World);
        Assert.Equal(0, Arcshot.Engine.Physics.PhysicsEngine.WorldOf(SceneManager.ActiveScene).ColliderCount);
    }
}
