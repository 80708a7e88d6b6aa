using System.Globalization;
using Arcshot.Engine.Diagnostics;
using Model;
using Script.Service.Notification;

namespace Script.Manager;

/// <summary>
/// Decides which reminders to schedule when the player leaves (the next daily reward, full energy) and,
/// when the player comes back, reports a return by reminder and cancels both.
/// </summary>
public sealed class NotificationManager : PersistentManager<NotificationManager>
{
    public INotificationService? notificationService;

    protected override void OnCreated() => Init();

    public void Init() => notificationService = new AndroidNotificationService();

    /// <summary>Schedules the reminders that are still ahead; the game calls it when the app loses focus.</summary>
    public void SendNotifications()
    {
        var service = notificationService;
        if (service is null) return;

        int s = WaitForDailyReward();
        if (s > 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Notification Send : waitForDailyReward {0} sec.", s));
            service.SendDailyRewardNotification(s);
        }

        int m = WaitForEnergy();
        if (m > 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Notification Send : waitForEnergy {0} min", m));
            service.SendEnergyRecoveryNotification(m);
        }
    }

    /// <summary>Reports a return by reminder, then cancels both; the game calls it on start and on every return to the foreground.</summary>
    public void CheckAndCancelNotifications()
    {
        var service = notificationService;
        if (service is null) return;
        Log.Info("Notification: CheckReturnApplication");
        service.CheckReturnApplication();
        Log.Info("Notification: CancelAllNotification");
        service.CancelAllNotification();
    }

    /// <summary>
    /// Seconds until the daily reward is due, rounded to the nearest integer (halves to even); 0 or
    /// negative when it is due. Before the first payout the wait is far below int's range and the
    /// conversion saturates at <see cref="int.MinValue"/>.
    /// </summary>
    public int WaitForDailyReward() =>
        (int)MathF.Round(TimerData.WAIT_TIME_SECOND - TimerData.GetTimeWaitForDailyReward(), MidpointRounding.ToEven);

    /// <summary>Minutes until the energy is full, one point a minute; 0 or negative when it is full.</summary>
    public int WaitForEnergy() => PlayerData.EnergyMax - PlayerData.Energy;
}
