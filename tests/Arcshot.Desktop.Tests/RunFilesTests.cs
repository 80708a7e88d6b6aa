/*
 * Runs the built game as a child process and then inspects what it left in its data folder. Each
 * test makes a temporary folder, starts the game through Args with a frame count, waits for the
 * exit and reads the settings database, the event lines or the log. The folder carries state from
 * one run to the next, which the launch-count and kill tests depend on, and it is deleted at the
 * end even when an assertion fails.
 */
using System.Diagnostics;

namespace Arcshot.Desktop.Tests;

/// <summary>What runs of the real program leave in the data folder: the store, the log, the events.</summary>
public class RunFilesTests
{
    static string[] Args(string dataDir, int frames) =>
        new[] { "--hidden", "--fixed-frame-time", "--data-dir", dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Opens the database from the test's own process, after the game has exited, and closes it
    /// again before the folder is deleted.
    /// </summary>
    static int StoredInt(string db, string key)
    {
        using var store = Arcshot.Engine.Storage.SqliteSettingsStore.Open(db);
        return store.GetInt(key);
    }

    [WindowFact]
    public void Two_runs_count_two_launches_and_log_their_events()
    {
        var dir = GameProcess.TempDir("runs");
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var r = GameProcess.Run(Args(dir, 90));
                Assert.True(r.ExitCode == 0, r.StdErr);
            }
            // Both runs share one folder, so 2 shows that the second run read and raised what the
            // first had stored.
            Assert.Equal(2, StoredInt(Path.Combine(dir, "settings.db"), "GAME_COUNT"));
            var events = File.ReadAllLines(Path.Combine(dir, "events.jsonl"));
            Assert.Equal(2, events.Count(l => l.Contains("\"session_start\"")));
            // Reads the real key from the content folder beside the test binaries, so that both
            // the events and the log can be searched for it.
            var key = Script.Config.BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "content")).AnalyticsApiKey;
            Assert.DoesNotContain(events, l => l.Contains(key));
            Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(dir, "logs", "arcshot.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void Killed_runs_leave_a_sound_database()
    {
        var dir = GameProcess.TempDir("kill");
        try
        {
            // The fixed seed gives the same three delays on each run of the test, each from 800 to
            // 2499 ms, so the kills land at different stages of the game's life.
            var random = new Random(7);
            // An unset or empty variable falls back to the dotnet found on the PATH.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            for (int i = 0; i < 3; i++)
            {
                var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add(GameProcess.Dll);
                // So many frames that the game should still be running when the kill comes.
                foreach (var a in Args(dir, 100000)) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                Thread.Sleep(random.Next(800, 2500));
                p.Kill(); // SIGKILL on Linux
                p.WaitForExit();
            }
            var r = GameProcess.Run(Args(dir, 90));
            Assert.True(r.ExitCode == 0, r.StdErr);
            var db = Path.Combine(dir, "settings.db");
            // A damaged database would be set aside and replaced by a fresh one, which would pass
            // the integrity check below. Finding no such copy shows that the original survived.
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
            Assert.Equal("ok", ChildProcess.IntegrityCheck(db));
            // A killed run may or may not have stored its launch, but the last, clean run must
            // have: at least 1, at most 3 + 1 = 4.
            Assert.InRange(StoredInt(db, "GAME_COUNT"), 1, 4);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_garbage_database_is_set_aside_and_the_game_starts_from_defaults()
    {
        var dir = GameProcess.TempDir("garbage");
        try
        {
            var db = Path.Combine(dir, "settings.db");
            File.WriteAllText(db, "this is not a database, just some text someone left here");
            var r = GameProcess.Run(Args(dir, 90));
            Assert.True(r.ExitCode == 0, r.StdErr);
            // SQLite's -wal and -shm companions may be set aside along with the database, so only
            // the main file is counted.
            Assert.Single(Directory.GetFiles(dir, "settings.db.corrupt*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
            // A count of 1 shows that the game went on with a new, working database under the
            // usual name.
            Assert.Equal(1, StoredInt(db, "GAME_COUNT"));
            Assert.Contains("corrupt", File.ReadAllText(Path.Combine(dir, "logs", "arcshot.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void Menu_music_plays_through_the_sound_device_or_silently_without_one()
    {
        var dir = GameProcess.TempDir("audio");
        try
        {
            // A null ALSA device: real playback with nothing to hear.
            var home = Path.Combine(dir, "home");
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type plug slave.pcm \"nullout\" }\npcm.nullout { type null }\n");
            // ALSA reads .asoundrc from the home folder, so changing HOME swaps the sound set-up
            // for this child alone. Each run has its own data folder, a or b, so each log tells of
            // one run.
            var r = GameProcess.Run(Args(Path.Combine(dir, "a"), 30), new Dictionary<string, string?> { ["HOME"] = home });
            Assert.True(r.ExitCode == 0, r.StdErr);
            var log = File.ReadAllText(Path.Combine(dir, "a", "logs", "arcshot.log"));
            Assert.Matches(@"audio device; playing: \S*[Mm]enu", log);

            // No device at all: the silent backend, with the same music.
            var none = Path.Combine(dir, "none");
            Directory.CreateDirectory(none);
            // Points the default device at card 99, which the machine is not expected to have, so
            // opening it fails.
            File.WriteAllText(Path.Combine(none, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
            r = GameProcess.Run(Args(Path.Combine(dir, "b"), 30), new Dictionary<string, string?> { ["HOME"] = none });
            Assert.True(r.ExitCode == 0, r.StdErr);
            log = File.ReadAllText(Path.Combine(dir, "b", "logs", "arcshot.log"));
            Assert.Contains("No sound device", log);
            Assert.Matches(@"audio silent; playing: \S*[Mm]enu", log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
