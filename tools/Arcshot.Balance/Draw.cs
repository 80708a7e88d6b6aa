namespace Arcshot.Balance;

/// <summary>
/// The bot's own random numbers, apart from the engine's: a small deterministic generator
/// (SplitMix64) seeded from the run's seed, the kind of job and its index, so a job draws the same
/// numbers whichever worker runs it and after whatever ran before.
/// </summary>
public sealed class Draw
{
    ulong state;

    public Draw(int seed, int kind, int index) => state = Mix((ulong)(uint)seed << 32 ^ (ulong)(uint)kind << 24 ^ (ulong)(uint)index);

    /// <summary>The engine's seed for a job, from the same three numbers.</summary>
    public static int EngineSeed(int seed, int kind, int index) => (int)(new Draw(seed, kind, index).Next() & 0x7fffffff) | 1;

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xbf58476d1ce4e5b9UL;
        z = (z ^ (z >> 27)) * 0x94d049bb133111ebUL;
        return z ^ (z >> 31);
    }

    public ulong Next() => Mix(state += 0x9e3779b97f4a7c15UL);

    /// <summary>Uniform in [0, 1).</summary>
    public double Uniform() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Standard normal (Box–Muller).</summary>
    public double Normal()
    {
        double u = 1.0 - Uniform(), v = Uniform();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}
