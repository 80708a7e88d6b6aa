namespace Arcshot.TestSupport;

/// <summary>Bytes a piece of work allocates on the calling thread, measured so that other threads cannot skew it.</summary>
public static class AllocationWindows
{
    /// <summary>
    /// The least that <paramref name="window"/> allocated over <paramref name="windows"/> runs, counting
    /// only the runs no collection ran through: a collection made by another thread in the middle of a
    /// run can leave this thread's count a little off. <see cref="long.MaxValue"/> when every run saw one.
    /// Stops early at a run that allocated nothing.
    /// </summary>
    public static long Least(int windows, Action window)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least != 0; w++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) least = Math.Min(least, bytes);
        }
        return least;
    }

    /// <summary>
    /// As the other overload, for work that can be measured only once per set-up (a first use, a
    /// destruction): <paramref name="setUp"/> runs before each window, outside the count.
    /// </summary>
    public static long Least(int windows, Action setUp, Action window)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least != 0; w++)
        {
            setUp();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) least = Math.Min(least, bytes);
        }
        return least;
    }
}
