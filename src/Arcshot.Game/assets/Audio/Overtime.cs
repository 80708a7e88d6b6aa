/*
 * Writes a 32-bar loop onto the score that `Song` renders. `Song.Render` creates the renderer and
 * then calls `Compose`, which sets up buses, channels and instruments, lays down the chords, and
 * places comping, bass, lead and drums. The chords have to come before the comping and bass, since
 * both look up the harmony by position. Every placed sound takes the next seed from a counter in
 * `Song`, so reordering the calls changes which seeds later sounds get.
 */
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// Battle music: E minor funk-rock at 118 BPM. A clavinet chops sixteenths, a synth bass slaps
/// octaves and ghost notes, the drums push a syncopated kick under a hard backbeat with ghosted
/// snares and busy hats, and a square lead carries a riff-like tune. A (bars 1–8) is the riff, B
/// (9–16) turns to the relative major, C (17–24) is the chorus with saw chords and the lead up high, D (25–32) is a break for clav and bass that brings the lead back for the last bars. Tom fills
/// close every phrase.
/// </summary>
sealed class Overtime : Song
{
    /// <summary>
    /// 32 bars of four beats at 118 BPM last about 65.1 seconds. The swing puts each off-beat
    /// sixteenth 0.06 of a sixteenth late.
    /// </summary>
    public Overtime() : base("Overtime", 118, 32, swing: 0.06, humanizeMs: 3) { }

    /// <summary>
    /// `Render` applies this gain after the saturator added in `Compose`, so a change to channel
    /// levels or drive calls for a new measurement.
    /// </summary>
    protected override float TrimDb => -2.95f;

    const string ChartA = "Em7 | Em7 | Cmaj7 | D | Em7 | Em7 | Cmaj7 | B7";
    /// <summary>
    /// The last bar holds two chords, so B7sus4 sounds from step 0 and B7 from step 8. A symbol
    /// that `Chord` does not list throws.
    /// </summary>
    const string ChartB = "Am7 | D | Gmaj7 | Cmaj7 | Am7 | D | Cmaj7 | B7sus4 B7";
    const string ChartC = "Em | C | G | D | Em | C | D | B7";
    const string ChartD = "Cmaj7 | D | Bm7 | Em7 | Cmaj7 | D | B7sus4 | B7";

    /// <summary>
    /// Each string is one bar of 16 sixteenths, but only the total of 128 is checked, so a long bar
    /// balanced by a short one passes and shifts the notes between. The space at the end of each
    /// string matters: without it, "G5/2E5/6" reads as a single note of length 2, and the line
    /// comes up short and throws.
    /// </summary>
    const string TuneA =
        "E5/2 _/2 G5/2 A5/2 B5/4 A5/2 G5/2 " +
        "E5/6 D5/2 E5/8 " +
        "_/2 E5/2 G5/2 B5/2 C6/4 B5/2 G5/2 " +
        "A5/8 F#5/4 D5/4 " +
        "E5/2 _/2 G5/2 A5/2 B5/4 D6/2 B5/2 " +
        "A5/4 G5/4 E5/8 " +
        "_/2 G5/2 E5/2 G5/2 B5/4 C6/4 " +
        "B5/4 A5/4 F#5/4 D#5/4";

    const string TuneB =
        "C6/6 B5/2 A5/4 E5/4 " +
        "F#5/6 E5/2 D5/8 " +
        "B5/6 A5/2 G5/4 D5/4 " +
        "E5/12 _/4 " +
        "C6/4 E6/4 D6/2 C6/2 A5/4 " +
        "D6/4 C6/2 A5/2 F#5/8 " +
        "G5/4 E5/4 B5/4 G5/4 " +
        "E5/8 D#5/8";

    /// <summary>
    /// The accents raise a note from 0.8 to 1, marking the start of the first, third and fifth
    /// bars.
    /// </summary>
    const string TuneC =
        "B5/4! G5/2 B5/2 E6/4 D6/4 " +
        "C6/6 B5/2 G5/8 " +
        "D6/4! B5/2 D6/2 G6/4 F#6/4 " +
        "F#6/6 E6/2 D6/8 " +
        "B5/4! G5/2 B5/2 E6/4 G6/4 " +
        "E6/6 D6/2 C6/8 " +
        "D6/4 A5/2 D6/2 F#6/4 E6/4 " +
        "D#6/8 B5/4 F#5/4";

    /// <summary>
    /// The rests hold the time: the lead first enters at step 40, halfway through the third bar of
    /// the section.
    /// </summary>
    const string TuneD =
        "_/16 " +
        "_/16 " +
        "_/8 D5/2 F#5/2 A5/2 B5/2 " +
        "G5/8 E5/8 " +
        "_/4 E5/2 G5/2 B5/4 C6/4 " +
        "A5/8 D6/4 A5/4 " +
        "E6/8 B5/8 " +
        "D#6/8 _/8";

    protected override void Compose()
    {
        var reverb = Mixer.Bus("room", 0f, new Reverb(1.2f, 0.8f, 6500f, 8f));

        var clav = Mixer.Channel("clav", -2f, -0.3f).Insert(new StereoFilter(Biquad.HighPass(180f, 0.7f))).Send(reverb, -12f);
        var chords = Mixer.Channel("chords", -7f, 0.1f).Send(reverb, -9f);
        var bass = Mixer.Channel("bass", -2f);
        var lead = Mixer.Channel("lead", -6f, 0.15f).Send(reverb, -9f);
        var kick = Mixer.Channel("kick", -6.5f);
        var snare = Mixer.Channel("snare", -5f, 0.05f).Send(reverb, -9f);
        var hats = Mixer.Channel("hats", 0f, 0.3f);
        var cymbals = Mixer.Channel("cymbals", -8f, -0.25f);
        var toms = Mixer.Channel("toms", -10f, -0.1f).Send(reverb, -10f);
        // `Render` adds its high-pass, trim and limiter once `Compose` returns, so the saturator
        // works on the untrimmed mix.
        Mixer.Master.Add(new Saturator(3f, 0.35f));

        var clavinet = new Clav();
        var saws = new SawStack(1700f, 2500f, 0.2f, 0.1f, 0.8f);
        var slap = new SynthBass { Cutoff = 260f, EnvelopeHz = 2400f, EnvelopeTime = 0.05f, Resonance = 1.6f, Square = 0.3f, Sub = 0.5f, Drive = 1.8f, Decay = 0.25f, Sustain = 0.45f, Release = 0.03f, Level = 0.34f };
        var square = new Lead
        {
            Square = 0.8f, SubSquare = 0.25f, Width = 0.38f, Cutoff = 1600f, EnvelopeHz = 2200f, EnvelopeTime = 0.15f, Resonance = 1f,
            Attack = 0.005f, Decay = 0.3f, Sustain = 0.65f, Release = 0.1f, VibratoDelay = 0.2f, VibratoCents = 16f, GlideTime = 0.03f, Level = 0.28f,
        };
        var kickDrum = new Kick(140f, 55f, 0.03f, 0.26f, 0.4f, 1.7f, 0.45f);
        var snareDrum = new Snare(200f, 0.06f, 0.16f, 8000f, 0.6f, 0.35f);
        var closedHat = new Metal(0.028f, 0.08f, 7500f, 0.5f, 0.24f);
        var openHat = new Metal(0.15f, 0.3f, 7000f, 0.55f, 0.2f);
        var crash = new Metal(0.8f, 1.9f, 4200f, 0.75f, 0.24f);
        // Ordered from high to low; the fill below relies on these positions.
        Tom[] tomSet = [new Tom(240f), new Tom(180f), new Tom(130f)];

        // Four charts of eight bars cover the whole loop. `ChordAt` fails if it is asked before
        // any chord is set.
        Chart(0, ChartA);
        Chart(8, ChartB);
        Chart(16, ChartC);
        Chart(24, ChartD);

        var clavVoices = new VoiceLeader(57, 76, 3);
        var chordVoices = new VoiceLeader(55, 76);
        // One bar, with strikes on steps 0, 2, 3, 6, 10, 11 and 14. It ends in a space so that
        // repeated copies join cleanly, and the number of copies must equal the number of bars
        // given to `Comp`, or the length check throws.
        const string Chop = "c/1. _/1 c/1. c/1. _/2 c/1. _/1 _/2 c/1. c/1. _/2 c/1. _/1 ";
        const string ChopSparse = "c/2. _/2 _/2 c/1. c/1. _/4 c/2. _/2 ";
        Comp(clav, clavinet, clavVoices, 0, 16, string.Concat(Enumerable.Repeat(Chop, 16)), 0.85f);
        Comp(clav, clavinet, clavVoices, 16, 8, string.Concat(Enumerable.Repeat(ChopSparse, 8)), 0.8f);
        Comp(clav, clavinet, clavVoices, 24, 8, string.Concat(Enumerable.Repeat(Chop, 8)), 0.9f);
        // The saw chords play only in the chorus, on steps 0, 6 and 12 of each bar.
        Comp(chords, saws, chordVoices, 16, 8, string.Concat(Enumerable.Repeat("c/6 c/6 c/4 ", 8)), 0.8f);

        for (int bar = 0; bar < Bars; bar++)
        {
            // The phrase end is tested first, so bar 15 takes the closing line although it has two
            // chords.
            bool lastOfPhrase = bar % 8 == 7, two = ChordAt(bar, 0) != ChordAt(bar, 8);
            string line = lastOfPhrase ? "R/3 8/1. R/2 b7/2 5/2 4/2 b3/2 A/2"
                : two ? "R/3 8/1. R/2. R/2 R/3 8/1. R/2 A/2"
                : bar % 2 == 0 ? "R/3 8/1. _/2 R/1? R/2. 8/2. b7/1. 8/1. R/2 5/1."
                : "R/3 8/1. R/2. R/1? 5/3 b7/2 8/2 _/2";
            // Roots lie between 28 and 39, so E sits at the very bottom. In bar 7 the closing `A`
            // looks ahead to Am7, whose root is 33, and plays 32. Passing one bar at a time makes
            // the length check cover each bar.
            Bass(bass, slap, bar, 1, line, 28, 0.9f);
        }

        // The tunes are written an octave above where they sound: E5 is 76 and plays as 64.
        Line(lead, square, 0, 8, TuneA, transpose: -12, velocity: 0.9f);
        Line(lead, square, 8, 8, TuneB, transpose: -12, velocity: 0.85f);
        Line(lead, square, 16, 8, TuneC, transpose: -12);
        Line(lead, square, 24, 8, TuneD, transpose: -12, velocity: 0.9f);

        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / 8, inSection = bar % 8;
            bool last = inSection == 7;
            if (inSection == 0) Hit(cymbals, crash, bar, 0, section == 2 ? 1f : 0.75f);
            Drums(kick, kickDrum, bar, last ? "X..x..X...X....." : inSection % 2 == 0 ? "X..x..X...X..x.." : "X.....X.x.X.....");
            Drums(snare, snareDrum, bar, last ? "....X..g.g..X..." : "....X..g.g..X..g");
            // Both patterns leave steps 14 and 15 empty, which makes room for the open hat on 14.
            string hatsBar = section == 2 ? "xoxoxoxoxoxoxo.." : "xoxoXoxoxoxoXo..";
            // In a phrase's last bar the closed hat stops after step 11, and the open hat is left
            // out too, clearing the last beat for the fill.
            Drums(hats, closedHat, bar, last ? hatsBar[..12] + "...." : hatsBar, 0.85f);
            if (!last) Hit(hats, openHat, bar, 14, 0.6f);
            if (last)
            {
                // The fill: snare and toms down the kit through the last beat.
                Drums(snare, snareDrum, bar, "............xg..", 0.8f);
                // The toms take the last three sixteenths, each louder than the one before,
                // leading into the crash that opens the next section.
                Hit(toms, tomSet[0], bar, 13, 0.8f);
                Hit(toms, tomSet[1], bar, 14, 0.85f);
                Hit(toms, tomSet[2], bar, 15, 0.95f);
            }
        }
    }
}
