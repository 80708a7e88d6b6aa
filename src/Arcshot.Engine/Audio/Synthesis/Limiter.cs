using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// A look-ahead true-peak limiter: it sees each inter-sample peak before it plays and lowers the gain
/// smoothly in time, so the output's true peak stays at or under the ceiling without clipping.
/// The gain is the running minimum of what each peak needs, held long enough to cover the interpolator
/// on both sides, then smoothed by a moving average of the look-ahead's length (which can only lower it
/// at a peak), and released exponentially.
/// </summary>
public sealed class TruePeakLimiter : IStereoEffect
{
    readonly float ceiling, releaseCoef;
    readonly int window, hold, latency;
    readonly TruePeakDetector detectL = new(), detectR = new();
    float[] peaksL = new float[1024], peaksR = new float[1024];
    readonly float[] delayL, delayR;
    int delayPos;
    // Monotonic queue over the last `hold` required gains.
    readonly long[] queueIndex;
    readonly float[] queueGain;
    readonly int queueMask;
    int qHead, qCount;
    long detected;
    readonly float[] box;
    int boxPos;
    double boxSum;
    float released = 1f;

    public TruePeakLimiter(float ceilingDb = -1.2f, float lookaheadMs = 2.5f, float releaseMs = 120f, int sampleRate = Dsp.SampleRate)
    {
        ceiling = Dsp.DbToGain(ceilingDb);
        window = Math.Max(2, (int)(lookaheadMs * sampleRate / 1000f));
        hold = window + 2 * TruePeakDetector.Delay;
        latency = window - 1 + 2 * TruePeakDetector.Delay;
        releaseCoef = 1f - Dsp.DecayCoefficient(releaseMs / 1000f, sampleRate);
        delayL = new float[latency];
        delayR = new float[latency];
        int size = 1;
        while (size < hold + 1) size <<= 1;
        queueIndex = new long[size];
        queueGain = new float[size];
        queueMask = size - 1;
        box = new float[window];
        Array.Fill(box, 1f);
        boxSum = window;
    }

    public int Latency => latency;

    /// <summary>The lowest gain applied so far (1 when nothing needed limiting).</summary>
    public float LowestGain { get; private set; } = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> l, Span<float> r, long frame)
    {
        int n = l.Length;
        if (peaksL.Length < n)
        {
            peaksL = new float[n];
            peaksR = new float[n];
        }
        detectL.Process(l, peaksL.AsSpan(0, n));
        detectR.Process(r, peaksR.AsSpan(0, n));
        float lowest = LowestGain;
        for (int i = 0; i < n; i++)
        {
            float peak = MathF.Max(peaksL[i], peaksR[i]);
            float need = peak > ceiling ? ceiling / peak : 1f;
            long index = detected++;

            while (qCount > 0 && queueGain[(qHead + qCount - 1) & queueMask] >= need) qCount--;
            queueIndex[(qHead + qCount) & queueMask] = index;
            queueGain[(qHead + qCount) & queueMask] = need;
            qCount++;
            if (queueIndex[qHead] <= index - hold)
            {
                qHead = (qHead + 1) & queueMask;
                qCount--;
            }
            float held = queueGain[qHead];

            released = MathF.Min(held, released + (1f - released) * releaseCoef);

            boxSum += released - box[boxPos];
            box[boxPos] = released;
            if (++boxPos == window) boxPos = 0;
            float gain = MathF.Min(1f, (float)(boxSum / window));
            if (gain < lowest) lowest = gain;

            float outL = delayL[delayPos], outR = delayR[delayPos];
            delayL[delayPos] = l[i];
            delayR[delayPos] = r[i];
            if (++delayPos == delayL.Length) delayPos = 0;
            l[i] = outL * gain;
            r[i] = outR * gain;
        }
        LowestGain = lowest;
    }
}
