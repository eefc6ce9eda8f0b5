using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class AutoplayTests
{
    private static Dictionary<string, long> Play(int seed, int frames)
    {
        using var run = new GameRun(seed, autoplay: true);
        run.Host.Step(frames);
        return new Dictionary<string, long>(SkyhaulGame.RunStats);
    }

    [Fact]
    public void A_seeded_bot_run_wins_loses_and_repeats_exactly()
    {
        Dictionary<string, long> first = Play(1, 20_000);
        Dictionary<string, long> second = Play(1, 20_000);
        Console.WriteLine(string.Join(", ", first.Select(p => $"{p.Key}={p.Value}")));

        Assert.True(first.GetValueOrDefault("rounds") > 0);
        Assert.True(first.GetValueOrDefault("wins") > 0);
        Assert.True(first.GetValueOrDefault("losses") > 0);
        // It watches videos, skips some and declines others, so both kinds of advert reach the screen and pay.
        Assert.True(first.GetValueOrDefault(AdFigures.RewardedShown) > first.GetValueOrDefault(AdFigures.RewardsGranted));
        Assert.True(first.GetValueOrDefault(AdFigures.RewardsGranted) > 0);
        Assert.True(first.GetValueOrDefault(AdFigures.InterstitialsShown) > 0);
        Assert.Equal(first, second);
    }
}
