using Arcshot.Engine;
using Arcshot.Engine.Rendering;

namespace Script.Replay;

/// <summary>
/// Records the player's flights, one at a time, as they happen: the launch pose, then the pose after
/// every physics step until the flight ends, with the twist's and the goal's moments. Keeps the last
/// finished flight and the round's best shot (see <see cref="FlightRecording.BeatsAsBest"/>) in
/// buffers of its own, made once: a flight's end swaps or copies arrays and allocates nothing.
/// </summary>
public sealed class FlightRecorder : Behaviour
{
    const double Epsilon = 1e-6;

    FlightRecording recording = new(), last = new();
    readonly FlightRecording best = new();
    Ball? ball;
    double beganAt, steppedTo;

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
        beganAt = steppedTo = Engine.Current.Time.FixedTimeAsDouble;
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
        (last, recording) = (recording, last);
        recording.Clear();
        if (last.BeatsAsBest(best)) best.CopyFrom(last);
    }

    // Before each step the pose is the one the previous step left.
    protected override void FixedUpdate()
    {
        if (ball is null) return;
        if (!ball.Alive()) { ball = null; recording.Clear(); return; }
        if (steppedTo > beganAt + Epsilon && (float)(steppedTo - beganAt) > recording.Duration)
            recording.Add((float)(steppedTo - beganAt), ball.Transform.Position, ball.Transform.Rotation);
        steppedTo = Engine.Current.Time.FixedTimeAsDouble;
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
