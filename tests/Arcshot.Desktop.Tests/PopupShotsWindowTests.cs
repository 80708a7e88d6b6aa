namespace Arcshot.Desktop.Tests;

/// <summary>
/// Every popup of the game scene opened in turn over the court in a real hidden window, in landscape
/// and portrait: each photographed, and a few checked where their buttons and cards must be.
/// </summary>
public class PopupShotsWindowTests
{
    static readonly (byte R, byte G, byte B) Card = (0x20, 0x30, 0x56), Orange = (0xFF, 0x7A, 0x1A), Danger = (0xFF, 0x4D, 0x5E);

    /// <summary>The colour at canvas units from the screen's centre (y up), on the popups' 1000×720 box.</summary>
    static (byte R, byte G, byte B) At(Png png, float x, float y)
    {
        float scale = MathF.Min(png.Width / 1000f, png.Height / 720f);
        return png[(int)(png.Width / 2f + x * scale), (int)(png.Height / 2f - y * scale)];
    }

    static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) q, int tolerance = 10) =>
        Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;

    [WindowFact]
    public void Every_popup_is_photographed_in_landscape_and_portrait_with_its_buttons_where_they_belong()
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
        {
            var dir = GameProcess.TempDir("popups");
            try
            {
                var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--uncapped", "--size", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data"),
                    "--popup-shots", dir, "--frames", (Script.Showcase.PopupShowcase.Steps.Length * Script.Showcase.PopupShowcase.StepFrames + 600).ToString(CultureInfo.InvariantCulture) }, timeoutSeconds: 300);
                Assert.True(r.ExitCode == 0, r.StdErr);
                string at = $" ({w}x{h})";
                foreach (var (name, _) in Script.Showcase.PopupShowcase.Steps)
                {
                    var png = Png.Load(Path.Combine(dir, name + ".png"));
                    Assert.True((png.Width, png.Height) == (w, h), name + at);
                }
                // Landscape: canvas units on the popups' 1000×720 box. Portrait: pixels, the cards laid
                // out for a tall window and scaled to its width.
                bool tall = h > w;
                (byte R, byte G, byte B) Pick(Png png, float x, float y, int px, int py) => tall ? png[px, py] : At(png, x, y);
                var home = Png.Load(Path.Combine(dir, "01-home.png"));
                Assert.True(Near(Pick(home, -200, 47, 150, 540), Orange), "the training button" + at);
                Assert.True(Near(Pick(home, 420, 0, 30, 640), Card), "the home card beside the buttons" + at);
                var dark = Pick(home, -480, 0, 360, 170);
                Assert.True(dark.R + dark.G + dark.B < 120, "the court darkened beside the home card" + at);

                var pause = Png.Load(Path.Combine(dir, "06-pause.png"));
                Assert.True(Near(Pick(pause, 150, -186, 560, 843), Danger), "the pause popup's exit button" + at);
                var settingsOverPause = Png.Load(Path.Combine(dir, "07-pause-settings.png"));
                var nick = Pick(settingsOverPause, 200, -76, 560, 722);
                Assert.True(!Near(nick, Orange, 30) && !Near(nick, Card), "the nickname button of settings over the pause is there but faded" + at);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
