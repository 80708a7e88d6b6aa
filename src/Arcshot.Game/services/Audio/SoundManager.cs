using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Storage;
using Script.Manager;

/// <summary>Short effects: the button click and the basket's net, ring and board sounds; they overlap freely.</summary>
public sealed class SoundManager : PersistentManager<SoundManager>
{
    public const string MUTE_SOUND = "MUTE_SOUND";
    /// <summary>Settings key of the volume, in percent (0 to 100; 100 when absent). Muting leaves it as it is.</summary>
    public const string SOUND_VOLUME = "SOUND_VOLUME";

    public AudioSource? audioSource;
    public AudioClip? button;
    public AudioClip? net;
    public AudioClip? ring;
    public AudioClip? board;

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null) return;
        audioSource.Mute = Settings.GetInt(MUTE_SOUND, 0) != 0;
        audioSource.Volume = GetVolume() / 100f;
    }

    public void PlayButton() => audioSource?.PlayOneShot(button);
    public void PlayNet() => audioSource?.PlayOneShot(net);
    public void PlayRing() => audioSource?.PlayOneShot(ring);
    public void PlayBoard() => audioSource?.PlayOneShot(board);

    public bool GetMute() => audioSource?.Mute ?? false;

    public void SetMute(bool mute)
    {
        if (audioSource is null) return;
        audioSource.Mute = mute;
        Settings.SetInt(MUTE_SOUND, audioSource.Mute ? 1 : 0);
    }

    /// <summary>The stored volume in percent, 0 to 100 (a value out of range reads clamped).</summary>
    public int GetVolume() => Math.Clamp(Settings.GetInt(SOUND_VOLUME, 100), 0, 100);

    /// <summary>Stores the volume (clamped to 0..100 %) and applies it at once to what is playing.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (audioSource is not null) audioSource.Volume = percent / 100f;
        Settings.SetInt(SOUND_VOLUME, percent);
    }

    public void Delete()
    {
        if (audioSource is not null) audioSource.Stop();
        ClearInstance();
        Destroy(GameObject);
    }
}
