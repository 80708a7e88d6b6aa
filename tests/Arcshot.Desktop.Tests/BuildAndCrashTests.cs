using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// What a player's build says about itself (its version and commit, its icon files), and what
/// happens around a crash: the report it leaves and the next launch's word on it.
/// </summary>
public class BuildAndCrashTests
{
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Directory.Build.props) is not above " + AppContext.BaseDirectory);
    }

    static string? Git(string root, string args)
    {
        try
        {
            var psi = new ProcessStartInfo("git", args) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_build_and_its_commit_without_a_display()
    {
        var root = RepositoryRoot();
        var version = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", version);

        var r = GameProcess.Run(new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var m = Regex.Match(r.StdOut.Trim(), @"^Arcshot (\S+) \(commit ([0-9a-f]{12}|unknown)\)$");
        Assert.True(m.Success, $"'{r.StdOut.Trim()}'");
        Assert.Equal(version, m.Groups[1].Value);
        // Built from a repository, the commit is one of its own: the one checked out when the tests
        // were built (HEAD itself, unless a commit was made since).
        if (Git(root, "rev-parse HEAD") is { Length: >= 12 })
        {
            Assert.NotEqual("unknown", m.Groups[2].Value);
            Assert.NotNull(Git(root, $"merge-base --is-ancestor {m.Groups[2].Value} HEAD"));
        }
    }

    [Fact]
    public void Icons_are_written_at_every_size_and_as_Windows_and_macOS_icon_files()
    {
        var dir = GameProcess.TempDir("icons");
        try
        {
            var r = GameProcess.Run(new[] { "--icons", dir }, new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            {
                var png = Png.Load(Path.Combine(dir, $"arcshot-{size}.png"));
                Assert.Equal((size, size), (png.Width, png.Height));
                // A ball on a clear ground: the middle is painted, the corner is not.
                Assert.NotEqual((0, 0, 0), ((int, int, int))png[size / 2, size / 2]);
                Assert.Equal((0, 0, 0), ((int, int, int))png[0, 0]);
            }

            // ICO: a directory of entries, each pointing at a whole PNG inside the file.
            var ico = File.ReadAllBytes(Path.Combine(dir, "arcshot.ico"));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(6, count);
            int end = 6 + 16 * count;
            for (int i = 0; i < count; i++)
            {
                var entry = ico.AsSpan(6 + 16 * i);
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.Equal(end, offset);
                Assert.Equal(0x89, ico[offset]);
                Assert.Equal((byte)'P', ico[offset + 1]);
                end += length;
            }
            Assert.Equal(ico.Length, end);

            // ICNS: big-endian lengths that add up to the file, each entry a PNG.
            var icns = File.ReadAllBytes(Path.Combine(dir, "arcshot.icns"));
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
            var types = new List<string>();
            for (int at = 8; at < icns.Length;)
            {
                types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
                Assert.Equal(0x89, icns[at + 8]);
                at += length;
                Assert.True(at <= icns.Length, "an entry runs past the end");
            }
            Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09" }, types);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(10, 80, 10)]
    [InlineData(200, 80, 80)]
    [InlineData(3000, 80, 80)] // past the 64 KB read from the end: still whole lines, the last ones
    public void The_report_carries_the_last_lines_of_the_log(int written, int asked, int expected)
    {
        var dir = GameProcess.TempDir("tail");
        try
        {
            var log = Path.Combine(dir, "arcshot.log");
            File.WriteAllLines(log, Enumerable.Range(1, written).Select(i => $"line {i} " + new string('x', 40)));
            var lines = CrashReport.LastLines(log, asked);
            Assert.Equal(expected, lines.Count);
            Assert.Equal(Enumerable.Range(written - expected + 1, expected).Select(i => $"line {i} " + new string('x', 40)), lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_crash_leaves_a_report_that_the_next_launch_tells_of_once()
    {
        var data = GameProcess.TempDir("crash");
        try
        {
            string[] Args(int frames) => new[] { "--hidden", "--fixed-frame-time", "--mute", "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            var crashed = GameProcess.Run(Args(200), new Dictionary<string, string?> { [CrashReport.TestCrashVariable] = "30" });
            Assert.True(crashed.ExitCode == 1, $"exit {crashed.ExitCode}: {crashed.StdErr}");
            var said = Regex.Match(crashed.StdErr, "a crash report was saved to (\\S+)");
            Assert.True(said.Success, crashed.StdErr);
            var report = said.Groups[1].Value;
            Assert.Equal(Path.Combine(data, "logs"), Path.GetDirectoryName(report));
            var text = File.ReadAllText(report);
            Assert.Contains("InvalidOperationException: a crash asked for by " + CrashReport.TestCrashVariable + " at frame 30", text);
            Assert.Contains("Build:   Arcshot ", text);
            Assert.Matches(@"\(commit ([0-9a-f]{12}|unknown)\)", text);
            // The log's last lines, up to the exception itself.
            var logPart = text[text.IndexOf("Last lines of the log", StringComparison.Ordinal)..];
            Assert.Contains("DesktopHost >> FirstFrame", logPart);
            Assert.Contains("EXCEPTION", logPart);

            // The next launch says where the report is, on the terminal and on the home screen.
            var next = GameProcess.Run(Args(400));
            Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.StdErr}");
            Assert.Contains(CrashReport.Notice(report), next.StdErr);
            var log = File.ReadAllText(Path.Combine(data, "logs", "arcshot.log"));
            Assert.Contains("CrashNotice [on the home screen's notice banner]", log);

            // Told once: the launch after that says nothing of it.
            var third = GameProcess.Run(Args(20));
            Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.StdErr}");
            Assert.DoesNotContain("stopped on an error last time", third.StdErr);
            Assert.True(File.Exists(report), "the report is kept");
        }
        finally { Directory.Delete(data, true); }
    }
}
