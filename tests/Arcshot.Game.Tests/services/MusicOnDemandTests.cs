using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Hosting;
using Script.Assets.Audio;

namespace Arcshot.Game.Tests.services;

// Each wait here is bounded by a timeout, and a test thread has no synchronisation context to deadlock on.
#pragma warning disable xUnit1031

/// <summary>The game's music is synthesised track by track as it is played, not all at start.</summary>
public class MusicOnDemandTests
{
    /// <summary>Reads a streamed track through to its end, as its player does (the renderer runs only a ring ahead).</summary>
    static short[] Drain(AudioClip clip, TimeSpan limit)
    {
        var heard = new short[clip.FrameCount * clip.Channels];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frame = 0;
        while (frame < clip.FrameCount)
        {
            int n = clip.Read(frame, heard.AsSpan(frame * clip.Channels, Math.Min(4096, clip.FrameCount - frame) * clip.Channels));
            frame += n;
            Assert.True(clip.ReadyFrames - frame <= GameAudio.StreamRingFrames, $"{clip.Name} rendered more than its ring ahead");
            if (n == 0)
            {
                Assert.True(clock.Elapsed < limit, $"{clip.Name} was not made (stopped at frame {frame})");
                Thread.Sleep(1);
            }
        }
        Assert.True(clip.Completion.Wait(TimeSpan.FromSeconds(5)), $"{clip.Name} read through did not complete");
        return heard;
    }

    [Fact]
    public void Only_the_track_played_is_made_and_it_is_the_same_sound_as_made_at_once()
    {
        var audio = GameAudio.StartOnDemand();
        Assert.All(audio.Music, c => Assert.True(c.IsWaitingForDemand && c.Pcm.Length == 0, c.Name));
        // The effects are wanted at once and are made at once.
        Assert.True(Task.WhenAll(audio.Effects.Select(c => c.Completion)).Wait(TimeSpan.FromSeconds(30)));

        using var host = new HeadlessHost(seed: 3);
        var go = new GameObject("music");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var music = go.AddComponent<MusicManager>();
        music.menuSounds = audio.MenuTracks;
        music.battleSounds = audio.BattleTracks;
        go.SetActive(true);
        host.Tick();
        music.PlayBattle();
        var playing = music.audioSource!.Clip!;

        // Streamed: the track keeps a ring of a few seconds, not its whole length.
        Assert.True(SpinWait.SpinUntil(() => playing.ReadyFrames > 0, TimeSpan.FromSeconds(30)), $"{playing.Name} was not started");
        Assert.True(playing.IsStreamed && playing.Pcm.Length == GameAudio.StreamRingFrames * 2, $"{playing.Name} keeps {playing.Pcm.Length} samples");
        var heard = Drain(playing, TimeSpan.FromSeconds(60));
        Assert.All(audio.Music.Where(c => c != playing), c => Assert.True(c.IsWaitingForDemand && c.Pcm.Length == 0, c.Name));

        // The whole set made at once, as the game made it before: only the one track compared is
        // waited for (the set's other tracks take their own threads, and all of them together are
        // minutes of work on a busy machine).
        var atOnce = GameAudio.Start();
        var same = atOnce.Music.Single(c => c.Name == playing.Name);
        Assert.True(same.Completion.Wait(TimeSpan.FromSeconds(120)), $"{same.Name} was not made at once");
        Assert.True(same.Pcm.AsSpan().SequenceEqual(heard), $"{playing.Name} sounds different made on demand");

        // Given back and played again, the track is made anew: the same sound again.
        music.Stop();
        Assert.True(playing.IsWaitingForDemand && playing.Pcm.Length == 0, "a stopped track keeps its samples");
        music.PlayFinal(playing);
        Assert.True(same.Pcm.AsSpan().SequenceEqual(Drain(playing, TimeSpan.FromSeconds(60))), $"{playing.Name} sounds different made a second time");

        // Played again from its start once heard (a set of one track follows on with itself): rendered again from the start.
        music.PlayFinal(playing);
        Assert.True(same.Pcm.AsSpan().SequenceEqual(Drain(playing, TimeSpan.FromSeconds(60))), $"{playing.Name} sounds different played again at once");
        music.Stop();
    }

    sealed class Track
    {
        public readonly AudioClip Clip;
        public AudioClip.Writer? Writer;
        public int Renders;
        readonly bool renderAtOnce;

        public Track(string name, int frames, bool renderAtOnce)
        {
            this.renderAtOnce = renderAtOnce;
            Clip = AudioClip.CreateOnDemand(name, 1000, 1, frames, w =>
            {
                Renders++;
                Writer = w;
                if (this.renderAtOnce) Finish();
            });
        }

        public void Finish()
        {
            var samples = new float[Clip.FrameCount];
            for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
            Writer!.Write(0, samples);
            Writer.Publish(Clip.FrameCount);
        }

        public bool HoldsSamples => Clip.Pcm.Length > 0;
    }

    static (HeadlessHost Host, MusicManager Music) Manager(Track[] menu, Track[] battle)
    {
        var host = new HeadlessHost(seed: 5);
        var go = new GameObject("music");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var music = go.AddComponent<MusicManager>();
        music.menuSounds = menu.Select(t => t.Clip).ToArray();
        music.battleSounds = battle.Select(t => t.Clip).ToArray();
        go.SetActive(true);
        host.Tick();
        return (host, music);
    }

    [Theory]
    [InlineData(true)]  // made by the time the battle music starts: given back at once
    [InlineData(false)] // still being made then: given back once made
    public void Only_the_playing_track_keeps_its_samples_and_the_music_still_switches_and_follows_on(bool madeBeforeTheSwitch)
    {
        var menu = new Track("menu", 2000, renderAtOnce: madeBeforeTheSwitch);
        var battle = new Track("battle", 1500, renderAtOnce: true);
        var (host, music) = Manager([menu], [battle]);
        using var _ = host;

        music.PlayMenu();
        Assert.Equal(1, menu.Renders);
        music.PlayBattle();
        Assert.Same(battle.Clip, music.audioSource!.Clip);
        Assert.True(battle.HoldsSamples, "the playing track lost its samples");
        if (!madeBeforeTheSwitch)
        {
            host.Tick();
            Assert.False(menu.Clip.IsComplete); // cannot be given back half made
            menu.Finish();
        }
        host.Tick();
        Assert.False(menu.HoldsSamples, "the stopped menu track kept its samples");
        Assert.True(menu.Clip.IsWaitingForDemand);

        // The battle track ends and follows on (the set has one track: itself again), keeping its samples.
        for (int i = 0; i < 150; i++) host.Tick();
        Assert.True(music.audioSource.IsPlaying);
        Assert.Same(battle.Clip, music.audioSource.Clip);
        Assert.True(battle.HoldsSamples);
        Assert.Equal(1, battle.Renders);

        // Back to the menu: its track is made again, the battle track given back.
        music.PlayMenu();
        Assert.Equal(2, menu.Renders);
        if (!madeBeforeTheSwitch) menu.Finish();
        Assert.True(menu.Clip.IsComplete && music.audioSource.IsPlaying);
        Assert.False(battle.HoldsSamples, "the stopped battle track kept its samples");
    }
}
