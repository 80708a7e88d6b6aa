namespace Arcshot.Engine.Hosting;

/// <summary>
/// Measures what a stretch of steady-state work allocates on the calling thread.
/// <para>
/// The runtime does some one-off work of its own the first time a path runs (a lambda's cached delegate,
/// a lazily made comparer, a method promoted by tiered compilation), and on a loaded machine that can land
/// in any window, however long the warm-up was. Real per-frame allocation repeats in every window, so the
/// probe runs several windows back to back and reports the smallest: zero means the work itself allocates
/// nothing.
/// </para>
/// </summary>
public static class AllocationProbe
{
    /// <summary>The fewest bytes any of <paramref name="windows"/> runs of <paramref name="work"/> allocated.</summary>
    public static long SteadyBytes(Action work, int windows = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>The fewest bytes any of <paramref name="windows"/> runs of <paramref name="frames"/> frames allocated.</summary>
    public static long SteadyBytes(HeadlessHost host, int frames, int windows = 3) =>
        SteadyBytes(() => host.Frames(frames), windows);
}
