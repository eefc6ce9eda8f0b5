using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    // Sizes halve, rounding down, and a side stops at 1 while the other goes on.
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(3, 2, 2, 28)]
    [InlineData(8, 1, 4, 60)]
    [InlineData(2048, 1284, 12, 14_024_012)]
    public void Levels_go_down_to_one_texel(int w, int h, int levels, int bytes) =>
        Assert.Equal((levels, bytes), MipChain.Measure(w, h));

    [Fact]
    public void Each_level_averages_premultiplied_texels_so_clear_ones_add_no_dark_fringe()
    {
        // 3×2: an opaque red texel, a clear one whose hidden colour is white, then plain rows.
        byte[] straight =
        [
            255, 0, 0, 255,   255, 255, 255, 0,   0, 0, 255, 255,
            255, 0, 0, 255,   255, 0, 0, 255,     0, 0, 255, 128,
        ];
        var chain = new byte[MipChain.Measure(3, 2).Bytes];
        MipChain.Fill(straight, 3, 2, chain);

        // Level 0 is premultiplied: the clear texel's hidden white is gone, half-covered blue is halved.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, chain[4..8]);
        Assert.Equal(new byte[] { 0, 0, 128, 128 }, chain[20..24]);
        // Level 1 (1×1) is the mean of the top-left 2×2: three red texels and the clear one.
        Assert.Equal(new byte[] { 191, 0, 0, 191 }, chain[24..28]);
    }

    [Fact]
    public void A_source_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[16], 3, 2, new byte[MipChain.Measure(3, 2).Bytes]));
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[24], 3, 2, new byte[24]));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Measure(0, 4));
    }
}
