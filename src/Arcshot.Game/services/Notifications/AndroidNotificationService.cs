using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Platform;
using Script.Utils;

namespace Script.Service.Notification;

/// <summary>
/// The notification service the game uses on every platform: it registers the game's channel and
/// schedules, reads back and cancels the two reminders through the platform's local notifications
/// (<see cref="ILocalNotifications"/>; on the desktop a schedule file in the data folder). With no
/// platform service every platform step is skipped: nothing is scheduled and every id reads unavailable.
/// </summary>
public sealed class AndroidNotificationService : INotificationService
{
    public const string CHANNEL_ID = "channel_id";
    public const string LARGE_ICON_ID = "icon_large";
    public const string SMALL_ICON_COIN_ID = "icon_small_coin";
    public const string SMALL_ICON_ENERGY_ID = "icon_small_energy";
    public const int DAILY_REWARD_NOTIFICATION_ID = 10001;
    public const int ENERGY_RECOVERY_NOTIFICATION_ID = 10002;

    /// <summary>The service's default importance level.</summary>
    public const int DefaultImportance = 3;

    readonly ILocalNotifications? platform;

    /// <summary>Uses the running engine's local notifications.</summary>
    public AndroidNotificationService() : this(Engine.HasCurrent ? Engine.Current.Notifications : null) { }

    public AndroidNotificationService(ILocalNotifications? platform)
    {
        this.platform = platform;
        Log.Info("Basketball channel init");
        platform?.RegisterChannel(new NotificationChannel(CHANNEL_ID, "Basketball Channel", "Generic notifications", DefaultImportance));
    }

    public void SendDailyRewardNotification(int shiftSeconds)
    {
        Log.Info(Format("SendNotification DailyRewardNotification of {0} sec.", shiftSeconds));
        Send(DAILY_REWARD_NOTIFICATION_ID, "Daily reward", "Check what you have there", SMALL_ICON_COIN_ID,
            Clock.Now.AddSeconds(shiftSeconds));
    }

    public void SendEnergyRecoveryNotification(int minutes)
    {
        Log.Info(Format("SendNotification EnergyRecoveryNotification of {0} min.", minutes));
        Send(ENERGY_RECOVERY_NOTIFICATION_ID, "Energy recovery", "Full of strength to continue", SMALL_ICON_ENERGY_ID,
            Clock.Now.AddMinutes(minutes));
    }

    public void CheckReturnApplication()
    {
        string? evt = platform?.OpenedById switch
        {
            ENERGY_RECOVERY_NOTIFICATION_ID => AnalyticsEvents.UserReturnByEnergyRecoveryNotification,
            DAILY_REWARD_NOTIFICATION_ID => AnalyticsEvents.UserReturnByDailyRewardNotification,
            _ => null,
        };
        if (evt is not null) LogHelper.LogEvent(evt);
        Log.Info("CheckReturnApplication: " + (evt ?? "Nothing"));
    }

    public void CancelAllNotification()
    {
        CancelNotification(DAILY_REWARD_NOTIFICATION_ID);
        CancelNotification(ENERGY_RECOVERY_NOTIFICATION_ID);
    }

    /// <summary>Cancels <paramref name="id"/> only when it is scheduled or has been shown.</summary>
    public void CancelNotification(int id)
    {
        var status = platform?.GetStatus(id) ?? NotificationStatus.Unavailable;
        Log.Info(Format("CancelNotification {0} with status {1}", id, status));
        if (status is NotificationStatus.Scheduled or NotificationStatus.Delivered) platform!.Cancel(id);
    }

    void Send(int id, string title, string text, string smallIcon, DateTime fireTime) =>
        platform?.Send(new LocalNotification(id, CHANNEL_ID, title, text, smallIcon, LARGE_ICON_ID, fireTime));

    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
