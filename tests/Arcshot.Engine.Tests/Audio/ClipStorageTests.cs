/*
 * Tests how clips store samples as 16-bit integers: the conversion from floats, the memory taken,
 * and which samples may be written or read. Most tests go through a progressive clip's writer,
 * where Write takes sample indexes and Publish takes frames, so a stereo frame count doubles to
 * give the sample index. Published frames are closed to writing, and only they appear in the float
 * copy.
 */
using Arcshot.Engine.Audio;
using Arcshot.Engine.Audio.Synthesis;

namespace Arcshot.Engine.Tests.Audio;

/// <summary>Clips keep the 16-bit samples the sound card is fed, not 32-bit floats.</summary>
public class ClipStorageTests
{
    const int Rate = Dsp.SampleRate;

    /// <summary>
    /// Values are clamped to ±1, scaled by 32767 and cut towards zero: 0.99999 gives 32766.67 and
    /// is kept as 32766, and 2e-5 gives 0.66 and is kept as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0.99999f, 32766)]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32767)]
    [InlineData(2e-5f, 0)]
    public void A_sample_is_kept_as_the_sound_card_takes_it(float written, short kept)
    {
        var clip = AudioClip.CreateProgressive("one", Rate, 1, 4, out var writer);
        writer.Write(2, [written]);
        writer.Publish(4);
        Assert.Equal(kept, clip.Pcm[2]);
        Assert.Equal(kept / AudioClip.FullScale, clip.Sample(2));
        // A clip built whole from floats must convert in the same way as one filled through the
        // writer.
        Assert.Equal(kept, new AudioClip("whole", Rate, 1, [0f, written]).Pcm[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_long_clip_takes_two_bytes_a_sample(int channels)
    {
        const int Frames = 10 * Rate;
        var clip = AudioClip.CreateProgressive("long", Rate, channels, Frames, out var writer);
        var block = new float[4096];
        // Read after the scratch block exists, so that block is not counted. The counter covers
        // this thread only, which is also the one that writes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int at = 0; at < Frames * channels; at += block.Length)
            writer.Write(at, block.AsSpan(0, Math.Min(block.Length, Frames * channels - at)));
        writer.Publish(Frames);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        long samples = (long)Frames * channels;
        Assert.Equal(samples, clip.Pcm.LongLength);
        // Two bytes a sample plus up to 4,096 bytes of overhead; a float buffer of the clip's size
        // would go far over.
        Assert.InRange(taken, 2 * samples, 2 * samples + 4096);
    }

    [Fact]
    public void Published_frames_cannot_be_written_again()
    {
        var clip = AudioClip.CreateProgressive("p", Rate, 2, 100, out var writer);
        writer.Write(0, new float[80]);
        writer.Publish(40);
        // 40 stereo frames are samples 0 to 79, so 79 is the last closed index and 80 the first
        // open one.
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(79, [0.5f]));
        writer.Write(80, [0.5f, -0.5f]);
        Assert.Equal(((short)16383, (short)-16383), (clip.Pcm[80], clip.Pcm[81]));
    }

    [Fact]
    public void The_measured_copy_holds_only_the_ready_samples()
    {
        var clip = AudioClip.CreateProgressive("p", Rate, 2, 100, out var writer);
        writer.Write(0, Enumerable.Repeat(0.25f, 200).ToArray());
        writer.Publish(30);
        var floats = clip.ToFloats();
        // All 200 samples were written, but only 30 frames of 2 channels were published.
        Assert.Equal(60, floats.Length);
        Assert.All(floats, f => Assert.Equal(AudioClip.ToPcm(0.25f) / AudioClip.FullScale, f));
    }
}
