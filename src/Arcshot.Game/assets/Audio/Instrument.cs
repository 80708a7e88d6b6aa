using System.Runtime.CompilerServices;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>What a played note asks of an instrument. <see cref="GlideFrom"/> is NaN unless it slides in.</summary>
readonly record struct NoteOn(float Pitch, float Velocity, int Gate, uint Seed, float GlideFrom = float.NaN);

/// <summary>Plays pitched notes.</summary>
abstract class Instrument
{
    protected const float Rate = Dsp.SampleRate;

    /// <summary>Frames a note keeps sounding after it is let go.</summary>
    public abstract int ReleaseFrames { get; }

    public abstract IVoice Play(NoteOn note);

    protected static int Frames(float seconds) => (int)(seconds * Rate);
}

/// <summary>Plays unpitched hits of a fixed length.</summary>
abstract class Drum
{
    protected const float Rate = Dsp.SampleRate;

    public abstract int Length { get; }

    public abstract IVoice Hit(float velocity, uint seed);

    protected static int Frames(float seconds) => (int)(seconds * Rate);
}

/// <summary>The per-sample heart of a mono voice: a struct, so a voice can run it from a local in a tight loop.</summary>
interface IMonoKernel
{
    float Next();
}

/// <summary>The per-sample heart of a stereo voice.</summary>
interface IStereoKernel
{
    float Next(out float right);
}

/// <summary>A voice sounding the same on both sides.</summary>
sealed class MonoVoice<T>(T kernel) : IVoice where T : struct, IMonoKernel
{
    T kernel = kernel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> left, Span<float> right)
    {
        var k = kernel;
        for (int i = 0; i < left.Length; i++)
        {
            float s = k.Next();
            left[i] += s;
            right[i] += s;
        }
        kernel = k;
    }
}

/// <summary>A voice with its own stereo image.</summary>
sealed class StereoVoice<T>(T kernel) : IVoice where T : struct, IStereoKernel
{
    T kernel = kernel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> left, Span<float> right)
    {
        var k = kernel;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] += k.Next(out float r);
            right[i] += r;
        }
        kernel = k;
    }
}
