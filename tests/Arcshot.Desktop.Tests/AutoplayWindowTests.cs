namespace Arcshot.Desktop.Tests;

/// <summary>The self-playing bot through one training round and one tournament in a real hidden window, photographed at its moments.</summary>
public class AutoplayWindowTests
{
    static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 90 and < 160 && p.B < 70;

    [WindowFact]
    public void The_bot_plays_a_round_and_a_tournament_from_home_to_the_result_and_each_moment_is_photographed()
    {
        var dir = GameProcess.TempDir("autoplay");
        try
        {
            // A player with the coins and the ball for the tournament of two round wins a battle, so
            // that a round's result comes between the duels.
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            using (var store = Arcshot.Engine.Storage.SqliteSettingsStore.Open(Path.Combine(dir, "data", "settings.db")))
            {
                store.SetInt("MONEY", 1000);
                store.SetInt("CURRENT_POINTS", 300);
                store.SetInt("CURRENT_OPEN_BALL", 2);
            }
            const int w = 640, h = 360;
            var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--uncapped", "--mute", "--size", $"{w}x{h}",
                "--data-dir", Path.Combine(dir, "data"), "--autoplay-shots", dir, "--frames", "90000" }, timeoutSeconds: 900);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var shots = Script.Content.Autoplay.AutoplayBot.ShotNames.ToDictionary(n => n, n => Png.Load(Path.Combine(dir, n + ".png")));
            foreach (var (name, png) in shots)
            {
                Assert.True((png.Width, png.Height) == (w, h), name);
                Assert.True(png.BrightnessSpread() > 5, name + " is blank");
            }
            // Orange where the main buttons are: home's training button (left half), the round's shoot
            // button (bottom-right corner) in flight, the result's next button (right half, low).
            (string Shot, int X0, int Y0, int X1, int Y1, int Least)[] orange =
            {
                ("01-home", 100, 100, 320, 210, 2000),
                ("02-carousel", 240, 250, 400, 320, 1500),
                ("03-flight", 500, 240, 640, 360, 1500),
                ("05-result", 320, 240, 520, 310, 1500),
            };
            foreach (var (shot, x0, y0, x1, y1, least) in orange)
            {
                int n = shots[shot].Count(x0, y0, x1, y1, Orange);
                Assert.True(n >= least, $"{shot}: {n} orange pixels");
            }
            // The shoot button steps aside while the twist is held.
            int held = shots["04-twist"].Count(500, 240, 640, 360, Orange);
            Assert.True(held < 500, $"04-twist: {held} orange pixels where the shoot button was");
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "arcshot.log"));
            Assert.Contains("SoloGameManager >> HandlerEndRound [statistics.score = ", log);
            Assert.Contains("MultiGameManager >> HandlerSelectedTournament [name = Street Series]", log);
            Assert.Contains("BattleManager >> HandlerEndRound [RoundID = 1, wins = ", log);
            Assert.DoesNotContain("EXCEPTION", log, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
