/*
 * Synthesizes the percussion sounds from sines, squares and filtered noise, without recorded
 * samples. Hit builds a new Kernel from the drum's settings, the velocity and a seed, so
 * overlapping hits of one drum share no running state. The voice wrapper then pulls samples from
 * Next, one call per frame, and each call advances the phases, filters, noise and envelopes.
 * Length tells how many frames a hit lasts and is given the same seconds as the envelopes, so the
 * two must be changed together. All the drums are mono except Riser, which fills two channels.
 */
using System.Runtime.CompilerServices;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// A kick: a sine swept down from a punchy start to its body pitch, a short noise click on the
/// beater, and saturation for weight.
/// </summary>
sealed class Kick(float startHz = 150f, float endHz = 48f, float sweep = 0.035f, float decay = 0.28f, float click = 0.3f, float drive = 1.4f, float length = 0.5f) : Drum
{
    /// <summary>
    /// The constructor's parameters are copied into fields because the nested Kernel can reach
    /// fields through the drum it is given, but not primary constructor parameters.
    /// </summary>
    readonly float startHz = startHz;
    readonly float endHz = endHz;
    readonly float sweep = sweep;
    readonly float decay = decay;
    readonly float click = click;
    readonly float drive = drive;
    readonly float length = length;

    public override int Length => Frames(length);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(this, velocity, seed));

    struct Kernel(Kick k, float velocity, uint seed) : IMonoKernel
    {
        Decay body = new(0.0008f, k.decay, k.length);
        /// <summary>
        /// As in the basses, dividing by the clipped drive evens out the level, so a harder drive
        /// mainly adds weight.
        /// </summary>
        readonly float startHz = k.startHz, endHz = k.endHz, drive = k.drive, gain = 0.7f * velocity / Dsp.SoftClip(k.drive);
        /// <summary>
        /// Both coefficients multiply their envelope once per frame, giving exponential falls; the
        /// click's time is fixed at 2.5 ms.
        /// </summary>
        readonly float sweepCoef = Dsp.DecayCoefficient(k.sweep), clickCoef = Dsp.DecayCoefficient(0.0025f);
        WhiteNoise noise = new(seed);
        OnePole clickFilter = new(3000f);
        float sweepEnv = 1f, clickEnv = k.click;
        double phase = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // The pitch falls from startHz towards endHz: with the defaults it starts at 150 Hz
            // and passes 99 Hz when sweepEnv is 0.5.
            float hz = endHz + (startHz - endHz) * sweepEnv;
            sweepEnv *= sweepCoef;
            // The pitch changes from frame to frame, so the phase is accumulated rather than
            // computed from time, which would make it jump. It is not wrapped, and a default hit
            // stays below 75 cycles (0.5 s at 150 Hz at most).
            phase += hz / Rate;
            float s = Dsp.Sin(phase);
            // Once the click has faded below hearing, its noise and filter are skipped for the
            // rest of the hit; a click of 0 never enters here.
            if (clickEnv > 1e-4f)
            {
                s += clickFilter.HighPass(noise.Next()) * clickEnv;
                clickEnv *= clickCoef;
            }
            // The body envelope comes after the saturation, so the sine is driven equally hard
            // through the whole decay, and the click fades with the body too.
            return Dsp.SoftClip(s * drive) * gain * body.Next();
        }
    }
}

/// <summary>A snare: two drum-head tones and a burst of filtered noise for the wires.</summary>
sealed class Snare(float toneHz = 185f, float toneDecay = 0.05f, float noiseDecay = 0.13f, float brightness = 7000f, float tone = 0.5f, float length = 0.35f) : Drum
{
    readonly float toneHz = toneHz;
    readonly float toneDecay = toneDecay;
    readonly float noiseDecay = noiseDecay;
    readonly float brightness = brightness;
    readonly float tone = tone;
    readonly float length = length;

    public override int Length => Frames(length);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(this, velocity, seed));

    struct Kernel(Snare s, float velocity, uint seed) : IMonoKernel
    {
        /// <summary>
        /// The heads and the wires have their own decays, so the noise can outlast the tone; both
        /// get the drum's whole length.
        /// </summary>
        Decay toneEnv = new(0.0005f, s.toneDecay, s.length);
        Decay noiseEnv = new(0.0008f, s.noiseDecay, s.length);
        WhiteNoise noise = new(seed);
        /// <summary>
        /// The two filters in series keep the wires between 900 Hz and the brightness setting.
        /// </summary>
        Biquad high = Biquad.HighPass(900f, 0.7f), low = Biquad.LowPass(s.brightness, 0.7f);
        readonly float toneHz = s.toneHz, tone = s.tone, gain = 0.55f * velocity, dropCoef = Dsp.DecayCoefficient(0.01f);
        float drop = 0.2f;
        double p1 = 0, p2 = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // The heads start 20% sharp and settle within a few hundredths of a second: 222 Hz
            // falling to 185 Hz with the defaults.
            float hz = toneHz * (1f + drop);
            drop *= dropCoef;
            p1 += hz / Rate;
            // The second head sounds at 1.78 times the first, not a whole multiple, so the pair
            // reads as a drum and not as a note.
            p2 += hz * 1.78f / Rate;
            // The tone setting scales the heads alone; the wires keep their level, so a lower tone
            // gives a noisier snare.
            float body = (Dsp.Sin(p1) + 0.6f * Dsp.Sin(p2)) * toneEnv.Next() * tone;
            float wires = low.Process(high.Process(noise.Next())) * noiseEnv.Next();
            return (body + wires) * gain;
        }
    }
}

/// <summary>A hand clap: a few quick bursts of band-passed noise, then a short room tail.</summary>
sealed class Clap(float centreHz = 1300f, float tail = 0.09f) : Drum
{
    readonly float centreHz = centreHz;
    readonly float tail = tail;

    public override int Length => Frames(0.4f);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(this, velocity, seed));

    struct Kernel(Clap c, float velocity, uint seed) : IMonoKernel
    {
        WhiteNoise noise = new(seed);
        Biquad band = Biquad.BandPass(c.centreHz, 1.1f), air = Biquad.HighPass(600f, 0.7f);
        Decay tailEnv = new(0.0005f, c.tail, 0.4f);
        /// <summary>
        /// The slaps are 9 ms apart, so the three of them take the first 27 ms.
        /// </summary>
        readonly int spacing = Frames(0.009f);
        readonly float burstCoef = Dsp.DecayCoefficient(0.0035f), gain = 1.6f * velocity;
        float burst = 1f;
        int time = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // Three quick slaps, then the last one rings out as the tail.
            int t = time++;
            // The tail's envelope is stepped during the slaps as well, so it is timed from the
            // start of the hit and has already fallen somewhat when it takes over.
            float tailLevel = tailEnv.Next();
            float e;
            if (t < spacing * 3)
            {
                // Each slap restarts the burst a little lower: the whole-number division gives 0,
                // 1 and 2, so the peaks are 1, 0.85 and 0.7.
                if (t % spacing == 0) burst = 1f - t / spacing * 0.15f;
                e = burst;
                burst *= burstCoef;
            }
            else e = tailLevel;
            return air.Process(band.Process(noise.Next())) * e * gain;
        }
    }
}

/// <summary>
/// Cymbals and hats: six square waves at the classic inharmonic ratios mixed with noise, high-passed;
/// the decay makes it a closed hat, an open hat or a crash.
/// </summary>
sealed class Metal(float decay = 0.035f, float length = 0.12f, float highPassHz = 7000f, float noiseMix = 0.5f, float level = 0.3f) : Drum
{
    readonly float decay = decay;
    readonly float length = length;
    readonly float highPassHz = highPassHz;
    readonly float noiseMix = noiseMix;
    readonly float level = level;

    /// <summary>
    /// Turns the ratios in Next into cycles per frame, with everything raised by 1.7: 205.3 becomes
    /// about 349 Hz and 800 becomes 1360 Hz. Changing the 1.7 moves all six squares together and
    /// keeps their ratios.
    /// </summary>
    const double Spread = 1.7 / Dsp.SampleRate;

    public override int Length => Frames(length);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(this, velocity, seed));

    struct Kernel : IMonoKernel
    {
        readonly float metalMix, noiseMix, gain;
        double p0, p1, p2, p3, p4, p5;
        WhiteNoise noise;
        Biquad high1, high2, shelf;
        Decay envelope;

        public Kernel(Metal m, float velocity, uint seed)
        {
            // The noise has to exist before the phases, which are drawn from it; scattered starts
            // keep the six squares from beginning on one common edge.
            noise = new WhiteNoise(seed);
            (p0, p1, p2, p3, p4, p5) = (noise.NextUnit(), noise.NextUnit(), noise.NextUnit(), noise.NextUnit(), noise.NextUnit(), noise.NextUnit());
            // Two equal high-passes in series cut twice as steeply as one, which removes the
            // squares' low fundamentals and leaves their upper partials.
            high1 = Biquad.HighPass(m.highPassHz, 0.7f);
            high2 = Biquad.HighPass(m.highPassHz, 0.7f);
            shelf = Biquad.HighShelf(12000f, -4f);
            envelope = new Decay(0.0005f, m.decay, m.length);
            // Sharing the rest among six squares keeps the raw mix within 1: with noiseMix 0.5
            // each square gets about 0.083, and six of them plus the noise reach 1 at most.
            metalMix = (1 - m.noiseMix) / 6f;
            noiseMix = m.noiseMix;
            gain = m.level * velocity;
        }

        // Plain squares: what folds over lands in the high-passed noise band anyway, as on the old drum machines.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float Square(ref double phase, double increment)
        {
            // The phase is passed by reference so that the caller's field advances. One
            // subtraction is enough to wrap it, as the increments here are far below 1.
            phase += increment;
            if (phase >= 1) phase -= 1;
            return phase < 0.5 ? 1f : -1f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            float metal = Square(ref p0, 205.3 * Spread) + Square(ref p1, 304.4 * Spread) + Square(ref p2, 369.6 * Spread)
                        + Square(ref p3, 522.7 * Spread) + Square(ref p4, 540.0 * Spread) + Square(ref p5, 800.0 * Spread);
            float s = metalMix * metal + noiseMix * noise.Next();
            s = shelf.Process(high2.Process(high1.Process(s)));
            return s * envelope.Next() * gain;
        }
    }
}

/// <summary>A side-stick click: a short woody resonance and a tick of noise.</summary>
sealed class Rim : Drum
{
    public override int Length => Frames(0.09f);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(velocity, seed));

    struct Kernel(float velocity, uint seed) : IMonoKernel
    {
        WhiteNoise noise = new(seed);
        /// <summary>
        /// The sharp band-pass at 1750 Hz rings when noise hits it, which gives the woody pitch
        /// without an oscillator; the high-pass takes the tick.
        /// </summary>
        Biquad body = Biquad.BandPass(1750f, 8f), tick = Biquad.HighPass(3000f, 0.7f);
        Decay envelope = new(0.0003f, 0.012f, 0.09f);
        Decay tickEnv = new(0.0002f, 0.003f, 0.09f);
        readonly float gain = 0.5f * velocity;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // One noise sample feeds both filters, so it is drawn once and kept; the body and the
            // tick start from the same burst.
            float n = noise.Next();
            // The narrow band lets little of the noise through, so it is raised six times to stand
            // beside the tick.
            return (body.Process(n) * 6f * envelope.Next() + tick.Process(n) * tickEnv.Next() * 0.6f) * gain;
        }
    }
}

/// <summary>A shaker: high noise with a soft onset.</summary>
sealed class Shaker : Drum
{
    public override int Length => Frames(0.1f);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(velocity, seed));

    struct Kernel(float velocity, uint seed) : IMonoKernel
    {
        WhiteNoise noise = new(seed);
        Biquad band = Biquad.BandPass(7500f, 1.2f);
        /// <summary>
        /// The first time, 12 ms, is far longer than the fraction of a millisecond the other drums
        /// use, and makes the onset a swish instead of a click.
        /// </summary>
        Decay envelope = new(0.012f, 0.03f, 0.1f);
        readonly float gain = 0.35f * velocity;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next() => band.Process(noise.Next()) * envelope.Next() * gain;
    }
}

/// <summary>A tom: a sine dropping a little in pitch, with some skin noise.</summary>
sealed class Tom(float hz) : Drum
{
    public override int Length => Frames(0.45f);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(hz, velocity, seed));

    struct Kernel(float hz, float velocity, uint seed) : IMonoKernel
    {
        WhiteNoise noise = new(seed);
        OnePole skin = new(2500f);
        /// <summary>
        /// The sine rings for much longer than the skin noise, 0.2 against 0.02, so the noise
        /// colours just the stroke.
        /// </summary>
        Decay envelope = new(0.0006f, 0.2f, 0.45f);
        Decay noiseEnv = new(0.0004f, 0.02f, 0.45f);
        readonly float dropCoef = Dsp.DecayCoefficient(0.05f), gain = 0.5f * velocity;
        float drop = 0.35f;
        double phase = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next()
        {
            // The pitch starts at 1.1 times hz and sinks towards 0.75 times: a tom made with 196
            // goes from about 216 Hz to 147 Hz. The given hz is therefore passed on the way down
            // and is not where the tom settles.
            phase += hz * (0.75f + drop) / Rate;
            drop *= dropCoef;
            float s = Dsp.Sin(phase) * envelope.Next() + skin.LowPass(noise.Next()) * noiseEnv.Next() * 0.5f;
            // The soft clip rounds off the moments when sine and noise add up; its gain is not
            // evened out here as it is in the kick.
            return Dsp.SoftClip(s * 1.3f) * gain;
        }
    }
}

/// <summary>A record's crackle: a single tiny pop.</summary>
sealed class Crackle : Drum
{
    public override int Length => Frames(0.004f);

    public override IVoice Hit(float velocity, uint seed) => new MonoVoice<Kernel>(new Kernel(velocity, seed));

    struct Kernel(float velocity, uint seed) : IMonoKernel
    {
        WhiteNoise noise = new(seed);
        Biquad band = Biquad.BandPass(2500f, 0.8f);
        /// <summary>
        /// The whole pop lasts 4 ms, and velocity scales it directly in Next, with no further gain.
        /// </summary>
        Decay envelope = new(0.0001f, 0.0006f, 0.004f);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next() => band.Process(noise.Next()) * envelope.Next() * velocity;
    }
}

/// <summary>A rising noise sweep for build-ups; its length is its whole life.</summary>
sealed class Riser(float seconds, float fromHz = 400f, float toHz = 9000f) : Drum
{
    readonly float seconds = seconds;
    readonly float fromHz = fromHz;
    readonly float toHz = toHz;

    public override int Length => Frames(seconds);

    public override IVoice Hit(float velocity, uint seed) => new StereoVoice<Kernel>(new Kernel(this, velocity, seed));

    struct Kernel(Riser r, float velocity, uint seed) : IStereoKernel
    {
        /// <summary>
        /// The right channel's seed is altered so that the two sides get different noise; with
        /// equal seeds the sweep would collapse to the middle.
        /// </summary>
        WhiteNoise left = new(seed), right = new(seed ^ 0x9E3779B9u);
        StateVariableFilter fl = new(r.fromHz, 2f), fr = new(r.fromHz, 2f);
        /// <summary>
        /// The sweep is kept as a ratio for the power in Next, so fromHz must be above 0; a toHz
        /// below it would make the sweep fall.
        /// </summary>
        readonly float fromHz = r.fromHz, ratio = r.toHz / r.fromHz, gain = 0.25f * velocity;
        readonly int length = Frames(r.seconds);
        int time = 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]

        public float Next(out float rightOut)
        {
            int t = time++;
            // Progress runs from 0 towards 1 over the hit. The level below grows with its square
            // and is untouched up to 0.975, where (1 - x) * 40 drops under 1 and closes the sound
            // over the last fortieth.
            float x = (float)t / length;
            // Retuning every 32 frames spares the power function on the others, and the first
            // frame is included.
            if ((t & 31) == 0)
            {
                // Raising the ratio to the progress makes equal times cover equal musical
                // intervals: halfway through the default sweep it is at about 1897 Hz, not at the
                // 4700 Hz of a straight line.
                float hz = fromHz * MathF.Pow(ratio, x);
                fl.Set(hz, 2f);
                fr.Set(hz, 2f);
            }
            fl.Process(left.Next());
            fr.Process(right.Next());
            // Swells, then closes quickly at the end instead of stopping on a step.
            float e = x * x * MathF.Min(1f, (1f - x) * 40f) * gain;
            // The band output of each filter is used, so what is heard is a narrow band of noise
            // climbing with the sweep.
            rightOut = fr.Band * e;
            return fl.Band * e;
        }
    }
}
