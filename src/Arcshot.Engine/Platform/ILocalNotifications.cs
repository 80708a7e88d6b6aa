namespace Arcshot.Engine.Platform;

/// <summary>What the device knows of a notification id.</summary>
public enum NotificationStatus
{
    /// <summary>The id is not known (never sent, or cancelled).</summary>
    Unavailable,
    /// <summary>The service cannot tell.</summary>
    Undetermined,
    /// <summary>Waiting for its fire time.</summary>
    Scheduled,
    /// <summary>Its fire time has passed: it has been shown.</summary>
    Delivered,
}

/// <summary>A channel notifications are sent on; importance follows the device's levels (3 is the default level).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One notification, sent with an explicit id on a channel, to fire at a local time.</summary>
public sealed record LocalNotification(
    int Id,
    string ChannelId,
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime);

/// <summary>
/// The device's local-notification service. A notification sent with an id fires at its time, can be
/// queried and cancelled by that id, and sending the same id again replaces it. The service keeps its
/// schedule after the app is gone.
/// </summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/>, replacing any other with the same id.</summary>
    void Send(LocalNotification notification);

    NotificationStatus GetStatus(int id);

    /// <summary>Removes the notification with this id, scheduled or shown; an unknown id does nothing.</summary>
    void Cancel(int id);

    /// <summary>The id of the notification that opened the app, or none.</summary>
    int? OpenedById { get; }
}
