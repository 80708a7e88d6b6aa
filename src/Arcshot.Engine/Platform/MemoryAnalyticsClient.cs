namespace Arcshot.Engine.Platform;

/// <summary>An event as an analytics client received it.</summary>
public sealed record LoggedEvent(string Name, EventProperties? Properties);

/// <summary>An analytics client that keeps everything in memory, for tests and headless runs.</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    public List<LoggedEvent> Events { get; } = new();

    /// <summary>The key it was initialised with; a test double, so it keeps it for the test to look at.</summary>
    public string? ApiKey { get; private set; }

    public bool IsInitialized => ApiKey is not null;
    public bool AutomaticSessionEvents { get; private set; }
    public bool DiagnosticLogging { get; private set; } = true;
    public Dictionary<string, bool> TrackingOptions { get; } = new(StringComparer.Ordinal);

    public void Initialize(string apiKey) => ApiKey = apiKey ?? throw new ArgumentNullException(nameof(apiKey));
    public void SetAutomaticSessionEvents(bool enabled) => AutomaticSessionEvents = enabled;
    public void SetDiagnosticLogging(bool enabled) => DiagnosticLogging = enabled;

    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options)
    {
        foreach (var (name, value) in options) TrackingOptions[name] = value;
    }

    public void LogEvent(string name) => Events.Add(new LoggedEvent(name, null));

    public void LogEvent(string name, EventProperties properties) =>
        Events.Add(new LoggedEvent(name, new EventProperties(properties)));

    public override string ToString() => $"{nameof(MemoryAnalyticsClient)}({Events.Count} events)";
}
