/*
 * Checks that AllocationProbe reports memory allocated on every run of an action but not memory
 * allocated once.
 */
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Hosting;

public class AllocationProbeTests
{
    /// <summary>
    /// Storing the array in a static field keeps the allocation from being optimized away.
    /// </summary>
    static object? sink;

    [Fact]
    public void Work_that_allocates_every_time_is_reported_and_a_one_off_is_not()
    {
        Assert.True(AllocationProbe.SteadyBytes(() => sink = new byte[256]) >= 256);

        bool first = true;
        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            if (first) sink = new byte[256];
            first = false;
        }));
    }
}
