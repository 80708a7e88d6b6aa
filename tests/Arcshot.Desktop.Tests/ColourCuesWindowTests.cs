using System.Collections;
using System.Diagnostics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Script;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.Templates.Ui;
using Script.UI;
using static Arcshot.Desktop.Tests.ColourVision;
using GameEngine = Arcshot.Engine.Engine;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// The meters and the results photographed in the game's palette and in the colour-safe one, their
/// zone and win/lose colours read off the pictures and compared as a deuteranope and a protanope
/// see them. The pictures stay in the folder the test names, for a person to look at.
/// </summary>
[Collection(Alone.Name)]
public class ColourCuesWindowTests
{
    const string Stage = "ColourCuesStage";

    /// <summary>Shows each meter, switches the palette on screen, and shows them again.</summary>
    sealed class Director : ShotDirector
    {
        protected override void Start() => StartRoutine(Walk());

        static WaitForSecondsRealtime Wait(float s) => new(s);

        IEnumerator Walk()
        {
            var ui = GameEngine.Current.FindObjectOfType<RoundUIController>()!;
            ui.SetCurrentUi(ui.SoloGroup!);
            ui.Visibility = true;
            ui.TwistButton!.Disable();
            yield return Wait(0.3f);
            foreach (var palette in new[] { "default", "safe" })
            {
                if (palette == "safe") ColourCues.Apply(GameEngine.Current, true);
                ui.ScaleView!.StartAccuracy(70f);
                yield return Wait(0.6f);
                yield return Shoot("accuracy-" + palette);
                ui.ScaleView.StopAccuracy();
                ui.ScaleView.StartPower(0.8f);
                yield return Wait(0.5f);
                yield return Shoot("power-" + palette);
                yield return Wait(0.5f);
                yield return Shoot("power-late-" + palette);
                ui.ScaleView.StopPower();
            }
            GameEngine.Current.RequestQuit();
        }
    }

    static void Install(GameEngine engine, string folder, ScriptedInput input, Action<Director> made)
    {
        GameInstaller.Register(engine);
        engine.Scenes.Define(Stage)
            .Step("scenery", _ => EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!))
            .Step("court", _ => EngineObject.Instantiate(Resources.Load(Script.Assets.Court.CourtContent.Arena)!))
            .Step("round screen", _ => EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!))
            .Step("director", _ => made(ShotDirector.Place<Director>(folder, input)));
        engine.Scenes.LoadScene(Stage);
    }

    /// <summary>The per-channel median of the 5×5 pixels round a point: the zone's colour through hatching and edges of glyphs.</summary>
    internal static (byte R, byte G, byte B) Median(Png png, float x, float y)
    {
        var rs = new List<byte>(); var gs = new List<byte>(); var bs = new List<byte>();
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var p = png[(int)x + dx, (int)y + dy];
                rs.Add(p.R); gs.Add(p.G); bs.Add(p.B);
            }
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[12], gs[12], bs[12]);
    }

    /// <summary>The most saturated pixel in a box: the fill of the text or shape drawn there, past its anti-aliased edges.</summary>
    internal static (byte R, byte G, byte B) MostColourful(Png png, int x0, int y0, int x1, int y1)
    {
        var best = png[x0, y0];
        int bestChroma = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                int chroma = Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B));
                if (chroma > bestChroma) (best, bestChroma) = (p, chroma);
            }
        return best;
    }

    /// <summary>One line per pair: the palette, the pair, the two colours, and the CIEDE2000 difference for each vision.</summary>
    internal static string Compare(string palette, string pair, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        $"{palette}: {pair} #{a.R:X2}{a.G:X2}{a.B:X2}/#{b.R:X2}{b.G:X2}{b.B:X2} normal {Difference(a, b, Vision.Normal):F1}"
        + $" deuteranopia {Difference(a, b, Vision.Deuteranopia):F1} protanopia {Difference(a, b, Vision.Protanopia):F1}";

    /// <summary>The smaller of a line's two simulated differences.</summary>
    internal static double MinimumOf(string line)
    {
        var words = line.Split(' ');
        double At(string name) => double.Parse(words[Array.IndexOf(words, name) + 1], System.Globalization.CultureInfo.InvariantCulture);
        return Math.Min(At("deuteranopia"), At("protanopia"));
    }

    [WindowFact]
    public void The_meters_zones_stay_apart_for_red_green_colour_blindness()
    {
        var folder = Path.Combine(Path.GetTempPath(), "arcshot-colour-cues");
        Directory.CreateDirectory(folder);
        var data = GameProcess.TempDir("colour-data");
        try
        {
            var input = new ScriptedInput();
            Director? director = null;
            var options = new DesktopOptions { Hidden = true, FixedFrameTime = true, Frames = 900, DataDir = data };
            var host = new DesktopHost(options, DesktopPaths.Resolve(data), (engine, _) => Install(engine, folder, input, d => director = d), input);
            Assert.Equal(0, host.Run(Stopwatch.StartNew()));
            Assert.NotNull(director);
            foreach (var s in director!.Shots) Assert.True(File.Exists(s), $"{s} was not written");
            Png Shot(string name) => Png.Load(Path.Combine(folder, name + ".png"));

            var report = new List<string>();
            foreach (var palette in new[] { "default", "safe" })
            {
                // The gauge's hub sits at (868, 630) on the 1280×720 screen, its band 96..133 pixels out;
                // read inside the ticks, on the side away from the needle. Degrees anticlockwise from the right.
                var gauge = Shot("accuracy-" + palette);
                (byte, byte, byte) OnGauge(float degrees) => Median(gauge, 868 + 109 * MathF.Cos(degrees * MathF.PI / 180), 630 - 109 * MathF.Sin(degrees * MathF.PI / 180));
                var gaugeZones = new[] { ("cool", OnGauge(93.5f)), ("not bad", OnGauge(100.5f)), ("poor", OnGauge(125f)) };
                // The power ring round (868, 570), its band 57..85 pixels out; shares clockwise from the top.
                var power = Shot("power-late-" + palette);
                (byte, byte, byte) OnRing(float share) => Median(power, 868 + 74 * MathF.Sin(share * MathF.Tau), 570 - 74 * MathF.Cos(share * MathF.Tau));
                var ringZones = new[] { ("cool", OnRing(0.56f)), ("not bad", OnRing(0.42f)), ("poor", OnRing(0.2f)) };
                foreach (var (meter, zones) in new[] { ("gauge", gaugeZones), ("ring", ringZones) })
                    for (int i = 0; i + 1 < zones.Length; i++)
                        report.Add(Compare(palette, $"{meter} {zones[i].Item1}/{zones[i + 1].Item1}", zones[i].Item2, zones[i + 1].Item2));
            }
            File.WriteAllLines(Path.Combine(folder, "differences.txt"), report);
            // The colour-safe palette keeps every pair of neighbouring zones apart for both deficiencies.
            foreach (var line in report.Where(l => l.StartsWith("safe", StringComparison.Ordinal)))
                Assert.True(MinimumOf(line) >= 20, line);
        }
        finally
        {
            Palette.ColourSafe = false;
            RoundPictures.Repaint();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The training result (its verdict in the win or the lose colour) and a tournament round won
    /// 12 to 9 (the player's score in the win colour, the rival's in the lose one), in both palettes.
    /// </summary>
    [WindowFact]
    public void Win_and_lose_stay_apart_for_red_green_colour_blindness()
    {
        const int w = 1280, h = 720;
        var folder = Path.Combine(Path.GetTempPath(), $"arcshot-colour-results-{w}x{h}");
        Directory.CreateDirectory(folder);
        var report = new List<string>();
        var previous = Environment.GetEnvironmentVariable(Script.Showcase.PopupShowcase.OnlyVariable);
        try
        {
            // "-r": the training result, the tournament rounds and the tournament's end.
            Environment.SetEnvironmentVariable(Script.Showcase.PopupShowcase.OnlyVariable, "-r");
            foreach (var palette in new[] { "default", "safe" })
            {
                var dir = Path.Combine(folder, palette);
                Directory.CreateDirectory(dir);
                var data = GameProcess.TempDir("colour-results-data");
                try
                {
                    var options = new DesktopOptions { Hidden = true, FixedFrameTime = true, Frames = 1500, DataDir = data, Width = w, Height = h, SizeGiven = true };
                    var host = new DesktopHost(options, DesktopPaths.Resolve(data), (engine, _) =>
                    {
                        engine.Store.SetInt(Model.GameOptions.SAFE_COLOURS, palette == "safe" ? 1 : 0);
                        Script.Showcase.PopupShowcase.Install(engine, dir);
                        GameInstaller.Install(engine, new LaunchInfo());
                    }, new ScriptedInput());
                    Assert.Equal(0, host.Run(Stopwatch.StartNew()));
                }
                finally
                {
                    Palette.ColourSafe = false;
                    RoundPictures.Repaint();
                    Directory.Delete(data, true);
                }
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(Script.Showcase.PopupShowcase.OnlyVariable, previous);
        }
        foreach (var palette in new[] { "default", "safe" })
        {
            Png Shot(string name) => Png.Load(Path.Combine(folder, palette, name + ".png"));
            // The scores under YOU and OPPONENT, and the training result's verdict at the top of its card.
            var round = Shot("22-tournament-round-win");
            var win = MostColourful(round, 440, 360, 540, 420);
            var lose = MostColourful(round, 760, 360, 820, 420);
            var verdict = MostColourful(Shot("09-result"), 555, 118, 725, 165);
            report.Add(Compare(palette, "round win/lose", win, lose));
            // The training result takes the same palette as the rounds.
            Assert.True(Difference(win, verdict, Vision.Normal) < 8, $"{palette}: the training verdict #{verdict.R:X2}{verdict.G:X2}{verdict.B:X2} is in the win colour #{win.R:X2}{win.G:X2}{win.B:X2}");
        }
        File.WriteAllLines(Path.Combine(folder, "differences.txt"), report);
        foreach (var line in report.Where(l => l.StartsWith("safe", StringComparison.Ordinal)))
            Assert.True(MinimumOf(line) >= 20, line);
    }
}
