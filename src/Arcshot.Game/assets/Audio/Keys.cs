/*
 * Makes keyboard and synth voices one sample at a time. Play packs a note's settings and starting
 * state into a struct Kernel and wraps it in a MonoVoice or StereoVoice, whose Render calls Next
 * once per frame and adds the result to the buffers. Render works on a local copy and stores it
 * back after each block, so whatever must survive between blocks has to be a kernel field. The
 * instruments hold only settings, so overlapping notes do not disturb each other. Starting phases
 * are drawn from the note's seed, which makes a note repeatable.
 */
using System.Runtime.CompilerServices;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// A tine electric piano by FM: a carrier modulated at its own frequency, the index falling from a
/// bright strike to a mellow ring, a short high ping for the tine, and a decay that is longer low down.
/// <paramref name="wobbleCents"/> adds a slow tape-like pitch drift.
/// </summary>
sealed class ElectricPiano(float brightness = 1f, float wobbleCents = 0f) : Instrument
{
    /// <summary>
    /// Slightly longer than the 0.28 second release given to the envelope, so the fade can end
    /// before the voice does.
    /// </summary>
    public override int ReleaseFrames => Frames(0.3f);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(brightness, wobbleCents, n));

    struct Kernel : IMonoKernel
    {
        readonly double increment;
        readonly float index0, indexDecay, pingDecay, level, wobble;
        Adsr envelope;
        float index, ping;
        double phase, inc;
        int time;

        public Kernel(float brightness, float wobbleCents, NoteOn n)
        {
            float hz = Dsp.MidiToHz(n.Pitch);
            // Both are in cycles per frame: increment stays at the true pitch, while inc is the
            // drifting copy that moves the phase.
            increment = inc = hz / Rate;
            // Decay shrinks with the square root of pitch: 2.4 seconds at 220 Hz, 1.2 at 880 Hz,
            // and 4 at 55 Hz, where the formula gives 4.8 and the clamp holds it. Sustain is zero,
            // so even a held key dies away.
            envelope = new Adsr(0.003f, Math.Clamp(2.4f * MathF.Sqrt(220f / hz), 0.7f, 4f), 0f, 0.28f, n.Gate);
            // Velocity sets the strength of the modulation, 0.6 for the softest note and 2.2 for
            // the hardest, so a harder strike is brighter as well as louder.
            index0 = (0.6f + 1.6f * n.Velocity) * brightness;
            indexDecay = Dsp.DecayCoefficient(0.3f);
            pingDecay = Dsp.DecayCoefficient(0.015f);
            // Notes above 440 Hz are turned down by the fourth root of the ratio, about 0.71 at
            // 1760 Hz; lower notes are left alone.
            level = (0.22f + 0.18f * n.Velocity) * MathF.Min(1f, MathF.Pow(440f / hz, 0.25f));
            // One cent is a frequency ratio of about 1.000578, so 10 cents gives a swing of
            // 0.00578 either way.
            wobble = wobbleCents * 0.000578f;
            index = 1;
            ping = 0.6f * n.Velocity;
            phase = new WhiteNoise(n.Seed).NextUnit();
            time = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // Recomputed every 32 frames, since the drift is far too slow to need more. It starts
            // from increment, not from the last inc, so the error cannot build up and the pitch
            // swings around the true note.
            if ((time++ & 31) == 0 && wobble != 0) inc = increment * (1 + wobble * Dsp.Sin(time * (0.55 / Rate)));
            // The 0.3 stays when the falling index has gone, so the ring never thins to a bare
            // sine.
            float fm = (index0 * index + 0.3f) * Dsp.Sin(phase);
            // The modulation is in radians and the phase in cycles; the factor is 1/(2π), so 2.5
            // radians shift the phase by about 0.4 of a cycle.
            float s = Dsp.Sin(phase + fm * 0.15915494f);
            if (ping > 1e-4f)
            {
                // Seven is a whole number, so when the phase wraps by one the ping moves by seven
                // full cycles and does not click. A fractional ratio would jump here.
                s += Dsp.Sin(phase * 7) * ping * 0.5f;
                ping *= pingDecay;
            }
            index *= indexDecay;
            phase += inc;
            if (phase >= 1) phase -= 1;
            return s * envelope.Next() * level;
        }
    }
}

/// <summary>A warm pad: three detuned saws spread across the stereo field, low-passed, slow to swell.</summary>
sealed class WarmPad(float cutoff = 1400f, float attack = 0.35f, float release = 0.9f) : Instrument
{
    /// <summary>
    /// Primary constructor parameters are not members, so the nested Kernel can read p.cutoff and
    /// the rest only through fields like these.
    /// </summary>
    readonly float cutoff = cutoff;
    readonly float attack = attack;
    readonly float release = release;

    public override int ReleaseFrames => Frames(release);

    public override IVoice Play(NoteOn n) => new StereoVoice<Kernel>(new Kernel(this, n));

    struct Kernel : IStereoKernel
    {
        readonly double inc;
        Oscillator a, b, c;
        StateVariableFilter fl, fr;
        Adsr envelope;
        readonly float level;

        public Kernel(WarmPad p, NoteOn n)
        {
            var rng = new WhiteNoise(n.Seed);
            inc = Dsp.MidiToHz(n.Pitch) / Rate;
            a = new Oscillator(Waveform.Saw, rng.NextUnit());
            b = new Oscillator(Waveform.Saw, rng.NextUnit());
            c = new Oscillator(Waveform.Saw, rng.NextUnit());
            // Low notes get a darker filter: 110 Hz gives 850 Hz, and from 220 Hz up the formula
            // reaches the default cutoff of 1400, which then caps it.
            float cut = MathF.Min(p.cutoff, Dsp.MidiToHz(n.Pitch) * 5f + 300f);
            fl = new StateVariableFilter(cut, 0.7f);
            fr = new StateVariableFilter(cut, 0.7f);
            envelope = new Adsr(p.attack, 1.2f, 0.8f, p.release, n.Gate);
            level = 0.09f * (0.6f + 0.4f * n.Velocity);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next(out float right)
        {
            // The outer saws sit about 9 cents below and above the middle one, and the slow
            // beating between them gives the movement.
            float sa = a.Next(inc * 0.99481), sb = b.Next(inc), sc = c.Next(inc * 1.00520);
            // The two sides mirror each other: each favours one outer saw and keeps a little of
            // the other, with the middle saw equal in both.
            fl.Process(sa + 0.7f * sb + 0.2f * sc);
            fr.Process(sc + 0.7f * sb + 0.2f * sa);
            float e = envelope.Next() * level;
            right = fr.Low * e;
            return fl.Low * e;
        }
    }
}

/// <summary>
/// Big detuned saw chords for driving music: five saws per note spread wide, through a low-pass that
/// opens on the strike and settles.
/// </summary>
sealed class SawStack(float cutoff = 1600f, float envelopeHz = 3500f, float envelopeTime = 0.25f, float release = 0.15f, float sustain = 0.75f) : Instrument
{
    readonly float cutoff = cutoff;
    readonly float envelopeHz = envelopeHz;
    readonly float envelopeTime = envelopeTime;
    readonly float release = release;
    readonly float sustain = sustain;

    public override int ReleaseFrames => Frames(release);

    public override IVoice Play(NoteOn n) => new StereoVoice<Kernel>(new Kernel(this, n));

    struct Kernel : IStereoKernel
    {
        readonly double inc;
        readonly float cutoff, envelopeHz, level, filterDecay;
        Oscillator s0, s1, s2, s3, s4;
        StateVariableFilter fl, fr;
        Adsr envelope;
        float filterEnv;
        int time;

        public Kernel(SawStack p, NoteOn n)
        {
            var rng = new WhiteNoise(n.Seed);
            inc = Dsp.MidiToHz(n.Pitch) / Rate;
            s0 = new Oscillator(Waveform.Saw, rng.NextUnit());
            s1 = new Oscillator(Waveform.Saw, rng.NextUnit());
            s2 = new Oscillator(Waveform.Saw, rng.NextUnit());
            s3 = new Oscillator(Waveform.Saw, rng.NextUnit());
            s4 = new Oscillator(Waveform.Saw, rng.NextUnit());
            cutoff = p.cutoff;
            envelopeHz = p.envelopeHz;
            fl = new StateVariableFilter(p.cutoff, 0.8f);
            fr = new StateVariableFilter(p.cutoff, 0.8f);
            envelope = new Adsr(0.004f, 0.35f, p.sustain, p.release, n.Gate);
            level = 0.055f * (0.6f + 0.4f * n.Velocity);
            filterDecay = Dsp.DecayCoefficient(p.envelopeTime);
            // The filter envelope starts at the velocity, so a soft chord opens the filter less
            // and sounds duller.
            filterEnv = n.Velocity;
            time = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next(out float right)
        {
            // The cutoff is refreshed every 16 frames to save work, while its envelope decays
            // every frame. The test passes on the first frame, so the strike starts fully open:
            // with cutoff 1400, envelope 3000 and velocity 0.8 that is 3800 Hz, settling towards
            // 1400.
            if ((time++ & 15) == 0)
            {
                float cut = cutoff + envelopeHz * filterEnv;
                fl.Set(cut, 0.8f);
                fr.Set(cut, 0.8f);
            }
            filterEnv *= filterDecay;
            // Five saws at about -14, -6, 0, +6 and +14 cents.
            float a = s0.Next(inc * 0.99195), b = s1.Next(inc * 0.99654), c = s2.Next(inc);
            float d = s3.Next(inc * 1.00347), e = s4.Next(inc * 1.00812);
            // The lowest saw is heard only on the left and the highest only on the right, which
            // makes the width; the centre saw is equal on both sides.
            fl.Process(a + 0.8f * b + 0.6f * c + 0.25f * d);
            fr.Process(e + 0.8f * d + 0.6f * c + 0.25f * b);
            float env = envelope.Next() * level;
            right = fr.Low * env;
            return fl.Low * env;
        }
    }
}

/// <summary>A plucked synth (arpeggios, stabs): saw and square through a resonant low-pass that snaps shut.</summary>
sealed class Pluck(float cutoff = 350f, float envelopeHz = 5000f, float envelopeTime = 0.09f, float decay = 0.25f, float resonance = 2f) : Instrument
{
    readonly float cutoff = cutoff;
    readonly float envelopeHz = envelopeHz;
    readonly float envelopeTime = envelopeTime;
    readonly float decay = decay;
    readonly float resonance = resonance;

    /// <summary>
    /// Matches the 0.06 second release in the kernel's envelope; change the two together, or the
    /// tail is cut short or runs on in silence.
    /// </summary>
    public override int ReleaseFrames => Frames(0.06f);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(this, n));

    struct Kernel : IMonoKernel
    {
        readonly double inc;
        readonly float cutoff, envelopeHz, resonance, level, filterDecay;
        Oscillator saw, square;
        StateVariableFilter filter;
        Adsr envelope;
        float filterEnv;
        int time;

        public Kernel(Pluck p, NoteOn n)
        {
            var rng = new WhiteNoise(n.Seed);
            inc = Dsp.MidiToHz(n.Pitch) / Rate;
            saw = new Oscillator(Waveform.Saw, rng.NextUnit());
            square = new Oscillator(Waveform.Square, rng.NextUnit());
            cutoff = p.cutoff;
            envelopeHz = p.envelopeHz;
            resonance = p.resonance;
            filter = new StateVariableFilter(p.cutoff, p.resonance);
            // With no sustain the note fades over its decay however long it is held; the gate
            // matters only when it ends sooner.
            envelope = new Adsr(0.001f, p.decay, 0f, 0.06f, n.Gate);
            level = 0.2f * (0.5f + 0.5f * n.Velocity);
            filterDecay = Dsp.DecayCoefficient(p.envelopeTime);
            // Even the softest note keeps 0.4 of the filter sweep, so quiet arpeggio notes still
            // have a pluck to them.
            filterEnv = 0.4f + 0.6f * n.Velocity;
            time = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            if ((time++ & 15) == 0) filter.Set(cutoff + envelopeHz * filterEnv, resonance);
            filterEnv *= filterDecay;
            // The square runs 0.2 percent sharp, so against the saw it beats slowly, about 0.9
            // times a second at 440 Hz.
            filter.Process(saw.Next(inc) + 0.5f * square.Next(inc * 1.002));
            return filter.Low * envelope.Next() * level;
        }
    }
}

/// <summary>A clavinet-like comping voice: a narrow pulse through a resonant band-pass with a quick snap.</summary>
sealed class Clav : Instrument
{
    public override int ReleaseFrames => Frames(0.04f);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(n));

    struct Kernel : IMonoKernel
    {
        readonly double inc;
        readonly float level, filterDecay, baseHz;
        Oscillator pulse;
        StateVariableFilter filter;
        Adsr envelope;
        float filterEnv;
        int time;

        public Kernel(NoteOn n)
        {
            inc = Dsp.MidiToHz(n.Pitch) / Rate;
            pulse = new Oscillator(Waveform.Square, new WhiteNoise(n.Seed).NextUnit(), 0.22f);
            // The resting filter frequency follows the note at 2.5 times its pitch, 550 Hz for a
            // 220 Hz note, which keeps the tone alike across the keyboard.
            baseHz = Dsp.MidiToHz(n.Pitch) * 2.5f;
            filter = new StateVariableFilter(baseHz, 2.5f);
            envelope = new Adsr(0.001f, 0.16f, 0.2f, 0.04f, n.Gate);
            level = 0.22f * (0.45f + 0.55f * n.Velocity);
            filterDecay = Dsp.DecayCoefficient(0.05f);
            // Starts at full whatever the velocity, so the snap is equally bright on soft and hard
            // notes and velocity changes only the level.
            filterEnv = 1f;
            time = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            if ((time++ & 15) == 0) filter.Set(baseHz + 2800f * filterEnv, 2.5f);
            filterEnv *= filterDecay;
            filter.Process(pulse.Next(inc));
            // The low-pass output is left out, so the fundamental stays thin; the high-pass share
            // adds bite over the band.
            return (0.7f * filter.Band + 0.35f * filter.High) * envelope.Next() * level;
        }
    }
}
