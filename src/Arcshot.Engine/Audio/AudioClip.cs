namespace Arcshot.Engine.Audio;

/// <summary>
/// Sound in memory: interleaved 16-bit PCM, the very samples the sound card is given. Written as
/// floats in -1..1 and kept as 16-bit (<see cref="ToPcm(float)"/>), which halves what 32-bit floats took:
/// the game's four music tracks went from 91 MB to 45 MB.
/// <para>
/// A clip is either complete from the start (the constructor) or progressive (<see cref="CreateProgressive"/>,
/// or <see cref="CreateOnDemand"/> to start only once it is first played):
/// then its length is known at once and a renderer fills it in order from the first frame on,
/// announcing each step through its <see cref="Writer"/>. The sample array itself is made by the
/// renderer, on its own thread, so that making a long clip costs its caller nothing. Frames below
/// <see cref="ReadyFrames"/> are final and safe to read from any thread (read <see cref="ReadyFrames"/>
/// first, then <see cref="Pcm"/>); frames at or above it are not written yet and may be written
/// while you read them.
/// </para>
/// <para>
/// A streamed clip (<see cref="CreateStreamed"/>) is made on demand too, but keeps only a window of its
/// samples: its renderer writes into a ring of a few seconds and waits while the ring is full, and its
/// one player reads it in order with <see cref="Read"/>, which frees what was read. A long track then
/// takes the ring's memory instead of its whole length; playing it again renders it again.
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
    short[] pcm;
    TaskCompletionSource? completion;
    Action? onDemand;
    /// <summary>How an on-demand clip's samples are made (again, after <see cref="Unload"/>).</summary>
    Action? maker;
    /// <summary>Frames the ring of a streamed clip holds; 0 for every other clip.</summary>
    readonly int ringFrames;
    /// <summary>Streamed: frames its player has read (the ring may overwrite those). Absolute, from the clip's start.</summary>
    int consumedFrames;
    /// <summary>Streamed: the current render; a writer of an older one is stale and stops at its next write.</summary>
    int session;
    /// <summary>Streamed: set when the player frees room (or the render is called off) and the writer waits for it.</summary>
    ManualResetEventSlim? roomFreed;
    volatile bool writerWaiting;
    /// <summary>Streamed: where its rings come from and go back to (none: each render makes its own).</summary>
    readonly RingPool? rings;
    /// <summary>Streamed: the writer of the current render, whose ring the clip holds until the render is called off.</summary>
    Writer? current;

    /// <summary>The level a sample of 1 is kept as.</summary>
    public const float FullScale = 32767f;

    /// <summary>A complete clip of the given samples (in -1..1, kept as 16-bit).</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length / Math.Max(1, channels), Array.Empty<short>())
    {
        var kept = new short[samples.Length];
        ToPcm(samples, kept);
        pcm = kept;
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount, short[] pcm)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.pcm = pcm;
        this.frameCount = frameCount;
        readyFrames = frameCount;
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount)
        : this(name, sampleRate, channels, 0, Array.Empty<short>())
    {
        _ = checked(frameCount * channels);
        this.frameCount = frameCount;
        readyFrames = 0;
        completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (frameCount == 0) completion.SetResult();
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount, bool timingOnly)
        : this(name, sampleRate, channels, 0, Array.Empty<short>())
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

    /// <summary>
    /// A progressive clip whose samples are made only once it is wanted: the first <see cref="Prepare"/>
    /// (players call it as they start a clip) calls <paramref name="start"/> with the clip's writer.
    /// <paramref name="start"/> should return at once (start a thread) and fill the clip as a renderer
    /// of a progressive clip does. A clip that is never played never takes memory for its samples.
    /// </summary>
    public static AudioClip CreateOnDemand(string name, int sampleRate, int channels, int frameCount, Action<Writer> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var clip = CreateProgressive(name, sampleRate, channels, frameCount, out var writer);
        if (frameCount > 0) clip.onDemand = clip.maker = () => start(writer);
        return clip;
    }

    /// <summary>
    /// A clip made on demand (as <see cref="CreateOnDemand"/>) and streamed: its samples pass through a
    /// ring of <paramref name="ringFrames"/> frames. <paramref name="start"/> gets a fresh writer for each
    /// render (the first <see cref="Prepare"/>, and each play after the clip was read); the writer's
    /// <see cref="Writer.Write"/> waits while the ring is full, and throws
    /// <see cref="OperationCanceledException"/> once the render is called off (<see cref="Unload"/>, or
    /// the clip played again from its start), which the renderer should let end its thread quietly.
    /// One player at a time reads it, in order, with <see cref="Read"/>, on the thread that gives it
    /// back (<see cref="Unload"/>, <see cref="Prepare"/>). Clips that share <paramref name="rings"/>
    /// use one another's rings once a render is over, so that playing track after track makes no new one.
    /// </summary>
    public static AudioClip CreateStreamed(string name, int sampleRate, int channels, int frameCount, int ringFrames, Action<Writer> start, RingPool? rings = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (ringFrames <= 0) throw new ArgumentOutOfRangeException(nameof(ringFrames));
        var clip = new AudioClip(name, sampleRate, channels, frameCount, Math.Min(ringFrames, Math.Max(1, frameCount)), rings);
        if (frameCount > 0) clip.onDemand = clip.maker = () => start(clip.BeginSession());
        return clip;
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount, int ringFrames, RingPool? rings)
        : this(name, sampleRate, channels, frameCount)
    {
        this.ringFrames = ringFrames;
        this.rings = rings;
        roomFreed = new ManualResetEventSlim(false);
    }

    /// <summary>True for a clip made by <see cref="CreateStreamed"/>: only a window of its samples is kept.</summary>
    public bool IsStreamed => ringFrames > 0;

    /// <summary>A new render of a streamed clip: nothing read, its writer (which makes the ring on its own thread).</summary>
    Writer BeginSession()
    {
        lock (roomFreed!)
        {
            int id = ++session;
            Volatile.Write(ref consumedFrames, 0);
            current?.Release();
            return current = new Writer(this, id, streamed: true);
        }
    }

    /// <summary>Calls off a streamed clip's render: its writer stops at its next write, and the ring is let go.</summary>
    void EndSession()
    {
        // Under the lock a stale writer takes to publish, so that nothing of the old render lands in the new one.
        lock (roomFreed!)
        {
            session++;
            completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref readyFrames, 0);
            Volatile.Write(ref pcm, Array.Empty<short>());
            Volatile.Write(ref consumedFrames, 0);
            Volatile.Write(ref onDemand, maker);
            // Nobody reads the ring any more: it goes back to the pool once its writer is done with it too.
            current?.Release();
            current = null;
        }
        roomFreed.Set();
    }

    /// <summary>
    /// Copies ready frames from frame <paramref name="frame"/> on into <paramref name="to"/> (interleaved,
    /// as many frames as fit and are ready); the number of frames copied. For a streamed clip the
    /// frames before <paramref name="frame"/> plus those copied are freed for the renderer: read it in order.
    /// </summary>
    public int Read(int frame, Span<short> to)
    {
        int ready = ReadyFrames;
        var samples = Pcm;
        int n = Math.Min(to.Length / Channels, ready - frame);
        if (n <= 0 || frame < 0) return 0;
        if (ringFrames == 0)
        {
            samples.AsSpan(frame * Channels, n * Channels).CopyTo(to);
            return n;
        }
        if (samples.Length == 0) return 0;
        int at = frame % ringFrames, first = Math.Min(n, ringFrames - at);
        samples.AsSpan(at * Channels, first * Channels).CopyTo(to);
        samples.AsSpan(0, (n - first) * Channels).CopyTo(to[(first * Channels)..]);
        // The copy is done before the room is given: the release write orders it.
        Volatile.Write(ref consumedFrames, frame + n);
        if (writerWaiting) roomFreed!.Set();
        return n;
    }

    /// <summary>True for an on-demand clip: it can give its samples back (<see cref="Unload"/>) and make them again.</summary>
    public bool CanUnload => maker is not null;


    /// <summary>
    /// Gives back the samples of an on-demand clip that is complete, so that it takes no memory until
    /// it is played again: the next <see cref="Prepare"/> makes them anew (the maker must make the same
    /// sound each time). Call it only when no player plays the clip. False, and nothing changed, for
    /// any other clip, and for one still being made or not made yet.
    /// </summary>
    public bool Unload()
    {
        if (IsStreamed)
        {
            // A stream can be called off at any point: its render stops at its next write.
            if (IsWaitingForDemand) return false;
            EndSession();
            return true;
        }
        if (maker is null || !IsComplete || IsWaitingForDemand) return false;
        completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref readyFrames, 0);
        Volatile.Write(ref pcm, Array.Empty<short>());
        Volatile.Write(ref onDemand, maker);
        return true;
    }

    /// <summary>True for an on-demand clip that nobody has asked for yet.</summary>
    public bool IsWaitingForDemand => Volatile.Read(ref onDemand) is not null;

    /// <summary>
    /// Starts making an on-demand clip's samples, once; for any other clip, and afterwards, nothing. A
    /// streamed clip that has been read is rendered again from its start (its ring holds the past no more).
    /// </summary>
    public void Prepare()
    {
        if (IsStreamed && !IsWaitingForDemand && Volatile.Read(ref consumedFrames) > 0) EndSession();
        Interlocked.Exchange(ref onDemand, null)?.Invoke();
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// The interleaved 16-bit samples; only the first <see cref="ReadyFrames"/> frames are final. Empty
    /// for a timing-only clip, and for a progressive clip until its renderer has begun. For a streamed
    /// clip, its ring (frame f at f modulo the ring's length): read it with <see cref="Read"/>.
    /// </summary>
    public short[] Pcm => Volatile.Read(ref pcm);

    /// <summary>Sample <paramref name="index"/> (interleaved) in -1..1.</summary>
    public float Sample(int index) => Pcm[index] / FullScale;

    /// <summary>The ready samples in -1..1, copied out (for measuring and writing files; the clip keeps its 16-bit ones).</summary>
    public float[] ToFloats()
    {
        int n = ReadyFrames * Channels;
        var from = Pcm;
        var to = new float[n];
        for (int i = 0; i < n; i++) to[i] = from[i] / FullScale;
        return to;
    }

    /// <summary>
    /// A sample as the sound card takes it: scaled by <see cref="FullScale"/>, clipped to ±32767, the
    /// fraction dropped.
    /// </summary>
    public static short ToPcm(float x) => (short)(x >= 1f ? 32767 : x <= -1f ? -32767 : x * FullScale);

    /// <summary>Converts samples with <see cref="ToPcm(float)"/>.</summary>
    public static void ToPcm(ReadOnlySpan<float> from, Span<short> to)
    {
        if (to.Length < from.Length) throw new ArgumentException("too short for the samples", nameof(to));
        for (int i = 0; i < from.Length; i++) to[i] = ToPcm(from[i]);
    }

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
        /// <summary>The render of a streamed clip this writer serves (0 for other clips).</summary>
        readonly int session;
        /// <summary>Writes a streamed clip's ring.</summary>
        readonly bool streamed;
        /// <summary>The ring of that render, made by the renderer's first use (a stale writer writes into its own, which nobody reads any more).</summary>
        short[]? ring;
        /// <summary>Who still uses the ring: the clip (until the render is called off) and the renderer (until it is done writing).</summary>
        int holders = 2;
        int rendererDone;

        internal Writer(AudioClip clip, int session = 0, bool streamed = false)
        {
            this.clip = clip;
            this.session = session;
            this.streamed = streamed;
        }

        /// <summary>The ring, made on the renderer's thread (so that starting a track allocates little on the game's) and handed to the clip.</summary>
        short[] Ring()
        {
            if (ring is not null) return ring;
            int length = clip.ringFrames * clip.Channels;
            var made = clip.rings?.Take(length) ?? new short[length];
            lock (clip.roomFreed!)
            {
                ring = made;
                if (!Stale) Volatile.Write(ref clip.pcm, made);
            }
            return made;
        }

        bool Stale => session != 0 && session != Volatile.Read(ref clip.session);

        /// <summary>One holder lets go of the ring; the last one gives it to the pool.</summary>
        internal void Release()
        {
            if (Interlocked.Decrement(ref holders) != 0) return;
            if (clip.rings is { } pool && Volatile.Read(ref ring) is { } done) pool.Give(done);
        }

        /// <summary>The renderer writes no more (the render is complete, failed or called off).</summary>
        void RendererDone()
        {
            if (streamed && Interlocked.Exchange(ref rendererDone, 1) == 0) Release();
        }

        /// <summary>The render was called off: the renderer lets go of the ring and is told to stop.</summary>
        OperationCanceledException CalledOff()
        {
            RendererDone();
            return new OperationCanceledException($"{clip.Name}: the render was called off");
        }

        public AudioClip Clip => clip;

        /// <summary>The clip's 16-bit samples, to fill from <see cref="AudioClip.ReadyFrames"/> onwards; made (full length) on first use.</summary>
        public short[] Pcm
        {
            get
            {
                var s = clip.pcm;
                if (streamed) return Ring();
                if (s.Length == 0 && clip.FrameCount > 0)
                {
                    s = new short[clip.FrameCount * clip.Channels];
                    Volatile.Write(ref clip.pcm, s);
                }
                return s;
            }
        }

        /// <summary>
        /// Writes samples in -1..1 from interleaved sample <paramref name="at"/> on (not yet published ones
        /// only). For a streamed clip (at most the ring's length past what is published): waits while the ring has no room for them, and throws
        /// <see cref="OperationCanceledException"/> once this render is called off.
        /// </summary>
        public void Write(int at, ReadOnlySpan<float> samples)
        {
            if (Stale) throw CalledOff();
            if (at < clip.readyFrames * clip.Channels) throw new ArgumentOutOfRangeException(nameof(at), "those frames are published");
            if (!streamed)
            {
                ToPcm(samples, Pcm.AsSpan(at));
                return;
            }
            int channels = clip.Channels, ringLength = clip.ringFrames;
            if (at + samples.Length > clip.FrameCount * channels) throw new ArgumentOutOfRangeException(nameof(samples), $"{clip.Name}: past the clip's end");
            // The ring frees only what was published and read: more unpublished frames than it holds would wait for ever.
            if ((at + samples.Length) / channels - clip.readyFrames > ringLength)
                throw new ArgumentException($"{clip.Name}: write at most the ring's {ringLength} frames between publishes", nameof(samples));
            // In pieces of at most half the ring, so that a long write never waits for room it cannot get.
            int piece = Math.Max(channels, ringLength / 2 * channels);
            for (int done = 0; done < samples.Length; done += piece)
            {
                var part = samples.Slice(done, Math.Min(piece, samples.Length - done));
                int first = (at + done) / channels, end = first + (part.Length + channels - 1) / channels;
                WaitForRoom(end);
                var ringPcm = Ring();
                int start = first % ringLength * channels, head = Math.Min(part.Length, ringPcm.Length - start);
                ToPcm(part[..head], ringPcm.AsSpan(start));
                ToPcm(part[head..], ringPcm);
            }
        }

        /// <summary>Waits until the frames below <paramref name="end"/> fit in the ring beside what is unread.</summary>
        void WaitForRoom(int end)
        {
            var room = clip.roomFreed!;
            while (true)
            {
                if (Stale) throw CalledOff();
                if (end - Volatile.Read(ref clip.consumedFrames) <= clip.ringFrames) return;
                room.Reset();
                clip.writerWaiting = true;
                // Checked again after saying so: a read in between would have missed the flag.
                if (!Stale && end - Volatile.Read(ref clip.consumedFrames) > clip.ringFrames) room.Wait(250);
                clip.writerWaiting = false;
            }
        }

        /// <summary>
        /// Declares the frames below <paramref name="frames"/> final. Call it after writing them; the count
        /// may only grow. Reaching the clip's length completes it.
        /// </summary>
        public void Publish(int frames)
        {
            if (!streamed)
            {
                PublishNow(frames);
                return;
            }
            lock (clip.roomFreed!)
                if (!Stale) PublishNow(frames);
            if (frames == clip.FrameCount) RendererDone(); // the last frames: nothing more is written
        }

        void PublishNow(int frames)
        {
            int current = clip.readyFrames;
            if (frames < current || frames > clip.FrameCount) throw new ArgumentOutOfRangeException(nameof(frames));
            if (frames == current) return;
            _ = Pcm;
            // The release write orders every sample store above before the new count becomes visible.
            Volatile.Write(ref clip.readyFrames, frames);
            if (frames == clip.FrameCount) clip.completion!.TrySetResult();
        }

        /// <summary>Ends a render that could not finish: the clip stays partial and its completion faults.</summary>
        public void Fail(Exception error)
        {
            if (!streamed)
            {
                clip.completion!.TrySetException(error);
                return;
            }
            lock (clip.roomFreed!)
                if (!Stale) clip.completion!.TrySetException(error);
            RendererDone();
        }
    }
}

/// <summary>
/// The rings of streamed clips that take turns (one track after another): a render that is over gives
/// its ring here and the next render of any of them takes it, instead of making a new one of 0.7 MB
/// per track. Holds one spare; safe from any thread.
/// </summary>
public sealed class RingPool
{
    short[]? spare;
    int made;

    /// <summary>Rings made because no spare of the length was there.</summary>
    public int Made => Volatile.Read(ref made);

    /// <summary>A ring of <paramref name="length"/> samples: the spare, or a new one (its contents are old samples: write before publishing).</summary>
    public short[] Take(int length)
    {
        var s = Interlocked.Exchange(ref spare, null);
        if (s is not null && s.Length == length) return s;
        Interlocked.Increment(ref made);
        return new short[length];
    }

    /// <summary>A ring nobody reads or writes any more.</summary>
    public void Give(short[] ring) => Volatile.Write(ref spare, ring);
}
