using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Arcshot.Desktop;

/// <summary>
/// When the game stops on an error nobody caught, a report goes into the state folder (beside the
/// log): the exception, the build, the machine and the log's last lines, which the next launch's
/// log replaces. A note beside it makes the next launch tell the player where the report is, once.
/// </summary>
public static class CrashReport
{
    /// <summary>Holds the path of the report the next launch tells of; removed once told.</summary>
    public const string PendingFileName = "crash-pending.txt";

    /// <summary>Test hook: the frame loop throws at this frame, so that the crash path can be exercised.</summary>
    public const string TestCrashVariable = "ARCSHOT_TEST_CRASH_FRAME";

    /// <summary>How many lines of the log the report carries.</summary>
    public const int LogLines = 80;

    /// <summary>Reports kept in the state folder; the oldest go first.</summary>
    public const int Kept = 10;

    /// <summary>
    /// Writes the report and the note for the next launch; returns the report's path, or null when it
    /// could not be written (said on the terminal: a report must never turn one failure into two).
    /// </summary>
    public static string? Write(DesktopPaths paths, Exception error, string where, DateTime? now = null)
    {
        var time = now ?? DateTime.Now;
        try
        {
            Directory.CreateDirectory(paths.StateDir);
            var path = Path.Combine(paths.StateDir, "crash-" + time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, Text(error, where, time, LastLines(paths.LogFile, LogLines)), new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(paths.StateDir, PendingFileName), path, new UTF8Encoding(false));
            Prune(paths.StateDir);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Arcshot: the crash report could not be written to '{paths.StateDir}' ({DataFolderClaim.Reason(e)})");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception error, string where, DateTime time, IReadOnlyList<string> logLines)
    {
        var b = new StringBuilder();
        b.AppendLine("Arcshot crash report");
        b.AppendLine("Build:   " + BuildInfo.Line);
        b.AppendLine("Time:    " + time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " (local)");
        b.AppendLine(CultureInfo.InvariantCulture, $"System:  {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), {RuntimeInformation.FrameworkDescription}");
        b.AppendLine("Where:   " + where);
        b.AppendLine();
        b.AppendLine("Exception:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"Last lines of the log ({logLines.Count}):");
        foreach (var line in logLines) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>
    /// The report the last run left for this launch to tell of, taken (the note is removed, so it is
    /// told once); null when there is none or the report is gone.
    /// </summary>
    public static string? TakePending(string stateDir)
    {
        var note = Path.Combine(stateDir, PendingFileName);
        try
        {
            if (!File.Exists(note)) return null;
            var path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What the player is told on the launch after a crash.</summary>
    public static string Notice(string reportPath) =>
        $"The game stopped on an error last time. A report was saved to {reportPath}; please send it with a word on what happened.";

    /// <summary>The last <paramref name="count"/> lines of a text file still being written (the log), read from its end.</summary>
    public static IReadOnlyList<string> LastLines(string file, int count)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            const int Tail = 64 * 1024;
            bool cut = stream.Length > Tail;
            if (cut) stream.Seek(-Tail, SeekOrigin.End);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            if (cut && lines.Count > 0) lines.RemoveAt(0); // begun mid-line
            if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
            return lines.Count > count ? lines.GetRange(lines.Count - count, count) : lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { $"(the log '{file}' could not be read: {DataFolderClaim.Reason(e)})" };
        }
    }

    static void Prune(string stateDir)
    {
        var reports = Directory.GetFiles(stateDir, "crash-*.txt")
            .Where(f => Path.GetFileName(f) != PendingFileName)
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(Kept);
        foreach (var old in reports)
        {
            try { File.Delete(old); }
            catch (IOException) { }
        }
    }

    /// <summary>The frame at which the test hook makes the loop throw, if set.</summary>
    internal static long? TestCrashFrame(Func<string, string?>? env = null) =>
        long.TryParse((env ?? Environment.GetEnvironmentVariable)(TestCrashVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
