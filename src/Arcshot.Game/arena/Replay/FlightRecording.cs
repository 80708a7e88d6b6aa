using System.Numerics;
using Arcshot.Engine.Rendering;

namespace Script.Replay;

/// <summary>
/// One ball's flight as it happened: its position and rotation after every physics step from the
/// launch on, with each sample's flight time, the step at which the twist bent it and the one at
/// which it scored. Its arrays are made once, so recording allocates nothing; a flight longer than
/// <see cref="Capacity"/> steps keeps its first ones.
/// </summary>
public sealed class FlightRecording
{
    /// <summary>Samples kept: 20 s of flight at the normal step, longer than a flight lasts before its clock ends it.</summary>
    public const int Capacity = 1024;

    readonly Vector3[] positions = new Vector3[Capacity];
    readonly Quaternion[] rotations = new Quaternion[Capacity];
    readonly float[] times = new float[Capacity];

    /// <summary>Samples recorded; the first is the launch pose at time 0.</summary>
    public int Count { get; private set; }
    /// <summary>The sample at which the twist bent the flight, or −1.</summary>
    public int TwistIndex { get; private set; } = -1;
    /// <summary>The sample at which the ball scored, or −1.</summary>
    public int GoalIndex { get; private set; } = -1;
    /// <summary>The points the goal brought (0 without one).</summary>
    public int Points { get; private set; }
    /// <summary>The ball's look, to show the same ball again.</summary>
    public Mesh? Mesh { get; private set; }
    public Material? Material { get; private set; }
    public Vector3 Scale { get; private set; } = Vector3.One;

    public bool IsEmpty => Count == 0;
    public bool IsGoal => GoalIndex >= 0;
    public bool IsTwisted => TwistIndex >= 0;
    /// <summary>Flight seconds from the launch to the last sample.</summary>
    public float Duration => Count == 0 ? 0f : times[Count - 1];

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count);
    public ReadOnlySpan<Quaternion> Rotations => rotations.AsSpan(0, Count);
    public ReadOnlySpan<float> Times => times.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        TwistIndex = GoalIndex = -1;
        Points = 0;
        Mesh = null;
        Material = null;
        Scale = Vector3.One;
    }

    /// <summary>Starts a fresh flight with the ball's look.</summary>
    public void Begin(Mesh? mesh, Material? material, Vector3 scale)
    {
        Clear();
        Mesh = mesh;
        Material = material;
        Scale = scale;
    }

    /// <summary>Adds the pose at <paramref name="time"/> flight seconds; false once the buffer is full.</summary>
    public bool Add(float time, Vector3 position, Quaternion rotation)
    {
        if (Count == Capacity) return false;
        positions[Count] = position;
        rotations[Count] = rotation;
        times[Count] = time;
        Count++;
        return true;
    }

    /// <summary>The twist bent the flight after the last sample (its effect shows from the next one).</summary>
    public void MarkTwist()
    {
        if (TwistIndex < 0 && Count > 0) TwistIndex = Count - 1;
    }

    public void MarkGoal(int points)
    {
        if (GoalIndex >= 0 || Count == 0) return;
        GoalIndex = Count - 1;
        Points = points;
    }

    /// <summary>Makes this a copy of <paramref name="other"/>, in this one's own arrays.</summary>
    public void CopyFrom(FlightRecording other)
    {
        if (ReferenceEquals(other, this)) return;
        Count = other.Count;
        Array.Copy(other.positions, positions, Count);
        Array.Copy(other.rotations, rotations, Count);
        Array.Copy(other.times, times, Count);
        TwistIndex = other.TwistIndex;
        GoalIndex = other.GoalIndex;
        Points = other.Points;
        Mesh = other.Mesh;
        Material = other.Material;
        Scale = other.Scale;
    }

    /// <summary>
    /// Whether this flight makes a better "best shot" than <paramref name="best"/>: more points, and on
    /// equal points a twisted goal before one without the twist.
    /// </summary>
    public bool BeatsAsBest(FlightRecording best)
    {
        if (!IsGoal) return false;
        if (best.IsEmpty || !best.IsGoal) return true;
        if (Points != best.Points) return Points > best.Points;
        return IsTwisted && !best.IsTwisted;
    }

    /// <summary>
    /// The pose at <paramref name="time"/> flight seconds: exactly a recorded sample at its time,
    /// linear (position) and spherical (rotation) between two, held at the ends.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation, int Index) Sample(float time)
    {
        if (Count == 0) return (Vector3.Zero, Quaternion.Identity, -1);
        if (time <= times[0]) return (positions[0], rotations[0], 0);
        int last = Count - 1;
        if (time >= times[last]) return (positions[last], rotations[last], last);
        // Binary search for the last sample at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (times[lo] == time) return (positions[lo], rotations[lo], lo);
        float span = times[hi] - times[lo];
        float k = span > 0f ? (time - times[lo]) / span : 0f;
        return (Vector3.Lerp(positions[lo], positions[hi], k), Quaternion.Slerp(rotations[lo], rotations[hi], k), lo);
    }
}
