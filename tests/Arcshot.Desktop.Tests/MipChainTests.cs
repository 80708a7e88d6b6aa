using Arcshot.Desktop.Rendering;

namespace Arcshot.Desktop.Tests;

[Collection(InProcess.Name)]
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 2, 3, (8 + 2 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]      // halving rounds down: 5x3, 2x1, 1x1
    [InlineData(1024, 1280, 11, 0)]              // down to 1x1 along the longer side
    public void Levels_halve_rounding_down_to_one_by_one(int width, int height, int levels, int bytes)
    {
        var size = MipChain.Size(width, height);
        Assert.Equal(levels, size.Levels);
        if (bytes > 0) Assert.Equal(bytes, size.Bytes);
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_block_under_it_and_odd_edges_are_dropped()
    {
        // 3x2: columns 0-1 make the one texel of the 1x1 level; column 2 falls off the halving.
        byte[] pixels =
        [
            0, 10, 255, 255,   4, 20, 255, 255,   200, 200, 200, 200,
            8, 30, 0, 255,     9, 40, 0, 251,     200, 200, 200, 200,
        ];
        var (_, bytes) = MipChain.Size(3, 2);
        var levels = new byte[bytes];
        MipChain.Build(pixels, 3, 2, levels);

        Assert.Equal(pixels, levels[..24]);
        Assert.Equal(new byte[] { 5, 25, 128, 254 }, levels[24..28]); // (0+4+8+9+2)/4 = 5, (510+2)/4 = 128, (1016+2)/4 = 254
        Assert.Equal(28, bytes);

        // A picture one texel high halves along its width only.
        var (_, rowBytes) = MipChain.Size(2, 1);
        var row = new byte[rowBytes];
        MipChain.Build(new byte[] { 10, 20, 30, 40, 20, 40, 60, 80 }, 2, 1, row);
        Assert.Equal(new byte[] { 15, 30, 45, 60 }, row[8..12]);
    }
}
