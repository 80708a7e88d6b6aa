namespace Arcshot.Engine.Platform;

/// <summary>The running game's wall clock, reached statically.</summary>
public static class Clock
{
    public static DateTime Now => Engine.Current.Clock.Now;
    public static long NowTicks => Engine.Current.Clock.Now.Ticks;
}
