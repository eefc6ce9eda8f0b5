using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class PremultipliedTests
{
    [Fact]
    public void Colour_is_scaled_by_cover_so_clear_texels_hide_nothing()
    {
        // An opaque red texel, a clear one whose hidden colour is white, a half-covered blue one.
        byte[] straight = [255, 0, 0, 255, 255, 255, 255, 0, 0, 0, 255, 128];
        var result = new byte[straight.Length];
        Premultiplied.Fill(straight, result);

        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 128, 128 }, result);
    }

    [Theory]
    [InlineData(16, 12)]
    [InlineData(6, 6)]
    public void Pixels_of_the_wrong_size_are_refused(int source, int target) =>
        Assert.Throws<ArgumentException>(() => Premultiplied.Fill(new byte[source], new byte[target]));
}
