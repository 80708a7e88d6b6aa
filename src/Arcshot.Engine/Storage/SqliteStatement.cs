using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Arcshot.Engine.Storage;

/// <summary>
/// One statement prepared once on the store's connection and run through SQLite's own calls, so that
/// running it again makes no garbage: a command of Microsoft.Data.Sqlite makes a reader, boxes its
/// parameters' values and encodes its texts anew on every run, half a kilobyte a write. Texts are
/// encoded into a buffer kept between runs. A refusal by SQLite throws the same
/// <see cref="SqliteException"/> a command would.
/// </summary>
sealed class SqliteStatement : IDisposable
{
    readonly SqliteConnection connection;
    readonly sqlite3_stmt statement;
    byte[] text = new byte[256];

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        this.connection = connection;
        int rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out statement);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(statement, index, value));

    public void Bind(int index, ReadOnlySpan<char> value)
    {
        int length = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (length > text.Length) text = new byte[Math.Max(length, text.Length * 2)];
        int written = Encoding.UTF8.GetBytes(value, text);
        // SQLite copies the text (SQLITE_TRANSIENT), so the buffer may be reused for the next binding.
        Check(raw.sqlite3_bind_text(statement, index, new ReadOnlySpan<byte>(text, 0, written)));
    }

    /// <summary>Runs the statement to its end and makes it ready for the next run.</summary>
    public void Run()
    {
        int rc = raw.sqlite3_step(statement);
        while (rc == raw.SQLITE_ROW) rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    public void Dispose() => statement.Dispose();
}
