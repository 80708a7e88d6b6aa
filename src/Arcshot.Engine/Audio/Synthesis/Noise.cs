/*
 * Generates repeatable noise from a small running state. PinkNoise draws one sample at a time from
 * its own WhiteNoise and shapes it with running filter sums. Both are mutable structs, so a copy
 * repeats the same sequence from that point on, and calling a generator held in a readonly field
 * would not advance it.
 */
using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>Deterministic white noise (xorshift32): the same seed always gives the same samples.</summary>
public struct WhiteNoise
{
    uint state;

    /// <summary>
    /// Zero is a fixed point of the xorshift step and would give zeros forever, so a fixed non-zero
    /// seed replaces it.
    /// </summary>
    public WhiteNoise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Mixes several numbers into one well-spread seed.</summary>
    public static uint Seed(int a, int b = 0, int c = 0)
    {
        uint h = 2166136261u;
        // Multiplying after each xor makes the order count: Seed(1, 2) and Seed(2, 1) mix
        // differently.
        h = (h ^ (uint)a) * 16777619u;
        h = (h ^ (uint)b) * 16777619u;
        h = (h ^ (uint)c) * 16777619u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return h == 0 ? 1u : h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);
}

/// <summary>Pink (−3 dB/octave) noise from white noise through Paul Kellet's filter.</summary>
public struct PinkNoise
{
    WhiteNoise white;
    float b0, b1, b2, b3, b4, b5, b6;

    public PinkNoise(uint seed) : this() => white = new WhiteNoise(seed);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float w = white.Next();
        b0 = 0.99886f * b0 + w * 0.0555179f;
        b1 = 0.99332f * b1 + w * 0.0750759f;
        b2 = 0.96900f * b2 + w * 0.1538520f;
        b3 = 0.86650f * b3 + w * 0.3104856f;
        b4 = 0.55000f * b4 + w * 0.5329522f;
        b5 = -0.7616f * b5 - w * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
        // Set after the sum, so b6 adds the previous white sample; moving this up would lose the
        // one-sample delay.
        b6 = w * 0.115926f;
        return pink * 0.11f;
    }
}
