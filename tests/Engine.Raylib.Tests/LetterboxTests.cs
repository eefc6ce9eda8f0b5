/*
 * Checks how Letterbox.Fit places a 720 by 1280 virtual picture in a window: as large as fits,
 * centred, with bars on the spare sides. The resulting box converts points both ways and tells
 * picture from bars. Window points count down from the top left and virtual ones up from the
 * bottom left, so each conversion flips the vertical axis.
 */
using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0.75)]          // the default window: exact 9:16
    [InlineData(1280, 1024, 352, 0, 0.8)]       // landscape: bars left and right
    [InlineData(720, 2000, 0, 360, 1)]          // very tall: bars top and bottom
    [InlineData(3840, 2160, 1312, 0, 1.6875)]   // 4K
    [InlineData(9, 16, 0, 0, 0.0125)]           // tiny
    [InlineData(101, 160, 5, 0, 0.125)]         // odd spare width: origin on a whole pixel
    public void The_picture_fits_whole_and_centred(int w, int h, float x, float y, float scale)
    {
        // The smaller of the two ratios is the scale. For 1280 by 1024 that is 1024 / 1280 = 0.8,
        // so the picture is 576 wide and starts at (1280 - 576) / 2 = 352. At 101 by 160 the spare
        // 11 pixels halve to 5.5, which becomes 5.
        Letterbox box = Letterbox.Fit(w, h, 720, 1280);
        Assert.Equal(x, box.OffsetX);
        Assert.Equal(y, box.OffsetY);
        Assert.Equal(scale, box.Scale, 5);
        // The small margin absorbs float rounding.
        Assert.True(box.OffsetX + box.Width <= w + 0.01f && box.OffsetY + box.Height <= h + 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-1, 5)]
    public void An_empty_window_draws_and_maps_nothing(int w, int h)
    {
        Letterbox box = Letterbox.Fit(w, h, 720, 1280);
        Assert.True(box.IsEmpty);
        // An empty box has no usable scale, so a point maps to zero instead of to infinity or NaN.
        Assert.Equal(Vector2.Zero, box.WindowToVirtual(new Vector2(10, 10)));
        Assert.False(box.ContainsWindowPoint(new Vector2(0, 0)));
    }

    [Theory]
    [InlineData(352, 0, 0, 1280)]          // picture's top-left corner
    [InlineData(352, 1024, 0, 0)]          // bottom-left: the virtual origin
    [InlineData(928, 1024, 720, 0)]        // bottom-right
    [InlineData(640, 512, 360, 640)]       // centre to centre
    [InlineData(352 + 80, 1024 - 160, 100, 200)]
    public void Window_points_map_to_the_virtual_screen_with_the_origin_bottom_left(float wx, float wy, float vx, float vy)
    {
        Letterbox box = Letterbox.Fit(1280, 1024, 720, 1280);
        // In the last row (432, 864) becomes (432 - 352) / 0.8 = 100 across and (1024 - 864) / 0.8
        // = 200 up.
        Vector2 v = box.WindowToVirtual(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Vector2 back = box.VirtualToWindow(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(351, 500, false)]   // left bar
    [InlineData(928, 500, false)]   // right bar starts right after the picture
    [InlineData(352, 500, true)]
    [InlineData(927.5f, 1023.5f, true)]
    public void Points_on_the_bars_are_not_on_the_picture(float wx, float wy, bool inside)
    {
        Letterbox box = Letterbox.Fit(1280, 1024, 720, 1280);
        // The picture spans 352 up to, but not including, 352 + 576 = 928, so 927.5 is inside and
        // 928 is on the bar.
        Assert.Equal(inside, box.ContainsWindowPoint(new Vector2(wx, wy)));
    }
}
