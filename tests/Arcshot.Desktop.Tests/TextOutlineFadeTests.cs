using Arcshot.Desktop.Rendering;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// A fading 3D text (the floating "+25") fades as one: its outline is drawn in overlapping passes, and
/// their stack over a pixel must thin out with the fill instead of staying a dark smudge.
/// </summary>
[Collection(InProcess.Name)]
public class TextOutlineFadeTests
{
    static float Stacked(float fillAlpha) =>
        1f - MathF.Pow(1f - TextMeshDrawer.OutlinePassAlpha(fillAlpha), TextMeshDrawer.OutlinePasses);

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.6f)]
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    public void The_stacked_outline_covers_no_more_than_the_fill_and_thins_with_it(float fillAlpha)
    {
        float stacked = Stacked(fillAlpha);
        Assert.InRange(stacked, 0.0001f, fillAlpha);
        Assert.True(Stacked(fillAlpha / 2) < stacked);
    }

    [Fact]
    public void An_opaque_text_keeps_its_full_outline_and_a_gone_one_none()
    {
        Assert.Equal(1f, TextMeshDrawer.OutlinePassAlpha(1f));
        Assert.Equal(0f, TextMeshDrawer.OutlinePassAlpha(0f));
    }
}
