using System.Numerics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;

namespace Arcshot.Engine.Tests.Physics;

/// <summary>
/// A scene's physics world goes with its scene: released when another scene takes its place, when a
/// scene made beside it is unloaded and when the engine shuts down, while the worlds that stay (the
/// new scene's, the one kept across scenes) step on.
/// </summary>
public class SceneWorldReleaseTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Define("Court").Step("floor and ball", _ =>
        {
            Bodies.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
            Bodies.Ball(new Vector3(0, 2, 0));
        });
        host.Engine.Scenes.Define("Home").Step("ball", _ => Bodies.Ball(new Vector3(0, 5, 0), name: "home ball"));
        return host;
    }

    [Fact]
    public void Leaving_a_scene_or_unloading_one_made_beside_it_releases_its_world_and_the_others_step_on()
    {
        using var host = Host();
        var court = host.Engine.Scenes.LoadScene("Court");
        var kept = Bodies.Ball(new Vector3(3, 5, 0), name: "kept");
        SceneManager.KeepAcrossScenes(kept.GameObject);
        var hidden = SceneManager.CreateScene("Prediction");
        var preview = Bodies.Ball(new Vector3(0, 2, 0), name: "preview");
        SceneManager.MoveGameObjectToScene(preview.GameObject, hidden);
        host.Tick();
        var courtWorld = PhysicsEngine.WorldOf(court);
        var hiddenWorld = PhysicsEngine.WorldOf(hidden);
        Assert.Equal((2, 1), (courtWorld.ColliderCount, hiddenWorld.ColliderCount));

        host.Engine.Scenes.UnloadScene(hidden);
        Assert.True(hiddenWorld.IsDisposed);
        Assert.Null(preview.World);
        Assert.False(courtWorld.IsDisposed);

        var home = host.Engine.Scenes.LoadScene("Home");
        Assert.True(courtWorld.IsDisposed);
        Assert.Equal((0, 0), (courtWorld.ColliderCount, courtWorld.RigidbodyCount));
        var homeWorld = PhysicsEngine.WorldOf(home);
        Assert.False(homeWorld.IsDisposed);
        Assert.False(kept.World!.IsDisposed);

        // The new scene's ball and the kept one fall; the released world steps no more, even by hand.
        var homeBall = home.RootObjects.Single(g => g.Name == "home ball").GetComponent<Rigidbody>()!;
        float keptY = kept.Transform.Position.Y;
        host.RunFor(0.5f);
        Assert.True(homeBall.Transform.Position.Y < 5f - 0.5f, $"the new scene's ball at {homeBall.Transform.Position.Y}");
        Assert.True(kept.Transform.Position.Y < keptY - 0.5f, $"the kept ball at {kept.Transform.Position.Y}");
        courtWorld.Step(0.02f);
        Assert.True(courtWorld.IsDisposed);
    }

    [Fact]
    public void Shutting_the_engine_down_releases_every_world_left()
    {
        PhysicsWorld active, kept;
        using (var host = Host())
        {
            active = PhysicsEngine.WorldOf(host.Engine.Scenes.LoadScene("Court"));
            var ball = Bodies.Ball(Vector3.Zero, name: "kept");
            SceneManager.KeepAcrossScenes(ball.GameObject);
            host.Tick();
            kept = ball.World!;
            Assert.NotSame(active, kept);
            Assert.False(active.IsDisposed || kept.IsDisposed);
        }
        Assert.True(active.IsDisposed);
        Assert.True(kept.IsDisposed);
    }
}
