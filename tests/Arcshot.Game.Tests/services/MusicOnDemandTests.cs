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

        var atOnce = GameAudio.Start();
        Assert.True(atOnce.Completion.Wait(TimeSpan.FromSeconds(120)));
        var same = atOnce.Music.Single(c => c.Name == playing.Name);
        Assert.True(same.Pcm.AsSpan().SequenceEqual(playing.Pcm), $"{playing.Name} sounds different made on demand");
    }
}
