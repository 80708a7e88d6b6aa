/*
 * Tests how audio clips are filled and what gets rendered into them. One test drives a progressive
 * clip's writer by hand through publishing, completion and failure. Another renders a sine voice
 * through a Mixer and LoopRenderer and compares each frame with the sine worked out directly,
 * including the part that wraps past the loop's end. The last steps two envelopes sample by sample
 * to check that they are smooth and end in silence.
 */
using Arcshot.Engine.Audio;
using Arcshot.Engine.Audio.Synthesis;

namespace Arcshot.Engine.Tests.Audio;

public class ClipRenderingTests
{
    const int Rate = Dsp.SampleRate;

    [Fact]
    public void A_progressive_clip_fills_in_order_and_settles_once_full_or_failed()
    {
        var clip = AudioClip.CreateProgressive("p", Rate, 2, 100, out var writer);
        // The samples are made by the renderer (on its thread), not by whoever makes the clip.
        Assert.Equal((100, 0), (clip.FrameCount, clip.Pcm.Length));
        Assert.Equal((0, false, false), (clip.ReadyFrames, clip.IsComplete, clip.IsSettled));

        // Write takes a sample index, not a frame: in stereo, sample 79 is the right channel of
        // frame 39, the last one that Publish(40) releases. 0.5 · 32767 = 16383.5 is cut to 16383.
        writer.Write(79, [0.5f]);
        writer.Publish(40);
        Assert.Equal((40, 200, (short)16383), (clip.ReadyFrames, clip.Pcm.Length, clip.Pcm[79]));
        // The ready count may neither go back below 40 nor pass the clip's 100 frames.
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Publish(39));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Publish(101));
        writer.Publish(100);
        Assert.True(clip.IsComplete && clip.IsSettled && clip.Completion.IsCompletedSuccessfully);

        var failed = AudioClip.CreateProgressive("f", Rate, 1, 100, out var failing);
        failing.Publish(10);
        failing.Fail(new InvalidOperationException("boom"));
        Assert.True(failed.IsSettled && failed.Completion.IsFaulted);
        // A failure settles the clip without completing it, and the 10 frames published before it
        // stay ready.
        Assert.Equal((10, false), (failed.ReadyFrames, failed.IsComplete));

        var timing = AudioClip.Timing("t", Rate, 2, 3 * Rate);
        // A timing clip has a length, 3 · Rate frames being 3 s, but no samples, and counts as
        // settled from the start.
        Assert.Equal((3f, 0, 0, true, true), (timing.Length, timing.ReadyFrames, timing.Pcm.Length, timing.IsSettled, timing.IsTimingOnly));
    }

    /// <summary>A sine from its own start, at a fixed amplitude.</summary>
    sealed class SineVoice(double hz, float amplitude) : IVoice
    {
        /// <summary>
        /// Kept between Render calls so that the sine carries on in phase from one block to the
        /// next.
        /// </summary>
        long frame;

        public void Render(Span<float> left, Span<float> right)
        {
            for (int i = 0; i < left.Length; i++, frame++)
            {
                float v = amplitude * (float)Math.Sin(2 * Math.PI * hz * frame / Rate);
                // Voices add to the buffers rather than overwrite them. The right channel gets the
                // opposite sign, so swapped or merged channels would show up in the test.
                left[i] += v;
                right[i] -= v;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_note_ringing_past_the_loop_end_wraps_into_its_head_in_time(bool limiter)
    {
        // The note covers frames 8,000 to 13,000, so its last 3,000 frames must land at the head
        // of the 10,000-frame loop.
        const int Loop = 10_000, Start = 8_000, Length = 5_000;
        const double Hz = 441;
        var mixer = new Mixer(256);
        var channel = mixer.Channel("sine");
        // Under the ceiling the limiter leaves the signal alone; its look-ahead must not shift it in time.
        if (limiter) mixer.Master.Add(new TruePeakLimiter(-1f));
        var renderer = new LoopRenderer(mixer, Loop) { PreRollFrames = 1000 };
        renderer.Add(Start, Length, channel, () => new SineVoice(Hz, 0.5f));
        var clip = AudioClip.CreateProgressive("loop", Rate, 2, Loop, out var writer);
        var published = new List<int>();
        renderer.Render(writer, published.Add);

        Assert.True(clip.IsComplete);
        Assert.Equal(published.Order(), published);
        double Expected(int f)
        {
            // Gives the frames since the note's start, counted around the loop. The second modulo
            // is needed because % keeps the sign in C#: for frame 1,000, -7,000 becomes 3,000,
            // still sounding, while frame 4,000 gives 6,000, past the note's end.
            long age = ((f - Start) % Loop + Loop) % Loop;
            return age < Length ? 0.5 * Math.Sin(2 * Math.PI * Hz * age / Rate) : 0;
        }
        double worst = 0;
        for (int f = 0; f < Loop; f++)
        {
            worst = Math.Max(worst, Math.Abs(clip.Sample(2 * f) - Expected(f)));
            // Compared as exact integers, which holds only if conversion to 16 bits treats both
            // signs alike.
            Assert.Equal(-clip.Pcm[2 * f], clip.Pcm[2 * f + 1]);
        }
        Assert.True(worst < 1e-3, $"off by {worst}");
        // The seam is one step of the sine like any other.
        Assert.True(SignalStats.SeamJump(clip) <= SignalStats.StepPercentile(clip, 1.0));
    }

    [Fact]
    public void Envelopes_start_and_end_on_silence_and_never_jump()
    {
        var adsr = new Adsr(0.01f, 0.1f, 0.6f, 0.05f, 2000);
        var decay = new Decay(0.001f, 0.05f, 0.2f);
        // The delegates are bound to the two envelope objects, so each call to next moves that
        // envelope on by one sample.
        foreach (var (next, length) in new (Func<float>, int)[] { (adsr.Next, adsr.Length), (decay.Next, decay.Length) })
        {
            // Starting from 0 makes the first sample count as a step too, so an envelope that
            // opens with a jump fails.
            float previous = 0, biggest = 0;
            for (int i = 0; i < length; i++)
            {
                float v = next();
                biggest = Math.Max(biggest, Math.Abs(v - previous));
                previous = v;
            }
            Assert.True(Math.Abs(previous) < 1e-4f, $"ends at {previous}");
            // One call past Length must give exactly 0, not just a value close to it.
            Assert.Equal(0f, next());
            Assert.True(biggest < 0.05f, $"a step of {biggest}");
        }
    }
}
