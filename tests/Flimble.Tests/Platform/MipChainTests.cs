/*
 * Checks the CPU-built mip chain without a window: which sizes MipChain.Fits accepts, and which
 * bytes MipChain.Build puts in the levels. The tests share no state. Each chain is held by a using
 * declaration, so its levels are copied out with ToArray and compared before it is disposed.
 */
using Flimble.Platform;
using RL = Raylib_cs;

namespace Flimble.Tests.Platform;

public class MipChainTests
{
    /// <summary>
    /// A side of 1 counts as a power of two, zero does not, and one unfit side is enough to refuse
    /// the size.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1024, 512, true)]
    [InlineData(64, 1, true)]
    [InlineData(96, 64, false)]
    [InlineData(64, 3, false)]
    [InlineData(0, 64, false)]
    public void Only_sides_that_are_powers_of_two_are_halved_on_the_cpu(int width, int height, bool fits) =>
        Assert.Equal(fits, MipChain.Fits(width, height));

    [Fact]
    public void Every_level_down_to_one_texel_averages_the_two_by_two_block_above_it()
    {
        // A 4×2 grey-and-alpha picture: the grey channel is a ramp, alpha is all but opaque.
        byte[] pixels =
        [
            0, 255,   10, 255,   20, 255,   31, 254,
            40, 255,  50, 255,   61, 255,   70, 254,
        ];
        using var chain = MipChain.Build(pixels, 4, 2, 2, RL.PixelFormat.UncompressedGrayAlpha);

        // 4×2 halves to 2×1 and then 1×1, which makes three levels. The last grey value comes from
        // (25+46+1)/2 = 36.
        Assert.Equal(3, chain.Levels);
        Assert.Equal(pixels, chain.Level(0).ToArray());
        // Left and right are averaged first, then the two rows, each rounding half up:
        // (0+10+1)/2 = 5 and (40+50+1)/2 = 45 give (5+45+1)/2 = 25.
        Assert.Equal(new byte[] { 25, 255, 46, 255 }, chain.Level(1).ToArray());
        // A level one texel high halves only across.
        Assert.Equal(new byte[] { 36, 255 }, chain.Level(2).ToArray());
    }

    [Fact]
    public void A_flat_colour_stays_the_same_colour_at_every_level()
    {
        var pixels = new byte[8 * 8 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (200, 100, 50, 128);
        using var chain = MipChain.Build(pixels, 8, 8, 4, RL.PixelFormat.UncompressedR8G8B8A8);

        Assert.Equal(4, chain.Levels);
        for (var level = 0; level < chain.Levels; level++)
        {
            var texels = chain.Level(level).ToArray();
            // The side is 8, 4, 2 and 1, so the levels hold 256, 64, 16 and 4 bytes.
            Assert.Equal((8 >> level) * (8 >> level) * 4, texels.Length);
            for (var i = 0; i < texels.Length; i += 4)
                Assert.Equal(new byte[] { 200, 100, 50, 128 }, texels[i..(i + 4)]);
        }
    }

    [Fact]
    public void A_size_that_is_not_a_power_of_two_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[3 * 2 * 4], 3, 2, 4, RL.PixelFormat.UncompressedR8G8B8A8));
    }
}
