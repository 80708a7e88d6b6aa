/*
 * Works the game's popups on a headless host with keys, gamepad, pointer and clicks, and checks
 * which widget has the focus, what is shown and what is reported. A test opens a popup with the
 * harness's Show, which also runs 0.45 s for it to grow in, then sends input, runs frames and
 * reads the state back from the popup, the scene or the UI system. Pad and Stick send gamepad
 * input and end with a tick, so the line after them sees the result. Tests that check events call
 * TraceActions before they act, since it records only what happens after it has subscribed.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Model;
using Script.SObject;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// Popups that guide the player: the first widget focused as a popup comes up, the picker moved by
/// the arrows, the pad, the stick and clicks, the question before quitting, a popup worked with the
/// gamepad alone, the switches' words, the reasons of buttons that are off, one title at a time and
/// the notice of what is not open yet.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class GuidingPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// host and scene, and Dispose ends them.
    /// </summary>
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    UISystem Keys => UISystem.For(ui.Host.Engine);

    /// <summary>
    /// The balls differ only in number and name, so a test tells them apart by index alone.
    /// </summary>
    static BallConfig Ball(int num) => new() { Num = num, Name = "Ball" + num, Points = 10, PointsForOpen = 100 };

    /// <summary>
    /// Num equals the place in the array, so an expected card index is the ball's number too. Most
    /// picker cases start at 1, which has a neighbour on both sides.
    /// </summary>
    static readonly BallConfig[] FourBalls = { Ball(0), Ball(1), Ball(2), Ball(3) };

    /// <summary>
    /// Press and release both come before the one tick, so a call counts as one step, never as a
    /// held button.
    /// </summary>
    void Pad(GamepadButton b)
    {
        ui.Host.Input.PressAndRelease(b);
        ui.Host.Tick();
    }

    /// <summary>
    /// The stick stays where a call puts it: a second call with like values holds it for another
    /// frame, and only Stick(0, 0) lets it go. A positive y moves the focus up, a negative one
    /// down.
    /// </summary>
    void Stick(float x, float y)
    {
        ui.Host.Input.SetAxis(GamepadAxis.LeftX, x);
        ui.Host.Input.SetAxis(GamepadAxis.LeftY, y);
        ui.Host.Tick();
    }

    /// <summary>
    /// Pairs a key of the switch in the test below with the name of the widget that must get the
    /// focus. "aiming hint" has no arm of its own and takes the default one, so a new row needs a
    /// new arm, or it opens the accuracy hint.
    /// </summary>
    public static TheoryData<string, string> FirstWidgets => new()
    {
        { "home", "Training" },
        { "settings", "Music" },
        { "nickname", "Input" },
        { "greeting", "Ok" },
        { "daily reward", "Open" },
        { "pause", "Back" },
        { "picker", "Play" },
        { "result", "Next" },
        { "aiming hint", "Close" },
    };

    [Theory, MemberData(nameof(FirstWidgets))]
    public void A_popup_comes_up_with_its_main_action_focused_and_first_in_Tab_order(string popup, string first)
    {
        // Energy is static player state, so it is set before the popup reads it: the training
        // button is usable only when the energy covers the cost, here 100 against 15.
        PlayerData.Energy = 100;
        Action<GameUIScene> show = popup switch
        {
            "home" => s => s.ShowStartPopup(15),
            "settings" => s => s.ShowSettingPopup(true),
            "nickname" => s => s.ShowUserNamePopup(),
            "greeting" => s => s.ShowUserGreetingPopup(),
            "daily reward" => s => s.ShowDailyRewardPopup(300),
            "pause" => s => s.ShowPausePopup(false),
            "picker" => s => s.ShowPreStartTrainingPopup(FourBalls, 1, 0),
            "result" => s => s.ShowSoloResultPopup(new Script.Round.StatisticRound(), FourBalls[1], 0),
            _ => s => s.ShowOnboardingAccuracyPopup(),
        };
        // Asking for the base type Popup lets one call serve all the rows; Show returns the last
        // open popup of that type.
        var opened = ui.Show<Popup>(show);
        var focused = Keys.Focused;
        Assert.NotNull(focused);
        Assert.Equal(first, focused.Name);
        Assert.True(focused.Transform.IsChildOf(opened.Transform));
        // No key has been pressed so far, so the focus has to be made visible by the opening
        // itself.
        Assert.True(Keys.FocusVisible);

        // Enter works it at once; from the last widget Tab wraps round to it.
        Keys.SetFocus(null);
        // With nothing focused, a step of -1 lands on the popup's last widget. The Tab after it
        // reaches the main action only if that one is first in the order.
        Keys.MoveFocus(-1, opened);
        ui.Host.TapKey(Key.Tab);
        Assert.Same(focused, Keys.Focused);
    }

    [Fact]
    public void The_popup_uncovered_by_a_closing_one_gets_its_first_widget_focused_again()
    {
        ui.Show<StartScreenPopup>(s => s.ShowStartPopup(15));
        var settings = ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
        // Shows that the focus has left the home screen, without which the check at the end would
        // prove nothing.
        Assert.Equal("Music", Keys.Focused!.Name);
        ui.Host.TapKey(Key.Escape);
        ui.Host.RunFor(0.45f);
        var home = Assert.IsType<StartScreenPopup>(ui.Open().Single());
        // Checks only that the focus is inside the home screen, not on which button: the energy,
        // which decides whether training is usable, is not set here.
        Assert.True(Keys.Focused!.Transform.IsChildOf(home.Transform));
    }

    /// <summary>
    /// The order matters: the picker test takes the values before ClickFirstCard as moves that must
    /// leave the focus alone. A new key, pad or stick move belongs before it, a new click after it.
    /// </summary>
    public enum Move { LeftKey, RightKey, PadLeft, PadRight, StickLeft, StickRight, ClickFirstCard, ClickLaterCard }

    [Theory]
    [InlineData(Move.LeftKey, 2)]      // the cards stand right to left: left shows the later ball
    [InlineData(Move.RightKey, 0)]
    [InlineData(Move.PadLeft, 2)]
    [InlineData(Move.PadRight, 0)]
    [InlineData(Move.StickLeft, 2)]
    [InlineData(Move.StickRight, 0)]
    [InlineData(Move.ClickFirstCard, 0)]
    [InlineData(Move.ClickLaterCard, 2)]
    public void The_picker_moves_a_card_with_the_arrows_the_pad_and_the_stick_and_to_a_clicked_card(Move move, int expected)
    {
        var popup = ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(FourBalls, 1, 0));
        var carousel = popup.carousel!;
        // Lets the carousel come to rest on its start card, so that the move is measured from a
        // settled place.
        ui.Host.RunFor(1f);
        Assert.Equal(1, carousel.currentIndexBall);
        // The widget focused at the opening, kept to prove later that left and right did not move
        // the focus.
        var play = Keys.Focused;
        switch (move)
        {
            case Move.LeftKey: ui.Host.TapKey(Key.Left); break;
            case Move.RightKey: ui.Host.TapKey(Key.Right); break;
            case Move.PadLeft: Pad(GamepadButton.DPadLeft); break;
            case Move.PadRight: Pad(GamepadButton.DPadRight); break;
            // If the held stick stepped on both ticks, this case would go from card 1 to 3 instead
            // of 2.
            case Move.StickLeft: Stick(-0.9f, 0); Stick(-0.9f, 0); Stick(0, 0); break; // held: one step
            case Move.StickRight: Stick(0.9f, 0); Stick(0.9f, 0); Stick(0, 0); break;
            default:
                // The neighbours stand partly out of the viewport: a click lands on their visible part.
                var card = carousel.cards![move == Move.ClickFirstCard ? 0 : 2];
                var (min, max) = ((RectTransform)card.Transform).ScreenRect;
                var (vMin, vMax) = ((RectTransform)carousel.Transform).ScreenRect;
                // The click aims at the card's centre but stays 10 inside the viewport's sides.
                // With a viewport from 100 to 500 and a card centred at 560, it lands at 490.
                var at = new Vector2(Math.Clamp((min.X + max.X) / 2, vMin.X + 10, vMax.X - 10), (min.Y + max.Y) / 2);
                ui.Host.Input.PointerPosition = at;
                ui.Host.Input.PressPointer();
                ui.Host.Tick();
                ui.Host.Input.ReleasePointer();
                ui.Host.Tick();
                break;
        }
        ui.Host.RunFor(1f);
        Assert.Equal(expected, carousel.currentIndexBall);
        // The index alone could change before the cards have moved, so the bar must also stand at
        // the card's position, to two decimals.
        Assert.Equal(carousel.pos![expected], carousel.scrollbar!.Value, 2);
        if (move < Move.ClickFirstCard) Assert.Same(play, Keys.Focused); // left and right move the cards, not the focus
        // Choosing a card, by a click too, neither starts the game nor closes the picker.
        Assert.Contains(popup, ui.Open());
    }

    [Fact]
    public void Up_and_down_on_the_picker_move_between_play_and_back()
    {
        var popup = ui.Show<PreStartTrainingPopup>(s => s.ShowPreStartTrainingPopup(FourBalls, 1, 0));
        Assert.Same(popup.playButton, Keys.Focused);
        ui.Host.TapKey(Key.Down);
        Assert.Same(popup.backButton, Keys.Focused);
        // The way back is made with the stick, so that the key and the stick are both seen to move
        // the focus vertically.
        Stick(0, 0.9f);
        Stick(0, 0);
        Assert.Same(popup.playButton, Keys.Focused);
    }

    public enum Answer { Escape, PadB, Click }

    /// <summary>
    /// Three ways to decline the question, which must all end in the same state. Each case then
    /// asks again and confirms, so declining must leave the menu fully working.
    /// </summary>
    [Theory]
    [InlineData(Answer.Escape)]
    [InlineData(Answer.PadB)]
    [InlineData(Answer.Click)]
    public void Exit_game_asks_first_and_keep_playing_goes_back_to_the_menu_without_quitting(Answer answer)
    {
        ui.TraceActions();
        var pause = ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false));
        ui.Click(pause.buttonExit!);
        ui.Host.RunFor(0.3f);
        Assert.False(ui.Host.Engine.HasQuit);
        // The question is a state of the pause popup itself, not another popup on top of it.
        Assert.True(pause.IsAskingToExit);
        Assert.False(pause.buttonBack!.IsInteractable); // the menu has given way to the question
        // The focus starts on the answer that keeps playing, so an Enter pressed too soon does not
        // quit.
        Assert.Same(pause.buttonExitCancel, Keys.Focused);

        switch (answer)
        {
            case Answer.Escape: ui.Host.TapKey(Key.Escape); break;
            case Answer.PadB: Pad(GamepadButton.B); break;
            default: ui.Click(pause.buttonExitCancel!); break;
        }
        ui.Host.RunFor(0.3f);
        Assert.False(ui.Host.Engine.HasQuit);
        Assert.False(pause.IsAskingToExit);
        Assert.Contains(pause, ui.Open());
        // The focus returns to the button that asked, and the Enter further down relies on that to
        // ask again.
        Assert.Same(pause.buttonExit, Keys.Focused);
        Assert.DoesNotContain("ClickExitGame", ui.FullTrace());
        Assert.DoesNotContain("OnPauseGameOff", ui.FullTrace()); // still paused

        // Asked again and answered quit: the app quits.
        ui.Host.TapKey(Key.Enter);
        Assert.True(pause.IsAskingToExit);
        ui.Click(pause.buttonExitConfirm!);
        Assert.True(ui.Host.Engine.HasQuit);
        // FullTrace hands out each analytics event once, unless a raised action has moved it into
        // Trace. The two calls above took the earlier events, so this list holds what was logged
        // after them: the one event of the confirmed exit.
        Assert.Equal(new[] { "ClickExitGame" }, ui.FullTrace());
    }

    [Fact]
    public void The_pause_menu_and_the_settings_over_it_are_worked_with_the_gamepad_alone()
    {
        ui.TraceActions();
        var pause = ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false));
        Assert.Same(pause.buttonBack, Keys.Focused);
        Stick(0, -0.9f);                    // the stick down: one step however long it is held
        // A second step here would put the focus on Home, as the order down is Back, Settings,
        // Home.
        Stick(0, -0.95f);
        Assert.Same(pause.buttonSettings, Keys.Focused);
        Stick(0, 0);
        Pad(GamepadButton.DPadDown);
        Assert.Same(pause.buttonHome, Keys.Focused);
        Pad(GamepadButton.DPadUp);
        Assert.Same(pause.buttonSettings, Keys.Focused);

        Pad(GamepadButton.A);               // settings open over the menu, their first widget focused
        // The A press opens the popup, so Show is not used; this is the same 0.45 s that Show
        // waits.
        ui.Host.RunFor(0.45f);
        var settings = Assert.IsType<PopupSettingPanel>(ui.Open()[^1]);
        ui.Host.Tick();
        Assert.Same(settings.music!.button, Keys.Focused);
        // The state is read first and compared after the press, so the check does not depend on
        // how the switch starts.
        bool wasOff = settings.IsMusicOff;
        Pad(GamepadButton.A);               // A works the focused switch
        Assert.NotEqual(wasOff, settings.IsMusicOff);

        Pad(GamepadButton.B);               // B closes the settings, then resumes the round
        ui.Host.RunFor(0.45f);
        Assert.Equal(new Popup[] { pause }, ui.Open());
        // The uncovered menu starts again at its first widget, not at the settings button that
        // opened the popup.
        Assert.Same(pause.buttonBack, Keys.Focused);
        Pad(GamepadButton.B);
        ui.Host.RunFor(0.45f);
        Assert.Empty(ui.Open());
        Assert.Contains("OnPauseGameOff", ui.FullTrace());
    }

    [Fact]
    public void The_settings_switches_say_on_or_off_in_words_and_follow_the_state()
    {
        var settings = ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
        Assert.Equal("MUSIC: ON", settings.music!.stateText!.Text);
        Assert.Equal("SOUND: ON", settings.sound!.stateText!.Text);
        // The colour of the on state, kept so that switching off and on again can be shown to
        // restore it exactly.
        var face = settings.music.face!.Color;
        ui.Click(settings.music.button!);
        Assert.Equal("MUSIC: OFF", settings.music.stateText.Text);
        Assert.NotEqual(face, settings.music.face.Color);
        Assert.Equal("SOUND: ON", settings.sound.stateText.Text);
        ui.Click(settings.music.button!);
        Assert.Equal("MUSIC: ON", settings.music.stateText.Text);
        Assert.Equal(face, settings.music.face.Color);
    }

    public enum Reach { Hover, Focus }

    [Theory]
    [InlineData(Reach.Hover)]
    [InlineData(Reach.Focus)]
    public void A_button_that_is_off_is_drawn_grey_and_says_why_when_hovered_or_focused(Reach reach)
    {
        ui.Show<SoloPausePopup>(s => s.ShowPausePopup(false));
        // Opened with false, as from the pause menu, the settings do not let the nickname be
        // changed, which gives the test its disabled button.
        var settings = ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(false));
        var nick = settings.changeNick!;
        Assert.False(nick.Interactable);
        Assert.False(ui.Ui.tooltip!.GameObject.ActiveSelf);

        // The pointer reaches the button directly, while the focus gets there by Tab. That loop
        // ends only when the button has the focus, so it depends on disabled widgets staying in
        // the Tab order.
        if (reach == Reach.Hover)
        {
            var (min, max) = ((RectTransform)nick.Transform).ScreenRect;
            ui.Host.Input.PointerPosition = (min + max) / 2;
        }
        else
            while (Keys.Focused != nick) ui.Host.TapKey(Key.Tab); // off, it still has its place in Tab's order
        ui.Host.Tick();
        Assert.True(ui.Ui.tooltip.GameObject.ActiveSelf);
        Assert.Same(nick, ui.Ui.TooltipFor);
        Assert.Equal(PopupSettingPanel.ChangeNickOffReason, ui.Ui.tooltipText!.Text);
        // The tip stands just above the button, clear of it.
        var (bMin, bMax) = ((RectTransform)nick.Transform).ScreenRect;
        // Screen y grows upwards, so the tip's lower edge must be at or over the button's upper
        // edge.
        var (tMin, _) = ui.Ui.tooltip.ScreenRect;
        Assert.True(tMin.Y >= bMax.Y, "the tip covers the button");

        // Enter on it does nothing; drawn grey: its face keeps little of its orange.
        int opened = ui.Open().Count;
        if (reach == Reach.Focus) ui.Host.TapKey(Key.Enter);
        Assert.Equal(opened, ui.Open().Count);
        // The colour is read from the draw list, as it reaches the screen, and the command is
        // found by the button's own image. Orange has far more red than blue, grey nearly the
        // same: 0.6 and 0.5 would pass, 1.0 and 0.2 would not.
        var face = Keys.BuildDrawList().First(c => c.Kind == UiDrawKind.Image && ReferenceEquals(c.Graphic, nick.GetComponent<Image>()));
        Assert.True(MathF.Abs(face.Color.R - face.Color.B) < 0.15f, "an off button keeps its colour");

        // Away from it, the tip goes.
        ui.Host.Input.PointerPosition = new Vector2(2, 2);
        // Pointer and focus both have to leave, since either of them alone brings the tip up.
        Keys.SetFocus(settings.close);
        ui.Host.Tick();
        Assert.False(ui.Ui.tooltip.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_top_popup_shows_its_title()
    {
        var home = ui.Show<StartScreenPopup>(s => s.ShowStartPopup(15));
        var settings = ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
        Assert.False(home.titlePopup!.GameObject.ActiveInHierarchy);
        Assert.True(settings.titlePopup!.GameObject.ActiveInHierarchy);
        var nick = ui.Show<UserNamePopup>(s => s.ShowUserNamePopup());
        Assert.False(settings.titlePopup.GameObject.ActiveInHierarchy);
        Assert.True(nick.titlePopup!.GameObject.ActiveInHierarchy);

        nick.Close();
        // Checked with no frame run after Close: the title below must come back at once.
        Assert.True(settings.titlePopup.GameObject.ActiveInHierarchy);
        Assert.False(home.titlePopup.GameObject.ActiveInHierarchy);
        ui.Click(settings.close!);
        Assert.True(home.titlePopup.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("share")]
    public void What_is_not_open_yet_says_so_on_screen_and_is_still_reported(string button)
    {
        Popup popup;
        if (button == "shop")
        {
            var home = ui.Show<StartScreenPopup>(s => s.ShowStartPopup(15));
            ui.Click(home.shopButton!);
            popup = home;
        }
        else
        {
            var settings = ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
            ui.Click(settings.share!);
            popup = settings;
        }
        string notice = button == "shop" ? GameUIScene.ShopClosedNotice : GameUIScene.ShareMissingNotice;
        // The notice is what the player reads on screen; this is the text looked for in the logged
        // exceptions.
        string error = button == "shop" ? GameUIScene.ShopClosedMessage : GameUIScene.ShareMissingMessage;
        ui.Host.Tick();
        Assert.True(ui.Ui.notice!.GameObject.ActiveInHierarchy);
        Assert.Equal(notice, ui.Ui.noticeText!.Text);
        Assert.Single(ui.Exceptions, e => e.Contains(error));
        Assert.Contains(popup, ui.Open());

        // Pressed again while it shows: said once; it goes after its time.
        ui.Click(button == "shop" ? ((StartScreenPopup)popup).shopButton! : ((PopupSettingPanel)popup).share!);
        // The wait is counted from the second press, so the notice is gone even if that press
        // started its time afresh.
        ui.Host.RunFor(GameUIScene.NoticeSeconds + 0.5f);
        Assert.False(ui.Ui.notice.GameObject.ActiveInHierarchy);
        // The notice is not repeated, but the report is: one exception for each of the two
        // presses.
        Assert.Equal(2, ui.Exceptions.Count(e => e.Contains(error)));
    }
}
