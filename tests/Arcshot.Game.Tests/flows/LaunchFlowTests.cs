using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script.Manager;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>Launches and restarts of the whole program: greeting, daily reward, energy over time, settings kept.</summary>
public class LaunchFlowTests
{
    [Fact]
    public void First_launch_greets_then_pays_the_daily_reward_then_opens_home()
    {
        using var flow = new GameFlow();
        var greeting = flow.Top<UserGreetingPopup>();
        Assert.Equal(105, PlayerData.Energy);
        Assert.False(Settings.HasKey(TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD));

        flow.Click(greeting.buttonOk!);
        var reward = flow.Top<DailyRewardPopup>();
        flow.Click(reward.openButton!);
        // The coins and the time of payout are stored as the claim is made, before the counter has run.
        Assert.Equal(300, PlayerData.Money);
        Assert.Equal(flow.Host.Clock.Now.Ticks, TimerData.LastPayoutTimeForDailyReward, 0.5e7);
        Assert.IsNotType<StartScreenPopup>(flow.Open().LastOrDefault());

        flow.Top<StartScreenPopup>();
        Assert.Equal(105, PlayerData.Energy);
        Assert.Equal(300, PlayerData.Money);
        Assert.Equal("300", flow.Ui.PlayerInfoView!.coin!.Text);
        Assert.Equal(1, AnalyticsManager.Instance!.GameCount);
        Assert.Equal(new[] { "UserGreeting_OnConfirmed" }, flow.Events.Where(e => e.StartsWith("UserGreeting", StringComparison.Ordinal)));
        Assert.Empty(flow.Exceptions);
    }

    [Fact]
    public void A_program_ended_during_the_coin_animation_does_not_offer_the_reward_again()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim(); // the counter is still running when the program ends
        }
        // Back ten seconds before the next reward is due.
        clock.AdvanceSeconds(TimerData.WAIT_TIME_SECOND - 10);
        using var second = new GameFlow(store, clock);
        var home = Assert.IsType<StartScreenPopup>(second.Open().Last());
        Assert.Equal(300, PlayerData.Money);

        // The bonus button before the wait is over pays nothing and reopens home. The button counts
        // down in real time while the wall clock stands still (set back, say): once it has become
        // usable, the press runs the check, which finds the reward not due yet.
        second.Host.ClockFollowsFrames = false;
        var bonus = home.bonusButton!.button!;
        Assert.False(bonus.Interactable);
        second.Host.RunUntil(() => bonus.Interactable, 60 * 12);
        Assert.True(TimerData.GetTimeWaitForDailyReward() < TimerData.WAIT_TIME_SECOND);
        second.Click(bonus);
        Assert.Contains("ClickBonus", second.Events);
        var again = Assert.IsType<StartScreenPopup>(second.Open().Last());
        Assert.NotSame(home, again);
        Assert.DoesNotContain(second.Open(), p => p is DailyRewardPopup);
        Assert.Equal(300, PlayerData.Money);
        Assert.Empty(second.Exceptions);
    }

    [Fact]
    public void Popups_ended_with_the_program_leave_no_energy_listener_behind()
    {
        // Look for a listener of this home screen, or of the scene that passes the energy on to it,
        // among the thread's energy listeners.
        static bool Listens(object target) => (typeof(PlayerData).GetField("onChangeEnergy",
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null) as Delegate)?
            .GetInvocationList().Any(d => ReferenceEquals(d.Target, target)) ?? false;
        StartScreenPopup home;
        GameUIScene scene;
        using (var flow = new GameFlow())
        {
            flow.GreetAndClaim();
            home = flow.Top<StartScreenPopup>(); // home listens to energy for its training button
            scene = flow.Ui;
            Assert.True(Listens(home) || Listens(scene));
        } // the program ends with home still open
        Assert.False(Listens(home) || Listens(scene));
    }

    [Theory]
    [InlineData(false)] // the program ends with the claim failed
    [InlineData(true)]  // the player presses again once the store takes the write
    public void A_claim_whose_payout_time_cannot_be_stored_keeps_no_coins_either(bool againInTheSameRun)
    {
        var store = new RefusingStore(new MemorySettingsStore(), TimerData.LAST_PAYOUT_TIME_FOR_DAILY_REWARD);
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.Click(first.Top<UserGreetingPopup>().buttonOk!);
            var reward = first.Top<DailyRewardPopup>();
            first.Click(reward.openButton!);
            first.Host.RunFor(2f); // as long as the coin counter would run
            Assert.Contains(first.Exceptions, e => e.Contains("disk full", StringComparison.Ordinal));
            // Neither half of the claim was kept, in the store or on screen, and the reward is still on offer.
            Assert.Equal(0, PlayerData.Money);
            Assert.Equal(0, TimerData.LastPayoutTimeForDailyReward);
            Assert.Equal("0", first.Ui.PlayerInfoView!.coin!.Text);
            Assert.Same(reward, first.Open().LastOrDefault());
            store.Refused = null;
            if (againInTheSameRun)
            {
                // The offer still open pays once, and home follows.
                first.Click(reward.openButton!);
                first.Top<StartScreenPopup>();
                Assert.Equal(300, PlayerData.Money);
                Assert.Equal("300", first.Ui.PlayerInfoView.coin.Text);
            }
        }
        clock.AdvanceSeconds(2);
        using var second = new GameFlow(store, clock);
        if (!againInTheSameRun)
        {
            // Still due on the next launch, and it pays once.
            second.Click(second.Top<DailyRewardPopup>().openButton!);
            second.Top<StartScreenPopup>();
        }
        Assert.IsType<StartScreenPopup>(second.Open().Last());
        Assert.Equal(300, PlayerData.Money);
    }

    /// <summary>A store whose writes of one key fail, the way a full disk fails a write.</summary>
    sealed class RefusingStore(ISettingsStore inner, string refused) : ISettingsStore
    {
        public string? Refused { get; set; } = refused;
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Check(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Check(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Check(key); inner.SetString(key, value); }
        public void WriteTogether(Action writes) => inner.WriteTogether(writes);
        public void Dispose() { }
        void Check(string key) { if (key == Refused) throw new IOException("disk full"); }
    }

    [Fact]
    public void The_reward_is_offered_again_on_a_launch_three_hours_after_the_payout()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim();
            first.Top<StartScreenPopup>();
        }
        clock.AdvanceSeconds(TimerData.WAIT_TIME_SECOND);
        using var second = new GameFlow(store, clock);
        second.Click(second.Top<DailyRewardPopup>().openButton!);
        second.Top<StartScreenPopup>();
        Assert.Equal(600, PlayerData.Money);
    }

    public static TheoryData<double, int> EnergyAfterAway => new()
    {
        { 10, 100 },   // a point a minute
        { 60, 105 },   // capped at the maximum
        { -5, 85 },    // a clock set back lowers it
    };

    [Theory]
    [MemberData(nameof(EnergyAfterAway))]
    public void Energy_is_recovered_on_the_next_launch_from_the_time_of_leaving(double minutesAway, int energy)
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim();
            first.StartTraining();
            Assert.Equal(90, PlayerData.Energy);
            first.Host.Engine.SetFocus(false);
            first.Host.Tick();
            Assert.Equal(first.Host.Clock.Now.Ticks, TimerData.EndOfTheLastGameSession, 0.5e7);
            Assert.NotEmpty(first.Host.Notifications.Scheduled);

            // Coming back cancels the reminders but recovers nothing until the next launch.
            first.Host.Clock.AdvanceSeconds(600);
            first.Host.Engine.SetFocus(true);
            first.Host.Tick();
            Assert.Empty(first.Host.Notifications.Scheduled);
            Assert.Equal(90, PlayerData.Energy);
            first.Host.Engine.SetFocus(false);
            first.Host.Tick();
        }
        clock.AdvanceSeconds(minutesAway * 60);
        using var second = new GameFlow(store, clock);
        Assert.Equal(energy, PlayerData.Energy);
    }

    [Fact]
    public void Music_and_sound_switched_off_in_the_settings_stay_off_after_a_restart()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim();
            first.Click(first.Top<StartScreenPopup>().settingsButton!);
            var settings = first.Top<PopupSettingPanel>();
            first.Click(settings.music!.button!);
            first.Click(settings.sound!.button!);
            Assert.True(MusicManager.Instance!.GetMute());
        }
        using var second = new GameFlow(store, clock);
        Assert.True(MusicManager.Instance!.GetMute());
        Assert.True(SoundManager.Instance!.GetMute());
        second.Click(((StartScreenPopup)second.Open().Last()).settingsButton!);
        var again = second.Top<PopupSettingPanel>();
        Assert.True(again.IsMusicOff);
        Assert.True(again.IsSoundsOff);
    }

    [Fact]
    public void A_nickname_changed_from_home_is_kept_after_a_restart()
    {
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        using (var first = new GameFlow(store, clock))
        {
            first.GreetAndClaim();
            first.Click(first.Top<StartScreenPopup>().settingsButton!);
            first.Click(first.Top<PopupSettingPanel>().changeNick!);
            var name = first.Top<UserNamePopup>();
            first.Click(name.inputField!);
            first.Host.Input.Type("Zed");
            first.Host.Tick();
            first.Click(name.buttonOk!);
            Assert.DoesNotContain(name, first.Open());
        }
        using var second = new GameFlow(store, clock);
        Assert.Equal("Zed", PlayerData.UserName);
    }
}
