/*
 * Checks PointerTouchTracker, which turns the state of a mouse button into the phases of a single
 * touch. Next takes, for one frame, whether the button went down, is down and went up, plus the
 * position, and returns one touch or null. The tracker remembers the touch between calls, so the
 * order of the calls in each test matters.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class PointerTouchTrackerTests
{
    [Fact]
    public void A_held_button_is_one_touch_from_began_to_ended()
    {
        var t = new PointerTouchTracker();
        var a = new Vector2(10, 20);
        var b = new Vector2(15, 20);
        Assert.Null(t.Next(false, false, false, a));
        Assert.Equal(TouchPhase.Began, t.Next(true, true, false, a)?.phase);
        Assert.Equal(TouchPhase.Stationary, t.Next(false, true, false, a)?.phase);
        // The position differs from the previous frame's, which makes this Moved where the same
        // point gave Stationary.
        Assert.Equal(TouchPhase.Moved, t.Next(false, true, false, b)?.phase);
        Touch? end = t.Next(false, false, true, b);
        Assert.Equal(TouchPhase.Ended, end?.phase);
        Assert.Equal(b, end?.position);
        Assert.Null(t.Next(false, false, false, b));
    }

    [Fact]
    public void A_click_inside_one_frame_still_begins_and_then_ends()
    {
        var t = new PointerTouchTracker();
        Assert.Equal(TouchPhase.Began, t.Next(true, false, true, Vector2.One)?.phase);
        // One call returns at most one touch, so the release seen in the first frame is held back
        // and reported here, although no flag is set any more.
        Assert.Equal(TouchPhase.Ended, t.Next(false, false, false, Vector2.One)?.phase);
        Assert.Null(t.Next(false, false, false, Vector2.One));
    }

    [Fact]
    public void Losing_input_cancels_a_held_touch_once()
    {
        var t = new PointerTouchTracker();
        t.Next(true, true, false, Vector2.One);
        Assert.Equal(TouchPhase.Canceled, t.Cancel()?.phase);
        Assert.Null(t.Cancel());
        // The button is still down, but a new touch needs a new press.
        Assert.Null(t.Next(false, true, false, Vector2.One));
    }
}
