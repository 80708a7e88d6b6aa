using Script.Showcase;
using Script.Templates.Popups;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The tournament's popups photographed in a real hidden window, wide and tall: the list (with a
/// card that can be entered and with none), the bracket of 8 and of 16 players, the results and the
/// reward; checked where the play button must be on or off and that the player's name stands out.
/// </summary>
public class TournamentPopupShotsWindowTests
{
    static readonly (byte R, byte G, byte B) Orange = (0xFF, 0x7A, 0x1A), Card = (0x20, 0x30, 0x56);

    static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) q, int tolerance = 12) =>
        Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;

    /// <summary>The colour at canvas units from the screen's centre (y up), on the popups' 1000×720 box.</summary>
    static (byte R, byte G, byte B) At(Png png, float x, float y)
    {
        float scale = MathF.Min(png.Width / 1000f, png.Height / 720f);
        return png[(int)(png.Width / 2f + x * scale), (int)(png.Height / 2f - y * scale)];
    }

    /// <summary>Pixels of the player's highlighted name: pure green, which nothing else on these screens is.</summary>
    static int PlayerGreen(Png png)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (p.R < 90 && p.G > 200 && p.B < 90) n++;
            }
        return n;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_tournament_popups_are_photographed_with_the_play_button_and_the_players_name_where_they_belong(int w, int h)
    {
        var dir = GameProcess.TempDir("tournament-popups");
        try
        {
            var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--uncapped", "--size", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data"),
                "--popup-shots", dir, "--frames", "3000" }, new Dictionary<string, string?> { [PopupShowcase.OnlyVariable] = "tournament" }, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.StdErr);
            string at = $" ({w}x{h})";
            var steps = PopupShowcase.Steps.Where(s => s.Name.Contains("tournament")).Select(s => s.Name).ToArray();
            Assert.Contains("21-tournament-bracket-16", steps);
            foreach (var name in steps)
            {
                var png = Png.Load(Path.Combine(dir, name + ".png"));
                Assert.True((png.Width, png.Height) == (w, h), name + at);
            }
            // Only the tournament's steps were walked.
            Assert.False(File.Exists(Path.Combine(dir, "01-home.png")));

            // The play button: orange with a card that can be entered, grey with none.
            bool wide = w > h;
            float px = wide ? -40 : -150, py = wide ? -220 : -184;
            var list = Png.Load(Path.Combine(dir, "17-tournament-list.png"));
            Assert.True(Near(At(list, px, py), Orange), $"the play button on: {At(list, px, py)}" + at);
            var none = Png.Load(Path.Combine(dir, "18-tournament-list-none.png"));
            var off = At(none, px, py);
            Assert.True(!Near(off, Orange, 60) && Math.Abs(off.R - off.B) < 40, $"the play button off and grey: {off}" + at);

            // The player's name is highlighted in every bracket: once per round reached (2 in these).
            foreach (var name in new[] { "20-tournament-bracket-8", "21-tournament-bracket-16" })
            {
                int green = PlayerGreen(Png.Load(Path.Combine(dir, name + ".png")));
                Assert.True(green > 60, $"{name}: {green} pixels of the player's name" + at);
            }
            Assert.True(PlayerGreen(Png.Load(Path.Combine(dir, "25-tournament-result.png"))) < 20, "no green where the player is not named" + at);
            var result = Png.Load(Path.Combine(dir, "25-tournament-result.png"));
            Assert.True(Near(At(result, 0, wide ? 200 : 150), Card, 14) || Near(At(result, 300, 0), Card, 14), "the reward's card" + at);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
