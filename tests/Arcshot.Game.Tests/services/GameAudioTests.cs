using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;
using Script.Content.Scenes;

namespace Arcshot.Game.Tests.services;

/// <summary>The game's own music and effects, as the installed game registers and boots with them.</summary>
public class GameAudioTests
{
    [Fact]
    public void The_game_registers_its_music_and_effects_and_boots_into_a_menu_track()
    {
        using var host = new HeadlessHost();
        GameInstaller.Register(host.Engine);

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
        Assert.Equal(8, menu.Concat(battle).Concat(effects).Select(c => c.Name).Distinct().Count());
        // Nothing can be heard here, so nothing was synthesised: the clips only keep time.
        Assert.All(menu.Concat(battle).Concat(effects), c => Assert.True(c.IsTimingOnly, c.Name));

        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);
        host.Frames(3);
        Assert.Equal(menu, MusicManager.Instance!.menuSounds);
        Assert.Equal(battle, MusicManager.Instance.battleSounds);
        Assert.Equal(effects, new[] { SoundManager.Instance!.button, SoundManager.Instance.net, SoundManager.Instance.ring, SoundManager.Instance.board });
        Assert.Contains(host.Audio.Playing.Single().Clip, menu);
        MusicManager.Instance.PlayBattle();
        Assert.Contains(host.Audio.Playing.Single().Clip, battle);
    }
}
