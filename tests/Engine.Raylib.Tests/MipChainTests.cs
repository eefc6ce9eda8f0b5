/*
 * Checks MipChain.Build, which returns a picture followed by its smaller levels in one byte array.
 * Each level halves both sides, rounding down but not below one pixel, until a single pixel is
 * left.
 */
using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class MipChainTests
{
    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it()
    {
        // A 4x2 picture of two channels (grey, alpha): levels 4x2, 2x1 and 1x1, one after the other.
        byte[] top =
        [
            255, 0, 255, 10, 255, 100, 255, 200,
            255, 1, 255, 11, 255, 101, 255, 201,
        ];
        byte[] chain = MipChain.Build(top, 4, 2, 2, out int levels);

        Assert.Equal(3, levels);
        // The first alpha is (0 + 10 + 1 + 11) / 4 = 5.5, rounded up to 6, and the second 150.5,
        // rounded to 151. The last level averages those to 78.5, giving 79.
        byte[] second = [255, 6, 255, 151];
        byte[] last = [255, 79];
        Assert.Equal(top.Concat(second).Concat(last).ToArray(), chain);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 2048, 12)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    public void Levels_go_down_to_one_pixel_as_the_driver_counts_them(int width, int height, int expected)
    {
        byte[] chain = MipChain.Build(new byte[width * height], width, height, 1, out int levels);

        Assert.Equal(expected, levels);
        Assert.Equal(expected, MipChain.LevelCount(width, height));
        long size = 0;
        // Adds up the levels independently of Build: 5 by 3 goes to 2 by 1 and 1 by 1, so 15 + 2 +
        // 1 = 18 bytes.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            size += w * h;
        }

        Assert.Equal(size, chain.Length);
    }

    [Fact]
    public void A_side_of_one_pixel_counts_its_pixel_twice()
    {
        // 1x4, one channel: 1x2 from pairs, then 1x1.
        byte[] chain = MipChain.Build([0, 100, 200, 255], 1, 4, 1, out _);

        // 0 and 100 give 50, 200 and 255 give 227.5 and so 228, and those two give 139.
        Assert.Equal(new byte[] { 0, 100, 200, 255, 50, 228, 139 }, chain);
    }

    /// <summary>
    /// Two by two pixels of two channels need 8 bytes, so 7 are refused.
    /// </summary>
    [Fact]
    public void Pixels_of_the_wrong_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[7], 2, 2, 2, out _));
}
