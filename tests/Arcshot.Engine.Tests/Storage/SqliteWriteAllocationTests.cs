using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;

namespace Arcshot.Engine.Tests.Storage;

/// <summary>
/// A write to the settings database happens during play (the time of leaving every half minute, a
/// score at a goal): once the statement is warm it makes no garbage, whatever the kind of value.
/// </summary>
public sealed class SqliteWriteAllocationTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Each case makes its write once (a delegate over its own counter), so that running it makes nothing of its own.
    public static TheoryData<string, Func<ISettingsStore, Action>> Writes => new()
    {
        { "int", s => { int i = 0; return () => s.SetInt("MONEY", 100 + i++); } },
        { "float", s => { int i = 0; return () => s.SetFloat("AVG_TRAINING_ACCURACY", i++ / 100f); } },
        { "string", s => { int i = 0; return () => s.SetString("END_OF_THE_LAST_GAME_SESSION", Texts[i++ % Texts.Length]); } },
        // A timestamp as its decimal text, a new number every time, with no string made for it.
        { "decimal text", s => { long ticks = 638712345678901234; return () => s.SetDecimalString("END_OF_THE_LAST_GAME_SESSION", ticks++); } },
        {
            "together", s =>
            {
                int i = 0;
                Action writes = () => { s.SetInt("ENERGY", i); s.SetString("USER_NAME", Texts[i % Texts.Length]); };
                return () => { i++; s.WriteTogether(writes); };
            }
        },
    };

    // Made before measuring: the value's own string is the caller's, not the store's.
    static readonly string[] Texts = ["638712345678901234", "638712345678901235", "Ann", "Bob", "a longer name with ünïcode"];

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_warm_write_allocates_nothing(string kind, Func<ISettingsStore, Action> makeWrite)
    {
        using var store = SqliteSettingsStore.Open(folder.File("settings.db"));
        var write = makeWrite(store);
        for (int i = 0; i < 20; i++) write();

        int commits = store.Commits;
        long bytes = AllocationProbe.SteadyBytes(() => { for (int k = 0; k < 10; k++) write(); });

        Assert.True(bytes == 0, $"{kind}: {bytes} bytes for 10 writes");
        // Every write reached the disk: none was only kept in memory.
        Assert.Null(store.SaveProblem);
        Assert.True(store.Commits - commits >= 10, $"{kind}: {store.Commits - commits} commits");
    }
}
