using System.Globalization;
using Arcshot.Engine.Storage;

// Usage: Arcshot.StoreProbe <database path> [max writes]
//        Arcshot.StoreProbe game <database path> <clock start ticks> <seed>
// The first form opens the store and counts on from the stored COUNTER (see StoreCounter). The second
// plays the game on the store through its self-playing bot (see GamePlayer). Either prints a line for
// each state whose writes have all returned; the parent kills it at some moment after a line.
if (args.Length >= 4 && args[0] == "game")
{
    return GamePlayer.Run(args[1],
        long.Parse(args[2], CultureInfo.InvariantCulture),
        int.Parse(args[3], CultureInfo.InvariantCulture));
}
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Arcshot.StoreProbe <database path> [max writes] | game <database path> <clock start ticks> <seed>");
    return 2;
}
return StoreCounter.Run(args[0], args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000);

/// <summary>
/// Counts on from the stored COUNTER: each step writes COUNTER, then COUNTER_TEXT, then PAIR_FIRST and
/// PAIR_SECOND in one WriteTogether, then a history line whose every field is the value, then prints the value once all the writes have returned; every
/// printed value must then be in the database. After max writes it waits for its standard input to
/// close, so a probe whose parent died does not linger.
/// </summary>
public static class StoreCounter
{
    public static int Run(string path, int maxWrites)
    {
        using var store = SqliteSettingsStore.Open(path);
        if (store.RecoveryMessage is not null)
        {
            Console.Error.WriteLine(store.RecoveryMessage);
            return 3;
        }

        var counter = store.GetInt(StoreProbe.CounterKey);
        var stdout = Console.Out;
        for (var i = 0; i < maxWrites; i++)
        {
            counter++;
            store.SetInt(StoreProbe.CounterKey, counter);
            store.SetString(StoreProbe.CounterTextKey, counter.ToString(CultureInfo.InvariantCulture));
            store.WriteTogether(() =>
            {
                store.SetInt(StoreProbe.PairFirstKey, counter);
                store.SetInt(StoreProbe.PairSecondKey, counter);
            });
            // A history line of its own write: every field carries the counter, so half a line would show.
            store.AppendHistory(new HistoryEntry
            {
                Time = new DateTime(2026, 1, 1).AddSeconds(counter), Kind = HistoryKinds.Training, Tournament = counter.ToString(CultureInfo.InvariantCulture),
                Ball = counter, Score = counter, Shots = counter, Goals = counter, Twists = counter, Accuracy = counter, Fee = counter, Prize = counter, Won = true,
            });
            stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }

        Console.In.ReadToEnd();
        return 0;
    }
}

public static class StoreProbe
{
    public const string CounterKey = "COUNTER";
    public const string CounterTextKey = "COUNTER_TEXT";
    public const string PairFirstKey = "PAIR_FIRST";
    public const string PairSecondKey = "PAIR_SECOND";
}
