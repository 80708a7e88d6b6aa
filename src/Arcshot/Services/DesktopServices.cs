using Arcshot.Engine.Platform;

namespace Arcshot.Desktop;

/// <summary>
/// The desktop's analytics client and local notifications, both keeping their files in the data
/// folder. Made before the engine and handed to it through its options; disposed after the engine has
/// shut down, so that the events of the last frames and the end of the session are written.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    DesktopServices(JsonLinesAnalyticsClient analytics, FileLocalNotifications notifications)
    {
        Analytics = analytics;
        Notifications = notifications;
    }

    public JsonLinesAnalyticsClient Analytics { get; }
    public FileLocalNotifications Notifications { get; }

    /// <param name="dataDir">The data folder: "events.jsonl" and "notifications.json" go there.</param>
    /// <param name="openedByNotificationId">The reminder that opened the game (<c>--notification-id</c>), or none.</param>
    /// <param name="clock">The game's wall clock; give the engine the same one.</param>
    /// <param name="log">Where a failed write or a set-aside schedule is reported, once.</param>
    public static DesktopServices Create(string dataDir, int? openedByNotificationId, IClock clock, Action<string> log) =>
        new(new JsonLinesAnalyticsClient(Path.Combine(dataDir, JsonLinesAnalyticsClient.FileName), clock, log),
            new FileLocalNotifications(Path.Combine(dataDir, FileLocalNotifications.FileName), clock, openedByNotificationId, log));

    public void Dispose() => Analytics.Dispose();
}
