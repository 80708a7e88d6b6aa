using Arcshot.Engine;
using Arcshot.Engine.Audio;
using Arcshot.Engine.Storage;
using Script.Manager;

/// <summary>
/// Background music from two sets, menu and battle: a random track of the current set, and another
/// when it ends (checked every physics step). Its mute flag lives in the settings store. A track that
/// stops playing gives its samples back (<see cref="AudioClip.Unload"/>; made again when it plays
/// again), so only the track that plays takes memory.
/// </summary>
public sealed class MusicManager : PersistentManager<MusicManager>
{
    public const string MUTE_MUSIC = "MUTE_MUSIC";
    /// <summary>Settings key of the volume, in percent (0 to 100; 100 when absent). Muting leaves it as it is.</summary>
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";

    public AudioSource? audioSource;
    public AudioClip[] menuSounds = Array.Empty<AudioClip>();
    public AudioClip[] battleSounds = Array.Empty<AudioClip>();
    public bool isPlayBattle;
    public bool isPlay;

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null) return;
        audioSource.Mute = Settings.GetInt(MUTE_MUSIC, 0) != 0;
        audioSource.Volume = GetVolume() / 100f;
    }

    bool Playing => audioSource is not null && audioSource.IsPlaying;

    public void PlayMenu()
    {
        if (!Playing || isPlayBattle)
        {
            isPlayBattle = false;
            Play(menuSounds);
        }
    }

    public void PlayBattle()
    {
        if (Playing && isPlayBattle) return;
        isPlayBattle = true;
        Play(battleSounds);
    }

    public void Play(AudioClip[] clips)
    {
        isPlay = true;
        var previous = audioSource?.Clip;
        audioSource?.Stop();
        if (clips.Length == 0 || audioSource is null)
        {
            LetGo(previous);
            return;
        }
        int index = Engine.Current.Random.Range(0, clips.Length);
        audioSource.Clip = clips[index];
        audioSource.Loop = false;
        audioSource.Play();
        LetGo(previous);
    }

    public void Stop()
    {
        isPlay = false;
        audioSource?.Stop();
        LetGo(audioSource?.Clip);
    }

    public void PlayFinal(AudioClip clip)
    {
        isPlay = true;
        if (audioSource is null) return;
        var previous = audioSource.Clip;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
        LetGo(previous);
    }

    // Tracks that stopped while they were still being made: given back once made (checked every physics step).
    readonly List<AudioClip> lettingGo = new(4);

    /// <summary>A track that no longer plays here gives its samples back (one that plays on, or plays again at once, keeps them).</summary>
    void LetGo(AudioClip? track)
    {
        if (track is null || !track.CanUnload || track.IsWaitingForDemand || PlaysNow(track)) return;
        if (!track.Unload() && !lettingGo.Contains(track)) lettingGo.Add(track);
    }

    bool PlaysNow(AudioClip track) => audioSource is not null && audioSource.Clip == track && audioSource.IsPlaying;

    void LetGoOfFinishedTracks()
    {
        for (int i = lettingGo.Count - 1; i >= 0; i--)
        {
            var track = lettingGo[i];
            if (PlaysNow(track)) { lettingGo.RemoveAt(i); continue; } // playing again: it keeps its samples
            if (!track.IsSettled) continue; // still being made
            track.Unload();
            lettingGo.RemoveAt(i);
        }
    }

    public void SetPause(bool isPause)
    {
        if (audioSource is null) return;
        if (isPause) audioSource.Pause();
        else audioSource.UnPause();
    }

    public bool GetMute() => audioSource?.Mute ?? false;

    public void SetMute(bool mute)
    {
        if (audioSource is null) return;
        audioSource.Mute = mute;
        Settings.SetInt(MUTE_MUSIC, audioSource.Mute ? 1 : 0);
    }

    public void AddMenuSound(AudioClip clip) => menuSounds = [.. menuSounds, clip];
    public void AddBattleSound(AudioClip clip) => battleSounds = [.. battleSounds, clip];

    /// <summary>Loads the extra music scene beside the others, when the game defines one; none otherwise.</summary>
    public SceneLoadOperation? AsyncLoadMusic()
    {
        var scenes = Engine.Current.Scenes;
        return scenes.IsDefined("LoaderScenes") ? scenes.LoadSceneAsync("LoaderScenes", additive: true) : null;
    }

    /// <summary>When a track ended and music is wanted, the next one of the same set starts.</summary>
    protected override void FixedUpdate()
    {
        if (lettingGo.Count > 0) LetGoOfFinishedTracks();
        if (isPlay && !Playing)
        {
            if (isPlayBattle) PlayBattle();
            else PlayMenu();
        }
    }

    /// <summary>The stored volume in percent, 0 to 100 (a value out of range reads clamped).</summary>
    public int GetVolume() => Math.Clamp(Settings.GetInt(MUSIC_VOLUME, 100), 0, 100);

    /// <summary>Stores the volume (clamped to 0..100 %) and applies it at once to what is playing.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (audioSource is not null) audioSource.Volume = percent / 100f;
        Settings.SetInt(MUSIC_VOLUME, percent);
    }

    public void Delete()
    {
        audioSource?.Stop();
        ClearInstance();
        Destroy(GameObject);
    }
}
