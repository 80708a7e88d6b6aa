/*
 * Launches the game's UI demo once per window size and reads the seven pictures it leaves, one for
 * each state of the popup stack. Shot turns canvas units into pixels, so the same sample points
 * serve both sizes. Two kinds of evidence are combined: the card colour at a point tells which
 * card lies on top there, and the brightness of the bottom-left corner tells whether the backdrop
 * is darkened. The first picture gives the undimmed brightness that the later ones are measured
 * against.
 */
namespace Arcshot.Desktop.Tests;

/// <summary>
/// The UI look-book in a real hidden window: two darkened popups and a plain one opened over each
/// other and closed in reverse order, each state photographed and checked, in landscape and portrait.
/// </summary>
public class UiDemoWindowTests
{
    static readonly (byte R, byte G, byte B) Card = (0x20, 0x30, 0x56); // the style's card colour

    sealed class Shot
    {
        readonly Png png;
        readonly float scale;
        public Shot(string path)
        {
            png = Png.Load(path);
            // The largest scale at which a 1000×720 box fits the window: 1 for 1280x720 and 0.72
            // for 720x1280. The point (-345, 100) is therefore pixel (295, 260) in landscape and
            // (111, 568) in portrait.
            scale = MathF.Min(png.Width / 1000f, png.Height / 720f);
        }

        /// <summary>The colour at canvas units from the screen's centre (y up).</summary>
        public (byte R, byte G, byte B) At(float x, float y) =>
            png[(int)(png.Width / 2f + x * scale), (int)(png.Height / 2f - y * scale)];

        /// <summary>The mean brightness of the bottom-left corner, where only the backdrop lies.</summary>
        public double Corner()
        {
            double sum = 0;
            int n = 0;
            // A block of 32 by 32 pixels, kept 8 pixels off the window's edges. Each pixel adds
            // its three channels together, so the mean runs from 0 to 765, not 255.
            for (int y = png.Height - 40; y < png.Height - 8; y++)
                for (int x = 8; x < 40; x++) { var p = png[x, y]; sum += p.R + p.G + p.B; n++; }
            return sum / n;
        }
    }

    static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) q, int tolerance = 8) =>
        Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;

    /// <summary>
    /// The card colour comes to 32 + 48 + 86 = 166, so the "under half" checks below ask for less
    /// than 83.
    /// </summary>
    static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    [WindowFact]
    public void Two_darkened_popups_and_a_plain_one_open_and_close_in_order_in_landscape_and_portrait()
    {
        foreach (var size in new[] { "1280x720", "720x1280" })
        {
            var dir = GameProcess.TempDir("uidemo");
            try
            {
                var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--size", size, "--data-dir", Path.Combine(dir, "data"), "--ui-demo", dir, "--frames", "400" });
                Assert.True(r.ExitCode == 0, r.StdErr);
                Shot S(string name) => new(Path.Combine(dir, name + ".png"));
                var start = S("0-start");
                var settings = S("1-settings");
                var list = S("2-list-over-settings");
                var notice = S("3-notice-over-list");
                var noticeClosed = S("4-notice-closed");
                var listClosed = S("5-list-closed");
                var end = S("6-all-closed");
                double light = start.Corner();
                string at = $" ({size})";

                // Points in canvas units: the settings card's left margin, the list card's, the notice card's.
                (float, float) settingsEdge = (-345, 100), listEdge = (-305, 0), noticeInside = (-250, 0);
                // Guards the checks that follow: had the backdrop the card's colour here, finding
                // a settings card would prove nothing.
                Assert.False(Near(start.At(-345, 100), Card), "no card before anything opens" + at);

                Assert.True(settings.Corner() < light * 0.65, "the first darkened popup darkens the backdrop" + at);
                Assert.True(Near(settings.At(settingsEdge.Item1, settingsEdge.Item2), Card), "the settings card" + at);

                Assert.True(Near(list.At(listEdge.Item1, listEdge.Item2), Card), "the list card on top" + at);
                // The settings sample lies further left than the list card reaches, so the
                // settings card still shows there, only dimmed.
                Assert.True(Brightness(list.At(settingsEdge.Item1, settingsEdge.Item2)) < Brightness(Card) * 0.5, "the settings card now lies under the darkening" + at);

                Assert.True(Near(notice.At(noticeInside.Item1, noticeInside.Item2), Card), "the plain popup's card" + at);
                // The list's margin sticks out to the left of the notice card, so it can be
                // sampled while the notice is open.
                Assert.True(Near(notice.At(listEdge.Item1, listEdge.Item2), Card), "the list stays bright under a plain popup" + at);
                Assert.True(Math.Abs(notice.Corner() - list.Corner()) < 3, "a plain popup adds no darkening" + at);

                Assert.True(Near(noticeClosed.At(listEdge.Item1, listEdge.Item2), Card), "the list again on top" + at);
                Assert.True(Brightness(noticeClosed.At(settingsEdge.Item1, settingsEdge.Item2)) < Brightness(Card) * 0.5, "settings still darkened" + at);

                // The full card colour shows that the darkening no longer covers the settings
                // card, and the corner check after it that the darkening has not gone altogether.
                Assert.True(Near(listClosed.At(settingsEdge.Item1, settingsEdge.Item2), Card), "closing the list brings the darkening back under settings" + at);
                Assert.True(listClosed.Corner() < light * 0.65, "and the backdrop stays dark" + at);

                Assert.False(Near(end.At(settingsEdge.Item1, settingsEdge.Item2), Card), "every popup closed" + at);
                // Compared with the first picture, not a fixed value, so the check holds whatever
                // the backdrop's own brightness is.
                Assert.True(Math.Abs(end.Corner() - light) < 4, "the darkening is gone" + at);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
