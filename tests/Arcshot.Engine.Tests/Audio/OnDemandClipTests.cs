/*
 * Checks when a clip made by AudioClip.CreateOnDemand renders and when it lets its samples go. The
 * render callback gets a writer, which stores samples with Write and makes them count as ready
 * with Publish. Demand comes either from an AudioSource ticked by a headless host or from a direct
 * Prepare call. Keeping the writer outside the callback lets a test stop halfway through a render
 * and look at the clip in that state. The last test covers the clips made in other ways, which
 * refuse to unload.
 */
using Arcshot.Engine.Audio;
using Arcshot.Engine.Hosting;

namespace Arcshot.Engine.Tests.Audio;

/// <summary>A clip made on demand takes no memory for its samples until it is first played.</summary>
public class OnDemandClipTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_starts_the_render_once_and_a_clip_never_played_never_renders(bool asEffect)
    {
        using var host = new HeadlessHost();
        var starts = new List<string>();
        AudioClip Clip(string name) => AudioClip.CreateOnDemand(name, 1000, 1, 500, w =>
        {
            // Added on each run of the callback, so the list shows how often a clip was rendered
            // as well as which one.
            starts.Add(name);
            w.Write(0, new float[500]);
            w.Publish(500);
        });
        var played = Clip("played");
        var idle = Clip("idle");
        Assert.True(played.IsWaitingForDemand && idle.IsWaitingForDemand);
        Assert.Equal((0, 0), (played.Pcm.Length, idle.Pcm.Length));

        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        for (int i = 0; i < 3; i++)
        {
            if (asEffect) source.PlayOneShot(played);
            else
            {
                source.Clip = played;
                source.Play();
            }
            host.Tick();
        }

        Assert.Equal(["played"], starts);
        Assert.True(played.IsComplete && !played.IsWaitingForDemand);
        Assert.True(idle.IsWaitingForDemand && idle.Pcm.Length == 0 && !idle.IsSettled);
    }

    [Fact]
    public void A_clip_made_on_demand_gives_its_samples_back_only_when_made_and_makes_them_again_when_played()
    {
        AudioClip.Writer? writer = null;
        int renders = 0;
        var clip = AudioClip.CreateOnDemand("track", 1000, 2, 400, w => { renders++; writer = w; });
        Assert.True(clip.CanUnload);
        Assert.False(clip.Unload()); // not made yet: nothing to give back

        clip.Prepare();
        // Write counts in samples and Publish in frames. With two channels these 400 samples are
        // frames 0 to 199, so the second half starts at sample 400.
        writer!.Write(0, Enumerable.Repeat(0.25f, 400).ToArray());
        writer.Publish(200);
        Assert.False(clip.Unload()); // half made: the renderer still writes into it
        Assert.Equal(200, clip.ReadyFrames);
        writer.Write(400, Enumerable.Repeat(0.5f, 400).ToArray());
        writer.Publish(400);
        // Copied now because Unload empties Pcm, and the second render is compared with this one.
        var made = clip.Pcm.ToArray();

        Assert.True(clip.Unload());
        Assert.Equal((0, 0), (clip.Pcm.Length, clip.ReadyFrames));
        Assert.True(clip.IsWaitingForDemand && !clip.IsSettled && !clip.Completion.IsCompleted);
        Assert.Equal(1, renders);

        clip.Prepare();
        Assert.Equal(2, renders);
        // The second Prepare ran the callback again, so this is the new render's writer and not
        // the one used above.
        writer.Write(0, Enumerable.Repeat(0.25f, 400).ToArray());
        writer.Write(400, Enumerable.Repeat(0.5f, 400).ToArray());
        writer.Publish(400);
        Assert.True(clip.IsComplete && clip.Completion.IsCompletedSuccessfully);
        Assert.Equal(made, clip.Pcm);
    }

    [Fact]
    public void Clips_not_made_on_demand_keep_their_samples()
    {
        var complete = new AudioClip("fx", 1000, 1, new float[] { 0.5f, -0.5f });
        var progressive = AudioClip.CreateProgressive("stream", 1000, 1, 2, out var w);
        w.Write(0, new float[] { 0.1f, 0.2f });
        w.Publish(2);
        var timing = AudioClip.Timing("silent", 1000, 1, 2);
        foreach (var clip in new[] { complete, progressive, timing })
        {
            Assert.False(clip.CanUnload, clip.Name);
            Assert.False(clip.Unload(), clip.Name);
        }
        Assert.Equal(2, complete.Pcm.Length);
        Assert.Equal(2, progressive.Pcm.Length);
    }
}
