using System.Diagnostics;

namespace Arcshot.Desktop.Tests;

/// <summary>The game started as a child process that keeps running while a test acts on it (signals, a second copy).</summary>
public sealed class GameChild : IDisposable
{
    readonly Process process;
    readonly System.Text.StringBuilder stderr = new();

    GameChild(Process process) => this.process = process;

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>
    /// Starts the game. SIGHUP, SIGINT and SIGTERM get their default action back first, where a parent
    /// shell left them ignored (a test run started in the background), so that the game sees them.
    /// </summary>
    public static GameChild Start(IEnumerable<string> args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo("/usr/bin/env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        psi.ArgumentList.Add(host);
        psi.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var child = new GameChild(Process.Start(psi)!);
        child.process.OutputDataReceived += (_, _) => { };
        child.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (child.stderr) child.stderr.AppendLine(e.Data); };
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Starts the game on <paramref name="dataDir"/> and waits until its game scene is up, as its log says.</summary>
    public static GameChild StartInGame(string dataDir)
    {
        var child = Start(new[] { "--hidden", "--fixed-frame-time", "--data-dir", dataDir, "--frames", "100000" });
        if (child.WaitInGame(dataDir, 30)) return child;
        child.Dispose();
        throw new TimeoutException($"the game scene did not come up: {child.StdErr}");
    }

    /// <summary>Whether the game on <paramref name="dataDir"/> got to its game scene, as its log says, within the time (false once it has exited).</summary>
    public bool WaitInGame(string dataDir, int seconds)
    {
        var log = Path.Combine(dataDir, "logs", "arcshot.log");
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !HasExited)
        {
            if (File.Exists(log) && ReadShared(log).Contains("SceneActivated [SampleScene")) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    public string StdErr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the exit; the exit code, or null when it did not come in time.</summary>
    public int? WaitForExit(int seconds)
    {
        if (!process.WaitForExit(seconds * 1000)) return null;
        process.WaitForExit(); // the output is read to its end
        return process.ExitCode;
    }

    /// <summary>A file another process keeps open for writing, read without disturbing it.</summary>
    public static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
