using Arcshot.Engine.Audio;

namespace Arcshot.Engine.Tests.Audio;

/// <summary>A streamed clip keeps a ring of its samples: its renderer runs at most the ring ahead of its player.</summary>
public class StreamedClipTests
{
    const int Rate = 1000;

    /// <summary>Sample i of the test signal (distinct enough that a misplaced frame shows).</summary>
    static float Signal(int i) => (i % 2000 - 1000) / 1000f;

    /// <summary>A renderer on its own thread writing the signal in blocks, as the music's renderer does.</summary>
    sealed class Renderer
    {
        public readonly AudioClip Clip;
        public int Renders;
        public int Cancelled;
        public readonly List<AudioClip.Writer> Writers = new();
        readonly int block;

        public Renderer(int frames, int channels, int ring, int block, RingPool? rings = null)
        {
            this.block = block;
            Clip = AudioClip.CreateStreamed("stream", Rate, channels, frames, ring, w =>
            {
                Renders++;
                Writers.Add(w);
                new Thread(() => Run(w)) { IsBackground = true }.Start();
            }, rings);
        }

        void Run(AudioClip.Writer w)
        {
            int channels = Clip.Channels;
            var samples = new float[block * channels];
            try
            {
                for (int f = 0; f < Clip.FrameCount; f += block)
                {
                    int n = Math.Min(block, Clip.FrameCount - f);
                    for (int i = 0; i < n * channels; i++) samples[i] = Signal(f * channels + i);
                    w.Write(f * channels, samples.AsSpan(0, n * channels));
                    w.Publish(f + n);
                }
            }
            catch (OperationCanceledException)
            {
                Interlocked.Increment(ref Cancelled);
            }
        }
    }

    /// <summary>Reads the clip in order, in reads of <paramref name="read"/> frames, checking the ring bound as it goes.</summary>
    static short[] ReadAll(AudioClip clip, int ring, int read, int upTo = int.MaxValue)
    {
        upTo = Math.Min(upTo, clip.FrameCount);
        var heard = new short[upTo * clip.Channels];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < upTo;)
        {
            int n = clip.Read(frame, heard.AsSpan(frame * clip.Channels, Math.Min(read, upTo - frame) * clip.Channels));
            frame += n;
            // What was read is freed: the renderer may now be at most a ring past it.
            int ahead = clip.ReadyFrames - frame;
            Assert.True(ahead <= ring, $"rendered {ahead} frames ahead of a ring of {ring}");
            if (n == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the stream stalled at frame {frame}");
                Thread.Sleep(1);
            }
        }
        return heard;
    }

    static void AssertSignal(short[] heard, int from = 0)
    {
        for (int i = 0; i < heard.Length; i++)
            if (heard[i] != AudioClip.ToPcm(Signal(from + i))) Assert.Fail($"sample {from + i} is {heard[i]}, not {AudioClip.ToPcm(Signal(from + i))}");
    }

    [Theory]
    [InlineData(1, 10_000, 700, 128, 300)]  // reads smaller than the render's blocks
    [InlineData(2, 10_000, 700, 300, 128)]  // blocks larger than half the ring's reads
    [InlineData(2, 9_999, 1000, 1000, 4096)] // a block as long as the ring, reads longer than both
    [InlineData(1, 500, 4000, 64, 100)]     // a ring longer than the clip
    public async Task The_player_hears_every_frame_in_order_and_the_renderer_stays_a_ring_ahead(int channels, int frames, int ring, int block, int read)
    {
        var r = new Renderer(frames, channels, ring, block);
        Assert.True(r.Clip.IsStreamed && r.Clip.IsWaitingForDemand);
        Assert.Empty(r.Clip.Pcm);
        r.Clip.Prepare();
        Assert.True(SpinWait.SpinUntil(() => r.Clip.ReadyFrames > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(Math.Min(ring, frames) * channels, r.Clip.Pcm.Length);

        var heard = ReadAll(r.Clip, Math.Min(ring, frames), read);

        AssertSignal(heard);
        await r.Clip.Completion.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(r.Clip.IsComplete);
        Assert.Equal(1, r.Renders);
    }

    [Fact]
    public async Task Given_back_midway_the_render_is_called_off_and_playing_again_starts_it_over()
    {
        var r = new Renderer(20_000, 2, 1000, 256);
        r.Clip.Prepare();
        AssertSignal(ReadAll(r.Clip, 1000, 300, upTo: 3000));
        // The renderer waits for room now; giving the clip back wakes it and ends it.
        SpinWait.SpinUntil(() => r.Clip.ReadyFrames >= 3500, TimeSpan.FromSeconds(10));
        var stale = r.Writers[0];
        Assert.True(r.Clip.Unload());
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref r.Cancelled) == 1, TimeSpan.FromSeconds(10)), "the called-off render did not end");
        Assert.True(r.Clip.IsWaitingForDemand && r.Clip.Pcm.Length == 0 && r.Clip.ReadyFrames == 0 && !r.Clip.IsSettled);
        Assert.False(r.Clip.Unload()); // nothing left to give back

        // What a stale writer still does lands nowhere.
        stale.Publish(4000);
        stale.Fail(new InvalidOperationException("late"));
        Assert.Throws<OperationCanceledException>(() => stale.Write(8000, new float[2]));
        Assert.Equal(0, r.Clip.ReadyFrames);

        r.Clip.Prepare();
        Assert.Equal(2, r.Renders);
        AssertSignal(ReadAll(r.Clip, 1000, 512));
        await r.Clip.Completion.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_stream_read_through_plays_again_from_its_start_and_one_not_read_yet_is_not_rendered_twice()
    {
        var r = new Renderer(3000, 1, 800, 100);
        r.Clip.Prepare();
        r.Clip.Prepare(); // a player prepares the clip and so does the backend it hands it to: one render
        Assert.Equal(1, r.Renders);
        AssertSignal(ReadAll(r.Clip, 800, 256));

        r.Clip.Prepare();
        Assert.Equal(2, r.Renders);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref r.Cancelled) == 0 && r.Clip.ReadyFrames > 0, TimeSpan.FromSeconds(10)));
        AssertSignal(ReadAll(r.Clip, 800, 256));
    }

    public enum Handover { ReadThroughAndReplayed, CalledOffMidway, ReadThroughThenAnotherTrack, CalledOffThenAnotherTrack }

    /// <summary>
    /// Tracks that take turns share one ring: the render that follows one that is over takes its ring
    /// instead of making one, whether the last track was heard to its end or stopped midway, and the
    /// new render is heard from its start, not what the ring held before.
    /// </summary>
    [Theory]
    [InlineData(Handover.ReadThroughAndReplayed)]
    [InlineData(Handover.CalledOffMidway)]
    [InlineData(Handover.ReadThroughThenAnotherTrack)]
    [InlineData(Handover.CalledOffThenAnotherTrack)]
    public async Task Tracks_taking_turns_reuse_one_ring_and_each_plays_from_its_start(Handover handover)
    {
        var rings = new RingPool();
        var first = new Renderer(6000, 2, 700, 128, rings);
        var second = new Renderer(4000, 2, 700, 100, rings);
        bool midway = handover is Handover.CalledOffMidway or Handover.CalledOffThenAnotherTrack;
        first.Clip.Prepare();
        if (midway)
        {
            AssertSignal(ReadAll(first.Clip, 700, 300, upTo: 2500));
            Assert.True(SpinWait.SpinUntil(() => first.Clip.ReadyFrames >= 3000, TimeSpan.FromSeconds(10)));
        }
        else
        {
            AssertSignal(ReadAll(first.Clip, 700, 300));
            await first.Clip.Completion.WaitAsync(TimeSpan.FromSeconds(5));
        }
        var ring = first.Clip.Pcm;
        Assert.Equal(1, rings.Made);

        var next = handover is Handover.ReadThroughAndReplayed or Handover.CalledOffMidway ? first : second;
        if (next == first && !midway) first.Clip.Prepare(); // heard through and played again: rendered again
        else
        {
            Assert.True(first.Clip.Unload());
            if (midway) Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref first.Cancelled) == 1, TimeSpan.FromSeconds(10)), "the called-off render did not end");
            next.Clip.Prepare();
        }
        Assert.True(SpinWait.SpinUntil(() => next.Clip.ReadyFrames > 0, TimeSpan.FromSeconds(10)));
        Assert.Same(ring, next.Clip.Pcm);
        AssertSignal(ReadAll(next.Clip, 700, 256));
        Assert.Equal(1, rings.Made);
    }

    [Fact]
    public void A_ring_still_written_by_a_called_off_render_is_not_handed_on()
    {
        var rings = new RingPool();
        AudioClip.Writer? writer = null;
        var clip = AudioClip.CreateStreamed("stream", Rate, 1, 5000, 1000, w => writer = w, rings);
        clip.Prepare();
        writer!.Write(0, new float[500]);
        writer.Publish(500);
        Assert.True(clip.Unload());
        // The renderer has not seen it was called off yet: the next render must not write into its ring.
        Assert.NotSame(writer.Pcm, rings.Take(1000));
        Assert.Throws<OperationCanceledException>(() => writer.Write(500, new float[100]));
        Assert.Same(writer.Pcm, rings.Take(1000));
    }

    [Fact]
    public void A_write_the_ring_cannot_hold_before_it_is_published_is_refused_instead_of_waiting_for_ever()
    {
        AudioClip.Writer? writer = null;
        var clip = AudioClip.CreateStreamed("stream", Rate, 2, 5000, 1000, w => writer = w);
        clip.Prepare();
        Assert.Throws<ArgumentException>(() => writer!.Write(0, new float[2 * 1001]));
        writer!.Write(0, new float[2 * 1000]);
        writer.Publish(1000);
    }

    [Fact]
    public void Clips_kept_whole_read_the_same_through_Read()
    {
        var whole = new AudioClip("fx", Rate, 2, Enumerable.Range(0, 600).Select(Signal).ToArray());
        var heard = new short[600];
        Assert.Equal(200, whole.Read(0, heard.AsSpan(0, 400)));
        Assert.Equal(100, whole.Read(200, heard.AsSpan(400)));
        Assert.Equal(0, whole.Read(300, heard));
        AssertSignal(heard);
        Assert.False(whole.IsStreamed);
    }
}
