/*
 * Launches the game's assembly through the dotnet host and returns its exit code with everything
 * it printed. Run blocks the calling test until the child ends; past the time limit it kills the
 * child and throws instead of returning a Result. TempDir gives each caller a fresh folder, which
 * the caller deletes.
 */
using System.Diagnostics;

namespace Arcshot.Desktop.Tests;

/// <summary>Runs the real game program (the built Arcshot.dll) as a child process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Arcshot.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null value removes a variable the child would otherwise inherit.
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs: a full one would block it, and it would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir(string label)
    {
        var d = Path.Combine(Path.GetTempPath(), $"arcshot-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }
}
