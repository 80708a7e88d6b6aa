/*
 * Turns notes into two kinds of bass voice. An instrument's Play copies its settings and the note
 * into a new Kernel, so each sounding note owns its phases, filter and envelope, and later changes
 * to the settings leave it alone. The voice wrapper draws samples from Kernel.Next, which must run
 * once per frame in order, since each call advances that state. ReleaseFrames is worked out from
 * the same release time that the envelope gets.
 */
using System.Runtime.CompilerServices;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>A round sub bass: a gently saturated sine with a touch of second harmonic.</summary>
sealed class SubBass(float drive = 1.6f, float release = 0.08f) : Instrument
{
    public override int ReleaseFrames => Frames(release);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(drive, release, n));

    struct Kernel(float drive, float release, NoteOn n) : IMonoKernel
    {
        /// <summary>
        /// Phase is counted in cycles, not radians, so this is the fraction of a cycle each frame
        /// adds, and Next wraps at 1.
        /// </summary>
        readonly double inc = Dsp.MidiToHz(n.Pitch) / Rate;
        /// <summary>
        /// Dividing by the clipped value of a full-scale sine brings the peak back to 1, so drive
        /// changes the colour more than the loudness.
        /// </summary>
        readonly float drive = drive, norm = 1f / Dsp.SoftClip(drive);
        /// <summary>
        /// Velocity 0 still gives 0.3 and velocity 1 gives 0.5.
        /// </summary>
        readonly float level = 0.5f * (0.6f + 0.4f * n.Velocity);
        Adsr envelope = new(0.006f, 0.45f, 0.7f, release, n.Gate);
        double phase = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // The second harmonic is added after the saturation, so it stays at 12% whatever the
            // drive.
            float s = Dsp.SoftClip(Dsp.Sin(phase) * drive) * norm + 0.12f * Dsp.Sin(2 * phase);
            phase += inc;
            if (phase >= 1) phase -= 1;
            return s * envelope.Next() * level;
        }
    }
}

/// <summary>
/// A synth bass: saw (and square) through a low-pass whose envelope gives each note its pluck, a sine an
/// octave under for weight, and saturation to sit in a mix. The settings make it a finger-funk bass or
/// a driving one.
/// </summary>
sealed class SynthBass : Instrument
{
    public float Cutoff = 200f, EnvelopeHz = 1800f, EnvelopeTime = 0.08f, Resonance = 1.4f;
    public float Square = 0.5f, Sub = 0.6f, Detune = 0f, Drive = 1.5f;
    public float Decay = 0.5f, Sustain = 0.6f, Release = 0.05f, Level = 0.32f;

    public override int ReleaseFrames => Frames(Release);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(this, n));

    struct Kernel : IMonoKernel
    {
        readonly double inc;
        readonly float cutoff, envelopeHz, resonance, square, sub, detune, drive, level, filterDecay, norm;
        Oscillator saw, saw2, pulse;
        double subPhase;
        StateVariableFilter filter;
        Adsr envelope;
        float filterEnv;
        int time;

        public Kernel(SynthBass p, NoteOn n)
        {
            var rng = new WhiteNoise(n.Seed);
            inc = Dsp.MidiToHz(n.Pitch) / Rate;
            (cutoff, envelopeHz, resonance, square, sub, detune, drive) = (p.Cutoff, p.EnvelopeHz, p.Resonance, p.Square, p.Sub, p.Detune, p.Drive);
            // The start phases come from the note's own seed, so the oscillators do not all begin
            // in step.
            saw = new Oscillator(Waveform.Saw, rng.NextUnit());
            saw2 = new Oscillator(Waveform.Saw, rng.NextUnit());
            pulse = new Oscillator(Waveform.Square, rng.NextUnit());
            subPhase = 0;
            filter = new StateVariableFilter(p.Cutoff, p.Resonance);
            envelope = new Adsr(0.002f, p.Decay, p.Sustain, p.Release, n.Gate);
            level = p.Level * (0.55f + 0.45f * n.Velocity);
            filterDecay = Dsp.DecayCoefficient(p.EnvelopeTime);
            // Velocity opens the filter as well as raising the level: with the default settings a
            // full-velocity note starts at 200 + 1800 = 2000 Hz, a zero-velocity one at 200 + 1800
            // * 0.35 = 830 Hz.
            filterEnv = 0.35f + 0.65f * n.Velocity;
            norm = 1f / Dsp.SoftClip(p.Drive);
            time = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // The filter is retuned every 16 frames to save work; the count starts at 0, so the
            // first frame already sets it.
            if ((time++ & 15) == 0) filter.Set(cutoff + envelopeHz * filterEnv, resonance);
            filterEnv *= filterDecay;
            // A detune of 0.01 runs the saws at 1.01 and 0.99 times the pitch; at 0 the second saw
            // is skipped.
            float osc = saw.Next(inc * (1 + detune));
            if (square != 0) osc += square * pulse.Next(inc);
            if (detune != 0) osc += saw2.Next(inc * (1 - detune));
            filter.Process(osc * 0.5f);
            // The sub's phase runs at half speed, so its second partial falls on the note's own
            // pitch.
            float s = filter.Low + sub * (0.7f * Dsp.Sin(subPhase) + 0.3f * Dsp.Sin(subPhase * 2));
            subPhase += inc * 0.5;
            if (subPhase >= 1) subPhase -= 1;
            return Dsp.SoftClip(s * drive) * norm * envelope.Next() * level;
        }
    }
}
