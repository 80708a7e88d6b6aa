/*
 * Checks the two local reminders, daily reward (id 10001) and energy recovery (id 10002), from
 * scheduling on leaving to reporting and cancelling on return. The constructor builds a host and a
 * live NotificationManager; a test then sets the stored player state, calls the manager, and reads
 * the outcome from the host's in-memory notification device, its analytics events and the
 * collected log lines. The last test instead uses the service directly on an engine set up without
 * a notification device.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script.Manager;
using Script.Service.Notification;

namespace Arcshot.Game.Tests.services;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// The clock is kept from running on with the frames, so the Now read in an assertion equals
    /// the Now the manager scheduled from, and fire times can be compared exactly.
    /// </summary>
    readonly HeadlessHost host = new() { ClockFollowsFrames = false };
    readonly List<string> lines = new();
    readonly NotificationManager manager;

    public NotificationTests()
    {
        // Subscribed before the manager is created, because the channel line it logs on creation
        // is asserted too.
        host.Engine.Log.MessageReceived += m => lines.Add(m.Text);
        manager = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        host.Tick();
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and gives it up here.
    /// </summary>
    public void Dispose() => host.Dispose();

    DateTime Now => host.Clock.Now;
    MemoryLocalNotifications Device => host.Notifications;

    /// <summary>A player whose last payout was <paramref name="ago"/> before now, with the given energy.</summary>
    void Player(TimeSpan ago, int energy = 105, int energyMax = 105)
    {
        // The payout time is stored as ticks. The default energy is full, so a test that passes
        // only the time gets no energy reminder mixed in with the reward.
        TimerData.LastPayoutTimeForDailyReward = (Now - ago).Ticks;
        PlayerData.EnergyMax = energyMax;
        PlayerData.Energy = energy;
    }

    [Fact]
    public void Creating_the_manager_registers_the_games_channel()
    {
        Assert.IsType<AndroidNotificationService>(manager.notificationService);
        Assert.Equal(new NotificationChannel("channel_id", "Basketball Channel", "Generic notifications", 3), Assert.Single(Device.Channels));
        Assert.Contains("Basketball channel init", lines);
    }

    /// <summary>
    /// The reward falls due three hours after the last payout. 2 h ago leaves 1 h, or 3600 s; 0.5 h
    /// ago leaves 2.5 h, or 9000 s; a payout just now leaves the full 10800 s. At exactly 3 h or
    /// later it is already due, so null stands for no reminder.
    /// </summary>
    [Theory]
    [InlineData(2.0, 3600)]
    [InlineData(0.5, 9000)]
    [InlineData(0.0, 10800)]
    [InlineData(3.0, null)]
    [InlineData(7.0, null)]
    public void Leaving_schedules_the_daily_reward_for_when_it_is_due(double hoursSincePayout, int? expectedSeconds)
    {
        Player(TimeSpan.FromHours(hoursSincePayout));

        manager.SendNotifications();

        if (expectedSeconds is not int seconds)
        {
            Assert.Empty(Device.Sent);
            Assert.DoesNotContain(lines, l => l.Contains("DailyReward", StringComparison.OrdinalIgnoreCase));
            return;
        }
        var sent = Assert.Single(Device.Sent);
        Assert.Equal(new LocalNotification(10001, "channel_id", "Daily reward", "Check what you have there",
            "icon_small_coin", "icon_large", Now.AddSeconds(seconds)), sent);
        Assert.Equal(NotificationStatus.Scheduled, Device.GetStatus(10001));
    }

    [Fact]
    public void A_player_who_was_never_paid_gets_no_daily_reward_reminder()
    {
        // Nothing stored: the reward is due already.
        manager.SendNotifications();

        // Energy is left untouched as well, so the empty list also shows that untouched settings
        // lead to no energy reminder.
        Assert.Empty(Device.Sent);
    }

    /// <summary>
    /// One missing point of energy takes one minute: 105 - 100 gives 5 minutes, and 0 of 105 gives
    /// 105. Energy at the maximum or above it, as with 110 of 105, schedules nothing.
    /// </summary>
    [Theory]
    [InlineData(105, 105, null)]
    [InlineData(110, 105, null)]
    [InlineData(100, 105, 5)]
    [InlineData(0, 105, 105)]
    public void Leaving_schedules_the_energy_reminder_for_when_the_energy_is_full(int energy, int energyMax, int? expectedMinutes)
    {
        // Five hours is past the three-hour wait, so the daily reward stays out and the single
        // notification sent can only be the energy one.
        Player(TimeSpan.FromHours(5), energy, energyMax);

        manager.SendNotifications();

        if (expectedMinutes is not int minutes)
        {
            Assert.Empty(Device.Sent);
            return;
        }
        var sent = Assert.Single(Device.Sent);
        Assert.Equal(new LocalNotification(10002, "channel_id", "Energy recovery", "Full of strength to continue",
            "icon_small_energy", "icon_large", Now.AddMinutes(minutes)), sent);
    }

    [Fact]
    public void Leaving_writes_its_debug_lines()
    {
        // Both reminders are pending here: 2 h since the payout leaves 3600 s, and 5 missing
        // points leave 5 minutes.
        Player(TimeSpan.FromHours(2), energy: 100);
        // Drops the channel line from the manager's creation, since the comparison below covers
        // the whole list and its order, reward before energy.
        lines.Clear();

        manager.SendNotifications();

        Assert.Equal(new[]
        {
            "Notification Send : waitForDailyReward 3600 sec.",
            "SendNotification DailyRewardNotification of 3600 sec.",
            "Notification Send : waitForEnergy 5 min",
            "SendNotification EnergyRecoveryNotification of 5 min.",
        }, lines);
    }

    /// <summary>
    /// An id that belongs to neither reminder (42) and an app not opened from a notification (null)
    /// report no event, yet both reminders are still cancelled.
    /// </summary>
    [Theory]
    [InlineData(10002, "UserReturnBy_ENERGY_RECOVERY_NOTIFICATION")]
    [InlineData(10001, "UserReturnBy_DAILY_REWARD_NOTIFICATION")]
    [InlineData(42, null)]
    [InlineData(null, null)]
    public void Returning_reports_the_reminder_that_opened_the_app_then_cancels_both(int? openedBy, string? expectedEvent)
    {
        Player(TimeSpan.FromHours(2), energy: 100);
        manager.SendNotifications();
        Device.OpenedById = openedBy;
        lines.Clear();

        manager.CheckAndCancelNotifications();

        Assert.Equal(expectedEvent is null ? Array.Empty<string>() : new[] { expectedEvent },
            host.Analytics.Events.Select(e => e.Name));
        Assert.Equal(new[] { 10001, 10002 }, Device.Cancelled);
        // The order matters: the opening reminder is looked up before anything is cancelled. The
        // status in each cancel line is the one read before cancelling, so it says Scheduled
        // although the device reports Unavailable afterwards.
        Assert.Equal(new[]
        {
            "Notification: CheckReturnApplication",
            "CheckReturnApplication: " + (expectedEvent ?? "Nothing"),
            "Notification: CancelAllNotification",
            "CancelNotification 10001 with status Scheduled",
            "CancelNotification 10002 with status Scheduled",
        }, lines);
        Assert.Equal(NotificationStatus.Unavailable, Device.GetStatus(10001));
        Assert.Equal(NotificationStatus.Unavailable, Device.GetStatus(10002));
    }

    [Fact]
    public void Every_return_check_reports_the_opening_reminder_again()
    {
        // No reminder is sent first; the opening id alone triggers the report. The check does not
        // use the id up, so two calls give two events.
        Device.OpenedById = 10002;

        manager.CheckAndCancelNotifications();
        manager.CheckAndCancelNotifications();

        Assert.Equal(2, host.Analytics.Events.Count(e => e.Name == "UserReturnBy_ENERGY_RECOVERY_NOTIFICATION"));
    }

    /// <summary>
    /// The three rows take the energy reminder through never sent, sent but still waiting, and
    /// already shown. Only the first leaves the device's cancel list without its id.
    /// </summary>
    [Theory]
    [InlineData(false, "Unavailable", false)]
    [InlineData(true, "Scheduled", true)]
    [InlineData(true, "Delivered", true)]
    public void Only_a_scheduled_or_shown_reminder_is_cancelled(bool sent, string status, bool cancelled)
    {
        Player(TimeSpan.FromHours(5), energy: 100);
        if (sent) manager.SendNotifications();
        // With 100 of 105 energy the reminder fires after 5 minutes, so moving the clock on by 6
        // passes that moment and turns Scheduled into Delivered.
        if (status == "Delivered") host.Clock.Advance(TimeSpan.FromMinutes(6));
        lines.Clear();

        manager.CheckAndCancelNotifications();

        Assert.Contains($"CancelNotification 10002 with status {status}", lines);
        Assert.Equal(cancelled, Device.Cancelled.Contains(10002));
        // The daily reward was due, so it was never scheduled and is never cancelled.
        Assert.Contains("CancelNotification 10001 with status Unavailable", lines);
        Assert.DoesNotContain(10001, Device.Cancelled);
    }

    [Fact]
    public void Without_a_device_service_nothing_is_scheduled_and_every_id_reads_unavailable()
    {
        // The service is handed no engine, yet its lines are expected in this engine's log. It
        // therefore has to be created after the host's engine and be the current one when the
        // service runs.
        using var bare = new Arcshot.Engine.Engine(new EngineOptions { Store = new MemorySettingsStore() });
        var service = new AndroidNotificationService();
        var seen = new List<string>();
        bare.Log.MessageReceived += m => seen.Add(m.Text);

        // An exception from any of these three calls fails the test, so each has to cope with the
        // absent device.
        service.SendEnergyRecoveryNotification(5);
        service.CheckReturnApplication();
        service.CancelAllNotification();

        Assert.Contains("CheckReturnApplication: Nothing", seen);
        Assert.Contains("CancelNotification 10001 with status Unavailable", seen);
        Assert.Contains("CancelNotification 10002 with status Unavailable", seen);
    }
}
