/*
 * Checks how the stored UI scale reaches the canvas and where popup cards end up at each scale and
 * window size. A test prepares a MemorySettingsStore, opens a GameUiHarness over it, sets the
 * window size and ticks the host so that the layout catches up before anything is measured.
 * Measurements come from ScreenRect in window pixels, with y growing upwards, so a card lies under
 * the header when its max.Y is at most the header's min.Y. A restart is played by opening a second
 * harness over the same store.
 */
using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Model;

namespace Arcshot.Game.Tests.ui;

/// <summary>The settings popup's UI scale: stepped by keys, applied to the open popup at once, kept across a restart, and never pushing a card off the window or under the header.</summary>
public class UiScaleSettingsTests
{
    static PopupSettingPanel Settings(GameUiHarness ui) => ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));

    static RectTransform Card(PopupSettingPanel p) => (RectTransform)p.Transform.Find("Card")!;

    static float Width(RectTransform r)
    {
        var (min, max) = r.ScreenRect;
        return max.X - min.X;
    }

    /// <summary>
    /// Takes the nearest canvas, then keeps searching from that canvas's parent until it reaches
    /// the root, whose ScaleFactor applies to the whole tree. The component must have a canvas
    /// above it, or the null result is dereferenced.
    /// </summary>
    static Canvas RootCanvas(Arcshot.Engine.Component c)
    {
        var canvas = c.GameObject.GetComponentInParent<Canvas>()!;
        while (!canvas.IsRoot) canvas = canvas.Transform.Parent!.GameObject.GetComponentInParent<Canvas>()!;
        return canvas;
    }

    [Fact]
    public void An_old_store_reads_100_keys_step_by_25_the_ui_grows_at_once_and_a_restart_keeps_it()
    {
        var store = new MemorySettingsStore();
        // Writing another key makes the store one that has been used but holds no UI scale, so the
        // 100 read below is the default.
        store.SetInt(MusicManager.MUTE_MUSIC, 0); // a store from before the UI scale
        float widthAt100;
        using (var first = new GameUiHarness(store))
        {
            first.Host.Platform.ScreenSize = (1920, 1080);
            first.Host.Tick();
            var settings = Settings(first);
            var ui = UISystem.For(first.Host.Engine);
            Assert.Equal(100, settings.UiScalePercent);
            Assert.Equal("100 %", settings.uiScaleText!.Text);
            Assert.Equal(1.5f, RootCanvas(settings).ScaleFactor, 3); // 1920x1080 against the 1280x720 reference
            var slider = Assert.IsType<Slider>(settings.uiScale);
            // Both widths are taken at 100 % as the base for the growth ratios further down.
            widthAt100 = Width((RectTransform)slider.Transform);
            var bar = (RectTransform)first.Ui.PlayerInfoView!.Transform;
            float barAt100 = Width(bar);

            // Two steps up with the keys: 150 %, stored, and the open popup laid out again at once.
            ui.SetFocus(slider);
            first.Host.TapKey(Key.Right);
            first.Host.TapKey(Key.Right);
            first.Host.Tick();
            Assert.Equal(150, settings.UiScalePercent);
            Assert.Equal("150 %", settings.uiScaleText.Text);
            Assert.Equal(150, store.GetInt(GameOptions.UI_SCALE));
            Assert.Equal(1.5f, ui.UiScale, 3);
            // The window's fit and the chosen scale multiply: 1.5 × 1.5 = 2.25.
            Assert.Equal(2.25f, RootCanvas(settings).ScaleFactor, 3);
            // The card has no room to grow on a 16:9 window, but is never drawn smaller than at 100 %.
            float grown = Width((RectTransform)slider.Transform) / widthAt100;
            Assert.InRange(grown, 0.99f, 1.51f);
            // The top bar, which has room, grows by the scale.
            Assert.Equal(1.5f, Width(bar) / barAt100, 2);

            // Past the top stop the keys do nothing more than 200 %.
            for (int i = 0; i < 5; i++) first.Host.TapKey(Key.Right);
            first.Host.Tick();
            Assert.Equal(200, settings.UiScalePercent);
            Assert.Equal(200, store.GetInt(GameOptions.UI_SCALE));
            first.Host.TapKey(Key.Left);
            first.Host.TapKey(Key.Left);
            first.Host.Tick();
            Assert.Equal(150, store.GetInt(GameOptions.UI_SCALE));
        }

        // The first harness is disposed by now, and the store is what carries the scale over to
        // this one.
        using var second = new GameUiHarness(store);
        second.Host.Platform.ScreenSize = (1920, 1080);
        second.Host.Tick();
        Assert.Equal(1.5f, UISystem.For(second.Host.Engine).UiScale, 3);
        var again = Settings(second);
        Assert.Equal(150, again.UiScalePercent);
        Assert.Equal(2.25f, RootCanvas(again).ScaleFactor, 3);
    }

    [Fact]
    public void A_drag_along_the_slider_applies_the_scale_once_it_is_let_go()
    {
        using var ui = new GameUiHarness();
        var settings = Settings(ui);
        var (min, max) = ((RectTransform)settings.uiScale!.Transform).ScreenRect;
        float y = (min.Y + max.Y) / 2;
        // Pressing and letting go two pixels inside the ends keeps the pointer on the slider; the
        // value still lands on the 200 stop because it snaps to steps.
        ui.Host.Input.PointerPosition = new(min.X + 2, y);
        ui.Host.Input.PressPointer();
        ui.Host.Tick();
        ui.Host.Input.PointerPosition = new(max.X - 2, y);
        ui.Host.Tick();
        // A second tick with the pointer at rest shows that holding still does not apply the scale
        // either; only the release does.
        ui.Host.Tick();
        Assert.Equal(200, settings.UiScalePercent); // shown while held
        Assert.Equal(1f, UISystem.For(ui.Host.Engine).UiScale); // not yet applied under the pointer
        ui.Host.Input.ReleasePointer();
        ui.Host.Tick();
        ui.Host.Tick();
        Assert.Equal(2f, UISystem.For(ui.Host.Engine).UiScale);
        Assert.Equal(200, GameOptions.UiScalePercent);
    }

    /// <summary>
    /// Stops run from 75 to 200 in steps of 25. Values outside are brought to the nearer end, and
    /// 130 goes to 125, being 5 away from it and 20 from 150.
    /// </summary>
    [Theory]
    [InlineData(1000, 200)]
    [InlineData(10, 75)]
    [InlineData(130, 125)]
    [InlineData(-5, 75)]
    public void A_stored_value_out_of_range_or_between_steps_reads_as_the_nearest_stop(int stored, int read)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GameOptions.UI_SCALE, stored);
        using var ui = new GameUiHarness(store);
        Assert.Equal(read, GameOptions.UiScalePercent);
        // No tick has run yet, so the stored scale must already be applied when the harness is
        // ready.
        Assert.Equal(read / 100f, UISystem.For(ui.Host.Engine).UiScale, 3);
    }

    [Theory]
    [InlineData(1280, 720, 200)]
    [InlineData(720, 1280, 200)]
    [InlineData(960, 540, 200)]
    [InlineData(1280, 720, 150)]
    public void At_a_large_scale_the_settings_card_stays_inside_the_window(int w, int h, int percent)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GameOptions.UI_SCALE, percent);
        using var ui = new GameUiHarness(store);
        ui.Host.Platform.ScreenSize = (w, h);
        ui.Host.Tick();
        var settings = Settings(ui);
        ui.Host.Tick();
        var (min, max) = Card(settings).ScreenRect;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= w && max.Y <= h, $"the card spans ({min.X:0},{min.Y:0})..({max.X:0},{max.Y:0}) in {w}x{h}");
        // The window keeps at least the canvas's fewest units each way.
        var units = new System.Numerics.Vector2(w, h) / RootCanvas(settings).ScaleFactor;
        Assert.True(units.X >= Canvas.MinUnits.X - 0.5f && units.Y >= Canvas.MinUnits.Y - 0.5f, $"{units.X:0}x{units.Y:0} units");
    }

    /// <summary>
    /// Five windows, among them portrait, extra wide and 4:3, times six scale stops make 30 cases,
    /// each of which goes through the whole list of popups.
    /// </summary>
    public static TheoryData<int, int, int> WindowsAndScales()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (1920, 1080), (2560, 1080), (1024, 768) })
            foreach (int percent in new[] { 75, 100, 125, 150, 175, 200 })
                data.Add(w, h, percent);
        return data;
    }

    static readonly Script.SObject.BallConfig[] Balls = [new() { Num = 0, Name = "B0" }, new() { Num = 1, Name = "B1" }];

    [Theory, MemberData(nameof(WindowsAndScales))]
    public void The_cards_shown_under_the_header_clear_it_and_stay_inside_the_window_at_every_scale(int w, int h, int percent)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GameOptions.UI_SCALE, percent);
        using var ui = new GameUiHarness(store);
        ui.Host.Platform.ScreenSize = (w, h);
        ui.Host.Tick();
        var header = ui.Ui.PlayerInfoView!;
        // The header has to be showing, as cards make way only for a visible one.
        header.Visibility = true;
        var shows = new (string Name, Action<GameUIScene> Show)[]
        {
            ("home", s => s.ShowStartPopup(15)),
            ("settings", s => s.ShowSettingPopup(true)),
            ("pause", s => s.ShowPausePopup(false)),
            ("result", s => s.ShowSoloResultPopup(new Script.Round.StatisticRound(), Balls[1], 0)),
            ("tournaments", s => s.ShowAllTournamentsPopup([new Script.SObject.TournamentConfig { Name = "Cup", CountPlayer = 4, NumberWinsInBattle = 2 }], Balls)),
            ("tournament result", s => s.ShowTournamentResultMultiGamePopup(new Script.Tournament.TournamentResult { NameTournament = "Cup", Coin = 10 })),
        };
        foreach (var (name, show) in shows)
        {
            var popup = ui.Show<Popup>(show);
            ui.Host.Tick();
            // The lower edge of the header is read again for each popup, after the tick that laid
            // the popup out.
            var (barMin, _) = ((RectTransform)header.Transform).ScreenRect;
            var (min, max) = ((RectTransform)popup.Transform.Find("Card")!).ScreenRect;
            Assert.True(max.Y <= barMin.Y + 0.5f, $"{name}: the card's top at {h - max.Y:0} px from the window's top, the header's bottom at {h - barMin.Y:0}");
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= w && max.Y <= h, $"{name}: the card spans ({min.X:0},{min.Y:0})..({max.X:0},{max.Y:0}) in {w}x{h}");
            // Each popup is closed and given time to go before the next is shown, so that they are
            // measured one at a time.
            popup.Close();
            ui.Host.RunFor(0.45f);
        }
    }

    [Fact]
    public void A_card_that_clears_the_header_keeps_its_place_and_one_over_a_hidden_header_is_not_moved()
    {
        var store = new MemorySettingsStore();
        store.SetInt(GameOptions.UI_SCALE, 150);
        using var ui = new GameUiHarness(store);
        ui.Host.Platform.ScreenSize = (1280, 720);
        ui.Host.Tick();
        // Reads the rectangle anew on each call, so a result is current only after a tick. An
        // undisturbed card gives 360, half the window's height of 720.
        float Middle(Popup p)
        {
            var (min, max) = ((RectTransform)p.Transform.Find("Card")!).ScreenRect;
            return (min.Y + max.Y) / 2;
        }

        // Under the shown header, a tall card moves down; once the header is put away it comes back to the middle.
        ui.Ui.PlayerInfoView!.Visibility = true;
        var pause = ui.Show<Popup>(s => s.ShowPausePopup(false));
        ui.Host.Tick();
        Assert.True(Middle(pause) < 360f - 1f, $"the card's middle at {Middle(pause):0}");
        // The same popup stays open while the header goes, which shows that its place is worked
        // out again after opening and not just once.
        ui.Ui.PlayerInfoView.Visibility = false;
        ui.Host.Tick();
        // Zero decimals compares whole pixels, leaving room for rounding in the layout.
        Assert.Equal(360f, Middle(pause), 0);
        pause.Close();
        ui.Host.RunFor(0.45f);

        // A short card is left in the middle under the header.
        ui.Ui.PlayerInfoView.Visibility = true;
        // The scale and window are unchanged from the pause popup, so it is the card's height
        // alone that lets this one stay centred.
        var daily = ui.Show<Popup>(s => s.ShowDailyRewardPopup(300));
        ui.Host.Tick();
        Assert.Equal(360f, Middle(daily), 0);
    }
}
