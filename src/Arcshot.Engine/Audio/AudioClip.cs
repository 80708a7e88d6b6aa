namespace Arcshot.Engine.Audio;

/// <summary>
/// Sound in memory: interleaved float samples in -1..1.
/// <para>
/// A clip is either complete from the start (the constructor) or progressive (<see cref="CreateProgressive"/>):
/// then its length is known at once and a renderer fills it in order from the first frame on,
/// announcing each step through its <see cref="Writer"/>. The sample array itself is made by the
/// renderer, on its own thread, so that making a long clip costs its caller nothing. Frames below
/// <see cref="ReadyFrames"/> are final and safe to read from any thread (read <see cref="ReadyFrames"/>
/// first, then <see cref="Samples"/>); frames at or above it are not written yet and may be written
/// while you read them.
/// </para>
/// <para>
/// A third kind only keeps time (<see cref="Timing"/>): it has a length and no samples, for where
/// nothing is ever heard (the silent backend), so no one pays for making sound no one hears.
/// </para>
/// </summary>
public sealed class AudioClip
{
    int readyFrames;
    readonly int frameCount;
    float[] samples;
    readonly TaskCompletionSource? completion;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        frameCount = samples.Length / channels;
        readyFrames = frameCount;
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount)
        : this(name, sampleRate, channels, Array.Empty<float>())
    {
        _ = checked(frameCount * channels);
        this.frameCount = frameCount;
        readyFrames = 0;
        completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (frameCount == 0) completion.SetResult();
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount, bool timingOnly)
        : this(name, sampleRate, channels, Array.Empty<float>())
    {
        this.frameCount = frameCount;
        readyFrames = 0;
        IsTimingOnly = timingOnly;
    }

    /// <summary>A clip that has a length and no sound: it plays as silence and is never rendered.</summary>
    public static AudioClip Timing(string name, int sampleRate, int channels, int frameCount)
    {
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        return new AudioClip(name, sampleRate, channels, frameCount, timingOnly: true);
    }

    /// <summary>
    /// A clip of a known length whose samples come later: the returned writer fills them in order.
    /// </summary>
    public static AudioClip CreateProgressive(string name, int sampleRate, int channels, int frameCount, out Writer writer)
    {
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        var clip = new AudioClip(name, sampleRate, channels, frameCount);
        writer = new Writer(clip);
        return clip;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// The interleaved samples; only the first <see cref="ReadyFrames"/> frames are final. Empty for a
    /// timing-only clip, and for a progressive clip until its renderer has begun.
    /// </summary>
    public float[] Samples => Volatile.Read(ref samples);

    public int FrameCount => frameCount;

    /// <summary>True for a clip made by <see cref="Timing"/>: its <see cref="ReadyFrames"/> stay 0.</summary>
    public bool IsTimingOnly { get; }
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Frames rendered so far, from the first; never decreases. Reading it makes those frames visible.</summary>
    public int ReadyFrames => Volatile.Read(ref readyFrames);

    /// <summary>Seconds rendered so far, from the start.</summary>
    public float ReadyLength => (float)ReadyFrames / SampleRate;

    /// <summary>Every frame is ready.</summary>
    public bool IsComplete => ReadyFrames == FrameCount;

    /// <summary>No more frames will come: complete, failed, or timing-only. Until then a player may wait for frames.</summary>
    public bool IsSettled => completion is null || completion.Task.IsCompleted;

    /// <summary>Completes when every frame is ready; faults if the renderer failed (the clip then stays partial).</summary>
    public Task Completion => completion?.Task ?? Task.CompletedTask;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";

    /// <summary>The renderer's side of a progressive clip. Use it from one thread at a time.</summary>
    public sealed class Writer
    {
        readonly AudioClip clip;

        internal Writer(AudioClip clip) => this.clip = clip;

        public AudioClip Clip => clip;

        /// <summary>The clip's samples, to fill from <see cref="AudioClip.ReadyFrames"/> onwards; made (full length) on first use.</summary>
        public float[] Samples
        {
            get
            {
                var s = clip.samples;
                if (s.Length == 0 && clip.FrameCount > 0)
                {
                    s = new float[clip.FrameCount * clip.Channels];
                    Volatile.Write(ref clip.samples, s);
                }
                return s;
            }
        }

        /// <summary>
        /// Declares the frames below <paramref name="frames"/> final. Call it after writing them; the count
        /// may only grow. Reaching the clip's length completes it.
        /// </summary>
        public void Publish(int frames)
        {
            int current = clip.readyFrames;
            if (frames < current || frames > clip.FrameCount) throw new ArgumentOutOfRangeException(nameof(frames));
            if (frames == current) return;
            _ = Samples;
            // The release write orders every sample store above before the new count becomes visible.
            Volatile.Write(ref clip.readyFrames, frames);
            if (frames == clip.FrameCount) clip.completion!.TrySetResult();
        }

        /// <summary>Ends a render that could not finish: the clip stays partial and its completion faults.</summary>
        public void Fail(Exception error) => clip.completion!.TrySetException(error);
    }
}
