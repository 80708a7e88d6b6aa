using System.Collections;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Script.Assets.Look;
using Script.Camera;
using Script.Replay;

namespace Script.Showcase;

/// <summary>
/// Demonstrations of the replay and the history for screenshots (<c>--view replay</c>, <c>--view history</c>):
/// a ball thrown from a training spot, bent by a twist halfway, recorded and played again with its path
/// and the twist's ring; or the history popup over home. The game itself never uses it.
/// </summary>
public sealed class ReplayViewDemo : Behaviour
{
    public bool history;

    public static void Arm(Engine engine, bool history, string gameScene)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name != gameScene) return;
            new GameObject("ReplayViewDemo").AddComponent<ReplayViewDemo>().history = history;
        };
    }

    protected override void Start() => StartRoutine(history ? History() : Replay());

    IEnumerator History()
    {
        GameUIScene? ui = null;
        while ((ui = Engine.Current.FindObjectOfType<GameUIScene>()) is null || ui.contextForPopup is not { ChildCount: > 1 }) yield return null;
        Engine.Current.Log.Info("ReplayViewDemo >> history from frame " + Time.FrameCount);
        ui.ShowHistoryPopup();
    }

    IEnumerator Replay()
    {
        yield return null;
        var camera = Engine.Current.FindObjectOfType<CameraController>();
        var arena = Engine.Current.FindObjectOfType<Arena>();
        if (camera is null || arena is null || Resources.Load(Script.Assets.Court.CourtContent.Ball) is not { } ballTemplate) yield break;
        Engine.Current.FindObjectOfType<GameUIScene>()?.GameObject.SetActive(false);
        var shooter = arena.CreatePlayer("player", 0);
        var goal = camera.targetGoal?.Position ?? CameraPoses.Goal;
        var spot = CourtViewDemo.ShooterSpot;
        shooter.Transform.Position = spot;
        shooter.Transform.Rotation = Rotation.LookRotation(new Vector3(goal.X - spot.X, 0, goal.Z - spot.Z));
        camera.SetOnPlayer(shooter.Transform);
        yield return new WaitForSeconds(0.6f);

        var recorder = FlightRecorder.Create();
        var director = ReplayDirector.Create();
        ReplayContent(director);
        var release = shooter.Transform.Find("UpperBody/SpawnBullPoint") ?? shooter.Transform;
        var ball = Instantiate(ballTemplate, release.Position, Quaternion.Identity).GetComponent<Ball>();
        if (ball?.Rigidbody is not { } body) yield break;
        var d = goal - release.Position;
        const float time = 1.15f, g = -9.81f;
        body.IsKinematic = false;
        body.Velocity = new Vector3(d.X / time + 1.2f, (d.Y - 0.5f * g * time * time) / time, d.Z / time);
        recorder.Begin(ball);
        Engine.Current.Log.Info("ReplayViewDemo >> flight from frame " + Time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        // The twist halfway: a turn back towards the basket and a little lift.
        var v = body.Velocity;
        body.Velocity = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f));
        body.AddForce(new Vector3(0, 30f, 0));
        recorder.MarkTwist(ball);
        yield return new WaitForSeconds(0.55f);
        recorder.MarkGoal(ball, 20);
        yield return new WaitForSeconds(0.4f);
        recorder.End(ball);
        Engine.Current.Log.Info("ReplayViewDemo >> replay from frame " + Time.FrameCount);
        director.Play(recorder.Last, holdGame: true);
        // Loops, so that a screenshot at any later frame shows a replay in progress.
        while (true)
        {
            if (!director.IsPlaying) director.Play(recorder.Last, holdGame: true);
            yield return null;
        }
    }

    static void ReplayContent(ReplayDirector director) => Script.Templates.Rounds.ReplayContent.BuildScreen(director);
}
