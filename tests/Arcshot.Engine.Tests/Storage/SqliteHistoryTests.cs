/*
 * Checks the history table of the SQLite settings store: when it comes into being in a database
 * that lacks it, and what happens to lines that cannot be written. The tests work on one database
 * file in a temporary folder, closing and reopening the store to see what reached the file. Tables
 * looks into that file over a connection of its own, while Refuse acts on the store's own
 * connection to make its writes fail and later succeed.
 */
using Arcshot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Tests.Storage;

/// <summary>The history's table in the settings database: databases from before it, and writes the disk refuses.</summary>
public sealed class SqliteHistoryTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File("settings.db");

    static readonly HistoryEntry Round = new()
    {
        Time = new DateTime(2026, 5, 1, 18, 30, 0), Kind = HistoryKinds.Training, Ball = 2, Score = 240, Shots = 24, Goals = 15, Twists = 2, Accuracy = 15 / 24f,
    };

    List<string> Tables()
    {
        // Without pooling, disposing the connection closes the file for real, so no handle is left
        // when the store opens it again or the folder is disposed.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    [Fact]
    public void A_database_of_an_earlier_version_opens_with_its_progress_and_gets_the_table_with_its_first_line_only()
    {
        // As the version before the history left it: the settings table alone.
        SqliteSettingsStoreTests.RunSql(DbPath,
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID; " +
            "PRAGMA user_version = 1; INSERT INTO settings VALUES ('MONEY', 0, 750), ('USER_NAME', 2, 'Ada');");

        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            Assert.Null(store.RecoveryMessage);
            // The rows inserted by hand must read back by type: kind 0 as an int and kind 2 as a
            // string.
            Assert.Equal(750, store.GetInt("MONEY"));
            Assert.Equal("Ada", store.GetString("USER_NAME"));
            Assert.Empty(store.History);
            // A setting is written, but no history line, so this run does touch the file and still
            // must not create the table.
            store.SetInt("MONEY", 800);
        }
        // A run that added no line leaves the file without the table.
        Assert.Equal(["settings"], Tables());

        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            store.AppendHistory(Round);
            // Differs from the first line in the score alone, even in time it is the same, so both
            // must be kept as separate lines in the order they were added.
            store.AppendHistory(Round with { Score = 260 });
        }
        Assert.Equal(["history", "settings"], Tables());
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(800, reopened.GetInt("MONEY"));
        Assert.Equal(new[] { Round, Round with { Score = 260 } }, reopened.History);
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_line_the_disk_refuses_is_kept_in_memory_and_written_once_with_the_next_write_that_gets_through(string refusal)
    {
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            // Goes through before the refusal starts, so the history table already exists and the
            // refused write is only a further line.
            store.AppendHistory(Round);
            Refuse(store, refusal, true);
            // Too long for the pages the database has: a full disk refuses it too.
            store.AppendHistory(Round with { Score = 1, Tournament = new string('t', 20_000) });
            // The refused append does not throw: it shows in SaveProblem, while the line already
            // counts in the history read from the store.
            Assert.NotNull(store.SaveProblem);
            Assert.Equal(2, store.History.Count);
            Refuse(store, refusal, false);
            // A write to a setting is enough to carry the waiting line to the file, and its
            // success clears the problem.
            store.SetInt("MONEY", 3);
            Assert.Null(store.SaveProblem);
            store.AppendHistory(Round with { Score = 2 });
        }
        using var reopened = SqliteSettingsStore.Open(DbPath);
        // The refused line stands once, between its neighbours: it was neither lost, nor written
        // twice, nor moved behind the later line.
        Assert.Equal(new[] { 240, 1, 2 }, reopened.History.Select(h => h.Score));
        Assert.Equal(3, reopened.GetInt("MONEY"));
    }

    static void Refuse(SqliteSettingsStore store, string refusal, bool on)
    {
        // Both settings hold for a single connection, so they must be made on the store's own; on
        // another one they would not affect its writes.
        using var command = store.Connection.CreateCommand();
        if (refusal == "read-only") command.CommandText = on ? "PRAGMA query_only = 1" : "PRAGMA query_only = 0";
        else
        {
            command.CommandText = "PRAGMA page_count";
            var pages = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            // Capping the database at the pages it has now stops it from growing, as a full disk
            // would; the high limit lets it grow again. Free space inside existing pages can still
            // be used, so only a write that needs new pages fails.
            command.CommandText = $"PRAGMA max_page_count = {(on ? pages : 1_000_000)}";
        }
        command.ExecuteScalar();
    }
}
