using Skyhaul.Game.Round;
using Skyhaul.Game.Sdk.Ads;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class AutoplayTests
{
    private const string UnpaidAtStop = "unpaidAtStop";

    private static Dictionary<string, long> Play(int seed, int frames, string? saveFolder = null, bool autoplay = true)
    {
        using var run = new GameRun(seed, autoplay, saveFolder: saveFolder);
        run.Host.Step(frames);
        // A run stopped on an end screen leaves that round's earnings owed; its quit pays them into the save.
        return new Dictionary<string, long>(SkyhaulGame.RunStats) { [UnpaidAtStop] = UnpaidRound.Amount };
    }

    [Fact]
    public void A_seeded_bot_run_wins_loses_and_repeats_exactly()
    {
        // A seed whose run keeps a loss: the bot revives most lost rounds with a video.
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

    [Fact]
    public void In_the_menu_the_bot_buys_upgrades_through_the_buttons_and_a_later_run_keeps_them()
    {
        string folder = Directory.CreateTempSubdirectory("skyhaul-save-").FullName;
        try
        {
            Dictionary<string, long> first = Play(1, 20_000, folder);
            Assert.True(first.GetValueOrDefault("upgradesBought") > 0);
            Assert.True(first.GetValueOrDefault("menuEntries") > first.GetValueOrDefault("rounds"));
            long levels = first["cargoLevel"] + first["shrinkLevel"] + first["offlineLevel"];
            Assert.Equal(3 + first["upgradesBought"], levels);
            // Every round's payout is in the balance, less what the upgrades cost.
            Assert.InRange(first["energy"], 0, 100 + first["energyEarned"]);

            // Without the bot, so that nothing is bought before the figures are read.
            Dictionary<string, long> second = Play(2, 600, folder, autoplay: false);
            Assert.Equal(first["cargoLevel"], second["cargoLevel"]);
            Assert.Equal(first["shrinkLevel"], second["shrinkLevel"]);
            Assert.Equal(first["offlineLevel"], second["offlineLevel"]);
            Assert.Equal(first["energy"] + first[UnpaidAtStop], second["energy"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
