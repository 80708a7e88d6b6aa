using Arcshot.Engine;
using Arcshot.Engine.Platform;

namespace Script.Utils;

/// <summary>
/// The single entry for the game's analytics events. With no analytics client (or no engine) every
/// call does nothing. Names and keys come from <see cref="AnalyticsEvents"/> and <see cref="AnalyticsKeys"/>.
/// </summary>
public static class LogHelper
{
    static IAnalyticsClient? Client => Engine.HasCurrent ? Engine.Current.Analytics : null;

    public static void LogEvent(string evt) => Client?.LogEvent(evt);

    /// <summary>Logs <paramref name="evt"/> with its properties, in the order they were added.</summary>
    public static void LogEvent(string evt, EventProperties properties) => Client?.LogEvent(evt, properties);

    /// <summary>Logs "_error" with one property: the condition text as the key, the stack trace as the value.</summary>
    public static void LogErr(string condition, string stackTrace)
    {
        var client = Client;
        if (client is null) return;
        client.LogEvent(AnalyticsEvents.Error, new EventProperties { { condition, stackTrace } });
    }
}
