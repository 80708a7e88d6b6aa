using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Storage;

public sealed partial class SqliteSettingsStore
{
    const int SchemaVersion = 1;

    // The SQLite result codes that an open tells apart (primary codes, then extended ones).
    const int SqliteError = 1;
    const int SqliteBusy = 5;
    const int SqliteLocked = 6;
    const int SqliteIoErr = 10;
    const int SqliteCorrupt = 11;
    const int SqliteCantOpen = 14;
    const int SqliteNotADb = 26;
    const int SqliteIoErrRead = SqliteIoErr | (1 << 8);
    const int SqliteIoErrShortRead = SqliteIoErr | (2 << 8);
    const int SqliteIoErrCorruptFs = SqliteIoErr | (33 << 8);

    static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens the settings database at <paramref name="path"/>, creating it and its folders when absent.
    /// A file that is not a readable settings database (garbage, damaged, another schema, a read error)
    /// is moved aside with a <c>.corrupt</c> suffix, never deleted, together with its WAL companions; a
    /// fresh database takes its place and <see cref="RecoveryMessage"/> says what happened.
    /// </summary>
    /// <exception cref="IOException">
    /// Another process has the database open, the file is out of reach, or an unreadable file could not be moved aside.
    /// </exception>
    public static SqliteSettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        string reason;
        try
        {
            if (!HasDatabaseHeader(fullPath))
                throw new InvalidDataException("file is not a database");
            return OpenExisting(fullPath);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            throw new IOException(
                $"Settings database '{fullPath}' is in use by another process (is the game already running?).", e);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || e is SqliteException { SqliteErrorCode: SqliteCantOpen })
        {
            // The folder or the file is out of reach (permissions, a folder in the way): nothing to recover.
            throw new IOException($"Settings database '{fullPath}' cannot be opened: {OneLine(e.Message)}", e);
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            reason = OneLine(e.Message).TrimEnd('.');
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
        }

        var movedTo = MoveAside(fullPath);
        var store = OpenExisting(fullPath);
        store.CorruptCopyPath = movedTo;
        store.RecoveryMessage =
            $"Settings database '{fullPath}' could not be read ({reason}); " +
            $"it was moved to '{movedTo}' and the game starts from default settings.";
        return store;
    }

    static SqliteSettingsStore OpenExisting(string fullPath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open and locked after Dispose.
            Pooling = false,
            // How long to wait for a lock held by another process (a previous run still closing).
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            // Exclusive before anything is read: the lock is held until close, and a WAL needs no
            // shared-memory file. The file is checked before the switch to WAL, which would rewrite
            // its header: a file that is not ours is moved aside as it was found.
            Pragma(connection, "PRAGMA locking_mode = EXCLUSIVE");
            var check = Pragma(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new InvalidDataException($"integrity check failed: {OneLine(check ?? "no answer")}");
            var isNew = CheckSchema(connection);

            var journal = Pragma(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"the journal cannot be switched to WAL (it is '{journal}')");
            Pragma(connection, "PRAGMA synchronous = FULL");

            if (isNew) CreateSchema(connection);
            var (mirror, unreadable) = Load(connection);
            return new SqliteSettingsStore(fullPath, connection, mirror, unreadable);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True for an empty database that still needs the table; throws for one that is not ours.</summary>
    static bool CheckSchema(SqliteConnection connection)
    {
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0) return true;

        if (version != SchemaVersion)
            throw new InvalidDataException($"unexpected schema version {version}");

        var columns = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns is not ["key", "kind", "value"])
            throw new InvalidDataException("unexpected schema: no table 'settings' of key, kind and value");
        return false;
    }

    static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText =
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) " +
            $"STRICT, WITHOUT ROWID; PRAGMA user_version = {SchemaVersion};";
        create.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// Reads every row into the mirror. A row whose value is not what its kind says (a text under an
    /// int, a kind the store never writes, an integer past 32 bits) can only come from outside the game:
    /// it is kept on disk as it is and reads as the caller's default, and the good rows stay good.
    /// </summary>
    static (Dictionary<string, SettingValue> Mirror, List<string> Unreadable) Load(SqliteConnection connection)
    {
        var mirror = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var unreadable = new List<string>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value, typeof(value) FROM settings";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var storage = reader.GetString(3);
            SettingValue? value = kind switch
            {
                (long)SettingKind.Int or (long)SettingKind.Float when storage == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue and var bits =>
                    SettingValue.FromStored((SettingKind)kind, (int)bits, null),
                (long)SettingKind.String when storage == "text" =>
                    SettingValue.FromStored(SettingKind.String, 0, reader.GetString(2)),
                _ => null,
            };
            if (value is { } good) mirror[key] = good;
            else
            {
                mirror[key] = SettingValue.Unreadable;
                unreadable.Add(key);
            }
        }
        return (mirror, unreadable);
    }

    static ReadOnlySpan<byte> HeaderMagic => "SQLite format 3\0"u8;

    /// <summary>
    /// True for an absent or empty file or one that starts as an SQLite database. Anything else is
    /// refused before SQLite sees it, since SQLite may drop the WAL beside a file too short to be one.
    /// </summary>
    static bool HasDatabaseHeader(string fullPath)
    {
        if (!File.Exists(fullPath)) return true;
        using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return true;
        Span<byte> header = stackalloc byte[16];
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual(HeaderMagic);
    }

    static bool IsUnreadable(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb or SqliteError
        || e.SqliteExtendedErrorCode is SqliteIoErrRead or SqliteIoErrShortRead or SqliteIoErrCorruptFs;

    /// <summary>
    /// Renames the database and its companions to the first free "<c>.corrupt</c>", "<c>.corrupt.1</c>", …
    /// name, keeping each companion's suffix so that the old database can still be opened as it was.
    /// </summary>
    static string MoveAside(string fullPath)
    {
        string target;
        for (var n = 0; ; n++)
        {
            target = n == 0 ? fullPath + ".corrupt" : $"{fullPath}.corrupt.{n}";
            if (!File.Exists(target) && !CompanionSuffixes.Any(s => File.Exists(target + s))) break;
        }

        try
        {
            File.Move(fullPath, target);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(fullPath + suffix)) File.Move(fullPath + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Settings database '{fullPath}' could not be read and could not be moved aside to '{target}': {e.Message}", e);
        }
        return target;
    }

    static string? Pragma(SqliteConnection connection, string sql) => Scalar(connection, sql)?.ToString();

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
