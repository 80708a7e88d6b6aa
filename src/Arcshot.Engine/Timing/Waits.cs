namespace Arcshot.Engine;

/// <summary>Something a routine can wait on until it is done (a scene load, a template load, another routine).</summary>
public interface IWait
{
    bool IsDone { get; }
}

/// <summary>Waits N seconds of game time: the routine resumes in the first frame at which that much game time has passed.
/// Immutable, so one instance can be kept and yielded again without allocating.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The length of the wait; settable, so that a routine begun again can reuse its wait.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first frame at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame at which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
