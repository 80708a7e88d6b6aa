/*
 * Plays short silent clips through MusicManager and SoundManager on a headless host and reads the
 * result from the list of playing voices. Music and Sound each build a manager on an inactive
 * object, fill in its clips and then activate it. The tests cover track switching, the follow-on
 * track, the single-instance rule and the mute flags. A settings store handed from one host to the
 * next carries those flags across simulated launches.
 */
using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Storage;

namespace Arcshot.Game.Tests.services;

public class AudioManagerTests
{
    /// <summary>
    /// One channel of silence at 1000 samples per second, so the array length sets the duration: 2
    /// seconds is 2000 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    static MusicManager Music(HeadlessHost host)
    {
        var go = new GameObject("music");
        go.SetActive(false);
        // Added before the manager, which picks up its audio source from its own object.
        go.AddComponent<AudioSource>();
        var m = go.AddComponent<MusicManager>();
        m.menuSounds = new[] { Clip("menu0", 3), Clip("menu1", 3) };
        m.battleSounds = new[] { Clip("battle0", 2) };
        go.SetActive(true);
        host.Tick();
        return m;
    }

    /// <summary>
    /// Null when nothing plays. SingleOrDefault throws on two or more voices, so each use also
    /// checks that music tracks never overlap.
    /// </summary>
    static string? Now(HeadlessHost host) => host.Audio.Playing.Select(p => p.Clip.Name).SingleOrDefault();

    [Fact]
    public void Battle_keeps_its_track_menu_switches_at_once_and_a_playing_menu_is_left_alone()
    {
        using var host = new HeadlessHost();
        var m = Music(host);
        m.PlayMenu();
        var menuTrack = Now(host);
        // Only the prefix is checked, since either of the two menu clips may be chosen.
        Assert.StartsWith("menu", menuTrack);
        host.Frames(10);
        m.PlayMenu();
        Assert.True(host.Audio.Playing.Single().Clip.Name == menuTrack);
        Assert.True(m.audioSource!.Time > 0.1f, "the menu track was not restarted");

        m.PlayBattle();
        Assert.Equal("battle0", Now(host));
        host.Frames(10);
        float t = m.audioSource.Time;
        m.PlayBattle();
        Assert.True(m.audioSource.Time >= t, "the running battle track kept going");
        m.PlayMenu();
        Assert.StartsWith("menu", Now(host));
    }

    [Fact]
    public void The_next_track_starts_within_one_physics_step_after_the_last_ends()
    {
        using var host = new HeadlessHost();
        var m = Music(host);
        m.PlayBattle();
        // 2 s track: after it ends the fixed-step check starts the next battle track.
        host.RunFor(2.0f);
        // 0.04 s spans two physics steps of 0.02 s, enough for the check that starts the next
        // track.
        host.RunFor(0.04f);
        Assert.Equal("battle0", Now(host));
        // There is only one battle clip, so its name cannot show a restart; a position near zero
        // does.
        Assert.True(m.audioSource!.Time < 0.1f);
        m.Stop();
        // Longer than the track, so a follow-on check that ignored Stop would have started it
        // again by now.
        host.RunFor(3f);
        Assert.Null(Now(host));
    }

    [Fact]
    public void Mute_flags_persist_and_muted_music_still_runs()
    {
        var store = new MemorySettingsStore();
        using (var host = new HeadlessHost(store: store))
        {
            var m = Music(host);
            m.SetMute(true);
            Assert.Equal(1, store.GetInt(MusicManager.MUTE_MUSIC));
        }
        using (var host = new HeadlessHost(store: store))
        {
            var m = Music(host);
            Assert.True(m.GetMute());
            m.PlayMenu();
            var voice = host.Audio.Playing.Single();
            // Muting sets the volume to 0 and leaves the voice running, so unmuting below is heard
            // at once on the same track.
            Assert.Equal(0f, voice.Volume);
            host.Frames(30);
            m.SetMute(false);
            Assert.Equal(1f, host.Audio.Playing.Single().Volume);
            Assert.Equal(0, store.GetInt(MusicManager.MUTE_MUSIC));
        }
    }

    /// <summary>
    /// Unlike Music this runs no tick, so the saved mute flag and PlayNet must work as soon as the
    /// object is active.
    /// </summary>
    static SoundManager Sound(HeadlessHost host)
    {
        var go = new GameObject("sound");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<SoundManager>();
        s.net = Clip("net", 1);
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void The_sound_mute_flag_persists_across_launches()
    {
        var store = new MemorySettingsStore();
        using (var host = new HeadlessHost(store: store))
        {
            var s = Sound(host);
            Assert.False(s.GetMute());
            s.SetMute(true);
            Assert.Equal(1, store.GetInt(SoundManager.MUTE_SOUND));
        }
        using (var host = new HeadlessHost(store: store))
        {
            var s = Sound(host);
            Assert.True(s.GetMute());
            s.PlayNet();
            Assert.Equal(0f, host.Audio.Playing.Single().Volume);
            s.SetMute(false);
            Assert.Equal(0, store.GetInt(SoundManager.MUTE_SOUND));
        }
        // A third launch, to show that the cleared flag was saved as well as the set one.
        using (var host = new HeadlessHost(store: store))
            Assert.False(Sound(host).GetMute());
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_effects_overlap()
    {
        using var host = new HeadlessHost();
        var first = Music(host);
        var second = Music(host);
        host.Tick();
        Assert.Same(first, MusicManager.Instance);
        Assert.False(second.IsAlive);

        var go = new GameObject("sound");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<SoundManager>();
        s.ring = Clip("ring", 1);
        s.net = Clip("net", 1);
        go.SetActive(true);
        s.PlayRing();
        s.PlayNet();
        s.PlayRing();
        // Two rings and one net, started with no tick between them: a repeated effect gets its own
        // voice and does not cut off the first.
        Assert.Equal(3, host.Audio.Playing.Count(p => p.Clip.Name is "ring" or "net"));
    }
}
