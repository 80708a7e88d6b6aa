using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script;
using Script.Common;
using Script.SObject;

/// <summary>Applies to a ball the force a caller is about to apply to the real one (the twist of a shot).</summary>
public delegate void BallForceAction(Ball ball, Vector2 vector);

/// <summary>
/// The trajectory preview, and the stepper of the court's physics. At creation it switches the
/// engine's automatic stepping off and from then on steps the court's world once per fixed step. It
/// keeps a hidden scene "Prediction" with invisible copies of the court's solid obstacles; each
/// <see cref="predict"/> drops a fresh copy of the ball there, applies the caller's force to it, steps
/// the hidden world through <see cref="maxIterations"/> spans of <see cref="timeStepSimulation"/> and
/// draws the line through the copy's positions, one point per span.
/// <para>
/// The line is what the player aims with, so the copy flies the way the real ball will once the twist
/// is let go: at the court's fixed step at normal speed. A span that is a whole number of court steps
/// is flown in that many steps (a longer step would land the copy lower, by g·t·(Δt − court step)/2,
/// and find its contacts at other moments). A force the caller adds acts on the real ball through one
/// court step after the release, so the copy is given that same push: the force's impulse over one
/// court step (likewise for a torque), whatever the length of the copy's steps.
/// </para>
/// </summary>
public sealed class PredictionManager : Singleton<PredictionManager>
{
    public const string PredictionSceneName = "Prediction";

    /// <summary>The solid objects mirrored in the hidden world.</summary>
    public List<ObstaclePrefab> obstacles = new();
    /// <summary>Line points per prediction.</summary>
    public int maxIterations = 50;
    /// <summary>Seconds of flight per line point (flown in court steps when it is a whole number of them).</summary>
    public float timeStepSimulation = 0.04f;
    /// <summary>The obstacle copies in the hidden world.</summary>
    public List<GameObject> dummyObstacles = new();

    [NonSerialized] Scene? currentScene;
    [NonSerialized] Scene? predictionScene;
    [NonSerialized] PhysicsWorld? currentPhysicsScene;
    [NonSerialized] PhysicsWorld? predictionPhysicsScene;
    [NonSerialized] LineRenderer? lineRenderer;
    [NonSerialized] GameObject? dummy;
    [NonSerialized] float courtStep;

    /// <summary>The active scene when the preview was created.</summary>
    public Scene? CurrentScene => currentScene;
    /// <summary>The hidden scene of the obstacle copies.</summary>
    public Scene? PredictionScene => predictionScene;
    public PhysicsWorld? CurrentPhysicsScene => currentPhysicsScene;
    public PhysicsWorld? PredictionPhysicsScene => predictionPhysicsScene;
    /// <summary>The line drawer on this object, or none (a bare preview draws nothing).</summary>
    public LineRenderer? Line => lineRenderer;

    /// <summary>
    /// The court's fixed step as it runs at normal speed (taken when the preview is made, while time runs
    /// normally): the step through which a force added at the twist's release acts on the real ball.
    /// </summary>
    public float CourtStep => courtStep;

    /// <summary>
    /// How many hidden steps make one line point's span: the span in court steps, rounded, at least one.
    /// </summary>
    public int StepsPerPoint => courtStep > 0f ? Math.Max(1, (int)MathF.Round(timeStepSimulation / courtStep)) : 1;

    /// <summary>Shows or hides the predicted path.</summary>
    public bool LineRender
    {
        set { if (lineRenderer is not null) lineRenderer.Enabled = value; }
    }

    protected override void Awake()
    {
        PhysicsEngine.AutoSimulation = false;
        currentScene = SceneManager.ActiveScene;
        currentPhysicsScene = PhysicsEngine.WorldOf(currentScene);
        predictionScene = SceneManager.CreateScene(PredictionSceneName);
        predictionPhysicsScene = PhysicsEngine.WorldOf(predictionScene);
        lineRenderer = GetComponent<LineRenderer>();
        courtStep = Time.FixedDeltaTime;
    }

    protected override void FixedUpdate()
    {
        if (IsValid(currentPhysicsScene)) currentPhysicsScene!.Step(Time.FixedDeltaTime);
    }

    protected override void OnDestroy() => killAllObstacles();

    static bool IsValid(PhysicsWorld? world) => world is not null && world.Scene.IsLoaded;

    /// <summary>Builds the hidden, invisible copies of the obstacles that carry colliders.</summary>
    public void copyAllObstacles()
    {
        if (predictionScene is null) return;
        foreach (var entry in obstacles)
        {
            var template = entry.prefab;
            if (template is null || template.GetComponentInChildren<Collider>(includeInactive: true) is null) continue;
            var copy = Instantiate(template);
            copy.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
            copy.Transform.LocalScale *= entry.scale;
            foreach (var renderer in copy.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = false;
            SceneManager.MoveGameObjectToScene(copy, predictionScene);
            dummyObstacles.Add(copy);
        }
    }

    /// <summary>Destroys the obstacle copies.</summary>
    public void killAllObstacles()
    {
        foreach (var copy in dummyObstacles) Destroy(copy);
        dummyObstacles.Clear();
    }

    /// <summary>
    /// Predicts the flight of <paramref name="subject"/> (a ball in flight) if
    /// <paramref name="ballForceAction"/> were applied to it now with <paramref name="vectorAction"/>,
    /// and sets the line to the path.
    /// </summary>
    public void predict(GameObject subject, BallForceAction ballForceAction, Vector2 vectorAction)
    {
        if (!IsValid(currentPhysicsScene) || !IsValid(predictionPhysicsScene)) return;
        if (!dummy.Alive())
        {
            var t = subject.Transform;
            dummy = Instantiate(subject, t.Position, t.Rotation);
            SceneManager.MoveGameObjectToScene(dummy, predictionScene!);
        }
        var ball = dummy.GetComponent<Ball>();
        var body = dummy.GetComponent<Rigidbody>();
        var subjectBody = subject.GetComponent<Rigidbody>();
        if (body is not null && subjectBody is not null) body.Velocity = subjectBody.Velocity;
        if (ball is not null)
        {
            ballForceAction(ball, vectorAction);
            if (body is not null) PushAsTheCourtWill(body);
        }

        int n = Math.Max(0, maxIterations);
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = 0;
            lineRenderer.PositionCount = n;
        }
        var world = predictionPhysicsScene!;
        var dummyTransform = dummy.Transform;
        int steps = StepsPerPoint;
        float step = timeStepSimulation / steps;
        for (int i = 0; i < n; i++)
        {
            for (int s = 0; s < steps; s++) world.Step(step);
            lineRenderer?.SetPosition(i, dummyTransform.Position);
        }
        Destroy(dummy);
    }

    /// <summary>Turns the force and torque waiting for the next hidden step into their impulses over one court step.</summary>
    void PushAsTheCourtWill(Rigidbody body)
    {
        var force = body.PendingForce;
        if (force != Vector3.Zero)
        {
            body.AddForce(-force);
            body.AddForce(force * courtStep, ForceMode.Impulse);
        }
        var torque = body.PendingTorque;
        if (torque != Vector3.Zero)
        {
            body.AddTorque(-torque);
            body.AddTorque(torque * courtStep, ForceMode.Impulse);
        }
    }
}
