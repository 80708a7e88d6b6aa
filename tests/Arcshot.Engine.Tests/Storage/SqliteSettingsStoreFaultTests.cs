using Arcshot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Tests.Storage;

/// <summary>
/// Values that something outside the game stored wrongly, and writes that SQLite refuses while the game
/// runs: neither may cost the player the values that are fine.
/// </summary>
public sealed class SqliteSettingsStoreFaultTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File("settings.db");

    // Rows as a hand-edited or foreign-written database holds them, under a known key and an unknown one.
    [Theory]
    [InlineData("MONEY", "0, 'lots'")]                   // an int kind holding text
    [InlineData("AVG_TRAINING_ACCURACY", "1, 0.5")]      // a float kind holding a real
    [InlineData("USER_NAME", "2, 7")]                    // a string kind holding an integer
    [InlineData("ENERGY", "0, 1099511627776")]           // an integer past 32 bits
    [InlineData("SOMETHING_ELSE", "9, 1")]               // a kind the store never writes
    [InlineData("SOMETHING_ELSE", "0, x'00ff'")]         // a blob
    public void A_value_of_no_readable_type_reads_the_default_and_keeps_every_other_value(string key, string kindAndValue)
    {
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            store.SetInt("CURRENT_POINTS", 250);
            store.SetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "638700000000000000");
            if (key != "MONEY") store.SetInt("MONEY", 900);
        }
        SqliteSettingsStoreTests.RunSql(DbPath, $"INSERT OR REPLACE INTO settings (key, kind, value) VALUES ('{key}', {kindAndValue});");
        var row = RawRow(key);

        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            Assert.Null(store.RecoveryMessage);
            Assert.Equal(250, store.GetInt("CURRENT_POINTS"));
            Assert.Equal("638700000000000000", store.GetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD"));
            if (key != "MONEY") Assert.Equal(900, store.GetInt("MONEY"));

            Assert.Equal([key], store.UnreadableKeys);
            Assert.Equal(StoredType.Unreadable, store.TypeOf(key));
            Assert.True(store.HasKey(key));
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Equal(-1f, store.GetFloat(key, -1f));
            Assert.Equal("d", store.GetString(key, "d"));
            store.SetInt("CURRENT_POINTS", 260);
        }
        // Left on disk as it was found, beside a write of another key.
        Assert.Equal(row, RawRow(key));

        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            Assert.Equal(260, store.GetInt("CURRENT_POINTS"));
            store.SetInt(key, 5); // a write of the key itself replaces it
        }
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Empty(reopened.UnreadableKeys);
        Assert.Equal(5, reopened.GetInt(key));
    }

    // Ways SQLite refuses writes in the middle of a run: a file that can no longer be written, a full disk.
    public static TheoryData<string> Refusals => new() { "read-only", "full" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_writes_are_kept_in_memory_and_reach_the_disk_together_with_the_next_write_that_gets_through(string refusal)
    {
        var store = SqliteSettingsStore.Open(DbPath);
        try
        {
            store.SetInt("MONEY", 100);
            store.SetString("USER_NAME", "Ann");
            Assert.Null(store.SaveProblem);

            Refuse(store, refusal, true);
            var after = new List<int>();
            // A big value, so that a full disk refuses it as surely as a read-only file does.
            var name = new string('n', 20_000);
            store.SetString("USER_NAME", name);
            store.WriteTogether(() =>
            {
                store.SetInt("MONEY", 400);
                store.SetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "638700000000000000");
                store.AfterCommit(() => after.Add(store.GetInt("MONEY")));
            });

            // The run goes on with the values, and listeners hear of them.
            Assert.Equal(400, store.GetInt("MONEY"));
            Assert.Equal(name, store.GetString("USER_NAME"));
            Assert.Equal([400], after);
            Assert.NotNull(store.SaveProblem);
            Assert.Contains(DbPath, store.SaveProblem);
            Assert.Equal(2, store.FailedWrites);
            Assert.Equal("ok", Scalar(store, "PRAGMA quick_check"));
            Assert.Equal(100L, Scalar(store, "SELECT value FROM settings WHERE key = 'MONEY'"));

            Refuse(store, refusal, false);
            store.SetInt("ENERGY", 90);
            Assert.Null(store.SaveProblem);
        }
        finally
        {
            store.Dispose();
        }

        // All that was held in memory went to disk with the write that got through.
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Equal(400, reopened.GetInt("MONEY"));
        Assert.Equal("638700000000000000", reopened.GetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD"));
        Assert.Equal(20_000, reopened.GetString("USER_NAME").Length);
        Assert.Equal(90, reopened.GetInt("ENERGY"));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_run_that_ends_while_writes_are_refused_leaves_the_file_as_it_was_before_the_first_refusal(string refusal)
    {
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            store.SetInt("MONEY", 100);
            store.SetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "1");
            Refuse(store, refusal, true);
            store.SetString("USER_NAME", new string('n', 20_000));
            // Would fit on its own: it waits with the refused one so the file never holds half of a later state.
            store.WriteTogether(() =>
            {
                store.SetInt("MONEY", 400);
                store.SetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD", "2");
            });
            Assert.NotNull(store.SaveProblem);
        }
        using var reopened = SqliteSettingsStore.Open(DbPath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(100, reopened.GetInt("MONEY"));
        Assert.Equal("1", reopened.GetString("LAST_PAYOUT_TIME_FOR_DAILY_REWARD"));
        Assert.False(reopened.HasKey("USER_NAME"));
    }

    static void Refuse(SqliteSettingsStore store, string refusal, bool on)
    {
        switch (refusal)
        {
            case "read-only":
                Scalar(store, on ? "PRAGMA query_only = 1" : "PRAGMA query_only = 0");
                break;
            case "full":
                // The database may not grow past the pages it has: what needs a new page is refused as a full disk is.
                var pages = Convert.ToInt64(Scalar(store, "PRAGMA page_count"), CultureInfo.InvariantCulture);
                Scalar(store, $"PRAGMA max_page_count = {(on ? pages : 1_000_000)}");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(refusal), refusal, null);
        }
    }

    static object? Scalar(SqliteSettingsStore store, string sql)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    string RawRow(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind || ' ' || typeof(value) || ' ' || quote(value) FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (string)command.ExecuteScalar()!;
    }
}
