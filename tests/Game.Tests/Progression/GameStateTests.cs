/*
 * Checks the rules of the persistent game state and of the upgrade values it reads: how the
 * balance changes and is stored, how the shrink index is chosen, and how a first round starts.
 * Each test makes the two managers by hand through the helpers at the top and bottom, without the
 * menu scene. Levels a test needs must be in the store before the managers are made.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class GameStateTests
{
    private static GameManager MakeGameManager(int energy)
    {
        // Without this flag a game state made outside the boot scene sends the game there instead
        // of staying usable.
        GlobalValues.gameStarted = true;
        GameManager gm = TestGame.Create("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        gm.totalEnergy = energy;
        return gm;
    }

    /// <summary>
    /// A change that would end below zero (200 - 250) or is not a number is refused whole and
    /// stores nothing. Fractions are cut towards zero, so 2.9 adds 2 and -2.9 takes 2, and a sum
    /// past the int range stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(200, -250, 200, false)]
    [InlineData(200, 2.9, 202, true)]
    [InlineData(200, -2.9, 198, true)]
    [InlineData(200, -200, 0, true)]
    [InlineData(200, double.NaN, 200, false)]
    [InlineData(2_147_483_000, 1000, int.MaxValue, true)]
    public void A_balance_change_is_truncated_stored_and_never_goes_below_zero(int start, double change, int expected, bool stored)
    {
        using var game = new TestGame();
        GameManager gm = MakeGameManager(start);

        gm.ChangeTotalEnergy(change);

        Assert.Equal(expected, gm.totalEnergy);
        Assert.Equal(stored, PlayerPrefs.HasKey("Energy"));
        if (stored)
        {
            Assert.Equal(expected, PlayerPrefs.GetInt("Energy"));
        }
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(10, 2)]
    [InlineData(0, 0)]
    public void The_shrink_index_is_the_last_threshold_reached(int shrinkValue, int index)
    {
        using var game = new TestGame();
        // No level is stored, so the upgrade stands at level 1, where its value is just the base.
        UpgradeManager um = MakeUpgrades(shrinkBase: shrinkValue);
        GameManager gm = MakeGameManager(0);
        gm.shrinkLevels = [0, 5, 10];

        Assert.Equal(index, gm.SetShrinkIndex());
        Assert.Equal(shrinkValue, gm.shrinkUpgradeLevel);
        // One log line per threshold, each the index as it stood then.
        Assert.Equal(3, game.Logs.Messages.Count(m => int.TryParse(m, out _)));
        Assert.Equal(index.ToString(), game.Logs.Messages.Last(m => int.TryParse(m, out _)));
        Assert.NotNull(um);
    }

    /// <summary>
    /// The value is the base plus the increment for each level above the first: for Cargo at level
    /// 5, 3 + 2 * 4 = 11.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(5, 11)]
    public void Upgrade_values_grow_by_their_increment_per_level(int level, int value)
    {
        using var game = new TestGame();
        PlayerPrefs.SetInt("Cargo", level);
        UpgradeManager um = MakeUpgrades(shrinkBase: 0);

        Assert.Equal(value, um.GetValue("Cargo"));
    }

    [Fact]
    public void A_round_requested_on_a_first_run_takes_the_cargo_value_and_shows_the_onboarding_two_seconds_later()
    {
        using var game = new TestGame();
        MakeUpgrades(shrinkBase: 0);
        GameManager gm = MakeGameManager(0);
        gm.firstTime = true;
        SceneManager.Register(SkyhaulGame.RoundScene, "Round", RoundScene.Build);

        gm.ChangeScene(SkyhaulGame.RoundScene);
        // The cargo value is taken when the scene is requested, before the round exists; the round
        // then reads it as its maxStorage.
        Assert.Equal(3, gm.storageCount);
        // The 95 frames here and the 10 below bracket the two seconds after which the first run
        // counts as over.
        game.Host.Step(95);
        Assert.True(gm.firstTime);
        Assert.Equal(3, MainGameManager.mgm!.maxStorage);
        game.Host.Step(10);
        Assert.False(gm.firstTime);

        MainGameManager mgm = MainGameManager.mgm!;
        Assert.True(game.Host.RunUntil(() => mgm.onboardingScreen!.activeSelf, 100));
        // The onboarding stops game time and the player together, and closing it must release
        // both.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(mgm.player!.canMove);

        mgm.CloseOnboarding();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(mgm.player.canMove);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstTime"));
    }

    private static UpgradeManager MakeUpgrades(int shrinkBase) =>
        TestGame.Create("UpgradeManager", go =>
        {
            UpgradeManager um = go.AddComponent<UpgradeManager>();
            um.upgradeName = ["Cargo", "Shrink", "Offline"];
            // Values and increments go with the names by position, so all three arrays need the
            // same order and length.
            um.baseValues = [3f, shrinkBase, 5f];
            um.upgradeIncrements = [2, 1, 5];
        }).GetComponent<UpgradeManager>()!;
}
