using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Arcshot.Engine.Storage;

// The player's history: a table of its own beside the settings. A database from a version that kept
// no history has no such table and opens as it is; the table is made by the first line written, in
// the same transaction, so that the settings file stays untouched until the game has something to add.
public sealed partial class SqliteSettingsStore
{
    const string HistoryTable = "history";
    const string HistoryColumns = "time, kind, tournament, ball, score, shots, goals, twists, accuracy, fee, prize, won";

    readonly List<HistoryEntry> history;
    readonly List<HistoryEntry> pendingHistory = new(); // the lines of an unfinished WriteTogether
    readonly List<HistoryEntry> unsavedHistory = new(); // lines kept in memory, not yet on disk
    readonly List<HistoryEntry> singleHistory = new(1);
    bool historyTable;
    SqliteCommand? insertHistory;

    public IReadOnlyList<HistoryEntry> History => history;

    public void AppendHistory(HistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inBatch) { pendingHistory.Add(entry); return; }
        singleHistory.Add(entry);
        try
        {
            Commit(single, singleHistory);
        }
        finally
        {
            singleHistory.Clear();
        }
    }

    /// <summary>The insert, prepared once; the table is made first when the file has none yet.</summary>
    SqliteCommand HistoryInsert(SqliteTransaction transaction)
    {
        if (!historyTable)
        {
            using var create = connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText =
                $"CREATE TABLE IF NOT EXISTS {HistoryTable} (id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, " +
                "tournament TEXT NOT NULL, ball INTEGER NOT NULL, score INTEGER NOT NULL, shots INTEGER NOT NULL, " +
                "goals INTEGER NOT NULL, twists INTEGER NOT NULL, accuracy REAL NOT NULL, fee INTEGER NOT NULL, " +
                "prize INTEGER NOT NULL, won INTEGER NOT NULL) STRICT";
            create.ExecuteNonQuery();
            // A rollback undoes the table too: it counts as made only once the commit has kept it.
            tableInTransaction = true;
        }
        insertHistory ??= MakeInsert();
        insertHistory.Transaction = transaction;
        return insertHistory;
    }

    SqliteCommand MakeInsert()
    {
        var insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO {HistoryTable} ({HistoryColumns}) VALUES ($time, $kind, $tournament, $ball, $score, $shots, $goals, $twists, $accuracy, $fee, $prize, $won)";
        insert.Parameters.Add("$time", SqliteType.Text);
        insert.Parameters.Add("$kind", SqliteType.Text);
        insert.Parameters.Add("$tournament", SqliteType.Text);
        foreach (var name in new[] { "$ball", "$score", "$shots", "$goals", "$twists" }) insert.Parameters.Add(name, SqliteType.Integer);
        insert.Parameters.Add("$accuracy", SqliteType.Real);
        foreach (var name in new[] { "$fee", "$prize", "$won" }) insert.Parameters.Add(name, SqliteType.Integer);
        return insert;
    }

    static void InsertHistory(SqliteCommand insert, HistoryEntry row)
    {
        var p = insert.Parameters;
        p[0].Value = row.Time.ToString("o", CultureInfo.InvariantCulture);
        p[1].Value = row.Kind;
        p[2].Value = row.Tournament;
        p[3].Value = row.Ball;
        p[4].Value = row.Score;
        p[5].Value = row.Shots;
        p[6].Value = row.Goals;
        p[7].Value = row.Twists;
        p[8].Value = float.IsFinite(row.Accuracy) ? (double)row.Accuracy : 0d;
        p[9].Value = row.Fee;
        p[10].Value = row.Prize;
        p[11].Value = row.Won ? 1 : 0;
        insert.ExecuteNonQuery();
    }

    bool tableInTransaction;

    /// <summary>Reads every line, oldest first; a line the game cannot read (written by something else) is skipped.</summary>
    static List<HistoryEntry> LoadHistory(SqliteConnection connection, out bool tableExists)
    {
        var rows = new List<HistoryEntry>();
        using (var exists = connection.CreateCommand())
        {
            exists.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{HistoryTable}'";
            tableExists = Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
        if (!tableExists) return rows;
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT {HistoryColumns} FROM {HistoryTable} ORDER BY id";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            try
            {
                rows.Add(new HistoryEntry
                {
                    Time = DateTime.Parse(reader.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                    Kind = reader.GetString(1),
                    Tournament = reader.GetString(2),
                    Ball = reader.GetInt32(3),
                    Score = reader.GetInt32(4),
                    Shots = reader.GetInt32(5),
                    Goals = reader.GetInt32(6),
                    Twists = reader.GetInt32(7),
                    Accuracy = (float)reader.GetDouble(8),
                    Fee = reader.GetInt32(9),
                    Prize = reader.GetInt32(10),
                    Won = reader.GetInt64(11) != 0,
                });
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        }
        return rows;
    }
}
