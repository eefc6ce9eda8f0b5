/*
 * Draws the app icon at each shipped size and samples a few pixels, then checks that sizes outside
 * the supported range are refused.
 */
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class AppIconTests
{
    [Fact]
    public void Every_shipped_size_is_a_rounded_opaque_tile_with_the_craft_in_its_middle()
    {
        foreach (int size in AppIcon.Sizes)
        {
            ImageData icon = AppIcon.Draw(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Rounded corners are clear; the tile is opaque; the craft's cyan dome sits above the middle.
            Assert.Equal(0, icon.Pixels[3]);
            // Four bytes a pixel, alpha last: this is the alpha of the centre pixel.
            Assert.Equal(255, icon.Pixels[(size / 2 * size + size / 2) * 4 + 3]);
            if (size >= 32)
            {
                // Scales row 110 of a 256-pixel tile to this size: at 32 it is row 13, just above
                // the middle row 16.
                Color dome = icon.GetPixel(size / 2, size * 110 / 256);
                Assert.True(dome.b > dome.r + 0.2f, $"{size}: the middle is not the craft's dome ({dome})");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void Sizes_beyond_the_painting_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Draw(size));
}
