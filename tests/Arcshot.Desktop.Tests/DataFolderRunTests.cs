using System.Runtime.InteropServices;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// Data folders the game cannot use: each run ends with the data folder's exit code and one message
/// that names the path and the problem, before the game touches any file there — never a crash.
/// </summary>
public class DataFolderRunTests
{
    const int DataFolderExit = 5;

    static string[] Args(string dataDir, int frames = 30) =>
        new[] { "--hidden", "--fixed-frame-time", "--data-dir", dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture) };

    static void AssertRefused(GameProcess.Result r, int code, params string[] said)
    {
        Assert.True(r.ExitCode == code, $"exit {r.ExitCode}, expected {code}: {r.StdErr}");
        foreach (var s in said) Assert.Contains(s, r.StdErr);
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
    }

    [WindowTheory]
    [InlineData("a file", DataFolderExit, "is a file")]
    [InlineData("under a file", DataFolderExit, "is a file")]
    [InlineData("logs is a file", DataFolderExit, "is a file")]
    [InlineData("empty", 2, "--data-dir")]
    public void Folders_that_cannot_be_the_data_folder(string kind, int code, string problem)
    {
        var root = GameProcess.TempDir("folder");
        try
        {
            var file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "not a folder");
            var logs = Path.Combine(root, "with-logs");
            Directory.CreateDirectory(logs);
            File.WriteAllText(Path.Combine(logs, "logs"), "not a folder");
            var (dir, named) = kind switch
            {
                "a file" => (file, file),
                "under a file" => (Path.Combine(file, "game"), file),
                "logs is a file" => (logs, Path.Combine(logs, "logs")),
                _ => ("", "--data-dir"),
            };
            AssertRefused(GameProcess.Run(Args(dir)), code, named, problem);
            Assert.Equal("not a folder", File.ReadAllText(kind == "logs is a file" ? Path.Combine(logs, "logs") : file));
        }
        finally { Directory.Delete(root, true); }
    }

    [MountingWindowTheory]
    [InlineData("full disk, fresh folder", "the disk is full")]
    [InlineData("read-only disk, a save on it", "Read-only file system")]
    [InlineData("read-only disk, fresh folder", "Read-only file system")]
    [InlineData("read-only database", "Read-only file system")]
    public void Disks_that_cannot_be_written(string kind, string problem)
    {
        using var mounts = new Mounts();
        var disk = mounts.Tmpfs(600);
        var data = Path.Combine(disk, "data");
        if (kind.Contains("a save") || kind == "read-only database")
            Assert.Equal(0, GameProcess.Run(Args(data)).ExitCode);
        var named = data;
        switch (kind)
        {
            case "full disk, fresh folder": Mounts.Fill(disk); named = Path.Combine(data, "settings.db"); break;
            case "read-only disk, fresh folder": Mounts.ReadOnly(disk); break;
            case "read-only disk, a save on it": Mounts.ReadOnly(disk); break;
            case "read-only database": named = Path.Combine(data, "settings.db"); mounts.ReadOnlyFile(named); break;
        }
        var r = GameProcess.Run(Args(data));
        AssertRefused(r, DataFolderExit, named, problem);
        if (kind == "read-only database") Assert.Empty(Directory.GetFiles(data, "*.corrupt*"));
    }

    [MountingWindowFact]
    public void A_full_disk_with_a_save_still_plays_and_ends_cleanly()
    {
        using var mounts = new Mounts();
        var disk = mounts.Tmpfs(600);
        var data = Path.Combine(disk, "data");
        Assert.Equal(0, GameProcess.Run(Args(data)).ExitCode);
        Mounts.Fill(disk);
        var r = GameProcess.Run(Args(data, 150));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
    }

    [WindowFact]
    public void A_second_copy_is_refused_before_it_touches_the_running_copys_files()
    {
        var data = GameProcess.TempDir("second");
        try
        {
            // A previous run's log, kept as the previous one by the first copy.
            Assert.Equal(0, GameProcess.Run(Args(data)).ExitCode);
            using var first = GameChild.StartInGame(data);
            var log = Path.Combine(data, "logs", "arcshot.log");
            var logBefore = GameChild.ReadShared(log);
            var previousBefore = File.ReadAllText(log + ".previous");

            var second = GameProcess.Run(Args(data));
            AssertRefused(second, DataFolderExit, data, "in use by another copy");

            var logAfter = GameChild.ReadShared(log);
            Assert.StartsWith(logBefore, logAfter);
            Assert.DoesNotContain('\0', logAfter);
            Assert.Equal(previousBefore, File.ReadAllText(log + ".previous"));
        }
        finally { Directory.Delete(data, true); }
    }

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    // The copy that exits first, or null when neither does within the time.
    static GameChild? WaitForEither(GameChild a, GameChild b, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (a.HasExited) return a;
            if (b.HasExited) return b;
            Thread.Sleep(50);
        }
        return null;
    }

    [WindowFact]
    public void Two_copies_racing_on_a_damaged_database_one_plays_the_other_is_refused()
    {
        var data = GameProcess.TempDir("race");
        try
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.db"), "damaged: not a database at all");
            // Both copies run until they are ended, so they overlap however slowly either starts: the
            // one that loses the race is refused and exits on its own, the other plays on until it is
            // sent the quit signal. (Copies with a few frames each could run one after the other on a
            // busy machine, and then both played.)
            using var a = GameChild.Start(Args(data, 1_000_000));
            using var b = GameChild.Start(Args(data, 1_000_000));
            var refused = WaitForEither(a, b, seconds: 120);
            Assert.True(refused is not null, $"neither copy was refused: {a.StdErr}\n{b.StdErr}");
            var player = ReferenceEquals(refused, a) ? b : a;
            Assert.True(refused.WaitForExit(0) == DataFolderExit, $"exit {refused.WaitForExit(0)}: {refused.StdErr}");
            Assert.Contains(data, refused.StdErr);
            Assert.Contains("in use by another copy", refused.StdErr);
            // The player has set the damaged file aside and built its game scene before it is ended.
            Assert.True(player.WaitInGame(data, 120), $"the other copy did not play on: {player.StdErr}");
            Assert.Equal(0, kill(player.Id, 15));
            var exit = player.WaitForExit(60);
            Assert.True(exit == 0, $"the playing copy: exit {exit?.ToString(CultureInfo.InvariantCulture) ?? "none within 60 s"}: {player.StdErr}");
            // Set aside once, by the copy that plays.
            Assert.Single(Directory.GetFiles(data, "settings.db.corrupt*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }
}
