using System.Diagnostics;
using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Audio.Synthesis;

namespace Script.Assets.Audio;

/// <summary>
/// The game's music and sound effects. <see cref="Start"/> synthesises them on background threads
/// and returns at once: every clip exists from the start with its full length and fills in from its
/// first frame (see <see cref="AudioClip.ReadyFrames"/>). The menu tracks go first, since the boot
/// scene picks one of them at random; the battle tracks and effects follow once the menu tracks are
/// safely ahead. <see cref="StartOnDemand"/>, the game's, makes the effects at once and each music
/// track only when it plays (it plays from its first frames at once) and streams it: only a few seconds ahead of what is heard are kept, 0.7 MB instead of
/// the track's 11 MB, in one ring that passes from track to track, and the tracks not playing take no memory. <see cref="Timing"/> makes
/// the same clips with their lengths only, for where nothing is heard.
/// </summary>
public sealed class GameAudio
{
    public const string MenuFolder = Script.Templates.Scenes.ManagersContent.MenuMusicFolder;
    public const string BattleFolder = Script.Templates.Scenes.ManagersContent.BattleMusicFolder;
    public const string ButtonPath = Script.Templates.Scenes.ManagersContent.ButtonClip;
    public const string NetPath = Script.Templates.Scenes.ManagersContent.NetClip;
    public const string RingPath = Script.Templates.Scenes.ManagersContent.RingClip;
    public const string BoardPath = Script.Templates.Scenes.ManagersContent.BoardClip;

    /// <summary>
    /// Frames of a track kept ahead of what is heard when tracks are streamed (<see cref="StartOnDemand"/>):
    /// four seconds, 0.7 MB, against a whole track's 11 MB; its renderer, some 60 times faster than
    /// playback on one core, refills it in a few milliseconds at a time.
    /// </summary>
    public const int StreamRingFrames = 4 * Dsp.SampleRate;

    /// <summary>Seconds of every menu track made before the battle tracks start, so few cores share the first moments.</summary>
    const float HeadStartSeconds = 4f;

    static Song[] MenuSongs() => [new PorchLight(), new Driftwood()];
    static Song[] BattleSongs() => [new FullCourt(), new Overtime()];

    static readonly Lazy<GameAudio> shared = new(StartOnDemand, LazyThreadSafetyMode.ExecutionAndPublication);

    readonly TimeSpan[] renderTimes;
    readonly TaskCompletionSource timed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int untimed;
    Song[] songs = [];

    GameAudio(AudioClip[] menu, AudioClip[] battle, AudioClip[] effects)
    {
        MenuTracks = menu;
        BattleTracks = battle;
        ButtonClick = effects[0];
        NetSwish = effects[1];
        RingClang = effects[2];
        BoardThud = effects[3];
        renderTimes = new TimeSpan[menu.Length + battle.Length + effects.Length];
        untimed = renderTimes.Length;
        var clips = Task.WhenAll(All.Select(c => c.Completion));
        // A rendered set is done when every clip is and every render has been timed.
        Completion = All.All(c => c.IsTimingOnly) ? clips : Task.WhenAll(clips, timed.Task);
    }

    /// <summary>
    /// The one rendered set of this process (<see cref="StartOnDemand"/>), made on first use. Clips do not belong to an engine and
    /// never change once made, so every engine of the process can share them.
    /// </summary>
    public static GameAudio Shared => shared.Value;

    public AudioClip[] MenuTracks { get; }
    public AudioClip[] BattleTracks { get; }
    public AudioClip ButtonClick { get; }
    public AudioClip NetSwish { get; }
    public AudioClip RingClang { get; }
    public AudioClip BoardThud { get; }

    public IEnumerable<AudioClip> Music => MenuTracks.Concat(BattleTracks);
    public IEnumerable<AudioClip> Effects => [ButtonClick, NetSwish, RingClang, BoardThud];
    /// <summary>Menu tracks, battle tracks, then the effects.</summary>
    public IEnumerable<AudioClip> All => Music.Concat(Effects);

    /// <summary>Every clip with its resource path, in the order of <see cref="All"/>.</summary>
    public IEnumerable<(string Path, AudioClip Clip)> Paths =>
        MenuTracks.Select((c, i) => ($"{MenuFolder}/{i}", c))
            .Concat(BattleTracks.Select((c, i) => ($"{BattleFolder}/{i}", c)))
            .Concat([(ButtonPath, ButtonClick), (NetPath, NetSwish), (RingPath, RingClang), (BoardPath, BoardThud)]);

    /// <summary>Completes when every clip is fully rendered (and <see cref="RenderTimes"/> are all in).</summary>
    public Task Completion { get; }

    /// <summary>
    /// For a set started with metering: each music track's channels and their loudness (LUFS), once
    /// rendered, in the order of <see cref="Music"/>.
    /// </summary>
    public IEnumerable<(string Channel, double Lufs)[]> ChannelLoudness => songs.Select(s => s.ChannelLoudness.ToArray());

    /// <summary>Wall-clock time each clip took to render on its thread (zero until done; the latest render of a track made again), in the order of <see cref="All"/>.</summary>
    public IReadOnlyList<TimeSpan> RenderTimes => renderTimes;

    static string MenuName(Song s) => "Menu: " + s.Title;
    static string BattleName(Song s) => "Battle: " + s.Title;

    static readonly (string Name, float Seconds, Func<float[]> Render)[] EffectSpecs =
    [
        ("Sfx: Button click", SoundEffects.ClickSeconds, SoundEffects.ButtonClick),
        ("Sfx: Net swish", SoundEffects.SwishSeconds, SoundEffects.NetSwish),
        ("Sfx: Ring clang", SoundEffects.ClangSeconds, SoundEffects.RingClang),
        ("Sfx: Board thud", SoundEffects.ThudSeconds, SoundEffects.BoardThud),
    ];

    /// <summary>The same clips with their names and lengths and no sound: nothing is synthesised.</summary>
    public static GameAudio Timing()
    {
        static AudioClip Clip(string name, int frames) => AudioClip.Timing(name, Dsp.SampleRate, 2, frames);
        return new GameAudio(
            MenuSongs().Select(s => Clip(MenuName(s), s.LoopFrames)).ToArray(),
            BattleSongs().Select(s => Clip(BattleName(s), s.LoopFrames)).ToArray(),
            EffectSpecs.Select(e => Clip(e.Name, SoundEffects.Frames(e.Seconds))).ToArray());
    }

    /// <summary>Starts rendering everything in the background and returns at once.</summary>
    /// <param name="meterChannels">Measure every channel of the music as it renders (to check the mix; costs time).</param>
    public static GameAudio Start(bool meterChannels = false)
    {
        var menuSongs = MenuSongs();
        var battleSongs = BattleSongs();
        foreach (var song in menuSongs.Concat(battleSongs)) song.MeterChannels = meterChannels;
        var menuWriters = new AudioClip.Writer[menuSongs.Length];
        var battleWriters = new AudioClip.Writer[battleSongs.Length];
        var effectWriters = new AudioClip.Writer[EffectSpecs.Length];
        var menu = menuSongs.Select((s, i) => Progressive(MenuName(s), s.LoopFrames, out menuWriters[i])).ToArray();
        var battle = battleSongs.Select((s, i) => Progressive(BattleName(s), s.LoopFrames, out battleWriters[i])).ToArray();
        var effects = EffectSpecs.Select((e, i) => Progressive(e.Name, SoundEffects.Frames(e.Seconds), out effectWriters[i])).ToArray();
        var audio = new GameAudio(menu, battle, effects);
        if (meterChannels) audio.songs = [.. menuSongs, .. battleSongs];

        // Each menu track on its own thread; the battle tracks and the effects start once every menu
        // track has its head start.
        int headFrames = (int)(HeadStartSeconds * Dsp.SampleRate);
        var headStarts = new List<Task>();
        for (int i = 0; i < menuSongs.Length; i++)
        {
            int index = i;
            var head = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            headStarts.Add(head.Task);
            Background("Arcshot music", () =>
            {
                try
                {
                    audio.Time(index, () => RenderSong(menuSongs[index], menuWriters[index], f => { if (f >= headFrames) head.TrySetResult(); }));
                }
                finally
                {
                    head.TrySetResult();
                }
            });
        }
        Task.WhenAll(headStarts).ContinueWith(_ =>
        {
            for (int i = 0; i < battleSongs.Length; i++)
            {
                int index = i;
                Background("Arcshot music", () => audio.Time(menu.Length + index, () => RenderSong(battleSongs[index], battleWriters[index], null)));
            }
            // The effects are small: one thread makes them all.
            int effectsAt = menu.Length + battle.Length;
            Background("Arcshot effects", () =>
            {
                for (int i = 0; i < EffectSpecs.Length; i++)
                    audio.Time(effectsAt + i, () => RenderEffect(EffectSpecs[i].Render, effectWriters[i]));
            });
        }, TaskScheduler.Default);
        return audio;
    }

    /// <summary>
    /// The effects rendered at once (they are small and must sound on their first use), each music
    /// track streamed: rendered on its own thread from the moment it is played, a ring's length
    /// (<see cref="StreamRingFrames"/>) ahead of what is heard, and rendered again each time it plays.
    /// </summary>
    public static GameAudio StartOnDemand()
    {
        var menuSongs = MenuSongs();
        var battleSongs = BattleSongs();
        var effectWriters = new AudioClip.Writer[EffectSpecs.Length];
        GameAudio? audio = null;
        // One track plays at a time: the next one takes the ring the last one gave back.
        var rings = new RingPool();
        // A song keeps what it composed: each render (a track given back and played again) gets a fresh one, so it sounds the same.
        AudioClip Track(string name, Song song, Func<Song> fresh, int index) =>
            AudioClip.CreateStreamed(name, Dsp.SampleRate, 2, song.LoopFrames, StreamRingFrames,
                writer => Background("Arcshot music", () => audio!.Time(index, () => RenderSong(fresh(), writer, null))), rings);
        var menu = menuSongs.Select((s, i) => Track(MenuName(s), s, () => MenuSongs()[i], i)).ToArray();
        var battle = battleSongs.Select((s, i) => Track(BattleName(s), s, () => BattleSongs()[i], menu.Length + i)).ToArray();
        var effects = EffectSpecs.Select((e, i) => Progressive(e.Name, SoundEffects.Frames(e.Seconds), out effectWriters[i])).ToArray();
        audio = new GameAudio(menu, battle, effects);
        int effectsAt = menu.Length + battle.Length;
        Background("Arcshot effects", () =>
        {
            for (int i = 0; i < EffectSpecs.Length; i++)
                audio.Time(effectsAt + i, () => RenderEffect(EffectSpecs[i].Render, effectWriters[i]));
        });
        return audio;
    }

    /// <summary>A thread of its own, below the game's priority, so the frames come first.</summary>
    static void Background(string name, Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = name };
        try { thread.Priority = ThreadPriority.BelowNormal; }
        catch (PlatformNotSupportedException) { }
        thread.Start();
    }

    void Time(int index, Action render)
    {
        var clock = Stopwatch.StartNew();
        render();
        renderTimes[index] = clock.Elapsed;
        if (Interlocked.Decrement(ref untimed) == 0) timed.TrySetResult();
    }

    static AudioClip Progressive(string name, int frames, out AudioClip.Writer writer) =>
        AudioClip.CreateProgressive(name, Dsp.SampleRate, 2, frames, out writer);

    static void RenderSong(Song song, AudioClip.Writer writer, Action<int>? published)
    {
        try
        {
            song.Render(writer, published);
        }
        catch (OperationCanceledException) when (writer.Clip.IsStreamed)
        {
            // The track stopped (or started again) while it streamed: this render is over.
        }
        catch (Exception e)
        {
            writer.Fail(e);
        }
    }

    static void RenderEffect(Func<float[]> render, AudioClip.Writer writer)
    {
        try
        {
            var samples = render();
            if (samples.Length != writer.Pcm.Length) throw new InvalidOperationException($"{writer.Clip.Name}: {samples.Length} samples for {writer.Pcm.Length}");
            writer.Write(0, samples);
            writer.Publish(writer.Clip.FrameCount);
        }
        catch (Exception e)
        {
            writer.Fail(e);
        }
    }

    /// <summary>
    /// Registers every clip under its resource path (menu and battle tracks by index); a clip whose
    /// making fails is written to <paramref name="log"/> as an error, and plays as far as it was made.
    /// </summary>
    public void Register(ResourceLibrary resources, Arcshot.Engine.Diagnostics.Logger log)
    {
        foreach (var (path, clip) in Paths) resources.RegisterAudioClip(path, () => clip);
        ReportFailures(All, log);
    }

    /// <summary>Writes an error for each clip whose making failed, when it fails (the log takes lines from any thread).</summary>
    public static void ReportFailures(IEnumerable<AudioClip> clips, Arcshot.Engine.Diagnostics.Logger log)
    {
        foreach (var clip in clips)
            clip.Completion.ContinueWith(t =>
                log.Error($"GameAudio >> Render [{clip.Name} could not be made, it plays as far as it got: {t.Exception?.GetBaseException().Message}]"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
