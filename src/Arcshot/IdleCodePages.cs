using System.Globalization;
using System.Runtime.InteropServices;

namespace Arcshot.Desktop;

/// <summary>
/// The software renderer's shader compiler (LLVM) is a library of some 60 MB of code, most of which
/// runs only while shaders are built: at start-up and when a new look first appears in a round. Its
/// pages stay resident long after (about 55 MB on the home screen). They are clean copies of the
/// library file, so they can be dropped from the process and fault back in from the page cache when a
/// shader is built again; this does that for the library's read-only mappings.
/// <para>
/// Only mappings that no write ever reached are dropped (smaps says none of their pages is a private
/// copy, and they are not writable): dropping a page of any other kind would lose what was written
/// into it (relocations). The library is loaded once more here, so that it stays mapped at those
/// addresses for as long as the process runs, and the later drops need no new look at the mappings.
/// </para>
/// </summary>
internal sealed class IdleCodePages
{
    /// <summary>The file name the shader compiler's library starts with.</summary>
    public const string CompilerLibrary = "libLLVM";

    readonly (nint Start, nuint Length)[] ranges;

    IdleCodePages((nint, nuint)[] ranges) => this.ranges = ranges;

    /// <summary>Bytes the mappings span (resident or not).</summary>
    public long Bytes => ranges.Sum(r => (long)r.Length);

    /// <summary>
    /// The droppable mappings of the loaded library whose file name starts with <paramref name="library"/>,
    /// read from <paramref name="smaps"/> (the process's own by default); none off Linux, when the library is not loaded,
    /// or when it cannot be pinned.
    /// </summary>
    public static IdleCodePages? Find(string library = CompilerLibrary, string smaps = "/proc/self/smaps")
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(smaps)) return null;
        var found = Droppable(Mappings(smaps), library, out string? path);
        if (path is null || found.Count == 0) return null;
        // Pinned: a library that stays loaded keeps its addresses.
        if (!NativeLibrary.TryLoad(path, out _)) return null;
        return new IdleCodePages([.. found.Select(m => ((nint)m.Start, (nuint)(m.End - m.Start)))]);
    }

    /// <summary>
    /// The mappings of the first library whose file name starts with <paramref name="library"/> (its
    /// path in <paramref name="path"/>) that can be dropped: private, not writable, no page a private copy.
    /// </summary>
    internal static List<Mapping> Droppable(IEnumerable<Mapping> mappings, string library, out string? path)
    {
        var found = new List<Mapping>();
        path = null;
        foreach (var m in mappings)
        {
            if (!Path.GetFileName(m.Path).StartsWith(library, StringComparison.Ordinal)) continue;
            if (path is not null && m.Path != path) continue; // one library: the first one named so
            path = m.Path;
            if (m.Writable || !m.Private || m.AnonymousKb != 0) continue;
            found.Add(m);
        }
        return found;
    }

    /// <summary>Drops the resident pages of the mappings; false when the system refused.</summary>
    public bool Release()
    {
        bool ok = true;
        foreach (var (start, length) in ranges)
            ok &= madvise(start, length, MadviseDontNeed) == 0;
        return ok;
    }

    internal readonly record struct Mapping(ulong Start, ulong End, bool Writable, bool Private, string Path, long AnonymousKb);

    /// <summary>The file-backed mappings of an smaps file, with how many of their kilobytes are private copies.</summary>
    internal static IEnumerable<Mapping> Mappings(string smaps)
    {
        Mapping? current = null;
        foreach (var line in File.ReadLines(smaps))
        {
            if (IsHeader(line, out var header))
            {
                if (current is { } done) yield return done;
                current = header; // none for a mapping of no file: its lines are skipped
                continue;
            }
            if (current is { } m && line.StartsWith("Anonymous:", StringComparison.Ordinal))
                current = m with { AnonymousKb = long.Parse(line.AsSpan(10).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) };
        }
        if (current is { } last) yield return last;
    }

    /// <summary>
    /// Whether the line is a mapping's first one ("start-end perms offset dev inode [path]"); the mapping
    /// in <paramref name="mapping"/> when it is of a file, none for anonymous memory and the like.
    /// </summary>
    static bool IsHeader(string line, out Mapping? mapping)
    {
        mapping = null;
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || parts[1].Length != 4) return false;
        int dash = parts[0].IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0
            || !ulong.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
            || !ulong.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
            return false;
        string path = parts.Length == 6 ? parts[5].Trim() : "";
        // Unknown (-1) until the Anonymous line: a mapping whose count is never read is not dropped.
        if (path.StartsWith('/')) mapping = new Mapping(start, end, parts[1][1] == 'w', parts[1][3] == 'p', path, -1);
        return true;
    }

    const int MadviseDontNeed = 4;

    [DllImport("libc", SetLastError = true)]
    static extern int madvise(nint address, nuint length, int advice);
}
