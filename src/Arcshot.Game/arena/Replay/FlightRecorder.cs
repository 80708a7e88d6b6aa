using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Replay;

/// <summary>
/// Records the player's flights, one at a time, as they happen: the launch pose, then the pose after
/// every physics step until the flight ends (taken once each fixed step is over, whoever stepped the
/// court in it), with the twist's and the goal's moments. Keeps the last
/// finished flight and the round's best shot (see <see cref="FlightRecording.BeatsAsBest"/>) in
/// buffers of its own, made once: a flight's end copies arrays and allocates nothing.
/// </summary>
public sealed class FlightRecorder : Behaviour
{
    const double Epsilon = 1e-6;

    readonly FlightRecording recording = new(), last = new();
    readonly FlightRecording best = new();
    Ball? ball;
    double beganAt;

    /// <summary>The last finished flight (empty before the first).</summary>
    public FlightRecording Last => last;
    /// <summary>The round's best shot so far (empty until a goal).</summary>
    public FlightRecording Best => best;
    /// <summary>The ball being recorded, if any.</summary>
    public Ball? Recording => ball.Alive() ? ball : null;

    /// <summary>Makes a recorder on an object of its own in the active scene.</summary>
    public static FlightRecorder Create() => new GameObject("FlightRecorder").AddComponent<FlightRecorder>();

    /// <summary>A round starts: no last flight and no best shot any more.</summary>
    public void ResetRound()
    {
        ball = null;
        recording.Clear();
        last.Clear();
        best.Clear();
    }

    /// <summary>The ball has just been launched: its flight is recorded from its pose now. A flight still recorded ends first.</summary>
    public void Begin(Ball launched)
    {
        if (ball is not null && !ReferenceEquals(ball, launched)) End(ball);
        ball = launched;
        var t = launched.Transform;
        recording.Begin(launched.GetComponent<MeshFilter>()?.SharedMesh, launched.GetComponent<MeshRenderer>()?.SharedMaterial, t.LocalScale);
        // Launched in a step's callbacks, the ball is stepped by that very step: its flight starts at the step before.
        var time = Engine.Current.Time;
        beganAt = time.InFixedStep ? time.FixedTimeAsDouble - time.FixedDeltaTime : time.FixedTimeAsDouble;
        recording.Add(0f, t.Position, t.Rotation);
    }

    public void MarkTwist(Ball twisted)
    {
        if (!ReferenceEquals(twisted, ball)) return;
        CatchUp();
        recording.MarkTwist();
    }

    public void MarkGoal(Ball scored, int points)
    {
        if (!ReferenceEquals(scored, ball)) return;
        CatchUp();
        recording.MarkGoal(points);
    }

    /// <summary>The flight has ended: it becomes the last flight, and the best shot when it beats it.</summary>
    public void End(Ball landed)
    {
        if (!ReferenceEquals(landed, ball)) return;
        CatchUp();
        ball = null;
        // Copied, not swapped: the offers hold on to the last flight's buffer.
        last.CopyFrom(recording);
        recording.Clear();
        if (last.BeatsAsBest(best)) best.CopyFrom(last);
    }

    protected override void OnEnable() => FlightRecorderSystem.For(Engine.Current).Add(this);

    protected override void OnDisable() => FlightRecorderSystem.For(Engine.Current).Remove(this);

    /// <summary>A fixed step has run, its callbacks and the court's physics step with it: the pose it left is taken.</summary>
    internal void AfterStep()
    {
        if (ball is null) return;
        if (!ball.Alive()) { ball = null; recording.Clear(); return; }
        CatchUp();
    }

    /// <summary>Adds the pose of the latest step when it is not yet in (a moment reported between two steps' callbacks).</summary>
    void CatchUp()
    {
        if (ball is null || !ball.Alive()) return;
        double now = Engine.Current.Time.FixedTimeAsDouble;
        if (now > beganAt + Epsilon && (float)(now - beganAt) > recording.Duration + 1e-5f)
            recording.Add((float)(now - beganAt), ball.Transform.Position, ball.Transform.Rotation);
    }
}

/// <summary>Tells the live recorders of an engine when each fixed step is over (after its callbacks and its physics).</summary>
public sealed class FlightRecorderSystem : IEngineSystem
{
    readonly List<FlightRecorder> recorders = new(2);

    /// <summary>The engine's one system, made and added on first use: do it before the first frame (the installer does).</summary>
    public static FlightRecorderSystem For(Engine engine)
    {
        if (engine.GetSystem<FlightRecorderSystem>() is { } made) return made;
        var system = new FlightRecorderSystem();
        engine.AddSystem(system);
        return system;
    }

    public void Add(FlightRecorder recorder)
    {
        if (!recorders.Contains(recorder)) recorders.Add(recorder);
    }

    public void Remove(FlightRecorder recorder) => recorders.Remove(recorder);

    void IEngineSystem.OnFixedStep(float deltaTime)
    {
        for (int i = 0; i < recorders.Count; i++) recorders[i].AfterStep();
    }
}
