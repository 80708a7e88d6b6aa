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
}
