using System.Globalization;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The shader compiler's code pages are dropped while the game stands still: only mappings whose every
/// page is still the file's own may go (a page written since, such as a relocation, would be lost),
/// and code dropped so faults back in and runs on.
/// </summary>
/// <remarks>
/// Alone: tests beside it doing file work fault the runtime's helpers straight back in between the drop
/// and the reading of what stays resident.
/// </remarks>
[Collection(Alone.Name)]
public class IdleCodePagesTests
{
    const string Lib = "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    static string Map(string range, string perms, string path, int anonymousKb) =>
        $"{range} {perms} 00000000 08:01 1234                       {path}\nSize:                100 kB\nRss:                  40 kB\nAnonymous:      {anonymousKb} kB\nVmFlags: rd ex mr mw me\n";

    [Theory]
    [InlineData("r-xp", Lib, 0, true)]   // code, untouched by writes
    [InlineData("r--p", Lib, 0, true)]   // read-only data never written
    [InlineData("r--p", Lib, 8, false)]  // relocated, then made read-only: its pages are private copies
    [InlineData("rw-p", Lib, 0, false)]  // writable: may be written at any moment
    [InlineData("r-xs", Lib, 0, false)]  // shared: not ours to drop
    [InlineData("r-xp", "/usr/lib/x86_64-linux-gnu/libz3.so.4", 0, false)] // another library
    public void Only_private_read_only_mappings_of_the_library_with_no_written_page_are_dropped(string perms, string path, int anonymousKb, bool dropped)
    {
        string file = Path.Combine(Path.GetTempPath(), $"smaps-{Guid.NewGuid():N}");
        File.WriteAllText(file,
            Map("7f0000000000-7f0000010000", "r--p", Lib, 0)
            + Map("7f0000020000-7f0000030000", perms, path, anonymousKb)
            + "7f0000040000-7f0000050000 rw-p 00000000 00:00 0 \nAnonymous:      64 kB\n");
        try
        {
            var found = IdleCodePages.Droppable(IdleCodePages.Mappings(file), IdleCodePages.CompilerLibrary, out string? library);
            Assert.Equal(Lib, library);
            Assert.Equal(0x7f0000000000UL, found[0].Start); // the first mapping always qualifies
            Assert.Equal(dropped, found.Any(m => m.Start == 0x7f0000020000UL));
            Assert.All(found, m => Assert.Equal(0, m.AnonymousKb));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_mapping_whose_count_of_written_pages_is_missing_is_kept()
    {
        string file = Path.Combine(Path.GetTempPath(), $"smaps-{Guid.NewGuid():N}");
        File.WriteAllText(file, $"7f0000000000-7f0000010000 r-xp 00000000 08:01 1234 {Lib}\nRss:  40 kB\n");
        try
        {
            Assert.Empty(IdleCodePages.Droppable(IdleCodePages.Mappings(file), IdleCodePages.CompilerLibrary, out _));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Code_the_process_runs_on_is_dropped_and_still_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime's own native helpers: in use all the time, so dropping them is the hard case.
        var pages = IdleCodePages.Find("libSystem.Native");
        Assert.NotNull(pages);
        Assert.True(pages.Bytes > 0);
        // Reading what stays resident uses the helpers too, so a few tries: a drop that does nothing never passes.
        long before = 0, after = 0;
        for (int attempt = 0; attempt < 3 && after >= before; attempt++)
        {
            before = ResidentKb("libSystem.Native");
            Assert.True(before > 0);
            Assert.True(pages.Release());
            after = ResidentKb("libSystem.Native");
        }
        Assert.True(after < before, $"{before} kB resident before, {after} kB after");
        // Faulted back in from the file as it runs.
        string file = Path.Combine(Path.GetTempPath(), $"pages-{Guid.NewGuid():N}");
        File.WriteAllText(file, "still runs");
        Assert.Equal("still runs", File.ReadAllText(file));
        File.Delete(file);
        Assert.True(ResidentKb("libSystem.Native") > 0);
    }

    static long ResidentKb(string library)
    {
        long total = 0;
        bool inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-', StringComparison.Ordinal) && parts[1].Length == 4)
            {
                inside = parts.Length == 6 && Path.GetFileName(parts[5].Trim()).StartsWith(library, StringComparison.Ordinal);
                continue;
            }
            if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
                total += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        return total;
    }
}
