/*
 * Recursive audio filters kept as small mutable structs, each holding its coefficients and its
 * running state together. Coefficients are worked out first, by a factory, constructor or setter,
 * and the per-sample methods then advance the state, so samples must arrive in order and each
 * channel needs its own instance. Copying a filter forks its state: calls must reach the stored
 * variable or array element, not a copy of it.
 */
using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>A second-order filter (the RBJ cookbook shapes), transposed direct form II.</summary>
public struct Biquad
{
    float b0, b1, b2, a1, a2;
    float z1, z2;

    public static Biquad LowPass(float hz, float q, int sampleRate = Dsp.SampleRate) => Make(0, hz, q, 0, sampleRate);
    public static Biquad HighPass(float hz, float q, int sampleRate = Dsp.SampleRate) => Make(1, hz, q, 0, sampleRate);
    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float hz, float q, int sampleRate = Dsp.SampleRate) => Make(2, hz, q, 0, sampleRate);
    public static Biquad Peak(float hz, float q, float gainDb, int sampleRate = Dsp.SampleRate) => Make(3, hz, q, gainDb, sampleRate);
    public static Biquad LowShelf(float hz, float gainDb, int sampleRate = Dsp.SampleRate) => Make(4, hz, 0.7071f, gainDb, sampleRate);
    public static Biquad HighShelf(float hz, float gainDb, int sampleRate = Dsp.SampleRate) => Make(5, hz, 0.7071f, gainDb, sampleRate);

    /// <summary>
    /// Derives all shapes in double precision from the same angle and bandwidth term; any kind
    /// outside 0 to 4 falls through to the high shelf.
    /// </summary>
    static Biquad Make(int kind, float hz, float q, float gainDb, int sampleRate)
    {
        // The clamp keeps the angle strictly between 0 and π, so its sine, and with it alpha,
        // cannot reach zero; at 44100 Hz the cutoff stops at 21609 Hz.
        double w = 2 * Math.PI * Math.Clamp(hz, 1f, sampleRate * 0.49f) / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        // This is the square root of the linear gain, because the shapes apply it twice: for a 6
        // dB peak A is about 1.413, and the centre gain A / (1 / A) about 1.995.
        double A = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case 2: b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case 3:
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A;
                a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A;
                break;
            default:
            {
                double sq = 2 * Math.Sqrt(A) * alpha;
                if (kind == 4)
                {
                    b0 = A * ((A + 1) - (A - 1) * cos + sq); b1 = 2 * A * ((A - 1) - (A + 1) * cos); b2 = A * ((A + 1) - (A - 1) * cos - sq);
                    a0 = (A + 1) + (A - 1) * cos + sq; a1 = -2 * ((A - 1) + (A + 1) * cos); a2 = (A + 1) + (A - 1) * cos - sq;
                }
                else
                {
                    b0 = A * ((A + 1) + (A - 1) * cos + sq); b1 = -2 * A * ((A - 1) + (A + 1) * cos); b2 = A * ((A + 1) + (A - 1) * cos - sq);
                    a0 = (A + 1) - (A - 1) * cos + sq; a1 = 2 * ((A - 1) - (A + 1) * cos); a2 = (A + 1) - (A - 1) * cos - sq;
                }
                break;
            }
        }
        // Dividing by a0 here spares the sample loop a division; z1 and z2 start at zero, which is
        // silence.
        return new Biquad { b0 = (float)(b0 / a0), b1 = (float)(b1 / a0), b2 = (float)(b2 / a0), a1 = (float)(a1 / a0), a2 = (float)(a2 / a0) };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Must run before z2 is overwritten, since it needs the previous sample's z2.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        // Run on a local copy: the state stays in registers instead of going back to memory each sample.
        var f = this;
        for (int i = 0; i < samples.Length; i++) samples[i] = f.Process(samples[i]);
        // Stores the state back so the next block continues where this one ended.
        this = f;
    }
}

/// <summary>
/// A state-variable filter (Simper's trapezoidal form): low-, band- and high-pass at once, and stable
/// while its cutoff moves, which makes it the filter for sweeps and envelopes.
/// </summary>
public struct StateVariableFilter
{
    float g, k, a1, a2, a3;
    /// <summary>
    /// The two integrators' memory, which Set leaves alone so that a sweep does not restart the
    /// filter.
    /// </summary>
    float ic1, ic2;
    public float Low, Band, High;
    readonly int sampleRate;

    public StateVariableFilter(float hz, float q, int sampleRate = Dsp.SampleRate) : this()
    {
        this.sampleRate = sampleRate;
        Set(hz, q);
    }

    /// <summary>Moves the cutoff (costs a tangent: call it every few samples, not every one).</summary>
    public void Set(float hz, float q)
    {
        // The tangent grows without bound towards half the sample rate; stopping at 0.45 of it
        // limits g to about 6.3.
        g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, sampleRate * 0.45f) / sampleRate);
        // The floor on q avoids dividing by zero and caps the damping at 20.
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        // Both outputs are solved from the old ic1 and ic2, so the state may only move on
        // afterwards.
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        // What remains of the input, so Low + k * Band + High equals x.
        High = x - k * v1 - v2;
    }
}

/// <summary>A one-pole low-pass (and its high-pass complement).</summary>
public struct OnePole
{
    float a, z;

    public OnePole(float hz, int sampleRate = Dsp.SampleRate) : this() => SetCutoff(hz, sampleRate);

    /// <summary>
    /// Gives the share of the gap to the input closed per sample, about 0.51 for 5000 Hz at 44100;
    /// z is kept, so the cutoff can change mid-stream.
    /// </summary>
    public void SetCutoff(float hz, int sampleRate = Dsp.SampleRate) => a = 1f - MathF.Exp(-2f * MathF.PI * hz / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x) => z += a * (x - z);

    /// <summary>
    /// Advances the same z as LowPass, so calling both for one sample would step the filter twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - (z += a * (x - z));
}
