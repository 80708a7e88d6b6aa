/*
 * Works the home screen, settings, nickname, greeting and daily reward popups as a player would,
 * and checks the events they log, the actions they raise and the player data they change. A test
 * opens its popup through the harness's Show, clicks or types, and then reads the widgets, the
 * trace or the static player data. PlayerData and TimerData are static, so a test sets what it
 * needs from them before the popup opens. The test of a restart builds two more harnesses over one
 * settings store.
 */
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.core;
using Model;
using Script.UI.CustomButton;

namespace Arcshot.Game.Tests.ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static player data, timer
/// data and sound manager need.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class HomePopupsTests : IDisposable
{
    readonly GameUiHarness ui = new();

    public void Dispose() => ui.Dispose();

    StartScreenPopup Home(int cost = 15) => ui.Show<StartScreenPopup>(s => s.ShowStartPopup(cost));

    /// <summary>
    /// Holds the button's key, the exact trace its click must leave, and whether the home screen
    /// closes. The trace is in order: the analytics event comes before the action it leads to.
    /// </summary>
    public static TheoryData<string, string[], bool> HomeButtons => new()
    {
        { "training", new[] { "ClickTraining", "OnStartTrainingGame" }, true },
        { "tournament", new[] { "ClickTournament", "OnStartTournamentGame" }, true },
        { "bonus", new[] { "ClickBonus", "OnOpenBonus" }, true },
        { "settings", new[] { "ClickSetting_Home", "OnOpenSettings" }, false },
        // The shop is closed: its event is logged, the failure reported, and the home screen stays.
        { "shop", new[] { "ClickShop" }, false },
    };

    [Theory, MemberData(nameof(HomeButtons))]
    public void Each_home_button_logs_its_event_then_raises_its_action_and_closes_the_home_screen_unless_it_stays(string button, string[] trace, bool closes)
    {
        TimerData.LastPayoutTimeForDailyReward = 0; // the bonus is due: its button is usable
        ui.TraceActions();
        var home = Home();
        Component target = button switch
        {
            "training" => home.trainingButton!.button!,
            "tournament" => home.tournamentButton!,
            "bonus" => home.bonusButton!.button!,
            "settings" => home.settingsButton!,
            _ => home.shopButton!,
        };
        ui.Click(target);
        // The whole list is compared, so an extra event, a missing one or a swapped order fails,
        // and so would anything logged by the opening itself.
        Assert.Equal(trace, ui.FullTrace());
        Assert.Equal(!closes, ui.Open().Contains(home));
        if (button == "shop") Assert.Contains(ui.Exceptions, m => m.Contains(GameUIScene.ShopClosedMessage));
        else Assert.Empty(ui.Exceptions);
    }

    [Fact]
    public void The_training_button_shows_its_cost_and_follows_the_energy_only_while_the_home_screen_is_open()
    {
        // One below the cost of 15; the next value, 15 itself, is already enough.
        PlayerData.Energy = 14;
        var home = Home(15);
        var training = home.trainingButton!;
        Assert.Equal("15", training.energyCostText!.Text);
        Assert.False(training.button!.Interactable);
        PlayerData.Energy = 15;
        Assert.True(training.button.Interactable);
        PlayerData.Energy = 3;
        Assert.False(training.button.Interactable);

        // The tournament button closes the home screen. The training button object is still held
        // here, so its last value can be read afterwards.
        ui.Click(home.tournamentButton!);
        PlayerData.Energy = 50;
        Assert.Equal(3, training.Value); // closed: the change reached nothing
    }

    [Fact]
    public void The_bonus_button_counts_down_to_the_next_reward_once_a_second_and_becomes_usable_at_zero()
    {
        ui.Host.ClockFollowsFrames = false;
        // The last payout lies 10797.5 s back, so 2.5 s of the 10800 s wait are left. Show uses
        // 0.45 s of them, and the label drops the fraction of the 2.05 s that remain and reads 2.
        TimerData.LastPayoutTimeForDailyReward = ui.Host.Clock.Now.Ticks - TimeSpan.FromSeconds(10800 - 2.5).Ticks;
        var home = Home();
        var bonus = home.bonusButton!;
        Assert.False(bonus.button!.Interactable);
        Assert.Equal("00:00:02", bonus.valueTimer!.Text);
        // Slightly more than a second, so that exactly one step of the countdown falls into it.
        ui.Host.RunFor(1.05f);
        Assert.Equal("00:00:01", bonus.valueTimer.Text);
        // With this the frames run since the popup was asked for come to 3.5 s, well past the 2.5
        // s that were left.
        ui.Host.RunFor(2f);
        Assert.True(bonus.button.Interactable);
        Assert.Equal("00:00:00", bonus.valueTimer.Text); // the last value shown stays
    }

    [Fact]
    public void The_home_screen_with_its_countdown_running_makes_no_garbage()
    {
        ui.Host.ClockFollowsFrames = false;
        // A payout made just now leaves the whole wait ahead, so the countdown cannot reach zero
        // during the measurement.
        TimerData.LastPayoutTimeForDailyReward = ui.Host.Clock.Now.Ticks;
        var home = Home();
        ui.Host.RunFor(3f); // the opening animation and the first ticks behind it
        string before = home.bonusButton!.valueTimer!.Text;
        // Each window spans more than a second, so every one of them takes a new countdown value.
        Assert.Equal(0, Arcshot.Engine.Hosting.AllocationProbe.SteadyBytes(ui.Host, 75));
        // Proves that the countdown ran while it was measured; a timer standing still would
        // allocate nothing either.
        Assert.NotEqual(before, home.bonusButton.valueTimer.Text);
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 3599.5 gives 59:59. 90061 s is 86400 + 3600 + 60 + 1, in
    /// full 1.01:01:01, of which the first eight characters stay.
    /// </summary>
    [Theory]
    [InlineData(3599.5f, "00:59:59")]
    [InlineData(7200f, "02:00:00")]
    [InlineData(0.4f, "00:00:00")]
    [InlineData(90061f, "1.01:01:")] // a day or more is cut after the minutes
    public void The_countdown_reads_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, TimerButton.TimeToString(seconds));

    /// <summary>
    /// The argument tells whether the settings are opened from the home screen, which decides
    /// whether the nickname can be changed.
    /// </summary>
    PopupSettingPanel Settings(bool fromHome) => ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(fromHome));

    [Fact]
    public void Music_and_sound_toggles_log_the_new_state_switch_their_picture_and_persist_across_a_restart()
    {
        var store = new MemorySettingsStore();
        // The block disposes the first harness before the second is built, so only the shared
        // store can carry the switches over.
        using (var first = new GameUiHarness(store))
        {
            var settings = first.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
            Assert.False(settings.IsMusicOff);
            first.Click(settings.music!.button!);
            Assert.True(settings.IsMusicOff);
            Assert.Same(settings.music.spriteOff, settings.music.image!.Sprite);
            first.Click(settings.music.button!);
            Assert.Same(settings.music.spriteOn, settings.music.image.Sprite);
            first.Click(settings.sound!.button!);
            // Each event carries the state after the click: music off, music on again, sound off.
            var mutes = first.Host.Analytics.Events.Select(e => (e.Name, e.Properties!["isMute"].AsBool));
            Assert.Equal(new[] { ("ClickMusicSetting", true), ("ClickMusicSetting", false), ("ClickSoundSetting", true) }, mutes);
        }
        using var second = new GameUiHarness(store);
        var again = second.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));
        // Music was switched twice and sound once, so the two saved values differ and a mix-up
        // between them would show.
        Assert.False(again.IsMusicOff);
        Assert.True(again.IsSoundsOff);
        // The saved state must reach the sound manager itself, not just the switch in the popup.
        Assert.True(SoundManager.Instance!.GetMute());
    }

    [Fact]
    public void The_nickname_changes_only_from_home_privacy_opens_the_builds_address_and_share_reports_it_is_missing()
    {
        // This popup stays open beneath the next one; Show returns the last of its type, so the
        // following line gets the new one.
        Assert.False(Settings(fromHome: false).changeNick!.Interactable);
        var settings = Settings(fromHome: true);
        Assert.True(settings.changeNick!.Interactable);

        ui.Click(settings.privacy!);
        var url = Assert.Single(ui.Host.Platform.OpenedUrls);
        Assert.StartsWith("https://", url);
        ui.Click(settings.share!);
        Assert.Contains(ui.Exceptions, m => m.Contains(GameUIScene.ShareMissingMessage));
        ui.Click(settings.changeNick);
        ui.Host.RunFor(0.45f);
        // The opening of the popups logs nothing, so the list holds one event for each click, in
        // order.
        Assert.Equal(new[] { "ClickPrivacy", "ClickShare", "ClickChangeNick" }, ui.Events);
        Assert.IsType<UserNamePopup>(ui.Open()[^1]);
        Assert.Contains(settings, ui.Open()); // the settings stay under the nickname popup
    }

    [Fact]
    public void The_nickname_takes_a_character_while_the_trimmed_text_has_at_most_six_and_is_stored_trimmed()
    {
        var name = ui.Show<UserNamePopup>(s => s.ShowUserNamePopup());
        var field = name.inputField!;
        Assert.False(name.buttonOk!.Interactable); // until the text has been changed to something not blank
        // The click gives the field the focus, so that typed text goes to it.
        ui.Click(field);

        (string Typed, string Text)[] cases =
        {
            ("abcdefgh", "abcdefg"),   // the eighth letter finds seven trimmed characters
            ("", "abcdefg"),
        };
        foreach (var (typed, text) in cases)
        {
            ui.Host.Input.Type(typed);
            ui.Host.Tick();
            Assert.Equal(text, field.Text);
        }
        // Text set from code goes through the same validation as typed text, so the message
        // appears at once.
        field.Text = "";
        Assert.Equal(UserNamePopup.EmptyNickMessage, name.labelValidation!.Text);
        Assert.True(name.labelValidation.GameObject.ActiveSelf);
        Assert.False(name.buttonOk.Interactable);

        // The length is checked before a character is added. The space finds six and is taken, g
        // still finds six after trimming and is taken, and h finds eight and is refused.
        ui.Host.Input.Type("abcdef gh"); // a space keeps the trimmed count at six for one more letter
        ui.Host.Tick();
        Assert.Equal("abcdef g", field.Text);
        Assert.False(name.labelValidation.GameObject.ActiveSelf);
        Assert.True(name.buttonOk.Interactable);

        field.Text = "  Zed  ";
        ui.Click(name.buttonOk);
        Assert.Equal("Zed", PlayerData.UserName);
        var changed = Assert.Single(ui.Host.Analytics.Events);
        Assert.Equal(("ChangeNick", "Zed"), (changed.Name, changed.Properties!["nick"].AsString));
        Assert.DoesNotContain(name, ui.Open());
    }

    [Fact]
    public void Greeting_and_daily_reward_confirm_after_their_event_and_close()
    {
        ui.TraceActions();
        var greeting = ui.Show<UserGreetingPopup>(s => s.ShowUserGreetingPopup());
        Assert.Equal(UserGreetingPopup.Text, greeting.description!.Text);
        // Closes the greeting through its confirm action, so its event and action both stand in
        // the trace below.
        ui.Host.TapKey(Key.Escape); // the OK button is the greeting's cancel too
        var reward = ui.Show<DailyRewardPopup>(s => s.ShowDailyRewardPopup(300));
        Assert.Equal("+ 300", reward.coinValue!.Text);
        ui.Click(reward.openButton!);
        // The greeting logs an analytics event before its action, while the reward adds only its
        // action, with the coins it was shown with.
        Assert.Equal(new[] { "UserGreeting_OnConfirmed", "OnConfirmed", "OnDailyReward(300)" }, ui.FullTrace());
        Assert.Empty(ui.Open());
    }
}
