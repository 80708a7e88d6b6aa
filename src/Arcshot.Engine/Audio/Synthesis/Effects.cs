using System.Runtime.Intrinsics;
using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// Processes a stereo block in place. <c>frame</c> is the timeline position of the block's
/// first frame, for effects whose modulation follows the music's time rather than their own.
/// </summary>
public interface IStereoEffect
{
    void Process(Span<float> left, Span<float> right, long frame);

    /// <summary>Frames the effect delays its input by.</summary>
    int Latency => 0;
}

/// <summary>The same filter on both channels; several in a row make steeper slopes or an equaliser.</summary>
public sealed class StereoFilter : IStereoEffect
{
    readonly Biquad[] left, right;

    public StereoFilter(params Biquad[] stages)
    {
        left = (Biquad[])stages.Clone();
        right = (Biquad[])stages.Clone();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        for (int s = 0; s < left.Length; s++)
        {
            left[s].Process(l);
            right[s].Process(r);
        }
    }
}

/// <summary>A fixed gain, or a gain that follows the timeline (ducking, swells).</summary>
public sealed class GainEffect : IStereoEffect
{
    readonly float gain;
    readonly Func<long, float>? curve;

    public GainEffect(float gainDb) => gain = Dsp.DbToGain(gainDb);

    /// <param name="curve">The gain at each timeline frame.</param>
    public GainEffect(Func<long, float> curve)
    {
        gain = 1f;
        this.curve = curve;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        if (curve is null)
        {
            for (int i = 0; i < l.Length; i++) { l[i] *= gain; r[i] *= gain; }
            return;
        }
        for (int i = 0; i < l.Length; i++)
        {
            float g = curve(frame + i);
            l[i] *= g;
            r[i] *= g;
        }
    }
}

/// <summary>Warmth: drives the signal into a soft clipper and mixes it with the clean one.</summary>
public sealed class Saturator : IStereoEffect
{
    readonly float drive, makeup, mix;

    public Saturator(float driveDb, float mix = 1f)
    {
        drive = Dsp.DbToGain(driveDb);
        makeup = 1f / Dsp.SoftClip(drive * 0.5f) * 0.5f;
        this.mix = mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        for (int i = 0; i < l.Length; i++)
        {
            l[i] += mix * (Dsp.SoftClip(l[i] * drive) * makeup - l[i]);
            r[i] += mix * (Dsp.SoftClip(r[i] * drive) * makeup - r[i]);
        }
    }
}

/// <summary>
/// Stereo chorus: two delay taps swept in quadrature around a short delay. The sweep's phase comes from
/// the timeline frame, so a loop whose length holds a whole number of sweeps joins seamlessly.
/// </summary>
public sealed class Chorus : IStereoEffect
{
    readonly float[] bufL, bufR;
    readonly int mask;
    readonly double rate;
    readonly float baseDelay, depth, mix;
    float delayL, delayR;
    int write;

    /// <param name="rateHz">Sweep rate; pick one that divides the loop for a seamless join.</param>
    /// <param name="mix">0 dry .. 1 half dry, half swept.</param>
    public Chorus(float rateHz, float delayMs = 12f, float depthMs = 3f, float mix = 0.5f, int sampleRate = Dsp.SampleRate)
    {
        int size = 1;
        while (size < (delayMs + depthMs) * sampleRate / 1000f + 4) size <<= 1;
        bufL = new float[size];
        bufR = new float[size];
        mask = size - 1;
        rate = rateHz / sampleRate;
        baseDelay = delayMs * sampleRate / 1000f;
        depth = depthMs * sampleRate / 1000f;
        this.mix = mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        for (int i = 0; i < l.Length; i++)
        {
            bufL[write] = l[i];
            bufR[write] = r[i];
            if ((i & 15) == 0)
            {
                // The sweep moves slowly: set it every sixteen samples.
                double phase = (frame + i) * rate;
                delayL = baseDelay + depth * Dsp.Sin(phase);
                delayR = baseDelay + depth * Dsp.Sin(phase + 0.25);
            }
            float dl = delayL, dr = delayR;
            float dry = 1f - 0.5f * mix, wet = 0.5f * mix;
            l[i] = l[i] * dry + Tap(bufL, dl) * wet;
            r[i] = r[i] * dry + Tap(bufR, dr) * wet;
            write = (write + 1) & mask;
        }
    }

    float Tap(float[] buf, float delay)
    {
        float pos = write - delay;
        int i = (int)MathF.Floor(pos);
        float frac = pos - i;
        float a = buf[i & mask], b = buf[(i + 1) & mask];
        return a + (b - a) * frac;
    }
}

/// <summary>Ping-pong echo (wet only): repeats bounce between the sides, darker each time.</summary>
public sealed class PingPongDelay : IStereoEffect
{
    readonly float[] bufL, bufR;
    readonly float feedback;
    OnePole lowL, lowR, highL, highR;
    int pos;

    public PingPongDelay(int delayFrames, float feedback, float lowPassHz = 5000f, float highPassHz = 200f,
        int sampleRate = Dsp.SampleRate)
    {
        bufL = new float[Math.Max(1, delayFrames)];
        bufR = new float[Math.Max(1, delayFrames)];
        this.feedback = feedback;
        lowL = new OnePole(lowPassHz, sampleRate);
        lowR = new OnePole(lowPassHz, sampleRate);
        highL = new OnePole(highPassHz, sampleRate);
        highR = new OnePole(highPassHz, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        for (int i = 0; i < l.Length; i++)
        {
            float dl = bufL[pos], dr = bufR[pos];
            float input = (l[i] + r[i]) * 0.5f;
            bufL[pos] = highL.HighPass(lowL.LowPass(input + dr * feedback));
            bufR[pos] = highR.HighPass(lowR.LowPass(dl));
            l[i] = dl;
            r[i] = dr;
            if (++pos == bufL.Length) pos = 0;
        }
    }
}

/// <summary>
/// A feedback-delay-network reverb (wet only): eight damped delay lines mixed by a Householder matrix,
/// fed through a pre-delay and two diffusers. The eight lines run side by side in vector lanes: the
/// memory holds one row of eight samples per instant, and line i reads its lane from the row written
/// its own length ago.
/// </summary>
public sealed class Reverb : IStereoEffect
{
    static readonly int[] Lengths = [1433, 1601, 1867, 2053, 2251, 2399, 2617, 2797];
    const int Lines = 8;

    readonly float[] memory;
    readonly int rows;
    readonly int[] lengths = new int[Lines];
    readonly Vector128<float> gainsLow, gainsHigh, dampA;
    readonly float[] preDelay;
    readonly Allpass diffuse1, diffuse2;
    OnePole inputHigh;
    Vector128<float> stateLow, stateHigh;
    int write, prePos;

    static readonly Vector128<float> SignsLow = Vector128.Create(1f, -1f, 1f, 1f), SignsHigh = Vector128.Create(-1f, 1f, -1f, -1f);
    static readonly Vector128<float> LeftLow = Vector128.Create(1f, 0.5f, -1f, 0f), LeftHigh = Vector128.Create(1f, 0f, -1f, -0.5f);
    static readonly Vector128<float> RightLow = Vector128.Create(0f, 1f, 0.5f, -1f), RightHigh = Vector128.Create(-0.5f, 1f, 0f, -1f);

    sealed class Allpass(int length, float g)
    {
        readonly float[] buf = new float[length];
        int pos;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            float d = buf[pos];
            float v = x + g * d;
            buf[pos] = v;
            if (++pos == buf.Length) pos = 0;
            return d - g * v;
        }
    }

    /// <param name="decaySeconds">Time for the tail to fall by 60 dB (RT60).</param>
    /// <param name="size">Scales the room (the delay lines).</param>
    public Reverb(float decaySeconds, float size = 1f, float dampingHz = 6000f, float preDelayMs = 12f,
        float lowCutHz = 180f, int sampleRate = Dsp.SampleRate)
    {
        var gains = new float[Lines];
        int longest = 0;
        for (int i = 0; i < Lines; i++)
        {
            lengths[i] = Math.Max(16, (int)(Lengths[i] * size * sampleRate / 44100f));
            longest = Math.Max(longest, lengths[i]);
            gains[i] = MathF.Pow(10f, -3f * lengths[i] / (decaySeconds * sampleRate));
        }
        rows = longest + 1;
        memory = new float[rows * Lines];
        gainsLow = Vector128.Create(gains[0], gains[1], gains[2], gains[3]);
        gainsHigh = Vector128.Create(gains[4], gains[5], gains[6], gains[7]);
        dampA = Vector128.Create(1f - MathF.Exp(-2f * MathF.PI * dampingHz / sampleRate));
        preDelay = new float[Math.Max(1, (int)(preDelayMs * sampleRate / 1000f))];
        diffuse1 = new Allpass(Math.Max(1, (int)(142 * size)), 0.6f);
        diffuse2 = new Allpass(Math.Max(1, (int)(379 * size)), 0.55f);
        inputHigh = new OnePole(lowCutHz, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        var m = memory;
        var len = lengths;
        var low = stateLow;
        var high = stateHigh;
        var a = dampA;
        int w = write, n = rows;
        for (int k = 0; k < l.Length; k++)
        {
            float x = preDelay[prePos];
            preDelay[prePos] = inputHigh.HighPass((l[k] + r[k]) * 0.5f);
            if (++prePos == preDelay.Length) prePos = 0;
            float input = diffuse2.Process(diffuse1.Process(x)) * 0.35f;

            // Line i's output is its lane of the row written len[i] samples ago.
            var readLow = Vector128.Create(
                m[Row(w, len[0], n) + 0], m[Row(w, len[1], n) + 1], m[Row(w, len[2], n) + 2], m[Row(w, len[3], n) + 3]);
            var readHigh = Vector128.Create(
                m[Row(w, len[4], n) + 4], m[Row(w, len[5], n) + 5], m[Row(w, len[6], n) + 6], m[Row(w, len[7], n) + 7]);
            low += a * (readLow - low);
            high += a * (readHigh - high);

            float sum = Vector128.Sum(low + high) * 0.25f;
            var feedLow = (low - Vector128.Create(sum)) * gainsLow + SignsLow * input;
            var feedHigh = (high - Vector128.Create(sum)) * gainsHigh + SignsHigh * input;
            feedLow.CopyTo(m, w * Lines);
            feedHigh.CopyTo(m, w * Lines + 4);
            if (++w == n) w = 0;

            l[k] = Vector128.Dot(low, LeftLow) + Vector128.Dot(high, LeftHigh);
            r[k] = Vector128.Dot(low, RightLow) + Vector128.Dot(high, RightHigh);
        }
        stateLow = low;
        stateHigh = high;
        write = w;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Row(int write, int length, int rows)
    {
        int row = write - length;
        return (row < 0 ? row + rows : row) * Lines;
    }
}
