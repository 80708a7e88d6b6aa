using System.Runtime.CompilerServices;

namespace Arcshot.Engine.Audio.Synthesis;

/// <summary>A sounding note or hit: it adds its next frames into a channel, in order, from its own start.</summary>
public interface IVoice
{
    void Render(Span<float> left, Span<float> right);
}

/// <summary>A mixer strip: voices add into it; its inserts run, then its gain and pan; it feeds the master and its sends.</summary>
public sealed class MixChannel
{
    internal readonly float[] Left, Right;
    internal readonly List<(AuxBus Bus, float Amount)> Sends = new();
    readonly float gainL, gainR;
    LoudnessMeter? meter;
    float[]? meterL, meterR;

    internal MixChannel(string name, float gainDb, float pan, int blockFrames)
    {
        Name = name;
        Left = new float[blockFrames];
        Right = new float[blockFrames];
        var (pl, pr) = Dsp.Pan(pan);
        float g = Dsp.DbToGain(gainDb);
        gainL = g * pl;
        gainR = g * pr;
    }

    public string Name { get; }
    public List<IStereoEffect> Inserts { get; } = new();

    /// <summary>Sends the channel (after its gain) to an effect bus.</summary>
    public MixChannel Send(AuxBus bus, float amountDb)
    {
        Sends.Add((bus, Dsp.DbToGain(amountDb)));
        return this;
    }

    public MixChannel Insert(IStereoEffect effect)
    {
        Inserts.Add(effect);
        return this;
    }

    /// <summary>The loudness of what this channel gives the master (its dry part), once metering was on.</summary>
    public double Loudness => meter?.IntegratedLufs ?? double.NaN;

    internal void StartMetering()
    {
        meter = new LoudnessMeter(Dsp.SampleRate, 2);
        meterL = new float[Left.Length];
        meterR = new float[Right.Length];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Finish(int count, long frame, Span<float> masterL, Span<float> masterR)
    {
        var l = Left.AsSpan(0, count);
        var r = Right.AsSpan(0, count);
        foreach (var fx in Inserts) fx.Process(l, r, frame);
        Dsp.AddScaled(masterL, l, gainL);
        Dsp.AddScaled(masterR, r, gainR);
        if (meter is not null)
        {
            var ml = meterL.AsSpan(0, count);
            var mr = meterR.AsSpan(0, count);
            ml.Clear();
            mr.Clear();
            Dsp.AddScaled(ml, l, gainL);
            Dsp.AddScaled(mr, r, gainR);
            meter.AddStereo(ml, mr);
        }
        foreach (var (bus, amount) in Sends)
        {
            Dsp.AddScaled(bus.Left.AsSpan(0, count), l, gainL * amount);
            Dsp.AddScaled(bus.Right.AsSpan(0, count), r, gainR * amount);
        }
        l.Clear();
        r.Clear();
    }
}

/// <summary>An effect bus (reverb, echo): what the channels send it comes back, processed, into the master.</summary>
public sealed class AuxBus
{
    internal readonly float[] Left, Right;
    readonly IStereoEffect[] effects;
    readonly float returnGain;

    internal AuxBus(string name, float returnDb, IStereoEffect[] effects, int blockFrames)
    {
        Name = name;
        this.effects = effects;
        returnGain = Dsp.DbToGain(returnDb);
        Left = new float[blockFrames];
        Right = new float[blockFrames];
    }

    public string Name { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Finish(int count, long frame, Span<float> masterL, Span<float> masterR)
    {
        var l = Left.AsSpan(0, count);
        var r = Right.AsSpan(0, count);
        foreach (var fx in effects) fx.Process(l, r, frame);
        Dsp.AddScaled(masterL, l, returnGain);
        Dsp.AddScaled(masterR, r, returnGain);
        l.Clear();
        r.Clear();
    }
}

/// <summary>Channels and effect buses summed into a master chain, a block at a time.</summary>
public sealed class Mixer
{
    readonly List<MixChannel> channels = new();
    readonly List<AuxBus> buses = new();

    public Mixer(int blockFrames = 1024) => BlockFrames = blockFrames;

    public int BlockFrames { get; }

    /// <summary>The master chain, in order (equaliser, gain, limiter…).</summary>
    public List<IStereoEffect> Master { get; } = new();

    /// <summary>Frames the master chain delays the mix by.</summary>
    public int Latency => Master.Sum(fx => fx.Latency);

    public MixChannel Channel(string name, float gainDb = 0f, float pan = 0f)
    {
        var c = new MixChannel(name, gainDb, pan, BlockFrames);
        if (Metering) c.StartMetering();
        channels.Add(c);
        return c;
    }

    /// <summary>When set before the channels are made, each channel measures its own loudness (for checking a mix).</summary>
    public bool Metering { get; set; }

    public IReadOnlyList<MixChannel> Channels => channels;

    public AuxBus Bus(string name, float returnDb, params IStereoEffect[] effects)
    {
        var b = new AuxBus(name, returnDb, effects, BlockFrames);
        buses.Add(b);
        return b;
    }

    /// <summary>Mixes what the voices left in the channels for the block starting at a timeline frame.</summary>
    public void Mix(long frame, Span<float> left, Span<float> right)
    {
        int count = left.Length;
        left.Clear();
        right.Clear();
        foreach (var c in channels) c.Finish(count, frame, left, right);
        foreach (var b in buses) b.Finish(count, frame, left, right);
        foreach (var fx in Master) fx.Process(left, right, frame);
    }
}
