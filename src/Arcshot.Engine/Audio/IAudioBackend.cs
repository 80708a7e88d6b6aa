namespace Arcshot.Engine.Audio;

/// <summary>
/// Plays clips on voices. A voice plays its clip once (or looping) and then ends; ids are never reused.
/// The desktop plays through the sound card; with none, the silent backend keeps the same timing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent backend: nothing is heard.</summary>
    bool IsAudible { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    /// <summary>True from Play until the clip ended or the voice was stopped (also while paused).</summary>
    bool IsPlaying(int voice);
    /// <summary>Seconds played of the voice's clip.</summary>
    float Position(int voice);
    /// <summary>Called once per frame with the real time passed: feed streams, advance, end finished voices.</summary>
    void Update(float realSeconds);
}

/// <summary>No sound device: voices run their clips' length in real time, silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int Id;
        public float Length;
        public float Position;
        public bool Paused;
        public bool Loop;
        public float Volume;
        public AudioClip Clip;
    }

    readonly List<Voice> voices = new();
    int nextId;

    public bool IsAudible => false;

    /// <summary>The clips currently playing (for tests and diagnostics).</summary>
    public IEnumerable<(AudioClip Clip, float Volume, bool Paused)> Playing =>
        voices.Select(v => (v.Clip, v.Volume, v.Paused));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++nextId;
        voices.Add(new Voice { Id = id, Length = clip.Length, Loop = loop, Volume = volume, Clip = clip });
        return id;
    }

    int Find(int id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) voices.RemoveAt(i);
    }

    public void SetPaused(int voice, bool paused)
    {
        int i = Find(voice);
        if (i < 0) return;
        var v = voices[i];
        v.Paused = paused;
        voices[i] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0) return;
        var v = voices[i];
        v.Volume = volume;
        voices[i] = v;
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public float Position(int voice)
    {
        int i = Find(voice);
        return i < 0 ? 0f : voices[i].Position;
    }

    public void Update(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            v.Position += realSeconds;
            if (v.Position >= v.Length)
            {
                if (!v.Loop) { voices.RemoveAt(i); continue; }
                v.Position = v.Length > 0 ? v.Position % v.Length : 0;
            }
            voices[i] = v;
        }
    }

    public void Dispose() => voices.Clear();
}
