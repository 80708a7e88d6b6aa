using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Script;
using Script.Showcase;

namespace Arcshot.Bench;

/// <summary>
/// The self-playing bot through many training rounds on the headless host, as fast as the machine goes:
/// counts exceptions and compares the heap after a full collection at the first and the last round,
/// and tells how much the rounds allocated (garbage that fills the young generation between
/// collections: the resident memory of a window process grows by up to that budget before the first
/// young collection, then stays).
/// The store starts with a large energy cap so the bot never waits for energy.
/// </summary>
public static class Soak
{
    public static void Run(int rounds)
    {
        using var store = new MemorySettingsStore();
        store.SetInt("ENERGY_MAX", 15 * (rounds + 2));
        using var host = new HeadlessHost(seed: 5, store: store);
        int exceptions = 0;
        host.Engine.Log.MessageReceived += m => { if (m.Kind == LogKind.Exception) exceptions++; };
        GameInstaller.Register(host.Engine);
        AutoplayBot.Arm(host.Engine, host.Input, seed: 5, tournaments: false); // training rounds only, as the figures are per round
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);

        int results = 0;
        host.Analytics.Events.Clear();
        long first = 0, allocatedAtFirst = 0;
        int collectionsAtFirst = 0;
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (results < rounds)
        {
            host.RunUntil(() => host.Analytics.Events.Count > 0, 60 * 60 * 10);
            foreach (var e in host.Analytics.Events)
                if (e.Name == "Training_Result") results++;
            host.Analytics.Events.Clear(); // the recording client would otherwise grow with the run
            if (results >= 1 && first == 0)
            {
                first = HeapAfterCollection();
                allocatedAtFirst = GC.GetTotalAllocatedBytes(precise: true);
                collectionsAtFirst = GC.CollectionCount(0);
            }
            if (started.Elapsed.TotalMinutes > 30) break;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedAtFirst;
        int collections = GC.CollectionCount(0) - collectionsAtFirst;
        long last = HeapAfterCollection();
        Console.WriteLine($"rounds {results}, exceptions {exceptions}, heap at round 1 {first / 1024.0:0} KiB, at round {results} {last / 1024.0:0} KiB, growth {(last - first) / 1024.0:0} KiB, {started.Elapsed.TotalSeconds:0} s");
        int later = Math.Max(1, results - 1);
        Console.WriteLine($"allocated after round 1: {allocated / 1048576.0:0.0} MiB, {allocated / 1024.0 / later:0} KiB a round; {collections} young collections of their own");
    }

    static long HeapAfterCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }
}
