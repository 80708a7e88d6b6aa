/*
 * Turns one note of a score into a stream of samples. `Play` builds a `Kernel` from the note and
 * the shared `Lead` settings, and `MonoVoice` wraps it as a voice. `Next` returns one sample per
 * call: oscillators, filter, breath, then envelope and level. Pitch and cutoff are worked out
 * again only on one sample in sixteen. The kernel reads its mix and filter settings from the
 * `Lead` as it plays, while values worked out in the constructor stay as they were.
 */
using System.Runtime.CompilerServices;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// A melody synth. Its oscillator mix (saw, square, triangle, sine, an octave-down square), filter
/// envelope, breath noise, delayed vibrato and glide make anything from a soft flute-like voice to a
/// bright lead.
/// </summary>
sealed class Lead : Instrument
{
    /// <summary>
    /// Mix amounts start at 0, and `Next` skips a layer at 0, so an instrument sounds only through
    /// those it sets.
    /// </summary>
    public float Saw, Square, Triangle, Sine, SubSquare, Breath;
    public float Detune = 0.004f, Width = 0.5f;
    public float Cutoff = 2500f, EnvelopeHz = 2000f, EnvelopeTime = 0.2f, KeyTrack = 1.5f, Resonance = 0.9f;
    public float Attack = 0.01f, Decay = 0.4f, Sustain = 0.8f, Release = 0.15f;
    public float VibratoDelay = 0.25f, VibratoRate = 5.2f, VibratoCents = 12f, GlideTime = 0.05f;
    public float Level = 0.25f;

    public override int ReleaseFrames => Frames(Release);

    public override IVoice Play(NoteOn n) => new MonoVoice<Kernel>(new Kernel(this, n));

    struct Kernel : IMonoKernel
    {
        readonly Lead p;
        int time;
        readonly float pitch, velocity;
        /// <summary>
        /// Distance in semitones from the note's own pitch, shrinking towards 0 on each sample.
        /// </summary>
        float glide;
        Oscillator saw, saw2, square, triangle, sub;
        double sinePhase;
        StateVariableFilter filter, breathFilter;
        WhiteNoise noise;
        Adsr envelope;
        readonly float level, filterDecay, glideCoef;
        float filterEnv;
        readonly int vibratoStart;
        double inc;

        public Kernel(Lead p, NoteOn n)
        {
            this.p = p;
            time = 0;
            sinePhase = 0;
            pitch = n.Pitch;
            velocity = n.Velocity;
            // NaN means no glide. Coming from 60 to 64 starts at -4.
            glide = float.IsNaN(n.GlideFrom) ? 0f : n.GlideFrom - n.Pitch;
            // The draws go out in this order, so adding or moving one changes what later
            // oscillators get from the same seed.
            var rng = new WhiteNoise(n.Seed);
            saw = new Oscillator(Waveform.Saw, rng.NextUnit());
            saw2 = new Oscillator(Waveform.Saw, rng.NextUnit());
            square = new Oscillator(Waveform.Square, rng.NextUnit(), p.Width);
            triangle = new Oscillator(Waveform.Triangle);
            sub = new Oscillator(Waveform.Square, rng.NextUnit());
            float hz = Dsp.MidiToHz(pitch);
            filter = new StateVariableFilter(p.Cutoff, p.Resonance);
            breathFilter = new StateVariableFilter(hz * 2f, 1.5f);
            noise = new WhiteNoise(n.Seed ^ 0x5bd1e995u);
            envelope = new Adsr(p.Attack, p.Decay, p.Sustain, p.Release, n.Gate);
            // Velocity scales loudness only between 60% and 100%: 0.8 gives 0.92 of `Level`.
            level = p.Level * (0.6f + 0.4f * n.Velocity);
            filterDecay = Dsp.DecayCoefficient(p.EnvelopeTime);
            glideCoef = Dsp.DecayCoefficient(p.GlideTime / 3f);
            filterEnv = 0.5f + 0.5f * n.Velocity;
            vibratoStart = Frames(p.VibratoDelay);
            inc = hz / Rate;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            int now = time++;
            // Also true on the very first call, so pitch and filter are set before any sample is
            // made.
            if ((now & 15) == 0)
            {
                float vibrato = 0f;
                if (now > vibratoStart)
                {
                    // Vibrato fades in over 0.3 seconds. Halfway, 12 cents gives 0.5 * 12 / 100 =
                    // 0.06 semitones.
                    float depth = MathF.Min(1f, (now - vibratoStart) / (0.3f * Rate)) * p.VibratoCents / 100f;
                    vibrato = depth * Dsp.Sin((now - vibratoStart) * (p.VibratoRate / Rate));
                }
                float hz = Dsp.MidiToHz(pitch + glide + vibrato);
                inc = hz / Rate;
                // With default settings, 440 Hz at full velocity opens at 2500 + 330 + 2000 = 4830
                // Hz.
                float cut = p.Cutoff + p.KeyTrack * hz * 0.5f + p.EnvelopeHz * filterEnv;
                filter.Set(cut, p.Resonance);
            }
            glide *= glideCoef;
            filterEnv *= filterDecay;
            float s = 0;
            if (p.Saw > 0) s += p.Saw * (saw.Next(inc * (1 + p.Detune)) + saw2.Next(inc * (1 - p.Detune))) * 0.5f;
            if (p.Square > 0) s += p.Square * square.Next(inc);
            if (p.Triangle > 0) s += p.Triangle * triangle.Next(inc);
            if (p.Sine > 0)
            {
                s += p.Sine * Dsp.Sin(sinePhase);
                sinePhase += inc;
                if (sinePhase >= 1) sinePhase -= 1;
            }
            if (p.SubSquare > 0) s += p.SubSquare * sub.Next(inc * 0.5);
            filter.Process(s);
            float o = filter.Low;
            if (p.Breath > 0)
            {
                // Breath joins after the main filter, so the cutoff does not dull it, but the
                // envelope still shapes it.
                breathFilter.Process(noise.Next());
                o += p.Breath * breathFilter.Band * (0.5f + velocity);
            }
            return o * envelope.Next() * level;
        }
    }
}
