/*
 * Checks the chain of ever smaller copies of a picture that MipChain builds, held in one byte
 * array with the full-size level first and each smaller level straight after it.
 */
using Aquila.Desktop;

namespace Aquila.Game.Tests.Window;

public class MipChainTests
{
    /// <summary>
    /// The longer side sets the count: 1 x 8 goes through heights 8, 4, 2 and 1, so 4 levels, and
    /// 2048 halves eleven times, which makes 12 with the full-size level.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 1024, 12)]
    [InlineData(512, 256, 10)]
    [InlineData(1, 8, 4)]
    public void A_full_chain_goes_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Each_level_averages_the_block_under_it_rounding_to_nearest_and_a_side_of_one_pixel_stays_one()
    {
        // 4 x 2, one byte a pixel: level 1 is 2 x 1 (2 x 2 blocks), level 2 is 1 x 1 (the two pixels of level 1).
        byte[] level0 = [0, 1, 10, 20, 2, 3, 30, 41];
        var chain = MipChain.Build(level0, 4, 2, 1);
        Assert.Equal(MipChain.ChainBytes(4, 2, 1), chain.Length);
        // (0+1+2+3)/4 = 1.5 -> 2; (10+20+30+41)/4 = 25.25 -> 25; then (2+25)/2 = 13.5 -> 14.
        Assert.Equal<byte>([0, 1, 10, 20, 2, 3, 30, 41, 2, 25, 14], chain);
    }

    [Fact]
    public void Channels_are_averaged_apart()
    {
        // 2 x 2 of grey-and-alpha pixels.
        byte[] level0 = [255, 0, 255, 0, 0, 255, 0, 254];
        var chain = MipChain.Build(level0, 2, 2, 2);
        // Level 0 takes 4 pixels x 2 bytes, so the slice from 8 is the one pixel of level 1: grey
        // 510/4 = 127.5 -> 128, alpha 509/4 = 127.25 -> 127.
        Assert.Equal<byte>([128, 127], chain[8..]);
    }

    [Fact]
    public void A_level_shorter_than_its_size_is_refused()
    {
        // A 2 x 2 picture of 2 bytes a pixel needs 8 bytes, so 7 is one short. Assert.Throws wants
        // the exact type, so a zero side must give the out-of-range exception and a short array
        // the plain one.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[7], 2, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[4], 0, 2, 2));
    }
}
