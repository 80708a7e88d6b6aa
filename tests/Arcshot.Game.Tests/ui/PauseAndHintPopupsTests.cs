/*
 * Drives the popups that open over a round, along with the notice about a damaged settings store,
 * the game scene's wiring and the click sound. A test usually opens something through the harness,
 * clicks or taps, lets frames pass, then compares the action trace, the list of open popups or the
 * place of objects in the hierarchy. Opening, closing and callbacks take effect over frames, so
 * the runs and ticks between steps are part of each check. The store and scene tests build their
 * own harnesses or host, because they need a different start.
 */
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;
using Arcshot.Game.Tests.core;
using Script.Templates.Popups;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that use the same static callbacks.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class PauseAndHintPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so every case starts with
    /// its own harness and no open popups left from another.
    /// </summary>
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(Key.None, GamepadButton.Start)]
    public void During_a_round_Esc_or_Start_press_the_pause_button_which_shows_only_with_the_rounds_screen(Key key, GamepadButton? button)
    {
        ui.TraceActions();
        ui.Host.Tick();
        Assert.False(ui.Ui.pause!.GameObject.ActiveSelf); // the round's screen is hidden at first
        ui.Ui.ShowBattleUI(true);
        Assert.True(ui.Ui.pause.GameObject.ActiveSelf);
        // The Start row goes through here, with one frame for the press and one for the release;
        // its Key.None is only a filler. The Escape row has a null button and takes the else
        // branch.
        if (button is { } b)
        {
            ui.Host.Input.PressButton(b);
            ui.Host.Tick();
            ui.Host.Input.ReleaseButton(b);
            ui.Host.Tick();
        }
        else ui.Host.TapKey(key);
        // The whole trace is compared, so a second pause from the same press would fail as well.
        Assert.Equal(new[] { "OnPauseGame" }, ui.FullTrace());
        ui.Ui.ShowBattleUI(false);
        Assert.False(ui.Round.Visibility);
        Assert.False(ui.Ui.pause.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the button, the complete trace in order, and whether the pause popup closes.
    /// The last value is not read for "exit", because quitting takes the popups away.
    /// </summary>
    public static TheoryData<string, string[], bool> PauseButtons => new()
    {
        { "back", new[] { "OnPauseGameOff" }, true },
        { "home", new[] { "ClickHome", "OnGoHome" }, true },
        { "settings", new[] { "ClickSetting_InGame" }, false },
        { "exit", new[] { "ClickExitGame" }, false },
    };

    [Theory, MemberData(nameof(PauseButtons))]
    public void Each_pause_button_logs_and_raises_what_it_should(string button, string[] trace, bool closes)
    {
        ui.TraceActions();
        var pause = ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false));
        ui.Click(button switch { "back" => pause.buttonBack!, "home" => pause.buttonHome!, "settings" => pause.buttonSettings!, _ => pause.buttonExit! });
        if (button == "exit") ui.Click(pause.buttonExitConfirm!); // exit asks first
        ui.Host.RunFor(0.45f);
        Assert.Equal(trace, ui.FullTrace());
        Assert.Equal(button == "exit", ui.Host.Engine.HasQuit); // the app quits (and takes every popup with it)
        // For "back" and "home" the popup must have left the list by now; for "settings" it must
        // still be there beneath the new one.
        if (button != "exit") Assert.Equal(!closes, ui.Open().Contains(pause));
        if (button != "settings") return;
        // The settings open over the pause popup without the nickname; closing them keeps the darkening under it.
        var settings = Assert.IsType<PopupSettingPanel>(ui.Open()[^1]);
        Assert.False(settings.changeNick!.Interactable);
        ui.Click(settings.close!);
        ui.Host.RunFor(0.5f);
        Assert.Equal(new[] { pause }, ui.Open());
        Assert.True(ui.Ui.panelCanvasGroup!.BlocksRaycasts);
        // The darkening must lie directly under the last child, the pause popup. With just those
        // two in the container the count is 2 and the expected index 0.
        Assert.Equal(ui.Ui.contextForPopup!.ChildCount - 2, ui.Ui.panelCanvasGroup.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_countdown_shows_its_pictures_from_the_last_a_second_each_then_closes_and_calls_back()
    {
        int called = 0;
        ui.Ui.ShowLoadingRoundPopup(() => called++);
        ui.Host.Tick();
        var countdown = ui.Open().OfType<LoadingRoundPopup>().Single();
        var shown = new List<string>();
        // The limit of 240 frames makes a countdown that never calls back fail instead of looping
        // forever.
        for (int i = 0; i < 4 * 60 && called == 0; i++)
        {
            var path = countdown.image!.Sprite!.Path;
            // The same picture stays for many frames, so a path is added only when it changes;
            // this leaves the order 3, 2, 1.
            if (shown.Count == 0 || shown[^1] != path) shown.Add(path);
            ui.Host.Tick();
        }
        Assert.Equal(new[] { 3, 2, 1 }.Select(n => PopupIcons.CountPrefix + n), shown);
        Assert.Equal(1, called);
        // The popup gets one more frame after its callback to leave the list.
        ui.Host.Tick();
        Assert.Empty(ui.Open());
    }

    [Fact]
    public void The_hints_lift_their_piece_of_the_rounds_screen_above_the_darkening_and_put_it_back_on_close()
    {
        // The parents are noted before a hint opens, because the hint moves these objects under
        // itself and must later return them to the same place.
        var meters = ui.Round.ScaleView!.GameObject;
        var metersParent = meters.Transform.Parent;
        var twistObject = ui.Round.TwistButton!.GameObject;
        var twistParent = twistObject.Transform.Parent;
        // A scale other than one, so that the check below proves the hint resets it.
        meters.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);
        var gauge = ui.Round.ScaleView.scaleAccuracyObject!;
        Assert.False(gauge.ActiveSelf);
        var hint = ui.Show<OnboardingPopup>(s => s.ShowOnboardingAccuracyPopup());
        Assert.Same(hint.Transform, meters.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.One, meters.Transform.LocalScale);
        // The lifted panel shows the gauge the hint explains, standing still.
        Assert.True(gauge.ActiveInHierarchy);
        Assert.False(ui.Round.ScaleView.Accuracy!.IsActive);
        // The needle must be drawn even though the gauge is not running; the cast gives access to
        // its arrow.
        var needle = ((Script.Round.ScaleRadiusAccuracy)ui.Round.ScaleView.Accuracy).arrow!;
        Assert.True(needle.GameObject.GetComponent<Arcshot.Engine.UI.Image>()!.Enabled);
        ui.Host.TapKey(Key.Escape);
        Assert.Same(metersParent, meters.Transform.Parent);
        Assert.False(gauge.ActiveSelf);
        Assert.True(gauge.Transform.Find("Label")!.GameObject.ActiveSelf); // the round's own caption is back
        // The meters come back as the last child of their old parent.
        Assert.Equal(metersParent!.ChildCount - 1, meters.Transform.GetSiblingIndex());

        var twist = ui.Show<OnboardingPopup>(s => s.ShowOnboardingTwistPopup());
        Assert.Same(twist.Transform, twistObject.Transform.Parent);
        ui.Click(twist.closeButton!);
        Assert.Same(twistParent, twistObject.Transform.Parent);

        var season = ui.Show<OnboardingPopup>(s => s.ShowSeasonFake());
        ui.Click(season.closeButton!);
        ui.Host.Tick();
        Assert.Empty(ui.Open());
        // Destroying a popup destroys its children too, so a piece still parented to a hint when
        // it closed would be dead here.
        Assert.True(meters.IsAlive && twistObject.IsAlive);
    }

    [Fact]
    public void A_settings_store_set_aside_at_start_is_told_on_screen_once()
    {
        var dir = Directory.CreateTempSubdirectory("arcshot-notice");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.db");
            File.WriteAllText(path, "not a database");
            // The text file cannot be read as a database, so Open sets it aside and
            // CorruptCopyPath tells where. The store is declared inside the try, so it is disposed
            // before the finally block deletes the directory.
            using var store = SqliteSettingsStore.Open(path);
            // The first harness ends with this block, before a second one starts on the same
            // store, as if the game were launched twice.
            using (var a = new GameUiHarness(store))
            {
                Assert.True(a.Ui.notice!.GameObject.ActiveSelf);
                Assert.Contains(store.CorruptCopyPath!, a.Ui.noticeText!.Text);
                // Half a second beyond the notice's own time, so the check does not fall on the
                // moment it disappears.
                a.Host.RunFor(GameUIScene.NoticeSeconds + 0.5f);
                Assert.False(a.Ui.notice.GameObject.ActiveSelf);
            }
            using var b = new GameUiHarness(store);
            Assert.False(b.Ui.notice!.GameObject.ActiveSelf); // told already: not again
            using var clean = new GameUiHarness();
            Assert.False(clean.Ui.notice!.GameObject.ActiveSelf);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_game_scene_holds_the_game_ui_linked_to_its_header_and_round_screen_with_the_header_above_the_darkening()
    {
        using var game = new Arcshot.Engine.Hosting.HeadlessHost();
        Script.GameInstaller.Register(game.Engine);
        game.Engine.Scenes.LoadScene(Script.GameInstaller.GameScene);
        // Loading takes frames, so both the scene's name and the end of loading are awaited; the
        // extra tick gives the new objects a frame before they are inspected.
        game.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == Script.GameInstaller.GameScene && !game.Engine.Scenes.IsLoading);
        game.Tick();
        var scene = game.Engine.Scenes.ActiveScene;
        // Single also fails if more than one root object carries the game UI.
        var gameUi = scene.RootObjects.Select(r => r.GetComponent<GameUIScene>()).Single(c => c is not null)!;
        Assert.NotNull(gameUi.RoundUi);
        Assert.False(gameUi.RoundUi!.Visibility);
        Assert.False(gameUi.pause!.GameObject.ActiveSelf);
        var header = gameUi.PlayerInfoView!.Transform.Root.GameObject.GetComponent<Arcshot.Engine.UI.Canvas>()!;
        // The darkening belongs to the game UI's canvas, so a header canvas with a higher order is
        // drawn over it.
        Assert.True(header.SortingOrder > gameUi.GetComponent<Arcshot.Engine.UI.Canvas>()!.SortingOrder);
        Assert.Empty(gameUi.DarkenFlags);
    }

    /// <summary>
    /// The names are matched by the switch in the test. "pre-start play" is its default arm, so a
    /// new row needs an arm of its own or it would click the play button.
    /// </summary>
    public static TheoryData<string, bool> ClickSounds => new()
    {
        { "settings close", true },
        { "nickname close", false },
        { "pause back", false },
        { "pause settings", true },
        { "greeting ok", false },
        { "daily reward open", true },
        { "hint close", false },
        { "pre-start play", true },
    };

    [Theory, MemberData(nameof(ClickSounds))]
    public void Buttons_ask_for_the_click_sound_where_they_should(string button, bool sound)
    {
        Arcshot.Engine.Component target = button switch
        {
            "settings close" => ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true)).close!,
            "nickname close" => ui.Show<UserNamePopup>(s => s.ShowUserNamePopup()).buttonClose!,
            "pause back" => ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false)).buttonBack!,
            "pause settings" => ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false)).buttonSettings!,
            "greeting ok" => ui.Show<UserGreetingPopup>(s => s.ShowUserGreetingPopup()).buttonOk!,
            "daily reward open" => ui.Show<DailyRewardPopup>(s => s.ShowDailyRewardPopup(300)).openButton!,
            "hint close" => ui.Show<OnboardingPopup>(s => s.ShowSeasonFake()).closeButton!,
            _ => ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(
                Resources.LoadAll<Script.SObject.BallConfig>(global::Config.Path.CONFIG_BALLS), 2, 0)).playButton!,
        };
        var click = SoundManager.Instance!.button!;
        // Opening the popup must not have started the clip already, or the last check would count
        // a sound that the click did not make.
        Assert.DoesNotContain(ui.Host.Audio.Playing, p => p.Clip == click);
        ui.Click(target);
        Assert.Equal(sound, ui.Host.Audio.Playing.Any(p => p.Clip == click));
    }
}
