namespace Arcshot.Engine.Audio;

/// <summary>
/// An audio player on an object: one main clip (play, stop, pause, resume, is-playing) and any
/// number of overlapping one-shot effects. Muting silences it without stopping it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NonSerialized] int mainVoice;
    [NonSerialized] List<int>? oneShots;
    bool mute;
    float volume = 1f;

    public AudioClip? Clip;
    public bool Loop;

    static IAudioBackend Backend => Engine.Current.Audio;

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    float EffectiveVolume => mute ? 0f : volume;

    /// <summary>True while the main clip plays (also while it is paused); one-shots do not count.</summary>
    public bool IsPlaying => mainVoice != 0 && Engine.HasCurrent && Backend.IsPlaying(mainVoice);

    public bool IsPaused { get; private set; }

    /// <summary>The main clip's position in seconds.</summary>
    public float Time => mainVoice == 0 ? 0f : Backend.Position(mainVoice);

    /// <summary>Plays <see cref="Clip"/> from its start, in place of what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        Clip.Prepare();
        mainVoice = Backend.Play(Clip, EffectiveVolume, Loop);
        IsPaused = false;
    }

    /// <summary>Plays an effect once, overlapping whatever else plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null) return;
        oneShots ??= new List<int>(8);
        oneShots.RemoveAll(static v => !Engine.Current.Audio.IsPlaying(v));
        clip.Prepare();
        oneShots.Add(Backend.Play(clip, EffectiveVolume, false));
    }

    /// <summary>Stops the main clip and every effect.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots is null) return;
        foreach (var v in oneShots) Backend.Stop(v);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (mainVoice == 0) return;
        Backend.SetPaused(mainVoice, true);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (mainVoice == 0) return;
        Backend.SetPaused(mainVoice, false);
        IsPaused = false;
    }

    void StopMain()
    {
        if (mainVoice != 0) Backend.Stop(mainVoice);
        mainVoice = 0;
        IsPaused = false;
    }

    void ApplyVolume()
    {
        if (!Engine.HasCurrent) return;
        if (mainVoice != 0) Backend.SetVolume(mainVoice, EffectiveVolume);
        if (oneShots is not null)
            foreach (var v in oneShots) Backend.SetVolume(v, EffectiveVolume);
    }

    protected internal override void OnDestroy() => Stop();
}
