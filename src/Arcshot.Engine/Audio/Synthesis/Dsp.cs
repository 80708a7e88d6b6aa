using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>Small numeric helpers shared by the synthesis pieces.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    /// <summary>Frequency of a MIDI note (A4 = 69 = 440 Hz).</summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·turns), from a table with linear interpolation (error below 1e-6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double turns)
    {
        double f = turns * TableSize;
        double whole = Math.Floor(f);
        int i = (int)(long)whole & (TableSize - 1);
        float frac = (float)(f - whole);
        ref float t = ref MemoryMarshal.GetArrayDataReference(SineTable);
        float a = Unsafe.Add(ref t, i);
        return a + (Unsafe.Add(ref t, i + 1) - a) * frac;
    }

    /// <summary>destination += source × gain, several samples at a time.</summary>
    public static void AddScaled(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        int i = 0, width = Vector<float>.Count;
        var g = new Vector<float>(gain);
        for (; i + width <= destination.Length; i += width)
            (new Vector<float>(destination[i..]) + new Vector<float>(source[i..]) * g).CopyTo(destination[i..]);
        for (; i < destination.Length; i++) destination[i] += source[i] * gain;
    }

    /// <summary>A soft clipper close to tanh for |x| ≤ 3, exactly ±1 beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Equal-power pan gains for a position in -1 (left) .. 1 (right), unity in the middle.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a) * MathF.Sqrt(2f), MathF.Sin(a) * MathF.Sqrt(2f));
    }

    /// <summary>The factor per sample that makes a value fall to 1/e in the given time.</summary>
    public static float DecayCoefficient(float seconds, int sampleRate = SampleRate) =>
        seconds <= 0 ? 0f : MathF.Exp(-1f / (seconds * sampleRate));
}
