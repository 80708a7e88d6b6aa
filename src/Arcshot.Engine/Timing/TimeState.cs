namespace Arcshot.Engine;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and real time. Inside a fixed step,
/// <see cref="DeltaTime"/> is the fixed step's length.
/// </summary>
public sealed class TimeState
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal bool inFixedStep;
    internal int frameCount;
    internal double fixedAccumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The length of a fixed step in game seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 1e-5f ? value : 1e-5f;
    }

    /// <summary>The longest real frame the game time follows; longer stalls are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// While set, game time stands still: no game seconds pass, no fixed step runs (so physics and
    /// fixed-step callbacks wait), frame callbacks see a zero <see cref="DeltaTime"/>, and waiting
    /// routines wait. Real time, input, the UI and real-time tweens go on. It is neither a pause
    /// (which lets flights run) nor a time scale (which the twist owns and which is kept as it is):
    /// an instant replay holds the live round with it and lets go to carry on exactly where it was.
    /// </summary>
    public bool IsHeld { get; set; }

    /// <summary>The most fixed steps one frame runs; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;
    public float UnscaledDeltaTime => unscaledDeltaTime;
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    public float FixedTime => (float)fixedTime;
    /// <summary>The game time up to which fixed steps have run, in double precision.</summary>
    public double FixedTimeAsDouble => fixedTime;
    public int FrameCount => frameCount;
    public bool InFixedStep => inFixedStep;
}

/// <summary>The running game's time, reached statically.</summary>
public static class Time
{
    static TimeState S => Engine.Current.Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeSinceStart => S.Time;
    public static float UnscaledTime => S.UnscaledTime;
    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }
}
