using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>
/// An attack-decay-sustain-release envelope for a note of known length: a linear attack, an exponential
/// decay towards the sustain level, and a release that falls exponentially and reaches exactly zero at
/// its end, so a note never stops on a step.
/// </summary>
public struct Adsr
{
    readonly int attack, gate, release;
    readonly float sustain, decayCoef, releaseCoef, attackStep, releaseStep;
    int frame;
    float level, fall, ramp;

    /// <param name="gateFrames">Frames from the start until the note is let go.</param>
    public Adsr(float attackSeconds, float decaySeconds, float sustain, float releaseSeconds, int gateFrames,
        int sampleRate = Dsp.SampleRate)
    {
        attack = Math.Max(1, (int)(attackSeconds * sampleRate));
        gate = Math.Max(1, gateFrames);
        release = Math.Max(1, (int)(releaseSeconds * sampleRate));
        this.sustain = sustain;
        decayCoef = Dsp.DecayCoefficient(decaySeconds, sampleRate);
        // Over the release the level falls by e^-4, times a straight ramp that lands on zero.
        releaseCoef = MathF.Exp(-4f / release);
        attackStep = 1f / attack;
        releaseStep = 1f / release;
        frame = 0;
        level = 0;
        fall = 0;
        ramp = 1;
    }

    /// <summary>Frames from the start until the envelope is silent for good.</summary>
    public readonly int Length => gate + release;

    public readonly bool Finished => frame >= gate + release;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int f = frame++;
        if (f < gate)
        {
            if (f < attack) level = (f + 1) * attackStep;
            else level = sustain + (level - sustain) * decayCoef;
            fall = level;
            return level;
        }
        if (ramp <= 0) return 0f;
        float v = fall * ramp;
        fall *= releaseCoef;
        ramp -= releaseStep;
        return v;
    }
}

/// <summary>A percussive envelope: a short linear attack, then exponential decay, faded to zero at its length.</summary>
public struct Decay
{
    readonly int attack, length, fadeStart;
    readonly float coef;
    int frame;
    float level;

    public Decay(float attackSeconds, float decaySeconds, float lengthSeconds, int sampleRate = Dsp.SampleRate)
    {
        attack = Math.Max(1, (int)(attackSeconds * sampleRate));
        length = Math.Max(attack + 1, (int)(lengthSeconds * sampleRate));
        fadeStart = length - Math.Max(1, Math.Min(length / 4, sampleRate / 50));
        coef = Dsp.DecayCoefficient(decaySeconds, sampleRate);
        frame = 0;
        level = 1f;
    }

    public readonly int Length => length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int f = frame++;
        if (f >= length) return 0f;
        if (f < attack) return (f + 1f) / attack;
        level *= coef;
        return f < fadeStart ? level : level * (length - f) / (float)(length - fadeStart);
    }
}
