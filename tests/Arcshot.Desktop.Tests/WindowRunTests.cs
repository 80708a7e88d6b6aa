namespace Arcshot.Desktop.Tests;

/// <summary>The real program in a hidden window: boot screen, loading bar, game scene, files, failures.</summary>
public class WindowRunTests
{
    static string[] Args(string dataDir, int frames, string shot) =>
        new[] { "--hidden", "--fixed-frame-time", "--data-dir", dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot };

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 80 and < 170 && p.B < 80;
    static bool Dark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 45 && p.B < 60;

    [WindowFact]
    public void Boot_screen_shows_the_bar_then_hands_over_to_the_game_scene()
    {
        var dir = GameProcess.TempDir("boot");
        try
        {
            // Frame 30: the bar is empty and dark, the title is on screen.
            var boot = Path.Combine(dir, "boot.png");
            var r = GameProcess.Run(Args(Path.Combine(dir, "data"), 30, boot));
            Assert.True(r.ExitCode == 0, r.StdErr);
            var png = Png.Load(boot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.BrightnessSpread() > 5, "the boot frame is blank");
            Assert.True(png.Count(340, 620, 940, 640, Dark) > 5000, "the empty bar's track");
            Assert.True(png.Count(334, 622, 936, 638, Orange) < 50, "the bar is still empty");
            Assert.True(png.Count(400, 340, 880, 420, Orange) > 2000, "the orange title");

            // Frame 62: loading has begun after the one-second wait: the bar is partly orange.
            var loading = Path.Combine(dir, "loading.png");
            r = GameProcess.Run(Args(Path.Combine(dir, "data"), 62, loading));
            Assert.True(r.ExitCode == 0, r.StdErr);
            png = Png.Load(loading);
            int filled = png.Count(334, 622, 936, 638, Orange);
            Assert.InRange(filled, 500, 8500); // some of the way, not all of it

            // Frame 120: the game scene with the player header.
            var game = Path.Combine(dir, "game.png");
            r = GameProcess.Run(Args(Path.Combine(dir, "data"), 120, game));
            Assert.True(r.ExitCode == 0, r.StdErr);
            png = Png.Load(game);
            Assert.True(png.Count(20, 20, 80, 75, p => p.R > 200 && p.G > 150 && p.B < 90) > 300, "the coin icon in the header");
            Assert.True(png.Count(70, 30, 120, 65, p => p.R > 220 && p.G > 220 && p.B > 220) > 20, "the coin count's text");
            Assert.True(png.Count(340, 620, 940, 640, Orange) < 100, "the loading bar is gone");

            // The graphics device seen by the first launch decides the later ones' multisampling.
            var renderer = File.ReadAllText(Path.Combine(dir, "data", "logs", "renderer.txt")).Trim();
            Assert.NotEmpty(renderer);
            Assert.Contains("DesktopHost >> Graphics [" + renderer + "; MSAA", File.ReadAllText(Path.Combine(dir, "data", "logs", "arcshot.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_non_zero()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = GameProcess.Run(new[] { "--frames", "1" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("no display", r.StdErr);
    }

    [Fact]
    public void Help_and_bad_options()
    {
        var help = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--data-dir", help.StdOut);
        var bad = GameProcess.Run(new[] { "--frames", "-3" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames", bad.StdErr);
    }
}
