/*
 * Checks the text layout FileLogSink writes, that opening a log again moves the last run's file to
 * a ".previous" name, and that repeated writes allocate nothing.
 */
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "arcshot-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Lines_carry_time_kind_and_text_and_the_last_run_is_kept_beside_it()
    {
        var path = Path.Combine(folder, "game.log");
        // Disposed before the second sink opens the same path, which is what sets the first run's
        // file aside.
        using (var first = new FileLogSink(path))
            first.Write(new LogMessage(LogKind.Warning, "first run", "", null, new DateTime(2026, 12, 23, 9, 5, 7, 42)));
        using (var second = new FileLogSink(path))
        {
            second.Write(new LogMessage(LogKind.Exception, "IOException: disk full", "   at Somewhere()", null, new DateTime(2026, 12, 23, 21, 0, 0)));
            // A line makes no garbage of its own, so logging in a frame costs only its text.
            var line = new LogMessage(LogKind.Info, "SoloRoundManager >> HandlerGoal", "", null, DateTime.Now);
            // The probe may write the line many times, so the checks below look only at the first
            // three lines.
            Assert.Equal(0, AllocationProbe.SteadyBytes(() => second.Write(line)));
        }

        Assert.Equal("2026-12-23 09:05:07.042 WARNING first run", File.ReadAllText(path + ".previous").TrimEnd());
        var lines = File.ReadAllLines(path);
        Assert.Equal("2026-12-23 21:00:00.000 EXCEPTION IOException: disk full", lines[0]);
        Assert.Equal("   at Somewhere()", lines[1]);
        // This line was stamped with the current time, so only its ending can be compared.
        Assert.EndsWith(" INFO SoloRoundManager >> HandlerGoal", lines[2]);
    }
}
