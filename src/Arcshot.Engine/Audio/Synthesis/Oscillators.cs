using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>Waveforms.</summary>
public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// A band-limited oscillator (PolyBLEP saw and square, sine from a table). Phase is in turns, so two
/// oscillators started alike stay alike whatever the block sizes.
/// </summary>
public struct Oscillator
{
    public Waveform Shape;
    public double Phase;
    /// <summary>Pulse width of the square, 0..1.</summary>
    public float Width;

    public Oscillator(Waveform shape, double phase = 0, float width = 0.5f)
    {
        Shape = shape;
        Phase = phase - Math.Floor(phase);
        Width = width;
    }

    /// <summary>The next sample at a frequency given as turns per sample (hz / sampleRate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double increment)
    {
        double t = Phase;
        float v;
        switch (Shape)
        {
            case Waveform.Sine:
                v = Dsp.Sin(t);
                break;
            case Waveform.Saw:
                v = (float)(2 * t - 1) - PolyBlep(t, increment);
                break;
            case Waveform.Square:
                v = SquareAt(t, increment, Width);
                break;
            default:
                // A plain triangle: its harmonics fall at 12 dB per octave, so aliasing stays far down.
                double u = t + 0.75;
                u -= Math.Floor(u);
                v = (float)(4 * Math.Abs(u - 0.5) - 1);
                break;
        }
        t += increment;
        Phase = t - Math.Floor(t);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SquareAt(double t, double dt, float width)
    {
        float v = t < width ? 1f : -1f;
        double t2 = t - width;
        if (t2 < 0) t2 += 1;
        return v + PolyBlep(t, dt) - PolyBlep(t2, dt);
    }

    /// <summary>Polynomial correction around a unit step at phase 0 (the band-limited step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1);
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (float)(t * t + t + t + 1);
        }
        return 0f;
    }
}
