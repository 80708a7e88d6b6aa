using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Arcshot.Engine.Storage;

/// <summary>
/// The settings store on disk: one SQLite table of keys and typed values.
/// </summary>
/// <remarks>
/// Every write is its own transaction in WAL mode with <c>synchronous=FULL</c> (or one with the other
/// writes of a <see cref="WriteTogether"/>), so a write that
/// returned survives a crash or a kill. The process owns the database for as long as the store is open
/// (an exclusive lock), which is what lets reads come from an in-memory mirror loaded at open and kept
/// in step with every write.
/// A write that SQLite refuses (a full disk, a file that can no longer be written) does not throw: the
/// mirror keeps the value, <see cref="SaveProblem"/> says why, and every later write carries the values
/// still unsaved in its own transaction, so that the file always holds the state of some moment of the
/// run and catches up as soon as a write gets through.
/// Not thread-safe: the game uses it from its main thread.
/// </remarks>
public sealed partial class SqliteSettingsStore : ISettingsStore
{
    readonly SqliteConnection connection;
    readonly SqliteStatement upsert;
    readonly SqliteStatement begin;
    readonly SqliteStatement commit;
    readonly SqliteStatement rollback;
    readonly Dictionary<string, SettingValue> mirror;
    readonly List<string> unreadableKeys;
    bool inBatch; // inside a WriteTogether
    readonly Dictionary<string, SettingValue> pending = new(StringComparer.Ordinal); // its writes, not yet in the mirror
    readonly List<Action> afterCommit = new();
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal); // keys whose mirror value is not on disk
    readonly Dictionary<string, SettingValue> single = new(StringComparer.Ordinal);
    bool disposed;

    SqliteSettingsStore(string path, SqliteConnection connection, Dictionary<string, SettingValue> mirror, List<string> unreadableKeys)
    {
        history = LoadHistory(connection, out historyTable);
        Path = path;
        this.connection = connection;
        this.mirror = mirror;
        this.unreadableKeys = unreadableKeys;

        upsert = new SqliteStatement(connection,
            "INSERT INTO settings (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        // What BeginTransaction would run, without the transaction object it makes every time.
        begin = new SqliteStatement(connection, "BEGIN IMMEDIATE");
        commit = new SqliteStatement(connection, "COMMIT");
        rollback = new SqliteStatement(connection, "ROLLBACK");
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

    /// <summary>The store's own connection, for tests that make SQLite refuse writes.</summary>
    internal SqliteConnection Connection => connection;

    /// <summary>The connection's journal, sync and locking modes, as SQLite reports them.</summary>
    internal (string? JournalMode, string? Synchronous, string? LockingMode) Modes =>
        (Pragma(connection, "PRAGMA journal_mode"), Pragma(connection, "PRAGMA synchronous"), Pragma(connection, "PRAGMA locking_mode"));

    public IReadOnlyList<string> UnreadableKeys => unreadableKeys;

    public string? SaveProblem { get; private set; }

    /// <summary>Durable writes (commits) that reached the disk so far in this run.</summary>
    public int Commits { get; private set; }

    /// <summary>Writes that could not reach the disk so far in this run.</summary>
    public int FailedWrites { get; private set; }

    public bool HasKey(string key) => TryRead(key, out _);

    public StoredType TypeOf(string key) => TryRead(key, out var value) ? value.Type : StoredType.None;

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

    public void SetDecimalString(string key, long value) => Write(key, SettingValue.FromDecimal(value));

    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inBatch) { writes(); return; }
        inBatch = true;
        try
        {
            writes();
        }
        catch
        {
            pending.Clear();
            pendingHistory.Clear();
            afterCommit.Clear();
            throw;
        }
        finally
        {
            inBatch = false;
        }
        try
        {
            Commit(pending, pendingHistory);
        }
        finally
        {
            pending.Clear();
            pendingHistory.Clear();
        }
        StoreHelpers.RunAll(afterCommit);
    }

    public void AfterCommit(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inBatch) afterCommit.Add(action);
        else action();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        begin.Dispose();
        commit.Dispose();
        rollback.Dispose();
        insertHistory?.Dispose();
        connection.Dispose();
    }

    bool TryRead(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return (inBatch && pending.TryGetValue(key, out value)) || mirror.TryGetValue(key, out value);
    }

    void Write(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        // Inside WriteTogether the value waits for the commit.
        if (inBatch) { pending[key] = value; return; }
        single[key] = value;
        try
        {
            Commit(single, null);
        }
        finally
        {
            single.Clear();
        }
    }

    /// <summary>
    /// Stores <paramref name="writes"/>, with every value still unsaved, in one transaction (one
    /// statement on its own commits by itself), then lets the mirror take them. Only SQLite's refusal
    /// is caught: the values are kept in the mirror all the same and wait for the next write.
    /// </summary>
    void Commit(Dictionary<string, SettingValue> writes, List<HistoryEntry>? rows)
    {
        int newRows = rows?.Count ?? 0;
        if (writes.Count == 0 && newRows == 0) return;
        try
        {
            if (writes.Count == 1 && unsaved.Count == 0 && newRows == 0 && unsavedHistory.Count == 0)
            {
                // Outside an explicit transaction the statement commits on its own: when it returns,
                // the WAL frame is on disk.
                foreach (var (key, value) in writes) Upsert(key, value);
            }
            else if (newRows == 0 && unsavedHistory.Count == 0)
            {
                begin.Run();
                try
                {
                    foreach (var (key, value) in writes) Upsert(key, value);
                    foreach (var key in unsaved)
                    {
                        if (!writes.ContainsKey(key)) Upsert(key, mirror[key]);
                    }
                    // The commit is the one durable step: the WAL frames holding every write reach the
                    // disk together.
                    commit.Run();
                }
                catch (SqliteException)
                {
                    // SQLite may have rolled back already (a full disk does): then there is nothing to undo.
                    if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
                        try { rollback.Run(); } catch (SqliteException) { }
                    throw;
                }
            }
            else
            {
                using var transaction = connection.BeginTransaction();
                try
                {
                    foreach (var (key, value) in writes) Upsert(key, value);
                    foreach (var key in unsaved)
                    {
                        if (!writes.ContainsKey(key)) Upsert(key, mirror[key]);
                    }
                    var insert = HistoryInsert(transaction);
                    foreach (var row in unsavedHistory) InsertHistory(insert, row);
                    if (rows is not null) foreach (var row in rows) InsertHistory(insert, row);
                    transaction.Commit();
                    if (tableInTransaction) historyTable = true;
                }
                catch (SqliteException)
                {
                    try { transaction.Rollback(); } catch (SqliteException) { } catch (InvalidOperationException) { }
                    throw;
                }
                finally
                {
                    if (insertHistory is not null) insertHistory.Transaction = null;
                    tableInTransaction = false;
                }
            }
            unsaved.Clear();
            unsavedHistory.Clear();
            SaveProblem = null;
            Commits++;
        }
        catch (SqliteException e)
        {
            FailedWrites++;
            SaveProblem = $"Settings database '{Path}' cannot be written ({OneLine(e.Message).TrimEnd('.')}); values are kept in memory until a write gets through.";
            foreach (var key in writes.Keys) unsaved.Add(key);
            if (rows is not null) unsavedHistory.AddRange(rows);
        }
        foreach (var (key, value) in writes) mirror[key] = value;
        if (rows is not null) history.AddRange(rows);
    }

    void Upsert(string key, SettingValue value)
    {
        upsert.Bind(1, key);
        upsert.Bind(2, (int)value.Kind);
        Span<char> digits = stackalloc char[20];
        if (value.Kind == SettingKind.String) upsert.Bind(3, value.TextInto(digits));
        else upsert.Bind(3, value.Bits);
        upsert.Run();
    }
}
