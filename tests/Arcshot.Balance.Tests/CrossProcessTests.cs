using System.Diagnostics;
using Arcshot.Balance;

namespace Arcshot.Balance.Tests;

/// <summary>
/// A seed means the same flights in every process: the tool, started twice side by side, traces the
/// same training round frame by frame to the bit (rim and board bounces included). Within one
/// process the worker test already holds; what can differ between processes is anything seeded per
/// process, such as the runtime's hash codes.
/// </summary>
public sealed class CrossProcessTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public async Task TwoProcessesTraceTheSameRoundOfASeedAlike(int seed, int round)
    {
        var traces = await Task.WhenAll(Trace(seed, round), Trace(seed, round)).WaitAsync(TimeSpan.FromSeconds(90));
        var (first, second) = (traces[0], traces[1]);
        // A round of 24 shots: thousands of frames of balls in flight.
        Assert.True(first.Length > 1000, $"a trace of only {first.Length} lines");
        Assert.StartsWith("end after ", first[^1]);
        for (int i = 0; i < Math.Min(first.Length, second.Length); i++)
            if (first[i] != second[i])
                Assert.Fail($"the processes part at line {i + 1}:\n  {first[i]}\n  {second[i]}");
        Assert.Equal(first.Length, second.Length);
    }

    static async Task<string[]> Trace(int seed, int round)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(FlightTrace).Assembly.Location, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--trace-round", round.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
