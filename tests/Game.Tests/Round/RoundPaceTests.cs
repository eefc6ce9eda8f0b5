using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

public sealed class RoundPaceTests
{
    // A bigger storage must never make the field wait longer for its next item or start it emptier; the wait stays
    // a positive range and the first round's start keeps something to tap.
    [Theory]
    [InlineData(5, 6)]
    [InlineData(6, 11)]
    [InlineData(11, 17)]
    [InlineData(17, 40)]
    [InlineData(40, 400)]
    public void A_bigger_round_spawns_at_least_as_often_and_starts_at_least_as_full(int smaller, int bigger)
    {
        RoundPace a = RoundPace.For(smaller, 0), b = RoundPace.For(bigger, 0);

        Assert.True(b.DelayBetweenSpawns.X <= a.DelayBetweenSpawns.X && b.DelayBetweenSpawns.Y <= a.DelayBetweenSpawns.Y);
        Assert.True(b.InitialItems.x >= a.InitialItems.x);
        Assert.True(b.DelayBetweenSpawns.X > 0.2f && b.DelayBetweenSpawns.X < b.DelayBetweenSpawns.Y);
        Assert.True(b.InitialItems.y > b.InitialItems.x && b.InitialItems.x >= 3);
    }

    [Fact]
    public void Later_shrink_levels_drift_faster_up_to_the_last_sprite_level()
    {
        Assert.True(RoundPace.For(5, 3).ItemSpeed > RoundPace.For(5, 0).ItemSpeed);
        Assert.Equal(RoundPace.For(5, 5).ItemSpeed, RoundPace.For(5, 50).ItemSpeed);
        // A save from before the shrink table or a corrupt level must not make items drift backwards.
        Assert.True(RoundPace.For(0, -3).ItemSpeed > 0);
    }
}
