using System.Runtime.InteropServices;

namespace Arcshot.Desktop.Tests;

/// <summary>A signal to end the game is taken as the window's close: the quit's work is done, and the exit is clean.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    [WindowTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_quits_as_the_window_close_does(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = GameProcess.TempDir("signal");
        try
        {
            long sentAt;
            int? exit;
            string stderr;
            using (var game = GameChild.StartInGame(data))
            {
                sentAt = DateTime.Now.Ticks;
                Assert.Equal(0, kill(game.Id, signal));
                exit = game.WaitForExit(30);
                stderr = game.StdErr;
            }
            Assert.True(exit == 0, $"{name}: exit {exit?.ToString(CultureInfo.InvariantCulture) ?? "none within 30 s"}: {stderr}");
            // The quit closed the session as a window close does: its last event is the session's end.
            var events = File.ReadAllLines(Path.Combine(data, "events.jsonl"));
            Assert.Contains("\"name\":\"session_end\"", events[^1]);
            // The game scene's quit stored the end of the session as it happened.
            using var store = Arcshot.Engine.Storage.SqliteSettingsStore.Open(Path.Combine(data, "settings.db"));
            var end = store.GetString(Model.TimerData.END_OF_THE_LAST_GAME_SESSION);
            Assert.True(long.TryParse(end, out var endTicks) && endTicks >= sentAt, $"end of session '{end}', signal at {sentAt}");
        }
        finally { Directory.Delete(data, true); }
    }
}
