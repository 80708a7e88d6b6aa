namespace Script.Service.Notification;

/// <summary>Talks to the device's local notifications for the notification manager.</summary>
public interface INotificationService
{
    /// <summary>Schedules the daily-reward reminder <paramref name="shiftSeconds"/> seconds from now.</summary>
    void SendDailyRewardNotification(int shiftSeconds);

    /// <summary>Schedules the energy reminder <paramref name="minutes"/> minutes from now.</summary>
    void SendEnergyRecoveryNotification(int minutes);

    /// <summary>Reports, as an analytics event, which reminder (if any) opened the app.</summary>
    void CheckReturnApplication();

    /// <summary>Removes both reminders, scheduled or shown.</summary>
    void CancelAllNotification();
}
