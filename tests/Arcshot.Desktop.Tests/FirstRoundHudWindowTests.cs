namespace Arcshot.Desktop.Tests;

/// <summary>
/// The round's HUD in the first round of a launch, as the game itself gets there (home, the ball
/// picker, the round), in a wide and a tall window: the score group and the ball and point counters
/// are on screen from the first throw.
/// </summary>
public class FirstRoundHudWindowTests
{
    static bool CaptionOrange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 90 and < 160 && p.B < 80;
    static bool CaptionPurple((byte R, byte G, byte B) p) => p.R is > 120 and < 190 && p.G is > 90 and < 150 && p.B > 210;
    static bool Figure((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    /// <summary>
    /// The chips' places in window pixels (top-left origin): the round screen's canvas keeps a
    /// 1000 × 720 box on screen, so a unit is min(w / 1000, h / 720) pixels.
    /// </summary>
    [WindowTheory]
    [InlineData(960, 540)]
    [InlineData(540, 960)]
    public void The_first_round_shows_the_scores_and_which_ball_and_spot(int w, int h)
    {
        var dir = GameProcess.TempDir("first-round-hud");
        try
        {
            // The bot's first throw in flight is photographed well within these frames.
            var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--uncapped", "--mute", "--size", $"{w}x{h}",
                "--data-dir", Path.Combine(dir, "data"), "--autoplay-shots", dir, "--frames", "1500" }, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var shot = Png.Load(Path.Combine(dir, "03-flight.png"));
            float unit = MathF.Min(w / 1000f, h / 720f);
            int U(float units) => (int)MathF.Round(units * unit);

            // Score and best: 300 × 76 units, 112 from the right and 20 from the top (left of the pause button, above the arena's scoreboard).
            var (sx0, sy0, sx1, sy1) = (w - U(412), U(20), w - U(112), U(96));
            int orange = shot.Count(sx0, sy0, sx1, sy1, CaptionOrange), figures = shot.Count(sx0, sy0, sx1, sy1, Figure);
            Assert.True(orange > 10 && figures > 30, $"score group: {orange} caption and {figures} figure pixels");

            // Ball and spot: 260 × 76 units, 20 from the left and the top.
            var (cx0, cy0, cx1, cy1) = (U(20), U(20), U(280), U(96));
            int purple = shot.Count(cx0, cy0, cx1, cy1, CaptionPurple), ball = shot.Count(cx0, cy0, cx1, cy1, CaptionOrange);
            figures = shot.Count(cx0, cy0, cx1, cy1, Figure);
            Assert.True(purple > 8 && ball > 8 && figures > 30, $"counters: {ball} BALL, {purple} SPOT caption and {figures} figure pixels");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
