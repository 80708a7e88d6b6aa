using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// Programme loudness after ITU-R BS.1770-4: K-weighting (a high shelf and a high-pass), mean square per
/// channel over 400 ms blocks overlapping by 75 %, and the integrated value gated twice — blocks under
/// −70 LUFS are dropped, then blocks more than 10 LU under the mean of the rest.
/// Left and right weigh 1 each; a mono signal is one channel.
/// </summary>
public sealed class LoudnessMeter
{
    struct KWeighting
    {
        double b0, b1, b2, a1, a2, z1, z2;
        double c0, c1, c2, d1, d2, w1, w2;

        public static KWeighting Create(int sampleRate)
        {
            var k = new KWeighting();
            // Stage 1: the head's acoustic effect, a high shelf of about +4 dB.
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double K = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + K / q + K * K;
            k.b0 = (vh + vb * K / q + K * K) / a0;
            k.b1 = 2 * (K * K - vh) / a0;
            k.b2 = (vh - vb * K / q + K * K) / a0;
            k.a1 = 2 * (K * K - 1) / a0;
            k.a2 = (1 - K / q + K * K) / a0;
            // Stage 2: the RLB high-pass near 38 Hz.
            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            K = Math.Tan(Math.PI * f0 / sampleRate);
            a0 = 1 + K / q + K * K;
            k.c0 = 1; k.c1 = -2; k.c2 = 1;
            k.d1 = 2 * (K * K - 1) / a0;
            k.d2 = (1 - K / q + K * K) / a0;
            return k;
        }

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            double v = c0 * y + w1;
            w1 = c1 * y - d1 * v + w2;
            w2 = c2 * y - d2 * v;
            return v;
        }
    }

    readonly int channels, step;
    readonly KWeighting[] filters;
    readonly List<double> steps = new();
    double stepSum;
    int stepFill;

    public LoudnessMeter(int sampleRate, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        this.channels = channels;
        step = sampleRate / 10;
        filters = new KWeighting[channels];
        for (int c = 0; c < channels; c++) filters[c] = KWeighting.Create(sampleRate);
    }

    /// <summary>Adds interleaved samples (whole frames).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + channels <= interleaved.Length; i += channels)
        {
            double sum = 0;
            for (int c = 0; c < channels; c++)
            {
                double v = filters[c].Process(interleaved[i + c]);
                sum += v * v;
            }
            stepSum += sum;
            if (++stepFill == step)
            {
                steps.Add(stepSum / step);
                stepSum = 0;
                stepFill = 0;
            }
        }
    }

    /// <summary>Adds a block of a stereo meter's two channels, given apart.</summary>
    public void AddStereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        if (channels != 2) throw new InvalidOperationException("not a stereo meter");
        for (int i = 0; i < left.Length; i++)
        {
            double l = filters[0].Process(left[i]), r = filters[1].Process(right[i]);
            stepSum += l * l + r * r;
            if (++stepFill == step)
            {
                steps.Add(stepSum / step);
                stepSum = 0;
                stepFill = 0;
            }
        }
    }

    static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The gated integrated loudness in LUFS; −∞ for less than one block or only silence.</summary>
    public double IntegratedLufs
    {
        get
        {
            var blocks = new List<double>();
            for (int i = 3; i < steps.Count; i++) blocks.Add((steps[i - 3] + steps[i - 2] + steps[i - 1] + steps[i]) / 4);
            var loud = blocks.Where(b => ToLufs(b) > -70).ToList();
            if (loud.Count == 0) return double.NegativeInfinity;
            double relative = ToLufs(loud.Average()) - 10;
            var kept = loud.Where(b => ToLufs(b) > relative).ToList();
            return ToLufs(kept.Average());
        }
    }

    public static double Measure(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var meter = new LoudnessMeter(sampleRate, channels);
        meter.Add(interleaved);
        return meter.IntegratedLufs;
    }

    public static double Measure(AudioClip clip) => Measure(clip.ToFloats(), clip.Channels, clip.SampleRate);
}
