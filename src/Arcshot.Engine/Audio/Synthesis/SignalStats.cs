namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>Measurements for checking rendered sound by number rather than by ear.</summary>
public static class SignalStats
{
    /// <summary>The largest jump, over the channels, from a clip's last frame back to its first (as when it loops).</summary>
    public static float SeamJump(AudioClip clip)
    {
        var s = clip.ToFloats();
        int ch = clip.Channels, last = (clip.FrameCount - 1) * ch;
        float jump = 0;
        for (int c = 0; c < ch; c++) jump = MathF.Max(jump, MathF.Abs(s[c] - s[last + c]));
        return jump;
    }

    /// <summary>A percentile (0..1) of the sample-to-sample steps |x[n+1] − x[n]| over all channels.</summary>
    public static float StepPercentile(AudioClip clip, double fraction)
    {
        const int Bins = 1 << 16;
        const float Max = 2f;
        var histogram = new long[Bins];
        var s = clip.ToFloats();
        int ch = clip.Channels;
        long count = 0;
        for (int c = 0; c < ch; c++)
            for (int i = c + ch; i < s.Length; i += ch)
            {
                float d = MathF.Abs(s[i] - s[i - ch]);
                histogram[Math.Min(Bins - 1, (int)(d / Max * Bins))]++;
                count++;
            }
        long target = (long)Math.Ceiling(fraction * count), seen = 0;
        for (int b = 0; b < Bins; b++)
        {
            seen += histogram[b];
            if (seen >= target) return (b + 1) * Max / Bins;
        }
        return Max;
    }

    /// <summary>The mean of each channel; the largest magnitude of them.</summary>
    public static double DcOffset(AudioClip clip)
    {
        var s = clip.ToFloats();
        int ch = clip.Channels;
        double worst = 0;
        for (int c = 0; c < ch; c++)
        {
            double sum = 0;
            for (int i = c; i < s.Length; i += ch) sum += s[i];
            worst = Math.Max(worst, Math.Abs(sum / clip.FrameCount));
        }
        return worst;
    }

    /// <summary>
    /// The share of the signal's energy (summed over channels) in each band between the given edges
    /// (Hz, ascending): below the first, between each pair, above the last. The shares add up to about 1.
    /// </summary>
    public static double[] BandShares(AudioClip clip, params float[] edges)
    {
        var energies = new double[edges.Length + 1];
        var s = clip.ToFloats();
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            // Split with cascaded Butterworth pairs (Linkwitz–Riley): each low part splits off in turn.
            var lows = edges.Select(e => (Biquad.LowPass(e, 0.7071f), Biquad.LowPass(e, 0.7071f))).ToArray();
            var highs = edges.Select(e => (Biquad.HighPass(e, 0.7071f), Biquad.HighPass(e, 0.7071f))).ToArray();
            for (int i = c; i < s.Length; i += ch)
            {
                float rest = s[i];
                for (int b = 0; b < edges.Length; b++)
                {
                    float low = lows[b].Item2.Process(lows[b].Item1.Process(rest));
                    rest = highs[b].Item2.Process(highs[b].Item1.Process(rest));
                    energies[b] += low * low;
                }
                energies[edges.Length] += rest * rest;
            }
        }
        double total = energies.Sum();
        return energies.Select(e => total > 0 ? e / total : 0).ToArray();
    }
}
