namespace Arcshot.Engine.Platform;

/// <summary>The local wall-clock time. The game's economy rules (daily reward, energy) read it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local time.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to: tests and the headless host use it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;
    public ManualClock() : this(new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now { get; private set; }

    public void Set(DateTime now) => Now = now;
    public void Advance(TimeSpan by) => Now += by;
    public void AdvanceSeconds(double seconds) => Now = Now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
