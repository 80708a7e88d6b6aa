using System.Numerics;
using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// Finds the peaks between samples, as a 4× oversampling converter would reconstruct them: a 48-tap
/// Kaiser-windowed sinc interpolator (12 taps per phase) fills in the three points between each pair
/// of samples. Works a block at a time on one channel.
/// </summary>
public sealed class TruePeakDetector
{
    /// <summary>Samples the detector runs behind its input.</summary>
    public const int Delay = 6;
    const int Taps = 12, History = Taps - 1;

    // [phase * Taps + tap]: the weight of x[k + tap - 5] in the point k + (phase + 1) / 4.
    static readonly float[] Coefficients = Build();
    static readonly Vector<float>[] Broadcast = Coefficients.Select(c => new Vector<float>(c)).ToArray();

    float[] buffer = new float[History + 1024];

    static float[] Build()
    {
        var c = new float[3 * Taps];
        const double beta = 8.0;
        for (int phase = 0; phase < 3; phase++)
        {
            double frac = (phase + 1) / 4.0, sum = 0;
            var w = new double[Taps];
            for (int m = 0; m < Taps; m++)
            {
                double t = (m - 5) - frac;
                double sinc = Math.Sin(Math.PI * t) / (Math.PI * t);
                double x = t / 6.0;
                double kaiser = Math.Abs(x) >= 1 ? 0 : BesselI0(beta * Math.Sqrt(1 - x * x)) / BesselI0(beta);
                w[m] = sinc * kaiser;
                sum += w[m];
            }
            for (int m = 0; m < Taps; m++) c[phase * Taps + m] = (float)(w[m] / sum);
        }
        return c;
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; k < 40; k++)
        {
            term *= x * x / (4.0 * k * k);
            sum += term;
        }
        return sum;
    }

    /// <summary>
    /// For each input sample i, writes the largest magnitude on the span from sample i − <see cref="Delay"/>
    /// up to the sample after it (the sample itself and the three points between).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> peaks)
    {
        int n = input.Length;
        if (buffer.Length < History + n)
        {
            var grown = new float[History + n];
            buffer.AsSpan(0, History).CopyTo(grown);
            buffer = grown;
        }
        var b = buffer;
        input.CopyTo(b.AsSpan(History));
        var c = Broadcast;
        int width = Vector<float>.Count, i = 0;
        for (; i + width <= n; i += width)
        {
            var a1 = Vector<float>.Zero;
            var a2 = Vector<float>.Zero;
            var a3 = Vector<float>.Zero;
            for (int m = 0; m < Taps; m++)
            {
                var x = new Vector<float>(b, i + m);
                a1 += c[m] * x;
                a2 += c[Taps + m] * x;
                a3 += c[2 * Taps + m] * x;
            }
            var centre = Vector.Abs(new Vector<float>(b, i + 5));
            var peak = Vector.Max(Vector.Max(centre, Vector.Abs(a1)), Vector.Max(Vector.Abs(a2), Vector.Abs(a3)));
            peak.CopyTo(peaks.Slice(i, width));
        }
        var k = Coefficients;
        for (; i < n; i++)
        {
            float a1 = 0, a2 = 0, a3 = 0;
            for (int m = 0; m < Taps; m++)
            {
                float x = b[i + m];
                a1 += k[m] * x;
                a2 += k[Taps + m] * x;
                a3 += k[2 * Taps + m] * x;
            }
            peaks[i] = MathF.Max(MathF.Max(MathF.Abs(b[i + 5]), MathF.Abs(a1)), MathF.Max(MathF.Abs(a2), MathF.Abs(a3)));
        }
        b.AsSpan(n, History).CopyTo(b);
    }
}

/// <summary>Measures a signal's true peak (4× oversampled), in dBTP.</summary>
public static class TruePeakMeter
{
    /// <summary>The true peak of interleaved samples, as a linear magnitude.</summary>
    public static double Measure(ReadOnlySpan<float> interleaved, int channels)
    {
        const int Block = 4096;
        var samples = new float[Block];
        var peaks = new float[Block];
        float peak = 0;
        int frames = interleaved.Length / channels;
        for (int ch = 0; ch < channels; ch++)
        {
            var detector = new TruePeakDetector();
            // The tail of zeros flushes the detector's delay.
            for (int start = 0; start < frames + TruePeakDetector.Delay; start += Block)
            {
                int n = Math.Min(Block, frames + TruePeakDetector.Delay - start);
                for (int i = 0; i < n; i++)
                {
                    int f = start + i;
                    samples[i] = f < frames ? interleaved[f * channels + ch] : 0f;
                }
                detector.Process(samples.AsSpan(0, n), peaks.AsSpan(0, n));
                for (int i = 0; i < n; i++) peak = MathF.Max(peak, peaks[i]);
            }
        }
        return peak;
    }

    public static double MeasureDb(ReadOnlySpan<float> interleaved, int channels) => Dsp.GainToDb(Measure(interleaved, channels));

    public static double MeasureDb(AudioClip clip) => MeasureDb(clip.ToFloats(), clip.Channels);
}
