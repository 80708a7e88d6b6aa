namespace Arcshot.Engine.Audio;

/// <summary>Sound in memory: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
