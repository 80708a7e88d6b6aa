using System.Globalization;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The C heap's free pages go back to the system while the game runs, not only once after loading:
/// blocks freed between blocks still in use stay resident after <c>free</c>, which is how the game's
/// resident memory crept up while it stood on the home screen.
/// </summary>
public class NativeHeapTrimTests
{
    const int Blocks = 320, BlockBytes = 100 * 1024; // under glibc's mmap threshold: from an arena

    [Fact]
    public void Pages_freed_between_live_blocks_are_given_back_after_the_settle_within_a_trim_interval()
    {
        if (!NativeHeapTrimmer.CanTrim) return; // no glibc: nothing keeps free pages resident this way
        var settle = new MemorySettle(TimeSpan.FromMilliseconds(100));
        settle.SceneReady(0);
        Assert.NotNull(settle.Tick(MemorySettle.DelayFrames));

        // Blocks side by side, every other one freed: gaps inside the heap that free() cannot hand back.
        var fill = new byte[BlockBytes];
        Array.Fill(fill, (byte)0x5A);
        var blocks = new IntPtr[Blocks];
        for (int i = 0; i < Blocks; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(BlockBytes); // malloc
            Marshal.Copy(fill, 0, blocks[i], BlockBytes); // touched: resident
        }
        try
        {
            long before = ResidentKb(blocks);
            long freedKb = (long)Blocks / 2 * BlockBytes / 1024;
            Assert.True(before >= freedKb * 2 * 9 / 10, $"the blocks' mappings hold {before} kB resident");
            for (int i = 1; i < Blocks; i += 2) Marshal.FreeHGlobal(blocks[i]);
            long afterFree = ResidentKb(blocks);
            int trimsAtFree = settle.PeriodicTrims;

            // Within a few trim intervals most of the freed pages are no longer resident.
            long now = afterFree;
            for (int wait = 0; wait < 50 && before - now < freedKb * 3 / 4; wait++)
            {
                Thread.Sleep(100);
                now = ResidentKb(blocks);
            }
            Assert.True(before - now >= freedKb * 3 / 4,
                $"resident {before} kB with the blocks, {afterFree} kB after free, {now} kB after waiting ({settle.PeriodicTrims - trimsAtFree} trims meanwhile); {freedKb} kB were freed");
        }
        finally
        {
            for (int i = 0; i < Blocks; i += 2) Marshal.FreeHGlobal(blocks[i]);
        }
    }

    [Fact]
    public void A_pass_after_a_megabyte_or_more_was_allocated_collects_every_generation()
    {
        if (!NativeHeapTrimmer.CanTrim) return;
        var settle = new MemorySettle(TimeSpan.FromMilliseconds(100));
        settle.SceneReady(0);
        Assert.NotNull(settle.Tick(MemorySettle.DelayFrames));
        // Garbage of the size a new track's score makes, which no collection of its own would take soon.
        for (int i = 0; i < 40; i++) GC.KeepAlive(new byte[64 * 1024]);
        int full = GC.CollectionCount(2);
        Assert.True(SpinWait.SpinUntil(() => settle.PeriodicCollections > 0 && GC.CollectionCount(2) > full, TimeSpan.FromSeconds(10)),
            $"{settle.PeriodicCollections} collections by the passes, {GC.CollectionCount(2) - full} full ones");
    }

    /// <summary>Resident kilobytes of the mappings that hold the addresses (from /proc/self/smaps), each counted once.</summary>
    static long ResidentKb(IntPtr[] addresses)
    {
        bool inside = false;
        long total = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal), space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash > 0 && space > dash && ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                && ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
            {
                inside = addresses.Any(a => start <= (ulong)a && (ulong)a < end);
                continue;
            }
            if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
                total += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        return total;
    }
}
