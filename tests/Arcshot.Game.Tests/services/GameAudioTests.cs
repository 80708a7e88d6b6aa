/*
 * Runs the game's audio on a headless host, where no sound is heard. One test drives two clip
 * writers by hand and waits, frame by frame, for the failure to reach the engine log. The other
 * registers the game, loads its clips by resource path and checks them, then boots and expects the
 * music and sound managers to hold those same clips. Registration must come before the clips are
 * loaded and the boot scene is started.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;
using Script.Templates.Scenes;

namespace Arcshot.Game.Tests.services;

/// <summary>The game's own music and effects, as the installed game registers and boots with them.</summary>
public class GameAudioTests
{
    [Fact]
    public void A_clip_whose_making_fails_is_written_to_the_log_as_an_error()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        var logged = new TaskCompletionSource();
        host.Engine.Log.MessageReceived += m =>
        {
            if (m.Kind != Arcshot.Engine.Diagnostics.LogKind.Error) return;
            lock (errors) errors.Add(m.Text);
            logged.TrySetResult();
        };
        // A progressive clip hands back its writer, so the test itself decides how each of the two
        // clips ends.
        var good = Arcshot.Engine.Audio.AudioClip.CreateProgressive("Menu: Fine", 44100, 2, 100, out var fine);
        var bad = Arcshot.Engine.Audio.AudioClip.CreateProgressive("Menu: Broken", 44100, 2, 100, out var broken);
        Script.Assets.Audio.GameAudio.ReportFailures([good, bad], host.Engine.Log);

        // The good clip is published to its full 100 frames. The one-element list expected below
        // proves that it adds no error line of its own.
        fine.Publish(100);
        broken.Fail(new InvalidOperationException("voice ran out of notes"));
        // The report comes from a worker thread; the log hands it to the main thread on the next frame.
        Assert.True(WaitInFrames(host, logged.Task));
        lock (errors) Assert.Equal(["GameAudio >> Render [Menu: Broken could not be made, it plays as far as it got: voice ran out of notes]"], errors);
    }

    static bool WaitInFrames(HeadlessHost host, Task done)
    {
        // Each round runs a frame, so queued log messages are delivered, and then sleeps 5 ms to
        // give the worker time. 600 rounds give it about three seconds or more before the wait
        // gives up.
        for (int i = 0; i < 600 && !done.IsCompleted; i++) { host.Frames(1); Thread.Sleep(5); }
        return done.IsCompleted;
    }

    [Fact]
    public void The_game_registers_its_music_and_effects_and_boots_into_a_menu_track()
    {
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);

        // The clips are loaded before any scene, so registration alone has to make these paths
        // resolve.
        var menu = Enumerable.Range(0, 2).Select(i => Resources.LoadAudioClip($"{ManagersContent.MenuMusicFolder}/{i}")!).ToArray();
        var battle = Enumerable.Range(0, 2).Select(i => Resources.LoadAudioClip($"{ManagersContent.BattleMusicFolder}/{i}")!).ToArray();
        var effects = new[] { ManagersContent.ButtonClip, ManagersContent.NetClip, ManagersContent.RingClip, ManagersContent.BoardClip }
            .Select(p => Resources.LoadAudioClip(p)!).ToArray();
        Assert.All(menu.Concat(battle), c => Assert.True(c.Length >= 60f, $"{c.Name}: {c.Length} s"));
        Assert.All(effects, c => Assert.InRange(c.Length, 0.03f, 1.5f));
        Assert.All(menu, c => Assert.StartsWith("Menu: ", c.Name));
        Assert.All(battle, c => Assert.StartsWith("Battle: ", c.Name));
        // The sound card's mixer runs at 44.1 kHz and refuses other rates.
        Assert.All(menu.Concat(battle).Concat(effects), c => Assert.Equal((44100, 2), (c.SampleRate, c.Channels)));
        // Two menu tracks, two battle tracks and four effects make 8 names, so no two paths may
        // lead to clips of the same name.
        Assert.Equal(8, menu.Concat(battle).Concat(effects).Select(c => c.Name).Distinct().Count());
        // Nothing can be heard here, so nothing was synthesised: the clips only keep time.
        Assert.All(menu.Concat(battle).Concat(effects), c => Assert.True(c.IsTimingOnly, c.Name));

        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        host.Frames(3);
        Assert.Equal(menu, MusicManager.Instance!.menuSounds);
        Assert.Equal(battle, MusicManager.Instance.battleSounds);
        Assert.Equal(effects, new[] { SoundManager.Instance!.button, SoundManager.Instance.net, SoundManager.Instance.ring, SoundManager.Instance.board });
        // Either menu track may be the one picked, so only membership is checked. Single also
        // requires that nothing else is playing, which after PlayBattle means the menu track has
        // stopped.
        Assert.Contains(host.Audio.Playing.Single().Clip, menu);
        MusicManager.Instance.PlayBattle();
        Assert.Contains(host.Audio.Playing.Single().Clip, battle);
    }
}
