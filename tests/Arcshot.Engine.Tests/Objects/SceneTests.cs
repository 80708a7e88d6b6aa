/*
 * Covers scene loading in steps, extra scenes with their own physics world, and the error for an
 * unknown name. The main test defines a scene from four steps, ticks the host until the load
 * operation is done, and compares progress, the fate of the old objects and the order of
 * callbacks. The static SceneManager calls act on the engine of the host made at the top of each
 * test.
 */
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Objects;

public class SceneTests
{
    [Fact]
    public void Async_load_reports_real_progress_then_replaces_the_scene_creating_everything_before_starting()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var scenes = host.Engine.Scenes;
        var def = scenes.Define("Game");
        for (int i = 0; i < 4; i++)
        {
            // The step runs later, during loading, and a lambda would share the loop variable and
            // see 4 by then; the local copy keeps 0 to 3.
            int n = i;
            def.Step($"part {n}", _ => Recorder.On(new GameObject($"o{n}"), $"o{n}", log));
        }
        var old = new GameObject("old");
        Recorder.On(old, "old", log);
        var kept = new GameObject("kept");
        scenes.KeepAcrossScenes(kept);
        host.Tick();
        log.Clear();

        var op = SceneManager.LoadSceneAsync("Game");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            host.Tick();
            progress.Add(op.Progress);
        }
        // Building fills the first 0.9 in equal shares, 0.9 / 4 = 0.225 per step with one step a
        // frame. The fifth tick activates the scene and reports 1.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, progress.Select(p => MathF.Round(p, 4)));
        Assert.False(old.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Same(op.Scene, SceneManager.ActiveScene);

        // Nothing of the new scene was created while it was building; at activation all are created
        // (in order) before any first activation.
        var firstStart = log.FindIndex(l => l.EndsWith(".Start", StringComparison.Ordinal));
        var lastAwake = log.FindLastIndex(l => l.EndsWith(".Awake", StringComparison.Ordinal));
        // An index of -1 means no Start has been logged yet, which is allowed: the starts may wait
        // for the next tick.
        Assert.True(lastAwake < firstStart || firstStart < 0);
        Assert.Equal(5, log.Count(l => l == "old.Update")); // four building frames and the activating one
        Assert.Contains("old.Destroy", log);
        host.Tick();
        Assert.Equal(new[] { "o0.Start", "o1.Start", "o2.Start", "o3.Start" }, log.Where(l => l.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Extra_scene_gets_its_own_physics_world_and_objects_can_move_into_it()
    {
        using var host = new HeadlessHost();
        // The factory has to be in place before CreateScene. Putting the scene's name in the
        // result shows which scene it was called for.
        host.Engine.Scenes.PhysicsWorldFactory = s => new List<string> { s.Name };
        var prediction = SceneManager.CreateScene("Prediction");
        Assert.Equal(new List<string> { "Prediction" }, prediction.PhysicsWorld);
        var go = new GameObject("copy");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        // Only the root is passed; its child must change scene with it.
        SceneManager.MoveGameObjectToScene(go, prediction);
        Assert.Same(prediction, child.Scene);
        Assert.Contains(go, prediction.RootObjects);
        Assert.DoesNotContain(go, SceneManager.ActiveScene.RootObjects);
        Assert.True(go.ActiveInHierarchy);
    }

    [Fact]
    public void Loading_an_unknown_scene_says_which()
    {
        using var host = new HeadlessHost();
        // The name is checked in the call itself, so the error does not wait for a tick or hide in
        // the returned operation.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
