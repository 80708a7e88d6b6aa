namespace Arcshot.Engine.Platform;

/// <summary>
/// A local-notification service in memory, for tests and headless runs: statuses follow from the fire
/// time against the clock, and it remembers the channels and every send and cancel asked of it.
/// </summary>
public sealed class MemoryLocalNotifications : ILocalNotifications
{
    readonly IClock clock;
    readonly Dictionary<int, LocalNotification> scheduled = new();

    public MemoryLocalNotifications(IClock clock, int? openedById = null)
    {
        this.clock = clock;
        OpenedById = openedById;
    }

    /// <summary>The notification that opened the app; a test sets it to play a return by notification.</summary>
    public int? OpenedById { get; set; }

    public List<NotificationChannel> Channels { get; } = new();

    /// <summary>What is on the schedule now, by id (delivered ones stay until cancelled).</summary>
    public IReadOnlyDictionary<int, LocalNotification> Scheduled => scheduled;

    /// <summary>Every notification sent, in order.</summary>
    public List<LocalNotification> Sent { get; } = new();

    /// <summary>Every id a cancel was asked for, in order.</summary>
    public List<int> Cancelled { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public void Send(LocalNotification notification)
    {
        Sent.Add(notification);
        scheduled[notification.Id] = notification;
    }

    public NotificationStatus GetStatus(int id) =>
        scheduled.TryGetValue(id, out var n) ? StatusAt(n.FireTime, clock.Now) : NotificationStatus.Unavailable;

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        scheduled.Remove(id);
    }

    /// <summary>Scheduled before the fire time, delivered from it on. Times are compared as instants.</summary>
    public static NotificationStatus StatusAt(DateTimeOffset fireTime, DateTimeOffset now) =>
        now < fireTime ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
}
