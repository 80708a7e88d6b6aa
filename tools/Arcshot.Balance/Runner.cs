using System.Diagnostics;

namespace Arcshot.Balance;

/// <summary>
/// Runs jobs on worker threads, each job on its own engine made on the worker's thread; results land
/// at the job's index, so their order never depends on which worker ran what. A stop request lets
/// every worker finish the job in hand and take no other.
/// </summary>
public sealed class Runner
{
    public readonly int Workers;
    readonly CancellationToken stop;
    public Action<int, int>? Progress;

    public Runner(int workers, CancellationToken stop)
    {
        Workers = Math.Max(1, workers);
        this.stop = stop;
    }

    /// <summary>Runs <paramref name="count"/> jobs; a slot stays default when the run was stopped before it. Also gives each job's wall seconds.</summary>
    public (T?[] Results, double[] Seconds) Run<T>(int count, Func<int, T> job) where T : class
    {
        var results = new T?[count];
        var seconds = new double[count];
        int next = -1, done = 0;
        Exception? failure = null;
        var threads = new Thread[Math.Min(Workers, Math.Max(1, count))];
        for (int w = 0; w < threads.Length; w++)
        {
            threads[w] = new Thread(() =>
            {
                while (!stop.IsCancellationRequested && failure is null)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= count) return;
                    var watch = Stopwatch.StartNew();
                    try { results[i] = job(i); }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); return; }
                    seconds[i] = watch.Elapsed.TotalSeconds;
                    Progress?.Invoke(Interlocked.Increment(ref done), count);
                }
            }, 16 * 1024 * 1024)
            { IsBackground = true, Name = "balance worker " + w };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException("a simulated job failed", failure);
        return (results, seconds);
    }
}

/// <summary>A one-line progress bar on the terminal's error stream, redrawn at most a few times a second.</summary>
public sealed class ProgressBar
{
    readonly string label;
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly bool enabled;
    long lastDraw;
    readonly object gate = new();

    public ProgressBar(string label, bool enabled)
    {
        this.label = label;
        this.enabled = enabled;
    }

    public void Report(int done, int total)
    {
        if (!enabled) return;
        lock (gate)
        {
            long now = watch.ElapsedMilliseconds;
            if (done < total && now - lastDraw < 250) return;
            lastDraw = now;
            const int width = 30;
            int filled = total == 0 ? width : (int)((long)done * width / total);
            double eta = done == 0 ? 0 : watch.Elapsed.TotalSeconds / done * (total - done);
            Console.Error.Write($"\r{label} [{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {watch.Elapsed.TotalSeconds:0}s, about {eta:0}s left   ");
            if (done == total) Console.Error.WriteLine();
        }
    }

    public void End()
    {
        if (enabled) Console.Error.WriteLine();
    }
}
