using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Hosting;
using Script.Content.Audio;

namespace Arcshot.Game.Tests.services;

/// <summary>The game's music is synthesised track by track as it is first played, not all at start.</summary>
public class MusicOnDemandTests
{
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

        Assert.True(playing.Completion.Wait(TimeSpan.FromSeconds(60)), "the track played was not made");
        Assert.All(audio.Music.Where(c => c != playing), c => Assert.True(c.IsWaitingForDemand && c.Pcm.Length == 0, c.Name));

        // The whole set made at once, as the game made it before: only the one track compared is
        // waited for (the set's other tracks take their own threads, and all of them together are
        // minutes of work on a busy machine).
        var atOnce = GameAudio.Start();
        var same = atOnce.Music.Single(c => c.Name == playing.Name);
        Assert.True(same.Completion.Wait(TimeSpan.FromSeconds(120)), $"{same.Name} was not made at once");
        Assert.True(same.Pcm.AsSpan().SequenceEqual(playing.Pcm), $"{playing.Name} sounds different made on demand");

        // Given back and played again, the track is made anew: the same sound again.
        music.Stop();
        Assert.True(playing.IsWaitingForDemand && playing.Pcm.Length == 0, "a stopped track keeps its samples");
        music.PlayFinal(playing);
        Assert.True(playing.Completion.Wait(TimeSpan.FromSeconds(60)), "the track played again was not made");
        Assert.True(same.Pcm.AsSpan().SequenceEqual(playing.Pcm), $"{playing.Name} sounds different made a second time");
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
