/*
 * Plays each instrument and drum once, offline, and checks the first and last sample against the
 * loudest one. Instruments are let go after a fifth of a second and rendered through their
 * release, drums for their whole length.
 */
using Arcshot.Engine.Audio.Synthesis;
using Script.Assets.Audio;

namespace Arcshot.Game.Tests.content;

/// <summary>Every sound of the music begins and ends without a click: no note is cut off mid-wave.</summary>
public class InstrumentTests
{
    /// <summary>
    /// Evaluated on access, when the dictionaries below already exist. A static field in this place
    /// would be initialised before them and read null.
    /// </summary>
    public static TheoryData<string> Sounds => new(Instruments.Keys.Concat(DrumKit.Keys));

    static readonly Dictionary<string, Instrument> Instruments = new()
    {
        ["lead"] = new Lead { Saw = 0.7f, Square = 0.3f, SubSquare = 0.2f, Triangle = 0.3f, Sine = 0.3f, Breath = 0.1f },
        ["sub bass"] = new SubBass(),
        ["synth bass"] = new SynthBass(),
        ["electric piano"] = new ElectricPiano(1f, 5f),
        ["pad"] = new WarmPad(),
        ["saw stack"] = new SawStack(),
        ["pluck"] = new Pluck(),
        ["clav"] = new Clav(),
    };

    static readonly Dictionary<string, Drum> DrumKit = new()
    {
        ["kick"] = new Kick(), ["snare"] = new Snare(), ["clap"] = new Clap(), ["hat"] = new Metal(), ["crash"] = new Metal(0.8f, 1.9f, 4200f, 0.75f, 0.24f),
        ["rim"] = new Rim(), ["shaker"] = new Shaker(), ["tom"] = new Tom(160f), ["crackle"] = new Crackle(), ["riser"] = new Riser(2f),
    };

    /// <summary>
    /// Fills the buffers in blocks of up to 1000 frames, so 2500 frames take calls of 1000, 1000
    /// and 500, and the voice must carry its state across calls.
    /// </summary>
    static float[] Render(IVoice voice, int frames)
    {
        var left = new float[frames];
        var right = new float[frames];
        for (int at = 0; at < frames; at += 1000)
        {
            int n = Math.Min(1000, frames - at);
            voice.Render(left.AsSpan(at, n), right.AsSpan(at, n));
        }
        // Keeps the louder channel of each frame with its sign: -0.5 left and 0.3 right give -0.5.
        return left.Zip(right, (l, r) => Math.Abs(l) > Math.Abs(r) ? l : r).ToArray();
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_starts_softly_and_is_silent_by_the_end_of_its_length(string name)
    {
        float[] s;
        if (Instruments.TryGetValue(name, out var instrument))
        {
            // A short note, let go while still sounding: the release must land on zero within the instrument's release time.
            int gate = Dsp.SampleRate / 5;
            s = Render(instrument.Play(new NoteOn(57, 0.9f, gate, 7)), gate + instrument.ReleaseFrames);
        }
        else
        {
            var drum = DrumKit[name];
            s = Render(drum.Hit(1f, 7), drum.Length);
        }
        float peak = s.Max(MathF.Abs);
        // The lower bound also keeps the peak away from zero, where the relative limits below
        // would mean nothing.
        Assert.InRange(peak, 0.01f, 1f);
        Assert.True(Math.Abs(s[0]) <= 0.25f * peak, $"{name} starts at {s[0] / peak:P0} of its peak");
        Assert.True(Math.Abs(s[^1]) <= 2e-3f * peak, $"{name} ends at {s[^1] / peak:P2} of its peak");
    }
}
