using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Rendering;

/// <summary>A finished picture lets go of its CPU copy after its upload; one still painted keeps it.</summary>
public class TextureTests
{
    static Texture Painted(string name)
    {
        var t = new Texture(name, 4, 2);
        new Painter(t).Clear(new Color(0.2f, 0.4f, 0.6f, 1f));
        return t;
    }

    [Fact]
    public void A_finished_picture_can_drop_its_pixels_and_take_them_back_but_not_be_painted_again()
    {
        var t = Painted("done");
        var original = t.Pixels.ToArray();
        Assert.Same(t, t.Finish());

        Assert.Throws<InvalidOperationException>(() => new Painter(t).Clear(Color.White));
        Assert.Equal(original, t.Pixels); // the refused paint changed nothing
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Contains("done", Assert.Throws<InvalidOperationException>(() => t.Pixels).Message);
        Assert.False(t.ReleasePixels()); // nothing left to drop

        Assert.Throws<ArgumentException>(() => t.RestorePixels(new byte[3]));
        t.RestorePixels(original);
        Assert.Equal(original, t.Pixels);
    }

    [Fact]
    public void A_picture_not_finished_keeps_its_pixels_and_is_painted_again()
    {
        var t = Painted("live");
        Assert.False(t.ReleasePixels());
        int version = t.Version;
        new Painter(t).Clear(Color.White);
        Assert.True(t.HasPixels);
        Assert.Equal(255, t.Pixels[0]);
        Assert.True(t.Version > version);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_picture_from_the_library_is_finished_unless_registered_as_repainted(bool repainted, bool finished)
    {
        using var host = new HeadlessHost();
        var resources = host.Engine.Resources;
        resources.RegisterSprite("Sprite/Test/pic", () => new Sprite("Sprite/Test/pic", Painted("pic")), repainted);
        var sprite = resources.LoadSprite("Sprite/Test/pic")!;
        Assert.Equal(finished, sprite.Texture!.IsFinished);
        Assert.Equal(finished, sprite.Texture.ReleasePixels());
    }

    [Fact]
    public void A_deferred_picture_is_painted_once_when_its_pixels_are_first_read()
    {
        int paints = 0;
        var t = Texture.Deferred("later", 4, 2, tex =>
        {
            paints++;
            new Painter(tex).Clear(new Color(0.2f, 0.4f, 0.6f, 1f));
        }).Finish();

        Assert.False(t.IsPainted);
        Assert.True(t.HasPixels); // it can give pixels: the uploader reads them
        Assert.False(t.ReleasePixels()); // nothing to drop before it is painted, and the painter stays
        Assert.Equal(0, paints);

        Assert.Equal(Painted("now").Pixels, t.Pixels);
        Assert.Equal(Painted("now").Pixels, t.Pixels);
        Assert.Equal(1, paints);
        Assert.True(t.IsPainted);
        Assert.Equal(0, t.Version); // its making is no change for an uploader

        // Once painted it is a finished picture like any other: its copy goes after the upload.
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Equal(1, paints);
    }

    /// <summary>
    /// A kit painted ahead on a worker while the renderer asks for its pixels: the renderer must get
    /// the finished picture, not the buffer half way through (uploaded once, it would stay half black).
    /// </summary>
    [Fact]
    public async Task A_reader_waits_for_a_deferred_picture_being_painted_on_another_thread()
    {
        using var halfway = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        var t = Texture.Deferred("kit", 2, 1, tex =>
        {
            tex.Pixels[0] = 255;
            halfway.Set();
            goOn.Wait(TimeSpan.FromSeconds(10));
            tex.Pixels[4] = 255;
        });
        var painter = Task.Run(t.PaintAhead);
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));

        var reader = Task.Run(() => t.Pixels[4]);
        // A reader that does not wait has its answer at once; let it have the time to show that.
        bool answeredEarly = await Task.WhenAny(reader, Task.Delay(300)) == reader;
        goOn.Set();
        await painter;
        Assert.False(answeredEarly, "the reader got the pixels while they were being painted");
        Assert.Equal(255, await reader);
    }
}
