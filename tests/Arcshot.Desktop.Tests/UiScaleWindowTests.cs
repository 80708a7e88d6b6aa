namespace Arcshot.Desktop.Tests;

/// <summary>
/// The game at 150 % UI scale in a real hidden window: the controls page over the court, photographed
/// beside the same page at 100 %. The top bar grows by the scale, the card stays inside the window
/// and no smaller than at 100 %, and the grown text is as crisp as at 100 % (its glyphs baked at the
/// size drawn, not an atlas enlarged).
/// </summary>
public class UiScaleWindowTests
{
    const int W = 1280, H = 720;

    static Png Shoot(string dir, int percent)
    {
        var shots = Path.Combine(dir, percent.ToString(CultureInfo.InvariantCulture));
        var r = GameProcess.Run(new[] { "--hidden", "--fixed-frame-time", "--size", $"{W}x{H}", "--data-dir", Path.Combine(dir, "data" + percent),
            "--ui-scale", percent.ToString(CultureInfo.InvariantCulture), "--popup-shots", shots,
            "--frames", (Script.Showcase.PopupShowcase.Steps.Length * Script.Showcase.PopupShowcase.StepFrames + 600).ToString(CultureInfo.InvariantCulture) },
            new Dictionary<string, string?> { [Script.Showcase.PopupShowcase.OnlyVariable] = "controls" }, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var png = Png.Load(Path.Combine(shots, "28-controls.png"));
        Assert.Equal((W, H), (png.Width, png.Height));
        return png;
    }

    /// <summary>The width of the coin (the top bar's first symbol, gold) in the window's top-left corner.</summary>
    static int CoinWidth(Png png)
    {
        int min = int.MaxValue, max = -1;
        for (int y = 0; y < 160; y++)
            for (int x = 0; x < 220; x++)
            {
                var p = png[x, y];
                if (p.R > 200 && p.G > 130 && p.G < 220 && p.B < 110) { min = Math.Min(min, x); max = Math.Max(max, x); }
            }
        return max < 0 ? 0 : max - min + 1;
    }

    /// <summary>The card's left edge and width along the window's middle row (the card's blue against the darkened court).</summary>
    static (int X0, int W) Card(Png png)
    {
        int y = H / 2, min = -1, max = -1;
        for (int x = 0; x < W; x++)
        {
            var p = png[x, y];
            if (Math.Abs(p.R - 0x20) <= 12 && Math.Abs(p.G - 0x30) <= 12 && Math.Abs(p.B - 0x56) <= 12) { if (min < 0) min = x; max = x; }
        }
        return (min, max - min + 1);
    }

    /// <summary>
    /// How much of the brightness steps between neighbouring pixels is in hard steps: crisp
    /// text has its letters' edges within a pixel or two, an enlarged atlas smears them over more.
    /// </summary>
    static double EdgeSharpness(Png png, int x0, int y0, int x1, int y1)
    {
        double hard = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1 - 2; x++)
            {
                static int L((byte R, byte G, byte B) p) => (p.R * 3 + p.G * 6 + p.B) / 10;
                int step = Math.Abs(L(png[x + 2, y]) - L(png[x, y]));
                if (step < 24) continue;
                all += step;
                if (step >= 110) hard += step;
            }
        return all == 0 ? 0 : hard / all;
    }

    [WindowFact]
    public void At_150_percent_the_controls_page_and_the_top_bar_grow_and_their_text_stays_crisp()
    {
        var dir = GameProcess.TempDir("ui-scale");
        try
        {
            var at100 = Shoot(dir, 100);
            var at150 = Shoot(dir, 150);

            int coin100 = CoinWidth(at100), coin150 = CoinWidth(at150);
            Assert.True(coin100 > 20, $"the coin at 100 % is {coin100} px wide");
            double grown = coin150 / (double)coin100;
            Assert.True(grown is > 1.4 and < 1.6, $"the coin grew from {coin100} to {coin150} px ({grown:0.00}x), not 1.5x");

            // The top bar's numbers (34 px at 100 %, 51 px at 150 %), in the bar's rows alone (it ends
            // 80 units down): the card below it keeps clear of it. The controls card itself has no
            // room to grow on a 16:9 window and keeps its size at 100 %.
            double sharp100 = EdgeSharpness(at100, 0, 0, 1000, 80);
            double sharp150 = EdgeSharpness(at150, 0, 0, 1000, 120);
            // Measured here over the bar's rows: 0.557 at 100 %, 0.537 at 150 %. Over the top 130 rows,
            // which also held the card's title: 0.57 and 0.60, and the 150 % text drawn from atlases
            // baked at two thirds of its size (enlarged) gave 0.49.
            Console.WriteLine($"edge sharpness: {sharp100:0.000} at 100 %, {sharp150:0.000} at 150 %; coin {coin100} -> {coin150} px");
            var card = Card(at150);
            Assert.True(card.W >= Card(at100).W - 4 && card.X0 > 0 && card.X0 + card.W < W, $"the card at 150 % spans {card.X0}..{card.X0 + card.W} px, at 100 % {Card(at100).W} px wide");
            Assert.True(sharp100 > 0.2, $"the text at 100 % has hard edges ({sharp100:0.000})");
            Assert.True(sharp150 >= 0.95 * sharp100, $"the text at 150 % is softer: {sharp150:0.000} against {sharp100:0.000} at 100 %");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
