using static Arcshot.Desktop.Tests.ColourVision;

namespace Arcshot.Desktop.Tests;

/// <summary>The colour maths the screenshot checks rest on, against published figures.</summary>
[Collection(InProcess.Name)]
public class ColourVisionTests
{
    /// <summary>Pairs from Sharma, Wu and Dalal (2005), "The CIEDE2000 colour-difference formula", table 1.</summary>
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615)]
    [InlineData(50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(50.0000, 2.5000, 0.0000, 61.0000, -5.0000, 29.0000, 22.8977)]
    [InlineData(50.0000, 2.5000, 0.0000, 56.0000, -27.0000, -3.0000, 31.9030)]
    [InlineData(50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(63.0109, -31.0961, -5.8663, 62.8187, -29.7946, -4.0864, 1.2630)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 4);
        Assert.Equal(expected, Ciede2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Fact]
    public void Srgb_white_and_black_land_on_the_lab_poles()
    {
        var white = Lab(Seen((255, 255, 255), Vision.Normal));
        Assert.Equal(100, white.L, 2);
        Assert.Equal(0, white.A, 1);
        Assert.Equal(0, white.B, 1);
        Assert.Equal(0, Lab(Seen((0, 0, 0), Vision.Normal)).L, 4);
    }

    /// <summary>The simulations leave greys alone and fold a red-green confusion pair together, but not blue and orange.</summary>
    [Theory]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void The_simulations_keep_greys_and_lose_red_against_green(Vision vision)
    {
        foreach (byte v in new byte[] { 40, 128, 230 })
            Assert.True(Difference((v, v, v), (v, v, v), vision) < 1e-9 && Ciede2000(Lab(Seen((v, v, v), vision)), Lab(Seen((v, v, v), Vision.Normal))) < 1.0, $"grey {v}");
        // A red and a green of the kind that fold together, against a blue and an orange that do not.
        (byte, byte, byte) red = (0xC0, 0x60, 0x30), green = (0x80, 0x80, 0x30);
        Assert.True(Difference(red, green, Vision.Normal) > 15);
        Assert.True(Difference(red, green, vision) < 0.5 * Difference(red, green, Vision.Normal), $"{Difference(red, green, vision):F1}");
        Assert.True(Difference((0x2F, 0x8C, 0xFF), (0xE8, 0x60, 0x1C), vision) > 40);
    }
}
