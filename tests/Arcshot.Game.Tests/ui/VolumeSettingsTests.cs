using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;
using Arcshot.Engine.UI;

namespace Arcshot.Game.Tests.ui;

/// <summary>The settings popup's volume sliders: worked by keys and pointer, heard at once, kept across a restart.</summary>
public class VolumeSettingsTests
{
    static float MusicVoice(GameUiHarness ui) =>
        ui.Host.Audio.Playing.Single(p => MusicManager.Instance!.menuSounds.Contains(p.Clip)).Volume;

    static PopupSettingPanel Settings(GameUiHarness ui) => ui.Show<PopupSettingPanel>(s => s.ShowSettingPopup(true));

    [Fact]
    public void Volumes_start_full_on_an_old_store_move_by_steps_apply_to_what_plays_and_survive_a_restart()
    {
        var store = new MemorySettingsStore();
        store.SetInt(MusicManager.MUTE_MUSIC, 0); // a store from before the volumes
        using (var first = new GameUiHarness(store))
        {
            MusicManager.Instance!.PlayMenu();
            Assert.Equal(1f, MusicVoice(first));
            var settings = Settings(first);
            Assert.Equal((100, 100), (settings.MusicVolume, settings.SoundVolume));
            Assert.Equal("100 %", settings.musicVolumeText!.Text);

            // Four steps down with the keys: the playing track follows at once.
            UISystem.For(first.Host.Engine).SetFocus(settings.musicVolume);
            for (int i = 0; i < 4; i++) first.Host.TapKey(Key.Left);
            Assert.Same(settings.musicVolume, UISystem.For(first.Host.Engine).Focused);
            Assert.Equal(80, settings.MusicVolume);
            Assert.Equal("80 %", settings.musicVolumeText.Text);
            Assert.Equal(0.8f, MusicVoice(first), 4);
            Assert.Equal(80, store.GetInt(MusicManager.MUSIC_VOLUME));

            // The switch stays the mute: it silences and gives back the chosen volume.
            first.Click(settings.music!.button!);
            Assert.Equal(0f, MusicVoice(first));
            first.Click(settings.music.button!);
            Assert.Equal(0.8f, MusicVoice(first), 4);

            // A press a quarter along the effects' slider; the next click sound plays at that volume.
            var (min, max) = ((RectTransform)settings.soundVolume!.Transform).ScreenRect;
            first.Host.Input.PointerPosition = new((min.X * 3 + max.X) / 4, (min.Y + max.Y) / 2);
            first.Host.Input.PressPointer();
            first.Host.Tick();
            first.Host.Input.ReleasePointer();
            first.Host.Tick();
            Assert.Equal(25, settings.SoundVolume);
            SoundManager.Instance!.PlayButton();
            Assert.Equal(0.25f, first.Host.Audio.Playing.Last(p => p.Clip == SoundManager.Instance.button).Volume, 4);
        }

        using var second = new GameUiHarness(store);
        MusicManager.Instance!.PlayMenu();
        Assert.Equal(0.8f, MusicVoice(second), 4);
        var again = Settings(second);
        Assert.Equal((80, 25), (again.MusicVolume, again.SoundVolume));
        Assert.Equal(0.25f, again.soundVolume!.Value, 4);
    }
}
