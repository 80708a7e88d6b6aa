namespace Arcshot.Engine.Platform;

/// <summary>
/// Uniform random numbers. Integers take an inclusive lower and an exclusive upper bound;
/// floats include both ends.
/// </summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }
}

/// <summary>A seeded source: the same seed gives the same sequence in every run.</summary>
public sealed class SeededRandom : IRandomSource
{
    const int FloatSteps = 1 << 24;
    readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    public float Value => random.Next(0, FloatSteps + 1) / (float)FloatSteps;
}
