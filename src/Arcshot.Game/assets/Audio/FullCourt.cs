/*
 * Writes one looping track as text: chord charts, tunes and drum step strings that the helpers
 * inherited from Song turn into notes. Compose first builds the mixer, buses before the channels
 * that send to them, then the instruments, then the chords, and last the parts that play over
 * them. Sections sit at fixed bar offsets 0, 8, 16 and 24, repeated in the charts, the part calls
 * and the drum loop, so moving one means moving it everywhere. A song keeps what it composed, so
 * GameAudio builds a fresh FullCourt for each streamed render.
 */
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// Battle music: a driving A minor electro track at 124 BPM. Four-on-the-floor kick and claps, a
/// pumping octave bass in eighths, a sixteenth-note pluck arpeggio, wide saw chords that duck under
/// the kick, and a bright lead. A (bars 1–8) sets the groove on i–VI–III–VII, B (9–16) climbs to the
/// dominant, C (17–24) is the hook an octave up with the full band, D (25–32) is a bridge that builds
/// with a riser and a snare roll back into the top. Every phrase ends in a fill.
/// </summary>
sealed class FullCourt : Song
{
    /// <summary>
    /// The 32 must equal the four eight-bar sections laid out in Compose; at 124 BPM they come to
    /// about 61.9 seconds.
    /// </summary>
    public FullCourt() : base("Full Court", 124, 32, humanizeMs: 2) { }

    protected override float TrimDb => -3.0f;

    const string ChartA = "Am | F | C | G | Am | F | C | G";
    /// <summary>
    /// E7sus4 holds back the G# for a bar, so the plain E7 that follows pulls harder into the Am
    /// opening ChartC.
    /// </summary>
    const string ChartB = "F | G | Am | Am | F | G | E7sus4 | E7";
    const string ChartC = "Am | F | C | G | Am | F | G | E7";
    const string ChartD = "F | G | Em7 | Am | F | G | Esus4 | E";

    /// <summary>
    /// The number after each slash counts sixteenths, and each row fills one bar: 3+3+2+2+2+2+2 =
    /// 16 in the first. A row that misses 16 shifts everything after it against the chords.
    /// </summary>
    const string TuneA =
        "A4/3 C5/3 E5/2 D5/2 C5/2 B4/2 C5/2 " +
        "A4/6 _/2 F4/2 A4/2 C5/4 " +
        "E5/3 G5/3 E5/2 D5/2 C5/2 D5/4 " +
        "B4/8 _/4 G4/2 B4/2 " +
        "A4/3 C5/3 E5/2 A5/4 G5/2 E5/2 " +
        "F5/6 E5/2 C5/4 A4/4 " +
        "G4/3 C5/3 E5/2 G5/4 E5/4 " +
        "D5/8 B4/4 _/4";

    const string TuneB =
        "C5/4 A4/4 C5/2 D5/2 C5/4 " +
        "B4/4 G4/4 B4/2 D5/2 B4/4 " +
        "C5/4 A4/4 E5/8 " +
        "_/8 E5/2 D5/2 C5/2 B4/2 " +
        "A4/4 C5/4 F5/4 E5/4 " +
        "D5/4 B4/4 G5/4 F5/4 " +
        "E5/8 A5/4 B5/4 " +
        "G#5/8 B5/4 _/4";

    const string TuneC =
        "E6/4! D6/2 C6/2 B5/4 C6/4 " +
        "A5/6 G5/2 A5/4 C6/4 " +
        "G5/4! E5/2 G5/2 C6/4 B5/4 " +
        "B5/6 A5/2 G5/8 " +
        "E6/4! D6/2 C6/2 B5/4 C6/4 " +
        "A5/4 C6/4 F6/4 E6/4 " +
        "D6/4 B5/4 G5/4 D6/4 " +
        "E6/4 D6/4 B5/4 G#5/4";

    /// <summary>
    /// Written an octave above where it sounds, since its Line call transposes by -12: the opening
    /// C6 is heard as C5.
    /// </summary>
    const string TuneD =
        "C6/12 A5/4 " +
        "B5/12 D6/4 " +
        "G5/8 E5/4 D5/4 " +
        "E5/16 " +
        "F5/8 A5/4 C6/4 " +
        "B5/8 D6/4 G5/4 " +
        "A5/16 " +
        "G#5/8 _/8";

    protected override void Compose()
    {
        double beat = FramesPerBeat;
        var reverb = Mixer.Bus("room", 0f, new Reverb(1.4f, 0.9f, 6000f, 10f));
        // Three quarters of a beat is three sixteenths, about 0.36 seconds at 124 BPM, so the
        // repeats land on the grid but between the beats.
        var echo = Mixer.Bus("echo", -4f, new PingPongDelay((int)(0.75 * beat), 0.3f, 4500f, 400f));

        // Chords, arp and bass each get a Pump; the lead has none, so the tune stays level while
        // the backing dips.
        var chords = Mixer.Channel("chords", -4f).Insert(Pump(0.55f)).Send(reverb, -10f);
        var arp = Mixer.Channel("arp", -9f, -0.25f).Insert(Pump(0.35f, 0.4)).Send(echo, -8f);
        var bass = Mixer.Channel("bass", -2f).Insert(Pump(0.3f, 0.3));
        var lead = Mixer.Channel("lead", -3f, 0.1f).Send(reverb, -9f).Send(echo, -12f);
        var kick = Mixer.Channel("kick", -6f);
        var clap = Mixer.Channel("clap", -5f, 0.05f).Send(reverb, -8f);
        var snare = Mixer.Channel("snare", -6f, -0.05f).Send(reverb, -10f);
        var hats = Mixer.Channel("hats", 0f, 0.3f);
        var cymbals = Mixer.Channel("cymbals", -8f, -0.2f);
        var toms = Mixer.Channel("toms", -10f, 0.1f).Send(reverb, -10f);
        var fx = Mixer.Channel("fx", -14f);
        Mixer.Master.Add(new Saturator(2.5f, 0.35f));

        var saws = new SawStack(1400f, 3000f, 0.3f, 0.12f, 0.7f);
        var pluck = new Pluck(400f, 4200f, 0.07f, 0.18f, 2f);
        var octaveBass = new SynthBass { Cutoff = 220f, EnvelopeHz = 1600f, EnvelopeTime = 0.07f, Resonance = 1.3f, Square = 0.4f, Sub = 0.55f, Drive = 1.6f, Decay = 0.3f, Sustain = 0.5f, Release = 0.03f, Level = 0.34f };
        var bright = new Lead
        {
            Saw = 0.7f, Square = 0.35f, Detune = 0.005f, Cutoff = 1800f, EnvelopeHz = 2600f, EnvelopeTime = 0.18f, Resonance = 1.1f,
            Attack = 0.006f, Decay = 0.35f, Sustain = 0.7f, Release = 0.12f, VibratoDelay = 0.22f, VibratoCents = 14f, GlideTime = 0.04f, Level = 0.3f,
        };
        var kickDrum = new Kick(160f, 50f, 0.035f, 0.3f, 0.35f, 1.8f, 0.45f);
        var clapDrum = new Clap(1250f, 0.1f);
        var snareDrum = new Snare(190f, 0.05f, 0.14f, 7500f, 0.5f, 0.3f);
        var closedHat = new Metal(0.03f, 0.09f, 7500f, 0.5f, 0.24f);
        var openHat = new Metal(0.12f, 0.28f, 7000f, 0.55f, 0.2f);
        var crash = new Metal(0.7f, 1.8f, 4500f, 0.75f, 0.22f);
        // Eight beats, about 3.87 seconds: started at bar 30, it ends just as the loop returns to
        // the top.
        var riser = new Riser((float)(8 * 60 / Bpm), 350f, 9000f);
        Tom[] tomSet = [new Tom(220f), new Tom(165f), new Tom(123f)];

        // The chord, arpeggio and bass calls below name bars but no chords, so the charts have to
        // be in place first.
        Chart(0, ChartA);
        Chart(8, ChartB);
        Chart(16, ChartC);
        Chart(24, ChartD);

        var chordVoices = new VoiceLeader(55, 76);
        var arpVoices = new VoiceLeader(64, 84, 3);
        const string Stabs = "c/3 c/3 c/4 c/3 c/3";
        // One five-stab bar (3+3+4+3+3 = 16) is repeated for eight bars. The added space keeps the
        // last token of one copy from running into the first of the next. Bars 0 to 7 have no
        // chord part, which leaves the opening to arpeggio, bass, lead and drums.
        Comp(chords, saws, chordVoices, 8, 8, string.Concat(Enumerable.Repeat(Stabs + " ", 8)), 0.8f);
        Hold(chords, saws, chordVoices, 16, 8, 0.85f);
        Hold(chords, saws, chordVoices, 24, 8, 0.7f);
        Arpeggio(arp, pluck, arpVoices, 0, 16, [0, 1, 2, 1, 3, 2, 1, 2], 1, 1, 0.7f);
        Arpeggio(arp, pluck, arpVoices, 16, 8, [0, 1, 2, 3, 4, 3, 2, 1], 1, 1, 0.8f);
        // The step goes from 1 to 2 here, so the bridge has eight arpeggio notes a bar where the
        // other sections have sixteen.
        Arpeggio(arp, pluck, arpVoices, 24, 8, [0, 2, 1, 3], 2, 2, 0.65f);

        for (int bar = 0; bar < Bars; bar++)
        {
            bool lastOfPhrase = bar % 8 == 7;
            // The phrase-end test comes first, so bars 7, 15, 23 and 31 get the walking fill. Bars
            // 24 to 29 take the sparser bridge line, and bar 30 falls through to the driving
            // eighths to help the build.
            string line = lastOfPhrase ? "R/2. 8/2. R/2. 8/2. R/2 b7/2 5/2 A/2"
                : bar >= 24 && bar < 30 ? "R/4 R/2. 8/2. R/4 R/2. 5/2."
                : "R/2. R/2. 8/2. R/2. R/2. R/2. 8/2. R/2.";
            Bass(bass, octaveBass, bar, 1, line, 33, 0.9f);
        }

        Line(lead, bright, 0, 8, TuneA, velocity: 0.85f);
        Line(lead, bright, 8, 8, TuneB, velocity: 0.85f);
        Line(lead, bright, 16, 8, TuneC, velocity: 0.8f);
        Line(lead, bright, 24, 8, TuneD, transpose: -12, velocity: 0.9f);

        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / 8, inSection = bar % 8;
            bool last = inSection == 7, bridge = section == 3;
            if (inSection == 0) Hit(cymbals, crash, bar, 0, section == 2 ? 1f : 0.8f);

            if (bridge && inSection >= 6)
            {
                // The build: kick on every beat under a snare roll that doubles its pace.
                Drums(kick, kickDrum, bar, "X...X...X...X...");
                // Hits close up from four steps apart to two, then to one, giving 6 hits in bar 30
                // and 12 in bar 31.
                Drums(snare, snareDrum, bar, inSection == 6 ? "o...o...o.o.o.o." : "o.o.o.o.oooooooo");
                if (inSection == 6) Hit(fx, riser, bar, 0, 1f);
                // Skips the claps, hats and tom run, so the last phrase ends on the snare roll
                // instead of the usual fill.
                continue;
            }
            Drums(kick, kickDrum, bar, last ? "X...X...X...X.x." : "X...X...X...X...");
            Drums(clap, clapDrum, bar, "....X.......X...");
            // The hook fills all sixteen steps; elsewhere the closed hat plays eighths, and the
            // open hat below marks the off-beats at steps 2, 6, 10 and 14.
            Drums(hats, closedHat, bar, section == 2 ? "xoxoxoxoxoxoxoxo" : "x.x.x.x.x.x.x.x.", 0.8f);
            Drums(hats, openHat, bar, "..x...x...x...x.", 0.7f);
            if (last)
            {
                // A tom run down the kit over the last beats of the phrase.
                Drums(snare, snareDrum, bar, "........x.g.....", 0.9f);
                Hit(toms, tomSet[0], bar, 12, 0.8f);
                Hit(toms, tomSet[1], bar, 13, 0.8f);
                Hit(toms, tomSet[1], bar, 14, 0.85f);
                Hit(toms, tomSet[2], bar, 15, 0.9f);
            }
        }
    }
}
