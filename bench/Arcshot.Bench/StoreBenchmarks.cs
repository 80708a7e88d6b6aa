using Arcshot.Engine.Storage;
using BenchmarkDotNet.Attributes;

/// <summary>
/// The settings database: a durable write (its own transaction, WAL, synchronous=FULL) and a read,
/// which the in-memory mirror serves without touching the disk.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBenchmarks
{
    string folder = "";
    SqliteSettingsStore store = null!;
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "arcshot-bench", Guid.NewGuid().ToString("N"));
        store = SqliteSettingsStore.Open(Path.Combine(folder, "settings.db"));
        store.SetInt("ENERGY", 105);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void WriteInt() => store.SetInt("MONEY", ++counter);

    [Benchmark]
    public void WriteTimestamp() => store.SetString("END_OF_THE_LAST_GAME_SESSION", (638_700_000_000_000_000L + ++counter).ToString(CultureInfo.InvariantCulture));

    [Benchmark]
    public int ReadInt() => store.GetInt("ENERGY", 105);
}
