/*
 * Starts the game's audio rendering, times how soon it becomes usable and waits for every clip
 * before measuring them in parallel, one row per clip. One sequential pass over the rows then
 * prints the table, collects broken rules in a list and writes the WAV files, so a clip that
 * breaks a rule can still be listened to. The music's mean loudness is taken before that pass,
 * because each track is judged against it. The exit code is 0 when the list stays empty, 1 for a
 * broken rule or a failed render, and 2 for wrong arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Audio.Synthesis;
using Script.Assets.Audio;

// Renders every game clip, writes each as a WAV file and checks it against the audio rules:
// music at least 60 s long, looping without a jump (the step from its last frame to its first no
// larger than its usual sample step), every track within 1.5 LU of the music's mean loudness
// (BS.1770, gated); everything stereo at 44.1 kHz with its true peak (4x oversampled) at or under
// -1 dBTP and no DC; effects short and starting and ending on silence. Exits 1 when a rule breaks.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default above reaches other threads; this one covers the main thread, whose interpolated
// strings would otherwise print a decimal comma in some locales.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

bool mix = args.Contains("--mix");
var rest = args.Where(a => a != "--mix").ToArray();
if (rest.Length != 1 || rest[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Arcshot.AudioCheck [--mix] <output folder>");
    Console.WriteLine("  --mix  also print each music channel's loudness against its track's (render times then include the metering)");
    // A single argument that gets here asked for help, which is a success; none or several is
    // misuse.
    return rest.Length == 1 ? 0 : 2;
}
string folder = Path.GetFullPath(rest[0]);
Directory.CreateDirectory(folder);

const double MaxTruePeakDb = -1.0, MaxDeviationLu = 1.5, TargetLufs = -16.0, MaxDc = 1e-3, MaxEdge = 1e-3;
const float MinMusicSeconds = 60f, MaxEffectSeconds = 1.5f;

// One clock runs through all three figures, so each is the time since just before the start, not
// since the previous figure.
var clock = Stopwatch.StartNew();
var audio = GameAudio.Start(meterChannels: mix);
double startMs = clock.Elapsed.TotalMilliseconds;
var first = audio.MenuTracks[0];
// Counted in frames, so 88200 at 44.1 kHz. The wait also ends when the track completes, or a track
// shorter than this would hang it.
int twoSeconds = 2 * first.SampleRate;
while (first.ReadyFrames < twoSeconds && !first.Completion.IsCompleted) Thread.Sleep(1);
double firstMs = clock.Elapsed.TotalMilliseconds;
try
{
    audio.Completion.Wait();
}
catch (AggregateException e)
{
    Console.Error.WriteLine($"rendering failed: {e.InnerException}");
    return 1;
}
double totalMs = clock.Elapsed.TotalMilliseconds;

// The set is told by position alone: Paths must list menu tracks, then battle tracks, then
// effects, with RenderTimes in the same order. With 2 menu and 3 battle tracks, indices 0 to 4 are
// music and 5 is the first effect.
var rows = audio.Paths.Select((p, i) => (Set: i < audio.MenuTracks.Length + audio.BattleTracks.Length ? "music" : "sfx", p.Path, p.Clip, Time: audio.RenderTimes[i])).ToList();

// AsOrdered keeps the rows in path order, which the table and the pairing with the channel
// loudness below depend on.
var measured = rows.AsParallel().AsOrdered().Select(r =>
{
    var c = r.Clip;
    bool music = r.Set == "music";
    // Edge takes the largest of four samples: left and right of the first frame, then of the last,
    // as the samples are interleaved stereo.
    return new
    {
        r.Set, r.Path, Clip = c, r.Time,
        SamplePeak = Dsp.GainToDb(c.ToFloats().Max(MathF.Abs)),
        TruePeak = TruePeakMeter.MeasureDb(c),
        Lufs = LoudnessMeter.Measure(c),
        Seam = SignalStats.SeamJump(c),
        Median = SignalStats.StepPercentile(c, 0.5),
        P99 = SignalStats.StepPercentile(c, 0.99),
        Edge = Math.Max(Math.Max(Math.Abs(c.Sample(0)), Math.Abs(c.Sample(1))), Math.Max(Math.Abs(c.Sample(c.Pcm.Length - 1)), Math.Abs(c.Sample(c.Pcm.Length - 2)))),
        Dc = SignalStats.DcOffset(c),
        Bands = SignalStats.BandShares(c, 60f, 250f, 2000f, 6000f),
    };
}).ToList();

var musicLufs = measured.Where(m => m.Set == "music").Select(m => m.Lufs).ToList();
// A plain average of the LUFS figures: -15 and -17 give -16. It throws when there is no music.
double mean = musicLufs.Average();
var failures = new List<string>();

Console.WriteLine($"{"clip",-21} {"name",-20} {"dur s",6} {"peak",6} {"dBTP",6} {"LUFS",6} {"dLU",5} {"seam",7} {"median",7} {"p99",7} {"ms",5}  bands <60/250/2k/6k/> %");
foreach (var m in measured)
{
    bool music = m.Set == "music";
    // NaN marks an effect as having no deviation, which Fmt prints as a dash.
    double deviation = music ? m.Lufs - mean : double.NaN;
    string bands = string.Join("/", m.Bands.Select(b => (b * 100).ToString("0", CultureInfo.InvariantCulture)));
    Console.WriteLine($"{m.Path,-21} {Truncate(m.Clip.Name, 20),-20} {m.Clip.Length,6:0.00} {m.SamplePeak,6:0.00} {m.TruePeak,6:0.00} {Fmt(m.Lufs),6} {Fmt(deviation, "+0.00;-0.00;0.00"),5} " +
                      $"{(music ? m.Seam.ToString("0.0000", CultureInfo.InvariantCulture) : "-"),7} {(music ? m.Median.ToString("0.0000", CultureInfo.InvariantCulture) : "-"),7} {(music ? m.P99.ToString("0.0000", CultureInfo.InvariantCulture) : "-"),7} {m.Time.TotalMilliseconds,5:0}  {bands}");

    if (m.Clip.SampleRate != 44100 || m.Clip.Channels != 2) failures.Add($"{m.Path}: not stereo 44100 Hz");
    if (m.TruePeak > MaxTruePeakDb) failures.Add($"{m.Path}: true peak {m.TruePeak:0.00} dBTP over {MaxTruePeakDb}");
    if (m.Dc > MaxDc) failures.Add($"{m.Path}: DC offset {m.Dc:0.0000}");
    if (music)
    {
        if (m.Clip.Length < MinMusicSeconds) failures.Add($"{m.Path}: {m.Clip.Length:0.0} s, shorter than {MinMusicSeconds} s");
        // Written as a negated "within" so that a NaN deviation fails too; "greater than" would
        // let it pass. With a mean of -16, a track at -14.2 is off by +1.8 and fails.
        if (!(Math.Abs(deviation) <= MaxDeviationLu)) failures.Add($"{m.Path}: {deviation:+0.00;-0.00} LU from the music's mean");
        if (m.Seam > m.P99) failures.Add($"{m.Path}: the loop seam jumps {m.Seam:0.00000}, more than the usual (99th-percentile) step {m.P99:0.00000}");
    }
    else
    {
        // Exactly 1.5 s already fails, whereas music of exactly 60 s passes.
        if (m.Clip.Length >= MaxEffectSeconds) failures.Add($"{m.Path}: {m.Clip.Length:0.00} s, not under {MaxEffectSeconds} s");
        if (m.Edge > MaxEdge) failures.Add($"{m.Path}: starts or ends on a step of {m.Edge:0.0000}");
    }

    WavWriter.Write(Path.Combine(folder, FileName(m.Path) + ".wav"), m.Clip);
}
Console.WriteLine($"music mean {mean:0.00} LUFS; peak = sample peak dBFS; seam = |last - first| frame; median, p99 = sample steps |x[n+1] - x[n]|; ms = render time on its thread");

// Zip pairs by position, so ChannelLoudness must follow the order of the music rows.
if (mix)
{
    Console.WriteLine();
    Console.WriteLine("channel loudness, LU against the track's own (dry, before the master):");
    foreach (var (m, channels) in measured.Where(m => m.Set == "music").Zip(audio.ChannelLoudness))
        Console.WriteLine($"  {m.Clip.Name,-20} " + string.Join("  ", channels.Select(c => $"{c.Channel} {Fmt(c.Lufs - m.Lufs, "+0.0;-0.0;0.0")}")));
}

Console.WriteLine();
// Advice only, with no effect on the exit code: a track at -18.5 LUFS is told +2.50 dB.
foreach (var m in measured.Where(m => m.Set == "music"))
    Console.WriteLine($"{m.Path}: {TargetLufs - m.Lufs:+0.00;-0.00;0.00} dB of trim would put it at {TargetLufs} LUFS");
Console.WriteLine();
Console.WriteLine($"GameAudio.Start returned after {startMs:0.0} ms");
Console.WriteLine($"first 2 s of {GameAudio.MenuFolder}/0 ready after {firstMs:0.0} ms");
Console.WriteLine($"all clips rendered after {totalMs:0} ms ({Environment.ProcessorCount} cores)");
Console.WriteLine($"WAV files in {folder}");

// Entries are counted per clip, so one rule broken by three clips counts as three.
foreach (var f in failures) Console.Error.WriteLine("FAIL " + f);
Console.WriteLine(failures.Count == 0 ? "all rules hold" : $"{failures.Count} rule(s) broken");
return failures.Count == 0 ? 0 : 1;

static string Fmt(double v, string format = "0.00") => double.IsNaN(v) ? "-" : double.IsInfinity(v) ? "-inf" : v.ToString(format, CultureInfo.InvariantCulture);
static string Truncate(string s, int n) => s.Length <= n ? s : s[..n];
// "Audio/Menu/0" becomes "menu-0". Paths that differ only in case, or in "/" against "-", would
// end up with the same file name.
static string FileName(string path) => path.Replace("Audio/", "").Replace('/', '-').ToLowerInvariant();
