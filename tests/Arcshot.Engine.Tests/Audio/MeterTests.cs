using Arcshot.Engine.Audio.Synthesis;

namespace Arcshot.Engine.Tests.Audio;

public class MeterTests
{
    const int Rate = 44100;

    /// <summary>Interleaved frames of a sine in the given channels (others silent), at a peak amplitude.</summary>
    static float[] Sine(double hz, double amplitude, double seconds, int channels, int soundingChannels, double phase = 0)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < soundingChannels; c++)
                s[i * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate + phase));
        return s;
    }

    // A sine's mean square is half its peak squared, and K-weighting is calibrated to read 0 dB at
    // 997 Hz; so a -20 dBFS sine reads -20 - 3.01 = -23.0 LUFS in one channel and 3.01 LU more in two.
    [Theory]
    [InlineData(1, 1, 0.1, -23.01)]
    [InlineData(2, 1, 0.1, -23.01)]
    [InlineData(2, 2, 0.1, -20.00)]
    [InlineData(2, 2, 0.0708, -23.00)]
    public void A_997_Hz_sine_reads_its_calibrated_loudness(int channels, int sounding, double amplitude, double lufs)
    {
        var s = Sine(997, amplitude, 5, channels, sounding);
        Assert.Equal(lufs, LoudnessMeter.Measure(s, channels, Rate), 1);
    }

    [Fact]
    public void Gating_ignores_silence_and_passages_far_below_the_rest()
    {
        var loud = Sine(997, 0.1, 10, 1, 1);
        var quiet = Sine(997, 0.01, 10, 1, 1);
        var silence = new float[10 * Rate];

        // Silence falls under the absolute gate; a part 20 LU down under the relative one. (The few
        // blocks across the change still count: a few hundredths of a LU.)
        Assert.Equal(-23.05, LoudnessMeter.Measure([.. loud, .. silence], 1, Rate), 0.1);
        Assert.Equal(-23.05, LoudnessMeter.Measure([.. loud, .. quiet], 1, Rate), 0.1);
        // 8 LU down is inside the relative gate: the power mean of both halves, 10·log10((1 + 10^-0.8) / 2) = -2.37 LU.
        var lower = Sine(997, 0.1 * Math.Pow(10, -8 / 20.0), 10, 1, 1);
        Assert.Equal(-25.38, LoudnessMeter.Measure([.. loud, .. lower], 1, Rate), 0.1);

        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Measure(Sine(997, 0.1, 0.3, 1, 1), 1, Rate));
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Measure(silence, 1, Rate));
    }

    // At a quarter of the sample rate, started at 45 degrees, every sample sits at 0.707 of the peak:
    // the sample peak reads 3 dB low, the oversampled true peak finds the crest between samples. The
    // interpolator may read a little high near the top of the band (the safe side), never low.
    [Theory]
    [InlineData(Rate / 4.0, Math.PI / 4, 1.0, -3.01, 0.0)]
    [InlineData(Rate / 4.0, 0.0, 1.0, 0.0, 0.0)]
    [InlineData(100.0, 0.3, 0.5, -6.02, -6.02)]
    [InlineData(Rate / 6.0, 0.0, 0.5, -6.02 - 1.25, -6.02)]
    public void True_peak_finds_the_crests_between_samples(double hz, double phase, double amplitude, double samplePeakDb, double truePeakDb)
    {
        var s = Sine(hz, amplitude, 1, 2, 2, phase);
        Assert.Equal(samplePeakDb, 20 * Math.Log10(s.Max(MathF.Abs)), 1);
        Assert.InRange(TruePeakMeter.MeasureDb(s, 2), truePeakDb - 0.05, truePeakDb + 0.4);
    }
}
