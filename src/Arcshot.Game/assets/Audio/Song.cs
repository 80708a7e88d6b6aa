using Arcshot.Engine.Audio;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// A looping piece of music, written bar by bar in <see cref="Compose"/> on a sixteenth-note grid.
/// Rendering builds the score, puts a clean-up filter, the loudness trim and a true-peak limiter on the
/// master, and fills the clip progressively.
/// </summary>
abstract class Song
{
    protected const int Rate = Dsp.SampleRate;

    readonly List<(double Step, Chord Chord)> chords = new();
    LoopRenderer? renderer;
    uint seeds;

    protected Song(string title, double bpm, int bars, double swing = 0, double humanizeMs = 0)
    {
        Title = title;
        Bpm = bpm;
        Bars = bars;
        Swing = swing;
        HumanizeMs = humanizeMs;
    }

    public string Title { get; }
    public double Bpm { get; }
    public int Bars { get; }
    /// <summary>How late the off-beat sixteenths come, as a fraction of a sixteenth.</summary>
    public double Swing { get; }
    public double HumanizeMs { get; }

    protected double FramesPerBeat => 60.0 * Rate / Bpm;
    public int LoopFrames => (int)Math.Round(Bars * 4 * FramesPerBeat);
    public float Seconds => (float)LoopFrames / Rate;

    /// <summary>
    /// Master gain that brings this track to the shared loudness (about −16 LUFS) before the limiter.
    /// Measured with tools/Arcshot.AudioCheck, which prints the correction when a track drifts.
    /// </summary>
    protected abstract float TrimDb { get; }

    protected Mixer Mixer { get; } = new();

    /// <summary>Set before rendering to have every channel measure its own loudness.</summary>
    public bool MeterChannels { set => Mixer.Metering = value; }

    /// <summary>Each channel's loudness after a metered render (LUFS), as it lands in the track: trim included.</summary>
    public IEnumerable<(string Channel, double Lufs)> ChannelLoudness => Mixer.Channels.Select(c => (c.Name, c.Loudness + TrimDb));

    /// <summary>Places every note: channels first, then the bars.</summary>
    protected abstract void Compose();

    public void Render(AudioClip.Writer writer, Action<int>? published = null)
    {
        renderer = new LoopRenderer(Mixer, LoopFrames);
        Compose();
        Mixer.Master.Add(new StereoFilter(Biquad.HighPass(28f, 0.7071f)));
        Mixer.Master.Add(new GainEffect(TrimDb));
        Mixer.Master.Add(new TruePeakLimiter(-1.2f));
        renderer.Render(writer, published);
    }

    // ---- time ----

    /// <summary>Beats from the loop's start to a grid position, swing applied.</summary>
    protected double Beat(int bar, double step)
    {
        double whole = bar * 16 + step;
        double pair = Math.Floor(whole / 2) * 2, u = whole - pair;
        double swung = u < 1 ? u * (1 + Swing) : 1 + Swing + (u - 1) * (1 - Swing);
        return (pair + swung) / 4;
    }

    protected long Frame(double beat) => (long)Math.Round(beat * FramesPerBeat);

    protected long At(int bar, double step) => Frame(Beat(bar, step));

    /// <summary>A small, repeatable push or drag in time, so parts do not sound quantised.</summary>
    long Jitter(int bar, double step, int salt)
    {
        if (HumanizeMs <= 0) return 0;
        var rng = new WhiteNoise(WhiteNoise.Seed(bar, (int)(step * 8), salt));
        return (long)(rng.Next() * HumanizeMs * Rate / 1000);
    }

    static float VelocityWobble(int bar, double step, int salt) =>
        1f + 0.07f * new WhiteNoise(WhiteNoise.Seed(bar, (int)(step * 8), salt ^ 0x3c6ef372)).Next();

    uint NextSeed() => WhiteNoise.Seed((int)++seeds, 0x51ed27);

    LoopRenderer Score => renderer ?? throw new InvalidOperationException("compose only while rendering");

    // ---- placing sound ----

    protected void Note(MixChannel channel, Instrument instrument, int bar, double step, double length, float pitch, float velocity,
        float glideFrom = float.NaN, double gate = 0.92, int strumFrames = 0)
    {
        int salt = channel.Name.Length * 31 + (int)pitch;
        long start = At(bar, step) + Jitter(bar, step, salt) + strumFrames;
        long end = At(bar, step + length);
        int gateFrames = (int)Math.Max(Rate / 100, (end - start) * gate);
        var on = new NoteOn(pitch, Math.Clamp(velocity * VelocityWobble(bar, step, salt), 0f, 1f), gateFrames, NextSeed(), glideFrom);
        Score.Add(start, gateFrames + instrument.ReleaseFrames, channel, () => instrument.Play(on));
    }

    protected void Hit(MixChannel channel, Drum drum, int bar, double step, float velocity)
    {
        int salt = channel.Name.Length * 17 + drum.GetType().Name.Length;
        long start = At(bar, step) + Jitter(bar, step, salt);
        float v = Math.Clamp(velocity * VelocityWobble(bar, step, salt), 0f, 1f);
        uint seed = NextSeed();
        Score.Add(start, drum.Length, channel, () => drum.Hit(v, seed));
    }

    /// <summary>A drum bar from a pattern (see <see cref="Notation.Hits"/>).</summary>
    protected void Drums(MixChannel channel, Drum drum, int bar, string pattern, float velocity = 1f)
    {
        foreach (var (step, v) in Notation.Hits(pattern)) Hit(channel, drum, bar + step / 16, step % 16, v * velocity);
    }

    /// <summary>A written melody from a bar on. Glide marks slide from the note before.</summary>
    protected void Line(MixChannel channel, Instrument instrument, int bar, int bars, string text, int transpose = 0, float velocity = 1f)
    {
        float previous = float.NaN;
        foreach (var n in Notation.Line(text, bars))
        {
            float pitch = n.Pitch + transpose;
            Note(channel, instrument, bar, n.Step, n.Length, pitch, n.Velocity * velocity,
                n.Glide ? previous : float.NaN, n.Staccato ? 0.45 : 0.92);
            previous = pitch;
        }
    }

    // ---- harmony ----

    /// <summary>Sets the chords from a bar on, each bar of the chart shared evenly by its chords.</summary>
    protected void Chart(int bar, string chart)
    {
        var bars = Notation.Chart(chart);
        for (int b = 0; b < bars.Count; b++)
            for (int c = 0; c < bars[b].Length; c++)
                chords.Add(((bar + b) * 16 + c * 16.0 / bars[b].Length, bars[b][c]));
        chords.Sort((x, y) => x.Step.CompareTo(y.Step));
    }

    /// <summary>The chord sounding at a grid position.</summary>
    protected Chord ChordAt(int bar, double step)
    {
        double at = bar * 16 + step;
        Chord? found = null;
        foreach (var (s, c) in chords)
        {
            if (s > at + 1e-9) break;
            found = c;
        }
        return found ?? chords[^1].Chord;
    }

    /// <summary>The chord changes from a bar on, for the given number of bars: (step in that span, length, chord).</summary>
    protected IEnumerable<(double Step, double Length, Chord Chord)> Changes(int bar, int bars)
    {
        double from = bar * 16, to = (bar + bars) * 16;
        var inside = chords.Where(c => c.Step >= from && c.Step < to).ToList();
        for (int i = 0; i < inside.Count; i++)
        {
            double end = i + 1 < inside.Count ? inside[i + 1].Step : to;
            yield return (inside[i].Step - from, end - inside[i].Step, inside[i].Chord);
        }
    }

    /// <summary>
    /// Plays chords to a comping rhythm: tokens <c>c/len</c> strike the chord sounding at that moment
    /// (voiced by the leader), <c>_/len</c> rest. Notes of a strike roll upwards by <paramref name="strumMs"/>.
    /// </summary>
    protected void Comp(MixChannel channel, Instrument instrument, VoiceLeader leader, int bar, int bars, string rhythm,
        float velocity = 1f, double strumMs = 0, int[]? lastVoicing = null)
    {
        Chord? voiced = null;
        int[] voicing = lastVoicing ?? [];
        foreach (var t in Notation.Tokens(rhythm, bars))
        {
            if (t.Head == "_") continue;
            var chord = ChordAt(bar, t.Step);
            if (!ReferenceEquals(chord, voiced))
            {
                voicing = leader.Voice(chord);
                voiced = chord;
            }
            for (int i = 0; i < voicing.Length; i++)
                Note(channel, instrument, bar, t.Step, t.Length, voicing[i], t.Velocity * velocity * (i == voicing.Length - 1 ? 1.05f : 0.95f),
                    gate: t.Staccato ? 0.4 : 0.95, strumFrames: (int)(i * strumMs * Rate / 1000));
        }
    }

    /// <summary>
    /// Broken chords: every <paramref name="every"/> sixteenths the next note of <paramref name="order"/>
    /// sounds, an index into the voiced chord from its lowest note (indices past its top go up an octave).
    /// The first note of each beat is leant on.
    /// </summary>
    protected void Arpeggio(MixChannel channel, Instrument instrument, VoiceLeader leader, int bar, int bars, int[] order,
        double every, double length, float velocity = 1f, int transpose = 0)
    {
        Chord? voiced = null;
        int[] voicing = [];
        int k = 0;
        for (double step = 0; step < bars * 16 - 1e-9; step += every, k++)
        {
            var chord = ChordAt(bar, step);
            if (!ReferenceEquals(chord, voiced))
            {
                voicing = leader.Voice(chord);
                voiced = chord;
            }
            int i = order[k % order.Length];
            float pitch = voicing[i % voicing.Length] + 12 * (i / voicing.Length) + transpose;
            float accent = Math.Abs(step % 4) < 1e-9 ? 1f : 0.78f;
            Note(channel, instrument, bar, step, length, pitch, velocity * accent, gate: 0.8);
        }
    }

    /// <summary>Holds each chord for as long as it sounds, voiced by the leader (pads, strings).</summary>
    protected void Hold(MixChannel channel, Instrument instrument, VoiceLeader leader, int bar, int bars, float velocity = 1f)
    {
        foreach (var (step, length, chord) in Changes(bar, bars))
            foreach (var pitch in leader.Voice(chord))
                Note(channel, instrument, bar, step, length, pitch, velocity, gate: 0.97);
    }

    /// <summary>A gain that dips on every beat and recovers, as if the kick pushed the rest aside.</summary>
    protected GainEffect Pump(float depth = 0.45f, double recoverBeats = 0.5)
    {
        double beat = FramesPerBeat, dip = 0.006 * Rate / beat;
        return new GainEffect(frame =>
        {
            double phase = (frame % beat + beat) % beat / beat;
            // A few milliseconds down before the beat (no step in the gain), then a smooth rise.
            if (phase > 1 - dip) return 1f - depth * (float)((phase - (1 - dip)) / dip);
            float x = (float)Math.Min(1.0, phase / recoverBeats);
            return 1f - depth + depth * x * x * (3 - 2 * x);
        });
    }

    /// <summary>
    /// A bass line by chord degree: <c>R</c> root, <c>3 5 7</c> the chord's own third, fifth and
    /// seventh, <c>8</c> octave, <c>4 6 9</c> by interval, <c>b3 b7</c> minor ones, <c>A</c> a semitone
    /// under the next chord's root, <c>Ab</c> a semitone over; a trailing <c>-</c> drops an octave,
    /// <c>+</c> raises one. Roots sit from <paramref name="floor"/> up.
    /// </summary>
    protected void Bass(MixChannel channel, Instrument instrument, int bar, int bars, string line, int floor, float velocity = 1f)
    {
        var tokens = Notation.Tokens(line, bars);
        float previous = float.NaN;
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Head == "_") continue;
            var chord = ChordAt(bar, t.Step);
            int root = floor + ((chord.Root - floor) % 12 + 12) % 12;
            string head = t.Head;
            int octave = 0;
            while (head.EndsWith('-') || head.EndsWith('+'))
            {
                octave += head[^1] == '+' ? 12 : -12;
                head = head[..^1];
            }
            int pitch;
            if (head is "A" or "Ab")
            {
                var next = ChordAt(bar, t.Step + t.Length);
                int target = floor + ((next.Root - floor) % 12 + 12) % 12;
                pitch = target + (head == "A" ? -1 : 1);
            }
            else
            {
                pitch = root + head switch
                {
                    "R" => 0,
                    "3" => chord.Third,
                    "5" => chord.Fifth,
                    "7" => chord.Seventh,
                    "8" => 12,
                    "4" => 5,
                    "6" => 9,
                    "9" => 14,
                    "b3" => 3,
                    "b7" => 10,
                    "2" => 2,
                    _ => throw new FormatException($"bass degree '{t.Head}'"),
                };
            }
            pitch += octave;
            Note(channel, instrument, bar, t.Step, t.Length, pitch, t.Velocity * velocity,
                t.Glide ? previous : float.NaN, t.Staccato ? 0.45 : 0.9);
            previous = pitch;
        }
    }
}
