/*
 * Writes a 24-bar loop in a single pass of Compose. Buses and channels come first, then the
 * instruments, then the chord charts, and last the parts that play over them. Bars count from 0,
 * so the sections start at 0, 8 and 16, and steps are sixteenths, 16 to a bar. Melodies and bass
 * lines are text with a length after each slash, while drum patterns have one character per step.
 */
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// Menu music: an unhurried D major tune at 90 BPM. A warm pad holds the chords, a plucked synth
/// breaks them into lazy eighths, a round bass walks under them, a soft whistling lead sings, and
/// brushed-sounding drums keep it moving without pushing. A (bars 1–8) states the tune over
/// I–vi–IV–V colours, B (9–16) lifts to the subdominant, A' (17–24) returns with the tune varied;
/// every section ends on the dominant so the loop turns round into its start.
/// </summary>
sealed class Driftwood : Song
{
    /// <summary>
    /// At 90 BPM, 24 bars of four beats last 64 seconds.
    /// </summary>
    public Driftwood() : base("Driftwood", 90, 24, swing: 0.12, humanizeMs: 5) { }

    protected override float TrimDb => -2.2f;

    /// <summary>
    /// Each chart has eight bars parted by bars lines, matching the eight-bar sections; two chords
    /// in one cell share that bar.
    /// </summary>
    const string ChartA = "Dmaj9 | Bm9 | Gmaj9 | A13sus4 A13 | Dmaj9 | F#m7 B7b9 | Em9 | A13sus4 A13";
    const string ChartB = "Gmaj9 | F#m7 | Em9 | Dmaj9 | Gmaj9 | F#m7 B7b9 | Em9 | A13sus4 A13";

    /// <summary>
    /// Each row is one bar and its lengths must add up to 16: the first is 4 + 2 + 2 + 6 + 2. A
    /// wrong sum would shift everything after it against the chords.
    /// </summary>
    const string TuneA =
        "_/4 F#5/2 A5/2 E5/6 D5/2 " +
        "C#5/4 D5/2 B4/10 " +
        "_/4 B4/2 D5/2 F#5/4 E5/2 D5/2 " +
        "E5/8 C#5/4 _/4 " +
        "_/4 F#5/2 A5/2 D6/6 C#6/2 " +
        "A5/6 F#5/2 D#5/4 F#5/4 " +
        "G5/6 F#5/2 E5/4 B4/4 " +
        "D5/4 E5/4 C#5/4 _/4";

    const string TuneB =
        "D6/8 B5/4 A5/4 " +
        "C#6/6 A5/2 E5/8 " +
        "G5/4 F#5/4 E5/4 D5/4 " +
        "F#5/12 _/4 " +
        "_/2 G5/2 A5/2 B5/2 D6/4 B5/4 " +
        "C#6/4 A5/4 D#6/4 C6/4 " +
        "B5/6 A5/2 G5/4 F#5/4 " +
        "E5/8 _/2 C#5/2 E5/2 A5/2";

    /// <summary>
    /// Keeps the outline of TuneA but fills its rests and long notes: the first bar enters after an
    /// eighth instead of a quarter.
    /// </summary>
    const string TuneA2 =
        "_/2 D5/2 F#5/2 A5/2 E5/4 D5/4 " +
        "C#5/2 D5/2 E5/2 F#5/2 B4/8 " +
        "_/4 B4/2 D5/2 F#5/2 A5/2 G5/2 F#5/2 " +
        "E5/6 G5/2 C#5/4 E5/4 " +
        "_/4 F#5/2 A5/2 D6/4 E6/2 C#6/2 " +
        "A5/4 F#5/4 D#5/2 F#5/2 A5/4 " +
        "G5/4 B5/4 F#5/4 E5/4 " +
        "D5/4 E5/2 F#5/2 C#5/6 _/2";

    protected override void Compose()
    {
        double beat = FramesPerBeat;
        var reverb = Mixer.Bus("hall", 0f, new Reverb(2.4f, 1.2f, 4500f, 20f));
        // One and a half beats is one second at 90 BPM; taking it from FramesPerBeat keeps the
        // echo in time if the tempo changes.
        var echo = Mixer.Bus("echo", -3f, new PingPongDelay((int)(1.5 * beat), 0.35f, 3000f, 350f));

        // The chorus rate comes to 90 / 60 / 4 = 0.375, one sweep for each four-beat bar.
        var pad = Mixer.Channel("pad", -4f)
            .Insert(new Chorus((float)(Bpm / 60 / 4), 14f, 3f, 0.6f))
            .Send(reverb, -8f);
        var pluck = Mixer.Channel("pluck", -8f, 0.3f).Send(echo, -6f).Send(reverb, -10f);
        var bass = Mixer.Channel("bass", -3f);
        var lead = Mixer.Channel("lead", -6f, -0.1f).Send(reverb, -6f).Send(echo, -13f);
        var kick = Mixer.Channel("kick", -6f);
        var snare = Mixer.Channel("snare", -5f, 0.08f).Send(reverb, -9f);
        var hats = Mixer.Channel("hats", 3f, -0.3f);
        var shaker = Mixer.Channel("shaker", -4f, 0.4f);
        var toms = Mixer.Channel("toms", -7f, -0.15f).Send(reverb, -10f);
        Mixer.Master.Add(new Saturator(2f, 0.3f));

        var warm = new WarmPad(1100f, 0.6f, 1.2f);
        var arp = new Pluck(500f, 2600f, 0.12f, 0.35f, 1.2f);
        // Square is 0 and Detune keeps its default of 0, so this bass runs just one saw over its
        // sub.
        var round = new SynthBass { Cutoff = 140f, EnvelopeHz = 500f, EnvelopeTime = 0.1f, Resonance = 0.8f, Square = 0f, Sub = 0.8f, Drive = 1.2f, Decay = 0.7f, Sustain = 0.7f, Release = 0.08f, Level = 0.36f };
        var whistle = new Lead
        {
            Square = 0.25f, Triangle = 0.6f, Sine = 0.4f, Breath = 0.05f, Cutoff = 1300f, EnvelopeHz = 1100f, EnvelopeTime = 0.25f,
            Attack = 0.03f, Decay = 0.5f, Sustain = 0.7f, Release = 0.25f, VibratoDelay = 0.35f, VibratoCents = 10f, GlideTime = 0.06f, Level = 0.36f,
        };
        var kickDrum = new Kick(110f, 52f, 0.03f, 0.24f, 0.08f, 1.3f, 0.45f);
        var brush = new Snare(210f, 0.04f, 0.2f, 4200f, 0.35f, 0.4f);
        var rim = new Rim();
        var hat = new Metal(0.025f, 0.08f, 7000f, 0.7f, 0.18f);
        var openHat = new Metal(0.14f, 0.3f, 7000f, 0.7f, 0.14f);
        var shake = new Shaker();
        var highTom = new Tom(196f);
        var lowTom = new Tom(131f);

        // The charts go in before the parts, because ChordAt further down reads them. The last
        // section reuses ChartA; its tune, arpeggio and hats carry the variation.
        Chart(0, ChartA);
        Chart(8, ChartB);
        Chart(16, ChartA);

        var padVoices = new VoiceLeader(52, 74);
        var arpVoices = new VoiceLeader(62, 81, 3);
        Hold(pad, warm, padVoices, 0, Bars, 0.7f);
        // The arpeggio grows with the form: its pattern goes from four to six to eight entries
        // while the last argument rises from 0.6 to 0.7.
        Arpeggio(pluck, arp, arpVoices, 0, 8, [0, 1, 2, 1], 2, 2, 0.6f);
        Arpeggio(pluck, arp, arpVoices, 8, 8, [0, 2, 1, 3, 2, 1], 2, 2, 0.65f);
        Arpeggio(pluck, arp, arpVoices, 16, 8, [0, 1, 2, 3, 2, 1, 2, 1], 2, 2, 0.7f);

        for (int bar = 0; bar < Bars; bar++)
        {
            // Comparing the chord at the first step with the one at step 8 finds the bars whose
            // harmony changes halfway.
            bool two = ChordAt(bar, 0) != ChordAt(bar, 8);
            // The order of the tests matters: a two-chord bar wins over its place in the phrase.
            // Bars 3, 7, 15, 19 and 23 all have two chords, so the fourth-bar line is played in
            // bar 11 alone.
            string line = two ? "R/6 _/2 R/4 5/2 A/2"
                : bar % 4 == 3 ? "R/6 5/2 8/4 7/2 A/2"
                : bar % 2 == 0 ? "R/6 _/2 R/2 5/4 _/2" : "R/6 5/2 8/4 5/4";
            Bass(bass, round, bar, 1, line, 38, 0.85f);
        }

        Line(lead, whistle, 0, 8, TuneA);
        Line(lead, whistle, 8, 8, TuneB, velocity: 0.9f);
        Line(lead, whistle, 16, 8, TuneA2);

        for (int bar = 0; bar < Bars; bar++)
        {
            int inSection = bar % 8;
            // Bars 8 to 15 are the B section; last is true in bars 7, 15 and 23.
            bool b = bar is >= 8 and < 16, last = inSection == 7, lastOfLoop = bar == Bars - 1;
            Drums(kick, kickDrum, bar, inSection % 2 == 0 ? "X.......x.x....." : "X.........x..o..");
            // The brushed snare belongs to B and the rim to the outer sections; the closing bar of
            // each section gets a busier ending.
            if (b) Drums(snare, brush, bar, last ? "....x..g....X.gg" : "....x..g....x...", 0.9f);
            else Drums(snare, rim, bar, last ? "....x.......x.gg" : "....x.......x...");
            Drums(hats, hat, bar, bar >= 16 ? "x.o.x.oox.o.x.o." : "x...x...x...x...");
            Drums(shaker, shake, bar, "o.g.o.g.o.g.o.g.");
            // Step 14 is the bar's last eighth. The closed hat is silent there in bars 7 and 15,
            // but plays along in bar 23.
            if (last) Hit(hats, openHat, bar, 14, 0.55f);
            // At the end of the loop a small tom run leads back to the top.
            if (lastOfLoop)
            {
                // The toms fall on steps 10, 12 and 14, an eighth apart, each louder than the one
                // before.
                Hit(toms, highTom, bar, 10, 0.55f);
                Hit(toms, highTom, bar, 12, 0.6f);
                Hit(toms, lowTom, bar, 14, 0.7f);
            }
        }
    }
}
