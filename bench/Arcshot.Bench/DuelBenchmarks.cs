using Arcshot.Game.Tests.rounds;
using BenchmarkDotNet.Attributes;

namespace Arcshot.Bench;

/// <summary>
/// One headless frame of a duel round with both shooters busy on the real court: the two lanes'
/// logic, the court's physics and net, both shooters' animation and the round screen. Two moments:
/// the player aiming (the needle swinging) while the opponent's ball flies, and both balls in the air
/// while the player aims the next. The budgets: under 1 ms and 0 B a frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DuelBenchmarks
{
    [Params(false, true)]
    public bool PlayerInFlight;

    BusyDuel duel = null!;

    [GlobalSetup]
    public void Setup() => duel = new BusyDuel(PlayerInFlight);

    [Benchmark]
    public void Frame() => duel.Frame();

    [GlobalCleanup]
    public void Cleanup() => duel.Dispose();
}
