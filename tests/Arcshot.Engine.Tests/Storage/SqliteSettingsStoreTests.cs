/*
 * Exercises the settings store against real database files: what it keeps across a reopen, how it
 * sets damaged files aside, and how it locks and closes. Tests of persistence write through one
 * store, dispose it and read through a second one, because an open store holds its file
 * exclusively. WriteUnreadableDatabase produces the damaged files for the recovery test, partly by
 * way of the store itself. RunSql changes a database behind the store's back and also serves the
 * fault tests.
 */
using Arcshot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File("settings.db");

    [Fact]
    public void Opening_creates_missing_folders_and_a_database_that_keeps_its_values()
    {
        // TempFolder creates only Root, so both "data" and "arcshot" are missing when Open gets
        // this path.
        var path = Path.Combine(folder.Root, "data", "arcshot", "settings.db");

        using (var store = SqliteSettingsStore.Open(path))
        {
            Assert.Null(store.RecoveryMessage);
            Assert.Null(store.CorruptCopyPath);
            store.SetInt("MONEY", 250);
            store.SetFloat("AVG_TRAINING_ACCURACY", 0.6f);
            store.SetString("USER_NAME", "Ann");
            // A second write to the same key must replace the first: 300 is read back below, not
            // 250.
            store.SetInt("MONEY", 300);
        }

        using var reopened = SqliteSettingsStore.Open(path);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(300, reopened.GetInt("MONEY"));
        // Compared without a tolerance: the float has to come back from the database exactly as it
        // went in.
        Assert.Equal(0.6f, reopened.GetFloat("AVG_TRAINING_ACCURACY"));
        Assert.Equal("Ann", reopened.GetString("USER_NAME"));
    }

    [Fact]
    public void Writes_go_to_a_write_ahead_log_synced_on_every_commit_under_an_exclusive_lock()
    {
        using var store = SqliteSettingsStore.Open(DbPath);

        // synchronous 2 is FULL: a committed write survives a power cut, not only a killed process.
        Assert.Equal(("wal", "2", "exclusive"), store.Modes);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("tiny")]
    [InlineData("random bytes")]
    [InlineData("damaged page")]
    [InlineData("foreign schema")]
    [InlineData("other schema version")]
    public void An_unreadable_database_is_moved_aside_and_the_store_starts_from_defaults(string damage)
    {
        WriteUnreadableDatabase(DbPath, damage);
        // Read before Open, which moves the file away; the copy must match these bytes exactly, so
        // that nothing of the player's data is lost in the move.
        var original = File.ReadAllBytes(DbPath);

        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            var corrupt = DbPath + ".corrupt";
            Assert.Equal(corrupt, store.CorruptCopyPath);
            Assert.Equal(original, File.ReadAllBytes(corrupt));
            Assert.NotNull(store.RecoveryMessage);
            Assert.Contains(DbPath, store.RecoveryMessage);
            Assert.Contains(corrupt, store.RecoveryMessage);
            Assert.DoesNotContain('\n', store.RecoveryMessage);

            Assert.False(store.HasKey("MONEY"));
            // 105 is the caller's own default, returned because the fresh database has no such
            // key.
            Assert.Equal(105, store.GetInt("ENERGY", 105));
            store.SetInt("MONEY", 5);
        }

        // The fresh database is a working one: it opens cleanly and kept the write.
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(5, reopened.GetInt("MONEY"));
    }

    [Fact]
    public void Earlier_corrupt_copies_are_kept_and_companions_move_with_the_database()
    {
        File.WriteAllText(DbPath + ".corrupt", "first");
        // Only the log of copy 1 exists, not its database. The number still counts as taken, since
        // a database moved to ".corrupt.1" would end up beside a log that belongs to another one.
        // With the plain name taken as well, the next free name is ".corrupt.2".
        File.WriteAllText(DbPath + ".corrupt.1-wal", "a companion of an earlier copy");
        File.WriteAllText(DbPath, "second, not a database either, long enough to have a header of sorts");
        File.WriteAllText(DbPath + "-wal", "its log");

        using (var store = SqliteSettingsStore.Open(DbPath))
            Assert.Equal(DbPath + ".corrupt.2", store.CorruptCopyPath);

        Assert.Equal("first", File.ReadAllText(DbPath + ".corrupt"));
        Assert.Equal("a companion of an earlier copy", File.ReadAllText(DbPath + ".corrupt.1-wal"));
        Assert.StartsWith("second", File.ReadAllText(DbPath + ".corrupt.2"));
        Assert.Equal("its log", File.ReadAllText(DbPath + ".corrupt.2-wal"));
        // Names sorts ordinally, so the expected list has to be in that order. Comparing the whole
        // list also shows that the old log did not stay beside the new database.
        Assert.Equal(["settings.db", "settings.db.corrupt", "settings.db.corrupt.1-wal", "settings.db.corrupt.2", "settings.db.corrupt.2-wal"],
            folder.Names());
    }

    [Fact]
    public void A_database_held_by_another_store_is_refused_and_left_alone()
    {
        // Stays open during the second Open, which has to fail on the lock this store holds.
        using var first = SqliteSettingsStore.Open(DbPath);
        first.SetInt("MONEY", 40);

        var e = Assert.Throws<IOException>(() => SqliteSettingsStore.Open(DbPath));

        Assert.Contains(DbPath, e.Message);
        // A locked file is not a damaged one: moving it aside would take the database away from
        // the store still using it.
        Assert.DoesNotContain(folder.Names(), name => name.Contains("corrupt"));
        first.SetInt("MONEY", 41);
        // Releases the lock so that the reopen below can succeed. The using declaration disposes
        // the store again at the end of the test, which a store must tolerate.
        first.Dispose();
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Equal(41, reopened.GetInt("MONEY"));
    }

    [Fact]
    public void Dispose_closes_the_file_and_the_store_refuses_further_use()
    {
        var store = SqliteSettingsStore.Open(DbPath);
        store.SetInt("MONEY", 1);
        store.Dispose();
        // The repeated call must pass without an exception.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("MONEY"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("MONEY", 2));
        // Closed for real: nothing left but the database, which opens again at once.
        Assert.Equal(["settings.db"], folder.Names());
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Equal(1, reopened.GetInt("MONEY"));
    }

    static void WriteUnreadableDatabase(string path, string damage)
    {
        switch (damage)
        {
            case "text":
                // Padded to 600 characters, which is longer than SQLite's 100-byte file header, so
                // the content is what gives it away and not the length. The "tiny" case covers a
                // file shorter than that header.
                File.WriteAllText(path, "These are not the settings you are looking for. ".PadRight(600, '.'));
                break;
            case "tiny":
                File.WriteAllText(path, "hi");
                break;
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged page":
                using (var store = SqliteSettingsStore.Open(path))
                {
                    // 50 values of 100 characters make at least 5,000 bytes, so the file is sure
                    // to reach past the first 4096 bytes that the damage below spares.
                    for (var i = 0; i < 50; i++) store.SetString($"KEY_{i}", new string('x', 100));
                }
                var image = File.ReadAllBytes(path);
                // The first 4096 bytes, with SQLite's header, stay intact and the rest is
                // overwritten. The file still looks like a database at its start, so checking the
                // header alone would not find the damage.
                Array.Fill(image, (byte)0x5A, 4096, image.Length - 4096);
                File.WriteAllBytes(path, image);
                break;
            case "foreign schema":
                // A sound SQLite database, but with a table that is not the store's.
                RunSql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "other schema version":
                // Creates a valid settings database and closes it at once, because RunSql could
                // not write while the store holds its lock. Only the version number then differs
                // from a good file.
                SqliteSettingsStore.Open(path).Dispose();
                RunSql(path, "PRAGMA user_version = 7;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// The store on this path must be closed first. Without pooling, disposing the connection
    /// really closes the file; a pooled connection would keep it open and get in the way of the
    /// store's lock or of moving the file.
    /// </summary>
    internal static void RunSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
