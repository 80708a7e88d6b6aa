namespace Arcshot.Desktop.Tests;

/// <summary>The real program's game scene as it starts, with the popups put away: the sky dome, the lit floor and the header over them.</summary>
public class GameSceneScreenTests
{
    [WindowFact]
    public void The_game_scene_shows_the_sky_the_floor_and_the_header()
    {
        var dir = GameProcess.TempDir("scene");
        try
        {
            var shot = Path.Combine(dir, "game.png");
            var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--view", "court", "--data-dir", Path.Combine(dir, "data"), "--frames", "300", "--screenshot", shot });
            Assert.True(r.ExitCode == 0, r.StdErr);
            var png = Png.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.BrightnessSpread() > 5, "the frame is blank");

            // Box (x0, y0, x1, y1, top-left origin), what its pixels must look like, and the share of them
            // that must. The stands hide the horizon; the evening sky above them runs from violet to deep
            // blue; their crowd is people in soft colours.
            var regions = new (string What, int X0, int Y0, int X1, int Y1, Func<(byte R, byte G, byte B), bool> Test, double Share)[]
            {
                ("the evening sky high up", 700, 90, 1270, 160, p => p.B > 90 && p.B > p.G + 20, 0.95),
                ("the crowd in the side stands", 1100, 330, 1270, 460, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 50, 0.05),
                ("the sunlit floor", 0, 640, 1280, 720, p => p.R > 150 && p.R > p.G + 30 && p.G > p.B + 30, 0.95),
                ("the coin icon", 28, 30, 68, 66, p => p.R > 200 && p.G > 150 && p.B < 90, 0.3),
                ("the energy gauge's fill", 560, 43, 630, 53, p => p.B > 200 && p.G > 170 && p.R < 140, 0.5),
            };
            foreach (var (what, x0, y0, x1, y1, test, share) in regions)
            {
                int matching = png.Count(x0, y0, x1, y1, test);
                int all = (x1 - x0) * (y1 - y0);
                Assert.True(matching >= share * all, $"{what}: {matching} of {all} pixels");
            }
            // The crowd is soft against its seats: few pixels of strong colour, not confetti.
            int loud = png.Count(1100, 330, 1270, 460, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 80);
            Assert.True(loud < 0.05 * 170 * 130, $"the crowd is specks of strong colour: {loud} loud pixels");
            // The header's numbers: white text inside the dark coin and experience chips.
            Assert.True(png.Count(70, 30, 120, 65, p => p.R > 220 && p.G > 220 && p.B > 220) > 20, "the coin count's text");
            Assert.True(png.Count(275, 30, 325, 65, p => p.R > 220 && p.G > 220 && p.B > 220) > 20, "the experience count's text");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
