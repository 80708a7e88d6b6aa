using Arcshot.Engine.Audio;
using Raylib_cs;

namespace Arcshot.Desktop;

/// <summary>
/// Plays clips through raylib's audio device. Every voice is a stream fed from the clip's 16-bit
/// samples a buffer at a time, so long music and short effects take the same path and nothing large
/// is copied: raylib holds no copy of a clip, only each stream's two buffers. Streams are pooled per channel count. Timing (is-playing, position) follows real time,
/// exactly like the silent backend, so the game behaves the same with and without a sound card.
/// A clip still being rendered is fed a whole buffer at a time as it becomes ready; should playback
/// catch up with the renderer, the voice waits (the stream plays silence and the voice's clock holds
/// at what it was fed) until the next buffer is ready, so the music resumes where it was instead of
/// skipping ahead. Clips are read in order through <see cref="AudioClip.Read"/>, so a streamed track
/// (the music) is rendered only a ring's length ahead of what is heard.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int SampleRate = 44100;
    const int BufferFrames = 4096;
    const int MaxVoices = 24;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public AudioStream Stream;
        public int Channels;
        public long FedFrames;
        public double Played;
        /// <summary>The next buffer of a rendering clip is not ready yet: the clock goes no further than what was fed.</summary>
        public bool Waiting;
        /// <summary>Seconds of the clip fed to the stream so far (loops counted).</summary>
        public double FedSeconds;
        public bool Loop;
        public bool Paused;
    }

    readonly List<Voice> voices = new(MaxVoices);
    readonly Stack<Voice> idleMono = new();
    readonly Stack<Voice> idleStereo = new();
    readonly short[] buffer = new short[BufferFrames * 2];
    int nextId;
    float masterVolume = 1f;

    RaylibAudioBackend() => Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);

    /// <summary>Opens the sound card; none when the machine has no usable device.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        return new RaylibAudioBackend();
    }

    public bool IsAudible => true;

    /// <summary>0 silences everything (the --mute switch) without touching the game's own mute flags.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.SampleRate != SampleRate)
            throw new ArgumentException($"clip '{clip.Name}' is at {clip.SampleRate} Hz; the mixer runs at {SampleRate} Hz");
        clip.Prepare();
        if (voices.Count >= MaxVoices) StopVoice(OldestEffect() ?? voices[0]);
        var idle = clip.Channels == 1 ? idleMono : idleStereo;
        var v = idle.Count > 0 ? idle.Pop() : new Voice { Channels = clip.Channels, Stream = Raylib.LoadAudioStream(SampleRate, 16, (uint)clip.Channels) };
        v.Id = ++nextId;
        v.Clip = clip;
        v.FedFrames = 0;
        v.Played = 0;
        v.Waiting = false;
        v.FedSeconds = 0;
        v.Loop = loop;
        v.Paused = false;
        voices.Add(v);
        Raylib.SetAudioStreamVolume(v.Stream, volume);
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
        return v.Id;
    }

    Voice? OldestEffect()
    {
        foreach (var v in voices)
            if (!v.Loop && v.Clip.Length < 5f) return v;
        return null;
    }

    Voice? Find(int id)
    {
        foreach (var v in voices)
            if (v.Id == id) return v;
        return null;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) StopVoice(v);
    }

    void StopVoice(Voice v)
    {
        Raylib.StopAudioStream(v.Stream);
        voices.Remove(v);
        (v.Channels == 1 ? idleMono : idleStereo).Push(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Find(voice) is not { } v || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseAudioStream(v.Stream);
        else Raylib.ResumeAudioStream(v.Stream);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) Raylib.SetAudioStreamVolume(v.Stream, volume);
    }

    public bool IsPlaying(int voice) => Find(voice) is not null;

    public float Position(int voice) => Find(voice) is { } v ? (float)(v.Played % Math.Max(1e-6, v.Clip.Length)) : 0f;

    public void Update(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            v.Played += realSeconds;
            // Waiting for the renderer, the voice is heard up to what it was given, and holds there.
            if (v.Waiting) v.Played = Math.Min(v.Played, v.FedSeconds);
            if (!v.Loop && v.Played >= v.Clip.Length)
            {
                StopVoice(v);
                continue;
            }
            Feed(v);
        }
    }

    /// <summary>Refills whichever of the stream's two buffers has been played.</summary>
    void Feed(Voice v)
    {
        // Two refills fill the stream: more would only spin against a device that never makes us wait.
        for (int refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(v.Stream); refill++)
        {
            var clip = v.Clip;
            int channels = clip.Channels;
            long total = clip.FrameCount;
            // Settled first, then the count, then the samples: each read sees what the one before promised.
            bool settled = clip.IsSettled;
            int ready = clip.ReadyFrames;
            v.Waiting = !settled && Math.Min(total, v.FedFrames + BufferFrames) > ready;
            if (v.Waiting) return;
            int frames = 0;
            while (frames < BufferFrames)
            {
                if (v.FedFrames >= total)
                {
                    if (!v.Loop || total == 0) break;
                    v.FedFrames = 0;
                }
                int at = (int)v.FedFrames;
                int n = (int)Math.Min(BufferFrames - frames, total - at);
                int o = frames * channels;
                // In order, so a streamed clip's ring frees what was read.
                int copy = clip.Read(at, buffer.AsSpan(o, n * channels));
                // Never to be rendered (a timing-only or failed clip): silence in its place, keep time.
                buffer.AsSpan(o + copy * channels, (n - copy) * channels).Clear();
                frames += n;
                v.FedFrames += n;
                v.FedSeconds += (double)n / SampleRate;
            }
            // Past the clip's end the rest is silence until its time is up.
            if (frames < BufferFrames) Array.Clear(buffer, frames * channels, (BufferFrames - frames) * channels);
            fixed (short* p = buffer) Raylib.UpdateAudioStream(v.Stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) StopVoice(v);
        foreach (var v in idleMono) Raylib.UnloadAudioStream(v.Stream);
        foreach (var v in idleStereo) Raylib.UnloadAudioStream(v.Stream);
        idleMono.Clear();
        idleStereo.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Which clips play now (for tests under a null sound device).</summary>
    public IEnumerable<string> PlayingClipNames => voices.Select(v => v.Clip.Name);
}
