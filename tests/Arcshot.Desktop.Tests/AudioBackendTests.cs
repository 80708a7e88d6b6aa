using System.Runtime.InteropServices;
using Arcshot.Engine.Audio;

namespace Arcshot.Desktop.Tests;

/// <summary>The sound-card backend, on ALSA's null device: real streams, nothing heard.</summary>
[Collection(InProcess.Name)]
public sealed class AudioBackendTests
{
    // ALSA reads the native environment, which Environment.SetEnvironmentVariable leaves alone on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    static RaylibAudioBackend OpenNullDevice(string dir)
    {
        File.WriteAllText(Path.Combine(dir, ".asoundrc"), "pcm.!default { type plug slave.pcm \"nullout\" }\npcm.nullout { type null }\n");
        var home = Environment.GetEnvironmentVariable("HOME") ?? "/";
        SetNativeEnvironment("HOME", dir, 1);
        try
        {
            return RaylibAudioBackend.TryOpen() ?? throw new InvalidOperationException("ALSA's null device did not open");
        }
        finally
        {
            SetNativeEnvironment("HOME", home, 1);
        }
    }

    [Fact]
    public void A_clip_still_rendering_plays_what_is_ready_and_waits_for_the_rest()
    {
        var dir = Directory.CreateTempSubdirectory("arcshot-audio-").FullName;
        try
        {
            using var backend = OpenNullDevice(dir);
            const int Rate = 44100;
            var clip = AudioClip.CreateProgressive("rendering", Rate, 2, Rate, out var writer);
            int voice = backend.Play(clip, 1f, loop: false);
            // The device takes buffers in real time: tick as a frame loop would.
            void Run(float seconds, Func<bool>? until = null)
            {
                for (float t = 0; t < seconds && until?.Invoke() != true; t += 0.02f)
                {
                    Thread.Sleep(20);
                    backend.Update(0.02f);
                }
            }

            // Nothing ready: the voice keeps its place and its clock stands still.
            Run(0.3f);
            Assert.True(backend.IsPlaying(voice));
            Assert.Equal(0f, backend.Position(voice));

            // Half a second ready: it plays on from the start and waits again where the frames run out.
            writer.Write(0, Enumerable.Repeat(0.25f, Rate).ToArray());
            writer.Publish(Rate / 2);
            Run(1f);
            float reached = backend.Position(voice);
            Assert.InRange(reached, 0.3f, 0.5f);
            Run(0.2f);
            Assert.Equal(reached, backend.Position(voice));

            // Complete: it plays its remaining length, not counting the waits, then ends.
            writer.Write(Rate, Enumerable.Repeat(0.25f, Rate).ToArray());
            writer.Publish(Rate);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Run(3f, () => !backend.IsPlaying(voice));
            Assert.False(backend.IsPlaying(voice));
            Assert.InRange(clock.Elapsed.TotalSeconds, 1 - reached - 0.05, 1 - reached + 0.4);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_streamed_clip_plays_through_to_its_end_reading_its_ring_in_order()
    {
        var dir = Directory.CreateTempSubdirectory("arcshot-audio-").FullName;
        try
        {
            using var backend = OpenNullDevice(dir);
            const int Rate = 44100, Ring = Rate / 2, Block = 1024;
            int rendered = 0;
            var clip = AudioClip.CreateStreamed("stream", Rate, 2, 3 * Rate, Ring, w => new Thread(() =>
            {
                var block = Enumerable.Repeat(0.25f, 2 * Block).ToArray();
                try
                {
                    for (int f = 0; f < w.Clip.FrameCount; f += Block)
                    {
                        int n = Math.Min(Block, w.Clip.FrameCount - f);
                        w.Write(2 * f, block.AsSpan(0, 2 * n));
                        w.Publish(f + n);
                        Volatile.Write(ref rendered, f + n);
                    }
                }
                catch (OperationCanceledException) { }
            })
            { IsBackground = true }.Start());
            clip.Prepare();
            int voice = backend.Play(clip, 1f, loop: false);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (backend.IsPlaying(voice) && clock.Elapsed.TotalSeconds < 8)
            {
                Thread.Sleep(20);
                backend.Update(0.02f);
            }
            Assert.False(backend.IsPlaying(voice), "the streamed clip did not play to its end");
            // Six rings long: the renderer got to the end only because the voice freed what it read.
            Assert.True(clip.IsComplete, "the renderer did not get to the end");
            Assert.InRange(clock.Elapsed.TotalSeconds, 2.9, 5.5);
            Assert.Equal(3 * Rate, Volatile.Read(ref rendered));
        }
        finally { Directory.Delete(dir, true); }
    }
}
