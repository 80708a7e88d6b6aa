using Arcshot.Engine.Rendering;
using Arcshot.Engine.Storage;
using Model;
using Script.Templates.Rounds;
using Script.Templates.Ui;

namespace Arcshot.Game.Tests.ui;

/// <summary>The palette is one for the whole process: tests that switch it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PaletteCollection
{
    public const string Name = "The palette";
}

/// <summary>The settings popup's colour-safe switch: stored, applied at once, taken up again after a restart.</summary>
[Collection(PaletteCollection.Name)]
public class SafeColoursSettingsTests
{
    static PopupSettingPanel Settings(GameUiHarness ui) => ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));

    static Color ResultWin(GameUiHarness ui) =>
        ui.Host.Engine.Resources.LoadTemplate(BaseScene.PopupFolder + PopupType.SoloResultPopup)!.GetComponent<SoloResultPopup>()!.winColor;

    static Color RoundLose(GameUiHarness ui) =>
        ui.Host.Engine.Resources.LoadTemplate(BaseScene.PopupFolder + PopupType.ResultMultiPlayer)!.GetComponent<ResultMultiPlayerPopup>()!.loseColor;

    [Fact]
    public void The_switch_is_stored_repaints_the_meters_reaches_the_results_made_after_it_and_survives_a_restart()
    {
        var store = new MemorySettingsStore();
        try
        {
            using (var first = new GameUiHarness(store))
            {
                var gauge = first.Host.Engine.Resources.LoadSprite(RoundPictures.AccuracyGauge)!.Texture!;
                var before = (byte[])gauge.Pixels.Clone();
                int version = gauge.Version;
                var (win, lose) = (ResultWin(first), RoundLose(first));

                var settings = Settings(first);
                Assert.Equal("SAFE COLOURS: OFF", settings.safeColoursText!.Text);
                first.Click(settings.safeColours!);
                Assert.Equal("SAFE COLOURS: ON", settings.safeColoursText.Text);
                Assert.Equal(1, store.GetInt(GameOptions.SAFE_COLOURS));

                // The gauge on screen is repainted in place; the results opened next are built in the new colours.
                Assert.True(gauge.Version > version, "the gauge is uploaded again");
                Assert.NotEqual(before, gauge.Pixels);
                Assert.NotEqual(win, ResultWin(first));
                Assert.Equal(Palette.Win, ResultWin(first));
                Assert.NotEqual(lose, RoundLose(first));
                Assert.Equal(Palette.Lose, RoundLose(first));

                // And back.
                first.Click(settings.safeColours!);
                Assert.Equal("SAFE COLOURS: OFF", settings.safeColoursText.Text);
                Assert.Equal(0, store.GetInt(GameOptions.SAFE_COLOURS));
                Assert.Equal(before, gauge.Pixels);
                Assert.Equal(win, ResultWin(first));
                first.Click(settings.safeColours!);
            }

            // A new process starts in the game's own palette until it reads the store.
            Palette.ColourSafe = false;
            using var second = new GameUiHarness(store);
            Assert.True(Palette.ColourSafe);
            Assert.Equal("SAFE COLOURS: ON", Settings(second).safeColoursText!.Text);
            Assert.Equal(Palette.Win, ResultWin(second));
        }
        finally
        {
            Palette.ColourSafe = false;
            RoundPictures.Repaint();
        }
    }
}
