using System.Diagnostics;
using System.Globalization;
using Arcshot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arcshot.TestSupport;

/// <summary>
/// A .NET program of the build (the game, the store probe) run as a child process with its output
/// read line by line, killed when it is disposed: on Linux that is SIGKILL, with no handler, no flush
/// and no close of what it had open.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    readonly Process process;

    ChildProcess(Process process) => this.process = process;

    /// <summary>The dotnet host that runs the tests (the SDK's when it sets one), else the one on the path.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The store probe (tests/Arcshot.StoreProbe) beside the test assembly.</summary>
    public static string StoreProbe => Path.Combine(AppContext.BaseDirectory, "Arcshot.StoreProbe.dll");

    /// <summary>Starts <paramref name="dll"/> with <paramref name="args"/>, its standard input, output and error redirected.</summary>
    public static ChildProcess Start(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Kept open: a probe that waits on its input for the kill stays until then.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>The store probe's game player on <paramref name="db"/>, its clock starting at <paramref name="clock"/> ticks: one report line a frame.</summary>
    public static ChildProcess StoreProbeGame(string db, long clock, int seed) =>
        Start(StoreProbe, "game", db, clock.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));

    /// <summary>The next line it printed, or null once it has closed its output.</summary>
    public string? ReadLine() => process.StandardOutput.ReadLine();

    /// <summary>What it printed to standard error, read to its end (it has ended, or is killed for it).</summary>
    public string ReadError()
    {
        if (!process.HasExited) Kill();
        return process.StandardError.ReadToEnd();
    }

    void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    /// <summary>SQLite's own check of a database file: "ok" when it is intact.</summary>
    public static string IntegrityCheck(string db)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>A settings database as a kill left it, checked intact and opened as it is, without being set aside.</summary>
    public static SqliteSettingsStore OpenIntact(string db)
    {
        Assert.Equal("ok", IntegrityCheck(db));
        var store = SqliteSettingsStore.Open(db);
        Assert.Null(store.RecoveryMessage);
        Assert.Empty(store.UnreadableKeys);
        return store;
    }
}
