/*
 * Launches the game as a separate hidden process with one thing wrong in its environment or
 * options, then judges it by exit code, terminal output and, for fonts, the log under the data
 * folder. Exit code 3 stands for an unreachable display, 2 for a bad option and 0 for a run that
 * carried on regardless. Tests that write to disk work in a temporary folder which a finally block
 * deletes. Some return early, and so pass without checking anything, when the system is not Linux
 * or the wanted font is not installed.
 */
using System.Diagnostics;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// What the program says, and how it ends, when its display, fonts, options or sound card are not
/// what it hopes for: a clear message and a documented exit code, or a warning and the game runs on.
/// </summary>
public class StartUpMessageTests
{
    /// <summary>
    /// The count is formatted with the invariant culture so the option's text does not change with
    /// the machine's locale. Callers append further options with Concat.
    /// </summary>
    static string[] Args(string dataDir, int frames = 20) =>
        new[] { "--hidden", "--fixed-frame-time", "--data-dir", dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture) };

    [Theory]
    [InlineData(":55", null, "':55'")]
    [InlineData(null, "wayland-0", "X11")]
    public void A_display_that_cannot_be_reached_exits_3_saying_what_is_needed(string? display, string? wayland, string detail)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = GameProcess.TempDir("display");
        try
        {
            var r = GameProcess.Run(Args(data), new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
            // Assert.True with a message, rather than Assert.Equal, puts the process's error
            // output into the failure report.
            Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.StdErr}");
            Assert.Contains("no display is reachable", r.StdErr);
            Assert.Contains(detail, r.StdErr);
            Assert.Contains("xvfb-run", r.StdErr);
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--frame-times")]
    [InlineData("--autoplay-shots")]
    [InlineData("--data-dir")]
    public void An_empty_path_option_is_a_bad_option(string option)
    {
        // The run is expected to end at the option itself, so no temporary folder is made. The
        // empty value comes last and is passed as an argument of its own.
        var r = GameProcess.Run(new[] { "--hidden", "--frames", "5", option, "" });
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains(option, r.StdErr);
    }

    /// <summary>
    /// Relative rows go through a regular file, so no folder can exist there. The /proc rows are
    /// rooted because the kernel refuses new files there even to root, whom ordinary folder
    /// permissions would not stop.
    /// </summary>
    [WindowTheory]
    [InlineData("a file", "file/shot.png")]
    [InlineData("a subfolder of a file", "file/sub/shot.png")]
    [InlineData("a folder no one may write", "/proc/arcshot-shot.png")]
    [InlineData("a subfolder no one may make", "/proc/arcshot-shots/shot.png")]
    public void A_screenshot_that_cannot_be_written_is_a_warning(string where, string path)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.TempDir("shot");
        try
        {
            File.WriteAllText(Path.Combine(dir, "file"), "in the way");
            var shot = Path.IsPathRooted(path) ? path : Path.Combine(dir, path);
            var r = GameProcess.Run(Args(Path.Combine(dir, "data")).Concat(new[] { "--screenshot", shot }));
            Assert.True(r.ExitCode == 0, $"{where}: exit {r.ExitCode}: {r.StdErr}");
            Assert.Contains($"could not write {shot}", r.StdErr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowTheory]
    [InlineData("/dev/null", "not a regular file")]
    [InlineData("text", "not a TrueType or OpenType font")]
    [InlineData("six bytes", "not a font")]
    [InlineData("cut short", "outside the file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("missing", "does not exist")]
    [InlineData("folder", "is a folder")]
    public void A_font_that_is_not_one_is_logged_and_the_default_used(string kind, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.TempDir("font");
        try
        {
            // "missing" also falls to the default path here, but the switch below has no case for
            // it, so nothing is ever created at that path.
            var font = kind switch
            {
                "/dev/null" => "/dev/null",
                "folder" => dir,
                _ => Path.Combine(dir, "font.ttf"),
            };
            switch (kind)
            {
                case "text": File.WriteAllText(font, "This is a note, not a font.\n"); break;
                // Six bytes are fewer than the 12 of a font file's header, so the file ends before
                // its header does.
                case "six bytes": File.WriteAllBytes(font, new byte[] { 0, 1, 0, 0, 0, 9 }); break;
                case "cut short": File.WriteAllBytes(font, TruncatedFont()); break;
                // Opening a fifo for reading blocks until something writes to it, and nothing does
                // here. A game that opened it without checking its kind would hang, which the
                // 60-second timeout below turns into a failure.
                case "fifo": Process.Start("mkfifo", font).WaitForExit(); break;
            }
            var r = GameProcess.Run(Args(Path.Combine(dir, "data")), new Dictionary<string, string?> { ["ARCSHOT_FONT"] = font }, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, $"{kind}: exit {r.ExitCode}: {r.StdErr}");
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "arcshot.log"));
            Assert.Contains($"ARCSHOT_FONT names '{font}'", log);
            Assert.Contains(problem, log);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The first kilobytes of a real font: a sound header whose tables run past the end.</summary>
    static byte[] TruncatedFont()
    {
        var real = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
        if (real is null)
        {
            // A directory of one table that claims more than the file holds.
            var b = new byte[12 + 16];
            // Font files are big-endian: b[5] is the low byte of the table count, giving one
            // table, and b[27] the low byte of that table's length. The table thus claims 255
            // bytes in a file of 28.
            b[1] = 1; b[5] = 1; "cmap"u8.CopyTo(b.AsSpan(12)); b[27] = 0xFF;
            return b;
        }
        // The table directory sits at the front and survives the cut, while the tables it points
        // to lie mostly beyond byte 4096.
        return File.ReadAllBytes(real)[..4096];
    }

    [WindowFact]
    public void A_usable_font_named_by_the_environment_is_taken_without_a_word()
    {
        var font = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" }.FirstOrDefault(File.Exists);
        if (font is null) return;
        var data = GameProcess.TempDir("goodfont");
        try
        {
            var r = GameProcess.Run(Args(data), new Dictionary<string, string?> { ["ARCSHOT_FONT"] = font });
            Assert.True(r.ExitCode == 0, r.StdErr);
            // The font test above expects the variable's name in the log when a font is refused,
            // so its absence here means no complaint was made.
            Assert.DoesNotContain("ARCSHOT_FONT", File.ReadAllText(Path.Combine(data, "logs", "arcshot.log")));
        }
        finally { Directory.Delete(data, true); }
    }

    [WindowFact]
    public void Without_a_sound_card_the_terminal_gets_one_line_about_it()
    {
        var dir = GameProcess.TempDir("nosound");
        try
        {
            var home = Path.Combine(dir, "home");
            Directory.CreateDirectory(home);
            // ALSA reads this file from HOME. Sending the default device to card 99 makes opening
            // it fail even on a machine that has sound.
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
            var r = GameProcess.Run(Args(Path.Combine(dir, "data")), new Dictionary<string, string?> { ["HOME"] = home });
            Assert.True(r.ExitCode == 0, r.StdErr);
            var lines = (r.StdOut + r.StdErr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Exactly one line must match: silence fails as surely as a repeated message does.
            Assert.Single(lines, l => l.Contains("No sound device"));
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
