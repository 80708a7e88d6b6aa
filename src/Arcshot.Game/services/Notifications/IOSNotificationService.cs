namespace Script.Service.Notification;

/// <summary>The service for a platform the game does not serve: every operation does nothing.</summary>
public sealed class IOSNotificationService : INotificationService
{
    public void SendDailyRewardNotification(int shiftSeconds) { }
    public void SendEnergyRecoveryNotification(int minutes) { }
    public void CheckReturnApplication() { }
    public void CancelAllNotification() { }
}
