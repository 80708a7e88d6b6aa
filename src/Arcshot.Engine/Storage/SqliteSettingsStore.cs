using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Storage;

/// <summary>
/// The settings store on disk: one SQLite table of keys and typed values.
/// </summary>
/// <remarks>
/// Every write is its own transaction in WAL mode with <c>synchronous=FULL</c> (or one with the other
/// writes of a <see cref="WriteTogether"/>), so a write that
/// returned survives a crash or a kill. The process owns the database for as long as the store is open
/// (an exclusive lock), which is what lets reads come from an in-memory mirror loaded at open and kept
/// in step with every write. A failed write throws and leaves the mirror as it was.
/// Not thread-safe: the game uses it from its main thread.
/// </remarks>
public sealed partial class SqliteSettingsStore : ISettingsStore
{
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter upsertKey;
    readonly SqliteParameter upsertKind;
    readonly SqliteParameter upsertValue;
    readonly Dictionary<string, SettingValue> mirror;
    SqliteTransaction? batch; // the open transaction of a WriteTogether
    readonly Dictionary<string, SettingValue> pending = new(StringComparer.Ordinal); // its writes, not yet in the mirror
    bool disposed;

    SqliteSettingsStore(string path, SqliteConnection connection, Dictionary<string, SettingValue> mirror)
    {
        Path = path;
        this.connection = connection;
        this.mirror = mirror;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    /// <summary>The full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Set when the database found at open could not be read and was moved aside: one line naming the
    /// file, the reason and where the old file went. Null when the store opened normally.
    /// </summary>
    public string? RecoveryMessage { get; private set; }

    /// <summary>Where an unreadable database was moved to at open, or null.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>The connection's journal, sync and locking modes, as SQLite reports them.</summary>
    internal (string? JournalMode, string? Synchronous, string? LockingMode) Modes =>
        (Pragma(connection, "PRAGMA journal_mode"), Pragma(connection, "PRAGMA synchronous"), Pragma(connection, "PRAGMA locking_mode"));

    public bool HasKey(string key) => TryRead(key, out _);

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, out var value) ? value.AsInt(defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, out var value) ? value.AsFloat(defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, out var value) ? value.AsString(defaultValue) : defaultValue;

    public void SetInt(string key, int value) => Write(key, SettingValue.FromInt(value));

    public void SetFloat(string key, float value) => Write(key, SettingValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, SettingValue.FromString(value));
    }

    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batch is not null) { writes(); return; }
        batch = connection.BeginTransaction();
        upsert.Transaction = batch;
        try
        {
            writes();
            // The commit is the one durable step: the WAL frame holding every write reaches the disk
            // together, and only then does the mirror take the values.
            batch.Commit();
            foreach (var (key, value) in pending) mirror[key] = value;
        }
        catch
        {
            if (batch.Connection is not null) batch.Rollback();
            throw;
        }
        finally
        {
            upsert.Transaction = null;
            batch.Dispose();
            batch = null;
            pending.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        connection.Dispose();
    }

    bool TryRead(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return (batch is not null && pending.TryGetValue(key, out value)) || mirror.TryGetValue(key, out value);
    }

    void Write(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);

        upsertKey.Value = key;
        upsertKind.Value = (int)value.Kind;
        if (value.Kind == SettingKind.String)
        {
            upsertValue.SqliteType = SqliteType.Text;
            upsertValue.Value = value.AsString("");
        }
        else
        {
            upsertValue.SqliteType = SqliteType.Integer;
            upsertValue.Value = value.Bits;
        }

        // Outside an explicit transaction the statement commits on its own: when it returns, the
        // WAL frame is on disk. Only then does the mirror take the value. Inside WriteTogether the
        // value waits for the commit.
        upsert.ExecuteNonQuery();
        if (batch is not null) pending[key] = value;
        else mirror[key] = value;
    }
}
