namespace Arcshot.Engine.Storage;

/// <summary>
/// A settings store that lives only in memory, with the same typed behaviour as the database store:
/// a key read as another type than it was written with reads the caller's default.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    Dictionary<string, SettingValue>? pending; // the writes of an unfinished WriteTogether
    readonly List<Action> afterCommit = new();
    readonly List<HistoryEntry> history = new();
    readonly List<HistoryEntry> pendingHistory = new();
    bool disposed;

    public IReadOnlyList<HistoryEntry> History => history;

    public void AppendHistory(HistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending is not null) pendingHistory.Add(entry);
        else history.Add(entry);
        WriteCount++;
    }

    /// <summary>How many writes the store has taken, so a test can tell that a setter wrote nothing.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => TryGet(key, out _);

    public StoredType TypeOf(string key) => TryGet(key, out var value) ? value.Type : StoredType.None;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var value) ? value.AsInt(defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var value) ? value.AsFloat(defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var value) ? value.AsString(defaultValue) : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.FromString(value));
    }

    public void SetDecimalString(string key, long value) => Set(key, SettingValue.FromDecimal(value));

    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending is not null) { writes(); return; }
        pending = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        try
        {
            writes();
            foreach (var (key, value) in pending) values[key] = value;
            history.AddRange(pendingHistory);
        }
        catch
        {
            afterCommit.Clear();
            throw;
        }
        finally
        {
            pending = null;
            pendingHistory.Clear();
        }
        StoreHelpers.RunAll(afterCommit);
    }

    public void AfterCommit(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (pending is not null) afterCommit.Add(action);
        else action();
    }

    public void Dispose() => disposed = true;

    bool TryGet(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return (pending is not null && pending.TryGetValue(key, out value)) || values.TryGetValue(key, out value);
    }

    void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending is not null) pending[key] = value;
        else values[key] = value;
        WriteCount++;
    }
}

static class StoreHelpers
{
    /// <summary>Runs and empties a list of waiting actions, in order; the list is empty even when one throws.</summary>
    public static void RunAll(List<Action> actions)
    {
        if (actions.Count == 0) return;
        var due = actions.ToArray();
        actions.Clear();
        foreach (var action in due) action();
    }
}
