using System.Diagnostics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;
using Script;

namespace Arcshot.Bench;

/// <summary>
/// The work of the frames that open the history popup, headless: a store holding a long history
/// (training and duel rounds) against an empty one, opened in turn in one process so that the
/// machine's load weighs on both alike. Prints, per frame after the request, the median and the
/// worst over the openings, and the worst frame of all. Budget: no frame over 33 ms.
/// </summary>
public static class HistoryOpen
{
    const int FramesWatched = 8;

    public static void Run(int rounds, int openings)
    {
        using var store = new MemorySettingsStore();
        var day = new DateTime(2026, 9, 1, 18, 0, 0);
        for (int i = 0; i < rounds; i++)
        {
            int goals = 8 + i * 14 / rounds;
            bool duel = i % 5 == 0;
            store.AppendHistory(new HistoryEntry
            {
                Time = day.AddHours(2 * i), Kind = duel ? HistoryKinds.Duel : HistoryKinds.Training, Tournament = duel ? "Street Series" : "",
                Ball = 1 + i * 5 / rounds, Score = 100 + i / 4, Shots = 24, Goals = goals, Twists = i % 3, Accuracy = goals / 24f,
            });
        }
        using var host = new HeadlessHost(seed: 5, store: store);
        GameInstaller.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        GameUIScene? ui = null;
        host.RunUntil(() => (ui = host.Engine.FindObjectOfType<GameUIScene>()) is not null && ui.contextForPopup is { ChildCount: > 0 }, 2000);
        host.Frames(120);

        var empty = Array.Empty<HistoryEntry>();
        var times = new Dictionary<bool, List<double[]>> { [true] = new(), [false] = new() };
        var watch = new Stopwatch();
        for (int k = 0; k < 2 * openings + 2; k++)
        {
            bool full = k % 2 == 0;
            var frames = new double[FramesWatched];
            for (int f = 0; f < FramesWatched; f++)
            {
                watch.Restart();
                if (f == 0)
                {
                    if (full) ui!.ShowHistoryPopup();
                    else ui!.ShowHistoryPopup(empty);
                }
                host.Tick();
                frames[f] = watch.Elapsed.TotalMilliseconds;
            }
            host.Frames(30);
            var container = ui!.contextForPopup!;
            container.GetChild(container.ChildCount - 1).GameObject.GetComponent<HistoryPopup>()?.Close();
            host.Frames(40);
            if (k >= 2) times[full].Add(frames); // the first pair warms up
        }
        Console.WriteLine($"history popup opened {openings} times with {rounds} stored rounds and with none, in turn; ms per frame after the request:");
        Console.WriteLine("frame   " + string.Join("", Enumerable.Range(0, FramesWatched).Select(f => $"{f,14}")));
        foreach (var full in new[] { true, false })
        {
            var runs = times[full];
            string Row(Func<IEnumerable<double>, double> pick) => string.Join("", Enumerable.Range(0, FramesWatched).Select(f => $"{pick(runs.Select(r => r[f])),14:0.00}"));
            string name = full ? $"{rounds} rounds" : "empty";
            Console.WriteLine($"{name,-12} median {Row(Median)}");
            Console.WriteLine($"{name,-12} worst  {Row(v => v.Max())}");
            Console.WriteLine($"{name,-12} worst frame of all {runs.Max(r => r.Max()):0.00} ms");
        }
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
