using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// The game's sound effects, each synthesised whole into interleaved stereo and scaled to its true-peak
/// level: a UI click, the net's swish, the rim's clang and the backboard's thud.
/// </summary>
static class SoundEffects
{
    const int Rate = Dsp.SampleRate;

    public const float ClickSeconds = 0.06f, SwishSeconds = 0.7f, ClangSeconds = 1.2f, ThudSeconds = 0.5f;

    public static int Frames(float seconds) => (int)(seconds * Rate);

    /// <summary>A short, crisp click: a high tick over a small woody body.</summary>
    public static float[] ButtonClick()
    {
        int n = Frames(ClickSeconds);
        var s = new float[n * 2];
        var noise = new WhiteNoise(101);
        var air = Biquad.HighPass(4000f, 0.7f);
        double tick = 0, body = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            tick += 3200.0 / Rate;
            body += (1000 + 250 * MathF.Exp(-t / 0.003f)) / Rate;
            float v = Dsp.Sin(tick) * MathF.Exp(-t / 0.004f)
                    + 0.6f * Dsp.Sin(body) * MathF.Exp(-t / 0.012f)
                    + 0.5f * air.Process(noise.Next()) * MathF.Exp(-t / 0.0015f);
            v *= Edge(i, n, 0.0003f, 0.005f);
            s[2 * i] = s[2 * i + 1] = v;
        }
        return Normalise(s, -6f);
    }

    /// <summary>The ball through the net: a brush of band-passed noise sweeping up and back, with the cords' ticks.</summary>
    public static float[] NetSwish()
    {
        int n = Frames(SwishSeconds);
        var s = new float[n * 2];
        var common = new WhiteNoise(202);
        var left = new WhiteNoise(203);
        var right = new WhiteNoise(204);
        var fl = new StateVariableFilter(2500f, 1.2f);
        var fr = new StateVariableFilter(2500f, 1.2f);
        var hl = Biquad.HighPass(800f, 0.7f);
        var hr = Biquad.HighPass(800f, 0.7f);

        // The cords: a handful of tiny clicks early in the swish.
        var tickRng = new WhiteNoise(205);
        var ticks = Enumerable.Range(0, 7).Select(_ => (At: Frames(0.015f + 0.22f * tickRng.NextUnit()), Pan: tickRng.Next())).ToArray();
        var tickNoise = new WhiteNoise(206);
        var tickFilter = Biquad.BandPass(4500f, 1.5f);

        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0)
            {
                // Up to a bright peak as the ball drops through, then down as the net settles.
                float hz = t < 0.1f ? 2500f + 3000f * Smooth(t / 0.1f) : 1800f + 3700f * MathF.Exp(-(t - 0.1f) / 0.18f);
                fl.Set(hz, 1.2f);
                fr.Set(hz * 1.05f, 1.2f);
            }
            float rise = Smooth(Math.Min(1f, t / 0.04f));
            float fall = t < 0.12f ? 1f : MathF.Exp(-(t - 0.12f) / 0.11f);
            float env = rise * fall;
            float c = common.Next();
            fl.Process(0.75f * c + 0.25f * left.Next());
            fr.Process(0.75f * c + 0.25f * right.Next());
            float l = hl.Process(fl.Band) * env, r = hr.Process(fr.Band) * env;

            float tick = 0, pan = 0;
            foreach (var k in ticks)
            {
                int d = i - k.At;
                if (d is >= 0 and < 200)
                {
                    tick += MathF.Exp(-d / (0.0008f * Rate));
                    pan = k.Pan;
                }
            }
            float tv = tickFilter.Process(tickNoise.Next()) * tick * 1.4f;
            float edge = Edge(i, n, 0.001f, 0.02f);
            s[2 * i] = (l + tv * (1 - 0.4f * pan)) * edge;
            s[2 * i + 1] = (r + tv * (1 + 0.4f * pan)) * edge;
        }
        return Normalise(s, -3f);
    }

    /// <summary>
    /// A ball on the rim: the steel hoop's inharmonic modes, each split into a slowly beating pair,
    /// the high ones dying first, over the strike's click and the mount's dull knock.
    /// </summary>
    public static float[] RingClang()
    {
        float[] hz = [523f, 1247f, 1912f, 2736f, 3510f, 4483f, 5860f];
        float[] level = [1f, 0.7f, 0.55f, 0.45f, 0.35f, 0.25f, 0.2f];
        float[] decay = [0.42f, 0.3f, 0.22f, 0.16f, 0.12f, 0.09f, 0.07f];
        int n = Frames(ClangSeconds);
        var s = new float[n * 2];
        var noise = new WhiteNoise(303);
        var strike = Biquad.BandPass(3000f, 0.8f);
        var phases = new double[hz.Length * 2];
        double knock = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float l = 0, r = 0;
            for (int m = 0; m < hz.Length; m++)
            {
                phases[2 * m] += hz[m] * 0.9985 / Rate;
                phases[2 * m + 1] += hz[m] * 1.0015 / Rate;
                float e = level[m] * MathF.Exp(-t / decay[m]);
                float a = Dsp.Sin(phases[2 * m]) * e, b = Dsp.Sin(phases[2 * m + 1]) * e;
                l += 0.6f * a + 0.4f * b;
                r += 0.4f * a + 0.6f * b;
            }
            knock += 180.0 / Rate;
            float hit = strike.Process(noise.Next()) * MathF.Exp(-t / 0.004f) * 1.5f + 0.5f * Dsp.Sin(knock) * MathF.Exp(-t / 0.03f);
            float edge = Edge(i, n, 0.0004f, 0.05f);
            s[2 * i] = (l * 0.35f + hit) * edge;
            s[2 * i + 1] = (r * 0.35f + hit) * edge;
        }
        return Normalise(s, -2f);
    }

    /// <summary>A ball on the backboard: a low thump that drops in pitch, the board's short knock, a slap of air.</summary>
    public static float[] BoardThud()
    {
        float[] hz = [310f, 470f, 730f, 1090f, 1600f];
        float[] level = [0.5f, 0.4f, 0.3f, 0.2f, 0.12f];
        float[] decay = [0.05f, 0.04f, 0.03f, 0.02f, 0.015f];
        int n = Frames(ThudSeconds);
        var s = new float[n * 2];
        var noise = new WhiteNoise(404);
        var slap = new OnePole(3500f);
        var phases = new double[hz.Length];
        double thump = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            thump += (85 + 65 * MathF.Exp(-t / 0.02f)) / Rate;
            float v = Dsp.Sin(thump) * MathF.Exp(-t / 0.07f);
            for (int m = 0; m < hz.Length; m++)
            {
                phases[m] += hz[m] / Rate;
                v += level[m] * Dsp.Sin(phases[m]) * MathF.Exp(-t / decay[m]);
            }
            v += 0.35f * slap.LowPass(noise.Next()) * MathF.Exp(-t / 0.006f) * 3f;
            v = Dsp.SoftClip(v * 1.2f) * Edge(i, n, 0.001f, 0.03f);
            s[2 * i] = s[2 * i + 1] = v;
        }
        return Normalise(s, -2f);
    }

    /// <summary>A ramp in over the first moment and out over the last, so nothing starts or stops on a step.</summary>
    static float Edge(int i, int n, float inSeconds, float outSeconds)
    {
        float a = Math.Min(1f, i / (inSeconds * Rate));
        float b = Math.Min(1f, (n - 1 - i) / (outSeconds * Rate));
        return a * b;
    }

    static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>Takes out what the ear cannot hear but a speaker still pushes (DC, sub-bass), then sets the true peak.</summary>
    static float[] Normalise(float[] stereo, float peakDb)
    {
        int n = stereo.Length / 2;
        for (int c = 0; c < 2; c++)
        {
            var high = Biquad.HighPass(30f, 0.7071f);
            var high2 = Biquad.HighPass(30f, 0.7071f);
            for (int i = 0; i < n; i++)
            {
                // The filter's own tail is faded with the sound, so the end still lands on zero.
                float fade = Math.Min(1f, (n - 1 - i) / (0.005f * Rate));
                stereo[2 * i + c] = high2.Process(high.Process(stereo[2 * i + c])) * fade;
            }
        }
        double peak = TruePeakMeter.Measure(stereo, 2);
        float g = (float)(Dsp.DbToGain(peakDb) / peak);
        for (int i = 0; i < stereo.Length; i++) stereo[i] *= g;
        return stereo;
    }
}
