using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Storage;
using Script.Manager;

/// <summary>Short effects: the button click and the basket's net, ring and board sounds; they overlap freely.</summary>
public sealed class SoundManager : PersistentManager<SoundManager>
{
    public const string MUTE_SOUND = "MUTE_SOUND";

    public AudioSource? audioSource;
    public AudioClip? button;
    public AudioClip? net;
    public AudioClip? ring;
    public AudioClip? board;

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.Mute = Settings.GetInt(MUTE_SOUND, 0) != 0;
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

    public void Delete()
    {
        if (audioSource is not null) audioSource.Stop();
        ClearInstance();
        Destroy(GameObject);
    }
}
