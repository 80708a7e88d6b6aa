/*
 * Writes a 24-bar loop onto the score while `Song.Render` runs. `Compose` builds the mixer and
 * instruments first, then sets the chords, which the keys and bass look up by position, and then
 * places keys, bass, lead and drums. Last it scatters crackle over the whole loop from its own
 * fixed random sequence. The comping strings are written to match the chord changes in the charts,
 * so the two must be edited together.
 */
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// Menu music: a lazy lo-fi groove in F major at 86 BPM, swung sixteenths. Tine piano on a
/// ii–V-laden progression, a round sub bass, a breathy soft lead, dusty drums and record crackle.
/// A (bars 1–8) states the tune, B (9–16) moves to the subdominant with a longer-breathed line,
/// A' (17–24) returns with the tune varied and busier drums, turning round into the start.
/// </summary>
sealed class PorchLight : Song
{
    /// <summary>
    /// 24 bars at 86 BPM last about 67 seconds. Swing of 0.2 places the second sixteenth of each
    /// pair at 1.2 instead of 1.
    /// </summary>
    public PorchLight() : base("Porch Light", 86, 24, swing: 0.2, humanizeMs: 6) { }

    protected override float TrimDb => -7.45f;

    /// <summary>
    /// Bars with two chords change at step 8. This chart serves both the first and the last
    /// section.
    /// </summary>
    const string ChartA = "Fmaj9 | Em7 A7b9 | Dm9 | Cm7 F7 | Bbmaj9 | Bbm6 | Am7 D7b9 | Gm9 C13";
    const string ChartB = "Bbmaj9 | Am7 | Gm9 | Fmaj9 | Bbmaj9 | Am7 D7b9 | Gm9 | C13sus4 C13";

    const string TuneA =
        "_/2 A4/2 C5/2 E5/4 D5/2 C5/4 " +
        "_/2 G4/2 B4/2 D5/2 C#5/4 Bb4/2 A4/2 " +
        "F5/6 E5/2 D5/4 A4/4 " +
        "_/4 Eb5/2 D5/2 C5/4 A4/4 " +
        "_/2 D5/2 F5/2 A5/4 G5/2 F5/4 " +
        "_/2 Db5/2 F5/2 G5/6 F5/4 " +
        "E5/4 C5/2 A4/2 _/2 F#4/2 A4/2 C5/2 " +
        "Bb4/4 A4/2 G4/2 E5/6 _/2";

    const string TuneB =
        "C6/8 A5/4 F5/4 " +
        "G5/8 E5/4 C5/4 " +
        "A5/6 Bb5/2 A5/4 F5/4 " +
        "E5/12 _/4 " +
        "D5/4 F5/4 A5/4 C6/4 " +
        "C6/4 A5/4 F#5/4 Eb5/4 " +
        "D5/6 F5/2 Bb5/4 A5/4 " +
        "G5/8 E5/4 _/4";

    /// <summary>
    /// Played over the same chords as the first tune, so its notes have to fit `ChartA` as well.
    /// </summary>
    const string TuneA2 =
        "_/2 A4/2 C5/2 E5/2 G5/2 E5/2 D5/2 C5/2 " +
        "_/2 G4/2 B4/2 D5/2 E5/2 C#5/2 Bb4/2 A4/2 " +
        "F5/4 E5/2 F5/2 A5/4 D5/4 " +
        "C5/2 Eb5/2 G5/2 Bb5/2 A5/4 F5/4 " +
        "_/2 D5/2 F5/2 A5/4 G5/2 F5/4 " +
        "_/2 Db5/2 F5/2 G5/2 Bb5/4 G5/2 F5/2 " +
        "E5/4 C5/2 A4/2 F#5/2 A5/2 F#5/2 D5/2 " +
        "G4/4 A4/2 Bb4/2 E5/6 _/2";

    protected override void Compose()
    {
        double beat = FramesPerBeat;
        var reverb = Mixer.Bus("room", 0f, new Reverb(1.8f, 1f, 5000f, 15f));
        // The delay is three quarters of a beat, or three sixteenths: about 0.52 seconds at this
        // tempo.
        var echo = Mixer.Bus("echo", -2f, new PingPongDelay((int)(0.75 * beat), 0.32f, 3500f, 300f));

        // The chorus's first argument is half the beats per second, 86 / 60 / 2 = 0.717, so it
        // follows the tempo.
        var keys = Mixer.Channel("keys", -3f, -0.1f)
            .Insert(new StereoFilter(Biquad.LowPass(4800f, 0.7f)))
            .Insert(new Chorus((float)(Bpm / 60 / 2), 9f, 2.5f, 0.7f))
            .Send(reverb, -9f);
        var bass = Mixer.Channel("bass", -2f);
        var lead = Mixer.Channel("lead", -5f, 0.15f).Send(reverb, -7f).Send(echo, -12f);
        var kick = Mixer.Channel("kick", -3f);
        var snare = Mixer.Channel("snare", -3f, 0.05f).Send(reverb, -10f);
        var hats = Mixer.Channel("hats", 6f, 0.25f);
        var shaker = Mixer.Channel("shaker", -4f, -0.35f);
        var vinyl = Mixer.Channel("vinyl", -16f);
        Mixer.Master.Add(new Saturator(3f, 0.4f));

        var piano = new ElectricPiano(0.85f, 5f);
        var sub = new SubBass();
        // Only triangle, sine and breath are set; the saw and square layers stay at 0 and are
        // skipped.
        var flute = new Lead
        {
            Triangle = 0.7f, Sine = 0.5f, Breath = 0.09f, Cutoff = 1500f, EnvelopeHz = 900f, EnvelopeTime = 0.3f,
            Attack = 0.035f, Decay = 0.6f, Sustain = 0.75f, Release = 0.22f, VibratoDelay = 0.3f, VibratoCents = 14f, Level = 0.4f,
        };
        var kickDrum = new Kick(120f, 50f, 0.03f, 0.26f, 0.12f, 1.6f, 0.5f);
        var snareDrum = new Snare(195f, 0.05f, 0.16f, 5200f, 0.55f, 0.4f);
        var rim = new Rim();
        var hat = new Metal(0.03f, 0.1f, 6500f, 0.6f, 0.22f);
        var openHat = new Metal(0.16f, 0.35f, 6500f, 0.6f, 0.16f);
        var shakerDrum = new Shaker();
        var crackle = new Crackle();

        Chart(0, ChartA);
        Chart(8, ChartB);
        Chart(16, ChartA);

        var leader = new VoiceLeader(50, 72);
        // The second, fourth, seventh and eighth bars use `c/6 c/2. c/8`, striking on step 8
        // exactly where `ChartA` changes chord. Moving a change in the chart without moving its
        // strike would leave the new chord unheard until the next one.
        const string CompA = "c/10 c/6 c/6 c/2. c/8 c/10 c/6 c/6 c/2. c/8 c/10 c/6 c/10 c/6 c/6 c/2. c/8 c/6 c/2. c/8";
        const string CompB = "c/14 c/2. c/8 c/8 c/10 c/6 c/16 c/10 c/6 c/6 c/2. c/8 c/10 c/6 c/8 c/8";
        // The last argument rolls each chord upwards by 12 ms a note, so the fourth note starts 36
        // ms after the lowest.
        Comp(keys, piano, leader, 0, 8, CompA, 0.75f, 12);
        Comp(keys, piano, leader, 8, 8, CompB, 0.7f, 14);
        Comp(keys, piano, leader, 16, 8, CompA, 0.8f, 12);

        for (int bar = 0; bar < Bars; bar++)
        {
            bool two = ChordAt(bar, 0) != ChordAt(bar, 8);
            // In a two-chord bar the second `R` falls on step 8 and so takes the new chord's root.
            // In bar 0 the root F is 41, `5-` is the fifth an octave down at 36, and `A` plays 39,
            // a semitone under the E at 40 that follows.
            Bass(bass, sub, bar, 1, two ? "R/6 _/2 R/6 A/2" : bar % 2 == 0 ? "R/10 _/2 5-/2 A/2" : "R/7 _/1 R/2. 5/4 8/2", 31, 0.85f);
        }

        Line(lead, flute, 0, 8, TuneA);
        Line(lead, flute, 8, 8, TuneB, velocity: 0.9f);
        Line(lead, flute, 16, 8, TuneA2);

        for (int bar = 0; bar < Bars; bar++)
        {
            int inSection = bar % 8;
            bool b = bar is >= 8 and < 16, last = inSection == 7;
            Drums(kick, kickDrum, bar, inSection % 2 == 0 ? "X.........x....." : "X......x..x...o.");
            // The middle section swaps the snare for the rim on the same channel, so level and
            // reverb carry over.
            if (b) Drums(snare, rim, bar, "....x.......x..g");
            else Drums(snare, snareDrum, bar, last ? "....X.....g.X.gg" : "....X.......X...");
            // The plain pattern hits only even steps, which swing does not move. The last section
            // adds soft hits on steps 3 and 11, which come late.
            Drums(hats, hat, bar, bar >= 16 ? "x.oox.o.x.oox.o." : "x.o.x.o.x.o.x.o.");
            if (last) Hit(hats, openHat, bar, 14, 0.6f);
            if (b) Drums(shaker, shakerDrum, bar, "gogogogogogogogo");
        }

        // A fixed seed gives the same crackle on each render.
        var rng = new WhiteNoise(0xC0FFEE);
        // About three crackles per second, 201 in all.
        for (int i = 0; i < Seconds * 3; i++)
        {
            // A position in sixteenths over the whole loop, split below into bar and step: 100.5
            // becomes bar 6, step 4.5.
            double at = rng.NextUnit() * Bars * 16;
            // Multiplying two draws favours quiet crackles: two draws of 0.5 give 0.2 + 0.8 * 0.25
            // = 0.4.
            Hit(vinyl, crackle, (int)(at / 16), at % 16, 0.2f + 0.8f * rng.NextUnit() * rng.NextUnit());
        }
    }
}
