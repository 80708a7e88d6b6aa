using System.Collections;
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Script.Assets.Look;
using Script.Camera;

namespace Script.Showcase;

/// <summary>
/// A demonstration of the court as a player sees it, for screenshots and eyeballing the look: once the
/// game scene is up it puts the camera in the home view, on a shooter (with a goal's points floating
/// up), or behind a ball in flight with
/// the trajectory preview showing. Asked for on the desktop's command line; the game itself never uses it.
/// </summary>
public sealed class CourtViewDemo : Behaviour
{
    public enum View { Home, Shooter, Flight, Court }

    /// <summary>Where the demo shooter stands: a training spot a little to the left of straight ahead.</summary>
    public static readonly Vector3 ShooterSpot = new(-2.2f, 0f, -8.2f);

    public View view;

    /// <summary>Arranges for the demonstration to start when the game scene becomes active.</summary>
    public static void Arm(Engine engine, View view, string gameScene)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name != gameScene) return;
            new GameObject("CourtViewDemo").AddComponent<CourtViewDemo>().view = view;
        };
    }

    public static bool TryParse(string text, out View view) => Enum.TryParse(text, ignoreCase: true, out view);

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        // The scene's own first frame comes first.
        yield return null;
        var camera = Engine.Current.FindObjectOfType<CameraController>();
        var preview = Engine.Current.FindObjectOfType<PredictionManager>();
        if (camera is null) yield break;
        // A picture of the court: the game's popups and their darkening are put away.
        Engine.Current.FindObjectOfType<GameUIScene>()?.GameObject.SetActive(false);
        preview?.copyAllObstacles();
        if (view == View.Court) yield break; // the scene's own camera pose
        if (view == View.Home)
        {
            camera.GoToHome();
            yield break;
        }
        var arena = Engine.Current.FindObjectOfType<Arena>();
        var shooter = arena?.CreatePlayer("player", 0) ?? new GameObject("Shooter");
        var goal = camera.targetGoal?.Position ?? CameraPoses.Goal;
        shooter.Transform.Position = ShooterSpot;
        shooter.Transform.Rotation = Rotation.LookRotation(new Vector3(goal.X - ShooterSpot.X, 0, goal.Z - ShooterSpot.Z));
        camera.SetOnPlayer(shooter.Transform);
        if (view == View.Shooter)
        {
            // A goal's points floating up over the basket.
            yield return new WaitForSeconds(0.7f);
            arena?.ShowScore(25, 0);
            yield break;
        }
        if (Resources.Load(Script.Assets.Court.CourtContent.Ball) is not { } ballTemplate) yield break;

        yield return new WaitForSeconds(0.6f);
        var release = shooter.Transform.Find("UpperBody/SpawnBullPoint") ?? shooter.Transform;
        var ball = Instantiate(ballTemplate, release.Position, Quaternion.Identity).GetComponent<Ball>();
        if (ball?.Rigidbody is not { } body) yield break;
        // A drag-free arc from the release point that drops through the hoop.
        var d = goal - release.Position;
        const float time = 1.15f, g = -9.81f;
        body.IsKinematic = false;
        body.Velocity = new Vector3(d.X / time, (d.Y - 0.5f * g * time * time) / time, d.Z / time);
        camera.SetOnBall(ball);
        yield return new WaitForSeconds(0.3f);
        if (preview is null) yield break;
        preview.LineRender = true;
        ball.TrailCreate();
        // Held twist: time slows and the path of a shot bent and lifted a little shows, every frame.
        Time.TimeScale = 0.05f;
        Time.FixedDeltaTime = 0.001f;
        var twist = new Vector2(0.25f, 0.2f);
        while (ball.Alive())
        {
            preview.predict(ball.GameObject, Lift, twist);
            yield return null;
        }
    }

    /// <summary>The demonstration's twist: the sideways bend and the lift of a twisted shot.</summary>
    static void Lift(Ball ball, Vector2 twist)
    {
        var body = ball.Rigidbody!;
        var v = body.Velocity;
        float speed = v.Length();
        ball.Transform.Rotation = Rotation.LookRotation(v, Vector3.UnitY) * Rotation.Euler(0, twist.X * 10f, 0);
        body.Velocity = ball.Transform.Forward * speed;
        body.AddForce(new Vector3(0, twist.Y * 100f, 0));
    }
}
